using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineFont = Engine.Assets.FontAsset;

namespace Engine.Raylib.UI;

/// <summary>
/// Rasterised fonts for the UI, one per font and pixel size, holding the characters drawn so
/// far (printable ASCII and Latin-1 to begin with). A character not yet held makes the font load
/// again with it. Only the window thread may call this.
/// </summary>
public sealed class UiFonts : IDisposable
{
    private readonly Dictionary<(EngineFont? Font, int Size), Entry> fonts = [];

    /// <summary>The font at a size, with the glyph for a character (missing characters are added).</summary>
    public (Font Font, int GlyphIndex) Glyph(EngineFont? font, int size, int codepoint)
    {
        size = Math.Clamp(size, 4, 512);
        if (!fonts.TryGetValue((font, size), out var entry))
        {
            entry = new Entry();
            fonts.Add((font, size), entry);
            Load(entry, font, size);
        }

        if (!entry.Index.TryGetValue(codepoint, out var index))
        {
            if (font is null || !entry.Codepoints.Add(codepoint))
            {
                return (entry.Font, entry.Index.GetValueOrDefault('?'));
            }

            // Anything queued for drawing may use the old atlas: draw it before replacing it.
            Rlgl.DrawRenderBatchActive();
            Load(entry, font, size);
            index = entry.Index.GetValueOrDefault(codepoint, entry.Index.GetValueOrDefault('?'));
        }

        return (entry.Font, index);
    }

    /// <summary>The loaded font for measuring (the same atlas the UI draws with).</summary>
    public Font FontFor(EngineFont? font, int size) => Glyph(font, size, 'a').Font;

    private static unsafe void Load(Entry entry, EngineFont? font, int size)
    {
        if (entry.Loaded && entry.Owned)
        {
            RL.UnloadFont(entry.Font);
        }

        if (entry.Codepoints.Count == 0)
        {
            for (var c = 32; c < 127; c++)
            {
                entry.Codepoints.Add(c);
            }

            for (var c = 160; c < 256; c++)
            {
                entry.Codepoints.Add(c);
            }
        }

        if (font is null)
        {
            entry.Font = RL.GetFontDefault();
            entry.Owned = false;
        }
        else
        {
            var codepoints = entry.Codepoints.ToArray();
            entry.Font = RL.LoadFontFromMemory(".ttf", font.Data, size, codepoints, codepoints.Length);
            entry.Owned = true;
            RL.SetTextureFilter(entry.Font.Texture, TextureFilter.Bilinear);
        }

        entry.Loaded = true;
        entry.Index.Clear();
        for (var i = 0; i < entry.Font.GlyphCount; i++)
        {
            entry.Index[entry.Font.Glyphs[i].Value] = i;
        }
    }

    public void Dispose()
    {
        foreach (var entry in fonts.Values)
        {
            if (entry.Loaded && entry.Owned)
            {
                RL.UnloadFont(entry.Font);
            }
        }

        fonts.Clear();
    }

    private sealed class Entry
    {
        public readonly HashSet<int> Codepoints = [];
        public readonly Dictionary<int, int> Index = [];
        public Font Font;
        public bool Loaded;
        public bool Owned;
    }
}
