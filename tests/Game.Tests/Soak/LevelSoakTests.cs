namespace Zonefall.Game.Tests.Soak;

public class LevelSoakTests
{
    private const float Frame = 1f / 60f;

    // with this seed a bot's spine went NaN 71 s in: a damped blend weight of 1e-23 made the pose sampler divide by
    // zero, the rifle it then dropped entered the physics world with a NaN pose, and every later step threw
    [Fact]
    public void Seed_20_of_level_8_stays_finite_past_where_a_bot_spine_went_NaN_and_physics_still_moves_a_dropped_body()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(TestWorld.GameContent, seed: 20, log: log);
        GameSetup.Register(world);
        GameComponents.Register(world);
        Assert.NotNull(world.SceneManager.LoadImmediately(8));
        var bad = new HashSet<string>();
        int cameraFrames = 0, bodyFrames = 0;
        for (int i = 0; i < 4400; i++)
        {
            world.Step(Frame);
            FiniteScan.Transforms(world, bad);
            if (!FiniteScan.CameraFinite(world)) cameraFrames++;
            bodyFrames += world.Physics.CountNonFiniteBodies();
        }
        Assert.Empty(bad);
        Assert.Equal(0, cameraFrames);
        Assert.Equal(0, bodyFrames);
        Assert.Equal(0, world.Physics.StepFailures);
        Assert.Equal(0, world.Physics.RefusedCount);
        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));

        // a body dropped now still falls
        var crate = new GameObject("crate");
        crate.Transform.Position = world.Find("Player")!.Transform.Position + new Vector3(0, 6, 0);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        float startY = crate.Transform.Position.Y;
        for (int i = 0; i < 40; i++) world.Step(Frame);
        Assert.True(crate.Transform.Position.Y < startY - 1.5f, $"the crate stayed at {crate.Transform.Position}");
    }
}
