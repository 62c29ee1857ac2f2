/*
 * Checks how an Animator picks the current state of each layer from its parameters. Most tests
 * share one two-layer controller: they set a trigger, bool or number, step the kit so that
 * transitions are evaluated, and then read GetCurrentAnimatorStateInfo for the layer. The rest
 * cover hash lookups, layer weights, damped floats, and calls with wrong layers or parameters,
 * which must warn instead of throwing. A parameter change shows in the state info only after a
 * step, so the order is set, step, read.
 */
namespace Zonefall.Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// Base starts in Idle, enters Healing from any state on the heal trigger, and returns once the
    /// one-second clip has played through (exitTime 1). Upper moves between Lowered and rifle_aim
    /// as Aim changes. Both clips that matter for timing last 1 s, so normalised time equals
    /// seconds played.
    /// </summary>
    private const string TwoLayers = """
    {
      "parameters": [
        { "name": "heal", "type": "trigger" }, { "name": "Aim", "type": "bool" },
        { "name": "Speed", "type": "float" }, { "name": "Weapon", "type": "int" }
      ],
      "clips": {
        "idle": { "length": 1, "loop": true, "rotations": { "Spine": [ [0, 0, 0, 0] ] } },
        "heal": { "length": 1, "loop": false, "rotations": { "Spine": [ [0, 40, 0, 0] ] } },
        "aim":  { "length": 1, "loop": true, "rotations": { "RightUpperArm": [ [0, -80, 0, 0] ] } }
      },
      "layers": [
        { "name": "Base", "states": [
            { "name": "Idle", "tag": "Calm", "clip": "idle" },
            { "name": "Healing", "tag": "Heal", "clip": "heal",
              "transitions": [ { "to": "Idle", "exitTime": 1 } ] } ],
          "anyState": [ { "to": "Healing", "conditions": [ ["heal"] ] } ] },
        { "name": "Upper", "weight": 1, "states": [
            { "name": "Lowered" },
            { "name": "rifle_aim", "tag": "Shooting", "clip": "aim",
              "transitions": [ { "to": "Lowered", "conditions": [ ["Aim", "IfNot"] ] } ] } ],
          "anyState": [ { "to": "rifle_aim", "conditions": [ ["Aim", "If"] ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_trigger_enters_its_state_once_and_is_used_up()
    {
        using var kit = new AnimationKit(TwoLayers);
        kit.Step();
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        kit.Animator.SetTrigger("heal");
        kit.Step();
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Healing"));
        // A trigger can be read with GetBool, and reads false once a transition has consumed it.
        Assert.False(kit.Animator.GetBool("heal"));

        // the one-shot plays to its end and hands back, and the spent trigger does not bring it back
        kit.Run(1.2f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        kit.Run(0.5f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_bool_enters_and_leaves_a_state_on_the_upper_layer_without_touching_the_base()
    {
        using var kit = new AnimationKit(TwoLayers);
        kit.Animator.SetBool("Aim", true);
        kit.Step();
        var upper = kit.Animator.GetCurrentAnimatorStateInfo(1);
        Assert.True(upper.IsName("rifle_aim"));
        // A state answers to its bare name and also to the name prefixed with its layer.
        Assert.True(upper.IsName("Upper.rifle_aim"));
        Assert.True(upper.IsTag("Shooting"));
        Assert.False(upper.IsName("Idle"));
        var baseLayer = kit.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(baseLayer.IsName("Idle"));
        Assert.True(baseLayer.IsTag("Calm"));
        Assert.False(baseLayer.IsTag("Shooting"));

        kit.Step(10);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(1).IsName("rifle_aim"));   // no self-restart while held
        // The anyState condition stays true on each of these frames. Entering the state again
        // every time would keep the normalised time near 0, so passing 0.1 proves the clip ran on.
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(1).NormalizedTime > 0.1f);

        kit.Animator.SetBool("Aim", false);
        kit.Step();
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(1).IsName("Lowered"));
    }

    [Fact]
    public void Exit_time_holds_a_transition_until_the_state_has_played_that_far()
    {
        using var kit = new AnimationKit(TwoLayers);
        kit.Animator.SetTrigger("heal");
        kit.Step();
        // 0.9 s is short of exit time 1, so Healing must hold; the further 0.15 s makes 1.05 and
        // lets it go.
        kit.Run(0.9f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Healing"));
        Assert.InRange(kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.85f, 0.95f);
        kit.Run(0.15f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// The rows with equal value and threshold pin down that Greater and Less are strict: 0.5
    /// against 0.5 enters neither way.
    /// </summary>
    [Theory]
    [InlineData("Greater", 0.5f, 0.6f, true)]
    [InlineData("Greater", 0.5f, 0.5f, false)]
    [InlineData("Less", 0.5f, 0.4f, true)]
    [InlineData("Less", 0.5f, 0.5f, false)]
    [InlineData("Equals", 2f, 2f, true)]
    [InlineData("Equals", 2f, 3f, false)]
    [InlineData("NotEqual", 2f, 3f, true)]
    [InlineData("NotEqual", 2f, 2f, false)]
    public void Numeric_conditions_compare_as_named(string mode, float threshold, float value, bool enters)
    {
        // Equality is tested on an int parameter and ordering on a float one. The cast to int
        // further down loses nothing, as the equality rows use whole numbers.
        string type = mode is "Equals" or "NotEqual" ? "int" : "float";
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay literal.
        using var kit = new AnimationKit($$"""
        { "parameters": [ { "name": "p", "type": "{{type}}" } ],
          "layers": [ { "states": [ { "name": "A" },
            { "name": "B" } ], "anyState": [ { "to": "B", "conditions": [ ["p", "{{mode}}", {{threshold}}] ] } ] } ] }
        """);
        if (type == "int") kit.Animator.SetInteger("p", (int)value); else kit.Animator.SetFloat("p", value);
        kit.Step();
        // A is where the layer starts, so a false result means the condition held the transition
        // back.
        Assert.Equal(enters, kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void States_and_tags_answer_by_id_as_well_as_by_name()
    {
        using var kit = new AnimationKit(TwoLayers);
        int heal = Animator.StringToHash("heal");
        kit.Animator.SetTrigger(heal);
        kit.Step();
        var info = kit.Animator.GetCurrentAnimatorStateInfo(0);
        // The short hash is that of the bare state name, without the layer prefix.
        Assert.Equal(Animator.StringToHash("Healing"), info.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Heal"), info.TagHash);
        Assert.Equal(1f, info.Length, 3);
        Assert.False(info.Loop);
        Assert.Equal(2, kit.Animator.LayerCount);
    }

    [Fact]
    public void A_missing_layer_or_parameter_is_logged_once_and_reads_as_empty()
    {
        using var kit = new AnimationKit(TwoLayers);
        // Five rounds of the same mistakes, so that the single warnings expected below prove each
        // is logged once and not on every frame.
        for (int i = 0; i < 5; i++)
        {
            // Asking for a layer that does not exist gives an info that matches no name, so
            // callers can chain IsName without a check.
            Assert.False(kit.Animator.GetCurrentAnimatorStateInfo(4).IsName("rifle_shot"));
            kit.Animator.SetLayerWeight(5, 0);
            kit.Animator.SetFloat("Crouch", 1);
            kit.Animator.SetFloat("Aim", 1);   // a bool, not a float
            kit.Step();
        }
        Assert.Single(kit.Warnings(), w => w.Contains("layer 4"));
        Assert.Single(kit.Warnings(), w => w.Contains("layer 5"));
        Assert.Single(kit.Warnings(), w => w.Contains("\"Crouch\" does not exist"));
        Assert.Single(kit.Warnings(), w => w.Contains("\"Aim\" is a Bool"));
        // The write with the wrong type must be dropped, not converted: a float 1 does not turn
        // Aim on.
        Assert.False(kit.Animator.GetBool("Aim"));
    }

    [Fact]
    public void Layer_weights_are_kept_clamped_and_settable()
    {
        using var kit = new AnimationKit(TwoLayers);
        Assert.Equal(1f, kit.Animator.GetLayerWeight(1));
        kit.Animator.SetLayerWeight(1, 0.25f);
        Assert.Equal(0.25f, kit.Animator.GetLayerWeight(1));
        // 3 is above the range and is stored as 1, so reading back gives the clamped weight.
        kit.Animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, kit.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void A_damped_float_eases_toward_its_target_without_overshoot_and_holds_while_time_stands_still()
    {
        using var kit = new AnimationKit(TwoLayers);
        float last = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The last two arguments are the damping time and the time passed since the previous
            // call, so the easing happens inside SetFloat and needs no kit step.
            kit.Animator.SetFloat("Speed", 1f, 0.1f, AnimationKit.Frame);
            float now = kit.Animator.GetFloat("Speed");
            Assert.True(now >= last && now <= 1f, $"frame {i}: {now} after {last}");
            last = now;
            // After six calls the value must be on its way: below 0.2 it would be too slow, above
            // 0.9 hardly damped.
            if (i == 5) Assert.InRange(now, 0.2f, 0.9f);
        }
        Assert.Equal(1f, last, 2);
        // With no time passed, even a new target of 0 must leave the value exactly where it was.
        kit.Animator.SetFloat("Speed", 0f, 0.1f, 0f);
        Assert.Equal(last, kit.Animator.GetFloat("Speed"));
    }
}
