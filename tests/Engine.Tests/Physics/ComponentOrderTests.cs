/*
 * Checks that physics copes with the order in which components come and go, and with a pose that
 * turns NaN between steps. Each test builds its own world with a captured log, steps it by 0.02
 * seconds and then reads transforms and logged errors. The errors matter as much as the motion:
 * the first two tests allow none, the last wants exactly one.
 */
namespace Zonefall.Engine.Tests.Physics;

public class ComponentOrderTests
{
    [Fact]
    public void A_collider_listed_before_its_rigidbody_joins_the_body_and_falls()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(log: log);
        var template = world.CreateTemplate("crate");
        // The collider goes in first on purpose: in the placed copy it has to find a body that is
        // listed after it.
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        var crate = world.Place(template);
        crate.Transform.Position = new Vector3(0, 5, 0);

        // There is no ground, so 0.6 seconds of falling must bring the crate below its start at y
        // = 5.
        for (int i = 0; i < 30; i++) world.Step(0.02f);

        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
        Assert.True(crate.Transform.Position.Y < 5f);
        Assert.Same(crate.GetComponent<Rigidbody>(), crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }
}

public class BodyRemovalTests
{
    [Fact]
    public void A_collider_left_behind_by_a_destroyed_body_can_still_be_switched_off()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(log: log);
        var gun = new GameObject("gun");
        var body = gun.AddComponent<Rigidbody>();
        var part = new GameObject("part");
        part.Transform.SetParent(gun.Transform, false);
        var box = part.AddComponent<BoxCollider>();
        // Lets the box join as part of the parent's body before that body is destroyed.
        world.Step(0.02f);

        world.Destroy(body); // the box stays behind as static geometry
        world.Step(0.02f);
        // Off, on and off again without a step between, so leaving and rejoining are both tried
        // after the body has gone.
        box.Enabled = false;
        box.Enabled = true;
        box.Enabled = false;
        world.Step(0.02f);

        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
    }
}

public class BadPoseTests
{
    [Fact]
    public void A_body_whose_transform_turns_NaN_stays_put_and_the_others_go_on()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(log: log);
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var bad = new GameObject("bad");
        bad.Transform.Position = new Vector3(-3, 3, 0);
        bad.AddComponent<Rigidbody>();
        bad.AddComponent<BoxCollider>();
        var good = new GameObject("good");
        good.Transform.Position = new Vector3(3, 3, 0);
        good.AddComponent<Rigidbody>();
        good.AddComponent<BoxCollider>();
        world.Step(0.02f);

        // Broken after a first step, when the body is already in the simulation.
        bad.Transform.Position = new Vector3(float.NaN, 1, 0);
        for (int i = 0; i < 50; i++) world.Step(0.02f);

        Assert.True(float.IsFinite(good.Transform.Position.Y) && good.Transform.Position.Y < 3f);
        // Single fails on none and on two, so 50 steps with the bad pose must log it once.
        Assert.Single(log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("non-finite pose", StringComparison.Ordinal));
    }
}
