#!/usr/bin/env python3
"""Writes content/scenes/level1.json: the town of build position 8.

Deterministic: the same seed always gives the same file.  Run from anywhere:
    python3 tools/level/make_level.py [--seed N] [--out PATH]
"""
import argparse
import json
import math
import os
import random
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from manifest import path as bone_path  # the rig's bones, shared with the content toolkit

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))

# ---- town plan -------------------------------------------------------------------------------------------------
STREET_W = 12.0          # asphalt width
BLOCK = 48.0             # block edge, kerb to kerb
PITCH = BLOCK + STREET_W # distance between street centres
BLOCKS = [-2, -1, 0, 1, 2]
HALF_TOWN = 2.5 * BLOCK + 3 * STREET_W  # 156: outer edge of the outer streets
WALK_W = 2.5             # pavement ring inside each block
KERB_H = 0.15
FLOOR_H = 3.2
LOT_Y = KERB_H - 0.005   # top of a block's inside, a hair below the pavement

PLAZA = (0, 0)
PARKS = {(1, -1), (-1, 1)}
DEPOT = (2, 2)

PLAYER_SPAWN = (-90.0, -126.0, 0.0)  # x, z, yaw: on the west street, near the first circle's edge
ROAD_BLOCK = (-90.0, -74.0)          # containers across the spawn's street, past the climbing course
SENTRIES = [(-90.5, -60.0), (-87.5, -63.0)]

FIRST_CIRCLES = [((0.0, 0.0), 170.0), ((6.0, -4.0), 172.0)]
LAST_CIRCLES = [((0.0, 14.0), 45.0), ((25.0, -25.0), 45.0), ((-25.0, 25.0), 45.0), ((15.0, 35.0), 45.0)]

# ---- colours ---------------------------------------------------------------------------------------------------
GRASS = (0.36, 0.52, 0.28)
GRASS_PARK = (0.33, 0.56, 0.27)
ASPHALT = (0.24, 0.25, 0.27)
LINE = (0.92, 0.9, 0.82)
PAVEMENT = (0.64, 0.62, 0.58)
PAVING = (0.74, 0.69, 0.6)
WALLS = [(0.91, 0.85, 0.71), (0.8, 0.52, 0.4), (0.64, 0.73, 0.8), (0.69, 0.76, 0.62), (0.9, 0.89, 0.86), (0.87, 0.7, 0.43), (0.66, 0.64, 0.66)]
ROOFS = [(0.56, 0.24, 0.18), (0.32, 0.32, 0.36), (0.45, 0.29, 0.2), (0.38, 0.42, 0.36)]
GLASS = (0.2, 0.31, 0.42)
FRAME = (0.95, 0.94, 0.9)
DOOR = (0.42, 0.26, 0.15)
CONCRETE = (0.67, 0.65, 0.61)
BRICK = (0.62, 0.33, 0.26)
HEDGE = (0.2, 0.4, 0.18)
WOOD = (0.63, 0.46, 0.26)
WOOD_DARK = (0.46, 0.31, 0.16)
TRUNK = (0.4, 0.28, 0.18)
LEAVES = [(0.23, 0.46, 0.2), (0.3, 0.52, 0.22), (0.36, 0.5, 0.2)]
PINE = (0.16, 0.36, 0.22)
CARS = [(0.75, 0.15, 0.13), (0.15, 0.3, 0.65), (0.9, 0.9, 0.88), (0.15, 0.15, 0.17), (0.85, 0.66, 0.15), (0.3, 0.55, 0.35)]
CONTAINER_LEN, CONTAINER_W, CONTAINER_H = 6.0, 2.4, 2.6
CONTAINERS = [(0.7, 0.25, 0.15), (0.15, 0.4, 0.6), (0.2, 0.5, 0.3), (0.8, 0.6, 0.15)]
WATER = (0.3, 0.55, 0.75)
METAL = (0.35, 0.36, 0.38)

SKIN = (0.93, 0.76, 0.62)
BOT_COAT = (0.55, 0.2, 0.16)
BOT_PANTS = (0.25, 0.24, 0.22)
BOT_SKIN = (0.82, 0.64, 0.5)


def r3(v):
    return [round(float(x), 3) for x in v]


def material(color, alpha=None, lit=True, transparent=False, emissive=0.0):
    c = r3(color) + ([round(alpha, 3)] if alpha is not None else [])
    m = {"Color": c}
    if not lit:
        m["Lit"] = False
    if transparent:
        m["Transparent"] = True
    if emissive:
        m["Emissive"] = emissive
    return m


def shape(name, kind, pos, scale, color, rot=None, static=True, collider=False, mat=None, band=None):
    """One primitive: a unit shape scaled to size, drawn with one colour, optionally solid."""
    prim = {"type": "PrimitiveMesh"}
    fields = {}
    if kind != "Box":
        fields["Shape"] = kind
    if band is not None:
        fields["Band"] = band
    if fields:
        prim["fields"] = fields
    rend = {"Material": mat if mat is not None else material(color)}
    if static:
        rend["IsStatic"] = True
    comps = [prim, {"type": "MeshRenderer", "fields": rend}]
    if collider:
        comps.append({"type": "BoxCollider"})
    o = {"name": name, "position": r3(pos), "scale": r3(scale)}
    if rot is not None:
        o["rotation"] = r3(rot)
    o["components"] = comps
    return o


def group(name, pos=(0, 0, 0), rot=None, children=None, components=None, **extra):
    o = {"name": name}
    if any(pos):
        o["position"] = r3(pos)
    if rot is not None and any(rot):
        o["rotation"] = r3(rot)
    o.update(extra)
    if components:
        o["components"] = components
    o["children"] = children or []
    return o


def have_prefab(path):
    return os.path.exists(os.path.join(ROOT, "content", path + ".json"))


def prefab(path, name, pos, yaw=0.0, scale=None, **extra):
    """An instance of one of the toolkit's prefabs ("prefabs/props/crate")."""
    o = {"prefab": path, "name": name, "position": r3(pos)}
    if yaw:
        o["rotation"] = r3((0, yaw, 0))
    if scale is not None:
        o["scale"] = round(scale, 3)
    o.update(extra)
    return o


def floor(o):
    """Marks a walkable slab "Ground": the slope helper lifts the player onto kerbs and steps, never onto the floor itself."""
    o["tag"] = "Ground"
    return o


def box_collider(size, center):
    return {"type": "BoxCollider", "fields": {"Size": r3(size), "Center": r3(center)}}


# ---- town pieces -----------------------------------------------------------------------------------------------
class Town:
    def __init__(self, seed):
        self.rng = random.Random(seed)
        self.count = 0

    def pick(self, items):
        return items[self.rng.randrange(len(items))]

    def uni(self, a, b):
        return a + (b - a) * self.rng.random()

    # streets, lines and kerbs
    def streets(self):
        kids = []
        length = 2 * HALF_TOWN
        lines = [i * PITCH + PITCH / 2 for i in range(-3, 3)]  # -150 ... 150
        for i, c in enumerate(lines):
            kids.append(shape(f"Street X{i}", "Box", (c, 0.01, 0), (STREET_W, 0.02, length), ASPHALT))
            kids.append(shape(f"Street Z{i}", "Box", (0, 0.011, c), (length, 0.02, STREET_W), ASPHALT))
        # dashed centre lines, left out where streets cross
        n = 0
        for c in lines:
            t = -HALF_TOWN + 4
            while t < HALF_TOWN - 4:
                near_cross = any(abs(t - s) < STREET_W * 0.5 + 1.5 for s in lines)
                if not near_cross:
                    kids.append(shape(f"Dash {n}", "Box", (c, 0.025, t), (0.15, 0.01, 3.0), LINE))
                    kids.append(shape(f"Dash {n + 1}", "Box", (t, 0.026, c), (3.0, 0.01, 0.15), LINE))
                    n += 2
                t += 8
        return group("Streets", children=kids)

    def pavement(self, cx, cz, surface):
        """Kerbed pavement ring round a block and the ground of its inside."""
        kids = []
        h, e = KERB_H, BLOCK
        for i, (px, pz, sx, sz) in enumerate([
            (0, -(e - WALK_W) / 2, e, WALK_W), (0, (e - WALK_W) / 2, e, WALK_W),
            (-(e - WALK_W) / 2, 0, WALK_W, e - 2 * WALK_W), ((e - WALK_W) / 2, 0, WALK_W, e - 2 * WALK_W)]):
            kids.append(floor(shape(f"Pavement {i}", "Box", (cx + px, h / 2, cz + pz), (sx, h, sz), PAVEMENT, collider=True)))
        inner = e - 2 * WALK_W
        kids.append(floor(shape("Lot", "Box", (cx, LOT_Y / 2, cz), (inner, LOT_Y, inner), surface, collider=True)))
        return kids

    # houses
    def windows(self, w, d, floors, front_sign, door_x, name):
        """Framed windows on all four faces of a w x d house, leaving room for the door."""
        kids = []
        k = 0
        for face in range(4):
            along_x = face < 2
            sign = (-1, 1)[face % 2]
            length = w if along_x else d
            half_depth = (d if along_x else w) / 2
            n = max(1, int((length - 1.5) / 3.2))
            for f in range(floors):
                y = f * FLOOR_H + 1.65
                for j in range(n):
                    u = -length / 2 + length * (j + 0.5) / n
                    if f == 0 and along_x and sign == front_sign and abs(u - door_x) < 1.7:
                        continue
                    for part, (thick, out, size, col) in enumerate([(0.08, 0.04, (1.45, 1.55), FRAME), (0.1, 0.06, (1.15, 1.25), GLASS)]):
                        if along_x:
                            pos, scale = (u, y, sign * (half_depth + out - thick / 2)), (size[0], size[1], thick)
                        else:
                            pos, scale = (sign * (half_depth + out - thick / 2), y, u), (thick, size[1], size[0])
                        label = "Frame" if part == 0 else "Glass"
                        kids.append(shape(f"{label} {k}", "Box", pos, scale, col))
                    k += 1
        return kids

    def house(self, name, x, z, w, d, floors, front_sign):
        """A closed house: solid walls (one collider), windows, a door facing the street, a pitched or flat roof."""
        h = floors * FLOOR_H
        wall = self.pick(WALLS)
        roof = self.pick(ROOFS)
        kids = [shape("Walls", "Box", (0, h / 2, 0), (w, h, d), wall)]
        door_x = self.uni(-w / 4, w / 4)
        kids.append(shape("Door", "Box", (door_x, 1.1, front_sign * (d / 2 + 0.04)), (1.2, 2.2, 0.1), DOOR))
        kids.append(shape("Step", "Box", (door_x, 0.09, front_sign * (d / 2 + 0.5)), (1.8, 0.18, 1.0), CONCRETE, collider=True))
        kids += self.windows(w, d, floors, front_sign, door_x, name)
        # a band under the eaves
        kids.append(shape("Eaves", "Box", (0, h - 0.15, 0), (w + 0.2, 0.3, d + 0.2), FRAME))
        style = self.rng.random()
        if floors == 2 and style < 0.45:
            kids.append(shape("Roof", "Box", (0, h + 0.1, 0), (w + 0.3, 0.2, d + 0.3), (0.5, 0.5, 0.5)))
            for i, (px, pz, sx, sz) in enumerate([(0, -d / 2, w + 0.3, 0.25), (0, d / 2, w + 0.3, 0.25), (-w / 2, 0, 0.25, d), (w / 2, 0, 0.25, d)]):
                kids.append(shape(f"Parapet {i}", "Box", (px, h + 0.45, pz), (sx, 0.7, sz), wall))
            kids.append(shape("Roof Hut", "Box", (w / 4, h + 1.1, -d / 5), (2.4, 2.0, 2.4), wall))
        elif style < 0.75:
            rh = min(w, d) * 0.32
            kids.append(shape("Roof", "Pyramid", (0, h + rh / 2, 0), (w + 0.9, rh, d + 0.9), roof))
        else:
            rh = min(w, d) * 0.38
            if w >= d:
                kids.append(shape("Roof", "Prism", (0, h + rh / 2, 0), (w + 0.6, rh, d + 0.9), roof))
            else:
                kids.append(shape("Roof", "Prism", (0, h + rh / 2, 0), (d + 0.6, rh, w + 0.9), roof, rot=(0, 90, 0)))
        if style >= 0.45 or floors == 1:
            kids.append(shape("Chimney", "Box", (-w / 4, h + min(w, d) * 0.3, d / 6), (0.7, 1.6, 0.7), BRICK))
        return group(name, (x, LOT_Y, z), children=kids, components=[box_collider((w, h, d), (0, h / 2, 0))])

    # small props
    def crate(self, name, x, z, y=LOT_Y, size=None, yaw=0.0):
        if size is None and have_prefab("prefabs/props/crate"):
            return prefab(self.pick(["prefabs/props/crate", "prefabs/props/crate_big"]), name, (x, y, z), yaw)
        s = size or self.pick([0.8, 1.0, 1.2])
        kids = [shape("Box", "Box", (0, s / 2, 0), (s, s, s), WOOD),
                shape("Band", "Box", (0, s / 2, 0), (s + 0.04, s * 0.16, s + 0.04), WOOD_DARK)]
        return group(name, (x, y, z), (0, yaw, 0), children=kids, components=[box_collider((s, s, s), (0, s / 2, 0))])

    def crate_stack(self, name, x, z, y=LOT_Y):
        if have_prefab("prefabs/props/crate_tall") and self.rng.random() < 0.5:
            return prefab("prefabs/props/crate_tall", name, (x, y, z), self.uni(0, 90))
        kids = [self.crate("Bottom A", -0.6, 0, 0, 1.2), self.crate("Bottom B", 0.62, 0.1, 0, 1.2, 8), self.crate("Top", 0, 0.05, 1.2, 0.8, -12)]
        return group(name, (x, y, z), (0, self.uni(0, 90), 0), children=kids)

    def low_wall(self, name, x, z, length, along_x, height=1.0, color=CONCRETE, y=LOT_Y):
        size = (length, height, 0.35) if along_x else (0.35, height, length)
        cap = (length + 0.1, 0.08, 0.45) if along_x else (0.45, 0.08, length + 0.1)
        kids = [shape("Wall", "Box", (0, height / 2, 0), size, color), shape("Cap", "Box", (0, height + 0.04, 0), cap, CONCRETE)]
        return group(name, (x, y, z), children=kids, components=[box_collider(size, (0, height / 2, 0))])

    def hedge(self, name, x, z, length, along_x, y=LOT_Y):
        size = (length, 1.3, 0.8) if along_x else (0.8, 1.3, length)
        return group(name, (x, y, z), children=[shape("Leaves", "Box", (0, 0.65, 0), size, HEDGE)], components=[box_collider(size, (0, 0.65, 0))])

    def tree(self, name, x, z, y=LOT_Y):
        if have_prefab("prefabs/props/tree_round") and self.rng.random() < 0.5:
            kind = "tree_pine" if self.rng.random() < 0.4 else "tree_round"
            return prefab("prefabs/props/" + kind, name, (x, y, z), self.uni(0, 360), self.uni(0.9, 1.4))
        trunk_h = self.uni(2.0, 3.0)
        kids = [shape("Trunk", "Cylinder", (0, trunk_h / 2, 0), (0.45, trunk_h, 0.45), TRUNK)]
        if self.rng.random() < 0.35:
            for i in range(3):
                s = 3.4 - i * 0.9
                kids.append(shape(f"Needles {i}", "Cone", (0, trunk_h + 0.6 + i * 1.3, 0), (s, 2.4, s), PINE))
        else:
            s = self.uni(3.2, 4.6)
            kids.append(shape("Crown", "Sphere", (0, trunk_h + s * 0.35, 0), (s, s * 0.9, s), self.pick(LEAVES)))
            kids.append(shape("Crown Top", "Sphere", (self.uni(-0.5, 0.5), trunk_h + s * 0.75, self.uni(-0.5, 0.5)), (s * 0.6, s * 0.55, s * 0.6), self.pick(LEAVES)))
        return group(name, (x, y, z), (0, self.uni(0, 360), 0), children=kids, components=[box_collider((0.5, trunk_h, 0.5), (0, trunk_h / 2, 0))])

    def car(self, name, x, z, yaw):
        col = self.pick(CARS)
        kids = [shape("Body", "Box", (0, 0.65, 0), (1.8, 0.75, 4.2), col),
                shape("Cabin", "Box", (0, 1.3, -0.2), (1.6, 0.6, 2.2), col),
                shape("Windscreen", "Box", (0, 1.3, -0.2), (1.62, 0.45, 2.0), GLASS)]
        for i, (wx, wz) in enumerate([(-0.85, 1.3), (0.85, 1.3), (-0.85, -1.3), (0.85, -1.3)]):
            kids.append(shape(f"Wheel {i}", "Cylinder", (wx, 0.35, wz), (0.7, 0.25, 0.7), (0.1, 0.1, 0.1), rot=(0, 0, 90)))
        return group(name, (x, 0, z), (0, yaw, 0), children=kids, components=[box_collider((1.8, 1.6, 4.2), (0, 0.8, 0))])

    def lamp(self, name, x, z):
        kids = [shape("Post", "Box", (0, 2.5, 0), (0.14, 5.0, 0.14), METAL),
                shape("Head", "Box", (0, 5.0, 0), (0.5, 0.2, 0.5), METAL),
                shape("Light", "Box", (0, 4.88, 0), (0.4, 0.05, 0.4), (1.0, 0.95, 0.8), mat=material((1.0, 0.95, 0.8), lit=False, emissive=1.0))]
        return group(name, (x, KERB_H, z), children=kids, components=[box_collider((0.2, 5.0, 0.2), (0, 2.5, 0))])

    def container(self, name, x, z, yaw, y=LOT_Y):
        col = self.pick(CONTAINERS)
        kids = [shape("Box", "Box", (0, 1.3, 0), (2.4, 2.6, 6.0), col)]
        for i in range(5):
            kids.append(shape(f"Rib {i}", "Box", (0, 1.3, -2.4 + i * 1.2), (2.46, 2.5, 0.12), tuple(c * 0.8 for c in col)))
        return group(name, (x, y, z), (0, yaw, 0), children=kids, components=[box_collider((2.4, 2.6, 6.0), (0, 1.3, 0))])

    # raised walks: container tops reached by ramps, with gaps to jump
    def ramp(self, name, x, z, y_low, y_high, length, width, along_z=False, sign=1, color=CONCRETE):
        """A slope from `y_low` to `y_high` over `length`, rising towards +x (or +z) when `sign` is 1."""
        rise = y_high - y_low
        slope = math.hypot(length, rise)
        angle = math.degrees(math.atan2(rise, length)) * sign
        if along_z:
            rot, size = (-angle, 0, 0), (width, 0.4, slope)
        else:
            rot, size = (0, 0, angle), (slope, 0.4, width)
        return floor(shape(name, "Box", (x, (y_low + y_high) / 2 - 0.2, z), size, color, rot=rot, collider=True))

    def container_row(self, name, x0, x1, z, tiers=1, y=0.0):
        """Containers end to end along x from x0, `tiers` high."""
        kids = []
        n = int((x1 - x0) // CONTAINER_LEN)
        for k in range(n):
            x = x0 + CONTAINER_LEN * (k + 0.5)
            for t in range(tiers):
                kids.append(self.container(f"C{k}-{t}", x, z, 90, y + t * CONTAINER_H))
        return group(name, children=kids)

    def stack_walk(self, name, x0, x1, z0, gaps, y=0.0, color=CONCRETE):
        """Rows of single containers along x from a ramp at each end; `gaps` between the rows are jumped on the tops."""
        kids = [self.ramp(f"{name} Ramp", x0 - 2.9, z0, y, y + CONTAINER_H, 5.6, CONTAINER_W, color=color)]
        x1 = x0 + int((x1 - x0) // CONTAINER_LEN) * CONTAINER_LEN
        z = z0
        for i in range(len(gaps) + 1):
            kids.append(self.container_row(f"{name} Row {i}", x0, x1, z, y=y))
            if i < len(gaps):
                z += CONTAINER_W + gaps[i]
        kids.append(self.ramp(f"{name} Ramp Back", x1 + 2.9, z, y, y + CONTAINER_H, 5.6, CONTAINER_W, sign=-1, color=color))
        return group(name, children=kids)

    def road_block(self, name, x, z, gap=2.0):
        """Two container rows across a street along z, kerb to kerb, with a ramp up each side and a gap between their tops.

        The gap's floor is off the navigation mesh, so the way along the street is over the tops: bots jump it."""
        span = CONTAINER_LEN * 3
        off = (CONTAINER_W + gap) / 2
        kids = [self.container_row(f"{name} Row S", x - span / 2, x + span / 2, z - off),
                self.container_row(f"{name} Row N", x - span / 2, x + span / 2, z + off)]
        reach = off + CONTAINER_W / 2 + 2.8
        kids.append(self.ramp(f"{name} Ramp S", x, z - reach, 0.0, CONTAINER_H, 5.6, 3.0, along_z=True, color=METAL))
        kids.append(self.ramp(f"{name} Ramp N", x, z + reach, 0.0, CONTAINER_H, 5.6, 3.0, along_z=True, sign=-1, color=METAL))
        kids.append({"name": f"{name} Gap Floor", "position": r3((x, -0.05, z)),
                     "components": [box_collider((span, 0.1, gap), (0, 0, 0)), {"type": "NavArea"}]})
        # a crate by one kerb, off the mesh like the floor: a player who drops into the gap climbs out over it
        step = self.crate(f"{name} Gap Step", x + span / 2 - 1.0, z, y=0.0, size=1.2)
        step.setdefault("components", []).append({"type": "NavArea"})
        kids.append(step)
        return group(name, children=kids)

    # blocks
    def house_block(self, name, cx, cz):
        kids = self.pavement(cx, cz, GRASS)
        inner = BLOCK - 2 * WALK_W
        lot = inner / 2
        n = 0
        for qx in (-1, 1):
            for qz in (-1, 1):
                lx, lz = cx + qx * lot / 2, cz + qz * lot / 2
                floors = 1 if self.rng.random() < 0.5 else 2
                if self.rng.random() < 0.45 and have_prefab("prefabs/props/house_1"):
                    # the toolkit's house, 8 by 8 with a way in, its door (+z) to the street
                    hz = lz + qz * (lot / 2 - 4 - 3.2)
                    kids.append(prefab(f"prefabs/props/house_{floors}", f"House {n}", (lx + self.uni(-1.5, 1.5), LOT_Y, hz), 0 if qz > 0 else 180))
                else:
                    w, d = self.uni(9.0, 12.5), self.uni(8.5, 11.5)
                    hx = lx + self.uni(-1.0, 1.0)
                    hz = lz + qz * (lot / 2 - d / 2 - 3.2)
                    kids.append(self.house(f"House {n}", hx, hz, w, d, floors, qz))
                # front garden wall with a gap for the path
                fz = lz + qz * (lot / 2 - 0.35)
                seg = lot / 2 - 1.6
                wall_color = CONCRETE if self.rng.random() < 0.5 else BRICK
                kids.append(self.low_wall(f"Garden Wall {n}a", lx - lot / 4 - 0.8, fz, seg, True, self.uni(0.8, 1.1), wall_color))
                kids.append(self.low_wall(f"Garden Wall {n}b", lx + lot / 4 + 0.8, fz, seg, True, self.uni(0.8, 1.1), wall_color))
                # back yard: trees and crates
                by = lz - qz * (lot / 2 - 2.2)
                kids.append(self.tree(f"Tree {n}a", lx + self.uni(-lot / 3, lot / 3), by))
                if self.rng.random() < 0.6:
                    kids.append(self.tree(f"Tree {n}b", lx + self.uni(-lot / 3, lot / 3), by + qz * self.uni(0, 1.5)))
                side_x = lx + qx * (lot / 2 - 1.4)
                if self.rng.random() < 0.5:
                    kids.append(self.crate_stack(f"Crates {n}", side_x, lz + self.uni(-2, 2)))
                else:
                    kids.append(self.crate(f"Crate {n}", side_x, lz + self.uni(-3, 3), yaw=self.uni(0, 90)))
                n += 1
        # hedges between the lots
        kids.append(self.hedge("Hedge X", cx, cz, inner - 6, False))
        return group(name, children=kids)

    def plaza(self, name, cx, cz):
        kids = self.pavement(cx, cz, PAVING)
        y = LOT_Y
        kids.append(group("Fountain", (cx, y, cz), children=[
            shape("Basin", "Cylinder", (0, 0.4, 0), (8.0, 0.8, 8.0), CONCRETE),
            shape("Water", "Cylinder", (0, 0.72, 0), (7.2, 0.1, 7.2), WATER),
            shape("Column", "Cylinder", (0, 1.6, 0), (0.8, 2.4, 0.8), CONCRETE),
            shape("Bowl", "Cylinder", (0, 2.8, 0), (2.6, 0.3, 2.6), CONCRETE)],
            components=[box_collider((7.0, 0.8, 7.0), (0, 0.4, 0)), box_collider((0.8, 3.0, 0.8), (0, 1.5, 0))]))
        for i in range(8):
            a = i * math.pi / 4 + math.pi / 8
            bx, bz = cx + math.cos(a) * 9.5, cz + math.sin(a) * 9.5
            yaw = -math.degrees(a) + 90
            kids.append(group(f"Bench {i}", (bx, y, bz), (0, yaw, 0), children=[
                shape("Seat", "Box", (0, 0.45, 0), (2.0, 0.1, 0.6), WOOD),
                shape("Back", "Box", (0, 0.8, 0.27), (2.0, 0.5, 0.08), WOOD),
                shape("Leg A", "Box", (-0.8, 0.2, 0), (0.1, 0.4, 0.5), METAL),
                shape("Leg B", "Box", (0.8, 0.2, 0), (0.1, 0.4, 0.5), METAL)],
                components=[box_collider((2.0, 0.9, 0.6), (0, 0.45, 0))]))
        for i, (px, pz) in enumerate([(-15, -15), (15, -15), (-15, 15), (15, 15)]):
            kids.append(group(f"Planter {i}", (cx + px, y, cz + pz), children=[shape("Box", "Box", (0, 0.35, 0), (3.0, 0.7, 3.0), BRICK)],
                              components=[box_collider((3.0, 0.7, 3.0), (0, 0.35, 0))]))
            kids.append(self.tree(f"Plaza Tree {i}", cx + px, cz + pz, y + 0.7))
        # cover: sandbag-high walls and crates round the square
        for i, (px, pz, length, ax) in enumerate([(-8, -18, 6, True), (8, 18, 6, True), (-18, 6, 5, False), (18, -6, 5, False)]):
            kids.append(self.low_wall(f"Cover Wall {i}", cx + px, cz + pz, length, ax, 1.2))
        for i, (px, pz) in enumerate([(-12, 4), (12, -3), (3, -13), (-4, 13)]):
            kids.append(self.crate_stack(f"Plaza Crates {i}", cx + px, cz + pz))
        return group(name, children=kids)

    def park(self, name, cx, cz):
        kids = self.pavement(cx, cz, GRASS_PARK)
        y = LOT_Y
        kids.append(group("Pond", (cx + 5, y, cz - 4), children=[shape("Water", "Cylinder", (0, 0.02, 0), (10.0, 0.04, 7.0), WATER)]))
        placed = []
        for i in range(16):
            for _ in range(20):
                px, pz = self.uni(-19, 19), self.uni(-19, 19)
                if (px - 5) ** 2 / 36 + (pz + 4) ** 2 / 20 < 1.4:
                    continue
                if all((px - qx) ** 2 + (pz - qz) ** 2 > 20 for qx, qz in placed):
                    break
            placed.append((px, pz))
            kids.append(self.tree(f"Park Tree {i}", cx + px, cz + pz))
        for i, (px, pz, length, ax) in enumerate([(-10, 10, 8, True), (-14, -8, 6, False), (12, 12, 7, True)]):
            kids.append(self.low_wall(f"Park Wall {i}", cx + px, cz + pz, length, ax, self.uni(0.8, 1.2), BRICK))
        for i in range(4):
            kids.append(self.crate(f"Park Crate {i}", cx + self.uni(-16, 16), cz + self.uni(-16, 16), yaw=self.uni(0, 90)))
        if have_prefab("prefabs/props/rock_1"):
            for i in range(5):
                kids.append(prefab(self.pick(["prefabs/props/rock_1", "prefabs/props/rock_2"]), f"Park Rock {i}",
                                   (cx + self.uni(-17, 17), y, cz + self.uni(-17, 17)), self.uni(0, 360), self.uni(0.7, 1.3)))
        return group(name, children=kids)

    def depot(self, name, cx, cz):
        kids = self.pavement(cx, cz, (0.5, 0.49, 0.46))
        n = 0
        # the middle row is a walk along container tops, two gaps to jump between its three rows
        kids.append(self.stack_walk("Container Walk", cx - 12, cx + 12, cz - 4.45, [2.0, 2.5], LOT_Y))
        for row in (0, 2):
            for col in range(4):
                x, z = cx - 15 + col * 10, cz - 13 + row * 13
                kids.append(self.container(f"Container {n}", x, z, self.pick([0, 0, 90, 8])))
                if self.rng.random() < 0.4:
                    kids.append(self.container(f"Container {n} Top", x, z, self.pick([0, 3]), LOT_Y + 2.6))
                n += 1
        for i in range(6):
            kids.append(self.crate_stack(f"Depot Crates {i}", cx + self.uni(-18, 18), cz + (-8 if i % 2 else 8.5) + self.uni(-0.5, 0.5)))
        kids.append(self.low_wall("Depot Wall", cx, cz + 20, 30, True, 1.8, CONCRETE))
        return group(name, children=kids)

    def outskirts(self):
        kids = []
        n = 0
        for i in range(120):
            side = self.rng.randrange(4)
            t = self.uni(-185, 185)
            depth = self.uni(HALF_TOWN + 6, 195)
            x, z = [(t, -depth), (t, depth), (-depth, t), (depth, t)][side]
            kids.append(self.tree(f"Wood Tree {n}", x, z, 0.0))
            n += 1
        if have_prefab("prefabs/props/rock_1"):
            for i in range(30):
                side = self.rng.randrange(4)
                t, depth = self.uni(-185, 185), self.uni(HALF_TOWN + 5, 195)
                x, z = [(t, -depth), (t, depth), (-depth, t), (depth, t)][side]
                kids.append(prefab(self.pick(["prefabs/props/rock_1", "prefabs/props/rock_2"]), f"Wood Rock {i}", (x, 0, z), self.uni(0, 360), self.uni(0.8, 2.0)))
        return group("Outskirts", children=kids)

    def street_furniture(self):
        kids = []
        lines = [i * PITCH + PITCH / 2 for i in range(-3, 3)]
        n = 0
        # parked cars along the kerbs
        for c in lines[1:-1]:
            for k in range(3):
                t = self.pick([-120, -60, 0, 60, 120]) + self.uni(-14, 14)
                side = self.pick([-1, 1])
                if self.rng.random() < 0.5:
                    kids.append(self.car(f"Car {n}", c + side * 4.2, t, self.pick([0, 180])))
                else:
                    kids.append(self.car(f"Car {n}", t, c + side * 4.2, self.pick([90, 270])))
                n += 1
        # lamps at the block corners
        m = 0
        for bx in BLOCKS:
            for bz in BLOCKS:
                cx, cz = bx * PITCH, bz * PITCH
                for sx, sz in ((-1, -1), (1, 1)):
                    kids.append(self.lamp(f"Lamp {m}", cx + sx * (BLOCK / 2 - 0.8), cz + sz * (BLOCK / 2 - 0.8)))
                    m += 1
        return group("Street Furniture", children=kids)

    def level(self):
        ground = group("Ground", (0, -0.5, 0), tag="Ground", layer="Ground", children=[
            shape("Grass", "Box", (0, 0, 0), (420, 1, 420), GRASS)], components=[box_collider((420, 1, 420), (0, 0, 0))])
        blocks = []
        for bx in BLOCKS:
            for bz in BLOCKS:
                cx, cz = bx * PITCH, bz * PITCH
                name = f"Block {bx} {bz}"
                if (bx, bz) == PLAZA:
                    blocks.append(self.plaza("Plaza", cx, cz))
                elif (bx, bz) in PARKS:
                    blocks.append(self.park(f"Park {bx} {bz}", cx, cz))
                elif (bx, bz) == DEPOT:
                    blocks.append(self.depot("Depot", cx, cz))
                else:
                    blocks.append(self.house_block(name, cx, cz))
        # the road block draws last, so the rest of the town keeps the draws it had
        return group("Level", components=[{"type": "LevelNavMesh"}],
                     children=[ground, self.streets(), self.street_furniture(), self.outskirts()] + blocks
                     + [self.road_block("Road Block", *ROAD_BLOCK)])


# ---- characters ------------------------------------------------------------------------------------------------
def part(name, kind, pos, scale, color, active=True, rot=None):
    o = shape(name, kind, pos, scale, color, rot=rot, static=False)
    if not active:
        o["active"] = False
    return o


def piece(name, parts, active=False):
    o = {"name": name}
    if not active:
        o["active"] = False
    o["children"] = parts
    return o


JACKETS = [(0.2, 0.35, 0.6), (0.55, 0.15, 0.15), (0.25, 0.4, 0.22), (0.85, 0.7, 0.3), (0.18, 0.18, 0.2), (0.9, 0.9, 0.88)]
PANTS = [(0.22, 0.27, 0.45), (0.3, 0.3, 0.32), (0.45, 0.38, 0.25), (0.2, 0.3, 0.2), (0.6, 0.55, 0.45), (0.12, 0.12, 0.14)]
SHOES = [(0.15, 0.1, 0.08), (0.9, 0.9, 0.9), (0.6, 0.15, 0.12), (0.2, 0.2, 0.45), (0.35, 0.3, 0.2), (0.1, 0.1, 0.1)]
HELMETS = [(0.33, 0.38, 0.25), (0.15, 0.15, 0.17), (0.55, 0.48, 0.33)]
HAIRS = [(0.2, 0.13, 0.08), (0.55, 0.4, 0.2), (0.1, 0.1, 0.1), (0.7, 0.2, 0.15), (0.2, 0.3, 0.55), (0.85, 0.75, 0.5)]
HEAD_TONES = [(0.95, 0.8, 0.66), (0.86, 0.68, 0.52), (0.72, 0.52, 0.38), (0.55, 0.38, 0.26), (0.94, 0.76, 0.62),
              (0.8, 0.6, 0.45), (0.65, 0.45, 0.32), (0.9, 0.72, 0.58), (0.93, 0.76, 0.62)]


def humanoid_body(skin):
    """Bare body parts of the player's model, named as the outfit expects."""
    return [
        part("M_Head", "Sphere", (0, 1.72, 0), (0.27, 0.3, 0.27), skin),
        # the bare parts wear a plain base layer: vest, shorts-length leggings and socks
        part("M_Body", "Box", (0, 1.3, 0), (0.44, 0.55, 0.25), (0.86, 0.86, 0.84)),
        part("M_Lags", "Box", (0, 0.62, 0), (0.36, 0.86, 0.22), (0.3, 0.32, 0.36)),
        part("M_Foot", "Box", (0, 0.06, 0.05), (0.36, 0.12, 0.3), (0.2, 0.2, 0.22)),
        part("Neck", "Cylinder", (0, 1.6, 0), (0.12, 0.1, 0.12), skin),
        part("Arm L", "Capsule", (-0.3, 1.28, 0), (0.12, 0.6, 0.12), skin),
        part("Arm R", "Capsule", (0.3, 1.28, 0), (0.12, 0.6, 0.12), skin),
    ]


def player_model():
    kids = humanoid_body(SKIN)
    kids.append(piece("Jackets", [piece(f"Jacket {i + 1}", [
        part("Coat", "Box", (0, 1.3, 0), (0.48, 0.58, 0.29), c),
        part("Sleeve L", "Capsule", (-0.31, 1.36, 0), (0.15, 0.42, 0.15), c),
        part("Sleeve R", "Capsule", (0.31, 1.36, 0), (0.15, 0.42, 0.15), c)] + (
        [part("Collar", "Box", (0, 1.56, 0), (0.3, 0.06, 0.27), tuple(min(1, x * 1.3) for x in c))] if i % 2 else []))
        for i, c in enumerate(JACKETS)], active=True))
    kids.append(piece("Pants", [piece(f"Pants {i + 1}", [
        part("Hips", "Box", (0, 0.98, 0), (0.38, 0.16, 0.24), c),
        part("Leg L", "Box", (-0.1, 0.56, 0), (0.17, 0.74, 0.21), c),
        part("Leg R", "Box", (0.1, 0.56, 0), (0.17, 0.74, 0.21), c)]) for i, c in enumerate(PANTS)], active=True))
    kids.append(piece("Shoes", [piece(f"Shoes {i + 1}", [
        part("Shoe L", "Box", (-0.1, 0.07, 0.05), (0.16, 0.14, 0.32), c),
        part("Shoe R", "Box", (0.1, 0.07, 0.05), (0.16, 0.14, 0.32), c)]) for i, c in enumerate(SHOES)], active=True))
    heads = []
    for i, tone in enumerate(HEAD_TONES):
        parts = [part("Face", "Sphere", (0, 1.72, 0.005), (0.275, 0.305, 0.275), tone),
                 part("Eye L", "Box", (-0.06, 1.75, 0.13), (0.04, 0.03, 0.02), (0.1, 0.1, 0.1)),
                 part("Eye R", "Box", (0.06, 1.75, 0.13), (0.04, 0.03, 0.02), (0.1, 0.1, 0.1))]
        if i in (2, 5, 6):
            parts.append(part("Beard", "Box", (0, 1.63, 0.1), (0.2, 0.1, 0.08), HAIRS[i % len(HAIRS)]))
        heads.append(piece(f"Head {i + 1}", parts))
    kids.append(piece("Heads", heads, active=True))
    hats = [piece(f"Helmet {i + 1}", [
        part("Shell", "Sphere", (0, 1.8, 0), (0.33, 0.24, 0.34), c),
        part("Rim", "Cylinder", (0, 1.77, 0), (0.36, 0.03, 0.37), tuple(x * 0.8 for x in c))]) for i, c in enumerate(HELMETS)]
    for i, c in enumerate(HAIRS):
        if i % 3 == 0:
            parts = [part("Hair", "Sphere", (0, 1.8, -0.01), (0.29, 0.22, 0.3), c)]
        elif i % 3 == 1:
            parts = [part("Cap", "Sphere", (0, 1.82, 0), (0.29, 0.18, 0.29), c), part("Peak", "Box", (0, 1.8, 0.16), (0.22, 0.02, 0.14), c)]
        else:
            parts = [part("Crown", "Cylinder", (0, 1.9, 0), (0.24, 0.18, 0.24), c), part("Brim", "Cylinder", (0, 1.82, 0), (0.46, 0.02, 0.46), c)]
        hats.append(piece(f"Hair {i + 1}", parts))
    kids.append(piece("HatsHelmet", hats, active=True))
    kids.append(piece("Bags", [piece(f"Bag {i + 1}", [part("Pack", "Box", (0, 1.25, -0.22), (0.36, 0.44 + i * 0.06, 0.18 + i * 0.03), c)])
                               for i, c in enumerate([(0.35, 0.4, 0.25), (0.2, 0.22, 0.3), (0.5, 0.35, 0.2)])], active=True))
    kids.append(part("Gun", "Box", (0.28, 1.1, 0.3), (0.07, 0.14, 0.6), (0.12, 0.12, 0.13)))
    return group("Model", children=kids)


def cloth_lists():
    def refs(folder, label, n):
        return [{"ref": f"Player/Model/{folder}/{label} {i + 1}"} for i in range(n)]
    hats = refs("HatsHelmet", "Helmet", 3) + refs("HatsHelmet", "Hair", 6)
    return {
        "Bags": refs("Bags", "Bag", 3), "Jackets": refs("Jackets", "Jacket", 6), "Pants": refs("Pants", "Pants", 6),
        "Shoes": refs("Shoes", "Shoes", 6), "Head": refs("Heads", "Head", 9), "HatsHelmet": hats,
        "M_Head": {"ref": "Player/Model/M_Head"}, "M_Body": {"ref": "Player/Model/M_Body"},
        "M_Lags": {"ref": "Player/Model/M_Lags"}, "M_Foot": {"ref": "Player/Model/M_Foot"},
    }


def player(spawn=None):
    x, z, yaw = spawn or PLAYER_SPAWN
    camera = group("Main Camera", (0, 3.4, -6.5), (12, 0, 0), tag="MainCamera", components=[
        {"type": "Camera", "fields": {"FieldOfView": 60, "NearClip": 0.2, "FarClip": 700}}, {"type": "AudioListener"}])
    return group("Player", (x, KERB_H * 0, z), (0, yaw, 0), tag="Player", layer="Player", components=[
        # the body before its collider: a collider that wakes first under a body not yet known trips the physics world
        {"type": "Rigidbody", "fields": {"IsKinematic": True, "UseGravity": False}},
        {"type": "CapsuleCollider", "fields": {"Radius": 0.35, "Height": 1.8, "Center": [0, 0.9, 0]}},
        {"type": "AudioSource", "fields": {"PlayOnAwake": False, "Spatial": 0}},
        {"type": "PlayerHealthManager", "fields": {"healthBar": {"ref": "ScreenHUD/Health", "component": "Slider"},
                                                   "HealthText": {"ref": "ScreenHUD/Health/Label", "component": "Text"}}},
        {"type": "CombatFeedback", "fields": {"hitSound": {"asset": "sounds/hit_marker"}, "killSound": {"asset": "sounds/kill_marker"}}},
        {"type": "ClothManager", "fields": cloth_lists()},
        {"type": "SimpleHealth", "fields": {"zonePrefab": {"ref": "Zone"}}},
    ], children=[player_model(), camera])


def bot(name, x, z, yaw):
    kids = [
        part("Head", "Sphere", (0, 1.72, 0), (0.27, 0.3, 0.27), BOT_SKIN),
        part("Mask", "Box", (0, 1.7, 0.1), (0.24, 0.1, 0.1), (0.1, 0.1, 0.1)),
        part("Torso", "Box", (0, 1.3, 0), (0.48, 0.58, 0.29), BOT_COAT),
        part("Arm L", "Capsule", (-0.31, 1.28, 0.05), (0.15, 0.6, 0.15), BOT_COAT, rot=(-20, 0, 0)),
        part("Arm R", "Capsule", (0.31, 1.28, 0.05), (0.15, 0.6, 0.15), BOT_COAT, rot=(-20, 0, 0)),
        part("Hips", "Box", (0, 0.98, 0), (0.38, 0.16, 0.24), BOT_PANTS),
        part("Leg L", "Box", (-0.1, 0.56, 0), (0.17, 0.8, 0.21), BOT_PANTS),
        part("Leg R", "Box", (0.1, 0.56, 0), (0.17, 0.8, 0.21), BOT_PANTS),
        part("Gun", "Box", (0.2, 1.1, 0.35), (0.07, 0.14, 0.7), (0.12, 0.12, 0.13)),
    ]
    return group(name, (x, 0, z), (0, yaw, 0), tag="Enemy", layer="Enemy", components=[
        {"type": "Rigidbody", "fields": {"IsKinematic": True, "UseGravity": False, "FreezeRotation": True}},
        {"type": "CapsuleCollider", "fields": {"Radius": 0.35, "Height": 1.8, "Center": [0, 0.9, 0]}},
        {"type": "NavMeshAgent", "fields": {"Speed": 3.5, "Acceleration": 8, "StoppingDistance": 1.5, "Radius": 0.4, "Height": 1.8}},
        {"type": "AudioSource", "fields": {"PlayOnAwake": False, "Spatial": 1, "MaxDistance": 80}},
        {"type": "AIController", "fields": {"Ai": {"ref": f"Enemies/{name}", "component": "NavMeshAgent"},
                                             "rig": {"ref": f"Enemies/{name}", "component": "Rigidbody"},
                                             "audio": {"ref": f"Enemies/{name}", "component": "AudioSource"},
                                             "head": {"ref": f"Enemies/{name}/Head"}}},
    ], children=kids)


def bot_humanoid(name, x, z, yaw, look):
    """A bot on the toolkit's humanoid: its rig and bare body, a uniform of outfit pieces, the bot controller, standing still."""
    path = f"Enemies/{name}"
    jacket, pants, shoes, hat = look
    gear = [{"name": n, "components": [{"type": "RigPiece", "fields": {"Model": {"asset": "models/outfit/" + m}}}]}
            for n, m in (("Jacket", f"jacket_{jacket}"), ("Pants", f"pants_{pants}"), ("Shoes", f"shoes_{shoes}"), ("Hat", hat))]
    hidden = {f"Body/{part}:RigPiece": {"Enabled": False} for part in ("M_Body", "M_Lags", "M_Foot")}
    return {"prefab": "prefabs/humanoid", "name": name, "position": r3((x, 0, z)), "rotation": r3((0, yaw, 0)), "tag": "Enemy", "layer": "Enemy",
            "components": [
                {"type": "Rigidbody", "fields": {"IsKinematic": True, "UseGravity": False, "FreezeRotation": True}},
                {"type": "CapsuleCollider", "fields": {"Radius": 0.35, "Height": 1.8, "Center": [0, 0.9, 0]}},
                {"type": "NavMeshAgent", "fields": {"Speed": 3.5, "Acceleration": 8, "StoppingDistance": 1.5, "Radius": 0.4, "Height": 1.8}},
                {"type": "AudioSource", "fields": {"PlayOnAwake": False, "Spatial": 1, "MaxDistance": 80}},
                {"type": "AIController", "fields": {"anim": {"ref": path, "component": "Animator"},
                                                     "Ai": {"ref": path, "component": "NavMeshAgent"},
                                                     "rig": {"ref": path, "component": "Rigidbody"},
                                                     "audio": {"ref": path, "component": "AudioSource"},
                                                     "head": {"ref": path + "/" + bone_path("Head")}}}],
            # dormant: the bot's animator waits, in its rest pose, until the bot wakes
            "overrides": dict({"Animator": {"Controller": {"asset": "animation/bot"}, "Enabled": False}}, **hidden),
            "children": [{"name": "Gear", "children": gear}]}


# how far from the town's centre the street bots are placed: inside the circles of the zone's middle steps
BOT_REACH = 115.0

# the bots' uniforms: jacket, trousers, shoes and a helmet or hat, as the toolkit numbers them
BOT_LOOKS = [(2, 2, 1, "helmet_1"), (3, 4, 6, "helmet_2"), (5, 2, 1, "hair_3"), (6, 6, 6, "helmet_3"), (2, 4, 5, "hair_5")]


def bots(rng, count, spots=None, spawn=None, clear=45.0):
    """Bots on spots at least 30 apart and `clear` from the player's spawn; the town's streets unless spots are given."""
    if spots is None:
        lines = [i * PITCH + PITCH / 2 for i in range(-3, 3)]
        spots = []
        for a in lines:
            for t in range(-140, 141, 20):
                spots.append((a + rng.uniform(-3, 3), t + rng.uniform(-3, 3)))
                spots.append((t + rng.uniform(-3, 3), a + rng.uniform(-3, 3)))
        # the zone hurts only the player: a bot out at the town's rim would be left outside the closing circle for
        # good, and the last bot standing there could never be reached
        spots = [s for s in spots if s[0] ** 2 + s[1] ** 2 <= BOT_REACH ** 2]
    px, pz, _ = spawn or PLAYER_SPAWN
    spots = [s for s in spots if (s[0] - px) ** 2 + (s[1] - pz) ** 2 > clear ** 2]
    rng.shuffle(spots)
    chosen = []
    for s in spots:
        if all((s[0] - c[0]) ** 2 + (s[1] - c[1]) ** 2 > 30 ** 2 for c in chosen):
            chosen.append(s)
        if len(chosen) == count:
            break
    if have_prefab("prefabs/humanoid"):
        made = [bot_humanoid(f"Bot {i + 1}", x, z, rng.uniform(0, 360), BOT_LOOKS[i % len(BOT_LOOKS)]) for i, (x, z) in enumerate(chosen)]
    else:
        made = [bot(f"Bot {i + 1}", x, z, rng.uniform(0, 360)) for i, (x, z) in enumerate(chosen)]
    return group("Enemies", children=made)


# ---- zone --------------------------------------------------------------------------------------------------------
def zone(firsts=None, lasts=None, steps=6):
    """The safe zone: its first and last circles as ((x, z), radius), the rings, and the HUD's countdown wired to its events."""
    first_circles = FIRST_CIRCLES if firsts is None else firsts
    last_circles = LAST_CIRCLES if lasts is None else lasts

    def marker(name, centre, radius):
        return {"name": name, "position": r3((centre[0], 0, centre[1])), "components": [{"type": "ZoneCircle", "fields": {"Radius": radius}}]}

    firsts = [marker(f"First {i + 1}", c, r) for i, (c, r) in enumerate(first_circles)]
    lasts = [marker(f"Last {i + 1}", c, r) for i, (c, r) in enumerate(last_circles)]

    def call(target, component, method):
        return {"target": target, "component": component, "method": method}

    ring = call("Zone/Current Ring", "CurrentSafeZoneVisualizer", "UpdateZone")
    next_ring = call("Zone/Next Ring", "NextSafeZoneVisualizer", "UpdateZone")
    waiting = call("ScreenHUD/Timer", "ShowZoneTime", "ShowWaitingTime")
    shrinking = call("ScreenHUD/Timer", "ShowZoneTime", "ShowShrinkingTime")
    events = {
        "AreaIsShrinking": [ring, shrinking],
        "WaitingForShrinking": [waiting],
        "AreaStartShrinking": [shrinking, call("Zone", "ZonePhaseLog", "Shrinking")],
        "StartWaitingForShrinking": [ring, next_ring, waiting, call("Zone", "ZonePhaseLog", "Waiting")],
        "EndOfLastStep": [call("ScreenHUD/Timer", "ShowZoneTime", "EndOfLastStep"), call("Zone", "ZonePhaseLog", "Finished")],
    }
    # the wall stands 7 % of the circle's width and takes some of the fog, so its far side fades toward the horizon
    # instead of a tall band blended over much of the screen
    wall = {"type": "MeshRenderer", "fields": {"Material": material((0.45, 0.3, 1.0), 0.42, lit=False, transparent=True, emissive=0.6)}}
    edge = {"type": "MeshRenderer", "fields": {"Material": material((1.0, 1.0, 1.0), 0.3, lit=False, transparent=True, emissive=1.0)}}
    rings = [
        {"name": "Current Ring", "components": [{"type": "PrimitiveMesh", "fields": {"Shape": "WallBand", "Band": 0.07}}, wall,
                                                {"type": "CurrentSafeZoneVisualizer"}]},
        {"name": "Next Ring", "components": [{"type": "PrimitiveMesh", "fields": {"Shape": "WallBand", "Band": 0.02}}, edge,
                                             {"type": "NextSafeZoneVisualizer"}]},
    ]
    fields = {
        "StepsToEnd": steps,
        "FirstZoneCircle": [{"ref": f"Zone/First {i + 1}", "component": "ZoneCircle"} for i in range(len(firsts))],
        "LastZoneCircle": [{"ref": f"Zone/Last {i + 1}", "component": "ZoneCircle"} for i in range(len(lasts))],
        # slow at first, then faster towards the end
        "ZoneCirclesSizeCurve": [[0, 0, 0.8, 0.8], [1, 1, 1.2, 1.2]],
        "Events": events,
    }
    return group("Zone", components=[{"type": "Zone", "fields": fields}, {"type": "ZonePhaseLog"}], children=firsts + lasts + rings)


# ---- heads-up display -------------------------------------------------------------------------------------------
def rect(anchor, pos, size, pivot=None, anchor_max=None):
    f = {"AnchorMin": list(anchor), "AnchorMax": list(anchor_max or anchor), "Pivot": list(pivot or anchor),
         "AnchoredPosition": list(pos), "SizeDelta": list(size)}
    return {"type": "RectTransform", "fields": f}


def stretch():
    return {"type": "RectTransform", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]}}


def text(content, size, color=(1, 1, 1), align="MiddleCenter", wrap=False):
    return {"type": "Text", "fields": {"Content": content, "FontSize": size, "Color": r3(color) + [1], "Alignment": align,
                                       "Wrap": wrap, "RaycastTarget": False}}


def image(color, alpha=1.0, raycast=False):
    return {"type": "Image", "fields": {"Color": r3(color) + [alpha], "RaycastTarget": raycast}}


def ui(name, comps, children=None, active=True):
    o = {"name": name}
    if not active:
        o["active"] = False
    o["components"] = comps
    if children:
        o["children"] = children
    return o


def panel(name, title, subtitle, color, with_reward=False):
    lobby = ui("Lobby", [rect((0.5, 1), (0, -36), (260, 64), (0.5, 1)), image((0.95, 0.75, 0.2), 1.0, raycast=True),
                         {"type": "Button", "fields": {"OnClick": [{"target": "GameController", "component": "GameController", "method": "ClickLobby"}]}}],
               [ui("Label", [stretch(), text("<b>LOBBY</b>", 30, (0.12, 0.1, 0.08))])])
    card = ui("Card", [rect((0.5, 0), (0, 178), (760, 100), (0.5, 0)), image((0.05, 0.06, 0.08), 0.6)],
              [ui("Text", [stretch(), text("", 24, (0.95, 0.95, 0.95))])])
    kids = [ui("Title", [rect((0.5, 0), (0, 40), (760, 90), (0.5, 0)), text(f"<b>{title}</b>", 64, color)]),
            ui("Subtitle", [rect((0.5, 0), (0, 135), (760, 40), (0.5, 0)), text(subtitle, 24, (0.9, 0.9, 0.9))]),
            card, lobby]
    if with_reward:
        kids.append(ui("Reward", [rect((0.5, 0), (0, 290), (300, 50), (0.5, 0)), image((0.1, 0.1, 0.1), 0.6)],
                       [ui("Text", [stretch(), text("", 30, (1.0, 0.85, 0.2))])], active=False))
    shown = {"type": "MatchCard", "fields": {"Card": {"ref": f"ScreenHUD/{name}/Box/Card/Text", "component": "Text"}}}
    return ui(name, [stretch(), image((0.02, 0.03, 0.05), 0.72, raycast=True), {"type": "LogWhenShown", "fields": {"Message": f"Match: {name.lower()} panel shown"}}, shown],
              [ui("Box", [rect((0.5, 0.5), (0, 0), (800, 460)), image((0, 0, 0), 0.0)], kids)], active=False)


def hud():
    alive = ui("Alive", [rect((1, 0), (-24, 20), (130, 74), (1, 0)), image((0.05, 0.06, 0.08), 0.6)], [
        ui("Label", [rect((0.5, 0), (0, 4), (130, 22), (0.5, 0)), text("ALIVE", 16, (0.8, 0.8, 0.8))]),
        ui("Count", [rect((0.5, 0), (0, 24), (130, 46), (0.5, 0)), text("0", 38)])])
    feed = ui("KillFeed", [rect((1, 0), (-24, 102), (460, 112), (1, 0)), text("", 20, (1, 1, 1), "UpperRight", True),
                           {"type": "KillFeed", "fields": {"Lines": {"ref": "ScreenHUD/KillFeed", "component": "Text"}}}])
    level = ui("Level", [rect((0, 0), (24, 20), (84, 74), (0, 0)), image((0.95, 0.75, 0.2), 0.95)], [
        ui("Label", [rect((0.5, 0), (0, 4), (84, 20), (0.5, 0)), text("LEVEL", 14, (0.15, 0.1, 0.05))]),
        ui("Value", [rect((0.5, 0), (0, 22), (84, 48), (0.5, 0)), text("1", 38, (0.15, 0.1, 0.05))])])
    bar = ui("LevelBar", [rect((0, 0), (116, 34), (220, 46), (0, 0)), image((0.05, 0.06, 0.08), 0.6)], [
        ui("Label", [rect((0, 0), (10, 2), (200, 18), (0, 0)), text("COINS", 13, (0.8, 0.8, 0.8), "MiddleLeft")]),
        ui("Text", [rect((0, 0), (10, 18), (200, 26), (0, 0)), text("0 / 100", 22, (1.0, 0.85, 0.2), "MiddleLeft")])])
    timer = ui("Timer", [rect((0.5, 0), (0, 16), (520, 84), (0.5, 0)), text("", 28, (1, 1, 1), "UpperCenter", True),
                         {"type": "ShowZoneTime", "fields": {"TimeText": {"ref": "ScreenHUD/Timer", "component": "Text"}}}])
    health = ui("Health", [rect((0, 1), (24, -24), (320, 26), (0, 1)), image((0.05, 0.06, 0.08), 0.6),
                           {"type": "Slider", "fields": {"MinValue": 0, "MaxValue": 100, "Value": 100, "Interactable": False,
                                                        "FillRect": {"ref": "ScreenHUD/Health/Fill", "component": "RectTransform"}}}], [
        ui("Fill", [stretch(), image((0.3, 0.85, 0.35), 0.95)]),
        ui("Label", [stretch(), text("HEALTH  100", 15, (1, 1, 1))])])
    level_up = ui("LevelUp", [rect((0.5, 0), (0, 120), (560, 110), (0.5, 0)), image((0.95, 0.75, 0.2), 0.9),
                              {"type": "LogWhenShown", "fields": {"Message": "Match: level-up panel shown"}}], [
        ui("Text", [stretch(), text("<b>LEVEL UP!</b>", 54, (0.15, 0.1, 0.05))])], active=False)
    won = panel("Won", "VICTORY", "Every enemy is down.", (1.0, 0.82, 0.2), with_reward=True)
    lost = panel("Lost", "ELIMINATED", "Better luck next drop.", (0.95, 0.3, 0.25))
    # drawn over the display from the level's own baked picture, so it needs no widgets
    minimap = ui("Minimap", [{"type": "Minimap"}])
    return group("ScreenHUD", components=[{"type": "Canvas", "fields": {"ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5}}],
                 children=[timer, alive, feed, level, bar, health, minimap, level_up, won, lost])


# ---- the scene ----------------------------------------------------------------------------------------------------
def game_controller():
    fields = {
        "EnemysGroup": {"ref": "Enemies"},
        "EnemyCounter": {"ref": "ScreenHUD/Alive/Count", "component": "Text"},
        "coin": {"ref": "ScreenHUD/LevelBar/Text", "component": "Text"},
        "level": {"ref": "ScreenHUD/Level/Value", "component": "Text"},
        "levelUPGUI": {"ref": "ScreenHUD/LevelUp"},
        "levelFinished": {"ref": "ScreenHUD/Won"},
        "levelLose": {"ref": "ScreenHUD/Lost"},
        "smile": {"asset": SOUNDS["smile"]},
        "LevelUpAudo": {"asset": SOUNDS["levelup"]},
        "LevelFinish": {"asset": SOUNDS["win"]},
        "LoseClip": {"asset": SOUNDS["lose"]},
        "Arrow": {"ref": "Arrow"},
    }
    ads = {"name": "Ads", "components": [{"type": "adManager", "fields": {"loadBanner": False, "RewerdMsg": {"ref": "ScreenHUD/Won/Box/Reward"}}}]}
    return group("GameController", tag="GameController", components=[
        {"type": "AudioSource", "fields": {"PlayOnAwake": False}},
        {"type": "GameController", "fields": fields}], children=[ads])


SOUNDS = {"smile": "sounds/sample_beep", "levelup": "sounds/sample_jingle", "win": "sounds/sample_jingle", "lose": "sounds/sample_beep",
          "music": "sounds/sample_jingle"}


def pick_sounds():
    """The toolkit's named sounds when they exist, else the samples."""
    wanted = {"smile": ["smile"], "levelup": ["level_up", "levelup"], "win": ["win", "level_finish"], "lose": ["lose"],
              "music": ["music_match", "match_music", "music_level"]}
    folder = os.path.join(ROOT, "content", "sounds")
    for key, names in wanted.items():
        for n in names:
            if os.path.exists(os.path.join(folder, n + ".json")):
                SOUNDS[key] = "sounds/" + n
                break


class Plan:
    """This module with a level's own values in place of the town's (spawn, spots): what the add-on modules read as `ml`."""

    def __init__(self, **values):
        self.__dict__.update(values)

    def __getattr__(self, name):
        return getattr(sys.modules[__name__], name)


def environment(sky=None):
    sky = sky or {"AmbientColor": [0.56, 0.6, 0.68], "GroundAmbient": [0.34, 0.32, 0.28], "SkyColor": [0.45, 0.64, 0.88],
                  "Fog": True, "FogColor": [0.74, 0.81, 0.9], "FogStart": 70, "FogEnd": 340}
    return group("Environment", components=[{"type": "SceneEnvironment", "fields": sky}], children=[
        group("Sun", rot=(48, -35, 0), components=[{"type": "Light", "fields": {"Intensity": 1.0, "Color": [1.0, 0.96, 0.88]}}])])


def assemble(plan, level, enemies, zone_group, sky=None):
    """The match around a level: profile, zone, player, controller, music, bots, marker, HUD and the add-ons, as `plan` places them."""
    pick_sounds()
    px, pz, _ = plan.PLAYER_SPAWN
    arrow = group("Arrow", (px, 15, pz + 20), children=[
        shape("Pointer", "Cone", (0, 0, 0), (1.4, 2.2, 1.4), (1, 0.2, 0.15), rot=(180, 0, 0), static=False,
              mat=material((1.0, 0.25, 0.15), lit=False, emissive=1.0))])
    music = group("Musics", tag="Music", components=[{"type": "AudioSource", "fields": {
        "Clip": {"asset": SOUNDS["music"]}, "Loop": True, "PlayOnAwake": True, "Volume": 0.5}}])
    objects = [
        environment(sky),
        level,
        {"name": "PlayerData", "components": [{"type": "SavePlayerData"}]},
        zone_group,
        player(plan.PLAYER_SPAWN),
        game_controller(),
        music,
        enemies,
        arrow,
        hud(),
    ]
    import player_course  # the playable player and the climbing course beside the spawn
    player_course.apply(objects, plan)
    import weapons; weapons.apply(objects, plan)  # guns in the town, aim and shooting on the player
    import pickups; pickups.apply(objects, plan)  # supplies on the streets, the player's supplies on the HUD
    import pause; pause.apply(objects, plan)  # the pause menu, and its button on the controls canvas just made
    import bots as bot_module; bot_module.apply(objects, plan)  # the bots on their prefab, and the enemy warning
    pause.hide_overlays(objects)  # the kill feed and that warning fade out under the pause
    import cursor; cursor.apply(objects, plan)  # the mouse captured for looking during play
    return {"objects": objects}


def scene(seed):
    pick_sounds()
    town = Town(seed)
    rng = random.Random(seed + 1)
    level = town.level()
    enemies = bots(rng, 22)
    # two sentries past the road block, within waking range of the spawn: they come over its tops
    for k, (x, z) in enumerate(SENTRIES):
        enemies["children"].append(bot_humanoid(f"Bot {23 + k}", x, z, 180.0, BOT_LOOKS[k]))
    doc = assemble(sys.modules[__name__], level, enemies, zone())
    import training  # hint zones along the first steps from the spawn, on the HUD's hint panel
    training.hud(doc["objects"], sys.modules[__name__])
    px, pz, _ = PLAYER_SPAWN
    doc["objects"].insert(doc["objects"].index(level) + 1, training.hints(sys.modules[__name__], "Hints", [
        ("Hint Pick Up", px, pz - 2, "PICK UP: walk up to a gun or a supply and click it in the list on the right."),
        ("Hint Climb", px + 2, pz + 4, "CLIMB: run at a crate or a wall and press Space to climb up or vault over it."),
        ("Hint Aim", px + 2, pz + 38, "AIM: hold the right mouse button and fire with the left; H heals with an aid kit."),
        ("Hint Walk", 101.5, 115.5, "The depot's container walk: run up the ramp and jump the gaps between the rows."),
    ]))
    return doc


# ---- output: one line per leaf object, nested lists indented ---------------------------------------------------------
def dump(o, indent, out):
    pad = "  " * indent
    children = o.get("children")
    if not children:
        flat = {k: v for k, v in o.items() if k != "children"}
        out.append(pad + json.dumps(flat, separators=(", ", ": ")))
        return
    head = {k: v for k, v in o.items() if k != "children"}
    text_ = json.dumps(head, separators=(", ", ": "))
    out.append(pad + text_[:-1] + (", " if len(head) else "") + '"children": [')
    for i, c in enumerate(children):
        dump(c, indent + 1, out)
        if i < len(children) - 1:
            out[-1] += ","
    out.append(pad + "]}")


def write_scene(doc, out, header):
    lines = [header, '{"objects": [']
    for i, o in enumerate(doc["objects"]):
        dump(o, 1, lines)
        if i < len(doc["objects"]) - 1:
            lines[-1] += ","
    lines.append("]}")
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"wrote {out}: {len(lines)} lines")


def main():
    ap = argparse.ArgumentParser(description=__doc__)
    ap.add_argument("--seed", type=int, default=8)
    ap.add_argument("--out", default=os.path.join(ROOT, "content", "scenes", "level1.json"))
    args = ap.parse_args()
    write_scene(scene(args.seed), args.out,
                "// The town of build position 8. Made by tools/level/make_level.py; edit the generator, not this file.")


if __name__ == "__main__":
    main()
