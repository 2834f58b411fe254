using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>The diamonds a player takes fly over everything on the screen and leave nothing behind.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class RewardFlightFlowTests(BuiltGame game)
{
    /// <summary>
    /// "Just take it": the coins fly on the UI root's last child, drawn after the layers, the
    /// dialogs and the counter, each trailing sparkles; once they land, no coin or sparkle is
    /// left showing and the counter reads the exact total.
    /// </summary>
    [Fact]
    public void TheReward_FliesAboveEveryLayerWithATrailAndEndsOnTheExactTotal()
    {
        using var flow = new PlayFlow(game, seed: 63);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        var result = SettlementScreensFlowTests.PlayAnswerLevelToTheSettlement(flow);
        var total = AppData.Instance.diamond + result.askSumDiaReward;
        host.Tap(UiSystem.Of(world).ViewCenterOf(result.noThanksBT!));

        static bool Showing(SceneObject o) => o.IsAlive && o.ActiveInHierarchy;
        List<SceneObject> Coins() => [.. world.FindAll<MeshRenderer>().Select(r => CoinOf(r.SceneObject)).OfType<SceneObject>().Where(Showing).Distinct()];
        List<SceneObject> Sparkles() => [.. world.FindAll<Image>().Select(i => i.SceneObject).Where(o => o.Name == CollectAct.TrailSign && Showing(o))];

        host.StepUntil(() => Coins().Count >= 5 && Sparkles().Count >= 5, 120, "coins in the air with their trails");
        var top = ui.SceneObject.GetChild(ui.SceneObject.ChildCount - 1);
        Assert.Equal(CollectAct.FlightNodeName, top.Name);
        Assert.All(Coins(), c => Assert.Same(top, c.Parent));
        Assert.All(Sparkles(), s => Assert.Same(top, s.Parent));

        host.StepUntil(() => AppData.Instance.diamond == total && Coins().Count == 0 && Sparkles().Count == 0, 240, "the flight to end");
        Assert.Equal(UIManager.DiamondText(total), ui.diamondText!.Text);
    }

    /// <summary>The pooled coin a mesh belongs to: the child of the flight node it hangs under.</summary>
    private static SceneObject? CoinOf(SceneObject mesh)
    {
        for (var node = mesh; node.Parent is { } parent; node = parent)
        {
            if (parent.Name == CollectAct.FlightNodeName)
            {
                return node;
            }
        }

        return null;
    }
}
