/*
 * Loads the gallery scene into a temporary host, renders it through the shared window and checks
 * that the sun and the corner tile show at the positions and in the colours the gallery itself
 * publishes. The scene has to be registered before it can be loaded by name. Frames and read-back
 * run in the callback on the window's thread, while the assertions run afterwards on the test's
 * thread.
 */
using Content.Galleries;
using Engine.Hosting;
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class HierarchyGalleryPixelTests(WindowFixture window)
{
    [WindowFact]
    public void Gallery_draws_its_fixed_marks_where_the_scene_puts_them()
    {
        using var host = HeadlessHost.CreateTemporary();
        host.World.Scenes.Register(HierarchyGallery.SceneName, HierarchyGallery.Build);
        host.World.Scenes.Load(HierarchyGallery.SceneName);

        var pixels = window.Run(host.World, raylib =>
        {
            raylib.Renderer.AddPass(new FlatShapePass());
            // Thirty steps of 1/60 second give the scene half a second of running time before its
            // pixels are read.
            for (var i = 0; i < 30; i++)
            {
                raylib.RunFrame(1f / 60f);
            }

            return new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);
        });

        Assert.True(pixels.IsNear(HierarchyGallery.SunCentre.X, HierarchyGallery.SunCentre.Y, HierarchyGallery.SunColor), pixels.Describe(360, 860));
        Assert.True(pixels.IsNear(HierarchyGallery.CornerTile.X, HierarchyGallery.CornerTile.Y, HierarchyGallery.CornerColor), pixels.Describe(60, 60));

        // The corner tile is 80 pixels wide: 50 pixels right of its centre is backdrop, not tile.
        Assert.False(pixels.IsNear(HierarchyGallery.CornerTile.X + 50, HierarchyGallery.CornerTile.Y, HierarchyGallery.CornerColor));
    }
}
