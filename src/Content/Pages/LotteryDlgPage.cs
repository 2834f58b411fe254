/*
 * Builds the lottery dialog's scene tree in code and hands its parts to the LotteryDlg component
 * that runs it. Build creates the root and that component together, then stores each label,
 * picture, button and sprite the component works with in one of its fields as the piece is made.
 * Card makes a single card, kept as a template beside the numbers for laying out the grid; the
 * nine cards themselves are not created here. Controls that share a place are all built at once,
 * and only the opening one is left switched on.
 */
using System.Numerics;
using Content.Icons;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Content.Pages;

/// <summary>
/// The card lottery: the big prize to come on a pill at the top, nine face-down violet cards,
/// and below them the lucky keys held (three slots and the count). While keys remain a hint says
/// what to do; once they are spent a video offers three more; with every card turned, Done.
/// </summary>
public static class LotteryDlgPage
{
    public const string Name = nameof(LotteryDlg);
    public static readonly Vector2 CardSize = new(150, 190);
    public const int CardStepX = 172;
    /// <summary>
    /// Negative because y grows upwards in the scene, so each further row goes down. With cards 190
    /// high a step of 206 leaves a gap of 16, and three rows take 602 of the panel's 640.
    /// </summary>
    public const int CardStepY = -206;

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<LotteryDlg>(Name);
        PageKit.DimBackdrop(root);
        var card = PageKit.Card(ui, root, string.Empty, new Vector2(0, 0), new Vector2(660, 1080));
        var title = PageKit.Picture(card.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 540), new Vector2(520, 140), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "Lucky cards", new Vector2(0, 16), new Vector2(460, 80), 56, Color.White);

        var big = PageKit.Picture(card.SceneObject, "BigAward", ui.Sprite("Panel_Blue"), new Vector2(0, 408), new Vector2(520, 92), sliced: true);
        big.BorderScale = 0.7f;
        PageKit.Text(big.SceneObject, "Caption", "Big prize coming up", new Vector2(44, 22), new Vector2(400, 34), 24, Color.FromBytes(220, 236, 255));
        page.lBigAward = PageKit.Text(big.SceneObject, "lBigAward", string.Empty, new Vector2(44, -14), new Vector2(400, 44), 32, Color.White);

        // The prize itself, in a cream frame that pokes out of the banner's left end.
        var frame = PageKit.Picture(big.SceneObject, "BigAwardFrame", ui.Sprite("Panel"), new Vector2(-196, 0), new Vector2(112, 112), sliced: true);
        frame.BorderScale = 0.55f;
        PageKit.Picture(frame.SceneObject, "Glow", ui.Sprite("CoinGlow"), Vector2.Zero, new Vector2(120, 120), Color.FromBytes(255, 220, 130));
        page.imgBigAward = PageKit.Picture(frame.SceneObject, "imgBigAward", null, Vector2.Zero, new Vector2(88, 88));

        var templates = PageKit.Node(root, "Templates", Vector2.Zero, new Vector2(10, 10));
        // Only the holder is switched off, not the card, so the template stays out of sight while
        // its own active flag is left alone.
        page.LotteryItem_Prefab = Card(ui, templates.SceneObject);
        templates.SceneObject.SetActive(false);

        var panel = PageKit.Node(card.SceneObject, "panel", new Vector2(0, 36), new Vector2(620, 640));
        page.panel = panel.SceneObject;
        page.pageOffX = CardStepX;
        page.pageOffY = CardStepY;
        // The first card's centre is one step left of and one step above the panel's middle.
        // Stepping on from (-172, 206) gives columns at -172, 0 and 172 and rows at 206, 0 and
        // -206, which keeps a three by three grid centred.
        page.pageInitX = -CardStepX;
        page.pageInitY = -CardStepY;

        var keys = PageKit.Picture(card.SceneObject, "KeyAll", ui.Sprite("Panel_Blue"), new Vector2(0, -326), new Vector2(460, 96), sliced: true);
        keys.BorderScale = 0.7f;
        var luckyKey = ui.Painted("Daily_LuckyKey", DailyIcons.LuckyKey);
        var slots = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            // The centres fall at -176, -108 and -40; the step equals the width, so the keys
            // touch.
            slots.Add(PageKit.Picture(keys.SceneObject, "imgKey" + i, luckyKey, new Vector2(-176 + (i * 68), 0), new Vector2(68, 68)));
        }

        page.imgKeys = [.. slots];
        page.lKeyCount = PageKit.Text(keys.SceneObject, "lKeyCount", "Tickets: 3", new Vector2(96, 2), new Vector2(230, 44), 30, Color.White);

        var hint = PageKit.Text(card.SceneObject, "Hint", "Each lucky ticket turns one card", new Vector2(0, -430), new Vector2(600, 50), 32, PageKit.Ink);
        var video = PageKit.VideoButton(ui, card.SceneObject, LotteryDlg.VideoButtonName, "3 tickets", new Vector2(0, -440), new Vector2(400, 110), 40);
        video.SceneObject.SetActive(false);
        // Order matters to code that indexes this array: the hint is 0 and the video button is 1.
        // Both sit in the same strip of the card as Done, so showing one means hiding the others.
        page.objs = [hint.SceneObject, video.SceneObject];
        var done = PageKit.Button(card.SceneObject, LotteryDlg.ContinueButtonName, ui.Sprite("Button_Green"), "Done", new Vector2(0, -440), new Vector2(300, 110), 50);
        done.SceneObject.SetActive(false);
        page.btnContinue = done.SceneObject;

        MainButton.Mark(PageKit.IconButton(card.SceneObject, LotteryDlg.ExitButtonName, ui.Sprite("Close"), new Vector2(292, 502), 84).SceneObject);

        page.diamondSprite = ui.Sprite("Diamond");
        page.luckyKeySprite = luckyKey;
        page.trailSprite = PageKit.FlightSparkle(ui);
        return root;
    }

    /// <summary>A card: the cream face with the prize's picture and words, under the violet back until turned.</summary>
    private static SceneObject Card(PageContext ui, SceneObject parent)
    {
        var face = PageKit.Picture(parent, LotteryDlg.LotteryItem, ui.Painted("Daily_CardFront", DailyIcons.CardFront), Vector2.Zero, CardSize);
        // The face takes the touches and is also the graphic the button acts on.
        face.RaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        var item = face.SceneObject.AddComponent<LotteryItem>();
        item.bg = face;
        item.imgAward = PageKit.Picture(face.SceneObject, "imgAward", null, new Vector2(0, 22), new Vector2(96, 96));
        item.lTex = PageKit.Text(face.SceneObject, "lTex", DailyRewards.FaceDownText, new Vector2(0, -56), new Vector2(140, 60), 24, PageKit.Ink);
        // Added last and at the full card size, so it covers the picture and the words. Turning a
        // card means hiding this object; anything added after it would show on a face-down card.
        item.back = PageKit.Picture(face.SceneObject, "Back", ui.Painted("Daily_CardBack", DailyIcons.CardBack), Vector2.Zero, CardSize).SceneObject;
        return face.SceneObject;
    }
}
