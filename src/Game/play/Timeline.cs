using System.Collections;
using Engine;
using Engine.Routines;
using Engine.Tweening;

/// <summary>
/// Plays one outcome written as a single list of steps, its waits in order. A step may yield a
/// number of game seconds (counted from that step, as a delayed call), a <see cref="Mark"/> taken
/// earlier (a moment counted from when it was taken), a tween (until it completes) or a routine
/// wait such as <see cref="PaceClock.After"/>; a nested list of steps plays in place. The steps go on inside the delayed call, the
/// tween's completion or the routine, so every moment falls on the frame it would as a callback.
/// One outcome plays at a time; a new one drops what the last still had pending.
/// </summary>
public sealed class Timeline : Component
{
    [NotCopied]
    private readonly Stack<IEnumerator> steps = new();

    [NotCopied]
    private int playing;

    /// <summary>A moment some seconds after it was taken, waited for later in the same list.</summary>
    public readonly record struct Mark(float DueTime);

    public bool IsPlaying => steps.Count > 0;

    /// <summary>The timeline of a layer, added on first use.</summary>
    public static Timeline Of(Component layer) => layer.SceneObject.GetComponent<Timeline>() ?? layer.SceneObject.AddComponent<Timeline>();

    /// <summary>Takes a moment <paramref name="seconds"/> from now, the way a delayed call counts.</summary>
    public Mark At(float seconds) => new(World.Time.Time + MathF.Max(0f, seconds));

    public void Play(IEnumerator outcome)
    {
        Stop();
        steps.Push(outcome);
        Next(playing);
    }

    public void Stop()
    {
        CancelInvoke(nameof(Beat));
        playing += 1;
        steps.Clear();
    }

    /// <summary>The delayed call a seconds wait ends with.</summary>
    public void Beat() => Next(playing);

    private void Next(int which)
    {
        while (which == playing && steps.TryPeek(out var list))
        {
            if (!list.MoveNext())
            {
                steps.Pop();
                continue;
            }

            if (which != playing)
            {
                return;
            }

            switch (list.Current)
            {
                case float seconds:
                    Invoke(nameof(Beat), seconds);
                    return;
                case Mark mark:
                    // Taken and waited for within a factor of two of each other, the difference is exact.
                    Invoke(nameof(Beat), mark.DueTime - World.Time.Time);
                    return;
                case Tween tween when tween.IsActive:
                    tween.OnComplete(() => Next(which));
                    return;
                case Until wait:
                    StartRoutine(Resume(wait, which));
                    return;
                case IEnumerator nested:
                    steps.Push(nested);
                    continue;
                default:
                    // A finished tween or nothing: the next step at once.
                    continue;
            }
        }
    }

    private IEnumerator Resume(Until wait, int which)
    {
        yield return wait;
        Next(which);
    }
}
