namespace Zonefall.Engine.Rendering;

/// <summary>World-wide look of a scene: ambient light, sky and fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches surfaces facing up from the sky; surfaces facing down get <see cref="GroundAmbient"/>.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color GroundAmbient { get; set; } = new(0.32f, 0.3f, 0.28f);

    /// <summary>Colour at the top of the sky; it blends to the fog colour at the horizon.</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.58f, 0.86f);

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 260f;

    /// <summary>Light used when the scene has none.</summary>
    public System.Numerics.Vector3 DefaultSunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.6f));

    public void CopyFrom(RenderSettings o)
    {
        AmbientColor = o.AmbientColor;
        GroundAmbient = o.GroundAmbient;
        SkyColor = o.SkyColor;
        Fog = o.Fog;
        FogColor = o.FogColor;
        FogStart = o.FogStart;
        FogEnd = o.FogEnd;
        DefaultSunDirection = o.DefaultSunDirection;
    }
}
