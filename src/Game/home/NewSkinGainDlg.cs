/*
 * Fills and runs a full-screen offer in two steps: OnShow only fades the background in and lifts
 * the mask, while RefreshUI takes a skin id, finds its shop row, poses the model and starts the
 * staggered entrance. The row, model, animator and camera found there stay in fields for the later
 * steps. Accepting goes through ClickWatchADGetBT to WatchADUnlockEvent, which saves the change,
 * and then joins the decline path in ClickNoThankBT. That method owns the only way out, and the
 * closing flag lets it run once per showing.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// Offers the skin of a skin level: its model turns happily in a preview (a camera of the skin
/// holder drawing into a texture); a video makes it the skin in use at once, or the player
/// declines. Either way the settlement goes home.
/// </summary>
public sealed class NewSkinGainDlg : BaseDlg
{
    public const string VideoButtonName = "getADBT";
    public const string NoThanksButtonName = "noThankBT";
    public const string PreviewCameraName = SkinsMgr.PreviewCameraName;

    /// <summary>The render layer the preview models and camera share, so the room camera leaves them out.</summary>
    public const int PreviewLayer = 8;

    public Graphic? BGImg;
    public SceneObject? Mask;
    public SceneObject? allUI;
    public SceneObject? title;
    public SceneObject? center;
    public SceneObject? lightAll;
    public Image? skinLevel;
    public Sprite?[] skinAll = [];
    public SceneObject? getADBT;
    public SceneObject? noThankBT;
    public RawImage? skinImg;
    public SceneObject? skinUnLockCam;
    public SceneObject? resultEffect;
    [NotCopied]
    public ShopData? curSkinData;
    [NotCopied]
    public List<ShopData> ShopDataSkinAll = [];
    public Animator? curAni;

    /// <summary>
    /// True from the start of the closing animation until the next OnShow or RefreshUI; it drops
    /// repeated clicks and late video results.
    /// </summary>
    [NotCopied]
    private bool closing;

    /// <summary>
    /// The model RefreshUI switched on, kept so that closing can switch the same one off; null when
    /// no child matched.
    /// </summary>
    [NotCopied]
    private SceneObject? shownModel;

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        closing = false;
        if (BGImg is not null)
        {
            // An earlier fade still running would compete with the new one for the alpha.
            BGImg.SceneObject.KillTweens();
            BGImg.Alpha -= 1f;
            BGImg.TweenFade(1f, 0.6f);
        }

        Mask?.SetActive(false);
    }

    /// <summary>
    /// The id is matched against the row's count column, not its level or name. With no matching
    /// row the error is logged, every model is switched off and the entrance still plays.
    /// </summary>
    public void RefreshUI(int skinID)
    {
        closing = false;
        var holder = SkinsMgr.HasInstance ? SkinsMgr.Instance.SceneObject : null;
        holder?.SetActive(true);
        skinUnLockCam = SkinsMgr.HasInstance ? SkinsMgr.Instance.PreviewCamera() : skinUnLockCam;

        ShopDataSkinAll = ConfigManager.Instance.GetConfig<ShopConfig>()?.GetShopDataByShopType(ShopType.Skin) ?? [];
        curSkinData = ShopDataSkinAll.Find(s => s.count == skinID);
        if (curSkinData is null)
        {
            Log.Error("NewSkinGainDlg: no skin row with count " + skinID);
        }

        shownModel = null;
        if (holder is not null)
        {
            if (curSkinData is not null)
            {
                // Only the call's effect matters here, as its result is dropped; the loop below
                // then looks for a child with the row's name.
                _ = SkinsMgr.Instance.Model(curSkinData.name);
            }

            // Every model child is a skin: the holder of this room keeps its camera beside them, not first.
            for (var i = 0; i < holder.ChildCount; i++)
            {
                var model = holder.GetChild(i);
                if (model.GetComponent<Camera>() is not null)
                {
                    continue;
                }

                var isIt = curSkinData is not null && model.Name == curSkinData.name;
                model.SetActive(isIt);
                if (isIt)
                {
                    shownModel = model;
                    curAni = model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>(includeInactive: true);
                    curAni?.SetTrigger("happy");
                }
            }
        }

        // Must come before the tweens below: it stops those of an earlier showing and sets the
        // parts to zero, from where they grow.
        ResetUI();
        if (shownModel is not null && skinUnLockCam is not null)
        {
            SkinsMgr.FramePreview(skinUnLockCam, shownModel);
        }

        skinUnLockCam?.SetActive(true);
        allUI?.Transform.TweenScale(1f, 0.1f);
        if (skinImg is not null)
        {
            skinImg.RenderTexture = skinUnLockCam?.GetComponent<Camera>()?.TargetTexture;
        }

        title?.Transform.TweenScale(1f, 0.25f).SetDelay(0.25f);
        center?.Transform.TweenScale(1f, 0.5f).SetDelay(1f);
        lightAll?.Transform.TweenScale(1f, 0.5f).SetDelay(1.5f);
        // Levels count from 1 and the array from 0, so level 3 shows skinAll[2]. A level of 0, or
        // one beyond the array, keeps the picture already there.
        if (skinLevel is not null && curSkinData is { level: >= 1 } row && row.level <= skinAll.Length)
        {
            skinLevel.Sprite = skinAll[row.level - 1];
            skinLevel.SetNativeSize();
        }

        // Appears between 2.5 and 3 seconds, then swings between 1 and 1.15 without end, until
        // ResetUI kills the tween. The decline button follows only at 5 seconds.
        getADBT?.Transform.TweenScale(1f, 0.5f).SetDelay(2.5f).SetEase(Ease.OutSine).OnComplete(() =>
            getADBT.Transform.TweenScale(1.15f, 0.5f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo));
        noThankBT?.Transform.TweenScale(1f, 0.5f).SetDelay(5f);
    }

    public void ResetUI()
    {
        getADBT?.KillTweens();
        foreach (var part in new[] { allUI, title, center, lightAll, getADBT, noThankBT })
        {
            if (part is not null)
            {
                part.KillTweens();
                part.Transform.LocalScale = Vector3.Zero;
            }
        }
    }

    public void ClickWatchADGetBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (closing)
        {
            return;
        }

        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_Unlock_Skin", watched =>
        {
            // The player may have declined while the video was pending, so closing is checked
            // again before the skin is granted.
            if (watched && !closing)
            {
                WatchADUnlockEvent();
            }
        });
    }

    public void WatchADUnlockEvent()
    {
        Mask?.SetActive(true);
        var profile = AppData.Instance;
        if (curSkinData is { } skin)
        {
            // Both skin states and the worn index change inside one progress scope, which ends
            // with this block, before the sound and the closing.
            using var saving = PlayerProgress.Instance.Begin("new look worn");
            // The skin worn until now drops back to unlocked. If it is the offered one, this is
            // skipped and it simply stays in use.
            if (profile.skinIdx != skin.count)
            {
                JsonManager.Instance.ChangeJsonDataSkinByStr(profile.skinIdx, (int)SkinState.UnLock);
            }

            JsonManager.Instance.ChangeJsonDataSkinByStr(skin.count, (int)SkinState.Used);
            profile.skinIdx = skin.count;
            if (GMManager.HasInstance)
            {
                GMManager.Instance.ChangeNPCSkin(skin.count);
            }
        }

        SoundManager.Instance.Play(SoundId.Win, false, null);
        resultEffect?.SetActive(true);
        if (allUI is null)
        {
            ClickNoThankBT();
            return;
        }

        // The panel is normally at full scale by now, so this tween serves as a timer: 1 second of
        // delay plus 0.5 of tween leaves the effect on view before closing.
        allUI.Transform.TweenScale(1f, 0.5f).SetDelay(1f).OnComplete(ClickNoThankBT);
    }

    public void ClickNoThankBT()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        Mask?.SetActive(true);
        // Runs once the panel has shrunk, about 0.4 seconds after the click, or at once without a
        // panel. The idle trigger is set while the model is still active, before it is switched
        // off.
        void Closed()
        {
            UIManager.Instance.HideDlg<NewSkinGainDlg>(false, null);
            UIManager.Instance.GetLayer<ResultLayer>()?.BackToMain();
            skinUnLockCam?.SetActive(false);
            curAni?.SetTrigger("idle");
            shownModel?.SetActive(false);
            resultEffect?.SetActive(false);
        }

        if (allUI is null)
        {
            Closed();
            return;
        }

        allUI.Transform.TweenScale(0f, 0.3f).SetDelay(0.1f).OnComplete(Closed);
    }

    protected override void BindButtons()
    {
        BindButton(VideoButtonName, ClickWatchADGetBT);
        // The click sound sits here and not in ClickNoThankBT, because the video path ends in that
        // method too, without a click.
        BindButton(NoThanksButtonName, () =>
        {
            SoundManager.Instance.Play(SoundId.UIClick, false, null);
            ClickNoThankBT();
        });
    }
}
