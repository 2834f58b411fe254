using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// One level of answer mode: the answer character hides one of the level's two items in its hand
/// and asks; the player taps the yes box or the no box. The layer chooses the items, steers which
/// one is held, plays the outcome of each round and hands the won rounds to the settlement.
/// </summary>
public sealed partial class GameAnswerLayer : BaseLayer
{
    public const string PaperBoxPath = "Map/PaperBox";

    /// <summary>What the answer character says to a right answer, a taken prank and a refused good item.</summary>
    public const string RightAnswerLine = "Congratulations!";
    public const string TakenPrankLine = "Wrong!";
    public const string RefusedFoodLine = "Bad choice!";

    /// <summary>The item's pose in the answer character's hand.</summary>
    public static readonly Vector3 HeldPosition = new(0.07f, -0.042f, -0.02f);
    public static readonly Vector3 HeldRotation = new(-50f, 0f, 178.97f);
    public static readonly Vector3 LemonHeldPosition = new(0.049f, -0.064f, 0.026f);
    public static readonly Vector3 LemonHeldRotation = new(-105.4f, 53.5f, 180f);
    public static readonly Vector3 OfferedPosition = new(0.1171f, -0.0588f, 0f);
    public static readonly Vector3 OfferedRotation = new(-15f, 90f, 95f);

    // ---- Scene references (set by the page template) ----
    public SceneObject? itemPrefab;
    public Transform? content;
    public SceneObject? itemBar;
    public SceneObject? bg;
    public SceneObject[] progressAll = [];
    public SceneObject? pauseBT;
    public SceneObject? continueBT;
    public SceneObject? topGo;
    public Label? levelText;
    public SceneObject? selectTip;
    public SceneObject[] keyAll = [];
    public SceneObject? keyAllGo;
    public SceneObject[] yesOrNo = [];

    /// <summary>The signs' pop: overshoot, a small settle back, then rest (not stored in page templates, so set here).</summary>
    [NotCopied]
    public AnimationCurve yesNoAniCurve = new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.55f, 1.12f), new Keyframe(0.8f, 0.96f), new Keyframe(1f, 1f));

    // ---- Level state ----
    public List<AskAnswerInfo> AskAnserList = [];
    public KeyRightLevelConfig? _KeyRightLevelConfig;
    public int SumRound;
    public int curRoundNum = 1;
    public List<ItemInfo> allItemInfo = [];
    public List<ItemInfo> goodItemAll = [];
    public List<ItemInfo> badItemAll = [];
    public List<ItemInfo> curItemAll = [];
    public int[] levelItemSeq = [];
    public ItemInfo? curItemInfo;
    public SceneObject? curItemGo;
    public int roundWinNum;
    public int curSumAddDia;
    public bool isLastNPCWin;
    public bool lastAsk;
    public bool isHadClickDefend;
    public bool isLevelHadGetKey;
    public int answerFailAfterLevel = 2;
    public string[] frameSpriteName = ["Blue_bottom", "green_bottom", "purple_bottom"];
    public SceneObject? paperBox;

    [NotCopied]
    private bool started;

    [NotCopied]
    private AnswerRoundState round;

    /// <summary>Where the level is; moved only by <see cref="MoveRound"/>.</summary>
    public AnswerRoundState RoundState => round;

    /// <summary>The item show is over and the level has not ended: questions come.</summary>
    public bool isGameStart => round is AnswerRoundState.Asking or AnswerRoundState.Answerable or AnswerRoundState.Revealing;

    /// <summary>No question is out or being answered: the next one may come once the level runs.</summary>
    public bool isCanAnswer => round is AnswerRoundState.Idle or AnswerRoundState.ItemShow or AnswerRoundState.Asking;

    /// <summary>The coming question is the level's first, asked as served (the steering starts with the second).</summary>
    public bool isFirstAsk => curRoundNum <= 1;

    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    private NPCCtr? Npc => Director?.npcCtr_AnswerMode;

    private bool IsLastRound => curRoundNum == SumRound + 1;

    private int Range(int min, int maxExclusive) => World.Random.Range(min, maxExclusive);

    // ---- Start and level reset ----

    protected override void OnStarted()
    {
        BindButtons();
        var configs = ConfigManager.Instance;
        _KeyRightLevelConfig = configs.GetConfig<KeyRightLevelConfig>();
        AskAnserList = configs.GetConfig<AskAnswerConfig>()?.list ?? [];
        paperBox = FindAnywhere(PaperBoxPath) ?? FindAnywhere("PaperBox");
        EnsureBoxControls();
        started = true;
        InitData();
        if (Director is { } director)
        {
            director.restartEvent_AnswerMode += InitData;
            director.answerRoundOpen = () => round == AnswerRoundState.Answerable;
        }

        StartWatchBubble();
    }

    /// <summary>
    /// The room's boxes answer taps through <see cref="PaperBoxCtr"/>; a room built without it
    /// gets it here on the boxes named "YesBox" and "NoBox".
    /// </summary>
    private void EnsureBoxControls()
    {
        if (paperBox is null)
        {
            Log.Warning("AnswerMode: no \"Map/PaperBox\" in the room; the boxes cannot be tapped");
            return;
        }

        foreach (var (name, isYes) in new[] { ("YesBox", true), ("NoBox", false) })
        {
            if (paperBox.FindChild(name) is { } box && box.GetComponent<PaperBoxCtr>() is null)
            {
                box.AddComponent<PaperBoxCtr>().isYes = isYes;
            }
        }
    }

    /// <summary>The page's buttons by name; a page copied from the bundle gets its handlers here.</summary>
    private void BindButtons()
    {
        var handlers = new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["PauseBT"] = ClickPauseBT,
            ["ContinueBT"] = ClickContinueBT,
            ["WatchItemBT"] = ClickWatchItemBT,
            ["HideDamageBT"] = ClickHideDamageBT,
            ["AdChangeBT"] = ClickWatchADBT,
            ["NoThanksBT"] = ClickBrowerNoThankBT,
            ["SignYes"] = () => ClickSign(true),
            ["SignNo"] = () => ClickSign(false),
        };
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (handlers.TryGetValue(button.SceneObject.Name, out var handler))
            {
                button.OnClick.AddListener(handler);
            }
        }
    }

    /// <summary>Resets the layer for a new level and, while a level is being played, chooses its items.</summary>
    public void InitData()
    {
        if (!started)
        {
            return;
        }

        var profile = AppData.Instance;
        SumRound = AnswerModeRules.RoundCount(AskAnserList, profile.AnswerRoundLevel, AnswerModeRules.ItemsPerLevel, World.Log);
        pauseBT?.SetActive(false);
        topGo?.SetActive(false);
        ProgressParent?.SetActive(false);
        continueBT?.SetActive(false);
        isLevelHadGetKey = false;
        if (levelText is not null)
        {
            levelText.Text = (profile.level + 1).ToString(CultureInfo.InvariantCulture);
        }

        RefreshKeyUI(true);
        roundWinNum = 0;
        isHadClickDefend = false;
        MoveRound(AnswerRoundState.Idle);
        waitingForItemVideo = false;
        isLastNPCWin = false;
        HideCameraChildren();
        ShowAnswerModeQuad(2f);
        defendAll?.SetActive(false);
        hideDamageBT?.SetActive(false);
        watchItemBT?.SetActive(false);
        watchAll?.SetActive(false);
        selectTip?.SetActive(false);
        ResetYN();
        curRoundNum = 1;
        RefreshProgress(true, true);
        InitLevelItem(false);
        RefreshDiamondSum();
    }

    /// <summary>Chooses the level's items (with one still-locked item after the new-item video) and shows them on the bar.</summary>
    public void InitLevelItem(bool isAddUnlockItem)
    {
        if (Director is not { isGamePlaying: true })
        {
            return;
        }

        var table = ConfigManager.Instance.GetConfig<ItemConfig>();
        var inventory = JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData);
        allItemInfo = AnswerModeRules.InventoryItems(inventory, table, unlocked: true);
        goodItemAll = allItemInfo.FindAll(AnswerModeRules.IsGood);
        badItemAll = allItemInfo.FindAll(i => !AnswerModeRules.IsGood(i));
        var locked = AnswerModeRules.InventoryItems(inventory, table, unlocked: false);
        curItemAll = AnswerModeRules.ChooseLevelItems(allItemInfo, locked, table, Range, World.Log);
        if (isAddUnlockItem)
        {
            allItemInfo = locked;
            if (AnswerModeRules.SwapInLockedItem(curItemAll, locked, Range) is { } pick)
            {
                Log.Info($"AnswerMode: the new-item video brings {pick.Name} ({pick.ID.ToString(CultureInfo.InvariantCulture)})");
            }
        }

        FillItemBar();
        MoveRound(AnswerRoundState.ItemShow);
        ShowItemBar();
        levelItemSeq = AnswerModeRules.GetRandomSequence2(curItemAll.Count, curItemAll.Count, Range);
        SumRound = Math.Min(SumRound, Math.Max(curItemAll.Count, 1));
        if (curItemAll.Count == 0)
        {
            // Nothing to hold: the level cannot be played, so it ends as lost rather than waiting forever.
            Log.Error("AnswerMode: no item to play with; the level goes straight to the settlement");
            MoveRound(AnswerRoundState.LevelEnd);
            Outcome.PlayInstead(SettleAfter());
            return;
        }

        RefreshProgress(true, true);
    }

    /// <summary>Fills one item-bar cell: the item's picture over the frame of its level.</summary>
    public void DisplayItemOne(SceneObject go, ItemInfo _info)
    {
        if (go.Find("itemImg")?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = LoadSprite("ItemImage/" + _info.SpriteName);
        }

        if (go.GetComponent<Image>() is { } frame)
        {
            var index = Math.Clamp(_info.PropLevel - 1, 0, frameSpriteName.Length - 1);
            frame.Sprite = LoadSprite("AskSettleImg/" + frameSpriteName[index]);
        }

        go.SetActive(true);
    }

    private void FillItemBar()
    {
        if (content is null || itemPrefab is null)
        {
            return;
        }

        foreach (var child in content.SceneObject.Children.ToArray())
        {
            if (child != itemPrefab)
            {
                SceneObject.Destroy(child);
                child.SetParent(null);
            }
        }

        foreach (var info in curItemAll)
        {
            var cell = World.Instantiate(itemPrefab, content.SceneObject);
            cell.Name = "item" + info.ID.ToString(CultureInfo.InvariantCulture);
            DisplayItemOne(cell, info);
        }
    }

    private void ShowItemBar()
    {
        // The card takes the screen: a look still open closes first.
        watchAll?.SetActive(false);
        bg?.SetActive(true);
        if (itemBar is null)
        {
            EndItemShow();
            return;
        }

        itemBar.SetActive(true);
        itemBar.KillTweens();
        itemBar.Transform.LocalScale = Vector3.Zero;
        var bar = itemBar.Transform;
        bar.TweenScale(1f, 0.5f).SetEase(Ease.InOutSine).SetDelay(2f).OnComplete(() =>
            bar.TweenScale(0f, 0.3f).SetEase(Ease.InOutSine).SetDelay(2.4f).OnComplete(EndItemShow));
    }

    /// <summary>The bar has gone: the question loop may run and the level's controls appear.</summary>
    private void EndItemShow()
    {
        bg?.SetActive(false);

        // A new-item video still playing decides on its answer: a new bar, or the question.
        if (!waitingForItemVideo)
        {
            MoveRound(AnswerRoundState.Asking);
        }

        ShowAnswerModeQuad(1f);
        pauseBT?.SetActive(true);
        topGo?.SetActive(true);
        ProgressParent?.SetActive(true);
    }

    // ---- The question loop ----

    protected override void OnUpdate()
    {
        // Never under the item bar or its backdrop: they would take the box taps.
        if (round != AnswerRoundState.Asking || levelItemSeq.Length == 0 || bg is { ActiveSelf: true })
        {
            return;
        }

        if (!isFirstAsk)
        {
            ChangeNextItemSeq(false, false);
        }

        var held = curItemAll[levelItemSeq[Math.Clamp(curRoundNum - 1, 0, levelItemSeq.Length - 1)]];
        SetHope(AnswerModeRules.IsGood(held));
        curItemInfo = held;
        AskYesOrNo();
        Npc?.ChangeNPCAni("flipHand");
        if (curRoundNum <= 1 && selectTip is not null)
        {
            selectTip.SetActive(true);
            if (selectTip.ChildCount > 0)
            {
                var answerStarted = AppData.Instance.allModeCount.Length > 1 ? AppData.Instance.allModeCount[1] : 0;
                selectTip.GetChild(0).SetActive(answerStarted < 3);
            }
        }

        SoundManager.Instance.Play(SoundId.ManYESORNO);
        MoveRound(AnswerRoundState.Answerable);
        watchItemBT?.SetActive(true);
        WatchItemDisplayEvent(true);
        lastAsk = Hope;
    }

    protected override void OnLateUpdate() => PointHintAtBoxes();

    /// <summary>Makes the current round's item the wanted kind: fixed, or by the random steering.</summary>
    public void ChangeNextItemSeq(bool fixAsk, bool changeAsk)
    {
        var wantYes = fixAsk ? changeAsk : AnswerModeRules.WantedYes(isLastNPCWin, lastAsk, Range(1, 11));
        AnswerModeRules.SteerSequence(levelItemSeq, curItemAll, curRoundNum - 1, wantYes);
    }

    public void AskYesOrNo()
    {
        ResetYN();
        if (yesOrNo.Length > 0)
        {
            yesOrNo[0].Parent?.SetActive(true);
        }

        for (var i = 0; i < yesOrNo.Length; i++)
        {
            var sign = yesOrNo[i].Transform;
            sign.TweenScale(1.11f, 1f).SetEase(yesNoAniCurve);
            if (i == 1)
            {
                sign.TweenScale(1f, 0.5f).SetDelay(1f).SetEase(Ease.InOutSine);
                continue;
            }

            sign.TweenScale(1f, 0.5f).SetDelay(1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            var lean = i == 0 ? 4f : -4f;
            sign.TweenLocalRotate(new Vector3(0f, 0f, lean), 1f).SetDelay(1f).SetEase(Ease.InOutSine);
            sign.TweenLocalRotate(new Vector3(0f, 0f, -lean), 1f).SetDelay(2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    public void ResetYN()
    {
        if (yesOrNo.Length > 0)
        {
            yesOrNo[0].Parent?.SetActive(false);
        }

        foreach (var sign in yesOrNo)
        {
            sign.KillTweens();
            sign.Transform.LocalScale = Vector3.Zero;
            sign.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>A box was tapped: the watch offer closes and no second tap is taken.</summary>
    public void ClickAnswerBeforeEvent()
    {
        watchItemBT?.SetActive(false);
        WatchItemDisplayEvent(false);
        MoveRound(AnswerRoundState.Revealing);
    }

    /// <summary>The one place the level's round moves: every change of who may ask or answer goes through here.</summary>
    public void MoveRound(AnswerRoundState to) => round = to;

    public void HideSelectTip() => selectTip?.SetActive(false);

    /// <summary>A tap on the big YES or NO sign answers as a tap on that box.</summary>
    public void ClickSign(bool yes) => Box(yes)?.OnMouseDown();

    private PaperBoxCtr? Box(bool yes) => paperBox?.FindChild(yes ? "YesBox" : "NoBox")?.GetComponent<PaperBoxCtr>();

    /// <summary>Seconds the hint hand rests on each box before it moves to the other.</summary>
    public const float HintRestSeconds = 1.1f;

    /// <summary>Seconds the hint hand takes from one box to the other.</summary>
    public const float HintMoveSeconds = 0.4f;

    /// <summary>Where the hint hand's fingertip is, from the middle of its picture, in view pixels.</summary>
    public static readonly Vector2 HintTipOffset = new(-8f, 62f);

    /// <summary>
    /// The hint hand points at the boxes where the camera shows them: it rests on the YES box,
    /// moves over to the NO box, rests, and back, with a little poke.
    /// </summary>
    private void PointHintAtBoxes()
    {
        if (selectTip is not { ActiveInHierarchy: true, ChildCount: > 0 } || selectTip.GetChild(0) is not { ActiveSelf: true } hand
            || hand.GetComponent<RectTransform>() is not { } rect || Camera.GetMain(World) is not { } camera
            || Box(true) is not { } yesBox || Box(false) is not { } noBox
            || !camera.TryWorldToView(BoxCentre(yesBox), out var yesAt, out _) || !camera.TryWorldToView(BoxCentre(noBox), out var noAt, out _))
        {
            return;
        }

        var cycle = 2f * (HintRestSeconds + HintMoveSeconds);
        var t = World.Time.Time % cycle;
        float towardsNo;
        if (t < HintRestSeconds)
        {
            towardsNo = 0f;
        }
        else if (t < HintRestSeconds + HintMoveSeconds)
        {
            towardsNo = Smooth((t - HintRestSeconds) / HintMoveSeconds);
        }
        else if (t < (2f * HintRestSeconds) + HintMoveSeconds)
        {
            towardsNo = 1f;
        }
        else
        {
            towardsNo = 1f - Smooth((t - (2f * HintRestSeconds) - HintMoveSeconds) / HintMoveSeconds);
        }

        var poke = MathF.Abs(MathF.Sin(World.Time.Time * 5f)) * 12f;
        var tip = Vector2.Lerp(yesAt, noAt, towardsNo) - new Vector2(0f, poke);
        var now = UiSystem.Of(World).ViewCenterOf(hand);
        rect.AnchoredPosition += tip - HintTipOffset - now;

        static float Smooth(float x) => x * x * (3f - (2f * x));
    }

    /// <summary>The middle of a box as it is drawn: its collider's centre when it has one.</summary>
    private static Vector3 BoxCentre(PaperBoxCtr box) =>
        box.SceneObject.GetComponentInChildren<Engine.Physics.Collider>() is { } collider ? collider.WorldCenter : box.Transform.Position;

    /// <summary>The box's choice arrives: 0 yes, 1 no.</summary>
    public void ClickAnswer(int num) => PlayRound(Answered(num));

    // ---- The answer and its outcome ----

    /// <summary>Plays the rest of the round, from the tap on a box, as the layer's one timeline.</summary>
    public void PlayRound(IEnumerator steps) => Outcome.PlayInstead(steps);

    private Timeline Outcome => Timeline.Of(this);

    /// <summary>The round from the box's choice: the level rules, the item taken up, then the outcome.</summary>
    public IEnumerator Answered(int num)
    {
        var answer = num == PaperBoxCtr.YesBox;
        var repicks = new List<bool>();
        PlayerProgress.Instance.Change("answer schedule", p => repicks.AddRange(AnswerModeRules.LevelRepicks(answer, Hope, SumRound, curRoundNum, p, answerFailAfterLevel, Range)));
        foreach (var with in repicks)
        {
            RePick(with);
        }

        curRoundNum += 1;
        var item = curItemInfo;
        curItemGo = item is null ? null : TakeItem(item, answer == Hope);
        var clock = new PaceClock(World);
        yield return clock.After(2f);

        Npc?.FaceChange("FaceHappy");
        if (answer == Hope)
        {
            yield return RightAnswer(clock);
        }
        else if (Hope)
        {
            yield return GoodRefused(clock);
        }
        else
        {
            yield return BadAccepted();
        }
    }

    /// <summary>
    /// Re-picks the current round's item to hope for <paramref name="with"/>. When no later entry
    /// holds that kind (always so in the last round of two) the level's item of that kind is held
    /// instead, so the outcome never contradicts the item the character shows.
    /// </summary>
    private void RePick(bool with)
    {
        ChangeNextItemSeq(true, with);
        var position = Math.Clamp(curRoundNum - 1, 0, levelItemSeq.Length - 1);
        if (levelItemSeq.Length > 0 && AnswerModeRules.IsGood(curItemAll[levelItemSeq[position]]) != with)
        {
            var other = curItemAll.FindIndex(i => AnswerModeRules.IsGood(i) == with);
            if (other < 0)
            {
                Log.Warning($"AnswerMode: no {(with ? "good" : "bad")} item in this level to hold; the round keeps its own outcome");
                curItemInfo = curItemAll[levelItemSeq[position]];
                return;
            }

            levelItemSeq[position] = other;
        }

        SetHope(with);
        curItemInfo = levelItemSeq.Length > 0 ? curItemAll[levelItemSeq[position]] : curItemInfo;
        lastAsk = with;
    }

    private SceneObject? TakeItem(ItemInfo item, bool isRight)
    {
        var anchor = Npc?.ItemPosAnswerModePos;
        var name = "item" + item.ID.ToString(CultureInfo.InvariantCulture);
        var go = PoolMgr.Instance!.GetItem(name, () => MakeItem(item.ID));
        go.Name = name;
        if (anchor is not null)
        {
            go.SetParent(anchor.SceneObject, keepWorldPlacement: false);
        }

        var t = go.Transform;
        t.LocalPosition = item.ID == 10011 ? LemonHeldPosition : HeldPosition;
        t.LocalEulerAngles = item.ID == 10011 ? LemonHeldRotation : HeldRotation;
        t.LocalScale = new Vector3(0.18735f);
        if (isRight)
        {
            t.LocalPosition = OfferedPosition;
            t.LocalEulerAngles = OfferedRotation;
        }

        return go;
    }

    private SceneObject MakeItem(int id)
    {
        var path = Paths.Item_Folder + "item" + id.ToString(CultureInfo.InvariantCulture);
        var template = LoadTemplate(path);
        if (template is not null)
        {
            return World.Instantiate(template);
        }

        // Without its model the round still plays; an empty stand-in takes the item's place.
        Log.Error($"AnswerMode: no item template \"{path}\"; an empty stand-in is held");
        return World.CreateObject("item" + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Right: the collecting hand takes the item, the character claps, and the next round or the level's tail.</summary>
    private IEnumerator RightAnswer(PaceClock clock)
    {
        isLastNPCWin = false;
        roundWinNum += 1;
        Log.Info("回答正确");
        Log.Info("得到本次道具");
        Npc?.ChangeNPCSay(RightAnswerLine, true, true);
        var ending = LevelEnding(4f);
        yield return CollectItem();
        Collected();
        yield return RoundOver(ending, 2f, ending is null ? null : clock.After(3.5f));
    }

    /// <summary>The collecting hand comes in from the side, takes the item and leaves with it.</summary>
    private IEnumerator CollectItem()
    {
        var hand = Director?.hand_Collect ?? FindAnywhere("hand_Collect");
        var item = curItemGo;
        if (hand is null || item is null)
        {
            Log.Warning("AnswerMode: no collecting hand; the item is taken at once");
            yield return 1.5f;
            yield break;
        }

        var (start, reach, leave, facing) = CollectPath(item.Transform.Position);
        var t = hand.Transform;
        hand.KillTweens();
        hand.SetActive(true);
        t.Position = start;
        t.Rotation = facing;
        yield return t.TweenMove(reach, 0.5f);

        var grip = hand.FindChild("Hand") ?? hand;
        item.SetParent(grip, keepWorldPlacement: true);
        item.Transform.TweenLocalMove(new Vector3(-0.0059f, 0.0137f, 0.0541f), 0.05f);
        t.TweenRotate(Euler.FromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 8.5f * MathF.PI / 180f) * facing), 1f).SetEase(Ease.OutSine);
        yield return t.TweenMove(leave, 1f);
    }

    /// <summary>The hand has left with the item: clap and mark the round won.</summary>
    private void Collected()
    {
        Npc?.ChangeNPCSay(string.Empty, false, true);
        Npc?.ChangeNPCAni("clap");
        ReturnItem();
        if ((Director?.hand_Collect ?? FindAnywhere("hand_Collect")) is { } hand)
        {
            hand.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        }

        RefreshProgress(false, true);
    }

    /// <summary>Where the collecting hand enters, grips and leaves, seen from the answer camera.</summary>
    private (Vector3 Start, Vector3 Reach, Vector3 Leave, Quaternion Facing) CollectPath(Vector3 itemAt)
    {
        var camera = Camera.GetMain(World);
        var forward = camera is null ? Vector3.UnitZ : Flat(camera.Transform.Forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var reach = itemAt - (forward * 0.04f);
        var start = reach + (right * 0.55f) - (forward * 0.45f);
        var leave = reach - (right * 0.35f) - (forward * 0.9f);
        var facing = Transform.LookRotation(Vector3.Normalize(reach - start), Vector3.UnitY);
        return (start, reach, leave, facing);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = v with { Y = 0f };
        return flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>A good item refused: the character drops it, and the next round or the level's tail.</summary>
    private IEnumerator GoodRefused(PaceClock clock)
    {
        isLastNPCWin = true;
        Log.Info("回答错误");
        Npc?.ChangeNPCSay(RefusedFoodLine, true, true);
        yield return clock.After(0.5f);
        Npc?.ChangeNPCAni("dropDown");
        object drop = curItemGo is { } item ? item.Transform.TweenLocalMove(Vector3.Zero, 0.5f).SetDelay(0.5f) : 1f;
        var ending = LevelEnding(5f);
        yield return drop;
        ReturnItem();
        RefreshProgress(false, false);
        yield return RoundOver(ending, 2f, ending is null ? null : clock.After(4.5f));
    }

    /// <summary>
    /// A prank taken: the protection offer stays up a while, the character throws the item at the
    /// screen, and it hits, or (protection bought) arrives harmlessly and the round counts as won.
    /// </summary>
    private IEnumerator BadAccepted()
    {
        isLastNPCWin = true;
        Log.Info("回答错误");
        Npc?.ChangeNPCSay(TakenPrankLine, true, true);
        hideDamageBT?.SetActive(true);
        DefendItemDisplayEvent(true);
        var camera = Camera.GetMain(World);
        object hit;
        if (curItemGo is { } item && camera is not null)
        {
            var t = item.Transform;
            t.TweenLocalRotate(ThrowAngle(item), 0.5f).SetEase(Ease.InOutSine).SetDelay(5.1f);
            var target = camera.Transform.Position + (camera.Transform.Forward * 0.3f);
            hit = ThrowAtLens(t, target, camera.Transform.Up * ThrowLift).SetEase(Ease.InOutSine).SetDelay(5f);
            camera.Transform.TweenShakePosition(1f, 0.05f, 10, 90f).SetDelay(5.8f);
        }
        else
        {
            hit = Outcome.At(6f);
        }

        var throws = Outcome.At(4f);
        yield return 3.8f;
        var arrival = CloseProtection();

        yield return throws;
        Npc?.ChangeNPCSay(string.Empty, false, true);
        Npc?.ChangeNPCAni("throw");
        yield return 1f;

        // The character lets go: the item flies on its own from here.
        curItemGo?.SetParent(null, keepWorldPlacement: true);
        if (arrival is not null)
        {
            yield return arrival;
            yield return DefendedArrived();
            yield break;
        }

        yield return hit;
        yield return ThrowHit();
    }

    /// <summary>How high over the straight line the thrown item's arc peaks, in room units: enough to clear the head.</summary>
    public const float ThrowLift = 0.25f;

    /// <summary>
    /// The throw from the hand to just before the lens as a lob: it rises over the character's head
    /// on the way (a straight line would pass through it) and drops onto the screen at the end.
    /// </summary>
    private static Tween ThrowAtLens(Transform item, Vector3 target, Vector3 lift) =>
        Tween.To(() => item.Position, v => item.Position = v, target, 1f, (from, to, p) => Vector3.Lerp(from, to, p) + (lift * (4f * p * (1f - p))))
            .SetTarget(item.SceneObject);

    private static Vector3 ThrowAngle(SceneObject item) => item.GetComponent<ItemCtr>()?.throwInAnswerAngle ?? Vector3.Zero;

    /// <summary>The thrown item reaches the screen and leaves its mark; the next round or the level's tail.</summary>
    private IEnumerator ThrowHit()
    {
        var id = curItemInfo?.ID ?? 0;
        ReturnItem();
        PlayHitEffect(id);
        SoundManager.Instance.Vibrate();
        RefreshProgress(false, false);
        var ending = LevelEnding(2.1f);
        yield return RoundOver(ending, 3f, ending is null ? null : Tween.Timer(0.1f).SetDelay(1.5f).SetTarget(SceneObject), clearEffects: true);
    }

    private void ReturnItem()
    {
        if (curItemGo is not { } item)
        {
            return;
        }

        item.KillTweens();
        PoolMgr.Instance!.PushItem(item.Name, item);
        if (Director is { } director)
        {
            item.SetParent(director.SceneObject, keepWorldPlacement: false);
        }

        curItemGo = null;
    }

    /// <summary>Back to the question: the character at rest, the faces cleared and the round counted towards a key.</summary>
    private void NextRound()
    {
        ShowAnswerModeQuad(1f);
        isHadClickDefend = false;
        MoveRound(AnswerRoundState.Asking);
        Npc?.ChangeNPCAni("idle");
        Npc?.FaceChange("FaceNormal");
        AnswerEffectAllHide();
        BoxKeyJudge();
    }

    public void InvokeAnswerModeQuad() => (Director?.answerModeQuad ?? FindAnywhere("answerModeQuad"))?.SetActive(false);

    /// <summary>
    /// After the last round the level's end begins: it is logged, the round moves on and the table
    /// is cleared <paramref name="closeAfter"/> seconds from now. Nothing while rounds remain.
    /// </summary>
    private Timeline.Mark? LevelEnding(float closeAfter)
    {
        if (!IsLastRound)
        {
            return null;
        }

        Log.Info("游戏结束");
        MoveRound(AnswerRoundState.LevelEnd);
        return Outcome.At(closeAfter);
    }

    /// <summary>A round is over: the next question after <paramref name="pause"/>, or, with the level ending, its tail.</summary>
    private IEnumerator RoundOver(Timeline.Mark? ending, float pause, object? celebrate, bool clearEffects = false)
    {
        if (ending is { } close)
        {
            return LevelTail(celebrate, close, clearEffects);
        }

        return NextRoundAfter(pause);
    }

    private IEnumerator NextRoundAfter(float pause)
    {
        yield return pause;
        NextRound();
    }

    /// <summary>
    /// The end of the level after its last round: the win effect and sound once <paramref name="celebrate"/>
    /// is over, the table cleared at <paramref name="close"/>, and two seconds later the settlement.
    /// </summary>
    private IEnumerator LevelTail(object? celebrate, Timeline.Mark close, bool clearEffects = false)
    {
        yield return celebrate;
        if (clearEffects)
        {
            AnswerEffectAllHide();
        }

        LevelClose.Celebrate(Npc);
        yield return close;

        AnswerEffectAllHide();
        Npc?.ChangeNPCSay(string.Empty, false, true);
        Npc?.ChangeNPCAni("idle");
        Npc?.FaceChange("FaceNormal");
        if (Npc?.ItemPosAnswerModePos is { } anchor)
        {
            foreach (var child in anchor.SceneObject.Children.ToArray())
            {
                child.KillTweens();
                PoolMgr.Instance!.PushItem(child.Name, child);
            }
        }

        curItemGo = null;
        BoxKeyJudge();
        yield return SettleAfter();
    }

    private IEnumerator SettleAfter()
    {
        yield return 2f;
        curSumAddDia = LevelClose.Settle(roundWinNum);
    }

    // ---- Keys and progress ----

    public void BoxKeyJudge()
    {
        if (isLastNPCWin)
        {
            return;
        }

        var keyWon = false;
        PlayerProgress.Instance.Change("round judged", p => keyWon = BoxKeyRule.CountWin(p, _KeyRightLevelConfig, ref isLevelHadGetKey, Range));
        if (keyWon)
        {
            RefreshKeyUI(false);
        }
    }

    public void RefreshKeyUI(bool isReset)
    {
        if (isReset)
        {
            KeyStrip.Reset(keyAll);
            return;
        }

        KeyStrip.Earned(keyAll, keyAllGo, FlyAnswerKey, KeyStrip.SparkleAt.Peak);
    }

    /// <summary>The 3D key pops up in front of the answer camera, spins and shrinks away towards the top bar.</summary>
    private void FlyAnswerKey()
    {
        var key = Director?.gameKeyAnswer ?? FindAnywhere("gameKeyAnswer");
        var camera = Camera.GetMain(World);
        if (key is null || camera is null)
        {
            return;
        }

        var c = camera.Transform;
        var from = c.Position + (c.Forward * 1.2f) - (c.Up * 0.1f);
        var to = from + (c.Up * 0.42f) + (c.Right * 0.28f) + (c.Forward * 0.3f);
        var parent = key.Parent?.Transform;
        var facing = parent is null ? c.Rotation : Quaternion.Inverse(parent.Rotation) * c.Rotation;
        KeyStrip.Fly(key, parent?.InverseTransformPoint(from) ?? from, parent?.InverseTransformPoint(to) ?? to, facing);
    }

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

    public void RefreshDiamondSum()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.RefreshDiamondSum();
        }
    }

    // ---- Pause and the back key ----

    /// <summary>The back key closes the level card (as "No, thanks") or, failing that, the pause.</summary>
    public override bool OnBackKey()
    {
        if (waitingForItemVideo)
        {
            // The video's own answer decides what the card does next.
            return true;
        }

        if (bg is { ActiveSelf: true })
        {
            ClickBrowerNoThankBT();
            return true;
        }

        if (continueBT is { ActiveSelf: true })
        {
            ClickContinueBT();
            return true;
        }

        return false;
    }

    public void ClickPauseBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        World.Time.TimeScale = 0f;
        continueBT?.SetActive(true);
    }

    public void ClickContinueBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick);
        World.Time.TimeScale = 1f;
        continueBT?.SetActive(false);
    }

    // ---- Helpers ----

    private bool Hope => Director?.curHopeAnswer ?? false;

    private void SetHope(bool hope)
    {
        if (Director is { } director)
        {
            director.curHopeAnswer = hope;
        }
    }

    private SceneObject? ProgressParent => ProgressStrip.Bar(progressAll);

    private void ShowAnswerModeQuad(float seconds)
    {
        (Director?.answerModeQuad ?? FindAnywhere("answerModeQuad"))?.SetActive(true);
        Invoke(nameof(InvokeAnswerModeQuad), seconds);
    }

    /// <summary>
    /// Switches off what hangs in front of the lens from the last level. The holder of the two help
    /// props stays on (the props themselves go off), or they could never slide in again.
    /// </summary>
    private void HideCameraChildren()
    {
        if (Camera.GetMain(World) is not { } camera)
        {
            return;
        }

        var telescope = TelescopeProp;
        var mask = MaskProp;
        foreach (var child in camera.SceneObject.Children)
        {
            var holdsProp = (telescope is not null && telescope.IsDescendantOf(child)) || (mask is not null && mask.IsDescendantOf(child));
            if (!holdsProp)
            {
                child.SetActive(false);
            }
        }

        telescope?.KillTweens();
        telescope?.SetActive(false);
        mask?.KillTweens();
        mask?.SetActive(false);
    }

    private SceneObject? FindAnywhere(string nameOrPath)
    {
        if (World.Find(nameOrPath) is { } active)
        {
            return active;
        }

        var name = nameOrPath[(nameOrPath.LastIndexOf('/') + 1)..];
        return World.AllObjects().FirstOrDefault(o => o.Name == name && o.IsAlive && !o.IsDescendantOf(SceneObject));
    }

    private static Sprite? LoadSprite(string path)
    {
        try
        {
            return Resources.Load<Sprite>(path);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"AnswerMode: picture \"{path}\" cannot be loaded: {e.Message}");
            return null;
        }
    }

    private static SceneObject? LoadTemplate(string path)
    {
        try
        {
            return Resources.Load<TemplateAsset>(path)?.Root;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"AnswerMode: template \"{path}\" cannot be loaded: {e.Message}");
            return null;
        }
    }
}
