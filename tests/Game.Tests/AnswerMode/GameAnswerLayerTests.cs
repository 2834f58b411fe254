/*
 * Plays answer-mode levels on an AnswerStage and checks rounds, timing, progress slots, the
 * protection offer, pausing, the item bar and the settlement. The usual path is to build a stage
 * with a profile, start the level, wait for a question, tap a box and step until the result can be
 * read from the layer. LaterLevel supplies the common profile, SlotShows reads a progress slot,
 * and HoldBadItem forces the bad item when a test depends on it. The ads argument of the stage
 * decides how a video ends.
 */
using System.Numerics;
using Engine;
using Game.Tests.Director;
using SDKs;

namespace Game.Tests.AnswerMode;

/// <summary>Answer-mode levels played by tapping the boxes on the screen.</summary>
public sealed class GameAnswerLayerTests
{
    /// <summary>A later level: no outcome is fixed, the held item decides.</summary>
    private static void LaterLevel(AppData p)
    {
        // StartLevel raises the middle entry from 2 to 3 before the level begins. The level label
        // shows one more than the stored level, so 6 is read as "7".
        p.allModeCount = [3, 2, 0];
        p.level = 6;
    }

    /// <summary>
    /// Slots count from 0 while curRoundNum counts from 1, so round 1 is marked in slot 0.
    /// </summary>
    private static bool SlotShows(GameAnswerLayer layer, int slot, string part) => layer.progressAll[slot].FindChild(part)!.ActiveSelf;

    [Fact]
    public void RightThenWrongBoxWinsOneRoundMarksTheSlotsAndSettlesAHundred()
    {
        using var stage = new AnswerStage(profile: LaterLevel).StartLevel();
        var layer = stage.Layer;
        stage.WaitForQuestion();
        Assert.Equal(2, layer.SumRound);
        Assert.Equal("7", layer.levelText!.Text);
        Assert.True(layer.pauseBT!.ActiveSelf && layer.topGo!.ActiveSelf, "the level's controls show once the item bar has gone");
        Assert.True(layer.selectTip!.ActiveSelf);
        Assert.Equal(2, layer.content!.SceneObject.Children.Count(c => c.ActiveSelf));
        // GoodOrBad is 0 for a good item and 1 for a bad one. The level needs both kinds, so that
        // a round can be steered to either answer.
        Assert.Contains(layer.curItemAll, i => i.GoodOrBad == 0);
        Assert.Contains(layer.curItemAll, i => i.GoodOrBad == 1);

        var held = layer.curItemInfo!;
        // The hoped answer is yes exactly when the held item is good.
        Assert.Equal(held.GoodOrBad == 0, stage.GM.curHopeAnswer);
        // The clock is read before the tap because the 1.3 s until the answer arrives are counted
        // from here.
        var tapped = stage.Now;
        stage.Tap(stage.RightBox);
        Assert.False(stage.GM.isCanAnswerYN);
        Assert.False(layer.selectTip.ActiveSelf);
        // The round number moves on as soon as the answer arrives, well before the round is shown
        // as finished. Counted from that moment, the slot is marked after 3.5 s and the next
        // question opens after 5.5 s; until then the held item is still that of the answered
        // round.
        var answered = stage.StepUntil(() => layer.curRoundNum == 2, 3f, "the answer reaching the layer");
        DirectorStage.At(tapped + 1.3f, answered, "the answer");
        Assert.Same(held, layer.curItemInfo);

        var marked = stage.StepUntil(() => SlotShows(layer, 0, "right"), 6f, "the won slot");
        DirectorStage.At(answered + 3.5f, marked, "the progress mark");
        Assert.True(SlotShows(layer, 1, "current"));
        Assert.Equal(1, layer.roundWinNum);

        stage.WaitForQuestion("the second question");
        DirectorStage.At(answered + 5.5f, stage.Now, "the next question");
        var second = layer.curItemInfo!;
        // Read before the tap, while curHopeAnswer still belongs to this question. When the hope
        // is no, the wrong box is yes, which means a bad item was held.
        var wrongIsYes = !stage.GM.curHopeAnswer;
        stage.Tap(stage.WrongBox);
        stage.StepUntil(() => SlotShows(layer, 1, "false"), 14f, "the lost slot");
        Assert.Equal(1, layer.roundWinNum);
        stage.StepUntil(() => stage.Settled, 12f, "the settlement");
        // One round won out of two settles at 100 diamonds.
        Assert.Equal(("100", 1), (stage.SettledDiamonds, layer.roundWinNum));
        Assert.Equal(1, AppData.Instance.rightNumForKey);
        Assert.Equal(0, AppData.Instance.BoxKeyNum);

        // A wrong yes to a bad item gets it thrown; a wrong no to a good item has it dropped.
        Assert.Equal(wrongIsYes, second.GoodOrBad == 1);
    }

    [Fact]
    public void TheFirstAnswerLevelIsWonThenLostWhateverThePlayerTaps()
    {
        // The middle entry becomes 1 when the level starts, which makes this the first answer
        // level. Its outcomes are fixed, so the wrong box still wins round 1 and the right box
        // still loses round 2.
        using var stage = new AnswerStage(profile: p => p.allModeCount = [1, 0, 0]).StartLevel();
        var layer = stage.Layer;
        stage.WaitForQuestion();
        stage.Tap(stage.WrongBox);
        stage.StepUntil(() => SlotShows(layer, 0, "right"), 12f, "round 1 won all the same");

        stage.WaitForQuestion("the second question");
        stage.Tap(stage.RightBox);
        // The level has two rounds, yet the number goes on to 3 once the last answer has arrived.
        stage.StepUntil(() => layer.curRoundNum == 3, 3f);

        // Lost with an item that fits the loss: the hope and the held item agree.
        Assert.Equal(layer.curItemInfo!.GoodOrBad == 0, stage.GM.curHopeAnswer);
        stage.StepUntil(() => stage.Settled, 20f, "the settlement");
        Assert.True(SlotShows(layer, 1, "false"));
        Assert.Equal(("100", 1), (stage.SettledDiamonds, layer.roundWinNum));
    }

    [Fact]
    public void TapsOutsideAQuestionOrInAskModeDoNothing()
    {
        using var stage = new AnswerStage(profile: LaterLevel).StartLevel();
        var layer = stage.Layer;
        stage.StepSeconds(1f);
        stage.Tap(stage.YesBox);
        // Two seconds are longer than the 1.3 s an accepted answer takes, so a tap that had
        // counted would show as round 2.
        stage.StepSeconds(2f);
        Assert.Equal(1, layer.curRoundNum);

        stage.WaitForQuestion();
        // The question stays open here, so the mode alone has to stop the tap.
        stage.GM.curChoiceMode = 2;
        stage.Tap(stage.YesBox);
        stage.StepSeconds(2f);
        Assert.Equal(1, layer.curRoundNum);

        stage.GM.curChoiceMode = 1;
        stage.Tap(stage.YesBox);
        // The first tap has already closed the question, so the second must not count: the round
        // moves from 1 to 2 and not to 3.
        stage.Tap(stage.NoBox);
        stage.StepSeconds(2f);
        Assert.Equal(2, layer.curRoundNum);
        Assert.Equal(0, stage.YesBox.curChoiceNum);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABadItemAcceptedIsThrownAtTheScreenUnlessProtectionWasBought(bool buyProtection)
    {
        using var stage = new AnswerStage(seed: 3, profile: LaterLevel).StartLevel();
        var layer = stage.Layer;
        stage.WaitForQuestion();
        // With a bad item in the hand, yes is the wrong answer and leads to the throw.
        HoldBadItem(stage);
        var bad = layer.curItemInfo!;
        stage.Tap(stage.YesBox);
        var answered = stage.StepUntil(() => layer.curRoundNum == 2, 3f);
        stage.StepUntil(() => layer.hideDamageBT!.ActiveSelf, 3f, "the protection offer");
        DirectorStage.At(answered + 2f, stage.Now, GameAnswerLayer.TakenPrankLine);
        Assert.True(stage.GM.Mask!.ActiveSelf);
        if (buyProtection)
        {
            layer.ClickHideDamageBT();
            // The click stops game time until the video has answered. The host is therefore
            // stepped by frames, and three are enough for the answer to arrive and time to run
            // again.
            Assert.Equal(0f, stage.World.Time.TimeScale);
            stage.Director.Host.Step(3);
            Assert.Equal(1f, stage.World.Time.TimeScale);
            Assert.True(layer.isHadClickDefend);
            Assert.True(layer.defendAll!.ActiveSelf);
        }

        // The "or" joins the two names inside the pattern, so the active check applies to both:
        // the wait ends when either the won or the lost mark shows.
        stage.StepUntil(() => layer.progressAll[0].Children.Any(c => c.Name is "right" or "false" && c.ActiveSelf), 12f, "the round's end");
        if (buyProtection)
        {
            Assert.True(SlotShows(layer, 0, "right"));
            Assert.Equal(1, layer.roundWinNum);
            // Protection turns the round into a win and leaves each splash image at its resting
            // scale of zero.
            Assert.All(layer.water2DEffect.Concat(layer.egg2DEffect), s => Assert.Equal(Vector3.Zero, s.Transform.LocalScale));
        }
        else
        {
            // The lost round ends 8 s after the answer, give or take about two frames at 60 per
            // second: 2.01 / 60 is 0.0335, so 7.9665 to 8.0335 passes.
            Assert.InRange(stage.Now - answered, 8f - (2.01f / 60f), 8f + (2.01f / 60f));
            Assert.True(SlotShows(layer, 0, "false"));
            Assert.Equal(0, layer.roundWinNum);
            // Gives a splash time to grow past the 0.45 that is looked for next.
            stage.StepSeconds(0.35f);
            var splashed = layer.water2DEffect.Concat(layer.egg2DEffect).Any(s => s.Transform.LocalScale.X > 0.45f);
            var effect = stage.Director.Camera.SceneObject.Children.Any(c => c.Name.StartsWith("answer", StringComparison.Ordinal) && c.ActiveSelf);
            // A hit may show as a splash or as a camera effect, depending on the item; item 10016
            // is accepted without either.
            Assert.True(splashed || effect || bad.ID is 10016, $"the hit of {bad.ID} leaves something on the screen");
        }
    }

    [Fact]
    public void AClosedProtectionCardResumesTheGameAndTheRoundStaysLost()
    {
        // A failing ad stands for a video that brings no reward: the offer goes away and time
        // resumes, but no protection is given.
        using var stage = new AnswerStage(seed: 3, profile: LaterLevel, ads: DesktopAdAnswer.Fail).StartLevel();
        var layer = stage.Layer;
        stage.WaitForQuestion();
        HoldBadItem(stage);
        stage.Tap(stage.YesBox);
        stage.StepUntil(() => layer.hideDamageBT!.ActiveSelf, 5f, "the protection offer");
        layer.ClickHideDamageBT();
        Assert.Equal(0f, stage.World.Time.TimeScale);
        stage.Director.Host.Step(3);
        Assert.Equal(1f, stage.World.Time.TimeScale);
        Assert.False(layer.hideDamageBT!.ActiveSelf);
        Assert.False(layer.isHadClickDefend);
        stage.StepUntil(() => SlotShows(layer, 0, "false"), 10f, "the lost round");
    }

    /// <summary>Makes the round's held item the bad one, as the steering would.</summary>
    private static void HoldBadItem(AnswerStage stage)
    {
        var layer = stage.Layer;
        // A hope of yes means a good item is held, so the swap is needed in that case and the bad
        // item is otherwise already in place.
        if (stage.GM.curHopeAnswer)
        {
            layer.ChangeNextItemSeq(true, false);
            // levelItemSeq holds indexes into curItemAll. Entry 0 belongs to the first round, so
            // call this during the first question. The order matters: the sequence is changed
            // first, then the held item is read from it, and then the hope is set to match.
            layer.curItemInfo = layer.curItemAll[layer.levelItemSeq[0]];
            stage.GM.curHopeAnswer = false;
        }

        // Stops the test here if the changed sequence did not bring up a bad item, as the later
        // checks would then fail for a misleading reason.
        Assert.Equal(1, layer.curItemInfo!.GoodOrBad);
    }

    [Fact]
    public void PauseFreezesTheRoundAndContinueResumesIt()
    {
        using var stage = new AnswerStage(profile: LaterLevel).StartLevel();
        var layer = stage.Layer;
        stage.WaitForQuestion();
        stage.Tap(stage.RightBox);
        layer.ClickPauseBT();
        Assert.True(layer.continueBT!.ActiveSelf);
        // The pause falls between the tap and the arrival of its answer. At 60 frames per second
        // this is 5 s, far beyond the 1.3 s needed, so an unchanged round shows that the wait is
        // frozen.
        stage.Director.Host.Step(300);
        Assert.Equal(1, layer.curRoundNum);
        layer.ClickContinueBT();
        Assert.False(layer.continueBT.ActiveSelf);
        // The answer given before the pause is kept and still arrives afterwards.
        stage.StepUntil(() => layer.curRoundNum == 2, 3f);
    }

    [Fact]
    public void NoThanksClosesTheBarAndStillShowsTheLevelsControls()
    {
        using var stage = new AnswerStage(profile: LaterLevel).StartLevel();
        var layer = stage.Layer;
        stage.StepUntil(() => layer.itemBar!.Transform.LocalScale.X > 0.5f, 4f, "the item bar");
        layer.ClickBrowerNoThankBT();
        // Leaves time for the bar to close before the level's controls are checked.
        stage.StepSeconds(0.4f);
        Assert.True(layer.isGameStart);
        Assert.True(layer.pauseBT!.ActiveSelf && layer.topGo!.ActiveSelf && layer.progressAll[0].Parent!.ActiveSelf);
        Assert.False(layer.bg!.ActiveSelf);
        stage.WaitForQuestion();
    }

    [Fact]
    public void TheNewItemVideoPutsAStillLockedItemIntoTheLevel()
    {
        using var stage = new AnswerStage(profile: LaterLevel).StartLevel();
        var layer = stage.Layer;
        stage.StepUntil(() => layer.itemBar!.Transform.LocalScale.X > 0.5f, 4f, "the item bar");
        layer.ClickWatchADBT();
        stage.Director.Host.Step(3);
        Assert.False(layer.adChangeBT!.ActiveSelf);
        var unlocked = new HashSet<int>([10001, 10002, 10010, 10011]);
        // An ID outside the unlocked set shows that the video really brought in a locked item. The
        // swap must still leave one good and one bad item, as checked below.
        Assert.Contains(layer.curItemAll, i => !unlocked.Contains(i.ID));
        Assert.DoesNotContain(layer.curItemAll, i => i.ID is >= 11000 and <= 11002);
        Assert.Contains(layer.curItemAll, i => i.GoodOrBad == 0);
        Assert.Contains(layer.curItemAll, i => i.GoodOrBad == 1);
        stage.WaitForQuestion();
    }

    [Fact]
    public void WithNoUnlockedGoodItemTheLevelBorrowsOneAndPlays()
    {
        // StartLevel is held back so that the saved inventory can be changed before the level
        // draws its items.
        using var stage = new AnswerStage(profile: LaterLevel);
        var inventory = JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData);
        foreach (var entry in inventory)
        {
            // Locking these two leaves no good item unlocked, while the bad ones stay available.
            if (entry!["ID"]!.GetValue<int>() is 10001 or 10002)
            {
                entry["UnLock"] = 0;
            }
        }

        JsonManager.Instance.WriteJsonSaveData(inventory, JsonManager.ItemSaveData);
        stage.StartLevel();
        stage.WaitForQuestion();
        Assert.Equal(2, stage.Layer.curItemAll.Count);
        Assert.Contains(stage.Layer.curItemAll, i => i.GoodOrBad == 0);
        // The log line shows that the item was borrowed, which the item list alone could not tell.
        Assert.Contains(stage.Director.Host.Log.Entries, e => e.Message.Contains("no unlocked good item", StringComparison.Ordinal));
    }
}
