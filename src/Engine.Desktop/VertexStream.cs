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

/// <summary>A growing triangle soup in raylib's frame, uploaded to one GPU buffer set and drawn with one call.</summary>
/// <remarks>Texcoord x carries how unlit a vertex is and y how much fog it takes; the scene shader reads them.</remarks>
internal sealed unsafe class VertexStream : IDisposable
{
    private float[] _pos = new float[3 * 3072];
    private float[] _nrm = new float[3 * 3072];
    private float[] _tex = new float[2 * 3072];
    private byte[] _col = new byte[4 * 3072];
    private RMesh _gpu;
    private int _gpuCapacity;
    private bool _uploaded;

    public int Count { get; private set; }
    public int Capacity => _pos.Length / 3;

    public void Clear() => Count = 0;

    public void Reserve(int more)
    {
        int need = Count + more;
        if (need <= Capacity) return;
        int cap = Capacity;
        while (cap < need) cap *= 2;
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _nrm, cap * 3);
        Array.Resize(ref _tex, cap * 2);
        Array.Resize(ref _col, cap * 4);
    }

    /// <summary>Adds one vertex already in raylib's frame; call <see cref="Reserve"/> first.</summary>
    public void Add(Vector3 p, Vector3 n, uint rgba, float unlit, float fog)
    {
        int i = Count++;
        _pos[i * 3] = p.X; _pos[i * 3 + 1] = p.Y; _pos[i * 3 + 2] = p.Z;
        _nrm[i * 3] = n.X; _nrm[i * 3 + 1] = n.Y; _nrm[i * 3 + 2] = n.Z;
        _tex[i * 2] = unlit; _tex[i * 2 + 1] = fog;
        MemoryMarshal.Write(_col.AsSpan(i * 4), rgba);
    }

    /// <summary>Adds an engine mesh's triangles moved to world space, mirrored and rewound for raylib.</summary>
    public void AddMesh(Engine.Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 normal, Color tint, float unlit, float fog)
    {
        var idx = mesh.Indices;
        Reserve(idx.Length);
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var cols = mesh.Colors;
        uint flat = ColorOps.ToRgba32(tint);
        bool flip = world.GetDeterminant() < 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // mirroring z turns the winding over, so the triangle is written backwards (unless the transform mirrors too)
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + (flip ? k : (3 - k) % 3)];
                Vector3 p = Vector3.Transform(pos[v], world);
                Vector3 n = Vector3.TransformNormal(nrm[v], normal);
                uint c = cols is null ? flat : ColorOps.ToRgba32(ColorOps.Multiply(cols[v], tint));
                Add(new Vector3(p.X, p.Y, -p.Z), new Vector3(n.X, n.Y, -n.Z), c, unlit, fog);
            }
        }
    }

    /// <summary>Sends the vertices to the GPU and draws them; nothing when empty.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Count == 0) return;
        Upload();
        var copy = _gpu;
        copy.VertexCount = Count;
        copy.TriangleCount = Count / 3;
        Raylib.DrawMesh(copy, material, Matrix4x4.Identity);
    }

    private void Upload()
    {
        if (!_uploaded || _gpuCapacity < Count)
        {
            if (_uploaded) Raylib.UnloadMesh(_gpu);
            _gpuCapacity = Capacity;
            _gpu = GpuMesh.Allocate(_gpuCapacity, 0);
            Raylib.UploadMesh(ref _gpu, true);
            // refilled from the arrays above each frame: raylib's CPU copy would only hold the memory twice
            GpuMesh.FreeCpuCopy(ref _gpu);
            _uploaded = true;
        }
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexVertices, p, Count * 12, 0);
        fixed (float* p = _tex) Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexTexCoords, p, Count * 8, 0);
        fixed (float* p = _nrm) Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexNormals, p, Count * 12, 0);
        fixed (byte* p = _col) Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexColors, p, Count * 4, 0);
    }

    public void Dispose()
    {
        if (_uploaded) Raylib.UnloadMesh(_gpu);
        _uploaded = false;
    }
}
