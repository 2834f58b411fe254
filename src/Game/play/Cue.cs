using Engine.Tweening;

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
