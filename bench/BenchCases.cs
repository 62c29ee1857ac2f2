using System.Reflection;

namespace Zonefall.Bench;

/// <summary>Marks a static, parameterless method as a named benchmark case.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchCaseAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Every named benchmark case; each one prints its figures as "name value" lines.</summary>
public static class BenchCases
{
    public static readonly Dictionary<string, Action> All = Discover();

    private static Dictionary<string, Action> Discover()
    {
        var found = new Dictionary<string, Action>(StringComparer.Ordinal);
        foreach (var type in typeof(BenchCases).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<BenchCaseAttribute>() is { } attr)
                    found[attr.Name] = m.CreateDelegate<Action>();
        return found;
    }
}
