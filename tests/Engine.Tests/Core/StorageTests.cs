using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tt-storage-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();
    private readonly CaptureLogSink captured = new();

    public StorageTests()
    {
        Directory.CreateDirectory(folder);
        log.AddSink(captured);
    }

    private string SettingsPath => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Saved_values_come_back_in_a_new_session_and_nothing_is_left_half_written()
    {
        var settings = new StoredSettings(SettingsPath, log);
        settings.SetString("AppData", "{\"level\":3}");
        settings.SetInt("volume", 7);
        settings.Save();

        var reopened = new StoredSettings(SettingsPath, log);
        Assert.Equal("{\"level\":3}", reopened.GetString("AppData"));
        Assert.Equal(7, reopened.GetInt("volume"));
        Assert.Equal("fallback", reopened.GetString("missing", "fallback"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_save_replaces_the_file_whole()
    {
        // A stale temporary from a crashed save must not matter, and the old file is replaced by rename.
        File.WriteAllText(SettingsPath + ".tmp", "garbage from a crash");
        var settings = new StoredSettings(SettingsPath, log);
        settings.SetString("a", "1");
        settings.Save();
        settings.SetString("a", "2");
        settings.Save();

        Assert.Equal("2", new StoredSettings(SettingsPath, log).GetString("a"));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json", "is corrupt")]
    [InlineData("", "is empty")]
    [InlineData("   ", "is empty")]
    [InlineData("[1,2,3]", "is corrupt")]
    [InlineData("null", "is empty")]
    public void A_corrupt_or_empty_file_gives_a_clear_line_and_defaults(string contents, string expected)
    {
        File.WriteAllText(SettingsPath, contents);

        var settings = new StoredSettings(SettingsPath, log);

        Assert.Equal("d", settings.GetString("AppData", "d"));
        var line = Assert.Single(captured.Errors);
        Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_rather_than_overwritten()
    {
        File.WriteAllText(SettingsPath, "{ half a profi");
        var settings = new StoredSettings(SettingsPath, log);
        settings.SetString("k", "v");
        settings.Save();

        Assert.Equal("{ half a profi", File.ReadAllText(SettingsPath + ".corrupt"));
        Assert.Equal("v", new StoredSettings(SettingsPath, log).GetString("k"));
    }

    [Fact]
    public void The_device_id_is_stable_across_worlds_on_one_data_folder()
    {
        var options = new Engine.WorldOptions { DataFolder = folder, LogToConsole = false, LogToFile = false };
        string first;
        using (var world = new World(options))
        {
            first = world.Device.UniqueId;
        }

        using var again = new World(options);
        Assert.Equal(first, again.Device.UniqueId);
        Assert.Equal(32, first.Length);
    }

    [Fact]
    public void Each_world_has_its_own_statics()
    {
        using var a = HeadlessHost.CreateTemporary();
        a.World.Statics.Get<Slot>().Value = 5;
        using var b = HeadlessHost.CreateTemporary();
        Assert.Equal(0, b.World.Statics.Get<Slot>().Value);
        Assert.Same(b.World, World.Current);
    }

    private sealed class Slot
    {
        public int Value;
    }
}
