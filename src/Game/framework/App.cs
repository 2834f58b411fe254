using Engine;
using Engine.Input;
using Engine.Logging;

/// <summary>
/// What the back key needs from the layer and dialog manager. The manager registers itself in
/// <see cref="World.Services"/> when it is built; until then the back key only logs.
/// </summary>
public interface IBackKeyDialogs
{
    /// <summary>True when a dialog is visible.</summary>
    bool IsShowDlg();

    /// <summary>Hides the topmost visible dialog without destroying it.</summary>
    void HideTopDlg();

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
    }

    protected override void OnUpdate()
    {
        if (!World.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        // Seam: the layer and dialog manager plugs in here through IBackKeyDialogs.
        var dialogs = World.Services.Find<IBackKeyDialogs>();
        if (dialogs is null or Component { IsDestroyed: true })
        {
            Log.Info("Back key: no dialog manager yet");
            return;
        }

        if (dialogs.IsShowDlg())
        {
            dialogs.HideTopDlg();
        }
        else
        {
            dialogs.ShowExitDlg();
            BackKeyState.Of(World).ExitOpenedFrame = World.Time.FrameCount;
        }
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
