/*
 * Loads each sound recipe in the content folder as an AudioClip and judges the samples it yields,
 * then checks that the sounds named in a fixed list exist and that the music loops fill whole
 * bars. Recipes finds its cases on disk, whereas the named list and the music beats are kept here
 * by hand.
 */
namespace Zonefall.Content.Tests;

public class SoundContentTests
{
    /// <summary>
    /// A new recipe under sounds is tested without any change here. With no recipes found, xunit
    /// fails the theory for lack of data.
    /// </summary>
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        foreach (var p in ContentFixture.PathsUnder("sounds")) data.Add(p);
        return data;
    }

    [Theory, MemberData(nameof(Recipes))]
    public void Every_recipe_synthesises_into_an_audible_clip_that_does_not_clip(string path)
    {
        using var f = new ContentFixture();
        var clip = f.World.Assets.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Empty(f.Complaints());
        Assert.InRange(clip!.Length, 0.01f, 20f);
        float peak = 0;
        int full = 0;
        // Absolute values are used so that negative swings count towards both the peak and the
        // full-scale samples.
        foreach (var s in clip.Samples) { peak = MathF.Max(peak, MathF.Abs(s)); if (MathF.Abs(s) >= 0.999f) full++; }
        Assert.True(peak > 0.05f, $"{path} is nearly silent (peak {peak})");
        // The limit is a whole-number division: 44100 samples allow at most 440 at full scale. A
        // clip needs at least 100 samples to pass.
        Assert.True(full < clip.Samples.Length / 100, $"{path} sits at full scale in {full} samples");
    }

    // the clips the game's scenes hand to its components, by the fields that play them
    [Theory]
    [InlineData("gun_pistol"), InlineData("gun_rifle"), InlineData("gun_shotgun"), InlineData("gun_sniper")] // shotSound, shootClip
    [InlineData("reload"), InlineData("pick"), InlineData("drop"), InlineData("grab")]                       // reloadSound, pickSound, dropSound, grabSound
    [InlineData("footstep_1"), InlineData("footstep_2"), InlineData("footstep_3"), InlineData("footstep_4")] // stepClips
    [InlineData("pain_1"), InlineData("pain_2"), InlineData("pain_3"), InlineData("dying")]                 // painClip1-3, DyingClip
    [InlineData("bot_pain_1"), InlineData("bot_pain_2"), InlineData("bot_dying")]
    [InlineData("shout"), InlineData("warning"), InlineData("helmet_break"), InlineData("medicine")]         // OyeClip1, notefy, DestroyHelment, Medcian
    [InlineData("level_up"), InlineData("win"), InlineData("lose"), InlineData("smile")]                    // LevelUpAudo, LevelFinish, LoseClip, smile
    [InlineData("cant_jump"), InlineData("menu_click"), InlineData("switch_activate")]                      // CantJump, buttons, activateSound
    [InlineData("music_menu"), InlineData("music_match")]
    public void Every_sound_the_game_names_is_there(string name) =>
        Assert.True(File.Exists(Path.Combine(ContentFixture.Root, "sounds", name + ".json")), $"sounds/{name} is missing");

    [Theory]
    [InlineData("music_menu", 0.5f), InlineData("music_match", 60f / 140f)]
    public void Music_loops_last_a_whole_number_of_bars_so_they_join_without_a_gap(string name, float beat)
    {
        using var f = new ContentFixture();
        var clip = f.World.Assets.Load<AudioClip>("sounds/" + name)!;
        // A bar is four beats, so at 0.5 s a beat it lasts 2 s and a 16 s clip has 8 bars.
        float bars = clip.Length / (beat * 4);
        // The minimum of two bars also stops an empty clip, whose 0 bars would count as a whole
        // number.
        Assert.True(MathF.Abs(bars - MathF.Round(bars)) < 0.01f && bars >= 2, $"{name} lasts {clip.Length} s, {bars} bars");
    }
}
