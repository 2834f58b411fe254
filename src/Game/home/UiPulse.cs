using Engine;
using Engine.Tweening;

/// <summary>The call-to-action pulse: the button breathes to a larger scale and back while shown.</summary>
public sealed class UiPulse : Component
{
    public float scale = 1.1f;
    public float seconds = 0.5f;

    protected override void OnEnabled()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        Transform.TweenScale(scale, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        SceneObject.KillTweens();
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
