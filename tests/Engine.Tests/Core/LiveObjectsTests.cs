/*
 * Checks that OrNull turns a destroyed engine object into a real null, which C# null operators can
 * then act on.
 */
namespace Zonefall.Engine.Tests.Core;

public class LiveObjectsTests
{
    [Fact]
    public void OrNull_gives_a_live_object_and_null_for_a_missing_or_destroyed_one()
    {
        using var world = TestWorld.Create();
        var live = new GameObject("live");
        var gone = new GameObject("gone");
        var text = gone.AddComponent<Text>();
        EngineObject.Destroy(gone);
        world.Step(0.1f);

        Assert.Same(live, live.OrNull());
        Assert.Null(gone.OrNull());
        // Only the game object was destroyed, yet its Text component counts as gone too.
        Assert.Null(text.OrNull());
        Assert.Null(((GameObject?)null).OrNull());
        Assert.NotNull((object?)gone); // a plain ?. would still reach it
    }
}
