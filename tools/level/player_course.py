"""The playable player of the level and the climbing course beside its spawn, added to the town by make_level.py.

The player gets a dynamic body, a bone rig that its outfit rides (the toolkit's rig models, piece for piece as the
wardrobe names them), the animator with the player controller, the behaviour manager with movement and cover, the
rig components, and the orbit camera at the scene root. The course: crates and walls of each climb band, a window to
vault, a ledge too high, and props on the ignored layers (2 and 8) that the probes must not see.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from manifest import BONES, path as bone_path  # the rig the animator finds by bone name, shared with the content toolkit

# wardrobe folder and piece label -> the toolkit's outfit model category
OUTFIT = {("Heads", "Head"): "head", ("Jackets", "Jacket"): "jacket", ("Pants", "Pants"): "pants",
          ("Shoes", "Shoes"): "shoes", ("HatsHelmet", "Helmet"): "helmet", ("HatsHelmet", "Hair"): "hair",
          ("Bags", "Bag"): "bag"}
BARE = {"M_Head": "head", "M_Body": "upper_body", "M_Lags": "legs", "M_Foot": "feet"}

COURSE_WOOD = (0.63, 0.46, 0.26)
COURSE_CONCRETE = (0.72, 0.7, 0.66)
COURSE_BRICK = (0.62, 0.33, 0.26)
COURSE_BANNER = (0.85, 0.2, 0.2)


def _sound(root, name):
    return {"asset": "sounds/" + name} if os.path.exists(os.path.join(root, "content", "sounds", name + ".json")) else None


def _rig():
    made = {}
    for bone, parent, offset in BONES:
        made[bone] = {"name": bone, "position": list(offset), "children": []}
        if parent:
            made[parent]["children"].append(made[bone])
    return made


def _piece(name, model, active=None):
    o = {"name": name}
    if active is False:
        o["active"] = False
    o["components"] = [{"type": "RigPiece", "fields": {"Model": {"asset": "models/" + model}}}]
    return o


def _dress(model):
    """The wardrobe pieces keep their names and paths; each rides the bones as the toolkit's rig model."""
    kids = []
    hands_added = False
    gun = None
    for child in model["children"]:
        name = child["name"]
        if name in BARE:
            kids.append(_piece(name, "humanoid/" + BARE[name], child.get("active")))
            if not hands_added:
                kids.append(_piece("Hands", "humanoid/hands"))
                hands_added = True
        elif name == "Gun":
            gun = child
        elif child.get("children") and any((name, p["name"].rsplit(" ", 1)[0]) in OUTFIT for p in child["children"]):
            pieces = []
            for p in child["children"]:
                label, number = p["name"].rsplit(" ", 1)
                pieces.append(_piece(p["name"], f"outfit/{OUTFIT[(name, label)]}_{number}", p.get("active")))
            folder = {k: v for k, v in child.items() if k != "children"}
            folder["children"] = pieces
            kids.append(folder)
        # the loose bare limbs (neck, arms) are part of the toolkit's upper body
    model["children"] = kids
    return gun


def apply(objects, ml):
    """Makes the level's "Player" playable and adds the course; `ml` is make_level with its shape helpers."""
    root = ml.ROOT
    player = next(o for o in objects if o.get("name") == "Player")
    camera = None
    model = None
    for c in player["children"]:
        if c["name"] == "Main Camera":
            camera = c
        elif c["name"] == "Model":
            model = c
    player["children"] = [c for c in player["children"] if c is not camera]

    comps = player["components"]
    for c in comps:
        if c["type"] == "Rigidbody":
            c["fields"] = {"IsKinematic": False, "UseGravity": True, "FreezeRotation": True, "Mass": 70}
        if c["type"] == "CapsuleCollider":
            c["fields"]["Radius"] = 0.3
    steps = [s for s in (_sound(root, f"footstep_{i}") for i in range(1, 5)) if s]
    move = {"type": "MoveBehaviour", "fields": {}}
    if (refusal := _sound(root, "cant_jump")) is not None:
        move["fields"]["CantJump"] = refusal
    comps[1:1] = [{"type": "Animator", "fields": {"Controller": {"asset": "animation/player"}}}]
    comps += [
        {"type": "BasicBehaviour", "fields": {"playerCamera": {"ref": "Main Camera"}}},
        move,
        {"type": "CoverBehaviour"},
        {"type": "Footsteps", "fields": {"stepClips": steps, "vol": 0.5}},
        {"type": "SlopeController"},
        # the bots' agents keep out of the player's body and stop short of it
        {"type": "NavMeshObstacle", "fields": {"Radius": 0.3, "Height": 1.8}},
        {"type": "HandsManager", "fields": {"lf": {"ref": "Player/" + bone_path("RightHand") + "/Gun/Grip L"},
                                            "rf": {"ref": "Player/" + bone_path("RightHand") + "/Gun/Grip R"},
                                            "rfElbow": {"ref": "Player/Elbow Hint"}}},
    ]
    bones = _rig()
    if model is not None:
        gun = _dress(model)
        if gun is not None:
            # the placeholder gun rides the right hand, with the grip points the hands reach for when aiming
            gun = dict(gun)
            gun["position"] = [0.0, -0.05, 0.22]
            gun["children"] = [{"name": "Grip L", "position": [0, 0.02, 0.25]}, {"name": "Grip R", "position": [0, -0.02, -0.12]}]
            gun["components"] = [c for c in gun["components"]]
            bones["RightHand"]["children"].append(gun)
    player["children"].insert(0, bones["Hips"])
    player["children"].append({"name": "Elbow Hint", "position": [0.45, 1.1, -0.3]})

    if camera is not None:
        camera = dict(camera)
        camera.pop("position", None)
        camera.pop("rotation", None)
        camera["components"] = camera.get("components", []) + [{"type": "ThirdPersonOrbitCam", "fields": {"player": {"ref": "Player"}}}]
        camera["children"] = []
        objects.insert(objects.index(player) + 1, camera)

    objects.insert(objects.index(player), course(ml))


def course(ml):
    """Pieces in a row along the street ahead of the spawn, each a few strides apart, every one marked by a sign."""
    px, pz, _ = getattr(ml, "COURSE_ORIGIN", None) or ml.PLAYER_SPAWN
    box = lambda name, x, z, w, h, d, color, y=0.0, layer=None: _solid(ml, name, (px + x, y + h / 2, pz + z), (w, h, d), color, layer)
    kids = [
        box("Crate 0.8", 0, 6, 1.6, 0.8, 0.8, COURSE_WOOD),
        box("Crate 1.2", 0, 12, 1.6, 1.2, 0.8, COURSE_WOOD),
        box("Wall 1.9", 0, 18, 3.0, 1.9, 0.4, COURSE_CONCRETE),
        box("Low Wall 0.9", 4, 6, 3.0, 0.9, 0.3, COURSE_CONCRETE),
        box("Wall 1.4", 4, 12, 3.0, 1.4, 0.3, COURSE_BRICK),
        box("Ledge 2.6", 4, 24, 4.0, 2.6, 1.0, COURSE_CONCRETE),
    ]
    # a window to vault: sill 0.9, opening 1.4 high and 1.2 wide, wall up to 3.2
    kids += [
        box("Window Sill", 0, 24, 1.2, 0.9, 0.3, COURSE_BRICK),
        box("Window Lintel", 0, 24, 1.2, 0.9, 0.3, COURSE_BRICK, y=2.3),
        box("Window Jamb L", -1.1, 24, 1.0, 3.2, 0.3, COURSE_BRICK),
        box("Window Jamb R", 1.1, 24, 1.0, 3.2, 0.3, COURSE_BRICK),
    ]
    # a blocked window: the opening shut a unit above the sill, open ground behind: refused
    kids += [
        box("Shut Window Sill", 4, 18, 1.2, 0.9, 0.3, COURSE_BRICK),
        box("Shut Window Board", 4, 18, 1.2, 2.3, 0.3, (0.45, 0.32, 0.2), y=1.9),
    ]
    # on the ignored layers: a banner (2) and a crate on the player's layer (8): bumped into, never climbed
    kids += [
        box("Banner", 0, 30, 2.0, 1.0, 0.1, COURSE_BANNER, layer="Ignore Raycast"),
        box("Player Layer Crate", 0, 33, 1.0, 0.8, 0.8, (0.3, 0.4, 0.7), layer="Player"),
    ]
    return ml.group("Climbing Course", children=kids)


def _solid(ml, name, pos, size, color, layer):
    o = ml.shape(name, "Box", pos, size, color, collider=True)
    if layer is not None:
        o["layer"] = layer
    return o
