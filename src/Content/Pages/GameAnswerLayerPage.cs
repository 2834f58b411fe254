using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The answer-mode layer over the room: the top bar with the level, the box keys and the pause
/// button; the round slots; the character's question, "NO or YES" in a speech bubble over its head; the tap tip under the boxes with its pointing hand; the item
/// bar shown at the start; the help buttons and their panels; and the splashes a hit leaves.
/// </summary>
public static class GameAnswerLayerPage
{
    public const string Name = nameof(GameAnswerLayer);
    public const int Slots = 5;

    private static readonly Color Outline = Color.FromBytes(70, 44, 40);
    private static readonly Color YesGreen = Color.FromBytes(92, 200, 72);
    private static readonly Color NoRed = Color.FromBytes(240, 76, 76);
    private static readonly Color Sun = Color.FromBytes(255, 190, 50);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<GameAnswerLayer>(Name);

        TopBar(ui, root, page);
        Progress(ui, root, page);
        Question(ui, root, page);
        SelectTip(ui, root, page);
        Helps(ui, root, page);
        Splashes(ui, root, page);
        ItemBar(ui, root, page);
        KeyPanel(ui, root, page);
        Pause(ui, root, page);
        return root;
    }

    private static void TopBar(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var top = PageKit.Node(root, "TopGo", new Vector2(0, 668), new Vector2(720, 140));
        page.topGo = top.SceneObject;
        var badge = PageKit.Picture(top.SceneObject, "LevelBadge", ui.Sprite("Badge_Ribbon"), new Vector2(-56, 6), new Vector2(300, 96), sliced: true);
        var caption = PageKit.Text(badge.SceneObject, "LevelCaption", "Level", new Vector2(-26, 14), new Vector2(140, 50), 34, Color.White, TextAlignment.MiddleRight);
        page.levelText = PageKit.Text(badge.SceneObject, "LevelText", "1", new Vector2(104, 14), new Vector2(100, 56), 46, Color.White, TextAlignment.MiddleLeft);

        // The word and the number sit as one group in the ribbon's middle, whatever the number's width.
        PageKit.InRow(badge.SceneObject, caption.Rect, page.levelText.Rect).spacing = 12f;

        var keys = PageKit.Picture(top.SceneObject, "Keys", ui.Sprite("Panel_Blue"), new Vector2(250, -90), new Vector2(200, 78), sliced: true);
        keys.BorderScale = 0.6f;
        var icons = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            PageKit.Picture(keys.SceneObject, "KeySlot" + i, ui.Sprite("KeySlot"), new Vector2(-58 + (i * 58), 1), new Vector2(54, 54));
            var icon = PageKit.Picture(keys.SceneObject, "Key" + i, ui.Sprite("Key"), new Vector2(-58 + (i * 58), 2), new Vector2(50, 50));
            icon.Transform.LocalScale = Vector3.Zero;
            icons.Add(icon.SceneObject);
        }

        page.keyAll = [.. icons];

        var pause = PageKit.IconButton(root, "PauseBT", ui.Painted("Answer_Pause", PaintPause), new Vector2(-286, 668), 92);
        page.pauseBT = pause.SceneObject;
    }

    private static void Progress(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var row = PageKit.Node(root, "Progress", new Vector2(0, 566), new Vector2(700, 80));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var slots = new List<SceneObject>();
        for (var i = 0; i < Slots; i++)
        {
            // Wide slots with the picture in the middle: the layer's negative spacing packs them.
            var slot = PageKit.Node(row.SceneObject, "Slot" + i, Vector2.Zero, new Vector2(360, 80));
            PageKit.Picture(slot.SceneObject, "normal", ui.Sprite("ProgressNode_Empty"), Vector2.Zero, new Vector2(58, 58));
            var current = PageKit.Picture(slot.SceneObject, "current", ui.Painted("Answer_SlotCurrent", PaintCurrentSlot), Vector2.Zero, new Vector2(72, 72));
            current.SceneObject.SetActive(false);
            PageKit.Picture(slot.SceneObject, "right", ui.Painted("Answer_SlotRight", () => PaintResultSlot("Answer_SlotRight", right: true)), Vector2.Zero, new Vector2(68, 68)).SceneObject.SetActive(false);
            PageKit.Picture(slot.SceneObject, "false", ui.Painted("Answer_SlotFalse", () => PaintResultSlot("Answer_SlotFalse", right: false)), Vector2.Zero, new Vector2(68, 68)).SceneObject.SetActive(false);
            slots.Add(slot.SceneObject);
        }

        page.progressAll = [.. slots];
    }

    /// <summary>Where the character's question floats: over its head, the tail pointing down at it.</summary>
    public static readonly Vector2 QuestionAt = new(0, 392);

    private static void Question(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var panel = PageKit.Node(root, "Question", QuestionAt, new Vector2(480, 210));

        // The bubble is the "or" sign: it pops with the words and then holds still behind them.
        var or = PageKit.Picture(panel.SceneObject, "SignOr", ui.Painted("Answer_QuestionBubble", PaintQuestionBubble), Vector2.Zero, new Vector2(480, 210));
        PageKit.Text(or.SceneObject, "Text", "or", new Vector2(0, 6), new Vector2(80, 60), 34, Color.FromBytes(150, 130, 150));

        // The question itself, so the words below it answer something: the character hides an item and asks.
        PageKit.Text(or.SceneObject, "Question", "Want what I'm hiding?", new Vector2(0, 70), new Vector2(420, 44), 30, PageKit.Ink);

        // Each word wears its box's colour and mark, so the bubble reads "NO (the cross box) or YES (the tick box)".
        var no = Word(ui, panel.SceneObject, "SignNo", "NO", NoRed, new Vector2(-122, 6), markFirst: true);
        var yes = Word(ui, panel.SceneObject, "SignYes", "YES", YesGreen, new Vector2(122, 6), markFirst: false);
        page.yesOrNo = [yes.SceneObject, or.SceneObject, no.SceneObject];
        foreach (var sign in page.yesOrNo)
        {
            sign.Transform.LocalScale = Vector3.Zero;
        }

        // A tap on a word still answers as its box (a player may well say yes where the question
        // says it), but nothing about a word invites the tap: no press, no button face.
        foreach (var sign in new[] { yes, no })
        {
            sign.RaycastTarget = true;
            var button = sign.SceneObject.AddComponent<Button>();
            button.TargetGraphic = sign;
            button.PressedScale = 1f;
        }

        panel.SceneObject.SetActive(false);
    }

    /// <summary>A word of the question in flat lettering beside its box's mark; the clear picture behind it only takes a tap.</summary>
    private static Image Word(PageContext ui, SceneObject panel, string name, string word, Color color, Vector2 at, bool markFirst)
    {
        var sign = PageKit.Picture(panel, name, null, at, new Vector2(170, 96), Color.White.WithAlpha(0f));
        var right = word == "YES";
        var mark = ui.Painted(right ? "Answer_MarkYes" : "Answer_MarkNo", () => PaintMark(right ? "Answer_MarkYes" : "Answer_MarkNo", right));
        var markX = markFirst ? -56f : 56f;
        PageKit.Picture(sign.SceneObject, "Mark", mark, new Vector2(markX, 0), new Vector2(50, 50));
        PageKit.Text(sign.SceneObject, "Text", word, new Vector2(-markX * 0.45f, 2), new Vector2(130, 84), 62, UiKit.Shade(color, 0.92f));
        return sign;
    }

    private static void SelectTip(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        // The hand points up at the boxes from just under them; the words sit lower, on the bare
        // cloth in front of the plate, so they leave the boxes' marks and the plate in view.
        var tip = PageKit.Node(root, "SelectTip", new Vector2(0, -330), new Vector2(600, 240));
        PageKit.Picture(tip.SceneObject, "Hand", ui.Painted("Answer_PointingHand", PaintPointingHand), new Vector2(150, 40), new Vector2(140, 150));
        var card = PageKit.Picture(tip.SceneObject, "TipCard", ui.Sprite("Panel"), new Vector2(0, -230), new Vector2(440, 86), sliced: true);
        card.BorderScale = 0.6f;
        // YES and NO wear the colours of the question and the boxes (the label's own colour tints every run, so it stays white).
        var ink = Hex(PageKit.Ink);
        var words = $"<color={ink}>Tap the </color><color={Hex(UiKit.Shade(YesGreen, 0.85f))}>YES</color><color={ink}> box or the </color><color={Hex(UiKit.Shade(NoRed, 0.9f))}>NO</color><color={ink}> box!</color>";
        PageKit.Text(card.SceneObject, "TipText", words, new Vector2(0, 2), new Vector2(420, 60), 32, Color.White);
        tip.SceneObject.SetActive(false);
        page.selectTip = tip.SceneObject;
    }

    /// <summary>
    /// Where the look at the hidden item opens: in the Peek button's place, in the open corner
    /// right of the head, under the question and clear of the face.
    /// </summary>
    public static readonly Vector2 LookAt = new(268, 158);

    private static void Helps(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        // Small, off the face; the video tag sits on its inner corner, inside the screen.
        var watch = PageKit.Button(root, "WatchItemBT", ui.Sprite("Button_Blue"), string.Empty, new Vector2(276, 226), new Vector2(148, 148));
        PageKit.Picture(watch.SceneObject, "Icon", ui.Painted("Answer_Telescope", PaintTelescope), new Vector2(-4, 18), new Vector2(90, 77));
        PageKit.Text(watch.SceneObject, "Caption", "Peek", new Vector2(0, -44), new Vector2(136, 40), 30, Color.White);
        VideoTag(ui, watch.SceneObject, new Vector2(-52, 60));
        Pulse(watch.SceneObject);
        watch.SceneObject.SetActive(false);
        page.watchItemBT = watch.SceneObject;

        // The look opens where the Peek button stood (the button goes as it opens): a spyglass's
        // round view of the hidden item, its tail towards the character, its words under it so
        // they stay off the question above. The bubble rests at local y 220 so its bob up to 250
        // stays a small one.
        var look = PageKit.Node(root, "WatchAll", LookAt - new Vector2(0, 220), new Vector2(220, 260));
        var bubble = PageKit.Picture(look.SceneObject, "bubble", ui.Painted("Answer_LookBubble", PaintLookBubble), new Vector2(0, 220), new Vector2(170, 170));
        PageKit.Picture(bubble.SceneObject, "Image", null, new Vector2(5, 7), new Vector2(102, 102));
        var hint = PageKit.Picture(bubble.SceneObject, "HintCard", ui.Sprite("Panel"), new Vector2(-6, -106), new Vector2(188, 50), sliced: true);
        hint.BorderScale = 0.45f;
        PageKit.Text(hint.SceneObject, "Hint", "It's hiding this!", new Vector2(0, 2), new Vector2(176, 40), 23, PageKit.Ink);
        look.SceneObject.SetActive(false);
        page.watchAll = look.SceneObject;

        // Under the boxes rather than across their marks.
        var defend = PageKit.Button(root, "HideDamageBT", ui.Sprite("Button_Orange"), string.Empty, new Vector2(0, -430), new Vector2(380, 130));
        PageKit.Picture(defend.SceneObject, "Icon", ui.Painted("Answer_MaskIcon", PaintMaskIcon), new Vector2(-124, 4), new Vector2(96, 80));
        PageKit.Text(defend.SceneObject, "Caption", "Protect me!", new Vector2(36, 4), new Vector2(250, 60), 40, Color.White);
        VideoTag(ui, defend.SceneObject, new Vector2(166, 50));
        Pulse(defend.SceneObject);
        defend.SceneObject.SetActive(false);
        page.hideDamageBT = defend.SceneObject;

        var shield = PageKit.Node(root, "DefendAll", Vector2.Zero, new Vector2(720, 1496));
        PageKit.Picture(shield.SceneObject, "Shield", ui.Painted("Answer_Shield", PaintShield), Vector2.Zero, new Vector2(720, 1496));
        shield.SceneObject.SetActive(false);
        page.defendAll = shield.SceneObject;
    }

    private static void Splashes(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var holder = PageKit.Node(root, "Splashes", Vector2.Zero, new Vector2(720, 1496));
        var waterPlaces = new[] { new Vector2(-170, 300), new Vector2(190, 120), new Vector2(-120, -200), new Vector2(160, -420) };
        // The egg lands on the head (its yolk on the hair or the face, never in the air beside it)
        // or down on the table, never across the boxes the player taps next.
        var eggPlaces = new[] { new Vector2(-90, 200), new Vector2(110, 188), new Vector2(-30, -665) };
        page.effect2DPos = [.. waterPlaces.Select((p, i) => PageKit.Node(holder.SceneObject, "WaterPos" + i, p, new Vector2(10, 10)).Transform)];
        page.effect2DEggPos = [.. eggPlaces.Select((p, i) => PageKit.Node(holder.SceneObject, "EggPos" + i, p, new Vector2(10, 10)).Transform)];
        var water = ui.Painted("Answer_WaterSplash", Effects.ScreenSplats.Water);
        var egg = ui.Painted("Answer_EggSplat", Effects.ScreenSplats.Egg);
        page.water2DEffect = [.. Enumerable.Range(0, 4).Select(i => Splat(holder.SceneObject, "Water" + i, water, new Vector2(420, 420)))];
        page.egg2DEffect = [.. Enumerable.Range(0, 3).Select(i => Splat(holder.SceneObject, "Egg" + i, egg, new Vector2(300, 280)))];
    }

    private static Image Splat(SceneObject parent, string name, Sprite sprite, Vector2 size)
    {
        var image = PageKit.Picture(parent, name, sprite, Vector2.Zero, size);
        image.Transform.LocalScale = Vector3.Zero;
        return image;
    }

    private static void ItemBar(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var bg = PageKit.DimBackdrop(root, new Color(0.09f, 0.05f, 0.16f, 0.45f));
        bg.SceneObject.Name = "Bg";
        bg.SceneObject.SetActive(false);
        page.bg = bg.SceneObject;

        var bar = PageKit.Node(root, "ItemBar", new Vector2(0, 40), new Vector2(620, 560));
        var card = PageKit.Card(ui, bar.SceneObject, "This level", Vector2.Zero, new Vector2(620, 560));
        PageKit.Text(card.SceneObject, "Hint", "One is a treat, one is a trick.\nWhich will it hold?", new Vector2(0, 150), new Vector2(560, 100), 32, PageKit.Ink);
        var content = PageKit.Node(card.SceneObject, "Content", new Vector2(0, 6), new Vector2(560, 200));
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 60f;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        page.content = content.Transform;

        var cell = PageKit.Picture(content.SceneObject, "ItemPrefab", ui.Sprite("Blue_bottom"), Vector2.Zero, new Vector2(190, 190), sliced: true);
        PageKit.Picture(cell.SceneObject, "itemImg", null, new Vector2(0, 6), new Vector2(150, 150));
        cell.SceneObject.SetActive(false);
        page.itemPrefab = cell.SceneObject;

        var swap = PageKit.Button(card.SceneObject, "AdChangeBT", ui.Sprite("Button_Green"), "New item", new Vector2(0, -150), new Vector2(340, 100), 40);
        VideoTag(ui, swap.SceneObject, new Vector2(150, 40));
        page.adChangeBT = swap.SceneObject;
        MainButton.Mark(PageKit.Button(card.SceneObject, "NoThanksBT", ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -240), new Vector2(240, 64), 30).SceneObject);
        bar.Transform.LocalScale = Vector3.Zero;
        page.itemBar = bar.SceneObject;
    }

    private static void KeyPanel(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var panel = PageKit.Picture(root, "KeyAllGo", ui.Sprite("Panel"), new Vector2(KeyStrip.PanelHiddenX, 300), new Vector2(220, 106), sliced: true);
        panel.BorderScale = 0.6f;
        PageKit.KeepOnScreen(panel.Rect, KeyStrip.PanelShownX);
        PageKit.Picture(panel.SceneObject, "Key", ui.Sprite("Key"), new Vector2(-50, 2), new Vector2(76, 76));
        PageKit.Text(panel.SceneObject, "Plus", "+1", new Vector2(40, 2), new Vector2(110, 70), 54, Color.FromBytes(226, 112, 20));
        page.keyAllGo = panel.SceneObject;
    }

    private static void Pause(PageContext ui, SceneObject root, GameAnswerLayer page)
    {
        var blocker = UiBuild.Add<InputBlocker>(root, "ContinueBT", PageKit.Centre, Vector2.Zero, new Vector2(720, 1496));
        blocker.Color = PageKit.Dim;
        var button = blocker.SceneObject.AddComponent<Button>();
        button.TargetGraphic = blocker;
        button.PressedScale = 1f;
        var card = PageKit.Card(ui, blocker.SceneObject, "Paused", new Vector2(0, 40), new Vector2(520, 360));
        PageKit.Picture(card.SceneObject, "Icon", ui.Painted("Answer_Play", PaintPlay), new Vector2(0, 10), new Vector2(140, 140));
        PageKit.Text(card.SceneObject, "Hint", "Tap anywhere to go on", new Vector2(0, -120), new Vector2(460, 50), 32, PageKit.Ink);
        blocker.SceneObject.SetActive(false);
        page.continueBT = MainButton.Mark(blocker.SceneObject);
    }

    // ---- Small parts ----

    private static string Hex(Color c) => $"#{(int)MathF.Round(c.R * 255f):X2}{(int)MathF.Round(c.G * 255f):X2}{(int)MathF.Round(c.B * 255f):X2}";

    private static void VideoTag(PageContext ui, SceneObject parent, Vector2 at)
    {
        var tag = PageKit.Picture(parent, "VideoTag", ui.Painted("Answer_Video", PaintVideo), at, new Vector2(64, 50));
        tag.RaycastTarget = false;
    }

    /// <summary>Call-to-action buttons pulse gently while they are up.</summary>
    private static void Pulse(SceneObject button) => button.AddComponent<AnswerPulse>();

    // ---- Pictures ----

    private static Sprite Done(KitCanvas c, string name) => new(c.ToTexture(name)) { Name = name };

    /// <summary>A white speech bubble with a soft rim, its tail down and towards the character.</summary>
    private static Sprite PaintQuestionBubble()
    {
        var c = new KitCanvas(480, 210);
        var bubble = Union(RoundedBox(8, 8, 472, 168, 56), Polygon(new(210, 160), new(262, 160), new(228, 204)));
        c.Fill(Move(bubble, 0, 5), KitCanvas.Solid(new Color(0.1f, 0.05f, 0.15f, 0.22f)), softness: 8f);
        c.Fill(Offset(bubble, 4), KitCanvas.Solid(Color.FromBytes(196, 178, 214)));
        c.Fill(bubble, KitCanvas.Vertical(Color.White, Color.FromBytes(246, 242, 252), 8, 168));
        return Done(c, "Answer_QuestionBubble");
    }

    /// <summary>The mark a box wears (a white disc with a green tick or a red cross), small, for the question's words.</summary>
    private static Sprite PaintMark(string name, bool right)
    {
        var c = new KitCanvas(50, 50);
        var color = right ? YesGreen : NoRed;
        c.Fill(Circle(25, 25, 23), KitCanvas.Solid(color));
        c.Fill(Circle(25, 25, 19), KitCanvas.Solid(Color.White));
        if (right)
        {
            c.Fill(Union(Segment(new(14, 26), new(22, 34), 6), Segment(new(22, 34), new(37, 16), 6)), KitCanvas.Solid(color));
        }
        else
        {
            c.Fill(Union(Segment(new(16, 16), new(34, 34), 6), Segment(new(34, 16), new(16, 34), 6)), KitCanvas.Solid(color));
        }

        return Done(c, name);
    }

    private static Sprite PaintPause()
    {
        var c = new KitCanvas(92, 92);
        c.Fill(Circle(46, 50, 42), KitCanvas.Solid(new Color(0.1f, 0.05f, 0.15f, 0.3f)), softness: 6f);
        c.Fill(Circle(46, 46, 43), KitCanvas.Solid(Outline));
        c.Fill(Circle(46, 46, 39), KitCanvas.Vertical(Color.FromBytes(255, 200, 90), Color.FromBytes(245, 150, 40), 8, 84));
        c.Fill(RoundedBox(30, 28, 41, 64, 4), KitCanvas.Solid(Color.White));
        c.Fill(RoundedBox(51, 28, 62, 64, 4), KitCanvas.Solid(Color.White));
        return Done(c, "Answer_Pause");
    }

    private static Sprite PaintPlay()
    {
        var c = new KitCanvas(140, 140);
        c.Fill(Circle(70, 74, 62), KitCanvas.Solid(new Color(0.1f, 0.05f, 0.15f, 0.3f)), softness: 8f);
        c.Fill(Circle(70, 70, 64), KitCanvas.Solid(UiKit.Shade(YesGreen, 0.6f)));
        c.Fill(Circle(70, 70, 58), KitCanvas.Vertical(UiKit.Lighten(YesGreen, 0.3f), YesGreen, 12, 128));
        c.Fill(Polygon(new(56, 40), new(102, 70), new(56, 100)), KitCanvas.Solid(Color.White));
        return Done(c, "Answer_Play");
    }

    private static Sprite PaintCurrentSlot()
    {
        var c = new KitCanvas(72, 72);
        c.Fill(Circle(36, 36, 34), KitCanvas.Solid(Color.White.WithAlpha(0.9f)));
        c.Fill(Circle(36, 36, 29), KitCanvas.Vertical(Color.FromBytes(255, 220, 110), Sun, 8, 64));
        c.Fill(Circle(36, 36, 12), KitCanvas.Solid(Color.White));
        return Done(c, "Answer_SlotCurrent");
    }

    private static Sprite PaintResultSlot(string name, bool right)
    {
        var c = new KitCanvas(68, 68);
        var color = right ? YesGreen : NoRed;
        c.Fill(Circle(34, 34, 32), KitCanvas.Solid(Color.White));
        c.Fill(Circle(34, 34, 27), KitCanvas.Vertical(UiKit.Lighten(color, 0.25f), color, 8, 60));
        if (right)
        {
            c.Fill(Union(Segment(new(20, 35), new(30, 45), 7), Segment(new(30, 45), new(49, 24), 7)), KitCanvas.Solid(Color.White));
        }
        else
        {
            c.Fill(Union(Segment(new(23, 23), new(45, 45), 7), Segment(new(45, 23), new(23, 45), 7)), KitCanvas.Solid(Color.White));
        }

        return Done(c, name);
    }

    private static Sprite PaintPointingHand()
    {
        var c = new KitCanvas(140, 150);
        var skin = Color.FromBytes(255, 224, 190);
        var hand = Union(RoundedBox(48, 8, 76, 84, 14), RoundedBox(30, 66, 118, 140, 30), Circle(100, 86, 16), Circle(118, 96, 14));
        c.Fill(Move(hand, 4, 6), KitCanvas.Solid(new Color(0.1f, 0.05f, 0.15f, 0.3f)), softness: 8f);
        c.Fill(Offset(hand, 4), KitCanvas.Solid(Outline));
        c.Fill(hand, KitCanvas.Vertical(Color.FromBytes(255, 240, 220), skin, 8, 140));
        c.Fill(Ellipse(60, 22, 6, 8), KitCanvas.Solid(Color.White.WithAlpha(0.6f)), softness: 3f);
        return Done(c, "Answer_PointingHand");
    }

    private static Sprite PaintTelescope()
    {
        var c = new KitCanvas(108, 92);
        var brass = Color.FromBytes(240, 180, 60);
        var tube = Polygon(new(8, 54), new(78, 18), new(92, 42), new(20, 78));
        c.Fill(Offset(tube, 4), KitCanvas.Solid(Outline));
        c.Fill(tube, KitCanvas.Vertical(UiKit.Lighten(brass, 0.35f), UiKit.Shade(brass, 0.8f), 18, 78));
        c.Fill(Offset(Circle(88, 28, 14), 3), KitCanvas.Solid(Outline));
        c.Fill(Circle(88, 28, 14), KitCanvas.Radial(Color.FromBytes(200, 240, 255), Color.FromBytes(80, 150, 220), 84, 24, 16));
        c.Fill(Segment(new(44, 62), new(40, 88), 6), KitCanvas.Solid(Outline));
        return Done(c, "Answer_Telescope");
    }

    /// <summary>The goggles of the protection card: magenta rims, blue lenses, a strap each side.</summary>
    private static Sprite PaintMaskIcon()
    {
        var c = new KitCanvas(96, 80);
        var magenta = Color.FromBytes(217, 76, 208);
        var strap = Union(Segment(new(4, 36), new(20, 38), 6), Segment(new(76, 38), new(92, 36), 6));
        var rims = Union(Circle(30, 40, 19), Circle(66, 40, 19), RoundedBox(44, 34, 52, 42, 3));
        c.Fill(Offset(Union(strap, rims), 3), KitCanvas.Solid(Outline));
        c.Fill(strap, KitCanvas.Solid(UiKit.Shade(magenta, 0.7f)));
        c.Fill(rims, KitCanvas.Vertical(UiKit.Lighten(magenta, 0.3f), magenta, 22, 58));
        foreach (var x in new[] { 30f, 66f })
        {
            c.Fill(Circle(x, 40, 12), KitCanvas.Radial(Color.FromBytes(215, 245, 255), Color.FromBytes(90, 180, 235), x - 4, 36, 14));
            c.Fill(Ellipse(x - 4, 35, 4, 3), KitCanvas.Solid(Color.White.WithAlpha(0.9f)));
        }

        return Done(c, "Answer_MaskIcon");
    }

    private static Sprite PaintVideo()
    {
        var c = new KitCanvas(64, 50);
        c.Fill(Offset(RoundedBox(4, 4, 60, 46, 10), 3), KitCanvas.Solid(Outline));
        c.Fill(RoundedBox(4, 4, 60, 46, 10), KitCanvas.Vertical(Color.FromBytes(255, 110, 110), NoRed, 4, 46));
        c.Fill(Polygon(new(25, 14), new(43, 25), new(25, 36)), KitCanvas.Solid(Color.White));
        return Done(c, "Answer_Video");
    }

    /// <summary>The view through a spyglass: a brass ring round pale glass, a tail down and left towards the character.</summary>
    private static Sprite PaintLookBubble()
    {
        var c = new KitCanvas(250, 250);
        var brass = Color.FromBytes(240, 180, 60);
        var tail = Polygon(new(40, 150), new(84, 196), new(8, 238));
        var ring = Circle(132, 118, 108);
        c.Fill(Move(Union(ring, tail), 0, 6), KitCanvas.Solid(new Color(0.1f, 0.05f, 0.15f, 0.3f)), softness: 10f);
        c.Fill(Offset(Union(ring, tail), 4), KitCanvas.Solid(Outline));
        c.Fill(tail, KitCanvas.Solid(UiKit.Shade(brass, 0.85f)));
        c.Fill(ring, KitCanvas.Vertical(UiKit.Lighten(brass, 0.35f), UiKit.Shade(brass, 0.75f), 10, 226));
        c.Fill(Offset(Circle(132, 118, 90), 3), KitCanvas.Solid(UiKit.Shade(brass, 0.6f)));
        c.Fill(Circle(132, 118, 90), KitCanvas.Radial(Color.White, Color.FromBytes(214, 236, 255), 120, 100, 100));
        c.Fill(Intersect(Ellipse(100, 70, 44, 18), Circle(132, 118, 88)), KitCanvas.Solid(Color.White.WithAlpha(0.85f)), softness: 6f);
        return Done(c, "Answer_LookBubble");
    }

    /// <summary>A glassy visor over the view: a soft blue rim and a diagonal shine.</summary>
    private static Sprite PaintShield()
    {
        var c = new KitCanvas(180, 374);
        c.Fill((_, _) => -1f, (x, y) =>
        {
            var dx = (x - 90f) / 90f;
            var dy = (y - 187f) / 187f;
            var rim = Math.Clamp(((dx * dx) + (dy * dy) - 0.45f) * 1.4f, 0f, 1f);
            return Color.FromBytes(120, 200, 255).WithAlpha(0.12f + (0.5f * rim));
        });
        c.Fill(Polygon(new(30, 40), new(60, 40), new(20, 150), new(4, 150)), KitCanvas.Solid(Color.White.WithAlpha(0.35f)), softness: 6f);
        c.Fill(Polygon(new(150, 230), new(170, 230), new(140, 330), new(124, 330)), KitCanvas.Solid(Color.White.WithAlpha(0.25f)), softness: 6f);
        return Done(c, "Answer_Shield");
    }
}
