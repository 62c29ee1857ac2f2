using System.Runtime.InteropServices;
namespace Zonefall.Game.Map;

/// <summary>A top-down picture of the level baked once from its static geometry: the colours of its static renderers, shaded by the height of its static colliders.</summary>
/// <remarks>Pixel (0, 0) is the north-west corner: x grows east (+x), rows grow south (−z).</remarks>
public sealed class LevelMap
{
    /// <summary>Colliders whose top stands higher than this above their surroundings get a dark edge.</summary>
    public const float EdgeStep = 0.8f;

    private static readonly Color Unpainted = new(0.16f, 0.18f, 0.16f, 1f);
    private static readonly Color Solid = new(0.55f, 0.55f, 0.58f, 1f);

    private readonly float[] _height;
    private readonly bool[] _coloured;

    public LevelMap(Vector2 min, Vector2 max, int size)
    {
        size = Math.Clamp(size, 16, 2048);
        var span = max - min;
        // a square picture around the level, whatever its shape; an empty level still gets a defined one
        float side = MathF.Max(MathF.Max(span.X, span.Y), 1f);
        var centre = (min + max) * 0.5f;
        Min = centre - new Vector2(side, side) * 0.5f;
        Side = side;
        Size = size;
        Picture = new Texture2D("level map", size, size);
        _height = new float[size * size];
        _coloured = new bool[size * size];
        Array.Fill(_height, float.NegativeInfinity);
        Fill(0, size * size, Unpainted);
    }

    /// <summary>West and south edges of the pictured square, in world x and z.</summary>
    public Vector2 Min { get; }

    /// <summary>Edge length of the pictured square, in metres.</summary>
    public float Side { get; }
    public int Size { get; }
    public float MetresPerPixel => Side / Size;
    public Texture2D Picture { get; }

    /// <summary>Bakes the picture of the loaded scene: renderers give the colours, colliders the shapes and heights.</summary>
    public static LevelMap Bake(World world, int size = 512)
    {
        var painting = Plan(world, size);
        painting.Paint();
        return painting.Map;
    }

    /// <summary>What a bake paints, read from the scene; <see cref="Paint"/> touches nothing else, so it may run on a
    /// worker thread while the level goes on loading. The map is not to be read before it has run.</summary>
    public sealed class Painting
    {
        internal Painting(LevelMap map, List<(float top, Bounds b, Color c)> rects, List<OrientedBox> boxes)
        {
            Map = map;
            _rects = rects;
            _boxes = boxes;
        }

        private readonly List<(float top, Bounds b, Color c)> _rects;
        private readonly List<OrientedBox> _boxes;

        public LevelMap Map { get; }

        public void Paint()
        {
            var map = Map;
            foreach (var (_, b, c) in _rects) map.PaintRect(new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z), c);
            foreach (var box in _boxes) map.PaintBox(box);
            map.Shade();
        }
    }

    /// <summary>Reads what the picture of the loaded scene is made of; the picture is painted by the plan's <see cref="Painting.Paint"/>.</summary>
    public static Painting Plan(World world, int size = 512)
    {
        var colliders = world.FindObjectsOfType<BoxCollider>();
        var renderers = world.FindObjectsOfType<MeshRenderer>();
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var c in colliders)
        {
            if (!IsScenery(c)) continue;
            var b = c.WorldBox.Bounds;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
        }
        if (min.X > max.X) { min = new Vector2(-50, -50); max = new Vector2(50, 50); }
        var map = new LevelMap(min, max, size);

        // colours: static renderers from the lowest top up, so roofs cover the streets beneath
        var painted = new List<(float top, Bounds b, Color c)>();
        foreach (var r in renderers)
        {
            if (!r.IsStatic || r.Material is null || r.Mesh is null || r.Material.Transparent) continue;
            var b = r.WorldBounds;
            painted.Add((b.Max.Y, b, r.Material.Color));
        }
        painted.Sort((a, b) => a.top.CompareTo(b.top));

        // shapes and heights: every static box, turned as it stands
        var boxes = new List<OrientedBox>();
        foreach (var c in colliders)
            if (IsScenery(c)) boxes.Add(c.WorldBox);
        return new Painting(map, painted, boxes);
    }

    // static, solid and switched on: bodies, triggers and the pieces of the player and the bots are left out
    private static bool IsScenery(Collider c) => c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsTrigger && c.AttachedRigidbody == null;

    /// <summary>World x, z to a pixel position (fractional).</summary>
    public Vector2 ToPixel(Vector2 world) => new((world.X - Min.X) / Side * Size, (Min.Y + Side - world.Y) / Side * Size);

    /// <summary>The picture's colour nearest a world x, z; outside the picture the unpainted colour.</summary>
    public Color Sample(float x, float z, out float height)
    {
        int px = (int)MathF.Floor((x - Min.X) / Side * Size);
        int py = (int)MathF.Floor((Min.Y + Side - z) / Side * Size);
        if ((uint)px >= (uint)Size || (uint)py >= (uint)Size)
        {
            height = float.NegativeInfinity;
            return Unpainted;
        }
        int i = py * Size + px;
        height = _height[i];
        var p = Picture.Pixels;
        return new Color(p[i * 4] / 255f, p[i * 4 + 1] / 255f, p[i * 4 + 2] / 255f, 1f);
    }

    /// <summary>Byte offset of the pixel under a world x, z, or −1 outside the picture; the per-frame resampling reads through this.</summary>
    public int PixelIndex(float x, float z)
    {
        float fx = (x - Min.X) / Side * Size, fy = (Min.Y + Side - z) / Side * Size;
        if (!(fx >= 0 && fy >= 0 && fx < Size && fy < Size)) return -1;
        return ((int)fy * Size + (int)fx) * 4;
    }

    // colour only: a turned renderer's bounds are wider than its shape, so the heights come from the colliders alone
    private void PaintRect(Vector2 lo, Vector2 hi, Color c)
    {
        var a = ToPixel(new Vector2(lo.X, hi.Y));
        var b = ToPixel(new Vector2(hi.X, lo.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(a.X)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(b.X) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(a.Y)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(b.Y) - 1);
        if (x1 < x0) return;
        for (int y = y0; y <= y1; y++)
        {
            Fill(y * Size + x0, x1 - x0 + 1, c);
            _coloured.AsSpan(y * Size + x0, x1 - x0 + 1).Fill(true);
        }
    }

    // a run of pixels in one colour: the first is written, then copied as a whole word (a load-time loop per pixel
    // is slow before the runtime optimises it)
    private void Fill(int first, int count, Color c)
    {
        if (count <= 0) return;
        Put(first, c);
        var run = MemoryMarshal.Cast<byte, uint>(Picture.Pixels.AsSpan(first * 4, count * 4));
        run.Fill(run[0]);
    }

    private void PaintBox(OrientedBox box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        box.GetCorners(corners);
        float top = float.MinValue;
        for (int i = 0; i < 8; i++) top = MathF.Max(top, corners[i].Y);
        var b = box.Bounds;
        var a = ToPixel(new Vector2(b.Min.X, b.Max.Z));
        var c = ToPixel(new Vector2(b.Max.X, b.Min.Z));
        int x0 = Math.Max(0, (int)MathF.Floor(a.X)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(c.X) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(a.Y)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(c.Y) - 1);
        var inverse = Quaternion.Inverse(box.Rotation);
        var half = box.HalfExtents;
        float mpp = MetresPerPixel;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = y * Size + x;
                if (top <= _height[i] - 0.01f) continue;
                // the pixel's centre in the box's own frame, at the box's centre height
                var world = new Vector3(Min.X + (x + 0.5f) * mpp, box.Center.Y, Min.Y + Side - (y + 0.5f) * mpp);
                var local = Vector3.Transform(world - box.Center, inverse);
                if (MathF.Abs(local.X) > half.X + mpp * 0.5f || MathF.Abs(local.Z) > half.Z + mpp * 0.5f) continue;
                if (!_coloured[i])
                {
                    Put(i, Solid);
                    _coloured[i] = true;
                }
                _height[i] = top;
            }
    }

    // lighter with height, and a dark edge where the ground steps up, so buildings and walls read from above
    private void Shade()
    {
        var p = Picture.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                float h = _height[i];
                if (h == float.NegativeInfinity) continue;
                float lift = Math.Clamp(h / 20f, 0f, 1f) * 0.35f;
                bool edge = false;
                if (x > 0 && MathF.Abs(_height[i - 1] - h) > EdgeStep) edge = true;
                else if (y > 0 && MathF.Abs(_height[i - Size] - h) > EdgeStep) edge = true;
                else if (x < Size - 1 && _height[i + 1] - h < -EdgeStep) edge = true;
                else if (y < Size - 1 && _height[i + Size] - h < -EdgeStep) edge = true;
                for (int k = 0; k < 3; k++)
                {
                    float v = p[i * 4 + k] / 255f;
                    v = v + (1f - v) * lift;
                    if (edge) v *= 0.45f;
                    p[i * 4 + k] = (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
                }
            }
        Picture.MarkChanged();
    }

    private void Put(int i, Color c)
    {
        var p = Picture.Pixels;
        p[i * 4] = ColorOps.Byte(c.R);
        p[i * 4 + 1] = ColorOps.Byte(c.G);
        p[i * 4 + 2] = ColorOps.Byte(c.B);
        p[i * 4 + 3] = 255;
    }
}
