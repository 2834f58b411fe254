/*
 * Lays the sign-in days out as a grid of cells and pays the current day's reward. The cells are
 * built at the first showing; each showing then settles the countdown in SignInManager, lends it
 * the two buttons and the time label, and redraws the cells. Until the dialog hides, the manager
 * drives those controls. Both buttons end in Collect, one spending a claim, the other after a
 * video. The current day lives in the manager's signInData.curDayId, so cells and marker must be
 * redrawn whenever it moves.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.UI;
using Enums;

/// <summary>
/// The sign-in calendar: one cell per day of the table, the current day marked. Collect pays the
/// day's reward and uses the claim, which comes back after a countdown; meanwhile a video collects
/// the day without one. After the last day the calendar starts over.
/// </summary>
public sealed class SignInDlg : BaseDlg
{
    /// <summary>
    /// Names the prefab to load and prefixes each cell's name; as a type argument, the same word
    /// still means the component class.
    /// </summary>
    public const string SignInItem = "SignInItem";
    public const string ExitButtonName = "BtnExit";
    public const string GetButtonName = "BtnGet";
    public const string VideoButtonName = "BtnVideo";
    public const string VideoPlacement = "Video_SignIn";

    [NotCopied]
    public bool isLoaded;

    /// <summary>
    /// Position in this list is the day index, which Award and MoveMarker rely on.
    /// </summary>
    [NotCopied]
    public List<SignInItem> itemList = [];

    public SceneObject? panel;
    public int pageInitX;
    public int pageInitY;
    public int pageOffX = 100;
    public int pageOffY = 100;
    public SceneObject? signInItem_Prefab;
    public SceneObject? imgCurChoose;
    public Label? lTime;

    /// <summary>The collect button, then the watch-video button.</summary>
    public SceneObject[] btns = [];
    /// <summary>
    /// Rows and columns cap the grid: 5 by 5 shows at most 25 days, and later days get no cell.
    /// </summary>
    public int r = 5;
    public int c = 5;

    public Sprite? diamondSprite;
    public Sprite? luckyKeySprite;
    public Sprite? trailSprite;

    [NotCopied]
    private readonly DailyVideo video = new(VideoPlacement);

    private static SignInManager Manager => SignInManager.Instance;

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        DailyFlight.Prepare(trailSprite);
        if (!isLoaded)
        {
            Init();
        }

        // Settled before the manager's Init, which picks the visible button from the remaining
        // seconds.
        Manager.CheckTime(isFirst: false);
        Manager.Init(btns.Length > 0 ? btns[0] : null, btns.Length > 1 ? btns[1] : null, lTime);
        FreshCells();
    }

    public override void OnHide(Action? callBack)
    {
        // Drops the manager's references, so its per-frame countdown stops touching this dialog's
        // controls.
        Manager.Off();
        base.OnHide(callBack);
    }

    public void Init()
    {
        isLoaded = true;
        var days = SignInManager.Days();
        // Must precede reading curDayId, because it wraps a stored day that a shorter table no
        // longer has: day 9 of 7 becomes 2.
        Manager.FreshMaxDay(days.Count);
        var current = Manager.signInData.curDayId;
        for (var i = 0; i < r && itemList.Count < days.Count; i++)
        {
            for (var j = 0; j < c && itemList.Count < days.Count; j++)
            {
                var cell = LoadMgr.Instance!.ABLoadPrefab(SignInItem, panel, signInItem_Prefab);
                if (cell?.GetComponent<SignInItem>() is not { } item)
                {
                    // The grid slot stays empty but no day is lost, since the next slot takes the
                    // same itemList.Count as its index.
                    continue;
                }

                cell.SetActive(true);
                cell.Name = SignInItem + itemList.Count;
                Place(cell, i, j);
                var idx = itemList.Count;
                item.Init(days[idx], idx < current, idx, diamondSprite, luckyKeySprite);
                itemList.Add(item);
            }
        }

        MoveMarker();
    }

    public override void OnClick(SceneObject obj)
    {
        switch (obj.Name)
        {
            case ExitButtonName:
                SoundManager.Instance.Play(SoundId.UIClick, false, null);
                UIManager.Instance.HideDlg<SignInDlg>(false, null);
                break;
            case GetButtonName:
                SoundManager.Instance.Play(SoundId.UIClick, false, null);
                Collect(obj, takeClaim: true);
                break;
            case VideoButtonName:
                SoundManager.Instance.Play(SoundId.UIClick, false, null);
                WatchVideo(obj);
                break;
        }
    }

    /// <summary>
    /// Pays the current day, and with a claim taken, as one save: the claim, the day moved on and
    /// the reward reach the disk together, so a kill keeps all of them or none.
    /// </summary>
    public void Collect(SceneObject from, bool takeClaim)
    {
        var manager = Manager;
        var reward = manager.CurrentReward();
        if (reward is null)
        {
            Log.Warning("SignInDlg: the calendar has no days");
            return;
        }

        // Read before the grant, so the flight knows the balance to start from.
        var shownBefore = AppData.Instance.diamond;
        DailyPaid paid;
        using (PlayerProgress.Instance.Begin("sign-in collected"))
        {
            // Taking a claim runs CheckTime, which may save; while held, such a save only stages
            // the record instead of writing it midway.
            manager.holdSaves = true;
            try
            {
                // The video path skips this test. A refused claim leaves before anything is paid.
                if (takeClaim && !manager.ReduceCreateCount())
                {
                    return;
                }

                paid = DailyRewards.Grant(reward);
                // Moves the day before staging, so the stored record already points at the next
                // one.
                manager.NextPart();
                manager.StageData();
            }
            finally
            {
                // Runs on the early return and on exceptions too; left set, it would keep the
                // manager's later saves from being written.
                manager.holdSaves = false;
            }
        }

        manager.SaveData();
        manager.CheckBtn();
        Award();
        Fly(from, shownBefore, paid);
    }

    /// <summary>Marks the day collected and moves the marker on; after the last day every cell is open again.</summary>
    public void Award()
    {
        // The day has already moved on: after collecting index 3 it reads 4, so cell 3 gets the
        // tick. Zero means the calendar wrapped.
        var day = Manager.signInData.curDayId;
        if (day == 0)
        {
            foreach (var item in itemList)
            {
                item.SetGet(false);
            }
        }
        else if (day - 1 < itemList.Count)
        {
            itemList[day - 1].SetGet(true);
        }

        MoveMarker();
    }

    protected override void BindButtons()
    {
        // A button missing from the scene is skipped; a found one is passed to OnClick, as rewards
        // fly from it.
        foreach (var name in new[] { ExitButtonName, GetButtonName, VideoButtonName })
        {
            if (SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name) is { } node)
            {
                BindButton(name, () => OnClick(node));
            }
        }
    }

    /// <summary>
    /// Payment waits for the video's callback, and the claim and its countdown stay untouched.
    /// </summary>
    private void WatchVideo(SceneObject from) => video.Show(() =>
    {
        Log.Info("看视频成功");
        Collect(from, takeClaim: false);
    });

    private void FreshCells()
    {
        var current = Manager.signInData.curDayId;
        for (var i = 0; i < itemList.Count; i++)
        {
            itemList[i].SetGet(i < current);
        }

        MoveMarker();
    }

    private void MoveMarker()
    {
        if (imgCurChoose is null)
        {
            return;
        }

        var day = Manager.signInData.curDayId;
        // Happens with an empty table or a day beyond the grid; there is no cell to mark.
        if (day < 0 || day >= itemList.Count)
        {
            imgCurChoose.SetActive(false);
            return;
        }

        imgCurChoose.SetActive(true);
        // Moves the marker to the last place among its siblings: with 12 children, index 11.
        // Without a parent the subtraction yields null, hence 0.
        imgCurChoose.SiblingIndex = imgCurChoose.Parent?.ChildCount - 1 ?? 0;
        if (imgCurChoose.GetComponent<RectTransform>() is { } marker && itemList[day].SceneObject.GetComponent<RectTransform>() is { } cell)
        {
            marker.AnchoredPosition = cell.AnchoredPosition;
        }
    }

    private void Place(SceneObject cell, int row, int column)
    {
        if (cell.GetComponent<RectTransform>() is { } rect)
        {
            // With steps of 100, row 1, column 2 sits 200 along x and 100 along y from the first
            // cell.
            rect.AnchoredPosition = new Vector2(pageInitX + (column * pageOffX), pageInitY + (row * pageOffY));
        }
    }

    private void Fly(SceneObject from, float shownBefore, DailyPaid paid)
    {
        if (paid.Diamonds > 0)
        {
            DailyFlight.Diamonds(from, shownBefore, paid.Diamonds, trailSprite);
        }
        else
        {
            // No flight will update the counter here, so it is refreshed directly.
            UIManager.Instance.RefreshDiamondSum();
        }

        if (paid.Keys > 0)
        {
            var home = UIManager.Instance.layers.GetValueOrDefault(typeof(MainLayer)) as MainLayer;
            DailyFlight.Keys(from, home?.lotteryBT, paid.Keys, luckyKeySprite);
        }
    }
}
