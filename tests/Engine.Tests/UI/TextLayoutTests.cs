/*
 * Checks text measuring and layout: glyph advances read from a font file, line wrapping,
 * alignment, rich text tags and the Label component on top of them. Most tests run
 * TextLayout.Build with the shared Measurer and inspect the resulting glyph list. Expected widths
 * come from the Width helper, which uses the same measurer, so they hold for whatever font the
 * fixture bundles.
 */
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    private static readonly FontFileMeasurer Measurer = new() { DefaultFont = UiFixture.BundledFont.Value };

    /// <summary>
    /// Adds up single advances with no kerning. The null font makes the measurer use its
    /// DefaultFont.
    /// </summary>
    private static float Width(string text, int size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += Measurer.Advance(null, size, c);
        }

        return w;
    }

    [Fact]
    public void Font_file_gives_whole_pixel_advances_that_grow_with_size_and_differ_per_glyph()
    {
        var metrics = TrueTypeMetrics.TryRead(UiFixture.BundledFont.Value.Data, out var failure);
        Assert.NotNull(metrics);
        Assert.Equal("", failure);
        Assert.NotEqual(0, metrics.GlyphIndex('A'));
        // Index 0 means that the font has no glyph for the code point; 0x10FFFF is the last one in
        // Unicode and is not a character.
        Assert.Equal(0, metrics.GlyphIndex(0x10FFFF));

        var small = Measurer.Advance(null, 20, 'W');
        Assert.Equal(MathF.Floor(small), small);
        // Rounding to whole pixels can cost one: 10.5 may become 11 at size 20, while 21 stays 21
        // at size 40.
        Assert.True(Measurer.Advance(null, 40, 'W') >= (2 * small) - 1);
        Assert.True(Measurer.Advance(null, 40, 'W') > Measurer.Advance(null, 40, 'i'));
    }

    [Fact]
    public void A_broken_font_is_measured_with_an_estimate_instead_of_failing()
    {
        Assert.Null(TrueTypeMetrics.TryRead([1, 2, 3], out var failure));
        Assert.NotEmpty(failure);
        // Too short to be a usable font, yet the measurer must still return a positive advance,
        // because layout depends on one.
        var measurer = new FontFileMeasurer { DefaultFont = new Engine.Assets.FontAsset([0, 1, 0, 0, 0, 0]) };
        Assert.True(measurer.Advance(null, 20, 'A') > 0);
    }

    [Fact]
    public void Wraps_at_spaces_to_fit_and_breaks_a_word_longer_than_the_box()
    {
        var layout = new TextLayout();
        // One pixel less than the full text needs, so the line has to break at the space.
        var box = new Rect(0, 0, Width("hello world", 30) - 1, 200);
        layout.Build(Measurer, null, "hello world", 30, rich: false, box, TextAlignment.UpperLeft, wrap: true);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(10, layout.Glyphs.Count); // the space that broke the line is dropped
        Assert.Equal(0f, layout.Glyphs[5].TopLeft.X); // "world" starts the second line
        Assert.True(layout.Glyphs[5].TopLeft.Y < layout.Glyphs[0].TopLeft.Y);

        // Building again on the same layout replaces the earlier result. The box holds four
        // letters and there is no space to break at, so ten letters need three lines.
        layout.Build(Measurer, null, "abcdefghij", 30, rich: false, new Rect(0, 0, Width("abcd", 30), 200), TextAlignment.UpperLeft, wrap: true);
        Assert.Equal(3, layout.LineCount);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f)]
    public void Aligns_lines_in_the_box(TextAlignment alignment, float fraction)
    {
        var layout = new TextLayout();
        var box = new Rect(-200, -100, 400, 200);
        layout.Build(Measurer, null, "Hi", 40, rich: false, box, alignment, wrap: true);
        var free = 400 - Width("Hi", 40);
        // The fraction says how much of the free space goes before the text: none for left, half
        // for centre, all for right. Vertically the same share is taken downwards from the box top
        // at 100.
        Assert.Equal(MathF.Round(-200 + (free * fraction)), layout.Glyphs[0].TopLeft.X);
        var height = layout.Size.Y;
        Assert.Equal(MathF.Round(100 - ((200 - height) * fraction)), layout.Glyphs[0].TopLeft.Y, 0);
    }

    [Fact]
    public void Size_and_colour_tags_style_their_span_and_are_not_drawn()
    {
        var layout = new TextLayout();
        layout.Build(Measurer, null, "75<size=35>%</size> <color=#FF0000>ok</color>", 60, rich: true, new Rect(0, 0, 1000, 200), TextAlignment.UpperLeft, wrap: true);
        Assert.Equal("75% ok", TextLayout.StripTags("75<size=35>%</size> <color=#FF0000>ok</color>"));
        // The space counts as a glyph while the tags do not, so index 2 is the percent sign, 3 the
        // space back at size 60, and 4 the coloured "o".
        Assert.Equal(6, layout.Glyphs.Count);
        Assert.Equal(60, layout.Glyphs[0].Size);
        Assert.Equal(35, layout.Glyphs[2].Size);
        Assert.Equal(60, layout.Glyphs[3].Size);
        Assert.Equal(Color.FromHex("#FF0000"), layout.Glyphs[4].Tint);

        // The small % shares the baseline: its box starts lower than the big digits'.
        Assert.True(layout.Glyphs[2].TopLeft.Y < layout.Glyphs[0].TopLeft.Y);
    }

    [Fact]
    public void A_label_lays_out_in_its_rectangle_and_reports_its_preferred_size()
    {
        // This test needs a real node tree, so it makes its own fixture and disposes it at the
        // end.
        using var ui = new UiFixture();
        var label = ui.Add<Label>("Title", default, new System.Numerics.Vector2(300, 100));
        label.Text = "Play";
        label.FontSize = 48;
        // The preferred width is the unwrapped text width and does not depend on the 300 wide
        // rectangle.
        Assert.Equal(Width("Play", 48), label.PreferredSize.X);
        Assert.Equal(4, label.Layout.Glyphs.Count);
        label.SetFormat("{0}<size=35>%</size>", 42);
        // Text keeps the tags as written; they are left out only when the text is laid out.
        Assert.Equal("42<size=35>%</size>", label.Text);
    }
}
