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
    public static Texture2D Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Uploaded up && up.Version == texture.Version)
        {
            return up.Gpu;
        }

        if (texture.BackendHandle is Uploaded stale)
        {
            RL.UnloadTexture(stale.Gpu);
        }

        var gpu = Upload(texture);
        texture.BackendHandle = new Uploaded(gpu, texture.Version);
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

        if (texture.Smooth && texture.Width > 1 && texture.Height > 1)
        {
            RL.GenTextureMipmaps(ref gpu);
            RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }

        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private sealed record Uploaded(Texture2D Gpu, int Version);
}
