using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// Build mode: the camera looks at one of the three rooms, an upgrade button with its diamond
/// price floats at a screen anchor for each piece of that room that can be built now, and paying
/// one builds the piece. One piece per room is offered for a video. The progress over all pieces
/// shows in percent, and every few pieces built pay an award that flies into the store icon.
/// </summary>
public sealed class BuildLayer : BaseLayer
{
    /// <summary>"UnLock" of a build entry: not yet offered, offered, built.</summary>
    public const int Locked = 0;
    public const int Available = 1;
    public const int Built = 2;

    public const string BackButtonName = "BackBT";
    public const string SettingButtonName = "SettingBT";
    public const string VideoDiamondsButtonName = "WatchADGetDiaBT";
    public const string LeftButtonName = "LeftBT";
    public const string RightButtonName = "RightBT";
    public const string FreeButtonName = "FreeADBT";
    public const string PriceTextName = "Text";
    public const string PieceNameText = "Name";
    public const string DiamondsPlacement = "Video_Build_Dia";
    public const string FreePlacement = "Video_Build_Free";
    public const string EffectPath = "Prefabs/Item/BuildSuccessEffect";
    public const string EffectName = "BuildSuccessEffect";

    /// <summary>The build camera: looking down at a room from its corner (the rig's local x picks the room).</summary>
    public static readonly Vector3 CameraRotation = new(23.4f, 0f, 0f);
    public const float CameraFieldOfView = 70f;
    public const float RoomMoveSeconds = 0.6f;
    public const float RoomSpacing = 4f;
    public const int RoomCount = 3;
    public const int MaxButtons = 4;

    /// <summary>The free-build offer hangs this far below the button it offers, so the price stays readable.</summary>
    public const float FreeButtonDrop = -112f;

    /// <summary>The free-build offer's tail, pointing up at the piece it builds.</summary>
    public const string FreeButtonTailName = "Tail";

    private const float ScreenHalfWidth = 360f;
    private const float FreeButtonMargin = 6f;

    /// <summary>Where the award group's parts rest between awards (in the group's space).</summary>
    public static readonly Vector3 AwardPicturePosition = new(140.4f, 67.38f, 0f);
    public static readonly Vector3 AwardGlowPosition = new(0f, -413f, 0f);
    public const float StoreHiddenX = -700f;
    public const float StoreShownX = -299f;

    public Image? buildProgressImg;
    public Label? buildProgressText;
    public int curChoiceRoom;
    public SceneObject[] LeftRightBTAll = [];
    public Label? WatchADText;
    [NotCopied]
    public List<GameDataInfo> _GameDataConfig = [];
    [NotCopied]
    public BuildModeConfig? _BuildModeConfig;
    [NotCopied]
    public List<BuildModeAwardInfo> _BuildModeAwardConfig = [];
    [NotCopied]
    public List<ItemInfo> _itemConfig = [];
    public float sumBuildNum = 30f;
    public SceneObject? updateBTPrefab;
    public Transform? updateBTPos;
    [NotCopied]
    public int curUpdateBTNum;
    public Transform[] upDateBTPosAll = [];
    public SceneObject? freeADBT;
    [NotCopied]
    public List<SceneObject> roomUpdateBTList = [];
    [NotCopied]
    public List<Vector3> effectTransPos = [];
    [NotCopied]
    public List<bool> isItemUnLockList = [];
    [NotCopied]
    public int[] roomFreeADBTIndex = [-1, -1, -1];
    [NotCopied]
    public SceneObject? effectGo;
    public bool isCanGetAward = true;
    public bool isHadGetAward;
    public Image? awardProgressImg;
    public SceneObject? newToysProAll;
    public Image? newToyImg;
    public SceneObject? LightMini;
    public SceneObject? LightGain;
    public Graphic? maskPanel;
    public SceneObject? storeImg;
    public SceneObject? hand;
    public Button? BackBT;
    public SceneObject? watchADGetDiaBT;
    public Transform? upLimitPos;
    public Transform? downLimitPos;
    public Transform? leftLimitPos;
    public Transform? rightLimitPos;
    public Transform? curEffectTrans;
    public bool isMain2Build;
    public float camChangeTime;

    /// <summary>The award whose animation is playing (paid already), or null.</summary>
    [NotCopied]
    public BuildModeAwardInfo? awardInFlight;

    /// <summary>The spot of each upgrade button, same order as <see cref="roomUpdateBTList"/>.</summary>
    [NotCopied]
    private readonly List<Transform> buttonSpots = [];

    /// <summary>First visit at level 6: Back waits for the first award, unless the player cannot pay and turned a video down.</summary>
    [NotCopied]
    private bool firstVisitLock;

    [NotCopied]
    private bool videoRefused;

    [NotCopied]
    private bool shortageShown;

    [NotCopied]
    private bool controlsBound;

    [NotCopied]
    private int showing;

    private static AppData Profile => AppData.Instance;

    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    /// <summary>The layer while it is the one shown; null otherwise (a spot asks for buttons only then).</summary>
    public static BuildLayer? Shown =>
        UIManager.HasInstance && UIManager.Instance.showLayer is BuildLayer layer && layer.SceneObject.ActiveSelf ? layer : null;

    /// <summary>Number of upgrade buttons the room shows now.</summary>
    public int ButtonCount => roomUpdateBTList.Count;

    // ---- Enable ----

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        BindControls();
        showing++;
        var profile = Profile;
        firstVisitLock = profile.level == 6 && profile.buildNum == 0;
        videoRefused = false;
        shortageShown = false;
        hand?.SetActive(firstVisitLock);
        if (BackBT is not null)
        {
            BackBT.Interactable = !firstVisitLock;
        }

        camChangeTime = 0f;
        if (isMain2Build)
        {
            isMain2Build = false;
            camChangeTime = 0.02f;
        }

        var cameraX = CameraLocalX();
        Director?.ChangeCameraPosRotate(new Vector3(IsRoomOne(cameraX) ? RoomSpacing : 0f, 0f, 0f), CameraRotation, CameraFieldOfView, camChangeTime, null);

        var configs = ConfigManager.Instance;
        _GameDataConfig = configs.GetConfig<GameDataConfig>()?.list ?? [];
        _BuildModeConfig = configs.GetConfig<BuildModeConfig>();
        _BuildModeAwardConfig = configs.GetConfig<BuildModeAwardConfig>()?.list ?? [];
        _itemConfig = configs.GetConfig<ItemConfig>()?.list ?? [];
        RefreshDiamondSum();
        InitData(cameraX);
    }

    public override void OnHide(Action? callBack)
    {
        showing++;
        ClearLists();
        ClearUpdateBT();
        if (awardInFlight is not null)
        {
            // Already paid: only the picture's flight is cut short.
            awardInFlight = null;
            isHadGetAward = true;
        }

        base.OnHide(callBack);
    }

    /// <summary>The back key acts as Back, and does nothing while Back is locked.</summary>
    public override bool OnBackKey()
    {
        if (BackBT is { Interactable: true } && BackBT.SceneObject.ActiveInHierarchy)
        {
            ClickBackBT();
        }

        return true;
    }

    public void RefreshDiamondSum() => UIManager.Instance.RefreshDiamondSum();

    public void InitData() => InitData(CameraLocalX());

    private void InitData(float cameraX)
    {
        curChoiceRoom = IsRoomOne(cameraX) ? 1 : 0;
        if (newToysProAll is not null)
        {
            newToysProAll.Transform.LocalScale = Vector3.Zero;
            newToysProAll.Transform.TweenScale(1f, 0.5f);
        }

        var videoDiamonds = _GameDataConfig.Count > 0 ? _GameDataConfig[0].BuildADDiamond : 0;
        if (WatchADText is not null)
        {
            WatchADText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", videoDiamonds);
        }

        sumBuildNum = _BuildModeConfig?.list.Count ?? 0;
        ResetBuildAwardUI();
        foreach (var part in new[] { BackBT?.SceneObject, watchADGetDiaBT })
        {
            if (part is not null)
            {
                part.Transform.LocalScale = Vector3.Zero;
                part.Transform.TweenScale(1f, 0.3f).SetDelay(0.5f);
            }
        }

        ChangeLeftRightBTState();
        RefreshBuildProgress();
        RefreshBuildAward();
    }

    // ---- Rooms ----

    public void ClickLeftRightBT(int num)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        curChoiceRoom = Math.Clamp(curChoiceRoom + (num == 0 ? -1 : 1), 0, RoomCount - 1);
        ChangeLeftRightBTState();
    }

    /// <summary>
    /// Shows the arrows of the room (none past either end) and moves the camera there; when it
    /// arrives the spots of the room ask for their buttons.
    /// </summary>
    public void ChangeLeftRightBTState()
    {
        ClearLists();
        ClearUpdateBT();
        if (LeftRightBTAll.Length >= 2)
        {
            LeftRightBTAll[0].SetActive(curChoiceRoom > 0);
            LeftRightBTAll[1].SetActive(curChoiceRoom < RoomCount - 1);
        }

        var room = curChoiceRoom;
        var shown = showing;
        void Arrived()
        {
            if (shown != showing || room != curChoiceRoom || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (Director is { } d)
            {
                d.isInBuildMode = true;
                d.curRoomID = room;
            }

            RaiseRefresh();
            ChangeFreeADBTState();
        }

        if (Director is { } director)
        {
            director.ChangeCameraPosRotate(new Vector3(room * RoomSpacing, 0f, 0f), CameraRotation, CameraFieldOfView, RoomMoveSeconds, Arrived);
        }
        else
        {
            Arrived();
        }
    }

    // ---- Upgrade buttons ----

    /// <summary>An upgrade button for a piece at the next free anchor (at most four); <paramref name="pos"/> is where the piece stands.</summary>
    public void UpdateButtonDisplay(string buildItemStr, Vector3 pos, Transform trans)
    {
        if (curUpdateBTNum > MaxButtons - 1 || updateBTPrefab is null || updateBTPos is null || curUpdateBTNum >= upDateBTPosAll.Length)
        {
            return;
        }

        var row = _BuildModeConfig?.GetBuildItemData(buildItemStr);
        if (row is null)
        {
            return;
        }

        var button = World.Instantiate(updateBTPrefab, updateBTPos.SceneObject);
        button.Name = buildItemStr;
        button.Transform.LocalScale = Vector3.Zero;
        button.Transform.TweenScale(1f, 0.2f);
        button.Transform.Position = upDateBTPosAll[curUpdateBTNum].Position;
        if (button.FindChild(PriceTextName)?.GetComponent<Label>() is { } price)
        {
            price.Text = row.NeedDiamond.ToString(CultureInfo.InvariantCulture);
        }

        if (button.FindChild(PieceNameText)?.GetComponent<Label>() is { } name)
        {
            name.Text = PieceCaption(buildItemStr);

            // Long names ("Bookcase II") get a smaller size, so every name fits on one line.
            name.FontSize = name.Text.Length switch { <= 6 => 32, <= 8 => 28, _ => 23 };
        }

        if (button.GetComponent<Button>() is { } click)
        {
            click.OnClick.RemoveAllListeners();
            click.OnClick.AddListener(() => ClickUpdateBT(buildItemStr, trans));
        }

        roomUpdateBTList.Add(button);
        effectTransPos.Add(pos);
        buttonSpots.Add(trans);
        button.SetActive(true);
        curUpdateBTNum += 1;
    }

    /// <summary>What a button says it builds: the spot's name, and "II" for its second piece.</summary>
    public static string PieceCaption(string buildItemStr)
    {
        if (BuildItemCtr.ParseKey(buildItemStr) is not { } key)
        {
            return buildItemStr;
        }

        return key.Piece <= 1 ? key.Spot : key.Spot + " " + new string('I', Math.Min(key.Piece, 3));
    }

    /// <summary>Pays an upgrade button: the piece is built with its price, and what it unlocks is offered at once.</summary>
    public void ClickUpdateBT(string buildItemStr, Transform trans)
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        SDKControl.Instance.DoStatisticsEvent(string.Empty, "stat_build_btnUpper", string.Empty);
        if (awardInFlight is not null || _BuildModeConfig?.GetBuildItemData(buildItemStr) is not { } row)
        {
            return;
        }

        if (JsonManager.IntOf(JsonManager.Instance.GetJsonDataUnlockByStr(buildItemStr, JsonManager.BuildSaveData), "UnLock") != Available)
        {
            return;
        }

        if (Profile.diamond < row.NeedDiamond)
        {
            shortageShown = true;
            UIManager.Instance.ShowDlg<DiamondLessDlg>(null);
            return;
        }

        SDKControl.Instance.DoStatisticsEvent(string.Empty, "stat_build_btnUpper_success", string.Empty);
        BuildModeAwardInfo? paid;
        using (PlayerProgress.Instance.Begin("piece built"))
        {
            PlayerProgress.Instance.TrySpendDiamonds(row.NeedDiamond, "piece built");
            paid = BuildPiece(buildItemStr);
        }

        RefreshBuildProgress();
        RefreshBuildAward(paid);
        RefreshDiamondSum();
        roomFreeADBTIndex[CurRoom] = -1;
        Rebuild();
        BuildEffectBorn(trans.SceneObject.GetComponent<BuildItemCtr>()?.EffectPosition ?? trans.Position);
        ChangeFreeADBTState();
    }

    /// <summary>Every locked piece whose listed pieces are all built becomes available.</summary>
    public void JudgeNextUnLockItem()
    {
        if (_BuildModeConfig is null)
        {
            return;
        }

        var json = JsonManager.Instance;
        var data = json.ReadJsonSaveData(JsonManager.BuildSaveData);
        if (UnlockReady(data, _BuildModeConfig.list, isItemUnLockList))
        {
            json.WriteJsonSaveData(data, JsonManager.BuildSaveData);
        }
    }

    /// <summary>Sets "UnLock" 1 on every locked entry whose condition is met; true when any changed.</summary>
    public static bool UnlockReady(System.Text.Json.Nodes.JsonArray data, List<BuildModeInfo> rows, List<bool>? scratch = null)
    {
        scratch ??= [];
        var changed = false;
        foreach (var row in rows)
        {
            if (row.Condition == "0")
            {
                continue;
            }

            var entry = data.LastOrDefault(e => JsonManager.TextOf(e, "BuildItem") == row.BuildItem);
            if (entry is null || JsonManager.IntOf(entry, "UnLock") != Locked)
            {
                continue;
            }

            scratch.Clear();
            foreach (var needed in row.Condition.Split(';'))
            {
                scratch.Add(JsonManager.IntOf(data.LastOrDefault(e => JsonManager.TextOf(e, "BuildItem") == needed), "UnLock") == Built);
            }

            if (scratch.TrueForAll(b => b))
            {
                entry["UnLock"] = Available;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>Removes every upgrade button and hides the free-build offer.</summary>
    public void ClearUpdateBT()
    {
        curUpdateBTNum = 0;
        if (updateBTPos is not null)
        {
            foreach (var child in updateBTPos.SceneObject.Children.ToArray())
            {
                child.SetParent(null);
                child.SetActive(false);
                SceneObject.Destroy(child);
            }
        }

        freeADBT?.SetActive(false);
    }

    // ---- Free build by video ----

    /// <summary>With two or more buttons in the room one of them is offered for a video; it stays on offer until something is built there.</summary>
    public void ChangeFreeADBTState()
    {
        if (freeADBT is null)
        {
            return;
        }

        if (roomUpdateBTList.Count < 2)
        {
            freeADBT.SetActive(false);
            return;
        }

        var room = CurRoom;
        var index = roomFreeADBTIndex[room];
        if (index < 0 || index >= roomUpdateBTList.Count)
        {
            index = World.Random.Range(0, roomUpdateBTList.Count);
            roomFreeADBTIndex[room] = index;
        }

        var offered = roomUpdateBTList[index];
        var position = effectTransPos[index];
        var key = offered.Name;
        freeADBT.SetActive(true);
        var under = freeADBT.Transform.Parent is { } parent
            ? parent.InverseTransformPoint(offered.Transform.Position) + new Vector3(0f, FreeButtonDrop, 0f)
            : offered.Transform.Position;

        // Kept on the screen under an end button; its tail still points up at the piece it offers.
        var half = (freeADBT.GetComponent<RectTransform>()?.Size.X ?? 0f) / 2f;
        var x = Math.Clamp(under.X, -ScreenHalfWidth + FreeButtonMargin + half, ScreenHalfWidth - FreeButtonMargin - half);
        freeADBT.Transform.LocalPosition = under with { X = x };
        if (freeADBT.FindChild(FreeButtonTailName) is { } tail)
        {
            tail.Transform.LocalPosition = tail.Transform.LocalPosition with { X = under.X - x };
        }

        if (freeADBT.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                SoundManager.Instance.Play(SoundId.UIClick, false, null);
                var shown = showing;
                SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, FreePlacement, watched =>
                {
                    if (!watched)
                    {
                        videoRefused = true;
                        return;
                    }

                    if (shown == showing && SceneObject.ActiveInHierarchy)
                    {
                        BuildEffectBorn(position);
                        SuccessWatchADForBuild(key);
                    }
                    else
                    {
                        // The layer went while the video played: the piece is still the player's.
                        using (PlayerProgress.Instance.Begin("piece built for a video"))
                        {
                            BuildPiece(key);
                        }
                    }
                });
            });
        }
    }

    /// <summary>The offered piece is built without diamonds.</summary>
    public void SuccessWatchADForBuild(string buildItemStr)
    {
        roomFreeADBTIndex[CurRoom] = -1;
        if (JsonManager.IntOf(JsonManager.Instance.GetJsonDataUnlockByStr(buildItemStr, JsonManager.BuildSaveData), "UnLock") != Available)
        {
            return;
        }

        BuildModeAwardInfo? paid;
        using (PlayerProgress.Instance.Begin("piece built for a video"))
        {
            paid = BuildPiece(buildItemStr);
        }

        RefreshBuildProgress();
        RefreshBuildAward(paid);
        Rebuild();
        ChangeFreeADBTState();
    }

    // ---- Effect ----

    /// <summary>The confetti of a build, at a world position, from the pool.</summary>
    public void BuildEffectBorn(Vector3 pos)
    {
        var effect = PoolMgr.Instance!.GetItem(EffectName, () => LoadMgr.Instance!.LoadPrefab(EffectPath) ?? World.CreateObject(EffectName));
        effect.Name = EffectName;
        effect.SetParent(Director?.SceneObject, keepWorldPlacement: false);
        effect.Transform.Position = pos;
        effect.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        effectGo = effect;
        var played = effect;
        Tween.Timer(3f).SetTarget(played).OnComplete(() =>
        {
            if (played.IsAlive)
            {
                PoolMgr.Instance!.PushItem(EffectName, played);
            }
        });
    }

    // ---- Progress and awards ----

    public void RefreshBuildProgress()
    {
        var fill = sumBuildNum > 0f ? Math.Clamp(Profile.buildNum / sumBuildNum, 0f, 1f) : 0f;
        if (buildProgressImg is not null)
        {
            buildProgressImg.FillAmount = fill;
        }

        if (buildProgressText is not null)
        {
            buildProgressText.Text = ProgressPercent(Profile.buildNum, sumBuildNum).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>The whole percent of pieces built (30 rows, 15 built: 50).</summary>
    public static int ProgressPercent(int built, float sum) => sum > 0f ? (int)(Math.Clamp(built / sum, 0f, 1f) * 100f) : 0;

    public void RefreshBuildAward() => RefreshBuildAward(null);

    /// <summary>
    /// The award bar towards the next award and its picture; <paramref name="justPaid"/>, the award
    /// the last build paid, plays its animation.
    /// </summary>
    public void RefreshBuildAward(BuildModeAwardInfo? justPaid)
    {
        var rows = _BuildModeAwardConfig;
        if (rows.Count == 0)
        {
            newToysProAll?.SetActive(false);
            return;
        }

        var built = Profile.buildNum;
        var targetIndex = TargetAward(rows, built);
        var target = rows[targetIndex];
        var span = target.BuildOverCount - (targetIndex > 0 ? rows[targetIndex - 1].BuildOverCount : 0);
        var fill = span > 0 ? 1f - ((target.BuildOverCount - built) / (float)span) : 1f;
        if (awardProgressImg is not null)
        {
            awardProgressImg.SceneObject.KillTweens();
            awardProgressImg.TweenFillAmount(Math.Clamp(fill, 0f, 1f), 0.3f);
        }

        if (awardInFlight is not null && justPaid is null)
        {
            return;
        }

        ShowAwardPicture(target);
        if (justPaid is not null)
        {
            isHadGetAward = false;
            isCanGetAward = false;
            ShowBuildAwardGain(justPaid);
            if (Profile.level == 6)
            {
                UnlockBack();
                hand?.SetActive(false);
            }

            return;
        }

        if (Profile.buildAwardGainNum == built && target.BuildOverCount == built)
        {
            // This count's award is paid: the bar starts over towards the next.
            var emptied = showing;
            Tween.Timer(0.35f).SetTarget(SceneObject).OnComplete(() =>
            {
                if (emptied == showing && awardProgressImg is not null && awardInFlight is null)
                {
                    awardProgressImg.SceneObject.KillTweens();
                    awardProgressImg.FillAmount = 0f;
                }
            });
            ShowAwardPicture(rows[Math.Min(targetIndex + 1, rows.Count - 1)]);
        }
        else
        {
            isHadGetAward = false;
            isCanGetAward = true;
        }

        newToysProAll?.SetActive(built < rows[^1].BuildOverCount);
    }

    /// <summary>The award row the bar fills towards: the nearest count not yet passed (row 0 when all are).</summary>
    public static int TargetAward(List<BuildModeAwardInfo> rows, int built)
    {
        var best = 0;
        var bestGap = int.MaxValue;
        for (var i = 0; i < rows.Count; i++)
        {
            var gap = rows[i].BuildOverCount - built;
            if (gap >= 0 && gap < bestGap)
            {
                best = i;
                bestGap = gap;
            }
        }

        return best;
    }

    /// <summary>
    /// The award grows out of its frame into the middle of the screen in its glow, the store icon
    /// slides in at the left and the award flies into it.
    /// </summary>
    public void ShowBuildAwardGain(BuildModeAwardInfo _AwardInfo)
    {
        if (newToyImg is null || LightGain is null || storeImg is null)
        {
            return;
        }

        awardInFlight = _AwardInfo;
        newToysProAll?.SetActive(true);
        var shown = showing;
        var picture = newToyImg.Transform;
        var glow = LightGain.Transform;
        LightMini?.SetActive(false);
        if (maskPanel is not null)
        {
            // Over the page, under the award card and the store: all else dims while the award flies.
            maskPanel.SceneObject.SetAsLastSibling();
            newToysProAll?.SetAsLastSibling();
            storeImg.SetAsLastSibling();
            maskPanel.SceneObject.KillTweens();
            maskPanel.Color = maskPanel.Color.WithAlpha(0f);
            maskPanel.RaycastTarget = true;
            maskPanel.SceneObject.SetActive(true);
            maskPanel.TweenFade(0.6f, 0.5f).SetDelay(0.6f);
        }

        picture.SceneObject.KillTweens();
        glow.SceneObject.KillTweens();
        picture.TweenScale(3f, 0.7f).SetDelay(0.5f);
        LightGain.SetActive(true);
        glow.TweenScale(1f, 0.8f).SetDelay(1.3f);
        picture.TweenLocalMove(glow.LocalPosition, 1f).SetDelay(0.5f).OnComplete(() =>
        {
            if (shown != showing)
            {
                return;
            }

            SoundManager.Instance.Play(SoundId.Win, false, null);
            var pictureAt = picture.Position;
            var glowAt = glow.Position;
            LightGain.SetParent(SceneObject, keepWorldPlacement: true);
            newToyImg.SceneObject.SetParent(SceneObject, keepWorldPlacement: true);
            glow.Position = glowAt;
            picture.Position = pictureAt;
            storeImg.Transform.TweenLocalMoveX(StoreShownX, 0.3f).SetDelay(1.5f - 1f).OnComplete(() =>
            {
                if (shown != showing)
                {
                    return;
                }

                var store = storeImg.Transform.LocalPosition;
                picture.TweenLocalMove(store, 0.5f).SetDelay(0.2f);
                glow.TweenLocalMove(store, 0.5f).SetDelay(0.2f);
                glow.TweenScale(0.2f, 0.5f).SetDelay(0.2f);
                picture.TweenScale(0.5f, 0.5f).SetDelay(0.2f).OnComplete(() =>
                {
                    if (shown != showing)
                    {
                        return;
                    }

                    newToyImg.SceneObject.SetActive(false);
                    LightGain.SetActive(false);
                    storeImg.Transform.TweenLocalMoveX(StoreHiddenX, 0.5f).SetDelay(0.5f).OnComplete(() =>
                    {
                        if (shown != showing)
                        {
                            return;
                        }

                        awardInFlight = null;
                        isHadGetAward = true;
                        ResetBuildAwardUI();
                        RefreshBuildAward();
                    });
                });
            });
        });
    }

    /// <summary>The award group as it rests: picture in its frame, small glow on, store icon out of sight.</summary>
    public void ResetBuildAwardUI()
    {
        if (maskPanel is not null)
        {
            // Fading out, it no longer takes taps: the award is in, the page is the player's again.
            var mask = maskPanel;
            mask.RaycastTarget = false;
            mask.SceneObject.KillTweens();
            mask.TweenFade(0f, 0.2f).OnComplete(() => mask.SceneObject.SetActive(false));
        }

        if (LightGain is not null && newToysProAll is not null)
        {
            LightGain.KillTweens();
            LightGain.SetActive(false);
            LightGain.SetParent(newToysProAll, keepWorldPlacement: false);
            LightGain.Transform.LocalPosition = AwardGlowPosition;
            LightGain.Transform.LocalScale = Vector3.Zero;
            LightGain.SetAsLastSibling();
        }

        if (newToyImg is not null && newToysProAll is not null)
        {
            var picture = newToyImg.SceneObject;
            picture.KillTweens();
            picture.SetParent(newToysProAll, keepWorldPlacement: false);
            picture.Transform.LocalPosition = AwardPicturePosition;
            picture.Transform.TweenScale(1f, 0.3f);
            picture.SetActive(true);
            picture.SetAsLastSibling();
        }

        LightMini?.SetActive(true);
        if (storeImg is not null)
        {
            storeImg.KillTweens();
            var at = storeImg.Transform.LocalPosition;
            storeImg.Transform.LocalPosition = at with { X = StoreHiddenX };
        }
    }

    // ---- Diamonds by video ----

    public void ClickADGetDiaBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, DiamondsPlacement, watched =>
        {
            if (watched)
            {
                WatchADCallBack();
            }
            else
            {
                videoRefused = true;
            }
        });
    }

    /// <summary>The video's diamonds are paid at once; ten icons then fly them to the counter.</summary>
    public void WatchADCallBack()
    {
        var amount = _GameDataConfig.Count > 0 ? _GameDataConfig[0].BuildADDiamond : 0;
        var shown = Profile.diamond;
        PlayerProgress.Instance.AddDiamonds(amount, "diamonds for a video");
        var flyer = Flyer();
        var from = WatchADText?.SceneObject.Parent is { } start ? flyer.Transform.InverseTransformPoint(start.Transform.Position) : Vector3.Zero;
        flyer.FlyPaid(10, shown, amount, from, null);
    }

    // ---- Buttons ----

    public void ClickSettingBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        UIManager.Instance.ShowDlg<SettingDlg>(null);
    }

    /// <summary>Leaves build mode: home glides the camera back to the table.</summary>
    public void ClickBackBT()
    {
        SoundManager.Instance.Play(SoundId.UIClick, false, null);
        if (Director is { } director)
        {
            director.isInBuildMode = false;
        }

        UIManager.Instance.HideLayer<BuildLayer>(false, null);
        if (UIManager.Instance.GetLayer<MainLayer>() is { } home)
        {
            home.isOutFromBuild = true;
        }

        UIManager.Instance.ShowLayer<MainLayer>(null);
    }

    // ---- Internals ----

    private int CurRoom => Math.Clamp(Director?.curRoomID ?? curChoiceRoom, 0, RoomCount - 1);

    private static bool IsRoomOne(float cameraX) => MathF.Abs(cameraX - RoomSpacing) < 0.001f;

    private float CameraLocalX() => Camera.GetMain(World)?.Transform.LocalPosition.X ?? 0f;

    /// <summary>Marks a piece built, unlocks what it opens, and pays the award it reaches: one save, with the diamonds spent.</summary>
    private BuildModeAwardInfo? BuildPiece(string buildItemStr)
    {
        var json = JsonManager.Instance;
        json.ChangeJsonDataUnlockByStr(buildItemStr, Built, JsonManager.BuildSaveData);
        PlayerProgress.Instance.Change("piece built", static p => p.buildNum += 1);
        JudgeNextUnLockItem();
        var built = Profile.buildNum;
        var award = _BuildModeAwardConfig.Find(r => r.BuildOverCount == built);
        if (award is null || Profile.buildAwardGainNum == built)
        {
            return null;
        }

        json.ChangeJsonDataCountByID(award.AwardItem, 1, JsonManager.ItemSaveData);
        PlayerProgress.Instance.Change("build award", p => p.buildAwardGainNum = built);
        return award;
    }

    private void ClearLists()
    {
        roomUpdateBTList.Clear();
        effectTransPos.Clear();
        buttonSpots.Clear();
    }

    /// <summary>The buttons anew: every spot of the room asks again.</summary>
    private void Rebuild()
    {
        ClearLists();
        ClearUpdateBT();
        RaiseRefresh();
    }

    private static void RaiseRefresh() => Director?.buildRefreshEvent?.Invoke();

    private void ShowAwardPicture(BuildModeAwardInfo row)
    {
        if (newToyImg is null)
        {
            return;
        }

        var item = _itemConfig.Find(i => i.ID == row.AwardItem);
        newToyImg.Sprite = item is null ? null : Resources.Load<Sprite>(Paths.UI_Item + item.SpriteName);
    }

    private void UnlockBack()
    {
        firstVisitLock = false;
        if (BackBT is not null)
        {
            BackBT.Interactable = true;
        }
    }

    /// <summary>A first visit never locks the player in: once no shown piece is affordable and a video was turned down, Back works.</summary>
    protected override void OnUpdate()
    {
        if (!firstVisitLock)
        {
            return;
        }

        if (shortageShown && UIManager.Instance.GetDlg<DiamondLessDlg>(true) is null)
        {
            shortageShown = false;
            videoRefused = true;
        }

        if (videoRefused && !UIManager.Instance.IsShowDlg() && !AnyAffordable())
        {
            UnlockBack();
        }
    }

    private bool AnyAffordable() =>
        roomUpdateBTList.Exists(b => _BuildModeConfig?.list.Find(r => r.BuildItem == b.Name) is { } row && row.NeedDiamond <= Profile.diamond);

    private CollectAct Flyer()
    {
        var node = SceneObject.FindChild(CollectAct.FlightNodeName) ?? World.CreateObject(CollectAct.FlightNodeName, SceneObject);
        node.GetOrAddComponent<RectTransform>();
        return node.GetComponent<CollectAct>() ?? node.AddComponent<CollectAct>();
    }

    protected override void OnStarted() => BindControls();

    /// <summary>The page's buttons get their handlers here: a template keeps no handlers.</summary>
    private void BindControls()
    {
        if (controlsBound)
        {
            return;
        }

        controlsBound = true;
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            Action? handler = button.SceneObject.Name switch
            {
                BackButtonName => ClickBackBT,
                SettingButtonName => ClickSettingBT,
                VideoDiamondsButtonName => ClickADGetDiaBT,
                LeftButtonName => () => ClickLeftRightBT(0),
                RightButtonName => () => ClickLeftRightBT(1),
                _ => null,
            };
            if (handler is not null)
            {
                button.OnClick.AddListener(handler);
            }
        }
    }
}
