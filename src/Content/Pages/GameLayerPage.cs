/*
 * Builds the object tree of the in-game screen in code and returns its root, with pieces that
 * start out of sight already inactive. Build creates the root together with its GameLayer
 * component, then passes both to one builder per section; the builders add children under the root
 * and store what they make in the component's fields, which are the state they share. Artwork
 * comes from ui.Sprite by name or from ui.Painted with one of the Paint methods, which layer
 * shapes on a canvas and wrap the texture in a sprite. Layout offsets here count y upward from the
 * parent's centre on a 720 by 1496 page, while the canvases count y downward from the top.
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
/// The ask-mode layer over the room: pause and level at the top, the round stars under them,
/// the key panel that slides in from the right, the drop ring over the character's hands, and
/// the item bar at the bottom with its scroll handle. The hints and the pause card wait hidden.
/// </summary>
public static class GameLayerPage
{
    /// <summary>
    /// Taken from the component's type name, so renaming GameLayer renames the page root as well.
    /// </summary>
    public const string Name = nameof(GameLayer);
    public const string MoveAreaName = "MoveArea";
    public const string DropAreaName = "DropArea";
    public const string ViewportName = "BarViewport";

    /// <summary>Round nodes are wide and overlap by the layer's negative spacing; the bar is drawn smaller.</summary>
    public const float NodeWidth = 380f;
    /// <summary>
    /// Shrinks the progress row on its holder: neighbouring nodes stand 380 - 150 = 230 apart in
    /// the layout, which shows as 230 * 0.6 = 138 on the page.
    /// </summary>
    public const float ProgressScale = 0.6f;

    /// <summary>
    /// Shared by the grid and the cell template's frame, so the two agree. The height also feeds
    /// the bar: 156 plus 12 of padding above and below gives the content height of 180.
    /// </summary>
    public static readonly Vector2 CellSize = new(150, 156);

    /// <summary>
    /// Returns the root with the layer's references filled in. No section builder reads a field
    /// that another one set, so their order matters only for the order of children under the root.
    /// </summary>
    public static SceneObject Build(PageContext ui)
    {
        // The root object and its GameLayer component come back as a pair: the first is the parent
        // for what follows, the second collects the references.
        var (root, page) = PageKit.Root<GameLayer>(Name);

        // The hand's area: everything above the bar's lift line, with the drop ring inside it.
        var move = PageKit.Picture(root, MoveAreaName, null, new Vector2(0, 198.5f), new Vector2(720, 1099), Color.Clear);
        // The picture has no sprite and a clear colour, so it exists only to be hit by the
        // pointer. It runs from 198.5 - 549.5 = -351 up to 748, the top edge of the 1496-high
        // page.
        move.RaycastTarget = true;
        move.SceneObject.AddComponent<HandAreaCtr>();
        // A child of the move area, so its offset adds to the parent's: its centre lies at 198.5 -
        // 100 = 98.5 on the page. Moving or resizing the hand's area has to take this into
        // account, or the ring leaves the character's hands.
        var drop = PageKit.Picture(move.SceneObject, DropAreaName, null, new Vector2(0, -100), new Vector2(340, 320), Color.Clear);
        drop.RaycastTarget = true;
        // Both areas carry the same component; this flag is what tells the drop target from the
        // wider move area.
        drop.SceneObject.AddComponent<HandAreaCtr>().isDropArea = true;
        // One holder for the ring and its hint, so the page can handle both through a single
        // reference. It has the drop area's size, which puts the pill at y -160 right across the
        // lower edge.
        var aim = PageKit.Node(drop.SceneObject, "aimPosPicAll", Vector2.Zero, new Vector2(340, 320));
        PageKit.Picture(aim.SceneObject, "Ring", ui.Painted("Game_DropRing", PaintDropRing), Vector2.Zero, new Vector2(260, 260));
        // White over skin is unreadable at phone size: the hint sits on a dark pill.
        var pill = PageKit.Picture(aim.SceneObject, "HintPill", ui.Painted("Game_HintPill", PaintHintPill), new Vector2(0, -160), new Vector2(260, 60));
        Shadowed(pill.SceneObject, "Hint", "Drop it here!", new Vector2(0, 2), new Vector2(240, 50), 34);

        // The hint fades while the carried item passes over it, so the item never hides the words.
        pill.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        page.aimPosPicAll = aim.SceneObject;

        // These calls share the root and the page component. Each later section becomes a later
        // sibling, so moving a call changes what lies over what where sections overlap.
        BuildTop(ui, root, page);
        BuildProgress(ui, root, page);
        BuildKeys(ui, root, page);
        BuildBar(ui, root, page);

        // Left active, unlike the three hints below. It covers -426 to -350, just above the bar's
        // frame, whose top is at -598 - 6 + 131 = -473.
        var tip = PageKit.Picture(root, "selectTip", ui.Sprite("Panel"), new Vector2(0, -388), new Vector2(560, 76), sliced: true);
        tip.BorderScale = 0.6f;
        PageKit.Text(tip.SceneObject, "Text", "Drag an item up to the character!", new Vector2(0, 2), new Vector2(520, 60), 30, PageKit.Ink);
        page.selectTip = tip.SceneObject;

        // The three hints share one position over the item bar and start inactive. Showing two
        // together would stack their texts. Only the throw hint gets an arrow.
        page.useItemPanel = Hint(ui, root, "useItemPanel", "Swipe the item up to throw it!", new Vector2(0, -560), arrow: true);
        page.multiItemPanel = Hint(ui, root, "multiItemPanel", "Hit the big button! Left x5 · Right x10", new Vector2(0, -560), arrow: false);
        page.ScaleItemPanel = Hint(ui, root, "ScaleItemPanel", "Hit the big button! Left: tiny · Right: huge", new Vector2(0, -560), arrow: false);

        // Built last so that its full-page backdrop comes after the other children of the root and
        // covers them.
        BuildPause(ui, root, page);
        return root;
    }

    private static void BuildTop(PageContext ui, SceneObject root, GameLayer page)
    {
        var top = PageKit.Node(root, "topGo", new Vector2(0, 672), new Vector2(720, 130));
        page.topGo = top.SceneObject;
        var pause = PageKit.IconButton(top.SceneObject, GameLayer.PauseButtonName, ui.Painted("Game_Pause", PaintPause), new Vector2(-286, 4), 104);
        var ribbon = PageKit.Picture(top.SceneObject, "LevelRibbon", ui.Sprite("Badge_Ribbon"), new Vector2(-30, 0), new Vector2(300, 100), sliced: true);
        // The caption is right-aligned and the number left-aligned, so they meet at a fixed gap:
        // the caption ends at -60 + 70 = 10 and the number starts at 67 - 45 = 22. A longer level
        // number grows to the right and leaves the caption in place.
        PageKit.Text(ribbon.SceneObject, "Caption", "Level", new Vector2(-60, 12), new Vector2(140, 50), 36, Color.White, TextAlignment.MiddleRight);
        page.levelText = PageKit.Text(ribbon.SceneObject, "LevelText", "1", new Vector2(67, 12), new Vector2(90, 56), 46, Color.White, TextAlignment.MiddleLeft);
    }

    private static void BuildProgress(PageContext ui, SceneObject root, GameLayer page)
    {
        // The layer pops the bar itself to full size, so the smaller drawing scale sits on its holder.
        var holder = PageKit.Node(root, "ProgressHolder", new Vector2(0, 560), new Vector2(NodeWidth * 5, 120));
        // Scaling the holder leaves the bar's own scale at its starting value, so an animation on
        // the bar can set it without undoing the smaller size.
        holder.Transform.LocalScale = new Vector3(ProgressScale);
        var bar = PageKit.Node(holder.SceneObject, "Progress", Vector2.Zero, new Vector2(NodeWidth * 5, 120));
        var layout = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        // Negative spacing overlaps the wide nodes. Five of them take 5 * 380 - 4 * 150 = 1300,
        // with the outer centres at 460 either side of the middle, or 276 after scaling, which
        // keeps the outer pictures on the 720-wide page.
        layout.Spacing = -150f;
        var nodes = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            // Each node stacks four states on one centre: normal, current, right and false. All
            // are built active and this method picks none of them. Their names come from
            // GameLayer's constants, so the two classes agree on them.
            var node = PageKit.Node(bar.SceneObject, "Node" + i, Vector2.Zero, new Vector2(NodeWidth, 120));
            PageKit.Picture(node.SceneObject, GameLayer.NormalNode, ui.Sprite("ProgressNode_Empty"), Vector2.Zero, new Vector2(96, 96));
            var current = PageKit.Node(node.SceneObject, GameLayer.CurrentNode, Vector2.Zero, new Vector2(120, 120));
            PageKit.Picture(current.SceneObject, "Glow", ui.Sprite("CoinGlow"), Vector2.Zero, new Vector2(150, 150), Color.FromBytes(255, 240, 160));
            PageKit.Picture(current.SceneObject, "Node", ui.Sprite("ProgressNode_Empty"), Vector2.Zero, new Vector2(112, 112));
            // The index starts at 0 and the label at 1, so the nodes read 1 to 5. Only the current
            // state carries a number and a glow.
            Shadowed(current.SceneObject, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 2), new Vector2(100, 80), 50);
            PageKit.Picture(node.SceneObject, GameLayer.RightNode, ui.Sprite("ProgressNode_Filled"), Vector2.Zero, new Vector2(108, 108));
            PageKit.Picture(node.SceneObject, GameLayer.FalseNode, ui.Painted("Game_NodeFalse", PaintFalseNode), Vector2.Zero, new Vector2(100, 100));
            nodes.Add(node.SceneObject);
        }

        // Stored in build order, so index 0 is the node labelled 1.
        page.progressAll = [.. nodes];
    }

    private static void BuildKeys(PageContext ui, SceneObject root, GameLayer page)
    {
        // Created at KeyStrip's hidden x, so the panel starts in its slid-out position; the shown
        // x goes to KeepOnScreen below.
        var panel = PageKit.Picture(root, "keyAllGo", ui.Sprite("Panel_Blue"), new Vector2(KeyStrip.PanelHiddenX, 440), new Vector2(196, 88), sliced: true);
        panel.BorderScale = 0.6f;
        PageKit.KeepOnScreen(panel.Rect, KeyStrip.PanelShownX);
        var keys = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            // Offsets are -58, 0 and 58, which leaves 4 between slots 54 wide. The outer slots end
            // at 85 from the centre, inside the panel's half width of 98.
            var slot = PageKit.Picture(panel.SceneObject, "Slot" + i, ui.Sprite("KeySlot"), new Vector2(-58 + (i * 58), 0), new Vector2(54, 54));
            // The key picture is a child of its slot, and only the key goes into the list, so
            // hiding a key leaves its empty slot visible.
            keys.Add(PageKit.Picture(slot.SceneObject, "Key", ui.Sprite("Key"), Vector2.Zero, new Vector2(52, 52)).SceneObject);
        }

        page.keyAllGo = panel.SceneObject;
        page.keyAll = [.. keys];
    }

    private static void BuildBar(PageContext ui, SceneObject root, GameLayer page)
    {
        var bar = PageKit.Node(root, "itemBar", new Vector2(0, -598), new Vector2(720, 300));
        page.itemBar = bar.SceneObject;
        var back = PageKit.Picture(bar.SceneObject, "Back", ui.Sprite("Panel"), new Vector2(0, -6), new Vector2(700, 262), sliced: true);
        back.BorderScale = 0.8f;
        back.RaycastTarget = true;

        // Added before the viewport so that it lies behind the cells, and 10 wider on each side so
        // its rim shows around them. It starts hidden, and the reference goes to the item control
        // through Cell.
        var glow = PageKit.Picture(bar.SceneObject, "dragPanel", ui.Sprite("Panel_Blue"), new Vector2(0, 14), new Vector2(680, 200), Color.White.WithAlpha(0.35f), sliced: true);
        glow.SceneObject.SetActive(false);

        var viewport = PageKit.Picture(bar.SceneObject, ViewportName, null, new Vector2(0, 14), new Vector2(660, 190), Color.Clear);
        // The clear picture has two jobs: it takes pointer hits in the gaps between cells, and it
        // is the shape the mask clips the cells to. The mask graphic is off, so nothing of it is
        // drawn.
        viewport.RaycastTarget = true;
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        viewport.SceneObject.AddComponent<ScrollViewCtr>();
        var content = UiBuild.Node(viewport.SceneObject, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(660, 180));
        // Anchor and pivot both sit at the left middle, so the strip starts at the viewport's left
        // edge and extra width goes to the right. The position is set again after the pivot
        // because it is measured from the pivot.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        // One cell and its gap take 150 + 40.53 = 190.53. The fourth cell therefore starts at 12 +
        // 3 * 190.53 = 583.59, and about 76 of its 150 show in the 660-wide viewport, a hint that
        // more follows.
        grid.Spacing = new Vector2(40.53f, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.Padding = new Padding(12, 12, 12, 12);
        grid.ChildAlignment = TextAlignment.MiddleLeft;
        grid.FitContent = true;
        scroll.Content = content;
        scroll.Viewport = viewport.Rect;
        scroll.Vertical = false;
        // The page receives the scroll view, its content and the grid separately. The cells
        // themselves are not made here; the content starts empty.
        page._rect = scroll;
        page.content = content.Transform;
        page._GridLayout = grid;

        // The cells fade into the frame at both ends, and an arrow cap on the right says the bar scrolls.
        var edge = ui.Painted("Game_BarEdge", PaintBarEdge);
        PageKit.Picture(bar.SceneObject, "EdgeLeft", edge, new Vector2(-318, 14), new Vector2(24, 190)).Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        PageKit.Picture(bar.SceneObject, "EdgeRight", edge, new Vector2(306, 14), new Vector2(48, 190));
        PageKit.Picture(bar.SceneObject, "MoreArrow", ui.Painted("Game_BarArrow", PaintBarArrow), new Vector2(334, 14), new Vector2(44, 64));

        // A scroll bar, not a progress bar: a thin groove and a grip with arrows, no fill behind it.
        var track = PageKit.Picture(bar.SceneObject, "SliderTrack", ui.Sprite("ProgressBar_Track"), new Vector2(0, -106), new Vector2(560, 18), sliced: true);
        // The vertical fit is tight: the handle is 40 high at -106, so its top is at -86, only 5
        // below the viewport's lower edge at 14 - 95 = -81.
        track.BorderScale = 0.4f;
        track.RaycastTarget = true;
        var handle = PageKit.Picture(track.SceneObject, "Handle", ui.Painted("Game_ScrollGrip", PaintScrollGrip), Vector2.Zero, new Vector2(96, 40));
        handle.RaycastTarget = true;
        handle.SceneObject.AddComponent<SlideHandleCtr>();
        var slider = track.SceneObject.AddComponent<Slider>();
        // The slider sits on the track and moves the handle, which is the track's child. This
        // method does not tie the slider to the scroll view; the page gets both.
        slider.HandleRect = handle.Rect;
        page._slider = slider;
        page.slideImg = handle.Transform;

        var hand = PageKit.Picture(bar.SceneObject, "handAni", ui.Painted("Game_PointingHand", PaintPointingHand), new Vector2(0, 80), new Vector2(120, 140));
        // Bobs once shown; the hand is hidden on the next line and reaches the page as a
        // transform, so it can be placed as well as switched on.
        hand.SceneObject.AddComponent<UiBob>().distance = 24f;
        hand.SceneObject.SetActive(false);
        page.handAni = hand.Transform;

        page.itemTemplate = Cell(ui, root, glow.SceneObject);
    }

    /// <summary>One bar cell: the frame, the item picture the player drags, the used mark and the new badge.</summary>
    private static SceneObject Cell(PageContext ui, SceneObject root, SceneObject dragPanel)
    {
        // Parented to the root, not to the scrolling content, so the grid does not lay the
        // template out as a cell. It is switched off at the end, so a copy has to be activated to
        // be seen.
        var frame = PageKit.Picture(root, "ItemCell", ui.Sprite("Blue_bottom"), Vector2.Zero, CellSize);
        var picture = PageKit.Picture(frame.SceneObject, "itemImg", null, new Vector2(0, 6), new Vector2(124, 124));
        // The pointer must hit this picture, as the drag control sits on the same object. Its
        // sprite is null until an item is assigned, and the control gets the picture and the
        // shared glow panel here.
        picture.RaycastTarget = true;
        var control = picture.SceneObject.AddComponent<ItemPicCtr>();
        control.dragPanel = dragPanel;
        control.m_img = picture;
        var used = PageKit.Picture(frame.SceneObject, "hadUse", ui.Sprite("Check"), new Vector2(52, 54), new Vector2(48, 48));
        used.SceneObject.SetActive(false);
        var badge = PageKit.Picture(frame.SceneObject, "New", ui.Sprite("Badge_Red"), new Vector2(-46, 62), new Vector2(76, 40), sliced: true);
        badge.BorderScale = 0.5f;
        PageKit.Text(badge.SceneObject, "Text", "NEW", new Vector2(0, 1), new Vector2(70, 36), 24, Color.White);
        badge.SceneObject.SetActive(false);
        // Bare nodes with a name, place and size but no picture, all switched off.
        foreach (var buy in new[] { "DiamondBuyBT", "adUnlock", "ADFrame" })
        {
            PageKit.Node(frame.SceneObject, buy, new Vector2(0, -62), new Vector2(120, 40)).SceneObject.SetActive(false);
        }

        frame.SceneObject.SetActive(false);
        return frame.SceneObject;
    }

    /// <summary>
    /// Builds a hidden card with shadowed text and returns it. With an arrow, the holder's lower
    /// edge is at 110 - 42 = 68, which is 20 above the card's top at 48.
    /// </summary>
    private static SceneObject Hint(PageContext ui, SceneObject root, string name, string text, Vector2 at, bool arrow)
    {
        var card = PageKit.Picture(root, name, ui.Sprite("Panel_Blue"), at, new Vector2(640, 96), sliced: true);
        card.BorderScale = 0.7f;
        Shadowed(card.SceneObject, "Text", text, new Vector2(0, 2), new Vector2(600, 80), 32);
        if (arrow)
        {
            // The holder stands over the item to throw; the arrow bobs inside it.
            var holder = PageKit.Node(card.SceneObject, "ArrowHolder", new Vector2(0, 110), new Vector2(84, 84));
            holder.SceneObject.AddComponent<ThrowArrowCtr>();
            var up = PageKit.Picture(holder.SceneObject, "Arrow", ui.Sprite("Arrow_Right"), Vector2.Zero, new Vector2(84, 84));
            // The sprite points right; a quarter turn about z makes it point up, the way the item
            // is thrown.
            up.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            up.SceneObject.AddComponent<UiBob>();
        }

        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static void BuildPause(PageContext ui, SceneObject root, GameLayer page)
    {
        // Despite its name, this object is the whole overlay with backdrop and card, and
        // page.continueBT refers to it. The button inside is the one named by
        // GameLayer.ContinueButtonName.
        var pause = PageKit.Node(root, "continueBT", Vector2.Zero, new Vector2(720, 1496));
        PageKit.DimBackdrop(pause.SceneObject);
        var card = PageKit.Card(ui, pause.SceneObject, "Paused", new Vector2(0, 40), new Vector2(560, 420));
        PageKit.Text(card.SceneObject, "Text", "Take a breath.\nThe character will wait!", new Vector2(0, 40), new Vector2(480, 120), 34, PageKit.Ink);
        var go = PageKit.Button(card.SceneObject, GameLayer.ContinueButtonName, ui.Sprite("Button_Green"), "Continue", new Vector2(0, -110), new Vector2(330, 108), 44);
        MainButton.Mark(go.SceneObject);
        pause.SceneObject.SetActive(false);
        page.continueBT = pause.SceneObject;
    }

    /// <summary>
    /// Draws the text twice, the dark copy first so that it lies behind, shifted 2 right and 3
    /// down. Only the white label is returned: code that changes its text later must also change
    /// the sibling named with the Shadow suffix, or the old words stay behind it.
    /// </summary>
    private static Label Shadowed(SceneObject parent, string name, string text, Vector2 at, Vector2 size, int fontSize)
    {
        PageKit.Text(parent, name + "Shadow", text, at + new Vector2(2, -3), size, fontSize, new Color(0.1f, 0.15f, 0.35f, 0.5f));
        return PageKit.Text(parent, name, text, at, size, fontSize, Color.White);
    }

    /// <summary>The bar's own cream, clear at the left and solid at the right: the cells fade out under the frame.</summary>
    private static Sprite PaintBarEdge()
    {
        var c = new KitCanvas(48, 190);
        var top = Color.FromBytes(253, 245, 229);
        var bottom = Color.FromBytes(249, 235, 210);
        // The shape is -1 everywhere, which counts as inside, so the whole canvas is filled and
        // only alpha varies. It rises as (x / 44) to the power 1.4: 0 at the left, about 0.38 at x
        // 22, and solid from 44 on. The left edge reuses this sprite mirrored by a scale of -1.
        // Both colours should match the bar's panel, or a seam shows.
        c.Fill((_, _) => -1f, (x, y) => Color.Lerp(top, bottom, y / 190f).WithAlpha(MathF.Pow(Math.Clamp(x / 44f, 0f, 1f), 1.4f)));
        return new Sprite(c.ToTexture("Game_BarEdge")) { Name = "Game_BarEdge" };
    }

    /// <summary>The bar's right end cap: a rounded tab with a white chevron.</summary>
    private static Sprite PaintBarArrow()
    {
        var c = new KitCanvas(44, 64);
        var blue = Color.FromBytes(64, 156, 255);
        var tab = RoundedBox(3, 3, 41, 59, 16);
        c.Fill(Move(tab, 0, 2), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 3f);
        c.Fill(tab, KitCanvas.Solid(UiKit.Shade(blue, 0.62f)));
        // The face ends at 55 while the dark tab below it ends at 59, which leaves a 4-pixel lip
        // that reads as thickness.
        c.Fill(RoundedBox(3, 3, 41, 55, 16), KitCanvas.Vertical(UiKit.Lighten(blue, 0.3f), blue, 3, 55));
        c.Fill(Union(Segment(new(17, 19), new(28, 30), 4.5f), Segment(new(28, 30), new(17, 41), 4.5f)), KitCanvas.Solid(Color.White));
        return new Sprite(c.ToTexture("Game_BarArrow")) { Name = "Game_BarArrow" };
    }

    /// <summary>The scroll grip: an orange pill with arrows both ways and a ridged middle.</summary>
    private static Sprite PaintScrollGrip()
    {
        var c = new KitCanvas(96, 40);
        var orange = Color.FromBytes(255, 160, 40);
        var pill = RoundedBox(3, 3, 93, 37, 17);
        c.Fill(Move(pill, 0, 2), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 3f);
        c.Fill(pill, KitCanvas.Solid(UiKit.Shade(orange, 0.62f)));
        c.Fill(RoundedBox(3, 3, 93, 33, 15), KitCanvas.Vertical(UiKit.Lighten(orange, 0.3f), orange, 3, 33));
        // The arrows have their tips at 12 and 84, mirrored about the middle at 48, and are
        // centred on y 18. That is the centre of the lit face (3 to 33), not of the canvas; the
        // ridges follow the same line.
        c.Fill(Polygon(new(12, 18), new(22, 11), new(22, 25)), KitCanvas.Solid(Color.White));
        c.Fill(Polygon(new(84, 18), new(74, 11), new(74, 25)), KitCanvas.Solid(Color.White));
        foreach (var x in new[] { 40f, 48f, 56f })
        {
            c.Fill(RoundedBox(x - 1.5f, 10, x + 1.5f, 26, 1.5f), KitCanvas.Solid(Color.White.WithAlpha(0.85f)));
        }

        c.Stroke(pill, KitCanvas.Solid(UiKit.Shade(orange, 0.42f)), 2f);
        return new Sprite(c.ToTexture("Game_ScrollGrip")) { Name = "Game_ScrollGrip" };
    }

    private static Sprite PaintHintPill()
    {
        var c = new KitCanvas(260, 60);
        c.Fill(RoundedBox(2, 2, 258, 58, 28), KitCanvas.Solid(new Color(0.1f, 0.08f, 0.22f, 0.62f)), softness: 2f);
        // The outline is inset by 2 and its radius drops from 28 to 26, half its height, so the
        // ends stay fully round and parallel to the fill.
        c.Stroke(RoundedBox(4, 4, 256, 56, 26), KitCanvas.Solid(Color.White.WithAlpha(0.35f)), 2f);
        return new Sprite(c.ToTexture("Game_HintPill")) { Name = "Game_HintPill" };
    }

    private static Sprite PaintPause()
    {
        var c = new KitCanvas(104, 104);
        var orange = Color.FromBytes(255, 160, 40);
        c.Fill(Move(Circle(52, 52, 46), 0, 4), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 7f);
        c.Fill(Circle(52, 52, 46), KitCanvas.Solid(UiKit.Shade(orange, 0.62f)));
        // The face is smaller and 3 higher than the rim, so 7 pixels of dark rim show below it and
        // only 1 above, as on a raised button.
        c.Fill(Circle(52, 49, 42), KitCanvas.Vertical(UiKit.Lighten(orange, 0.3f), orange, 8, 90));
        // Intersecting with the face's circle keeps the gloss off the rim.
        c.Fill(Intersect(Ellipse(52, 26, 30, 14), Circle(52, 49, 42)), KitCanvas.Solid(Color.White.WithAlpha(0.4f)), softness: 4f);
        c.Fill(RoundedBox(34, 30, 47, 70, 5), KitCanvas.Solid(Color.White));
        c.Fill(RoundedBox(57, 30, 70, 70, 5), KitCanvas.Solid(Color.White));
        c.Stroke(Circle(52, 52, 46), KitCanvas.Solid(UiKit.Shade(orange, 0.42f)), 2.5f);
        return new Sprite(c.ToTexture("Game_Pause")) { Name = "Game_Pause" };
    }

    private static Sprite PaintFalseNode()
    {
        var c = new KitCanvas(72, 72);
        var red = Color.FromBytes(240, 90, 90);
        c.Fill(Move(Circle(36, 34, 28), 0, 3), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 6f);
        c.Fill(Circle(36, 34, 28), KitCanvas.Solid(UiKit.Shade(red, 0.6f)));
        c.Fill(Circle(36, 32, 24), KitCanvas.Vertical(UiKit.Lighten(red, 0.35f), red, 8, 56));
        // The cross is centred on (36, 32), the centre of the lit face and not of the canvas, so
        // it has to move together with the face.
        c.Fill(Segment(new(26, 22), new(46, 42), 7), KitCanvas.Solid(Color.White));
        c.Fill(Segment(new(46, 22), new(26, 42), 7), KitCanvas.Solid(Color.White));
        return new Sprite(c.ToTexture("Game_NodeFalse")) { Name = "Game_NodeFalse" };
    }

    /// <summary>
    /// A dashed gold ring with a soft glow around its band: where the item goes. The inside stays
    /// clear, or the face under it looks washed out and its hands ghostly.
    /// </summary>
    private static Sprite PaintDropRing()
    {
        var c = new KitCanvas(256, 256);
        var gold = Color.FromBytes(255, 214, 80);
        // A faint gold band from radius 82 to 114, reaching 8 inside and 10 outside the ring drawn
        // over it. Taking out the inner circle is what keeps the middle clear.
        c.Fill(Subtract(Circle(128, 128, 114), Circle(128, 128, 82)), KitCanvas.Solid(gold.WithAlpha(0.22f)), softness: 8f);
        var ring = Subtract(Circle(128, 128, 104), Circle(128, 128, 90));
        // Max keeps only points inside both the ring and a dash. The angle is mapped to 0 to 24
        // and folded by 2, giving 12 periods of 30 degrees. Folded value 1 gives 0 - 0.55 = -0.55,
        // inside a dash; 0 gives 1 - 0.55 = 0.45, a gap. Dashes so take 55% of the circle. They
        // are painted white; the gold is in the glow and the star.
        c.Fill((x, y) => MathF.Max(ring(x, y), MathF.Abs((((MathF.Atan2(y - 128, x - 128) + MathF.PI) * 12f / MathF.PI) % 2f) - 1f) - 0.55f), KitCanvas.Solid(Color.White), softness: 2f);
        c.Fill(Move(Star(128, 128, 30, 13), 0, 3), KitCanvas.Solid(new Color(0.4f, 0.25f, 0f, 0.3f)), softness: 4f);
        c.Fill(Star(128, 128, 30, 13), KitCanvas.Solid(gold));
        return new Sprite(c.ToTexture("Game_DropRing")) { Name = "Game_DropRing" };
    }

    /// <summary>A cartoon glove pointing down at the first item.</summary>
    private static Sprite PaintPointingHand()
    {
        var c = new KitCanvas(120, 140);
        var white = Color.FromBytes(255, 252, 246);
        var ink = Color.FromBytes(92, 60, 52);
        // Palm, finger and thumb become one shape before filling, so the outline runs around the
        // whole glove without lines at the joints. The finger is the middle box, whose rounded tip
        // reaches y 132 near the bottom of the canvas.
        var glove = Union(RoundedBox(30, 10, 96, 84, 26), RoundedBox(46, 60, 68, 132, 11), RoundedBox(14, 34, 40, 70, 12));
        c.Fill(Move(glove, 3, 5), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 6f);
        c.Fill(glove, KitCanvas.Vertical(white, Color.FromBytes(230, 222, 214), 10, 132));
        c.Stroke(glove, KitCanvas.Solid(ink), 3f);
        c.Fill(Segment(new(52, 20), new(52, 50), 2.5f), KitCanvas.Solid(ink.WithAlpha(0.5f)));
        c.Fill(Segment(new(72, 20), new(72, 50), 2.5f), KitCanvas.Solid(ink.WithAlpha(0.5f)));
        // Painted last so that the cuff hides the glove's outline along its top edge.
        c.Fill(RoundedBox(28, 0, 98, 14, 6), KitCanvas.Solid(Color.FromBytes(255, 150, 60)));
        return new Sprite(c.ToTexture("Game_PointingHand")) { Name = "Game_PointingHand" };
    }
}
