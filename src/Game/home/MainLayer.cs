/*
 * Fills the home page from the player's profile and turns its buttons into mode starts, dialogs
 * and other layers. OnShow does the refresh: it loads the config tables, places the camera, draws
 * the two progress strips and sets which buttons are visible. ClickPlayBT starts the mode named by
 * nextPlayMode and then moves that value on, so the profile decides both the next mode and where
 * the home camera stands. Handlers are attached once, by object name, in OnStarted, and the daily
 * badges are checked again on every update.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The home page between levels: the level to play, the strips towards the next item and the
/// next skin, and the buttons. Play starts the next mode of the rotation kept in the profile.
/// </summary>
public sealed class MainLayer : BaseLayer
{
    /// <summary>
    /// Names of the three child objects in a strip cell; ShowCell switches one on and the others
    /// off.
    /// </summary>
    public const string CurrentCell = "current";
    public const string PassCell = "pass";
    public const string NoPassCell = "noPass";
    /// <summary>
    /// The button names are matched against object names in BindControls. A button renamed in the
    /// template without its constant gets no handler and stays silent when clicked.
    /// </summary>
    public const string PlayButtonName = "PlayBT";
    public const string BuildButtonName = "BuildBT";
    public const string ShopButtonName = "ShopBT";
    public const string SettingButtonName = "SettingBT";
    public const string AwardButtonName = "AwardModeBt";
    public const string ToysButtonName = "toysBT";
    public const string SignInButtonName = "SignInBT";
    public const string TaskButtonName = "TaskBT";
    public const string LotteryButtonName = "LotteryBT";
    public const string BadgeName = "Badge";

    /// <summary>What Play starts next (the profile's nextPlayMode).</summary>
    public const int PlaysAsk = 0;
    public const int PlaysAnswer = 1;
    public const int PlaysToyPress = 2;

    public const string NextItemCaption = "Next item";
    public const string AllItemsCaption = "All items found!";

    /// <summary>
    /// Rotation and field of view shared by the home camera positions; those differ in x alone, 0
    /// or 4, by the mode that comes next.
    /// </summary>
    public static readonly Vector3 HomeRotation = new(9f, 0f, 0f);
    public const float HomeFieldOfView = 60f;

    public SceneObject? obj1;
    public SceneObject? awardModeBt;
    public Label? noEnoughTipText;
    public Button? askModeBT;
    public SceneObject? answerModeBT;
    public SceneObject? toysBT;
    public SceneObject? PlayBT;
    public SceneObject? BuildBT;
    public SceneObject? ShopBT;
    public SceneObject? topGo;
    /// <summary>
    /// Cells of the next-item strip, left to right. Cell b stands for level BlockBase + b + 1, so
    /// with level 13 to play, cell 0 is level 11 and cell 2 is the current one.
    /// </summary>
    public SceneObject[] progressAll = [];
    public SceneObject[] progressAll_Skin = [];
    public Image? itemImg;
    public Label? levelText;

    /// <summary>The next-item strip's caption: "Next item", or "All items found!" once the last one is in.</summary>
    public Label? nextItemCaption;
    public SceneObject? toyProgress;
    public SceneObject? Btns;
    public SceneObject? right;

    /// <summary>The three daily buttons at the left edge, each with its red badge.</summary>
    public SceneObject? dailyBtns;
    public SceneObject? signInBT;
    public SceneObject? taskBT;
    public SceneObject? lotteryBT;

    /// <summary>
    /// Unlock table, fetched again at each OnShow and empty rather than null when the config is
    /// missing. The strip loops rely on that.
    /// </summary>
    [NotCopied]
    public List<ItemInfo> itemConfigList = [];
    [NotCopied]
    public List<NewSkinGainInfo> NewSkinGainInfoList = [];
    [NotCopied]
    public List<GiftRewardInfo> giftRewardList = [];
    /// <summary>
    /// Set when the player comes back from building: the next camera placement then glides instead
    /// of jumping, and clears the flag.
    /// </summary>
    public bool isOutFromBuild;

    [NotCopied]
    private bool controlsBound;

    private static AppData Profile => AppData.Instance;

    /// <summary>
    /// Null while no game manager exists, which lets callers test for it before starting a mode or
    /// moving the camera.
    /// </summary>
    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    /// <summary>
    /// Award mode replaces the normal Play when either switch is on: the world's own test switch or
    /// the award manager's flag.
    /// </summary>
    private bool IsAwardTest => AwardTestSwitch.IsOn(World) || (AwardModeMgr.HasInstance && AwardModeMgr.Instance.isTest);

    // ---- Enable ----

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);

        // The inventory files are made on a first run by opening them; home is the first page that reads them.
        _ = JsonManager.Instance;
        var profile = Profile;
        // A new player is topped up to the first 100 until the first level is passed; diamonds a
        // video paid in the meantime are kept, not taken back.
        if (profile.level == 0 && profile.diamond < 100)
        {
            // Sets the count rather than adding to it: 40 becomes 100, while 100 or more never
            // gets here.
            PlayerProgress.Instance.Change("first diamonds", static p => p.diamond = 100);
        }

        var configs = ConfigManager.Instance;
        // The tables must be in place before ChangeNextAwardSlide below, which reads the item list
        // and, through ChangeSkinProgress, the skin list.
        itemConfigList = configs.GetConfig<ItemConfig>()?.list ?? [];
        NewSkinGainInfoList = configs.GetConfig<NewSkinGainConfig>()?.list ?? [];
        ChangeCameraByNextMode();
        RefreshDiamondSum();
        giftRewardList = configs.GetConfig<GiftRewardConfig>()?.list ?? [];
        ChangeNextAwardSlide();
        topGo?.SetActive(true);
        PlayBT?.SetActive(true);
        ShopBT?.SetActive(true);
        JudgeIfToyBTUnlock();
        dailyBtns?.SetActive(true);
        RefreshDailyBadges();
        StartRoutine(TestCheck());
        // First true with nine levels passed. The flag is stored as soon as the dialog is asked
        // for, whatever the player answers, so the question comes once per profile.
        if (profile.level > 8 && !profile.isHadRateGame)
        {
            UIManager.Instance.ShowDlg<RateDlg>(null);
            PlayerProgress.Instance.Change("rate asked", static p => p.isHadRateGame = true);
        }

        // The build button appears after the first passed level but can be pressed from the sixth:
        // at levels 1 to 5 it shows as not interactable.
        if (profile.level > 0 && BuildBT is not null)
        {
            BuildBT.SetActive(true);
            if (BuildBT.GetComponent<Button>() is { } button)
            {
                button.Interactable = profile.level > 5;
            }
        }
    }

    public void ChangeCameraByNextMode()
    {
        if (Director is not { } director)
        {
            return;
        }

        var profile = Profile;
        if (isOutFromBuild)
        {
            // A glide back to the table of the mode Play starts next: answer mode is played from
            // where home leaves the camera, whichever room was being built.
            var x = profile.nextPlayMode == PlaysAnswer ? 4f : 0f;
            director.ChangeCameraPosRotate(new Vector3(x, -1.272f, 0.895f), HomeRotation, HomeFieldOfView, 0.3f, null);
            isOutFromBuild = false;
            return;
        }

        // Coming from anywhere but the build room, the camera is placed with duration 0, a cut
        // instead of a glide.
        switch (profile.nextPlayMode)
        {
            case PlaysAsk or PlaysToyPress:
                director.ChangeCameraPosRotate(new Vector3(0f, -1.272f, 0.895f), HomeRotation, HomeFieldOfView, 0f, null);
                break;
            case PlaysAnswer:
                director.ChangeCameraPosRotate(new Vector3(4f, -1.272f, 0.895f), HomeRotation, HomeFieldOfView, 0f, null);
                break;
        }
    }

    public void RefreshDiamondSum() => UIManager.Instance.RefreshDiamondSum();

    // ---- The Play rotation ----

    public void ClickPlayBT()
    {
        // The award test bypasses the rotation: nextPlayMode stays as it was and the home buttons
        // are not hidden here.
        if (IsAwardTest)
        {
            ClickAwardModeBt();
            return;
        }

        var profile = Profile;
        // Open until the method returns, so it covers the start counters changed inside the click
        // methods as well as nextPlayMode, which is written directly and not through Change.
        using var saving = PlayerProgress.Instance.Begin("play started");
        switch (profile.nextPlayMode)
        {
            case PlaysAsk:
                ClickAskModeBT();
                profile.nextPlayMode = PlaysAnswer;
                break;
            case PlaysAnswer:
                ClickAnswerModeBT();
                // The count already includes the start just made. The first three answer starts
                // lead back to ask mode; from the fourth on, toy press follows. The rotation thus
                // begins as ask and answer in turn, and later runs ask, answer, toy press.
                profile.nextPlayMode = profile.allModeCount[1] < 4 ? PlaysAsk : PlaysToyPress;
                break;
            case PlaysToyPress:
                ClickToyBT();
                profile.nextPlayMode = PlaysAsk;
                break;
        }

        // These are switched on again by OnShow, so the page comes back complete the next time it
        // is shown.
        foreach (var part in new[] { PlayBT, topGo, BuildBT, ShopBT })
        {
            part?.SetActive(false);
        }

        dailyBtns?.SetActive(false);
    }

    public void ClickAskModeBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        var profile = Profile;
        PlayerProgress.Instance.Change("ask mode started", static p => p.allModeCount[0] += 1);
        // Read after the increment, so the first start reports suffix 1 and the seventh 7; later
        // starts are not reported.
        if (profile.allModeCount[0] <= 7)
        {
            SDKControl.Instance.DoStatisticsEvent(string.Empty, "stat_askmode_count_" + profile.allModeCount[0].ToString(CultureInfo.InvariantCulture), string.Empty);
        }

        StartAskMode();
    }

    public void ClickAnswerModeBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        var profile = Profile;
        PlayerProgress.Instance.Change("answer mode started", static p => p.allModeCount[1] += 1);
        if (profile.allModeCount[1] <= 7)
        {
            SDKControl.Instance.DoStatisticsEvent(string.Empty, "stat_answermode_count_" + profile.allModeCount[1].ToString(CultureInfo.InvariantCulture), string.Empty);
        }

        ModeStart.Begin(Director, GMManager.AnswerMode);
    }

    public void ClickToyBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        // The home layer is hidden by the callback, when the toy display calls it, and is kept for
        // reuse rather than destroyed.
        ToyDisplayMgr.StartPressGameFromHome(() => UIManager.Instance.HideLayer<MainLayer>(false, null));
    }

    /// <summary>The toy shelf behind its doors; the button shows once the first toy is unlocked.</summary>
    public void ClickToysShelfBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (GMManager.HasInstance)
        {
            GMManager.Instance.DisplayToyArea(true);
        }
    }

    public void ClickBuildBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        SDKControl.Instance.DoStatisticsEvent(string.Empty, "stat_build_btn", string.Empty);
        // GetLayer makes the build layer if it was never shown, hidden and registered, so the flag
        // is set before ShowLayer finds that same object and calls its OnShow.
        if (UIManager.Instance.GetLayer<BuildLayer>() is { } build)
        {
            build.isMain2Build = true;
        }

        UIManager.Instance.ShowLayer<BuildLayer>(null);
    }

    public void ClickShopBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<ShopDlg>(null);
    }

    public void ClickSettingBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<SettingDlg>(null);
    }

    public void ClickSignInBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<SignInDlg>(null);
    }

    public void ClickTaskBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<TaskDlg>(null);
    }

    public void ClickLotteryBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<LotteryDlg>(null);
    }

    /// <summary>A red badge on each daily button that has something to collect.</summary>
    public void RefreshDailyBadges()
    {
        // Runs on every update as well as on show; SetBadge touches an object only when its state
        // differs.
        SetBadge(signInBT, SignInManager.Instance.CanCollect);
        SetBadge(taskBT, TaskManager.Instance.HasCollectable());
        SetBadge(lotteryBT, Profile.keyCount > 0);
    }

    public void ClickAwardModeBt()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        // Checked first because ShowLayer hides the current layer before it looks for the new one;
        // without the check a missing page would leave the player with no layer at all.
        if (PageExists("AwardLayer"))
        {
            UIManager.Instance.ShowLayer("AwardLayer", null);
        }
        else
        {
            Log.Info("AwardLayer does not exist yet; the home layer stays");
        }
    }

    // ---- The strips ----

    /// <summary>Levels before the current block of ten: L = 1..10 gives 0, L = 11..20 gives 10.</summary>
    public static int BlockBase(int levelToPlay) => 10 * ((levelToPlay / 10) - (levelToPlay % 10 == 0 ? 1 : 0));

    public void ChangeNextAwardSlide()
    {
        var level = Profile.level;
        var toPlay = level + 1;
        var block = BlockBase(toPlay);
        // Index of the cell to play within its block. Level 12 passed: 13 to play, block 10, cell
        // 2. Level 9 passed: 10 to play, block 0, cell 9. Level 10 passed: 11 to play, block 10,
        // cell 0.
        var current = level - block;
        SetText(levelText, toPlay.ToString(CultureInfo.InvariantCulture));
        // Set by the first match, and cells run from low to high level, so the picture shows the
        // nearest unlock in the block while later ones only light their markers.
        var found = false;
        for (var b = 0; b < progressAll.Length; b++)
        {
            var cell = progressAll[b];
            if (b == current)
            {
                ShowCell(cell, CurrentCell);
                foreach (var row in itemConfigList)
                {
                    if (!found && row.LevelUnlock == toPlay)
                    {
                        ShowItemPicture(row);
                        found = true;
                    }
                }
            }
            else if (b < current)
            {
                ShowCell(cell, PassCell);
            }
            else
            {
                ShowCell(cell, NoPassCell);
                // Cleared first, because the cell may still carry a lit marker from an earlier
                // block of levels.
                SetMarker(cell, false);
                foreach (var row in itemConfigList)
                {
                    // Cell b stands for level block + b + 1: in block 10, cell 4 lights for a row
                    // that unlocks at 15.
                    if (row.LevelUnlock == block + b + 1)
                    {
                        SetMarker(cell, true);
                        if (!found)
                        {
                            ShowItemPicture(row);
                            found = true;
                        }
                    }
                }
            }
        }

        var allFound = false;
        // Nothing in the rest of this block unlocks an item, so the whole table is asked for the
        // next one, which may lie in a later block.
        if (!found)
        {
            // Past the last unlock level there is no next item: the strip says so and shows the last
            // one found (the table's first row is a diamond bundle, not an item to look forward to).
            var next = ResultLayer.NextToy(itemConfigList, level);
            allFound = next is null;
            next ??= LastUnlockedItem(itemConfigList);
            if (next is not null)
            {
                ShowItemPicture(next);
            }

            if (allFound)
            {
                // Overrides what the loop above drew: with no item left, the current and later
                // cells are shown as passed too.
                foreach (var cell in progressAll)
                {
                    ShowCell(cell, PassCell);
                }
            }
        }

        SetText(nextItemCaption, allFound ? AllItemsCaption : NextItemCaption);

        ChangeSkinProgress();
    }

    /// <summary>The item of the highest unlock level; bundles and starting items (unlock level 0 or below) do not count.</summary>
    public static ItemInfo? LastUnlockedItem(List<ItemInfo> rows)
    {
        ItemInfo? last = null;
        foreach (var row in rows)
        {
            // With >= the later row wins a tie: unlock levels 5, 20, 20 give the third row. The
            // result is null when no row has a level above 0.
            if (row.LevelUnlock > 0 && (last is null || row.LevelUnlock >= last.LevelUnlock))
            {
                last = row;
            }
        }

        return last;
    }

    /// <summary>
    /// Draws the skin strip with the same block and index arithmetic as the item strip, but without
    /// a picture.
    /// </summary>
    public void ChangeSkinProgress()
    {
        var level = Profile.level;
        var toPlay = level + 1;
        var block = BlockBase(toPlay);
        var current = level - block;
        SetText(levelText, toPlay.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < progressAll_Skin.Length; i++)
        {
            var cell = progressAll_Skin[i];
            if (i == current)
            {
                ShowCell(cell, CurrentCell);
            }
            else if (i < current)
            {
                ShowCell(cell, PassCell);
            }
            else
            {
                ShowCell(cell, NoPassCell);
                // One call both lights and clears the marker. In block 10, cell 5 lights if a skin
                // is gained at level 16.
                SetMarker(cell, NewSkinGainInfoList.Exists(r => r.Level == block + i + 1));
            }
        }
    }

    // ---- The two offered checks ----

    public void JudgeItemnoEnough()
    {
        // Ask mode needs at least four different items in stock. This sets the ask button, its
        // hint bubble and the pulse on the answer button to match the saved inventory.
        if (askModeBT is null)
        {
            return;
        }

        askModeBT.Interactable = false;
        var count = 0;
        foreach (var entry in JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData))
        {
            // Counts entries, not pieces: three items with five pieces each make 3, which is still
            // too few.
            if (CountOf(entry, "Count") > 0)
            {
                count += 1;
            }
        }

        // The bubble is the label's parent object, so moving or hiding it takes the text along.
        var bubble = noEnoughTipText?.SceneObject.Parent;
        if (noEnoughTipText is not null)
        {
            noEnoughTipText.Text = string.Format(CultureInfo.InvariantCulture, "({0}/4)", count);
        }

        var image = askModeBT.SceneObject.GetComponent<Image>();
        if (count < 4)
        {
            if (bubble is not null)
            {
                // Put on the ask button first, so the move to y -93 starts there each time instead
                // of from where the last one ended.
                bubble.Transform.LocalPosition = askModeBT.Transform.LocalPosition;
                bubble.SetActive(true);
                bubble.Transform.TweenLocalMoveY(-93f, 0.3f);
            }

            // Loops without end, drawing the player to the mode that can be played; the branch for
            // enough items stops it.
            answerModeBT?.Transform.TweenScale(1.15f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            image?.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
            return;
        }

        bubble?.SetActive(false);
        askModeBT.Interactable = true;
        if (answerModeBT is not null)
        {
            // Stopping the pulse leaves the button at whatever size it had reached, so the scale
            // is set back to 1 afterwards.
            answerModeBT.KillTweens();
            answerModeBT.Transform.LocalScale = Vector3.One;
        }

        image?.Color = Color.White;
    }

    public void JudgeIfToyBTUnlock() => toysBT?.SetActive(ToyDisplayMgr.IsToyButtonUnlocked());

    // ---- Internals ----

    protected override void OnStarted() => BindControls();

    /// <summary>
    /// Polling keeps the badges right while a daily dialog opened over the page collects something
    /// or uses a key.
    /// </summary>
    protected override void OnUpdate() => RefreshDailyBadges();

    private static void SetBadge(SceneObject? button, bool lit)
    {
        // A button without a badge child is passed over, and an unchanged badge is not set again,
        // which keeps the check on every update light.
        if (button?.FindChild(BadgeName) is { } badge && badge.ActiveSelf != lit)
        {
            badge.SetActive(lit);
        }
    }

    /// <summary>The page's buttons get their handlers here: a template keeps no handlers.</summary>
    private void BindControls()
    {
        // A second pass would add the same listeners again, and one click would then run its
        // handler twice.
        if (controlsBound)
        {
            return;
        }

        controlsBound = true;
        // Inactive buttons are included because some, such as the toy shelf or build button, may
        // be hidden now and switched on later without another binding.
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            Action? handler = button.SceneObject.Name switch
            {
                PlayButtonName => ClickPlayBT,
                BuildButtonName => ClickBuildBT,
                ShopButtonName => ClickShopBT,
                SettingButtonName => ClickSettingBT,
                AwardButtonName => ClickAwardModeBt,
                ToysButtonName => ClickToysShelfBT,
                SignInButtonName => ClickSignInBT,
                TaskButtonName => ClickTaskBT,
                LotteryButtonName => ClickLotteryBT,
                _ => null,
            };
            if (handler is not null)
            {
                button.OnClick.AddListener(handler);
            }
        }
    }

    /// <summary>
    /// Waits a tenth of a second before reading the test switches, then shows the award button and
    /// its companion object. It switches them on but does not switch them off.
    /// </summary>
    private IEnumerator TestCheck()
    {
        yield return Wait.ForSeconds(0.1f);
        if (IsAwardTest)
        {
            awardModeBt?.SetActive(true);
            obj1?.SetActive(true);
        }
    }

    private void StartAskMode()
    {
        // Without a director there is no camera to move and no mode to begin, so the error is
        // logged and the game layer is shown in place of home.
        if (Director is not { } director)
        {
            Log.Error("MainLayer: no director; ask mode cannot start");
            UIManager.Instance.ShowLayer<GameLayer>(null);
            return;
        }

        // The mode begins in the callback given to the camera move, not at the click; the
        // background mask is prepared right after it.
        director.ChangeCameraPosRotate(ItemPicCtr.AskCameraPosition, ItemPicCtr.AskCameraRotation, ItemPicCtr.AskCameraFieldOfView, 0.5f, () =>
        {
            ModeStart.Begin(director, GMManager.AskMode);
            if (director.bgMask is { } mask)
            {
                // An earlier fade still running would fight the new one, so it is stopped before
                // the alpha is set to 0 and faded up to 195/255, about 0.76.
                mask.SceneObject.KillTweens();
                mask.Color = new Color(175f / 255f, 237f / 255f, 1f, 0f);
                mask.TweenFade(195f / 255f, 0.5f);
                mask.Transform.LocalRotation = Quaternion.Identity;
                mask.Transform.LocalPosition = new Vector3(-4.24f, 0.97f, -3.589f);
                mask.SceneObject.SetActive(true);
            }
        });
    }

    /// <summary>
    /// Looks for the exact full name, so it finds a class outside any namespace and not one inside.
    /// </summary>
    private static bool PageExists(string name) => typeof(MainLayer).Assembly.GetType(name) is not null;

    /// <summary>
    /// Switches the named child on and the other two off; a child the cell lacks is skipped.
    /// </summary>
    private static void ShowCell(SceneObject cell, string shown)
    {
        foreach (var name in new[] { CurrentCell, PassCell, NoPassCell })
        {
            cell.FindChild(name)?.SetActive(name == shown);
        }
    }

    private static void SetMarker(SceneObject cell, bool lit)
    {
        // The marker is the first child of the not-passed picture, so it can be seen only while
        // that picture is the one shown. A cell without such a child is left alone.
        if (cell.FindChild(NoPassCell) is { ChildCount: > 0 } noPass)
        {
            noPass.GetChild(0).SetActive(lit);
        }
    }

    private void ShowItemPicture(ItemInfo row)
    {
        if (itemImg is not null)
        {
            itemImg.Sprite = Resources.Load<Sprite>(Paths.UI_Item + row.SpriteName);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// A missing or unreadable number counts as 0, so such an entry is not taken as stock.
    /// </summary>
    private static int CountOf(JsonNode? entry, string key) => JsonManager.IntOf(entry, key) ?? 0;
}
