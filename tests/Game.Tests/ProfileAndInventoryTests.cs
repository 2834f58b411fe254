/*
 * Exercises the player profile kept in the settings and the item, build and skin save files kept
 * as JSON, checking defaults, storage format, change by key and recovery from bad or missing data.
 * xUnit makes a new instance of the class for each case, so each starts from a new temporary host.
 * AppData.Instance and JsonManager.Instance follow the host made last and load on first use, so a
 * test prepares settings or tables before touching them. Making JsonManager writes the save files
 * from the tables and also fills in the profile's item and skin choice.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;

namespace Game.Tests;

public sealed class ProfileAndInventoryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so the world behind the static instances exists
    /// by the time a test reads AppData.Instance or JsonManager.Instance.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 3);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes the bare save name without extension; the last good copy lies beside it, at this path
    /// plus JsonManager.BackupExtension.
    /// </summary>
    private string FilePath(string name) => Path.Combine(host.World.DataFolder, name + ".json");

    [Fact]
    public void FreshProfileHasTheDefaultsAndStoresEveryFieldInOrder()
    {
        var profile = AppData.Instance;
        // The two -1 values mean no skin and no item is chosen yet. They hold only because
        // JsonManager.Instance has not been touched here: making it sets both.
        Assert.Equal((0, 0f, 9, 1, 1, -1, -1), (profile.level, profile.diamond, profile.lotteryUseKeyCount, profile.pressGameLevel, profile.keyRightNumLevel, profile.skinIdx, profile.propIdx));
        Assert.Equal([0, 0, 0], profile.allModeCount);
        Assert.Equal(host.World.Device.UniqueId, profile.id);

        var stored = JsonNode.Parse(profile.ToJson())!.AsObject();
        string[] expectedOrder =
        [
            "id", "nickName", "avatarUrl", "volume", "isEffectOn", "isMusicOn", "isVibrateOn", "level", "coin", "keyCount", "keyMapCount", "ShopIdx",
            "skinIdx", "propIdx", "lotteryBigAwardIdx", "lotteryUseKeyCount", "diamond", "pressGameLevel", "pressGameExp", "buildNum", "buildAwardGainNum",
            "awardModeIdx", "awardModeLev", "awardModeCurTimes", "isAwardModeHandTip", "allModeCount", "nextPlayMode", "askRightCount", "lastRoundRightNum",
            "isStayWin2Round", "BoxKeyNum", "rightNumForKey", "keyRightNumLevel", "keyRightCountNeed", "isCanResetBuildJudge", "nextBuildLevel",
            "isCanResetAwardJudge", "nextAwardLevel", "mysteryGiftLevel", "lastToyUnlocklevel", "isHadRateGame", "AskRoundLevel", "AnswerRoundLevel",
            "askModeFailLevel", "answerModeFailLevel", "isCanResetAwardJudge_NoAD", "nextAwardLevel_NoAD", "resultFillAmount",
        ];
        // Compares sequences, so a member that is added, dropped, renamed or moved in the stored
        // text fails here, not only a wrong value.
        Assert.Equal(expectedOrder, stored.Select(m => m.Key));
        Assert.Equal("", (string?)stored["nickName"]);
        Assert.Equal("[0,0,0]", stored["allModeCount"]!.ToJsonString());
        Assert.True((bool)stored["isCanResetAwardJudge_NoAD"]!);
    }

    /// <summary>
    /// Carries a profile from one world to another by its stored text alone, with a member the
    /// profile does not know placed first.
    /// </summary>
    [Fact]
    public void SavedProfileComesBackInTheNextWorldIgnoringUnknownMembers()
    {
        var profile = AppData.Instance;
        profile.diamond = 1234.5f;
        profile.allModeCount[1] = 4;
        profile.nickName = "Kim";
        profile.SaveData();
        // SaveData must come before this line, since the text is taken from the settings and not
        // from the object. The profile has no nested objects, so the unknown member lands right
        // after the opening brace.
        var text = host.World.Settings.GetString(AppData.StoredKey).Replace("{", "{\"unknown\":7,", StringComparison.Ordinal);

        using var next = HeadlessHost.CreateTemporary(seed: 4);
        next.World.Settings.SetString(AppData.StoredKey, text);
        // Read only after the text is in the new world's settings: the first use loads the profile
        // from there, and the instance now belongs to the second host.
        var loaded = AppData.Instance;
        Assert.Equal((1234.5f, 4, "Kim"), (loaded.diamond, loaded.allModeCount[1], loaded.nickName));
    }

    /// <summary>
    /// The first case is not JSON at all; the second is valid JSON but an array where an object is
    /// needed. Both must take the same path.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void UnreadableProfileStartsFreshAndKeepsTheTextAside(string broken)
    {
        host.World.Settings.SetString(AppData.StoredKey, broken);
        // This first use is what triggers the load, so it has to precede the checks for the file
        // set aside and the logged error.
        Assert.Equal(0, AppData.Instance.level);
        var aside = Directory.GetFiles(host.World.DataFolder, "AppData.unreadable-*.json").Single();
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Contains(host.Log.Errors, e => e.StartsWith("AppData: stored profile cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void ProfileWithAShortCountArrayIsMended()
    {
        // One count is stored where three are expected: the 2 stays at index 0 and the missing
        // places read 0. Members absent from the text, such as skinIdx, keep their default of -1.
        host.World.Settings.SetString(AppData.StoredKey, "{\"level\":3,\"allModeCount\":[2]}");
        Assert.Equal((3, 2, 0), (AppData.Instance.level, AppData.Instance.allModeCount[0], AppData.Instance.allModeCount[2]));
        Assert.Equal(-1, AppData.Instance.skinIdx);
    }

    [Fact]
    public void IdentityWithoutADeviceIdIsAnUpperCaseDigestThatDiffers()
    {
        var a = AppData.MakeIdentity(120, 0.25f);
        Assert.Matches("^[0-9A-F]{32}$", a);
        // The two arguments are added before hashing: 120 and 0.25 give the text 120.25, where
        // joining them would give 1200.25.
        Assert.Equal(Utils.GetMD5("120.25"), a);
        Assert.NotEqual(a, AppData.MakeIdentity(120, 0.75f));
    }

    [Fact]
    public void FirstRunWritesTheThreeFilesFromTheTablesInCompactForm()
    {
        // Getting the instance is what writes the files, so it comes before the first read from
        // disk.
        var json = JsonManager.Instance;
        var items = File.ReadAllText(FilePath(JsonManager.ItemSaveData));
        Assert.Contains("{\"ID\":10001,\"Count\":1,\"UnLock\":1,\"UseTime\":0}", items, StringComparison.Ordinal);
        Assert.Contains("{\"ID\":10005,\"Count\":0,\"UnLock\":0,\"UseTime\":0}", items, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", items, StringComparison.Ordinal);
        Assert.Equal(ConfigManager.Instance.GetConfig<ItemConfig>()!.list.Count, JsonNode.Parse(items)!.AsArray().Count);

        // Both were -1 in the fresh profile; making the manager chose them from the tables.
        Assert.Equal(10001, AppData.Instance.propIdx);
        Assert.Equal(1, AppData.Instance.skinIdx);
        Assert.Equal("{\"BuildItem\":\"Rug,1,1\",\"UnLock\":1}", json.ReadJsonSaveData(JsonManager.BuildSaveData)[0]!.ToJsonString());
        var skins = json.ReadJsonSaveData(json.SkinSaveData);
        // State 2 is SkinState.Used: the first of the nine skins starts in use and the others at
        // 0. Only the last three carry a VideoNum member at all.
        Assert.Equal([2, 0, 0, 0, 0, 0, 0, 0, 0], skins.Select(s => JsonManager.IntOf(s, "State")));
        Assert.Equal([false, false, false, false, false, false, true, true, true], skins.Select(s => s!.AsObject().ContainsKey("VideoNum")));
    }

    [Fact]
    public void FirstRunTakesTheFirstStockedItemAndEveryFreeSkin()
    {
        // The tables are replaced before the manager is made, because it builds the files from
        // whatever is loaded then. Items 10002 and 10003 both qualify and the earlier row wins;
        // skins 8 and 9 both have "0,0", and the profile takes 8.
        ConfigManager.Instance.LoadFromCsv(new Dictionary<string, string>
        {
            ["ItemConfig"] = "h\n10001,a,,\"2,1,1\",3,s,0,0,1\n10002,b,,\"2,1,1\",0,s,1,2,1\n10003,c,,\"2,1,1\",0,s,1,5,1\n",
            ["ShopConfig"] = "h\n1,2,7,\"2,5\",A,,a,1\n2,2,8,\"0,0\",B,,b,1\n3,2,9,\"0,0\",C,,c,3\n",
        });
        var json = JsonManager.Instance;
        Assert.Equal(10002, AppData.Instance.propIdx);
        Assert.Equal(8, AppData.Instance.skinIdx);
        // Each match is turned into the number 2, so the comparison is really a count: exactly two
        // skins are in the Used state.
        Assert.Equal([2, 2], json.ReadJsonSaveData(json.SkinSaveData).Where(s => JsonManager.IntOf(s, "State") == 2).Select(s => 2));
        Assert.Equal(0, JsonManager.IntOf(json.GetJsonDataByID(10001, JsonManager.ItemSaveData), "UnLock"));
    }

    /// <summary>
    /// Item 10005 starts with Count 0 and UnLock 0. A change of 0 must not rewrite the file, which
    /// the unchanged write time shows beyond equal bytes; a change of 3 gives Count 3 and sets
    /// UnLock to 1 as well.
    /// </summary>
    [Fact]
    public void CountChangesUnlockAndAZeroChangeTouchesNothing()
    {
        var json = JsonManager.Instance;
        var path = FilePath(JsonManager.ItemSaveData);
        var before = File.ReadAllBytes(path);
        var stamp = File.GetLastWriteTimeUtc(path);
        json.ChangeJsonDataCountByID(10005, 0, JsonManager.ItemSaveData);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));

        json.ChangeJsonDataCountByID(10005, 3, JsonManager.ItemSaveData);
        var entry = json.GetJsonDataByID(10005, JsonManager.ItemSaveData);
        Assert.Equal((3, 1), (JsonManager.IntOf(entry, "Count"), JsonManager.IntOf(entry, "UnLock")));
        Assert.Null(json.GetJsonDataByID(424242, JsonManager.ItemSaveData));

        json.ChangeJsonDataUseTimeByID(10001, 1, JsonManager.ItemSaveData);
        Assert.Equal(1, JsonManager.IntOf(json.GetJsonDataByID(10001, JsonManager.ItemSaveData), "UseTime"));
    }

    /// <summary>The entries are kept between queries: they must still follow the file, and what a caller already holds must not move under it.</summary>
    [Theory]
    [InlineData("through the manager")]
    [InlineData("edited outside")]
    public void AQueryShowsTheFileAsItIsNowAndAnEarlierAnswerKeepsItsValues(string how)
    {
        const string items = JsonManager.ItemSaveData;
        var json = JsonManager.Instance;
        // Taken before the change and kept as the earlier answer; both branches then raise the
        // count by 30, once through the manager and once behind its back.
        var earlier = json.ReadJsonSaveData(items);
        var count = JsonManager.IntOf(json.GetJsonDataByID(10005, items), "Count")!.Value;
        if (how == "through the manager")
        {
            json.ChangeJsonDataCountByID(10005, 30, items);
        }
        else
        {
            var edited = JsonNode.Parse(File.ReadAllText(FilePath(items)))!.AsArray();
            edited.First(e => JsonManager.IntOf(e, "ID") == 10005)!["Count"] = count + 30;
            File.WriteAllText(FilePath(items), edited.ToJsonString());
        }

        Assert.Equal(count + 30, JsonManager.IntOf(json.GetJsonDataByID(10005, items), "Count"));
        // The array handed out earlier still has the old count, so a caller's copy is not altered
        // by later changes or by reloading the file.
        Assert.Equal(count, JsonManager.IntOf(earlier.First(e => JsonManager.IntOf(e, "ID") == 10005), "Count"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void BuildAndSkinEntriesChangeByKey()
    {
        var json = JsonManager.Instance;
        json.ChangeJsonDataUnlockByStr("Rug,2,1", 2, JsonManager.BuildSaveData);
        Assert.Equal(2, JsonManager.IntOf(json.GetJsonDataUnlockByStr("Rug,2,1", JsonManager.BuildSaveData), "UnLock"));
        Assert.Null(json.GetJsonDataUnlockByStr("Nope", JsonManager.BuildSaveData));

        // The state is set, not added: skin 1 goes from 2 down to 1.
        json.ChangeJsonDataSkinByStr(1, (int)Enums.SkinState.UnLock);
        json.ChangeJsonDataSkinByStr(4, (int)Enums.SkinState.Used);
        Assert.Equal((1, 2), (json.GetJsonDataSkinByStr("1"), json.GetJsonDataSkinByStr("4")));
        // Unlike the state, the video number accumulates, and the call returns the new total: 0 +
        // 1 = 1, then 1 + 1 = 2. An unknown skin yields 0 instead of an exception.
        Assert.Equal(1, json.ChangeJsonDataSkinVideoByStr(7, 1));
        Assert.Equal(2, json.ChangeJsonDataSkinVideoByStr(7, 1));
        Assert.Equal(2, json.GetJsonDataSkinVideoByStr("7"));
        Assert.Equal(0, json.ChangeJsonDataSkinVideoByStr(99, 1));
        Assert.Equal(0, json.GetJsonDataSkinByStr("99"));
    }

    [Fact]
    public void DamagedFileIsRestoredFromTheLastGoodCopyAndKeptAside()
    {
        var json = JsonManager.Instance;
        // A change through the manager leaves a good copy holding Count 4; that number coming back
        // below proves the copy was used, since the tables give this item 0.
        json.ChangeJsonDataCountByID(10003, 4, JsonManager.ItemSaveData);
        var path = FilePath(JsonManager.ItemSaveData);
        File.WriteAllText(path, "[{\"ID\":10001,");

        // The query itself finds the damage and restores the file, so the checks of the log, the
        // set-aside text and the mended file must follow it.
        Assert.Equal(4, JsonManager.IntOf(json.GetJsonDataByID(10003, JsonManager.ItemSaveData), "Count"));
        Assert.Contains(host.Log.Errors, e => e.StartsWith("ItemSaveData: file is not valid JSON", StringComparison.Ordinal) && e.EndsWith("restored from the last good copy", StringComparison.Ordinal));
        Assert.Equal("[{\"ID\":10001,", File.ReadAllText(Directory.GetFiles(host.World.DataFolder, "ItemSaveData.json.bad-*").Single()));
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(path)));
    }

    [Fact]
    public void MissingFilesComeBackFromTheCopyOrFromTheTables()
    {
        var json = JsonManager.Instance;
        json.ChangeJsonDataSkinVideoByStr(7, 2);
        // Only the main file goes, so the video number 2 survives through the copy. Below, the
        // copy is deleted too, and the build file can then only be rebuilt with one entry per
        // table row.
        File.Delete(FilePath(json.SkinSaveData));
        Assert.Equal(2, json.GetJsonDataSkinVideoByStr("7"));

        File.Delete(FilePath(JsonManager.BuildSaveData));
        File.Delete(FilePath(JsonManager.BuildSaveData) + JsonManager.BackupExtension);
        Assert.Equal(ConfigManager.Instance.GetConfig<BuildModeConfig>()!.list.Count, json.ReadJsonSaveData(JsonManager.BuildSaveData).Count);
        Assert.Contains(host.Log.Errors, e => e == "BuildSaveData: file is missing and no good copy; rebuilt from the tables");
    }

    [Fact]
    public void NoFileIsMadeFromAnEmptyTable()
    {
        ConfigManager.Instance.LoadFromCsv(new Dictionary<string, string>());
        var json = JsonManager.Instance;
        Assert.False(File.Exists(FilePath(JsonManager.ItemSaveData)));
        Assert.Contains(host.Log.Errors, e => e == "ItemSaveData: its table is empty; the file is made once the table has rows");

        // The same manager stays in use: once the tables have rows, the next read makes the file
        // it could not make at the start.
        ConfigManager.Instance.LoadFromFolder(ConfigManager.DefaultTablesFolder);
        Assert.NotEmpty(json.ReadJsonSaveData(JsonManager.ItemSaveData));
        Assert.True(File.Exists(FilePath(JsonManager.ItemSaveData)));
    }

    [Fact]
    public void ExistingFilesAreNotRebuiltWhenTheManagerIsMadeAgain()
    {
        JsonManager.Instance.ChangeJsonDataCountByID(10003, 2, JsonManager.ItemSaveData);
        var path = FilePath(JsonManager.ItemSaveData);
        var text = File.ReadAllText(path);

        // The copied options point the second host at the same data folder, and its manager is
        // made on the next line. A rebuild from the tables would lose the 2 added to item 10003
        // and change the text.
        using var next = new HeadlessHost(host.World.Options with { });
        Assert.Equal(text, File.ReadAllText(JsonManager.Instance.ItemSaveDataPath));
    }
}
