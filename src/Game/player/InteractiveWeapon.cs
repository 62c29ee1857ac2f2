using Zonefall.Game.Level;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Player;

/// <summary>A gun: lies in the level and offers itself in the pick-up list, rides the player's hands or holster, and keeps its magazine and spare bullets.</summary>
/// <remarks>Lying, its body is free and a trigger sphere marks where it can be taken; held or holstered, its body is kinematic and its collider off.</remarks>
public class InteractiveWeapon : Behaviour
{
    public const string PickViewPath = PickupList.RootPath;
    /// <summary>Radius of the pick-up sphere around a lying gun.</summary>
    public const float PickRadius = 2f;

    public string label = "";
    public AudioClip? shotSound;
    public AudioClip? reloadSound;
    public AudioClip? pickSound;
    public AudioClip? dropSound;
    public Texture2D? sprite;
    public float shotRateFactor = 1f;
    public Vector3 rightHandPosition;
    public Vector3 relativeRotation;
    public float bulletDamage = 10f;
    public float recoilAngle;
    public WeaponType type;
    public WeaponMode mode;
    public BulletType bulletType;
    public int burstSize;
    public int mag;
    public int totalBullets;
    internal int fullMag;
    internal int maxBullets;
    internal GameObject? player;
    internal GameObject? gameController;
    internal ShootBehaviour? playerInventory;
    internal SphereCollider? interactiveRadius;
    internal BoxCollider? col;
    internal Rigidbody? rbody;
    internal WeaponUIManager? weaponHud;
    internal bool pickable;
    public GameObject? PickViewRoot;
    public GameObject? ButtomSample;
    internal GameObject? button;
    internal GameObject? ItemView;
    public Texture2D? icon;
    public float showDist = 2f;
    internal bool show;

    private Action? _onClick;
    private bool _warnedLookup;

    public int FullMag => fullMag;
    public int MaxBullets => maxBullets;
    public bool Listed => show;
    public GameObject? ListButton => button;

    /// <summary>Runs when the gun is created, before any Start: keeps the click delegate for its list button.</summary>
    protected override void Awake() => _onClick = OnClick;

    /// <summary>Runs once before the first frame, when every scene object exists: the creation step.</summary>
    protected override void Start() => Setup();

    private void Setup()
    {
        if (PickViewRoot == null || ButtomSample == null) return;
        ItemView = PickupList.ContentOfScrollView(PickViewRoot!) ?? PickupList.ContentByName(PickViewRoot!);

        GameObject.Name = label;
        int ignore = LayerMask.NameToLayer("Ignore Raycast");
        if (ignore < 0) ignore = 2;
        GameObject.Layer = ignore;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.Layer = ignore;

        player = GameObject.Find("Player");
        playerInventory = player?.GetComponentInChildren<ShootBehaviour>(true);
        gameController = GameObject.FindWithTag("GameController");

        var hud = GameObject.Find("ScreenHUD");
        if (hud is null) Log.Error("No ScreenHUD canvas found. Create ScreenHUD inside the GameController");
        weaponHud = hud?.GetComponentInChildren<WeaponUIManager>(true);

        col = GetComponentInChildren<BoxCollider>(true);
        AddPickSphere();
        // a second creation step (the list was found late) must not stack bodies
        rbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();

        if (type == WeaponType.NONE)
        {
            Log.Warning("Set correct weapon slot ( 1 - small/ 2- big)");
            type = WeaponType.SHORT;
        }
        if (Transform.Find("muzzle") is null)
            Log.Error(GameObject.Name + " muzzle is not present. Create a game object named 'muzzle' as a child of this game object");

        fullMag = mag;
        maxBullets = totalBullets;
    }

    private void AddPickSphere()
    {
        if (interactiveRadius != null) return;
        interactiveRadius = GameObject.AddComponent<SphereCollider>();
        interactiveRadius.IsTrigger = true;
        interactiveRadius.Radius = PickRadius;
        if (col != null) interactiveRadius.Center = Transform.InverseTransformPoint(col.Transform.TransformPoint(col.Center));
    }

    /// <summary>Runs each frame: lists the gun while the player stands within <see cref="showDist"/> of it lying in the level, and unlists it past that.</summary>
    protected override void Update()
    {
        if (PickViewRoot == null || ButtomSample == null)
        {
            PickupList.LookUp(ref PickViewRoot, ref ButtomSample, ref _warnedLookup);
            Setup();
            return;
        }
        if (player == null) return;
        float d = Vector3.Distance(Transform.Position, player.Transform.Position);
        if (d < showDist && !show && rbody != null && !rbody.IsKinematic)
        {
            pickable = playerInventory != null && playerInventory.IsActiveAndEnabled;
            AddButton();
            PickViewRoot.SetActive(true);
            show = true;
        }
        else if (d > showDist && show)
        {
            Delete();
            show = false;
            pickable = false;
        }
    }

    private void AddButton()
    {
        if (ItemView == null) return;
        button = PickupList.AddEntry(ButtomSample!, ItemView!, icon, _onClick!);
    }

    /// <summary>Takes the gun's button out of the list; the list hides when at most one shown button is left in it.</summary>
    public void Delete() => PickupList.RemoveEntry(button, ItemView, PickViewRoot);

    /// <summary>The gun's list button was tapped: the gun goes into the player's hands.</summary>
    public void OnClick()
    {
        // listed while the player could take it; a death since then switched the shooting off
        if (!pickable || playerInventory == null || !playerInventory.IsActiveAndEnabled) return;
        if (rbody != null) rbody.IsKinematic = true;
        if (col != null) col.Enabled = false;
        playerInventory?.AddWeapon(this);
        if (interactiveRadius != null) Destroy(interactiveRadius);
        interactiveRadius = null;
        Toggle(true);
        pickable = false;
        Delete();
        // unlisted now; otherwise a gun thrown back at the player's feet could not be listed again until walked away from
        show = false;
    }

    /// <summary>The gun comes into the hands (true) or leaves them (false).</summary>
    public void Toggle(bool active)
    {
        if (active && pickSound is not null) AudioSource.PlayClipAtPoint(pickSound, Transform.Position, 0.5f);
        weaponHud?.Toggle(active);
        UpdateHud();
    }

    /// <summary>Throws the gun back into the level, 1 unit above where it was, free to fall.</summary>
    public void Drop()
    {
        GameObject.SetActive(true);
        Transform.Position += MathX.Up;
        if (rbody != null) rbody.IsKinematic = false;
        Transform.SetParent(null);
        AddPickSphere();
        if (col != null) col.Enabled = true;
        weaponHud?.Toggle(false);
    }

    /// <summary>Runs when the gun's collider starts touching another: a gun landing near the player is heard.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (player == null || dropSound is null) return;
        if (collision.Transform.GameObject == player || collision.GameObject == player) return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) <= 5f)
            AudioSource.PlayClipAtPoint(dropSound, Transform.Position, 0.5f);
    }

    /// <summary>Fills the magazine from the spare bullets; false when it is full or nothing is spare.</summary>
    public bool StartReload()
    {
        int missing = fullMag - mag;
        if (missing == 0 || totalBullets == 0) return false;
        if (totalBullets < missing)
        {
            mag += totalBullets;
            totalBullets = 0;
        }
        else
        {
            mag = fullMag;
            totalBullets -= missing;
        }
        return true;
    }

    /// <summary>The reload animation ended: the panel shows the new counts.</summary>
    public void EndReload() => UpdateHud();

    /// <summary>Spends one bullet of the magazine; false when it is empty.</summary>
    public bool Shoot()
    {
        if (mag <= 0) return false;
        mag -= 1;
        UpdateHud();
        return true;
    }

    public int getMag() => mag;

    public int getBullet() => totalBullets;

    public void setBullet(int i) => totalBullets = i;

    public void ResetBullets()
    {
        mag = fullMag;
        totalBullets = maxBullets;
    }

    /// <summary>The weapon panel shows this gun's picture and counts.</summary>
    public void UpdateHud() => weaponHud?.UpdateWeaponHUD(sprite, mag, fullMag, totalBullets);
}
