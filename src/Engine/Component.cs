using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Routines;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks you need; the world calls only the
/// hooks a type overrides.
/// <para>Hook order for one component:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active in the hierarchy (inside
/// AddComponent, SetActive, SetParent or a copy), even if the component itself is disabled.</item>
/// <item><see cref="OnEnabled"/>: right after created, and every time it becomes active and enabled again.</item>
/// <item><see cref="OnStarted"/>: once, at the start of the next frame's behaviour phase, before its
/// first fixed step or frame update.</item>
/// <item>Every frame: <see cref="OnFixedUpdate"/> (zero or more times), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>; see <see cref="World.Step"/> for where they sit in the frame.</item>
/// <item><see cref="OnDisabled"/>: when it stops being active and enabled, including before destruction.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which it (or its object) was destroyed,
/// if it was ever created.</item>
/// </list>
/// Across objects, each phase walks components in the order they were registered with the world.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    private SceneObject owner = null!;
    private bool enabled = true;
    private bool enabledHookRan;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => owner;

    public Transform Transform => owner.Transform;

    public string Name => owner.Name;

    /// <summary>The world this component lives in. Throws on a template.</summary>
    public World World => owner.World ?? throw new InvalidOperationException($"{GetType().Name} on template \"{owner.Path}\" has no world.");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            owner.NoteChange();
            SyncHooks();
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner.ActiveInHierarchy;

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal bool PendingRemoval { get; set; }

    internal Hooks OverriddenHooks { get; private set; }

    // ---- Hooks ----

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    /// <summary>The application is quitting; runs before the stored settings are flushed.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>
    /// Called on the copy, after every field of the copy is set and before any hook of the copy
    /// runs, so a component can rebuild what its fields imply.
    /// </summary>
    protected internal virtual void OnCopied()
    {
    }

    // ---- Shortcuts ----

    public T? GetComponent<T>()
        where T : class => owner.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => owner.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => owner.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => owner.GetComponentInParent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (component.owner.World is null)
        {
            component.owner.RemoveComponent(component);
            component.IsDestroyed = true;
            return;
        }

        component.owner.World.QueueDestroy(component);
    }

    // ---- Delayed calls ----

    /// <summary>Calls the parameterless method of this name after a number of game seconds.
    /// Pending calls go on while the object is inactive and are dropped when the component is destroyed.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.DelayedCalls.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the method after a delay and then every interval, until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float intervalSeconds) =>
        World.DelayedCalls.Schedule(this, methodName, delaySeconds, intervalSeconds);

    public void CancelInvoke(string methodName) => owner.World?.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => owner.World?.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => owner.World?.DelayedCalls.IsPending(this, methodName) ?? false;

    public bool IsInvoking() => owner.World?.DelayedCalls.IsPending(this, null) ?? false;

    // ---- Timed routines ----

    /// <summary>Starts a routine on this component. Its first step runs inside this call. It stops when the
    /// object is deactivated or destroyed; disabling the component alone does not stop it.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps, null);

    /// <summary>Starts the routine returned by the parameterless method of this name; it can be stopped by that name.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var method = FindMethod(GetType(), methodName);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            World.Log.Error($"{GetType().Name} has no routine method \"{methodName}\"");
            return null;
        }

        return World.Routines.Start(this, (IEnumerator)method.Invoke(this, null)!, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutine(string methodName) => owner.World?.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => owner.World?.Routines.StopAllOf(this);

    // ---- Plumbing ----

    internal void Attach(SceneObject target)
    {
        owner = target;
        OverriddenHooks = HookCache.GetOrAdd(GetType(), FindOverriddenHooks);
    }

    internal void CopyStateFrom(Component original) => enabled = original.enabled;

    internal void RunCopiedHook() => World.RunHook(this, static c => c.OnCopied());

    /// <summary>Brings the created and enabled hooks in line with the component's current state.</summary>
    internal void SyncHooks()
    {
        var world = owner.World;
        if (world is null || IsDestroyed)
        {
            return;
        }

        if (owner.ActiveInHierarchy && !IsCreated)
        {
            IsCreated = true;
            world.RunHook(this, static c => c.OnCreated());
        }

        var shouldBeEnabled = IsActiveAndEnabled && IsCreated;
        if (shouldBeEnabled == enabledHookRan)
        {
            return;
        }

        enabledHookRan = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            world.RunHook(this, static c => c.OnEnabled());
            if (!IsStarted)
            {
                world.QueueStart(this);
            }
        }
        else
        {
            world.RunHook(this, static c => c.OnDisabled());
        }
    }

    /// <summary>The disabled and destroyed hooks, then the component is gone.</summary>
    internal void DestroyNow(World world)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (enabledHookRan)
        {
            enabledHookRan = false;
            world.RunHook(this, static c => c.OnDisabled());
        }

        IsDestroyed = true;
        PendingRemoval = true;
        world.Routines.StopAllOf(this);
        world.DelayedCalls.Cancel(this, null);
        if (IsCreated)
        {
            world.RunHook(this, static c => c.OnDestroyed());
        }
    }

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null)
            {
                return method;
            }
        }

        return null;
    }

    private static Hooks FindOverriddenHooks(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(OnUpdate)))
        {
            hooks |= Hooks.Update;
        }

        if (Overrides(type, nameof(OnFixedUpdate)))
        {
            hooks |= Hooks.FixedUpdate;
        }

        if (Overrides(type, nameof(OnLateUpdate)))
        {
            hooks |= Hooks.LateUpdate;
        }

        if (Overrides(type, nameof(OnFocusChanged), typeof(bool)))
        {
            hooks |= Hooks.Focus;
        }

        if (Overrides(type, nameof(OnQuit)))
        {
            hooks |= Hooks.Quit;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.DeclaringType != typeof(Component);
    }

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Focus = 8,
        Quit = 16,
    }
}
