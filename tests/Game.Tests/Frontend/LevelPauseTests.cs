using Zonefall.Game.Frontend;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Frontend;

public sealed class LevelPauseTests
{
    [Fact]
    public void Esc_pauses_the_level_and_exit_returns_to_the_startup_scene_at_normal_speed()
    {
        using var world = LevelWorld.Load();
        var pause = world.Find("PauseMenu")!.GetComponent<PauseMenu>()!;
        Assert.NotNull(pause.PlayerControls);
        Assert.Equal(6, new[] { pause.CamH, pause.CamV, pause.AimH, pause.AimV, pause.SFX, pause.MUSIC }.Count(s => s != null));

        world.Input.Scripted.PressKey(Key.Escape);
        world.Step(1f / 60f);
        world.Input.Scripted.ReleaseKey(Key.Escape);
        world.Step(1f / 60f);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(pause.thisObject!.ActiveSelf);
        Assert.False(pause.PlayerControls!.ActiveSelf);
        float zoneClock = world.Time.Time;
        world.Frames(5);
        Assert.Equal(zoneClock, world.Time.Time);

        world.Find("PauseMenu/Panel/Buttons/Exit")!.GetComponent<Button>()!.Press();
        world.Step(1f / 60f);

        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Null(world.Find("GameController"));
        Assert.Null(world.Find("Zone"));
        Assert.NotNull(world.Find("Startup"));
    }
}
