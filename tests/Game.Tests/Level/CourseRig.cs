/*
 * Builds a small practice course for tests: a timer with its text and a player that moves only
 * when told to. Tests lay switches, targets and hint zones with the factory methods, each in its
 * own strip of the ground, and link them as they need. MoveTo, StepOn and Leave then carry the
 * player in and out of the trigger boxes and step the world so that physics notices. The rig owns
 * the world and disposes of it.
 */
using Zonefall.Game.Level;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Level;

/// <summary>A practice course on open ground: a kinematic player, the "Timer" object and whatever switches, targets and hints a test lays.</summary>
internal sealed class CourseRig : IDisposable
{
    public const float Frame = 0.02f;
    /// <summary>
    /// The resting place. Switches lie around z = 0, hint zones around -20 and targets at 30, so z
    /// = -40 is outside them whatever x a test chooses.
    /// </summary>
    private static readonly Vector3 Away = new(-40, 0, -40);

    public readonly World World;
    public readonly GameObject Player;
    public readonly Rigidbody Body;
    public readonly CourseTimer Timer;
    public readonly Text TimerText;

    public CourseRig()
    {
        World = GameWorld.Create();
        var timer = new GameObject("Timer");
        Timer = timer.AddComponent<CourseTimer>();
        TimerText = new GameObject("Time").AddComponent<Text>();
        Timer.timeText = TimerText;

        Player = new GameObject("Player") { Tag = "Player" };
        Player.Transform.Position = Away;
        Body = Player.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays exactly where a test puts it. No floor is
        // built here, so a falling body would sink away from the triggers.
        Body.IsKinematic = true;
        Body.UseGravity = false;
        Player.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
    }

    /// <summary>
    /// Targets stand in a row at z = 30 and are 1 wide, so give each an x more than 1 apart from
    /// its neighbours.
    /// </summary>
    public PracticeTarget Target(string name, bool boss, float x)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 30);
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.2f);
        new GameObject("Board").Transform.SetParent(go.Transform, false);
        var t = go.AddComponent<PracticeTarget>();
        t.boss = boss;
        return t;
    }

    /// <summary>
    /// The defaults make a visible switch that neither ends the course nor starts a trial. The
    /// trigger box is 2 wide, so switches need more than that between them, plus the player's
    /// width, to be stepped on one at a time. Links to a next stage are left to the test.
    /// </summary>
    public InteractiveSwitch Switch(string name, float x, bool startVisible = true, bool levelEnd = false, bool timeTrial = false,
                                    params PracticeTarget[] targets)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 0.4f, 2);
        box.IsTrigger = true;
        go.AddComponent<MeshRenderer>();
        var s = go.AddComponent<InteractiveSwitch>();
        s.startVisible = startVisible;
        s.levelEnd = levelEnd;
        s.timeTrial = timeTrial;
        s.targets.AddRange(targets);
        return s;
    }

    /// <summary>
    /// The trigger covers 2 to each side of x and z from -22 to -18. Several zones may be given the
    /// same panel, each with its own message.
    /// </summary>
    public HintManagement Hint(string name, float x, string message, GameObject panel)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, -20);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 3, 4);
        box.IsTrigger = true;
        var h = go.AddComponent<HintManagement>();
        h.message = message;
        h.InfoUI = panel;
        return h;
    }

    /// <summary>The shared hint panel: hidden, with its text widget on a child.</summary>
    public GameObject Panel()
    {
        var panel = new GameObject("Info");
        new GameObject("Text").AddComponent<Text>().Transform.SetParent(panel.Transform, false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A switch counts as visible only when it can be both touched and seen. One that is merely not
    /// drawn, or merely not touchable, gives false.
    /// </summary>
    public static bool Visible(InteractiveSwitch s) => s.GetComponent<BoxCollider>()!.Enabled && s.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>Puts the player at a point; the next physics step sees it there.</summary>
    public void MoveTo(Vector3 at)
    {
        // The player jumps to the point instead of walking, so triggers lying between the two
        // places are not entered on the way.
        Player.Transform.Position = at;
        Steps(3);
    }

    /// <summary>Walks onto a switch and off it again.</summary>
    public void StepOn(InteractiveSwitch s)
    {
        // Each move costs three frames, so one call adds six frames, or 0.12 s, to the game clock.
        // Tests that check times must allow for it.
        MoveTo(s.Transform.Position);
        MoveTo(Away);
    }

    public void Leave() => MoveTo(Away);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed since the world began.</summary>
    public void RunUntil(float seconds)
    {
        while (World.Time.Time < seconds - 1e-4f) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}
