namespace Zonefall.Game.Match;

/// <summary>Base of a component type with one object per scene, reached through a lazily found <see cref="Instance"/>.</summary>
/// <remarks>
/// Destroying a T, or quitting, shuts the accessor down for the rest of the run, so teardown cannot breed a new
/// kept object. Callers must cope with null from then on.
/// </remarks>
public class Singleton<T> : Behaviour where T : Component, new()
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    /// <summary>The one T: found in the loaded scenes, else made on a kept object; null once shut down.</summary>
    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (m_Instance == null)
                {
                    m_Instance = FindObjectOfType<T>();
                    if (m_Instance == null)
                    {
                        var go = new GameObject(typeof(T).FullName + " (Singleton)");
                        m_Instance = go.AddComponent<T>();
                        DontDestroyOnLoad(go);
                    }
                }
                return m_Instance;
            }
        }
    }

    /// <summary>Runs when the T's object is destroyed, also when its scene is unloaded; the accessor shuts for good.</summary>
    protected override void OnDestroy() => m_ShuttingDown = true;

    /// <summary>Runs when the program quits; the accessor shuts for good.</summary>
    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    /// <summary>Forgets the instance and the shut-down state (a fresh run, for tests).</summary>
    internal static void ResetForTests()
    {
        m_ShuttingDown = false;
        m_Instance = null;
    }
}
