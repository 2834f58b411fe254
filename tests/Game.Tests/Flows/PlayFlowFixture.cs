using Content;
using Content.Build;
using Engine.Hosting;
using Engine.UI;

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

        // Whatever the player has just done is already on disk: a kill at any step loses nothing.
        var testsStep = player.onStep;
        player.onStep = step =>
        {
            testsStep?.Invoke(step);
            StoredProgress.AssertOnDisk(Host.World, "at the step \"" + step + "\"");
        };
        Host.StepUntil(() => player.IsDone || player.GaveUp, 60 * 60 * 4 * levels, "the levels to be played");
        Assert.False(player.GaveUp, "the player gave up: " + string.Join(" | ", Host.Log.Entries.TakeLast(40).Select(e => e.Message)));
        return player;
    }

    /// <summary>An ask-mode level started from home's Play past the first levels, its item bar up and taking drags.</summary>
    public GameLayer StartAskLevel(IReadOnlyList<int>? unlockedItems = null)
    {
        PlayerProgress.Instance.Change("test: past the first levels", static p =>
        {
            p.level = 3;
            p.allModeCount[0] = 2;
            p.allModeCount[1] = 1;
            p.nextPlayMode = 0;
        });
        if (unlockedItems is not null)
        {
            StoredItems.Set(unlockedItems, count: 1);
        }

        Host.Tap(UiSystem.Of(Host.World).ViewCenterOf(((MainLayer)UIManager.Instance.showLayer!).PlayBT!));
        return WaitForAskBar();
    }

    /// <summary>Waits for the ask-mode item bar to be up and taking drags.</summary>
    public GameLayer WaitForAskBar()
    {
        var ui = UIManager.Instance;
        Host.StepUntil(() => ui.showLayer is GameLayer g && g.itemBar!.ActiveInHierarchy && !Host.World.Input.IsWorldInputBlocked, 900, "the item bar");
        Host.StepSeconds(1f);
        return (GameLayer)ui.showLayer!;
    }

    /// <summary>The mystery gift shown as the settlement shows it with three keys held, its boxes up.</summary>
    public MysteryGiftDlg ShowGiftWithThreeKeys()
    {
        PlayerProgress.Instance.Change("test: three keys", static p => p.BoxKeyNum = 3);
        UIManager.Instance.ShowDlg<MysteryGiftDlg>(null);
        var gift = UIManager.Instance.GetDlg<MysteryGiftDlg>(false)!;
        Host.StepUntil(() => gift.BoxAll[0].SceneObject.Parent!.Transform.LocalScale.X > 0.95f, 600, "the gift boxes");
        return gift;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Arranges the item file as a test needs it, written through the game's own inventory operations.</summary>
internal static class StoredItems
{
    /// <summary>Sets members of the given items' entries ("UnLock", "Count", "UseTime") and writes the file once.</summary>
    public static void Set(IEnumerable<int> ids, int unlock = 1, int? count = null, Func<int, int>? useTime = null)
    {
        var json = JsonManager.Instance;
        var data = json.ReadJsonSaveData(JsonManager.ItemSaveData);
        foreach (var id in ids)
        {
            var entry = data.First(e => JsonManager.IntOf(e, "ID") == id)!;
            entry["UnLock"] = unlock;
            if (count is { } owned)
            {
                entry["Count"] = owned;
            }

            if (useTime is not null)
            {
                entry["UseTime"] = useTime(id);
            }
        }

        json.WriteJsonSaveData(data, JsonManager.ItemSaveData);
    }
}

/// <summary>What a fresh start would read back: the stored profile and the inventory files, straight from the disk.</summary>
internal static class StoredProgress
{
    public static string ProfileOnDisk(Engine.World world)
    {
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataFolder, "settings.json")));
        return settings.RootElement.GetProperty(AppData.StoredKey).GetString()!;
    }

    public static int ItemCountOnDisk(Engine.World world, int id)
    {
        var items = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(world.DataFolder, JsonManager.ItemSaveData + ".json")))!.AsArray();
        return (int)items.Single(e => (int)e!["ID"]! == id)!["Count"]!;
    }

    /// <summary>The profile on disk is the one in memory, and no save is left half done.</summary>
    public static void AssertOnDisk(Engine.World world, string when)
    {
        Assert.True(ProfileOnDisk(world) == AppData.Instance.ToJson(), "the stored profile is behind the game " + when);
        Assert.False(File.Exists(Path.Combine(world.DataFolder, PlayerProgress.PendingFileName)), "a save is left half done " + when);
    }
}
