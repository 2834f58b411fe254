/*
 * Plays levels in a headless game and checks that the keyboard alone can finish them and that a
 * key does what the pointer does. Arrange must set the profile before Play is pressed, since it
 * picks the mode; the level tests then loop over rounds and leave through TakeTheRewardAndGoHome.
 * The comparison runs PlayRoundOne twice with one seed and compares the lists of observations.
 * Small predicates such as BarUp, QuestionWaits and MaskUp tell the loops when the game is ready
 * for input.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// Whole levels played with the keyboard alone, from Play to home, and the keys' taps set side by
/// side with the pointer's: the same seed and the same frames give the same round.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class KeyboardFlowTests(BuiltGame game)
{
    /// <summary>
    /// Each pass of the loop is one round: wait for the bar, offer the first visible item, press
    /// the big button if the answer raised a panel, then wait for the round number to move on.
    /// </summary>
    [Fact]
    public void AnAskModeLevelIsPlayedFromPlayToHomeWithKeysOnly()
    {
        using var flow = new PlayFlow(game, seed: 21);
        var host = flow.Host;
        Arrange(mode: 0);
        var levelBefore = AppData.Instance.level;
        var diamondsBefore = AppData.Instance.diamond;

        Press(host, Key.Enter);
        var layer = flow.WaitForAskBar();
        var rounds = 0;
        while (UIManager.Instance.showLayer == layer && layer.curRoundNum <= layer.SumRound)
        {
            host.StepUntil(() => BarUp(layer), 60 * 30, "the item bar of round " + (rounds + 1));
            // Saved before the key, because a round without a panel may be over by the next check.
            // Both waits below then pass on the changed number and the panel branches are skipped.
            var round = layer.curRoundNum;
            Press(host, Key.Digit1);
            host.StepUntil(() => layer.curRoundNum != round || Shown(layer.useItemPanel) || Shown(layer.multiItemPanel) || Shown(layer.ScaleItemPanel), 60 * 30, "the answer");
            if (Shown(layer.useItemPanel))
            {
                host.Step(20);
                Press(host, Key.Space);
            }
            else if (Shown(layer.multiItemPanel) || Shown(layer.ScaleItemPanel))
            {
                // These two panels can be up before their button is, and the button belongs to the
                // NPC controller, so it needs a wait of its own.
                host.StepUntil(() => GMManager.Instance.npcCtr?.SprayBT is { ActiveInHierarchy: true }, 60 * 10, "the big button");
                host.Step(40);
                Press(host, Key.Space);
            }

            host.StepUntil(() => layer.curRoundNum != round, 60 * 40, "the end of the round");
            rounds += 1;
        }

        // Catches a round number that jumped ahead, which would end the loop with fewer rounds
        // played.
        Assert.Equal(layer.SumRound, rounds);
        TakeTheRewardAndGoHome(host);

        Assert.Equal(levelBefore + 1, AppData.Instance.level);
        // A lower bound, not an exact sum: a player who started with 100 must hold at least 170.
        Assert.True(AppData.Instance.diamond >= diamondsBefore + 70, "the level paid nothing");
        Assert.Empty(host.Log.Errors);
        StoredProgress.AssertOnDisk(host.World, "back home");
    }

    /// <summary>
    /// Answers a whole level with Y and N in turn. Play is pressed with Space here and with Enter
    /// in the ask-mode test, so both keys are covered on the home page.
    /// </summary>
    [Fact]
    public void AnAnswerModeLevelIsPlayedFromPlayToHomeWithKeysOnly()
    {
        using var flow = new PlayFlow(game, seed: 42);
        var host = flow.Host;
        Arrange(mode: 1);
        var levelBefore = AppData.Instance.level;

        Press(host, Key.Space);
        host.StepUntil(() => UIManager.Instance.showLayer is GameAnswerLayer, 600, "the answer layer");
        var layer = (GameAnswerLayer)UIManager.Instance.showLayer!;
        var answers = 0;
        while (UIManager.Instance.showLayer == layer)
        {
            // The layer going away also ends the wait, so a level that closes itself is not
            // reported as a question that never came.
            host.StepUntil(() => UIManager.Instance.showLayer != layer || (QuestionWaits() && !CoverUp(host.World)), 60 * 40, "the question");
            if (UIManager.Instance.showLayer != layer)
            {
                break;
            }

            // Even counts press Y and odd ones N: answers 0, 1, 2 give Y, N, Y.
            Press(host, answers % 2 == 0 ? Key.Y : Key.N);
            // The flag must drop first; otherwise the next wait would be met at once by the
            // question just answered, and it would be counted twice.
            host.StepUntil(() => !GMManager.Instance.isCanAnswerYN, 120, "the box to take the key");
            answers += 1;
            host.StepUntil(() => UIManager.Instance.showLayer != layer || layer.curRoundNum > layer.SumRound || QuestionWaits(), 60 * 40, "the round's outcome");
            // After the last round the layer can still be up while the round number is already
            // past SumRound, so this check ends the loop too.
            if (layer.curRoundNum > layer.SumRound)
            {
                break;
            }
        }

        Assert.Equal(layer.SumRound, answers);
        TakeTheRewardAndGoHome(host);

        Assert.Equal(levelBefore + 1, AppData.Instance.level);
        // Arrange put 4 at index 1, the answer mode's count, so 5 means this level was counted
        // once.
        Assert.Equal(5, AppData.Instance.allModeCount[1]);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Round 1 by key or by pointer: the mode, the seed, and for ask mode the place of the item in the bar.</summary>
    public static TheoryData<string, int, int> SameRounds => new()
    {
        { "ask", 21, 0 },
        { "ask", 23, 1 },
        { "ask", 5, 2 },
        { "answer yes", 42, 0 },
        { "answer no", 42, 0 },
        { "answer no", 7, 0 },
    };

    /// <summary>
    /// The key's round and the pointer's round, in two fresh games with the same seed: the same
    /// item, the same answer, the same outcome, the same words said, the same mark on the strip.
    /// </summary>
    [Theory]
    [MemberData(nameof(SameRounds))]
    public void AKeyGivesExactlyWhatThePointerGives(string what, int seed, int cell)
    {
        var byKey = PlayRoundOne(what, seed, cell, byKey: true);
        var byPointer = PlayRoundOne(what, seed, cell, byKey: false);
        // Two empty lists would be equal, so the comparison needs something to have been seen.
        Assert.NotEmpty(byKey);
        Assert.Equal(byPointer, byKey);
    }

    /// <summary>
    /// Plays round 1 in its own PlayFlow, disposed on return, and lists what was seen in order.
    /// Play is tapped with the pointer in both variants, so they differ only in how the item is
    /// offered or the question answered.
    /// </summary>
    private IReadOnlyList<string> PlayRoundOne(string what, int seed, int cell, bool byKey)
    {
        using var flow = new PlayFlow(game, seed: seed);
        var host = flow.Host;
        var ask = what == "ask";
        Arrange(mode: ask ? 0 : 1);
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(((MainLayer)UIManager.Instance.showLayer!).PlayBT!));
        var seen = new List<string>();
        if (ask)
        {
            var layer = flow.WaitForAskBar();
            var keys = host.World.FindAll<KeyboardShortcuts>().Single();
            var cells = keys.VisibleCells(layer);
            var picture = cells[cell].FindChild("itemImg")!;
            var drop = layer.SceneObject.Find("MoveArea/DropArea")!;
            if (byKey)
            {
                // Counts on the digit keys following one another in Key: cell 2 presses Digit3.
                host.KeyDown(Key.Digit1 + cell);
                host.Step();
                host.KeyUp(Key.Digit1 + cell);
            }
            else
            {
                // The frames the key's gesture takes: it starts a frame after the key is read.
                host.Step();
                DragAsAKeyDoes(host, UiSystem.Of(host.World).ViewCenterOf(picture), () => UiSystem.Of(host.World).ViewCenterOf(drop));
            }

            host.StepUntil(() => layer.curRoundNum != 1 || Shown(layer.useItemPanel) || Shown(layer.multiItemPanel) || Shown(layer.ScaleItemPanel), 60 * 30, "the answer");
            seen.Add("offered " + GMManager.Instance.curUseItemID);
            seen.Add("panels " + Shown(layer.useItemPanel) + Shown(layer.multiItemPanel) + Shown(layer.ScaleItemPanel));
            seen.Add("round " + layer.curRoundNum + " mark " + Mark(layer.progressAll[0]));
        }
        else
        {
            var layer = (GameAnswerLayer)UIManager.Instance.showLayer!;
            host.StepUntil(() => QuestionWaits() && !CoverUp(host.World), 60 * 40, "the question");
            var yes = what.EndsWith("yes", StringComparison.Ordinal);
            if (byKey)
            {
                host.KeyDown(yes ? Key.Y : Key.N);
                host.Step();
                host.KeyUp(yes ? Key.Y : Key.N);
            }
            else
            {
                // The same one-frame delay as in the ask branch, keeping the tap on the frame
                // where the key's gesture starts.
                host.Step();
                var box = layer.paperBox!.FindChild(yes ? "YesBox" : "NoBox")!;
                // The box stands in the 3D world, so its position goes through the main camera to
                // become a point to tap.
                Assert.True(Camera.GetMain(host.World)!.TryWorldToView(box.Transform.Position, out var at, out _));
                host.Tap(at);
            }

            host.StepUntil(() => layer.curRoundNum != 1, 60 * 10, "the answer");
            // The round number can move on before the mark is drawn, so the mark gets its own
            // wait; '?' means not drawn yet.
            host.StepUntil(() => Mark(layer.progressAll[0]) != '?', 60 * 30, "round 1's mark");
            seen.Add("held " + layer.curItemInfo?.ID + " hoped " + GMManager.Instance.curHopeAnswer);
            seen.Add("mark " + Mark(layer.progressAll[0]) + " won " + layer.roundWinNum);
        }

        // Keeps the log lines for a right answer, a wrong answer and NPC behaviour or speech.
        // Their order counts too, since the lists are compared element by element.
        seen.AddRange(host.Log.Entries.Select(e => e.Message).Where(m => m is "回答正确" or "回答错误" || m.StartsWith("NPC", StringComparison.Ordinal) || m.Contains("says", StringComparison.Ordinal)));
        Assert.Empty(host.Log.Errors);
        return seen;
    }

    // ---- The player's steps ----

    /// <summary>A profile past the early screens and the rating card; level 13 opens nothing on the way home.</summary>
    private static void Arrange(int mode) =>
        PlayerProgress.Instance.Change("test: keyboard player", p =>
        {
            // The profile stores levels passed, so 12 makes level 13 the next to play.
            p.level = 12;
            p.allModeCount = [3, 4, 1];
            p.nextPlayMode = mode;
            p.isHadRateGame = true;
        });

    /// <summary>A key tapped as a player taps it, then the frames its gesture takes.</summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
        host.Step();
        var keys = host.World.FindAll<KeyboardShortcuts>().Single();
        host.StepUntil(() => !keys.IsBusy, 120, "the key's gesture");
    }

    /// <summary>The settlement's plain reward with Space once it has popped in, then every dialog on the way home closed with Space.</summary>
    private static void TakeTheRewardAndGoHome(HeadlessHost host)
    {
        // The button grows as it appears; a scale above 0.95 means it has all but finished, and no
        // mask may still cover it.
        host.StepUntil(() => UIManager.Instance.showLayer is ResultLayer r && Shown(r.noThanksBT) && r.noThanksBT!.Transform.LocalScale.X > 0.95f && !MaskUp(), 60 * 40, "the settlement's buttons");
        Press(host, Key.Space);
        // This condition also acts: while it is polled it plays the prize game or presses Space on
        // whatever card is up, then returns false so that polling goes on. It returns true only
        // when home shows Play with no mask over it.
        host.StepUntil(
            () =>
            {
                if (UIManager.Instance.showLayer is MainLayer home && Shown(home.PlayBT) && !MaskUp())
                {
                    return true;
                }

                // The prize game after a won level: Space held is the finger on the power button.
                if (UIManager.Instance.showLayer is AwardLayer award && KeyboardShortcuts.TopDialog(UIManager.Instance) is null
                    && !award.IsTipShown && AwardModeMgr.Instance.IsEnd && award.Bottom is { ActiveInHierarchy: true } && !MaskUp())
                {
                    host.KeyDown(Key.Space);
                    host.Step(45);
                    host.KeyUp(Key.Space);
                    host.Step();
                    return false;
                }

                // A card over everything once it has run its time, or a dialog's own button once it has popped in.
                if (SDKs.SponsorCard.Find(host.World) is { IsComplete: true }
                    || (KeyboardShortcuts.TopDialog(UIManager.Instance) is { } dialog && MainButton.On(dialog.SceneObject) is { } main && main.Transform.LocalScale.X > 0.95f))
                {
                    Press(host, Key.Space);
                }

                return false;
            },
            60 * 60,
            "home");
    }

    /// <summary>
    /// Repeats the key gesture's frames with the pointer: press, DragFrames moves, HoverFrames over
    /// the target, release. The target is a function because its place is read again for each move.
    /// </summary>
    private static void DragAsAKeyDoes(HeadlessHost host, Vector2 from, Func<Vector2> to)
    {
        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= KeyboardShortcuts.DragFrames; i++)
        {
            // Starting at 1 makes the last step exactly 1, which lands on the target. Without the
            // float cast, integer division would give 0 until that last step.
            host.PointerMove(Vector2.Lerp(from, to(), i / (float)KeyboardShortcuts.DragFrames));
            host.Step();
        }

        for (var i = 0; i < KeyboardShortcuts.HoverFrames; i++)
        {
            // The offset alternates between 0 and 1, so the pointer keeps moving slightly while it
            // hovers.
            host.PointerMove(to() + new Vector2(0f, i % 2));
            host.Step();
        }

        host.PointerUp(to());
        host.Step();
    }

    private static bool BarUp(GameLayer layer) => Shown(layer.itemBar) && GMManager.Instance.askRound.State == AskRoundState.Offering && !MaskUp();

    private static bool QuestionWaits() => GMManager.Instance.isCanAnswerYN && !MaskUp();

    /// <summary>
    /// Uses the manager's quad if it has one, else looks under the main camera; finding neither
    /// counts as uncovered.
    /// </summary>
    private static bool CoverUp(World world) =>
        (GMManager.Instance.answerModeQuad ?? Camera.GetMain(world)?.SceneObject.FindChild("answerModeQuad")) is { ActiveInHierarchy: true };

    /// <summary>
    /// The screen can be covered by the mask dialog or by UIManager's own mask node, and either one
    /// blocks the steps above.
    /// </summary>
    private static bool MaskUp() => UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is not null || UIManager.Instance.screenMask is { ActiveSelf: true };

    private static bool Shown(SceneObject? node) => node is { ActiveInHierarchy: true };

    /// <summary>
    /// 'r' when the "right" child is on, 'x' when "false" is, '?' while neither is.
    /// </summary>
    private static char Mark(SceneObject node) =>
        node.FindChild("right")!.ActiveSelf ? 'r' : node.FindChild("false")!.ActiveSelf ? 'x' : '?';
}
