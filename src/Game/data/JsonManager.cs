using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Enums;

/// <summary>
/// The three inventory files (items, build pieces, skins) in the data folder. Each change takes the
/// whole file's entries, changes them and writes the file back, so the files are always current on
/// disk; the entries are kept in memory between, and read again only when the file changed. Every
/// write is atomic and is mirrored to a ".bak" copy, from which a damaged file is restored.
/// </summary>
public sealed class JsonManager : MonoSingleton<JsonManager>
{
    public const string ItemSaveData = "ItemSaveData";
    public const string BuildSaveData = "BuildSaveData";
    public const string BackupExtension = ".bak";
    public const string SkinSaveDataName = "SkinSaveData";

    private const string MissingProblem = "is missing";

    public string jsonPath = string.Empty;
    public string ItemSaveDataPath = string.Empty;
    public string BuildSaveDataPath = string.Empty;
    public string SkinSaveDataPath = string.Empty;
    public string SkinSaveData = SkinSaveDataName;

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>
    /// Each file's entries as last read or written: a query answers from here while the file is as
    /// this run last read or wrote it (the progress owner keeps its stamp), so play reads and parses
    /// nothing. A file changed by anyone else is read again.
    /// </summary>
    private readonly Dictionary<string, JsonArray> entries = new(StringComparer.Ordinal);

    public string PathOf(string jsonName) => string.Format(CultureInfo.InvariantCulture, jsonPath, jsonName);

    /// <summary>
    /// The file's entries. A file that cannot be read or has the wrong shape for its kind is set
    /// aside under a name of its own and replaced by the last good copy, else rebuilt from the
    /// tables, with one log line. A file that cannot be set aside is not written over.
    /// </summary>
    /// <remarks>The same array is handed out until the file changes: change it only to write it back.</remarks>
    public JsonArray ReadJsonSaveData(string jsonName)
    {
        var progress = PlayerProgress.Instance;
        if (progress.UnsavedInventory(jsonName) is { } unsaved)
        {
            // A change not yet saved (or one the disk refused) is still the player's: every write puts it here first.
            if (entries.TryGetValue(jsonName, out var newest))
            {
                return newest;
            }

            if (JsonNode.Parse(unsaved) is JsonArray pending)
            {
                entries[jsonName] = pending;
                return pending;
            }
        }
        else if (entries.TryGetValue(jsonName, out var known) && progress.IsAsKnown(jsonName))
        {
            return known;
        }

        var path = PathOf(jsonName);
        var stamp = FileStamp.Of(path);
        var parsed = TryRead(path, jsonName, out var text, out var problem);
        if (parsed is not null)
        {
            progress.NoteRead(jsonName, text!, stamp);
            entries[jsonName] = parsed;
            if (jsonName == BuildSaveData && AddMissingPieces(parsed))
            {
                Write(parsed, jsonName);
            }

            return parsed;
        }

        var kept = string.Empty;
        var canWrite = true;
        if (problem != MissingProblem)
        {
            // Keep the damaged file for inspection; never overwrite it with a rebuilt one.
            var aside = AtomicFile.SetAside(path, "bad", out var failure);
            canWrite = aside is not null;
            kept = aside is not null ? $" (kept as {aside})" : $" (cannot be set aside: {failure}; left as it is)";
        }

        var backup = TryRead(path + BackupExtension, jsonName, out var backupProblem);
        if (backup is not null)
        {
            Log.Error($"{jsonName}: file {problem}{kept}; restored from the last good copy");
            if (canWrite)
            {
                Write(backup, jsonName);
            }

            return backup;
        }

        if (backupProblem != MissingProblem && AtomicFile.SetAside(path + BackupExtension, "bad", out _) is { } backupAside)
        {
            kept += $" (its copy {backupProblem}, kept as {backupAside})";
        }

        var rebuilt = Build(jsonName);
        Log.Error($"{jsonName}: file {problem}{kept} and no good copy; rebuilt from the tables");
        if (canWrite)
        {
            WriteUnlessEmpty(rebuilt, jsonName);
        }

        return rebuilt;
    }

    /// <summary>
    /// Parses and checks one inventory text: a JSON array of entries of the file's kind. Null with
    /// the reason when it is not one.
    /// </summary>
    public static JsonArray? ParseSaveData(string jsonName, string text, out string problem)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array)
            {
                problem = "is not a JSON array";
                return null;
            }

            return Validate(jsonName, array, out problem) ? array : null;
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
        }
        catch (ArgumentException e)
        {
            // A member repeated within one entry.
            problem = "is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            // A text escape that is no character (a lone surrogate).
            problem = "is not valid JSON (" + e.Message + ")";
        }

        return null;
    }

    /// <summary>
    /// Whether every entry has the shape of its file: items are objects with integer "ID",
    /// "Count", "UnLock" and "UseTime" and an ID of the item table; build pieces a text
    /// "BuildItem" and an integer "UnLock"; skins integer "ID" and a <see cref="SkinState"/>
    /// "State", and an integer "VideoNum" where present. An empty file holds no progress and fails.
    /// </summary>
    public static bool Validate(string jsonName, JsonArray data, out string problem)
    {
        problem = string.Empty;
        if (data.Count == 0)
        {
            problem = "holds no entries";
            return false;
        }

        HashSet<int>? itemIds = null;
        if (jsonName == ItemSaveData && ConfigManager.Instance.GetConfig<ItemConfig>()?.list is { Count: > 0 } items)
        {
            itemIds = [.. items.Select(i => i.ID)];
        }

        for (var i = 0; i < data.Count; i++)
        {
            string? fault;
            try
            {
                fault = data[i] is not JsonObject entry ? "is not an object" : EntryFault(jsonName, entry);

                // Every change writes the entries back: one that the writer cannot write is no entry.
                _ = fault is null ? data[i]!.ToJsonString() : null;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A member repeated, or named or valued with a text escape that is no character
                // (a lone surrogate).
                fault = "cannot be read (" + e.Message + ")";
            }

            if (fault is not null)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"does not hold {jsonName} entries (entry {i} {fault})");
                return false;
            }
        }

        // An item the table no longer lists is kept (it may come back); a file that names none of
        // the table's items is some other file, and ask mode would have nothing to offer.
        if (itemIds is not null && !data.Any(e => IntOf(e, "ID") is { } id && itemIds.Contains(id)))
        {
            problem = "names no item of the item table";
            return false;
        }

        return true;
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

        var data = EditableCopy(jsonName);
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
        var data = EditableCopy(jsonName);
        foreach (var entry in data.Where(e => IntOf(e, "ID") == ID))
        {
            entry!["UseTime"] = (IntOf(entry, "UseTime") ?? 0) + offsetNum;
        }

        Write(data, jsonName);
    }

    public void ChangeJsonDataUnlockByStr(string idStr, int num, string jsonName)
    {
        var data = EditableCopy(jsonName);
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
        var data = EditableCopy(SkinSaveData);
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
        var data = EditableCopy(SkinSaveData);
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

    /// <summary>
    /// Reads and checks all three files at start (restoring or rebuilding what is damaged, making
    /// what is missing), repairs their copies, and points the profile's skin and first item at
    /// ones the files say are owned.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        PlayerProgress.FinishInterruptedSave(World);
        jsonPath = World.DataFolder.Replace('\\', '/') + "/{0}.json";
        ItemSaveDataPath = PathOf(ItemSaveData);
        Log.Info(ItemSaveDataPath);
        var items = CheckAtStart(ItemSaveData, ItemSaveDataPath);
        BuildSaveDataPath = PathOf(BuildSaveData);
        CheckAtStart(BuildSaveData, BuildSaveDataPath);
        SkinSaveDataPath = PathOf(SkinSaveData);
        Log.Info(SkinSaveDataPath);
        var skins = CheckAtStart(SkinSaveData, SkinSaveDataPath);
        RepairProfile(items, skins);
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

    /// <summary>The file's entries once checked, or null while it does not exist (its table is still empty).</summary>
    private JsonArray? CheckAtStart(string jsonName, string path)
    {
        var backupPath = path + BackupExtension;
        AtomicFile.RemoveStrayTemporary(path);
        AtomicFile.RemoveStrayTemporary(backupPath);
        if (!File.Exists(path) && !Directory.Exists(path) && !File.Exists(backupPath) && !Directory.Exists(backupPath))
        {
            WriteUnlessEmpty(Build(jsonName), jsonName);
        }
        else
        {
            // A missing file with a good copy beside it was lost, not never made: this restores it.
            ReadJsonSaveData(jsonName);
        }

        var data = TryRead(path, jsonName, out _);
        if (data is not null && TryRead(backupPath, jsonName, out var backupProblem) is null)
        {
            var kept = string.Empty;
            if (backupProblem != MissingProblem)
            {
                kept = AtomicFile.SetAside(backupPath, "bad", out var failure) is { } aside ? $"kept as {aside}, " : $"not set aside ({failure}), ";
            }

            try
            {
                AtomicFile.WriteCopy(backupPath, data.ToJsonString(Compact));
                if (backupProblem != MissingProblem)
                {
                    Log.Warning($"{jsonName}: its last good copy {backupProblem}; {kept}replaced by the good file");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{jsonName}: its last good copy {backupProblem} and cannot be replaced ({e.Message})");
            }
        }

        return data;
    }

    private static void RepairProfile(JsonArray? items, JsonArray? skins)
    {
        if (items is null && skins is null)
        {
            return;
        }

        var owned = skins?.Where(s => IntOf(s, "State") == (int)SkinState.Used)
            .Concat(skins.Where(s => IntOf(s, "State") == (int)SkinState.UnLock))
            .Select(s => IntOf(s, "ID")!.Value)
            .ToList() ?? [];
        var stocked = items?.Where(i => IntOf(i, "Count") > 0).Select(i => IntOf(i, "ID")!.Value).ToList() ?? [];
        AppData.Instance.RepairOwnership(owned, stocked);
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

    /// <summary>
    /// Pieces added to the build table after the file was made join it as a new file would start
    /// them (and are offered at once when what they need is built already); true when any joined.
    /// </summary>
    private static bool AddMissingPieces(JsonArray data)
    {
        var rows = ConfigManager.Instance.GetConfig<BuildModeConfig>()?.list;
        if (rows is not { Count: > 0 })
        {
            return false;
        }

        var known = new HashSet<string>(data.Select(e => TextOf(e, "BuildItem") ?? string.Empty), StringComparer.Ordinal);
        var added = 0;
        foreach (var row in rows.Where(r => !known.Contains(r.BuildItem)))
        {
            data.Add(new JsonObject { ["BuildItem"] = row.BuildItem, ["UnLock"] = row.Condition == "0" ? BuildLayer.Available : BuildLayer.Locked });
            added += 1;
        }

        if (added == 0)
        {
            return false;
        }

        BuildLayer.UnlockReady(data, rows);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{BuildSaveData}: {added} pieces of the build table added"));
        return true;
    }

    private static JsonArray? TryRead(string path, string jsonName, out string problem) => TryRead(path, jsonName, out _, out problem);

    private static JsonArray? TryRead(string path, string jsonName, out string? text, out string problem)
    {
        text = AtomicFile.TryReadStoredText(path, out problem);
        return text is null ? null : ParseSaveData(jsonName, text, out problem);
    }

    /// <summary>What is wrong with one entry for its file, or null when it fits.</summary>
    private static string? EntryFault(string jsonName, JsonObject entry)
    {
        switch (jsonName)
        {
            case ItemSaveData:
                foreach (var member in (ReadOnlySpan<string>)["ID", "Count", "UnLock", "UseTime"])
                {
                    if (!IsInteger(entry, member, out _))
                    {
                        return $"has no integer \"{member}\"";
                    }
                }

                return null;
            case BuildSaveData:
                if (entry["BuildItem"] is not JsonValue name || name.GetValueKind() != JsonValueKind.String)
                {
                    return "has no text \"BuildItem\"";
                }

                // Read now, so a text escape that is no character fails here and not in a lookup.
                _ = name.GetValue<string>();

                return IsInteger(entry, "UnLock", out _) ? null : "has no integer \"UnLock\"";
            case SkinSaveDataName:
                if (!IsInteger(entry, "ID", out _))
                {
                    return "has no integer \"ID\"";
                }

                if (!IsInteger(entry, "State", out var state) || !Enum.IsDefined((SkinState)state))
                {
                    return "has no \"State\" of a skin";
                }

                return !entry.ContainsKey("VideoNum") || IsInteger(entry, "VideoNum", out _) ? null : "has a \"VideoNum\" that is no integer";
            default:
                return $"belongs to no inventory file called \"{jsonName}\"";
        }
    }

    /// <summary>A JSON integer in int's range (not text, not a fraction).</summary>
    private static bool IsInteger(JsonObject entry, string member, out int value)
    {
        value = 0;
        return entry[member] is JsonValue json && json.GetValueKind() == JsonValueKind.Number && json.TryGetValue(out value);
    }

    /// <summary>
    /// The entries to change, as a copy: an array handed out earlier stays as it was when it was
    /// read, as it did when every query read the file.
    /// </summary>
    private JsonArray EditableCopy(string jsonName) => (JsonArray)ReadJsonSaveData(jsonName).DeepClone();

    /// <summary>Every rewrite is a change of progress: it is saved together with the profile.</summary>
    private void Write(JsonNode data, string jsonName)
    {
        if (data is JsonArray array)
        {
            entries[jsonName] = array;
        }
        else
        {
            entries.Remove(jsonName);
        }

        PlayerProgress.Instance.SaveInventory(jsonName, data.ToJsonString(Compact));
    }

    internal static bool IsInventoryName(string jsonName) => jsonName is ItemSaveData or BuildSaveData or SkinSaveDataName;

    /// <summary>Writes one inventory file and its last good copy; false, with a log line, when the disk refuses.</summary>
    internal static bool WriteFile(string path, string text, Logger log)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            AtomicFile.WriteAllBytes(path, bytes);
            AtomicFile.WriteCopy(path + BackupExtension, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileNameWithoutExtension(path)}: cannot be written ({e.Message}); the previous file is kept");
            return false;
        }
    }
}
