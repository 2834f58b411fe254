using System.Numerics;
using Engine.Mathematics;
using Engine.Raylib.Rendering3D;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws the world's canvases by playing back the UI draw list: textured quads and triangles
/// through rlgl (so rotated, scaled and projected nodes draw true), glyphs from per-size font
/// atlases, and clipping through a scissor stack (Raylib's scissor does not nest, so each
/// rectangle is intersected with the one around it before it is set). World canvases come first:
/// placed by the camera, they are tested against the 3D scene's depth without writing it, so a
/// thing in front of a speech bubble covers it as it would a transparent thing in the scene;
/// then screen canvases, over everything. 3D content
/// of a screen canvas (coins, glows) is drawn at its place in the order by the <see cref="ScenePass"/>,
/// and images of render textures show what their camera drew earlier in the frame. View y is up;
/// Raylib's screen y is down: the conversion happens here and nowhere else.
/// </summary>
public sealed class UiRenderPass : IRenderPass, IDisposable
{
    private const int RlQuads = 7;
    private const int RlTriangles = 4;

    private readonly UiDrawList list = new();
    private readonly Stack<Rect> clips = new();
    private bool depthTested;
    private Matrix4x4 flatProjection;

    /// <summary>After the 3D scene and effects, before the debug shapes.</summary>
    public int Order { get; init; } = 800;

    public UiFonts Fonts { get; } = new();

    /// <summary>Draws the canvases' 3D content; when null, the renderer's scene pass (the content is skipped if there is none).</summary>
    public ScenePass? Scene { get; set; }

    public void Draw(World world, RenderContext context)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        ui.BuildDrawList(list);
        if (list.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        var height = context.Height;
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind is UiDrawKind.Quad or UiDrawKind.Triangle or UiDrawKind.Glyph or UiDrawKind.SceneContent)
            {
                TestSceneDepth(command.Kind != UiDrawKind.SceneContent && command.SceneDepth is not null, context);
            }

            switch (command.Kind)
            {
                case UiDrawKind.Quad when command.RenderTexture is { } target:
                    DrawRenderTexture(command, target, height);
                    break;
                case UiDrawKind.Quad:
                    DrawQuad(command, TextureId(command.Texture), height);
                    break;
                case UiDrawKind.SceneContent when command.Content is { } content && FindScene(context) is { } scene:
                    Rlgl.DrawRenderBatchActive();
                    scene.DrawCanvasContent(world, content, context);
                    break;
                case UiDrawKind.Triangle:
                    DrawTriangle(command, height);
                    break;
                case UiDrawKind.Glyph:
                    DrawGlyph(command, height);
                    break;
                case UiDrawKind.PushClip:
                    clips.Push(command.Clip);
                    Scissor(command.Clip, height);
                    break;
                case UiDrawKind.PopClip:
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                    }

                    if (clips.Count > 0)
                    {
                        Scissor(clips.Peek(), height);
                    }
                    else
                    {
                        RL.EndScissorMode();
                    }

                    break;
            }
        }

        TestSceneDepth(false, context);
        if (clips.Count > 0)
        {
            RL.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Switches between drawing over everything and drawing at a world canvas's depth: the depth
    /// test on with writes off (the UI stacks in its own order), and a projection that keeps the
    /// 2D pixel mapping while taking a vertex's z as its window depth.
    /// </summary>
    private void TestSceneDepth(bool on, RenderContext context)
    {
        if (on == depthTested)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        depthTested = on;
        if (on)
        {
            flatProjection = Rlgl.GetMatrixProjection();
            var projection = new Matrix4x4(
                2f / context.Width, 0, 0, 0,
                0, -2f / context.Height, 0, 0,
                0, 0, 2f, 0,
                -1f, 1f, -1f, 1f);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.SetMatrixProjection(flatProjection);
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
        }
    }

    private ScenePass? FindScene(RenderContext context)
    {
        if (Scene is null && context.Renderer is { } renderer)
        {
            var passes = renderer.Passes;
            for (var i = 0; i < passes.Count; i++)
            {
                if (passes[i] is ScenePass scene)
                {
                    Scene = scene;
                    break;
                }
            }
        }

        return Scene;
    }

    private static void DrawRenderTexture(in UiDrawCommand c, Rendering.RenderTarget target, int height)
    {
        // What a camera drew sits bottom row first: turn the texture coordinates over.
        var quad = c;
        quad.UvA = c.UvA with { Y = 1f - c.UvA.Y };
        quad.UvB = c.UvB with { Y = 1f - c.UvB.Y };
        DrawQuad(quad, GpuRenderTargets.Get(target).Texture.Id, height);
    }

    private static uint TextureId(Assets.Texture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(texture).Id;

    private static void Scissor(Rect clip, int height)
    {
        var x = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(height - clip.YMax);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(height - clip.Y) - top);
        RL.BeginScissorMode(x, top, w, h);
    }

    private static void DrawQuad(in UiDrawCommand c, uint textureId, int height)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Begin first: a change of primitive resets the batch's texture to the default one.
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(textureId);
        SetColor(c.Color);

        // Top left, bottom left, bottom right, top right: Raylib's own order for a quad.
        Vertex(new Vector2(c.A.X, c.B.Y), new Vector2(c.UvA.X, c.UvB.Y), c, height);
        Vertex(c.A, c.UvA, c, height);
        Vertex(new Vector2(c.B.X, c.A.Y), new Vector2(c.UvB.X, c.UvA.Y), c, height);
        Vertex(c.B, c.UvB, c, height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawTriangle(in UiDrawCommand c, int height)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(TextureId(c.Texture));
        SetColor(c.Color);
        Vertex(c.A, c.UvA, c, height);
        Vertex(c.B, c.UvB, c, height);
        Vertex(c.C, c.UvC, c, height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void DrawGlyph(in UiDrawCommand c, int height)
    {
        // A glyph blown up on the view (a world canvas near the camera) is taken from an atlas at
        // its size on screen, so it stays as sharp as text drawn one to one.
        var m = c.ToView;
        var zoom = MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
        var atlasSize = c.Font is not null && zoom > 1.05f ? Math.Min((int)MathF.Ceiling(c.FontSize * zoom), 256) : c.FontSize;
        var (font, index) = Fonts.Glyph(c.Font, atlasSize, c.Codepoint);
        if (index < 0 || index >= font.GlyphCount)
        {
            return;
        }

        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float pad = font.GlyphPadding;

        // The default font (no font file) is drawn at its own base size, scaled to the text size.
        var scale = c.Font is null && font.BaseSize > 0 ? c.FontSize / (float)font.BaseSize : c.FontSize / (float)atlasSize;
        var w = (rec.Width + (2 * pad)) * scale;
        var h = (rec.Height + (2 * pad)) * scale;
        var left = c.A.X + ((info.OffsetX - pad) * scale);
        var top = c.A.Y - ((info.OffsetY - pad) * scale);
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var sx = rec.X - pad;
        var sy = rec.Y - pad;
        var quad = c;
        quad.A = new Vector2(left, top - h);
        quad.B = new Vector2(left + w, top);
        quad.UvA = new Vector2(sx / tw, (sy + rec.Height + (2 * pad)) / th);
        quad.UvB = new Vector2((sx + rec.Width + (2 * pad)) / tw, sy / th);
        DrawQuad(quad, font.Texture.Id, height);
    }

    private static void SetColor(Engine.Mathematics.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static void Vertex(Vector2 local, Vector2 uv, in UiDrawCommand c, int height)
    {
        var view = Vector2.Transform(local, c.ToView);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (c.SceneDepth is { } depth)
        {
            Rlgl.Vertex3f(view.X, height - view.Y, depth.At(view));
        }
        else
        {
            Rlgl.Vertex2f(view.X, height - view.Y);
        }
    }

    public void Dispose() => Fonts.Dispose();
}
