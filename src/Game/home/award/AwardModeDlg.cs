using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The prize game's result. A fail offers another go for a video (once free, at level 4) or the
/// way out; a win shows the prize and pays it once, again for another go after a video, or five
/// times for a video and out. A prize the player already owns turns into a pile of diamonds.
/// Every payment is on disk the moment it is made; the coins then fly up to the counter.
/// </summary>
public sealed class AwardModeDlg : BaseDlg
{
    public const string ExitName = "BtnExit";
    public const string AgainName = "BtnVideoAgain";
    public const string Get5Name = "BtnVideoGet5";
    public const string FreeAgainName = "BtnVideoAgainNoAD";
    public const string FlightNodeName = "AwardFlight";

    /// <summary>What an owned item prize turns into.</summary>
    public const int FallbackDiamondItem = 11000;

    public const int FlightCoins = 10;

    /// <summary>The level whose first fail retries without a video.</summary>
    public const int FreeRetryLevel = 4;

    public Image? imgProp;
    public SceneObject? objFail;
    public SceneObject? objWin;
    public Label? lDia;

    /// <summary>The gem beside the prize's amount: shown with a diamond prize only.</summary>
    public SceneObject? lDiaIcon;
    public Label? lDia5;

    /// <summary>The win panel's video buttons: [0] again, [1] get five.</summary>
    public Transform?[] scaleBtns = new Transform?[2];

    /// <summary>The exit buttons: [0] of the fail panel, [1] of the win panel.</summary>
    public Transform?[] btns = new Transform?[2];

    public SceneObject? BtnVideoAgain;
    public SceneObject? BtnVideoAgainNoAD;

    /// <summary>Flies the coins; on a node beside the dialog, so a flight goes on if the dialog is hidden.</summary>
    public CollectAct? collectAct;

    /// <summary>One free retry per run of the game.</summary>
    public bool isCanFreeAgain = true;

    /// <summary>Held for the scene; nothing reads it.</summary>
    public bool isNeedADPlay;

    [NotCopied]
    public List<BuildAndAwardOpenInfo> BuildAndAwardOpenList = [];

    /// <summary>The prize's item row; none on a fail, and none once it is paid.</summary>
    [NotCopied]
    public ItemInfo? _itemInfo;

    /// <summary>Diamonds per prize unit (a diamond prize's amount).</summary>
    [NotCopied]
    public int _diaNum;

    [NotCopied]
    public bool _isEnable = true;

    /// <summary>Raised by every showing and hiding: a step begun in one showing leaves the next alone.</summary>
    [NotCopied]
    private int opening;

    /// <summary>A button has taken the dialog's way out; the back key then adds nothing.</summary>
    [NotCopied]
    private bool leaving;

    /// <summary>Whether the prize on show is diamonds.</summary>
    public bool IsDiamondPrize => _itemInfo is { } info && IsDiamondItem(info.ID);

    public static bool IsDiamondItem(int id) => id is >= 11000 and <= 11002;

    private static AwardModeMgr? Stage => AwardModeMgr.HasInstance ? AwardModeMgr.Instance : null;

    /// <summary>On from award mode: the settlement's build check, which ends at home when build mode is not due.</summary>
    public static void JudgeChange2Build()
    {
        var ui = UIManager.Instance;
        if (ui.GetLayer<ResultLayer>() is { } result)
        {
            result.InitConfigList();
            result.JudgeChange2Build();
            return;
        }

        ui.ShowLayer<MainLayer>(null);
    }

    public override void OnClick(SceneObject obj)
    {
        if (!_isEnable)
        {
            return;
        }

        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        var shown = opening;
        switch (obj.Name)
        {
            case ExitName:
                _isEnable = false;
                leaving = true;
                Collect(1, obj, () => Out(shown));
                break;
            case AgainName:
                _isEnable = false;
                SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_Reward_CW", watched =>
                {
                    if (shown != opening)
                    {
                        return;
                    }

                    if (watched)
                    {
                        Collect(1, obj, () => Close(shown));
                    }
                    else
                    {
                        _isEnable = true;
                    }
                });
                break;
            case Get5Name:
                _isEnable = false;
                SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_Reward_Get5", watched =>
                {
                    if (shown != opening)
                    {
                        return;
                    }

                    if (watched)
                    {
                        leaving = true;
                        Collect(5, obj, () => Out(shown));
                    }
                    else
                    {
                        _isEnable = true;
                    }
                });
                break;
            case FreeAgainName:
                _isEnable = false;
                Award(1);
                Close(shown);
                break;
            default:
                break;
        }
    }

    /// <summary>Pays the prize <paramref name="count"/> times (none on a fail) and resets the stage for another go.</summary>
    public void Award(int count)
    {
        var info = _itemInfo;
        _itemInfo = null;
        using (PlayerProgress.Instance.Begin(info is null ? "award round again" : "award prize"))
        {
            if (info is not null)
            {
                if (IsDiamondItem(info.ID))
                {
                    PlayerProgress.Instance.AddDiamonds(count * _diaNum, "award prize");
                }
                else
                {
                    JsonManager.Instance.ChangeJsonDataCountByID(info.ID, count, JsonManager.ItemSaveData);
                }
            }

            var profile = AppData.Instance;
            if (profile.awardModeCurTimes > 0)
            {
                profile.awardModeCurTimes = 0;
                profile.awardModeLev += 1;
            }
        }

        if (info is not null && IsDiamondItem(info.ID))
        {
            UIManager.Instance.RefreshDiamondSum();
        }

        Stage?.OnRest();
    }

    /// <summary>Flies the coins of a diamond prize just paid from <paramref name="from"/>, then goes on.</summary>
    public void CollectActDia(Transform? from, float shownBefore, int amount, Action then)
    {
        var flyer = Flyer();
        var start = from is null ? Vector3.Zero : flyer.Transform.InverseTransformPoint(from.Position);
        flyer.FlyPaid(FlightCoins, shownBefore, amount, start, then);
    }

    /// <summary>The back key: the dialog goes as its exit button would take it, paying what it holds.</summary>
    public override void OnHide(Action? callBack)
    {
        var wasShown = SceneObject.ActiveSelf;
        var byButton = leaving;
        opening++;
        base.OnHide(callBack);
        if (wasShown && !byButton && _isEnable)
        {
            Award(1);
            JudgeChange2Build();
            Stage?.FreshLight(true);
        }
    }

    /// <summary>For a scene animation: the fail panel's exit button shows.</summary>
    public void ShowFailBtnExit() => ScaleIn(btns[0], 0f);

    /// <summary>For a scene animation: the win panel's exit button shows.</summary>
    public void ShowWinBtnExit() => ScaleIn(btns[1], 0f);

    public void Init() => OnEnabled();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        opening++;
        leaving = false;
        _isEnable = true;
        _diaNum = 0;
        _itemInfo = null;
        BuildAndAwardOpenList = ConfigManager.Instance.GetConfig<BuildAndAwardOpenConfig>()?.list ?? [];
        foreach (var part in btns.Concat(scaleBtns))
        {
            part?.SceneObject.KillTweens();
        }

        imgProp?.SceneObject.KillTweens();
        if (imgProp is not null)
        {
            imgProp.Transform.LocalScale = Vector3.One;
        }

        var index = Stage?.GetAwardType() ?? -1;
        var id = Stage?.PrizeIdAt(index);
        var info = AwardRules.IsPrize(index) && id is { } prize ? Stage!.GetAwardItemInfo(prize) : null;
        if (info is null)
        {
            ShowFail();
            return;
        }

        ShowWin(info);
    }

    private void ShowFail()
    {
        _itemInfo = null;
        objFail?.SetActive(true);
        objWin?.SetActive(false);
        if (btns[0] is { } exit)
        {
            exit.LocalScale = Vector3.Zero;
            exit.TweenScale(1f, 0.5f).SetDelay(1f).SetEase(Ease.InOutSine);
        }

        var free = AppData.Instance.level == FreeRetryLevel && isCanFreeAgain;
        if (free)
        {
            isCanFreeAgain = false;
        }

        BtnVideoAgainNoAD?.SetActive(free);
        BtnVideoAgain?.SetActive(!free);
    }

    private void ShowWin(ItemInfo info)
    {
        objFail?.SetActive(false);
        objWin?.SetActive(true);
        _itemInfo = info;
        if (IsDiamondItem(info.ID))
        {
            ShowDiamonds(info);
        }
        else
        {
            ShowPicture(info);
            var owned = (JsonManager.IntOf(JsonManager.Instance.GetJsonDataByID(info.ID, JsonManager.ItemSaveData), "UnLock") ?? 0) != 0;
            SetText(lDia, string.Empty);
            lDiaIcon?.SetActive(false);
            scaleBtns[1]?.SceneObject.SetActive(false);
            if (owned && imgProp is not null)
            {
                // Already the player's: after a moment it turns into diamonds.
                var shown = opening;
                imgProp.Transform.TweenScale(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.InOutSine).OnComplete(() =>
                {
                    if (shown == opening && _itemInfo is not null && Stage?.GetAwardItemInfo(FallbackDiamondItem) is { } diamonds)
                    {
                        _itemInfo = diamonds;
                        ShowDiamonds(diamonds);
                        imgProp.Transform.TweenScale(1f, 0.5f).SetEase(Ease.InOutSine);
                    }
                });
            }
            else if (owned && Stage?.GetAwardItemInfo(FallbackDiamondItem) is { } diamonds)
            {
                _itemInfo = diamonds;
                ShowDiamonds(diamonds);
            }
        }

        ScaleIn(scaleBtns[0], 1f);
        ScaleIn(btns[1], 1.5f);
        SoundManager.Instance.Play(SoundId.Award, false, null);
    }

    private void ShowDiamonds(ItemInfo info)
    {
        var segments = info.GetPriceSegments();
        _diaNum = segments.Count > 0 ? segments[0].Amount : 0;
        Log.Info("addDia= " + _diaNum.ToString(CultureInfo.InvariantCulture));
        SetText(lDia, string.Format(CultureInfo.InvariantCulture, "x{0}", _diaNum));
        lDiaIcon?.SetActive(true);
        SetText(lDia5, string.Format(CultureInfo.InvariantCulture, "{0}", 5 * _diaNum));
        scaleBtns[1]?.SceneObject.SetActive(true);
        ShowPicture(info);
    }

    private void ShowPicture(ItemInfo info)
    {
        if (imgProp is null)
        {
            return;
        }

        imgProp.Sprite = Resources.Load<Sprite>(Paths.UI_Item + info.SpriteName) ?? imgProp.Sprite;
        imgProp.SetNativeSize();
    }

    /// <summary>Pays; a diamond prize flies its coins from the button first, then <paramref name="then"/> runs.</summary>
    private void Collect(int count, SceneObject button, Action then)
    {
        var diamonds = IsDiamondPrize;
        var amount = count * _diaNum;
        var shownBefore = AppData.Instance.diamond;
        Award(count);
        if (!diamonds)
        {
            _isEnable = true;
            then();
            return;
        }

        var from = button.Name == ExitName ? lDia?.Transform ?? button.Transform : button.Transform;
        CollectActDia(from, shownBefore, amount, () =>
        {
            _isEnable = true;
            then();
        });
    }

    private void Close(int shown)
    {
        if (shown == opening)
        {
            leaving = true;
            UIManager.Instance.HideDlg<AwardModeDlg>(false, null);
        }
    }

    /// <summary>The visit ends: the dialog goes, on to the build check, the game's light back.</summary>
    private void Out(int shown)
    {
        if (shown == opening)
        {
            UIManager.Instance.HideDlg<AwardModeDlg>(false, null);
        }

        JudgeChange2Build();
        Stage?.FreshLight(true);
    }

    private static void ScaleIn(Transform? part, float delay)
    {
        if (part is null)
        {
            return;
        }

        part.SceneObject.KillTweens();
        part.LocalScale = Vector3.Zero;
        part.TweenScale(1f, 0.5f).SetDelay(delay).SetEase(Ease.InOutSine);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>The coins fly from a node beside the dialog: a hidden page's routines stop, and the flight must end.</summary>
    private CollectAct Flyer()
    {
        var beside = SceneObject.Parent ?? SceneObject;
        if (collectAct is null || !collectAct.SceneObject.IsAlive || collectAct.SceneObject == SceneObject)
        {
            var node = beside.FindChild(FlightNodeName) ?? World.CreateObject(FlightNodeName, beside);
            node.GetOrAddComponent<RectTransform>().Stretch();
            var made = node.GetOrAddComponent<CollectAct>();
            made.trailSprite ??= collectAct?.trailSprite;
            collectAct = made;
        }

        if (collectAct.SceneObject != SceneObject && collectAct.SceneObject.IsDescendantOf(SceneObject))
        {
            collectAct.SceneObject.SetParent(beside, keepWorldPlacement: true);
        }

        return collectAct;
    }
}
