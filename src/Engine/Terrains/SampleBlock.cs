namespace Engine.Terrains;

/// <summary>A rectangle of height-map samples: the first column and row, and how many of each.</summary>
public readonly record struct SampleBlock(int X, int Z, int Width, int Length)
{
    public static SampleBlock Empty => default;

    public bool IsEmpty => Width <= 0 || Length <= 0;

    /// <summary>One past the last column.</summary>
    public int EndX => X + Width;

    /// <summary>One past the last row.</summary>
    public int EndZ => Z + Length;

    public bool Contains(int x, int z) => x >= X && x < EndX && z >= Z && z < EndZ;

    /// <summary>The smallest block holding both.</summary>
    public SampleBlock Union(SampleBlock other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        var x = Math.Min(X, other.X);
        var z = Math.Min(Z, other.Z);
        return new SampleBlock(x, z, Math.Max(EndX, other.EndX) - x, Math.Max(EndZ, other.EndZ) - z);
    }

    /// <summary>The part inside a square of <paramref name="samples"/> a side; empty when none is.</summary>
    public SampleBlock ClipTo(int samples)
    {
        var x = Math.Max(X, 0);
        var z = Math.Max(Z, 0);
        var endX = Math.Min(EndX, samples);
        var endZ = Math.Min(EndZ, samples);
        return endX <= x || endZ <= z ? Empty : new SampleBlock(x, z, endX - x, endZ - z);
    }

    /// <summary>Grown by <paramref name="border"/> samples on every side, then clipped to the map.</summary>
    public SampleBlock Grow(int border, int samples) =>
        IsEmpty ? Empty : new SampleBlock(X - border, Z - border, Width + (2 * border), Length + (2 * border)).ClipTo(samples);

    public override string ToString() => $"({X}, {Z}) {Width} x {Length}";
}
