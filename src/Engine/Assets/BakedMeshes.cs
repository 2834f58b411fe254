using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// A world's generated meshes by key: the baked ones read from the content build's file, and
/// those generated here when a key is not baked. A key asked for twice gives the same meshes, so
/// models built from the same inputs share them (meshes are never changed once made). The key
/// must name everything the generator's result depends on.
/// </summary>
public sealed class BakedMeshes
{
    // Baked keys already decoded; the rest stay in the file's index until asked for.
    private readonly Dictionary<string, BakedPiece[]> baked = [];
    private readonly Dictionary<string, BakedPiece[]> made = [];
    private readonly Dictionary<ulong, List<Mesh>> shared = [];

    // Meshes already known to be the world's one copy (baked, made here, or shared before): no need to compare them again.
    private readonly HashSet<Mesh> known = new(ReferenceEqualityComparer.Instance);

    public static BakedMeshes Of(World world) => world.Statics.Get<BakedMeshes>();

    /// <summary>Whether a baked file was looked for already (found or not).</summary>
    public bool Opened { get; private set; }

    private BakedMeshIndex file = BakedMeshIndex.None();
    private string filePath = string.Empty;
    private Logger? log;

    public int BakedCount => file.Count;

    /// <summary>What was generated in this world rather than read, in the order asked: what the content build writes.</summary>
    public IReadOnlyDictionary<string, BakedPiece[]> Made => made;

    /// <summary>
    /// Reads the baked file once. A missing, damaged or stale file is one log line, and every key
    /// is then generated as if nothing had been baked.
    /// </summary>
    public void Open(string path, string inputsHash, Logger log)
    {
        if (Opened)
        {
            return;
        }

        Opened = true;
        try
        {
            // Only looked at here: the file is read in pieces, a key's meshes when first asked for.
            using var _ = File.OpenRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Info($"Baked meshes: none at {path}; generating them");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Baked meshes {path} cannot be read ({e.Message}); generating them");
            return;
        }

        if (!BakedMeshFile.TryOpen(path, inputsHash, out var index, out var problem, out var stale))
        {
            log.Warning(stale
                ? $"Baked meshes {path} are stale ({problem}); generating them"
                : $"Baked meshes {path} are damaged ({problem}); generating them");
            return;
        }

        (file, filePath, this.log) = (index, path, log);
    }

    /// <summary>Marks the store as having no baked file, without looking: the content build generates everything.</summary>
    public void OpenEmpty() => Opened = true;

    /// <summary>The mesh under <paramref name="key"/>: baked, made earlier in this world, or made now by <paramref name="build"/>.</summary>
    public Mesh Get(string key, Func<Mesh> build)
    {
        if (Find(key) is { Length: 1 } found)
        {
            return found[0].Mesh;
        }

        var mesh = Share(build());
        made[key] = [new BakedPiece(string.Empty, mesh)];
        return mesh;
    }

    /// <summary>Several labelled meshes under one key, as <see cref="Get"/> does for one.</summary>
    public BakedPiece[] GetPieces(string key, Func<BakedPiece[]> build)
    {
        if (Find(key) is { } found)
        {
            return found;
        }

        var pieces = build().Select(p => p with { Mesh = Share(p.Mesh) }).ToArray();
        made[key] = pieces;
        return pieces;
    }

    /// <summary>
    /// The world's one copy of a mesh equal to <paramref name="mesh"/> (same name, vertices and
    /// triangles): models built apart from the same inputs then hold one copy in memory and on the
    /// GPU rather than one each.
    /// </summary>
    public Mesh Share(Mesh mesh)
    {
        if (known.Contains(mesh))
        {
            return mesh;
        }

        var print = Print(mesh);
        if (!shared.TryGetValue(print, out var same))
        {
            shared[print] = [mesh];
            known.Add(mesh);
            return mesh;
        }

        foreach (var candidate in same)
        {
            if (SameContent(candidate, mesh))
            {
                return candidate;
            }
        }

        same.Add(mesh);
        known.Add(mesh);
        return mesh;
    }

    private static bool SameContent(Mesh a, Mesh b) =>
        a.Name == b.Name
        && a.Positions.AsSpan().SequenceEqual(b.Positions)
        && a.Normals.AsSpan().SequenceEqual(b.Normals)
        && a.Uvs.AsSpan().SequenceEqual(b.Uvs)
        && a.Indices.AsSpan().SequenceEqual(b.Indices)
        && (a.Colors is null ? b.Colors is null : b.Colors is not null && a.Colors.AsSpan().SequenceEqual(b.Colors));

    private static ulong Print(Mesh mesh)
    {
        // A quick mix over the raw words; equal prints are compared in full.
        var hash = ((ulong)(uint)mesh.VertexCount << 32) ^ (uint)mesh.Indices.Length ^ (ulong)mesh.Name.GetHashCode(StringComparison.Ordinal);
        hash = Mix(hash, MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
        hash = Mix(hash, MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        hash = Mix(hash, MemoryMarshal.AsBytes(mesh.Uvs.AsSpan()));
        hash = Mix(hash, MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
        return mesh.Colors is { } colors ? Mix(hash, MemoryMarshal.AsBytes(colors.AsSpan())) : hash;
    }

    private static ulong Mix(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var word in MemoryMarshal.Cast<byte, ulong>(bytes))
        {
            hash = (hash ^ word) * 0x9E3779B97F4A7C15ul;
            hash ^= hash >> 29;
        }

        foreach (var b in bytes[(bytes.Length & ~7)..])
        {
            hash = (hash ^ b) * 0x100000001B3ul;
        }

        return hash;
    }

    private BakedPiece[]? Find(string key)
    {
        if (baked.TryGetValue(key, out var pieces) || made.TryGetValue(key, out pieces))
        {
            return pieces;
        }

        if (!file.Contains(key))
        {
            return null;
        }

        try
        {
            pieces = file.Pieces(key)!;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Baked meshes {filePath}: {key} is damaged ({e.Message}); generating it");
            return null;
        }

        baked[key] = pieces;
        foreach (var piece in pieces)
        {
            known.Add(piece.Mesh);
        }

        return pieces;
    }
}
