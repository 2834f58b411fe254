using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;
using Shape = Content.Kit.Shape;

namespace Content.Effects;

/// <summary>
/// The pictures of what hits the player's screen in answer mode: a raw egg and a splash of water
/// on the glass. Both are see-through at their thin edges and glossy where they are thick, so they
/// read as stuck to the screen rather than as stickers. The water is painted in greys and white:
/// the layer tints it with the item's colour.
/// </summary>
public static class ScreenSplats
{
    private static readonly Color Albumen = Color.FromBytes(255, 253, 244);
    private static readonly Color AlbumenShade = Color.FromBytes(226, 218, 196);

    public static Sprite Egg()
    {
        var c = new KitCanvas(300, 280);

        // The runny white: thin and clear at its ragged edge, thicker towards the yolk, with runs
        // and flung drops around it.
        var runs = Union(
            Drip(new(96, 186), new(82, 242), 20, 9, 12),
            Drip(new(188, 196), new(200, 252), 18, 8, 10),
            Drip(new(236, 128), new(276, 118), 16, 7, 9),
            Drip(new(74, 100), new(34, 78), 17, 7, 9));
        var white = Union(Wobble(150, 140, 98, 78, 0.13f, 1), runs);
        var drops = Union(Circle(268, 40, 9), Circle(36, 192, 8), Circle(250, 214, 6), Circle(120, 24, 7), Circle(20, 130, 5), Circle(286, 170, 5));
        c.Fill(Move(white, 0, 3), KitCanvas.Solid(AlbumenShade.WithAlpha(0.35f)), softness: 6f);
        c.Fill(white, (x, y) => Color.Lerp(Albumen.WithAlpha(0.94f), AlbumenShade.WithAlpha(0.62f), Math.Clamp(Distance(x, y, 150, 140) / 130f, 0f, 1f)), softness: 2f);
        c.Stroke(white, KitCanvas.Solid(Color.FromBytes(205, 195, 170).WithAlpha(0.75f)), 3f);
        c.Fill(drops, KitCanvas.Solid(Albumen.WithAlpha(0.85f)), softness: 2f);
        c.Stroke(drops, KitCanvas.Solid(AlbumenShade.WithAlpha(0.6f)), 1.5f);

        var thick = Wobble(146, 136, 62, 50, 0.1f, 2);
        c.Fill(thick, KitCanvas.Solid(Color.White.WithAlpha(0.75f)), softness: 10f);

        // Wet glints on the white: curved streaks where the light catches it.
        c.Fill(Intersect(Ellipse(118, 92, 46, 16), Subtract(Ellipse(120, 100, 50, 22), Ellipse(124, 108, 48, 20))), KitCanvas.Solid(Color.White.WithAlpha(0.95f)), softness: 2f);
        c.Fill(Ellipse(206, 168, 14, 5), KitCanvas.Solid(Color.White.WithAlpha(0.9f)), softness: 3f);
        foreach (var (x, y, r) in new[] { (265f, 37f, 3f), (33f, 189f, 3f), (117f, 21f, 2.5f), (75f, 246f, 3.5f), (202f, 260f, 3f) })
        {
            c.Fill(Circle(x, y, r), KitCanvas.Solid(Color.White), softness: 1.5f);
        }

        // The yolk, a little off the middle: a soft shadow, a deep orange rim, a round glossy top.
        var yolk = Wobble(158, 132, 44, 42, 0.04f, 3);
        c.Fill(Move(yolk, 3, 6), KitCanvas.Solid(Color.FromBytes(150, 80, 10).WithAlpha(0.35f)), softness: 10f);
        c.Fill(yolk, KitCanvas.Radial(Color.FromBytes(255, 214, 70), Color.FromBytes(232, 128, 12), 146, 118, 58), softness: 1.5f);
        c.Stroke(yolk, KitCanvas.Solid(Color.FromBytes(205, 105, 10).WithAlpha(0.7f)), 2f);
        c.Fill(Ellipse(140, 112, 18, 10), KitCanvas.Solid(Color.White.WithAlpha(0.9f)), softness: 4f);
        c.Fill(Circle(172, 150, 4), KitCanvas.Solid(Color.White.WithAlpha(0.7f)), softness: 2f);
        return Done(c, "Answer_EggSplat");
    }

    public static Sprite Water()
    {
        var c = new KitCanvas(256, 256);

        // A wet patch where it hit, clear in the middle and darker at its rim, as water on glass is.
        var patch = Wobble(124, 118, 58, 52, 0.18f, 4);
        c.Fill(patch, KitCanvas.Solid(Color.White.WithAlpha(0.28f)), softness: 4f);
        c.Stroke(patch, KitCanvas.Solid(Color.FromBytes(150, 150, 160).WithAlpha(0.55f)), 3f);

        // Streaks thrown out from the patch, each ending in a fat drop. The layer turns the picture
        // any way, so they run outwards from the middle rather than down.
        foreach (var (angle, reach, width) in new[] { (15f, 108f, 10f), (80f, 96f, 9f), (140f, 112f, 11f), (205f, 92f, 8f), (262f, 104f, 10f), (320f, 90f, 8f) })
        {
            var a = angle * MathF.PI / 180f;
            var direction = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a));
            var centre = new System.Numerics.Vector2(124, 118);
            var end = centre + (direction * reach);
            Drop(c, Drip(centre + (direction * 46f), end, width, width * 0.45f, width * 0.9f), end.X, end.Y, width * 0.9f);
        }

        // Drops flung round it, big and small.
        foreach (var (x, y, r) in new[] { (46f, 58f, 16f), (206f, 64f, 20f), (220f, 150f, 11f), (36f, 150f, 12f), (124f, 30f, 9f), (70f, 206f, 8f), (232f, 212f, 7f), (24f, 104f, 6f), (178f, 24f, 6f), (100f, 96f, 7f), (150f, 112f, 10f) })
        {
            Drop(c, Wobble(x, y, r, r * 0.92f, 0.06f, (int)x), x, y, r);
        }

        return Done(c, "Answer_WaterSplash");
    }

    /// <summary>One clear drop: a faint body, a darker rim on its lower side, a bright glint up left.</summary>
    private static void Drop(KitCanvas c, Shape body, float x, float y, float r)
    {
        c.Fill(body, KitCanvas.Solid(Color.White.WithAlpha(0.3f)), softness: 1.5f);
        c.Fill(Intersect(body, Subtract(Circle(x, y + (r * 0.2f), r * 1.05f), Circle(x - (r * 0.1f), y - (r * 0.2f), r * 0.95f))), KitCanvas.Solid(Color.FromBytes(120, 120, 135).WithAlpha(0.75f)), softness: 1.5f);
        c.Stroke(body, KitCanvas.Solid(Color.FromBytes(170, 170, 182).WithAlpha(0.6f)), 1.5f);
        c.Fill(Ellipse(x - (r * 0.35f), y - (r * 0.38f), r * 0.32f, r * 0.2f), KitCanvas.Solid(Color.White), softness: 1.5f);
        c.Fill(Circle(x + (r * 0.35f), y + (r * 0.3f), r * 0.1f), KitCanvas.Solid(Color.White.WithAlpha(0.8f)), softness: 1f);
    }

    /// <summary>A run of egg white: wide where it leaves the splat, narrowing, with a drop hanging at its end.</summary>
    private static Shape Drip(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float wide, float narrow, float drop)
    {
        var parts = new List<Shape>();
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f;
            var at = System.Numerics.Vector2.Lerp(from, to, t);
            parts.Add(Circle(at.X, at.Y, wide + ((narrow - wide) * t)));
        }

        parts.Add(Circle(to.X, to.Y, drop));
        return Union([.. parts]);
    }

    /// <summary>An ellipse whose edge wanders by <paramref name="amount"/> of its size, the same way for the same seed.</summary>
    private static Shape Wobble(float cx, float cy, float rx, float ry, float amount, int seed)
    {
        var p1 = seed * 1.7f;
        var p2 = seed * 2.9f;
        return (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            var angle = MathF.Atan2(dy, dx);
            var edge = 1f + (amount * ((0.6f * MathF.Sin((5f * angle) + p1)) + (0.4f * MathF.Sin((9f * angle) + p2))));
            return (MathF.Sqrt((dx * dx) + (dy * dy)) - edge) * MathF.Min(rx, ry);
        };
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));

    private static Sprite Done(KitCanvas c, string name) => new(c.ToTexture(name)) { Name = name };
}
