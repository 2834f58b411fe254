/*
 * Builds the detached template of the new-toy dialog: a visible card offering the toy for a video,
 * and a hidden card offering it for diamonds. Build fills the NewToyDlg component's fields for
 * both cards, then adds the input mask and the CollectAct component to the root. The toy pictures
 * start without a sprite, and the level gem is painted in neutral tones, so both depend on the
 * dialog for their final look. Both cards take the gem from the page context under one name and so
 * share one sprite.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The new toy card: a glow behind the toy in its level frame, a level gem, "New item!" and the
/// toy's name line; a pulsing video button and a small "no thanks". The second panel (buy with
/// diamonds) is built and stays hidden, as the dialog never presents it.
/// </summary>
public static class NewToyDlgPage
{
    public const string Name = nameof(NewToyDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<NewToyDlg>(Name);
        page.BGImg = PageKit.DimBackdrop(root);
        // The stage hangs on the root, so its height is the card's 40 plus the glow's 100 inside
        // the card; change either and this 140 must follow.
        RewardStage.Build(ui, PageKit.Node(root, "Stage", Vector2.Zero, new Vector2(720, 1496)).SceneObject, new Vector2(0, 140));

        // The empty title keeps Card from adding its own ribbon; the larger one below is centred
        // on the top edge instead, at 380, half of the card's 760.
        var enough = PageKit.Card(ui, root, string.Empty, new Vector2(0, 40), new Vector2(600, 760));
        page.Center_diaEnough = enough.SceneObject;
        var title = PageKit.Picture(enough.SceneObject, "title_diaEnough", ui.Sprite("Badge_Ribbon"), new Vector2(0, 380), new Vector2(560, 150), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "New item!", new Vector2(0, 18), new Vector2(500, 90), 70, Color.White);
        page.title_diaEnough = title.SceneObject;
        page.lightGo_diaEnough = PageKit.Picture(enough.SceneObject, "lightGo_diaEnough", ui.Sprite("CoinGlow"), new Vector2(0, 100), new Vector2(460, 460), Color.FromBytes(255, 236, 150)).SceneObject;
        var frame = PageKit.Picture(enough.SceneObject, "itemFrame_diaEnough", ui.Sprite("Blue_bottom"), new Vector2(0, 100), new Vector2(260, 272));
        page.itemFrame_diaEnough = frame.SceneObject;
        // A child of the frame, so it moves and scales with it.
        page.itemImg_diaEnough = PageKit.Picture(frame.SceneObject, "itemImg_diaEnough", null, new Vector2(0, 10), new Vector2(210, 210));
        // Placed in card coordinates, not the frame's: the frame's top right corner is at (130,
        // 236), and the gem overhangs it by 20 and 24. Moving the frame means moving the gem too.
        page.propLevel_diaEnough = PageKit.Picture(enough.SceneObject, "propLevel_diaEnough", ui.Painted("Toy_LevelGem", PaintLevelGem), new Vector2(112, 222), new Vector2(76, 76));
        PageKit.Text(enough.SceneObject, "Des", "It joins your item bar.", new Vector2(0, -90), new Vector2(520, 50), 32, PageKit.Ink);
        // The video mark is 58 wide here, which leaves the caption 340 - 40 - 58 = 242.
        page.getADBT_diaEnough = PageKit.VideoButton(ui, enough.SceneObject, NewToyDlg.VideoButtonName, "Get it!", new Vector2(0, -200), new Vector2(340, 108), 46).SceneObject;
        page.noThankBt_diaEnough = MainButton.Mark(PageKit.Button(enough.SceneObject, NewToyDlg.NoThanksButtonName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -310), new Vector2(240, 70), 30).SceneObject);

        var less = PageKit.Card(ui, root, "New item", new Vector2(0, 40), new Vector2(600, 760));
        page.Center_diaLess = less.SceneObject;
        // Found by the name Card gives its ribbon, which exists only because this card's title is
        // not empty.
        page.title_diaLess = less.SceneObject.FindChild("Ribbon");
        page.lightGO = PageKit.Picture(less.SceneObject, "lightGO", ui.Sprite("CoinGlow"), new Vector2(0, 120), new Vector2(420, 420)).SceneObject;
        var lessFrame = PageKit.Picture(less.SceneObject, "itemFrame_diaLess", ui.Sprite("Blue_bottom"), new Vector2(0, 120), new Vector2(220, 230));
        page.itemFrame_diaLess = lessFrame.SceneObject;
        page.itemImg = PageKit.Picture(lessFrame.SceneObject, "itemImg", null, new Vector2(0, 8), new Vector2(180, 180));
        // The same key as on the first card, so the context returns the gem already painted and
        // does not call the painter again.
        page.propLevel = PageKit.Picture(less.SceneObject, "propLevel", ui.Painted("Toy_LevelGem", PaintLevelGem), new Vector2(96, 220), new Vector2(60, 60));
        page.centerDes = PageKit.Text(less.SceneObject, "centerDes", "Buy it for diamonds", new Vector2(0, -40), new Vector2(520, 50), 30, PageKit.Ink);
        // With an empty caption Button adds no label, leaving room for the diamond and the price.
        var buy = PageKit.Button(less.SceneObject, "BuyBT", ui.Sprite("Button_Orange"), string.Empty, new Vector2(0, -140), new Vector2(300, 100));
        page.BuyBT = buy;
        PageKit.Picture(buy.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-70, 4), new Vector2(56, 56));
        // Left aligned from x -45, so the digits start beside the diamond, whose right edge is at
        // -42, whatever the price's length.
        page.priceText = PageKit.Text(buy.SceneObject, "priceText", "0", new Vector2(30, 6), new Vector2(150, 70), 44, Color.White, TextAlignment.MiddleLeft);
        page.ownNumText = PageKit.Text(less.SceneObject, "ownNumText", "1", new Vector2(150, 60), new Vector2(80, 50), 34, PageKit.Ink);
        page.GetDiaADBT = PageKit.VideoButton(ui, less.SceneObject, "GetDiaADBT", "+300", new Vector2(0, -250), new Vector2(260, 90), 40).SceneObject;
        page.noThankBt_diaLess = MainButton.Mark(PageKit.Button(less.SceneObject, "noThankBt_diaLess", ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -330), new Vector2(220, 64), 28).SceneObject);
        // Marks the same point as the centre of the GetDiaADBT button; keep the two positions
        // equal.
        page.diaStartPos = PageKit.Node(less.SceneObject, "diaStartPos", new Vector2(0, -250), new Vector2(10, 10)).Transform;
        // Only the card's own object is switched off; its children stay active and appear as soon
        // as it is enabled.
        less.SceneObject.SetActive(false);

        var mask = PageKit.DimBackdrop(root, Color.Clear);
        mask.SceneObject.Name = "Mask";
        mask.SceneObject.SetActive(false);
        page.Mask = mask.SceneObject;
        // FlightSparkle goes through the page context, so the picture is listed for bundling with
        // the pages.
        root.AddComponent<CollectAct>().trailSprite = PageKit.FlightSparkle(ui);
        return root;
    }

    /// <summary>A white star with a soft rim: the dialog tints it with the toy's level colour.</summary>
    private static Sprite PaintLevelGem()
    {
        var c = new KitCanvas(76, 76);
        c.Fill(Move(Star(38, 40, 34, 16), 0, 3), KitCanvas.Solid(new Color(0.1f, 0.1f, 0.2f, 0.35f)), softness: 5f);
        // The grey star reaches 34 and the pale one above it 29, so a rim about 5 wide shows at
        // the points. A tint keeps that contrast, as the rim stays darker than the face.
        c.Fill(Star(38, 38, 34, 16), KitCanvas.Solid(Color.FromBytes(200, 200, 210)));
        c.Fill(Star(38, 37, 29, 13), KitCanvas.Vertical(Color.White, Color.FromBytes(230, 232, 240), 8, 66));
        c.Fill(Ellipse(34, 24, 8, 4), KitCanvas.Solid(Color.White), softness: 2f);
        // The name matches the key passed to Painted, which is how the context and the bundled
        // sprite agree.
        return new Sprite(c.ToTexture("Toy_LevelGem")) { Name = "Toy_LevelGem" };
    }
}
