using Content.Pages;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>The free toys, opened from the shelf and played through the pointer, and the way back.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class FreeToyFlowTests(BuiltGame game)
{
    public static TheoryData<int, bool> Toys => new()
    {
        // Shelf cell, and whether the way out is the back key rather than the Back button.
        { 1, false },
        { 2, true },
        { 3, false },
    };

    /// <summary>
    /// With the toy owned, its cell on the shelf opens its scene behind the curtain and then its
    /// page; a tap at the toy's middle on the toy camera's picture sets it going. The way out,
    /// taken twice in a row, closes the scene and brings the shelf back once, with the curtain
    /// gone and the profile as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Toys))]
    public void AnOwnedFreeToyOpensFromTheShelfAnswersATapAndLeadsBackToTheShelfOnce(int cell, bool backKey)
    {
        using var flow = new PlayFlow(game, seed: 50 + cell);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        var json = JsonManager.Instance;
        var id = ToysLayerPage.ToyIDs[cell];
        json.ChangeJsonDataCountByID(id, 1, JsonManager.ItemSaveData);
        var data = json.ReadJsonSaveData(JsonManager.ItemSaveData);
        data.First(e => JsonManager.IntOf(e, "ID") == id)!["UnLock"] = 1;
        json.WriteJsonSaveData(data, JsonManager.ItemSaveData);

        GMManager.Instance.DisplayToyArea(true);
        host.StepUntil(() => ui.showLayer is ToysLayer && !world.Input.IsWorldInputBlocked, 600, "the shelf");
        var profile = AppData.Instance;
        var before = (profile.level, profile.diamond, profile.pressGameLevel, profile.pressGameExp);
        var shelf = (ToysLayer)ui.showLayer!;

        host.Tap(UiSystem.Of(world).ViewCenterOf(shelf._content!.GetChild(cell).Find(ToysLayer.PictureName)!));
        host.StepUntil(() => ui.GetDlg<ToyPlayDlg>(true) is not null, 300, "the toy's page");
        Assert.Null(ui.showLayer);
        Assert.Null(ui.GetDlg<ToyChangeMaskDlg>(true));
        var scenes = ToyDisplayMgr.Instance.litteGameAll;
        Assert.Equal([cell], Enumerable.Range(0, scenes.Length).Where(i => scenes[i].ActiveSelf));
        Assert.Equal(ConfigManager.Instance.GetConfig<ItemConfig>()!.GetItemData(id)!.Name, ui.GetDlg<ToyPlayDlg>(false)!.toyNameText!.Text);

        var toy = world.FindAll<ToyFidgetCtr>().Single(t => t.SceneObject.ActiveInHierarchy);
        Assert.False(Reacted(toy));
        Assert.True(toy.m_cam!.TryWorldToView(toy.tapTarget!.WorldCenter, out var at, out var depth) && depth > 0f, "the toy is in front of its camera");
        host.Tap(at);
        Assert.True(Reacted(toy), $"{toy.GetType().Name} answers a tap at its middle");

        var back = UiSystem.Of(world).ViewCenterOf(ui.GetDlg<ToyPlayDlg>(false)!.backBT!);
        for (var i = 0; i < 2; i++)
        {
            if (backKey)
            {
                world.Input.QueueKeyDown(Key.Escape);
                host.Step();
                world.Input.QueueKeyUp(Key.Escape);
                host.Step();
            }
            else
            {
                host.Tap(back);
            }
        }

        host.StepUntil(() => ui.showLayer is ToysLayer && !world.Input.IsWorldInputBlocked, 300, "the shelf again");
        host.StepSeconds(1.5f);
        Assert.Same(shelf, ui.showLayer);
        Assert.True(shelf.SceneObject.ActiveSelf);
        Assert.DoesNotContain(scenes, s => s.ActiveSelf);
        Assert.Empty(ui.showDlgs);
        Assert.False(ui.GetDlg<ToyChangeMaskDlg>(false)!.SceneObject.ActiveSelf, "the curtain is put away");
        Assert.False(ui.diamondPanel!.ActiveSelf, "the shelf shows its own diamond counter only");
        Assert.Equal(before, (profile.level, profile.diamond, profile.pressGameLevel, profile.pressGameExp));
        Assert.Empty(host.Log.Errors);
    }

    private static bool Reacted(ToyFidgetCtr toy) => toy switch
    {
        FlowerToyCtr flower => !flower.isOpen,
        GiftBoxToyCtr box => box.isOpen,
        BeachBallToyCtr ball => ball.IsAirborne,
        _ => false,
    };
}
