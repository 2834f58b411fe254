using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The settlement that ends every level: the diamond reward taken plainly or tripled for a
/// video, the bar towards the next toy, the level counter, and then the chain of follow-ups
/// (mystery gift, new toy, new skin, interstitial) into award mode, build mode or home.
/// </summary>
public sealed class ResultLayer : BaseLayer
{
    public const string PercentFormat = "{0}<size=35>%</size>";
    public const string LevelDoneFormat = "Level {0} done!";
    public const string NextItemCaption = "Next item";
    public const string AllItemsCaption = "All items found!";

    /// <summary>A star not earned: the gold star greyed and dimmed.</summary>
    public static readonly Color UnlitStar = new(0.32f, 0.3f, 0.38f, 0.8f);
    public const string VideoButtonName = "BtnVideo";
    public const string NoThanksButtonName = "BtnNoThanks";

    public Image? blackBG;
    public SceneObject? askAll;
    public SceneObject? completeImg;
    public Label? levelText;
    public Label? getDiaText;
    public Image? collectImg;
    public Image? collect_diamond;
    public SceneObject? bottomNew;
    public SceneObject? newSettleAdGetBT;
    public Label? adAddDiaText;
    public SceneObject? noThanksBT;
    public Transform? diaStartPos;
    public Transform? diaStartPos1;
    public SceneObject? itemFrame;
    public Image? itemImg;
    public SceneObject? ProgressAll;
    public Image? itemProgress;
    public Label? proText;
    public Image[] stars = [];
    public Label? nextItemCaption;

    public int askSumDiaReward;
    public int multiAwardNum = 3;
    public bool isHadAwardRound;
    [NotCopied]
    public List<ItemInfo> itemConfigList = [];
    [NotCopied]
    public List<GiftRewardInfo> giftRewardList = [];
    [NotCopied]
    public List<BuildAndAwardOpenInfo> BuildAndAwardOpenList = [];
    [NotCopied]
    public List<NewSkinGainInfo> NewSkinGainInfoList = [];
    public string[] frameSpriteName = ["Blue_bottom", "green_bottom", "purple_bottom"];

    public CollectAct? collectAct;

    /// <summary>The payout has been taken: a second tap of either button does nothing until the next settlement.</summary>
    [NotCopied]
    private bool rewardTaken;

    [NotCopied]
    private bool controlsBound;

    private static AppData Profile => AppData.Instance;

    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    // ---- Enable ----

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        UIManager.Instance.RefreshDiamondSum();
        InitConfigList();
        PlayerProgress.Instance.Change("settlement shown", static p => p.awardModeCurTimes += 1);
        if (blackBG is not null)
        {
            blackBG.SceneObject.KillTweens();
            blackBG.Color = new Color(0f, 0f, 0f, 0f);
            blackBG.TweenFade(0.6f, 0.5f);
        }

        askAll?.SetActive(false);
        SetScale(completeImg, 0f);
        foreach (var graphic in new Graphic?[] { getDiaText, collectImg, collect_diamond })
        {
            if (graphic is not null)
            {
                graphic.SceneObject.KillTweens();
                graphic.Color = new Color(1f, 1f, 1f, 0f);
            }
        }

        foreach (var part in new[] { itemFrame, bottomNew, noThanksBT, ProgressAll })
        {
            SetScale(part, 0f);
        }

        newSettleAdGetBT?.KillTweens();
        SetScale(newSettleAdGetBT, 1f);
    }

    public void InitConfigList()
    {
        if (itemConfigList.Count > 0)
        {
            return;
        }

        var configs = ConfigManager.Instance;
        itemConfigList = configs.GetConfig<ItemConfig>()?.list ?? [];
        giftRewardList = configs.GetConfig<GiftRewardConfig>()?.list ?? [];
        BuildAndAwardOpenList = configs.GetConfig<BuildAndAwardOpenConfig>()?.list ?? [];
        NewSkinGainInfoList = configs.GetConfig<NewSkinGainConfig>()?.list ?? [];
    }

    // ---- The settlement ----

    public void NewSettle(int diaNum, int startWinNum)
    {
        var profile = Profile;
        rewardTaken = false;
        isHadAwardRound = startWinNum == 4;
        SetText(levelText, string.Format(CultureInfo.InvariantCulture, LevelDoneFormat, profile.level + 1));
        ShowStars(StarsFor(startWinNum, RoundsOfLevel()));
        completeImg?.Transform.TweenScale(1f, 0.5f).SetEase(Ease.InOutSine);
        SetText(getDiaText, diaNum.ToString(CultureInfo.InvariantCulture));
        var answerMode = Director?.curChoiceMode == GMManager.AnswerMode;
        PlayerProgress.Instance.Change("level done", p =>
        {
            p.level += 1;

            // The daily tasks count the level in the same save.
            TaskManager.Present?.LevelFinished(startWinNum);
            if (answerMode)
            {
                p.AnswerRoundLevel = NextRoundRow(p.AnswerRoundLevel);
            }
            else
            {
                p.AskRoundLevel = NextRoundRow(p.AskRoundLevel);
            }
        });

        getDiaText?.TweenFade(0f, 0.5f).SetDelay(0.1f).OnComplete(() =>
        {
            DisplayNewToyProgress();
            itemFrame?.Transform.TweenScale(1f, 0.5f);
            ProgressAll?.Transform.TweenScale(1f, 0.5f);
            Director?.PlayPaintClearEffect();
        });

        foreach (var graphic in new Graphic?[] { getDiaText, collectImg, collect_diamond })
        {
            graphic?.TweenFade(1f, 0.5f).SetDelay(2.5f);
        }

        SetText(adAddDiaText, "+" + (diaNum * 3).ToString(CultureInfo.InvariantCulture));
        bottomNew?.Transform.TweenScale(1f, 0.5f).SetDelay(3f).SetEase(Ease.OutSine);
        newSettleAdGetBT?.Transform.TweenScale(1.15f, 0.5f).SetDelay(3.5f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
        noThanksBT?.Transform.TweenScale(1f, 0.5f).SetDelay(5.5f);

        askAll?.SetActive(true);
        multiAwardNum = 3;
        askSumDiaReward = diaNum;
    }

    /// <summary>Stars for the rounds won: three for all, none for none, and one or two for some (by the share won).</summary>
    public static int StarsFor(int won, int rounds)
    {
        if (won <= 0)
        {
            return 0;
        }

        if (rounds <= 0 || won >= rounds)
        {
            return 3;
        }

        return Math.Clamp((int)MathF.Round(3f * won / rounds, MidpointRounding.AwayFromZero), 1, 2);
    }

    /// <summary>The rounds of the level just played, from the mode's layer; 0 when unknown.</summary>
    private static int RoundsOfLevel()
    {
        var ui = UIManager.Instance;
        return Director?.curChoiceMode == GMManager.AnswerMode ? ui.GetLayer<GameAnswerLayer>()?.SumRound ?? 0 : ui.GetLayer<GameLayer>()?.SumRound ?? 0;
    }

    private void ShowStars(int lit)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].Color = i < lit ? Color.White : UnlitStar;
        }
    }

    /// <summary>The round table's rows are played in turn: 0, 1, 2, 0, ...</summary>
    public static int NextRoundRow(int row) => row + 1 >= 3 ? 0 : row + 1;

    // ---- Toy progress ----

    public void DisplayNewToyProgress()
    {
        if (itemProgress is null)
        {
            return;
        }

        var profile = Profile;
        itemProgress.SceneObject.KillTweens();
        itemProgress.FillAmount = profile.resultFillAmount;
        var next = NextToy(itemConfigList, profile.level);
        SetText(nextItemCaption, next is null ? AllItemsCaption : NextItemCaption);
        if (next is null)
        {
            if (itemConfigList.Count > 0)
            {
                ShowToy(itemConfigList[^1]);
            }

            itemProgress.FillAmount = 1f;
            SetText(proText, Percent(1f));
            return;
        }

        ShowToy(next);
        if (itemProgress.FillAmount == 1f)
        {
            itemProgress.FillAmount = 0f;
            SetText(proText, Percent(0f));
        }

        var target = ToyProgress(profile.level, profile.lastToyUnlocklevel, next.LevelUnlock);
        if (target < itemProgress.FillAmount)
        {
            itemProgress.FillAmount = 0f;
        }

        if (target >= 1f)
        {
            PlayerProgress.Instance.Change("toy bar full", p => p.lastToyUnlocklevel = next.LevelUnlock);
        }

        SetText(proText, Percent(itemProgress.FillAmount));
        var bar = itemProgress;
        bar.TweenFillAmount(target, 1f).SetDelay(0.8f)
            .OnUpdate(() => SetText(proText, Percent(bar.FillAmount)))
            .OnComplete(() =>
            {
                SetText(proText, Percent(target));
                PlayerProgress.Instance.Change("toy bar filled", p => p.resultFillAmount = target);
            });
    }

    /// <summary>The next toy: the row with the nearest unlock level at or after the level; the later row wins a tie.</summary>
    public static ItemInfo? NextToy(List<ItemInfo> rows, int level)
    {
        ItemInfo? best = null;
        foreach (var row in rows)
        {
            if (row.LevelUnlock >= level && (best is null || row.LevelUnlock - level <= best.LevelUnlock - level))
            {
                best = row;
            }
        }

        return best;
    }

    /// <summary>How far the bar is from the last toy to the next; a next toy at the last toy's level is complete.</summary>
    public static float ToyProgress(int level, int lastToyLevel, int nextToyLevel)
    {
        var span = nextToyLevel - lastToyLevel;
        return span <= 0 ? 1f : (level - lastToyLevel) / (float)span;
    }

    public static string Percent(float fill) => string.Format(CultureInfo.InvariantCulture, PercentFormat, (int)(fill * 100f));

    // ---- Taking the reward ----

    public void ClickADGetBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (rewardTaken)
        {
            return;
        }

        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_JS_Lev" + Profile.level.ToString(CultureInfo.InvariantCulture), watched =>
        {
            if (watched && !rewardTaken)
            {
                FlyReward(askSumDiaReward * multiAwardNum, diaStartPos);
            }
        });
    }

    public void ClickNoThankBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (!rewardTaken)
        {
            FlyReward(askSumDiaReward, diaStartPos1);
        }
    }

    public void ClickAgainBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        ModeStart.Again(Director);
    }

    public void InvokeClosePanel()
    {
        ClickBackBT();
        askAll?.SetActive(false);
    }

    public void RefreshDiamondSum() => UIManager.Instance.RefreshDiamondSum();

    // ---- The follow-up chain ----

    public void ClickBackBT()
    {
        if (Profile.BoxKeyNum == 3)
        {
            UIManager.Instance.ShowDlg<MysteryGiftDlg>(null);
            return;
        }

        JudgeOpenNewToyDlg();
    }

    public void JudgeOpenNewToyDlg()
    {
        InitConfigList();
        ItemInfo? toy = null;
        foreach (var row in itemConfigList)
        {
            if (row.LevelUnlock == Profile.level)
            {
                toy = row;
            }
        }

        if (toy is null)
        {
            GiftProgressAbount();
            return;
        }

        UIManager.Instance.ShowDlg<NewToyDlg>(null);
        UIManager.Instance.GetDlg<NewToyDlg>(false)?.RefreshUI(toy);
    }

    public void GiftProgressAbount()
    {
        InitConfigList();
        var level = Profile.level;
        var row = NewSkinGainInfoList.Find(r => r.Level == level);
        if (row is null)
        {
            BackToMain();
            return;
        }

        var dlg = UIManager.Instance.GetDlg<NewSkinGainDlg>(false);
        if (dlg is null)
        {
            UIManager.Instance.ShowDlg<NewSkinGainDlg>(null);
            dlg = UIManager.Instance.GetDlg<NewSkinGainDlg>(false);
            dlg?.RefreshUI(row.SkinID);
            return;
        }

        dlg.RefreshUI(row.SkinID);
        UIManager.Instance.ShowDlg<NewSkinGainDlg>(null);
    }

    public void BackToMain()
    {
        if (Director is { } director)
        {
            director.isGamePlaying = false;
            director.bgMask?.SceneObject.SetActive(false);
        }

        // Award mode may open next: its stage is built behind the interstitial, a piece a frame.
        AwardModeMgr.PrepareStage(this);
        PrepareNextLooks();
        AdMgr.Instance.ShowInterstitialAd("CP_JS_Lev" + Profile.level.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (Director is { } d)
            {
                RaiseRestart(d);
            }

            JudgeChange2Award();
        });
    }

    /// <summary>
    /// Builds, behind the interstitial, the model of any new look the next settlements offer (the
    /// next level's, or the one after a bonus game), so the offer does not build a character in play.
    /// </summary>
    private void PrepareNextLooks()
    {
        if (!SkinsMgr.HasInstance)
        {
            return;
        }

        InitConfigList();
        var level = Profile.level;
        List<ShopData>? skins = null;
        foreach (var row in NewSkinGainInfoList)
        {
            if (row.Level != level + 1 && row.Level != level + 2)
            {
                continue;
            }

            skins ??= ConfigManager.Instance.GetConfig<ShopConfig>()?.GetShopDataByShopType(ShopType.Skin) ?? [];
            if (skins.Find(s => s.count == row.SkinID) is { } skin)
            {
                _ = SkinsMgr.Instance.Model(skin.name);
            }
        }
    }

    public void JudgeChange2Award()
    {
        // Both schedules and whatever opens next are one save: a save costs a flush to disk.
        using var save = PlayerProgress.Instance.Begin("award schedule");
        var level = Profile.level;
        var opened = false;
        if (isHadAwardRound)
        {
            opened = OpenAward(false);
        }
        else
        {
            bool withTip = false, withoutAd = false;
            PlayerProgress.Instance.Change("award schedule", p =>
            {
                withTip = ScanOpenList(BuildAndAwardOpenList, r => r.LevelOpenAward, level, ref p.isCanResetAwardJudge, ref p.nextAwardLevel, World.Random.Range);
                withoutAd = !withTip && ScanOpenList(BuildAndAwardOpenList, r => r.LevelOpenAwardNoAD, level, ref p.isCanResetAwardJudge_NoAD, ref p.nextAwardLevel_NoAD, World.Random.Range);
            });
            if (withTip)
            {
                isHadAwardRound = true;
                opened = OpenAward(true);
            }
            else if (withoutAd)
            {
                opened = OpenAward(false);
            }
        }

        if (!opened)
        {
            JudgeChange2Build();
        }

        isHadAwardRound = false;
    }

    public void JudgeChange2Build()
    {
        var buildDue = false;
        PlayerProgress.Instance.Change("build schedule", p =>
            buildDue = ScanOpenList(BuildAndAwardOpenList, r => r.LevelOpenBuild, p.level, ref p.isCanResetBuildJudge, ref p.nextBuildLevel, World.Random.Range));
        if (buildDue && OpenLayerByName("BuildLayer", showMainCamera: true))
        {
            return;
        }

        UIManager.Instance.ShowLayer<MainLayer>(null);
    }

    /// <summary>
    /// Whether an open-level column opens its mode at this level: a listed level does; after the
    /// list's end (-1 below a real value) the mode opens every 5 to 8 levels, the next one drawn
    /// when the flag allows and the flag set again when that level is reached. A drawn level
    /// passed without opening (a listed level, or a level another mode took) counts as reached,
    /// so the next one is drawn and the schedule never stops.
    /// </summary>
    public static bool ScanOpenList(List<BuildAndAwardOpenInfo> rows, Func<BuildAndAwardOpenInfo, int> column, int level, ref bool canReset, ref int nextLevel, Func<int, int, int> randomRange)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var value = column(rows[i]);
            if (value == -1 && i > 0 && column(rows[i - 1]) != -1)
            {
                if (!canReset && level > nextLevel)
                {
                    canReset = true;
                }

                if (canReset)
                {
                    nextLevel = level + randomRange(5, 9);
                    canReset = false;
                }

                if (level == nextLevel)
                {
                    canReset = true;
                    return true;
                }

                return false;
            }

            if (value == level)
            {
                return true;
            }
        }

        return false;
    }

    // ---- Internals ----

    protected override void OnCreated()
    {
        base.OnCreated();
        collectAct ??= SceneObject.GetComponent<CollectAct>() ?? SceneObject.AddComponent<CollectAct>();
    }

    /// <summary>The two reward buttons get their handlers here: a template keeps no handlers.</summary>
    protected override void OnStarted()
    {
        if (controlsBound)
        {
            return;
        }

        controlsBound = true;
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.SceneObject.Name == VideoButtonName)
            {
                button.OnClick.AddListener(ClickADGetBT);
            }
            else if (button.SceneObject.Name == NoThanksButtonName)
            {
                button.OnClick.AddListener(ClickNoThankBT);
            }
        }
    }

    private void FlyReward(int amount, Transform? start)
    {
        rewardTaken = true;

        // Paid before the flight: a crash while the diamonds fly keeps them. The counter counts up to the total.
        var shown = Profile.diamond;
        PlayerProgress.Instance.AddDiamonds(amount, "settlement reward");
        var from = start?.LocalPosition ?? Vector3.Zero;
        if (collectAct is null)
        {
            Paid();
            return;
        }

        collectAct.FlyPaid(10, shown, amount, from, Paid);
    }

    private void Paid()
    {
        UIManager.Instance.RefreshDiamondSum();
        Invoke(nameof(InvokeClosePanel), 1f);
    }

    private bool OpenAward(bool withLimitTip)
    {
        Log.Info(withLimitTip ? "Award mode (with the limited-play tip) is due" : "Award mode is due");
        var ui = UIManager.Instance;
        ui.ShowLayer<AwardLayer>(null);
        if (ui.showLayer is not AwardLayer award)
        {
            return false;
        }

        if (withLimitTip)
        {
            award.OpenLimitPlayTip();
        }

        return true;
    }

    /// <summary>Shows a layer of a later mode when it exists; until then the chain goes on at once, with a log line.</summary>
    private bool OpenLayerByName(string layerName, bool showMainCamera)
    {
        if (typeof(ResultLayer).Assembly.GetType(layerName) is null)
        {
            Log.Info($"{layerName} does not exist yet; the settlement goes on to the next step");
            return false;
        }

        if (showMainCamera)
        {
            AwardModeMgr.ShowMainCamera();
        }

        UIManager.Instance.ShowLayer(layerName, null);
        return true;
    }

    private static void RaiseRestart(GMManager director)
    {
        if (director.curChoiceMode == GMManager.AnswerMode)
        {
            director.restartEvent_AnswerMode?.Invoke();
        }
        else
        {
            director.restartEvent_AskMode?.Invoke();
        }
    }

    private void ShowToy(ItemInfo row)
    {
        if (itemImg is not null)
        {
            itemImg.Sprite = Resources.Load<Sprite>(Paths.UI_Item + row.SpriteName);
        }

        if (itemFrame?.GetComponent<Image>() is { } frame)
        {
            frame.Sprite = Resources.Load<Sprite>(Paths.UI_Item + GameLayer.FrameSprite(frameSpriteName, row.PropLevel));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetScale(SceneObject? part, float scale)
    {
        if (part is not null)
        {
            part.KillTweens();
            part.Transform.LocalScale = new Vector3(scale);
        }
    }
}
