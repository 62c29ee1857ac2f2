namespace Zonefall.Game.Player;

/// <summary>Hides a character's own renderers (body, outfit, held gun) while a camera sits inside its collider or one of those pieces, and shows them again once it is out.</summary>
/// <remarks>A piece dropped while hidden is shown again. Renderers are flagged, not disabled, so whatever else turns them on and off is not fought.</remarks>
public sealed class OwnBodyHider
{
    /// <summary>How far outside the collider's box the camera still counts as inside: about the camera's near plane.</summary>
    public const float Margin = 0.2f;

    /// <summary>How far past the collider's box arms and a held gun can reach; a camera farther out needs no look at the pieces.</summary>
    public const float Reach = 1.5f;

    // room for a dressed character with its guns (the player has more than 16 pieces), so hiding grows no list
    private readonly List<MeshRenderer> _hidden = new(64);
    private readonly List<MeshRenderer> _found = new(64);
    private Transform? _owner;
    private Collider? _body;

    /// <summary>True while the owner's renderers are hidden.</summary>
    public bool IsHiding { get; private set; }

    /// <summary>Hides or shows the owner's renderers by where the camera is now.</summary>
    public void Update(Transform owner, Vector3 cameraPosition)
    {
        if (!ReferenceEquals(owner, _owner))
        {
            Show();
            _owner = owner;
            _body = null;
        }
        if (_body is null || _body.IsDestroyed) _body = owner.GetComponent<Collider>();
        // the usual frame: the camera is well clear of the body, so the pieces are not gathered at all
        if (_body is not null && _body.Enabled && _body.Bounds.Extents != Vector3.Zero && !Near(_body.Bounds, cameraPosition, Reach))
        {
            if (IsHiding) Show();
            return;
        }
        // gathered each frame into the kept list: an outfit piece or gun put on or taken off is seen at once
        owner.GameObject.GetComponentsInChildren(_found);
        if (Inside(cameraPosition)) Hide();
        else Show();
        _found.Clear();
    }

    /// <summary>Shows whatever was hidden; for a camera that stops following.</summary>
    public void Show()
    {
        for (int i = 0; i < _hidden.Count; i++) _hidden[i].Hidden = false;
        _hidden.Clear();
        IsHiding = false;
    }

    private void Hide()
    {
        // what left the character since last frame (a dropped gun) is shown again
        for (int i = 0; i < _hidden.Count; i++)
            if (!Found(_hidden[i])) _hidden[i].Hidden = false;
        _hidden.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            _found[i].Hidden = true;
            _hidden.Add(_found[i]);
        }
        IsHiding = true;
    }

    // by reference: the list's own lookup makes its comparer on first use, in the middle of a fight
    private bool Found(MeshRenderer r)
    {
        for (int i = 0; i < _found.Count; i++) if (ReferenceEquals(_found[i], r)) return true;
        return false;
    }

    // the collider, and the arms and gun that reach out past it
    private bool Inside(Vector3 p)
    {
        if (_body is not null && _body.Enabled && Near(_body.Bounds, p, Margin)) return true;
        for (int i = 0; i < _found.Count; i++)
            if (_found[i].Mesh is not null && Near(_found[i].WorldBounds, p, Margin)) return true;
        return false;
    }

    private static bool Near(Bounds b, Vector3 p, float margin)
    {
        if (b.Extents == Vector3.Zero || !FiniteScan.IsFinite(b.Center) || !FiniteScan.IsFinite(b.Extents)) return false;
        b.Extents += new Vector3(margin);
        return b.Contains(p);
    }
}
