using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>Merges the static renderers of a chunk into a few uploaded meshes, in raylib's frame.</summary>
internal sealed unsafe class ChunkBaker
{
    private const int MaxVertices = 65000;

    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _tex = new();
    private readonly List<uint> _col = new();
    private readonly List<ushort> _idx = new();
    // this renderer's corners and normals in the world, for the hidden-face test
    private readonly List<Vector3> _worldPos = new(), _worldNrm = new();
    private readonly HiddenFaces _hidden = new();
    // the chunk's renderers grouped by part of the cell, and the part being written
    private readonly List<MeshRenderer> _order = new();
    private (int X, int Z) _partCell;
    private int _partFirst;
    private Bounds _partBounds;
    private bool _partOpen;
    private SceneLight _light = new();

    /// <summary>Edge of the square parts a chunk's triangles are grouped by, so each part is culled on its own.</summary>
    public const float PartSize = 8f;

    /// <summary>Triangles left out of the latest bake because a box hides them.</summary>
    public int HiddenTriangles { get; private set; }

    /// <summary>Largest extent of a static part still drawn in a chunk's far copy.</summary>
    public const float FarDetail = 0.25f;

    /// <summary>Merges the chunk and uploads it; <paramref name="all"/> are every chunk of the level, whose boxes may hide faces of this one.</summary>
    /// <param name="light">lights and grades the faces' colours, as they are drawn without further lighting</param>
    /// <param name="rough">the far copy is made of the meshes' rough copies, without thin trim</param>
    public void Bake(StaticChunk chunk, ChunkMeshes into, IReadOnlyList<StaticChunk> all, SceneLight light, bool rough = false) => Prepare(chunk, all, light, rough).Upload(into);

    /// <summary>Merges the chunk on the CPU, without touching the GPU: bakers on other threads may prepare other chunks at
    /// the same time, as long as nothing moves the level's transforms or changes the light meanwhile and the chunks'
    /// bounds and the renderers' transforms were read once before (they are computed when first read).</summary>
    public ChunkBake Prepare(StaticChunk chunk, IReadOnlyList<StaticChunk> all, SceneLight light, bool rough = false)
    {
        _light = light;
        var into = new ChunkBake();
        _hidden.Gather(chunk, all);
        HiddenTriangles = 0;
        _order.Clear();
        _order.AddRange(chunk.Renderers);
        // stable: renderers of a part keep their order
        for (int i = 1; i < _order.Count; i++)
        {
            var r = _order[i];
            var key = PartOf(r);
            int j = i - 1;
            while (j >= 0 && Before(key, PartOf(_order[j]))) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = r;
        }
        for (int pass = 0; pass < 4; pass++)
        {
            bool transparent = (pass & 1) == 1, far = pass >= 2;
            var list = into.Meshes[pass];
            var parts = into.Parts[pass];
            Reset();
            _partOpen = false;
            foreach (var r in _order)
            {
                var mesh = r.Mesh;
                if (mesh is null || mesh.VertexCount == 0) continue;
                var mat = r.Material;
                if ((mat?.Transparent ?? false) != transparent) continue;
                if (far)
                {
                    var size = r.WorldBounds.Size;
                    if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < FarDetail) continue;
                    mesh = (rough ? mesh.Rough : null) ?? mesh.Coarse ?? mesh;
                }
                if (mesh.VertexCount > MaxVertices) continue;
                if (_pos.Count + mesh.VertexCount > MaxVertices) { ClosePart(list, parts); Flush(list); }
                var cell = PartOf(r);
                if (_partOpen && cell != _partCell) ClosePart(list, parts);
                if (!_partOpen) { _partOpen = true; _partCell = cell; _partFirst = _idx.Count; _partBounds = r.WorldBounds; }
                else _partBounds = Bounds.FromMinMax(Vector3.Min(_partBounds.Min, r.WorldBounds.Min), Vector3.Max(_partBounds.Max, r.WorldBounds.Max));
                Append(mesh, r.Transform.LocalToWorldMatrix, mat, r);
            }
            ClosePart(list, parts);
            Flush(list);
        }
        into.Version = chunk.Version;
        into.LightVersion = light.Version;
        into.Rough = rough;
        into.HiddenTriangles = HiddenTriangles;
        return into;
    }

    private static (int X, int Z) PartOf(MeshRenderer r)
    {
        var c = r.WorldBounds.Center;
        return ((int)MathF.Floor(c.X / PartSize), (int)MathF.Floor(c.Z / PartSize));
    }

    private static bool Before((int X, int Z) a, (int X, int Z) b) => a.Z < b.Z || (a.Z == b.Z && a.X < b.X);

    // the part written since it opened becomes a range of the mesh the next flush makes
    private void ClosePart(List<ChunkBake.Buffers> list, List<ChunkPart> parts)
    {
        if (!_partOpen) return;
        _partOpen = false;
        int count = _idx.Count - _partFirst;
        if (count > 0) parts.Add(new ChunkPart(list.Count, _partFirst, count, _partBounds));
    }

    private void Append(Engine.Rendering.Mesh mesh, Matrix4x4 world, Engine.Rendering.Material? mat, MeshRenderer owner)
    {
        _worldPos.Clear(); _worldNrm.Clear();
        Matrix4x4 normal = MeshBuilder.NormalMatrix(world);
        Color tint = mat?.Color ?? Color.White;
        var tex = new Vector2(mat?.UnlitAmount ?? 0f, mat?.FogAmount ?? 1f);
        int start = _pos.Count;
        var cols = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 p = Vector3.Transform(mesh.Positions[i], world);
            Vector3 n = MathX.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normal));
            _worldPos.Add(p); _worldNrm.Add(n);
            _pos.Add(Frame.ToRaylib(p));
            _nrm.Add(Frame.ToRaylib(n));
            _tex.Add(tex);
            _col.Add(ColorOps.ToRgba32(_light.Shade(cols is null ? tint : ColorOps.Multiply(cols[i], tint), n, tex.X)));
        }
        bool flip = world.GetDeterminant() < 0;
        var idx = mesh.Indices;
        bool anySolid = _hidden.SolidCount > 0 && _hidden.Focus(owner) > 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if (anySolid && _hidden.Hidden(_worldPos[i0], _worldPos[i1], _worldPos[i2], _worldNrm[i0] + _worldNrm[i1] + _worldNrm[i2]))
            {
                HiddenTriangles++;
                continue;
            }
            // mirrored into raylib's frame: wound backwards
            _idx.Add((ushort)(start + idx[t]));
            _idx.Add((ushort)(start + idx[t + (flip ? 1 : 2)]));
            _idx.Add((ushort)(start + idx[t + (flip ? 2 : 1)]));
        }
    }

    private void Flush(List<ChunkBake.Buffers> into)
    {
        if (_idx.Count == 0) { Reset(); return; }
        var packed = new GpuMesh.PackedVertex[_pos.Count];
        for (int i = 0; i < _pos.Count; i++) packed[i] = new GpuMesh.PackedVertex(_pos[i], _nrm[i], _tex[i], _col[i]);
        into.Add(new ChunkBake.Buffers(packed, _idx.ToArray()));
        Reset();
    }

    private void Reset()
    {
        _pos.Clear(); _nrm.Clear(); _tex.Clear(); _col.Clear(); _idx.Clear();
    }
}

/// <summary>A chunk merged on the CPU, ready to upload: by pass (solid, see-through, and their far copies), its meshes'
/// vertices and indices and the index ranges of its parts.</summary>
internal sealed class ChunkBake
{
    public readonly record struct Buffers(GpuMesh.PackedVertex[] Vertices, ushort[] Indices);

    // passes in the baker's order: solid, see-through, far solid, far see-through
    public readonly List<Buffers>[] Meshes = [new(), new(), new(), new()];
    public readonly List<ChunkPart>[] Parts = [new(), new(), new(), new()];
    public int Version, LightVersion, HiddenTriangles;
    public bool Rough;

    /// <summary>Replaces what <paramref name="into"/> held with this; main thread only.</summary>
    public void Upload(ChunkMeshes into)
    {
        into.Dispose();
        for (int pass = 0; pass < 4; pass++)
        {
            bool transparent = (pass & 1) == 1, far = pass >= 2;
            var list = transparent ? into.TransparentAt(far) : into.OpaqueAt(far);
            foreach (var b in Meshes[pass]) list.Add(GpuMesh.UploadPacked(b.Vertices, b.Indices));
            (transparent ? into.TransparentPartsAt(far) : into.OpaquePartsAt(far)).AddRange(Parts[pass]);
        }
        into.Version = Version;
        into.LightVersion = LightVersion;
        into.Rough = Rough;
    }
}
