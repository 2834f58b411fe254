/*
 * Builds a shop tab's paged grid, glides it to whole pages and draws random locked skins from the
 * current page. EnsureBuilt runs Init once; after that each page change, by arrow, drag or jump,
 * goes through SetToggleIndex, which calls FreshCoinVideoBtns to recompute the page's draw
 * candidates and price. RandomItem and Act work on those results, so they depend on the page
 * having been set first. Arrows and drags leave a target for OnUpdate to glide to, while pageTo
 * jumps at once. Data rows, cells and the chosen marker share one grid-wide index: page × cells
 * per page + place in the page.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;
using Enums;

/// <summary>
/// One sub-tab's paged grid of the shop: pages of rows × columns cells built from the shop table,
/// a page dot per page, the draw buttons of the page, and drag-to-snap paging (the scroll view on
/// the same object moves the content while the finger is down; on release this snaps it).
/// </summary>
public sealed class ShopScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string DrawSkinDiaButtonName = "BtnRandomSkinDia";
    public const string DrawSkinVideoButtonName = "BtnVideoRandomSkin";
    public const string CoinButtonName = "BtnCoin";
    public const string VideoButtonName = "BtnVideo";
    public const string DrawPriceFormat = "+ {0}";

    public ShopDlg? _shopDlg;

    [NotCopied]
    public ScrollView? _scrollRect;
    [NotCopied]
    public RectTransform? content;
    [NotCopied]
    public bool _isDrag;
    /// <summary>
    /// True while no glide is running. OnEndDrag and SnapTo clear it last, once target and timer
    /// are set, and OnUpdate sets it again on arrival.
    /// </summary>
    [NotCopied]
    public bool _isStopMove = true;
    /// <summary>
    /// Normalized scroll position of each page, from 0 to 1, filled by Init: three pages give 0,
    /// 0.5 and 1.
    /// </summary>
    [NotCopied]
    public List<float> _posList = [];
    [NotCopied]
    public int _curPageIndex;
    [NotCopied]
    public float _targethorizontal;
    [NotCopied]
    public float _startDragHorizontal;
    /// <summary>
    /// Seconds since the glide began, not a clock time; it is reset to 0 for each new glide.
    /// </summary>
    [NotCopied]
    public float startTime;

    /// <summary>How far past the release a drag counts: 1 turns a page once the finger has gone a quarter of one.</summary>
    public float sensitivity = 1f;
    /// <summary>
    /// Inverse length of the glide in seconds: at 4 the page arrives after 1 / 4 = 0.25 s.
    /// </summary>
    public float smooting = 4f;

    [NotCopied]
    public List<ShopData> _shopDataList = [];
    /// <summary>
    /// Cells in the same order as _shopDataList, so an index found in the data also picks the cell.
    /// </summary>
    [NotCopied]
    public List<ShopItem> _shopItemList = [];
    /// <summary>
    /// Locked skins of the current page that a draw may pick. Rebuilt on each page change and
    /// shortened by Act after a draw.
    /// </summary>
    [NotCopied]
    public List<ShopData> _coinShopItemList = [];
    /// <summary>
    /// The first diamond price found among the page's locked skins, charged whichever skin the draw
    /// gives. Null means there is nothing to buy, and RandomItem then refuses a paid draw.
    /// </summary>
    [NotCopied]
    public PriceData? _curCoinPriceData;

    public int pageInitX;
    public int pageInitY;
    public int pageOffX = 100;
    public int pageOffY = 100;
    public SceneObject? shopItem_Prefab;
    public SceneObject? shopToggle_Prefab;
    public SceneObject? toggleList;
    public SceneObject? imgCurChoose;
    public Label? _lBtnCoin;
    public Label? _lBtnVideo;
    /// <summary>
    /// Selects the rows shown and also the kind of draw: for skins, 1 offers those with a diamond
    /// price, 2 offers any locked one, and other levels collect no candidates.
    /// </summary>
    public int propLevel = 1;
    [NotCopied]
    public int _count = 5;
    public int _r = 2;
    public int _c = 3;
    [NotCopied]
    public bool isRandom;

    [NotCopied]
    private readonly List<Toggle> toggles = [];

    [NotCopied]
    private bool built;

    private static AppData Profile => AppData.Instance;

    /// <summary>Prop grids sell items; the others show skins.</summary>
    public bool IsPropGrid => SceneObject.Parent?.Name.Contains("Prop", StringComparison.Ordinal) == true;

    /// <summary>
    /// Zero until Init has run, then equal to _count.
    /// </summary>
    public int PageCount => _posList.Count;

    private int PerPage => _r * _c;

    /// <summary>Builds the grid the first time anything asks for it (its start, or the dialog refreshing a panel just shown).</summary>
    public void EnsureBuilt()
    {
        if (built)
        {
            return;
        }

        // Set before the work starts because SetToggleIndex below calls EnsureBuilt again; setting
        // it afterwards would recurse without end.
        built = true;
        var parent = SceneObject.Parent;
        if (IsPropGrid)
        {
            _lBtnCoin = parent?.Find("BtnList/BtnCoin/Text")?.GetComponent<Label>();
        }
        else if (propLevel == 1)
        {
            _lBtnCoin = parent?.Find("BtnList/BtnRandomSkinDia/Text")?.GetComponent<Label>();
        }

        if (IsPropGrid || propLevel == 1)
        {
            _lBtnVideo = parent?.Find("BtnList/BtnVideo/Text")?.GetComponent<Label>();
        }

        Init();
        SetToggleIndex(0);
    }

    /// <summary>
    /// Appends to the cell, position and dot lists without clearing them, so it must run once per
    /// grid; go through EnsureBuilt rather than calling it directly.
    /// </summary>
    public void Init()
    {
        Log.Info("商城初始化");
        var shop = ConfigManager.Instance.GetConfig<ShopConfig>();
        var items = ConfigManager.Instance.GetConfig<ItemConfig>();
        // In these rows count holds an item or skin id, not a quantity. A prop row is kept if that
        // id exists in the item table with this grid's level; a missing table gives an empty list.
        _shopDataList = IsPropGrid
            ? shop?.GetShopDataByShopType(ShopType.Prop).FindAll(r => items?.list.Find(i => i.ID == r.count) is { } info && info.PropLevel == propLevel) ?? []
            : shop?.GetShopDataSkinByLevel(propLevel) ?? [];
        Log.Info(_shopDataList.Count.ToString(CultureInfo.InvariantCulture));

        // Rounds up to whole pages: 7 rows at 6 per page give (7 + 5) / 6 = 2. An empty list still
        // makes one page, which keeps the later divisions and positions valid.
        _count = Math.Max(1, (_shopDataList.Count + PerPage - 1) / PerPage);
        _scrollRect = GetComponent<ScrollView>();
        content = _scrollRect?.Content;
        var view = GetComponent<RectTransform>()!.Size;
        var width = view.X;
        var height = view.Y;
        content?.SetSize(new Vector2(width * _count, height));
        for (var p = 0; p < _count; p++)
        {
            for (var j = 0; j < _r; j++)
            {
                for (var i = 0; i < _c; i++)
                {
                    // Fills across, then down, then on to the next page: with 2 × 3 cells, page 1,
                    // row 1, column 2 is 2 + 3 × (1 + 2) = 11.
                    var index = i + (_c * (j + (_r * p)));
                    if (index >= _shopDataList.Count || content is null)
                    {
                        continue;
                    }

                    var cell = LoadMgr.Instance!.ABLoadPrefab("ShopItem", content.SceneObject, shopItem_Prefab);
                    if (cell?.GetComponent<ShopItem>() is not { } item)
                    {
                        continue;
                    }

                    cell.SetActive(true);
                    var rect = cell.GetComponent<RectTransform>()!;
                    // Offsets count from the middle of the content, hence the half width taken
                    // off: two pages 600 wide start at -600 and 0, before pageInitX and the column
                    // step are added.
                    rect.AnchoredPosition = new Vector2(
                        (width * p) - (width * _count * 0.5f) + pageInitX + (i * pageOffX),
                        pageInitY - (height * 0.5f) + (j * pageOffY));
                    _shopItemList.Add(item);
                    // The cell gets its page and its place within that page, the same pair
                    // OnClickItem turns back into a grid index.
                    item.Init(this, p, i + (_c * j), _shopDataList[index]);
                    cell.Name = "shopItem" + i.ToString(CultureInfo.InvariantCulture) + "x" + j.ToString(CultureInfo.InvariantCulture);
                }
            }

            // The last page must land on exactly 1, so the divisor is _count - 1; a single page is
            // handled apart to avoid dividing by zero.
            _posList.Add(_count == 1 ? 0f : p / (float)(_count - 1));
            if (toggleList is not null && LoadMgr.Instance!.ABLoadPrefab("ShopToggle", toggleList, shopToggle_Prefab) is { } dot)
            {
                dot.SetActive(true);
                if (dot.GetComponent<Toggle>() is { } toggle)
                {
                    toggle.Group = toggleList.GetComponent<ToggleGroup>();
                    toggle.SetIsOnWithoutNotify(false);
                    // Ignores the new value and reapplies the current page, so tapping a dot does
                    // not turn the page but puts the dots back as they were.
                    toggle.OnValueChanged.AddListener(_ => SetToggleIndex(_curPageIndex));
                    toggles.Add(toggle);
                }
            }
        }

        if (_count == 2 && toggleList?.GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            row.Spacing = -75f;
        }
    }

    /// <summary>Every cell shows its current state again.</summary>
    public void Fresh()
    {
        EnsureBuilt();
        foreach (var item in _shopItemList)
        {
            item.FreshBtn();
        }
    }

    /// <summary>
    /// Updates the page's state but does not scroll; callers move the content themselves.
    /// </summary>
    public void SetToggleIndex(int index)
    {
        EnsureBuilt();
        _curPageIndex = index;
        for (var i = 0; i < toggles.Count; i++)
        {
            // Set without notifying, since the dots' listener calls this method and would re-enter
            // it.
            toggles[i].SetIsOnWithoutNotify(i == index);
        }

        FreshCoinVideoBtns();
        if (_shopDlg is { } dialog && dialog.shopScrollView == this)
        {
            // Only the grid the dialog currently holds may drive its arrows. With three pages the
            // codes run 2, 3, 1 from first to last; a lone page gives 0.
            dialog.FreshBtnLRVisible(_count <= 1 ? 0 : index == 0 ? 2 : index == _count - 1 ? 1 : 3);
        }
    }

    /// <summary>
    /// Rescans the current page from scratch, so leftovers from another page cannot be drawn or
    /// charged. Then it updates the draw button, the chosen marker and the preview.
    /// </summary>
    public void FreshCoinVideoBtns()
    {
        _coinShopItemList.Clear();
        _curCoinPriceData = null;
        var anyOwned = false;
        var isProp = IsPropGrid;
        // With 6 per page, page 1 covers rows 6 to 11, cut short where the data ends.
        for (var n = PerPage * _curPageIndex; n < PerPage * (_curPageIndex + 1) && n < _shopDataList.Count; n++)
        {
            var row = _shopDataList[n];
            if (isProp)
            {
                anyOwned |= JsonManager.IntOf(JsonManager.Instance.GetJsonDataByID(row.count, JsonManager.ItemSaveData), "Count") > 0;
                continue;
            }

            if (ShopItem.SkinStateOf(row.count) != SkinState.Lock)
            {
                anyOwned = true;
                continue;
            }

            if (propLevel == 1)
            {
                foreach (var price in row.priceDatas)
                {
                    if (price.type == Currency.Dia)
                    {
                        _coinShopItemList.Add(row);
                        if (_curCoinPriceData is null)
                        {
                            _curCoinPriceData = price;
                            if (_lBtnCoin is not null)
                            {
                                _lBtnCoin.Text = string.Format(CultureInfo.InvariantCulture, DrawPriceFormat, price.price);
                            }
                        }
                    }
                }
            }
            else if (propLevel == 2)
            {
                _coinShopItemList.Add(row);
            }
        }

        var buttons = SceneObject.Parent;
        if (!isProp && propLevel == 2)
        {
            buttons?.Find("BtnList/" + DrawSkinVideoButtonName)?.SetActive(_coinShopItemList.Count > 0);
        }
        else if (!isProp && propLevel == 1)
        {
            buttons?.Find("BtnList/" + DrawSkinDiaButtonName)?.SetActive(_coinShopItemList.Count > 0);
        }

        var chosen = isProp ? Profile.propIdx : Profile.skinIdx;
        // Searches the whole grid, as SetImgCurChoose expects a grid-wide index. The marker is
        // hidden when the page has nothing owned or the chosen id belongs to another grid.
        var at = anyOwned ? _shopDataList.FindIndex(r => r.count == chosen) : -1;
        if (at >= 0)
        {
            SetImgCurChoose(at);
        }
        else
        {
            imgCurChoose?.SetActive(false);
        }

        if (isProp)
        {
            // The preview goes back to what is in use. The skin is looked up in the full shop
            // table, so it is found even when it belongs to another level's grid.
            ShowProps(Profile.propIdx);
        }
        else if (ConfigManager.Instance.GetConfig<ShopConfig>()?.list.Find(r => r.shopType == ShopType.Skin && r.count == Profile.skinIdx) is { } worn)
        {
            ShowSkin(worn);
        }
    }

    public void pageLeft()
    {
        if (_curPageIndex > 0)
        {
            SnapTo(_curPageIndex - 1);
        }
    }

    public void pageRight()
    {
        if (_curPageIndex < _count - 1)
        {
            SnapTo(_curPageIndex + 1);
        }
    }

    /// <summary>
    /// Jumps without a glide, and stops a running one first so OnUpdate cannot pull the content
    /// away again. An index out of range, or a grid not yet built, is ignored.
    /// </summary>
    public void pageTo(int index)
    {
        if (index < 0 || index >= _posList.Count)
        {
            return;
        }

        _isStopMove = true;
        if (_scrollRect is not null)
        {
            _scrollRect.HorizontalNormalizedPosition = _posList[index];
        }

        SetToggleIndex(index);
    }

    /// <summary>Draws one of the page's locked skins: paid with diamonds (strictly more than the price), or after a video.</summary>
    public bool RandomItem(bool isVideo)
    {
        if (!isVideo)
        {
            if (_curCoinPriceData is not { } price)
            {
                return false;
            }

            // Having exactly the price is not enough: 100 diamonds against a price of 100 opens
            // the dialog and draws nothing.
            if (Profile.diamond <= price.price)
            {
                Log.Info("钻石不足" + Profile.diamond.ToString(CultureInfo.InvariantCulture));
                UIManager.Instance.ShowDlg<DiamondLessDlg>(null);
                return false;
            }

            // The price and the skin won are one change: a kill between them keeps neither or both.
            using (PlayerProgress.Instance.Begin("skin drawn"))
            {
                PlayerProgress.Instance.TrySpendDiamonds(price.price, "skin drawn");
                Act();
            }

            UIManager.Instance.RefreshDiamondSum();
            return true;
        }

        using (PlayerProgress.Instance.Begin("skin drawn for a video"))
        {
            Act();
        }

        return true;
    }

    /// <summary>
    /// Takes a grid-wide index; one out of range leaves the marker where it was. After reparenting,
    /// scale and position are reset so the marker sits on its new cell.
    /// </summary>
    public void SetImgCurChoose(int id)
    {
        if (imgCurChoose is null || id < 0 || id >= _shopItemList.Count)
        {
            return;
        }

        imgCurChoose.SetActive(true);
        imgCurChoose.SetParent(_shopItemList[id].SceneObject, keepWorldPlacement: false);
        imgCurChoose.Transform.LocalScale = Vector3.One;
        if (imgCurChoose.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnClickItem(int page, int id)
    {
        Log.Info("OnClick " + page.ToString(CultureInfo.InvariantCulture) + "," + id.ToString(CultureInfo.InvariantCulture));
        // Back to the grid-wide index: page 1, place 4 at 6 per page is 10.
        SetImgCurChoose(id + (page * PerPage));
    }

    public void ShowProps(int itemId) => _shopDlg?.ShowProps(itemId);

    public void ShowSkin(ShopData row)
    {
        if (SkinsMgr.HasInstance)
        {
            SkinsMgr.Instance.ShowSkin(row);
            _shopDlg?.FrameSkinPreview();
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _startDragHorizontal = _scrollRect?.HorizontalNormalizedPosition ?? 0f;
        // Holds off OnUpdate, so an unfinished glide does not fight the finger.
        _isDrag = true;
    }

    public void OnDrag(PointerEventData e)
    {
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_scrollRect is null || _posList.Count == 0)
        {
            _isDrag = false;
            return;
        }

        var current = _scrollRect.HorizontalNormalizedPosition;
        // Projects the drag onward before choosing a page. With three pages, going from 0 to 0.15
        // projects to 0.3, nearer 0.5 than 0, so page 1 wins.
        var p = Math.Clamp(current + ((current - _startDragHorizontal) * sensitivity), 0f, 1f);
        var nearest = 0;
        for (var i = 1; i < _posList.Count; i++)
        {
            // Strictly nearer, so a tie goes to the lower page.
            if (MathF.Abs(_posList[i] - p) < MathF.Abs(_posList[nearest] - p))
            {
                nearest = i;
            }
        }

        SetToggleIndex(nearest);
        _targethorizontal = _posList[nearest];
        startTime = 0f;
        _isDrag = false;
        _isStopMove = false;
    }

    protected override void OnStarted() => EnsureBuilt();

    protected override void OnUpdate()
    {
        if (_isDrag || _isStopMove || _scrollRect is null)
        {
            return;
        }

        startTime += World.Time.DeltaTime;
        var t = startTime * smooting;
        // Blends from the present position rather than the glide's start, so the gap closes faster
        // and faster; at t = 1 the exact target is written, leaving no rounding remainder.
        _scrollRect.HorizontalNormalizedPosition = t >= 1f ? _targethorizontal : Lerp(_scrollRect.HorizontalNormalizedPosition, _targethorizontal, t);
        if (t >= 1f)
        {
            _isStopMove = true;
        }
    }

    /// <summary>One step of the draw: a random candidate of the page becomes the skin in use.</summary>
    private void Act()
    {
        isRandom = true;
        if (_coinShopItemList.Count == 0)
        {
            isRandom = false;
            return;
        }

        // Each remaining candidate is equally likely if listed once; the pick is then mapped to
        // its grid-wide index for the cell and marker.
        var pick = _coinShopItemList[World.Random.Range(0, _coinShopItemList.Count)];
        var at = _shopDataList.IndexOf(pick);
        var index = at < 0 ? 0 : at;
        Log.Info("解锁了id=" + index.ToString(CultureInfo.InvariantCulture) + "----" + pick.id.ToString(CultureInfo.InvariantCulture));
        if (!IsPropGrid)
        {
            ShopItem.WearSkin(pick.count, "skin drawn");
            ShowSkin(pick);
        }

        // Removed so that it cannot be drawn again before the next rescan. When the last one goes,
        // the rescan clears the price and updates the draw button; it must follow WearSkin,
        // because it reads the skins' states.
        _coinShopItemList.Remove(pick);
        if (_coinShopItemList.Count == 0)
        {
            FreshCoinVideoBtns();
        }

        if (index < _shopItemList.Count)
        {
            _shopItemList[index].FreshBtn();
        }

        // Comes after the possible rescan, which moves or hides the marker itself, so the drawn
        // skin's cell ends up marked.
        SetImgCurChoose(index);
        isRandom = false;
    }

    /// <summary>
    /// Starts a glide to a page the caller has already checked against the page range. The dots and
    /// buttons change at once, before the content arrives.
    /// </summary>
    private void SnapTo(int page)
    {
        SetToggleIndex(page);
        _targethorizontal = _posList[page];
        startTime = 0f;
        _isDrag = false;
        _isStopMove = false;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
