/*
 * Runs the singleton bases, the app's saving and back key, the object pool and the managed
 * routines against a headless world. Creating the host also makes its world the current one, and
 * the static Instance getters resolve against that world, so the host must exist before a test
 * touches a singleton. Tests then step the host to move time on and read results from its log,
 * settings and scenes. xUnit builds a new instance of the class per test, so singletons made in
 * one test do not reach the next.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Game.Tests;

public sealed class FrameworkTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 7);

    public void Dispose() => host.Dispose();

    [Fact]
    public void MonoSingletonIsMadeOnceNamedAfterItsFullTypeAndSurvivesSceneLoads()
    {
        var first = JsonManager.Instance;
        Assert.Same(first, JsonManager.Instance);
        // JsonManager has no namespace, so its full name is the bare one; Net.HTTP below shows the
        // qualified form.
        Assert.Equal("JsonManager", first.SceneObject.Name);
        Assert.Single(host.World.FindAll<JsonManager>());
        Assert.Same(host.World.PersistentScene, first.SceneObject.Scene);
        Assert.Equal("Net.HTTP", Net.HTTP.Instance.SceneObject.Name);
    }

    [Fact]
    public void MonoSingletonPlacedBelowAnotherObjectComplainsAndMovesToTheRoot()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("AdMgrHolder");
        child.SetParent(parent);
        // Adding the component runs the root check at once: no frame is stepped before the error
        // and the cleared parent are asserted.
        var placed = child.AddComponent<AdMgr>();

        Assert.Contains(host.Log.Errors, e => e == "AdMgr 必须运行在根节点上");
        Assert.Null(child.Parent);
        Assert.Same(placed, AdMgr.Instance);
    }

    [Fact]
    public void NewestMonoSingletonTakesTheSlotAndTheOlderStays()
    {
        var older = AdMgr.Instance;
        // Adding a second component replaces the one in the slot, but does not destroy it, so a
        // reference held to the older one stays usable.
        var newer = new SceneObject("Second").AddComponent<AdMgr>();
        Assert.Same(newer, AdMgr.Instance);
        Assert.False(older.IsDestroyed);
    }

    [Fact]
    public void MonoSingleUsesTheShortNameAndNormalSingleRefusesComponents()
    {
        Assert.Equal("CoroutineMgr", CoroutineMgr.Instance.SceneObject.Name);
        // The type argument is a component, so the getter logs an error and gives null instead of
        // building an object.
        Assert.Null(ComponentSingle.Instance);
        Assert.Contains("Mono类请使用MonoSingleton", host.Log.Errors);
        Assert.Same(PoolMgr.Instance, PoolMgr.Instance);
    }

    [Fact]
    public void SingletonSlotsBelongToTheirWorld()
    {
        var inFirst = EventManager.Instance;
        // Creating a second host switches the current world, so the same getter now gives another
        // object; MakeCurrent below switches back and finds the first one again.
        using var other = HeadlessHost.CreateTemporary(seed: 8);
        Assert.NotSame(inFirst, EventManager.Instance);
        host.World.MakeCurrent();
        Assert.Same(inFirst, EventManager.Instance);
    }

    [Fact]
    public void AppSavesTheProfileOnEveryFocusLossAndOnQuitOnly()
    {
        // Reading Instance is what creates the App; without it nothing would react to the focus
        // changes and the shutdown.
        App.Instance.ToString();
        AppData.Instance.level = 4;
        host.World.SetFocus(true);
        Assert.False(host.World.Settings.HasKey("AppData"));

        // Losing focus twice in a row saves twice: the second call must overwrite level 4 with 5,
        // so a save on the first loss alone would fail.
        host.World.SetFocus(false);
        AppData.Instance.level = 5;
        host.World.SetFocus(false);
        Assert.Contains("\"level\":5", host.World.Settings.GetString("AppData"), StringComparison.Ordinal);

        AppData.Instance.level = 6;
        host.World.Shutdown();
        // The settings file is JSON whose AppData entry is itself JSON kept as a string, so the
        // text is unwrapped once before the level is searched in it.
        var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(host.World.Settings.FilePath))!["AppData"]!.GetValue<string>();
        Assert.Contains("\"level\":6", onDisk, StringComparison.Ordinal);
        Assert.Equal(60, host.World.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(2, "hide")]
    [InlineData(0, "exit")]
    public void BackKeyHidesTheTopDialogOrOpensTheExitDialog(int visibleDialogs, string expected)
    {
        var dialogs = new FakeDialogs { Visible = visibleDialogs };
        // The fake goes in before the App is created and the first frame runs, so the key press
        // can only reach this one.
        host.World.Services.Set<IBackKeyDialogs>(dialogs);
        App.Instance.ToString();
        host.Step();

        host.World.Input.QueueKeyDown(Key.Escape);
        host.Step();

        Assert.Equal([expected], dialogs.Calls);
        // With 2 dialogs one hide leaves 1; with 0 the exit dialog opens and the count stays 0,
        // which Max keeps from becoming -1.
        Assert.Equal(Math.Max(0, visibleDialogs - 1), dialogs.Visible);
    }

    [Fact]
    public void InitializeLoadsTheStartSceneOnlyWhenAnotherIsActive()
    {
        var loads = 0;
        host.World.Scenes.Register(App.StartSceneName, _ => loads++);
        App.Initialize();
        Assert.Equal(1, loads);
        // The first call made the start scene active, so this one must leave the load count at 1.
        App.Initialize();
        Assert.Equal(1, loads);
    }

    [Fact]
    public void PoolHandsOutOldestFirstThenBuildsThroughTheHandler()
    {
        var pool = PoolMgr.Instance!;
        var built = 0;
        SceneObject Build() => new($"built{++built}");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        pool.PushItem("item10010", a);
        pool.PushItem("item10010", b);
        // The same object is pushed twice on purpose: the pool must hold it once, or the third
        // GetItem below would return b again instead of building.
        pool.PushItem("item10010", b);
        Assert.False(a.ActiveSelf);

        Assert.Same(a, pool.GetItem("item10010", Build));
        Assert.Same(b, pool.GetItem("item10010", Build));
        Assert.True(b.ActiveSelf);
        Assert.Equal("built1", pool.GetItem("item10010", Build).Name);

        // Asking for an unknown key builds an object and leaves an empty list under that key;
        // pushing null likewise leaves an empty list and stores nothing. This is the second build,
        // after built1.
        pool.GetItem("never", Build);
        pool.PushItem("empty", null);
        Assert.Empty(pool._dic["never"]);
        Assert.Empty(pool._dic["empty"]);
        Assert.Equal(2, built);
    }

    [Fact]
    public void RecycleDelayReturnsToThePoolUnderTheDirectorOrDestroys()
    {
        var director = new SceneObject(DestroyOrRecycleDelay.PoolParentName);
        var effect = new SceneObject("Effect10010");
        // The object stays inactive while the component is added and set up, so it is first active
        // with its name and 0.5 s duration in place.
        effect.SetActive(false);
        var recycle = effect.AddComponent<DestroyOrRecycleDelay>();
        recycle.m_name = "Effect10010";
        recycle.durationTime = 0.5f;
        effect.SetActive(true);

        var temporary = new SceneObject("Star");
        temporary.SetActive(false);
        var destroy = temporary.AddComponent<DestroyOrRecycleDelay>();
        destroy.isRecycle = false;
        destroy.durationTime = 0.5f;
        temporary.SetActive(true);

        // At 0.4 s of the 0.5 s the effect must still be showing; the wait after it covers the
        // rest.
        host.StepSeconds(0.4f);
        Assert.True(effect.ActiveSelf);
        host.StepUntil(() => !effect.ActiveSelf && temporary.IsDestroyed, 30);
        Assert.Same(director, effect.Parent);
        // The factory throws, so the call passes only if the pool already holds the effect under
        // m_name.
        Assert.Same(effect, PoolMgr.Instance!.GetItem("Effect10010", () => throw new InvalidOperationException()));
    }

    [Fact]
    public void ManagedRoutineStartsPausesAndResumesByIdentifier()
    {
        var steps = new List<int>();
        IEnumerator Count()
        {
            for (var i = 1; i <= 5; i++)
            {
                steps.Add(i);
                yield return null;
            }
        }

        var mgr = CoroutineMgr.Instance;
        var id = mgr.Excute(Count(), autoStart: false);
        host.Step(3);
        Assert.Empty(steps);

        mgr.StartExcute(id);
        // Starting runs the routine up to its first yield inside the call, so 1 is there before a
        // frame is stepped.
        Assert.Equal([1], steps);
        host.StepUntil(() => steps.Count == 2, 5);
        mgr.Pause(id);
        host.Step(2);
        mgr.Continue(id);
        host.Step(3);
        // Continue puts the state back to RUNNING but does not move the routine on: three frames
        // later the list still ends at 2.
        Assert.Equal([1, 2], steps);
        Assert.Equal(CoroutineItem.CoroutineState.RUNNING, mgr.GetController(id)!.State);

        // ResetStart goes on with the same enumerator, so the values carry on at 3 and do not
        // begin again at 1.
        mgr.ResetStart(id);
        host.StepUntil(() => mgr.GetController(id)!.State == CoroutineItem.CoroutineState.STOP, 20);
        Assert.Equal([1, 2, 3, 4, 5], steps);
    }

    [Fact]
    public void RoutineIdentifiersCountUpPerWorldAndUnknownOnesAreLogged()
    {
        var mgr = CoroutineMgr.Instance;
        Assert.Equal(0, mgr.Excute(Empty(), false));
        mgr.ExcuteOnce(Empty());
        // Identifiers went 0, then 1 for ExcuteOnce, so this is 2. The routine is started by
        // default and ends at once, hence STOP without a frame stepped.
        Assert.Equal(2, mgr.Excute(Empty()));
        Assert.Equal(CoroutineItem.CoroutineState.STOP, mgr.GetController(2)!.State);

        mgr.Stop(999);
        Assert.Contains("没有此id的控制器，id：999", host.Log.Errors);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    private sealed class ComponentSingle : NormalSingle<DestroyOrRecycleDelay>;

    /// <summary>
    /// Stands in for the game's dialogs: it keeps a count of visible ones and records the calls in
    /// order.
    /// </summary>
    private sealed class FakeDialogs : IBackKeyDialogs
    {
        public int Visible { get; set; }

        public List<string> Calls { get; } = [];

        public bool IsShowDlg() => Visible > 0;

        public void HideTopDlg()
        {
            Visible--;
            Calls.Add("hide");
        }

        public void ShowExitDlg() => Calls.Add("exit");
    }
}
