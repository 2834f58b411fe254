namespace Engine.Assets;

/// <summary>A text file shipped as an asset: a table, a word list, a setting sheet.</summary>
public sealed class TextAsset(string text) : Asset
{
    public string Text { get; } = text;
}
