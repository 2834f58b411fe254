using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The light every lit surface gets besides the directional lights; one per world.</summary>
public sealed class SceneLighting
{
    /// <summary>Ambient light from above.</summary>
    public Color SkyColor { get; set; } = Color.FromBytes(196, 212, 255);

    /// <summary>Ambient light bounced up from the floor.</summary>
    public Color GroundColor { get; set; } = Color.FromBytes(150, 120, 110);

    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>The soft light around silhouettes.</summary>
    public Color RimColor { get; set; } = Color.FromBytes(255, 244, 230);

    public float RimIntensity { get; set; } = 0.35f;

    /// <summary>How far light wraps round the dark side (0: hard Lambert, 1: fully wrapped).</summary>
    public float Wrap { get; set; } = 0.45f;

    /// <summary>The colour of blob shadows under objects.</summary>
    public Color ShadowColor { get; set; } = new(0.12f, 0.08f, 0.16f, 0.45f);

    /// <summary>Where nothing answers a blob shadow's ray down, its disc lies at this height.</summary>
    public float FallbackFloorHeight { get; set; }

    public static SceneLighting Of(World world) => world.Statics.Get<SceneLighting>();

    /// <summary>A fallback light when the scene has none, so a forgotten light never gives a black frame.</summary>
    public static Vector3 DefaultLightDirection => Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
}
