/*
 * Runs an endless scale tween from enable to disable, both of which kill the object's tweens.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>Pulses a call-to-action button while it is shown.</summary>
public sealed class AnswerPulse : Component
{
    protected override void OnEnabled()
    {
        SceneObject.KillTweens();
        // A pulse killed at 1.05 would otherwise resume from there, swinging only between 1.05 and
        // 1.1.
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    protected override void OnDisabled() => SceneObject.KillTweens();
}
