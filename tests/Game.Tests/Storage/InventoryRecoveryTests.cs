/*
 * Checks what a launch does with inventory files that are damaged, missing or left half-written.
 * The constructor plays and saves a session through StoredGame, each test then spoils files on
 * disk, and game.Open with JsonManager.Instance acts as the next launch. The tests look at the log
 * lines, the damaged files kept aside, the text on disk and the progress read back. The spoiling
 * has to come before Open, except where damage during play is the subject.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Storage;

/// <summary>An inventory file with the wrong content never costs the player the items, pieces and skins of its last good copy.</summary>
public sealed class InventoryRecoveryTests : IDisposable
{
    private const string Items = JsonManager.ItemSaveData;
    private const string Build = JsonManager.BuildSaveData;
    private const string Skins = "SkinSaveData";

    /// <summary>
    /// Compared as a whole with StoredGame.InventoryProgress, so losing any one of the three values
    /// fails a test.
    /// </summary>
    private static readonly (int?, int?, int) Saved = (4, 2, 2);

    private readonly StoredGame game = new();

    public InventoryRecoveryTests() => game.PlayAndSave();

    /// <summary>A file and what it is found holding at the next launch: all parse or read as files, none is an inventory of that kind.</summary>
    public static TheoryData<string, string> WrongContents => new()
    {
        { Items, "" },
        { Items, "[{\"ID\":10001,\"Cou" },
        { Items, "null" },
        { Items, "{\"ID\":10001}" },
        { Items, "[]" },
        { Items, "[1,2,3]" },
        { Items, "[{}]" },
        { Items, "[null]" },
        { Items, "[{\"ID\":1,\"State\":2},{\"ID\":7,\"State\":0,\"VideoNum\":0}]" },
        { Items, "[{\"BuildItem\":\"Rug,1,1\",\"UnLock\":1}]" },
        { Items, "[{\"ID\":10001,\"Count\":\"1\",\"UnLock\":1,\"UseTime\":0}]" },
        { Items, "[{\"ID\":10001,\"Count\":1.5,\"UnLock\":1,\"UseTime\":0}]" },
        { Items, "[{\"ID\":10001,\"Count\":99999999999,\"UnLock\":1,\"UseTime\":0}]" },
        { Items, "[{\"ID\":55555,\"Count\":1,\"UnLock\":1,\"UseTime\":0}]" },
        { Build, "[{\"ID\":10001,\"Count\":1,\"UnLock\":1,\"UseTime\":0}]" },
        { Build, "[{\"BuildItem\":5,\"UnLock\":1}]" },
        { Build, "[{\"BuildItem\":\"Rug,1,1\",\"UnLock\":true}]" },
        { Skins, "[{\"ID\":10001,\"Count\":1,\"UnLock\":1,\"UseTime\":0}]" },
        { Skins, "[{\"ID\":1,\"State\":7}]" },
        { Skins, "[{\"ID\":1,\"State\":2,\"VideoNum\":\"x\"}]" },
        { Skins, "[{\"ID\":\"1\",\"State\":2}]" },
    };

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The rows fail for different reasons: text that does not parse, JSON that is no list, an
    /// empty list, entries of another file's kind, and values of a wrong type or range. For
    /// example, a Count of 99999999999 is a whole number but exceeds the int maximum of 2147483647.
    /// A list whose sole entry is the unknown ID 55555 is rejected too, although that entry is
    /// accepted beside the player's real ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongContents))]
    public void A_file_of_the_wrong_shape_is_kept_aside_and_its_last_good_copy_restored_at_start(string file, string contents)
    {
        File.WriteAllText(game.FilePath(file), contents);

        using var host = game.Open();
        // The getter is called for its effect: the inventory files have to be loaded before the
        // log is inspected.
        _ = JsonManager.Instance;

        // One damaged file gives exactly one error; the intact files beside it must add nothing.
        var line = Assert.Single(host.Log.Errors);
        Assert.StartsWith(file + ": file ", line, StringComparison.Ordinal);
        Assert.EndsWith("restored from the last good copy", line, StringComparison.Ordinal);
        Assert.Empty(host.Log.Warnings);
        // The rejected text has to survive unchanged under the .bad- name, even when it is empty.
        Assert.Equal(contents, File.ReadAllText(Assert.Single(game.Aside(file + ".json.bad-*"))));
        Assert.Equal(Saved, StoredGame.InventoryProgress());
        // Reads the disk again, because a restore held in memory alone would be lost at the next
        // launch.
        Assert.True(JsonManager.Validate(file, JsonNode.Parse(File.ReadAllText(game.FilePath(file)))!.AsArray(), out _));
    }

    /// <summary>A later table may drop an item: the entry stays (its row may come back) and the rest of the file is the player's.</summary>
    [Fact]
    public void An_item_the_table_no_longer_lists_does_not_cost_the_file()
    {
        // The unknown entry is added to the saved list rather than replacing it, so the file still
        // holds items the table knows.
        var items = JsonNode.Parse(File.ReadAllText(game.FilePath(Items)))!.AsArray();
        items.Add(new JsonObject { ["ID"] = 55555, ["Count"] = 2, ["UnLock"] = 1, ["UseTime"] = 0 });
        File.WriteAllText(game.FilePath(Items), items.ToJsonString());

        using var host = game.Open();
        Assert.Equal(2, JsonManager.IntOf(JsonManager.Instance.GetJsonDataByID(55555, Items), "Count"));
        Assert.Empty(host.Log.Errors);
        Assert.Equal(Saved, StoredGame.InventoryProgress());
    }

    [Theory]
    [InlineData("too big")]
    [InlineData("a directory")]
    public void A_file_that_is_not_a_stored_file_is_treated_as_damaged(string damage)
    {
        var path = game.FilePath(Items);
        if (damage == "a directory")
        {
            // The file has to go first, as a directory cannot be created under a name already in
            // use.
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else
        {
            // Each entry is 46 characters, so the text comes to about 1.38 million. Its trailing
            // comma would fail a strict parse as well, yet the expected line speaks of size, so
            // the size has to be judged before the content.
            File.WriteAllText(path, "[" + string.Concat(Enumerable.Repeat("{\"ID\":10001,\"Count\":1,\"UnLock\":1,\"UseTime\":0},", 30_000)) + "]");
        }

        using var host = game.Open();
        _ = JsonManager.Instance;

        Assert.Contains(damage == "a directory" ? "file is a directory" : "file is too big", Assert.Single(host.Log.Errors), StringComparison.Ordinal);
        Assert.Single(game.Aside(Items + ".json.bad-*"));
        Assert.Equal(Saved, StoredGame.InventoryProgress());
    }

    [Fact]
    public void Damage_found_during_play_is_mended_the_same_way_and_each_damaged_file_keeps_its_name()
    {
        using var host = game.Open();
        var json = JsonManager.Instance;
        // Written behind the running game. The following lookup has to notice it on disk and still
        // find the saved count of 4.
        File.WriteAllText(game.FilePath(Items), "[{}]");
        Assert.Equal(4, JsonManager.IntOf(json.GetJsonDataByID(10003, Items), "Count"));
        File.WriteAllText(game.FilePath(Items), "[1]");
        // The change meets a second damaged file, so it must restore first and add afterwards: 4 +
        // 1 = 5.
        json.ChangeJsonDataCountByID(10003, 1, Items);

        Assert.Equal(5, JsonManager.IntOf(json.GetJsonDataByID(10003, Items), "Count"));
        // Sorted by content because the names carry no order the test relies on; '1' comes before
        // '{' in ordinal order. Two results prove that the second file did not overwrite the
        // first.
        Assert.Equal(["[1]", "[{}]"], game.Aside(Items + ".json.bad-*").Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void With_no_good_copy_the_file_is_rebuilt_from_the_tables_and_both_damaged_files_kept()
    {
        File.WriteAllText(game.FilePath(Build), "[]");
        // Spoiling the copy as well leaves nothing to restore from, which forces the rebuild.
        File.WriteAllText(game.FilePath(Build) + JsonManager.BackupExtension, "[{\"BuildItem\":");

        using var host = game.Open();
        _ = JsonManager.Instance;

        var line = Assert.Single(host.Log.Errors);
        Assert.StartsWith("BuildSaveData: file holds no entries (kept as ", line, StringComparison.Ordinal);
        Assert.EndsWith("and no good copy; rebuilt from the tables", line, StringComparison.Ordinal);
        // The wider pattern takes in both .json.bad- and .json.bak.bad- names.
        Assert.Equal(2, game.Aside(Build + ".json*.bad-*").Length);
        // A rebuilt list has one entry for each row of the build table.
        Assert.Equal(ConfigManager.Instance.GetConfig<BuildModeConfig>()!.list.Count, JsonManager.Instance.ReadJsonSaveData(Build).Count);
        // The rebuild must also leave a fresh copy, or the next damage would again find nothing to
        // restore.
        Assert.Equal(File.ReadAllText(game.FilePath(Build)), File.ReadAllText(game.FilePath(Build) + JsonManager.BackupExtension));
    }

    /// <summary>
    /// The reverse case: the player's file is good and just the copy is spoiled, so this is logged
    /// as a warning and not as an error.
    /// </summary>
    [Theory]
    [InlineData(Items, "[{}]")]
    [InlineData(Build, "garbage")]
    [InlineData(Skins, "")]
    public void A_damaged_copy_beside_a_good_file_is_replaced_by_it_at_start(string file, string copy)
    {
        var backup = game.FilePath(file) + JsonManager.BackupExtension;
        File.WriteAllText(backup, copy);

        using var host = game.Open();
        _ = JsonManager.Instance;

        var line = Assert.Single(host.Log.Warnings);
        Assert.StartsWith(file + ": its last good copy ", line, StringComparison.Ordinal);
        Assert.EndsWith("replaced by the good file", line, StringComparison.Ordinal);
        // The main file is the source here; restoring in the other direction would destroy good
        // progress.
        Assert.Equal(File.ReadAllText(game.FilePath(file)), File.ReadAllText(backup));
        Assert.Equal(copy, File.ReadAllText(Assert.Single(game.Aside(file + ".json.bak.bad-*"))));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Files_from_before_copies_were_kept_get_them_quietly_and_load_unchanged()
    {
        // The texts are taken before the launch, so that a rewrite of the files at start would
        // show up as a difference.
        var texts = new[] { Items, Build, Skins }.ToDictionary(f => f, f => File.ReadAllText(game.FilePath(f)));
        foreach (var file in texts.Keys)
        {
            // A missing copy, unlike a damaged one, is no cause for a log line; it is simply made
            // from the file.
            File.Delete(game.FilePath(file) + JsonManager.BackupExtension);
        }

        using var host = game.Open();
        _ = JsonManager.Instance;

        Assert.Empty(host.Log.Warnings);
        Assert.Empty(host.Log.Errors);
        foreach (var (file, text) in texts)
        {
            Assert.Equal(text, File.ReadAllText(game.FilePath(file)));
            Assert.Equal(text, File.ReadAllText(game.FilePath(file) + JsonManager.BackupExtension));
        }
    }

    /// <summary>The profile's skin and first item as stored; what they are once the files are read.</summary>
    [Theory]
    [InlineData(4, 10003, 4, 10003, 0)]
    [InlineData(1, 10001, 1, 10001, 0)]
    [InlineData(5, 10003, 1, 10003, 1)]
    [InlineData(42, 10005, 1, 10001, 2)]
    [InlineData(-1, -1, 1, 10001, 2)]
    public void The_skin_in_use_and_the_first_item_are_ones_the_player_owns(int skin, int prop, int expectedSkin, int expectedProp, int lines)
    {
        // The replacement relies on the saved profile holding skin 1 and item 10001 side by side
        // in this exact form. If the text differed, nothing would be replaced and the rows with
        // other values would fail. The row 1, 10001 changes nothing on purpose and shows that a
        // valid pair stays quiet.
        game.EditStoredProfile(text => text.Replace("\"skinIdx\":1,\"propIdx\":10001", $"\"skinIdx\":{skin},\"propIdx\":{prop}", StringComparison.Ordinal));

        using var host = game.Open();
        _ = JsonManager.Instance;

        Assert.Equal((expectedSkin, expectedProp), (AppData.Instance.skinIdx, AppData.Instance.propIdx));
        // Counts one line per mended field: skin 5 with item 10003 mends the skin alone, while 42
        // with 10005 mends both.
        Assert.Equal(lines, host.Log.Warnings.Count(w => w.StartsWith("AppData: skinIdx", StringComparison.Ordinal) || w.StartsWith("AppData: propIdx", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_full_disk_keeps_the_previous_file_leaves_no_temporary_and_keeps_the_change_for_the_next_save()
    {
        // Where a full disk cannot be simulated the test ends here and passes without checking
        // anything.
        if (!FullDisk.Available)
        {
            return;
        }

        using var host = game.Open();
        var json = JsonManager.Instance;
        var path = game.FilePath(Items);
        var before = File.ReadAllText(path);

        // Armed before the change, since it affects the next write to this path.
        FullDisk.FillNextWrite(path);
        json.ChangeJsonDataCountByID(10003, 1, Items);

        // The order matters: the failed file reports first, then the save that depended on it.
        Assert.Collection(
            host.Log.Errors,
            e => Assert.StartsWith("ItemSaveData: cannot be written", e, StringComparison.Ordinal),
            e => Assert.StartsWith("PlayerProgress: could not save", e, StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllText(path));
        // The copy must not run ahead of the file, so it keeps the old text too.
        Assert.Equal(before, File.ReadAllText(path + JsonManager.BackupExtension));
        Assert.Empty(game.Aside("*.tmp"));
        // Memory holds the change although the disk still has 4.
        Assert.Equal(5, JsonManager.IntOf(json.GetJsonDataByID(10003, Items), "Count"));

        // The disk takes writes again: the next change saves both.
        json.ChangeJsonDataCountByID(10003, 1, Items);
        // Read from disk and not through JsonManager: 4 + 1 + 1 = 6 shows that the change from the
        // failed save was written along with the new one.
        Assert.Equal(6, JsonManager.IntOf(JsonNode.Parse(File.ReadAllText(path))!.AsArray().First(e => JsonManager.IntOf(e, "ID") == 10003), "Count"));
    }

    [Fact]
    public void Temporaries_of_a_cut_short_write_are_cleaned_at_start()
    {
        // Plants a leftover beside each file and beside each copy, six in all, with the settings
        // file's making seven.
        foreach (var file in new[] { Items, Build, Skins })
        {
            File.WriteAllText(game.FilePath(file) + ".tmp", "[{\"ID\":");
            File.WriteAllText(game.FilePath(file) + JsonManager.BackupExtension + ".tmp", "[");
        }

        File.WriteAllText(game.SettingsPath + ".tmp", "{");
        using var host = game.Open();
        _ = JsonManager.Instance;

        Assert.Empty(game.Aside("*.tmp"));
        Assert.Equal(Saved, StoredGame.InventoryProgress());
    }
}
