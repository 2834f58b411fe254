using Engine;
using Engine.Input;
using Engine.Logging;

/// <summary>
/// What the back key needs from the layer and dialog manager, which registers itself in
/// <see cref="World.Services"/> when it is built (tests put a stand-in there).
/// </summary>
public interface IBackKeyDialogs
{
    /// <summary>True while the game is still loading: the back key does nothing then.</summary>
    bool IsLoading => false;

    /// <summary>True when a dialog is visible.</summary>
    bool IsShowDlg();

    /// <summary>Hides the topmost visible dialog without destroying it.</summary>
    void HideTopDlg();

    /// <summary>Lets the current layer close what it has open (a card, then the pause); false when it has nothing.</summary>
    bool TakeBackKeyInLayer() => false;

    /// <summary>Shows the exit dialog.</summary>
    void ShowExitDlg();
}

/// <summary>
/// When the back key last opened the exit dialog. The host's exit prompt reacts to the same key
/// and shows itself only in that case, not when the key closed a dialog.
/// </summary>
public sealed class BackKeyState
{
    public long ExitOpenedFrame = -1;

    public static BackKeyState Of(World world) => world.Statics.Get<BackKeyState>();
}

/// <summary>The application root: frame rate, the back key and saving the profile when the app goes away.</summary>
public sealed class App : MonoSingleton<App>
{
    public const string StartSceneName = "LoadScene";

    /// <summary>Start-up guard: brings the start scene up when something else was opened first.</summary>
    public static void Initialize()
    {
        var world = World.Current ?? throw new InvalidOperationException("App.Initialize needs a world bound to this thread.");
        if (world.Scenes.ActiveSceneName != StartSceneName)
        {
            world.Scenes.Load(StartSceneName);
        }
    }

    public void OnLoadAssetBundle(string bundleInfo) => Log.Info("bundleInfo:" + bundleInfo);

    public void OnUpdateLoadProgress(float progress) => Log.Info("progress:" + progress);

    protected override void OnCreated()
    {
        base.OnCreated();
        World.Time.TargetFrameRate = 60;

        // The daily calendar starts with the game: the home badge and its countdown need no dialog.
        _ = SignInManager.Instance;
        // Desktop play: the keys, and a level paused while the window is away.
        SceneObject.AddComponent<KeyboardShortcuts>();
        SceneObject.AddComponent<AwayPause>();
        // Managers that start with the game rather than with their first page.
        _ = TaskManager.Instance;
    }

    /// <summary>
    /// The one reader of the back key: each press goes to the top-most thing open, a sponsor card,
    /// then the top dialog, then the current layer's card or pause; only with nothing open does it
    /// bring the exit overlay.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!World.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        var dialogs = World.Services.Find<IBackKeyDialogs>();
        if (dialogs is null or Component { IsDestroyed: true })
        {
            Log.Info("Back key: no dialog manager yet");
            return;
        }

        if (dialogs.IsLoading)
        {
            return;
        }

        if (SDKs.DesktopOverlays.TakeBackKey(World))
        {
            return;
        }

        if (dialogs.IsShowDlg())
        {
            dialogs.HideTopDlg();
            return;
        }

        if (dialogs.TakeBackKeyInLayer())
        {
            return;
        }

        BackKeyState.Of(World).ExitOpenedFrame = World.Time.FrameCount;
        dialogs.ShowExitDlg();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            PlayerProgress.Instance.Save("focus lost");
        }
    }

    protected override void OnQuit() => PlayerProgress.Instance.Save("quit");
}
