/*
 * Feeds won rounds to BoxKeyRule.CountWin and reads the keys, the win counter, the table row and
 * the need back from the profile. The caller owns the hadKey flag: CountWin sets it when a key is
 * given, and the tests clear it to begin a new level. Random draws come in as a function, so a
 * test can forbid or fix them.
 */
namespace Game.Tests.Play;

/// <summary>The box-key counter both play modes feed with their won rounds.</summary>
public sealed class BoxKeyRuleTests
{
    /// <summary>
    /// Passed where the table has a row for the need; a draw there fails the test.
    /// </summary>
    private static Func<int, int, int> Never => (_, _) => throw new InvalidOperationException("no draw expected");

    /// <summary>
    /// Rows are numbered from 1, so the first need belongs to Level 1.
    /// </summary>
    private static KeyRightLevelConfig Table(params int[] needs) =>
        new() { list = [.. needs.Select((n, i) => new KeyRightLevelInfo { Level = i + 1, NeedRightCount = n })] };

    [Fact]
    public void OneKeyALevelAtMostAndTheCounterWaitsOneShort()
    {
        var table = Table(2, 2);
        var profile = new AppData();
        var hadKey = false;
        Assert.False(BoxKeyRule.CountWin(profile, table, ref hadKey, Never));
        Assert.True(BoxKeyRule.CountWin(profile, table, ref hadKey, Never));
        Assert.True(hadKey);
        // The second win met the need of 2: one key, the counter back at 0, and the row moved on
        // to 2.
        Assert.Equal((1, 0, 2), (profile.BoxKeyNum, profile.rightNumForKey, profile.keyRightNumLevel));

        Assert.False(BoxKeyRule.CountWin(profile, table, ref hadKey, Never));
        Assert.False(BoxKeyRule.CountWin(profile, table, ref hadKey, Never));
        // Two more wins in the same level, but the counter stops at 1, one short of the need of 2.
        Assert.Equal((1, 1), (profile.BoxKeyNum, profile.rightNumForKey));

        // Next level: the first win that reaches the need gives the key.
        hadKey = false;
        Assert.True(BoxKeyRule.CountWin(profile, table, ref hadKey, Never));
        Assert.Equal((2, 3), (profile.BoxKeyNum, profile.keyRightNumLevel));
    }

    [Fact]
    public void TheNextRowSetsTheNextNeed()
    {
        var profile = new AppData();
        var hadKey = false;
        var table = Table(2, 3);
        BoxKeyRule.CountWin(profile, table, ref hadKey, Never);
        BoxKeyRule.CountWin(profile, table, ref hadKey, Never);
        hadKey = false;
        Assert.False(BoxKeyRule.CountWin(profile, table, ref hadKey, Never));
        // The key moved the profile to row 2, whose need is 3, so this win is 1 of 3 and gives
        // nothing.
        Assert.Equal((1, 3), (profile.rightNumForKey, profile.keyRightCountNeed));
    }

    /// <summary>Past the table's last row, or on a row the table lacks, the need is drawn from 2..3.</summary>
    [Theory]
    [InlineData(3, new[] { 2, 2 }, 2, 2, 2)]
    [InlineData(3, new[] { 2, 2 }, 3, 2, 3)]
    [InlineData(0, new[] { 2, 2 }, 3, 0, 3)]
    [InlineData(1, new int[0], 2, 0, 2)]
    public void WithoutARowTheNeedIsTwoOrThreeAtRandom(int row, int[] needs, int drawn, int rowAfter, int need)
    {
        var profile = new AppData { keyRightNumLevel = row };
        var hadKey = false;
        (int Min, int Max)? asked = null;
        BoxKeyRule.CountWin(profile, Table(needs), ref hadKey, (min, max) =>
        {
            asked = (min, max);
            return drawn;
        });
        // The upper bound is exclusive, so 2 and 4 ask for 2 or 3. A row beyond the table is
        // pulled back to its length: 3 becomes 2 with two rows, 1 becomes 0 with none.
        Assert.Equal((2, 4), asked);
        Assert.Equal((rowAfter, need), (profile.keyRightNumLevel, profile.keyRightCountNeed));
    }

    /// <summary>
    /// The count is held between 0 and 3: -2 lights none and 7 lights three.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void TheStripLightsAtMostItsThreeIcons(int keys, int lit) => Assert.Equal(lit, BoxKeyRule.Shown(keys));
}
