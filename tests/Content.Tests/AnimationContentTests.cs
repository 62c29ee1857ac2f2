/*
 * Plays the animator controllers of the content folder at 60 frames a second and checks which
 * states they reach and which animation events they fire. The playing tests get a bare humanoid
 * from Figure, with an event receiver on the same object as the animator, then set parameters,
 * step the fixture's world and read the state back. Parameters act only as frames pass, so a Step
 * comes before the checks that depend on them. A separate theory follows the clip names in each
 * controller's JSON to files on disk.
 */
using System.Text.Json;

namespace Zonefall.Content.Tests;

public class AnimationContentTests
{
    /// <summary>
    /// Takes everything under animation except the clips folder, so any other JSON put there counts
    /// as a controller and has to name at least one clip.
    /// </summary>
    public static TheoryData<string> Controllers()
    {
        var data = new TheoryData<string>();
        foreach (var p in ContentFixture.PathsUnder("animation").Where(p => !p.StartsWith("animation/clips/", StringComparison.Ordinal))) data.Add(p);
        return data;
    }

    [Theory, MemberData(nameof(Controllers))]
    public void Every_clip_a_controller_names_exists_and_the_controller_loads_without_complaint(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFixture.Root, path + ".json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var named = new List<string>();
        Collect(doc.RootElement, named);
        // Without this the loop below would pass on a controller in which Collect found nothing.
        Assert.NotEmpty(named);
        foreach (var clip in named)
            Assert.True(File.Exists(Path.Combine(ContentFixture.Root, "animation", clip + ".json")), $"{path} names {clip}, which is not there");

        using var f = new ContentFixture();
        // A controller can load and still leave warnings in the log, so both are checked.
        Assert.NotNull(f.World.Assets.Load<AnimatorController>(path));
        Assert.Empty(f.Complaints());
    }

    /// <summary>
    /// Walks objects and arrays to any depth and gathers the string values of properties called
    /// clip. A clip property that holds something other than a string is searched like any other
    /// value, and repeated names are kept.
    /// </summary>
    private static void Collect(JsonElement e, List<string> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "clip" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString()!);
                else Collect(p.Value, into);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Collect(item, into);
    }

    /// <summary>
    /// Records the events in the order they arrive. The tests never call these methods themselves:
    /// the clips' events do, so names and parameters must stay as the content spells them.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        public void climb(int i) => Heard.Add($"climb {i}");
        public void finish(int i) => Heard.Add($"finish {i}");
        public void addHealth() => Heard.Add("addHealth");
        public void EndReloadWeapon() => Heard.Add("EndReloadWeapon");
    }

    /// <summary>
    /// Builds the bones before the controller is assigned, so the clips have something to move.
    /// Root motion is off, which keeps the object itself from being carried about by a clip.
    /// </summary>
    private static (Animator Animator, Receiver Receiver) Figure(ContentFixture f, string controller)
    {
        var go = new GameObject("Player");
        HumanoidSkeleton.Build(go.Transform);
        var receiver = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animator>();
        anim.ApplyRootMotion = false;
        anim.Controller = f.World.Assets.Load<AnimatorController>(controller);
        return (anim, receiver);
    }

    [Theory]
    [InlineData(1), InlineData(2), InlineData(3)]
    public void A_climb_is_tagged_climb_calls_climb_then_finish_and_drives_pos_past_one(int climber)
    {
        using var f = new ContentFixture();
        var (anim, heard) = Figure(f, "animation/player");
        f.Step();
        anim.SetInteger("climber", climber);
        f.Step(2);
        anim.SetInteger("climber", 0); // as the mover does while climbing
        // Two frames in, the climb may still be blending, so the tag is accepted on the current or
        // the next state.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("Climb") || anim.GetNextAnimatorStateInfo(0).IsTag("Climb"));
        float highest = 0;
        // The peak is tracked frame by frame over three seconds, because pos may have dropped
        // again by the end.
        for (int i = 0; i < 60 * 3; i++) { f.Step(); highest = MathF.Max(highest, anim.GetFloat("pos")); }
        Assert.Equal(new[] { $"climb {climber}", $"finish {climber}" }, heard.Heard);
        Assert.True(highest > 1f, $"pos only reached {highest}");
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).IsTag("Climb"));
        Assert.Empty(f.Complaints());
    }

    [Theory]
    [InlineData("animation/player"), InlineData("animation/bot")]
    public void A_reload_ends_with_its_event(string controller)
    {
        using var f = new ContentFixture();
        var (anim, heard) = Figure(f, controller);
        anim.SetInteger("Weapon", 2);
        f.Step();
        anim.SetBool("Reload", true);
        // Reload stays true for the whole two seconds, so the exact list below also shows that the
        // event comes once although the flag is not cleared.
        f.Step(60 * 2);
        Assert.Equal(["EndReloadWeapon"], heard.Heard);
    }

    [Fact]
    public void The_player_heals_through_its_event_and_has_the_states_and_layers_the_game_reads()
    {
        using var f = new ContentFixture();
        var (anim, heard) = Figure(f, "animation/player");
        anim.SetTrigger("heal");
        f.Step(12);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Healing"));
        f.Step(60 * 3);
        Assert.Equal(["addHealth"], heard.Heard);

        Assert.Equal(6, anim.LayerCount);
        // The flags set from here on are not cleared, so the checks build on each other: aiming is
        // tested while crouched, shooting while aiming, and death has to win over all three.
        anim.SetBool("Crouch", true);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("CrouchLoco"));
        anim.SetBool("Aim", true);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(4).IsName("rifle_aim"));
        anim.SetBool("Shooting", true);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(4).IsName("rifle_shot"));
        anim.SetBool("Die", true);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("Dead"));
        Assert.Empty(f.Complaints());
    }

    [Theory]
    [InlineData(1, "Die 1"), InlineData(2, "Die 2")]
    public void A_bot_falls_in_the_pose_its_death_asks_for(int die, string state)
    {
        using var f = new ContentFixture();
        var (anim, _) = Figure(f, "animation/bot");
        f.Step();
        anim.SetInteger("die", die);
        f.Step(90);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(state));
        // The state's name alone would not show that the clip moves the body; the height of the
        // hips does.
        Assert.True(anim.GetBoneTransform(HumanBodyBones.Hips)!.Position.Y < 0.6f, "the body should be down on the ground");
    }

    [Fact]
    public void A_bot_looks_around_once_then_walks_on_and_dances_when_told()
    {
        using var f = new ContentFixture();
        var (anim, _) = Figure(f, "animation/bot");
        f.Step();
        anim.SetInteger("look", 1);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Looking Around"));
        anim.SetInteger("look", 2);
        f.Step(60 * 4);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
        // Dance is entered by its state name and not through a parameter, so renaming the state
        // would break this call.
        anim.CrossFade("Dance", 0.1f);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        anim.SetBool("Aim", true);
        f.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(2).IsTag("Shooting"));
        Assert.Empty(f.Complaints());
    }
}
