using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Enums;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// The shop as a player meets it from home: the Shop button, the prop page's purchases, the skin
/// page's draws and video skins, the swipe between pages, the shortage dialog and the back key,
/// and the character dressed in the chosen skin when the shop closes.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class ShopFlowTests(BuiltGame game)
{
    /// <summary>Pizza: price 80, unlocked by level 2. Cream cake: price 80, unlocked by level 3.</summary>
    private const int Pizza = 10003;
    private const int CreamCake = 10012;

    public static TheoryData<string, int, int, float, bool> Purchases => new()
    {
        // What, the item, the player's level (levels done), diamonds held, whether it is bought.
        { "exactly its price", Pizza, 1, 80f, true },
        { "at the level before its unlock level the price shows", CreamCake, 2, 500f, true },
        { "still level-locked", Pizza, 0, 500f, false },
        { "still level-locked, the lock before the price", CreamCake, 1, 500f, false },
        { "one diamond short", Pizza, 1, 79f, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_prop_is_bought_with_its_price_once_its_level_is_near_and_is_then_owned_on_disk(string what, int id, int level, float diamonds, bool bought)
    {
        using var flow = new PlayFlow(game, seed: 71);
        var host = flow.Host;
        var world = host.World;
        var shortage = ShopStage.ShortageDialog();
        PlayerProgress.Instance.Change("test: a purse and a level", p =>
        {
            p.level = level;
            p.diamond = diamonds;
        });
        var propBefore = AppData.Instance.propIdx;

        var shop = ShopStage.Open(host);
        var cell = ShopStage.Cell(shop, id);
        var locked = AppData.Instance.level + 1 < ItemRow(id).LevelUnlock;
        Assert.True(locked == !cell.IsEnabled, what + ": a level-locked cell takes no tap, a priced one does");
        Assert.Equal(locked, cell.levParent!.ActiveSelf);
        Assert.Equal(!locked, cell.diaParent!.ActiveSelf);
        Assert.True(locked != cell.imgRed!.ActiveSelf, what + ": the alert dot marks a cell on sale, never a locked one");

        host.Tap(ShopStage.CenterOf(world, cell.SceneObject));
        host.Step(2);

        var owned = ShopStage.ItemEntry(world, id);
        Assert.True(bought == ((int)owned["UnLock"]! == 1), what + ": unlocked on disk");
        Assert.Equal(bought ? 1 : 0, (int)owned["Count"]!);
        Assert.Equal(bought ? diamonds - 80f : diamonds, AppData.Instance.diamond);
        Assert.Equal(bought ? id : propBefore, AppData.Instance.propIdx);
        Assert.Equal(!bought && !locked, shortage.SceneObject.ActiveSelf);
        if (bought)
        {
            Assert.False(cell.diaParent.ActiveSelf || cell.imgRed!.ActiveSelf, what + ": the cell shows it owned");
            Assert.Same(cell.SceneObject, shop.shopScrollView!.imgCurChoose!.Parent);
            Assert.NotNull(shop.shopProps3dParent!.FindChild("item" + id));
        }

        StoredProgress.AssertOnDisk(world, what);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The skin page: a look won by the diamond draw, a failed video that changes nothing, a look
    /// won by the video draw, a video look earned over its videos, a switch back to the first look,
    /// and at the close the character at the table wears the look chosen last.
    /// </summary>
    [Fact]
    public void Skins_are_drawn_earned_and_switched_and_the_character_wears_the_last_one_chosen()
    {
        using var flow = new PlayFlow(game, seed: 72);
        var host = flow.Host;
        var world = host.World;
        var ads = world.Statics.Get<DesktopSDKSettings>();
        var shortage = ShopStage.ShortageDialog();
        PlayerProgress.Instance.Change("test: exactly the draw's price", p => p.diamond = 500f);
        var shop = ShopStage.Open(host);
        ShopStage.TapNamed(host, shop, ShopDlg.SkinsTabName);
        var classic = ShopStage.WaitForGrid(host, shop, 1);
        Assert.False(ShopStage.Cell(shop, 2).IsEnabled, "a diamond skin is only won by the draw");
        Assert.False(shop.btnsLR[0].ActiveSelf || shop.btnsLR[1].ActiveSelf, "a grid of one page has no arrows");

        // The draw takes more than its price: with exactly 500 it is refused and the shortage dialog opens.
        ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinDiaButtonName);
        Assert.Equal((500f, 1), (AppData.Instance.diamond, AppData.Instance.skinIdx));
        Assert.True(shortage.SceneObject.ActiveSelf);
        UIManager.Instance.HideDlg<DiamondLessDlg>(false, null);

        // The diamond draw: 500 of the 501 go, one of the two locked classic looks is worn.
        PlayerProgress.Instance.Change("test: one diamond more", p => p.diamond = 501f);
        ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinDiaButtonName);
        Assert.Equal(1f, AppData.Instance.diamond);
        var drawn = AppData.Instance.skinIdx;
        Assert.Contains(drawn, new[] { 2, 3 });
        Assert.Equal(SkinState.Used, ShopStage.SkinOnDisk(world, drawn).State);
        Assert.Equal(SkinState.UnLock, ShopStage.SkinOnDisk(world, 1).State);
        Assert.Equal([SkinsMgr.Instance.lastObj!.Name], new[] { SkinRow(drawn).name });

        // The last candidate of the page: drawn at the price the button shows, and then the button goes.
        PlayerProgress.Instance.Change("test: a purse for the second draw", p => p.diamond = 1000f);
        var second = drawn == 2 ? 3 : 2;
        var price = int.Parse(classic._lBtnCoin!.Text.TrimStart('+', ' '), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(price, classic._curCoinPriceData!.price);
        ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinDiaButtonName);
        Assert.Equal((1000f - price, second), (AppData.Instance.diamond, AppData.Instance.skinIdx));
        Assert.False(shop.SceneObject.SelfAndDescendants().Single(o => o.Name == ShopScrollView.DrawSkinDiaButtonName).ActiveSelf, "nothing is left to draw");
        drawn = second;

        // The video draw: a failed video changes nothing, a watched one wins a special look.
        ShopStage.TapNamed(host, shop, "BtnSkin1");
        ShopStage.WaitForGrid(host, shop, 2);
        ads.AdAnswer = DesktopAdAnswer.Fail;
        var before = ShopStage.SavedState(world);
        ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinVideoButtonName);
        host.Step(3);
        Assert.Equal(before, ShopStage.SavedState(world));
        ads.AdAnswer = DesktopAdAnswer.Success;
        ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinVideoButtonName);
        host.StepUntil(() => AppData.Instance.skinIdx is 4 or 5 or 6, 60, "the special look");
        Assert.Equal(SkinState.UnLock, ShopStage.SkinOnDisk(world, drawn).State);

        // The robot takes three videos: 0/3, 1/3, 2/3, then it is worn. A failed one counts nothing.
        ShopStage.TapNamed(host, shop, "BtnSkin2");
        ShopStage.WaitForGrid(host, shop, 3);
        var robot = ShopStage.Cell(shop, 7);
        Assert.Equal("0/3", robot.lVideoNum!.Text);
        ads.AdAnswer = DesktopAdAnswer.Fail;
        host.Tap(ShopStage.CenterOf(world, robot.SceneObject));
        host.Step(3);
        Assert.Equal("0/3", robot.lVideoNum.Text);
        ads.AdAnswer = DesktopAdAnswer.Success;
        foreach (var shown in new[] { "1/3", "2/3" })
        {
            host.Tap(ShopStage.CenterOf(world, robot.SceneObject));
            host.StepUntil(() => robot.lVideoNum.Text == shown, 60, "the progress " + shown);
            Assert.Equal(SkinState.Lock, ShopStage.SkinOnDisk(world, 7).State);
        }

        host.Tap(ShopStage.CenterOf(world, robot.SceneObject));
        host.StepUntil(() => AppData.Instance.skinIdx == 7, 60, "the robot to be worn");
        Assert.Equal((SkinState.Used, 3), ShopStage.SkinOnDisk(world, 7));
        Assert.False(robot.skin2Parent!.ActiveSelf, "an earned look shows no progress");

        // Back to the classic page: the first look is worn again; tapping the look in use does nothing.
        ShopStage.TapNamed(host, shop, "BtnSkin0");
        ShopStage.WaitForGrid(host, shop, 1);
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, 1).SceneObject));
        Assert.Equal(1, AppData.Instance.skinIdx);
        var worn = ShopStage.SavedState(world);
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, 1).SceneObject));
        Assert.Equal(worn, ShopStage.SavedState(world));
        Assert.Same(classic, shop.shopScrollView);

        // The close: home, and the character at the table in the look chosen.
        ShopStage.TapNamed(host, shop, ShopDlg.ExitButtonName);
        Assert.Null(UIManager.Instance.GetDlg<ShopDlg>(true));
        Assert.Equal(SkinRow(1).name + "_Ask", GMManager.Instance.npcCtr!.SceneObject.Name);
        Assert.True(GMManager.Instance.npcCtr.SceneObject.ActiveInHierarchy);
        StoredProgress.AssertOnDisk(world, "after the shop closed");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_video_button_pays_three_hundred_diamonds_that_fly_to_the_counter()
    {
        using var flow = new PlayFlow(game, seed: 73);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        var shop = ShopStage.Open(host);
        var diamonds = AppData.Instance.diamond;
        ShopStage.TapNamed(host, shop, ShopScrollView.VideoButtonName);

        // Paid at once (on disk before the icons land); the counter counts up to it.
        Assert.Equal(diamonds + 300f, AppData.Instance.diamond);
        StoredProgress.AssertOnDisk(world, "at the payout");
        Assert.True(UIManager.Instance.screenMask!.ActiveSelf, "input waits while the diamonds fly");
        host.StepUntil(() => shop.diamondText!.Text == UIManager.DiamondText(diamonds + 300f) && !UIManager.Instance.screenMask.ActiveSelf, 60 * 5, "the counter to reach the total");
        Assert.Equal(diamonds + 300f, AppData.Instance.diamond);
    }

    [Fact]
    public void The_prop_preview_keeps_turning_the_copy_it_shows_and_swaps_it_for_another_prop()
    {
        using var flow = new PlayFlow(game, seed: 76);
        var host = flow.Host;
        var world = host.World;
        var shop = ShopStage.Open(host);
        var holder = shop.shopProps3dParent!;
        var shown = holder.Children.Single(c => c.Name.StartsWith("item", StringComparison.Ordinal));
        Assert.Equal("item" + AppData.Instance.propIdx, shown.Name);
        Assert.Equal(new System.Numerics.Vector3(ShopDlg.PropScale), shown.Transform.LocalScale);
        host.StepSeconds(1f);
        var turned = shown.Transform.LocalEulerAngles.Y;
        Assert.True(turned > 20f, "the prop turns");

        // The preview shows the picture at its own shape, not stretched to the frame's.
        var preview = shop.previewImg!;
        var picture = preview.RenderTexture!;
        var frame = preview.GetComponent<Engine.UI.RectTransform>()!.Rect.Size;
        var shape = preview.UvRect.Width * picture.Width / (preview.UvRect.Height * picture.Height);
        Assert.True(MathF.Abs(shape - (frame.X / frame.Y)) < 0.01f, $"the shown part is {shape:0.000} wide for 1 high in a frame {frame.X / frame.Y:0.000}");

        // Tapping the prop already shown (and any refresh) keeps that copy where it has turned to.
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, AppData.Instance.propIdx).SceneObject));
        Assert.Same(shown, holder.Children.Single(c => c.Name.StartsWith("item", StringComparison.Ordinal)));
        Assert.True(shown.Transform.LocalEulerAngles.Y >= turned, "the turn goes on from where it was");

        // Another owned prop takes its place; the first goes back to the pool for the table to use.
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, 10002).SceneObject));
        Assert.Equal(["item10002"], holder.Children.Where(c => c.Name.StartsWith("item", StringComparison.Ordinal)).Select(c => c.Name));
        Assert.False(shown.ActiveSelf);
        Assert.Contains(shown, PoolMgr.Instance!._dic[shown.Name]);
        Assert.Equal(10002, AppData.Instance.propIdx);
        StoredProgress.AssertOnDisk(world, "after choosing a prop");
    }

    public static TheoryData<float, int> Swipes => new()
    {
        // How far the finger goes (view pixels, to the left), the page the grid settles on.
        { 300f, 1 },
        { 60f, 0 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_on_the_grid_snaps_to_a_page_and_the_dots_and_arrows_follow(float distance, int page)
    {
        using var flow = new PlayFlow(game, seed: 74);
        var host = flow.Host;
        var world = host.World;
        var shop = ShopStage.Open(host);
        var grid = shop.shopScrollView!;
        Assert.Equal(2, grid.PageCount);
        var from = ShopStage.CenterOf(world, grid.SceneObject) + new Vector2(120f, 0f);
        host.Drag(from, from - new Vector2(distance, 0f), moveFrames: 12);
        host.StepUntil(() => grid._isStopMove, 120, "the snap");

        Assert.Equal(page, grid._curPageIndex);
        Assert.Equal(page, grid._scrollRect!.HorizontalNormalizedPosition, 3);
        var dots = grid.toggleList!.Children.Select(d => d.GetComponent<Toggle>()!.IsOn).ToList();
        Assert.Equal(Enumerable.Range(0, 2).Select(i => i == page), dots);
        Assert.Equal(-75f, grid.toggleList.GetComponent<HorizontalLayoutGroup>()!.Spacing);
        Assert.Equal((page == 1, page == 0), (shop.btnsLR[0].ActiveSelf, shop.btnsLR[1].ActiveSelf));

        // The arrow brings the other page in the same way.
        ShopStage.TapNamed(host, shop, page == 1 ? "BtnArrowL" : "BtnArrowR");
        host.StepUntil(() => grid._isStopMove, 120, "the arrow's snap");
        Assert.Equal(1 - page, grid._curPageIndex);
        Assert.Equal(1 - page, grid._scrollRect.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_back_key_closes_the_shortage_dialog_then_the_shop_as_their_close_buttons_do()
    {
        using var flow = new PlayFlow(game, seed: 75);
        var host = flow.Host;
        var world = host.World;
        var shortage = ShopStage.ShortageDialog();
        PlayerProgress.Instance.Change("test: an empty purse, the pizza's level", p =>
        {
            p.diamond = 0f;
            p.level = 1;
        });
        var shop = ShopStage.Open(host);
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, Pizza).SceneObject));
        Assert.True(shortage.SceneObject.ActiveSelf, "a purchase without diamonds opens the shortage dialog");
        Assert.Equal(0f, AppData.Instance.diamond);

        BackKeyFlowTests.PressBack(host);
        Assert.False(shortage.SceneObject.ActiveSelf);
        Assert.NotNull(UIManager.Instance.GetDlg<ShopDlg>(true));
        BackKeyFlowTests.PressBack(host);
        Assert.Null(UIManager.Instance.GetDlg<ShopDlg>(true));
        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);
        Assert.False(shop.shopProps3dParent!.ActiveSelf || SkinsMgr.Instance.SceneObject.ActiveSelf, "the previews are put away");
        Assert.True(GMManager.Instance.npcCtr!.SceneObject.ActiveInHierarchy, "the character is dressed again");

        // Opened again, the shop keeps its page and shows it fresh; short again, the offer's video
        // pays its diamonds and the pizza can then be bought.
        var again = ShopStage.Open(host);
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, Pizza).SceneObject));
        Assert.True(shortage.SceneObject.ActiveSelf, "short again, the offer is back");
        host.StepUntil(() => shortage.getADBT!.LocalScale.X > 0.99f, 180, "the offer's video button");
        host.Tap(ShopStage.CenterOf(world, shortage.getADBT!.SceneObject));
        host.StepUntil(() => !shortage.SceneObject.ActiveSelf, 900, "the offer's diamonds to land");
        Assert.Equal(300f, AppData.Instance.diamond);
        host.StepUntil(() => UIManager.Instance.screenMask is not { ActiveSelf: true }, 180, "the flight's mask to lift");
        host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, Pizza).SceneObject));
        Assert.Equal(1, ShopStage.ItemEntry(world, Pizza)["UnLock"]!.GetValue<int>());
        Assert.Same(shop, again);
        Assert.True(shop.shopProps3dParent.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    public static TheoryData<string, bool, string> AutoplayVisits => new()
    {
        // What, whether the pizza is already owned, what the autoplayer buys.
        { "a prop on sale", false, "prop 10003" },
        { "no prop on sale", true, "skin draw" },
    };

    [Theory]
    [MemberData(nameof(AutoplayVisits))]
    public void The_autoplayer_shops_from_home_when_it_holds_its_reserve(string what, bool pizzaOwned, string bought)
    {
        using var flow = new PlayFlow(game, seed: 77);
        PlayerProgress.Instance.Change("test: the reserve, at level 1", p =>
        {
            p.level = 1;
            p.diamond = SpendingRule.Reserve + 100f;
            p.isHadRateGame = true;
        });
        if (pizzaOwned)
        {
            StoredItems.Set([Pizza], count: 1);
        }

        var start = AppData.Instance.diamond;
        var player = flow.Play(1, setUp: p => p.shops = true);

        Assert.Equal([bought], player.purchases);
        Assert.True(player.diamondsSpent == (pizzaOwned ? 500f : 80f), what);
        Assert.Equal(start + player.diamondsPaid - player.diamondsSpent, AppData.Instance.diamond);
        Assert.Null(UIManager.Instance.GetDlg<ShopDlg>(true));
        Assert.Empty(flow.Host.Log.Errors);
    }

    private static ItemInfo ItemRow(int id) => ConfigManager.Instance.GetConfig<ItemConfig>()!.GetItemData(id)!;

    private static ShopData SkinRow(int id) => ConfigManager.Instance.GetConfig<ShopConfig>()!.GetShopDataByShopType(ShopType.Skin).Single(s => s.count == id);
}

/// <summary>The shop's steps as the tests take them: open it from home, find a cell, tap a button by name.</summary>
internal static class ShopStage
{
    public static Vector2 CenterOf(World world, SceneObject target) => UiSystem.Of(world).ViewCenterOf(target);

    /// <summary>Taps home's Shop button and waits for the grid of the page shown.</summary>
    public static ShopDlg Open(HeadlessHost host)
    {
        var ui = UIManager.Instance;
        var home = (MainLayer)ui.showLayer!;
        host.StepUntil(() => home.ShopBT!.ActiveInHierarchy && !host.World.Input.IsWorldInputBlocked, 300, "the Shop button");
        host.Tap(CenterOf(host.World, home.ShopBT!));
        host.StepUntil(() => ui.GetDlg<ShopDlg>(true) is { shopScrollView._shopItemList.Count: > 0 }, 120, "the shop");
        var shop = ui.GetDlg<ShopDlg>(true)!;
        host.Step(3);
        return shop;
    }

    public static ShopScrollView WaitForGrid(HeadlessHost host, ShopDlg shop, int level)
    {
        host.StepUntil(() => shop.shopScrollView is { _shopItemList.Count: > 0 } grid && grid.propLevel == level && grid.SceneObject.ActiveInHierarchy, 120, "the grid of level " + level);
        host.Step(2);
        return shop.shopScrollView!;
    }

    public static ShopItem Cell(ShopDlg shop, int count) => shop.shopScrollView!._shopItemList.Single(c => c._shopData!.count == count);

    public static void TapNamed(HeadlessHost host, ShopDlg shop, string name)
    {
        var target = shop.SceneObject.SelfAndDescendants().Single(o => o.Name == name && o.ActiveInHierarchy);
        host.Tap(CenterOf(host.World, target));
    }

    /// <summary>The shortage dialog the shop opens, made from its page and hidden until a purchase falls short.</summary>
    public static DiamondLessDlg ShortageDialog()
    {
        var dialog = UIManager.Instance.GetDlg<DiamondLessDlg>(false)!;
        dialog.SceneObject.SetActive(false);
        return dialog;
    }

    public static System.Text.Json.Nodes.JsonNode ItemEntry(World world, int id) =>
        ReadArray(world, JsonManager.ItemSaveData).Single(e => (int)e!["ID"]! == id)!;

    public static (SkinState State, int VideoNum) SkinOnDisk(World world, int id)
    {
        var entry = ReadArray(world, JsonManager.SkinSaveDataName).Single(e => (int)e!["ID"]! == id)!;
        return ((SkinState)(int)entry["State"]!, entry["VideoNum"] is { } videos ? (int)videos : 0);
    }

    /// <summary>The profile and the three inventory files as stored, for comparing "nothing changed".</summary>
    public static string SavedState(World world) =>
        StoredProgress.ProfileOnDisk(world) + "\n" + string.Join("\n", new[] { JsonManager.ItemSaveData, JsonManager.BuildSaveData, JsonManager.SkinSaveDataName }.Select(n => File.ReadAllText(Path.Combine(world.DataFolder, n + ".json"))));

    private static System.Text.Json.Nodes.JsonArray ReadArray(World world, string jsonName) =>
        System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(world.DataFolder, jsonName + ".json")))!.AsArray();
}
