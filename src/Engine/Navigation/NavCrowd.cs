using System.Numerics;

namespace Zonefall.Engine;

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

                // touching a neighbour that already stands at the same goal counts as arriving
                if (a.Moving && b.Arrived && Vector3.DistanceSquared(a.DestinationPoint, b.DestinationPoint) < reach * reach) a.ArriveInCrowd();
                else if (b.Moving && a.Arrived && Vector3.DistanceSquared(a.DestinationPoint, b.DestinationPoint) < reach * reach) b.ArriveInCrowd();
            }
        }
    }
}
