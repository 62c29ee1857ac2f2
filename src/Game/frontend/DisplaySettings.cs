using Zonefall.Game.Profile;

namespace Zonefall.Game.Frontend;

/// <summary>The display settings of the profile put into effect: window mode, refresh wait, resolution scale, frame cap and field of view.</summary>
/// <remarks>Stored values of 0 leave each as the game stands without them: a window, no wait, full resolution, no cap, the scene's own view.</remarks>
public static class DisplaySettings
{
    /// <summary>Frame caps by stored index: none, 60, 144, 300.</summary>
    public static readonly int[] FrameCaps = [0, 60, 144, 300];

    /// <summary>The resolution scale of a stored percentage; 0 (never chosen) is full resolution.</summary>
    public static float ResolutionScale(int percent) => percent <= 0 ? 1f : Math.Clamp(percent, 50, 100) / 100f;

    // the window starts as a window without the refresh wait
    private static readonly WorldLocal<(int Borderless, int VSync)> s_applied = new();

    public static int FrameCap(int index) => (uint)index < (uint)FrameCaps.Length ? FrameCaps[index] : 0;

    public static void Apply(SavePlayerData? data, World world)
    {
        if (data == null) return;
        var display = world.Rendering.Display;
        // only a changed choice is put on the window: F11 stays in force across scene loads until the setting itself moves
        var applied = s_applied.Get(world);
        if (data.Borderless != applied.Borderless) display.Borderless = data.Borderless == 1;
        if (data.VSync != applied.VSync) display.VSync = data.VSync == 1;
        s_applied.Set(world, (data.Borderless, data.VSync));
        world.Rendering.ResolutionScale = ResolutionScale(data.RenderScale);
        world.Time.TargetFrameRate = FrameCap(data.FrameCap);
    }
}

/// <summary>The display page of the settings: field of view, window mode, resolution, refresh wait, frame cap and counter.</summary>
/// <remarks>Every control writes the profile at once and takes effect at once; the page's save commits them with the other settings.</remarks>
public class DisplayPanel : Behaviour
{
    /// <summary>The view at rest in the levels' scenes, shown while the profile keeps the scene's own (0).</summary>
    public const float SceneFieldOfView = 60f;

    public Slider? FieldOfView;
    public Slider? Resolution;
    public List<Toggle> WindowMode = new();
    public List<Toggle> VSync = new();

    /// <summary>Frame-cap toggles in the order shown: 60, 144, 300, none.</summary>
    public List<Toggle> FrameCap = new();
    public List<Toggle> Counter = new();

    private SavePlayerData? _profile;
    private bool _showing;

    private SavePlayerData? Profile => _profile ??= FindObjectOfType<SavePlayerData>();

    /// <summary>Runs each time the page opens: shows the profile's values on the controls.</summary>
    protected override void OnEnable()
    {
        var data = Profile;
        if (data == null) return;
        _showing = true;
        if (FieldOfView != null) FieldOfView.Value = data.FieldOfView > 0f ? data.FieldOfView : SceneFieldOfView;
        if (Resolution != null) Resolution.Value = DisplaySettings.ResolutionScale(data.RenderScale) * 100f;
        On(WindowMode, data.Borderless == 1 ? 1 : 0);
        On(VSync, data.VSync == 1 ? 1 : 0);
        On(FrameCap, data.FrameCap is >= 1 and <= 3 ? data.FrameCap - 1 : 3);
        On(Counter, data.ShowFps == 1 ? 1 : 0);
        _showing = false;
    }

    public void OnFieldOfView()
    {
        var data = Profile;
        if (data == null || FieldOfView == null || _showing) return;
        data.FieldOfView = Math.Clamp(FieldOfView.Value, 30f, 120f);
    }

    public void OnResolution()
    {
        var data = Profile;
        if (data == null || Resolution == null || _showing) return;
        data.RenderScale = Math.Clamp((int)MathF.Round(Resolution.Value), 50, 100);
        DisplaySettings.Apply(data, World);
    }

    /// <summary>0 a window, 1 borderless full screen.</summary>
    public void OnWindowMode(int i) => Set(i, (d, v) => d.Borderless = v == 1 ? 1 : 0);

    public void OnVSync(int i) => Set(i, (d, v) => d.VSync = v == 1 ? 1 : 0);

    /// <summary>Toggle k of 60, 144, 300, none; other codes leave the cap alone.</summary>
    public void OnFrameCap(int i)
    {
        if (i < 0 || i > 3) return;
        Set(i, (d, v) => d.FrameCap = v < 3 ? v + 1 : 0);
    }

    public void OnCounter(int i) => Set(i, (d, v) => d.ShowFps = v == 1 ? 1 : 0);

    private void Set(int i, Action<SavePlayerData, int> write)
    {
        var data = Profile;
        if (data == null || _showing) return;
        write(data, i);
        DisplaySettings.Apply(data, World);
    }

    private static void On(List<Toggle> toggles, int index)
    {
        if ((uint)index < (uint)toggles.Count && toggles[index] != null) toggles[index].IsOn = true;
    }
}

/// <summary>Puts the player's controls and the stored display settings into effect when its scene starts (menu or level), and draws the frame-rate counter.</summary>
public class DisplayKeeper : FpsCounter
{
    /// <summary>Runs once before the first frame: finds the profile, loads it if nobody has, and applies the display settings.</summary>
    protected override void Start()
    {
        base.Start();
        ControlsStore.Apply(World);
        var data = FindObjectOfType<SavePlayerData>();
        if (data == null) return;
        if (!data.isLoaded()) data.load();
        DisplaySettings.Apply(data, World);
    }
}
