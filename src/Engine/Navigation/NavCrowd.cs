using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Keeps agents from standing in one another: pairwise pushes, and arrival passed on through a crowd at its goal.</summary>
internal static class NavCrowd
{
    public static void Separate(List<NavMeshAgent> agents)
    {
        int n = agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.Crowding) continue;
            var pa = a.SimPosition;
            for (int j = i + 1; j < n; j++)
            {
                var b = agents[j];
                if (!b.Crowding) continue;
                var pb = b.SimPosition;
                float reach = a.Radius + b.Radius;
                float dy = pb.Y - pa.Y;
                if (MathF.Abs(dy) > (a.Height + b.Height) * 0.5f) continue;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float d2 = dx * dx + dz * dz;
                float touch = reach + 0.1f;
                if (d2 >= touch * touch) continue;

                // touching a neighbour that already stands at the same goal, close enough to it for the crowd's size, is arriving
                // (or, pressed against one for a while without getting closer)
                if (a.Moving && SameGoal(a, b) && (a.Stalled || (b.Arrived && WithinCrowd(agents, a)))) a.ArriveInCrowd();
                else if (b.Moving && SameGoal(a, b) && (b.Stalled || (a.Arrived && WithinCrowd(agents, b)))) b.ArriveInCrowd();
                if (d2 >= reach * reach) continue;
                float d = MathF.Sqrt(d2);
                var dir = Apart(dx, dz, d, i, j);
                float overlap = reach - d;
                // the one that stands still gives way less
                float wa = a.Moving == b.Moving ? 0.5f : a.Moving ? 0.75f : 0.25f;
                a.Push -= dir * (overlap * wa);
                b.Push += dir * (overlap * (1f - wa));
            }
        }
    }

    /// <summary>Gives each agent whose destination lies in an obstacle's disc the room to keep from it, so it brakes and stops its stopping distance short of the disc's edge.</summary>
    public static void GoalClearance(List<NavMeshAgent> agents, List<NavMeshObstacle> obstacles)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            float clearance = 0f;
            if (a.HasPath)
            {
                var g = a.DestinationPoint;
                for (int k = 0; k < obstacles.Count; k++)
                {
                    var o = obstacles[k];
                    var po = o.Transform.Position;
                    if (g.Y + a.Height < po.Y || g.Y > po.Y + o.Height) continue;
                    float reach = a.Radius + o.Radius, dx = g.X - po.X, dz = g.Z - po.Z;
                    if (dx * dx + dz * dz < reach * reach) clearance = MathF.Max(clearance, reach - MathF.Sqrt(dx * dx + dz * dz));
                }
            }
            a.GoalClearance = clearance;
        }
    }

    /// <summary>Pushes agents out of the obstacles' discs.</summary>
    public static void KeepClear(List<NavMeshAgent> agents, List<NavMeshObstacle> obstacles)
    {
        for (int k = 0; k < obstacles.Count; k++)
        {
            var o = obstacles[k];
            var po = o.Transform.Position;
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                if (!a.Crowding) continue;
                var pa = a.SimPosition;
                // the obstacle stands from its position up; an agent on another floor passes under or over it
                if (pa.Y + a.Height < po.Y || pa.Y > po.Y + o.Height) continue;
                float dx = pa.X - po.X, dz = pa.Z - po.Z;
                float reach = a.Radius + o.Radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach) continue;
                float d = MathF.Sqrt(d2);
                var dir = Apart(dx, dz, d, i, k);
                a.Push += dir * (reach - d);
            }
        }
    }

    private static bool SameGoal(NavMeshAgent a, NavMeshAgent b)
    {
        float reach = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.DestinationPoint, b.DestinationPoint) < reach * reach;
    }

    /// <summary>True when the agent is within the disc that the agents already standing at its goal would fill.</summary>
    private static bool WithinCrowd(List<NavMeshAgent> agents, NavMeshAgent a)
    {
        int standing = 0;
        for (int k = 0; k < agents.Count; k++)
            if (agents[k].Arrived && agents[k].Crowding && SameGoal(a, agents[k])) standing++;
        float disc = a.Radius * 1.4f * MathF.Sqrt(standing + 1) + a.Radius + a.StoppingDistance;
        var p = a.SimPosition; var g = a.DestinationPoint;
        float dx = p.X - g.X, dz = p.Z - g.Z;
        return dx * dx + dz * dz <= disc * disc;
    }

    // (dx, dz) of length d made unit; on the same spot, a direction that differs per pair, so the two still part
    private static Vector3 Apart(float dx, float dz, float d, int i, int j)
    {
        if (d > 1e-4f) return new Vector3(dx / d, 0, dz / d);
        float angle = (i * 7 + j * 13) * 2.39996f;
        return new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }
}
