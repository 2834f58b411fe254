using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering3D;

/// <summary>The GPU textures cameras draw into, made on first use and kept in the target's backend handle.</summary>
public static class GpuRenderTargets
{
    public static RenderTexture2D Get(RenderTarget target)
    {
        if (target.BackendHandle is RenderTexture2D texture)
        {
            return texture;
        }

        texture = RL.LoadRenderTexture(target.Width, target.Height);
        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        target.BackendHandle = texture;
        return texture;
    }

    public static void Release(RenderTarget target)
    {
        if (target.BackendHandle is RenderTexture2D texture)
        {
            RL.UnloadRenderTexture(texture);
            target.BackendHandle = null;
        }
    }
}
