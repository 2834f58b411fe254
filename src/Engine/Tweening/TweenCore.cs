using Engine.Logging;

namespace Engine.Tweening;

/// <summary>How a tween with loops plays each next round.</summary>
public enum LoopType
{
    /// <summary>Each round plays from the start again.</summary>
    Restart,

    /// <summary>Rounds alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A tween's data and its evaluation at an absolute elapsed time. Cores are pooled by the
/// <see cref="TweenSystem"/>; the public handles (<see cref="Tween"/>, <see cref="Sequence"/>)
/// carry a generation so a handle to a recycled core goes quietly dead.
/// </summary>
internal abstract class TweenCore
{
    internal TweenSystem System = null!;
    internal int Generation;
    internal SequenceCore? Parent;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal bool IgnoreTimeScale;
    internal bool AutoKill = true;
    internal bool Playing = true;
    internal object? Target;
    internal object? Id;
    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal Action? KillCallback;

    internal float Elapsed;
    internal bool Started;
    internal bool Completed;
    internal bool Killed;

    /// <summary>Delay plus every round; infinity with endless loops.</summary>
    internal float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>The length a sequence gives this child: endless loops count once.</summary>
    internal float LengthInSequence => Delay + (Duration * Math.Max(1, Loops));

    /// <summary>Moves to an absolute elapsed time (delay included) and applies the value there.</summary>
    internal void SetElapsed(float elapsed)
    {
        if (Killed)
        {
            return;
        }

        Elapsed = elapsed;
        var played = elapsed - Delay;
        if (played < 0f)
        {
            if (Started)
            {
                // Rewound into the delay (a restart): show the start.
                Completed = false;
                ApplyProgress(0f, 0f, rewinding: true);
            }

            return;
        }

        if (!Started)
        {
            Started = true;
            Startup();
        }

        var reachedEnd = Loops >= 0 && (Duration <= 0f || played >= Duration * Loops);
        float linear;
        if (reachedEnd)
        {
            var lastRoundReversed = LoopType == LoopType.Yoyo && Loops % 2 == 0 && Loops > 0;
            linear = lastRoundReversed ? 0f : 1f;
        }
        else if (Duration <= 0f)
        {
            linear = 1f;
        }
        else
        {
            var round = MathF.Floor(played / Duration);
            var within = (played - (round * Duration)) / Duration;
            var reversed = LoopType == LoopType.Yoyo && ((long)round & 1) == 1;
            linear = reversed ? 1f - within : within;
        }

        if (!reachedEnd && Completed)
        {
            Completed = false;
        }

        var localTime = linear * Duration;
        ApplyProgress(Curve?.Evaluate(linear) ?? Easing.Evaluate(Ease, linear), localTime, rewinding: false);
        UpdateCallback?.Invoke();
        if (reachedEnd && !Completed)
        {
            Completed = true;
            CompleteCallback?.Invoke();
        }
    }

    /// <summary>Reads start values; runs once, when the delay first runs out.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>Applies the eased progress; <paramref name="localTime"/> is the linear time within one round.</summary>
    protected abstract void ApplyProgress(float eased, float localTime, bool rewinding);

    /// <summary>Ends the tween: optionally jumping to its end and running its completion first.</summary>
    internal void Kill(bool complete)
    {
        if (Killed)
        {
            return;
        }

        if (complete && !Completed)
        {
            if (Loops < 0)
            {
                if (!Started)
                {
                    Started = true;
                    Startup();
                }

                ApplyProgress(1f, Duration, rewinding: false);
                Completed = true;
                CompleteCallback?.Invoke();
            }
            else
            {
                SetElapsed(TotalDuration);
            }
        }

        Killed = true;
        KillCallback?.Invoke();
        System.NoteKilled(this);
    }

    /// <summary>Back to a blank state for the pool; the generation bump kills old handles.</summary>
    internal virtual void Reset()
    {
        Generation++;
        Parent = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Default;
        Curve = null;
        IgnoreTimeScale = false;
        AutoKill = true;
        Playing = true;
        Target = null;
        Id = null;
        CompleteCallback = null;
        UpdateCallback = null;
        KillCallback = null;
        Elapsed = 0f;
        Started = false;
        Completed = false;
        Killed = false;
    }

    internal static void WarnInvalidChild() =>
        Log.Warning("A tween given to a sequence must be live, not started and in no other sequence; it was left out.");
}

/// <summary>Runs a value of type T from its start (read when the delay ends) to an end value.</summary>
internal sealed class Tweener<T> : TweenCore
{
    internal Func<T> Getter = null!;
    internal Action<T> Setter = null!;

    // Or accessors that take the object they work on, so a shortcut passes static lambdas and
    // allocates no closure per tween (the core itself is pooled).
    internal object? State;
    internal Func<object, T>? StateGetter;
    internal Action<object, T>? StateSetter;

    internal Func<T, T, float, T> Lerp = null!;
    internal T Start = default!;
    internal T End = default!;
    internal bool IsFrom;

    protected override void Startup()
    {
        if (IsFrom)
        {
            // The given value is where it starts; the value it has now is where it goes.
            var now = Read();
            Start = End;
            End = now;
            return;
        }

        Start = Read();
    }

    protected override void ApplyProgress(float eased, float localTime, bool rewinding)
    {
        var value = Lerp(Start, End, eased);
        if (StateSetter is { } setter)
        {
            setter(State!, value);
        }
        else
        {
            Setter(value);
        }
    }

    private T Read() => StateGetter is { } getter ? getter(State!) : Getter();

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
        State = null;
        StateGetter = null;
        StateSetter = null;
        Lerp = null!;
        Start = default!;
        End = default!;
        IsFrom = false;
    }
}

/// <summary>Only time passes: a timer, or a gap in a sequence.</summary>
internal sealed class TimerCore : TweenCore
{
    protected override void ApplyProgress(float eased, float localTime, bool rewinding)
    {
    }
}
