/*
 * Checks what the player receives when a pickup is taken: kits, ammunition, a helmet's protection
 * or a worn bag, along with the grab sound. Each test sets the player's supplies, drops one pickup
 * within reach, steps twice and then calls OnClick or presses the list button. Supplies and
 * clothes change within that call, while the pickup itself is gone after one more step.
 */
using Zonefall.Game.Level;
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Pickups;

public sealed class TakingTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(5, 5)] // a sixth kit is lost, but the kit is still taken
    public void An_aid_kit_adds_a_kit_up_to_five_and_is_gone(int carried, int after)
    {
        using var rig = new PickupRig();
        rig.Health.Aidkits = carried;
        rig.PlayerAt(1f);
        var kit = rig.Pickup<AidKit>(new Vector3(0, 0, 0));
        rig.Steps(2);

        kit.OnClick();
        rig.Steps(1);

        Assert.Equal(after, rig.Health.Aidkits);
        Assert.True(kit == null);
        var grab = rig.World.Audio.Recorder!.LastStart("grab")!.Value;
        Assert.Equal(1f, grab.Volume);
        // The kit lies at the origin and the player stands one unit away, so the sound comes from
        // the pickup's place and not from the player.
        Assert.Equal(Vector3.Zero, grab.Position);
    }

    [Fact]
    public void An_ammunition_box_adds_to_its_reserve_within_the_cap()
    {
        using var rig = new PickupRig();
        // A box holds 20 unless told otherwise, so 90 + 20 would be 110 and the cap brings it to
        // 100.
        rig.Health.addAmmo(BulletType.Ammo_12Guage, 90);
        rig.PlayerAt(1f);
        var box = rig.Pickup<PickableAmmo>(Vector3.Zero);
        box.bulletType = BulletType.Ammo_12Guage;
        rig.Steps(2);

        box.OnClick();

        Assert.Equal(100, rig.Health.Ammo_12Guage);
    }

    [Fact]
    public void A_new_helmet_replaces_a_damaged_ones_protection_and_is_worn()
    {
        using var rig = new PickupRig();
        // The helmet sets protection to 100; adding to the 12 left would have given 112.
        rig.Health.ExtraHelth = 12f;
        rig.PlayerAt(1f);
        var helmet = rig.Pickup<PickableItem>(Vector3.Zero);
        // The item type is left at its default, a helmet, and ItemID is used directly as the index
        // into HatsHelmet.
        helmet.ItemID = 1;
        rig.Steps(2);

        helmet.OnClick();

        Assert.Equal(100f, rig.Health.ExtraHelth);
        Assert.True(rig.Cloth.HatsHelmet[1].ActiveSelf);
        Assert.False(rig.Cloth.HatsHelmet[0].ActiveSelf);
    }

    [Fact]
    public void A_bag_is_worn_and_gives_no_protection()
    {
        using var rig = new PickupRig();
        // A value other than 0 or 100 shows whether taking the bag changed protection in either
        // direction.
        rig.Health.ExtraHelth = 12f;
        rig.PlayerAt(1f);
        var bag = rig.Pickup<PickableItem>(Vector3.Zero);
        bag.itemT = ItemType.Bag;
        bag.ItemID = 2;
        rig.Steps(2);

        bag.OnClick();

        Assert.Equal(12f, rig.Health.ExtraHelth);
        Assert.True(rig.Cloth.Bags[2].ActiveSelf);
    }

    [Fact]
    public void Two_taps_before_the_pickup_is_gone_hand_over_its_contents_once()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(1f);
        var box = rig.Pickup<PickableAmmo>(Vector3.Zero);
        rig.Steps(2);

        // The button is fetched once and pressed twice with no step between, while the taken
        // pickup still exists; a second handover would give 40 rounds.
        var button = box.ListButton!.GetComponent<Button>()!;
        button.Press();
        button.Press();

        Assert.Equal(20, rig.Health.Ammo_9);
        Assert.Single(rig.World.Audio.Recorder!.Starts("grab"));
    }

    [Fact]
    public void A_pickup_without_a_grab_sound_is_taken_silently()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(1f);
        var kit = rig.Pickup<AidKit>(Vector3.Zero);
        // The rig gives each pickup a clip, so it has to be removed here before the kit is taken.
        kit.grabSound = null;
        rig.Steps(2);

        kit.OnClick();
        rig.Steps(1);

        Assert.True(kit == null);
        Assert.Empty(rig.World.Audio.Recorder!.Starts("grab"));
    }
}
