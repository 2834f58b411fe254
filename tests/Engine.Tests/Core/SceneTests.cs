/*
 * Exercises scene loading in a headless world: plain loads that switch at once, async loads that
 * take frames, and builders split into slices. The constructor registers two one-room scenes whose
 * objects write their lifecycle events to a shared journal, and the tests compare that journal
 * with the expected order of teardown and building. Tests clear the journal after their setup, so
 * only the load under test is left in it. Other tests cover the order of a subtree walk, objects
 * kept across scenes, a builder that throws and an unknown scene name.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly List<string> journal = [];

    public SceneTests()
    {
        // A fixed step of 1000 seconds does not come due in the few frames run here, which keeps
        // physics steps out of the journal comparisons.
        host.World.Time.FixedDeltaTime = 1000f;
        // Registering only stores the builder; roomA is created, and starts to write to the
        // journal, when the scene is loaded.
        host.World.Scenes.Register("first", w => w.CreateObject("roomA").Record(journal));
        host.World.Scenes.Register("second", w => w.CreateObject("roomB").Record(journal));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_subtree_walk_is_in_pre_order_and_meets_children_added_on_the_way()
    {
        var world = host.World;
        var root = world.CreateObject("root");
        var a = world.CreateObject("a");
        a.SetParent(root);
        world.CreateObject("a1").SetParent(a);
        world.CreateObject("a2").SetParent(a);
        world.CreateObject("b").SetParent(root);

        var met = new List<string>();
        foreach (var o in root.SelfAndDescendants())
        {
            met.Add(o.Name);
            if (o.Name == "a1")
            {
                // Added under a while the walk stands on a1, so it becomes a's last child. The
                // walk must read the child list as it goes: late comes after a2 but before b,
                // which belongs to root.
                world.CreateObject("late").SetParent(a);
            }
        }

        Assert.Equal(["root", "a", "a1", "a2", "late", "b"], met);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_objects_except_those_kept_across_scenes()
    {
        var world = host.World;
        world.Scenes.Load("first");
        var manager = world.CreateObject("manager");
        manager.Record(journal);
        var managerChild = world.CreateObject("child", manager);
        // Only the manager is marked as kept; its child has to survive through its parent.
        manager.KeepAcrossScenes();
        var loaded = new List<string>();
        // Subscribed after the first load, so the list should hold the second scene alone.
        world.Scenes.SceneLoaded += loaded.Add;
        host.Step();
        // Drops the entries from creation and the first frame. The manager writes to the same
        // journal, so the exact list below also proves that the load did not disable or destroy
        // it.
        journal.Clear();

        world.Scenes.Load("second");

        Assert.Equal("second", world.Scenes.ActiveSceneName);
        Assert.Equal(["roomA:disabled", "roomA:destroyed", "roomB:created", "roomB:enabled"], journal);
        Assert.Equal(["second"], loaded);
        Assert.True(manager.IsAlive);
        Assert.Same(manager, managerChild.Parent);
        Assert.Same(manager, world.Find("manager"));
        Assert.Null(world.Find("roomA"));
    }

    [Fact]
    public void An_async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var world = host.World;
        world.Scenes.Load("first");
        var operation = world.Scenes.LoadAsync("second")!;
        // Must be set before any frame runs, or the load could activate the scene by itself.
        operation.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            seen.Add(operation.Progress);
        }

        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.Equal("first", world.Scenes.ActiveSceneName);
        // Pairs each progress value with the one after it, so a single step backwards in the 20
        // frames fails the test.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(seen[0] < 0.9f);

        operation.AllowSceneActivation = true;
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("second", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_load()
    {
        var world = host.World;
        var keeper = world.CreateObject("keeper");
        // The load destroys objects that are not kept, so the component running the routine must
        // sit on a kept object to see the load end.
        keeper.KeepAcrossScenes();
        var waiter = keeper.AddComponent<TimingTests.Probe>();
        var done = false;
        IEnumerator Load()
        {
            yield return world.Scenes.LoadAsync("second");
            done = true;
        }

        waiter.StartRoutine(Load());
        host.StepUntil(() => done, 30, "the load to finish");
        Assert.Equal("second", world.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Two yields make three slices: the code up to a yield runs as one slice, and the code after
    /// the last yield is the third. Each slice writes its own entry, which shows where it ran among
    /// the room's lifecycle events.
    /// </summary>
    private IEnumerable<object?> ThreeSlices(World world)
    {
        journal.Add("slice 1");
        world.CreateObject("room").Record(journal);
        yield return null;
        journal.Add("slice 2");
        yield return null;
        journal.Add("slice 3");
    }

    /// <summary>
    /// A builder in slices: an async load switches scenes and runs one slice a frame, the new scene
    /// active and its objects live from the first; it is loaded (and the load done) on the last
    /// slice's frame. A plain load runs every slice at once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sliced_scene_is_built_one_slice_a_frame_by_an_async_load_and_at_once_by_a_plain_one(bool async)
    {
        var world = host.World;
        world.Scenes.Load("first");
        host.Step();
        world.Scenes.RegisterSliced("sliced", ThreeSlices);
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += loaded.Add;
        journal.Clear();
        if (!async)
        {
            world.Scenes.Load("sliced");
            // No frame has run since the load, so the room is created and enabled but has no
            // started entry, and all three slices are already there.
            Assert.Equal(["roomA:disabled", "roomA:destroyed", "slice 1", "room:created", "room:enabled", "slice 2", "slice 3"], journal);
            Assert.Equal(["sliced"], loaded);
            return;
        }

        world.Scenes.AsyncLoadFrames = 1;
        var operation = world.Scenes.LoadAsync("sliced")!;
        // Stops on the frame of the switch, which also runs the first slice.
        host.StepUntil(() => world.Scenes.ActiveSceneName == "sliced", 10, "the switch");
        // The query is lazy, so each call reads the journal as it stands at that moment.
        IEnumerable<string> Slices() => journal.Where(j => j.StartsWith("slice", StringComparison.Ordinal));
        // Update and late entries are left out because their number depends on how many frames the
        // load took.
        Assert.Equal(["roomA:disabled", "roomA:destroyed", "slice 1", "room:created", "room:enabled", "room:started"], journal.Where(j => !j.EndsWith(":update", StringComparison.Ordinal) && !j.EndsWith(":late", StringComparison.Ordinal)));
        Assert.Empty(loaded);
        Assert.False(operation.IsDone);

        host.Step();
        Assert.Equal(["slice 1", "slice 2"], Slices());
        Assert.Contains("room:update", journal);
        Assert.Empty(loaded);
        // The third slice ends the builder, so SceneLoaded and IsDone must both come on this frame
        // and not before.
        host.Step();
        Assert.Equal(["slice 1", "slice 2", "slice 3"], Slices());
        Assert.Equal(["sliced"], loaded);
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
    }

    [Fact]
    public void A_slice_that_throws_is_logged_and_the_scene_counts_as_loaded()
    {
        // With rethrowing off, the exception from the builder goes to the log instead of ending
        // the test through Step.
        var quiet = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        using var _ = quiet;
        static IEnumerable<object?> Broken(World world)
        {
            world.CreateObject("half");
            yield return null;
            throw new InvalidOperationException("broken slice");
        }

        quiet.World.Scenes.RegisterSliced("broken", Broken);
        var loaded = new List<string>();
        quiet.World.Scenes.SceneLoaded += loaded.Add;
        var operation = quiet.World.Scenes.LoadAsync("broken")!;
        quiet.StepUntil(() => operation.IsDone, 20, "the load to end");
        Assert.Equal(["broken"], loaded);
        // The object made by the slice before the failing one stays in the world; the load is not
        // rolled back.
        Assert.NotNull(quiet.World.Find("half"));
        Assert.Contains(quiet.Log.Errors, e => e.Contains("Scene \"broken\" failed to build", StringComparison.Ordinal) && e.Contains("broken slice", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_changes_nothing()
    {
        host.World.Scenes.Load("first");
        Assert.False(host.World.Scenes.Load("nowhere"));
        Assert.Null(host.World.Scenes.LoadAsync("nowhere"));
        Assert.Equal("first", host.World.Scenes.ActiveSceneName);
        // Compares a whole log entry, unlike the broken-slice test, which looks for parts of one.
        Assert.Contains("No scene named \"nowhere\"", host.Log.Errors);
    }
}
