using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// On the picture of every bar cell: while the player holds it, the 3D hand under the finger
/// carries a copy of the item to the character, and after the answer the same hand plays the
/// follow-up (taking away, lowering to eat, setting down to throw, flipping, copying, resizing).
/// The bar's <see cref="ScrollViewCtr"/> hands it the pointer; it takes no pointer events itself.
/// Each follow-up is one <see cref="Timeline"/> outcome; the round's phase is the director's <see cref="AskRound"/>.
/// </summary>
public sealed class ItemPicCtr : Component
{
    /// <summary>The local scale every item copy has on the table and in the hand.</summary>
    public const float ItemScale = 0.18735f;

    /// <summary>Where the hand waits out of view (world).</summary>
    public static readonly Vector3 ParkedPosition = new(100f, 0f, 0f);

    public static readonly Vector3 HandTurn = new(270f, 0f, -90f);
    public static readonly Vector3 DropPlace = new(-0.1f, 1.45f, -2.175f);

    /// <summary>
    /// Where the hand holds the dropped item out while the character thinks and answers: beside
    /// its cheek, at the drop spot's distance, clear of the speech bubble above the head, with
    /// the face left in view.
    /// </summary>
    public static readonly Vector3 HeldOutPlace = new(-0.33f, 0.99f, -2.175f);
    public static readonly Vector3 LoweredPlace = new(-0.1f, 0.675f, -2.175f);

    /// <summary>
    /// The lowest the carrying hand's point goes while it follows the finger on the way up from the
    /// bar: the glove holds the item up from below, its wrist about 0.2 under that point, so this
    /// keeps the wrist and the arm behind it above the cloth. Over the face the item is offered
    /// at the chin at its laid-down size instead, and only the table itself is the floor.
    /// </summary>
    public const float CarryFloor = 0.93f;

    public static readonly Vector3 AskCameraPosition = new(0f, -1.29f, 0.9f);
    public static readonly Vector3 AskCameraRotation = new(5.27f, 0f, 0f);
    public const float AskCameraFieldOfView = 40f;

    public static readonly Color WaterBurstColor = new(0.5801887f, 1f, 0.9881541f, 1f);
    public static readonly Color CakeBurstColor = new(1f, 0.8631336f, 0.2877358f, 1f);
    public static readonly Vector3 CakeBurstPosition = new(0f, 1.035f, -2.473f);
    public static readonly Vector3 CakeBurstRotation = new(0f, -180f, 0f);

    public Image? m_img;
    public SceneObject? dragPanel;
    public RectTransform? imgRect;
    public Vector3 handBeginPos;
    public SceneObject? m_go;
    [NotCopied]
    public ItemInfo? m_info;
    public int m_infoIndex;
    public Vector3 handTargerPos;
    public SceneObject? curItemGo;
    public List<SceneObject> effectCloneList = [];
    public bool isCanFluidEffect = true;

    /// <summary>Landing effects this round put under the director's effect pool, to be returned by the reset.</summary>
    [NotCopied]
    private readonly List<SceneObject> placedEffects = [];

    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    private static NPCCtr? Npc => Director?.npcCtr;

    private static GameLayer? Layer => UIManager.HasInstance ? UIManager.Instance.GetLayer<GameLayer>() : null;

    private int ItemId => m_info?.ID ?? 0;

    private Timeline Timeline => Timeline.Of(this);

    public void SetClickItemData(SceneObject go, ItemInfo info, int infoIndex)
    {
        m_go = go;
        m_info = info;
        m_infoIndex = infoIndex;
    }

    // ---- Holding the picture ----

    public void SetAlpha(bool flag)
    {
        dragPanel?.SetActive(flag);
        if (m_img is not null)
        {
            m_img.Alpha = flag ? 0.3f : 1f;
        }

        if (m_go is not null)
        {
            m_go.Transform.LocalScale = new Vector3(flag ? 1.2f : 1f);
        }

        if (flag)
        {
            SoundManager.Instance.Play(SoundId.ClickAskItem, false, null);
            Layer?.SetUIStateWhenHand(false);
        }
        else if (Director is { isAtRightPos: true })
        {
            Layer?.FreshHandAni(false, false);
        }
        else
        {
            Layer?.SetUIStateWhenHand(true);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Director is not { askModeHand: { } hand } director || m_info is null)
        {
            Log.Error("ItemPicCtr: no director hand to take the item");
            return;
        }

        // Only the bar of a round that waits for an item gives one out.
        if (director.askRound.State != AskRoundState.Offering)
        {
            return;
        }

        Npc?.ChangeNPCAni("coverFace");
        Npc?.FaceChange("FaceCloseEye");
        director.askRound.Move(AskRoundState.Carrying);
        director.curItemPic = this;

        hand.KillTweens();
        hand.Transform.LocalEulerAngles = HandTurn;

        var holder = hand.FindChild("ItemPos") ?? hand;
        foreach (var stale in holder.Children.ToArray())
        {
            PoolMgr.Instance!.PushItem(stale.Name, stale);
        }

        curItemGo = TakeItemCopy(ItemId);
        curItemGo.KillTweens();
        curItemGo.SetParent(holder, keepWorldPlacement: false);
        curItemGo.Transform.LocalPosition = Vector3.Zero;
        curItemGo.Transform.LocalEulerAngles = new Vector3(0f, 90f, 90f);

        // A copy enlarged or shrunk in an earlier round comes back from the pool at its table size.
        curItemGo.Transform.LocalScale = new Vector3(ItemScale);
        hand.Transform.Position = AboveTable(hand, HandFor(hand, CarriedAt(eventData.Position, director.askRound.State)), director.askRound.State);
        handBeginPos = hand.Transform.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Director is not { isHandInLimitArea: true, askModeHand: { } hand, askRound.IsCarrying: true } director)
        {
            return;
        }

        handTargerPos = AboveTable(hand, HandFor(hand, CarriedAt(eventData.Position, director.askRound.State)), director.askRound.State);
        hand.Transform.TweenLocalMove(ToHandParent(hand, handTargerPos), 0.1f);
        hand.Transform.TweenLocalRotate(HandTurn, 0.2f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _ = eventData;
        if (Director is not { askModeHand: { } hand, askRound.IsCarrying: true } director)
        {
            return;
        }

        hand.KillTweens();
        hand.Transform.TweenLocalRotate(HandTurn, 0.2f);
        if (director.isAtRightPos)
        {
            director.askRound.Move(AskRoundState.Dropping);
            Timeline.Play(LayDown(hand));
            return;
        }

        // Let go over the room but off the face: say where the item should have gone.
        // Brought back down into the bar, it is a change of mind and goes back quietly.
        director.askRound.Move(AskRoundState.Offering);
        if (director.isHandInLimitArea)
        {
            Layer?.ShowDropMiss();
        }

        Timeline.Play(PutBack(hand));
    }

    private IEnumerator LayDown(SceneObject hand)
    {
        yield return hand.Transform.TweenLocalMove(HeldOutPlace, 0.2f);
        if (m_go is not null && m_info is not null)
        {
            Layer?.ClickItem(m_go, m_info, m_infoIndex);
        }

        SoundManager.Instance.Play(SoundId.ManYESORNO, false, null);
    }

    private IEnumerator PutBack(SceneObject hand)
    {
        yield return hand.Transform.TweenMove(handBeginPos, 0.2f);
        ResetHandPos(true);
        Npc?.ChangeNPCAni("idle");
        Npc?.FaceChange("FaceNormal");
    }

    // ---- The drop area and the hand's area ----

    public void MoveAimArriveEnter()
    {
        if (Director is { } director)
        {
            if (director.askRound.State == AskRoundState.Carrying)
            {
                director.askRound.Move(AskRoundState.OverDrop);
            }

            Log.Info("MoveAimArriveEnter" + (director.isAtRightPos ? "True" : "False"));
        }
    }

    public void MoveAimArriveExit()
    {
        Log.Info("MoveAimArriveExit");
        if (Director is { askRound.State: AskRoundState.OverDrop } director)
        {
            director.askRound.Move(AskRoundState.Carrying);
        }
    }

    public void MoveAreaEnter() => Director?.askRound.PointerAtHandArea(true);

    public void MoveAreaExit() => Director?.askRound.PointerAtHandArea(false);

    // ---- Putting the hand away ----

    public void ResetHandPos(bool recycleIt)
    {
        if (Director?.askModeHand is { } hand)
        {
            hand.KillTweens();
            SetHandMeshShown(hand, true);
            hand.Transform.Position = ParkedPosition;
        }

        if (curItemGo is null)
        {
            return;
        }

        if (recycleIt)
        {
            PoolMgr.Instance!.PushItem("item" + ItemId, curItemGo);
        }
        else
        {
            SceneObject.Destroy(curItemGo, 3f);
            curItemGo = null;
        }
    }

    public void HideUseItemPanel() => Layer?.SetUseItemPanelState(false);

    // ---- Follow-ups after the answer ----

    public void HandDownAfterChoice() => HandMove(LoweredPlace, 0.6f);

    public void HandSlideAfterChoice()
    {
        if (Director?.askModeHand is not { } hand)
        {
            return;
        }

        Timeline.Play(Slide(hand));
    }

    /// <summary>The hand swings over the choice until the player presses the button (which stops it).</summary>
    private static IEnumerator Slide(SceneObject hand)
    {
        yield return hand.Transform.TweenLocalMove(new Vector3(-0.25f, 1.872f, -2.175f), 0.3f).SetEase(Ease.Linear);
        hand.Transform.TweenLocalMove(new Vector3(0.119f, 1.872f, -2.175f), 0.8f).SetDelay(0.7f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void KillAskModeHandTween() => Director?.askModeHand?.KillTweens();

    public void HandEventAfterRightWithBad() => Timeline.Play(TakeAway(new Vector3(-2f, 0.675f, -2.175f)));

    public void HandEventAfterRightWithGood() => Timeline.Play(TakeAway(new Vector3(-0.45f, 0.556f, -3f)));

    public void HandEventAfterFalseWithGood() => Timeline.Play(TakeAway(new Vector3(-2f, 0.675f, -2.175f)));

    public void HandEventBeforeEat(Action callBack)
    {
        if (Director?.askModeHand is not { } hand)
        {
            callBack();
            return;
        }

        Timeline.Play(Feed(hand, callBack));
    }

    /// <summary>Taken food: the hand lowers it, the character bites a second later while the hand draws back, then the hand goes.</summary>
    private IEnumerator Feed(SceneObject hand, Action eat)
    {
        yield return HandMove(LoweredPlace, 1f);
        Npc?.ChangeNPCAni("idle");
        var bite = Tween.Timer(0f).SetDelay(1f).SetTarget(hand);
        var drawnBack = Cue.When(hand.Transform.TweenLocalMove(new Vector3(-0.058f, 0.675f, -2.533f), 0.6f).SetDelay(1f).SetEase(Ease.InOutSine));
        yield return bite;
        eat();
        yield return drawnBack;
        ResetHandPos(true);
    }

    public void HandEventAfterFalseWithBad()
    {
        if (Director is not { askModeHand: { } hand } director)
        {
            return;
        }

        director.askRound.Move(AskRoundState.AwaitingThrow);
        SetHandMeshShown(hand, false);
        HandMove(new Vector3(-0.05f, 0.56f, -1.67f), 0.5f);
        Timeline.Play(SetDown(hand));
    }

    /// <summary>A prank wrongly taken: the hand sets it down before the character, then the throw panel shows.</summary>
    private static IEnumerator SetDown(SceneObject hand)
    {
        yield return hand.Transform.TweenLocalRotate(HandTurn, 1f).SetEase(Ease.InOutSine);
        Layer?.SetUseItemPanelState(true);
    }

    // ---- Multiplying items ----

    public void FlipAskModeHand(float multiNum)
    {
        isCanFluidEffect = true;
        Timeline.Play(Multiply(multiNum));
    }

    public void InvokeEffectlistDisplay()
    {
        if (curItemGo is null)
        {
            return;
        }

        var scale = curItemGo.Transform.LocalScale;
        foreach (var copy in effectCloneList)
        {
            copy.Transform.TweenScale(scale, 0.1f);
        }
    }

    public void InvokeResetAllItemAndEffect() => Timeline.Play(ClearUp());

    // ---- Resizing items ----

    public void FlipAskModeHandScale(float multiNum) => Timeline.Play(Resize(multiNum));

    // ---- Internals ----

    protected override void OnStarted()
    {
        m_img ??= GetComponent<Image>();
        imgRect ??= GetComponent<RectTransform>();
    }

    private static Vector3 PointerWorld(Vector2 viewPoint, float depth)
    {
        var camera = Camera.GetMain(World.Current!);
        return camera is null ? Vector3.Zero : camera.ViewToWorldPoint(new Vector3(viewPoint.X, viewPoint.Y, depth));
    }

    /// <summary>
    /// Where the carried item is: under the finger, as far from the lens as the spot it is laid
    /// down on, so it keeps the size it will have before the face; over the face it is offered
    /// beside the chin, so the eyes and mouth stay in view while the player aims.
    /// </summary>
    private static Vector3 CarriedAt(Vector2 viewPoint, AskRoundState state)
    {
        var camera = Camera.GetMain(World.Current!);
        if (camera is null || Director?.askModeHand is not { } hand)
        {
            return Vector3.Zero;
        }

        var drop = hand.Parent is { } parent ? parent.Transform.TransformPoint(DropPlace) : DropPlace;
        var depth = camera.TryWorldToView(drop, out _, out var d) && d > 0f ? d : 1.3f;
        if (state == AskRoundState.OverDrop && HandAreaCtr.FaceOnView(camera) is { } face
            && Director?.curItemPic?.curItemGo is { } item && ViewSpan(camera, item) is { } drawn)
        {
            // The item's top just under the mouth, held from below: the glove and its arm hang off the face.
            var size = face.Max - face.Min;
            var top = face.Min.Y + (size.Y * ChinOfferHeight);
            viewPoint = new Vector2((face.Min.X + face.Max.X) / 2f, top - drawn.High);
        }

        return PointerWorld(viewPoint, depth);
    }

    /// <summary>How high up the face (from the chin, as a share of its drawn height) the offered item's top may reach: under the mouth.</summary>
    private const float ChinOfferHeight = 0.16f;

    /// <summary>How far above and below its own point an object's meshes are drawn (their boxes projected), or null if any corner is behind the lens.</summary>
    private static (float High, float Low)? ViewSpan(Camera camera, SceneObject root)
    {
        if (!camera.TryWorldToView(root.Transform.Position, out var at, out var atDepth) || atDepth <= 0f
            || HandAreaCtr.DrawnOnView(camera, root) is not { } drawn)
        {
            return null;
        }

        return (drawn.Max.Y - at.Y, at.Y - drawn.Min.Y);
    }

    /// <summary>Where the hand goes for its item to be at a world point (the hand's turn is fixed while carrying).</summary>
    private Vector3 HandFor(SceneObject hand, Vector3 itemAt)
    {
        var holder = curItemGo is { } item ? item.Transform.Position : hand.Transform.Position;
        return itemAt - (holder - hand.Transform.Position);
    }

    /// <summary>
    /// Keeps the carrying hand and its arm over the table top: held low, near the bar, its point lay
    /// under the table and the glove sank into it. A point below <see cref="CarryFloor"/> slides
    /// along the line of sight towards the lens until it is that high, so the glove stays under the finger.
    /// </summary>
    private static Vector3 AboveTable(SceneObject hand, Vector3 world, AskRoundState state)
    {
        var floor = state == AskRoundState.OverDrop ? LoweredPlace.Y : CarryFloor;
        if (Camera.GetMain(World.Current!) is not { } camera)
        {
            return world;
        }

        var local = ToHandParent(hand, world);
        var eye = ToHandParent(hand, camera.Transform.Position);
        if (local.Y >= floor || eye.Y <= floor)
        {
            return world;
        }

        var lifted = eye + ((local - eye) * ((eye.Y - floor) / (eye.Y - local.Y)));
        return hand.Parent is { } parent ? parent.Transform.TransformPoint(lifted) : lifted;
    }

    private static Vector3 ToHandParent(SceneObject hand, Vector3 world) =>
        hand.Parent is { } parent ? parent.Transform.InverseTransformPoint(world) : world;

    private static void SetHandMeshShown(SceneObject hand, bool shown)
    {
        if (hand.FindChild("Hand") is not { } mesh)
        {
            return;
        }

        foreach (var renderer in mesh.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Enabled = shown;
        }
    }

    private static SceneObject TakeItemCopy(int id)
    {
        var sign = "item" + id;
        var copy = PoolMgr.Instance!.GetItem(sign, () =>
        {
            var made = LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + sign);
            if (made is null)
            {
                Log.Error("ItemPicCtr: no item template " + Paths.Item_Folder + sign + "; an empty stand-in is carried");
                made = World.Current!.CreateObject(sign);
            }

            return made;
        });
        copy.Name = sign;
        return copy;
    }

    private static SceneObject TakeEffect(int id)
    {
        var sign = "Effect" + id;
        var effect = PoolMgr.Instance!.GetItem(sign, () =>
            LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + sign) ?? World.Current!.CreateObject(sign));
        effect.Name = sign;
        return effect;
    }

    private static void SetEggAnimator(SceneObject effect, bool on)
    {
        if (effect.FindChild("egg")?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = on;
        }
    }

    private Tween HandMove(Vector3 to, float seconds)
    {
        if (Director?.askModeHand is not { } hand)
        {
            return Tween.Timer(seconds);
        }

        return hand.Transform.TweenLocalMove(to, seconds).SetEase(Ease.InOutSine);
    }

    /// <summary>Given back, taken to the side: the hand carries the item off, then the round ends.</summary>
    private IEnumerator TakeAway(Vector3 to)
    {
        yield return HandMove(to, 1.5f);
        Npc?.ContinueGameInAskMode();
        ResetHandPos(true);
    }

    /// <summary>The hand in the air to flip, or null (logged, and the round ends) when it holds nothing.</summary>
    private (SceneObject Hand, SceneObject Item)? FlipReady()
    {
        if (Director?.askModeHand is { } hand && curItemGo is { } item)
        {
            return (hand, item);
        }

        Log.Error("ItemPicCtr: nothing in the hand to flip; the round ends");
        Npc?.ContinueGameInAskMode();
        return null;
    }

    /// <summary>The hand flips the item up into the air; the steps end once it is there.</summary>
    private static IEnumerator FlipUp(SceneObject hand, SceneObject item)
    {
        yield return hand.Transform.TweenLocalRotate(new Vector3(-90f, 0f, -90f), 0.1f).SetEase(Ease.InOutSine);
        item.SetParent(null, keepWorldPlacement: true);
        hand.Transform.TweenLocalMoveX(-1f, 0.3f).SetEase(Ease.InOutSine);
        yield return item.Transform.TweenMoveY(1.62f, 0.4f).SetEase(Ease.InQuad);
    }

    /// <summary>A multiplying item taken: flipped up, it rains down as copies, the first splashes the face, and the round is cleared up.</summary>
    private IEnumerator Multiply(float multiNum)
    {
        if (FlipReady() is not { } ready)
        {
            yield break;
        }

        var (hand, item) = ready;

        yield return FlipUp(hand, item);
        var id = ItemId;
        var count = Math.Max(1, (int)MathF.Ceiling(multiNum));
        var random = World.Random;
        SceneObject? first = null;
        var landings = new List<(SceneObject Copy, Cue Landed)>(count);
        for (var a = 0; a < count; a++)
        {
            var copy = TakeItemCopy(id);
            copy.KillTweens();
            copy.SetParent(item.Parent, keepWorldPlacement: false);
            effectCloneList.Add(copy);
            copy.Transform.LocalRotation = item.Transform.LocalRotation;
            if (first is null)
            {
                first = copy;
                copy.Transform.LocalPosition = item.Transform.LocalPosition;
                copy.Transform.LocalScale = item.Transform.LocalScale;
            }
            else
            {
                copy.Transform.LocalPosition = first.Transform.LocalPosition;
                copy.Transform.LocalScale = Vector3.Zero;
                copy.Transform.TweenLocalMoveX(random.Range(item.Transform.Position.X - 0.14f, item.Transform.Position.X + 0.14f), 0.2f);
            }

            // Each copy falls a little longer than the one before, so they land in order.
            landings.Add((copy, Cue.When(copy.Transform.TweenMoveY(0.8f, 0.6f + (0.15f * a)).SetEase(Ease.InQuad))));
        }

        InvokeEffectlistDisplay();
        if (id is >= 10017 and <= 10020)
        {
            Npc?.MultiBombEvent(1.5f);
        }

        item.SetActive(false);
        for (var a = 0; a < landings.Count - 1; a++)
        {
            yield return landings[a].Landed;
            PlaceEffect(landings[a].Copy, id);
            landings[a].Copy.SetActive(false);
            if (isCanFluidEffect)
            {
                isCanFluidEffect = false;
                Splash(id);
            }
        }

        yield return landings[^1].Landed;
        PlaceEffect(landings[^1].Copy, id);
        landings[^1].Copy.SetActive(false);
        yield return Timeline.After(id == 10021 ? 5f : 2.5f);
        yield return ClearUp();
    }

    /// <summary>The first copy to land splashes the character, by item.</summary>
    private void Splash(int id)
    {
        switch (id)
        {
            case 10018:
                FaceOverlayLater(npc => npc.WaterAtFace(true));
                CakeBurst(WaterBurstColor);
                break;
            case 10019:
                FaceOverlayLater(npc => npc.CakeAtFace(true));
                CakeBurst(CakeBurstColor);
                break;
            case 10020:
                FaceOverlayLater(npc => npc.EggAtFace(true));
                CakeBurst(CakeBurstColor);
                break;
            case 10021:
                Npc?.LaJiaoFireEffectEvent("item10021", null, true);
                break;
        }
    }

    /// <summary>The hand goes, the copies and the landing effects go back to the pool, the camera returns, then the round ends.</summary>
    private IEnumerator ClearUp()
    {
        ResetHandPos(true);
        var sign = "item" + ItemId;
        for (var i = effectCloneList.Count - 1; i >= 0; i--)
        {
            PoolMgr.Instance!.PushItem(sign, effectCloneList[i]);
        }

        effectCloneList.Clear();

        // Every effect this round placed goes back, the resizing item's too, so no round leaves
        // one behind for a later round to take in place of its own.
        foreach (var effect in placedEffects)
        {
            if (!effect.IsAlive)
            {
                continue;
            }

            PoolMgr.Instance!.PushItem(effect.Name, effect);
            if (effect.Name == "Effect10020")
            {
                SetEggAnimator(effect, true);
            }
        }

        placedEffects.Clear();
        if (Director is not { } director)
        {
            yield break;
        }

        var back = new Cue();
        director.ChangeCameraPosRotate(AskCameraPosition, AskCameraRotation, AskCameraFieldOfView, 0.5f, back.Give);
        yield return back;
        Npc?.ContinueGameInAskMode();
        Layer?.SetMultiItemPanelState(false);
        isCanFluidEffect = true;
    }

    /// <summary>Takes the item's landing effect to where the item came down and leaves it in the director's effect pool.</summary>
    private SceneObject PlaceEffect(SceneObject landed, int id)
    {
        var effect = TakeEffect(id);
        var anchor = landed.FindChild("EffectPos") ?? landed;
        effect.SetParent(anchor, keepWorldPlacement: false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.SetParent(Director?.EffectTempPool?.SceneObject, keepWorldPlacement: true);
        if (id == 10020)
        {
            SetEggAnimator(effect, true);
            SetEggAnimator(effect, false);
        }

        placedEffects.Add(effect);
        return effect;
    }

    /// <summary>A resizing item taken: flipped up, it comes down enlarged or shrunk and plays its prank.</summary>
    private IEnumerator Resize(float multiNum)
    {
        if (FlipReady() is not { } ready)
        {
            yield break;
        }

        var (hand, item) = ready;

        yield return FlipUp(hand, item);
        var id = ItemId;
        var t = item.Transform;
        var enlarged = multiNum > 1f;
        if (enlarged && id == 10029)
        {
            Timeline.Play(Swell(t, multiNum));
        }
        else
        {
            t.TweenScale(ItemScale * multiNum, 0.3f);
        }

        yield return t.TweenMoveY(0.69f, 0.7f).SetEase(Ease.InQuad);
        if (id is 10028 or 10029)
        {
            var effect = PlaceEffect(item, id);
            var scale = id == 10028 ? (enlarged ? 1f : 0.3f) : (enlarged ? 0.4f : 0.15f);
            effect.Transform.LocalScale = new Vector3(scale);
            if (id == 10029 && enlarged)
            {
                FaceOverlayLater(npc => npc.WaterAtFace(true));
            }

            item.SetActive(false);
            Layer?.SetScaleItemPanelState(false);
            Npc?.MultiBombEvent(0.1f);
            yield return Timeline.After(2.5f);
            yield return ClearUp();
            yield break;
        }

        if (enlarged)
        {
            var dark = new Color(0.6698113f, 0.2243236f, 0.2243236f, 1f);
            Npc?.EatEffectLoopBrust([dark, dark, dark]);
            Timeline.Play(Bounce(t));
            yield return t.TweenScale(ItemScale, 1f).SetDelay(0.8f);
            item.SetActive(false);
        }
        else
        {
            item.SetActive(false);
            item.Transform.LocalScale = new Vector3(ItemScale);
        }

        if (Npc is { } npc)
        {
            var eaten = new Cue();
            npc.DarkCuisineEvent("item" + id, eaten.Give);
            yield return eaten;
        }

        Layer?.SetScaleItemPanelState(false);
        Director?.ChangeCameraPosRotate(AskCameraPosition, AskCameraRotation, AskCameraFieldOfView, 0.5f, null);
        Npc?.ContinueGameInAskMode();
        var kept = curItemGo;
        ResetHandPos(true);
        PoolMgr.Instance!.PushItem("item" + ItemId, kept);
    }

    /// <summary>The water bottle first stretches, then swells to its new size.</summary>
    private static IEnumerator Swell(Transform t, float multiNum)
    {
        yield return t.TweenScale(new Vector3(0.18735f, 0.28735f, 0.18735f), 0.2f).SetEase(Ease.OutSine);
        t.TweenScale(ItemScale * multiNum, 0.3f).SetDelay(0.2f).SetEase(Ease.InSine);
    }

    private static IEnumerator Bounce(Transform t)
    {
        yield return t.TweenMoveY(0.72f, 0.3f);
        t.TweenMoveY(0.69f, 0.3f).SetDelay(0.3f).SetEase(Ease.OutBounce);
    }

    /// <summary>The face overlay shows a moment after the splash starts (the same beat as the throw's).</summary>
    private void FaceOverlayLater(Action<NPCCtr> overlay) => Timeline.Play(OverlayLater(overlay));

    /// <summary>The splash's face overlay: it shows when a silent 0.1 s shake, started 0.5 s after the splash, would end.</summary>
    internal static IEnumerator OverlayLater(Action<NPCCtr> overlay)
    {
        yield return Tween.Timer(0.1f).SetDelay(0.5f);
        if (Npc is { } npc)
        {
            overlay(npc);
        }
    }

    private static void CakeBurst(Color color) =>
        Director?.CakeBrust(color, CakeBurstPosition, CakeBurstRotation, 5f, 0.3f, 0.45f, 0.3f, 2f, null);
}
