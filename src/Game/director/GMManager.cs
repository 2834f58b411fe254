using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Enums;

/// <summary>
/// The director of the room: the two characters, the shared state of the running round, the
/// events that restart the modes and ask the character to answer, and the scene-wide moves
/// (camera, toy shelf, skins, cake burst, paint).
/// </summary>
public sealed class GMManager : MonoSingleton<GMManager>
{
    /// <summary><see cref="curChoiceMode"/> of a running answer-mode level.</summary>
    public const int AnswerMode = 1;

    /// <summary><see cref="curChoiceMode"/> of a running ask-mode level.</summary>
    public const int AskMode = 2;

    public const string AskSuffix = "_Ask";
    public const string AnswerSuffix = "_Answer";

    /// <summary>How long the bomb's blackening takes to fade once its time is up.</summary>
    public const float PaintFadeSeconds = 1.5f;

    public static readonly Vector3 AskNPCLocalPosition = new(0f, 0f, -2.791f);

    public NPCCtr? npcCtr;
    public NPCCtr? npcCtr_AnswerMode;
    public Action? NPCAnswerEvent;
    public Action? restartEvent_AskMode;
    public Action? restartEvent_AnswerMode;
    public int curChoiceMode;
    public bool curHopeAnswer;
    public int curUseItemID;
    public Transform? shelfCamPos;
    public SceneObject? askModeHand;

    /// <summary>The running ask round's phase; the three round flags below read it.</summary>
    [NotCopied]
    public readonly AskRound askRound = new();

    /// <summary>The item is at the face: carried over the drop area, or laid down there this round.</summary>
    public bool isAtRightPos => askRound.IsAtFace;

    /// <summary>The pointer is in the area where the hand follows the finger.</summary>
    public bool isHandInLimitArea => askRound.PointerInHandArea;
    public ItemPicCtr? curItemPic;

    /// <summary>A prank the character took lies before it, waiting to be thrown.</summary>
    public bool isCanDragItem => askRound.State == AskRoundState.AwaitingThrow;

    /// <summary>Whether the answer round waits for a box tap; the answer layer tells, from its round's state.</summary>
    public Func<bool>? answerRoundOpen;

    public bool isCanAnswerYN => answerRoundOpen?.Invoke() ?? false;
    public bool isGamePlaying;
    public SceneObject? answerModeHand;
    public SceneObject? answerModeQuad;
    public SceneObject? answerLemonEffect;
    public SceneObject? answerSprayEffect;
    public SceneObject? answerlajiaoFireEffect;
    public SceneObject? answerBombEffect;
    public SceneObject? answerYellowFoodEffect;
    public SceneObject? answerGreenFoodEffect;
    public SceneObject? answerBlueFoodEffect;
    public bool isInBuildMode;
    public int curRoomID;
    public Action? buildRefreshEvent;
    public SceneObject? AskCakeObiEmitter;
    public ParticleSystem[] AskCakeExplosionEffect = [];
    public ParticleSystem[] AnswerCakeExplosionEffect = [];
    public Transform? EffectTempPool;
    public SpriteRenderer? bgMask;
    public SceneObject? Telescope;
    public SceneObject? Mask;
    public SceneObject? hand_Collect;
    public SceneObject? gameKey;
    public SceneObject? gameKeyAnswer;
    public List<ShopData> skinDataAll = [];
    public SceneObject? NPCPool;
    public SceneObject? bodyPaintEffect;
    public SpherePainter? bodyPaintEffectScript;
    public SceneObject? PaintClearEffect;

    [NotCopied]
    private int screenMasks;

    protected override void OnCreated()
    {
        base.OnCreated();
        NPCAnswerEvent = null;
        restartEvent_AskMode = null;
        restartEvent_AnswerMode = null;
        answerRoundOpen = null;
        World.Time.TargetFrameRate = 60;
    }

    protected override void OnStarted()
    {
        skinDataAll = ConfigManager.Instance.GetConfig<ShopConfig>()?.GetShopDataByShopType(ShopType.Skin) ?? [];
        bodyPaintEffectScript = bodyPaintEffect?.GetComponent<SpherePainter>();

        // On a first run the skin in use is only known once the inventory files exist.
        _ = JsonManager.Instance;
        ChangeNPCSkin(AppData.Instance.skinIdx);
    }

    // ---- Camera ----

    /// <summary>Glides the main camera to a placement behind the screen mask; the mask lifts and the callback runs when it arrives.</summary>
    public void ChangeCameraPosRotate(Vector3 movePos, Vector3 rotateAngle, float fovNum, float useTime, Action? callBack)
    {
        ShowScreenMask();
        var camera = Camera.GetMain(World);
        if (camera is null)
        {
            Log.Error("ChangeCameraPosRotate: no main camera; the move is skipped");
            HideScreenMask();
            callBack?.Invoke();
            return;
        }

        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, fovNum, useTime).SetEase(Ease.InOutSine).SetTarget(camera.SceneObject);
        camera.Transform.TweenLocalRotate(rotateAngle, useTime).SetEase(Ease.InOutSine);
        camera.Transform.TweenLocalMove(movePos, useTime).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            HideScreenMask();
            callBack?.Invoke();
        });
    }

    /// <summary>The mask is counted: moves may overlap, and only the last one to end lifts it.</summary>
    private void ShowScreenMask()
    {
        screenMasks += 1;
        if (screenMasks == 1)
        {
            UIManager.Present?.ShowDlg<ScreenMaskDlg>(null);
        }
    }

    private void HideScreenMask()
    {
        if (screenMasks == 0)
        {
            return;
        }

        screenMasks -= 1;
        if (screenMasks == 0)
        {
            UIManager.Present?.HideDlg<ScreenMaskDlg>(false, null);
        }
    }

    // ---- Toy shelf ----

    public void DisplayToyArea(bool isOpen)
    {
        var bg = shelfCamPos?.SceneObject.Parent;
        var door1 = bg?.Find("BG/door1");
        var door2 = bg?.Find("BG/door2");
        if (door1 is null || door2 is null)
        {
            Log.Error("DisplayToyArea: the shelf doors \"BG/door1\" and \"BG/door2\" are missing");
            return;
        }

        if (isOpen)
        {
            ChangeCameraPosRotate(new Vector3(8f, 0f, 0f), new Vector3(23.4f, 0f, 0f), 70f, 0.7f, () =>
                ChangeCameraPosRotate(new Vector3(8f, 0.3f, -0.7f), new Vector3(19f, 0f, 0f), 40f, 0.3f, () =>
                {
                    door1.Transform.TweenLocalMoveX(0.688f, 0.8f);
                    door2.Transform.TweenLocalMoveX(-0.701f, 0.8f).OnComplete(() => UIManager.Present?.ShowLayer(nameof(ToysLayer), null));
                }));
        }
        else
        {
            door1.Transform.TweenLocalMoveX(0.248f, 0.8f);
            door2.Transform.TweenLocalMoveX(-0.25f, 0.8f).OnComplete(() =>
                ChangeCameraPosRotate(new Vector3(8f, 0f, 0f), new Vector3(23.4f, 0f, 0f), 70f, 0.3f, () =>
                    ChangeCameraPosRotate(Vector3.Zero, new Vector3(23.4f, 0f, 0f), 70f, 0.7f, () => UIManager.Present?.ShowLayer(nameof(MainLayer), null))));
        }
    }

    // ---- Skins ----

    /// <summary>
    /// Dresses both characters in a skin. A skin that cannot be shown (no shop row, or no models)
    /// falls back to the free skin, so the characters are never left hidden.
    /// </summary>
    public void ChangeNPCSkin(int skinID)
    {
        npcCtr?.SceneObject.SetActive(false);
        npcCtr_AnswerMode?.SceneObject.SetActive(false);

        if (TryShowSkin(skinID))
        {
            return;
        }

        var free = FreeSkin();
        if (free is null || free.count == skinID)
        {
            Log.Error($"ChangeNPCSkin: skin {skinID} cannot be shown and there is no other free skin; the characters stay hidden");
            return;
        }

        Log.Warning($"ChangeNPCSkin: skin {skinID} cannot be shown; dressing the free skin {free.count} ({free.name})");
        if (AppData.Instance.skinIdx == -1)
        {
            PlayerProgress.Instance.Change("free skin worn", p => p.skinIdx = free.count);
        }

        if (!TryShowSkin(free.count))
        {
            Log.Error($"ChangeNPCSkin: the free skin {free.count} ({free.name}) has no models either; the characters stay hidden");
        }
    }

    /// <summary>Makes a model the character of its mode: the ask one answers the offered items.</summary>
    public void ReSetNPC(bool isAskNPC, Transform Trans)
    {
        var npc = Trans.SceneObject.GetComponent<NPCCtr>();
        if (npc is null)
        {
            Log.Error($"ReSetNPC: \"{Trans.SceneObject.Path}\" has no NPCCtr");
            return;
        }

        if (isAskNPC)
        {
            NPCAnswerEvent = null;
            npcCtr = npc;
            NPCAnswerEvent += npc.AnswerEvent;
            npc.isAnswerModeNPC = false;
            Trans.LocalPosition = AskNPCLocalPosition;
            Trans.LocalRotation = Quaternion.Identity;
            Trans.LocalScale = Vector3.One;
        }
        else
        {
            npcCtr_AnswerMode = npc;
            npc.isAnswerModeNPC = true;
            Trans.LocalScale = Vector3.One;
        }

        npc.Enabled = true;
        Trans.SceneObject.SetActive(true);
    }

    // ---- Cake ----

    public void CakeBrust(Color explosionColor, Vector3 cakePos, Vector3 cakeRotate, float lifespan, float speed, float startBornTime, float stopBornTime, float callBackDelayTime, Action? callBack)
    {
        _ = (cakePos, cakeRotate, lifespan, speed);
        foreach (var system in AskCakeExplosionEffect)
        {
            system.StartColor = explosionColor;
        }

        StartRoutine(CakeRoutine(startBornTime, stopBornTime, callBackDelayTime, callBack));
    }

    // ---- Paint ----

    /// <summary>Shows the body paint in a colour; after its time it fades out and switches off.</summary>
    public void PlayBodyPaintEffect(Color paintColor, float paintTime)
    {
        if (bodyPaintEffectScript is { } painter)
        {
            TweenSystem.Of(World).Kill(painter);
            painter.paintColor = paintColor;
            painter.strength = 1f;
        }

        bodyPaintEffect?.SetActive(true);
        CancelInvoke(nameof(InvokeBodyPaintFade));
        Invoke(nameof(InvokeBodyPaintFade), paintTime);
    }

    public void InvokeBodyPaintFade()
    {
        if (bodyPaintEffectScript is not { } painter || bodyPaintEffect is null)
        {
            bodyPaintEffect?.SetActive(false);
            return;
        }

        var effect = bodyPaintEffect;
        Tween.To(() => painter.strength, v => painter.strength = v, 0f, PaintFadeSeconds)
            .SetEase(Ease.InOutSine)
            .SetTarget(painter)
            .OnComplete(() => effect.SetActive(false));
    }

    /// <summary>Washes the paint off: the clear effect shows for 2 s and any body paint goes at once.</summary>
    public void PlayPaintClearEffect()
    {
        if (bodyPaintEffectScript is { } painter)
        {
            TweenSystem.Of(World).Kill(painter);
        }

        CancelInvoke(nameof(InvokeBodyPaintFade));
        bodyPaintEffect?.SetActive(false);
        PaintClearEffect?.SetActive(true);
        CancelInvoke(nameof(InvokePaintClearFade));
        Invoke(nameof(InvokePaintClearFade), 2f);
    }

    public void InvokePaintClearFade() => PaintClearEffect?.SetActive(false);

    // ---- Internals ----

    private System.Collections.IEnumerator CakeRoutine(float startBornTime, float stopBornTime, float callBackDelayTime, Action? callBack)
    {
        var clock = new PaceClock(World);
        yield return clock.After(startBornTime);
        SetCakeEmitter(true);
        yield return clock.After(stopBornTime);
        yield return clock.After(2f);
        SetCakeEmitter(false);
        yield return clock.After(callBackDelayTime);
        callBack?.Invoke();
    }

    private void SetCakeEmitter(bool on)
    {
        if (AskCakeObiEmitter is { ChildCount: > 0 } emitter)
        {
            emitter.GetChild(0).SetActive(on);
        }
        else
        {
            Log.Warning("CakeBrust: AskCakeObiEmitter has no emitter child");
        }
    }

    private ShopData? FreeSkin() => FreeSkinOf(skinDataAll);

    /// <summary>The first skin row that costs nothing (the first row when none is free).</summary>
    public static ShopData? FreeSkinOf(List<ShopData> rows)
    {
        foreach (var row in rows)
        {
            if (row.priceDatas.Count > 0 && row.priceDatas[0].type == Currency.None)
            {
                return row;
            }
        }

        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>The skin row the characters will be dressed in when the director starts: the one worn, or the free skin.</summary>
    public static ShopData? StartSkin()
    {
        var rows = ConfigManager.Instance.GetConfig<ShopConfig>()?.GetShopDataByShopType(ShopType.Skin) ?? [];
        return rows.Find(r => r.count == AppData.Instance.skinIdx) ?? FreeSkinOf(rows);
    }

    /// <summary>The swap itself; false when the skin has no row or neither model could be found or made.</summary>
    private bool TryShowSkin(int skinID)
    {
        var row = skinDataAll.Find(s => s.count == skinID);
        if (row is null || NPCPool is null)
        {
            return false;
        }

        var askName = row.name + AskSuffix;
        var answerName = row.name + AnswerSuffix;
        var shown = false;
        var ask = NPCPool.FindChild(askName);
        if (ask is not null)
        {
            ask.Name = askName;
            ReSetNPC(true, ask.Transform);
            shown = true;
        }

        var answer = NPCPool.FindChild(answerName);
        if (answer is not null)
        {
            answer.Name = answerName;
            ReSetNPC(false, answer.Transform);
            shown = true;
        }

        if (ask is not null)
        {
            return shown;
        }

        var model = SkinsMgr.HasInstance ? SkinsMgr.Instance.Model(row.name) : null;
        if (model is null)
        {
            return shown;
        }

        var askCopy = World.Instantiate(model);
        askCopy.Name = askName;
        ReSetNPC(true, askCopy.Transform);
        askCopy.SetParent(NPCPool, keepWorldPlacement: true);

        var answerCopy = World.Instantiate(model);
        answerCopy.Name = answerName;
        ReSetNPC(false, answerCopy.Transform);
        answerCopy.SetParent(NPCPool, keepWorldPlacement: true);
        return true;
    }
}
