namespace Game.Tests.Flows;

/// <summary>The Play rotation's toy turn, played through the pointer from home to home.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class ToyTurnFlowTests(BuiltGame game)
{
    /// <summary>
    /// A profile just before its fourth answer-mode start: the answer level sends the next Play to
    /// the toy, whose press game the player pops face by face by taps on the toy camera's picture.
    /// The game pays the completed press rows, raises the level once and the chain returns home.
    /// </summary>
    [Fact]
    public void TheFourthAnswerModeLevelIsFollowedByThePressGameWhichPaysItsRowsRaisesTheLevelOnceAndReturnsHome()
    {
        using var flow = new PlayFlow(game, seed: 31);
        var profile = AppData.Instance;
        profile.level = 7;
        profile.allModeCount = [4, 3, 0];
        profile.nextPlayMode = 1;
        profile.AskRoundLevel = 4;
        profile.AnswerRoundLevel = 3;

        var afterAnswerLevel = (Level: -1, NextMode: -1);
        var bubbles = 0;
        var pressAfterPops = new List<(int Level, float Exp)>();
        var player = flow.Play(2, setUp: p => p.onStep = step =>
        {
            if (step == "level 1 done")
            {
                afterAnswerLevel = (profile.level, profile.nextPlayMode);
            }
            else if (step == "popping face 1")
            {
                bubbles = flow.Host.World.FindAll<TouchBubbleCtr>().Single(t => t.SceneObject.ActiveInHierarchy).bubbleNum;
            }
            else if (step.StartsWith("popped a bubble", StringComparison.Ordinal))
            {
                pressAfterPops.Add((profile.pressGameLevel, profile.pressGameExp));
            }
        });

        Assert.Equal((8, 2), afterAnswerLevel);
        // The third counter is award mode's launches: level 9 opens it.
        Assert.Equal([4, 4], profile.allModeCount[..2]);
        Assert.Equal(1, player.answerLevelsPlayed);
        Assert.Equal(1, player.toyLevelsPlayed);

        // The press rows a player's pops complete, walked as the dialog does: one pop per bubble per face.
        var rows = ConfigManager.Instance.GetConfig<PressGameConfig>()!.list;
        Assert.True(bubbles > 0, "the toy has bubbles");
        var (row, exp, reward, rowsCompleted) = (1, 0, 0, 0);
        var expected = new List<(int Level, float Exp)>();
        for (var pop = 1; pop <= 2 * bubbles; pop++)
        {
            exp += 1;
            if (exp == rows[row - 1].NeedClick)
            {
                reward += rows[row - 1].Reward;
                rowsCompleted += 1;
                row = row == rows.Count ? 1 : row + 1;
                exp = 0;
            }

            expected.Add((row, exp));
        }

        // The level and its progress after every pop: each completed row moves to the next.
        Assert.True(rowsCompleted >= 2, "the game passes through several press levels");
        Assert.Equal(expected, pressAfterPops);
        Assert.Equal(reward, player.paidByLevel[1]);
        Assert.Equal(player.startDiamond + player.diamondsPaid, profile.diamond);

        Assert.Equal(9, profile.level);
        Assert.Equal(0, profile.nextPlayMode);
        Assert.Equal((1, 0f), (profile.pressGameLevel, profile.pressGameExp));
        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);
        Assert.False(ToyDisplayMgr.Instance.litteGameAll.Any(s => s.ActiveSelf), "the toy scenes are closed");
        Assert.Single(flow.Host.Log.Entries, e => e.Message == "Autoplay: popping face 2");
        Assert.Empty(flow.Host.Log.Errors);
    }
}
