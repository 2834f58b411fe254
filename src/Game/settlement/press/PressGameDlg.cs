using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The press mini-game's page over the bubble toy: the level, the bar of pops towards the next
/// press level, the diamonds each press level pays, the banner and rainbow when both faces are
/// cleared, and the back button, shown once the first press level is done. Leaving raises the
/// level once and hands over to the settlement's chain behind the curtain.
/// </summary>
public sealed class PressGameDlg : BaseDlg
{
    public const string CurtainPlacement = "CP_WJ";

    public Label? levelText;
    public Image? progressImg;

    /// <summary>The pops of the current press level against its target, "12/20".</summary>
    public Label? progressText;
    public SceneObject? backBT;
    public Label? addDiaNum;
    public SceneObject? completed;
    public SceneObject? startExplosionEffect;
    public SceneObject? rainbowEffect;

    [NotCopied]
    public List<PressGameInfo> pressList = [];

    [NotCopied]
    public List<BuildAndAwardOpenInfo> BuildAndAwardOpenList = [];

    /// <summary>Set by the first way out (the button or the automatic call); a second one does nothing.</summary>
    [NotCopied]
    public bool isLeaving;

    [NotCopied]
    private Tween fillTween;

    private static AppData Profile => AppData.Instance;

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        isLeaving = false;
        CancelInvoke(nameof(ClickBackBT));
        var configs = ConfigManager.Instance;
        BuildAndAwardOpenList = configs.GetConfig<BuildAndAwardOpenConfig>()?.list ?? [];
        SetText(levelText, (Profile.level + 1).ToString(CultureInfo.InvariantCulture));

        // Every opening starts afresh.
        PlayerProgress.Instance.Change("press game opened", static p =>
        {
            p.pressGameLevel = 1;
            p.pressGameExp = 0f;
        });
        RefreshDiamondSum();
        pressList = configs.GetConfig<PressGameConfig>()?.PlayRows() ?? [PressGameConfig.DefaultRow];
        if (progressImg is not null)
        {
            progressImg.FillAmount = 0f;
        }

        RefreshUI();
        backBT?.KillTweens();
        foreach (var part in new[] { backBT, addDiaNum?.SceneObject, completed })
        {
            part?.Transform.LocalScale = Vector3.Zero;
        }

        rainbowEffect?.SetActive(false);
    }

    /// <summary>Shows the pops of the press level; a full bar pays its reward and starts the next.</summary>
    public void RefreshUI()
    {
        var profile = Profile;
        var index = profile.pressGameLevel - 1;
        if (index < 0 || index >= pressList.Count)
        {
            Log.Error($"PressGameDlg: no press level {profile.pressGameLevel} in the press table ({pressList.Count} rows)");
            return;
        }

        var row = pressList[index];
        var need = Math.Max(1, row.NeedClick);
        fillTween.Kill();
        if (progressImg is not null)
        {
            fillTween = progressImg.TweenFillAmount(Math.Clamp(profile.pressGameExp / need, 0f, 1f), 0.4f).SetEase(Ease.OutQuad);
        }

        SetText(progressText, string.Create(CultureInfo.InvariantCulture, $"{(int)profile.pressGameExp}/{need}"));
        if (profile.pressGameExp < need)
        {
            return;
        }

        SoundManager.Instance.Play(SoundId.ToyAward);
        if (pressList.Count < profile.pressGameLevel)
        {
            return;
        }

        using var saving = PlayerProgress.Instance.Begin("press level paid");
        profile.pressGameLevel += 1;
        startExplosionEffect?.SetActive(false);
        profile.diamond += row.Reward;
        if (addDiaNum is not null)
        {
            addDiaNum.Text = string.Create(CultureInfo.InvariantCulture, $"+{row.Reward}");
            var popup = addDiaNum.Transform;
            popup.KillTweens();
            popup.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).OnComplete(() => popup.TweenScale(0f, 0.4f).SetDelay(1f));
        }

        startExplosionEffect?.SetActive(true);
        profile.pressGameExp = 0f;
        fillTween.Kill();
        if (progressImg is not null)
        {
            progressImg.FillAmount = 0f;
        }

        if (index == pressList.Count - 1)
        {
            profile.pressGameLevel = 1;
        }
        else if (backBT is not null)
        {
            backBT.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        }

        RefreshDiamondSum();
        RefreshUI();
    }

    /// <summary>Both faces are cleared: the banner, the rainbow and the fanfare, then back after 2 s.</summary>
    public void FinishTaskEvent()
    {
        completed?.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        if (rainbowEffect is not null)
        {
            rainbowEffect.SetActive(true);
            Invoke(nameof(InvokeRainbowEnd), 2f);
        }

        SoundManager.Instance.Play(SoundId.Win);
        Invoke(nameof(ClickBackBT), 2f);
    }

    public void InvokeRainbowEnd() => rainbowEffect?.SetActive(false);

    /// <summary>
    /// Leaves the game: the level goes up, and behind the curtain the toy scenes close before the
    /// settlement's chain runs. Only the first of the button and the automatic call counts.
    /// </summary>
    public void ClickBackBT()
    {
        if (isLeaving)
        {
            return;
        }

        isLeaving = true;
        CancelInvoke(nameof(ClickBackBT));
        PlayerProgress.Instance.Change("press game done", static p => p.level += 1);
        SoundManager.Instance.Play(SoundId.UIClick);
        if (AdMgr.HasInstance)
        {
            AdMgr.Instance.ShowInterstitialAd(CurtainPlacement, null);
        }

        ToyChangeMaskDlg.Switch(nameof(PressGameDlg), CurtainClosed, CurtainOpened);
    }

    protected override void BindButtons() => BindButton(nameof(backBT), ClickBackBT);

    private void CurtainClosed()
    {
        if (ToyDisplayMgr.HasInstance)
        {
            ToyDisplayMgr.Instance.StopAllLittleGame();
        }

        UIManager.Instance.HideDlg<PressGameDlg>(false, null);
        PlayerProgress.Instance.Change("press game closed", static p =>
        {
            p.pressGameLevel = 1;
            p.pressGameExp = 0f;
        });
        RefreshUI();
        startExplosionEffect?.SetActive(false);
        if (backBT is not null)
        {
            backBT.KillTweens();
            backBT.Transform.LocalScale = Vector3.Zero;
        }
    }

    private void CurtainOpened()
    {
        var ui = UIManager.Instance;
        ui.HideDlg<PressGameDlg>(false, null);
        ui.HideDlg<ToyChangeMaskDlg>(false, null);
        RunSettlementChain();
    }

    /// <summary>The settlement's chain after a toy game; without the settlement the player goes home.</summary>
    private static void RunSettlementChain()
    {
        if (UIManager.Instance.GetLayer<ResultLayer>() is { } result)
        {
            result.JudgeOpenNewToyDlg();
            return;
        }

        Log.Warning("ResultLayer is not in this world; the toy game returns home without the settlement's chain");
        UIManager.Instance.ShowLayer(nameof(MainLayer), null);
    }

    private static void RefreshDiamondSum()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.RefreshDiamondSum();
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
