using Raylib_cs;

namespace Zonefall.Engine.Desktop;

/// <summary>The UI's fonts: regular, bold and italic TTF files from content/fonts when present, else raylib's own font.</summary>
public sealed class FontCache : IDisposable
{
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
        if (contentRoot is null) return;
        string dir = Path.Combine(contentRoot, "fonts");
        if (!Directory.Exists(dir)) return;
        Regular = Pick(dir, log, fallback, "Regular", "");
        HasTrueType = Regular.Texture.Id != fallback.Texture.Id;
        Bold = Pick(dir, log, Regular, "Bold");
        Italic = Pick(dir, log, Regular, "Italic");
        BoldItalic = Pick(dir, log, Bold, "BoldItalic");
    }

    public Font For(bool bold, bool italic) => bold && italic ? BoldItalic : bold ? Bold : italic ? Italic : Regular;

    private Font Pick(string dir, EngineLog log, Font fallback, params string[] styles)
    {
        foreach (string style in styles)
            foreach (string file in Directory.EnumerateFiles(dir, "*.ttf"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                bool match = style.Length == 0 ? true : name.EndsWith("-" + style, StringComparison.OrdinalIgnoreCase);
                if (style == "Regular" && !match) continue;
                if (style.Length == 0 && name.Contains('-')) continue;
                if (!match) continue;
                var f = Raylib.LoadFontEx(file, 48, null, 0);
                if (f.Texture.Id == 0 || f.GlyphCount == 0)
                {
                    log.Warning($"Font {file} could not be read; using the default font");
                    continue;
                }
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                _loaded.Add(f);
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
