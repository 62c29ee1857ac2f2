/*
 * Exercises the lobby menu against the small scene that MenuFixture builds: profile display,
 * wardrobe previews, camera glide, banner and missing parts. Most tests create a world, build the
 * fixture with stored preferences and step once so that the menu has taken up its profile, then
 * call the menu's handlers directly as its controls would. Outfit numbers run through all of it:
 * they count from 1, with 0 for no piece, so piece n sits at index n - 1 of its list. Tapped
 * pieces change the menu's working values and the character, but not the preference store.
 */
using Zonefall.Game.Frontend;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    [Theory]
    [InlineData(0, 0, "1", 0)]
    [InlineData(4, 55, "5", 4)]
    [InlineData(9, 3, "10", 9)]
    [InlineData(12, 7, "13", 9)] // ranks past the last badge keep the last one
    public void The_lobby_shows_level_coins_and_badge_from_the_stored_profile(int rank, int coins, string level, int badge)
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world, p => { p.SetInt("Rank", rank); p.SetInt("Coin", coins); });
        world.Step(0.1f);

        // Ranks are stored from 0 and shown from 1, so rank 4 reads as level 5.
        Assert.Equal(level, f.Menu.LevelText!.Content);
        Assert.Equal(coins.ToString(), f.Menu.CoinText!.Content);
        // The badge index is the rank held to the ten sprites of the fixture: rank 12 prints 13
        // but keeps sprite 9.
        Assert.Same(f.Menu.LevelSprite[badge], f.Menu.RankIcon!.Sprite);
    }

    [Fact]
    public void A_rank_below_zero_shows_the_first_badge()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world);
        world.Step(0.1f);
        f.Data.rank = -3;   // the store refuses such a rank; the badge must not rely on that

        f.Menu.UpdateLevelAndScore();

        // Only the badge index is held at 0. The text is still rank plus one, so -3 prints as -2.
        Assert.Equal("-2", f.Menu.LevelText!.Content);
        Assert.Same(f.Menu.LevelSprite[0], f.Menu.RankIcon!.Sprite);
    }

    [Fact]
    public void A_fresh_profile_dresses_the_lobby_character_in_bare_body_parts()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world);
        world.Step(0.1f);

        Assert.All(f.Cloth.Jackets.Concat(f.Cloth.Pants).Concat(f.Cloth.Shoes).Concat(f.Cloth.HatsHelmet), p => Assert.False(p.ActiveSelf));
        // With 0 stored for a category no piece covers the body, so the bare part has to be on or
        // the character would have a gap there.
        Assert.True(f.Cloth.M_Body!.ActiveSelf && f.Cloth.M_Lags!.ActiveSelf && f.Cloth.M_Foot!.ActiveSelf);
        Assert.Equal((0, 0, 0, 0, 0), (f.Menu.HEAD, f.Menu.JACKET, f.Menu.PANT, f.Menu.SHOES, f.Menu.HAT));
    }

    [Fact]
    public void A_stored_outfit_dresses_the_character_and_becomes_the_working_selection()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world, p => { p.SetInt("Head", 3); p.SetInt("Jacket", 2); p.SetInt("Pant", 6); p.SetInt("Shoes", 1); p.SetInt("hat", 5); });
        world.Step(0.1f);

        // Stored jacket 2 is the second piece, at index 1, and wearing it hides the bare body.
        Assert.True(f.Cloth.Jackets[1].ActiveSelf);
        Assert.False(f.Cloth.M_Body!.ActiveSelf);
        Assert.True(f.Cloth.Pants[5].ActiveSelf);
        Assert.True(f.Cloth.Shoes[0].ActiveSelf);
        Assert.True(f.Cloth.HatsHelmet[4].ActiveSelf);
        Assert.Equal((3, 2, 6, 1, 5), (f.Menu.HEAD, f.Menu.JACKET, f.Menu.PANT, f.Menu.SHOES, f.Menu.HAT));
    }

    [Fact]
    public void The_camera_glides_to_the_wardrobe_anchor_in_five_seconds_and_back_from_wherever_it_is()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world);
        world.Step(0.1f);
        var p1 = f.Menu.CamP1!.Position;
        var p2 = f.Menu.CamP2!.Position;
        var rotation = f.Camera.Rotation;

        // The argument picks the movement: 1 glides to CamP2, 2 glides back to CamP1 and 0 stops
        // the camera where it is.
        f.Menu.OnClickChangeSkin(1);
        world.Frames(12);
        var halfway = f.Camera.Position;
        // The margin of 0.05 at both ends makes sure the camera is really between the anchors when
        // it is turned back.
        Assert.InRange(Vector3.Distance(halfway, p1), 0.05f, Vector3.Distance(p1, p2) - 0.05f);

        f.Menu.OnClickChangeSkin(2);
        // Turning back restarts the glide's factor at 0. If it kept its progress, the camera would
        // jump on the next frame.
        Assert.Equal(0f, f.Menu.CamInp);
        world.Step(0.1f);
        Assert.Equal(halfway, f.Camera.Position); // factor 0 on the first frame: it turns back from where it is
        world.Frames(52);
        Assert.True(Vector3.Distance(p1, f.Camera.Position) < 1e-4f);
        Assert.Equal(rotation, f.Camera.Rotation);

        f.Menu.OnClickChangeSkin(1);
        world.Frames(5);
        var stopped = f.Camera.Position;
        f.Menu.OnClickChangeSkin(0);
        world.Frames(10);
        Assert.Equal(stopped, f.Camera.Position);
    }

    [Fact]
    public void Opening_the_wardrobe_shows_only_the_hat_panel()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world);
        world.Step(0.1f);

        f.Menu.OnClickChangeSkin(1);

        Assert.True(f.Menu.HatPanel!.ActiveSelf);
        // The fixture leaves these panels active, so finding them off shows that the menu closed
        // them.
        Assert.False(f.Menu.FacePanel!.ActiveSelf || f.Menu.JacketPanel!.ActiveSelf || f.Menu.PantPanel!.ActiveSelf
                     || f.Menu.HairPanel!.ActiveSelf || f.Menu.ShoesPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("jacket", 0)]
    [InlineData("jacket", 4)]
    [InlineData("pant", 40)] // past the list: every piece hidden, bare legs shown
    [InlineData("shoes", 2)]
    [InlineData("hat", 7)]
    [InlineData("head", 3)]
    public void A_tapped_piece_is_previewed_with_the_invitation_and_not_stored(string category, int value)
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world);
        world.Step(0.1f);

        (Action<int> tap, Func<int> working, List<GameObject> pieces, GameObject? bare) = category switch
        {
            "jacket" => ((Action<int>)f.Menu.onChangeJacket, (Func<int>)(() => f.Menu.JACKET), f.Cloth.Jackets, f.Cloth.M_Body),
            "pant" => (f.Menu.onChangePant, () => f.Menu.PANT, f.Cloth.Pants, f.Cloth.M_Lags),
            "shoes" => (f.Menu.onChangeSoes, () => f.Menu.SHOES, f.Cloth.Shoes, f.Cloth.M_Foot),
            "hat" => (f.Menu.onChangeHairOrHat, () => f.Menu.HAT, f.Cloth.HatsHelmet, null),
            _ => (f.Menu.onChangeHead, () => f.Menu.HEAD, f.Cloth.Head, null),
        };
        // The heads are noted before the tap, because a head choice changes the working value and
        // leaves the head objects as they were.
        var headsBefore = f.Cloth.Head.Select(h => h.ActiveSelf).ToArray();

        tap(value);

        Assert.Equal(value, working());
        Assert.Equal("Watch Video to Unlock Skin", f.MessageText);
        Assert.True(f.Message.ActiveSelf && f.WatchShown);
        if (category == "head") Assert.Equal(headsBefore, f.Cloth.Head.Select(h => h.ActiveSelf).ToArray());
        else
        {
            // Piece n is at index n - 1: jacket 4 shows index 3 alone, while 0 and 40 match no
            // index and hide the whole list.
            for (int i = 0; i < pieces.Count; i++) Assert.Equal(i == value - 1, pieces[i].ActiveSelf);
            // The bare part shows exactly when no piece is worn: for 0, and for 40 with six
            // pieces. Hats have no bare part to check.
            if (bare is not null) Assert.Equal(value < 1 || value > pieces.Count, bare.ActiveSelf);
        }
        // Any stored preview other than 0 would make this sum differ from 0, whichever key it went
        // to.
        Assert.Equal(0, world.Prefs.GetInt("Jacket") + world.Prefs.GetInt("Pant") + world.Prefs.GetInt("Shoes") + world.Prefs.GetInt("hat") + world.Prefs.GetInt("Head"));
    }

    [Fact]
    public void Without_a_message_panel_a_tap_only_previews()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world, withMessage: false);
        world.Step(0.1f);

        f.Menu.onChangeJacket(3);

        Assert.Equal(3, f.Menu.JACKET);
        Assert.True(f.Cloth.Jackets[2].ActiveSelf);
        // Errors whose text starts with "Handle" are let through; any other error means the
        // missing panel was not tolerated.
        Assert.DoesNotContain(world.Logged(), e => e.Level == LogLevel.Error && !e.Message.StartsWith("Handle"));
    }

    [Fact]
    public void A_character_call_that_fails_is_dropped_and_the_working_value_kept()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world);
        world.Step(0.1f);
        f.Cloth.Jackets = null!; // a list the scene left unset: the preview throws inside the character
        // Proves that the call really throws, as the menu would otherwise have no failure to drop
        // and the test would pass for nothing.
        Assert.Throws<NullReferenceException>(() => f.Cloth.SetJackets(1));

        f.Menu.onChangeJacket(2);

        Assert.Equal(2, f.Menu.JACKET);
        Assert.Equal("Watch Video to Unlock Skin", f.MessageText);
        Assert.True(f.Message.ActiveSelf);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("play")]
    public void The_settings_and_play_controls_take_the_banner_off_the_screen(string control)
    {
        using var world = GameWorld.Create();
        // The network has to be there before the menu, whose ad component asks for a banner. It
        // fills every request after 0.1 seconds, so the banner is up within the frames below.
        var network = AdNetwork.Install(world, new AdSettings { Fill = AdFillMode.Always, LoadDelay = 0.1f });
        var f = MenuFixture.Create(world);
        world.Frames(5);
        // Single also fails if the menu asked for more than one banner, in which case hiding one
        // would leave another on the screen.
        var banner = Assert.Single(network.Banners);
        Assert.True(banner.IsVisible);

        if (control == "settings") f.Menu.OnClickSetting();
        else f.Menu.StartGame();

        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void A_menu_without_its_profile_object_logs_it_and_every_control_still_answers()
    {
        using var world = GameWorld.Create();
        // The menu is added bare, so its panels, sliders, texts and character are unset along with
        // the profile.
        var menu = new GameObject("Menu").AddComponent<MainMenu>();
        world.Step(0.1f);

        menu.onChangeJacket(2);
        menu.OnJacket();
        menu.OnClickSetting();
        menu.CamSensivity(1);
        menu.SaveSettings();
        menu.HandleUserEarnedReward(null, new Zonefall.Packages.Ads.Reward("coins", 10));
        world.Frames(3);

        // The tap is remembered even though there is no character to dress.
        Assert.Equal(2, menu.JACKET);
        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Error && e.Message.Contains("no SavePlayerData"));
        // A handler that throws fails the test directly; this catches exceptions from the frames,
        // which would show up in the log instead.
        Assert.DoesNotContain(world.Logged(), e => e.Message.Contains("Exception"));
    }
}
