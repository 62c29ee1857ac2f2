/*
 * Checks that the camera hides the renderers under the player while it is pulled into the body,
 * and shows them again afterwards. A CameraRig gets a capsule and simple body and gun meshes, and
 * a wall behind the player forces the camera forward. Runs of 120 steps give the camera time to
 * settle, while single steps show that a piece joining or leaving the player is noticed by the
 * next frame.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Player;

public class OwnBodyHidingTests
{
    // a box mesh of the given size, centred on its object
    private static MeshRenderer Piece(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        // Two opposite corners are enough to span a box of this size. The second is given twice to
        // fill out a triangle, which therefore has no area.
        r.Mesh = new Mesh(name, [-size / 2, size / 2, size / 2], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], null, [0, 1, 2]);
        return r;
    }

    private static (CameraRig rig, MeshRenderer body, MeshRenderer gun) PlayerWithBodyAndGun()
    {
        var rig = new CameraRig();
        var capsule = rig.Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var body = Piece(rig.Player, "Body", new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.8f, 0.3f));
        // held out ahead in the right hand, as the rifle is
        var gun = Piece(rig.Player, "Gun", new Vector3(0.2f, 1.4f, 0.45f), new Vector3(0.07f, 0.14f, 0.6f));
        return (rig, body, gun);
    }

    private static GameObject Wall(float faceBehind)
    {
        var wall = new GameObject("wall");
        // The wall is 0.5 thick, so its centre lies 0.25 beyond the near face: faceBehind 1 gives
        // z = -1.25 and a face at -1. It stands on y = 0 and reaches up to 4.
        wall.Transform.Position = new Vector3(0, 2, -faceBehind - 0.25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        return wall;
    }

    [Fact]
    public void A_wall_a_metre_behind_pulls_the_camera_into_the_player_whose_renderers_hide_until_the_wall_goes()
    {
        var (rig, body, gun) = PlayerWithBodyAndGun();
        // A deconstructed tuple cannot be declared with using, so this second variable sees to
        // disposing the rig.
        using var _ = rig;
        rig.Steps(60);
        Assert.False(body.Hidden || gun.Hidden, "the player is shown with the camera behind it");

        var wall = Wall(1f);
        rig.Steps(120);
        // the pull-in leaves the camera ahead of the pivot, among the arms and the rifle
        Assert.True(rig.Cam.smoothCamOffset.Z > 0f, $"camera offset z {rig.Cam.smoothCamOffset.Z}");
        Assert.True(rig.Cam.HidingPlayer);
        Assert.True(body.Hidden && gun.Hidden, "the player's own renderers are hidden while the camera is inside");

        EngineObject.Destroy(wall);
        rig.Steps(120);
        Assert.False(rig.Cam.HidingPlayer);
        Assert.False(body.Hidden || gun.Hidden, "the player is shown again once the camera is out");
    }

    [Fact]
    public void A_gun_taken_up_while_the_camera_is_inside_is_hidden_and_one_dropped_is_shown()
    {
        var (rig, _, gun) = PlayerWithBodyAndGun();
        using var __ = rig;
        Wall(1f);
        rig.Steps(120);
        Assert.True(gun.Hidden);

        var pistol = Piece(rig.Player, "Pistol", new Vector3(0.2f, 1.3f, 0.3f), new Vector3(0.05f, 0.1f, 0.2f));
        rig.Steps(1);
        Assert.True(pistol.Hidden, "a piece put on while hidden is hidden the next frame");

        // Dropping the gun means taking it out from under the player. Its renderer was hidden as
        // part of the player, so it must be shown again though the camera is still inside.
        gun.Transform.SetParent(null, true);
        gun.Transform.Position = new Vector3(5, 0, 5);
        rig.Steps(1);
        Assert.False(gun.Hidden, "a gun dropped to the ground is not left invisible");
    }

    [Fact]
    public void A_camera_that_stops_following_leaves_the_player_shown()
    {
        var (rig, body, _) = PlayerWithBodyAndGun();
        using var __ = rig;
        Wall(1f);
        rig.Steps(120);
        Assert.True(body.Hidden);
        // No step follows before the assert, so the renderers must come back as part of switching
        // the component off, not on a later frame.
        rig.Cam.Enabled = false;
        Assert.False(body.Hidden);
    }
}
