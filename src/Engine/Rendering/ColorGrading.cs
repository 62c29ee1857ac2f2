namespace Zonefall.Engine.Rendering;

/// <summary>A colour grade on a camera that the renderer applies after the scene: a curve per channel, then saturation.</summary>
public abstract class ColorGrading : Behaviour
{
    /// <summary>1 leaves colours as they are; 0 is grey; above 1 is more vivid.</summary>
    public abstract float SaturationAmount { get; }

    /// <summary>Output level of a channel (0 red, 1 green, 2 blue) for an input level, both 0 to 1.</summary>
    public abstract float Map(int channel, float level);

    /// <summary>Samples the three curves into a table of 256 RGBA texels (alpha 255).</summary>
    public void BakeTable(Span<byte> rgba)
    {
        for (int i = 0; i < 256 && i * 4 + 3 < rgba.Length; i++)
        {
            float x = i / 255f;
            rgba[i * 4] = ColorOps.Byte(Map(0, x));
            rgba[i * 4 + 1] = ColorOps.Byte(Map(1, x));
            rgba[i * 4 + 2] = ColorOps.Byte(Map(2, x));
            rgba[i * 4 + 3] = 255;
        }
    }
}
