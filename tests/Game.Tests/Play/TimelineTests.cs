/*
 * Plays timelines on a headless host and compares what they record. Set builds a Probe, whose
 * plain callbacks record P: events, and a Stage, through which the steps record T: events; both
 * write to the one events list by way of Hit, which adds the frame number. The table test plays a
 * row found by its name and checks order and frames. The remaining tests write their own
 * enumerators to check playing alongside, playing instead, cues and killed tweens.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tweening;

namespace Game.Tests.Play;

/// <summary>
/// Every wait of an outcome must end on the frame, and in the order, of the plain callback it
/// stands for (a delayed call, a tween's completion, a routine): the autoplay's figures depend on
/// it to the frame. Each case sets the plain counterparts ("P:") beside the timeline's steps ("T:").
/// </summary>
public sealed class TimelineTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 3);
    /// <summary>
    /// Filled in the order things happen, so a position in the list is the order within a frame
    /// too.
    /// </summary>
    private readonly List<(string Event, long Frame)> events = [];

    public TimelineTests()
    {
        // Start mid-run, where the clock's float steps no longer land on round numbers.
        host.Step(1237);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The shape shared by the table's cases, so a row can hold its steps as a method and the test
    /// can start them on fresh objects.
    /// </summary>
    private delegate IEnumerator Case(Timeline timeline, Probe probe, Stage stage);

    /// <summary>Each wait, and the order its steps and their plain callbacks must come in.</summary>
    private static readonly (string Wait, Case Steps, string[] Order)[] Table =
    [
        ("seconds", Seconds, ["P:a", "T:a"]),
        ("a mark taken before an earlier wait", MarkBeforeAnEarlierWait, ["P:a", "T:a"]),
        ("a mark already due when waited for", MarkAlreadyDue, ["P:a", "T:a"]),
        ("a tween", ATween, ["P:a", "T:a"]),
        ("seconds then a tween", SecondsThenATween, ["P:a", "T:a"]),
        ("an alarm", AnAlarm, ["P:a", "T:a"]),
        ("two alarms set out of order", TwoAlarmsOutOfOrder, ["T:b", "P:b", "T:a", "P:a"]),
        ("an alarm due before the step that waits for it", AnAlarmAlreadyGiven, ["P:a", "T:a"]),
        ("a routine wait", ARoutineWait, ["P:a", "T:a"]),
        ("a nested list", ANestedList, ["P:a", "T:a", "T:b"]),
        ("a cue given by a tween", ACueGivenByATween, ["P:a", "T:a"]),
    ];

    /// <summary>
    /// The theory is given names alone, which the test runner can print; the test looks the row up
    /// with Single, so a name may occur only once.
    /// </summary>
    public static TheoryData<string> Waits => [.. Table.Select(c => c.Wait)];

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitEndsOnTheFrameAndInTheOrderOfTheCallbackItStandsFor(string wait)
    {
        var (_, steps, order) = Table.Single(c => c.Wait == wait);
        var (timeline, probe, stage) = Set();
        timeline.Play(steps(timeline, probe, stage));
        host.StepUntil(() => events.Count == order.Length, 900, wait);
        // Two spare frames let a surplus event show up, which would then break the comparison of
        // the order.
        host.Step(2);

        Assert.Equal(order, events.Select(e => e.Event));
        foreach (var (step, frame) in events.Where(e => e.Event.StartsWith("T:", StringComparison.Ordinal)))
        {
            // Swaps the T for a P, so T:a looks for P:a. A step without a counterpart, such as T:b
            // of the nested list, gets -1 and skips the frame check; two counterparts would make
            // Single throw.
            var plain = events.Where(e => e.Event == "P" + step[1..]).Select(e => e.Frame).DefaultIfEmpty(-1).Single();
            Assert.True(plain < 0 || plain == frame, $"{wait}: {step} at frame {frame}, its callback at {plain}");
        }

        Assert.False(timeline.IsPlaying);
    }

    public static TheoryData<string> PendingWaits => ["seconds", "a mark", "an alarm", "a tween", "a cue"];

    [Theory]
    [MemberData(nameof(PendingWaits))]
    public void PlayingInsteadDropsWhatWasPendingWhilePlayingAlongsideKeepsIt(string wait)
    {
        var (timeline, _, stage) = Set();
        IEnumerator Waiting(string name, Cue cue)
        {
            // The arms yield different types, so the timeline receives a plain object: a boxed
            // float, a mark, an alarm or a tween. The name "a cue" takes the last arm, and the
            // other waits leave the cue unused.
            yield return wait switch
            {
                "seconds" => 1f,
                "a mark" => timeline.At(1f),
                "an alarm" => timeline.After(1f),
                "a tween" => stage.Moved.TweenScale(2f, 1f),
                _ => cue,
            };
            Hit(name);
        }

        IEnumerator Briefly(string name)
        {
            yield return 0.2f;
            Hit(name);
        }

        var first = new Cue();
        timeline.Play(Waiting("alongside", first));
        // Ends after 0.2 s while the first outcome is still waiting, so a Play that dropped the
        // first would leave only one event.
        timeline.Play(Briefly("second"));
        host.StepUntil(() => events.Count == 1, 100, "the second outcome");
        // Ends the wait in the cue case alone; the other waits run out by themselves after 1 s.
        first.Give();
        host.StepUntil(() => events.Count == 2, 100, "the first outcome");

        var dropped = new Cue();
        timeline.Play(Waiting("dropped", dropped));
        timeline.PlayInstead(Briefly("instead"));
        // Giving the cue of a dropped outcome must not wake it.
        dropped.Give();
        // 1.5 s is longer than the 1 s waits, so a dropped outcome that lived on would have
        // recorded itself by now.
        host.StepSeconds(1.5f);

        Assert.Equal(["second", "alongside", "instead"], events.Select(e => e.Event));
        Assert.False(timeline.IsPlaying);
    }

    [Fact]
    public void AStepThatPlaysAnotherOutcomeInsteadEndsItsOwn()
    {
        var (timeline, _, _) = Set();
        IEnumerator Replaced()
        {
            // Called from inside the outcome being replaced. Its next wait, 0.1 s, is shorter than
            // the replacement's 0.2 s, so if it survived it would be recorded first.
            timeline.PlayInstead(Replacement());
            yield return 0.1f;
            Hit("replaced goes on");
        }

        IEnumerator Replacement()
        {
            yield return 0.2f;
            Hit("replacement");
        }

        timeline.Play(Replaced());
        host.StepSeconds(1f);
        Assert.Equal(["replacement"], events.Select(e => e.Event));
    }

    [Fact]
    public void ACueGoesOnInsideTheGivingCallAndAKilledTweenStopsTheOutcome()
    {
        var (timeline, _, stage) = Set();
        var cue = new Cue();
        IEnumerator Steps()
        {
            yield return cue;
            Hit("cued");
            yield return stage.Moved.TweenLocalMoveX(1f, 1f);
            Hit("moved");
        }

        IEnumerator DeadTween()
        {
            var tween = stage.Other.TweenLocalMoveX(1f, 1f);
            // Killed before the timeline gets to wait for it: the outcome must then stay where it
            // is, not go on as if the tween had completed.
            tween.Kill();
            yield return tween;
            Hit("after a dead tween");
        }

        timeline.Play(Steps());
        timeline.Play(DeadTween());
        host.Step(5);
        Assert.Empty(events);
        cue.Give();
        // No frame is stepped after Give, so the step has to run within that call.
        Assert.Equal(["cued"], events.Select(e => e.Event));

        // Lets the one-second move get under way, so that it is killed in mid-flight; the 2 s
        // after it would have been enough to finish.
        host.Step(5);
        stage.Moved.SceneObject.KillTweens();
        host.StepSeconds(2f);
        Assert.Equal(["cued"], events.Select(e => e.Event));
    }

    private static IEnumerator Seconds(Timeline timeline, Probe probe, Stage stage)
    {
        // The plain call is set before the timeline's wait begins, which is why P:a comes first
        // when both fall due on the same frame.
        probe.Invoke(nameof(Probe.A), 2.5f);
        yield return 2.5f;
        stage.Hit("T:a");
    }

    private static IEnumerator MarkBeforeAnEarlierWait(Timeline timeline, Probe probe, Stage stage)
    {
        probe.Invoke(nameof(Probe.A), 4f);
        // The mark counts from here, not from where it is waited for: after 3.8 s about 0.2 s
        // remain, and the step comes at 4 s.
        var due = timeline.At(4f);
        yield return 3.8f;
        yield return due;
        stage.Hit("T:a");
    }

    private static IEnumerator MarkAlreadyDue(Timeline timeline, Probe probe, Stage stage)
    {
        // Waited for inside the delayed call of a later wait, the mark's call falls due a frame on.
        var due = timeline.At(1f);
        yield return 1.5f;
        probe.Invoke(nameof(Probe.A), 0f);
        yield return due;
        stage.Hit("T:a");
    }

    private static IEnumerator ATween(Timeline timeline, Probe probe, Stage stage)
    {
        // The twin tween runs on the other object with the same length and delay and is started
        // first, so its completion comes just before the step.
        stage.Other.TweenScale(2f, 0.7f).SetDelay(0.3f).OnComplete(probe.A);
        yield return stage.Moved.TweenScale(2f, 0.7f).SetDelay(0.3f);
        stage.Hit("T:a");
    }

    private static IEnumerator SecondsThenATween(Timeline timeline, Probe probe, Stage stage)
    {
        yield return 1.1f;
        // Both tweens start in the step that follows the wait, so an end of the wait that is off
        // by a frame shifts them together.
        stage.Other.TweenScale(2f, 0.55f).OnComplete(probe.A);
        yield return stage.Moved.TweenScale(2f, 0.55f);
        stage.Hit("T:a");
    }

    private static IEnumerator AnAlarm(Timeline timeline, Probe probe, Stage stage)
    {
        probe.Invoke(nameof(Probe.A), 2.5f);
        yield return timeline.After(2.5f);
        stage.Hit("T:a");
    }

    private static IEnumerator TwoAlarmsOutOfOrder(Timeline timeline, Probe probe, Stage stage)
    {
        // The alarms are set before the plain calls, so here T comes before P on the shared frame.
        // The later one is set first to show that the due time, not the order of setting, decides:
        // b at 1 s, a at 3 s.
        var later = timeline.After(3f);
        var sooner = timeline.After(1f);
        probe.Invoke(nameof(Probe.A), 3f);
        probe.Invoke(nameof(Probe.B), 1f);
        yield return sooner;
        stage.Hit("T:b");
        yield return later;
        stage.Hit("T:a");
    }

    private static IEnumerator AnAlarmAlreadyGiven(Timeline timeline, Probe probe, Stage stage)
    {
        // Given while the outcome still waited on a longer tween: the step after goes on with the tween.
        var alarm = timeline.After(0.5f);
        stage.Other.TweenScale(2f, 1f).OnComplete(probe.A);
        yield return stage.Moved.TweenScale(2f, 1f);
        yield return alarm;
        stage.Hit("T:a");
    }

    private static IEnumerator ARoutineWait(Timeline timeline, Probe probe, Stage stage)
    {
        // The probe's routine and the timeline wait on pace clocks of their own with the same 1.3
        // s, so a routine's timing is compared with a timeline's.
        probe.StartRoutine(probe.After(1.3f));
        yield return new PaceClock(timeline.World).After(1.3f);
        stage.Hit("T:a");
    }

    private static IEnumerator ANestedList(Timeline timeline, Probe probe, Stage stage)
    {
        // The inner list runs to its end before this outcome goes on, so T:b must follow T:a.
        yield return Inner();
        stage.Hit("T:b");

        IEnumerator Inner()
        {
            probe.Invoke(nameof(Probe.A), 0.5f);
            yield return 0.5f;
            stage.Hit("T:a");
        }
    }

    private static IEnumerator ACueGivenByATween(Timeline timeline, Probe probe, Stage stage)
    {
        stage.Other.TweenScale(2f, 0.4f).OnComplete(probe.A);
        // The cue is tied to the tween now but waited for only after 0.1 s, while the 0.4 s tween
        // is still running; its completion then gives the cue.
        var arrived = Cue.When(stage.Moved.TweenScale(2f, 0.4f));
        yield return 0.1f;
        yield return arrived;
        stage.Hit("T:a");
    }

    /// <summary>
    /// Must be called once per test before playing: it makes new objects in the host's world and
    /// connects both recorders to the events list.
    /// </summary>
    private (Timeline Timeline, Probe Probe, Stage Stage) Set()
    {
        var world = host.World;
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var stage = new Stage(world.CreateObject("moved").Transform, world.CreateObject("other").Transform, Hit);
        probe.Hit = Hit;
        // The timeline sits on a second Probe whose Hit stays unset, so that one records nothing.
        return (Timeline.Of(world.CreateObject("outcome").AddComponent<Probe>()), probe, stage);
    }

    private void Hit(string step) => events.Add((step, host.World.Time.FrameCount));

    /// <summary>
    /// Two objects to animate, so that the tween waited for and its plain twin do not act on the
    /// same transform.
    /// </summary>
    private sealed record Stage(Transform Moved, Transform Other, Action<string> Hit);

    /// <summary>The plain callbacks a timeline's waits stand in for.</summary>
    public sealed class Probe : Component
    {
        public Action<string>? Hit;

        /// <summary>
        /// Reached by name through Invoke and as a delegate through OnComplete; without a Hit it
        /// does nothing.
        /// </summary>
        public void A() => Hit?.Invoke("P:a");

        public void B() => Hit?.Invoke("P:b");

        /// <summary>
        /// The routine form of the plain callback: it waits on a pace clock and then records P:a by
        /// calling A.
        /// </summary>
        public IEnumerator After(float seconds)
        {
            yield return new PaceClock(World).After(seconds);
            A();
        }
    }
}
