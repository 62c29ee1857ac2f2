"""The gun names, muzzle points and rig bones the content toolkit is built from (tools/manifest.json), for the generators."""
import json, os

with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "manifest.json"), encoding="utf-8") as _f:
    _DATA = json.load(_f)

GUNS = [g["name"] for g in _DATA["guns"]]
MUZZLE = {g["name"]: g["muzzle"] for g in _DATA["guns"]}
# (bone, parent or None, offset from the parent), parents first
BONES = [(b, parent, offset) for b, parent, offset in _DATA["bones"]]


def below(bone):
    """The bone and every bone under it, in manifest order."""
    inside = {bone}
    for b, parent, _ in BONES:
        if parent in inside:
            inside.add(b)
    return [b for b, _, _ in BONES if b in inside]


def path(bone):
    """The bone's path from the rig's root, as object references name it: "Hips/Spine/Chest"."""
    parents = {b: parent for b, parent, _ in BONES}
    steps = [bone]
    while parents[steps[-1]] is not None:
        steps.append(parents[steps[-1]])
    return "/".join(reversed(steps))
