using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;
using Enums;

/// <summary>
/// The card lottery: a grid of face-down cards, each lucky key turns one and wins what is behind
/// it. The keys are the profile's, kept between openings; every 7 to 9 draws the draw is the next
/// big prize of the table. Closing destroys the dialog, so the next opening deals a fresh grid.
/// </summary>
public sealed class LotteryDlg : BaseDlg
{
    public const string LotteryItem = "LotteryItem";
    public const string ExitButtonName = "BtnExit";
    public const string ContinueButtonName = "BtnContinue";
    public const string VideoButtonName = "BtnVideo";
    public const string VideoPlacement = "Video_Lottery_Keys";
    public const string KeysFormat = "Tickets: {0}";

    [NotCopied]
    public bool _isLoaded;

    [NotCopied]
    public List<LotteryItem> _itemList = [];

    public SceneObject? LotteryItem_Prefab;
    public SceneObject? panel;

    /// <summary>The key slots: a held key is bright, a spent one a dim outline.</summary>
    public Image[] imgKeys = [];

    /// <summary>[0] the hint while keys remain, [1] the refill video once they are used up.</summary>
    public SceneObject[] objs = [];
    public SceneObject? btnContinue;
    public Label? lBigAward;

    /// <summary>The big prize's picture beside its name.</summary>
    public Image? imgBigAward;
    public Label? lKeyCount;
    public int pageInitX;
    public int pageInitY;
    public int pageOffX = 100;
    public int pageOffY = 100;
    public int _r = 3;
    public int _c = 3;
    public int _keyMax = 3;

    [NotCopied]
    public int _curOpenCount;

    public Sprite? diamondSprite;
    public Sprite? luckyKeySprite;
    public Sprite? trailSprite;

    [NotCopied]
    private readonly DailyVideo video = new(VideoPlacement);

    [NotCopied]
    private bool closed;

    /// <summary>Keys left: the profile's lucky keys.</summary>
    public int _curKeyCount => AppData.Instance.keyCount;

    public static readonly Color KeyHeld = Color.White;
    public static readonly Color KeySpent = new(0.1f, 0.15f, 0.35f, 0.35f);

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        DailyFlight.Prepare(trailSprite);
        if (!_isLoaded)
        {
            Init();
        }

        FreshAll();
    }

    /// <summary>Hidden is gone, whether by the close button or the back key: the next opening deals anew.</summary>
    public override void OnHide(Action? callBack)
    {
        base.OnHide(callBack);
        if (closed)
        {
            return;
        }

        closed = true;
        if (UIManager.HasInstance && UIManager.Instance.dlgs.TryGetValue(typeof(LotteryDlg), out var known) && known == this)
        {
            UIManager.Instance.dlgs.Remove(typeof(LotteryDlg));
        }

        SceneObject.Destroy(SceneObject);
    }

    public void Init()
    {
        _isLoaded = true;
        for (var row = 0; row < _r; row++)
        {
            for (var column = 0; column < _c; column++)
            {
                var card = LoadMgr.Instance!.ABLoadPrefab(LotteryItem, panel, LotteryItem_Prefab);
                if (card?.GetComponent<LotteryItem>() is not { } item)
                {
                    continue;
                }

                card.SetActive(true);
                var idx = column + (row * _c);
                card.Name = LotteryItem + idx.ToString(CultureInfo.InvariantCulture);
                if (card.GetComponent<RectTransform>() is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(pageInitX + (column * pageOffX), pageInitY + (row * pageOffY));
                }

                item.Init(this, false, idx);
                _itemList.Add(item);
            }
        }

        _curOpenCount = 0;
    }

    public override void OnClick(SceneObject obj)
    {
        switch (obj.Name)
        {
            case VideoButtonName:
                SoundManager.Instance.Play(SoundId.UIClick, false, null);
                WatchVideo(obj);
                break;
            case ExitButtonName or ContinueButtonName:
                SoundManager.Instance.Play(SoundId.UIClick, false, null);
                UIManager.Instance.HideDlg<LotteryDlg>(true, null);
                break;
        }
    }

    /// <summary>
    /// Spends a key on the card and pays what it wins: the key, the draw counters and the prize
    /// are one save. Without a key nothing turns.
    /// </summary>
    public void TurnCard(LotteryItem card)
    {
        if (card.IsGet)
        {
            return;
        }

        if (_curKeyCount <= 0)
        {
            Log.Info("钥匙不足，在这里做处理");
            return;
        }

        var shownBefore = AppData.Instance.diamond;
        AwardData? prize;
        DailyPaid paid;
        using (PlayerProgress.Instance.Begin("lottery card turned"))
        {
            AppData.Instance.keyCount -= 1;
            _curOpenCount += 1;
            prize = Draw();
            paid = DailyRewards.Grant(prize);
        }

        card.SetWon(prize, paid.Text, DailyRewards.Picture(prize, diamondSprite, luckyKeySprite));
        FreshAll();
        if (paid.Diamonds > 0)
        {
            DailyFlight.Diamonds(card.SceneObject, shownBefore, paid.Diamonds, trailSprite);
        }

        if (paid.Keys > 0)
        {
            DailyFlight.Keys(card.SceneObject, imgKeys.Length > 0 ? imgKeys[0].SceneObject.Parent : null, paid.Keys, luckyKeySprite);
        }
    }

    /// <summary>
    /// The prize of one draw: the next big prize when the draws before it have run out (then 7 to
    /// 9 draws until the one after), otherwise a random small prize. A table without big prizes
    /// gives a small one then.
    /// </summary>
    public static AwardData? Draw()
    {
        Log.Info("这里进行奖励");
        var profile = AppData.Instance;
        var table = ConfigManager.Instance.GetConfig<LotteryConfig>();
        profile.lotteryUseKeyCount -= 1;
        if (profile.lotteryUseKeyCount <= 0)
        {
            Log.Info("这里进行大奖励");
            profile.lotteryUseKeyCount = World.Current!.Random.Range(7, 10);
            if (table is { bigAwardlist.Count: > 0 })
            {
                var big = table.GetBigAwardDataById(profile.lotteryBigAwardIdx % table.bigAwardlist.Count);
                profile.lotteryBigAwardIdx = Math.Min(AppData.MaxCount, profile.lotteryBigAwardIdx + 1);
                return big;
            }

            Log.Info("LotteryDlg: the table has no big prize; a small prize is drawn");
        }

        return table is { smallAwardlist.Count: > 0 } ? table.GetRandomAwardData(false) : null;
    }

    /// <summary>The big prize to come, in the words its card will show; empty when the table has none.</summary>
    public static string BigAwardText()
    {
        var table = ConfigManager.Instance.GetConfig<LotteryConfig>();
        if (table is not { bigAwardlist.Count: > 0 })
        {
            return string.Empty;
        }

        var big = table.GetBigAwardDataById(AppData.Instance.lotteryBigAwardIdx % table.bigAwardlist.Count);
        return big is null ? string.Empty : DailyRewards.Describe(big);
    }

    protected override void BindButtons()
    {
        foreach (var name in new[] { ExitButtonName, ContinueButtonName, VideoButtonName })
        {
            if (SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name) is { } node)
            {
                BindButton(name, () => OnClick(node));
            }
        }
    }

    private void FreshAll()
    {
        var keys = _curKeyCount;
        for (var i = 0; i < imgKeys.Length && i < _keyMax; i++)
        {
            imgKeys[i].Color = i < keys ? KeyHeld : KeySpent;
        }

        if (lKeyCount is not null)
        {
            lKeyCount.Text = string.Format(CultureInfo.InvariantCulture, KeysFormat, keys);
        }

        var cardsLeft = _curOpenCount < _r * _c;
        if (objs.Length > 0)
        {
            objs[0].SetActive(cardsLeft && keys > 0);
        }

        if (objs.Length > 1)
        {
            objs[1].SetActive(cardsLeft && keys <= 0);
        }

        btnContinue?.SetActive(!cardsLeft);
        if (lBigAward is not null)
        {
            lBigAward.Text = BigAwardText();
        }

        if (imgBigAward is not null)
        {
            var table = ConfigManager.Instance.GetConfig<LotteryConfig>();
            var big = table is { bigAwardlist.Count: > 0 } ? table.GetBigAwardDataById(AppData.Instance.lotteryBigAwardIdx % table.bigAwardlist.Count) : null;
            imgBigAward.Sprite = DailyRewards.Picture(big, diamondSprite, luckyKeySprite);
            imgBigAward.SceneObject.SetActive(imgBigAward.Sprite is not null);
        }
    }

    private void WatchVideo(SceneObject from) => video.Show(() =>
    {
        Log.Info("看视频成功");
        PlayerProgress.Instance.Change("lucky keys for a video", p => p.keyCount = Math.Min(AppData.MaxCount, p.keyCount + _keyMax));
        if (!closed)
        {
            FreshAll();
            DailyFlight.Keys(from, imgKeys.Length > 0 ? imgKeys[0].SceneObject.Parent : null, _keyMax, luckyKeySprite);
        }
    });
}
