namespace Zonefall.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;

    /// <summary>Null draws the mesh's vertex colours, lit.</summary>
    public Material? Material;

    /// <summary>Level geometry that never moves: merged into chunks with its neighbours and culled as a whole.</summary>
    public bool IsStatic;

    /// <summary>Puts a dark disc on the ground under the object's root at the quality levels that allow it (characters).</summary>
    public bool CastShadow;

    /// <summary>Left out of the view while set, but still listed: the owner flips it without the cost of leaving and rejoining the draw lists.</summary>
    public bool Hidden;

    // registry bookkeeping: where it sits in the world's lists and what was merged into a chunk
    internal int RegistrySlot = -1;
    internal bool ListedStatic;
    internal Mesh? BakedMesh;
    internal Material? BakedMaterial;
    internal StaticChunk? Chunk;

    /// <summary>Box around the mesh in world space, from the transform as it is now.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.TransformBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);

    /// <summary>Runs when the renderer becomes live; it joins the world's draw lists.</summary>
    protected internal override void OnEnable() => World.Rendering.Add(this);

    /// <summary>Runs when the renderer stops being live; it leaves the draw lists.</summary>
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>Runs on a copy made by Instantiate: the copy is in no draw list yet.</summary>
    protected internal override void OnCloned()
    {
        RegistrySlot = -1;
        Hidden = false;
        ListedStatic = false;
        BakedMesh = null;
        BakedMaterial = null;
        Chunk = null;
    }
}
