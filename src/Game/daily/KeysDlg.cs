using Engine;
using Enums;

/// <summary>The keyboard's keys and what each does, opened from the settings; the close button or the back key closes it.</summary>
public sealed class KeysDlg : BaseDlg
{
    public const string CloseButtonName = "BtnClose";

    /// <summary>The keys as the panel lists them: the key, then what it does.</summary>
    public static readonly IReadOnlyList<(string Keys, string Does)> Rows =
    [
        ("Space / Enter", "Press the main button"),
        ("Tab / Shift+Tab", "Choose a button in a card"),
        ("1 to 9", "Offer an item from the bar"),
        ("Left / Right", "Scroll the item bar"),
        ("Y / N", "Answer yes or no"),
        ("P", "Pause or go on"),
        ("M", "Sound on or off"),
        ("F11 / Alt+Enter", "Full screen"),
        ("Esc", "Back"),
    ];

    public override void OnClick(SceneObject obj)
    {
        if (obj.Name == CloseButtonName)
        {
            ClickCloseBT();
        }
    }

    public void ClickCloseBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.HideDlg<KeysDlg>(false, null);
    }
}
