using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Text in its rectangle: a font (the bundled one when none), a pixel size, alignment, word
/// wrapping and rich-text tags (&lt;size=N&gt;, &lt;color=#RRGGBB&gt;). The layout is kept until
/// the text, its style or the rectangle changes.
/// </summary>
public sealed class Label : Graphic
{
    public FontAsset? Font;
    public int FontSize = 32;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the width; off, lines run past the edge.</summary>
    public bool Wrap = true;

    public bool RichText = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing = 1f;

    private string text = "";

    [NotCopied]
    private TextLayout? layout;

    [NotCopied]
    private LayoutKey builtFor;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Sets the text from a format string with invariant number formatting.</summary>
    public void SetFormat(string format, params object?[] args) => Text = string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The size the text takes without wrapping: its widest line and all its lines.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(Measurer, Font, text, FontSize, RichText, new Rect(0, 0, float.PositiveInfinity, 0), TextAlignment.UpperLeft, wrap: false, LineSpacing);
            return probe.Size;
        }
    }

    /// <summary>The placed characters for the current rectangle (laid out now if needed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout(Rect.Rect);
            return layout!;
        }
    }

    private ITextMeasurer Measurer => UiSystem.Of(World).Measurer;

    internal override void Populate(UiDrawList list, in Matrix3x2 toView, Rect rect, Color tint)
    {
        if (text.Length == 0)
        {
            return;
        }

        EnsureLayout(rect);
        var color = Color * StateTint * tint;
        var font = Font ?? UiSystem.Of(World).DefaultFont;
        var glyphs = layout!.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            list.AddGlyph(toView, font, glyph.Codepoint, glyph.Size, glyph.TopLeft, color * glyph.Tint);
        }
    }

    private void EnsureLayout(Rect rect)
    {
        var key = new LayoutKey(text, Font, FontSize, Alignment, Wrap, RichText, LineSpacing, rect);
        if (layout is not null && key == builtFor)
        {
            return;
        }

        layout ??= new TextLayout();
        layout.Build(Measurer, Font, text, FontSize, RichText, rect, Alignment, Wrap, LineSpacing);
        builtFor = key;
    }

    private readonly record struct LayoutKey(string Text, FontAsset? Font, int Size, TextAlignment Alignment, bool Wrap, bool Rich, float LineSpacing, Rect Rect);
}
