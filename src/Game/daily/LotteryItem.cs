/*
 * Holds one lottery card's state and keeps its picture in step with it. LotteryDlg calls Init once
 * for a new card; a click then goes to the dialog's TurnCard, which spends the key, pays the prize
 * and calls back SetWon. The card itself pays nothing, and without a key it stays face down.
 */
using Engine;
using Engine.Assets;
using Engine.UI;
using Enums;

/// <summary>One card of the lottery: face down until a lucky key turns it, then the prize it won.</summary>
public sealed class LotteryItem : Component
{
    public Label? lTex;
    public Image? bg;

    /// <summary>The card's back, shown while it is face down.</summary>
    public SceneObject? back;
    public Image? imgAward;

    [NotCopied]
    public LotteryDlg? _lotteryDlg;

    [NotCopied]
    public int _idx;

    [NotCopied]
    public AwardData? _item;

    [NotCopied]
    public bool _isGet;

    public bool IsGet => _isGet;

    public void Init(LotteryDlg lotteryDlg, bool isGet, int idx)
    {
        _lotteryDlg = lotteryDlg;
        _isGet = isGet;
        _idx = idx;
        _item = null;
        if (lTex is not null)
        {
            lTex.Text = DailyRewards.FaceDownText;
        }

        // The listener is added, not replaced, so a second Init would make one click run
        // OnClickItem twice.
        if (SceneObject.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnClickItem);
        }

        Refresh(null);
    }

    public void OnClickItem()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (_isGet || _lotteryDlg is null)
        {
            return;
        }

        _lotteryDlg.TurnCard(this);
    }

    /// <summary>Shows what the card won.</summary>
    public void SetWon(AwardData? prize, string text, Sprite? picture)
    {
        // Set before Refresh, which reads it to choose the side shown; it also makes later clicks
        // stop in OnClickItem.
        _isGet = true;
        _item = prize;
        if (lTex is not null)
        {
            lTex.Text = text;
        }

        Refresh(picture);
    }

    private void Refresh(Sprite? picture)
    {
        back?.SetActive(!_isGet);
        lTex?.SceneObject.SetActive(_isGet);
        if (imgAward is not null)
        {
            imgAward.Sprite = picture;
            // A prize without a picture, such as a null one, shows only its text.
            imgAward.SceneObject.SetActive(_isGet && picture is not null);
        }
    }
}
