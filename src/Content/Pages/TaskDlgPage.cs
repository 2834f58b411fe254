using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;
using Content.Icons;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The daily task card: a clock with the time left in the period, one row per task (its reward's
/// picture, what to do with a progress bar, what it pays, and the collect button or its state),
/// the count of tasks done with the completion prize below, the player's keys at the top left and
/// a close button at the corner. The rows are copies of a hidden row template.
/// </summary>
public static class TaskDlgPage
{
    public const string Name = nameof(TaskDlg);

    public const float RowTop = 160f;
    public const float RowStep = -196f;

    private static readonly Color RowInk = Color.FromBytes(58, 82, 120);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<TaskDlg>(Name);
        PageKit.DimBackdrop(root);

        var card = PageKit.Card(ui, root, "Daily Tasks", new Vector2(0, 10), new Vector2(660, 1000));
        page.bg = card.Transform;
        page.btns = card.SceneObject;
        MainButton.Mark(PageKit.IconButton(card.SceneObject, TaskDlg.ExitButtonName, ui.Sprite("Close"), new Vector2(292, 462), 84).SceneObject);

        // The player's lucky tickets (the lottery's keys), where a ticket prize lands: the mint
        // ticket, not the gold key of the mystery gift's boxes.
        var keys = PageKit.Picture(card.SceneObject, "Keys", ui.Sprite("Panel_Blue"), new Vector2(-218, 384), new Vector2(170, 66), sliced: true);
        keys.BorderScale = 0.5f;
        page.keyIcon = PageKit.Picture(keys.SceneObject, "KeyIcon", ui.Painted("Daily_LuckyKey", DailyIcons.LuckyKey), new Vector2(-40, 2), new Vector2(66, 66));
        page.keyCountText = PageKit.Text(keys.SceneObject, "KeyCount", "0", new Vector2(34, 4), new Vector2(70, 48), 34, Color.White);

        var time = PageKit.Picture(card.SceneObject, "TimeBar", ui.Sprite("Panel_Blue"), new Vector2(0, 306), new Vector2(580, 78), sliced: true);
        time.BorderScale = 0.6f;
        PageKit.Picture(time.SceneObject, "Clock", ui.Painted("Task_Clock", PaintClock), new Vector2(-246, 0), new Vector2(60, 60));
        // What the clock counts down to, beside the time left.
        var caption = PageKit.Text(time.SceneObject, "TimeCaption", "New tasks in", new Vector2(-80, 2), new Vector2(230, 60), 30, Color.White);
        page.lTime = PageKit.Text(time.SceneObject, "lTime", TaskManager.ExpiredText, new Vector2(24, 2), new Vector2(480, 60), 30, Color.White);
        page.timeCaption = caption.SceneObject;
        PageKit.InRow(time.SceneObject, caption.Rect, page.lTime.Rect).centreX = 24f;

        var panel = PageKit.Node(card.SceneObject, "panel", Vector2.Zero, new Vector2(600, 600));
        page.panel = panel.SceneObject;
        page.pageInitX = 0;
        page.pageInitY = (int)RowTop;
        page.pageOffX = 0;
        page.pageOffY = (int)RowStep;

        var templates = PageKit.Node(root, "Templates", Vector2.Zero, new Vector2(10, 10));
        page.taskItem_Prefab = Row(ui, templates.SceneObject);
        templates.SceneObject.SetActive(false);

        page.lBigAwardPro = PageKit.Text(card.SceneObject, "lBigAwardPro", "Task Progress 0/3", new Vector2(0, -352), new Vector2(560, 48), 34, PageKit.Ink);
        var big = PageKit.Button(card.SceneObject, TaskDlg.BigAwardButtonName, ui.Sprite("Button_Orange"), string.Empty, new Vector2(0, -430), new Vector2(380, 106));
        PageKit.Picture(big.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-124, 4), new Vector2(64, 64));
        PageKit.Text(big.SceneObject, "Caption", "All done: +" + TaskManager.BigAwardDiamonds, new Vector2(34, 6), new Vector2(250, 70), 36, Color.White);
        page.btnBigAward = big.SceneObject;

        // Its own node: the dialog moves it beside itself, so a flight goes on when the dialog is closed.
        var flight = PageKit.Node(root, TaskDlg.FlightNodeName, Vector2.Zero, Vector2.Zero);
        flight.Stretch();
        var collect = flight.SceneObject.AddComponent<CollectAct>();
        collect.trailSprite = PageKit.FlightSparkle(ui);
        page.collectAct = collect;
        return root;
    }

    /// <summary>The row template, laid out with the longest texts a row shows.</summary>
    private static SceneObject Row(PageContext ui, SceneObject parent)
    {
        var row = PageKit.Picture(parent, TaskDlg.TaskItem, ui.Sprite("Panel"), Vector2.Zero, new Vector2(600, 176), RowTint, sliced: true);
        row.BorderScale = 0.55f;
        var item = row.SceneObject.AddComponent<TaskItem>();

        var plate = PageKit.Picture(row.SceneObject, "AwardPlate", ui.Sprite("Blue_bottom"), new Vector2(-226, 0), new Vector2(112, 118));
        var icons = PageKit.Node(plate.SceneObject, "awardIcons", new Vector2(0, 6), new Vector2(80, 80));
        PageKit.Picture(icons.SceneObject, "Diamond", ui.Sprite("Diamond"), Vector2.Zero, new Vector2(76, 76));
        PageKit.Picture(icons.SceneObject, "Key", ui.Painted("Daily_LuckyKey", DailyIcons.LuckyKey), Vector2.Zero, new Vector2(84, 84)).SceneObject.SetActive(false);
        item.awardIcons = icons.SceneObject;

        item.lDes = PageKit.Text(row.SceneObject, "lDes", "Win 5 rounds in one level", new Vector2(-22, 42), new Vector2(280, 70), 27, RowInk, TextAlignment.MiddleLeft);
        var track = PageKit.Picture(row.SceneObject, "Track", ui.Sprite("ProgressBar_Track"), new Vector2(-22, -14), new Vector2(280, 34), sliced: true);
        var fill = PageKit.Picture(track.SceneObject, "proFill", ui.Painted("Task_Fill", () => Kit.UiKit.ProgressFill("Task_Fill", 270, 26)), Vector2.Zero, new Vector2(270, 26));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        item.proFill = fill;
        item.lPro = PageKit.Text(track.SceneObject, "lPro", "10/10", new Vector2(0, 1), new Vector2(200, 30), 24, Color.White);
        item.lAward = PageKit.Text(row.SceneObject, "lAward", "100 diamonds", new Vector2(-22, -56), new Vector2(280, 40), 26, PageKit.Ink, TextAlignment.MiddleLeft);

        item.lState = PageKit.Text(row.SceneObject, "lState", "In progress", new Vector2(200, 0), new Vector2(150, 80), 26, Color.FromBytes(150, 120, 110));
        item.btnGet = PageKit.Button(row.SceneObject, TaskItem.GetButtonName, ui.Sprite("Button_Green"), "Collect", new Vector2(200, 0), new Vector2(144, 84), 30).SceneObject;
        item.btnGet.SetActive(false);
        return row.SceneObject;
    }

    /// <summary>A row's card: the dialog's cream, a touch darker so the rows stand out from it.</summary>
    private static readonly Color RowTint = Color.FromBytes(236, 226, 214);

    /// <summary>A round white clock face with a blue rim and two hands.</summary>
    private static Sprite PaintClock()
    {
        var c = new KitCanvas(64, 64);
        c.Fill(Circle(32, 32, 30), KitCanvas.Solid(Color.FromBytes(30, 70, 140)));
        c.Fill(Circle(32, 32, 24), KitCanvas.Solid(Color.White));
        c.Fill(RoundedBox(30, 14, 34, 34, 2), KitCanvas.Solid(Color.FromBytes(40, 50, 70)));
        c.Fill(Polygon(new(31, 30), new(46, 36), new(45, 39), new(30, 34)), KitCanvas.Solid(Color.FromBytes(40, 50, 70)));
        c.Fill(Circle(32, 32, 3.5f), KitCanvas.Solid(Color.FromBytes(235, 80, 70)));
        return new Sprite(c.ToTexture("Task_Clock")) { Name = "Task_Clock" };
    }
}
