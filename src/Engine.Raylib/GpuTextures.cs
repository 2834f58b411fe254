using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Engine.Assets.Texture;

namespace Engine.Raylib;

/// <summary>
/// Uploads engine textures to the GPU on first use and again when their data changes; the
/// uploaded copy lives in the texture's backend handle. Only the window thread may call this.
/// </summary>
public static class GpuTextures
{
    /// <summary>
    /// The texture for flat drawing (UI, screen pictures): near its own size on screen, so
    /// bilinear sampling is enough and no mipmaps are made. Making them costs more than the upload
    /// itself on a software renderer and a third more memory.
    /// </summary>
    public static Texture2D Get(EngineTexture texture) => Get(texture, mipmapped: false);

    /// <summary>
    /// The texture for drawing in 3D, where it is often seen smaller than it is: with mipmaps
    /// (uploaded again with them if a flat use came first) and trilinear sampling when smooth.
    /// </summary>
    public static Texture2D GetMipmapped(EngineTexture texture) => Get(texture, mipmapped: true);

    private static Texture2D Get(EngineTexture texture, bool mipmapped)
    {
        if (texture.BackendHandle is Uploaded up && up.Version == texture.Version && (up.Mipmapped || !mipmapped))
        {
            return up.Gpu;
        }

        if (texture.BackendHandle is Uploaded stale)
        {
            RL.UnloadTexture(stale.Gpu);
        }

        var withMipmaps = mipmapped && texture.Smooth && texture.Width > 1 && texture.Height > 1;
        var gpu = Upload(texture, withMipmaps);
        texture.BackendHandle = new Uploaded(gpu, texture.Version, mipmapped);
        return gpu;
    }

    /// <summary>Frees the GPU copy; the next use uploads again.</summary>
    public static void Release(EngineTexture texture)
    {
        if (texture.BackendHandle is Uploaded up)
        {
            RL.UnloadTexture(up.Gpu);
            texture.BackendHandle = null;
        }
    }

    private static unsafe Texture2D Upload(EngineTexture texture, bool withMipmaps)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (withMipmaps)
            {
                // The levels are made on the CPU and uploaded with the picture: a software GL
                // driver compiles a blit program per size for its own mipmap generation, which
                // cost more than all the start's uploads together.
                var levels = RL.ImageCopy(image);
                RL.ImageMipmaps(ref levels);
                gpu = RL.LoadTextureFromImage(levels);
                RL.UnloadImage(levels);
            }
            else
            {
                gpu = RL.LoadTextureFromImage(image);
            }
        }

        // Nothing in the window reads the pixels again; a loaded picture decodes them anew if asked.
        texture.ReleasePixels();
        RL.SetTextureFilter(gpu, withMipmaps ? TextureFilter.Trilinear : texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private sealed record Uploaded(Texture2D Gpu, int Version, bool Mipmapped);
}
