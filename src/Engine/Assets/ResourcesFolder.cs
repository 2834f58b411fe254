using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// Assets loaded by path ("AskSettleImg/Diamond", "Prefabs/Item/item3"). An index file maps each
/// exact path and kind to a numbered file, so paths match exactly as written on any file system:
/// "Prefabs/Item/" and "Prefabs/item/" are different folders even where the disk ignores case.
/// Loaded assets are kept; a missing path gives null and one warning line.
/// </summary>
public sealed class ResourcesFolder
{
    public const string IndexFileName = "index.json";

    private readonly string folder;
    private readonly Logger log;
    private readonly AssetLookup? fallback;
    private readonly Dictionary<(Type Kind, string Path), string> files = [];
    private readonly AssetCache loaded = new();

    /// <param name="fallback">Where links to assets not in this folder are looked up (the bundle cache).</param>
    public ResourcesFolder(string folder, Logger log, AssetLookup? fallback = null)
    {
        this.folder = folder;
        this.log = log;
        this.fallback = fallback;
        var indexPath = Path.Combine(folder, IndexFileName);
        try
        {
            var index = JsonNode.Parse(File.ReadAllText(indexPath)) as JsonObject;
            foreach (var entry in (index?["entries"] as JsonArray ?? []).OfType<JsonObject>())
            {
                var kind = AssetCodec.KindByName((string?)entry["kind"] ?? "");
                var path = (string?)entry["path"];
                var file = (string?)entry["file"];
                if (kind is not null && path is not null && file is not null && file.IndexOfAny(['/', '\\']) < 0)
                {
                    files[(kind, path)] = file;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            log.Error($"Resources \"{indexPath}\": {(e is FileNotFoundException or DirectoryNotFoundException ? "missing" : e.Message)}; nothing loads by path");
        }
    }

    public IEnumerable<string> Paths => files.Keys.Select(k => k.Path).Distinct(StringComparer.Ordinal);

    public bool Contains<T>(string path)
        where T : Asset => files.ContainsKey((typeof(T), path));

    public T? Load<T>(string path)
        where T : Asset => Load(typeof(T), path) as T;

    public Asset? Load(Type kind, string path)
    {
        if (loaded.Get(kind, path) is { } cached)
        {
            return cached;
        }

        if (!files.TryGetValue((kind, path), out var file))
        {
            log.Warning($"Resources: no {kind.Name} at \"{path}\"");
            return null;
        }

        var fullPath = Path.Combine(folder, file);
        try
        {
            var asset = AssetCodec.Decode(kind, path, File.ReadAllBytes(fullPath), Link, fullPath, log, out var error);
            if (asset is null)
            {
                log.Error($"Resources \"{fullPath}\" ({path}): {error}");
                return null;
            }

            loaded.Add(asset);
            return asset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Resources \"{fullPath}\" ({path}): {e.Message}");
            return null;
        }
    }

    private Asset? Link(Type kind, string name) =>
        files.ContainsKey((kind, name)) ? Load(kind, name) : fallback?.Invoke(kind, name);

    /// <summary>Writes a resources folder: each asset under its path, sprites with their pictures.</summary>
    public static void Write(string folder, IEnumerable<(string Path, Asset Asset)> entries, Logger? log = null)
    {
        Directory.CreateDirectory(folder);
        var index = new JsonArray();
        var written = new HashSet<(Type, string)>();
        var number = 0;
        void Add(string path, Asset asset)
        {
            if (!written.Add((asset.GetType(), path)))
            {
                return;
            }

            var file = number++.ToString("D5", CultureInfo.InvariantCulture) + ".bin";
            File.WriteAllBytes(Path.Combine(folder, file), AssetCodec.Encode(asset, log));
            index.Add(new JsonObject { ["path"] = path, ["kind"] = asset.GetType().Name, ["file"] = file });
        }

        foreach (var (path, asset) in entries)
        {
            if (asset is Sprite sprite)
            {
                // A sprite links to its picture by name, so the picture is filed under that name.
                Add(sprite.Texture.Name, sprite.Texture);
            }

            Add(path, asset);
        }

        File.WriteAllText(Path.Combine(folder, IndexFileName), new JsonObject { ["entries"] = index }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
