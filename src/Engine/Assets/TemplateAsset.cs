namespace Engine.Assets;

/// <summary>
/// A detached object tree to copy with <see cref="World.Instantiate"/>: a page, an item, an effect.
/// </summary>
public sealed class TemplateAsset(SceneObject root) : Asset
{
    public SceneObject Root { get; } = root;
}
