#!/usr/bin/env python3
"""Writes content/scenes/menu.json, the lobby at build position 1: the dressed character on its stage, the lobby panel,
the wardrobe with its category panels and locked entries, the message panel of the rewarded equip, the settings panel
and the loading bar. Run from anywhere: python3 tools/menu/make_menu.py
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
sys.path.insert(0, os.path.join(ROOT, "tools", "level"))
import make_level as ml  # noqa: E402  shapes, materials and groups shared with the level

MENU = "Menu"  # the object that carries MainMenu, its canvas and its advert manager
QUALITY = ["Low", "Medium", "High", "Ultra"]

# category: (panel field, piece label, count, handler, lock pass, first outfit value)
CATEGORIES = [
    ("Face", "FacePanel", "Face", 9, "onChangeHead", "OnHead", 1),
    ("Hair", "HairPanel", "Hair", 6, "onChangeHairOrHat", "OnHair", 4),
    ("Hat", "HatPanel", "Helmet", 3, "onChangeHairOrHat", "OnHat", 1),
    ("Jacket", "JacketPanel", "Jacket", 6, "onChangeJacket", "OnJacket", 1),
    ("Pants", "PantPanel", "Pants", 6, "onChangePant", "OnPant", 1),
    ("Shoes", "ShoesPanel", "Shoes", 6, "onChangeSoes", "OnShoes", 1),
]
# unlock rank of the n-th entry of a category: the first two are free, then one level more each
UNLOCK = [0, 0, 1, 2, 3, 4, 6, 8, 10]

GOLD = (1.0, 0.78, 0.22)
INK = (0.1, 0.09, 0.07)
DARK = (0.05, 0.06, 0.08)
PANEL = (0.08, 0.1, 0.14)


# ---- widgets (rect fractions from the top-left, y down) ----
def rect(anchor, pos, size, pivot=None, anchor_max=None):
    return ml.rect(anchor, pos, size, pivot, anchor_max)


def call(method, arg=None, target=MENU, component="MainMenu"):
    c = {"target": target, "component": component, "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def switch(path, hide=(), show=()):
    """A PanelSwitch on the control at `path`, and the binding that applies it."""
    comp = {"type": "PanelSwitch", "fields": {"Hide": [{"ref": p} for p in hide], "Show": [{"ref": p} for p in show]}}
    return comp, call("Apply", target=path, component="PanelSwitch")


def label(name, content, size, r, color=(1, 1, 1), align="MiddleCenter"):
    return ml.ui(name, [r, ml.text(content, size, color, align)])


def button(path, caption, r, calls, color=GOLD, text_color=INK, size=26, extra=None):
    name = path.rsplit("/", 1)[-1]
    comps = [r, ml.image(color, 1.0, raycast=True),
             {"type": "Button", "fields": {"OnClick": calls, "TargetGraphic": {"ref": path, "component": "Image"}}}]
    comps += extra or []
    return ml.ui(name, comps, [label("Label", f"<b>{caption}</b>", size, ml.stretch(), text_color)])


def slider(path, r, lo, hi, value, on_change, interactable=True):
    name = path.rsplit("/", 1)[-1]
    fields = {"MinValue": lo, "MaxValue": hi, "Value": value, "Interactable": interactable,
              "FillRect": {"ref": path + "/Fill", "component": "RectTransform"}}
    if interactable:
        fields["HandleRect"] = {"ref": path + "/Handle", "component": "RectTransform"}
        fields["TargetGraphic"] = {"ref": path + "/Handle", "component": "Image"}
    if on_change:
        fields["OnValueChanged"] = on_change
    kids = [ml.ui("Fill", [rect((0, 0), (0, 0), (0, 0), (0, 0.5), (0.5, 1)), ml.image(GOLD, 0.95)])]
    if interactable:
        kids.append(ml.ui("Handle", [rect((0.5, 0.5), (0, 0), (16, 30)), ml.image((1, 1, 1), 1.0, raycast=True)]))
    return ml.ui(name, [r, ml.image((0.2, 0.22, 0.27), 1.0, raycast=interactable), {"type": "Slider", "fields": fields}], kids)


def toggle(path, caption, r, group, on_change, is_on=False, extra=None, children=None, interactable=True):
    name = path.rsplit("/", 1)[-1]
    fields = {"IsOn": is_on, "Interactable": interactable, "Group": {"ref": group, "component": "ToggleGroup"},
              "Checkmark": {"ref": path + "/Mark", "component": "Image"}, "TargetGraphic": {"ref": path, "component": "Image"}}
    if on_change:
        fields["OnValueChanged"] = on_change
    kids = [ml.ui("Mark", [ml.stretch(), ml.image(GOLD, 0.35)]),
            label("Label", caption, 20, ml.stretch())]
    kids += children or []
    return ml.ui(name, [r, ml.image((0.16, 0.18, 0.23), 1.0, raycast=True), {"type": "Toggle", "fields": fields}] + (extra or []), kids)


# ---- the lobby panel ----
def lobby():
    base = f"{MENU}/Main"
    profile = ml.ui("Profile", [rect((0, 0), (24, 24), (380, 100), (0, 0)), ml.image(DARK, 0.72)], [
        ml.ui("Badge", [rect((0, 0.5), (10, 0), (84, 84), (0, 0.5)), {"type": "Image", "fields": {"Color": [1, 1, 1, 1], "PreserveAspect": True}}]),
        label("LevelLabel", "LEVEL", 16, rect((0, 0), (106, 12), (120, 22), (0, 0)), (0.8, 0.8, 0.8), "MiddleLeft"),
        label("Level", "1", 44, rect((0, 0), (106, 34), (120, 54), (0, 0)), GOLD, "MiddleLeft"),
        label("CoinLabel", "COINS", 16, rect((0, 0), (236, 12), (130, 22), (0, 0)), (0.8, 0.8, 0.8), "MiddleLeft"),
        label("Coins", "0", 40, rect((0, 0), (236, 34), (130, 54), (0, 0)), (1, 1, 1), "MiddleLeft")])
    title = label("Title", "<b>ZONEFALL</b>", 64, rect((0.5, 0), (0, 24), (600, 80), (0.5, 0)), GOLD)
    play_switch, play_apply = switch(base + "/Play", hide=[base, f"{MENU}/Wardrobe", f"{MENU}/RewerdMsg"], show=[f"{MENU}/Loading"])
    wardrobe_switch, wardrobe_apply = switch(base + "/WardrobeButton", hide=[base], show=[f"{MENU}/Wardrobe"])
    play = button(base + "/Play", "PLAY", rect((1, 1), (-32, -40), (320, 96), (1, 1)), [play_apply, call("StartGame")], size=44,
                  extra=[play_switch])
    wardrobe = button(base + "/WardrobeButton", "WARDROBE", rect((1, 1), (-32, -152), (320, 64), (1, 1)),
                      [wardrobe_apply, call("OnClickChangeSkin", 1), call("OnHat")], color=(0.22, 0.25, 0.32), text_color=(1, 1, 1),
                      extra=[wardrobe_switch])
    settings = button(base + "/SettingsButton", "SETTINGS", rect((1, 1), (-32, -232), (320, 64), (1, 1)), [call("OnClickSetting")],
                      color=(0.22, 0.25, 0.32), text_color=(1, 1, 1))
    hint = label("Hint", "Level up in matches to unlock more of the wardrobe", 18, rect((0, 0), (28, 130), (520, 30), (0, 0)),
                 (0.9, 0.9, 0.9), "MiddleLeft")
    return ml.ui("Main", [ml.stretch()], [title, profile, play, wardrobe, settings, hint])


# ---- the wardrobe ----
def wardrobe():
    base = f"{MENU}/Wardrobe"
    panels = [f"{base}/{field}" for _, field, *_ in CATEGORIES]
    tabs = []
    for i, (caption, field, _, _, _, lock_pass, _) in enumerate(CATEGORIES):
        path = f"{base}/Tabs/{caption}"
        sw, apply = switch(path, hide=panels, show=[f"{base}/{field}"])
        tabs.append(button(path, caption.upper(), rect((0, 0), (8 + i * 92, 0), (86, 44), (0, 0)), [apply, call(lock_pass)],
                           color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), size=17, extra=[sw]))
    kids = [ml.ui("Tabs", [rect((0, 0), (0, 70), (560, 44), (0, 0))], tabs),
            label("Title", "<b>WARDROBE</b>", 36, rect((0.5, 0), (0, 16), (540, 46), (0.5, 0)), GOLD)]
    for caption, field, piece, count, handler, _, first in CATEGORIES:
        path = f"{base}/{field}"
        entries = []
        for n in range(count):
            value = first + n
            unlock = UNLOCK[n]
            epath = f"{path}/{piece} {n + 1}"
            col, row = n % 3, n // 3
            lock = label("Lock", f"LV {unlock + 1}" if unlock else "FREE", 15, rect((0.5, 1), (0, -6), (150, 20), (0.5, 1)),
                         (0.85, 0.85, 0.85))
            entries.append(toggle(epath, f"{piece} {n + 1}", rect((0, 0), (14 + col * 180, row * 118), (168, 106), (0, 0)), path,
                                  [call(handler, value)], extra=[{"type": "ItemID", "fields": {"ID": value, "unlockLevel": unlock}}],
                                  children=[lock], interactable=unlock == 0))  # locked until the first lock pass says otherwise
        kids.append(ml.ui(field, [rect((0, 0), (0, 130), (560, 360), (0, 0)), {"type": "ToggleGroup", "fields": {"AllowSwitchOff": True}}],
                          entries, active=field == "HatPanel"))
    back_switch, back_apply = switch(base + "/Back", hide=[base, f"{MENU}/RewerdMsg"], show=[f"{MENU}/Main"])
    kids.append(button(base + "/Back", "BACK", rect((0.5, 1), (0, -24), (260, 60), (0.5, 1)), [back_apply, call("OnClickChangeSkin", 2)],
                       extra=[back_switch]))
    return ml.ui("Wardrobe", [rect((1, 0), (-20, 20), (560, 680), (1, 0)), ml.image(PANEL, 0.86)], kids, active=False)


def message():
    base = f"{MENU}/RewerdMsg"
    close_switch, close_apply = switch(base + "/Close", hide=[base])
    # above the banner, which sits in the bottom-left corner
    return ml.ui("RewerdMsg", [rect((0, 1), (24, -90), (560, 150), (0, 1)), ml.image(DARK, 0.88, raycast=True)], [
        label("Text", "Watch Video to Unlock Skin", 26, rect((0.5, 0), (0, 14), (520, 50), (0.5, 0)), (1, 1, 1)),
        button(base + "/WatchVideo", "WATCH VIDEO", rect((0.5, 1), (-30, -18), (300, 60), (0.5, 1)), [call("OnVideoAdClicked")]),
        button(base + "/Close", "X", rect((1, 0), (-8, 8), (40, 40), (1, 0)), [close_apply], color=(0.3, 0.3, 0.34),
               text_color=(1, 1, 1), size=22, extra=[close_switch])], active=False)


# ---- settings ----
INVERT = ["Off", "On"]
DIFFICULTY = ["Easy", "Normal", "Hard"]
MINIMAP = ["North", "Turn"]
# the look sensitivities scale mouse motion: 0.1 turns 30 degrees across a 1280-pixel window, 2 turns 600
SENSITIVITY_ROWS = [("CamH", "Camera horizontal", "CamSensivity", 1, 0.1, 2.0), ("CamV", "Camera vertical", "CamSensivity", 2, 0.1, 2.0),
                    ("AimH", "Aim horizontal", "CamSensivity", 3, 0.1, 2.0), ("AimV", "Aim vertical", "CamSensivity", 4, 0.1, 2.0)]


def value_label(slider_path, name, r, fmt="0.00", mult=1, suffix="", size=18):
    """A number printed beside a slider, following it."""
    return ml.ui(name, [r, ml.text("", size, (0.95, 0.95, 0.95), "MiddleLeft"),
                        {"type": "SliderValue", "fields": {"Source": {"ref": slider_path, "component": "Slider"},
                                                          "Label": {"ref": slider_path.rsplit("/", 1)[0] + "/" + name, "component": "Text"},
                                                          "Format": fmt, "Multiplier": mult, "Suffix": suffix}}])


def saved_note(box):
    """The "Saved" that shows for a moment after SAVE, and its keeper on the box."""
    note = ml.ui("Saved", [rect((0.5, 1), (-150, -96), (260, 30), (0.5, 1)), ml.text("Saved", 22, (0.55, 0.95, 0.55))], active=False)
    keeper = {"type": "SavedNote", "fields": {"Note": {"ref": box + "/Saved"}}}
    return note, keeper, call("Show", target=box, component="SavedNote")


WINDOW = ["Window", "Full"]
CAPS = ["60", "144", "300", "None"]


def display_page(base, save_calls, settings_box):
    """The display page over the settings box: its controls call the page's own DisplayPanel."""
    box = base + "/Display"

    def dcall(method, arg=None):
        return call(method, arg, target=box, component="DisplayPanel")

    def row(i):
        return 96 + i * 66

    def toggles(field, captions, method, y, width=98):
        return ml.ui(field, [rect((0, 0), (300, y), (len(captions) * (width + 6), 46), (0, 0)), {"type": "ToggleGroup"}],
                     [toggle(f"{box}/{field}/{c}", c, rect((0, 0), (i * (width + 6), 0), (width, 46), (0, 0)), f"{box}/{field}", [dcall(method, i)])
                      for i, c in enumerate(captions)])

    back_switch, back_apply = switch(box + "/Back", hide=[box], show=[settings_box])
    note, keeper, show_note = saved_note(box)
    kids = [label("Title", "<b>DISPLAY</b>", 40, rect((0.5, 0), (0, 14), (600, 50), (0.5, 0)), GOLD),
            label("FOV Label", "FIELD OF VIEW", 20, rect((0, 0), (40, row(0)), (240, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            slider(f"{box}/FOV", rect((0, 0), (300, row(0) + 6), (400, 20), (0, 0)), 50, 100, 60, [dcall("OnFieldOfView")]),
            value_label(f"{box}/FOV", "FOV Value", rect((0, 0), (716, row(0)), (120, 30), (0, 0)), "0", 1, " deg"),
            label("Window Label", "WINDOW", 20, rect((0, 0), (40, row(1)), (240, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            toggles("Window", WINDOW, "OnWindowMode", row(1) - 8),
            label("Resolution Label", "RESOLUTION", 20, rect((0, 0), (40, row(2)), (240, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            slider(f"{box}/Resolution", rect((0, 0), (300, row(2) + 6), (400, 20), (0, 0)), 50, 100, 100, [dcall("OnResolution")]),
            value_label(f"{box}/Resolution", "Resolution Value", rect((0, 0), (716, row(2)), (120, 30), (0, 0)), "0", 1, " %"),
            label("VSync Label", "VSYNC", 20, rect((0, 0), (40, row(3)), (240, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            toggles("VSync", ["Off", "On"], "OnVSync", row(3) - 8),
            label("Cap Label", "FRAME CAP", 20, rect((0, 0), (40, row(4)), (240, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            toggles("Cap", CAPS, "OnFrameCap", row(4) - 8),
            label("Counter Label", "FPS COUNTER", 20, rect((0, 0), (40, row(5)), (240, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            toggles("Counter", ["Off", "On"], "OnCounter", row(5) - 8),
            note,
            button(box + "/Save", "SAVE", rect((0.5, 1), (-150, -28), (260, 60), (0.5, 1)), save_calls + [show_note]),
            button(box + "/Back", "BACK", rect((0.5, 1), (150, -28), (260, 60), (0.5, 1)), [back_apply],
                   color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), extra=[back_switch])]
    fields = {"FieldOfView": {"ref": f"{box}/FOV", "component": "Slider"},
              "Resolution": {"ref": f"{box}/Resolution", "component": "Slider"},
              "WindowMode": [{"ref": f"{box}/Window/{c}", "component": "Toggle"} for c in WINDOW],
              "VSync": [{"ref": f"{box}/VSync/{c}", "component": "Toggle"} for c in ["Off", "On"]],
              "FrameCap": [{"ref": f"{box}/Cap/{c}", "component": "Toggle"} for c in CAPS],
              "Counter": [{"ref": f"{box}/Counter/{c}", "component": "Toggle"} for c in ["Off", "On"]]}
    return ml.ui("Display", [rect((0.5, 0.5), (0, 0), (960, 640)), ml.image(PANEL, 1.0), {"type": "DisplayPanel", "fields": fields}, keeper],
                 kids, active=False)


CONTROLS = [("Vertical+", "Move forward"), ("Vertical-", "Move back"), ("Horizontal-", "Move left"), ("Horizontal+", "Move right"),
            ("Fire1", "Fire"), ("Aim", "Aim"), ("Jump", "Jump"), ("Sprint", "Sprint"), ("Cover", "Cover"), ("R", "Reload"),
            ("Q", "Drop weapon"), ("Change", "Change weapon"), ("Aidkit", "Aid kit"), ("Aim Shoulder", "Swap shoulder"),
            ("Map", "Map"), ("Pause", "Pause")]


def controls_page(base, back_to):
    """The controls page: each action with its keys (a button that rebinds) and its pad button, RESET, SAVE and BACK."""
    box = base + "/Controls"

    def ccall(method, arg=None):
        return call(method, arg, target=box, component="ControlsPanel")

    kids = [label("Title", "<b>CONTROLS</b>", 40, rect((0.5, 0), (0, 10), (600, 50), (0.5, 0)), GOLD),
            label("Hint", "", 17, rect((0.5, 0), (0, 58), (900, 26), (0.5, 0)), (0.8, 0.8, 0.8)),
            label("Keys Head", "KEYS AND MOUSE", 16, rect((0, 0), (300, 86), (300, 22), (0, 0)), (0.7, 0.7, 0.7), "MiddleLeft"),
            label("Pad Head", "GAMEPAD", 16, rect((0, 0), (640, 86), (240, 22), (0, 0)), (0.7, 0.7, 0.7), "MiddleLeft")]
    for i, (name, caption) in enumerate(CONTROLS):
        y = 108 + i * 28
        kids.append(label(f"Action {i}", caption, 18, rect((0, 0), (40, y), (250, 28), (0, 0)), (0.92, 0.92, 0.92), "MiddleLeft"))
        kids.append(button(f"{box}/Key {i}", "", rect((0, 0), (300, y + 1), (320, 26), (0, 0)), [ccall("Rebind", i)],
                           color=(0.16, 0.18, 0.23), text_color=(1, 1, 1), size=17))
        kids.append(label(f"Pad {i}", "", 17, rect((0, 0), (640, y), (260, 28), (0, 0)), (0.75, 0.85, 1.0), "MiddleLeft"))
    back_switch, back_apply = switch(box + "/Back", hide=[box], show=[back_to])
    kids += [button(box + "/Reset", "RESET", rect((0.5, 1), (-290, -22), (240, 56), (0.5, 1)), [ccall("ResetDefaults")],
                    color=(0.75, 0.25, 0.2), text_color=(1, 1, 1)),
             button(box + "/Save", "SAVE", rect((0.5, 1), (0, -22), (240, 56), (0.5, 1)), [ccall("SaveControls")]),
             button(box + "/Back", "BACK", rect((0.5, 1), (290, -22), (240, 56), (0.5, 1)), [back_apply],
                    color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), extra=[back_switch])]
    fields = {"Actions": [n for n, _ in CONTROLS],
              "Captions": [c for _, c in CONTROLS],
              "KeyTexts": [{"ref": f"{box}/Key {i}/Label", "component": "Text"} for i in range(len(CONTROLS))],
              "PadTexts": [{"ref": f"{box}/Pad {i}", "component": "Text"} for i in range(len(CONTROLS))],
              "Hint": {"ref": f"{box}/Hint", "component": "Text"}}
    return ml.ui("Controls", [rect((0.5, 0.5), (0, 0), (960, 640)), ml.image(PANEL, 1.0), {"type": "ControlsPanel", "fields": fields}],
                 kids, active=False)


def settings_extras(box, base):
    """What the settings box adds to its controls: a number beside each slider, the DISPLAY button and the "Saved" note."""
    labels = []
    for i, (name, *_rest) in enumerate(SENSITIVITY_ROWS + [("SFX",), ("MUSIC",)]):
        labels.append(value_label(f"{box}/{name}", name + " Value", rect((0, 0), (924, 90 + i * 62), (36, 30), (0, 0)), size=16))
    open_switch, open_apply = switch(box + "/DisplayButton", hide=[box], show=[base + "/Display"])
    display = button(box + "/DisplayButton", "DISPLAY", rect((1, 0), (-24, 20), (170, 50), (1, 0)), [open_apply],
                     color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), size=22, extra=[open_switch])
    controls_switch, controls_apply = switch(box + "/ControlsButton", hide=[box], show=[base + "/Controls"])
    controls = button(box + "/ControlsButton", "CONTROLS", rect((0, 0), (24, 20), (170, 50), (0, 0)), [controls_apply],
                      color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), size=22, extra=[controls_switch])
    note, keeper, show_note = saved_note(box)
    return labels + [display, controls, note], keeper, show_note


def settings():
    base = f"{MENU}/SettingMenu"
    box = base + "/Box"
    gfq = [toggle(f"{box}/Quality/{q}", q, rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Quality", [call("OnGraphicsChanged", i)])
           for i, q in enumerate(QUALITY)]
    cg = [toggle(f"{box}/Grading/{c}", c, rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Grading", [call("OnColorGChange", i)])
          for i, c in enumerate(["Off", "On"])]
    inv = [toggle(f"{box}/Invert/{c}", c, rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Invert", [call("OnInvertLook", i)])
           for i, c in enumerate(INVERT)]
    bots = [toggle(f"{box}/Bots/{c}", c, rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Bots", [call("OnBotDifficulty", i)])
            for i, c in enumerate(DIFFICULTY)]
    mini = [toggle(f"{box}/Minimap/{c}", c, rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Minimap", [call("OnMinimapRotate", i)])
            for i, c in enumerate(MINIMAP)]
    rows = SENSITIVITY_ROWS + [("SFX", "Effects volume", "SfxAndMusic", 1, 0, 1), ("MUSIC", "Music volume", "SfxAndMusic", 2, 0, 1)]
    extras, keeper, show_note = settings_extras(box, base)
    sliders = []
    for i, (name, caption, method, code, lo, hi) in enumerate(rows):
        sliders.append(label(name + " Label", caption, 20, rect((0, 0), (470, 90 + i * 62), (200, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"))
        sliders.append(slider(f"{box}/{name}", rect((0, 0), (670, 96 + i * 62), (240, 20), (0, 0)), lo, hi, lo, [call(method, code)]))
    kids = [label("Title", "<b>SETTINGS</b>", 40, rect((0.5, 0), (0, 14), (600, 50), (0.5, 0)), GOLD),
            label("Quality Label", "GRAPHICS QUALITY", 20, rect((0, 0), (40, 90), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Quality", [rect((0, 0), (40, 126), (420, 46), (0, 0)), {"type": "ToggleGroup"}], gfq),
            label("Grading Label", "COLOUR GRADING", 20, rect((0, 0), (40, 200), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Grading", [rect((0, 0), (40, 236), (220, 46), (0, 0)), {"type": "ToggleGroup"}], cg),
            label("Invert Label", "INVERT LOOK", 20, rect((0, 0), (40, 310), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Invert", [rect((0, 0), (40, 346), (220, 46), (0, 0)), {"type": "ToggleGroup"}], inv),
            label("Bots Label", "BOT DIFFICULTY", 20, rect((0, 0), (40, 420), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Bots", [rect((0, 0), (40, 456), (320, 46), (0, 0)), {"type": "ToggleGroup"}], bots),
            label("Minimap Label", "MINIMAP", 20, rect((0, 0), (470, 456), (200, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Minimap", [rect((0, 0), (670, 448), (208, 46), (0, 0)), {"type": "ToggleGroup"}], mini),
            *sliders,
            *extras,
            button(box + "/Save", "SAVE", rect((0.5, 1), (-150, -28), (260, 60), (0.5, 1)), [call("SaveSettings"), show_note]),
            button(box + "/Back", "BACK", rect((0.5, 1), (150, -28), (260, 60), (0.5, 1)), [call("OnClickSettingBack")],
                   color=(0.22, 0.25, 0.32), text_color=(1, 1, 1))]
    return ml.ui("SettingMenu", [ml.stretch(), ml.image((0.02, 0.03, 0.05), 0.94, raycast=True)], [
        ml.ui("Box", [rect((0.5, 0.5), (0, 0), (960, 640)), ml.image(PANEL, 1.0), keeper], kids),
        display_page(base, [call("SaveSettings")], box), controls_page(base, box)], active=False)


def loading():
    base = f"{MENU}/Loading"
    return ml.ui("Loading", [ml.stretch(), ml.image((0.02, 0.03, 0.05), 0.96, raycast=True)], [
        label("Title", "<b>DROPPING IN...</b>", 54, rect((0.5, 0.5), (0, -60), (800, 80)), GOLD),
        slider(base + "/Bar", rect((0.5, 0.5), (0, 30), (720, 28)), 0, 1, 0, None, interactable=False)], active=False)


def menu():
    fields = {
        "RewerdMsg": {"ref": f"{MENU}/RewerdMsg"}, "Main": {"ref": f"{MENU}/Main"}, "SettingMenu": {"ref": f"{MENU}/SettingMenu"},
        "Scene": {"ref": "Scene"}, "CamP1": {"ref": "CamP1"}, "CamP2": {"ref": "CamP2"},
        "CoinText": {"ref": f"{MENU}/Main/Profile/Coins", "component": "Text"},
        "LevelText": {"ref": f"{MENU}/Main/Profile/Level", "component": "Text"},
        "RankIcon": {"ref": f"{MENU}/Main/Profile/Badge", "component": "Image"},
        "LevelSprite": [{"asset": f"pictures/badges/level_{n}"} for n in range(1, 11)],
        "GFQ": [{"ref": f"{MENU}/SettingMenu/Box/Quality/{q}", "component": "Toggle"} for q in QUALITY],
        "ColorG": [{"ref": f"{MENU}/SettingMenu/Box/Grading/{c}", "component": "Toggle"} for c in ["Off", "On"]],
        "InvertLook": [{"ref": f"{MENU}/SettingMenu/Box/Invert/{c}", "component": "Toggle"} for c in INVERT],
        "BotDifficulty": [{"ref": f"{MENU}/SettingMenu/Box/Bots/{c}", "component": "Toggle"} for c in DIFFICULTY],
        "MinimapTurn": [{"ref": f"{MENU}/SettingMenu/Box/Minimap/{c}", "component": "Toggle"} for c in MINIMAP],
        "LoadingBar": {"ref": f"{MENU}/Loading/Bar", "component": "Slider"},
    }
    for _, field, *_ in CATEGORIES:
        fields[field] = {"ref": f"{MENU}/Wardrobe/{field}"}
    for name in ["CamV", "CamH", "AimV", "AimH", "SFX", "MUSIC"]:
        fields[name] = {"ref": f"{MENU}/SettingMenu/Box/{name}", "component": "Slider"}
    ads = {"name": "Ads", "components": [{"type": "adManager", "fields": {"loadBanner": True}}]}
    root = ml.ui(MENU, [{"type": "Canvas", "fields": {"ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5}},
                        {"type": "AudioSource", "fields": {"Clip": {"asset": "sounds/menu_click"}, "PlayOnAwake": False, "Spatial": 0}},
                        {"type": "MainMenu", "fields": fields}, {"type": "DisplayKeeper"}],
                 [ads, lobby(), wardrobe(), message(), settings(), loading()])
    # the play button's click is an effect: tagged so it follows the stored effects level
    return {"name": root.pop("name"), "tag": "Sound", **root}


# ---- the stage ----
def cloth_lists(model):
    def refs(folder, label_, n):
        return [{"ref": f"{model}/Outfit/{folder}/{label_} {i + 1}"} for i in range(n)]
    return {
        "Bags": refs("Bags", "Bag", 3), "Jackets": refs("Jackets", "Jacket", 6), "Pants": refs("Pants", "Pants", 6),
        "Shoes": refs("Shoes", "Shoes", 6), "Head": refs("Heads", "Head", 9),
        "HatsHelmet": refs("HatsHelmet", "Helmet", 3) + refs("HatsHelmet", "Hair", 6),
        "M_Head": {"ref": f"{model}/Body/M_Head"}, "M_Body": {"ref": f"{model}/Body/M_Body"},
        "M_Lags": {"ref": f"{model}/Body/M_Lags"}, "M_Foot": {"ref": f"{model}/Body/M_Foot"},
    }


def stage():
    model = "Scene/PlayerMenu/Humanoid"
    lit = lambda c: ml.material(c)
    kids = [
        ml.shape("Floor", "Box", (0, -0.05, 0), (30, 0.1, 30), (0.3, 0.32, 0.36), static=False),
        ml.shape("Podium", "Cylinder", (0, 0.08, 0), (2.2, 0.16, 2.2), (0.85, 0.65, 0.2), static=False, mat=lit((0.85, 0.65, 0.2))),
        ml.shape("Backdrop", "Box", (0, 3, 4), (16, 6, 0.3), (0.2, 0.24, 0.32), static=False),
        ml.shape("Crate A", "Box", (-2.6, 0.5, 1.8), (1, 1, 1), (0.63, 0.46, 0.26), static=False, rot=(0, 20, 0)),
        ml.shape("Crate B", "Box", (-2.2, 1.35, 1.9), (0.7, 0.7, 0.7), (0.55, 0.4, 0.22), static=False, rot=(0, -10, 0)),
        ml.shape("Barrel", "Cylinder", (2.8, 0.6, 2.2), (0.8, 1.2, 0.8), (0.25, 0.4, 0.3), static=False),
        ml.shape("Stripe", "Box", (0, 1.2, 3.8), (16, 0.25, 0.05), (1.0, 0.78, 0.22), static=False,
                 mat=ml.material((1.0, 0.78, 0.22), lit=False, emissive=1.0)),
        {"name": "PlayerMenu", "position": [0, 0.16, 0], "rotation": [0, 180, 0],
         "components": [{"type": "ClothManager", "fields": cloth_lists(model)}],
         "children": [{"prefab": "prefabs/humanoid", "name": "Humanoid"}]},
    ]
    return ml.group("Scene", children=kids)


def scene():
    env = ml.group("Environment", components=[{"type": "SceneEnvironment", "fields": {
        "AmbientColor": [0.55, 0.58, 0.66], "GroundAmbient": [0.3, 0.3, 0.32], "SkyColor": [0.12, 0.14, 0.2], "Fog": False}}], children=[
        ml.group("Sun", rot=(40, 150, 0), components=[{"type": "Light", "fields": {"Intensity": 1.1, "Color": [1.0, 0.96, 0.9]}}])])
    cam_p1 = (0, 1.45, -4.6)
    cam_p2 = (1.15, 1.35, -3.2)
    camera = {"name": "Main Camera", "tag": "MainCamera", "position": list(cam_p1), "rotation": [6, 0, 0], "components": [
        {"type": "Camera", "fields": {"FieldOfView": 50, "NearClip": 0.1, "FarClip": 200, "ClearColor": [0.12, 0.14, 0.2, 1]}},
        {"type": "AudioListener"}, {"type": "ColorCorrectionCurves"}]}
    music = {"name": "Musics", "tag": "Music", "components": [{"type": "AudioSource", "fields": {
        "Clip": {"asset": "sounds/music_menu"}, "Loop": True, "PlayOnAwake": True, "Volume": 0.5, "Spatial": 0}}]}
    objects = [
        env,
        {"name": "PlayerData", "components": [{"type": "SavePlayerData"}]},
        camera,
        {"name": "CamP1", "position": list(cam_p1)},
        {"name": "CamP2", "position": list(cam_p2)},
        stage(),
        music,
        {"name": "Sound Levels", "components": [{"type": "SoundManager"}]},
        menu(),
    ]
    return {"objects": objects}


def main():
    out = os.path.join(ROOT, "content", "scenes", "menu.json")
    lines = ["// The menu of build position 1. Made by tools/menu/make_menu.py; edit the generator, not this file.", '{"objects": [']
    objs = scene()["objects"]
    for i, o in enumerate(objs):
        ml.dump(o, 1, lines)
        if i < len(objs) - 1:
            lines[-1] += ","
    lines.append("]}")
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"wrote {out}: {len(lines)} lines")


if __name__ == "__main__":
    main()
