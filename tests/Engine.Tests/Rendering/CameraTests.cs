/*
 * Checks the camera's conversions between world points, view pixels and rays, the choice of the
 * main camera, and the frustum's sphere test. MakeCamera places each camera in a headless world
 * whose picture is 720 pixels wide and 1496 high, and the expected pixels and the narrow side
 * limits follow from that portrait shape. The conversions are mostly checked against each other,
 * so that an arbitrary pose needs no hand-made numbers.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, float fov = 60f, string name = "Camera")
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 60f)]
    [InlineData(1f, 2f, -5f, 15f, 30f, 0f, 40f)]
    [InlineData(-3f, 0.5f, 2f, -20f, 200f, 10f, 75f)]
    public void World_view_and_ray_conversions_agree(float px, float py, float pz, float ex, float ey, float ez, float fov)
    {
        using var host = HeadlessHost.CreateTemporary();
        var camera = MakeCamera(host.World, new Vector3(px, py, pz), new Vector3(ex, ey, ez), fov);
        // Building the target from the camera's own axes puts it at depth 4 in any pose, so the
        // same range for view.Z holds for every row.
        var target = camera.Transform.Position + (camera.Transform.Forward * 4f) + (camera.Transform.Right * 0.7f) - (camera.Transform.Up * 0.4f);

        var view = camera.WorldToViewPoint(target);
        Assert.InRange(view.Z, 3.99f, 4.01f);
        // The way back works only because view.Z carries the depth; a pixel alone would name a
        // whole ray.
        Assert.True(Vector3.Distance(target, camera.ViewToWorldPoint(view)) < 1e-3f);

        var ray = camera.ViewPointToRay(new Vector2(view.X, view.Y));
        Assert.True(Vector3.Distance(camera.Transform.Position, ray.Origin) < 1e-4f);
        // This is the target's distance along the ray, about 4.08 here: the root of 16 + 0.49 +
        // 0.16. The point at that distance coincides with the target only if the ray really runs
        // through it.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        // The projection matrix puts the point at the same place as the conversions do.
        var clip = Vector4.Transform(new Vector4(target, 1f), camera.ViewProjectionMatrix);
        // After the division by W the picture spans -1 to 1, so adding 1 and halving gives the
        // same 0 to 1 share as pixel over width. The middle, 0, becomes 0.5.
        Assert.Equal(view.X / camera.PixelWidth, ((clip.X / clip.W) + 1f) / 2f, 3);
        Assert.Equal(view.Y / camera.PixelHeight, ((clip.Y / clip.W) + 1f) / 2f, 3);
    }

    [Fact]
    public void View_pixels_have_their_origin_at_the_bottom_left_with_y_up()
    {
        using var host = HeadlessHost.CreateTemporary();
        var camera = MakeCamera(host.World, Vector3.Zero, Vector3.Zero);

        var centre = camera.WorldToViewPoint(new Vector3(0f, 0f, 5f));
        var upRight = camera.WorldToViewPoint(new Vector3(1f, 1f, 5f));

        Assert.Equal(360f, centre.X, 2);
        Assert.Equal(748f, centre.Y, 2);
        Assert.True(upRight.X > centre.X && upRight.Y > centre.Y, $"{upRight}");
        // The vertical field of view spans the picture's height exactly.
        var top = camera.WorldToViewPoint(new Vector3(0f, 5f * MathF.Tan(30f * MathF.PI / 180f), 5f));
        // At depth 5 the half angle of 30 degrees reaches 5 * tan 30 = 2.887 units up, which is
        // the top row.
        Assert.Equal(1496f, top.Y, 1);
    }

    [Fact]
    public void Main_camera_is_the_tagged_screen_camera_else_the_lowest_depth_one()
    {
        using var host = HeadlessHost.CreateTemporary();
        var world = host.World;
        var back = MakeCamera(world, Vector3.Zero, Vector3.Zero, name: "Back");
        back.Depth = 5;
        var front = MakeCamera(world, Vector3.Zero, Vector3.Zero, name: "Front");
        front.Depth = -1;
        // The preview has both the lowest depth and the tag, so it would win by either rule if
        // drawing into a texture did not rule it out.
        var preview = MakeCamera(world, Vector3.Zero, Vector3.Zero, name: "Preview");
        preview.Depth = -10;
        preview.TargetTexture = new RenderTarget(64, 64);
        preview.SceneObject.Tag = Camera.MainCameraTag;

        Assert.Same(front, Camera.GetMain(world));

        // The tag outranks depth: Back wins at 5 although Front has -1.
        back.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(back, Camera.GetMain(world));

        // A tagged camera that is switched off no longer counts, and the choice falls back to
        // depth.
        back.Enabled = false;
        Assert.Same(front, Camera.GetMain(world));
        front.SceneObject.SetActive(false);
        // The preview is still active here, yet it is not taken even as a last resort.
        Assert.Null(Camera.GetMain(world));
        Assert.Equal(64, preview.PixelWidth);
    }

    /// <summary>
    /// At depth 5 the view reaches 2.887 * 720 / 1496 = 1.39 units sideways. A centre at x = 1.6 is
    /// about 0.2 outside the slanted side plane, so a radius of 0.4 reaches in and one of 0.1 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0.2f, true)]     // straight ahead
    [InlineData(0f, 0f, -5f, 0.2f, false)]   // behind the eye
    [InlineData(30f, 0f, 5f, 0.2f, false)]   // far off to the right
    [InlineData(0f, -30f, 5f, 0.2f, false)]  // far below
    [InlineData(1.6f, 0f, 5f, 0.4f, true)]   // centre just outside (the view is narrow: portrait), but the sphere reaches in
    [InlineData(1.6f, 0f, 5f, 0.1f, false)]
    public void Frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool seen)
    {
        using var host = HeadlessHost.CreateTemporary();
        var camera = MakeCamera(host.World, Vector3.Zero, Vector3.Zero, fov: 60f);

        Assert.Equal(seen, Frustum.Of(camera).Touches(new Vector3(x, y, z), radius));
    }
}
