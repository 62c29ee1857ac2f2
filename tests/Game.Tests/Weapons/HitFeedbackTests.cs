/*
 * Checks what the player sees and hears when a shot lands and when the player is hit.
 * CombatFeedback is added to the rig's player, and real shots are fired through the aim and the
 * fire button, so the marker tests cover the whole path from the trigger to the feedback. The
 * arrow test calls Hurt directly with the shooter's position. Markers, flash and arrow are timers
 * that count down to zero, and the tests read them right after the event and, for the marker,
 * again once it has run out.
 */
using Zonefall.Game.Player;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Weapons;

/// <summary>The hit marker and tick of a shot that hurts a bot, the kill's own, and the flash and arrow when the player is hit.</summary>
public class HitFeedbackTests
{
    /// <summary>
    /// The clips are named because WeaponRig.Heard counts sounds by clip name.
    /// </summary>
    private static CombatFeedback Feedback(WeaponRig rig)
    {
        var feedback = rig.Player.AddComponent<CombatFeedback>();
        feedback.hitSound = new AudioClip("hit_marker", new float[16]);
        feedback.killSound = new AudioClip("kill_marker", new float[16]);
        return feedback;
    }

    /// <summary>
    /// Every shot does 30 damage. A bot with 100 health survives it and gives the hit marker, one
    /// with 5 dies and gives the kill marker. A null marker means that neither timer nor sound may
    /// start.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, "hit", false)]
    [InlineData(5f, 10f, "kill", true)]
    [InlineData(100f, 80f, null, false)]   // beyond its waking distance a bot takes no damage: no marker
    [InlineData(-5f, 10f, null, false)]    // a body already down
    public void A_shot_that_hurts_a_bot_shows_a_marker_and_plays_a_tick_and_a_kill_its_own(float health, float distance, string? marker, bool kill)
    {
        using var rig = new WeaponRig();
        var feedback = Feedback(rig);
        // The shot passes close to x = 0.4, so targets are centred there and not on the player's
        // own axis.
        var bot = rig.Bot(new Vector3(0.4f, 0, distance), health: health);
        bot.tar = rig.Player.Transform;
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        gun.bulletDamage = 30f;
        rig.RaiseAim();
        rig.Script.TapButton("Fire1");
        rig.Steps(1);

        Assert.Equal(marker is not null, feedback.markerLeft > 0f);
        Assert.Equal(kill, feedback.markerKill);
        Assert.Equal(marker == "hit" ? 1 : 0, rig.Heard("hit_marker"));
        Assert.Equal(marker == "kill" ? 1 : 0, rig.Heard("kill_marker"));
        // After 40 steps, 0.8 s, the timer must read exactly zero: it stops there and does not run
        // on below it.
        rig.Steps(40);
        Assert.Equal(0f, feedback.markerLeft);
    }

    [Fact]
    public void Knocking_a_practice_target_down_shows_the_kill_marker()
    {
        using var rig = new WeaponRig();
        var feedback = Feedback(rig);
        var o = new GameObject("Practice") { Tag = "Enemy", Layer = 10 };
        o.Transform.Position = new Vector3(0.4f, 0, 12);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 3f, 0.2f);
        box.Center = new Vector3(0, 1.5f, 0);
        // The target has to be raised with Revive before it can be knocked down.
        o.AddComponent<PracticeTarget>().Revive();
        rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        rig.RaiseAim();
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.True(feedback.markerKill && feedback.markerLeft > 0f);
        Assert.Equal(1, rig.Heard("kill_marker"));
    }

    [Theory]
    [InlineData(0f, 10f, 0f, -1f)]    // ahead: the arrow points up the screen
    [InlineData(10f, 0f, 1f, 0f)]     // to the right
    [InlineData(0f, -10f, 0f, 1f)]    // behind: down the screen
    [InlineData(-10f, 0f, -1f, 0f)]
    public void A_hit_on_the_player_flashes_the_edges_and_points_an_arrow_at_the_shooter(float x, float z, float arrowX, float arrowY)
    {
        using var rig = new WeaponRig();
        var feedback = Feedback(rig);
        rig.Steps(2);
        // The shooter is given as a point in the world around a player facing +z. The arrow is in
        // screen axes, where y grows downwards, so a shooter at z = 10 gives y = -1.
        feedback.Hurt(rig.Player.Transform.Position + new Vector3(x, 0f, z));
        rig.Steps(1);

        Assert.True(feedback.flashLeft > 0f && feedback.arrowLeft > 0f);
        var d = feedback.ArrowDirection();
        Assert.Equal(arrowX, d.X, 2);
        Assert.Equal(arrowY, d.Y, 2);
        int rects = 0, lines = 0;
        foreach (var c in rig.World.Overlay.Commands)
        {
            if (c.Kind == OverlayCommandKind.Rect) rects++;
            if (c.Kind == OverlayCommandKind.Line) lines++;
        }
        // These are lower bounds: rectangles for the flash at the edges and lines for the arrow,
        // with room for anything else drawn in the same frame.
        Assert.True(rects >= 4 && lines >= 3, $"{rects} rects, {lines} lines");

        rig.World.Time.TimeScale = 0f;   // nothing of it under the pause
        rig.Steps(1);
        Assert.Equal(0, rig.World.Overlay.Count);
    }
}
