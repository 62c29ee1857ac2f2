namespace Zonefall.Engine;

/// <summary>A solid contact reported to both objects. (Stub until the physics layer lands.)</summary>
public sealed class Collision
{
}
