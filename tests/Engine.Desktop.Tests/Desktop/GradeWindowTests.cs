using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class GradeWindowTests
{
    private sealed class Grade : ColorGrading
    {
        public Func<int, float, float> Curve = (_, x) => x;
        public float Saturation = 1f;
        public override float SaturationAmount => Saturation;
        public override float Map(int channel, float level) => Curve(channel, level);
    }

    private static readonly Func<int, float, float> Warm = (ch, x) => Math.Clamp(x + (ch == 0 ? 0.06f : ch == 2 ? -0.05f : 0f) * MathF.Sin(MathF.PI * x), 0f, 1f);
    private static readonly Func<int, float, float> Posterised = (_, x) => x < 0.5f ? 0.2f : 0.8f;

    public static TheoryData<string, int> Cases => new()
    {
        // a smooth grade is drawn from its fitted curves, a stepped one from its table; both look as the curves say
        { "warm", (int)GradeMode.Curve },
        { "posterised", (int)GradeMode.Table },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_graded_camera_draws_what_its_curves_and_saturation_give(string name, int mode)
    {
        var map = name == "warm" ? Warm : Posterised;
        var colour = new Color(0.7f, 0.45f, 0.3f);
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-grade-{name}-{Environment.ProcessId}.png");
        using (var world = TestWorld.Create(log: new EngineLog { ToConsole = false }))
        {
            world.Rendering.Settings.Fog = false;
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var grade = cam.AddComponent<Grade>();
            (grade.Curve, grade.Saturation) = (map, 1.2f);
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 4);
            var r = wall.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(20, 20, 1));
            r.Material = new Material(colour) { Lit = false };

            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, Frames = 3, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            Assert.Equal(0, host!.Run());
            Assert.Equal((GradeMode)mode, host.Renderer.LastGradeMode);
        }
        try
        {
            var img = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                var px = Raylib_cs.Raylib.GetImageColor(img, 80, 45);
                float r = map(0, colour.R), g = map(1, colour.G), b = map(2, colour.B);
                float l = r * 0.299f + g * 0.587f + b * 0.114f;
                byte Want(float v) => ColorOps.Byte(Math.Clamp(l + (v - l) * 1.2f, 0f, 1f));
                Assert.InRange(px.R - Want(r), -2, 2);
                Assert.InRange(px.G - Want(g), -2, 2);
                Assert.InRange(px.B - Want(b), -2, 2);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally { File.Delete(shot); }
    }
}

/// <summary>A theory that needs a display; skipped with the reason when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopHost.MissingDisplay() is { } why) Skip = why;
    }
}
