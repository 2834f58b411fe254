using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>What a player meets at home: the toy shelf's button, the next-item strip at its end, the toy turn first after a launch.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class HomeScreensFlowTests(BuiltGame game)
{
    /// <summary>With the first toy unlocked, home shows its Toys button and a tap on it opens the shelf.</summary>
    [Fact]
    public void TheToysButtonShowsOnceTheFirstToyIsUnlockedAndOpensTheShelf()
    {
        using var flow = new PlayFlow(game, seed: 71);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        var home = (MainLayer)ui.showLayer!;
        Assert.False(home.toysBT!.ActiveInHierarchy, "no toy yet, no button");

        StoredItems.Set([ToyDisplayMgr.FirstToyID]);
        ui.ShowLayer<MainLayer>(null);
        host.StepSeconds(0.5f);

        Assert.True(home.toysBT.ActiveInHierarchy, "the Toys button is on the home page");
        host.Tap(UiSystem.Of(world).ViewCenterOf(home.toysBT));
        host.StepUntil(() => ui.showLayer is ToysLayer && !world.Input.IsWorldInputBlocked, 600, "the toy shelf");
    }

    /// <summary>Past the last item's level the strip says all are found, instead of offering the diamond bundle of the table's first row.</summary>
    [Fact]
    public void AfterTheLastItemTheStripSaysAllItemsAreFound()
    {
        using var flow = new PlayFlow(game, seed: 72);
        var rows = ConfigManager.Instance.GetConfig<ItemConfig>()!.list;
        AppData.Instance.level = rows.Max(r => r.LevelUnlock) + 1;
        var ui = UIManager.Instance;
        ui.ShowLayer<MainLayer>(null);
        flow.Host.StepSeconds(0.5f);

        var home = (MainLayer)ui.showLayer!;
        Assert.Equal("All items found!", home.topGo!.Find("Card/NextToy/Caption")!.GetComponent<Label>()!.Text);
        Assert.NotEqual(rows[0].SpriteName, home.itemImg!.Sprite?.Name);
        Assert.All(home.progressAll, cell => Assert.True(cell.FindChild(MainLayer.PassCell)!.ActiveSelf));
    }

    /// <summary>
    /// The toy turn as the first play after a launch (no settlement shown yet in this run): the
    /// press game raises the level to the water cup's, and the chain still offers and adds it.
    /// </summary>
    [Fact]
    public void TheToyTurnFirstAfterALaunchStillUnlocksTheLevelsNewItem()
    {
        using var flow = new PlayFlow(game, seed: 73);
        var profile = AppData.Instance;
        profile.level = 8;
        profile.allModeCount = [5, 5, 0];
        profile.nextPlayMode = 2;
        profile.isHadRateGame = true;
        var player = flow.Play(1);

        Assert.Equal(1, player.toyLevelsPlayed);
        Assert.Equal(9, profile.level);
        Assert.Equal(1, StoredProgress.ItemCountOnDisk(flow.Host.World, 10015));
        Assert.Contains(flow.Host.Log.Entries, e => e.Message == "New toy added: 10015");
        Assert.DoesNotContain(flow.Host.Log.Entries, e => e.Message.StartsWith("ResultLayer is not in this world", StringComparison.Ordinal));
    }

    /// <summary>Before the first level is passed, home tops the diamonds up to 100 and keeps what a video paid above that, on disk too.</summary>
    [Theory]
    [InlineData(30f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(400f, 400f)]
    public void AFirstLevelPlayerIsToppedUpToAHundredAndKeepsMore(float held, float shown)
    {
        using var flow = new PlayFlow(game, seed: 74);
        PlayerProgress.Instance.Change("test: diamonds held", p => p.diamond = held);
        var ui = UIManager.Instance;
        ui.ShowLayer<MainLayer>(null);
        flow.Host.StepSeconds(0.5f);

        Assert.Equal(0, AppData.Instance.level);
        Assert.Equal(shown, AppData.Instance.diamond);
        StoredProgress.AssertOnDisk(flow.Host.World, "after home showed");
    }
}
