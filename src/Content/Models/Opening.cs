using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>A hole in a wall: centre along the wall, width, and bottom and top above the wall's foot.</summary>
public readonly record struct Opening(float Center, float Width, float Bottom, float Top)
{
    public static Opening Door(float center, float width = 1.1f, float height = 2.2f) => new(center, width, 0, height);
    public static Opening Window(float center, float width = 1.2f, float sill = 1.1f, float height = 1.1f) => new(center, width, sill, sill + height);
}
