using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Makes its object move under gravity and bounce, slide and roll against static colliders (those
/// without a moving body of their own). The shape is the first collider on the same object.
/// A kinematic body is moved only by code and acts as an obstacle. Bodies do not collide with
/// each other. Steps run in the physics step; angular velocity is in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code; switching it off lets the body fall from where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            WakeUp();
        }
    }

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Air drag on movement, per second.</summary>
    public float Drag { get; set; } = 0.05f;

    /// <summary>Drag on spinning, per second.</summary>
    public float AngularDrag { get; set; } = 0.2f;

    /// <summary>How much of the speed into a surface comes back out (0 to 1).</summary>
    public float Bounciness { get; set; } = 0.2f;

    /// <summary>Sliding friction against surfaces (Coulomb coefficient).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The share of speed lost per second while touching a surface: what brings a rolling ball to a stop.</summary>
    public float RollingResistance { get; set; } = 0.4f;

    /// <summary>Resting bodies sleep: they stay put until something moves them.</summary>
    public bool IsSleeping { get; internal set; }

    /// <summary>Touched a surface in the last physics step.</summary>
    public bool IsTouching { get; internal set; }

    internal float StillTime { get; set; }

    public void AddForce(Vector3 force, bool asImpulse = false)
    {
        velocity += asImpulse ? force / MathF.Max(Mass, 1e-4f) : force * (World.Time.FixedDeltaTime / MathF.Max(Mass, 1e-4f));
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillTime = 0f;
    }

    public void Sleep()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    internal void SetMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    protected internal override void OnEnabled()
    {
        ActiveSet<Rigidbody>.Of(World).Add(this);
        PhysicsSystem.For(World);
        WakeUp();
    }

    protected internal override void OnDisabled() => ActiveSet<Rigidbody>.Of(World).Remove(this);
}
