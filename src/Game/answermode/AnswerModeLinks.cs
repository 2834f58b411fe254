using Engine;
using Engine.Logging;

/// <summary>The end-of-level settlement as answer mode hands over to it.</summary>
public interface IAnswerSettlement
{
    /// <summary>Shows the settlement and starts it with the diamonds won and the rounds won.</summary>
    void NewSettle(int diaNum, int startWinNum);
}

/// <summary>
/// Where answer mode reaches the parts of the game built beside it. Each is a service of the
/// world; a missing one is logged and the call does nothing.
/// </summary>
public static class AnswerModeLinks
{
    public static IAnswerSettlement? Settlement => World.Current?.Services.Find<IAnswerSettlement>();

    /// <summary>Hands the level's result to the settlement; without one the result is only logged.</summary>
    public static void Settle(int diaNum, int startWinNum)
    {
        if (Settlement is { } settlement)
        {
            settlement.NewSettle(diaNum, startWinNum);
            return;
        }

        Log.Warning($"ResultLayer is not in this world yet; the settlement of {diaNum} diamonds for {startWinNum} won rounds is skipped");
    }
}
