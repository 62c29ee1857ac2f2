namespace Zonefall.Engine.Rendering;

/// <summary>The quality levels of the game and the one in force; global, it survives scene loads.</summary>
public sealed class QualityLevels
{
    private readonly EngineLog _log;
    private readonly QualityLevel[] _levels;
    private readonly string[] _names;

    // Low and Medium draw at full resolution: drawing a scene smaller means copying it up to the window afterwards, and
    // a software renderer must finish the scene before it can copy it. That full-screen pass and wait cost more than the
    // pixels saved, and the picture is sharper this way. The player's render-scale setting can still lower the resolution.
    // Low draws the level from its far copies, without thin trim, from 40 m, where a 10 cm board is under two pixels: a
    // software renderer pays for every triangle on the main thread and again on its raster threads, however small it is.
    public static readonly QualityLevel[] Default =
    [
        new("Low", 1f, 0, 0.6f, 140f, false, DetailDistance: 40f, RoughFar: true),
        new("Medium", 1f, 0, 0.8f, 220f, false),
        new("High", 1f, 0, 1f, 320f, true),
        new("Ultra", 1f, 2, 1.25f, 480f, true),
    ];

    public QualityLevels(EngineLog log, QualityLevel[]? levels = null)
    {
        _log = log;
        _levels = levels is { Length: > 0 } ? levels : Default;
        _names = new string[_levels.Length];
        for (int i = 0; i < _levels.Length; i++) _names[i] = _levels[i].Name;
        Index = Math.Min(2, _levels.Length - 1);
    }

    public IReadOnlyList<string> Names => _names;
    public int Count => _levels.Length;
    public int Index { get; private set; }
    public QualityLevel Current => _levels[Index];
    public QualityLevel this[int index] => _levels[index];

    /// <summary>Grows at every change, so the renderer can rebuild what depends on the level.</summary>
    public int Version { get; private set; }

    /// <summary>Switches level at once; an index outside the table is logged and clamped to the nearest level.</summary>
    public void SetQualityLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, _levels.Length - 1);
        if (clamped != index) _log.Warning($"Quality level {index} does not exist (0 to {_levels.Length - 1}); using {_levels[clamped].Name}");
        if (clamped == Index) return;
        Index = clamped;
        Version++;
    }

    public int GetQualityLevel() => Index;
}
