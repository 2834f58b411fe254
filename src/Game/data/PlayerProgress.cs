using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Engine.Storage;

/// <summary>
/// The one owner of the player's progress: every change of diamonds, level, keys, counters and
/// inventories goes through here and is on disk when the call returns, the profile and the
/// inventory files it touched written together.
/// <para>
/// "Together" across several files needs a write-ahead copy: when a change touches an inventory
/// file, the whole new state (profile text and file texts) is first written atomically to
/// <see cref="PendingFileName"/>, then to the real files, and the pending file is deleted last.
/// A run killed in between finishes the save at the next start, so a toy is never kept while its
/// price comes back, nor the other way round.
/// </para>
/// </summary>
public sealed class PlayerProgress : Singleton<PlayerProgress>
{
    public const string PendingFileName = "progress.pending.json";

    /// <summary>A pending save holds a profile and three small files; anything far larger is not ours.</summary>
    private const long MaxPendingBytes = 4 * 1024 * 1024;

    /// <summary>Inventory texts written since the last complete save, by base name (kept until they are on disk).</summary>
    private readonly Dictionary<string, string> unsavedInventories = new(StringComparer.Ordinal);

    /// <summary>The profile text last known to be on disk: a change that changed nothing writes nothing.</summary>
    private string? lastSavedProfile;

    /// <summary>
    /// Each inventory file's text as this run last read or wrote it, with the file's stamp then.
    /// While the stamp holds, the file is known without reading it, and the same text is not
    /// written onto it again.
    /// </summary>
    private readonly Dictionary<string, (string Text, FileStamp Stamp)> knownInventories = new(StringComparer.Ordinal);

    /// <summary>A pending save is on disk (a save that failed, or one the last run left): the next save rewrites and deletes it.</summary>
    private bool pendingLeft;

    private int openChanges;
    private bool notifying;
    private string? openReason;

    public float Diamonds => AppData.Instance.diamond;

    /// <summary>
    /// Raised as the outermost change ends, just before it is written: an observer of a field
    /// (the tasks watch the build count) puts its own stored record into the same write.
    /// </summary>
    public event Action<AppData>? Ending;

    /// <summary>True inside a change: what is put into stored settings now is written when it ends.</summary>
    public bool IsChanging => openChanges > 0;

    /// <summary>
    /// Runs <paramref name="change"/> on the profile and saves the result. Changes made inside it
    /// (further <see cref="Change"/> calls, inventory writes) are saved once, when the outermost ends.
    /// </summary>
    public void Change(string reason, Action<AppData> change)
    {
        using var scope = Begin(reason);
        change(AppData.Instance);
    }

    /// <summary>
    /// Opens a change that spans several statements: everything done to the profile and the
    /// inventories until the scope is disposed is saved once, at its end (the outermost scope's).
    /// </summary>
    public ChangeScope Begin(string reason)
    {
        openChanges++;
        openReason ??= reason;
        return new ChangeScope(this);
    }

    public void AddDiamonds(float amount, string reason) => Change(reason, profile => profile.diamond += amount);

    /// <summary>Takes <paramref name="cost"/> diamonds; false, changing nothing, when the player has fewer.</summary>
    public bool TrySpendDiamonds(float cost, string reason)
    {
        if (AppData.Instance.diamond < cost)
        {
            return false;
        }

        Change(reason, profile => profile.diamond -= cost);
        return true;
    }

    /// <summary>Saves what is in memory now (focus loss, quit): also retries a save that failed earlier.</summary>
    public void Save(string reason) => Change(reason, static _ => { });

    /// <summary>An inventory file's text written since the last complete save (a write the disk refused), or null.</summary>
    internal string? UnsavedInventory(string jsonName) => unsavedInventories.GetValueOrDefault(jsonName);

    /// <summary>The inventory file read whole and good: its text and the stamp it had before the read.</summary>
    internal void NoteRead(string jsonName, string text, FileStamp stamp) => knownInventories[jsonName] = (text, stamp);

    /// <summary>True while the inventory file is as this run last read or wrote it (nothing else wrote it since).</summary>
    internal bool IsAsKnown(string jsonName) =>
        knownInventories.TryGetValue(jsonName, out var known) && World.Current is { } world && IsAsKnown(world, jsonName, known.Stamp);

    /// <summary>Called by the inventory files for every rewrite; saved with the profile at once, or with the open change.</summary>
    internal void SaveInventory(string jsonName, string text)
    {
        unsavedInventories[jsonName] = text;
        if (openChanges == 0)
        {
            Commit(jsonName + " changed");
        }
    }

    /// <summary>
    /// Finishes a save that a killed run left half done. Runs before the profile or an inventory
    /// file is first read; later calls in the same world do nothing.
    /// </summary>
    public static void FinishInterruptedSave(World world)
    {
        var state = world.Statics.Get<RecoveryState>();
        if (state.checkedPendingSave)
        {
            return;
        }

        state.checkedPendingSave = true;
        var path = Path.Combine(world.DataFolder, PendingFileName);
        AtomicFile.RemoveStrayTemporary(path);
        if (!File.Exists(path))
        {
            return;
        }

        var pending = ReadPending(path, out var problem);
        if (pending is null)
        {
            world.Log.Error($"PlayerProgress: {path} {problem}; set aside, the files as they are are kept");
            SetAside(world, path);
            return;
        }

        world.Settings.SetString(AppData.StoredKey, pending.Value.Profile);
        var saved = world.Settings.Save();
        foreach (var (jsonName, text) in pending.Value.Inventories)
        {
            saved &= JsonManager.WriteFile(InventoryPath(world, jsonName), text, world.Log);
        }

        if (saved)
        {
            TryDelete(world, path);
            world.Log.Warning($"PlayerProgress: the last run stopped while saving; its save was finished from {path}");
        }
        else
        {
            // Kept so that every later save of this run goes through it again and the next start finishes it.
            foreach (var (jsonName, text) in pending.Value.Inventories)
            {
                Instance.unsavedInventories.TryAdd(jsonName, text);
            }

            Instance.pendingLeft = true;

            world.Log.Error($"PlayerProgress: the last run's save in {path} could not be finished; kept for the next start");
        }
    }

    internal static string InventoryPath(World world, string jsonName) => Path.Combine(world.DataFolder, jsonName + ".json");

    private void Commit(string? reason)
    {
        var world = World.Current;
        if (world is null)
        {
            return;
        }

        var profile = AppData.Instance;
        var profileText = profile.ToJson();
        if (unsavedInventories.Count == 0 && profileText == lastSavedProfile)
        {
            return;
        }

        reason ??= "progress";
        world.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"PlayerProgress: saving {reason}: level={profile.level} diamond={profile.diamond.ToString("R", CultureInfo.InvariantCulture)} BoxKeyNum={profile.BoxKeyNum}"));

        DropUnchangedInventories(world);

        // One file is replaced atomically on its own; two or more need the write-ahead copy.
        var settings = world.Settings;
        var settingsChange = settings.HasUnsavedChanges || settings.GetString(AppData.StoredKey) != profileText;
        var pendingPath = Path.Combine(world.DataFolder, PendingFileName);
        var needsPending = pendingLeft || unsavedInventories.Count + (settingsChange ? 1 : 0) > 1;
        if (needsPending && !AtomicWrite(pendingPath, PendingText(profileText, unsavedInventories), world.Log))
        {
            // Nothing was written: the files on disk still agree with each other. Retried at the next change.
            world.Log.Error($"PlayerProgress: could not save {reason}; kept in memory and retried at the next change");
            return;
        }

        settings.SetString(AppData.StoredKey, profileText);
        var saved = settings.Save();
        foreach (var (jsonName, text) in unsavedInventories)
        {
            var path = InventoryPath(world, jsonName);
            if (JsonManager.WriteFile(path, text, world.Log))
            {
                knownInventories[jsonName] = (text, FileStamp.Of(path));
            }
            else
            {
                saved = false;
            }
        }

        pendingLeft = needsPending;
        if (!saved)
        {
            // The pending file holds the whole new state: the next change rewrites it, the next start finishes it.
            world.Log.Error($"PlayerProgress: could not save {reason}; kept in memory and retried at the next change");
            return;
        }

        unsavedInventories.Clear();
        lastSavedProfile = profileText;
        if (needsPending)
        {
            pendingLeft = !TryDelete(world, pendingPath);
        }

        world.Log.Info($"PlayerProgress: saved {reason}");
    }

    private static bool IsAsKnown(World world, string jsonName, FileStamp known) =>
        known != FileStamp.None && FileStamp.Of(InventoryPath(world, jsonName)) == known;

    /// <summary>Forgets inventory texts the files already hold as this run last read or wrote them.</summary>
    private void DropUnchangedInventories(World world)
    {
        List<string>? unchanged = null;
        foreach (var (jsonName, text) in unsavedInventories)
        {
            if (knownInventories.TryGetValue(jsonName, out var known) && known.Text == text && IsAsKnown(world, jsonName, known.Stamp))
            {
                (unchanged ??= []).Add(jsonName);
            }
        }

        foreach (var jsonName in unchanged ?? [])
        {
            unsavedInventories.Remove(jsonName);
        }
    }

    private static string PendingText(string profileText, Dictionary<string, string> inventories)
    {
        var files = new JsonObject();
        foreach (var (jsonName, text) in inventories)
        {
            files[jsonName] = text;
        }

        return new JsonObject { [AppData.StoredKey] = profileText, ["files"] = files }.ToJsonString();
    }

    private static (string Profile, List<(string JsonName, string Text)> Inventories)? ReadPending(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (new FileInfo(path).Length > MaxPendingBytes)
            {
                problem = "is too large";
                return null;
            }

            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root
                || root[AppData.StoredKey] is not JsonValue profileValue
                || !profileValue.TryGetValue<string>(out var profile)
                || root["files"] is not JsonObject files)
            {
                problem = "is not a pending save";
                return null;
            }

            var inventories = new List<(string, string)>();
            foreach (var (jsonName, node) in files)
            {
                if (!JsonManager.IsInventoryName(jsonName) || node is not JsonValue value || !value.TryGetValue<string>(out var text))
                {
                    problem = $"names an unknown file \"{jsonName}\"";
                    return null;
                }

                inventories.Add((jsonName, text));
            }

            return (profile, inventories);
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }

        return null;
    }

    private static bool AtomicWrite(string path, string text, Logger log)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"PlayerProgress: {path} cannot be written ({e.Message})");
            return false;
        }
    }

    private static bool TryDelete(World world, string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"PlayerProgress: {path} cannot be deleted ({e.Message})");
            return false;
        }
    }

    private static void SetAside(World world, string path)
    {
        var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"PlayerProgress: {path} cannot be set aside ({e.Message})");
            TryDelete(world, path);
        }
    }

    private void End()
    {
        if (openChanges == 1 && !notifying && Ending is { } ending)
        {
            notifying = true;
            try
            {
                ending(AppData.Instance);
            }
            finally
            {
                notifying = false;
            }
        }

        openChanges--;
        if (openChanges == 0)
        {
            var outermost = openReason;
            openReason = null;
            Commit(outermost);
        }
    }

    /// <summary>The open change of <see cref="Begin"/>; disposing it saves.</summary>
    public readonly struct ChangeScope : IDisposable
    {
        private readonly PlayerProgress? owner;

        internal ChangeScope(PlayerProgress owner) => this.owner = owner;

        public void Dispose() => owner?.End();
    }

    private sealed class RecoveryState
    {
        public bool checkedPendingSave;
    }
}
