using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Content.Pages;

/// <summary>
/// The new look: a ribbon title, the skin's preview (the skin holder's camera drawing into a
/// texture) in a glowing frame with its rank badge, a pulsing video button and a late "no thanks".
/// </summary>
public static class NewSkinGainDlgPage
{
    public const string Name = nameof(NewSkinGainDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<NewSkinGainDlg>(Name);
        page.BGImg = PageKit.DimBackdrop(root);
        var all = PageKit.Node(root, "allUI", Vector2.Zero, new Vector2(720, 1496));
        page.allUI = all.SceneObject;
        RewardStage.Build(ui, all.SceneObject, new Vector2(0, 80));
        var title = PageKit.Picture(all.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 470), new Vector2(560, 150), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "A new look!", new Vector2(0, 18), new Vector2(500, 90), 64, Color.White);
        page.title = title.SceneObject;
        page.lightAll = PageKit.Picture(all.SceneObject, "lightAll", ui.Sprite("CoinGlow"), new Vector2(0, 80), new Vector2(640, 640), Color.FromBytes(255, 230, 150)).SceneObject;
        var center = PageKit.Picture(all.SceneObject, "center", ui.Sprite("Panel"), new Vector2(0, 80), new Vector2(460, 520), sliced: true);
        page.center = center.SceneObject;
        var preview = UiBuild.Add<RawImage>(center.SceneObject, "skinImg", PageKit.Centre, new Vector2(0, 10), new Vector2(400, 460));
        preview.RaycastTarget = false;
        page.skinImg = preview;
        page.skinLevel = PageKit.Picture(all.SceneObject, "skinLevel", ui.Sprite("Star"), new Vector2(180, 300), new Vector2(80, 80));
        page.skinAll = [ui.Sprite("Star"), ui.Sprite("Diamond"), ui.Sprite("Key")];
        page.getADBT = PageKit.VideoButton(ui, all.SceneObject, NewSkinGainDlg.VideoButtonName, "Wear it!", new Vector2(0, -290), new Vector2(340, 108), 46).SceneObject;
        page.noThankBT = MainButton.Mark(PageKit.Button(all.SceneObject, NewSkinGainDlg.NoThanksButtonName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -410), new Vector2(240, 70), 30).SceneObject);
        var confetti = PageKit.Picture(all.SceneObject, "resultEffect", ui.Sprite("CoinGlow"), new Vector2(0, 80), new Vector2(700, 700), Color.FromBytes(255, 200, 240).WithAlpha(0.7f));
        confetti.SceneObject.SetActive(false);
        page.resultEffect = confetti.SceneObject;
        var mask = PageKit.DimBackdrop(root, Color.Clear);
        mask.SceneObject.Name = "Mask";
        mask.SceneObject.SetActive(false);
        page.Mask = mask.SceneObject;
        return root;
    }
}
