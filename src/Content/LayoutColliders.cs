namespace Zonefall.Content;

/// <summary>Adds a box collider to its object for every box of a <see cref="ColliderLayout"/> (walls, floors, steps).</summary>
public sealed class LayoutColliders : Behaviour
{
    public ColliderLayout? Layout;

    private bool _built;

    /// <summary>Runs when the object first exists in a shown hierarchy: adds the colliders once (copies keep theirs).</summary>
    protected override void Awake() => Build();

    /// <summary>Runs before the first frame: adds them now if the layout was set after the component was added.</summary>
    protected override void Start()
    {
        Build();
        if (Layout is null) World.Log.Warning($"LayoutColliders on {GameObject.Path} has no layout");
    }

    private void Build()
    {
        if (_built || Layout is null) return;
        _built = true;
        var boxes = Layout.Boxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            var c = GameObject.AddComponent<BoxCollider>();
            c.Center = boxes[i].Center;
            c.Size = boxes[i].Size;
        }
    }
}
