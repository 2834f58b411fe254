using Engine.Assets;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform. Negative scale mirrors it.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn with; assign another one to swap the look at run time.</summary>
    public Material? Material { get; set; }

    protected internal override void OnEnabled() => ActiveSet<MeshRenderer>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<MeshRenderer>.Of(World).Remove(this);
}
