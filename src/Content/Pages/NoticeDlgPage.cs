using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Content.Pages;

/// <summary>The toast: a blue pill with one line of text; it slides itself in and out.</summary>
public static class NoticeDlgPage
{
    public const string Name = nameof(NoticeDlg);

    public static SceneObject Build(PageContext ui)
    {
        var root = SceneObject.CreateTemplate(Name);
        root.AddComponent<RectTransform>().Place(PageKit.Centre, Vector2.Zero, new Vector2(620, 120));
        root.AddComponent<NoticeDlg>();
        var pill = PageKit.Picture(root, "Background", ui.Sprite("Panel_Blue"), Vector2.Zero, new Vector2(620, 120), sliced: true);
        PageKit.Text(pill.SceneObject, NoticeDlg.TextChildName, "", new Vector2(0, 4), new Vector2(560, 90), 36, Color.White);
        return root;
    }
}
