using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A flourish that plays each time its object is shown: it springs up from small and, for a
/// burst, spins a little and fades away; a lasting one (the rainbow) stays until it is hidden.
/// </summary>
public sealed class BurstOnShow : Component
{
    public float fromScale = 0.3f;
    public float toScale = 1.25f;
    public float seconds = 0.7f;
    public bool fadeOut = true;
    public float spin = 40f;

    protected override void OnEnabled()
    {
        var group = SceneObject.GetOrAddComponent<CanvasGroup>();
        SceneObject.KillTweens();
        TweenSystem.Of(World).Kill(group);
        Transform.LocalScale = new Vector3(fromScale);
        Transform.LocalEulerAngles = Vector3.Zero;
        group.Alpha = 1f;
        Transform.TweenScale(toScale, seconds * (fadeOut ? 0.6f : 1f)).SetEase(Ease.OutBack);
        if (spin != 0f)
        {
            Transform.TweenLocalRotate(new Vector3(0f, 0f, spin), seconds, RotateMode.Beyond360).SetEase(Ease.OutQuad);
        }

        if (fadeOut)
        {
            Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, seconds * 0.5f).SetDelay(seconds * 0.5f).SetTarget(group);
        }
    }
}
