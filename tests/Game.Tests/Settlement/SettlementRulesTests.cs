/*
 * Pins the rules that decide when a mode opens, how full the toy bar is, which toy comes next and
 * which gift box holds the prize. The rules are static methods of ResultLayer and MysteryGiftDlg
 * that take their rows, state and random draw as arguments, so no scene or host is needed. Draws
 * are passed as delegates: a fixed number forces one outcome, and a throwing delegate proves that
 * no draw took place.
 */
namespace Game.Tests.Settlement;

/// <summary>The settlement's schedules and the gift's draws.</summary>
public sealed class SettlementRulesTests
{
    /// <summary>
    /// Sets nothing but LevelOpenAward and keeps the argument order; the tests use -1 for rows that
    /// list no level.
    /// </summary>
    private static List<BuildAndAwardOpenInfo> Column(params int[] levels) => [.. levels.Select(l => new BuildAndAwardOpenInfo { LevelOpenAward = l })];

    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(5, false)]
    public void AListedLevelOpensTheMode(int level, bool opens)
    {
        var canReset = true;
        var next = 0;
        Assert.Equal(opens, ResultLayer.ScanOpenList(Column(4, 9, 20, -1, -1), r => r.LevelOpenAward, level, ref canReset, ref next, (_, _) => 6));
    }

    [Fact]
    public void AfterTheListTheModeOpensFiveToEightLevelsOnAndTheNextIsDrawnOnlyOnceReached()
    {
        // Level 10 lies past the last listed level, 4, so an opening is drawn instead: 10 + 6 = 16
        // goes into next and canReset drops to false. Level 12 then waits, and reaching 16 opens
        // the mode and sets canReset again.
        var rows = Column(4, -1, -1);
        var canReset = true;
        var next = 0;
        (int, int)? asked = null;
        Assert.False(ResultLayer.ScanOpenList(rows, r => r.LevelOpenAward, 10, ref canReset, ref next, (a, b) =>
        {
            asked = (a, b);
            return 6;
        }));
        // The upper bound is exclusive, as in Random.Next, so 9 means at most 8 levels on.
        Assert.Equal((5, 9), asked);
        Assert.Equal((16, false), (next, canReset));

        // Not drawn again before it is reached.
        Assert.False(ResultLayer.ScanOpenList(rows, r => r.LevelOpenAward, 12, ref canReset, ref next, (_, _) => throw new InvalidOperationException("drawn again")));
        Assert.True(ResultLayer.ScanOpenList(rows, r => r.LevelOpenAward, 16, ref canReset, ref next, (_, _) => throw new InvalidOperationException("drawn again")));
        Assert.True(canReset);
    }

    /// <summary>
    /// The middle row is the plain case, (2 - 0) / (3 - 0) = 0.667. The others have no span ahead
    /// of the last toy, where that division would give 0 or 0 / 0, and expect a full bar.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 2, 1f)]
    [InlineData(2, 0, 3, 0.6666667f)]
    [InlineData(5, 5, 5, 1f)]
    public void TheToyBarRunsFromTheLastToyToTheNext(int level, int last, int next, float fill) =>
        Assert.Equal(fill, ResultLayer.ToyProgress(level, last, next), 0.0001f);

    [Fact]
    public void TheNextToyIsTheNearestUnlockAtOrAfterTheLevelAndTheLaterRowWinsATie()
    {
        var rows = new List<ItemInfo> { new() { ID = 1, LevelUnlock = 5 }, new() { ID = 2, LevelUnlock = 3 }, new() { ID = 3, LevelUnlock = 3 }, new() { ID = 4, LevelUnlock = -1 } };
        Assert.Equal(3, ResultLayer.NextToy(rows, 2)?.ID);
        Assert.Equal(1, ResultLayer.NextToy(rows, 4)?.ID);
        // Level 6 is past the highest unlock, 5, and the -1 row is not offered in its place.
        Assert.Null(ResultLayer.NextToy(rows, 6));
    }

    [Fact]
    public void TheFirstVisitFindsTheGrandPrizeAtTheLatestInTheThirdBox()
    {
        // Draws of 9 never hit the 40 %; the third box holds it anyway.
        Assert.False(MysteryGiftDlg.HoldsPrize(0, false, 1, 0, 2, () => 9));
        Assert.False(MysteryGiftDlg.HoldsPrize(0, false, 2, 0, 1, () => 9));
        Assert.True(MysteryGiftDlg.HoldsPrize(0, false, 3, 0, 0, () => 9));
        Assert.True(MysteryGiftDlg.HoldsPrize(0, false, 1, 0, 2, () => 4));
    }

    [Fact]
    public void LaterVisitsHoldOnlyDiamondsUntilTwoKeyVideosAndThenTheLastKeyFindsThePrize()
    {
        Assert.False(MysteryGiftDlg.HoldsPrize(1, false, 3, 1, 0, () => 10));
        Assert.False(MysteryGiftDlg.HoldsPrize(1, false, 5, 2, 2, () => 3));
        Assert.True(MysteryGiftDlg.HoldsPrize(1, false, 5, 2, 0, () => 3));
        // Differs from the call above in both the flag and the draw.
        Assert.False(MysteryGiftDlg.HoldsPrize(1, true, 5, 2, 0, () => 10));
    }

    [Fact]
    public void PastTheListedPrizesTheDiamondRowTakesOver()
    {
        var rows = new List<MysteryGiftInfo> { new() { Level = 0, MysteryItem = 10005 }, new() { Level = 1, MysteryItem = 10000, DiamondNum = 300 } };
        Assert.Equal(10005, MysteryGiftDlg.PrizeRow(rows, 0, null)?.MysteryItem);
        // No row has Level 2, so the diamond row listed for level 1 answers.
        Assert.Equal(10000, MysteryGiftDlg.PrizeRow(rows, 2, null)?.MysteryItem);
    }
}
