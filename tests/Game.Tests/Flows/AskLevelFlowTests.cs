using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// An ask-mode level as the player meets it: the box keys lit at the start, the round nodes and
/// their marks, the settlement's payout, and the round rows taken in turn from level to level.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AskLevelFlowTests(BuiltGame game)
{
    public static TheoryData<int, int> KeysHeld => new()
    {
        // Keys in the profile (a damaged save may hold a negative count), key icons lit.
        { -2, 0 },
        { 0, 0 },
        { 2, 2 },
        { 7, 3 },
    };

    /// <summary>The top bar lights one key icon per key held, three at most, the rest stay out.</summary>
    [Theory]
    [MemberData(nameof(KeysHeld))]
    public void TheLevelStartLightsOneKeyIconPerKeyHeldAndNoMoreThanThree(int keys, int lit)
    {
        using var flow = new PlayFlow(game, seed: 90 + keys);
        PlayerProgress.Instance.Change("test: keys held", p =>
        {
            ArrangeAskLevel(p, level: 12, askLevelsPlayed: 3, row: 0);
            p.BoxKeyNum = keys;
        });
        var host = flow.Host;
        var ui = UIManager.Instance;
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(((MainLayer)ui.showLayer!).PlayBT!));
        host.StepUntil(() => ui.showLayer is GameLayer g && g.itemBar!.ActiveInHierarchy && !host.World.Input.IsWorldInputBlocked, 900, "the item bar");
        host.StepSeconds(1f);

        var layer = (GameLayer)ui.showLayer!;
        Assert.True(layer.keyAll.Length >= 3, "three key icons");
        var shown = layer.keyAll.Select(k => k.ActiveInHierarchy && k.Transform.LocalScale.X > 0.5f).ToList();
        Assert.Equal(Enumerable.Range(0, layer.keyAll.Length).Select(i => i < lit), shown);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// A level from each row of the round table, and one in which the character is never fooled.
    /// The rounds' nodes as seen at the first round (gap between neighbours in view pixels), their
    /// marks and the key icons lit as seen at the settlement ("r" won, "x" lost), the payout shown,
    /// and what is stored: the diamonds, the keys and the row of the next ask level.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string, float, int, int> Levels => new()
    {
        // Case, ask levels played before, row, seed, item offered every round (none: the first in the bar),
        // marks, gap between nodes, row next, keys held after. The first ask level fools the character in rounds
        // one, two and four; three nodes sit closer together than four or five, all centred under the top bar.
        // Two wins earn the first key, and a level earns one key at most.
        { "first level, row 0", 0, 0, 21, "", "rrxrx", 138f, 1, 1 },
        { "first level, row 1", 0, 1, 21, "", "rrxr", 138f, 2, 1 },
        { "first level, row 2", 0, 2, 21, "", "rrx", 102f, 0, 1 },

        // Long past the tuned rate, the first answer is a draw; with this seed the character refuses the chili,
        // and offered the chili again it repeats its answer: no round won, the consolation payout.
        { "never fooled", 30, 2, 23, "item10010", "xxx", 102f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachRoundIsMarkedTheLevelPaysForTheWinsAndTheNextLevelTakesTheNextRow(string name, int askLevelsPlayed, int row, int seed, string item, string marks, float gap, int nextRow, int keys)
    {
        using var flow = new PlayFlow(game, seed: seed);
        var world = flow.Host.World;
        PlayerProgress.Instance.Change("test: " + name, p => ArrangeAskLevel(p, level: 12, askLevelsPlayed, row));
        var diamondsBefore = DiamondsOnDisk(world);
        var nodes = new List<NodeAt>();
        string? seenMarks = null, paidLabel = null;
        var keysLit = -1;
        var player = flow.Play(
            1,
            chooseCell: item.Length == 0 ? null : (layer, _) => layer.content!.SceneObject.FindChild(item),
            setUp: p => p.onStep = step =>
            {
                var ui = UIManager.Instance;
                if (step.StartsWith("round 1: offering", StringComparison.Ordinal) && ui.showLayer is GameLayer layer)
                {
                    var view = UiSystem.Of(world);
                    var shownNodes = layer.progressAll.Where(n => n.ActiveInHierarchy).ToList();
                    nodes.AddRange(shownNodes.Select(n => new NodeAt(view.ViewCenterOf(n).X, view.ViewCenterOf(n).Y)));
                }
                else if (step == "taking the reward" && ui.showLayer is ResultLayer result)
                {
                    var game = ui.GetLayer<GameLayer>()!;
                    seenMarks = string.Concat(game.progressAll.Where(n => n.ActiveSelf).Select(Mark));
                    paidLabel = result.getDiaText!.Text;
                    keysLit = game.keyAll.Count(k => k.Transform.LocalScale.X > 0.5f);
                }
            });

        Assert.Equal(marks.Length, nodes.Count);
        Assert.All(nodes.Zip(nodes.Skip(1)), pair =>
        {
            Assert.Equal(pair.First.Y, pair.Second.Y, 0.5f);
            Assert.Equal(gap, pair.Second.X - pair.First.X, 0.5f);
        });
        Assert.Equal(360f, (nodes[0].X + nodes[^1].X) / 2f, 0.5f);
        Assert.Equal(marks, seenMarks);
        var won = marks.Count(c => c == 'r');
        var paid = won == 0 ? 70 : won * 100;
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), paidLabel);
        Assert.Equal(diamondsBefore + paid, DiamondsOnDisk(world));
        Assert.Equal(nextRow, ProfileOnDisk(world).GetProperty("AskRoundLevel").GetInt32());
        Assert.Equal(keys, keysLit);
        Assert.Equal(keys, ProfileOnDisk(world).GetProperty("BoxKeyNum").GetInt32());
        Assert.Equal(1, player.levelsPlayed);
    }

    private readonly record struct NodeAt(float X, float Y);

    private static char Mark(SceneObject node) =>
        node.FindChild("right")!.ActiveSelf ? 'r' : node.FindChild("false")!.ActiveSelf ? 'x' : '?';

    /// <summary>A profile past the early screens, ask mode next; level 13 opens nothing on the way home.</summary>
    private static void ArrangeAskLevel(AppData p, int level, int askLevelsPlayed, int row)
    {
        p.level = level;
        p.allModeCount = [askLevelsPlayed, 4, 1];
        p.nextPlayMode = 0;
        p.AskRoundLevel = row;
        p.isHadRateGame = true;
    }

    private static JsonElement ProfileOnDisk(World world) => JsonDocument.Parse(StoredProgress.ProfileOnDisk(world)).RootElement.Clone();

    private static float DiamondsOnDisk(World world) => ProfileOnDisk(world).GetProperty("diamond").GetSingle();
}
