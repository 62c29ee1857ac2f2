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

/// <summary>The GPU meshes of one static chunk: solid and see-through parts, each split to fit 16-bit indices.</summary>
internal sealed class ChunkMeshes : IDisposable
{
    public readonly List<RMesh> Opaque = new();
    public readonly List<RMesh> Transparent = new();

    // the chunk as drawn from far away: coarse shapes, small details left out
    public readonly List<RMesh> FarOpaque = new();
    public readonly List<RMesh> FarTransparent = new();
    public int Version = -1;

    public List<RMesh> OpaqueAt(bool far) => far ? FarOpaque : Opaque;
    public List<RMesh> TransparentAt(bool far) => far ? FarTransparent : Transparent;

    public void Dispose()
    {
        foreach (var list in new[] { Opaque, Transparent, FarOpaque, FarTransparent })
        {
            foreach (var m in list) Raylib.UnloadMesh(m);
            list.Clear();
        }
    }
}
