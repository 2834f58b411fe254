using Enums;

/// <summary>The steps both play modes end a level with, after its last round.</summary>
public static class LevelClose
{
    /// <summary>The win effect and sound as the last round is over.</summary>
    public static void Celebrate(NPCCtr? npc)
    {
        npc?.ShowResultEffect();
        SoundManager.Instance.Play(SoundId.Win);
    }

    /// <summary>Opens the settlement for <paramref name="roundsWon"/>; returns what the level pays before any multiplier.</summary>
    public static int Settle(int roundsWon)
    {
        var diamonds = LevelReward.Diamonds(roundsWon);
        // The settlement's count and the finished level are one save: a save costs a flush to disk.
        using (PlayerProgress.Instance.Begin("level done"))
        {
            UIManager.Instance.ShowLayer<ResultLayer>(null);
            UIManager.Instance.GetLayer<ResultLayer>()?.NewSettle(diamonds, roundsWon);
        }

        return diamonds;
    }
}
