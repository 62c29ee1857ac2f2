/*
 * Checks the whole heal from button press to the end of the animation. A tap sets the animator's
 * heal trigger, the clip's event halfway through calls addHealth to spend the kit, and the
 * medicine sound stops when the heal ends. Each test steps HealthRig to a chosen moment of that
 * sequence and then reads health, kits, sound and state.
 */
namespace Zonefall.Game.Tests.Health;

public sealed class HealingTests
{
    [Theory]
    // health, kits carried, heals
    [InlineData(80f, 1, true)]
    [InlineData(20f, 3, true)]
    [InlineData(80.5f, 1, false)]
    [InlineData(50f, 0, false)]
    public void The_aid_kit_button_heals_only_with_a_kit_at_80_health_or_less(float health, int kits, bool heals)
    {
        using var rig = new HealthRig(health: health);
        rig.Health.Aidkits = kits;
        rig.TapAidkit();
        // Ninety frames are 1.8 s, longer than the 0.1 s blend and the 1 s clip together, so the
        // player is back in locomotion when the checks run.
        rig.Steps(90);

        Assert.Equal(heals ? 1 : 0, rig.Heard("medicine"));
        // 80 + 60 is cut to 100, while 20 + 60 gives 80. A refused press leaves both health and
        // kits as they were.
        Assert.Equal(heals ? Math.Min(health + 60f, 100f) : health, rig.Health.Health);
        Assert.Equal(heals ? kits - 1 : kits, rig.Health.Aidkits);
        Assert.False(rig.Health.addingMedkit);
        Assert.True(rig.InState("Locomotion"));
    }

    [Fact]
    public void A_press_during_the_heal_is_ignored_and_the_heal_spends_one_kit()
    {
        using var rig = new HealthRig(health: 10f);
        rig.Health.Aidkits = 3;
        rig.TapAidkit();
        // With the frame of the tap this is 0.32 s: past the blend into the heal but before the
        // event at 0.5 s, so the kit is not yet spent.
        rig.Steps(15);
        Assert.True(rig.InState("Healing"));
        Assert.True(rig.Health.addingMedkit);

        rig.TapAidkit();
        rig.Steps(90);

        Assert.Equal(1, rig.Heard("medicine"));
        // 10 + 60 = 70. A second heal would have raised this to 100 and left one kit.
        Assert.Equal(70f, rig.Health.Health);
        Assert.Equal(2, rig.Health.Aidkits);
    }

    [Fact]
    public void A_double_press_with_the_last_kit_heals_once_and_leaves_no_debt()
    {
        using var rig = new HealthRig(health: 10f);
        rig.Health.Aidkits = 1;
        rig.TapAidkit();
        rig.TapAidkit(); // still blending into the heal: the trigger is set again and a second heal follows

        // Four seconds leave room for both heals to finish. The second one finds no kit at its
        // event, so health stays at 70 and the count at 0.
        rig.Steps(200);

        Assert.Equal(70f, rig.Health.Health);
        Assert.Equal(0, rig.Health.Aidkits);
        Assert.Equal("0", rig.AidText.Content);
    }

    [Fact]
    public void The_medicine_sound_plays_through_the_heal_and_stops_when_it_ends()
    {
        using var rig = new HealthRig(health: 50f);
        rig.Health.Aidkits = 1;
        rig.Health.Medcian = new AudioClip("medicine", new float[44100 * 10]);   // longer than the heal
        var source = rig.Player.GetComponent<AudioSource>()!;
        rig.TapAidkit();
        rig.Steps(5);
        Assert.True(source.IsPlaying);
        Assert.Same(rig.Health.Medcian, source.Clip);

        rig.Steps(85);

        // Guards the check below: a source that fell silent without any heal having happened would
        // prove nothing.
        Assert.True(rig.Health.Health > 50f, "the heal has not ended");
        Assert.False(source.IsPlaying);
    }
}
