using Engine;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Paints the meshes below its object in one colour; <see cref="strength"/> fades the paint from
/// nothing (0) to the full colour (1). The materials are copied on first paint so shared ones stay clean.
/// </summary>
public sealed class SpherePainter : Component
{
    public Color paintColor = Color.White;
    public float strength = 1f;

    private readonly List<MeshRenderer> painted = [];

    protected override void OnEnabled() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (painted.Count == 0)
        {
            foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.Material is { } material)
                {
                    renderer.Material = material.Clone(material.Name + " (paint)");
                    renderer.Material.Transparent = true;
                    painted.Add(renderer);
                }
            }
        }

        var color = paintColor.WithAlpha(paintColor.A * Math.Clamp(strength, 0f, 1f));
        foreach (var renderer in painted)
        {
            renderer.Material!.Color = color;
        }
    }
}
