"""Practice pieces shared by the level generators: the HUD's hint panel and course time, hint zones, and a training
yard of floor switches whose waves raise practice targets (minions, then a boss) on a timed course.

Everything takes `ml`, make_level or a plan over it, for its shape and widget helpers.
"""

HINT_PANEL = "ScreenHUD/Hint"
COURSE_TIME = "ScreenHUD/Course Time"

PAD = (0.2, 0.75, 0.35)
PAD_START = (0.2, 0.55, 0.95)
PAD_END = (0.95, 0.7, 0.15)
BOARD = (0.93, 0.9, 0.82)
RING = (0.85, 0.15, 0.12)
BOSS_BOARD = (0.85, 0.2, 0.15)
POST = (0.35, 0.36, 0.38)


def hud(objects, ml):
    """The shared hint panel under the zone's countdown and the course time at the top right, both hidden."""
    hud_ = next(o for o in objects if o.get("name") == "ScreenHUD")
    kids = hud_["children"]
    if any(k.get("name") == "Hint" for k in kids):
        return
    kids.append(ml.ui("Hint", [ml.rect((0.5, 0), (0, 150), (680, 76), (0.5, 0)), ml.image((0.04, 0.06, 0.1), 0.78)], [
        ml.ui("Text", [ml.rect((0.5, 0.5), (0, 0), (650, 70)), ml.text("", 22, (1, 0.95, 0.8), "MiddleCenter", True)])], active=False))
    kids.append(ml.ui("Course Time", [ml.rect((1, 0), (-24, 104), (340, 40), (1, 0)), ml.text("", 26, (1.0, 0.85, 0.2), "MiddleRight")]))


def timer(ml):
    """The object named "Timer" that the switches find: the course clock, shown on the HUD."""
    return {"name": "Timer", "components": [{"type": "CourseTimer", "fields": {"timeText": {"ref": COURSE_TIME, "component": "Text"}}}]}


def hint(ml, name, x, z, message, size=(5.0, 3.0, 5.0), y=0.0):
    """A hint zone: a trigger box the player walks into, on the layer that shots and probes skip."""
    w, h, d = size
    return {"name": name, "layer": "Ignore Raycast", "position": ml.r3((x, y, z)), "components": [
        {"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": ml.r3((w, h, d)), "Center": ml.r3((0, h / 2, 0))}},
        {"type": "HintManagement", "fields": {"message": message, "InfoUI": {"ref": HINT_PANEL}}}]}


def hints(ml, name, spots):
    """Hint zones from (name, x, z, message) rows, under one group."""
    return ml.group(name, children=[hint(ml, n, x, z, m) for n, x, z, m in spots])


def target(ml, name, x, z, yaw, boss=False, y=0.0):
    """A practice target on a hinge: the box that shots hit on the root, the board that tips on its child."""
    size = (1.3, 2.2, 0.25) if boss else (0.9, 1.7, 0.2)
    w, h, d = size
    board = BOSS_BOARD if boss else BOARD
    parts = [ml.shape("Post", "Box", (0, h / 2 - 0.2, -0.05), (0.12, h - 0.4, 0.1), POST, static=False),
             ml.shape("Face", "Box", (0, h - w / 2 - 0.1, 0), (w, w, d * 0.6), board, static=False),
             ml.shape("Ring", "Cylinder", (0, h - w / 2 - 0.1, d * 0.32), (w * 0.55, 0.02, w * 0.55), RING, rot=(90, 0, 0), static=False),
             ml.shape("Eye", "Cylinder", (0, h - w / 2 - 0.1, d * 0.34), (w * 0.2, 0.02, w * 0.2), (1, 1, 1), rot=(90, 0, 0), static=False)]
    fields = {"boss": boss, "maxHealth": 150 if boss else 10}
    return {"name": name, "tag": "Enemy", "position": ml.r3((x, y, z)), "rotation": ml.r3((0, yaw, 0)), "components": [
        {"type": "BoxCollider", "fields": {"Size": ml.r3(size), "Center": ml.r3((0, h / 2, 0))}},
        {"type": "PracticeTarget", "fields": fields}],
        "children": [{"name": "Hinge", "children": parts}]}


def switch(ml, name, x, z, color, fields):
    """A floor switch: a flat pad whose trigger reaches up to the player's waist."""
    pad = ml.shape(name, "Cylinder", (x, 0.06, z), (2.2, 0.12, 2.2), color, static=False,
                   mat=ml.material(color, emissive=0.35))
    pad["components"] += [{"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": [0.8, 10, 0.8], "Center": [0, 5, 0]}},
                          {"type": "InteractiveSwitch", "fields": fields}]
    return pad


def yard(ml, path, origin, waves, end_offset, sound=None):
    """A timed course: one switch per wave, in order, then the course end.

    `waves` lists (switch offset, [(target offset, yaw, boss)]) with offsets (dx, dz) from `origin`; the first switch
    starts the clock and is the only one shown at the start; each reveals the next; the last shown is the course end.
    `path` is the scene path of the group this yard is put under.
    """
    ox, oz = origin
    kids = []
    n_waves = len(waves)
    target_n = 0
    for w, ((sx, sz), targets) in enumerate(waves):
        refs = []
        for (tx, tz), yaw, boss in targets:
            target_n += 1
            tname = f"Target {w + 1}-{'Boss' if boss else target_n}"
            kids.append(target(ml, tname, ox + tx, oz + tz, yaw, boss))
            refs.append({"ref": f"{path}/{tname}", "component": "PracticeTarget"})
        nxt = f"{path}/Switch {w + 2}" if w + 1 < n_waves else f"{path}/Course End"
        fields = {"targets": refs, "startVisible": w == 0, "timeTrial": w == 0,
                  "nextStage": {"ref": nxt, "component": "InteractiveSwitch"}}
        if sound:
            fields["activateSound"] = {"asset": sound}
        kids.append(switch(ml, f"Switch {w + 1}", ox + sx, oz + sz, PAD_START if w == 0 else PAD, fields))
    ex, ez = end_offset
    end = {"levelEnd": True, "startVisible": False}
    if sound:
        end["activateSound"] = {"asset": sound}
    kids.append(switch(ml, "Course End", ox + ex, oz + ez, PAD_END, end))
    return kids
