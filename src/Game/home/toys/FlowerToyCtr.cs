using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Enums;

/// <summary>
/// The flower in its pot. A tap on the head bobs the flower on its stem and springs the petals
/// shut into a bud over its face, or open again, with a chime. A sideways drag spins the whole
/// pot; let go, it keeps turning and slows to a stop.
/// </summary>
public sealed class FlowerToyCtr : ToyFidgetCtr
{
    /// <summary>Degrees of turn per view pixel of drag.</summary>
    public const float SpinPerPixel = 0.5f;
    public const float MaxSpin = 900f;

    /// <summary>How fast a free spin dies away, per second (exponential).</summary>
    public const float SpinDamping = 2.2f;

    /// <summary>The stem's pivot at the soil: the bob squashes and stretches it.</summary>
    public Transform? stem;
    public Transform? head;

    /// <summary>One hinge per petal, turning on its own x: 0 is open, <see cref="closedTilt"/> a bud.</summary>
    public List<Transform> petals = [];
    public float openTilt = -8f;
    public float closedTilt = 72f;

    /// <summary>The turn the pot rests at, facing the toy camera.</summary>
    public float restYaw;

    [NotCopied]
    public bool isOpen = true;

    /// <summary>Degrees per second the flower turns by itself.</summary>
    [NotCopied]
    public float spinSpeed;

    [NotCopied]
    public float yaw;

    [NotCopied]
    public int taps;

    [NotCopied]
    private float lean;

    public override void ResetToy()
    {
        isOpen = true;
        spinSpeed = 0f;
        yaw = restYaw;
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        stem?.KillTweens();
        stem?.LocalScale = Vector3.One;
        head?.KillTweens();
        head?.LocalScale = Vector3.One;
        head?.LocalEulerAngles = Vector3.Zero;
        lean = 0f;
        foreach (var petal in petals)
        {
            petal.KillTweens();
            petal.LocalEulerAngles = new Vector3(openTilt, 0f, 0f);
        }
    }

    /// <summary>Opens or shuts the petals with a bob and a chime.</summary>
    public void Bloom()
    {
        taps += 1;
        isOpen = !isOpen;
        SoundManager.Instance.Play(isOpen ? SoundId.AnswerYES : SoundId.ClickAskItem);
        if (stem is { } s)
        {
            s.KillTweens();
            s.TweenScale(new Vector3(1.1f, 0.84f, 1.1f), 0.08f).SetEase(Ease.OutQuad)
                .OnComplete(() => s.TweenScale(Vector3.One, 0.7f).SetEase(Ease.OutElastic));
        }

        if (head is { } h)
        {
            h.KillTweens();
            h.LocalScale = new Vector3(1.14f);
            h.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }

        var tilt = isOpen ? openTilt : closedTilt;
        for (var i = 0; i < petals.Count; i++)
        {
            var petal = petals[i];
            petal.KillTweens();

            // A ripple round the head reads as a spring rather than one stiff flap.
            petal.TweenLocalRotate(new Vector3(tilt, 0f, 0f), isOpen ? 0.55f : 0.35f)
                .SetDelay(i * 0.03f)
                .SetEase(isOpen ? Ease.OutBack : Ease.OutQuad);
        }
    }

    protected override void OnTap(Collider collider, Vector3 point) => Bloom();

    protected override void OnDrag(Vector2 delta, Vector2 position)
    {
        // The front follows the finger: the camera looks at it from the other side of the pot.
        yaw -= delta.X * SpinPerPixel;
        spinSpeed = 0f;
    }

    protected override void OnRelease(Vector2 velocity) =>
        spinSpeed = Math.Clamp(-velocity.X * SpinPerPixel, -MaxSpin, MaxSpin);

    protected override void Tick(float dt)
    {
        if (!IsDragging && spinSpeed != 0f)
        {
            yaw += spinSpeed * dt;
            spinSpeed *= MathF.Exp(-SpinDamping * dt);
            if (MathF.Abs(spinSpeed) < 3f)
            {
                spinSpeed = 0f;
            }
        }

        yaw %= 360f;
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);

        // The head leans a little against a fast turn.
        if (head is { } h)
        {
            lean += (Math.Clamp(spinSpeed * 0.015f, -10f, 10f) - lean) * MathF.Min(1f, dt * 8f);
            h.LocalEulerAngles = new Vector3(0f, 0f, lean);
        }
    }
}
