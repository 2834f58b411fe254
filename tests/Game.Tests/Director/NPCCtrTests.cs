/*
 * Exercises the asking character through its countdown, animation triggers, faces, multiplier
 * button and complete answers. xUnit builds a new instance for each test case, so each case starts
 * and disposes of its own DirectorStage. The answer tests set the hoped-for answer and the item id
 * on the director before invoking NPCAnswerEvent. Their StepUntil calls then advance the stage
 * from one visible sign to the next, so those waits must stay in the order in which the answer
 * plays out.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Enums;

namespace Game.Tests.Director;

public sealed class NPCCtrTests : IDisposable
{
    private readonly DirectorStage stage = new DirectorStage().Start();

    public void Dispose() => stage.Dispose();

    private string Said => stage.Ask.sayText!.Text;

    private float BubbleScale => stage.Ask.Dialog_box!.Transform.LocalScale.X;

    /// <summary>
    /// Compares the local position, not the world one, and leaves a thousandth of a unit for float
    /// rounding.
    /// </summary>
    private bool HandAt(Vector3 place) => Vector3.Distance(place, stage.Hand.LocalPosition) < 1e-3f;

    [Fact]
    public void CountdownSaysThreeTwoOneThenHidesTheBubble()
    {
        // Holds a text only when it differs from the one before, so the many frames showing "Take
        // a look: 3" give a single entry and the list reads as the order of changes.
        var seen = new List<string>();
        stage.Ask.InvokeCountDown();
        // At 60 steps a second this covers four seconds: three for the numbers and one more for
        // the bubble to empty and shrink.
        for (var i = 0; i < 60 * 4; i++)
        {
            stage.Host.Step();
            if (seen.Count == 0 || seen[^1] != Said)
            {
                seen.Add(Said);
            }
        }

        Assert.Equal(["Take a look: 3", "Take a look: 2", "Take a look: 1", ""], seen);
        Assert.False(stage.Ask.isCanCountDown);
        Assert.Equal(0f, BubbleScale, 3);

        stage.Ask.ResetCountDown();
        // The two checks bracket the delay: still off at 1.9 s and on by 2.1 s, so the reset arms
        // the countdown again after about two seconds.
        stage.StepSeconds(1.9f);
        Assert.False(stage.Ask.isCanCountDown);
        stage.StepSeconds(0.2f);
        Assert.True(stage.Ask.isCanCountDown);
        stage.Ask.CancelCountDown();
        // Cancelling clears the flag and also puts the time back to its full 3.
        Assert.Equal((false, 3f), (stage.Ask.isCanCountDown, stage.Ask.countDownTime));
    }

    /// <summary>
    /// ChangeNPCAni drops an "idle" request while the animator is already in Idle, since a trigger
    /// left pending there would fire later; from Eat the same request does set it.
    /// </summary>
    [Fact]
    public void IdleIsNotTriggeredAgainWhileResting()
    {
        var animator = stage.Ask.m_ani!;
        Assert.Equal("Idle", animator.CurrentStateName);
        stage.Ask.ChangeNPCAni("idle");
        Assert.False(animator.IsTriggerSet("idle"));

        stage.Ask.ChangeNPCAni("eat");
        stage.Host.Step();
        Assert.Equal("Eat", animator.CurrentStateName);
        stage.Ask.ChangeNPCAni("idle");
        Assert.True(animator.IsTriggerSet("idle"));
    }

    /// <summary>
    /// The hand's x at the press picks the factor. For 10017, -0.2 gives 5, -0.05 gives 1 and 0.1
    /// gives 10, so the value does not simply grow with x; the resizing item 10029 has its own
    /// scale, 0.5 at -0.2 and 3 at 0.1.
    /// </summary>
    [Theory]
    [InlineData(10017, 0.1f, 10f)]
    [InlineData(10017, -0.2f, 5f)]
    [InlineData(10017, -0.05f, 1f)]
    [InlineData(10029, 0.1f, 3f)]
    [InlineData(10029, -0.2f, 0.5f)]
    public void BigButtonReadsTheMultiplierFromTheSlidingHand(int item, float handX, float expected)
    {
        var npc = stage.Ask;
        npc.isExtraMutilItem = NPCCtr.IsMultiplyingItem(item);
        npc.isExtraScaleItem = NPCCtr.IsResizingItem(item);
        npc.isSprayBTNormal = true;
        npc.ShowSprayBT(true);
        // Gives the button time to appear before it is pressed.
        stage.StepSeconds(0.3f);
        Assert.True(npc.SprayBT!.ActiveSelf);
        stage.Hand.LocalPosition = new Vector3(handX, 0f, 0f);
        // A slide towards x = 1 is left running so that the press has something to stop. If it
        // survived, the hand would have moved by the time of the last assertion, which expects
        // exactly handX.
        stage.Hand.TweenLocalMoveX(1f, 5f);

        npc.ClickDownSprayBT();
        Assert.Equal(expected, npc.multiNum);
        Assert.False(npc.isCanChoiceMutil);
        stage.StepSeconds(0.3f);
        Assert.False(npc.SprayBT.ActiveSelf);
        Assert.Equal(handX, stage.Hand.LocalPosition.X);
    }

    /// <summary>
    /// The character says no although curHopeAnswer is true, so the log records a wrong answer,
    /// while roundWinNum and askRightCount both read 1.
    /// </summary>
    [Fact]
    public void FirstAskLevelRefusesAGoodItemInRoundOneAndWantsItBack()
    {
        AppData.Instance.allModeCount[0] = 1;
        stage.Director.curHopeAnswer = true;
        stage.Director.curUseItemID = 10005;
        stage.Director.NPCAnswerEvent!.Invoke();

        stage.StepUntil(() => Said == "Let me think...", 2f);
        stage.StepUntil(() => Said == "No!", 5f);
        Assert.Equal(["ManNO"], stage.SoundsPlayed);
        stage.StepUntil(() => HandAt(ItemPicCtr.LoweredPlace), 3f, "the hand lowered");
        stage.StepUntil(() => Said == "No, no, no... I want that!", 2f);
        stage.StepUntil(() => HandAt(new Vector3(-2f, 0.675f, -2.175f)), 2f, "the item taken away");
        stage.StepUntil(() => stage.AskLayer.curRoundNum == 1, 1f, "the round ended");
        // The round's end puts the hand back at its parking place, checked here in world
        // coordinates, unlike HandAt.
        Assert.Equal(ItemPicCtr.ParkedPosition, stage.Hand.Position);
        Assert.Equal((1, 1, false, false), (stage.Ask.curRoundNum, stage.Ask.roundWinNum, stage.Ask.isLastWin, stage.Ask.lastAnswer));
        Assert.Equal(1, AppData.Instance.askRightCount);
        Assert.True(stage.Host.Log.Contains("NPC答错了"));
    }

    [Fact]
    public void AnAcceptedFoodIsEatenAndTheRoundMovesOn()
    {
        AppData.Instance.allModeCount[0] = 1;
        var npc = stage.Ask;
        // Starts the character past its opening round, where the refusal of a good item seen in
        // the first level does not apply.
        npc.curRoundNum = 2;
        npc.isFirstAnswer = false;
        stage.Director.curHopeAnswer = true;
        stage.Director.curUseItemID = 10001;
        stage.Director.NPCAnswerEvent!.Invoke();

        stage.StepUntil(() => HandAt(ItemPicCtr.LoweredPlace), 5f, "the hand lowered");
        var eaten = stage.StepUntil(() => npc.EatFoodPos!.GetChildOrNull() is not null, 5f, "the copy at the mouth");
        // The layer keeps its own round number, which reaches 1 here even though the character's
        // was set to 2.
        var ended = stage.StepUntil(() => stage.AskLayer.curRoundNum == 1, 8f, "the round ended");
        // The round must outlast the copy's appearance at the mouth by more than a second, or the
        // eating would be cut short.
        Assert.True(ended - eaten > 1f, "the round ended before the food was eaten");
        Assert.Equal((0, true), (npc.roundWinNum, npc.isLastWin));
        Assert.True(stage.Host.Log.Contains("NPC答对了"));
    }

    /// <summary>
    /// The character accepts an item although curHopeAnswer is false, so once the multiplier is
    /// chosen it regrets it with "Oh no".
    /// </summary>
    [Fact]
    public void AnAcceptedMultiplyingItemWaitsForTheButtonThenFlipsTheHand()
    {
        AppData.Instance.allModeCount[0] = 1;
        stage.Director.curHopeAnswer = false;
        stage.Director.curUseItemID = 10018;
        stage.Director.NPCAnswerEvent!.Invoke();

        var item = stage.World.CreateObject("item10018", stage.Hand.SceneObject);
        // The picture needs a current item under the hand, because the end of this answer detaches
        // that very object.
        stage.Picture.curItemGo = item;
        stage.StepUntil(() => stage.Ask.SprayBT!.ActiveSelf, 8f);
        Assert.True(stage.AskLayer.multiItemPanel!.ActiveSelf);
        Assert.False(stage.AskLayer.ScaleItemPanel!.ActiveSelf);
        Assert.Equal(1.872f, stage.Hand.LocalPosition.Y, 3);
        // Two seconds without a press must change nothing: the item still hangs from the hand,
        // which shows that the answer waits for the button.
        stage.StepSeconds(2f);
        Assert.Same(stage.Hand, item.Transform.Parent);

        stage.Hand.LocalPosition = new Vector3(0.2f, 0f, 0f);
        // Calls the mouse handler directly in place of a pointer press; with the hand at x = 0.2
        // it chooses 10.
        stage.Ask.SprayBT!.AddComponent<SprayBTCtr>().OnMouseDown();
        Assert.Equal(10f, stage.Ask.multiNum);
        stage.StepUntil(() => Said.StartsWith("Oh no", StringComparison.Ordinal), 2f);
        stage.StepUntil(() => item.Transform.Parent is null, 1f, "the item flipped out of the hand");
    }

    [Fact]
    public void AnInactiveCharacterDoesNotAnswer()
    {
        stage.Ask.SceneObject.SetActive(false);
        stage.Ask.AnswerEvent();
        // Elsewhere the first words come within two seconds, so five are enough to show that no
        // answer started.
        stage.StepSeconds(5f);
        Assert.Equal(0, stage.Ask.curRoundNum);
        Assert.Equal(Vector3.Zero, stage.Hand.LocalPosition);
        Assert.Empty(stage.SoundsPlayed);
    }

    [Fact]
    public void FacesSwitchTheirPartsAndResetBetweenRoutines()
    {
        var npc = stage.Ask;
        npc.FaceChange("FaceSad");
        stage.StepSeconds(0.2f);
        Assert.True(npc.mouth_Sad!.ActiveSelf);
        Assert.False(npc.mouth_Smile!.ActiveSelf);
        Assert.True(npc.zhayan_right!.GetChild(0).ActiveSelf);

        npc.FaceChange("FaceHappy");
        stage.StepSeconds(0.2f);
        Assert.True(npc.mouth_Happy!.ActiveSelf);
        Assert.False(npc.zhayan_right.GetChild(0).ActiveSelf);
        Assert.False(npc.yanjing_you!.ActiveSelf);

        // An unknown name still ends the running face routine and resets the mouth's scale at
        // once, before any step. The half second that follows proves that no routine goes on
        // changing it.
        npc.FaceChange("Nonsense");
        Assert.Equal(new Vector3(0.01f, 0.008f, 0.01f), npc.mouth_Happy.Transform.LocalScale);
        var before = npc.mouth_Happy.Transform.LocalScale;
        stage.StepSeconds(0.5f);
        Assert.Equal(before, npc.mouth_Happy.Transform.LocalScale);
    }
}
