/*
 * Checks that area volumes baked into the nav mesh are respected by path finding and position
 * sampling. A volume has to be in Settings.AreaVolumes before Bake is called. Queries then take a
 * bit mask in which bit n allows area n, so the same mesh gives different answers to different
 * masks.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavAreaMaskTests
{
    /// <summary>
    /// An area index, not a mask: the matching mask is 1 &lt;&lt; 3, which is 8.
    /// </summary>
    private const int Water = 3;

    /// <summary>Ground with a band of another area across it, open only near z = +9.</summary>
    private static NavTestWorld Banded()
    {
        var t = new NavTestWorld().Ground(20, 20);
        t.Settings.AreaVolumes.Add(new NavAreaVolume(Bounds.FromMinMax(new Vector3(-1, -1, -10), new Vector3(1, 1, 7)), Water));
        return t.Bake();
    }

    [Fact]
    public void A_path_that_may_not_use_an_area_goes_round_it()
    {
        using var t = Banded();
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(5, 0, 0);

        var free = t.Path(from, to, NavMesh.AllAreas);
        Assert.Equal(NavMeshPathStatus.Complete, free.Status);
        // Two corners, the start and the end, mean a straight line right through the band.
        Assert.Equal(2, free.CornerCount);

        var dry = t.Path(from, to, 1 << NavMesh.WalkableArea);
        Assert.Equal(NavMeshPathStatus.Complete, dry.Status);
        for (int i = 0; i + 1 < dry.CornerCount; i++)
            Assert.False(NavTestWorld.SegmentTouches(dry.GetCorner(i), dry.GetCorner(i + 1), new Vector2(-0.95f, -10), new Vector2(0.95f, 6.95f), 0f));
        // The straight way is 10 m. Going round the band's end at z = 7 takes about 8.1 + 2 + 8.1,
        // roughly 18 m, so anything over 15 m shows a real detour.
        Assert.True(NavTestWorld.Length(dry) > 15f);
    }

    [Fact]
    public void Sampling_with_a_mask_finds_only_the_areas_in_it()
    {
        using var t = Banded();
        Assert.True(t.Nav.SamplePosition(new Vector3(0, 0, 0), out var any, 3f, NavMesh.AllAreas));
        Assert.Equal(1 << Water, any.Mask);
        Assert.Equal(0f, any.Distance, 3);

        // From x = 0.3 the nearest permitted ground begins at the band's edge, x = 1, about 0.7 m
        // away and well inside the 3 m search range.
        Assert.True(t.Nav.SamplePosition(new Vector3(0.3f, 0, 0), out var dry, 3f, 1));
        Assert.Equal(1, dry.Mask);
        Assert.InRange(dry.Position.X, 0.99f, 1.05f);

        // From the middle of the band the edge is 1 m away, beyond the 0.5 m range, so nothing may
        // be found.
        Assert.False(t.Nav.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f, 1));
    }

    [Fact]
    public void A_not_walkable_volume_removes_the_ground_inside_it()
    {
        using var t = new NavTestWorld().Ground(20, 20);
        t.Settings.AreaVolumes.Add(new NavAreaVolume(Bounds.FromMinMax(new Vector3(-2, -1, -2), new Vector3(2, 1, 2)), NavMesh.NotWalkableArea));
        t.Bake();
        // The hole reaches 2 m from the centre on each side, so a 1.5 m search finds nothing even
        // with all areas allowed.
        Assert.False(t.Nav.SamplePosition(Vector3.Zero, out _, 1.5f, NavMesh.AllAreas));
    }
}
