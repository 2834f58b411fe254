/*
 * Builds the settings card and gives the SettingDlg component on the root its two switches. Build
 * calls Row once for sound and once for vibration; Row lays out a label and a holder with two
 * overlapping buttons, whose pictures come from PaintSwitch. The holder is what Row returns, and
 * the order of its children is part of the contract. The other buttons are made under names taken
 * from SettingDlg.
 */
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>The settings card: a sound row and a vibration row, each with an ON/OFF switch, the keys card's button and a close button.</summary>
public static class SettingDlgPage
{
    public const string Name = nameof(SettingDlg);

    /// <summary>
    /// One size for the holder, both buttons and the painted canvas, so the switch is drawn without
    /// stretching.
    /// </summary>
    private const int SwitchWidth = 180;
    private const int SwitchHeight = 84;

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<SettingDlg>(Name);
        PageKit.DimBackdrop(root);
        var card = PageKit.Card(ui, root, "Settings", new Vector2(0, 20), new Vector2(600, 560));
        page.Music = Row(ui, card.SceneObject, "Music", "Sound", new Vector2(0, 100));
        page.Haptic = Row(ui, card.SceneObject, "Haptic", "Vibration", new Vector2(0, -40));
        PageKit.Button(card.SceneObject, SettingDlg.KeysButtonName, ui.Sprite("Button_Blue"), "Keys", new Vector2(0, -180), new Vector2(300, 96), 42);
        MainButton.Mark(PageKit.IconButton(card.SceneObject, SettingDlg.CloseButtonName, ui.Sprite("Close"), new Vector2(262, 242), 92).SceneObject);
        return root;
    }

    /// <summary>A label on the left and the switch on the right: child 0 shows OFF, child 1 shows ON.</summary>
    private static SceneObject Row(PageContext ui, SceneObject card, string switchName, string caption, Vector2 at)
    {
        var row = PageKit.Picture(card, switchName + "Row", ui.Sprite("Panel_Blue"), at, new Vector2(520, 112), sliced: true);
        row.BorderScale = 0.7f;
        PageKit.Text(row.SceneObject, "LabelShadow", caption, new Vector2(-72, -1), new Vector2(300, 60), 42, Color.FromBytes(30, 70, 140).WithAlpha(0.6f), TextAlignment.MiddleLeft);
        PageKit.Text(row.SceneObject, "Label", caption, new Vector2(-74, 2), new Vector2(300, 60), 42, Color.White, TextAlignment.MiddleLeft);
        // Holds just the two switch buttons, so a child's index tells its state; the labels stay
        // outside on the row. Adding anything here before them would shift those indices.
        var holder = PageKit.Node(row.SceneObject, switchName, new Vector2(150, 2), new Vector2(SwitchWidth, SwitchHeight));
        var size = new Vector2(SwitchWidth, SwitchHeight);
        // The knob sits at the end the switch is turned to; the word fills the other end.
        var off = PageKit.Button(holder.SceneObject, "Off", ui.Painted("Setting_SwitchOff", () => PaintSwitch("Setting_SwitchOff", on: false)), string.Empty, Vector2.Zero, size);
        // The text lies over the button, so it is taken out of hit tests to let the tap reach the
        // button.
        PageKit.Text(off.SceneObject, "Caption", "OFF", new Vector2(30, 4), new Vector2(100, 60), 36, Color.White).RaycastTarget = false;
        // Both buttons fill the same spot and both are left active, so this method does not choose
        // the state that is shown.
        var on = PageKit.Button(holder.SceneObject, "On", ui.Painted("Setting_SwitchOn", () => PaintSwitch("Setting_SwitchOn", on: true)), string.Empty, Vector2.Zero, size);
        PageKit.Text(on.SceneObject, "Caption", "ON", new Vector2(-30, 4), new Vector2(100, 60), 36, Color.White).RaycastTarget = false;
        return holder.SceneObject;
    }

    /// <summary>A sunken pill track with a round white knob at one end.</summary>
    private static Sprite PaintSwitch(string name, bool on)
    {
        var c = new KitCanvas(SwitchWidth, SwitchHeight);
        var color = on ? Color.FromBytes(84, 190, 64) : Color.FromBytes(74, 84, 108);
        var shadow = new Color(0.12f, 0.08f, 0.2f, 0.32f);
        // The radius is half the track's height, (84 - 12) / 2 = 36, which makes the ends full
        // half circles.
        var track = RoundedBox(4, 6, SwitchWidth - 4, SwitchHeight - 6, (SwitchHeight - 12) / 2f);
        c.Fill(Move(track, 0, 3), KitCanvas.Solid(shadow), softness: 6f);
        c.Fill(track, KitCanvas.Solid(UiKit.Shade(color, 0.6f)));
        // Shrinking by 3 leaves a dark rim, and a gradient that is darker at the top makes the
        // track look sunken.
        c.Fill(Offset(track, -3), KitCanvas.Vertical(UiKit.Shade(color, 0.8f), UiKit.Lighten(color, 0.12f), 8, SwitchHeight - 8));
        // The radius is 42 - 11 = 31, so the knob's centre is at x = 40 for off and 140 for on,
        // mirrored about the middle at 90. It clears the track by 5 at the near end, above and
        // below.
        var r = (SwitchHeight / 2f) - 11f;
        var x = on ? SwitchWidth - 9f - r : 9f + r;
        var y = SwitchHeight / 2f;
        c.Fill(Move(Circle(x, y, r), 0, 3), KitCanvas.Solid(shadow), softness: 5f);
        c.Fill(Circle(x, y, r), KitCanvas.Solid(Color.FromBytes(214, 214, 226)));
        c.Fill(Circle(x, y - 1.5f, r - 2.5f), KitCanvas.Vertical(Color.White, Color.FromBytes(236, 236, 244), y - r, y + r));
        c.Fill(Ellipse(x - (r * 0.2f), y - (r * 0.5f), r * 0.5f, r * 0.25f), KitCanvas.Solid(Color.White.WithAlpha(0.8f)), softness: 3f);
        return new Sprite(c.ToTexture(name)) { Name = name };
    }
}
