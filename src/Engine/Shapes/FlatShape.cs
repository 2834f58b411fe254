using System.Numerics;
using Engine.Mathematics;

namespace Engine.Shapes;

public enum FlatShapeKind
{
    Rectangle,
    Circle,
}

/// <summary>
/// A flat coloured shape drawn in view pixels at the object's world x and y, turned by its world
/// z rotation and scaled by its world x and y scale. Galleries and debug overlays use it; the game
/// draws with the UI and 3D renderers.
/// </summary>
public sealed class FlatShape : Component
{
    public FlatShapeKind Kind;
    public Vector2 Size = new(40, 40);
    public Color Color = Color.White;

    /// <summary>Drawn in ascending order; ties in scene order.</summary>
    public int Order;

    public Vector2 ViewPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The size after the world scale.</summary>
    public Vector2 ScaledSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>The world turn about z, in degrees (counter-clockwise on screen, since y is up).</summary>
    public float ViewRotationDegrees => Transform.EulerAngles.Z;
}
