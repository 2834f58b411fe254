/*
 * Checks that world-space canvases and meshes hide each other by depth, and that screen UI covers
 * both. The tests place a green panel and coloured spheres by view position and distance, which
 * ViewToWorldPoint turns into world positions. Draw then renders the scene pass and the UI pass
 * together on the window's thread, and Probe compares named points with flat colours. Because
 * objects are placed and probed in the same view coordinates, Panel's scale has to match the
 * camera's field of view.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.Tests.Support;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>A world canvas stands in the 3D scene: what is in front of it covers it, what is behind it stays hidden.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldCanvasDepthPixelTests(WindowFixture window)
{
    private static readonly Color Green = Color.FromBytes(40, 210, 80);
    private static readonly Color Red = Color.FromBytes(230, 40, 40);
    private static readonly Color Yellow = Color.FromBytes(240, 220, 40);
    private static readonly Color Blue = Color.FromBytes(40, 60, 230);

    [WindowFact]
    public void A_sphere_in_front_covers_the_panel_one_behind_stays_hidden_and_screen_ui_covers_both()
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var camera = MainCamera(world);

        // The panel: view x 210..510, y 750..1050, 8 units ahead.
        Panel(world, camera, new Vector3(360, 900, 8), Quaternion.Identity, depthOffset: 0f, faceCamera: true);
        // In a view 1496 pixels high this sphere has a radius of about 65 pixels, x 335..465 round
        // 400. It therefore covers the probe at 370 and leaves the panel free at 250.
        Sphere(world, "Front", camera.ViewToWorldPoint(new Vector3(400, 900, 5)), 0.25f, Red);

        // Behind the panel and over its left edge, so half of it shows beside the panel.
        Sphere(world, "Behind", camera.ViewToWorldPoint(new Vector3(215, 900, 11)), 0.45f, Yellow);

        var page = UiBuild.ScreenCanvas(world, "Page");
        // Covers x 440..480, y 880..920, where it overlaps both the panel and the right part of
        // the front sphere.
        UiBuild.Add<Image>(page.SceneObject, "Over", Vector2.Zero, new Vector2(460, 900), new Vector2(40, 40)).Color = Blue;

        var grid = Draw(world);
        Probe(grid, [
            (300, 1000, Green, "the panel where nothing is in front"),
            (370, 900, Red, "the sphere in front, over the panel"),
            (250, 900, Green, "the panel over the sphere behind it"),
            (180, 900, Yellow, "the sphere behind, beside the panel"),
            (460, 900, Blue, "the screen panel over the sphere"),
        ]);
    }

    /// <summary>
    /// A turned panel is nearer at one edge than at the other, so a sphere level with its middle
    /// shows at the far edge only; pulling its depth towards the camera hides one just in front of it.
    /// </summary>
    [WindowFact]
    public void A_turned_panel_hides_along_its_slope_and_its_depth_offset_pulls_it_forward()
    {
        // The same scene is built afresh for each offset; only what shows in the middle is
        // expected to change.
        foreach (var (offset, middleShows) in new[] { (0f, true), (0.6f, false) })
        {
            using var host = HeadlessHost.CreateTemporary();
            var world = host.World;
            var camera = MainCamera(world);
            var panel = Panel(world, camera, new Vector3(360, 900, 8), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50f * Euler.Deg2Rad), offset, faceCamera: false);
            // The panel reaches 150 local units to either side, so 110 gives a point near the edge
            // but safely inside it.
            var edgeA = camera.WorldToViewPoint(panel.Transform.TransformPoint(new Vector3(-110, 0, 0)));
            var edgeB = camera.WorldToViewPoint(panel.Transform.TransformPoint(new Vector3(110, 0, 0)));
            // Sorting by view depth finds the nearer edge without relying on which way a positive
            // turn swings the panel.
            var (near, far) = edgeA.Z < edgeB.Z ? (edgeA, edgeB) : (edgeB, edgeA);
            // Both edge spheres keep their edge's view position but stand at depth 8, the panel's
            // middle. In a view 1496 pixels high the edges lie about 0.52 nearer and farther than
            // that, so the near edge hides its sphere and the far edge does not.
            Sphere(world, "AtNearEdge", camera.ViewToWorldPoint(near with { Z = 8 }), 0.12f, Red);
            Sphere(world, "AtFarEdge", camera.ViewToWorldPoint(far with { Z = 8 }), 0.12f, Red);
            // The front of this sphere is at depth 7.8 - 0.12 = 7.68. That is nearer than the
            // panel's 8, but farther than the 7.4 an offset of 0.6 gives it.
            Sphere(world, "Middle", camera.ViewToWorldPoint(new Vector3(360, 900, 7.8f)), 0.12f, Yellow);

            var grid = Draw(world);
            Probe(grid, [
                (near.X, near.Y, Green, $"the panel's near edge over a sphere level with its middle, depth offset {offset}"),
                (far.X, far.Y, Red, $"the sphere in front of the panel's far edge, depth offset {offset}"),
                (360, 900, middleShows ? Yellow : Green, $"the sphere just in front of the middle, depth offset {offset}"),
            ]);
        }
    }

    private static Camera MainCamera(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        return cameraObject.AddComponent<Camera>();
    }

    /// <summary>A 300 × 300 opaque panel on a world canvas, one unit to one view pixel where it stands.</summary>
    private static Canvas Panel(World world, Camera camera, Vector3 view, Quaternion turn, float depthOffset, bool faceCamera)
    {
        var canvas = world.CreateObject("Bubble").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.FaceCamera = faceCamera;
        canvas.DepthOffset = depthOffset;
        canvas.Rect.SizeDelta = new Vector2(300, 300);
        canvas.Transform.LocalPosition = camera.ViewToWorldPoint(view);
        canvas.Transform.LocalRotation = turn;
        // Half the view's height at distance z spans tan(30°) * z world units, about 4.62 at z =
        // 8; divided by half the height in pixels, that is the size of one pixel. The 30 is half
        // of a 60 degree field of view, so a camera with another angle would throw the probe
        // coordinates off.
        canvas.Transform.LocalScale = new Vector3(MathF.Tan(30f * Euler.Deg2Rad) * view.Z / (DeviceInfo.ViewHeight / 2f));
        UiBuild.Add<Image>(canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).Color = Green;
        return canvas;
    }

    private static void Sphere(World world, string name, Vector3 position, float radius, Color color)
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Sphere(radius, 32, 24);
        // Unlit and without a rim, the sphere shows its plain colour, so probes can expect it
        // directly although these worlds have no light.
        renderer.Material = new Material(color, Shading.Unlit) { RimStrength = 0f };
    }

    private PixelGrid Draw(World world) => window.Run(world, raylib =>
    {
        // Both passes live inside the callback, so they are disposed on the window's thread after
        // the pixels have been read.
        using var scene = new ScenePass();
        using var ui = new UiRenderPass();
        raylib.Renderer.AddPass(scene);
        raylib.Renderer.AddPass(ui);
        for (var i = 0; i < 3; i++)
        {
            raylib.RunFrame(1f / 60f);
        }

        return new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);
    });

    /// <summary>
    /// Stops at the first probe that misses; the message joins what was expected there with the
    /// colour actually found.
    /// </summary>
    private static void Probe(PixelGrid grid, (float X, float Y, Color Expected, string What)[] probes)
    {
        foreach (var (x, y, expected, what) in probes)
        {
            Assert.True(grid.IsNear(x, y, expected, 30), $"{what}: {grid.Describe(x, y)}");
        }
    }
}
