using Engine.UI;

/// <summary>Offers diamonds for a video whenever a purchase falls short.</summary>
public sealed class DiamondLessDlg : BaseDlg
{
    /// <summary>Diamonds the video pays.</summary>
    public int diamondAddNum = 300;

    public Label? diamondText;
}
