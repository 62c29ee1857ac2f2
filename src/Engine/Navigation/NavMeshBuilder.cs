/*
 * Turns oriented boxes into finished mesh data in one pass. Build measures the usable boxes, sizes
 * a padded grid under a column limit, rasterises the boxes into a height field, then derives
 * cells, regions, links, edges and tiles in that order. Each stage reads what earlier ones stored
 * in the shared data object, so the calls cannot be reordered freely. With nothing to bake,
 * FinishEmpty returns a mesh without cells.
 */
using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Bakes boxes into a navigation mesh: height field, walkable cells, erosion, regions, portals, links.</summary>
internal static class NavMeshBuilder
{
    private const int MaxColumns = 24_000_000;

    public static NavMeshData Build(IReadOnlyList<OrientedBox> boxes, NavMeshBuildSettings input, EngineLog? log)
    {
        // This is a copy that data.Settings also refers to, so enlarging the cell size below
        // updates both and leaves the caller's input alone.
        var s = input.Sanitized(log is null ? null : log.Warning);
        var data = new NavMeshData { Settings = s, Cs = s.CellSize };

        // extent of the bake
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int skipped = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!Usable(b)) { skipped++; continue; }
            var bb = b.Bounds;
            min = Vector3.Min(min, bb.Min);
            max = Vector3.Max(max, bb.Max);
        }
        if (skipped > 0) log?.Warning($"navigation bake skipped {skipped} box(es) with invalid size or position");
        if (s.Volume is { } vol) { min = Vector3.Max(min, vol.Min); max = Vector3.Min(max, vol.Max); }
        // With no usable box min stays above max, as it does when the volume misses every box;
        // both end here.
        if (!(min.X <= max.X && min.Z <= max.Z)) { FinishEmpty(data); return data; }

        float cs = s.CellSize;
        // Counted in double because the product could overflow an int.
        double columns = Math.Ceiling((max.X - min.X) / cs + 2) * Math.Ceiling((max.Z - min.Z) / cs + 2);
        if (columns > MaxColumns)
        {
            // Columns grow with the inverse square of cell size: 96 million at 0.25 gives 0.25 * 2
            // * 1.01 = 0.505.
            float bigger = cs * (float)Math.Sqrt(columns / MaxColumns) * 1.01f;
            log?.Warning($"navigation bake area is too large for cell size {cs}; using {bigger:0.###}");
            cs = bigger;
            s.CellSize = cs;
            data.Cs = cs;
        }
        // The origin moves back one cell and two columns are added, leaving a border: 10 m at 0.25
        // gives 42 columns.
        data.Ox = min.X - cs;
        data.Oz = min.Z - cs;
        data.W = (int)MathF.Ceiling((max.X - min.X) / cs) + 2;
        data.D = (int)MathF.Ceiling((max.Z - min.Z) / cs) + 2;

        var hf = new NavHeightField(cs, data.Ox, data.Oz, data.W, data.D);
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f) - 1e-4f;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (Usable(b)) hf.AddBox(b, cosSlope);
        }

        var cells = NavCellBuilder.Build(hf, s);
        data.SetCells(cells);

        NavRegionBuilder.Build(data);
        var links = NavLinkBuilder.Build(data, hf, cells.Ceil, s);
        NavRegionBuilder.BuildEdges(data, links);
        NavRegionBuilder.BuildTiles(data);
        // Must come last, since it drops the per-cell column table kept for the bake.
        data.FinishBake();
        return data;
    }

    private static bool Usable(in OrientedBox b)
    {
        var c = b.Center; var h = b.HalfExtents; var q = b.Rotation;
        // One NaN or infinity makes a sum non-finite. A flat box passes, but one with all extents
        // zero does not.
        return float.IsFinite(c.X + c.Y + c.Z) && float.IsFinite(h.X + h.Y + h.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W)
            && h.X >= 0 && h.Y >= 0 && h.Z >= 0 && h.X + h.Y + h.Z > 0;
    }

    private static void FinishEmpty(NavMeshData data)
    {
        data.W = data.D = 0;
        NavRegionBuilder.BuildTiles(data);
    }
}
