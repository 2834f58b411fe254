using System.Globalization;
using Content;
using Engine;
using Engine.Hosting;
using Engine.UI;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// The offer of diamonds for a video that every purchase short of diamonds opens: what the video
/// pays, and how the offer goes away, taken through the pointer and the back key.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class DiamondShortageFlowTests(BuiltGame game)
{
    private const int Paid = 300;

    /// <summary>
    /// Ask mode's purchase of more burgers (two for 120) with 100 diamonds opens the offer and
    /// changes nothing. (The bar's buy controls stay hidden in ask mode: the test calls the
    /// purchase the controls would call, on the real bar cell.) The video pays 300 at once, on
    /// disk before a coin lands; the counter then rises 30 a coin, ten times, to the exact
    /// total; the offer closes by itself and the screen mask lifts.
    /// </summary>
    [Fact]
    public void AShortPurchaseOpensTheOfferWhoseVideoPaysThreeHundredInTenEqualSteps()
    {
        using var flow = new PlayFlow(game, seed: 71);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        const int burger = 10001;
        var layer = flow.StartAskLevel([burger, 10010]);
        var before = AppData.Instance.diamond;
        Assert.Equal(100f, before);
        var countBefore = StoredProgress.ItemCountOnDisk(world, burger);
        var index = layer.curItemAll.FindIndex(i => i.ID == burger);

        layer.ClickDiamondBuyItemBT(layer.curItemGoAll[index], layer.curItemAll[index], index);

        Assert.Same(ui.GetDlg<DiamondLessDlg>(false), ui.showDlgs[^1]);
        Assert.Equal(before, AppData.Instance.diamond);
        Assert.Equal(countBefore, StoredProgress.ItemCountOnDisk(world, burger));
        var offer = WaitForOffer(host);
        Assert.Equal("+300", offer.diamondText!.Text);
        var glow = offer.DiaAll!.SceneObject.GetComponentInChildren<CircleRot>()!.Transform;
        var turned = glow.LocalRotation;
        host.Step(10);
        Assert.NotEqual(turned, glow.LocalRotation);

        host.Tap(UiSystem.Of(world).ViewCenterOf(offer.getADBT!.SceneObject));
        host.StepUntil(() => offer.IsPaying, 30, "the video's answer");
        Assert.Equal(before + Paid, AppData.Instance.diamond);
        StoredProgress.AssertOnDisk(world, "right after the video");

        var shown = new List<string> { ui.diamondText!.Text };
        host.StepUntil(() =>
        {
            if (ui.diamondText.Text != shown[^1])
            {
                shown.Add(ui.diamondText.Text);
            }

            return !offer.SceneObject.ActiveSelf;
        }, 600, "the coins to land and the offer to close");
        var steps = Enumerable.Range(0, 11).Select(i => (before + (i * 30)).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(steps, shown);
        Assert.Null(ui.GetDlg<DiamondLessDlg>(true));
        host.StepUntil(() => !ui.screenMask!.ActiveSelf, 120, "the screen mask to lift");
        Assert.Equal(before + Paid, AppData.Instance.diamond);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>A video not watched to the end pays nothing, writes nothing and leaves the offer up for another try.</summary>
    [Fact]
    public void AFailedVideoChangesNothing()
    {
        using var flow = new PlayFlow(game, seed: 72);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Fail;
        var offer = OpenOffer(host);
        var profile = StoredProgress.ProfileOnDisk(world);

        host.Tap(UiSystem.Of(world).ViewCenterOf(offer.getADBT!.SceneObject));
        host.StepSeconds(3f);

        Assert.Equal(100f, AppData.Instance.diamond);
        Assert.Equal(profile, StoredProgress.ProfileOnDisk(world));
        Assert.False(offer.IsPaying);
        Assert.Same(offer, UIManager.Instance.GetDlg<DiamondLessDlg>(true));
        Assert.Equal("100", UIManager.Instance.diamondText!.Text);

        // The next try is taken.
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        host.Tap(UiSystem.Of(world).ViewCenterOf(offer.getADBT.SceneObject));
        host.StepUntil(() => AppData.Instance.diamond == 100f + Paid, 30, "the second video's diamonds");
    }

    public enum Leave
    {
        CloseButton,
        BackKey,
        BackKeyWhileCoinsFly,
    }

    public static TheoryData<Leave, bool> Leaving => new()
    {
        { Leave.CloseButton, false },
        { Leave.BackKey, false },
        { Leave.CloseButton, true },
        { Leave.BackKey, true },
        { Leave.BackKeyWhileCoinsFly, false },
    };

    /// <summary>
    /// The back key leaves the offer as its close button does: hidden, its parts at scale 0, and
    /// over another dialog (as over the shop) only the offer goes, the dialog under it stays
    /// until a second press. Pressed while the coins fly, it hides the offer and the flight still
    /// lands: the counter on the exact total, the screen mask lifted. Either way the next
    /// opening comes in afresh and its video pays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leaving))]
    public void TheBackKeyLeavesTheOfferAsItsCloseButtonDoes(Leave how, bool overAnotherDialog)
    {
        using var flow = new PlayFlow(game, seed: 73);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        var view = UiSystem.Of(world);
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        SettingDlg? under = null;
        if (overAnotherDialog)
        {
            ui.ShowDlg<SettingDlg>(null);
            under = ui.GetDlg<SettingDlg>(true)!;
        }

        var offer = OpenOffer(host);
        if (under is not null)
        {
            Assert.True(offer.SceneObject.SiblingIndex > under.SceneObject.SiblingIndex, "the offer is drawn over the dialog it was opened from");
        }

        var expected = 100f;
        switch (how)
        {
            case Leave.CloseButton:
                host.Tap(view.ViewCenterOf(offer.CloseBT!.SceneObject));
                host.StepUntil(() => !offer.SceneObject.ActiveSelf, 60, "the offer to shrink away");
                break;
            case Leave.BackKey:
                BackKeyFlowTests.PressBack(host);
                break;
            case Leave.BackKeyWhileCoinsFly:
                host.Tap(view.ViewCenterOf(offer.getADBT!.SceneObject));
                host.StepUntil(() => offer.IsPaying, 30, "the video's answer");
                host.StepSeconds(0.3f);
                BackKeyFlowTests.PressBack(host);
                expected += Paid;
                break;
        }

        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.Null(ui.GetDlg<DiamondLessDlg>(true));
        Assert.All(new[] { offer.bg, offer.DiaAll, offer.CloseBT, offer.getADBT }, part => Assert.Equal(0f, part!.LocalScale.X));
        Assert.Null(ui.GetDlg<ExitDlg>(true));
        if (under is not null)
        {
            Assert.Same(under, ui.showDlgs[^1]);
            Assert.True(under.SceneObject.ActiveSelf);
            BackKeyFlowTests.PressBack(host);
            Assert.False(under.SceneObject.ActiveSelf);
            Assert.Null(ui.GetDlg<ExitDlg>(true));
        }

        host.StepUntil(() => !ui.screenMask!.ActiveSelf && ui.diamondText!.Text == UIManager.DiamondText(expected), 240, "the counter on the total and the mask lifted");
        Assert.Equal(expected, AppData.Instance.diamond);

        offer = OpenOffer(host);
        host.Tap(view.ViewCenterOf(offer.getADBT!.SceneObject));
        host.StepUntil(() => !offer.SceneObject.ActiveSelf && !ui.screenMask!.ActiveSelf, 600, "the next opening's video to pay and close");
        Assert.Equal(expected + Paid, AppData.Instance.diamond);
        Assert.Equal(UIManager.DiamondText(expected + Paid), ui.diamondText!.Text);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// A run that ends with no quit and no save after the video, as a kill leaves it (while the
    /// coins still fly, or once they are in), relaunches with the 300 diamonds.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunKilledAfterTheVideoRelaunchesWithItsDiamonds(bool coinsLanded)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tabletrick-shortage-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Launch(game, folder, seed: 74))
            {
                host.World.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;

                // Past the first level: home sets a level-0 player's diamonds back to the first 100.
                PlayerProgress.Instance.Change("test: past the first level", static p => p.level = 1);
                var offer = OpenOffer(host);
                host.Tap(UiSystem.Of(host.World).ViewCenterOf(offer.getADBT!.SceneObject));
                host.StepUntil(() => offer.IsPaying, 30, "the video's answer");
                if (coinsLanded)
                {
                    host.StepUntil(() => !offer.SceneObject.ActiveSelf, 600, "the coins to land");
                }

                // Disposing a world runs no quit hook: nothing more reaches the disk.
            }

            using var relaunched = Launch(game, folder, seed: 75);
            Assert.Equal(100f + Paid, AppData.Instance.diamond);
            Assert.Equal(UIManager.DiamondText(100f + Paid), UIManager.Instance.diamondText!.Text);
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

    /// <summary>Opens the offer as the shop does when a price is out of reach, and waits for its buttons.</summary>
    private static DiamondLessDlg OpenOffer(HeadlessHost host)
    {
        UIManager.Instance.ShowDlg<DiamondLessDlg>(null);
        return WaitForOffer(host);
    }

    private static DiamondLessDlg WaitForOffer(HeadlessHost host)
    {
        var offer = UIManager.Instance.GetDlg<DiamondLessDlg>(true) ?? throw new InvalidOperationException("the offer is not shown");
        host.StepUntil(() => offer.CloseBT!.LocalScale.X > 0.99f && offer.getADBT!.LocalScale.X > 0.99f, 180, "the offer's buttons");
        return offer;
    }

    /// <summary>The game started on a data folder of the test's own, up to the home layer.</summary>
    private static HeadlessHost Launch(BuiltGame game, string folder, int seed)
    {
        var host = new HeadlessHost(new WorldOptions
        {
            DataFolder = folder,
            Seed = seed,
            LogToConsole = false,
            LogToFile = false,
            RethrowHookExceptions = true,
        });
        ContentFolders.Of(host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer, 1500, "the home layer");
        return host;
    }
}
