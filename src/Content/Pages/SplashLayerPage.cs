/*
 * Builds the loading screen and paints its four pictures from shapes and colours. Build lays out
 * the backdrop, table, texts and bar, passing each painter to the page context under a sprite
 * name, then gives the SplashLayer component the fill and both percentage labels to drive. The
 * painters layer shapes on a canvas in order, later fills covering earlier ones, so the sequence
 * of calls is the depth of the picture. Canvas y grows downwards, while layout y grows upwards. A
 * shape is a function of x and y that is negative inside, which lets shapes be combined by plain
 * arithmetic.
 */
using System.Collections.Immutable;
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The loading layer: a sky over the playroom's pink table, the title, and a bar that fills with the
/// percentage on it. It is part of the start scene, so it is painted from its own pictures only.
/// </summary>
public static class SplashLayerPage
{
    public const string Name = nameof(SplashLayer);
    public const float BarWidth = 560f;
    public const float BarHeight = 52f;

    private static readonly Color Sky = Color.FromBytes(126, 200, 250);
    private static readonly Color SkyLow = Color.FromBytes(200, 234, 255);
    private static readonly Color Cream = Color.FromBytes(255, 238, 210);
    private static readonly Color Wood = Color.FromHex("#E0A46E");
    private static readonly Color Pink = Color.FromHex("#FF9FB8");
    private static readonly Color Lilac = Color.FromHex("#C3AEFF");
    private const int TableWidth = 600;
    private const int TableHeight = 420;

    /// <summary>The pictures the page uses (the start scene ships them in the resources folder).</summary>
    public static readonly ImmutableArray<string> SpriteNames = ["Splash_Backdrop", "Splash_Table", "Splash_BarTrack", "Splash_BarFill"];

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<SplashLayer>(Name);
        var backdrop = PageKit.Picture(root, "Backdrop", ui.Painted("Splash_Backdrop", PaintBackdrop), Vector2.Zero, new Vector2(720, 1496));
        // Makes the full-page picture a target for pointer hits, which the decoration in front of
        // it isn't set up for here.
        backdrop.RaycastTarget = true;

        PageKit.Picture(root, "Table", ui.Painted("Splash_Table", PaintTable), new Vector2(0, -44), new Vector2(TableWidth, TableHeight));

        // The shadow is the same text 4 to the right and 6 lower, added first so that the white
        // title lies over it. A change of wording or size must be made to both.
        PageKit.Text(root, "TitleShadow", "Table Trick", new Vector2(4, 414), new Vector2(680, 120), 96, new Color(0.16f, 0.2f, 0.42f, 0.35f));
        PageKit.Text(root, "Title", "Table Trick", new Vector2(0, 420), new Vector2(680, 120), 96, Color.White);
        PageKit.Text(root, "Subtitle", "Will it say yes?", new Vector2(0, 330), new Vector2(600, 60), 40, Color.FromBytes(40, 88, 150));

        var track = PageKit.Picture(root, "LoadTrack", ui.Painted("Splash_BarTrack", () => PaintBar("Splash_BarTrack", track: true)), new Vector2(0, -420), new Vector2(BarWidth, BarHeight));
        // Track and fill have the same size and centre; the fill looks inset only because its
        // painter leaves a wider margin than the track's.
        var fill = PageKit.Picture(track.SceneObject, "LoadFill", ui.Painted("Splash_BarFill", () => PaintBar("Splash_BarFill", track: false)), Vector2.Zero, new Vector2(BarWidth, BarHeight));
        // A filled image is revealed from one end rather than resized, so the stripes and rounded
        // ends aren't squeezed at low progress. It starts at 0 to agree with the "0%" labels.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var percentShadow = PageKit.Text(track.SceneObject, "LoadPercentShadow", "0%", new Vector2(2, 0), new Vector2(BarWidth, BarHeight), 32, new Color(0.2f, 0.3f, 0.1f, 0.55f));
        var percent = PageKit.Text(track.SceneObject, "LoadPercent", "0%", new Vector2(0, 2), new Vector2(BarWidth, BarHeight), 32, Color.White);
        PageKit.Text(root, "Loading", "Loading...", new Vector2(0, -360), new Vector2(400, 50), 34, PageKit.Ink);

        page.loadSlider = fill;
        page.loadSliderText = percent;
        // The shadow label holds its own copy of the percentage, so it has to be updated together
        // with the main one or the two will differ.
        page.loadSliderTextShadow = percentShadow;
        return root;
    }

    private static Sprite PaintBackdrop()
    {
        // The colours hardly vary across, so a canvas 32 wide is enough and is stretched to the
        // page's 720 by 1496.
        var c = new KitCanvas(32, 512);
        // The constant -1 counts as inside everywhere, so the fill covers the whole canvas. Sky
        // fades over rows 0 to 330 and the floor over the remaining 182, which add up to the
        // height of 512; both divisors must follow if the horizon moves.
        c.Fill((_, _) => -1f, (x, y) => y < 330 ? Color.Lerp(Sky, SkyLow, y / 330f) : Color.Lerp(Cream, Color.FromBytes(250, 212, 214), (y - 330) / 182f));
        // A soft band hides the hard change of colour at row 330. It runs 4 past both sides so its
        // rounded ends fall outside the canvas.
        c.Fill(RoundedBox(-4, 326, 36, 334, 2), KitCanvas.Solid(Color.FromBytes(244, 196, 200)), softness: 3f);
        return new Sprite(c.ToTexture("Splash_Backdrop")) { Name = "Splash_Backdrop" };
    }

    /// <summary>
    /// The playroom's table as the game shows it, seen from a little above: a pink cloth with a
    /// pompom hem over tapered wooden legs, on the lilac rug, with a plate holding a treat and a
    /// trick, and a question bubble above.
    /// </summary>
    private static Sprite PaintTable()
    {
        var c = new KitCanvas(TableWidth, TableHeight);
        Vector2 P(float x, float y) => new(x, y);

        // The rug and the table's soft shadow on it.
        c.Fill(Ellipse(300, 368, 292, 50), KitCanvas.Solid(UiKit.Shade(Lilac, 0.9f)), softness: 3f);
        c.Fill(Ellipse(300, 364, 236, 36), KitCanvas.Radial(Color.FromBytes(255, 244, 250), UiKit.Lighten(Lilac, 0.45f), 300, 364, 236));
        c.Fill(Ellipse(300, 356, 230, 22), KitCanvas.Solid(new Color(0.3f, 0.16f, 0.3f, 0.3f)), softness: 18f);

        // Tapered legs: the back two shorter and in shade.
        foreach (var (x, top, bottom, shade) in new[] { (150f, 280f, 330f, 0.7f), (450f, 280f, 330f, 0.7f), (104f, 290f, 356f, 1f), (496f, 290f, 356f, 1f) })
        {
            var leg = Offset(Polygon(P(x - 12, top), P(x + 12, top), P(x + 7, bottom), P(x - 7, bottom)), 2f);
            // The gradient spans x - 14 to x + 14: the leg's half width of 12 at the top plus the
            // offset of 2.
            c.Fill(leg, Across(UiKit.Shade(Wood, 0.95f * shade), UiKit.Shade(Wood, 0.62f * shade), x - 14, x + 14));
        }

        // The cloth: the top face in light, the hanging front a shade deeper and darker at its ends.
        var topFace = Offset(Polygon(P(116, 176), P(484, 176), P(536, 230), P(64, 230)), 4f);
        // The same face moved 2 down in a darker pink leaves a thin edge showing beneath the lit
        // one.
        c.Fill(Move(topFace, 0, 2), KitCanvas.Solid(UiKit.Shade(Pink, 0.8f)));
        c.Fill(topFace, KitCanvas.Vertical(UiKit.Lighten(Pink, 0.5f), UiKit.Lighten(Pink, 0.3f), 172, 234));
        c.Fill(Ellipse(260, 196, 150, 14), KitCanvas.Solid(Color.White.WithAlpha(0.25f)), softness: 16f);
        var skirt = RoundedBox(58, 230, 542, 296, 10);
        c.Fill(skirt, (x, y) =>
        {
            // The skirt runs from 58 to 542, so side is 0 at the centre, 300, and 1 at either end,
            // half the width of 242 away. Squaring it keeps the middle even and darkens mostly
            // near the ends: the shade is 1 at the top centre and 1 - 0.08 - 0.16 = 0.76 at a
            // bottom corner.
            var side = MathF.Abs(x - 300f) / 242f;
            var down = Math.Clamp((y - 230f) / 66f, 0f, 1f);
            return UiKit.Shade(Pink, 1f - (0.08f * down) - (0.16f * side * side));
        });
        c.Fill(RoundedBox(58, 228, 542, 236, 4), KitCanvas.Solid(UiKit.Lighten(Pink, 0.55f)), softness: 2f);

        // The pompom hem along the front.
        for (var x = 70f; x <= 531f; x += 23f)
        {
            c.Fill(Circle(x, 302, 12), KitCanvas.Solid(new Color(0.45f, 0.2f, 0.3f, 0.3f)), softness: 4f);
            c.Fill(Circle(x, 299, 11.5f), KitCanvas.Radial(Color.White, UiKit.Lighten(Pink, 0.5f), x - 4, 294, 15));
        }

        // The plate with a treat and a trick on it.
        c.Fill(Ellipse(300, 210, 108, 22), KitCanvas.Solid(Color.FromBytes(220, 214, 230)));
        c.Fill(Ellipse(300, 206, 92, 17), KitCanvas.Solid(Color.White));
        var cream = Color.FromBytes(255, 246, 236);
        var cakePink = Color.FromBytes(250, 150, 180);
        c.Fill(Ellipse(262, 206, 40, 8), KitCanvas.Solid(new Color(0.3f, 0.2f, 0.3f, 0.2f)), softness: 6f);
        c.Fill(RoundedBox(228, 150, 298, 206, 10), Across(Color.FromBytes(252, 218, 160), Color.FromBytes(222, 156, 98), 228, 298));
        c.Fill(RoundedBox(224, 140, 302, 166, 12), KitCanvas.Vertical(UiKit.Lighten(cakePink, 0.3f), cakePink, 140, 166));
        c.Fill(Circle(262, 130, 12), KitCanvas.Radial(Color.FromBytes(255, 120, 130), Color.FromBytes(210, 40, 60), 258, 126, 14));
        c.Fill(Ellipse(250, 144, 14, 5), KitCanvas.Solid(cream.WithAlpha(0.7f)), softness: 3f);
        // Joined into one shape so that the shadow and the gradient run over body and shoulder
        // without a seam.
        var chili = Union(Ellipse(348, 192, 42, 15), Circle(384, 186, 14));
        c.Fill(Move(chili, 0, 6), KitCanvas.Solid(new Color(0.3f, 0.05f, 0.05f, 0.22f)), softness: 6f);
        c.Fill(chili, KitCanvas.Vertical(Color.FromBytes(255, 96, 74), Color.FromBytes(196, 30, 30), 174, 208));
        c.Fill(Segment(new(394, 176), new(410, 162), 7), KitCanvas.Solid(Color.FromBytes(70, 160, 60)));
        c.Fill(Ellipse(338, 184, 20, 5), KitCanvas.Solid(Color.White.WithAlpha(0.5f)), softness: 3f);

        // The bubble with a question mark.
        var bubble = Union(Ellipse(440, 64, 64, 50), Polygon(new(400, 98), new(422, 112), new(388, 134)));
        c.Fill(Move(bubble, 0, 4), KitCanvas.Solid(new Color(0.1f, 0.2f, 0.4f, 0.25f)), softness: 8f);
        c.Fill(bubble, KitCanvas.Solid(Color.White));
        c.Stroke(bubble, KitCanvas.Solid(Color.FromBytes(90, 140, 210)), 3f);
        // A ring from radius 11 to 22 loses its lower left quarter to the box, which leaves the
        // hook. The stem starts at row 60, inside the ring's remaining lower end, so the two join;
        // the dot stands clear below.
        var mark = Union(
            Subtract(Subtract(Circle(440, 50, 22), Circle(440, 50, 11)), RoundedBox(410, 50, 440, 84, 0)),
            RoundedBox(434, 60, 446, 82, 5),
            Circle(440, 96, 7));
        c.Fill(mark, KitCanvas.Solid(Color.FromBytes(255, 150, 40)));
        return new Sprite(c.ToTexture("Splash_Table")) { Name = "Splash_Table" };
    }

    /// <summary>From <paramref name="left"/> at x0 to <paramref name="right"/> at x1: the round of a leg or a cake.</summary>
    private static Paint Across(Color left, Color right, float x0, float x1) =>
        (x, _) => Color.Lerp(left, right, Math.Clamp((x - x0) / MathF.Max(1e-3f, x1 - x0), 0f, 1f));

    /// <summary>
    /// Paints either half of the bar at the same canvas size, so the two pictures line up when laid
    /// over each other. The track is a dark rim around a sunken gradient; the fill is a green body
    /// with stripes and a gloss line.
    /// </summary>
    private static Sprite PaintBar(string name, bool track)
    {
        var c = new KitCanvas((int)BarWidth, (int)BarHeight);
        var outer = RoundedBox(2, 2, BarWidth - 2, BarHeight - 2, 24);
        if (track)
        {
            c.Fill(outer, KitCanvas.Solid(Color.FromBytes(96, 70, 100)));
            c.Fill(RoundedBox(6, 7, BarWidth - 6, BarHeight - 5, 20), KitCanvas.Vertical(Color.FromBytes(70, 52, 80), Color.FromBytes(120, 96, 124), 7, BarHeight - 5));
        }
        else
        {
            var green = Color.FromBytes(120, 214, 70);
            var body = RoundedBox(6, 6, BarWidth - 6, BarHeight - 6, 20);
            c.Fill(body, KitCanvas.Solid(UiKit.Shade(green, 0.7f)));
            // Ends 5 rows above the darker body beneath, which stays visible as the bar's lower
            // edge.
            c.Fill(RoundedBox(6, 6, BarWidth - 6, BarHeight - 11, 18), KitCanvas.Vertical(UiKit.Lighten(green, 0.35f), green, 6, BarHeight - 11));

            // Soft diagonal stripes, the usual loading-bar shine.
            c.Fill((x, y) => MathF.Max(body(x, y), MathF.Abs(((x + y) % 44f) - 22f) - 8f), KitCanvas.Solid(Color.White.WithAlpha(0.16f)));
            // The gloss is cut to the body as well, so it can't spill over the rounded ends.
            c.Fill(Intersect(RoundedBox(14, 9, BarWidth - 14, 20, 6), body), KitCanvas.Solid(Color.White.WithAlpha(0.4f)), softness: 3f);
        }

        return new Sprite(c.ToTexture(name)) { Name = name };
    }
}
