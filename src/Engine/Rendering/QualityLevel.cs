namespace Zonefall.Engine.Rendering;

/// <summary>What one quality level sets.</summary>
/// <param name="ResolutionScale">Fraction of the window's pixels the 3D scene is drawn at.</param>
/// <param name="AntiAliasing">0 for none, otherwise the strength of edge smoothing (2, 4...).</param>
/// <param name="FogScale">Multiplies the scene's fog distances; fog hides the draw-distance edge.</param>
/// <param name="DrawDistance">Metres beyond which nothing is drawn.</param>
/// <param name="ShadowDiscs">Dark discs under characters.</param>
public sealed record QualityLevel(string Name, float ResolutionScale, int AntiAliasing, float FogScale, float DrawDistance, bool ShadowDiscs);
