/*
 * Checks the table classes in two ways: small hand-written rows go straight into ReSetData or
 * LoadFromCsv to pin down parsing and lookups, and the shipped CSV files are read through
 * ConfigManager.Instance to prove that their data keeps the rules its readers need. xUnit builds a
 * new instance of the class for each test, so the host field is created before the test body and
 * disposed after it. Table<T>() fetches the loaded table of a type, and host.Log.Errors holds the
 * messages that loading and lookups leave behind. A change to a shipped table can therefore fail a
 * test here without any change to code.
 */
using Engine.Hosting;
using Enums;

namespace Game.Tests;

/// <summary>Parsing of every table and the rules the game's screens rely on in the shipped data.</summary>
public sealed class TableTests : IDisposable
{
    /// <summary>
    /// Several tests compare the complete error list, so an error logged while the host starts
    /// would fail them as well.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    private static string TablesFolder => ConfigManager.DefaultTablesFolder;

    /// <summary>
    /// GetConfig gives null for a type it does not hold; throwing with the type's name makes a
    /// failing test say which table was absent.
    /// </summary>
    private T Table<T>()
        where T : BaseConfig => ConfigManager.Instance.GetConfig<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    [Fact]
    public void EveryShippedTableLoadsEveryRowWithoutAComplaint()
    {
        // Table name to number of data rows, counted from the files apart from the loader so that
        // the two can be compared.
        var counts = new Dictionary<string, int>();
        foreach (var file in Directory.GetFiles(TablesFolder, "*.csv"))
        {
            // The parser returns the header as a row and drops blank lines, so one less than its
            // count is the number of data rows.
            counts[Path.GetFileNameWithoutExtension(file)] = CsvTable.Parse(File.ReadAllText(file)).Count - 1;
        }

        // Both sides are sorted because the folder's order is not fixed. The comparison fails for
        // a file without a table type as well as for a type without a file.
        Assert.Equal(ConfigManager.TableTypes.Select(t => t.Name).Order(), counts.Keys.Order());
        ConfigManager.Instance.LoadFromFolder(TablesFolder);
        Assert.Empty(host.Log.Errors);
        foreach (var config in ConfigManager.Instance.configs)
        {
            // Each table keeps rows of its own type, so the list is fetched by name through
            // reflection. It has to stay a public field called "list", or GetField returns null
            // here.
            var list = (System.Collections.ICollection)config.GetType().GetField("list")!.GetValue(config)!;
            Assert.True(list.Count == counts[config.GetType().Name], config.GetType().Name);
            // Equal counts alone would accept a file with only a header, 0 against 0.
            Assert.True(list.Count > 0, config.GetType().Name);
        }
    }

    [Fact]
    public void CsvReaderHandlesQuotesDoubledQuotesBlankLinesAndByteOrderMark()
    {
        // One input covers it all: the mark before "a" is dropped, both line endings work, the
        // quoted comma stays in its cell, "" becomes one quote, the blank line gives no row, and
        // "3," ends in an empty cell.
        var rows = CsvTable.Parse("\uFEFFa,b\r\n\"1,2\",\"say \"\"hi\"\"\"\n\n3,\n");
        Assert.Equal([["a", "b"], ["1,2", "say \"hi\""], ["3", ""]], rows);
    }

    [Fact]
    public void BadRowsAndMissingTablesAreNamedAndTheRestLoads()
    {
        // Only one table is supplied, so every other one is reported as having no data. Row
        // numbers count the header as row 1, which makes "x,3" row 3 and the short "4" row 4.
        ConfigManager.Instance.LoadFromCsv(new Dictionary<string, string>
        {
            ["KeyRightLevelConfig"] = "Level,NeedRightCount\n1,2\nx,3\n4\n5,6\n",
        });

        Assert.Equal([1, 5], Table<KeyRightLevelConfig>().list.Select(r => r.Level));
        Assert.Contains("KeyRightLevelConfig.csv, row 3, column 0 (Level): \"x\" is not a whole number; row skipped", host.Log.Errors);
        Assert.Contains("KeyRightLevelConfig.csv, row 4, column 1 (NeedRightCount): the cell is missing; row skipped", host.Log.Errors);
        Assert.Contains(host.Log.Errors, e => e == "Table ItemConfig: no data found; left empty");
        Assert.Null(Table<ItemConfig>().GetItemData(10001));
        // This lookup wraps its index by the number of rows, so an empty table needs its own way
        // out to null.
        Assert.Null(Table<AwardModeConfig>().GetAwardData(3));
    }

    [Fact]
    public void StructuredCellsParse()
    {
        var shop = new ShopConfig();
        // Both rows fill the name and level cells, but only the skin row exposes them; the first
        // reads back as "" and 0. In the price cell, ";" separates prices and "," separates
        // currency from amount, so "0,0;3,2" gives None 0 and Video 2.
        shop.ReSetData([], [["1", "3", "10001", "2,60", "n", "d", "s", "2"], ["2", "2", "7", "0,0;3,2", "SkinRobot", "Beeps", "skin7", "3"]]);
        Assert.Equal("", shop.list[0].name);
        Assert.Equal(0, shop.list[0].level);
        Assert.Equal([(Currency.None, 0), (Currency.Video, 2)], shop.list[1].priceDatas.Select(p => (p.type, p.price)));
        Assert.Equal(("SkinRobot", 3), (shop.list[1].name, shop.list[1].level));
        Assert.Equal(ShopType.Skin, shop.GetShopDataSkinByLevel(3).Single().shopType);
        Assert.Empty(shop.GetShopDataByShopType(ShopType.Key));

        var buildings = new BuildingConfig();
        // Each row keeps just one of its two payloads: the first drops the building list and keeps
        // 3 keys, the second parses the list and leaves KeyNum at 0 although its cell says 9.
        buildings.ReSetData([], [["1", "1", "0", "A,2,100,1", "Map1", "3"], ["2", "1", "1", "A,2,100,1;B,3,2,2", "Map1/House", "9"]]);
        Assert.Empty(buildings.list[0].buildingInfos);
        Assert.Equal(3, buildings.list[0].KeyNum);
        Assert.Equal(0, buildings.list[1].KeyNum);
        Assert.Equal([("A", Currency.Dia, 100, 1), ("B", Currency.Video, 2, 2)], buildings.list[1].buildingInfos.Select(b => (b.name_prefab, b.priceData.type, b.priceData.price, b.lev)));
        // Both rows have 1 in their second column; the lookup must return the first row object
        // itself.
        Assert.Same(buildings.list[0], buildings.GetDataByMapId(1));

        var tasks = new TaskConfig();
        // The award cell "2;30" splits into type and count, and the description is filled with
        // current progress and target, giving 0/3 for a fresh task.
        tasks.ReSetData([], [["1", "2", "3", "Play {0}/{1}", "2;30"]]);
        Assert.Equal((AwardType.Dia, 30), (tasks.list[0].awardData.type, tasks.list[0].awardData.count));
        Assert.Equal("Play 0/3", tasks.list[0].GetStrOfDes());
        Assert.Equal("diamond x 30", tasks.list[0].GetStrOfAward());

        var sounds = new SoundConfig();
        // .NET enum parsing accepts numeric text, so "12" could pass as an id; the row must go
        // because the cell has to be a SoundId name.
        sounds.ReSetData([], [["0", "0", "BGM", "bgm"], ["1", "1", "12", "x"]]);
        Assert.Equal(SoundId.BGM, sounds.list.Single().id);

        var award = new AwardModeConfig();
        award.ReSetData([], [["0", "11000,10003"]]);
        Assert.Equal(["11000", "10003"], award.list[0].awardInfo);
    }

    [Fact]
    public void IndexLookupsWrapOrClampAndLotterySplitsOnExactlyOne()
    {
        var lottery = new LotteryConfig();
        // Only a last cell of exactly 1 makes a prize big: 10, 30 and 40 qualify, while the 2 and
        // the 0 put 20 and 50 in the small list.
        lottery.ReSetData([], [["0", "1", "10", "1"], ["1", "1", "20", "2"], ["2", "2", "30", "1"], ["3", "3", "40", "1"], ["4", "1", "50", "0"]]);
        Assert.Equal([10, 30, 40], lottery.bigAwardlist.Select(a => a.count));
        Assert.Equal([20, 50], lottery.smallAwardlist.Select(a => a.count));
        // The index wraps over the three big prizes: 7 % 3 = 1, the second one, whose count is 30.
        Assert.Equal(30, lottery.GetBigAwardDataById(7)!.count);
        // The pick is random, so only its kind can be checked.
        Assert.True(lottery.GetRandomAwardData(true)!.isBigAward);

        var lev = new AwardModeLevConfig();
        lev.ReSetData([], [["0", "1"], ["1", "2"], ["2", "3"], ["3", "4"]]);
        // This lookup clamps: index 10 is past the four rows and gives the last one.
        Assert.Equal(4, lev.GetAwardLevData(10)!.offTimes);
        var award = new AwardModeConfig();
        award.ReSetData([], [["0", "10001"], ["1", "10002"], ["2", "10003"], ["3", "10004"]]);
        // This one wraps: 5 % 4 = 1.
        Assert.Equal(1, award.GetAwardData(5)!.id);
    }

    [Fact]
    public void LookupsLogTheirOwnMessageWhenNothingMatches()
    {
        Assert.Null(Table<ItemConfig>().GetItemData(4));
        Assert.Null(Table<KeyRightLevelConfig>().GetKeyLevelData(99));
        Assert.Null(Table<BuildModeConfig>().GetBuildItemData("Nothing"));
        Assert.Null(Table<PressGameConfig>().GetItemData(0));
        // The whole list is compared in call order, so each lookup must log exactly one message
        // with its own wording and key.
        Assert.Equal(["道具列表中没有包含此数据，ID:4", "列表中没有包含此数据，level:99", "列表中没有包含此数据，BuildItemStr:Nothing", "列表中没有包含此数据，ID:0"], host.Log.Errors);
        Assert.Null(ConfigManager.Instance.GetConfig<BaseConfigNotListed>());
    }

    [Fact]
    public void TaskProgressAndKeysFollowTheirRules()
    {
        var score = new TaskData { type = TaskType.Score, count = 10, curCount = 8 };
        // A score is not added up: 8 + 5 would pass the target of 10 and complete the task. The
        // lower score does not replace the 8 either.
        score.FreshPro(TaskType.Score, 5);
        Assert.Equal((8, false), (score.curCount, score.isCompleted));
        score.FreshPro(TaskType.GameTimes, 50);
        Assert.Equal(8, score.curCount);

        var games = new TaskData { type = TaskType.GameTimes, count = 3 };
        for (var i = 0; i < 3; i++)
        {
            // The state is read before each step, at 0, 1 and 2 of 3, so the third step is the one
            // that completes the task.
            Assert.Equal("In progress", games.GetStrOfState());
            games.FreshPro(TaskType.GameTimes, 1);
        }

        Assert.True(games.isCompleted);
        // A completed task whose award is still waiting has an empty state text; "Collected" needs
        // isGet.
        Assert.Equal("", games.GetStrOfState());
        games.isGet = true;
        Assert.Equal("Collected", games.GetStrOfState());
        games.Reset();
        Assert.Equal((0, false, false), (games.curCount, games.isGet, games.isCompleted));

        var map = new BuildingData { KeyNum = 2 };
        map.AddOneKey(1);
        Assert.False(map.isUnlock);
        map.AddOneKey(2);
        // The map already has its two keys, so a third must not be recorded.
        map.AddOneKey(3);
        Assert.True(map.isUnlock);
        Assert.Equal([1, 2], map.curKeyList);
    }

    [Fact]
    public void ItemDataFollowsThePlayRules()
    {
        var items = Table<ItemConfig>().list;
        // A negative LevelUnlock marks a row that is never offered as an item.
        var offered = items.Where(i => i.LevelUnlock >= 0).ToList();
        Assert.All(items, i => Assert.True(i.ID >= 10001, $"{i.ID}"));
        Assert.All(items, i => Assert.InRange(i.GoodOrBad, 0, 1));
        Assert.All(items, i => Assert.InRange(i.PropLevel, 1, 3));
        Assert.All(items, i => Assert.Single(i.GetPriceSegments()));
        Assert.Equal(items.Count, items.Select(i => i.ID).Distinct().Count());

        var start = offered.Where(i => i.LevelUnlock == 0).ToList();
        Assert.Contains(start, i => i.GoodOrBad == 0);
        Assert.Contains(start, i => i.GoodOrBad == 1);
        var unlocks = offered.Where(i => i.LevelUnlock > 0).Select(i => i.LevelUnlock).ToList();
        Assert.Equal(unlocks.Order(), unlocks);
        // Sorted and distinct together mean strictly rising, so no two items unlock at the same
        // level.
        Assert.Equal(unlocks.Count, unlocks.Distinct().Count());

        int[] foods = [10001, 10002, 10003, 10004, 10009];
        int[] goods = [.. foods, 10005, 10006, 10007, 10008];
        Assert.All(goods, id => Assert.Equal(0, items.Single(i => i.ID == id).GoodOrBad));
        // The range starts at 10010 and holds 21 ids, so it ends at 10030.
        Assert.All(Enumerable.Range(10010, 21), id => Assert.Equal(1, items.Single(i => i.ID == id).GoodOrBad));
    }

    [Fact]
    public void RowsThatAreNotItemsToOfferStayOutOfEveryItemList()
    {
        var items = Table<ItemConfig>().list;
        var bundles = items.Where(i => i.ID is >= 11000 and <= 11002).ToList();
        Assert.Equal(3, bundles.Count);
        Assert.All(bundles, b => Assert.True(b.LevelUnlock < 0));
        Assert.All(bundles, b => Assert.True(b.GetPriceSegments()[0].Amount > 0));
        Assert.DoesNotContain(items, i => i.LevelUnlock > 100000);
        // The last row of the file is read as the last toy, so rows that are not offered cannot be
        // put at the end.
        Assert.True(items[^1].LevelUnlock > 0, "the finished toy bar shows the last real toy");

        // In a Prop row the count column holds an item id, not a quantity.
        var shopItems = Table<ShopConfig>().GetShopDataByShopType(ShopType.Prop).Select(s => s.count).ToHashSet();
        Assert.DoesNotContain(shopItems, id => id >= 11000);
        Assert.All(shopItems, id => Assert.NotNull(Table<ItemConfig>().GetItemData(id)));

        // Every later reader of items finds only offerable ones once the inventory is made.
        var inventory = JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData);
        Assert.All(inventory.Where(e => JsonManager.IntOf(e, "ID") >= 11000), e => Assert.Equal(0, JsonManager.IntOf(e, "UnLock")));
    }

    [Fact]
    public void ProgressionTablesFitTheirReaders()
    {
        var rounds = Table<AskAnswerConfig>().list;
        Assert.True(rounds.Count >= 3);
        Assert.Equal(5, rounds[0].AskRound);
        Assert.All(rounds, r => Assert.InRange(r.AskRound, 3, 5));
        Assert.All(rounds, r => Assert.InRange(r.AnswerRound, 1, 2));

        Assert.Equal(1, Table<KeyRightLevelConfig>().list[0].Level);
        var gifts = Table<MysteryGiftConfig>().list;
        // Levels run 0, 1, 2 and so on without a gap, so a row's position equals its Level.
        Assert.Equal(Enumerable.Range(0, gifts.Count), gifts.Select(g => g.Level));
        Assert.Contains(gifts, g => g.MysteryItem == 10000 && g.DiamondNum > 0);
        // Item 10000 stands for diamonds and has no ItemConfig row, where ids start at 10001, so
        // it is left out of this check.
        Assert.All(gifts.Where(g => g.MysteryItem != 10000), g => Assert.NotNull(Table<ItemConfig>().GetItemData(g.MysteryItem)));

        var open = Table<BuildAndAwardOpenConfig>().list;
        foreach (var column in new Func<BuildAndAwardOpenInfo, int>[] { o => o.LevelOpenBuild, o => o.LevelOpenAward, o => o.LevelOpenAwardNoAD })
        {
            var values = open.Select(column).ToList();
            Assert.NotEqual(-1, values[0]);
            Assert.Contains(-1, values);
            // Once -1 appears, the rest of the column must be -1 too: 2, 5, -1, -1 passes and 2,
            // -1, 5 fails.
            Assert.All(values.SkipWhile(v => v != -1), v => Assert.Equal(-1, v));
        }

        foreach (var prizes in Table<AwardModeConfig>().list)
        {
            Assert.Equal(6, prizes.awardInfo.Length);
            Assert.All(prizes.awardInfo, id => Assert.NotNull(Table<ItemConfig>().GetItemData(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture))));
        }

        Assert.Equal(Enumerable.Range(1, Table<PressGameConfig>().list.Count), Table<PressGameConfig>().list.Select(p => p.Level));
        Assert.True(Table<GameDataConfig>().list[0].BuildADDiamond > 0);
    }

    [Fact]
    public void ShopBuildAndSoundTablesFitTheirReaders()
    {
        var skins = Table<ShopConfig>().GetShopDataByShopType(ShopType.Skin);
        Assert.True(skins.Count >= 6);
        Assert.Contains(skins, s => s.priceDatas[0].type == Currency.None);
        Assert.Equal([1, 2, 3], skins.Select(s => s.level).Distinct().Order());
        Assert.All(skins.Where(s => s.level == 2 || s.level == 3), s => Assert.Equal(Currency.Video, s.priceDatas[0].type));
        // In a Skin row the count column holds the skin id.
        Assert.All(Table<NewSkinGainConfig>().list, g => Assert.Contains(skins, s => s.count == g.SkinID));

        var build = Table<BuildModeConfig>().list;
        Assert.InRange(build.Count, 25, 35);
        var keys = build.Select(b => b.BuildItem).ToHashSet();
        Assert.Contains(build, b => b.Condition == "0");
        // A Condition is either "0" for no prerequisite or a list of BuildItem keys split by ";",
        // each of which must exist in this table.
        Assert.All(build.Where(b => b.Condition != "0"), b => Assert.All(b.Condition.Split(';'), k => Assert.Contains(k, keys)));
        Assert.All(build, b => Assert.Equal(3, b.BuildItem.Split(',').Length));
        var awards = Table<BuildModeAwardConfig>().list;
        Assert.Equal(awards.Select(a => a.BuildOverCount).Order(), awards.Select(a => a.BuildOverCount));

        var sounds = Table<SoundConfig>().list;
        // Comparing sorted lists demands exactly one row per SoundId; a missing or a doubled id
        // fails.
        Assert.Equal(Enum.GetValues<SoundId>().Order(), sounds.Select(s => s.id).Order());
        Assert.Equal(SoundType.SoundMusic, sounds.Single(s => s.id == SoundId.BGM).type);
    }

    /// <summary>
    /// A table type that ConfigManager does not list, used only as a type argument to show that
    /// GetConfig then returns null.
    /// </summary>
    private sealed class BaseConfigNotListed : BaseConfig
    {
        public override void ReSet(List<string> headContents, List<List<string>> data)
        {
        }
    }
}
