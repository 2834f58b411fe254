using System.Collections;
using Engine.Hosting;
using Engine.Tweening;

namespace Game.Tests.Play;

/// <summary>
/// An outcome's timeline must land each step on the frame the delayed call or tween callback it
/// stands for would have fired on: the autoplay's figures depend on it to the frame.
/// </summary>
public sealed class TimelineTests
{
    public sealed class Probe : Engine.Component
    {
        public long Frame = -1;

        public void Hit() => Frame = World.Time.FrameCount;
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("a moment taken before an earlier wait")]
    [InlineData("a tween")]
    [InlineData("a tween after seconds")]
    public void EachWaitEndsOnTheFrameOfTheCallbackItStandsFor(string wait)
    {
        using var host = HeadlessHost.CreateTemporary(seed: 3);
        var world = host.World;

        // Start mid-run, where the clock's float steps no longer land on round numbers.
        host.Step(1237);
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var timeline = world.CreateObject("outcome").AddComponent<Timeline>();
        var moved = world.CreateObject("moved").Transform;
        var reference = world.CreateObject("reference").Transform;
        long frame = -1;
        IEnumerator Steps()
        {
            switch (wait)
            {
                case "seconds":
                    probe.Invoke(nameof(Probe.Hit), 2.5f);
                    yield return 2.5f;
                    break;
                case "a moment taken before an earlier wait":
                    probe.Invoke(nameof(Probe.Hit), 4f);
                    var due = timeline.At(4f);
                    yield return 3.8f;
                    yield return due;
                    break;
                case "a tween":
                    reference.TweenScale(2f, 0.7f).SetDelay(0.3f).OnComplete(probe.Hit);
                    yield return moved.TweenScale(2f, 0.7f).SetDelay(0.3f);
                    break;
                default:
                    yield return 1.1f;
                    reference.TweenScale(2f, 0.55f).OnComplete(probe.Hit);
                    yield return moved.TweenScale(2f, 0.55f);
                    break;
            }

            frame = world.Time.FrameCount;
        }

        timeline.Play(Steps());
        host.StepUntil(() => frame >= 0 && probe.Frame >= 0, 600, "both ends");
        Assert.Equal(probe.Frame, frame);
        Assert.False(timeline.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewOutcomeDropsWhatTheLastStillHadPending(bool lastWaitsOnATween)
    {
        using var host = HeadlessHost.CreateTemporary(seed: 3);
        var world = host.World;
        var timeline = world.CreateObject("outcome").AddComponent<Timeline>();
        var moved = world.CreateObject("moved").Transform;
        var lastGoesOn = false;
        var nextDone = false;
        IEnumerator Last()
        {
            yield return lastWaitsOnATween ? moved.TweenScale(2f, 1f) : 1f;
            lastGoesOn = true;
        }

        IEnumerator Next()
        {
            yield return 1.5f;
            nextDone = true;
        }

        timeline.Play(Last());
        host.StepSeconds(0.5f);
        timeline.Play(Next());
        host.StepUntil(() => nextDone, 200, "the new outcome");
        host.StepSeconds(1f);
        Assert.False(lastGoesOn);
    }
}
