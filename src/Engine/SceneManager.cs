using Engine.Routines;

namespace Engine;

/// <summary>
/// Named scenes built by code. Loading a scene destroys every object of the active scene (not the
/// persistent one) with its hooks, makes a new active scene, runs its builder and raises
/// <see cref="SceneLoaded"/> after the new objects' created and enabled hooks and before their start.
/// A builder may come in slices (<see cref="RegisterSliced"/>): an asynchronous load then runs one
/// slice a frame, so no single frame builds the whole scene.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Func<World, IEnumerable<object?>>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = [];

    internal SceneManager(World world) => this.world = world;

    /// <summary>Raised with the scene's name when it has loaded.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>How many frames an asynchronous load takes to reach 0.9; it is a stand-in for streaming.</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    public string ActiveSceneName => world.ActiveScene.Name;

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers a builder that fills an empty scene (the scene is active while it runs).</summary>
    public void Register(string name, Action<World> build) => builders[name] = world => Whole(world, build);

    /// <summary>
    /// Registers a builder in slices: each step of the sequence is one slice. An asynchronous load,
    /// once activated, switches to the new scene and runs the first slice, then one slice a frame
    /// (the new scene is active and its objects live from the first slice); the last slice's frame
    /// raises <see cref="SceneLoaded"/> and completes the operation. <see cref="Load"/> runs every
    /// slice at once.
    /// </summary>
    public void RegisterSliced(string name, Func<World, IEnumerable<object?>> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene now; false (and a log line) when no scene has that name.</summary>
    public bool Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            world.Log.Error($"No scene named \"{name}\"");
            return false;
        }

        var slices = Switch(name, build);
        while (slices is not null && Next(name, slices))
        {
        }

        Finish(name, slices);
        return true;
    }

    /// <summary>
    /// Starts loading a scene over several frames. Progress climbs to 0.9 and stops there while
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> is false; once allowed, the next
    /// frame switches scenes and the operation reaches 1 and is done.
    /// </summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Error($"No scene named \"{name}\"");
            return null;
        }

        var operation = new SceneLoadOperation(name);
        loading.Add(operation);
        return operation;
    }

    internal void AdvanceLoads()
    {
        if (loading.Count == 0)
        {
            return;
        }

        // A slice may start or end loads: walk a copy.
        foreach (var op in loading.ToArray())
        {
            if (!loading.Contains(op))
            {
                continue;
            }

            if (op.Progress < 0.9f)
            {
                op.Frames++;
                op.Progress = MathF.Min(0.9f, 0.9f * op.Frames / Math.Max(1, AsyncLoadFrames));
                continue;
            }

            if (!op.AllowSceneActivation)
            {
                continue;
            }

            if (!op.Started)
            {
                op.Slices = Switch(op.SceneName, builders[op.SceneName]);
                op.Started = true;
            }

            if (op.Slices is not null && Next(op.SceneName, op.Slices))
            {
                continue;
            }

            loading.Remove(op);
            Finish(op.SceneName, op.Slices);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private static IEnumerable<object?> Whole(World world, Action<World> build)
    {
        build(world);
        yield break;
    }

    /// <summary>The new scene made active; the builder's slices, not yet begun (null when it failed at once).</summary>
    private IEnumerator<object?>? Switch(string name, Func<World, IEnumerable<object?>> build)
    {
        // A load that switched scenes and is still building goes no further: its scene is gone.
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            if (loading[i] is { Started: true } other)
            {
                loading.RemoveAt(i);
                other.Slices?.Dispose();
                other.Progress = 1f;
                other.IsDone = true;
            }
        }

        world.UnloadScene(world.ActiveScene);
        world.ActiveScene = new Scene(name);
        world.MakeCurrent();
        try
        {
            return build(world).GetEnumerator();
        }
        catch (Exception e) when (!world.RethrowHookExceptions)
        {
            world.Log.Error($"Scene \"{name}\" failed to build: {e}");
            return null;
        }
    }

    /// <summary>Runs one slice; false when the builder is done (or failed).</summary>
    private bool Next(string name, IEnumerator<object?> slices)
    {
        world.MakeCurrent();
        try
        {
            return slices.MoveNext();
        }
        catch (Exception e) when (!world.RethrowHookExceptions)
        {
            world.Log.Error($"Scene \"{name}\" failed to build: {e}");
            return false;
        }
    }

    private void Finish(string name, IEnumerator<object?>? slices)
    {
        slices?.Dispose();
        world.ActiveScene.IsLoaded = true;
        world.Log.Info($"Scene \"{name}\" loaded");
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>An asynchronous scene load; a routine can yield it to wait until it is done.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, 0.9 while activation is held, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal int Frames { get; set; }

    /// <summary>Set once the scene has been switched to: its builder's slices still to run.</summary>
    internal IEnumerator<object?>? Slices { get; set; }

    internal bool Started { get; set; }
}
