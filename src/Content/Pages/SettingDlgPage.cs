using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Text;

namespace Content.Pages;

/// <summary>The settings card: a sound row and a vibration row, each with an ON/OFF switch, and a close button.</summary>
public static class SettingDlgPage
{
    public const string Name = nameof(SettingDlg);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<SettingDlg>(Name);
        PageKit.DimBackdrop(root);
        var card = PageKit.Card(ui, root, "Settings", new Vector2(0, 40), new Vector2(600, 520));
        page.Music = Row(ui, card.SceneObject, "Music", "Sound", new Vector2(0, 70));
        page.Haptic = Row(ui, card.SceneObject, "Haptic", "Vibration", new Vector2(0, -70));
        PageKit.IconButton(card.SceneObject, SettingDlg.CloseButtonName, ui.Sprite("Close"), new Vector2(262, 222), 92);
        PageKit.Text(card.SceneObject, "Hint", "Tap a switch to change it", new Vector2(0, -188), new Vector2(520, 40), 26, PageKit.Ink.WithAlpha(0.7f));
        return root;
    }

    /// <summary>A label on the left and the switch on the right: child 0 shows OFF, child 1 shows ON.</summary>
    private static SceneObject Row(PageContext ui, SceneObject card, string switchName, string caption, Vector2 at)
    {
        var row = PageKit.Picture(card, switchName + "Row", ui.Sprite("Panel_Blue"), at, new Vector2(520, 112), sliced: true);
        row.BorderScale = 0.7f;
        PageKit.Text(row.SceneObject, "LabelShadow", caption, new Vector2(-72, -1), new Vector2(300, 60), 42, Color.FromBytes(30, 70, 140).WithAlpha(0.6f), TextAlignment.MiddleLeft);
        PageKit.Text(row.SceneObject, "Label", caption, new Vector2(-74, 2), new Vector2(300, 60), 42, Color.White, TextAlignment.MiddleLeft);
        var holder = PageKit.Node(row.SceneObject, switchName, new Vector2(150, 2), new Vector2(180, 84));
        PageKit.Button(holder.SceneObject, "Off", ui.Sprite("Button_Grey"), "OFF", Vector2.Zero, new Vector2(180, 84), 38);
        PageKit.Button(holder.SceneObject, "On", ui.Sprite("Button_Green"), "ON", Vector2.Zero, new Vector2(180, 84), 38);
        return holder.SceneObject;
    }
}
