using Engine;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>The ask-mode bar's order and its "New" badges, before and after the player offers a new item.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AskBarFlowTests(BuiltGame game)
{
    /// <summary>
    /// Three items unlocked past the starting four: the pizza and the chocolate never offered, the
    /// cream cake offered before. The bar runs in reverse save order with the never-offered items
    /// up front wearing "New"; offering the pizza takes its badge off, marks it used, sends it to the
    /// bar's end and counts the use in the save file.
    /// </summary>
    [Fact]
    public void NewItemsLeadTheBarWithABadgeUntilOfferedThenGoToTheEndAndTheUseIsStored()
    {
        using var flow = new PlayFlow(game, seed: 31);
        var host = flow.Host;
        var world = host.World;
        PlayerProgress.Instance.Change("test: past the first levels", static p =>
        {
            p.level = 12;
            p.allModeCount = [3, 4, 1];
            p.nextPlayMode = 0;
            p.isHadRateGame = true;
        });
        StoredItems.Set([10003, 10012, 10004], count: 1, useTime: id => id == 10012 ? 1 : 0);
        var ui = UIManager.Instance;
        host.Tap(UiSystem.Of(world).ViewCenterOf(((MainLayer)ui.showLayer!).PlayBT!));
        host.StepUntil(() => ui.showLayer is GameLayer g && g.itemBar!.ActiveInHierarchy && !world.Input.IsWorldInputBlocked, 900, "the item bar");
        host.StepSeconds(1f);
        var layer = (GameLayer)ui.showLayer!;

        Assert.Equal(["item10003 new", "item10004 new", "item10012", "item10011", "item10010", "item10002", "item10001"], Bar(layer));

        var pizza = layer.content!.SceneObject.FindChild("item10003")!;
        host.Drag(UiSystem.Of(world).ViewCenterOf(pizza.FindChild("itemImg")!), UiSystem.Of(world).ViewCenterOf(layer.SceneObject.Find("MoveArea/DropArea")!), 24);
        host.StepUntil(() => !layer.itemBar!.ActiveSelf, 120, "the pizza to be taken");
        Assert.Equal(10003, GMManager.Instance.curUseItemID);
        Assert.Equal(1, UseTimeOnDisk(world, 10003));
        host.StepUntil(() => layer.curRoundNum == 2 && layer.itemBar!.ActiveInHierarchy && !world.Input.IsWorldInputBlocked, 60 * 30, "the next round");
        host.StepSeconds(0.5f);

        Assert.Equal(["item10004 new", "item10012", "item10011", "item10010", "item10002", "item10001", "item10003 used"], Bar(layer));
        Assert.Equal([0, 1], new[] { UseTimeOnDisk(world, 10004), UseTimeOnDisk(world, 10012) });
        Assert.Equal(1, StoredProgress.ItemCountOnDisk(world, 10003));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The bar's right end fades the cells out under its arrow cap; a finger on the part of the
    /// last cell that shows there still lifts that item out, so the cap and the fade only look.
    /// </summary>
    [Fact]
    public void AnItemHalfUnderTheBarsFadingEndIsStillLiftedOut()
    {
        using var flow = new PlayFlow(game, seed: 32);
        var host = flow.Host;
        var world = host.World;
        PlayerProgress.Instance.Change("test: past the first levels", static p =>
        {
            p.level = 12;
            p.allModeCount = [3, 4, 1];
            p.nextPlayMode = 0;
            p.isHadRateGame = true;
        });
        var ui = UIManager.Instance;
        var view = UiSystem.Of(world);
        host.Tap(view.ViewCenterOf(((MainLayer)ui.showLayer!).PlayBT!));
        host.StepUntil(() => ui.showLayer is GameLayer g && g.itemBar!.ActiveInHierarchy && !world.Input.IsWorldInputBlocked, 900, "the item bar");
        host.StepSeconds(1f);
        var layer = (GameLayer)ui.showLayer!;

        var viewport = layer.itemBar!.FindChild(Content.Pages.GameLayerPage.ViewportName)!;
        var barRight = view.ViewCenterOf(viewport).X + (viewport.GetComponent<RectTransform>()!.Size.X / 2f);
        var cut = layer.content!.SceneObject.Children.Where(c => c.ActiveSelf)
            .Single(c => Math.Abs(view.ViewCenterOf(c).X - barRight) < Content.Pages.GameLayerPage.CellSize.X / 2f);
        var under = new System.Numerics.Vector2(barRight - 12f, view.ViewCenterOf(cut).Y);
        host.Drag(under, view.ViewCenterOf(layer.SceneObject.Find("MoveArea/DropArea")!), 24);
        host.StepUntil(() => !layer.itemBar!.ActiveSelf, 120, "the item under the fade to be taken");

        Assert.Equal(cut.Name, "item" + GMManager.Instance.curUseItemID);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The bar's cells from left to right as drawn, each with its badge or used mark.</summary>
    private static List<string> Bar(GameLayer layer)
    {
        var view = UiSystem.Of(layer.World);
        return [.. layer.content!.SceneObject.Children
            .Where(c => c.ActiveSelf)
            .OrderBy(c => view.ViewCenterOf(c).X)
            .Select(c => c.Name + (c.FindChild("New")!.ActiveSelf ? " new" : string.Empty) + (c.FindChild("hadUse")!.ActiveSelf ? " used" : string.Empty))];
    }

    private static int UseTimeOnDisk(World world, int id)
    {
        var items = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(world.DataFolder, JsonManager.ItemSaveData + ".json")))!.AsArray();
        return (int)items.Single(e => (int)e!["ID"]! == id)!["UseTime"]!;
    }
}
