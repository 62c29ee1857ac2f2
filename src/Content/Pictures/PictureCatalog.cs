/*
 * Turns a content path into a freshly painted texture. Build strips the root, picks a painter by
 * the next part of the path and gives null when nothing matches; the painter fills a new
 * PictureCanvas and names the texture with the full path. Shapes blend over what is already on the
 * canvas, so within a painter the order of calls is the stacking order, back to front. All and
 * Icons list paths and names for callers to walk, while Build does its own matching and never
 * consults them, so a new picture must be added to both sides.
 */
using System.Numerics;

namespace Zonefall.Content.Pictures;

/// <summary>Every picture the toolkit paints, by content path under "pictures/": crosshairs, icons, level badges and button glyphs.</summary>
public static class PictureCatalog
{
    public const string Root = "pictures/";
    /// <summary>
    /// Pixels per side. Icons and badges are drawn with literal coordinates around (32, 32), so
    /// changing their sizes means redoing the drawings. Button signs are placed from the centre,
    /// but their lengths are fixed too.
    /// </summary>
    public const int IconSize = 64, ButtonSize = 96, BadgeSize = 64, CrosshairSize = 64;

    /// <summary>
    /// ButtonGlyph refuses names missing from this list, and its switch has no default: a name
    /// added here without a case there gives a bare pad.
    /// </summary>
    public static readonly string[] Buttons = ["fire", "aim", "jump", "crouch", "reload", "swap", "heal", "pause"];

    /// <summary>Icons for every pickup and gun.</summary>
    public static IEnumerable<string> Icons()
    {
        yield return "aidkit";
        foreach (var a in PickupModels.AmmoNames) yield return a;
        // The 1 to 3 here matches the range Icon accepts for helmets and bags; widen both
        // together.
        for (int i = 1; i <= 3; i++) yield return "helmet_" + i;
        for (int i = 1; i <= 3; i++) yield return "bag_" + i;
        foreach (var g in GunModels.Names) yield return g;
    }

    /// <summary>All fixed picture paths (badges go past these: any "pictures/badges/level_N" for N from 1 to 999).</summary>
    public static IEnumerable<string> All()
    {
        yield return Root + "crosshair";
        yield return Root + "crosshair_shot";
        foreach (var i in Icons()) yield return Root + "icons/" + i;
        for (int n = 1; n <= 10; n++) yield return Root + "badges/level_" + n;
        foreach (var b in Buttons) yield return Root + "buttons/" + b;
    }

    /// <summary>
    /// Matching is ordinal, so case counts. Each call paints again; nothing is kept between calls.
    /// </summary>
    public static Texture2D? Build(string path)
    {
        if (!path.StartsWith(Root, StringComparison.Ordinal)) return null;
        string rest = path[Root.Length..];
        if (rest == "crosshair") return Crosshair(path, shot: false);
        if (rest == "crosshair_shot") return Crosshair(path, shot: true);
        if (rest.StartsWith("icons/", StringComparison.Ordinal)) return Icon(path, rest["icons/".Length..]);
        if (rest.StartsWith("buttons/", StringComparison.Ordinal)) return ButtonGlyph(path, rest["buttons/".Length..]);
        // NumberStyles.None takes digits only, so a sign or space fails, as does a number too big
        // for int. Leading zeros pass: "level_007" paints 7 but keeps its own path as the name.
        if (rest.StartsWith("badges/level_", StringComparison.Ordinal)
            && int.TryParse(rest.AsSpan("badges/level_".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            && level is >= 1 and <= 999)
            return Badge(path, level);
        return null;
    }

    private static Color C(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Scales the colour and leaves alpha alone, so a k below 1 darkens without making the shape
    /// more see-through.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f, 0.85f), Paper = new(0.96f, 0.96f, 0.94f, 1f);

    private static Texture2D Crosshair(string name, bool shot)
    {
        var c = new PictureCanvas(CrosshairSize, CrosshairSize);
        var mid = c.Center;
        // Distances from the centre: the arms run from 6 to 17 px normally and from 11 to 23 px
        // for the shot version.
        float gap = shot ? 11f : 6f, len = shot ? 12f : 11f;
        var col = shot ? C("#ff5a4a") : Paper;
        // The wide dark pass must come first: the narrower coloured one then leaves about 1.15 px
        // of ink showing on each side as an outline.
        for (int pass = 0; pass < 2; pass++)
        {
            float w = pass == 0 ? 4.5f : 2.2f;
            var ink = pass == 0 ? Ink with { A = 0.6f } : col;
            c.Line(mid + new Vector2(gap, 0), mid + new Vector2(gap + len, 0), w, ink).Line(mid - new Vector2(gap, 0), mid - new Vector2(gap + len, 0), w, ink);
            c.Line(mid + new Vector2(0, gap), mid + new Vector2(0, gap + len), w, ink).Line(mid - new Vector2(0, gap), mid - new Vector2(0, gap + len), w, ink);
            c.Disc(mid, pass == 0 ? 2.6f : 1.5f, ink);
        }
        return c.ToTexture(name);
    }

    // ---- icons: a soft tile with the object painted on it ----

    private static Texture2D? Icon(string name, string what)
    {
        var c = new PictureCanvas(IconSize, IconSize);
        c.Box(c.Center, new(60, 60), new Color(0.1f, 0.12f, 0.14f, 0.7f), 10);
        // The absolute distance to a 58 px box's edge, less 1, is a 2 px band; its outer side
        // meets the edge of the 60 px tile.
        c.Shape(p => MathF.Abs(PictureCanvas.BoxDistance(p - c.Center, new(29, 29), 10)) - 1f, new Color(1, 1, 1, 0.35f));
        // The position in AmmoNames doubles as the calibre number in Ammo; -1 means the name is no
        // ammo and the later tests decide.
        int ammo = Array.IndexOf(PickupModels.AmmoNames, what);
        if (what == "aidkit") AidKit(c);
        else if (ammo >= 0) Ammo(c, ammo);
        else if (what.StartsWith("helmet_", StringComparison.Ordinal) && Index(what) is >= 1 and <= 3 and var h) Helmet(c, h);
        else if (what.StartsWith("bag_", StringComparison.Ordinal) && Index(what) is >= 1 and <= 3 and var g) Bag(c, g);
        else if (GunModels.Muzzle(what) is not null) Gun(c, what);
        else return null;
        return c.ToTexture(name);
    }

    /// <summary>
    /// "helmet_2" gives 2. A tail that is no number gives -1, which falls outside the 1 to 3 the
    /// callers ask for.
    /// </summary>
    private static int Index(string name) => int.TryParse(name.AsSpan(name.LastIndexOf('_') + 1), out int n) ? n : -1;

    private static void AidKit(PictureCanvas c)
    {
        c.Box(new(32, 36), new(40, 28), Paper, 4).Box(new(32, 20), new(14, 6), C("#9e9e9e"), 2);
        c.Box(new(32, 36), new(18, 6), C("#d62828")).Box(new(32, 36), new(6, 18), C("#d62828"));
    }

    /// <summary>
    /// Indexed by position in PickupModels.AmmoNames, so the order must match and each ammo name
    /// needs an entry. DigitStrokes leaves a gap for anything but digits.
    /// </summary>
    private static readonly string[] Calibres = ["9", "45", "556", "762", "12"];

    private static void Ammo(PictureCanvas c, int calibre)
    {
        var mark = PickupModels.AmmoColor(calibre);
        var brass = C("#d4a72c");
        for (int i = 0; i < 3; i++)
        {
            float x = 20 + i * 12;
            c.Box(new(x, 24), new(8, 18), calibre == 4 ? C("#b22222") : brass, 1.5f);
            // The tip's base sits at 15.5, half a pixel below the case's top at 15, so no seam
            // shows. Calibre 4 gets a red case and a brass tip.
            c.Shape(p => PictureCanvas.PolygonDistance(p, [new(x - 4, 15.5f), new(x + 4, 15.5f), new(x, 7)]), calibre == 4 ? brass : C("#b87333"));
        }
        c.Box(new(32, 43), new(44, 20), C("#4b5320"), 3).Box(new(32, 43), new(44, 8), mark);
        DigitStrokes.Draw(c, Calibres[calibre], new(32, 43), 10, Ink with { A = 1 });
    }

    private static void Helmet(PictureCanvas c, int level)
    {
        var shell = level == 1 ? C("#7b8b4a") : level == 2 ? C("#8d9298") : C("#33373d");
        // The larger of two distances keeps only where both shapes overlap: a disc cut at y 40,
        // leaving its upper half. The brim painted next covers the cut.
        c.Shape(p => MathF.Max(Vector2.Distance(p, new(32, 40)) - 20, p.Y - 40), shell);
        c.Box(new(32, 41), new(46, 5), Shade(shell, 0.8f), 2);
        if (level == 3) c.Box(new(32, 36), new(26, 6), C("#3c5a73"), 2);
        // Pips are centred as a row 9 px apart: level 3 puts them at x 23, 32 and 41, level 2 at
        // 27.5 and 36.5.
        for (int i = 0; i < level; i++) c.Disc(new(32 + (i - (level - 1) * 0.5f) * 9, 52), 3, C("#ffd54f"));
    }

    private static void Bag(PictureCanvas c, int size)
    {
        var main = size == 1 ? C("#8d6e63") : size == 2 ? C("#6b8e23") : C("#455a64");
        // Sizes 1 to 3 give heights 30, 34 and 38; the flap and handle are placed from h, so they
        // follow the bag's top.
        float h = 26 + size * 4;
        c.Box(new(32, 36), new(32 + size * 2, h), main, 6);
        c.Box(new(32, 36 - h * 0.3f), new(32 + size * 2, 8), Shade(main, 0.75f), 3);
        c.Box(new(32, 42), new(16, 10), Shade(main, 0.8f), 2);
        c.Ring(new(32, 36 - h * 0.5f - 2), 6, 2.5f, C("#3e2723"));
        for (int i = 0; i < size; i++) c.Disc(new(32 + (i - (size - 1) * 0.5f) * 9, 56), 2.5f, C("#ffd54f"));
    }

    private static void Gun(PictureCanvas c, string gun)
    {
        var body = C("#cfd8dc");
        var dark = C("#37474f");
        switch (gun)
        {
            case "pistol":
                c.Rect(14, 22, 36, 9, body, 2).Rect(20, 29, 10, 18, body, 2).Rect(44, 24, 7, 4, dark).Line(new(31, 33), new(34, 38), 2, dark);
                break;
            case "rifle":
                c.Rect(6, 27, 12, 9, body, 2).Rect(16, 25, 26, 9, body, 1).Rect(40, 27, 18, 4, body).Rect(28, 33, 6, 13, dark, 1).Rect(20, 33, 5, 10, body, 1).Rect(22, 21, 12, 4, dark);
                break;
            case "shotgun":
                c.Rect(4, 28, 14, 9, C("#a1887f"), 2).Rect(17, 27, 16, 7, body, 1).Rect(30, 27, 30, 4, body).Rect(32, 32, 14, 4, C("#a1887f"), 1).Rect(20, 33, 5, 9, C("#a1887f"), 1);
                break;
            // Every other name that passed the Muzzle test in Icon lands here, so a new gun shows
            // this picture until it gets a case.
            default:
                c.Rect(4, 28, 14, 9, C("#8d9b6a"), 2).Rect(17, 27, 18, 7, body, 1).Rect(34, 28, 26, 3, body).Rect(18, 20, 18, 5, dark, 2).Rect(21, 33, 5, 9, body, 1).Line(new(48, 31), new(44, 42), 1.5f, dark).Line(new(48, 31), new(52, 42), 1.5f, dark);
                break;
        }
    }

    // ---- level badges: a shield whose colour climbs with the level ----

    private static Texture2D Badge(string name, int level)
    {
        var c = new PictureCanvas(BadgeSize, BadgeSize);
        var tiers = new[] { C("#8d6e63"), C("#b0bec5"), C("#ffca28"), C("#4fc3f7"), C("#ab47bc") };
        // Five levels to a tier: 1 to 5 take the first colour, 6 to 10 the second, and 21 upwards
        // stay on the last.
        var tier = tiers[Math.Min((level - 1) / 5, tiers.Length - 1)];
        Vector2[] shield = [new(8, 8), new(56, 8), new(56, 34), new(32, 60), new(8, 34)];
        c.Polygon(Ink with { A = 0.9f }, shield);
        // Adding to the distance shrinks the shape inwards: 3.5 px of ink is left as a rim, and
        // the next shape, inset 8 px, leaves a 4.5 px band of the tier colour.
        c.Shape(p => PictureCanvas.PolygonDistance(p, shield) + 3.5f, tier);
        c.Shape(p => PictureCanvas.PolygonDistance(p, shield) + 8f, Shade(tier, 0.75f));
        // Place within the group of five: level 7 shows 2 stars, level 10 shows 5, level 11 starts
        // again at 1.
        int stars = (level - 1) % 5 + 1;
        for (int i = 0; i < stars; i++) c.Disc(new(32 + (i - (stars - 1) * 0.5f) * 7, 15), 2.2f, Paper);
        DigitStrokes.Draw(c, level.ToString(System.Globalization.CultureInfo.InvariantCulture), new(32, 33), 18, Paper);
        return c.ToTexture(name);
    }

    // ---- on-screen button glyphs: a round pad with a white sign ----

    private static Texture2D? ButtonGlyph(string name, string which)
    {
        if (Array.IndexOf(Buttons, which) < 0) return null;
        var c = new PictureCanvas(ButtonSize, ButtonSize);
        var mid = c.Center;
        c.Disc(mid, 44, new Color(0.05f, 0.06f, 0.08f, 0.55f)).Ring(mid, 42, 3.5f, new Color(1, 1, 1, 0.8f));
        var w = Paper;
        switch (which)
        {
            case "fire":
                c.Box(mid + new Vector2(0, 6), new(16, 26), C("#ffb74d"), 2);
                // A half disc of radius 8, cut flat at the top edge of the 16 px wide box, so the
                // two join as one round-nosed shape.
                c.Shape(p => MathF.Max(Vector2.Distance(p, mid + new Vector2(0, -7)) - 8, p.Y - (mid.Y - 7)), C("#ffcc80"));
                c.Rect(mid.X - 10, mid.Y + 19, 20, 5, C("#e65100"), 1);
                break;
            case "aim":
                c.Ring(mid, 20, 4, w).Line(mid - new Vector2(30, 0), mid - new Vector2(12, 0), 4, w).Line(mid + new Vector2(12, 0), mid + new Vector2(30, 0), 4, w)
                    .Line(mid - new Vector2(0, 30), mid - new Vector2(0, 12), 4, w).Line(mid + new Vector2(0, 12), mid + new Vector2(0, 30), 4, w).Disc(mid, 3.5f, C("#ff5252"));
                break;
            case "jump":
                // Y runs down, so the middle point at -12 is the peak: two chevrons pointing up,
                // the second 16 px lower.
                c.Line(mid + new Vector2(-16, 4), mid + new Vector2(0, -12), 7, w).Line(mid + new Vector2(0, -12), mid + new Vector2(16, 4), 7, w)
                    .Line(mid + new Vector2(-16, 20), mid + new Vector2(0, 4), 7, w).Line(mid + new Vector2(0, 4), mid + new Vector2(16, 20), 7, w);
                break;
            case "crouch":
                c.Line(mid + new Vector2(-16, -12), mid + new Vector2(0, 4), 7, w).Line(mid + new Vector2(0, 4), mid + new Vector2(16, -12), 7, w)
                    .Rect(mid.X - 20, mid.Y + 14, 40, 6, w, 3);
                break;
            case "reload":
                // From 300 round to 220 wraps past 360 and sweeps 280 degrees, leaving the gap at
                // the top, where 270 lies. The arrowhead covers the end at 300.
                c.Arc(mid, 20, 6, 300, 220, w);
                c.Polygon(w, mid + new Vector2(4, -30), mid + new Vector2(18, -19), mid + new Vector2(2, -10));
                break;
            case "swap":
                // Each shaft stops 8 px short of its arrow's point, so its round end stays hidden
                // inside the head.
                c.Line(mid + new Vector2(-20, -8), mid + new Vector2(18, -8), 5, w).Polygon(w, mid + new Vector2(14, -17), mid + new Vector2(26, -8), mid + new Vector2(14, 1));
                c.Line(mid + new Vector2(20, 10), mid + new Vector2(-18, 10), 5, w).Polygon(w, mid + new Vector2(-14, 1), mid + new Vector2(-26, 10), mid + new Vector2(-14, 19));
                break;
            case "heal":
                c.Box(mid, new(40, 13), C("#66bb6a"), 3).Box(mid, new(13, 40), C("#66bb6a"), 3);
                break;
            case "pause":
                c.Rect(mid.X - 15, mid.Y - 18, 10, 36, w, 2).Rect(mid.X + 5, mid.Y - 18, 10, 36, w, 2);
                break;
        }
        return c.ToTexture(name);
    }
}
