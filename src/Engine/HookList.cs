namespace Engine;

/// <summary>
/// The components that take one per-frame hook, with a copy to walk. The copy is made again only
/// after the list changed, not every walk: most frames add or remove none, and the lists hold
/// hundreds of components. A walk sees the list as it was when the walk began.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component> items = [];
    private Component[] snapshot = [];
    private int snapshotCount;
    private bool changed;
    private int walking;

    public int Count => items.Count;

    public void Add(Component c)
    {
        items.Add(c);
        changed = true;
    }

    public void RemovePending()
    {
        if (items.RemoveAll(static c => c.PendingRemoval) > 0)
        {
            changed = true;
        }
    }

    /// <summary>Starts a walk: the copy to read, valid until <see cref="EndWalk"/>.</summary>
    public ReadOnlySpan<Component> BeginWalk()
    {
        if (changed)
        {
            changed = false;
            // A walk of this list already under way (a hook that steps the world) keeps reading
            // the old copy, so the new one goes into an array of its own.
            if (walking > 0 || snapshot.Length < items.Count)
            {
                snapshot = new Component[Math.Max(items.Count, snapshot.Length)];
            }
            else if (snapshotCount > items.Count)
            {
                // Let removed components go.
                Array.Clear(snapshot, items.Count, snapshotCount - items.Count);
            }

            items.CopyTo(snapshot);
            snapshotCount = items.Count;
        }

        walking++;
        return snapshot.AsSpan(0, snapshotCount);
    }

    public void EndWalk() => walking--;
}
