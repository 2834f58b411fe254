using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Shapes;

/// <summary>
/// A sprite drawn in view pixels centred at the object's world x and y, nine-sliced when the
/// sprite has a border. Galleries and debug overlays use it; the game draws with the UI renderer.
/// </summary>
public sealed class FlatPicture : Component
{
    public Sprite? Sprite;

    /// <summary>The drawn size before the world scale; zero means the sprite's own size.</summary>
    public Vector2 Size;

    public Color Tint = Color.White;

    /// <summary>Drawn in ascending order; ties in scene order. Shares the order with <see cref="FlatShape"/>.</summary>
    public int Order;

    public Vector2 ViewPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 ScaledSize
    {
        get
        {
            var size = Size == Vector2.Zero && Sprite is not null ? Sprite.Size : Size;
            var s = Transform.LossyScale;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }
}

/// <summary>A line of text in the bundled font at a pixel size, centred at the object's view position.</summary>
public sealed class FlatLabel : Component
{
    public string Text = "";

    public FontAsset? Font;

    public float PixelSize = 32f;

    public Color Color = Color.White;

    public int Order;

    public Vector2 ViewPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }
}
