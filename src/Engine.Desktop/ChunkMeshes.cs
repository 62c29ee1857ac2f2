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

    // the index ranges of each list's meshes by part of the cell, so a hidden part can be left out of the draw
    public readonly List<ChunkPart> OpaqueParts = new(), TransparentParts = new(), FarOpaqueParts = new(), FarTransparentParts = new();
    public int Version = -1;
    // the scene light its colours were lit and graded with
    public int LightVersion = -1;
    // whether its far copy was made of the meshes' rough copies
    public bool Rough;

    public List<RMesh> OpaqueAt(bool far) => far ? FarOpaque : Opaque;
    public List<RMesh> TransparentAt(bool far) => far ? FarTransparent : Transparent;
    public List<ChunkPart> OpaquePartsAt(bool far) => far ? FarOpaqueParts : OpaqueParts;
    public List<ChunkPart> TransparentPartsAt(bool far) => far ? FarTransparentParts : TransparentParts;

    public void Dispose()
    {
        foreach (var list in new[] { Opaque, Transparent, FarOpaque, FarTransparent })
        {
            foreach (var m in list) Raylib.UnloadMesh(m);
            list.Clear();
        }
        OpaqueParts.Clear(); TransparentParts.Clear(); FarOpaqueParts.Clear(); FarTransparentParts.Clear();
    }
}

/// <summary>Triangles of one part of a chunk: a run of indices of one of its meshes, and the box around them.</summary>
internal readonly record struct ChunkPart(int Mesh, int First, int Count, Bounds Bounds);
