using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a vector around the value it had when it started, fading out over the duration and
/// landing back on that value. Strength 0 moves nothing, which makes a plain timer.
/// </summary>
internal sealed class ShakeCore : TweenCore
{
    internal Func<Vector3> Getter = null!;
    internal Action<Vector3> Setter = null!;
    internal Vector3 Strength;
    internal int Vibrato = 10;
    internal float Randomness = 90f;
    internal uint Seed;
    private Vector3 origin;

    protected override void Startup() => origin = Getter();

    protected override void ApplyProgress(float eased, float localTime, bool rewinding)
    {
        if (Strength == Vector3.Zero || Duration <= 0f)
        {
            return;
        }

        var linear = localTime / Duration;
        if (linear >= 1f || rewinding)
        {
            Setter(origin);
            return;
        }

        // Vibrato shakes per second; the offset runs through one random point per shake.
        var shakes = Math.Max(1f, Vibrato * Duration);
        var position = linear * shakes;
        var index = (int)position;
        var a = Point(index, shakes);
        var b = Point(index + 1, shakes);
        Setter(origin + Vector3.Lerp(a, b, position - index));
    }

    private Vector3 Point(int index, float shakes)
    {
        if (index <= 0 || index >= shakes)
        {
            return Vector3.Zero;
        }

        var fade = 1f - (index / shakes);

        // Alternate sides so it reads as a shake; randomness (degrees) bends each direction.
        var side = (index & 1) == 0 ? 1f : -1f;
        var spread = Math.Clamp(Randomness, 0f, 180f) / 180f;
        var random = new Vector3(Hash(index, 0), Hash(index, 1), Hash(index, 2));
        var direction = Vector3.Lerp(new Vector3(side, -side, side), random, spread);
        if (direction.LengthSquared() < 1e-6f)
        {
            direction = new Vector3(side, side, side);
        }

        return Vector3.Normalize(direction) * Strength * fade;
    }

    /// <summary>A repeatable number in -1..1 for a shake index, so a shake needs no stored points.</summary>
    private float Hash(int index, int axis)
    {
        var h = Seed ^ ((uint)index * 0x9E3779B1u) ^ ((uint)(axis + 1) * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
    }

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
        Strength = Vector3.Zero;
        Vibrato = 10;
        Randomness = 90f;
        Seed = 0;
        origin = Vector3.Zero;
    }
}
