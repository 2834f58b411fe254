/*
 * Checks where UI canvases meet the 3D scene: how world canvases are projected, turned, ordered
 * and picked, how meshes and particles join a screen canvas, and how a press is shared with
 * colliders. The canvas tests build objects, let the UI settle, then read positions, picks or the
 * draw list. World canvases are seen through the camera that carries the main camera tag, so those
 * tests create one. The collider test runs on its own host, because it needs control over what is
 * created first.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The UI canvases and the 3D scene together: world canvases seen by the camera, 3D content in screen canvases, pointer routing.</summary>
public sealed class CanvasAndSceneTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The tag is what makes this the main camera. The 60-degree field of view must stay in step
    /// with PixelsPerUnit, which uses the tangent of half of it.
    /// </summary>
    private Camera MainCamera(Vector3 position, Vector3 euler = default)
    {
        var obj = ui.World.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    /// <summary>A 200 × 100 bubble, a hundredth of a world unit per canvas unit, with a button in its right half.</summary>
    private (Canvas Bubble, Image Button) Bubble(Vector3 position)
    {
        var bubble = ui.World.CreateObject("Bubble").AddComponent<Canvas>();
        bubble.RenderMode = CanvasRenderMode.WorldSpace;
        bubble.FaceCamera = true;
        bubble.Rect.SizeDelta = new Vector2(200, 100);
        bubble.Transform.LocalPosition = position;
        bubble.Transform.LocalScale = new Vector3(0.01f);
        // Centred 50 units right of the middle and 100 wide, so it spans 0 to 100 of a canvas that
        // runs from -100 to 100. At the 0.01 scale that is one world unit.
        var button = ui.Add<Image>("Button", new Vector2(50, 0), new Vector2(100, 100), bubble.SceneObject);
        return (bubble, button);
    }

    /// <summary>View pixels per world unit at a depth, for a 60-degree camera on the 1496-pixel-high view.</summary>
    private static float PixelsPerUnit(float depth) => DeviceInfo.ViewHeight / 2f / (MathF.Tan(30f * Euler.Deg2Rad) * depth);

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void A_world_canvas_is_projected_by_the_main_camera_and_shrinks_with_distance(float depth)
    {
        var camera = MainCamera(new Vector3(0, 0, -depth));
        var (bubble, button) = Bubble(new Vector3(1, 2, 0));
        ui.Ui.Settle();

        // At depth 10 a world unit is 748 / (0.577 * 10), about 129.6 pixels, so a canvas unit is
        // about 1.3. At depth 20 both are halved.
        var scale = PixelsPerUnit(depth) * 0.01f;
        var centre = camera.WorldToViewPoint(bubble.Transform.Position);
        var buttonCentre = ui.CenterOf(button);
        Assert.Equal(centre.X + (50 * scale), buttonCentre.X, 2);
        Assert.Equal(centre.Y, buttonCentre.Y, 2);

        // The button spans 100 canvas units: its edges land where the scale says, and no further.
        Assert.Equal(button.SceneObject, ui.Ui.Events.Pick(new Vector2(buttonCentre.X + (49 * scale), buttonCentre.Y)));
        // Half the button is 50 units, so 49 falls just inside and 52 just outside.
        Assert.Null(ui.Ui.Events.Pick(new Vector2(buttonCentre.X + (52 * scale), buttonCentre.Y)));
        Assert.Equal(button.SceneObject, ui.Ui.Events.Pick(new Vector2(buttonCentre.X, buttonCentre.Y + (49 * scale))));
        Assert.Null(ui.Ui.Events.Pick(new Vector2(buttonCentre.X, buttonCentre.Y + (52 * scale))));
    }

    [Fact]
    public void A_bubble_turns_to_face_a_turned_camera_and_its_button_is_clicked_where_it_shows()
    {
        var camera = MainCamera(new Vector3(-4, 1, -8), new Vector3(10, 25, 0));
        var head = ui.World.CreateObject("Head");
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The head is turned 140 degrees and the bubble becomes its child, so the bubble faces the
        // camera only if its world rotation ignores the parent's.
        head.Transform.LocalEulerAngles = new Vector3(0, 140, 0);
        var (bubble, button) = Bubble(Vector3.Zero);
        // World placement is not kept, so the local position set next counts from the head.
        bubble.SceneObject.SetParent(head, keepWorldPlacement: false);
        bubble.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var clicks = 0;
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Ui.Settle();

        // A dot product near 1 means both rotations agree, so the canvas takes the camera's own
        // rotation instead of pointing at its position.
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, bubble.Transform.Rotation) > 0.9999f);

        // Facing the camera, the bubble's right edge runs straight across the view.
        var right = camera.WorldToViewPoint(bubble.Transform.TransformPoint(new Vector3(100, 0, 0)));
        var centre = camera.WorldToViewPoint(bubble.Transform.Position);
        Assert.Equal(centre.Y, right.Y, 2);
        Assert.True(right.X > centre.X);

        ui.Host.Tap(ui.CenterOf(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_canvas_behind_the_camera_is_neither_drawn_nor_hit()
    {
        // The camera looks along +z from z = 5, which leaves the bubble at the origin behind it.
        MainCamera(new Vector3(0, 0, 5));
        var (_, button) = Bubble(Vector3.Zero);
        ui.Ui.Settle();
        var list = new UiDrawList();
        ui.Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);
        // The middle of the view, where the bubble's centre would land if a point behind the
        // camera were projected without a depth check.
        Assert.Null(ui.Ui.Events.Pick(new Vector2(360, 748)));
        Assert.False(button.SceneObject.GetComponentInParent<Canvas>()!.TryWorldToView(Vector3.Zero, out _));
    }

    [Fact]
    public void World_canvases_draw_far_to_near_and_under_the_screen_canvas_which_takes_the_pointer_first()
    {
        MainCamera(new Vector3(0, 0, -10));
        var (far, farButton) = Bubble(new Vector3(0, 0, 5));
        var (near, nearButton) = Bubble(new Vector3(0, 0, 0));
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(720, 1496));
        ui.Ui.Settle();
        // The list is in drawing order: the far bubble at depth 15, the near one at depth 10, then
        // the screen canvas. Picking searches from the other end, so what is drawn last gets the
        // pointer first.
        Assert.Equal([far, near, ui.Canvas], ui.Ui.Canvases);

        Assert.Equal(panel.SceneObject, ui.Ui.Events.Pick(ui.CenterOf(nearButton)));
        // The panel fills the view and is still there, but it no longer takes the pointer, so the
        // pick falls through to the world canvases.
        panel.RaycastTarget = false;
        Assert.Equal(nearButton.SceneObject, ui.Ui.Events.Pick(ui.CenterOf(nearButton)));
        nearButton.SceneObject.SetActive(false);
        // The far button's centre lies behind the near button, about 43 pixels right of the middle
        // where the near one spans 0 to 130. It can be picked only because the near button is
        // inactive.
        Assert.Equal(farButton.SceneObject, ui.Ui.Events.Pick(ui.CenterOf(farButton)));
    }

    [Fact]
    public void Meshes_sprites_and_particles_in_a_screen_canvas_are_drawn_in_its_order_and_left_out_of_the_3D_scene()
    {
        var under = ui.Add<Image>("Under", Vector2.Zero, new Vector2(300, 300));
        // One node between Under and Over carries both the mesh and the particles, so the two must
        // be drawn together at that node's place among its siblings.
        var coins = ui.Add<RectTransform>("Coins", Vector2.Zero, new Vector2(10, 10)).SceneObject;
        var coin = coins.AddComponent<MeshRenderer>();
        coin.Mesh = Meshes.Cylinder(20f, 4f, 16);
        coin.Material = new Material(Color.FromHex("#FFD54A"));
        var sparks = coins.AddComponent<ParticleSystem>();
        sparks.Emit(5);
        var over = ui.Add<Image>("Over", Vector2.Zero, new Vector2(100, 100));

        // The same mesh is used in three places: in a screen canvas, loose in the scene and under
        // a world canvas. Only the first counts as canvas content; the other two stay in the 3D
        // scene.
        var inScene = ui.World.CreateObject("Table").AddComponent<MeshRenderer>();
        inScene.Mesh = coin.Mesh;
        inScene.Material = coin.Material;
        MainCamera(new Vector3(0, 0, -10));
        var (bubble, _) = Bubble(Vector3.Zero);
        var onWorldCanvas = ui.World.CreateObject("Prop", bubble.SceneObject).AddComponent<MeshRenderer>();
        onWorldCanvas.Mesh = coin.Mesh;
        onWorldCanvas.Material = coin.Material;

        ui.Ui.Settle();
        var list = new UiDrawList();
        ui.Ui.BuildDrawList(list);
        var order = new List<object?>();
        foreach (var c in list.Commands)
        {
            // Flattens each command to the object it draws, so that the order can be checked by
            // position: scene content by its component, other commands by their texture.
            order.Add(c.Kind == UiDrawKind.SceneContent ? c.Content : c.Texture);
        }

        var contentAt = order.IndexOf(coin);
        Assert.True(contentAt > 0, "the coin is drawn after the panel under it");
        Assert.Equal(sparks, order[contentAt + 1]);
        // Just one command may follow the particles, the one for the Over image. It also shows
        // that the loose and world canvas meshes added nothing after them.
        Assert.Equal(list.Count - 1, contentAt + 2);
        Assert.True(coin.IsCanvasContent && sparks.IsCanvasContent);
        Assert.False(inScene.IsCanvasContent);
        Assert.False(onWorldCanvas.IsCanvasContent);
        _ = under;
        _ = over;

        // Leaving the canvas returns the mesh to the 3D scene once the UI settles again, so the
        // flag follows the hierarchy.
        coins.SetParent(null);
        ui.Ui.Settle();
        Assert.False(coin.IsCanvasContent);
    }

    [Fact]
    public void A_raw_image_of_a_render_texture_draws_the_cameras_picture()
    {
        var target = new RenderTarget(64, 64);
        var preview = ui.Add<RawImage>("Preview", Vector2.Zero, new Vector2(128, 128));
        preview.RenderTexture = target;
        ui.Ui.Settle();
        var list = new UiDrawList();
        ui.Ui.BuildDrawList(list);
        var quad = Assert.Single(list.Commands.ToArray());
        // A render texture travels in its own field and Texture stays null, so code reading a
        // command has to look at both.
        Assert.Same(target, quad.RenderTexture);
        Assert.Null(quad.Texture);
        Assert.Equal(new Vector2(0, 1), quad.UvA);

        preview.RenderTexture = null;
        // The list is reused without clearing it here, so BuildDrawList has to start it afresh.
        // The image still yields a command after losing its picture.
        ui.Ui.BuildDrawList(list);
        Assert.Null(list.Commands[0].RenderTexture);
    }

    /// <summary>
    /// Keeps presses and releases in one list, so the tests see their order as well as their
    /// number.
    /// </summary>
    private sealed class ColliderProbe : Component, IMouseDownHandler, IMouseUpHandler
    {
        public List<string> Events { get; } = [];

        public void OnMouseDown() => Events.Add("down");

        public void OnMouseUp() => Events.Add("up");
    }

    /// <summary>
    /// Runs with the collider made before the UI and again after it, since the outcome must not
    /// depend on which came first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ordinary_ui_over_a_collider_lets_the_press_through_but_a_blocker_raised_just_before_stops_it(bool physicsFirst)
    {
        using var host = HeadlessHost.CreateTemporary(seed: 3);
        var world = host.World;
        ColliderProbe? probe = null;
        void AddCollider()
        {
            var item = world.CreateObject("Item");
            item.AddComponent<BoxCollider>();
            probe = item.AddComponent<ColliderProbe>();
        }

        if (physicsFirst)
        {
            AddCollider();
        }

        // This host has no fixture to prepare its UI, so the font is set here before the canvas is
        // built.
        UiSystem.Of(world).DefaultFont = UiFixture.BundledFont.Value;
        var canvas = UiBuild.ScreenCanvas(world, "Page");
        if (!physicsFirst)
        {
            AddCollider();
        }

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // The item sits at the world origin, straight ahead of the camera, so this is the middle
        // of the view and inside the 400 × 400 drop area centred there.
        var itemOnScreen = camera.WorldToViewPoint(Vector3.Zero);
        var at = new Vector2(itemOnScreen.X, itemOnScreen.Y);

        // A drop area over the item, as ask mode has: it takes the click and the item still gets the press.
        var area = UiBuild.Add<Image>(canvas.SceneObject, "DropArea", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var clicks = 0;
        area.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // One frame lets the new canvas and collider take effect before the tap.
        host.Step();
        host.Tap(at);
        Assert.Equal(1, clicks);
        Assert.Equal(["down", "up"], probe!.Events);

        // The screen mask goes up between frames; the very next press reaches neither.
        var mask = UiBuild.ScreenCanvas(world, "ScreenMask", sortOrder: 100);
        // Sort order 100 puts the mask over the page. The blocker is created with a zero size, yet
        // the pick below finds it at the tapped point.
        var blocker = UiBuild.Add<InputBlocker>(mask.SceneObject, "Blocker", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        host.Tap(at);
        Assert.Equal(1, clicks);
        Assert.Equal(["down", "up"], probe.Events);
        Assert.Equal(blocker.SceneObject, UiSystem.Of(world).Events.Pick(at));

        // With the mask inactive, the next tap reaches both the button and the item again, so
        // blocking leaves nothing behind.
        mask.SceneObject.SetActive(false);
        host.Tap(at);
        Assert.Equal(2, clicks);
        Assert.Equal(["down", "up", "down", "up"], probe.Events);
    }

    [Fact]
    public void Sprite_and_camera_tweens_and_a_3D_transform_tween_run_like_a_ui_node_tween()
    {
        var sprite = ui.World.CreateObject("Backdrop").AddComponent<SpriteRenderer>();
        sprite.TweenFade(0f, 1f).SetEase(Ease.Linear);
        // The delay of 1 s lets the fade finish first, so the two tweens do not write the sprite's
        // colour at the same time.
        sprite.TweenColor(new Color(0f, 0f, 1f, 0f), 1f).SetDelay(1f);
        var camera = MainCamera(Vector3.Zero);
        camera.TweenFieldOfView(30f, 1f).SetEase(Ease.Linear);

        var prop = ui.World.CreateObject("Prop");
        var node = ui.Add<Image>("Node", Vector2.Zero, new Vector2(10, 10));
        var end = new Vector3(100, 50, 0);
        // Two yoyo rounds go out and back, so the prop ends where it began. The UI node below gets
        // the same tween for comparison.
        prop.Transform.TweenLocalMove(end, 1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);
        node.Transform.TweenLocalMove(end, 1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);

        ui.Host.StepSeconds(0.5f);
        // Half way from 60 to 30.
        Assert.Equal(45f, camera.FieldOfView, 1);
        Assert.Equal(0.5f, sprite.Color.A, 2);
        // The two positions are compared with each other, which shows that 3D and UI transforms
        // take the same path. The next check rules out that neither moved.
        Assert.Equal(node.Transform.LocalPosition, prop.Transform.LocalPosition);
        Assert.NotEqual(Vector3.Zero, prop.Transform.LocalPosition);

        // Reaches 2.1 s, past both the delayed colour tween and the second yoyo round, which end
        // at 2 s.
        ui.Host.StepSeconds(1.6f);
        Assert.Equal(30f, camera.FieldOfView, 3);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), sprite.Color);
        Assert.Equal(node.Transform.LocalPosition, prop.Transform.LocalPosition);

        // Finished tweens have already left the system, so none are counted. The new one has not
        // run a frame, yet killing it with complete still counts it and writes its end value.
        Assert.Equal(0, prop.KillTweens());
        prop.Transform.TweenLocalMove(Vector3.Zero, 1f);
        Assert.Equal(1, prop.KillTweens(complete: true));
        Assert.Equal(Vector3.Zero, prop.Transform.LocalPosition);
    }
}
