/*
 * Checks the arithmetic of AwardRules without a scene or host: which prize zone a stop falls in,
 * how needle height becomes force and force becomes distance, and how the needle moves from frame
 * to frame.
 */
namespace Game.Tests.Award;

/// <summary>Where the ball stops and what that wins: the zone edges, the release at the bottom, the square law.</summary>
public sealed class AwardRulesTests
{
    /// <summary>
    /// Zones are one unit wide, and the lower edge belongs to the zone: 1.49 is still prize 0 and
    /// 1.5 is prize 1. Indexes 0 to 5 win, while -1 and 6 stand for stopping before and beyond the
    /// prizes.
    /// </summary>
    public static TheoryData<float, int, bool> Stops => new()
    {
        // Where the ball stops, the prize index, whether it wins.
        { 0.49f, -1, false },
        { 0.5f, 0, true },
        { 1.49f, 0, true },
        { 1.5f, 1, true },
        { 6.49f, 5, true },
        { 6.5f, 6, false },
        { 7.2f, 6, false },
        { AwardRules.StartZ, -1, false },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stop_wins_the_zone_it_lies_in_and_nothing_outside_the_six(float z, int index, bool wins)
    {
        Assert.Equal(index, AwardRules.PrizeIndex(z));
        Assert.Equal(wins, AwardRules.IsPrize(AwardRules.PrizeIndex(z)));
    }

    [Fact]
    public void A_release_at_the_very_bottom_gives_no_force_and_the_ball_stays_short_of_the_prizes()
    {
        Assert.Equal(0f, AwardRules.ForceAt(AwardRules.NeedleMin));
        Assert.Equal(AwardRules.MaxForce, AwardRules.ForceAt(AwardRules.NeedleMax));
        var stop = AwardRules.StopZ(AwardRules.ForceAt(AwardRules.NeedleMin), 1f / 60f);
        Assert.Equal(AwardRules.StartZ, stop);
        Assert.False(AwardRules.IsPrize(AwardRules.PrizeIndex(stop)));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_stopping_distance_grows_with_the_square_of_the_force(float frame)
    {
        var one = AwardRules.StopZ(1f, frame) - AwardRules.StartZ;
        var two = AwardRules.StopZ(2f, frame) - AwardRules.StartZ;
        var four = AwardRules.StopZ(4f, frame) - AwardRules.StartZ;
        // Twice the force should go about four times as far. Stepping by frames adds some error,
        // which weighs more on short distances, so this range is wider than the next.
        Assert.InRange(two / one, 3.8f, 4.2f);
        Assert.InRange(four / two, 3.9f, 4.1f);
        // A force of 4 should carry about 8 units, half its square; 7.84 to 8.32 is accepted.
        Assert.InRange(four, 8f * 0.98f, 8f * 1.04f);

        // A full release leaves the road.
        Assert.True(AwardRules.StopZ(AwardRules.MaxForce, frame) > AwardRules.RoadEndZ);
    }

    [Fact]
    public void The_needle_runs_up_to_the_top_turns_and_runs_down_to_the_bottom()
    {
        var (y, rising) = (AwardRules.NeedleMin, true);
        var turnedAtTop = false;
        for (var i = 0; i < 200; i++)
        {
            (y, rising) = AwardRules.MoveNeedle(y, rising, 1f / 60f);
            // The needle may pass an end by up to 8 within a frame before it turns.
            Assert.InRange(y, AwardRules.NeedleMin - 8f, AwardRules.NeedleMax + 8f);
            // Collected over the whole run, because the direction after the last frame cannot show
            // that the needle once turned at the top.
            turnedAtTop |= !rising;
        }

        Assert.True(turnedAtTop);
        Assert.True(rising, "after 200 frames (3.3 s) it has been down and is rising again");
    }
}
