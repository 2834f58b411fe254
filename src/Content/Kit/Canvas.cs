using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Content.Kit;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>The colour to paint at a point.</summary>
public delegate Color Paint(float x, float y);

/// <summary>
/// A small anti-aliased painter for the UI kit. Shapes are signed distance functions, so rounded
/// corners, outlines, soft shadows and glows all come from one rule: coverage falls from 1 to 0
/// across the edge (over one pixel, or over the softness given). Coordinates are texture pixels
/// with the origin at the top left and y down, the way the pictures are stored. Our own code
/// rather than a drawing library: a few hundred lines, no native parts, the same pixels on every
/// machine, and the content build and its tests stay fast and managed.
/// </summary>
public sealed class Canvas
{
    private readonly float[] rgba;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public static Paint Solid(Color color) => (_, _) => color;

    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        (_, y) => Color.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(1e-3f, y1 - y0), 0f, 1f));

    public static Paint Radial(Color inner, Color outer, float cx, float cy, float radius) =>
        (x, y) => Color.Lerp(inner, outer, Math.Clamp(MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / radius, 0f, 1f));

    /// <summary>Paints <paramref name="shape"/> over what is there; <paramref name="softness"/> widens the edge (shadows, glows).</summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f, float opacity = 1f)
    {
        var half = MathF.Max(0.5f, softness / 2f);
        for (var py = 0; py < Height; py++)
        {
            var y = py + 0.5f;
            for (var px = 0; px < Width; px++)
            {
                var x = px + 0.5f;
                var d = shape(x, y);
                if (d >= half)
                {
                    continue;
                }

                var coverage = SmoothStep(half, -half, d) * opacity;
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = paint(x, y);
                var a = c.A * coverage;
                var i = ((py * Width) + px) * 4;
                var keep = 1f - a;
                rgba[i] = (c.R * a) + (rgba[i] * keep);
                rgba[i + 1] = (c.G * a) + (rgba[i + 1] * keep);
                rgba[i + 2] = (c.B * a) + (rgba[i + 2] * keep);
                rgba[i + 3] = a + (rgba[i + 3] * keep);
            }
        }
    }

    /// <summary>An outline of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Shape shape, Paint paint, float width) => Fill((x, y) => MathF.Abs(shape(x, y)) - (width / 2f), paint);

    public Texture ToTexture(string name)
    {
        var texture = new Texture(Width, Height) { Name = name };
        var pixels = texture.Pixels;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a <= 0f)
            {
                continue;
            }

            // Stored straight, not premultiplied.
            pixels[i] = ToByte(rgba[i] / a);
            pixels[i + 1] = ToByte(rgba[i + 1] / a);
            pixels[i + 2] = ToByte(rgba[i + 2] / a);
            pixels[i + 3] = ToByte(a);
        }

        BleedIntoClear(pixels, Width, Height);
        return texture;
    }

    /// <summary>
    /// Gives fully clear pixels the colour of a painted neighbour, so smooth sampling at an edge
    /// blends towards the shape's own colour instead of a dark fringe.
    /// </summary>
    private static void BleedIntoClear(byte[] pixels, int width, int height)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var source = (byte[])pixels.Clone();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = ((y * width) + x) * 4;
                    if (source[i + 3] != 0 || (source[i] | source[i + 1] | source[i + 2]) != 0)
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                            {
                                continue;
                            }

                            var j = ((ny * width) + nx) * 4;
                            if (source[j + 3] != 0 || (source[j] | source[j + 1] | source[j + 2]) != 0)
                            {
                                r += source[j];
                                g += source[j + 1];
                                b += source[j + 2];
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        pixels[i] = (byte)(r / n);
                        pixels[i + 1] = (byte)(g / n);
                        pixels[i + 2] = (byte)(b / n);
                    }
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}

/// <summary>Signed distance shapes and ways to combine them.</summary>
public static class Shapes
{
    public static Shape RoundedBox(float left, float top, float right, float bottom, float radius)
    {
        var cx = (left + right) / 2f;
        var cy = (top + bottom) / 2f;
        var hx = (right - left) / 2f;
        var hy = (bottom - top) / 2f;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hx + radius;
            var qy = MathF.Abs(y - cy) - hy + radius;
            var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    public static Shape Circle(float cx, float cy, float radius) =>
        (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - radius;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) =>
        {
            // Scaled circle distance: exact enough for the soft highlights it draws.
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            return (MathF.Sqrt((nx * nx) + (ny * ny)) - 1f) * MathF.Min(rx, ry);
        };

    /// <summary>A closed polygon, corners in order (either winding).</summary>
    public static Shape Polygon(params Vector2[] points) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, points[0]);
            var sign = 1f;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                var e = points[j] - points[i];
                var w = p - points[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= points[i].Y;
                var c2 = p.Y < points[j].Y;
                var c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    sign = -sign;
                }
            }

            return sign * MathF.Sqrt(d);
        };

    /// <summary>A line segment with round ends, <paramref name="thickness"/> wide.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float thickness) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - (thickness / 2f);
        };

    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        return Polygon(corners);
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }

        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows (positive) or shrinks the shape, rounding its corners as it grows.</summary>
    public static Shape Offset(Shape shape, float by) => (x, y) => shape(x, y) - by;

    /// <summary>The shape turned by the given degrees about a centre.</summary>
    public static Shape Rotate(Shape shape, float cx, float cy, float degrees)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return shape(cx + (dx * cos) - (dy * sin), cy + (dx * sin) + (dy * cos));
        };
    }

    public static Shape Move(Shape shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);
}
