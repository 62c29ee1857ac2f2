using System.Globalization;

namespace Zonefall.Game.Profile;

/// <summary>Every number the profile reads from the store, with its sane range: the one place where loaded values are checked.</summary>
/// <remarks>
/// A value outside its range becomes the nearest sane one, a non-finite float the first-run value, each with one
/// warning naming the key; the sane value replaces the stored one in memory, so the next commit writes it. A new
/// stored setting adds its row here.
/// </remarks>
public static class StoredValues
{
    private const double Whole = int.MaxValue;

    public static readonly StoredValue[] Table =
    [
        new("Head", false, 0, 0, Whole),
        new("Jacket", false, 0, 0, Whole),
        new("Shoes", false, 0, 0, Whole),
        new("Pant", false, 0, 0, Whole),
        new("hat", false, 0, 0, Whole),
        new("Coin", false, 0, 0, Whole),
        // the player sees rank + 1, and a level-up adds one: both stay far from the integer limit
        new("Rank", false, 0, 0, 999_999),
        new("GQ", false, 2, 0, 3, () => QualitySettings.Names.Count - 1),
        new("CG", false, 1, 0, 1),
        // sensitivities multiply the look input; ten times the slider's top is already absurd
        new("CamSX", true, 0.6f, 0, 15),
        new("CamSY", true, 0.6f, 0, 15),
        new("AimSX", true, 0.5f, 0, 15),
        new("AimSY", true, 0.5f, 0, 15),
        new("SFX", true, 1f, 0, 1),
        new("MUSIC", true, 1f, 0, 1),
        // kept beside the settings above: 1 inverts the vertical look
        new("InvertLook", false, 0, 0, 1),
        // -1 easy, 0 normal, 1 hard: a profile that never chose reads 0 and meets the bots as tuned
        new("BotDifficulty", false, 0, -1, 1),
        // 0 the minimap keeps north up, 1 it turns with the view
        new("MinimapRotate", false, 0, 0, 1),
        // display: 0 in each leaves the game as it stands without the setting (the scene's view, a window, no wait,
        // full resolution, no frame cap, no counter)
        new("FieldOfView", true, 0, 0, 120),
        new("Borderless", false, 0, 0, 1),
        new("VSync", false, 0, 0, 1),
        new("RenderScale", false, 0, 0, 100),
        new("FrameCap", false, 0, 0, 3),
        new("ShowFps", false, 0, 0, 1),
    ];

    public static StoredValue Find(string key)
    {
        foreach (var row in Table)
            if (row.Key == key) return row;
        throw new ArgumentException($"\"{key}\" has no row in the table of stored values", nameof(key));
    }

    /// <summary>The integer under a key made sane; a missing key (or one of a type that does not convert) reads 0.</summary>
    public static int ReadInt(string key)
    {
        if (!PlayerPrefs.TryGetInt(key, out int stored)) return 0;
        int sane = SaneInt(Find(key), stored);
        if (sane != stored)
        {
            Warn(key, Describe(stored), Describe(sane));
            PlayerPrefs.SetInt(key, sane);
        }
        return sane;
    }

    /// <summary>The float under a key made sane; a missing key (or one of a type that does not convert) reads 0.</summary>
    public static float ReadFloat(string key)
    {
        if (!PlayerPrefs.TryGetFloat(key, out float stored)) return 0f;
        float sane = SaneFloat(Find(key), stored);
        if (BitConverter.SingleToInt32Bits(sane) != BitConverter.SingleToInt32Bits(stored))
        {
            Warn(key, Describe(stored), Describe(sane));
            PlayerPrefs.SetFloat(key, sane);
        }
        return sane;
    }

    /// <summary>The stored integer when present and sane, else the first-run value: the first-run step keeps what is valid.</summary>
    public static int FirstRunInt(string key)
    {
        var row = Find(key);
        return PlayerPrefs.TryGetInt(key, out int stored) && SaneInt(row, stored) == stored ? stored : (int)row.FirstRun;
    }

    /// <summary>The stored float when present and sane, else the first-run value.</summary>
    public static float FirstRunFloat(string key)
    {
        var row = Find(key);
        return PlayerPrefs.TryGetFloat(key, out float stored) && SaneFloat(row, stored) == stored ? stored : row.FirstRun;
    }

    public static int SaneInt(StoredValue row, int value) => (int)Math.Clamp(value, row.Min, row.UpperBound);

    public static float SaneFloat(StoredValue row, float value) =>
        float.IsFinite(value) ? (float)Math.Clamp(value, row.Min, row.UpperBound) : row.FirstRun;

    private static void Warn(string key, string stored, string sane) =>
        Log.Warning($"Profile: \"{key}\" holds {stored}, which makes no sense; using {sane}");

    private static string Describe(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Describe(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
