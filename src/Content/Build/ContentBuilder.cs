using System.Diagnostics;
using System.Numerics;
using Content.Effects;
using Content.Icons;
using Content.Kit;
using Content.Models.Characters;
using Content.Models.Items;
using Content.Pages;
using Content.Sounds;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Shapes;

namespace Content.Build;

/// <summary>What one content build wrote.</summary>
public sealed record ContentBuildResult(bool Skipped, int BundleCount, int AssetCount, long BytesOnDisk, TimeSpan Elapsed)
{
    /// <summary>The tables' broken rules; any at all and nothing was written.</summary>
    public IReadOnlyList<TableProblem> TableProblems { get; init; } = [];

    public bool Failed => TableProblems.Count > 0;
}

/// <summary>
/// Generates everything the game loads and writes it beside the game: the bundles (with their
/// manifest "Android.u") into the streaming-assets folder and the path-loaded assets into the
/// resources folder. A stamp records which build of the content code wrote them, so building
/// again with unchanged code does nothing.
/// </summary>
public static class ContentBuilder
{
    public const string StampFileName = "content.stamp";
    public const string FontName = "Quicksand-Bold";

    /// <summary>A page template in the kit bundle: a green button with a label, for the gallery and tests.</summary>
    public const string SampleButtonTemplate = "KitSampleButton";

    /// <summary>The bundles in load order, with their dependencies.</summary>
    public static BundleManifest Manifest() => new BundleManifest()
        .Add("fonts")
        .Add("kit", "fonts")
        .Add("sound")
        .Add(UiBundleName, "kit", "fonts");

    /// <summary>The bundle of page templates (layers and dialogs) and the pictures only pages use.</summary>
    public const string UiBundleName = "ui";

    /// <summary>Where the start scene finds its loading layer, which must show before any bundle is read.</summary>
    public const string StartSceneSplashPath = "LoadScene/" + SplashLayerPage.Name;

    /// <summary>The shared diamond counter of the start scene's UI root.</summary>
    public const string StartSceneDiamondPanelPath = "LoadScene/" + DiamondPanelPage.Name;

    /// <summary>The tables that ship beside the content assembly, copied there from the source tree.</summary>
    public static string SourceTablesFolder => Path.Combine(Path.GetDirectoryName(typeof(ContentBuilder).Assembly.Location) ?? AppContext.BaseDirectory, "Tables");

    /// <summary>Where the game reads its tables: "Tables" beside the game.</summary>
    public static string TablesFolder(string baseFolder) => Path.Combine(baseFolder, "Tables");

    /// <summary>
    /// Builds into <paramref name="baseFolder"/> unless the stamp there says this very content is
    /// already built. The tables are checked every time: they change without the code changing.
    /// </summary>
    public static ContentBuildResult EnsureBuilt(string baseFolder, Logger? log = null, string? tablesFolder = null)
    {
        var watch = Stopwatch.StartNew();
        if (CheckAndCopyTables(baseFolder, tablesFolder, log) is { Count: > 0 } problems)
        {
            return new ContentBuildResult(false, 0, 0, 0, watch.Elapsed) { TableProblems = problems };
        }

        var stampPath = Path.Combine(ContentLayout.StreamingAssetsFolder(baseFolder), StampFileName);
        try
        {
            if (File.Exists(stampPath) && File.ReadAllText(stampPath) == Stamp())
            {
                return new ContentBuildResult(true, 0, 0, 0, watch.Elapsed);
            }
        }
        catch (IOException)
        {
            // An unreadable stamp just means building again.
        }

        return Write(baseFolder, log, watch);
    }

    /// <summary>Checks the tables and, when they keep every rule, writes everything afresh.</summary>
    public static ContentBuildResult Build(string baseFolder, Logger? log = null, string? tablesFolder = null)
    {
        var watch = Stopwatch.StartNew();
        if (CheckAndCopyTables(baseFolder, tablesFolder, log) is { Count: > 0 } problems)
        {
            return new ContentBuildResult(false, 0, 0, 0, watch.Elapsed) { TableProblems = problems };
        }

        return Write(baseFolder, log, watch);
    }

    /// <summary>
    /// Every table of the game checked against the rules its readers rely on (the game applies the
    /// same rules when it loads). A missing file is a problem too.
    /// </summary>
    public static List<TableProblem> CheckTables(string folder)
    {
        var problems = new List<TableProblem>();
        var sheets = new List<TableSheet>();
        foreach (var type in ConfigManager.TableTypes)
        {
            var path = Path.Combine(folder, type.Name + ".csv");
            if (!File.Exists(path))
            {
                problems.Add(new TableProblem(type.Name, 0, -1, string.Empty, "the file is missing from " + folder));
                continue;
            }

            var sheet = TableSheet.FromCsv(type.Name, File.ReadAllText(path));
            if (sheet.Rows.Count == 0)
            {
                problems.Add(new TableProblem(type.Name, 0, -1, string.Empty, "the file is empty (no header row)"));
                continue;
            }

            sheets.Add(sheet);
        }

        problems.AddRange(TableRules.Check(sheets).Problems);
        return problems;
    }

    /// <summary>Checks the tables of <paramref name="source"/> (the shipped ones by default) and copies them beside the game when they pass.</summary>
    private static List<TableProblem> CheckAndCopyTables(string baseFolder, string? source, Logger? log)
    {
        source ??= SourceTablesFolder;
        var problems = CheckTables(source);
        foreach (var problem in problems)
        {
            if (log is not null)
            {
                log.Error("Table rejected: " + problem);
            }
            else
            {
                Console.Error.WriteLine("Table rejected: " + problem);
            }
        }

        if (problems.Count > 0)
        {
            return problems;
        }

        var target = TablesFolder(baseFolder);
        if (!string.Equals(Path.GetFullPath(source).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(target).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            Directory.CreateDirectory(target);
            foreach (var file in Directory.EnumerateFiles(source, "*.csv"))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            }
        }

        return problems;
    }

    private static ContentBuildResult Write(string baseFolder, Logger? log, Stopwatch watch)
    {
        var streaming = ContentLayout.StreamingAssetsFolder(baseFolder);
        Directory.CreateDirectory(streaming);
        var font = LoadFont();
        var sprites = UiKit.PaintAll();
        var (pages, pagePictures) = UiPages.BuildAll(sprites);
        var bundles = new Dictionary<string, List<Asset>>
        {
            ["fonts"] = [font],
            ["kit"] = [.. sprites.SelectMany(s => new Asset[] { s.Texture, s }), new TemplateAsset(SampleButton(sprites, font)) { Name = SampleButtonTemplate }],
            ["sound"] = [.. SoundKit.MakeAll()],
            [UiBundleName] = [.. pagePictures.SelectMany(s => new Asset[] { s.Texture, s }), .. pages],
        };

        var manifest = Manifest();
        long bytes = 0;
        bytes += WriteBundle(Path.Combine(streaming, GameNames.ManifestFileName), [manifest], log);
        foreach (var name in manifest.BundleNames)
        {
            bytes += WriteBundle(Path.Combine(streaming, name + ContentLayout.BundleExtension), bundles[name], log);
        }

        var resources = ContentLayout.ResourcesFolder(baseFolder);
        if (Directory.Exists(resources))
        {
            Directory.Delete(resources, recursive: true);
        }

        var splash = pages.First(p => p.Name == SplashLayerPage.Name);
        var diamondPanel = DiamondPanelPage.Build(new PageContext(sprites));
        var startScene = pagePictures.Where(p => SplashLayerPage.SpriteNames.Contains(p.Name))
            .Concat(sprites.Where(p => DiamondPanelPage.SpriteNames.Contains(p.Name)))
            .Select(p => (p.Name, (Asset)p))
            .Append((StartSceneSplashPath, new TemplateAsset(splash.Root) { Name = StartSceneSplashPath }))
            .Append((StartSceneDiamondPanelPath, new TemplateAsset(diamondPanel) { Name = StartSceneDiamondPanelPath }));
        ResourcesFolder.Write(resources, ResourceEntries(sprites).Concat(startScene), log);
        bytes += Directory.EnumerateFiles(resources).Sum(f => new FileInfo(f).Length);
        bytes += BakeMeshes(baseFolder);
        File.WriteAllText(Path.Combine(streaming, StampFileName), Stamp());
        return new ContentBuildResult(false, manifest.Bundles.Count, bundles.Values.Sum(b => b.Count), bytes, watch.Elapsed);
    }

    /// <summary>
    /// Generates the meshes the game would otherwise generate at start (every skin's character,
    /// shared reaction pieces, the room's pieces, the toys) in a world of its own, and writes them
    /// as the baked file the game loads. The file carries the hash of the generators it came from,
    /// so a changed generator makes it stale rather than wrong.
    /// </summary>
    public static long BakeMeshes(string baseFolder)
    {
        var data = Path.Combine(Path.GetTempPath(), "tabletrick-bake-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataFolder = data, LogToConsole = false, LogToFile = false, Seed = 1 });
            ContentFolders.Of(world).BaseFolder = baseFolder;
            var store = BakedMeshes.Of(world);
            store.OpenEmpty();
            var kit = new CharacterKit();
            var stage = world.CreateObject("Bake");
            foreach (var name in SkinRows.Names(TablesFolder(baseFolder)))
            {
                CharacterBuilder.Build(stage, CharacterLooks.For(name), kit);
            }

            Models.Room.RoomBuilder.Build(world.CreateObject("Map"), kit);
            Models.Toys.ToyScenes.AddTo(world);

            var bytes = BakedMeshFile.Write(ModelKit.BakedMeshesInputs, store.Made);
            File.WriteAllBytes(ModelKit.BakedMeshesPath(baseFolder), bytes);
            world.Shutdown();
            return bytes.Length;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
                // The world wrote nothing.
            }
        }
    }

    /// <summary>The font file that ships beside the content assembly.</summary>
    public static FontAsset LoadFont()
    {
        var folder = Path.GetDirectoryName(typeof(ContentBuilder).Assembly.Location) ?? AppContext.BaseDirectory;
        return new FontAsset(File.ReadAllBytes(Path.Combine(folder, "Fonts", FontName + ".ttf"))) { Name = FontName };
    }

    /// <summary>Which build of the content code and the engine's formats made the files.</summary>
    private static string Stamp() =>
        $"{typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId} {typeof(BundleFile).Assembly.ManifestModule.ModuleVersionId}";

    private static long WriteBundle(string path, IEnumerable<Asset> assets, Logger? log)
    {
        var bytes = BundleFile.Write(assets, log);
        File.WriteAllBytes(path, bytes);
        return bytes.Length;
    }

    /// <summary>Item frames and icons loaded by path; each picture is filed under its own path.</summary>
    private static IEnumerable<(string, Asset)> ResourceEntries(IReadOnlyList<Sprite> sprites)
    {
        (string Folder, string Sprite)[] wanted =
        [
            ("AskSettleImg/", "Blue_bottom"), ("AskSettleImg/", "green_bottom"), ("AskSettleImg/", "purple_bottom"),
            ("AskSettleImg/", "Diamond"), ("AskSettleImg/", "Key"), ("ItemImage/", "Diamond"),
        ];
        foreach (var (folder, name) in wanted)
        {
            var source = sprites.First(s => s.Name == name);
            var path = folder + name;
            var texture = new Texture(source.Texture.Width, source.Texture.Height, (byte[])source.Texture.Pixels.Clone()) { Name = path };
            yield return (path, new Sprite(texture, source.Region) { Name = path, Border = source.Border, Pivot = source.Pivot });
        }

        foreach (var entry in ItemTemplates.All().Concat(ItemEffects.All()))
        {
            yield return entry;
        }

        foreach (var (folder, sprite) in ItemIconSprites())
        {
            yield return (folder + sprite.Name, new Sprite(sprite.Texture) { Name = folder + sprite.Name });
        }

        foreach (var (path, sprite) in ShopPictures.All())
        {
            yield return (path, sprite);
        }
    }

    /// <summary>One picture per item, shown under both icon folders; the small diamond pile keeps the kit's diamond.</summary>
    private static IEnumerable<(string Folder, Sprite Sprite)> ItemIconSprites()
    {
        foreach (var id in ItemModels.AllIds.Where(id => ItemIcons.SpriteName(id) != "Diamond"))
        {
            var name = ItemIcons.SpriteName(id);
            var sprite = new Sprite(ItemIcons.Paint(id, "ItemIcons/" + name)) { Name = name };
            yield return ("AskSettleImg/", sprite);
            yield return ("ItemImage/", sprite);
        }
    }

    private static SceneObject SampleButton(IReadOnlyList<Sprite> sprites, FontAsset font)
    {
        var root = SceneObject.CreateTemplate(SampleButtonTemplate);
        var picture = root.AddComponent<FlatPicture>();
        picture.Sprite = sprites.First(s => s.Name == "Button_Green");
        picture.Size = new Vector2(300, 110);
        var label = SceneObject.CreateTemplate("Label");
        label.SetParent(root, keepWorldPlacement: false);
        label.Transform.LocalPosition = new Vector3(0, 6, 0);
        var text = label.AddComponent<FlatLabel>();
        text.Text = "Play";
        text.Font = font;
        text.PixelSize = 48;
        text.Color = Color.White;
        text.Order = 1;
        return root;
    }
}
