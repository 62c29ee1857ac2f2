/*
 * Checks WavReader against WAV bytes built in memory, so no sound files are needed. One test sends
 * a clip through Write16 and back; the others use the Wav helper, which lays out header, format
 * chunk, optional extra chunk and data by hand. That lets them produce formats, odd chunks and
 * damaged files at will. Some tests cut or patch the result at fixed byte offsets, so the helper's
 * layout must stay as it is.
 */
using System.Buffers.Binary;

namespace Zonefall.Engine.Tests.Audio;

public class WavReaderTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Sixteen_bit_pcm_reads_back_its_samples_rate_and_channels(int channels, int rate)
    {
        var samples = new float[200 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.8f;
        var clip = WavReader.Read(WavReader.Write16(new AudioClip("x", samples, channels, rate)), "x");
        Assert.Equal((channels, rate, 200), (clip.Channels, clip.Frequency, clip.FrameCount));
        // A 16-bit step is 1/32768, about 0.00003, so the tolerance of 0.0001 allows for rounding
        // but not for a wrong scale.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 1e-4f);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127/128 = 0.9922. The 24-bit bytes are
    /// little-endian: 0x800000 is the lowest value, -1, and 0x7FFFFF falls just short of 1. Format
    /// 3 holds IEEE floats, read as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9922f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 1f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0, 0xBF }, new[] { 1f, -0.5f })]
    public void Other_sample_formats_read_as_floats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = WavReader.Read(Wav(format, 1, 8000, bits, data), "x");
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 1e-3f);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_including_odd_sized_ones()
    {
        // Three bytes of body force a pad byte after the chunk; a reader that ignored it would
        // look for "data" one byte early. The samples are 0x4000 and 0xC000, or 16384 and -16384,
        // which give exactly 0.5 and -0.5.
        var wav = Wav(1, 1, 8000, 16, [0, 0x40, 0, 0xC0], extra: ("LIST", new byte[] { 1, 2, 3 }));
        var clip = WavReader.Read(wav, "x");
        Assert.Equal([0.5f, -0.5f], clip.Samples);
    }

    [Fact]
    public void A_data_chunk_cut_short_keeps_the_whole_frames_that_are_there()
    {
        var wav = Wav(1, 2, 8000, 16, [0, 0x40, 0, 0x40, 0, 0xC0]);
        // Offset 40 is the data chunk's length: 12 bytes of RIFF header, 24 of format chunk and 4
        // of chunk id. It now claims 1000 bytes where 6 follow, and at 4 bytes per stereo frame
        // that leaves one whole frame.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 1000);
        var clip = WavReader.Read(wav, "x");
        Assert.Equal(1, clip.FrameCount);
    }

    [Theory]
    [InlineData("not a RIFF WAVE file")]
    [InlineData("no sample data")]
    [InlineData("6 channels")]
    [InlineData("sample format 2")]
    public void A_file_that_cannot_be_played_is_refused_with_the_reason(string reason)
    {
        // The slice to 36 bytes ends right after the format chunk, so no data chunk is left.
        byte[] bad = reason switch
        {
            "not a RIFF WAVE file" => "OggS0000000000000000"u8.ToArray(),
            "no sample data" => Wav(1, 1, 8000, 16, [])[..36],
            "6 channels" => Wav(1, 6, 8000, 16, new byte[12]),
            _ => Wav(2, 1, 8000, 4, new byte[4]),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bad, "sounds/x.wav"));
        Assert.Contains(reason, e.Message);
    }

    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, (string Id, byte[] Body)? extra = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        if (extra is { } x)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(x.Id)); w.Write(x.Body.Length); w.Write(x.Body);
            // Chunks start at even offsets; the pad byte is not counted in the chunk's own length.
            if (x.Body.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF length is known only at the end, so the 0 written earlier is replaced here. It
        // leaves out the first 8 bytes, the id and the length itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
