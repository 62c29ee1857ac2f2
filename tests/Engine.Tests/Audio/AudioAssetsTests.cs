/*
 * Checks how audio clips are found by content path and turned into samples, from a JSON recipe or
 * a WAV file. The constructor writes a small content folder with good and bad sounds, opens a
 * headless world on it and registers the audio loaders. Tests then load singly, through Preload or
 * through BeginPreload, and compare samples and captured errors with those of one-by-one loading.
 * The last test leaves the temporary folder aside and synthesises the real recipes.
 */
namespace Zonefall.Engine.Tests.Audio;

public sealed class AudioAssetsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zonefall-sounds").FullName;
    private readonly EngineLog _log = new EngineLog { ToConsole = false }.Capture();
    private readonly World _world;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder, asset
    /// cache and log, and error counts start from zero.
    /// </summary>
    public AudioAssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        File.WriteAllText(Path.Combine(_root, "build.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "sounds", "beep.json"), """{ "layers": [ { "duration": 0.1 } ] }""");
        // The recipe is valid JSON but names a wave that is not accepted, so it fails while being
        // read as a recipe, and the error carries the JSON path of the value.
        File.WriteAllText(Path.Combine(_root, "sounds", "broken.json"), """{ "layers": [ { "duration": 0.1, "wave": "Noisy" } ] }""");
        // 882 samples at 44100 a second last 0.02 s, the length the loading test expects.
        File.WriteAllBytes(Path.Combine(_root, "sounds", "recorded.wav"), WavReader.Write16(new AudioClip("r", new float[882])));
        // Three bytes will do, because the expected error is about the file type and not about its
        // content.
        File.WriteAllBytes(Path.Combine(_root, "sounds", "music.ogg"), [1, 2, 3]);
        _world = TestWorld.Create(_root, log: _log);
        AudioAssets.Register(_world);
    }

    [Theory]
    [InlineData("sounds/beep", 0.1f)]
    [InlineData("sounds/recorded", 0.02f)]
    public void A_sound_loads_from_a_recipe_or_a_wav_by_its_content_path(string path, float seconds)
    {
        var clip = _world.Assets.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(Path.GetFileName(path), clip.Name);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Theory]
    [InlineData("sounds/broken", "broken.json: $.layers[0].wave")]
    [InlineData("sounds/music", "OGG files are not played")]
    [InlineData("sounds/missing", "\"sounds/missing\" was not found")]
    public void A_sound_that_cannot_load_is_logged_and_reads_as_missing(string path, string message)
    {
        Assert.Null(_world.Assets.Load<AudioClip>(path));
        // The second argument prints the captured messages when the check fails, which shows what
        // was logged instead.
        Assert.True(_log.Contains(LogLevel.Error, message), string.Join("\n", _log.Captured!.Select(e => e.Message)));
    }

    [Fact]
    public void Sounds_loaded_together_are_the_ones_loaded_one_by_one_and_their_failures_are_logged_in_order()
    {
        (Type, string)[] wanted = [(typeof(AudioClip), "sounds/broken"), (typeof(AudioClip), "sounds/beep"), (typeof(AudioClip), "sounds/missing"),
            (typeof(AudioClip), "sounds/recorded"), (typeof(AudioClip), "sounds/beep")];
        _world.Assets.Preload(wanted);
        // This list is copied before any further load, so it holds what Preload alone logged.
        var errors = _log.Captured!.FindAll(e => e.Level == LogLevel.Error).ConvertAll(e => e.Message);

        // The comparison world has its own cache and its own log, so its loads neither reuse the
        // preloaded clips nor add to the errors counted here.
        using var alone = TestWorld.Create(_root, log: new EngineLog { ToConsole = false });
        AudioAssets.Register(alone);
        foreach (var path in new[] { "sounds/beep", "sounds/recorded" })
            Assert.Equal(alone.Assets.Load<AudioClip>(path)!.Samples, _world.Assets.Load<AudioClip>(path)!.Samples);
        Assert.Null(_world.Assets.Load<AudioClip>("sounds/broken"));
        Assert.Equal(3, errors.Count); // the broken recipe (cannot load, not found) then the missing one, each once
        Assert.Contains("broken.json: $.layers[0].wave", errors[0]);
        Assert.Contains("\"sounds/broken\" was not found", errors[1]);
        Assert.Contains("\"sounds/missing\" was not found", errors[2]);
        Assert.Equal(3, _log.Captured!.Count(e => e.Level == LogLevel.Error)); // asking again reads the cache
    }

    [Fact]
    public void A_batch_gives_each_sound_when_asked_in_any_order_and_a_guess_nobody_asked_for_leaves_no_trace()
    {
        (Type, string)[] wanted = [(typeof(AudioClip), "sounds/broken"), (typeof(AudioClip), "sounds/beep"), (typeof(AudioClip), "sounds/recorded")];
        using var alone = TestWorld.Create(_root, log: new EngineLog { ToConsole = false });
        AudioAssets.Register(alone);
        // The sounds are asked for in another order than listed, and the broken one not at all.
        // With keepUnasked false, whatever was not asked for is dropped when the block ends.
        using (_world.Assets.BeginPreload(wanted, keepUnasked: false))
        {
            Assert.Equal(alone.Assets.Load<AudioClip>("sounds/recorded")!.Samples, _world.Assets.Load<AudioClip>("sounds/recorded")!.Samples);
            Assert.Equal(alone.Assets.Load<AudioClip>("sounds/beep")!.Samples, _world.Assets.Load<AudioClip>("sounds/beep")!.Samples);
        }
        Assert.DoesNotContain(_log.Captured!, e => e.Level == LogLevel.Error); // the broken one was never asked for

        // Asking after the batch must still log the error, which shows that the dropped guess did
        // not leave a silent failure in the cache.
        Assert.Null(_world.Assets.Load<AudioClip>("sounds/broken"));
        Assert.Single(_log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("broken.json: $.layers[0].wave"));
    }

    [Fact]
    public void Every_recipe_shipped_in_the_content_folder_synthesises()
    {
        // Throwing here makes a missing content folder fail the test; otherwise it could pass
        // without having looked at a recipe.
        string dir = Path.Combine(ContentRoot.Find() ?? throw new InvalidOperationException("no content folder"), "sounds");
        foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            var clip = SoundSynth.FromJson(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file), file);
            Assert.True(clip.Length > 0f, file);
        }
    }

    public void Dispose()
    {
        // The world is closed first, while the folder it reads from still exists.
        _world.Dispose();
        Directory.Delete(_root, true);
    }
}
