/*
 * Runs the game without a window over many seeds and counts what goes wrong. The same entry point
 * serves as parent and child: with no seed in the environment, Run makes two passes, and each Pass
 * starts one child process per seed through RunChild, a limited number at a time. A child finds
 * its seed set, plays it in RunSeed, with Route driving the input if walking is on, and prints one
 * result line. RunChild parses that line back into a Result, and Pass adds up the totals, so the
 * printed and parsed fields must stay in step.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>The town of build position 8 left running for many seeds with the player standing still: bots find it,
/// fight and kill it, and the match goes on after the loss. A second pass has the player take a rifle and walk a
/// scripted route, aiming, turning and firing. Every run is a process of its own, side by side.</summary>
public static class Soak8
{
    private const float Dt = 1f / 60f;
    private const int Seeds = 24;
    private const string SeedVariable = "ZONEFALL_SOAK_SEED";
    private const string FramesVariable = "ZONEFALL_SOAK_FRAMES";
    private const string WalkVariable = "ZONEFALL_SOAK_WALK";

    [BenchCase("soak-8")]
    public static void Run()
    {
        // A missing, unreadable, zero or negative value falls back to 15000 frames, which is 250
        // simulated seconds at 60 steps a second.
        int frames = int.TryParse(Environment.GetEnvironmentVariable(FramesVariable), out int f) && f > 0 ? f : 15000;
        // A set seed marks a child. It must return before the passes below, or each child would
        // start children of its own.
        if (int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int only))
        {
            var r = RunSeed(only, frames, Environment.GetEnvironmentVariable(WalkVariable) == "1");
            // First goes last because it is free text that may hold spaces; the fields before it
            // are split on spaces by RunChild.
            Console.WriteLine($"soak.seed {only} {r.Exceptions} {r.PhysicsFailures} {r.NonFinite} {r.Ms:F0} {r.Shots} {r.First}");
            return;
        }
        Pass("soak", frames, walk: false);
        Pass("soak.walk", frames, walk: true);
    }

    private static void Pass(string prefix, int frames, bool walk)
    {
        var results = new Result[Seeds];
        // Half the logical processors, but at least one: 8 allow 4 children at once, and 1 still
        // allows 1.
        int parallel = Math.Max(1, Environment.ProcessorCount / 2);
        using var gate = new SemaphoreSlim(parallel);
        var tasks = new Task[Seeds];
        for (int i = 0; i < Seeds; i++)
        {
            // A fresh variable per iteration, since the lambda would otherwise capture the shared
            // i and see its later values. Seeds run from 1, and each task writes only its own
            // slot, results[seed - 1], so no lock is needed.
            int seed = i + 1;
            tasks[i] = Task.Run(() =>
            {
                gate.Wait();
                try { results[seed - 1] = RunChild(seed, frames, walk); }
                finally { gate.Release(); }
            });
        }
        Task.WaitAll(tasks);
        long exceptions = 0, physics = 0, nonFinite = 0, shots = 0;
        double ms = 0;
        foreach (var r in results)
        {
            shots += r.Shots;
            exceptions += r.Exceptions; physics += r.PhysicsFailures; nonFinite += r.NonFinite; ms += r.Ms;
            if (r.Exceptions + r.PhysicsFailures + r.NonFinite > 0) Console.Error.WriteLine($"{prefix} seed {r.Seed}: exceptions {r.Exceptions}, physics failures {r.PhysicsFailures}, non-finite {r.NonFinite}; first {r.First}");
        }
        Console.WriteLine($"{prefix}.runs {Seeds}");
        Console.WriteLine($"{prefix}.exceptions {exceptions}");
        Console.WriteLine($"{prefix}.physics_failures {physics}");
        Console.WriteLine($"{prefix}.nonfinite {nonFinite}");
        Console.WriteLine($"{prefix}.ms_per_run {ms / Seeds:F0}");
        if (walk) Console.WriteLine($"{prefix}.shots_per_run {shots / (double)Seeds:F0}");
    }

    private readonly record struct Result(int Seed, long Exceptions, long PhysicsFailures, long NonFinite, double Ms, string First, int Shots = 0);

    private static Result RunChild(int seed, int frames, bool walk)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string entry = typeof(Soak8).Assembly.Location;
        // When the host is the dotnet executable, it needs the assembly path as its first
        // argument; an executable of the program's own takes the case name directly.
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("soak-8");
        psi.Environment[SeedVariable] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment[FramesVariable] = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment[WalkVariable] = walk ? "1" : "0";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang once the child filled the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ', 8);
            // A clean run has an empty First, and Trim removes the space before it, so "soak.seed
            // 3 0 0 0 8123 12" has seven parts and is valid. The limit of 8 keeps a longer First
            // whole in parts[7].
            if (parts.Length < 7 || parts[0] != "soak.seed") continue;
            return new Result(seed, long.Parse(parts[2]), long.Parse(parts[3]), long.Parse(parts[4]), double.Parse(parts[5]), parts.Length > 7 ? parts[7] : "", int.Parse(parts[6]));
        }
        // a run that died counts as one exception
        return new Result(seed, 1, 0, 0, 0, "the run ended early: " + err.Result.Split('\n')[0]);
    }

    /// <summary>One seed: errors that carry an exception, failed physics steps, and objects, bodies or camera frames found non-finite.</summary>
    private static Result RunSeed(int seed, int frames, bool walk)
    {
        var log = new EngineLog { ToConsole = false };
        long exceptions = 0;
        string first = "";
        // Attached before the world is built, so errors logged while the scene loads count too.
        // Failed physics steps are skipped here because StepFailures reports them, and counting
        // both would double them.
        log.Written += e =>
        {
            if (e.Level != LogLevel.Error || !e.Message.Contains("Exception", StringComparison.Ordinal) || e.Message.StartsWith("Physics step failed", StringComparison.Ordinal)) return;
            exceptions++;
            if (first.Length == 0) first = "exception: " + e.Message.Split('\n')[0];
        };
        var sw = Stopwatch.StartNew();
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = seed, Log = log });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) return new Result(seed, 1, 0, 0, 0, "no scene at build position 8");
        var bad = new HashSet<string>();
        long cameraFrames = 0, bodyFrames = 0;
        var route = walk ? new Route(world) : null;
        for (int i = 0; i < frames; i++)
        {
            // Input is set before the step so that the step of frame i runs with frame i's script.
            route?.Frame(i);
            world.Step(Dt);
            int before = bad.Count;
            FiniteScan.Transforms(world, bad);
            // Any growth of bad fills first in the same frame, so if first is still empty, bad was
            // empty before this scan and the path taken was found in this frame.
            if (bad.Count > before && first.Length == 0) foreach (var path in bad) { first = $"non-finite at frame {i}: {path}"; break; }
            if (!FiniteScan.CameraFinite(world)) { cameraFrames++; if (first.Length == 0) first = $"camera non-finite at frame {i}"; }
            int bodies = world.Physics.CountNonFiniteBodies();
            if (bodies > 0) { bodyFrames += bodies; if (first.Length == 0) first = $"a simulated body non-finite at frame {i}"; }
        }
        sw.Stop();
        long physics = world.Physics.StepFailures;
        int shots = world.Find("Player")?.GetComponent<Zonefall.Game.Player.ShootBehaviour>()?.ShotsFired ?? 0;
        // The sum mixes units: bad holds each path once for the whole run, while the camera adds
        // one per bad frame and bodies add their number in every frame. A camera bad for 10 frames
        // adds 10.
        return new Result(seed, exceptions, physics, bad.Count + cameraFrames + bodyFrames + world.Physics.RefusedCount, sw.Elapsed.TotalMilliseconds, first, shots);
    }

    /// <summary>The player's scripted walk: takes the rifle by the spawn, then walks a square, turning, aiming and firing bursts.</summary>
    private sealed class Route(World world)
    {
        private readonly ScriptedInput _input = world.Input.Scripted;

        private Zonefall.Game.Player.InteractiveWeapon? _rifle;

        public void Frame(int i)
        {
            if (i == 100) GoToRifle();
            // Half a simulated second after the move to the rifle. If the player, the weapons or
            // the rifle was not found, _rifle is null, the press is skipped and the walk goes on.
            if (i == 130) _rifle?.ListButton?.GetComponentInChildren<Button>()?.Press();
            if (i < 150) return;
            // The script repeats every 1200 frames, or 20 seconds. The default 15000 frames hold
            // 12 full rounds and 450 frames of a thirteenth.
            int t = (i - 150) % 1200;
            // a square of four 4-second legs, then a stop with aim and fire
            _input.SetAxis("Vertical", t < 240 ? 1f : t < 480 ? 0f : t < 720 ? -1f : 0f);
            _input.SetAxis("Horizontal", t >= 240 && t < 480 ? 1f : t >= 720 && t < 960 ? -1f : 0f);
            if (t == 960) _input.PressButton("Aim");
            // From 960 to 1199 this taps 12 times a round, at 960, 980 and so on up to 1180.
            if (t >= 960 && t % 20 == 0) _input.TapButton("Fire1");
            // Each direction lasts as long as its opposite within the 240 frames, so the mouse
            // movement sums to zero and the rounds add no lasting turn to the input.
            if (t >= 960) _input.MoveMouse(t % 120 < 60 ? 6f : -6f, t % 240 < 120 ? 1f : -1f);
            if (t == 1199) _input.ReleaseButton("Aim");
        }

        private void GoToRifle()
        {
            var player = world.Find("Player");
            var guns = world.Find("Weapons")?.GetComponentsInChildren<Zonefall.Game.Player.InteractiveWeapon>();
            if (player is null || guns is null) return;
            foreach (var g in guns)
            {
                if (g.label != "Rifle") continue;
                _rifle = g;
                player.Transform.Position = g.Transform.Position + new Vector3(0.8f, 0, 0);
                return;
            }
        }
    }
}
