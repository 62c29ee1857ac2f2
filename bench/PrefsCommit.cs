/*
 * Times coin payments against a profile stored in a fresh temporary folder. Each of 300 payments
 * is followed by a separately timed folder sync, so the cost of the sync alone can be read beside
 * that of the payment. Sorted samples give the median, 99th percentile and maximum.
 */
using System.Diagnostics;
using Zonefall.Engine.Storage;
using Zonefall.Game.Match;
using Zonefall.Game.Profile;

namespace Zonefall.Bench;

/// <summary>What a coin payment costs the frame it lands in: one grouped commit of the real profile to a real folder.</summary>
public static class PrefsCommit
{
    [BenchCase("prefs-commit")]
    public static void Run()
    {
        // A new GUID gives each run an empty folder, so no earlier profile affects the figures.
        string dir = Path.Combine(Path.GetTempPath(), "zf-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { ContentRoot = "", PrefsDirectory = dir, Seed = 1, Log = new EngineLog { ToConsole = false } });
            new GameObject("PlayerData").AddComponent<SavePlayerData>();
            var controller = new GameObject("GameController").AddComponent<GameController>();
            world.Step(0.02f);
            // Twenty untimed payments warm the path up before sampling.
            for (int i = 0; i < 20; i++) controller.addCoin(37);

            const int n = 300;
            var pay = new double[n];
            var sync = new double[n];
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                controller.addCoin(37); // a level-up every third or fourth payment
                pay[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                t0 = Stopwatch.GetTimestamp();
                DirectorySync.TrySync(dir);
                sync[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(pay);
            Array.Sort(sync);
            Console.WriteLine($"prefs.payment_commit_median_us {pay[n / 2]:F0}");
            // With 300 samples this is index 297, leaving two slower payments above it.
            Console.WriteLine($"prefs.payment_commit_p99_us {pay[n * 99 / 100]:F0}");
            Console.WriteLine($"prefs.payment_commit_max_us {pay[^1]:F0}");
            Console.WriteLine($"prefs.folder_sync_median_us {sync[n / 2]:F0}");
            Console.WriteLine($"prefs.file_bytes {new FileInfo(Path.Combine(dir, "prefs.bin")).Length}");
        }
        finally
        {
            // The world is declared inside the try, so it is disposed before this delete runs. An
            // IOException here is ignored, leaving the folder behind rather than failing the run.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
