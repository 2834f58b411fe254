/*
 * Builds the object tree of the prize game's result dialog in code and hands the parts that change
 * to its AwardModeDlg component. Build makes the root and the dimmed backdrop, then Win and Fail
 * each hang a full-size panel on it and store their pictures, texts and buttons in the component's
 * fields. Both panels are left active and overlap, so the choice between them belongs to whoever
 * shows the dialog. Buttons get their names from constants on AwardModeDlg, and some names occur
 * in both panels.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Content.Pages;

/// <summary>
/// The prize game's result card. The win panel: the prize in a turning burst of light with its
/// amount, "Collect" and the two video offers (roll again; five times the diamonds). The fail
/// panel: a word of comfort, a retry for a video or, once, for free, and "No, thanks".
/// </summary>
public static class AwardModeDlgPage
{
    public const string Name = nameof(AwardModeDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<AwardModeDlg>(Name);
        PageKit.DimBackdrop(root);

        Win(ui, root, page);
        Fail(ui, root, page);

        // Added after both panels, which makes it the root's last child, so the flying sparkles
        // are not tucked under a card.
        var flight = PageKit.Node(root, AwardModeDlg.FlightNodeName, Vector2.Zero, Vector2.Zero);
        flight.Stretch();
        var collect = flight.SceneObject.AddComponent<CollectAct>();
        collect.trailSprite = PageKit.FlightSparkle(ui);
        page.collectAct = collect;
        return root;
    }

    private static void Win(PageContext ui, SceneObject root, AwardModeDlg page)
    {
        var win = PageKit.Node(root, "objWin", Vector2.Zero, Vector2.Zero);
        win.Stretch();
        page.objWin = win.SceneObject;
        // Low enough that its ribbon clears the layer's "how to play" strip behind the mask.
        var card = PageKit.Card(ui, win.SceneObject, string.Empty, new Vector2(0, -60), new Vector2(620, 860));

        // Made before the prize picture and on the same centre, so the light lies behind it: 430
        // across against 220 leaves 105 of glow on each side.
        var rays = PageKit.Picture(card.SceneObject, "Rays", ui.Sprite("CoinGlow"), new Vector2(0, 200), new Vector2(430, 430), Color.FromBytes(255, 214, 110));
        rays.SceneObject.AddComponent<CircleRot>().speed = 30;
        page.imgProp = PageKit.Picture(card.SceneObject, "imgProp", ui.Sprite("Diamond"), new Vector2(0, 200), new Vector2(220, 220));
        // The amount with its gem, so "x100" reads as a hundred diamonds whatever the prize's picture.
        var amountRow = PageKit.Node(card.SceneObject, "AmountRow", new Vector2(0, 50), new Vector2(420, 90));
        var gem = PageKit.Picture(amountRow.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-70, 2), new Vector2(70, 70));
        var amount = PageKit.Text(amountRow.SceneObject, "lDia", "x50", new Vector2(40, 0), new Vector2(300, 80), 64, Color.FromHex("#3F8CFF"));
        page.lDia = amount;
        page.lDiaIcon = gem.SceneObject;
        PageKit.InRow(amountRow.SceneObject, gem.Rect, amount.Rect).spacing = 6f;

        // The ribbon's top comes to -60 + 424 + 70 = 434, and the strip behind ends at 496 - 32 =
        // 464, so the card can rise by at most 30 before they touch.
        var title = PageKit.Picture(card.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 424), new Vector2(520, 140), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "You won!", new Vector2(0, 16), new Vector2(460, 80), 58, Color.White);

        var five = PageKit.VideoButton(ui, card.SceneObject, AwardModeDlg.Get5Name, string.Empty, new Vector2(0, -70), new Vector2(420, 120));
        var get = PageKit.Text(five.SceneObject, "Caption", "Get", new Vector2(-28, 4), new Vector2(110, 70), 42, PageKit.VideoInk, Engine.Text.TextAlignment.MiddleRight);
        // The starting texts agree with each other, 5 x 50 = 250; whoever changes lDia has to
        // change this one too.
        page.lDia5 = PageKit.Text(five.SceneObject, "lDia5", "250", new Vector2(100, 4), new Vector2(110, 70), 42, PageKit.VideoInk, Engine.Text.TextAlignment.MiddleLeft);
        var fiveGem = PageKit.Picture(five.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(172, 4), new Vector2(50, 50));
        PageKit.InRow(five.SceneObject, get.Rect, page.lDia5.Rect, fiveGem.Rect);
        // Five times the prize: the tag says so, so "Get 500" reads against the prize's "x100".
        var times = PageKit.Picture(five.SceneObject, "Times", ui.Sprite("Button_Orange"), new Vector2(168, 50), new Vector2(84, 46), sliced: true);
        times.BorderScale = 0.45f;
        PageKit.Text(times.SceneObject, "Text", "x5", new Vector2(0, 3), new Vector2(76, 40), 30, Color.White);
        // The slots run against the order on the card: the upper offer, five times the prize, is
        // slot 1 and "Roll again" below it is slot 0.
        page.scaleBtns[1] = five.Transform;

        var again = PageKit.VideoButton(ui, card.SceneObject, AwardModeDlg.AgainName, "Roll again", new Vector2(0, -200), new Vector2(420, 110), 38);
        page.scaleBtns[0] = again.Transform;

        var exit = PageKit.Button(card.SceneObject, AwardModeDlg.ExitName, ui.Sprite("Button_Green"), "Collect", new Vector2(0, -326), new Vector2(320, 108), 46);
        // Slot 1 is the win panel's way out and slot 0 the fail panel's. Both buttons carry
        // ExitName, so a search by name from the root cannot tell them apart, while these slots
        // can.
        page.btns[1] = MainButton.Mark(exit.SceneObject).Transform;
    }

    private static void Fail(PageContext ui, SceneObject root, AwardModeDlg page)
    {
        var fail = PageKit.Node(root, "objFail", Vector2.Zero, Vector2.Zero);
        fail.Stretch();
        page.objFail = fail.SceneObject;
        var card = PageKit.Card(ui, fail.SceneObject, string.Empty, new Vector2(0, 20), new Vector2(600, 640));

        var title = PageKit.Picture(card.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 314), new Vector2(520, 140), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "So close!", new Vector2(0, 16), new Vector2(460, 80), 58, Color.White);
        PageKit.Text(card.SceneObject, "Des", "The ball missed the prizes.\nHave another go?", new Vector2(0, 130), new Vector2(540, 140), 38, PageKit.Ink);

        // Shares AgainName with the win panel's "Roll again", so code that goes by the name treats
        // both as the same request.
        var paid = PageKit.VideoButton(ui, card.SceneObject, AwardModeDlg.AgainName, "Try again", new Vector2(0, -40), new Vector2(400, 120), 44);
        page.BtnVideoAgain = paid.SceneObject;
        // Lies exactly over the paid retry, with the same place and size, so one of the two has to
        // be inactive at a time. The free one starts hidden, and switching it on means switching
        // BtnVideoAgain off.
        var free = PageKit.Button(card.SceneObject, AwardModeDlg.FreeAgainName, ui.Sprite("Button_Green"), "Try again free", new Vector2(0, -40), new Vector2(400, 120), 42);
        free.SceneObject.SetActive(false);
        page.BtnVideoAgainNoAD = free.SceneObject;

        var exit = PageKit.Button(card.SceneObject, AwardModeDlg.ExitName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -200), new Vector2(300, 96), 36);
        page.btns[0] = MainButton.Mark(exit.SceneObject).Transform;
    }
}
