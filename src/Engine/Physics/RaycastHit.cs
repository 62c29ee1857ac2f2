using System.Numerics;

namespace Zonefall.Engine.Physics;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast direction from its origin.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider is { } c ? (c.AttachedRigidbody is { } rb ? rb.Transform : c.Transform) : null;
    public readonly GameObject? GameObject => Collider?.GameObject;

    public override readonly string ToString() => $"RaycastHit({Collider}, {Point}, n {Normal}, d {Distance})";
}
