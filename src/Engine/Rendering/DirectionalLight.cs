using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A sun-like light shining along its object's forward (+z) direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => ActiveSet<DirectionalLight>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<DirectionalLight>.Of(World).Remove(this);
}
