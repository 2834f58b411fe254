/*
 * Assembles the detached template of the new-skin dialog and wires its parts to the NewSkinGainDlg
 * component on the root. Build makes the root and component first, hangs the visible content under
 * allUI, and stores the parts in the component's fields as it goes. PaintRank supplies the rank
 * badges through the page context, which keeps pictures by name and calls the painter only for a
 * name it does not hold yet.
 */
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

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
        // The content shares this one node, while the backdrop and the mask hang on the root, so
        // changes to allUI leave those two alone.
        var all = PageKit.Node(root, "allUI", Vector2.Zero, new Vector2(720, 1496));
        page.allUI = all.SceneObject;
        RewardStage.Build(ui, all.SceneObject, new Vector2(0, 80));
        var title = PageKit.Picture(all.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 470), new Vector2(560, 150), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "A new look!", new Vector2(0, 18), new Vector2(500, 90), 64, Color.White);
        page.title = title.SceneObject;
        // At 640 square the glow reaches 90 past the 460 wide panel on each side and 60 above and
        // below. Stage, glow, panel and confetti share the centre (0, 80), so move them together.
        page.lightAll = PageKit.Picture(all.SceneObject, "lightAll", ui.Sprite("CoinGlow"), new Vector2(0, 80), new Vector2(640, 640), Color.FromBytes(255, 230, 150)).SceneObject;
        var center = PageKit.Picture(all.SceneObject, "center", ui.Sprite("Panel"), new Vector2(0, 80), new Vector2(460, 520), sliced: true);
        page.center = center.SceneObject;
        var preview = UiBuild.Add<RawImage>(center.SceneObject, "skinImg", PageKit.Centre, new Vector2(0, 10), new Vector2(400, 460));
        // The preview is added without PageKit.Picture, which would have switched this off.
        preview.RaycastTarget = false;
        page.skinImg = preview;
        page.skinLevel = PageKit.Picture(all.SceneObject, "skinLevel", ui.Sprite("Star"), new Vector2(180, 300), new Vector2(80, 80));
        // The look's rank in the shop's own colours and one to three stars; no currency's picture.
        page.skinAll = [.. Enumerable.Range(1, 3).Select(rank => ui.Painted("Skin_Rank" + rank, () => PaintRank(rank)))];
        // Index is rank minus one, so entry 0 is the one-star badge; it replaces the Star picture
        // given above.
        page.skinLevel.Sprite = page.skinAll[0];
        page.getADBT = PageKit.VideoButton(ui, all.SceneObject, NewSkinGainDlg.VideoButtonName, "Wear it!", new Vector2(0, -290), new Vector2(340, 108), 46).SceneObject;
        page.noThankBT = MainButton.Mark(PageKit.Button(all.SceneObject, NewSkinGainDlg.NoThanksButtonName, ui.Sprite("Button_Grey"), "No, thanks", new Vector2(0, -410), new Vector2(240, 70), 30).SceneObject);
        var confetti = PageKit.Picture(all.SceneObject, "resultEffect", ui.Sprite("CoinGlow"), new Vector2(0, 80), new Vector2(700, 700), Color.FromBytes(255, 200, 240).WithAlpha(0.7f));
        confetti.SceneObject.SetActive(false);
        page.resultEffect = confetti.SceneObject;
        // DimBackdrop names its object "Dim", hence the rename; the clear colour makes this a
        // blocker that hides nothing, and it starts inactive.
        var mask = PageKit.DimBackdrop(root, Color.Clear);
        mask.SceneObject.Name = "Mask";
        mask.SceneObject.SetActive(false);
        page.Mask = mask.SceneObject;
        return root;
    }

    /// <summary>A round badge in the colour of the shop's sub-tab for the rank, with as many stars.</summary>
    private static Sprite PaintRank(int rank)
    {
        var c = new KitCanvas(96, 96);
        // Rank must start at 1: a rank of 0 would index -1 and throw.
        var colour = ShopDlgPage.LevelColors[rank - 1];
        c.Fill(Move(Circle(48, 48, 42), 0, 4), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.35f)), softness: 6f);
        c.Fill(Circle(48, 48, 43), KitCanvas.Solid(Color.White));
        c.Fill(Circle(48, 48, 38), KitCanvas.Vertical(UiKit.Lighten(colour, 0.3f), UiKit.Shade(colour, 0.85f), 10, 86));
        var gold = Color.FromBytes(255, 214, 60);
        // Each entry is x, y and size. The first arm's typed array gives the bracketed arms their
        // type, and the last arm takes rank 3 along with anything else.
        var spots = rank switch
        {
            1 => new[] { (48f, 50f, 24f) },
            2 => [(33f, 50f, 17f), (63f, 50f, 17f)],
            _ => [(48f, 36f, 15f), (30f, 60f, 15f), (66f, 60f, 15f)],
        };
        foreach (var (x, y, size) in spots)
        {
            c.Fill(Move(Star(x, y, size, size * 0.45f), 0, 2), KitCanvas.Solid(UiKit.Shade(colour, 0.5f)), softness: 2f);
            // The inner size is 0.45 of the outer, so the lone star of 24 gets 10.8, and its
            // gradient runs from y 26 to 74, exactly the star's extent.
            c.Fill(Star(x, y, size, size * 0.45f), KitCanvas.Vertical(Color.FromBytes(255, 246, 170), gold, y - size, y + size));
        }

        // Painted last, so the gloss also tints the parts of the stars that reach into y 14 to 34.
        c.Fill(Intersect(Ellipse(48, 24, 26, 10), Circle(48, 48, 38)), KitCanvas.Solid(Color.White.WithAlpha(0.3f)), softness: 4f);
        return new Sprite(c.ToTexture("Skin_Rank" + rank)) { Name = "Skin_Rank" + rank };
    }
}
