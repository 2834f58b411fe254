using System.Collections.Immutable;

namespace Engine.Assets;

/// <summary>The CRC-32 that PNG and zip use; our bundles seal their contents with it too.</summary>
internal static class Crc32
{
    private static readonly ImmutableArray<uint> Table = [.. BuildTable()];

    public static uint Compute(ReadOnlySpan<byte> bytes) => Append(0u, bytes);

    /// <summary>The CRC of what <paramref name="crc"/> covered followed by <paramref name="bytes"/>: a long input in pieces.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> bytes)
    {
        crc ^= 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = Table[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
