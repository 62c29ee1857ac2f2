/*
 * Steps a small physics world and checks which trigger enter, stay and exit calls reach the
 * objects on both sides of an overlap. Each test builds its own PhysicsScene, places a zone, hangs
 * PhysicsRecorder components on the objects of interest and runs a chosen number of steps. The
 * recorders keep the calls as text such as "TriggerEnter body", naming the other object, so the
 * asserts count strings. A recorder has to be in place before the steps whose calls are to be
 * counted.
 */
namespace Zonefall.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The collider gets no Rigidbody here, so the zone is a static trigger unless the caller adds
    /// one. The name "zone" is what recorders on the other side write down, and the asserts match
    /// on it.
    /// </summary>
    private static BoxCollider Zone(PhysicsScene s, Vector3 at, Vector3 size)
    {
        var z = s.Box(at, size, name: "zone");
        z.IsTrigger = true;
        return z;
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_stays_and_exits_on_both_objects()
    {
        using var s = new PhysicsScene();
        // The zone spans y 4 to 6. The body starts with its underside at 7.75, enters after
        // falling 1.75 m and is clear once its centre drops below 3.75.
        var zone = Zone(s, new Vector3(0, 5, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.GameObject.AddComponent<PhysicsRecorder>();
        var rb = s.BoxBody(new Vector3(0, 8, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var bodyLog = rb.GameObject.AddComponent<PhysicsRecorder>();

        s.Steps(150);

        Assert.Equal(1, zoneLog.Count("TriggerEnter body"));
        Assert.True(zoneLog.Count("TriggerStay body") > 2);
        Assert.Equal(1, zoneLog.Count("TriggerExit body"));
        // Comparing the whole filtered list checks the count and the name together: one enter, and
        // it names the zone.
        Assert.Equal(["TriggerEnter zone"], bodyLog.Calls.Where(c => c.StartsWith("TriggerEnter")));
        Assert.Equal(1, bodyLog.Count("TriggerExit zone"));
        Assert.Equal(0, zoneLog.Count("Collision"));
        Assert.True(rb.Transform.Position.Y < 3f, "a trigger does not hold the body up");
        // enter comes first, exit last
        Assert.StartsWith("TriggerEnter", zoneLog.Calls[0]);
        Assert.StartsWith("TriggerExit", zoneLog.Calls[^1]);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_staying_without_an_exit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The zone spans y 0 to 2 and the body starts at 1 to 2, so it is inside from the first
        // step and stays inside while it drops to the ground. An exit could only come from falling
        // asleep.
        var zone = Zone(s, new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        var rb = s.BoxBody(new Vector3(0, 1.5f, 0), Vector3.One);

        s.Steps(400);

        Assert.True(rb.IsSleeping, "the body should have gone to sleep on the ground");
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
        // The count is taken once the body is known to sleep, so the ten further steps must add
        // exactly one stay each, with no movement to prompt them.
        int stays = log.Count("TriggerStay");
        s.Steps(10);
        Assert.Equal(stays + 10, log.Count("TriggerStay"));
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_trigger_switched_on_around_a_sleeping_body_sees_it_enter()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        s.Steps(300);
        Assert.True(rb.IsSleeping);

        // The zone comes only after the body is asleep, so the enter cannot be owed to the body's
        // own motion. The body fills y 0 to 1, well within the zone's 0 to 2.
        var zone = Zone(s, new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        s.Steps(3);

        Assert.Equal(1, log.Count("TriggerEnter body"));
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    // a trigger zone ahead at z and a small "mover" at the origin, either side kinematic; returns the zone's recorder,
    // the side to move and the step that takes it towards the other
    private static PhysicsRecorder MoverAndZone(PhysicsScene s, float z, bool bodyKinematic, bool triggerKinematic, out Transform moving, out Vector3 step)
    {
        // The zone is 2 m deep and the mover 0.5 m, so they overlap while their centres are less
        // than 1.25 m apart along z.
        var zone = Zone(s, new Vector3(0, 0, z), new Vector3(2, 2, 2));
        // A kinematic Rigidbody turns the zone from a static trigger into one that may be moved by
        // script.
        if (triggerKinematic) zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        BoxCollider mover;
        if (bodyKinematic)
        {
            var rb = s.BoxBody(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), "mover");
            rb.IsKinematic = true;
            mover = rb.GetComponent<BoxCollider>()!;
        }
        else mover = s.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), name: "mover");
        // These steps run while the two are still apart, so the later enter comes from the
        // movement and not from the way the scene was built.
        s.Steps(2);
        // With both sides kinematic it is the body that moves. The zone moves only when the mover
        // is a plain static collider, hence the opposite sign of the step.
        moving = bodyKinematic ? mover.Transform : zone.Transform;
        step = bodyKinematic ? new Vector3(0, 0, 0.2f) : new Vector3(0, 0, -0.2f);
        return log;
    }

    [Theory]
    [InlineData(true, false)]  // kinematic body through a static trigger
    [InlineData(false, true)]  // kinematic trigger over a static collider
    [InlineData(true, true)]   // kinematic trigger over a kinematic body
    public void Pairs_the_solver_skips_still_report_enter_and_exit(bool bodyKinematic, bool triggerKinematic)
    {
        using var s = new PhysicsScene();
        // Fifty steps of 0.2 m make 10 m, from 5 m short to 5 m past. The centres are within 1.25
        // m from move 19 to move 31, which leaves ample room for more than three stays.
        var log = MoverAndZone(s, 5f, bodyKinematic, triggerKinematic, out var moving, out var step);

        // move whichever side is kinematic across the other
        for (int i = 0; i < 50; i++) { moving.Position += step; s.Steps(1); }

        Assert.Equal(1, log.Count("TriggerEnter mover"));
        Assert.True(log.Count("TriggerStay mover") > 3);
        Assert.Equal(1, log.Count("TriggerExit mover"));
    }

    [Theory]
    [InlineData(true, false)]  // kinematic body come to rest in a static trigger
    [InlineData(false, true)]  // kinematic trigger come to rest over a static collider
    [InlineData(true, true)]   // kinematic trigger over a kinematic body
    public void A_kinematic_side_that_stops_inside_stays_inside(bool bodyKinematic, bool triggerKinematic)
    {
        using var s = new PhysicsScene();
        // Fifteen steps of 0.2 m cover the 3 m exactly, so the moving side stops with both centres
        // together, deep inside the overlap.
        var log = MoverAndZone(s, 3f, bodyKinematic, triggerKinematic, out var moving, out var step);

        for (int i = 0; i < 15; i++) { moving.Position += step; s.Steps(1); }
        // Counted after the last move, so the 200 idle steps must bring 200 stays although nothing
        // moves any more.
        int stays = log.Count("TriggerStay mover");
        s.Steps(200);

        Assert.Equal(1, log.Count("TriggerEnter mover"));
        Assert.Equal(stays + 200, log.Count("TriggerStay mover"));
        Assert.Equal(0, log.Count("TriggerExit mover"));
    }

    [Theory]
    [InlineData(true)]   // walking as it turns: awake all along
    [InlineData(false)]  // turning on the spot
    public void A_frozen_kinematic_bar_turned_by_its_script_reaches_a_trigger_its_new_heading_covers(bool walking)
    {
        using var s = new PhysicsScene();
        // The zone covers z 1.55 to 2.05. The bar lies along x, 4 m long and 0.1 m to either side
        // of z 0, so only turning brings an end of it, 2 m from its centre, into the zone.
        var zone = Zone(s, new Vector3(0, 1, 1.8f), new Vector3(2, 0.5f, 0.5f));
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        var bar = s.BoxBody(new Vector3(0, 1, 0), new Vector3(4, 0.2f, 0.2f), "bar");
        bar.IsKinematic = true;
        // The freeze must not keep a rotation written by script from counting in the overlap test.
        bar.FreezeRotation = true;
        s.Steps(60);
        Assert.Equal(0, log.Count("TriggerEnter bar"));

        // Thirty turns of 3 degrees end at 90, with the bar pointing along z. Walking adds only
        // 0.15 m along x, which stays within the zone's 2 m width and so cannot cause the enter by
        // itself.
        for (int i = 1; i <= 30; i++)
        {
            if (walking) bar.Transform.Position += new Vector3(0.005f, 0, 0);
            bar.Transform.Rotation = MathX.Euler(0, i * 3f, 0);
            s.Steps(1);
        }
        s.Steps(2);

        Assert.Equal(1, log.Count("TriggerEnter bar"));
        Assert.Equal(0, log.Count("TriggerExit bar"));
    }

    /// <summary>
    /// The first four act on the body's side of the pair, the last two on the zone itself.
    /// </summary>
    public enum Removal { DisableCollider, HideObject, DestroyObject, DestroyCollider, DisableTrigger, MakeSolid }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.HideObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DisableTrigger)]
    [InlineData(Removal.MakeSolid)]
    public void Removing_either_side_sends_the_exit_to_the_other(Removal how)
    {
        using var s = new PhysicsScene();
        var zone = Zone(s, new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var zoneLog = zone.GameObject.AddComponent<PhysicsRecorder>();
        var rb = s.BoxBody(Vector3.Zero, Vector3.One);
        // Without gravity the body rests at the centre of the zone, so an exit can only come from
        // the removal.
        rb.UseGravity = false;
        var col = rb.GetComponent<BoxCollider>()!;
        s.Steps(3);
        Assert.Equal(1, zoneLog.Count("TriggerEnter body"));

        switch (how)
        {
            case Removal.DisableCollider: col.Enabled = false; break;
            case Removal.HideObject: rb.GameObject.SetActive(false); break;
            case Removal.DestroyObject: s.World.Destroy(rb.GameObject); break;
            case Removal.DestroyCollider: s.World.Destroy(col); break;
            case Removal.DisableTrigger: zone.Enabled = false; break;
            case Removal.MakeSolid: zone.IsTrigger = false; break;
        }
        s.Steps(3);

        // The recorder sits on the zone's object, which outlives each kind of removal, so it can
        // hear the exit even when the zone is the side that changed.
        Assert.Equal(1, zoneLog.Count("TriggerExit body"));
        Assert.Equal(0, s.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_on_a_part_of_a_body_reports_to_the_part_and_to_the_body()
    {
        using var s = new PhysicsScene();
        var player = new GameObject("player");
        // The Rigidbody is on the root and the only collider on the child, so the root's enter
        // must have been passed up from the part.
        var rb = player.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rootLog = player.AddComponent<PhysicsRecorder>();
        var feet = new GameObject("feet");
        feet.Transform.SetParent(player.Transform, false);
        feet.AddComponent<SphereCollider>().Radius = 0.3f;
        var feetLog = feet.AddComponent<PhysicsRecorder>();
        Zone(s, Vector3.Zero, new Vector3(2, 2, 2));

        s.Steps(2);

        Assert.Equal(1, rootLog.Count("TriggerEnter zone"));
        Assert.Equal(1, feetLog.Count("TriggerEnter zone"));
    }

    [Fact]
    public void A_handler_that_disables_a_collider_mid_report_gets_one_clean_exit()
    {
        using var s = new PhysicsScene();
        var zone = Zone(s, Vector3.Zero, new Vector3(4, 4, 4));
        var zoneLog = zone.GameObject.AddComponent<PhysicsRecorder>();
        var rb = s.BoxBody(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        // This runs in the middle of the reporting: the body's collider goes off while the enter
        // is being handed out. The pair must still close with one exit and never reach a stay.
        rb.GameObject.AddComponent<DisableOnEnter>();

        s.Steps(5);

        Assert.Equal(1, zoneLog.Count("TriggerEnter body"));
        Assert.Equal(1, zoneLog.Count("TriggerExit body"));
        Assert.Equal(0, zoneLog.Count("TriggerStay"));
    }

    private sealed class DisableOnEnter : Component
    {
        /// <summary>
        /// GetComponent looks on the handler's own object, so it switches off the body's collider
        /// and not the one passed in.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.Enabled = false;
    }
}
