using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A value that knows how to copy itself when the component holding it is copied, remapping
/// the scene objects and components it refers to (a button's bound handlers, say).
/// </summary>
public interface ICopyRemappable
{
    object CopyRemapped(Func<object?, object?> remap);
}

/// <summary>Marks a field that a copy leaves at its default (runtime caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Copies object trees. The copy is detached; the world adopts it. Every instance field of each
/// component is copied: references to objects and components inside the source tree are
/// remapped into the copy, arrays and lists are copied element by element with the same remapping,
/// delegates are left empty (runtime subscriptions belong to the original), and every other
/// reference (meshes, materials, sprites, tables) is shared.
/// </summary>
internal static class TreeCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyObjects(original, null, map);
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component from)
            {
                CopyFields(from, (Component)target, map);
            }
        }

        return copy;
    }

    private static SceneObject CopyObjects(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.SetActiveSelfRaw(source.ActiveSelf, source.ActiveSelf && (parent?.ActiveInHierarchy ?? true));
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent is not null)
        {
            copy.SetParentRaw(parent);
            parent.ChildList.Add(copy);
        }

        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            clone.Attach(copy);
            clone.CopyStateFrom(component);
            copy.ComponentList.Add(clone);
            map[component] = clone;
        }

        foreach (var child in source.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CopyObjects(child, copy, map);
            }
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        object? Remap(object? value) => CopyValue(value, map);
        foreach (var field in FieldCache.GetOrAdd(from.GetType(), CopyableFields))
        {
            field.SetValue(to, Remap(field.GetValue(from)));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return null;
            case ICopyRemappable remappable:
                return remappable.CopyRemapped(v => CopyValue(v, map));
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map));
                }

                return copy;
            }

            case IDictionary dictionary when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry entry in dictionary)
                {
                    copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
                }

                return copy;
            }

            default:
                return value;
        }
    }

    private static FieldInfo[] CopyableFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null)
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}
