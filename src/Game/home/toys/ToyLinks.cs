using Engine;
using Engine.Logging;

/// <summary>The settlement's follow-up chain, as the toy games hand over to it when they end.</summary>
public interface IToySettlement
{
    /// <summary>Runs the chain from the new-toy check on: new toy, new skin, the ad, then award, build or home.</summary>
    void JudgeOpenNewToyDlg();
}

/// <summary>
/// Where the toys meet the parts built beside them: the settlement's chain, the home layer's toy
/// button and its Play rotation. A world may set its own settlement (a test's recorder); without
/// one the chain is reached through the dialog manager.
/// </summary>
public static class ToyLinks
{
    public const int FirstToyID = 10005;

    /// <summary>Runs the settlement's chain after a toy game; without a settlement the player goes home.</summary>
    public static void RunSettlementChain()
    {
        if (World.Current?.Services.Find<IToySettlement>() is { } settlement)
        {
            settlement.JudgeOpenNewToyDlg();
            return;
        }

        if (UIManager.HasInstance && UIManager.Instance.GetLayer<ResultLayer>() is { } result)
        {
            result.JudgeOpenNewToyDlg();
            return;
        }

        Log.Warning("ResultLayer is not in this world; the toy game returns home without the settlement's chain");
        if (UIManager.HasInstance)
        {
            UIManager.Instance.ShowLayer(nameof(MainLayer), null);
        }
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
                PlayToy(0);
            },
            () =>
            {
                // The open curtain would sit over the game for nothing: it goes once it is open.
                ui.HideDlg<ToyChangeMaskDlg>(false, null);
                ui.ShowDlg<PressGameDlg>(null);
            });
    }

    /// <summary>The home layer's toy button shows exactly when the first toy (10005) is unlocked.</summary>
    public static bool IsToyButtonUnlocked()
    {
        var entry = JsonManager.Instance.GetJsonDataByID(FirstToyID, JsonManager.ItemSaveData);
        return (JsonManager.IntOf(entry, "UnLock") ?? 0) != 0;
    }

    /// <summary>The home layer's toy-button lock, for a one-line call from the layer.</summary>
    public static void JudgeIfToyBTUnlock(SceneObject? toysBT) => toysBT?.SetActive(IsToyButtonUnlocked());

    private static void PlayToy(int index)
    {
        if (ToyDisplayMgr.HasInstance)
        {
            ToyDisplayMgr.Instance.PlayLittleGame(index);
        }
        else
        {
            Log.Error("ToyDisplayMgr is not in this scene; toy scene " + index + " cannot be shown");
        }
    }
}
