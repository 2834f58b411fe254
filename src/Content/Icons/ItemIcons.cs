using System.Numerics;
using Content.Kit;
using Content.Models.Items;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;

namespace Content.Icons;

/// <summary>
/// The item pictures of the pages ("AskSettleImg/" and "ItemImage/" + sprite name), painted from
/// the very parts and colours of the 3D models so the bar, the settlement and the table always
/// show the same thing. The model is drawn on the CPU from a three-quarter view with soft cartoon
/// light, then our 2D canvas lays it down with a drop shadow and a dark outline like the rest of
/// the kit.
/// </summary>
public static class ItemIcons
{
    public const int Size = 160;
    private const int Supersample = 3;
    // Viewed from the front (+z), so the picture's left is the model's +x: the light comes from the upper left.
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.5f, 0.8f, 0.6f));

    /// <summary>The sprite names of the table's rows, by item ID.</summary>
    public static string SpriteName(int id) => id == 11000 ? "Diamond" : $"item{id}";

    /// <summary>One model laid in a picture: its middle and size in picture pixels, turned about its own upright, tipped towards the viewer (degrees less of the view from above) and rolled in the picture; a higher layer lies in front and a fade pales it towards the background (the sizes an item had or will have).</summary>
    public readonly record struct Placed(ModelParts Parts, float X, float Y, float Extent, float Roll = 0f, float Turn = 0f, int Layer = 0, float Fade = 0f, float Tip = 0f);

    /// <summary>The item's own picture: most show the model, the items that multiply, resize or spray show what they do.</summary>
    public static Texture Paint(int id, string name) => ActionPictures.For(id, name) ?? Paint(ItemModels.For(id), name);

    public static Texture Paint(ModelParts parts, string name) => Paint([new Placed(parts, Size / 2f, Size / 2f, Size * 0.8f)], null, null, name);

    /// <summary>
    /// The models as one sticker: <paramref name="under"/> paints behind them (speed lines, bursts),
    /// <paramref name="over"/> on top (mist, drops); both get the outline colour.
    /// </summary>
    public static Texture Paint(IReadOnlyList<Placed> placed, Action<Canvas, Color>? under, Action<Canvas, Color>? over, string name)
    {
        var (color, coverage) = Rasterise(placed);
        var distance = SignedDistance(coverage);
        Shape silhouette = (x, y) => Sample(distance, x, y);
        var ink = Ink(color, coverage);
        var canvas = new Canvas(Size, Size);
        under?.Invoke(canvas, ink);
        canvas.Fill(Move(Offset(silhouette, 3f), 0f, 6f), Canvas.Solid(new Color(0.1f, 0.06f, 0.18f, 0.35f)), softness: 9f);
        canvas.Fill(Offset(silhouette, 3.5f), Canvas.Solid(ink));
        canvas.Fill(silhouette, (x, y) =>
        {
            var i = (Math.Clamp((int)y, 0, Size - 1) * Size) + Math.Clamp((int)x, 0, Size - 1);
            var c = color[i];
            return c.A > 1e-4f ? new Color(c.R / c.A, c.G / c.A, c.B / c.A) : ink;
        });
        over?.Invoke(canvas, ink);
        return canvas.ToTexture(name);
    }

    /// <summary>
    /// Models painted as a ghost of another size, under the picture's own models: their colours
    /// paled and a little clear, edged by a dotted line of the picture's outline colour.
    /// </summary>
    public static void Ghost(Canvas canvas, IReadOnlyList<Placed> placed, Color ink, float spacing = 9f)
    {
        var (color, coverage) = Rasterise(placed);
        var distance = SignedDistance(coverage);
        Shape silhouette = (x, y) => Sample(distance, x, y);
        canvas.Fill(silhouette, (x, y) =>
        {
            var c = color[(Math.Clamp((int)y, 0, Size - 1) * Size) + Math.Clamp((int)x, 0, Size - 1)];
            return c.A > 1e-4f ? new Color(c.R / c.A, c.G / c.A, c.B / c.A, 0.85f) : Color.White.WithAlpha(0.85f);
        });

        // Dots just outside the edge, spaced evenly: walking the edge pixels in order and keeping
        // each one far enough from every dot kept so far.
        var dots = new List<Vector2>();
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = distance[(y * Size) + x];
                var at = new Vector2(x + 0.5f, y + 0.5f);
                if (d is >= 1.5f and < 2.5f && dots.TrueForAll(p => Vector2.DistanceSquared(p, at) >= spacing * spacing))
                {
                    dots.Add(at);
                }
            }
        }

        canvas.Fill(Union([.. dots.Select(p => Circle(p.X, p.Y, 2.6f))]), Canvas.Solid(ink));
    }

    /// <summary>Premultiplied colour and coverage per icon pixel.</summary>
    private static (Color[] Color, float[] Coverage) Rasterise(IReadOnlyList<Placed> placed)
    {
        var big = Size * Supersample;
        var depth = new float[big * big];
        Array.Fill(depth, float.NegativeInfinity);
        var rgb = new Vector3[big * big];
        var alpha = new float[big * big];
        var view = Matrix4x4.CreateRotationY(0.45f) * Matrix4x4.CreateRotationX(0.38f);
        var layerStep = big * 8f;

        foreach (var pass in new[] { false, true })
        {
            foreach (var piece in placed)
            {
                var look = Matrix4x4.CreateRotationY(piece.Turn * Euler.Deg2Rad) * view * Matrix4x4.CreateRotationX(-piece.Tip * Euler.Deg2Rad) * Matrix4x4.CreateRotationZ(-piece.Roll * Euler.Deg2Rad);

                // Fit the turned model into its place in the picture.
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var (mesh, transform, _, _) in piece.Parts.Parts)
                {
                    var fit = transform * look;
                    foreach (var p in mesh.Positions)
                    {
                        var q = Vector3.Transform(p, fit);
                        min = Vector2.Min(min, new Vector2(q.X, q.Y));
                        max = Vector2.Max(max, new Vector2(q.X, q.Y));
                    }
                }

                var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
                var scale = piece.Extent * Supersample / MathF.Max(extent, 1e-3f);
                var middle = (min + max) / 2f;
                var centre = new Vector2(piece.X, piece.Y) * Supersample;
                foreach (var (mesh, transform, tint, finish) in piece.Parts.Parts)
                {
                    if ((finish == Finish.Clear) != pass)
                    {
                        continue;
                    }

                    var m = transform * look;
                    var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
                    var screen = new Vector3[mesh.VertexCount];
                    var shade = new Vector3[mesh.VertexCount];
                    for (var i = 0; i < mesh.VertexCount; i++)
                    {
                        var q = Vector3.Transform(mesh.Positions[i], m);
                        screen[i] = new Vector3(((middle.X - q.X) * scale) + centre.X, centre.Y - ((q.Y - middle.Y) * scale), (q.Z * scale) + (piece.Layer * layerStep));
                        var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                        var c = tint * (mesh.Colors?[i] ?? Color.White);
                        var lit = Light3(new Vector3(c.R, c.G, c.B), n, finish);
                        shade[i] = Vector3.Lerp(lit, Faded, piece.Fade);
                    }

                    var opacity = finish == Finish.Clear ? 0.5f : 1f;
                    for (var t = 0; t < mesh.Indices.Length; t += 3)
                    {
                        Triangle(screen, shade, mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2], big, depth, rgb, alpha, opacity, writeDepth: !pass);
                    }
                }
            }
        }

        var color = new Color[Size * Size];
        var coverage = new float[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                Vector3 sum = default;
                var a = 0f;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var j = (((y * Supersample) + sy) * big) + (x * Supersample) + sx;
                        sum += rgb[j] * alpha[j];
                        a += alpha[j];
                    }
                }

                var n = Supersample * Supersample;
                color[(y * Size) + x] = new Color(sum.X / n, sum.Y / n, sum.Z / n, a / n);
                coverage[(y * Size) + x] = a / n;
            }
        }

        return (color, coverage);
    }

    /// <summary>What a faded size pales towards: the warm white of the cards and slots.</summary>
    private static readonly Vector3 Faded = new(1f, 0.96f, 0.93f);

    private static Vector3 Light3(Vector3 albedo, Vector3 n, Finish finish)
    {
        var diffuse = MathF.Max(0f, (Vector3.Dot(n, Light) * 0.6f) + 0.4f);
        var rim = MathF.Pow(1f - MathF.Max(0f, n.Z), 3f) * 0.18f;
        var lit = albedo * (0.5f + (0.62f * diffuse)) + new Vector3(rim);
        if (finish == Finish.Glossy)
        {
            var half = Vector3.Normalize(Light + Vector3.UnitZ);
            lit += new Vector3(MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 24f) * 0.55f);
        }
        else if (finish == Finish.Glow)
        {
            lit = Vector3.Lerp(lit, albedo * 1.15f, 0.7f);
        }

        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    private static void Triangle(Vector3[] s, Vector3[] c, int ia, int ib, int ic, int size, float[] depth, Vector3[] rgb, float[] alpha, float opacity, bool writeDepth)
    {
        var a = s[ia];
        var b = s[ib];
        var d = s[ic];
        var area = ((b.X - a.X) * (d.Y - a.Y)) - ((b.Y - a.Y) * (d.X - a.X));
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, d.X))));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, d.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, d.Y))));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, d.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var w0 = (((b.X - px) * (d.Y - py)) - ((b.Y - py) * (d.X - px))) / area;
                var w1 = (((d.X - px) * (a.Y - py)) - ((d.Y - py) * (a.X - px))) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * d.Z);
                var i = (y * size) + x;
                if (z <= depth[i])
                {
                    continue;
                }

                var colour = (c[ia] * w0) + (c[ib] * w1) + (c[ic] * w2);
                if (writeDepth)
                {
                    depth[i] = z;
                    rgb[i] = colour;
                    alpha[i] = 1f;
                }
                else
                {
                    rgb[i] = alpha[i] > 0f ? Vector3.Lerp(rgb[i], colour, opacity) : colour;
                    alpha[i] = alpha[i] + ((1f - alpha[i]) * opacity);
                }
            }
        }
    }

    /// <summary>Pixels from the silhouette's edge: negative inside. Two chamfer sweeps, then the edge refined by coverage.</summary>
    private static float[] SignedDistance(float[] coverage)
    {
        float[] Sweep(Func<int, bool> isTarget)
        {
            var d = new float[Size * Size];
            for (var i = 0; i < d.Length; i++)
            {
                d[i] = isTarget(i) ? 0f : 1e4f;
            }

            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    var i = (y * Size) + x;
                    if (x > 0) d[i] = MathF.Min(d[i], d[i - 1] + 1f);
                    if (y > 0) d[i] = MathF.Min(d[i], d[i - Size] + 1f);
                    if (x > 0 && y > 0) d[i] = MathF.Min(d[i], d[i - Size - 1] + 1.414f);
                    if (x < Size - 1 && y > 0) d[i] = MathF.Min(d[i], d[i - Size + 1] + 1.414f);
                }
            }

            for (var y = Size - 1; y >= 0; y--)
            {
                for (var x = Size - 1; x >= 0; x--)
                {
                    var i = (y * Size) + x;
                    if (x < Size - 1) d[i] = MathF.Min(d[i], d[i + 1] + 1f);
                    if (y < Size - 1) d[i] = MathF.Min(d[i], d[i + Size] + 1f);
                    if (x < Size - 1 && y < Size - 1) d[i] = MathF.Min(d[i], d[i + Size + 1] + 1.414f);
                    if (x > 0 && y < Size - 1) d[i] = MathF.Min(d[i], d[i + Size - 1] + 1.414f);
                }
            }

            return d;
        }

        var outside = Sweep(i => coverage[i] >= 0.5f);
        var inside = Sweep(i => coverage[i] < 0.5f);
        var result = new float[Size * Size];
        for (var i = 0; i < result.Length; i++)
        {
            var c = coverage[i];
            result[i] = c > 0.02f && c < 0.98f ? 0.5f - c : outside[i] > 0f ? outside[i] - 0.5f : 0.5f - inside[i];
        }

        return result;
    }

    private static float Sample(float[] grid, float x, float y)
    {
        var fx = Math.Clamp(x - 0.5f, 0f, Size - 1.001f);
        var fy = Math.Clamp(y - 0.5f, 0f, Size - 1.001f);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = fx - ix;
        var ty = fy - iy;
        var i = (iy * Size) + ix;
        var top = grid[i] + ((grid[i + 1] - grid[i]) * tx);
        var bottom = grid[i + Size] + ((grid[i + Size + 1] - grid[i + Size]) * tx);
        return top + ((bottom - top) * ty);
    }

    /// <summary>
    /// The outline colour: the picture's own average hue at one fixed depth, so pale items (an egg,
    /// a glass) are edged as firmly as dark ones (a bomb) and every picture keeps one outline weight.
    /// </summary>
    private static Color Ink(Color[] color, float[] coverage)
    {
        Vector3 sum = default;
        var weight = 0f;
        for (var i = 0; i < color.Length; i++)
        {
            sum += new Vector3(color[i].R, color[i].G, color[i].B);
            weight += coverage[i];
        }

        var average = weight > 0f ? sum / weight : new Vector3(0.5f);
        var brightest = MathF.Max(average.X, MathF.Max(average.Y, average.Z));
        var hue = brightest > 1e-3f ? average / brightest : Vector3.One;
        var deep = Vector3.Lerp(hue * 0.3f, new Vector3(0.17f, 0.1f, 0.22f), 0.35f);
        return new Color(deep.X, deep.Y, deep.Z);
    }
}
