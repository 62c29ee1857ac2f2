using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Zonefall.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zf-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new EngineLog { ToConsole = false }.Capture();

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    private PreferenceStore Open() => PreferenceStore.Open(_dir, _log);
    private string FilePath => Path.Combine(_dir, "prefs.bin");

    [Fact]
    public void Missing_keys_read_zero_and_values_set_without_a_commit_live_only_in_memory()
    {
        var store = Open();
        Assert.Equal((0, 0f), (store.GetInt("Coin"), store.GetFloat("SFX")));
        store.SetInt("Coin", 5);
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal(0, Open().GetInt("Coin"));
        store.Save();
        Assert.Equal(5, Open().GetInt("Coin"));
    }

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
        var again = Open();
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(again.GetFloat("f")));
        Assert.Equal(bits, again.GetInt("i"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = GoodFile();
        var flipped = (byte[])good.Clone();
        flipped[12] ^= 0x40;
        var wrongMagic = (byte[])good.Clone();
        wrongMagic[0] = (byte)'X';
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..(good.Length - 3)] },
            { "flipped bit", flipped },
            { "wrong magic", wrongMagic },
            { "key length past the end, checksum right", HugeKeyLength() },
            { "text", Encoding.UTF8.GetBytes("Coin=5\n") },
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
        store.SetInt("Coin", 1);
        Assert.True(store.Save(), what);
        Assert.Equal(1, Open().GetInt("Coin"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, [1]);
        Open();
        File.WriteAllBytes(FilePath, [2]);
        Open();
        var asides = Directory.GetFiles(_dir, "prefs.bin.corrupt-*");
        Assert.Equal(2, asides.Length);
        Assert.Equal(new byte[] { 1, 2 }, asides.Select(a => File.ReadAllBytes(a)[0]).Order().ToArray());
    }

    [Fact]
    public void A_process_killed_at_random_instants_of_its_commits_always_leaves_one_whole_commit()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Zonefall.PrefsCommitter.dll");
        Assert.True(File.Exists(child), $"child program missing: {child}");
        const int keys = 64;
        var random = new Random(1234);
        int lastGeneration = 0;
        for (int run = 0; run < 25; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(_dir);
            psi.ArgumentList.Add(keys.ToString());
            using var p = Process.Start(psi)!;
            string? first = p.StandardOutput.ReadLine();
            if (first != "ready")
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"child said \"{first}\": {p.StandardError.ReadToEnd()}");
            }
            Thread.Sleep(random.Next(0, 25));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            var log = new EngineLog { ToConsole = false }.Capture();
            var store = PreferenceStore.Open(_dir, log);
            int generation = store.GetInt("generation");
            Assert.True(generation > lastGeneration, $"run {run}: generation {generation} after {lastGeneration}");
            for (int i = 0; i < keys; i++)
            {
                Assert.Equal(generation, store.GetInt("int" + i));
                Assert.Equal(generation * 0.5f, store.GetFloat("float" + i));
            }
            Assert.Empty(log.Captured!);
            lastGeneration = generation;
        }
        Assert.Empty(Directory.GetFiles(_dir, "prefs.bin.corrupt-*"));
    }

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
        body.AddRange(LittleEndian(int.MaxValue - 8));
        body.AddRange(new byte[8]);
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
