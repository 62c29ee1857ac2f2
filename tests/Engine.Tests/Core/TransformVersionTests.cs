/*
 * Checks that Transform.Version changes whenever a transform's world pose may have changed,
 * including through its parent. Code that remembers a version can then compare numbers instead of
 * poses, which is reliable only if an old number does not come back.
 */
namespace Zonefall.Engine.Tests.Core;

public class TransformVersionTests
{
    [Fact]
    public void A_child_sees_every_move_of_its_parent_even_without_a_read_between()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(parent);
        // Reading the position first brings any cached pose up to date, so the versions below
        // differ because of the parent's moves.
        _ = child.Position;
        int seen = child.Version;

        parent.Position = new Vector3(1, 0, 0);
        int afterFirst = child.Version;
        // Only the version was read since the first move, not the pose. A scheme that marks the
        // child stale once and waits for a pose read would miss this second move.
        parent.Position = new Vector3(2, 0, 0); // no read of the child in between

        Assert.NotEqual(seen, afterFirst);
        Assert.NotEqual(afterFirst, child.Version);
        Assert.Equal(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void Moving_to_another_parent_gives_a_version_never_seen_before()
    {
        using var world = TestWorld.Create();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(a);
        var seen = new HashSet<int> { child.Version };
        for (int i = 0; i < 20; i++)
        {
            child.Parent!.Position += Vector3.One;
            Assert.True(seen.Add(child.Version));
            // The child starts under a, so even turns go to b and odd ones back to a, and each
            // call really changes the parent. With the first version, 41 different numbers must
            // appear; versions counted per parent could repeat on the way back.
            child.SetParent(i % 2 == 0 ? b : a);
            Assert.True(seen.Add(child.Version));
        }
    }
}
