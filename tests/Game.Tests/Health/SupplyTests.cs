/*
 * Checks the player's stock of ammunition and aid kits without any animation. Tests call addAmmo,
 * addAIdkit and addHealth directly on the rig's health manager, then compare the stored amounts
 * with the HUD labels and the bar. The cases sit at the limits: caps, an unknown calibre, full
 * health and an empty kit count.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Health;

public sealed class SupplyTests
{
    [Theory]
    [InlineData(BulletType.Ammo_9, new[] { 500 }, 400)]
    [InlineData(BulletType.Ammo_45, new[] { 200, 200 }, 350)]
    [InlineData(BulletType.Ammo_556, new[] { 130, 20 }, 150)]
    [InlineData(BulletType.Ammo_762, new[] { 250, 1 }, 250)]
    [InlineData(BulletType.Ammo_12Guage, new[] { 60, 60 }, 100)]
    public void Boxes_add_to_their_calibre_and_the_excess_above_the_cap_is_lost(BulletType type, int[] boxes, int expected)
    {
        using var rig = new HealthRig();
        // The boxes go in one after another, and the cap applies to the running total: 200 + 200
        // is cut to 350, and 250 + 1 stays at 250.
        foreach (int b in boxes) rig.Health.addAmmo(type, b);

        Assert.Equal(expected, rig.Health.Reserve(type));
        // Read without stepping a frame, so addAmmo itself must refresh the label.
        Assert.Equal(expected.ToString(), rig.AmmoTexts[(int)type].Content);
        for (int t = 0; t < 5; t++)
            if (t != (int)type) Assert.Equal(0, rig.Health.Reserve((BulletType)t));
    }

    [Fact]
    public void A_box_of_an_unknown_calibre_adds_nothing()
    {
        using var rig = new HealthRig();
        // 7 lies outside the calibres 0 to 4 used here. The call must neither throw nor let the 50
        // rounds land in one of the known reserves.
        rig.Health.addAmmo((BulletType)7, 50);
        for (int t = 0; t < 5; t++) Assert.Equal(0, rig.Health.Reserve((BulletType)t));
        Assert.Equal("0", rig.AmmoTexts[0].Content);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    public void Aid_kits_are_carried_up_to_five(int carried, int after)
    {
        using var rig = new HealthRig();
        rig.Health.Aidkits = carried;
        rig.Health.addAIdkit();
        Assert.Equal(after, rig.Health.Aidkits);
        // The count is checked at once, but its label only after a frame has run.
        rig.Steps(1);
        Assert.Equal(after.ToString(), rig.AidText.Content);
    }

    [Theory]
    [InlineData(30f, 90f)]
    [InlineData(80f, 100f)]
    [InlineData(-0f, 60f)]
    public void A_kit_heals_by_its_power_up_to_full(float health, float after)
    {
        using var rig = new HealthRig(health: health);
        rig.Health.Aidkits = 2;
        // This is the method that the heal clip's event names, so calling it directly tests the
        // effect of a kit without the button or the animator. 30 + 60 gives 90, and 80 + 60 is cut
        // to 100.
        rig.Health.addHealth();
        Assert.Equal(after, rig.Health.Health);
        Assert.Equal(after, rig.Bar.Value);
        Assert.Equal(1, rig.Health.Aidkits);
    }

    [Fact]
    public void Healing_without_a_kit_neither_heals_nor_drives_the_count_below_zero()
    {
        using var rig = new HealthRig(health: 40f);
        // The rig carries no kit by default, so this call must change nothing.
        rig.Health.addHealth();
        Assert.Equal(40f, rig.Health.Health);
        Assert.Equal(0, rig.Health.Aidkits);
    }
}
