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

    /// <summary>
    /// Writes a resources folder: each asset under its path, and what it links to (a sprite's or a
    /// material's picture, a template's meshes, materials and controllers) under that asset's own
    /// name, which is how the link finds it again. Two different assets of a kind under one name
    /// would make a link find the wrong one: the later is left out with an error line.
    /// </summary>
    public static void Write(string folder, IEnumerable<(string Path, Asset Asset)> entries, Logger? log = null)
    {
        Directory.CreateDirectory(folder);
        var index = new JsonArray();
        var written = new Dictionary<(Type, string), Asset>();
        var number = 0;
        void Add(string path, Asset asset)
        {
            if (written.TryGetValue((asset.GetType(), path), out var earlier))
            {
                if (!ReferenceEquals(earlier, asset))
                {
                    log?.Error($"Resources: two different {asset.GetType().Name} assets at \"{path}\"; the second is left out");
                }

                return;
            }

            written[(asset.GetType(), path)] = asset;
            foreach (var linked in LinkedAssets(asset))
            {
                Add(linked.Name, linked);
            }

            var file = number++.ToString("D5", CultureInfo.InvariantCulture) + ".bin";
            File.WriteAllBytes(Path.Combine(folder, file), AssetCodec.Encode(asset, log));
            index.Add(new JsonObject { ["path"] = path, ["kind"] = asset.GetType().Name, ["file"] = file });
        }

        foreach (var (path, asset) in entries)
        {
            Add(path, asset);
        }

        File.WriteAllText(Path.Combine(folder, IndexFileName), new JsonObject { ["entries"] = index }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static IEnumerable<Asset> LinkedAssets(Asset asset)
    {
        switch (asset)
        {
            case Sprite sprite:
                yield return sprite.Texture;
                break;
            case Rendering.Material { Texture: { } picture }:
                yield return picture;
                break;
            case TemplateAsset template:
                foreach (var linked in TemplateLinks(template.Root))
                {
                    yield return linked;
                }

                break;
        }
    }

    /// <summary>Every asset a component field below the root holds, the way the template format stores them.</summary>
    private static IEnumerable<Asset> TemplateLinks(SceneObject node)
    {
        foreach (var component in node.Components)
        {
            foreach (var field in TemplateFields.Of(component.GetType()))
            {
                switch (field.GetValue(component))
                {
                    case Asset linked:
                        yield return linked;
                        break;
                    case System.Collections.IList list when TemplateFields.ElementType(field.FieldType) is { } element && typeof(Asset).IsAssignableFrom(element):
                        foreach (var item in list.OfType<Asset>())
                        {
                            yield return item;
                        }

                        break;
                }
            }
        }

        foreach (var child in node.Children)
        {
            foreach (var linked in TemplateLinks(child))
            {
                yield return linked;
            }
        }
    }
}
