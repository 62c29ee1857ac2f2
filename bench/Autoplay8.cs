/*
 * Estimates how hard level 8 is by playing it 20 times at each of three difficulties and reporting
 * the share of wins. Run calls RunAt for each difficulty, and RunAt starts one child process per
 * seed through PlayInChild. The child runs the autoplay-8-match case, where One reads seed and
 * difficulty from the environment, lets Play run the match and prints a result line. PlayInChild
 * parses that line back into a Result, and RunAt sums them up. The printed line is the contract
 * between the two processes, so One and PlayInChild have to change together.
 */
using System.Diagnostics;
using System.Globalization;
using Zonefall.Game;
using Zonefall.Game.Autoplay;
using Zonefall.Game.Bots;
using Zonefall.Game.Match;
using Zonefall.Game.Player;

namespace Zonefall.Bench;

/// <summary>The balance of level 8: twenty headless matches played by the scripted player, each in a process of its own.</summary>
/// <remarks>
/// A match ends when the last bot falls (a win), when the player dies, or after <see cref="MaxSeconds"/> of game time (counted
/// as no win). Matches run in separate processes because the game's static instances belong to one match at a time.
/// </remarks>
public static class Autoplay8
{
    private const float Dt = 1f / 60f;
    private const int Matches = 20;
    private const float MaxSeconds = 900f;
    /// <summary>
    /// Set by PlayInChild for the child and read by One, as is the difficulty variable.
    /// </summary>
    private const string SeedVariable = "ZONEFALL_AUTOPLAY_SEED";
    private const string DifficultyVariable = "ZONEFALL_AUTOPLAY_DIFFICULTY";

    /// <summary>
    /// Won and Died can both be true when the last bot and the player fall in the same step; RunAt
    /// then counts a win. Neither being true means the time ran out.
    /// </summary>
    private readonly record struct Result(int Seed, bool Won, bool Died, float Seconds, int Kills, int PlayerShots, int PlayerHits, int BotShots, int BotHits);

    /// <summary>The matches at normal difficulty with every figure, then the win rate at each difficulty.</summary>
    [BenchCase("autoplay-8")]
    public static void Run()
    {
        double normal = RunAt(BotDifficulty.Normal, true);
        double easy = RunAt(BotDifficulty.Easy, false);
        double hard = RunAt(BotDifficulty.Hard, false);
        Console.WriteLine($"autoplay.win_rate_easy {easy:F2}");
        Console.WriteLine($"autoplay.win_rate_normal {normal:F2}");
        Console.WriteLine($"autoplay.win_rate_hard {hard:F2}");
    }

    /// <summary>
    /// Returns wins over the matches that gave a result, not over all 20: 9 wins in 18 results is
    /// 0.5. With no result at all it returns 0. The detailed figures are printed when asked for,
    /// which Run does for normal difficulty alone, as their names do not carry the difficulty.
    /// </summary>
    private static double RunAt(int difficulty, bool figures)
    {
        var results = new List<Result>();
        var lockObj = new object();
        // Leaves two processors free but keeps at least one match running: 8 processors give 6 at
        // a time, 2 give 1, and 32 are capped at 20.
        int parallel = Math.Clamp(Environment.ProcessorCount - 2, 1, Matches);
        var sw = Stopwatch.StartNew();
        // The upper bound is exclusive, so the seeds are 1 to 20.
        Parallel.For(1, Matches + 1, new ParallelOptions { MaxDegreeOfParallelism = parallel }, seed =>
        {
            var r = PlayInChild(seed, difficulty);
            if (r is null) return;
            // The loop body runs on several threads and List does not support concurrent adds.
            lock (lockObj) results.Add(r.Value);
        });
        sw.Stop();
        // Matches finish in any order; sorting by seed keeps the report in the same order from run
        // to run.
        results.Sort((a, b) => a.Seed.CompareTo(b.Seed));
        foreach (var r in results)
            Console.Error.WriteLine($"{BotDifficulty.Name(difficulty)} match {r.Seed}: {(r.Won ? "won" : r.Died ? "died" : "time out")} after {r.Seconds:F0} s, {r.Kills} kills, "
                                    + $"player {r.PlayerHits}/{r.PlayerShots}, bots {r.BotHits}/{r.BotShots}");
        if (results.Count == 0) { Console.Error.WriteLine("autoplay-8: no match finished"); return 0; }

        var lengths = new List<float>();
        int wins = 0, kills = 0, ps = 0, ph = 0, bs = 0, bh = 0, timeouts = 0;
        foreach (var r in results)
        {
            if (r.Won) wins++;
            if (!r.Won && !r.Died) timeouts++;
            kills += r.Kills;
            ps += r.PlayerShots; ph += r.PlayerHits; bs += r.BotShots; bh += r.BotHits;
            lengths.Add(r.Seconds);
        }
        double winRate = wins / (double)results.Count;
        if (!figures) return winRate;
        lengths.Sort();
        int n = lengths.Count;
        // The middle value of an odd count, or the mean of the two middle ones: with 20 lengths,
        // those at index 9 and 10.
        float median = n % 2 == 1 ? lengths[n / 2] : (lengths[n / 2 - 1] + lengths[n / 2]) / 2f;
        Console.WriteLine($"autoplay.matches {results.Count}");
        Console.WriteLine($"autoplay.win_rate {wins / (double)results.Count:F2}");
        Console.WriteLine($"autoplay.match_s_median {median:F0}");
        Console.WriteLine($"autoplay.kills_mean {kills / (double)results.Count:F1}");
        Console.WriteLine($"autoplay.player_accuracy {(ps == 0 ? 0 : ph / (double)ps):F3}");
        Console.WriteLine($"autoplay.bot_accuracy {(bs == 0 ? 0 : bh / (double)bs):F3}");
        Console.WriteLine($"autoplay.timeouts {timeouts}");
        Console.WriteLine($"autoplay.wall_s {sw.Elapsed.TotalSeconds:F0}");
        return winRate;
    }

    /// <summary>One match in this process, the seed taken from the environment; prints one line the parent reads.</summary>
    [BenchCase("autoplay-8-match")]
    public static void One()
    {
        // Falls back to seed 1 and normal difficulty, so the case can also be started by hand.
        int seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int s) ? s : 1;
        int difficulty = int.TryParse(Environment.GetEnvironmentVariable(DifficultyVariable), out int d) ? d : BotDifficulty.Normal;
        var r = Play(seed, difficulty);
        // Ten fields parted by spaces, such as "result 3 1 0 412.5 20 300 120 500 40". The
        // invariant culture keeps the decimal point a dot, as the parent expects.
        Console.WriteLine(string.Join(' ', "result", r.Seed, r.Won ? 1 : 0, r.Died ? 1 : 0, r.Seconds.ToString("F1", CultureInfo.InvariantCulture),
                                      r.Kills, r.PlayerShots, r.PlayerHits, r.BotShots, r.BotHits));
    }

    /// <summary>
    /// Starts this same program again for one match and waits for it. Returns null if the process
    /// does not start or prints no result line; in the second case its error output and exit code
    /// are reported.
    /// </summary>
    private static Result? PlayInChild(int seed, int difficulty)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // run through the host when this process is the host itself
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Autoplay8).Assembly.Location);
        info.ArgumentList.Add("autoplay-8-match");
        info.Environment[SeedVariable] = seed.ToString(CultureInfo.InvariantCulture);
        info.Environment[DifficultyVariable] = difficulty.ToString(CultureInfo.InvariantCulture);
        using var child = Process.Start(info);
        if (child is null) return null;
        // Read in the background while standard output is drained. Reading the two one after the
        // other could hang both processes once the child filled the pipe nobody was reading.
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            // Trim drops the carriage return of Windows line ends. Lines without ten fields or the
            // leading word are passed over, so other output from the child does no harm.
            var f = line.Trim().Split(' ');
            if (f.Length != 10 || f[0] != "result") continue;
            return new Result(int.Parse(f[1]), f[2] == "1", f[3] == "1", float.Parse(f[4], CultureInfo.InvariantCulture),
                              int.Parse(f[5]), int.Parse(f[6]), int.Parse(f[7]), int.Parse(f[8]), int.Parse(f[9]));
        }
        Console.Error.WriteLine($"autoplay-8: match {seed} gave no result (exit {child.ExitCode}): {errors.Result.Trim()}");
        return null;
    }

    /// <summary>
    /// Plays one match to its end in a fresh world. Components are registered and the difficulty is
    /// stored in the preferences before the scene loads, so both are in place for whatever the
    /// scene creates.
    /// </summary>
    private static Result Play(int seed, int difficulty)
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = seed, Log = new EngineLog { ToConsole = Environment.GetEnvironmentVariable("ZONEFALL_AUTOPLAY_TRACE") == "1" } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        world.Prefs.SetInt("BotDifficulty", difficulty);
        if (world.SceneManager.LoadImmediately(8) is null) throw new InvalidOperationException("no scene at build position 8");
        var player = world.Find("Player")!;
        player.AddComponent<AutoPlayer>();
        var health = player.GetComponentInChildren<PlayerHealthManager>()!;
        var guns = player.GetComponentInChildren<ShootBehaviour>()!;
        var match = world.FindObjectOfType<GameController>()!;
        // Collected once before the first step; kills and bot shots are summed over this list.
        var bots = world.FindObjectsOfType<AIController>();

        // Tracing suits a match started by hand, since a parent shows a child's error output only
        // when there was no result.
        bool trace = Environment.GetEnvironmentVariable("ZONEFALL_AUTOPLAY_TRACE") == "1";
        var auto = player.GetComponent<AutoPlayer>()!;
        // About 54,000 frames, which is 900 seconds at 60 a second.
        int frames = 0, limit = (int)(MaxSeconds / Dt);
        // The player counts as dead below zero, not at zero, and the same rule is used for the
        // bots' kills further down.
        while (frames < limit && match.enemyAlive && !health.KILLED && health.Health >= 0)
        {
            world.Step(Dt);
            frames++;
            if (trace && frames % 120 == 0) Console.Error.WriteLine($"{frames * Dt,6:F0}s {auto.Describe()}");
        }
        if (trace)
            foreach (var b in bots)
                if (b.HEALTH >= 0)
                    Console.Error.WriteLine($"left: {b.GameObject.Name} at ({b.Transform.Position.X:F0},{b.Transform.Position.Y:F1},{b.Transform.Position.Z:F0}) awake {b.EnableEnemy} alert {b.action} on mesh {b.Ai?.IsOnNavMesh}");
        int kills = 0, bs = 0, bh = 0;
        foreach (var b in bots)
        {
            if (b.HEALTH < 0) kills++;
            bs += b.ShotsFired;
            bh += b.ShotsHit;
        }
        return new Result(seed, !match.enemyAlive, health.KILLED || health.Health < 0, frames * Dt, kills, guns.ShotsFired, guns.ShotsHit, bs, bh);
    }
}
