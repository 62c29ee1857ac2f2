/*
 * Measures InputSystem.BeginFrame under a steady load of scripted keys, mouse motion and 12
 * feeders. Run registers the feeders, holds W and steps the world once; the local Frame then feeds
 * the script and calls BeginFrame, 200 times untimed and 20,000 times timed.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>The input step of a frame with the shipped bindings, keys held, mouse motion and 12 on-screen feeders.</summary>
public static class InputFrame
{
    /// <summary>
    /// Copies the pointer's held state to one named virtual button each time it is fed.
    /// </summary>
    private sealed class Feeder(string name) : IInputFeeder
    {
        public void Feed(InputSystem input) => input.SetVirtualButton(name, input.PointerHeld);
    }

    /// <summary>
    /// Its Update belongs to the world's step, which Run calls once, so these reads are not in the
    /// timed loop.
    /// </summary>
    private sealed class Reader : Component
    {
        public int Count;
        protected internal override void Update()
        {
            var input = World.Input;
            if (input.GetButton("Fire1")) Count++;
            if (input.GetButtonDown("Jump")) Count++;
            if (input.GetButtonUp("Pause")) Count++;
            // The cast drops the fraction of the summed axes: 0.9 adds 0 and -1.5 adds -1.
            Count += (int)(input.GetAxis("Mouse X") + input.GetAxis("Horizontal") + input.GetAxis("Vertical"));
        }
    }

    [BenchCase("input-frame")]
    public static void Run()
    {
        const int warm = 200, measured = 20000;
        using var world = new World(new WorldOptions { PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        string[] names = ["Fire1", "Aim", "Aim Shoulder", "Change", "R", "Q", "Jump", "Cover", "Aidkit", "Pause", "Sprint", "Extra"];
        foreach (var n in names) world.Input.AddFeeder(new Feeder(n));
        var reader = new GameObject("reader").AddComponent<Reader>();
        var script = world.Input.Scripted;
        script.PressKey(Key.W);
        var input = world.Input;
        void Frame(int i)
        {
            script.MoveMouse(3, -2);
            // A tap every 30th frame adds key changes to the otherwise steady input.
            if (i % 30 == 0) script.TapKey(Key.Space);
            input.BeginFrame();
        }
        world.Step(1f / 60f);
        for (int i = 0; i < warm; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"input.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000.0 / measured:F2}");
        Console.WriteLine($"input.alloc_bytes_per_frame {bytes / (double)measured:F1}");
        GC.KeepAlive(reader);
    }
}
