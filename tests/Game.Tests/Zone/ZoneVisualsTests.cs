/*
 * Checks the parts that show the zone to the player: the two rings, the countdown text and the
 * marker that faces the camera. Rings and countdown are driven only by the zone events they are
 * attached to, so each test chooses the listeners itself and adds them before the first frame.
 * LookAtCamera needs no zone and is tested alone.
 */
using Zonefall.Game.Zones;
using ZoneTimer = Zonefall.Game.Zones.Timer;

namespace Zonefall.Game.Tests.Zones;

public sealed class ZoneVisualsTests
{
    [Fact]
    public void The_current_ring_follows_the_circle_every_frame_of_a_shrink()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6);
        var ring = new GameObject("ring").AddComponent<CurrentSafeZoneVisualizer>();
        var next = new GameObject("next ring").AddComponent<NextSafeZoneVisualizer>();
        f.Zone.Events.AreaIsShrinking!.AddListener(ring.UpdateZone);
        // AreaIsShrinking does not fire during a wait, so without this listener the ring would
        // stay unplaced until the first shrink.
        f.Zone.Events.StartWaitingForShrinking!.AddListener(ring.UpdateZone);
        f.Zone.Events.StartWaitingForShrinking!.AddListener(next.UpdateZone);

        world.Step(0.25f);
        // The scale is the diameter: radius 400 gives 800, and the next ring's 336.67 gives 673.3.
        Assert.Equal(new Vector3(800f), ring.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), ring.Transform.Position);
        Assert.Equal(2f * 336.67f, next.Transform.LocalScale.X, 1);

        world.Frames(120, 0.25f); // 20 s wait, then 10 s into the first shrink
        float r = f.Zone.CurrentSafeZone.Radius;
        // About 10 s of a 95 s shrink takes off some 7 units, so the radius is near 393. The range
        // only proves that the circle is on its way; the exact checks are the two below.
        Assert.InRange(r, 300f, 399f);
        Assert.Equal(new Vector3(2 * r), ring.Transform.LocalScale);
        Assert.Equal(f.Zone.CurrentSafeZone.Position, ring.Transform.Position);
    }

    /// <summary>
    /// A zero-length shrink never fires AreaIsShrinking, so this ring gets no call at all and keeps
    /// the position and scale it had.
    /// </summary>
    [Fact]
    public void A_ring_that_listens_only_to_the_shrink_keeps_its_place_through_a_zero_length_shrink()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 2, firstRadius: 30, lastRadius: 30);
        var ring = new GameObject("ring").AddComponent<CurrentSafeZoneVisualizer>();
        ring.Transform.Position = new Vector3(5, 5, 5);
        f.Zone.Events.AreaIsShrinking!.AddListener(ring.UpdateZone);

        world.Frames(100, 0.25f);

        Assert.Equal(new Vector3(5, 5, 5), ring.Transform.Position);
        Assert.Equal(Vector3.One, ring.Transform.LocalScale);
    }

    [Fact]
    public void The_countdown_shows_the_full_delay_then_zero_never_minus_zero_then_the_shrink_then_nothing()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 2, firstRadius: 50, lastRadius: 40); // a 15 s shrink
        var text = new GameObject("Timer").AddComponent<Text>();
        var show = new GameObject("ShowZoneTime").AddComponent<ShowZoneTime>();
        show.TimeText = text;
        var seen = new List<string>();
        // Record is added after the display method on each event, so it reads the text just
        // written. It is left off AreaIsShrinking and EndOfLastStep, which keeps the entry after
        // the last wait the opening of the shrink.
        void Record(ZoneTimer _) => seen.Add(text.Content);
        f.Zone.Events.StartWaitingForShrinking!.AddListener(show.ShowWaitingTime);
        f.Zone.Events.StartWaitingForShrinking!.AddListener(Record);
        f.Zone.Events.WaitingForShrinking!.AddListener(show.ShowWaitingTime);
        f.Zone.Events.WaitingForShrinking!.AddListener(Record);
        f.Zone.Events.AreaStartShrinking!.AddListener(show.ShowShrinkingTime);
        f.Zone.Events.AreaStartShrinking!.AddListener(Record);
        f.Zone.Events.AreaIsShrinking!.AddListener(show.ShowShrinkingTime);
        f.Zone.Events.EndOfLastStep!.AddListener(show.EndOfLastStep);

        // 0.3 s does not divide 20 s evenly: the last wait poll comes at 20.1 s with -0.1 s left,
        // the case that could print as "-0". The 51 s played cover the 20 s wait and the 15 s
        // shrink.
        world.Frames(170, 0.3f);

        Assert.Equal("ZONE SHRINKS IN: \n<b><color=red>20</color></b>", seen[0]);
        int lastWait = seen.FindLastIndex(s => s.StartsWith("ZONE SHRINKS IN"));
        Assert.Equal("ZONE SHRINKS IN: \n<b><color=red>0</color></b>", seen[lastWait]);
        Assert.DoesNotContain(seen, s => s.Contains("-0"));
        Assert.Equal("<color=red>ZONE SHRINKING: \n <b>15</b></color>", seen[lastWait + 1]);
        Assert.Equal("", text.Content);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 30f)]    // a camera looking down and to the side: the marker is not rolled
    [InlineData(-10f, 200f)]
    public void The_marker_turns_once_to_face_the_camera_as_it_stood_at_the_start(float pitch, float yaw)
    {
        using var world = GameWorld.Create();
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 10, -20);
        camera.Transform.Rotation = MathX.Euler(pitch, yaw, 0);
        var marker = new GameObject("Marker").AddComponent<LookAtCamera>();
        marker.Camera = camera;
        // Taken before the camera turns, as the marker must keep facing the way it stood on the
        // first frame. The 90 degree turn before the second frame would show up if the marker kept
        // following.
        Vector3 cameraForward = camera.Transform.Forward;

        world.Step(0.1f);
        camera.Transform.Rotation = MathX.Euler(0, yaw + 90, 0);
        world.Step(0.1f);

        // The marker faces against the camera's forward direction, pitch included, and a level
        // right axis shows that it has no roll.
        Assert.Equal(-cameraForward, marker.Transform.Forward, new Zonefall.Game.Tests.Player.VectorNear(1e-4f));
        Assert.Equal(0f, marker.Transform.Right.Y, 4);
    }

    [Fact]
    public void A_marker_without_a_camera_keeps_its_rotation()
    {
        using var world = GameWorld.Create();
        var marker = new GameObject("Marker").AddComponent<LookAtCamera>();
        // A 45 degree turn is used because an unrotated marker could not show whether its rotation
        // had been reset.
        marker.Transform.Rotation = MathX.Euler(0, 45, 0);

        world.Step(0.1f);

        Assert.Equal(MathX.Euler(0, 45, 0), marker.Transform.Rotation);
    }
}
