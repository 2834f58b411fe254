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
/// Presents the toy unlocked at the level just reached and adds one of it to the inventory;
/// whichever way it closes, the settlement's chain goes on, once.
/// </summary>
public sealed class NewToyDlg : BaseDlg
{
    public const string VideoButtonName = "getADBT_diaEnough";
    public const string NoThanksButtonName = "noThankBt_diaEnough";

    public Graphic? BGImg;
    public SceneObject? Mask;
    public SceneObject? Center_diaEnough;
    public SceneObject? title_diaEnough;
    public SceneObject? itemFrame_diaEnough;
    public Image? itemImg_diaEnough;
    public Image? propLevel_diaEnough;
    public SceneObject? lightGo_diaEnough;
    public SceneObject? getADBT_diaEnough;
    public SceneObject? noThankBt_diaEnough;
    public SceneObject? Center_diaLess;
    public SceneObject? title_diaLess;
    public SceneObject? itemFrame_diaLess;
    public Image? itemImg;
    public Image? propLevel;
    public SceneObject? lightGO;
    public Label? centerDes;
    public Button? BuyBT;
    public Label? priceText;
    public Label? ownNumText;
    public SceneObject? GetDiaADBT;
    public SceneObject? noThankBt_diaLess;
    public Transform? diaStartPos;
    public CollectAct? collectAct;

    [NotCopied]
    public ItemInfo? m_itemInfo;
    public int curCenterIndex = 1;
    public int curPrice;
    public int curItemNum;
    public int ADAddDiaNum = 300;
    public string[] frameSpriteName = ["Blue_bottom", "green_bottom", "purple_bottom"];

    /// <summary>This showing has added its toy and started closing; later triggers (the automatic addition, a second tap) do nothing.</summary>
    [NotCopied]
    private bool closing;

    [NotCopied]
    private bool added;

    /// <summary>The video button's sponsor card is up: the card waits for its answer and does not close under it.</summary>
    [NotCopied]
    private bool waitingForVideo;

    /// <summary>Every button is up: from then on the card closes by itself once the player has had time to choose.</summary>
    [NotCopied]
    private bool buttonsUp;

    /// <summary>How long the card stays once its last button is up and no one presses one.</summary>
    public const float StaySeconds = 4f;

    public static Color LevelTint(int propLevel) => propLevel switch
    {
        1 => new Color(0f, 0.7f, 1f, 1f),
        2 => new Color(0.3f, 1f, 0.4f, 1f),
        _ => new Color(0.5f, 0.3f, 1f, 1f),
    };

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        closing = false;
        added = false;
        waitingForVideo = false;
        buttonsUp = false;
        if (BGImg is not null)
        {
            BGImg.SceneObject.KillTweens();
            BGImg.Alpha -= 1f;
            BGImg.TweenFade(1f, 0.5f);
        }

        Mask?.SetActive(false);
        RefreshDiamondSum();
    }

    public void RefreshUI(ItemInfo itemInfo)
    {
        m_itemInfo = itemInfo;
        closing = false;
        added = false;
        buttonsUp = false;
        CancelInvoke(nameof(InvokeAutoClose));

        // The table's price cell is "kind,unitPrice,amount": the unit price and the amount.
        var segments = itemInfo.GetPriceSegments();
        var price = segments.Count > 0 ? segments[0].UnitPrice : 0;
        curItemNum = segments.Count > 0 ? segments[0].Amount : 1;
        curPrice = (int)(price * 0.6f);
        curCenterIndex = 1;

        foreach (var part in new[] { title_diaEnough, itemFrame_diaEnough, propLevel_diaEnough?.SceneObject, lightGo_diaEnough, getADBT_diaEnough, noThankBt_diaEnough })
        {
            if (part is not null)
            {
                part.KillTweens();
                part.Transform.LocalScale = Vector3.Zero;
            }
        }

        Center_diaEnough?.SetActive(true);
        Center_diaLess?.SetActive(false);
        Center_diaEnough?.Transform.TweenScale(1f, 0.25f);
        title_diaEnough?.Transform.TweenScale(0.7f, 0.25f).SetDelay(0.25f);
        if (itemFrame_diaEnough?.GetComponent<Image>() is { } frame)
        {
            frame.Sprite = Resources.Load<Sprite>(Paths.UI_Item + GameLayer.FrameSprite(frameSpriteName, itemInfo.PropLevel));
        }

        itemFrame_diaEnough?.Transform.TweenScale(1f, 0.5f).SetDelay(0.5f);
        propLevel_diaEnough?.Transform.TweenScale(1f, 0.5f).SetDelay(0.5f);
        lightGo_diaEnough?.Transform.TweenScale(1.1f, 0.5f).SetDelay(1f);
        getADBT_diaEnough?.Transform.TweenScale(1f, 0.5f).SetDelay(1.5f).SetEase(Ease.OutSine).OnComplete(() =>
            getADBT_diaEnough.Transform.TweenScale(1.15f, 0.5f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo));
        if (noThankBt_diaEnough is { } noThanks)
        {
            noThanks.Transform.TweenScale(1f, 0.5f).SetDelay(3f).OnComplete(ButtonsUp);
        }
        else
        {
            ButtonsUp();
        }

        if (priceText is not null)
        {
            priceText.Text = curPrice.ToString(CultureInfo.InvariantCulture);
        }

        if (ownNumText is not null)
        {
            ownNumText.Text = curItemNum.ToString(CultureInfo.InvariantCulture);
        }

        var picture = curCenterIndex != 0 ? itemImg_diaEnough : itemImg;
        if (picture is not null)
        {
            picture.Sprite = Resources.Load<Sprite>(Paths.UI_Item + itemInfo.SpriteName);
        }

        var level = curCenterIndex != 0 ? propLevel_diaEnough : propLevel;
        if (level is not null)
        {
            level.Color = LevelTint(itemInfo.PropLevel);
        }
    }

    public void SetCurCenterIndex(int num) => curCenterIndex = num;

    /// <summary>Adds the toy (once per showing) and closes.</summary>
    public void WatchADUnlockEvent()
    {
        if (closing)
        {
            return;
        }

        AddToy();
        ClickNoThankBT();
        RefreshDiamondSum();
    }

    public void ClickWatchADGetBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (closing || waitingForVideo)
        {
            return;
        }

        // The card stays under its video: closing now would let the chain's interstitial stack on it.
        waitingForVideo = true;
        CancelInvoke(nameof(InvokeAutoClose));
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_UnLock_Prop", watched =>
        {
            waitingForVideo = false;
            if (closing)
            {
                return;
            }

            if (watched)
            {
                WatchADUnlockEvent();
            }
            else if (buttonsUp)
            {
                Invoke(nameof(InvokeAutoClose), StaySeconds);
            }
        });
    }

    /// <summary>No button pressed since the last one came up: the card goes by itself (the toy is already added).</summary>
    public void InvokeAutoClose()
    {
        if (!closing && !waitingForVideo)
        {
            ClickNoThankBT();
        }
    }

    /// <summary>
    /// Closes and hands back to the settlement. The toy is the reward of reaching its level, so
    /// declining still adds it, as the automatic addition does once the buttons are up.
    /// </summary>
    public void ClickNoThankBT()
    {
        if (closing)
        {
            return;
        }

        AddToy();
        closing = true;
        CancelInvoke(nameof(InvokeAutoClose));

        // Nothing keeps popping in or pulsing while the card shrinks away.
        foreach (var part in new[] { title_diaEnough, itemFrame_diaEnough, propLevel_diaEnough?.SceneObject, lightGo_diaEnough, getADBT_diaEnough, noThankBt_diaEnough })
        {
            part?.KillTweens();
        }

        Mask?.SetActive(true);
        var panel = curCenterIndex != 0 ? Center_diaEnough : Center_diaLess;
        void Close()
        {
            UIManager.Instance.HideDlg<NewToyDlg>(false, null);
            UIManager.Instance.GetLayer<ResultLayer>()?.GiftProgressAbount();
        }

        if (panel is null)
        {
            Close();
            return;
        }

        panel.Transform.TweenScale(0f, 0.25f).SetDelay(0.1f).OnComplete(Close);
    }

    public void ClickBuyBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (closing || AppData.Instance.diamond < curPrice)
        {
            return;
        }

        using (PlayerProgress.Instance.Begin("new item bought"))
        {
            PlayerProgress.Instance.TrySpendDiamonds(curPrice, "new item bought");
            AddToy();
        }

        ClickNoThankBT();
        RefreshDiamondSum();
        UIManager.Instance.GetLayer<ResultLayer>()?.RefreshDiamondSum();
    }

    public void ClickGetDiaBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "New_Diamonds", watched =>
        {
            if (!watched)
            {
                return;
            }

            var shown = AppData.Instance.diamond;
            PlayerProgress.Instance.AddDiamonds(ADAddDiaNum, "diamonds for a video");
            var from = diaStartPos?.LocalPosition ?? Vector3.Zero;
            (collectAct ?? SceneObject.GetOrAddComponent<CollectAct>()).FlyPaid(10, shown, ADAddDiaNum, from, () =>
            {
                UIManager.Instance.GetLayer<ResultLayer>()?.RefreshDiamondSum();
                if (BuyBT is not null)
                {
                    BuyBT.Interactable = AppData.Instance.diamond >= curPrice;
                }
            });
        });
    }

    public void RefreshDiamondSum() => UIManager.Instance.RefreshDiamondSum();

    protected override void BindButtons()
    {
        BindButton(VideoButtonName, ClickWatchADGetBT);
        BindButton(NoThanksButtonName, ClickNoThankBT);
    }

    /// <summary>
    /// The last button is up: the toy is the reward of reaching its level, so it is added now,
    /// and the card waits for the player a while before it closes by itself.
    /// </summary>
    private void ButtonsUp()
    {
        if (closing)
        {
            return;
        }

        buttonsUp = true;
        AddToy();
        RefreshDiamondSum();
        if (!waitingForVideo)
        {
            Invoke(nameof(InvokeAutoClose), StaySeconds);
        }
    }

    private void AddToy()
    {
        if (added || m_itemInfo is null)
        {
            return;
        }

        added = true;
        using var saving = PlayerProgress.Instance.Begin("new item added");
        JsonManager.Instance.ChangeJsonDataCountByID(m_itemInfo.ID, 1, JsonManager.ItemSaveData);
        Log.Info("New toy added: " + m_itemInfo.ID);
    }
}
