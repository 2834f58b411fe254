/*
 * Feeds taps and drags to a headless host and checks which mouse handlers hear of them. BuildStage
 * puts a camera and two box targets into a fresh world, ScreenCentreOf turns a target's position
 * into the pixel to press, and the Recorder on each target keeps the calls in order for the
 * asserts. The later tests change one condition around the same stage: the world's input queries,
 * or a second handler that throws.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class ColliderPointerTests
{
    private sealed class Recorder : Component, IMouseDownHandler, IMouseDragHandler, IMouseUpHandler
    {
        public List<string> Events { get; } = [];

        public void OnMouseDown() => Events.Add("down");

        public void OnMouseDrag() => Events.Add("drag");

        public void OnMouseUp() => Events.Add("up");
    }

    private static (Camera Camera, Recorder Left, Recorder Right) BuildStage(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Both targets lie in the plane z = 0, ten units ahead of the camera, with their centres
        // three units apart.
        Recorder Target(string name, float x)
        {
            var obj = world.CreateObject(name);
            obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            obj.AddComponent<BoxCollider>();
            return obj.AddComponent<Recorder>();
        }

        return (camera, Target("Left", -1.5f), Target("Right", 1.5f));
    }

    private static Vector2 ScreenCentreOf(Camera camera, Component target)
    {
        var view = camera.WorldToViewPoint(target.Transform.Position);
        return new Vector2(view.X, view.Y);
    }

    [Fact]
    public void Down_goes_to_the_collider_under_the_pointer_and_drag_and_up_follow_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        var (camera, left, right) = BuildStage(host.World);

        // The drag ends over the right target, so its empty list shows that the press, not the
        // current position, picks the receiver.
        host.Drag(ScreenCentreOf(camera, left), ScreenCentreOf(camera, right), moveFrames: 4);

        Assert.Equal("down", left.Events[0]);
        Assert.Equal("up", left.Events[^1]);
        Assert.Equal(4, left.Events.Count(e => e == "drag"));
        Assert.Empty(right.Events);
    }

    [Fact]
    public void Presses_on_nothing_or_under_a_blocker_reach_no_collider_but_ordinary_ui_does_not_block()
    {
        using var host = HeadlessHost.CreateTemporary();
        var (camera, left, _) = BuildStage(host.World);
        var blocked = false;
        // The lambda captures the variable, so setting blocked later changes the answer without
        // assigning the query again.
        host.World.Input.WorldInputBlockedQuery = () => blocked;
        host.World.Input.PointerOverUiQuery = () => true;

        // This pixel is midway between the targets and far above them: they sit at half the
        // picture's height, not near y = 1400.
        host.Tap(new Vector2(360f, 1400f));
        Assert.Empty(left.Events);

        blocked = true;
        host.Tap(ScreenCentreOf(camera, left));
        Assert.Empty(left.Events);

        blocked = false;
        // The UI query still answers true here, so this tap shows that it alone does not hold back
        // a press.
        host.Tap(ScreenCentreOf(camera, left));
        Assert.Equal(["down", "up"], left.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_when_the_world_does_not_rethrow()
    {
        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        var (camera, left, _) = BuildStage(host.World);
        left.SceneObject.AddComponent<Thrower>();

        host.Tap(ScreenCentreOf(camera, left));

        // The recorder shares its object with the thrower and still hears both events, so one
        // failing handler does not end the delivery.
        Assert.Equal(["down", "up"], left.Events);
        Assert.Contains(host.Log.Errors, l => l.Contains("Pointer Down", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component, IMouseDownHandler
    {
        public void OnMouseDown() => throw new InvalidOperationException("boom");
    }
}
