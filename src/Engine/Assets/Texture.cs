using Engine.Logging;

namespace Engine.Assets;

/// <summary>An RGBA8 picture, top row first, with straight (not premultiplied) alpha.</summary>
public sealed class Texture : Asset
{
    private readonly Lock decoding = new();
    private byte[]? pixels;
    private Func<byte[]>? decode;

    // Kept once decoded: the pixels can be dropped and made again.
    private Func<byte[]>? source;

    public Texture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height * 4} bytes, not {this.pixels.Length}.", nameof(pixels));
        }
    }

    /// <summary>
    /// A picture whose pixels are made the first time they are read: a loaded picture that is
    /// never drawn (any picture, headless) then costs only its file bytes.
    /// </summary>
    internal Texture(int width, int height, Func<byte[]> decode)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        this.decode = decode;
        source = decode;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels => pixels ?? DecodeNow();

    /// <summary>Smooth (bilinear) or crisp (nearest) sampling when scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat rather than clamp outside 0..1 (tiled floors and walls).</summary>
    public bool Repeat { get; set; }

    /// <summary>
    /// Drops the decoded pixels of a loaded picture, which can decode them again if they are read
    /// once more: the window keeps its own copy on the GPU, and two copies of every picture drawn
    /// would double what the pictures cost. A picture made in memory keeps its pixels (false).
    /// </summary>
    public bool ReleasePixels()
    {
        lock (decoding)
        {
            if (source is null || pixels is null)
            {
                return false;
            }

            pixels = null;
            decode = source;
            return true;
        }
    }

    private byte[] DecodeNow()
    {
        lock (decoding)
        {
            if (pixels is null)
            {
                var made = decode!();
                if (made.Length != Width * Height * 4)
                {
                    Log.Error($"{this}: its pixels came out {made.Length} bytes for {Width}×{Height}; drawn blank");
                    made = new byte[Width * Height * 4];
                }

                pixels = made;
                decode = null;
            }

            return pixels;
        }
    }
}
