namespace Zonefall.Engine.Rendering;

/// <summary>What one quality level sets.</summary>
/// <param name="ResolutionScale">Fraction of the window's pixels the 3D scene is drawn at.</param>
/// <param name="AntiAliasing">0 for none, otherwise the strength of edge smoothing (2, 4...).</param>
/// <param name="FogScale">Multiplies the scene's fog distances; fog hides the draw-distance edge.</param>
/// <param name="DrawDistance">Metres beyond which nothing is drawn.</param>
/// <param name="ShadowDiscs">Dark discs under characters.</param>
/// <param name="DetailDistance">Metres, in a view 720 pixels high, from which the level is drawn from its far copies (further in a taller view).</param>
/// <param name="RoughFar">The far copies also leave out thin trim (boards, frames, bands).</param>
public sealed record QualityLevel(string Name, float ResolutionScale, int AntiAliasing, float FogScale, float DrawDistance, bool ShadowDiscs,
    float DetailDistance = QualityLevel.FullDetailDistance, bool RoughFar = false)
{
    /// <summary>From here a part the far copy leaves out (under 0.25 m) covers under two pixels.</summary>
    public const float FullDetailDistance = 80f;
}
