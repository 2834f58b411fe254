using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

public enum UiDrawKind
{
    /// <summary>A textured rectangle in the element's local units (A: min corner, B: max corner).</summary>
    Quad,

    /// <summary>A textured triangle in local units (A, B, C with their texture coordinates).</summary>
    Triangle,

    /// <summary>One character of a font at a pixel size; A is the top left of its line box.</summary>
    Glyph,

    /// <summary>Clip what follows to <see cref="UiDrawCommand.Clip"/> (already intersected with the clip around it).</summary>
    PushClip,

    /// <summary>Back to the clip around the last pushed one.</summary>
    PopClip,

    /// <summary>
    /// A mesh renderer, sprite renderer or particle system that lives in a screen canvas, drawn
    /// here in the canvas's order (coins flying over a panel). Its world units are view pixels.
    /// </summary>
    SceneContent,
}

/// <summary>
/// The depth a flat world canvas has in the 3D scene's depth buffer, across the view: window depth
/// (0 at the camera's near plane, 1 at its far plane, as the 3D pass writes it) at a view pixel.
/// On a plane it is exactly linear in the view pixel, however the plane is turned.
/// </summary>
public readonly record struct ViewDepthPlane(float PerX, float PerY, float AtOrigin)
{
    public float At(Vector2 view) => (PerX * view.X) + (PerY * view.Y) + AtOrigin;
}

/// <summary>
/// One thing to draw. Points are in the element's local canvas units; <see cref="ToView"/> maps
/// them to view pixels (origin bottom left, y up). Texture coordinates have v = 0 at the top of
/// the texture. A null texture means a flat colour; a quad with a <see cref="RenderTexture"/>
/// shows what a camera drew into it. <see cref="SceneDepth"/> is set for a world canvas: what it
/// draws is hidden where the 3D scene is nearer the camera.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Matrix3x2 ToView;
    public Texture? Texture;
    public Color Color;
    public Vector2 A;
    public Vector2 B;
    public Vector2 C;
    public Vector2 UvA;
    public Vector2 UvB;
    public Vector2 UvC;
    public Rect Clip;
    public FontAsset? Font;
    public int Codepoint;
    public int FontSize;
    public Rendering.RenderTarget? RenderTexture;
    public Component? Content;
    public ViewDepthPlane? SceneDepth;
}

/// <summary>
/// What the canvases draw this frame, in order: built by the UI system without a window, played
/// back by the window backend. The list keeps its storage, so building it again allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] commands = new UiDrawCommand[256];
    private readonly Stack<Rect> clips = new();

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>The clip in force, in view pixels; null when nothing clips.</summary>
    public Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    /// <summary>The depth in the 3D scene of what is added next; null (drawn over the scene) for screen canvases.</summary>
    public ViewDepthPlane? SceneDepth { get; set; }

    public void Clear()
    {
        // Forget what the last frame pointed at, so destroyed objects are not kept alive here.
        for (var i = 0; i < Count; i++)
        {
            commands[i].Content = null;
            commands[i].RenderTexture = null;
        }

        Count = 0;
        clips.Clear();
        SceneDepth = null;
    }

    public void AddQuad(in Matrix3x2 toView, Vector2 min, Vector2 max, Texture? texture, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y || color.A <= 0f)
        {
            return;
        }

        ref var c = ref Next();
        c.Kind = UiDrawKind.Quad;
        c.ToView = toView;
        c.Texture = texture;
        c.RenderTexture = null;
        c.Color = color;
        c.A = min;
        c.B = max;
        c.UvA = uvMin;
        c.UvB = uvMax;
    }

    /// <summary>A rectangle showing a camera's picture (uv as for a texture: v = 0 at the top of the picture).</summary>
    public void AddRenderTexture(in Matrix3x2 toView, Vector2 min, Vector2 max, Rendering.RenderTarget target, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var before = Count;
        AddQuad(toView, min, max, null, uvMin, uvMax, color);
        if (Count > before)
        {
            commands[Count - 1].RenderTexture = target;
        }
    }

    /// <summary>3D content of a screen canvas, drawn at this point of the order.</summary>
    public void AddSceneContent(Component content)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.SceneContent;
        c.ToView = Matrix3x2.Identity;
        c.Content = content;
        c.Texture = null;
        c.RenderTexture = null;
        c.Font = null;
    }

    public void AddTriangle(in Matrix3x2 toView, Vector2 a, Vector2 b, Vector2 c3, Texture? texture, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        ref var c = ref Next();
        c.Kind = UiDrawKind.Triangle;
        c.ToView = toView;
        c.Texture = texture;
        c.RenderTexture = null;
        c.Color = color;
        c.A = a;
        c.B = b;
        c.C = c3;
        c.UvA = uvA;
        c.UvB = uvB;
        c.UvC = uvC;
    }

    public void AddGlyph(in Matrix3x2 toView, FontAsset? font, int codepoint, int size, Vector2 topLeft, Color color)
    {
        if (color.A <= 0f || codepoint is ' ' or '\t')
        {
            return;
        }

        ref var c = ref Next();
        c.Kind = UiDrawKind.Glyph;
        c.ToView = toView;
        c.Texture = null;
        c.Font = font;
        c.Codepoint = codepoint;
        c.FontSize = size;
        c.A = topLeft;
        c.Color = color;
    }

    /// <summary>Clips to a rectangle in view pixels, within the clip already in force.</summary>
    public void PushClip(Rect viewRect)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(viewRect) : viewRect;
        clips.Push(clip);
        ref var c = ref Next();
        c.Kind = UiDrawKind.PushClip;
        c.Clip = clip;
        c.Texture = null;
        c.Font = null;
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        ref var c = ref Next();
        c.Kind = UiDrawKind.PopClip;
        c.Texture = null;
        c.Font = null;
    }

    private ref UiDrawCommand Next()
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        ref var c = ref commands[Count++];
        c.SceneDepth = SceneDepth;
        return ref c;
    }
}
