/*
 * Turns a string into positioned glyphs in three passes that Build runs in order. Parse resolves
 * tags into one styled character per code point, BreakLines cuts those into lines, and Place
 * measures line heights, aligns the block in the box and emits the glyphs. The passes talk through
 * the instance's lists: each clears its own output and reads what the pass before it left, so they
 * cannot be reordered. A result therefore lasts until the next Build on the same instance.
 * StripTags needs only the first pass and runs it on a temporary layout.
 */
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Text;

/// <summary>
/// The order of the values carries meaning: Place takes the value modulo 3 as the column and
/// divided by 3 as the row. MiddleRight is 5, so column 2 (right) and row 1 (middle). Reordering or
/// inserting values breaks alignment.
/// </summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One character placed by the layout: the top left of its line box at its own size.</summary>
public readonly record struct PlacedGlyph(int Codepoint, int Size, Vector2 TopLeft, Color Tint);

/// <summary>
/// Lays a string out in a box: rich-text tags (&lt;size=N&gt;, &lt;color=#RRGGBB&gt;, &lt;b&gt;,
/// &lt;i&gt;), newlines, greedy word wrapping, alignment. Coordinates are local with y up. The
/// lists are kept and reused, so laying out the same kind of text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Lines refer to this list by index, so it must not change between BreakLines and the end of
    /// Place.
    /// </summary>
    private readonly List<StyledChar> chars = [];
    private readonly List<Line> lines = [];
    private readonly List<PlacedGlyph> glyphs = [];
    /// <summary>
    /// Holds the sizes to return to: an opening tag pushes the size it replaces and the closing tag
    /// pops it, which lets tags nest.
    /// </summary>
    private readonly Stack<int> sizes = new();
    private readonly Stack<Color> colors = new();

    /// <summary>
    /// Exposes the live list, not a copy; the next Build empties and refills it.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// At least 1 after Build, even for empty text, because BreakLines adds its last line
    /// unconditionally.
    /// </summary>
    public int LineCount => lines.Count;

    /// <summary>The text with its tags removed.</summary>
    public static string StripTags(string text)
    {
        var layout = new TextLayout();
        // Only code points are read back, so the size and colour passed here do not affect the
        // result.
        layout.Parse(text, 10, rich: true, Color.White);
        var builder = new System.Text.StringBuilder();
        foreach (var c in layout.chars)
        {
            builder.Append(char.ConvertFromUtf32(c.Codepoint));
        }

        return builder.ToString();
    }

    public void Build(ITextMeasurer measurer, FontAsset? font, string text, int size, bool rich, Rect box, TextAlignment alignment, bool wrap, float lineSpacing = 1f)
    {
        Parse(text, size, rich, Color.White);
        // With an infinite limit the overflow test can't succeed, so only newlines break lines.
        BreakLines(measurer, font, wrap ? box.Width : float.PositiveInfinity);
        Place(measurer, font, box, alignment, lineSpacing);
    }

    private void Parse(string text, int size, bool rich, Color color)
    {
        chars.Clear();
        // Unclosed tags leave entries on the stacks, which must not leak into the next text.
        sizes.Clear();
        colors.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A '<' that starts no recognised tag falls through and is laid out as ordinary text.
            if (rich && c == '<' && TryTag(text, i, ref size, ref color, out var tagEnd))
            {
                // Lands on the '>'; the loop's own increment then steps past it.
                i = tagEnd;
                continue;
            }

            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A surrogate pair becomes one entry, so it is measured, wrapped and placed as a
                // single character.
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            // Dropping carriage returns makes "\r\n" count as one line break.
            if (codepoint == '\r')
            {
                continue;
            }

            chars.Add(new StyledChar(codepoint, size, color));
        }
    }

    /// <summary>
    /// On true, end is the index of the closing '&gt;' and the tag is swallowed. On false, size and
    /// color are unchanged and the caller prints the '&lt;' literally.
    /// </summary>
    private bool TryTag(string text, int at, ref int size, ref Color color, out int end)
    {
        end = text.IndexOf('>', at);
        if (end < 0)
        {
            return false;
        }

        var tag = text.AsSpan(at + 1, end - at - 1);
        // Quotes around the number are optional. Zero, negative, overflowing or unreadable sizes
        // match no later case either, so the tag stays visible as text.
        if (tag.StartsWith("size=") && int.TryParse(tag[5..].Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var newSize) && newSize > 0)
        {
            sizes.Push(size);
            size = newSize;
            return true;
        }

        if (tag.SequenceEqual("/size"))
        {
            // A closing tag with nothing open keeps the current size but is still removed from the
            // text.
            if (sizes.Count > 0)
            {
                size = sizes.Pop();
            }

            return true;
        }

        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"').ToString();
            try
            {
                colors.Push(color);
                color = Color.FromHex(value);
            }
            catch (FormatException)
            {
                // The push came before the parse, so a bad colour must take it back or a later
                // closing tag would restore the wrong entry.
                colors.Pop();
                return false;
            }

            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count > 0)
            {
                color = colors.Pop();
            }

            return true;
        }

        // Bold and italic have no face of their own in the one bundled font: the tags just go.
        return tag is "b" or "/b" or "i" or "/i";
    }

    /// <summary>
    /// Lines are half-open index ranges into chars. With advances of 10 and a limit of 50, "abc
    /// defg" overflows at 'e': the line (0, 3) of width 30 is closed, the next starts at 'd', and
    /// its final width is 40. Spaces themselves do not trigger a break, so trailing ones may run
    /// past the limit.
    /// </summary>
    private void BreakLines(ITextMeasurer measurer, FontAsset? font, float maxWidth)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                // The newline at i belongs to neither line.
                lines.Add(new Line(start, i, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = measurer.Advance(font, c.Size, c.Codepoint);
            if (c.Codepoint == ' ')
            {
                lastSpace = i;
                // Width before the space is added, so a line broken here is aligned without it.
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && i > start)
            {
                // A space in the line's first position does not count, since breaking there would
                // produce an empty line.
                if (lastSpace > start)
                {
                    // Break at the last space: it ends this line and starts none.
                    lines.Add(new Line(start, lastSpace, widthAtSpace));
                    start = lastSpace + 1;
                    // Measures the part of the word already passed, up to but excluding i, whose
                    // advance is added below.
                    width = Measure(measurer, font, start, i);
                }
                else
                {
                    // A word longer than the box breaks where it overflows.
                    lines.Add(new Line(start, i, width));
                    start = i;
                    width = 0f;
                }

                lastSpace = -1;
            }

            width += advance;
        }

        // Runs for every text, so one ending in a newline gets an empty last line.
        lines.Add(new Line(start, chars.Count, width));
    }

    private float Measure(ITextMeasurer measurer, FontAsset? font, int from, int to)
    {
        var width = 0f;
        for (var i = from; i < to; i++)
        {
            width += measurer.Advance(font, chars[i].Size, chars[i].Codepoint);
        }

        return width;
    }

    /// <summary>
    /// Heights are summed in a first loop because the top of a middle or lower block depends on the
    /// total.
    /// </summary>
    private void Place(ITextMeasurer measurer, FontAsset? font, Rect box, TextAlignment alignment, float lineSpacing)
    {
        glyphs.Clear();
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;

        var total = 0f;
        var widest = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var (ascent, height) = LineHeight(measurer, font, line);
            // Spacing stretches every line but the last: three lines of 20 at 1.5 give 30 + 30 +
            // 20 = 80.
            lines[l] = line with { Ascent = ascent, Height = height * (l < lines.Count - 1 ? lineSpacing : 1f) };
            total += lines[l].Height;
            widest = MathF.Max(widest, line.Width);
        }

        Size = new Vector2(widest, total);
        // The upper edge of the block, with y up. For the middle row, a box from 0 to 100 and a
        // total of 40 give 70, leaving 30 above and below.
        var top = row switch
        {
            0 => box.YMax,
            1 => box.Y + ((box.Height + total) / 2f),
            _ => box.Y + total,
        };

        foreach (var line in lines)
        {
            var x = column switch
            {
                0 => box.X,
                1 => box.X + ((box.Width - line.Width) / 2f),
                _ => box.XMax - line.Width,
            };

            // Snap to whole pixels so glyphs stay crisp.
            x = MathF.Round(x);
            // Only this copy is rounded; top keeps its fraction so rounding errors do not add up
            // from line to line.
            var lineTop = MathF.Round(top);
            for (var i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                // A smaller character starts lower by the difference in ascent: 16 for the line
                // and 8 for its own put its top 8 below the line's.
                var own = measurer.LineMetrics(font, c.Size);

                // Sizes on one line share a baseline.
                glyphs.Add(new PlacedGlyph(c.Codepoint, c.Size, new Vector2(x, lineTop - (line.Ascent - own.Ascent)), c.Color));
                x += measurer.Advance(font, c.Size, c.Codepoint);
            }

            top -= line.Height;
        }
    }

    /// <summary>
    /// Takes the largest ascent and the largest height separately, so they may come from different
    /// characters.
    /// </summary>
    private (float Ascent, float Height) LineHeight(ITextMeasurer measurer, FontAsset? font, Line line)
    {
        var ascent = 0f;
        var height = 0f;
        var any = false;
        for (var i = line.Start; i < line.End; i++)
        {
            var m = measurer.LineMetrics(font, chars[i].Size);
            ascent = MathF.Max(ascent, m.Ascent);
            height = MathF.Max(height, m.LineHeight);
            any = true;
        }

        if (!any)
        {
            // An empty line is as tall as the text's own size.
            var size = line.Start < chars.Count ? chars[line.Start].Size : (chars.Count > 0 ? chars[^1].Size : 0);
            // An empty line starts at its own newline and uses that size, or the last character's
            // at the end of the text. Empty text has neither and is measured at size 1.
            var m = measurer.LineMetrics(font, Math.Max(1, size));
            return (m.Ascent, m.LineHeight);
        }

        return (ascent, height);
    }

    private readonly record struct StyledChar(int Codepoint, int Size, Color Color);

    /// <summary>
    /// End is exclusive. BreakLines fills the first three values; Ascent and Height stay 0 until
    /// Place sets them.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Ascent = 0f, float Height = 0f);
}
