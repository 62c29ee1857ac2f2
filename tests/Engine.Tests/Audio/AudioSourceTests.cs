/*
 * Checks when an AudioSource starts, changes and ends its voices, as seen by the recorder that
 * stands behind the fixture's headless world. Tests play a silent clip of known length, step the
 * world in frames of 0.02 s, and then read IsPlaying on the source or the recorder's Starts and
 * Playing lists. Starting, stopping and hiding take effect at once, while clip ends and changes of
 * volume, mute or position are checked after a step. Frame counts are chosen against clip lengths,
 * so changing the fixture's Dt would break them.
 */
namespace Zonefall.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void The_recorder_hears_a_one_shot_at_its_point_with_its_volume()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip("painClip1", 0.3f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3), 2f);
        var e = Assert.Single(f.Heard.Starts());
        // The volume is recorded as asked, 2, without a cap, and the last value shows that a sound
        // played at a point is fully positional.
        Assert.Equal(("painClip1", new Vector3(1, 2, 3), 2f, 1f), (e.Clip, e.Position, e.Volume, e.Spatial));
    }

    [Fact]
    public void A_one_shot_at_a_point_outlives_the_object_that_asked_for_it()
    {
        using var f = new AudioFixture();
        var bot = f.Source("bot");
        AudioSource.PlayClipAtPoint(AudioFixture.Clip("DyingClip", 0.5f), bot.Transform.Position, 1f);
        EngineObject.Destroy(bot.GameObject);
        f.Step(5);
        Assert.Single(f.Heard.Playing);
        // The first 5 frames are 0.1 s of a 0.5 s clip; these 25 bring it to 0.6 s, past the end.
        f.Step(25);
        Assert.Empty(f.Heard.Playing);
    }

    /// <summary>
    /// Frames are clip seconds / pitch / 0.02. A 0.2 s clip at pitch 2 takes 0.1 s, so 5 frames; a
    /// 0.1 s clip at pitch 0.5 takes 0.2 s, so 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(2f, 0.2f, 5)]
    [InlineData(0.5f, 0.1f, 10)]
    public void A_source_stops_playing_when_its_clip_ends_at_its_pitch(float pitch, float clipSeconds, int frames)
    {
        using var f = new AudioFixture();
        var src = f.Source("s", AudioFixture.Clip("notefy", clipSeconds));
        src.Pitch = pitch;
        src.Play();
        f.Step(frames - 1);
        Assert.True(src.IsPlaying);
        f.Step();
        Assert.False(src.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, f.Heard[^1].Kind);
        Assert.Equal("notefy", f.Heard[^1].Clip);
    }

    [Fact]
    public void A_looping_source_plays_on_past_its_clip_until_stopped()
    {
        using var f = new AudioFixture();
        var src = f.Source("music", AudioFixture.Clip("loop", 0.1f));
        src.Loop = true;
        src.Play();
        f.Step(20);
        Assert.True(src.IsPlaying);
        // 0.4 s have passed, four times the clip length, so Time must wrap round and not keep
        // adding up.
        Assert.InRange(src.Time, 0f, 0.1f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(f.Heard.Playing);
    }

    [Fact]
    public void Switching_looping_off_lets_a_playing_clip_end()
    {
        using var f = new AudioFixture();
        var src = f.Source("music", AudioFixture.Clip("loop", 0.1f));
        src.Loop = true;
        src.Play();
        // 12 frames are 0.24 s, 0.04 s into the third pass. The 5 frames after the switch reach
        // 0.34 s, past the end of that pass at 0.3 s.
        f.Step(12);
        src.Loop = false;
        f.Step(5);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Sounds_run_on_real_time_so_they_end_while_the_game_is_paused()
    {
        using var f = new AudioFixture();
        // Game time stands still at scale 0, yet the 6 frames below still count as 0.12 s for a
        // 0.1 s clip.
        f.World.Time.TimeScale = 0f;
        var src = f.Source("s", AudioFixture.Clip("click", 0.1f));
        src.Play();
        f.Step(6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_paused_source_holds_its_place_and_goes_on_from_there()
    {
        using var f = new AudioFixture();
        var src = f.Source("s", AudioFixture.Clip("c", 0.2f));
        src.Play();
        f.Step(3);
        src.Pause();
        float held = src.Time;
        // The pause lasts 0.4 s, twice the clip, so time counted while paused would end it. Played
        // time is 0.06 s before the pause, 0.1 s after two more frames and 0.2 s, the full length,
        // after the last five.
        f.Step(20);
        Assert.False(src.IsPlaying);
        Assert.Equal(held, src.Time);
        src.UnPause();
        f.Step(2);
        Assert.True(src.IsPlaying);
        f.Step(5);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_as_one_voice()
    {
        using var f = new AudioFixture();
        var src = f.Source("s", AudioFixture.Clip("c", 0.1f));
        src.Play();
        f.Step(3);
        src.Play();
        Assert.Single(f.Heard.Playing);
        // Now 0.14 s have passed since the first Play but only 0.08 s since the second, so a 0.1 s
        // clip still sounds only if it was truly restarted.
        f.Step(4);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Switching_a_source_off_silences_it_and_its_one_shots()
    {
        using var f = new AudioFixture();
        var src = f.Source("s", AudioFixture.Clip("c", 1f));
        src.Play();
        src.PlayOneShot(AudioFixture.Clip("shot", 1f), 0.5f);
        Assert.Equal(2, f.Heard.Playing.Count);
        src.GameObject.SetActive(false);
        // There is no step in between: hiding the object must cut both voices at once.
        Assert.Empty(f.Heard.Playing);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_shown()
    {
        using var f = new AudioFixture();
        var go = new GameObject("music");
        // The object is hidden before the source is added, so the clip can be set before the first
        // showing. PlayOnAwake is not set here, so the test also relies on it being on by default.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.Clip = AudioFixture.Clip("menu", 5f);
        go.SetActive(true);
        Assert.True(src.IsPlaying);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, f.Heard.Starts("menu").Count);

        var quiet = f.Source("quiet", AudioFixture.Clip("x", 1f), playOnAwake: false);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void A_one_shot_on_a_source_scales_its_volume_and_counts_as_playing()
    {
        using var f = new AudioFixture();
        var src = f.Source("gun");
        src.Volume = 0.5f;
        src.PlayOneShot(AudioFixture.Clip("reload", 0.1f), 0.5f);
        Assert.True(src.IsPlaying);
        // The source volume and the one-shot scale multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, f.Heard.LastStart("reload")!.Value.Volume);
        f.Step(6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Volume_mute_and_position_changes_reach_a_playing_voice()
    {
        using var f = new AudioFixture();
        var src = f.Source("s", AudioFixture.Clip("c", 5f));
        src.Spatial = 1f;
        src.Play();
        src.Volume = 0.3f;
        src.Transform.Position = new Vector3(5, 0, 0);
        f.Step();
        var voice = Assert.Single(f.Heard.Playing);
        Assert.Equal((0.3f, new Vector3(5, 0, 0)), (voice.Volume, voice.Position));
        src.Mute = true;
        f.Step();
        // Muting keeps the voice alive at volume 0, so the clip goes on running unheard.
        Assert.Equal(0f, Assert.Single(f.Heard.Playing).Volume);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_and_does_not_stop_the_original()
    {
        using var f = new AudioFixture();
        var src = f.Source("s", AudioFixture.Clip("c", 5f));
        src.Play();
        var copy = EngineObject.Instantiate(src);
        Assert.False(copy.IsPlaying);
        // The copy must not share the voice of the original, or this call would silence it.
        copy.Stop();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_hidden_is_reported_and_nothing_sounds()
    {
        using var f = new AudioFixture();
        var src = f.Source("s");
        src.Play();
        src.Clip = AudioFixture.Clip("c", 1f);
        // The first Play had no clip; this one has a clip but a disabled source, so each call hits
        // a different warning.
        src.Enabled = false;
        src.Play();
        Assert.Empty(f.Heard);
        Assert.True(f.Log.Contains(LogLevel.Warning, "without a clip"));
        Assert.True(f.Log.Contains(LogLevel.Warning, "switched off"));
    }

    [Fact]
    public void The_listener_pose_and_master_volume_reach_the_backend()
    {
        using var f = new AudioFixture();
        var cam = new GameObject("Main Camera");
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0, 10, -4);
        f.World.Audio.MasterVolume = 3f;
        // The step carries the listener's pose to the backend. The master volume of 3 arrives
        // there as 1.
        f.Step();
        Assert.Equal(new Vector3(0, 10, -4), f.Heard.ListenerPosition);
        Assert.Equal(1f, f.Heard.MasterVolume);
        Assert.Same(cam.GetComponent<AudioListener>(), f.World.Audio.Listener);
    }

    [Fact]
    public void Voices_beyond_the_limit_cut_the_oldest_one_shot_and_say_so()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip("c", 10f);
        // No frame is stepped and the clips last 10 s, so none ends by itself: of 300 voices, 44
        // must be cut to stay at 256.
        for (int i = 0; i < 300; i++) AudioSource.PlayClipAtPoint(clip, Vector3.Zero, 1f);
        Assert.Equal(256, f.World.Audio.VoiceCount);
        Assert.Equal(256, f.Heard.Playing.Count);
        Assert.True(f.Log.Contains(LogLevel.Warning, "oldest one-shots are cut"));
    }
}
