/*
 * Checks that events written in a clip call methods by name on the components beside the Animator.
 * Start builds a controller whose "Act" state plays the clip, pulls the trigger that leads there
 * and takes one step. The tests then let time pass and compare the order and text of what Receiver
 * noted in Calls.
 */
namespace Zonefall.Engine.Tests.Animation;

public class EventTests
{
    /// <summary>
    /// Holds the inherited cases: Wave exists only here and must still be found, while Land is
    /// overridden and must run once, as the override.
    /// </summary>
    private abstract class ReceiverBase : Component
    {
        public readonly List<string> Calls = new();
        public void Wave() => Calls.Add("wave");
        public virtual void Land() => Calls.Add("land in base");
    }

    private sealed class Receiver : ReceiverBase
    {
        public override void Land() => Calls.Add("land");
        public void Crouch(bool down) => Calls.Add("crouch " + down);
        /// <summary>
        /// Has a return value, which must not keep an event from calling it.
        /// </summary>
        public int Count(int i) { Calls.Add("count " + i); return i; }
        public void addHealth() => Calls.Add("addHealth");
        public void climb(int i) => Calls.Add("climb " + i);
        public void finish(int i) => Calls.Add("finish " + i);
        /// <summary>
        /// Private on purpose: the event has to reach it all the same.
        /// </summary>
        private void Aim(float f) => Calls.Add("aim " + f);
        public void Say(string s) => Calls.Add("say " + s);
        /// <summary>
        /// Shares its name with the overload above; the event's "string" field decides which of the
        /// two is called.
        /// </summary>
        public void Say() => Calls.Add("say nothing");
        public void EndReloadWeapon() => throw new InvalidOperationException("gun missing");
    }

    private sealed class Bystander : Component
    {
        public int Heals;
        public void addHealth() => Heals++;
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single braces of the JSON
    /// stay as they are. "Wait" comes first and has no clip, so no event can fire before the
    /// trigger.
    /// </summary>
    private static string Controller(string events, bool loop) => $$"""
    {
      "parameters": [ { "name": "go", "type": "trigger" } ],
      "clips": { "c": { "length": 1, "loop": {{(loop ? "true" : "false")}}, "events": [ {{events}} ] } },
      "layers": [ { "states": [ { "name": "Wait" }, { "name": "Act", "clip": "c" } ],
                    "anyState": [ { "to": "Act", "conditions": [ ["go"] ] } ] } ]
    }
    """;

    /// <summary>
    /// The caller owns the returned kit and has to dispose it.
    /// </summary>
    private static (AnimationKit, Receiver) Start(string events, bool loop)
    {
        var kit = new AnimationKit(Controller(events, loop));
        var r = kit.Character.AddComponent<Receiver>();
        kit.Animator.SetTrigger("go");
        kit.Step();
        return (kit, r);
    }

    [Fact]
    public void An_event_at_half_time_calls_its_method_on_every_component_that_has_it_once_per_pass()
    {
        var (kit, r) = Start("""{ "time": 0.5, "function": "addHealth" }""", loop: true);
        using var _ = kit;
        // Added after the clip has started, so receivers cannot be a list fixed at the beginning.
        var other = kit.Character.AddComponent<Bystander>();
        // 27 frames plus the one in Start make about 0.47, just short of the event at 0.5. The
        // next 6 frames pass it, and 60 more reach about 1.57, past the second pass at 1.5 but
        // short of a third.
        kit.Run(0.45f);
        Assert.Empty(r.Calls);
        kit.Run(0.1f);
        Assert.Equal(["addHealth"], r.Calls);
        Assert.Equal(1, other.Heals);
        kit.Run(1f);
        Assert.Equal(2, r.Calls.Count);
    }

    /// <summary>
    /// Times 0 and 1 test both ends of the clip. A field left out counts as zero: climb gets 0, and
    /// Crouch, whose bool is made from "int", gets False.
    /// </summary>
    [Theory]
    [InlineData("""{ "time": 0, "function": "climb", "int": 1 }, { "time": 1, "function": "finish", "int": 1 }""", new[] { "climb 1", "finish 1" })]
    [InlineData("""{ "time": 0.2, "function": "Aim", "float": 0.5 }""", new[] { "aim 0.5" })]
    [InlineData("""{ "time": 0.2, "function": "Say", "string": "hi" }, { "time": 0.3, "function": "Say" }""", new[] { "say hi", "say nothing" })]
    [InlineData("""{ "time": 0.2, "function": "climb" }""", new[] { "climb 0" })]
    [InlineData("""{ "time": 0.2, "function": "Crouch", "int": 1 }, { "time": 0.3, "function": "Crouch" }""", new[] { "crouch True", "crouch False" })]
    [InlineData("""{ "time": 0.2, "function": "Count", "int": 3 }""", new[] { "count 3" })]
    [InlineData("""{ "time": 0.2, "function": "Wave" }, { "time": 0.3, "function": "Land" }""", new[] { "wave", "land" })]
    public void Events_reach_methods_with_their_argument_and_one_shot_ends_fire_once(string events, string[] expected)
    {
        var (kit, r) = Start(events, loop: false);
        using var _ = kit;
        // Two and a half times the clip's length, so an end event that repeated would show up as
        // an extra call.
        kit.Run(2.5f);
        Assert.Equal(expected, r.Calls);
    }

    [Fact]
    public void A_method_nobody_has_is_logged_once_and_a_throwing_one_is_logged_without_stopping_the_animator()
    {
        var (kit, r) = Start("""{ "time": 0.1, "function": "Vanish" }, { "time": 0.2, "function": "EndReloadWeapon" }, { "time": 0.3, "function": "addHealth" }""", loop: true);
        using var _ = kit;
        // Covers two full passes and a bit more: "Vanish" is met repeatedly yet logged once, and
        // addHealth is called at 0.3 and 1.3 but not yet at 2.3. It comes after the throwing
        // event, so its calls prove that the later events still fire.
        kit.Run(2.1f);
        Assert.Single(kit.Warnings(), w => w.Contains("\"Vanish\"") && w.Contains("no receiver"));
        Assert.Contains(kit.Warnings(), w => w.Contains("EndReloadWeapon") && w.Contains("gun missing"));
        Assert.Equal(["addHealth", "addHealth"], r.Calls);
    }

    [Fact]
    public void A_frozen_or_paused_animator_fires_nothing()
    {
        var (kit, r) = Start("""{ "time": 0.5, "function": "addHealth" }""", loop: true);
        using var _ = kit;
        kit.World.Time.TimeScale = 0;
        kit.Run(1f);
        kit.World.Time.TimeScale = 1;
        kit.Animator.Enabled = false;
        kit.Run(1f);
        Assert.Empty(r.Calls);
        kit.Animator.Enabled = true;
        // The clip goes on from where it stood: with the step in Start it has played about 0.62,
        // which passes 0.5 once.
        kit.Run(0.6f);
        Assert.Single(r.Calls);
    }
}
