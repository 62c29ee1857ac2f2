/*
 * Checks that a player outside the zone's circle loses health once a second, and what becomes of
 * the zone when the match is left for the lobby. NewMatch puts a hand-set zone and a player with a
 * SimpleHealth keeper into the current world, so each test creates its GameWorld first. A test
 * then advances frames and reads the player's health, which is how ticks are counted. The lobby
 * tests add EmptyScenes as the scene source and leave through GameController.ClickLobby, with
 * build index 0 as the lobby and 8 as the match scene.
 */
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests.Zones;

public sealed class OutOfZoneDamageTests
{
    /// <summary>Build positions 0 to 9 that load as empty scenes.</summary>
    private sealed class EmptyScenes : ISceneSource
    {
        /// <summary>When set, the startup scene reads but its objects cannot be made.</summary>
        public bool StartupFails { get; init; }
        /// <summary>
        /// Must stay above 8, since the tests load build index 8 as well as 0.
        /// </summary>
        public int Count => 10;
        public string? NameOf(int buildIndex) => "scene " + buildIndex;
        public object Parse(int buildIndex, IProgress<float>? progress) => buildIndex;
        /// <summary>
        /// Parse hands over the boxed build index, which is how scene 0 is recognised here. Failing
        /// at this step rather than in Parse gives a scene that was read but cannot be made; index
        /// 8 still loads with StartupFails set.
        /// </summary>
        public object Prepare(World world, object parsed) =>
            StartupFails && (int)parsed == 0 ? throw new InvalidDataException("scenes/startup.json: $.objects[0]: cannot be built") : parsed;
        public void Build(World world, Scene scene, object parsed) { }
    }

    /// <summary>
    /// Holds the references a test needs after the frames have run, including the zone's after its
    /// object has been destroyed.
    /// </summary>
    private sealed record Match(ZoneModel Zone, PlayerHealthManager Player, SimpleHealth Keeper);

    /// <summary>A still zone of radius 10 around (0, 5, 0) and a player standing at a point.</summary>
    private static Match NewMatch(Vector3 playerAt, int curStep = 0)
    {
        // Both start flags are switched off so that the circle and step set by hand are the ones
        // the damage is measured against.
        var zoneObject = new GameObject("Zone");
        var zone = zoneObject.AddComponent<ZoneModel>();
        zone.ResetupZoneCirclesOnStart = false;
        zone.StartupTheZoneOnStart = false;
        zone.CurrentSafeZone = new ZoneCircleBase(new Vector3(0, 5, 0), 10f);
        zone.CurStep = curStep;

        var playerObject = new GameObject("Player");
        playerObject.Transform.Position = playerAt;
        var player = playerObject.AddComponent<PlayerHealthManager>();
        var keeper = playerObject.AddComponent<SimpleHealth>();
        // The keeper is given the live zone object itself, and the tagging test below relies on
        // that same object, not a copy, ending up in temp[0].
        keeper.zonePrefab = zoneObject;
        return new Match(zone, player, keeper);
    }

    /// <summary>
    /// The player stands 30 from the centre of a circle of radius 10. Step 3 deals 3 + 1 = 4 a
    /// tick, so health reads 96 after the first tick and 92 after the second.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(3, 4f)]
    public void Each_tick_outside_deals_the_zone_step_plus_one(int curStep, float perTick)
    {
        using var world = GameWorld.Create();
        var m = NewMatch(new Vector3(30, 0, 0), curStep);

        // The first tick falls on the very first frame, without a second's delay. Nine more frames
        // add nothing, and the second tick has come by the twelfth.
        world.Step(0.1f);
        Assert.Equal(100f - perTick, m.Player.Health);
        world.Frames(9);
        Assert.Equal(100f - perTick, m.Player.Health); // one tick a second
        world.Frames(2);
        Assert.Equal(100f - 2 * perTick, m.Player.Health);
    }

    /// <summary>
    /// Distance is taken on X and Z only. The points with 6 and 8 are exactly 10 from the centre
    /// (36 + 64 = 100), so they test the edge as well as the height.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]   // exactly on the circle
    [InlineData(0f, 0f, 9.99f)]
    [InlineData(6f, 80f, 8f)]   // high above, but inside on the ground plan
    [InlineData(6f, -40f, 8f)]
    public void No_damage_on_or_inside_the_circle_whatever_the_height(float x, float y, float z)
    {
        using var world = GameWorld.Create();
        var m = NewMatch(new Vector3(x, y, z));

        world.Frames(30);

        Assert.Equal(100f, m.Player.Health);
        // Untouched health alone could also mean a tick not yet due; this shows that no ticking
        // was started.
        Assert.False(m.Keeper.IsTicking);
    }

    [Fact]
    public void While_the_game_is_paused_no_further_tick_is_dealt()
    {
        using var world = GameWorld.Create();
        var m = NewMatch(new Vector3(30, 0, 0));
        world.Step(0.1f);
        // Time stops only after the first tick has been dealt, so 99 means one tick and no more,
        // although 100 frames would otherwise bring several.
        world.Time.TimeScale = 0f;

        world.Frames(100);

        Assert.Equal(99f, m.Player.Health);
    }

    /// <summary>
    /// At step 4 a tick is 5. The helmet's 3 points drop to -2 and the missing 2 are not passed on
    /// to health; only the next tick, with no helmet left, takes health to 95.
    /// </summary>
    [Fact]
    public void The_helmet_takes_the_whole_tick_and_breaks_into_the_old_hair()
    {
        using var world = GameWorld.Create();
        var m = NewMatch(new Vector3(30, 0, 0), curStep: 4);
        var cloth = m.Player.GameObject.AddComponent<ClothManager>();
        for (int i = 0; i < 4; i++) cloth.HatsHelmet.Add(new GameObject("hat" + i));
        cloth.SetHatsHelment(1);
        m.Player.ExtraHelth = 3f;

        world.Step(0.1f);

        Assert.Equal(100f, m.Player.Health);
        Assert.Equal(-2f, m.Player.ExtraHelth);
        // Hat 1 was worn; once it breaks, the last entry of the list is the one shown.
        Assert.Equal([false, false, false, true], cloth.HatsHelmet.Select(h => h.ActiveSelf));
        world.Frames(11);
        Assert.Equal(95f, m.Player.Health);
    }

    [Fact]
    public void The_zone_object_is_tagged_and_kept_across_loads()
    {
        using var world = GameWorld.Create();
        var m = NewMatch(new Vector3(0, 0, 0));

        world.Step(0.1f);

        Assert.Same(m.Keeper, SimpleHealth.Instance);
        Assert.Same(m.Zone.GameObject, m.Keeper.temp[0]);
        Assert.Equal("zoneTT", m.Zone.GameObject.Tag);
        Assert.Same(world.KeptScene, m.Zone.GameObject.Scene);
    }

    [Fact]
    public void Every_later_match_deals_zone_damage_like_the_first_though_the_shared_accessor_is_shut()
    {
        using var world = GameWorld.Create();
        world.SceneManager.Source = new EmptyScenes();

        // The first round plays in the scene the world starts with, later ones in scene 8. Fifteen
        // frames hold two ticks of 1, so 98 in each round shows that damage neither stops nor
        // doubles after a reload.
        for (int match = 0; match < 3; match++)
        {
            if (match > 0) world.SceneManager.LoadImmediately(8);
            var m = NewMatch(new Vector3(30, 0, 0));
            var controller = new GameObject("GameController").AddComponent<GameController>();
            world.Frames(15);
            Assert.Equal(98f, m.Player.Health);

            controller.ClickLobby();
            world.Step(0.1f);
            // The record still holds its reference, so this relies on the engine's own == treating
            // a destroyed object as null; Assert.Null would fail here.
            Assert.True(m.Zone == null);
            Assert.Equal(0, world.ActiveScene.BuildIndex);
        }

        Assert.Null(ZoneModel.Instance);
        Assert.DoesNotContain(world.AllObjects(true), o => o.Name.EndsWith("(Singleton)"));
    }

    [Fact]
    public void A_lobby_that_cannot_be_loaded_leaves_the_match_with_its_zone_and_says_so()
    {
        using var world = GameWorld.Create();
        world.SceneManager.Source = new EmptyScenes { StartupFails = true };
        world.SceneManager.LoadImmediately(8);
        var m = NewMatch(new Vector3(30, 0, 0));
        var controller = new GameObject("GameController").AddComponent<GameController>();
        world.Frames(15);
        Assert.Equal(98f, m.Player.Health);

        controller.ClickLobby();
        // Ten more frames bring the third tick, which is what takes health below 98 at the end.
        world.Frames(10);

        Assert.Equal(8, world.ActiveScene.BuildIndex);
        Assert.False(m.Zone == null);
        Assert.True(controller.GetComponent<LoadFailureNotice>()!.IsShowing);
        // the zone still deals its damage
        Assert.True(m.Player.Health < 98f);
    }

    [Fact]
    public void Leaving_a_match_that_has_no_zone_keeper_still_loads_the_lobby()
    {
        using var world = GameWorld.Create();
        world.SceneManager.Source = new EmptyScenes();
        // NewMatch is not called, so no SimpleHealth exists when ClickLobby runs; leaving must not
        // depend on one.
        var controller = new GameObject("GameController").AddComponent<GameController>();
        world.Step(0.1f);

        controller.ClickLobby();
        world.Step(0.1f);

        Assert.Equal(0, world.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_scene_without_a_zone_says_so_and_deals_nothing()
    {
        using var world = GameWorld.Create();
        var playerObject = new GameObject("Player");
        var player = playerObject.AddComponent<PlayerHealthManager>();
        // With neither a zone in the scene nor zonePrefab set, two separate errors are expected,
        // and the search for a zone must not create a singleton object in its place.
        playerObject.AddComponent<SimpleHealth>();

        world.Frames(20);

        Assert.Equal(100f, player.Health);
        Assert.True(world.Log.Contains(LogLevel.Error, "no Zone"));
        Assert.True(world.Log.Contains(LogLevel.Error, "zonePrefab is not set"));
        Assert.DoesNotContain(world.AllObjects(true), o => o.Name.EndsWith("(Singleton)"));
    }
}
