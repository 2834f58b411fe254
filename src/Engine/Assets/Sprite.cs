using System.Numerics;
using Engine.Mathematics;

namespace Engine.Assets;

/// <summary>
/// A region of a texture drawn as a picture. Border gives the nine-slice margins in texture
/// pixels (left, bottom, right, top); a zero border stretches the whole picture.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rect? region = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, origin at the texture's top left.</summary>
    public Rect Region { get; }

    /// <summary>Nine-slice margins in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>The pivot as a fraction of the region (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>How many texture pixels make one world unit when the sprite is drawn in the 3D scene.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public Vector2 Size => new(Region.Width, Region.Height);

    public bool HasBorder => Border != Vector4.Zero;
}
