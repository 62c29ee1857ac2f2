"""The bots of the level: writes the bot prefab (content/prefabs/bot.json) and puts the level's bots on it.

Each bot is the toolkit's humanoid with the bot controller, a kinematic body and capsule on the "Enemy" layer and tag,
a navigation agent, the aim solver, a rifle in its right hand, and its effect templates (tracer, sparks, blood), hidden.
In the level every bot under "Enemies" wears one of the uniforms and shares the HUD's enemy warning; all stand dormant
until the player comes within 70 units.
"""
import json
import os

PREFAB = "prefabs/bot"

# uniforms: jacket, trousers, shoes and a helmet or hat, as the toolkit numbers them
LOOKS = [(2, 2, 1, "helmet_1"), (3, 4, 6, "helmet_2"), (5, 2, 1, "hair_3"), (6, 6, 6, "helmet_3"), (2, 4, 5, "hair_5")]

SOUNDS = {"shootClip": "gun_rifle", "reloadClip": "reload", "painClip1": "bot_pain_1", "painClip2": "bot_pain_2",
          "DyingClip": "bot_dying", "OyeClip1": "shout", "notefy": "warning"}


def _gear(look):
    jacket, pants, shoes, hat = look
    return [("Jacket", f"jacket_{jacket}"), ("Pants", f"pants_{pants}"), ("Shoes", f"shoes_{shoes}"), ("Hat", hat)]


def _emitter(**fields):
    return {"type": "ParticleEmitter", "fields": fields}


def prefab(root):
    """The bot template; clips are named only when their sound recipe exists."""
    sounds = {k: {"asset": "sounds/" + v} for k, v in SOUNDS.items()
              if os.path.exists(os.path.join(root, "content", "sounds", v + ".json"))}
    fields = dict({
        "muzzle": {"ref": "Rifle/muzzle"}, "OwnWeapon": {"ref": "Rifle"},
        "shot": {"ref": "Effects/Tracer"}, "sparks": {"ref": "Effects/Sparks"}, "blood": {"ref": "Effects/Blood"},
    }, **sounds)
    effects = {"name": "Effects", "children": [
        {"name": "Tracer", "active": False, "components": [{"type": "TracerLine", "fields": {
            "FollowTransform": True, "Length": 40, "Width": 0.03, "TimeToLive": 0.06, "Color": [1.0, 0.85, 0.45, 0.8]}}]},
        {"name": "Sparks", "active": False, "components": [
            _emitter(MaxParticles=16, Lifetime=0.3, Speed=3, Spread=70, Gravity=1, StartColor=[1, 0.85, 0.4, 1], EndColor=[1, 0.4, 0.1, 0]),
            {"type": "ImpactEffect", "fields": {"Burst": 8, "Life": 0.5}}]},
        {"name": "Blood", "active": False, "components": [
            _emitter(MaxParticles=16, Lifetime=0.35, Speed=2, Spread=80, Gravity=1, Additive=False,
                     StartColor=[0.6, 0.02, 0.02, 1], EndColor=[0.35, 0.0, 0.0, 0]),
            {"type": "ImpactEffect", "fields": {"Burst": 10, "Life": 0.5}}]},
    ]}
    rifle = {"prefab": "prefabs/guns/rifle", "name": "Rifle", "layer": "Ignore Raycast", "position": [0.22, 0.95, 0.3],
             # held in the right hand, barrel forward
             "components": [{"type": "BoneMount", "fields": {"Bone": "RightHand", "LocalPosition": [0, -0.06, 0.1], "LocalEuler": [100, 0, 0]}}]}
    hidden = {f"Body/{part}:RigPiece": {"Enabled": False} for part in ("M_Body", "M_Lags", "M_Foot")}
    bot = {
        "prefab": "prefabs/humanoid", "name": "Bot", "tag": "Enemy", "layer": "Enemy",
        "components": [
            # the body before its collider, as the physics world wants them
            {"type": "Rigidbody", "fields": {"IsKinematic": True, "UseGravity": False, "FreezeRotation": True}},
            {"type": "CapsuleCollider", "fields": {"Radius": 0.35, "Height": 1.8, "Center": [0, 0.9, 0]}},
            {"type": "NavMeshAgent", "fields": {"Enabled": False, "Speed": 3.5, "Acceleration": 8, "StoppingDistance": 1.5, "Radius": 0.4, "Height": 1.8}},  # on when the bot first wakes
            {"type": "AIController", "fields": fields},
        ],
        "overrides": dict({"Animator": {"Controller": {"asset": "animation/bot"}, "ApplyRootMotion": False}}, **hidden),
        "children": [
            {"name": "Gear", "children": [{"name": n, "components": [{"type": "RigPiece", "fields": {"Model": {"asset": "models/outfit/" + m}}}]}
                                          for n, m in _gear(LOOKS[0])]},
            {"name": "Aim IK", "components": [{"type": "AimIK", "fields": {"aimTransform": {"ref": "Rifle/muzzle"}}}]},
            rifle,
            effects,
        ],
    }
    return {"objects": [bot]}


def write_prefab(root):
    path = os.path.join(root, "content", PREFAB + ".json")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("// An enemy bot: humanoid, bot controller, body, agent, aim solver, rifle and effect templates.\n")
        f.write("// Written by tools/level/bots.py.\n")
        json.dump(prefab(root), f, indent=1)
        f.write("\n")


def warning(ml):
    """The HUD's enemy warning, shown by the bots while the player is near one."""
    # under the zone countdown, clear of the player and the road ahead
    return ml.ui("EnemyWarning", [ml.rect((0.5, 0), (0, 104), (360, 40), (0.5, 0)), ml.image((0.6, 0.05, 0.05), 0.7)],
                 [ml.ui("Text", [ml.stretch(), ml.text("<b>ENEMY NEARBY</b>", 22, (1, 0.9, 0.85))])], active=False)


def apply(objects, ml):
    """Writes the prefab, then puts every bot under "Enemies" on it, keeping its place and heading."""
    write_prefab(ml.ROOT)
    hud = next(o for o in objects if o.get("name") == "ScreenHUD")
    if not any(c.get("name") == "EnemyWarning" for c in hud["children"]):
        hud["children"].append(warning(ml))
    enemies = next(o for o in objects if o.get("name") == "Enemies")
    bots = []
    for i, old in enumerate(enemies["children"]):
        overrides = {"AIController": {"EnemyWaringMsg": {"ref": "ScreenHUD/EnemyWarning"}}}
        for n, m in _gear(LOOKS[i % len(LOOKS)]):
            overrides[f"Gear/{n}:RigPiece"] = {"Model": {"asset": "models/outfit/" + m}}
        bot = {"prefab": PREFAB, "name": old["name"], "overrides": overrides}
        for key in ("position", "rotation"):
            if key in old:
                bot[key] = old[key]
        bots.append(bot)
    enemies["children"] = bots
