using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Tweening;
using Enums;

/// <summary>
/// The gift box. A tap springs the lid open on its back hinge, the box gives a little hop and a
/// surprise (one of the children of <see cref="surprise"/>, a different one each time) pops up
/// in a burst of confetti; the next tap drops the surprise back in and shuts the lid.
/// </summary>
public sealed class GiftBoxToyCtr : ToyFidgetCtr
{
    /// <summary>The lid's hinge on the back edge: its x turn opens it.</summary>
    public Transform? lid;
    public float openLidAngle = -112f;

    /// <summary>The box without the lid, squashed as it pops.</summary>
    public Transform? body;

    /// <summary>Holds the surprises, each hidden inside the box until its turn.</summary>
    public Transform? surprise;
    public float surpriseInside = 0.4f;
    public float surpriseUp = 2.5f;

    public List<ParticleSystem> confetti = [];

    [NotCopied]
    public bool isOpen;

    /// <summary>The surprise out now (or last), as a child index of <see cref="surprise"/>.</summary>
    [NotCopied]
    public int shown = -1;

    [NotCopied]
    public int opens;

    [NotCopied]
    private float turn;

    public override void ResetToy()
    {
        isOpen = false;
        lid?.KillTweens();
        lid?.LocalEulerAngles = Vector3.Zero;
        body?.KillTweens();
        body?.LocalScale = Vector3.One;
        if (surprise is { } holder)
        {
            holder.KillTweens();
            holder.LocalPosition = holder.LocalPosition with { Y = surpriseInside };
            holder.LocalScale = Vector3.Zero;
            foreach (var child in holder.SceneObject.Children)
            {
                child.SetActive(false);
            }
        }

        foreach (var system in confetti)
        {
            system.Stop(clear: true);
        }
    }

    /// <summary>Opens the box if it is shut, shuts it if it is open.</summary>
    public void Toggle()
    {
        if (isOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected override void OnTap(Collider collider, Vector3 point) => Toggle();

    protected override void Tick(float dt)
    {
        // The surprise turns slowly on show, so a model reads from every side.
        if (isOpen && surprise is { } holder)
        {
            turn = (turn + (70f * dt)) % 360f;
            holder.LocalEulerAngles = new Vector3(0f, turn, 0f);
        }
    }

    private void Open()
    {
        isOpen = true;
        opens += 1;
        SoundManager.Instance.Play(SoundId.UnlockItems);
        if (lid is { } l)
        {
            l.KillTweens();
            l.TweenLocalRotate(new Vector3(openLidAngle, 0f, 0f), 0.6f).SetEase(Ease.OutBack);
        }

        Hop();
        if (surprise is { } holder && holder.SceneObject.ChildCount > 0)
        {
            // Never the same surprise twice running.
            var count = holder.SceneObject.ChildCount;
            var next = count == 1 ? 0 : (Math.Max(shown, 0) + World.Random.Range(1, count)) % count;
            for (var i = 0; i < count; i++)
            {
                holder.SceneObject.GetChild(i).SetActive(i == next);
            }

            shown = next;
            holder.KillTweens();
            holder.LocalPosition = holder.LocalPosition with { Y = surpriseInside };
            holder.LocalScale = new Vector3(0.2f);
            holder.TweenLocalMoveY(surpriseUp, 0.55f).SetDelay(0.08f).SetEase(Ease.OutBack);
            holder.TweenScale(Vector3.One, 0.5f).SetDelay(0.08f).SetEase(Ease.OutBack);
        }

        foreach (var system in confetti)
        {
            system.Stop(clear: true);
            system.Play();
        }
    }

    private void Close()
    {
        isOpen = false;
        SoundManager.Instance.Play(SoundId.ToyClick);
        if (surprise is { } holder)
        {
            holder.KillTweens();
            holder.TweenLocalMoveY(surpriseInside, 0.25f).SetEase(Ease.InBack);
            holder.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.InQuad);
        }

        if (lid is { } l)
        {
            l.KillTweens();
            l.TweenLocalRotate(Vector3.Zero, 0.45f).SetDelay(0.12f).SetEase(Ease.OutBounce);
        }

        Hop();
    }

    /// <summary>The box squashes, then springs back.</summary>
    private void Hop()
    {
        if (body is not { } b)
        {
            return;
        }

        b.KillTweens();
        b.TweenScale(new Vector3(1.08f, 0.88f, 1.08f), 0.07f).SetEase(Ease.OutQuad)
            .OnComplete(() => b.TweenScale(Vector3.One, 0.6f).SetEase(Ease.OutElastic));
    }
}
