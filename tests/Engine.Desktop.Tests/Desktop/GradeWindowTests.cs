/*
 * Draws small scenes in a real window, saves a screenshot and checks single pixels of it. One
 * class compares them with a grade worked out by hand, the other compares a baked static wall with
 * a moving one after the light or grade has changed. TestGrade supplies the adjustable grade and
 * reads the screenshot back, which happens once the host that wrote it is closed. The window
 * classes share one xunit collection, so they do not run at the same time as each other, and
 * WindowTheory skips them where there is no display.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

/// <summary>A colour grade whose curves and saturation a test sets.</summary>
internal sealed class TestGrade : ColorGrading
{
    /// <summary>
    /// Takes the channel (0 red, 1 green, 2 blue) and a level; the default returns the level as it
    /// is. Both overrides read their field at each call, so a test can change the grade while the
    /// host runs.
    /// </summary>
    public Func<int, float, float> Curve = (_, x) => x;
    public float Saturation = 1f;
    public override float SaturationAmount => Saturation;
    public override float Map(int channel, float level) => Curve(channel, level);

    /// <summary>The colours of a saved screenshot at the given pixels; the file is deleted.</summary>
    public static Raylib_cs.Color[] PixelsOf(string shot, params (int X, int Y)[] at)
    {
        // The outer finally deletes the screenshot even when reading fails, so a shot can be read
        // just once and the caller must ask for all its pixels together.
        try
        {
            var img = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                var colours = new Raylib_cs.Color[at.Length];
                for (int i = 0; i < at.Length; i++) colours[i] = Raylib_cs.Raylib.GetImageColor(img, at[i].X, at[i].Y);
                return colours;
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally { File.Delete(shot); }
    }
}

[Collection(WindowCollection.Name)]
public class GradeWindowTests
{
    /// <summary>
    /// The sine is zero at levels 0 and 1, so black and white stay put and the middle shifts most:
    /// red 0.5 becomes 0.56 and blue 0.5 becomes 0.45.
    /// </summary>
    private static readonly Func<int, float, float> Warm = (ch, x) => Math.Clamp(x + (ch == 0 ? 0.06f : ch == 2 ? -0.05f : 0f) * MathF.Sin(MathF.PI * x), 0f, 1f);
    /// <summary>
    /// The jump at 0.5 is what a smooth fitted curve cannot follow, so this grade is expected to be
    /// drawn from the table.
    /// </summary>
    private static readonly Func<int, float, float> Posterised = (_, x) => x < 0.5f ? 0.2f : 0.8f;

    public static TheoryData<string, int, bool> Cases => new()
    {
        // a smooth grade is drawn from its fitted curves, a stepped one from its table; both look as the curves say,
        // on the level's static faces (baked graded) as on moving ones (graded as drawn)
        { "warm", (int)GradeMode.Curve, true },
        { "warm", (int)GradeMode.Curve, false },
        { "posterised", (int)GradeMode.Table, true },
        { "posterised", (int)GradeMode.Table, false },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_graded_camera_draws_what_its_curves_and_saturation_give(string name, int mode, bool isStatic)
    {
        var map = name == "warm" ? Warm : Posterised;
        var colour = new Color(0.7f, 0.45f, 0.3f);
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-grade-{name}-{Environment.ProcessId}.png");
        using (var world = TestWorld.Create(log: new EngineLog { ToConsole = false }))
        {
            world.Rendering.Settings.Fog = false;
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var grade = cam.AddComponent<TestGrade>();
            (grade.Curve, grade.Saturation) = (map, 1.2f);
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 4);
            var face = wall.AddComponent<MeshRenderer>();
            face.Mesh = Primitives.Box(new Vector3(20, 20, 1));
            // Unlit, so the wall's plain colour goes into the grade and the expected value needs
            // no lighting.
            face.Material = new Material(colour) { Lit = false };
            face.IsStatic = isStatic;

            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, Frames = 3, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            Assert.Equal(0, host!.Run());
            // The pixels alone would not show which way the grade was drawn, so the mode is
            // checked too, while the host is still open.
            Assert.Equal((GradeMode)mode, host.Renderer.LastGradeMode);
        }
        var px = TestGrade.PixelsOf(shot, (80, 45))[0];
        float r = map(0, colour.R), g = map(1, colour.G), b = map(2, colour.B);
        // The curves come first, then saturation pushes each channel away from the brightness l.
        // Posterised, the wall becomes 0.8, 0.2, 0.2 with l about 0.379, so red ends near 0.884
        // and green and blue near 0.164.
        float l = r * 0.299f + g * 0.587f + b * 0.114f;
        byte Want(float v) => ColorOps.Byte(Math.Clamp(l + (v - l) * 1.2f, 0f, 1f));
        // Two levels of 255 either way leave room for rounding and for the curve fit.
        Assert.InRange(px.R - Want(r), -2, 2);
        Assert.InRange(px.G - Want(g), -2, 2);
        Assert.InRange(px.B - Want(b), -2, 2);
    }
}

/// <summary>
/// No expected colour is worked out here: the moving wall, lit and graded as it is drawn, is the
/// measure for the static one beside it. Both have the same material, size and facing, so a
/// difference means the baked colours did not follow the change.
/// </summary>
[Collection(WindowCollection.Name)]
public class BakedLightWindowTests
{
    // changes the light or the grade once the level's faces have been baked
    private sealed class Change : Behaviour
    {
        public Action? Act;
        private int _frames;
        protected override void Update()
        {
            // Acts once, in the second update, so a frame has already gone by with the old light
            // and grade. Act is null for the case where nothing changes.
            if (++_frames == 2) Act?.Invoke();
        }
    }

    /// <summary>
    /// These texts are also the keys of the switch below and of the check that sets grade.Enabled.
    /// A text that matches no key changes nothing, so a new case needs its own arm there.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "sun dims and turns red", "sky darkens", "grade turned off", "grade turned on", "curves change" };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void Static_faces_baked_lit_look_like_moving_faces_lit_as_drawn_after_the_light_changes(string change)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-baked-light-{change.Replace(' ', '-')}-{Environment.ProcessId}.png");
        using (var world = TestWorld.Create(log: new EngineLog { ToConsole = false }))
        {
            world.Rendering.Settings.Fog = false;
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var grade = cam.AddComponent<TestGrade>();
            grade.Curve = (ch, x) => Math.Clamp(x + (ch == 0 ? 0.08f : -0.04f) * MathF.Sin(MathF.PI * x), 0f, 1f);
            grade.Saturation = 0.8f;
            // This case has to start ungraded, so that the grade arrives only after the bake.
            grade.Enabled = change != "grade turned on";
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = MathX.Euler(50, 30, 0);
            foreach (bool isStatic in new[] { true, false })
            {
                var wall = new GameObject(isStatic ? "static" : "moving");
                // The walls span x from -3.75 to -0.25 and from 0.25 to 3.75, so they never
                // overlap. Their front faces stand at z = 4.5, which puts their centres near
                // columns 45 and 115 of the picture.
                wall.Transform.Position = new Vector3(isStatic ? -2 : 2, 0, 5);
                var r = wall.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box(new Vector3(3.5f, 6, 1));
                r.Material = new Material(new Color(0.6f, 0.5f, 0.35f));
                r.IsStatic = isStatic;
            }
            cam.AddComponent<Change>().Act = change switch
            {
                "sun dims and turns red" => () => { sun.Intensity = 0.4f; sun.Color = new Color(1f, 0.3f, 0.2f); },
                "sky darkens" => () => { world.Rendering.Settings.AmbientColor = new Color(0.1f, 0.1f, 0.2f); world.Rendering.Settings.GroundAmbient = new Color(0.05f, 0.05f, 0.05f); },
                "grade turned off" => () => grade.Enabled = false,
                "grade turned on" => () => grade.Enabled = true,
                "curves change" => () => grade.Curve = (_, x) => x * x,
                _ => null,
            };

            // Four frames leave some after the change for the static faces to catch up before the
            // run ends.
            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, Frames = 4, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            Assert.Equal(0, host!.Run());
        }
        // the walls' centres: static on the left, moving on the right
        var px = TestGrade.PixelsOf(shot, (45, 45), (115, 45));
        var (baked, drawn) = (px[0], px[1]);
        Assert.True(Math.Abs(baked.R - drawn.R) <= 2 && Math.Abs(baked.G - drawn.G) <= 2 && Math.Abs(baked.B - drawn.B) <= 2,
            $"baked {baked.R},{baked.G},{baked.B} drawn {drawn.R},{drawn.G},{drawn.B}");
    }
}

/// <summary>A theory that needs a display; skipped with the reason when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        // This runs when xunit creates the attribute; a non-null Skip makes it report the test as
        // skipped with that text.
        if (DesktopHost.MissingDisplay() is { } why) Skip = why;
    }
}
