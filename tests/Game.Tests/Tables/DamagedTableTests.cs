/*
 * Loads the full set of shipped tables with one text swapped for a damaged one, then compares the
 * error log and the rows that are left. ShippedWith builds the set, LoadFromCsv parses and checks
 * it, and RowCount reads the result back by table name. Most tests compare the entire error list,
 * so a follow-on error in another table fails them as well. Messages number rows by their line in
 * the file, with the header as row 1, and columns from 0.
 */
using Engine.Hosting;

namespace Game.Tests.Tables;

/// <summary>The shipped tables with one of them damaged: the bad row goes, with one log line, and the rest loads.</summary>
public sealed class DamagedTableTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    /// <summary>Every shipped table's text, with <paramref name="table"/> replaced.</summary>
    internal static Dictionary<string, string> ShippedWith(string table, string csv)
    {
        // All tables are passed because LoadFromCsv leaves an absent one empty and logs it, and
        // because some checks look into other tables, such as item ids in ItemConfig.
        var texts = Directory.GetFiles(ConfigManager.DefaultTablesFolder, "*.csv")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText, StringComparer.Ordinal);
        // The name must match a shipped file exactly; any other name is added as an extra entry
        // and leaves the real table undamaged.
        texts[table] = csv;
        return texts;
    }

    /// <summary>
    /// Lets a case damage one row of the real text with Replace. If the shipped row changes so that
    /// the pattern no longer matches, nothing is damaged and the case fails for lack of its error.
    /// </summary>
    private static string Shipped(string table) => File.ReadAllText(Path.Combine(ConfigManager.DefaultTablesFolder, table + ".csv"));

    /// <summary>
    /// Theory data carries the table as a string, so the config is found by its type name and its
    /// public "list" field is read by reflection. Single throws if the name matches no config or
    /// more than one.
    /// </summary>
    private static int RowCount(string table) =>
        ((System.Collections.ICollection)ConfigManager.Instance.configs.Single(c => c.GetType().Name == table).GetType().GetField("list")!
            .GetValue(ConfigManager.Instance.configs.Single(c => c.GetType().Name == table))!).Count;

    /// <summary>Table, its damaged text, the one error the load logs, and the rows left.</summary>
    public static TheoryData<string, string, string, int> Damaged => new()
    {
        {
            "AskAnswerConfig", "AskRound,AnswerRound\n5,2\n4,2\n3,2\n6,2\n",
            "AskAnswerConfig.csv, row 5, column 0 (AskRound): 6 is outside 1 to 5; row skipped", 3
        },
        {
            "AskAnswerConfig", "AskRound,AnswerRound\n5,2\n4,0\n3,2\n2,2\n",
            "AskAnswerConfig.csv, row 3, column 1 (AnswerRound): 0 is outside 1 to 2; row skipped", 3
        },
        {
            "PressGameConfig", "Level,NeedClick,Reward\n1,20,50\n2,25,-60\n3,30,70\n",
            "PressGameConfig.csv, row 3, column 2 (Reward): -60 is below 0; row skipped", 2
        },
        {
            "PressGameConfig", "Level,NeedClick,Reward\n1,-20,50\n2,25,60\n",
            "PressGameConfig.csv, row 2, column 1 (NeedClick): -20 is below 1; row skipped", 1
        },
        {
            "PressGameConfig", "Level,NeedClick,Reward\n1,20,50\n1,25,60\n",
            "PressGameConfig.csv, row 3, column 0 (Level): \"1\" is already used by an earlier row; row skipped", 1
        },
        {
            "KeyRightLevelConfig", "Level,NeedRightCount\n1,2\n2,two\n",
            "KeyRightLevelConfig.csv, row 3, column 1 (NeedRightCount): \"two\" is not a whole number; row skipped", 1
        },
        {
            "KeyRightLevelConfig", "Level,NeedRightCount\n1,2\n\n2\n",
            "KeyRightLevelConfig.csv, row 4, column 1 (NeedRightCount): the cell is missing; row skipped", 1
        },
        {
            "MysteryGiftConfig", "Level,MysteryItem,DiamondNum\n0,10005,0\n1,99999,0\n2,10000,300\n",
            "MysteryGiftConfig.csv, row 3, column 1 (MysteryItem): item 99999 is not in ItemConfig; row skipped", 2
        },
        {
            "NewSkinGainConfig", "Level,SkinID\n4,2\n10,42\n",
            "NewSkinGainConfig.csv, row 3, column 1 (SkinID): skin 42 is not a skin row of ShopConfig; row skipped", 1
        },
        {
            "ShopConfig", Shipped("ShopConfig").Replace("\n36,2,6,", "\n36,7,6,", StringComparison.Ordinal),
            "ShopConfig.csv, row 37, column 1 (shopType): 7 is not a ShopType (0, 1, 2, 3); row skipped", 38
        },
        {
            "ShopConfig", Shipped("ShopConfig").Replace("\n5,3,10003,", "\n5,3,99999,", StringComparison.Ordinal),
            "ShopConfig.csv, row 6, column 2 (count): item 99999 is not in ItemConfig; row skipped", 38
        },
        {
            "SoundConfig", "index,type,id,name\n0,0,BGM,BGM\n1,1,Boing,Boing\n",
            "SoundConfig.csv, row 3, column 2 (id): \"Boing\" is not a SoundId name; row skipped", 1
        },
        {
            "KeyRightLevelConfig", "Level,NeedRightCount\n",
            "KeyRightLevelConfig.csv: no rows (only a header); its lookups find nothing and its readers fall back", 0
        },
        {
            "AskAnswerConfig", "AskRound,AnswerRound\n5,2\n-1,2\n3,2\n",
            "AskAnswerConfig.csv, row 3, column 0 (AskRound): -1 is outside 1 to 5; row skipped", 2
        },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ABadRowIsLoggedOnceWithFileRowAndColumnAndLeftOut(string table, string csv, string error, int rowsLeft)
    {
        // The host has already started by now, so an error from its start-up would show up in the
        // comparison below as well.
        ConfigManager.Instance.LoadFromCsv(ShippedWith(table, csv));

        var errors = host.Log.Errors.ToList();
        // Only the case with -1 gets here: it keeps two of its three rows. The other
        // AskAnswerConfig cases keep three of four and log just the bad row.
        if (table == "AskAnswerConfig" && rowsLeft < 3)
        {
            // Fewer than the three rows the settlement cycles through is said once too.
            Assert.Equal([error, "AskAnswerConfig.csv: 2 usable rows; its readers need at least 3; its lookups find nothing and its readers fall back"], errors);
        }
        else
        {
            Assert.Equal([error], errors);
        }

        // The log alone would not show whether the named row was really left out or whether good
        // rows went with it.
        Assert.Equal(rowsLeft, RowCount(table));
    }

    [Fact]
    public void AnEmptyTableIsLoggedOnceAtLoadAndNotAtEveryLookup()
    {
        // The load itself logs the one error this test allows.
        ConfigManager.Instance.LoadFromCsv(ShippedWith("KeyRightLevelConfig", "Level,NeedRightCount\n"));
        var keys = ConfigManager.Instance.GetConfig<KeyRightLevelConfig>()!;
        for (var level = 0; level < 416; level++)
        {
            // Each miss must return null without logging; otherwise the count below would grow by
            // one per level.
            Assert.Null(keys.GetKeyLevelData(level));
        }

        Assert.Single(host.Log.Errors);

        // A table with rows still names the key it lacks, as before.
        Assert.Null(ConfigManager.Instance.GetConfig<PressGameConfig>()!.GetItemData(99));
        // The silence applies only to tables without rows. PressGameConfig has its shipped rows,
        // so a missing key is still logged.
        Assert.Equal("列表中没有包含此数据，ID:99", host.Log.Errors.Last());
    }

    [Fact]
    public void AGarbledBuildRowNeverReachesTheBuildSaveFile()
    {
        // By line: 2 is good, 3 has a malformed key, 4 depends on a Sofa that no row defines, 5
        // has a price that is not a number, and 6 is good.
        var csv = "BuildItem,Condition,NeedDiamond,Description\n\"Rug,1,1\",0,100,Rug\n\"Rug;;\",0,100,Garbled\n\"Lamp,1,1\",\"Rug,1,1;Sofa,9,9\",120,Lamp\n\"Rug,2,1\",\"Rug,1,1\",x,Step\n\"Rug,3,1\",\"Rug,1,1\",160,Good\n";
        ConfigManager.Instance.LoadFromCsv(ShippedWith("BuildModeConfig", csv));

        // Row 4 is reported after row 5 because a Condition can only be judged against the
        // BuildItems of the whole table, once the cells of every row have been read.
        Assert.Equal(
            [
                "BuildModeConfig.csv, row 3, column 0 (BuildItem): \"Rug;;\" is not spot,childIndex,skinIndex; row skipped",
                "BuildModeConfig.csv, row 5, column 2 (NeedDiamond): \"x\" is not a whole number; row skipped",
                "BuildModeConfig.csv, row 4, column 1 (Condition): \"Sofa,9,9\" is not a BuildItem of this table; row skipped",
            ],
            host.Log.Errors);

        var saved = JsonManager.Instance.ReadJsonSaveData(JsonManager.BuildSaveData);
        Assert.Equal(["Rug,1,1", "Rug,3,1"], saved.Select(e => e!["BuildItem"]!.ToString()));
    }

    [Fact]
    public void TheRowsOfAQuotedCellSpanningLinesAreNumberedAsTheFileShowsThem()
    {
        var csv = "BuildItem,Condition,NeedDiamond,Description\n\"Rug,1,1\",0,100,\"two\nlines\"\n\n\"Lamp,1,1\",0,-5,Lamp\n";
        ConfigManager.Instance.LoadFromCsv(ShippedWith("BuildModeConfig", csv));
        Assert.Equal(["BuildModeConfig.csv, row 5, column 2 (NeedDiamond): -5 is below 0; row skipped"], host.Log.Errors);
    }

    [Fact]
    public void ThePressGameWithoutAnyUsableRowPlaysOneDefaultLevel()
    {
        // NeedClick 0 is below the minimum of 1, so the only row is dropped and the table ends up
        // empty.
        ConfigManager.Instance.LoadFromCsv(ShippedWith("PressGameConfig", "Level,NeedClick,Reward\n1,0,50\n"));
        var rows = ConfigManager.Instance.GetConfig<PressGameConfig>()!.PlayRows();
        // The dropped row also had a reward of 50, so it is the 20 clicks that show the default
        // row is in use.
        Assert.Equal((20, 50), (rows.Single().NeedClick, rows.Single().Reward));
        // Contains is used because the load has also logged the dropped row.
        Assert.Contains(host.Log.Errors, e => e.StartsWith("PressGameConfig has no usable row", StringComparison.Ordinal));
    }
}
