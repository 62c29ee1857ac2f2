#!/usr/bin/env python3
"""Writes content/scenes/level2.json: the harbour of build position 9.

A canal splits the map. North of it lies the container terminal: rows and stacks of containers, gantry cranes, a
raised walk along container tops with gaps to jump, warehouses and the quay with its cranes over the sea. South of it
lies an industrial estate of sheds, tanks, offices and yards on a street grid, with the training yard in its west
corner. Narrow jetties reach into the canal from both banks, close enough to jump across; two bridges carry the roads.

Deterministic: the same seed always gives the same file. The match around the map (player, HUD, zone, bots, guns,
pickups, pause menu) is make_level's, placed by this map's plan.  Run from anywhere:
    python3 tools/level/make_harbour.py [--seed N] [--out PATH]
"""
import argparse
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_level as ml  # noqa: E402
import training  # noqa: E402
from make_level import group, shape, box_collider, prefab, have_prefab  # noqa: E402

# ---- plan --------------------------------------------------------------------------------------------------------
EDGE = 200.0               # land runs from -EDGE to EDGE in x, and from -EDGE to the quay in z
QUAY_Z = 125.0             # the north quay's edge; the sea beyond
CANAL = (-5.0, 5.0)        # the canal's banks in z
CANAL_BED = -4.5
WATER_Y = -0.8
LAND_DEPTH = 5.0           # the land's blocks reach this far down, so the canal and the quay show their walls

# street centres: east-west roads (z) and north-south roads (x), each side of the canal
SOUTH_ROADS_Z = [-14.0, -80.0, -140.0]
SOUTH_ROADS_X = [-130.0, -65.0, 0.0, 65.0, 130.0]
NORTH_ROADS_Z = [14.0, 62.0, 112.0]
NORTH_ROADS_X = [-95.0, -35.0, 35.0, 95.0]
ROAD_W = 12.0

JETTIES_X = [-128.0, -20.0, 48.0, 115.0]  # a pair of jetties each, 2.5 apart at their tips
JETTY_W = 4.0
JETTY_GAP = 2.5
BRIDGES_X = [-65.0, 65.0]

YARD = (-184.0, -136.0, -74.0, -20.0)  # the training yard: x from, x to, z from, z to
PLAYER_SPAWN = (-127.0, -47.0, 0.0)     # on the road by the yard's gate, looking up it to the canal
COURSE_ORIGIN = (-180.0, -72.0, 0.0)    # the climbing course along the yard's west fence

FIRST_CIRCLES = [((0.0, -10.0), 175.0), ((-8.0, 4.0), 172.0)]
LAST_CIRCLES = [((0.0, 36.0), 18.0), ((-40.0, -55.0), 20.0), ((80.0, -100.0), 18.0), ((-20.0, 0.0), 20.0), ((60.0, 85.0), 18.0)]

# ---- colours -----------------------------------------------------------------------------------------------------
PAVED = (0.47, 0.47, 0.45)
QUAY = (0.58, 0.56, 0.52)
ROAD = (0.26, 0.27, 0.29)
BED = (0.22, 0.26, 0.24)
WATER = (0.14, 0.36, 0.52)
CANAL_WALL = (0.26, 0.29, 0.27)
SEA = (0.16, 0.33, 0.5)
TIMBER = (0.45, 0.33, 0.22)
STEEL = (0.38, 0.4, 0.43)
CRANE = (0.92, 0.68, 0.1)
CRANE_DARK = (0.3, 0.3, 0.32)
SHED = [(0.62, 0.66, 0.7), (0.72, 0.6, 0.45), (0.55, 0.62, 0.55), (0.78, 0.78, 0.74)]
SHED_ROOF = [(0.4, 0.42, 0.46), (0.5, 0.3, 0.24), (0.35, 0.4, 0.36)]
DOOR = (0.3, 0.32, 0.35)
TANK = [(0.85, 0.85, 0.82), (0.7, 0.72, 0.74)]
FENCE = (0.5, 0.52, 0.5)
LINE = (0.92, 0.8, 0.2)
CONTAINER_LEN, CONTAINER_W, CONTAINER_H = ml.CONTAINER_LEN, ml.CONTAINER_W, ml.CONTAINER_H


def slab(name, x, z, sx, sz, color, top=0.0, depth=LAND_DEPTH):
    """A walkable slab whose top is at `top`, tagged "Ground" so the slope helper leaves it alone."""
    o = shape(name, "Box", (x, top - depth / 2, z), (sx, depth, sz), color, collider=True)
    o["tag"] = "Ground"
    o["layer"] = "Ground"
    return o


class Harbour(ml.Town):
    """The harbour's pieces; the town's props (containers, crates, walls, lamps, trees, houses) come with the base."""

    # ---- ground, canal, sea --------------------------------------------------------------------------------------
    def ground(self):
        south, north = CANAL
        # the water's beds are off the navigation mesh: a bot never searches the bottom of the canal
        canal_bed = slab("Canal Bed", 0, 0, 2 * EDGE, north - south, BED, top=CANAL_BED, depth=0.5)
        sea_bed = slab("Sea Bed", 0, QUAY_Z + 40, 2 * EDGE, 80, BED, top=-4.0, depth=0.5)
        for bed in (canal_bed, sea_bed):
            bed["components"].append({"type": "NavArea"})
        kids = [
            slab("South Land", 0, (-EDGE + south) / 2, 2 * EDGE, south + EDGE, PAVED),
            slab("North Land", 0, (north + QUAY_Z) / 2, 2 * EDGE, QUAY_Z - north, QUAY),
            canal_bed,
            shape("Canal Water", "Box", (0, WATER_Y, 0), (2 * EDGE, 0.05, north - south), WATER),
            sea_bed,
            shape("Sea", "Box", (0, -1.5, QUAY_Z + 60), (2 * EDGE + 200, 0.05, 120), SEA),
        ]
        # the canal's walls, darker and wet, and a painted edge on each quay
        for side, z in (("S", south), ("N", north)):
            inward = 1 if side == "S" else -1
            kids.append(shape(f"Canal Wall {side}", "Box", (0, (CANAL_BED - 0.05) / 2, z + inward * 0.04), (2 * EDGE, -CANAL_BED - 0.05, 0.06), CANAL_WALL))
            kids.append(shape(f"Quay Edge {side}", "Box", (0, 0.015, z - inward * 0.3), (2 * EDGE, 0.02, 0.3), LINE))
        # roads drawn on the paving
        for i, z in enumerate(SOUTH_ROADS_Z):
            kids.append(shape(f"Road South {i}", "Box", (0, 0.01, z), (2 * EDGE, 0.02, ROAD_W), ROAD))
        for i, x in enumerate(SOUTH_ROADS_X):
            kids.append(shape(f"Road Cross {i}", "Box", (x, 0.012, (-EDGE + CANAL[0]) / 2), (ROAD_W, 0.02, EDGE + CANAL[0]), ROAD))
        for i, z in enumerate(NORTH_ROADS_Z):
            kids.append(shape(f"Lane North {i}", "Box", (0, 0.01, z), (2 * EDGE, 0.02, ROAD_W - 2), ROAD))
        for i, x in enumerate(NORTH_ROADS_X):
            kids.append(shape(f"Lane Cross {i}", "Box", (x, 0.012, (CANAL[1] + QUAY_Z) / 2), (ROAD_W - 2, 0.02, QUAY_Z - CANAL[1]), ROAD))
        # ways out of the water: steps up the canal walls and a slipway from the sea
        for i, x in enumerate([-150.0, -40.0, 90.0, 170.0]):
            for side in (-1, 1):
                kids.append(self.stairs(f"Canal Steps {i}{'n' if side > 0 else 's'}", x, side * (CANAL[1] - 0.18), side, CANAL_BED, 0.0))
        kids.append(self.ramp("Slipway", -160.0, QUAY_Z + 7.0, -4.0, 0.0, 14.0, 6.0, along_z=True, sign=-1, color=QUAY))
        return group("Ground", children=kids)

    def stairs(self, name, x, z, side, bottom, top):
        """Steps up a canal wall, rising towards the bank on `side` (+1 north, -1 south)."""
        kids = []
        n, depth = 12, 0.35
        rise = (top - bottom) / n
        for k in range(n):
            h = rise * (k + 1)
            kids.append(shape(f"Step {k}", "Box", (0.0, bottom + h / 2, -side * (n - 1 - k) * depth), (2.0, h, depth), QUAY, collider=True))
        return group(name, (x, 0, z), children=kids)

    def jetties(self):
        kids = []
        reach = ((CANAL[1] - CANAL[0]) - JETTY_GAP) / 2
        for i, x in enumerate(JETTIES_X):
            for side, bank in (("South", CANAL[0]), ("North", CANAL[1])):
                sign = 1 if side == "South" else -1
                zc = bank + sign * reach / 2
                deck = slab(f"Jetty {i} {side}", x, zc, JETTY_W, reach, TIMBER, top=0.0, depth=0.3)
                posts = [shape(f"Post {k}", "Cylinder", (dx, -2.4, sign * (reach / 2 - 0.3)), (0.35, 4.2, 0.35), TIMBER)
                         for k, dx in enumerate((-JETTY_W / 2 + 0.3, JETTY_W / 2 - 0.3))]
                kids.append(group(f"Jetty {i} {side} Posts", (x, 0, zc), children=posts))
                kids.append(deck)
                # mooring bollards at the tip
                kids.append(shape(f"Bollard {i} {side}", "Cylinder", (x + JETTY_W / 2 - 0.35, 0.3, bank + sign * (reach - 0.4)),
                                  (0.4, 0.6, 0.4), CRANE_DARK))
        for i, x in enumerate(BRIDGES_X):
            w = ROAD_W + 2
            kids.append(slab(f"Bridge {i}", x, 0, w, CANAL[1] - CANAL[0] + 1.0, QUAY, top=0.0, depth=0.8))
            for sx in (-1, 1):
                kids.append(self.low_wall(f"Bridge {i} Rail {'E' if sx > 0 else 'W'}", x + sx * (w / 2 - 0.2), 0, CANAL[1] - CANAL[0] + 1.0,
                                          False, 1.0, STEEL, y=0.0))
        return group("Jetties And Bridges", children=kids)

    # ---- the terminal north of the canal ------------------------------------------------------------------------
    def container_block(self, name, x0, x1, z0, z1):
        """Stacks of one to three containers in rows along x, with lanes between."""
        kids = []
        z = z0 + CONTAINER_W / 2
        r = 0
        while z + CONTAINER_W / 2 <= z1:
            x = x0
            while x + CONTAINER_LEN <= x1:
                run = min(int(self.uni(2, 6)), int((x1 - x) // CONTAINER_LEN))
                tiers = self.pick([1, 1, 2, 2, 3])
                kids.append(self.container_row(f"Stack {r}-{int(x)}", x, x + run * CONTAINER_LEN, z, tiers))
                x += run * CONTAINER_LEN + self.pick([2.5, 4.0, 6.0])
            z += CONTAINER_W + self.pick([3.0, 4.0, 5.0])
            r += 1
        return group(name, children=kids)

    def gantry(self, name, x0, x1, z0, z1, height=20.0):
        """A gantry crane straddling a block: four legs, two girders and a trolley."""
        kids = []
        for i, (x, z) in enumerate([(x0, z0), (x0, z1), (x1, z0), (x1, z1)]):
            kids.append(group(f"Leg {i}", (x, 0, z), children=[shape("Steel", "Box", (0, height / 2, 0), (1.2, height, 1.2), CRANE)],
                              components=[box_collider((1.2, height, 1.2), (0, height / 2, 0))]))
        for i, x in enumerate((x0, x1)):
            kids.append(shape(f"Sill {i}", "Box", (x, height + 0.6, (z0 + z1) / 2), (1.4, 1.4, z1 - z0 + 1.4), CRANE))
        zc = (z0 + z1) / 2 + self.uni(-6, 6)
        kids.append(shape("Girder", "Box", ((x0 + x1) / 2, height + 2.0, zc), (x1 - x0 + 2, 1.8, 2.2), CRANE))
        kids.append(shape("Trolley", "Box", ((x0 + x1) / 2 + self.uni(-8, 8), height + 1.0, zc), (3.0, 2.0, 3.2), CRANE_DARK))
        return group(name, children=kids)

    def quay_crane(self, name, x):
        """A ship-to-shore crane on the quay, its boom out over the sea."""
        h = 26.0
        kids = []
        for i, (dx, z) in enumerate([(-6, QUAY_Z - 10), (6, QUAY_Z - 10), (-6, QUAY_Z - 1), (6, QUAY_Z - 1)]):
            kids.append(group(f"Leg {i}", (x + dx, 0, z), children=[shape("Steel", "Box", (0, h / 2, 0), (1.0, h, 1.0), CRANE)],
                              components=[box_collider((1.0, h, 1.0), (0, h / 2, 0))]))
        kids.append(shape("Portal", "Box", (x, h, QUAY_Z - 5.5), (14, 2.0, 11), CRANE))
        kids.append(shape("Boom", "Box", (x, h + 4, QUAY_Z + 8), (3.0, 1.6, 50), CRANE))
        kids.append(shape("Cab", "Box", (x, h - 2.5, QUAY_Z + 1), (3.0, 2.4, 3.0), CRANE_DARK))
        kids.append(shape("Machinery", "Box", (x, h + 3.2, QUAY_Z - 9), (10, 5, 7), (0.85, 0.85, 0.82)))
        return group(name, children=kids)

    def shed(self, name, x, z, w, d, h, door_side=1):
        """A warehouse: solid walls, roller doors on one long side, a low pitched roof."""
        wall = self.pick(SHED)
        kids = [shape("Walls", "Box", (0, h / 2, 0), (w, h, d), wall)]
        n = max(1, int(w // 12))
        for k in range(n):
            u = -w / 2 + w * (k + 0.5) / n
            kids.append(shape(f"Door {k}", "Box", (u, 2.4, door_side * (d / 2 + 0.05)), (4.5, 4.8, 0.1), DOOR))
            kids.append(shape(f"Door Band {k}", "Box", (u, 5.0, door_side * (d / 2 + 0.06)), (4.9, 0.3, 0.1), LINE))
        # a band of high windows along both long sides
        for side in (-1, 1):
            kids.append(shape(f"Windows {side}", "Box", (0, h - 1.2, side * (d / 2 + 0.04)), (w * 0.86, 0.9, 0.08), ml.GLASS))
        rh = min(w, d) * 0.12
        kids.append(shape("Roof", "Prism", (0, h + rh / 2, 0), (w + 0.6, rh, d + 0.6), self.pick(SHED_ROOF)))
        # a loading dock along the doors: climbable, a step up
        kids.append(shape("Dock", "Box", (0, 0.5, door_side * (d / 2 + 1.2)), (w * 0.8, 1.0, 2.4), ml.CONCRETE, collider=True))
        return group(name, (x, 0, z), children=kids, components=[box_collider((w, h, d), (0, h / 2, 0))])

    def tank(self, name, x, z, r, h):
        col = self.pick(TANK)
        kids = [shape("Shell", "Cylinder", (0, h / 2, 0), (2 * r, h, 2 * r), col),
                shape("Cap", "Cylinder", (0, h + 0.2, 0), (2 * r - 0.4, 0.4, 2 * r - 0.4), STEEL),
                shape("Band", "Cylinder", (0, h * 0.6, 0), (2 * r + 0.06, 0.4, 2 * r + 0.06), LINE)]
        # the collider is the square inside the round shell, so nothing stands in the air beside it
        s = r * 1.41
        return group(name, (x, 0, z), children=kids, components=[box_collider((s, h, s), (0, h / 2, 0))])

    def truck(self, name, x, z, yaw):
        col = self.pick(ml.CARS)
        kids = [shape("Cab", "Box", (0, 1.5, 5.0), (2.4, 2.6, 2.4), col),
                shape("Trailer", "Box", (0, 2.0, -1.5), (2.5, 2.8, 10.0), self.pick(ml.CONTAINERS)),
                shape("Chassis", "Box", (0, 0.5, 1.0), (2.2, 0.4, 14.0), CRANE_DARK)]
        return group(name, (x, 0, z), (0, yaw, 0), children=kids, components=[box_collider((2.5, 3.4, 14.5), (0, 1.7, 1.0))])

    def fence(self, name, x0, z0, x1, z1, gap=None):
        """A low fence from one corner to the other along x or z, open at `gap` (centre, width) when given."""
        along_x = abs(z1 - z0) < 1e-6
        a0, a1 = (x0, x1) if along_x else (z0, z1)
        pieces = [(a0, a1)]
        if gap is not None:
            c, w = gap
            pieces = [(a0, c - w / 2), (c + w / 2, a1)]
        kids = []
        for k, (p0, p1) in enumerate(pieces):
            if p1 - p0 < 0.5:
                continue
            mid = (p0 + p1) / 2
            x, z = (mid, z0) if along_x else (x0, mid)
            kids.append(self.low_wall(f"{name} {k}", x, z, p1 - p0, along_x, 1.1, FENCE, y=0.0))
        return kids

    # ---- blocks --------------------------------------------------------------------------------------------------
    def terminal(self):
        kids = []
        xs = [-EDGE + 8] + NORTH_ROADS_X + [EDGE - 8]
        zs = [CANAL[1]] + NORTH_ROADS_Z[1:] + [QUAY_Z]
        clear = ROAD_W / 2
        for i in range(len(xs) - 1):
            for j in range(2):
                x0, x1 = xs[i] + clear, xs[i + 1] - clear
                z0, z1 = (NORTH_ROADS_Z[0] + clear, NORTH_ROADS_Z[1] - clear) if j == 0 else (NORTH_ROADS_Z[1] + clear, NORTH_ROADS_Z[2] - clear)
                name = f"Terminal {i} {j}"
                if (i, j) == (2, 0):
                    # the container walk: rows one high, gaps of 2 and 2.5 between their tops, under a gantry crane
                    kids.append(self.stack_walk("Container Walk", x0 + 7, x1 - 7, z0 + 4, [2.0, 2.5, 2.0], color=STEEL))
                    kids.append(self.container_block(name, x0 + 2, x1 - 2, z0 + 22, z1))
                    kids.append(self.gantry("Gantry Walk", x0 - 1, x1 + 1, z0 - 2, z1 + 2))
                elif (i, j) in ((4, 1), (0, 1)):
                    w = x1 - x0 - 6
                    kids.append(self.shed(f"Warehouse {i}", (x0 + x1) / 2, (z0 + z1) / 2 + 4, w, (z1 - z0) * 0.55, 10.0, -1))
                    for k in range(4):
                        kids.append(self.crate_stack(f"Warehouse {i} Crates {k}", x0 + 4 + k * w / 4, z0 + 3, y=0.0))
                else:
                    kids.append(self.container_block(name, x0 + 1, x1 - 1, z0 + 1, z1 - 1))
                    if self.rng.random() < 0.5:
                        kids.append(self.gantry(f"Gantry {i} {j}", x0 - 1, x1 + 1, z0 - 2, z1 + 2))
        for i, x in enumerate([-120.0, -10.0, 70.0]):
            kids.append(self.quay_crane(f"Quay Crane {i}", x))
        # bollards and lamps along the quay and the canal
        n = 0
        for x in range(-190, 191, 20):
            kids.append(shape(f"Quay Bollard {n}", "Cylinder", (x, 0.35, QUAY_Z - 0.8), (0.5, 0.7, 0.5), CRANE_DARK, collider=True))
            n += 1
        for k, x in enumerate(range(-180, 181, 40)):
            kids.append(self.lamp(f"Canal Lamp N{k}", x + 7, CANAL[1] + 1.2))
            kids.append(self.lamp(f"Canal Lamp S{k}", x - 7, CANAL[0] - 1.2))
        return group("Terminal", children=kids)

    def estate(self):
        kids = []
        xs = [-EDGE + 8] + SOUTH_ROADS_X + [EDGE - 8]
        zs = [-EDGE + 8] + SOUTH_ROADS_Z[::-1]
        clear = ROAD_W / 2
        for i in range(len(xs) - 1):
            for j in range(len(zs) - 1):
                x0, x1 = xs[i] + clear, xs[i + 1] - clear
                z0, z1 = zs[j] + clear, zs[j + 1] - clear
                cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
                name = f"Estate {i} {j}"
                if (i, j) == (0, 2):
                    continue  # the training yard
                kind = (i * 3 + j * 5 + self.rng.randrange(3)) % 4
                parts = []
                if kind == 0:
                    w, d = (x1 - x0) * self.uni(0.6, 0.8), (z1 - z0) * self.uni(0.45, 0.6)
                    parts.append(self.shed(f"{name} Shed", cx, cz + self.uni(-4, 4), w, d, self.uni(8, 11), self.pick([-1, 1])))
                    for k in range(3):
                        parts.append(self.crate_stack(f"{name} Crates {k}", x0 + 3 + k * 6, z0 + 3, y=0.0))
                elif kind == 1:
                    for k in range(5):
                        tx, tz = x0 + 7 + (k % 3) * (x1 - x0 - 14) / 2, cz + (-8 if k < 3 else 9)
                        parts.append(self.tank(f"{name} Tank {k}", tx, tz, self.uni(3.5, 5.0), self.uni(7, 12)))
                    parts += self.fence(f"{name} Fence", x0, z1 - 1, x1, z1 - 1, gap=(cx, 6))
                elif kind == 2:
                    parts.append(self.container_block(f"{name} Yard", x0 + 2, x1 - 2, z0 + 2, cz + 2))
                    for k in range(2):
                        parts.append(self.truck(f"{name} Truck {k}", x0 + 8 + k * 14, z1 - 10, self.pick([0, 180])))
                    parts.append(self.crate_stack(f"{name} Crates", cx + 10, z1 - 4, y=0.0))
                else:
                    # offices: the town's houses, larger
                    for k, (ox, oz) in enumerate([(-1, -1), (1, 1)]):
                        hx, hz = cx + ox * (x1 - x0) / 4, cz + oz * (z1 - z0) / 5
                        parts.append(self.house(f"{name} Office {k}", hx, hz, self.uni(12, 16), self.uni(10, 13), 2, oz))
                    for k in range(3):
                        parts.append(self.car(f"{name} Car {k}", x0 + 4 + k * 3.2, cz, 0))
                    parts.append(self.low_wall(f"{name} Wall", cx, z0 + 1.5, (x1 - x0) * 0.6, True, 1.0, ml.BRICK, y=0.0))
                kids.append(group(name, children=parts))
        # lamps at the crossings
        n = 0
        for x in SOUTH_ROADS_X:
            for z in SOUTH_ROADS_Z:
                kids.append(self.lamp(f"Estate Lamp {n}", x + ROAD_W / 2 + 0.8, z + ROAD_W / 2 + 0.8))
                n += 1
        return group("Estate", children=kids)

    def training_ground(self):
        """The yard's fence, its gate towards the spawn, a few crates to climb and the floor paint."""
        x0, x1, z0, z1 = YARD
        kids = [shape("Yard Floor", "Box", (((x0 + x1) / 2), 0.015, (z0 + z1) / 2), (x1 - x0, 0.02, z1 - z0), (0.52, 0.5, 0.42))]
        kids += self.fence("Yard Fence N", x0, z1, x1, z1)
        kids += self.fence("Yard Fence S", x0, z0, x1, z0)
        kids += self.fence("Yard Fence W", x0, z0, x0, z1)
        kids += self.fence("Yard Fence E", x1, z0, x1, z1, gap=(PLAYER_SPAWN[1], 8))
        # a firing line painted in front of the switches
        kids.append(shape("Firing Line", "Box", ((x0 + x1) / 2 + 10, 0.02, -56.5), (28, 0.02, 0.25), LINE))
        for k, (x, z) in enumerate([(-170, -48), (-163, -45), (-140, -68)]):
            kids.append(self.crate(f"Yard Crate {k}", x, z, y=0.0, yaw=self.uni(0, 90)))
        return group("Training Ground", children=kids)

    def outskirts(self):
        kids = []
        for i in range(40):
            side = self.rng.randrange(2)
            z = self.uni(-EDGE + 5, QUAY_Z - 10)
            x = (-1 if side == 0 else 1) * self.uni(EDGE - 7, EDGE - 1)
            if CANAL[0] - 3 < z < CANAL[1] + 3:
                continue
            kids.append(self.tree(f"Edge Tree {i}", x, z, 0.0))
        for i in range(30):
            x = self.uni(-EDGE + 5, EDGE - 5)
            kids.append(self.tree(f"South Tree {i}", x, -EDGE + self.uni(1, 6), 0.0))
        return group("Outskirts", children=kids)

    def level(self):
        return group("Level", components=[{"type": "LevelNavMesh"}], children=[
            self.ground(), self.jetties(), self.terminal(), self.estate(), self.training_ground(), self.outskirts()])


# ---- what lies where -----------------------------------------------------------------------------------------------
def road_spots(rng, step=18):
    spots = []
    for z in SOUTH_ROADS_Z:
        for x in range(-185, 186, step):
            spots.append((x + rng.uniform(-2, 2), z + rng.uniform(-3, 3)))
    for x in SOUTH_ROADS_X:
        for z in range(-185, -10, step):
            spots.append((x + rng.uniform(-3, 3), z + rng.uniform(-2, 2)))
    for z in NORTH_ROADS_Z:
        for x in range(-185, 186, step):
            spots.append((x + rng.uniform(-2, 2), z + rng.uniform(-2, 2)))
    for x in NORTH_ROADS_X:
        for z in range(18, 120, step):
            spots.append((x + rng.uniform(-2, 2), z + rng.uniform(-2, 2)))
    x0, x1, z0, z1 = YARD
    return [s for s in spots if not (x0 - 8 < s[0] < x1 + 8 and z0 - 8 < s[1] < z1 + 8)]


def pickup_spots(count, seed):
    rng = random.Random(seed)
    spots = road_spots(rng, 24)
    rng.shuffle(spots)
    return spots[:count]


SENTRIES = [(-126.0, 14.0), (-134.0, 18.0)]

GUN_SPOTS = [("shotgun", -95, 40), ("sniper", 0, 62), ("rifle", 35, 100), ("pistol", -65, -30), ("shotgun", 65, -80),
             ("rifle", -130, -110), ("pistol", 130, -14), ("sniper", 95, 14), ("rifle", -160, 14), ("shotgun", 0, -140)]


def yard_course(plan):
    """Three waves and the course end; the switches on the firing line, the targets up the range beyond it."""
    path = "Training Yard"
    s = "sounds/switch_activate" if ml.have_prefab("sounds/switch_activate") else None
    waves = [
        ((-145, -60), [((-150, -32), 180, False), ((-146, -34), 180, False), ((-141, -31), 180, False), ((-146, -27), 180, True)]),
        ((-152, -60), [((-160, -36), 180, False), ((-155, -30), 180, False), ((-150, -26), 180, False), ((-142, -29), 180, False),
                       ((-153, -24), 180, True)]),
        ((-159, -60), [((-168, -34), 180, False), ((-164, -26), 180, False), ((-158, -31), 180, False), ((-152, -35), 180, False),
                       ((-147, -24), 180, False), ((-160, -23), 180, True)]),
    ]
    kids = training.yard(plan, path, (0.0, 0.0), waves, (-166, -60), sound=s)
    hints = [
        ("Hint Pick Up", -127.0, -49.0, "PICK UP: walk up to a gun or a supply and click it in the list on the right."),
        ("Hint Course", -140.0, -47.0, "Each switch raises a wave: knock the minions down, then the boss. The blue switch starts the clock."),
        ("Hint Aim", -145.0, -55.0, "AIM: hold the right mouse button and fire with the left. Stand on the switch to raise the targets."),
        ("Hint Heal", -160.0, -45.0, "HEAL: press H, or tap the red cross, to use an aid kit when you are hurt."),
        ("Hint Climb", -178.0, -69.0, "CLIMB: run at a crate or a wall and press Space to climb up or vault over it."),
    ]
    kids += [training.hint(plan, n, x, z, m) for n, x, z, m in hints]
    return group(path, children=kids)


def scene(seed):
    ml.pick_sounds()
    harbour = Harbour(seed)
    rng = random.Random(seed + 1)
    plan = ml.Plan(PLAYER_SPAWN=PLAYER_SPAWN, COURSE_ORIGIN=COURSE_ORIGIN, GUN_SPOTS=GUN_SPOTS,
                   PICKUP_SPOTS=pickup_spots(40, seed + 61))
    level = harbour.level()
    enemies = ml.bots(rng, 22, road_spots(rng), PLAYER_SPAWN, clear=75.0)
    # two sentries across the canal from the yard: they wake with the match and come over the jetties
    for k, (x, z) in enumerate(SENTRIES):
        enemies["children"].append(ml.bot_humanoid(f"Bot {23 + k}", x, z, 180.0, ml.BOT_LOOKS[k]))
    sky = {"AmbientColor": [0.55, 0.6, 0.66], "GroundAmbient": [0.32, 0.32, 0.3], "SkyColor": [0.52, 0.66, 0.84],
           "Fog": True, "FogColor": [0.72, 0.78, 0.84], "FogStart": 60, "FogEnd": 330}
    doc = ml.assemble(plan, level, enemies, ml.zone(FIRST_CIRCLES, LAST_CIRCLES, 6), sky)
    objects = doc["objects"]
    objects.insert(objects.index(level) + 1, training.timer(plan))
    objects.insert(objects.index(level) + 2, yard_course(plan))
    training.hud(objects, plan)
    return doc


def main():
    ap = argparse.ArgumentParser(description=__doc__)
    ap.add_argument("--seed", type=int, default=9)
    ap.add_argument("--out", default=os.path.join(ml.ROOT, "content", "scenes", "level2.json"))
    args = ap.parse_args()
    ml.write_scene(scene(args.seed), args.out,
                   "// The harbour of build position 9. Made by tools/level/make_harbour.py; edit the generator, not this file.")


if __name__ == "__main__":
    main()
