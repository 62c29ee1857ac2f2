using System.Numerics;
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

/// <summary>Moving parts that share a mesh, drawn in one instanced call per mesh.</summary>
/// <remarks>Each mesh keeps its own instance buffer, refilled in place each frame; a buffer made and freed per call costs the driver a fresh allocation every draw.</remarks>
internal sealed unsafe class Instancing : IDisposable
{
    /// <summary>Largest mesh that fits raylib's 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private sealed class Batch
    {
        public RMesh Gpu;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int Triangles;
        public uint InstanceBuffer;
        public int BufferCapacity;
    }

    private readonly Dictionary<Engine.Rendering.Mesh, Batch> _byMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _all = new();

    public int InstanceCount { get; private set; }
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public static bool Fits(Engine.Rendering.Mesh mesh) => mesh.VertexCount <= MaxVertices;

    /// <summary>Queues one part: its world transform (engine frame), tint and how unlit it is.</summary>
    public void Add(Engine.Rendering.Mesh mesh, in Matrix4x4 world, Color tint, float unlit)
    {
        if (!_byMesh.TryGetValue(mesh, out var b))
        {
            b = new Batch { Gpu = Upload(mesh), Triangles = mesh.TriangleCount };
            _byMesh.Add(mesh, b);
            _all.Add(b);
        }
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Count * 2);
        // into raylib's frame (z mirrored on both sides), the spare column holding the tint; its rows are the columns the shader reads
        var m = world;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32;
        m.M14 = tint.R; m.M24 = tint.G; m.M34 = tint.B; m.M44 = 1f + Math.Clamp(unlit, 0f, 1f);
        b.Transforms[b.Count++] = m;
    }

    public void Draw(Raylib_cs.Material material)
    {
        InstanceCount = 0;
        DrawCalls = 0;
        Triangles = 0;
        var shader = material.Shader;
        int attrib = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (attrib < 0) { Clear(); return; }
        // the same product raylib's own mesh draw forms
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        // the material's diffuse texture on slot 0, as raylib's mesh draw binds it (the graded shader reads its table there)
        uint texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.Count == 0) continue;
            EnsureBuffer(b, (uint)attrib);
            fixed (Matrix4x4* p = b.Transforms) Rlgl.UpdateVertexBuffer(b.InstanceBuffer, p, b.Count * sizeof(Matrix4x4), 0);
            Rlgl.EnableVertexArray(b.Gpu.VaoId);
            Rlgl.DrawVertexArrayElementsInstanced(0, b.Gpu.TriangleCount * 3, null, b.Count);
            InstanceCount += b.Count;
            Triangles += b.Triangles * b.Count;
            DrawCalls++;
            b.Count = 0;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Clear()
    {
        for (int i = 0; i < _all.Count; i++) _all[i].Count = 0;
    }

    /// <summary>Gives the mesh an instance buffer as large as its transform array, wired into its vertex array as four per-instance columns.</summary>
    private static void EnsureBuffer(Batch b, uint attrib)
    {
        if (b.InstanceBuffer != 0 && b.BufferCapacity >= b.Transforms.Length) return;
        if (b.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(b.InstanceBuffer);
        Rlgl.EnableVertexArray(b.Gpu.VaoId);
        fixed (Matrix4x4* p = b.Transforms) b.InstanceBuffer = Rlgl.LoadVertexBuffer(p, b.Transforms.Length * sizeof(Matrix4x4), true);
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(attrib + c);
            Rlgl.SetVertexAttribute(attrib + c, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)c * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(attrib + c, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        b.BufferCapacity = b.Transforms.Length;
    }

    private static RMesh Upload(Engine.Rendering.Mesh mesh)
    {
        var m = GpuMesh.Allocate(mesh.VertexCount, mesh.Indices.Length);
        var pos = new Span<float>(m.Vertices, mesh.VertexCount * 3);
        var nrm = new Span<float>(m.Normals, mesh.VertexCount * 3);
        var col = new Span<uint>(m.Colors, mesh.VertexCount);
        var cols = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = -p.Z;
            nrm[i * 3] = n.X; nrm[i * 3 + 1] = n.Y; nrm[i * 3 + 2] = -n.Z;
            col[i] = cols is null ? 0xFFFFFFFFu : ColorOps.ToRgba32(cols[i]);
        }
        var ind = new Span<ushort>(m.Indices, mesh.Indices.Length);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // the mirror turns the winding over
            ind[t] = (ushort)mesh.Indices[t];
            ind[t + 1] = (ushort)mesh.Indices[t + 2];
            ind[t + 2] = (ushort)mesh.Indices[t + 1];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var b in _all)
        {
            if (b.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(b.InstanceBuffer);
            Raylib.UnloadMesh(b.Gpu);
        }
        _all.Clear();
        _byMesh.Clear();
    }
}
