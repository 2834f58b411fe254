using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The paid helps of an answer-mode level (a look at the hidden item, protection from the throw,
/// a new item), the telescope and mask that announce them, and what a hit leaves on the screen.
/// </summary>
public sealed partial class GameAnswerLayer
{
    public const string WatchPlacement = "Video_WYJ";
    public const string DefendPlacement = "Video_Mianju";
    public const string NewItemPlacement = "A_ShowAllProp";

    /// <summary>How long a dark-cuisine splat stays on the screen.</summary>
    public const float FoodEffectSeconds = 2.6f;

    // The telescope stands on its tripod at the near right of the table, below the tap tip, rather than hanging in the air.
    public static readonly Vector3 TelescopeOut = new(0.899f, -0.425f, -0.217f);
    public static readonly Vector3 TelescopeIn = new(0.147f, -0.425f, -0.142f);
    public static readonly Vector3 MaskOut = new(0.982f, -0.119f, 0.13f);
    public static readonly Vector3 MaskIn = new(0.178f, -0.119f, 0.137f);

    private static readonly Color Lime = new(0.8764262f, 0.9433962f, 0f, 1f);
    private static readonly Color Aqua = new(0f, 0.8795304f, 1f, 1f);
    private static readonly Color Swamp = new(0.1843137f, 0.5450981f, 0.5960785f, 1f);

    public SceneObject? watchItemBT;
    public SceneObject? watchAll;
    public SceneObject? hideDamageBT;
    public SceneObject? defendAll;
    public SceneObject? adChangeBT;
    public Image[] water2DEffect = [];
    public Transform[] effect2DPos = [];
    public Image[] egg2DEffect = [];
    public Transform[] effect2DEggPos = [];
    public int[] EffecttempSeq = [];

    /// <summary>True while the protection video plays with the round frozen.</summary>
    [NotCopied]
    private bool waitingForDefendVideo;

    /// <summary>True while the new-item video plays: the item show may end meanwhile, but the question waits for the video's answer.</summary>
    [NotCopied]
    private bool waitingForItemVideo;

    private SceneObject? TelescopeProp => Director?.Telescope ?? FindAnywhere("Telescope");

    private SceneObject? MaskProp => Director?.Mask ?? FindAnywhere("Mask");

    private void StartWatchBubble()
    {
        if (watchAll?.FindChild("bubble") is { } bubble)
        {
            bubble.Transform.TweenLocalMoveY(250f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    // ---- Watch the item ----

    public void ClickWatchItemBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, WatchPlacement, ok =>
        {
            if (ok)
            {
                WatchItemCallBack();
            }
        });
    }

    public void WatchItemCallBack()
    {
        watchItemBT?.SetActive(false);
        WatchItemDisplayEvent(false);
        if (watchAll?.Find("bubble/Image")?.GetComponent<Image>() is { } picture && curItemInfo is { } item)
        {
            picture.Sprite = LoadSprite(Paths.UI_Item + item.SpriteName);
        }

        CancelInvoke(nameof(InvokeWatchAllFade));
        Invoke(nameof(InvokeWatchAllFade), 3f);

        // One card at a time: the look never opens over the level card.
        watchAll?.SetActive(!LevelCardUp);
    }

    /// <summary>True while the level's item card or its backdrop is up.</summary>
    private bool LevelCardUp => bg is { ActiveSelf: true } || (itemBar is { ActiveSelf: true } && itemBar.Transform.LocalScale.X > 0f);

    public void InvokeWatchAllFade() => watchAll?.SetActive(false);

    public void WatchItemDisplayEvent(bool isActive) => SlideProp(TelescopeProp, isActive, TelescopeOut, TelescopeIn, TelescopeIn.Y);

    public void DefendItemDisplayEvent(bool isActive) => SlideProp(MaskProp, isActive, MaskOut, MaskIn, -0.094f);

    /// <summary>Slides a help prop in from the side and bobs it, or drops it a little and slides it out.</summary>
    private static void SlideProp(SceneObject? prop, bool isActive, Vector3 outside, Vector3 inside, float bobY)
    {
        if (prop is null)
        {
            return;
        }

        var t = prop.Transform;
        prop.KillTweens();
        if (isActive)
        {
            t.LocalPosition = outside;
            prop.SetActive(true);
            t.TweenLocalMove(inside, 0.6f).SetEase(Ease.InOutSine).OnComplete(() =>
                t.TweenLocalMoveY(bobY, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
            return;
        }

        if (!prop.ActiveSelf)
        {
            return;
        }

        t.TweenLocalMoveY(outside.Y, 0.2f).SetEase(Ease.InOutSine).OnComplete(() =>
            t.TweenLocalMove(outside, 0.5f).SetEase(Ease.InOutSine).OnComplete(() => prop.SetActive(false)));
    }

    // ---- Hide the damage ----

    public void ClickHideDamageBT()
    {
        if (waitingForDefendVideo)
        {
            return;
        }

        SoundManager.Instance.Play(SoundId.UIClick);
        waitingForDefendVideo = true;
        World.Time.TimeScale = 0f;

        // Every answer resumes the round, a card closed early included.
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, DefendPlacement, ok =>
        {
            waitingForDefendVideo = false;
            World.Time.TimeScale = 1f;
            if (ok)
            {
                SuccessDefend();
            }
            else
            {
                FailDefend();
            }
        });
    }

    public void SuccessDefend()
    {
        World.Time.TimeScale = 1f;
        isHadClickDefend = true;
        hideDamageBT?.SetActive(false);
        DefendItemDisplayEvent(false);
        if (DefendImage is { } image && defendAll is { } overlay)
        {
            image.Color = new Color(1f, 1f, 1f, 0f);
            overlay.SetActive(true);
            image.TweenFade(1f, 0.5f);
        }
    }

    public void FailDefend()
    {
        World.Time.TimeScale = 1f;
        hideDamageBT?.SetActive(false);
        DefendItemDisplayEvent(false);
    }

    /// <summary>
    /// The protection window closes. Bought protection replaces the throw with a harmless arrival:
    /// what to wait for until it arrives; nothing when the throw goes on.
    /// </summary>
    private object? CloseProtection()
    {
        hideDamageBT?.SetActive(false);
        DefendItemDisplayEvent(false);
        if (!isHadClickDefend)
        {
            return null;
        }

        var camera = Camera.GetMain(World);
        var item = curItemGo;
        camera?.SceneObject.KillTweens();
        if (item is null || camera is null)
        {
            return Outcome.At(2f);
        }

        item.KillTweens();
        var t = item.Transform;
        t.TweenLocalRotate(ThrowAngle(item), 0.5f).SetEase(Ease.InOutSine).SetDelay(1.1f);
        return t.TweenMove(camera.Transform.Position + (camera.Transform.Forward * 0.3f), 1f).SetEase(Ease.InOutSine).SetDelay(1f);
    }

    /// <summary>The protected item has arrived: the mask fades and the round counts as won.</summary>
    private IEnumerator DefendedArrived()
    {
        ReturnItem();
        yield return DefendImage is { } image ? image.TweenFade(0f, 0.5f).SetDelay(0.5f) : 1f;

        defendAll?.SetActive(false);
        isLastNPCWin = false;
        roundWinNum += 1;
        RefreshProgress(false, true);
        var ending = LevelEnding(2f);
        yield return RoundOver(ending, 1f, null);
    }

    private Image? DefendImage => defendAll is { ChildCount: > 0 } overlay ? overlay.GetChild(0).GetComponent<Image>() : null;

    // ---- New item and no thanks ----

    public void ClickWatchADBT()
    {
        if (waitingForItemVideo)
        {
            return;
        }

        SoundManager.Instance.Play(SoundId.UIClick);
        if (RoundState == AnswerRoundState.Asking)
        {
            MoveRound(AnswerRoundState.ItemShow);
        }

        waitingForItemVideo = true;
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, NewItemPlacement, ok =>
        {
            waitingForItemVideo = false;
            if (ok)
            {
                WatchADCallBack();
                return;
            }

            // The bar's own show goes on; only once it is gone may the question come.
            if (bg is { ActiveSelf: true })
            {
                return;
            }

            if (RoundState == AnswerRoundState.ItemShow)
            {
                MoveRound(AnswerRoundState.Asking);
            }

            ShowAnswerModeQuad(1f);
        });
    }

    public void WatchADCallBack()
    {
        itemBar?.KillTweens();
        adChangeBT?.SetActive(false);
        InitLevelItem(true);
        Npc?.ResetCountDown();
    }

    /// <summary>
    /// Closes the item bar early. It ends the item show the way the bar's own hide does, so the
    /// pause button, top bar and progress appear for this level too.
    /// </summary>
    public void ClickBrowerNoThankBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        Npc?.CancelCountDown();
        if (itemBar is not { } bar)
        {
            EndItemShow();
            return;
        }

        bar.KillTweens();
        bar.Transform.TweenScale(0f, 0.3f).SetEase(Ease.InOutSine).OnComplete(EndItemShow);
    }

    // ---- Hit effects ----

    /// <summary>What the thrown item leaves on the screen, by item.</summary>
    public void PlayHitEffect(int id)
    {
        switch (id)
        {
            case 10012 or 10019:
                Change2DEffectWater(Color.White, Lime);
                break;
            case 10011:
                Change2DEffectWater(Lime, Lime);
                break;
            case 10015 or 10018 or 10029:
                Change2DEffectWater(Aqua, Aqua);
                break;
            case 10024:
                Change2DEffectWater(Swamp, Swamp);
                break;
            case 10014 or 10020:
                Change2DEffectEgg();
                break;
            case 10010 or 10021:
                ShowDirectorEffect(Director?.answerlajiaoFireEffect, "answerlajiaoFireEffect");
                break;
            case 10013:
                ShowDirectorEffect(Director?.answerSprayEffect, "answerSprayEffect");
                break;
            case 10016 or 10017 or 10028:
                ShowDirectorEffect(Director?.answerBombEffect, "answerBombEffect");
                break;
            case 10025 or 10026 or 10027 or 10030:
                ShowDirectorEffect(Director?.answerYellowFoodEffect, "answerYellowFoodEffect");
                EndFoodEffectsLater();
                break;
            case 10022:
                ShowDirectorEffect(Director?.answerGreenFoodEffect, "answerGreenFoodEffect");
                EndFoodEffectsLater();
                break;
            case 10023:
                ShowDirectorEffect(Director?.answerBlueFoodEffect, "answerBlueFoodEffect");
                EndFoodEffectsLater();
                break;
            default:
                break;
        }
    }

    private void ShowDirectorEffect(SceneObject? effect, string name)
    {
        var found = effect ?? FindAnywhere(name);
        if (found is null)
        {
            Log.Warning($"AnswerMode: no \"{name}\" to show");
            return;
        }

        // Shown again, the particles start over.
        found.SetActive(false);
        found.SetActive(true);
    }

    public void Change2DEffectWater(Color eColor, Color eColor2)
    {
        var count = Math.Min(water2DEffect.Length, effect2DPos.Length);
        EffecttempSeq = AnswerModeRules.GetRandomSequence2(count, count, Range);
        for (var i = 0; i < count; i++)
        {
            var splash = water2DEffect[i];
            splash.SceneObject.KillTweens();
            splash.Color = i == 2 ? eColor2 : eColor;
            splash.Transform.TweenScale(1f, 0.3f);
            splash.Transform.Position = effect2DPos[EffecttempSeq[i]].Position;
            splash.Transform.LocalEulerAngles = new Vector3(0f, 0f, Range(0, 360));
            splash.TweenFade(0f, i + 1).SetDelay(1f);
        }

        CancelInvoke(nameof(Reset2DEffectWater));
        Invoke(nameof(Reset2DEffectWater), 7f);
    }

    public void Reset2DEffectWater() => ResetSplashes(water2DEffect);

    public void Change2DEffectEgg()
    {
        var count = Math.Min(egg2DEffect.Length, effect2DEggPos.Length);
        EffecttempSeq = AnswerModeRules.GetRandomSequence2(count, count, Range);
        for (var i = 0; i < count; i++)
        {
            var splat = egg2DEffect[i];
            splat.SceneObject.KillTweens();
            if (i < 2)
            {
                splat.Transform.LocalEulerAngles = new Vector3(0f, 0f, Range(0, 360));
            }

            splat.Transform.TweenScale(i < 2 ? 1.5f : 0.5f, 0.3f);
            splat.Transform.Position = effect2DEggPos[EffecttempSeq[i]].Position;
            splat.TweenFade(0f, i + 1).SetDelay(1f);
        }

        CancelInvoke(nameof(Reset2DEffectEgg));
        Invoke(nameof(Reset2DEffectEgg), 7f);
    }

    public void Reset2DEffectEgg() => ResetSplashes(egg2DEffect);

    private static void ResetSplashes(Image[] splashes)
    {
        foreach (var splash in splashes)
        {
            splash.SceneObject.KillTweens();
            splash.Transform.LocalScale = Vector3.Zero;
            splash.TweenFade(1f, 0.1f);
        }
    }

    /// <summary>The dark-cuisine splats drip for a while and then go by themselves.</summary>
    public void InvokeFoodEffectsEnd()
    {
        (Director?.answerYellowFoodEffect ?? FindAnywhere("answerYellowFoodEffect"))?.SetActive(false);
        (Director?.answerGreenFoodEffect ?? FindAnywhere("answerGreenFoodEffect"))?.SetActive(false);
        (Director?.answerBlueFoodEffect ?? FindAnywhere("answerBlueFoodEffect"))?.SetActive(false);
    }

    private void EndFoodEffectsLater()
    {
        CancelInvoke(nameof(InvokeFoodEffectsEnd));
        Invoke(nameof(InvokeFoodEffectsEnd), FoodEffectSeconds);
    }

    /// <summary>Switches off the lasting face effects; the three food splats end by themselves.</summary>
    public void AnswerEffectAllHide()
    {
        (Director?.answerlajiaoFireEffect ?? FindAnywhere("answerlajiaoFireEffect"))?.SetActive(false);
        (Director?.answerSprayEffect ?? FindAnywhere("answerSprayEffect"))?.SetActive(false);
        (Director?.answerLemonEffect ?? FindAnywhere("answerLemonEffect"))?.SetActive(false);
        (Director?.answerBombEffect ?? FindAnywhere("answerBombEffect"))?.SetActive(false);
    }
}
