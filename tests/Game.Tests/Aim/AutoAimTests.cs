using Zonefall.Game.Bots;
using Zonefall.Game.Tests.Weapons;

namespace Zonefall.Game.Tests.Aim;

/// <summary>The auto-aim's candidate box in camera space, its distance limit from the player, and the pick of the nearest.</summary>
public class AutoAimTests
{
    /// <summary>A rig whose camera stands at the player's feet looking along +z, so camera space is world space.</summary>
    private static WeaponRig Rig()
    {
        var rig = new WeaponRig();
        rig.Steps(1);
        rig.Cam.Enabled = false;
        rig.Cam.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        rig.Cam.angleH = 0f;
        rig.Cam.angleV = 0f;
        return rig;
    }

    private static AIController Bot(WeaponRig rig, Vector3 at, string name = "bot", float health = 100f)
    {
        var bot = rig.Bot(at, name, health);
        var head = new GameObject("Head");
        head.Transform.SetParent(bot.Transform);
        head.Transform.LocalPosition = Vector3.Zero;
        bot.head = head.Transform;
        return bot;
    }

    [Theory]
    [InlineData(1f, 0f, 10f, true)]
    [InlineData(2.99f, 0f, 10f, true)]
    [InlineData(3f, 0f, 10f, false)]
    [InlineData(-3f, 0f, 10f, false)]
    [InlineData(1f, -3f, 10f, true)]
    [InlineData(1f, 1f, 10f, true)]
    [InlineData(1f, 1.01f, 10f, false)]
    [InlineData(1f, -3.01f, 10f, false)]
    [InlineData(1f, 0f, -5f, false)]
    [InlineData(1f, 0f, 0f, false)]
    public void A_bot_is_a_candidate_inside_the_box_ahead_of_the_camera(float x, float y, float z, bool pulled)
    {
        using var rig = Rig();
        Bot(rig, new Vector3(x, y, z));
        rig.Aim.AutoAimSet();
        Assert.Equal(pulled, rig.Cam.angleH != 0f);
        if (pulled) Assert.Equal(0.6f * x, rig.Cam.angleH, 3);
    }

    // a bot pressed against the player is below the orbiting camera's line of sight at any angle: only the heading follows it
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    [InlineData(10f, true)]
    public void Only_a_bot_a_few_metres_away_pulls_the_view_down_and_never_past_its_lowest_angle(float z, bool vertical)
    {
        using var rig = Rig();
        Bot(rig, new Vector3(0.5f, -2f, z));
        for (int i = 0; i < 500; i++) rig.Aim.AutoAimSet();
        Assert.True(rig.Cam.angleH > 0f);
        if (vertical) Assert.Equal(rig.Cam.minVerticalAngle, rig.Cam.angleV, 3);   // the camera is frozen here, so the pull never ends
        else Assert.Equal(0f, rig.Cam.angleV);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.05f, false)]
    public void The_distance_limit_is_measured_from_the_player_and_includes_its_bound(float distance, bool pulled)
    {
        using var rig = Rig();
        // straight ahead at one unit right: d = sqrt(1 + z²)
        float z = MathF.Sqrt(distance * distance - 1f);
        Bot(rig, new Vector3(1f, 0f, z));
        rig.Aim.AutoAimSet();
        Assert.Equal(pulled, rig.Cam.angleH != 0f);
    }

    [Fact]
    public void A_dead_bot_is_never_picked_and_the_nearest_living_one_is()
    {
        using var rig = Rig();
        Bot(rig, new Vector3(-1f, 0f, 4f), "dead", health: -1f);
        Bot(rig, new Vector3(2f, 0f, 20f), "far");
        Bot(rig, new Vector3(1f, 0f, 8f), "near");
        rig.Aim.AutoAimSet();
        Assert.Equal(0.6f, rig.Cam.angleH, 3);
        // the head point is lowered by 0.3 before the vertical nudge
        Assert.Equal(0.5f * -0.3f, rig.Cam.angleV, 3);
    }

    [Fact]
    public void On_equal_distances_the_earlier_bot_in_the_hierarchy_wins()
    {
        using var rig = Rig();
        Bot(rig, new Vector3(1f, 0f, 8f), "first");
        Bot(rig, new Vector3(-1f, 0f, 8f), "second");
        rig.Aim.AutoAimSet();
        Assert.Equal(0.6f, rig.Cam.angleH, 3);
    }

    [Fact]
    public void Hidden_bots_and_bots_past_the_first_ten_candidates_are_not_weighed()
    {
        using var rig = Rig();
        var hidden = Bot(rig, new Vector3(0.5f, 0f, 2f), "hidden");
        hidden.GameObject.SetActive(false);
        for (int i = 0; i < 10; i++) Bot(rig, new Vector3(1f, 0f, 10f + i), "bot " + i);
        Bot(rig, new Vector3(-1f, 0f, 3f), "eleventh");
        rig.Aim.AutoAimSet();
        Assert.Equal(0.6f, rig.Cam.angleH, 3);
    }

    [Fact]
    public void The_auto_aim_runs_every_physics_step_while_raised()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        var bot = Bot(rig, new Vector3(1.5f, 1.2f, 10f));
        bot.head!.LocalPosition = new Vector3(0, 0.3f, 0);
        rig.RaiseAim();
        float before = rig.Cam.angleH;
        rig.Steps(20);
        Assert.True(rig.Cam.angleH > before, $"{before} -> {rig.Cam.angleH}");
    }
}
