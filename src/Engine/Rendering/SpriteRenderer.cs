using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A picture on a quad in the 3D scene, in its object's x-y plane facing -z (towards a camera
/// looking along +z). One world unit is <see cref="Sprite.PixelsPerUnit"/> texture pixels.
/// Drawn with the transparent objects, so alpha fades it.
/// </summary>
public sealed class SpriteRenderer : Component
{
    [NotCopied]
    internal UI.CanvasMembership CanvasMembership;

    /// <summary>Whether it sits in a screen canvas's tree: the UI then draws it in the canvas's order, in view pixels, and the 3D cameras do not.</summary>
    public bool IsCanvasContent => CanvasMembership.Current;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint and alpha multiplied into the picture.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Among transparent objects at the same distance, a higher order draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The quad's size in local units (before the object's scale).</summary>
    public Vector2 LocalSize => Sprite is null ? Vector2.Zero : Sprite.Size / MathF.Max(Sprite.PixelsPerUnit, 1e-3f);

    /// <summary>The quad's centre in local units: the pivot sits at the object's origin.</summary>
    public Vector2 LocalCentre => Sprite is null ? Vector2.Zero : (new Vector2(0.5f, 0.5f) - Sprite.Pivot) * LocalSize;

    protected internal override void OnEnabled() => ActiveSet<SpriteRenderer>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<SpriteRenderer>.Of(World).Remove(this);
}
