/*
 * Builds the mystery gift dialog's scene tree and gives the MysteryGiftDlg component the pieces it
 * will show, hide and fill. The backdrop hangs on the root and the rest on bgGo, so the two can be
 * handled apart. Build works from back to front, because later siblings are drawn over earlier
 * ones; the rainbow glow is made last and then moved back. PaintBox and PaintMeter draw the lid
 * and the multiplier scale in code. The scale's colours and the words written on it come from two
 * separate lists of fractions that have to agree.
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
/// The mystery gift: the grand prize on show at the top, nine wrapped boxes in a grid, the keys
/// left, and (once the keys are used up) the sliding key multiplier with its video button.
/// </summary>
public static class MysteryGiftDlgPage
{
    public const string Name = nameof(MysteryGiftDlg);

    /// <summary>
    /// Shared by the reward stage and title2. The ribbon title1 repeats the same position as plain
    /// numbers, so moving the title means changing both.
    /// </summary>
    private static readonly Vector2 TitleAt = new(0, 570);
    private static readonly Vector2 TitleSize = new(560, 100);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<MysteryGiftDlg>(Name);
        page.BGImg = PageKit.DimBackdrop(root);
        var all = PageKit.Node(root, "bgGo", Vector2.Zero, new Vector2(720, 1496));
        page.bgGo = all.SceneObject;
        RewardStage.Build(ui, all.SceneObject, new Vector2(0, 356), 760f, (TitleAt, TitleSize));

        var title1 = PageKit.Picture(all.SceneObject, "title1", ui.Sprite("Badge_Ribbon"), new Vector2(0, 570), new Vector2(560, 140), sliced: true);
        PageKit.Text(title1.SceneObject, "Text", "Mystery gift!", new Vector2(0, 16), new Vector2(500, 80), 60, Color.White);
        page.title1 = title1.SceneObject;
        // Fades in where the ribbon was once the keys are used up.
        page.title2 = PageKit.Text(all.SceneObject, "title2", "Out of keys!", TitleAt, TitleSize, 64, Color.FromBytes(255, 236, 150));

        // The caption rides on a tag across the card's top edge, clear of the prize.
        var epic = PageKit.Picture(all.SceneObject, "EpicProps", ui.Sprite("Panel"), new Vector2(0, 356), new Vector2(300, 230), sliced: true);
        page.EpicProps = epic.SceneObject;
        page.LightGO = PageKit.Picture(epic.SceneObject, "LightGO", ui.Sprite("CoinGlow"), new Vector2(0, -6), new Vector2(250, 250), Color.FromBytes(255, 220, 120)).SceneObject;
        page.ItemImg = PageKit.Picture(epic.SceneObject, "ItemImg", null, new Vector2(0, -4), new Vector2(140, 140));
        page.countText = PageKit.Text(epic.SceneObject, "countText", string.Empty, new Vector2(0, -84), new Vector2(200, 44), 38, PageKit.Ink);
        var tag = PageKit.Picture(epic.SceneObject, "CaptionTag", ui.Sprite("Badge_Pill"), new Vector2(0, 112), new Vector2(230, 58), sliced: true);
        PageKit.Text(tag.SceneObject, "Caption", "Grand prize", new Vector2(0, 2), new Vector2(210, 48), 32, Color.White);

        var grid = PageKit.Node(all.SceneObject, "BoxGrid", new Vector2(0, -64), new Vector2(600, 560));
        var boxes = new List<Transform>();
        for (var i = 0; i < 9; i++)
        {
            // The remainder gives the column and the whole division gives the row, counted from
            // the top left. Box 5 is column 2, row 1: x = -190 + 380 = 190 and y = 186 - 186 = 0.
            // The box's name carries the same index as its place in BoxAll.
            var at = new Vector2(-190 + (i % 3 * 190), 186 - (i / 3 * 186));
            var box = PageKit.Node(grid.SceneObject, MysteryGiftDlg.BoxButtonPrefix + i, at, new Vector2(170, 170));
            var open = PageKit.Picture(box.SceneObject, "Open", ui.Sprite("Panel"), Vector2.Zero, new Vector2(164, 164), sliced: true);
            open.RaycastTarget = true;
            var button = box.SceneObject.AddComponent<Button>();
            button.TargetGraphic = open;
            button.PressedScale = 0.94f;
            var item = PageKit.Picture(box.SceneObject, "itemImg", ui.Sprite("Diamond"), new Vector2(0, 14), new Vector2(96, 96));
            var count = PageKit.Picture(item.SceneObject, "countBG", ui.Sprite("Badge_Red"), new Vector2(0, -62), new Vector2(90, 44), sliced: true);
            PageKit.Text(count.SceneObject, "Text", "0", Vector2.Zero, new Vector2(86, 40), 30, Color.White);
            count.SceneObject.SetActive(false);
            var lid = PageKit.Picture(box.SceneObject, "Mask", ui.Painted("Gift_Box", PaintBox), Vector2.Zero, new Vector2(164, 164));
            // The lid covers the whole tile and meets the touch first, while the button sits on
            // their common parent. The open tile takes touches as well, so the box still has a
            // touch area with the lid gone.
            lid.RaycastTarget = true;
            boxes.Add(box.Transform);
        }

        page.BoxAll = [.. boxes];

        var keys = PageKit.Picture(all.SceneObject, "keyAllGo", ui.Sprite("Panel_Blue"), new Vector2(0, -436), new Vector2(300, 100), sliced: true);
        page.keyAllGo = keys.SceneObject;
        var icons = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            // A faint slot under each key, so the keys used up still show as empty places.
            var slot = PageKit.Picture(keys.SceneObject, "Slot" + i, ui.Sprite("Key"), new Vector2(-80 + (i * 80), 0), new Vector2(70, 70), new Color(0.1f, 0.15f, 0.35f, 0.35f));
            // The page gets the bright key and not its slot, so hiding an entry leaves the faint
            // slot in view.
            icons.Add(PageKit.Picture(slot.SceneObject, "Key", ui.Sprite("Key"), Vector2.Zero, new Vector2(70, 70)).SceneObject);
        }

        page.keyAll = [.. icons];
        // Under the keys and scaled with them, so it goes when the key offer comes up.
        PageKit.Text(keys.SceneObject, "Hint", "Each key opens one box", new Vector2(0, -84), new Vector2(520, 44), 30, Color.FromBytes(214, 200, 240));

        // This overlaps the key panel: the scale covers y -440 to -380 and the panel -486 to -386.
        // Only one of them can be shown cleanly at a time, and neither is switched off here.
        var bottom = PageKit.Node(all.SceneObject, "Bottom", new Vector2(0, -480), new Vector2(640, 220));
        page.Bottom = bottom.SceneObject;
        var track = PageKit.Picture(bottom.SceneObject, "Multiplier", ui.Painted("Gift_Meter", PaintMeter), new Vector2(0, 70), new Vector2(560, 60));
        track.RaycastTarget = false;
        // What each stretch of the scale gives, written on it.
        foreach (var (at, gives) in new[] { (0.072f, "x1"), (0.246f, "x2"), (0.5f, "x3"), (0.752f, "x2"), (0.927f, "x1") })
        {
            // The invariant culture keeps the object names the same on every device: "Zone0.246",
            // never "Zone0,246".
            PageKit.Text(track.SceneObject, "Zone" + at.ToString(System.Globalization.CultureInfo.InvariantCulture), gives, new Vector2(-280 + (at * 560), 1), new Vector2(70, 40), 26, PageKit.Ink);
        }

        // The pointer rides above the scale and points down at it, so it never hides a stretch's words.
        var handle = PageKit.Node(track.SceneObject, "Handle", Vector2.Zero, new Vector2(10, 10));
        var needle = PageKit.Picture(handle.SceneObject, "Needle", ui.Sprite("Arrow_Right"), new Vector2(0, 46), new Vector2(38, 46));
        // A quarter turn clockwise makes the right-pointing arrow point down. The needle is a
        // child of the handle, so it keeps its height above the scale as the slider moves the
        // handle.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.HandleRect = handle;
        slider.Interactable = false;

        // Shown, not touched: in full colour rather than the greyed look of a switched-off control.
        slider.DisabledTint = Color.White;
        page.keyAddSlider = slider;
        var video = PageKit.VideoButton(ui, bottom.SceneObject, MysteryGiftDlg.KeyVideoButtonName, string.Empty, new Vector2(0, -44), new Vector2(340, 108));
        var key = PageKit.Picture(video.SceneObject, "Key", ui.Sprite("Key"), new Vector2(-40, 4), new Vector2(64, 64));
        page.adGetKeyText = PageKit.Text(video.SceneObject, "adGetKeyText", "x1", new Vector2(70, 6), new Vector2(130, 70), 52, PageKit.VideoInk, TextAlignment.MiddleLeft);
        PageKit.InRow(video.SceneObject, key.Rect, page.adGetKeyText.Rect);
        // Hangs on bgGo and not on Bottom, so it does not follow when Bottom is hidden or scaled.
        page.nothankBT = MainButton.Mark(PageKit.Button(all.SceneObject, MysteryGiftDlg.NoThanksButtonName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -650), new Vector2(240, 70), 30).SceneObject);

        var rainbow = PageKit.Picture(all.SceneObject, "rainbowEffect", ui.Sprite("CoinGlow"), new Vector2(0, 356), new Vector2(520, 520), Color.FromBytes(255, 170, 220).WithAlpha(0.8f));
        // Moves the glow from last place to second among bgGo's children, behind the title, the
        // prize card and the boxes. Left at the end, it would be drawn over the prize.
        rainbow.SceneObject.SiblingIndex = 1;
        rainbow.SceneObject.SetActive(false);
        page.rainbowEffect = rainbow.SceneObject;
        return root;
    }

    /// <summary>A wrapped box with a ribbon and a bow: the closed lid over each prize.</summary>
    private static Sprite PaintBox()
    {
        var c = new KitCanvas(164, 164);
        var purple = Color.FromBytes(168, 108, 250);
        var gold = Color.FromBytes(255, 204, 40);
        c.Fill(Move(RoundedBox(16, 40, 148, 154, 16), 0, 5), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 8f);
        c.Fill(RoundedBox(16, 40, 148, 154, 16), KitCanvas.Solid(UiKit.Shade(purple, 0.62f)));
        c.Fill(RoundedBox(20, 44, 144, 146, 13), KitCanvas.Vertical(UiKit.Lighten(purple, 0.3f), purple, 44, 146));
        c.Fill(RoundedBox(10, 34, 154, 66, 12), KitCanvas.Vertical(UiKit.Lighten(purple, 0.45f), UiKit.Lighten(purple, 0.1f), 34, 66));
        // Painted after the body and the lid so the ribbon crosses both; the bow, the knot and the
        // star then go on top of it.
        c.Fill(RoundedBox(72, 34, 92, 150, 3), KitCanvas.Vertical(UiKit.Lighten(gold, 0.3f), gold, 34, 150));
        c.Fill(Union(Ellipse(62, 26, 20, 13), Ellipse(102, 26, 20, 13)), KitCanvas.Solid(gold));
        c.Fill(Circle(82, 30, 9), KitCanvas.Solid(UiKit.Shade(gold, 0.8f)));
        c.Fill(Star(82, 104, 18, 8), KitCanvas.Solid(Color.White.WithAlpha(0.9f)));
        return new Sprite(c.ToTexture("Gift_Box")) { Name = "Gift_Box" };
    }

    /// <summary>The key multiplier's scale: x1 at both ends, x2 around, x3 in the middle.</summary>
    private static Sprite PaintMeter()
    {
        var c = new KitCanvas(560, 60);
        // Each stretch starts where the one before ends, from 0 to 1, so the bar has no gap or
        // overlap.
        var colors = new[] { (0f, 0.145f, Color.FromBytes(120, 190, 255)), (0.145f, 0.347f, Color.FromBytes(120, 220, 120)), (0.347f, 0.651f, Color.FromBytes(255, 190, 60)), (0.651f, 0.853f, Color.FromBytes(120, 220, 120)), (0.853f, 1f, Color.FromBytes(120, 190, 255)) };
        var bar = RoundedBox(4, 8, 556, 52, 20);
        c.Fill(Move(bar, 0, 3), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 5f);
        foreach (var (from, to, color) in colors)
        {
            // Fractions are mapped to the bar's own span, 4 to 556: the middle stretch runs from
            // about 195.5 to 363.4. The square-cornered boxes are taller than the bar, so they cut
            // only at the sides, and the intersection keeps the bar's rounded ends.
            c.Fill(Intersect(bar, RoundedBox(4 + (from * 552), 0, 4 + (to * 552), 60, 0)), KitCanvas.Vertical(UiKit.Lighten(color, 0.3f), color, 8, 52));
        }

        c.Stroke(bar, KitCanvas.Solid(Color.FromBytes(70, 44, 40)), 2.5f);
        return new Sprite(c.ToTexture("Gift_Meter")) { Name = "Gift_Meter" };
    }
}
