using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The toy curtain: two soft velvet halves that meet over the screen. The upper one hangs in
/// front with a scalloped, fringed hem and a round "Toy time!" badge that lands mid-screen when
/// the halves are closed. Both start open, off the screen.
/// </summary>
public static class ToyChangeMaskDlgPage
{
    public const string Name = nameof(ToyChangeMaskDlg);
    public static readonly Vector2 HalfSize = new(720, 1100);

    private static readonly Color Velvet = Color.FromHex("#FF8FB1");
    private static readonly Color Gold = Color.FromHex("#FFD36B");

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<ToyChangeMaskDlg>(Name);
        var mask = PageKit.Node(root, "toyChangeMask", Vector2.Zero, new Vector2(720, 1496));
        page.toyChangeMask = mask.Transform;

        // Child 0 the lower half, child 1 the upper one, drawn over it where they overlap.
        var lower = PageKit.Picture(mask.SceneObject, "Down", ui.Painted("Curtain_Lower", PaintLower), new Vector2(0, ToyChangeMaskDlg.OpenLowerY), HalfSize);
        lower.RaycastTarget = true;
        var upper = PageKit.Picture(mask.SceneObject, "Up", ui.Painted("Curtain_Upper", PaintUpper), new Vector2(0, ToyChangeMaskDlg.OpenUpperY), HalfSize);
        upper.RaycastTarget = true;
        PageKit.Text(upper.SceneObject, "Caption", "Toy time!", new Vector2(0, -400), new Vector2(420, 70), 54, Color.White);
        return root;
    }

    /// <summary>Velvet with soft vertical folds.</summary>
    private static Paint Folds(float top, float bottom) => (x, y) =>
    {
        var fold = 0.5f + (0.5f * MathF.Cos(x / 90f * MathF.Tau));
        var depth = 0.86f + (0.14f * fold);
        var glow = Math.Clamp((y - top) / (bottom - top), 0f, 1f);
        var c = Color.Lerp(Velvet, Color.FromHex("#FFB3CA"), 0.25f * fold);
        return new Color(c.R * depth * (0.94f + (0.06f * glow)), c.G * depth, c.B * depth, 1f);
    };

    private static Sprite PaintUpper()
    {
        var (w, h) = ((int)HalfSize.X, (int)HalfSize.Y);
        var c = new KitCanvas(w, h);

        // The hem: a row of scallops along the bottom edge, the fringe of gold beads under it.
        const float hem = 1040f;
        var scallops = new List<Shape> { RoundedBox(0, 0, w, hem, 0) };
        for (var x = 0f; x <= w + 60; x += 90)
        {
            scallops.Add(Circle(x + 45, hem, 45));
        }

        var cloth = Union([.. scallops]);
        c.Fill(Move(cloth, 0, 10), KitCanvas.Solid(new Color(0.35f, 0.1f, 0.25f, 0.25f)), softness: 10f);
        c.Fill(cloth, Folds(0, h));
        c.Stroke(Subtract(Offset(cloth, -8), RoundedBox(-20, -20, w + 20, hem - 60, 0)), KitCanvas.Solid(Gold), 8f);
        for (var x = 0f; x <= w + 60; x += 90)
        {
            c.Fill(Circle(x + 45, hem + 56, 9), KitCanvas.Radial(Color.FromHex("#FFF2B8"), Gold, x + 42, hem + 52, 10));
        }

        // The badge lands near the middle of the screen when the curtain is closed.
        var (bx, by) = (w / 2f, 790f);
        c.Fill(Circle(bx, by + 8, 128), KitCanvas.Solid(new Color(0.35f, 0.1f, 0.25f, 0.25f)), softness: 12f);
        c.Fill(Circle(bx, by, 124), KitCanvas.Solid(Gold));
        c.Fill(Circle(bx, by, 110), KitCanvas.Radial(Color.FromHex("#FFFDF6"), Color.FromHex("#FFE9F1"), bx, by - 30, 130));
        var board = RoundedBox(bx - 62, by - 62, bx + 62, by + 62, 22);
        c.Fill(Move(board, 0, 5), KitCanvas.Solid(new Color(0.3f, 0.1f, 0.3f, 0.2f)), softness: 6f);
        c.Fill(board, KitCanvas.Solid(Color.FromHex("#FFF3F8")));
        Color[] rows = [Color.FromHex("#FF7A8A"), Color.FromHex("#FFE066"), Color.FromHex("#73B8FF")];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var (cx, cy) = (bx - 38 + (column * 38), by - 38 + (row * 38));
                c.Fill(Circle(cx, cy, 15), KitCanvas.Radial(UiKit.Lighten(rows[row], 0.45f), rows[row], cx - 5, cy - 5, 17));
                c.Fill(Circle(cx - 5, cy - 6, 4), KitCanvas.Solid(Color.White.WithAlpha(0.8f)));
            }
        }

        return new Sprite(c.ToTexture("Curtain_Upper")) { Name = "Curtain_Upper" };
    }

    private static Sprite PaintLower()
    {
        var (w, h) = ((int)HalfSize.X, (int)HalfSize.Y);
        var c = new KitCanvas(w, h);
        c.Fill(RoundedBox(0, 0, w, h, 0), Folds(0, h));
        c.Fill(RoundedBox(0, h - 70, w, h, 0), KitCanvas.Solid(UiKit.Shade(Velvet, 0.78f)));
        c.Fill(RoundedBox(0, h - 78, w, h - 64, 0), KitCanvas.Solid(Gold));
        return new Sprite(c.ToTexture("Curtain_Lower")) { Name = "Curtain_Lower" };
    }
}
