using System.Buffers.Binary;
using System.Text;

namespace Zonefall.Engine.Storage;

/// <summary>The on-disk form of the preference store: encodes and decodes the whole set of slots.</summary>
/// <remarks>
/// "ZFPREFS1", entry count, then per entry a kind byte (1 int, 2 float), the key as length-prefixed UTF-8 and four
/// little-endian bytes, and a CRC-32 of everything before it.
/// </remarks>
internal static class PreferenceFile
{
    /// <summary>Largest file the store reads or writes; anything bigger is treated as damaged.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly byte[] Magic = "ZFPREFS1"u8.ToArray();

    public static byte[] Encode(Dictionary<string, (bool IsFloat, int Bits)> values)
    {
        using var ms = new MemoryStream();
        ms.Write(Magic);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, values.Count);
        ms.Write(four);
        foreach (var (key, (isFloat, bits)) in values)
        {
            ms.WriteByte(isFloat ? (byte)2 : (byte)1);
            byte[] k = Encoding.UTF8.GetBytes(key);
            BinaryPrimitives.WriteInt32LittleEndian(four, k.Length);
            ms.Write(four);
            ms.Write(k);
            BinaryPrimitives.WriteInt32LittleEndian(four, bits);
            ms.Write(four);
        }
        uint crc = Crc32Shim.Compute(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(four, crc);
        ms.Write(four);
        return ms.ToArray();
    }

    /// <summary>Decodes into <paramref name="into"/>; false (with <paramref name="into"/> cleared) when damaged.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, Dictionary<string, (bool IsFloat, int Bits)> into)
    {
        into.Clear();
        if (Decode(data, into)) return true;
        into.Clear();
        return false;
    }

    private static bool Decode(ReadOnlySpan<byte> data, Dictionary<string, (bool IsFloat, int Bits)> into)
    {
        if (data.Length < Magic.Length + 8 || !data[..Magic.Length].SequenceEqual(Magic)) return false;
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (Crc32Shim.Compute(data[..^4]) != stored) return false;
        int pos = Magic.Length;
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[pos..]);
        pos += 4;
        var body = data[..^4];
        for (int i = 0; i < count; i++)
        {
            if (pos + 5 > body.Length) return false;
            byte kind = body[pos++];
            int len = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
            pos += 4;
            if (kind is not (1 or 2) || len < 0 || (long)pos + len + 4 > body.Length) return false;
            string key = Encoding.UTF8.GetString(body.Slice(pos, len));
            pos += len;
            int bits = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
            pos += 4;
            into[key] = (kind == 2, bits);
        }
        return pos == body.Length;
    }
}
