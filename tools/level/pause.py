"""The level's pause menu, added by make_level.py after the heads-up display: the PauseMenu with its panel (resume, settings
with save, exit to the startup scene), and the pause button on the on-screen controls canvas, or on a small canvas of its
own when the level has none.
Esc is bound to "Pause" on the desktop; the button is for the pointer.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.dirname(os.path.abspath(__file__))), "menu"))
import make_menu as mm  # noqa: E402  the menu's widget helpers, so both settings panels look alike

ROOT_NAME = "PauseMenu"
CONTROLS_RIG = "TCR-FPP-Rig"


def _call(method, arg=None):
    return mm.call(method, arg, target=ROOT_NAME, component="PauseMenu")


def _find(objects, name):
    for o in objects:
        if o.get("name") == name:
            return o
    return None


def _controls(objects):
    """The on-screen controls canvas and its path: under the controls rig, else at the top; (None, None) when there is none."""
    rig = _find(objects, CONTROLS_RIG)
    canvas = _find(rig.get("children", []), "TCR-Canvas") if rig is not None else None
    if canvas is not None:
        return canvas, CONTROLS_RIG + "/TCR-Canvas"
    canvas = _find(objects, "TCR-Canvas")
    return (canvas, "TCR-Canvas") if canvas is not None else (None, None)


def _pause_button(ml, parent_path):
    path = parent_path + "/Pause Button"
    return ml.ui("Pause Button", [mm.rect((0, 0), (352, 24), (60, 60), (0, 0)),
                                  {"type": "Image", "fields": {"Sprite": {"asset": "pictures/buttons/pause"}, "Color": [1, 1, 1, 0.9],
                                                               "RaycastTarget": True}},
                                  {"type": "TouchButton", "fields": {"ButtonName": "Pause"}}])


def _settings(ml, base):
    box = base
    gfq = [mm.toggle(f"{box}/Quality/{q}", q, mm.rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Quality", [_call("OnGraphicsChanged", i)])
           for i, q in enumerate(mm.QUALITY)]
    cg = [mm.toggle(f"{box}/Grading/{c}", c, mm.rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Grading", [_call("OnColorGChange", i)])
          for i, c in enumerate(["Off", "On"])]
    inv = [mm.toggle(f"{box}/Invert/{c}", c, mm.rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Invert", [_call("OnInvertLook", i)])
           for i, c in enumerate(mm.INVERT)]
    bots = [mm.toggle(f"{box}/Bots/{c}", c, mm.rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Bots", [_call("OnBotDifficulty", i)])
            for i, c in enumerate(mm.DIFFICULTY)]
    mini = [mm.toggle(f"{box}/Minimap/{c}", c, mm.rect((0, 0), (i * 104, 0), (98, 46), (0, 0)), box + "/Minimap", [_call("OnMinimapRotate", i)])
            for i, c in enumerate(mm.MINIMAP)]
    rows = mm.SENSITIVITY_ROWS + [("SFX", "Effects volume", "SfxAndMusic", 1, 0, 1), ("MUSIC", "Music volume", "SfxAndMusic", 2, 0, 1)]
    kids = [mm.label("Title", "<b>SETTINGS</b>", 40, mm.rect((0.5, 0), (0, 14), (600, 50), (0.5, 0)), mm.GOLD),
            mm.label("Quality Label", "GRAPHICS QUALITY", 20, mm.rect((0, 0), (40, 90), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Quality", [mm.rect((0, 0), (40, 126), (420, 46), (0, 0)), {"type": "ToggleGroup"}], gfq),
            mm.label("Grading Label", "COLOUR GRADING", 20, mm.rect((0, 0), (40, 200), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Grading", [mm.rect((0, 0), (40, 236), (220, 46), (0, 0)), {"type": "ToggleGroup"}], cg),
            mm.label("Invert Label", "INVERT LOOK", 20, mm.rect((0, 0), (40, 310), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Invert", [mm.rect((0, 0), (40, 346), (220, 46), (0, 0)), {"type": "ToggleGroup"}], inv),
            mm.label("Bots Label", "BOT DIFFICULTY", 20, mm.rect((0, 0), (40, 420), (400, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Bots", [mm.rect((0, 0), (40, 456), (320, 46), (0, 0)), {"type": "ToggleGroup"}], bots),
            mm.label("Minimap Label", "MINIMAP", 20, mm.rect((0, 0), (470, 456), (200, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"),
            ml.ui("Minimap", [mm.rect((0, 0), (670, 448), (208, 46), (0, 0)), {"type": "ToggleGroup"}], mini)]
    for i, (name, caption, method, code, lo, hi) in enumerate(rows):
        kids.append(mm.label(name + " Label", caption, 20, mm.rect((0, 0), (470, 90 + i * 62), (200, 30), (0, 0)), (0.9, 0.9, 0.9), "MiddleLeft"))
        kids.append(mm.slider(f"{box}/{name}", mm.rect((0, 0), (670, 96 + i * 62), (240, 20), (0, 0)), lo, hi, lo, [_call(method, code)]))
    return kids, rows


def panel(ml):
    base = f"{ROOT_NAME}/Panel"
    buttons = f"{base}/Buttons"
    settings = f"{base}/Settings"
    open_switch, open_apply = mm.switch(buttons + "/Settings", hide=[buttons], show=[settings])
    back_switch, back_apply = mm.switch(settings + "/Back", hide=[settings], show=[buttons])
    controls_switch, controls_apply = mm.switch(buttons + "/Controls", hide=[buttons], show=[f"{base}/Controls"])
    menu = ml.ui("Buttons", [mm.rect((0.5, 0.5), (0, 0), (420, 510)), ml.image(mm.PANEL, 1.0)], [
        mm.label("Title", "<b>PAUSED</b>", 48, mm.rect((0.5, 0), (0, 20), (400, 70), (0.5, 0)), mm.GOLD),
        mm.button(buttons + "/Resume", "RESUME", mm.rect((0.5, 0), (0, 120), (300, 70), (0.5, 0)), [_call("OnResume")], size=30),
        mm.button(buttons + "/Settings", "SETTINGS", mm.rect((0.5, 0), (0, 210), (300, 70), (0.5, 0)), [open_apply, _call("LoadSettingsValues")],
                  color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), size=28, extra=[open_switch]),
        mm.button(buttons + "/Controls", "CONTROLS", mm.rect((0.5, 0), (0, 300), (300, 70), (0.5, 0)), [controls_apply],
                  color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), size=28, extra=[controls_switch]),
        mm.button(buttons + "/Exit", "EXIT TO LOBBY", mm.rect((0.5, 0), (0, 390), (300, 70), (0.5, 0)), [_call("OnExit")],
                  color=(0.75, 0.25, 0.2), text_color=(1, 1, 1), size=26)])
    kids, rows = _settings(ml, settings)
    extras, keeper, show_note = mm.settings_extras(settings, base)
    kids += extras
    kids.append(mm.button(settings + "/Save", "SAVE", mm.rect((0.5, 1), (-150, -28), (260, 60), (0.5, 1)), [_call("OnSave"), show_note]))
    kids.append(mm.button(settings + "/Back", "BACK", mm.rect((0.5, 1), (150, -28), (260, 60), (0.5, 1)), [back_apply],
                          color=(0.22, 0.25, 0.32), text_color=(1, 1, 1), extra=[back_switch]))
    box = ml.ui("Settings", [mm.rect((0.5, 0.5), (0, 0), (960, 640)), ml.image(mm.PANEL, 1.0), keeper], kids, active=False)
    display = mm.display_page(base, [_call("OnSave")], settings)
    controls = mm.controls_page(base, buttons)
    return ml.ui("Panel", [ml.stretch(), ml.image((0.02, 0.03, 0.05), 0.7, raycast=True)], [menu, box, display, controls], active=False), rows


def apply(objects, ml):
    """Adds the pause menu at the end of the scene, drawn above the heads-up display."""
    fields = {"thisObject": {"ref": f"{ROOT_NAME}/Panel"}, "settingsPanel": {"ref": f"{ROOT_NAME}/Panel/Settings"},
              "buttonsPanel": {"ref": f"{ROOT_NAME}/Panel/Buttons"}}
    controls, path = _controls(objects)
    if controls is not None:
        # pausing hides the whole controls canvas, the pause button with it
        controls.setdefault("children", []).append(_pause_button(ml, path))
        fields["PlayerControls"] = {"ref": path}
    else:
        holder = ml.ui("Pause Controls", [{"type": "Canvas", "fields": {"ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5, "SortOrder": 5}}],
                       [_pause_button(ml, "Pause Controls")])
        objects.append(holder)
        fields["PlayerControls"] = {"ref": "Pause Controls"}
    body, rows = panel(ml)
    settings = f"{ROOT_NAME}/Panel/Settings"
    for name, *_ in rows:
        fields[name] = {"ref": f"{settings}/{name}", "component": "Slider"}
    fields["GFQ"] = [{"ref": f"{settings}/Quality/{q}", "component": "Toggle"} for q in mm.QUALITY]
    fields["ColorG"] = [{"ref": f"{settings}/Grading/{c}", "component": "Toggle"} for c in ["Off", "On"]]
    fields["InvertLook"] = [{"ref": f"{settings}/Invert/{c}", "component": "Toggle"} for c in mm.INVERT]
    fields["BotDifficulty"] = [{"ref": f"{settings}/Bots/{c}", "component": "Toggle"} for c in mm.DIFFICULTY]
    fields["MinimapTurn"] = [{"ref": f"{settings}/Minimap/{c}", "component": "Toggle"} for c in mm.MINIMAP]
    camera = _find(objects, "Main Camera")
    if camera is not None and not any(c.get("type") == "ColorCorrectionCurves" for c in camera.get("components", [])):
        camera.setdefault("components", []).append({"type": "ColorCorrectionCurves"})  # the grade the settings switch
    objects.append(ml.ui(ROOT_NAME, [{"type": "Canvas", "fields": {"ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5, "SortOrder": 10}},
                                     {"type": "PauseMenu", "fields": fields}, {"type": "DisplayKeeper"}], [body]))


OVERLAYS = ["KillFeed", "EnemyWarning"]


def hide_overlays(objects):
    """Lets the pause fade the HUD's in-match overlays: run after the bots have added their warning."""
    menu = _find(objects, ROOT_NAME)
    hud = _find(objects, "ScreenHUD")
    if menu is None or hud is None:
        return
    refs = []
    for child in hud.get("children", []):
        if child.get("name") not in OVERLAYS:
            continue
        if not any(c.get("type") == "CanvasGroup" for c in child["components"]):
            child["components"].append({"type": "CanvasGroup"})
        refs.append({"ref": "ScreenHUD/" + child["name"], "component": "CanvasGroup"})
    pause = next(c for c in menu["components"] if c.get("type") == "PauseMenu")
    pause["fields"]["Overlays"] = refs
