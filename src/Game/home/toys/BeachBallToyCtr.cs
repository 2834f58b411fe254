using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Enums;

/// <summary>
/// The beach ball on its mat. A tap throws it up; it lands with a squash, bounces lower each
/// time and settles. A drag that starts on the ball rolls it under the finger, and letting go
/// flicks it on; it rolls to a stop and bounces off the mat's edge, never leaving the mat.
/// Positions are in the toy scene's own units, the mat at y = 0.
/// </summary>
public sealed class BeachBallToyCtr : ToyFidgetCtr
{
    public const float Gravity = 20f;
    public const float TapLift = 8.5f;
    public const float Restitution = 0.6f;

    /// <summary>Landings slower than this settle instead of bouncing.</summary>
    public const float SettleSpeed = 2.2f;
    public const float MaxRoll = 9f;

    /// <summary>The ball's lowest point on the mat; the squash scales from here.</summary>
    public Transform? ball;
    public Transform? squash;

    /// <summary>The ball itself, turned as it rolls.</summary>
    public Transform? roll;
    public Transform? shadow;
    public float radius = 1f;

    /// <summary>The oval the ball's centre stays in (half widths across x and z): the mat less the ball.</summary>
    public Vector2 bounds = new(1.5f, 2.8f);

    [NotCopied]
    public Vector2 place;

    [NotCopied]
    public Vector2 velocity;

    [NotCopied]
    public float height;

    [NotCopied]
    public float rise;

    [NotCopied]
    public int landings;

    [NotCopied]
    private bool squashing;

    [NotCopied]
    private bool held;

    public bool IsAirborne => height > 0f;

    public override void ResetToy()
    {
        place = Vector2.Zero;
        velocity = Vector2.Zero;
        height = 0f;
        rise = 0f;
        held = false;
        squashing = false;
        squash?.KillTweens();
        squash?.LocalScale = Vector3.One;
        // The white cap turned up towards the camera, so every stripe shows.
        roll?.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.8f);
        Place();
    }

    /// <summary>Throws the ball up (higher if it is already on its way up).</summary>
    public void Bounce()
    {
        rise = MathF.Max(rise, 0f) + TapLift;
        rise = MathF.Min(rise, TapLift * 1.4f);
        if (squash is { } s && !IsAirborne)
        {
            // A quick crouch before the jump.
            s.KillTweens();
            squashing = true;
            s.LocalScale = new Vector3(1.12f, 0.86f, 1.12f);
            s.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).OnComplete(() => squashing = false);
        }

        height = MathF.Max(height, 0.001f);
        SoundManager.Instance.Play(SoundId.ClickAskItem);
    }

    protected override void OnTap(Collider collider, Vector3 point) => Bounce();

    protected override void OnDrag(Vector2 delta, Vector2 position)
    {
        if (PressedCollider != tapTarget || PlanePoint(position) is not { } at)
        {
            return;
        }

        // Held under the finger: it follows on the mat, a little behind, and rolls as it goes.
        held = true;
        var dt = MathF.Max(World.Time.DeltaTime, 1e-4f);
        var before = place;
        place = Clamp(Vector2.Lerp(place, at, MathF.Min(1f, dt * 18f)));
        velocity = (place - before) / dt;
    }

    protected override void OnRelease(Vector2 pointerVelocity)
    {
        if (!held)
        {
            return;
        }

        held = false;
        if (velocity.Length() > MaxRoll)
        {
            velocity = Vector2.Normalize(velocity) * MaxRoll;
        }
    }

    protected override void Tick(float dt)
    {
        var before = place;
        if (!held)
        {
            place += velocity * dt;

            // Rolling drag: more on the mat than in the air.
            velocity *= MathF.Exp(-(IsAirborne ? 0.3f : 1.4f) * dt);
            if (!IsAirborne && velocity.Length() < 0.05f)
            {
                velocity = Vector2.Zero;
            }

            BounceOffEdge();
        }

        if (IsAirborne)
        {
            rise -= Gravity * dt;
            height += rise * dt;
            if (height <= 0f)
            {
                Land();
            }
        }

        Roll(place - before);
        Place();
    }

    /// <summary>Where a view point meets the mat's plane at the ball's height, in scene units.</summary>
    private Vector2? PlanePoint(Vector2 viewPoint)
    {
        if (m_cam is null)
        {
            return null;
        }

        var scene = Transform;
        var ray = m_cam.ViewPointToRay(viewPoint);
        var origin = scene.InverseTransformPoint(ray.Origin);
        var along = scene.InverseTransformPoint(ray.Origin + ray.Direction) - origin;
        if (MathF.Abs(along.Y) < 1e-4f)
        {
            return null;
        }

        var t = (radius - origin.Y) / along.Y;
        if (t <= 0f)
        {
            return null;
        }

        var hit = origin + (along * t);
        return new Vector2(hit.X, hit.Z);
    }

    /// <summary>How far out a point is on the oval's scale: 1 on its edge.</summary>
    private float Reach(Vector2 at) => new Vector2(at.X / bounds.X, at.Y / bounds.Y).Length();

    private Vector2 Clamp(Vector2 at)
    {
        var reach = Reach(at);
        return reach > 1f ? at / reach : at;
    }

    private void BounceOffEdge()
    {
        var reach = Reach(place);
        if (reach <= 1f)
        {
            return;
        }

        place /= reach;
        var normal = Vector2.Normalize(new Vector2(place.X / (bounds.X * bounds.X), place.Y / (bounds.Y * bounds.Y)));
        var outward = Vector2.Dot(velocity, normal);
        if (outward > 0f)
        {
            velocity -= normal * (outward * (1f + Restitution));
            if (outward > 1f)
            {
                SoundManager.Instance.Play(SoundId.ToyClick);
            }
        }
    }

    private void Land()
    {
        height = 0f;
        var speed = -rise;
        landings += 1;
        if (speed > SettleSpeed)
        {
            rise = speed * Restitution;
            height = 0.001f;
            SoundManager.Instance.Play(SoundId.ToyClick);
        }
        else
        {
            rise = 0f;
        }

        if (squash is { } s)
        {
            // The harder the landing, the flatter the squash.
            var flat = Math.Clamp(speed * 0.02f, 0.04f, 0.16f);
            s.KillTweens();
            squashing = true;
            s.TweenScale(new Vector3(1f + (flat * 0.6f), 1f - flat, 1f + (flat * 0.6f)), 0.05f).SetEase(Ease.OutQuad)
                .OnComplete(() => s.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutElastic).OnComplete(() => squashing = false));
        }
    }

    private void Roll(Vector2 moved)
    {
        var distance = moved.Length();
        if (roll is null || distance < 1e-5f)
        {
            return;
        }

        var axis = Vector3.Cross(Vector3.UnitY, new Vector3(moved.X / distance, 0f, moved.Y / distance));
        roll.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, distance / radius) * roll.LocalRotation);
    }

    private void Place()
    {
        ball?.LocalPosition = new Vector3(place.X, height, place.Y);

        // Stretched along the way up and down, round again at the top.
        if (squash is { } s && !squashing && IsAirborne)
        {
            var stretch = Math.Clamp(MathF.Abs(rise) * 0.014f, 0f, 0.14f);
            s.LocalScale = new Vector3(1f - (stretch * 0.5f), 1f + stretch, 1f - (stretch * 0.5f));
        }

        if (shadow is { } sh)
        {
            sh.LocalPosition = new Vector3(place.X, 0.03f, place.Y);
            var size = 1f / (1f + (height * 0.35f));
            sh.LocalScale = new Vector3(size, 1f, size);
        }
    }
}
