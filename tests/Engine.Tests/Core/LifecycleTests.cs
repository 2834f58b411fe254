/*
 * Pins down when component hooks run: at once inside activation calls, in phase order during a
 * frame, and at the frame's end for destruction. HookRecorder instances write into one shared
 * journal, so the order between objects shows as well as the order within one; tests often clear
 * it to drop set-up entries before the part they check. ActionOnUpdate and ActionOnEnabled run a
 * test's own code in the middle of a hook, to change the tree while the world is walking it.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly List<string> journal = [];

    public LifecycleTests()
    {
        // No physics steps unless a test asks for them: they would crowd every journal.
        host.World.Time.FixedDeltaTime = 1000f;
    }

    private World World => host.World;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_new_component_runs_created_and_enabled_inside_the_call_and_starts_before_its_first_frame()
    {
        var a = World.CreateObject("a");
        // Record fills in the journal while the object is inactive and then activates it, so both
        // entries are written before the call returns.
        a.Record(journal);
        Assert.Equal(["a:created", "a:enabled"], journal);

        host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:update", "a:late"], journal);
    }

    [Fact]
    public void Each_phase_walks_objects_in_registration_order_and_fixed_steps_come_before_update()
    {
        World.Time.FixedDeltaTime = 1f / 60f;
        World.CreateObject("a").Record(journal);
        World.CreateObject("b").Record(journal);
        // The first step uses up the started hooks, so the second shows an ordinary frame.
        host.Step();
        journal.Clear();
        host.Step();

        Assert.Equal(["a:fixed", "b:fixed", "a:update", "b:update", "a:late", "b:late"], journal);
    }

    [Fact]
    public void Activation_changes_run_hooks_at_once_in_pre_order_and_created_runs_once()
    {
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent);
        // With the parent off, the child is inactive in the hierarchy though its own flag stays
        // on, so neither recorder gets created or enabled yet.
        parent.SetActive(false);
        parent.Record(journal);
        child.Record(journal);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["parent:created", "parent:enabled", "child:created", "child:enabled"], journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["parent:disabled", "child:disabled"], journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["parent:enabled", "child:enabled"], journal);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_at_once()
    {
        var hidden = World.CreateObject("hidden");
        hidden.SetActive(false);
        var item = World.CreateObject("item");
        item.Record(journal);
        journal.Clear();

        item.SetParent(hidden);
        Assert.Equal(["item:disabled"], journal);
        Assert.False(item.ActiveInHierarchy);

        item.SetParent(null);
        Assert.Equal(["item:disabled", "item:enabled"], journal);
    }

    [Fact]
    public void Disabling_a_component_runs_its_hook_but_leaves_the_object_active()
    {
        var a = World.CreateObject("a");
        var recorder = a.Record(journal);
        journal.Clear();

        recorder.Enabled = false;
        host.Step();
        recorder.Enabled = true;

        // The step ran between the two changes, so finding them side by side shows that a disabled
        // component gets no update.
        Assert.Equal(["a:disabled", "a:enabled"], journal[..2]);
        Assert.True(a.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_when_it_is_next_enabled()
    {
        var a = World.CreateObject("a");
        var recorder = a.Record(journal);
        // Switched off before any frame ran, so the started hook is still owed and must come after
        // the later enable.
        recorder.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain("a:started", journal);

        recorder.Enabled = true;
        host.Step();
        Assert.Contains("a:started", journal);
    }

    [Fact]
    public void Destroying_is_deferred_to_the_end_of_the_frame()
    {
        var victim = World.CreateObject("victim");
        // The child is recorded before its parent, so it registers first and leads in the update
        // phases; teardown follows the tree instead, with victim before child.
        World.CreateObject("child", victim).Record(journal);
        victim.Record(journal);
        var killer = World.CreateObject("killer").AddComponent<ActionOnUpdate>();
        var seenAliveAfterDestroy = false;
        killer.Action = () =>
        {
            SceneObject.Destroy(victim);
            // Right after the call the victim is untouched: still a root, still with its child and
            // not yet marked destroyed.
            seenAliveAfterDestroy = victim.Parent is null && victim.ChildCount == 1 && !victim.IsDestroyed;
            killer.Action = null;
        };
        journal.Clear();
        host.Step();

        Assert.True(seenAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, World.ActiveScene.Roots);

        // The victim registered after the killer, so it still got this frame's update and late update.
        Assert.Equal(["child:started", "victim:started", "child:update", "victim:update", "child:late", "victim:late",
            "victim:disabled", "victim:destroyed", "child:disabled", "child:destroyed"], journal);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var target = World.CreateObject("target");
        SceneObject.Destroy(target, 0.5f);
        host.StepSeconds(0.4f);
        Assert.False(target.IsDestroyed);
        // 0.4 s is short of the 0.5 s delay; 0.4 + 0.2 = 0.6 s is past it.
        host.StepSeconds(0.2f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Changes_made_during_a_walk_do_not_break_it()
    {
        // One component spawns objects, destroys a sibling and deactivates another in its update.
        var doomed = World.CreateObject("doomed");
        doomed.Record(journal);
        var spawner = World.CreateObject("spawner").AddComponent<ActionOnUpdate>();
        var hidden = World.CreateObject("hidden");
        hidden.Record(journal);
        host.Step();
        journal.Clear();

        spawner.Action = () =>
        {
            World.CreateObject("spawned").Record(journal);
            SceneObject.Destroy(doomed);
            hidden.SetActive(false);
            spawner.Action = null;
        };
        // The spawned object gets created and enabled at once but no update in this frame, hidden
        // is switched off before its turn comes, and doomed still gets its late update before the
        // end-of-frame teardown.
        host.Step();

        Assert.Equal(["doomed:update", "spawned:created", "spawned:enabled", "hidden:disabled", "doomed:late",
            "doomed:disabled", "doomed:destroyed"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["spawned:started", "spawned:update", "spawned:late"], journal);
    }

    [Fact]
    public void A_destroyed_component_is_not_kept_alive_by_the_frame_walks()
    {
        // The walks keep a copy of their lists between frames: it must let destroyed components go.
        var gone = SpawnAndDestroy();
        host.Step();
        host.Step();

        // The second collection reclaims objects that were waiting on a finalizer during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Inlined into the caller, the local that holds the recorder could stay reachable during the
    /// collections and keep it alive; a separate stack frame ends with the return, and only the
    /// weak reference leaves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference SpawnAndDestroy()
    {
        // Stays alive, so the walks still have a component to visit after doomed is gone.
        var keeper = World.CreateObject("keeper");
        keeper.Record(journal);
        var doomed = World.CreateObject("doomed").Record(journal);
        host.Step();
        SceneObject.Destroy(doomed.SceneObject);
        host.Step();
        journal.Clear();
        return new WeakReference(doomed);
    }

    [Fact]
    public void A_hook_that_reverses_an_activation_leaves_every_component_in_step()
    {
        var a = World.CreateObject("a");
        a.Record(journal);
        var flipper = a.AddComponent<ActionOnEnabled>();
        // Set after the component was added, because adding it to an active object already runs
        // OnEnabled, when the action is still null. The recorder was added earlier, so it is
        // enabled before this switches the object off.
        flipper.Action = () => flipper.SceneObject.SetActive(false);
        a.SetActive(false);
        journal.Clear();

        a.SetActive(true);

        Assert.False(a.ActiveSelf);
        // The nested switch-off gives the enabled recorder its matching disabled entry, and just
        // one of them.
        Assert.Equal(["a:enabled", "a:disabled"], journal);
    }

    [Fact]
    public void Focus_and_quit_reach_every_listener_and_quit_saves_settings()
    {
        World.CreateObject("a").Record(journal);
        host.Step();
        journal.Clear();

        World.SetFocus(false);
        World.SetFocus(true);
        World.Settings.SetString("k", "v");
        World.Shutdown();

        Assert.Equal(["a:blur", "a:focus", "a:quit"], journal);
        Assert.True(File.Exists(World.Settings.FilePath));
    }

    [Fact]
    public void A_failing_hook_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var lenient = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        var bad = lenient.World.CreateObject("bad").AddComponent<ActionOnUpdate>();
        bad.Action = () => throw new InvalidOperationException("boom");
        // Created after bad, so it is walked later and its update shows that the exception did not
        // end the phase.
        var after = lenient.World.CreateObject("after");
        after.Record(journal);
        lenient.Step();

        Assert.Contains(lenient.Log.Errors, e => e.Contains("\"bad\"", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("after:update", journal);
    }

    [Fact]
    public void Scene_wide_find_sees_active_objects_by_name_or_rooted_path()
    {
        var canvas = World.CreateObject("Canvas");
        var box = World.CreateObject("Dialog_box", canvas);
        var text = World.CreateObject("Text", World.CreateObject("Dialog", box));

        Assert.Same(text, World.Find("Canvas/Dialog_box/Dialog/Text"));
        Assert.Same(text, World.Find("Text"));
        Assert.Same(text, canvas.Find("Dialog_box/Dialog/Text"));

        box.SetActive(false);
        Assert.Null(World.Find("Text"));
        // A search from an object goes through inactive children, while the world-wide one skips
        // them.
        Assert.Same(text, canvas.Find("Dialog_box/Dialog/Text"));
    }

    [Fact]
    public void Sibling_index_reorders_children()
    {
        var parent = World.CreateObject("p");
        var a = World.CreateObject("a", parent);
        var b = World.CreateObject("b", parent);
        var c = World.CreateObject("c", parent);

        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        // From a, b, c the first call gives c, a, b and the second c, b, a.
        Assert.Equal(["c", "b", "a"], parent.Children.Select(x => x.Name));
        b.SiblingIndex = 0;
        Assert.Equal(0, b.SiblingIndex);
        // b is a child of parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }
}

public sealed class ActionOnUpdate : Component
{
    public Action? Action;

    protected internal override void OnUpdate() => Action?.Invoke();
}

public sealed class ActionOnEnabled : Component
{
    public Action? Action;

    protected internal override void OnEnabled() => Action?.Invoke();
}
