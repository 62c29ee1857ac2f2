using System.Collections.Concurrent;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>Component classes by simple name, from the assemblies the host registered with a world.</summary>
/// <remarks>
/// The engine's own components are always known; a host registers the assemblies of its game, packages and content
/// before loading scenes. Thread-safe: background scene reads look types up off the main loop.
/// </remarks>
public sealed class ComponentTypes
{
    // the component classes of an assembly never change, so every world shares one scan of each
    private static readonly ConcurrentDictionary<Assembly, Type[]> Scanned = new();

    private readonly object _gate = new();
    private readonly List<Assembly> _assemblies = new();
    private Dictionary<string, List<Type>>? _byName;

    public ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes the component classes of an assembly known by their simple names; registering twice is harmless.</summary>
    public void Register(Assembly assembly)
    {
        lock (_gate)
        {
            if (_assemblies.Contains(assembly)) return;
            _assemblies.Add(assembly);
            _byName = null;
        }
    }

    /// <summary>Registers the assembly that holds <typeparamref name="T"/>.</summary>
    public void RegisterAssemblyOf<T>() => Register(typeof(T).Assembly);

    /// <summary>The component class with this simple name; null with a reason when there is none or more than one.</summary>
    public Type? Find(string name, out string? error)
    {
        Dictionary<string, List<Type>> table;
        lock (_gate) table = _byName ??= Build();
        error = null;
        if (!table.TryGetValue(name, out var types))
        {
            error = $"unknown component type \"{name}\"";
            return null;
        }
        if (types.Count > 1)
        {
            var names = new List<string>(types.Count);
            foreach (var t in types) names.Add(t.FullName ?? t.Name);
            error = $"component type \"{name}\" is ambiguous: {string.Join(", ", names)}";
            return null;
        }
        return types[0];
    }

    private Dictionary<string, List<Type>> Build()
    {
        var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in _assemblies)
            foreach (var t in Scanned.GetOrAdd(asm, ComponentsOf))
            {
                if (!table.TryGetValue(t.Name, out var list)) table[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        return table;
    }

    private static Type[] ComponentsOf(Assembly asm)
    {
        Type?[] all;
        try { all = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types; }
        var found = new List<Type>();
        foreach (var t in all)
            if (t is not null && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform))
                found.Add(t);
        return found.ToArray();
    }
}
