/*
 * Checks that a terrain is drawn and that a height change made between two frames reaches the
 * screen without disturbing ground elsewhere. A camera looks straight down on the ground, and one
 * callback on the window's thread draws a frame, raises a block, draws again and samples the same
 * two places in both pictures. The assertions then compare brightness before and after.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.Tests.Support;
using Engine.Rendering;
using Engine.Terrains;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class TerrainPixelTests(WindowFixture window)
{
    private static readonly Color Backdrop = Color.FromHex("#203050");

    [WindowFact]
    public void The_ground_shows_its_top_face_and_a_raised_block_reaches_the_screen_while_the_rest_stays()
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Backdrop;
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(60f, 20f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;

        // Two chunks a side, so the raised block straddles a chunk edge.
        var ground = world.CreateObject("Ground");
        // Shifts the 10 by 10 ground so that it is centred under the camera, x and z -5..5. With
        // 200 cells a side, one cell is 0.05 units.
        ground.Transform.LocalPosition = new Vector3(-5f, 0f, -5f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = 200;
        terrain.Width = 10f;
        terrain.Length = 10f;
        terrain.Height = 2f;

        // In cells this is x (1.4 + 5) / 0.05 = 128 and z (-1 + 5) / 0.05 = 80, inside the block
        // raised below and right at the chunk edge. The far point is cell 50, 150, well outside
        // it.
        var hill = new Vector3(1.4f, 0f, -1f);
        var far = new Vector3(-2.5f, 0f, 2.5f);
        var (flatHill, flatFar, raisedHill, raisedFar, rebuilt) = window.Run(world, raylib =>
        {
            raylib.Renderer.AddPass(new ScenePass());
            raylib.RunFrame(1f / 60f);
            var before = new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);

            // Cells 118..141 by 70..93: across the chunk edge at 128.
            var block = new float[24, 24];
            // Heights are fractions of the terrain's height, so 1 raises the block to 2 units, the
            // Y used when the raised hill is probed.
            Fill(block, 1f);
            terrain.SetHeights(118, 70, block);
            raylib.RunFrame(1f / 60f);
            var after = new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);
            // PendingChanges is read after the second frame, so an empty value shows that drawing
            // took up the edit.
            return (Pixel(before, camera, hill), Pixel(before, camera, far), Pixel(after, camera, hill with { Y = 2f }), Pixel(after, camera, far), terrain.PendingChanges.IsEmpty);
        });

        Assert.True(Brightness(flatHill) > Brightness(Backdrop.ToBytes()) + 60, $"the flat ground is not drawn: {flatHill}");
        Assert.True(rebuilt, "the change was taken by the renderer");
        Assert.True(Brightness(raisedHill) > Brightness(flatHill) + 60, $"the raised block did not reach the screen: {flatHill} then {raisedHill}");
        // Exact equality works as a check here because neither the camera, the light nor this part
        // of the ground changed between the frames.
        Assert.Equal(flatFar, raisedFar);
    }

    private static void Fill(float[,] block, float value)
    {
        for (var z = 0; z < block.GetLength(0); z++)
        {
            for (var x = 0; x < block.GetLength(1); x++)
            {
                // The first index is z and the second is x.
                block[z, x] = value;
            }
        }
    }

    private static (byte R, byte G, byte B, byte A) Pixel(PixelGrid pixels, Camera camera, Vector3 at)
    {
        // AtView clamps to the grid, so a point projected outside the view would read an edge
        // pixel instead of throwing.
        var view = camera.WorldToViewPoint(at);
        return pixels.AtView(view.X, view.Y);
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
}
