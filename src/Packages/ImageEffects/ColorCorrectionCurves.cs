using Zonefall.Engine;

namespace Zonefall.Packages.ImageEffects;

/// <summary>Colour correction on a camera: red, green and blue curves and a saturation, drawn as a post pass while enabled.</summary>
public sealed class ColorCorrectionCurves : ColorGrading
{
    /// <summary>Input level to output level, both 0 to 1; a null curve leaves its channel as it is.</summary>
    public AnimationCurve? RedChannel = DefaultCurve(0.02f, 1f);
    public AnimationCurve? GreenChannel = DefaultCurve(0f, 0.98f);
    public AnimationCurve? BlueChannel = DefaultCurve(0f, 0.94f);
    public float Saturation = 1.25f;

    public override float SaturationAmount => float.IsFinite(Saturation) ? Math.Clamp(Saturation, 0f, 4f) : 1f;

    public override float Map(int channel, float level)
    {
        var curve = channel switch { 0 => RedChannel, 1 => GreenChannel, _ => BlueChannel };
        if (curve is null || curve.Length == 0) return level;
        float v = curve.Evaluate(level);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : level;
    }

    // a gentle S for contrast, ending at the given levels so the grade warms the picture slightly
    private static AnimationCurve DefaultCurve(float low, float high) =>
        new(new Keyframe(0f, low, 0.8f, 0.8f), new Keyframe(0.5f, 0.5f, 1.25f, 1.25f), new Keyframe(1f, high, 0.8f, 0.8f));
}
