namespace Engine.Rendering;

/// <summary>
/// The components of one kind that are active and enabled right now, kept per world in
/// <see cref="World.Statics"/>. Components add themselves when enabled and leave when disabled,
/// so the systems and the render pass walk a ready list instead of searching the scene each frame.
/// </summary>
public sealed class ActiveSet<T>
    where T : Component
{
    private readonly List<T> items = [];

    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public static ActiveSet<T> Of(World world) => world.Statics.Get<ActiveSet<T>>();

    internal void Add(T item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
        }
    }

    internal void Remove(T item) => items.Remove(item);
}
