/*
 * Runs the real level and follows one rifle from the ground to a fired shot, to show that the
 * scene itself wires up the player, the guns, the list and the panel. The steps depend on each
 * other: the gun must settle and be listed before its button exists, and the aim must be up before
 * a shot counts. At the end the log is searched for complaints from the weapon code.
 */
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Weapons;

/// <summary>The level's player is armed by its scene: guns lie in the town, are taken from the list, aimed and fired.</summary>
public class LevelWeaponsTests
{
    /// <summary>
    /// Pieces of message text that mark a complaint as belonging to the weapons. Only problems
    /// containing one of them fail the test; others logged by the level are left to other tests.
    /// </summary>
    private static readonly string[] OwnProblems =
        ["muzzle is not present", "Finding PickViewRoot", "No ScreenHUD", "Set correct weapon slot", "AimBehaviour", "ShootBehaviour", "InteractiveWeapon", "WeaponUIManager"];

    [Fact]
    public void A_gun_by_the_spawn_is_taken_aimed_and_fired_without_a_complaint()
    {
        using var world = LevelWorld.Load();
        var player = world.Find("Player")!;
        var shoot = player.GetComponent<ShootBehaviour>()!;
        var aim = player.GetComponent<AimBehaviour>()!;
        Assert.NotNull(shoot.GunHolder);
        Assert.NotNull(shoot.RfileHolder);
        Assert.NotNull(shoot.PistolHolder);
        Assert.NotNull(aim.crosshair);
        Assert.NotNull(aim.Enemys);

        var guns = world.Find("Weapons")!.GetComponentsInChildren<InteractiveWeapon>();
        Assert.True(guns.Length >= 4);
        var rifle = guns.First(g => g.label == "Rifle");
        world.RunUntil(2f);
        Assert.True(rifle.rbody is { IsKinematic: false });

        // stand beside it until it is listed, then tap its button
        player.Transform.Position = rifle.Transform.Position + new Vector3(0.8f, 0, 0);
        world.RunUntil(2.3f, 1f / 60f);
        Assert.True(rifle.Listed);
        Assert.True(world.Find(InteractiveWeapon.PickViewPath)!.ActiveSelf);
        // The button is looked for among the children as well, so the scene may place it below the
        // root of the list entry.
        rifle.ListButton!.GetComponentInChildren<Button>()!.Press();
        world.Step(1f / 60f);
        Assert.Same(rifle, shoot.WeaponIn(2));
        Assert.Same(shoot.GunHolder, rifle.Transform.Parent);
        Assert.True(world.Find("ScreenHUD/Weapon")!.ActiveSelf);

        // The scene decides how many bullets the rifle holds, so the count is read first and
        // compared with one less.
        int mag = rifle.mag;
        world.Input.Scripted.PressButton("Aim");
        world.RunUntil(2.8f, 1f / 60f);
        // Checked before firing, since a shot without the aim would be ignored and the magazine
        // would then fail for the wrong reason.
        Assert.True(aim.aim);
        world.Input.Scripted.TapButton("Fire1");
        world.Step(1f / 60f);
        Assert.Equal(mag - 1, rifle.mag);

        var mine = world.Problems().Where(p => OwnProblems.Any(p.Contains)).ToList();
        Assert.Empty(mine);
    }
}
