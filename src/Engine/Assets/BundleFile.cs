using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// A bundle file: a zip archive with one entry per asset named "Kind/Name", behind a small
/// header (a tag and the archive's CRC-32, so a garbled file is caught before anything is
/// decoded), every byte XOR-ed with <see cref="ContentLayout.BundleKey"/>.
/// </summary>
public static class BundleFile
{
    /// <summary>No single entry may unpack to more than this (a garbled size cannot exhaust memory).</summary>
    public const int MaxEntryBytes = 64 * 1024 * 1024;

    /// <summary>No bundle file may be larger than this; ours are a few megabytes.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    // Deflate cannot expand data by more than about 1032 to 1, so a larger claimed size is a lie.
    private const long MaxDeflateRatio = 1032;

    private const int HeaderLength = 8;
    private static ReadOnlySpan<byte> Tag => "TTB1"u8;

    public static byte[] Write(IEnumerable<Asset> assets, Logger? log = null, byte key = ContentLayout.BundleKey)
    {
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var asset in assets.OrderBy(a => AssetCodec.KindOrder(a.GetType())).ThenBy(a => a.Name, StringComparer.Ordinal))
            {
                // Pictures and sounds barely shrink further, so they are stored as they are.
                var level = asset is Texture ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize;
                var entry = archive.CreateEntry($"{asset.GetType().Name}/{asset.Name}", level);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(AssetCodec.Encode(asset, log));
            }
        }

        var body = zip.ToArray();
        var sealedBytes = new byte[HeaderLength + body.Length];
        Tag.CopyTo(sealedBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(sealedBytes.AsSpan(4), Crc32.Compute(body));
        body.CopyTo(sealedBytes.AsSpan(HeaderLength));
        ContentLayout.ApplyBundleKey(sealedBytes, key);
        return sealedBytes;
    }

    /// <summary>
    /// Every asset of a bundle at once (the manifest is read this way). On a bad bundle logs one
    /// error line naming <paramref name="fileName"/> and returns what could be read. Never throws.
    /// </summary>
    public static IReadOnlyList<Asset> ReadAll(byte[] sealedBytes, string fileName, AssetLookup? lookup, Logger log, byte key = ContentLayout.BundleKey)
    {
        var load = BundleLoad.FromBytes(sealedBytes, fileName, lookup, log, key);
        while (load.Step())
        {
        }

        return load.Assets;
    }

    /// <summary>Unseals and opens the archive; null with the reason when the bytes are not a bundle of ours.</summary>
    internal static ZipArchive? Open(byte[] sealedBytes, byte key, out List<ZipArchiveEntry> entries, out string? error)
    {
        entries = [];
        ContentLayout.ApplyBundleKey(sealedBytes, key);
        if (sealedBytes.Length < HeaderLength || !sealedBytes.AsSpan(0, 4).SequenceEqual(Tag))
        {
            error = "not a bundle (empty, cut short, garbled or sealed with another key)";
            return null;
        }

        var body = new ArraySegment<byte>(sealedBytes, HeaderLength, sealedBytes.Length - HeaderLength);
        if (Crc32.Compute(body) != BinaryPrimitives.ReadUInt32LittleEndian(sealedBytes.AsSpan(4)))
        {
            error = "the bundle fails its checksum (cut short or garbled)";
            return null;
        }

        try
        {
            error = null;
            var archive = new ZipArchive(new MemoryStream(body.Array!, body.Offset, body.Count, writable: false), ZipArchiveMode.Read);
            entries = [.. archive.Entries];
            return archive;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            error = "the bundle's archive is unreadable: " + e.Message;
            return null;
        }
    }

    internal static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length is < 0 or > MaxEntryBytes || entry.CompressedLength < 0 || entry.Length > (entry.CompressedLength * MaxDeflateRatio) + 1024)
        {
            throw new InvalidDataException($"entry \"{entry.FullName}\" claims {entry.Length} bytes");
        }

        var data = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(data);
        return data;
    }
}

public enum BundleLoadPhase
{
    Reading,
    Opening,
    Decoding,
    Done,
    Failed,
}

/// <summary>
/// One bundle loaded a slice at a time so a loading bar can move between slices: the file is
/// read in chunks of <see cref="BytesPerStep"/>, then unsealed, then one asset is decoded per
/// step. Drive it with <see cref="Step"/> or run <see cref="Run"/> as a routine (one step per
/// frame). A bad or missing file logs one error line naming it and ends in
/// <see cref="BundleLoadPhase.Failed"/>; a bad asset inside is left out and named in one error
/// line when the load ends. Never throws.
/// </summary>
public sealed class BundleLoad
{
    private readonly string fileName;
    private readonly AssetLookup? lookup;
    private readonly Logger log;
    private readonly byte key;
    private readonly AssetCache local = new();
    private readonly List<Asset> assets = [];
    private readonly List<string> problems = [];
    private FileStream? file;
    private byte[]? bytes;
    private int bytesRead;
    private ZipArchive? archive;
    private List<ZipArchiveEntry> entries = [];
    private int nextEntry;

    private BundleLoad(string fileName, AssetLookup? lookup, Logger log, byte key)
    {
        this.fileName = fileName;
        this.lookup = lookup;
        this.log = log;
        this.key = key;
    }

    public string FileName => fileName;

    public BundleLoadPhase Phase { get; private set; }

    public bool IsDone => Phase is BundleLoadPhase.Done or BundleLoadPhase.Failed;

    /// <summary>How many bytes one step reads from the file.</summary>
    public int BytesPerStep { get; private init; } = DefaultBytesPerStep;

    public const int DefaultBytesPerStep = 256 * 1024;

    /// <summary>0 to 1 over reading the file.</summary>
    public float ReadProgress => IsDone ? 1f : bytes is null ? 0f : bytes.Length == 0 ? 1f : bytesRead / (float)bytes.Length;

    /// <summary>0 to 1 over decoding the assets; known once the archive is open.</summary>
    public float DecodeProgress => IsDone ? 1f : entries.Count == 0 ? 0f : nextEntry / (float)entries.Count;

    /// <summary>Reading and decoding as one fraction, 0 to 1.</summary>
    public float Progress => (ReadProgress + DecodeProgress) / 2f;

    /// <summary>The assets decoded so far, in the bundle's order.</summary>
    public IReadOnlyList<Asset> Assets => assets;

    /// <summary>How many assets the bundle holds, once it is open.</summary>
    public int AssetCount => entries.Count;

    public string? Error { get; private set; }

    /// <summary>The unforeseen exception that ended the load, if one did: a reader bug the fuzzer hunts for.</summary>
    public Exception? Fault { get; private set; }

    public static BundleLoad FromFile(string path, AssetLookup? lookup, Logger log, byte key = ContentLayout.BundleKey, int bytesPerStep = DefaultBytesPerStep)
    {
        var load = new BundleLoad(path, lookup, log, key) { BytesPerStep = Math.Max(1, bytesPerStep) };
        try
        {
            load.file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (load.file.Length > BundleFile.MaxBundleBytes)
            {
                load.Fail($"too large ({load.file.Length:N0} bytes)");
                return load;
            }

            load.bytes = new byte[load.file.Length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            load.Fail(e is FileNotFoundException or DirectoryNotFoundException ? "missing" : "unreadable: " + e.Message);
        }

        return load;
    }

    /// <summary>A load of bytes already in memory (still sealed); the bytes are unsealed in place.</summary>
    public static BundleLoad FromBytes(byte[] sealedBytes, string fileName, AssetLookup? lookup, Logger log, byte key = ContentLayout.BundleKey) =>
        new(fileName, lookup, log, key) { bytes = sealedBytes, bytesRead = sealedBytes.Length, Phase = BundleLoadPhase.Opening };

    /// <summary>Does one slice of work; false once the load has ended.</summary>
    public bool Step()
    {
        try
        {
            switch (Phase)
            {
                case BundleLoadPhase.Reading:
                    ReadChunk();
                    break;
                case BundleLoadPhase.Opening:
                    OpenArchive();
                    break;
                case BundleLoadPhase.Decoding:
                    DecodeNext();
                    break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A last guard: a reader fault we did not foresee ends this bundle, never the game.
            Fault = e;
            Fail($"unreadable ({e.GetType().Name}: {e.Message})");
        }

        return !IsDone;
    }

    /// <summary>The whole load as a routine, one step a frame.</summary>
    public IEnumerator Run()
    {
        while (Step())
        {
            yield return null;
        }
    }

    private void ReadChunk()
    {
        try
        {
            var count = file!.Read(bytes!, bytesRead, Math.Min(BytesPerStep, bytes!.Length - bytesRead));
            bytesRead += count;
            if (bytesRead == bytes.Length || count == 0)
            {
                file.Dispose();
                file = null;
                if (bytesRead < bytes.Length)
                {
                    Array.Resize(ref bytes, bytesRead);
                }

                Phase = BundleLoadPhase.Opening;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("unreadable: " + e.Message);
        }
    }

    private void OpenArchive()
    {
        archive = BundleFile.Open(bytes!, key, out entries, out var error);
        if (archive is null)
        {
            Fail(error!);
            return;
        }

        Phase = BundleLoadPhase.Decoding;
        if (entries.Count == 0)
        {
            Finish();
        }
    }

    private void DecodeNext()
    {
        var entry = entries[nextEntry];
        try
        {
            var slash = entry.FullName.IndexOf('/', StringComparison.Ordinal);
            var kind = slash > 0 ? AssetCodec.KindByName(entry.FullName[..slash]) : null;
            if (kind is null)
            {
                problems.Add($"unknown entry \"{entry.FullName}\"");
            }
            else
            {
                var name = entry.FullName[(slash + 1)..];
                var asset = AssetCodec.Decode(kind, name, BundleFile.ReadEntry(entry), Lookup, fileName, log, out var error);
                if (asset is null)
                {
                    problems.Add(error ?? $"bad {kind.Name} \"{name}\"");
                }
                else
                {
                    local.Add(asset);
                    assets.Add(asset);
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            problems.Add($"entry \"{entry.FullName}\" is unreadable: {e.Message}");
        }

        nextEntry++;
        if (nextEntry == entries.Count)
        {
            Finish();
        }
    }

    private Asset? Lookup(Type kind, string name) => local.Get(kind, name) ?? lookup?.Invoke(kind, name);

    private void Finish()
    {
        archive?.Dispose();
        archive = null;
        bytes = null;
        Phase = BundleLoadPhase.Done;
        if (problems.Count > 0)
        {
            Error = string.Join("; ", problems);
            log.Error($"Bundle \"{fileName}\": {Error} (the rest loaded)");
        }
    }

    private void Fail(string reason)
    {
        file?.Dispose();
        file = null;
        archive?.Dispose();
        archive = null;
        bytes = null;
        Error = reason;
        Phase = BundleLoadPhase.Failed;
        log.Error($"Bundle \"{fileName}\": {reason}; nothing of it loaded");
    }
}
