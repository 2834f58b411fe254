/*
 * Drives a single shop cell through three steps: Init stores the grid, the position and the row,
 * FreshBtn redraws the cell from saved state, and OnClickItem acts on a tap. Both drawing and
 * tapping split on the row's shop type into a prop path and a skin path. Ownership, prices paid
 * and video counts live in the player's profile and saved data, not in the cell, so a tap changes
 * those first and the cell is then redrawn from them. The grid is told the page and cell index and
 * which prop or skin to show. Init has to run first, because without a row a redraw leaves the
 * markers hidden and a tap does nothing.
 */
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.UI;
using Enums;

/// <summary>
/// One cell of a shop grid: a prop bought once with diamonds, or a skin won, earned or worn.
/// It shows what the player can do with it (price, level lock, draw marker, video progress) and
/// reports taps to its grid.
/// </summary>
public sealed class ShopItem : Component
{
    public const string UnlockInBuild = "Unlock In Build";
    public const string LevelFormat = "Level {0}";
    public const string VideoProgressFormat = "{0}/{1}";
    public const string Level3VideoPlacement = "Video_Store_Unlock3";

    /// <summary>The tags of what is the player's already: a prop bought, the look worn, a look to put on.</summary>
    public const string OwnedText = "Owned";
    public const string WearingText = "Wearing";
    public const string WearText = "Wear";

    /// <summary>An unlock level above this marks an item that build mode unlocks.</summary>
    public const int BuildUnlockMark = 100000;

    public Label? lDia;
    public Label? lLevel;
    public Label? lVideoNum;
    public Image? bg;
    public Image? imgProp;
    public SceneObject? imgRed;
    public SceneObject? diaParent;
    public SceneObject? levParent;
    public SceneObject? skinParent;
    public SceneObject? skin2Parent;

    /// <summary>The tag of a prop owned or the look worn (<see cref="lOwn"/> says which).</summary>
    public SceneObject? ownParent;
    public Label? lOwn;

    /// <summary>The tag of a look owned and not worn: a tap puts it on.</summary>
    public SceneObject? wearParent;

    [NotCopied]
    public ShopScrollView? _shopScorllView;
    [NotCopied]
    public int _pageId;
    [NotCopied]
    public int _id;
    [NotCopied]
    public ShopData? _shopData;
    /// <summary>
    /// Null for a skin row, and for a prop whose item is not found in the config.
    /// </summary>
    [NotCopied]
    public ItemInfo? _itemInfo;

    /// <summary>
    /// Set once the click listener is added, so calling Init again does not add a second one and
    /// make a single tap run OnClickItem twice.
    /// </summary>
    [NotCopied]
    private bool bound;

    private static AppData Profile => AppData.Instance;

    /// <summary>Whether a tap on the cell does something now (its button and press scale are on).</summary>
    public bool IsEnabled => GetComponent<Button>() is { Interactable: true };

    public void Init(ShopScrollView shopScrollView, int pageId, int id, ShopData shopData)
    {
        _shopScorllView = shopScrollView;
        _pageId = pageId;
        _id = id;
        _shopData = shopData;
        if (!bound && GetComponent<Button>() is { } button)
        {
            bound = true;
            button.OnClick.AddListener(OnClickItem);
        }

        if (bg is not null)
        {
            // The background follows the grid's propLevel: a level of 2 loads "frame2" from the
            // shop folder.
            bg.Sprite = Resources.Load<Sprite>(Paths.UI_Shop + "frame" + shopScrollView.propLevel.ToString(CultureInfo.InvariantCulture));
        }

        // For a prop row, count holds the item id; for a skin row the same field is the skin id
        // used by SkinStateOf and WearSkin.
        _itemInfo = shopData.shopType == ShopType.Prop ? ConfigManager.Instance.GetConfig<ItemConfig>()?.GetItemData(shopData.count) : null;
        FreshBtn();
    }

    public void FreshBtn()
    {
        // The branches below only switch markers on, so everything is hidden first; otherwise a
        // price would stay visible beside the owned tag after a purchase.
        foreach (var part in new[] { levParent, diaParent, imgRed, skinParent, skin2Parent, ownParent, wearParent })
        {
            part?.SetActive(false);
        }

        if (_shopData is not { } row)
        {
            return;
        }

        if (row.shopType == ShopType.Prop)
        {
            FreshProp();
        }
        else
        {
            FreshSkin(row);
        }
    }

    public void OnClickItem()
    {
        if (_shopScorllView is not { } grid || _shopData is not { } row)
        {
            return;
        }

        // Taps are dropped while the grid is drawing a random item, before any sound, spending or
        // change of skin.
        if (grid.isRandom)
        {
            Log.Info("抽取中");
            return;
        }

        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (row.shopType == ShopType.Prop)
        {
            ClickProp(grid);
        }
        else
        {
            ClickSkin(grid, row);
        }
    }

    /// <summary>The diamond price of a prop: the second number of its price text.</summary>
    public static int PropPrice(ItemInfo info)
    {
        // Only the group before the first semicolon counts, and in it the part after the first
        // comma: "1,200;2,5" gives 200. A text with no comma, or with a second part that is not a
        // whole number, gives 0.
        var parts = info.Price.Split(';')[0].Split(',');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) ? price : 0;
    }

    /// <summary>
    /// A missing "UnLock" entry counts the same as 0, so an item with no saved record is still
    /// locked.
    /// </summary>
    public static bool IsPropUnlocked(int id) => JsonManager.IntOf(JsonManager.Instance.GetJsonDataByID(id, JsonManager.ItemSaveData), "UnLock") is not (null or 0);

    public static SkinState SkinStateOf(int id) => (SkinState)JsonManager.Instance.GetJsonDataSkinByStr(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Makes a skin the one in use: it is marked worn, the one worn before is put back on the shelf.</summary>
    public static void WearSkin(int id, string reason)
    {
        var profile = Profile;
        using var saving = PlayerProgress.Instance.Begin(reason);
        // The new skin is marked before skinIdx is overwritten, since skinIdx is still needed to
        // find the one worn until now.
        JsonManager.Instance.ChangeJsonDataSkinByStr(id, (int)SkinState.Used);
        // When the skin is already the current one this step must be skipped, or it would turn the
        // Used mark just written back into UnLock.
        if (profile.skinIdx != id)
        {
            JsonManager.Instance.ChangeJsonDataSkinByStr(profile.skinIdx, (int)SkinState.UnLock);
        }

        profile.skinIdx = id;
    }

    private void FreshProp()
    {
        if (imgProp is not null && _itemInfo is { } info)
        {
            imgProp.Sprite = Resources.Load<Sprite>(Paths.UI_Item + info.SpriteName);
        }

        if (_itemInfo is not { } item || IsPropUnlocked(item.ID))
        {
            ShowOwned(OwnedText);
            SetEnabled(true);
            return;
        }

        // An unlock level of 0 means no level lock. The profile's level is compared plus one: with
        // a stored level of 4, an item for level 5 is open (5 < 5 fails) and one for level 6 is
        // locked.
        if (item.LevelUnlock != 0 && Profile.level + 1 < item.LevelUnlock)
        {
            // A cell the player can't act on yet gets no alert dot.
            levParent?.SetActive(true);
            SetText(lLevel, item.LevelUnlock > BuildUnlockMark ? UnlockInBuild : string.Format(CultureInfo.InvariantCulture, LevelFormat, item.LevelUnlock));
            SetEnabled(false);
            return;
        }

        diaParent?.SetActive(true);
        imgRed?.SetActive(true);
        SetText(lDia, PropPrice(item).ToString(CultureInfo.InvariantCulture));
        SetEnabled(true);
    }

    private void FreshSkin(ShopData row)
    {
        if (imgProp is not null)
        {
            imgProp.Sprite = Resources.Load<Sprite>(Paths.UI_Shop + row.spriteName);
        }

        var state = SkinStateOf(row.count);
        // Owned skins stop here, so the price entries are read only for skins the player does not
        // have yet.
        if (state is SkinState.UnLock or SkinState.Used)
        {
            if (state == SkinState.Used)
            {
                ShowOwned(WearingText);
            }
            else
            {
                wearParent?.SetActive(true);
            }

            SetEnabled(true);
            return;
        }

        // Tells the check after the loop whether a diamond or video entry has already decided how
        // the cell looks.
        var handled = false;
        // The order of the price entries matters. With diamonds first, the cell gets the draw
        // marker and is disabled. With a level entry first, an unmet level shows the lock and
        // returns, while a met one breaks out before the diamond entry is read, leaving it to be
        // offered as a direct price below.
        foreach (var price in row.priceDatas)
        {
            if (price.type == Currency.Dia)
            {
                skinParent?.SetActive(true);
                SetEnabled(false);
                handled = true;
            }
            else if (price.type == Currency.Video)
            {
                if (row.level == 2)
                {
                    skinParent?.SetActive(true);
                    SetEnabled(false);
                }
                else if (row.level == 3)
                {
                    var watched = JsonManager.Instance.GetJsonDataSkinVideoByStr(row.count.ToString(CultureInfo.InvariantCulture));
                    Log.Info("12222" + watched.ToString(CultureInfo.InvariantCulture));
                    skin2Parent?.SetActive(true);
                    SetEnabled(true);
                    SetText(lVideoNum, string.Format(CultureInfo.InvariantCulture, VideoProgressFormat, watched, price.price));
                }

                handled = true;
            }
            else if (price.type == Currency.Level)
            {
                if (Profile.level + 1 < price.price)
                {
                    levParent?.SetActive(true);
                    SetText(lLevel, string.Format(CultureInfo.InvariantCulture, LevelFormat, price.price));
                    SetEnabled(false);
                    return;
                }

                break;
            }
        }

        // Reached with handled still false when, for example, a met level entry came before the
        // diamond entry; only then can the skin be bought by tapping its cell.
        if (!handled && row.priceDatas.Find(p => p.type == Currency.Dia) is { } dia)
        {
            diaParent?.SetActive(true);
            imgRed?.SetActive(true);
            SetText(lDia, string.Format(CultureInfo.InvariantCulture, "{0}", dia.price));
            SetEnabled(true);
        }
    }

    private void ClickProp(ShopScrollView grid)
    {
        if (_itemInfo is not { } item)
        {
            return;
        }

        if (!IsPropUnlocked(item.ID))
        {
            var price = PropPrice(item);
            // This comparison is what stops a purchase the player can't afford, because the result
            // of TrySpendDiamonds below is not looked at.
            if (Profile.diamond < price)
            {
                ShowDiamondLess();
                return;
            }

            // Payment, unlock and selection are made inside one progress scope, which closes
            // before the counter and the cell are refreshed from the new values.
            using (PlayerProgress.Instance.Begin("prop bought"))
            {
                PlayerProgress.Instance.TrySpendDiamonds(price, "prop bought");
                JsonManager.Instance.ChangeJsonDataCountByID(item.ID, 1, JsonManager.ItemSaveData);
                Profile.propIdx = item.ID;
            }

            UIManager.Instance.RefreshDiamondSum();
            FreshBtn();
        }
        else
        {
            // An owned prop costs nothing to tap; it only becomes the selected one.
            PlayerProgress.Instance.Change("prop chosen", p => p.propIdx = item.ID);
        }

        grid.OnClickItem(_pageId, _id);
        grid.ShowProps(item.ID);
    }

    private void ClickSkin(ShopScrollView grid, ShopData row)
    {
        var state = SkinStateOf(row.count);
        Log.Info("skin-" + row.count.ToString(CultureInfo.InvariantCulture) + "," + state);
        switch (state)
        {
            case SkinState.Used:
                return;
            case SkinState.UnLock:
                WearSkin(row.count, "skin worn");
                grid.OnClickItem(_pageId, _id);
                grid.ShowSkin(row);
                return;
        }

        if (row.level == 2)
        {
            if (row.priceDatas.Find(p => p.type == Currency.Dia) is not { } dia)
            {
                return;
            }

            if (Profile.diamond < dia.price)
            {
                ShowDiamondLess();
                return;
            }

            using (PlayerProgress.Instance.Begin("skin bought"))
            {
                PlayerProgress.Instance.TrySpendDiamonds(dia.price, "skin bought");
                // WearSkin writes the Used state, which also counts as owned, so a bought skin is
                // put on at once and needs no separate unlock.
                WearSkin(row.count, "skin bought");
            }

            UIManager.Instance.RefreshDiamondSum();
            FreshBtn();
            grid.OnClickItem(_pageId, _id);
            grid.ShowSkin(row);
        }
        else if (row.level == 3)
        {
            if (row.priceDatas.Find(p => p.type == Currency.Video) is not { } video)
            {
                return;
            }

            SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, Level3VideoPlacement, watched =>
            {
                // The callback runs after the ad, when the cell may already have been destroyed,
                // so nothing is counted unless the video was watched and the cell is still alive.
                if (!watched || !SceneObject.IsAlive)
                {
                    return;
                }

                using (PlayerProgress.Instance.Begin("skin video watched"))
                {
                    var count = JsonManager.Instance.ChangeJsonDataSkinVideoByStr(row.count, 1);
                    // With a price of 3, a returned count of 2 only moves the progress on, while 3
                    // earns the skin and puts it on straight away.
                    if (count >= video.price)
                    {
                        WearSkin(row.count, "skin earned");
                    }
                }

                // The saved state is read again so that the grid and preview change only if the
                // skin was earned; the redraw after it runs either way, to update the "2/3" style
                // progress.
                if (SkinStateOf(row.count) == SkinState.Used)
                {
                    grid.OnClickItem(_pageId, _id);
                    grid.ShowSkin(row);
                }

                FreshBtn();
            });
        }
    }

    private void ShowOwned(string text)
    {
        ownParent?.SetActive(true);
        SetText(lOwn, text);
    }

    private static void ShowDiamondLess() => UIManager.Instance.ShowDlg<DiamondLessDlg>(null);

    /// <summary>
    /// Button and press scale are switched together, so a cell that ignores taps does not react to
    /// being pressed either.
    /// </summary>
    private void SetEnabled(bool on)
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = on;
        }

        if (GetComponent<BtnScale>() is { } scale)
        {
            scale.Enabled = on;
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
