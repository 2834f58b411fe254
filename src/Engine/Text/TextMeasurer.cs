using Engine.Assets;

namespace Engine.Text;

/// <summary>Vertical measures of a font at one pixel size.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// Widths of characters as the window draws them. Layout asks only this, so it runs the same
/// with or without a window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after a character at a pixel size.</summary>
    float Advance(FontAsset? font, int pixelSize, int codepoint);

    FontLineMetrics LineMetrics(FontAsset? font, int pixelSize);
}

/// <summary>
/// Reads advances from the font file. A pixel size is the height from the lowest descender to the
/// highest ascender, and advances are whole pixels, which is how the window backend rasterises.
/// A font that cannot be read is logged once and measured with a plain estimate instead.
/// </summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private readonly Dictionary<FontAsset, TrueTypeMetrics?> fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(FontAsset Font, int Size), float[]> asciiAdvances = [];

    /// <summary>Used when a text names no font.</summary>
    public FontAsset? DefaultFont { get; set; }

    public float Advance(FontAsset? font, int pixelSize, int codepoint)
    {
        font ??= DefaultFont;
        var metrics = Metrics(font);
        if (metrics is null || font is null)
        {
            return MathF.Floor(pixelSize * 0.55f);
        }

        if (codepoint is >= 0 and < 128)
        {
            if (!asciiAdvances.TryGetValue((font, pixelSize), out var table))
            {
                table = new float[128];
                for (var c = 0; c < 128; c++)
                {
                    table[c] = Scaled(metrics, pixelSize, c);
                }

                asciiAdvances.Add((font, pixelSize), table);
            }

            return table[codepoint];
        }

        return Scaled(metrics, pixelSize, codepoint);
    }

    public FontLineMetrics LineMetrics(FontAsset? font, int pixelSize)
    {
        var metrics = Metrics(font ?? DefaultFont);
        if (metrics is null)
        {
            return new FontLineMetrics(pixelSize * 0.8f, pixelSize * 0.2f, pixelSize);
        }

        var scale = Scale(metrics, pixelSize);
        return new FontLineMetrics(metrics.Ascender * scale, -metrics.Descender * scale, pixelSize + (metrics.LineGap * scale));
    }

    private static float Scale(TrueTypeMetrics metrics, int pixelSize) => pixelSize / (float)Math.Max(1, metrics.Ascender - metrics.Descender);

    private static float Scaled(TrueTypeMetrics metrics, int pixelSize, int codepoint) =>
        (int)(metrics.AdvanceWidth(codepoint) * Scale(metrics, pixelSize));

    private TrueTypeMetrics? Metrics(FontAsset? font)
    {
        if (font is null)
        {
            return null;
        }

        if (!fonts.TryGetValue(font, out var metrics))
        {
            metrics = TrueTypeMetrics.TryRead(font.Data, out var failure);
            if (metrics is null)
            {
                Logging.Log.Warning($"Font {font} cannot be measured ({failure}); text widths are estimated.");
            }

            fonts.Add(font, metrics);
        }

        return metrics;
    }
}
