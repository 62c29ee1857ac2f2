using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>Component classes by simple name across every loaded assembly that builds on the engine.</summary>
/// <remarks>Thread-safe: background scene reads look types up off the main loop.</remarks>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static bool _watching;

    /// <summary>The component class with this simple name; null with a reason when there is none or more than one.</summary>
    public static Type? Find(string name, out string? error)
    {
        Dictionary<string, List<Type>> table;
        lock (Gate) table = _byName ??= Scan();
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

    private static Dictionary<string, List<Type>> Scan()
    {
        if (!_watching)
        {
            // an assembly loaded later may bring new components: scan again on the next look-up
            AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) _byName = null; };
            _watching = true;
        }
        LoadGameAssemblies();
        var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !References(asm, engine)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
                if (!table.TryGetValue(t.Name, out var list)) table[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }
        return table;
    }

    // assemblies load lazily; walk the program's references so game components are known before first use
    private static void LoadGameAssemblies()
    {
        var engineName = typeof(Component).Assembly.GetName().Name;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        if (Assembly.GetEntryAssembly() is { } entry) pending.Push(entry);
        // the compiler drops references nothing names, so also look at the program's own assemblies beside it
        try
        {
            foreach (var dll in Directory.EnumerateFiles(AppContext.BaseDirectory, "Zonefall*.dll"))
            {
                try { pending.Push(Assembly.Load(AssemblyName.GetAssemblyName(dll))); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        while (pending.Count > 0)
        {
            var asm = pending.Pop();
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (r.Name is null || !seen.Add(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try
                {
                    var loaded = Assembly.Load(r);
                    if (r.Name == engineName || References(loaded, typeof(Component).Assembly)) pending.Push(loaded);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    private static bool References(Assembly asm, Assembly engine)
    {
        string? name = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies()) if (r.Name == name) return true;
        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, t => t is not null)!; }
    }
}
