/*
 * Checks how a hint behaves once the player touches it: its text goes up on a panel, stays for six
 * seconds counted from the first contact, and then both panel and hint object are switched off.
 * Each test builds its own rig, takes one step so the objects can start, and then moves the player
 * and the clock by hand. Times are measured from the moment of contact, with a tenth of a second
 * of slack on either side of the six seconds.
 */
namespace Zonefall.Game.Tests.Level;

public class HintTests
{
    // (seconds in the zone at first, when the player comes back, or a negative time for never)
    [Theory]
    [InlineData(10f, -1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1f, 3f)]
    [InlineData(1f, 5.9f)]
    public void A_hint_shows_for_six_seconds_from_the_first_contact_and_never_again(float stay, float back)
    {
        using var rig = new CourseRig();
        var panel = rig.Panel();
        var hint = rig.Hint("Hint", 0, "Jump to climb", panel);
        rig.Steps(1);
        rig.MoveTo(hint.Transform.Position);
        float start = rig.World.Time.Time - 2 * CourseRig.Frame;   // the first of the steps spent inside
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Jump to climb", panel.GetComponentInChildren<Text>()!.Content);

        // A stay of 10 stands for a player who never leaves. It is skipped here because running to
        // start + 10 would pass the moments checked below.
        if (stay < 5f) { rig.RunUntil(start + stay); rig.Leave(); }
        // A return at 5.9 comes just before the end, so a timer restarted by the second contact
        // would still show the panel at 6.1 and fail.
        if (back >= 0f) { rig.RunUntil(start + back); rig.MoveTo(hint.Transform.Position); }
        rig.RunUntil(start + 5.9f);
        Assert.True(panel.ActiveSelf, "the panel went early");
        rig.RunUntil(start + 6.1f);
        Assert.False(panel.ActiveSelf, "the panel outlived its six seconds");
        Assert.False(hint.GameObject.ActiveSelf);

        rig.MoveTo(hint.Transform.Position);
        rig.RunUntil(start + 9f);
        Assert.False(panel.ActiveSelf, "a hint shows once");
    }

    [Fact]
    public void The_first_hint_to_end_hides_the_shared_panel_though_another_has_just_written_to_it()
    {
        using var rig = new CourseRig();
        var panel = rig.Panel();
        var first = rig.Hint("First", 0, "Aim with the right button", panel);
        var second = rig.Hint("Second", 10, "Heal with H", panel);
        rig.Steps(1);
        rig.MoveTo(first.Transform.Position);
        float start = rig.World.Time.Time;
        rig.RunUntil(start + 4f);
        rig.MoveTo(second.Transform.Position);
        rig.Leave();
        Assert.Equal("Heal with H", panel.GetComponentInChildren<Text>()!.Content);

        // The second hint was touched about four seconds in, so its own time ends near ten. At 6.1
        // only the first has run out, yet the panel they share goes dark.
        rig.RunUntil(start + 6.1f);

        Assert.False(panel.ActiveSelf);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf, "the second hint has its own six seconds");
        Assert.True(second.show);
    }

    [Fact]
    public void Anything_but_the_player_leaves_a_hint_alone()
    {
        using var rig = new CourseRig();
        var panel = rig.Panel();
        var hint = rig.Hint("Hint", 0, "Pick up", panel);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 1, -20);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();

        rig.RunUntil(8f);

        Assert.False(hint.show);
        Assert.False(panel.ActiveSelf);
        Assert.True(hint.GameObject.ActiveSelf);
    }
}
