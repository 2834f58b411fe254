using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Enums;

/// <summary>
/// What the free toys share: the pointer read through the toy scene's own camera. A press that
/// is let go where it began is a tap (on the collider under it, if any); one that travels further
/// is a drag. The toy settles back to its rest pose each time its scene is shown.
/// </summary>
public abstract class ToyFidgetCtr : Component
{
    /// <summary>How far a press may wander, in view pixels, and still be a tap.</summary>
    public const float TapSlop = 18f;
    public const float RayLength = 1000f;

    public Camera? m_cam;

    /// <summary>The layers the touch rays see: the toy scene's own.</summary>
    public int touchMask = LayerMask.Everything;

    /// <summary>The part a tap reacts on; where a player (or a test) aims.</summary>
    public Collider? tapTarget;

    [NotCopied]
    private bool pressed;

    [NotCopied]
    private bool dragging;

    [NotCopied]
    private Collider? pressedCollider;

    [NotCopied]
    private Vector2 pressAt;

    /// <summary>The pointer's travel over the last frames of a drag, in view pixels per second.</summary>
    [NotCopied]
    public Vector2 dragVelocity;

    /// <summary>Whether a drag is under way now.</summary>
    public bool IsDragging => pressed && dragging;

    /// <summary>The collider the current (or last) press began on, if any.</summary>
    protected Collider? PressedCollider => pressedCollider;

    /// <summary>Back to the rest pose, with nothing moving.</summary>
    public abstract void ResetToy();

    /// <summary>The collider under a view point on the toy's layers, if any.</summary>
    public Collider? HitTest(Vector2 viewPoint, out RaycastHit hit)
    {
        hit = default;
        if (m_cam is null)
        {
            return null;
        }

        return PhysicsSystem.For(World).Raycast(m_cam.ViewPointToRay(viewPoint), out hit, RayLength, touchMask) ? hit.Collider : null;
    }

    protected override void OnEnabled()
    {
        pressed = false;
        dragging = false;
        ResetToy();
    }

    protected override void OnUpdate()
    {
        ReadPointer();
        Tick(World.Time.DeltaTime);
    }

    /// <summary>A tap let go on the toy; the collider is the one the press began on.</summary>
    protected abstract void OnTap(Collider collider, Vector3 point);

    /// <summary>A drag moved by this many view pixels this frame.</summary>
    protected virtual void OnDrag(Vector2 delta, Vector2 position)
    {
    }

    /// <summary>A drag let go, with the pointer's recent speed in view pixels per second.</summary>
    protected virtual void OnRelease(Vector2 velocity)
    {
    }

    /// <summary>The toy's own motion, once a frame after the pointer.</summary>
    protected virtual void Tick(float dt)
    {
    }


    private void ReadPointer()
    {
        var input = World.Input;
        var dt = MathF.Max(World.Time.DeltaTime, 1e-4f);
        switch (input.PointerPhase)
        {
            case PointerPhase.Began:
                // A press on the dialog's buttons or under the curtain is not a touch on the toy.
                pressed = !input.IsPointerOverUi && !input.IsWorldInputBlocked;
                dragging = false;
                dragVelocity = Vector2.Zero;
                pressAt = input.PointerPosition;
                pressedCollider = pressed ? HitTest(pressAt, out _) : null;
                break;
            case PointerPhase.Moved or PointerPhase.Stationary when pressed:
                if (!dragging && Vector2.Distance(input.PointerPosition, pressAt) > TapSlop)
                {
                    dragging = true;
                }

                // Smoothed, so one uneven frame does not decide the flick.
                dragVelocity = Vector2.Lerp(dragVelocity, input.PointerDelta / dt, 0.5f);
                if (dragging)
                {
                    OnDrag(input.PointerDelta, input.PointerPosition);
                }

                break;
            case PointerPhase.Ended when pressed:
                pressed = false;
                if (dragging || Vector2.Distance(input.PointerPosition, pressAt) > TapSlop)
                {
                    dragging = false;
                    OnRelease(dragVelocity);
                }
                else if (pressedCollider is { IsActiveAndEnabled: true } collider && HitTest(input.PointerPosition, out var hit) == collider)
                {
                    OnTap(collider, hit.Point);
                }

                break;
            default:
                break;
        }
    }
}
