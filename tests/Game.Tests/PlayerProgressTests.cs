using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>The progress owner: a change is on disk when made, and a save cut short is finished, never split.</summary>
public sealed class PlayerProgressTests : IDisposable
{
    private const int Toy = 10006;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tabletrick-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A run of the game on the test's data folder; a second run on the same folder is the next launch.</summary>
    private HeadlessHost Launch() => new(new WorldOptions { DataFolder = folder, Seed = 5, LogToConsole = false, LogToFile = false });

    private string PathOf(string name) => Path.Combine(folder, name);

    private static int CountOf(JsonArray items, int id) => JsonManager.IntOf(items.First(e => JsonManager.IntOf(e, "ID") == id), "Count") ?? -1;

    private int CountOnDisk(int id) => CountOf(JsonNode.Parse(File.ReadAllText(PathOf("ItemSaveData.json")))!.AsArray(), id);

    private float DiamondsOnDisk()
    {
        var settings = JsonNode.Parse(File.ReadAllText(PathOf("settings.json")))!;
        return (float)JsonNode.Parse((string)settings[AppData.StoredKey]!)!["diamond"]!;
    }

    /// <summary>Spends diamonds on a toy in one change: what the shelf does.</summary>
    private static void BuyToy(float price)
    {
        using (PlayerProgress.Instance.Begin("toy bought"))
        {
            Assert.True(PlayerProgress.Instance.TrySpendDiamonds(price, "toy bought"));
            JsonManager.Instance.ChangeJsonDataCountByID(Toy, 1, JsonManager.ItemSaveData);
        }
    }

    [Fact]
    public void AChangeIsOnDiskWhenItReturnsAndAScopeSavesOnceAtItsEnd()
    {
        using var host = Launch();
        PlayerProgress.Instance.AddDiamonds(500f, "test payment");
        Assert.Equal(500f, DiamondsOnDisk());

        host.Log.Clear();
        BuyToy(120f);
        Assert.Equal((380f, 1), (DiamondsOnDisk(), CountOnDisk(Toy)));
        Assert.Equal(
            ["PlayerProgress: saving toy bought: level=0 diamond=380 BoxKeyNum=0", "PlayerProgress: saved toy bought"],
            host.Log.Entries.Where(e => e.Message.StartsWith("PlayerProgress", StringComparison.Ordinal)).Select(e => e.Message));

        // Too few diamonds: nothing changes and nothing is written.
        host.Log.Clear();
        Assert.False(PlayerProgress.Instance.TrySpendDiamonds(1000f, "too dear"));
        Assert.Equal(380f, AppData.Instance.diamond);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("PlayerProgress", StringComparison.Ordinal));
    }

    /// <summary>
    /// A launch that finds a save cut short (the run killed after the pending copy, before the
    /// files) finishes it: the toy and its price both, never one without the other.
    /// </summary>
    [Fact]
    public void ASaveCutShortIsFinishedAtTheNextLaunch()
    {
        string profileText, itemsText;
        using (var first = Launch())
        {
            PlayerProgress.Instance.AddDiamonds(500f, "test payment");
            var profile = AppData.Instance;
            profile.diamond -= 120f;
            profileText = profile.ToJson();
            var items = JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData);
            var entry = items.First(e => JsonManager.IntOf(e, "ID") == Toy)!;
            entry["Count"] = 1;
            itemsText = items.ToJsonString();
        }

        var pending = new JsonObject { [AppData.StoredKey] = profileText, ["files"] = new JsonObject { [JsonManager.ItemSaveData] = itemsText } };
        File.WriteAllText(PathOf(PlayerProgress.PendingFileName), pending.ToJsonString());

        using var next = Launch();
        Assert.Equal(380f, AppData.Instance.diamond);
        Assert.Equal(1, CountOf(JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData), Toy));
        Assert.Equal((380f, 1), (DiamondsOnDisk(), CountOnDisk(Toy)));
        Assert.False(File.Exists(PathOf(PlayerProgress.PendingFileName)));
        Assert.Single(next.Log.Warnings, w => w.Contains("its save was finished", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"AppData\":")]
    [InlineData("{\"AppData\":\"{}\",\"files\":{\"../escape\":\"[]\"}}")]
    [InlineData("[1,2,3]")]
    public void ADamagedPendingSaveIsSetAsideAndTheFilesAsTheyAreAreKept(string damaged)
    {
        using (var first = Launch())
        {
            PlayerProgress.Instance.AddDiamonds(500f, "test payment");
            _ = JsonManager.Instance;
        }

        File.WriteAllText(PathOf(PlayerProgress.PendingFileName), damaged);
        using var next = Launch();
        Assert.Equal(500f, AppData.Instance.diamond);
        Assert.False(File.Exists(PathOf(PlayerProgress.PendingFileName)));
        Assert.Single(Directory.GetFiles(folder, PlayerProgress.PendingFileName + ".bad-*"));
        Assert.Single(next.Log.Errors, e => e.Contains(PlayerProgress.PendingFileName, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "escape.json")));
    }

    /// <summary>
    /// A rewrite of the item file with the text it last had is skipped only while the file is as
    /// it was written: a file changed outside in between gets the player's text back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_text_is_written_again_onto_a_file_changed_outside(bool changedOutside)
    {
        using var host = Launch();
        JsonManager.Instance.ChangeJsonDataCountByID(Toy, 3, JsonManager.ItemSaveData);
        var items = JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData);
        var ours = File.ReadAllText(PathOf("ItemSaveData.json"));
        if (changedOutside)
        {
            File.WriteAllText(PathOf("ItemSaveData.json"), ours.Replace("\"Count\":3", "\"Count\":37", StringComparison.Ordinal));
        }

        host.Log.Clear();
        JsonManager.Instance.WriteJsonSaveData(items, JsonManager.ItemSaveData);

        Assert.Equal(ours, File.ReadAllText(PathOf("ItemSaveData.json")));
        Assert.Equal(ours, File.ReadAllText(PathOf("ItemSaveData.json" + JsonManager.BackupExtension)));
        Assert.Equal(
            ["PlayerProgress: saving ItemSaveData changed: level=0 diamond=0 BoxKeyNum=0", "PlayerProgress: saved ItemSaveData changed"],
            host.Log.Entries.Where(e => e.Message.StartsWith("PlayerProgress", StringComparison.Ordinal)).Select(e => e.Message));
    }

    /// <summary>
    /// A purchase the disk refused leaves its pending copy; a later change that touches only the
    /// item file must still retire it, or the next launch would finish the older purchase over
    /// the newer state.
    /// </summary>
    [Fact]
    public void A_pending_copy_left_by_a_refused_save_is_retired_by_the_next_save_of_one_file()
    {
        var blocker = PathOf("ItemSaveData.json.tmp");
        using (var host = Launch())
        {
            PlayerProgress.Instance.AddDiamonds(500f, "test payment");
            _ = JsonManager.Instance;
            Directory.CreateDirectory(blocker);
            BuyToy(120f);
            Assert.True(File.Exists(PathOf(PlayerProgress.PendingFileName)));
            Directory.Delete(blocker);

            JsonManager.Instance.ChangeJsonDataCountByID(Toy, 1, JsonManager.ItemSaveData);
            Assert.False(File.Exists(PathOf(PlayerProgress.PendingFileName)));
        }

        using var next = Launch();
        Assert.Equal((380f, 2), (AppData.Instance.diamond, CountOf(JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData), Toy)));
        Assert.Empty(next.Log.Warnings);
    }

    /// <summary>
    /// A disk that refuses the item file mid-save (a directory where its temporary file goes)
    /// leaves the previous file, logs the failure and keeps the pending copy, so that a kill now
    /// still finishes the purchase at the next launch; once the disk takes writes again, the next
    /// change saves everything.
    /// </summary>
    [Fact]
    public void AWriteTheDiskRefusesIsRetriedAndNeverSplitsAPurchase()
    {
        var blocker = PathOf("ItemSaveData.json.tmp");
        using (var host = Launch())
        {
            PlayerProgress.Instance.AddDiamonds(500f, "test payment");
            _ = JsonManager.Instance;
            Directory.CreateDirectory(blocker);
            host.Log.Clear();

            BuyToy(120f);
            Assert.Equal(0, CountOnDisk(Toy));
            Assert.Contains(host.Log.Errors, e => e.StartsWith("PlayerProgress: could not save toy bought", StringComparison.Ordinal));
            Assert.True(File.Exists(PathOf(PlayerProgress.PendingFileName)));

            Directory.Delete(blocker);
            PlayerProgress.Instance.AddDiamonds(10f, "test payment");
            Assert.Equal((390f, 1), (DiamondsOnDisk(), CountOnDisk(Toy)));
            Assert.False(File.Exists(PathOf(PlayerProgress.PendingFileName)));

            // Refused again, and this time the run dies before the disk recovers.
            Directory.CreateDirectory(blocker);
            BuyToy(120f);
            Directory.Delete(blocker);
        }

        using var next = Launch();
        Assert.Equal((270f, 2), (AppData.Instance.diamond, CountOf(JsonManager.Instance.ReadJsonSaveData(JsonManager.ItemSaveData), Toy)));
    }
}
