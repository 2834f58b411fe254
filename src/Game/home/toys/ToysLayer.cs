using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The toy shelf behind the cabinet doors: one cell per toy in a vertically scrolled list, each
/// locked, for sale or owned (an owned toy opens its toy scene), with the diamond counter, the
/// progress towards the next gift level and a Back button that closes the doors.
/// </summary>
public sealed class ToysLayer : BaseLayer
{
    public const string PictureName = "RawImage";
    public const string LockName = "RawImage/Inlevel";
    public const string BuyName = "RawImage/diamondBuy";
    public const string PriceName = "RawImage/diamondBuy/Text";
    public const string IconName = "RawImage/Icon";
    public const string PlayName = "RawImage/Play";

    /// <summary>The price kind of diamonds in the item table's price segments.</summary>
    public const int DiamondPriceKind = 2;

    public ScrollView? _rect;
    public Slider? _slider;
    public Label? diamondText;
    public Label? WatchADText;
    public SceneObject? _content;
    public int[] toyID = [10010];
    public Slider? nextAwardSlider;

    /// <summary>The gift bar's count in words ("1/2"), beside the bar.</summary>
    public Label? nextAwardText;
    public SceneObject? backBT;
    public SceneObject? watchADBT;

    /// <summary>The picture of the diamonds that fly to the counter.</summary>
    public Sprite? flyDiamond;

    [NotCopied]
    public ItemConfig? _ItemConfig;

    [NotCopied]
    public GameDataConfig? _GameDataConfig;

    /// <summary>The diamond price of each cell, in cell order; -1 for a toy with no diamond price.</summary>
    [NotCopied]
    public List<int> diamondPriceAll = [];

    [NotCopied]
    public List<GiftRewardInfo> giftRewardList = [];

    [NotCopied]
    private bool controlsBound;

    private static AppData Profile => AppData.Instance;

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        BindControls();

        // The shelf has its own counter beside its diamond button.
        if (UIManager.HasInstance)
        {
            UIManager.Instance.diamondPanel?.SetActive(false);
        }

        var configs = ConfigManager.Instance;
        _ItemConfig = configs.GetConfig<ItemConfig>();
        _GameDataConfig = configs.GetConfig<GameDataConfig>();
        RefreshDiamondSum();
        RefreshItemAllState();
        giftRewardList = configs.GetConfig<GiftRewardConfig>()?.list ?? [];
        ChangeNextAwardSlide();
    }

    public override void OnHide(Action? callBack)
    {
        base.OnHide(callBack);
        if (UIManager.HasInstance)
        {
            UIManager.Instance.RefreshDiamondSum();
        }
    }

    /// <summary>The diamond price of a toy: the unit price of its diamond segment, or -1 when it has none.</summary>
    public static int DiamondPrice(ItemInfo toy)
    {
        foreach (var segment in toy.GetPriceSegments())
        {
            if (segment.Kind == DiamondPriceKind)
            {
                return segment.UnitPrice;
            }
        }

        return -1;
    }

    public void RefreshDiamondSum()
    {
        if (diamondText is not null)
        {
            diamondText.Text = UIManager.DiamondText(Profile.diamond);
        }
    }

    public void RefreshItemAllState()
    {
        diamondPriceAll.Clear();
        if (_content is null)
        {
            return;
        }

        for (var k = 0; k < _content.ChildCount; k++)
        {
            var cell = _content.GetChild(k);
            var toy = k < toyID.Length ? _ItemConfig?.GetItemData(toyID[k]) : null;
            if (toy is null)
            {
                // A cell with no toy behind it is not shown rather than sold for nothing.
                cell.SetActive(false);
                diamondPriceAll.Add(-1);
                continue;
            }

            cell.SetActive(true);
            var price = DiamondPrice(toy);
            diamondPriceAll.Add(price);
            SetText(cell.Find(PriceName), price >= 0 ? price.ToString(CultureInfo.InvariantCulture) : string.Empty);
            SetText(cell.Find("Name"), toy.Name);
            if (cell.Find(IconName)?.GetComponent<Image>() is { } icon && icon.Sprite is null)
            {
                icon.Sprite = LoadSprite("ItemImage/" + toy.SpriteName);
            }

            var picture = cell.Find(PictureName)?.GetComponent<Button>();
            picture?.Interactable = false;
            var lockMark = cell.Find(LockName);
            var buy = cell.Find(BuyName);
            var play = cell.Find(PlayName);
            var entry = JsonManager.Instance.GetJsonDataByID(toy.ID, JsonManager.ItemSaveData);
            var owned = (JsonManager.IntOf(entry, "Count") ?? 0) != 0;
            if ((JsonManager.IntOf(entry, "UnLock") ?? 0) != 0)
            {
                lockMark?.SetActive(false);
                buy?.SetActive(!owned && price >= 0);
                play?.SetActive(owned);
                picture?.Interactable = owned;
            }
            else
            {
                lockMark?.SetActive(true);
                buy?.SetActive(false);
                play?.SetActive(false);
            }

            ShelfToyLook.Show(World, toy.ID, lockMark?.ActiveSelf ?? false, owned);
        }
    }

    public void ClickBuyThisToy(int num)
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        if (num < 0 || num >= diamondPriceAll.Count || num >= toyID.Length || diamondPriceAll[num] < 0)
        {
            Log.Error($"ToysLayer: no toy for sale in cell {num}");
            return;
        }

        var price = diamondPriceAll[num];
        using (PlayerProgress.Instance.Begin("toy bought"))
        {
            if (!PlayerProgress.Instance.TrySpendDiamonds(price, "toy bought"))
            {
                return;
            }

            JsonManager.Instance.ChangeJsonDataCountByID(toyID[num], 1, JsonManager.ItemSaveData);
        }

        RefreshDiamondSum();
        if (UIManager.HasInstance)
        {
            UIManager.Instance.RefreshDiamondSum();
        }

        RefreshItemAllState();
    }

    /// <summary>
    /// Opens an owned toy. The press game (cell 0) comes up at once with its page over it; the
    /// free toys open behind the curtain with their own page and lead back to the shelf.
    /// </summary>
    public void ClickToyItem(int num)
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        if (!ToyDisplayMgr.HasInstance || !ToyDisplayMgr.Instance.HasLittleGame(num))
        {
            // Without a scene to open the shelf stays, rather than leaving the player with nothing.
            Log.Warning($"ToysLayer: toy {num} has no toy scene to open");
            return;
        }

        var ui = UIManager.Instance;
        if (num != 0)
        {
            var name = num < toyID.Length ? _ItemConfig?.GetItemData(toyID[num])?.Name : null;
            ToyPlayDlg.Open(new ToyPlayInfo(num, name ?? string.Empty), () => ui.HideLayer<ToysLayer>(false, null));
            return;
        }

        ui.HideLayer<ToysLayer>(false, null);
        ui.ShowDlg<PressGameDlg>(null);
        ToyDisplayMgr.Instance.PlayLittleGame(num);
    }

    public void ClickBackBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        UIManager.Instance.HideLayer<ToysLayer>(false, null);
        if (GMManager.HasInstance)
        {
            GMManager.Instance.DisplayToyArea(false);
        }
        else
        {
            UIManager.Instance.ShowLayer(nameof(MainLayer), null);
        }
    }

    public void ClickWatchADBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        WatchADCallBack();
    }

    /// <summary>A few diamonds fly from the diamond button to the counter; none are added.</summary>
    public void WatchADCallBack()
    {
        var from = WatchADText?.SceneObject.Parent?.Transform;
        var to = diamondText?.Transform;
        if (from is null || to is null)
        {
            RefreshDiamondSum();
            return;
        }

        for (var i = 0; i < 4; i++)
        {
            var flyer = World.CreateObject("DiamondFly", SceneObject);
            var rect = flyer.AddComponent<RectTransform>();
            rect.SetSize(new Vector2(44, 44));
            var image = flyer.AddComponent<Image>();
            image.Sprite = flyDiamond;
            image.RaycastTarget = false;
            flyer.Transform.Position = from.Position;
            flyer.Transform.TweenMove(to.Position, 0.45f).SetDelay(i * 0.06f).SetEase(Ease.InQuad).OnComplete(() => SceneObject.Destroy(flyer));
        }

        Invoke(nameof(RefreshDiamondSum), 0.65f);
    }

    public void RefreshADDiamond()
    {
    }

    /// <summary>Progress between the gift levels around the player's level; 0 on a gift level and past the last.</summary>
    public void ChangeNextAwardSlide()
    {
        if (nextAwardSlider is not null && GiftProgress(Profile.level, giftRewardList) is { } value)
        {
            nextAwardSlider.SetValueWithoutNotify(value);
        }

        if (nextAwardText is not null)
        {
            nextAwardText.Text = GiftProgressText(Profile.level, giftRewardList);
        }
    }

    public const string NoMoreGiftsText = "No gifts left to win";

    /// <summary>
    /// The gift bar in words: levels played since the last gift level over the levels between it
    /// and the next ("1/2"); past the last gift level there is none to count towards.
    /// </summary>
    public static string GiftProgressText(int level, IReadOnlyList<GiftRewardInfo> gifts)
    {
        if (gifts.Count == 0 || level >= gifts[^1].GiftLevel)
        {
            return NoMoreGiftsText;
        }

        var from = 0;
        var to = gifts[0].GiftLevel;
        for (var i = 0; i < gifts.Count - 1 && level >= to; i++)
        {
            from = gifts[i].GiftLevel;
            to = gifts[i + 1].GiftLevel;
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", level - from, to - from);
    }

    /// <summary>The gift bar's value for a level, or null when no rule applies (the bar keeps its value).</summary>
    public static float? GiftProgress(int level, IReadOnlyList<GiftRewardInfo> gifts)
    {
        if (gifts.Count == 0)
        {
            return null;
        }

        if (level > gifts[^1].GiftLevel)
        {
            return 0f;
        }

        for (var i = 0; i < gifts.Count; i++)
        {
            var at = gifts[i].GiftLevel;
            if (level == at)
            {
                return 0f;
            }

            if (i < gifts.Count - 1 && at < level && level < gifts[i + 1].GiftLevel)
            {
                return (level - at) / (float)(gifts[i + 1].GiftLevel - at);
            }

            if (level < gifts[0].GiftLevel)
            {
                return gifts[0].GiftLevel > 0 ? level / (float)gifts[0].GiftLevel : 0f;
            }
        }

        return null;
    }

    public void SliderChange(float num)
    {
        if (_rect is not null)
        {
            _rect.VerticalNormalizedPosition = num;
        }
    }

    public void ScrolChange(Vector2 ve2) => _slider?.SetValueWithoutNotify(ve2.Y);

    private void BindControls()
    {
        if (controlsBound)
        {
            return;
        }

        controlsBound = true;
        if (_content is not null)
        {
            for (var k = 0; k < _content.ChildCount; k++)
            {
                var index = k;
                var cell = _content.GetChild(k);
                cell.Find(PictureName)?.GetComponent<Button>()?.OnClick.AddListener(() => ClickToyItem(index));
                cell.Find(BuyName)?.GetComponent<Button>()?.OnClick.AddListener(() => ClickBuyThisToy(index));
            }
        }

        backBT?.GetComponent<Button>()?.OnClick.AddListener(ClickBackBT);
        watchADBT?.GetComponent<Button>()?.OnClick.AddListener(ClickWatchADBT);
        _slider?.OnValueChanged.AddListener(SliderChange);
        _rect?.OnValueChanged.AddListener(ScrolChange);
    }

    private static void SetText(SceneObject? node, string text)
    {
        if (node?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private static Sprite? LoadSprite(string path)
    {
        try
        {
            return Resources.Load<Sprite>(path);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"ToysLayer: picture \"{path}\" cannot be loaded: {e.Message}");
            return null;
        }
    }
}
