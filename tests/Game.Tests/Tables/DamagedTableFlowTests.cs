using Content;
using Engine.Hosting;
using Game.Tests.Flows;

namespace Game.Tests.Tables;

/// <summary>Levels played through the pointer over a damaged table: they still end, and pay by the rows that are left.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class DamagedTableFlowTests(BuiltGame game)
{
    /// <summary>The round table's text and how many rounds the first ask-mode level then has.</summary>
    public static TheoryData<string, int> DamagedRoundTables => new()
    {
        // Row 2 has no rounds at all: it goes, so the first level plays the next row's four.
        { "AskRound,AnswerRound\n0,2\n4,2\n3,2\n5,2\n", 4 },

        // Nothing usable: the level falls back on one round.
        { "AskRound,AnswerRound\nx,2\n-3,2\n99,2\n", 1 },
        { "AskRound,AnswerRound\n", 1 },
    };

    /// <summary>A fresh game over the shipped tables with one replaced before anything reads them.</summary>
    private static HeadlessHost StartWith(BuiltGame game, string table, string csv, int seed)
    {
        var host = HeadlessHost.CreateTemporary(seed: seed, rethrowHookExceptions: true);
        ContentFolders.Of(host.World).BaseFolder = game.Folder;
        ConfigManager.Instance.LoadFromCsv(DamagedTableTests.ShippedWith(table, csv));
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer, 1500, "the home layer");
        return host;
    }

    private static AutoPlayer Play(HeadlessHost host, Action<string>? onStep = null)
    {
        var holder = host.World.CreateObject("AutoPlayer");
        holder.KeepAcrossScenes();
        var player = holder.AddComponent<AutoPlayer>();
        player.levelsToPlay = 1;
        player.onStep = onStep;
        host.StepUntil(() => player.IsDone || player.GaveUp, 60 * 60 * 4, "the level to be played");
        Assert.False(player.GaveUp, "the player gave up: " + string.Join(" | ", host.Log.Entries.TakeLast(40).Select(e => e.Message)));
        return player;
    }

    [Theory]
    [MemberData(nameof(DamagedRoundTables))]
    public void AnAskModeLevelOverADamagedRoundTableStillPlaysToItsEnd(string csv, int rounds)
    {
        using var host = StartWith(game, "AskAnswerConfig", csv, seed: 17);
        var tableErrors = host.Log.Errors.Count(e => e.StartsWith("AskAnswerConfig.csv", StringComparison.Ordinal));
        var offered = 0;
        Play(host, step => offered += step.StartsWith("round ", StringComparison.Ordinal) ? 1 : 0);

        Assert.Equal(rounds, offered);
        Assert.Equal(1, AppData.Instance.level);
        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);

        // Each bad row and the short table were said once, at load; playing added none.
        Assert.Equal(tableErrors, host.Log.Errors.Count(e => e.StartsWith("AskAnswerConfig.csv", StringComparison.Ordinal)));
        Assert.True(tableErrors >= 1);
    }

    [Fact]
    public void ThePressGameOverADamagedTablePaysByItsValidRowsOnly()
    {
        var csv = "Level,NeedClick,Reward\n1,3,-50\n2,4,10\n3,0,99\n4,5,20\n";
        using var host = StartWith(game, "PressGameConfig", csv, seed: 31);
        var profile = AppData.Instance;
        profile.level = 7;
        profile.allModeCount = [4, 4, 0];
        profile.nextPlayMode = 2;

        var bubbles = 0;
        var player = Play(host, step =>
        {
            if (step == "popping face 1")
            {
                bubbles = host.World.FindAll<TouchBubbleCtr>().Single(t => t.SceneObject.ActiveInHierarchy).bubbleNum;
            }
        });

        var rows = ConfigManager.Instance.GetConfig<PressGameConfig>()!.list;
        Assert.Equal([(4, 10), (5, 20)], rows.Select(r => (r.NeedClick, r.Reward)));

        // The valid rows in turn, one pop per bubble per face.
        var (row, exp, reward) = (0, 0, 0);
        for (var pop = 0; pop < 2 * bubbles; pop++)
        {
            if (++exp == rows[row].NeedClick)
            {
                reward += rows[row].Reward;
                row = (row + 1) % rows.Count;
                exp = 0;
            }
        }

        Assert.True(reward >= 30, "the pops pass through both valid rows");
        Assert.Equal(reward, player.paidByLevel[0]);
        Assert.Equal(
            [
                "PressGameConfig.csv, row 2, column 2 (Reward): -50 is below 0; row skipped",
                "PressGameConfig.csv, row 4, column 1 (NeedClick): 0 is below 1; row skipped",
            ],
            host.Log.Errors);
    }
}
