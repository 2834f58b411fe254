/*
 * Checks that queued pointer and key events are spread over frames so that a quick press is not
 * lost, and that Rng keeps its ranges and repeats its sequence for a seed. The input tests queue
 * events first and then call Step, reading the state that holds for that one frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class InputAndRandomTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_press_and_release_inside_one_frame_show_as_two_frames()
    {
        var input = host.World.Input;
        input.QueuePointerMove(new Vector2(100, 200));
        input.QueuePointerDown(new Vector2(100, 200));
        input.QueuePointerUp(new Vector2(100, 200));

        host.Step();
        Assert.Equal(PointerPhase.Began, input.PointerPhase);
        Assert.True(input.PointerHeld);
        // The release was queued before the first step but is held back a frame, so code polling
        // once per frame sees both Began and Ended.
        host.Step();
        Assert.Equal(PointerPhase.Ended, input.PointerPhase);
        host.Step();
        Assert.Equal(PointerPhase.None, input.PointerPhase);
    }

    [Fact]
    public void Moves_while_held_report_moved_with_a_delta()
    {
        var input = host.World.Input;
        host.PointerDown(new Vector2(10, 10));
        host.Step();
        host.PointerMove(new Vector2(30, 50));
        host.Step();
        Assert.Equal(PointerPhase.Moved, input.PointerPhase);
        Assert.Equal(new Vector2(20, 40), input.PointerDelta);
        // No move was queued for this frame, so the held pointer turns Stationary.
        host.Step();
        Assert.Equal(PointerPhase.Stationary, input.PointerPhase);
    }

    [Fact]
    public void The_back_key_is_down_for_exactly_one_frame()
    {
        host.World.Input.QueueKeyDown(Key.Escape);
        host.World.Input.QueueKeyUp(Key.Escape);
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.False(host.World.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Integer_draws_cover_the_half_open_range_evenly_and_floats_the_closed_one()
    {
        var rng = new Rng(42);
        var counts = new int[3];
        for (var i = 0; i < 30_000; i++)
        {
            // Draws of 1, 2 and 3 land in slots 0 to 2, about 10,000 each; a draw of 4 would index
            // past the array and throw.
            counts[rng.Range(1, 4) - 1]++;
        }

        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
        Assert.Equal(5, rng.Range(5, 5));
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(rng.Range(-1f, 1f), -1f, 1f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        var c = new Rng(8);
        // ToArray fixes the numbers once; a lazy query would draw fresh ones from a at the second
        // comparison.
        var first = Enumerable.Range(0, 8).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => b.NextUInt()));
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => c.NextUInt()));
    }
}
