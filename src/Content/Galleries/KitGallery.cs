/*
 * Lays out one fixed 720 by 1496 view, with y growing upwards, as a sheet of kit sprites, captions
 * and font samples. The one-argument Build first fills an asset cache through LoadContent, then
 * passes it to the other Build, which looks up assets by name and places them from top to bottom.
 * Shape, Picture and Label put the drawing components on the scene objects, and their order values
 * decide what covers what. No state is kept between calls: everything made belongs to the world or
 * the cache.
 */
using System.Collections.Immutable;
using System.Numerics;
using Content.Build;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Shapes;

namespace Content.Galleries;

/// <summary>
/// Every picture of the UI kit and the font at several sizes, loaded from the bundles the
/// content build wrote beside the game (or painted on the spot, with an error line, when
/// they are missing). The sample button is a template from the kit bundle.
/// </summary>
public static class KitGallery
{
    public const string SceneName = "kit";

    /// <summary>The view position of the green button's centre, for the pixel test.</summary>
    public static readonly Vector2 GreenButtonCentre = new(130, 1300);

    /// <summary>
    /// Kept in ascending order, because Build walks it reversed and takes the next smaller entry to
    /// work out the line spacing.
    /// </summary>
    public static readonly ImmutableArray<int> FontSizes = [16, 24, 32, 48, 64];

    public static void Build(World world) => Build(world, LoadContent(world, AppContext.BaseDirectory));

    /// <summary>
    /// The cache must already hold each sprite named below. A missing one throws part-way, leaving
    /// the objects created so far in the world.
    /// </summary>
    public static void Build(World world, AssetCache assets)
    {
        Sprite S(string name) => assets.Get<Sprite>(name) ?? throw new InvalidOperationException($"The kit has no sprite \"{name}\".");
        // Unlike a sprite, a missing font does not throw here; the null goes on to each label.
        var font = assets.Get<FontAsset>(ContentBuilder.FontName);

        var backdrop = world.CreateObject("Backdrop");
        backdrop.Transform.LocalPosition = new Vector3(360, 748, 0);
        // Centred at (360, 748), this covers x 0 to 720 and y 0 to 1496. Orders -20 and -19 keep
        // backdrop and floor behind the pictures, the lowest of which is the coin's glow at -1.
        Shape(backdrop, new Vector2(720, 1496), Color.FromBytes(124, 196, 246), -20);
        var floor = world.CreateObject("Floor");
        floor.Transform.LocalPosition = new Vector3(360, 150, 0);
        Shape(floor, new Vector2(720, 300), Color.FromBytes(255, 236, 206), -19);

        Label(world, "Title", new Vector2(360, 1430), "UI kit", font, 64, Color.White);

        string[] buttons = ["Green", "Blue", "Orange", "Red", "Grey"];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Three columns 230 apart and rows 110 apart: i = 0 gives (130, 1300), i = 4 gives
            // (360, 1190). The first cell has to agree with GreenButtonCentre.
            var at = new Vector2(130 + (i % 3 * 230), 1300 - (i / 3 * 110));
            Picture(world, "Button_" + buttons[i], at, S("Button_" + buttons[i]), new Vector2(210, 100));
            // The label is an object of its own, not a child of the button, so both are placed
            // from the same point and must be moved together.
            Label(world, buttons[i] + "Label", at + new Vector2(0, 5), buttons[i], font, 34, Color.White, 1);
        }

        // The painted fallback adds only sprites and the font, so the template may be absent; its
        // place then stays empty.
        if (assets.Get<TemplateAsset>(ContentBuilder.SampleButtonTemplate) is { } sample)
        {
            var copy = world.Instantiate(sample.Root);
            // This is the sixth cell of the button grid, which the five buttons above leave free.
            copy.Transform.LocalPosition = new Vector3(590, 1190, 0);
            copy.Transform.LocalScale = new Vector3(0.7f, 0.9f, 1f);
        }

        Picture(world, "Panel", new Vector2(190, 1020), S("Panel"), new Vector2(320, 220));
        Label(world, "PanelLabel", new Vector2(190, 1020), "Panel", font, 40, Color.FromBytes(120, 80, 60), 1);
        Picture(world, "Panel_Blue", new Vector2(530, 1020), S("Panel_Blue"), new Vector2(320, 220));
        Label(world, "PanelBlueLabel", new Vector2(530, 1020), "Panel", font, 40, Color.White, 1);

        string[] frames = ["Blue_bottom", "green_bottom", "purple_bottom"];
        string[] inFrames = ["Diamond", "Key", "Star"];
        for (var i = 0; i < frames.Length; i++)
        {
            var at = new Vector2(150 + (i * 210), 790);
            Picture(world, frames[i], at, S(frames[i]), Vector2.Zero);
            Picture(world, inFrames[i] + "InFrame", at + new Vector2(0, 8), S(inFrames[i]), new Vector2(104, 104), 1);
        }

        Picture(world, "ProgressBar_Track", new Vector2(360, 650), S("ProgressBar_Track"), new Vector2(560, 44));
        // Both bars start at x = 80: 360 - 560 / 2 for the track and 245 - 330 / 2 for the fill. A
        // new fill width needs a new centre to keep that edge.
        Picture(world, "ProgressBar_Fill", new Vector2(245, 650), S("ProgressBar_Fill"), new Vector2(330, 44), 1);
        Label(world, "ProgressLabel", new Vector2(360, 652), "60%", font, 28, Color.White, 2);
        for (var i = 0; i < 5; i++)
        {
            // Three of five nodes are filled, to match the 60% on the bar.
            var filled = i < 3;
            Picture(world, $"ProgressNode{i}", new Vector2(160 + (i * 100), 565), S(filled ? "ProgressNode_Filled" : "ProgressNode_Empty"), Vector2.Zero);
        }

        Picture(world, "Badge_Ribbon", new Vector2(250, 460), S("Badge_Ribbon"), new Vector2(380, 96));
        Label(world, "RibbonLabel", new Vector2(250, 472), "Level 3", font, 36, Color.White, 1);
        Picture(world, "Badge_Red", new Vector2(500, 470), S("Badge_Red"), Vector2.Zero);
        Label(world, "BadgeLabel", new Vector2(500, 472), "3", font, 26, Color.White, 1);
        Picture(world, "Badge_Pill", new Vector2(612, 470), S("Badge_Pill"), new Vector2(110, 60));
        Label(world, "PillLabel", new Vector2(612, 473), "x3", font, 36, Color.White, 1);

        string[] icons = ["Coin", "Close", "Check", "Arrow_Left", "Arrow_Right"];
        // Shares its centre with the coin, icon 0 in the loop below, and lies one order beneath
        // it.
        Picture(world, "CoinGlow", new Vector2(90, 340), S("CoinGlow"), Vector2.Zero, -1);
        for (var i = 0; i < icons.Length; i++)
        {
            Picture(world, icons[i], new Vector2(90 + (i * 135), 340), S(icons[i]), Vector2.Zero);
        }

        var y = 250f;
        foreach (var size in FontSizes.Reverse())
        {
            Label(world, $"Font{size}", new Vector2(360, y), $"Quicksand {size} px: Yes or no?", font, size, Color.FromBytes(110, 70, 50));
            // Steps down by 0.62 of this size plus 0.62 of the next smaller one, plus a gap of 6.
            // From 64 to 48 that is 39.68 + 29.76 + 6 = 75.44, so y goes from 250 to 174.56. The
            // smallest size has no successor and falls back to itself.
            y -= (size * 0.62f) + (FontSizes.Reverse().SkipWhile(s => s >= size).FirstOrDefault(size) * 0.62f) + 6f;
        }
    }

    /// <summary>Every bundle beside the game, read at once; painted in code when they are not there.</summary>
    public static AssetCache LoadContent(World world, string baseFolder)
    {
        var cache = new AssetCache();
        var folder = ContentLayout.StreamingAssetsFolder(baseFolder);
        var manifestPath = Path.Combine(folder, GameNames.ManifestFileName);
        if (File.Exists(manifestPath))
        {
            // The manifest has to be read first, since it names the other bundles. If it yields no
            // manifest asset, the loop runs zero times and the sprite check below decides.
            cache.AddRange(BundleFile.ReadAll(File.ReadAllBytes(manifestPath), manifestPath, null, world.Log));
            foreach (var name in cache.Get<BundleManifest>(ContentLayout.ManifestAssetName)?.BundleNames ?? [])
            {
                var path = Path.Combine(folder, name + ContentLayout.BundleExtension);
                // A listed bundle without a file is passed on as zero bytes rather than throwing
                // at the read.
                var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
                // Passing cache.Get lets a bundle look up assets cached before it, so the order of
                // the names matters.
                cache.AddRange(BundleFile.ReadAll(bytes, path, cache.Get, world.Log));
            }
        }
        else
        {
            world.Log.Error($"Bundle \"{manifestPath}\": missing; the kit is painted on the spot instead");
        }

        // One sprite stands for the whole kit: without it everything is painted, even if a
        // manifest was found. With it nothing is painted, and any other missing sprite surfaces as
        // the exception in Build.
        if (cache.Get<Sprite>("Button_Green") is null)
        {
            foreach (var sprite in UiKit.PaintAll())
            {
                cache.Add(sprite);
            }

            cache.Add(ContentBuilder.LoadFont());
        }

        return cache;
    }

    /// <summary>
    /// Adds to an object the caller has already placed, whereas Picture and Label create their own.
    /// </summary>
    private static void Shape(SceneObject target, Vector2 size, Color color, int order)
    {
        var shape = target.AddComponent<FlatShape>();
        shape.Size = size;
        shape.Color = color;
        shape.Order = order;
    }

    private static void Picture(World world, string name, Vector2 at, Sprite sprite, Vector2 size, int order = 0)
    {
        var target = world.CreateObject(name);
        target.Transform.LocalPosition = new Vector3(at, 0);
        var picture = target.AddComponent<FlatPicture>();
        picture.Sprite = sprite;
        picture.Size = size;
        picture.Order = order;
    }

    private static void Label(World world, string name, Vector2 at, string text, FontAsset? font, float size, Color color, int order = 0)
    {
        var target = world.CreateObject(name);
        target.Transform.LocalPosition = new Vector3(at, 0);
        var label = target.AddComponent<FlatLabel>();
        label.Text = text;
        label.Font = font;
        label.PixelSize = size;
        label.Color = color;
        label.Order = order;
    }
}
