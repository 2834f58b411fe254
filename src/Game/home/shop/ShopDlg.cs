using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The shop, opened from home: the prop page sells the items of ask mode, the skin page the
/// character's looks. Each page has sub-tabs with one paged grid each; a 3D preview above shows
/// the chosen prop turning or the chosen skin at rest. Closing it dresses the character in the
/// skin chosen.
/// </summary>
public sealed class ShopDlg : BaseDlg
{
    public const string ShopItem = "ShopItem";
    public const string ShopToggle = "ShopToggle";
    public const string ExitButtonName = "BtnExit";
    public const string PropsTabName = "BtnBigProp";
    public const string SkinsTabName = "BtnBigSkin";
    public const string FreeDiamondsPlacement = "Video_Store_Skin_C";
    public const string VideoDrawPlacement = "Video_Store_Unlock";
    public const string PropsPreviewName = "ShopProps3dParent";
    public const string PropsCameraName = "ShopPropsCam";

    /// <summary>The prop shown first, before the player has chosen one.</summary>
    public const int FirstProp = 10003;

    /// <summary>A prop in the preview keeps the size it has on the table.</summary>
    public const float PropScale = 0.18735f;

    /// <summary>Degrees a second the shown prop turns.</summary>
    public const float PropTurnSpeed = 40f;

    public const int FreeDiamonds = 300;

    /// <summary>The skin camera stands a little further back than for the new-look card: the whole head in the picture.</summary>
    public const float SkinDistance = 2.9f;

    [NotCopied]
    public bool _isLoaded;

    public ShopScrollView? shopScrollView;
    public SceneObject[] btnsLR = [];
    public SceneObject[] propObjs = [];
    public SceneObject[] imgsbtnPro = [];
    [NotCopied]
    public int _curPropId;
    public SceneObject[] skinObjs = [];
    public SceneObject[] imgsbtnSkin = [];
    [NotCopied]
    public int _curSkinId;
    public Image[] imgBgs = [];
    public Image[] imgsbtnTopRight = [];
    public Sprite?[] imgsTempTopRight = [];
    public SceneObject[] objs = [];
    public Transform? diaStartPos;
    [NotCopied]
    public SceneObject? shopProps3dParent;
    [NotCopied]
    public SceneObject? skinsMgr;
    public SceneObject[] btns = [];

    /// <summary>The picture the two previews are drawn into.</summary>
    public RawImage? previewImg;

    /// <summary>What is in the preview: its name and its line.</summary>
    public Label? previewName;
    public Label? previewDes;

    /// <summary>The shop's own view of the diamond counter (the shared one sits under the dialogs).</summary>
    public Label? diamondText;

    [NotCopied]
    private float propTurn;

    private static AppData Profile => AppData.Instance;

    /// <summary>The prop page is showing (its tab is the one that cannot be pressed).</summary>
    public bool IsPropPageShown => imgsbtnTopRight.Length == 0 || imgsbtnTopRight[0].SceneObject.GetComponent<Button>() is not { Interactable: true };

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        UIManager.Instance.RefreshDiamondSum();
        if (!_isLoaded)
        {
            _isLoaded = true;
            // Both holders wait hidden in the room, so they are looked up among inactive objects too.
            shopProps3dParent ??= World.AllObjects().FirstOrDefault(o => o.Name == PropsPreviewName && o.Parent is null);
            skinsMgr ??= SkinsMgr.HasInstance ? SkinsMgr.Instance.SceneObject : World.AllObjects().FirstOrDefault(o => o.Name == "SkinsMgr" && o.Parent is null);
            FreshTopRightBtns(true);
            ShowProps(FirstProp);
        }

        ShowPreview(!IsPropPageShown);
        if (shopScrollView is not null && _isLoaded)
        {
            shopScrollView.Fresh();
            shopScrollView.SetToggleIndex(shopScrollView._curPageIndex);
        }
    }

    public override void OnHide(Action? callBack)
    {
        base.OnHide(callBack);
        shopProps3dParent?.SetActive(false);
        skinsMgr?.SetActive(false);
        if (GMManager.HasInstance)
        {
            GMManager.Instance.ChangeNPCSkin(Profile.skinIdx);
        }
    }

    public override void OnClick(SceneObject obj)
    {
        var name = obj.Name;
        Log.Info(name);
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (shopScrollView is { isRandom: true })
        {
            Log.Info("抽取中");
            return;
        }

        switch (name)
        {
            case ExitButtonName:
                UIManager.Instance.HideDlg(false, null);
                return;
            case "BtnArrowL":
                shopScrollView?.pageLeft();
                return;
            case "BtnArrowR":
                shopScrollView?.pageRight();
                return;
            case ShopScrollView.CoinButtonName or ShopScrollView.DrawSkinDiaButtonName:
                shopScrollView?.RandomItem(false);
                return;
            case ShopScrollView.DrawSkinVideoButtonName:
                SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, VideoDrawPlacement, watched =>
                {
                    if (watched)
                    {
                        shopScrollView?.RandomItem(true);
                    }
                });
                return;
            case ShopScrollView.VideoButtonName:
                SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, FreeDiamondsPlacement, watched =>
                {
                    if (watched)
                    {
                        WatchADCallBack();
                    }
                });
                return;
        }

        if (name.Contains("BtnProp", StringComparison.Ordinal))
        {
            if (SubTab(name) is { } k && k != _curPropId)
            {
                _curPropId = k;
                StartRoutine(FreshPropObjs());
            }
        }
        else if (name.Contains("BtnSkin", StringComparison.Ordinal))
        {
            if (SubTab(name) is { } k && k != _curSkinId)
            {
                _curSkinId = k;
                StartRoutine(FreshSkinObjs());
            }
        }
        else if (name.Contains(PropsTabName, StringComparison.Ordinal))
        {
            FreshTopRightBtns(true);
        }
        else if (name.Contains(SkinsTabName, StringComparison.Ordinal))
        {
            FreshTopRightBtns(false);
        }
    }

    public void FreshTopRightBtns(bool isShowPropBtn)
    {
        if (imgsbtnTopRight.Length >= 2 && imgsTempTopRight.Length >= 4)
        {
            SetTab(imgsbtnTopRight[0], imgsTempTopRight[isShowPropBtn ? 0 : 1], !isShowPropBtn);
            SetTab(imgsbtnTopRight[1], imgsTempTopRight[isShowPropBtn ? 3 : 2], isShowPropBtn);
        }

        StartRoutine(isShowPropBtn ? FreshPropObjs() : FreshSkinObjs());
        if (objs.Length >= 2)
        {
            objs[0].SetActive(isShowPropBtn);
            objs[1].SetActive(!isShowPropBtn);
        }

        ShowPreview(!isShowPropBtn);
    }

    public IEnumerator FreshPropObjs() => FreshSubTabs(propObjs, imgsbtnPro, _curPropId);

    public IEnumerator FreshSkinObjs() => FreshSubTabs(skinObjs, imgsbtnSkin, _curSkinId);

    /// <summary>Bit 0 shows the left arrow, bit 1 the right arrow.</summary>
    public void FreshBtnLRVisible(int state)
    {
        if (btnsLR.Length >= 2)
        {
            btnsLR[0].SetActive((state & 1) != 0);
            btnsLR[1].SetActive((state & 2) != 0);
        }
    }

    /// <summary>300 diamonds for a video: paid at once, counted up on the counter as the icons land.</summary>
    public void WatchADCallBack()
    {
        var shown = Profile.diamond;
        PlayerProgress.Instance.AddDiamonds(FreeDiamonds, "diamonds for a video");
        var from = diaStartPos?.LocalPosition ?? Vector3.Zero;
        SceneObject.GetOrAddComponent<CollectAct>().FlyPaid(10, shown, FreeDiamonds, from, null);
    }

    /// <summary>
    /// Shows an item in the prop preview. A copy already showing it stays (and keeps turning);
    /// otherwise the shown copy goes back to the pool and one of the item takes its place.
    /// </summary>
    public void ShowProps(int itemId)
    {
        if (shopProps3dParent is not { } holder)
        {
            return;
        }

        var sign = "item" + itemId.ToString(CultureInfo.InvariantCulture);
        if (holder.FindChild(sign) is not null)
        {
            return;
        }

        foreach (var child in holder.Children)
        {
            if (child.Name.Contains("item", StringComparison.Ordinal))
            {
                PoolMgr.Instance!.PushItem(child.Name, child);
                break;
            }
        }

        var copy = PoolMgr.Instance!.GetItem(sign, () =>
        {
            var made = LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + sign);
            if (made is null)
            {
                Log.Error("ShopDlg: no item template " + Paths.Item_Folder + sign + "; the preview shows nothing");
                made = World.CreateObject(sign);
            }

            return made;
        });
        copy.KillTweens();
        copy.Name = sign;
        copy.SetParent(holder, keepWorldPlacement: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = new Vector3(PropScale);
        propTurn = 0f;
        if (ConfigManager.Instance.GetConfig<ItemConfig>()?.list.Find(i => i.ID == itemId) is { } info)
        {
            SetCaption(info.Name, info.Description);
        }
    }

    /// <summary>The skin preview's camera on the shown skin, drawing into the dialog's picture.</summary>
    public void FrameSkinPreview()
    {
        if (!SkinsMgr.HasInstance || SkinsMgr.Instance.lastObj is not { } model)
        {
            return;
        }

        var camera = SkinsMgr.Instance.PreviewCamera();
        SkinsMgr.FramePreview(camera, model, SkinDistance);
        if (ConfigManager.Instance.GetConfig<ShopConfig>()?.list.Find(r => r.shopType == ShopType.Skin && r.name == model.Name) is { } row)
        {
            SetCaption(row.name.StartsWith("Skin", StringComparison.Ordinal) ? row.name[4..] : row.name, row.des);
        }
        if (!IsPropPageShown)
        {
            camera.SetActive(true);
            ShowPicture(camera);
        }
    }

    protected override void OnUpdate()
    {
        if (shopProps3dParent is not { ActiveSelf: true } holder)
        {
            return;
        }

        propTurn = (propTurn + (PropTurnSpeed * World.Time.DeltaTime)) % 360f;
        foreach (var child in holder.Children)
        {
            if (child.Name.Contains("item", StringComparison.Ordinal))
            {
                child.Transform.LocalEulerAngles = new Vector3(0f, propTurn, 0f);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (diamondText is not null && UIManager.Instance.diamondText is { } shared)
        {
            diamondText.Text = shared.Text;
        }
    }

    private void SetCaption(string name, string line)
    {
        if (previewName is not null)
        {
            previewName.Text = name;
        }

        if (previewDes is not null)
        {
            previewDes.Text = line;
        }
    }

    private static int? SubTab(string name) =>
        name.Length > 7 && int.TryParse(name.AsSpan(7), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : null;

    private static void SetTab(Image tab, Sprite? sprite, bool enabled)
    {
        tab.Sprite = sprite;
        tab.SetNativeSize();
        if (tab.SceneObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = enabled;
        }
    }

    private IEnumerator FreshSubTabs(SceneObject[] panels, SceneObject[] tabs, int selected)
    {
        for (var k = 0; k < panels.Length; k++)
        {
            var isIt = k == selected;
            panels[k].SetActive(isIt);
            if (k < tabs.Length)
            {
                var tab = tabs[k];
                if (tab.GetComponent<Button>() is { } button)
                {
                    button.Interactable = !isIt;
                }

                if (tab.GetComponent<BtnScale>() is { } press)
                {
                    press.Enabled = !isIt;
                    press.CancleAct();
                }

                tab.Transform.LocalScale = new Vector3(isIt ? 1.1f : 1f);
            }

            if ((2 * k) + 1 < imgBgs.Length)
            {
                imgBgs[2 * k].TweenFade(isIt ? 1f : 0f, 0.5f);
                imgBgs[(2 * k) + 1].Color = Color.White.WithAlpha(isIt ? 1f : 0f);
            }
        }

        for (var k = 0; k < panels.Length; k++)
        {
            yield return Wait.EndOfFrame;
            if (k == selected && panels[k].GetComponentInChildren<ShopScrollView>(includeInactive: true) is { } grid)
            {
                shopScrollView = grid;
                grid.Fresh();
                grid.SetToggleIndex(grid._curPageIndex);
            }
        }
    }

    /// <summary>The prop preview on the prop page, the skin preview on the skin page.</summary>
    private void ShowPreview(bool skins)
    {
        shopProps3dParent?.SetActive(!skins);
        skinsMgr?.SetActive(skins);
        var propCamera = shopProps3dParent?.FindChild(PropsCameraName);
        if (!skins)
        {
            if (SkinsMgr.HasInstance)
            {
                SkinsMgr.Instance.PreviewCamera().SetActive(false);
            }

            propCamera?.SetActive(true);
            ShowPicture(propCamera);
            return;
        }

        FrameSkinPreview();
    }

    private void ShowPicture(SceneObject? camera)
    {
        if (previewImg is null)
        {
            return;
        }

        var target = camera?.GetComponent<Engine.Rendering.Camera>()?.TargetTexture;
        previewImg.RenderTexture = target;
        previewImg.UvRect = Fitted(target, previewImg.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.One);
    }

    /// <summary>The middle of the picture with the frame's shape: stretched to another shape, the preview drew squashed and soft.</summary>
    internal static Rect Fitted(Engine.Rendering.RenderTarget? picture, Vector2 frame)
    {
        if (picture is not { Width: > 0, Height: > 0 } || frame.X <= 0f || frame.Y <= 0f)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        var share = frame.X / frame.Y / (picture.Width / (float)picture.Height);
        return share < 1f ? new Rect((1f - share) / 2f, 0f, share, 1f) : new Rect(0f, (1f - (1f / share)) / 2f, 1f, 1f / share);
    }
}
