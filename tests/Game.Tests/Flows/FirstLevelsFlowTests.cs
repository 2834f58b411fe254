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

    [Fact]
    public void ThreeLevelsPayPlainlyThenTripledThenOpenTheGiftWithThreeKeysAndUnlockTheNewToys()
    {
        using var flow = new PlayFlow(game, seed: 21);
        var paid = new List<float>();
        var player = flow.Play(
            3,
            (layer, round) => AppData.Instance.level == 0 ? Cell(layer, FirstLevelOffers[round - 1]) : null,
            level => level == 1);

        var profile = AppData.Instance;
        Assert.Equal(3, profile.level);

        // Ask, then the answer-mode turn (played as ask mode until answer mode exists), then ask.
        Assert.Equal([2, 1, 0], profile.allModeCount);
        Assert.Equal(1, profile.nextPlayMode);

        // The second level is the first-level pattern again (the answer turn did not count an ask level): 3 wins of 4, tripled.
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: taking the tripled reward");
        Assert.Contains(flow.Host.Log.Entries, e => e.Message.StartsWith("statistics event=Video_JS_Lev2_Success", StringComparison.Ordinal));

        // Three keys opened the gift; its close discards what is left, and the first visit always finds the prize.
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: opening box 0");
        Assert.Equal(0, profile.BoxKeyNum);
        Assert.Equal(1, profile.mysteryGiftLevel);
        Assert.Equal(player.diamondsPaid + 100f, profile.diamond);

        var items = Inventory(flow);
        Assert.Equal((1, 1), CountAndUnlock(items, 10005));
        Assert.Equal((1, 1), CountAndUnlock(items, 10003));
        Assert.Equal((1, 1), CountAndUnlock(items, 10012));

        // The pizza came new into the third level's bar, first in line, and was offered.
        Assert.True(UseTime(items, 10003) >= 1);
        Assert.Equal(0, UseTime(items, 10010));
        Assert.Empty(flow.Host.Log.Errors);
    }

    private static JsonArray Inventory(PlayFlow flow) =>
        (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(flow.Host.World.DataFolder, "ItemSaveData.json")))!;

    private static (int Count, int UnLock) CountAndUnlock(JsonArray items, int id)
    {
        var entry = items.First(e => (int)e!["ID"]! == id)!;
        return ((int)entry["Count"]!, (int)entry["UnLock"]!);
    }

    private static int UseTime(JsonArray items, int id) => (int)items.First(e => (int)e!["ID"]! == id)!["UseTime"]!;

    private static SceneObject? Cell(GameLayer layer, int id) =>
        layer.content?.SceneObject.Children.FirstOrDefault(c => c.Name == "item" + id);
}
