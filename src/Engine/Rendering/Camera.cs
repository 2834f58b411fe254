using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth: the background colour fills the picture.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    None,
}

/// <summary>
/// A perspective camera looking along its object's forward (+z) with y up. Cameras draw in
/// ascending <see cref="Depth"/>; one with a <see cref="TargetTexture"/> draws into that picture.
/// Point conversions speak view pixels: origin at the bottom left, y up, the size of the picture
/// drawn into (720 × 1496 for the screen). A view point's z is the depth along the camera's forward.
/// As an <see cref="ICanvasProjection"/> it places world canvases (speech bubbles) on its picture.
/// </summary>
public sealed class Camera : Component, ICanvasProjection
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;

    /// <summary>The vertical field of view in degrees (kept within 1 to 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClip { get; set; } = 0.05f;

    public float FarClip { get; set; } = 200f;

    /// <summary>The drawing order: lower first.</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    public Color BackgroundColor { get; set; } = Color.FromBytes(40, 44, 60);

    /// <summary>Draw into this picture rather than the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    public int PixelWidth => TargetTexture?.Width ?? (int)DeviceInfo.ViewWidth;

    public int PixelHeight => TargetTexture?.Height ?? (int)DeviceInfo.ViewHeight;

    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>
    /// The main camera: the first enabled camera tagged <see cref="MainCameraTag"/> that draws to
    /// the screen, or failing that the lowest-depth enabled screen camera.
    /// </summary>
    public static Camera? Main => World.Current is { } world ? GetMain(world) : null;

    public static Camera? GetMain(World world)
    {
        var cameras = ActiveSet<Camera>.Of(world);
        Camera? fallback = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null)
            {
                continue;
            }

            if (camera.SceneObject.Tag == MainCameraTag)
            {
                return camera;
            }

            if (fallback is null || camera.Depth < fallback.Depth)
            {
                fallback = camera;
            }
        }

        return fallback;
    }

    /// <summary>World to camera space (left-handed: +z ahead), ignoring the camera's scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Quaternion.Conjugate(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(rotation);
        }
    }

    /// <summary>Camera space to clip space: x right, y up, depth -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClip;
            var far = MathF.Max(FarClip, near + 0.01f);
            var f = 1f / MathF.Tan(fieldOfView * Euler.Deg2Rad / 2f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A world point in view pixels; z is its depth ahead of the camera (negative behind it).</summary>
    public Vector3 WorldToViewPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>The view pixel of a world point and its depth ahead; false when it is not beyond the near plane.</summary>
    public bool TryWorldToView(Vector3 world, out Vector2 view, out float depth)
    {
        var point = WorldToViewPoint(world);
        view = new Vector2(point.X, point.Y);
        depth = point.Z;
        return depth > NearClip;
    }

    /// <summary>A view point (pixels, z = depth ahead) back in the world.</summary>
    public Vector3 ViewToWorldPoint(Vector3 viewPoint) =>
        ViewportToWorldPoint(new Vector3(viewPoint.X / PixelWidth, viewPoint.Y / PixelHeight, viewPoint.Z));

    /// <summary>The ray from the camera through a view point (pixels).</summary>
    public Ray ViewPointToRay(Vector2 viewPoint) =>
        ViewportPointToRay(new Vector2(viewPoint.X / PixelWidth, viewPoint.Y / PixelHeight));

    /// <summary>A world point as fractions of the picture (0 to 1, origin bottom left); z is the depth ahead.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var (halfWidth, halfHeight) = HalfExtentsAtUnitDepth();
        var depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var x = local.X / (depth * halfWidth);
        var y = local.Y / (depth * halfHeight);
        return new Vector3((x + 1f) / 2f, (y + 1f) / 2f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint) =>
        Transform.Position + Vector3.Transform(LocalDirection(viewportPoint.X, viewportPoint.Y) * viewportPoint.Z, Transform.Rotation);

    public Ray ViewportPointToRay(Vector2 viewportPoint) =>
        new(Transform.Position, Vector3.Transform(LocalDirection(viewportPoint.X, viewportPoint.Y), Transform.Rotation));

    /// <summary>The camera-space direction through a viewport point, with z = 1.</summary>
    private Vector3 LocalDirection(float viewportX, float viewportY)
    {
        var (halfWidth, halfHeight) = HalfExtentsAtUnitDepth();
        return new Vector3(((viewportX * 2f) - 1f) * halfWidth, ((viewportY * 2f) - 1f) * halfHeight, 1f);
    }

    private (float HalfWidth, float HalfHeight) HalfExtentsAtUnitDepth()
    {
        var halfHeight = MathF.Tan(fieldOfView * Euler.Deg2Rad / 2f);
        return (halfHeight * Aspect, halfHeight);
    }

    protected internal override void OnEnabled() => ActiveSet<Camera>.Of(World).Add(this);

    protected internal override void OnDisabled() => ActiveSet<Camera>.Of(World).Remove(this);
}
