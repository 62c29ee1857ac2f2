/*
 * Forwards static calls to the preference store of the current world, looked up anew on each call,
 * so no store is kept across a change of world. Without a world or a store, the lookup throws
 * InvalidOperationException.
 */
namespace Zonefall.Engine.Storage;

/// <summary>The preference store of the world that is running now.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => World.Current?.Prefs ?? throw new InvalidOperationException("no world is running");

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static bool TryGetInt(string key, out int value) => S.TryGetInt(key, out value);
    public static bool TryGetFloat(string key, out float value) => S.TryGetFloat(key, out value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
    /// <summary>
    /// The group stays tied to the store it was opened on, even if the current world changes.
    /// </summary>
    public static PreferenceStore.CommitGroup Group() => S.Group();
}
