using Content;
using Content.Build;
using Engine.Hosting;

namespace Game.Tests.Flows;

/// <summary>One content build into a temp folder, shared by the flow tests.</summary>
public sealed class BuiltGame : IDisposable
{
    public BuiltGame()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tabletrick-flows-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(Folder);
    }

    public string Folder { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}

[CollectionDefinition(Name)]
public sealed class BuiltGameCollection : ICollectionFixture<BuiltGame>
{
    public const string Name = "built game";
}

/// <summary>A fresh game from the start scene: fresh data folder, seeded randomness, fixed frame steps.</summary>
internal sealed class PlayFlow : IDisposable
{
    public PlayFlow(BuiltGame game, int seed)
    {
        Host = HeadlessHost.CreateTemporary(seed: seed, rethrowHookExceptions: true);
        ContentFolders.Of(Host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(Host.World);
        Host.World.Scenes.Load(SceneCatalog.DefaultScene);
        Host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer, 1500, "the home layer");
    }

    public HeadlessHost Host { get; }

    public AutoPlayer Play(int levels, Func<GameLayer, int, Engine.SceneObject?>? chooseCell = null, Func<int, bool>? tripled = null, Action<AutoPlayer>? setUp = null)
    {
        var holder = Host.World.CreateObject("AutoPlayer");
        holder.KeepAcrossScenes();
        var player = holder.AddComponent<AutoPlayer>();
        player.levelsToPlay = levels;
        player.chooseCell = chooseCell;
        player.takeTripled = tripled;
        setUp?.Invoke(player);
        Host.StepUntil(() => player.IsDone || player.GaveUp, 60 * 60 * 4 * levels, "the levels to be played");
        Assert.False(player.GaveUp, "the player gave up: " + string.Join(" | ", Host.Log.Entries.TakeLast(40).Select(e => e.Message)));
        return player;
    }

    public void Dispose() => Host.Dispose();
}
