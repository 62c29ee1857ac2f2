using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>The objects of one file by path; a prefab's scope sits inside the scope of the scene that places it.</summary>
internal sealed class ObjectScope(ObjectScope? outer, bool belowRoot)
{
    private readonly List<(string Name, GameObject Go)> _roots = new();

    public void Add(string name, GameObject go) => _roots.Add((name, go));

    /// <summary>Path from one of the file's roots; inside a prefab also a path below its root. Hidden objects count.</summary>
    public GameObject? Find(string path)
    {
        string p = path.TrimStart('/');
        int slash = p.IndexOf('/');
        string head = slash < 0 ? p : p[..slash];
        foreach (var (name, go) in _roots)
        {
            if (name != head || go.IsDestroyed) continue;
            if (slash < 0) return go;
            if (go.Transform.Find(p[(slash + 1)..]) is { } t) return t.GameObject;
        }
        if (belowRoot)
            foreach (var (_, go) in _roots)
                if (!go.IsDestroyed && go.Transform.Find(p) is { } t) return t.GameObject;
        return outer?.Find(path);
    }
}
