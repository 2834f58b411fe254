/*
 * Checks how a sequence places tweens and callbacks on one timeline, and how it restarts, loops,
 * pauses and is killed. The child tweens write the fields a and b, callbacks add to the log, and
 * each test steps the world and compares all three. A frame is 0.1 s, so Step(3) moves 0.3 s on.
 */
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 3, frameSeconds: 0.1f);
    private readonly List<string> log = [];
    private float a;
    private float b;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear easing replaces the default so that values part way through can be worked out by
    /// hand.
    /// </summary>
    private Tween A(float end, float duration) => Tween.To(() => a, v => a = v, end, duration).SetEase(Ease.Linear);

    private Tween B(float end, float duration) => Tween.To(() => b, v => b = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_interval_and_callbacks_follow_the_timeline()
    {
        var sequence = Sequence.Create()
            .Append(A(10f, 1f))              // 0..1
            .Join(B(10f, 0.5f))              // 0..0.5
            .AppendInterval(0.5f)            // 1..1.5
            .AppendCallback(() => log.Add("after gap"))
            .Append(A(0f, 1f))               // 1.5..2.5 (starts from 10)
            .InsertCallback(0.3f, () => log.Add("at 0.3"))
            .Insert(2f, B(20f, 0.5f))        // 2..2.5
            .OnComplete(() => log.Add("done"));
        // 1 + 0.5 + 1 = 2.5. The joined and inserted tweens end inside that span and add nothing.
        Assert.Equal(2.5f, sequence.Length, 4);

        host.Step(3);
        Assert.Equal(3f, a, 3);
        Assert.Equal(6f, b, 3);
        Assert.Equal(["at 0.3"], log);

        host.Step(9); // 1.2 s
        Assert.Equal(10f, a, 3);
        Assert.Equal(10f, b, 3);
        Assert.Equal(["at 0.3"], log);

        host.Step(8); // 2.0 s
        // Half way from 10 to 0. The tween reads its start when its turn comes; at build time a
        // was still 0.
        Assert.Equal(5f, a, 3);
        Assert.Equal(["at 0.3", "after gap"], log);

        // Reaches 2.6 s, just past the end at 2.5, so the sequence completes and its handle goes
        // inactive.
        host.Step(6);
        Assert.Equal(0f, a, 3);
        Assert.Equal(20f, b, 3);
        Assert.Equal(["at 0.3", "after gap", "done"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_kept_sequence_restarts_from_its_start_values_with_its_callbacks()
    {
        a = 1f;
        var sequence = Sequence.Create()
            .Append(A(5f, 0.5f))
            .Append(A(9f, 0.5f))
            .InsertCallback(0f, () => log.Add("begin"))
            .SetAutoKill(false);
        host.Step(12);
        Assert.Equal(9f, a, 3);
        Assert.True(sequence.IsActive);

        sequence.Restart();
        // Restart writes the start value at once, before any frame runs.
        Assert.Equal(1f, a, 3); // the first child's start value shows again
        host.Step(3);
        // 0.3 s into a 0.5 s tween from 1 to 5 gives 1 + 4 * 0.6 = 3.4.
        Assert.Equal(3.4f, a, 3);
        Assert.Equal(["begin", "begin"], log);
    }

    [Fact]
    public void Looping_sequence_replays_each_round_and_time_scale_zero_holds_it()
    {
        Sequence.Create()
            .Append(A(10f, 1f))
            .AppendCallback(() => log.Add("round"))
            .SetLoops(3);
        host.Step(15);
        Assert.Equal(5f, a, 3);
        Assert.Equal(["round"], log);

        host.World.Time.TimeScale = 0f;
        host.Step(20);
        Assert.Equal(5f, a, 3);
        host.World.Time.TimeScale = 1f;
        // The 2 s at scale zero do not count, so this reaches 3.1 s and ends the third round. The
        // callback at a round's very end fires in the last round too.
        host.Step(16);
        Assert.Equal(["round", "round", "round"], log);
        Assert.Equal(10f, a, 3);
    }

    [Fact]
    public void Killing_a_sequence_by_target_stops_its_children()
    {
        var owner = host.World.CreateObject("Owner");
        // Only the sequence gets the target, so killing by owner must reach the children through
        // it. The second child has not begun by then, which leaves b at 0.
        Sequence.Create().Append(A(10f, 1f)).Append(B(10f, 1f)).SetTarget(owner);
        host.Step(5);
        owner.KillTweens();
        host.Step(20);
        Assert.Equal(5f, a, 3);
        Assert.Equal(0f, b);
        Assert.Equal(0, TweenSystem.Of(host.World).ActiveCount);
    }
}
