/*
 * Checks that the effects and music levels of the profile reach the audio sources tagged for them,
 * at scene start and after a change. Scene stores the levels first, then creates the profile and
 * the sources; its Start adds the SoundManager last and runs one frame. After that a test changes
 * a level, steps once and compares volumes. The order matters because the manager follows only
 * sources present when it starts, and writes a volume only when its level has changed.
 */
using Zonefall.Game.Level;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Tests.Pickups;

public sealed class SoundLevelTests
{
    private sealed class Scene : IDisposable
    {
        public readonly World World;
        public readonly SavePlayerData Profile;
        public readonly List<AudioSource> Effects = new(), Music = new();
        public readonly AudioSource Untagged;
        /// <summary>
        /// Holds null until Start has run.
        /// </summary>
        public SoundManager Manager = null!;

        public Scene(float sfx, float music)
        {
            World = GameWorld.Create();
            // The stored values go in before SavePlayerData is added, so the levels under test are
            // already there when it reads them.
            World.Prefs.SetInt("InitValues", 1);
            World.Prefs.SetFloat("SFX", sfx);
            World.Prefs.SetFloat("MUSIC", music);
            Profile = new GameObject("PlayerData").AddComponent<SavePlayerData>();
            // The middle effect keeps its source on a child of the tagged object, which checks
            // that the manager also reaches sources below the tag.
            for (int i = 0; i < 3; i++) Effects.Add(Source("Sound", "fx " + i, nested: i == 1));
            Music.Add(Source("Music", "music", nested: false));
            Untagged = Source("Untagged", "other", nested: false);
        }

        private static AudioSource Source(string tag, string name, bool nested)
        {
            var o = new GameObject(name) { Tag = tag };
            var holder = o;
            if (nested)
            {
                holder = new GameObject(name + " speaker");
                holder.Transform.SetParent(o.Transform);
            }
            var s = holder.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            // No test uses 0.7 as a level, so a source still at 0.7 has not been touched.
            s.Volume = 0.7f;
            return s;
        }

        public void Start()
        {
            // Created after the sources, since one tagged later is not picked up.
            Manager = new GameObject("Sounds").AddComponent<SoundManager>();
            World.Step(0.02f);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0.4f, 0.9f)]
    [InlineData(0f, 0f)] // stored as muted: silent from the first frame
    public void The_stored_levels_are_applied_when_the_scene_starts(float sfx, float music)
    {
        using var s = new Scene(sfx, music);
        s.Start();

        foreach (var e in s.Effects) Assert.Equal(sfx, e.Volume);
        Assert.Equal(music, s.Music[0].Volume);
        Assert.Equal(0.7f, s.Untagged.Volume);
    }

    [Fact]
    public void A_level_changed_in_the_profile_reaches_every_source_of_its_group_the_next_frame()
    {
        using var s = new Scene(1f, 1f);
        s.Start();

        s.Profile.SFX = 0.25f;
        // The assignment alone changes nothing; the volume follows in the next frame.
        foreach (var e in s.Effects) Assert.Equal(1f, e.Volume);
        s.World.Step(0.02f);

        foreach (var e in s.Effects) Assert.Equal(0.25f, e.Volume);
        // A new effects level must leave the music group as it was.
        Assert.Equal(1f, s.Music[0].Volume);

        s.Profile.MUSIC = 0.5f;
        s.World.Step(0.02f);
        Assert.Equal(0.5f, s.Music[0].Volume);
        Assert.Equal(0.25f, s.Effects[0].Volume);
    }

    [Fact]
    public void An_unchanged_level_touches_no_source()
    {
        using var s = new Scene(0.8f, 0.8f);
        s.Start();
        // Volumes set by hand serve as markers: a manager that wrote its 0.8 again each frame
        // would wipe them out.
        s.Effects[0].Volume = 0.1f;
        s.Music[0].Volume = 0.2f;

        for (int i = 0; i < 5; i++) s.World.Step(0.02f);

        Assert.Equal(0.1f, s.Effects[0].Volume);
        Assert.Equal(0.2f, s.Music[0].Volume);
    }

    [Fact]
    public void Sources_tagged_later_are_not_followed_and_a_source_gone_from_the_scene_is_passed_over()
    {
        using var s = new Scene(1f, 1f);
        s.Start();
        var late = new GameObject("late") { Tag = "Sound" }.AddComponent<AudioSource>();
        // The step after this call completes the removal, so the level change below meets a source
        // that no longer exists.
        EngineObject.Destroy(s.Effects[0].GameObject);
        s.World.Step(0.02f);

        s.Profile.SFX = 0.3f;
        s.World.Step(0.02f);

        // Another effect still gets the new level, so the missing source did not stop the update.
        Assert.Equal(0.3f, s.Effects[2].Volume);
        Assert.Equal(1f, late.Volume);
        Assert.DoesNotContain(s.World.Logged(), e => e.Level == LogLevel.Error);
    }
}
