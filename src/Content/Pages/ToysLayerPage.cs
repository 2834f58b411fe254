/*
 * Builds the toy shelf's template: a root carrying a ToysLayer component, with the component's
 * fields pointing at the widgets it will drive. Build makes the top row and the ribbon, then
 * passes the same page object to GiftBar and List, which set the remaining fields; List calls Cell
 * once per entry of ToyIDs. Counts, prices and toy names are placeholders here, and the lock and
 * price button start hidden. The Paint methods draw pictures in code, and ui.Painted receives them
 * together with a key equal to the sprite's name.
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
/// The toy shelf over the open cabinet: Back and the diamond counter with its button at the top,
/// the "Toy Shelf" ribbon, the gift bar under the cabinet and a clipped list of toy cards in two
/// columns with its scroll bar. Each card: the toy's framed picture "RawImage" (tap to play) with
/// its lock "Inlevel", its price button "diamondBuy" with the price "Text", and its name.
/// </summary>
public static class ToysLayerPage
{
    /// <summary>
    /// Names the root object and is also the name UiPages gives the finished template, so both
    /// follow the ToysLayer class if it is renamed.
    /// </summary>
    public const string Name = nameof(ToysLayer);

    /// <summary>The toys of the item table, the teddy bear first: the good items that are not food.</summary>
    public static readonly ImmutableArray<int> ToyIDs = [10005, 10006, 10007, 10008];

    /// <summary>
    /// Two columns of this width sit 4 units apart: List puts their centres at -167 and +167.
    /// </summary>
    public const float CellWidth = 330f;
    /// <summary>
    /// Rows repeat every CellHeight + 10 = 150 units. List uses that pitch for both the content's
    /// height and the cards' positions, so change the two together.
    /// </summary>
    public const float CellHeight = 140f;

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<ToysLayer>(Name);
        // List walks the same array to make "Cell0", "Cell1" and so on, so a position in toyID is
        // also the number in its card's name. Reordering one without the other would pair cards
        // with the wrong toys.
        page.toyID = [.. ToyIDs];

        var back = PageKit.IconButton(root, "backBT", ui.Sprite("Arrow_Left"), new Vector2(-290, 676), 96);
        page.backBT = MainButton.Mark(back.SceneObject);

        var pill = PageKit.Picture(root, "DiamondPill", ui.Sprite("Panel_Blue"), new Vector2(210, 676), new Vector2(250, 80), sliced: true);
        pill.BorderScale = 80f / 104f;
        PageKit.Picture(pill.SceneObject, "Icon", ui.Sprite("Diamond"), new Vector2(-92, 2), new Vector2(70, 70));
        page.diamondText = PageKit.Text(pill.SceneObject, "diamondText", "0", new Vector2(8, 3), new Vector2(120, 56), 36, Color.White);
        var watch = PageKit.Button(pill.SceneObject, "WatchADBT", ui.Sprite("Button_Green"), string.Empty, new Vector2(102, 0), new Vector2(62, 62));
        // The button's own caption is empty and the plus sign is a separate text, which lets the
        // page hold a reference to it.
        page.WatchADText = PageKit.Text(watch.SceneObject, "WatchADText", "+", new Vector2(0, 4), new Vector2(56, 56), 48, Color.White);
        page.watchADBT = watch.SceneObject;
        page.flyDiamond = ui.Sprite("Diamond");

        var ribbon = PageKit.Picture(root, "Title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 574), new Vector2(400, 104), sliced: true);
        PageKit.Text(ribbon.SceneObject, "TitleText", "Toy Shelf", new Vector2(0, 14), new Vector2(320, 60), 46, Color.White);

        GiftBar(ui, root, page);
        List(ui, root, page);
        return root;
    }

    /// <summary>
    /// Puts the Slider component on the track object itself and hands it the fill picture as
    /// FillRect. The fill gets no size of its own. The "0/1" text is a child of the track made
    /// after the fill, so it is drawn over it.
    /// </summary>
    private static void GiftBar(PageContext ui, SceneObject root, ToysLayer page)
    {
        var card = PageKit.Picture(root, "GiftCard", ui.Sprite("Panel"), new Vector2(0, -300), new Vector2(600, 96), sliced: true);
        card.BorderScale = 0.6f;
        PageKit.Text(card.SceneObject, "GiftCaption", "Next gift", new Vector2(-200, 2), new Vector2(160, 44), 30, PageKit.Ink);
        var track = PageKit.Picture(card.SceneObject, "nextAwardSlider", ui.Sprite("ProgressBar_Track"), new Vector2(40, 0), new Vector2(300, 34), sliced: true);
        var fill = PageKit.Picture(track.SceneObject, "Fill", ui.Sprite("ProgressBar_Fill"), Vector2.Zero, Vector2.Zero, sliced: true);
        fill.BorderScale = 0.5f;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.Interactable = false;

        // Shown, not touched: in full colour rather than the greyed look of a switched-off control.
        slider.DisabledTint = Color.White;
        page.nextAwardSlider = slider;
        page.nextAwardText = PageKit.Text(track.SceneObject, "nextAwardText", "0/1", new Vector2(0, 1), new Vector2(280, 34), 26, Color.White);
        PageKit.Picture(card.SceneObject, "Gift", ui.Painted("Toys_Gift", PaintGift), new Vector2(236, 6), new Vector2(86, 86));
    }

    /// <summary>
    /// Nests frame, viewport, content and cards. The viewport carries the mask and the ScrollView,
    /// the content is what moves, and the scroll bar hangs on the frame, outside the mask, so it is
    /// not clipped. The page receives the scroll view and the bar's slider as separate fields; they
    /// are not connected here.
    /// </summary>
    private static void List(PageContext ui, SceneObject root, ToysLayer page)
    {
        var frame = PageKit.Picture(root, "ListFrame", ui.Sprite("Panel"), new Vector2(0, -540), new Vector2(700, 340), sliced: true);
        frame.BorderScale = 0.7f;
        var viewport = PageKit.Picture(frame.SceneObject, "Viewport", null, new Vector2(-12, 0), new Vector2(660, 310), Color.FromHex("#FFF7EE"));
        // The viewport has no sprite and its own colour is hidden by the mask setting below, but
        // it still has to catch the pointer so that a drag begun between cards reaches the list.
        viewport.RaycastTarget = true;
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // Rounds up so that an odd last toy still gets a row: 4 toys give 2 rows, 5 give 3.
        var rows = (ToyIDs.Length + 1) / 2;
        // Never shorter than the 310-unit viewport. Two rows need 300, so the content is 310 and
        // there is nothing to scroll; three rows would make it 450.
        var content = UiBuild.Node(viewport.SceneObject, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(660, MathF.Max(310, rows * (CellHeight + 10))));
        // Anchor and pivot are both at the top centre, so a zero position lines the content's top
        // edge up with the viewport's, and a taller list extends downwards.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport.Rect;
        page._rect = scroll;
        page._content = content.SceneObject;
        for (var i = 0; i < ToyIDs.Length; i++)
        {
            // Even indices go left and odd ones right; i / 2 below is the row. Positions are
            // measured from the content's top centre, so y is negative: cards 0 and 1 are at y =
            // -78, cards 2 and 3 at -228.
            var x = i % 2 == 0 ? -(CellWidth / 2f) - 2f : (CellWidth / 2f) + 2f;
            var y = -((i / 2) * (CellHeight + 10)) - (CellHeight / 2f) - 8f;
            Cell(ui, content.SceneObject, i, new Vector2(x, y));
        }

        // The scroll bar on the right of the list.
        var bar = PageKit.Picture(frame.SceneObject, "ScrollBar", ui.Sprite("ProgressBar_Track"), new Vector2(332, 0), new Vector2(14, 290), sliced: true);
        bar.BorderScale = 0.3f;
        var handle = PageKit.Picture(bar.SceneObject, "Handle", ui.Sprite("ProgressBar_Fill"), Vector2.Zero, new Vector2(14, 90), sliced: true);
        handle.BorderScale = 0.3f;
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.Vertical = true;
        slider.HandleRect = handle.Rect;
        slider.Value = 1f;
        page._slider = slider;
    }

    /// <summary>
    /// Builds one card. Play, the locked tag and the price button share one spot, (178, -26) from
    /// the picture's centre, so whoever switches the card's state must show just one of them. The
    /// template starts with Play visible. As the picture sits at x = -94, that spot is x = 84 in
    /// the card, directly under the name.
    /// </summary>
    private static void Cell(PageContext ui, SceneObject content, int index, Vector2 at)
    {
        var cell = PageKit.Picture(content, "Cell" + index, ui.Sprite("Panel"), at, new Vector2(CellWidth, CellHeight), Color.FromHex("#FFFDF9"), sliced: true);
        cell.BorderScale = 0.55f;
        // List's offsets count from the content's top edge, so the card must be anchored there
        // rather than where Picture left it.
        cell.Anchor(new Vector2(0.5f, 1f));
        var picture = PageKit.Picture(cell.SceneObject, ToysLayer.PictureName, ui.Sprite("green_bottom"), new Vector2(-94, 0), new Vector2(118, 118));
        picture.RaycastTarget = true;
        var button = picture.SceneObject.AddComponent<Button>();
        button.TargetGraphic = picture;
        button.PressedScale = 0.93f;
        PageKit.Picture(picture.SceneObject, "Icon", null, new Vector2(0, 2), new Vector2(96, 96));
        var play = PageKit.Picture(picture.SceneObject, "Play", ui.Sprite("Button_Green"), new Vector2(178, -26), new Vector2(150, 58), sliced: true);
        play.BorderScale = 0.5f;
        // Play has no Button of its own and lies outside the picture (its left edge is at 103, the
        // picture's right edge at 59), so it must catch the pointer itself for a tap to reach the
        // picture's button above it.
        play.RaycastTarget = true;
        PageKit.Text(play.SceneObject, "Caption", "Play", new Vector2(0, 3), new Vector2(130, 44), 32, Color.White);
        // The locked tag is a child of this mark, so switching "Inlevel" on or off takes the veil
        // and the tag together.
        var lockMark = PageKit.Picture(picture.SceneObject, "Inlevel", ui.Painted("Toys_Lock", PaintLock), Vector2.Zero, new Vector2(118, 118));
        // Where a price or Play would be: the card says why there is neither.
        var locked = PageKit.Picture(lockMark.SceneObject, "LockedTag", ui.Sprite("Button_Grey"), new Vector2(178, -26), new Vector2(150, 58), sliced: true);
        locked.BorderScale = 0.5f;
        PageKit.Picture(locked.SceneObject, "Padlock", ui.Painted("Toys_SmallLock", PaintSmallLock), new Vector2(-44, 2), new Vector2(34, 34));
        PageKit.Text(locked.SceneObject, "Caption", "Locked", new Vector2(14, 3), new Vector2(100, 44), 30, Color.White);
        lockMark.SceneObject.SetActive(false);
        var buy = PageKit.Button(picture.SceneObject, "diamondBuy", ui.Sprite("Button_Orange"), string.Empty, new Vector2(178, -26), new Vector2(150, 58));
        buy.Image().BorderScale = 0.5f;
        PageKit.Picture(buy.SceneObject, "Gem", ui.Sprite("Diamond"), new Vector2(-46, 2), new Vector2(44, 44));
        PageKit.Text(buy.SceneObject, "Text", "0", new Vector2(18, 3), new Vector2(90, 44), 32, Color.White);
        buy.SceneObject.SetActive(false);
        PageKit.Text(cell.SceneObject, "Name", string.Empty, new Vector2(84, 34), new Vector2(190, 44), 30, PageKit.Ink, TextAlignment.MiddleCenter);
    }

    /// <summary>
    /// Requires an Image on the button's own object; the null-forgiving mark adds no check, so a
    /// button without one fails where the result is used.
    /// </summary>
    private static Image Image(this Button button) => button.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Place sets anchor, position and size together, so the current position and size are read
    /// first and passed back. The numbers stay the same but now count from the new anchor, which
    /// moves the image.
    /// </summary>
    private static void Anchor(this Image image, Vector2 anchor)
    {
        var rect = image.Rect;
        var position = rect.AnchoredPosition;
        var size = rect.Size;
        rect.Place(anchor, position, size);
    }

    /// <summary>
    /// A grey veil over the toy (still seen, so the player knows what is coming) and, at its
    /// middle, the same gold padlock the locked toys wear on the shelf: one lock look for both.
    /// </summary>
    private static Sprite PaintLock()
    {
        // The canvas matches the 118-unit picture it fills. Here y grows downwards and later fills
        // cover earlier ones, so the order is veil, shadow, shackle, body, shine, keyhole.
        var c = new KitCanvas(118, 118);
        c.Fill(RoundedBox(8, 6, 110, 104, 20), KitCanvas.Solid(new Color(0.3f, 0.26f, 0.4f, 0.45f)));
        var outline = Color.FromBytes(120, 80, 20);
        // The inner box is cut through to the same bottom edge, leaving an arch 9 thick with open
        // ends. The body starts at y = 52 and is painted later, which hides those ends.
        var shackle = Subtract(RoundedBox(40, 24, 78, 70, 19), RoundedBox(49, 33, 69, 70, 10));
        c.Fill(Move(Union(shackle, RoundedBox(30, 52, 88, 96, 10)), 0, 3), KitCanvas.Solid(new Color(0.1f, 0.08f, 0.2f, 0.35f)), softness: 5f);
        c.Fill(Offset(shackle, 2), KitCanvas.Solid(Color.FromBytes(90, 90, 110)));
        c.Fill(shackle, KitCanvas.Vertical(Color.FromBytes(245, 245, 250), Color.FromBytes(180, 182, 196), 24, 60));
        var body = RoundedBox(30, 52, 88, 96, 10);
        // The outline is the same shape grown by 2.5 and filled first, so only a rim of it shows
        // around the body.
        c.Fill(Offset(body, 2.5f), KitCanvas.Solid(outline));
        c.Fill(body, KitCanvas.Vertical(Color.FromHex("#FFE27A"), Color.FromHex("#F5B83D"), 52, 96));
        c.Fill(RoundedBox(35, 56, 83, 64, 4), KitCanvas.Solid(Color.White.WithAlpha(0.35f)), softness: 2f);
        c.Fill(Union(Circle(59, 72, 6), RoundedBox(56.5f, 72, 61.5f, 86, 2)), KitCanvas.Solid(outline));
        return new Sprite(c.ToTexture("Toys_Lock")) { Name = "Toys_Lock" };
    }

    /// <summary>The locked tag's padlock: the shelf's gold padlock, small.</summary>
    private static Sprite PaintSmallLock()
    {
        var c = new KitCanvas(34, 34);
        c.Fill(Subtract(RoundedBox(9, 2, 25, 20, 8), RoundedBox(13, 6, 21, 20, 4)), KitCanvas.Solid(Color.FromBytes(235, 236, 244)));
        // The keyhole is cut out of the body rather than painted on it, so the grey tag shows
        // through.
        c.Fill(Subtract(RoundedBox(5, 14, 29, 32, 4), Union(Circle(17, 21, 3), RoundedBox(16, 21, 18, 27, 1))), KitCanvas.Vertical(Color.FromHex("#FFE27A"), Color.FromHex("#F5B83D"), 14, 32));
        return new Sprite(c.ToTexture("Toys_SmallLock")) { Name = "Toys_SmallLock" };
    }

    /// <summary>A gift box with a ribbon bow.</summary>
    private static Sprite PaintGift()
    {
        var c = new KitCanvas(86, 86);
        c.Fill(RoundedBox(10, 36, 76, 80, 6), KitCanvas.Vertical(Color.FromHex("#FF9FB8"), Color.FromHex("#F2708F"), 36, 80));
        c.Fill(RoundedBox(6, 26, 80, 40, 5), KitCanvas.Solid(Color.FromHex("#FFB8CA")));
        c.Fill(RoundedBox(37, 26, 49, 80, 0), KitCanvas.Solid(Color.FromHex("#FFE27A")));
        // The loops are centred 13 to each side of x = 43, the canvas's middle, and are 13 wide
        // from their centres, so they just meet there; the knot painted next covers the join.
        c.Fill(Union(Ellipse(30, 20, 13, 9), Ellipse(56, 20, 13, 9)), KitCanvas.Solid(Color.FromHex("#FFE27A")));
        c.Fill(Circle(43, 24, 6), KitCanvas.Solid(Color.FromHex("#F5B83D")));
        return new Sprite(c.ToTexture("Toys_Gift")) { Name = "Toys_Gift" };
    }
}
