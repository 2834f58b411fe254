/*
 * Checks how UIManager shows, hides, reuses and destroys layers and dialogs, and how the back key
 * and the exit prompt work with them. PageFixture supplies the world, the manager and the page
 * templates; a test adds the templates it needs before showing a page. Layers derived from
 * RecordingLayer write to the world's log, which PageLog filters to check their order. The
 * back-key tests also create App and SDKControl, send Escape through PressBack and watch the
 * dialogs, the prompt and SDKControl's isShowingExit flag.
 */
using Engine.Input;
using SDKs;

namespace Game.Tests.Framework;

public sealed class UIManagerTests : IDisposable
{
    private readonly PageFixture pages = new();

    public void Dispose() => pages.Dispose();

    /// <summary>
    /// A lazy query: it reads the log anew whenever it is enumerated, so it includes entries
    /// written after earlier checks.
    /// </summary>
    private IEnumerable<string> PageLog => pages.Host.Log.Entries.Select(l => l.Message).Where(m => m.StartsWith("show ", StringComparison.Ordinal) || m.StartsWith("hide ", StringComparison.Ordinal));

    [Fact]
    public void ShowingALayerHidesTheCurrentOneFirstAndReusesInstances()
    {
        pages.AddTemplate<LayerA>();
        pages.AddTemplate<LayerB>();
        var ui = pages.Manager;

        ui.ShowLayer<LayerA>(null);
        var a = ui.showLayer;
        ui.ShowLayer<LayerB>("arg");
        ui.ShowLayer<LayerA>(null);

        // The outgoing layer's hide comes before the incoming layer's show, so two layers do not
        // count as current together.
        Assert.Equal(["show LayerA", "hide LayerA", "show LayerB", "hide LayerB", "show LayerA"], PageLog);
        Assert.Same(a, ui.showLayer);
        // The argument is still on the hidden page, so hiding does not clear _param.
        Assert.Equal("arg", ui.GetLayer<LayerB>()!._param);
        Assert.False(ui.GetLayer<LayerB>()!.SceneObject.ActiveSelf);
        Assert.Same(ui.layerRoot, a!.SceneObject.Parent);
    }

    [Fact]
    public void ALayerWithoutTemplateLeavesNoLayerCurrentAndSaysWhichByName()
    {
        pages.AddTemplate<LayerA>();
        var ui = pages.Manager;
        ui.ShowLayer<LayerA>(null);

        ui.ShowLayer<NoTemplateLayer>(null);
        // The old layer is hidden before the new one is looked up. A failed lookup therefore
        // leaves nothing current, and LayerA stays hidden instead of coming back.
        Assert.Null(ui.showLayer);
        Assert.Contains("Not Find Layer:NoTemplateLayer", pages.Host.Log.Errors);
        Assert.False(ui.GetLayer<LayerA>()!.SceneObject.ActiveSelf);

        // The overload that takes a name logs its own wording, which differs from that of the
        // generic one.
        ui.ShowLayer("NoSuchPage", null);
        Assert.Contains("找不到 Layer:NoSuchPage", pages.Host.Log.Errors);
    }

    [Fact]
    public void HidingLayersByClassFollowsTheCurrentAndTheRegistered()
    {
        pages.AddTemplate<LayerA>();
        pages.AddTemplate<LayerB>();
        var ui = pages.Manager;
        ui.ShowLayer<LayerA>(null);
        ui.ShowLayer<LayerB>(null);
        var called = 0;

        var destroyed = ui.GetLayer<LayerA>();
        // LayerA is registered but not current, so it can be destroyed while LayerB stays the
        // shown layer.
        ui.HideLayer<LayerA>(true, () => called++);

        // Looked up again, a destroyed page comes back as a fresh hidden copy of its template.
        var fresh = ui.GetLayer<LayerA>();
        Assert.NotSame(destroyed, fresh);
        Assert.False(fresh!.SceneObject.ActiveSelf);
        Assert.IsType<LayerB>(ui.showLayer);
        ui.HideLayer<LayerB>(false, () => called++);
        Assert.Null(ui.showLayer);
        ui.HideLayer<NoTemplateLayer>(false, () => called++);
        // Three hide calls but two callbacks: NoTemplateLayer was not registered, so its callback
        // does not run. Callers must not wait on it for a page that may not exist.
        Assert.Equal(2, called);
    }

    [Fact]
    public void DialogsStackInShowOrderAndHideNewestFirst()
    {
        pages.AddTemplate<DlgX>();
        pages.AddTemplate<DlgY>();
        var ui = pages.Manager;
        ui.ShowDlg<DlgX>(null);
        ui.ShowDlg<DlgY>(null);
        // Both references are taken while the dialogs are up, because they are still needed after
        // hiding.
        var x = ui.GetDlg<DlgX>(true)!;
        var y = ui.GetDlg<DlgY>(true)!;
        // A higher sibling index draws later, so the newest dialog lies on top.
        Assert.True(y.SceneObject.SiblingIndex > x.SceneObject.SiblingIndex);

        ui.HideDlg(false, null);
        Assert.False(y.SceneObject.ActiveSelf);
        Assert.True(x.SceneObject.ActiveSelf);
        ui.HideDlg(false, null);
        Assert.False(x.SceneObject.ActiveSelf);
        Assert.False(ui.IsShowDlg());
        // Hiding with nothing left is allowed and leaves the list empty.
        ui.HideDlg(false, null);
        Assert.Empty(ui.showDlgs);
    }

    [Fact]
    public void HidingADialogWithDestroyRunsTheCallbackAndTheNextShowMakesAFreshCopy()
    {
        pages.AddTemplate<DlgX>();
        var ui = pages.Manager;
        ui.ShowDlg<DlgX>(null);
        var first = ui.GetDlg<DlgX>(false)!;
        var called = false;

        ui.HideDlg<DlgX>(true, () => called = true);
        // A frame is stepped before the callback and the destruction are checked, so neither is
        // required to happen within the HideDlg call.
        pages.Host.Step();
        Assert.True(called);
        Assert.True(first.IsDestroyed);

        ui.ShowDlg<DlgX>(null);
        Assert.NotSame(first, ui.GetDlg<DlgX>(true));
    }

    [Fact]
    public void DeactivatedEntriesDoNotCountAsShownDialogs()
    {
        pages.AddTemplate<DlgX>();
        var ui = pages.Manager;
        ui.ShowDlg<DlgX>(null);
        ui.GetDlg<DlgX>(true)!.SceneObject.SetActive(false);
        Assert.False(ui.IsShowDlg());
        // The entry remains in showDlgs, so the list's count alone does not tell whether a dialog
        // is visible; IsShowDlg also looks at the active state.
        Assert.Single(ui.showDlgs);
    }

    /// <summary>
    /// 1000 itself is still written in full; the K form starts above it. 1234 / 1000 = 1.234 shows
    /// as 1.23K, and trailing zeros are dropped: 1500 gives 1.5K, and 1000.5 gives 1.0005, shown as
    /// 1K.
    /// </summary>
    [Theory]
    [InlineData(999.5f, "999.5")]
    [InlineData(1000f, "1000")]
    [InlineData(1000.5f, "1K")]
    [InlineData(1234f, "1.23K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(0f, "0")]
    public void DiamondCountAboveAThousandIsTruncatedThousands(float diamonds, string shown) =>
        Assert.Equal(shown, UIManager.DiamondText(diamonds));

    [Fact]
    public void BackKeyOpensTheExitDialogWithTheBoxOnlyWhenNoDialogIsUp()
    {
        pages.AddExitDlg();
        pages.AddTemplate<DlgX>();
        pages.AddTemplate<DlgY>();
        var ui = pages.Manager;
        var host = pages.Host;
        // The values are discarded: reading Instance brings both objects into being, so they are
        // there when the key is pressed.
        _ = App.Instance;
        _ = SDKControl.Instance;
        ui.ShowDlg<DlgX>(null);
        ui.ShowDlg<DlgY>(null);

        // Two dialogs: the key closes only the top one, and no exit box appears.
        PressBack(host);
        // Passing false finds the dialog even though it is hidden now.
        Assert.False(ui.GetDlg<DlgY>(false)!.SceneObject.ActiveSelf);
        Assert.True(ui.GetDlg<DlgX>(false)!.SceneObject.ActiveSelf);
        // Frames are stepped first so that a prompt opened with a delay would be seen here.
        host.Step(3);
        Assert.Null(ExitPrompt.Find(host.World));
        Assert.False(SDKControl.Instance.isShowingExit);

        PressBack(host);
        // This press closes the last dialog and must not also open the exit overlay; that takes a
        // press with none showing.
        host.Step(3);
        Assert.False(ui.IsShowDlg());
        Assert.Null(ExitPrompt.Find(host.World));

        // None: the exit overlay opens with the desktop box over it.
        PressBack(host);
        host.Step(2);
        Assert.NotNull(ui.GetDlg<ExitDlg>(true));
        var prompt = ExitPrompt.Find(host.World);
        Assert.NotNull(prompt);
        Assert.True(prompt.IsShown);

        // Cancel answers the bridge and closes the overlay.
        host.Tap(Engine.UI.UiSystem.Of(host.World).ViewCenterOf(prompt.CancelButton!));
        host.Step(2);
        Assert.Null(ExitPrompt.Find(host.World));
        Assert.False(ui.IsShowDlg());
        // The flag has to be cleared with the prompt, or the next exit request would be held back.
        Assert.False(SDKControl.Instance.isShowingExit);
        Assert.Contains("AppSdk OnExitCancelCallBack = cancel", host.Log.Entries.Select(l => l.Message));
    }

    [Fact]
    public void QuitOnTheExitBoxIsANormalQuitAndTheBackKeyOverTheBoxCancelsIt()
    {
        pages.AddExitDlg();
        var host = pages.Host;
        _ = App.Instance;
        _ = SDKControl.Instance;
        PressBack(host);
        host.Step(2);

        // Back again closes the overlay, and the box goes with it.
        PressBack(host);
        host.Step(2);
        Assert.Null(ExitPrompt.Find(host.World));
        // Closing the overlay with the key clears the flag as the Cancel button does, which lets
        // the next press open a new box.
        Assert.False(SDKControl.Instance.isShowingExit);

        PressBack(host);
        host.Step(2);
        var prompt = ExitPrompt.Find(host.World)!;
        host.Tap(Engine.UI.UiSystem.Of(host.World).ViewCenterOf(prompt.QuitButton!));
        // Quitting only sets the world's request flag here, so the test can still read the world
        // afterwards.
        Assert.True(host.World.QuitRequested);
    }

    /// <summary>
    /// The host's exit prompt is asked for once per exit overlay: a second press closes the
    /// overlay and asks nothing; once the host says its prompt was cancelled, the next press asks again.
    /// </summary>
    [Fact]
    public void BackKeyAsksForTheHostsExitPromptOnceUntilItIsCancelled()
    {
        pages.AddExitDlg();
        var host = pages.Host;
        var hostSide = new ExitCountingSDK();
        // Registered before SDKControl is first used, so that the control works with this object
        // and not the desktop one.
        host.World.Services.Set<IBaseSDK>(hostSide);
        _ = App.Instance;
        _ = SDKControl.Instance;
        host.Step();

        PressBack(host);
        Assert.NotNull(pages.Manager.GetDlg<ExitDlg>(true));
        PressBack(host);
        Assert.False(pages.Manager.IsShowDlg());
        // Two presses, one request: the second found the overlay open and closed it.
        Assert.Equal(1, hostSide.Exits);

        // The answer is addressed by object and method name, as a host would send it. It may
        // arrive on a later frame, so the test steps until the flag falls before pressing again.
        SDKMessages.Send(host.World, DesktopSDK.BridgeObjectName, nameof(SDKControl.OnExitCancelCallBack), "cancel");
        host.StepUntil(() => !SDKControl.Instance.isShowingExit, 5);
        Assert.Contains("AppSdk OnExitCancelCallBack = cancel", host.Log.Entries.Select(e => e.Message));

        PressBack(host);
        Assert.Equal(2, hostSide.Exits);
    }

    private static void PressBack(Engine.Hosting.HeadlessHost host)
    {
        // Down and up each get their own frame, so the press is seen as a fresh one and the key is
        // released before the next call.
        host.World.Input.QueueKeyDown(Key.Escape);
        host.Step();
        host.World.Input.QueueKeyUp(Key.Escape);
        host.Step();
    }

    /// <summary>
    /// Counts exit requests and answers none of them, so isShowingExit falls only when the test
    /// sends the cancel message. The empty methods are there to satisfy the interface.
    /// </summary>
    private sealed class ExitCountingSDK : IBaseSDK
    {
        public int Exits { get; private set; }

        public void ShowAd(AdType adType, string adId, string placement)
        {
        }

        public void HideAd(AdType adType)
        {
        }

        public void DoCustomerService()
        {
        }

        public void DoStatisticsEvent(string id, string name, string value)
        {
        }

        public void DoStatisticsLevel(int level, LevelStatus status, string objs)
        {
        }

        public void DoLogin()
        {
        }

        public void DoVibration(int time)
        {
        }

        public void DoShare(string msgs)
        {
        }

        public void DoPrivacy(string msgs)
        {
        }

        public void DoPay(string payId)
        {
        }

        public void DoRate()
        {
        }

        public void DoExit() => Exits++;
    }
}
