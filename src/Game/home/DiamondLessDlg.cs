using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// Offers diamonds for a video whenever a purchase falls short. The video's diamonds are paid the
/// moment it is watched (on disk at once); the counter then counts up as the coins land, and the
/// dialog closes when they are in.
/// </summary>
public sealed class DiamondLessDlg : BaseDlg
{
    public const string VideoButtonName = "getADBT";
    public const string CloseButtonName = "CloseBT";
    public const string Placement = "Video_DiamondLess";
    public const string FlightNodeName = "DiamondLessFlight";

    /// <summary>Coins in the flight; each raises the counter by an equal share.</summary>
    public const int FlightCoins = 10;

    /// <summary>Diamonds the video pays.</summary>
    public int diamondAddNum = 300;

    public Label? diamondText;
    public Transform? getADBT;
    public Transform? bg;
    public Transform? DiaAll;
    public Transform? CloseBT;

    /// <summary>Flies the coins; on a node of its own, which the dialog moves beside itself before the first flight.</summary>
    public CollectAct? collectAct;

    /// <summary>Raised by every showing and every hiding: a close or a flight begun in one showing leaves the next alone.</summary>
    [NotCopied]
    private int opening;

    [NotCopied]
    private bool closing;

    [NotCopied]
    private bool waitingForVideo;

    [NotCopied]
    private bool paying;

    /// <summary>True from the watched video until its coins are in.</summary>
    public bool IsPaying => paying;

    public void ClickGetADBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (closing || paying || waitingForVideo)
        {
            return;
        }

        waitingForVideo = true;
        var asked = opening;
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, Placement, watched =>
        {
            waitingForVideo = false;
            if (!watched)
            {
                return;
            }

            if (asked == opening && SceneObject.ActiveInHierarchy && !closing)
            {
                ADSuccessEvent();
                return;
            }

            // The dialog went while the video played: the video was watched, so it still pays.
            PlayerProgress.Instance.AddDiamonds(diamondAddNum, "diamonds for a video");
            UIManager.Instance.RefreshDiamondSum();
        });
    }

    /// <summary>Pays the diamonds and flies them to the counter; the dialog closes when they are in.</summary>
    public void ADSuccessEvent()
    {
        if (paying)
        {
            return;
        }

        paying = true;
        var shown = AppData.Instance.diamond;
        PlayerProgress.Instance.AddDiamonds(diamondAddNum, "diamonds for a video");
        var flyer = Flyer();
        var from = getADBT is null ? Vector3.Zero : flyer.Transform.InverseTransformPoint(getADBT.Position);
        var paidIn = opening;
        flyer.FlyPaid(FlightCoins, shown, diamondAddNum, from, () =>
        {
            if (paidIn == opening)
            {
                paying = false;
                Close();
            }
        });
    }

    public void ClickCloseBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (!paying)
        {
            Close();
        }
    }

    /// <summary>The back key hides the dialog at once: it is left as the close button leaves it.</summary>
    public override void OnHide(Action? callBack)
    {
        opening++;
        closing = false;
        paying = false;
        ResetParts();
        base.OnHide(callBack);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        opening++;
        closing = false;
        paying = false;
        waitingForVideo = false;
        if (diamondText is not null)
        {
            diamondText.Text = "+" + diamondAddNum.ToString(CultureInfo.InvariantCulture);
        }

        ResetParts();
        bg?.TweenScale(1f, 0.3f).SetEase(Ease.InOutSine);
        getADBT?.TweenScale(1f, 0.3f).SetDelay(0.3f).SetEase(Ease.InOutSine).OnComplete(() =>
            getADBT.TweenScale(1.1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        DiaAll?.TweenScale(1f, 0.3f).SetDelay(0.6f).SetEase(Ease.InOutSine);
        CloseBT?.TweenScale(1f, 0.3f).SetDelay(0.9f).SetEase(Ease.InOutSine);
        if (UIManager.HasInstance)
        {
            UIManager.Instance.RefreshDiamondSum();
        }
    }

    protected override void BindButtons()
    {
        BindButton(VideoButtonName, ClickGetADBT);
        BindButton(CloseButtonName, ClickCloseBT);
    }

    /// <summary>Shrinks the body away, then hides the dialog, its parts at scale 0 for the next opening.</summary>
    private void Close()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        var closed = opening;
        void Hide()
        {
            if (closed == opening)
            {
                UIManager.Instance.HideDlg<DiamondLessDlg>(false, null);
            }
        }

        getADBT?.SceneObject.KillTweens();
        if (bg is null)
        {
            Hide();
            return;
        }

        bg.SceneObject.KillTweens();
        bg.TweenScale(0f, 0.3f).SetEase(Ease.InOutSine).OnComplete(Hide);
    }

    private void ResetParts()
    {
        foreach (var part in new[] { bg, DiaAll, CloseBT, getADBT })
        {
            if (part is not null)
            {
                part.SceneObject.KillTweens();
                part.LocalScale = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// The flight outlives the dialog: the back key may hide it while the coins are in the air,
    /// and a hidden page's routines stop, which would leave the counter short of the total and the
    /// screen mask up. So the coins fly from a node beside the dialog, over the same screen space.
    /// </summary>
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
