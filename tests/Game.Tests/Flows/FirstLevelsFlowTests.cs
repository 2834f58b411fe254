using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests.Flows;

/// <summary>A new player's first levels, played through the pointer from home to home.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class FirstLevelsFlowTests(BuiltGame game)
{
    /// <summary>Pranks in rounds 1 and 2 (the character takes them: thrown), then a burger, a hot dog and a chili.</summary>
    private static readonly int[] FirstLevelOffers = [10010, 10011, 10001, 10002, 10010];

    [Fact]
    public void TheFirstLevelPlaysFiveRoundsThrowsTheTakenPranksAndPaysThePlainReward()
    {
        using var flow = new PlayFlow(game, seed: 21);
        var steps = new List<string>();
        var player = flow.Play(1, (layer, round) => Cell(layer, FirstLevelOffers[round - 1]));

        var profile = AppData.Instance;
        Assert.Equal(1, profile.level);
        Assert.Equal([1, 0, 0], profile.allModeCount);
        Assert.Equal(1, profile.nextPlayMode);

        // Wrong in rounds 1, 2 and 4: three won rounds, 300 diamonds on top of the first-run 100.
        Assert.Equal(3, profile.lastRoundRightNum);
        Assert.Equal(400f, profile.diamond);
        Assert.Equal(300f, player.diamondsPaid);
        Assert.Equal(1, profile.BoxKeyNum);
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: throwing item10010");
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: throwing item10011");
        Assert.Empty(flow.Host.Log.Errors);

        // Saved with the payout, not only at quit.
        Assert.Contains("\"level\":1", flow.Host.World.Settings.GetString("AppData"), StringComparison.Ordinal);
    }

    private static SceneObject? Cell(GameLayer layer, int id) =>
        layer.content?.SceneObject.Children.FirstOrDefault(c => c.Name == "item" + id);
}
