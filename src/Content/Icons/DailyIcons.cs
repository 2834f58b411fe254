using System.Numerics;
using Content.Kit;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Icons;

/// <summary>
/// The pictures of the daily features: the three round home buttons (a calendar, a checklist,
/// cards), the lottery's lucky ticket (a mint clover ticket, unlike the gold box key of the
/// mystery gift), the red badge and the lottery's card faces.
/// </summary>
public static class DailyIcons
{
    private static readonly Color Shadow = new(0.12f, 0.08f, 0.2f, 0.32f);
    private static readonly Color Ink = Color.FromBytes(92, 60, 52);
    private static readonly Color Violet = Color.FromBytes(150, 90, 230);

    public static Sprite SignInButton() => RoundButton("Daily_SignIn", Color.FromBytes(255, 150, 50), Calendar);

    public static Sprite TaskButton() => RoundButton("Daily_Tasks", Color.FromBytes(80, 190, 90), Checklist);

    public static Sprite LotteryButton() => RoundButton("Daily_Lottery", Violet, Cards);

    /// <summary>
    /// The lottery's lucky ticket: a mint ticket with notched sides, a four-leaf clover and a
    /// torn-off stub, tilted as if just drawn. Nothing like the gold box key of the gift.
    /// </summary>
    public static Sprite LuckyKey()
    {
        var c = new KitCanvas(128, 128);
        var mint = Color.FromBytes(70, 196, 140);
        var body = Subtract(RoundedBox(10, 36, 118, 92, 10), Union(Circle(10, 64, 11), Circle(118, 64, 11)));
        var ticket = Rotate(body, 64, 64, -18f);
        c.Fill(Move(ticket, 0, 4), KitCanvas.Solid(Shadow), softness: 7f);
        c.Fill(Offset(ticket, 3), KitCanvas.Solid(UiKit.Shade(mint, 0.5f)));
        c.Fill(ticket, KitCanvas.Vertical(UiKit.Lighten(mint, 0.45f), mint, 30, 100));
        c.Fill(Intersect(Offset(ticket, -5), Rotate(RoundedBox(0, 36, 128, 52, 0), 64, 64, -18f)), KitCanvas.Solid(Color.White.WithAlpha(0.3f)), softness: 3f);

        // The stub's perforation: a row of small holes.
        for (var i = 0; i < 5; i++)
        {
            c.Fill(Rotate(Circle(88, 44 + (i * 10), 2.2f), 64, 64, -18f), KitCanvas.Solid(UiKit.Shade(mint, 0.6f)));
        }

        // The clover on a cream disc.
        c.Fill(Rotate(Circle(50, 64, 21), 64, 64, -18f), KitCanvas.Solid(Color.FromBytes(255, 250, 230)));
        var leaves = Union(Circle(50, 55, 7.5f), Circle(50, 73, 7.5f), Circle(41, 64, 7.5f), Circle(59, 64, 7.5f));
        c.Fill(Rotate(Union(leaves, Segment(new(50, 64), new(60, 80), 3f)), 64, 64, -18f), KitCanvas.Solid(Color.FromBytes(40, 150, 70)));
        c.Fill(Rotate(Circle(50, 64, 3f), 64, 64, -18f), KitCanvas.Solid(Color.FromBytes(255, 214, 70)));
        c.Fill(Rotate(Star(103, 64, 8, 3.5f), 64, 64, -18f), KitCanvas.Solid(Color.FromBytes(255, 236, 130)));
        return Finish(c, "Daily_LuckyKey");
    }

    /// <summary>A small red disc with a white exclamation mark: something waits to be collected.</summary>
    public static Sprite Badge()
    {
        var c = new KitCanvas(48, 48);
        var red = Color.FromBytes(240, 60, 60);
        c.Fill(Move(Circle(24, 24, 20), 0, 2), KitCanvas.Solid(Shadow), softness: 3f);
        c.Fill(Circle(24, 24, 21), KitCanvas.Solid(Color.White));
        c.Fill(Circle(24, 24, 17), KitCanvas.Vertical(UiKit.Lighten(red, 0.25f), red, 7, 41));
        c.Fill(RoundedBox(21, 11, 27, 29, 3), KitCanvas.Solid(Color.White));
        c.Fill(Circle(24, 35, 3.4f), KitCanvas.Solid(Color.White));
        return Finish(c, "Daily_Badge");
    }

    /// <summary>The back of a lottery card: violet, a pale frame, a big question mark.</summary>
    public static Sprite CardBack()
    {
        var c = new KitCanvas(150, 190);
        var card = RoundedBox(6, 6, 144, 184, 16);
        c.Fill(Move(card, 0, 4), KitCanvas.Solid(Shadow), softness: 6f);
        c.Fill(card, KitCanvas.Solid(UiKit.Shade(Violet, 0.55f)));
        c.Fill(RoundedBox(10, 10, 140, 180, 13), KitCanvas.Vertical(UiKit.Lighten(Violet, 0.3f), UiKit.Shade(Violet, 0.85f), 10, 180));
        c.Stroke(RoundedBox(22, 22, 128, 168, 9), KitCanvas.Solid(Color.White.WithAlpha(0.55f)), 3f);
        for (var i = 0; i < 4; i++)
        {
            var (x, y) = (i % 2 == 0 ? 36f : 114f, i < 2 ? 36f : 154f);
            c.Fill(Star(x, y, 8, 3.5f), KitCanvas.Solid(Color.FromBytes(255, 224, 90)));
        }

        var hook = Subtract(Circle(75, 78, 24), Circle(75, 78, 12));
        var mark = Union(Intersect(hook, Union(RoundedBox(40, 40, 110, 80, 0), RoundedBox(75, 78, 110, 104, 0))), RoundedBox(69, 92, 81, 116, 4));
        c.Fill(Move(mark, 0, 3), KitCanvas.Solid(UiKit.Shade(Violet, 0.45f)), softness: 3f);
        c.Fill(mark, KitCanvas.Solid(Color.White));
        c.Fill(Circle(75, 134, 8), KitCanvas.Solid(Color.White));
        return Finish(c, "Daily_CardBack");
    }

    /// <summary>A turned card: cream with a gold rim.</summary>
    public static Sprite CardFront()
    {
        var c = new KitCanvas(150, 190);
        var card = RoundedBox(6, 6, 144, 184, 16);
        c.Fill(Move(card, 0, 4), KitCanvas.Solid(Shadow), softness: 6f);
        c.Fill(card, KitCanvas.Solid(Color.FromBytes(230, 170, 40)));
        c.Fill(RoundedBox(11, 11, 139, 179, 12), KitCanvas.Vertical(Color.FromBytes(255, 252, 240), Color.FromBytes(250, 232, 200), 11, 179));
        return Finish(c, "Daily_CardFront");
    }

    /// <summary>The gold frame over the day to collect.</summary>
    public static Sprite DayMarker()
    {
        var c = new KitCanvas(160, 200);
        var frame = Subtract(RoundedBox(4, 4, 156, 196, 20), RoundedBox(12, 12, 148, 188, 14));
        c.Fill(frame, KitCanvas.Solid(Color.FromBytes(255, 190, 30)), softness: 1.5f);
        c.Fill(Subtract(RoundedBox(7, 7, 153, 193, 18), RoundedBox(10, 10, 150, 190, 16)), KitCanvas.Solid(Color.FromBytes(255, 240, 150)));
        return Finish(c, "Daily_DayMarker");
    }

    /// <summary>A collected day: a green disc with a white tick.</summary>
    public static Sprite Tick()
    {
        var c = new KitCanvas(64, 64);
        var green = Color.FromBytes(92, 200, 72);
        c.Fill(Move(Circle(32, 32, 27), 0, 2), KitCanvas.Solid(Shadow), softness: 3f);
        c.Fill(Circle(32, 32, 27), KitCanvas.Solid(Color.White));
        c.Fill(Circle(32, 32, 23), KitCanvas.Vertical(UiKit.Lighten(green, 0.3f), green, 9, 55));
        c.Fill(Union(Segment(new(20, 33), new(28, 41), 5f), Segment(new(28, 41), new(44, 23), 5f)), KitCanvas.Solid(Color.White));
        return Finish(c, "Daily_Tick");
    }

    /// <summary>A round button in the home buttons' manner (like the gear): a coloured disc, the picture in white and colour over it.</summary>
    private static Sprite RoundButton(string name, Color colour, Action<KitCanvas> picture)
    {
        var c = new KitCanvas(100, 100);
        c.Fill(Move(Circle(50, 50, 44), 0, 4), KitCanvas.Solid(Shadow), softness: 7f);
        c.Fill(Circle(50, 50, 44), KitCanvas.Solid(UiKit.Shade(colour, 0.62f)));
        c.Fill(Circle(50, 47, 40), KitCanvas.Vertical(UiKit.Lighten(colour, 0.3f), colour, 8, 88));
        picture(c);
        c.Fill(Intersect(Ellipse(50, 22, 28, 10), Circle(50, 47, 40)), KitCanvas.Solid(Color.White.WithAlpha(0.25f)), softness: 4f);
        return Finish(c, name);
    }

    /// <summary>A desk calendar: a white page with a red top, two rings and a grid of days, one ticked.</summary>
    private static void Calendar(KitCanvas c)
    {
        var page = RoundedBox(26, 26, 74, 72, 6);
        c.Fill(Move(page, 0, 2), KitCanvas.Solid(Shadow), softness: 3f);
        c.Fill(page, KitCanvas.Solid(Color.White));
        c.Fill(Intersect(page, RoundedBox(26, 26, 74, 40, 0)), KitCanvas.Solid(Color.FromBytes(240, 76, 76)));
        c.Fill(Union(RoundedBox(36, 20, 41, 32, 2.5f), RoundedBox(59, 20, 64, 32, 2.5f)), KitCanvas.Solid(Color.FromBytes(90, 90, 110)));
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var x = 35 + (column * 15);
                var y = 49 + (row * 12);
                c.Fill(RoundedBox(x - 4, y - 4, x + 4, y + 4, 1.5f), KitCanvas.Solid(row == 1 && column == 2 ? Color.FromBytes(92, 200, 72) : Color.FromBytes(210, 200, 190)));
            }
        }
    }

    /// <summary>A clipboard with three lines, the first two ticked.</summary>
    private static void Checklist(KitCanvas c)
    {
        var board = RoundedBox(28, 24, 72, 76, 6);
        c.Fill(Move(board, 0, 2), KitCanvas.Solid(Shadow), softness: 3f);
        c.Fill(board, KitCanvas.Solid(Color.FromBytes(200, 140, 80)));
        c.Fill(RoundedBox(32, 30, 68, 72, 3), KitCanvas.Solid(Color.White));
        c.Fill(RoundedBox(41, 20, 59, 30, 3), KitCanvas.Solid(Color.FromBytes(150, 150, 170)));
        for (var i = 0; i < 3; i++)
        {
            var y = 40 + (i * 11);
            if (i < 2)
            {
                c.Fill(Union(Segment(new(36, y), new(39, y + 3), 2.2f), Segment(new(39, y + 3), new(45, y - 4), 2.2f)), KitCanvas.Solid(Color.FromBytes(70, 170, 70)));
            }
            else
            {
                c.Stroke(RoundedBox(36, y - 4, 44, y + 4, 1.5f), KitCanvas.Solid(Color.FromBytes(170, 160, 150)), 1.6f);
            }

            c.Fill(RoundedBox(49, y - 1.5f, 64, y + 1.5f, 1.5f), KitCanvas.Solid(Ink.WithAlpha(0.6f)));
        }
    }

    /// <summary>Two cards fanned out, the front one showing a gold star.</summary>
    private static void Cards(KitCanvas c)
    {
        var back = Rotate(RoundedBox(26, 28, 56, 70, 5), 41, 49, -16f);
        var front = Rotate(RoundedBox(44, 28, 74, 70, 5), 59, 49, 14f);
        c.Fill(Move(back, 0, 2), KitCanvas.Solid(Shadow), softness: 3f);
        c.Fill(back, KitCanvas.Solid(Color.FromBytes(250, 110, 150)));
        c.Stroke(back, KitCanvas.Solid(Color.White), 2.5f);
        c.Fill(Move(front, 0, 2), KitCanvas.Solid(Shadow), softness: 3f);
        c.Fill(front, KitCanvas.Solid(Color.White));
        c.Fill(Star(59, 49, 11, 5), KitCanvas.Solid(Color.FromBytes(255, 200, 40)));
    }

    private static Sprite Finish(KitCanvas c, string name) => new(c.ToTexture(name)) { Name = name };
}
