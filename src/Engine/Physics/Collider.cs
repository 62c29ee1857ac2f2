namespace Zonefall.Engine;

/// <summary>Base of the collider shapes. (Stub until the physics layer lands.)</summary>
public abstract class Collider : Component
{
}
