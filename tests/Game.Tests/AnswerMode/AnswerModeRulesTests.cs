/*
 * Checks the rules of the answer mode as plain functions, without a host or a world. Where a rule
 * needs chance, the test passes in a draw that takes a lower bound and an exclusive upper bound,
 * so the expected result can be worked out by hand. Fixed gives a chosen offset into that range,
 * and Never fails the test if a draw is made. Some rules return their result while others change
 * the sequence, profile or list they are given, so those tests look at the argument after the
 * call.
 */
using Engine.Logging;

namespace Game.Tests.AnswerMode;

public sealed class AnswerModeRulesTests
{
    /// <summary>
    /// One item for each value of GoodOrBad. The tests share both objects, so a rule that wrote to
    /// one would affect other tests.
    /// </summary>
    private static readonly ItemInfo Good = new() { ID = 10001, Name = "Burger", GoodOrBad = 0 };
    private static readonly ItemInfo Bad = new() { ID = 10010, Name = "Chili", GoodOrBad = 1 };

    /// <summary>A draw that always answers the same offset into the range.</summary>
    private static Func<int, int, int> Fixed(int offset) => (min, max) => Math.Min(min + offset, max - 1);

    /// <summary>
    /// For cases that must be settled without chance: a draw throws and so fails the test.
    /// </summary>
    private static Func<int, int, int> Never => (_, _) => throw new InvalidOperationException("no draw expected");

    [Fact]
    public void RandomSequenceIsAPermutationAndFollowsTheDraws()
    {
        var rng = new Random(4);
        for (var i = 0; i < 50; i++)
        {
            var seq = AnswerModeRules.GetRandomSequence2(4, 4, (a, b) => rng.Next(a, b));
            // Sorting takes the order away, so this fails if a number is missing or comes twice.
            Assert.Equal([0, 1, 2, 3], seq.Order());
        }

        // k = last index each time: 0..3 come out in reverse.
        Assert.Equal([3, 2, 1, 0], AnswerModeRules.GetRandomSequence2(4, 4, (_, max) => max - 1));
        // Drawing the first place twice gives 0 and then 3, not 1: the last remaining number moves
        // into the place just emptied.
        Assert.Equal([0, 3], AnswerModeRules.GetRandomSequence2(4, 2, Fixed(0)));
    }

    /// <summary>
    /// Without lastAsk the answer turns between r 2 and 3, with it between 3 and 4. A true lastLost
    /// reverses the answer on both sides of the turn.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2, true)]
    [InlineData(false, false, 3, false)]
    [InlineData(false, true, 3, true)]
    [InlineData(false, true, 4, false)]
    [InlineData(true, false, 2, false)]
    [InlineData(true, false, 3, true)]
    [InlineData(true, true, 3, false)]
    [InlineData(true, true, 4, true)]
    public void RandomSteeringWantsYesByTheLastRound(bool lastLost, bool lastAsk, int r, bool wantYes) =>
        Assert.Equal(wantYes, AnswerModeRules.WantedYes(lastLost, lastAsk, r));

    /// <summary>
    /// The numbers are indexes into the two items, 0 for Good and 1 for Bad. In the last case
    /// position 1 holds Bad and yes is wanted, but the only Good stands earlier, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0 }, 0, true, new[] { 0, 1 })]
    [InlineData(new[] { 0, 1 }, 0, true, new[] { 0, 1 })]
    [InlineData(new[] { 0, 1 }, 0, false, new[] { 1, 0 })]
    [InlineData(new[] { 0, 1 }, 1, true, new[] { 0, 1 })]
    public void SteeringExchangesOnlyWithLaterEntries(int[] sequence, int position, bool wantYes, int[] expected)
    {
        AnswerModeRules.SteerSequence(sequence, [Good, Bad], position, wantYes);
        Assert.Equal(expected, sequence);
    }

    // answer, hoped, rounds, round, [ask, answer] started, level, fail level → re-picks, fail level after
    [Theory]
    [InlineData(false, true, 2, 1, 1, 1, 3, 0, new[] { false }, 0)]
    [InlineData(true, true, 2, 1, 1, 1, 3, 0, new bool[0], 0)]
    [InlineData(true, true, 2, 2, 1, 1, 3, 0, new[] { false }, 0)]
    [InlineData(false, true, 2, 2, 1, 1, 3, 0, new bool[0], 0)]
    [InlineData(false, true, 2, 1, 3, 2, 5, 0, new bool[0], 0)]
    [InlineData(false, true, 1, 1, 1, 2, 5, 0, new[] { false }, 0)]
    [InlineData(true, true, 1, 1, 3, 2, 5, 5, new[] { false }, 7)]
    [InlineData(false, true, 1, 1, 3, 2, 5, 5, new bool[0], 7)]
    [InlineData(false, true, 1, 1, 3, 2, 6, 9, new[] { false }, 9)]
    [InlineData(true, true, 1, 1, 3, 2, 6, 0, new bool[0], 8)]
    public void LevelRulesFixTheFirstLevelAndTheFailLevel(bool answer, bool hoped, int rounds, int round, int askStarted, int answerStarted, int level, int failLevel, bool[] repicks, int failAfter)
    {
        var profile = new AppData { allModeCount = [askStarted, answerStarted, 0], level = level, answerModeFailLevel = failLevel };
        // With both counts at 1 and two rounds, a false in round 1 or a true in round 2 brings a
        // re-pick, and the opposite answers bring none. With counts 3 and 2, two rounds are left
        // alone.
        var drawn = AnswerModeRules.LevelRepicks(answer, hoped, rounds, round, profile, 2, Fixed(0));
        Assert.Equal(repicks, drawn);
        // The rule writes to the profile. With the lowest draw the new fail level is two above the
        // level: 5 becomes 7 once level 5 is reached, and an unset 0 at level 6 becomes 8. A fail
        // level of 9 still lies ahead and is kept.
        Assert.Equal(failAfter, profile.answerModeFailLevel);
    }

    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(0, 1, 1)]
    public void RoundsComeFromTheAnswerColumnClampedToTheItems(int answerRound, int rounds, int warnings)
    {
        var log = new Logger();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        // AskRound is 5 in each case, so reading that column by mistake would give two rounds and
        // a warning even where one round and no warning are expected.
        var rows = new List<AskAnswerInfo> { new() { AskRound = 5, AnswerRound = answerRound } };
        Assert.Equal(rounds, AnswerModeRules.RoundCount(rows, 0, 2, log));
        // A value out of range is corrected with one warning: 5 comes down to the 2 items, 0 goes
        // up to 1. Values in range log nothing.
        Assert.Equal(warnings, sink.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void AKindWithNothingUnlockedBorrowsALockedItemOrTheTablesFirst()
    {
        var pizza = new ItemInfo { ID = 10003, Name = "Pizza", GoodOrBad = 0 };
        // The entry with ID 11000 comes first and has the missing kind, yet Good is expected
        // below, so the fallback passes over it.
        var table = new ItemConfig { list = [new() { ID = 11000, GoodOrBad = 0 }, Good, Bad] };
        // GoodOrBad 0 is missing from the unlocked items. A locked item is taken first, then one
        // from the table, and if neither has the kind the level is left with Bad alone.
        Assert.Equal([pizza, Bad], AnswerModeRules.ChooseLevelItems([Bad], [pizza], table, Fixed(0), null));
        Assert.Equal([Good, Bad], AnswerModeRules.ChooseLevelItems([Bad], [], table, Fixed(0), null));
        Assert.Equal([Bad], AnswerModeRules.ChooseLevelItems([Bad], [], new ItemConfig { list = [Bad] }, Fixed(0), null));
    }

    [Fact]
    public void TheNewItemDrawCanBringEveryLockedItemTheLastIncluded()
    {
        var locked = new List<ItemInfo> { new() { ID = 10003, GoodOrBad = 0 }, new() { ID = 10012, GoodOrBad = 1 }, new() { ID = 10004, GoodOrBad = 0 } };
        var seen = new HashSet<int>();
        // Three offsets for three locked items: a range that ended one short would never bring the
        // last one.
        for (var offset = 0; offset < 3; offset++)
        {
            // A new list for each pass, because the swap changes the list it is given.
            var level = new List<ItemInfo> { Good, Bad };
            var pick = AnswerModeRules.SwapInLockedItem(level, locked, Fixed(offset))!;
            seen.Add(pick.ID);
            Assert.Contains(pick, level);
            Assert.Equal(2, level.Count);
            // The pick replaces the item of its own kind: 10012, with GoodOrBad 1, takes the place
            // of Bad and leaves Good.
            Assert.Single(level, i => i.GoodOrBad == pick.GoodOrBad);
        }

        Assert.Equal([10003, 10004, 10012], seen.Order());
        // With nothing locked the answer is null, and Never shows that no draw is made on the
        // empty list.
        Assert.Null(AnswerModeRules.SwapInLockedItem([Good, Bad], [], Never));
    }
}
