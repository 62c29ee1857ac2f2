using System.Numerics;

namespace Zonefall.Engine.Desktop;

using Zonefall.Engine.Rendering;

/// <summary>The sun, the sky's light and the colour grade of a frame: what the scene shaders light and grade a vertex
/// with, evaluated on the CPU for the level's static faces, which are baked lit.</summary>
internal sealed class SceneLight
{
    private Vector3 _sunDir, _sunColor, _sky, _ground;
    private ColorGrading? _grade;
    private float _saturation = 1f;
    private int _gradeVersion = -1;
    // the grade's curves sampled when the light is set, so bakers on other threads read a table instead of the grade
    private const int Steps = 1024;
    private readonly float[][] _curves = [new float[Steps + 1], new float[Steps + 1], new float[Steps + 1]];

    /// <summary>Grows whenever anything changes that the baked colours depend on.</summary>
    public int Version { get; private set; }

    /// <summary>Takes this frame's light (the sun's direction in the world's frame); <paramref name="gradeVersion"/> grows whenever the grade's curves change.</summary>
    public void Set(Vector3 sunDir, Vector3 sunColor, Vector3 sky, Vector3 ground, ColorGrading? grade, int gradeVersion)
    {
        float saturation = grade?.SaturationAmount ?? 1f;
        if (sunDir == _sunDir && sunColor == _sunColor && sky == _sky && ground == _ground && ReferenceEquals(grade, _grade)
            && saturation == _saturation && gradeVersion == _gradeVersion && Version > 0) return;
        _sunDir = sunDir; _sunColor = sunColor; _sky = sky; _ground = ground;
        _grade = grade; _saturation = saturation; _gradeVersion = gradeVersion;
        if (grade is not null)
            for (int ch = 0; ch < 3; ch++)
                for (int i = 0; i <= Steps; i++) _curves[ch][i] = grade.Map(ch, i / (float)Steps);
        Version++;
    }

    /// <summary>A face's colour as the scene shaders would light and grade it (world-space unit normal).</summary>
    public Color Shade(Color color, Vector3 normal, float unlit)
    {
        Vector3 c = new(color.R, color.G, color.B);
        float d = MathF.Max(Vector3.Dot(normal, -_sunDir), 0f);
        Vector3 light = Vector3.Lerp(_ground, _sky, normal.Y * 0.5f + 0.5f) + _sunColor * d;
        Vector3 lit = Vector3.Lerp(c * light, c, Math.Clamp(unlit, 0f, 1f));
        return Grade(new Color(lit.X, lit.Y, lit.Z, color.A));
    }

    /// <summary>A colour as the grade set last leaves it, from its sampled curves; safe on any thread between two sets.</summary>
    public Color Grade(Color c)
    {
        float r = Math.Clamp(c.R, 0f, 1f), g = Math.Clamp(c.G, 0f, 1f), b = Math.Clamp(c.B, 0f, 1f);
        if (_grade is null) return new Color(r, g, b, c.A);
        return Saturated(Sample(_curves[0], r), Sample(_curves[1], g), Sample(_curves[2], b), _saturation, c.A);
    }

    private static float Sample(float[] curve, float x)
    {
        float at = x * Steps;
        int i = Math.Min((int)at, Steps - 1);
        return curve[i] + (curve[i + 1] - curve[i]) * (at - i);
    }

    /// <summary>A colour as the grade leaves it: for what is drawn unlit, and the fog colour lit faces mix towards.</summary>
    public static Color Grade(ColorGrading? grade, Color c)
    {
        float r = Math.Clamp(c.R, 0f, 1f), g = Math.Clamp(c.G, 0f, 1f), b = Math.Clamp(c.B, 0f, 1f);
        if (grade is null) return new Color(r, g, b, c.A);
        return Saturated(grade.Map(0, r), grade.Map(1, g), grade.Map(2, b), grade.SaturationAmount, c.A);
    }

    // the levels mixed with their grey by the saturation, as the shaders' grade does
    private static Color Saturated(float r, float g, float b, float saturation, float alpha)
    {
        float l = r * 0.299f + g * 0.587f + b * 0.114f;
        return new Color(Math.Clamp(l + (r - l) * saturation, 0f, 1f), Math.Clamp(l + (g - l) * saturation, 0f, 1f), Math.Clamp(l + (b - l) * saturation, 0f, 1f), alpha);
    }
}
