using System.Buffers;
using System.Reflection;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;

namespace Engine;

public sealed record WorldOptions
{
    /// <summary>Where settings, saves and the log file go. Required.</summary>
    public required string DataFolder { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public bool LogToConsole { get; init; } = true;

    public bool LogToFile { get; init; } = true;

    /// <summary>Tests set this so a failing hook fails the test; the game logs the failure and goes on.</summary>
    public bool RethrowHookExceptions { get; init; }

    /// <summary>What the calendar clock reads before any offset; the machine's clock when unset. Tests pin it to a moment.</summary>
    public Func<DateTime>? CalendarSource { get; init; }
}

/// <summary>
/// Everything one run of the game owns: its scenes and objects, clock, input, randomness, log,
/// stored settings and the game's static state. Bound to the thread that made it
/// (<see cref="Current"/>); tests make one world each.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? current;

    private readonly HookList updaters = new();
    private readonly HookList fixedUpdaters = new();
    private readonly HookList lateUpdaters = new();
    private readonly HookList focusListeners = new();
    private readonly HookList quitListeners = new();
    private readonly List<Component> pendingStarts = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(SceneObject Target, float DueTime)> delayedDestroys = [];
    private readonly List<WorldSystem> systems = [];
    private readonly Stack<List<SceneObject>> objectListPool = new();
    private readonly FileLogSink? fileSink;
    private bool anyRemovals;
    private bool quitting;

    public World(WorldOptions options)
    {
        Options = options;
        Clock = new WallClock(options.CalendarSource);
        Directory.CreateDirectory(options.DataFolder);
        Time = new GameTime();
        Log = new Logger();
        Log.BindFrameCounter(() => Time.FrameCount);
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        if (options.LogToFile)
        {
            try
            {
                fileSink = new FileLogSink(System.IO.Path.Combine(options.DataFolder, "logs", "game.log"));
                Log.AddSink(fileSink);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file in {options.DataFolder}: {e.Message}");
            }
        }

        Random = new Rng(options.Seed);
        Settings = new StoredSettings(System.IO.Path.Combine(options.DataFolder, "settings.json"), Log);
        Device = DeviceInfo.Load(options.DataFolder, Log);
        DelayedCalls = new DelayedCalls(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        PersistentScene = new Scene("KeepAcrossScenes") { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        current = this;
    }

    /// <summary>The world bound to this thread: the last one made or stepped on it.</summary>
    public static World? Current => current;

    public WorldOptions Options { get; }

    public string DataFolder => Options.DataFolder;

    public Logger Log { get; }

    public GameTime Time { get; }

    /// <summary>Calendar time for daily rewards; tests move it.</summary>
    public WallClock Clock { get; }

    public InputState Input { get; } = new();

    public Rng Random { get; }

    public StoredSettings Settings { get; }

    public DeviceInfo Device { get; }

    public DelayedCalls DelayedCalls { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public WorldStatics Statics { get; } = new();

    public WorldServices Services { get; } = new();

    public IFrameRenderer? Renderer { get; set; }

    public Scene ActiveScene { get; internal set; }

    /// <summary>Where objects marked to survive scene loads live.</summary>
    public Scene PersistentScene { get; }

    public bool RethrowHookExceptions => Options.RethrowHookExceptions;

    /// <summary>Set when something asked the application to quit; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public IReadOnlyList<WorldSystem> Systems => systems;

    /// <summary>Binds this world to the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public T AddSystem<T>(T system)
        where T : WorldSystem
    {
        system.World = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>()
        where T : WorldSystem
    {
        foreach (var s in systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        return null;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, this);
        if (parent is not null)
        {
            obj.SetParent(parent, keepWorldPlacement: false);
        }

        return obj;
    }

    /// <summary>
    /// Runs one whole frame of <paramref name="deltaSeconds"/> real seconds, in this order:
    /// <list type="number">
    /// <item>the clock advances (clamped), then queued input is applied;</item>
    /// <item>systems' early update (UI and collider pointer events);</item>
    /// <item>scene loads in progress advance;</item>
    /// <item>"started" for components enabled since the last frame;</item>
    /// <item>the physics steps due: components' fixed updates, then systems' fixed step, per step;</item>
    /// <item>components' frame updates;</item>
    /// <item>timed routines, then delayed calls and delayed destroys that fell due;</item>
    /// <item>systems' update (tweens, animators, particles, audio);</item>
    /// <item>components' late updates, then systems' late update;</item>
    /// <item>drawing, then routines waiting for the end of the frame;</item>
    /// <item>objects and components destroyed during the frame go.</item>
    /// </list>
    /// Each component phase walks a snapshot, so hooks may add, activate or destroy freely.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        var fixedSteps = Time.BeginFrame(deltaSeconds);
        Input.BeginFrame();

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].EarlyUpdate();
        }

        Scenes.AdvanceLoads();
        RunStarts();

        for (var s = 0; s < fixedSteps; s++)
        {
            Time.AdvanceFixedStep();
            Time.InFixedStep = true;
            try
            {
                Walk(fixedUpdaters, static c => c.OnFixedUpdate());
                for (var i = 0; i < systems.Count; i++)
                {
                    systems[i].FixedStep(Time.FixedDeltaTime);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Walk(updaters, static c => c.OnUpdate());
        Routines.RunFrame();
        DelayedCalls.RunDue();
        RunDelayedDestroys();

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Update();
        }

        Walk(lateUpdaters, static c => c.OnLateUpdate());
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].LateUpdate();
        }

        Renderer?.Render(this);
        Routines.RunEndOfFrame();
        FlushDestroys();
        Time.EndFrame();
    }

    // ---- Copies ----

    /// <summary>
    /// Copies a template or a live tree into this world. References between objects and
    /// components inside the tree point into the copy; references outside it are kept.
    /// Without a parent the copy sits at the root of the active scene keeping the original's world
    /// placement; with a parent it keeps the original's local values unless
    /// <paramref name="keepWorldPlacement"/>. The copy's hooks run before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPlacement = false)
    {
        var copy = TreeCopier.Copy(original);
        if (parent is null)
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            AddRoot(copy, ActiveScene);
            Adopt(copy, copied: true);
            return copy;
        }

        if (keepWorldPlacement)
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
        }

        copy.SetParent(parent, keepWorldPlacement, copied: true);
        return copy;
    }

    /// <summary>Brings a detached tree into this world: registers its components, then runs their hooks in pre-order.</summary>
    internal void Adopt(SceneObject root, bool copied)
    {
        var all = RentObjectList();
        foreach (var obj in root.SelfAndDescendants())
        {
            all.Add(obj);
        }

        foreach (var obj in all)
        {
            obj.World = this;
        }

        // Flags first (for the whole tree), then components, so every hook sees the final tree.
        root.RefreshActivationFlagsOnly();
        foreach (var obj in all)
        {
            foreach (var c in obj.ComponentList)
            {
                Register(c);
            }
        }

        if (copied)
        {
            foreach (var obj in all)
            {
                foreach (var c in obj.ComponentList)
                {
                    c.RunCopiedHook();
                }
            }
        }

        foreach (var obj in all)
        {
            obj.SyncComponentHooks();
        }

        ReturnObjectList(all);
    }

    // ---- Scenes ----

    internal void AddRoot(SceneObject obj, Scene scene)
    {
        obj.SetParentRaw(null);
        obj.RootScene = scene;
        scene.RootList.Add(obj);
    }

    /// <summary>Destroys every object of a scene at once (a scene change): disabled and destroyed hooks run now.</summary>
    internal void UnloadScene(Scene scene)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].SceneUnloading(scene);
        }

        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            DestroyNow(root);
        }

        scene.RootList.Clear();
        scene.IsLoaded = false;
    }

    /// <summary>Finds an active object by name anywhere, or by a path whose first name is a root ("Canvas/Dialog_box").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
            var rootName = nameOrPath[..slash];
            foreach (var scene in LoadedScenes())
            {
                foreach (var root in scene.RootList)
                {
                    if (root.Name == rootName)
                    {
                        var found = root.Find(nameOrPath[(slash + 1)..]);
                        if (found is { ActiveInHierarchy: true })
                        {
                            return found;
                        }
                    }
                }
            }

            return null;
        }

        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootList)
            {
                foreach (var obj in root.SelfAndDescendants())
                {
                    if (obj.ActiveInHierarchy && obj.Name == nameOrPath)
                    {
                        return obj;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>The active scene first, then the persistent one.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    /// <summary>Every live object of every loaded scene, in pre-order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var obj in root.SelfAndDescendants())
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>
    /// Counts changes that can move the UI: placement, activation, parents, sibling order,
    /// components and rectangles. The layout settles again in the middle of a frame only when it moved.
    /// </summary>
    internal long SceneVersion;

    /// <summary>Every live component of this type, inactive ones included.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootList)
            {
                root.CollectComponents(results, includeInactive: true);
            }
        }

        return results;
    }

    // ---- Application events ----

    /// <summary>The window gained or lost focus: every component's focus hook runs.</summary>
    public void SetFocus(bool hasFocus)
    {
        current = this;
        HasFocus = hasFocus;
        Walk(focusListeners, hasFocus, static (c, f) => c.OnFocusChanged(f), requireStarted: false);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks and flushes stored settings. Safe to call more than once.</summary>
    public void Shutdown()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        current = this;
        Walk(quitListeners, static c => c.OnQuit(), requireStarted: false);
        Settings.Save();
        Log.Info("Quit");
    }

    public void Dispose()
    {
        fileSink?.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    // ---- Destruction ----

    internal void QueueDestroy(SceneObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.ScaledTime + delay));
            return;
        }

        if (!target.IsDestroying)
        {
            target.IsDestroying = true;
            destroyQueue.Add(target);
        }
    }

    internal void QueueDestroy(Component component)
    {
        if (!componentDestroyQueue.Contains(component))
        {
            componentDestroyQueue.Add(component);
        }
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroys[i];
            if (due <= Time.ScaledTime)
            {
                delayedDestroys.RemoveAt(i);
                QueueDestroy(target, 0f);
            }
        }
    }

    private void FlushDestroys()
    {
        // A destroyed hook may destroy more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var components = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    c.DestroyNow(this);
                    c.SceneObject.RemoveComponent(c);
                    anyRemovals = true;
                }
            }

            if (destroyQueue.Count > 0)
            {
                var objects = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var obj in objects)
                {
                    DestroyNow(obj);
                }
            }
        }

        if (anyRemovals)
        {
            anyRemovals = false;
            updaters.RemovePending();
            fixedUpdaters.RemovePending();
            lateUpdaters.RemovePending();
            focusListeners.RemovePending();
            quitListeners.RemovePending();
            pendingStarts.RemoveAll(static c => c.PendingRemoval);
        }
    }

    /// <summary>Destroys a subtree now: disabled hooks (pre-order), destroyed hooks (pre-order), then it leaves the hierarchy.</summary>
    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        var all = RentObjectList();
        foreach (var obj in root.SelfAndDescendants())
        {
            all.Add(obj);
        }

        foreach (var obj in all)
        {
            obj.IsDestroying = true;
            Routines.StopAllOn(obj);
            foreach (var c in obj.ComponentList.ToArray())
            {
                c.DestroyNow(this);
            }
        }

        foreach (var obj in all)
        {
            obj.IsDestroyed = true;
        }

        root.DetachFromCurrentPlace();
        anyRemovals = true;
        ReturnObjectList(all);
    }

    // ---- Registration and walks ----

    internal void Register(Component c)
    {
        var hooks = c.OverriddenHooks;
        if ((hooks & Component.Hooks.Update) != 0)
        {
            updaters.Add(c);
        }

        if ((hooks & Component.Hooks.FixedUpdate) != 0)
        {
            fixedUpdaters.Add(c);
        }

        if ((hooks & Component.Hooks.LateUpdate) != 0)
        {
            lateUpdaters.Add(c);
        }

        if ((hooks & Component.Hooks.Focus) != 0)
        {
            focusListeners.Add(c);
        }

        if ((hooks & Component.Hooks.Quit) != 0)
        {
            quitListeners.Add(c);
        }
    }

    internal void QueueStart(Component c)
    {
        if (!c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        var count = pendingStarts.Count;
        var buffer = ArrayPool<Component>.Shared.Rent(count);
        pendingStarts.CopyTo(buffer);
        pendingStarts.Clear();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = buffer[i];
                c.StartQueued = false;
                if (c.IsStarted || c.IsDestroyed)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Switched off before its start: it starts when it is next enabled.
                    continue;
                }

                c.IsStarted = true;
                RunHook(c, static x => x.OnStarted());
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(buffer, clearArray: true);
        }
    }

    private void Walk(HookList list, Action<Component> hook, bool requireStarted = true) =>
        Walk(list, hook, static (c, h) => h(c), requireStarted);

    private void Walk<TArg>(HookList list, TArg arg, Action<Component, TArg> hook, bool requireStarted = true)
    {
        var components = list.BeginWalk();
        try
        {
            for (var i = 0; i < components.Length; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && (c.IsStarted || !requireStarted))
                {
                    RunHook(c, arg, hook);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    internal void RunHook(Component c, Action<Component> hook) => RunHook(c, hook, static (x, h) => h(x));

    /// <summary>Runs one hook; a failure is logged with the object's path and the frame goes on.</summary>
    internal void RunHook<TArg>(Component c, TArg arg, Action<Component, TArg> hook)
    {
        if (Options.RethrowHookExceptions)
        {
            try
            {
                hook(c, arg);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }

            return;
        }

        try
        {
            hook(c, arg);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: not null } t ? t.InnerException : e;
            Log.Error($"{c.GetType().Name} on \"{c.SceneObject.Path}\" failed: {inner}");
        }
    }

    internal List<SceneObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : [];

    internal void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }
}
