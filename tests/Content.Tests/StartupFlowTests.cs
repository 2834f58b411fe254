/*
 * Runs the real start scene over the built bundles in a headless host and checks what the player
 * has after loading, in a window, on the back key and on quitting. The constructor points the
 * world at the built content and registers the scenes, which has to happen before a test loads
 * one. Most of the flow goes through StartAndHandOver, which steps frames until the splash reports
 * its hand-over; the window test repeats those steps itself because it samples the frame rate
 * instead of the bar's text. Tests then read the singletons that the loading filled.
 */
using Content.Build;
using Content.Pages;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Content.Tests;

/// <summary>A fresh data folder over the real bundles: from the start scene to the hand-over, then the back key and the quit.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed class StartupFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees a data folder or
    /// world used by another. The fixed seed keeps random choices the same from run to run.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 11);

    public StartupFlowTests(BuiltContent content)
    {
        ContentFolders.Of(host.World).BaseFolder = content.Folder;
        SceneCatalog.RegisterAll(host.World);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Loads the start scene and returns its splash once it has handed over, failing if that takes
    /// more than the 1200 limit.
    /// </summary>
    private SplashLayer StartAndHandOver()
    {
        var world = host.World;
        var percents = new List<string>();
        world.Scenes.Load(SceneCatalog.DefaultScene);
        host.Step();
        var splash = world.FindAll<SplashLayer>().Single();
        host.StepUntil(
            () =>
            {
                // The condition doubles as a probe: each time it is evaluated it records the text
                // the bar shows at that moment.
                percents.Add(splash.loadSliderText!.Text);
                return splash.HandedOver;
            },
            1200,
            "the hand-over");

        Assert.Contains("100%", percents);
        // IndexOf gives the first "100%", so at least three samples must come before it. A bar
        // that jumped to full at once would have index 0.
        Assert.True(percents.IndexOf("100%") > 2, "the bar fills over several frames");
        return splash;
    }

    [Fact]
    public void AFreshLaunchFillsTheBarOverTheRealBundlesLoadsThePlaySceneAndHandsOver()
    {
        var splash = StartAndHandOver();
        var world = host.World;
        var resources = ResourceManager.Instance;

        Assert.Equal("Game", world.Scenes.ActiveSceneName);
        Assert.Equal(1f, splash.loadSlider!.FillAmount);
        // Both lists are sorted, so the order in which bundles finish loading does not matter, but
        // a missing, extra or repeated one does.
        Assert.Equal(ContentBuilder.Manifest().BundleNames.Order(), resources.loadedAssetBundles.Order());
        foreach (var (name, _) in UiPages.Builders)
        {
            Assert.NotNull(resources.GetResource<TemplateAsset>(name));
        }

        Assert.All(SoundManager.Instance.soundInfos, s => Assert.NotNull(s.clip));
        Assert.Equal("BGM", SoundManager.Instance.musicAudio!.Clip!.Name);
        Assert.Contains(host.Log.Entries, e => e.Message == "statistics event=banner_On");
        Assert.Empty(host.Log.Errors);

        // The UI root came across with its pages.
        Assert.False(splash.SceneObject.ActiveSelf);
        // Being in the persistent scene is what keeps the UI root alive when the play scene
        // replaces the start scene.
        Assert.Same(world.PersistentScene, UIManager.Instance.SceneObject.Scene);
    }

    /// <summary>In a window the loading frames are not held to the frame slot; home is paced again.</summary>
    [Fact]
    public void InAWindowTheLoadingFramesRunUnpacedAndTheHandOverBringsThePaceBack()
    {
        var world = host.World;
        // Registered before the start scene loads, so that the window is already known on the
        // first loading frame.
        world.Services.Set<IWindowControl>(new StandInWindow());
        var rates = new List<int>();
        world.Scenes.Load(SceneCatalog.DefaultScene);
        host.Step();
        var splash = world.FindAll<SplashLayer>().Single();
        host.StepUntil(
            () =>
            {
                rates.Add(world.Time.TargetFrameRate);
                return splash.HandedOver;
            },
            1200,
            "the hand-over");

        // A target of 0 means no pacing. More than half of the samples must be 0, for example 51
        // of 101, which leaves room for paced frames at either end.
        Assert.True(rates.Count(r => r == 0) > rates.Count / 2, $"paced while loading: {string.Join(", ", rates)}");
        Assert.Equal(60, world.Time.TargetFrameRate);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void BackKeyOpensExitWithNoDialogAndClosesOnlyTheTopOneOfTwo()
    {
        StartAndHandOver();
        var ui = UIManager.Instance;
        // The order matters: the notice is shown last and so lies on top, and the first back press
        // must close it and leave the settings open.
        ui.ShowDlg<SettingDlg>(null);
        ui.ShowDlg<NoticeDlg>("Saved!");

        PressBack();
        Assert.False(ui.GetDlg<NoticeDlg>(false)!.SceneObject.ActiveSelf);
        Assert.True(ui.GetDlg<SettingDlg>(false)!.SceneObject.ActiveSelf);

        // The settings page from the bundle is wired: its sound switch and close button work.
        var settings = ui.GetDlg<SettingDlg>(true)!;
        // The tap goes to the switch's place in the view, so it passes through the UI's hit
        // testing instead of calling the handler directly.
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(settings.Music!.GetChild(1)));
        Assert.False(AppData.Instance.isMusicOn);
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(host.World.FindAll<Button>().First(b => b.SceneObject.Name == SettingDlg.CloseButtonName).SceneObject));
        Assert.False(ui.IsShowDlg());

        // No dialog is open any more, so this press asks for the exit instead of closing
        // something.
        PressBack();
        host.Step(2);
        Assert.NotNull(ui.GetDlg<ExitDlg>(true));
        Assert.True(SDKs.ExitPrompt.Find(host.World)!.IsShown);
    }

    [Fact]
    public void QuittingWritesTheProfileAndTheInventoryFilesAreCompact()
    {
        StartAndHandOver();
        AppData.Instance.diamond = 321;
        // Shutdown does the writing, so the files can only be checked after it.
        host.World.Shutdown();

        Assert.Contains("\"diamond\":321", host.World.Settings.GetString("AppData"), StringComparison.Ordinal);
        Assert.Contains("AppData", File.ReadAllText(Path.Combine(host.World.DataFolder, "settings.json")), StringComparison.Ordinal);
        foreach (var file in new[] { "ItemSaveData.json", "BuildSaveData.json", "SkinSaveData.json" })
        {
            // Compact means a JSON array with no line breaks and no space after a colon.
            var text = File.ReadAllText(Path.Combine(host.World.DataFolder, file));
            Assert.StartsWith("[", text, StringComparison.Ordinal);
            Assert.DoesNotContain("\n", text, StringComparison.Ordinal);
            Assert.DoesNotContain(": ", text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Press and release fall in separate frames, so a second call is seen as a new press.
    /// </summary>
    private void PressBack()
    {
        host.World.Input.QueueKeyDown(Key.Escape);
        host.Step();
        host.World.Input.QueueKeyUp(Key.Escape);
        host.Step();
    }

    private sealed class StandInWindow : IWindowControl
    {
        public bool IsFullScreen => false;

        public void ToggleFullScreen()
        {
        }
    }
}
