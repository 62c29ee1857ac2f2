/*
 * Builds a lobby in code for the menu tests, so that they need no scene file. Create fills the
 * preference store first, then adds the profile, the camera and the character, and assembles the
 * menu under an inactive root that is switched on last, when its references are set. The menu is
 * not given its profile, camera or character, so it has to find them in the world. The returned
 * object holds the parts a test acts on or checks, and Entry adds single wardrobe items to a
 * panel.
 */
using Zonefall.Game.Ads;
using Zonefall.Game.Frontend;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Packages.ImageEffects;

namespace Zonefall.Game.Tests.Frontend;

/// <summary>A small lobby built in code: profile, camera with its grade, character with short piece lists, wardrobe panels and a message panel.</summary>
internal sealed class MenuFixture
{
    public required MainMenu Menu { get; init; }
    public required ClothManager Cloth { get; init; }
    public required Transform Camera { get; init; }
    public required ColorCorrectionCurves Grade { get; init; }
    /// <summary>
    /// Always set, but without the message option it is a bare object with no children, so
    /// MessageText and WatchShown throw then.
    /// </summary>
    public required GameObject Message { get; init; }

    /// <summary>
    /// Create does not assign the menu's profile, so read this only once the menu has found it; the
    /// tests step the world first.
    /// </summary>
    public SavePlayerData Data => Menu.playerData!;
    public string MessageText => Message.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content;
    public bool WatchShown => Message.Transform.Find("WatchVideo")!.GameObject.ActiveSelf;

    /// <summary>Builds the lobby; <paramref name="store"/> fills the preference store first, as an earlier run would have.</summary>
    public static MenuFixture Create(World world, Action<PreferenceStore>? store = null, int pieces = 6, bool withMessage = true)
    {
        // Written before the callback runs, so a test can still overrule it.
        world.Prefs.SetInt("InitValues", 1);
        store?.Invoke(world.Prefs);
        // Added after the store is filled, so that the profile finds the caller's values when it
        // loads.
        new GameObject("PlayerData").AddComponent<SavePlayerData>();

        // Nothing hands this camera to the menu, so the tag is what marks it as the main one.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var grade = cam.AddComponent<ColorCorrectionCurves>();

        var lobby = new GameObject("PlayerMenu");
        var cloth = lobby.AddComponent<ClothManager>();
        GameObject Part(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(lobby.Transform);
            return go;
        }
        cloth.M_Head = Part("M_Head");
        cloth.M_Body = Part("M_Body");
        cloth.M_Lags = Part("M_Lags");
        cloth.M_Foot = Part("M_Foot");
        // There are nine heads and nine hats whatever the piece count is; only jackets, pants and
        // shoes follow that parameter.
        for (int i = 0; i < 9; i++) cloth.Head.Add(Part("Head " + (i + 1)));
        for (int i = 0; i < pieces; i++)
        {
            cloth.Jackets.Add(Part("Jacket " + (i + 1)));
            cloth.Pants.Add(Part("Pants " + (i + 1)));
            cloth.Shoes.Add(Part("Shoes " + (i + 1)));
        }
        for (int i = 0; i < 9; i++) cloth.HatsHelmet.Add(Part("Hat " + (i + 1)));

        var root = new GameObject("Menu");
        // While the root is inactive the menu and the ad component do not start, which leaves time
        // to assign what they use.
        root.SetActive(false);
        var menu = root.AddComponent<MainMenu>();
        var ads = new GameObject("Ads");
        ads.Transform.SetParent(root.Transform);
        ads.AddComponent<adManager>().loadBanner = true;
        GameObject Panel(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            return go;
        }
        menu.Main = Panel("Main");
        menu.SettingMenu = Panel("SettingMenu");
        // Settings start closed, while the wardrobe panels below stay active, so a test can see
        // the menu switch them off.
        menu.SettingMenu.SetActive(false);
        menu.Scene = new GameObject("Scene");
        menu.FacePanel = Panel("FacePanel");
        menu.JacketPanel = Panel("JacketPanel");
        menu.PantPanel = Panel("PantPanel");
        menu.HairPanel = Panel("HairPanel");
        menu.HatPanel = Panel("HatPanel");
        menu.ShoesPanel = Panel("ShoesPanel");
        menu.CamP1 = new GameObject("CamP1").Transform;
        menu.CamP1.Position = new Vector3(0, 1, -5);
        menu.CamP2 = new GameObject("CamP2").Transform;
        menu.CamP2.Position = new Vector3(2, 1, -3);
        // The camera starts on the first anchor, so a glide covers the full way between the two,
        // about 2.83 units.
        cam.Transform.Position = menu.CamP1.Position;
        menu.CoinText = Panel("Coins").AddComponent<Text>();
        menu.LevelText = Panel("Level").AddComponent<Text>();
        menu.RankIcon = Panel("Badge").AddComponent<Image>();
        // Ten sprites give badge indexes 0 to 9. Tests compare them by reference, so one pixel
        // each is enough.
        for (int i = 0; i < 10; i++) menu.LevelSprite.Add(new Texture2D("badge " + (i + 1), 1, 1));
        Slider Slide(string name)
        {
            var s = Panel(name).AddComponent<Slider>();
            s.MinValue = 0;
            s.MaxValue = 2;
            return s;
        }
        menu.CamH = Slide("CamH");
        menu.CamV = Slide("CamV");
        menu.AimH = Slide("AimH");
        menu.AimV = Slide("AimV");
        menu.SFX = Slide("SFX");
        menu.MUSIC = Slide("MUSIC");
        menu.LoadingBar = Slide("LoadingBar");
        var quality = Panel("Quality").AddComponent<ToggleGroup>();
        for (int i = 0; i < 4; i++)
        {
            var t = Panel("Q" + i).AddComponent<Toggle>();
            // The shared group keeps one quality toggle on at a time, so choosing one clears the
            // choice before it.
            t.Group = quality;
            menu.GFQ.Add(t);
        }
        var grading = Panel("Grading").AddComponent<ToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            var t = Panel("CG" + i).AddComponent<Toggle>();
            t.Group = grading;
            menu.ColorG.Add(t);
        }
        // Made in both cases because the fixture requires a message object. Without the option it
        // stays outside the menu, whose own reference remains null.
        GameObject message = new("RewerdMsg");
        if (withMessage)
        {
            message.Transform.SetParent(root.Transform);
            var text = new GameObject("Text");
            text.Transform.SetParent(message.Transform);
            text.AddComponent<Text>();
            var watch = new GameObject("WatchVideo");
            watch.Transform.SetParent(message.Transform);
            watch.AddComponent<Button>();
            // Starts hidden, so finding it active later shows that the menu opened it.
            message.SetActive(false);
            menu.RewerdMsg = message;
        }
        // Switching the root on starts the menu, so it must come after all the assignments above.
        root.SetActive(true);
        return new MenuFixture { Menu = menu, Cloth = cloth, Camera = cam.Transform, Grade = grade, Message = message };
    }

    /// <summary>A wardrobe entry with its toggle under a panel.</summary>
    public static ItemID Entry(GameObject panel, int id, int unlockLevel)
    {
        var go = new GameObject("Entry " + id);
        go.Transform.SetParent(panel.Transform);
        // The toggle goes on before the entry component, so it is already there if the entry looks
        // for it on its own object.
        var toggle = go.AddComponent<Toggle>();
        var entry = go.AddComponent<ItemID>();
        entry.ID = id;
        entry.unlockLevel = unlockLevel;
        _ = toggle;
        return entry;
    }

    /// <summary>
    /// Reads the object's own switch only; it stays true under an inactive parent.
    /// </summary>
    public static bool Shown(GameObject go) => go.ActiveSelf;
}
