using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Timing;

/// <summary>
/// Methods invoked by name after a number of game seconds. Several calls of one name may be
/// pending; they fire in the order they fall due (ties in the order they were scheduled).
/// Time scale 0 holds them; an inactive object does not.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly World world;
    private readonly List<Entry> pending = [];
    private long sequence;

    internal DelayedCalls(World world) => this.world = world;

    public int PendingCount => pending.Count;

    internal void Schedule(Component target, string methodName, float delay, float repeat)
    {
        var method = MethodCache.GetOrAdd((target.GetType(), methodName), static key => Component.FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            world.Log.Error($"{target.GetType().Name} has no method \"{methodName}\" to invoke");
            return;
        }

        pending.Add(new Entry(target, methodName, method, world.Time.Time + MathF.Max(0f, delay), repeat, sequence++));
    }

    // A loop rather than RemoveAll: a predicate would capture its arguments on every call.
    internal void Cancel(Component target, string? methodName)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var e = pending[i];
            if (e.Target == target && (methodName is null || e.Name == methodName))
            {
                pending.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component target, string? methodName)
    {
        foreach (var e in pending)
        {
            if (e.Target == target && (methodName is null || e.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fires every call that is due. A call scheduled by a call fires no earlier than the next frame.</summary>
    internal void RunDue()
    {
        var now = world.Time.Time;
        var cutoff = sequence;
        while (true)
        {
            var index = NextDue(now, cutoff);
            if (index < 0)
            {
                return;
            }

            var entry = pending[index];
            pending.RemoveAt(index);
            if (entry.Target.IsDestroyed)
            {
                continue;
            }

            if (entry.Repeat > 0f)
            {
                pending.Add(entry with { DueTime = entry.DueTime + entry.Repeat, Sequence = sequence++ });
            }

            world.RunHook(entry.Target, entry.Method, static (c, m) => m.Invoke(c, null));
        }
    }

    private int NextDue(float now, long cutoff)
    {
        var best = -1;
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.DueTime > now || e.Sequence >= cutoff)
            {
                continue;
            }

            if (best < 0 || e.DueTime < pending[best].DueTime || (e.DueTime == pending[best].DueTime && e.Sequence < pending[best].Sequence))
            {
                best = i;
            }
        }

        return best;
    }

    private readonly record struct Entry(Component Target, string Name, MethodInfo Method, float DueTime, float Repeat, long Sequence);
}
