namespace Engine.Tweening;

/// <summary>
/// Runs a world's tweens in the systems' update (after components, routines and delayed calls),
/// on scaled time unless a tween ignores the time scale, whether or not their targets are active.
/// Finished tweens go back to a pool; a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenCore> active = [];
    private readonly Dictionary<Type, Stack<TweenCore>> pools = [];
    private readonly List<TweenCore> dead = [];
    private bool anyDead;

    /// <summary>The ease a tween gets when none is set.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether a new tween is recycled when it completes (a kept one can be restarted).</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens running or kept, sequences counted once (their children are inside them).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var core in active)
            {
                if (!core.Killed && core.Parent is null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The tween system of a world, added on first use.</summary>
    public static TweenSystem Of(World world) => world.GetSystem<TweenSystem>() ?? world.AddSystem(new TweenSystem());

    /// <summary>The tween system of the world bound to this thread.</summary>
    public static TweenSystem Current => Of(World.Current ?? throw new InvalidOperationException("No world is bound to this thread."));

    public override void Update()
    {
        var scaled = World.Time.DeltaTime;
        var unscaled = World.Time.UnscaledDeltaTime;

        // Tweens made by a tween's callback wait for the next frame.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var core = active[i];
            if (core.Killed || core.Parent is not null || !core.Playing || core.Completed)
            {
                continue;
            }

            Advance(core, core.IgnoreTimeScale ? unscaled : scaled);
        }

        if (anyDead)
        {
            Sweep();
        }
    }

    private void Advance(TweenCore core, float delta)
    {
        try
        {
            core.SetElapsed(core.Elapsed + delta);
        }
        catch (Exception e) when (!World.RethrowHookExceptions)
        {
            World.Log.Error($"A tween on {core.Target ?? "no target"} failed and was killed: {e}");
            core.Kill(complete: false);
            return;
        }

        if (core.Completed && core.AutoKill)
        {
            core.Kill(complete: false);
        }
    }

    /// <summary>Kills every tween whose target is this object; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, byId: false, complete);

    public int KillById(object id, bool complete = false) => KillWhere(id, byId: true, complete);

    public void KillAll(bool complete = false)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            if (active[i] is { Killed: false, Parent: null } core)
            {
                core.Kill(complete);
            }
        }
    }

    /// <summary>Whether a live tween (not yet complete) has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var core in active)
        {
            if (core is { Killed: false, Completed: false, Parent: null } && ReferenceEquals(core.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private int KillWhere(object key, bool byId, bool complete)
    {
        var killed = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var core = active[i];
            if (core.Killed || core.Parent is not null)
            {
                continue;
            }

            var match = byId ? Equals(core.Id, key) : ReferenceEquals(core.Target, key);
            if (match)
            {
                core.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public override void SceneUnloading(Scene scene)
    {
        // Tweens of objects that are about to go die with them.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var core = active[i];
            if (!core.Killed && core.Parent is null && SceneOf(core.Target) == scene)
            {
                core.Kill(complete: false);
            }
        }
    }

    private static Scene? SceneOf(object? target) => target switch
    {
        SceneObject o => o.Scene,
        Component c => c.SceneObject.Scene,
        Transform t => t.SceneObject.Scene,
        _ => null,
    };

    internal T Rent<T>()
        where T : TweenCore, new()
    {
        var core = pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        core.System = this;
        core.Ease = DefaultEase;
        core.AutoKill = DefaultAutoKill;
        active.Add(core);
        return core;
    }

    internal void NoteKilled(TweenCore core) => anyDead = true;

    /// <summary>Puts a core back in its pool (a sequence brings its children along).</summary>
    internal void Recycle(TweenCore core)
    {
        var type = core.GetType();
        core.Reset();
        if (!pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<TweenCore>();
            pools.Add(type, pool);
        }

        pool.Push(core);
    }

    private void Sweep()
    {
        anyDead = false;
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var core = active[read];
            if (core.Parent is not null)
            {
                // Owned by a sequence now; it leaves the top-level list and comes back with it.
                continue;
            }

            if (core.Killed)
            {
                dead.Add(core);
                continue;
            }

            active[write++] = core;
        }

        active.RemoveRange(write, active.Count - write);

        // Recycled only now: a sequence's reset releases its children, which must be out of the list first.
        foreach (var core in dead)
        {
            Recycle(core);
        }

        dead.Clear();
    }

    /// <summary>A tween became a sequence's child: it leaves the top-level list at the next sweep.</summary>
    internal void NoteAdopted() => anyDead = true;
}
