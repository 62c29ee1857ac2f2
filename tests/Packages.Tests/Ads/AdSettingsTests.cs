/*
 * Checks how advert settings are read from JSON: which keys are taken, which defaults stay, and
 * what is logged. The parser is given a file name with the text because its messages begin with
 * that name. A bad value does not throw; it is logged as an error and the default stands, so tests
 * look at both the returned settings and the captured log.
 */
using Zonefall.Packages.Ads;

namespace Zonefall.Packages.Tests.Ads;

public sealed class AdSettingsTests
{
    private readonly EngineLog _log = new EngineLog { ToConsole = false }.Capture();

    [Fact]
    public void Every_setting_is_read_from_the_file()
    {
        var s = AdSettings.Parse("""
            { "applicationId": "app", "bannerUnitId": "b", "interstitialUnitId": "i", "rewardedUnitId": "r",
              "fill": 0.25, "loadDelay": 2.5, "rewardAmount": 3, "rewardType": "gems", "filmSeconds": 4, "interstitialAutoClose": 6 }
            """, "ads.json", _log);

        Assert.Equal(("app", "b", "i", "r"), (s.ApplicationId, s.BannerUnitId, s.InterstitialUnitId, s.RewardedUnitId));
        // A number for "fill" selects Rate mode and is itself the rate, while a word such as
        // "never" names a mode.
        Assert.Equal((AdFillMode.Rate, 0.25), (s.Fill, s.FillRate));
        Assert.Equal((2.5f, 3.0, "gems", 4f, 6f), (s.LoadDelay, s.RewardAmount, s.RewardType, s.FilmSeconds, s.InterstitialAutoClose));
        Assert.Empty(_log.Captured!);
    }

    [Fact]
    public void Missing_keys_keep_the_defaults_of_ten_coins()
    {
        var s = AdSettings.Parse("{ \"fill\": \"never\" }", "ads.json", _log);

        Assert.Equal(AdFillMode.Never, s.Fill);
        Assert.Equal((10.0, "coins"), (s.RewardAmount, s.RewardType));
        Assert.Equal(AdSettings.Default.RewardedUnitId, s.RewardedUnitId);
    }

    /// <summary>
    /// The rows cover an unknown word, numbers out of range, a wrong type, an empty text, broken
    /// JSON and a top level that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"fill\": \"sometimes\" }", "\"fill\" must be")]
    [InlineData("{ \"fill\": 1.5 }", "\"fill\" must be")]
    [InlineData("{ \"loadDelay\": -1 }", "\"loadDelay\" must be a number")]
    [InlineData("{ \"rewardAmount\": \"ten\" }", "\"rewardAmount\" must be a number")]
    [InlineData("{ \"rewardedUnitId\": \"\" }", "\"rewardedUnitId\" must be a non-empty text")]
    [InlineData("{ \"fill\": ", "not valid JSON")]
    [InlineData("[1, 2]", "expected an object")]
    public void A_bad_value_is_logged_with_the_file_and_key_and_its_default_kept(string json, string message)
    {
        var s = AdSettings.Parse(json, "content/ads.json", _log);

        // Exactly one entry is allowed, so one mistake must not set off further complaints about
        // the keys that kept their defaults.
        var entry = Assert.Single(_log.Captured!);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("content/ads.json: ", entry.Message);
        Assert.Contains(message, entry.Message);
        Assert.Equal(AdSettings.Default.Fill, s.Fill);
        Assert.Equal(AdSettings.Default.LoadDelay, s.LoadDelay);
        Assert.Equal(AdSettings.Default.RewardAmount, s.RewardAmount);
        Assert.Equal(AdSettings.Default.RewardedUnitId, s.RewardedUnitId);
    }

    [Fact]
    public void The_shipped_settings_file_reads_without_complaint()
    {
        string? root = ContentRoot.Find();
        Assert.NotNull(root);

        // Reads the real content file. A mistake there would only be logged while a default took
        // its place, so the empty log is what guards it.
        AdSettings.Load(Path.Combine(root!, AdSettings.FileName), _log);

        Assert.Empty(_log.Captured!);
    }
}
