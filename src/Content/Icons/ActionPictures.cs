using System.Numerics;
using Content.Kit;
using Content.Models.Items;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;
using static Content.Models.Items.Palette;
using Placed = Content.Icons.ItemIcons.Placed;

namespace Content.Icons;

/// <summary>
/// The pictures of the items whose point is what they do: the resizing ones show the sizes they
/// pass through (the earlier sizes paled), the multiplying ones a rain or burst of copies, the
/// water balloons their water and the spray can its mist. Coordinates are picture pixels, y down.
/// </summary>
public static class ActionPictures
{
    private const float S = ItemIcons.Size;

    /// <summary>The picture of an item that shows its action, or null for the plain model picture.</summary>
    public static Texture? For(int id, string name) => id switch
    {
        10013 => SprayCan(name),
        10017 => BombBurst(name),
        10018 => BalloonRain(name),
        10019 => CakeRain(name),
        10020 => EggRain(name),
        10021 => ChiliFountain(name),
        10028 => Growing(ItemModels.OneBomb(ItemModels.GrowBomb), name, drip: false, new Vector3(-0.03f, 0.15f, 0.4f)),
        10029 => Growing(ItemModels.OneWaterBalloon(Balloon), name, drip: true, new Vector3(0f, -0.05f, 0.4f)),
        >= 10022 and <= 10027 => Gross(id, name),
        >= 11000 and <= 11002 => Prize(id, name),
        10030 => Shrinking(ItemModels.OneChili(ItemModels.ShrinkChili), name, new Vector3(0.02f, 0.05f, 0.22f)),
        _ => null,
    };

    /// <summary>The middle of an item's round body where it is placed (<paramref name="body"/> as for the pictures below).</summary>
    private static Vector2 BodyMiddle(Placed placed, Vector3 body) =>
        new(placed.X + (body.X * placed.Extent), placed.Y + (body.Y * placed.Extent));

    /// <summary>
    /// The dashed lines that join the ghost of the size an item had to the item at its new size,
    /// running along their bodies' outer tangents, and the ghost over them.
    /// </summary>
    private static void SizeLink(Canvas canvas, Color ink, Placed ghost, Vector3 body, float ghostMargin, Placed item, float itemMargin, float gap)
    {
        var (from, to) = (BodyMiddle(ghost, body), BodyMiddle(item, body));
        foreach (var (a, b) in OuterTangents(from, (body.Z * ghost.Extent) + ghostMargin, to, (body.Z * item.Extent) + itemMargin))
        {
            canvas.Fill(Dashed(a, b, 4f, gap), Canvas.Solid(ink));
        }

        ItemIcons.Ghost(canvas, [ghost], ink);
    }

    /// <summary>
    /// The small size the item was, a dotted ghost low on the left, widening along two swell lines
    /// into the item swollen big, its skin bulging out of double arcs. <paramref name="body"/> is
    /// the round body's middle and radius as parts of the picture's extent, from its middle.
    /// </summary>
    private static Texture Growing(ModelParts parts, string name, bool drip, Vector3 body)
    {
        var big = new Placed(parts, 102f, 78f, 104f);
        var small = new Placed(parts, 30f, 122f, 50f, Fade: 0.45f);
        var (from, to) = (BodyMiddle(small, body), BodyMiddle(big, body));
        var r1 = body.Z * big.Extent;
        return ItemIcons.Paint([big], (canvas, ink) => SizeLink(canvas, ink, small, body, 4f, big, 4f, 9f), (canvas, ink) =>
        {
            var away = MathF.Atan2(to.Y - from.Y, to.X - from.X) / Euler.Deg2Rad;
            SwellArcs(canvas, to, r1, ink, away - 62f, away - 22f, away + 22f, away + 62f);
            if (drip)
            {
                Drop(canvas, to.X + 6f, 154f, 5f, ink);
            }
        }, name);
    }

    /// <summary>The reverse: the big size the item was, a dotted ghost high on the left, narrowing along two lines into the item shrunk small, squeezed by lines rushing in.</summary>
    private static Texture Shrinking(ModelParts parts, string name, Vector3 body)
    {
        var was = new Placed(parts, 50f, 68f, 118f, Fade: 0.5f);
        var now = new Placed(parts, 112f, 114f, 62f);
        var to = BodyMiddle(now, body);
        var r1 = body.Z * now.Extent;
        return ItemIcons.Paint([now], (canvas, ink) => SizeLink(canvas, ink, was, body, 4f, now, 6f, 8f), (canvas, ink) =>
        {
            foreach (var degrees in new[] { -70f, -20f, 30f, 80f })
            {
                var d = new Vector2(MathF.Cos(degrees * Euler.Deg2Rad), MathF.Sin(degrees * Euler.Deg2Rad));
                RushIn(canvas, to + (d * (r1 + 26f)), to + (d * (r1 + 9f)), ink);
            }
        }, name);
    }

    /// <summary>
    /// A diamond prize, never put on the table: the model on a gold sunburst with twinkles, the
    /// way rewards are shown, so it reads as diamonds won and not as a food or a prank.
    /// </summary>
    private static Texture Prize(int id, string name)
    {
        var prize = new Placed(ItemModels.For(id), 80f, 86f, 112f);
        return ItemIcons.Paint([prize], (canvas, ink) =>
        {
            var rays = Union([.. Enumerable.Range(0, 12).Select(i =>
            {
                var a = i * MathF.PI / 6f;
                var (s0, c0) = MathF.SinCos(a - 0.13f);
                var (s1, c1) = MathF.SinCos(a + 0.13f);
                return Polygon(new Vector2(80f, 80f), new Vector2(80f + (c0 * 78f), 80f + (s0 * 78f)), new Vector2(80f + (c1 * 78f), 80f + (s1 * 78f)));
            })]);
            canvas.Fill(Intersect(rays, Circle(80f, 80f, 78f)), Canvas.Radial(Color.FromHex("#FFC21F"), Color.FromHex("#FFC21F").WithAlpha(0.25f), 80f, 80f, 78f));
            canvas.Fill(Circle(80f, 80f, 56f), Canvas.Radial(Color.FromHex("#FFF3B0"), Color.FromHex("#FFCF3A"), 80f, 80f, 56f), softness: 2f);
        }, (canvas, ink) =>
        {
            foreach (var (x, y, r) in new[] { (22f, 30f, 11f), (138f, 24f, 9f), (144f, 104f, 7f), (18f, 112f, 6f) })
            {
                Twinkle(canvas, x, y, r, ink);
            }
        }, name);
    }

    /// <summary>A four-pointed twinkle, white edged in the outline colour.</summary>
    private static void Twinkle(Canvas canvas, float x, float y, float r, Color ink)
    {
        var star = Polygon(new Vector2(x, y - r), new Vector2(x + (r * 0.25f), y - (r * 0.25f)), new Vector2(x + r, y), new Vector2(x + (r * 0.25f), y + (r * 0.25f)), new Vector2(x, y + r), new Vector2(x - (r * 0.25f), y + (r * 0.25f)), new Vector2(x - r, y), new Vector2(x - (r * 0.25f), y - (r * 0.25f)));
        canvas.Fill(Offset(star, 2f), Canvas.Solid(ink));
        canvas.Fill(star, Canvas.Solid(Color.FromHex("#FFFDF0")));
    }

    /// <summary>Where each prank food's stink rises from, across the picture.</summary>
    private static float[] StinkAt(int id) => id switch
    {
        10022 => [34f, 112f, 134f],
        10023 => [28f, 120f],
        10024 => [40f, 74f],
        10025 => [58f, 100f, 128f],
        10026 => [36f, 124f],
        _ => [22f, 132f],
    };

    /// <summary>A prank food: the model a little lower, wavy green stink rising off it so it reads as gross, not tasty.</summary>
    private static Texture Gross(int id, string name)
    {
        var food = new Placed(ItemModels.For(id), 80f, 88f, 124f);
        return ItemIcons.Paint([food], null, (canvas, ink) =>
        {
            foreach (var x in StinkAt(id))
            {
                Stink(canvas, x, 46f, ink);
            }
        }, name);
    }

    /// <summary>One wavy stink line rising from (x, bottom), outlined like the rest.</summary>
    private static void Stink(Canvas canvas, float x, float bottom, Color ink)
    {
        var points = Enumerable.Range(0, 9).Select(i => new Vector2(x + (MathF.Sin(i * 0.9f) * 5f), bottom - (i * 4.6f))).ToArray();
        var line = Union([.. points.Zip(points.Skip(1), (a, b) => Segment(a, b, 4.5f))]);
        canvas.Fill(Offset(line, 2.2f), Canvas.Solid(ink));
        canvas.Fill(line, Canvas.Solid(Color.FromHex("#A6E05A")));
    }

    /// <summary>The can leaning back, its nozzle to the right, blowing a cloud of pink mist.</summary>
    private static Texture SprayCan(string name)
    {
        var can = ItemModels.For(10013);
        Placed[] placed = [new(can, 58f, 90f, 120f, Roll: -10f, Turn: -100f)];
        return ItemIcons.Paint(placed, null, (canvas, ink) =>
        {
            var nozzle = new Vector2(64f, 40f);
            var puffs = new (Vector2 At, float R)[] { (new(96f, 38f), 9f), (new(112f, 32f), 13f), (new(131f, 28f), 17f), (new(128f, 50f), 12f), (new(146f, 44f), 11f), (new(116f, 16f), 9f) };
            var cloud = Union([.. puffs.Select(p => Circle(p.At.X, p.At.Y, p.R)), Segment(nozzle, new Vector2(112f, 34f), 10f)]);
            canvas.Fill(Offset(cloud, 3f), Canvas.Solid(ink));
            canvas.Fill(cloud, Canvas.Radial(Color.FromHex("#FFE3F1"), Mist, 96f, 38f, 56f));
            foreach (var (x, y, r, c) in new[] { (112f, 28f, 3.5f, Cheese), (132f, 22f, 4f, White), (126f, 46f, 3f, Cheese), (142f, 40f, 3.5f, Color.FromHex("#FF5FA2")), (100f, 36f, 2.5f, White) })
            {
                canvas.Fill(Circle(x, y, r), Canvas.Solid(c));
            }

            foreach (var (x, y, r) in new[] { (150f, 22f, 3.5f), (154f, 60f, 3f), (140f, 66f, 2.5f) })
            {
                canvas.Fill(Circle(x, y, r + 1.5f), Canvas.Solid(ink));
                canvas.Fill(Circle(x, y, r), Canvas.Solid(x > 150f ? Cheese : Mist));
            }
        }, name);
    }

    /// <summary>One bomb going off into many: a starburst behind it and four small bombs flung out.</summary>
    private static Texture BombBurst(string name)
    {
        var bomb = ItemModels.OneBomb(BombBody);
        var flung = new (float X, float Y, float Roll)[] { (30f, 34f, 35f), (124f, 28f, -30f), (24f, 94f, 70f), (136f, 86f, -65f) };
        var placed = flung.Select(f => new Placed(bomb, f.X, f.Y, 38f, f.Roll, Layer: 0)).Append(new Placed(bomb, 80f, 100f, 70f, Layer: 1)).ToArray();
        return ItemIcons.Paint(placed, (canvas, ink) =>
        {
            var burst = Star(80f, 100f, 56f, 32f, 9);
            canvas.Fill(Offset(burst, 2.5f), Canvas.Solid(ink.WithAlpha(0.8f)));
            canvas.Fill(burst, Canvas.Radial(Color.FromHex("#FFF3B0"), Spark, 80f, 100f, 54f));
            foreach (var (x, y, _) in flung)
            {
                var from = Vector2.Lerp(new Vector2(80f, 100f), new Vector2(x, y), 0.45f);
                var to = Vector2.Lerp(new Vector2(80f, 100f), new Vector2(x, y), 0.72f);
                canvas.Fill(Segment(from, to, 5f), Canvas.Solid(ink.WithAlpha(0.7f)));
            }
        }, null, name);
    }

    /// <summary>Copies falling at a slant, each with speed lines above it.</summary>
    private static Texture Rain(IReadOnlyList<Placed> falling, IReadOnlyList<Placed> ground, string name, Action<Canvas, Color>? over = null) =>
        ItemIcons.Paint([.. ground, .. falling], (canvas, ink) =>
        {
            foreach (var p in falling)
            {
                SpeedLines(canvas, p.X, p.Y - (p.Extent * 0.55f), p.Extent, ink);
            }
        }, over, name);

    private static Texture BalloonRain(string name)
    {
        var skins = new[] { Balloon, Color.FromHex("#7EE0FF"), Color.FromHex("#5C8DFF") };
        var spots = new (float X, float Y, float Roll)[] { (34f, 46f, 14f), (112f, 38f, -10f), (74f, 90f, 6f), (28f, 126f, -12f), (128f, 116f, 12f) };
        var falling = spots.Select((p, i) => new Placed(ItemModels.OneWaterBalloon(skins[i % skins.Length]), p.X, p.Y, 50f, p.Roll, Layer: i)).ToArray();
        return Rain(falling, [], name, (canvas, ink) =>
        {
            foreach (var (x, y) in new[] { (58f, 132f), (96f, 142f), (146f, 150f) })
            {
                Drop(canvas, x, y, 5.5f, ink);
            }
        });
    }

    private static Texture CakeRain(string name)
    {
        var frostings = new[] { Cream, Strawberry, Mint };
        var spots = new (float X, float Y, float Roll)[] { (34f, 44f, 16f), (114f, 36f, -14f), (76f, 88f, 6f), (30f, 126f, -10f), (126f, 118f, 12f) };
        var falling = spots.Select((p, i) => new Placed(ItemModels.OneCupcake(frostings[i % frostings.Length]), p.X, p.Y, 50f, p.Roll, Layer: i)).ToArray();
        return Rain(falling, [], name);
    }

    private static Texture EggRain(string name)
    {
        var egg = ItemModels.OneEgg();
        var spots = new (float X, float Y, float Roll)[] { (30f, 38f, 24f), (80f, 26f, -14f), (130f, 42f, 12f), (52f, 80f, -22f), (110f, 84f, 30f) };
        var falling = spots.Select((p, i) => new Placed(egg, p.X, p.Y, 34f, p.Roll, Layer: i + 1)).ToArray();
        return Rain(falling, [new Placed(ItemModels.For(10020), 80f, 128f, 84f, Layer: 0)], name);
    }

    /// <summary>Chilies shooting up and out of one point like water from a fountain, with sparks.</summary>
    private static Texture ChiliFountain(string name)
    {
        var colors = new[] { Chili, Color.FromHex("#FF5A2A"), Color.FromHex("#D81E3A") };
        var origin = new Vector2(80f, 142f);
        var angles = new[] { -58f, -30f, 0f, 30f, 58f };
        var placed = angles.Select((a, i) =>
        {
            var reach = MathF.Abs(a) > 50f ? 60f : MathF.Abs(a) > 20f ? 72f : 86f;
            var at = origin + (new Vector2(MathF.Sin(a * Euler.Deg2Rad), -MathF.Cos(a * Euler.Deg2Rad)) * reach);
            return new Placed(ItemModels.OneChili(colors[i % colors.Length]), at.X, at.Y, 46f, a, Layer: i % 2);
        }).ToArray();
        return ItemIcons.Paint(placed, (canvas, ink) =>
        {
            var splash = Star(origin.X, origin.Y - 4f, 26f, 13f, 7);
            canvas.Fill(Offset(splash, 2.5f), Canvas.Solid(ink));
            canvas.Fill(splash, Canvas.Radial(Color.FromHex("#FFF2A0"), Chili, origin.X, origin.Y - 4f, 26f));
            foreach (var a in angles)
            {
                var d = new Vector2(MathF.Sin(a * Euler.Deg2Rad), -MathF.Cos(a * Euler.Deg2Rad));
                canvas.Fill(Segment(origin + (d * 20f), origin + (d * 44f), 5f), Canvas.Solid(ink.WithAlpha(0.7f)));
            }
        }, null, name);
    }

    /// <summary>Three short comic lines above a falling thing.</summary>
    private static void SpeedLines(Canvas canvas, float x, float top, float width, Color ink)
    {
        for (var i = -1; i <= 1; i++)
        {
            var lx = x + (i * width * 0.28f);
            var length = width * (i == 0 ? 0.42f : 0.3f);
            canvas.Fill(Segment(new Vector2(lx, top - length), new Vector2(lx, top), 4f), Canvas.Solid(ink));
        }
    }

    /// <summary>Pairs of arcs hugging a swelling thing between the given angles (degrees, y down): the comic mark for "bulging".</summary>
    private static void SwellArcs(Canvas canvas, Vector2 centre, float radius, Color ink, params float[] spans)
    {
        for (var i = 0; i + 1 < spans.Length; i += 2)
        {
            foreach (var (gap, widen) in new[] { (6f, 0f), (14f, 8f) })
            {
                var from = (spans[i] + widen) * Euler.Deg2Rad;
                var to = (spans[i + 1] - widen) * Euler.Deg2Rad;
                var r = radius + gap;
                Shape ring = (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), centre) - r) - 2.2f;
                var a = centre + (new Vector2(MathF.Cos(from), MathF.Sin(from)) * r);
                var b = centre + (new Vector2(MathF.Cos(to), MathF.Sin(to)) * r);
                var mid = (from + to) / 2f;
                var half = MathF.Abs(to - from) / 2f;
                Shape within = (x, y) =>
                {
                    var angle = MathF.Atan2(y - centre.Y, x - centre.X);
                    var off = MathF.Abs(MathF.IEEERemainder(angle - mid, MathF.PI * 2f));
                    return (off - half) * r;
                };
                canvas.Fill(Union(Intersect(ring, within), Circle(a.X, a.Y, 2.2f), Circle(b.X, b.Y, 2.2f)), Canvas.Solid(ink));
            }
        }
    }

    /// <summary>The two lines touching both circles on the same side: the edges of the cone from the small one to the big one.</summary>
    private static IEnumerable<(Vector2 A, Vector2 B)> OuterTangents(Vector2 c0, float r0, Vector2 c1, float r1)
    {
        var d = c1 - c0;
        var length = d.Length();
        var along = d / length;
        var tilt = MathF.Asin(Math.Clamp((r1 - r0) / length, -1f, 1f));
        foreach (var side in new[] { -1f, 1f })
        {
            var angle = side * ((MathF.PI / 2f) + tilt);
            var (sin, cos) = MathF.SinCos(angle);
            var n = new Vector2((along.X * cos) - (along.Y * sin), (along.X * sin) + (along.Y * cos));
            yield return (c0 + (n * r0), c1 + (n * r1));
        }
    }

    /// <summary>A dashed line of round dashes.</summary>
    private static Shape Dashed(Vector2 a, Vector2 b, float width, float dash)
    {
        var count = Math.Max(1, (int)(Vector2.Distance(a, b) / (dash * 2f)));
        var step = (b - a) / ((count * 2) - 1);
        return Union([.. Enumerable.Range(0, count).Select(i => Segment(a + (step * (i * 2)), a + (step * ((i * 2) + 1)), width))]);
    }

    /// <summary>A tapering stroke, wide where it starts and pointed where it ends: lines rushing in on a thing that shrinks.</summary>
    private static void RushIn(Canvas canvas, Vector2 from, Vector2 to, Color ink)
    {
        var along = Vector2.Normalize(to - from);
        var across = new Vector2(-along.Y, along.X) * 3.2f;
        canvas.Fill(Union(Polygon(from - across, from + across, to), Circle(from.X, from.Y, 3.2f)), Canvas.Solid(ink));
    }

    /// <summary>A water drop, pointed end up, outlined like the rest.</summary>
    private static void Drop(Canvas canvas, float x, float y, float r, Color ink)
    {
        var drop = Union(Circle(x, y, r), Polygon(new Vector2(x - (r * 0.92f), y - (r * 0.4f)), new Vector2(x, y - (r * 2.4f)), new Vector2(x + (r * 0.92f), y - (r * 0.4f))));
        canvas.Fill(Offset(drop, 2.5f), Canvas.Solid(ink));
        canvas.Fill(drop, Canvas.Solid(Water));
        canvas.Fill(Circle(x - (r * 0.35f), y - (r * 0.2f), r * 0.3f), Canvas.Solid(White));
    }
}
