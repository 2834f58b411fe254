using System.Numerics;
using Engine;

namespace Game.Tests.Toys;

public sealed class PressGameTests
{
    /// <summary>
    /// A whole game from the Play rotation's toy turn: the curtain, both faces popped by taps on
    /// the toy camera's picture, the press levels checked after every pop, the diamonds against the
    /// completed press rows, and the way out raising the level once before the settlement's chain.
    /// With <paramref name="tapBack"/> the player also taps Back in the 2 s before the automatic exit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_pops_both_faces_pays_the_press_rows_and_leaves_once(bool tapBack)
    {
        using var stage = new ToyStage();
        var profile = AppData.Instance;
        profile.level = 12;
        profile.diamond = 40f;
        var rows = ConfigManager.Instance.GetConfig<PressGameConfig>()!.list;
        var homeHidden = 0;

        ToyDisplayMgr.StartPressGameFromHome(() => homeHidden++);
        stage.StepUntil(() => stage.Curtain.IsClosed, 2f, "the curtain closing");
        stage.Host.Step(2);
        Assert.Equal(1, homeHidden);
        Assert.True(stage.Scene.ActiveSelf, "toy scene 0 comes up behind the closed curtain");
        Assert.False(stage.PressShown);
        stage.StepUntil(() => stage.PressShown, 3f, "the press game after the curtain opens");
        Assert.False(stage.Curtain.SceneObject.ActiveSelf);
        Assert.Equal("13", stage.Press.levelText!.Text);
        Assert.Equal(Vector3.Zero, stage.Press.backBT!.Transform.LocalScale);

        // The player's own count of the press levels, row by row.
        var level = 1;
        var exp = 0;
        var paid = 0;
        var completedRows = 0;
        for (var face = 0; face < 2; face++)
        {
            if (face == 1)
            {
                stage.StepUntil(() => !stage.Toy.isFrontSide && stage.RaisedBubbles().Count == ToyStage.BubbleCount, 4f, "the toy turned over");
            }

            var bubbles = stage.RaisedBubbles();
            Assert.Equal(ToyStage.BubbleCount, bubbles.Count);
            foreach (var dome in bubbles)
            {
                stage.Tap(dome);
                exp += 1;
                if (exp == rows[level - 1].NeedClick)
                {
                    paid += rows[level - 1].Reward;
                    completedRows += 1;
                    level = level == rows.Count ? 1 : level + 1;
                    exp = 0;
                }

                Assert.Equal(level, profile.pressGameLevel);
                Assert.Equal(exp, profile.pressGameExp);
                Assert.Equal(40f + paid, profile.diamond);
            }

            Assert.Empty(stage.RaisedBubbles());
        }

        // 50 pops: the 20 and the 25 of the first two rows, 5 towards the third.
        Assert.Equal(2, completedRows);
        Assert.Equal(rows[0].Reward + rows[1].Reward, paid);
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, stage.Press.backBT.Transform.LocalScale);
        Assert.Equal(12, profile.level);

        if (tapBack)
        {
            stage.Host.StepSeconds(0.8f);
            Assert.True(stage.Press.isLeaving is false, "the automatic exit is not due yet");
            stage.Host.Tap(new Vector2(360f, 150f));
            Assert.True(stage.Press.isLeaving, "Back was tapped");
        }

        // With nothing to offer at level 13 the settlement's chain goes on to the interstitial.
        stage.StepUntil(() => stage.Interstitials.Count > 0, 6f, "the settlement's chain");
        Assert.Equal(["CP_JS_Lev13"], stage.Interstitials);
        Assert.Equal(13, profile.level);
        Assert.False(stage.Scene.ActiveSelf, "the toy scenes are closed behind the curtain");
        Assert.False(stage.PressShown);
        Assert.Equal((1, 0f), (profile.pressGameLevel, profile.pressGameExp));
        Assert.Equal(40f + paid, profile.diamond);

        stage.Host.StepSeconds(4f);
        Assert.Single(stage.Interstitials);
        Assert.Equal(13, profile.level);
    }

    [Fact]
    public void The_toy_rests_its_angle_turns_over_once_per_face_and_plays_again_after_its_pause()
    {
        using var stage = new ToyStage();
        stage.Ui.ShowDlg<PressGameDlg>(null);
        ToyDisplayMgr.Instance.PlayLittleGame(0);
        stage.Host.Step(2);
        var toy = stage.Toy;
        var startAt = toy.Transform.Position;

        foreach (var dome in stage.RaisedBubbles())
        {
            stage.Tap(dome);
            Assert.Equal(startAt, toy.Transform.Position);
        }

        stage.StepUntil(() => !toy.isFrontSide, 3f, "the first turn");
        Assert.Equal(180f, toy.targetAngleZ, 3);
        Assert.Equal(1, toy.finishSideCount);
        Assert.Equal(TouchBubbleCtr.ParkedHand, stage.Hand.Transform.Position);

        foreach (var dome in stage.RaisedBubbles())
        {
            stage.Tap(dome);
        }

        Assert.False(toy.isCanPlay);
        Assert.Equal(0, toy.finishSideCount);
        stage.StepUntil(() => toy.isFrontSide, 4f, "the second turn");
        Assert.Equal(0f, toy.targetAngleZ, 3);

        // The game has closed its toy scene meanwhile; the toy keeps its face for the next game.
        Assert.False(stage.Scene.ActiveSelf);
        ToyDisplayMgr.Instance.PlayLittleGame(0);
        Assert.Equal(ToyStage.BubbleCount, stage.RaisedBubbles().Count);

        // Pops are refused until the pause after a finished game is over.
        var exp = AppData.Instance.pressGameExp;
        toy.ClickBubble(new Vector2(360f, 748f));
        Assert.Equal(exp, AppData.Instance.pressGameExp);
        stage.StepUntil(() => toy.isCanPlay, 6f, "the toy playable again");
    }

    [Fact]
    public void The_curtain_closes_and_opens_without_callbacks_and_brings_the_diamond_counter_back()
    {
        using var stage = new ToyStage();
        var times = new List<(string What, float At)>();
        stage.Ui.ShowDlg<ToyChangeMaskDlg>(null);
        var start = stage.World.Time.Time;
        stage.Curtain.ChangeDestination(() => times.Add(("start", stage.World.Time.Time - start)), () => times.Add(("end", stage.World.Time.Time - start)));
        stage.Host.Step();
        Assert.False(stage.Ui.diamondPanel!.ActiveSelf);
        stage.Host.StepSeconds(2f);
        Assert.Equal(["start", "end"], times.Select(t => t.What));
        Assert.InRange(times[0].At, 0.5f - 1e-3f, 0.55f);
        Assert.InRange(times[1].At, 1.5f - 1e-3f, 1.55f);
        Assert.True(stage.Ui.diamondPanel.ActiveSelf);
        Assert.True(stage.Curtain.SceneObject.ActiveSelf, "the curtain does not hide itself");

        stage.Curtain.ChangeDestination(null, null);
        stage.Host.Step();
        Assert.False(stage.Ui.diamondPanel.ActiveSelf);
        stage.Host.StepSeconds(2f);
        var halves = stage.Curtain.toyChangeMask!.SceneObject.Children;
        Assert.Equal(ToyChangeMaskDlg.OpenLowerY, halves[0].Transform.LocalPosition.Y, 1);
        Assert.Equal(ToyChangeMaskDlg.OpenUpperY, halves[1].Transform.LocalPosition.Y, 1);
        Assert.True(stage.Ui.diamondPanel.ActiveSelf);
    }
}
