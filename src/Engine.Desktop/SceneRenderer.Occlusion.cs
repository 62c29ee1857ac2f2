using System.Diagnostics;
using System.Numerics;
using RMesh = Raylib_cs.Mesh;
using Zonefall.Engine.Rendering;

namespace Zonefall.Engine.Desktop;

// what buildings hide is left out before it is submitted: the software renderer pays for every triangle sent
public sealed partial class SceneRenderer
{
    // occluders farther than this cover too few cells of the grid to hide anything
    private const float OccluderReach = 250f;

    private readonly OcclusionCuller _occlusion = new();

    /// <summary>Leaves out chunks and moving parts that big static boxes hide; on by default.</summary>
    public bool Occlusion { get; set; } = true;

    /// <summary>Chunks, their triangles and moving parts the occlusion test left out of the last frame, and what it cost.</summary>
    public int LastChunksOccluded { get; private set; }
    public int LastTrianglesOccluded { get; private set; }
    public int LastDynamicOccluded { get; private set; }
    public double LastOcclusionMicroseconds => _occlusionTicks * 1e6 / Stopwatch.Frequency;

    /// <summary>Triangles of parts of drawn chunks that lay outside the view in the last frame.</summary>
    public int LastTrianglesOutside { get; private set; }

    /// <summary>Occluders of the level, and those drawn into the last frame's grid.</summary>
    public int OccluderCount => _occlusion.OccluderCount;
    public int OccluderRebuilds => _occlusion.Rebuilds;
    public int LastOccludersDrawn => _occlusion.LastDrawn;
    public double LastOccluderDrawMicroseconds => _occlusion.LastBeginTicks * 1e6 / Stopwatch.Frequency;

    private long _occlusionTicks;

    /// <summary>Draws the occluders for this view and drops the hidden chunks from <see cref="_visible"/>.</summary>
    private void BeginOcclusion(World world, Vector3 eye, Vector3 right, Vector3 up, Vector3 fwd, float fov, float aspect, float near, float far, in Frustum frustum)
    {
        LastChunksOccluded = LastTrianglesOccluded = LastDynamicOccluded = LastTrianglesOutside = 0;
        _occlusionTicks = 0;
        if (!Occlusion) return;
        long start = Stopwatch.GetTimestamp();
        var chunks = world.Rendering.Chunks;
        _occlusion.Refresh(chunks);
        _occlusion.Begin(eye, right, up, fwd, fov, aspect, near, MathF.Min(far, OccluderReach), frustum);
        int kept = 0;
        for (int i = 0; i < _visible.Count; i++)
        {
            var c = _visible[i];
            if (_occlusion.Hides(c.Bounds))
            {
                LastChunksOccluded++;
                LastTrianglesOccluded += Triangles(Baked(c, chunks.All), IsFar(c.Bounds, eye));
                continue;
            }
            _visible[kept++] = c;
        }
        _visible.RemoveRange(kept, _visible.Count - kept);
        _occlusionTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>True when the occluders of this frame hide a moving part's box.</summary>
    private bool Occluded(in Bounds b, bool moving = true)
    {
        if (!Occlusion) return false;
        long start = Stopwatch.GetTimestamp();
        bool hidden = _occlusion.Hides(b);
        if (hidden && moving) LastDynamicOccluded++;
        // moving parts are tested on the side worker while the chunks are tested here
        Interlocked.Add(ref _occlusionTicks, Stopwatch.GetTimestamp() - start);
        return hidden;
    }

    // the blob under a character reaches past its box: test both together
    private static Bounds WithDisc(in Bounds b) => new(b.Center - new Vector3(0, 0.05f, 0), b.Size + new Vector3(3f, 0.1f, 3f));

    /// <summary>Draws the parts of one chunk's meshes that the view may see and nothing hides, runs of neighbouring parts
    /// in one call; <see cref="ChunkRangeDraw.Begin"/> must have been called.</summary>
    private void DrawChunk(List<RMesh> meshes, List<ChunkPart> parts, in Frustum frustum, ref int tris, ref int draws)
    {
        // a chunk of one part was tested whole already
        bool test = parts.Count > 1;
        int runMesh = -1, runFirst = 0, runCount = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (test)
            {
                if (!frustum.Intersects(p.Bounds)) { LastTrianglesOutside += p.Count / 3; continue; }
                if (Occluded(p.Bounds, false)) { LastTrianglesOccluded += p.Count / 3; continue; }
            }
            if (p.Mesh == runMesh && runFirst + runCount == p.First) { runCount += p.Count; continue; }
            if (runCount > 0) DrawRun(meshes[runMesh], runFirst, runCount, ref tris, ref draws);
            runMesh = p.Mesh; runFirst = p.First; runCount = p.Count;
        }
        if (runCount > 0) DrawRun(meshes[runMesh], runFirst, runCount, ref tris, ref draws);
    }

    private void DrawRun(RMesh mesh, int first, int indices, ref int tris, ref int draws)
    {
        ChunkRangeDraw.Draw(mesh, first, indices);
        _feed.Submitted(indices / 3);
        draws++;
        tris += indices / 3;
    }

    private static int Triangles(ChunkMeshes meshes, bool far)
    {
        int n = 0;
        var opaque = meshes.OpaqueAt(far);
        for (int m = 0; m < opaque.Count; m++) n += opaque[m].TriangleCount;
        var see = meshes.TransparentAt(far);
        for (int m = 0; m < see.Count; m++) n += see[m].TriangleCount;
        return n;
    }
}
