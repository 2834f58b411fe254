using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Mathematics;

namespace Engine.Assets;

/// <summary>One baked entry: the meshes a generator made under one key, each with the label it gave it.</summary>
public readonly record struct BakedPiece(string Label, Mesh Mesh);

/// <summary>
/// The file of generated meshes the content build writes, so the game loads them instead of
/// generating them at start. Little-endian: a header ("TTMB", the format version, the hash of the
/// generators' inputs, the body's length and CRC-32), then the body: each distinct mesh once
/// (name, vertex count, whether it has colours, positions, normals, texture coordinates, colours,
/// index count, indices), then the keys, each with its pieces (label and mesh number). Keys whose
/// meshes came out identical share one stored mesh, and so one mesh in memory once loaded.
/// </summary>
public static class BakedMeshFile
{
    public const ushort Version = 1;

    private static ReadOnlySpan<byte> Magic => "TTMB"u8;

    public static byte[] Write(string inputsHash, IEnumerable<KeyValuePair<string, BakedPiece[]>> entries)
    {
        using var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            var meshes = new List<byte[]>();
            var numbers = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
            var byContent = new Dictionary<(uint, int), List<int>>();
            var keyed = new List<(string Key, (string Label, int Number)[] Pieces)>();
            foreach (var (key, pieces) in entries)
            {
                var numbered = new (string, int)[pieces.Length];
                for (var i = 0; i < pieces.Length; i++)
                {
                    numbered[i] = (pieces[i].Label, Number(pieces[i].Mesh, meshes, numbers, byContent));
                }

                keyed.Add((key, numbered));
            }

            writer.Write(meshes.Count);
            foreach (var mesh in meshes)
            {
                writer.Write(mesh);
            }

            writer.Write(keyed.Count);
            foreach (var (key, pieces) in keyed)
            {
                writer.Write(key);
                writer.Write(pieces.Length);
                foreach (var (label, number) in pieces)
                {
                    writer.Write(label);
                    writer.Write(number);
                }
            }
        }

        var bodyBytes = body.ToArray();
        using var file = new MemoryStream();
        using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            writer.Write(inputsHash);
            writer.Write(bodyBytes.Length);
            writer.Write(Crc32.Compute(bodyBytes));
            writer.Write(bodyBytes);
        }

        return file.ToArray();
    }

    /// <summary>
    /// Reads a baked file made from <paramref name="inputsHash"/>, every mesh decoded. False with
    /// the reason when it is damaged, of another format version, or made from other inputs
    /// (<paramref name="stale"/>).
    /// </summary>
    public static bool TryRead(byte[] data, string inputsHash, out Dictionary<string, BakedPiece[]> entries, out string problem, out bool stale)
    {
        entries = [];
        if (!TryOpen(data, inputsHash, out var file, out problem, out stale))
        {
            return false;
        }

        try
        {
            foreach (var key in file.Keys)
            {
                entries[key] = file.Pieces(key)!;
            }

            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or IOException or OverflowException)
        {
            entries = [];
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Checks a baked file as <see cref="TryRead"/> does and indexes it without decoding its
    /// meshes: each is decoded when a key that holds it is first asked for.
    /// </summary>
    public static bool TryOpen(byte[] data, string inputsHash, out BakedMeshIndex file, out string problem, out bool stale) =>
        TryOpen(() => new MemoryStream(data, writable: false), inputsHash, out file, out problem, out stale);

    /// <summary>
    /// <see cref="TryOpen(byte[], string, out BakedMeshIndex, out string, out bool)"/> on a file,
    /// read in pieces rather than whole: only the meshes asked for are ever held in memory.
    /// </summary>
    public static bool TryOpen(string path, string inputsHash, out BakedMeshIndex file, out string problem, out bool stale) =>
        TryOpen(() => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), inputsHash, out file, out problem, out stale);

    private static bool TryOpen(Func<Stream> open, string inputsHash, out BakedMeshIndex file, out string problem, out bool stale)
    {
        file = BakedMeshIndex.None();
        stale = false;
        try
        {
            using var stream = open();
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            var fileLength = stream.Length;
            Span<byte> magic = stackalloc byte[Magic.Length];
            if (fileLength < Magic.Length || stream.Read(magic) != Magic.Length || !magic.SequenceEqual(Magic))
            {
                problem = "not a baked mesh file";
                return false;
            }

            var version = reader.ReadUInt16();
            if (version != Version)
            {
                (problem, stale) = ($"format version {version}, this build reads {Version}", true);
                return false;
            }

            var hash = reader.ReadString();
            if (hash != inputsHash)
            {
                (problem, stale) = ("made by another build of the generators", true);
                return false;
            }

            var length = reader.ReadInt32();
            var crc = reader.ReadUInt32();
            var start = stream.Position;
            if (length < 0 || length != fileLength - start)
            {
                problem = "cut short";
                return false;
            }

            if (BodyCrc(stream) != crc)
            {
                problem = "its contents do not match their checksum";
                return false;
            }

            stream.Position = start;
            var offsets = new long[Count(reader, fileLength)];
            for (var i = 0; i < offsets.Length; i++)
            {
                offsets[i] = stream.Position;
                SkipMesh(reader, fileLength);
            }

            var keys = Count(reader, fileLength);
            var entries = new Dictionary<string, (string Label, int Number)[]>(keys);
            for (var k = 0; k < keys; k++)
            {
                var key = reader.ReadString();
                var pieces = new (string, int)[Count(reader, fileLength)];
                for (var i = 0; i < pieces.Length; i++)
                {
                    var label = reader.ReadString();
                    var number = reader.ReadInt32();
                    if ((uint)number >= (uint)offsets.Length)
                    {
                        throw new FormatException($"key {key} names mesh {number} of {offsets.Length}");
                    }

                    pieces[i] = (label, number);
                }

                entries[key] = pieces;
            }

            file = new BakedMeshIndex(open, offsets, entries);
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or IOException or OverflowException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Decodes the mesh stored at <paramref name="offset"/> of a checked file.</summary>
    internal static Mesh ReadMeshAt(BinaryReader reader, long offset)
    {
        reader.BaseStream.Position = offset;
        return ReadMesh(reader, reader.BaseStream.Length);
    }

    private static uint BodyCrc(Stream stream)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            var crc = 0u;
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                crc = Crc32.Append(crc, buffer.AsSpan(0, read));
            }

            return crc;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void SkipMesh(BinaryReader reader, long fileLength)
    {
        var name = reader.ReadString();
        var vertexCount = Count(reader, fileLength);
        var hasColors = reader.ReadBoolean();
        var vertexBytes = (long)vertexCount * (hasColors ? 48 : 32);
        if (vertexBytes > fileLength - reader.BaseStream.Position)
        {
            throw new FormatException($"mesh {name} claims {vertexCount} vertices");
        }

        reader.BaseStream.Position += vertexBytes;
        var indexBytes = (long)Count(reader, fileLength) * sizeof(int);
        if (indexBytes > fileLength - reader.BaseStream.Position)
        {
            throw new EndOfStreamException($"mesh {name} is cut short");
        }

        reader.BaseStream.Position += indexBytes;
    }

    private static int Number(Mesh mesh, List<byte[]> meshes, Dictionary<Mesh, int> numbers, Dictionary<(uint, int), List<int>> byContent)
    {
        if (numbers.TryGetValue(mesh, out var known))
        {
            return known;
        }

        var bytes = Encode(mesh);
        var print = (Crc32.Compute(bytes), bytes.Length);
        if (byContent.TryGetValue(print, out var same))
        {
            foreach (var candidate in same)
            {
                if (meshes[candidate].AsSpan().SequenceEqual(bytes))
                {
                    numbers[mesh] = candidate;
                    return candidate;
                }
            }
        }
        else
        {
            byContent[print] = same = [];
        }

        meshes.Add(bytes);
        same.Add(meshes.Count - 1);
        numbers[mesh] = meshes.Count - 1;
        return meshes.Count - 1;
    }

    private static byte[] Encode(Mesh mesh)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(mesh.Name);
            writer.Write(mesh.VertexCount);
            writer.Write(mesh.Colors is not null);
            Floats(writer, MemoryMarshal.Cast<Vector3, float>(mesh.Positions));
            Floats(writer, MemoryMarshal.Cast<Vector3, float>(mesh.Normals));
            Floats(writer, MemoryMarshal.Cast<Vector2, float>(mesh.Uvs));
            if (mesh.Colors is { } colors)
            {
                Floats(writer, MemoryMarshal.Cast<Color, float>(colors));
            }

            writer.Write(mesh.Indices.Length);
            foreach (var index in mesh.Indices)
            {
                writer.Write(index);
            }
        }

        return stream.ToArray();
    }

    private static void Floats(BinaryWriter writer, ReadOnlySpan<float> values)
    {
        foreach (var v in values)
        {
            writer.Write(v);
        }
    }

    private static Mesh ReadMesh(BinaryReader reader, long fileLength)
    {
        var name = reader.ReadString();
        var vertexCount = Count(reader, fileLength);
        var hasColors = reader.ReadBoolean();
        if ((long)vertexCount * (hasColors ? 48 : 32) > fileLength)
        {
            throw new FormatException($"mesh {name} claims {vertexCount} vertices");
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = hasColors ? new Color[vertexCount] : null;
        ReadFloats(reader, MemoryMarshal.Cast<Vector3, float>(positions.AsSpan()));
        ReadFloats(reader, MemoryMarshal.Cast<Vector3, float>(normals.AsSpan()));
        ReadFloats(reader, MemoryMarshal.Cast<Vector2, float>(uvs.AsSpan()));
        if (colors is not null)
        {
            ReadFloats(reader, MemoryMarshal.Cast<Color, float>(colors.AsSpan()));
        }

        var indices = new int[Count(reader, fileLength)];
        var bytes = MemoryMarshal.AsBytes(indices.AsSpan());
        if (reader.Read(bytes) != bytes.Length)
        {
            throw new EndOfStreamException($"mesh {name} is cut short");
        }

        if (!BitConverter.IsLittleEndian)
        {
            BinaryPrimitives.ReverseEndianness(indices, indices);
        }

        // The mesh checks every index against its vertices: a damaged file fails here, not in a draw.
        return new Mesh(positions, normals, uvs, indices, colors) { Name = name };
    }

    private static void ReadFloats(BinaryReader reader, Span<float> target)
    {
        var bytes = MemoryMarshal.AsBytes(target);
        if (reader.Read(bytes) != bytes.Length)
        {
            throw new EndOfStreamException("a mesh is cut short");
        }

        if (!BitConverter.IsLittleEndian)
        {
            var ints = MemoryMarshal.Cast<float, int>(target);
            BinaryPrimitives.ReverseEndianness(ints, ints);
        }
    }

    private static int Count(BinaryReader reader, long fileLength)
    {
        var count = reader.ReadInt32();
        return count < 0 || count > fileLength ? throw new FormatException($"a count of {count} in a file of {fileLength} bytes") : count;
    }
}

/// <summary>
/// A checked baked file, indexed: the keys and where each mesh is stored. Meshes are decoded when
/// first asked for, once, so a start pays only for the keys it uses.
/// </summary>
public sealed class BakedMeshIndex
{
    private readonly Func<Stream> open;
    private readonly long[] offsets;
    private readonly Mesh?[] decoded;
    private readonly Dictionary<string, (string Label, int Number)[]> entries;

    internal BakedMeshIndex(Func<Stream> open, long[] offsets, Dictionary<string, (string Label, int Number)[]> entries)
    {
        this.open = open;
        this.offsets = offsets;
        this.entries = entries;
        decoded = new Mesh?[offsets.Length];
    }

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>An index of no keys: what a missing or refused file leaves.</summary>
    public static BakedMeshIndex None() => new(() => Stream.Null, [], []);

    public int Count => entries.Count;

    public bool Contains(string key) => entries.ContainsKey(key);

    /// <summary>
    /// The pieces under <paramref name="key"/>, decoded now if need be; null when the key is not
    /// baked. A mesh that will not decode, or a file gone since it was checked, throws
    /// (<see cref="FormatException"/>, <see cref="ArgumentException"/>, <see cref="IOException"/>).
    /// </summary>
    public BakedPiece[]? Pieces(string key)
    {
        if (!entries.TryGetValue(key, out var stored))
        {
            return null;
        }

        var pieces = new BakedPiece[stored.Length];
        BinaryReader? reader = null;
        try
        {
            for (var i = 0; i < stored.Length; i++)
            {
                var (label, number) = stored[i];
                if (decoded[number] is null)
                {
                    reader ??= new BinaryReader(open(), Encoding.UTF8);
                    decoded[number] = BakedMeshFile.ReadMeshAt(reader, offsets[number]);
                }

                pieces[i] = new BakedPiece(label, decoded[number]!);
            }
        }
        finally
        {
            reader?.Dispose();
        }

        return pieces;
    }
}
