using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The award stage's page: a ribbon that says what to do, the big round power button "Btn" at the
/// bottom with its breathing ring and a pointing hand, the power meter at the left (its bands wear
/// the prize zones' colours at the heights that stop the ball in them) with the needle, the
/// "Let go!" hint, and the limited-play tip with its video and no-thanks buttons.
/// </summary>
public static class AwardLayerPage
{
    public const string Name = nameof(AwardLayer);

    /// <summary>The meter's column: the needle runs beside it.</summary>
    public const float MeterX = -311f;

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<AwardLayer>(Name);

        var bottom = PageKit.Node(root, "Bottom", Vector2.Zero, Vector2.Zero);
        bottom.Stretch();
        page.Bottom = bottom.SceneObject;

        var ribbon = PageKit.Picture(bottom.SceneObject, "Title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 590), new Vector2(560, 130), sliced: true);
        PageKit.Text(ribbon.SceneObject, "Text", "Roll for a prize!", new Vector2(0, 16), new Vector2(500, 70), 48, Color.White);
        var how = PageKit.Picture(bottom.SceneObject, "How", ui.Sprite("Panel"), new Vector2(0, 496), new Vector2(560, 64), sliced: true);
        how.BorderScale = 0.5f;
        PageKit.Text(how.SceneObject, "Text", "Stop the ball by a prize to win it", new Vector2(0, 2), new Vector2(540, 50), 28, PageKit.Ink);

        Meter(ui, root, page);

        var release = PageKit.Picture(root, "imgRelease", ui.Sprite("Panel_Blue"), new Vector2(0, -425), new Vector2(300, 96), sliced: true);
        release.BorderScale = 0.7f;
        PageKit.Text(release.SceneObject, "Text", "Let go!", new Vector2(0, 4), new Vector2(280, 80), 56, Color.White);
        release.SceneObject.AddComponent<UiBob>().distance = 10f;
        release.SceneObject.SetActive(false);
        page.imgRelease = release.SceneObject;

        var rest = ui.Painted("Award_Power", () => PaintPowerButton("Award_Power", Color.FromHex("#FF9F2E")));
        var pressed = ui.Painted("Award_PowerPressed", () => PaintPowerButton("Award_PowerPressed", Color.FromHex("#FF6A3D")));
        var ring = PageKit.Picture(bottom.SceneObject, "btnDot", ui.Painted("Award_Ring", PaintRing), new Vector2(0, -596), new Vector2(250, 250));
        page.btnDot = ring.SceneObject.AddComponent<UiPulse>();
        page.btnDot.scale = 1.12f;
        var button = PageKit.Picture(bottom.SceneObject, AwardLayer.ButtonName, rest, new Vector2(0, -596), new Vector2(210, 210));
        button.RaycastTarget = true;
        PageKit.Text(button.SceneObject, "Caption", "HOLD", new Vector2(0, 8), new Vector2(190, 70), 50, Color.White).RaycastTarget = false;
        page.btn = button;
        page.btnImgReady = [rest, pressed];

        // Beside the button's lower right, pointing at it, high enough that its bob keeps it whole on the screen.
        var hand = PageKit.Node(bottom.SceneObject, "hand", new Vector2(140, -628), new Vector2(160, 170));
        PageKit.Picture(hand.SceneObject, "Hand", ui.Painted("Award_Hand", PaintHand), Vector2.Zero, new Vector2(140, 150));
        hand.SceneObject.AddComponent<UiBob>().distance = 18f;
        page.hand = hand.SceneObject;

        LimitTip(ui, root, page);
        return root;
    }

    /// <summary>
    /// The meter: a rounded column from the needle's lowest to its highest point, cream where a
    /// release stops the ball short, one band per prize zone, red where it rolls past them all.
    /// </summary>
    private static void Meter(PageContext ui, SceneObject root, AwardLayer page)
    {
        var mid = PageKit.Node(root, "leftMid", Vector2.Zero, Vector2.Zero);
        mid.Stretch();
        mid.SceneObject.SetActive(false);
        page.leftMid = mid.SceneObject;

        const float low = AwardRules.NeedleMin;
        const float high = AwardRules.NeedleMax;
        var frame = PageKit.Picture(mid.SceneObject, "Frame", ui.Sprite("Panel"), new Vector2(MeterX, (low + high) / 2f), new Vector2(96, high - low + 40), sliced: true);
        frame.BorderScale = 0.5f;
        var bands = new List<(float From, float To, Color Colour)>();
        var first = NeedleFor(0.5f);
        bands.Add((low, first, Color.FromHex("#FFF4E0")));
        for (var i = 0; i < AwardRules.Slots; i++)
        {
            bands.Add((NeedleFor(i + 0.5f), NeedleFor(i + 1.5f), Content.Scenes.AwardStage.ZoneColours[i]));
        }

        bands.Add((NeedleFor(AwardRules.Slots + 0.5f), high, Color.FromHex("#E8566A")));
        for (var i = 0; i < bands.Count; i++)
        {
            var (from, to, colour) = bands[i];
            PageKit.Picture(mid.SceneObject, "Band" + i, ui.Painted("Award_Band", PaintBand), new Vector2(MeterX, (from + to) / 2f), new Vector2(60, Math.Max(2f, to - from - 3f)), colour, sliced: true);
        }

        var needle = PageKit.Picture(mid.SceneObject, "imgSlip", ui.Painted("Award_Needle", PaintNeedle), new Vector2(MeterX, low), new Vector2(136, 40));

        // Pivoted on the bar's middle, which lies across the column; the point sticks out to the right.
        needle.Rect.Pivot = new Vector2(49f / 136f, 0.5f);
        page.imgSlip = needle.Rect;
        PageKit.Text(mid.SceneObject, "Max", "MAX", new Vector2(MeterX, high + 44), new Vector2(120, 40), 28, PageKit.Ink);
    }

    /// <summary>The needle's height whose release stops the ball at <paramref name="z"/> (the roll's smooth form).</summary>
    public static float NeedleFor(float z)
    {
        var force = MathF.Sqrt(2f * MathF.Max(0f, z - AwardRules.StartZ));
        return AwardRules.NeedleMin + (force / AwardRules.MaxForce * (AwardRules.NeedleMax - AwardRules.NeedleMin));
    }

    private static void LimitTip(PageContext ui, SceneObject root, AwardLayer page)
    {
        var tip = PageKit.Node(root, "LimitPlayTip", Vector2.Zero, Vector2.Zero);
        tip.Stretch();
        PageKit.DimBackdrop(tip.SceneObject);
        page.LimitPlayTip = tip.SceneObject;

        var card = PageKit.Picture(tip.SceneObject, "BlackBG", ui.Sprite("Panel"), new Vector2(0, 10), new Vector2(600, 560), sliced: true);
        card.RaycastTarget = true;
        page.BlackBG = card.Transform;
        PageKit.Text(card.SceneObject, "Des", "A bonus round is waiting!\nWatch a video to roll\nthe ball for a prize.", new Vector2(0, 90), new Vector2(540, 200), 36, PageKit.Ink);

        var title = PageKit.Picture(tip.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 300), new Vector2(520, 140), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "Bonus round!", new Vector2(0, 16), new Vector2(460, 80), 54, Color.White);
        page.title = title.Transform;

        var video = PageKit.VideoButton(ui, tip.SceneObject, AwardLayer.VideoButtonName, "Play!", new Vector2(0, -90), new Vector2(380, 124), 50);
        page.ADPlayBT = video.Transform;
        var no = PageKit.Button(tip.SceneObject, AwardLayer.NoThanksButtonName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -380), new Vector2(300, 96), 36);
        page.NoThankBT = MainButton.Mark(no.SceneObject).Transform;
        tip.SceneObject.SetActive(false);
    }

    /// <summary>A big glossy round button with a soft shadow and a rim.</summary>
    private static Sprite PaintPowerButton(string name, Color colour)
    {
        var c = new KitCanvas(256, 256);
        c.Fill(Circle(128, 136, 118), KitCanvas.Solid(new Color(0.2f, 0.1f, 0.2f, 0.3f)), softness: 10f);
        c.Fill(Circle(128, 128, 118), KitCanvas.Solid(Kit.UiKit.Shade(colour, 0.6f)));
        c.Fill(Circle(128, 120, 108), KitCanvas.Vertical(Kit.UiKit.Lighten(colour, 0.35f), colour, 12, 228));
        c.Fill(Intersect(Circle(128, 120, 108), Circle(128, 40, 90)), KitCanvas.Vertical(Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0.05f), 12, 110));
        c.Stroke(Circle(128, 128, 118), KitCanvas.Solid(Kit.UiKit.Shade(colour, 0.42f)), 3f);
        return new Sprite(c.ToTexture(name)) { Name = name };
    }

    private static Sprite PaintRing()
    {
        var c = new KitCanvas(300, 300);
        c.Fill(Subtract(Circle(150, 150, 146), Circle(150, 150, 124)), KitCanvas.Solid(Color.FromBytes(255, 236, 170, 220)), softness: 4f);
        return new Sprite(c.ToTexture("Award_Ring")) { Name = "Award_Ring" };
    }

    /// <summary>The needle: a white bar across the meter and a point beside it that shows the height.</summary>
    private static Sprite PaintNeedle()
    {
        var c = new KitCanvas(136, 40);
        var needle = Union(RoundedBox(4, 10, 94, 30, 8), Polygon(new(90, 20), new(132, 4), new(132, 36)));
        c.Fill(Offset(needle, 3), KitCanvas.Solid(Color.FromBytes(70, 44, 40)));
        c.Fill(needle, KitCanvas.Vertical(Color.White, Color.FromBytes(255, 236, 200), 4, 36));
        return new Sprite(c.ToTexture("Award_Needle")) { Name = "Award_Needle" };
    }

    /// <summary>A white rounded band with a soft sheen; the meter tints each one.</summary>
    private static Sprite PaintBand()
    {
        var c = new KitCanvas(60, 40);
        c.Fill(RoundedBox(1, 1, 59, 39, 10), KitCanvas.Solid(Color.White));
        c.Fill(RoundedBox(6, 4, 30, 36, 8), KitCanvas.Solid(Color.White.WithAlpha(0.5f)));
        return new Sprite(c.ToTexture("Award_Band")) { Name = "Award_Band", Border = new Vector4(12, 12, 12, 12) };
    }

    /// <summary>A cartoon hand pointing up at the button.</summary>
    private static Sprite PaintHand()
    {
        var c = new KitCanvas(140, 150);
        var skin = Color.FromBytes(255, 224, 190);
        var hand = Union(RoundedBox(28, 60, 112, 140, 30), RoundedBox(30, 8, 58, 90, 14));
        c.Fill(Offset(hand, 4), KitCanvas.Solid(Color.FromBytes(90, 56, 48)));
        c.Fill(hand, KitCanvas.Vertical(skin, Color.FromBytes(250, 198, 160), 8, 140));
        c.Fill(RoundedBox(36, 14, 52, 34, 8), KitCanvas.Solid(Color.White.WithAlpha(0.6f)));
        return new Sprite(c.ToTexture("Award_Hand")) { Name = "Award_Hand" };
    }
}
