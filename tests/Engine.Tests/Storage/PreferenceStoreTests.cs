/*
 * Exercises PreferenceStore against a real folder under the temp path: what survives a commit,
 * damage to the file, a killed process and a second opener. Tests mostly write through Open, then
 * check the disk through Reopen, which reads with a fresh store. Messages go to the captured _log,
 * so tests that count warnings or errors need nothing else to log there. Damaged inputs are either
 * bytes of a real commit with small changes or content built by hand, as in HugeKeyLength. Dispose
 * closes the tracked stores and then deletes the folder.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Zonefall.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name keeps one case from seeing
    /// another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zf-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new EngineLog { ToConsole = false }.Capture();

    /// <summary>
    /// Filled by Open and emptied of its holds in Dispose. Some tests close their store earlier, so
    /// a store has to accept a second Dispose.
    /// </summary>
    private readonly List<PreferenceStore> _opened = new();

    public void Dispose()
    {
        // Stores go first because they hold the folder. The catch below covers tests that never
        // create it, such as the one that passes a blank folder name.
        foreach (var store in _opened) store.Dispose();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Opens a store that holds the folder until it is closed or the test ends.</summary>
    private PreferenceStore Open()
    {
        var store = PreferenceStore.Open(_dir, _log);
        _opened.Add(store);
        return store;
    }

    /// <summary>Opens, reads and closes again, as a later run of the game would.</summary>
    private PreferenceStore Reopen()
    {
        // The store comes back already disposed, so callers depend on its getters still answering
        // from memory. Its separate log keeps its messages out of the counts taken on _log.
        using var store = PreferenceStore.Open(_dir, new EngineLog { ToConsole = false });
        return store;
    }
    private string FilePath => Path.Combine(_dir, "prefs.bin");

    [Fact]
    public void Missing_keys_read_zero_and_values_set_without_a_commit_live_only_in_memory()
    {
        var store = Open();
        Assert.Equal((0, 0f), (store.GetInt("Coin"), store.GetFloat("SFX")));
        store.SetInt("Coin", 5);
        Assert.Equal(5, store.GetInt("Coin"));
        // Reads the disk while the first store holds 5 in memory; 0 shows that SetInt alone wrote
        // nothing.
        Assert.Equal(0, Reopen().GetInt("Coin"));
        store.Save();
        Assert.Equal(5, Reopen().GetInt("Coin"));
    }

    /// <summary>
    /// Cases are bit patterns because comparing floats would hide errors: -0 equals 0, and one NaN
    /// passes for another whatever its payload.
    /// </summary>
    [Theory]
    [InlineData(0x00000000)] // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x3F19999A)] // 0.6
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // max
    [InlineData(0x7F800000)] // +inf
    [InlineData(0x7FC00001)] // a NaN with a payload
    [InlineData(unchecked((int)0xFFFFFFFF))] // a negative NaN
    public void Float_slots_round_trip_bit_for_bit(int bits)
    {
        var store = Open();
        store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        store.SetInt("i", bits);
        store.Save();
        var again = Reopen();
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(again.GetFloat("f")));
        Assert.Equal(bits, again.GetInt("i"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = GoodFile();
        // Each variant alters its own clone, so one kind of damage does not leak into the next.
        var flipped = (byte[])good.Clone();
        // Index 12 lies beyond the eight-byte mark at the start, so the mark still matches and the
        // damage has to be noticed some other way.
        flipped[12] ^= 0x40;
        var wrongMagic = (byte[])good.Clone();
        wrongMagic[0] = (byte)'X';
        // Losing three bytes cuts into the four-byte checksum at the end. The last case is
        // 1,048,577 bytes, one more than 1 MiB.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..(good.Length - 3)] },
            { "flipped bit", flipped },
            { "wrong magic", wrongMagic },
            { "key length past the end, checksum right", HugeKeyLength() },
            { "text", Encoding.UTF8.GetBytes("Coin=5\n") },
            { "over the size limit", new byte[(1 << 20) + 1] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_a_warning_naming_both_paths_and_the_store_starts_empty(string what, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.bin.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(_log.Captured!, e => e.Level == LogLevel.Warning);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(aside, warning.Message);
        // The store must still own the folder after the move, so a new commit succeeds and puts a
        // fresh prefs.bin in place. Passing what as the message names the failing case.
        store.SetInt("Coin", 1);
        Assert.True(store.Save(), what);
        store.Dispose();
        Assert.Equal(1, Reopen().GetInt("Coin"));
    }

    [Fact]
    public async Task A_pipe_in_the_files_place_is_moved_aside_rather_than_read_forever()
    {
        // There is no mkfifo on Windows, so the test ends early there.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        using (var mk = Process.Start("mkfifo", FilePath)) mk.WaitForExit();

        // Opening a pipe for reading normally blocks until a writer appears, and none does here.
        // Running Open on a pool thread with a ten-second limit turns such a hang into a
        // TimeoutException.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "prefs.bin.corrupt-*"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, [1]);
        Reopen();
        File.WriteAllBytes(FilePath, [2]);
        Reopen();
        var asides = Directory.GetFiles(_dir, "prefs.bin.corrupt-*");
        Assert.Equal(2, asides.Length);
        // The order of a directory listing is not guaranteed, so the first bytes are sorted before
        // comparing.
        Assert.Equal(new byte[] { 1, 2 }, asides.Select(a => File.ReadAllBytes(a)[0]).Order().ToArray());
    }

    /// <summary>
    /// The checks expect a commit to hold one number throughout: in generation, in each int key,
    /// and halved in each float key. A commit torn by the kill would show up as a mixture.
    /// </summary>
    [Fact]
    public void A_process_killed_at_random_instants_of_its_commits_always_leaves_one_whole_commit_that_a_second_copy_cannot_overwrite()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Zonefall.PrefsCommitter.dll");
        Assert.True(File.Exists(child), $"child program missing: {child}");
        const int keys = 64;
        // The fixed seed repeats the same waits, though where the kill lands within a commit still
        // varies.
        var random = new Random(1234);
        int lastGeneration = 0;
        for (int run = 0; run < 25; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(_dir);
            psi.ArgumentList.Add(keys.ToString());
            using var p = Process.Start(psi)!;
            // Blocks until the child prints a line or closes its output, which gives null. Opening
            // the second store before this could let it take the folder ahead of the child.
            string? first = p.StandardOutput.ReadLine();
            if (first != "ready")
            {
                // The kill comes first because ReadToEnd returns only once the error stream
                // closes, which a live child would put off.
                p.Kill(entireProcessTree: true);
                Assert.Fail($"child said \"{first}\": {p.StandardError.ReadToEnd()}");
            }

            // a second copy on the same folder, committing all the while the first one does
            var secondLog = new EngineLog { ToConsole = false }.Capture();
            using (var second = PreferenceStore.Open(_dir, secondLog))
            {
                // The wait is 0 to 24 ms, as the upper bound of Next is exclusive. The do loop
                // attempts at least one commit even when it is 0.
                var until = DateTime.UtcNow.AddMilliseconds(random.Next(0, 25));
                do
                {
                    // -1 marks the second copy's values: if they reached the disk, the generation
                    // check after the kill would fail.
                    second.SetInt("generation", -1);
                    for (int i = 0; i < keys; i++) second.SetInt("int" + i, -1);
                    Assert.False(second.Save());
                } while (DateTime.UtcNow < until);
                Assert.Contains(secondLog.Captured!, e => e.Level == LogLevel.Warning && e.Message.Contains("another copy"));
            }
            p.Kill(entireProcessTree: true);
            // The child must be gone before the folder is opened again, or its hold could still be
            // in place.
            p.WaitForExit();

            var log = new EngineLog { ToConsole = false }.Capture();
            using var store = PreferenceStore.Open(_dir, log);
            int generation = store.GetInt("generation");
            // Strictly greater, so each run must have committed something new. In the first run
            // the bound is 0, which also rejects a missing file, since absent keys read 0.
            Assert.True(generation > lastGeneration, $"run {run}: generation {generation} after {lastGeneration}");
            for (int i = 0; i < keys; i++)
            {
                Assert.Equal(generation, store.GetInt("int" + i));
                Assert.Equal(generation * 0.5f, store.GetFloat("float" + i));
            }
            // An empty log means no damage was reported and the folder was free to take. This
            // store is disposed at the end of the pass, before the next child starts.
            Assert.Empty(log.Captured!);
            lastGeneration = generation;
        }
        Assert.Empty(Directory.GetFiles(_dir, "prefs.bin.corrupt-*"));
    }

    [Fact]
    public void A_second_store_on_a_held_folder_reads_it_but_never_writes_and_a_later_one_takes_over()
    {
        var first = Open();
        first.SetInt("Coin", 50);
        first.Save();

        var secondLog = new EngineLog { ToConsole = false }.Capture();
        using (var second = PreferenceStore.Open(_dir, secondLog))
        {
            Assert.Equal(50, second.GetInt("Coin"));
            second.SetInt("Coin", 0);
            Assert.False(second.Save());
            // Refused a second time to show that the log does not grow with each attempt: both
            // messages below must appear once.
            Assert.False(second.Save());
            Assert.Single(secondLog.Captured!, e => e.Message.StartsWith("Preferences in " + _dir + " are in use by another copy", StringComparison.Ordinal));
            Assert.Single(secondLog.Captured!, e => e.Message.StartsWith("Preferences not saved", StringComparison.Ordinal));
        }
        // The first store can still commit after the refusals. Closing it frees the folder for the
        // third, which must read 60 and not the 0 set by the second.
        first.SetInt("Coin", 60);
        Assert.True(first.Save());
        first.Dispose();

        using var third = PreferenceStore.Open(_dir, _log);
        Assert.Equal(60, third.GetInt("Coin"));
        third.SetInt("Coin", 70);
        Assert.True(third.Save());
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_untouched_and_never_written_over()
    {
        // a folder in the file's place cannot be opened, just as a file closed to this user
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        var store = Open();
        store.SetInt("Coin", 5);

        Assert.False(store.Save());
        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
        // Just the blocked name and the lock may remain: nothing moved aside, and no temporary
        // file left by the refused commit.
        Assert.Equal(["prefs.bin", "prefs.lock"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        var error = Assert.Single(_log.Captured!, e => e.Level == LogLevel.Error);
        Assert.Contains(FilePath, error.Message);
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold; it would round to
    /// 16777216. 3e9 exceeds the largest int, 2147483647. Expected values are floats even for
    /// integer reads, so one column serves both.
    /// </summary>
    public static TheoryData<string, bool, int, string, bool, float, bool> WrongTypes => new()
    {
        // what is stored, stored as float, its bits or value, read as, present, value read, warned
        { "whole float read as an integer", true, BitConverter.SingleToInt32Bits(1f), "int", true, 1f, false },
        { "negative whole float", true, BitConverter.SingleToInt32Bits(-3f), "int", true, -3f, false },
        { "fraction read as an integer", true, BitConverter.SingleToInt32Bits(0.5f), "int", false, 0f, true },
        { "NaN read as an integer", true, BitConverter.SingleToInt32Bits(float.NaN), "int", false, 0f, true },
        { "float past the integer range", true, BitConverter.SingleToInt32Bits(3e9f), "int", false, 0f, true },
        { "small integer read as a float", false, 7, "float", true, 7f, false },
        { "integer a float cannot hold", false, 16777217, "float", false, 0f, true },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_of_the_other_type_converts_only_when_exact_else_reads_as_absent_with_one_warning_naming_the_key(
        string what, bool storedAsFloat, int stored, string readAs, bool present, float expected, bool warned)
    {
        var store = Open();
        if (storedAsFloat) store.SetFloat("InitValues", BitConverter.Int32BitsToSingle(stored));
        else store.SetInt("InitValues", stored);

        // Each pass reads through TryGet and then Get, so an inexact value is read four times yet
        // may be warned about only once.
        for (int i = 0; i < 2; i++)
        {
            bool found = readAs == "int" ? store.TryGetInt("InitValues", out int iv) : store.TryGetFloat("InitValues", out float _);
            float value = readAs == "int" ? store.GetInt("InitValues") : store.GetFloat("InitValues");
            Assert.Equal((present, expected), (found, value));
        }
        var warnings = _log.Captured!.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Contains("\"InitValues\"", warnings[0].Message);
        // A value that cannot be converted reads as absent, but its key still counts as present.
        Assert.True(store.HasKey("InitValues"), what);
    }

    public static TheoryData<string> PlantedThings => new() { "link at the old temporary name", "folder at the old temporary name", "leftover temporary file" };

    [Theory]
    [MemberData(nameof(PlantedThings))]
    public void A_planted_link_or_leftover_cannot_redirect_or_block_a_commit(string planted)
    {
        Directory.CreateDirectory(_dir);
        // The victim sits beside _dir, not in it, so deleting the folder would not remove it and
        // the finally block has to.
        string victim = Path.Combine(_dir, "..", "zf-victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "keep me");
        try
        {
            switch (planted)
            {
                case "link at the old temporary name": File.CreateSymbolicLink(FilePath + ".tmp", victim); break;
                case "folder at the old temporary name": Directory.CreateDirectory(FilePath + ".tmp"); break;
                case "leftover temporary file": File.WriteAllText(FilePath + ".0123abcd.tmp", "half a commit"); break;
            }
            var store = Open();
            store.SetInt("Coin", 9);

            Assert.True(store.Save());
            store.Dispose();
            Assert.Equal(9, Reopen().GetInt("Coin"));
            // A commit that wrote through the planted link would have replaced this text.
            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.False(File.Exists(FilePath + ".0123abcd.tmp"));
            Assert.Empty(_log.Captured!);
        }
        finally { File.Delete(victim); }
    }

    [Fact]
    public void A_commit_over_the_size_limit_is_refused_and_the_previous_one_stays()
    {
        var store = Open();
        store.SetInt("Coin", 3);
        store.Save();
        // Counting one byte per key character and four per value, the keys from 1,000 up alone
        // take 9,000 x 19 + 50,000 x 20 = 1,171,000 bytes, more than 1 MiB.
        for (int i = 0; i < 60_000; i++) store.SetInt("key number " + i, i);

        Assert.False(store.Save());
        store.Dispose();

        Assert.Equal(3, Reopen().GetInt("Coin"));
        Assert.Contains(_log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("limit"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void No_folder_gives_a_store_in_memory_that_refuses_to_commit_rather_than_the_working_folder(string directory)
    {
        // An empty name combined with prefs.bin gives a relative path, which would land in the
        // working folder, so the check below looks there.
        string before = Directory.GetCurrentDirectory();
        using var store = PreferenceStore.Open(directory, _log);
        store.SetInt("Coin", 1);

        Assert.False(store.Save());
        Assert.False(File.Exists(Path.Combine(before, "prefs.bin")));
        Assert.Contains(_log.Captured!, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Takes its bytes from a real commit, so the damaged cases follow the format the store writes.
    /// DamagedFiles is static and has no _dir, hence the separate folder.
    /// </summary>
    private static byte[] GoodFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zf-prefs-good-" + Guid.NewGuid().ToString("N"));
        var store = PreferenceStore.Open(dir, new EngineLog { ToConsole = false });
        store.SetInt("Coin", 42);
        store.SetFloat("SFX", 0.5f);
        store.Save();
        var bytes = File.ReadAllBytes(Path.Combine(dir, "prefs.bin"));
        Directory.Delete(dir, true);
        return bytes;
    }

    // one entry whose key length runs far past the end, with a checksum that matches: must not crash the reader
    private static byte[] HugeKeyLength()
    {
        var body = new List<byte>();
        body.AddRange("ZFPREFS1"u8.ToArray());
        body.AddRange(LittleEndian(1));
        body.Add(1);
        // The length field ends at offset 17, and 17 + 2147483639 passes int.MaxValue and wraps to
        // -2147483640. A bounds check that adds position and length in 32 bits would therefore let
        // it through.
        body.AddRange(LittleEndian(int.MaxValue - 8));
        body.AddRange(new byte[8]);
        // Computed over everything before it, so the checksum matches and the reader gets as far
        // as the bad length.
        var crc = Crc32Shim.Compute(body.ToArray());
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, crc);
        body.AddRange(bytes);
        return body.ToArray();
    }

    private static byte[] LittleEndian(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }
}
