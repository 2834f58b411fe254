/*
 * Checks that baked meshes survive a round trip through BakedMeshFile, and that the BakedMeshes
 * store prefers them over generating. The file tests write Sample's entries to bytes, read them
 * back whole or damaged, and compare piece by piece. The store tests put such bytes in a temporary
 * host's data folder, call Open, and then ask for keys with generators that count their calls or
 * throw. Tinted builds a new mesh on every call, so wherever one instance is expected for two
 * requests, it must come from matching content.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

public class BakedMeshTests
{
    private const string Inputs = "generators v1";

    /// <summary>
    /// Joins a tinted, half-transparent sphere to an untinted box under a mirroring scale, so the
    /// sample has both coloured and uncoloured sources. Equal arguments give equal content in a
    /// separate object, which the sharing tests depend on.
    /// </summary>
    private static Mesh Tinted() => Meshes.Combine(
        (Meshes.Sphere(0.5f, 12, 8), Matrix4x4.CreateTranslation(0.25f, -1f, 3f), Color.FromHex("#FF8040").WithAlpha(0.5f)),
        (Meshes.Box(new Vector3(1f, 2f, 0.5f)), Matrix4x4.CreateScale(-1f, 1f, 1f), null));

    /// <summary>
    /// The same Tinted content sits under both keys, once as a lone unlabelled piece and once as
    /// the second of two labelled pieces. That repetition is what the single-copy assertions rely
    /// on, so changing one use without the other breaks them.
    /// </summary>
    private static Dictionary<string, BakedPiece[]> Sample()
    {
        var plain = Meshes.Capsule(0.1f, 0.5f, 10, 4);
        return new Dictionary<string, BakedPiece[]>
        {
            ["Torso/Boy"] = [new BakedPiece(string.Empty, Tinted())],
            ["Reactions/Water"] = [new BakedPiece("WaterSheen", plain), new BakedPiece("WaterDrops", Tinted())],
        };
    }

    /// <summary>
    /// Compares every array element by element with no tolerance: a baked mesh must match its
    /// source exactly, not nearly.
    /// </summary>
    private static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Positions, actual.Positions);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.Indices, actual.Indices);
        Assert.Equal(expected.Colors, actual.Colors);
    }

    [Fact]
    public void Baked_meshes_come_back_exactly_and_equal_ones_are_stored_once()
    {
        var entries = Sample();
        var bytes = BakedMeshFile.Write(Inputs, entries);

        // Arguments are evaluated left to right, so problem is already filled when it is passed as
        // the failure message.
        Assert.True(BakedMeshFile.TryRead(bytes, Inputs, out var read, out var problem, out _), problem);
        // Keys are sorted on both sides because dictionary order is not part of the contract; the
        // order of pieces within a key is, so labels below are compared as they come.
        Assert.Equal(entries.Keys.Order(), read.Keys.Order());
        foreach (var (key, pieces) in entries)
        {
            Assert.Equal(pieces.Select(p => p.Label), read[key].Select(p => p.Label));
            for (var i = 0; i < pieces.Length; i++)
            {
                AssertSameMesh(pieces[i].Mesh, read[key][i].Mesh);
            }
        }

        // Two keys whose generators made the same mesh share one copy once loaded.
        Assert.Same(read["Torso/Boy"][0].Mesh, read["Reactions/Water"][1].Mesh);
        // The capsule was given no colours, and that absence must come back as null rather than as
        // an empty or default-filled array.
        Assert.Null(read["Reactions/Water"][0].Mesh.Colors);
    }

    /// <summary>
    /// Each row holds a label, a change applied to a sound file's bytes, and whether the result
    /// counts as stale rather than damaged. A changed byte 4, just past the four leading bytes that
    /// the second row replaces, counts as stale, as does a file written for other inputs. The last
    /// row ignores its argument and writes a whole new file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> Damage => new()
    {
        { "empty", _ => [], false },
        { "not ours", b => [.. "PNG!"u8, .. b.AsSpan(4)], false },
        { "cut short", b => b.AsSpan(0, b.Length / 2).ToArray(), false },
        { "a flipped byte", b => Flip(b, b.Length - 7), false },
        { "a later format", b => Flip(b, 4), true },
        { "other generators", b => BakedMeshFile.Write("generators v2", Sample()), true },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_stale_file_reads_as_nothing_with_its_reason(string what, Func<byte[], byte[]> damage, bool stale)
    {
        var bytes = damage(BakedMeshFile.Write(Inputs, Sample()));

        // A failed read still hands back an empty dictionary and a reason, so callers need no null
        // check; the label is the message if the read wrongly succeeds.
        Assert.False(BakedMeshFile.TryRead(bytes, Inputs, out var read, out var problem, out var wasStale), what);
        Assert.Empty(read);
        Assert.NotEmpty(problem);
        Assert.Equal(stale, wasStale);
    }

    /// <summary>
    /// The second value steers the setup: null leaves the file out, "stale" writes a valid file for
    /// other inputs, and other text is written as the file's content. The third is a phrase the log
    /// entry must contain.
    /// </summary>
    public static TheoryData<string, string?, string> Files => new()
    {
        { "missing", null, "none at" },
        { "damaged", "garbage", "damaged" },
        { "stale", "stale", "stale" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_store_without_a_good_file_says_so_once_and_generates_every_key(string what, string? content, string said)
    {
        using var host = HeadlessHost.CreateTemporary();
        var path = Path.Combine(host.World.DataFolder, "meshes.bake");
        if (content == "stale")
        {
            File.WriteAllBytes(path, BakedMeshFile.Write("generators v0", Sample()));
        }
        else if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var store = BakedMeshes.Of(host.World);
        // Opening twice with the same arguments must still leave a single log entry about the
        // file.
        store.Open(path, Inputs, host.World.Log);
        store.Open(path, Inputs, host.World.Log);
        // Counts generator runs across two requests for one key: the first must build, the second
        // must return the same instance, leaving the count at 1.
        var builds = 0;
        var first = store.Get("Torso/Boy", () => { builds++; return Tinted(); });
        var again = store.Get("Torso/Boy", () => { builds++; return Tinted(); });

        Assert.Single(host.Log.Entries, e => e.Message.Contains("Baked meshes", StringComparison.Ordinal) && e.Message.Contains(said, StringComparison.Ordinal));
        // A missing file is an ordinary state and gives no warning, while a damaged or stale one
        // gives exactly one.
        Assert.Equal(content is null ? 0 : 1, host.Log.Warnings.Count());
        Assert.Equal(1, builds);
        Assert.Same(first, again);
        Assert.Contains("Torso/Boy", store.Made.Keys);
        // The label only names the case in test results; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void A_store_with_a_good_file_generates_only_what_was_not_baked()
    {
        using var host = HeadlessHost.CreateTemporary();
        var path = Path.Combine(host.World.DataFolder, "meshes.bake");
        File.WriteAllBytes(path, BakedMeshFile.Write(Inputs, Sample()));
        var store = BakedMeshes.Of(host.World);
        store.Open(path, Inputs, host.World.Log);

        // A generator that throws turns any needless generation into a test failure.
        var torso = store.Get("Torso/Boy", () => throw new InvalidOperationException("baked, so never generated"));
        var water = store.GetPieces("Reactions/Water", () => throw new InvalidOperationException("baked, so never generated"));
        // Sample has no such key, so this request has to run its generator, and it becomes the
        // sole entry in Made.
        var legs = store.Get("Legs/Boy", Tinted);

        AssertSameMesh(Tinted(), torso);
        Assert.Equal(["WaterSheen", "WaterDrops"], water.Select(p => p.Label));
        Assert.Equal(["Legs/Boy"], store.Made.Keys);
        AssertSameMesh(Tinted(), legs);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void A_store_reads_meshes_only_when_asked_and_one_stored_mesh_stays_one_copy()
    {
        using var host = HeadlessHost.CreateTemporary();
        var path = Path.Combine(host.World.DataFolder, "meshes.bake");
        var entries = Sample();
        // This extra mesh stays unread until the file is deleted, which shows that Open did not
        // load it in advance.
        entries["Legs/Girl"] = [new BakedPiece(string.Empty, Meshes.Box(Vector3.One))];
        File.WriteAllBytes(path, BakedMeshFile.Write(Inputs, entries));
        var store = BakedMeshes.Of(host.World);
        store.Open(path, Inputs, host.World.Log);

        // The torso and the water drops were one mesh when baked: asked for apart, they are still one.
        var torso = store.Get("Torso/Boy", () => throw new InvalidOperationException("baked, so never generated"));
        var drops = store.GetPieces("Reactions/Water", () => throw new InvalidOperationException("baked, so never generated"))[1].Mesh;
        Assert.Same(torso, drops);

        // The file gone after the check: what was read stays; a key not read yet is generated, with a warning.
        File.Delete(path);
        Assert.Same(torso, store.Get("Torso/Boy", () => throw new InvalidOperationException("read already, so never generated")));
        var builds = 0;
        var legs = store.Get("Legs/Girl", () => { builds++; return Meshes.Box(Vector3.One); });
        AssertSameMesh(Meshes.Box(Vector3.One), legs);
        Assert.Equal(1, builds);
        // The warning has to name the key whose baked mesh could not be read.
        Assert.Single(host.Log.Warnings, w => w.Contains("Legs/Girl", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_gives_one_copy_of_equal_meshes_and_keeps_different_ones_apart()
    {
        using var host = HeadlessHost.CreateTemporary();
        var store = BakedMeshes.Of(host.World);
        var first = store.Share(Tinted());
        var renamed = Tinted();
        // Only the name differs from the first mesh, yet Share must hand back this instance: the
        // name is part of what makes meshes equal.
        renamed.Name = "Other";
        // Shifts the mesh by a thousandth of a unit, so a comparison with a loose tolerance would
        // wrongly merge it with the first.
        var moved = Meshes.Combine((Tinted(), Matrix4x4.CreateTranslation(0f, 1e-3f, 0f), null));

        Assert.Same(first, store.Share(Tinted()));
        Assert.Same(renamed, store.Share(renamed));
        Assert.Same(moved, store.Share(moved));
    }

    /// <summary>
    /// Works on a copy and leaves the caller's array alone. XOR with a non-zero value changes the
    /// byte whatever it held, so the damage cannot be a no-op.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
