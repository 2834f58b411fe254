/*
 * Checks at which frame a RoundTimeline resumes its steps, by running a wait beside a plain tween
 * callback or named Invoke begun on the same frame. Stage puts a Probe and a timeline on one
 * holder, the steps note their name and frame in a list, and the assertions compare the entries
 * once the host has run. The second test covers a wait on a Cue and a wait on a tween that is
 * killed.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Tweening;

namespace Game.Tests.AskMode;

/// <summary>
/// An outcome's steps go on at the very frame the callback or delayed call they replace would
/// have run, in order, and stop where a killed tween's end never comes.
/// </summary>
public sealed class RoundTimelineTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 12);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each name is a case in the switch of Steps. A name without a case would leave no "plain"
    /// entry, and the lookup after the run would throw.
    /// </summary>
    public static TheoryData<string> Waits => new() { "tween", "delay", "two delays out of order", "nested" };

    /// <summary>Each wait against its plain counterpart started on the same frame: a tween's completion callback, a delayed call by name.</summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void AStepAfterAWaitRunsOnTheFrameItsPlainCounterpartRuns(string wait)
    {
        var (probe, timeline) = Stage();
        host.Step(3);
        var steps = new List<(string Step, long Frame)>();
        var frames = host.World.Time;
        void Mark(string step) => steps.Add((step, frames.FrameCount));

        IEnumerator Steps()
        {
            switch (wait)
            {
                case "tween":
                    Tween.Timer(0.35f).OnComplete(() => Mark("plain"));
                    yield return Tween.Timer(0.35f);
                    break;
                case "delay":
                    probe.Invoke(nameof(Probe.Ring), 2.5f);
                    yield return timeline.After(2.5f);
                    break;
                case "two delays out of order":
                    // Both delays are started before the first yield, so each counts from the same
                    // moment. The later one must end at 3 s; started after the sooner one had
                    // ended, it would end at 4 s.
                    var later = timeline.After(3f);
                    var sooner = timeline.After(1f);
                    probe.Invoke(nameof(Probe.Ring), 3f);
                    probe.Invoke(nameof(Probe.Ring), 1f);
                    yield return sooner;
                    Mark("sooner");
                    yield return later;
                    break;
                case "nested":
                    // Yielding an enumerator runs it to its end before the outer steps go on, and
                    // going on must cost no extra frame.
                    yield return Inner();
                    break;
            }

            Mark("timeline");
        }

        IEnumerator Inner()
        {
            probe.Invoke(nameof(Probe.Ring), 0.5f);
            yield return timeline.After(0.5f);
            Mark("inner");
        }

        // Set before Play, since a ring without a handler passes silently and would leave no entry
        // to compare.
        probe.rung = () => Mark("plain");
        timeline.Play(Steps());
        // Longer than the longest wait of 3 s, so the steps have time to finish.
        host.StepSeconds(4f);

        var timelineAt = steps.Single(s => s.Step == "timeline").Frame;
        // The two-delay case rings twice, at 1 s and at 3 s; the last ring is the one that matches
        // the end of the steps.
        var plainAt = steps.Last(s => s.Step == "plain").Frame;
        Assert.True(wait == "nested" || timelineAt == plainAt, $"{wait}: the step ran at frame {timelineAt}, its counterpart at {plainAt}");
        if (wait == "nested")
        {
            Assert.Equal(["plain", "inner", "timeline"], steps.Select(s => s.Step));
            Assert.Equal(plainAt, timelineAt);
        }

        if (wait == "two delays out of order")
        {
            // The first ring, at 1 s, is the counterpart of the sooner delay.
            Assert.Equal(steps.First(s => s.Step == "plain").Frame, steps.Single(s => s.Step == "sooner").Frame);
        }
    }

    [Fact]
    public void ACueGivenRunsTheNextStepInsideTheGivingCallAndAKilledTweenStopsTheSteps()
    {
        var (_, timeline) = Stage();
        var target = host.World.CreateObject("target");
        var cue = new Cue();
        var done = new List<string>();

        IEnumerator Steps()
        {
            yield return cue;
            done.Add("cued");
            yield return target.Transform.TweenLocalMoveX(1f, 1f);
            done.Add("moved");
        }

        timeline.Play(Steps());
        host.Step(5);
        Assert.Empty(done);
        cue.Give();
        // No frame is stepped between Give and this check, so the step must have run inside the
        // call.
        Assert.Equal(["cued"], done);

        host.Step(5);
        // Five frames into a tween of 1 s it is still running, so the kill comes before its end.
        // The 2 s that follow would have been enough for it to finish.
        target.KillTweens();
        host.StepSeconds(2f);
        Assert.Equal(["cued"], done);
    }

    private (Probe Probe, RoundTimeline Timeline) Stage()
    {
        var holder = host.World.CreateObject("holder");
        var probe = holder.AddComponent<Probe>();
        return (probe, RoundTimeline.On(probe));
    }

    /// <summary>The plain delayed call a timeline's alarm stands in for.</summary>
    private sealed class Probe : Component
    {
        public Action? rung;

        public void Ring() => rung?.Invoke();
    }
}
