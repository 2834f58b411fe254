using Engine;
using Engine.Logging;

/// <summary>
/// Switches the toy scenes (the little games) on and off. Scene 0 is the press mini-game's
/// bubble toy. Each scene brings its own camera, drawn over the room while it shows.
/// </summary>
public sealed class ToyDisplayMgr : MonoSingleton<ToyDisplayMgr>
{
    /// <summary>The first toy: the home layer's toy button shows once it is unlocked.</summary>
    public const int FirstToyID = 10005;

    public SceneObject[] litteGameAll = [];

    /// <summary>The home layer's toy button shows exactly when the first toy is unlocked.</summary>
    public static bool IsToyButtonUnlocked()
    {
        var entry = JsonManager.Instance.GetJsonDataByID(FirstToyID, JsonManager.ItemSaveData);
        return (JsonManager.IntOf(entry, "UnLock") ?? 0) != 0;
    }

    /// <summary>
    /// The Play rotation's toy turn: the curtain closes, the home layer is hidden (by the caller's
    /// action) and toy scene 0 comes up behind it; when the curtain has opened the press game starts.
    /// </summary>
    public static void StartPressGameFromHome(Action? hideHomeLayer)
    {
        if (!UIManager.HasInstance)
        {
            Log.Error("StartPressGameFromHome: no dialog manager");
            return;
        }

        var ui = UIManager.Instance;
        ToyChangeMaskDlg.Switch(
            nameof(StartPressGameFromHome),
            () =>
            {
                hideHomeLayer?.Invoke();
                if (HasInstance)
                {
                    Instance.PlayLittleGame(0);
                }
                else
                {
                    Log.Error("ToyDisplayMgr is not in this scene; toy scene 0 cannot be shown");
                }
            },
            () =>
            {
                // The open curtain would sit over the game for nothing: it goes once it is open.
                ui.HideDlg<ToyChangeMaskDlg>(false, null);
                ui.ShowDlg<PressGameDlg>(null);
            });
    }

    public bool HasLittleGame(int index) => index >= 0 && index < litteGameAll.Length && litteGameAll[index] is { IsAlive: true };

    /// <summary>Shows one toy scene; the others are left as they are.</summary>
    public void PlayLittleGame(int index)
    {
        if (!HasLittleGame(index))
        {
            Log.Error($"ToyDisplayMgr: there is no toy scene {index} (of {litteGameAll.Length})");
            return;
        }

        litteGameAll[index].SetActive(true);
    }

    public void StopAllLittleGame()
    {
        foreach (var scene in litteGameAll)
        {
            if (scene is { IsAlive: true })
            {
                scene.SetActive(false);
            }
        }
    }
}
