/*
 * Checks how AnimationAssets turns JSON into controllers and clips, and what it does with
 * mistakes. The sample humanoid is loaded from the content folder and played in full. Broken
 * input, given as text or as files in a temporary folder, must be logged with its file name, and
 * faulty entries with their JSON path as well. What can still be used has to go on working, so
 * several tests also look at the result after the log.
 */
namespace Zonefall.Engine.Tests.Animation;

public class LoadingTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the root of the drive. It looks for
    /// humanoid.json and not just for a folder called "content", so one without the animations is
    /// passed over.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "animation", "humanoid.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder not found above the test binaries");
    }

    [Fact]
    public void The_sample_humanoid_loads_from_content_without_complaint_and_heals_through_its_event()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(ContentRoot(), log: log);
        // Comes before the first Load, as in the other test that loads from files.
        AnimationAssets.Register(world);
        var controller = world.Assets.Load<AnimatorController>("animation/humanoid");
        Assert.NotNull(controller);
        Assert.DoesNotContain(log.Captured!, e => e.Level != LogLevel.Info);

        var hero = new GameObject("Player");
        HumanoidSkeleton.Build(hero.Transform);
        var healer = hero.AddComponent<Healer>();
        var anim = hero.AddComponent<Animator>();
        anim.Controller = controller;
        anim.SetTrigger("heal");
        // 180 steps make three seconds, enough for the heal to play, fire its event and fade back
        // to "Locomotion". Exactly one heal shows that the event did not repeat.
        for (int i = 0; i < 60 * 3; i++) world.Step(1f / 60);
        Assert.Equal(1, healer.Heals);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
        Assert.Equal(2, anim.LayerCount);
    }

    private sealed class Healer : Component
    {
        public int Heals;
        /// <summary>
        /// Found by its name through the event in the sample file, so renaming it would break the
        /// test without a compile error.
        /// </summary>
        public void addHealth() => Heals++;
    }

    /// <summary>
    /// The rows break one thing each: a parameter that was not declared, a mode that does not suit
    /// a float, a mode that does not exist, and a transition from any state with no condition at
    /// all. The last would otherwise be free to fire on each frame.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" }, { "name": "B" } ], "anyState": [ { "to": "B", "conditions": [ ["Ghost"] ] } ] } ] }""",
        "$.layers[0].anyState[0].conditions[0]", "no parameter \"Ghost\"")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "float" } ], "layers": [ { "states": [ { "name": "A" }, { "name": "B" } ], "anyState": [ { "to": "B", "conditions": [ ["n", "If"] ] } ] } ] }""",
        "$.layers[0].anyState[0].conditions[0]", "does not fit")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "float" } ], "layers": [ { "states": [ { "name": "A" }, { "name": "B" } ], "anyState": [ { "to": "B", "conditions": [ ["n", "Bigger", 1] ] } ] } ] }""",
        "$.layers[0].anyState[0].conditions[0]", "unknown condition mode")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" }, { "name": "B" } ], "anyState": [ { "to": "B" } ] } ] }""",
        "$.layers[0].anyState[0]", "needs conditions")]
    public void A_transition_with_a_broken_condition_is_reported_where_it_is_and_never_fires(string json, string at, string message)
    {
        using var kit = new AnimationKit(json);
        // Above the threshold of 1, so a "Bigger" wrongly read as a comparison would fire and
        // leave "A".
        kit.Animator.SetFloat("n", 5);
        kit.Step(3);
        // "test.json" comes from the default name in AnimationKit.Controller.
        Assert.Contains(kit.Warnings(), w => w.Contains("test.json at " + at) && w.Contains(message));
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// The path must lead to the faulty entry itself: when the second key at 0.2 follows one at
    /// 0.5, it is Head[1] that is named, not the track. "lenght" is misspelt on purpose, as an
    /// unknown field.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 1, "rotations": { "Tail": [ [0, 1, 2, 3] ] } }""", "$.rotations.Tail", "unknown bone")]
    [InlineData("""{ "length": 1, "rotations": { "Head": [ [0, 1] ] } }""", "$.rotations.Head[0]", "expected [seconds")]
    [InlineData("""{ "length": 1, "rotations": { "Head": [ [0.5, 1, 2, 3], [0.2, 0, 0, 0] ] } }""", "$.rotations.Head[1]", "time order")]
    [InlineData("""{ "length": 1, "events": [ { "time": 5, "function": "x" } ] }""", "$.events[0]", "outside 0..1")]
    [InlineData("""{ "lenght": 1 }""", "$.lenght", "unknown field")]
    public void Clip_mistakes_are_reported_with_the_json_path_and_the_rest_still_loads(string json, string at, string message)
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        var clip = AnimationAssets.ParseClip(json, "c", "c.json", log);
        // One bad entry must not cost the whole clip.
        Assert.NotNull(clip);
        Assert.Contains(log.Captured!, e => e.Message.Contains("c.json at " + at) && e.Message.Contains(message));
    }

    [Fact]
    public void Malformed_files_and_missing_clips_are_logged_and_the_game_goes_on()
    {
        // A fresh name for each run, so that runs side by side do not share or delete each other's
        // files.
        string root = Path.Combine(Path.GetTempPath(), "anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animation"));
        // The world is declared inside the try, so it is disposed before the finally deletes the
        // folder it loads from.
        try
        {
            // Two degrees of damage: this text breaks off and is no JSON, so Load gives null. The
            // next is valid but names a clip that does not exist, so the controller loads and only
            // the clip is missing.
            File.WriteAllText(Path.Combine(root, "animation", "broken.json"), "{ \"layers\": [ ");
            File.WriteAllText(Path.Combine(root, "animation", "lost.json"), """{ "layers": [ { "states": [ { "name": "A", "clip": "clips/none" } ] } ] }""");
            var log = new EngineLog { ToConsole = false }.Capture();
            using var world = TestWorld.Create(root, log: log);
            AnimationAssets.Register(world);

            Assert.Null(world.Assets.Load<AnimatorController>("animation/broken"));
            Assert.Contains(log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("broken.json") && e.Message.Contains("not valid JSON"));

            var lost = world.Assets.Load<AnimatorController>("animation/lost");
            Assert.NotNull(lost);
            Assert.Contains(log.Captured!, e => e.Message.Contains("clip \"clips/none\" was not found"));
            var go = new GameObject("x");
            HumanoidSkeleton.Build(go.Transform);
            var anim = go.AddComponent<Animator>();
            anim.Controller = lost;
            // A state without its clip must still be entered and stepped without an exception.
            world.Step(1f / 60);
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        }
        finally { Directory.Delete(root, true); }
    }
}
