using System.Runtime.InteropServices;
using Zonefall.Game.Profile;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Map;

/// <summary>The minimap in the top-left corner and the full-screen map the "Map" button opens, both drawn from the level's baked picture.</summary>
/// <remarks>
/// The minimap shows the player and the view's heading, the current circle (outside it tinted), the next circle and, while the
/// zone shrinks, the line from the player to the next centre; north-up or turning with the view as the profile chooses.
/// </remarks>
public class Minimap : Behaviour
{
    public string MapButton = "Map";

    /// <summary>Metres from the minimap's centre to its edge.</summary>
    public float Range = 80f;

    /// <summary>Pixels of the minimap's picture along each side; drawn at this size on a 720-pixel-high screen.</summary>
    public int Pixels = 192;

    /// <summary>Size of the baked level picture, in pixels along each side.</summary>
    public int MapPixels = 512;

    private static readonly Color Frame = new(0.03f, 0.04f, 0.05f, 0.85f);
    private static readonly Color PlayerColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color NextColor = new(0.45f, 0.8f, 1f, 1f);
    private static readonly Color LineColor = new(1f, 0.95f, 0.5f, 1f);
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.8f);

    private LevelMap? _map;
    private Texture2D? _mini;
    private Transform? _player;
    private SavePlayerData? _profile;
    private ZoneModel? _zone;
    private MinimapView _painted;
    private readonly GroundCache _ground = new();
    private float _paintedTime = float.NegativeInfinity;

    /// <summary>Repaints of the minimap picture so far; a still view is not painted again.</summary>
    public int Repaints { get; private set; }

    /// <summary>Most repaints a second while the view keeps changing.</summary>
    public float RepaintsPerSecond = 20f;

    /// <summary>True while the full-screen map is up.</summary>
    public bool FullMapOpen { get; private set; }

    public LevelMap? Map => MapReady();

    // the level's picture is painted on a worker from what Start read of the scene (the rest of the level loads
    // meanwhile: the navigation bake, other starts); the first frame that draws waits for it
    private Task? _painting;

    private LevelMap? MapReady()
    {
        if (_painting is { } task)
        {
            _painting = null;
            try { task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Error($"Map: the level's picture could not be painted: {e.GetType().Name}: {e.Message}");
                _map = null;
            }
        }
        return _map;
    }
    public Texture2D? Picture => _mini;

    /// <summary>Runs once before the first frame, when every static collider of the level exists: bakes the level's picture.</summary>
    protected override void Start()
    {
        var painting = LevelMap.Plan(World, MapPixels);
        _map = painting.Map;
        _painting = Task.Run(painting.Paint);
        int n = Math.Clamp(Pixels, 32, 512);
        _mini = new Texture2D("minimap", n, n);
        _player = GameObject.Find("Player")?.Transform;
        _profile = FindObjectOfType<SavePlayerData>();
        // the scene's own zone: the shared accessor stays shut from the second match on
        _zone = FindObjectOfType<ZoneModel>();
        Log.Info($"Map: level pictured over {_map.Side:0} m at {_map.MetresPerPixel:0.00} m a pixel");
    }

    /// <summary>Runs every frame: the "Map" button opens and closes the full map; nothing while paused.</summary>
    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        if (Input.GetButtonDown(MapButton)) FullMapOpen = !FullMapOpen;
    }

    /// <summary>True when the minimap turns with the view; false for north up.</summary>
    public bool Rotating => _profile != null && _profile.MinimapRotate == 1;

    /// <summary>Compass heading of the view in degrees: 0 north (+z), 90 east (+x).</summary>
    public float Heading()
    {
        var view = Camera.Main != null ? Camera.Main.Transform : _player;
        if (view == null) return 0f;
        var f = view.Forward;
        return f.X * f.X + f.Z * f.Z < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>Runs on every overlay pass: the minimap, or the full map when open; nothing under the pause.</summary>
    protected override void OnOverlay(Overlay overlay)
    {
        if (Time.TimeScale <= 0f || MapReady() == null || _mini == null) return;
        var zone = _zone;
        var at = _player != null ? _player.Position : Vector3.Zero;
        float heading = Heading();
        if (FullMapOpen) DrawFullMap(overlay, zone, at, heading);
        else DrawMinimap(overlay, zone, at, heading);
    }

    private void DrawMinimap(Overlay overlay, ZoneModel? zone, Vector3 at, float heading)
    {
        var screen = overlay.ScreenSize;
        float scale = screen.Y / 720f;
        float side = _mini!.Width * scale, x = 24f * scale, y = 112f * scale;
        float turn = Rotating ? heading : 0f;
        Repaint(zone, new Vector2(at.X, at.Z), turn);
        overlay.DrawRect(x - 3, y - 3, side + 6, side + 6, Frame);
        overlay.DrawTexture(_mini, x, y, side, side);
        var centre = new Vector2(x + side / 2, y + side / 2);
        DrawArrow(overlay, centre, ScreenDirection(heading - turn), 9f * scale);
        var north = ScreenDirection(-turn);
        overlay.DrawText("N", centre.X + north.X * (side / 2 - 10 * scale) - 5 * scale, centre.Y + north.Y * (side / 2 - 10 * scale) - 8 * scale, 16 * scale, Color.White);
    }

    // a repaint costs a few hundred microseconds: only when what it shows has moved by a fraction of a pixel, and at a capped rate
    private void Repaint(ZoneModel? zone, Vector2 at, float turn)
    {
        var view = MinimapView.Of(zone, at, turn);
        float now = Time.UnscaledTime;
        if (Repaints > 0 && (view.SameAs(_painted, 0.25f * 2f * Range / _mini!.Width) || now - _paintedTime < 1f / MathF.Max(1f, RepaintsPerSecond))) return;
        Paint(_mini!, _map!, zone, at, Range, turn, _ground);
        _painted = view;
        _paintedTime = now;
        Repaints++;
    }

    /// <summary>Draws the part of the level around <paramref name="centre"/> into <paramref name="target"/>, the view's heading <paramref name="turn"/> up.</summary>
    /// <remarks>Per pixel: the level's colour, a red tint outside the current circle, the two rings and the line to the next centre while the zone shrinks.</remarks>
    public static void Paint(Texture2D target, LevelMap map, ZoneModel? zone, Vector2 centre, float range, float turn) =>
        Paint(target, map, zone, centre, range, turn, null);

    /// <summary>The level's colours under the last painted view: while the view stands still (only the zone moves), a
    /// repaint takes them from here instead of sampling the level's picture again.</summary>
    private sealed class GroundCache
    {
        public uint[] Words = [];
        public LevelMap? Map;
        public int MapVersion;
        public Vector2 Centre;
        public float Range, Turn;

        public bool Holds(LevelMap map, int count, Vector2 centre, float range, float turn) =>
            ReferenceEquals(Map, map) && MapVersion == map.Picture.Version && Words.Length == count && Centre == centre && Range == range && Turn == turn;

        public void Keep(LevelMap map, int count, Vector2 centre, float range, float turn)
        {
            if (Words.Length != count) Words = new uint[count];
            Map = map;
            MapVersion = map.Picture.Version;
            Centre = centre;
            Range = range;
            Turn = turn;
        }
    }

    private static void Paint(Texture2D target, LevelMap map, ZoneModel? zone, Vector2 centre, float range, float turn, GroundCache? cache)
    {
        int n = target.Width;
        float m = 2f * range / n;
        float rad = turn * (MathF.PI / 180f);
        var up = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var right = new Vector2(up.Y, -up.X);
        var marks = ZoneMarks.Of(zone, centre, m);
        var src = MemoryMarshal.Cast<byte, uint>(map.Picture.Pixels.AsSpan());
        var dst = MemoryMarshal.Cast<byte, uint>(target.Pixels.AsSpan(0, n * n * 4));
        // the ground under this view: sampled now, or kept from the last paint of the same view
        bool sample = cache is null || !cache.Holds(map, n * n, centre, range, turn);
        if (cache is not null && sample) cache.Keep(map, n * n, centre, range, turn);
        Span<uint> ground = cache is null ? default : cache.Words;
        int size = map.Size;
        float toPixel = size / map.Side, west = map.Min.X, north = map.Min.Y + map.Side;
        var stepU = right * m;
        for (int v = 0; v < n; v++)
        {
            float dy = v - n / 2f + 0.5f;
            var start = centre + (right * (0.5f - n / 2f) - up * dy) * m;
            var row = dst.Slice(v * n, n);
            var groundRow = cache is null ? row : ground.Slice(v * n, n);
            if (sample) SampleRow(groundRow, src, size, (start.X - west) * toPixel, (north - start.Y) * toPixel, stepU.X * toPixel, -stepU.Y * toPixel);
            Opaque(groundRow, row);
            if (marks.Any) marks.Draw(row, start, stepU);
        }
        target.MarkChanged();
    }

    // one row of the level's picture under the view, the nearest of its pixels, from (x, y) in its pixels on by (dx, dy)
    // a pixel of the row; beyond the picture the ground is OffMap
    private static void SampleRow(Span<uint> to, ReadOnlySpan<uint> src, int size, float x, float y, float dx, float dy)
    {
        if (dy == 0f)
        {
            // north up: the row reads one row of the picture
            if (!(y >= 0 && y < size))
            {
                to.Fill(OffMap);
                return;
            }
            var line = src.Slice((int)y * size, size);
            for (int u = 0; u < to.Length; u++)
            {
                float fx = x + u * dx;
                to[u] = fx >= 0 && fx < size ? line[(int)fx] : OffMap;
            }
            return;
        }
        for (int u = 0; u < to.Length; u++)
        {
            float fx = x + u * dx, fy = y + u * dy;
            to[u] = fx >= 0 && fy >= 0 && fx < size && fy < size ? src[(int)fy * size + (int)fx] : OffMap;
        }
    }

    private const uint Alpha = 235u << 24, Rgb = 0x00FFFFFFu;

    // the ground as it is, at the minimap's own opacity
    private static void Opaque(ReadOnlySpan<uint> from, Span<uint> to)
    {
        int u = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && from.Length >= Vector<uint>.Count)
        {
            var rgb = new Vector<uint>(Rgb);
            var alpha = new Vector<uint>(Alpha);
            var fromWords = MemoryMarshal.Cast<uint, Vector<uint>>(from);
            var toWords = MemoryMarshal.Cast<uint, Vector<uint>>(to);
            for (int k = 0; k < fromWords.Length; k++) toWords[k] = (fromWords[k] & rgb) | alpha;
            u = fromWords.Length * Vector<uint>.Count;
        }
        for (; u < from.Length; u++) to[u] = (from[u] & Rgb) | Alpha;
    }

    /// <summary>The zone drawn over the ground: the current ring, the red tint outside it, the next ring and the line to its centre.</summary>
    /// <remarks>Along a row of the picture each circle covers one run of pixels, so a row is cut where a circle or the
    /// line could begin or end, a pixel's width to spare: the runs surely inside the circle and clear of the marks stay
    /// ground, the runs surely outside are tinted as a whole, and only the pixels near an edge are tested one by one.</remarks>
    private readonly struct ZoneMarks
    {
        public readonly bool Any;
        private readonly Vector2 _centre, _current, _next, _toNext;
        private readonly float _m, _rc, _rn, _rc2, _rcIn2, _rcOut2, _rnIn2, _rnOut2, _lineLength2, _lineWidth2;
        private readonly bool _line;
        private readonly uint _nextPixel, _linePixel;

        private ZoneMarks(ZoneModel zone, Vector2 centre, float m)
        {
            Any = true;
            _centre = centre;
            _m = m;
            _current = new Vector2(zone.CurrentSafeZone.Position.X, zone.CurrentSafeZone.Position.Z);
            _rc = zone.CurrentSafeZone.Radius;
            _next = new Vector2(zone.NextSafeZone.Position.X, zone.NextSafeZone.Position.Z);
            _rn = zone.NextSafeZone.Radius;
            _toNext = _next - centre;
            _lineLength2 = _toNext.LengthSquared();
            _line = zone.IsShrinking && _lineLength2 > 1e-6f;
            float ring = 1.2f * m;
            // squared bounds instead of a root per pixel: inside the ring band, beyond the circle
            float rcIn = MathF.Max(0f, _rc - ring), rcOut = _rc + ring, rnIn = MathF.Max(0f, _rn - ring), rnOut = _rn + ring;
            _rc2 = _rc * _rc;
            _rcIn2 = rcIn * rcIn;
            _rcOut2 = rcOut * rcOut;
            _rnIn2 = rnIn * rnIn;
            _rnOut2 = rnOut * rnOut;
            _lineWidth2 = 0.64f * m * m;
            // pixels are handled as whole RGBA words, red in the lowest byte (the machines we run on are little-endian)
            _nextPixel = Pack(ColorOps.Byte(NextColor.R), ColorOps.Byte(NextColor.G), ColorOps.Byte(NextColor.B));
            _linePixel = Pack(ColorOps.Byte(LineColor.R), ColorOps.Byte(LineColor.G), ColorOps.Byte(LineColor.B));
        }

        public static ZoneMarks Of(ZoneModel? zone, Vector2 centre, float m) => zone == null ? default : new ZoneMarks(zone, centre, m);

        /// <summary>Marks one row whose pixel <c>u</c> shows the place <paramref name="start"/> + u · <paramref name="step"/>.</summary>
        public void Draw(Span<uint> row, Vector2 start, Vector2 step)
        {
            int n = row.Length;
            float ring = 1.2f * _m;
            var (ci0, ci1) = Surely(start, step, _current, MathF.Max(0f, _rc - ring), n);
            var (co0, co1) = Maybe(start, step, _current, _rc + ring, n);
            var (ni0, ni1) = Surely(start, step, _next, MathF.Max(0f, _rn - ring), n);
            var (no0, no1) = Maybe(start, step, _next, _rn + ring, n);
            var (l0, l1) = _line ? NearLine(start, step, n) : (0, 0);
            int u = 0;
            while (u < n)
            {
                int end = n;
                Cut(u, ci0, ref end); Cut(u, ci1, ref end); Cut(u, co0, ref end); Cut(u, co1, ref end);
                Cut(u, ni0, ref end); Cut(u, ni1, ref end); Cut(u, no0, ref end); Cut(u, no1, ref end);
                Cut(u, l0, ref end); Cut(u, l1, ref end);
                bool clear = (In(u, ni0, ni1) || !In(u, no0, no1)) && !In(u, l0, l1);
                if (clear && In(u, ci0, ci1)) { } // ground as it is
                else if (clear && !In(u, co0, co1)) TintRun(row.Slice(u, end - u));
                else for (int k = u; k < end; k++) row[k] = Pixel(row[k], start + step * k);
                u = end;
            }
        }

        private static bool In(int u, int from, int to) => u >= from && u < to;

        private static void Cut(int u, int at, ref int end)
        {
            if (at > u && at < end) end = at;
        }

        private static void TintRun(Span<uint> run)
        {
            int k = 0;
            if (System.Numerics.Vector.IsHardwareAccelerated && run.Length >= Vector<uint>.Count)
            {
                var words = MemoryMarshal.Cast<uint, Vector<uint>>(run);
                var low = new Vector<uint>(0xFFu);
                var redScale = new Vector<uint>(TintRedScale);
                var redBase = new Vector<uint>(TintRedBase);
                var greenBlueScale = new Vector<uint>(TintGreenBlueScale);
                var alpha = new Vector<uint>(Alpha);
                for (int i = 0; i < words.Length; i++)
                {
                    var px = words[i];
                    var r = ((px & low) * redScale + redBase) >> 16;
                    var g = (((px >> 8) & low) * greenBlueScale) >> 16;
                    var b = (((px >> 16) & low) * greenBlueScale) >> 16;
                    words[i] = r | (g << 8) | (b << 16) | alpha;
                }
                k = words.Length * Vector<uint>.Count;
            }
            for (; k < run.Length; k++) run[k] = Tinted(run[k]) | Alpha;
        }

        // one pixel tested on its own: the ground word in, the marked word out
        private uint Pixel(uint px, Vector2 w)
        {
            float cx = w.X - _current.X, cz = w.Y - _current.Y, dc2 = cx * cx + cz * cz;
            float nx = w.X - _next.X, nz = w.Y - _next.Y, dn2 = nx * nx + nz * nz;
            if (dc2 > _rcIn2 && dc2 < _rcOut2) px = RingPixel;
            else if (dn2 > _rnIn2 && dn2 < _rnOut2) px = _nextPixel;
            else
            {
                bool onLine = false;
                if (_line)
                {
                    float t = Math.Clamp(((w.X - _centre.X) * _toNext.X + (w.Y - _centre.Y) * _toNext.Y) / _lineLength2, 0f, 1f);
                    float lx = w.X - _centre.X - _toNext.X * t, lz = w.Y - _centre.Y - _toNext.Y * t;
                    onLine = lx * lx + lz * lz < _lineWidth2;
                }
                if (onLine) px = _linePixel;
                // outside the safe circle: towards red
                else if (dc2 > _rc2) px = Tinted(px);
            }
            return (px & Rgb) | Alpha;
        }

        // the pixels of the row within radius - one pixel of the centre: surely inside the circle
        private (int From, int To) Surely(Vector2 start, Vector2 step, Vector2 centre, float radius, int n)
        {
            if (!Chord(start, step, centre, radius - _m, out double a, out double b)) return (0, 0);
            return (Clip(Math.Ceiling(a), n), Clip(Math.Floor(b) + 1, n));
        }

        // the pixels of the row within radius + one pixel of the centre: all that can be inside the circle
        private (int From, int To) Maybe(Vector2 start, Vector2 step, Vector2 centre, float radius, int n)
        {
            if (!Chord(start, step, centre, radius + _m, out double a, out double b)) return (0, 0);
            return (Clip(Math.Floor(a), n), Clip(Math.Ceiling(b) + 1, n));
        }

        // the pixels of the row that can lie on the line from the player to the next centre, a pixel's width to spare
        private (int From, int To) NearLine(Vector2 start, Vector2 step, int n)
        {
            double r = 1.8 * _m, lo = double.PositiveInfinity, hi = double.NegativeInfinity;
            if (Chord(start, step, _centre, (float)r, out double a, out double b)) { lo = Math.Min(lo, a); hi = Math.Max(hi, b); }
            if (Chord(start, step, _next, (float)r, out a, out b)) { lo = Math.Min(lo, a); hi = Math.Max(hi, b); }
            // between the ends: along the line within [0, length], across it within r; both are linear in u
            double length = Math.Sqrt(_lineLength2), dx = _toNext.X / length, dz = _toNext.Y / length;
            double px = start.X - _centre.X, pz = start.Y - _centre.Y;
            if (Linear(px * dx + pz * dz, step.X * dx + step.Y * dz, 0, length, out double s0, out double s1)
                && Linear(px * dz - pz * dx, step.X * dz - step.Y * dx, -r, r, out double c0, out double c1)
                && Math.Max(s0, c0) <= Math.Min(s1, c1))
            {
                lo = Math.Min(lo, Math.Max(s0, c0));
                hi = Math.Max(hi, Math.Min(s1, c1));
            }
            if (!(lo <= hi)) return (0, 0);
            return (Clip(Math.Floor(lo) - 1, n), Clip(Math.Ceiling(hi) + 2, n));
        }

        // where along the row the place is within radius of centre: the roots of a quadratic in u
        private static bool Chord(Vector2 start, Vector2 step, Vector2 centre, float radius, out double a, out double b)
        {
            a = b = 0;
            if (!(radius > 0f)) return false;
            double px = start.X - centre.X, pz = start.Y - centre.Y;
            double qa = (double)step.X * step.X + (double)step.Y * step.Y;
            double qb = px * step.X + pz * step.Y;
            double qc = px * px + pz * pz - (double)radius * radius;
            double d = qb * qb - qa * qc;
            if (!(qa > 0) || !(d >= 0)) return false;
            double root = Math.Sqrt(d);
            a = (-qb - root) / qa;
            b = (-qb + root) / qa;
            return true;
        }

        // where along the row from + slope · u lies within [min, max]
        private static bool Linear(double from, double slope, double min, double max, out double a, out double b)
        {
            a = double.NegativeInfinity;
            b = double.PositiveInfinity;
            if (slope == 0) return from >= min && from <= max;
            a = (min - from) / slope;
            b = (max - from) / slope;
            if (a > b) (a, b) = (b, a);
            return true;
        }

        private static int Clip(double u, int n) => u <= 0 ? 0 : u >= n ? n : (int)u;
    }

    private const uint OffMap = 41u | 46u << 8 | 41u << 16, RingPixel = 0x00FFFFFFu;

    private static uint Pack(byte r, byte g, byte b) => r | (uint)g << 8 | (uint)b << 16;

    // outside the circle, towards red: red × 0.6 + 89, green and blue × 0.55, in 16-bit fixed point (scales rounded
    // up, so a channel whose product is whole does not fall short of it)
    private const uint TintRedScale = 39322, TintRedBase = 89u << 16, TintGreenBlueScale = 36045;

    internal static uint Tinted(uint px) =>
        ((px & 0xFFu) * TintRedScale + TintRedBase) >> 16
        | ((px >> 8 & 0xFFu) * TintGreenBlueScale >> 16) << 8
        | ((px >> 16 & 0xFFu) * TintGreenBlueScale >> 16) << 16;

    private void DrawFullMap(Overlay overlay, ZoneModel? zone, Vector3 at, float heading)
    {
        var map = _map!;
        var screen = overlay.ScreenSize;
        float side = screen.Y * 0.84f, x0 = (screen.X - side) / 2f, y0 = screen.Y * 0.1f;
        overlay.DrawRect(0, 0, screen.X, screen.Y, Backdrop);
        overlay.DrawTexture(map.Picture, x0, y0, side, side);
        float k = side / map.Side;
        Vector2 ToScreen(Vector2 w) => new(x0 + (w.X - map.Min.X) * k, y0 + (map.Min.Y + map.Side - w.Y) * k);

        var player = ToScreen(new Vector2(at.X, at.Z));
        if (zone != null)
        {
            var current = new Vector2(zone.CurrentSafeZone.Position.X, zone.CurrentSafeZone.Position.Z);
            var next = new Vector2(zone.NextSafeZone.Position.X, zone.NextSafeZone.Position.Z);
            DrawCircle(overlay, ToScreen(current), zone.CurrentSafeZone.Radius * k, 2.5f, Color.White);
            DrawCircle(overlay, ToScreen(next), zone.NextSafeZone.Radius * k, 2f, NextColor);
            if (zone.IsShrinking) overlay.DrawLine(player, ToScreen(next), 2f, LineColor);
        }
        DrawArrow(overlay, player, ScreenDirection(heading), 10f);

        // a scale bar of a round length near a fifth of the map
        float metres = map.Side > 600 ? 200 : map.Side > 250 ? 100 : 50;
        float bar = metres * k, bx = x0 + 16, by = y0 + side - 24;
        overlay.DrawRect(bx - 6, by - 26, bar + 12, 38, Frame);
        overlay.DrawRect(bx, by, bar, 4, Color.White);
        overlay.DrawRect(bx, by - 6, 2, 10, Color.White);
        overlay.DrawRect(bx + bar - 2, by - 6, 2, 10, Color.White);
        overlay.DrawText(metres >= 200 ? "200 m" : metres >= 100 ? "100 m" : "50 m", bx, by - 24, 18, Color.White);
        overlay.DrawText("MAP", x0 + 12, y0 + 8, 26, Color.White);
        overlay.DrawText("N", x0 + side / 2 - 6, y0 + 4, 22, Color.White);
    }

    private static void DrawCircle(Overlay overlay, Vector2 centre, float radius, float width, Color color)
    {
        if (!(radius > 0.5f) || !float.IsFinite(radius)) return;
        const int segments = 72;
        var last = centre + new Vector2(radius, 0);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * (2f * MathF.PI / segments);
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            overlay.DrawLine(last, p, width, color);
            last = p;
        }
    }

    // a compass heading as a screen direction (y down): 0 is up
    private static Vector2 ScreenDirection(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    private static void DrawArrow(Overlay overlay, Vector2 centre, Vector2 dir, float size)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = centre + dir * size;
        var back = centre - dir * (size * 0.6f);
        overlay.DrawLine(tip, back + side * (size * 0.7f), 3f, PlayerColor);
        overlay.DrawLine(tip, back - side * (size * 0.7f), 3f, PlayerColor);
        overlay.DrawLine(back + side * (size * 0.7f), back - side * (size * 0.7f), 3f, PlayerColor);
    }
}
