namespace Zonefall.Game.Match;

/// <summary>Base of a component type with one object per scene, reached through a lazily found <see cref="Instance"/>.</summary>
/// <remarks>
/// Destroying a T, or quitting, shuts the accessor down for the rest of the run, so teardown cannot breed a new
/// kept object. Callers must cope with null from then on. Instance and shut-down state are kept per world.
/// </remarks>
public class Singleton<T> : Behaviour where T : Component, new()
{
    private sealed class State
    {
        public bool ShuttingDown;
        public T? Instance;
    }

    private static readonly WorldLocal<State> m_State = new(() => new State());

    /// <summary>The one T: found in the loaded scenes, else made on a kept object; null once shut down.</summary>
    public static T? Instance
    {
        get
        {
            if (World.Current is not { } world) return null;
            var state = m_State.Get(world);
            if (state.ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            if (state.Instance == null)
            {
                state.Instance = FindObjectOfType<T>();
                if (state.Instance == null)
                {
                    var go = new GameObject(typeof(T).FullName + " (Singleton)");
                    state.Instance = go.AddComponent<T>();
                    DontDestroyOnLoad(go);
                }
            }
            return state.Instance;
        }
    }

    /// <summary>Runs when the T's object is destroyed, also when its scene is unloaded; the accessor shuts for good.</summary>
    protected override void OnDestroy() => m_State.Get(World).ShuttingDown = true;

    /// <summary>Runs when the program quits; the accessor shuts for good.</summary>
    protected override void OnApplicationQuit() => m_State.Get(World).ShuttingDown = true;
}
