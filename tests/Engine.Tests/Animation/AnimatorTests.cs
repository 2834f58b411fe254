/*
 * Checks the animator's state changes, blending and posing by stepping a headless host in fixed
 * frames. Controller defines the clips and transitions, Build attaches them to a small
 * Figure/Body/Arm hierarchy, and each test sets parameters, steps, and reads the state name or the
 * transforms. Parameters take effect when the host steps, so nearly every check follows a Step.
 * With the default frame of 0.05 seconds, 20 steps make one second.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // Idle loops a one-second bob of "Body"; "eat" plays half a second then returns to Idle;
    // the bool "sad" holds Sad; "Wave" lifts "Body/Arm" and returns after its end.
    private static AnimatorController Controller()
    {
        // The constant zero rotation matters: it gives Idle a value to bring Body back to after
        // Sad has tilted it. Properties Idle has no curve for, such as Body's scale, keep what the
        // last clip left.
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Curve("Body", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 1f, 0f)), (1f, Vector3.Zero))
            .Curve("Body", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero));
        var eat = new AnimationClip("Eat", 0.5f)
            .Curve("Body", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(2f)));
        var sad = new AnimationClip("Sad", 1f, loop: true)
            .Curve("Body", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(30f, 0f, 0f)));
        // The second curve names a child Build does not create, which provokes the warning one
        // test looks for.
        var wave = new AnimationClip("Wave", 0.4f)
            .Curve("Body/Arm", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.4f, new Vector3(0f, 0f, 90f)))
            .Curve("Body/Missing", AnimatedProperty.LocalPosition, (0f, Vector3.One));
        var controller = new AnimatorController("Test");
        controller.AddState("Idle", idle);
        controller.AddState("Eat", eat);
        controller.AddState("Sad", sad);
        controller.AddState("Wave", wave);
        controller.AddBool("sad");
        // Can be taken from whichever state is current, and a blend of 0 switches without a
        // cross-fade.
        controller.AddAnyStateTransition("Eat").OnTrigger("eat").Blend(0f);
        controller.AddTransition("Eat", "Idle").AfterExitTime().Blend(0f);
        controller.AddTransition("Idle", "Sad").When("sad", true).Blend(0f);
        // A blend of 0.2 seconds lasts four default frames, long enough for a test to look at the
        // pose halfway.
        controller.AddTransition("Sad", "Idle").When("sad", false).Blend(0.2f);
        controller.AddTransition("Idle", "Wave").OnTrigger("wave").Blend(0.1f);
        // With neither condition nor exit time given, it is taken when the clip has ended.
        controller.AddTransition("Wave", "Idle");
        return controller;
    }

    private static (HeadlessHost Host, Animator Animator, Transform Body) Build(float frameSeconds = 0.05f)
    {
        var host = HeadlessHost.CreateTemporary(frameSeconds: frameSeconds);
        var figure = host.World.CreateObject("Figure");
        // Curve paths such as "Body/Arm" are resolved from the animator's object, so these names
        // and their nesting must match the clips.
        var body = host.World.CreateObject("Body", figure);
        host.World.CreateObject("Arm", body);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = Controller();
        return (host, animator, body.Transform);
    }

    [Fact]
    public void Starts_in_the_default_state_and_poses_named_children_from_its_curves()
    {
        var (host, animator, body) = Build();
        using var _ = host;

        Assert.Equal("Idle", animator.CurrentStateName);
        host.Step(5);
        // Five frames are 0.25 seconds, halfway to the key at 0.5, so linear interpolation gives
        // 0.5.
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);
        host.Step(5);
        Assert.Equal(1f, body.LocalPosition.Y, 3);
        // Looping: one whole run later it is back at the top.
        host.Step(20);
        Assert.Equal(1f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_trigger_plays_its_state_once_and_an_exit_time_brings_it_back_to_rest()
    {
        var (host, animator, body) = Build();
        using var _ = host;

        animator.SetTrigger("eat");
        host.Step();
        Assert.Equal("Eat", animator.CurrentStateName);
        // Taking the transition uses the trigger up.
        Assert.False(animator.IsTriggerSet("eat"));

        // The clip needs 0.5 seconds, or ten frames; the limit of 20 makes a state that never
        // returns fail the test.
        host.StepUntil(() => animator.IsInState("Idle"), 20, "back to Idle");
        // Idle has no scale curve, so the end value of Eat remains.
        Assert.Equal(2f, body.LocalScale.X, 3);
        Assert.InRange(animator.NormalizedTime, 0f, 0.2f);

        // A trigger no transition can take now stays set until one can.
        animator.SetTrigger("wave");
        // On this step the transitions to Sad and to Wave are both open; Sad is expected, and its
        // transition was added first.
        animator.SetBool("sad", true);
        host.Step();
        Assert.Equal("Sad", animator.CurrentStateName);
    }

    [Fact]
    public void Bool_parameters_hold_a_state_and_releasing_them_cross_fades_back()
    {
        var (host, animator, body) = Build();
        using var _ = host;

        animator.SetBool("sad", true);
        host.Step(3);
        Assert.Equal("Sad", animator.CurrentStateName);
        Assert.Equal(30f, body.LocalEulerAngles.X, 2);

        animator.SetBool("sad", false);
        // Two frames are at most 0.1 of the 0.2 second blend. The state name is already the
        // target's while the tilt is still strictly between 30 and 0.
        host.Step(2);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Assert.InRange(body.LocalEulerAngles.X, 1f, 29f);
        host.Step(5);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void A_transition_with_no_condition_waits_for_the_clip_end_and_a_missing_child_is_skipped_with_a_warning()
    {
        var (host, animator, body) = Build();
        using var _ = host;

        animator.SetTrigger("wave");
        host.Step();
        Assert.Equal("Wave", animator.CurrentStateName);
        host.StepUntil(() => animator.IsInState("Idle"), 20, "wave ends");

        // Idle does not animate the arm, so it stays where Wave ended.
        Assert.Equal(90f, body.SceneObject.Find("Arm")!.Transform.LocalEulerAngles.Z, 1);
        Assert.Contains(host.Log.Warnings, w => w.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Speed_zero_pauses_a_looping_clip_and_disabling_freezes_then_restarts_it()
    {
        var (host, animator, body) = Build();
        using var _ = host;
        // Three frames bring the clip to 0.15 seconds. The seven frames at speed 0 add nothing,
        // and the seven after them reach 0.5 seconds, the top of the bob.
        host.Step(3);
        var paused = body.LocalPosition;

        animator.Speed = 0f;
        host.Step(7);
        Assert.Equal(paused, body.LocalPosition);
        animator.Speed = 1f;
        host.Step(7);
        Assert.Equal(1f, body.LocalPosition.Y, 3);

        animator.SetBool("sad", true);
        host.Step();
        animator.Enabled = false;
        var frozen = body.LocalRotation;
        host.Step(10);
        Assert.Equal(frozen, body.LocalRotation);

        animator.Enabled = true;
        // Enabling resets the state and the parameters at once, with no step in between.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("sad"));
    }
}
