/*
 * Renders one frame that mixes a 3D wall, a world canvas, a screen canvas with a mesh between its
 * panels, and a preview drawn into a texture, then probes single pixels to see which of them ended
 * on top. The whole scene is built before the window runs it. Inside the run the scene pass and
 * the UI pass are added in that order and a few frames are drawn, and the pixels are copied into a
 * grid that the probes read afterwards.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.Tests.Support;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>The UI and the 3D scene in one frame: what lands on top of what, which headless tests cannot see.</summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasScenePixelTests(WindowFixture window)
{
    private const int PreviewLayer = 8;
    /// <summary>
    /// Any two of these colours differ by at least 76 in one channel, far more than the probes'
    /// tolerance of 30, so a pixel cannot pass for the wrong layer.
    /// </summary>
    private static readonly Color Orange = Color.FromHex("#FF9040");
    private static readonly Color Green = Color.FromBytes(40, 210, 80);
    private static readonly Color Blue = Color.FromBytes(40, 60, 230);
    private static readonly Color Red = Color.FromBytes(230, 40, 40);
    private static readonly Color Yellow = Color.FromBytes(240, 220, 40);
    private static readonly Color Magenta = Color.FromBytes(220, 40, 200);

    [WindowFact]
    public void World_canvas_over_the_scene_under_the_screen_ui_canvas_meshes_in_tree_order_and_a_flipped_preview()
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        // Everything but the preview's layer, so that the preview's boxes stay out of the main
        // picture.
        camera.CullingMask = ~LayerMask.Of(PreviewLayer);
        Box(world, "Wall", new Vector3(0, 0, 10), new Vector3(40, 40, 0.1f), Orange, 0);

        // A world canvas behind nothing but drawn over the wall: x 100..300, y 1000..1200.
        var bubble = world.CreateObject("Bubble").AddComponent<Canvas>();
        bubble.RenderMode = CanvasRenderMode.WorldSpace;
        bubble.FaceCamera = true;
        bubble.Rect.SizeDelta = new Vector2(200, 200);
        bubble.Transform.LocalPosition = camera.ViewToWorldPoint(new Vector3(200, 1100, 8));
        // Makes one canvas unit one view pixel at depth 8. With a 60 degree field of view, half
        // the view's height spans tan 30° × 8, about 4.62 world units, which is divided by half
        // its height in pixels.
        bubble.Transform.LocalScale = new Vector3(MathF.Tan(30f * Euler.Deg2Rad) * 8f / (DeviceInfo.ViewHeight / 2f));
        UiBuild.Add<Image>(bubble.SceneObject, "Green", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).Color = Green;

        var canvas = UiBuild.ScreenCanvas(world, "Page");
        var root = canvas.SceneObject;
        // Covers x 200..400 and y 900..1100, so it overlaps one corner of the bubble; the probe at
        // (250, 1050) lies in that overlap.
        UiBuild.Add<Image>(root, "OverBubble", Vector2.Zero, new Vector2(300, 1000), new Vector2(200, 200)).Color = Blue;

        // Canvas content between two panels: a red box (x 300..420) over the blue panel, under the yellow strip (x 390..450).
        UiBuild.Add<Image>(root, "Under", Vector2.Zero, new Vector2(360, 600), new Vector2(300, 300)).Color = Blue;
        // A screen canvas's world units are view pixels.
        Box(world, "Coin", new Vector3(360, 600, 0), new Vector3(120, 120, 120), Red, 0).SetParent(root, keepWorldPlacement: true);
        // Added after the box, since the order among siblings decides what is drawn on top.
        UiBuild.Add<Image>(root, "Over", Vector2.Zero, new Vector2(420, 600), new Vector2(60, 300)).Color = Yellow;

        // A preview of its layer only (x 260..460, y 150..350); the white box sits in its upper half.
        var target = new RenderTarget(64, 64);
        var previewObject = world.CreateObject("Preview Camera");
        // Placed 100 units to the side, away from the wall and the other main scene objects.
        previewObject.Transform.LocalPosition = new Vector3(100, 0, 0);
        var preview = previewObject.AddComponent<Camera>();
        preview.FieldOfView = 40f;
        preview.TargetTexture = target;
        preview.BackgroundColor = Magenta;
        preview.CullingMask = LayerMask.Of(PreviewLayer);
        // At the box's front face, 2.7 away, half the view is about 0.98 high and the box reaches
        // from 0.2 to 0.8. In the picture that is roughly y 270..331, so the probe at 300 is white
        // and the one at 190 is background; upside down, both would fail.
        Box(world, "Shown", new Vector3(100, 0.5f, 3), new Vector3(0.6f, 0.6f, 0.6f), Color.White, PreviewLayer);
        var hidden = camera.ViewToWorldPoint(new Vector3(600, 1300, 8));
        // Stands in front of the wall at the first probe's position. If the main camera drew this
        // layer, that probe would find white instead of orange.
        Box(world, "NotInMain", hidden, new Vector3(1, 1, 1), Color.White, PreviewLayer);
        UiBuild.Add<RawImage>(root, "PreviewImage", Vector2.Zero, new Vector2(360, 250), new Vector2(200, 200)).RenderTexture = target;

        var grid = window.Run(world, raylib =>
        {
            var scene = new ScenePass();
            using var ui = new UiRenderPass();
            raylib.Renderer.AddPass(scene);
            // Added after the scene pass, so the UI is drawn over the finished 3D picture.
            raylib.Renderer.AddPass(ui);
            for (var i = 0; i < 4; i++)
            {
                raylib.RunFrame(1f / 60f);
            }

            // Read while the window still holds the frame; the grid is what leaves the callback.
            var pixels = new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);
            scene.Dispose();
            return pixels;
        });

        var probes = new (float X, float Y, Color Expected, string What)[]
        {
            (600, 1300, Orange, "the wall, with the preview's layer left out of the main camera"),
            (150, 1150, Green, "the world canvas over the 3D wall"),
            (250, 1050, Blue, "the screen panel over the world canvas"),
            (330, 600, Red, "the canvas's mesh over the panel before it"),
            (420, 600, Yellow, "the panel after the mesh over it"),
            (240, 600, Blue, "the panel beside the mesh"),
            (360, 300, Color.White, "the preview's box, upper half (the picture is not upside down)"),
            (360, 190, Magenta, "the preview's background, lower half"),
        };
        foreach (var (x, y, expected, what) in probes)
        {
            Assert.True(grid.IsNear(x, y, expected, 30), $"{what}: {grid.Describe(x, y)}");
        }
    }

    /// <summary>
    /// Creates a box whose pixels show exactly the given colour: it is unlit and has no rim light,
    /// so neither lighting nor viewing angle shifts what the probes compare.
    /// </summary>
    private static SceneObject Box(World world, string name, Vector3 position, Vector3 size, Color color, int layer)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(size);
        renderer.Material = new Material(color, Shading.Unlit) { RimStrength = 0f };
        return obj;
    }
}
