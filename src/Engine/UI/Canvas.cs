using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, one canvas unit to one view pixel.</summary>
    ScreenOverlay,

    /// <summary>
    /// Placed in the 3D scene by its transform and projected through the main camera (or its
    /// <see cref="Canvas.Projection"/>): it shrinks with distance, draws after the 3D scene as a
    /// transparent thing in it would (hidden where the scene is nearer the camera, over what is
    /// behind), under the screen canvases, and its buttons are hit through the same projection.
    /// </summary>
    WorldSpace,
}

/// <summary>
/// Maps world points to the view for world-space canvases; the 3D camera implements it. The
/// projection is taken as straight across a canvas, which is exact for a canvas that faces the
/// camera (<see cref="Canvas.FaceCamera"/>) and close for a small one that does not.
/// </summary>
public interface ICanvasProjection
{
    /// <summary>The view pixel (origin bottom left, y up) of a world point and its distance ahead; false when it is behind.</summary>
    bool TryWorldToView(Vector3 world, out Vector2 view, out float depth);
}

/// <summary>
/// The root of a tree of UI nodes. A screen canvas is the 720 × 1496 view: its rectangle fills
/// it and a world point of its tree is a view pixel. A world canvas takes its placement from its
/// transform. Canvases draw in order: world canvases far to near, then screen canvases by
/// <see cref="SortOrder"/>, then the order they were enabled in; within one, in tree order.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;

    /// <summary>Higher draws later, on top, and gets the pointer first.</summary>
    public int SortOrder;

    /// <summary>
    /// For a world canvas: what places it on the view (a <see cref="Rendering.Camera"/> is one). When
    /// null, the world's <see cref="ICanvasProjection"/> service if one is set, else the main camera.
    /// </summary>
    public ICanvasProjection? Projection;

    /// <summary>For a world canvas: turn each frame to face the camera that projects it (a speech bubble over a turning head).</summary>
    public bool FaceCamera;

    /// <summary>
    /// For a world canvas: how far (world units) towards the camera it counts as standing when the
    /// 3D scene's depth hides it, so the thing it is anchored inside (a bubble over a head) does
    /// not cut it while things well in front still cover it. Where it draws does not change.
    /// </summary>
    public float DepthOffset;

    /// <summary>The render mode its tree was last settled in.</summary>
    internal CanvasRenderMode SettledMode;

    [NotCopied]
    internal int EnableOrder;

    [NotCopied]
    internal Matrix4x4 WorldToCanvas;

    [NotCopied]
    internal Matrix3x2 CanvasToView;

    [NotCopied]
    internal float Depth;

    /// <summary>Where the canvas sits in the 3D scene's depth buffer; null when its projection is no screen camera (nothing to test against).</summary>
    [NotCopied]
    internal ViewDepthPlane? SceneDepth;

    [NotCopied]
    internal bool Visible;

    public RectTransform Rect => SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>
    /// How far below the top of the view the safe area starts, in canvas units: the canvas width
    /// over the screen width, times the part of the screen height outside the safe area.
    /// </summary>
    public static float SafeAreaTopOffset(DeviceInfo device) =>
        device.ScreenWidth <= 0f ? 0f : DeviceInfo.ViewWidth / device.ScreenWidth * (device.ScreenHeight - device.SafeArea.Height);

    /// <summary>The view pixel of a point in this canvas's world space (for a screen canvas, the point itself).</summary>
    public bool TryWorldToView(Vector3 world, out Vector2 view)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            view = new Vector2(world.X, world.Y);
            return true;
        }

        var projection = ResolveProjection();
        if (projection is null)
        {
            view = default;
            return false;
        }

        return projection.TryWorldToView(world, out view, out _);
    }

    /// <summary>What projects this world canvas now: its own projection, the world's service, or the main camera.</summary>
    public ICanvasProjection? ResolveProjection() =>
        Projection ?? World.Services.Find<ICanvasProjection>() ?? Rendering.Camera.GetMain(World);

    protected internal override void OnEnabled()
    {
        UiSystem.Of(World).Register(this);
        Prepare();
    }

    protected internal override void OnDisabled() => UiSystem.Of(World).Unregister(this);

    /// <summary>Settles the placement of a screen canvas and the mapping to the view for this frame.</summary>
    internal void Prepare()
    {
        var rect = Rect;
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            if (rect.ParentRect is null)
            {
                // With no rectangle above it, the anchored position is the local one: placed at the
                // view's centre directly, a canvas already there is not moved away and back each frame.
                var centre = new Vector3(DeviceInfo.ViewWidth / 2f, DeviceInfo.ViewHeight / 2f, 0f);
                rect.Place(new Vector2(0.5f, 0.5f), new Vector2(centre.X, centre.Y), new Vector2(DeviceInfo.ViewWidth, DeviceInfo.ViewHeight), new Vector2(0.5f, 0.5f));
                if (Transform.Position != centre)
                {
                    Transform.Position = centre;
                }

                if (Transform.Rotation != Quaternion.Identity)
                {
                    Transform.Rotation = Quaternion.Identity;
                }

                if (Transform.LocalScale != Vector3.One)
                {
                    Transform.LocalScale = Vector3.One;
                }
            }

            WorldToCanvas = Matrix4x4.Identity;
            CanvasToView = Matrix3x2.Identity;
            Depth = 0f;
            SceneDepth = null;
            Visible = true;
            return;
        }

        var projection = ResolveProjection();
        Visible = false;
        SceneDepth = null;
        if (projection is null)
        {
            return;
        }

        if (FaceCamera && projection is Rendering.Camera camera && Transform.Rotation != camera.Transform.Rotation)
        {
            // Parallel to the picture, upright with the camera: readable, and the flat mapping below is exact.
            Transform.Rotation = camera.Transform.Rotation;
        }

        // Three points of the rectangle (its centre and the middles of two sides) fix the mapping,
        // so it is right where the canvas is, whatever its scale.
        WorldToCanvas = Transform.WorldToLocal;
        var local = rect.Rect;
        var middle = local.Center;
        var half = Vector2.Max(local.Size / 2f, Vector2.One);
        if (!projection.TryWorldToView(Transform.TransformPoint(new Vector3(middle, 0f)), out var origin, out var depth)
            || !projection.TryWorldToView(Transform.TransformPoint(new Vector3(middle.X + half.X, middle.Y, 0f)), out var right, out var rightDepth)
            || !projection.TryWorldToView(Transform.TransformPoint(new Vector3(middle.X, middle.Y + half.Y, 0f)), out var up, out var upDepth))
        {
            return;
        }

        var x = (right - origin) / half.X;
        var y = (up - origin) / half.Y;
        var offset = origin - (x * middle.X) - (y * middle.Y);
        CanvasToView = new Matrix3x2(x.X, x.Y, y.X, y.Y, offset.X, offset.Y);
        Depth = depth;
        // Only a camera drawing to the screen leaves its depth in the view the canvases draw on.
        if (projection is Rendering.Camera { TargetTexture: null } lens)
        {
            var near = lens.NearClip;
            SceneDepth = DepthPlane(
                lens.ProjectionMatrix,
                (origin, MathF.Max(depth - DepthOffset, near)),
                (right, MathF.Max(rightDepth - DepthOffset, near)),
                (up, MathF.Max(upDepth - DepthOffset, near)));
        }

        Visible = true;
    }

    /// <summary>
    /// The window depth across the canvas from three of its points (view pixel, distance ahead),
    /// through the camera's own projection so it matches what the 3D pass writes.
    /// </summary>
    private static ViewDepthPlane DepthPlane(in Matrix4x4 projection, (Vector2 View, float Ahead) o, (Vector2 View, float Ahead) a, (Vector2 View, float Ahead) b)
    {
        var d0 = WindowDepth(projection, o.Ahead);
        var ea = a.View - o.View;
        var eb = b.View - o.View;
        var da = WindowDepth(projection, a.Ahead) - d0;
        var db = WindowDepth(projection, b.Ahead) - d0;
        var det = (ea.X * eb.Y) - (ea.Y * eb.X);
        if (MathF.Abs(det) < 1e-3f)
        {
            // Seen edge on: nothing of it shows anyway.
            return new ViewDepthPlane(0f, 0f, d0);
        }

        var perX = ((da * eb.Y) - (db * ea.Y)) / det;
        var perY = ((db * ea.X) - (da * eb.X)) / det;
        return new ViewDepthPlane(perX, perY, d0 - (perX * o.View.X) - (perY * o.View.Y));
    }

    private static float WindowDepth(in Matrix4x4 projection, float ahead)
    {
        var z = (ahead * projection.M33) + projection.M43;
        var w = (ahead * projection.M34) + projection.M44;
        return Math.Clamp(((z / w) + 1f) / 2f, 0f, 1f);
    }

    /// <summary>The mapping from a node's local units to view pixels.</summary>
    internal Matrix3x2 NodeToView(Transform node)
    {
        var m = node.LocalToWorld;
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            return Flatten(m);
        }

        return Flatten(m * WorldToCanvas) * CanvasToView;
    }

    internal static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The view-space bounding box of a local rectangle.</summary>
    internal static Rect ViewBounds(in Matrix3x2 toView, Rect local)
    {
        var a = Vector2.Transform(local.Min, toView);
        var b = Vector2.Transform(local.Max, toView);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), toView);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), toView);
        return Mathematics.Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}

/// <summary>Fades a subtree and switches its pointer events off, without touching each node.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    /// <summary>false: buttons and other controls below ignore the pointer but still block it.</summary>
    public bool Interactable = true;

    /// <summary>false: nothing below takes the pointer; it passes through to what is behind.</summary>
    public bool BlocksRaycasts = true;
}

/// <summary>
/// A projection without a camera: looks straight down -z, a world unit is <see cref="PixelsPerUnit"/>
/// view pixels and the world origin sits at <see cref="Origin"/>. For worlds with no 3D camera
/// (set it as the world's <see cref="ICanvasProjection"/> service or a canvas's projection).
/// </summary>
public sealed class FlatCanvasProjection : ICanvasProjection
{
    public float PixelsPerUnit = 100f;

    public Vector2 Origin = new(DeviceInfo.ViewWidth / 2f, DeviceInfo.ViewHeight / 2f);

    /// <summary>Where the eye is along z; points at or beyond it are behind.</summary>
    public float EyeZ = 10f;

    public bool TryWorldToView(Vector3 world, out Vector2 view, out float depth)
    {
        depth = EyeZ - world.Z;
        view = Origin + (new Vector2(world.X, world.Y) * PixelsPerUnit);
        return depth > 0f;
    }
}
