/*
 * Inspects the starting state of the loaded town: named and tagged objects, the match controller's
 * references, the bots, the zone's event wiring, floor tags and paths over the navigation mesh.
 * The tests share one world through the class fixture, which has run a single frame since loading,
 * so what they see is the state before play gets going. Each test first calls Current, because the
 * world must be current on the thread that test runs on. They only read: a test that stepped or
 * changed the world would alter what the others find, and should load its own as the match tests
 * do.
 */
using Zonefall.Game.Ads;
using Zonefall.Game.Bots;
using Zonefall.Game.Level;
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests.Level;

/// <summary>What the town of position 8 holds once loaded: the objects the game finds, their wiring and the navigation mesh.</summary>
public class LevelContentTests(LoadedLevel level) : IClassFixture<LoadedLevel>
{
    [Fact]
    public void The_level_loads_without_errors_or_warnings()
    {
        var world = level.Current();
        Assert.Empty(world.Problems());
        // The scene must still be the one asked for, so a load that moved on to another scene in
        // its first frame fails here.
        Assert.Equal(LevelWorld.BuildIndex, world.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData("Player", typeof(PlayerHealthManager))]
    [InlineData("Player", typeof(ClothManager))]
    [InlineData("Player", typeof(SimpleHealth))]
    [InlineData("GameController", typeof(GameController))]
    [InlineData("GameController", typeof(AudioSource))]
    [InlineData("GameController", typeof(adManager))]
    [InlineData("PlayerData", typeof(SavePlayerData))]
    [InlineData("Musics", typeof(AudioSource))]
    [InlineData("Enemies", typeof(AIController))]
    [InlineData("Zone", typeof(ZoneModel))]
    [InlineData("Zone/Current Ring", typeof(CurrentSafeZoneVisualizer))]
    [InlineData("Zone/Next Ring", typeof(NextSafeZoneVisualizer))]
    [InlineData("ScreenHUD/Timer", typeof(ShowZoneTime))]
    [InlineData("ScreenHUD/Timer", typeof(Text))]
    [InlineData("ScreenHUD", typeof(Canvas))]
    [InlineData("Level", typeof(LevelNavMesh))]
    public void The_objects_the_game_finds_by_name_carry_their_components(string path, Type component)
    {
        var world = level.Current();
        var go = world.Find(path);
        Assert.True(go is not null, $"no object \"{path}\"");
        Assert.True(HasUnder(go!, component), $"no {component.Name} at or under \"{path}\"");
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and stops at the first match. A
    /// component on a nested child therefore satisfies a row that names only the parent.
    /// </summary>
    private static bool HasUnder(GameObject go, Type component)
    {
        if (go.GetComponent(component) is not null) return true;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (HasUnder(go.Transform.GetChild(i).GameObject, component)) return true;
        return false;
    }

    [Theory]
    [InlineData("Player", "Player")]
    [InlineData("GameController", "GameController")]
    [InlineData("Musics", "Music")]
    [InlineData("Zone", "zoneTT")]
    [InlineData("Main Camera", "MainCamera")]
    public void The_objects_found_by_tag_carry_it(string path, string tag)
    {
        var world = level.Current();
        Assert.Equal(tag, world.Find(path)!.Tag);
        // This asks only that the tag lookup finds something. The line above is what ties the tag
        // to the object at the path.
        Assert.NotNull(world.FindWithTag(tag));
    }

    [Fact]
    public void A_main_camera_light_sky_and_fog_are_set()
    {
        var world = level.Current();
        Assert.NotNull(world.Rendering.MainCamera);
        Assert.NotNull(world.Rendering.Sun);
        Assert.True(world.Rendering.Settings.Fog);
        // The count is a lower bound, so scenery can be added freely, while a level that loads
        // without the bulk of its static geometry fails.
        Assert.True(world.Rendering.StaticRenderers.Count > 1000, $"only {world.Rendering.StaticRenderers.Count} static renderers");
    }

    [Fact]
    public void The_match_controller_binds_player_bots_profile_and_hud()
    {
        var world = level.Current();
        var gc = world.Controller();
        Assert.NotNull(gc.player);
        Assert.NotNull(gc.playerCloths);
        Assert.NotNull(gc.playerData);
        Assert.NotNull(gc.audio);
        Assert.NotNull(gc.myAd);
        Assert.True(gc.ArrowEnable, "the marker was switched off");
        Assert.True(gc.enemy.Count >= 20, $"only {gc.enemy.Count} bots");
        // The counter on screen must agree with the list itself, so adding or removing bots needs
        // no change here as long as at least 20 remain.
        Assert.Equal(gc.enemy.Count.ToString(), gc.EnemyCounter!.Content);
        // The level and coin texts are those of a first-run profile: level 1 and no coins out of
        // 100. A profile carried over from another run would break both.
        Assert.Equal("1", gc.level!.Content);
        Assert.Equal("0 / 100", gc.coin!.Content);
        Assert.All(new[] { gc.levelUPGUI, gc.levelFinished, gc.levelLose }, panel => Assert.False(panel!.ActiveSelf));
        Assert.All(new[] { gc.smile, gc.LevelUpAudo, gc.LevelFinish, gc.LoseClip }, Assert.NotNull);
    }

    [Fact]
    public void Every_bot_stands_dormant_on_the_mesh_with_an_enemy_collider()
    {
        var world = level.Current();
        foreach (var bot in world.Controller().enemy)
        {
            Assert.Equal("Enemy", bot.GameObject.Tag);
            Assert.NotNull(bot.GetComponent<Collider>());
            Assert.Equal(100, bot.HEALTH);
            Assert.False(bot.EnableEnemy);
            Assert.False(bot.Ai!.Enabled); // switched on when the player first comes near
            // The search radius is one unit, so a bot placed further than that from walkable mesh
            // is reported by name. The path tests below start from the bots' raw positions and
            // lean on this.
            Assert.True(world.Navigation.SamplePosition(bot.Transform.Position, out var hit, 1f, NavMesh.AllAreas) && hit.Hit,
                $"{bot.GameObject.Name} is off the mesh");
        }
    }

    [Fact]
    public void The_player_is_dressed_from_the_first_run_profile()
    {
        var world = level.Current();
        var cloth = world.Find("Player")!.GetComponent<ClothManager>()!;
        // a fresh profile stores 0 for every piece: the bare parts show, and of the heads only the ninth
        Assert.True(cloth.M_Body!.ActiveSelf && cloth.M_Lags!.ActiveSelf && cloth.M_Foot!.ActiveSelf && cloth.M_Head!.ActiveSelf);
        // The five lists are joined so that one check covers each wearable piece. Heads are left
        // out because one of them does show, as the next line checks.
        Assert.All(cloth.Jackets.Concat(cloth.Pants).Concat(cloth.Shoes).Concat(cloth.HatsHelmet).Concat(cloth.Bags), p => Assert.False(p.ActiveSelf));
        Assert.True(cloth.Head.Count >= 9 && cloth.Head[8].ActiveSelf);
        // FindIndex gives the first match, so entries 0 to 2 must not be hair and entry 3 must be.
        // Inserting a hat ahead of them shifts the index and fails here.
        Assert.Equal(3, cloth.HatsHelmet.FindIndex(h => h.Name.StartsWith("Hair", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_zone_object_is_kept_at_the_scene_root_for_the_lobby_to_remove()
    {
        var world = level.Current();
        var zone = world.Find("Zone")!;
        var keeper = world.Find("Player")!.GetComponent<SimpleHealth>()!;
        // The player's SimpleHealth refers to the zone three ways: as an object, as the first
        // entry of temp, and as the Zone component. All must point at the one instance in the
        // world, not at a copy.
        Assert.Same(zone, keeper.zonePrefab);
        Assert.Same(zone, SimpleHealth.Instance!.temp[0]);
        Assert.Null(zone.Transform.Parent);
        // Living in the kept scene is what lets the zone outlast a scene change. That is why it
        // has to be removed explicitly on the way back to the lobby.
        Assert.Same(world.KeptScene, zone.Scene);
        Assert.Same(zone.GetComponent<ZoneModel>(), keeper.ZonePrefabsss);
    }

    [Theory]
    [InlineData(nameof(ZoneEvents.StartWaitingForShrinking), "CurrentSafeZoneVisualizer.UpdateZone", "NextSafeZoneVisualizer.UpdateZone", "ShowZoneTime.ShowWaitingTime")]
    [InlineData(nameof(ZoneEvents.WaitingForShrinking), "ShowZoneTime.ShowWaitingTime")]
    [InlineData(nameof(ZoneEvents.AreaStartShrinking), "ShowZoneTime.ShowShrinkingTime")]
    [InlineData(nameof(ZoneEvents.AreaIsShrinking), "CurrentSafeZoneVisualizer.UpdateZone", "ShowZoneTime.ShowShrinkingTime")]
    [InlineData(nameof(ZoneEvents.EndOfLastStep), "ShowZoneTime.EndOfLastStep")]
    public void Each_zone_event_reaches_its_listeners(string eventName, params string[] calls)
    {
        var world = level.Current();
        var events = world.Find("Zone")!.GetComponent<ZoneModel>()!.Events;
        // GetField finds only public fields. Turning an event into a property would still compile
        // through nameof, but the lookup would give null and the test would stop with an
        // exception.
        var ev = (ZoneEvent)typeof(ZoneEvents).GetField(eventName)!.GetValue(events)!;
        var bound = ev.PersistentCalls.Select(c => c.Target.GetType().Name + "." + c.Method.Name).ToList();
        // Listeners are compared as "Type.Method" text, and Contains lets an event have further
        // listeners. Renaming a listener class or method means changing the rows above.
        foreach (var call in calls) Assert.Contains(call, bound);
    }

    [Fact]
    public void The_zone_draws_both_candidate_lists_and_a_full_table()
    {
        var world = level.Current();
        var zone = world.Find("Zone")!.GetComponent<ZoneModel>()!;
        Assert.NotEmpty(zone.FirstZoneCircle);
        Assert.NotEmpty(zone.LastZoneCircle);
        Assert.Equal(zone.StepsToEnd, zone.ZoneCircles.Count);
        // the first circle holds the player, and the waiting countdown is on screen
        var player = world.Find("Player")!.Transform.Position;
        var c = zone.CurrentSafeZone;
        // Only X and Z are compared, since the zone is a circle on the ground and the player's
        // height must not count towards the distance.
        Assert.True(Vector2.Distance(new(player.X, player.Z), new(c.Position.X, c.Position.Z)) < c.Radius);
        Assert.StartsWith("ZONE SHRINKS IN: \n<b><color=red>", world.Find("ScreenHUD/Timer")!.GetComponent<Text>()!.Content);
        // The ring's scale is a diameter while the zone stores a radius, so a radius of 50 needs a
        // scale of 100. The match tests halve the scale for the same reason.
        Assert.Equal(2 * c.Radius, world.Find("Zone/Current Ring")!.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData("Lost")]
    [InlineData("Won")]
    public void The_result_panels_lobby_button_calls_ClickLobby(string panel)
    {
        var world = level.Current();
        // Passing true includes inactive objects, which is needed because the result panels start
        // hidden.
        var button = world.Find("ScreenHUD")!.Transform.Find(panel)!.GameObject.GetComponentInChildren<Button>(true)!;
        // Exactly one call is allowed, as a second binding would run on the same press.
        var call = Assert.Single(button.OnClick.PersistentCalls);
        Assert.IsType<GameController>(call.Target);
        Assert.Equal(nameof(GameController.ClickLobby), call.Method.Name);
    }

    // a block's pavement, a garden lot, the plaza's paving, a park's lawn, the depot's floor, its container walk's ramp and the road block's
    [Theory]
    [InlineData(-60f, -83f)]
    [InlineData(-70f, -50f)]
    [InlineData(5f, 12f)]
    [InlineData(60f, -52f)]
    [InlineData(110f, 136f)]
    [InlineData(105.1f, 115.55f)]
    [InlineData(-90f, -80f)]
    public void Walkable_floors_are_tagged_ground(float x, float z)
    {
        var world = level.Current();
        // The ray starts at height 30 and goes straight down, ignoring triggers, so it reports the
        // topmost solid collider. A roof or prop placed over one of these points would be hit
        // instead of the floor.
        var floor = world.FloorUnder(x, z);
        Assert.True(floor is not null && floor.CompareTag("Ground"), $"{floor?.GameObject.Path ?? "nothing"} under ({x}, {z})");
    }

    [Fact]
    public void The_depot_container_walk_has_gaps_that_bots_jump_and_hints_line_the_way_from_the_spawn()
    {
        var world = level.Current();
        // both gaps of the walk are linked, told apart by the middle of each jump
        var gaps = world.JumpLinks().Where(l => l.StartPos.Y > 2.6f && l.StartPos.X > 100f && l.StartPos.Z > 100f)
            .Select(l => MathF.Round((l.StartPos.Z + l.EndPos.Z) / 2f)).Distinct().Order().ToList();
        // One gap can carry many links, in both directions. Taking the rounded middle folds them
        // together: a jump from z 112 to 116 and one from 116 to 112 both give 114. The height and
        // position limits keep only links that start up on the walk in the depot's corner of the
        // map.
        Assert.True(gaps.Count == 2, "jumps across the walk at z " + string.Join(", ", gaps));
        // Three is a minimum; however many hints there are, each needs both its text and its panel
        // reference, or it would have nothing to show.
        var hints = world.FindObjectsOfType<HintManagement>();
        Assert.True(hints.Length >= 3);
        Assert.All(hints, h => Assert.True(h.txt is not null && h.InfoUI is not null, h.GameObject.Name));
    }

    // the sentries' way to the spawn is over the road block's tops: its gap floor is off the mesh and the way round is longer
    [Theory]
    [InlineData("Bot 23")]
    [InlineData("Bot 24")]
    public void A_sentrys_way_to_the_spawn_jumps_the_road_blocks_gap(string bot)
    {
        var world = level.Current();
        var nav = world.Navigation;
        var from = world.Find("Enemies")!.Transform.Find(bot)!.Position;
        Assert.True(nav.SamplePosition(world.Find("Player")!.Transform.Position, out var goal, 1f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(from, goal.Position, NavMesh.AllAreas, path));
        // A path that stops short of the goal is not enough, so the status is checked as well as
        // the call's result.
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        bool jumps = false;
        // Walks the corners looking for one where a jump link begins. The height limit of 2.5
        // leaves out jumps lower down, so only a crossing along the tops counts as using the road
        // block.
        for (int i = 0; i < path.CornerCount; i++)
            if (path.IsLinkStart(i, out var link) && link.LinkType == OffMeshLinkType.JumpAcross && link.StartPos.Y > 2.5f) jumps = true;
        Assert.True(jumps, $"{bot} at {from} walks round the road block");
    }

    public static TheoryData<Vector3, Vector3> StreetPairs => new()
    {
        // west edge to east edge, north edge to south edge, across the middle, and from the spawn to the plaza and a park
        { new Vector3(-150, 0, -100), new Vector3(150, 0, 100) },
        { new Vector3(-30, 0, 150), new Vector3(30, 0, -150) },
        { new Vector3(-150, 0, 150), new Vector3(150, 0, -150) },
        { new Vector3(-90, 0, -126), new Vector3(14, 0.15f, 0) },
        { new Vector3(-90, 0, -126), new Vector3(-60, 0.15f, 60) },
    };

    [Theory]
    [MemberData(nameof(StreetPairs))]
    public void The_navigation_mesh_connects_the_streets(Vector3 from, Vector3 to)
    {
        var world = level.Current();
        var nav = world.Navigation;
        // The pairs are round map coordinates that need not lie on the mesh, so each end is first
        // moved to the nearest mesh point within three units. The path is then asked for between
        // those points.
        Assert.True(nav.SamplePosition(from, out var a, 3f, NavMesh.AllAreas), $"no mesh near {from}");
        Assert.True(nav.SamplePosition(to, out var b, 3f, NavMesh.AllAreas), $"no mesh near {to}");
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(a.Position, b.Position, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    [Fact]
    public void Every_bot_can_walk_to_the_player()
    {
        var world = level.Current();
        var nav = world.Navigation;
        var player = world.Find("Player")!.Transform.Position;
        Assert.True(nav.SamplePosition(player, out var goal, 1f, NavMesh.AllAreas));
        // One path object is reused and filled again for each bot, so its status must be read
        // before the next call.
        var path = new NavMeshPath();
        foreach (var bot in world.Controller().enemy)
        {
            Assert.True(nav.CalculatePath(bot.Transform.Position, goal.Position, NavMesh.AllAreas, path));
            // The bot's name, position and status go into the message because the loop stops at
            // the first bot that fails.
            Assert.True(path.Status == NavMeshPathStatus.Complete, $"{bot.GameObject.Name} at {bot.Transform.Position}: {path.Status}");
        }
    }
}
