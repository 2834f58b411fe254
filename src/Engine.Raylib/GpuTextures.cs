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
    /// (made now if a flat use uploaded it first) and trilinear sampling when smooth.
    /// </summary>
    public static Texture2D GetMipmapped(EngineTexture texture) => Get(texture, mipmapped: true);

    private static Texture2D Get(EngineTexture texture, bool mipmapped)
    {
        if (texture.BackendHandle is Uploaded up && up.Version == texture.Version)
        {
            if (mipmapped && !up.Mipmapped)
            {
                var gpu = up.Gpu;
                AddMipmaps(texture, ref gpu);
                texture.BackendHandle = up with { Gpu = gpu, Mipmapped = true };
                return gpu;
            }

            return up.Gpu;
        }

        if (texture.BackendHandle is Uploaded stale)
        {
            RL.UnloadTexture(stale.Gpu);
        }

        var uploaded = Upload(texture);
        if (mipmapped)
        {
            AddMipmaps(texture, ref uploaded);
        }

        texture.BackendHandle = new Uploaded(uploaded, texture.Version, mipmapped);
        return uploaded;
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

    private static unsafe Texture2D Upload(EngineTexture texture)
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
            gpu = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private static void AddMipmaps(EngineTexture texture, ref Texture2D gpu)
    {
        if (texture.Smooth && texture.Width > 1 && texture.Height > 1)
        {
            RL.GenTextureMipmaps(ref gpu);
            RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
    }

    private sealed record Uploaded(Texture2D Gpu, int Version, bool Mipmapped);
}
