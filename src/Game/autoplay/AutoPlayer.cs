using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;

/// <summary>
/// Plays levels as a player would, through the pointer only: it looks at what the screen shows
/// (the current page, which buttons are up, where things are drawn) and taps and drags there.
/// From home it presses Play; in ask mode it drags items from the bar to the character, throws the
/// pranks the character takes and presses the big button when asked; in answer mode it taps a
/// paper box at every question; on the toy turn it pops the press game's bubbles, face by face. Then
/// it takes the settlement's reward and goes through the dialogs that follow, back home. Used by <c>--autoplay</c> and the flow tests.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Levels to play; the player stops at home after the last.</summary>
    public int levelsToPlay = 1;

    /// <summary>Levels that ended back home.</summary>
    public int levelsPlayed;

    /// <summary>Diamonds the settlements and the press games paid (read off the profile before and after each payout).</summary>
    public float diamondsPaid;

    /// <summary>Diamonds the player spent in the shop.</summary>
    public float diamondsSpent;

    /// <summary>Whether the player shops at home when <see cref="SpendingRule"/> says so (the --autoplay run does).</summary>
    public bool shops;

    /// <summary>Whether the player collects the daily sign-in at home when its badge shows (the --autoplay run does).</summary>
    public bool collectsSignIn;

    /// <summary>Diamonds the sign-in calendar paid.</summary>
    public float signInPaid;
    /// <summary>Whether the player collects finished daily tasks at home when their badge shows (the --autoplay run does).</summary>
    public bool collectsTasks;

    /// <summary>Diamonds and keys the daily tasks paid (their diamonds are in <see cref="diamondsPaid"/> too).</summary>
    public float taskDiamondsPaid;

    public int taskKeysPaid;

    /// <summary>What it bought, in order: "prop 10003", "skin draw".</summary>
    [NotCopied]
    public List<string> purchases = [];

    /// <summary>What each level's settlement and the dialogs after it paid, in the order played.</summary>
    [NotCopied]
    public List<float> paidByLevel = [];

    /// <summary>Frames any one wait may take before the player gives up (and says so in the log).</summary>
    public int patienceFrames = 60 * 90;

    [NotCopied]
    public Func<GameLayer, int, SceneObject?>? chooseCell;

    /// <summary>Whether a settlement's reward is taken tripled (with the video) rather than plainly; by level played.</summary>
    [NotCopied]
    public Func<int, bool>? takeTripled;

    /// <summary>The paper box to tap at an answer-mode question, by round; unset, a coin decides.</summary>
    [NotCopied]
    public Func<GameAnswerLayer, int, PaperBoxCtr?>? chooseBox;

    /// <summary>Whether to buy the protection when a wrong answer brings the hit, by round; unset, never.</summary>
    [NotCopied]
    public Func<GameAnswerLayer, int, bool>? buyProtection;

    /// <summary>Seed of the coin that picks a paper box; its own, so the game's draws stay as they were.</summary>
    public int coinSeed = 1;

    /// <summary>Answer-mode levels that ended in the settlement.</summary>
    public int answerLevelsPlayed;

    /// <summary>Press games (the Play rotation's toy turns) that ended back home.</summary>
    public int toyLevelsPlayed;

    [NotCopied]
    public Action<string>? onStep;

    public bool IsDone { get; private set; }

    /// <summary>The profile's level and diamonds when the player first saw home.</summary>
    public int startLevel = -1;

    public float startDiamond;

    public bool GaveUp { get; private set; }

    private static UIManager Ui => UIManager.Instance;

    protected override void OnStarted() => StartRoutine(Play());

    private IEnumerator Play()
    {
        while (levelsPlayed < levelsToPlay)
        {
            yield return WaitFor(() => Ui.showLayer is MainLayer home && IsShown(home.PlayBT) && !MaskUp(), "the home layer");
            yield return CloseRating();
            if (GaveUp)
            {
                yield break;
            }

            var home = (MainLayer)Ui.showLayer!;
            if (startLevel < 0)
            {
                startLevel = AppData.Instance.level;
                startDiamond = AppData.Instance.diamond;
            }

            // A look at home first, as a player takes in the level and the strips.
            yield return Wait.ForFrames(100);
            if (collectsSignIn && home.signInBT?.FindChild(MainLayer.BadgeName) is { ActiveInHierarchy: true })
            {
                yield return CollectSignIn(home);
                if (GaveUp)
                {
                    yield break;
                }
            }

            // Daily tasks: collected when the badge says something is due.
            if (collectsTasks && home.taskBT?.FindChild(MainLayer.BadgeName) is { ActiveInHierarchy: true })
            {
                yield return CollectTasks(home);
                if (GaveUp)
                {
                    yield break;
                }
            }

            if (shops && SpendingRule.WantsToSpend(AppData.Instance.diamond))
            {
                yield return Shop(home);
                if (GaveUp)
                {
                    yield break;
                }
            }

            var diamondBeforePlay = AppData.Instance.diamond;
            yield return Tap(home.PlayBT!);
            yield return WaitFor(() => (Ui.showLayer is GameLayer or GameAnswerLayer && !MaskUp()) || PressGameUp(), "a play layer");
            if (GaveUp)
            {
                yield break;
            }

            if (PressGameUp())
            {
                yield return PlayPressGame();
                yield return FollowDialogsHome();
                if (GaveUp)
                {
                    yield break;
                }

                toyLevelsPlayed += 1;
                var paidForToy = AppData.Instance.diamond - diamondBeforePlay + TakeBuildSpent();
                diamondsPaid += paidForToy;
                paidByLevel.Add(paidForToy);
                levelsPlayed += 1;
                Step($"level {levelsPlayed} done");
                continue;
            }

            var answerMode = Ui.showLayer is GameAnswerLayer;
            yield return answerMode ? PlayAnswerLevel((GameAnswerLayer)Ui.showLayer!) : PlayLevel((GameLayer)Ui.showLayer!);
            if (GaveUp)
            {
                yield break;
            }

            if (answerMode)
            {
                answerLevelsPlayed += 1;
            }

            yield return Settle();
            if (GaveUp)
            {
                yield break;
            }

            levelsPlayed += 1;
            Step($"level {levelsPlayed} done");
        }

        IsDone = true;
        Log.Info($"Autoplay: {levelsPlayed} levels played, {diamondsPaid} diamonds paid, {diamondsSpent} spent, {signInPaid} from the sign-in");
    }

    /// <summary>The rating card comes up once at home after level 8: "No, thanks" once it has popped in.</summary>
    private IEnumerator CloseRating()
    {
        if (Ui.GetDlg<RateDlg>(true) is not { } rate)
        {
            yield break;
        }

        yield return WaitFor(() => rate.noThankBT?.Transform.LocalScale.X > 0.99f, "the rating card's button");
        if (!GaveUp && rate.noThankBT is not null)
        {
            Step("declining to rate");
            yield return Tap(rate.noThankBT);
            yield return WaitFor(() => Ui.GetDlg<RateDlg>(true) is null, "the rating card to close");
        }
    }

    private IEnumerator PlayLevel(GameLayer layer)
    {
        var round = 0;
        while (Ui.showLayer == layer)
        {
            yield return WaitFor(() => Ui.showLayer != layer || (IsShown(layer.itemBar) && !MaskUp()), "the item bar");
            if (GaveUp || Ui.showLayer != layer)
            {
                yield break;
            }

            round += 1;
            var cell = chooseCell?.Invoke(layer, round) ?? FirstVisibleCell(layer);
            var drop = layer.SceneObject.Find("MoveArea/DropArea");
            if (cell?.FindChild("itemImg") is not { } picture || drop is null)
            {
                Step("no item to offer; giving up");
                GaveUp = true;
                yield break;
            }

            Step($"round {round}: offering {cell.Name}");
            var ui = UiSystem.Of(World);
            yield return Drag(ui.ViewCenterOf(picture), () => ui.ViewCenterOf(drop), 24);

            // The answer and its follow-up: a throw, the big button, or the next round.
            var startRound = layer.curRoundNum;
            yield return WaitFor(
                () => layer.curRoundNum != startRound || Ui.showLayer != layer || IsShown(layer.useItemPanel) || IsShown(layer.multiItemPanel) || IsShown(layer.ScaleItemPanel),
                "the answer");
            if (GaveUp)
            {
                yield break;
            }

            if (IsShown(layer.useItemPanel))
            {
                yield return Throw();
            }
            else if (IsShown(layer.multiItemPanel) || IsShown(layer.ScaleItemPanel))
            {
                yield return PressBigButton();
            }

            yield return WaitFor(() => layer.curRoundNum != startRound || Ui.showLayer != layer, "the end of the round");
            if (GaveUp)
            {
                yield break;
            }

            if (layer.curRoundNum > layer.SumRound)
            {
                yield return WaitFor(() => Ui.showLayer != layer, "the settlement");
                yield break;
            }
        }
    }

    private IEnumerator PlayAnswerLevel(GameAnswerLayer layer)
    {
        var round = 0;
        while (Ui.showLayer == layer)
        {
            // The item show, the outcome of the last answer and any splash all end in the next
            // question; the cover flashed between rounds takes taps until it is gone.
            yield return WaitFor(() => Ui.showLayer != layer || (GMManager.Instance.isCanAnswerYN && !MaskUp() && !CoverUp()), "the question");
            if (GaveUp || Ui.showLayer != layer)
            {
                yield break;
            }

            round += 1;

            // A moment to read the signs, as a player does before choosing.
            yield return Wait.ForFrames(30);
            var box = chooseBox?.Invoke(layer, round) ?? CoinBox(layer);
            if (box is null || Camera.GetMain(World) is not { } camera
                || !camera.TryWorldToView(box.Transform.Position, out var at, out var depth) || depth <= 0f)
            {
                Step("no paper box on the screen; giving up");
                GaveUp = true;
                yield break;
            }

            Step($"round {round}: tapping {box.Name}");
            yield return Tap(at);
            yield return WaitFor(() => Ui.showLayer != layer || !GMManager.Instance.isCanAnswerYN, "the box to take the tap");
            if (GaveUp)
            {
                yield break;
            }

            if (buyProtection?.Invoke(layer, round) == true)
            {
                // The offer comes only with a hit on its way; a won round goes on to the next question.
                yield return WaitFor(() => Ui.showLayer != layer || IsShown(layer.hideDamageBT) || RoundMarked(layer, round), "the protection offer");
                if (GaveUp)
                {
                    yield break;
                }

                if (IsShown(layer.hideDamageBT))
                {
                    Step($"round {round}: buying protection");
                    yield return Tap(layer.hideDamageBT!);
                }
            }
        }
    }

    [NotCopied]
    private Rng? coin;

    /// <summary>Whether a round's progress slot shows its outcome, won or lost.</summary>
    private static bool RoundMarked(GameAnswerLayer layer, int round) =>
        round - 1 < layer.progressAll.Length
        && layer.progressAll[round - 1].Children.Any(c => c.Name is "right" or "false" && c.ActiveSelf);

    private PaperBoxCtr? CoinBox(GameAnswerLayer layer)
    {
        if (layer.paperBox is not { } boxes)
        {
            return null;
        }

        coin ??= new Rng(coinSeed);
        var yes = coin.Range(0, 2) == 0;
        return boxes.FindChild(yes ? "YesBox" : "NoBox")?.GetComponent<PaperBoxCtr>();
    }

    private IEnumerator Throw()
    {
        var item = GMManager.Instance.curItemPic?.curItemGo;
        if (item is null || Camera.GetMain(World) is not { } camera)
        {
            Step("nothing to throw");
            yield break;
        }

        yield return Wait.ForFrames(20);
        // Pressed in the middle of what is seen of it, not at its base.
        var middle = item.GetComponent<Engine.Physics.BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position;
        var at = camera.WorldToViewPoint(middle);
        var from = new Vector2(at.X, at.Y);
        Step("throwing " + item.Name);
        yield return Drag(from, () => from + new Vector2(0f, 140f), 10);
    }

    private IEnumerator PressBigButton()
    {
        var npc = GMManager.Instance.npcCtr;
        yield return WaitFor(() => npc?.SprayBT is { ActiveInHierarchy: true } && npc.SprayBT.Transform.LocalScale.X >= NPCCtr.SprayBTShownScale.X * 0.99f, "the big button");
        if (GaveUp || npc?.SprayBT is null || Camera.GetMain(World) is not { } camera)
        {
            yield break;
        }

        // Wait for the hand to swing to one side, as a player times the press.
        yield return Wait.ForFrames(40);
        var at = camera.WorldToViewPoint(npc.SprayBT.Transform.Position);
        Step("pressing the big button");
        yield return Tap(new Vector2(at.X, at.Y));
    }

    private IEnumerator Settle()
    {
        yield return WaitFor(() => Ui.showLayer is ResultLayer result && IsShown(result.noThanksBT) && result.noThanksBT!.Transform.LocalScale.X > 0.95f && !MaskUp(), "the settlement's buttons");
        if (GaveUp)
        {
            yield break;
        }

        var result = (ResultLayer)Ui.showLayer!;
        var before = AppData.Instance.diamond;
        var tripled = takeTripled?.Invoke(levelsPlayed) ?? false;
        Step(tripled ? "taking the tripled reward" : "taking the reward");
        yield return Tap(tripled ? result.newSettleAdGetBT! : result.noThanksBT!);

        // The video stand-in: the sponsor card closes by itself or with its own button.
        yield return WaitFor(() => Ui.showLayer is not ResultLayer || (Ui.showLayer is ResultLayer r && !IsShown(r.askAll)) || AppData.Instance.diamond != before || DialogUp(), "the payout");
        yield return FollowDialogsHome();
        var paid = AppData.Instance.diamond - before + TakeBuildSpent();
        diamondsPaid += paid;
        paidByLevel.Add(paid);
    }

    /// <summary>The dialogs the settlement's chain opens on the way home: gift, new look, new toy, sponsor card.</summary>
    private IEnumerator FollowDialogsHome()
    {
        patienceLeft = patienceFrames;
        while (!GaveUp && Ui.showLayer is not MainLayer)
        {
            if (Ui.GetDlg<MysteryGiftDlg>(true) is { } gift)
            {
                yield return OpenGift(gift);
            }
            else if (Ui.showLayer is AwardLayer award && award.SceneObject.ActiveSelf && !DialogUp())
            {
                yield return PlayAward(award);
            }
            else if (Ui.GetDlg<NewSkinGainDlg>(true) is { } skin && IsShown(skin.noThankBT) && skin.noThankBT!.Transform.LocalScale.X > 0.95f)
            {
                Step("declining the new look");
                yield return Tap(skin.noThankBT);
                yield return WaitFor(() => Ui.GetDlg<NewSkinGainDlg>(true) is null, "the new look to close");
            }
            else if (Ui.GetDlg<NewToyDlg>(true) is { } toy && IsShown(toy.noThankBt_diaEnough) && toy.noThankBt_diaEnough!.Transform.LocalScale.X > 0.95f)
            {
                Step("closing the new toy");
                yield return Tap(toy.noThankBt_diaEnough);
                yield return WaitFor(() => Ui.GetDlg<NewToyDlg>(true) is null, "the new toy to close");
            }

            else if (SDKs.SponsorCard.Find(World) is { IsComplete: true, CloseButton: { } close })
            {
                Step("closing the sponsor card");
                yield return Tap(close);
            }
            else if (Ui.showLayer is BuildLayer { SceneObject.ActiveSelf: true } build)
            {
                yield return Build(build);
            }

            yield return null;
            if (--patienceLeft <= 0)
            {
                GiveUp("the way home");
            }
        }

        patienceLeft = patienceFrames;
    }

    /// <summary>
    /// The toy turn: once the curtain has opened on the press game, every raised bubble of the face
    /// that is up is tapped where the toy camera shows it; the toy turns over and the second face is
    /// cleared the same way, and the game leaves by itself behind the curtain.
    /// </summary>
    // ---- Award mode ----

    /// <summary>Launches made in award mode.</summary>
    public int awardLaunches;

    /// <summary>Diamonds the award prizes paid (a part of <see cref="diamondsPaid"/>).</summary>
    public float awardDiamondsPaid;

    /// <summary>Item prizes won in award mode, by item ID.</summary>
    [NotCopied]
    public List<int> awardItemsWon = [];

    /// <summary>The prize zone to aim at in award mode, by launch; unset, the coin picks one of the near three.</summary>
    [NotCopied]
    public Func<int, int>? awardTarget;

    /// <summary>
    /// Award mode: the limited-play tip's video when the ad stand-in pays out (declined otherwise),
    /// then the power button held until the needle's height stops the ball in a prize zone, and the
    /// prize collected. A fail retries once (free or for a video), then goes on.
    /// </summary>
    private IEnumerator PlayAward(AwardLayer layer)
    {
        yield return WaitFor(() => Ui.showLayer != layer || (AwardModeMgr.HasInstance && AwardModeMgr.Instance._awardModeData is not null && AwardModeMgr.Instance.IsEnd && !MaskUp()), "the award stage");
        if (GaveUp || Ui.showLayer != layer)
        {
            yield break;
        }

        if (layer.IsTipShown)
        {
            var videoPays = World.Statics.Get<SDKs.DesktopSDKSettings>().AdAnswer != SDKs.DesktopAdAnswer.Fail;
            var choice = videoPays ? layer.ADPlayBT : layer.NoThankBT;
            yield return WaitFor(() => choice is { LocalScale.X: > 0.95f }, "the limited-play tip's buttons");
            Step(videoPays ? "watching the video for the bonus round" : "declining the bonus round");
            yield return Tap(choice!.SceneObject);
            yield return WaitFor(() => !layer.IsTipShown || Ui.showLayer != layer, "the limited-play tip to close");
            if (GaveUp || Ui.showLayer != layer)
            {
                yield break;
            }
        }

        var stage = AwardModeMgr.Instance;
        var retries = 0;
        while (!GaveUp && Ui.showLayer == layer)
        {
            awardCoin ??= new Rng(coinSeed + 1);
            var target = awardTarget?.Invoke(awardLaunches) ?? awardCoin.Range(0, 3);
            yield return HoldAndRelease(layer, target);
            if (GaveUp)
            {
                yield break;
            }

            yield return WaitFor(() => Ui.GetDlg<AwardModeDlg>(true) is not null, "the award result");
            var dlg = Ui.GetDlg<AwardModeDlg>(true);
            if (GaveUp || dlg is null)
            {
                yield break;
            }

            var won = dlg.objWin is { ActiveSelf: true };
            if (won)
            {
                // An owned item turns into diamonds first; the exit shows after it.
                yield return WaitFor(() => dlg.btns[1] is { LocalScale.X: > 0.95f }, "the award's collect button");
                var prize = dlg._itemInfo;
                var before = AppData.Instance.diamond;
                Step("collecting the award prize " + (prize?.ID.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"));
                yield return Tap(dlg.btns[1]!.SceneObject);
                yield return WaitFor(() => Ui.GetDlg<AwardModeDlg>(true) is null && !MaskUp(), "the award to be collected");
                awardDiamondsPaid += AppData.Instance.diamond - before;
                if (prize is not null && !AwardModeDlg.IsDiamondItem(prize.ID))
                {
                    awardItemsWon.Add(prize.ID);
                }

                yield break;
            }

            yield return WaitFor(() => dlg.btns[0] is { LocalScale.X: > 0.95f }, "the award's fail buttons");
            var videoPays = World.Statics.Get<SDKs.DesktopSDKSettings>().AdAnswer != SDKs.DesktopAdAnswer.Fail;
            var retry = IsShown(dlg.BtnVideoAgainNoAD) ? dlg.BtnVideoAgainNoAD : videoPays ? dlg.BtnVideoAgain : null;
            if (retries++ > 0 || retry is null)
            {
                Step("leaving award mode without a prize");
                yield return Tap(dlg.btns[0]!.SceneObject);
                yield break;
            }

            Step("trying the award again");
            yield return Tap(retry);
            yield return WaitFor(() => Ui.GetDlg<AwardModeDlg>(true) is null && stage.IsEnd, "the award stage again");
        }
    }

    /// <summary>Holds the power button and lets go when the needle's height stops the ball in the middle of zone <paramref name="zone"/>.</summary>
    private IEnumerator HoldAndRelease(AwardLayer layer, int zone)
    {
        var at = UiSystem.Of(World).ViewCenterOf(layer.btn!.SceneObject);
        World.Input.QueuePointerMove(at);
        World.Input.QueuePointerDown(at);
        yield return null;
        yield return WaitFor(() => layer.IsHolding, "the power meter");
        if (GaveUp)
        {
            yield break;
        }

        var frames = 0;
        while (true)
        {
            var stop = AwardRules.StopZ(AwardRules.ForceAt(layer.NeedleY), World.Time.DeltaTime);
            if (AwardRules.PrizeIndex(stop) == zone && MathF.Abs(stop - (zone + 1f)) < 0.35f)
            {
                break;
            }

            if (++frames > 60 * 20)
            {
                GiveUp("a needle height that wins prize " + zone);
                yield break;
            }

            yield return null;
        }

        Step("letting go of the power button");
        World.Input.QueuePointerUp(at);
        awardLaunches += 1;
        yield return null;
        yield return null;
    }

    [NotCopied]
    private Rng? awardCoin;

    private IEnumerator PlayPressGame()
    {
        yield return WaitFor(() => PressGameUp() && !CurtainUp() && ActiveToy() is { m_cam: not null }, "the bubble toy");
        if (GaveUp)
        {
            yield break;
        }

        var press = Ui.GetDlg<PressGameDlg>(true)!;
        var toy = ActiveToy()!;
        var face = 0;
        while (!GaveUp && !press.isLeaving)
        {
            yield return WaitFor(() => press.isLeaving || (toy.isCanPlay && RaisedBubbles(toy).Count > 0 && !CurtainUp()), "raised bubbles");
            if (GaveUp || press.isLeaving)
            {
                break;
            }

            face += 1;
            Step($"popping face {face}");
            foreach (var dome in RaisedBubbles(toy))
            {
                if (toy.m_cam is not { } camera || !camera.TryWorldToView(DomeTop(dome), out var at, out var depth) || depth <= 0f)
                {
                    Step("a bubble is off the toy camera; giving up");
                    GaveUp = true;
                    yield break;
                }

                yield return Tap(at);
                Step($"popped a bubble of face {face}");
            }

            // The last pop of a face turns the toy over; the last of both ends the game.
            yield return WaitFor(() => press.isLeaving || RaisedBubbles(toy).Count == 0, "the face to clear");
            yield return WaitFor(() => press.isLeaving || (toy.isCanPlay && RaisedBubbles(toy).Count > 0), "the turn-over");
        }

        yield return WaitFor(() => !PressGameUp() && !CurtainUp(), "the press game to close");
    }

    private TouchBubbleCtr? ActiveToy() => World.FindAll<TouchBubbleCtr>().FirstOrDefault(t => t.SceneObject.ActiveInHierarchy);

    private static List<Transform> RaisedBubbles(TouchBubbleCtr toy) =>
        [.. Enumerable.Range(1, toy.bubbleNum).Select(toy.RaisedChild).OfType<Transform>()];

    /// <summary>The middle of a dome's collider: what the finger comes down on.</summary>
    private static Vector3 DomeTop(Transform dome) =>
        dome.SceneObject.GetComponent<Engine.Physics.BoxCollider>() is { } box ? dome.TransformPoint(box.Center) : dome.Position;

    private static bool PressGameUp() => Ui.GetDlg<PressGameDlg>(true) is { SceneObject.ActiveSelf: true };

    private static bool CurtainUp() => Ui.GetDlg<ToyChangeMaskDlg>(true) is { SceneObject.ActiveSelf: true };

    private IEnumerator OpenGift(MysteryGiftDlg gift)
    {
        yield return WaitFor(() => gift.BoxAll.Length > 0 && gift.BoxAll[0].SceneObject.Parent!.Transform.LocalScale.X > 0.95f, "the gift boxes");
        for (var i = 0; i < gift.BoxAll.Length && AppData.Instance.BoxKeyNum > 0 && !GaveUp; i++)
        {
            var box = gift.BoxAll[i];
            if (box.SceneObject.FindChild("Mask") is not { ActiveSelf: true })
            {
                continue;
            }

            Step("opening box " + i);
            yield return Tap(box.SceneObject);
            yield return WaitFor(() => box.LocalScale.X > 0.95f && box.SceneObject.FindChild("Mask") is { ActiveSelf: false }, "the box to open");
        }

        yield return WaitFor(() => Ui.GetDlg<MysteryGiftDlg>(true) is null || (IsShown(gift.nothankBT) && gift.nothankBT!.Transform.LocalScale.X > 0.95f), "the gift's close button");
        if (Ui.GetDlg<MysteryGiftDlg>(true) is not null && !GaveUp)
        {
            Step("closing the gift");
            yield return Tap(gift.nothankBT!);
            yield return WaitFor(() => Ui.GetDlg<MysteryGiftDlg>(true) is null, "the gift to close");
        }
    }

    // ---- Build mode ----

    /// <summary>Diamonds spent on pieces in build mode (also counted in <see cref="diamondsSpent"/>).</summary>
    public float diamondsSpentBuilding;

    /// <summary>Pieces built, by room.</summary>
    [NotCopied]
    public int[] piecesBuiltByRoom = new int[BuildLayer.RoomCount];

    /// <summary>
    /// Build mode as the settlement opens it: from room 0 rightwards, the cheapest piece on offer is
    /// paid while <see cref="SpendingRule"/> says to spend (when the player <see cref="shops"/>); then Back. On a first visit that keeps
    /// Back locked it pays what it can, and turns the shortage offer down when it can pay nothing.
    /// </summary>
    private IEnumerator Build(BuildLayer layer)
    {
        Step("in build mode");
        yield return WaitFor(() => BuildSettled(layer) && layer.BackBT!.Transform.LocalScale.X > 0.99f, "build mode's room");
        while (!GaveUp && layer.curChoiceRoom > 0)
        {
            yield return TapArrow(layer, 0);
        }

        var declined = false;
        while (!GaveUp)
        {
            yield return WaitFor(() => BuildSettled(layer), "build mode's buttons");
            if (GaveUp)
            {
                yield break;
            }

            var locked = layer.BackBT is { Interactable: false };
            var diamonds = AppData.Instance.diamond;
            var offers = layer.roomUpdateBTList.Select(b => (b, ConfigManager.Instance.GetConfig<BuildModeConfig>()?.list.Find(r => r.BuildItem == b.Name)?.NeedDiamond ?? int.MaxValue)).ToList();
            var button = locked || (shops && SpendingRule.WantsToSpend(diamonds)) ? SpendingRule.Cheapest(offers, diamonds) : null;
            if (button is not null)
            {
                var room = layer.curChoiceRoom;
                Step("building " + button.Name);
                yield return Tap(button);
                var spent = diamonds - AppData.Instance.diamond;
                diamondsSpent += spent;
                diamondsSpentBuilding += spent;
                buildSpentOnTheWayHome += spent;
                piecesBuiltByRoom[room] += spent > 0 ? 1 : 0;
                purchases.Add("piece " + button.Name);
                continue;
            }

            if (locked && !declined && offers.Count > 0)
            {
                // Nothing affordable and Back locked: the shortage offer is turned down.
                declined = true;
                Step("no piece affordable; declining the video");
                yield return Tap(offers[0].b);
                yield return WaitFor(() => Ui.GetDlg<DiamondLessDlg>(true) is { CloseBT: not null } d && d.CloseBT.LocalScale.X > 0.95f, "the shortage card");
                if (!GaveUp)
                {
                    yield return Tap(Ui.GetDlg<DiamondLessDlg>(true)!.CloseBT!.SceneObject);
                    yield return WaitFor(() => Ui.GetDlg<DiamondLessDlg>(true) is null, "the shortage card to close");
                }

                continue;
            }

            if ((locked || (shops && SpendingRule.WantsToSpend(diamonds))) && layer.LeftRightBTAll[1].ActiveSelf && layer.roomUpdateBTList.Count == 0)
            {
                yield return TapArrow(layer, 1);
                continue;
            }

            break;
        }

        yield return WaitFor(() => BuildSettled(layer) && layer.BackBT is { Interactable: true }, "build mode's Back to work");
        if (GaveUp)
        {
            yield break;
        }

        Step("leaving build mode");
        yield return Tap(layer.BackBT!.SceneObject);
        yield return WaitFor(() => Ui.showLayer is not BuildLayer, "build mode to close");
    }

    /// <summary>What build mode took on the way home since the last look (not to be taken off what the level paid).</summary>
    [NotCopied]
    private float buildSpentOnTheWayHome;

    private float TakeBuildSpent()
    {
        var spent = buildSpentOnTheWayHome;
        buildSpentOnTheWayHome = 0f;
        return spent;
    }

    private IEnumerator TapArrow(BuildLayer layer, int num)
    {
        var room = layer.curChoiceRoom + (num == 0 ? -1 : 1);
        Step(num == 0 ? "to the room on the left" : "to the room on the right");
        yield return Tap(layer.LeftRightBTAll[num]);
        yield return WaitFor(() => BuildSettled(layer) && GMManager.Instance.curRoomID == room, "the camera in room " + room);
    }

    /// <summary>The room's camera has arrived, no award is flying and every button has grown in.</summary>
    private static bool BuildSettled(BuildLayer layer) =>
        !MaskUp() && !DialogUp() && layer.awardInFlight is null && GMManager.Instance.isInBuildMode
        && GMManager.Instance.curRoomID == layer.curChoiceRoom
        && layer.roomUpdateBTList.TrueForAll(b => b.Transform.LocalScale.X > 0.99f);

    // ---- The shop ----

    /// <summary>
    /// Opens the shop from home's button; buys the cheapest prop on sale it can pay for (turning the
    /// grids' pages with the arrows to reach it), or else runs the skin page's diamond draw when it
    /// can; then closes the shop.
    /// </summary>
    private IEnumerator Shop(MainLayer home)
    {
        yield return WaitFor(() => IsShown(home.ShopBT), "the Shop button");
        Step("opening the shop");
        yield return Tap(home.ShopBT!);
        yield return WaitFor(() => Ui.GetDlg<ShopDlg>(true) is { shopScrollView._shopItemList.Count: > 0 } && !MaskUp(), "the shop");
        if (GaveUp)
        {
            yield break;
        }

        var shop = Ui.GetDlg<ShopDlg>(true)!;
        yield return Wait.ForFrames(20);
        if (!shop.IsPropPageShown)
        {
            yield return TapNamed(shop, ShopDlg.PropsTabName);
            yield return Wait.ForFrames(10);
        }

        var bought = false;
        for (var tab = 0; tab < shop.propObjs.Length && !bought; tab++)
        {
            yield return TapNamed(shop, "BtnProp" + tab);
            yield return WaitFor(() => shop.shopScrollView is { _shopItemList.Count: > 0 } grid && grid.propLevel == tab + 1 && grid.SceneObject.ActiveInHierarchy, "the prop grid " + (tab + 1));
            if (GaveUp)
            {
                yield break;
            }

            yield return Wait.ForFrames(10);
            var grid = shop.shopScrollView!;
            var cell = SpendingRule.Cheapest(grid._shopItemList.Where(c => c.IsEnabled && c.diaParent is { ActiveSelf: true } && c._itemInfo is not null).Select(c => (c, ShopItem.PropPrice(c._itemInfo!))), AppData.Instance.diamond);
            if (cell is null)
            {
                continue;
            }

            while (grid._curPageIndex != cell._pageId && !GaveUp)
            {
                yield return TapNamed(shop, grid._curPageIndex < cell._pageId ? "BtnArrowR" : "BtnArrowL");
                yield return WaitFor(() => grid._isStopMove, "the grid's page");
            }

            var before = AppData.Instance.diamond;
            Step("buying prop " + cell._shopData!.count);
            yield return Tap(cell.SceneObject);
            diamondsSpent += before - AppData.Instance.diamond;
            purchases.Add("prop " + cell._shopData.count);
            bought = true;
        }

        if (!bought)
        {
            yield return TapNamed(shop, ShopDlg.SkinsTabName);
            yield return TapNamed(shop, "BtnSkin0");
            yield return WaitFor(() => shop.shopScrollView is { propLevel: 1 } grid && !shop.IsPropPageShown && grid.SceneObject.ActiveInHierarchy, "the skin grid");
            yield return Wait.ForFrames(10);
            var draw = shop.SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == ShopScrollView.DrawSkinDiaButtonName && o.ActiveInHierarchy);
            if (draw is not null && shop.shopScrollView?._curCoinPriceData is { } price && SpendingRule.AffordsDraw(AppData.Instance.diamond, price.price))
            {
                var before = AppData.Instance.diamond;
                Step("drawing a skin");
                yield return Tap(draw);
                diamondsSpent += before - AppData.Instance.diamond;
                purchases.Add("skin draw");
            }
        }

        Step("closing the shop");
        yield return TapNamed(shop, ShopDlg.ExitButtonName);
        yield return WaitFor(() => Ui.GetDlg<ShopDlg>(true) is null, "the shop to close");
    }

    /// <summary>The badge on the calendar button: open it, collect the day, close it once the reward has landed.</summary>
    private IEnumerator CollectSignIn(MainLayer home)
    {
        Step("opening the sign-in");
        yield return Tap(home.signInBT!);
        yield return WaitFor(() => Ui.GetDlg<SignInDlg>(true) is { SceneObject.ActiveSelf: true }, "the sign-in");
        var dialog = Ui.GetDlg<SignInDlg>(true)!;
        var before = AppData.Instance.diamond;
        yield return TapNamed(dialog, SignInDlg.GetButtonName);
        signInPaid += AppData.Instance.diamond - before;
        yield return WaitFor(() => !MaskUp(), "the sign-in reward to land");
        Step("closing the sign-in");
        yield return TapNamed(dialog, SignInDlg.ExitButtonName);
        yield return WaitFor(() => Ui.GetDlg<SignInDlg>(true) is null, "the sign-in to close");
    }

    // ---- Daily tasks ----

    /// <summary>Opens the task list, collects every finished task and then the completion prize, each once its reward has landed, and closes it.</summary>
    private IEnumerator CollectTasks(MainLayer home)
    {
        Step("opening the tasks");
        yield return Tap(home.taskBT!);
        yield return WaitFor(() => Ui.GetDlg<TaskDlg>(true) is { bg.LocalScale.X: > 0.99f } && !MaskUp(), "the task list");
        if (GaveUp)
        {
            yield break;
        }

        var tasks = Ui.GetDlg<TaskDlg>(true)!;
        yield return WaitFor(() => tasks.itemList.TrueForAll(row => row.Transform.LocalScale.X > 0.99f), "the task rows");
        yield return Wait.ForFrames(20);
        var rewards = tasks.itemList.Select(row => row.btnGet).ToList();
        rewards.Add(tasks.btnBigAward);
        foreach (var button in rewards)
        {
            if (GaveUp || button is not { ActiveInHierarchy: true } || button.GetComponent<Button>() is not { IsInteractable: true })
            {
                continue;
            }

            var (diamonds, keys) = (AppData.Instance.diamond, AppData.Instance.keyCount);
            Step("collecting " + button.Name);
            yield return Tap(button);
            taskDiamondsPaid += AppData.Instance.diamond - diamonds;
            diamondsPaid += AppData.Instance.diamond - diamonds;
            taskKeysPaid += AppData.Instance.keyCount - keys;
            yield return WaitFor(() => !MaskUp(), "the reward to land");
            yield return Wait.ForFrames(30);
        }

        Step("closing the tasks");
        yield return TapNamed(tasks, TaskDlg.ExitButtonName);
        yield return WaitFor(() => Ui.GetDlg<TaskDlg>(true) is null, "the task list to close");
        Log.Info($"Autoplay: the tasks paid {taskDiamondsPaid} diamonds and {taskKeysPaid} keys so far");
    }

    private IEnumerator TapNamed(BaseDlg dialog, string name)
    {
        var target = dialog.SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);
        if (target is null)
        {
            yield break;
        }

        yield return Tap(target);
        yield return Wait.ForFrames(3);
    }

    // ---- Pointer ----

    private IEnumerator Tap(SceneObject node) => Tap(UiSystem.Of(World).ViewCenterOf(node));

    private IEnumerator Tap(Vector2 at)
    {
        World.Input.QueuePointerMove(at);
        World.Input.QueuePointerDown(at);
        yield return null;
        World.Input.QueuePointerUp(at);
        yield return null;
        yield return null;
    }

    private IEnumerator Drag(Vector2 from, Func<Vector2> to, int frames)
    {
        World.Input.QueuePointerMove(from);
        World.Input.QueuePointerDown(from);
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            World.Input.QueuePointerMove(Vector2.Lerp(from, to(), i / (float)frames));
            yield return null;
            if (i == frames * 3 / 4)
            {
                onStep?.Invoke("dragging");
            }
        }

        // A moment over the target, so the hand arrives and the areas know the finger is there.
        for (var i = 0; i < 6; i++)
        {
            World.Input.QueuePointerMove(to() + new Vector2(0f, i % 2));
            yield return null;
        }

        World.Input.QueuePointerUp(to());
        yield return null;
    }

    // ---- Looking at the screen ----

    [NotCopied]
    private int patienceLeft = 60 * 90;

    private IEnumerator WaitFor(Func<bool> condition, string what)
    {
        patienceLeft = patienceFrames;
        while (!condition())
        {
            // An ad's sponsor card (the desktop stand-in): watched to the end, then closed.
            if (SDKs.SponsorCard.Find(World) is { IsComplete: true, CloseButton: { } close })
            {
                Step("closing the sponsor card");
                yield return Tap(close);
                continue;
            }

            if (--patienceLeft <= 0)
            {
                GiveUp(what);
                yield break;
            }

            yield return null;
        }
    }

    private void GiveUp(string what)
    {
        if (GaveUp)
        {
            return;
        }

        GaveUp = true;
        Log.Error("Autoplay: gave up waiting for " + what);
    }

    private void Step(string what)
    {
        Log.Info("Autoplay: " + what);
        onStep?.Invoke(what);
    }

    private static bool IsShown(SceneObject? node) => node is { ActiveInHierarchy: true };

    private static bool MaskUp() => Ui.GetDlg<ScreenMaskDlg>(true) is not null || Ui.screenMask is { ActiveSelf: true };

    /// <summary>The veil in front of the lens between answer-mode rounds.</summary>
    private bool CoverUp() =>
        (GMManager.Instance.answerModeQuad ?? Camera.GetMain(World)?.SceneObject.FindChild("answerModeQuad")) is { ActiveInHierarchy: true };

    private static bool DialogUp() => Ui.IsShowDlg();

    private static SceneObject? FirstVisibleCell(GameLayer layer)
    {
        if (layer.content is null || layer.content.SceneObject.Parent is not { } viewport)
        {
            return null;
        }

        var ui = UiSystem.Of(layer.World);
        var view = viewport.GetComponent<RectTransform>();
        var centre = ui.ViewCenterOf(viewport);
        var half = (view?.Size ?? Vector2.Zero) / 2f;
        foreach (var cell in layer.content.SceneObject.Children)
        {
            if (!cell.ActiveSelf)
            {
                continue;
            }

            var at = ui.ViewCenterOf(cell);
            if (MathF.Abs(at.X - centre.X) < half.X - 40f)
            {
                return cell;
            }
        }

        return null;
    }
}
