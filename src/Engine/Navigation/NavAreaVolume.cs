using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>An axis-aligned box whose walkable surface gets <see cref="Area"/> (0-31; 1 removes it).</summary>
public readonly record struct NavAreaVolume(Bounds Box, int Area);
