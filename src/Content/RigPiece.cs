namespace Zonefall.Content;

/// <summary>Puts a <see cref="RigModel"/> on the bones of the rig above it: one renderer per part, riding its bone.</summary>
/// <remarks>
/// The part renderers live under the bones so the animation moves them for free; they follow this object's
/// visibility, so showing or hiding the piece object (as the wardrobe does) shows or hides the whole piece.
/// The rig is the nearest object above with an <see cref="Animator"/>, else the top of the hierarchy.
/// </remarks>
public sealed class RigPiece : Behaviour
{
    public RigModel? Model;

    /// <summary>Null draws the vertex colours, lit.</summary>
    public Material? Material;

    /// <summary>Asks for the ground shadow under the character (set it on one piece per character).</summary>
    public bool CastShadow;

    private GameObject?[] _parts = [];
    private bool _built;

    /// <summary>The part objects made so far (empty until the piece was first shown).</summary>
    public IReadOnlyList<GameObject?> Parts => _parts;

    /// <summary>Runs when the piece first exists in a shown hierarchy: makes the part renderers under the bones.</summary>
    protected override void Awake() => Build();

    /// <summary>Runs before the piece's first frame: builds now if the model was set after it was added.</summary>
    protected override void Start()
    {
        Build();
        if (Model is null) World.Log.Warning($"RigPiece on {GameObject.Path} has no model");
        Show(IsActiveAndEnabled);
    }

    /// <summary>Runs when the piece is shown: its parts show.</summary>
    protected override void OnEnable()
    {
        Build();
        Show(true);
    }

    private void Build()
    {
        if (_built || Model is null) return;
        _built = true;
        var animator = GetComponentInParent<Animator>();
        var root = animator?.Transform ?? Transform.Root;
        var avatar = animator?.Avatar ?? animator?.Controller?.Avatar ?? Avatar.Default;
        var parts = Model.Parts;
        _parts = new GameObject?[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var bone = avatar.Resolve(root, parts[i].Bone);
            if (bone is null) { World.Log.Warning($"RigPiece on {GameObject.Path}: the rig has no bone {parts[i].Bone} for {Model.Name}"); continue; }
            var go = new GameObject($"{GameObject.Name} ({parts[i].Bone})") { Layer = GameObject.Layer };
            go.SetActive(false);
            go.Transform.SetParent(bone, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = parts[i].Mesh;
            r.Material = Material;
            r.CastShadow = CastShadow && i == 0;
            _parts[i] = go;
        }
    }

    /// <summary>Runs when the piece is hidden or switched off: its parts hide.</summary>
    protected override void OnDisable() => Show(false);

    /// <summary>Runs when the piece is destroyed: its parts go with it.</summary>
    protected override void OnDestroy()
    {
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } p) Destroy(p);
    }

    private void Show(bool on)
    {
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } p && p.ActiveSelf != on) p.SetActive(on);
    }
}
