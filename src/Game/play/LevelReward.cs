/// <summary>What a finished level of either play mode pays before any multiplier.</summary>
public static class LevelReward
{
    /// <summary>100 diamonds per won round; a level with none still pays 70.</summary>
    public static int Diamonds(int roundsWon) => roundsWon == 0 ? 70 : roundsWon * 100;
}
