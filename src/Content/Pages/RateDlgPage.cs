/*
 * Builds the rating card and fills in the fields of the RateDlg component on its root. Build lays
 * everything out on one card, back to front, and passes PaintCrocodile to ui.Painted to draw the
 * crocodile from plain shapes. The two buttons take their object names from constants on RateDlg,
 * so both classes agree on them.
 */
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>The rate card: a grinning crocodile in a glow, five stars, a rate button and a quiet "no thanks".</summary>
public static class RateDlgPage
{
    public const string Name = nameof(RateDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<RateDlg>(Name);
        PageKit.DimBackdrop(root);
        var bg = PageKit.Card(ui, root, "Enjoying it?", new Vector2(0, 40), new Vector2(600, 720));
        page.bg = bg.SceneObject;
        var glow = PageKit.Picture(bg.SceneObject, "Light", ui.Sprite("CoinGlow"), new Vector2(0, 120), new Vector2(380, 380));
        page.lightGo = glow.SceneObject;
        page.crocodile = PageKit.Picture(bg.SceneObject, "Crocodile", ui.Painted("Rate_Crocodile", PaintCrocodile), new Vector2(0, 120), new Vector2(260, 220)).SceneObject;
        var stars = new List<Transform>();
        // The centres run from -180 to 180 in steps of 90; at 78 wide, neighbours are 12 apart.
        // The list keeps this left-to-right order, which becomes the order of starAll.
        for (var i = 0; i < 5; i++)
        {
            stars.Add(PageKit.Picture(bg.SceneObject, "Star" + i, ui.Sprite("Star"), new Vector2(-180 + (i * 90), -50), new Vector2(78, 78)).Transform);
        }

        page.starAll = [.. stars];
        PageKit.Text(bg.SceneObject, "Ask", "Would you give us five stars?", new Vector2(0, -120), new Vector2(520, 50), 32, PageKit.Ink);
        // It shares the button's centre and is 20 wider on each side and 8 taller above and below.
        // Built before the button, it shows just as a rim around it.
        var rateGlow = PageKit.Picture(bg.SceneObject, "RateGlow", ui.Sprite("Button_Orange"), new Vector2(0, -205), new Vector2(360, 116), Color.White.WithAlpha(0.35f), sliced: true);
        page.rateBG = rateGlow.SceneObject;
        page.rateBT = PageKit.Button(bg.SceneObject, RateDlg.RateButtonName, ui.Sprite("Button_Green"), "Rate", new Vector2(0, -205), new Vector2(320, 100), 46).SceneObject;
        var noThanks = PageKit.Button(bg.SceneObject, RateDlg.NoThanksButtonName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -300), new Vector2(240, 68), 30);
        page.noThankBT = MainButton.Mark(noThanks.SceneObject);
        return root;
    }

    /// <summary>
    /// Paints in layers, each fill covering part of the one before, so the order matters. The
    /// canvas has the same size as the picture in Build, 260 by 220, and y grows downwards.
    /// </summary>
    private static Sprite PaintCrocodile()
    {
        var c = new KitCanvas(260, 220);
        var green = Color.FromBytes(96, 196, 90);
        var dark = UiKit.Shade(green, 0.6f);
        var head = Union(Ellipse(130, 128, 112, 70), Circle(80, 62, 34), Circle(180, 62, 34));
        c.Fill(Move(head, 0, 6), KitCanvas.Solid(new Color(0.1f, 0.2f, 0.1f, 0.25f)), softness: 10f);
        // Growing the head by 3 before the green fill leaves a dark outline of that width around
        // the joined shape, with no line where the eye bumps meet the head.
        c.Fill(Offset(head, 3), KitCanvas.Solid(dark));
        c.Fill(head, KitCanvas.Vertical(UiKit.Lighten(green, 0.3f), green, 30, 200));
        c.Fill(Ellipse(130, 160, 84, 30), KitCanvas.Solid(Color.FromBytes(250, 244, 200)));
        foreach (var x in new[] { 80f, 180f })
        {
            c.Fill(Circle(x, 60, 22), KitCanvas.Solid(Color.White));
            // The pupil and its glint are shifted to the right by the same amounts in both eyes,
            // so the two look the same way.
            c.Fill(Circle(x + 4, 62, 11), KitCanvas.Solid(Color.FromBytes(50, 40, 50)));
            c.Fill(Circle(x + 8, 57, 4), KitCanvas.Solid(Color.White));
        }

        // A wide grin with a row of little teeth.
        var smile = Subtract(Ellipse(130, 146, 70, 30), Ellipse(130, 130, 76, 26));
        // The crescent is what the upper ellipse leaves of the lower one: at the middle it runs
        // from y = 156 to 176. The teeth start at 152, so they hang from its upper edge.
        c.Fill(smile, KitCanvas.Solid(Color.FromBytes(120, 40, 50)));
        for (var i = 0; i < 6; i++)
        {
            var x = 82 + (i * 19);
            c.Fill(Polygon(new(x, 152), new(x + 12, 152), new(x + 6, 164)), KitCanvas.Solid(Color.White));
        }

        c.Fill(Circle(108, 118, 5), KitCanvas.Solid(dark));
        c.Fill(Circle(152, 118, 5), KitCanvas.Solid(dark));
        c.Fill(Ellipse(60, 150, 16, 9), KitCanvas.Solid(Color.FromBytes(255, 140, 150).WithAlpha(0.6f)), softness: 6f);
        c.Fill(Ellipse(200, 150, 16, 9), KitCanvas.Solid(Color.FromBytes(255, 140, 150).WithAlpha(0.6f)), softness: 6f);
        return new Sprite(c.ToTexture("Rate_Crocodile")) { Name = "Rate_Crocodile" };
    }
}
