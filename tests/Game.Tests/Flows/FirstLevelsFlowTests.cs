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
    public void ThreeLevelsOfTheRotationPayPlainlyThenTripledInAnswerModeThenOpenTheGiftWithThreeKeysAndUnlockTheNewToys()
    {
        using var flow = new PlayFlow(game, seed: 21);
        var keysAfterLevel = new List<int>();
        var modesAfterLevel = new List<string>();
        var player = flow.Play(
            3,
            (layer, round) => AppData.Instance.level == 0 ? Cell(layer, FirstLevelOffers[round - 1]) : null,
            level => level == 1,
            p => p.onStep = step =>
            {
                if (step.EndsWith(" done", StringComparison.Ordinal))
                {
                    keysAfterLevel.Add(AppData.Instance.BoxKeyNum);
                    modesAfterLevel.Add(string.Join(",", AppData.Instance.allModeCount[..2]) + " next " + AppData.Instance.nextPlayMode);
                }
            });

        var profile = AppData.Instance;
        Assert.Equal(3, profile.level);

        // Ask, answer, ask: each start counted in its mode, and the next Play is answer mode again.
        // The mode starts only: award mode's launches (level 2 opens it) are counted apart.
        Assert.Equal(["1,0 next 1", "1,1 next 0", "2,1 next 1"], modesAfterLevel);
        Assert.Equal(1, player.answerLevelsPlayed);

        // The first level: three won rounds plainly, 300; its two wins in a row gave the first key.
        Assert.Equal(300f, player.paidByLevel[0]);

        // The second level is the first answer-mode level ever: two rounds, won then lost whatever
        // the boxes tapped, so one won round, 100, taken tripled through the video stand-in at its
        // settlement. Its won round is the second right round towards the next key: the second key.
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: round 2: tapping YesBox" || e.Message == "Autoplay: round 2: tapping NoBox");
        Assert.Equal(1, flow.Host.Log.Entries.Count(e => e.Message == "回答正确"));
        Assert.Equal(1, flow.Host.Log.Entries.Count(e => e.Message == "回答错误"));
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: taking the tripled reward");
        Assert.Contains(flow.Host.Log.Entries, e => e.Message.StartsWith("statistics event=Video_JS_Lev2_Success", StringComparison.Ordinal));
        // Award mode, which this level opens, adds what its prize paid.
        Assert.Equal(300f + player.awardDiamondsPaid, player.paidByLevel[1]);
        Assert.Equal(1, profile.AnswerRoundLevel);
        Assert.Equal(2, profile.AskRoundLevel);

        // The third level (the second ask level) reached the third key, and its settlement opened
        // the gift: its close discards what is left, and the first visit always finds the prize.
        Assert.Equal([1, 2, 0], keysAfterLevel);
        Assert.True(profile.lastRoundRightNum >= 3, "three right rounds are needed for the third key");
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "Autoplay: opening box 0");
        Assert.Equal(1, profile.mysteryGiftLevel);
        Assert.Equal(player.diamondsPaid + 100f, profile.diamond);
        Assert.Equal(player.paidByLevel.Sum(), player.diamondsPaid);

        // The teddy from the gift; the pizza (level 2) and the cream cake (level 3) offered as new toys.
        var items = Inventory(flow);
        Assert.Equal((1, 1), CountAndUnlock(items, 10005));
        Assert.Equal((1, 1), CountAndUnlock(items, 10003));
        Assert.Equal((1, 1), CountAndUnlock(items, 10012));

        // The pizza came new into the third level's bar, first in line, and was offered.
        Assert.True(UseTime(items, 10003) >= 1);
        Assert.Equal(0, UseTime(items, 10012));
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

