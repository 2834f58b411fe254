namespace Engine.Assets;

/// <summary>A TrueType font file, kept whole: the backend rasterises it and the layout reads its glyph widths.</summary>
public sealed class FontAsset(byte[] data) : Asset
{
    public byte[] Data { get; } = data;
}
