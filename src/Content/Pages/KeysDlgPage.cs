using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The keys card: one row a key, its cap on the left and what it does on the right, and a close
/// button. It also paints the ring that shows which button the keyboard has chosen.
/// </summary>
public static class KeysDlgPage
{
    public const string Name = nameof(KeysDlg);

    private const float RowHeight = 70f;
    private const int RingSize = 96;
    private const int RingBorder = 40;

    public static SceneObject Build(PageContext ui)
    {
        var (root, _) = PageKit.Root<KeysDlg>(Name);
        PageKit.DimBackdrop(root);
        var height = (KeysDlg.Rows.Count * RowHeight) + 130f;
        var card = PageKit.Card(ui, root, "Keys", new Vector2(0, 20), new Vector2(660, height));
        var top = (height / 2f) - 110f;
        for (var i = 0; i < KeysDlg.Rows.Count; i++)
        {
            var (keys, does) = KeysDlg.Rows[i];
            var y = top - (i * RowHeight);
            var cap = PageKit.Picture(card.SceneObject, "Key" + i, ui.Sprite("Panel_Blue"), new Vector2(-160, y), new Vector2(260, 56), sliced: true);
            cap.BorderScale = 56f / 104f;
            PageKit.Text(cap.SceneObject, "Caption", keys, new Vector2(0, 2), new Vector2(244, 50), 28, Color.White);
            PageKit.Text(card.SceneObject, "Does" + i, does, new Vector2(150, y), new Vector2(340, 56), 28, PageKit.Ink, TextAlignment.MiddleLeft);
        }

        MainButton.Mark(PageKit.IconButton(card.SceneObject, KeysDlg.CloseButtonName, ui.Sprite("Close"), new Vector2(292, (height / 2f) - 38f), 88).SceneObject);
        ui.Painted(KeyboardShortcuts.FocusRingSprite, PaintFocusRing);
        return root;
    }

    /// <summary>A warm glowing rim with a clear middle, nine-sliced around any button.</summary>
    private static Sprite PaintFocusRing()
    {
        var c = new KitCanvas(RingSize, RingSize);
        var outer = RoundedBox(3, 3, RingSize - 3, RingSize - 3, 34f);
        var glow = Color.FromBytes(255, 214, 64);
        c.Fill(Subtract(Offset(outer, 2f), Offset(outer, -10f)), KitCanvas.Solid(glow.WithAlpha(0.35f)), softness: 5f);
        c.Fill(Subtract(outer, Offset(outer, -8f)), KitCanvas.Solid(Color.White));
        c.Fill(Subtract(Offset(outer, -1.5f), Offset(outer, -6.5f)), KitCanvas.Solid(glow));
        var sprite = new Sprite(c.ToTexture(KeyboardShortcuts.FocusRingSprite)) { Name = KeyboardShortcuts.FocusRingSprite, Border = new Vector4(RingBorder) };
        return sprite;
    }
}
