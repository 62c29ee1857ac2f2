/*
 * Checks when collision enter and exit are sent and what they carry. Recorders on the touching
 * objects write down the calls while PhysicsScene steps the world; the tests then compare those
 * lists. A contact begins by falling or settling on the ground and ends when the body is
 * destroyed, deactivated or pushed away.
 */
namespace Zonefall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Landing_on_a_box_reports_a_collision_to_both_objects_once()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.GameObject.AddComponent<PhysicsRecorder>();
        var rb = s.BoxBody(new Vector3(0, 2, 0), Vector3.One);
        var bodyLog = rb.GameObject.AddComponent<PhysicsRecorder>();

        // 3 seconds: the body drops 1.5 units and then lies still, and the long rest must not send
        // a second enter.
        s.Steps(150);

        Assert.Equal(["CollisionEnter ground"], bodyLog.Calls);
        Assert.Equal(["CollisionEnter body"], groundLog.Calls);
        var c = bodyLog.Collisions[0];
        Assert.Same(ground, c.Collider);
        // The ground has a collider but no Rigidbody, so the body's side sees none.
        Assert.Null(c.Rigidbody);
        Assert.True(c.ContactCount > 0);
        var contact = c.GetContact(0);
        Assert.Equal(0f, contact.Point.Y, 1);
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal} should point from the ground to the body");
        // The value is the other object's velocity less its own: 0 minus a downward speed gives a
        // positive Y.
        Assert.True(c.RelativeVelocity.Y > 1f, "the ground comes up at the falling body");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_a_touching_collider_sends_the_collision_exit(bool destroy)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.GameObject.AddComponent<PhysicsRecorder>();
        // The box's underside starts 0.05 above the ground, so it settles well within the 30
        // steps.
        var rb = s.BoxBody(new Vector3(0, 0.55f, 0), Vector3.One);
        s.Steps(30);
        Assert.Equal(1, groundLog.Count("CollisionEnter"));

        if (destroy) s.World.Destroy(rb.GameObject); else rb.GameObject.SetActive(false);
        s.Steps(2);

        // Read from the ground, the side that is still there and active in both cases.
        Assert.Equal(1, groundLog.Count("CollisionExit body"));
        Assert.Equal(0, s.Physics.ContactCount);
    }

    [Fact]
    public void A_body_lifted_off_the_ground_ends_its_contact()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.BoxBody(new Vector3(0, 0.55f, 0), Vector3.One);
        var log = rb.GameObject.AddComponent<PhysicsRecorder>();
        s.Steps(30);

        // VelocityChange ignores mass, so the body leaves at 8 units a second and is still in the
        // air 0.4 seconds later.
        rb.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        s.Steps(20);

        Assert.Equal("CollisionEnter ground", log.Calls[0]);
        Assert.Equal("CollisionExit ground", log.Calls[1]);
    }
}
