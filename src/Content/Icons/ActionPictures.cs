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
        10028 => Growing(ItemModels.OneBomb(ItemModels.GrowBomb), name, drip: false),
        10029 => Growing(ItemModels.OneWaterBalloon(Balloon), name, drip: true),
        10030 => Shrinking(ItemModels.OneChili(ItemModels.ShrinkChili), name),
        _ => null,
    };

    /// <summary>Small, middle and big, bottoms on one line, the big one swelling out of its lines.</summary>
    private static Texture Growing(ModelParts parts, string name, bool drip)
    {
        Placed[] sizes =
        [
            new(parts, 24f, 136f - 17f, 34f, Layer: 0, Fade: 0.5f),
            new(parts, 56f, 136f - 28f, 56f, Layer: 1, Fade: 0.28f),
            new(parts, 98f, 136f - 46f, 92f, Layer: 2),
        ];
        return ItemIcons.Paint(sizes, null, (canvas, ink) =>
        {
            SwellMarks(canvas, new Vector2(98f, 92f), 54f, ink, outward: true, -155f, -115f, -75f, -35f);
            if (drip)
            {
                Drop(canvas, 98f, 150f, 6f, ink);
            }
        }, name);
    }

    /// <summary>Big, middle and small, the big sizes paled: what is left is the small one, squeezed by its lines.</summary>
    private static Texture Shrinking(ModelParts parts, string name)
    {
        Placed[] sizes =
        [
            new(parts, 38f, 146f - 58f, 116f, Layer: 0, Fade: 0.55f),
            new(parts, 80f, 146f - 38f, 76f, Layer: 1, Fade: 0.3f),
            new(parts, 120f, 146f - 22f, 44f, Layer: 2),
        ];
        return ItemIcons.Paint(sizes, null, (canvas, ink) => SwellMarks(canvas, new Vector2(120f, 124f), 22f, ink, outward: false, -150f, -90f, -30f, 25f), name);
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
            canvas.Fill(Segment(new Vector2(lx, top - length), new Vector2(lx, top), 4f), Canvas.Solid(ink.WithAlpha(0.55f)));
        }
    }

    /// <summary>Short strokes round a thing: pointing away as it swells, towards it as it shrinks.</summary>
    private static void SwellMarks(Canvas canvas, Vector2 centre, float radius, Color ink, bool outward, params float[] angles)
    {
        foreach (var degrees in angles)
        {
            var d = new Vector2(MathF.Cos(degrees * Euler.Deg2Rad), MathF.Sin(degrees * Euler.Deg2Rad));
            var near = centre + (d * (radius + 4f));
            var far = centre + (d * (radius + 16f));
            canvas.Fill(Segment(near, far, 5f), Canvas.Solid(ink));
            if (!outward)
            {
                // A small head on the inner end says "in".
                canvas.Fill(Circle(near.X, near.Y, 3.5f), Canvas.Solid(ink));
            }
        }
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
