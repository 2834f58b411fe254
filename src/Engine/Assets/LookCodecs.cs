/*
 * Turns materials and animator controllers into indented UTF-8 JSON and back again. Each encoder
 * builds a tree of JSON nodes whose keys the matching decoder reads by the same literal names, so
 * a key renamed on one side must be renamed on the other. Controllers pass their clips through
 * EncodeClip and DecodeClip, while colours and keyframes travel as four-number arrays through
 * Floats and ReadFloats. Malformed content ends in an exception, but a picture that cannot be
 * found comes back as an error text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The stored forms of materials and animator controllers, as JSON. A material links to its
/// picture by name; a render target is a running camera's and is not stored. A controller
/// carries its clips inside it, since clips are only ever played through their controller.
/// </summary>
internal static class LookCodecs
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Shading is stored by its member name, so reordering the enum leaves stored files readable,
    /// while renaming a member does not. A material without a picture gets a JSON null under
    /// "texture", which DecodeMaterial reads as no picture.
    /// </summary>
    public static byte[] EncodeMaterial(Material material) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["color"] = Floats(material.Color.R, material.Color.G, material.Color.B, material.Color.A),
        ["shading"] = material.Shading.ToString(),
        ["texture"] = material.Texture?.Name,
        ["transparent"] = material.Transparent,
        ["rimStrength"] = material.RimStrength,
        ["toonBands"] = material.ToonBands,
        ["emission"] = material.Emission,
        ["doubleSided"] = material.DoubleSided,
    }.ToJsonString(Indented));

    /// <summary>
    /// There are two ways to fail: content that is not a valid material throws, and a missing
    /// picture returns null with the reason in error. Colour and shading are required; the other
    /// keys fall back to the defaults below when absent.
    /// </summary>
    public static Material? DecodeMaterial(string name, byte[] data, AssetLookup? lookup, out string? error)
    {
        error = null;
        var node = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("not a material");
        var c = ReadFloats(node["color"], 4);
        // An absent shading becomes the empty string, which does not parse, so it is refused like
        // an unknown name. Case must match the enum member exactly.
        if (!Enum.TryParse<Shading>((string?)node["shading"] ?? "", ignoreCase: false, out var shading))
        {
            throw new FormatException($"unknown shading \"{(string?)node["shading"]}\"");
        }

        var material = new Material(new Color(c[0], c[1], c[2], c[3]), shading, name)
        {
            Transparent = (bool?)node["transparent"] ?? false,
            RimStrength = (float?)node["rimStrength"] ?? 1f,
            ToonBands = (int?)node["toonBands"] ?? 3,
            Emission = (float?)node["emission"] ?? 0f,
            DoubleSided = (bool?)node["doubleSided"] ?? false,
        };
        if ((string?)node["texture"] is { } textureName)
        {
            // A null lookup, an unknown name and an asset of another type all end here, since none
            // of them yields a Texture.
            if (lookup?.Invoke(typeof(Texture), textureName) is not Texture texture)
            {
                error = $"material \"{name}\" needs the missing picture \"{textureName}\"";
                return null;
            }

            material.Texture = texture;
        }

        return material;
    }

    public static byte[] EncodeController(AnimatorController controller)
    {
        var bools = new JsonObject();
        foreach (var (parameter, value) in controller.BoolDefaults)
        {
            bools[parameter] = value;
        }

        var states = new JsonArray();
        foreach (var state in controller.States)
        {
            // A state without a clip stores null, and DecodeController then adds the state with no
            // clip.
            states.Add(new JsonObject { ["name"] = state.Name, ["speed"] = state.Speed, ["clip"] = state.Clip is { } clip ? EncodeClip(clip) : null });
        }

        var transitions = new JsonArray();
        foreach (var t in controller.Transitions)
        {
            transitions.Add(new JsonObject
            {
                ["from"] = t.From,
                ["to"] = t.To,
                ["trigger"] = t.Trigger,
                ["exitTime"] = t.ExitTime,
                ["duration"] = t.Duration,
                ["bools"] = new JsonArray([.. t.BoolConditions.Select(b => (JsonNode)new JsonObject { ["name"] = b.Name, ["value"] = b.Value })]),
            });
        }

        return Encoding.UTF8.GetBytes(new JsonObject
        {
            ["defaultState"] = controller.DefaultState,
            ["bools"] = bools,
            ["states"] = states,
            ["transitions"] = transitions,
        }.ToJsonString(Indented));
    }

    /// <summary>
    /// Absent lists count as empty and list entries that are not objects are skipped, but a state
    /// without a name or a transition without a target throws. States and parameters are added
    /// before the transitions that refer to them.
    /// </summary>
    public static AnimatorController DecodeController(byte[] data)
    {
        var node = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("not an animator controller");
        var controller = new AnimatorController();
        foreach (var state in (node["states"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var name = (string?)state["name"] ?? throw new FormatException("a state has no name");
            var added = controller.AddState(name, state["clip"] is JsonObject clip ? DecodeClip(clip) : null);
            added.Speed = (float?)state["speed"] ?? 1f;
        }

        foreach (var (parameter, value) in node["bools"] as JsonObject ?? [])
        {
            // A JSON null reads as false; a value that is not a boolean makes GetValue throw.
            controller.AddBool(parameter, value is not null && value.GetValue<bool>());
        }

        foreach (var t in (node["transitions"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var to = (string?)t["to"] ?? throw new FormatException("a transition has no target");
            // An absent key and a stored null look the same here, and both mean the transition may
            // start from any state. The trigger and exit time below follow the same rule: null
            // adds no such condition.
            var transition = (string?)t["from"] is { } from ? controller.AddTransition(from, to) : controller.AddAnyStateTransition(to);
            if ((string?)t["trigger"] is { } trigger)
            {
                transition.OnTrigger(trigger);
            }

            if ((float?)t["exitTime"] is { } exit)
            {
                transition.AfterExitTime(exit);
            }

            transition.Blend((float?)t["duration"] ?? 0.15f);
            foreach (var condition in (t["bools"] as JsonArray ?? []).OfType<JsonObject>())
            {
                transition.When((string?)condition["name"] ?? "", (bool?)condition["value"] ?? false);
            }
        }

        // Without this key the controller keeps the default state it has once its states were
        // added.
        controller.DefaultState = (string?)node["defaultState"] ?? controller.DefaultState;
        return controller;
    }

    /// <summary>
    /// Each key becomes four numbers, time first: a key at 0.5 with value (1, 2, 3) is stored as
    /// [0.5, 1, 2, 3]. DecodeClip relies on that order.
    /// </summary>
    private static JsonObject EncodeClip(AnimationClip clip) => new()
    {
        ["name"] = clip.Name,
        ["length"] = clip.Length,
        ["loop"] = clip.Loop,
        ["curves"] = new JsonArray([.. clip.Curves.Select(curve => (JsonNode)new JsonObject
        {
            ["path"] = curve.Path,
            ["property"] = curve.Property.ToString(),
            ["smooth"] = curve.Smooth,
            ["keys"] = new JsonArray([.. curve.Keys.Select(k => (JsonNode)Floats(k.Time, k.Value.X, k.Value.Y, k.Value.Z))]),
        })]),
    };

    /// <summary>
    /// Missing values fall back to an empty name, a length of 1, no looping and smooth curves. An
    /// unknown property throws instead, as there is no sensible curve to build for it.
    /// </summary>
    private static AnimationClip DecodeClip(JsonObject node)
    {
        var clip = new AnimationClip((string?)node["name"] ?? "", (float?)node["length"] ?? 1f, (bool?)node["loop"] ?? false);
        foreach (var curve in (node["curves"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (!Enum.TryParse<AnimatedProperty>((string?)curve["property"] ?? "", ignoreCase: false, out var property))
            {
                throw new FormatException($"unknown animated property \"{(string?)curve["property"]}\"");
            }

            var keys = (curve["keys"] as JsonArray ?? []).Select(k => ReadFloats(k, 4)).Select(f => new Keyframe(f[0], new Vector3(f[1], f[2], f[3]))).ToArray();
            clip.Curve((string?)curve["path"] ?? "", property, keys);
            // Smooth is set through the last entry of Curves, which relies on Curve having just
            // appended the new one at the end.
            clip.Curves[^1].Smooth = (bool?)curve["smooth"] ?? true;
        }

        return clip;
    }

    private static JsonArray Floats(params float[] values) => [.. values.Select(v => (JsonNode)v)];

    /// <summary>
    /// The count must match exactly, so callers can index the result without checking: three
    /// numbers for a colour throw rather than leaving alpha undefined. A null among the numbers
    /// throws too.
    /// </summary>
    private static float[] ReadFloats(JsonNode? node, int count)
    {
        if (node is not JsonArray array || array.Count != count)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"expected {count} numbers"));
        }

        return [.. array.Select(n => n?.GetValue<float>() ?? throw new FormatException("a number is missing"))];
    }
}
