namespace Zonefall.Game.Level;

/// <summary>Gives the walkable surface on top of its object's colliders a navigation area when the level bakes; area 1 takes it off the mesh.</summary>
/// <remarks>A canal bed, for instance: bots neither wander into it nor pick it as a place to search.</remarks>
public sealed class NavArea : Behaviour
{
    public int Area = 1;

    /// <summary>How far above the colliders' tops the area reaches, in metres.</summary>
    public float Above = 1f;
}
