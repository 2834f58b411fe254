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
/// The loading layer: a sky over a cartoon table, the title, and a bar that fills with the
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
    private static readonly Color Wood = Color.FromBytes(200, 126, 70);

    /// <summary>The pictures the page uses (the start scene ships them in the resources folder).</summary>
    public static readonly ImmutableArray<string> SpriteNames = ["Splash_Backdrop", "Splash_Table", "Splash_BarTrack", "Splash_BarFill"];

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<SplashLayer>(Name);
        var backdrop = PageKit.Picture(root, "Backdrop", ui.Painted("Splash_Backdrop", PaintBackdrop), Vector2.Zero, new Vector2(720, 1496));
        backdrop.RaycastTarget = true;

        PageKit.Picture(root, "Table", ui.Painted("Splash_Table", PaintTable), new Vector2(0, -40), new Vector2(520, 372));

        PageKit.Text(root, "TitleShadow", "Table Trick", new Vector2(4, 414), new Vector2(680, 120), 96, new Color(0.16f, 0.2f, 0.42f, 0.35f));
        PageKit.Text(root, "Title", "Table Trick", new Vector2(0, 420), new Vector2(680, 120), 96, Color.White);
        PageKit.Text(root, "Subtitle", "Will it say yes?", new Vector2(0, 330), new Vector2(600, 60), 40, Color.FromBytes(40, 88, 150));

        var track = PageKit.Picture(root, "LoadTrack", ui.Painted("Splash_BarTrack", () => PaintBar("Splash_BarTrack", track: true)), new Vector2(0, -420), new Vector2(BarWidth, BarHeight));
        var fill = PageKit.Picture(track.SceneObject, "LoadFill", ui.Painted("Splash_BarFill", () => PaintBar("Splash_BarFill", track: false)), Vector2.Zero, new Vector2(BarWidth, BarHeight));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var percentShadow = PageKit.Text(track.SceneObject, "LoadPercentShadow", "0%", new Vector2(2, 0), new Vector2(BarWidth, BarHeight), 32, new Color(0.2f, 0.3f, 0.1f, 0.55f));
        var percent = PageKit.Text(track.SceneObject, "LoadPercent", "0%", new Vector2(0, 2), new Vector2(BarWidth, BarHeight), 32, Color.White);
        PageKit.Text(root, "Loading", "Loading...", new Vector2(0, -360), new Vector2(400, 50), 34, PageKit.Ink);

        page.loadSlider = fill;
        page.loadSliderText = percent;
        page.loadSliderTextShadow = percentShadow;
        return root;
    }

    private static Sprite PaintBackdrop()
    {
        var c = new KitCanvas(32, 512);
        c.Fill((_, _) => -1f, (x, y) => y < 330 ? Color.Lerp(Sky, SkyLow, y / 330f) : Color.Lerp(Cream, Color.FromBytes(246, 214, 176), (y - 330) / 182f));
        c.Fill(RoundedBox(-4, 326, 36, 334, 2), KitCanvas.Solid(Color.FromBytes(240, 200, 160)), softness: 3f);
        return new Sprite(c.ToTexture("Splash_Backdrop")) { Name = "Splash_Backdrop" };
    }

    /// <summary>A round wooden table with a plate, a cake and a chili, and a question bubble above.</summary>
    private static Sprite PaintTable()
    {
        var c = new KitCanvas(520, 372);
        var shadow = new Color(0.25f, 0.12f, 0.05f, 0.25f);
        c.Fill(Ellipse(260, 350, 210, 18), KitCanvas.Solid(shadow), softness: 14f);
        foreach (var x in new[] { 120f, 400f })
        {
            c.Fill(RoundedBox(x - 14, 230, x + 14, 350, 10), KitCanvas.Vertical(UiKit.Shade(Wood, 0.8f), UiKit.Shade(Wood, 0.55f), 230, 350));
        }

        c.Fill(Ellipse(260, 248, 236, 44), KitCanvas.Solid(UiKit.Shade(Wood, 0.6f)));
        c.Fill(Ellipse(260, 234, 236, 44), KitCanvas.Vertical(UiKit.Lighten(Wood, 0.3f), Wood, 190, 278));
        c.Fill(Ellipse(230, 222, 150, 18), KitCanvas.Solid(Color.White.WithAlpha(0.18f)), softness: 12f);

        // The plate and the two things on it: a treat or a trick?
        c.Fill(Ellipse(260, 226, 120, 26), KitCanvas.Solid(Color.FromBytes(220, 226, 236)));
        c.Fill(Ellipse(260, 222, 100, 19), KitCanvas.Solid(Color.White));
        var cream = Color.FromBytes(255, 246, 236);
        var pink = Color.FromBytes(250, 150, 180);
        c.Fill(RoundedBox(190, 160, 262, 220, 10), KitCanvas.Vertical(Color.FromBytes(250, 210, 150), Color.FromBytes(226, 160, 100), 160, 220));
        c.Fill(RoundedBox(186, 150, 266, 176, 12), KitCanvas.Solid(pink));
        c.Fill(Circle(226, 140, 12), KitCanvas.Solid(Color.FromBytes(230, 50, 70)));
        c.Fill(Ellipse(214, 154, 14, 5), KitCanvas.Solid(cream.WithAlpha(0.7f)), softness: 3f);
        var chili = Union(Ellipse(318, 196, 44, 16), Circle(356, 190, 15));
        c.Fill(Move(chili, 0, 4), KitCanvas.Solid(new Color(0.3f, 0.05f, 0.05f, 0.25f)), softness: 6f);
        c.Fill(chili, KitCanvas.Vertical(Color.FromBytes(255, 90, 70), Color.FromBytes(200, 30, 30), 176, 212));
        c.Fill(Segment(new(366, 180), new(384, 166), 7), KitCanvas.Solid(Color.FromBytes(70, 160, 60)));
        c.Fill(Ellipse(308, 188, 20, 5), KitCanvas.Solid(Color.White.WithAlpha(0.45f)), softness: 3f);

        // The bubble with a question mark.
        var bubble = Union(Ellipse(390, 70, 66, 52), Polygon(new(350, 104), new(372, 118), new(336, 140)));
        c.Fill(Move(bubble, 0, 4), KitCanvas.Solid(new Color(0.1f, 0.2f, 0.4f, 0.25f)), softness: 8f);
        c.Fill(bubble, KitCanvas.Solid(Color.White));
        c.Stroke(bubble, KitCanvas.Solid(Color.FromBytes(90, 140, 210)), 3f);
        var mark = Union(
            Subtract(Subtract(Circle(390, 56, 22), Circle(390, 56, 11)), RoundedBox(360, 56, 390, 90, 0)),
            RoundedBox(384, 66, 396, 88, 5),
            Circle(390, 102, 7));
        c.Fill(mark, KitCanvas.Solid(Color.FromBytes(255, 150, 40)));
        return new Sprite(c.ToTexture("Splash_Table")) { Name = "Splash_Table" };
    }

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
            c.Fill(RoundedBox(6, 6, BarWidth - 6, BarHeight - 11, 18), KitCanvas.Vertical(UiKit.Lighten(green, 0.35f), green, 6, BarHeight - 11));

            // Soft diagonal stripes, the usual loading-bar shine.
            c.Fill((x, y) => MathF.Max(body(x, y), MathF.Abs(((x + y) % 44f) - 22f) - 8f), KitCanvas.Solid(Color.White.WithAlpha(0.16f)));
            c.Fill(Intersect(RoundedBox(14, 9, BarWidth - 14, 20, 6), body), KitCanvas.Solid(Color.White.WithAlpha(0.4f)), softness: 3f);
        }

        return new Sprite(c.ToTexture(name)) { Name = name };
    }
}
