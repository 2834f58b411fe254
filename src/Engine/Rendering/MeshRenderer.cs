using Engine.Assets;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform. Negative scale mirrors it.</summary>
public sealed class MeshRenderer : Component
{
    [NotCopied]
    internal UI.CanvasMembership CanvasMembership;

    /// <summary>Whether it sits in a screen canvas's tree: the UI then draws it in the canvas's order, in view pixels, and the 3D cameras do not.</summary>
    public bool IsCanvasContent => CanvasMembership.Current;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn with; assign another one to swap the look at run time.</summary>
    public Material? Material { get; set; }

    protected internal override void OnEnabled() => ActiveSet<MeshRenderer>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<MeshRenderer>.Of(World).Remove(this);
}
