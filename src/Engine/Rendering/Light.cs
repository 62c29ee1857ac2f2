using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>The sun: light along its object's forward, with a colour and an intensity.</summary>
public sealed class Light : Behaviour
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Runs when the light becomes live; the newest live light is the sun.</summary>
    protected internal override void OnEnable() => World.Rendering.AddLight(this);

    /// <summary>Runs when the light stops being live.</summary>
    protected internal override void OnDisable() => World.Rendering.RemoveLight(this);
}
