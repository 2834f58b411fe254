using Engine;
using Engine.Logging;

/// <summary>The end-of-level settlement as answer mode hands over to it.</summary>
public interface IAnswerSettlement
{
    /// <summary>Shows the settlement and starts it with the diamonds won and the rounds won.</summary>
    void NewSettle(int diaNum, int startWinNum);
}

/// <summary>
/// Where answer mode reaches the parts of the game built beside it. A stage that stands in for
/// one sets it as a service of the world; otherwise the game's own part is used.
/// </summary>
public static class AnswerModeLinks
{
    public static IAnswerSettlement? Settlement => World.Current?.Services.Find<IAnswerSettlement>();

    /// <summary>Shows the settlement and hands it the level's result.</summary>
    public static void Settle(int diaNum, int startWinNum)
    {
        if (Settlement is { } settlement)
        {
            settlement.NewSettle(diaNum, startWinNum);
            return;
        }

        if (!UIManager.HasInstance)
        {
            Log.Warning($"No page manager; the settlement of {diaNum} diamonds for {startWinNum} won rounds is skipped");
            return;
        }

        UIManager.Instance.ShowLayer<ResultLayer>(null);
        if (UIManager.Instance.GetLayer<ResultLayer>() is { } result)
        {
            result.NewSettle(diaNum, startWinNum);
        }
        else
        {
            Log.Error($"ResultLayer did not open; the settlement of {diaNum} diamonds for {startWinNum} won rounds is skipped");
        }
    }
}
