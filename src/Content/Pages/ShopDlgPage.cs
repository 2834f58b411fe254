/*
 * Builds the whole shop page and wires it into the ShopDlg component on the root. Build adds the
 * header, then PageTabs and Preview, then a body each for props and skins, which SubTabs fills
 * with three panels of one Grid and one row of Buttons. The six grids share one cell template and
 * one dot template, kept under an inactive node. Many results go to the page as arrays whose order
 * carries the meaning, so building order and indices must stay in step. The Paint methods draw the
 * sprites that are made in code.
 */
using System.Collections.Immutable;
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
/// The shop: the close button, the "Shop" ribbon and the diamond counter at the top; the two page
/// tabs (props, skins) at the top right; the 3D preview in a glowing card; then per page three
/// sub-tabs over a paged grid of 2 × 3 cells with its arrows and page dots, and the page's draw
/// and free-diamond buttons at the bottom.
/// </summary>
public static class ShopDlgPage
{
    public const string Name = nameof(ShopDlg);

    /// <summary>
    /// The cell size also sets the size of the selection frame, the place of the price tags and
    /// that of the red badge. Three cells across take 540 of the grid's 620, two down take 500 of
    /// its 540.
    /// </summary>
    public const float CellWidth = 180f;
    public const float CellHeight = 250f;
    public static readonly Vector2 GridSize = new(620, 540);
    /// <summary>
    /// The grid's centre on the page: with a height of 540 it spans y = -480 to 60. The arrows, the
    /// dots and the tinted ground are placed from it.
    /// </summary>
    public const float GridY = -210f;
    /// <summary>
    /// The tabs are 84 high, so their lower edge is at 68, 8 above the grid.
    /// </summary>
    public const float SubTabY = 110f;

    /// <summary>The dark brown plate a price stands on, as on build mode's upgrade buttons.</summary>
    public static readonly Color PricePlate = Color.FromBytes(120, 60, 30);

    /// <summary>
    /// Each caption belongs to the sub-tab of the same index. SubTabs reads indices 0 to 2, so a
    /// shorter list would throw.
    /// </summary>
    private static readonly ImmutableArray<string> PropTabs = ["Basic", "Super", "Mega"];
    private static readonly ImmutableArray<string> SkinTabs = ["Classic", "Special", "Legend"];

    /// <summary>The sub-tabs' colours, the same as the cell frames of their level.</summary>
    public static readonly ImmutableArray<Color> LevelColors = [Color.FromBytes(72, 160, 255), Color.FromBytes(96, 204, 96), Color.FromBytes(168, 108, 250)];

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<ShopDlg>(Name);
        PageKit.DimBackdrop(root, Color.FromBytes(255, 238, 222));
        PageKit.Picture(root, "Backdrop", ui.Painted("Shop_Backdrop", PaintBackdrop), Vector2.Zero, new Vector2(720, 1496));

        MainButton.Mark(PageKit.IconButton(root, ShopDlg.ExitButtonName, ui.Sprite("Close"), new Vector2(-296, 680), 88).SceneObject);
        var ribbon = PageKit.Picture(root, "Title", ui.Sprite("Badge_Ribbon"), new Vector2(-70, 676), new Vector2(320, 100), sliced: true);
        PageKit.Text(ribbon.SceneObject, "TitleText", "Shop", new Vector2(0, 14), new Vector2(240, 60), 48, Color.White);
        var pill = PageKit.Picture(root, "DiamondPill", ui.Sprite("Panel_Blue"), new Vector2(221, 686), new Vector2(230, 76), sliced: true);
        // The 76 repeats the pill's height from the line above and must change with it.
        pill.BorderScale = 76f / 104f;
        PageKit.Picture(pill.SceneObject, "Icon", ui.Sprite("Diamond"), new Vector2(-86, 2), new Vector2(72, 72));
        page.diamondText = PageKit.Text(pill.SceneObject, "diamondText", "0", new Vector2(22, 3), new Vector2(150, 60), 36, Color.White);

        PageTabs(ui, root, page);
        Preview(ui, root, page);

        // Behind both pages: the grid's tinted ground and the selected sub-tab's rim, one pair per sub-tab.
        var grounds = PageKit.Node(root, "SubTabGrounds", Vector2.Zero, new Vector2(720, 1496));
        // Ground and rim alternate in this list: sub-tab k has its ground at 2k and its rim at 2k
        // + 1, so the second sub-tab has 2 and 3.
        var bgs = new List<Image>();
        for (var k = 0; k < 3; k++)
        {
            // The first pair starts opaque, in step with the first panel being the active one. The
            // others are hidden by zero alpha and their objects stay active.
            var ground = PageKit.Picture(grounds.SceneObject, "Ground" + k, ui.Sprite("Panel"), new Vector2(0, GridY - 40), new Vector2(700, 720), UiKit.Lighten(LevelColors[k], 0.72f).WithAlpha(k == 0 ? 1f : 0f), sliced: true);
            ground.BorderScale = 0.8f;
            // Centred on the sub-tab of the same index, but 2 lower. At 226 by 110 behind a tab of
            // 200 by 84 it shows 13 on the left and right.
            var rim = PageKit.Picture(grounds.SceneObject, "Rim" + k, ui.Sprite("Panel"), new Vector2(-220 + (k * 220), SubTabY - 2), new Vector2(226, 110), Color.White.WithAlpha(k == 0 ? 1f : 0f), sliced: true);
            rim.BorderScale = 0.6f;
            bgs.Add(ground);
            bgs.Add(rim);
        }

        page.imgBgs = [.. bgs];

        var templates = PageKit.Node(root, "Templates", Vector2.Zero, new Vector2(10, 10));
        var cellTemplate = Cell(ui, templates.SceneObject);
        var dotTemplate = Dot(ui, templates.SceneObject);
        // The parent is switched off and not the templates themselves, so their own active flags
        // stay on while neither is seen.
        templates.SceneObject.SetActive(false);

        var props = PageKit.Node(root, "PropPage", Vector2.Zero, new Vector2(720, 1496));
        var skins = PageKit.Node(root, "SkinPage", Vector2.Zero, new Vector2(720, 1496));
        // Index 0 is the props page and index 1 the skins page, the same order as the tabs in
        // imgsbtnTopRight.
        page.objs = [props.SceneObject, skins.SceneObject];
        // SubTabs appends to this list as a side effect: the three prop grids first, then the
        // three skin grids.
        var grids = new List<ShopScrollView>();
        (page.propObjs, page.imgsbtnPro) = SubTabs(ui, props.SceneObject, "Prop", PropTabs, page, cellTemplate, dotTemplate, grids);
        (page.skinObjs, page.imgsbtnSkin) = SubTabs(ui, skins.SceneObject, "Skin", SkinTabs, page, cellTemplate, dotTemplate, grids);
        // The shop opens on props. This matches the sprites PageTabs picks, lit for props and grey
        // for skins.
        skins.SceneObject.SetActive(false);

        // One pair of arrows on the root serves every grid. They are built after both pages so
        // that they draw over the grid, whose edges they overlap by 20. Both start hidden.
        var left = PageKit.IconButton(root, "BtnArrowL", ui.Sprite("Arrow_Left"), new Vector2(-322, GridY), 64);
        var right = PageKit.IconButton(root, "BtnArrowR", ui.Sprite("Arrow_Right"), new Vector2(322, GridY), 64);
        page.btnsLR = [left.SceneObject, right.SceneObject];
        left.SceneObject.SetActive(false);
        right.SceneObject.SetActive(false);
        // The first entry is the grid of the first props panel, the one panel that is in view at
        // the start. It can be read only after SubTabs has filled the list.
        page.shopScrollView = grids[0];
        // Horizontally in line with the free-diamond button, which stands at x = 150 in a list at
        // y = -630; this point is 10 below that button's centre.
        page.diaStartPos = PageKit.Node(root, "diaStartPos", new Vector2(150, -640), new Vector2(10, 10)).Transform;
        root.AddComponent<CollectAct>().trailSprite = PageKit.FlightSparkle(ui);
        return root;
    }

    /// <summary>
    /// Creates the two page tabs and stores both their images and the four sprites they can wear.
    /// The sprites go in pairs, on before off: props at 0 and 1, skins at 2 and 3.
    /// </summary>
    private static void PageTabs(PageContext ui, SceneObject root, ShopDlg page)
    {
        var sprites = new Sprite?[]
        {
            ui.Painted("Shop_TabPropsOn", () => PaintTab("Shop_TabPropsOn", Color.FromBytes(255, 160, 40), 156, 96)),
            ui.Painted("Shop_TabPropsOff", () => PaintTab("Shop_TabPropsOff", Color.FromBytes(150, 160, 190), 140, 84)),
            ui.Painted("Shop_TabSkinsOn", () => PaintTab("Shop_TabSkinsOn", Color.FromBytes(240, 96, 150), 156, 96)),
            ui.Painted("Shop_TabSkinsOff", () => PaintTab("Shop_TabSkinsOff", Color.FromBytes(150, 160, 190), 140, 84)),
        };
        page.imgsTempTopRight = sprites;
        var tabs = new List<Image>();
        foreach (var (name, caption, x, sprite) in new[] { (ShopDlg.PropsTabName, "Props", 130f, sprites[0]!), (ShopDlg.SkinsTabName, "Skins", 280f, sprites[3]!) })
        {
            // The button takes its size from its sprite, so the lit tab is 156 by 96 and the grey
            // one 140 by 84. The x in the list is moved left by 20, which gives 110 and 260.
            var tab = PageKit.Button(root, name, sprite, string.Empty, new Vector2(x - 20, 584), new Vector2(sprite.Texture.Width, sprite.Texture.Height));
            // A white tint leaves the painted colours as they are, so a tab does not turn pale
            // when its button is disabled.
            tab.DisabledTint = Color.White;
            // Relies on PageKit.Button putting an Image on the button's own object; without one,
            // the next line would throw.
            var image = tab.SceneObject.GetComponent<Image>()!;
            image.Type = ImageType.Simple;
            PageKit.Text(tab.SceneObject, "Caption", caption, new Vector2(0, 4), new Vector2(130, 56), 36, Color.White).RaycastTarget = false;
            tabs.Add(image);
        }

        page.imgsbtnTopRight = [.. tabs];
    }

    /// <summary>
    /// Builds the showcase on the left and the info card beside it. The picture, the name and the
    /// description start without content; they are stored on the page to be filled in.
    /// </summary>
    private static void Preview(PageContext ui, SceneObject root, ShopDlg page)
    {
        PageKit.Picture(root, "PreviewGlow", ui.Sprite("CoinGlow"), new Vector2(-130, 350), new Vector2(520, 520), Color.FromBytes(255, 230, 150).WithAlpha(0.8f));
        var card = PageKit.Picture(root, "PreviewCard", ui.Sprite("Panel"), new Vector2(-130, 350), new Vector2(372, 416), sliced: true);
        card.BorderScale = 0.7f;
        // The view is 340 by 391 inside a card of 372 by 416, which leaves the card's border
        // visible all round. It takes no taps.
        var picture = UiBuild.Add<RawImage>(card.SceneObject, "previewImg", PageKit.Centre, new Vector2(0, 2), new Vector2(340, 391));
        picture.RaycastTarget = false;
        page.previewImg = picture;

        // A few twinkles round the corners, so the stage reads as a showcase and not a blank box.
        foreach (var (x, y, size, alpha) in new[] { (-132f, 160f, 34f, 0.9f), (-104f, 132f, 18f, 0.7f), (136f, 150f, 26f, 0.8f), (128f, -150f, 30f, 0.85f), (-128f, -160f, 20f, 0.7f) })
        {
            PageKit.Picture(card.SceneObject, "Twinkle", ui.Sprite("Star"), new Vector2(x, y), new Vector2(size, size), Color.FromBytes(255, 214, 90).WithAlpha(alpha)).RaycastTarget = false;
        }

        // The name and the words about it on a card of their own beside the stage.
        var info = PageKit.Picture(root, "PreviewInfo", ui.Sprite("Panel"), new Vector2(214, 380), new Vector2(284, 276), sliced: true);
        info.BorderScale = 0.6f;
        info.RaycastTarget = false;
        // With no sprite this is a flat bar of colour. In page coordinates it stands at 380 + 18 =
        // 398, between the name at 440 and the description at 350.
        PageKit.Picture(info.SceneObject, "Rule", null, new Vector2(0, 18), new Vector2(200, 3), Color.FromBytes(230, 200, 170)).RaycastTarget = false;
        // The two texts are children of the root and not of the info card, so their positions are
        // page coordinates, and moving the card does not move them. They are built after it to
        // draw on top.
        page.previewName = PageKit.Text(root, "previewName", string.Empty, new Vector2(214, 440), new Vector2(260, 60), 38, PageKit.Ink);
        page.previewDes = PageKit.Text(root, "previewDes", string.Empty, new Vector2(214, 350), new Vector2(260, 120), 28, PageKit.Ink.WithAlpha(0.8f));
    }

    /// <summary>
    /// Makes three tabs and three panels for one page and returns them in matching order, so tab k
    /// belongs to panel k. The new grids are added to the caller's list in that same order.
    /// </summary>
    private static (SceneObject[] Panels, SceneObject[] Tabs) SubTabs(PageContext ui, SceneObject body, string kind, ImmutableArray<string> captions, ShopDlg page, SceneObject cell, SceneObject dot, List<ShopScrollView> grids)
    {
        var panels = new List<SceneObject>();
        var tabs = new List<SceneObject>();
        for (var k = 0; k < 3; k++)
        {
            // The lambda below needs its own copy. A for loop has a single k, so a lambda run
            // after the loop would see 3, which is past the end of LevelColors.
            var level = k;
            var sprite = ui.Painted("Shop_SubTab" + k, () => PaintTab("Shop_SubTab" + level, LevelColors[level], 200, 84));
            var tab = PageKit.Button(body, "Btn" + kind + k, sprite, captions[k], new Vector2(-220 + (k * 220), SubTabY), new Vector2(200, 84), 34);
            tab.SceneObject.GetComponent<Image>()!.Type = ImageType.Simple;
            tab.DisabledTint = Color.White;

            tab.SceneObject.AddComponent<BtnScale>();
            tabs.Add(tab.SceneObject);

            var panel = PageKit.Node(body, kind + "Panel" + (k + 1), Vector2.Zero, new Vector2(720, 1496));
            // Just the first panel starts active; the three lie on the same spot.
            panel.SceneObject.SetActive(k == 0);
            panels.Add(panel.SceneObject);
            // Levels count from 1 here, while colours, captions and arrays count from 0.
            grids.Add(Grid(ui, panel.SceneObject, page, k + 1, cell, dot));
            Buttons(ui, panel.SceneObject, kind, k + 1);
        }

        return ([.. panels], [.. tabs]);
    }

    /// <summary>
    /// Assembles one paged grid: a masked viewport, a content strip that moves sideways, the
    /// ShopScrollView that is given the layout numbers and templates, the selection frame and the
    /// row of page dots. No cells are created here.
    /// </summary>
    private static ShopScrollView Grid(PageContext ui, SceneObject panel, ShopDlg page, int level, SceneObject cell, SceneObject dot)
    {
        var viewport = PageKit.Picture(panel, "Grid", null, new Vector2(0, GridY), GridSize, Color.Clear);
        // The picture is fully clear but still takes part in hit tests, so a swipe that starts in
        // a gap between cells is caught as well.
        viewport.RaycastTarget = true;
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Vertical = false;
        // Without inertia the strip does not glide on after the finger lifts.
        scroll.Inertia = false;
        var content = UiBuild.Node(viewport.SceneObject, "Content", new Vector2(0f, 0.5f), Vector2.Zero, GridSize);
        // Anchor and pivot are both at the left middle, so the strip grows to the right when it is
        // made wider and its first page stays put. The position is reset after the pivot is set.
        content.Pivot = new Vector2(0f, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport.Rect;

        var grid = viewport.SceneObject.AddComponent<ShopScrollView>();
        grid._shopDlg = page;
        grid.propLevel = level;
        grid.pageOffX = 196;
        // (620 - 2 * 196) / 2 = 114. Steps of 196 from there give column centres at 114, 310 and
        // 506, which leaves 24 free at both sides and 16 between cells.
        grid.pageInitX = (int)((GridSize.X - (2 * grid.pageOffX)) / 2f);
        grid.pageOffY = -268;
        // 270 + 134 = 404. Steps of -268 from there give 136 and -132, two rows almost evenly
        // above and below the middle line, with 18 between the cells.
        grid.pageInitY = (int)((GridSize.Y / 2f) + 134f);
        grid.sensitivity = 1f;
        grid.shopItem_Prefab = cell;
        grid.shopToggle_Prefab = dot;

        // A child of the content, so it moves along with the cells. It is 20 larger than a cell,
        // which puts its rim 10 outside on each side; PaintChoose uses the same sum.
        var choose = PageKit.Picture(content.SceneObject, "imgCurChoose", ui.Painted("Shop_Choose", PaintChoose), Vector2.Zero, new Vector2(CellWidth + 20, CellHeight + 20));
        choose.SceneObject.SetActive(false);
        grid.imgCurChoose = choose.SceneObject;

        // -210 - 270 - 26 = -506, so the row of dots starts 6 below the grid's lower edge.
        var dots = PageKit.Node(panel, "toggleList", new Vector2(0, GridY - (GridSize.Y / 2f) - 26), new Vector2(400, 40));
        dots.SceneObject.AddComponent<ToggleGroup>();
        var row = dots.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlignment.MiddleCenter;
        // Each dot node is 120 wide, so a spacing of -70 puts the centres 50 apart. A change to
        // the node's width in Dot needs a matching change here.
        row.Spacing = -70f;
        grid.toggleList = dots.SceneObject;
        return grid;
    }

    /// <summary>The page's buttons: the skin draws where the page has them, and the free diamonds everywhere.</summary>
    private static void Buttons(PageContext ui, SceneObject panel, string kind, int level)
    {
        var list = PageKit.Node(panel, "BtnList", new Vector2(0, -630), new Vector2(700, 120));
        // The row has two slots, at -150 and 150. Two buttons of 280 leave a gap of 20 between
        // them; the left slot holds a draw button or a hint.
        var freeAt = new Vector2(150, 0);
        if (kind == "Skin" && level == 1)
        {
            // What it gives on top (a look of this page, drawn at random), what it costs below, on
            // the dark price plate every price in the shop and in build mode stands on.
            var draw = PageKit.Button(list.SceneObject, ShopScrollView.DrawSkinDiaButtonName, ui.Sprite("Button_Blue"), string.Empty, new Vector2(-150, 0), new Vector2(280, 116));
            PageKit.Text(draw.SceneObject, "Caption", "Draw a look", new Vector2(0, 14), new Vector2(250, 36), 31, Color.White);
            var price = PageKit.Picture(draw.SceneObject, "Price", ui.Sprite("Badge_Pill"), new Vector2(0, -28), new Vector2(190, 48), PricePlate, sliced: true);
            price.BorderScale = 0.8f;
            // The diamond and the cost are children of the button and not of the price plate. They
            // are built after the plate so that they draw over it.
            var gem = PageKit.Picture(draw.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-40, -27), new Vector2(38, 38));
            var cost = PageKit.Text(draw.SceneObject, "Text", "+ 0", new Vector2(30, -25), new Vector2(120, 40), 29, Color.White);
            PageKit.InRow(draw.SceneObject, gem.Rect, cost.Rect).spacing = 6f;
        }
        else if (kind == "Skin" && level == 2)
        {
            var draw = PageKit.Button(list.SceneObject, ShopScrollView.DrawSkinVideoButtonName, ui.Sprite("Button_Blue"), "Lucky draw", new Vector2(-150, 0), new Vector2(280, 110), 32);
            PageKit.VideoMark(ui, draw.SceneObject);
        }
        else if (kind == "Skin")
        {
            PageKit.Text(list.SceneObject, "Hint", "Watch videos to earn these looks", new Vector2(-150, 0), new Vector2(290, 100), 28, PageKit.Ink);
        }
        else
        {
            PageKit.Text(list.SceneObject, "Hint", "Buy an item once,\nkeep it for good", new Vector2(-150, 0), new Vector2(290, 100), 28, PageKit.Ink);
        }

        var free = PageKit.Button(list.SceneObject, ShopScrollView.VideoButtonName, ui.Sprite("Button_Green"), string.Empty, freeAt, new Vector2(280, 110));
        PageKit.InlineVideoMark(ui, free.SceneObject, 110);
        var freeGem = PageKit.Picture(free.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-46, 4), new Vector2(52, 52));
        // The number comes from ShopDlg, so the caption follows that constant.
        var freeText = PageKit.Text(free.SceneObject, "Text", "+" + ShopDlg.FreeDiamonds, new Vector2(38, 6), new Vector2(120, 60), 40, Color.White);
        PageKit.InRow(free.SceneObject, freeGem.Rect, freeText.Rect);
    }

    /// <summary>A grid cell: its level frame, the picture, and the price, lock, draw or video tag along the bottom.</summary>
    private static SceneObject Cell(PageContext ui, SceneObject parent)
    {
        // The frame is the root of the cell: the same object carries the picture, the button, the
        // scale effect and the ShopItem whose fields are filled in below.
        var frame = PageKit.Picture(parent, "ShopItem", ui.Sprite("Blue_bottom"), Vector2.Zero, new Vector2(CellWidth, CellHeight));
        frame.RaycastTarget = true;
        var root = frame.SceneObject;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        root.AddComponent<BtnScale>().scale = 1.05f;
        var item = root.AddComponent<ShopItem>();
        item.bg = frame;
        item.imgProp = PageKit.Picture(root, "imgProp", null, new Vector2(0, 26), new Vector2(136, 136));

        // Six tags follow, all in the same place along the bottom edge. They would cover each
        // other, so they are meant to be shown one at a time.
        var price = TagPill(ui, root, "diaParent", "Button_Orange");
        PageKit.Picture(price.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-44, 2), new Vector2(40, 40));
        item.lDia = PageKit.Text(price.SceneObject, "lDia", "0", new Vector2(18, 3), new Vector2(96, 44), 32, Color.White);
        item.diaParent = price.SceneObject;

        var level = TagPill(ui, root, "levParent", "Button_Grey");
        PageKit.Picture(level.SceneObject, "Padlock", ui.Painted("Shop_Padlock", PaintPadlock), new Vector2(-52, 2), new Vector2(30, 30));
        item.lLevel = PageKit.Text(level.SceneObject, "lLevel", "Level 1", new Vector2(14, 3), new Vector2(116, 44), 26, Color.White);
        item.levParent = level.SceneObject;

        var drawn = TagPill(ui, root, "skinParent", "Button_Blue");
        PageKit.Text(drawn.SceneObject, "Caption", "Lucky draw", new Vector2(0, 3), new Vector2(150, 44), 26, Color.White);
        item.skinParent = drawn.SceneObject;

        var videos = TagPill(ui, root, "skin2Parent", "Button_Green");
        PageKit.VideoMark(ui, videos.SceneObject, 34f);
        item.lVideoNum = PageKit.Text(videos.SceneObject, "lVideoNum", "0/1", new Vector2(8, 3), new Vector2(110, 44), 32, Color.White);
        item.skin2Parent = videos.SceneObject;

        // What is the player's already: "Owned" (or "Wearing") with a tick, or "Wear" to put a look on.
        var owned = TagPill(ui, root, "ownParent", "Button_Green");
        PageKit.Picture(owned.SceneObject, "Tick", ui.Painted("Shop_Tick", PaintTick), new Vector2(-50, 3), new Vector2(30, 30));
        item.lOwn = PageKit.Text(owned.SceneObject, "lOwn", ShopItem.WearingText, new Vector2(14, 3), new Vector2(110, 44), 26, Color.White);
        item.ownParent = owned.SceneObject;
        var wear = TagPill(ui, root, "wearParent", "Button_Blue");
        PageKit.Text(wear.SceneObject, "Caption", ShopItem.WearText, new Vector2(0, 3), new Vector2(140, 44), 28, Color.White);
        item.wearParent = wear.SceneObject;

        // Centred at (72, 105), so the badge sits just inside the cell's top right corner, 1 from
        // the side and 3 from the top.
        var red = PageKit.Picture(root, "imgRed", ui.Sprite("Badge_Red"), new Vector2(CellWidth / 2f - 18, CellHeight / 2f - 20), new Vector2(34, 34));
        item.imgRed = red.SceneObject;
        // A new cell shows no tag at all; ShopItem holds a reference to each one, so the fitting
        // one can be switched on.
        foreach (var part in new[] { price, level, drawn, videos, owned, wear })
        {
            part.SceneObject.SetActive(false);
        }

        red.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one tag at the shared spot: the centre is at -125 + 40 = -85, and at 54 high its lower
    /// edge stays 13 above the cell's.
    /// </summary>
    private static Image TagPill(PageContext ui, SceneObject cell, string name, string sprite)
    {
        var pill = PageKit.Picture(cell, name, ui.Sprite(sprite), new Vector2(0, -(CellHeight / 2f) + 40), new Vector2(156, 54), sliced: true);
        pill.BorderScale = 0.5f;
        return pill;
    }

    /// <summary>A page dot: wide enough to tap, a grey dot that turns orange on the page shown.</summary>
    private static SceneObject Dot(PageContext ui, SceneObject parent)
    {
        var node = PageKit.Node(parent, "ShopToggle", Vector2.Zero, new Vector2(120, 40));
        var off = PageKit.Picture(node.SceneObject, "Background", ui.Sprite("ProgressNode_Empty"), Vector2.Zero, new Vector2(30, 30));
        off.RaycastTarget = true;
        // Larger than the grey dot, 34 against 30, and built after it, so it covers the grey one
        // when the toggle is on.
        var on = PageKit.Picture(node.SceneObject, "Checkmark", ui.Sprite("ProgressNode_Filled"), Vector2.Zero, new Vector2(34, 34));
        var toggle = node.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        toggle.Checkmark = on;
        return node.SceneObject;
    }

    /// <summary>
    /// Painted at a tenth of the page's size and stretched when shown, which a plain gradient bears
    /// well. The box reaches 10 past the canvas on every side, so its edges stay out of the
    /// picture.
    /// </summary>
    private static Sprite PaintBackdrop()
    {
        var c = new KitCanvas(72, 150);
        c.Fill(RoundedBox(-10, -10, 82, 160, 0), KitCanvas.Vertical(Color.FromBytes(255, 226, 206), Color.FromBytes(236, 220, 255), 0, 150));
        return new Sprite(c.ToTexture("Shop_Backdrop")) { Name = "Shop_Backdrop" };
    }

    /// <summary>
    /// Draws both the page tabs and the sub-tabs. The lit body ends 8 above the dark shape under
    /// it, which leaves a thick lip at the bottom; the gloss is clipped to the body, and the
    /// outline goes on last to stay crisp.
    /// </summary>
    private static Sprite PaintTab(string name, Color color, int width, int height)
    {
        var c = new KitCanvas(width, height);
        var outer = RoundedBox(4, 4, width - 4, height - 4, 24);
        c.Fill(Move(outer, 0, 3), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 5f);
        c.Fill(outer, KitCanvas.Solid(UiKit.Shade(color, 0.62f)));
        var body = RoundedBox(4, 4, width - 4, height - 12, 24);
        c.Fill(body, KitCanvas.Vertical(UiKit.Lighten(color, 0.3f), color, 4, height - 12));
        c.Fill(Intersect(RoundedBox(12, 8, width - 12, 28, 10), body), KitCanvas.Solid(Color.White.WithAlpha(0.35f)), softness: 3f);
        c.Stroke(outer, KitCanvas.Solid(UiKit.Shade(color, 0.45f)), 2.5f);
        return new Sprite(c.ToTexture(name)) { Name = name };
    }

    /// <summary>The selection frame: a thick gold rim with a soft glow, open in the middle.</summary>
    private static Sprite PaintChoose()
    {
        var w = (int)CellWidth + 20;
        var h = (int)CellHeight + 20;
        var c = new KitCanvas(w, h);
        // The cell's edge lies 10 inside this canvas. The gold rim painted below runs from 6 to
        // 12, so it covers that edge, and the softer ring from 2 to 13 shows on both sides of it.
        var ring = Subtract(RoundedBox(2, 2, w - 2, h - 2, 34), RoundedBox(13, 13, w - 13, h - 13, 26));
        c.Fill(ring, KitCanvas.Solid(Color.FromBytes(255, 200, 40).WithAlpha(0.45f)), softness: 6f);
        c.Fill(Subtract(RoundedBox(6, 6, w - 6, h - 6, 30), RoundedBox(12, 12, w - 12, h - 12, 26)), KitCanvas.Vertical(Color.FromBytes(255, 240, 140), Color.FromBytes(250, 170, 20), 0, h));
        return new Sprite(c.ToTexture("Shop_Choose")) { Name = "Shop_Choose" };
    }

    private static Sprite PaintTick()
    {
        var c = new KitCanvas(30, 30);
        // Both strokes meet at (12, 23) and are joined before filling, so the corner is one solid
        // shape.
        c.Fill(Union(Segment(new(5, 16), new(12, 23), 5f), Segment(new(12, 23), new(25, 7), 5f)), KitCanvas.Solid(Color.White));
        return new Sprite(c.ToTexture("Shop_Tick")) { Name = "Shop_Tick" };
    }

    private static Sprite PaintPadlock()
    {
        var c = new KitCanvas(30, 30);
        // The inner box reaches as far down as the outer one, so the shackle is open at the
        // bottom. The body starts at y = 12 and covers its ends.
        c.Fill(Subtract(RoundedBox(8, 1, 22, 17, 7), RoundedBox(12, 5, 18, 17, 3)), KitCanvas.Solid(Color.White));
        // The keyhole is cut out and not painted, so the colour of the tag behind shows through
        // it.
        c.Fill(Subtract(RoundedBox(4, 12, 26, 29, 4), Union(Circle(15, 19, 3), RoundedBox(14, 19, 16, 25, 1))), KitCanvas.Solid(Color.White));
        return new Sprite(c.ToTexture("Shop_Padlock")) { Name = "Shop_Padlock" };
    }
}
