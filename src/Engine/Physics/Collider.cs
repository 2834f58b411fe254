using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Bits of a layer mask: one per scene object layer (0 to 31).</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    public static int Of(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is >= 0 and < 32)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.GetComponentInParent<Rigidbody>();
}

/// <summary>
/// A solid shape on a scene object, on the object's layer: hit by raycasts and pointer events,
/// and an obstacle for rigid bodies unless it belongs to one. <see cref="Center"/> is in local units.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>The shape's centre in the world.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Where a ray first enters the shape (a ray starting inside does not hit it).</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (direction.LengthSquared() < 1e-20f || !IntersectLocal(origin, direction, out var distance, out var localNormal))
        {
            return false;
        }

        if (distance < 0f || distance > maxDistance)
        {
            return false;
        }

        // The ray's parameter is the same in both spaces because the map between them is affine.
        var normalMatrix = Matrix4x4.Transpose(toLocal);
        var normal = Vector3.TransformNormal(localNormal, normalMatrix);
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -ray.Direction;
        hit = new RaycastHit(ray.GetPoint(distance), normal, distance, this);
        return true;
    }

    /// <summary>
    /// The signed distance from a world point to the surface (negative inside) and the outward
    /// normal at the nearest surface point, for contacts with rigid bodies.
    /// </summary>
    public abstract float SignedDistance(Vector3 worldPoint, out Vector3 normal);

    /// <summary>A sphere round the shape in world space, for quick rejection.</summary>
    public abstract (Vector3 Centre, float Radius) WorldBounds();

    /// <summary>The ray (origin, unnormalised direction) in the shape's local space, centred on <see cref="Center"/>.</summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    protected Vector3 AbsoluteScale => Vector3.Abs(Transform.LossyScale);

    protected internal override void OnEnabled()
    {
        ActiveSet<Collider>.Of(World).Add(this);
        PhysicsSystem.For(World);
    }

    protected internal override void OnDisabled() => ActiveSet<Collider>.Of(World).Remove(this);

    internal static bool SolveQuadratic(float a, float b, float c, out float t)
    {
        t = 0f;
        var discriminant = (b * b) - (4f * a * c);
        if (discriminant < 0f || MathF.Abs(a) < 1e-20f)
        {
            return false;
        }

        var root = MathF.Sqrt(discriminant);
        var near = (-b - root) / (2f * a);
        var far = (-b + root) / (2f * a);
        if (far < 0f)
        {
            return false;
        }

        t = near;
        return near >= 0f;
    }
}

/// <summary>An axis-aligned box in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var half = Size / 2f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        normal = Vector3.Zero;
        distance = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = half[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        distance = enter;
        return enter >= 0f;
    }

    public override float SignedDistance(Vector3 worldPoint, out Vector3 normal)
    {
        var rotation = Transform.Rotation;
        var half = Size * AbsoluteScale / 2f;
        var p = Vector3.Transform(worldPoint - WorldCenter, Quaternion.Conjugate(rotation));
        var q = Vector3.Abs(p) - half;
        var outside = Vector3.Max(q, Vector3.Zero);
        float distance;
        Vector3 local;
        if (outside.LengthSquared() > 0f)
        {
            distance = outside.Length();
            local = outside * new Vector3(MathF.Sign(p.X), MathF.Sign(p.Y), MathF.Sign(p.Z)) / distance;
        }
        else
        {
            var axis = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
            distance = q[axis];
            local = Vector3.Zero;
            local[axis] = p[axis] >= 0f ? 1f : -1f;
        }

        normal = Vector3.Transform(local, rotation);
        return distance;
    }

    public override (Vector3 Centre, float Radius) WorldBounds() => (WorldCenter, (Size * AbsoluteScale).Length() / 2f);
}

/// <summary>A sphere in its object's space (a non-uniform scale stretches it).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var scale = AbsoluteScale;
            return Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        if (!SolveQuadratic(direction.LengthSquared(), 2f * Vector3.Dot(origin, direction), origin.LengthSquared() - (Radius * Radius), out distance))
        {
            return false;
        }

        normal = origin + (direction * distance);
        return true;
    }

    public override float SignedDistance(Vector3 worldPoint, out Vector3 normal)
    {
        var offset = worldPoint - WorldCenter;
        var length = offset.Length();
        normal = length > 1e-9f ? offset / length : Vector3.UnitY;
        return length - WorldRadius;
    }

    public override (Vector3 Centre, float Radius) WorldBounds() => (WorldCenter, WorldRadius);
}

/// <summary>A capsule in its object's space along one local axis (0 = x, 1 = y, 2 = z); height includes the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    private Vector3 Axis => Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    private float HalfSegment => MathF.Max(0f, (Height / 2f) - Radius);

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var axis = Axis;
        var half = HalfSegment;
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;

        // The side: the infinite cylinder, kept where it lies between the two end spheres' centres.
        var oPerp = origin - (axis * Vector3.Dot(origin, axis));
        var dPerp = direction - (axis * Vector3.Dot(direction, axis));
        if (SolveQuadratic(dPerp.LengthSquared(), 2f * Vector3.Dot(oPerp, dPerp), oPerp.LengthSquared() - (Radius * Radius), out var side))
        {
            var along = Vector3.Dot(origin + (direction * side), axis);
            if (MathF.Abs(along) <= half)
            {
                distance = side;
                normal = oPerp + (dPerp * side);
            }
        }

        foreach (var end in (ReadOnlySpan<float>)[-half, half])
        {
            var o = origin - (axis * end);
            if (SolveQuadratic(direction.LengthSquared(), 2f * Vector3.Dot(o, direction), o.LengthSquared() - (Radius * Radius), out var cap) && cap < distance)
            {
                distance = cap;
                normal = o + (direction * cap);
            }
        }

        return float.IsFinite(distance);
    }

    public override float SignedDistance(Vector3 worldPoint, out Vector3 normal)
    {
        var (a, b, radius) = WorldSegment();
        var ab = b - a;
        var t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var offset = worldPoint - (a + (ab * t));
        var length = offset.Length();
        normal = length > 1e-9f ? offset / length : Vector3.UnitY;
        return length - radius;
    }

    /// <summary>The segment between the centres of the round ends, and the radius, in the world.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var scale = AbsoluteScale;
        var axis = Axis;
        var across = Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        var offset = Transform.TransformPoint(Center + (axis * HalfSegment)) - WorldCenter;
        return (WorldCenter - offset, WorldCenter + offset, Radius * across);
    }

    public override (Vector3 Centre, float Radius) WorldBounds()
    {
        var (a, b, radius) = WorldSegment();
        return ((a + b) / 2f, (Vector3.Distance(a, b) / 2f) + radius);
    }
}

/// <summary>An endless flat floor through the object's origin (plus <see cref="Collider.Center"/>), facing its local up.</summary>
public sealed class PlaneCollider : Collider
{
    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        distance = 0f;
        if (origin.Y <= 0f || direction.Y >= 0f)
        {
            return false;
        }

        distance = -origin.Y / direction.Y;
        return true;
    }

    public override float SignedDistance(Vector3 worldPoint, out Vector3 normal)
    {
        normal = Transform.Up;
        return Vector3.Dot(worldPoint - WorldCenter, normal);
    }

    public override (Vector3 Centre, float Radius) WorldBounds() => (WorldCenter, float.PositiveInfinity);
}
