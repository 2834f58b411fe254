using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Pages;

/// <summary>A clear full-view blocker: nothing can be tapped while the camera moves.</summary>
public static class ScreenMaskDlgPage
{
    public const string Name = nameof(ScreenMaskDlg);

    public static SceneObject Build(PageContext ui)
    {
        _ = ui;
        var (root, _) = PageKit.Root<ScreenMaskDlg>(Name);
        UiBuild.Add<InputBlocker>(root, "Blocker", PageKit.Centre, Vector2.Zero, new Vector2(720, 1496));
        return root;
    }
}
