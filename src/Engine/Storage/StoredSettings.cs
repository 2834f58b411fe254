using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// String values by key, kept in one JSON file in the data folder. Changes stay in memory until
/// <see cref="Save"/>, which writes the whole file atomically and then a ".bak" copy of it in place; the
/// world saves on quit. A file that cannot be read (empty, cut short, garbled, too big, not an
/// object, a directory) is set aside under a name of its own and the last good copy takes its
/// place, with one log line. Nothing is ever written over a file that could not be read.
/// </summary>
public sealed class StoredSettings
{
    public const string BackupExtension = ".bak";

    private const string AsideLabel = "corrupt";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Logger log;
    private Dictionary<string, string>? lastGood;
    private bool dirty;

    // Set while something we could not read is still in the way at the path.
    private bool unreadableInTheWay;

    public StoredSettings(string path, Logger log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    public string BackupPath => path + BackupExtension;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>True when a value changed since the last write: the next <see cref="Save"/> writes the file.</summary>
    public bool HasUnsavedChanges => dirty;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// The value the last good copy held when this session started, or null. A caller that finds
    /// its key missing or damaged can recover from here; the copy itself moves on with each save.
    /// </summary>
    public string? GetLastGoodString(string key) => lastGood is not null && lastGood.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>
    /// Writes the settings if anything changed since the last write, then the copy. A failed write
    /// is logged, leaves the previous file as it was, is tried again at the next save and is
    /// answered with false.
    /// </summary>
    public bool Save()
    {
        if (!dirty)
        {
            return true;
        }

        if (unreadableInTheWay)
        {
            if (AtomicFile.SetAside(path, AsideLabel, out var failure) is not { } aside)
            {
                log.Error($"Settings not saved: {path} could not be read and cannot be set aside ({failure}); it is left as it is");
                return false;
            }

            unreadableInTheWay = false;
            log.Warning($"Settings file {path} that could not be read is kept as {aside}");
        }

        var bytes = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, string>(values, StringComparer.Ordinal), SettingsJson.Options);
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be saved to {path}: {e.Message}");
            return false;
        }

        WriteBackup(bytes);
        return true;
    }

    /// <summary>
    /// Reads a settings text: a JSON object of values. Text values are kept as they are and other
    /// scalars as their JSON text (a hand edit may drop the quotes); null members are skipped.
    /// Returns false with the reason for anything else.
    /// </summary>
    public static bool TryParse(string text, out Dictionary<string, string> parsed, out string problem)
    {
        parsed = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "is empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = root.ValueKind == JsonValueKind.Null ? "holds null" : "is not a JSON object";
                return false;
            }

            foreach (var member in root.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null:
                        break;
                    case JsonValueKind.String:
                        parsed[member.Name] = member.Value.GetString()!;
                        break;
                    default:
                        parsed[member.Name] = member.Value.GetRawText();
                        break;
                }
            }

            return true;
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // A text escape that is no character (a lone surrogate) in a key or a value.
            problem = "holds text that is not valid Unicode (" + e.Message + ")";
            return false;
        }
    }

    private void Load()
    {
        AtomicFile.RemoveStrayTemporary(path);
        AtomicFile.RemoveStrayTemporary(BackupPath);
        lastGood = ReadBackup(out var backupProblem);
        var backupDamaged = lastGood is null && backupProblem != "is missing";

        var text = AtomicFile.TryReadStoredText(path, out var problem);
        if (text is null && problem == "is missing")
        {
            if (lastGood is not null)
            {
                log.Error($"Settings file {path} is missing; restored from the last good copy");
                Restore();
            }
            else if (backupDamaged)
            {
                SetBackupAside(backupProblem, "the only copy, and no settings file; starting with defaults");
            }

            return;
        }

        if (text is not null && TryParse(text, out var parsed, out problem))
        {
            foreach (var (key, value) in parsed)
            {
                values[key] = value;
            }

            if (lastGood is null)
            {
                if (backupDamaged)
                {
                    SetBackupAside(backupProblem, "replaced by the good file");
                }

                // A copy of the good file (also for a file written before copies were kept).
                WriteBackup(Encoding.UTF8.GetBytes(text));
                lastGood = parsed;
            }

            return;
        }

        var aside = AtomicFile.SetAside(path, AsideLabel, out var failure);
        unreadableInTheWay = aside is null;
        var kept = aside is not null ? $"kept as {aside}" : $"cannot be set aside ({failure}), so it is not written over";
        if (lastGood is not null)
        {
            log.Error($"Settings file {path} {problem}; {kept}; restored from the last good copy");
            Restore();
            return;
        }

        if (backupDamaged)
        {
            SetBackupAside(backupProblem, "damaged as well");
        }

        log.Error($"Settings file {path} {problem}; {kept}; no good copy, starting with defaults");
    }

    private Dictionary<string, string>? ReadBackup(out string problem)
    {
        var text = AtomicFile.TryReadStoredText(BackupPath, out problem);
        return text is not null && TryParse(text, out var parsed, out problem) ? parsed : null;
    }

    private void Restore()
    {
        foreach (var (key, value) in lastGood!)
        {
            values[key] = value;
        }

        // On disk again at once, so a crash before the next save does not need the copy twice.
        dirty = true;
        Save();
    }

    /// <summary>The copy, written in place after the file itself is safe on disk (see <see cref="AtomicFile.WriteCopy(string, ReadOnlySpan{byte})"/>).</summary>
    private void WriteBackup(ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteCopy(BackupPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings copy {BackupPath} could not be written: {e.Message}");
        }
    }

    private void SetBackupAside(string problem, string outcome)
    {
        var aside = AtomicFile.SetAside(BackupPath, AsideLabel, out var failure);
        log.Warning(aside is not null
            ? $"Settings copy {BackupPath} {problem}; kept as {aside}, {outcome}"
            : $"Settings copy {BackupPath} {problem} and cannot be set aside ({failure}); {outcome}");
    }
}

internal static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
}
