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

    /// <summary>Frees the vertex arrays raylib keeps on the CPU after an upload; the indices stay, as raylib's draw checks for them.</summary>
    public static void FreeCpuCopy(ref RMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }
}
