using Content;
using Engine;
using Engine.Hosting;
using Enums;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// A shop change survives the process dying right after it: the session is dropped with no quit
/// and no focus loss (what SIGKILL leaves is what is on disk), and a new launch on the same data
/// folder finds the diamonds, the skin states, the video counts and the chosen skin and prop.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class ShopRelaunchFlowTests(BuiltGame game)
{
    public static TheoryData<string> Changes => new()
    {
        "a prop bought",
        "a skin drawn with diamonds",
        "a skin switched",
        "a video watched towards a skin",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_shop_change_is_there_after_a_kill_and_a_relaunch(string change)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tt-shop-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            Progress expected;
            using (var first = Launch(folder, seed: 81))
            {
                var world = first.World;
                ShopStage.ShortageDialog();
                world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
                PlayerProgress.Instance.Change("test: a purse and a level", p =>
                {
                    p.diamond = 900f;
                    p.level = 1;
                });
                var before = Progress.Now();
                var shop = ShopStage.Open(first);
                Act(first, shop, change);
                expected = Progress.Now();
                Assert.NotEqual(before, expected);

                // The kill: the session ends here, with no quit hook and no focus loss (disposing runs neither).
            }

            using var second = Launch(folder, seed: 82);
            Assert.Equal(expected, Progress.Now());
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }

    private static void Act(HeadlessHost host, ShopDlg shop, string change)
    {
        var world = host.World;
        switch (change)
        {
            case "a prop bought":
                host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, 10003).SceneObject));
                Assert.Equal(10003, AppData.Instance.propIdx);
                break;
            case "a skin drawn with diamonds":
                ShopStage.TapNamed(host, shop, ShopDlg.SkinsTabName);
                ShopStage.WaitForGrid(host, shop, 1);
                ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinDiaButtonName);
                Assert.NotEqual(1, AppData.Instance.skinIdx);
                break;
            case "a skin switched":
                ShopStage.TapNamed(host, shop, ShopDlg.SkinsTabName);
                ShopStage.WaitForGrid(host, shop, 1);
                ShopStage.TapNamed(host, shop, ShopScrollView.DrawSkinDiaButtonName);
                host.Tap(ShopStage.CenterOf(world, ShopStage.Cell(shop, 1).SceneObject));
                Assert.Equal(1, AppData.Instance.skinIdx);
                break;
            case "a video watched towards a skin":
                ShopStage.TapNamed(host, shop, ShopDlg.SkinsTabName);
                ShopStage.WaitForGrid(host, shop, 1);
                ShopStage.TapNamed(host, shop, "BtnSkin2");
                ShopStage.WaitForGrid(host, shop, 3);
                var robot = ShopStage.Cell(shop, 7);
                host.Tap(ShopStage.CenterOf(world, robot.SceneObject));
                host.StepUntil(() => robot.lVideoNum!.Text == "1/3", 60, "the first video counted");
                break;
        }
    }

    /// <summary>A launch on the given data folder, up to the home layer.</summary>
    private HeadlessHost Launch(string folder, int seed)
    {
        var host = new HeadlessHost(new WorldOptions { DataFolder = folder, Seed = seed, LogToConsole = false, LogToFile = false, RethrowHookExceptions = true });
        ContentFolders.Of(host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer, 1500, "the home layer");
        return host;
    }

    /// <summary>What the shop may change, as the game sees it.</summary>
    private sealed record Progress(float Diamond, int SkinIdx, int PropIdx, string Skins, int PizzaUnlocked)
    {
        public static Progress Now()
        {
            var json = JsonManager.Instance;
            var skins = string.Join(",", ConfigManager.Instance.GetConfig<ShopConfig>()!.GetShopDataByShopType(ShopType.Skin).Select(s =>
            {
                var id = s.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return id + ":" + json.GetJsonDataSkinByStr(id) + "/" + (s.level == 3 ? json.GetJsonDataSkinVideoByStr(id) : 0);
            }));
            var profile = AppData.Instance;
            return new Progress(profile.diamond, profile.skinIdx, profile.propIdx, skins, JsonManager.IntOf(json.GetJsonDataByID(10003, JsonManager.ItemSaveData), "UnLock") ?? -1);
        }
    }
}
