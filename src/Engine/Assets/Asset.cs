namespace Engine.Assets;

/// <summary>
/// Something loaded or generated once and shared: a texture, a sprite, a mesh, a sound, a font,
/// a table, a template. Assets are plain data the engine core can read and test; the window
/// backend keeps its GPU or audio copy in <see cref="BackendHandle"/>.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The backend's own object for this asset (an uploaded texture, a loaded sound), made on first use.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped when the data changes after creation, so the backend uploads it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}
