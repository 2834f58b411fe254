using Engine;
using Engine.UI;
using Enums;

/// <summary>One task's row: what to do and how far it is, what it pays, and the collect button once done.</summary>
public sealed class TaskItem : Component
{
    public const string GetButtonName = "BtnGet";

    /// <summary>How far the task is, shown on its bar apart from what to do.</summary>
    public const string ProgressFormat = "{0}/{1}";

    public Label? lDes;
    public Label? lAward;
    public Label? lState;

    /// <summary>The task's count so far over its goal, on the bar.</summary>
    public Label? lPro;
    public SceneObject? btnGet;

    /// <summary>The fill of the task's progress bar (curCount over count).</summary>
    public Image? proFill;

    /// <summary>The reward's picture: child 0 a diamond, child 1 a key.</summary>
    public SceneObject? awardIcons;

    [NotCopied]
    public TaskData? _item;

    [NotCopied]
    public TaskDlg? _taskDlg;

    [NotCopied]
    private bool bound;

    public void Init(TaskDlg taskDlg, TaskData item)
    {
        _taskDlg = taskDlg;
        _item = item;
        if (!bound && btnGet?.GetComponent<Button>() is { } button)
        {
            bound = true;
            button.OnClick.AddListener(OnClick);
        }

        if (awardIcons is { ChildCount: >= 2 })
        {
            awardIcons.GetChild(0).SetActive(item.awardData.type != AwardType.Key);
            awardIcons.GetChild(1).SetActive(item.awardData.type == AwardType.Key);
        }

        if (lAward is not null)
        {
            // A key prize is the lottery's lucky ticket: it is named (and pictured) as one.
            lAward.Text = item.awardData.type switch
            {
                AwardType.Key => DailyRewards.LuckyKeys(item.awardData.count),
                AwardType.Coin or AwardType.Dia => DailyRewards.Diamonds(item.awardData.count),
                _ => item.GetStrOfAward(),
            };
        }

        FreshIsGet();
    }

    /// <summary>The collect button shows exactly while the task is done and not yet collected.</summary>
    public void FreshIsGet()
    {
        if (_item is null)
        {
            return;
        }

        if (lDes is not null)
        {
            lDes.Text = _item.GetStrOfDes();
        }

        btnGet?.SetActive(_item.isCompleted && !_item.isGet);
        if (lState is not null)
        {
            lState.Text = _item.GetStrOfState();
        }

        proFill?.FillAmount = _item.count > 0 ? Math.Clamp(_item.curCount / (float)_item.count, 0f, 1f) : 1f;
        lPro?.SetFormat(ProgressFormat, Math.Min(_item.curCount, _item.count), _item.count);
    }

    /// <summary>The collect button: pays the task's reward once, with its flight.</summary>
    public void OnClick()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (_item is null || !TaskManager.Instance.Collect(_item))
        {
            return;
        }

        FreshIsGet();
        _taskDlg?.Paid(_item.awardData, btnGet);
    }

    public void SetGet(bool isGet)
    {
        if (_item is not null)
        {
            _item.isGet = isGet;
        }

        FreshIsGet();
    }
}
