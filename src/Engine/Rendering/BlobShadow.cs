using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Asks for a soft dark disc on the floor below the object. The floor is the first collider hit
/// straight down on <see cref="FloorMask"/> (the object's own colliders excluded), or the
/// world's fallback floor height; the disc fades and widens as the object rises.
/// </summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.3f;

    /// <summary>The darkness at rest on the floor, 0 to 1.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Above this height over the floor the disc has faded out.</summary>
    public float FadeHeight { get; set; } = 2f;

    public int FloorMask { get; set; } = ~0;

    /// <summary>Where the disc lies, how wide and how dark it is; false when there is nothing to draw.</summary>
    public bool TryGetDisc(out Vector3 centre, out float radius, out float opacity)
    {
        var position = Transform.Position;
        var floor = SceneLighting.Of(World).FallbackFloorHeight;
        var physics = PhysicsSystem.Find(World);
        if (physics is not null && physics.Raycast(new Ray(position, -Vector3.UnitY), out var hit, 50f, FloorMask, SceneObject))
        {
            floor = hit.Point.Y;
        }

        var height = position.Y - floor;
        var fade = FadeHeight <= 0f ? 0f : Math.Clamp(height / FadeHeight, 0f, 1f);
        centre = new Vector3(position.X, floor + 0.004f, position.Z);
        radius = Radius * (1f + (0.5f * fade));
        opacity = Opacity * (1f - fade);
        return height >= -0.05f && opacity > 0.005f && radius > 0f;
    }

    protected internal override void OnEnabled() => ActiveSet<BlobShadow>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<BlobShadow>.Of(World).Remove(this);
}
