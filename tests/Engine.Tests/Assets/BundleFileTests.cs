/*
 * Checks that assets written by BundleFile come back intact, and that damaged bundles fail with a
 * single logged error. SampleAssets supplies linked assets of several kinds, which are read back
 * at once through ReadAll or in steps through BundleLoad. Other tests cover the key applied to the
 * bytes, manifest dependencies, and a bundle in which one asset is bad. Tests that load use a
 * temporary host, whose log shows what was reported and whose data folder holds any bundle file.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Shapes;

namespace Engine.Tests.Assets;

public class BundleFileTests
{
    /// <summary>
    /// Fills the pixels from a fixed formula rather than a real checkerboard, so two textures of
    /// one size match byte for byte and a test can rebuild the expected pixels instead of keeping
    /// them. Byte 8, for example, is 296 ^ 1 = 297, which the cast cuts to 41. Codec and resource
    /// folder tests use it too.
    /// </summary>
    internal static Texture Checker(string name, int size = 8)
    {
        var texture = new Texture(size, size) { Name = name, Repeat = true };
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            texture.Pixels[i] = (byte)((i * 37) ^ (i >> 3));
        }

        return texture;
    }

    /// <summary>
    /// Lists the template before its sprite and the sprite before its texture, so the order given
    /// here does nothing to help links resolve. Tests expect exactly seven assets; adding one means
    /// changing those counts.
    /// </summary>
    internal static List<Asset> SampleAssets()
    {
        var texture = Checker("tiles");
        var sprite = new Sprite(texture, new Rect(2, 2, 4, 4)) { Name = "tile", Border = new Vector4(1, 2, 1, 2), Pivot = new Vector2(0, 1) };
        var page = SceneObject.CreateTemplate("Page");
        page.AddComponent<FlatPicture>().Sprite = sprite;
        var mesh = new Mesh(
            [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            [0, 2, 1],
            [Color.Red, Color.Green, Color.Blue]) { Name = "tri" };
        return
        [
            new TemplateAsset(page) { Name = "Page" },
            sprite,
            texture,
            new AudioClip(22050, 2, [1, -2, 300, -32768, 32767, 0]) { Name = "UIClick" },
            new FontAsset([0, 1, 2, 3]) { Name = "font" },
            new TextAsset("id,name\n1,Cake") { Name = "ItemConfig" },
            mesh,
        ];
    }

    [Fact]
    public void Every_kind_of_asset_comes_back_from_a_bundle_with_links_resolved()
    {
        using var host = HeadlessHost.CreateTemporary();
        var bytes = BundleFile.Write(SampleAssets());
        var assets = BundleFile.ReadAll(bytes, "ui.u", null, host.World.Log);

        Assert.Empty(host.Log.Errors);
        var cache = new AssetCache();
        cache.AddRange(assets);
        // AssetCache keys by kind and name, so a count of seven also shows that no two samples
        // collided.
        Assert.Equal(7, cache.Count);
        var texture = cache.Get<Texture>("tiles")!;
        Assert.Equal(Checker("tiles").Pixels, texture.Pixels);
        Assert.True(texture.Repeat);
        var sprite = cache.Get<Sprite>("tile")!;
        // Same, not Equal: the sprite must point at the very texture held in the cache, not at a
        // second decoded copy.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((new Rect(2, 2, 4, 4), new Vector4(1, 2, 1, 2), new Vector2(0, 1)), (sprite.Region, sprite.Border, sprite.Pivot));
        Assert.Equal(new short[] { 1, -2, 300, -32768, 32767, 0 }, cache.Get<AudioClip>("UIClick")!.Samples);
        Assert.Equal(2, cache.Get<AudioClip>("UIClick")!.Channels);
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, cache.Get<FontAsset>("font")!.Data);
        Assert.Equal("id,name\n1,Cake", cache.Get<TextAsset>("ItemConfig")!.Text);
        Assert.Equal([0, 2, 1], cache.Get<Mesh>("tri")!.Indices);
        Assert.Equal(Color.Blue, cache.Get<Mesh>("tri")!.Colors![2]);
        // Follows the longest chain, from template to component to sprite, and expects the cached
        // sprite at its end.
        Assert.Same(sprite, cache.Get<TemplateAsset>("Page")!.Root.GetComponent<FlatPicture>()!.Sprite);

        // Keyed by kind and name: the same name under another kind is a different asset.
        Assert.Null(cache.Get<Texture>("tile"));
        Assert.Null(cache.Get<Sprite>("tiles"));
    }

    [Fact]
    public void Every_byte_is_sealed_with_the_shared_key()
    {
        var bytes = BundleFile.Write([new TextAsset("hello") { Name = "t" }]);
        // ApplyBundleKey changes the array in place, so a copy is opened and the sealed bytes stay
        // available for comparison.
        var opened = (byte[])bytes.Clone();
        ContentLayout.ApplyBundleKey(opened);
        Assert.Equal("TTB1"u8.ToArray(), opened[..4]);
        Assert.NotEqual("TTB1"u8.ToArray(), bytes[..4]);
        // Applying the key a second time must restore the sealed bytes, so one operation both
        // seals and opens.
        ContentLayout.ApplyBundleKey(opened);
        Assert.Equal(bytes, opened);
    }

    [Fact]
    public void The_manifest_keeps_bundle_order_and_every_dependency()
    {
        using var host = HeadlessHost.CreateTemporary();
        // "pages" names "sounds" before that bundle is added, so Add has to accept a dependency it
        // has not met yet.
        var written = new BundleManifest().Add("common").Add("icons", "common").Add("pages", "icons", "sounds").Add("sounds");
        var read = BundleFile.ReadAll(BundleFile.Write([written]), "manifest.u", null, host.World.Log).OfType<BundleManifest>().Single();

        Assert.Equal(ContentLayout.ManifestAssetName, read.Name);
        Assert.Equal(["common", "icons", "pages", "sounds"], read.BundleNames);
        // Dependencies holds only the direct ones. GetAllDependencies below also follows "icons"
        // to "common", leaves out "pages" itself, and gives an empty result for an unknown name.
        Assert.Equal(["icons", "sounds"], read.Bundles[2].Dependencies);
        Assert.Equal(["common", "icons", "sounds"], read.GetAllDependencies("pages"));
        Assert.Empty(read.GetAllDependencies("nope"));
    }

    /// <summary>
    /// WrongKey leaves the bytes whole and changes only the key used to read them, and Missing
    /// writes no file; the other values alter the bytes.
    /// </summary>
    public enum Damage
    {
        Truncated,
        Garbled,
        WrongKey,
        Empty,
        Missing,
        NotABundle,
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbled)]
    [InlineData(Damage.WrongKey)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.NotABundle)]
    public void A_damaged_or_missing_bundle_logs_one_line_naming_it_and_loads_nothing(Damage damage)
    {
        using var host = HeadlessHost.CreateTemporary();
        var bytes = BundleFile.Write(SampleAssets());
        var key = ContentLayout.BundleKey;
        // Missing needs no case here, since it is handled where the file is written. Truncated
        // keeps two thirds of the bytes, so 900 would become 600, and Garbled flips a single bit
        // in the middle one.
        switch (damage)
        {
            case Damage.Truncated:
                bytes = bytes[..(bytes.Length * 2 / 3)];
                break;
            case Damage.Garbled:
                bytes[bytes.Length / 2] ^= 0x10;
                break;
            case Damage.WrongKey:
                key ^= 0x33;
                break;
            case Damage.Empty:
                bytes = [];
                break;
            case Damage.NotABundle:
                // These bytes start like a ZIP archive and are written without the bundle key.
                bytes = "PK\u0003\u0004 not really"u8.ToArray();
                break;
        }

        var path = Path.Combine(host.World.DataFolder, "pages.u");
        if (damage != Damage.Missing)
        {
            File.WriteAllBytes(path, bytes);
        }

        var load = BundleLoad.FromFile(path, null, host.World.Log, key);
        // The cap stops a load that never finishes from hanging the run; it would leave the loop
        // in some other phase and fail the next assertion.
        var steps = 0;
        while (load.Step() && steps++ < 10_000)
        {
        }

        Assert.Equal(BundleLoadPhase.Failed, load.Phase);
        Assert.Empty(load.Assets);
        // Assert.Single returns the one error it found, so this checks both the count and that the
        // message holds the full path.
        Assert.Contains(path, Assert.Single(host.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_asset_inside_is_named_once_and_the_others_load()
    {
        using var host = HeadlessHost.CreateTemporary();
        // The sprite's texture is deliberately left out of the bundle. Writing still succeeds, and
        // the broken link is reported only on reading, with both the bundle and the missing
        // texture named.
        var orphan = new Sprite(Checker("elsewhere")) { Name = "orphan" };
        var bytes = BundleFile.Write([orphan, new TextAsset("ok") { Name = "fine" }]);
        var assets = BundleFile.ReadAll(bytes, "kit.u", null, host.World.Log);

        Assert.Equal("fine", Assert.Single(assets).Name);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("kit.u", error, StringComparison.Ordinal);
        Assert.Contains("elsewhere", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_loads_across_frames_with_rising_progress()
    {
        using var host = HeadlessHost.CreateTemporary();
        var path = Path.Combine(host.World.DataFolder, "ui.u");
        File.WriteAllBytes(path, BundleFile.Write(SampleAssets()));
        // A budget of 64 bytes per step is far below the size of the sample data, so the load has
        // to spread over many steps.
        var load = BundleLoad.FromFile(path, null, host.World.Log, bytesPerStep: 64);
        var seen = new List<float>();
        var routine = load.Run();
        var frames = host.StepUntil(() =>
        {
            // Progress is recorded before the routine advances, so the value after the last step
            // is not in the list and is checked separately at the end.
            seen.Add(load.Progress);
            return !routine.MoveNext();
        }, maxFrames: 500, "the bundle loads");

        Assert.Equal(BundleLoadPhase.Done, load.Phase);
        Assert.Equal(7, load.Assets.Count);
        Assert.True(frames > 7, $"took {frames} frames");
        // A list equal to its sorted self never falls; repeated values are allowed.
        Assert.Equal(seen.Order(), seen);
        // Requires at least one reading in the middle, which a load jumping straight from 0 to 1
        // would not give.
        Assert.Contains(seen, p => p is > 0.1f and < 0.9f);
        Assert.Equal(1f, load.Progress);
    }
}
