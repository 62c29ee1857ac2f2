namespace Zonefall.Engine.Rendering;

/// <summary>Sets the world's render settings from a scene when it wakes, so each level brings its own sky and fog.</summary>
public sealed class SceneEnvironment : Component
{
    public Color AmbientColor = new(0.55f, 0.6f, 0.7f);
    public Color GroundAmbient = new(0.32f, 0.3f, 0.28f);
    public Color SkyColor = new(0.36f, 0.58f, 0.86f);
    public bool Fog = true;
    public Color FogColor = new(0.72f, 0.8f, 0.88f);
    public float FogStart = 40f;
    public float FogEnd = 260f;

    /// <summary>Runs once when the scene object wakes; copies the fields into the world's settings.</summary>
    protected internal override void Awake()
    {
        var s = World.Rendering.Settings;
        s.AmbientColor = AmbientColor;
        s.GroundAmbient = GroundAmbient;
        s.SkyColor = SkyColor;
        s.Fog = Fog;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
    }
}
