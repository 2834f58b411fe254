using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Storage;

namespace Game.Tests.Storage;

/// <summary>
/// One data folder that several sessions of the game open in turn, as launches of the app on one
/// device do. Each session logs to the folder's log file, so lines written while the world starts
/// (the settings load) are seen too.
/// </summary>
public sealed class StoredGame : IDisposable
{
    public StoredGame() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tt-stored-" + Guid.NewGuid().ToString("N"));

    public string SettingsPath => Path.Combine(Folder, "settings.json");

    public string FilePath(string jsonName) => Path.Combine(Folder, jsonName + ".json");

    /// <summary>Starts a session; dispose it to end it.</summary>
    public HeadlessHost Open() => new(new WorldOptions { DataFolder = Folder, Seed = 5, LogToConsole = false, LogToFile = true });

    /// <summary>Every line the last session logged, as "level message".</summary>
    public IReadOnlyList<string> LogLines()
    {
        using var stream = new FileStream(Path.Combine(Folder, "logs", "game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return [.. reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 2)..].TrimEnd('\r'))];
    }

    /// <summary>The lines that are warnings or errors.</summary>
    public IReadOnlyList<string> Complaints() => [.. LogLines().Where(l => !l.StartsWith("info", StringComparison.Ordinal))];

    /// <summary>A first session that plays a little: a profile with progress and changed inventory files, all saved.</summary>
    public void PlayAndSave()
    {
        using var host = Open();
        var profile = AppData.Instance;
        var json = JsonManager.Instance;
        profile.level = 12;
        profile.diamond = 350f;
        profile.nextPlayMode = 1;
        profile.nickName = "Kim";
        profile.allModeCount = [5, 6, 1];
        json.ChangeJsonDataCountByID(10003, 4, JsonManager.ItemSaveData);
        json.ChangeJsonDataUnlockByStr("Rug,2,1", 2, JsonManager.BuildSaveData);
        json.ChangeJsonDataSkinVideoByStr(7, 2);
        json.ChangeJsonDataSkinByStr(4, (int)Enums.SkinState.UnLock);
        profile.SaveData();
    }

    /// <summary>The progress <see cref="PlayAndSave"/> made, as this session's game sees it.</summary>
    public static (int Level, float Diamond, int Mode, string? Name) ProfileProgress()
    {
        var p = AppData.Instance;
        return (p.level, p.diamond, p.nextPlayMode, p.nickName);
    }

    public static (int? Count, int? Unlock, int? Video) InventoryProgress()
    {
        var json = JsonManager.Instance;
        return (
            JsonManager.IntOf(json.GetJsonDataByID(10003, JsonManager.ItemSaveData), "Count"),
            JsonManager.IntOf(json.GetJsonDataUnlockByStr("Rug,2,1", JsonManager.BuildSaveData), "UnLock"),
            json.GetJsonDataSkinVideoByStr("7"));
    }

    /// <summary>Replaces the stored profile text in settings.json, leaving its copy as it was.</summary>
    public void EditStoredProfile(Func<string, string> edit)
    {
        var settings = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        settings[AppData.StoredKey] = edit((string)settings[AppData.StoredKey]!);
        File.WriteAllText(SettingsPath, settings.ToJsonString());
    }

    public string[] Aside(string pattern) => Directory.GetFileSystemEntries(Folder, pattern);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>A disk with no room, for one file: its temporary is made a link to /dev/full, where every write fails.</summary>
internal static class FullDisk
{
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/dev/full");

    public static void FillNextWrite(string path) => File.CreateSymbolicLink(path + AtomicFile.TemporaryExtension, "/dev/full");
}
