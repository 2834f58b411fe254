using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its node's rectangle, and a target the pointer can hit.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit it (and so reach the handlers on it and above it).</summary>
    public bool RaycastTarget = true;

    /// <summary>A multiplier the controls set to show pressed or disabled, kept apart from <see cref="Color"/>.</summary>
    [NotCopied]
    internal Color StateTint = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public RectTransform Rect => SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>Adds the drawing for this frame. <paramref name="tint"/> carries the fading of the groups above.</summary>
    internal abstract void Populate(UiDrawList list, in Matrix3x2 toView, Rect rect, Color tint);

    /// <summary>Whether a point in local units hits it.</summary>
    internal virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);

    /// <summary>A blocker covers the whole view whatever its rectangle.</summary>
    internal virtual bool CoversView => false;
}

/// <summary>
/// A full-screen input blocker: takes every pointer event under the canvases above it and, while
/// it is up, keeps pointer events from the 3D colliders too. Ordinary UI does not block those.
/// Draws its colour over the whole view (clear by default).
/// </summary>
public sealed class InputBlocker : Graphic
{
    public InputBlocker() => Color = Color.Clear;

    internal override bool CoversView => true;

    internal override bool HitTest(Vector2 local, Rect rect) => true;

    protected internal override void OnEnabled() => UiSystem.Of(World).Blockers.Add(this);

    protected internal override void OnDisabled() => UiSystem.Of(World).Blockers.Remove(this);

    internal override void Populate(UiDrawList list, in Matrix3x2 toView, Rect rect, Color tint)
    {
        var color = Color * tint;
        list.AddQuad(Matrix3x2.Identity, Vector2.Zero, new Vector2(Hosting.DeviceInfo.ViewWidth, Hosting.DeviceInfo.ViewHeight), null, Vector2.Zero, Vector2.One, color);
    }
}

/// <summary>Clips the node's children to its rectangle (nested masks clip to the overlap).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the node's own picture is drawn; the clip applies either way.</summary>
    public bool ShowMaskGraphic = true;
}
