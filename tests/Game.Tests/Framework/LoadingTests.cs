/*
 * Checks bundle loading through ResourceManager, from the manifest to cached assets, progress
 * reports and the splash screen's hand-over. The constructor points the content folder into the
 * temporary world and records each progress event with its frame. A test writes a manifest and
 * bundles to the streaming folder first, then starts LoadResource and steps the host until a
 * condition holds. The assertions read the recorded reports, the resource cache and the host's
 * log.
 */
using Engine;
using Engine.Assets;
using Engine.Hosting;

namespace Game.Tests.Framework;

public sealed class LoadingTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 5);
    private readonly string streaming;
    /// <summary>
    /// Filled by the event handler in the constructor, in the order the events arrive.
    /// </summary>
    private readonly List<(long Frame, float Progress)> reports = [];

    public LoadingTests()
    {
        // The base folder is set before the streaming path is read from it. The directory has to
        // be created here because File.WriteAllBytes does not make missing folders.
        ContentFolders.Of(host.World).BaseFolder = Path.Combine(host.World.DataFolder, "content");
        streaming = ContentFolders.Of(host.World).StreamingAssets;
        Directory.CreateDirectory(streaming);
        EventManager.Instance.AddEvent<float>(EventKey.EventUpdateLoadProgress, p => reports.Add((host.World.Time.FrameCount, p)));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The manifest is stored in the bundle format too, as the single asset of its own file.
    /// </summary>
    private void WriteManifest(BundleManifest manifest) =>
        File.WriteAllBytes(Path.Combine(streaming, GameNames.ManifestFileName), BundleFile.Write([manifest]));

    private void WriteBundle(string name, int assets) =>
        File.WriteAllBytes(Path.Combine(streaming, name + ContentLayout.BundleExtension), BundleFile.Write(Texts(name, assets)));

    /// <summary>
    /// Names have no space and texts do: asset 2 of "base" is named "base2" and reads "base 2".
    /// </summary>
    private static IEnumerable<Asset> Texts(string bundle, int count) =>
        Enumerable.Range(0, count).Select(i => new TextAsset($"{bundle} {i}") { Name = $"{bundle}{i}" });

    /// <summary>
    /// The count is tested first because reports[^1] throws on an empty list. The bar must reach
    /// exactly 1, not merely come close.
    /// </summary>
    private int StepUntilLoaded() => host.StepUntil(() => reports.Count > 0 && reports[^1].Progress == 1f, 600, "the bar at 100%");

    [Fact]
    public void BundlesAreCachedTenAssetsAFrameAndTheBarIsFullOnlyWhenAllAreDone()
    {
        WriteManifest(new BundleManifest().Add("base").Add("big", "base"));
        WriteBundle("base", 3);
        WriteBundle("big", 25);
        var resources = ResourceManager.Instance;
        var cachedPerFrame = new List<int>();
        resources.LoadResource();

        host.StepUntil(
            () =>
            {
                // The condition doubles as a probe: whenever it is evaluated it records how many
                // of the 25 assets of "big" can be found so far.
                cachedPerFrame.Add(Enumerable.Range(0, 25).Count(i => resources.GetResource<TextAsset>("big" + i) is not null));
                return resources.loadedAssetBundles.Count == 2;
            },
            600,
            "both bundles");

        // The dependency ran once although both the manifest and "big" name it.
        Assert.Equal(["base", "big"], resources.loadedAssetBundles.Order());
        // One progress entry per bundle, so the shared dependency is not counted twice in the bar.
        Assert.Equal(2, resources.loadProgresses.Count);

        // Cached in steps of ten, one step a frame.
        var steps = cachedPerFrame.Distinct().Where(n => n > 0).ToList();
        // Repeated counts and the zeros before "big" starts are dropped. 25 assets in steps of ten
        // leave 10, 20 and a last step of five.
        Assert.Equal([10, 20, 25], steps);

        // Never falls back, and 1 only at the very end.
        for (var i = 1; i < reports.Count; i++)
        {
            Assert.True(reports[i].Progress >= reports[i - 1].Progress, $"progress fell at report {i}");
        }

        Assert.Equal(1f, reports[^1].Progress);
        // The full bar is announced once, so a listener that starts the hand-over on 1 is not
        // triggered twice.
        Assert.Single(reports, r => r.Progress == 1f);
        Assert.Equal("base 2", resources.GetResource<TextAsset>("base2")!.Text);
    }

    [Fact]
    public void ADependencyDoneAndItsDependentJustStartedIsHalfway()
    {
        WriteManifest(new BundleManifest().Add("a").Add("b", "a"));
        WriteBundle("a", 1);
        WriteBundle("b", 1);
        var resources = ResourceManager.Instance;
        resources.LoadResource();
        host.StepUntil(() => resources.loadedAssetBundles.Contains("a"), 600, "a");
        // "b" may already have moved on when the wait ends, so the half is checked while it still
        // stands at 0: (1 + 0) / 2 = 0.5.
        if (resources.loadProgresses["b"] == 0f)
        {
            Assert.Equal(0.5f, resources.OverallProgress);
        }

        Assert.Equal(1f, resources.GetAssetLoadProgress("a"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void AnUnreadableBundleCountsAsFinishedAndTheRestLoads(string fault)
    {
        WriteManifest(new BundleManifest().Add("good").Add("bad"));
        WriteBundle("good", 4);
        var badPath = Path.Combine(streaming, "bad" + ContentLayout.BundleExtension);
        // "missing" matches neither branch, so the manifest names a bundle that has no file at
        // all.
        if (fault == "garbage")
        {
            File.WriteAllBytes(badPath, [1, 2, 3, 4, 5, 6, 7, 8]);
        }
        else if (fault == "empty")
        {
            File.WriteAllBytes(badPath, []);
        }

        ResourceManager.Instance.LoadResource();
        // Returning from here already shows that the bad bundle did not hold the bar below 1.
        StepUntilLoaded();

        Assert.Contains(host.Log.Errors, e => e.Contains("bad", StringComparison.Ordinal));
        // good3 is the last of the four assets, so the intact bundle was cached to its end.
        Assert.NotNull(ResourceManager.Instance.GetResource<TextAsset>("good3"));
    }

    [Fact]
    public void AMissingManifestSaysSoAndFillsTheBarAtOnce()
    {
        ResourceManager.Instance.LoadResource();
        StepUntilLoaded();
        Assert.Contains(ResourceManager.ManifestMissing, host.Log.Errors);
        // With nothing to load there is one report, and it is 1; no lower value comes before it.
        Assert.Equal([1f], reports.Select(r => r.Progress));
    }

    [Fact]
    public void ABundleNamedDependentLoadsWithoutCachingItsAssets()
    {
        WriteManifest(new BundleManifest().Add("shared_dependent").Add("pages", "shared_dependent"));
        WriteBundle("shared_dependent", 2);
        WriteBundle("pages", 2);
        ResourceManager.Instance.LoadResource();
        StepUntilLoaded();
        // The bar still filled, so the bundle counted as loaded although its asset cannot be
        // looked up. "pages", which depends on it, is cached as usual.
        Assert.Null(ResourceManager.Instance.GetResource<TextAsset>("shared_dependent0"));
        Assert.NotNull(ResourceManager.Instance.GetResource<TextAsset>("pages0"));
    }

    [Fact]
    public void GetResourceOnlyFindsTheAssetUnderItsOwnClass()
    {
        // Added straight to the cache, so no bundle or frame step is needed. The lookup must match
        // the class as well as the name.
        ResourceManager.Instance.resourceDic.Add(new TextAsset("x") { Name = "Same" });
        Assert.NotNull(ResourceManager.Instance.GetResource<TextAsset>("Same"));
        Assert.Null(ResourceManager.Instance.GetResource<AudioClip>("Same"));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes down to the even 12
    /// and 37.5 up to the even 38. Rounding halves upwards would show 13% for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void ThePercentageRoundsHalvesToEven(float progress, string shown) =>
        Assert.Equal(shown, SplashLayer.ProgressText(progress));

    [Fact]
    public void FullBarLoadsThePlaySceneWithHeldActivationAndHandsOver()
    {
        var world = host.World;
        var built = 0;
        WriteManifest(new BundleManifest().Add("pages"));
        WriteBundle("pages", 1);
        // Registered before any frame runs, so the scene can be found when the bar fills; the
        // counter shows how often it is built.
        world.Scenes.Register(SplashLayer.PlaySceneName, _ => built++);
        var canvas = Engine.UI.UiBuild.ScreenCanvas(world, "UIRoot");
        var ui = canvas.SceneObject.AddComponent<UIManager>();
        ui.Reset();
        var splash = world.CreateObject("SplashLayer", ui.layerRoot);
        splash.AddComponent<Engine.UI.RectTransform>();
        var layer = splash.AddComponent<SplashLayer>();
        var fill = world.CreateObject("Fill", splash).AddComponent<Engine.UI.Image>();
        // Assigned before the first step, so the splash has its bar from its first frame.
        layer.loadSlider = fill;

        // The hand-over shows the home layer, which opens the inventory; a bare page will do.
        var home = Engine.SceneObject.CreateTemplate(nameof(MainLayer));
        home.AddComponent<Engine.UI.RectTransform>().Stretch();
        home.AddComponent<MainLayer>();
        ResourceManager.Instance.resourceDic.Add(new Engine.Assets.TemplateAsset(home) { Name = nameof(MainLayer) });

        // LoadResource is not called in this test: stepping the world with the splash in it drives
        // loading, scene activation and hand-over.
        host.StepUntil(() => layer.HandedOver, 600, "the hand-over");
        Assert.Equal(1, built);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Contains(host.Log.Entries, e => e.Message == "statistics event=banner_On");
        Assert.False(splash.ActiveSelf);
        Assert.NotEmpty(SoundManager.Instance.soundInfos);
        Assert.True(File.Exists(Path.Combine(world.DataFolder, "ItemSaveData.json")));
    }
}
