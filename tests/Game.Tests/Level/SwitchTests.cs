/*
 * Drives the switches of a training course: stepping on one raises its minions, their deaths raise
 * the boss, and the boss's death reveals the next switch. A time-trial switch starts the clock and
 * the course-end switch stops it. Each test builds its own rig, wires switches and targets, and
 * takes one step so they can start before anything is touched. After damage, another step is
 * needed before the switch's new phase can be seen.
 */
using Zonefall.Game.Level;
using Zonefall.Packages.ThirdPerson;
using static Zonefall.Game.Level.InteractiveSwitch;

namespace Zonefall.Game.Tests.Level;

public class SwitchTests
{
    /// <summary>
    /// The four rows cover each pairing of the two flags, showing that they are independent:
    /// startVisible alone decides whether the switch is seen, and levelEnd alone decides its first
    /// state.
    /// </summary>
    [Theory]
    [InlineData(true, false, State.DISABLED, true)]
    [InlineData(false, false, State.DISABLED, false)]
    [InlineData(true, true, State.END, true)]
    [InlineData(false, true, State.END, false)]
    public void A_switch_starts_in_its_state_shown_or_hidden(bool startVisible, bool levelEnd, State state, bool visible)
    {
        using var rig = new CourseRig();
        var s = rig.Switch("Switch", 0, startVisible, levelEnd);
        rig.Steps(1);

        Assert.Equal(state, s.currentState);
        Assert.Equal(visible, CourseRig.Visible(s));
        Assert.Same(rig.Player, s.player);
        Assert.Same(rig.Timer, s.timer);
    }

    [Fact]
    public void A_course_runs_wave_by_wave_from_the_time_trial_start_to_the_course_end()
    {
        using var rig = new CourseRig();
        var m1 = rig.Target("Minion 1", false, -2);
        var m2 = rig.Target("Minion 2", false, 0);
        var b1 = rig.Target("Boss 1", true, 2);
        // The boss sits between the minions here and comes first in the second switch's list, so a
        // switch has to recognise its boss by the target's own flag and not by its place.
        var first = rig.Switch("First", 0, timeTrial: true, targets: [m1, b1, m2]);
        var m3 = rig.Target("Minion 3", false, 10);
        var b2 = rig.Target("Boss 2", true, 12);
        var second = rig.Switch("Second", 10, startVisible: false, targets: [b2, m3]);
        var end = rig.Switch("End", 20, startVisible: false, levelEnd: true);
        first.nextStage = second;
        // When the second wave ends, the link reveals the end switch and moves it from END to
        // DISABLED. Stepping on it after that stops the clock.
        second.nextStage = end;
        rig.Steps(1);

        // each row: what happens, then the phase of each switch, which are shown, the targets up (m1 m2 b1 m3 b2), the clock
        var rows = new (string Step, Action Act, State First, State Second, State End, string Shown, string Up, bool Running)[]
        {
            ("created", () => { }, State.DISABLED, State.DISABLED, State.END, "F", "-----", false),
            ("first stepped on", () => rig.StepOn(first), State.MINIONS, State.DISABLED, State.END, "", "uu---", true),
            ("one minion of two down", () => m1.TakeDamage(default, default, 1), State.MINIONS, State.DISABLED, State.END, "", "-u---", true),
            ("the boss shot while down", () => b1.TakeDamage(default, default, 500), State.MINIONS, State.DISABLED, State.END, "", "-u---", true),
            ("the last minion down", () => m2.TakeDamage(default, default, 1), State.BOSS, State.DISABLED, State.END, "", "--u--", true),
            ("the boss hurt", () => b1.TakeDamage(default, default, 60), State.BOSS, State.DISABLED, State.END, "", "--u--", true),
            ("the boss down", () => b1.TakeDamage(default, default, 60), State.DISABLED, State.DISABLED, State.END, "S", "-----", true),
            ("second stepped on", () => rig.StepOn(second), State.DISABLED, State.MINIONS, State.END, "", "---u-", true),
            ("its only minion down", () => m3.TakeDamage(default, default, 1), State.DISABLED, State.BOSS, State.END, "", "----u", true),
            ("its boss down", () => b2.TakeDamage(default, default, 100), State.DISABLED, State.DISABLED, State.DISABLED, "E", "-----", true),
            ("the course end stepped on", () => rig.StepOn(end), State.DISABLED, State.DISABLED, State.DISABLED, "", "-----", false),
        };
        // The order here fixes the letters in the Up column and differs from the order given to
        // the switches: "--u--" means that only Boss 1 is standing.
        var targets = new[] { m1, m2, b1, m3, b2 };
        // The rows are one continuous story on the same rig, each starting from what the last one
        // left, so they cannot be reordered. The 500 damage dealt to the boss while it is down
        // must leave no trace: once raised, it survives a hit of 60 and falls to the next.
        foreach (var row in rows)
        {
            row.Act();
            rig.Steps(1);
            string shown = (CourseRig.Visible(first) ? "F" : "") + (CourseRig.Visible(second) ? "S" : "") + (CourseRig.Visible(end) ? "E" : "");
            string up = string.Concat(targets.Select(t => t.IsDead ? "-" : "u"));
            // All six values are compared at once, so a failure prints the whole state after the
            // named step and not just the first difference.
            Assert.True((row.First, row.Second, row.End, row.Shown, row.Up, row.Running) ==
                        (first.currentState, second.currentState, end.currentState, shown, up, rig.Timer.IsRunning),
                        $"after \"{row.Step}\": {first.currentState} {second.currentState} {end.currentState} shown \"{shown}\" up \"{up}\" running {rig.Timer.IsRunning}");
        }
        Assert.Same(b1, first.boss);
        // Stopping the clock must keep the elapsed time, not reset it to zero.
        Assert.True(rig.Timer.Elapsed > 0f);
        Assert.StartsWith("COURSE DONE", rig.TimerText.Content);
    }

    [Fact]
    public void A_switch_once_stepped_on_is_hidden_and_does_not_raise_its_wave_again()
    {
        using var rig = new CourseRig();
        var minion = rig.Target("Minion", false, 0);
        var other = rig.Target("Other", false, 1);
        // Two minions are needed so that one death leaves the wave in MINIONS. With a single
        // minion the switch would go on to BOSS, and the check on the state would prove nothing.
        var s = rig.Switch("Switch", 0, targets: [minion, other, rig.Target("Boss", true, 2)]);
        rig.Steps(1);
        rig.StepOn(s);
        minion.TakeDamage(default, default, 1);

        rig.StepOn(s);

        Assert.True(minion.IsDead, "a hidden switch cannot be stepped on");
        Assert.Equal(State.MINIONS, s.currentState);
        // The count stays at the one death from before the second step, so the wave's progress was
        // not reset either.
        Assert.Equal(1, s.minionsDead);
    }

    [Fact]
    public void A_revealed_switch_runs_its_wave_again()
    {
        using var rig = new CourseRig();
        var minion = rig.Target("Minion", false, 0);
        var boss = rig.Target("Boss", true, 1);
        var s = rig.Switch("Switch", 0, targets: [minion, boss]);
        rig.Steps(1);
        rig.StepOn(s);
        minion.TakeDamage(default, default, 1);
        // This step lets the switch see the minion's death and raise the boss. Damage dealt before
        // that would be ignored, as the boss would still be down.
        rig.Steps(1);
        boss.TakeDamage(default, default, 100);
        rig.Steps(1);
        Assert.False(CourseRig.Visible(s));

        // The switch hides itself once used, and the test above shows that a hidden one cannot be
        // stepped on. It has to be revealed by this call before the wave can run again.
        s.ToggleState(false, true);
        rig.StepOn(s);

        Assert.Equal(State.MINIONS, s.currentState);
        Assert.False(minion.IsDead);
    }

    [Fact]
    public void Only_the_player_sets_a_switch_off_and_the_step_sounds_above_it()
    {
        using var rig = new CourseRig();
        var s = rig.Switch("Switch", 0, targets: [rig.Target("Minion", false, 0), rig.Target("Boss", true, 1)]);
        // The samples are silent because only the clip's name matters: the recorder is asked for
        // "click" below.
        s.activateSound = new AudioClip("click", new float[80]);
        rig.Steps(1);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 5, 0);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        // The crate is released at height 5 and given a hundred steps to fall. It has a body and a
        // collider, so what sets it apart from the player is who it is, not a lack of physics.
        rig.Steps(100);
        Assert.Equal(State.DISABLED, s.currentState);

        rig.StepOn(s);

        Assert.Equal(State.MINIONS, s.currentState);
        var played = rig.World.Audio.Recorder!.Starts("click");
        // One step on the switch must give one sound, even if the player stays in contact for
        // several frames.
        Assert.Single(played);
        Assert.Equal(new Vector3(0, 1, 0), played[0].Position);
    }

    [Fact]
    public void A_second_time_trial_switch_does_not_restart_a_running_clock()
    {
        using var rig = new CourseRig();
        var first = rig.Switch("First", 0, timeTrial: true, targets: [rig.Target("Boss 1", true, 0)]);
        var second = rig.Switch("Second", 10, timeTrial: true, targets: [rig.Target("Boss 2", true, 10)]);
        rig.Steps(1);
        rig.StepOn(first);
        rig.RunUntil(3f);

        rig.StepOn(second);

        // The first switch was stepped on just after the start, so an undisturbed clock reads
        // close to 3 here. A restart by the second switch would leave it near zero, and the tenth
        // of a second covers the opening frames.
        Assert.True(rig.Timer.Elapsed > 2.9f, $"the clock restarted: {rig.Timer.Elapsed}");
    }
}
