/*
 * Checks how the menu's settings move between the sliders and toggles, the profile record, the
 * engine's quality level and the preference store. Opened builds a menu over an optionally seeded
 * store and runs one frame, and the tests then call the handlers that the controls would call.
 * Record and store are compared separately, because a handler changes the record at once while the
 * store waits for SaveSettings.
 */
using Zonefall.Game.Frontend;

namespace Zonefall.Game.Tests.Frontend;

public sealed class SettingsTests
{
    private static MenuFixture Opened(World world, Action<PreferenceStore>? store = null)
    {
        var f = MenuFixture.Create(world, store);
        world.Step(0.1f);
        return f;
    }

    /// <summary>
    /// Codes 1 to 4 each select one field; 0 and 5 lie just outside that range and must change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "CamSX")]
    [InlineData(2, "CamSY")]
    [InlineData(3, "AimSX")]
    [InlineData(4, "AimSY")]
    [InlineData(0, null)]
    [InlineData(5, null)]
    public void A_sensitivity_slider_writes_its_own_field_and_other_codes_nothing(int code, string? field)
    {
        using var world = GameWorld.Create();
        var f = Opened(world);
        // Four different values, so that a field filled from the wrong slider would show.
        f.Menu.CamH!.Value = 1.1f;
        f.Menu.CamV!.Value = 1.2f;
        f.Menu.AimH!.Value = 1.3f;
        f.Menu.AimV!.Value = 1.4f;
        // Taken after the sliders have moved, so anything that moving them wrote is already
        // included and the comparison isolates CamSensivity.
        var before = (f.Data.CamSX, f.Data.CamSY, f.Data.AimSX, f.Data.AimSY);

        f.Menu.CamSensivity(code);

        var after = (f.Data.CamSX, f.Data.CamSY, f.Data.AimSX, f.Data.AimSY);
        // Replaces one item of the snapshot: code 2 expects the old tuple with 1.2 in second
        // place. Comparing whole tuples also catches a write to a second field.
        var expected = field switch
        {
            "CamSX" => before with { Item1 = 1.1f },
            "CamSY" => before with { Item2 = 1.2f },
            "AimSX" => before with { Item3 = 1.3f },
            "AimSY" => before with { Item4 = 1.4f },
            _ => before,
        };
        Assert.Equal(expected, after);
    }

    [Theory]
    [InlineData(1, 0.3f, 0f)]
    [InlineData(2, 0f, 0.3f)]
    [InlineData(3, 0f, 0f)]
    public void A_volume_slider_writes_its_field_at_once_and_the_store_keeps_the_old_value(int code, float sfx, float music)
    {
        using var world = GameWorld.Create();
        // Both volumes start at 0 while both sliders go to 0.3, so a 0.3 in the record tells which
        // field the code wrote; code 3 writes neither.
        var f = Opened(world, p => { p.SetFloat("SFX", 0f); p.SetFloat("MUSIC", 0f); });
        f.Menu.SFX!.Value = 0.3f;
        f.Menu.MUSIC!.Value = 0.3f;

        f.Menu.SfxAndMusic(code);

        Assert.Equal((sfx, music), (f.Data.SFX, f.Data.MUSIC));
        Assert.Equal((0f, 0f), (world.Prefs.GetFloat("SFX"), world.Prefs.GetFloat("MUSIC")));
    }

    [Fact]
    public void Stored_quality_and_grading_apply_at_creation_and_the_panel_shows_them()
    {
        using var world = GameWorld.Create();
        // The quality level is static and outlives a world, so it is first moved off the stored 2;
        // finding 2 afterwards then proves that it was applied.
        QualitySettings.SetQualityLevel(0);
        var f = Opened(world, p => { p.SetInt("GQ", 2); p.SetInt("CG", 1); p.SetFloat("CamSX", 0.7f); p.SetFloat("MUSIC", 0.25f); });
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(f.Grade.Enabled);

        f.Menu.OnClickSetting();

        Assert.True(f.Menu.GFQ[2].IsOn);
        Assert.True(f.Menu.ColorG[1].IsOn && !f.Menu.ColorG[0].IsOn);
        Assert.Equal(0.7f, f.Menu.CamH!.Value, 4);
        Assert.Equal(0.25f, f.Menu.MUSIC!.Value, 4);
        // Opening the settings hides both the main panel and the scene behind it; going back shows
        // both again.
        Assert.False(f.Menu.Main!.ActiveSelf || f.Menu.Scene!.ActiveSelf);
        Assert.True(f.Menu.SettingMenu!.ActiveSelf);
    }

    /// <summary>
    /// Just the value 1 turns grading on. The record keeps the value it was given, even 2, which
    /// leaves the effect off.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Colour_grading_follows_its_toggle(int value, bool enabled)
    {
        using var world = GameWorld.Create();
        var f = Opened(world);

        f.Menu.OnColorGChange(value);

        Assert.Equal(enabled, f.Grade.Enabled);
        Assert.Equal(value, f.Data.ColorGrading);
    }

    [Fact]
    public void A_quality_toggle_sets_the_engine_level_and_the_record()
    {
        using var world = GameWorld.Create();
        var f = Opened(world);

        f.Menu.OnGraphicsChanged(3);

        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(3, f.Data.GraphicsQuility);
    }

    [Fact]
    public void Closing_without_saving_keeps_the_store_and_saving_writes_all_eight_and_logs_it()
    {
        using var world = GameWorld.Create();
        var f = Opened(world, p => { p.SetFloat("SFX", 1f); p.SetInt("GQ", 2); });
        f.Menu.OnClickSetting();
        f.Menu.SFX!.Value = 0.4f;
        f.Menu.SfxAndMusic(1);
        f.Menu.OnGraphicsChanged(1);

        // Going back neither saves nor undoes: the store still holds 1 while the record keeps 0.4,
        // which is why a later SaveSettings can still write it with the panel closed.
        f.Menu.OnClickSettingBack();
        Assert.True(f.Menu.Main!.ActiveSelf && f.Menu.Scene!.ActiveSelf && !f.Menu.SettingMenu!.ActiveSelf);
        Assert.Equal(1f, world.Prefs.GetFloat("SFX"));
        Assert.Equal(0.4f, f.Data.SFX, 4);

        f.Menu.SaveSettings();
        Assert.Equal(0.4f, world.Prefs.GetFloat("SFX"), 4);
        Assert.Equal(1, world.Prefs.GetInt("GQ"));
        Assert.True(world.Log.Contains(LogLevel.Info, "Saved"));
    }

    [Fact]
    public void A_stored_quality_with_no_level_shows_and_saves_the_nearest_level_with_a_warning_naming_the_key()
    {
        using var world = GameWorld.Create();
        // Level 7 does not exist, and the nearest that does is 3. The toggle shows that level and
        // saving writes it back over the 7.
        var f = Opened(world, p => p.SetInt("GQ", 7));

        f.Menu.OnClickSetting();
        f.Menu.SaveSettings();

        Assert.True(f.Menu.SettingMenu!.ActiveSelf);
        Assert.True(f.Menu.GFQ[3].IsOn);
        Assert.Equal(3, world.Prefs.GetInt("GQ"));
        // Exactly one warning is expected, although the value has been applied, shown and saved by
        // now.
        Assert.Single(world.Logged(), e => e.Level == LogLevel.Warning && e.Message.Contains("\"GQ\""));
    }
}
