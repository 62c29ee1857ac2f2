namespace Zonefall.Engine.Rendering;

/// <summary>How a surface is shaded: a colour, lit or not, see-through or not, glowing or not.</summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, bool lit = true) { Color = color; Lit = lit; }

    public string Name { get; set; } = "Material";

    /// <summary>Multiplied with the mesh's vertex colours; its alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shaded by the sun and the ambient light; unlit surfaces show their colour as it is (fog still applies).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after the solid scene with blending, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>0 to 1: how much of the colour shows regardless of light and fog.</summary>
    public float Emissive { get; set; }

    public static Material LitColor(Color c) => new(c) { Name = "Lit" };
    public static Material Unlit(Color c) => new(c, false) { Name = "Unlit" };
    public static Material TransparentColor(Color c) => new(c, false) { Name = "Transparent", Transparent = true };
    public static Material Glow(Color c) => new(c, false) { Name = "Emissive", Emissive = 1f };

    /// <summary>How much light is ignored, 0 fully lit to 1 not lit at all.</summary>
    public float UnlitAmount => Lit ? Math.Clamp(Emissive, 0f, 1f) : 1f;

    /// <summary>How much fog applies, 1 fully to 0 not at all.</summary>
    public float FogAmount => 1f - Math.Clamp(Emissive, 0f, 1f);

    public override string ToString() => $"{Name} {Color}";
}
