/*
 * Checks the engine's clocks: delayed calls, routines with their waits, and the fixed physics
 * step. The host runs frames of 0.1 seconds, so a delay ends on the first frame whose summed time
 * reaches it, and the step counts in the tests follow from that. Probe counts its calls and
 * supplies small routines to wait on, while FixedCounter counts physics steps. Delays are chosen
 * to fall between frames where the exact frame matters, which keeps float rounding from deciding a
 * test.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class TimingTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(frameSeconds: 0.1f);

    public void Dispose() => host.Dispose();

    private Probe NewProbe() => host.World.CreateObject("probe").AddComponent<Probe>();

    [Fact]
    public void Delayed_calls_fire_after_game_time_and_several_of_one_name_may_wait()
    {
        var probe = NewProbe();
        probe.Invoke(nameof(Probe.Ping), 0.25f);
        probe.Invoke(nameof(Probe.Ping), 0.45f);

        // Two frames make 0.2 seconds, short of 0.25. The third reaches 0.3 and fires the first
        // call; the fifth reaches 0.5 and fires the one set for 0.45.
        host.Step(2);
        Assert.Equal(0, probe.Pings);
        host.Step();
        Assert.Equal(1, probe.Pings);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        host.Step(2);
        Assert.Equal(2, probe.Pings);
        Assert.False(probe.IsInvoking());
    }

    [Fact]
    public void Time_scale_zero_holds_delayed_calls_and_timed_waits_but_not_real_time_waits()
    {
        var probe = NewProbe();
        probe.Invoke(nameof(Probe.Ping), 0.15f);
        var scaled = probe.StartRoutine(Probe.After(Wait.ForSeconds(0.15f)));
        var real = probe.StartRoutine(Probe.After(Wait.ForRealSeconds(0.15f)));

        host.World.Time.TimeScale = 0f;
        // Ten frames are one second of real time but no game time, so only the real-time wait can
        // end.
        host.Step(10);
        Assert.Equal(0, probe.Pings);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);

        host.World.Time.TimeScale = 1f;
        // Game time starts to count only now: two frames give 0.2 seconds, past the 0.15 that both
        // the call and the scaled wait need.
        host.Step(2);
        Assert.Equal(1, probe.Pings);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Delayed_calls_go_on_while_the_object_is_inactive_but_routines_stop()
    {
        var probe = NewProbe();
        probe.Invoke(nameof(Probe.Ping), 0.15f);
        var routine = probe.StartRoutine(Probe.After(Wait.ForSeconds(0.15f)));

        probe.SceneObject.SetActive(false);
        host.Step(3);

        Assert.Equal(1, probe.Pings);
        // Done here means stopped: the inactive object ended the routine, whereas the delayed call
        // still fired.
        Assert.True(routine.IsDone);
        probe.SceneObject.SetActive(true);
        // Switching the object on again must neither repeat the call that has fired nor bring back
        // a second one.
        host.Step(3);
        Assert.Equal(1, probe.Pings);
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_names_pending()
    {
        var probe = NewProbe();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.Invoke(nameof(Probe.Pong), 0.1f);
        probe.CancelInvoke(nameof(Probe.Ping));
        host.Step(3);
        Assert.Equal((0, 1), (probe.Pings, probe.Pongs));
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_then_resumes_after_each_wait()
    {
        var probe = NewProbe();
        var log = new List<string>();
        IEnumerator Steps()
        {
            log.Add("first");
            yield return null;
            log.Add("next frame");
            yield return Wait.ForSeconds(0.25f);
            log.Add("after wait");
            yield return Nested(log);
            log.Add("after nested");
            yield return Wait.Until(() => probe.Pings > 0);
            log.Add("after until");
        }

        var routine = probe.StartRoutine(Steps());
        // No frame has run yet, so StartRoutine itself must run the code up to the first yield.
        Assert.Equal(["first"], log);
        host.Step();
        Assert.Equal(["first", "next frame"], log);
        // The 0.25 second wait began in the previous frame, so these two frames bring it to 0.2
        // and the next one to 0.3.
        host.Step(2);
        Assert.Equal(2, log.Count);
        host.Step();
        // The nested routine runs its first step in the same frame in which the outer one reaches
        // it.
        Assert.Equal(["first", "next frame", "after wait", "nested"], log);
        // The nested routine ends on this frame and the outer one goes on at once, without losing
        // a frame on the return.
        host.Step();
        Assert.Equal("after nested", log[^1]);
        probe.Ping();
        host.Step();
        Assert.Equal("after until", log[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_be_stopped_by_name()
    {
        var probe = NewProbe();
        var inner = probe.StartRoutine(Probe.After(Wait.ForSeconds(0.3f)));
        var outer = probe.StartRoutine(Probe.WaitFor(inner));
        // The inner wait is 0.3 seconds: after two frames it stands at 0.2, and after four at 0.4,
        // with room for rounding and for the outer routine to notice.
        host.Step(2);
        Assert.False(outer.IsDone);
        host.Step(2);
        Assert.True(outer.IsDone);

        // Started by name because StopRoutine below finds it by that same name. Forever has no end
        // of its own, so IsDone can only come from the stop.
        var named = probe.StartRoutine(nameof(Probe.Forever))!;
        host.Step();
        probe.StopRoutine(nameof(Probe.Forever));
        host.Step();
        Assert.True(named.IsDone);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame()
    {
        var probe = NewProbe();
        var seenFrame = -1L;
        IEnumerator Steps()
        {
            yield return Wait.EndOfFrame;
            seenFrame = host.World.Time.FrameCount;
        }

        host.Step();
        // Read between steps, this is the number the coming frame runs under. The routine must see
        // the same value, so it has to resume before the counter moves on.
        var frame = host.World.Time.FrameCount;
        probe.StartRoutine(Steps());
        host.Step();
        Assert.Equal(frame, seenFrame);
    }

    [Fact]
    public void The_physics_step_runs_from_an_accumulator_capped_per_frame()
    {
        var time = host.World.Time;
        time.FixedDeltaTime = 0.02f;
        time.MaxFixedStepsPerFrame = 3;
        var counter = host.World.CreateObject("c").AddComponent<FixedCounter>();
        // Runs one ordinary frame first, so that the counts below start from a component already
        // in use.
        host.Step();

        counter.Steps = 0;
        // 0.1 seconds would need five steps of 0.02, but the cap allows three. Calling the world
        // directly lets the test choose the frame length.
        host.World.Step(0.1f);
        Assert.Equal(3, counter.Steps);

        counter.Steps = 0;
        host.World.Step(0.04f);
        // 0.04 seconds make two steps; a third is accepted in case time is left over from earlier
        // frames.
        Assert.InRange(counter.Steps, 2, 3);

        time.TimeScale = 0f;
        counter.Steps = 0;
        host.World.Step(0.1f);
        Assert.Equal(0, counter.Steps);
    }

    public sealed class Probe : Component
    {
        public int Pings;
        public int Pongs;

        public void Ping() => Pings++;

        public void Pong() => Pongs++;

        public static IEnumerator After(object wait)
        {
            yield return wait;
        }

        public static IEnumerator WaitFor(Routine other)
        {
            yield return other;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    public sealed class FixedCounter : Component
    {
        public int Steps;

        protected internal override void OnFixedUpdate() => Steps++;
    }
}
