/*
 * Checks two calculations of ask mode on fixed inputs, the rounds a level plays and the drag
 * distance for a screen shape, with a temporary host whose log catches the error line.
 */
using Engine.Hosting;

namespace Game.Tests.AskMode;

/// <summary>The ask-mode layer's counting rules: the round table and the drag threshold.</summary>
public sealed class AskModeRulesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 4);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ARoundRowOutsideTheTablePlaysOneRoundWithAnErrorLine()
    {
        // The index counts from 0, so 1 picks the second row and its 4 rounds.
        Assert.Equal(4, GameLayer.RoundsOfLevel([new AskAnswerInfo { AskRound = 5 }, new AskAnswerInfo { AskRound = 4 }], 1));
        Assert.Equal(1, GameLayer.RoundsOfLevel([new AskAnswerInfo { AskRound = 5 }], 3));
        Assert.Contains(host.Log.Errors, e => e.Contains("outside the round table", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third digit of the last case matters: 2339 * 720 / 1080 is 1559.33, cut to 1559, and 397
    /// * 1559 / 1496 is 413.72. Without the cut it would be 413.81, outside the tolerance of 0.01.
    /// </summary>
    [Theory]
    [InlineData(720f, 1496f, 397f)]
    [InlineData(1080f, 1920f, 339.68f)]
    [InlineData(1080f, 2400f, 424.60f)]
    [InlineData(1080f, 2339f, 413.72f)]
    public void TheLiftLineScalesWithTheScreenShapeTheIntegerQuotientFirst(float width, float height, float expected) =>
        Assert.Equal(expected, ScrollViewCtr.ScaledThreshold(397f, width, height), 0.01f);
}
