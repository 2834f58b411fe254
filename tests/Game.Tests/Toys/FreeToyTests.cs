using System.Numerics;
using Content.Models.Toys;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Toys;

/// <summary>The swipes on the free toys, played on their built scenes through their own cameras.</summary>
public sealed class FreeToyTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 7);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A hard swipe to the right that starts on the ball carries it to the right of the picture
    /// and flicks it on; it meets the mat's edge, stays on the mat all the way and rolls to a stop.
    /// </summary>
    [Fact]
    public void AFlickedBallGoesTheWayOfTheSwipeStaysOnTheMatAndStops()
    {
        var ball = Open<BeachBallToyCtr>(BeachBallToyBuilder.Scene(host.World));
        var start = ViewOf(ball, ball.tapTarget!.WorldCenter);
        host.Drag(start, start + new Vector2(260f, 40f), moveFrames: 4);
        Assert.True(ViewOf(ball, ball.tapTarget.WorldCenter).X > start.X + 40f, "the ball went right, with the swipe");

        var farthest = 0f;
        host.StepUntil(
            () =>
            {
                farthest = MathF.Max(farthest, new Vector2(ball.place.X / ball.bounds.X, ball.place.Y / ball.bounds.Y).Length());
                return ball.velocity == Vector2.Zero && !ball.IsAirborne;
            },
            60 * 20,
            "the ball to stop");

        Assert.InRange(farthest, 0.98f, 1.0001f);
    }

    /// <summary>A sideways swipe turns the flower, which keeps turning after the finger lifts and then stops.</summary>
    [Fact]
    public void ASwipedFlowerSpinsOnAfterTheFingerAndEasesToAStop()
    {
        var flower = Open<FlowerToyCtr>(FlowerToyBuilder.Scene(host.World));
        var from = ViewOf(flower, flower.tapTarget!.WorldCenter) + new Vector2(-120f, -300f);
        host.Drag(from, from + new Vector2(240f, 0f), moveFrames: 4);
        var released = flower.yaw;
        var speed = MathF.Abs(flower.spinSpeed);
        Assert.True(speed > 200f, $"the swipe left the flower turning ({speed} degrees a second)");

        host.StepUntil(() => flower.spinSpeed == 0f, 60 * 5, "the flower to stop");
        Assert.NotEqual(released, flower.yaw);
        Assert.True(flower.isOpen, "a swipe is not a tap");
    }

    private T Open<T>(SceneObject scene)
        where T : ToyFidgetCtr
    {
        scene.SetActive(true);
        host.Step(2);
        return scene.GetComponentInChildren<T>()!;
    }

    private static Vector2 ViewOf(ToyFidgetCtr toy, Vector3 world)
    {
        Assert.True(toy.m_cam!.TryWorldToView(world, out var at, out var depth) && depth > 0f);
        return at;
    }
}
