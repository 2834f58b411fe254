using Engine;
using Engine.Logging;
using Engine.Tweening;

/// <summary>
/// The curtain over a switch between the room and a toy scene: its two halves close, the caller
/// swaps what is behind them, and they open again. The dialog does not hide itself.
/// </summary>
public sealed class ToyChangeMaskDlg : BaseDlg
{
    public const float ClosedLowerY = -366f;
    public const float ClosedUpperY = 267f;
    public const float OpenLowerY = -1702f;
    public const float OpenUpperY = 1800f;
    public const float MoveSeconds = 0.5f;

    /// <summary>From the call to the start of the opening.</summary>
    public const float OpenAfterSeconds = 1f;

    /// <summary>Child 0 is the lower half (it moves down to open), child 1 the upper half (it moves up).</summary>
    public Transform? toyChangeMask;

    /// <summary>
    /// Shows the curtain and switches behind it: <paramref name="closed"/> runs while it is shut,
    /// <paramref name="opened"/> once it is open again. Without the curtain (its page missing) the
    /// switch still happens at once, so the player is never left on the old screen.
    /// </summary>
    public static void Switch(string caller, Action closed, Action opened)
    {
        var ui = UIManager.Instance;
        ui.ShowDlg<ToyChangeMaskDlg>(null);
        if (ui.GetDlg<ToyChangeMaskDlg>(false) is not { } curtain)
        {
            Log.Error($"{caller}: ToyChangeMaskDlg cannot be shown; switching without the curtain");
            closed();
            opened();
            return;
        }

        curtain.ChangeDestination(closed, opened);
    }

    public void ChangeDestination(Action? callBackStart, Action? callBackEnd)
    {
        SetDiamondPanel(false);
        if (toyChangeMask?.SceneObject is not { ChildCount: >= 2 } mask)
        {
            Log.Error("ToyChangeMaskDlg: toyChangeMask needs its two curtain halves; the switch happens without them");
            callBackStart?.Invoke();
            callBackEnd?.Invoke();
            SetDiamondPanel(true);
            return;
        }

        var lower = mask.GetChild(0).Transform;
        var upper = mask.GetChild(1).Transform;
        lower.KillTweens();
        upper.KillTweens();
        lower.TweenLocalMoveY(ClosedLowerY, MoveSeconds).SetEase(Ease.OutSine);
        upper.TweenLocalMoveY(ClosedUpperY, MoveSeconds).SetEase(Ease.OutSine).OnComplete(() =>
        {
            callBackStart?.Invoke();
            SetDiamondPanel(false);
            var wait = OpenAfterSeconds - MoveSeconds;
            lower.TweenLocalMoveY(OpenLowerY, MoveSeconds).SetDelay(wait).SetEase(Ease.OutSine);
            upper.TweenLocalMoveY(OpenUpperY, MoveSeconds).SetDelay(wait).SetEase(Ease.OutSine).OnComplete(() =>
            {
                callBackEnd?.Invoke();

                // The shelf has its own counter: the room's stays down over it.
                SetDiamondPanel(!UIManager.HasInstance || UIManager.Instance.showLayer is not ToysLayer);
            });
        });
    }

    /// <summary>Whether both halves meet over the screen.</summary>
    public bool IsClosed => toyChangeMask?.SceneObject is { ChildCount: >= 2 } mask
        && mask.GetChild(0).Transform.LocalPosition.Y >= ClosedLowerY - 1f
        && mask.GetChild(1).Transform.LocalPosition.Y <= ClosedUpperY + 1f;

    protected override void BindButtons()
    {
    }

    private static void SetDiamondPanel(bool shown)
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        if (shown)
        {
            UIManager.Instance.RefreshDiamondSum();
        }
        else
        {
            UIManager.Instance.diamondPanel?.SetActive(false);
        }
    }
}
