/*
 * Runs contact physics, ray queries and pointer presses for a world, working on the colliders and
 * bodies registered in its active sets. FixedStep first lists the obstacles, then moves each
 * awake, non-kinematic body in short substeps; every substep integrates motion, pushes the body
 * out of what it entered and corrects its velocity with impulses at the contacts. EarlyUpdate
 * turns the pointer phase into a raycast from the main camera and remembers the pressed collider,
 * so that drag and up go to it wherever the pointer moves. The scratch lists are shared by the
 * whole step and hold data for one body at a time, so bodies must be stepped one after another.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The world's physics: raycasts against colliders, rigid bodies stepped in the physics step, and
/// pointer down, drag and up delivered to the collider under the pointer as the main camera sees
/// it. One per world, added on first use (<see cref="For"/>).
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>
    /// Must be at least the number of points GatherShapePoints can write, which is 8 for a box. It
    /// also sizes the contact list: 9 * 8 = 72 entries.
    /// </summary>
    private const int MaxContactPoints = 9;
    /// <summary>
    /// In world units. It bounds the movement per substep until the cap of 8 substeps is reached,
    /// that is, up to 0.16 units per step.
    /// </summary>
    private const float MaxTravelPerSubstep = 0.02f;

    /// <summary>
    /// These three are reused to avoid allocating in each step. Obstacles last for one FixedStep,
    /// while points and contacts are overwritten in every substep and are valid only up to the
    /// counts returned by the gather methods.
    /// </summary>
    private readonly List<Collider> obstacles = [];
    private readonly (Vector3 Point, float Radius)[] points = new (Vector3, float)[MaxContactPoints];
    private readonly (Vector3 Point, Vector3 Normal)[] contacts = new (Vector3, Vector3)[MaxContactPoints * 8];
    private Collider? pressed;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The collider that took the current press, if any.</summary>
    public Collider? PressedCollider => pressed;

    /// <summary>The world's physics system, added if it has none yet.</summary>
    public static PhysicsSystem For(World world) => world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());

    /// <summary>
    /// Returns null instead of adding a system, for callers that only want to look.
    /// </summary>
    public static PhysicsSystem? Find(World world) => world.GetSystem<PhysicsSystem>();

    /// <summary>The nearest collider a ray enters within maxDistance on the mask's layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, SceneObject? ignore = null)
    {
        hit = default;
        var found = false;
        var colliders = ActiveSet<Collider>.Of(World);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            // A layer outside 0 to 31 fails the mask test even with Everything. Ignoring an object
            // also ignores its descendants, so a ray can start within a whole hierarchy.
            if (!LayerMask.Contains(layerMask, collider.Layer) || (ignore is not null && (collider.SceneObject == ignore || collider.SceneObject.IsDescendantOf(ignore))))
            {
                continue;
            }

            // Once something is found, its distance becomes the new limit, so farther shapes are
            // rejected early. The strict comparison keeps the first collider on an exact tie.
            if (collider.Raycast(ray, found ? hit.Distance : maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    public override void EarlyUpdate()
    {
        var input = World.Input;
        switch (input.PointerPhase)
        {
            case Input.PointerPhase.Began:
                // A new press replaces a previous one that never saw its Ended phase; the old
                // collider gets no up event.
                pressed = null;
                if (!input.IsWorldInputBlocked && Camera.GetMain(World) is { } camera
                    && Raycast(camera.ViewPointToRay(input.PointerPosition), out var hit, camera.FarClip, camera.CullingMask))
                {
                    // Set before delivery, so a down handler already sees itself in
                    // PressedCollider.
                    pressed = hit.Collider;
                    Deliver(pressed, PointerEvent.Down);
                }

                break;
            case Input.PointerPhase.Ended when pressed is not null:
                var released = pressed;
                // Cleared before delivery, so the press is over even if an up handler throws, and
                // PressedCollider is null while the handlers run. Blocked input does not hold back
                // the up event, so a drag can still finish.
                pressed = null;
                Deliver(released, PointerEvent.Up);
                break;
            case Input.PointerPhase.Moved or Input.PointerPhase.Stationary when pressed is not null:
                // A collider disabled during the press loses it for good: no drag or up follows,
                // even if it is enabled again. Blocked input only pauses the drag events and keeps
                // the press.
                if (!pressed.IsActiveAndEnabled)
                {
                    pressed = null;
                }
                else if (!input.IsWorldInputBlocked)
                {
                    Deliver(pressed, PointerEvent.Drag);
                }

                break;
        }
    }

    public override void FixedStep(float deltaTime)
    {
        var bodies = ActiveSet<Rigidbody>.Of(World);
        if (bodies.Count == 0)
        {
            return;
        }

        // Collected once for the whole step, so the list must not depend on changes made while the
        // bodies move.
        CollectObstacles();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.IsSleeping)
            {
                continue;
            }

            var collider = body.GetComponent<Collider>();
            // An upper estimate of the distance covered, counting gravity gained in this step. At
            // speed 5 with a step of 0.02 it is (5 + 0.196) * 0.02 = 0.104, which gives 6
            // substeps. Short substeps keep fast bodies from passing through thin obstacles; the
            // cap of 8 limits the cost.
            var travel = (body.Velocity.Length() + (Gravity.Length() * deltaTime)) * deltaTime;
            var substeps = Math.Clamp((int)MathF.Ceiling(travel / MaxTravelPerSubstep), 1, 8);
            var h = deltaTime / substeps;
            // Reset once per step, not per substep, so touching in any substep counts for
            // UpdateSleep.
            body.IsTouching = false;
            for (var s = 0; s < substeps; s++)
            {
                Step(body, collider, h);
            }

            UpdateSleep(body, deltaTime);
        }
    }

    /// <summary>
    /// Advances one body by h seconds. Velocity is updated before position, which keeps the
    /// integration stable, and contacts are resolved at the new position.
    /// </summary>
    private void Step(Rigidbody body, Collider? collider, float h)
    {
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        if (body.UseGravity)
        {
            velocity += Gravity * h;
        }

        // Dividing rather than subtracting means that a large drag slows the body towards zero but
        // cannot reverse it. Drag 2 with h 0.01 divides by 1.02.
        velocity /= 1f + (body.Drag * h);
        angular /= 1f + (body.AngularDrag * h);

        var transform = body.Transform;
        transform.Position += velocity * h;
        var spin = angular.Length();
        if (spin > 1e-6f)
        {
            // The new turn is on the left because the angular velocity is in world axes. The
            // threshold above avoids dividing by a zero spin.
            transform.Rotation = Quaternion.CreateFromAxisAngle(angular / spin, spin * h) * transform.Rotation;
        }

        var contactCount = GatherContacts(body, collider);
        if (contactCount > 0)
        {
            body.IsTouching = true;
            // Read after GatherContacts, which may have moved the body.
            var centre = collider?.WorldCenter ?? transform.Position;
            var inverseMass = 1f / MathF.Max(body.Mass, 1e-4f);
            var inertia = InverseInertia(body, collider);
            var rotation = transform.Rotation;
            // Solving one contact disturbs the others, so the list is swept several times to let
            // them settle. Only the first sweep may bounce; later ones just remove the approach
            // that is left.
            for (var iteration = 0; iteration < 4; iteration++)
            {
                for (var c = 0; c < contactCount; c++)
                {
                    var (point, normal) = contacts[c];
                    ApplyContactImpulse(body, point - centre, normal, inverseMass, inertia, rotation, iteration == 0, ref velocity, ref angular);
                }
            }

            // Rolling resistance damps the motion along the first contact's surface and the whole
            // spin, leaving the velocity along the normal alone. Resistance 5 with h 0.01 keeps
            // 0.95 of both; the floor at 0 stops a large value from reversing them.
            var groundNormal = contacts[0].Normal;
            var keep = MathF.Max(0f, 1f - (body.RollingResistance * h));
            var tangential = velocity - (groundNormal * Vector3.Dot(velocity, groundNormal));
            velocity -= tangential * (1f - keep);
            angular *= keep;
        }

        body.SetMotion(velocity, angular);
    }

    /// <summary>Finds the body's points inside obstacles, pushes it out of the deepest one per obstacle, and lists the contacts.</summary>
    private int GatherContacts(Rigidbody body, Collider? collider)
    {
        var pointCount = GatherShapePoints(body, collider);
        var (bodyCentre, bodyRadius) = collider?.WorldBounds() ?? (body.Transform.Position, 0f);
        var count = 0;
        for (var o = 0; o < obstacles.Count; o++)
        {
            var obstacle = obstacles[o];
            // Colliders on or beneath the body move along with it, so pushing it out of them would
            // never separate the two.
            if (obstacle.SceneObject == body.SceneObject || obstacle.SceneObject.IsDescendantOf(body.SceneObject))
            {
                continue;
            }

            var (centre, radius) = obstacle.WorldBounds();
            // Compares squared distances to avoid a square root, with 0.05 of slack. A plane has
            // an infinite radius and skips this test.
            if (float.IsFinite(radius) && Vector3.DistanceSquared(centre, bodyCentre) > (radius + bodyRadius + 0.05f) * (radius + bodyRadius + 0.05f))
            {
                continue;
            }

            var deepest = 0f;
            var deepestNormal = Vector3.Zero;
            for (var p = 0; p < pointCount && count < contacts.Length; p++)
            {
                var (point, pointRadius) = points[p];
                // Treats each point as a small sphere. A sphere of radius 0.5 centred 0.45 above a
                // plane gives 0.45 - 0.5 = -0.05: the contact lies on its lowest point and the
                // body is lifted by 0.05.
                var depth = obstacle.SignedDistance(point, out var normal) - pointRadius;
                if (depth < 0f)
                {
                    contacts[count++] = (point - (normal * pointRadius), normal);
                    if (depth < deepest)
                    {
                        deepest = depth;
                        deepestNormal = normal;
                    }
                }
            }

            if (deepest < 0f)
            {
                // Only the deepest point counts. A box with four corners 0.01 deep rises by 0.01,
                // not by the sum.
                body.Transform.Position += deepestNormal * -deepest;
            }
        }

        return count;
    }

    /// <summary>
    /// Reduces the shape to points with radii in world space and returns how many were written. A
    /// box is represented by its corners, a capsule by both end centres and the middle, and
    /// anything else, including no collider, by the body's position.
    /// </summary>
    private int GatherShapePoints(Rigidbody body, Collider? collider)
    {
        switch (collider)
        {
            case SphereCollider sphere:
                points[0] = (sphere.WorldCenter, sphere.WorldRadius);
                return 1;
            case CapsuleCollider capsule:
                var (a, b, radius) = capsule.WorldSegment();
                points[0] = (a, radius);
                points[1] = (b, radius);
                points[2] = ((a + b) / 2f, radius);
                return 3;
            case BoxCollider box:
                var half = box.Size / 2f;
                var n = 0;
                for (var x = -1; x <= 1; x += 2)
                {
                    for (var y = -1; y <= 1; y += 2)
                    {
                        for (var z = -1; z <= 1; z += 2)
                        {
                            points[n++] = (box.Transform.TransformPoint(box.Center + (half * new Vector3(x, y, z))), 0f);
                        }
                    }
                }

                return n;
            default:
                points[0] = (body.Transform.Position, 0f);
                return 1;
        }
    }

    /// <summary>
    /// Changes velocity and angular in place so that the contact point stops approaching along the
    /// normal, then applies friction. The arm runs from the body's centre to the contact, and the
    /// normal points out of the obstacle.
    /// </summary>
    private static void ApplyContactImpulse(
        Rigidbody body, Vector3 arm, Vector3 normal, float inverseMass, Vector3 inverseInertia, Quaternion rotation, bool bounce, ref Vector3 velocity, ref Vector3 angular)
    {
        var pointVelocity = velocity + Vector3.Cross(angular, arm);
        var approach = Vector3.Dot(pointVelocity, normal);
        if (approach >= 0f)
        {
            return;
        }

        // Slow contacts do not bounce, so gravity cannot keep a resting body hopping. With
        // approach -2, bounciness 0.5 and an effective inverse mass of 1, the impulse is 1.5 * 2 =
        // 3 and the point leaves at speed 1.
        var restitution = bounce && approach < -0.8f ? body.Bounciness : 0f;
        var normalImpulse = -(1f + restitution) * approach / EffectiveInverseMass(arm, normal, inverseMass, inverseInertia, rotation);
        Apply(normal * normalImpulse, arm, inverseMass, inverseInertia, rotation, ref velocity, ref angular);

        // Measured again because the normal impulse has changed both velocities.
        pointVelocity = velocity + Vector3.Cross(angular, arm);
        var slide = pointVelocity - (normal * Vector3.Dot(pointVelocity, normal));
        var slideSpeed = slide.Length();
        if (slideSpeed < 1e-6f)
        {
            return;
        }

        var tangent = slide / slideSpeed;
        // The impulse that would stop the slide, limited by friction times the normal impulse.
        // With slide 4, effective inverse mass 1, friction 0.5 and normal impulse 3, it is min(4,
        // 1.5) = 1.5, so the point goes on sliding at 2.5.
        var frictionImpulse = MathF.Min(slideSpeed / EffectiveInverseMass(arm, tangent, inverseMass, inverseInertia, rotation), body.Friction * normalImpulse);
        Apply(tangent * -frictionImpulse, arm, inverseMass, inverseInertia, rotation, ref velocity, ref angular);
    }

    /// <summary>
    /// How much the contact point's speed along a unit direction changes per unit of impulse,
    /// turning included. For a sphere of mass 1 and radius 0.5 the inverse inertia is 10: a push
    /// through the centre gives 1, a push across the arm 1 + 10 * 0.25 = 3.5.
    /// </summary>
    private static float EffectiveInverseMass(Vector3 arm, Vector3 direction, float inverseMass, Vector3 inverseInertia, Quaternion rotation)
    {
        var turn = ApplyInverseInertia(Vector3.Cross(arm, direction), inverseInertia, rotation);
        return inverseMass + Vector3.Dot(Vector3.Cross(turn, arm), direction);
    }

    private static void Apply(Vector3 impulse, Vector3 arm, float inverseMass, Vector3 inverseInertia, Quaternion rotation, ref Vector3 velocity, ref Vector3 angular)
    {
        velocity += impulse * inverseMass;
        angular += ApplyInverseInertia(Vector3.Cross(arm, impulse), inverseInertia, rotation);
    }

    /// <summary>
    /// The inverse moments are in the body's own axes, so the vector is turned into them, scaled
    /// per axis and turned back.
    /// </summary>
    private static Vector3 ApplyInverseInertia(Vector3 worldVector, Vector3 inverseInertia, Quaternion rotation)
    {
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(rotation));
        return Vector3.Transform(local * inverseInertia, rotation);
    }

    /// <summary>The inverse of the body's principal moments of inertia, in its local axes.</summary>
    private static Vector3 InverseInertia(Rigidbody body, Collider? collider)
    {
        // The same lower limit as in Step, so that linear and angular response use one mass.
        var m = MathF.Max(body.Mass, 1e-4f);
        Vector3 moments;
        switch (collider)
        {
            case SphereCollider sphere:
                moments = new Vector3(0.4f * m * sphere.WorldRadius * sphere.WorldRadius);
                break;
            case BoxCollider box:
                var s = box.Size * Vector3.Abs(box.Transform.LossyScale);
                // Each axis depends on the two other sides: mass 12 and size (1, 2, 3) give (13,
                // 10, 5).
                moments = m / 12f * new Vector3((s.Y * s.Y) + (s.Z * s.Z), (s.X * s.X) + (s.Z * s.Z), (s.X * s.X) + (s.Y * s.Y));
                break;
            case CapsuleCollider capsule:
                var (a, b, r) = capsule.WorldSegment();
                // Treats the capsule as a solid cylinder as long as the whole shape, round ends
                // included.
                var length = Vector3.Distance(a, b) + (2f * r);
                var across = (0.25f * r * r) + (length * length / 12f);
                moments = capsule.Direction switch
                {
                    0 => m * new Vector3(0.5f * r * r, across, across),
                    2 => m * new Vector3(across, across, 0.5f * r * r),
                    _ => m * new Vector3(across, 0.5f * r * r, across),
                };
                break;
            default:
                moments = new Vector3(0.01f * m);
                break;
        }

        // The floor keeps a shape with zero size from dividing by zero.
        return new Vector3(1f / MathF.Max(moments.X, 1e-8f), 1f / MathF.Max(moments.Y, 1e-8f), 1f / MathF.Max(moments.Z, 1e-8f));
    }

    /// <summary>
    /// Puts a body to sleep after more than 0.4 seconds below speed 0.1 and spin 0.3 (the limits
    /// are squared). Touching is required, so a body at the top of its flight stays awake.
    /// </summary>
    private static void UpdateSleep(Rigidbody body, float deltaTime)
    {
        if (body.IsTouching && body.Velocity.LengthSquared() < 0.01f && body.AngularVelocity.LengthSquared() < 0.09f)
        {
            body.StillTime += deltaTime;
            if (body.StillTime > 0.4f)
            {
                body.Sleep();
            }
        }
        else
        {
            body.StillTime = 0f;
        }
    }

    /// <summary>Every collider that does not belong to a moving body.</summary>
    private void CollectObstacles()
    {
        obstacles.Clear();
        var colliders = ActiveSet<Collider>.Of(World);
        for (var i = 0; i < colliders.Count; i++)
        {
            var owner = colliders[i].GetComponentInParent<Rigidbody>();
            // Bodies that are kinematic or disabled are not moved by this system and act as
            // scenery. Colliders of the other bodies are left out even while asleep, so those
            // bodies do not collide with each other.
            if (owner is null || owner.IsKinematic || !owner.IsActiveAndEnabled)
            {
                obstacles.Add(colliders[i]);
            }
        }
    }

    private enum PointerEvent
    {
        Down,
        Drag,
        Up,
    }

    /// <summary>
    /// Calls the matching handlers on the target's own object, not on its parents. Activity is
    /// checked at each component's turn, so a handler that disables a later component also silences
    /// it.
    /// </summary>
    private void Deliver(Collider target, PointerEvent kind)
    {
        var components = target.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PointerEvent.Down when component is IMouseDownHandler down:
                        down.OnMouseDown();
                        break;
                    case PointerEvent.Drag when component is IMouseDragHandler drag:
                        drag.OnMouseDrag();
                        break;
                    case PointerEvent.Up when component is IMouseUpHandler up:
                        up.OnMouseUp();
                        break;
                }
            }
            catch (Exception e) when (!World.RethrowHookExceptions)
            {
                World.Log.Error($"Pointer {kind} on \"{target.SceneObject.Path}\" failed: {e}");
            }
        }
    }
}

/// <summary>Raycasts against the physics of the world bound to this thread.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        // Without a current world the call below is skipped, so the result must already be set.
        // With one, the physics system is added if needed.
        hit = default;
        var world = World.Current;
        return world is not null && PhysicsSystem.For(world).Raycast(ray, out hit, maxDistance, layerMask);
    }
}
