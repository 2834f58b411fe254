using System.Collections;
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.UI;

/// <summary>
/// The loading layer of the start scene: fills its bar while the bundles load, then loads the
/// play scene in the background and, once it is there, hands over to the home layer.
/// </summary>
public sealed class SplashLayer : BaseLayer
{
    public const string PlaySceneName = "Game";
    public const string HomeLayerName = "MainLayer";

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
            StartRoutine(SwitchScene());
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
        if (typeof(SplashLayer).Assembly.GetType(HomeLayerName) is not null)
        {
            ui.ShowLayer(HomeLayerName, null);
        }
        else
        {
            Log.Warning($"Hand-over: there is no home layer {HomeLayerName} yet; the loading layer goes and the play scene shows");
            ui.HideLayer<SplashLayer>(false, null);

            // The home layer opens the inventory when it shows; until it exists, open it here so its files are there.
            _ = JsonManager.Instance;
        }

        SoundManager.Instance.Play(Enums.SoundId.BGM, true, null);
        SDKControl.Instance.ShowAd(AdType.BANNER, string.Empty, "banner", null);
        HandedOver = true;
        Log.Info($"Hand-over done at {World.Time.UnscaledTime.ToString("F2", CultureInfo.InvariantCulture)} s");
    }

    public void OnClick(object? obj)
    {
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
