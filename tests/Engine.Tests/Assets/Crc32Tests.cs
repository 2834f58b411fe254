/*
 * Checks Crc32 against known checksums and against a plain bit-by-bit version. Bitwise shares no
 * code with Crc32, so it can serve as the reference for random input of many lengths, whole or in
 * two parts.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class Crc32Tests
{
    public static TheoryData<string, uint> Known => new()
    {
        { "", 0x00000000u },
        { "a", 0xE8B7BE43u },
        { "123456789", 0xCBF43926u },
        { "The quick brown fox jumps over the lazy dog", 0x414FA339u },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Known_texts_give_the_published_checksums(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    /// <summary>Every length and split around the eight-byte steps matches the bit-by-bit definition.</summary>
    [Fact]
    public void Any_input_in_any_pieces_matches_the_bitwise_definition()
    {
        var bytes = new byte[67];
        // A fixed seed keeps any failure repeatable.
        new Random(5).NextBytes(bytes);
        // Reaches 67 bytes, which is eight steps of eight and three left over. Splits advance by
        // 3, so on longer inputs they fall at every offset within a step.
        for (var length = 0; length <= bytes.Length; length++)
        {
            var whole = bytes.AsSpan(0, length);
            var expected = Bitwise(whole);
            Assert.Equal(expected, Crc32.Compute(whole));
            for (var split = 0; split <= length; split += 3)
            {
                // Append continues from a finished checksum, not from an inner state.
                Assert.Equal(expected, Crc32.Append(Crc32.Compute(whole[..split]), whole[split..]));
            }
        }
    }

    private static uint Bitwise(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
