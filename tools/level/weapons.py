"""The player's guns, added by make_level.py: guns lying in the town, the aim and shooting components on the player with
their holders on the rig, the hit effects, the weapon panel on the heads-up display and, while the level has none yet,
the shared pick-up list the guns put their buttons into.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from manifest import path as bone_path  # the rig's bones, shared with the content toolkit

PICK_ROOT = "TCR-FPP-Rig"
RIG_HAND = "Player/" + bone_path("RightHand")

# prefab, label, type, mode, calibre, magazine, spare, damage, recoil, decay factor, sound
GUNS = {
    "pistol": ("Pistol", "SHORT", "SEMI", "Ammo_9", 12, 36, 20, 1.5, 1.2, "gun_pistol"),
    "rifle": ("Rifle", "LONG", "AUTO", "Ammo_556", 30, 60, 25, 1.0, 1.0, "gun_rifle"),
    "shotgun": ("Shotgun", "LONG", "SEMI", "Ammo_12Guage", 6, 12, 60, 4.0, 0.6, "gun_shotgun"),
    "sniper": ("Sniper", "LONG", "SEMI", "Ammo_762", 5, 10, 90, 5.0, 0.5, "gun_sniper"),
}

# x, z offsets from the spawn for the two by the course, then town spots on the streets and crossings
NEAR_SPAWN = [("pistol", 1.2, 2.6), ("rifle", -1.2, 2.6)]
TOWN = [("shotgun", -30, -90), ("sniper", 30, -30), ("rifle", -30, 30), ("pistol", 90, 30), ("shotgun", 30, 90),
        ("rifle", -90, 90), ("pistol", 0, -30), ("sniper", -90, -30)]


def _find(objects, name):
    return next((o for o in objects if o.get("name") == name), None)


def _child(o, name):
    return next((c for c in o.get("children", []) if c.get("name") == name), None)


def _bone(player, path):
    node = player
    for part in path.split("/")[1:]:
        node = _child(node, part)
        if node is None:
            return None
    return node


def _gun(ml, kind, name, x, z):
    label, slot, mode, calibre, mag, spare, damage, recoil, factor, sound = GUNS[kind]
    fields = {
        "label": label, "type": slot, "mode": mode, "bulletType": calibre, "mag": mag, "totalBullets": spare,
        "bulletDamage": damage, "recoilAngle": recoil, "shotRateFactor": factor,
        "shotSound": {"asset": "sounds/" + sound}, "reloadSound": {"asset": "sounds/reload"},
        "pickSound": {"asset": "sounds/pick"}, "dropSound": {"asset": "sounds/drop"},
        "sprite": {"asset": "pictures/icons/" + kind}, "icon": {"asset": "pictures/icons/" + kind},
        "PickViewRoot": {"ref": PICK_ROOT + "/TCR-Canvas/PickUP-Items-List"},
        "ButtomSample": {"ref": PICK_ROOT + "/TCR-Canvas/PickUP-Items-List/Viewport/Content/ButtonSample"},
    }
    return ml.prefab("prefabs/guns/" + kind, name, (x, 0.4, z), yaw=(x * 7 + z * 3) % 360,
                     components=[{"type": "InteractiveWeapon", "fields": fields}])


def _effects(ml):
    def burst(name, start, end, speed, spread, gravity, size):
        return {"name": name, "active": False, "components": [{"type": "ParticleEmitter", "fields": {
            "MaxParticles": 24, "Lifetime": 0.3, "Speed": speed, "SpeedVariation": speed * 0.5, "Spread": spread,
            "Size": size, "EndSize": size * 0.3, "StartColor": start, "EndColor": end, "Gravity": gravity, "Additive": False}}]}
    return ml.group("Shot Effects", children=[
        burst("Shot", [1, 0.95, 0.7, 0.8], [0.6, 0.6, 0.6, 0], 1.5, 25, 0, 0.12),
        burst("Sparks", [1, 0.85, 0.35, 1], [1, 0.4, 0.1, 0], 4.0, 70, 1.0, 0.06),
        burst("Blood", [0.7, 0.03, 0.03, 1], [0.35, 0.0, 0.0, 0], 2.5, 60, 1.5, 0.09),
    ])


def _pick_list(ml):
    """The shared list of pick-up buttons at the right edge, hidden until something is in reach."""
    path = PICK_ROOT + "/TCR-Canvas/PickUP-Items-List"
    sample = ml.ui("ButtonSample", [ml.rect((0, 0), (0, 0), (200, 64), (0, 0)), ml.image((1, 1, 1), 0.95, raycast=True),
                                    {"type": "Button"}], active=False)
    content = ml.ui("Content", [ml.rect((0, 0), (0, 0), (200, 0), (0, 0), anchor_max=(1, 0)),
                                {"type": "VerticalLayoutGroup", "fields": {"Spacing": 6}}], [sample])
    viewport = ml.ui("Viewport", [ml.stretch(), {"type": "RectMask"}], [content])
    scroll = ml.ui("PickUP-Items-List", [ml.rect((1, 0.5), (-24, 0), (200, 280), (1, 0.5)), ml.image((0.05, 0.06, 0.08), 0.35),
                                         {"type": "ScrollRect", "fields": {"Content": {"ref": path + "/Viewport/Content", "component": "RectTransform"},
                                                                           "Viewport": {"ref": path + "/Viewport", "component": "RectTransform"}}}],
                   [viewport], active=False)
    canvas = ml.ui("TCR-Canvas", [{"type": "Canvas", "fields": {"ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5}}], [scroll])
    return ml.group(PICK_ROOT, children=[canvas])


def _weapon_panel(ml):
    # above the reserve counts and the aid-kit button of the bottom-right corner
    return ml.ui("Weapon", [ml.rect((1, 1), (-24, -112), (280, 84), (1, 1)), ml.image((0.05, 0.06, 0.08), 0.6)], [
        ml.ui("Picture", [ml.rect((0, 0.5), (8, 0), (72, 72), (0, 0.5)), ml.image((1, 1, 1), 1.0)]),
        ml.ui("Magazine", [ml.rect((0, 0), (92, 6), (180, 44), (0, 0)), ml.text("0/0", 34, (1, 1, 1), "MiddleLeft")]),
        ml.ui("Spare", [ml.rect((0, 0), (92, 50), (180, 26), (0, 0)), ml.text("0", 20, (0.8, 0.8, 0.8), "MiddleLeft")]),
    ], active=False)


def apply(objects, ml):
    """Arms the level's player and lays the guns; `ml` is make_level with its helpers."""
    player = _find(objects, "Player")
    if player is None:
        return
    hand = _bone(player, RIG_HAND)
    chest = _bone(player, "Player/" + bone_path("Chest"))
    hips = _bone(player, "Player/Hips")
    if hand is not None:
        # the placeholder gun stays for the hands' grip points, out of sight: real guns ride the holder
        placeholder = _child(hand, "Gun")
        if placeholder is not None:
            placeholder["active"] = False
        hand.setdefault("children", []).append({"name": "GunHolder", "position": [0, -0.08, 0.02], "rotation": [90, 0, 0]})
    if chest is not None:
        chest.setdefault("children", []).append({"name": "RfileHolder", "position": [0.12, 0.12, -0.2], "rotation": [-70, 0, 30]})
    if hips is not None:
        hips.setdefault("children", []).append({"name": "PistolHolder", "position": [0.2, -0.05, 0.02], "rotation": [80, 0, 0]})

    player["components"] += [
        # over the shoulder a little further back than the defaults, so the head does not fill the view on a desktop screen
        {"type": "AimBehaviour", "fields": {"Enemys": {"ref": "Enemies"}, "crosshair": {"asset": "pictures/crosshair"},
                                            "aimPivotOffset": [0.55, 1.3, 0], "aimCamOffset": [0, 0.4, -1.3]}},
        {"type": "ShootBehaviour", "fields": {
            "aimCrosshair": {"asset": "pictures/crosshair"}, "shootCrosshair": {"asset": "pictures/crosshair_shot"},
            "shot": {"ref": "Shot Effects/Shot"}, "sparks": {"ref": "Shot Effects/Sparks"}, "blood": {"ref": "Shot Effects/Blood"},
            "GunHolder": {"ref": RIG_HAND + "/GunHolder"}, "RfileHolder": {"ref": "Player/" + bone_path("Chest") + "/RfileHolder"},
            "PistolHolder": {"ref": "Player/Hips/PistolHolder"},
            "LeftArmShortAim": [0, 0, 0], "RightHandCover": [0, 0, 0], "armY": 0}},
    ]

    hud = _find(objects, "ScreenHUD")
    if hud is not None:
        hud["components"].append({"type": "WeaponUIManager", "fields": {
            "panel": {"ref": "ScreenHUD/Weapon"},
            "weaponImage": {"ref": "ScreenHUD/Weapon/Picture", "component": "Image"},
            "bulletsText": {"ref": "ScreenHUD/Weapon/Magazine", "component": "Text"},
            "totalBulletsText": {"ref": "ScreenHUD/Weapon/Spare", "component": "Text"}}})
        hud.setdefault("children", []).append(_weapon_panel(ml))

    if _find(objects, PICK_ROOT) is None:
        objects.append(_pick_list(ml))
    objects.append(_effects(ml))

    px, pz, _ = ml.PLAYER_SPAWN
    guns = [_gun(ml, kind, f"Gun {i + 1}", px + dx, pz + dz) for i, (kind, dx, dz) in enumerate(NEAR_SPAWN)]
    town = getattr(ml, "GUN_SPOTS", None) or TOWN
    guns += [_gun(ml, kind, f"Gun {len(NEAR_SPAWN) + i + 1}", x, z) for i, (kind, x, z) in enumerate(town)]
    objects.append(ml.group("Weapons", children=guns))
