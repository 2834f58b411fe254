using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The daily task list: a row per drawn task with its progress and reward, the time left in the
/// period and the completion prize. Closing destroys it (the close button and the back key
/// alike), so an ended period is drawn anew at the next opening.
/// </summary>
public sealed class TaskDlg : BaseDlg
{
    public const string TaskItem = "TaskItem";
    public const string ExitButtonName = "BtnExit";
    public const string BigAwardButtonName = "BtnBigAward";
    public const string VideoButtonName = "BtnVideo";
    public const string FlightNodeName = "TaskFlight";
    public const string KeyFlightName = "KeyFly";

    /// <summary>Coins in a diamond flight; keys fly one each, up to this many.</summary>
    public const int FlightCoins = 10;

    public bool isLoaded;

    [NotCopied]
    public List<TaskItem> itemList = [];

    public SceneObject? panel;
    public SceneObject? btnBigAward;
    public Label? lBigAwardPro;
    public int pageInitX;
    public int pageInitY;
    public int pageOffX = 100;
    public int pageOffY = 100;
    public SceneObject? taskItem_Prefab;
    public Label? lTime;

    /// <summary>Says what <see cref="lTime"/> counts down to; hidden once the period has run out.</summary>
    public SceneObject? timeCaption;
    public SceneObject? btns;
    public int r = 3;
    public int c = 1;

    /// <summary>The card that pops in.</summary>
    public Transform? bg;

    /// <summary>Where flying keys land, and the player's key count beside it.</summary>
    public Image? keyIcon;
    public Label? keyCountText;

    /// <summary>Flies the diamonds; moved beside the dialog before the first flight, so it outlives a close.</summary>
    public CollectAct? collectAct;

    [NotCopied]
    private Action? watch;

    protected override void OnUpdate()
    {
        if (timeCaption is not null && lTime is not null)
        {
            var running = !string.Equals(lTime.Text, TaskManager.ExpiredText, StringComparison.Ordinal);
            if (timeCaption.ActiveSelf != running)
            {
                timeCaption.SetActive(running);
            }
        }
    }

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        if (!isLoaded)
        {
            Init();
        }

        TaskManager.Instance.Init(null, null, lTime);
        watch ??= FreshAll;
        TaskManager.Instance.changed -= watch;
        TaskManager.Instance.changed += watch;
        FreshAll();
        PopIn();
    }

    /// <summary>Draws or restores the tasks and lays out one row for each.</summary>
    public void Init()
    {
        isLoaded = true;
        var manager = TaskManager.Instance;
        manager.CheckResetTask(r * c, ConfigManager.Instance.GetConfig<TaskConfig>()?.GetAllTaskData() ?? []);
        var tasks = manager._curTaskDatas;
        for (var i = 0; i < r; i++)
        {
            for (var j = 0; j < c; j++)
            {
                var index = j + (c * i);
                if (index >= tasks.Count)
                {
                    continue;
                }

                var row = LoadMgr.Instance!.ABLoadPrefab(TaskItem, panel ?? SceneObject, taskItem_Prefab);
                if (row?.GetComponent<TaskItem>() is not { } item)
                {
                    Log.Error("TaskDlg: the row template has no TaskItem");
                    continue;
                }

                row.Name = TaskItem + index.ToString(CultureInfo.InvariantCulture);
                row.SetActive(true);
                if (row.GetComponent<RectTransform>() is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(pageInitX + (j * pageOffX), pageInitY + (i * pageOffY));
                }

                item.Init(this, tasks[index]);
                itemList.Add(item);
            }
        }
    }

    /// <summary>The rows, the prize and the key count as they stand.</summary>
    public void FreshAll()
    {
        foreach (var item in itemList)
        {
            item.FreshIsGet();
        }

        var manager = TaskManager.Instance;
        manager.CheckBtn();
        if (btnBigAward?.GetComponent<Button>() is { } big)
        {
            big.Interactable = manager.CanGetBigAward();
        }

        if (lBigAwardPro is not null)
        {
            lBigAwardPro.Text = manager.GetStrCurPro();
        }

        ShowKeys(AppData.Instance.keyCount);
    }

    public override void OnHide(Action? callBack)
    {
        var manager = TaskManager.Instance;
        manager.Off();
        if (watch is not null)
        {
            manager.changed -= watch;
        }

        base.OnHide(callBack);

        // Rebuilt at the next opening: whatever closed it, it goes.
        if (UIManager.HasInstance && UIManager.Instance.dlgs.TryGetValue(typeof(TaskDlg), out var registered) && registered == this)
        {
            UIManager.Instance.dlgs.Remove(typeof(TaskDlg));
        }

        SceneObject.Destroy(SceneObject);
    }

    public override void OnClick(SceneObject obj)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        switch (obj.Name)
        {
            case ExitButtonName:
                UIManager.Instance.HideDlg<TaskDlg>(true, null);
                break;
            case VideoButtonName:
                Log.Info("看视频成功");
                break;
            case BigAwardButtonName:
                var shown = AppData.Instance.diamond;
                if (TaskManager.Instance.CollectBigAward())
                {
                    FlyDiamonds(shown, TaskManager.BigAwardDiamonds, btnBigAward);
                }

                break;
        }
    }

    /// <summary>A row's reward was paid: it flies from the row's button to its counter.</summary>
    public void Paid(AwardData award, SceneObject? from)
    {
        if (award.type == AwardType.Key)
        {
            FlyKeys(award.count, from);
        }
        else
        {
            FlyDiamonds(AppData.Instance.diamond - award.count, award.count, from);
        }
    }

    protected override void OnDestroyed()
    {
        if (watch is not null && TaskManager.HasInstance)
        {
            TaskManager.Instance.changed -= watch;
        }
    }

    protected override void BindButtons()
    {
        foreach (var name in new[] { ExitButtonName, BigAwardButtonName })
        {
            if (SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name) is { } target)
            {
                BindButton(name, () => OnClick(target));
            }
        }
    }

    private void PopIn()
    {
        if (bg is not null)
        {
            bg.SceneObject.KillTweens();
            bg.LocalScale = Vector3.Zero;
            bg.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }

        for (var i = 0; i < itemList.Count; i++)
        {
            var row = itemList[i].Transform;
            row.SceneObject.KillTweens();
            row.LocalScale = Vector3.Zero;
            row.TweenScale(1f, 0.25f).SetDelay(0.2f + (i * 0.1f)).SetEase(Ease.OutBack);
        }
    }

    private void ShowKeys(int count)
    {
        if (keyCountText is not null)
        {
            keyCountText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void FlyDiamonds(float shownBefore, int amount, SceneObject? from)
    {
        var flyer = Flyer();
        var start = from is null ? Vector3.Zero : flyer.Transform.InverseTransformPoint(from.Transform.Position);
        flyer.FlyPaid(FlightCoins, shownBefore, amount, start, null);
    }

    /// <summary>The keys are paid already; each one that lands raises the count shown beside the key picture.</summary>
    private void FlyKeys(int count, SceneObject? from)
    {
        if (keyIcon is null || from is null)
        {
            ShowKeys(AppData.Instance.keyCount);
            return;
        }

        var total = AppData.Instance.keyCount;
        var shown = total - count;
        ShowKeys(shown);
        var flights = Math.Clamp(count, 1, FlightCoins);
        for (var i = 0; i < flights; i++)
        {
            var key = World.CreateObject(KeyFlightName, SceneObject);
            key.AddComponent<RectTransform>().SetSize(new Vector2(72f, 72f));
            var picture = key.AddComponent<Image>();
            picture.Sprite = keyIcon.Sprite;
            picture.RaycastTarget = false;
            key.Transform.Position = from.Transform.Position;
            key.Transform.LocalScale = new Vector3(1.2f);
            var last = i == flights - 1;
            key.Transform.TweenMove(keyIcon.Transform.Position, 0.7f).SetDelay(i * 0.12f).SetEase(Ease.InBack).OnComplete(() =>
            {
                SceneObject.Destroy(key);
                shown = last ? total : Math.Min(total, shown + 1);
                ShowKeys(shown);
                SoundManager.Instance.Play(SoundId.Award, false, null);
                keyIcon.SceneObject.KillTweens();
                keyIcon.Transform.LocalScale = Vector3.One;
                keyIcon.Transform.TweenScale(1.25f, 0.12f).SetLoops(2, LoopType.Yoyo);
            });
        }
    }

    /// <summary>
    /// The dialog goes when it is closed, coins or not, so the coins fly from a node beside it,
    /// over the same screen space; the counter then reaches its total and the mask comes down.
    /// </summary>
    private CollectAct Flyer()
    {
        var beside = SceneObject.Parent ?? SceneObject;
        if (beside.FindChild(FlightNodeName)?.GetComponent<CollectAct>() is { } kept)
        {
            kept.trailSprite ??= collectAct?.trailSprite;
            return kept;
        }

        if (collectAct is { } own && own.SceneObject.IsAlive)
        {
            own.SceneObject.SetParent(beside, keepWorldPlacement: true);
            return own;
        }

        var node = World.CreateObject(FlightNodeName, beside);
        node.AddComponent<RectTransform>().Stretch();
        return node.AddComponent<CollectAct>();
    }
}
