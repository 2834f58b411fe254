using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (a character preview shown in a UI image).
/// The window backend keeps the GPU texture in <see cref="Asset.BackendHandle"/>.
/// </summary>
public sealed class RenderTarget : Asset
{
    public RenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }
}
