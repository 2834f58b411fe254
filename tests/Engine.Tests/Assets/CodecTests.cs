/*
 * Checks the PNG and WAV codecs by round trips, by hand-built input and by malformed input that
 * must yield an error instead of an exception. HandMadePng, with Chunk and Crc, assembles pictures
 * without PngCodec, so the decoder is also tested on layouts and filters chosen by the test.
 * Textures decoded through AssetCodec are checked for late pixel decoding and for releasing
 * pixels. Saved regression inputs are run through the bundle, picture, sound and template readers
 * in turn.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class CodecTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void Pictures_come_back_pixel_for_pixel(int width, int height)
    {
        var texture = new Texture(width, height);
        // Seeding from the size makes every run use the same pixels. Alpha is random too, so a
        // codec that altered colour under transparency would fail.
        new Random(width * height).NextBytes(texture.Pixels);
        var decoded = PngCodec.Decode(PngCodec.Encode(texture), out var error);
        Assert.Null(error);
        Assert.Equal((width, height), (decoded!.Width, decoded.Height));
        Assert.Equal(texture.Pixels, decoded.Pixels);
    }

    /// <summary>Pictures from other tools use other filters and channel layouts; all five filters and grey/RGB must read.</summary>
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(4, 2, 2)]
    [InlineData(6, 4, 3)]
    [InlineData(2, 3, 4)]
    public void Pictures_with_any_filter_and_channel_layout_read(int colorType, int channels, int filter)
    {
        // In PNG, colour type 0 is grey, 2 is RGB, 4 is grey with alpha and 6 is RGBA; the channel
        // count in each row must agree with its type.
        const int width = 5, height = 4;
        var raw = new byte[width * height * channels];
        new Random(filter).NextBytes(raw);
        var decoded = PngCodec.Decode(HandMadePng(width, height, colorType, channels, filter, raw), out var error);
        Assert.Null(error);
        for (var p = 0; p < width * height; p++)
        {
            var rgba = decoded!.Pixels.AsSpan(p * 4, 4).ToArray();
            var s = raw.AsSpan(p * channels, channels).ToArray();
            // Decoded pixels are RGBA whatever the source: grey is repeated into three channels,
            // and a missing alpha becomes 255. Grey 90 with alpha 128 gives 90, 90, 90, 128.
            byte[] expected = channels switch
            {
                1 => [s[0], s[0], s[0], 255],
                2 => [s[0], s[0], s[0], s[1]],
                3 => [s[0], s[1], s[2], 255],
                _ => s,
            };
            Assert.Equal(expected, rgba);
        }
    }

    [Fact]
    public void A_picture_claiming_a_huge_size_with_little_data_fails_before_allocating_for_it()
    {
        var png = HandMadePng(2, 2, 6, 4, 0, new byte[16]);
        // IHDR's body starts after the signature, the length and the type.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 4000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 4000);
        // The header checksum sits at 16 + 13 = 29 and covers the 4 type bytes and 13 body bytes
        // from offset 12. Without recomputing it, the picture could be refused for a bad checksum
        // and the size claim would go untested.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc(png.AsSpan(12, 17).ToArray()));

        // Counts only this thread's allocations, so tests running in parallel do not disturb it.
        // The claimed size would need 4000 * 4000 * 4 = 64,000,000 bytes, far above the 1 MiB
        // allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(PngCodec.Decode(png, out var error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "allocated for the claimed size");
        Assert.Contains("cut short", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loaded_picture_decodes_when_first_read_and_one_broken_past_its_header_reads_blank_with_one_error()
    {
        using var host = Hosting.HeadlessHost.CreateTemporary();
        var good = BundleFileTests.Checker("tiles");
        // Picture data given to AssetCodec carries one byte ahead of the PNG itself.
        byte[] data = [1, .. PngCodec.Encode(good)];
        var broken = (byte[])data.Clone();
        // An IEND chunk fills the last 12 bytes of a PNG, so this byte lies before it yet far past
        // the header: the size still reads, and the damage shows only when pixels are decoded.
        broken[^20] ^= 0xFF;

        var loaded = (Texture)AssetCodec.Decode(typeof(Texture), "tiles", data, null, "kit.u", host.World.Log, out var error)!;
        var damaged = (Texture)AssetCodec.Decode(typeof(Texture), "tiles", broken, null, "kit.u", host.World.Log, out var damagedError)!;

        // Null only if both errors are null: decoding the asset must succeed even for the broken
        // picture, as its pixels have not been read yet.
        Assert.Null(error ?? damagedError);
        Assert.Equal((8, 8, true), (loaded.Width, loaded.Height, loaded.Smooth));
        Assert.Equal(good.Pixels, loaded.Pixels);
        Assert.Equal(new byte[8 * 8 * 4], damaged.Pixels);
        // Both reads must return one array, so the blank result is kept and the failure is logged
        // once, not on each read.
        Assert.Same(damaged.Pixels, damaged.Pixels);
        Assert.Single(host.Log.Errors, e => e.Contains("tiles", StringComparison.Ordinal));
        // Data without a PNG signature is refused at once, unlike damage further in.
        Assert.Null(AssetCodec.Decode(typeof(Texture), "tiles", [1, .. "not a picture at all, long enough"u8], null, "kit.u", host.World.Log, out var notPicture));
        Assert.Contains("not a PNG", notPicture, StringComparison.Ordinal);
    }

    /// <summary>The window drops a loaded picture's pixels once uploaded: a later read must still give the picture, and a picture made in memory has nothing to make them from.</summary>
    [Fact]
    public void Released_pixels_of_a_loaded_picture_decode_again_and_a_made_picture_keeps_its_own()
    {
        using var host = Hosting.HeadlessHost.CreateTemporary();
        var made = BundleFileTests.Checker("tiles");
        var loaded = (Texture)AssetCodec.Decode(typeof(Texture), "tiles", [1, .. PngCodec.Encode(made)], null, "kit.u", host.World.Log, out _)!;
        // Reading the pixels here makes the texture decode them, so the first release below has
        // something to drop and the second does not.
        var first = loaded.Pixels;
        var madePixels = made.Pixels;

        Assert.True(loaded.ReleasePixels());
        Assert.False(loaded.ReleasePixels());
        // A different array with equal content shows that the pixels were really dropped and then
        // decoded again.
        Assert.NotSame(first, loaded.Pixels);
        Assert.Equal(first, loaded.Pixels);
        Assert.False(made.ReleasePixels());
        Assert.Same(madePixels, made.Pixels);
    }

    [Fact]
    public void Sounds_come_back_sample_for_sample()
    {
        // Includes both ends of the 16-bit range, where a sign or scaling slip would show.
        var clip = new AudioClip(44100, 2, [0, 1, -1, short.MaxValue, short.MinValue, 1234]);
        var decoded = WavCodec.Decode(WavCodec.Encode(clip), out var error);
        Assert.Null(error);
        Assert.Equal((44100, 2), (decoded!.SampleRate, decoded.Channels));
        Assert.Equal(clip.Samples, decoded.Samples);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\u0004\0\0\0WAVEfmt \u00ff\u00ff\u00ff\u007f")]
    [InlineData("RIFF\u0004\0\0\0WAVEdata\u0004\0\0\0\u0001\u0002\u0003\u0004")]
    public void Bad_sounds_give_a_reason_not_an_exception(string text)
    {
        Assert.Null(WavCodec.Decode(text.Select(c => (byte)c).ToArray(), out var error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// Passes bare file names, so test names do not depend on where the source lives, and sorts
    /// them because GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> FuzzRegressions() => [.. Directory.GetFiles(RegressionFolder()).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>Inputs a fuzz run once crashed the bundle reader with; each must now fail cleanly, and no other reader may throw on them.</summary>
    [Theory]
    [MemberData(nameof(FuzzRegressions))]
    public void Inputs_that_once_crashed_a_reader_now_fail_cleanly(string fileName)
    {
        using var host = Hosting.HeadlessHost.CreateTemporary();
        var bytes = File.ReadAllBytes(Path.Combine(RegressionFolder(), fileName));

        // The load gets its own copy, so the readers below see the file's bytes unchanged whatever
        // it does to its buffer.
        var load = BundleLoad.FromBytes((byte[])bytes.Clone(), fileName, null, host.World.Log);
        var steps = 0;
        while (load.Step() && steps++ < 10_000)
        {
        }

        Assert.Null(load.Fault);
        Assert.Equal(BundleLoadPhase.Failed, load.Phase);
        Assert.Contains(fileName, Assert.Single(host.Log.Errors), StringComparison.Ordinal);
        Assert.Null(PngCodec.Decode(bytes, out _));
        Assert.Null(WavCodec.Decode(bytes, out _));
        // Any result is accepted, since only an exception would fail the test. GetString replaces
        // invalid UTF-8 instead of throwing, so binary input reaches the reader.
        _ = TemplateFormat.Read(System.Text.Encoding.UTF8.GetString(bytes), fileName, null, host.World.Log);
    }

    // The folder sits beside this source file, so no build step has to copy it.
    private static string RegressionFolder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Regressions");

    /// <summary>
    /// Builds a PNG with 8 bits per channel and one filter for all rows. The raw array holds
    /// unfiltered rows packed without gaps, and its length must be width * height * channels.
    /// </summary>
    private static byte[] HandMadePng(int width, int height, int colorType, int channels, int filter, byte[] raw)
    {
        var stride = width * channels;
        var filtered = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            filtered[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel one pixel back, hence the step of
                // channels bytes. Neighbours outside the picture count as 0.
                int left = i >= channels ? raw[(y * stride) + i - channels] : 0;
                int up = y > 0 ? raw[((y - 1) * stride) + i] : 0;
                int upLeft = y > 0 && i >= channels ? raw[((y - 1) * stride) + i - channels] : 0;
                // Paeth picks the neighbour closest to left + up - upLeft, ties going to left,
                // then up. With 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6,
                // and up is chosen.
                var p = left + up - upLeft;
                var paeth = Math.Abs(p - left) <= Math.Abs(p - up) && Math.Abs(p - left) <= Math.Abs(p - upLeft) ? left
                    : Math.Abs(p - up) <= Math.Abs(p - upLeft) ? up : upLeft;
                var predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => paeth, _ => 0 };
                // Stores the difference modulo 256: a raw 5 predicted as 10 becomes 251, and a
                // decoder adding 10 gets 261, which wraps back to 5.
                filtered[(y * (stride + 1)) + 1 + i] = (byte)(raw[(y * stride) + i] - predicted);
            }
        }

        using var z = new MemoryStream();
        // Must be disposed before z is read, because closing the zlib stream writes its last block
        // and checksum.
        using (var zlib = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(filtered);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8. The last three header bytes stay 0: standard compression, standard
        // filtering and no interlacing.
        header[8] = 8;
        header[9] = (byte)colorType;
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body together. The word
    /// buffer is reused once the length has been written out.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] body)
    {
        var typeAndBody = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        output.Write(word);
    }

    // An independent CRC-32 (bitwise, no table) so the test does not lean on the code under test.
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
