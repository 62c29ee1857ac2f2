/*
 * Holds the values that decide how adverts load, play and pay, and builds them from JSON. Load
 * turns a path into text and hands it to Parse, which reads the keys through Text, Number and
 * ReadFill and takes the value from Default where a key is absent or rejected. A file that cannot
 * be used as a whole yields Default itself, while one bad key costs only that key. Bad content is
 * reported to the log rather than thrown at the caller.
 */
using Zonefall.Engine;
using System.Globalization;
using System.Text.Json;

namespace Zonefall.Packages.Ads;

/// <summary>The advertising account and the house network's behaviour, read from content/ads.json.</summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string ApplicationId { get; init; } = "zonefall-house-app";
    public string BannerUnitId { get; init; } = "house-banner";
    public string InterstitialUnitId { get; init; } = "house-interstitial";
    public string RewardedUnitId { get; init; } = "house-rewarded";
    public AdFillMode Fill { get; init; } = AdFillMode.Always;

    /// <summary>Chance of a fill when <see cref="Fill"/> is a rate.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds of real time from a load request to its answer.</summary>
    public float LoadDelay { get; init; } = 1f;
    public double RewardAmount { get; init; } = 10;
    public string RewardType { get; init; } = "coins";

    /// <summary>Length in seconds of the rewarded film.</summary>
    public float FilmSeconds { get; init; } = 5f;

    /// <summary>Seconds after which an interstitial closes by itself; 0 keeps it until its close button is pressed.</summary>
    public float InterstitialAutoClose { get; init; }

    /// <summary>
    /// One shared instance serves as the fallback throughout, which works because its properties
    /// are init-only.
    /// </summary>
    public static AdSettings Default { get; } = new();

    /// <summary>Reads a settings file; a missing file gives the defaults, a bad key is logged and keeps its default.</summary>
    public static AdSettings Load(string path, EngineLog log)
    {
        if (!File.Exists(path)) return Default;
        // The file can vanish or be locked after the existence check, so read failures are caught
        // here; Parse handles malformed JSON itself.
        try { return Parse(File.ReadAllText(path), path, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot be read ({e.Message}); the built-in advert settings are used");
            return Default;
        }
    }

    /// <summary>Parses settings JSON; <paramref name="source"/> names it in messages.</summary>
    public static AdSettings Parse(string json, string source, EngineLog log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON ({e.Message}); the built-in advert settings are used");
            return Default;
        }
        // The document must stay open while its elements are read; the strings taken from it are
        // copies and outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so an array or a bare number has to
            // be turned away first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{source}: expected an object of settings; the built-in advert settings are used");
                return Default;
            }
            var d = Default;
            // One key sets two properties, so both start at their defaults and ReadFill replaces
            // them only when the value is valid.
            var fill = d.Fill;
            double rate = d.FillRate;
            if (root.TryGetProperty("fill", out var f)) ReadFill(f, source, log, ref fill, ref rate);
            foreach (var p in root.EnumerateObject())
                if (!Known.Contains(p.Name)) log.Warning($"{source}: unknown advert setting \"{p.Name}\" is ignored");
            return new AdSettings
            {
                ApplicationId = Text(root, "applicationId", d.ApplicationId, source, log),
                BannerUnitId = Text(root, "bannerUnitId", d.BannerUnitId, source, log),
                InterstitialUnitId = Text(root, "interstitialUnitId", d.InterstitialUnitId, source, log),
                RewardedUnitId = Text(root, "rewardedUnitId", d.RewardedUnitId, source, log),
                Fill = fill,
                FillRate = rate,
                LoadDelay = (float)Number(root, "loadDelay", d.LoadDelay, 0, 3600, source, log),
                RewardAmount = Number(root, "rewardAmount", d.RewardAmount, 0, 1e9, source, log),
                RewardType = Text(root, "rewardType", d.RewardType, source, log),
                FilmSeconds = (float)Number(root, "filmSeconds", d.FilmSeconds, 0, 3600, source, log),
                InterstitialAutoClose = (float)Number(root, "interstitialAutoClose", d.InterstitialAutoClose, 0, 3600, source, log),
            };
        }
    }

    /// <summary>
    /// Names match by exact case, as in TryGetProperty, so "Fill" is warned about and has no
    /// effect. A key newly read in Parse must be added here too, or it is reported as ignored
    /// although it is used.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "applicationId", "bannerUnitId", "interstitialUnitId", "rewardedUnitId", "fill", "loadDelay",
        "rewardAmount", "rewardType", "filmSeconds", "interstitialAutoClose",
    };

    /// <summary>
    /// A value of 0.25 gives Rate with 0.25, while 1.5, "Always" or null is logged and leaves both
    /// ref arguments as they were.
    /// </summary>
    private static void ReadFill(JsonElement e, string source, EngineLog log, ref AdFillMode mode, ref double rate)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "always") { mode = AdFillMode.Always; return; }
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "never") { mode = AdFillMode.Never; return; }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double r) && r is >= 0 and <= 1)
        {
            mode = AdFillMode.Rate;
            rate = r;
            return;
        }
        log.Error($"{source}: \"fill\" must be \"always\", \"never\" or a rate from 0 to 1, not {e.GetRawText()}; it stays {Describe(mode, rate)}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so a rate of 0.5 is logged the same under any
    /// regional setting.
    /// </summary>
    private static string Describe(AdFillMode mode, double rate) =>
        mode == AdFillMode.Rate ? rate.ToString(CultureInfo.InvariantCulture) : mode.ToString().ToLowerInvariant();

    /// <summary>
    /// An absent key falls back silently; a wrong type, null or blank text is logged first.
    /// Accepted text is not trimmed.
    /// </summary>
    private static string Text(JsonElement root, string key, string fallback, string source, EngineLog log)
    {
        if (!root.TryGetProperty(key, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())) return e.GetString()!;
        log.Error($"{source}: \"{key}\" must be a non-empty text, not {e.GetRawText()}; \"{fallback}\" is used");
        return fallback;
    }

    /// <summary>
    /// Both bounds are inclusive, and a value outside them is not clamped: a filmSeconds of 4000
    /// gives the fallback of 5, not 3600. A quoted number such as "5" is rejected as well.
    /// </summary>
    private static double Number(JsonElement root, string key, double fallback, double min, double max, string source, EngineLog log)
    {
        if (!root.TryGetProperty(key, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && v >= min && v <= max) return v;
        log.Error($"{source}: \"{key}\" must be a number from {min} to {max}, not {e.GetRawText()}; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
        return fallback;
    }
}
