/*
 * Feeds broken tables to the content build and checks the exact problem it reports. Each test
 * works on its own copy of the shipped tables, in which it spoils or deletes one file, so that a
 * reported problem comes from that change alone. The bad-table theory runs the same folder twice,
 * first through the build command and then through the game's ConfigManager, to hold both readers
 * to the same rules and wording.
 */
using Content.Build;
using Engine.Hosting;
using Engine.Logging;

namespace Content.Tests;

/// <summary>The content build refuses tables its readers cannot use, naming file, row and column.</summary>
public sealed class TableCheckBuildTests : IDisposable
{
    /// <summary>
    /// Fresh names keep parallel runs apart. The output folder is deliberately not created here,
    /// because its absence after a failed build is asserted.
    /// </summary>
    private readonly string tables = Path.Combine(Path.GetTempPath(), "tabletrick-tables-" + Guid.NewGuid().ToString("N"));
    private readonly string output = Path.Combine(Path.GetTempPath(), "tabletrick-out-" + Guid.NewGuid().ToString("N"));

    public TableCheckBuildTests()
    {
        Directory.CreateDirectory(tables);
        foreach (var file in Directory.GetFiles(ContentBuilder.SourceTablesFolder, "*.csv"))
        {
            File.Copy(file, Path.Combine(tables, Path.GetFileName(file)));
        }
    }

    /// <summary>A table, its bad text, and the problem the build must name.</summary>
    public static TheoryData<string, string, string> BadTables => new()
    {
        { "PressGameConfig", "Level,NeedClick,Reward\n1,20,50\n2,25,-60\n", "PressGameConfig.csv, row 3, column 2 (Reward): -60 is below 0" },
        { "AskAnswerConfig", "AskRound,AnswerRound\n5,2\n4,2\n0,2\n", "AskAnswerConfig.csv, row 4, column 0 (AskRound): 0 is outside 1 to 5" },
        { "ItemConfig", "ID,Name,Description,Price,LevelUnlock,SpriteName,GoodOrBad,StartOwnNum,PropLevel\n", "ItemConfig.csv: no rows (only a header)" },
        { "BuildModeAwardConfig", "BuildOverCount,AwardItem,Count\n5,12345,1\n", "BuildModeAwardConfig.csv, row 2, column 1 (AwardItem): item 12345 is not in ItemConfig" },
        { "LotteryConfig", "index,type,count,isBigAward\n0,9,100,0\n", "LotteryConfig.csv, row 2, column 1 (type): 9 is not a AwardType (0, 1, 2, 3, 4)" },
    };

    /// <summary>
    /// The try stands inside the loop, so a folder that is still in use does not stop the other
    /// from being deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var folder in new[] { tables, output })
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }

    [Fact]
    public void TheShippedTablesKeepEveryRule() => Assert.Empty(ContentBuilder.CheckTables(ContentBuilder.SourceTablesFolder));

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ABadTableFailsTheBuildWithFileRowAndColumnAndNothingIsWritten(string table, string csv, string problem)
    {
        // Overwrites one copied table. In the expected texts rows count from 1 with the header as
        // row 1, and columns count from 0: the -60 in the second data line of PressGameConfig is
        // row 3, column 2.
        File.WriteAllText(Path.Combine(tables, table + ".csv"), csv);
        var log = new Logger();
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        var exit = ContentBuildCommand.Run([output, "--force", "--tables", tables], log);

        Assert.Equal(1, exit);
        Assert.Contains(sink.Errors, e => e == "Table rejected: " + problem);
        Assert.False(Directory.Exists(output), "nothing is written");

        // The game reads the same folder by the same rules: the same problem, the row left out.
        using var host = HeadlessHost.CreateTemporary();
        // The host is created before the tables are loaded, because the reader's errors are looked
        // for in that host's log.
        ConfigManager.Instance.LoadFromFolder(tables);
        // The game's message starts with the build's problem text and continues after a semicolon,
        // so only the beginning is compared.
        Assert.Contains(host.Log.Errors, e => e.StartsWith(problem + "; ", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingTableFileFailsTheBuild()
    {
        File.Delete(Path.Combine(tables, "SoundConfig.csv"));
        var problems = ContentBuilder.CheckTables(tables);
        // Assert.Single also proves that the missing file causes no further problems, such as one
        // from a table that refers to it.
        Assert.Equal("SoundConfig.csv: the file is missing from " + tables, Assert.Single(problems).ToString());
    }
}
