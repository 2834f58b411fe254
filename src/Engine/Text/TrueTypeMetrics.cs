/*
 * Answers how wide a character is by reading the font's bytes at lookup time. TryRead calls Read,
 * which finds the needed tables and lets FindCharacterMap choose a character map; the instance
 * then keeps the byte array, a few offsets and the vertical metrics. AdvanceWidth maps the
 * character to a glyph through GlyphIndex and reads that glyph's entry in hmtx. Nothing is
 * unpacked into tables of its own, so the array must stay unchanged while the instance is in use.
 */
using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// The horizontal metrics of a TrueType font read straight from its bytes: the character map
/// (formats 4 and 12), glyph advances and the vertical metrics. Enough to lay text out exactly
/// as the window backend draws it, without a window.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly byte[] data;
    private readonly int hmtx;
    /// <summary>
    /// Number of full four-byte entries in hmtx, which can be smaller than the number of glyphs.
    /// </summary>
    private readonly int numberOfHMetrics;
    /// <summary>
    /// Counted from the start of data, not from the start of the cmap table.
    /// </summary>
    private readonly int cmapSubtable;
    /// <summary>
    /// Either 4 or 12; GlyphIndex reads anything but 12 as format 4.
    /// </summary>
    private readonly ushort cmapFormat;

    private TrueTypeMetrics(byte[] data, int hmtx, int numberOfHMetrics, int cmapSubtable, ushort cmapFormat, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        this.data = data;
        this.hmtx = hmtx;
        this.numberOfHMetrics = numberOfHMetrics;
        this.cmapSubtable = cmapSubtable;
        this.cmapFormat = cmapFormat;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Reads a font; null with a reason when the bytes are not a TrueType font this reader understands.</summary>
    public static TrueTypeMetrics? TryRead(byte[] data, out string failure)
    {
        try
        {
            // Read does no length checks of its own: a slice outside the array throws, and the
            // catch turns that into a failure reason.
            return Read(data, out failure);
        }
        catch (ArgumentOutOfRangeException)
        {
            failure = "the font file is cut short";
            return null;
        }
    }

    private static TrueTypeMetrics? Read(byte[] data, out string failure)
    {
        var span = data.AsSpan();
        // -1 marks a table not found yet.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        var tables = U16(span, 4);
        for (var i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in records of 16 bytes, with the tag first
            // and the table's offset at byte 8. The third record starts at 12 + 32 = 44.
            var record = 12 + (i * 16);
            var tag = span.Slice(record, 4);
            var offset = (int)U32(span, record + 8);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
            else if (tag.SequenceEqual("hmtx"u8))
            {
                hmtx = offset;
            }
            else if (tag.SequenceEqual("cmap"u8))
            {
                cmap = offset;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            failure = "a table the layout needs (head, hhea, hmtx or cmap) is missing";
            return null;
        }

        var (subtable, format) = FindCharacterMap(span, cmap);
        if (subtable < 0)
        {
            failure = "no Unicode character map of format 4 or 12";
            return null;
        }

        failure = "";
        // The count at hhea + 34 belongs to hmtx and bounds its lookups. The vertical metrics are
        // read as signed because the descender is negative.
        return new TrueTypeMetrics(
            data,
            hmtx,
            U16(span, hhea + 34),
            subtable,
            format,
            U16(span, head + 18),
            S16(span, hhea + 4),
            S16(span, hhea + 6),
            S16(span, hhea + 8));
    }

    /// <summary>
    /// Returns the chosen subtable's absolute offset, or -1 when none qualifies.
    /// </summary>
    private static (int Offset, ushort Format) FindCharacterMap(ReadOnlySpan<byte> span, int cmap)
    {
        var best = -1;
        ushort bestFormat = 0;
        var count = U16(span, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = U16(span, record);
            var encoding = U16(span, record + 2);
            // Offsets in the records are relative to the cmap table.
            var offset = cmap + (int)U32(span, record + 4);
            var format = U16(span, offset);
            // Platform 0 is Unicode in all its encodings; platform 3 only in 1 (16-bit) and 10
            // (full range).
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12))
            {
                continue;
            }

            // The full-range map wins over the basic one.
            if (best < 0 || format == 12)
            {
                // The first format 4 map is kept unless a format 12 map turns up; among several of
                // format 12 the last wins.
                best = offset;
                bestFormat = format;
            }
        }

        return (best, bestFormat);
    }

    /// <summary>The glyph for a character; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        var span = data.AsSpan();
        if (cmapFormat == 12)
        {
            var groups = (int)U32(span, cmapSubtable + 12);
            for (var g = 0; g < groups; g++)
            {
                var group = cmapSubtable + 16 + (g * 12);
                var start = U32(span, group);
                var end = U32(span, group + 4);
                if ((uint)codepoint >= start && (uint)codepoint <= end)
                {
                    // Glyphs run in step with the characters of a group: if it starts at 0x1F600
                    // with glyph 500, 0x1F602 gives 502.
                    return (int)(U32(span, group + 8) + ((uint)codepoint - start));
                }
            }

            return 0;
        }

        // Format 4 stores 16-bit codes, so characters above that range cannot be in it.
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        // The field holds twice the segment count. Four parallel arrays of 16-bit values follow,
        // with a padding word after the end codes. For 10 segments they begin at 14, 36, 56 and 76
        // bytes into the subtable.
        var segments = U16(span, cmapSubtable + 6) / 2;
        var endCodes = cmapSubtable + 14;
        var startCodes = endCodes + (segments * 2) + 2;
        var deltas = startCodes + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            // Segments are sorted by end code, so the first one that does not end before the
            // character is the only candidate. If it starts after the character, the character
            // lies in a gap and has no glyph.
            if (codepoint > U16(span, endCodes + (s * 2)))
            {
                continue;
            }

            var start = U16(span, startCodes + (s * 2));
            if (codepoint < start)
            {
                return 0;
            }

            var delta = S16(span, deltas + (s * 2));
            var rangeOffset = U16(span, rangeOffsets + (s * 2));
            if (rangeOffset == 0)
            {
                // The sum wraps at 65536: 0xF000 (61440) with a delta of 4196 gives 65636, which
                // is glyph 100.
                return (codepoint + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own place in the array, hence the address of
            // that entry is added back.
            var glyphAt = rangeOffsets + (s * 2) + rangeOffset + ((codepoint - start) * 2);
            var glyph = U16(span, glyphAt);
            // Zero means no glyph and must stay zero, so the delta applies only to other values.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    /// <summary>How far the pen moves after a character, in font units.</summary>
    public int AdvanceWidth(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        // Glyphs past the last full entry share its advance: with 3 entries, glyph 10 uses entry
        // 2.
        var metric = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(data, hmtx + (metric * 4));
    }

    /// <summary>
    /// TrueType numbers are big-endian whatever the machine. Slice checks the bounds and throws the
    /// exception TryRead catches.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
