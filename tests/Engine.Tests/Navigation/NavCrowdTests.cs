/*
 * Checks how agents keep clear of each other and of standing obstacles while they walk. Each test
 * bakes flat ground, places agents, sets destinations and lets NavTestWorld.Run advance the
 * simulation for a number of seconds. Distances are measured between centres, so the limits come
 * from sums of radii with some slack for squeezing.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavCrowdTests
{
    [Fact]
    public void A_crowd_of_thirty_sent_to_one_spot_does_not_merge_into_it()
    {
        using var t = new NavTestWorld().Ground(60, 60).Bake();
        var agents = new List<NavMeshAgent>();
        // Places the agents in a grid of six columns and five rows, 2 m apart, so none overlap at
        // the start. Agent 7, for example, is in column 1 of row 1 and stands at (-18, 0, -18).
        for (int i = 0; i < 30; i++)
            agents.Add(t.Agent(new Vector3(-20 + (i % 6) * 2f, 0, -20 + (i / 6) * 2f), "bot" + i));
        foreach (var a in agents) a.SetDestination(new Vector3(10, 0, 10));
        t.Run(20);

        float closest = float.MaxValue, farthest = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(p, new Vector3(10, 0, 10)));
            // Starting at i + 1 compares each pair once and never an agent with itself, whose
            // distance of 0 would ruin the minimum.
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(p, agents[j].Transform.Position));
        }
        // bodies of radius 0.5 may squeeze a little, never stack
        Assert.True(closest > 0.7f, $"two agents {closest:0.00} m apart");
        // and the crowd gathered round the spot rather than stalling on the way
        Assert.True(farthest < 7.5f, $"an agent stayed {farthest:0.0} m away");
        // settled, not jostling
        float speed = 0;
        foreach (var a in agents) speed = MathF.Max(speed, a.Velocity.Length());
        Assert.True(speed < 0.1f, $"an agent still moves at {speed:0.00} m/s");
    }

    [Fact]
    public void Agents_started_on_one_spot_spread_apart()
    {
        using var t = new NavTestWorld().Ground(20, 20).Bake();
        var a = t.Agent(Vector3.Zero, "a");
        var b = t.Agent(Vector3.Zero, "b");
        t.Run(1);
        // Both start at distance 0, where there is no direction between them to push along, and
        // within a second they must be nearly a full body width apart.
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.9f);
    }

    [Fact]
    public void Agents_walking_through_each_other_pass_without_overlapping()
    {
        using var t = new NavTestWorld().Ground(40, 10).Bake();
        var a = t.Agent(new Vector3(-10, 0, 0), "a");
        var b = t.Agent(new Vector3(10, 0, 0.05f), "b");
        a.SetDestination(new Vector3(10, 0, 0));
        b.SetDestination(new Vector3(-10, 0, 0));
        float closest = float.MaxValue;
        // The distance is sampled while the run goes on, because the agents are far apart again at
        // the end and the final positions would hide an overlap in the middle.
        t.Run(12, () =>
        {
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            return false;
        });
        Assert.True(closest > 0.6f, $"they came within {closest:0.00} m");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(10, 0, 0)) < 0.2f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-10, 0, 0)) < 0.2f);
    }

    /// <summary>
    /// Makes a body that stands still and that agents must avoid. Its radius adds to the agent's
    /// own: 0.3 and 0.4 keep the centres 0.7 m apart when they touch.
    /// </summary>
    private static NavMeshObstacle Obstacle(Vector3 at, float radius)
    {
        var go = new GameObject("body");
        go.Transform.Position = at;
        var o = go.AddComponent<NavMeshObstacle>();
        o.Radius = radius;
        return o;
    }

    [Theory]
    [InlineData(0f)]     // no stopping distance: the agent halts at the body's edge
    [InlineData(1.5f)]   // the scene's stopping distance holds from the edge, as against a destination
    public void An_agent_sent_to_a_standing_body_stops_its_stopping_distance_short_of_it(float stopping)
    {
        using var t = new NavTestWorld().Ground(40, 10).Bake();
        var body = Obstacle(new Vector3(8, 0, 0), 0.3f);
        var agent = t.Agent(new Vector3(-8, 0, 0));
        agent.Radius = 0.4f;
        agent.StoppingDistance = stopping;
        // The destination is the body's centre, a point the agent can't reach, so it has to settle
        // at the edge instead of pushing on.
        agent.SetDestination(body.Transform.Position);
        t.Run(8);
        float gap = Vector3.Distance(agent.Transform.Position, body.Transform.Position);
        // Touching distance is 0.3 + 0.4 = 0.7 m, and the stopping distance is added to it.
        // Without one the gap must lie between 0.55 and 1.1 m, and with 1.5 between 2.05 and 2.6
        // m.
        Assert.InRange(gap, 0.7f + stopping - 0.15f, 0.7f + stopping + 0.4f);
    }

    [Fact]
    public void An_agent_walking_past_a_body_goes_round_it_and_one_that_leaves_frees_the_way()
    {
        using var t = new NavTestWorld().Ground(40, 10).Bake();
        var body = Obstacle(new Vector3(0, 0, 0.05f), 0.3f);
        var agent = t.Agent(new Vector3(-10, 0, 0));
        agent.Radius = 0.4f;
        agent.SetDestination(new Vector3(10, 0, 0));
        float closest = float.MaxValue;
        t.Run(10, () => { closest = MathF.Min(closest, Vector3.Distance(agent.Transform.Position, body.Transform.Position)); return false; });
        // The centres would be 0.7 m apart at touch, so this limit allows a squeeze of 0.1 m but
        // no walking through.
        Assert.True(closest > 0.6f, $"the agent came {closest:0.00} m from the body's centre");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 0)) < 0.3f);

        // gone, the body blocks nothing
        body.Enabled = false;
        // The new destination is the very spot where the body stands. Arriving within 0.3 m is
        // closer than the 0.7 m at which an enabled body would hold the agent off, so the disabled
        // one no longer counts.
        agent.SetDestination(new Vector3(0, 0, 0.05f));
        t.Run(8);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 0.05f)) < 0.3f);
    }
}
