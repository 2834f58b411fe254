using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

using Engine.UI;

namespace Engine.Assets;

/// <summary>Finds an asset of a kind by name while a template or a bundle is read; null when there is none.</summary>
public delegate Asset? AssetLookup(Type kind, string name);

/// <summary>
/// Object trees as readable JSON. An object stores its name, active flag, layer, tag, local
/// placement, components and children; a component stores its class's full name, its enabled
/// flag and its fields. A field holds a plain value (number, text, enum by name, vector, colour,
/// rectangle), an array or list of those, a reference to an object, transform or component of
/// the same tree (by the child indices from the root, "" for the root itself, "0/2" for the
/// root's first child's third child), or an asset by kind and name. Values that remap
/// themselves when copied (<see cref="ICopyRemappable"/>) and other kinds of value are not
/// stored: the writer names them in one warning and the copy gets the component's default.
/// </summary>
public static class TemplateFormat
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Write(SceneObject root, Logger? log = null)
    {
        var skipped = new List<string>();
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        IndexTree(root, "", paths);
        var node = WriteObject(root, paths, skipped);
        if (skipped.Count > 0)
        {
            log?.Warning($"Template \"{root.Name}\": not stored: {string.Join("; ", skipped)}");
        }

        return new JsonObject { ["format"] = 1, ["root"] = node }.ToJsonString(Indented);
    }

    /// <summary>
    /// A detached template from <paramref name="json"/>, or null when the text is not a template at
    /// all. Unknown components and fields and unresolved references are left out and named in one
    /// error line that names <paramref name="fileName"/>; the rest of the tree loads. Never throws.
    /// </summary>
    public static SceneObject? Read(string json, string fileName, AssetLookup? assets, Logger log)
    {
        var problems = new List<string>();
        SceneObject? root = null;
        try
        {
            var document = JsonNode.Parse(json);
            if (document is JsonObject top && top["root"] is JsonObject rootNode)
            {
                var pending = new List<(Component Component, JsonObject Fields, string Where)>();
                var paths = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
                root = ReadObject(rootNode, null, "", paths, pending, problems);
                foreach (var (component, fields, where) in pending)
                {
                    ReadFields(component, fields, where, paths, assets, problems);
                }
            }
            else
            {
                problems.Add("no \"root\" object");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            problems.Add("not a readable template: " + e.Message);
            root = null;
        }

        if (problems.Count > 0)
        {
            log.Error($"Template \"{fileName}\": {string.Join("; ", problems)}");
        }

        return root;
    }

    private static void IndexTree(SceneObject node, string path, Dictionary<object, string> paths)
    {
        paths[node] = path;
        for (var i = 0; i < node.ChildCount; i++)
        {
            IndexTree(node.GetChild(i), path.Length == 0 ? i.ToString(CultureInfo.InvariantCulture) : $"{path}/{i}", paths);
        }
    }

    private static JsonObject WriteObject(SceneObject source, Dictionary<object, string> paths, List<string> skipped)
    {
        var transform = source.Transform;
        var components = new JsonArray();
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var fields = new JsonObject();
            foreach (var field in TemplateFields.Of(component.GetType()))
            {
                if (!TemplateFields.IsStorable(field.FieldType))
                {
                    // Nothing is lost by an empty value (no object, an empty list, an action with nothing
                    // bound): the copy's own default is empty too.
                    if (field.GetValue(component) is null or System.Collections.ICollection { Count: 0 } or UiActionBase { BoundCalls.Count: 0 })
                    {
                        continue;
                    }

                    skipped.Add($"{component.GetType().Name}.{field.Name} on \"{source.Path}\" ({field.FieldType.Name})");
                    continue;
                }

                fields[field.Name] = WriteValue(field.GetValue(component), paths, skipped, $"{component.GetType().Name}.{field.Name}");
            }

            components.Add(new JsonObject
            {
                ["type"] = component.GetType().FullName,
                ["enabled"] = component.Enabled,
                ["fields"] = fields,
            });
        }

        var children = new JsonArray();
        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                children.Add(WriteObject(child, paths, skipped));
            }
        }

        return new JsonObject
        {
            ["name"] = source.Name,
            ["active"] = source.ActiveSelf,
            ["layer"] = source.Layer,
            ["tag"] = source.Tag,
            ["position"] = Floats(transform.LocalPosition),
            ["rotation"] = Floats(transform.LocalRotation),
            ["scale"] = Floats(transform.LocalScale),
            ["components"] = components,
            ["children"] = children,
        };
    }

    private static JsonArray Floats(object value) => [.. TemplateFields.ToFloats(value).Select(f => (JsonNode)f)];

    private static JsonNode? WriteValue(object? value, Dictionary<object, string> paths, List<string> skipped, string where)
    {
        switch (value)
        {
            case null:
                return null;
            case string or bool or char:
                return JsonValue.Create(value.ToString());
            case Enum e:
                return e.ToString();
            case float f:
                return f;
            case double d:
                return d;
            case decimal m:
                return m;
            case IConvertible when value.GetType().IsPrimitive:
                return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case Asset asset:
                return new JsonObject { ["asset"] = asset.GetType().Name, ["name"] = asset.Name };
            case SceneObject target:
                return Reference("object", target, null, paths, skipped, where);
            case Transform t:
                return Reference("transform", t.SceneObject, null, paths, skipped, where);
            case Component c:
                return Reference("component", c.SceneObject, IndexAmongSameType(c), paths, skipped, where);
            case System.Collections.IList list:
                return new JsonArray([.. list.Cast<object?>().Select(item => WriteValue(item, paths, skipped, where))]);
            default:
                return TemplateFields.IsVectorLike(value.GetType()) ? Floats(value) : null;
        }
    }

    private static JsonObject? Reference(string kind, SceneObject target, int? index, Dictionary<object, string> paths, List<string> skipped, string where)
    {
        if (!paths.TryGetValue(target, out var path))
        {
            skipped.Add($"{where} points outside the tree (\"{target.Path}\")");
            return null;
        }

        var node = new JsonObject { [kind] = path };
        if (index is { } i)
        {
            node["index"] = i;
        }

        return node;
    }

    /// <summary>Among the owner's components of the same class, so a field typed as a base class still finds its own.</summary>
    private static int IndexAmongSameType(Component component)
    {
        var index = 0;
        foreach (var other in component.SceneObject.Components)
        {
            if (other == component)
            {
                return index;
            }

            if (other.GetType() == component.GetType())
            {
                index++;
            }
        }

        return 0;
    }

    private static SceneObject ReadObject(
        JsonObject node,
        SceneObject? parent,
        string path,
        Dictionary<string, SceneObject> paths,
        List<(Component, JsonObject, string)> pending,
        List<string> problems)
    {
        var target = SceneObject.CreateTemplate((string?)node["name"] ?? "");
        paths[path] = target;
        target.Layer = (int?)node["layer"] ?? 0;
        target.Tag = (string?)node["tag"] ?? "";
        target.Transform.LocalPosition = ReadVector<Vector3>(node["position"]) ?? Vector3.Zero;
        target.Transform.LocalRotation = ReadVector<Quaternion>(node["rotation"]) ?? Quaternion.Identity;
        target.Transform.LocalScale = ReadVector<Vector3>(node["scale"]) ?? Vector3.One;
        if (parent is not null)
        {
            target.SetParent(parent, keepWorldPlacement: false);
        }

        target.SetActive((bool?)node["active"] ?? true);

        if (node["components"] is JsonArray components)
        {
            foreach (var entry in components.OfType<JsonObject>())
            {
                var typeName = (string?)entry["type"] ?? "";
                var type = TemplateFields.FindComponentType(typeName);
                if (type is null)
                {
                    problems.Add($"unknown component \"{typeName}\" on \"{target.Path}\"");
                    continue;
                }

                var component = target.AddComponent(type);
                component.Enabled = (bool?)entry["enabled"] ?? true;
                if (entry["fields"] is JsonObject fields)
                {
                    pending.Add((component, fields, $"{type.Name} on \"{target.Path}\""));
                }
            }
        }

        if (node["children"] is JsonArray children)
        {
            var index = 0;
            foreach (var child in children.OfType<JsonObject>())
            {
                var childPath = path.Length == 0 ? index.ToString(CultureInfo.InvariantCulture) : $"{path}/{index}";
                ReadObject(child, target, childPath, paths, pending, problems);
                index++;
            }
        }

        return target;
    }

    private static void ReadFields(Component component, JsonObject fields, string where, Dictionary<string, SceneObject> paths, AssetLookup? assets, List<string> problems)
    {
        var known = TemplateFields.Of(component.GetType());
        foreach (var (name, value) in fields)
        {
            var field = Array.Find(known, f => f.Name == name);
            if (field is null || !TemplateFields.IsStorable(field.FieldType))
            {
                problems.Add($"unknown field \"{name}\" of {where}");
                continue;
            }

            var context = new ReadContext(paths, assets, problems, $"{where}, field {name}");
            if (TryReadValue(field.FieldType, value, context, out var result))
            {
                field.SetValue(component, result);
            }
        }
    }

    private sealed record ReadContext(Dictionary<string, SceneObject> Paths, AssetLookup? Assets, List<string> Problems, string Where);

    private static bool TryReadValue(Type type, JsonNode? node, ReadContext context, out object? result)
    {
        result = null;
        if (node is null)
        {
            return !type.IsValueType;
        }

        var element = TemplateFields.ElementType(type);
        if (element is not null)
        {
            if (node is not JsonArray array)
            {
                return Fail(context, "expected a list");
            }

            var items = new List<object?>();
            foreach (var item in array)
            {
                items.Add(TryReadValue(element, item, context, out var value) ? value : DefaultOf(element));
            }

            if (type.IsArray)
            {
                var copy = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    copy.SetValue(items[i], i);
                }

                result = copy;
            }
            else
            {
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                foreach (var item in items)
                {
                    list.Add(item);
                }

                result = list;
            }

            return true;
        }

        if (TemplateFields.IsVectorLike(type))
        {
            result = node is JsonArray ? FromFloatsNode(type, node) : null;
            return result is not null || Fail(context, $"expected a {type.Name}");
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            return ReadAsset(type, node, context, out result);
        }

        if (TemplateFields.IsReference(type))
        {
            return ReadReference(type, node, context, out result);
        }

        if (node is not JsonValue scalar)
        {
            return Fail(context, "expected a plain value");
        }

        if (type.IsEnum)
        {
            if (scalar.TryGetValue<string>(out var text) && Enum.TryParse(type, text, ignoreCase: false, out var parsed))
            {
                result = parsed;
                return true;
            }

            return Fail(context, $"\"{scalar}\" is not a {type.Name}");
        }

        if (type == typeof(string))
        {
            result = scalar.TryGetValue<string>(out var text) ? text : scalar.ToJsonString();
            return true;
        }

        if (type == typeof(bool) || type == typeof(char))
        {
            var text = scalar.TryGetValue<string>(out var s) ? s : scalar.ToJsonString();
            if (type == typeof(bool) && bool.TryParse(text, out var flag))
            {
                result = flag;
                return true;
            }

            if (type == typeof(char) && text.Length == 1)
            {
                result = text[0];
                return true;
            }

            return Fail(context, $"\"{text}\" is not a {type.Name}");
        }

        if (scalar.GetValueKind() != JsonValueKind.Number)
        {
            return Fail(context, $"expected a number");
        }

        var number = scalar.GetValue<JsonElement>();
        result = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => number.GetSingle(),
            TypeCode.Double => number.GetDouble(),
            TypeCode.Decimal => number.GetDecimal(),
            _ => number.TryGetInt64(out var whole) ? Convert.ChangeType(whole, type, CultureInfo.InvariantCulture) : null,
        };
        return result is not null || Fail(context, $"{scalar} is not a {type.Name}");
    }

    private static object? FromFloatsNode(Type type, JsonNode node)
    {
        var array = (JsonArray)node;
        var floats = new float[array.Count];
        for (var i = 0; i < floats.Length; i++)
        {
            if (array[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            {
                return null;
            }

            floats[i] = v.GetValue<JsonElement>().GetSingle();
        }

        return TemplateFields.FromFloats(type, floats);
    }

    private static T? ReadVector<T>(JsonNode? node)
        where T : struct => node is JsonArray ? FromFloatsNode(typeof(T), node) as T? : null;

    private static bool ReadAsset(Type type, JsonNode node, ReadContext context, out object? result)
    {
        result = null;
        var kindName = (string?)node["asset"];
        var name = (string?)node["name"];
        var kind = kindName is null ? null : AssetCodec.KindByName(kindName);
        if (kind is null || name is null || !type.IsAssignableFrom(kind))
        {
            return Fail(context, $"bad asset link {node.ToJsonString()}");
        }

        result = context.Assets?.Invoke(kind, name);
        return result is not null || Fail(context, $"missing {kindName} \"{name}\"");
    }

    private static bool ReadReference(Type type, JsonNode node, ReadContext context, out object? result)
    {
        result = null;
        var path = (string?)node["object"] ?? (string?)node["transform"] ?? (string?)node["component"];
        if (path is null || !context.Paths.TryGetValue(path, out var target))
        {
            return Fail(context, $"no object at \"{path}\" in the tree");
        }

        if (type == typeof(SceneObject))
        {
            result = target;
        }
        else if (type == typeof(Transform))
        {
            result = target.Transform;
        }
        else
        {
            var wanted = (int?)node["index"] ?? 0;
            result = target.Components.Where(type.IsInstanceOfType).GroupBy(c => c.GetType()).SelectMany(g => g.Skip(wanted).Take(1)).FirstOrDefault();
        }

        return result is not null || Fail(context, $"no {type.Name} at \"{path}\"");
    }

    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static bool Fail(ReadContext context, string what)
    {
        context.Problems.Add($"{context.Where}: {what}");
        return false;
    }
}
