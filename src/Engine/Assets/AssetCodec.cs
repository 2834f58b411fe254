/*
 * Converts each supported asset to its stored bytes and back. Encode picks the form by the asset's
 * runtime type and Decode by the kind's class name, so a new kind needs a case in both and a place
 * in Kinds. Decode gets kind and name from its caller. Sprites, materials and templates receive
 * the lookup to resolve links, so what they link to must be available before they are decoded. The
 * private readers may throw on malformed data; Decode turns the exceptions it lists into a null
 * asset with an error text.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// Turns one asset into the bytes stored in a bundle or the resources folder and back. Pictures
/// are PNG (small on disk, decoded by our own managed reader), sounds WAV, fonts the TrueType
/// file, tables plain UTF-8, templates and sprite settings JSON, meshes a little binary layout.
/// </summary>
public static class AssetCodec
{
    /// <summary>Every kind in the order a bundle stores them: what others link to comes first.</summary>
    public static readonly IReadOnlyList<Type> Kinds =
    [
        typeof(Texture), typeof(Mesh), typeof(Material), typeof(AnimatorController), typeof(AudioClip), typeof(FontAsset), typeof(TextAsset), typeof(BundleManifest),
        typeof(Sprite), typeof(TemplateAsset),
    ];

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Compares the short class name, without namespace and case-sensitively, against Kinds alone;
    /// "Mesh" is found, while "mesh" gives null.
    /// </summary>
    public static Type? KindByName(string kindName)
    {
        foreach (var kind in Kinds)
        {
            if (kind.Name == kindName)
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>
    /// The index in Kinds serves as a sort key: Texture is 0, Sprite 8, TemplateAsset 9. A kind not
    /// in the list gets 10, the list's length, and so sorts after the known ones.
    /// </summary>
    public static int KindOrder(Type kind)
    {
        for (var i = 0; i < Kinds.Count; i++)
        {
            if (Kinds[i] == kind)
            {
                return i;
            }
        }

        return Kinds.Count;
    }

    /// <summary>
    /// A texture is one flag byte followed by the PNG: bit 0 is Smooth and bit 1 is Repeat, so a
    /// smooth, repeating picture starts with 3. DecodeOrNull reads the same bits and skips that
    /// byte. An asset type without an arm here throws, whereas Decode answers an unknown kind with
    /// null and an error.
    /// </summary>
    public static byte[] Encode(Asset asset, Logger? log = null) => asset switch
    {
        Texture texture => [(byte)((texture.Smooth ? 1 : 0) | (texture.Repeat ? 2 : 0)), .. PngCodec.Encode(texture)],
        Sprite sprite => Encoding.UTF8.GetBytes(new JsonObject
        {
            ["texture"] = sprite.Texture.Name,
            ["region"] = Floats(sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height),
            ["border"] = Floats(sprite.Border.X, sprite.Border.Y, sprite.Border.Z, sprite.Border.W),
            ["pivot"] = Floats(sprite.Pivot.X, sprite.Pivot.Y),
            ["pixelsPerUnit"] = sprite.PixelsPerUnit,
        }.ToJsonString(Indented)),
        AudioClip clip => WavCodec.Encode(clip),
        FontAsset font => font.Data,
        TextAsset text => Encoding.UTF8.GetBytes(text.Text),
        TemplateAsset template => Encoding.UTF8.GetBytes(TemplateFormat.Write(template.Root, log)),
        BundleManifest manifest => Encoding.UTF8.GetBytes(new JsonObject
        {
            ["bundles"] = new JsonArray([.. manifest.Bundles.Select(b => (JsonNode)new JsonObject
            {
                ["name"] = b.Name,
                ["dependencies"] = new JsonArray([.. b.Dependencies.Select(d => (JsonNode)d)]),
            })]),
        }.ToJsonString(Indented)),
        Mesh mesh => EncodeMesh(mesh),
        Material material => LookCodecs.EncodeMaterial(material),
        AnimatorController controller => LookCodecs.EncodeController(controller),
        _ => throw new ArgumentException($"No stored form for {asset}."),
    };

    /// <summary>
    /// The asset of <paramref name="kind"/> named <paramref name="name"/> from its stored bytes,
    /// or null with the reason in <paramref name="error"/>. Links to other assets go through
    /// <paramref name="lookup"/>. Never throws.
    /// </summary>
    public static Asset? Decode(Type kind, string name, byte[] data, AssetLookup? lookup, string fileName, Logger log, out string? error)
    {
        // Decoders report bad data either through error or by throwing, and the filter below
        // brings both to the same result. A decoder that signals bad data with a further exception
        // type needs that type added to the filter.
        try
        {
            var asset = DecodeOrNull(kind, name, data, lookup, fileName, log, out error);
            if (asset is not null)
            {
                // The caller's name is set here for each kind, so the single decoders need not do
                // it, and it replaces any name a decoder set itself.
                asset.Name = name;
            }

            return asset;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException
            or EndOfStreamException or IOException or OverflowException or DecoderFallbackException or IndexOutOfRangeException)
        {
            // A truncated mesh called rock, for example, reads: bad Mesh "rock": the mesh is cut
            // short.
            error = $"bad {kind.Name} \"{name}\": {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Runs from the texture's callback, after Decode has returned and its catch no longer applies,
    /// so a failed decode is logged and answered with zeroed pixels. The buffer must match the size
    /// the texture was created with, at four bytes a pixel: 64 by 64 gives 16384 bytes. When only
    /// the size differs, error is null and the fallback text is logged.
    /// </summary>
    private static byte[] DecodeLater(byte[] data, string name, int width, int height, Logger log)
    {
        var texture = PngCodec.Decode(data.AsSpan(1), out var error);
        if (texture is null || texture.Width != width || texture.Height != height)
        {
            log.Error($"Picture \"{name}\" cannot be decoded ({error ?? "its size changed"}); drawn blank");
            return new byte[width * height * 4];
        }

        return texture.Pixels;
    }

    private static Asset? DecodeOrNull(Type kind, string name, byte[] data, AssetLookup? lookup, string fileName, Logger log, out string? error)
    {
        // Starts as null because several cases, such as the font, text and mesh ones, never set it
        // and report bad data by throwing.
        error = null;
        switch (kind.Name)
        {
            case nameof(Texture):
                // The flag byte must exist before data[0] is read and the span is cut at 1. A
                // single byte passes this test and leaves an empty span for the size reader.
                if (data.Length == 0)
                {
                    error = $"empty picture \"{name}\"";
                    return null;
                }

                // Decoded when first drawn: most loaded pictures wait a long while for that, and
                // headless none ever comes. The bundle's seal already vouches for the bytes.
                if (!PngCodec.TryReadSize(data.AsSpan(1), out var width, out var height, out error))
                {
                    return null;
                }

                // The callback holds on to the data array until the pixels are decoded, so the
                // caller must not reuse or change that array after decoding. Only the size from
                // the PNG header is known at this point, which is enough for DecodeSprite to check
                // regions.
                return new Texture(width, height, () => DecodeLater(data, name, width, height, log))
                {
                    Smooth = (data[0] & 1) != 0,
                    Repeat = (data[0] & 2) != 0,
                };
            case nameof(Sprite):
                return DecodeSprite(name, data, lookup, out error);
            case nameof(AudioClip):
                return WavCodec.Decode(data, out error);
            case nameof(FontAsset):
                return new FontAsset(data);
            case nameof(TextAsset):
                return new TextAsset(Strict.GetString(data));
            case nameof(TemplateAsset):
                var root = TemplateFormat.Read(Strict.GetString(data), $"{fileName}: {name}", lookup, log);
                error = root is null ? $"template \"{name}\" did not load" : null;
                return root is null ? null : new TemplateAsset(root);
            case nameof(BundleManifest):
                return DecodeManifest(data);
            case nameof(Mesh):
                return DecodeMesh(data);
            case nameof(Material):
                return LookCodecs.DecodeMaterial(name, data, lookup, out error);
            case nameof(AnimatorController):
                return LookCodecs.DecodeController(data);
            default:
                error = $"unknown kind {kind.Name}";
                return null;
        }
    }

    /// <summary>
    /// Invalid UTF-8 throws here instead of turning into replacement characters, so a damaged text
    /// or template becomes a decode error rather than quietly altered content.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Values are stored by position without labels, so the argument order in Encode must match the
    /// indexes DecodeSprite uses.
    /// </summary>
    private static JsonArray Floats(params float[] values) => [.. values.Select(v => (JsonNode)v)];

    /// <summary>
    /// The count must match exactly: a missing key, a value that is no array, or three numbers
    /// where four are expected all throw FormatException, which Decode reports.
    /// </summary>
    private static float[] ReadFloats(JsonNode? node, int count)
    {
        if (node is not JsonArray array || array.Count != count)
        {
            throw new FormatException($"expected {count} numbers");
        }

        return [.. array.Select(n => n?.GetValue<float>() ?? throw new FormatException("a number is missing"))];
    }

    /// <summary>
    /// The picture is resolved first, since a sprite cannot be built without it and its size bounds
    /// the region. A null lookup, an unknown name and an asset of another type all end in the same
    /// missing-picture error.
    /// </summary>
    private static Sprite? DecodeSprite(string name, byte[] data, AssetLookup? lookup, out string? error)
    {
        var node = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("not a sprite");
        var textureName = (string?)node["texture"] ?? "";
        if (lookup?.Invoke(typeof(Texture), textureName) is not Texture texture)
        {
            error = $"sprite \"{name}\" needs the missing picture \"{textureName}\"";
            return null;
        }

        var r = ReadFloats(node["region"], 4);
        var b = ReadFloats(node["border"], 4);
        var p = ReadFloats(node["pivot"], 2);
        var region = new Rect(r[0], r[1], r[2], r[3]);
        // Touching the far edge is allowed: in a picture 64 wide, a region at x 48 with width 16
        // ends at 64 and passes, while one at x 49 ends at 65 and is refused. Empty regions are
        // refused too.
        if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0 || region.XMax > texture.Width || region.YMax > texture.Height)
        {
            error = $"sprite \"{name}\" lies outside its picture";
            return null;
        }

        error = null;
        // Region, border and pivot are required, but a missing pixelsPerUnit falls back to 100.
        return new Sprite(texture, region)
        {
            Border = new Vector4(b[0], b[1], b[2], b[3]),
            Pivot = new Vector2(p[0], p[1]),
            PixelsPerUnit = (float?)node["pixelsPerUnit"] ?? 100f,
        };
    }

    private static BundleManifest DecodeManifest(byte[] data)
    {
        var manifest = new BundleManifest();
        var node = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("not a manifest");
        if (node["bundles"] is not JsonArray bundles)
        {
            throw new FormatException("the manifest lists no bundles");
        }

        // Entries that are not JSON objects are skipped, whereas an object without a name fails
        // the whole manifest.
        foreach (var bundle in bundles.OfType<JsonObject>())
        {
            var name = (string?)bundle["name"] ?? throw new FormatException("a bundle has no name");
            // Dependencies are optional: no array means none, and null or empty names are dropped,
            // so "ui", null, "" leaves just "ui".
            var dependencies = bundle["dependencies"] is JsonArray list ? list.Select(d => (string?)d ?? "").Where(d => d.Length > 0).ToArray() : [];
            manifest.Add(name, dependencies);
        }

        return manifest;
    }

    /// <summary>
    /// Layout: vertex count and index count as four-byte integers, one byte for colours, then the
    /// vertices interleaved, then the indices. A vertex is eight floats, or twelve with colours. A
    /// plain triangle takes 9 + 3 * 32 + 3 * 4 = 117 bytes. DecodeMesh reads the same order with no
    /// version mark to tell layouts apart, so both must change together.
    /// </summary>
    private static byte[] EncodeMesh(Mesh mesh)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(mesh.VertexCount);
        writer.Write(mesh.Indices.Length);
        writer.Write(mesh.Colors is not null);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Write(writer, mesh.Positions[i].X, mesh.Positions[i].Y, mesh.Positions[i].Z, mesh.Normals[i].X, mesh.Normals[i].Y, mesh.Normals[i].Z, mesh.Uvs[i].X, mesh.Uvs[i].Y);
            if (mesh.Colors is { } colors)
            {
                Write(writer, colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            }
        }

        foreach (var index in mesh.Indices)
        {
            writer.Write(index);
        }

        // Anything the writer still holds must reach the stream before its bytes are copied out.
        writer.Flush();
        return stream.ToArray();
    }

    private static void Write(BinaryWriter writer, params float[] values)
    {
        foreach (var v in values)
        {
            writer.Write(v);
        }
    }

    private static Mesh DecodeMesh(byte[] data)
    {
        using var reader = new BinaryReader(new MemoryStream(data));
        var vertexCount = reader.ReadInt32();
        var indexCount = reader.ReadInt32();
        var hasColors = reader.ReadBoolean();
        // A vertex takes 48 bytes with colours (twelve floats) or 32 without, and an index 4. The
        // sum is done in long because 100 million coloured vertices already need 4.8 billion
        // bytes, beyond an int. Checking it before the arrays are created keeps a damaged count
        // from asking for huge allocations. The sum leaves out the header; a read past the end
        // throws EndOfStreamException, which Decode catches.
        var bytesNeeded = ((long)vertexCount * (hasColors ? 48 : 32)) + ((long)indexCount * 4);
        if (vertexCount < 0 || indexCount < 0 || bytesNeeded > data.Length)
        {
            throw new FormatException("the mesh is cut short");
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = hasColors ? new Color[vertexCount] : null;
        for (var i = 0; i < vertexCount; i++)
        {
            // C# evaluates arguments from left to right, so these reads consume the floats in the
            // order EncodeMesh wrote them; reordering them would swap components.
            positions[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            normals[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            uvs[i] = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            if (colors is not null)
            {
                colors[i] = new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            }
        }

        var indices = new int[indexCount];
        for (var i = 0; i < indexCount; i++)
        {
            indices[i] = reader.ReadInt32();
        }

        return new Mesh(positions, normals, uvs, indices, colors);
    }
}
