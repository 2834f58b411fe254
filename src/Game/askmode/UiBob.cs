using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>Bobs a hint picture up and down while it is shown, to catch the eye.</summary>
public sealed class UiBob : Component
{
    public float distance = 16f;
    public float seconds = 0.5f;

    [NotCopied]
    private Vector3 rest;

    [NotCopied]
    private bool hasRest;

    protected override void OnEnabled()
    {
        // The layer may have moved the picture since it was last shown: bob around where it is now.
        rest = Transform.LocalPosition;
        hasRest = true;
        Transform.TweenLocalMoveY(rest.Y + distance, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        SceneObject.KillTweens();
        if (hasRest)
        {
            Transform.LocalPosition = rest;
        }
    }
}
