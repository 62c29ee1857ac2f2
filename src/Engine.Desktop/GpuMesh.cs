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

/// <summary>Raylib meshes made from our vertex arrays.</summary>
internal static unsafe class GpuMesh
{
    /// <summary>A mesh with room for the vertices (and 16-bit indices when <paramref name="indexCount"/> is above 0), memory from raylib's allocator.</summary>
    public static RMesh Allocate(int vertexCount, int indexCount)
    {
        var m = new RMesh(vertexCount, indexCount > 0 ? indexCount / 3 : vertexCount / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        if (indexCount > 0) m.AllocIndices();
        new Span<float>(m.Vertices, vertexCount * 3).Clear();
        new Span<float>(m.TexCoords, vertexCount * 2).Clear();
        new Span<float>(m.Normals, vertexCount * 3).Clear();
        new Span<byte>(m.Colors, vertexCount * 4).Clear();
        return m;
    }

    /// <summary>One vertex of a packed mesh: normal and shading pair in normalised integers, 24 bytes instead of 36.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct PackedVertex
    {
        public Vector3 Position;
        public sbyte NormalX, NormalY, NormalZ, Pad;
        public ushort Unlit, Fog;
        public uint Color;

        public PackedVertex(Vector3 position, Vector3 normal, Vector2 shading, uint color)
        {
            Position = position;
            NormalX = Snorm(normal.X); NormalY = Snorm(normal.Y); NormalZ = Snorm(normal.Z); Pad = 0;
            Unlit = Unorm(shading.X); Fog = Unorm(shading.Y);
            Color = color;
        }

        private static sbyte Snorm(float v) => (sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);
        private static ushort Unorm(float v) => (ushort)MathF.Round(Math.Clamp(v, 0f, 1f) * 65535f);
    }

    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlUnsignedShort = 0x1403, GlFloat = 0x1406;
    // raylib's UnloadMesh frees this many buffer names (and reads no more); room to spare for other versions
    private const int VboSlots = 16;

    /// <summary>
    /// A static mesh in one interleaved buffer of packed vertices plus its indices, with no CPU copy; drawn through its
    /// vertex array (not raylib's mesh draw) and freed by raylib's UnloadMesh.
    /// </summary>
    public static RMesh UploadPacked(ReadOnlySpan<PackedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var m = new RMesh(vertices.Length, indices.Length / 3);
        m.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m.VaoId);
        m.VboId = (uint*)Raylib.MemAlloc(VboSlots * sizeof(uint));
        new Span<uint>(m.VboId, VboSlots).Clear();
        fixed (PackedVertex* v = vertices) m.VboId[0] = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(PackedVertex), false);
        PackedAttributes();
        fixed (ushort* i = indices) m.VboId[VboSlots - 1] = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return m;
    }

    /// <summary>Points the bound vertex array's attributes into the bound buffer of packed vertices.</summary>
    public static void PackedAttributes()
    {
        int stride = sizeof(PackedVertex);
        Attribute(0, 3, GlFloat, false, stride, 0);              // position
        Attribute(2, 3, GlByte, true, stride, 12);               // normal
        Attribute(1, 2, GlUnsignedShort, true, stride, 16);      // unlit and fog amounts, read as texture coordinates
        Attribute(3, 4, GlUnsignedByte, true, stride, 20);       // colour
    }

    private static void Attribute(uint location, int size, int type, bool normalised, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Frees the vertex arrays raylib keeps on the CPU after an upload; the indices stay, as raylib's draw checks for them.</summary>
    public static void FreeCpuCopy(ref RMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }
}
