/*
 * Converts between an AudioClip and the bytes of a WAV file, holding no state between calls.
 * Encode writes one fixed layout, a 44-byte header and then the samples. Decode accepts a looser
 * one: it walks the chunks from byte 12, remembers what "fmt " says, skips ids it does not know
 * and returns at the first "data" chunk. The format chunk must therefore come before the data.
 */
using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>Reads and writes 16-bit PCM WAV files, the format our synthesised sounds ship in.</summary>
public static class WavCodec
{
    /// <summary>Longer sounds are refused so a garbled header cannot ask for gigabytes.</summary>
    public const int MaxSamples = 48000 * 2 * 600;

    public static byte[] Encode(AudioClip clip)
    {
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // This size leaves out the 8 bytes of the RIFF id and the field itself: 100 samples make
        // 200 data bytes, a 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second, then bytes per frame across the channels: 44100 Hz stereo gives 176400
        // and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], clip.Samples[i]);
        }

        return bytes;
    }

    /// <summary>The sound, or null with the reason in <paramref name="error"/>. Never throws.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        // The length test comes first so the slices stay in range. The total size in bytes 4 to 7
        // is not checked.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a WAV sound";
            return null;
        }

        // Zeros fail the format test below, so data met before any "fmt " chunk is refused.
        int channels = 0, sampleRate = 0, bits = 0, format = 0;
        var position = 12;
        while (data.Length - position >= 8)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(position + 4)..]);
            var bodyStart = position + 8;
            // Subtracting keeps a size near int.MaxValue from overflowing, as bodyStart + size
            // could.
            if (size < 0 || size > data.Length - bodyStart)
            {
                error = "a sound chunk runs past the end";
                return null;
            }

            var body = data.Slice(bodyStart, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    error = "bad sound format chunk";
                    return null;
                }

                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format != 1 || bits != 16 || channels is < 1 or > 8 || sampleRate is < 1000 or > 192000)
                {
                    error = "unsupported sound format (16-bit PCM only)";
                    return null;
                }

                var count = size / 2;
                // The limit counts samples of all channels together: ten minutes of 48 kHz stereo,
                // or twenty of mono.
                if (count > MaxSamples)
                {
                    error = "the sound is too long";
                    return null;
                }

                // Drops an incomplete last frame: 7 bytes of stereo give count 3, and 2 samples
                // are kept.
                var samples = new short[count - (count % channels)];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }

                error = null;
                return new AudioClip(sampleRate, channels, samples);
            }

            // Chunks are padded to an even length.
            position = bodyStart + size + (size & 1);
        }

        error = "the sound has no data";
        return null;
    }
}
