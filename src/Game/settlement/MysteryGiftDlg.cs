/*
 * Runs one visit to a bonus round in which keys held in the shared profile are spent on boxes.
 * OnShow loads the tables and calls Refresh, which clears the visit's counters and picks the prize
 * row. ClickOpenBT books the key and the reward at once; the tweens it starts then lead to
 * Revealed, which updates the visible total. Running out of keys sets the slider moving in
 * OnUpdate, and ClickADGetKeyBT stops it and turns its position into more keys. The decline button
 * and the last box both lead to ClosePanel, which hides the dialog and hands control to
 * ResultLayer.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// Nine closed boxes; each box key opens one. One box per visit may hold the grand prize (an
/// item or a pile of diamonds), the others 2 to 10 diamonds. When the keys run out a sliding
/// multiplier offers more keys for a video. Keys left at the close are lost.
/// </summary>
public sealed class MysteryGiftDlg : BaseDlg
{
    public const string BoxButtonPrefix = "Box";
    public const string KeyVideoButtonName = "BtnVideoKeys";
    public const string NoThanksButtonName = "nothankBT";
    public const string StarEffectSign = "StarMysteryEffect";

    public Graphic? BGImg;
    public SceneObject? bgGo;
    public SceneObject? title1;
    public Graphic? title2;
    public SceneObject? EpicProps;
    public SceneObject? LightGO;
    public Image? ItemImg;
    public Label? countText;
    public Transform[] BoxAll = [];
    public SceneObject[] keyAll = [];
    public SceneObject? keyAllGo;
    public SceneObject? Bottom;
    public Slider? keyAddSlider;
    public Label? adGetKeyText;
    public SceneObject? nothankBT;
    public SceneObject? rainbowEffect;

    [NotCopied]
    public List<MysteryGiftInfo> MysteryGiftList = [];
    [NotCopied]
    public ItemConfig? _ItemConfig;
    /// <summary>
    /// Picked once in Refresh and kept for the whole visit, even after a find raises the level. It
    /// also survives into the next visit as PrizeRow's fallback.
    /// </summary>
    [NotCopied]
    public MysteryGiftInfo? mysteryItemInfo;
    public int diamondMin = 2;
    public int diamondMax = 10;
    /// <summary>
    /// Raised before HoldsPrize is asked, so it counts the box being opened: 3 means the third box.
    /// </summary>
    public int openCount;
    /// <summary>
    /// Counts only videos watched to the end while the dialog was open; HoldsPrize needs two of
    /// them once the level is above 0.
    /// </summary>
    public int watchADNum;
    public bool isHadGetItem;
    /// <summary>
    /// Describes the latest tap only, and the next tap overwrites it.
    /// </summary>
    public bool isCanGetItem;
    public bool isCanSlideMove;
    public float slideNum;
    public int dirIndex = 1;
    public int adGetKeyNum = 1;

    /// <summary>Boxes opened in this visit; an opened box stays open (a second tap spends nothing).</summary>
    [NotCopied]
    private readonly HashSet<int> opened = [];

    /// <summary>
    /// Set by ClosePanel and cleared only by Refresh; while it is set, boxes, video answers and
    /// further closes are ignored.
    /// </summary>
    [NotCopied]
    private bool closing;

    private static AppData Profile => AppData.Instance;

    /// <summary>Keys a video gives by where the slider is.</summary>
    public static int KeysAt(float v) => v switch
    {
        > 0.347f and <= 0.651f => 3,
        > 0.145f and <= 0.853f => 2,
        _ => 1,
    };

    /// <summary>
    /// Whether the box being opened holds the grand prize. <paramref name="draw"/> is a uniform
    /// integer 1..10, drawn only when the rule needs one.
    /// </summary>
    public static bool HoldsPrize(int mysteryGiftLevel, bool foundThisVisit, int openCount, int watchADNum, int keysLeft, Func<int> draw)
    {
        // At level 0 each box wins on a draw of 1 to 4, which is 4 in 10, and the third box wins
        // whatever is drawn, so three opened boxes are enough for the first prize.
        if (mysteryGiftLevel == 0)
        {
            if (foundThisVisit)
            {
                return false;
            }

            return draw() < 5 || openCount == 3;
        }

        // From level 1 on, no box can win before two videos have been watched. After that a draw
        // of 6 to 10 wins, and so does the box that takes the last key.
        if (watchADNum < 2 || foundThisVisit)
        {
            return false;
        }

        return draw() > 5 || keysLeft == 0;
    }

    /// <summary>This visit's grand prize: the row of the prizes found so far, or the diamond row once the list is used up.</summary>
    public static MysteryGiftInfo? PrizeRow(List<MysteryGiftInfo> rows, int mysteryGiftLevel, MysteryGiftInfo? previous)
    {
        if (rows.Count == 0)
        {
            return previous;
        }

        // The level is compared with the last row's Level but then used as a list index, so the
        // rows must be in level order starting at 0. With rows 0 to 4, level 2 gives rows[2],
        // while level 5 gives the first row whose item is 10000.
        if (rows[^1].Level < mysteryGiftLevel)
        {
            return rows.Find(r => r.MysteryItem == 10000) ?? previous;
        }

        return mysteryGiftLevel >= 0 && mysteryGiftLevel < rows.Count ? rows[mysteryGiftLevel] : previous;
    }

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        MysteryGiftList = ConfigManager.Instance.GetConfig<MysteryGiftConfig>()?.list ?? [];
        _ItemConfig = ConfigManager.Instance.GetConfig<ItemConfig>();
        if (BGImg is not null)
        {
            BGImg.SceneObject.KillTweens();
            BGImg.Alpha -= 1f;
            BGImg.TweenFade(1f, 0.8f);
        }

        Refresh();
    }

    public void ClickOpenBT(int num)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        var profile = Profile;
        // The set is added to last, so a tap refused for lack of keys does not mark the box as
        // opened and it can still be tapped later.
        if (closing || profile.BoxKeyNum <= 0 || num < 0 || num >= BoxAll.Length || !opened.Add(num))
        {
            return;
        }

        // Held until the method returns, so the spent key and the reward fall within the same
        // scope.
        using var saving = PlayerProgress.Instance.Begin("gift box opened");
        isCanGetItem = false;
        profile.BoxKeyNum -= 1;
        openCount += 1;
        ShowKeys();
        // Keys are gone but boxes remain: the title and key row give way to the offer, and the
        // decline button follows about two seconds after it.
        if (profile.BoxKeyNum == 0 && openCount != BoxAll.Length)
        {
            title1?.Transform.TweenScale(0f, 0.2f);
            title2?.TweenFade(1f, 2f).SetDelay(0.3f);
            keyAllGo?.Transform.TweenScale(0f, 0.4f).SetDelay(0.3f);
            Bottom?.Transform.TweenScale(1f, 0.4f).SetDelay(1.3f);
            nothankBT?.Transform.TweenScale(1f, 0.4f).SetDelay(3.2f);
            isCanSlideMove = true;
        }

        if (openCount == BoxAll.Length)
        {
            // The reveal takes 0.2 + 0.4 + 0.2 = 0.8 seconds, so the last box is seen open before
            // the close begins.
            Invoke(nameof(ClosePanel), 1.5f);
        }

        var random = World.Random;
        // The key and the box are already counted here, so HoldsPrize sees the state after this
        // tap. The upper bound 11 is exclusive, giving 1 to 10.
        isCanGetItem = HoldsPrize(profile.mysteryGiftLevel, isHadGetItem, openCount, watchADNum, profile.BoxKeyNum, () => random.Range(1, 11));
        var box = BoxAll[num];
        var picture = box.SceneObject.FindChild("itemImg")?.GetComponent<Image>();
        var countBg = box.SceneObject.Find("itemImg/countBG");
        var count = box.SceneObject.Find("itemImg/countBG/Text")?.GetComponent<Label>();
        // With no prize row a winning draw falls through to the small diamond reward, and neither
        // the level nor isHadGetItem changes.
        if (isCanGetItem && mysteryItemInfo is { } prize)
        {
            isHadGetItem = true;
            profile.mysteryGiftLevel += 1;
            if (prize.MysteryItem == 10000)
            {
                SetPicture(picture, Paths.UI_Item + "Diamond");
                SetText(count, prize.DiamondNum.ToString(CultureInfo.InvariantCulture));
                countBg?.SetActive(true);
                profile.diamond += prize.DiamondNum;
            }
            else
            {
                SetPicture(picture, Paths.UI_Item + (_ItemConfig?.GetItemData(prize.MysteryItem)?.SpriteName ?? "Diamond"));
                countBg?.SetActive(false);
                JsonManager.Instance.ChangeJsonDataCountByID(prize.MysteryItem, 1, JsonManager.ItemSaveData);
            }
        }
        else
        {
            isCanGetItem = false;
            var amount = random.Range(diamondMin, diamondMax + 1);
            SetPicture(picture, Paths.UI_Item + "Diamond");
            SetText(count, amount.ToString(CultureInfo.InvariantCulture));
            countBg?.SetActive(true);
            profile.diamond += amount;
        }

        // Copied because another box may be tapped before this tween ends, which would overwrite
        // the field.
        var grand = isCanGetItem;
        box.KillTweens();
        box.TweenScale(0f, 0.2f).OnComplete(() =>
        {
            // The cover is removed while the box has zero scale, so the picture set above first
            // shows as the box grows back.
            box.SceneObject.FindChild("Mask")?.SetActive(false);
            box.TweenScale(1f, 0.2f).SetDelay(0.4f).OnComplete(() => Revealed(box, grand));
        });
    }

    public void ClickADGetKeyBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (closing)
        {
            return;
        }

        // Freezes adGetKeyNum at the value the player tapped on, since the answer to the video
        // reads it later.
        isCanSlideMove = false;
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_Yaoshi", watched =>
        {
            if (!watched || closing)
            {
                return;
            }

            PlayerProgress.Instance.Change("gift keys for a video", p => p.BoxKeyNum += adGetKeyNum);
            ShowKeys();
            if (openCount < BoxAll.Length)
            {
                title2?.TweenFade(0f, 0.3f);
                title1?.Transform.TweenScale(1f, 0.2f).SetDelay(0.3f);
                Bottom?.Transform.TweenScale(0f, 0.2f).SetDelay(0.3f).OnComplete(() =>
                {
                    if (nothankBT is not null)
                    {
                        // Back to zero so that the button can grow in late again the next time the
                        // keys run out.
                        nothankBT.Transform.LocalScale = Vector3.Zero;
                    }

                    isCanSlideMove = true;
                });
                keyAllGo?.Transform.TweenScale(1f, 0.3f).SetDelay(0.5f);
            }

            watchADNum += 1;
        });
    }

    public void ClickNoThankBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        ClosePanel();
    }

    public void ClosePanel()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        // Drops the delayed close set by the last box. Left pending, it could fire after a new
        // showing has cleared the closing flag and close that visit.
        CancelInvoke(nameof(ClosePanel));
        void Closed()
        {
            // Leftover keys are wiped only after the shrink; until then the closing flag keeps
            // them from being spent.
            PlayerProgress.Instance.Change("gift closed", static p => p.BoxKeyNum = 0);
            isCanSlideMove = false;
            UIManager.Instance.HideDlg<MysteryGiftDlg>(false, null);
            rainbowEffect?.SetActive(false);
            UIManager.Instance.GetLayer<ResultLayer>()?.JudgeOpenNewToyDlg();
        }

        if (bgGo is null)
        {
            Closed();
            return;
        }

        bgGo.Transform.TweenScale(0f, 0.4f).OnComplete(Closed);
    }

    protected override void OnUpdate()
    {
        if (!isCanSlideMove)
        {
            return;
        }

        // Between the two limits the direction is kept, so the value swings back and forth, about
        // one second each way. At 1.01 with a 0.02 second frame it turns and becomes 0.99, then
        // goes on falling.
        if (slideNum > 1f)
        {
            dirIndex = -1;
        }
        else if (slideNum <= 0f)
        {
            dirIndex = 1;
        }

        slideNum += World.Time.DeltaTime * dirIndex;
        keyAddSlider?.SetValueWithoutNotify(slideNum);
        // For example 0.5 gives 3 keys, 0.2 gives 2 and 0.1 gives 1.
        adGetKeyNum = KeysAt(keyAddSlider?.Value ?? slideNum);
        if (adGetKeyText is not null)
        {
            adGetKeyText.Text = "x" + adGetKeyNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void BindButtons()
    {
        for (var i = 0; i < BoxAll.Length; i++)
        {
            // A copy for each pass, because the handlers would otherwise share the loop variable
            // and all send its final value, BoxAll.Length.
            var index = i;
            if (BoxAll[i].SceneObject.GetComponent<Button>() is { } button)
            {
                button.OnClick.AddListener(() => ClickOpenBT(index));
            }
        }

        BindButton(KeyVideoButtonName, ClickADGetKeyBT);
        BindButton(NoThanksButtonName, ClickNoThankBT);
    }

    private void Refresh()
    {
        closing = false;
        opened.Clear();
        rainbowEffect?.SetActive(false);
        isHadGetItem = false;
        openCount = 0;
        watchADNum = 0;
        isCanSlideMove = false;
        ShowKeys();
        foreach (var box in BoxAll)
        {
            box.KillTweens();
            box.LocalScale = Vector3.One;
            box.SceneObject.FindChild("Mask")?.SetActive(true);
            box.SceneObject.Find("itemImg/countBG")?.SetActive(false);
        }

        SetScale(title1, 1f);
        if (title2 is not null)
        {
            title2.SceneObject.KillTweens();
            title2.Alpha = 0f;
        }

        var grid = BoxAll.Length > 0 ? BoxAll[0].SceneObject.Parent : null;
        // SetScale also kills running tweens, so this must come before the entrance tweens below
        // or it would cancel them. Parts that are null are skipped.
        foreach (var part in new[] { EpicProps, LightGO, ItemImg?.SceneObject, grid, keyAllGo, Bottom, nothankBT })
        {
            SetScale(part, 0f);
        }

        // The previous close shrank this node to zero, and without the reset the dialog would come
        // up invisible.
        SetScale(bgGo, 1f);
        title1?.Transform.TweenScale(1f, 0.5f);
        EpicProps?.Transform.TweenScale(1f, 0.3f).SetDelay(0.5f);
        LightGO?.Transform.TweenScale(1f, 0.3f).SetDelay(0.8f);
        ItemImg?.Transform.TweenScale(1f, 0.3f).SetDelay(0.8f);
        grid?.Transform.TweenScale(1f, 0.3f).SetDelay(1.2f);
        keyAllGo?.Transform.TweenScale(1f, 0.3f).SetDelay(1.6f);

        mysteryItemInfo = PrizeRow(MysteryGiftList, Profile.mysteryGiftLevel, mysteryItemInfo);
        if (mysteryItemInfo is null)
        {
            Log.Error("MysteryGiftDlg: the mystery-gift table is empty; every box holds diamonds");
            return;
        }

        if (mysteryItemInfo.MysteryItem == 10000)
        {
            SetPicture(ItemImg, Paths.UI_Item + "Diamond");
            SetText(countText, mysteryItemInfo.DiamondNum.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetPicture(ItemImg, Paths.UI_Item + (_ItemConfig?.GetItemData(mysteryItemInfo.MysteryItem)?.SpriteName ?? "Diamond"));
            SetText(countText, string.Empty);
        }
    }

    private void Revealed(Transform box, bool grand)
    {
        if (grand)
        {
            SoundManager.Instance.Play(SoundId.Win, false, null);
            rainbowEffect?.SetActive(true);
            // The diamonds were booked at the tap; the counter is refreshed only now so that it
            // does not give the result away before the box opens.
            UIManager.Instance.RefreshDiamondSum();
            return;
        }

        var star = PoolMgr.Instance!.GetItem(StarEffectSign, () =>
            LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + "StarExplosionPink") ?? World.CreateObject(StarEffectSign));
        // The burst is born as the star comes out of the pool, before it is moved to the box: born
        // in the star's own space it goes with it, instead of staying where the star was made.
        foreach (var system in star.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            system.SimulationSpace = SimulationSpace.Local;
        }

        star.SetParent(box.SceneObject.Parent ?? SceneObject, keepWorldPlacement: false);
        star.Transform.LocalScale = Vector3.One;
        // Set after the parenting, which does not keep the world placement and would otherwise
        // move the star away from the box.
        star.Transform.Position = box.Position - new Vector3(0f, 0f, 5f);
        Tween.Timer(2f).SetTarget(star).OnComplete(() => PoolMgr.Instance!.PushItem(StarEffectSign, star));
        UIManager.Instance.RefreshDiamondSum();
    }

    private void ShowKeys()
    {
        var shown = BoxKeyRule.Shown(Profile.BoxKeyNum);
        for (var i = 0; i < keyAll.Length; i++)
        {
            // Icons fill from the start of the array: a shown count of 2 lights the first two and
            // turns the rest off.
            keyAll[i].SetActive(i < shown);
        }
    }

    private static void SetPicture(Image? image, string path)
    {
        if (image is not null)
        {
            image.Sprite = Resources.Load<Sprite>(path);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetScale(SceneObject? part, float scale)
    {
        if (part is not null)
        {
            part.KillTweens();
            part.Transform.LocalScale = new Vector3(scale);
        }
    }
}
