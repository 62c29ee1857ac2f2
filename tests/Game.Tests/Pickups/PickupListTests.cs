/*
 * Tests how ground pickups enter and leave the HUD's pick-up list as the player moves, and how
 * taking them updates it. Each test builds a PickupRig, drops pickups near the origin, moves the
 * player along x and steps the world, then compares the Listed flag, the number of shown buttons
 * and whether the panel is active. Timing matters: taking the last pickup hides the panel within
 * the call, while the pickup and its button are gone only after a further step.
 */
using Zonefall.Game.Level;

namespace Zonefall.Game.Tests.Pickups;

public sealed class PickupListTests
{
    /// <summary>
    /// The pickup starts unlisted, so at exactly 2 it stays unlisted; the walking test below shows
    /// that a listed one stays listed at the same distance.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)] // exactly 2 changes nothing
    [InlineData(2.1f, false)]
    public void A_pickup_is_listed_only_closer_than_two_units(float distance, bool listed)
    {
        using var rig = new PickupRig();
        rig.PlayerAt(distance);
        var kit = rig.Pickup<AidKit>(Vector3.Zero);
        rig.Steps(2);

        Assert.Equal(listed, kit.Listed);
        Assert.Equal(listed ? 1 : 0, rig.ShownButtons());
        Assert.Equal(listed, rig.List.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]   // shown with nothing in it: an empty panel
    [InlineData(true, true)]
    public void A_list_with_the_empty_guard_stays_up_only_while_it_holds_a_shown_button(bool withButton, bool shown)
    {
        using var rig = new PickupRig();
        // The guard watches Content, which also holds the hidden template, so a child that is not
        // shown must not keep the panel up.
        rig.List.AddComponent<HideWhenEmpty>().content = rig.Content;
        rig.PlayerAt(withButton ? 1f : 10f);
        rig.Pickup<AidKit>(Vector3.Zero);
        rig.Steps(1);
        // The panel is forced up by hand so that the empty case starts from a visible list and the
        // guard has something to hide.
        rig.List.SetActive(true);
        rig.Steps(1);
        Assert.Equal(shown, rig.List.ActiveSelf);
    }

    [Fact]
    public void The_listed_button_is_a_shown_clone_of_the_template_with_the_icon_that_takes_the_pickup()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(1f);
        var box = rig.Pickup<PickableAmmo>(Vector3.Zero);
        // The contents are set after the box is placed and still count, because they are handed
        // over only when the button is pressed.
        box.bulletType = Zonefall.Game.Player.BulletType.Ammo_762;
        box.Ammo = 30;
        rig.Steps(2);

        var button = box.ListButton!;
        Assert.Same(rig.Content.Transform, button.Transform.Parent);
        Assert.True(button.ActiveSelf);
        // The template stays hidden, so the clone has to be activated separately.
        Assert.False(rig.Sample.ActiveSelf);
        // The template's scale is 0.5, not 1, so a clone that lost its scale while being parented
        // would be caught here.
        Assert.Equal(rig.Sample.Transform.LocalScale, button.Transform.LocalScale);
        Assert.Same(rig.Icon, button.GetComponent<Image>()!.Sprite);

        button.GetComponent<Button>()!.Press();
        Assert.Equal(30, rig.Health.Ammo_762);
        Assert.False(rig.List.ActiveSelf); // the last entry going hides the list at once
        // Destruction finishes with the step, after which both old references compare equal to
        // null.
        rig.Steps(1);
        Assert.True(box == null);
        Assert.True(button == null);
        Assert.Equal(0, rig.ShownButtons());
    }

    [Fact]
    public void Walking_in_and_out_of_range_adds_and_removes_the_button()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(1.9f);
        var kit = rig.Pickup<AidKit>(Vector3.Zero);
        rig.Steps(2);
        Assert.Equal(1, rig.ShownButtons());

        // Distance 2.0 neither adds nor removes: the button gained at 1.9 survives here and goes
        // only at 2.1. This keeps an entry from flickering when the player stands on the boundary.
        rig.PlayerAt(2.0f);
        rig.Steps(2);
        Assert.Equal(1, rig.ShownButtons());
        Assert.True(kit.Listed);

        rig.PlayerAt(2.1f);
        // One step clears the flag and hides the panel; the button count is read a step later,
        // when the removal is complete.
        rig.Steps(1);
        Assert.False(kit.Listed);
        Assert.False(rig.List.ActiveSelf);
        rig.Steps(1);
        Assert.Equal(0, rig.ShownButtons());

        // Coming back must list the same pickup again with a new button and reopen the panel that
        // was hidden.
        rig.PlayerAt(0.5f);
        rig.Steps(1);
        Assert.Equal(1, rig.ShownButtons());
        Assert.True(rig.List.ActiveSelf);
    }

    [Fact]
    public void Leaving_one_of_two_listed_pickups_removes_only_its_button_and_the_list_stays()
    {
        using var rig = new PickupRig();
        // From 0 the pickups are 1 and 1.5 units away, so both are within range.
        rig.PlayerAt(0f);
        var near = rig.Pickup<AidKit>(new Vector3(-1f, 0, 0), name: "near");
        var far = rig.Pickup<PickableAmmo>(new Vector3(1.5f, 0, 0), name: "far");
        rig.Steps(2);
        Assert.Equal(2, rig.ShownButtons());

        rig.PlayerAt(-1.5f); // 0.5 from one, 3 from the other
        rig.Steps(2);

        Assert.True(near.Listed);
        Assert.False(far.Listed);
        Assert.Equal(1, rig.ShownButtons());
        Assert.True(near.ListButton != null);
        Assert.True(rig.List.ActiveSelf);
    }

    [Fact]
    public void Taking_one_of_two_listed_pickups_keeps_the_list_shown()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(0f);
        var a = rig.Pickup<AidKit>(new Vector3(-1f, 0, 0), name: "a");
        rig.Pickup<AidKit>(new Vector3(1f, 0, 0), name: "b");
        rig.Steps(2);

        // The click handler is called directly, without a button press; the panel must stay
        // because the other kit still has its button.
        a.OnClick();

        Assert.True(rig.List.ActiveSelf);
        rig.Steps(1);
        Assert.Equal(1, rig.ShownButtons());
        Assert.Equal(1, rig.Health.Aidkits);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Taking_every_listed_pickup_in_one_frame_hides_the_list(int listed)
    {
        using var rig = new PickupRig();
        rig.PlayerAt(0f);
        var kits = new List<AidKit>();
        // The kits lie at -1, -0.5 and 0, within two units of the player, so they are listed
        // together.
        for (int i = 0; i < listed; i++) kits.Add(rig.Pickup<AidKit>(new Vector3(-1f + i * 0.5f, 0, 0), name: "kit" + i));
        rig.Steps(2);
        Assert.Equal(listed, rig.ShownButtons());

        // No step runs between the clicks, so buttons already on their way out must not count as
        // remaining entries, or the panel would stay up after the last one.
        foreach (var kit in kits) kit.OnClick();

        Assert.False(rig.List.ActiveSelf);
        rig.Steps(1);
        Assert.Equal(0, rig.ShownButtons());
        Assert.False(rig.List.ActiveSelf);
    }

    [Fact]
    public void A_missing_list_is_found_by_its_path_with_one_warning_and_then_works()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(1f);
        // Left unwired, the pickup has to find both the list and the template itself, although the
        // list is inactive at that moment.
        var kit = rig.Pickup<AidKit>(Vector3.Zero, wired: false);
        rig.Steps(5);

        Assert.Same(rig.List, kit.PickViewRoot);
        Assert.Same(rig.Sample, kit.ButtomSample);
        Assert.True(kit.Listed);
        // Five steps give only one warning, which shows that the search ends once it has
        // succeeded.
        Assert.Single(rig.World.Logged(), e => e.Level == LogLevel.Warning && e.Message == "Finding PickViewRoot & ButtomSample");
    }

    [Fact]
    public void Without_any_list_in_the_scene_the_pickup_keeps_looking_and_nothing_breaks()
    {
        using var rig = new PickupRig(withList: false);
        rig.PlayerAt(1f);
        var box = rig.Pickup<PickableItem>(Vector3.Zero, wired: false);
        // Twenty steps repeat the failed search often enough to show that it neither throws nor
        // logs an error.
        rig.Steps(20);

        Assert.False(box.Listed);
        Assert.DoesNotContain(rig.World.Logged(), e => e.Level == LogLevel.Error);
    }
}
