/*
 * Decides which members a scene file can set on a type and supplies reflection-based accessors for
 * them. Find looks a name up, case-sensitively, in a per-type dictionary that Scan fills on first
 * request, and gives null for an unknown name. The cache is concurrent because parsing may run on
 * any thread.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>Public fields and public settable properties of a type, found once per type.</summary>
internal static class SettableMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> Cache = new();

    public static SettableMember? Find(Type type, string name) => Cache.GetOrAdd(type, Scan).GetValueOrDefault(name);

    private static Dictionary<string, SettableMember> Scan(Type type)
    {
        var found = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        // most derived first, so a member hidden with "new" resolves to the derived one
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Members declared on these two bases are left out, but a subclass that redeclares one
            // makes it settable.
            bool engineBase = t == typeof(EngineObject) || t == typeof(Component);
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (engineBase || found.ContainsKey(f.Name)) continue;
                if (f.IsInitOnly && !IsEvent(f.FieldType)) continue;
                var field = f;
                found[f.Name] = new SettableMember(f.Name, f.FieldType, field.GetValue, f.IsInitOnly ? null : field.SetValue);
            }
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (engineBase || found.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                bool canSet = p.SetMethod is { IsPublic: true };
                // Without a public setter only an event passes, with a null Set; an int with a
                // private setter is dropped.
                if (!canSet && !IsEvent(p.PropertyType)) continue;
                var prop = p;
                found[p.Name] = new SettableMember(p.Name, p.PropertyType, prop.GetValue, canSet ? prop.SetValue : null);
            }
        }
        return found;
    }

    /// <summary>
    /// Matches the exact type or a form such as GameEvent&lt;int&gt;; a class derived from either
    /// does not count.
    /// </summary>
    public static bool IsEvent(Type t) => t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>));
}
