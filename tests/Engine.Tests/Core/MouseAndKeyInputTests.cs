/*
 * Checks how button, wheel and key events sent to a headless host become the per-frame input state
 * of its world. Each test queues events on the host, calls Step to run a frame, then reads the
 * state, so whatever is queued before a Step is what that frame has to report. Press and release
 * flags last one frame, while the held state spans the frames between them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Core;

public sealed class MouseAndKeyInputTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    private InputState Input => host.World.Input;

    [Fact]
    public void A_right_click_inside_one_frame_shows_as_a_press_frame_then_a_release_frame_and_leaves_the_touch_alone()
    {
        host.RightButtonDown(new Vector2(50, 60));
        host.RightButtonUp(new Vector2(50, 60));

        // Both events were queued before this frame, yet the release is held over to the second
        // one, so a click shorter than a frame still gives one frame with the button down. The
        // right button moves PointerPosition but must leave PointerPhase at None.
        host.Step();
        Assert.True(Input.RightButtonPressedThisFrame);
        Assert.True(Input.RightButton);
        Assert.Equal(PointerPhase.None, Input.PointerPhase);
        Assert.Equal(new Vector2(50, 60), Input.PointerPosition);
        host.Step();
        Assert.True(Input.RightButtonReleasedThisFrame);
        Assert.False(Input.RightButton);
        host.Step();
        Assert.False(Input.RightButtonPressedThisFrame || Input.RightButtonReleasedThisFrame);
    }

    [Fact]
    public void Both_buttons_may_go_down_in_the_same_frame()
    {
        host.PointerDown(new Vector2(10, 10));
        host.RightButtonDown(new Vector2(10, 10));
        host.Step();
        Assert.True(Input.PointerPressedThisFrame);
        Assert.True(Input.RightButtonPressedThisFrame);
    }

    [Fact]
    public void The_wheel_sums_the_notches_of_a_frame_and_is_still_the_next()
    {
        host.Wheel(1f);
        host.Wheel(0.5f);
        host.Step();
        Assert.Equal(1.5f, Input.WheelDelta);
        // Nothing was queued for this frame, so the earlier sum of 1 + 0.5 must not carry over.
        host.Step();
        Assert.Equal(0f, Input.WheelDelta);
        host.Wheel(-2f);
        host.Step();
        Assert.Equal(-2f, Input.WheelDelta);
    }

    [Theory]
    [InlineData(Key.Shift)]
    [InlineData(Key.F)]
    [InlineData(Key.LeftBracket)]
    [InlineData(Key.RightBracket)]
    public void A_held_key_reads_as_held_between_its_press_and_release_frames(Key key)
    {
        host.KeyDown(key);
        host.Step();
        Assert.True(Input.GetKeyDown(key));
        host.Step(3);
        Assert.True(Input.GetKey(key));
        Assert.False(Input.GetKeyDown(key));
        host.KeyUp(key);
        host.Step();
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.GetKey(key));
    }

    /// <summary>A key tapped faster than a frame (the window queues its press and release together) still shows as pressed.</summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Y)]
    [InlineData(Key.Digit9)]
    [InlineData(Key.F11)]
    public void A_key_pressed_and_released_inside_one_frame_reads_as_pressed_that_frame_and_not_held(Key key)
    {
        host.KeyDown(key);
        host.KeyUp(key);
        host.Step();
        Assert.True(Input.GetKeyDown(key));
        // Unlike the right button, a tapped key already reads as up in its press frame: GetKeyDown
        // is true while GetKey is false.
        Assert.False(Input.GetKey(key));
        host.Step();
        Assert.False(Input.GetKeyDown(key));
    }
}
