/*
 * Checks WorldLocal, which gives each World its own value for one shared variable. Value works on
 * the world current on the calling thread, while Get and Set name a world directly. Creating a
 * world also makes it current, so the order of NewWorld and MakeCurrent decides which value a test
 * touches.
 */
namespace Zonefall.Engine.Tests.Core;

public class WorldLocalTests
{
    private static World NewWorld() => new(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false }.Capture() });

    [Fact]
    public void Each_world_keeps_its_own_value_and_a_new_world_starts_from_the_initial_one()
    {
        var counter = new WorldLocal<int>(() => 7);
        using var a = NewWorld();
        counter.Value = 1;
        // World b is now current and has no value yet, so the read gives the initial 7 and not the
        // 1 stored for a.
        using var b = NewWorld();
        Assert.Equal(7, counter.Value);
        counter.Value = 2;

        a.MakeCurrent();
        Assert.Equal(1, counter.Value);
        Assert.Equal(2, counter.Get(b));
        // Set writes to b while a is current; the 3 is then seen through Value once b is current
        // again.
        counter.Set(b, 3);
        b.MakeCurrent();
        Assert.Equal(3, counter.Value);
    }

    [Fact]
    public void Many_locals_in_one_world_do_not_share_slots()
    {
        using var world = NewWorld();
        var locals = new WorldLocal<string?>[40];
        for (int i = 0; i < locals.Length; i++) { locals[i] = new WorldLocal<string?>(); locals[i].Value = "v" + i; }
        // Read back only after all 40 writes, so a slot used twice would show the later text.
        for (int i = 0; i < locals.Length; i++) Assert.Equal("v" + i, locals[i].Value);
    }

    [Fact]
    public void Without_a_world_on_the_thread_reads_give_the_initial_value_and_writes_fail()
    {
        var local = new WorldLocal<int>(() => 5);
        int read = 0;
        Exception? thrown = null;
        // The current world belongs to a thread, so a new thread starts without one. The exception
        // is caught inside it because an unhandled one would end the whole process, and Join makes
        // both results ready to check.
        var t = new Thread(() =>
        {
            read = local.Value;
            try { local.Value = 1; } catch (InvalidOperationException e) { thrown = e; }
        });
        t.Start();
        t.Join();
        Assert.Equal(5, read);
        Assert.NotNull(thrown);
    }
}
