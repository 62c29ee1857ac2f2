"""Ground pickups and the player's supplies, added by make_level.py: aid kits, ammunition boxes of every calibre,
helmets and bags lying on the town's streets; the shared pick-up list (when the level has none yet), the aid-kit
button with its count and the reserve counts on the heads-up display; the player's pain, death, helmet and medicine
sounds; the keeper of sound levels, with the player's own voice on an object tagged "Sound".
"""
import random

RIG = "TCR-FPP-Rig"
CANVAS = RIG + "/TCR-Canvas"
LIST = CANVAS + "/PickUP-Items-List"
SAMPLE = LIST + "/Viewport/Content/ButtonSample"
PANEL = CANVAS + "/TCR-Panel"

# calibre, prefab, bullets in a box, label on the reserve panel
AMMO = [("Ammo_9", "ammo_9", 36, "9"), ("Ammo_45", "ammo_45", 30, ".45"), ("Ammo_556", "ammo_556", 60, "5.56"),
        ("Ammo_762", "ammo_762", 20, "7.62"), ("Ammo_12Guage", "ammo_12", 12, "12G")]

# by the spawn, a step behind it: a kit, a box for each of the two guns lying there, a helmet
NEAR_SPAWN = [("aidkit", -2.0, -3.0), ("ammo_556", 2.0, -3.0), ("ammo_9", 0.0, -4.0), ("helmet_1", -1.0, -6.0)]

# what lies in the town, spread over the streets' mid-blocks
TOWN = (["aidkit"] * 9 + ["ammo_9"] * 4 + ["ammo_45"] * 3 + ["ammo_556"] * 5 + ["ammo_762"] * 3 + ["ammo_12"] * 3
        + ["helmet_1", "helmet_2", "helmet_3", "helmet_2", "bag_1", "bag_2", "bag_3"])


def _find(objects, name):
    return next((o for o in objects if o.get("name") == name), None)


def _child(o, name):
    return next((c for c in o.get("children", []) if c.get("name") == name), None)


def _list_fields():
    return {"PickViewRoot": {"ref": LIST}, "ButtomSample": {"ref": SAMPLE}}


def _pickup(ml, kind, name, x, z):
    fields = dict(_list_fields(), icon={"asset": "pictures/icons/" + kind}, grabSound={"asset": "sounds/grab"})
    if kind == "aidkit":
        comp = "AidKit"
    elif kind.startswith("ammo_"):
        calibre, _, bullets, _ = next(a for a in AMMO if a[1] == kind)
        comp = "PickableAmmo"
        fields.update(bulletType=calibre, Ammo=bullets)
    else:
        comp = "PickableItem"
        piece, number = kind.split("_")
        # helmets come first in the player's helmet-or-hat list, bags alone in theirs
        fields.update(itemT="Helmet" if piece == "helmet" else "Bag", ItemID=int(number) - 1)
    yaw = (x * 13 + z * 7) % 360
    return ml.prefab("prefabs/pickups/" + kind, name, (x, 1.0, z), yaw=yaw, components=[{"type": comp, "fields": fields}])


def _town_spots(ml, count, seed):
    """Mid-blocks of the streets, both ways, a little off the centre line, in a seeded order."""
    lines = [i * ml.PITCH + ml.PITCH / 2 for i in range(-3, 3)]
    mids = [(a + b) / 2 for a, b in zip(lines, lines[1:])]
    spots = [(l, m) for l in lines for m in mids] + [(m, l) for l in lines for m in mids]
    rng = random.Random(seed)
    rng.shuffle(spots)
    return [(x + rng.uniform(-3, 3), z + rng.uniform(-3, 3)) for x, z in spots[:count]]


def _pick_list(ml):
    """The shared list of pick-up buttons at the right edge, hidden until something is in reach."""
    image = ml.image((1, 1, 1), 0.95, raycast=True)
    image["fields"]["PreserveAspect"] = True
    sample = ml.ui("ButtonSample", [ml.rect((0, 0), (0, 0), (200, 64), (0, 0)), image, {"type": "Button"}], active=False)
    # as wide as the viewport (a size added to stretched anchors would widen it past the mask)
    content = ml.ui("Content", [ml.rect((0, 0), (0, 0), (0, 0), (0, 0), anchor_max=(1, 0)),
                                {"type": "VerticalLayoutGroup", "fields": {"Spacing": 6}}], [sample])
    viewport = ml.ui("Viewport", [ml.stretch(), {"type": "RectMask"}], [content])
    return ml.ui("PickUP-Items-List", [ml.rect((1, 0.5), (-24, 0), (200, 280), (1, 0.5)), ml.image((0.05, 0.06, 0.08), 0.35),
                                       {"type": "ScrollRect", "fields": {"Content": {"ref": LIST + "/Viewport/Content", "component": "RectTransform"},
                                                                         "Viewport": {"ref": LIST + "/Viewport", "component": "RectTransform"}}},
                                       # never an empty panel on screen, whichever way the last button went
                                       {"type": "HideWhenEmpty", "fields": {"content": {"ref": LIST + "/Viewport/Content"}}}],
                 [viewport], active=False)


def _panel(ml):
    """The aid-kit button with its count, and the five reserve counts, at the bottom right."""
    # the canvas counts y downwards: anchor (1, 1) is the bottom right corner
    aid = ml.ui("AidButton", [ml.rect((1, 1), (-24, -24), (80, 80), (1, 1)),
                              {"type": "Image", "fields": {"Sprite": {"asset": "pictures/buttons/heal"}, "Color": [1, 1, 1, 0.9], "RaycastTarget": True}},
                              {"type": "TouchButton", "fields": {"ButtonName": "Aidkit"}}], [
        ml.ui("HealthText", [ml.rect((1, 1), (-2, 0), (30, 26), (1, 1)), ml.text("0", 22, (1, 1, 1))])])
    cells = []
    for i, (calibre, _, _, label) in enumerate(AMMO):
        cells.append(ml.ui(calibre, [ml.rect((0, 0), (i * 58, 0), (56, 46), (0, 0)), ml.image((0.05, 0.06, 0.08), 0.6)], [
            ml.ui("Label", [ml.rect((0.5, 0), (0, 2), (56, 16), (0.5, 0)), ml.text(label, 12, (0.8, 0.8, 0.8))]),
            ml.ui("Count", [ml.rect((0.5, 1), (0, -2), (56, 26), (0.5, 1)), ml.text("0", 20, (1, 1, 1))])]))
    ammo = ml.ui("Ammo", [ml.rect((1, 1), (-120, -24), (288, 46), (1, 1))], cells)
    return ml.ui("TCR-Panel", [ml.stretch()], [aid, ammo])


def _hud(objects, ml):
    rig = _find(objects, RIG)
    if rig is None:
        rig = ml.group(RIG, children=[ml.ui("TCR-Canvas", [{"type": "Canvas", "fields": {"ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5}}])])
        objects.append(rig)
    canvas = _child(rig, "TCR-Canvas")
    kids = canvas.setdefault("children", [])
    # the list is this module's: one laid down earlier for the guns gives way to it, under the same paths
    kids[:] = [k for k in kids if k.get("name") != "PickUP-Items-List"]
    kids.append(_pick_list(ml))
    kids.insert(0, _panel(ml))


def _sound(ml, name):
    return {"asset": "sounds/" + name} if ml.have_prefab("sounds/" + name) else None


def _player(player, ml):
    comps = player["components"]
    health = next(c for c in comps if c["type"] == "PlayerHealthManager")
    f = health.setdefault("fields", {})
    for field, clip in (("painClip1", "pain_1"), ("painClip2", "pain_2"), ("painClip3", "pain_3"), ("DyingClip", "dying"),
                        ("DestroyHelment", "helmet_break"), ("Medcian", "medicine")):
        if (s := _sound(ml, clip)) is not None:
            f[field] = s
    for calibre, _, _, _ in AMMO:
        f[calibre + "Text"] = {"ref": f"{PANEL}/Ammo/{calibre}/Count", "component": "Text"}
    f["AidkitCountText"] = {"ref": PANEL + "/AidButton/HealthText", "component": "Text"}

    # the player's own source moves onto a child tagged "Sound", so the effects level reaches it; it is still the first under the player
    source = next((c for c in comps if c["type"] == "AudioSource"), None)
    if source is not None:
        comps.remove(source)
        player.setdefault("children", []).append({"name": "Voice", "tag": "Sound", "components": [source]})


def apply(objects, ml):
    """Lays the pickups and wires the player's supplies; `ml` is make_level with its helpers."""
    player = _find(objects, "Player")
    if player is not None:
        _player(player, ml)
    _hud(objects, ml)
    objects.append({"name": "Sound Levels", "components": [{"type": "SoundManager"}]})

    px, pz, _ = ml.PLAYER_SPAWN
    placed = [_pickup(ml, kind, f"Pickup {i + 1}", px + dx, pz + dz) for i, (kind, dx, dz) in enumerate(NEAR_SPAWN)]
    # a level with its own plan names its spots; the town spreads them over its streets
    spots = getattr(ml, "PICKUP_SPOTS", None) or _town_spots(ml, len(TOWN), 61)
    for i, (kind, (x, z)) in enumerate(zip(TOWN, spots)):
        placed.append(_pickup(ml, kind, f"Pickup {len(NEAR_SPAWN) + i + 1}", x, z))
    objects.append(ml.group("Pickups", children=placed))
