namespace Zonefall.Engine.Navigation;

/// <summary>A scene-authored link between two points of the navigation mesh, such as a ladder or a window to climb through.</summary>
public sealed class OffMeshLink : Behaviour
{
    public Transform? StartTransform;
    public Transform? EndTransform;

    /// <summary>Agents may cross from the end to the start too.</summary>
    public bool Bidirectional = true;

    /// <summary>Off stops agents from planning over the link without removing it.</summary>
    public bool Activated = true;

    /// <summary>Navigation area of the link (0 walkable), matched against query masks.</summary>
    public int Area;

    internal bool Resolved, WarnedOffMesh;
    internal System.Numerics.Vector3 CachedStart, CachedEnd;
    internal bool CachedActivated, CachedBidirectional;

    /// <summary>True when the link was placed on the current mesh.</summary>
    public bool IsResolved => Resolved;

    /// <summary>Re-snaps the link after its ends were moved or it was switched.</summary>
    public void UpdatePositions() => World.Navigation.LinksChanged();

    /// <summary>Runs when the link becomes live; it joins the world's links.</summary>
    protected internal override void OnEnable() => World.Navigation.AddLink(this);

    /// <summary>Runs when the link stops being live; agents stop planning over it.</summary>
    protected internal override void OnDisable() => World.Navigation.RemoveLink(this);

    /// <summary>Runs on a copy made by Instantiate; the copy is not placed yet.</summary>
    protected internal override void OnCloned() { Resolved = false; WarnedOffMesh = false; }
}
