/*
 * Builds the press mini-game's page as a tree of scene objects and stores the parts that change
 * during play in the PressGameDlg component on the root. Build does the placing by fixed numbers
 * and hands PaintBurst and PaintRainbow to ui.Painted as the makers of the two effect sprites.
 * Parts that appear later are created up front but kept out of sight, either inactive or at zero
 * scale. Later siblings draw on top, so the order of the calls is also the layering.
 */
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The press mini-game's page over the bubble toy: the level ribbon, a card with the bar of pops
/// and the diamond it pays, a "+50" that pops out of it, a star burst on each press level, the
/// "Completed!" banner with a rainbow, a hint under the toy and the Back button.
/// </summary>
public static class PressGameDlgPage
{
    public const string Name = nameof(PressGameDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<PressGameDlg>(Name);

        var badge = PageKit.Picture(root, "LevelBadge", ui.Sprite("Badge_Ribbon"), new Vector2(-160, 672), new Vector2(300, 96), sliced: true);
        PageKit.Text(badge.SceneObject, "LevelCaption", "Level", new Vector2(-60, 14), new Vector2(140, 50), 36, Color.White, TextAlignment.MiddleRight);
        page.levelText = PageKit.Text(badge.SceneObject, "LevelText", "1", new Vector2(67, 14), new Vector2(90, 56), 46, Color.White, TextAlignment.MiddleLeft);

        var card = PageKit.Picture(root, "PressCard", ui.Sprite("Panel"), new Vector2(0, 520), new Vector2(640, 150), sliced: true);
        card.BorderScale = 0.7f;
        PageKit.Text(card.SceneObject, "Title", "Pop them all!", new Vector2(-40, 36), new Vector2(420, 50), 34, PageKit.Ink);
        var track = PageKit.Picture(card.SceneObject, "Track", ui.Sprite("ProgressBar_Track"), new Vector2(-40, -22), new Vector2(480, 46), sliced: true);
        // The fill is 468 by 36 in a track of 480 by 46, which leaves a rim of 6 at the ends and 5
        // above and below. The painted size repeats the picture's size so that the sprite is not
        // stretched.
        var fill = PageKit.Picture(track.SceneObject, "progressImg", ui.Painted("Press_Fill", () => UiKit.ProgressFill("Press_Fill", 468, 36)), Vector2.Zero, new Vector2(468, 36));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The amount runs from 0 to 1: 0 is an empty bar, in step with the "0/20" text, and 0.25
        // would show 117 of the 468 units.
        fill.FillAmount = 0f;
        page.progressImg = fill;
        page.progressText = PageKit.Text(track.SceneObject, "progressText", "0/20", new Vector2(0, 2), new Vector2(200, 40), 28, Color.White);
        var gem = PageKit.Picture(card.SceneObject, "RewardDiamond", ui.Sprite("Diamond"), new Vector2(246, -8), new Vector2(96, 96));

        // The centre is the diamond's place in page coordinates: the card stands at (0, 520) and
        // the diamond at (246, -8) inside it, which gives (246, 512). If either moves, this must
        // follow.
        var burst = PageKit.Picture(root, "startExplosionEffect", ui.Painted("Press_Burst", PaintBurst), new Vector2(246, 512), new Vector2(260, 260));
        burst.SceneObject.AddComponent<BurstOnShow>();
        burst.SceneObject.SetActive(false);
        page.startExplosionEffect = burst.SceneObject;

        var plus = PageKit.Text(root, "addDiaNum", "+50", new Vector2(246, 616), new Vector2(200, 70), 52, Color.FromHex("#3F8CFF"));
        // Zero scale hides the text while its object stays active, so it is shown by scaling it
        // up, not by switching it on.
        plus.Transform.LocalScale = Vector3.Zero;
        page.addDiaNum = plus;
        _ = gem;

        var rainbow = PageKit.Picture(root, "rainbowEffect", ui.Painted("Press_Rainbow", PaintRainbow), new Vector2(0, 250), new Vector2(640, 330));
        var rainbowBurst = rainbow.SceneObject.AddComponent<BurstOnShow>();
        // With these values the rainbow grows from a fifth of its size to full in 0.6 seconds,
        // without turning, and does not fade out at the end.
        rainbowBurst.fadeOut = false;
        rainbowBurst.fromScale = 0.2f;
        rainbowBurst.toScale = 1f;
        rainbowBurst.spin = 0f;
        rainbowBurst.seconds = 0.6f;
        rainbow.SceneObject.SetActive(false);
        page.rainbowEffect = rainbow.SceneObject;

        var banner = PageKit.Picture(root, "completed", ui.Sprite("Badge_Ribbon"), new Vector2(0, 120), new Vector2(560, 150), sliced: true);
        PageKit.Text(banner.SceneObject, "Caption", "Completed!", new Vector2(0, 18), new Vector2(460, 80), 64, Color.White);
        foreach (var (x, y, size) in new[] { (-250f, 70f, 64f), (250f, 70f, 64f), (0f, 110f, 52f) })
        {
            PageKit.Picture(banner.SceneObject, "Star", ui.Sprite("Star"), new Vector2(x, y), new Vector2(size, size));
        }

        // The caption and the stars are children of the banner, so this one scale hides them too.
        banner.Transform.LocalScale = Vector3.Zero;
        page.completed = banner.SceneObject;

        var hintCard = PageKit.Picture(root, "Hint", ui.Sprite("Panel"), new Vector2(0, -440), new Vector2(560, 76), sliced: true);
        hintCard.BorderScale = 0.5f;
        PageKit.Text(hintCard.SceneObject, "HintText", "Press or swipe the bubbles, then flip!", new Vector2(0, 2), new Vector2(540, 50), 28, PageKit.Ink);

        var back = PageKit.Button(root, "backBT", ui.Sprite("Button_Green"), "Back", new Vector2(0, -600), new Vector2(300, 110), 46);
        back.Transform.LocalScale = Vector3.Zero;
        page.backBT = MainButton.Mark(back.SceneObject);
        return root;
    }

    /// <summary>A sunny star burst: rays round a bright heart, with a few sparkles.</summary>
    private static Sprite PaintBurst()
    {
        var c = new KitCanvas(260, 260);
        var rays = new List<Shape>();
        // Twelve thin triangles, 30 degrees apart. For i = 0 the tip is at (254, 130) and the two
        // base corners lie 40 from the centre, 0.12 radians to either side, near (169.7, 125.2)
        // and (169.7, 134.8).
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12f;
            var tip = new Vector2(130 + (MathF.Cos(a) * 124), 130 + (MathF.Sin(a) * 124));
            var l = new Vector2(130 + (MathF.Cos(a - 0.12f) * 40), 130 + (MathF.Sin(a - 0.12f) * 40));
            var r = new Vector2(130 + (MathF.Cos(a + 0.12f) * 40), 130 + (MathF.Sin(a + 0.12f) * 40));
            rays.Add(Polygon(l, tip, r));
        }

        c.Fill(Union([.. rays]), KitCanvas.Radial(Color.FromHex("#FFF6B0"), Color.FromHex("#FFB84D").WithAlpha(0.2f), 130, 130, 124), softness: 3f);
        // The radius of 46 is larger than the rays' base distance of 40, so this disc covers the
        // blunt ends. It has to be filled after the rays.
        c.Fill(Circle(130, 130, 46), KitCanvas.Radial(Color.White, Color.FromHex("#FFE066"), 130, 130, 46), softness: 6f);
        c.Fill(Star(130, 130, 36, 16), KitCanvas.Solid(Color.White));
        foreach (var (x, y, s) in new[] { (40f, 60f, 14f), (214f, 48f, 11f), (222f, 206f, 15f), (52f, 210f, 10f) })
        {
            c.Fill(Star(x, y, s, s * 0.4f, 4), KitCanvas.Solid(Color.White));
        }

        return new Sprite(c.ToTexture("Press_Burst")) { Name = "Press_Burst" };
    }

    /// <summary>A soft rainbow arc with two little clouds at its feet.</summary>
    private static Sprite PaintRainbow()
    {
        var c = new KitCanvas(640, 330);
        Color[] bands = [Color.FromHex("#FF7A8A"), Color.FromHex("#FFB061"), Color.FromHex("#FFE066"), Color.FromHex("#7FDB8C"), Color.FromHex("#73B8FF"), Color.FromHex("#B79CFF")];
        var outer = 300f;
        const float band = 28f;
        // Each band starts where the last one ends: the first ring runs from radius 300 to 272,
        // the sixth from 160 to 132.
        for (var i = 0; i < bands.Length; i++)
        {
            var ring = Subtract(Circle(320, 320, outer - (i * band)), Circle(320, 320, outer - ((i + 1) * band)));
            // The box ends at y = 300, 20 above the rings' centre, so just the upper arc of each
            // ring is left.
            c.Fill(Intersect(ring, RoundedBox(0, 0, 640, 300, 0)), KitCanvas.Solid(bands[i]), softness: 1.5f);
        }

        foreach (var x in new[] { 70f, 570f })
        {
            var cloud = Union(Circle(x - 36, 290, 30), Circle(x, 276, 40), Circle(x + 38, 292, 28), RoundedBox(x - 64, 286, x + 66, 318, 16));
            c.Fill(Move(cloud, 0, 4), KitCanvas.Solid(new Color(0.45f, 0.4f, 0.7f, 0.18f)), softness: 6f);
            c.Fill(cloud, KitCanvas.Vertical(Color.White, Color.FromHex("#EEF2FF"), 236, 318));
        }

        return new Sprite(c.ToTexture("Press_Rainbow")) { Name = "Press_Rainbow" };
    }
}
