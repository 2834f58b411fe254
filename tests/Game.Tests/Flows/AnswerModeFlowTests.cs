using Engine;

namespace Game.Tests.Flows;

/// <summary>A later answer-mode level played through the pointer from home to home.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AnswerModeFlowTests(BuiltGame game)
{
    /// <summary>With this seed the character holds the burger in round 1 and the lemon in round 2.</summary>
    private const int BurgerThenLemon = 42;

    /// <summary>
    /// The player says yes to the burger (right: collected) and yes to the lemon (wrong: it is
    /// thrown at the screen and splashes it), or buys the protection, which stops the hit and wins
    /// the round. Each won round counts towards the box key; the settlement pays 100 a won round.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRightBoxWinsTheWrongBoxGetsTheBadItemThrownAndProtectionStopsTheHit(bool buyProtection)
    {
        using var flow = new PlayFlow(game, seed: BurgerThenLemon);
        var profile = AppData.Instance;
        profile.level = 5;
        profile.allModeCount = [3, 2, 0];
        profile.nextPlayMode = 1;
        profile.AskRoundLevel = 3;
        profile.AnswerRoundLevel = 2;
        (profile.BoxKeyNum, profile.rightNumForKey, profile.keyRightNumLevel) = (0, 0, 1);
        var keysNeeded = ConfigManager.Instance.GetConfig<KeyRightLevelConfig>()!.GetKeyLevelData(1)!.NeedRightCount;
        Assert.Equal(2, keysNeeded);

        var held = new List<int>();
        var splashed = false;
        var player = flow.Play(1, setUp: p =>
        {
            p.chooseBox = (layer, round) => Box(layer, yes: true);
            p.buyProtection = (_, round) => buyProtection && round == 2;
            p.onStep = step =>
            {
                if (step.Contains(": tapping", StringComparison.Ordinal))
                {
                    held.Add(((GameAnswerLayer)UIManager.Instance.showLayer!).curItemInfo!.ID);
                }
            };
            p.SceneObject.AddComponent<FrameProbe>().onUpdate = () =>
                splashed |= UIManager.Instance.showLayer is GameAnswerLayer layer && layer.water2DEffect.Any(s => s.Transform.LocalScale.X > 0.45f);
        });

        Assert.Equal([10001, 10011], held);
        Assert.Equal(1, player.answerLevelsPlayed);
        Assert.Equal(1, flow.Host.Log.Entries.Count(e => e.Message == "回答正确"));
        Assert.Equal(1, flow.Host.Log.Entries.Count(e => e.Message == "回答错误"));
        Assert.Equal(buyProtection, flow.Host.Log.Entries.Any(e => e.Message == "Autoplay: round 2: buying protection"));

        // The lemon's juice covers the screen only when nothing stopped it.
        Assert.Equal(!buyProtection, splashed);

        var won = buyProtection ? 2 : 1;
        Assert.Equal(100f * won, player.paidByLevel[0]);
        Assert.Equal(player.startDiamond + player.diamondsPaid, profile.diamond);
        Assert.Equal(won == keysNeeded ? (1, 0) : (0, won), (profile.BoxKeyNum, profile.rightNumForKey));

        Assert.Equal(6, profile.level);
        Assert.Equal([3, 3, 0], profile.allModeCount);
        Assert.Equal(0, profile.nextPlayMode);
        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);
        Assert.Empty(flow.Host.Log.Errors);
    }

    /// <summary>The paper box a player taps for yes or no.</summary>
    private static PaperBoxCtr Box(GameAnswerLayer layer, bool yes) =>
        layer.paperBox!.FindChild(yes ? "YesBox" : "NoBox")!.GetComponent<PaperBoxCtr>()!;
}

/// <summary>Looks at the game once a frame, for what a flow shows only in passing.</summary>
internal sealed class FrameProbe : Component
{
    public Action? onUpdate;

    protected override void OnUpdate() => onUpdate?.Invoke();
}
