/*
 * Builds the sign-in dialog's object tree in code and hands its pieces to the SignInDlg component
 * that runs it. Build makes the root and card, then a hidden template cell through Cell, the
 * grid's measurements, the day marker and two alternative button groups, storing each in a field
 * of the component. No day is laid out here: the component receives only the template, the steps
 * and the start position. The sizes and positions depend on one another, so a change to the cell
 * size or step also touches the marker and the panel.
 */
using System.Numerics;
using Content.Icons;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Content.Pages;

/// <summary>
/// The sign-in calendar: a card of day cells, four to a row, each with its reward's picture and
/// words, a gold frame over the day to collect and a tick on the days collected. Below, the
/// green Collect button, or while the next claim counts down, the time left and a video offer.
/// </summary>
public static class SignInDlgPage
{
    public const string Name = nameof(SignInDlg);
    public const int Columns = 4;
    public static readonly Vector2 CellSize = new(140, 176);
    /// <summary>
    /// Steps run from centre to centre, so with 140 by 176 cells they leave gaps of 12 across and
    /// 16 down. The vertical step is negative because y grows upwards in the layout, and later rows
    /// go down.
    /// </summary>
    public const int CellStepX = 152;
    public const int CellStepY = -192;

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<SignInDlg>(Name);
        PageKit.DimBackdrop(root);
        var card = PageKit.Card(ui, root, string.Empty, new Vector2(0, 10), new Vector2(660, 800));
        var title = PageKit.Picture(card.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 400), new Vector2(520, 140), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "Daily reward", new Vector2(0, 16), new Vector2(460, 80), 56, Color.White);
        PageKit.Text(card.SceneObject, "Des", "Collect one, and the next comes soon!", new Vector2(0, 296), new Vector2(600, 46), 30, PageKit.Ink);

        var templates = PageKit.Node(root, "Templates", Vector2.Zero, new Vector2(10, 10));
        // The template stays active itself and is hidden only through its parent, which is
        // switched off on the next line. Switching off the cell instead would change the state
        // that copies start from.
        page.signInItem_Prefab = Cell(ui, templates.SceneObject);
        templates.SceneObject.SetActive(false);

        var panel = PageKit.Node(card.SceneObject, "panel", new Vector2(0, 80), new Vector2(620, 400));
        page.panel = panel.SceneObject;
        page.c = Columns;
        page.r = 5;
        page.pageOffX = CellStepX;
        page.pageOffY = CellStepY;
        // Centres the four columns on the panel: -(152 * 3) / 2 = -228, so the centres fall at
        // -228, -76, 76 and 228. Half a row step gives a first row at 96 and a second at -96,
        // level about the panel's centre.
        page.pageInitX = -(CellStepX * (Columns - 1)) / 2;
        page.pageInitY = -CellStepY / 2;
        // The frame is larger than a cell by 9 on each side and 11 at top and bottom, which stays
        // within the gaps of 12 and 16, so it doesn't cover the neighbouring cells.
        var marker = PageKit.Picture(panel.SceneObject, "imgCurChoose", ui.Painted("Daily_DayMarker", DailyIcons.DayMarker), Vector2.Zero, CellSize + new Vector2(18, 22));
        marker.SceneObject.SetActive(false);
        page.imgCurChoose = marker.SceneObject;

        var get = PageKit.Button(card.SceneObject, SignInDlg.GetButtonName, ui.Sprite("Button_Green"), "Collect", new Vector2(0, -250), new Vector2(340, 120), 54);
        MainButton.Mark(get.SceneObject);
        get.SceneObject.AddComponent<UiPulse>();

        // Shown in place of Collect while the next reward counts down.
        var waiting = PageKit.Node(card.SceneObject, "VideoGroup", new Vector2(0, -262), new Vector2(600, 220));
        PageKit.Text(waiting.SceneObject, "Caption", "Next reward in", new Vector2(-64, 82), new Vector2(280, 44), 30, PageKit.Ink, Engine.Text.TextAlignment.MiddleRight);
        page.lTime = PageKit.Text(waiting.SceneObject, "lTime", string.Empty, new Vector2(160, 82), new Vector2(160, 48), 36, Color.FromBytes(220, 70, 60), Engine.Text.TextAlignment.MiddleLeft);
        PageKit.VideoButton(ui, waiting.SceneObject, SignInDlg.VideoButtonName, "Collect now", new Vector2(0, -20), new Vector2(380, 110), 40);
        // This group takes up the same part of the card as Collect, so the two must not show
        // together; the page starts with Collect on and this one off.
        waiting.SceneObject.SetActive(false);
        // The order matters to code that picks by index: 0 is Collect, 1 is the countdown with the
        // video offer.
        page.btns = [get.SceneObject, waiting.SceneObject];

        MainButton.Mark(PageKit.IconButton(card.SceneObject, SignInDlg.ExitButtonName, ui.Sprite("Close"), new Vector2(292, 362), 84).SceneObject);

        page.diamondSprite = ui.Sprite("Diamond");
        page.luckyKeySprite = ui.Painted("Daily_LuckyKey", DailyIcons.LuckyKey);
        page.trailSprite = PageKit.FlightSparkle(ui);
        return root;
    }

    /// <summary>A day: "Day N" over the reward's picture, its words below, a tick once collected.</summary>
    private static SceneObject Cell(PageContext ui, SceneObject parent)
    {
        // The cell's object name comes from SignInDlg, and the parts that vary by day are stored
        // on its SignInItem, so the texts and picture set here are only starting values.
        var bg = PageKit.Picture(parent, SignInDlg.SignInItem, ui.Sprite("Panel"), Vector2.Zero, CellSize, sliced: true);
        bg.BorderScale = 0.6f;
        var item = bg.SceneObject.AddComponent<SignInItem>();
        item.bg = bg;
        var day = PageKit.Picture(bg.SceneObject, "DayTag", ui.Sprite("Panel_Blue"), new Vector2(0, 62), new Vector2(120, 42), sliced: true);
        day.BorderScale = 0.5f;
        item.lDay = PageKit.Text(day.SceneObject, "lDay", "Day 1", new Vector2(0, 2), new Vector2(110, 38), 26, Color.White);
        item.imgAward = PageKit.Picture(bg.SceneObject, "imgAward", ui.Sprite("Diamond"), new Vector2(0, 2), new Vector2(74, 74));
        item.lTex = PageKit.Text(bg.SceneObject, "lTex", string.Empty, new Vector2(0, -58), new Vector2(132, 44), 22, PageKit.Ink);
        var got = PageKit.Picture(bg.SceneObject, "imgGot", ui.Painted("Daily_Tick", DailyIcons.Tick), new Vector2(0, 2), new Vector2(70, 70));
        got.SceneObject.SetActive(false);
        item.imgGot = got.SceneObject;
        return bg.SceneObject;
    }
}
