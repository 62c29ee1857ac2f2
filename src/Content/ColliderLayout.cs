using System.Numerics;

namespace Zonefall.Content;

/// <summary>The solid boxes of a model in its own frame, for the colliders of walls, floors, stairs and crates.</summary>
public sealed class ColliderLayout
{
    private readonly (Vector3 Center, Vector3 Size)[] _boxes;

    public ColliderLayout(string name, IEnumerable<(Vector3 Center, Vector3 Size)> boxes)
    {
        Name = name;
        _boxes = boxes.ToArray();
    }

    public string Name { get; }
    public IReadOnlyList<(Vector3 Center, Vector3 Size)> Boxes => _boxes;

    public override string ToString() => $"{Name} ({_boxes.Length} boxes)";
}
