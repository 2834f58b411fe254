using System.Globalization;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// String values by key, kept in one JSON file in the data folder. Changes stay in memory until
/// <see cref="Save"/>, which writes the whole file atomically; the world saves on quit.
/// An unreadable file is logged, set aside as ".corrupt" (so the next save does not destroy what
/// might still be recovered) and replaced by empty settings.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Logger log;
    private bool dirty;

    public StoredSettings(string path, Logger log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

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

    /// <summary>Writes the settings if anything changed since the last write. A failed write is logged, kept for the next try and answered with false.</summary>
    public bool Save()
    {
        if (!dirty)
        {
            return true;
        }

        try
        {
            var sorted = new SortedDictionary<string, string>(values, StringComparer.Ordinal);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(sorted, SettingsJson.Options));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} could not be read ({e.Message}); starting with defaults");
            return;
        }

        Dictionary<string, string>? loaded = null;
        try
        {
            loaded = string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (JsonException e)
        {
            log.Error($"Settings file {path} is corrupt ({e.Message}); kept as {path}.corrupt, starting with defaults");
            SetAside();
            return;
        }

        if (loaded is null)
        {
            log.Error($"Settings file {path} is empty; starting with defaults");
            return;
        }

        foreach (var (key, value) in loaded)
        {
            if (value is not null)
            {
                values[key] = value;
            }
        }
    }

    private void SetAside()
    {
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not set aside {path}: {e.Message}");
        }
    }
}

internal static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
}
