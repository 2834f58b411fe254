using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The four side planes of a camera's view, taken from its view-projection matrix, for skipping
/// what it cannot see. The side planes meet at the eye, so anything behind the camera falls
/// outside one of them too; near and far are left to the depth test.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;

    public Frustum(Matrix4x4 viewProjection)
    {
        // Row vectors (v * M): clip x = dot(v, column 1) and w = dot(v, column 4).
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(w + x);
        right = Normalized(w - x);
        bottom = Normalized(w + y);
        top = Normalized(w - y);
    }

    public static Frustum Of(Camera camera) => new(camera.ViewProjectionMatrix);

    /// <summary>False only when the whole sphere lies outside one side plane.</summary>
    public bool Touches(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius
        && Distance(right, centre) >= -radius
        && Distance(bottom, centre) >= -radius
        && Distance(top, centre) >= -radius;

    /// <summary>Whether a mesh with these local bounds, placed by <paramref name="localToWorld"/>, may be seen.</summary>
    public bool Touches((Vector3 Min, Vector3 Max) localBounds, Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform((localBounds.Min + localBounds.Max) * 0.5f, localToWorld);
        var halfDiagonal = (localBounds.Max - localBounds.Min).Length() * 0.5f;
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(
                new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        return Touches(centre, halfDiagonal * scale);
    }

    private static float Distance(Vector4 plane, Vector3 point) => (plane.X * point.X) + (plane.Y * point.Y) + (plane.Z * point.Z) + plane.W;

    private static Vector4 Normalized(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
