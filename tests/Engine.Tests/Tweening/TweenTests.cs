/*
 * Checks single tweens: start values, easing, delays, loops, killing, time scale, stale handles,
 * timers, shakes and rotation. A tween is given a getter and a setter or made from a transform,
 * the host steps frames, and the tween system writes the value back. Tests then compare that value
 * with one worked out from the elapsed time. Tweens belong to the world, so each test's own host
 * keeps them apart.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Tweens on a headless world at 0.1 s frames, so times land on frame boundaries.</summary>
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 7, frameSeconds: 0.1f);
    private float value;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes only the end value; the start is read through the getter when the tween begins. Linear
    /// easing keeps the expected values simple.
    /// </summary>
    private Tween ValueTo(float end, float duration) => Tween.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Runs_from_the_value_at_start_to_the_end_and_then_completes_once()
    {
        value = 2f;
        var completions = 0;
        var tween = ValueTo(4f, 1f).OnComplete(() => completions++);

        host.Step(5);
        Assert.Equal(3f, value, 4);
        host.Step(5);
        Assert.Equal(4f, value, 4);
        Assert.Equal(1, completions);
        // Steps past the end to show that OnComplete does not fire again.
        host.Step(3);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive); // recycled
    }

    [Fact]
    public void Default_ease_is_a_setting_that_starts_as_out_quad()
    {
        var system = TweenSystem.Of(host.World);
        Assert.Equal(Ease.OutQuad, system.DefaultEase);
        Tween.To(() => value, v => value = v, 1f, 1f);
        host.Step(5);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Delay_holds_the_start_until_it_runs_out_and_start_value_is_read_then()
    {
        value = 0f;
        ValueTo(10f, 1f).SetDelay(0.5f);
        host.Step(3);
        Assert.Equal(0f, value);
        value = 5f; // changed during the delay: the tween starts from here
        host.Step(2);
        Assert.Equal(5f, value, 4);
        host.Step(5);
        // Half way from 5 to 10. Had the start been read on creation, when the value was 0, this
        // would be 5.
        Assert.Equal(7.5f, value, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 15, 5f)] // mid third round
    [InlineData(LoopType.Yoyo, 3, 15, 5f)]    // third round goes forward again
    [InlineData(LoopType.Yoyo, 2, 15, 5f)]    // second round back: at 0.5 of it
    [InlineData(LoopType.Yoyo, 2, 30, 0f)]    // an even yoyo ends where it began
    [InlineData(LoopType.Restart, 2, 30, 10f)]
    [InlineData(LoopType.Yoyo, -1, 37, 3f)]   // endless: the fourth round runs back, 0.7 of it
    public void Loops_restart_or_yoyo(LoopType type, int loops, int frames, float expected)
    {
        value = 0f;
        ValueTo(10f, 1f).SetLoops(loops, type);
        // With 1 s rounds, 15 frames stop half way through the second round and 30 run past the
        // end of two, so those rows read the value left at rest.
        host.Step(frames);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var owner = host.World.CreateObject("Owner");
        var completed = false;
        value = 0f;
        ValueTo(10f, 1f).SetTarget(owner).OnComplete(() => completed = true);
        var other = 0f;
        Tween.To(() => other, v => other = v, 10f, 1f).SetTarget(owner).SetEase(Ease.Linear);
        host.Step(3);

        // KillTweens returns how many tweens it stopped: both share the owner, though they drive
        // different variables.
        Assert.Equal(2, owner.KillTweens());
        host.Step(5);
        Assert.Equal(3f, value, 3);
        Assert.Equal(3f, other, 3);
        Assert.False(completed);

        // Starts from the 3 where the killed tween stopped, so the value can only be 20 after one
        // frame if completing writes the end.
        ValueTo(20f, 1f).SetTarget(owner).OnComplete(() => completed = true);
        host.Step(1);
        // One, not three: tweens killed earlier no longer count. With complete set, the end value
        // is written and OnComplete runs before the call returns.
        Assert.Equal(1, TweenSystem.Of(host.World).Kill(owner, complete: true));
        Assert.Equal(20f, value);
        Assert.True(completed);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_except_those_that_ignore_it()
    {
        value = 0f;
        var unscaled = 0f;
        ValueTo(10f, 1f);
        Tween.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        host.Step(2);
        host.World.Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(2f, value, 3);
        // 0.2 s before the freeze and 0.5 s during it give 7. The scaled tween stays at 2 and
        // reaches 5 only after 0.3 s more at full speed.
        Assert.Equal(7f, unscaled, 3);
        host.World.Time.TimeScale = 1f;
        host.Step(3);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void Tweens_go_on_while_their_target_is_inactive()
    {
        var obj = host.World.CreateObject("Hidden");
        obj.SetActive(false);
        obj.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_dead_handle_does_nothing_even_after_its_core_is_reused()
    {
        var first = ValueTo(1f, 0.1f);
        host.Step(2);
        Assert.False(first.IsActive);

        var other = 0f;
        var second = Tween.To(() => other, v => other = v, 1f, 1f);
        // The finished tween's storage may now serve the second one, so a stale handle must
        // recognise that it no longer owns it. A default handle must answer too, rather than
        // throw.
        first.Kill();
        Assert.True(second.IsActive);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void Zero_length_tween_and_shake_of_strength_zero_are_timers()
    {
        var obj = host.World.CreateObject("Still");
        var fired = new List<string>();
        // A length of zero still completes through the frame loop, on the first step.
        Tween.Timer(0f).OnComplete(() => fired.Add("zero"));
        obj.Transform.TweenShakePosition(0.5f, strength: 0f).OnComplete(() => fired.Add("shake"));
        host.Step(1);
        Assert.Equal(["zero"], fired);
        // Six frames make 0.6 s, past the shake's 0.5 s.
        host.Step(5);
        Assert.Equal(["zero", "shake"], fired);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Shake_moves_within_its_strength_and_lands_back_where_it_began()
    {
        var obj = host.World.CreateObject("Shaken");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.TweenShakePosition(1f, strength: 0.5f, vibrato: 10);
        var moved = false;
        for (var i = 0; i < 9; i++)
        {
            host.Step();
            var offset = obj.Transform.LocalPosition - new Vector3(1, 2, 3);
            // The small allowance covers rounding in the offset's length.
            Assert.True(offset.Length() <= 0.5f + 1e-4f, offset.ToString());
            // Without this flag a shake that never moved anything would pass the limit check
            // above.
            moved |= offset.Length() > 0.05f;
        }

        Assert.True(moved);
        host.Step(2);
        // Compared without tolerance, so the shake must put the exact start back and not merely
        // fade out close to it.
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(RotateMode.Shortest, 350f, 0.5f, 355f)]
    [InlineData(RotateMode.Beyond360, 720f, 0.3f, 216f)]
    public void Local_rotation_goes_the_short_way_or_beyond_a_turn(RotateMode mode, float endZ, float seconds, float expectedZ)
    {
        var obj = host.World.CreateObject("Spinner");
        obj.Transform.TweenLocalRotate(new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);
        host.StepSeconds(seconds);
        // From 0 to 350 the short way is -10, so half way is -5, read as 355. Beyond360 keeps the
        // full 720, and 0.3 of it is 216.
        Assert.Equal(Mathematics.Euler.Wrap360(expectedZ), obj.Transform.LocalEulerAngles.Z, 2);
    }
}
