namespace Zonefall.Engine.Rendering;

/// <summary>A picture as 8-bit RGBA pixels, rows from the top; the backend uploads it on first use.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture {name}: size {width}x{height} is empty");
        if (rgba is not null && rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: {rgba.Length} bytes for {width}x{height} pixels");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, R, G, B, A per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows when the pixels were changed through <see cref="SetPixel"/> or <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ColorOps.Byte(c.R);
        Pixels[i + 1] = ColorOps.Byte(c.G);
        Pixels[i + 2] = ColorOps.Byte(c.B);
        Pixels[i + 3] = ColorOps.Byte(c.A);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return new Color(0, 0, 0, 0);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
