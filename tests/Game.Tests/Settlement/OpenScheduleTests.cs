using Engine.Mathematics;

namespace Game.Tests.Settlement;

/// <summary>
/// The random schedules of award and build mode, run as the settlement's chain runs them level
/// after level: four won rounds open award mode without a look at the schedules, an award opened
/// skips the build schedule, and listed levels open their mode before the schedule is read. A
/// drawn level that passes in any of these ways must not stop its schedule.
/// </summary>
public sealed class OpenScheduleTests
{
    /// <summary>The game's open table: build at 3, 7, 12; award at 4, 9; award without a video at 2.</summary>
    private static readonly List<BuildAndAwardOpenInfo> Table =
    [
        new() { LevelOpenBuild = 3, LevelOpenAward = 4, LevelOpenAwardNoAD = 2 },
        new() { LevelOpenBuild = 7, LevelOpenAward = 9, LevelOpenAwardNoAD = -1 },
        new() { LevelOpenBuild = 12, LevelOpenAward = -1, LevelOpenAwardNoAD = -1 },
        new() { LevelOpenBuild = -1, LevelOpenAward = -1, LevelOpenAwardNoAD = -1 },
    ];

    private const int Levels = 200;

    /// <summary>The next level is drawn 5 to 8 on: a schedule read this many times opens, or draws anew.</summary>
    private const int MostScansWithoutNews = 8;

    public static TheoryData<int, int> Runs()
    {
        var runs = new TheoryData<int, int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            // One level in N ends with four won rounds (0: never).
            runs.Add(seed, seed % 4 == 0 ? 0 : 2 + (seed % 5));
        }

        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void No_schedule_stays_stuck(int seed, int fourWinsOneIn)
    {
        var random = new Rng(seed);
        var schedules = new[]
        {
            new Schedule("award", r => r.LevelOpenAward),
            new Schedule("award without a video", r => r.LevelOpenAwardNoAD),
            new Schedule("build", r => r.LevelOpenBuild),
        };
        var (award, noVideo, build) = (schedules[0], schedules[1], schedules[2]);
        for (var level = 1; level <= Levels; level++)
        {
            if (fourWinsOneIn > 0 && random.Range(0, fourWinsOneIn) == 0)
            {
                continue;
            }

            if (award.Scan(level, random) || noVideo.Scan(level, random))
            {
                continue;
            }

            build.Scan(level, random);
        }

        foreach (var schedule in schedules)
        {
            Assert.True(schedule.LongestQuiet <= MostScansWithoutNews, $"seed {seed}: the {schedule.Name} schedule was read {schedule.LongestQuiet} times without opening or drawing (up to level {schedule.QuietEnd})");
        }
    }

    private sealed class Schedule(string name, Func<BuildAndAwardOpenInfo, int> column)
    {
        public bool CanReset = true;

        public int NextLevel;

        public string Name => name;

        public int LongestQuiet { get; private set; }

        public int QuietEnd { get; private set; }

        private int quiet;

        /// <summary>One judgement at a level: whether the mode opens.</summary>
        public bool Scan(int level, Rng random)
        {
            var drawn = NextLevel;
            var opened = ResultLayer.ScanOpenList(Table, column, level, ref CanReset, ref NextLevel, random.Range);
            quiet = opened || NextLevel != drawn ? 0 : quiet + 1;
            if (quiet > LongestQuiet)
            {
                LongestQuiet = quiet;
                QuietEnd = level;
            }

            return opened;
        }
    }
}
