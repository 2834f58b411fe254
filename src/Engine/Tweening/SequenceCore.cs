namespace Engine.Tweening;

/// <summary>
/// A timeline of child tweens and callbacks. Children are owned by the sequence: they are
/// evaluated at the sequence's time, forwards in order and backwards in reverse order (so a
/// rewind leaves the earliest start value showing), and recycled with it.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<Item> Items = [];
    internal float LastStart;
    private float previousTime = -1f;

    internal float End
    {
        get
        {
            var end = 0f;
            foreach (var item in Items)
            {
                end = MathF.Max(end, item.At + (item.Child?.LengthInSequence ?? 0f));
            }

            return end;
        }
    }

    internal void Add(float at, TweenCore? child, Action? callback)
    {
        Items.Add(new Item(at, child, callback));
        LastStart = at;
        Duration = End;
    }

    protected override void ApplyProgress(float eased, float localTime, bool rewinding)
    {
        if (rewinding)
        {
            ApplyBackwards(0f);
            previousTime = -1f;
            return;
        }

        var time = eased * Duration;
        if (time < previousTime && LoopType == LoopType.Restart)
        {
            // A new round: finish the last one (its callbacks too), rewind, then play on.
            ApplyForwards(Duration);
            ApplyBackwards(0f);
            previousTime = -1f;
        }

        if (time < previousTime)
        {
            ApplyBackwards(time);
        }
        else
        {
            ApplyForwards(time);
        }

        previousTime = time;
    }

    private void ApplyForwards(float time)
    {
        for (var i = 0; i < Items.Count; i++)
        {
            Apply(Items[i], time, fireCallbacks: true);
        }
    }

    private void ApplyBackwards(float time)
    {
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            Apply(Items[i], time, fireCallbacks: false);
        }
    }

    private void Apply(Item item, float time, bool fireCallbacks)
    {
        if (item.Callback is not null)
        {
            if (fireCallbacks && item.At <= time && item.At > previousTime)
            {
                item.Callback();
            }

            return;
        }

        var child = item.Child!;
        var childTime = MathF.Min(time - item.At, child.LengthInSequence);
        if (fireCallbacks)
        {
            // Forwards: children not reached yet wait; finished ones need no more work.
            if (childTime >= 0f && !(child.Completed && childTime >= child.LengthInSequence))
            {
                child.SetElapsed(childTime);
            }
        }
        else if (child.Started)
        {
            // Backwards: a negative time puts the child back on its start value.
            child.SetElapsed(childTime);
        }
    }

    internal override void Reset()
    {
        foreach (var item in Items)
        {
            if (item.Child is { } child)
            {
                System.Recycle(child);
            }
        }

        Items.Clear();
        LastStart = 0f;
        previousTime = -1f;
        base.Reset();
    }

    internal readonly record struct Item(float At, TweenCore? Child, Action? Callback);
}
