using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Tweening;

/// <summary>
/// Runs an outcome as steps in order. A step yields what the next one waits for, and the steps go
/// on at the very moment the wait ends: a <see cref="Tween"/> at its end (inside the tween update),
/// a <see cref="Cue"/> when it is given, <see cref="After"/> as a delayed call falls due; a nested
/// enumerator runs to its end first. A tween killed before its end stops the outcome there, as its
/// completion would never come. One host sits on the object of the component that plays.
/// </summary>
public sealed class RoundTimeline : Component
{
    [NotCopied]
    private readonly List<(float Due, long Order, Cue Cue)> alarms = [];

    [NotCopied]
    private long order;

    /// <summary>The host on <paramref name="owner"/>'s object, added the first time one is needed.</summary>
    public static RoundTimeline On(Component owner) =>
        owner.SceneObject.GetComponent<RoundTimeline>() ?? owner.SceneObject.AddComponent<RoundTimeline>();

    /// <summary>Starts the steps now; they run up to their first wait before this returns.</summary>
    public void Play(IEnumerator steps)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(steps);
        Run(stack);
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

    private static void Run(Stack<IEnumerator> stack)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case Tween tween:
                    if (tween.IsActive)
                    {
                        tween.OnComplete(() => Run(stack));
                    }

                    return;
                case Cue cue:
                    if (cue.Given)
                    {
                        break;
                    }

                    cue.Then(() => Run(stack));
                    return;
                default:
                    Log.Error("RoundTimeline: a step waited on " + (top.Current?.GetType().Name ?? "nothing") + "; the outcome stops");
                    return;
            }
        }
    }
}

/// <summary>Something an outcome waits for that another part gives: a reaction's end, a camera's arrival, an alarm.</summary>
public sealed class Cue
{
    private Action? waiting;

    public bool Given { get; private set; }

    /// <summary>Gives the cue: the outcome waiting on it goes on at once, inside this call.</summary>
    public void Give()
    {
        if (Given)
        {
            return;
        }

        Given = true;
        var next = waiting;
        waiting = null;
        next?.Invoke();
    }

    /// <summary>A cue given when <paramref name="tween"/> ends, for a wait that comes later in the steps.</summary>
    public static Cue When(Tween tween)
    {
        var cue = new Cue();
        tween.OnComplete(cue.Give);
        return cue;
    }

    internal void Then(Action next) => waiting = next;
}
