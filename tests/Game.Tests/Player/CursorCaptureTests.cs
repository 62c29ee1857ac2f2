/*
 * Runs a CursorCapture component in a small test world and reads the input's lock flag after
 * stepping. The lock must hold while time runs with no listed panel shown and the free button up,
 * and must go once the component's object is destroyed. Each test steps once first, so the capture
 * is in force before the situation changes.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Player;

public class CursorCaptureTests
{
    [Theory]
    [InlineData("play", true)]
    [InlineData("paused", false)]
    [InlineData("panel shown", false)]
    [InlineData("free button held", false)]
    public void The_cursor_is_captured_only_while_the_match_plays(string situation, bool captured)
    {
        using var world = GameWorld.Create();
        var panel = new GameObject("Won");
        panel.SetActive(false);
        var capture = new GameObject("Cursor Capture").AddComponent<CursorCapture>();
        capture.pointerPanels.Add(panel);
        world.Step(0.02f);

        switch (situation)
        {
            case "paused": world.Time.TimeScale = 0f; break;
            case "panel shown": panel.SetActive(true); break;
            // This case steps once more than the others after the press; "play" matches no case
            // and leaves the world running.
            case "free button held": world.Input.Scripted.PressButton("Free Cursor"); world.Step(0.02f); break;
        }
        world.Step(0.02f);

        Assert.Equal(captured, world.Input.CursorLocked);
    }

    [Fact]
    public void Leaving_the_match_frees_the_cursor()
    {
        using var world = GameWorld.Create();
        var capture = new GameObject("Cursor Capture").AddComponent<CursorCapture>();
        world.Step(0.02f);
        Assert.True(world.Input.CursorLocked);

        world.Destroy(capture.GameObject);
        world.Step(0.02f);

        Assert.False(world.Input.CursorLocked);
    }
}
