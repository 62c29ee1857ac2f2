#!/usr/bin/env python3
"""Writes the humanoid clips and the player, bot and showroom controllers to content/animation/.

Run from the repository root: python3 tools/gen_animation.py
Keys are [seconds, x, y, z] Euler degrees as offsets from the rest pose (arms and legs hang straight down):
negative x swings a limb forward, positive x bends a knee back; on the left arm negative z lifts it out to the side.
The clips idle, walk, run, aim, heal and dead were written by hand and are left alone."""
import json, os

import manifest  # the rig's bones, shared with the content toolkit

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "animation")
CLIPS = {}

def clip(name, length, loop, rotations, positions=None, curves=None, events=None):
    c = {"length": length, "loop": loop, "rotations": rotations}
    if positions: c["positions"] = positions
    if curves: c["curves"] = curves
    if events: c["events"] = events
    CLIPS[name] = c

def k(*keys):
    return [list(x) for x in keys]

# ---- locomotion extras ----
clip("sprint", 0.5, True, {
    "LeftUpperLeg": k((0, -60, 0, 0), (0.25, 45, 0, 0), (0.5, -60, 0, 0)),
    "RightUpperLeg": k((0, 45, 0, 0), (0.25, -60, 0, 0), (0.5, 45, 0, 0)),
    "LeftLowerLeg": k((0, 20, 0, 0), (0.25, 20, 0, 0), (0.4, 100, 0, 0), (0.5, 20, 0, 0)),
    "RightLowerLeg": k((0, 20, 0, 0), (0.15, 100, 0, 0), (0.25, 20, 0, 0), (0.5, 20, 0, 0)),
    "LeftUpperArm": k((0, 55, 0, -8), (0.25, -55, 0, -8), (0.5, 55, 0, -8)),
    "RightUpperArm": k((0, -55, 0, 8), (0.25, 55, 0, 8), (0.5, -55, 0, 8)),
    "LeftLowerArm": k((0, -80, 0, 0), (0.5, -80, 0, 0)),
    "RightLowerArm": k((0, -80, 0, 0), (0.5, -80, 0, 0)),
    "Spine": k((0, 15, 8, 0), (0.25, 15, -8, 0), (0.5, 15, 8, 0)),
}, {"Hips": k((0, 0, -0.03, 0), (0.125, 0, 0.06, 0), (0.25, 0, -0.03, 0), (0.375, 0, 0.06, 0), (0.5, 0, -0.03, 0))})

CROUCH = {"Hips": (0, 10, 0, 0), "Spine": (0, 15, 0, 0), "LeftUpperLeg": (0, -80, 0, -4), "RightUpperLeg": (0, -80, 0, 4),
          "LeftLowerLeg": (0, 115, 0, 0), "RightLowerLeg": (0, 115, 0, 0), "LeftFoot": (0, -35, 0, 0), "RightFoot": (0, -35, 0, 0),
          "LeftUpperArm": (0, -20, 0, -8), "RightUpperArm": (0, -20, 0, 8), "LeftLowerArm": (0, -40, 0, 0), "RightLowerArm": (0, -40, 0, 0)}
clip("crouch_idle", 2.0, True, {b: k(v, (2.0,) + v[1:]) for b, v in CROUCH.items()} | {
    "Chest": k((0, 0, 0, 0), (1, 3, 0, 0), (2, 0, 0, 0))}, {"Hips": k((0, 0, -0.42, 0.05), (2, 0, -0.42, 0.05))})
clip("crouch_walk", 1.0, True, {b: k(v, (1.0,) + v[1:]) for b, v in CROUCH.items() if "Leg" not in b} | {
    "LeftUpperLeg": k((0, -95, 0, -4), (0.5, -60, 0, -4), (1, -95, 0, -4)),
    "RightUpperLeg": k((0, -60, 0, 4), (0.5, -95, 0, 4), (1, -60, 0, 4)),
    "LeftLowerLeg": k((0, 110, 0, 0), (0.25, 125, 0, 0), (0.5, 100, 0, 0), (1, 110, 0, 0)),
    "RightLowerLeg": k((0, 100, 0, 0), (0.5, 110, 0, 0), (0.75, 125, 0, 0), (1, 100, 0, 0)),
}, {"Hips": k((0, 0, -0.4, 0.05), (0.25, 0, -0.37, 0.05), (0.5, 0, -0.4, 0.05), (0.75, 0, -0.37, 0.05), (1, 0, -0.4, 0.05))})

clip("jump", 0.9, False, {
    "LeftUpperLeg": k((0, -30, 0, 0), (0.2, 5, 0, 0), (0.45, -60, 0, 0), (0.75, -20, 0, 0), (0.9, -30, 0, 0)),
    "RightUpperLeg": k((0, -30, 0, 0), (0.2, 10, 0, 0), (0.45, -40, 0, 0), (0.75, -20, 0, 0), (0.9, -30, 0, 0)),
    "LeftLowerLeg": k((0, 50, 0, 0), (0.2, 5, 0, 0), (0.45, 90, 0, 0), (0.75, 30, 0, 0), (0.9, 50, 0, 0)),
    "RightLowerLeg": k((0, 50, 0, 0), (0.2, 5, 0, 0), (0.45, 70, 0, 0), (0.75, 30, 0, 0), (0.9, 50, 0, 0)),
    "LeftUpperArm": k((0, 30, 0, -10), (0.2, -60, 0, -25), (0.45, -40, 0, -35), (0.9, 20, 0, -10)),
    "RightUpperArm": k((0, 30, 0, 10), (0.2, -60, 0, 25), (0.45, -40, 0, 35), (0.9, 20, 0, 10)),
    "Spine": k((0, 20, 0, 0), (0.2, -5, 0, 0), (0.45, 10, 0, 0), (0.9, 15, 0, 0)),
}, {"Hips": k((0, 0, -0.18, 0), (0.2, 0, 0, 0), (0.75, 0, -0.05, 0), (0.9, 0, -0.15, 0))})

# ---- climbs: hands up onto the top, body over it; "pos" runs the climb path from 0 past 1 ----
def climb_clip(n, length, reach, tuck):
    L = length
    clip(f"climb_{n}", L, False, {
        "LeftUpperArm": k((0, 0, 0, 0), (0.25 * L, -reach, 0, -10), (0.55 * L, -40, 0, -15), (0.8 * L, 10, 0, -10), (L, 0, 0, 0)),
        "RightUpperArm": k((0, 0, 0, 0), (0.25 * L, -reach, 0, 10), (0.55 * L, -40, 0, 15), (0.8 * L, 10, 0, 10), (L, 0, 0, 0)),
        "LeftLowerArm": k((0, 0, 0, 0), (0.25 * L, -20, 0, 0), (0.55 * L, -10, 0, 0), (L, 0, 0, 0)),
        "RightLowerArm": k((0, 0, 0, 0), (0.25 * L, -20, 0, 0), (0.55 * L, -10, 0, 0), (L, 0, 0, 0)),
        "Spine": k((0, 0, 0, 0), (0.3 * L, 25, 0, 0), (0.6 * L, 35, 0, 0), (L, 0, 0, 0)),
        "LeftUpperLeg": k((0, 0, 0, 0), (0.3 * L, -tuck, 0, 0), (0.6 * L, -tuck * 0.6, 0, 0), (0.85 * L, -30, 0, 0), (L, 0, 0, 0)),
        "RightUpperLeg": k((0, 0, 0, 0), (0.35 * L, -tuck * 0.7, 0, 0), (0.6 * L, -tuck, 0, 0), (0.85 * L, 10, 0, 0), (L, 0, 0, 0)),
        "LeftLowerLeg": k((0, 0, 0, 0), (0.3 * L, tuck * 1.2, 0, 0), (0.6 * L, tuck * 0.8, 0, 0), (L, 0, 0, 0)),
        "RightLowerLeg": k((0, 0, 0, 0), (0.35 * L, tuck, 0, 0), (0.6 * L, tuck * 1.2, 0, 0), (0.85 * L, 20, 0, 0), (L, 0, 0, 0)),
    }, curves={"pos": k((0, 0), (0.9 * L, 1.0), (L, 1.05))},
       events=[{"time": 0, "function": "climb", "int": n}, {"time": 0.98, "function": "finish", "int": n}])
climb_clip(1, 1.0, 70, 70)
climb_clip(2, 1.3, 120, 90)
climb_clip(3, 1.8, 170, 110)

# ---- upper body: holding, shooting and reloading ----
RIFLE = {"RightUpperArm": (-25, 0, 12), "RightLowerArm": (-75, 0, 0), "LeftUpperArm": (-55, 35, -5), "LeftLowerArm": (-45, 0, 0), "Chest": (0, 12, 0)}
PISTOL = {"RightUpperArm": (-20, 0, 8), "RightLowerArm": (-55, 0, 0), "LeftUpperArm": (-20, 25, -5), "LeftLowerArm": (-55, 0, 0), "Chest": (0, 5, 0)}
def hold(name, pose, breathe=2):
    clip(name, 2.0, True, {b: k((0,) + v, (1.0, v[0] - breathe * (b == "Chest"), v[1], v[2]), (2.0,) + v) for b, v in pose.items()})
hold("rifle_hold", RIFLE)
hold("pistol_hold", PISTOL)
clip("shoot", 0.25, True, {
    "RightUpperArm": k((0, -80, 0, 0), (0.05, -88, 0, 0), (0.25, -80, 0, 0)),
    "RightLowerArm": k((0, -20, 0, 0), (0.05, -28, 0, 0), (0.25, -20, 0, 0)),
    "LeftUpperArm": k((0, -80, 30, 0), (0.05, -86, 30, 0), (0.25, -80, 30, 0)),
    "LeftLowerArm": k((0, -30, 0, 0), (0.25, -30, 0, 0)),
    "Chest": k((0, 0, 10, 0), (0.05, -5, 10, 0), (0.25, 0, 10, 0)),
    "Head": k((0, 0, 0, 0), (0.05, -3, 0, 0), (0.25, 0, 0, 0)),
})
R = RIFLE
clip("reload", 1.6, False, {
    "RightUpperArm": k((0,) + R["RightUpperArm"], (0.3, -15, 0, 12), (1.0, -35, 0, 12), (1.2, -30, 0, 20), (1.6,) + R["RightUpperArm"]),
    "RightLowerArm": k((0,) + R["RightLowerArm"], (0.3, -60, 0, 0), (1.0, -75, 0, 0), (1.2, -110, 0, 0), (1.6,) + R["RightLowerArm"]),
    "LeftUpperArm": k((0,) + R["LeftUpperArm"], (0.35, -10, 20, -10), (0.6, -5, 15, -10), (0.9, -45, 30, -5), (1.6,) + R["LeftUpperArm"]),
    "LeftLowerArm": k((0,) + R["LeftLowerArm"], (0.35, -80, 0, 0), (0.6, -95, 0, 0), (0.9, -70, 0, 0), (1.6,) + R["LeftLowerArm"]),
    "Chest": k((0, 0, 12, 0), (0.4, 8, 20, 0), (1.0, 4, 15, 0), (1.6, 0, 12, 0)),
    "Head": k((0, 0, 0, 0), (0.4, 20, 10, 0), (1.0, 10, 0, 0), (1.6, 0, 0, 0)),
}, events=[{"time": 0.95, "function": "EndReloadWeapon"}])
clip("cover", 2.0, True, {
    "Spine": k((0, 20, 0, 0), (2, 20, 0, 0)), "Chest": k((0, 10, 0, 0), (1, 12, 0, 0), (2, 10, 0, 0)), "Head": k((0, -20, 0, 0), (2, -20, 0, 0))})

# ---- deaths: 1 falls back (shot from the front), 2 falls forward ----
clip("die_1", 1.2, False, {
    "Hips": k((0, 0, 0, 0), (0.3, -20, 0, 0), (0.9, -88, 0, 0), (1.2, -85, 0, 0)),
    "Spine": k((0, 0, 0, 0), (0.3, -15, 0, 0), (0.9, 0, 0, 0)),
    "Head": k((0, 0, 0, 0), (0.3, -30, 0, 0), (1.0, -10, 20, 0)),
    "LeftUpperArm": k((0, 0, 0, 0), (0.4, -60, 0, -60), (1.0, 0, 0, -80)),
    "RightUpperArm": k((0, 0, 0, 0), (0.4, -60, 0, 60), (1.0, 10, 0, 95)),
    "LeftUpperLeg": k((0, 0, 0, 0), (0.3, -20, 0, 0), (1.0, 10, 0, -8)),
    "RightUpperLeg": k((0, 0, 0, 0), (0.3, 10, 0, 0), (1.0, 0, 0, 12)),
    "LeftLowerLeg": k((0, 0, 0, 0), (0.3, 40, 0, 0), (1.0, 10, 0, 0)),
}, {"Hips": k((0, 0, 0, 0), (0.3, 0, -0.1, -0.1), (0.9, 0, -0.82, -0.3), (1.2, 0, -0.8, -0.3))})
clip("die_2", 1.3, False, {
    "Hips": k((0, 0, 0, 0), (0.35, 10, 0, 0), (1.0, 85, 0, 0), (1.3, 82, 0, 0)),
    "Spine": k((0, 0, 0, 0), (0.35, 25, 0, 0), (1.0, 5, 0, 0)),
    "Head": k((0, 0, 0, 0), (0.5, 20, 0, 0), (1.1, -20, -30, 0)),
    "LeftUpperArm": k((0, 0, 0, 0), (0.5, -120, 0, -20), (1.1, -160, 0, -30)),
    "RightUpperArm": k((0, 0, 0, 0), (0.5, -100, 0, 20), (1.1, -150, 0, 40)),
    "LeftLowerArm": k((0, 0, 0, 0), (0.5, -40, 0, 0), (1.1, -20, 0, 0)),
    "RightLowerArm": k((0, 0, 0, 0), (0.5, -40, 0, 0), (1.1, -60, 0, 0)),
    "LeftUpperLeg": k((0, 0, 0, 0), (0.35, -40, 0, 0), (1.0, -5, 0, 0)),
    "RightUpperLeg": k((0, 0, 0, 0), (0.35, -20, 0, 0), (1.0, 0, 0, 5)),
    "LeftLowerLeg": k((0, 0, 0, 0), (0.35, 80, 0, 0), (1.0, 20, 0, 0)),
    "RightLowerLeg": k((0, 0, 0, 0), (0.35, 60, 0, 0), (1.0, 10, 0, 0)),
}, {"Hips": k((0, 0, 0, 0), (0.35, 0, -0.35, 0.1), (1.0, 0, -0.85, 0.35), (1.3, 0, -0.82, 0.35))})

# ---- the bots' moods ----
clip("dance", 1.6, True, {
    "Hips": k((0, 0, -15, 0), (0.4, 0, 0, 6), (0.8, 0, 15, 0), (1.2, 0, 0, -6), (1.6, 0, -15, 0)),
    "Spine": k((0, 0, 0, 10), (0.4, 0, 0, 0), (0.8, 0, 0, -10), (1.2, 0, 0, 0), (1.6, 0, 0, 10)),
    "Head": k((0, 10, 0, 0), (0.2, -5, 0, 0), (0.4, 10, 0, 0), (0.6, -5, 0, 0), (0.8, 10, 0, 0), (1.0, -5, 0, 0), (1.2, 10, 0, 0), (1.4, -5, 0, 0), (1.6, 10, 0, 0)),
    "LeftUpperArm": k((0, -160, 0, -20), (0.4, -90, 0, -60), (0.8, -30, 0, -20), (1.2, -90, 0, -60), (1.6, -160, 0, -20)),
    "RightUpperArm": k((0, -30, 0, 20), (0.4, -90, 0, 60), (0.8, -160, 0, 20), (1.2, -90, 0, 60), (1.6, -30, 0, 20)),
    "LeftLowerArm": k((0, -30, 0, 0), (0.8, -90, 0, 0), (1.6, -30, 0, 0)),
    "RightLowerArm": k((0, -90, 0, 0), (0.8, -30, 0, 0), (1.6, -90, 0, 0)),
    "LeftUpperLeg": k((0, -10, 0, -5), (0.4, -30, 0, -5), (0.8, -10, 0, -5), (1.6, -10, 0, -5)),
    "LeftLowerLeg": k((0, 10, 0, 0), (0.4, 50, 0, 0), (0.8, 10, 0, 0), (1.6, 10, 0, 0)),
    "RightUpperLeg": k((0, -10, 0, 5), (0.8, -10, 0, 5), (1.2, -30, 0, 5), (1.6, -10, 0, 5)),
    "RightLowerLeg": k((0, 10, 0, 0), (0.8, 10, 0, 0), (1.2, 50, 0, 0), (1.6, 10, 0, 0)),
}, {"Hips": k((0, 0, 0, 0), (0.2, 0, -0.06, 0), (0.4, 0, 0, 0), (0.6, 0, -0.06, 0), (0.8, 0, 0, 0), (1.0, 0, -0.06, 0), (1.2, 0, 0, 0), (1.4, 0, -0.06, 0), (1.6, 0, 0, 0))})
clip("look_around", 3.0, False, {
    "Head": k((0, 0, 0, 0), (0.6, 5, 55, 0), (1.3, 5, 55, 0), (2.0, 0, -55, 0), (2.6, 0, -55, 0), (3.0, 0, 0, 0)),
    "Chest": k((0, 0, 0, 0), (0.7, 0, 20, 0), (1.3, 0, 20, 0), (2.1, 0, -20, 0), (2.6, 0, -20, 0), (3.0, 0, 0, 0)),
    "RightUpperArm": k((0, 0, 0, 0), (0.6, -30, 0, 10), (2.5, -30, 0, 10), (3.0, 0, 0, 0)),
    "RightLowerArm": k((0, 0, 0, 0), (0.6, -100, 0, 0), (2.5, -100, 0, 0), (3.0, 0, 0, 0)),
    "RightHand": k((0, 0, 0, 0), (0.6, 0, 0, -60), (2.5, 0, 0, -60), (3.0, 0, 0, 0)),
})

# ---- controllers ----
UPPER = manifest.below("Chest")
ARMS = [b for b in UPPER if b not in ("Neck", "Head")]

def state(name, clip=None, tag=None, transitions=None, **kw):
    s = {"name": name}
    if tag: s["tag"] = tag
    if clip: s["clip"] = clip
    if transitions: s["transitions"] = transitions
    s.update(kw)
    return s

def to(dest, *conds, duration=0.15, **kw):
    t = {"to": dest}
    if conds: t["conditions"] = [list(c) for c in conds]
    t["duration"] = duration
    t["fixedDuration"] = True  # seconds, whatever the length of the state faded from
    t.update(kw)
    return t

def p(name, kind, default=None):
    d = {"name": name, "type": kind}
    if default is not None: d["default"] = default
    return d

player = {
    "parameters": [p("Speed", "float"), p("H", "float"), p("V", "float"), p("pos", "float"),
                   p("Aim", "bool"), p("Corner", "bool"), p("BlockedAim", "bool"), p("Cover", "bool"), p("Crouch", "bool"),
                   p("Reload", "bool"), p("Shooting", "bool"), p("Jump", "bool"), p("Grounded", "bool", True), p("Die", "bool"),
                   p("Weapon", "int"), p("climber", "int"), p("heal", "trigger"), p("ChangeWeapon", "trigger")],
    "layers": [
        {"name": "Base Layer", "defaultState": "Locomotion", "states": [
            state("Locomotion", tag="Move",
                  blend={"parameter": "Speed", "motions": [{"clip": "clips/walk", "threshold": -0.5}, {"clip": "clips/idle", "threshold": 0},
                                                          {"clip": "clips/walk", "threshold": 0.4}, {"clip": "clips/run", "threshold": 1},
                                                          {"clip": "clips/sprint", "threshold": 2}]},
                  rootVelocity=[{"parameter": "Speed", "vector": [0, 0, 3]}, {"parameter": "H", "vector": [2, 0, 0]}],
                  transitions=[to("CrouchLoco", ("Crouch", "If"), duration=0.2), to("Jump", ("Jump", "If"), duration=0.1)]),
            state("CrouchLoco", tag="Move",
                  blend={"parameter": "Speed", "motions": [{"clip": "clips/crouch_walk", "threshold": -0.5}, {"clip": "clips/crouch_idle", "threshold": 0},
                                                          {"clip": "clips/crouch_walk", "threshold": 0.6}]},
                  rootVelocity=[{"parameter": "Speed", "vector": [0, 0, 1.5]}, {"parameter": "H", "vector": [1, 0, 0]}],
                  transitions=[to("Locomotion", ("Crouch", "IfNot"), duration=0.2)]),
            state("Jump", "clips/jump", "Jump", [to("Locomotion", ("Jump", "IfNot"), duration=0.15)]),
            state("Climb 1", "clips/climb_1", "Climb", [to("Locomotion", exitTime=1, duration=0.1)]),
            state("Climb 2", "clips/climb_2", "Climb", [to("Locomotion", exitTime=1, duration=0.1)]),
            state("Climb 3", "clips/climb_3", "Climb", [to("Locomotion", exitTime=1, duration=0.1)]),
            state("Healing", "clips/heal", "Heal", [to("Locomotion", exitTime=0.95, duration=0.05)]),
            state("Dead", "clips/die_1", "Dead"),
        ], "anyState": [
            to("Dead", ("Die", "If"), duration=0.1, canTransitionToSelf=False),
            to("Climb 1", ("climber", "Equals", 1), ("Die", "IfNot"), duration=0.05, canTransitionToSelf=False),
            to("Climb 2", ("climber", "Equals", 2), ("Die", "IfNot"), duration=0.05, canTransitionToSelf=False),
            to("Climb 3", ("climber", "Equals", 3), ("Die", "IfNot"), duration=0.05, canTransitionToSelf=False),
            to("Healing", ("heal",), ("Die", "IfNot"), duration=0.1, canTransitionToSelf=False)]},
        {"name": "Weapon", "weight": 1, "mask": ARMS, "defaultState": "Unarmed", "states": [
            state("Unarmed"), state("Pistol Hold", "clips/pistol_hold", "Hold"), state("Rifle Hold", "clips/rifle_hold", "Hold"),
            state("Reload", "clips/reload", "Reload")],
         "anyState": [
            to("Reload", ("Reload", "If"), ("Weapon", "Greater", 0), duration=0.1, canTransitionToSelf=False),
            to("Pistol Hold", ("Weapon", "Equals", 1), ("Reload", "IfNot"), duration=0.2, canTransitionToSelf=False),
            to("Rifle Hold", ("Weapon", "Equals", 2), ("Reload", "IfNot"), duration=0.2, canTransitionToSelf=False),
            to("Unarmed", ("Weapon", "Equals", 0), duration=0.2, canTransitionToSelf=False)]},
        {"name": "Aim", "weight": 0, "mask": UPPER, "defaultState": "Lowered", "states": [
            state("Lowered", transitions=[to("Aiming", ("Aim", "If"), duration=0.15)]),
            state("Aiming", "clips/aim", "Aiming", [to("Lowered", ("Aim", "IfNot"), duration=0.15)])]},
        {"name": "Cover", "weight": 1, "mask": ["Spine", "Chest", "Head"], "defaultState": "Open", "states": [
            state("Open", transitions=[to("Cover", ("Cover", "If"), duration=0.2)]),
            state("Cover", "clips/cover", "Cover", [to("Open", ("Cover", "IfNot"), duration=0.2)])]},
        {"name": "Shoot", "weight": 1, "ikPass": True, "mask": ARMS, "defaultState": "Idle", "states": [
            state("Idle", transitions=[to("rifle_aim", ("Aim", "If"), duration=0.1)]),
            state("rifle_aim", "clips/aim", "Aiming", [to("rifle_shot", ("Shooting", "If"), duration=0.05), to("Idle", ("Aim", "IfNot"), duration=0.1)]),
            state("rifle_shot", "clips/shoot", "Shooting", [to("rifle_aim", ("Shooting", "IfNot"), duration=0.05), to("Idle", ("Aim", "IfNot"), duration=0.1)])]},
        {"name": "Look", "weight": 1, "mask": ["Head"], "defaultState": "Look", "states": [state("Look")]},
    ]}

bot = {
    "parameters": [p("Speed", "float"), p("H", "float"), p("V", "float"), p("Aim", "bool"), p("Crouch", "bool"), p("Reload", "bool"),
                   p("Jump", "bool"), p("Weapon", "int", 2), p("look", "int"), p("die", "int"), p("ChangeWeapon", "trigger")],
    "layers": [
        {"name": "Base Layer", "defaultState": "Locomotion", "states": [
            state("Locomotion", tag="Move",
                  blend={"parameter": "Speed", "motions": [{"clip": "clips/walk", "threshold": -1}, {"clip": "clips/idle", "threshold": 0},
                                                          {"clip": "clips/walk", "threshold": 0.2}, {"clip": "clips/run", "threshold": 1},
                                                          {"clip": "clips/sprint", "threshold": 2}]},
                  transitions=[to("Looking Around", ("look", "Equals", 1), duration=0.2), to("Crouch", ("Crouch", "If"), duration=0.2),
                               to("Jump", ("Jump", "If"), duration=0.1)]),
            state("Looking Around", "clips/look_around", "Look", [to("Locomotion", exitTime=1, duration=0.2)]),
            state("Crouch", "clips/crouch_idle", "Crouch", [to("Locomotion", ("Crouch", "IfNot"), duration=0.2)]),
            state("Jump", "clips/jump", "Jump", [to("Locomotion", ("Jump", "IfNot"), duration=0.15)]),
            state("Dance", "clips/dance", "Dance"),
            state("Die 1", "clips/die_1", "Dead"), state("Die 2", "clips/die_2", "Dead"),
        ], "anyState": [
            to("Die 1", ("die", "Equals", 1), duration=0.1, canTransitionToSelf=False),
            to("Die 2", ("die", "Equals", 2), duration=0.1, canTransitionToSelf=False)]},
        {"name": "Weapon", "weight": 1, "mask": ARMS, "defaultState": "Rifle Hold", "states": [
            state("Unarmed"), state("Rifle Hold", "clips/rifle_hold", "Hold"), state("Reload", "clips/reload", "Reload")],
         "anyState": [
            to("Reload", ("Reload", "If"), duration=0.1, canTransitionToSelf=False),
            to("Rifle Hold", ("Weapon", "Greater", 0), ("Reload", "IfNot"), duration=0.2, canTransitionToSelf=False),
            to("Unarmed", ("Weapon", "Equals", 0), duration=0.2, canTransitionToSelf=False)]},
        {"name": "Upper Body", "weight": 1, "ikPass": True, "mask": UPPER, "defaultState": "Lowered", "states": [
            state("Lowered", transitions=[to("Shoot", ("Aim", "If"), duration=0.15)]),
            state("Shoot", "clips/aim", "Shooting", [to("Lowered", ("Aim", "IfNot"), duration=0.15)])]},
    ]}

# every clip as a whole-body state, for the showroom's figures to walk through
SHOWROOM_STATES = [("Idle", "idle"), ("Walk", "walk"), ("Run", "run"), ("Sprint", "sprint"), ("Crouch", "crouch_idle"),
                   ("Crouch Walk", "crouch_walk"), ("Jump", "jump"), ("Climb 1", "climb_1"), ("Climb 2", "climb_2"), ("Climb 3", "climb_3"),
                   ("Rifle Hold", "rifle_hold"), ("Pistol Hold", "pistol_hold"), ("Aim", "aim"), ("rifle_shot", "shoot"), ("Reload", "reload"),
                   ("Cover", "cover"), ("Healing", "heal"), ("Die 1", "die_1"), ("Die 2", "die_2"), ("Dance", "dance"), ("Looking Around", "look_around")]
showroom = {
    "parameters": [p("pos", "float")],
    "layers": [{"name": "Base Layer", "defaultState": "Idle", "states": [state(n, "clips/" + c) for n, c in SHOWROOM_STATES]}]}

if __name__ == "__main__":
    os.makedirs(os.path.join(ROOT, "clips"), exist_ok=True)
    for name, c in CLIPS.items():
        with open(os.path.join(ROOT, "clips", name + ".json"), "w") as f:
            json.dump(c, f, indent=1)
            f.write("\n")
    for name, c in (("player", player), ("bot", bot), ("showroom", showroom)):
        with open(os.path.join(ROOT, name + ".json"), "w") as f:
            json.dump(c, f, indent=1)
            f.write("\n")
    print(f"{len(CLIPS)} clips and 3 controllers written to {os.path.normpath(ROOT)}")
