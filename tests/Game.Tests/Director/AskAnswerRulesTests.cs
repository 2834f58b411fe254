/*
 * Pins down how AskAnswerRules.Decide picks an answer from the round, the tuning, the player's
 * profile and its random draws. Each test fills the shared AppData profile through Profile,
 * describes a round, and passes scripted numbers through Draws in place of a random source. An
 * answer equal to the round's hope is a right one; any other is wrong. Decide can also write to
 * the profile, so the single-round tests read the next fail level back from it.
 */
using Engine.Hosting;

namespace Game.Tests.Director;

public sealed class AskAnswerRulesTests : IDisposable
{
    private static readonly AskAnswerTuning Defaults = new();
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 11);

    public void Dispose() => host.Dispose();

    /// <summary>Hands out chosen draws and checks each is asked from the range the rule needs.</summary>
    private sealed class Draws(params int[] values)
    {
        /// <summary>
        /// Scripted values are handed out in the order given, so a test must list them in the order
        /// the rules draw.
        /// </summary>
        private readonly Queue<int> queue = new(values);

        public List<(int Min, int Max)> Asked { get; } = [];

        public int Next(int minInclusive, int maxExclusive)
        {
            // Recorded before the range check, so the list shows which draws were made as well as
            // their ranges.
            Asked.Add((minInclusive, maxExclusive));
            // A draw beyond the script gets the lowest allowed value instead of throwing; a test
            // that cares about extra draws has to look at Asked.
            var value = queue.Count > 0 ? queue.Dequeue() : minInclusive;
            Assert.InRange(value, minInclusive, maxExclusive - 1);
            return value;
        }
    }

    /// <summary>
    /// Changes the one shared profile and returns that same object. Each call sets all five values,
    /// so an argument left out resets its field to the default here.
    /// </summary>
    private AppData Profile(int askLevels, int level = 5, int askRightCount = 0, bool stayWin2 = false, int failLevel = 0)
    {
        var profile = AppData.Instance;
        profile.allModeCount[0] = askLevels;
        profile.level = level;
        profile.askRightCount = askRightCount;
        profile.isStayWin2Round = stayWin2;
        profile.askModeFailLevel = failLevel;
        return profile;
    }

    /// <summary>
    /// The draws 1 and 10 are the two ends of the range from 1 up to but not including 11, tried
    /// with and without isStayWin2Round.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(1, false)]
    [InlineData(10, false)]
    public void FirstAskLevelIsWrongInRoundsOneTwoAndFourWhateverTheDraws(int r, bool stayWin2)
    {
        var profile = Profile(askLevels: 1, stayWin2: stayWin2);
        var round = new AskAnswerRound(hope: true, isLastWin: false, lastAnswer: false, isFirstAnswer: true, curRoundNum: 0, roundWinNum: 0, SumRound: 5);
        var wrongRounds = new List<int>();
        for (var n = 1; n <= 5; n++)
        {
            var hope = n % 2 == 0;
            round = round with { hope = hope, curRoundNum = n };
            var draws = new Draws(Enumerable.Repeat(r, 4).ToArray());
            var answer = AskAnswerRules.Decide(round, Defaults, profile, draws.Next, out var first);
            // On the first ask level the percentage draw for a wrong answer must not be made at
            // all.
            Assert.DoesNotContain((1, 101), draws.Asked);
            if (answer != hope)
            {
                wrongRounds.Add(n);
            }

            // Carries this round's outcome into the next one, because the rules look at the last
            // answer, whether it was right, and how many rounds ended wrong so far.
            round = round with { isLastWin = answer == hope, lastAnswer = answer, isFirstAnswer = first, roundWinNum = round.roundWinNum + (answer != hope ? 1 : 0) };
        }

        // The hopes run no, yes, no, yes, no and the answers must be yes, no, no, no, no, which
        // differ in rounds 1, 2 and 4.
        Assert.Equal([1, 2, 4], wrongRounds);
    }

    /// <summary>
    /// The rate is 80 at level 2 and drops by 5 a level, and a draw below it flips the answer.
    /// Level 3 gives 75, so 74 flips and 75 does not; level 17 gives 5. At level 18 it reaches 0,
    /// so even the lowest draw, 1, leaves the answer alone.
    /// </summary>
    [Theory]
    [InlineData(2, 79, true)]
    [InlineData(2, 80, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 74, true)]
    [InlineData(3, 75, false)]
    [InlineData(17, 4, true)]
    [InlineData(17, 5, false)]
    [InlineData(18, 1, false)]
    [InlineData(41, 1, false)]
    public void WrongAnswerRateFallsFivePointsALevelFromEighty(int askLevels, int b, bool flipped)
    {
        var profile = Profile(askLevels);

        // Not the first answer, last answer "no", no win: the base answer is "yes", which the hope matches.
        var round = new AskAnswerRound(hope: true, isLastWin: false, lastAnswer: false, isFirstAnswer: false, curRoundNum: 2, roundWinNum: 0, SumRound: 5);
        var draws = new Draws(5, b);
        var answer = AskAnswerRules.Decide(round, Defaults, profile, draws.Next, out _);
        Assert.Equal(!flipped, answer);
        // The percentage draw is still made at levels 18 and 41, where it can no longer flip
        // anything.
        Assert.Equal([(1, 11), (1, 101)], draws.Asked);
    }

    [Fact]
    public void WrongAnswerRateLeavesTheFirstRoundAndLevelsOutsideItsRangeAlone()
    {
        var profile = Profile(askLevels: 3);
        var firstRound = new AskAnswerRound(hope: true, isLastWin: false, lastAnswer: false, isFirstAnswer: false, curRoundNum: 1, roundWinNum: 0, SumRound: 5);
        // The 1 would flip the answer at level 3, where the rate is 75, so a right answer shows
        // that round 1 skips the step.
        var draws = new Draws(5, 1);
        Assert.True(AskAnswerRules.Decide(firstRound, Defaults, profile, draws.Next, out _));
        Assert.Equal([(1, 11)], draws.Asked);

        // Level 41 still makes the percentage draw; at 42 it is gone, even in round 2.
        profile.allModeCount[0] = 42;
        draws = new Draws(5, 1);
        Assert.True(AskAnswerRules.Decide(firstRound with { curRoundNum = 2 }, Defaults, profile, draws.Next, out _));
        Assert.Equal([(1, 11)], draws.Asked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAWinTheLastAnswerIsRepeatedExactlyUnlessStayWin2Round(bool lastAnswer)
    {
        var profile = Profile(askLevels: 30);
        for (var r = 1; r <= 10; r++)
        {
            var round = new AskAnswerRound(hope: lastAnswer, isLastWin: true, lastAnswer: lastAnswer, isFirstAnswer: false, curRoundNum: 3, roundWinNum: 1, SumRound: 5);
            Assert.Equal(lastAnswer, AskAnswerRules.Decide(round, Defaults, profile, new Draws(r, 100).Next, out _));
        }

        profile.isStayWin2Round = true;
        // Going through each of the ten possible draws once turns the chance into an exact count:
        // seven of ten repeat the last answer.
        var repeats = Enumerable.Range(1, 10).Count(r =>
        {
            var round = new AskAnswerRound(hope: lastAnswer, isLastWin: true, lastAnswer: lastAnswer, isFirstAnswer: false, curRoundNum: 3, roundWinNum: 1, SumRound: 5);
            return AskAnswerRules.Decide(round, Defaults, profile, new Draws(r, 100).Next, out _) == lastAnswer;
        });
        Assert.Equal(7, repeats);
    }

    /// <summary>
    /// After a round without a win the answer is the opposite of the last one, whichever end of the
    /// range is drawn: a last yes gives no, and a last no gives yes.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(true, 10, false)]
    [InlineData(false, 1, true)]
    [InlineData(false, 10, true)]
    public void WithoutAWinTheNextAnswerTurnsFromALastYesAndStaysOnALastNo(bool lastAnswer, int r, bool expected)
    {
        var profile = Profile(askLevels: 30);
        var round = new AskAnswerRound(hope: true, isLastWin: false, lastAnswer: lastAnswer, isFirstAnswer: false, curRoundNum: 3, roundWinNum: 1, SumRound: 5);
        Assert.Equal(expected, AskAnswerRules.Decide(round, Defaults, profile, new Draws(r, 100).Next, out _));
    }

    /// <summary>
    /// The highest draw that still gives a wrong answer grows with askRightCount: 5 at a count of
    /// 10, 6 at 11 and 30, and 7 at 31.
    /// </summary>
    [Theory]
    [InlineData(10, 5, false)]
    [InlineData(10, 6, true)]
    [InlineData(11, 6, false)]
    [InlineData(30, 7, true)]
    [InlineData(31, 7, false)]
    [InlineData(31, 8, true)]
    public void FirstAnswerOfALevelIsWrongBelowAThresholdThatRisesWithExperience(int askRightCount, int r, bool right)
    {
        var profile = Profile(askLevels: 30, askRightCount: askRightCount);
        var round = new AskAnswerRound(hope: false, isLastWin: false, lastAnswer: false, isFirstAnswer: true, curRoundNum: 1, roundWinNum: 0, SumRound: 5);
        var answer = AskAnswerRules.Decide(round, Defaults, profile, new Draws(r).Next, out var stillFirst);
        Assert.Equal(right, answer == round.hope);
        // The flag is cleared whether the first answer was right or wrong, so the caller can pass
        // it on to the next round.
        Assert.False(stillFirst);
    }

    [Fact]
    public void SecondAskLevelWithThreeWonRoundsIsAlwaysWrong()
    {
        var profile = Profile(askLevels: 2);
        // Without the three won rounds this would come out right: a last no without a win gives
        // yes, which is the hope, and a draw of 100 is above the level's rate of 80.
        var round = new AskAnswerRound(hope: true, isLastWin: false, lastAnswer: false, isFirstAnswer: false, curRoundNum: 4, roundWinNum: 3, SumRound: 5);
        Assert.False(AskAnswerRules.Decide(round, Defaults, profile, new Draws(5, 100).Next, out _));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SingleRoundLevelIsWonByThePlayerAndSchedulesTheNextFailLevel(int ahead)
    {
        var profile = Profile(askLevels: 5, level: 9, failLevel: 0);
        var round = new AskAnswerRound(hope: true, isLastWin: false, lastAnswer: false, isFirstAnswer: true, curRoundNum: 1, roundWinNum: 0, SumRound: 1);
        // A first draw of 10 gives a right first answer in a longer level; here the answer must be
        // wrong all the same. The second value is how many levels ahead the next fail level lies.
        var draws = new Draws(10, ahead);
        Assert.False(AskAnswerRules.Decide(round, Defaults, profile, draws.Next, out _));
        Assert.Equal(9 + ahead, profile.askModeFailLevel);
        // The distance is drawn from 2 to 4, so from level 9 the next fail level is 11, 12 or 13.
        Assert.Equal((2, 5), draws.Asked[^1]);
    }

    [Fact]
    public void SingleRoundLevelAtTheFailLevelIsLostAndTheFailLevelMovesOn()
    {
        var profile = Profile(askLevels: 5, level: 12, failLevel: 12);
        var round = new AskAnswerRound(hope: false, isLastWin: false, lastAnswer: false, isFirstAnswer: true, curRoundNum: 1, roundWinNum: 0, SumRound: 1);
        // At the fail level the answer matches the hope although the draw of 1 is the lowest
        // possible. The 3 then moves the fail level from 12 to 15.
        Assert.False(AskAnswerRules.Decide(round, Defaults, profile, new Draws(1, 3).Next, out _));
        Assert.Equal(15, profile.askModeFailLevel);

        // A scheduled level further ahead is kept; before askFailAfterLevel nothing is scheduled.
        profile.level = 13;
        Assert.True(AskAnswerRules.Decide(round, Defaults, profile, new Draws(1).Next, out _));
        Assert.Equal(15, profile.askModeFailLevel);
        profile.allModeCount[0] = 1;
        profile.askModeFailLevel = 0;
        Assert.True(AskAnswerRules.Decide(round, Defaults, profile, new Draws(1).Next, out _));
        Assert.Equal(0, profile.askModeFailLevel);
    }
}
