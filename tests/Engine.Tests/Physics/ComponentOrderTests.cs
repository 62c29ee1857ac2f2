namespace Zonefall.Engine.Tests.Physics;

public class ComponentOrderTests
{
    [Fact]
    public void A_collider_listed_before_its_rigidbody_joins_the_body_and_falls()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = log });
        var template = world.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        var crate = world.Place(template);
        crate.Transform.Position = new Vector3(0, 5, 0);

        for (int i = 0; i < 30; i++) world.Step(0.02f);

        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
        Assert.True(crate.Transform.Position.Y < 5f);
        Assert.Same(crate.GetComponent<Rigidbody>(), crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }
}
