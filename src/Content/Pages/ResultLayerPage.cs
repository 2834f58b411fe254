/*
 * Builds the settlement screen and wires its changing parts into the ResultLayer component on the
 * root. Build puts a dark veil on the root and everything else under one askAll node, so that node
 * can be moved, scaled or hidden without touching the veil. Below it stand the banner, the reward
 * card, the toy card and the two buttons. Texts and amounts set here are starting values in fields
 * that the page can change. PaintStar draws the one star sprite that all three banner stars share.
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
/// The settlement over a dark veil: the "Level 1 done!" banner with its stars, the diamonds earned, the toy
/// card with its progress bar, and the two choices: the pulsing tripled reward for a video, a
/// pale offer, and last the big green plain one.
/// </summary>
public static class ResultLayerPage
{
    public const string Name = nameof(ResultLayer);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<ResultLayer>(Name);
        var veil = PageKit.Picture(root, "blackBG", null, Vector2.Zero, new Vector2(720, 1496), new Color(0f, 0f, 0f, 0.6f));
        // The veil covers the whole 720 by 1496 view and takes part in hit tests, so taps beside
        // the buttons land on it and not on what lies behind.
        veil.RaycastTarget = true;
        page.blackBG = veil;

        var all = PageKit.Node(root, "askAll", Vector2.Zero, new Vector2(720, 1496));
        page.askAll = all.SceneObject;

        var banner = PageKit.Node(all.SceneObject, "completeImg", new Vector2(0, 470), new Vector2(620, 260));
        PageKit.Picture(banner.SceneObject, "Glow", ui.Sprite("CoinGlow"), new Vector2(0, 10), new Vector2(560, 380), Color.FromBytes(255, 230, 140).WithAlpha(0.8f));
        // Three stars, lit for the rounds won: all, some or none.
        var stars = PageKit.Node(banner.SceneObject, "Stars", new Vector2(0, 70), new Vector2(360, 130));
        var star = ui.Painted("Result_Star", PaintStar);
        // The order is left, middle, right, so index 1 is the larger star in the centre. The
        // sprite is painted at 100 by 100 and enlarged by 1.3 there.
        page.stars =
        [
            PageKit.Picture(stars.SceneObject, "Star0", star, new Vector2(-100, -8), new Vector2(100, 100)),
            PageKit.Picture(stars.SceneObject, "Star1", star, new Vector2(0, 12), new Vector2(130, 130)),
            PageKit.Picture(stars.SceneObject, "Star2", star, new Vector2(100, -8), new Vector2(100, 100)),
        ];
        // Built after the stars so that it overlaps their lower tips: its top edge is at y = 25 in
        // the banner, while the stars' boxes reach down to 17 in the middle and 12 at the sides.
        var ribbon = PageKit.Picture(banner.SceneObject, "Ribbon", ui.Sprite("Badge_Ribbon"), new Vector2(0, -40), new Vector2(560, 130), sliced: true);

        // One line, so the words keep their natural spaces whatever the number's width.
        page.levelText = PageKit.Text(ribbon.SceneObject, "LevelText", "Level 1 done!", new Vector2(0, 16), new Vector2(500, 70), 54, Color.White, TextAlignment.MiddleCenter);
        page.completeImg = banner.SceneObject;

        var reward = PageKit.Picture(all.SceneObject, "RewardCard", ui.Sprite("Panel_Blue"), new Vector2(0, 200), new Vector2(420, 150), sliced: true);
        reward.BorderScale = 0.8f;
        page.collect_diamond = PageKit.Picture(reward.SceneObject, "collect_diamond", ui.Sprite("Diamond"), new Vector2(-110, 4), new Vector2(110, 110));
        page.getDiaText = PageKit.Text(reward.SceneObject, "getDiaText", "100", new Vector2(60, 4), new Vector2(220, 100), 76, Color.White, TextAlignment.MiddleCenter);
        // The label straddles the card's top edge: it spans y = 49 to 111, and the card ends at
        // 75.
        page.collectImg = PageKit.Picture(reward.SceneObject, "collectImg", ui.Sprite("Badge_Pill"), new Vector2(0, 80), new Vector2(210, 62), sliced: true);
        PageKit.Text(page.collectImg.SceneObject, "Text", "Reward", new Vector2(0, 2), new Vector2(190, 52), 38, Color.White);

        var toy = PageKit.Picture(all.SceneObject, "ToyCard", ui.Sprite("Panel"), new Vector2(0, -60), new Vector2(560, 250), sliced: true);
        toy.BorderScale = 0.8f;
        page.nextItemCaption = PageKit.Text(toy.SceneObject, "Caption", "Next item", new Vector2(0, 92), new Vector2(400, 44), 32, PageKit.Ink);
        var frame = PageKit.Picture(toy.SceneObject, "itemFrame", ui.Sprite("Blue_bottom"), new Vector2(-170, -20), new Vector2(150, 156));
        page.itemFrame = frame.SceneObject;
        page.itemImg = PageKit.Picture(frame.SceneObject, "itemImg", null, new Vector2(0, 6), new Vector2(124, 124));
        var progress = PageKit.Node(toy.SceneObject, "ProgressAll", new Vector2(80, -20), new Vector2(300, 80));
        page.ProgressAll = progress.SceneObject;
        var track = PageKit.Picture(progress.SceneObject, "Track", ui.Sprite("ProgressBar_Track"), Vector2.Zero, new Vector2(300, 52), sliced: true);
        var fill = PageKit.Picture(track.SceneObject, "itemProgress", ui.Painted("Result_Fill", () => UiKit.ProgressFill("Result_Fill", 300, 52)), Vector2.Zero, new Vector2(300, 52));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty, in step with the 0% in proText below.
        fill.FillAmount = 0f;
        page.itemProgress = fill;
        // Built before proText so that it lies behind it, 2 to the right and 3 lower. It starts
        // empty, and its text is separate from proText's.
        PageKit.Text(track.SceneObject, "proTextShadow", string.Empty, new Vector2(2, -2), new Vector2(280, 48), 34, new Color(0.1f, 0.2f, 0.1f, 0.5f));
        page.proText = PageKit.Text(track.SceneObject, "proText", "0<size=35>%</size>", new Vector2(0, 1), new Vector2(280, 48), 34, Color.White);

        // The plain reward is the main button; the tripled reward for a video is the quieter offer above it.
        var bottom = PageKit.Node(all.SceneObject, "bottomNew", new Vector2(0, -390), new Vector2(620, 300));
        page.bottomNew = bottom.SceneObject;
        var video = PageKit.VideoButton(ui, bottom.SceneObject, ResultLayer.VideoButtonName, string.Empty, new Vector2(0, 64), new Vector2(380, 108));
        var gem = PageKit.Picture(video.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-52, 4), new Vector2(56, 56));
        page.adAddDiaText = PageKit.Text(video.SceneObject, "adAddDiaText", "+300", new Vector2(84, 5), new Vector2(190, 70), 48, PageKit.VideoInk, TextAlignment.MiddleLeft);
        // The button's own caption is empty; the diamond and the amount stand in for it and are
        // handed over as a row, diamond first.
        PageKit.InRow(video.SceneObject, gem.Rect, page.adAddDiaText.Rect);
        // The badge hangs over the button's top right corner, 26 past the right edge and 19 above
        // the top.
        var times = PageKit.Picture(video.SceneObject, "Times", ui.Sprite("Badge_Pill"), new Vector2(170, 46), new Vector2(92, 54), sliced: true);
        PageKit.Text(times.SceneObject, "Text", "x3", new Vector2(0, 2), new Vector2(80, 46), 34, Color.White);
        page.newSettleAdGetBT = video.SceneObject;
        // This is the video button's centre seen from askAll: bottomNew is at -390 and the button
        // 64 above that, so -326. It is not a child of the button, so moving the button means
        // changing this number as well.
        page.diaStartPos = PageKit.Node(all.SceneObject, "diaStartPos", new Vector2(0, -326), new Vector2(10, 10)).Transform;

        var plain = PageKit.Button(bottom.SceneObject, ResultLayer.NoThanksButtonName, ui.Sprite("Button_Green"), "Collect", new Vector2(0, -88), new Vector2(400, 128), 56);
        page.noThanksBT = MainButton.Mark(plain.SceneObject);
        // The same sum for the plain button: -390 - 88 = -478.
        page.diaStartPos1 = PageKit.Node(all.SceneObject, "diaStartPos1", new Vector2(0, -478), new Vector2(10, 10)).Transform;

        root.AddComponent<CollectAct>().trailSprite = PageKit.FlightSparkle(ui);
        return root;
    }

    /// <summary>
    /// Three stars on top of each other: a soft shadow 5 lower, a dark gold one of radius 44 and a
    /// bright one of radius 39. The bright star sits 2 higher than the dark one, so the rim is thin
    /// at the top and thicker below.
    /// </summary>
    private static Sprite PaintStar()
    {
        var c = new KitCanvas(100, 100);
        var gold = Color.FromBytes(255, 204, 40);
        c.Fill(Move(Star(50, 52, 44, 20), 0, 5), KitCanvas.Solid(new Color(0.3f, 0.15f, 0f, 0.3f)), softness: 6f);
        c.Fill(Star(50, 52, 44, 20), KitCanvas.Solid(UiKit.Shade(gold, 0.7f)));
        c.Fill(Star(50, 50, 39, 17.5f), KitCanvas.Vertical(UiKit.Lighten(gold, 0.5f), gold, 10, 90));
        return new Sprite(c.ToTexture("Result_Star")) { Name = "Result_Star" };
    }
}
