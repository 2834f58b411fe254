using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Paints what lies inside a sphere round its object while it is on: every shown mesh whose
/// pivot is within <see cref="radius"/> (the character sitting there, the meshes below this
/// object) is tinted towards <see cref="paintColor"/>; <see cref="strength"/> fades the paint
/// from nothing (0) to full (1). Each painted mesh gets its own copy of its material, and the
/// original comes back when the painter switches off.
/// </summary>
public sealed class SpherePainter : Component
{
    /// <summary>How much of the paint covers at full strength: a little of the colour below shows, so shapes still read.</summary>
    public const float Coverage = 0.85f;

    public Color paintColor = Color.White;
    public float strength = 1f;
    public float radius = 0.8f;

    [NotCopied]
    private readonly List<(MeshRenderer Renderer, Material Original, Material Paint)> painted = [];

    /// <summary>How many meshes the paint is on now.</summary>
    public int PaintedCount => painted.Count;

    protected override void OnEnabled()
    {
        Collect();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    protected override void OnDisabled()
    {
        foreach (var (renderer, original, paint) in painted)
        {
            if (renderer.Material == paint)
            {
                renderer.Material = original;
            }
        }

        painted.Clear();
    }

    private void Collect()
    {
        painted.Clear();
        var centre = Transform.Position;
        foreach (var renderer in World.FindAll<MeshRenderer>())
        {
            var inside = renderer.SceneObject.IsDescendantOf(SceneObject)
                || (renderer.SceneObject.ActiveInHierarchy && Vector3.Distance(renderer.Transform.Position, centre) <= radius);
            if (inside && renderer.Material is { } material)
            {
                var paint = material.Clone(material.Name + " (paint)");
                renderer.Material = paint;
                painted.Add((renderer, material, paint));
            }
        }
    }

    private void Apply()
    {
        var amount = paintColor.A * Math.Clamp(strength, 0f, 1f) * Coverage;
        foreach (var (renderer, original, paint) in painted)
        {
            if (renderer.Material == paint)
            {
                paint.Color = Color.Lerp(original.Color, paintColor.WithAlpha(original.Color.A), amount);
            }
        }
    }
}
