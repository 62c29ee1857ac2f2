/*
 * Finds by reflection which hooks a component type overrides and keeps the answer per type as a
 * set of flags. Lifecycle tests these flags to skip hooks a component lacks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zonefall.Engine;

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
internal static class LifecycleTable
{
    [Flags]
    internal enum Hook
    {
        /// <summary>
        /// Each member's name must match its Component method exactly, since Scan looks methods up
        /// by it.
        /// </summary>
        None = 0,
        Awake = 1 << 0, OnEnable = 1 << 1, Start = 1 << 2, FixedUpdate = 1 << 3, Update = 1 << 4,
        LateUpdate = 1 << 5, OnAnimatorIK = 1 << 6, OnOverlay = 1 << 7,
        OnTriggerEnter = 1 << 8, OnTriggerStay = 1 << 9, OnTriggerExit = 1 << 10,
        OnCollisionEnter = 1 << 11, OnCollisionExit = 1 << 12,
        OnDisable = 1 << 13, OnDestroy = 1 << 14, OnApplicationQuit = 1 << 15, OnCloned = 1 << 16,
    }

    internal sealed class Entry(Hook hooks)
    {
        public readonly Hook Hooks = hooks;
        public bool Has(Hook h) => (Hooks & h) != 0;
    }

    private static readonly ConcurrentDictionary<Type, Entry> Cache = new();

    public static Entry For(Type type) => Cache.GetOrAdd(type, static t => new Entry(Scan(t)));

    private static Hook Scan(Type type)
    {
        Hook found = Hook.None;
        foreach (Hook h in Enum.GetValues<Hook>())
        {
            if (h == Hook.None) continue;
            MethodInfo? m = type.GetMethod(h.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // The method must trace back to a virtual on Component yet be declared in a subclass.
            // A same-named method that only hides it has a different base definition and doesn't
            // count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                found |= h;
        }
        return found;
    }
}
