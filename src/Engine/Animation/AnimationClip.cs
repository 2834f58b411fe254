using System.Numerics;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>Which transform value a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Degrees, applied z, then x, then y; keys may pass 360 for whole turns.</summary>
    LocalEulerAngles,
    LocalScale,
}

public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>One transform value of one object over time. The path names a child of the animated object ("" for itself).</summary>
public sealed class TransformCurve
{
    public TransformCurve(string path, AnimatedProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        Path = path;
        Property = property;
        Keys = [.. keys.OrderBy(k => k.Time)];
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public Keyframe[] Keys { get; }

    /// <summary>Eased between keys (smooth step) rather than straight lines.</summary>
    public bool Smooth { get; set; } = true;

    public Vector3 Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                var t = span > 1e-6f ? (time - a.Time) / span : 1f;
                if (Smooth)
                {
                    t = t * t * (3f - (2f * t));
                }

                return Vector3.Lerp(a.Value, b.Value, t);
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>Keyframed transform curves on named children, played by an <see cref="Animator"/>.</summary>
public sealed class AnimationClip : Asset
{
    private readonly List<TransformCurve> curves = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<TransformCurve> Curves => curves;

    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        curves.Add(new TransformCurve(path, property, keys));
        return this;
    }

    public AnimationClip Curve(string path, AnimatedProperty property, params (float Time, Vector3 Value)[] keys) =>
        Curve(path, property, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());
}
