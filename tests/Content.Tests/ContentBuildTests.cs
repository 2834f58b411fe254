/*
 * Reads a finished content build back through the engine's loaders and checks what arrives:
 * bundles and their dependencies, pictures, sounds, resource paths and the kit gallery. The build
 * is made once by BuiltContent and shared, so the tests leave its files as they are, and the
 * rebuild test works on a copy in a subfolder. LoadAll gives the bundle tests a filled AssetCache;
 * the resources and gallery tests use their own loaders. Problems during loading go to the host's
 * log, which several tests require to be empty.
 */
using Content.Build;
using Content.Galleries;
using Content.Sounds;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Shapes;

namespace Content.Tests;

/// <summary>
/// The collection makes xUnit pass in the shared BuiltContent and keeps the classes of the
/// collection from running in parallel with one another.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public class ContentBuildTests(BuiltContent content)
{
    /// <summary>
    /// The names carry meaning: the prefixes Button_, Panel and ProgressBar_, plus two of the
    /// badges, decide below whether a border is expected. A new stretchable picture outside those
    /// prefixes needs that rule extended too.
    /// </summary>
    private static readonly string[] KitPictures =
    [
        "Button_Green", "Button_Blue", "Button_Orange", "Button_Red", "Button_Grey", "Panel", "Panel_Blue",
        "Blue_bottom", "green_bottom", "purple_bottom", "ProgressNode_Empty", "ProgressNode_Filled",
        "ProgressBar_Track", "ProgressBar_Fill", "Badge_Red", "Badge_Pill", "Badge_Ribbon", "Diamond", "Key", "Star", "Coin",
        "CoinGlow", "Close", "Check", "Arrow_Left", "Arrow_Right",
    ];

    /// <summary>Loads every bundle the way the game does: the manifest at once, the rest a step a frame.</summary>
    private static AssetCache LoadAll(HeadlessHost host, string folder)
    {
        var cache = new AssetCache();
        var streaming = ContentLayout.StreamingAssetsFolder(folder);
        var manifestBytes = File.ReadAllBytes(Path.Combine(streaming, GameNames.ManifestFileName));
        // The manifest has to be in the cache first, because the loop below reads the other
        // bundles' names from it.
        cache.AddRange(BundleFile.ReadAll(manifestBytes, GameNames.ManifestFileName, null, host.World.Log));
        foreach (var name in cache.Get<BundleManifest>(ContentLayout.ManifestAssetName)!.BundleNames)
        {
            // cache.Get lets a bundle find assets loaded before it, so order matters: "kit"
            // depends on "fonts", which the manifest lists first.
            var load = BundleLoad.FromFile(Path.Combine(streaming, name + ContentLayout.BundleExtension), cache.Get, host.World.Log);
            // The condition does the work as well as testing it: each check advances the load by
            // one step, and false from Step ends the wait. Since that alone does not tell success
            // from failure, the phase is checked next.
            host.StepUntil(() => !load.Step(), 2000, "bundle " + name);
            Assert.Equal(BundleLoadPhase.Done, load.Phase);
            cache.AddRange(load.Assets);
        }

        return cache;
    }

    [Fact]
    public void The_build_writes_the_manifest_and_bundles_that_load_cleanly()
    {
        using var host = HeadlessHost.CreateTemporary();
        var cache = LoadAll(host, content.Folder);

        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
        var manifest = cache.Get<BundleManifest>(ContentLayout.ManifestAssetName)!;
        Assert.Equal(["fonts", "kit", "sound", "ui"], manifest.BundleNames);
        Assert.Equal(["fonts"], manifest.GetAllDependencies("kit"));
        // The extra one is the manifest, which LoadAll caches but AssetCount leaves out.
        Assert.Equal(content.Result.AssetCount + 1, cache.Count);
        Assert.NotNull(cache.Get<FontAsset>(ContentBuilder.FontName));
    }

    [Fact]
    public void Every_kit_picture_is_there_and_stretchable_ones_have_a_border()
    {
        using var host = HeadlessHost.CreateTemporary();
        var cache = LoadAll(host, content.Folder);
        foreach (var name in KitPictures)
        {
            var sprite = cache.Get<Sprite>(name);
            Assert.True(sprite is not null, $"no sprite {name}");
            // Pixels take four bytes with alpha last, hence i % 4 == 3. One pixel of at least half
            // opacity is enough to pass.
            Assert.True(sprite.Texture.Pixels.Where((_, i) => i % 4 == 3).Any(a => a >= 128), $"{name} is all but invisible");
            var stretchable = name.StartsWith("Button_", StringComparison.Ordinal) || name.StartsWith("Panel", StringComparison.Ordinal)
                || name.StartsWith("ProgressBar_", StringComparison.Ordinal) || name is "Badge_Ribbon" or "Badge_Pill";
            // Works both ways: Panel_Blue without a border fails, and so does Star with one.
            Assert.Equal(stretchable, sprite.HasBorder);
            if (sprite.HasBorder)
            {
                // X and Z come off the width, Y and W off the height. A picture 32 wide with
                // borders of 12 and 12 keeps 8 in the middle; 16 and 16 leave nothing and fail.
                Assert.True(sprite.Border.X + sprite.Border.Z < sprite.Size.X && sprite.Border.Y + sprite.Border.W < sprite.Size.Y, $"{name}'s border leaves no middle");
            }
        }
    }

    [Fact]
    public void Every_sound_identifier_has_a_clip_of_that_name_that_is_heard_and_not_clipped()
    {
        using var host = HeadlessHost.CreateTemporary();
        var cache = LoadAll(host, content.Folder);
        Assert.Equal(15, SoundKit.SoundIds.Count);

        // The sound table names the clips it plays; each name must be a clip of the build.
        var tableNames = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Tables", "SoundConfig.csv")).Skip(1)
            .Where(line => line.Length > 0).Select(line => line.Split(',')[3]).ToList();
        // The names come from the fourth column, after the header and blank lines are dropped. The
        // split knows no quoting, so a comma inside an earlier field would shift the column.
        Assert.Equal(15, tableNames.Count);
        // Union drops duplicates, so a name in both lists is checked once.
        foreach (var id in SoundKit.SoundIds.Union(tableNames))
        {
            var clip = cache.Get<AudioClip>(id);
            Assert.True(clip is not null, $"no clip {id}");
            Assert.InRange(clip.Length, 0.05f, id.Contains("BGM", StringComparison.Ordinal) || id.Contains("Music", StringComparison.Ordinal) ? 30f : 2f);
            // Widened before Abs because Math.Abs throws on the smallest 16-bit value; as an int,
            // -32768 becomes 32768 and fails the 32000 limit instead.
            var peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 32000);
        }

        // The music loops: it starts and ends near silence so the seam does not click.
        var music = cache.Get<AudioClip>("BGM")!;
        Assert.InRange(Math.Abs((int)music.Samples[0]), 0, 500);
        Assert.InRange(Math.Abs((int)music.Samples[^1]), 0, 500);
        Assert.True(music.Length >= 8f);
    }

    [Fact]
    public void The_resources_folder_holds_the_item_frames_and_icons_by_path()
    {
        using var host = HeadlessHost.CreateTemporary();
        var resources = new ResourcesFolder(ContentLayout.ResourcesFolder(content.Folder), host.World.Log);
        foreach (var path in new[] { "AskSettleImg/Blue_bottom", "AskSettleImg/green_bottom", "AskSettleImg/purple_bottom", "AskSettleImg/Diamond", "ItemImage/Diamond" })
        {
            // A sprite's name is its whole path, which keeps the two Diamond pictures apart. A
            // failed load gives null and so fails the comparison.
            Assert.Equal(path, resources.Load<Sprite>(path)?.Name);
        }

        Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));
    }

    [Fact]
    public void A_build_of_unchanged_content_does_nothing_and_a_stale_stamp_rebuilds()
    {
        // Lies inside the shared folder, so it is deleted along with it.
        var folder = Path.Combine(content.Folder, "again");
        Directory.CreateDirectory(folder);
        // The stamp is copied with the bundles, which is what allows the skip below. The resources
        // folder is not copied, so its index can exist at the end only if the rebuild wrote it.
        CopyFolder(ContentLayout.StreamingAssetsFolder(content.Folder), ContentLayout.StreamingAssetsFolder(folder));
        var kit = Path.Combine(ContentLayout.StreamingAssetsFolder(folder), "kit.u");
        var before = File.GetLastWriteTimeUtc(kit);

        Assert.True(ContentBuilder.EnsureBuilt(folder).Skipped);
        Assert.Equal(before, File.GetLastWriteTimeUtc(kit));

        // The bundles stay as they were; the stamp alone has to trigger the rebuild.
        File.WriteAllText(Path.Combine(ContentLayout.StreamingAssetsFolder(folder), ContentBuilder.StampFileName), "older");
        var rebuilt = ContentBuilder.EnsureBuilt(folder);
        Assert.False(rebuilt.Skipped);
        Assert.True(File.Exists(Path.Combine(ContentLayout.ResourcesFolder(folder), ResourcesFolder.IndexFileName)));
    }

    [Fact]
    public void The_kit_gallery_builds_from_the_bundles_with_the_sample_template_linked()
    {
        using var host = HeadlessHost.CreateTemporary();
        var cache = KitGallery.LoadContent(host.World, content.Folder);
        KitGallery.Build(host.World, cache);
        host.Step(3);

        Assert.Empty(host.Log.Errors);
        var sample = host.World.Find(ContentBuilder.SampleButtonTemplate)!;
        // Same instance as in the cache, which shows that the template's links were resolved to
        // the loaded assets.
        Assert.Same(cache.Get<Sprite>("Button_Green"), sample.GetComponent<FlatPicture>()!.Sprite);
        Assert.Same(cache.Get<FontAsset>(ContentBuilder.FontName), sample.GetComponentInChildren<FlatLabel>()!.Font);
        // Assert.All passes on an empty list, but the sample checked above already supplies a
        // picture and a label.
        Assert.All(host.World.FindAll<FlatPicture>(), p => Assert.NotNull(p.Sprite));
        Assert.All(host.World.FindAll<FlatLabel>(), l => Assert.NotNull(l.Font));
    }

    /// <summary>
    /// Copies the files directly in the folder, without subfolders. File.Copy throws if the target
    /// file exists, so the destination has to be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
