/*
 * Checks how a pickup comes down: it snaps to the surface when its downward probe hits one and
 * sinks slowly until then. The tests step a PickupRig and read Grounded and the position; the last
 * one shows that listing does not wait for landing.
 */
using Zonefall.Game.Level;

namespace Zonefall.Game.Tests.Pickups;

public sealed class SettlingTests
{
    /// <summary>
    /// The number is the height at which each kind comes to rest above the surface.
    /// </summary>
    public static TheoryData<string, float> Kinds => new()
    {
        { nameof(AidKit), 0f },
        { nameof(PickableAmmo), 0f },
        { nameof(PickableItem), 0.2f },
    };

    /// <summary>
    /// Theory data carries type names, so this maps them to the generic call; a name other than the
    /// first two gives a PickableItem.
    /// </summary>
    private static GroundPickup Make(PickupRig rig, string kind, Vector3 at) => kind switch
    {
        nameof(AidKit) => rig.Pickup<AidKit>(at),
        nameof(PickableAmmo) => rig.Pickup<PickableAmmo>(at),
        _ => rig.Pickup<PickableItem>(at),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pickup_snaps_onto_the_surface_below_and_items_rest_above_it(string kind, float restHeight)
    {
        using var rig = new PickupRig();
        // Fifty units away, the player is too far for the list to play a part.
        rig.PlayerAt(50f);
        var p = Make(rig, kind, new Vector3(3, 0.6f, 4));
        rig.Steps(3);

        Assert.True(p.Grounded);
        Assert.Equal(3f, p.Transform.Position.X, 4);
        Assert.Equal(restHeight, p.Transform.Position.Y, 4);
        Assert.Equal(4f, p.Transform.Position.Z, 4);
        Assert.Equal(2, p.GameObject.Layer);
    }

    [Fact]
    public void A_pickup_high_above_the_ground_sinks_until_its_probe_reaches_it_then_snaps()
    {
        using var rig = new PickupRig();
        rig.PlayerAt(50f);
        var kit = rig.Pickup<AidKit>(new Vector3(0, 15f, 0));
        rig.Steps(1); // Start
        // Sixty steps take the kit from 15 to about 12, or 0.05 per step. Reaching height 9 needs
        // about 60 more, so the 65 below leave a small margin.
        rig.Steps(60);
        Assert.False(kit.Grounded);
        Assert.InRange(kit.Transform.Position.Y, 11.9f, 12.1f);

        // the probe starts 1 above and reaches 10 down: the ground at 0 comes in range at height 9
        rig.Steps(65);
        Assert.True(kit.Grounded);
        Assert.Equal(0f, kit.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_pickup_that_never_settles_is_still_listed_as_it_falls()
    {
        using var rig = new PickupRig();
        var kit = rig.Pickup<AidKit>(new Vector3(0, -5f, 0)); // below the ground: nothing under it
        // The player waits just below the kit, within two units of it during these few steps.
        rig.Player.Transform.Position = new Vector3(0, -5.2f, 0);
        rig.Steps(3);

        Assert.False(kit.Grounded);
        Assert.True(kit.Listed);
    }
}
