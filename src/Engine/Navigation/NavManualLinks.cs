/*
 * Keeps hand-placed links as directed records in one flat array, threaded into a singly linked
 * list per region. Rebuild empties the lists, snaps both ends of each usable link to the mesh, and
 * has Add push one record, or two for a bidirectional link. To read a region's links, start at
 * Head[region] and follow Next until -1.
 */
using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Scene-authored links snapped onto the current mesh, listed by the region they leave.</summary>
internal sealed class NavManualLinks
{
    internal struct Record
    {
        public Vector3 Start, End;
        public int FromRegion, ToRegion, Next, Area;
        public OffMeshLink Owner;
    }

    /// <summary>
    /// Only the first Count entries are current; later ones may be left over from an earlier
    /// rebuild.
    /// </summary>
    public Record[] Records = new Record[8];
    public int Count;
    public int[] Head = Array.Empty<int>();

    /// <summary>Snaps every active link onto the mesh; a link whose end lies off it is skipped with one warning.</summary>
    public void Rebuild(NavMeshData? mesh, List<OffMeshLink> links, EngineLog log)
    {
        Count = 0;
        int regions = mesh?.RegionCount ?? 0;
        if (Head.Length < regions) Head = new int[regions];
        // Head never shrinks, so the whole array is cleared, including slots beyond the current
        // region count.
        Array.Fill(Head, -1, 0, Head.Length);
        if (mesh is null || regions == 0) return;
        // With height 2, radius 0.5 and cell size 0.25 this is max(2, 1.25) = 2 m.
        float snap = MathF.Max(mesh.Settings.AgentHeight, mesh.Settings.AgentRadius * 2f + mesh.Cs);
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            link.Resolved = false;
            link.CachedActivated = link.Activated;
            link.CachedBidirectional = link.Bidirectional;
            link.CachedStart = link.StartTransform is null ? default : link.StartTransform.Position;
            link.CachedEnd = link.EndTransform is null ? default : link.EndTransform.Position;
            if (!link.Activated || link.StartTransform is null || link.EndTransform is null) continue;
            var a = link.StartTransform.Position;
            var b = link.EndTransform.Position;
            int ca = mesh.Nearest(a, snap, NavMesh.AllAreas, out var sa), cb = mesh.Nearest(b, snap, NavMesh.AllAreas, out var sb);
            if (ca < 0 || cb < 0)
            {
                if (!link.WarnedOffMesh) log.Warning($"OffMeshLink on {link.GameObject.Path}: an end is more than {snap:0.##} m from the navigation mesh; the link is not used");
                // Nothing here clears this flag, so later rebuilds skip the link silently.
                link.WarnedOffMesh = true;
                continue;
            }
            link.Resolved = true;
            Add(mesh, sa, sb, ca, cb, link);
            if (link.Bidirectional) Add(mesh, sb, sa, cb, ca, link);
        }
    }

    private void Add(NavMeshData mesh, Vector3 a, Vector3 b, int ca, int cb, OffMeshLink owner)
    {
        if (Count == Records.Length) Array.Resize(ref Records, Count * 2);
        int from = mesh.Region(ca);
        // The old head becomes Next before Head moves: records 0 and 1 leaving region 3 give
        // Head[3] = 1, then 0, then -1.
        Records[Count] = new Record { Start = a, End = b, FromRegion = from, ToRegion = mesh.Region(cb), Owner = owner, Next = Head[from], Area = Math.Clamp(owner.Area, 0, 31) };
        Head[from] = Count++;
    }
}
