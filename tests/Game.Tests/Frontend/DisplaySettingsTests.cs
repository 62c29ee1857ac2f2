/*
 * Checks that the stored display choices reach the engine and that the controls of the display
 * page write them back. DisplaySettings.Apply is run on a fresh profile component, and the outcome
 * is read from the world's rendering and time settings. The page tests build their controls in
 * code, with the Slider helper for the sliders, then step the world so that the components can
 * react before anything is checked. Each test creates its own world and disposes of it, so no
 * setting carries over between tests.
 */
using Zonefall.Game.Frontend;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Tests.Frontend;

public sealed class DisplaySettingsTests
{
    [Theory]
    // borderless, vsync, resolution %, cap index -> scale, frame rate
    [InlineData(0, 0, 0, 0, 1f, 0)]       // a profile that never chose: a window, no wait, full resolution, no cap
    [InlineData(1, 1, 50, 1, 0.5f, 60)]
    [InlineData(0, 1, 75, 2, 0.75f, 144)]
    [InlineData(1, 0, 100, 3, 1f, 300)]
    [InlineData(0, 0, 20, 9, 0.5f, 0)]    // below the slider's range and a cap with no toggle
    public void The_stored_display_settings_take_effect(int borderless, int vsync, int percent, int cap, float scale, int fps)
    {
        using var world = GameWorld.Create();
        var data = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        (data.Borderless, data.VSync, data.RenderScale, data.FrameCap) = (borderless, vsync, percent, cap);

        DisplaySettings.Apply(data, world);

        Assert.Equal((borderless == 1, vsync == 1), (world.Rendering.Display.Borderless, world.Rendering.Display.VSync));
        // The percentage becomes a fraction: 75 gives 0.75, an unset 0 gives 1 and 20 is raised to
        // 0.5. Four decimals are compared because the division is done in floats.
        Assert.Equal(scale, world.Rendering.ResolutionScale, 4);
        // The cap is an index and not a rate: 1, 2 and 3 give 60, 144 and 300, while 0 and the
        // unknown 9 both give 0.
        Assert.Equal(fps, world.Time.TargetFrameRate);
    }

    [Fact]
    public void A_window_made_full_screen_by_hand_stays_so_across_scene_starts_until_the_setting_itself_changes()
    {
        using var world = GameWorld.Create();
        var data = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        // This first call applies the stored 0, so the second call meets an unchanged setting and
        // has to leave the manual switch alone.
        DisplaySettings.Apply(data, world);
        world.Rendering.Display.Borderless = true;   // F11

        DisplaySettings.Apply(data, world);          // the next scene starts
        Assert.True(world.Rendering.Display.Borderless);

        // The stored value is already 0, so writing 0 again would be no change. Going through 1
        // first makes the later 0 a real choice that Apply must carry out.
        data.Borderless = 1;
        DisplaySettings.Apply(data, world);
        data.Borderless = 0;                         // the player picks a window on the page
        DisplaySettings.Apply(data, world);
        Assert.False(world.Rendering.Display.Borderless);
    }

    [Fact]
    public void The_display_page_shows_the_profile_writes_it_at_once_and_showing_changes_nothing()
    {
        using var world = GameWorld.Create();
        var data = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        data.FrameCap = 2;
        var page = new GameObject("Display");
        // The page stays inactive until all its controls are assigned, so that it is first shown
        // with none of them missing.
        page.SetActive(false);
        var panel = page.AddComponent<DisplayPanel>();
        panel.FieldOfView = Slider(page, "FOV", 50, 100, panel.OnFieldOfView);
        panel.Resolution = Slider(page, "Resolution", 50, 100, panel.OnResolution);
        var group = page.AddComponent<ToggleGroup>();
        for (int i = 0; i < 4; i++)
        {
            // Each listener needs its own copy of the index. The loop variable is shared, so
            // without the copy all four would pass 4.
            int k = i;
            var t = new GameObject("Cap " + i).AddComponent<Toggle>();
            t.Transform.SetParent(page.Transform);
            t.Group = group;
            // Only a toggle going on reports its index. The one its group switches off would
            // otherwise report a choice too.
            t.OnValueChanged.AddListener(on => { if (on) panel.OnFrameCap(k); });
            panel.FrameCap.Add(t);
        }

        page.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(60f, panel.FieldOfView!.Value);       // the scene's own view while the profile keeps 0
        Assert.Equal(100f, panel.Resolution!.Value);
        Assert.True(panel.FrameCap[1].IsOn);                // 144
        // Filling the controls must not count as a choice: the page shows 60 and 100, yet the
        // profile still holds 0 for both.
        Assert.Equal((0f, 0, 2), (data.FieldOfView, data.RenderScale, data.FrameCap));

        panel.FieldOfView.Value = 85;
        // The profile keeps whole percents, so 70.4 is stored as 70 and the scale becomes 0.7 with
        // no world step in between.
        panel.Resolution.Value = 70.4f;
        // Toggle positions differ from stored caps: cap 2 lit toggle 1 above, and toggle 3 stores
        // 0.
        panel.FrameCap[3].IsOn = true;                      // none
        Assert.Equal((85f, 70, 0), (data.FieldOfView, data.RenderScale, data.FrameCap));
        Assert.Equal(0.7f, world.Rendering.ResolutionScale, 4);
        Assert.Equal(0, world.Time.TargetFrameRate);
    }

    [Fact]
    public void A_slider_prints_its_number_and_save_shows_saved_for_a_moment_of_real_time()
    {
        using var world = GameWorld.Create();
        var box = new GameObject("Box");
        var slider = Slider(box, "SFX", 0, 1, null);
        var label = new GameObject("SFX Value").AddComponent<Text>();
        var value = box.AddComponent<SliderValue>();
        (value.Source, value.Label) = (slider, label);
        var note = new GameObject("Saved");
        note.SetActive(false);
        var saved = box.AddComponent<SavedNote>();
        saved.Note = note;

        slider.Value = 0.25f;
        world.Step(0.02f);
        Assert.Equal("0.25", label.Content);

        // With game time stopped, the note can go off again only if it counts real time. It must
        // still show after 0.5 seconds and be gone after 1.7.
        world.Time.TimeScale = 0f;   // the pause menu's save
        saved.Show();
        world.Frames(5, 0.1f);
        Assert.True(note.ActiveSelf);
        world.Frames(12, 0.1f);
        Assert.False(note.ActiveSelf);
    }

    /// <summary>
    /// The listener drops the slider's new value, so the callback has to read the slider itself. A
    /// null callback leaves the slider without a listener.
    /// </summary>
    private static Slider Slider(GameObject parent, string name, float lo, float hi, Action? changed)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var s = go.AddComponent<Slider>();
        s.MinValue = lo;
        s.MaxValue = hi;
        if (changed is not null) s.OnValueChanged.AddListener(_ => changed());
        return s;
    }
}
