/*
 * Checks the baked picture of a level and the minimap painted from it. Each scene is built from
 * plain boxes in a fresh world, stepped, and baked into a LevelMap whose samples are compared with
 * positions and colours worked out by hand. Some tests call Minimap.Paint directly with a chosen
 * view; others add the Minimap component and read its Picture and Repaints after stepping. Boxes
 * and zones join the current world, so the world has to be created first.
 */
using Zonefall.Game.Map;
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests.Map;

public sealed class MapTests
{
    /// <summary>
    /// Zero green sets the tower apart from white ground, which is why the tests look at the green
    /// channel.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 1);

    // a 100 m square of ground, a 10 m tower turned 45 degrees at (20, 20), and two boxes that are not scenery
    private static void Level()
    {
        // Centred at -0.5 with a thickness of 1, the ground has its top at height 0, so a sample
        // of bare ground reads 0.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), Color.White);
        var tower = Box("Tower", new Vector3(20, 5, 20), new Vector3(8, 10, 8), Red);
        tower.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0);
        Box("Crate", new Vector3(-20, 1, -20), new Vector3(6, 2, 6), Color.White).AddComponent<Rigidbody>();
        Box("Trigger", new Vector3(-20, 1, 20), new Vector3(6, 2, 6), Color.White).GetComponent<BoxCollider>()!.IsTrigger = true;
    }

    /// <summary>
    /// Gives collider and mesh the same size, so both describe one box around the object's
    /// position.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        var r = go.AddComponent<MeshRenderer>();
        // only its bounds matter to the map
        r.Mesh = new Mesh(name, [-size / 2, size / 2, size / 2], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], null, [0, 1, 2]);
        r.Material = new Material(color);
        // The trigger box stays static like the tower; its collider flag is what sets it apart,
        // while the crate differs by its body and by not being static.
        r.IsStatic = name != "Crate";
        return go;
    }

    [Fact]
    public void The_baked_picture_covers_the_static_colliders_with_their_heights_and_leaves_out_bodies_and_triggers()
    {
        using var world = GameWorld.Create();
        Level();
        world.Step(0.02f);
        var map = LevelMap.Bake(world, 200);

        Assert.Equal(100f, map.Side, 3);
        Assert.Equal(0.5f, map.MetresPerPixel, 3);
        map.Sample(20, 20, out float towerTop);
        Assert.Equal(10f, towerTop, 2);
        // the turned tower's corner along x reaches 5.66 m from its centre; an upright box would stop at 4
        map.Sample(25f, 20, out float corner);
        Assert.Equal(10f, corner, 2);
        // The turned square covers offsets whose x and z parts add up to at most 5.66 m. Here they
        // add up to 8.4 m, so the ground height is expected.
        map.Sample(24.2f, 24.2f, out float beside);   // outside the turned square, inside an upright one
        Assert.Equal(0f, beside, 2);
        map.Sample(-20, -20, out float crate);
        map.Sample(-20, 20, out float trigger);
        // Both boxes are 2 m high, so a reading of 2 would mean that one of them had been baked.
        Assert.Equal((0f, 0f), (crate, trigger));
        var c = map.Sample(20, 20, out _);
        Assert.True(c.R > 0.9f && c.G < 0.5f, $"the tower keeps its colour: {c}");
        var inside = map.Sample(20, 20, out _);
        // The tower's corner along z lies at 25.66, so 25.6 is still on the tower but right at its
        // rim.
        var edge = map.Sample(20, 20 + 5.6f, out _);
        Assert.True(edge.R < inside.R * 0.6f, "a dark edge where the tower rises from the ground");
    }

    [Fact]
    public void North_is_up_in_the_picture_and_east_to_the_right()
    {
        // Twenty pixels across 20 m make one pixel a metre. Pixel (0, 0) belongs to the smallest x
        // and the largest z, because rows count downwards while z grows to the north. A place off
        // the map, such as x = 11, has index -1.
        var map = new LevelMap(new Vector2(-10, -10), new Vector2(10, 10), 20);
        Assert.Equal(new Vector2(0, 0), map.ToPixel(new Vector2(-10, 10)));
        Assert.Equal(new Vector2(20, 20), map.ToPixel(new Vector2(10, -10)));
        Assert.Equal(-1, map.PixelIndex(11, 0));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]     // north up: a tower 30 m east shows to the right of the centre
    [InlineData(90f, 0f, -1f)]   // facing east, the tower is straight ahead: above the centre
    [InlineData(180f, -1f, 0f)]  // facing south, east is on the left
    public void The_minimap_turns_with_the_heading(float turn, float right, float up)
    {
        using var world = GameWorld.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Color.White);
        Box("Tower", new Vector3(30, 5, 0), new Vector3(6, 10, 6), Red);
        world.Step(0.02f);
        var map = LevelMap.Bake(world, 200);
        var mini = new Texture2D("mini", 64, 64);

        Minimap.Paint(mini, map, null, Vector2.Zero, 40f, turn);

        // 40 m to the edge over 32 pixels: 30 m is 24 pixels from the centre
        int u = 32 + (int)(right * 24), v = 32 + (int)(up * 24);
        Assert.True(mini.GetPixel(u, v).G < 0.5f, $"tower at ({u}, {v}) for heading {turn}");
        // Looking at the mirrored pixel as well catches a picture that is turned the wrong way
        // round.
        Assert.True(mini.GetPixel(64 - u, 64 - v).G > 0.9f, "the opposite side is plain ground");
    }

    [Fact]
    public void The_minimap_tints_outside_the_circle_rings_both_circles_and_draws_the_line_to_the_next_centre_only_while_shrinking()
    {
        using var world = GameWorld.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Color.White);
        var zone = new GameObject("Zone").AddComponent<ZoneModel>();
        // Both start flags go off before the first step, so the circles set by hand are the ones
        // painted.
        zone.ResetupZoneCirclesOnStart = false;
        zone.StartupTheZoneOnStart = false;
        zone.CurrentSafeZone = new ZoneCircleBase(Vector3.Zero, 20f);
        zone.NextSafeZone = new ZoneCircleBase(new Vector3(0, 0, 30), 6f);
        world.Step(0.02f);
        var map = LevelMap.Bake(world, 200);
        var mini = new Texture2D("mini", 100, 100);

        // one metre a pixel, centred on the player at the origin
        Minimap.Paint(mini, map, zone, Vector2.Zero, 50f, 0f);
        Assert.True(mini.GetPixel(50, 40).B > 0.9f, "inside the circle: ground as it is");
        Assert.True(mini.GetPixel(95, 50).B < 0.6f, "outside: tinted");
        var ring = mini.GetPixel(70, 50);
        Assert.True(ring.R > 0.99f && ring.G > 0.99f && ring.B > 0.99f, $"the current ring: {ring}");
        // The next circle's far edge lies 30 + 6 = 36 m north of the player, hence 36 rows above
        // the centre.
        var next = mini.GetPixel(50, 50 - 36);
        Assert.True(next.R < 0.6f && next.B > 0.9f, $"the next ring: {next}");
        Assert.True(mini.GetPixel(50, 35).B > 0.9f, "no line while waiting");

        zone.IsShrinking = true;
        Minimap.Paint(mini, map, zone, Vector2.Zero, 50f, 0f);
        // Tinted white ground would pass this check too, with red 242/255 and blue 140/255, but
        // the pixel lies 15 m out, inside the 20 m circle where no tint applies. The earlier look
        // at the same pixel shows that shrinking alone brings the line.
        var line = mini.GetPixel(50, 35);
        Assert.True(line.B < 0.6f && line.R > 0.9f, $"the line toward the next centre: {line}");
    }

    // the player at (x, z) looking with the heading, the current circle around the origin, the next one at (nx, nz)
    [Theory]
    [InlineData(0f, 0f, 0f, 20f, 0f, 30f, 6f, false)]      // north up, both circles on the picture
    [InlineData(5f, -8f, 37f, 20f, 0f, 30f, 6f, true)]     // turned, the line to the next centre
    [InlineData(30f, 10f, 200f, 14f, -6f, 5f, 9f, true)]   // the player outside the circle: most of it tinted
    [InlineData(0f, 0f, 90f, 44f, 2f, -3f, 0.6f, true)]    // a next circle thinner than its ring
    [InlineData(-45f, 0f, 0f, 20f, 0f, 0f, 8f, false)]     // the circle off the picture
    public void Every_minimap_pixel_away_from_an_edge_follows_the_rule_of_its_place(float x, float z, float turn, float radius, float nx, float nz, float nextRadius, bool shrinking)
    {
        using var world = GameWorld.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Color.White);
        var zone = new GameObject("Zone").AddComponent<ZoneModel>();
        zone.ResetupZoneCirclesOnStart = false;
        zone.StartupTheZoneOnStart = false;
        zone.CurrentSafeZone = new ZoneCircleBase(Vector3.Zero, radius);
        zone.NextSafeZone = new ZoneCircleBase(new Vector3(nx, 0, nz), nextRadius);
        zone.IsShrinking = shrinking;
        world.Step(0.02f);
        var map = LevelMap.Bake(world, 200);
        const int n = 96;
        // One pixel covers 80 / 96 = 0.83 m, so a ring reaches 1 m to either side of its circle.
        const float range = 40f, m = 2 * range / n, ring = 1.2f * m;
        var ground = new Texture2D("ground", n, n);
        var marked = new Texture2D("marked", n, n);
        var at = new Vector2(x, z);
        // The same view is painted without a zone and with one, so the first picture supplies the
        // unmarked colour of each pixel.
        Minimap.Paint(ground, map, null, at, range, turn);
        Minimap.Paint(marked, map, zone, at, range, turn);

        float rad = turn * MathF.PI / 180f;
        // Headings run clockwise from north: at 90 degrees up is (1, 0), east, and right is (0,
        // -1), south.
        var up = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var right = new Vector2(up.Y, -up.X);
        var next = new Vector2(nx, nz);
        static float Off(float d, float edge) => MathF.Abs(d - edge);
        int checkedPixels = 0;
        for (int v = 0; v < n; v++)
            for (int u = 0; u < n; u++)
            {
                // Takes the pixel's centre back to the world, subtracting up because rows go down.
                // Column 0 lies (0.5 - 48) * 0.83 = -39.6 m along right.
                var w = at + (right * (u + 0.5f - n / 2f) - up * (v + 0.5f - n / 2f)) * m;
                float dc = w.Length(), dn = Vector2.Distance(w, next), dl = DistanceToSegment(w, at, next);
                // a pixel this close to an edge may fall either way
                if (MathF.Min(MathF.Min(Off(dc, radius - ring), Off(dc, radius + ring)), Off(dc, radius)) < 0.01f
                    || MathF.Min(Off(dn, MathF.Max(0, nextRadius - ring)), Off(dn, nextRadius + ring)) < 0.01f
                    || shrinking && Off(dl, 0.8f * m) < 0.01f) continue;
                var g = ground.GetPixel(u, v);
                // The order of the branches is the order of precedence: current ring, next ring,
                // line, tint, bare ground. A next radius of 0.6 m is smaller than the ring's 1 m
                // half width, so its inner edge is held at 0 and the ring becomes a filled disc of
                // 1.6 m. No line is expected when the next centre lies within a millimetre of the
                // player.
                Color expected;
                if (dc > radius - ring && dc < radius + ring) expected = Color.White;
                else if (dn > MathF.Max(0, nextRadius - ring) && dn < nextRadius + ring) expected = new Color(0.45f, 0.8f, 1f, 1f);
                else if (shrinking && Vector2.Distance(next, at) > 1e-3f && dl < 0.8f * m) expected = new Color(1f, 0.95f, 0.5f, 1f);
                else if (dc > radius) expected = new Color(Tint(g.R, 0.6f, 89f), Tint(g.G, 0.55f, 0f), Tint(g.B, 0.55f, 0f), 1f);
                else expected = g;
                var got = marked.GetPixel(u, v);
                // The tolerance is smaller than one byte step, 1/255 = 0.0039, so a channel that
                // is off by a single step fails.
                Assert.True(MathF.Abs(got.R - expected.R) < 0.003f && MathF.Abs(got.G - expected.G) < 0.003f && MathF.Abs(got.B - expected.B) < 0.003f,
                    $"pixel ({u}, {v}) at {w}: {got}, expected {expected}");
                checkedPixels++;
            }
        // Without this floor of 8294 of the 9216 pixels, a skip rule that grew too wide would let
        // the test pass while checking little.
        Assert.True(checkedPixels > n * n * 9 / 10, $"only {checkedPixels} pixels away from an edge");
    }

    /// <summary>
    /// Works in bytes and cuts off the fraction, as the expected picture must match to the byte.
    /// White red gives 255 * 0.6 + 89 = 242, the highest result of the factors used here, so the
    /// cast cannot overflow.
    /// </summary>
    private static float Tint(float channel, float scale, float add) => (byte)(ColorOps.Byte(channel) * scale + add) / 255f;

    /// <summary>
    /// Projects p on the line through a and b and clamps the share to 0..1, so beyond an end the
    /// distance is taken to that end. From (0, 0) to (0, 30), the point (3, 40) has a share of
    /// 1.33, held to 1, and lies 10.4 away rather than 3. A segment of no length gives the distance
    /// to a.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void The_minimap_of_a_later_match_draws_that_match_s_circle_though_the_shared_zone_accessor_is_shut()
    {
        using var world = GameWorld.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Color.White);
        var first = Zone("First zone");
        world.Step(0.02f);
        EngineObject.Destroy(first.GameObject);
        // This step completes the destruction, so the second zone is created only after the first
        // has gone.
        world.Step(0.02f);

        Zone("Second zone");
        var minimap = new GameObject("Map").AddComponent<Minimap>();
        world.Step(0.02f);

        // 80 m to the edge over 192 pixels: the edge pixel lies 78 m out, far outside the 20 m circle
        var outside = minimap.Picture!.GetPixel(190, 96);
        Assert.True(outside.B < 0.6f, $"outside the second match's circle: tinted, got {outside}");
    }

    private static ZoneModel Zone(string name)
    {
        var zone = new GameObject(name).AddComponent<ZoneModel>();
        zone.ResetupZoneCirclesOnStart = false;
        zone.StartupTheZoneOnStart = false;
        zone.CurrentSafeZone = new ZoneCircleBase(Vector3.Zero, 20f);
        zone.NextSafeZone = new ZoneCircleBase(Vector3.Zero, 6f);
        return zone;
    }

    [Fact]
    public void The_minimap_paints_again_only_when_its_view_moves()
    {
        using var world = GameWorld.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Color.White);
        Zone("Zone");
        var player = new GameObject("Player");
        var minimap = new GameObject("Map").AddComponent<Minimap>();
        // Ten steps with a still view must leave the count at one; a paint on every step would
        // show here as ten.
        for (int i = 0; i < 10; i++) world.Step(0.1f);
        Assert.Equal(1, minimap.Repaints);

        player.Transform.Position = new Vector3(10, 0, 0);
        for (int i = 0; i < 10; i++) world.Step(0.1f);
        Assert.Equal(2, minimap.Repaints);
    }

    [Fact]
    public void A_repaint_while_the_player_stands_still_looks_like_a_fresh_paint_after_the_zone_and_then_the_player_move()
    {
        using var world = GameWorld.Create();
        Level();
        var zone = Zone("Zone");
        var player = new GameObject("Player");
        var minimap = new GameObject("Map").AddComponent<Minimap>();
        minimap.Range = 30f;
        for (int i = 0; i < 3; i++) world.Step(0.1f);

        // Paints a new texture from the component's own map, range and player position, then
        // compares every pixel exactly. It needs a step beforehand, since Picture and Map may be
        // null until then.
        void AssertAsFresh(string after)
        {
            var fresh = new Texture2D("fresh", minimap.Picture!.Width, minimap.Picture.Height);
            var at = player.Transform.Position;
            Minimap.Paint(fresh, minimap.Map!, zone, new Vector2(at.X, at.Z), minimap.Range, 0f);
            Assert.True(fresh.Pixels.AsSpan().SequenceEqual(minimap.Picture.Pixels), $"after {after}");
        }

        zone.CurrentSafeZone.Radius = 12f; // the ground under the view is taken from the last paint
        zone.IsShrinking = true;
        // Read after the zone has changed but before any step, so the one added paint is the
        // answer to that change.
        int before = minimap.Repaints;
        for (int i = 0; i < 3; i++) world.Step(0.1f);
        Assert.Equal(before + 1, minimap.Repaints);
        AssertAsFresh("the zone moved");

        player.Transform.Position = new Vector3(15, 0, 12); // and sampled again under a new one
        for (int i = 0; i < 3; i++) world.Step(0.1f);
        AssertAsFresh("the player moved");
    }
}
