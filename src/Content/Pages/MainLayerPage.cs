/*
 * Builds the home layer's scene tree and fills the fields of the MainLayer component with the
 * pieces it has to change later. Build lays out the screen, calling Strip once for each progress
 * row and Daily for the left column. The Paint methods draw small sprites in code and are passed
 * to ui.Painted with a name, while other art comes by name from ui.Sprite. Pieces that depend on
 * the player's progress or on a mode start switched off and wait for the component. Scene
 * positions have y growing upwards, but on the painters' canvases y grows downwards, so a shadow
 * there is moved by a positive y.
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
/// The home layer over the room: the settings button, the level card with the two ten-cell
/// strips (next item, next look), and the big pulsing Play button with Build and Shop beside it.
/// The middle stays clear so the character at the table is seen.
/// </summary>
public static class MainLayerPage
{
    public const string Name = nameof(MainLayer);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<MainLayer>(Name);

        var settings = PageKit.IconButton(root, MainLayer.SettingButtonName, ui.Painted("Home_Gear", PaintGear), new Vector2(-290, 676), 100);
        // The page has no field for this button, so its object name, MainLayer.SettingButtonName,
        // is the handle left for finding it.
        _ = settings;

        var top = PageKit.Node(root, "topGo", new Vector2(0, 470), new Vector2(660, 330));
        page.topGo = top.SceneObject;
        var card = PageKit.Picture(top.SceneObject, "Card", ui.Sprite("Panel"), new Vector2(0, -10), new Vector2(640, 290), sliced: true);
        card.BorderScale = 0.8f;
        var ribbon = PageKit.Picture(top.SceneObject, "LevelRibbon", ui.Sprite("Badge_Ribbon"), new Vector2(0, 128), new Vector2(340, 104), sliced: true);
        PageKit.Text(ribbon.SceneObject, "Caption", "Level", new Vector2(-70, 14), new Vector2(150, 50), 38, Color.White, TextAlignment.MiddleRight);
        page.levelText = PageKit.Text(ribbon.SceneObject, "LevelText", "1", new Vector2(72, 14), new Vector2(110, 60), 50, Color.White, TextAlignment.MiddleLeft);

        // The strip is 500 wide around x = -56, so it ends at 194 and leaves 10 units before the
        // picture frame, whose left edge is at 204.
        page.progressAll = Strip(ui, card.SceneObject, "NextToy", "Next item", new Vector2(-56, 44), ui.Painted("Home_Gift", PaintGift));
        // Strip returns only the cells, so its caption is fetched by path and this must run after
        // the call above. The path repeats the strip's name and the "Caption" name used inside
        // Strip; if either changes, the lookup quietly leaves the field null.
        page.nextItemCaption = card.SceneObject.Find("NextToy/Caption")?.GetComponent<Label>();
        var frame = PageKit.Picture(card.SceneObject, "ToyFrame", ui.Sprite("purple_bottom"), new Vector2(252, 44), new Vector2(96, 100));
        page.itemImg = PageKit.Picture(frame.SceneObject, "itemImg", null, new Vector2(0, 4), new Vector2(80, 80));
        page.progressAll_Skin = Strip(ui, card.SceneObject, "NextLook", "New look", new Vector2(-56, -66), ui.Sprite("Star"));
        var look = PageKit.Picture(card.SceneObject, "LookFrame", ui.Sprite("green_bottom"), new Vector2(252, -66), new Vector2(96, 100));
        // This row shows a fixed shirt, unlike the row above, whose itemImg starts with no sprite
        // and is handed to the page to fill.
        PageKit.Picture(look.SceneObject, "Shirt", ui.Painted("Home_Shirt", PaintShirt), new Vector2(0, 4), new Vector2(76, 76));

        var play = PageKit.Button(root, MainLayer.PlayButtonName, ui.Sprite("Button_Green"), "PLAY", new Vector2(0, -560), new Vector2(400, 150), 72);
        MainButton.Mark(play.SceneObject);
        play.SceneObject.AddComponent<UiPulse>();
        page.PlayBT = play.SceneObject;
        var build = PageKit.Button(root, MainLayer.BuildButtonName, ui.Sprite("Button_Blue"), "Build", new Vector2(-268, -560), new Vector2(150, 110), 34);
        build.SceneObject.SetActive(false);
        page.BuildBT = build.SceneObject;
        // The shop: a tile with its bag over the caption, so it reads as a place to go, not a second Play.
        var shop = PageKit.Button(root, MainLayer.ShopButtonName, ui.Sprite("Button_Orange"), string.Empty, new Vector2(278, -560), new Vector2(124, 140));
        // Neither the bag nor the caption takes touches, so a tap on them reaches the shop button
        // underneath.
        PageKit.Picture(shop.SceneObject, "Bag", ui.Painted("Home_ShopBag", PaintShopBag), new Vector2(0, 16), new Vector2(78, 78)).RaycastTarget = false;
        PageKit.Text(shop.SceneObject, "Caption", "Shop", new Vector2(0, -42), new Vector2(110, 36), 30, Color.White).RaycastTarget = false;
        shop.SceneObject.SetActive(false);
        page.ShopBT = shop.SceneObject;

        // The toy shelf's button: shown once the first toy is unlocked.
        var toys = PageKit.Button(root, MainLayer.ToysButtonName, ui.Sprite("Button_Red"), "Toys", new Vector2(268, -420), new Vector2(150, 100), 34);
        toys.SceneObject.SetActive(false);
        page.toysBT = toys.SceneObject;

        var award = PageKit.Button(root, MainLayer.AwardButtonName, ui.Sprite("Button_Red"), "Prize", new Vector2(0, -400), new Vector2(220, 90), 34);
        award.SceneObject.SetActive(false);
        page.awardModeBt = award.SceneObject;
        Daily(ui, root, page);

        var test = PageKit.Text(root, "obj1", "Test switch on", new Vector2(0, -330), new Vector2(400, 40), 26, PageKit.Ink);
        test.SceneObject.SetActive(false);
        page.obj1 = test.SceneObject;

        // The mode buttons and the item-shortage bubble of the two offered checks; hidden in normal play.
        var modes = PageKit.Node(root, "Btns", new Vector2(0, -420), new Vector2(720, 120));
        // Switching off the holder hides both buttons and the bubble together. The bubble is
        // switched off by itself as well, so showing the holder alone does not bring it up.
        modes.SceneObject.SetActive(false);
        page.Btns = modes.SceneObject;
        page.askModeBT = PageKit.Button(modes.SceneObject, "askModeBT", ui.Sprite("Button_Blue"), "Ask", new Vector2(-200, 0), new Vector2(180, 90), 32);
        page.answerModeBT = PageKit.Button(modes.SceneObject, "answerModeBT", ui.Sprite("Button_Orange"), "Answer", new Vector2(0, 0), new Vector2(180, 90), 32).SceneObject;
        var bubble = PageKit.Picture(modes.SceneObject, "TipBubble", ui.Sprite("Badge_Red"), new Vector2(-200, -93), new Vector2(120, 50), sliced: true);
        page.noEnoughTipText = PageKit.Text(bubble.SceneObject, "Text", "(0/4)", Vector2.Zero, new Vector2(110, 44), 26, Color.White);
        bubble.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// The three daily buttons down the left edge, under the level card and clear of the
    /// character: sign-in (a calendar), tasks (a checklist), lottery (cards), each with a red
    /// badge at its top right that the layer lights when something can be collected.
    /// </summary>
    private static void Daily(PageContext ui, SceneObject root, MainLayer page)
    {
        var column = PageKit.Node(root, "DailyBtns", new Vector2(-294, 126), new Vector2(110, 350));
        page.dailyBtns = column.SceneObject;
        var badge = ui.Painted("Daily_Badge", Icons.DailyIcons.Badge);
        // Makes one round button and its badge, and returns the button only, so the badge has to
        // be found under it by MainLayer.BadgeName. The badge is centred at (34, 34) and is 40
        // wide, reaching 54 on a button that ends at 50, so it overhangs the corner by 4.
        SceneObject Round(string name, Sprite picture, float y)
        {
            var button = PageKit.IconButton(column.SceneObject, name, picture, new Vector2(0, y), 100);
            var dot = PageKit.Picture(button.SceneObject, MainLayer.BadgeName, badge, new Vector2(34, 34), new Vector2(40, 40));
            dot.SceneObject.SetActive(false);
            return button.SceneObject;
        }

        // Steps of 116 between buttons 100 high leave gaps of 16, and the three fill 332 of the
        // column's 350.
        page.signInBT = Round(MainLayer.SignInButtonName, ui.Painted("Daily_SignIn", Icons.DailyIcons.SignInButton), 116);
        page.taskBT = Round(MainLayer.TaskButtonName, ui.Painted("Daily_Tasks", Icons.DailyIcons.TaskButton), 0);
        page.lotteryBT = Round(MainLayer.LotteryButtonName, ui.Painted("Daily_Lottery", Icons.DailyIcons.LotteryButton), -116);
    }

    /// <summary>
    /// A label and ten cells; each cell shows "current", "pass" or "noPass" (whose first child is
    /// the gain marker). Sized for a phone: passed cells carry a tick, the current one a big ring,
    /// and a gain stands out as its own picture over the small dots of the levels to come.
    /// </summary>
    private static SceneObject[] Strip(PageContext ui, SceneObject parent, string name, string caption, Vector2 at, Sprite marker)
    {
        var strip = PageKit.Node(parent, name, at, new Vector2(500, 100));
        // Text is placed by its centre, so a label 300 wide must sit 150 in from the strip's left
        // edge at -250 for its words to start at that edge.
        PageKit.Text(strip.SceneObject, "Caption", caption, new Vector2(-250 + 150, 36), new Vector2(300, 36), 28, PageKit.Ink, TextAlignment.MiddleLeft);
        var rail = PageKit.Picture(strip.SceneObject, "Rail", ui.Sprite("ProgressBar_Track"), new Vector2(0, -12), new Vector2(480, 18), sliced: true);
        rail.BorderScale = 0.4f;
        var cells = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            // Ten cells of 50 run from -225 to 225, centred on the rail and at its height. The
            // rail was added earlier, so it passes behind them.
            var cell = PageKit.Node(strip.SceneObject, "Cell" + i, new Vector2(-225 + (i * 50), -12), new Vector2(50, 50));
            // The three states are stacked in the same spot and all start switched on; picking the
            // one to show is left to the holder of the returned array, where index 0 is the
            // leftmost cell.
            var current = PageKit.Node(cell.SceneObject, MainLayer.CurrentCell, Vector2.Zero, new Vector2(56, 56));
            PageKit.Picture(current.SceneObject, "Glow", ui.Sprite("CoinGlow"), Vector2.Zero, new Vector2(88, 88), Color.FromBytes(255, 236, 150));
            PageKit.Picture(current.SceneObject, "Ring", ui.Painted("Home_CurrentCell", PaintCurrentCell), Vector2.Zero, new Vector2(56, 56));
            PageKit.Picture(cell.SceneObject, MainLayer.PassCell, ui.Painted("Home_PassCell", PaintPassCell), Vector2.Zero, new Vector2(40, 40));
            var noPass = PageKit.Picture(cell.SceneObject, MainLayer.NoPassCell, ui.Sprite("ProgressNode_Empty"), Vector2.Zero, new Vector2(28, 28));
            // Must stay the first child of the dot, since the gain marker is identified by that
            // position. At 46 wide it hides the dot of 28 once it is switched on.
            PageKit.Picture(noPass.SceneObject, "Marker", marker, new Vector2(0, 2), new Vector2(46, 46)).SceneObject.SetActive(false);
            cells.Add(cell.SceneObject);
        }

        return [.. cells];
    }

    /// <summary>A passed level: a green disc with a white tick.</summary>
    private static Sprite PaintPassCell()
    {
        var c = new KitCanvas(48, 48);
        var green = Color.FromBytes(92, 200, 72);
        c.Fill(Move(Circle(24, 24, 21), 0, 2), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 3f);
        c.Fill(Circle(24, 24, 21), KitCanvas.Solid(UiKit.Shade(green, 0.6f)));
        // Centred one unit higher and 3 smaller than the dark disc beneath, so the rim shows 2 at
        // the top and 4 at the bottom and the disc looks raised. The gradient's 5 and 41 are this
        // disc's own top and bottom; move them with it.
        c.Fill(Circle(24, 23, 18), KitCanvas.Vertical(UiKit.Lighten(green, 0.3f), green, 5, 41));
        // The two strokes share the point (21, 30) and are joined before filling, so the tick is
        // painted as one shape.
        c.Fill(Union(Segment(new(15, 24), new(21, 30), 3.5f), Segment(new(21, 30), new(33, 17), 3.5f)), KitCanvas.Solid(Color.White));
        return new Sprite(c.ToTexture("Home_PassCell")) { Name = "Home_PassCell" };
    }

    private static Sprite PaintGear()
    {
        var c = new KitCanvas(100, 100);
        var blue = Color.FromBytes(64, 156, 255);
        c.Fill(Move(Circle(50, 50, 44), 0, 4), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 7f);
        c.Fill(Circle(50, 50, 44), KitCanvas.Solid(UiKit.Shade(blue, 0.62f)));
        c.Fill(Circle(50, 47, 40), KitCanvas.Vertical(UiKit.Lighten(blue, 0.3f), blue, 8, 88));
        // A shape gives a value below zero inside and above zero outside. Here the edge radius
        // depends on the angle: cos(8a) peaks eight times a turn, giving eight teeth out to 27
        // with valleys at 21. Take a point 26 from the centre: at angle 0 the cosine is 1, so 26 -
        // 27 = -1 is inside a tooth; at 22.5 degrees it is -1, so 26 - 21 = 5 is outside.
        Shape teeth = (x, y) =>
        {
            var a = MathF.Atan2(y - 48, x - 50);
            var r = MathF.Sqrt(((x - 50) * (x - 50)) + ((y - 48) * (y - 48)));
            var tooth = MathF.Cos(a * 8f) > 0.3f ? 27f : 21f;
            return r - tooth;
        };
        // The radius jumps at the sides of a tooth, so the shape is not a true distance there, and
        // an Offset or Stroke of it would not come out even. Cutting the hub only needs the sign.
        c.Fill(Subtract(teeth, Circle(50, 48, 9)), KitCanvas.Solid(Color.White), softness: 1.5f);
        // Cutting the gloss to the face circle keeps its soft edge off the dark rim.
        c.Fill(Intersect(Ellipse(50, 24, 28, 12), Circle(50, 47, 40)), KitCanvas.Solid(Color.White.WithAlpha(0.3f)), softness: 4f);
        return new Sprite(c.ToTexture("Home_Gear")) { Name = "Home_Gear" };
    }

    private static Sprite PaintGift()
    {
        var c = new KitCanvas(64, 64);
        var pink = Color.FromBytes(250, 110, 150);
        var gold = Color.FromBytes(255, 214, 80);
        c.Fill(Move(RoundedBox(10, 24, 54, 58, 5), 0, 3), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 4f);
        c.Fill(RoundedBox(10, 24, 54, 58, 5), KitCanvas.Vertical(UiKit.Lighten(pink, 0.25f), pink, 24, 58));
        c.Fill(RoundedBox(6, 16, 58, 27, 4), KitCanvas.Solid(UiKit.Shade(pink, 0.85f)));
        c.Fill(RoundedBox(28, 16, 36, 58, 1), KitCanvas.Solid(gold));
        c.Fill(Union(Ellipse(24, 11, 9, 6), Ellipse(40, 11, 9, 6)), KitCanvas.Solid(gold));
        // Drawn last and around body and lid as one shape, so the line runs over the ribbon's
        // ends. The bow is left out of it and has no outline.
        c.Stroke(Union(RoundedBox(10, 24, 54, 58, 5), RoundedBox(6, 16, 58, 27, 4)), KitCanvas.Solid(UiKit.Shade(pink, 0.5f)), 2f);
        return new Sprite(c.ToTexture("Home_Gift")) { Name = "Home_Gift" };
    }

    private static Sprite PaintShopBag()
    {
        var c = new KitCanvas(84, 84);
        var bag = RoundedBox(12, 26, 72, 78, 8);
        var blue = Color.FromBytes(70, 160, 255);
        c.Fill(Move(bag, 0, 3), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 4f);
        // The handles are whole ellipses from y 12 to 40, drawn before the bag so that its body,
        // starting at 26, hides their lower halves. Painted after it, they would show as full
        // loops.
        c.Stroke(Union(Ellipse(32, 26, 9, 14), Ellipse(52, 26, 9, 14)), KitCanvas.Solid(Color.FromBytes(150, 70, 40)), 4f);
        c.Fill(bag, KitCanvas.Vertical(Color.FromBytes(255, 248, 236), Color.FromBytes(250, 222, 196), 26, 78));
        c.Fill(RoundedBox(12, 26, 72, 36, 6), KitCanvas.Solid(Color.FromBytes(250, 110, 150)));
        c.Fill(Polygon(new(42, 44), new(56, 52), new(42, 72), new(28, 52)), KitCanvas.Vertical(UiKit.Lighten(blue, 0.4f), blue, 44, 72));
        // Lightens part of the gem's right side to suggest a facet; it reuses the gem's top and
        // bottom points, so the two polygons must move together.
        c.Fill(Polygon(new(42, 44), new(48, 52), new(42, 72)), KitCanvas.Solid(new Color(1f, 1f, 1f, 0.35f)));
        c.Stroke(bag, KitCanvas.Solid(Color.FromBytes(150, 70, 40)), 2f);
        return new Sprite(c.ToTexture("Home_ShopBag")) { Name = "Home_ShopBag" };
    }

    private static Sprite PaintShirt()
    {
        var c = new KitCanvas(76, 76);
        // The outline mirrors about x = 38: each point has a partner at the same height, and their
        // x values add up to 76. Move points in pairs to keep the shirt even.
        var shirt = Polygon(new(20, 10), new(30, 14), new(46, 14), new(56, 10), new(72, 26), new(60, 36), new(58, 70), new(18, 70), new(16, 36), new(4, 26));
        c.Fill(Move(shirt, 0, 3), KitCanvas.Solid(new Color(0.1f, 0.1f, 0.2f, 0.25f)), softness: 4f);
        c.Fill(shirt, KitCanvas.Vertical(Color.FromBytes(255, 180, 90), Color.FromBytes(240, 120, 60), 10, 70));
        c.Fill(Star(38, 42, 12, 5), KitCanvas.Solid(Color.White));
        c.Stroke(shirt, KitCanvas.Solid(Color.FromBytes(150, 70, 40)), 2f);
        return new Sprite(c.ToTexture("Home_Shirt")) { Name = "Home_Shirt" };
    }

    /// <summary>The level to be played: a blue ring with a white rim around a white dot.</summary>
    private static Sprite PaintCurrentCell()
    {
        var c = new KitCanvas(56, 56);
        var blue = Color.FromBytes(64, 156, 255);
        c.Fill(Move(Circle(28, 28, 25), 0, 2), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 3f);
        // The discs go from largest to smallest, each leaving a ring of the one before. Painting
        // them in another order would bury the smaller ones.
        c.Fill(Circle(28, 28, 25), KitCanvas.Solid(Color.White));
        c.Fill(Circle(28, 28, 21), KitCanvas.Solid(UiKit.Shade(blue, 0.6f)));
        c.Fill(Circle(28, 27, 18), KitCanvas.Vertical(UiKit.Lighten(blue, 0.35f), blue, 9, 45));
        c.Fill(Circle(28, 27, 8), KitCanvas.Solid(Color.White));
        return new Sprite(c.ToTexture("Home_CurrentCell")) { Name = "Home_CurrentCell" };
    }
}
