/*
 * Checks how command-line arguments become host options. A good line gives options and a null
 * error, while a bad one gives null options and a message. Lines are written as one string and cut
 * into arguments by Split or, where an argument must be blank, at "|".
 */
namespace Zonefall.Tests.Host;

public class HostOptionsTests
{
    /// <summary>
    /// The empty line pins the defaults: scene 0 and null for what was not given. A frame count of
    /// 0 stays distinct from null, and -5 is read as the seed's value, not as an option.
    /// </summary>
    [Theory]
    [InlineData("", false, 0, null, null, null)]
    [InlineData("--headless --scene 8 --frames 10", true, 8, 10, null, null)]
    [InlineData("--seed -5 --prefs /tmp/p", false, 0, null, -5, "/tmp/p")]
    [InlineData("--frames 0 --scene 0 --headless", true, 0, 0, null, null)]
    public void Good_arguments_set_their_options(string line, bool headless, int scene, int? frames, int? seed, string? prefs)
    {
        var o = HostOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((headless, scene, frames, seed, prefs), (o.Headless, o.Scene, o.Frames, o.Seed, o.PrefsDirectory));
    }

    [Theory]
    [InlineData("--scene", "--scene needs a build position")]
    [InlineData("--scene -1", "--scene needs a build position")]
    [InlineData("--scene eight", "--scene needs a build position")]
    [InlineData("--frames -3", "--frames needs a count")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--prefs", "--prefs needs a folder")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--window", "unknown option --window")]
    [InlineData("--prefs|", "--prefs needs a folder")]
    [InlineData("--prefs| ", "--prefs needs a folder")]
    [InlineData("--screenshot|", "--screenshot needs a file path")]
    [InlineData("--content|", "--content needs a folder")]
    public void Bad_arguments_give_a_message_and_no_options(string line, string message)
    {
        // "|" splits arguments where one of them is empty or blank
        string[] args = line.Contains('|') ? line.Split('|') : Split(line);
        // "--prefs|" becomes "--prefs" and an empty string, which must be refused just like a
        // missing value. Only the start of the message is compared.
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Help_is_an_option_of_its_own()
    {
        Assert.True(HostOptions.Parse(["--help"], out _)!.Help);
        Assert.Contains("--headless", HostOptions.Usage);
    }

    /// <summary>
    /// Drops empty pieces, so an empty line means no arguments at all.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
