/*
 * Gives UI text its four styles, and each style holds a usable font once Load has run. Load first
 * points all four at raylib's default font, then replaces them from the content's fonts folder or,
 * when that has no TTF, from a system directory. A style without a file borrows a loaded one: bold
 * and italic take regular, bold italic takes bold. Loading and unloading touch GPU textures, so
 * Load must follow the window's opening and Dispose must precede its closing.
 */
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>The UI's fonts: regular, bold and italic TTF files from content/fonts, else the desktop's sans family, else raylib's own font.</summary>
public sealed class FontCache : IDisposable
{
    /// <summary>
    /// Holds one entry per accepted load, while several styles may share that font; unloading from
    /// here rather than from the four properties frees no shared font twice.
    /// </summary>
    private readonly List<Font> _loaded = new();

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public Font Italic { get; private set; }
    public Font BoldItalic { get; private set; }

    /// <summary>True when a TTF was loaded; the default font has no bold, so bold is then drawn twice, offset.</summary>
    public bool HasTrueType { get; private set; }

    /// <summary>Loads from the content folder's fonts/; call after the window is open.</summary>
    public void Load(string? contentRoot, EngineLog log)
    {
        var fallback = Raylib.GetFontDefault();
        Regular = Bold = Italic = BoldItalic = fallback;
        string? dir = contentRoot is null ? null : Path.Combine(contentRoot, "fonts");
        if (dir is null || !Directory.Exists(dir) || !Directory.EnumerateFiles(dir, "*.ttf").Any())
        {
            LoadSystemSans(log, fallback);
            return;
        }
        // The empty style is the second try: "Sans-Regular.ttf" wins over "Sans.ttf", which is
        // taken only when no "-Regular" file loads.
        Regular = Pick(dir, log, fallback, "Regular", "");
        // An unchanged texture id means that Pick handed the fallback back.
        HasTrueType = Regular.Texture.Id != fallback.Texture.Id;
        Bold = Pick(dir, log, Regular, "Bold");
        Italic = Pick(dir, log, Regular, "Italic");
        BoldItalic = Pick(dir, log, Bold, "BoldItalic");
    }

    // The desktop's own sans family, when the content ships no font.
    private static readonly string[] SystemSansDirs = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts"];

    private void LoadSystemSans(EngineLog log, Font fallback)
    {
        // The first directory with the regular face settles the whole family; later ones are not
        // searched, even if that file cannot be read.
        foreach (string dir in SystemSansDirs)
        {
            string regular = Path.Combine(dir, "DejaVuSans.ttf");
            if (!File.Exists(regular)) continue;
            Regular = LoadFile(regular, log, fallback);
            HasTrueType = Regular.Texture.Id != fallback.Texture.Id;
            Bold = LoadFile(Path.Combine(dir, "DejaVuSans-Bold.ttf"), log, Regular);
            Italic = LoadFile(Path.Combine(dir, "DejaVuSans-Oblique.ttf"), log, Regular);
            BoldItalic = LoadFile(Path.Combine(dir, "DejaVuSans-BoldOblique.ttf"), log, Bold);
            return;
        }
    }

    private Font LoadFile(string file, EngineLog log, Font fallback)
    {
        if (!File.Exists(file)) return fallback;
        // Null and 0 ask raylib for its default character set, rasterised at size 48.
        var f = Raylib.LoadFontEx(file, 48, null, 0);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            log.Warning($"Font {file} could not be read; using the default font");
            return fallback;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _loaded.Add(f);
        return f;
    }

    public Font For(bool bold, bool italic) => bold && italic ? BoldItalic : bold ? Bold : italic ? Italic : Regular;

    private Font Pick(string dir, EngineLog log, Font fallback, params string[] styles)
    {
        foreach (string style in styles)
            foreach (string file in Directory.EnumerateFiles(dir, "*.ttf"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                // The hyphen keeps styles apart: "Sans-BoldItalic" ends with neither "-Bold" nor
                // "-Italic".
                bool match = style.Length == 0 ? true : name.EndsWith("-" + style, StringComparison.OrdinalIgnoreCase);
                if (style == "Regular" && !match) continue;
                if (style.Length == 0 && name.Contains('-')) continue;
                if (!match) continue;
                var f = LoadFile(file, log, fallback);
                // A file that failed to load comes back as the fallback, so the search moves on to
                // the next match.
                if (f.Texture.Id == fallback.Texture.Id) continue;
                return f;
            }
        return fallback;
    }

    public void Dispose()
    {
        foreach (var f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
