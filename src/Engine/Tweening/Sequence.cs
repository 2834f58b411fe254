namespace Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens and callbacks. Build it at once (the tweens given to it stop
/// running on their own), then treat it like any tween through <see cref="AsTween"/> or the
/// options here. Kept with <c>SetAutoKill(false)</c> it can be restarted as often as needed.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween handle;

    private Sequence(Tween handle) => this.handle = handle;

    public bool IsActive => handle.IsActive;

    /// <summary>Seconds of one round of the timeline.</summary>
    public float Length => Core?.Duration ?? 0f;

    private SequenceCore? Core => handle.Live as SequenceCore;

    public static Sequence Create()
    {
        var core = TweenSystem.Current.Rent<SequenceCore>();
        core.Ease = Ease.Linear;
        return new Sequence(new Tween(core));
    }

    public Tween AsTween() => handle;

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, static s => s.End);

    /// <summary>Adds a tween starting with the last one added.</summary>
    public Sequence Join(Tween tween) => Place(tween, static s => s.LastStart);

    /// <summary>Adds a tween at a time on the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (Core is { } s && Adopt(s, tween) is { } child)
        {
            s.Add(MathF.Max(0f, at), child, null);
        }

        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Core is { } s)
        {
            var gap = s.System.Rent<TimerCore>();
            gap.Duration = MathF.Max(0f, seconds);
            gap.Parent = s;
            s.System.NoteAdopted();
            s.Add(s.End, gap, null);
        }

        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Core is { } s)
        {
            s.Add(s.End, null, callback);
        }

        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        Core?.Add(MathF.Max(0f, at), null, callback);
        return this;
    }

    private Sequence Place(Tween tween, Func<SequenceCore, float> at)
    {
        if (Core is { } s && Adopt(s, tween) is { } child)
        {
            s.Add(at(s), child, null);
        }

        return this;
    }

    private static TweenCore? Adopt(SequenceCore sequence, Tween tween)
    {
        var child = tween.Live;
        if (child is null || child.Parent is not null || child == sequence || child.Started)
        {
            TweenCore.WarnInvalidChild();
            return null;
        }

        if (child.Loops < 0)
        {
            // An endless child would make the timeline endless: it plays one round here.
            child.Loops = 1;
        }

        child.Parent = sequence;
        child.Elapsed = 0f;
        sequence.System.NoteAdopted();
        return child;
    }

    // ---- The usual options, for convenience ----

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => With(handle.SetLoops(loops, loopType));

    public Sequence SetDelay(float seconds) => With(handle.SetDelay(seconds));

    public Sequence SetTarget(object? target) => With(handle.SetTarget(target));

    public Sequence SetId(object? id) => With(handle.SetId(id));

    public Sequence SetUpdate(bool ignoreTimeScale) => With(handle.SetUpdate(ignoreTimeScale));

    public Sequence SetAutoKill(bool autoKill) => With(handle.SetAutoKill(autoKill));

    public Sequence OnComplete(Action? callback) => With(handle.OnComplete(callback));

    public Sequence OnUpdate(Action? callback) => With(handle.OnUpdate(callback));

    public void Kill(bool complete = false) => handle.Kill(complete);

    public void Restart() => handle.Restart();

    public void Complete() => handle.Complete();

    private Sequence With(Tween _) => this;
}
