/*
 * Plays a staggered entrance whenever the dialog is enabled, and closes on either button.
 * OnEnabled shrinks the parts to nothing, then PopIn grows them back after their own delays. The
 * rate button also calls SDKControl once the dialog has been told to hide.
 */
using Engine;
using Engine.Tweening;
using Enums;

/// <summary>Asks once for a rating: its parts pop in one after the other.</summary>
public sealed class RateDlg : BaseDlg
{
    public const string RateButtonName = "BtnRate";
    public const string NoThanksButtonName = "BtnNoThanks";

    public Transform[] starAll = [];
    public SceneObject? lightGo;
    public SceneObject? crocodile;
    public SceneObject? bg;
    public SceneObject? rateBT;
    public SceneObject? rateBG;
    public SceneObject? noThankBT;

    public void ClickRateBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.HideDlg<RateDlg>(false, null);
        SDKControl.Instance.DoRate();
    }

    public void ClickNoThankBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.HideDlg<RateDlg>(false, null);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Zeroed before the delayed tweens are set up: a part left at full size would be visible
        // until its delay ran out, and would have nothing to grow from on a second opening.
        foreach (var part in new[] { bg, rateBT, rateBG, noThankBT, crocodile, lightGo })
        {
            part?.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }

        foreach (var star in starAll)
        {
            star.LocalScale = System.Numerics.Vector3.Zero;
        }

        // The background ends at 0.4 s, just as the crocodile starts; the light follows at 0.8 s,
        // the rate button and its backing together at 2 s, and the refusal last, at 3 s.
        PopIn(bg, 0.4f, 0f);
        PopIn(crocodile, 0.3f, 0.4f);
        PopIn(lightGo, 0.3f, 0.8f);
        PopIn(rateBT, 0.4f, 2f);
        PopIn(rateBG, 0.4f, 2f);
        PopIn(noThankBT, 0.4f, 3f);
    }

    protected override void BindButtons()
    {
        BindButton(RateButtonName, ClickRateBT);
        BindButton(NoThanksButtonName, ClickNoThankBT);
    }

    /// <summary>
    /// A null part skips the whole chain, so an unassigned field only loses its animation.
    /// </summary>
    private static void PopIn(SceneObject? part, float seconds, float delay) =>
        part?.Transform.TweenScale(1f, seconds).SetDelay(delay).SetEase(Ease.OutBack);
}
