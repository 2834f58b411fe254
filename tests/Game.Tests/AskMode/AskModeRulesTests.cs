using Engine.Hosting;

namespace Game.Tests.AskMode;

/// <summary>The ask-mode layer's counting rules: box keys, the round table and the drag threshold.</summary>
public sealed class AskModeRulesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 4);

    public void Dispose() => host.Dispose();

    private static KeyRightLevelConfig Table(params int[] needs) =>
        new() { list = [.. needs.Select((n, i) => new KeyRightLevelInfo { Level = i + 1, NeedRightCount = n })] };

    [Fact]
    public void TheWinsThatReachTheNeedEarnOneKeyAndTheCountStartsAgainOnTheNextRow()
    {
        var profile = new AppData();
        var table = Table(2, 3);
        Assert.False(BoxKeys.CountWin(profile, table, false, (_, _) => 0));
        Assert.True(BoxKeys.CountWin(profile, table, false, (_, _) => 0));
        Assert.Equal((1, 0, 2), (profile.BoxKeyNum, profile.rightNumForKey, profile.keyRightNumLevel));

        // The next row needs three.
        Assert.False(BoxKeys.CountWin(profile, table, false, (_, _) => 0));
        Assert.Equal(3, profile.keyRightCountNeed);
    }

    [Fact]
    public void ASecondKeyInTheSameLevelIsHeldBackOneWinShort()
    {
        var profile = new AppData { rightNumForKey = 1, keyRightNumLevel = 1 };
        Assert.False(BoxKeys.CountWin(profile, Table(2), isLevelHadGetKey: true, (_, _) => 0));
        Assert.Equal((0, 1, 1), (profile.BoxKeyNum, profile.rightNumForKey, profile.keyRightNumLevel));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void PastTheLastRowTheRowIsLoweredAndTheNeedIsTwoOrThreeAtRandom(int drawn)
    {
        var profile = new AppData { keyRightNumLevel = 3 };
        (int Min, int Max)? asked = null;
        BoxKeys.CountWin(profile, Table(2, 2), false, (min, max) =>
        {
            asked = (min, max);
            return drawn;
        });
        Assert.Equal((2, 4), asked);
        Assert.Equal((2, drawn), (profile.keyRightNumLevel, profile.keyRightCountNeed));
    }

    [Fact]
    public void ARoundRowOutsideTheTablePlaysOneRoundWithAnErrorLine()
    {
        Assert.Equal(4, GameLayer.RoundsOfLevel([new AskAnswerInfo { AskRound = 5 }, new AskAnswerInfo { AskRound = 4 }], 1));
        Assert.Equal(1, GameLayer.RoundsOfLevel([new AskAnswerInfo { AskRound = 5 }], 3));
        Assert.Contains(host.Log.Errors, e => e.Contains("outside the round table", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(720f, 1496f, 397f)]
    [InlineData(1080f, 1920f, 339.68f)]
    [InlineData(1080f, 2400f, 424.60f)]
    [InlineData(1080f, 2339f, 413.72f)]
    public void TheLiftLineScalesWithTheScreenShapeTheIntegerQuotientFirst(float width, float height, float expected) =>
        Assert.Equal(expected, ScrollViewCtr.ScaledThreshold(397f, width, height), 0.01f);
}
