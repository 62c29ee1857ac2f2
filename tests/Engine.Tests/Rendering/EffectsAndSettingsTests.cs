/*
 * Checks quality levels, particles, tracers, overlay commands, movie playback and colour grading
 * by reading their state, without drawing anything. Most tests take a world from NewWorld, set
 * something up, advance it with World.Step using chosen frame times, and then look at counts,
 * positions or the captured log. Small private components and movie players at the point of use
 * supply the behaviour a test needs to watch.
 */
namespace Zonefall.Engine.Tests.Rendering;

public class EffectsAndSettingsTests
{
    /// <summary>
    /// Capturing the log lets a test look for a warning in log.Captured, and nothing goes to the
    /// console. The caller owns the world and disposes it.
    /// </summary>
    private static World NewWorld(out EngineLog log)
    {
        log = new EngineLog { ToConsole = false }.Capture();
        return TestWorld.Create(log: log);
    }

    [Fact]
    public void Quality_levels_switch_at_run_time_and_an_unknown_index_is_clamped_and_logged()
    {
        using var world = NewWorld(out var log);
        Assert.Equal(["Low", "Medium", "High", "Ultra"], QualitySettings.Names);
        // The static QualitySettings and world.Rendering.Quality show the same state: a level set
        // through one is read back through the other.
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(world.Rendering.Quality.Current.ShadowDiscs);
        int version = world.Rendering.Quality.Version;

        // There are four levels, so 9 is clamped to index 3. The version was noted at level 0 and
        // must differ now, which is how a reader of the settings can notice a switch.
        QualitySettings.SetQualityLevel(9);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.NotEqual(version, world.Rendering.Quality.Version);
        Assert.Contains(log.Captured!, e => e.Level == LogLevel.Warning && e.Message.Contains("Quality level 9"));

        QualitySettings.SetQualityLevel(-1);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Higher_levels_never_draw_less_far_or_coarser()
    {
        var levels = QualityLevels.Default;
        // Comparing neighbours is enough, since "no worse than the one below" carries through the
        // whole list. For RoughFar it means that once a level is without it, no higher level may
        // have it.
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].DrawDistance >= levels[i - 1].DrawDistance);
            Assert.True(levels[i].ResolutionScale >= levels[i - 1].ResolutionScale);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
            Assert.True(levels[i].DetailDistance >= levels[i - 1].DetailDistance);
            Assert.True(!levels[i].RoughFar || levels[i - 1].RoughFar, $"{levels[i].Name} draws far things rougher than {levels[i - 1].Name}");
        }
    }

    [Fact]
    public void Particles_live_their_lifetime_and_a_full_pool_gives_way_to_new_ones()
    {
        using var world = NewWorld(out _);
        var em = new GameObject("flash").AddComponent<ParticleEmitter>();
        em.MaxParticles = 8;
        em.Lifetime = 0.1f;
        em.Speed = 10;
        // With no variation and no spread the path is exact: 0.05 s at speed 10 is 0.5 m along z,
        // safely past the 0.4 asserted below.
        em.SpeedVariation = 0;
        em.Spread = 0;
        world.Step(1f / 60);
        em.Emit(2);
        Assert.Equal(2, em.ParticleCount);
        world.Step(0.05f);
        // straight ahead along the object's forward
        Assert.True(em.Particles[0].Position.Z > 0.4f && MathF.Abs(em.Particles[0].Position.X) < 1e-3f);
        // The age is now 0.11 s, just over the 0.1 s lifetime.
        world.Step(0.06f);
        Assert.Equal(0, em.ParticleCount);

        // The pool holds 8, so asking for 20 must neither grow it nor fail.
        em.Emit(20);
        Assert.Equal(8, em.ParticleCount);
    }

    [Fact]
    public void A_tracer_object_removes_itself_when_its_time_is_up()
    {
        using var world = NewWorld(out _);
        var t = new GameObject("shot").AddComponent<TracerLine>();
        t.TimeToLive = 0.1f;
        world.Step(1f / 60);
        Assert.Single(world.Rendering.TracerLines);
        // Eight more frames bring the total to 0.15 s, past the 0.1 s it may live.
        for (int i = 0; i < 8; i++) world.Step(1f / 60);
        // The variable t still refers to the component, but its removed object now compares equal
        // to null.
        Assert.True(t.GameObject == null);
        Assert.Empty(world.Rendering.TracerLines);
    }

    [Fact]
    public void Tracers_from_code_fade_and_expire_by_game_time()
    {
        using var world = NewWorld(out _);
        // The last argument is the lifetime: the fade is 1 at time 0, and 0.5 at 0.05 s, half of
        // 0.1.
        world.Rendering.Tracers.Add(Vector3.Zero, Vector3.UnitZ, 0.05f, Color.Yellow, 0.1f);
        Assert.Equal(1f, TracerPool.Fade(world.Rendering.Tracers.Items[0], 0), 3);
        Assert.Equal(0.5f, TracerPool.Fade(world.Rendering.Tracers.Items[0], 0.05), 3);
        world.Rendering.Tracers.Expire(0.2);
        Assert.Equal(0, world.Rendering.Tracers.Count);
    }

    [Fact]
    public void The_world_drops_spent_tracers_at_the_end_of_a_frame_without_a_renderer()
    {
        using var world = NewWorld(out _);
        world.Rendering.Tracers.Add(Vector3.Zero, Vector3.UnitZ, 0.05f, Color.Yellow, 0.1f);
        // At 0.05 s the tracer is still alive, and the next step takes it to 0.11 s. Only
        // World.Step runs here, so the frame itself must do the expiring.
        world.Step(0.05f);
        Assert.Equal(1, world.Rendering.Tracers.Count);
        world.Step(0.06f);
        Assert.Equal(0, world.Rendering.Tracers.Count);
    }

    [Fact]
    public void Overlay_commands_last_one_frame_and_a_missing_picture_draws_nothing()
    {
        using var world = NewWorld(out _);
        var drawer = new GameObject("hud").AddComponent<CrosshairDrawer>();
        drawer.Picture = new Texture2D("dot", 4, 4);
        world.Step(1f / 60);
        Assert.Equal(2, world.Overlay.Count);
        var cmd = world.Overlay.Commands[0];
        Assert.Equal(OverlayCommandKind.Texture, cmd.Kind);
        // The middle of a 1280 by 720 screen is 640, 360, and half of the 4 pixel picture is 2,
        // giving 638, 358.
        Assert.Equal(new Vector4(638, 358, 4, 4), cmd.Rect);

        drawer.Picture = null;
        world.Step(1f / 60);
        // One command and not three, because those of the previous frame are cleared before the
        // components draw again.
        Assert.Equal(1, world.Overlay.Count);
        Assert.Equal(OverlayCommandKind.Rect, world.Overlay.Commands[0].Kind);
    }

    private sealed class CrosshairDrawer : Component
    {
        public Texture2D? Picture;

        protected internal override void OnOverlay(Overlay overlay)
        {
            // The pattern fails on null, so without a picture only the rectangle below is issued.
            if (Picture is { } p) overlay.DrawTexture(p, 1280 / 2 - p.Width * 0.5f, 720 / 2 - p.Height * 0.5f, p.Width, p.Height);
            overlay.DrawRect(0, 0, 10, 10, Color.Black);
        }
    }

    [Fact]
    public void Without_a_player_a_movie_finishes_at_once_and_a_failing_player_is_logged()
    {
        using var world = NewWorld(out var log);
        int done = 0;
        // The callback runs inside Play, so done is already 1 when the call returns, and code
        // waiting for a movie's end does not hang without a player.
        var r = world.Movies.Play("movies/Startup.mp4", () => done++);
        Assert.True(r.Finished);
        Assert.Equal(1, done);
        Assert.False(world.Movies.IsPlaying);

        world.Movies.Player = new ThrowingPlayer();
        // Begin throws, yet Play must not let that out: the callback still runs and one warning is
        // logged.
        world.Movies.Play("movies/Startup.mp4", () => done++);
        Assert.Equal(2, done);
        Assert.Single(log.Captured!, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be played"));
    }

    [Fact]
    public void A_movie_asked_for_while_one_plays_follows_it()
    {
        using var world = NewWorld(out _);
        var player = new HoldingPlayer();
        world.Movies.Player = player;
        var order = new List<string>();
        var first = world.Movies.Play("movies/a.mp4", () => order.Add("a"));
        var second = world.Movies.Play("movies/b.mp4", () => order.Add("b"));
        // This player never finishes by itself, so b has to wait until the test ends a.
        Assert.Equal(["movies/a.mp4"], player.Begun);
        world.Movies.Finish(first);
        Assert.Equal(["movies/a.mp4", "movies/b.mp4"], player.Begun);
        Assert.True(world.Movies.IsPlaying);
        world.Movies.Finish(second);
        // Finishing the same request twice must not run its callback again, so "b" appears once in
        // the order.
        world.Movies.Finish(second);
        Assert.Equal(["a", "b"], order);
        Assert.False(world.Movies.IsPlaying);
    }

    private sealed class ThrowingPlayer : IMoviePlayer
    {
        public void Begin(MovieRequest request) => throw new InvalidOperationException("no decoder");
    }

    private sealed class HoldingPlayer : IMoviePlayer
    {
        public readonly List<string> Begun = new();
        public void Begin(MovieRequest request) => Begun.Add(request.Path);
    }

    [Fact]
    public void A_grade_table_holds_each_channel_curve()
    {
        using var world = NewWorld(out _);
        var grade = new GameObject("cam").AddComponent<InvertRed>();
        // 256 levels of 4 bytes each, so the entry for level i starts at i * 4 and the channel
        // number is added to that.
        var table = new byte[1024];
        grade.BakeTable(table);
        Assert.Equal(255, table[0]);       // red at 0 maps to 1
        Assert.Equal(0, table[255 * 4]);   // red at 1 maps to 0
        Assert.Equal(128, table[128 * 4 + 1]);
        // The fourth byte is full at level 7, where the unchanged curve would have given 7, so it
        // does not follow the level.
        Assert.Equal(255, table[7 * 4 + 3]);
    }

    private sealed class InvertRed : ColorGrading
    {
        public override float SaturationAmount => 1f;
        /// <summary>
        /// Only channel 0 is turned round. The others pass through, so a mix-up between channels
        /// would show in the table.
        /// </summary>
        public override float Map(int channel, float level) => channel == 0 ? 1f - level : level;
    }
}
