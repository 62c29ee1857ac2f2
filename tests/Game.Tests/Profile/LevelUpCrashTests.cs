/*
 * Starts a child program that keeps paying coins into a preference store, kills it after a random
 * few milliseconds, and checks that the store holds the state before or after one whole payment.
 * The runs share one directory, so each continues from the coins and rank the previous one left.
 * Parse reads the child's progress lines and Paid computes the state one payment further on.
 */
using System.Diagnostics;
using Zonefall.Game.Match;

namespace Zonefall.Game.Tests.Profile;

public sealed class LevelUpCrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zf-levelup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Reaching the threshold exactly is enough for a level-up, which raises the rank by one and
    /// sets coins to 0; any surplus is dropped.
    /// </summary>
    private static (int Coin, int Rank) Paid((int Coin, int Rank) s, int pay) =>
        s.Coin + pay >= GameController.LevelThreshold(s.Rank) ? (0, s.Rank + 1) : (s.Coin + pay, s.Rank);

    [Fact]
    public async Task A_match_killed_at_random_instants_of_its_payments_reopens_with_the_coins_and_rank_before_or_after_the_last_one()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Zonefall.LevelUpPayer.dll");
        Assert.True(File.Exists(child), $"child program missing: {child}");
        const int pay = 37; // a level-up every third or fourth payment
        var random = new Random(4321);
        var last = (Coin: 0, Rank: 0);
        for (int run = 0; run < 15; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(_dir);
            psi.ArgumentList.Add(pay.ToString());
            using var p = Process.Start(psi)!;
            string? first = p.StandardOutput.ReadLine();
            if (first is null || !first.StartsWith("ready ", StringComparison.Ordinal))
            {
                // The kill comes first because reading the error stream to its end would block
                // while the child still runs.
                p.Kill(entireProcessTree: true);
                Assert.Fail($"child said \"{first}\": {p.StandardError.ReadToEnd()}");
            }
            Assert.Equal(last, Parse(first));
            // Reading starts before the sleep so that a full output pipe cannot stall the child in
            // the middle of its payments.
            var reading = p.StandardOutput.ReadToEndAsync();
            Thread.Sleep(random.Next(5, 40));
            p.Kill(entireProcessTree: true);
            // The child must be gone before this process opens the same store.
            p.WaitForExit();

            // the last payment the child saw return is on disk, or the one it was making when it died
            var acknowledged = Parse(first);
            // The last "paid" line wins. If the child died before printing one, the state from its
            // "ready" line stands.
            foreach (var line in (await reading).Split('\n'))
                if (line.StartsWith("paid ", StringComparison.Ordinal)) acknowledged = Parse(line);
            using var store = PreferenceStore.Open(_dir, new EngineLog { ToConsole = false });
            var disk = (store.GetInt("Coin"), store.GetInt("Rank"));
            // A kill between the write and the printed line leaves the disk one payment ahead, so
            // two states are allowed. A mix, such as the new rank with the old coins, matches
            // neither.
            Assert.True(disk == acknowledged || disk == Paid(acknowledged, pay),
                $"run {run}: the store holds coins and rank {disk}, the last payment returned with {acknowledged}");
            last = disk;
        }
        // Guards against a run of kills so early that no level-up was ever put at risk.
        Assert.True(last.Rank > 0, "no level-up happened in any run");
    }

    /// <summary>
    /// "ready 37 0" becomes coins 37 and rank 0; the first word is ignored.
    /// </summary>
    private static (int Coin, int Rank) Parse(string line)
    {
        var parts = line.Trim().Split(' ');
        return (int.Parse(parts[1]), int.Parse(parts[2]));
    }
}
