using Engine;
using Engine.Logging;

/// <summary>
/// Singleton component reached through <see cref="Instance"/>. Its slot lives in the current
/// world's statics, so every world (and every test) starts without instances.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    /// <summary>Never set by the game; kept because a subclass may opt out of the root check.</summary>
    protected bool _isDestory;

    /// <summary>Made on first read: a new root object named after the full type name.</summary>
    public static T Instance
    {
        get
        {
            var slot = CurrentSlot();
            // A destroyed instance is as good as none: handing it out would only fail later.
            if (slot.sInstance is null || slot.sInstance.IsDestroyed)
            {
                var holder = new SceneObject(string.Empty);
                var made = holder.AddComponent<T>();
                slot.sInstance = made;
                holder.Name = typeof(T).FullName ?? typeof(T).Name;
            }

            return slot.sInstance;
        }
    }

    /// <summary>True when an instance lives in the current world (reading it does not make one).</summary>
    public static bool HasInstance => World.Current is { } w && w.Statics.Get<Slot>().sInstance is { IsDestroyed: false };

    /// <summary>
    /// The instance when one lives in this world, without making one; otherwise null and a line in
    /// the log once per world. For calls a stage built without this manager (a gallery, a small
    /// test room) skips.
    /// </summary>
    public static T? Present
    {
        get
        {
            if (HasInstance)
            {
                return Instance;
            }

            if (World.Current is { } world && !world.Statics.Get<Slot>().missingLogged)
            {
                world.Statics.Get<Slot>().missingLogged = true;
                Log.Info(typeof(T).Name + " is not in this world; its calls are skipped");
            }

            return null;
        }
    }

    /// <summary>Renames the object after the type, as adding the component in the editor does.</summary>
    public virtual void Reset() => SceneObject.Name = typeof(T).FullName ?? typeof(T).Name;

    protected override void OnCreated()
    {
        // The newest instance wins: one placed in a later scene takes over the slot.
        CurrentSlot().sInstance = (T)this;
        if (!_isDestory && SceneObject.Parent is not null)
        {
            Log.Error((typeof(T).FullName ?? typeof(T).Name) + " 必须运行在根节点上");
            SceneObject.SetParent(null);
        }

        SceneObject.KeepAcrossScenes();
    }

    private static Slot CurrentSlot() =>
        (World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a world bound to this thread.")).Statics.Get<Slot>();

    private sealed class Slot
    {
        public T? sInstance;
        public bool missingLogged;
    }
}

/// <summary>Singleton component without a creation hook: its object is named with the short type name.</summary>
public abstract class MonoSingle<T> : Component
    where T : MonoSingle<T>, new()
{
    public static T Instance
    {
        get
        {
            var slot = (World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a world bound to this thread.")).Statics.Get<Slot>();
            if (slot._instance is null || slot._instance.IsDestroyed)
            {
                var holder = new SceneObject(typeof(T).Name);
                holder.KeepAcrossScenes();
                slot._instance = holder.AddComponent<T>();
            }

            return slot._instance;
        }
    }

    private sealed class Slot
    {
        public T? _instance;
    }
}

/// <summary>Plain singleton object, made with its parameterless constructor on first use.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    public static T Instance
    {
        get
        {
            var slot = (World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a world bound to this thread.")).Statics.Get<Slot>();
            return slot._sInstance ??= new T();
        }
    }

    private sealed class Slot
    {
        public T? _sInstance;
    }
}

/// <summary>Plain singleton that refuses component types (those must come from a scene object).</summary>
public abstract class NormalSingle<T>
    where T : class, new()
{
    public static T? Instance
    {
        get
        {
            var slot = (World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a world bound to this thread.")).Statics.Get<Slot>();
            if (slot._instance is not null)
            {
                return slot._instance;
            }

            // Checked before constructing: a component made outside a scene object is never valid.
            if (typeof(Component).IsAssignableFrom(typeof(T)))
            {
                Log.Error("Mono类请使用MonoSingleton");
                return null;
            }

            slot._instance = new T();
            return slot._instance;
        }
    }

    private sealed class Slot
    {
        public T? _instance;
    }
}
