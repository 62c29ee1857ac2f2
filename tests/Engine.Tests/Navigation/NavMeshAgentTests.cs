/*
 * Drives agents over baked box worlds and checks how they move. A test usually bakes, places an
 * agent, gives it a destination, steps the world with Run and then reads the transform, velocity
 * or path state. SetDestination is refused while the agent is off the mesh, so the order of bake,
 * agent and destination matters. The later tests disturb that order or the agent itself, by
 * switching it off, moving it, copying it or giving it a goal it can't reach.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void An_agent_walks_round_a_wall_to_its_destination_without_entering_the_wall()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        // The wall covers x -0.5 to 0.5 and z -10 to 6, so the shorter way round is past its +z
        // end.
        t.Box(new Vector3(0, 1.5f, -2), new Vector3(1, 3, 16)).Bake();
        var agent = t.Agent(new Vector3(-6, 0, 0));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // The straight line is exactly 12 m, so a larger value shows that the distance is measured
        // along the bends of the path.
        Assert.True(agent.RemainingDistance > 12f);

        bool touched = false;
        t.Run(15, () =>
        {
            var p = agent.Transform.Position;
            // Clamping gives the point of the wall's footprint nearest the agent, with z held in
            // the vector's Y. The 0.45 limit sits just under the half metre or so that the mesh
            // keeps from walls.
            var q = Vector2.Clamp(new Vector2(p.X, p.Z), new Vector2(-0.5f, -10), new Vector2(0.5f, 6));
            if (Vector2.Distance(q, new Vector2(p.X, p.Z)) < 0.45f) touched = true;
            return Vector3.Distance(p, new Vector3(6, 0, 0)) < 0.05f;
        });
        Assert.False(touched);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) < 0.05f);
        Assert.True(agent.RemainingDistance < 0.05f);
        t.Run(0.5f);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(3.5f, 8f)]
    [InlineData(1f, 2f)]
    public void An_agent_keeps_to_its_speed_and_acceleration(float speed, float acceleration)
    {
        // The goal is 50 m away and the run covers at most about 15 m, so slowing down for arrival
        // can't disturb the measurements.
        using var t = new NavTestWorld().Ground(60, 10).Bake();
        var agent = t.Agent(new Vector3(-25, 0, 0));
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.SetDestination(new Vector3(25, 0, 0));
        t.Run(0.25f);
        // Speed should be acceleration times time, within 20 percent. For 8 that is 2 m/s, allowed
        // 1.6 to 2.4, and for 2 it is 0.5 m/s, both still below the top speed.
        Assert.InRange(agent.Velocity.Length(), acceleration * 0.25f * 0.8f, acceleration * 0.25f * 1.2f);
        t.Run(3f);
        // After 3.25 s acceleration alone would give 26 or 6.5 m/s, so this checks the cap.
        Assert.InRange(agent.Velocity.Length(), speed * 0.95f, speed * 1.01f);
        float before = agent.Transform.Position.X;
        t.Run(1f);
        Assert.InRange(agent.Transform.Position.X - before, speed * 0.95f, speed * 1.02f);
    }

    [Fact]
    public void An_agent_stops_its_stopping_distance_short_of_the_destination()
    {
        using var t = new NavTestWorld().Ground(40, 10).Bake();
        var agent = t.Agent(new Vector3(-10, 0, 0));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(10, 0, 0));
        t.Run(10);
        // The goal at 10 less the stopping distance of 2 gives 8.
        Assert.InRange(agent.Transform.Position.X, 7.9f, 8.05f);
    }

    [Fact]
    public void Turning_follows_the_walk_only_while_rotation_updates_are_on()
    {
        using var t = new NavTestWorld().Ground(40, 40).Bake();
        var turning = t.Agent(new Vector3(0, 0, 0), "turning");
        var fixedYaw = t.Agent(new Vector3(0, 0, 5), "fixed");
        fixedYaw.UpdateRotation = false;
        turning.SetDestination(new Vector3(10, 0, 0));
        fixedYaw.SetDestination(new Vector3(10, 0, 5));
        t.Run(2);
        // A yaw of 90 degrees faces +x, the direction of the walk.
        Assert.InRange(turning.Transform.EulerAngles.Y, 89f, 91f);
        Assert.Equal(0f, fixedYaw.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void IsStopped_halts_the_agent_and_keeps_its_path()
    {
        using var t = new NavTestWorld().Ground(40, 10).Bake();
        var agent = t.Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        t.Run(1);
        agent.IsStopped = true;
        // The agent gets a second to come to rest before x is sampled, so the next second must
        // show no movement at all.
        t.Run(1);
        float x = agent.Transform.Position.X;
        t.Run(1);
        Assert.Equal(x, agent.Transform.Position.X, 4);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        t.Run(1);
        // No new SetDestination is needed, because the kept path is taken up again.
        Assert.True(agent.Transform.Position.X > x + 1f);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_and_refuses_a_point_far_from_it()
    {
        using var t = new NavTestWorld().Ground(20, 20).Bake();
        var agent = t.Agent(new Vector3(0, 0, 0));
        Assert.True(agent.Warp(new Vector3(5, 0.5f, 5)));
        // The half metre of height is removed, as Warp places the agent on the surface.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(100, 0, 0)));
        // A refused warp must leave the agent where it was.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_made_before_the_bake_stands_on_the_mesh_after_it()
    {
        using var t = new NavTestWorld().Ground(20, 20);
        var agent = t.Agent(new Vector3(2, 0, 2));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        t.Bake();
        // The world is stepped once the mesh exists, before the agent is asked whether it stands
        // on it.
        t.Run(0.1f);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void A_switched_off_agent_leaves_the_mesh_and_finds_it_again_when_switched_on()
    {
        using var t = new NavTestWorld().Ground(20, 20).Bake();
        var agent = t.Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        agent.Enabled = false;
        // Both states clear at once, without a step of the world.
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        t.Run(1);
        // The agent was switched off before any step, so it must still be at its starting point.
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        // The old path was dropped on switching off, so the destination has to be given again.
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        t.Run(1);
        Assert.True(agent.Transform.Position.X > 1f);
    }

    [Fact]
    public void An_agent_moved_by_the_game_carries_on_from_where_it_was_put()
    {
        using var t = new NavTestWorld().Ground(40, 40).Bake();
        var agent = t.Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        t.Run(1);
        agent.Transform.Position = new Vector3(0, 0, 8);
        t.Run(0.05f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 8)) < 0.3f);
        // The agent's own position must follow the outside move, or it would pull the transform
        // back to the old track.
        Assert.True(Vector3.Distance(agent.NextPosition, agent.Transform.Position) < 1e-4f);
        t.Run(10);
        // The first destination still holds after the move, though the way to it has changed.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 0)) < 0.1f);
    }

    [Fact]
    public void A_copied_agent_follows_its_own_path()
    {
        using var t = new NavTestWorld().Ground(40, 40).Bake();
        var first = t.Agent(new Vector3(0, 0, 0));
        first.SetDestination(new Vector3(10, 0, 0));
        var copy = t.World.Instantiate(first, new Vector3(0, 0, 5));
        // With a shared path object, the copy's SetDestination below would overwrite the route of
        // the first agent.
        Assert.NotSame(first.Path, copy.Path);
        copy.SetDestination(new Vector3(-10, 0, 5));
        t.Run(8);
        Assert.True(Vector3.Distance(first.Transform.Position, new Vector3(10, 0, 0)) < 0.1f);
        Assert.True(Vector3.Distance(copy.Transform.Position, new Vector3(-10, 0, 5)) < 0.1f);
    }

    [Fact]
    public void A_partial_path_leads_the_agent_to_the_nearest_reachable_point()
    {
        using var t = new NavTestWorld().Ground(20, 20);
        // The block spans x 4 to 8 with its roof at y = 6, out of reach from the ground.
        t.Box(new Vector3(6, 3, 0), new Vector3(4, 6, 4));
        t.Settings.DropHeight = 1;
        t.Bake();
        var agent = t.Agent(new Vector3(-6, 0, 0));
        agent.SetDestination(new Vector3(6, 6, 0));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        t.Run(6);
        // The wall face at x = 4 less about half a metre of clearance gives roughly 3.5.
        Assert.InRange(agent.Transform.Position.X, 3.3f, 3.6f);
    }
}
