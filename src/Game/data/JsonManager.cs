using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Enums;

/// <summary>
/// The three inventory files (items, build pieces, skins) in the data folder. Each operation reads
/// the whole file, changes it and writes it back, so the files are always current on disk. Every
/// write is atomic and is mirrored to a ".bak" copy, from which a damaged file is restored.
/// </summary>
public sealed class JsonManager : MonoSingleton<JsonManager>
{
    public const string ItemSaveData = "ItemSaveData";
    public const string BuildSaveData = "BuildSaveData";
    public const string BackupExtension = ".bak";
    public const string SkinSaveDataName = "SkinSaveData";

    public string jsonPath = string.Empty;
    public string ItemSaveDataPath = string.Empty;
    public string BuildSaveDataPath = string.Empty;
    public string SkinSaveDataPath = string.Empty;
    public string SkinSaveData = SkinSaveDataName;

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    public string PathOf(string jsonName) => string.Format(CultureInfo.InvariantCulture, jsonPath, jsonName);

    public JsonArray ReadJsonSaveData(string jsonName)
    {
        var path = PathOf(jsonName);
        var parsed = TryRead(path, out var problem);
        if (parsed is not null)
        {
            return parsed;
        }

        // Keep the damaged file for inspection; never overwrite it with a rebuilt one.
        if (File.Exists(path))
        {
            MoveAside(path);
        }

        var backup = TryRead(path + BackupExtension, out _);
        if (backup is not null)
        {
            Log.Error($"{jsonName}: {problem}; restored from the last good copy");
            Write(backup, jsonName);
            return backup;
        }

        var rebuilt = Build(jsonName);
        Log.Error($"{jsonName}: {problem} and no good copy; rebuilt from the tables");
        WriteUnlessEmpty(rebuilt, jsonName);
        return rebuilt;
    }

    public void WriteJsonSaveData(JsonNode data, string jsonName) => Write(data, jsonName);

    /// <summary>The last entry whose "ID" is <paramref name="ID"/>; null if none.</summary>
    public JsonNode? GetJsonDataByID(int ID, string jsonName) => ReadJsonSaveData(jsonName).LastOrDefault(e => IntOf(e, "ID") == ID);

    /// <summary>Adds to the first matching entry's "Count" and unlocks it; an offset of 0 touches nothing.</summary>
    public void ChangeJsonDataCountByID(int ID, int offsetNum, string jsonName)
    {
        if (offsetNum == 0)
        {
            return;
        }

        var data = ReadJsonSaveData(jsonName);
        var entry = data.FirstOrDefault(e => IntOf(e, "ID") == ID);
        if (entry is not null)
        {
            entry["Count"] = (IntOf(entry, "Count") ?? 0) + offsetNum;
            entry["UnLock"] = 1;
        }

        Write(data, jsonName);
    }

    public void ChangeJsonDataUseTimeByID(int ID, int offsetNum, string jsonName)
    {
        var data = ReadJsonSaveData(jsonName);
        foreach (var entry in data.Where(e => IntOf(e, "ID") == ID))
        {
            entry!["UseTime"] = (IntOf(entry, "UseTime") ?? 0) + offsetNum;
        }

        Write(data, jsonName);
    }

    public void ChangeJsonDataUnlockByStr(string idStr, int num, string jsonName)
    {
        var data = ReadJsonSaveData(jsonName);
        foreach (var entry in data.Where(e => TextOf(e, "BuildItem") == idStr))
        {
            entry!["UnLock"] = num;
        }

        Write(data, jsonName);
    }

    public JsonNode? GetJsonDataUnlockByStr(string idStr, string jsonName) =>
        ReadJsonSaveData(jsonName).LastOrDefault(e => TextOf(e, "BuildItem") == idStr);

    public void ChangeJsonDataSkinByStr(int idStr, int state)
    {
        var data = ReadJsonSaveData(SkinSaveData);
        var entry = data.FirstOrDefault(e => IntOf(e, "ID") == idStr);
        if (entry is not null)
        {
            entry["State"] = state;
        }

        Write(data, SkinSaveData);
    }

    /// <summary>The skin's <see cref="SkinState"/> number; a skin the file does not hold counts as locked.</summary>
    public int GetJsonDataSkinByStr(string idStr)
    {
        var entry = ReadJsonSaveData(SkinSaveData).LastOrDefault(e => TextOf(e, "ID") == idStr);
        if (entry is null)
        {
            Log.Warning($"{SkinSaveData}: no skin {idStr}; taken as locked");
            return (int)SkinState.Lock;
        }

        return IntOf(entry, "State") ?? (int)SkinState.Lock;
    }

    public int ChangeJsonDataSkinVideoByStr(int idStr, int videoOff)
    {
        var data = ReadJsonSaveData(SkinSaveData);
        var entry = data.FirstOrDefault(e => IntOf(e, "ID") == idStr);
        var result = 0;
        if (entry is not null)
        {
            result = (IntOf(entry, "VideoNum") ?? 0) + videoOff;
            entry["VideoNum"] = result;
        }

        Write(data, SkinSaveData);
        return result;
    }

    public int GetJsonDataSkinVideoByStr(string idStr) =>
        IntOf(ReadJsonSaveData(SkinSaveData).LastOrDefault(e => TextOf(e, "ID") == idStr), "VideoNum") ?? 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        PlayerProgress.FinishInterruptedSave(World);
        jsonPath = World.DataFolder.Replace('\\', '/') + "/{0}.json";
        ItemSaveDataPath = PathOf(ItemSaveData);
        Log.Info(ItemSaveDataPath);
        CreateIfMissing(ItemSaveData, ItemSaveDataPath);
        BuildSaveDataPath = PathOf(BuildSaveData);
        CreateIfMissing(BuildSaveData, BuildSaveDataPath);
        SkinSaveDataPath = PathOf(SkinSaveData);
        Log.Info(SkinSaveDataPath);
        CreateIfMissing(SkinSaveData, SkinSaveDataPath);
    }

    /// <summary>The entry's member as an integer, whether stored as a number or as text.</summary>
    internal static int? IntOf(JsonNode? entry, string member)
    {
        if (entry is not JsonObject obj || obj[member] is not JsonValue value)
        {
            return null;
        }

        if (value.TryGetValue<int>(out var number))
        {
            return number;
        }

        return value.TryGetValue<string>(out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number) ? number : null;
    }

    /// <summary>The member as text: a string as it is, a number in its JSON form.</summary>
    internal static string? TextOf(JsonNode? entry, string member) =>
        entry is JsonObject obj && obj[member] is JsonValue value
            ? value.TryGetValue<string>(out var text) ? text : value.ToJsonString()
            : null;

    private void CreateIfMissing(string jsonName, string path)
    {
        if (File.Exists(path))
        {
            return;
        }

        // A missing file with a good copy beside it was lost, not never made: restore it.
        if (File.Exists(path + BackupExtension))
        {
            ReadJsonSaveData(jsonName);
            return;
        }

        WriteUnlessEmpty(Build(jsonName), jsonName);
    }

    /// <summary>
    /// A file is never made from an empty table: files are not rebuilt later, so an empty one
    /// written before the tables arrived would stay empty for good.
    /// </summary>
    private void WriteUnlessEmpty(JsonArray data, string jsonName)
    {
        if (data.Count == 0)
        {
            Log.Error($"{jsonName}: its table is empty; the file is made once the table has rows");
            return;
        }

        Write(data, jsonName);
    }

    /// <summary>The first-run contents of a file from the tables; also sets the profile's first prop and skin.</summary>
    private JsonArray Build(string jsonName)
    {
        var configs = ConfigManager.Instance;
        var data = new JsonArray();
        if (jsonName == ItemSaveData)
        {
            foreach (var item in configs.GetConfig<ItemConfig>()?.list ?? [])
            {
                data.Add(new JsonObject { ["ID"] = item.ID, ["Count"] = item.StartOwnNum, ["UnLock"] = item.LevelUnlock == 0 ? 1 : 0, ["UseTime"] = 0 });
                if (item.StartOwnNum > 0 && AppData.Instance.propIdx == -1)
                {
                    AppData.Instance.propIdx = item.ID;
                }
            }
        }
        else if (jsonName == BuildSaveData)
        {
            foreach (var piece in configs.GetConfig<BuildModeConfig>()?.list ?? [])
            {
                data.Add(new JsonObject { ["BuildItem"] = piece.BuildItem, ["UnLock"] = piece.Condition == "0" ? 1 : 0 });
            }
        }
        else if (jsonName == SkinSaveData)
        {
            foreach (var skin in configs.GetConfig<ShopConfig>()?.GetShopDataByShopType(ShopType.Skin) ?? [])
            {
                var free = skin.priceDatas.Count > 0 && skin.priceDatas[0].type == Currency.None;
                var entry = new JsonObject { ["ID"] = skin.count, ["State"] = (int)(free ? SkinState.Used : SkinState.Lock) };
                if (skin.level == 3)
                {
                    entry["VideoNum"] = 0;
                }

                data.Add(entry);
                if (free && AppData.Instance.skinIdx == -1)
                {
                    AppData.Instance.skinIdx = skin.count;
                }
            }
        }
        else
        {
            Log.Error($"No inventory file is called \"{jsonName}\"");
        }

        return data;
    }

    private static JsonArray? TryRead(string path, out string problem)
    {
        problem = string.Empty;
        if (!File.Exists(path))
        {
            problem = "file is missing";
            return null;
        }

        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonArray array)
            {
                return array;
            }

            problem = "file is not a JSON array";
        }
        catch (JsonException e)
        {
            problem = "file is not valid JSON (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "file cannot be read (" + e.Message + ")";
        }

        return null;
    }

    /// <summary>Every rewrite is a change of progress: it is saved together with the profile.</summary>
    private static void Write(JsonNode data, string jsonName) => PlayerProgress.Instance.SaveInventory(jsonName, data.ToJsonString(Compact));

    internal static bool IsInventoryName(string jsonName) => jsonName is ItemSaveData or BuildSaveData or SkinSaveDataName;

    /// <summary>Writes one inventory file and its last good copy; false, with a log line, when the disk refuses.</summary>
    internal static bool WriteFile(string path, string text, Logger log)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            AtomicFile.WriteAllText(path + BackupExtension, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileNameWithoutExtension(path)}: cannot be written ({e.Message}); the previous file is kept");
            return false;
        }
    }

    private static void MoveAside(string path)
    {
        var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"Damaged file kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Damaged file {path} could not be moved aside: {e.Message}");
        }
    }
}
