using Engine.Routines;

namespace Engine;

/// <summary>
/// Named scenes built by code. Loading a scene destroys every object of the active scene (not the
/// persistent one) with its hooks, makes a new active scene, runs its builder and raises
/// <see cref="SceneLoaded"/> after the new objects' created and enabled hooks and before their start.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = [];

    internal SceneManager(World world) => this.world = world;

    /// <summary>Raised with the scene's name when it has loaded.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>How many frames an asynchronous load takes to reach 0.9; it is a stand-in for streaming.</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    public string ActiveSceneName => world.ActiveScene.Name;

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers a builder that fills an empty scene (the scene is active while it runs).</summary>
    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene now; false (and a log line) when no scene has that name.</summary>
    public bool Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            world.Log.Error($"No scene named \"{name}\"");
            return false;
        }

        Switch(name, build);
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
        for (var i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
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

            loading.RemoveAt(i);
            i--;
            Switch(op.SceneName, builders[op.SceneName]);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void Switch(string name, Action<World> build)
    {
        world.UnloadScene(world.ActiveScene);
        world.ActiveScene = new Scene(name);
        world.MakeCurrent();
        try
        {
            build(world);
        }
        catch (Exception e) when (!world.RethrowHookExceptions)
        {
            world.Log.Error($"Scene \"{name}\" failed to build: {e}");
        }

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
}
