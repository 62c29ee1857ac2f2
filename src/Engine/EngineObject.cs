namespace Zonefall.Engine;

/// <summary>Base of scene objects and components: once destroyed it compares equal to null.</summary>
/// <remarks>Use <c>== null</c> (or the bool conversion), not <c>is null</c>, to see destroyed objects as missing.</remarks>
public abstract class EngineObject
{
    /// <summary>True from the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of the frame removes it.</summary>
    public bool IsDestroying { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and is not destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    private static World W => World.Current ?? throw new InvalidOperationException("no world is running");

    /// <summary>Destroys at the end of this frame, or after a delay in seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f) => W.Destroy(target, delay);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null)
        => W.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null) where T : Component
        => W.Instantiate(original, position, rotation, parent);

    public static void DontDestroyOnLoad(GameObject go) => W.DontDestroyOnLoad(go);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => W.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => W.FindObjectsOfType<T>(includeInactive);
}
