using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Content.Pages;

/// <summary>
/// The page over a free toy: the toy's name on a ribbon at the top left (the diamond counter has
/// the right), a hint card under the toy
/// and the Back button. Nothing in the middle catches the pointer, so the toy gets every touch.
/// </summary>
public static class ToyPlayDlgPage
{
    public const string Name = nameof(ToyPlayDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<ToyPlayDlg>(Name);

        var ribbon = PageKit.Picture(root, "NameRibbon", ui.Sprite("Badge_Ribbon"), new Vector2(-150, 672), new Vector2(330, 96), sliced: true);
        page.toyNameText = PageKit.Text(ribbon.SceneObject, "toyNameText", "Toy", new Vector2(0, 14), new Vector2(270, 56), 40, Color.White);

        var hintCard = PageKit.Picture(root, "Hint", ui.Sprite("Panel"), new Vector2(0, -440), new Vector2(560, 76), sliced: true);
        hintCard.BorderScale = 0.5f;
        page.hintText = PageKit.Text(hintCard.SceneObject, "hintText", "Tap it!", new Vector2(0, 2), new Vector2(540, 50), 30, PageKit.Ink);

        var back = PageKit.Button(root, "backBT", ui.Sprite("Button_Green"), "Back", new Vector2(0, -600), new Vector2(300, 110), 46);
        page.backBT = MainButton.Mark(back.SceneObject);
        return root;
    }
}
