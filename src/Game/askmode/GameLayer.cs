/*
 * Runs one ask-mode level at a time on the page: OnStarted wires the controls, loads the tables
 * and calls InitData, which later level starts reach through the director's restart event.
 * InitData resets the level's counters, puts the shared AskRound in Offering and rebuilds the bar
 * from the saved unlocked items. An offered item goes through ClickItem, which records it on the
 * director and raises the answer event. ToNextRound then scores the round and either brings the
 * bar back or starts LevelTail for the settlement. curRoundNum and SumRound decide which of the
 * two happens, so SumRound has to be set before any round is counted.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The ask-mode layer: the item bar the player offers items from, the round progress, the
/// level number and the box keys. It starts the rounds, hands each offered item to the
/// character, advances the round when the reaction has ended and opens the settlement.
/// </summary>
public sealed class GameLayer : BaseLayer
{
    public const string CurrentNode = ProgressStrip.CurrentNode;
    public const string NormalNode = ProgressStrip.NormalNode;
    public const string RightNode = ProgressStrip.RightNode;
    public const string FalseNode = ProgressStrip.FalseNode;
    /// <summary>
    /// BindControls finds the pause and continue buttons by these object names, so a button renamed
    /// in the page gets no handler.
    /// </summary>
    public const string PauseButtonName = "PauseBT";
    public const string ContinueButtonName = "ContinueBT";

    /// <summary>The missed-drop flash of the ring: its growth, the seconds of one swell and how many swells.</summary>
    public const float DropMissFlashScale = 1.2f;
    public const float DropMissFlashSeconds = 0.15f;
    public const int DropMissFlashes = 3;

    public Transform? content;
    [NotCopied]
    public List<ItemInfo> curItemAll = [];
    public List<SceneObject> curItemGoAll = [];
    public SceneObject? itemBar;
    /// <summary>
    /// Counts from 1 and reaches SumRound + 1 once the last round has ended: in a level of 5
    /// rounds, 6 means the level is over.
    /// </summary>
    public int curRoundNum;
    public SceneObject[] progressAll = [];
    /// <summary>
    /// Videos watched towards the next reward. ResetWatchADData rebuilds it with zeros, so a partly
    /// paid item starts over at each level start.
    /// </summary>
    public List<int> watchADCount = [];
    public ScrollView? _rect;
    public SceneObject? continueBT;
    public SceneObject? useItemPanel;
    public SceneObject? multiItemPanel;
    public SceneObject? ScaleItemPanel;
    public Transform? slideImg;
    public SceneObject? selectTip;

    /// <summary>The hint may show: only until the level's first round has ended.</summary>
    public bool isSelectTipShow => curRoundNum == 1;
    public Transform? handAni;
    /// <summary>
    /// Zero from the level's start until LevelTail stores what the settlement returned.
    /// </summary>
    public int curSumAddDia;
    public Label? levelText;
    public SceneObject? topGo;
    public SceneObject[] keyAll = [];
    public SceneObject? keyAllGo;
    [NotCopied]
    public KeyRightLevelConfig? _KeyRightLevelConfig;
    /// <summary>
    /// Handed by reference to BoxKeyRule.CountWin with each round the player wins; InitData clears
    /// it so the next level starts without a key.
    /// </summary>
    public bool isLevelHadGetKey;
    public Slider? _slider;
    public GridLayoutGroup? _GridLayout;
    public string[] frameSpriteName = ["Blue_bottom", "green_bottom", "purple_bottom"];
    [NotCopied]
    public List<AskAnswerInfo> AskAnserList = [];
    public int SumRound;
    public int askFailAfterLevel = 2;
    public SceneObject? aimPosPicAll;

    /// <summary>The bar cell every offered item is shown in (children "itemImg", "hadUse", "New" and the buy controls).</summary>
    public SceneObject? itemTemplate;

    /// <summary>
    /// Set only once a director was there to subscribe to; it keeps InitData from being added twice
    /// and so running twice per restart.
    /// </summary>
    [NotCopied]
    private bool subscribed;

    /// <summary>
    /// Keeps a second BindControls from adding the listeners again, which would run each handler
    /// twice per click.
    /// </summary>
    [NotCopied]
    private bool controlsBound;

    /// <summary>
    /// Null while no GMManager exists, so the page can start without one; callers have to allow for
    /// that.
    /// </summary>
    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    private static AppData Profile => AppData.Instance;

    // ---- Level start ----

    public void InitData()
    {
        var profile = Profile;
        if (profile.allModeCount[0] > 1)
        {
            aimPosPicAll?.SetActive(false);
        }

        // The round count comes first because the character and the progress strip below are both
        // set up from it.
        SumRound = RoundsOfLevel(AskAnserList, profile.AskRoundLevel);
        Director?.npcCtr?.SetSumRound(SumRound, askFailAfterLevel);

        isLevelHadGetKey = false;
        if (levelText is not null)
        {
            // Levels are stored from zero, so stored level 0 is shown as 1.
            levelText.Text = (profile.level + 1).ToString(CultureInfo.InvariantCulture);
        }

        RefreshKeyUI(true);

        curSumAddDia = 0;
        if (_rect is not null)
        {
            _rect.HorizontalNormalizedPosition = 0f;
        }

        // Set silently, so that SliderChange does not write the value back into the scroll view.
        _slider?.SetValueWithoutNotify(0f);

        ResetWatchADData();
        curRoundNum = 1;
        Director?.askRound.Move(AskRoundState.Offering);
        // On a reset only the strip and SumRound are used; the win argument is not read.
        RefreshProgress(true, true);
        itemBar?.SetActive(true);
        UIManager.Instance.RefreshDiamondSum();

        if (_GridLayout is not null)
        {
            _GridLayout.Spacing = _GridLayout.Spacing with { X = World.Device.ScreenHeight > 1495f ? 40.53f : 100f };
        }

        // Has to follow the curRoundNum reset: the bar build ends in FreshHandAni, which tests for
        // round 1 and on a restart would otherwise still see the finished level's number.
        InitItemAll();
    }

    /// <summary>Rounds of a level by the round table's row; a row outside the table is a broken table, played as one round.</summary>
    public static int RoundsOfLevel(List<AskAnswerInfo> table, int row)
    {
        if (row >= 0 && row < table.Count)
        {
            return table[row].AskRound;
        }

        // When the round table could not be loaded OnStarted leaves an empty list, so even row 0
        // ends up here and the level still gets one round.
        Log.Error($"GameLayer: AskRoundLevel {row} is outside the round table ({table.Count} rows); playing one round");
        return 1;
    }

    public void ResetWatchADData()
    {
        watchADCount.Clear();
        foreach (var entry in JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData))
        {
            if (CountOf(entry, "UnLock") > 0)
            {
                watchADCount.Add(0);
            }
        }
    }

    // ---- The item bar ----

    public void InitItemAll()
    {
        curItemAll.Clear();
        curItemGoAll.Clear();
        var items = ConfigManager.Instance.GetConfig<ItemConfig>();
        foreach (var entry in JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData))
        {
            // An item needs both a positive UnLock in the save and a row in the item table;
            // otherwise it gets no cell.
            if (CountOf(entry, "UnLock") <= 0 || items?.GetItemData(CountOf(entry, "ID")) is not { } info)
            {
                continue;
            }

            info.Count = CountOf(entry, "Count");
            // Entries are made per price segment, so an item without segments gets no cell and one
            // with two gets two. Both entries hold the same info object, whose PriceType is then
            // that of the last segment.
            foreach (var segment in info.GetPriceSegments())
            {
                if (segment.Kind == 2)
                {
                    info.PriceType = 2;
                    // Inserting at the front puts kind 2 ahead of the rest and reverses it: saved
                    // items A (kind 1), B (kind 2), C (kind 2) give C, B, A.
                    curItemAll.Insert(0, info);
                }
                else
                {
                    info.PriceType = 1;
                    curItemAll.Add(info);
                }
            }
        }

        if (content is not null)
        {
            // Loops over a copy, because SetParent(null) below takes each cell out of the child
            // list being walked.
            foreach (var old in content.SceneObject.Children.ToArray())
            {
                SceneObject.Destroy(old);

                // Destruction waits for the end of the frame; out of the bar at once so the new cells sort alone.
                old.SetParent(null);
                old.SetActive(false);
            }
        }

        for (var i = 0; i < curItemAll.Count; i++)
        {
            if (itemTemplate is null || content is null)
            {
                Log.Error("GameLayer: no bar cell template or bar content; the bar stays empty");
                break;
            }

            var cell = World.Instantiate(itemTemplate, content.SceneObject);
            cell.Name = "item" + curItemAll[i].ID;
            DisplayItemOne(cell, curItemAll[i], i);
            // Added in step with curItemAll, so a cell and its info share an index here even when
            // the cells are sorted differently on screen.
            curItemGoAll.Add(cell);
        }

        FreshHandAni(true, true);
    }

    public void DisplayItemOne(SceneObject go, ItemInfo info, int infoIndex)
    {
        HideBuyControls(go);
        var picture = go.FindChild("itemImg");
        if (picture?.GetComponent<Image>() is { } image)
        {
            image.Sprite = LoadSprite(Paths.UI_Item + info.SpriteName);
        }

        go.FindChild("hadUse")?.SetActive(false);
        picture?.GetComponent<ItemPicCtr>()?.SetClickItemData(go, info, infoIndex);
        if (go.GetComponent<Image>() is { } frame)
        {
            frame.Sprite = LoadSprite(Paths.UI_Item + FrameSprite(frameSpriteName, info.PropLevel));
        }

        // The badge needs a nonzero LevelUnlock and no recorded use. ClickItem records a use when
        // such an item is offered, so later bar builds leave the badge off.
        var isNew = info.LevelUnlock != 0 && UseTimeOf(info.ID) == 0;
        go.FindChild("New")?.SetActive(isNew);
        if (isNew)
        {
            // Moves only the cell on screen; infoIndex still means the place in curItemAll. With
            // several new items the one displayed last stands first.
            go.SetAsFirstSibling();
        }

        go.SetActive(true);
    }

    /// <summary>The frame picture of an item level (1, 2, 3); anything else gets the first.</summary>
    public static string FrameSprite(string[] names, int propLevel) =>
        propLevel >= 1 && propLevel <= names.Length ? names[propLevel - 1] : names[0];

    public void ChangeItemOneState(SceneObject go)
    {
        UIManager.Instance.RefreshDiamondSum();
        // The diamond panel follows the progress bar, which SetUIStateWhenHand(false) switches off
        // while an item is held. On a page without a bar the pattern does not match and the panel
        // is left as it is.
        if (ProgressBar is { ActiveSelf: false })
        {
            UIManager.Instance.diamondPanel?.SetActive(false);
        }

        HideBuyControls(go);
    }

    // ---- Tutorial hand ----

    public void FreshHandAni(bool isVisible, bool isInit)
    {
        if (handAni is null)
        {
            return;
        }

        var profile = Profile;
        // The hand belongs to the first round of level 0 with a mode count of exactly 1; anywhere
        // else it is hidden, whatever isVisible asks for.
        if (!(profile.allModeCount[0] == 1 && curRoundNum == 1 && profile.level == 0))
        {
            handAni.SceneObject.SetActive(false);
            return;
        }

        if (isInit)
        {
            handAni.LocalPosition = new Vector3(0f, 80f, 0f);
            if (_rect is not null)
            {
                // Locks sideways scrolling so the bar cannot slide away under the hand;
                // ToNextRound unlocks it when the round ends.
                _rect.Horizontal = false;
            }
        }

        handAni.SceneObject.SetActive(isVisible);
    }

    // ---- One round ----

    public void ClickItem(SceneObject go, ItemInfo info, int infoIndex)
    {
        _ = infoIndex;
        Log.Info(info.Name);
        go.FindChild("hadUse")?.SetActive(true);
        if (info.LevelUnlock != 0)
        {
            go.FindChild("New")?.SetActive(false);
            // The scope closes with this if block, so the use is recorded inside it and finished
            // before the character is asked to answer.
            using var saving = PlayerProgress.Instance.Begin("item offered");
            JsonManager.Instance.ChangeJsonDataUseTimeByID(info.ID, 1, JsonManager.ItemSaveData);
        }

        ChangeItemOneState(go);
        go.SetAsLastSibling();
        itemBar?.SetActive(false);
        if (Director is { } director)
        {
            // Phase, expected answer and item ID must all be set before the event is raised,
            // because its handlers run inside Invoke and would otherwise see the previous round's
            // values.
            director.askRound.Move(AskRoundState.Answering);
            director.curHopeAnswer = info.GoodOrBad == 0;
            director.curUseItemID = info.ID;
            director.NPCAnswerEvent?.Invoke();
        }
        else
        {
            Log.Error("GameLayer: no director to answer the offered item");
        }
    }

    public void ToNextRound(bool isNPCWin, int roundWinNum)
    {
        if (_rect is not null)
        {
            _rect.Horizontal = true;
        }

        // Raised first because everything below works with the new number. With SumRound 3, ending
        // round 2 gives 3 and offers again, while ending round 3 gives 4 and moves to LevelOver.
        curRoundNum += 1;
        Director?.askRound.Move(curRoundNum != SumRound + 1 ? AskRoundState.Offering : AskRoundState.LevelOver);
        // Brings back the panels hidden during the carry. As the number is already raised, the
        // select hint stays hidden from the first round's end on.
        SetUIStateWhenHand(true);

        // The strip receives the raised number, so after the first round Mark is called with 2.
        // isNPCWin is turned round because the strip marks the player's result.
        RefreshProgress(false, !isNPCWin);
        var keyWon = false;
        if (!isNPCWin)
        {
            // keyWon is assigned inside the lambda, so the test below relies on Change having run
            // it before returning.
            PlayerProgress.Instance.Change("round won", p => keyWon = BoxKeyRule.CountWin(p, _KeyRightLevelConfig, ref isLevelHadGetKey, World.Random.Range));
        }

        if (keyWon)
        {
            RefreshKeyUI(false);
        }

        if (curRoundNum != SumRound + 1)
        {
            itemBar?.SetActive(true);
            return;
        }

        PlayerProgress.Instance.Change("ask level rounds", p =>
        {
            // Has to be worked out before the next line overwrites the previous level's result. A
            // previous 3 and a present 4 give true; a present 2 gives false, and also makes the
            // next level's answer false.
            p.isStayWin2Round = roundWinNum > 2 && p.lastRoundRightNum > 2;
            p.lastRoundRightNum = roundWinNum;
        });
        selectTip?.SetActive(false);
        // Started after the profile change because the settlement reads lastRoundRightNum from the
        // profile.
        Timeline.Of(this).Play(LevelTail());
    }

    public int CurRoundNum() => curRoundNum;

    /// <summary>The end of the level after its last round: the win effect and sound, and the settlement 2.5 seconds later.</summary>
    private IEnumerator LevelTail()
    {
        LevelClose.Celebrate(Director?.npcCtr);
        yield return 2.5f;

        Log.Info("游戏结束");
        curSumAddDia = LevelClose.Settle(Profile.lastRoundRightNum);
        // The number is past 1 after a finished level, so this shows the hint only if InitData has
        // already started a new level by now.
        if (isSelectTipShow)
        {
            selectTip?.SetActive(true);
        }
    }

    // ---- Keys ----

    public void RefreshKeyUI(bool isReset)
    {
        if (isReset)
        {
            KeyStrip.Reset(keyAll);
        }
        else
        {
            // FlyGameKey is passed as a callback, so the strip decides when the key in the scene
            // flies.
            KeyStrip.Earned(keyAll, keyAllGo, FlyGameKey, KeyStrip.SparkleAt.Rest);
        }
    }

    // ---- Progress ----

    public void RefreshProgress(bool isReset, bool isWin)
    {
        if (isReset)
        {
            ProgressStrip.Reset(progressAll, SumRound);
        }
        else
        {
            ProgressStrip.Mark(progressAll, SumRound, curRoundNum, isWin);
        }
    }

    // ---- While an item is held ----

    public void SetUIStateWhenHand(bool isActive)
    {
        UIManager.Instance.diamondPanel?.SetActive(isActive);
        foreach (var part in new[] { ProgressBar, topGo })
        {
            if (part is null)
            {
                continue;
            }

            part.SetActive(isActive);
            if (isActive)
            {
                // Stops a swell still running from an earlier call, which would fight the new one
                // over the scale. Showing a part restarts it from zero, even if it was already
                // visible.
                part.KillTweens();
                part.Transform.LocalScale = Vector3.Zero;
                part.Transform.TweenScale(1f, 0.2f);
            }
        }

        selectTip?.SetActive(isActive && isSelectTipShow);
    }

    public void SetMultiItemPanelState(bool isActive) => multiItemPanel?.SetActive(isActive);

    public void SetScaleItemPanelState(bool isActive) => ScaleItemPanel?.SetActive(isActive);

    public void SetUseItemPanelState(bool isActive) => useItemPanel?.SetActive(isActive);

    // ---- Pause ----

    public void ClickPauseBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        // Scaled time stands still until ClickContinueBT sets it back to 1, so whatever closes the
        // pause has to go through that method.
        World.Time.TimeScale = 0f;
        continueBT?.SetActive(true);
    }

    public void ClickContinueBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        World.Time.TimeScale = 1f;
        continueBT?.SetActive(false);
    }

    /// <summary>The back key over the pause resumes, as the continue button does.</summary>
    public override bool OnBackKey()
    {
        // The visible continue button serves as the paused flag. Without it the key is reported as
        // unhandled, so this method resumes but never pauses.
        if (continueBT is not { ActiveSelf: true })
        {
            return false;
        }

        ClickContinueBT();
        return true;
    }

    // ---- Scroll handle ----

    public void ChangeSliderValue()
    {
        if (_rect is not null)
        {
            // The silent set breaks the loop between the two controls: scrolling moves the handle
            // without raising SliderChange, which would scroll again.
            _slider?.SetValueWithoutNotify(_rect.HorizontalNormalizedPosition);
        }
    }

    public void SliderChange(float num)
    {
        // The other direction, for a handle the player drags. If the scroll view reports the new
        // position, ChangeSliderValue only sets the handle silently and the exchange ends there.
        if (_rect is not null)
        {
            _rect.HorizontalNormalizedPosition = num;
        }
    }

    // ---- A drop that missed the face ----

    /// <summary>
    /// The drop ring flashes over the face as a missed item flies back, so a player past the first
    /// level (where the ring is hidden) sees where to aim. It goes again afterwards unless the level shows it.
    /// </summary>
    public void ShowDropMiss()
    {
        if (aimPosPicAll is not { } ring)
        {
            return;
        }

        // A second miss during a flash starts afresh: the old tween is dropped and the scale put
        // back to 1, so the swell does not build on a half-grown ring.
        ring.KillTweens();
        ring.SetActive(true);
        ring.Transform.LocalScale = Vector3.One;
        // Each swell is two yoyo legs, out and back, hence the doubling: 3 flashes are 6 legs of
        // 0.15 seconds, 0.9 in all. The even number ends the ring at its normal size, and it then
        // stays visible only under the same mode count at which InitData leaves it alone.
        ring.Transform.TweenScale(DropMissFlashScale, DropMissFlashSeconds).SetEase(Ease.InOutSine).SetLoops(DropMissFlashes * 2, LoopType.Yoyo)
            .OnComplete(() => ring.SetActive(Profile.allModeCount[0] <= 1));
    }

    public void ChoiceSlideDown()
    {
        selectTip?.SetActive(false);
        // Stretches the slide picture in height only, to 2.3 times; ChoiceSlideUp brings it back
        // to 1.
        slideImg?.TweenScale(new Vector3(1f, 2.3f, 1f), 0.1f);
    }

    public void ChoiceSlideUp()
    {
        if (isSelectTipShow)
        {
            selectTip?.SetActive(true);
        }

        slideImg?.TweenScale(1f, 0.1f);
    }

    // ---- Buying more of an item (its controls stay hidden in ask mode) ----

    public void ClickDiamondBuyItemBT(SceneObject go, ItemInfo info, int infoIndex)
    {
        _ = infoIndex;
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        using var saving = PlayerProgress.Instance.Begin("item bought");
        foreach (var segment in info.GetPriceSegments())
        {
            // A segment is paid as a whole: 3 pieces at 20 each cost 60 diamonds at once.
            var cost = segment.UnitPrice * segment.Amount;
            if (!PlayerProgress.Instance.TrySpendDiamonds(cost, "item bought"))
            {
                UIManager.Instance.ShowDlg<DiamondLessDlg>(null);
                return;
            }

            // The count in memory and the one in the save are raised by the same amount, so the
            // bar agrees with the save without a rebuild.
            info.Count += segment.Amount;
            JsonManager.Instance.ChangeJsonDataCountByID(info.ID, segment.Amount, JsonManager.ItemSaveData);
        }

        ChangeItemOneState(go);
    }

    public void ClickADUnlockItemBT(SceneObject go, ItemInfo info, int infoIndex)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Q_Props", watched =>
        {
            // The reward depends on the flag the ad call reports; an ad that was not watched
            // through changes nothing.
            if (watched)
            {
                ADRewardCallBack(go, info, infoIndex);
            }
        });
    }

    public void ADRewardCallBack(SceneObject go, ItemInfo info, int infoIndex)
    {
        if (infoIndex < 0 || infoIndex >= watchADCount.Count)
        {
            Log.Error($"GameLayer: no video count for bar cell {infoIndex}");
            return;
        }

        watchADCount[infoIndex] += 1;
        using var saving = PlayerProgress.Instance.Begin("item for a video");
        foreach (var segment in info.GetPriceSegments())
        {
            // The price counts videos and has to be met exactly. At a price of 2 the first video
            // gives 1 and stops here; the second gives 2 and grants the amount.
            if (watchADCount[infoIndex] != segment.UnitPrice)
            {
                break;
            }

            info.Count += segment.Amount;
            JsonManager.Instance.ChangeJsonDataCountByID(info.ID, segment.Amount, JsonManager.ItemSaveData);
            // Starts the count for the next reward. A further segment is then compared with 0, so
            // one video does not pay for two segments with a price above zero.
            watchADCount[infoIndex] = 0;
        }

        ChangeItemOneState(go);
    }

    // ---- Lifecycle ----

    protected override void OnStarted()
    {
        BindControls();
        _KeyRightLevelConfig = ConfigManager.Instance.GetConfig<KeyRightLevelConfig>();
        // Both tables are loaded before InitData, which reads the round count from this list; a
        // missing table becomes an empty list.
        AskAnserList = ConfigManager.Instance.GetConfig<AskAnswerConfig>()?.list ?? [];
        InitData();
        // The first level was started directly above; the event serves the later ones.
        if (!subscribed && Director is { } director)
        {
            director.restartEvent_AskMode += InitData;
            subscribed = true;
        }
    }

    // ---- Internals ----

    /// <summary>The page's controls get their handlers here: a template keeps no handlers.</summary>
    private void BindControls()
    {
        if (controlsBound)
        {
            return;
        }

        controlsBound = true;
        // Inactive buttons are included because the continue button may be hidden until
        // ClickPauseBT shows it.
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            switch (button.SceneObject.Name)
            {
                case PauseButtonName:
                    button.OnClick.AddListener(ClickPauseBT);
                    break;
                case ContinueButtonName:
                    button.OnClick.AddListener(ClickContinueBT);
                    break;
            }
        }

        _rect?.OnValueChanged.AddListener(_ => ChangeSliderValue());
        _slider?.OnValueChanged.AddListener(SliderChange);
    }

    private SceneObject? ProgressBar => ProgressStrip.Bar(progressAll);

    private static void HideBuyControls(SceneObject go)
    {
        foreach (var name in new[] { "DiamondBuyBT", "adUnlock", "ADFrame" })
        {
            go.FindChild(name)?.SetActive(false);
        }
    }

    private static Sprite? LoadSprite(string path)
    {
        // A missing picture is logged and returned as null, so the cell is still built, without
        // that sprite.
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Log.Warning("GameLayer: no picture " + path);
        }

        return sprite;
    }

    /// <summary>
    /// An item with no recorded use reads as 0, which DisplayItemOne treats as never offered.
    /// </summary>
    private static int UseTimeOf(int id) => CountOf(JsonManager.Instance.GetJsonDataByID(id, JsonManager.ItemSaveData), "UseTime");

    private void FlyGameKey()
    {
        if (Director?.gameKey is { } key)
        {
            KeyStrip.Fly(key, new Vector3(0f, 1.44f, -2.14f), new Vector3(-0.289f, 1.598f, -2.486f), Quaternion.Identity);
        }
    }

    /// <summary>
    /// A missing or unreadable number counts as 0, so a save entry without UnLock is treated as
    /// locked.
    /// </summary>
    private static int CountOf(JsonNode? entry, string key) => JsonManager.IntOf(entry, key) ?? 0;
}
