using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The diamond shortage card: a pile of diamonds in a turning burst of light, the "+300" the video
/// pays on a blue plate, a pulsing video button and a close button at the corner.
/// </summary>
public static class DiamondLessDlgPage
{
    public const string Name = nameof(DiamondLessDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<DiamondLessDlg>(Name);
        PageKit.DimBackdrop(root);

        var card = PageKit.Card(ui, root, string.Empty, new Vector2(0, 20), new Vector2(600, 740));
        page.bg = card.Transform;

        var all = PageKit.Node(card.SceneObject, "DiaAll", new Vector2(0, 140), new Vector2(520, 420));
        page.DiaAll = all.Transform;
        var rays = PageKit.Picture(all.SceneObject, "Rays", ui.Painted("DiamondLess_Rays", PaintRays), new Vector2(0, 20), new Vector2(480, 480), Color.FromBytes(255, 204, 70));
        rays.SceneObject.AddComponent<CircleRot>().speed = 40;
        PageKit.Picture(all.SceneObject, "Glow", ui.Sprite("CoinGlow"), new Vector2(0, 20), new Vector2(400, 400), Color.FromBytes(255, 240, 170));
        Pile(ui, all.SceneObject);
        var plate = PageKit.Picture(all.SceneObject, "Plate", ui.Sprite("Panel_Blue"), new Vector2(0, -160), new Vector2(300, 110), sliced: true);
        plate.BorderScale = 0.8f;
        PageKit.Text(plate.SceneObject, "diamondTextShadow", "+300", new Vector2(3, -1), new Vector2(280, 96), 76, new Color(0.08f, 0.2f, 0.45f, 0.55f)).RaycastTarget = false;
        page.diamondText = PageKit.Text(plate.SceneObject, "diamondText", "+300", new Vector2(0, 3), new Vector2(280, 96), 76, Color.White);

        // After the burst, so the ribbon lies over the top of the light.
        var title = PageKit.Picture(card.SceneObject, "title", ui.Sprite("Badge_Ribbon"), new Vector2(0, 364), new Vector2(540, 150), sliced: true);
        PageKit.Text(title.SceneObject, "Text", "Out of diamonds!", new Vector2(0, 18), new Vector2(480, 90), 54, Color.White);
        PageKit.Text(card.SceneObject, "Des", "Watch a video for more.", new Vector2(0, -118), new Vector2(520, 50), 32, PageKit.Ink);

        var video = PageKit.Button(card.SceneObject, DiamondLessDlg.VideoButtonName, ui.Sprite("Button_Green"), "Get them!", new Vector2(0, -240), new Vector2(400, 130), 52);
        PageKit.InlineVideoMark(ui, video.SceneObject, 130);
        PageKit.InRow(video.SceneObject, video.SceneObject.FindChild("Caption")!.GetComponent<RectTransform>()!).spacing = 14f;
        page.getADBT = video.Transform;
        page.CloseBT = MainButton.Mark(PageKit.IconButton(card.SceneObject, DiamondLessDlg.CloseButtonName, ui.Sprite("Close"), new Vector2(250, 250), 84).SceneObject).Transform;

        // Its own node: the dialog moves it beside itself, so a flight goes on when the dialog is hidden.
        var flight = PageKit.Node(root, DiamondLessDlg.FlightNodeName, Vector2.Zero, Vector2.Zero);
        flight.Stretch();
        var collect = flight.SceneObject.AddComponent<CollectAct>();
        collect.trailSprite = PageKit.FlightSparkle(ui);
        page.collectAct = collect;
        return root;
    }

    /// <summary>Seven diamonds heaped up: small ones at the back, the biggest in front.</summary>
    private static void Pile(PageContext ui, SceneObject parent)
    {
        var pile = PageKit.Node(parent, "Pile", new Vector2(0, 30), new Vector2(400, 300));
        var diamond = ui.Sprite("Diamond");
        (float X, float Y, float Size)[] heap =
        [
            (-120, 50, 96), (120, 50, 96), (0, 96, 110),
            (-70, 20, 124), (70, 20, 124),
            (-140, -40, 92), (140, -40, 92),
            (0, -6, 176),
        ];
        for (var i = 0; i < heap.Length; i++)
        {
            var (x, y, size) = heap[i];
            PageKit.Picture(pile.SceneObject, "Diamond" + i, diamond, new Vector2(x, y), new Vector2(size, size));
        }
    }

    /// <summary>Twelve soft rays from the centre, white fading out towards the rim (the page tints it).</summary>
    private static Sprite PaintRays()
    {
        const int size = 256;
        const float c = size / 2f;
        var c2 = new KitCanvas(size, size);
        var rays = new Kit.Shape[12];
        for (var i = 0; i < rays.Length; i++)
        {
            var angle = i * MathF.PI * 2f / rays.Length;
            const float half = 0.13f;
            var a = new Vector2(c + (MathF.Cos(angle - half) * c * 1.4f), c + (MathF.Sin(angle - half) * c * 1.4f));
            var b = new Vector2(c + (MathF.Cos(angle + half) * c * 1.4f), c + (MathF.Sin(angle + half) * c * 1.4f));
            rays[i] = Polygon(new Vector2(c, c), a, b);
        }

        var paint = KitCanvas.Radial(Color.White.WithAlpha(0.95f), Color.White.WithAlpha(0f), c, c, c - 4f);
        c2.Fill(Intersect(Union(rays), Circle(c, c, c - 2f)), paint, softness: 6f);
        return new Sprite(c2.ToTexture("DiamondLess_Rays")) { Name = "DiamondLess_Rays" };
    }
}
