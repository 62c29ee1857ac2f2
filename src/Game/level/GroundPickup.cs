using Zonefall.Game.Player;

namespace Zonefall.Game.Level;

/// <summary>A supply lying on the ground, listed in the pick-up list while the player is near and taken from it.</summary>
public abstract class GroundPickup : Behaviour
{
    /// <summary>Distance from the player below which the pickup is listed, above which it leaves the list.</summary>
    public const float ListDistance = 2f;

    public AudioClip? grabSound;
    public GameObject? PickViewRoot;
    public GameObject? ButtomSample;
    public Texture2D? icon;

    internal GameObject? button;
    internal GameObject? ItemView;
    internal Transform? player;
    internal bool ground;
    internal bool show;

    private Action? _onClick;
    private bool _warnedLookup;
    private bool _taken;

    /// <summary>True while this pickup's button is in the list.</summary>
    public bool Listed => show;

    /// <summary>True once the pickup has come to rest on a surface.</summary>
    public bool Grounded => ground;

    /// <summary>This pickup's button in the list, while listed.</summary>
    public GameObject? ListButton => button;

    /// <summary>Runs when the pickup is created, before any Start: keeps the click delegate its buttons call.</summary>
    protected override void Awake() => _onClick = OnClick;

    /// <summary>Runs once before the first frame, when the scene's objects all exist: finds the player and the list.</summary>
    protected override void Start() => Create();

    /// <summary>Height above the hit surface at which the pickup rests.</summary>
    protected virtual float RestHeight => 0f;

    /// <summary>Whether the player is found before the list is checked (an aid kit finds it only once the list is there).</summary>
    protected virtual bool FindsPlayerFirst => true;

    /// <summary>The list's content object, parent of all buttons.</summary>
    protected virtual GameObject? FindContent(GameObject root) => PickupList.ContentOfScrollView(root);

    /// <summary>Hands the pickup's contents to the player.</summary>
    protected abstract void GiveContents();

    private void Create()
    {
        if (FindsPlayerFirst) FindPlayer();
        if (PickViewRoot == null || ButtomSample == null) return;
        ItemView = FindContent(PickViewRoot!);
        // layer 2 is skipped by default ray queries, so the ground probe never meets the pickup itself
        GameObject.Layer = 2;
        if (!FindsPlayerFirst) FindPlayer();
    }

    private void FindPlayer() => player = GameObject.Find("Player")?.Transform;

    /// <summary>Runs every frame: finds a missing list, settles onto the ground, and lists or unlists by distance.</summary>
    protected override void Update()
    {
        if (PickViewRoot == null || ButtomSample == null)
        {
            PickupList.LookUp(ref PickViewRoot, ref ButtomSample, ref _warnedLookup);
            Create();
            return;
        }

        if (!ground) Settle();

        if (player == null) return;
        float d = Vector3.Distance(Transform.Position, player.Position);
        if (d < ListDistance && !show)
        {
            if (ItemView == null) return;
            button = PickupList.AddEntry(ButtomSample!, ItemView!, icon, _onClick!);
            PickViewRoot.SetActive(true);
            show = true;
        }
        else if (d > ListDistance && show)
        {
            Delete();
            show = false;
        }
    }

    private void Settle()
    {
        var origin = Transform.Position + Vector3.UnitY;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 10f))
        {
            Transform.Position = hit.Point + new Vector3(0, RestHeight, 0);
            ground = true;
        }
        else Transform.Position -= new Vector3(0, 0.05f, 0);
    }

    /// <summary>Removes this pickup's button; the list hides when it held no other.</summary>
    public void Delete() => PickupList.RemoveEntry(button, ItemView, PickViewRoot);

    /// <summary>Takes the pickup: contents to the player, the grab sound, its button out of the list, the pickup gone.</summary>
    public void OnClick()
    {
        // a second tap before the end of the frame would hand the contents over twice
        if (_taken) return;
        _taken = true;
        GiveContents();
        if (grabSound is not null) AudioSource.PlayClipAtPoint(grabSound, Transform.Position, 1f);
        Delete();
        Destroy(GameObject);
    }

    /// <summary>The player's health component, or null.</summary>
    protected PlayerHealthManager? PlayerHealth() => player == null ? null : player.GameObject.GetComponentInChildren<PlayerHealthManager>();

    /// <summary>The player's outfit, or null.</summary>
    protected ClothManager? PlayerCloth() => player == null ? null : player.GameObject.GetComponentInChildren<ClothManager>();
}
