using System.Numerics;
using System.Runtime;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>The desktop window and its loop: poll devices, step the world, draw it, present.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly RaylibInput _input = new();
    private readonly FontCache _fonts = new();
    private readonly DesktopMoviePlayer _movies;
    private int _appliedFps = int.MinValue;
    private bool _cursorLocked;
    private bool _open;
    private int _compactAfter = int.MaxValue;

    private DesktopHost(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        _open = true;
        Raylib.SetWindowMinSize(320, 180);
        // Esc is the game's pause button, not a way out
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts.Load(world.Assets.Root, world.Log);
        Renderer = new SceneRenderer(_fonts);
        Ui = new UiPainter(_fonts);
        Renderer.DrawUi = Ui.Draw;
        world.UI.TextMeasurer = Ui;
        _movies = new DesktopMoviePlayer(world);
        world.Presenter = Renderer;
        world.Rendering.Display = new WindowDisplay();
        world.Input.Device = _input;
        world.Movies.Player = _movies;
        world.SceneManager.SceneLoaded += CompactAfterLoad;
        world.SceneManager.SceneLoaded += ForgetPressesOfLoad;
        UpdateScreenSize();
    }

    // a scene is built inside one long frame; a key tapped meanwhile (Esc on the loading screen) reaches the
    // next poll and would act in the new scene's first frame
    private void ForgetPressesOfLoad(Scene scene) => _forgetPresses = true;

    private bool _forgetPresses;

    /// <summary>Set by a scene load; the collection waits for the scene's navigation bake, whose scratch memory it frees too.</summary>
    private void CompactAfterLoad(Scene scene) => _compactAfter = FramesRun + 1;

    /// <summary>A load leaves the previous scene, the parsed files and the bake's scratch behind: one compacting collection hands that memory back.</summary>
    private void CompactWhenSettled()
    {
        if (FramesRun <= _compactAfter || _world.Navigation.IsBaking) return;
        _compactAfter = int.MaxValue;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public SceneRenderer Renderer { get; }
    public UiPainter Ui { get; }
    public FontCache Fonts => _fonts;

    /// <summary>Frames the world has run in this window.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Null, or the reason when no display server answers; opening a window then would end the process.</summary>
    public static string? MissingDisplay()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // the window library opens X displays only (under Wayland, through XWayland's DISPLAY); without one it ends the process
            string? x = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(x))
                return "no X display is available (DISPLAY is not set); run with --headless, or under xvfb-run";
            if (DisplayProbe.WhyNotAnswering(x, DisplayProbe.DefaultTimeout) is { } why)
                return why + "; run with --headless, or under xvfb-run";
        }
        return null;
    }

    /// <summary>Opens the window for a world; null (with the reason logged) when there is no display.</summary>
    public static DesktopHost? Open(World world, DesktopOptions options) => Open(world, options, out _);

    /// <summary>Opens the window, or gives null and the reason (logged) when there is no display that answers.</summary>
    public static DesktopHost? Open(World world, DesktopOptions options, out string? whyNot)
    {
        whyNot = MissingDisplay();
        if (whyNot is not null)
        {
            world.Log.Error($"Cannot open the window: {whyNot}");
            return null;
        }
        return new DesktopHost(world, options);
    }

    /// <summary>Exit code of a run whose screenshot could not be saved.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>Runs until the window closes, the game quits, or the frame budget is spent; the exit code.</summary>
    public int Run()
    {
        int max = _options.Frames ?? int.MaxValue;
        bool saved = false;
        while (!_world.QuitRequested && FramesRun < max)
        {
            bool last = FramesRun + 1 >= max;
            if (!StepFrame(last ? _options.ScreenshotPath : null, ref saved)) break;
        }
        if (!_world.QuitRequested) _world.Quit();
        if (_options.ScreenshotPath is { } p && !saved)
        {
            _world.Log.Error($"No screenshot was saved to {p}");
            return ScreenshotFailedExitCode;
        }
        return 0;
    }

    /// <summary>How long the last game frame's buffer swap took: on a software driver, mostly waiting for its raster threads.</summary>
    public double LastSwapMs { get; private set; }

    /// <summary>Runs one window frame (a movie screen or a game frame); false when the window was closed.</summary>
    public bool StepFrame() { bool saved = false; return StepFrame(null, ref saved); }

    /// <summary>Runs one window frame and saves the game frame it drew as PNG.</summary>
    public bool StepFrame(string screenshotPath) { bool saved = false; return StepFrame(screenshotPath, ref saved) && saved; }

    private bool StepFrame(string? screenshot, ref bool saved)
    {
        if (Raylib.WindowShouldClose()) { _world.Quit(); return false; }
        HandleWindowKeys();
        UpdateScreenSize();
        if (_world.Movies.IsPlaying)
        {
            // the game's frames stand still while a movie plays
            if (SkipAsked())
            {
                _movies.SkipByPlayer();
                // the key or click that skipped is not also the game's first input
                _input.IgnoreWhileHeld();
                return true;
            }
            _movies.DrawFrame();
            return true;
        }
        if (_forgetPresses)
        {
            _forgetPresses = false;
            _input.IgnoreNewPresses();
        }
        CompactWhenSettled();
        ApplyFrameRate();
        ApplyCursor();
        float dt = _options.FixedDeltaTime ?? (FramesRun == 0 ? 1f / 60f : Raylib.GetFrameTime());
        Raylib.BeginDrawing();
        _world.Step(dt);
        FramesRun++;
        // a game that quits by itself still leaves its last frame
        string? shot = screenshot ?? (_world.QuitRequested ? _options.ScreenshotPath : null);
        if (shot is not null) saved = SaveScreenshot(shot);
        long swap = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastSwapMs = System.Diagnostics.Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
        return true;
    }

    /// <summary>Saves what has been drawn of this frame as PNG; call between BeginDrawing and EndDrawing.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) _world.Log.Info($"Screenshot saved to {full}");
        else _world.Log.Error($"The screenshot could not be written to {full}");
        return ok;
    }

    private static readonly KeyboardKey[] SkipKeys = [KeyboardKey.Escape, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter];

    /// <summary>Esc, Space, Enter or a click skips a movie; the key queue catches a tap shorter than a screen.</summary>
    private static bool SkipAsked()
    {
        bool asked = Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        for (int i = 0; i < SkipKeys.Length; i++) asked |= Raylib.IsKeyPressed(SkipKeys[i]);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            asked |= Array.IndexOf(SkipKeys, (KeyboardKey)code) >= 0;
        return asked;
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    private void UpdateScreenSize()
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _world.Rendering.ScreenSize = size;
        _world.UI.ScreenSize = size;
    }

    private void ApplyFrameRate()
    {
        int fps = _world.Time.TargetFrameRate;
        if (_options.MaxFrameRate is { } cap and > 0) fps = fps > 0 ? Math.Min(fps, cap) : cap;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private void ApplyCursor()
    {
        bool want = _world.Input.CursorLocked;
        if (want == _cursorLocked) return;
        _cursorLocked = want;
        if (want) Raylib.DisableCursor(); else Raylib.EnableCursor();
        // the pointer jumps when captured or released: that is no look motion
        _input.SkipNextDelta();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (ReferenceEquals(_world.Presenter, Renderer)) _world.Presenter = null;
        if (_world.Rendering.Display is WindowDisplay) _world.Rendering.Display = new KeptDisplay();
        if (ReferenceEquals(_world.Input.Device, _input)) _world.Input.Device = null;
        if (ReferenceEquals(_world.Movies.Player, _movies)) _world.Movies.Player = null;
        _world.SceneManager.SceneLoaded -= CompactAfterLoad;
        _world.SceneManager.SceneLoaded -= ForgetPressesOfLoad;
        if (ReferenceEquals(_world.UI.TextMeasurer, Ui)) _world.UI.TextMeasurer = ApproximateTextMeasurer.Instance;
        _movies.Dispose();
        Renderer.Dispose();
        Textures.UnloadAll();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
