using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// A handle to a running tween, set up fluently: <c>Tween.To(get, set, 1f, 0.3f).SetEase(Ease.OutBack).SetTarget(x)</c>.
/// Finished tweens are recycled; a handle to one that is gone is dead (<see cref="IsActive"/>
/// false) and every call on it does nothing, so a kept handle never reaches someone else's tween.
/// The default handle is dead too.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int generation;

    internal Tween(TweenCore core)
    {
        this.core = core;
        generation = core.Generation;
    }

    /// <summary>Live: not killed and not recycled (a kept, completed tween is still active).</summary>
    public bool IsActive => core is not null && core.Generation == generation && !core.Killed;

    public bool IsPlaying => Live is { Playing: true, Completed: false };

    public bool IsComplete => Live?.Completed ?? false;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Delay plus every loop (infinity when endless).</summary>
    public float Duration => Live?.TotalDuration ?? 0f;

    public object? Target => Live?.Target;

    internal TweenCore? Live => IsActive ? core : null;

    // ---- Making tweens (in the world bound to this thread) ----

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(getter, setter, end, duration, Color.Lerp);

    /// <summary>Turns along the shortest arc.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make(getter, setter, end, duration, static (a, b, t) => Quaternion.Slerp(a, b, t));

    /// <summary>Any type, given how to blend two values (progress may leave 0..1 with overshooting eases).</summary>
    public static Tween To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Make(getter, setter, end, duration, lerp);

    /// <summary>A tween that only lets time pass; with <see cref="OnComplete"/> it is a timer.</summary>
    public static Tween Timer(float duration)
    {
        var core = TweenSystem.Current.Rent<TimerCore>();
        core.Duration = MathF.Max(0f, duration);
        return new Tween(core);
    }

    /// <summary>Shakes a vector around its value at the start (strength per axis, vibrato shakes per second, randomness in degrees).</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f)
    {
        var system = TweenSystem.Current;
        var core = system.Rent<ShakeCore>();
        core.Getter = getter;
        core.Setter = setter;
        core.Duration = MathF.Max(0f, duration);
        core.Strength = strength;
        core.Vibrato = Math.Max(1, vibrato);
        core.Randomness = randomness;
        core.Seed = system.World.Random.NextUInt();
        return new Tween(core);
    }

    /// <summary>A tween of a value of <paramref name="state"/>, read and written by accessors that take it (static lambdas allocate nothing).</summary>
    internal static Tween On<T>(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        var core = TweenSystem.Current.Rent<Tweener<T>>();
        core.State = state;
        core.StateGetter = getter;
        core.StateSetter = setter;
        core.Lerp = lerp;
        core.End = end;
        core.Duration = MathF.Max(0f, duration);
        return new Tween(core);
    }

    internal static Tween On(object state, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        On(state, getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    internal static Tween On(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        On(state, getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    private static Tween Make<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        var core = TweenSystem.Current.Rent<Tweener<T>>();
        core.Getter = getter;
        core.Setter = setter;
        core.Lerp = lerp;
        core.End = end;
        core.Duration = MathF.Max(0f, duration);
        return new Tween(core);
    }

    // ---- Options ----

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease == Ease.Default ? c.System.DefaultEase : ease;
            c.Curve = null;
        }

        return this;
    }

    /// <summary>Eases by a curve whose time and value run from 0 to 1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        Live?.Curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Live?.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays this many rounds in all (-1: endlessly).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }

        return this;
    }

    /// <summary>The object <see cref="TweenSystem.Kill"/> finds it by.</summary>
    public Tween SetTarget(object? target)
    {
        Live?.Target = target;
        return this;
    }

    public Tween SetId(object? id)
    {
        Live?.Id = id;
        return this;
    }

    /// <summary>Runs on unscaled time, so it goes on while the game is paused.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        Live?.IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>false keeps it after it completes, to be restarted later.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        Live?.AutoKill = autoKill;
        return this;
    }

    /// <summary>Plays from the given end value to the value the target has now; jumps to it at once.</summary>
    public Tween From()
    {
        if (Live is { } c)
        {
            FromCore(c);
        }

        return this;
    }

    private static void FromCore(TweenCore c)
    {
        switch (c)
        {
            case Tweener<float> f:
                MarkFrom(f);
                break;
            case Tweener<Vector2> v2:
                MarkFrom(v2);
                break;
            case Tweener<Vector3> v3:
                MarkFrom(v3);
                break;
            case Tweener<Color> color:
                MarkFrom(color);
                break;
            case Tweener<Quaternion> q:
                MarkFrom(q);
                break;
        }
    }

    private static void MarkFrom<T>(Tweener<T> t)
    {
        t.IsFrom = true;
        t.Started = true;
        var now = t.Getter();
        t.Start = t.End;
        t.End = now;
        t.Setter(t.Start);
    }

    public Tween OnComplete(Action? callback)
    {
        Live?.CompleteCallback = callback;
        return this;
    }

    /// <summary>Runs after every frame's value is applied.</summary>
    public Tween OnUpdate(Action? callback)
    {
        Live?.UpdateCallback = callback;
        return this;
    }

    /// <summary>Runs when it is killed, whether by completing or by a kill.</summary>
    public Tween OnKill(Action? callback)
    {
        Live?.KillCallback = callback;
        return this;
    }

    // ---- Control ----

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { Parent: null } c)
        {
            c.Kill(complete);
        }
    }

    /// <summary>Jumps to the end and completes (a kept tween stays, others are recycled).</summary>
    public void Complete()
    {
        if (Live is not { Parent: null } c || c.Completed)
        {
            return;
        }

        if (c.AutoKill)
        {
            c.Kill(complete: true);
        }
        else if (c.Loops >= 0)
        {
            c.SetElapsed(c.TotalDuration);
        }
    }

    /// <summary>Back to the start (start values showing) and playing again; the delay runs again.</summary>
    public void Restart()
    {
        if (Live is not { Parent: null } c)
        {
            return;
        }

        c.SetElapsed(-1f);
        c.Elapsed = 0f;
        c.Completed = false;
        c.Playing = true;
    }

    public void Pause() => Live?.Playing = false;

    public void Play() => Live?.Playing = true;

    /// <summary>Moves to a time (delay included) and shows the value there.</summary>
    public void Goto(float elapsed) => Live?.SetElapsed(MathF.Max(0f, elapsed));

    public bool Equals(Tween other) => core == other.core && generation == other.generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
