using Engine.Hosting;
using Engine.UI;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// Purchases and rewards the autoplayer does not take, taken by taps on the real pages: each is
/// on disk, in the profile and the inventory files alike, the moment it is made, with no quit.
/// (The flows played by the autoplayer check the same after every step they take.)
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class ProgressOnDiskFlowTests(BuiltGame game)
{
    [Fact]
    public void AToyBoughtOnTheShelfIsPaidAndOwnedOnDisk()
    {
        using var flow = new PlayFlow(game, seed: 61);
        var host = flow.Host;
        var world = host.World;
        PlayerProgress.Instance.Change("test: diamonds to spend", p => p.diamond = 500f);
        var id = Content.Pages.ToysLayerPage.ToyIDs[1];
        StoredItems.Set([id]);

        GMManager.Instance.DisplayToyArea(true);
        var ui = UIManager.Instance;
        host.StepUntil(() => ui.showLayer is ToysLayer && !world.Input.IsWorldInputBlocked, 600, "the shelf");
        var shelf = (ToysLayer)ui.showLayer!;
        var price = shelf.diamondPriceAll[1];
        host.Tap(UiSystem.Of(world).ViewCenterOf(shelf._content!.GetChild(1).Find(ToysLayer.PictureName + "/diamondBuy")!));

        Assert.Equal(500f - price, AppData.Instance.diamond);
        Assert.Equal(1, StoredProgress.ItemCountOnDisk(world, id));
        StoredProgress.AssertOnDisk(world, "after the purchase");
        Assert.Contains(host.Log.Entries, e => e.Message == "PlayerProgress: saved toy bought");
    }

    [Fact]
    public void KeysForAVideoAtTheGiftAndALookWornForAVideoAreOnDisk()
    {
        using var flow = new PlayFlow(game, seed: 62);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        var ui = UIManager.Instance;
        var view = UiSystem.Of(world);

        // The gift with three keys: three boxes opened, then a key for a video.
        var gift = flow.ShowGiftWithThreeKeys();
        var diamonds = AppData.Instance.diamond;
        for (var box = 0; box < 3; box++)
        {
            var opened = gift.BoxAll[box];
            host.Tap(view.ViewCenterOf(opened.SceneObject));
            host.StepUntil(() => opened.LocalScale.X > 0.95f && opened.SceneObject.FindChild("Mask") is { ActiveSelf: false }, 600, "box " + box + " to open");
        }

        Assert.Equal(0, AppData.Instance.BoxKeyNum);
        Assert.True(AppData.Instance.diamond > diamonds, "the boxes held diamonds");
        StoredProgress.AssertOnDisk(world, "after the boxes");
        var keyVideo = gift.SceneObject.SelfAndDescendants().First(o => o.Name == MysteryGiftDlg.KeyVideoButtonName);
        host.StepUntil(() => keyVideo.ActiveInHierarchy && gift.Bottom!.Transform.LocalScale.X > 0.95f, 600, "the key video button");
        host.Tap(view.ViewCenterOf(keyVideo));
        host.StepUntil(() => AppData.Instance.BoxKeyNum > 0, 600, "the keys of the video");
        StoredProgress.AssertOnDisk(world, "after the key video");

        // A new look worn for a video: the skin file and the profile's skin agree on disk.
        var skin = ConfigManager.Instance.GetConfig<NewSkinGainConfig>()!.list[0].SkinID;
        ui.HideDlg<MysteryGiftDlg>(false, null);
        ui.ShowDlg<NewSkinGainDlg>(null);
        var look = ui.GetDlg<NewSkinGainDlg>(false)!;
        look.RefreshUI(skin);
        host.StepUntil(() => look.getADBT!.ActiveInHierarchy && look.getADBT.Transform.LocalScale.X > 0.9f, 600, "the wear-it button");
        host.Tap(view.ViewCenterOf(look.getADBT!));
        host.StepUntil(() => AppData.Instance.skinIdx == skin, 600, "the new look");
        StoredProgress.AssertOnDisk(world, "after the new look");
        var skins = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(world.DataFolder, "SkinSaveData.json")))!.AsArray();
        Assert.Equal((int)Enums.SkinState.Used, (int)skins.Single(e => (int)e!["ID"]! == skin)!["State"]!);
    }
}
