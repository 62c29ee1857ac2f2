using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class FogWindowTests
{
    private const int W = 160, H = 90;
    private const float Start = 10f, End = 40f;
    private static readonly Color Wall = new(0.8f, 0.3f, 0.2f), FogColour = new(0.2f, 0.5f, 0.9f), Streak = new(0.5f, 0.4f, 0.3f, 1f);

    // a pixel's fog follows its distance from the eye (not its depth) from the fog's start to its end; an additive
    // streak fades to nothing instead of towards the fog colour
    public static TheoryData<string, int, int> Pixels => new()
    {
        { "static wall", 64, 40 },
        { "moving wall", 96, 40 },
        { "back wall, middle", 80, 20 },
        { "back wall, near the side", 20, 20 },
        { "additive streak over the back wall", 80, 53 },
    };

    [WindowTheory]
    [MemberData(nameof(Pixels))]
    public void Fog_mixes_each_pixel_by_its_distance_from_the_eye(string what, int x, int y)
    {
        var px = TestGrade.PixelsOf(Draw(what), (x, y))[0];
        var want = Expected(what, x, y);
        Assert.InRange(px.R - ColorOps.Byte(want.X), -3, 3);
        Assert.InRange(px.G - ColorOps.Byte(want.Y), -3, 3);
        Assert.InRange(px.B - ColorOps.Byte(want.Z), -3, 3);
    }

    // the eye at the origin looks along +z: walls whose faces stand at z = 20 (one baked, one moving), a black wall at z = 30
    // behind them, and below the walls a streak across at z = 20
    private static string Draw(string what)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-fog-{what.Replace(' ', '-').Replace(",", "")}-{Environment.ProcessId}.png");
        using var world = TestWorld.Create(log: new EngineLog { ToConsole = false });
        var s = world.Rendering.Settings;
        (s.Fog, s.FogStart, s.FogEnd, s.FogColor) = (true, Start, End, FogColour);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        void Put(string name, Vector3 centre, Vector3 size, Color colour, bool isStatic)
        {
            var go = new GameObject(name);
            go.Transform.Position = centre;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(size);
            r.Material = new Material(colour) { Lit = false };
            r.IsStatic = isStatic;
        }
        Put("static", new Vector3(-4, 1.5f, 20.5f), new Vector3(6, 6, 1), Wall, true);
        Put("moving", new Vector3(4, 1.5f, 20.5f), new Vector3(6, 6, 1), Wall, false);
        Put("back", new Vector3(0, 0, 30.5f), new Vector3(80, 60, 1), Color.Black, true);
        var streak = new GameObject("streak").AddComponent<TracerLine>();
        (streak.FollowTransform, streak.From, streak.To, streak.Width, streak.Color, streak.TimeToLive) = (false, new Vector3(-8, -2.5f, 20), new Vector3(8, -2.5f, 20), 1f, Streak, 0f);

        using (var host = DesktopHost.Open(world, new DesktopOptions { Width = W, Height = H, Frames = 3, ScreenshotPath = shot, VSync = false }))
        {
            Assert.NotNull(host);
            Assert.Equal(0, host!.Run());
        }
        return shot;
    }

    private static Vector3 Expected(string what, int x, int y)
    {
        // the view ray through the pixel's centre, one unit deep
        float f = H * 0.5f / MathF.Tan(30f * MathX.Deg2Rad);
        var ray = new Vector3((x + 0.5f - W * 0.5f) / f, (H * 0.5f - y - 0.5f) / f, 1f);
        float FogAt(float depth) => Math.Clamp((ray.Length() * depth - Start) / (End - Start), 0f, 1f);
        Vector3 fog = new(FogColour.R, FogColour.G, FogColour.B);
        Vector3 back = fog * FogAt(30f);
        return what switch
        {
            "static wall" or "moving wall" => Vector3.Lerp(new Vector3(Wall.R, Wall.G, Wall.B), fog, FogAt(20f)),
            "additive streak over the back wall" => Vector3.Min(Vector3.One, back + new Vector3(Streak.R, Streak.G, Streak.B) * (1f - FogAt(20f))),
            _ => back,
        };
    }
}
