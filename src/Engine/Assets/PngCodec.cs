/*
 * Converts Texture pixels to PNG bytes and back. Encode filters and compresses the rows, then has
 * WriteChunk frame the header, the pixel data and the end mark, each with its checksum. Decode
 * wraps DecodeOrThrow, which walks the chunks, gathers the compressed data, inflates it, undoes
 * the row filters in Unfilter and widens pictures of fewer than four channels in ToRgba. Both
 * directions share Paeth, so a change there must keep to the PNG rule or files stop matching.
 * TryReadSize looks at the header alone.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// Reads and writes PNG pictures in managed code (zlib from the standard library), so the
/// engine core stays free of native code. Reads 8-bit grey, grey+alpha, RGB and RGBA without
/// interlacing — what our content build writes and what any painting tool can export.
/// </summary>
public static class PngCodec
{
    /// <summary>Larger pictures are refused so a garbled header cannot ask for gigabytes.</summary>
    public const int MaxPixels = 4096 * 4096;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(Texture texture)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        // Eight bits per channel and colour type 6, which is RGBA, the layout of the texture's own
        // pixels at four bytes each.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);

        var stride = texture.Width * 4;
        using var compressed = new MemoryStream();
        // The stream must be disposed before the compressed bytes are taken, because that is when
        // zlib writes its last block and checksum; leaveOpen keeps the memory stream usable
        // afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One byte longer than the pixels, because each row starts with the number of its
            // filter. The same buffer serves every row.
            var row = new byte[stride + 1];
            for (var y = 0; y < texture.Height; y++)
            {
                // Paeth suits the smooth gradients our painter makes.
                row[0] = 4;
                var current = texture.Pixels.AsSpan(y * stride, stride);
                var above = y == 0 ? default : texture.Pixels.AsSpan((y - 1) * stride, stride);
                for (var i = 0; i < stride; i++)
                {
                    var left = i >= 4 ? current[i - 4] : 0;
                    var up = y > 0 ? above[i] : 0;
                    var upLeft = y > 0 && i >= 4 ? above[i - 4] : 0;
                    // The difference wraps modulo 256 and the reader's sum wraps back: 10 with a
                    // prediction of 250 is stored as 16, and 16 + 250 = 266 gives 10 again.
                    // Predictions come from the unfiltered pixels, which the reader will have
                    // rebuilt by then.
                    row[i + 1] = (byte)(current[i] - Paeth(left, up, upLeft));
                }

                zlib.Write(row);
            }
        }

        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The size from the header chunk alone, without decoding: false with the reason for data
    /// that does not start as a picture should.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height, out string? error)
    {
        (width, height) = (0, 0);
        // That is 33 bytes: the signature, the chunk's length and type, its 13-byte body and its
        // checksum. The checksum must be present but is not compared here.
        if (data.Length < Signature.Length + 8 + 13 + 4 || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG picture";
            return false;
        }

        var header = data[Signature.Length..];
        if (BinaryPrimitives.ReadInt32BigEndian(header) != 13 || !header.Slice(4, 4).SequenceEqual("IHDR"u8))
        {
            error = "the picture does not start with its header";
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(header[8..]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[12..]);
        // The product is taken as a long because 65536 × 65536 would wrap to 0 in an int. On this
        // failure width and height keep the values read.
        if (width <= 0 || height <= 0 || (long)width * height > 1L << 26)
        {
            error = $"a picture of {width}×{height}";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>The picture, or null with the reason in <paramref name="error"/>. Never throws.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        try
        {
            // Most damage is reported through error by the checks inside, but inflating throws:
            // corrupt data gives an InvalidDataException, and rows that run short give an
            // EndOfStreamException, which is an IOException.
            return DecodeOrThrow(data, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            error = "bad picture data: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Returns null with a reason for what its own checks find, and lets exceptions from inflating
    /// reach Decode. The chunks are read to the end mark before anything is inflated, since the
    /// pixel data may be spread over several of them.
    /// </summary>
    private static Texture? DecodeOrThrow(ReadOnlySpan<byte> data, out string? error)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG picture";
            return null;
        }

        var position = Signature.Length;
        int width = 0, height = 0, colorType = -1;

        // The compressed data is at most the file: one buffer, never grown.
        using var idat = new MemoryStream(data.Length);
        var ended = false;
        while (!ended)
        {
            // The smallest chunk takes 12 bytes: four each for length, type and checksum, with an
            // empty body.
            if (data.Length - position < 12)
            {
                error = "the picture is cut short";
                return null;
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(data[position..]);
            // The length comes from the file, so it is compared with what remains rather than
            // added to the position, where a huge value could overflow. The check above keeps the
            // right-hand side from going negative.
            if (length < 0 || length > data.Length - position - 12)
            {
                error = "a picture chunk runs past the end";
                return null;
            }

            // The checksum covers the type and the body but not the length, so the slice starts
            // four bytes into the chunk.
            var typeAndBody = data.Slice(position + 4, length + 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + length)..]);
            if (Crc32.Compute(typeAndBody) != crc)
            {
                error = "a picture chunk fails its checksum";
                return null;
            }

            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length != 13)
                {
                    error = "bad picture header";
                    return null;
                }

                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                {
                    error = $"unsupported picture size {width}×{height}";
                    return null;
                }

                // Colour types 0, 2, 4 and 6 are grey, RGB, grey+alpha and RGBA; palette pictures,
                // type 3, are refused. The last three bytes are compression, filter method and
                // interlacing.
                if (body[8] != 8 || colorType is not (0 or 2 or 4 or 6) || body[10] != 0 || body[11] != 0 || body[12] != 0)
                {
                    error = "unsupported picture format (8-bit grey, RGB or RGBA without interlacing only)";
                    return null;
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // Consecutive pieces form a single zlib stream, so they are joined in file order
                // before inflating. Chunks of other types only have their checksum tested and are
                // then stepped over.
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }

            position += length + 12;
        }

        // Still -1 means no header chunk was met, so width and height are unset too.
        if (colorType < 0)
        {
            error = "the picture has no header";
            return null;
        }

        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: a 2×3 RGB picture has a stride of
        // 6 and inflates to 7 × 3 = 21 bytes.
        var rawLength = (long)(stride + 1) * height;
        // With 100 compressed bytes the most accepted is 104,224 bytes of rows.
        if (rawLength > (idat.Length * 1032) + 1024)
        {
            // Deflate cannot expand that much, so the pixel data is cut short; say so before allocating for it.
            error = "the picture data is cut short";
            return null;
        }

        // Only the texture is kept: the inflated rows (and, for fewer than four channels, the
        // unfiltered ones) are borrowed buffers, so a picture decoded in play allocates little
        // more than its pixels.
        var raw = ArrayPool<byte>.Shared.Rent((int)rawLength);
        // Four-channel rows are unfiltered straight into the texture and need no second buffer.
        var unpacked = channels == 4 ? null : ArrayPool<byte>.Shared.Rent(stride * height);
        try
        {
            // Writing left the position at the end, so without this the inflater would find no
            // data.
            idat.Position = 0;
            using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
            {
                zlib.ReadExactly(raw.AsSpan(0, (int)rawLength));
            }

            var texture = new Texture(width, height);
            // A rented array can be longer than asked for, and ToRgba counts pixels by the length
            // of its input, so the span is cut to the exact size.
            var pixels = unpacked is null ? texture.Pixels.AsSpan() : unpacked.AsSpan(0, stride * height);
            if (!Unfilter(raw, pixels, stride, height, channels, out error))
            {
                return null;
            }

            if (unpacked is not null)
            {
                ToRgba(pixels, channels, texture.Pixels);
            }

            return texture;
        }
        finally
        {
            // This also runs after the early return and after an exception, so the borrowed
            // buffers go back to the pool on each way out.
            ArrayPool<byte>.Shared.Return(raw);
            if (unpacked is not null)
            {
                ArrayPool<byte>.Shared.Return(unpacked);
            }
        }
    }

    /// <summary>
    /// Adds each byte's prediction back to its stored difference. Predictions read pixels this loop
    /// has already restored, so rows must go top to bottom and bytes left to right. Neighbours
    /// outside the picture count as zero.
    /// </summary>
    private static bool Unfilter(byte[] raw, Span<byte> pixels, int stride, int height, int channels, out string? error)
    {
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = pixels.Slice(y * stride, stride);
            var above = y == 0 ? default : pixels.Slice((y - 1) * stride, stride);
            for (var i = 0; i < stride; i++)
            {
                // Stepping back by the channel count reaches the same channel of the previous
                // pixel, so red is predicted from red.
                var left = i >= channels ? row[i - channels] : 0;
                var up = y > 0 ? above[i] : 0;
                var upLeft = y > 0 && i >= channels ? above[i - channels] : 0;
                int predicted;
                switch (filter)
                {
                    case 0: predicted = 0; break;
                    case 1: predicted = left; break;
                    case 2: predicted = up; break;
                    // The sum is an int and cannot wrap before halving: 200 and 100 give 150.
                    case 3: predicted = (left + up) / 2; break;
                    case 4: predicted = Paeth(left, up, upLeft); break;
                    default:
                        error = $"unknown row filter {filter}";
                        return false;
                }

                row[i] = (byte)(source[i] + predicted);
            }
        }

        error = null;
        return true;
    }

    /// <summary>
    /// Grey is copied into red, green and blue, and formats without alpha become opaque. The target
    /// needs four bytes for each source pixel.
    /// </summary>
    private static void ToRgba(ReadOnlySpan<byte> pixels, int channels, byte[] rgba)
    {
        var count = pixels.Length / channels;
        for (var p = 0; p < count; p++)
        {
            var s = p * channels;
            var d = p * 4;
            switch (channels)
            {
                case 1:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s];
                    rgba[d + 3] = 255;
                    break;
                case 2:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s];
                    rgba[d + 3] = pixels[s + 1];
                    break;
                case 3:
                    rgba[d] = pixels[s];
                    rgba[d + 1] = pixels[s + 1];
                    rgba[d + 2] = pixels[s + 2];
                    rgba[d + 3] = 255;
                    break;
                default:
                    pixels.Slice(s, 4).CopyTo(rgba.AsSpan(d, 4));
                    break;
            }
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) lies closest to a + b - c. For 50,
    /// 80 and 60 the estimate is 70, the distances are 20, 10 and 10, and the result is 80. Ties go
    /// to a, then b; that order is part of the format, so other readers depend on it.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Expects a type of four ASCII letters. The length written first counts the body alone, so the
    /// end chunk has length 0; type and body are joined in one array so that one checksum can cover
    /// both.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        var typeAndBody = new byte[4 + body.Length];
        for (var i = 0; i < 4; i++)
        {
            typeAndBody[i] = (byte)type[i];
        }

        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typeAndBody));
        output.Write(word);
    }
}
