using System.Collections.Concurrent;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>A public field or property a scene file may set.</summary>
internal sealed class SettableMember
{
    public SettableMember(string name, Type type, Func<object, object?> get, Action<object, object?>? set)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
    }

    public string Name { get; }
    public Type Type { get; }
    public Func<object, object?> Get { get; }

    /// <summary>Null for a read-only event property, whose existing event takes the bindings.</summary>
    public Action<object, object?>? Set { get; }
}
