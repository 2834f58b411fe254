using Engine;
using Engine.Logging;
using Engine.UI;
using Enums;

/// <summary>What the toy page shows: the toy scene playing and the toy's name.</summary>
public sealed record ToyPlayInfo(int Scene, string Name);

/// <summary>
/// The page over a free toy (every owned toy but the press game): the toy's name, a hint and
/// Back. Back, or the back key, closes the curtain, puts the toy away and brings the shelf back
/// behind it. A free toy pays nothing and costs nothing: the profile is never touched here.
/// </summary>
public sealed class ToyPlayDlg : BaseDlg
{
    public Label? toyNameText;
    public Label? hintText;
    public SceneObject? backBT;

    /// <summary>Set by the first way out; another one (a second Back, the back key) does nothing.</summary>
    [NotCopied]
    public bool isLeaving;

    /// <summary>The toy scene on show, -1 for none.</summary>
    [NotCopied]
    public int scene = -1;

    /// <summary>How each free toy is played, by toy scene.</summary>
    public static string HintFor(int scene) => scene switch
    {
        1 => "Tap the flower, swipe to spin it!",
        2 => "Tap the box to open it!",
        3 => "Tap to bounce, swipe to roll!",
        _ => "Tap it!",
    };

    /// <summary>
    /// From the shelf to a free toy: the curtain closes, the shelf goes behind it (by the
    /// caller's action) and the toy scene comes up; the page shows once the curtain is open.
    /// </summary>
    public static void Open(ToyPlayInfo toy, Action? hideShelf)
    {
        if (!UIManager.HasInstance || !ToyDisplayMgr.HasInstance)
        {
            Log.Error("ToyPlayDlg: no dialog manager or toy switch; the toy cannot be opened");
            return;
        }

        var ui = UIManager.Instance;

        // A second tap while the curtain is already on its way is the same opening.
        if (ui.GetDlg<ToyChangeMaskDlg>(true) is not null)
        {
            return;
        }

        ToyChangeMaskDlg.Switch(
            nameof(ToyPlayDlg),
            () =>
            {
                hideShelf?.Invoke();
                ToyDisplayMgr.Instance.PlayLittleGame(toy.Scene);
            },
            () =>
            {
                ui.HideDlg<ToyChangeMaskDlg>(false, null);
                ui.ShowDlg<ToyPlayDlg>(toy);
            });
    }

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        isLeaving = false;
        var toy = obj as ToyPlayInfo;
        scene = toy?.Scene ?? -1;
        toyNameText?.Text = toy?.Name ?? string.Empty;
        hintText?.Text = HintFor(scene);
    }

    /// <summary>The back key hides the top dialog: for this page that is the way out, as Back.</summary>
    public override void OnHide(Action? callBack)
    {
        base.OnHide(callBack);
        if (!isLeaving)
        {
            ClickBackBT();
        }
    }

    /// <summary>Back to the shelf behind the curtain. Only the first call counts.</summary>
    public void ClickBackBT()
    {
        if (isLeaving)
        {
            return;
        }

        isLeaving = true;
        SoundManager.Instance.Play(SoundId.UIClick);

        ToyChangeMaskDlg.Switch(nameof(ToyPlayDlg), CurtainClosed, CurtainOpened);
    }

    protected override void BindButtons() => BindButton(nameof(backBT), ClickBackBT);

    private void CurtainClosed()
    {
        if (ToyDisplayMgr.HasInstance)
        {
            ToyDisplayMgr.Instance.StopAllLittleGame();
        }

        var ui = UIManager.Instance;
        ui.HideDlg<ToyPlayDlg>(false, null);
        scene = -1;

        // The camera is still at the open cabinet: only the page comes back.
        ui.ShowLayer<ToysLayer>(null);
    }

    private static void CurtainOpened() => UIManager.Instance.HideDlg<ToyChangeMaskDlg>(false, null);
}
