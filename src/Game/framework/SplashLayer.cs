using System.Collections;
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Routines;
using Engine.UI;

/// <summary>
/// The loading layer of the start scene: fills its bar while the bundles load, then loads the
/// play scene in the background and, once it is there, hands over to the home layer.
/// </summary>
public sealed class SplashLayer : BaseLayer
{
    public const string PlaySceneName = "Game";

    public Image? loadSlider;
    public Label? loadSliderText;

    /// <summary>A darker copy under the percentage, so it reads over the bar's bright fill.</summary>
    public Label? loadSliderTextShadow;
    public bool isShowing;

    [NotCopied]
    private bool switching;

    [NotCopied]
    private EventManager.CallBack<float>? progressHandler;

    /// <summary>Set when the hand-over to the home layer has run.</summary>
    public bool HandedOver { get; private set; }

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        isShowing = true;
        ResourceManager.Instance.LoadResource();
    }

    public void OnUpdateLoadProgress(float progress)
    {
        if (loadSlider is not null)
        {
            loadSlider.FillAmount = progress;
        }

        if (loadSliderText is not null)
        {
            loadSliderText.Text = ProgressText(progress);
        }

        loadSliderTextShadow?.Text = ProgressText(progress);

        if (MathF.Abs(progress - 1f) < float.Epsilon && !switching)
        {
            switching = true;
            if (ResourceManager.Instance.MissingFiles is { Count: > 0 } missing)
            {
                // Without its pages the play scene would be a room with no way in: say so instead.
                ShowMissingContent(missing);
            }
            else
            {
                StartRoutine(SwitchScene());
            }
        }
    }

    /// <summary>The percentage shown: halves go to the even neighbour (12.5 shows 12).</summary>
    public static string ProgressText(float progress) =>
        Math.Round(progress * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    public void OnSceneLoaded(string scene)
    {
        if (scene == PlaySceneName)
        {
            ReadData();
        }
    }

    /// <summary>The hand-over: sounds, the home layer, the music and the banner.</summary>
    public void ReadData()
    {
        SoundManager.Instance.Init();
        var ui = UIManager.Instance;
        ui.ShowLayer(nameof(MainLayer), null);
        if (ui.showLayer is not MainLayer)
        {
            // The page bundle loaded but lacks the home page: the same message as a missing bundle.
            var file = ResourceManager.RequiredBundles[0] + Engine.Assets.ContentLayout.BundleExtension;
            Log.Error($"Game file damaged: {ResourceManager.Instance.GetStreamUrl(file)} has no page {nameof(MainLayer)}; the game cannot be played without it");
            ShowMissingContent([file]);
            return;
        }

        SoundManager.Instance.Play(Enums.SoundId.BGM, true, null);
        SDKControl.Instance.ShowAd(AdType.BANNER, string.Empty, "banner", null);
        HandedOver = true;
        Log.Info($"Hand-over done at {World.Time.UnscaledTime.ToString("F2", CultureInfo.InvariantCulture)} s");
        ui.StartRoutine(AnnounceHomeInteractive(ui));
    }

    /// <summary>
    /// One line at the end of the first frame that drew home ready for a tap (the hand-over frame
    /// still builds and first draws the play scene after the line above): the start-up benchmark waits for it.
    /// </summary>
    private static IEnumerator AnnounceHomeInteractive(UIManager ui)
    {
        do
        {
            yield return Wait.EndOfFrame;
        }
        while (ui.showLayer is not MainLayer { PlayBT.ActiveInHierarchy: true } || ui.GetDlg<ScreenMaskDlg>(true) is not null || ui.screenMask is { ActiveSelf: true });

        Log.Info($"Home interactive at {ui.World.Time.UnscaledTime.ToString("F2", CultureInfo.InvariantCulture)} s");
    }

    public void OnClick(object? obj)
    {
    }

    /// <summary>The loading layer goes and the plain message takes the whole screen.</summary>
    public void ShowMissingContent(IReadOnlyList<string> files)
    {
        UIManager.Instance.HideLayer<SplashLayer>(false, null);
        MissingContentScreen.Show(World, files);
    }

    protected override void OnCreated()
    {
        progressHandler = OnUpdateLoadProgress;
        EventManager.Instance.AddEvent(EventKey.EventUpdateLoadProgress, progressHandler);
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (progressHandler is not null)
        {
            EventManager.Instance.DelEvent(EventKey.EventUpdateLoadProgress, progressHandler);
        }

        World.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private IEnumerator SwitchScene()
    {
        while (!isShowing)
        {
            yield return null;
        }

        // The play scene is built by code, in slices one a frame, not streamed: its slices take
        // the frames the streaming stand-in's would, so the hand-over comes on the same frame.
        World.Scenes.AsyncLoadFrames = 2;
        var operation = World.Scenes.LoadAsync(PlaySceneName);
        if (operation is null)
        {
            yield break;
        }

        operation.AllowSceneActivation = false;
        while (operation.Progress < 0.9f - float.Epsilon)
        {
            yield return null;
        }

        yield return null;
        operation.AllowSceneActivation = true;
    }
}

/// <summary>
/// A plain full-screen message for game files that are missing or damaged. Built from the UI
/// primitives and the bundled font alone, since the bundles it reports are the ones that hold
/// every page and picture.
/// </summary>
public static class MissingContentScreen
{
    public const string ObjectName = "MissingContentScreen";
    public const string MessageName = "Message";

    /// <summary>Over every other canvas.</summary>
    public const int SortOrder = 30000;

    public static string Message(IEnumerable<string> files) =>
        $"Some game files are missing or damaged: {string.Join(", ", files)}. Reinstalling the game mends this.";

    /// <summary>Shows (or updates) the message; it survives scene loads and takes every touch.</summary>
    public static Label Show(World world, IReadOnlyList<string> files)
    {
        var existing = world.FindAll<Label>().FirstOrDefault(l => l.SceneObject.Name == MessageName && l.SceneObject.Parent?.Name == ObjectName);
        if (existing is not null)
        {
            existing.Text = Message(files);
            existing.SceneObject.Parent!.SetActive(true);
            return existing;
        }

        var canvas = UiBuild.ScreenCanvas(world, ObjectName, SortOrder);
        var root = canvas.SceneObject;
        root.KeepAcrossScenes();

        var background = world.CreateObject("Background", root);
        background.AddComponent<RectTransform>().Stretch();
        background.AddComponent<Image>().Color = Color.FromBytes(34, 38, 52);

        var blocker = world.CreateObject("Blocker", root);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<InputBlocker>();

        var message = world.CreateObject(MessageName, root);
        message.AddComponent<RectTransform>().Stretch(72f, 0f, 72f, 0f);
        var label = message.AddComponent<Label>();
        label.FontSize = 48;
        label.LineSpacing = 1.2f;
        label.RichText = false;
        label.Color = Color.White;
        label.Text = Message(files);
        return label;
    }
}
