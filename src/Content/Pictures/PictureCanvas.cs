using System.Numerics;

namespace Zonefall.Content.Pictures;

/// <summary>Paints smooth-edged shapes into RGBA pixels: each shape is a distance function, blended over what is there.</summary>
/// <remarks>Coordinates are pixels from the top-left corner, y down; pixel centres sit at half steps.</remarks>
public sealed class PictureCanvas
{
    private readonly float[] _rgba;

    public PictureCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"picture size {width}x{height} is empty");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Paints where <paramref name="distance"/> is negative (inside), with a one-pixel soft edge.</summary>
    public PictureCanvas Shape(Func<Vector2, float> distance, Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(x, y, color, cover);
            }
        return this;
    }

    public PictureCanvas Disc(Vector2 c, float r, Color color) => Shape(p => Vector2.Distance(p, c) - r, color);

    public PictureCanvas Ring(Vector2 c, float r, float width, Color color) => Shape(p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, color);

    /// <summary>An arc of a ring from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 right, 90 down).</summary>
    public PictureCanvas Arc(Vector2 c, float r, float width, float fromDeg, float toDeg, Color color) => Shape(p =>
    {
        float a = MathF.Atan2(p.Y - c.Y, p.X - c.X) * MathX.Rad2Deg;
        float span = MathX.Repeat(toDeg - fromDeg, 360f), rel = MathX.Repeat(a - fromDeg, 360f);
        float ring = MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;
        return rel <= span ? ring : MathF.Max(ring, 1f);
    }, color);

    /// <summary>A box with rounded corners, by its centre and whole size.</summary>
    public PictureCanvas Box(Vector2 c, Vector2 size, Color color, float radius = 0f) => Shape(p => BoxDistance(p - c, size * 0.5f, radius), color);

    public PictureCanvas Rect(float x, float y, float w, float h, Color color, float radius = 0f) => Box(new(x + w * 0.5f, y + h * 0.5f), new(w, h), color, radius);

    /// <summary>A stroke with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public PictureCanvas Line(Vector2 a, Vector2 b, float width, Color color) => Shape(p => SegmentDistance(p, a, b) - width * 0.5f, color);

    /// <summary>A filled polygon with its corners in order (either way round); it need not be convex.</summary>
    public PictureCanvas Polygon(Color color, params Vector2[] corners) => Shape(p => PolygonDistance(p, corners), color);

    /// <summary>The picture so far as a texture.</summary>
    public Texture2D ToTexture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _rgba[i + 3];
            // colours are kept premultiplied while painting; textures hold them straight
            float inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i] = ColorOps.Byte(_rgba[i] * inv);
            bytes[i + 1] = ColorOps.Byte(_rgba[i + 1] * inv);
            bytes[i + 2] = ColorOps.Byte(_rgba[i + 2] * inv);
            bytes[i + 3] = ColorOps.Byte(a);
        }
        return new Texture2D(name, Width, Height, bytes);
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f) * cover, keep = 1f - a;
        _rgba[i] = c.R * a + _rgba[i] * keep;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    public static float BoxDistance(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
