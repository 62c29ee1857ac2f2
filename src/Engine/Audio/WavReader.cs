/*
 * Converts between WAVE file bytes and an AudioClip. Read walks the chunks once, noting the format
 * fields and the sample bytes, and validates them only after the walk, so the two chunks may come
 * in either order. It then scales each sample to a float around zero, keeping the channels in file
 * order. Write16 goes the other way with a fixed header and 16-bit samples. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Zonefall.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM of 8, 16, 24 or 32 bits, or 32-bit float, mono or stereo.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] data, string name)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !Tag(span, 0, "RIFF") || !Tag(span, 8, "WAVE")) throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            // Read as unsigned, so a declared size of 2 GB or more does not turn negative.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            int body = pos + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // data chunk still yields its samples.
            int available = (int)Math.Min(size, (uint)(span.Length - body));
            if (Tag(span, pos, "fmt "))
            {
                // The fields read below end with the bit depth at offsets 14 and 15, hence 16
                // bytes.
                if (available < 16) throw new InvalidDataException($"{name}: the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                // the extensible header keeps the real format in its sub-format id
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 24)..]);
            }
            else if (Tag(span, pos, "data"))
            {
                pcm = span.Slice(body, available);
                haveData = true;
            }
            // chunks are padded to an even size
            long next = (long)body + size + (size & 1);
            // The sum is a long because a size near 4 GB would overflow an int; past this check it
            // fits one. A size of 5 moves on by 6 bytes.
            if (next > span.Length) break;
            pos = (int)next;
        }
        if (format < 0) throw new InvalidDataException($"{name}: no format chunk");
        if (!haveData) throw new InvalidDataException($"{name}: no sample data");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are played");
        if (rate <= 0 || rate > 384000) throw new InvalidDataException($"{name}: a sample rate of {rate} Hz cannot be played");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"{name}: sample format {format} with {bits} bits is not supported (use 16-bit PCM)");

        int bytesPer = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        int frames = pcm.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned with silence at 128; the other integer widths are signed.
            // The 24-bit case shifts up and back by 8 to extend the sign, so FF FF FF becomes -1
            // and not 16777215.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when isFloat => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>
    /// NaN and infinities become silence; other values are limited to full scale.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>
    /// The length check makes a tag too near the end a mismatch instead of an exception.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> s, int at, string tag)
        => s.Length >= at + 4 && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];

    /// <summary>Writes a clip as 16-bit PCM (for tools and tests).</summary>
    public static byte[] Write16(AudioClip clip)
    {
        var pcm = clip.Pcm;
        int dataBytes = pcm.Length * 2;
        // 44 is the 12-byte RIFF header, the 24-byte format chunk and the 8-byte data chunk
        // header.
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return b;
    }
}
