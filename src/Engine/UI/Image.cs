using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep round the centre, like a clock hand.</summary>
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: left or right; vertical: bottom or top; radial: the edge the sweep starts at.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 0,
    Right = 1,
    Top = 2,
    RadialLeft = 3,
}

/// <summary>Draws a sprite (or a flat colour without one) in its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type;
    public FillMethod FillMethod;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter = true;

    /// <summary>Scales the nine-slice borders (2 makes the corners twice as big).</summary>
    public float BorderScale = 1f;

    private float fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's own size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            Rect.SetSize(Sprite.Size);
        }
    }

    internal override void Populate(UiDrawList list, in Matrix3x2 toView, Rect rect, Color tint)
    {
        var color = Color * StateTint * tint;
        var (uvMin, uvMax) = SpriteUvs(Sprite);
        var texture = Sprite?.Texture;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                AddSliced(list, toView, rect, color, uvMin, uvMax);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                AddRadial(list, toView, rect, texture, color, uvMin, uvMax);
                break;
            case ImageType.Filled:
                AddLinearFill(list, toView, rect, texture, color, uvMin, uvMax);
                break;
            default:
                list.AddQuad(toView, rect.Min, rect.Max, texture, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>Texture coordinates of the bottom left and top right of a sprite (v runs down the texture).</summary>
    internal static (Vector2 Min, Vector2 Max) SpriteUvs(Sprite? sprite)
    {
        if (sprite is null)
        {
            return (new Vector2(0, 1), new Vector2(1, 0));
        }

        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        var r = sprite.Region;
        return (new Vector2(r.X / w, (r.Y + r.Height) / h), new Vector2((r.X + r.Width) / w, r.Y / h));
    }

    private void AddSliced(UiDrawList list, in Matrix3x2 toView, Rect rect, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var sprite = Sprite!;
        var border = sprite.Border; // left, bottom, right, top in texture pixels
        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        var left = border.X * BorderScale;
        var bottom = border.Y * BorderScale;
        var right = border.Z * BorderScale;
        var top = border.W * BorderScale;

        // A rectangle smaller than its borders shrinks them in proportion.
        var fitX = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        var fitY = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        left *= fitX;
        right *= fitX;
        bottom *= fitY;
        top *= fitY;

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        Span<float> us = [uvMin.X, uvMin.X + (border.X / w), uvMax.X - (border.Z / w), uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y - (border.Y / h), uvMax.Y + (border.W / h), uvMax.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                {
                    continue;
                }

                list.AddQuad(
                    toView,
                    new Vector2(xs[column], ys[row]),
                    new Vector2(xs[column + 1], ys[row + 1]),
                    sprite.Texture,
                    new Vector2(us[column], vs[row]),
                    new Vector2(us[column + 1], vs[row + 1]),
                    color);
            }
        }
    }

    private void AddLinearFill(UiDrawList list, in Matrix3x2 toView, Rect rect, Texture? texture, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var min = rect.Min;
        var max = rect.Max;
        var uv0 = uvMin;
        var uv1 = uvMax;
        var fromEnd = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (fromEnd)
            {
                min.X = max.X - (rect.Width * fillAmount);
                uv0.X = uvMax.X - ((uvMax.X - uvMin.X) * fillAmount);
            }
            else
            {
                max.X = min.X + (rect.Width * fillAmount);
                uv1.X = uvMin.X + ((uvMax.X - uvMin.X) * fillAmount);
            }
        }
        else if (fromEnd)
        {
            min.Y = max.Y - (rect.Height * fillAmount);
            uv0.Y = uvMax.Y - ((uvMax.Y - uvMin.Y) * fillAmount);
        }
        else
        {
            max.Y = min.Y + (rect.Height * fillAmount);
            uv1.Y = uvMin.Y + ((uvMax.Y - uvMin.Y) * fillAmount);
        }

        list.AddQuad(toView, min, max, texture, uv0, uv1, color);
    }

    private void AddRadial(UiDrawList list, in Matrix3x2 toView, Rect rect, Texture? texture, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        // Angles counter-clockwise from +x; the origin edge's middle is where the sweep starts.
        var start = FillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = fillAmount * MathF.Tau * (FillClockwise ? -1f : 1f);
        var centre = rect.Center;

        // Split the sweep where it passes a corner so each triangle spans part of one edge.
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(rect.Height, rect.Width);
        corners[1] = MathF.PI - corners[0];
        corners[2] = MathF.PI + corners[0];
        corners[3] = MathF.Tau - corners[0];

        var from = start;
        var end = start + sweep;
        while (MathF.Abs(end - from) > 1e-5f)
        {
            var next = end;
            foreach (var corner in corners)
            {
                for (var turn = -2; turn <= 2; turn++)
                {
                    var angle = corner + (turn * MathF.Tau);
                    var ahead = sweep < 0f ? angle < from - 1e-5f && angle > next : angle > from + 1e-5f && angle < next;
                    if (ahead)
                    {
                        next = angle;
                    }
                }
            }

            var a = EdgePoint(rect, centre, from);
            var b = EdgePoint(rect, centre, next);
            list.AddTriangle(toView, centre, a, b, texture, Uv(rect, centre, uvMin, uvMax), Uv(rect, a, uvMin, uvMax), Uv(rect, b, uvMin, uvMax), color);
            from = next;
        }
    }

    private static Vector2 EdgePoint(Rect rect, Vector2 centre, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var half = rect.Size / 2f;
        var tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        var ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return centre + (direction * MathF.Min(tx, ty));
    }

    private static Vector2 Uv(Rect rect, Vector2 point, Vector2 uvMin, Vector2 uvMax)
    {
        var fx = rect.Width > 0f ? (point.X - rect.X) / rect.Width : 0f;
        var fy = rect.Height > 0f ? (point.Y - rect.Y) / rect.Height : 0f;
        return new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * fx), uvMin.Y + ((uvMax.Y - uvMin.Y) * fy));
    }
}

/// <summary>
/// Shows any texture (a picture made at run time) in its rectangle, or what a camera draws into
/// its <see cref="RenderTexture"/> (a character preview in a dialog; give the preview camera a
/// layer of its own through its culling mask).
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;

    /// <summary>When set, shown instead of <see cref="Texture"/>: the picture a camera drew this frame.</summary>
    public Rendering.RenderTarget? RenderTexture;

    /// <summary>The part of the texture shown, in 0..1 with the origin at the texture's top left.</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    internal override void Populate(UiDrawList list, in Matrix3x2 toView, Rect rect, Color tint)
    {
        var uvMin = new Vector2(UvRect.X, UvRect.YMax);
        var uvMax = new Vector2(UvRect.XMax, UvRect.Y);
        var color = Color * StateTint * tint;
        if (RenderTexture is { } target)
        {
            list.AddRenderTexture(toView, rect.Min, rect.Max, target, uvMin, uvMax, color);
        }
        else
        {
            list.AddQuad(toView, rect.Min, rect.Max, Texture, uvMin, uvMax, color);
        }
    }
}
