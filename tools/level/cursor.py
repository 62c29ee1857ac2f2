"""The match's cursor capture, added by make_level.py: the mouse looks around during play and is freed for the
pause menu, the result panels and full-screen adverts, and while Alt is held."""


def apply(objects, ml):
    panels = [{"ref": "ScreenHUD/Won"}, {"ref": "ScreenHUD/Lost"}, {"ref": "PauseMenu/Panel"}]
    objects.append({"name": "Cursor Capture", "components": [{"type": "CursorCapture", "fields": {"pointerPanels": panels}}]})
