/*
 * Describes level props as PropPlan objects, from which both the drawn mesh and the colliders are
 * made. BuildMesh and BuildColliders go through Plan, which creates a prop's plan on first request
 * and keeps it, so both results come from the same description. The prop methods add coloured
 * solids and walls, blockers given only as corners, and finer decoration through Trim.
 * Measurements repeat between walls, frames and floors, so a moved opening or step has to be
 * changed in each place that uses it.
 */
using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Level props as "models/props/NAME", standing on y = 0 and facing +z: crates, walls, windows, doors, houses, trees, rocks.</summary>
/// <remarks>Crate heights match the three climb bands: 0.8, 1.2 and 1.9 units.</remarks>
public static class PropModels
{
    /// <summary>
    /// Each name needs an arm in Plan's switch; one listed without it would build as null.
    /// </summary>
    public static readonly string[] Names =
        ["crate", "crate_big", "crate_tall", "wall", "low_wall", "window", "door", "house_1", "house_2", "tree_pine", "tree_round", "rock_1", "rock_2"];

    /// <summary>
    /// Also serves as its own lock, so read or write it only inside Plan's lock. Entries stay for
    /// the life of the process and go to mesh and collider callers alike, so a stored plan should
    /// not be altered afterwards.
    /// </summary>
    private static readonly Dictionary<string, PropPlan> Plans = new();

    private static Color C(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Factors below 1 darken and above 1 lighten. Each channel is capped at 1, so 0.9 times 1.2
    /// gives 1 and not 1.08; alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);
    private static readonly Color Concrete = Color.FromHex("#b8b2a7"), Plaster = Color.FromHex("#d9cbb0"), Brick = Color.FromHex("#9c5b3f"),
        Wood = Color.FromHex("#9b6a3c"), DarkWood = Color.FromHex("#6a4526"), Slab = Color.FromHex("#8f8a82"), Frame = Color.FromHex("#f0ece4");

    public static Mesh? BuildMesh(string name) => Plan(name)?.Mesh();

    public static ColliderLayout? BuildColliders(string name) => Plan(name)?.Colliders();

    private static PropPlan? Plan(string name)
    {
        // The lock is held while the plan is built, so two threads asking for the same prop get
        // one shared plan instead of building it twice.
        lock (Plans)
        {
            if (Plans.TryGetValue(name, out var known)) return known;
            PropPlan? p = name switch
            {
                "crate" => Crate(name, 0.8f, Wood),
                "crate_big" => Crate(name, 1.2f, C("#7f8f4f")),
                "crate_tall" => CrateStack(name),
                "wall" => Wall(name),
                "low_wall" => LowWall(name),
                "window" => WindowWall(name),
                "door" => DoorWall(name),
                "house_1" => House(name, floors: 1),
                "house_2" => House(name, floors: 2),
                "tree_pine" => Pine(name),
                "tree_round" => RoundTree(name),
                "rock_1" => Rock(name, 0),
                "rock_2" => Rock(name, 1),
                _ => null,
            };
            // Unknown names are not stored, so wrong requests cannot fill the dictionary.
            if (p is not null) Plans[name] = p;
            return p;
        }
    }

    private static PropPlan Crate(string name, float s, Color color)
    {
        // The crate is centred on x and z with its bottom at y 0: a size of 0.8 spans -0.4 to 0.4
        // and rises to 0.8.
        var p = new PropPlan(name).Solid(new(-s / 2, 0, -s / 2), new(s / 2, s, s / 2), color);
        AddSlats(p.Trim, Vector3.Zero, s, color);
        return p;
    }

    // darker edge boards on every side, drawn just proud of the faces
    private static void AddSlats(ShapeKit k, Vector3 foot, float s, Color color)
    {
        var dark = Shade(color, 0.7f);
        // Boards are a tenth of the edge wide and centred 0.005 outside the face. For s 0.8 that
        // is e 0.08 and o 0.405, so a board 0.01 thick runs from the face at 0.4 out to 0.41.
        float e = s * 0.1f, o = s / 2 + 0.005f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                k.Box(foot + new Vector3(sx * (s / 2 - e / 2 + 0.005f), s / 2, sz * (s / 2 - e / 2 + 0.005f)), new(e, s, e), dark);
        for (int sy = 0; sy <= 1; sy++)
        {
            float y = sy == 0 ? e / 2 : s - e / 2;
            k.Box(foot + new Vector3(0, y, o), new(s, e, 0.01f), dark).Box(foot + new Vector3(0, y, -o), new(s, e, 0.01f), dark);
            k.Box(foot + new Vector3(o, y, 0), new(0.01f, e, s), dark).Box(foot + new Vector3(-o, y, 0), new(0.01f, e, s), dark);
        }
        // The brace is 0.012 thick against the boards' 0.01, so its front lies 0.001 ahead and
        // does not share their plane. The opposite angles make it lean the same way whether seen
        // from the front or the back.
        k.Box(foot + new Vector3(0, s / 2, o), new(e * 0.8f, s * 1.1f, 0.012f), dark, new(0, 0, 45));
        k.Box(foot + new Vector3(0, s / 2, -o), new(e * 0.8f, s * 1.1f, 0.012f), dark, new(0, 0, -45));
    }

    private static PropPlan CrateStack(string name)
    {
        var p = new PropPlan(name)
            .Solid(new(-0.6f, 0, -0.6f), new(0.6f, 1.2f, 0.6f), Wood)
            .Solid(new(-0.35f, 1.2f, -0.35f), new(0.35f, 1.9f, 0.35f), C("#b07d48"));
        // Foot and size repeat the two solids above: 1.2 from the ground, then 0.7 on top of it,
        // which together reach the 1.9 climb height. The slats do not follow if a solid is
        // resized.
        AddSlats(p.Trim, Vector3.Zero, 1.2f, Wood);
        AddSlats(p.Trim, new Vector3(0, 1.2f, 0), 0.7f, C("#b07d48"));
        return p;
    }

    private static PropPlan Wall(string name)
    {
        var p = new PropPlan(name).WallAlongX(-2, 2, 0, 0.25f, 0, 3f, Concrete);
        // The cap rests on the wall's top at 3 and is deeper than the wall, 0.32 against 0.25, so
        // it overhangs by 0.035 on each side.
        p.Trim.Box(new(0, 3.03f, 0), new(4.05f, 0.06f, 0.32f), Slab);
        p.Trim.Box(new(0, 0.1f, 0), new(4.02f, 0.2f, 0.27f), Slab);
        return p;
    }

    private static PropPlan LowWall(string name)
    {
        var p = new PropPlan(name).WallAlongX(-2, 2, 0, 0.3f, 0, 0.9f, Brick);
        p.Trim.Box(new(0, 0.92f, 0), new(4.06f, 0.05f, 0.36f), Concrete);
        // Four joints at x -1.5, -0.5, 0.5 and 1.5. The wall's face is at z 0.15 and the strips
        // reach 0.1545, so they show only slightly, and on the front alone.
        for (int i = 0; i < 4; i++) p.Trim.Box(new(-1.5f + i, 0.45f, 0.152f), new(0.02f, 0.9f, 0.005f), C("#7d4630"));
        return p;
    }

    private static PropPlan WindowWall(string name)
    {
        var p = new PropPlan(name).WallAlongX(-1.5f, 1.5f, 0, 0.25f, 0, 3f, Plaster, Opening.Window(0));
        // Width, sill and height repeat the defaults of Opening.Window, which cut the hole above.
        // If either changes alone, the frame no longer fits.
        AddWindowFrame(p.Trim, new(0, 0, 0), 1.2f, 1.1f, 1.1f, alongX: true);
        return p;
    }

    private static void AddWindowFrame(ShapeKit k, Vector3 at, float width, float sill, float height, bool alongX)
    {
        // X places a point and S gives a size, both as along the wall, up and through it. With
        // alongX false the first and last swap axes, so one set of numbers serves walls in either
        // direction.
        Vector3 X(float a, float y, float d) => alongX ? at + new Vector3(a, y, d) : at + new Vector3(d, y, a);
        Vector3 S(float a, float y, float d) => alongX ? new Vector3(a, y, d) : new Vector3(d, y, a);
        float f = 0.07f;
        k.Box(X(0, sill - 0.03f, 0.06f), S(width + 0.2f, 0.06f, 0.38f), Frame);
        // The top piece is wider by two frame widths, so it also covers the ends of both uprights.
        // For the default window it spans y 2.2 to 2.27.
        k.Box(X(0, sill + height + f / 2, 0), S(width + 2 * f, f, 0.3f), Frame);
        // The uprights stand just outside the hole's edges, from 0.6 to 0.67 for a width of 1.2,
        // and leave the opening its full size.
        k.Box(X(-width / 2 - f / 2, sill + height / 2, 0), S(f, height, 0.3f), Frame);
        k.Box(X(width / 2 + f / 2, sill + height / 2, 0), S(f, height, 0.3f), Frame);
    }

    private static PropPlan DoorWall(string name)
    {
        var p = new PropPlan(name).WallAlongX(-1.2f, 1.2f, 0, 0.25f, 0, 2.8f, Plaster, Opening.Door(0));
        // the leaf stands swung open against the inside of the wall
        p.Solid(new(0.55f, 0, -0.18f), new(0.6f, 2.15f, -1.23f), DarkWood);
        p.Trim.Box(new(0.52f, 1.05f, -1.1f), new(0.04f, 0.04f, 0.1f), C("#d4af37"));
        // The posts begin at 0.555, just outside the 1.1 wide hole, and the top piece starts at
        // its height of 2.2, so the passage stays clear.
        p.Trim.Box(new(-0.59f, 1.1f, 0), new(0.07f, 2.2f, 0.3f), Frame).Box(new(0.59f, 1.1f, 0), new(0.07f, 2.2f, 0.3f), Frame).Box(new(0, 2.235f, 0), new(1.25f, 0.07f, 0.3f), Frame);
        return p;
    }

    /// <summary>A house of 8 by 8 metres and one or two floors of 3.2 m, with a door in front, windows all round and, upstairs, stairs along the left wall.</summary>
    private static PropPlan House(string name, int floors)
    {
        const float W = 8, D = 8, H = 3.2f, T = 0.25f;
        float hw = W / 2, hd = D / 2;
        var wall = floors == 1 ? Plaster : C("#c9b79c");
        var p = new PropPlan(name);
        p.Solid(new(-hw, 0, -hd), new(hw, 0.1f, hd), Slab); // ground slab
        for (int f = 0; f < floors; f++)
        {
            float y0 = f * H, y1 = y0 + H;
            // The ground floor has the door right of centre and one window; the floor above has
            // two windows. The frames below repeat these centres by hand, so move both together.
            var front = f == 0 ? new[] { Opening.Door(0.8f), Opening.Window(-2.3f) } : new[] { Opening.Window(-2f), Opening.Window(2f) };
            // Centre lines are pulled in by half the thickness, so the outer faces land exactly on
            // the 8 by 8 outline.
            p.WallAlongX(-hw, hw, hd - T / 2, T, y0, y1, wall, front);
            p.WallAlongX(-hw, hw, -hd + T / 2, T, y0, y1, wall, Opening.Window(-1.8f), Opening.Window(1.8f));
            // Side walls run only between the front and back walls, from -3.75 to 3.75, so the
            // corners are not built twice. On the ground floor the left window sits at 1.5, its
            // hole starting at 0.9, which is about where the stairs of the two-floor house end.
            p.WallAlongZ(-hd + T, hd - T, -hw + T / 2, T, y0, y1, wall, Opening.Window(f == 0 ? 1.5f : 0f));
            p.WallAlongZ(-hd + T, hd - T, hw - T / 2, T, y0, y1, wall, Opening.Window(0));
            if (f == 0) AddWindowFrame(p.Trim, new(-2.3f, y0, hd - T / 2), 1.2f, 1.1f, 1.1f, true);
            else AddWindowFrame(p.Trim, new(-2f, y0, hd - T / 2), 1.2f, 1.1f, 1.1f, true);
            if (f > 0) AddWindowFrame(p.Trim, new(2f, y0, hd - T / 2), 1.2f, 1.1f, 1.1f, true);
            AddWindowFrame(p.Trim, new(-1.8f, y0, -hd + T / 2), 1.2f, 1.1f, 1.1f, true);
            AddWindowFrame(p.Trim, new(1.8f, y0, -hd + T / 2), 1.2f, 1.1f, 1.1f, true);
            // The z here must follow the same choice by floor as the left wall's opening above.
            AddWindowFrame(p.Trim, new(-hw + T / 2, y0, f == 0 ? 1.5f : 0f), 1.2f, 1.1f, 1.1f, false);
            AddWindowFrame(p.Trim, new(hw - T / 2, y0, 0), 1.2f, 1.1f, 1.1f, false);
            // a band round the outside between the floors and under the roof
            p.Trim.Box(new(0, y1 - 0.1f, hd + 0.03f), new(W + 0.12f, 0.14f, 0.06f), Frame).Box(new(0, y1 - 0.1f, -hd - 0.03f), new(W + 0.12f, 0.14f, 0.06f), Frame);
            // The front and back bands are 0.12 longer than the house and cover the corners, so
            // these need only its depth.
            p.Trim.Box(new(hw + 0.03f, y1 - 0.1f, 0), new(0.06f, 0.14f, D), Frame).Box(new(-hw - 0.03f, y1 - 0.1f, 0), new(0.06f, 0.14f, D), Frame);
        }
        // Stairs, upper floor and rail exist for exactly two floors. A greater count would add
        // walls but none of these.
        if (floors == 2)
        {
            // sixteen steps of 0.2 climb from the back left corner to the upper floor along the left wall
            const int Steps = 16;
            // Sixteen rises of 0.2 make up the floor height of 3.2, and sixteen runs of 0.28 make
            // a flight 4.48 long.
            const float Rise = H / Steps, Run = 0.28f;
            // The flight fills x -3.75 to -2.65 against the inner face of the left wall and starts
            // at z -3.55.
            float stairX0 = -hw + T, stairX1 = -hw + T + 1.1f, startZ = -hd + T + 0.2f;
            // Each step is a full column from the ground slab's top at 0.1, so there is no space
            // under the flight. The first top is at 0.2 and the last at 3.2, level with the upper
            // floor.
            for (int i = 0; i < Steps; i++)
                p.Solid(new(stairX0, 0.1f, startZ + i * Run), new(stairX1, (i + 1) * Rise, startZ + (i + 1) * Run), i % 2 == 0 ? Wood : DarkWood);
            // The end of the last step, z 0.93. The second floor slab starts here, so the way off
            // the stairs has no gap.
            float holeZ1 = startZ + Steps * Run;
            // upper floor with a stairwell over the top of the flight
            p.Solid(new(stairX1, H - 0.2f, -hd + T), new(hw - T, H, hd - T), Slab);
            // Together the two slabs leave a hole of x -3.75 to -2.65 and z -3.75 to 0.93 over the
            // flight.
            p.Solid(new(stairX0, H - 0.2f, holeZ1), new(stairX1, H, hd - T), Slab);
            // a rail along the stairwell
            p.Solid(new(stairX1, H, -hd + T + 1.2f), new(stairX1 + 0.06f, H + 1.0f, holeZ1 - 0.1f), DarkWood);
        }
        // the roof: a slab that can be walked on, under a shallow ridge
        float top = floors * H;
        p.Solid(new(-hw - 0.2f, top, -hd - 0.2f), new(hw + 0.2f, top + 0.2f, hd + 0.2f), C("#6d4c41"));
        // The two roof slopes mirror each other in z and in tilt, so change their numbers as a
        // pair.
        p.Trim.Box(new(0, top + 0.55f, -2.1f), new(W + 0.4f, 0.12f, 4.6f), C("#8d3b2e"), new(-12, 0, 0));
        p.Trim.Box(new(0, top + 0.55f, 2.1f), new(W + 0.4f, 0.12f, 4.6f), C("#8d3b2e"), new(12, 0, 0));
        p.Trim.Box(new(0, top + 0.5f, 0), new(W - 0.2f, 0.6f, D - 0.6f), C("#6d4c41"));
        // a step in front of the door and a lamp over it
        p.Trim.Box(new(0.8f, 0.05f, hd + 0.35f), new(1.5f, 0.1f, 0.5f), Slab);
        // The lamp and the step share x 0.8 with the ground floor door, so they have to move with
        // it.
        p.Trim.Box(new(0.8f, 2.5f, hd + 0.05f), new(0.15f, 0.12f, 0.12f), C("#ffe9a8"));
        return p;
    }

    private static PropPlan Pine(string name)
    {
        // The blocker only follows the trunk, 0.4 wide, while the lowest cone is 2.6 across, so
        // the branches reach well beyond it.
        var p = new PropPlan(name).Blocker(new(-0.2f, 0, -0.2f), new(0.2f, 4.5f, 0.2f));
        p.Trim.Tube(new(0, 1.0f, 0), new(0.3f, 2f, 0.3f), C("#6b4423"), segments: 8);
        var green = C("#2f6b3a");
        p.Trim.Cone(new(0, 2.2f, 0), new(2.6f, 2.2f, 2.6f), green, segments: 9);
        // Each cone starts below the tip of the one beneath, 2.35 against 3.3 here, so no gap
        // shows between the layers.
        p.Trim.Cone(new(0, 3.3f, 0), new(2.0f, 1.9f, 2.0f), Shade(green, 1.1f), segments: 9);
        p.Trim.Cone(new(0, 4.3f, 0), new(1.3f, 1.6f, 1.3f), Shade(green, 1.2f), segments: 9);
        return p;
    }

    private static PropPlan RoundTree(string name)
    {
        var p = new PropPlan(name).Blocker(new(-0.22f, 0, -0.22f), new(0.22f, 3.5f, 0.22f));
        p.Trim.Tube(new(0, 1.2f, 0), new(0.34f, 2.4f, 0.34f), C("#7a5230"), segments: 8);
        // The crown's underside at about 2.1 lies below the trunk's top at 2.4, which hides the
        // trunk's end.
        p.Trim.Ball(new(0, 3.2f, 0), new(2.6f, 2.2f, 2.6f), C("#4e8a3a"), segments: 10);
        p.Trim.Ball(new(0.7f, 2.7f, 0.3f), new(1.4f, 1.2f, 1.4f), C("#5a9a42"), segments: 8);
        p.Trim.Ball(new(-0.6f, 2.8f, -0.4f), new(1.5f, 1.3f, 1.5f), C("#467d34"), segments: 8);
        return p;
    }

    private static PropPlan Rock(string name, int kind)
    {
        var grey = kind == 0 ? C("#8a8680") : C("#77736b");
        var p = new PropPlan(name);
        if (kind == 0)
        {
            p.Blocker(new(-0.8f, 0, -0.6f), new(0.8f, 0.9f, 0.6f));
            // Centred at 0.4 with a height of 1, the ball dips about 0.1 under the ground, so the
            // rock looks embedded and does not rest on a point.
            p.Trim.Ball(new(0, 0.4f, 0), new(1.8f, 1.0f, 1.4f), grey, new(0, 20, 8), 7);
            p.Trim.Ball(new(0.5f, 0.3f, 0.3f), new(0.9f, 0.7f, 0.8f), Shade(grey, 0.9f), new(10, 50, 0), 6);
        }
        else
        {
            p.Blocker(new(-1.1f, 0, -0.9f), new(1.1f, 1.5f, 0.9f));
            // The box is sunk about 0.1 as well, which helps to hide the lower edges that its tilt
            // would lift.
            p.Trim.Box(new(0, 0.6f, 0), new(2.0f, 1.4f, 1.6f), grey, new(8, 25, 6));
            p.Trim.Box(new(-0.4f, 1.2f, 0.1f), new(1.0f, 0.7f, 0.9f), Shade(grey, 1.1f), new(-12, 40, 15));
        }
        return p;
    }
}
