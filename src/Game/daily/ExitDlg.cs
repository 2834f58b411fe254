using Engine;

/// <summary>The overlay the back key opens when no dialog is up; the host's exit prompt shows over it.</summary>
public sealed class ExitDlg : BaseDlg
{
    public SceneObject? img;

    public void ShowImg() => img?.SetActive(true);

    public override void OnHide(Action? callBack)
    {
        base.OnHide(callBack);
        img?.SetActive(false);
    }

    public override void Reset()
    {
    }

    public override void OnClick(SceneObject obj) => ShowImg();
}
