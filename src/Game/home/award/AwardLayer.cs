using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The award stage's page: the power button, held while the needle runs up and down its meter and
/// let go to launch the ball with the needle's share of the full force; the hint to let go, the
/// tutorial hand until the first launch, and the limited-play tip that asks for a video before play.
/// Only a press that starts on "Btn" counts; the layer takes the pointer events itself.
/// </summary>
public sealed class AwardLayer : BaseLayer, IPointerDownHandler, IPointerUpHandler
{
    public const string ButtonName = "Btn";
    public const string VideoButtonName = "ADPlayBT";
    public const string NoThanksButtonName = "NoThankBT";
    public const string Placement = "Video_Reward";

    /// <summary>The needle's x on the meter while it runs.</summary>
    public const float NeedleX = -311f;

    public RectTransform? imgSlip;
    public SceneObject? leftMid;
    public Image? btn;

    /// <summary>The button's pictures: [0] at rest, [1] pressed.</summary>
    public Sprite?[] btnImgReady = new Sprite?[2];

    /// <summary>The ring that breathes round the button while it waits.</summary>
    public UiPulse? btnDot;
    public SceneObject? imgRelease;
    public SceneObject? hand;

    public SceneObject? LimitPlayTip;
    public Transform? BlackBG;
    public Transform? ADPlayBT;
    public Transform? NoThankBT;
    public Transform? title;
    public SceneObject? Bottom;

    [NotCopied]
    public bool _isMove;

    public float _maxVal = AwardRules.NeedleMax;
    public float _minVal = AwardRules.NeedleMin;

    [NotCopied]
    public bool _isUpMove = true;

    public float _speed = AwardRules.NeedleSpeed;

    [NotCopied]
    private bool controlsBound;

    [NotCopied]
    private bool waitingForVideo;

    /// <summary>The needle's height on the meter.</summary>
    public float NeedleY => imgSlip?.AnchoredPosition.Y ?? _minVal;

    /// <summary>The power button is held and the needle runs.</summary>
    public bool IsHolding => leftMid is { ActiveSelf: true };

    /// <summary>The limited-play tip is up: the stage waits for its video or its no-thanks.</summary>
    public bool IsTipShown => LimitPlayTip is { ActiveSelf: true };

    private static AwardModeMgr? Stage => AwardModeMgr.HasInstance ? AwardModeMgr.Instance : null;

    public void OnPointerDown(PointerEventData e)
    {
        if (Stage is not { IsEnd: true } stage || IsTipShown || !StartsOnButton(e))
        {
            return;
        }

        leftMid?.SetActive(true);
        if (imgSlip is not null)
        {
            imgSlip.AnchoredPosition = new Vector2(NeedleX, _minVal);
        }

        _isUpMove = true;
        _isMove = true;
        stage.OnRest();
        if (btn is not null && btnImgReady.Length > 1 && btnImgReady[1] is { } pressed)
        {
            btn.Sprite = pressed;
        }

        CancelInvoke();
        imgRelease?.SetActive(true);
        Invoke(nameof(HideRelease), 2f);
        if (btnDot is not null)
        {
            btnDot.Enabled = false;
        }

        btn?.Transform.TweenScale(1.25f, 0.1f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsHolding)
        {
            return;
        }

        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        leftMid?.SetActive(false);
        _isMove = false;
        if (Stage is { } stage && stage._curForce <= 0f)
        {
            stage.Launch(AwardRules.ForceAt(NeedleY) * (stage._maxForce / AwardRules.MaxForce));
        }

        if (btn is not null && btnImgReady.Length > 0 && btnImgReady[0] is { } rest)
        {
            btn.Sprite = rest;
        }

        if (btnDot is not null)
        {
            btnDot.Enabled = true;
        }

        CancelInvoke();
        imgRelease?.SetActive(false);
        using (PlayerProgress.Instance.Begin("award ball launched"))
        {
            var profile = AppData.Instance;
            if (profile.awardModeCurTimes > 0)
            {
                profile.awardModeLev += 1;
                profile.awardModeCurTimes = 0;
            }

            if (!profile.isAwardModeHandTip)
            {
                profile.isAwardModeHandTip = true;
                hand?.SetActive(false);
            }

            profile.allModeCount[2] += 1;
        }

        btn?.Transform.TweenScale(1f, 0.1f);
    }

    public void HideRelease() => imgRelease?.SetActive(false);

    /// <summary>The tip that asks for a video before play: its parts pop in one after the other.</summary>
    public void OpenLimitPlayTip()
    {
        ResetLimitPlayTip();
        Bottom?.SetActive(false);
        LimitPlayTip?.SetActive(true);
        title?.TweenScale(1f, 0.5f);
        BlackBG?.TweenScale(1f, 0.3f).SetDelay(0.5f);
        ADPlayBT?.TweenScale(1f, 0.5f).SetDelay(0.8f).OnComplete(() =>
            ADPlayBT.TweenScale(1.15f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        NoThankBT?.TweenScale(1f, 0.5f).SetDelay(2.8f);
    }

    public void ResetLimitPlayTip()
    {
        foreach (var part in new[] { title, BlackBG, ADPlayBT, NoThankBT })
        {
            if (part is not null)
            {
                part.SceneObject.KillTweens();
                part.LocalScale = Vector3.Zero;
            }
        }
    }

    public void ClickADPlayBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (waitingForVideo || !IsTipShown)
        {
            return;
        }

        waitingForVideo = true;
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, Placement, watched =>
        {
            waitingForVideo = false;
            if (watched)
            {
                WatchADCallBack();
            }
        });
    }

    /// <summary>The video was watched: the tip goes and the player may launch.</summary>
    public void WatchADCallBack()
    {
        Bottom?.SetActive(true);
        LimitPlayTip?.SetActive(false);
    }

    public void ClickNoThankBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        Decline();
    }

    /// <summary>The back key declines as the tip's no-thanks does; while the ball rolls it waits.</summary>
    public override bool OnBackKey()
    {
        if (Stage is { IsEnd: false })
        {
            return true;
        }

        Decline();
        return true;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        BindControls();
    }

    protected override void OnEnabled()
    {
        // The stage is built on the first visit.
        _ = AwardModeMgr.Ensure(World);
        BindControls();
        waitingForVideo = false;
        _isMove = false;
        leftMid?.SetActive(false);
        imgRelease?.SetActive(false);
        ResetLimitPlayTip();
        LimitPlayTip?.SetActive(false);
        Bottom?.SetActive(true);
        hand?.SetActive(!AppData.Instance.isAwardModeHandTip);
        if (btnDot is not null)
        {
            btnDot.Enabled = true;
        }

        StartRoutine(OpenStage());
    }

    protected override void OnDisabled()
    {
        CancelInvoke();
        _isMove = false;
        Stage?.UseStageCamera(false);
    }

    protected override void OnUpdate()
    {
        if (!_isMove || imgSlip is null)
        {
            return;
        }

        var (y, rising) = AwardRules.MoveNeedle(imgSlip.AnchoredPosition.Y, _isUpMove, World.Time.DeltaTime * (_speed / AwardRules.NeedleSpeed));
        _isUpMove = rising;
        imgSlip.AnchoredPosition = new Vector2(NeedleX, y);
    }

    private IEnumerator OpenStage()
    {
        yield return Wait.EndOfFrame;
        if (Stage is { } stage)
        {
            stage.Init();
            stage.UseStageCamera(true);
        }
    }

    /// <summary>Leaves award mode without a prize: on to the build check, the game's light back.</summary>
    private void Decline()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        AwardModeDlg.JudgeChange2Build();
        Stage?.FreshLight(true);
        Bottom?.SetActive(true);
        LimitPlayTip?.SetActive(false);
        ResetLimitPlayTip();
    }

    private static bool StartsOnButton(PointerEventData e)
    {
        for (var o = e.RawPointerPress ?? e.PointerCurrent; o is not null; o = o.Parent)
        {
            if (o.Name == ButtonName)
            {
                return true;
            }

            if (o.GetComponent<AwardLayer>() is not null)
            {
                return false;
            }
        }

        return false;
    }

    private void BindControls()
    {
        if (controlsBound || SceneObject.ChildCount == 0)
        {
            return;
        }

        controlsBound = true;
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.SceneObject.Name == VideoButtonName)
            {
                button.OnClick.AddListener(ClickADPlayBT);
            }
            else if (button.SceneObject.Name == NoThanksButtonName)
            {
                button.OnClick.AddListener(ClickNoThankBT);
            }
        }
    }
}
