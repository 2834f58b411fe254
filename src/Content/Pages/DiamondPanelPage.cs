using System.Collections.Immutable;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;

namespace Content.Pages;

/// <summary>The shared diamond counter at the top right: a blue pill, the diamond, the count.</summary>
public static class DiamondPanelPage
{
    public const string Name = "DiamondPanel";
    public const string TextName = "DiamondText";

    public static readonly ImmutableArray<string> SpriteNames = ["Panel_Blue", "Diamond"];

    public static SceneObject Build(PageContext ui)
    {
        var root = SceneObject.CreateTemplate(Name);
        root.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(230, 76), new Vector2(1, 1));
        var pill = PageKit.Picture(root, "Background", ui.Sprite("Panel_Blue"), Vector2.Zero, new Vector2(230, 76), sliced: true);
        // The rounded ends take the whole height: a sliver of middle row would stick out of the sides.
        pill.BorderScale = 76f / 104f;
        PageKit.Picture(root, "Icon", ui.Sprite("Diamond"), new Vector2(-86, 2), new Vector2(72, 72));
        PageKit.Text(root, TextName, "0", new Vector2(22, 3), new Vector2(150, 60), 36, Color.White, TextAlignment.MiddleCenter);
        return root;
    }
}
