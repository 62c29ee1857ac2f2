namespace Zonefall.Engine.Physics;

/// <summary>Which colliders a query may hit: a layer mask and whether triggers count.</summary>
internal readonly struct QueryFilter(int mask, bool triggers)
{
    public readonly int Mask = mask;
    public readonly bool Triggers = triggers;

    /// <summary>Read at query time, as an object's layer may change at any moment.</summary>
    public bool Accepts(Collider c) => ((Mask >> c.GameObject.Layer) & 1) != 0 && (Triggers || !c.IsTrigger);
}
