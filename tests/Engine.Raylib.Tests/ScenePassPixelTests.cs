/*
 * Checks the 3D scene pass by probing pixels of a drawn frame at positions the camera itself
 * projects. Each test takes a world with a camera and a sun from Stage, adds its own objects, has
 * Draw render the world on the window's thread and then examines the returned grid. Probe points
 * come from WorldToViewPoint instead of fixed numbers, so they follow the view size and the field
 * of view.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.Tests.Support;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScenePassPixelTests(WindowFixture window)
{
    private static readonly Color Backdrop = Color.FromHex("#203050");
    private static readonly Color Orange = Color.FromHex("#FF9040");

    // Camera at the origin looking along +z; the sun comes from the upper left, behind the camera.
    private static (HeadlessHost Host, Camera Camera) Stage()
    {
        // The caller owns the returned host; both tests dispose it through a using variable when
        // they end.
        var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Backdrop;
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(35f, 35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1f;
        return (host, camera);
    }

    private PixelGrid Draw(HeadlessHost host) => window.DrawScene(host.World, 5);

    /// <summary>
    /// Sums the three colour channels, giving 0 to 765, and leaves alpha out, so that two pixels
    /// can be compared by light alone.
    /// </summary>
    private static float Brightness((byte R, byte G, byte B, byte A) pixel) => pixel.R + pixel.G + pixel.B;

    [WindowFact]
    public void A_lit_sphere_draws_where_the_camera_projects_it_brighter_on_the_sun_side()
    {
        var (host, camera) = Stage();
        using var _ = host;
        var ball = host.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0.3f, 0.3f, 5f);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Sphere(0.6f, 32, 24);
        renderer.Material = new Material(Orange) { RimStrength = 0f };

        var pixels = Draw(host);
        var centre = camera.WorldToViewPoint(ball.Transform.Position);
        // The second point lies one sphere radius to the right at the same depth, so the
        // difference in view x is the approximate radius in pixels.
        var radius = camera.WorldToViewPoint(ball.Transform.Position + new Vector3(0.6f, 0f, 0f)).X - centre.X;

        Assert.False(pixels.IsNear(centre.X, centre.Y, Backdrop, 20), pixels.Describe(centre.X, centre.Y));
        // Shading changes the exact values, so only the channel order of the orange (255, 144, 64)
        // is checked here.
        var (r, g, b, _) = pixels.AtView(centre.X, centre.Y);
        Assert.True(r > g && g > b, $"not orange: {pixels.Describe(centre.X, centre.Y)}");

        // Just outside the silhouette on both sides is backdrop, so it is neither mirrored nor shifted.
        Assert.True(pixels.IsNear(centre.X - (radius * 1.3f), centre.Y, Backdrop, 6), pixels.Describe(centre.X - (radius * 1.3f), centre.Y));
        Assert.True(pixels.IsNear(centre.X + (radius * 1.3f), centre.Y, Backdrop, 6), pixels.Describe(centre.X + (radius * 1.3f), centre.Y));

        // An offset of 0.6 radius on both axes ends about 0.85 radius from the centre, so both
        // probes stay on the sphere: one up and left towards the sun, one down and right away from
        // it.
        var litSide = pixels.AtView(centre.X - (radius * 0.6f), centre.Y + (radius * 0.6f));
        var darkSide = pixels.AtView(centre.X + (radius * 0.6f), centre.Y - (radius * 0.6f));
        Assert.True(Brightness(litSide) > Brightness(darkSide) + 40, $"lit {litSide} dark {darkSide}");

        // Switched off, the mesh is gone.
        renderer.Enabled = false;
        // Disabling takes the renderer out of the active set at once, before another frame runs.
        Assert.Equal(0, ActiveSet<MeshRenderer>.Of(host.World).Count);
        var after = Draw(host);
        Assert.True(after.IsNear(centre.X, centre.Y, Backdrop, 6), after.Describe(centre.X, centre.Y));
    }

    [WindowFact]
    public void A_half_transparent_sprite_blends_over_an_opaque_mesh_and_the_backdrop()
    {
        var (host, camera) = Stage();
        using var _ = host;
        var wall = host.World.CreateObject("Wall");
        wall.Transform.LocalPosition = new Vector3(-1f, 0f, 8f);
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        // Two units wide round x = -1, the wall covers x -2..0 and leaves the backdrop free to the
        // right of 0.
        wallRenderer.Mesh = Meshes.Box(new Vector3(2f, 4f, 0.1f));
        wallRenderer.Material = new Material(Orange, Shading.Unlit) { RimStrength = 0f };

        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var veil = host.World.CreateObject("Veil");
        veil.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        var sprite = veil.AddComponent<SpriteRenderer>();
        // Four pixels at two per unit make the veil 2 units wide, x -1..1. Its pixels are opaque
        // white, so the transparency comes from the sprite's colour alone.
        sprite.Sprite = new Sprite(new Texture(4, 4, white)) { PixelsPerUnit = 2f };
        sprite.Color = Color.White.WithAlpha(0.5f);

        var pixels = Draw(host);
        // The probes lie in the veil's plane at z 6. The ray through x -0.5 reaches depth 8 at
        // about -0.67, on the wall; the one through 0.5 gets there at 0.67, past the wall's edge;
        // 1.5 misses the veil too.
        var overWall = camera.WorldToViewPoint(new Vector3(-0.5f, 0f, 6f));
        var overBackdrop = camera.WorldToViewPoint(new Vector3(0.5f, 0f, 6f));
        var outside = camera.WorldToViewPoint(new Vector3(1.5f, 0f, 6f));

        Assert.True(pixels.IsNear(outside.X, outside.Y, Backdrop, 6), pixels.Describe(outside.X, outside.Y));
        Assert.True(pixels.IsNear(overWall.X, overWall.Y, Color.Lerp(Orange, Color.White, 0.5f), 16), pixels.Describe(overWall.X, overWall.Y));
        // Halfway to white, the backdrop's 32, 48, 80 becomes about 144, 152, 168.
        Assert.True(pixels.IsNear(overBackdrop.X, overBackdrop.Y, Color.Lerp(Backdrop, Color.White, 0.5f), 16), pixels.Describe(overBackdrop.X, overBackdrop.Y));

        // A veil over an opaque picture leaves it opaque: the view (and every screenshot of it) has no holes.
        Assert.Equal(255, pixels.AtView(overWall.X, overWall.Y).A);
        Assert.Equal(255, pixels.AtView(overBackdrop.X, overBackdrop.Y).A);
    }
}
