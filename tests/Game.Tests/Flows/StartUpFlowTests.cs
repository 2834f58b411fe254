using Content;
using Engine.Hosting;

namespace Game.Tests.Flows;

/// <summary>What the start builds before home and what it leaves for later.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class StartUpFlowTests(BuiltGame game)
{
    /// <summary>
    /// The play scene is built over several frames behind the full loading bar, the loading layer
    /// up the whole time; home comes with the worn character only: no other skin's model and no
    /// award stage until something shows them. The room built before its director still answers
    /// the director's build refresh.
    /// </summary>
    [Fact]
    public void The_play_scene_is_built_over_frames_behind_the_bar_and_home_has_only_the_worn_character()
    {
        using var host = HeadlessHost.CreateTemporary(seed: 3, rethrowHookExceptions: true);
        var world = host.World;
        ContentFolders.Of(world).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(world);
        world.Scenes.Load(SceneCatalog.DefaultScene);

        host.StepUntil(() => world.Scenes.ActiveSceneName == SplashLayer.PlaySceneName, 1500, "the switch to the play scene");
        var switched = world.Time.FrameCount;
        var splash = world.FindAll<SplashLayer>().Single();
        Assert.False(splash.HandedOver);
        host.StepUntil(() => splash.HandedOver, 30, "the hand-over");
        Assert.True(world.Time.FrameCount - switched >= 3, "the scene is built in slices, not in one frame");

        var ui = UIManager.Instance;
        host.StepUntil(() => ui.showLayer is MainLayer && !world.Input.IsWorldInputBlocked, 600, "home");
        var worn = GMManager.StartSkin()!;
        var models = SkinsMgr.Instance.SceneObject.Children.Where(c => c.GetComponent<Engine.Rendering.Camera>() is null).Select(c => c.Name);
        Assert.Equal([worn.name], models);
        Assert.Equal(new[] { worn.name + "_Answer", worn.name + "_Ask" }, world.Find("NPCPool")!.Children.Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.True(GMManager.Instance.npcCtr?.SceneObject.ActiveSelf);
        Assert.False(AwardModeMgr.HasInstance);

        // Every furnishing spot follows the director once.
        var followers = GMManager.Instance.buildRefreshEvent!.GetInvocationList().Select(d => d.Target).ToList();
        var spots = world.Find("Map/Furnishing")!.GetComponentsInChildren<BuildItemCtr>(includeInactive: true);
        Assert.NotEmpty(spots);
        foreach (var spot in spots)
        {
            Assert.Single(followers, t => t == spot);
        }

        Assert.Empty(host.Log.Errors);
    }
}
