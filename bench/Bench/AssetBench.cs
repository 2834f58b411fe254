/*
 * Holds two benchmarks of the content pipeline. AssetBench builds the full content into a
 * temporary folder, then times repeated no-op builds and full loads against that same folder, so
 * the first build has to come first. AssetFuzzBench makes one small valid sample per format and
 * hands damaged copies to the matching reader, where an exception counts as a crash. Its four runs
 * draw from one seeded Random in turn, so reordering them or adding a draw changes the inputs that
 * follow.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Content.Build;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Shapes;

namespace Bench;

/// <summary>The content build and the cost of loading what it writes.</summary>
public sealed class AssetBench : IBenchmark
{
    public string Name => "assets";

    public string Description => "content build time, bytes on disk, time to read and cache every bundle, no-op build";

    public void Run()
    {
        // The process id keeps benches running at the same time in separate folders.
        var folder = Path.Combine(Path.GetTempPath(), "tabletrick-bench-assets-" + Environment.ProcessId);
        try
        {
            var build = ContentBuilder.Build(folder);
            Console.WriteLine($"full content build: {build.Elapsed.TotalMilliseconds:F0} ms, {build.BundleCount} bundles, {build.AssetCount} assets");
            var streaming = ContentLayout.StreamingAssetsFolder(folder);
            foreach (var file in Directory.GetFiles(streaming).Order(StringComparer.Ordinal))
            {
                Console.WriteLine($"  {Path.GetFileName(file),-14} {new FileInfo(file).Length,10:N0} bytes");
            }

            var resources = Directory.GetFiles(ContentLayout.ResourcesFolder(folder));
            Console.WriteLine($"  {"Resources/",-14} {resources.Sum(f => new FileInfo(f).Length),10:N0} bytes in {resources.Length} files");
            Console.WriteLine($"bytes on disk: {build.BytesOnDisk:N0}");

            // Of 20 sorted times, index 10 is the upper of the two middle values.
            var noOp = Enumerable.Range(0, 20).Select(_ => ContentBuilder.EnsureBuilt(folder).Elapsed.TotalMilliseconds).Order().ToList();
            Console.WriteLine($"no-op content build (stamp check): median {noOp[10]:F3} ms");

            var log = new Logger();
            // This untimed load supplies the step and asset counts, and takes the first-run costs
            // such as JIT compilation out of the ten timed loads.
            var (_, steps, count) = LoadEverything(streaming, log);
            var times = new List<double>();
            for (var i = 0; i < 10; i++)
            {
                var watch = Stopwatch.StartNew();
                LoadEverything(streaming, log);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            times.Sort();
            Console.WriteLine($"read and cache every bundle: median {times[5]:F1} ms, min {times[0]:F1} ms for {count} assets; {steps} steps (frames) at {BundleLoad.DefaultBytesPerStep / 1024} KiB a step");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Fills a new cache on each call, so no load profits from assets cached by an earlier one. The
    /// manifest is read whole first, because its list of names decides which bundles follow and in
    /// what order.
    /// </summary>
    private static (AssetCache Cache, int Steps, int Count) LoadEverything(string streaming, Logger log)
    {
        var cache = new AssetCache();
        cache.AddRange(BundleFile.ReadAll(File.ReadAllBytes(Path.Combine(streaming, GameNames.ManifestFileName)), GameNames.ManifestFileName, null, log));
        var steps = 0;
        foreach (var name in cache.Get<BundleManifest>(ContentLayout.ManifestAssetName)!.BundleNames)
        {
            // The bundle gets cache.Get as its lookup. While it loads, that can find just the
            // manifest's assets and those of bundles earlier in the list, so the order of
            // BundleNames matters.
            var load = BundleLoad.FromFile(Path.Combine(streaming, name + ContentLayout.BundleExtension), cache.Get, log);
            // The call that returns false ends the loop uncounted: true, true, false adds 2 steps.
            while (load.Step())
            {
                steps++;
            }

            cache.AddRange(load.Assets);
        }

        return (cache, steps, cache.Count);
    }
}

/// <summary>
/// Feeds random and mutated inputs to every reader of untrusted bytes and counts the inputs that
/// made one throw. Mutated bundles and pictures are re-sealed with correct checksums half the
/// time so the mutations reach the archive, entry and pixel decoders behind the checksum.
/// Crashing inputs are written to fuzz-crashes/ to be kept as regression tests.
/// </summary>
public sealed class AssetFuzzBench : IBenchmark
{
    /// <summary>
    /// Applies to each of the four readers, so a full run feeds 400,000 inputs.
    /// </summary>
    private const int InputsPerReader = 100_000;

    public string Name => "assets-fuzz";

    public string Description => $"{InputsPerReader:N0} random and mutated inputs each for the bundle, template, PNG and WAV readers";

    public void Run()
    {
        var log = new Logger();
        // The fixed seed repeats the same inputs on each run, so the index in a crash file's name
        // can be found again while the draws stay unchanged.
        var random = new Random(20261223);
        // SampleTree is called separately for the bundle because SampleAssets attaches a sprite to
        // the tree it receives; the template text is written from a tree without one.
        var template = TemplateFormat.Write(SampleTree());
        var bundle = BundleFile.Write(SampleAssets(SampleTree()));
        var png = PngCodec.Encode(SampleTexture());
        // A rising ramp that stays within a short: the last sample is 63 * 512 = 32,256.
        var wav = WavCodec.Encode(new AudioClip(22050, 1, [.. Enumerable.Range(0, 64).Select(i => (short)(i * 512))]));

        Fuzz("bundle", random, bundle, bytes => ReadBundle(bytes, log), ResealBundle);
        // Damaged bytes may not be valid UTF-8; GetString replaces bad sequences instead of
        // throwing, so an exception here comes from the template reader.
        Fuzz("template", random, Encoding.UTF8.GetBytes(template), bytes => TemplateFormat.Read(Encoding.UTF8.GetString(bytes), "fuzz.json", null, log), null);
        Fuzz("png", random, png, bytes => PngCodec.Decode(bytes, out _), FixPngChecksums);
        Fuzz("wav", random, wav, bytes => WavCodec.Decode(bytes, out _), null);
    }

    /// <summary>The load's last guard turns a reader bug into a failed load; the fuzzer still counts it as a crash.</summary>
    private static void ReadBundle(byte[] bytes, Logger log)
    {
        var load = BundleLoad.FromBytes(bytes, "fuzz.u", null, log);
        while (load.Step())
        {
        }

        if (load.Fault is { } fault)
        {
            // Wrapped as the inner exception, which Fuzz unwraps to report the reader's own fault.
            throw new InvalidOperationException("the bundle reader's last guard caught a fault", fault);
        }
    }

    /// <summary>
    /// Runs one reader over all its inputs and carries on after a crash. A null reseal means the
    /// format's inputs go in just as they were damaged.
    /// </summary>
    private static void Fuzz(string reader, Random random, byte[] valid, Action<byte[]> read, Func<byte[], byte[]>? reseal)
    {
        var crashes = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < InputsPerReader; i++)
        {
            // Every tenth input is pure noise, 10,000 in all; the other 90,000 are mutations of
            // the valid sample.
            var input = i % 10 == 0 ? RandomBytes(random) : Mutate(random, valid);
            // The coin is tossed just for readers with a reseal function, so the others use up no
            // random number here.
            if (reseal is not null && random.Next(2) == 0)
            {
                input = reseal(input);
            }

            try
            {
                // The reader gets a copy because it may change its buffer in place, and the file
                // saved after a crash must hold the input as it was fed.
                read((byte[])input.Clone());
            }
            catch (Exception e)
            {
                crashes++;
                Directory.CreateDirectory("fuzz-crashes");
                var path = Path.Combine("fuzz-crashes", $"{reader}-{i}.bin");
                File.WriteAllBytes(path, input);
                // Limits the console to five crashes per reader; later ones are still counted and
                // saved.
                if (crashes <= 5)
                {
                    var cause = e.InnerException ?? e;
                    Console.WriteLine($"  {reader} crashed on input {i} ({cause.GetType().Name}: {cause.Message}); kept as {path}");
                }
            }
        }

        Console.WriteLine($"{reader,-9}: {InputsPerReader:N0} inputs in {watch.Elapsed.TotalSeconds:F1} s, {crashes} crashes");
    }

    private static byte[] RandomBytes(Random random)
    {
        // The upper bound is exclusive, so lengths run from 0 to 511 and empty input is covered.
        var bytes = new byte[random.Next(0, 512)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] valid)
    {
        var bytes = new List<byte>(valid);
        var edits = 1 + random.Next(4);
        // Makes one to four edits, each on the result of the last. It stops early once the bytes
        // are gone, since an empty list has no position to edit.
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // Removes 1 to 15 bytes, cut off at the end: with 10 bytes, position 8 and a
                    // draw of 12, it removes 2.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 16)));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // Truncates at the chosen position; position 0 leaves an empty input and ends
                    // the edits.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    // Interesting values: sizes and counts that overflow or point far away.
                    byte[] special = [0xFF, 0xFF, 0xFF, 0x7F];
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++)
                    {
                        bytes[at + k] = special[k];
                    }

                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>Whatever the bytes now hold, seal them as a well-formed bundle around them.</summary>
    private static byte[] ResealBundle(byte[] sealedBytes)
    {
        var open = (byte[])sealedBytes.Clone();
        // The same call opens the bytes here and seals them again below, so it has to undo itself
        // when applied twice.
        ContentLayout.ApplyBundleKey(open);
        // Too short to hold the four-byte tag and the four-byte checksum, so the input is passed
        // on as it came.
        if (open.Length < 8)
        {
            return sealedBytes;
        }

        "TTB1"u8.CopyTo(open);
        // The checksum covers the opened bytes from offset 8 on, so it must be written before the
        // key is applied again.
        BinaryPrimitives.WriteUInt32LittleEndian(open.AsSpan(4), Crc(open.AsSpan(8)));
        ContentLayout.ApplyBundleKey(open);
        return open;
    }

    /// <summary>
    /// Recomputes the checksum of each PNG chunk in a copy. The walk starts after the 8-byte
    /// signature, which is left as mutated, and 12 is a chunk's fixed cost: length, type and
    /// checksum at 4 bytes each.
    /// </summary>
    private static byte[] FixPngChecksums(byte[] png)
    {
        var bytes = (byte[])png.Clone();
        var position = 8;
        while (position + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(position));
            // A mutated length may be negative or run past the end; chunks after it cannot be
            // located, so the walk stops. 12L makes the sum a long, which a length near
            // int.MaxValue would otherwise overflow.
            if (length < 0 || position + 12L + length > bytes.Length)
            {
                break;
            }

            // The checksum covers type and data but not the length. A 13-byte chunk at 8 is summed
            // over bytes 12 to 28, stored at 29, and the next chunk starts at 33.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(position + 8 + length), Crc(bytes.AsSpan(position + 4, length + 4)));
            position += 12 + length;
        }

        return bytes;
    }

    /// <summary>
    /// The bitwise, table-free CRC-32 that PNG uses, shared here with the bundle checksum. Empty
    /// input gives 0.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    private static Texture SampleTexture()
    {
        var texture = new Texture(6, 5) { Name = "tiles" };
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            // The cast wraps at 256, so neighbouring bytes differ: index 8 gives 232 and index 9
            // gives 5.
            texture.Pixels[i] = (byte)(i * 29);
        }

        return texture;
    }

    /// <summary>
    /// A small parent and child with a shape, a picture and a label, so that the written sample
    /// contains nesting, a placement and several component types.
    /// </summary>
    private static SceneObject SampleTree()
    {
        var root = SceneObject.CreateTemplate("Page");
        var child = SceneObject.CreateTemplate("Child");
        child.SetParent(root, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var shape = child.AddComponent<FlatShape>();
        shape.Color = Color.Red;
        shape.Size = new Vector2(3, 4);
        var picture = root.AddComponent<FlatPicture>();
        picture.Size = new Vector2(10, 20);
        var label = root.AddComponent<FlatLabel>();
        label.Text = "Yes";
        return root;
    }

    private static List<Asset> SampleAssets(SceneObject tree)
    {
        var texture = SampleTexture();
        // Changes the caller's tree, and relies on SampleTree having put a FlatPicture on the
        // root. Texture, sprite and template go into one list, so what the template refers to is
        // in the same bundle.
        tree.GetComponent<FlatPicture>()!.Sprite = new Sprite(texture) { Name = "tile", Border = new Vector4(1, 1, 1, 1) };
        return
        [
            texture,
            tree.GetComponent<FlatPicture>()!.Sprite!,
            new TemplateAsset(tree) { Name = "Page" },
            new TextAsset("a,b\n1,2") { Name = "table" },
            new AudioClip(22050, 1, [1, 2, 3, 4]) { Name = "UIClick" },
            new BundleManifest().Add("a").Add("b", "a"),
        ];
    }
}
