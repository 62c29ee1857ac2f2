using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Rendering;

/// <summary>Moving solid parts moved into world space on the CPU and drawn with their own indices, one draw call for up to 65,535 vertices.</summary>
/// <remarks>
/// A software GL driver pays a fixed price for every draw call on the submitting thread, and a character is a dozen
/// or more small parts of different meshes, so drawing each mesh as its own call (instanced or not) costs more than
/// moving its few hundred vertices here. Indices keep each vertex shaded once, as a mesh draw would; triangles
/// facing away from the eye are left out here, where they cost a cross product instead of the driver's shading,
/// clipping and culling.
/// </remarks>
internal sealed unsafe class PartStream : IDisposable
{
    /// <summary>Largest mesh one segment takes: 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private sealed class Segment
    {
        public GpuMesh.PackedVertex[] Vertices = new GpuMesh.PackedVertex[4096];
        public ushort[] Indices = new ushort[8192];
        public int VertexCount, IndexCount;
        public uint Vao, Vbo, Ibo;
        public int VertexCapacity, IndexCapacity;
    }

    private readonly List<Segment> _segments = new();
    private int _current;
    private Vector3 _eye;
    /// <summary>What a mesh's vertices need once: their colours packed, and whether every normal is of unit length.</summary>
    private sealed class MeshSource(uint[] colours, bool unitNormals)
    {
        public readonly uint[] Colours = colours;
        public readonly bool UnitNormals = unitNormals;
    }

    private readonly Dictionary<Engine.Rendering.Mesh, MeshSource> _sources = new(ReferenceEqualityComparer.Instance);

    public int Triangles { get; private set; }
    public int Parts { get; private set; }
    public int DrawCalls { get; private set; }

    public static bool Fits(Engine.Rendering.Mesh mesh) => mesh.VertexCount <= MaxVertices;

    /// <summary>Empties the stream for a frame seen from <paramref name="eye"/> (raylib's frame).</summary>
    public void Clear(Vector3 eye)
    {
        _eye = eye;
        for (int i = 0; i < _segments.Count; i++) _segments[i].VertexCount = _segments[i].IndexCount = 0;
        _current = 0;
        Triangles = Parts = 0;
    }

    /// <summary>Adds one part at its world transform (engine frame) with its tint and how unlit it is; it takes the full fog.</summary>
    public void Add(Engine.Rendering.Mesh mesh, in Matrix4x4 world, Color tint, float unlit)
    {
        int vn = mesh.VertexCount, inCount = mesh.Indices.Length;
        if (vn == 0 || vn > MaxVertices) return;
        var s = Room(vn, inCount);
        var source = Source(mesh);
        var colours = source.Colours;
        // rows of the transform with z mirrored into raylib's frame; normals through the inverse transpose unless the
        // scale is even, where the transform itself gives their direction, and unit normals all come out one length
        Vector3 r1 = new(world.M11, world.M12, -world.M13), r2 = new(world.M21, world.M22, -world.M23), r3 = new(world.M31, world.M32, -world.M33);
        Vector3 move = new(world.M41, world.M42, -world.M43);
        Vector3 n1 = r1, n2 = r2, n3 = r3;
        float s1 = r1.LengthSquared(), s2 = r2.LengthSquared(), s3 = r3.LengthSquared();
        bool even = MathF.Abs(s1 - s2) <= 1e-4f * s1 && MathF.Abs(s1 - s3) <= 1e-4f * s1;
        if (!even)
        {
            var nm = MeshBuilder.NormalMatrix(world);
            n1 = new(nm.M11, nm.M12, -nm.M13); n2 = new(nm.M21, nm.M22, -nm.M23); n3 = new(nm.M31, nm.M32, -nm.M33);
        }
        bool oneLength = even && source.UnitNormals && s1 > 1e-20f;
        if (oneLength)
        {
            float k = 127f / MathF.Sqrt(s1);
            n1 *= k; n2 *= k; n3 *= k;
        }
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        // the tint as 8.8 fixed point per channel, so white leaves the colours as they are
        uint tr = Scale(tint.R), tg = Scale(tint.G), tb = Scale(tint.B);
        bool white = tr == 256 && tg == 256 && tb == 256;
        ushort unlitBits = (ushort)(Math.Clamp(float.IsNaN(unlit) ? 0f : unlit, 0f, 1f) * 65535f + 0.5f);
        int baseVertex = s.VertexCount;
        var verts = s.Vertices.AsSpan(baseVertex, vn);
        for (int i = 0; i < verts.Length; i++)
        {
            Vector3 q = pos[i], a = nrm[i];
            Vector3 n = a.X * n1 + a.Y * n2 + a.Z * n3;
            if (!oneLength)
            {
                float lenSq = n.LengthSquared();
                n = lenSq > 1e-20f ? n * (127f / MathF.Sqrt(lenSq)) : new Vector3(0, 127f, 0);
            }
            uint c = colours[i];
            if (!white) c = Channel(c, 0, tr) | Channel(c, 8, tg) | Channel(c, 16, tb) | 0xFF000000u;
            ref var v = ref verts[i];
            v.Position = q.X * r1 + q.Y * r2 + q.Z * r3 + move;
            v.NormalX = (sbyte)MathF.Round(n.X);
            v.NormalY = (sbyte)MathF.Round(n.Y);
            v.NormalZ = (sbyte)MathF.Round(n.Z);
            v.Pad = 0;
            v.Unlit = unlitBits;
            v.Fog = 65535;
            v.Color = c;
        }
        s.VertexCount += vn;
        // the mirror turns the winding over, unless the transform mirrors too
        var idx = mesh.Indices;
        var outIdx = s.Indices;
        int at = s.IndexCount;
        bool flip = world.GetDeterminant() < 0;
        Vector3 eye = _eye;
        for (int t = 0; t < inCount; t += 3)
        {
            int i0 = idx[t], i1 = idx[flip ? t + 1 : t + 2], i2 = idx[flip ? t + 2 : t + 1];
            // a triangle facing away from the eye is one the driver would cull after shading and clipping it
            Vector3 a = verts[i0].Position;
            if (Vector3.Dot(Vector3.Cross(verts[i1].Position - a, verts[i2].Position - a), eye - a) <= 0f) continue;
            outIdx[at] = (ushort)(baseVertex + i0);
            outIdx[at + 1] = (ushort)(baseVertex + i1);
            outIdx[at + 2] = (ushort)(baseVertex + i2);
            at += 3;
        }
        Triangles += (at - s.IndexCount) / 3;
        s.IndexCount = at;
        Parts++;
    }

    private static uint Scale(float v) => (uint)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 256f + 0.5f);

    private static uint Channel(uint c, int shift, uint scale) => ((((c >> shift) & 0xFFu) * scale + 128u) >> 8) << shift;

    /// <summary>Draws what was added with the shader <see cref="ChunkRangeDraw.Begin"/> set up; the parts stay until <see cref="Clear"/>.</summary>
    public void Draw()
    {
        DrawCalls = 0;
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            if (s.IndexCount == 0) continue;
            Upload(s);
            Rlgl.DrawVertexArrayElements(0, s.IndexCount, null);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>The segment with room for one more mesh, grown (at most to 16-bit index range) or a fresh one.</summary>
    private Segment Room(int vertices, int indices)
    {
        if (_segments.Count == 0) _segments.Add(new Segment());
        var s = _segments[_current];
        if (s.VertexCount + vertices > MaxVertices)
        {
            if (++_current == _segments.Count) _segments.Add(new Segment());
            s = _segments[_current];
        }
        if (s.VertexCount + vertices > s.Vertices.Length)
            Array.Resize(ref s.Vertices, Math.Min(MaxVertices, Math.Max(s.Vertices.Length * 2, s.VertexCount + vertices)));
        if (s.IndexCount + indices > s.Indices.Length)
            Array.Resize(ref s.Indices, Math.Max(s.Indices.Length * 2, s.IndexCount + indices));
        return s;
    }

    private MeshSource Source(Engine.Rendering.Mesh mesh)
    {
        if (_sources.TryGetValue(mesh, out var source)) return source;
        var packed = new uint[mesh.VertexCount];
        var cols = mesh.Colors;
        bool unit = true;
        for (int i = 0; i < packed.Length; i++)
        {
            packed[i] = cols is null ? 0xFFFFFFFFu : ColorOps.ToRgba32(cols[i]) | 0xFF000000u;
            unit &= MathF.Abs(mesh.Normals[i].LengthSquared() - 1f) < 1e-3f;
        }
        source = new MeshSource(packed, unit);
        _sources.Add(mesh, source);
        return source;
    }

    /// <summary>Refills the segment's buffers, made again larger when its arrays grew past them.</summary>
    private static void Upload(Segment s)
    {
        if (s.Vao == 0 || s.VertexCapacity < s.Vertices.Length || s.IndexCapacity < s.Indices.Length)
        {
            Release(s);
            s.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(s.Vao);
            fixed (GpuMesh.PackedVertex* v = s.Vertices) s.Vbo = Rlgl.LoadVertexBuffer(v, s.Vertices.Length * sizeof(GpuMesh.PackedVertex), true);
            GpuMesh.PackedAttributes();
            fixed (ushort* i = s.Indices) s.Ibo = Rlgl.LoadVertexBufferElement(i, s.Indices.Length * sizeof(ushort), true);
            s.VertexCapacity = s.Vertices.Length;
            s.IndexCapacity = s.Indices.Length;
        }
        // the element buffer belongs to the bound vertex array: bind ours before refilling it
        Rlgl.EnableVertexArray(s.Vao);
        fixed (GpuMesh.PackedVertex* v = s.Vertices) Rlgl.UpdateVertexBuffer(s.Vbo, v, s.VertexCount * sizeof(GpuMesh.PackedVertex), 0);
        fixed (ushort* i = s.Indices) Rlgl.UpdateVertexBufferElements(s.Ibo, i, s.IndexCount * sizeof(ushort), 0);
    }

    private static void Release(Segment s)
    {
        if (s.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(s.Vbo);
        Rlgl.UnloadVertexBuffer(s.Ibo);
        Rlgl.UnloadVertexArray(s.Vao);
        s.Vao = s.Vbo = s.Ibo = 0;
    }

    public void Dispose()
    {
        foreach (var s in _segments) Release(s);
        _segments.Clear();
        _sources.Clear();
    }
}
