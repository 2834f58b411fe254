using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a material is lit.</summary>
public enum Shading
{
    /// <summary>Soft cartoon light: wrapped diffuse, sky and ground ambient, a rim.</summary>
    Lit,

    /// <summary>Lit, with the diffuse light cut into a few flat bands.</summary>
    Toon,

    /// <summary>The colour (and texture) as it is: effects, backdrops, previews.</summary>
    Unlit,
}

/// <summary>
/// The look of a surface: colour, optional picture and shading. Materials are shared by
/// reference; swapping a renderer's material at run time is how a face turns sour and back.
/// </summary>
public sealed class Material : Asset
{
    public Material(Color color, Shading shading = Shading.Lit, string name = "")
    {
        Color = color;
        Shading = shading;
        Name = name;
    }

    public Color Color { get; set; }

    public Shading Shading { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Shows what a camera drew into this target (wins over <see cref="Texture"/>).</summary>
    public RenderTarget? RenderTexture { get; set; }

    /// <summary>Blended over what is behind, drawn back to front without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>How strongly the rim light shows on this surface (0 to 1).</summary>
    public float RimStrength { get; set; } = 1f;

    /// <summary>The number of light bands for <see cref="Shading.Toon"/>.</summary>
    public int ToonBands { get; set; } = 3;

    /// <summary>Light the surface gives off on its own, added before lighting (0 to 1).</summary>
    public float Emission { get; set; }

    /// <summary>Drawn with both faces (thin cards, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Transparent by flag or by colour.</summary>
    public bool IsTransparent => Transparent || Color.A < 0.999f;

    public Material Clone(string? name = null) => new(Color, Shading, name ?? Name)
    {
        Texture = Texture,
        RenderTexture = RenderTexture,
        Transparent = Transparent,
        RimStrength = RimStrength,
        ToonBands = ToonBands,
        Emission = Emission,
        DoubleSided = DoubleSided,
    };
}
