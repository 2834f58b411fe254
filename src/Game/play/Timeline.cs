using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Routines;
using Engine.Tweening;

/// <summary>
/// Plays outcomes, each written as one list of steps with its waits in order. A step may yield a
/// number of game seconds (a delayed call set at that step), a <see cref="Mark"/> taken earlier
/// (its delayed call set when it is waited for), a <see cref="Cue"/> (until given; <see cref="After"/>
/// gives one as a delayed call set at once falls due), a tween (until it completes), a routine wait
/// such as <see cref="PaceClock.After"/>, or a nested list, which plays in place. The steps go on
/// inside the delayed call, the tween's completion, the giving call or the routine, so every step
/// lands on the frame and in the order its callback would. A dead tween stops its outcome there, as
/// its completion will never come. Outcomes may overlap; <see cref="Stop"/> drops them all.
/// </summary>
public sealed class Timeline : Component
{
    [NotCopied]
    private readonly List<(float Due, long Order, Cue Cue)> alarms = [];

    [NotCopied]
    private long order;

    [NotCopied]
    private int generation;

    [NotCopied]
    private int live;

    /// <summary>A moment some seconds after it was taken, waited for later in the same list.</summary>
    public readonly record struct Mark(float DueTime);

    /// <summary>Whether an outcome has steps left (one stalled on a killed tween counts until stopped).</summary>
    public bool IsPlaying => live > 0;

    /// <summary>The timeline on <paramref name="owner"/>'s object, added on first use.</summary>
    public static Timeline Of(Component owner) => owner.SceneObject.GetComponent<Timeline>() ?? owner.SceneObject.AddComponent<Timeline>();

    /// <summary>Takes a moment <paramref name="seconds"/> from now, the way a delayed call counts.</summary>
    public Mark At(float seconds) => new(World.Time.Time + MathF.Max(0f, seconds));

    /// <summary>Starts an outcome alongside any still playing; it runs up to its first wait before this returns.</summary>
    public void Play(IEnumerator outcome)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(outcome);
        live += 1;
        Run(stack, generation);
    }

    /// <summary>Drops what was still pending and plays <paramref name="outcome"/> alone.</summary>
    public void PlayInstead(IEnumerator outcome)
    {
        Stop();
        Play(outcome);
    }

    public void Stop()
    {
        CancelInvoke(nameof(RingAlarm));
        alarms.Clear();
        generation += 1;
        live = 0;
    }

    /// <summary>A cue given this many game seconds from now, in the frame a delayed call set now would run.</summary>
    public Cue After(float seconds)
    {
        var cue = new Cue();
        alarms.Add((World.Time.Time + MathF.Max(0f, seconds), order++, cue));
        Invoke(nameof(RingAlarm), seconds);
        return cue;
    }

    /// <summary>The delayed call of the earliest alarm (calls fall due in the order of their due time, ties as set).</summary>
    public void RingAlarm()
    {
        if (alarms.Count == 0)
        {
            return;
        }

        var first = 0;
        for (var i = 1; i < alarms.Count; i++)
        {
            if (alarms[i].Due < alarms[first].Due || (alarms[i].Due == alarms[first].Due && alarms[i].Order < alarms[first].Order))
            {
                first = i;
            }
        }

        var cue = alarms[first].Cue;
        alarms.RemoveAt(first);
        cue.Give();
    }

    private void Run(Stack<IEnumerator> stack, int which)
    {
        while (which == generation && stack.TryPeek(out var top))
        {
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            // A step that stopped this timeline (or played another instead) ends this outcome.
            if (which != generation)
            {
                return;
            }

            switch (top.Current)
            {
                case null:
                    continue;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case float seconds:
                    Await(After(seconds), stack, which);
                    return;
                case Mark mark:
                    // Taken and waited for within a factor of two of each other, the difference is exact.
                    Await(After(mark.DueTime - World.Time.Time), stack, which);
                    return;
                case Cue cue when cue.Given:
                    continue;
                case Cue cue:
                    Await(cue, stack, which);
                    return;
                case Tween tween when tween.IsActive:
                    tween.OnComplete(() => Run(stack, which));
                    return;
                case Tween:
                    End(which);
                    return;
                case Until wait:
                    StartRoutine(Resume(wait, stack, which));
                    return;
                default:
                    Log.Error("Timeline: a step waited on " + top.Current.GetType().Name + "; the outcome stops");
                    End(which);
                    return;
            }
        }

        End(which);
    }

    private void Await(Cue cue, Stack<IEnumerator> stack, int which) => cue.Then(() => Run(stack, which));

    private void End(int which)
    {
        if (which == generation)
        {
            live -= 1;
        }
    }

    private IEnumerator Resume(Until wait, Stack<IEnumerator> stack, int which)
    {
        yield return wait;
        Run(stack, which);
    }
}
