using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Mathematics;
using Engine.Particles;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// What a template stores of a component: the same fields a copy copies (instance fields that
/// are neither read-only nor marked <see cref="NotCopiedAttribute"/>), and which kinds of value
/// a template can hold. Delegates belong to the running game and are never stored.
/// </summary>
internal static class TemplateFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    private static readonly ConcurrentDictionary<string, Type> ComponentTypesByName = new(StringComparer.Ordinal);

    public static FieldInfo[] Of(Type componentType) => Cache.GetOrAdd(componentType, static type =>
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    });

    /// <summary>A component class by its full name, from every loaded assembly; null when none matches.</summary>
    public static Type? FindComponentType(string fullName)
    {
        if (ComponentTypesByName.TryGetValue(fullName, out var cached))
        {
            return cached;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                // Only hits are remembered: an assembly loaded later may still bring a missing name.
                ComponentTypesByName[fullName] = type;
                return type;
            }
        }

        return null;
    }

    public static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || IsVectorLike(type);

    public static bool IsVectorLike(Type type) =>
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(Rect) || type == typeof(FloatRange) || type == typeof(ParticleBurst)
        || type == typeof(Padding);

    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>The element type of an array or a <see cref="List{T}"/>, else null.</summary>
    public static Type? ElementType(Type type) =>
        type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    public static bool IsStorable(Type type)
    {
        var element = ElementType(type);
        if (element is not null)
        {
            return ElementType(element) is null && IsStorable(element);
        }

        return IsPlainValue(type) || IsReference(type) || typeof(Asset).IsAssignableFrom(type);
    }

    public static float[] ToFloats(object value) => value switch
    {
        Vector2 v => [v.X, v.Y],
        Vector3 v => [v.X, v.Y, v.Z],
        Vector4 v => [v.X, v.Y, v.Z, v.W],
        Quaternion q => [q.X, q.Y, q.Z, q.W],
        Color c => [c.R, c.G, c.B, c.A],
        Rect r => [r.X, r.Y, r.Width, r.Height],
        FloatRange r => [r.Min, r.Max],
        ParticleBurst b => [b.Time, b.Count],
        Padding p => [p.Left, p.Right, p.Top, p.Bottom],
        _ => throw new ArgumentException($"{value.GetType().Name} is not a vector-like value."),
    };

    public static object? FromFloats(Type type, float[] f) => (type.Name, f.Length) switch
    {
        (nameof(Vector2), 2) => new Vector2(f[0], f[1]),
        (nameof(Vector3), 3) => new Vector3(f[0], f[1], f[2]),
        (nameof(Vector4), 4) => new Vector4(f[0], f[1], f[2], f[3]),
        (nameof(Quaternion), 4) => new Quaternion(f[0], f[1], f[2], f[3]),
        (nameof(Color), 4) => new Color(f[0], f[1], f[2], f[3]),
        (nameof(Rect), 4) => new Rect(f[0], f[1], f[2], f[3]),
        (nameof(FloatRange), 2) => new FloatRange(f[0], f[1]),
        (nameof(ParticleBurst), 2) => new ParticleBurst(f[0], (int)MathF.Round(f[1])),
        (nameof(Padding), 4) => new Padding(f[0], f[1], f[2], f[3]),
        _ => null,
    };
}
