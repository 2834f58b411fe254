using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;

/// <summary>One day of the sign-in calendar: its reward, and whether it was collected.</summary>
public sealed class SignInItem : Component
{
    public const string DayFormat = "Day {0}";

    public Label? lTex;
    public Label? lDay;
    public Image? bg;
    public Image? imgAward;

    /// <summary>The tick over a collected day.</summary>
    public SceneObject? imgGot;

    [NotCopied]
    public int _idx;

    [NotCopied]
    public AwardData? _item;

    [NotCopied]
    public bool _isGet;

    public bool IsGet => _isGet;

    public void Init(AwardData item, bool isGet, int idx, Sprite? diamond, Sprite? luckyKey)
    {
        _item = item;
        _idx = idx;
        _isGet = isGet;
        if (lTex is not null)
        {
            lTex.Text = DailyRewards.Describe(item);
        }

        if (lDay is not null)
        {
            lDay.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, DayFormat, idx + 1);
        }

        if (imgAward is not null)
        {
            imgAward.Sprite = DailyRewards.Picture(item, diamond, luckyKey);
        }

        Refresh();
    }

    public void SetGet(bool isGet)
    {
        _isGet = isGet;
        Refresh();
    }

    /// <summary>A collected day is greyed under a tick; the one to collect stays bright.</summary>
    public void Refresh()
    {
        if (bg is not null)
        {
            bg.Color = _isGet ? new Color(1f, 0f, 0f, 0.3f) : Color.White;
        }

        if (imgAward is not null)
        {
            imgAward.Color = _isGet ? Color.White.WithAlpha(0.45f) : Color.White;
        }

        imgGot?.SetActive(_isGet);
    }
}
