/*
 * Builds the small scene shared by the pickup tests and gives them the handles to drive it. The
 * constructor creates the world first and then the ground, the player and the HUD hierarchy inside
 * it; a test places the player with PlayerAt, adds pickups with Pickup and lets time pass with
 * Steps. Nothing moves between steps, so a test decides exactly which frame it looks at. The rig
 * owns its world and disposes it, so it belongs in a using declaration.
 */
using Zonefall.Game.Level;
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Pickups;

/// <summary>Flat ground at height 0, a player with health and outfit, and the hidden pick-up list of the HUD.</summary>
internal sealed class PickupRig : IDisposable
{
    /// <summary>
    /// Seconds per step: 60 steps are 1.2 seconds.
    /// </summary>
    public const float Frame = 0.02f;

    public readonly World World;
    public readonly GameObject Player;
    public readonly PlayerHealthManager Health;
    public readonly ClothManager Cloth;
    public readonly GameObject List;
    public readonly GameObject Content;
    public readonly GameObject Sample;
    public readonly Texture2D Icon = new("icon", 2, 2);

    public PickupRig(bool withList = true)
    {
        World = GameWorld.Create();
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top face at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        Player = new GameObject("Player") { Tag = "Player" };
        Player.AddComponent<AudioSource>().PlayOnAwake = false;
        Cloth = Player.AddComponent<ClothManager>();
        // Three helmets and three bags make ItemID 0 to 2 valid; the names count from 1, so index
        // 1 is "Helmet 2".
        for (int i = 0; i < 3; i++)
        {
            Cloth.HatsHelmet.Add(Piece("Helmet " + (i + 1)));
            Cloth.Bags.Add(Piece("Bag " + (i + 1)));
        }
        Health = Player.AddComponent<PlayerHealthManager>();

        // These names and their nesting form the path by which an unwired pickup finds the list,
        // so they must match the level's hierarchy.
        var rig = new GameObject("TCR-FPP-Rig");
        var canvas = Child(rig, "TCR-Canvas");
        canvas.AddComponent<Canvas>();
        List = Child(canvas, "PickUP-Items-List");
        List.AddComponent<RectTransform>();
        var scroll = List.AddComponent<ScrollRect>();
        var viewport = Child(List, "Viewport");
        scroll.Viewport = viewport.AddComponent<RectTransform>();
        Content = Child(viewport, "Content");
        scroll.Content = Content.AddComponent<RectTransform>();
        Sample = Child(Content, "ButtonSample");
        Sample.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Sample.AddComponent<RectTransform>();
        Sample.AddComponent<Image>();
        Sample.AddComponent<Button>();
        Sample.SetActive(false);
        List.SetActive(false);
        // The hierarchy is still built but switched off at its root, which keeps the search from
        // finding it while the fields stay usable.
        if (!withList) rig.SetActive(false);
    }

    /// <summary>
    /// Pieces start hidden, so one found active in a test was put on by the pickup.
    /// </summary>
    private GameObject Piece(string name)
    {
        var o = Child(Player, name);
        o.SetActive(false);
        return o;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>A pickup lying at a point, wired to the list unless told to find it.</summary>
    public T Pickup<T>(Vector3 at, bool wired = true, string? name = null) where T : GroundPickup, new()
    {
        // The pickup is assembled as a template and placed last, so its icon, sound and list are
        // set before it joins the scene.
        var o = World.CreateTemplate(name ?? typeof(T).Name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.3f);
        var p = o.AddComponent<T>();
        p.icon = Icon;
        // The clip's name is the key by which tests look up its starts in the audio recorder.
        p.grabSound = new AudioClip("grab", new float[64]);
        if (wired)
        {
            p.PickViewRoot = List;
            p.ButtomSample = Sample;
        }
        World.Place(o);
        return p;
    }

    /// <summary>Shown buttons in the list's content, the hidden template left out.</summary>
    public int ShownButtons()
    {
        int n = 0;
        for (int i = 0; i < Content.Transform.ChildCount; i++)
        {
            var c = Content.Transform.GetChild(i).GameObject;
            // A button waiting for destruction is left out even if it is still a child. Only the
            // button's own active flag counts, so a hidden panel does not lower the number.
            if (c.ActiveSelf && !c.IsDestroying && c.GetComponent<Button>() is not null) n++;
        }
        return n;
    }

    /// <summary>
    /// Moves the player at once, without walking, and keeps it at ground height.
    /// </summary>
    public void PlayerAt(float x, float z = 0f) => Player.Transform.Position = new Vector3(x, 0, z);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}
