using System.Buffers.Binary;
using System.Collections.Immutable;

namespace Engine.Assets;

/// <summary>The CRC-32 that PNG and zip use; our bundles seal their contents with it too.</summary>
internal static class Crc32
{
    /// <summary>
    /// Eight tables of 256: the first is the usual one, table k the CRC of a byte followed by k
    /// zero bytes, so eight bytes fold in at once. The baked mesh file (tens of megabytes) is
    /// checked at every start; byte by byte that took most of a frame.
    /// </summary>
    private static readonly ImmutableArray<uint> Tables = [.. BuildTables()];

    public static uint Compute(ReadOnlySpan<byte> bytes) => Append(0u, bytes);

    /// <summary>The CRC of what <paramref name="crc"/> covered followed by <paramref name="bytes"/>: a long input in pieces.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> bytes)
    {
        var t = Tables.AsSpan();
        crc ^= 0xFFFFFFFFu;
        while (bytes.Length >= 8)
        {
            var low = BinaryPrimitives.ReadUInt32LittleEndian(bytes) ^ crc;
            var high = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
            crc = t[(7 * 256) + (int)(low & 0xFF)] ^ t[(6 * 256) + (int)((low >> 8) & 0xFF)]
                ^ t[(5 * 256) + (int)((low >> 16) & 0xFF)] ^ t[(4 * 256) + (int)(low >> 24)]
                ^ t[(3 * 256) + (int)(high & 0xFF)] ^ t[(2 * 256) + (int)((high >> 8) & 0xFF)]
                ^ t[256 + (int)((high >> 16) & 0xFF)] ^ t[(int)(high >> 24)];
            bytes = bytes[8..];
        }

        foreach (var b in bytes)
        {
            crc = t[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTables()
    {
        var table = new uint[8 * 256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        for (var k = 1; k < 8; k++)
        {
            for (var n = 0; n < 256; n++)
            {
                var previous = table[((k - 1) * 256) + n];
                table[(k * 256) + n] = (previous >> 8) ^ table[(int)(previous & 0xFF)];
            }
        }

        return table;
    }
}
