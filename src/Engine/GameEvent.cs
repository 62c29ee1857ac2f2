/*
 * Runs two kinds of handler when an event fires: persistent calls kept as data, then delegates
 * registered in code. An instantiated copy takes over the persistent calls with their object
 * references remapped, but begins with no code listeners. The typed variant works the same way and
 * hands its value to both kinds.
 */
using System.Reflection;

namespace Zonefall.Engine;

/// <summary>An event with scene-bound calls and code listeners (a button's click, a zone's phase change).</summary>
public class GameEvent : ICloneableForInstantiate
{
    private List<Action> _listeners = new();
    public List<PersistentCall> PersistentCalls { get; private set; } = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + PersistentCalls.Count;

    public void Invoke()
    {
        var log = World.Current?.Log;
        for (int i = 0; i < PersistentCalls.Count; i++) PersistentCalls[i].Invoke<object?>(null, false, log);
        // Indexing with a fresh Count lets a listener add or remove listeners mid-call, where
        // foreach would throw; one added here runs in this same pass. Each call has its own catch,
        // so one failure doesn't stop the rest.
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { log?.Error($"Event listener failed: {e.Message}"); }
        }
    }

    object ICloneableForInstantiate.CloneFor(Func<EngineObject, EngineObject> remap)
    {
        // The shallow copy shares both lists with the source, so each must be replaced or later
        // changes would reach both events.
        var copy = (GameEvent)MemberwiseClone();
        copy._listeners = new List<Action>();
        copy.PersistentCalls = PersistentCalls.ConvertAll(p => p.Remapped(remap));
        return copy;
    }
}

/// <summary>An event that passes one value (a slider's new value, a toggle's state).</summary>
public class GameEvent<T> : ICloneableForInstantiate
{
    private List<Action<T>> _listeners = new();
    public List<PersistentCall> PersistentCalls { get; private set; } = new();

    /// <summary>
    /// Adding the same delegate twice makes it run twice, and RemoveListener takes out one entry
    /// per call.
    /// </summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + PersistentCalls.Count;

    public void Invoke(T value)
    {
        var log = World.Current?.Log;
        for (int i = 0; i < PersistentCalls.Count; i++) PersistentCalls[i].Invoke(value, true, log);
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { log?.Error($"Event listener failed: {e.Message}"); }
        }
    }

    object ICloneableForInstantiate.CloneFor(Func<EngineObject, EngineObject> remap)
    {
        var copy = (GameEvent<T>)MemberwiseClone();
        copy._listeners = new List<Action<T>>();
        copy.PersistentCalls = PersistentCalls.ConvertAll(p => p.Remapped(remap));
        return copy;
    }
}
