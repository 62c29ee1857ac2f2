/*
 * Plays the loaded level for a few simulated seconds and checks that pickups, the pick-up list,
 * the player's supplies and the effects level work together in it. Each test loads a level of its
 * own, looks objects up by name, path or type, changes one thing and steps the world until the
 * result must be visible. Renaming the player or moving the list in the hierarchy therefore breaks
 * these tests.
 */
using Zonefall.Game.Level;
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Pickups;

/// <summary>The town's pickups and the player's supplies as the level file wires them.</summary>
public sealed class LevelPickupTests
{
    [Fact]
    public void Every_pickup_settles_on_the_streets_and_the_ones_by_the_spawn_are_listed_and_taken()
    {
        using var world = LevelWorld.Load();
        // Three simulated seconds give the pickups time to fall and settle before their heights
        // are checked.
        world.RunUntil(3f);

        var pickups = world.FindObjectsOfType<GroundPickup>();
        Assert.True(pickups.Length >= 20, $"{pickups.Length} pickups");
        foreach (var p in pickups)
        {
            Assert.True(p.Grounded, $"{p.GameObject.Path} is still falling at {p.Transform.Position}");
            // The upper bound leaves room for pickups that rest a little above the surface, as
            // PickableItem does at 0.2.
            Assert.InRange(p.Transform.Position.Y, -0.01f, 0.5f);
        }
        Assert.Contains(pickups, p => p is PickableAmmo);
        Assert.Contains(pickups, p => p is PickableItem { itemT: ItemType.Helmet });
        Assert.Contains(pickups, p => p is PickableItem { itemT: ItemType.Bag });

        var player = world.Find("Player")!;
        var health = player.GetComponent<PlayerHealthManager>()!;
        var nearest = pickups.OrderBy(p => Vector3.Distance(p.Transform.Position, player.Transform.Position)).First();
        // Half a unit away is well inside the two units within which a pickup is listed.
        player.Transform.Position = nearest.Transform.Position + new Vector3(0.5f, 0, 0);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.True(nearest.Listed);
        Assert.True(world.Find("TCR-FPP-Rig/TCR-Canvas/PickUP-Items-List")!.ActiveSelf);

        nearest.ListButton!.GetComponent<Button>()!.Press();
        world.Step(1f / 60f);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(nearest == null);
        // The level decides which pickup lies nearest, so the sum accepts a kit, either of two
        // ammunition types or helmet protection.
        Assert.True(health.Aidkits + health.Ammo_9 + health.Ammo_556 + health.ExtraHelth > 0);
        Assert.Empty(world.Problems());
    }

    [Fact]
    public void The_player_hears_its_own_sounds_through_a_source_the_effects_level_reaches()
    {
        using var world = LevelWorld.Load();
        var health = world.Find("Player")!.GetComponent<PlayerHealthManager>()!;

        Assert.NotNull(health.audio);
        // SoundManager reaches sources through this tag, so without it the level set below would
        // not arrive at the player's source.
        Assert.True(health.audio!.GameObject.CompareTag("Sound"));
        Assert.NotNull(health.AidkitCountText);
        Assert.NotNull(health.Ammo_556Text);
        Assert.NotNull(health.painClip1);
        Assert.NotNull(health.Medcian);

        var profile = world.FindObjectOfType<Zonefall.Game.Profile.SavePlayerData>()!;
        profile.SFX = 0.35f;
        // A changed level is applied on the next frame, not by the assignment itself.
        world.Step(1f / 60f);
        Assert.Equal(0.35f, health.audio.Volume);
    }

    [Fact]
    public void The_aid_kit_button_heals_the_level_player_through_its_own_animation()
    {
        using var world = LevelWorld.Load();
        world.RunUntil(1f);
        var health = world.Find("Player")!.GetComponent<PlayerHealthManager>()!;
        health.Health = 30f;
        health.Aidkits = 2;

        world.Input.Scripted.TapButton("Aidkit");
        // Healing runs along with an animation, so five seconds are allowed for it to end; then
        // one of the two kits is used and health has gone from 30 to 90.
        world.RunUntil(world.Time.Time + 5f);

        Assert.Equal(90f, health.Health);
        Assert.Equal(1, health.Aidkits);
        Assert.False(health.addingMedkit);
        Assert.Equal("1", health.AidkitCountText!.Content);
    }
}
