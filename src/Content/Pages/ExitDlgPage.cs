/*
 * Builds the exit overlay's object tree and hands the ExitDlg component its goodbye card, which
 * starts inactive, through page.img.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Content.Pages;

/// <summary>The exit overlay: the game dimmed behind it; a tap shows a goodbye card.</summary>
public static class ExitDlgPage
{
    public const string Name = nameof(ExitDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<ExitDlg>(Name);
        var dim = PageKit.DimBackdrop(root, new Color(0.09f, 0.05f, 0.16f, 0.7f));
        // The backdrop doubles as the button, with its own picture as target graphic; no click
        // handler is attached here.
        dim.SceneObject.AddComponent<Button>().TargetGraphic = dim;
        var card = PageKit.Picture(root, "Img", ui.Sprite("Panel"), new Vector2(0, 420), new Vector2(520, 200), sliced: true);
        PageKit.Text(card.SceneObject, "Goodbye", "Leaving already?\nSee you soon!", new Vector2(0, 4), new Vector2(460, 160), 40, PageKit.Ink);
        // Inactive from the start, so only the dimmed backdrop shows until something activates the
        // card.
        card.SceneObject.SetActive(false);
        page.img = card.SceneObject;
        return root;
    }
}
