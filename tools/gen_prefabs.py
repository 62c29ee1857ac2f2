#!/usr/bin/env python3
"""Writes the toolkit's prefabs (humanoid, outfit pieces, guns, pickups, props) and the showroom scene under content/.

Run from the repository root: python3 tools/gen_prefabs.py
The meshes themselves are made at load by the engine's content toolkit from the "models/..." paths named here."""
import json, os

from manifest import BONES, GUNS, MUZZLE  # shared with the content toolkit

CONTENT = os.path.join(os.path.dirname(__file__), "..", "content")

# the wardrobe, in the order the engine's OutfitModels lists it
CATEGORIES = [("head", 9), ("jacket", 6), ("pants", 6), ("shoes", 6), ("helmet", 3), ("hair", 6), ("bag", 3)]
# the box that holds each gun (centre, size), matching the gun models
GUN_BOX = {"pistol": ([0, -0.002, 0.055], [0.04, 0.18, 0.235]), "rifle": ([0, 0.012, 0.16], [0.06, 0.26, 0.945]),
           "shotgun": ([0, 0.003, 0.158], [0.055, 0.17, 1.05]), "sniper": ([0.008, 0.02, 0.26], [0.11, 0.28, 1.305])}
AMMO = ["ammo_9", "ammo_45", "ammo_556", "ammo_762", "ammo_12"]
PROPS = ["crate", "crate_big", "crate_tall", "wall", "low_wall", "window", "door", "house_1", "house_2", "tree_pine", "tree_round", "rock_1", "rock_2"]

def r(v, n=4):
    return [round(x, n) for x in v]

def comp(type_, **fields):
    c = {"type": type_}
    if fields: c["fields"] = fields
    return c

def asset(path):
    return {"asset": path}

def ref(path, component=None):
    d = {"ref": path}
    if component: d["component"] = component
    return d

def obj(name, components=None, children=None, position=None, rotation=None, scale=None, active=None, tag=None, layer=None, **extra):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    if active is not None: o["active"] = active
    if position is not None: o["position"] = r(position)
    if rotation is not None: o["rotation"] = r(rotation, 2)
    if scale is not None: o["scale"] = scale
    if components: o["components"] = components
    if children: o["children"] = children
    o.update(extra)
    return o

def instance(prefab, name, position=None, rotation=None, components=None, overrides=None, parent=None, scale=None):
    o = {"prefab": prefab, "name": name}
    if parent: o["parent"] = parent
    if position is not None: o["position"] = r(position)
    if rotation is not None: o["rotation"] = r(rotation, 2)
    if scale is not None: o["scale"] = scale
    if components: o["components"] = components
    if overrides: o["overrides"] = overrides
    return o

def write(path, doc, header):
    full = os.path.join(CONTENT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        f.write(f"// {header}\n// Written by tools/gen_prefabs.py.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")

def piece_label(cat):
    return {"head": "Head", "jacket": "Jacket", "pants": "Pants", "shoes": "Shoes", "helmet": "Helmet", "hair": "Hair", "bag": "Bag"}[cat]

# ---- the humanoid ----

# where guns hang: in the right hand, across the back, at the right hip
HOLDERS = {"RightHand": obj("GunHolder", position=[0, -0.08, 0.02]),
           "Chest": obj("RfileHolder", position=[0, 0.12, -0.17], rotation=[-60, 0, 35]),
           "Hips": obj("PistolHolder", position=[0.2, -0.05, 0.02], rotation=[100, 0, 0])}

def skeleton():
    made = {}
    for bone, parent, offset in BONES:
        made[bone] = obj(bone, position=offset)
        if parent: made[parent].setdefault("children", []).append(made[bone])
    for bone, holder in HOLDERS.items():
        made[bone].setdefault("children", []).append(holder)
    return made["Hips"]

def rig_piece(name, model, active=True, shadow=False):
    fields = {"Model": asset(model)}
    if shadow: fields["CastShadow"] = True
    return obj(name, [comp("RigPiece", **fields)], active=None if active else False)

def humanoid():
    lists = {
        "Heads": [rig_piece(f"Head {i}", f"models/outfit/head_{i}", active=False) for i in range(1, 10)],
        "Jackets": [rig_piece(f"Jacket {i}", f"models/outfit/jacket_{i}", active=False) for i in range(1, 7)],
        "Pants": [rig_piece(f"Pants {i}", f"models/outfit/pants_{i}", active=False) for i in range(1, 7)],
        "Shoes": [rig_piece(f"Shoes {i}", f"models/outfit/shoes_{i}", active=False) for i in range(1, 7)],
        # helmets first, then hairs and hats, as the wardrobe indexes them
        "HatsHelmet": [rig_piece(f"Helmet {i}", f"models/outfit/helmet_{i}", active=False) for i in range(1, 4)]
                      + [rig_piece(f"Hair {i}", f"models/outfit/hair_{i}", active=False) for i in range(1, 7)],
        "Bags": [rig_piece(f"Bag {i}", f"models/outfit/bag_{i}", active=False) for i in range(1, 4)],
    }
    body = obj("Body", children=[rig_piece("M_Head", "models/humanoid/head"), rig_piece("M_Body", "models/humanoid/upper_body"),
                                 rig_piece("M_Lags", "models/humanoid/legs", shadow=True), rig_piece("M_Foot", "models/humanoid/feet"),
                                 rig_piece("M_Hands", "models/humanoid/hands")])
    outfit = obj("Outfit", children=[obj(k, children=v) for k, v in lists.items()])
    return {"objects": [obj("Humanoid", [comp("Animator", Controller=asset("animation/player"))], [skeleton(), body, outfit])]}

# ---- single things ----

# grip points for the hands' IK: right hand, left hand on the fore-end, and where the right elbow bends toward
GRIPS = {"pistol": [0, -0.03, 0.0], "rifle": [0, 0.03, 0.33], "shotgun": [0, 0.035, 0.32], "sniper": [0, 0.02, 0.28]}

def gun(name):
    c, s = GUN_BOX[name]
    muzzle = obj("muzzle", [comp("ParticleEmitter", MaxParticles=32, Lifetime=0.07, Speed=5, SpeedVariation=2, Spread=22, Size=0.09, EndSize=0.02,
                                 StartColor=[1, 0.9, 0.55, 1], EndColor=[1, 0.4, 0.1, 0])], position=MUZZLE[name])
    grips = [obj("rf", position=[0, 0, 0]), obj("lf", position=GRIPS[name]), obj("rfElbow", position=[0.25, -0.15, -0.3])]
    return {"objects": [obj(name.capitalize(), [comp("MeshRenderer", Mesh=asset(f"models/guns/{name}")), comp("BoxCollider", Center=c, Size=s)], [muzzle] + grips)]}

def pickup(name, model, box):
    c, s = box
    return {"objects": [obj(name, [comp("MeshRenderer", Mesh=asset(model)), comp("BoxCollider", Center=c, Size=s)])]}

def prop(name):
    return {"objects": [obj(name, [comp("MeshRenderer", Mesh=asset(f"models/props/{name}"), IsStatic=True),
                                   comp("LayoutColliders", Layout=asset(f"models/props/{name}"))])]}

def outfit_display(cat, i):
    return {"objects": [obj(f"{piece_label(cat)} {i}", [comp("MeshRenderer", Mesh=asset(f"models/outfit/{cat}_{i}"))])]}

# ---- the showroom ----

def rect(amin, amax, pivot, pos, size):
    return comp("RectTransform", AnchorMin=amin, AnchorMax=amax, Pivot=pivot, AnchoredPosition=pos, SizeDelta=size)

def at_top_left(x, y, w, h):
    return rect([0, 0], [0, 0], [0, 0], [x, y], [w, h])

def text(content, size=14, color="#ffffff", align="UpperLeft"):
    return comp("Text", Content=content, FontSize=size, Color=color, Alignment=align, RaycastTarget=False)

def image(sprite=None, color="#ffffff", **kw):
    f = {"Color": color}
    if sprite: f["Sprite"] = asset(sprite)
    f.update(kw)
    return comp("Image", **f)

FIGURES = [  # outfit pieces each figure wears: (jacket, pants, shoes, head, hair-or-helmet, bag)
    ("Jacket 1", "Pants 1", "Shoes 1", "Head 1", "Hair 1", None),
    ("Jacket 2", "Pants 2", "Shoes 2", "Head 2", "Helmet 1", "Bag 1"),
    ("Jacket 3", "Pants 3", "Shoes 3", "Head 3", "Hair 3", None),
    ("Jacket 4", "Pants 4", "Shoes 5", "Head 4", "Helmet 2", "Bag 2"),
    ("Jacket 5", "Pants 5", "Shoes 4", "Head 5", "Hair 4", None),
    ("Jacket 6", "Pants 6", "Shoes 6", "Head 6", "Hair 5", "Bag 3"),
    (None, None, None, "Head 7", "Helmet 3", None),
]
LISTS = {"Head": "Heads", "Jacket": "Jackets", "Pants": "Pants", "Shoes": "Shoes", "Helmet": "HatsHelmet", "Hair": "HatsHelmet", "Bag": "Bags"}
CLIP_STATES = ["Idle", "Walk", "Run", "Sprint", "Crouch", "Crouch Walk", "Jump", "Climb 1", "Climb 2", "Climb 3", "Rifle Hold", "Pistol Hold",
               "Aim", "rifle_shot", "Reload", "Cover", "Healing", "Die 1", "Die 2", "Dance", "Looking Around"]
SOUNDS = ["gun_pistol", "gun_rifle", "gun_shotgun", "gun_sniper", "reload", "pick", "drop", "grab", "footstep_1", "footstep_2", "footstep_3",
          "footstep_4", "pain_1", "pain_2", "pain_3", "dying", "bot_pain_1", "bot_pain_2", "bot_dying", "shout", "warning", "helmet_break",
          "medicine", "cant_jump", "menu_click", "switch_activate", "level_up", "win", "lose", "smile"]

def showroom():
    objs = []
    objs.append(obj("Main Camera", [comp("Camera", FieldOfView=55, FarClip=300), comp("AudioListener"),
                                    comp("ShowroomOrbit", Center=[0, 0, -0.8], Radius=12.5, Height=6.5, LookHeight=0.2, DegreesPerSecond=5)],
                    tag="MainCamera", position=[0, 6.5, -13.3]))
    objs.append(obj("Sun", [comp("Light", Intensity=1.1)], rotation=[50, -30, 0]))
    objs.append(obj("Floor", [comp("MeshRenderer", Mesh=asset("models/floor"), IsStatic=True)]))
    objs.append(obj("Music", [comp("AudioSource", Clip=asset("sounds/music_menu"), Loop=True, Volume=0.35, PlayOnAwake=True)], tag="Music"))

    # figures walking through every clip, each dressed differently
    figures = []
    for n, dress in enumerate(FIGURES):
        x = -6 + n * 2
        show = []
        hide = []
        for piece in dress:
            if piece is None: continue
            kind = piece.split(" ")[0]
            show.append(f"Outfit/{LISTS[kind]}/{piece}")
        if dress[0]: hide.append("Body/M_Body")
        if dress[1]: hide.append("Body/M_Lags")
        if dress[2]: hide.append("Body/M_Foot")
        figures.append(instance("prefabs/humanoid", f"Figure {n + 1}", [x, 0, 1.2], [0, 180, 0],
                                components=[comp("ShowObjects", Show=show, Hide=hide),
                                            comp("ClipCycler", States=CLIP_STATES, SecondsPerState=2.5, StartIndex=n * 3,
                                                 Label=ref(f"Canvas/Clips/Clip {n + 1}", "Text"))],
                                overrides={"Animator": {"Controller": asset("animation/showroom"), "ApplyRootMotion": False}}))
    objs += figures

    # every outfit piece on the floor, turning: small things in front, tall ones behind
    rows = [[("shoes", i) for i in range(1, 7)] + [("helmet", i) for i in range(1, 4)] + [("bag", i) for i in range(1, 4)],
            [("head", i) for i in range(1, 10)] + [("hair", i) for i in range(1, 7)],
            [("jacket", i) for i in range(1, 7)] + [("pants", i) for i in range(1, 7)]]
    for row_i, (z, row) in enumerate(zip([-4.3, -3.2, -1.9], rows)):
        for col, (cat, i) in enumerate(row):
            x = (col - (len(row) - 1) / 2) * 0.85
            objs.append(instance(f"prefabs/outfit/{cat}_{i}", f"Piece {cat}_{i}", [x, 0, z],
                                 components=[comp("Turntable", DegreesPerSecond=20 + ((col + row_i) % 4) * 6)]))

    # guns on crates firing their muzzle flashes, the loot beside them
    for g_i, g in enumerate(GUNS):
        x = -5.4 + g_i * 1.2
        objs.append(instance("prefabs/props/crate", f"Gun Crate {g_i + 1}", [x, 0, -5.8]))
        objs.append(instance(f"prefabs/guns/{g}", g.capitalize(), [x, 0.9, -5.8], [0, -90, 0],
                             components=[comp("ParticleBurst", Interval=0.5 + g_i * 0.15, Count=14)]))
    loot = ["aidkit"] + AMMO + [f"helmet_{i}" for i in range(1, 4)] + [f"bag_{i}" for i in range(1, 4)]
    for l_i, l in enumerate(loot):
        objs.append(instance(f"prefabs/pickups/{l}", l, [0.2 + (l_i % 7) * 0.75, 0, -5.5 - (l_i // 7) * 0.8],
                             components=[comp("Turntable", DegreesPerSecond=20)]))

    # props behind the figures
    spots = {"crate": [-9.5, 0, 6], "crate_big": [-8, 0, 6], "crate_tall": [-6.2, 0, 6], "low_wall": [-2.8, 0, 6.5], "door": [1.6, 0, 6.5],
             "window": [5, 0, 6.5], "wall": [9.5, 0, 5.5], "house_1": [-8, 0, 18], "house_2": [8, 0, 19], "tree_pine": [-14, 0, 8],
             "tree_round": [14, 0, 7], "rock_1": [-12.5, 0, 1.5], "rock_2": [12.5, 0, 0.5]}
    for p in PROPS:
        objs.append(instance(f"prefabs/props/{p}", p, spots[p]))

    # particle effects: sparks, blood and dust
    objs.append(obj("Sparks", [comp("ParticleEmitter", Speed=3, Spread=60, Gravity=1, Lifetime=0.5, Size=0.05, EndSize=0.01,
                                    StartColor=[1, 0.9, 0.5, 1], EndColor=[1, 0.5, 0.1, 0]), comp("ParticleBurst", Interval=0.7, Count=20)],
                    position=[-2.8, 1.0, 6.3], rotation=[-60, 0, 0]))
    objs.append(obj("Blood", [comp("ParticleEmitter", Speed=2, Spread=45, Gravity=1, Lifetime=0.6, Size=0.08, EndSize=0.03, Additive=False,
                                   StartColor=[0.7, 0.02, 0.02, 1], EndColor=[0.4, 0, 0, 0]), comp("ParticleBurst", Interval=0.9, Count=16)],
                    position=[3.0, 1.3, 1.0], rotation=[-50, 0, 0]))
    objs.append(obj("Dust", [comp("ParticleEmitter", Speed=0.6, Spread=180, Gravity=-0.05, Lifetime=2.5, Size=0.25, EndSize=0.6, Additive=False,
                                  Rate=8, MaxParticles=40, StartColor=[0.8, 0.75, 0.65, 0.5], EndColor=[0.8, 0.75, 0.65, 0])], position=[9, 0.3, 3]))

    # the sounds, one after another
    objs.append(obj("Jukebox", [comp("SoundCycler", Clips=[asset("sounds/" + s) for s in SOUNDS], Interval=1.4, Volume=0.7,
                                     Label=ref("Canvas/Sound", "Text"))], position=[0, 1, 0], tag="Sound"))

    objs.append(canvas())
    return {"objects": objs}

def canvas():
    kids = []
    kids.append(obj("Title", [at_top_left(16, 10, 600, 40), text("<b>ZONEFALL</b> <color=#ffd54f>showroom</color>", 26)]))
    clips = [obj(f"Clip {n + 1}", [at_top_left(0, n * 34, 180, 32), text("", 13, "#e0f0ff")]) for n in range(len(FIGURES))]
    kids.append(obj("Clips", [at_top_left(16, 56, 180, 260), image(color="#00000066")], clips))
    kids.append(obj("Sound", [at_top_left(16, 300, 300, 24), text("sound", 14, "#ffe0b0")]))

    # icons of every pickup and gun, a tile each
    icons = ["aidkit"] + AMMO + [f"helmet_{i}" for i in range(1, 4)] + [f"bag_{i}" for i in range(1, 4)] + GUNS
    tiles = [obj(f"Icon {name}", [rect([0, 0], [0, 0], [0, 0], [(i % 4) * 46, (i // 4) * 46], [44, 44]), image(f"pictures/icons/{name}")])
             for i, name in enumerate(icons)]
    kids.append(obj("Icons", [at_top_left(16, 332, 184, 184)], tiles))

    # level badges across the top right
    badges = [obj(f"Badge {n}", [rect([0, 0], [0, 0], [0, 0], [(n - 1) * 42, 0], [40, 40]), image(f"pictures/badges/level_{n}")]) for n in range(1, 11)]
    kids.append(obj("Badges", [rect([1, 0], [1, 0], [1, 0], [-16, 12], [420, 40])], badges))

    # button glyphs along the bottom, clickable
    glyphs = [obj(f"Button {b}", [rect([0, 0], [0, 0], [0, 0], [i * 72, 0], [66, 66]), image(f"pictures/buttons/{b}"), comp("Button")])
              for i, b in enumerate(["fire", "aim", "jump", "crouch", "reload", "swap", "heal", "pause"])]
    kids.append(obj("Glyphs", [rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -12], [570, 66])], glyphs))

    # crosshairs, plain and just fired
    kids.append(obj("Crosshair", [rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [-40, 0], [48, 48]), image("pictures/crosshair", RaycastTarget=False)]))
    kids.append(obj("Crosshair Shot", [rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [40, 0], [48, 48]), image("pictures/crosshair_shot", RaycastTarget=False)]))

    # a panel of the other widgets: button, toggles in a group, slider, filled bar, scroll view
    W = "Canvas/Widgets"
    widgets = [
        obj("Header", [at_top_left(10, 6, 220, 22), text("<b>Widgets</b> <i>(try them)</i>", 15)]),
        obj("Button", [at_top_left(10, 32, 220, 34), image(color="#3d7bd9"), comp("Button", TargetGraphic=ref(W + "/Button", "Image"),
                        OnClick=[{"target": "Jukebox", "component": "SoundCycler", "method": "PlayNext"}])],
            [obj("Label", [rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), text("Play next sound", 15, align="MiddleCenter")])]),
        obj("Toggles", [at_top_left(10, 74, 220, 28), comp("ToggleGroup")], [
            obj(f"Toggle {t}", [rect([0, 0], [0, 0], [0, 0], [t * 110, 0], [104, 28]), image(color="#2b2f36"),
                                comp("Toggle", IsOn=t == 0, Group=ref(W + "/Toggles", "ToggleGroup"), Checkmark=ref(f"{W}/Toggles/Toggle {t}/Mark", "Image"),
                                     TargetGraphic=ref(f"{W}/Toggles/Toggle {t}", "Image"))],
                [obj("Box", [rect([0, 0.5], [0, 0.5], [0, 0.5], [6, 0], [18, 18]), image(color="#ffffff")]),
                 obj("Mark", [rect([0, 0.5], [0, 0.5], [0, 0.5], [9, 0], [12, 12]), image(color="#2e7d32")]),
                 obj("Label", [rect([0, 0], [1, 1], [0, 0.5], [30, 0], [-30, 0]), text("High" if t == 0 else "Low", 14, align="MiddleLeft")])])
            for t in range(2)]),
        obj("Disabled Toggle", [at_top_left(10, 108, 220, 26), image(color="#2b2f36"),
                                comp("Toggle", IsOn=True, Interactable=False, Checkmark=ref(W + "/Disabled Toggle/Mark", "Image"),
                                     TargetGraphic=ref(W + "/Disabled Toggle", "Image"))],
            [obj("Mark", [rect([0, 0.5], [0, 0.5], [0, 0.5], [9, 0], [12, 12]), image(color="#2e7d32")]),
             obj("Label", [rect([0, 0], [1, 1], [0, 0.5], [30, 0], [-30, 0]), text("Locked (level 5)", 14, align="MiddleLeft")])]),
        obj("Slider", [at_top_left(10, 144, 220, 20), image(color="#2b2f36"),
                       comp("Slider", MinValue=0, MaxValue=1, Value=0.65, FillRect=ref(W + "/Slider/Fill", "RectTransform"),
                            HandleRect=ref(W + "/Slider/Handle", "RectTransform"), TargetGraphic=ref(W + "/Slider/Handle", "Image"))],
            [obj("Fill", [rect([0, 0], [0.65, 1], [0, 0.5], [0, 0], [0, 0]), image(color="#ffb300")]),
             obj("Handle", [rect([0.65, 0.5], [0.65, 0.5], [0.5, 0.5], [0, 0], [14, 26]), image(color="#ffffff")])]),
        obj("Health", [at_top_left(10, 174, 220, 16), image(color="#441111")],
            [obj("Bar", [rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), image(color="#e53935", FillMethod="Horizontal", FillAmount=0.7)]),
             obj("Label", [rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), text("<b>70</b> / 100", 12, align="MiddleCenter")])]),
        obj("Scroll", [at_top_left(10, 198, 220, 120), image(color="#00000088"),
                       comp("ScrollRect", Content=ref(W + "/Scroll/Viewport/Content", "RectTransform"), Viewport=ref(W + "/Scroll/Viewport", "RectTransform"))],
            [obj("Viewport", [rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [-8, -8]), comp("RectMask")],
                 [obj("Content", [rect([0, 0], [1, 0], [0.5, 0], [0, 0], [0, 0]), comp("VerticalLayoutGroup", Spacing=2)],
                      [obj(f"Row {i}", [rect([0, 0], [1, 0], [0.5, 0], [0, 0], [0, 20]), text(f"<color=#90caf9>{s}</color>", 13)])
                       for i, s in enumerate(SOUNDS)])])]),
    ]
    kids.append(obj("Widgets", [rect([1, 0.5], [1, 0.5], [1, 0.5], [-16, 30], [240, 330]), image(color="#101418cc")], widgets))
    return obj("Canvas", [comp("Canvas", ReferenceResolution=[1280, 720])], kids, layer="UI")

if __name__ == "__main__":
    write("prefabs/humanoid", humanoid(), "The humanoid on the rig: bare body parts (M_Head, M_Body, M_Lags, M_Foot) and every outfit piece, hidden, in wardrobe order.")
    for cat, n in CATEGORIES:
        for i in range(1, n + 1):
            write(f"prefabs/outfit/{cat}_{i}", outfit_display(cat, i), f"{piece_label(cat)} {i} on its own, standing on the ground.")
    for g in GUNS:
        write(f"prefabs/guns/{g}", gun(g), f"The {g}, held at the grip, barrel along +z, with its muzzle flash.")
    write("prefabs/pickups/aidkit", pickup("AidKit", "models/pickups/aidkit", ([0, 0.13, 0], [0.42, 0.27, 0.16])), "An aid kit lying on the ground.")
    for a_i, a in enumerate(AMMO):
        w, h = 0.26 + a_i * 0.03, 0.12 + a_i * 0.015
        write(f"prefabs/pickups/{a}", pickup(a, f"models/pickups/{a}", ([0, (h + 0.12) / 2, 0], [w, h + 0.12, 0.17])), f"A box of {a[5:]} ammunition.")
    for i in range(1, 4):
        write(f"prefabs/pickups/helmet_{i}", pickup(f"Helmet {i}", f"models/outfit/helmet_{i}", ([0, 0.12, 0], [0.32, 0.24, 0.34])), f"Helmet {i} lying on the ground.")
        write(f"prefabs/pickups/bag_{i}", pickup(f"Bag {i}", f"models/outfit/bag_{i}", ([0, 0.2 + i * 0.04, 0], [0.3 + i * 0.04, 0.4 + i * 0.08, 0.3])), f"Bag {i} lying on the ground.")
    for p in PROPS:
        write(f"prefabs/props/{p}", prop(p), f"The {p.replace('_', ' ')} prop, static, with its colliders.")
    write("scenes/showroom", showroom(), "Every model, clip, sound, picture, widget and effect of the content toolkit, with a slowly circling camera.")
    print("prefabs and the showroom written")
