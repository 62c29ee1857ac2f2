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
                Vector3 dir;
                if (d > 1e-4f) dir = new Vector3(dx / d, 0, dz / d);
                else
                {
                    // on the same spot: part them along a direction that differs per pair
                    float angle = (i * 7 + j * 13) * 2.39996f;
                    dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                }
                float overlap = reach - d;
                // the one that stands still gives way less
                float wa = a.Moving == b.Moving ? 0.5f : a.Moving ? 0.75f : 0.25f;
                a.Push -= dir * (overlap * wa);
                b.Push += dir * (overlap * (1f - wa));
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
}
