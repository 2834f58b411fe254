using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// On every item template: the item the player throws at the character when it wrongly took a
/// prank. Pressed and dragged up a little, it flies on a ballistic arc to the face (in the physics
/// step) and its prank goes off. The template sets the two angles. The throw, its splash or spray, the
/// prank and the round's end are one <see cref="Timeline"/> outcome.
/// </summary>
public sealed class ItemCtr : Component, IMouseDownHandler, IMouseDragHandler
{
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 offset;
    public Vector3 tranBeginPos;
    public bool isCanRecord = true;
    public bool isBePush;
    public float ShotSpeed = 0.6f;
    public float time;
    public Transform? pointA;
    public Transform? pointB;
    public float g = -0.9f;
    public Vector3 speed;
    public Vector3 Gravity;
    public float dTime;

    /// <summary>The local rotation the item turns to when thrown (degrees).</summary>
    public Vector3 throwAngle;
    public bool isSelfCallNext = true;
    public float itemJokeTime = 1f;
    public bool isRecycle = true;

    /// <summary>The rotation of the item thrown at the player in answer mode (degrees).</summary>
    public Vector3 throwInAnswerAngle;

    /// <summary>The egg's shell pieces as the template lays them out, to put them back when the copy is used again.</summary>
    [NotCopied]
    private List<(Transform Piece, Transform Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)>? shellLayout;

    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    /// <summary>The launch velocity that takes a body from <paramref name="a"/> to <paramref name="b"/> in <paramref name="seconds"/> under gravity <paramref name="g"/> on y.</summary>
    public static Vector3 LaunchVelocity(Vector3 a, Vector3 b, float seconds, float g) =>
        new((b.X - a.X) / seconds, ((b.Y - a.Y) / seconds) - (0.5f * g * seconds), (b.Z - a.Z) / seconds);

    /// <summary>The pointer's world point at the depth of <paramref name="target"/> along the main camera's view.</summary>
    public Vector3 MyScreenPointToWorldPoint(Vector3 ScreenPoint, Transform target)
    {
        var camera = Camera.GetMain(World);
        if (camera is null)
        {
            return target.Position;
        }

        var depth = Vector3.Dot(target.Position - camera.Transform.Position, camera.Transform.Forward);
        return camera.ViewportToWorldPoint(new Vector3(ScreenPoint.X / camera.PixelWidth, ScreenPoint.Y / camera.PixelHeight, depth));
    }

    public void OnMouseDown()
    {
        if (Director is not { isCanDragItem: true })
        {
            return;
        }

        startPos = PointerWorld();
        if (isCanRecord)
        {
            tranBeginPos = Transform.Position;
            isCanRecord = false;
        }
    }

    public void OnMouseDrag()
    {
        if (Director is not { isCanDragItem: true } director)
        {
            return;
        }

        endPos = PointerWorld();
        offset = endPos - startPos;
        Transform.Position += offset;
        startPos = endPos;
        if (Transform.Position.Y - tranBeginPos.Y > 0.05f)
        {
            Throw(director);
        }
    }

    /// <summary>The prank goes off, the item goes back, and once the prank has played the round ends.</summary>
    public void InvokeItemJokeEvent() => Timeline.Of(this).Play(Prank(null));

    protected override void OnStarted()
    {
        pointA = Transform;
        ResolveAim();
        foreach (var part in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (part.SceneObject != SceneObject && part.SceneObject.GetComponent<ItemPartCtr>() is null)
            {
                part.SceneObject.AddComponent<ItemPartCtr>();
            }
        }
    }

    protected override void OnEnabled()
    {
        // A copy back from the pool: the egg's shell goes back together, and no flight is left running.
        RestoreShell();
        isBePush = false;
        dTime = 0f;
        isCanRecord = true;
        isSelfCallNext = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!isBePush)
        {
            return;
        }

        var step = World.Time.FixedDeltaTime;
        dTime += step;
        Gravity = Gravity with { Y = g * dTime };
        Transform.Position += (speed + Gravity) * step;
        if (pointB is not null && Transform.Position == pointB.Position)
        {
            Log.Info("重合了");
        }
    }

    private static ItemPicCtr? RoundPicture => Director?.curItemPic;

    private static void HideUseItemPanel() => RoundPicture?.HideUseItemPanel();

    private Vector3 PointerWorld()
    {
        var p = World.Input.PointerPosition;
        return MyScreenPointToWorldPoint(new Vector3(p.X, p.Y, 0f), Transform);
    }

    private void ResolveAim()
    {
        if (pointB is { SceneObject.IsAlive: true, SceneObject.ActiveInHierarchy: true })
        {
            return;
        }

        pointB = Director?.npcCtr?.SceneObject.FindChild("ItemMovePos")?.Transform;
    }

    private void Throw(GMManager director)
    {
        director.askRound.Move(AskRoundState.Thrown);
        pointA ??= Transform;
        ResolveAim();
        if (pointB is null)
        {
            Log.Error("ItemCtr: the ask character has no \"ItemMovePos\" to aim at; the item flies straight up");
        }

        var a = pointA.Position;
        var b = pointB?.Position ?? (a + new Vector3(0f, 0.5f, -0.5f));
        time = MathF.Max(Vector3.Distance(a, b) / ShotSpeed, 0.05f);
        Transform.Position = a;
        speed = LaunchVelocity(a, b, time, g);
        Gravity = Vector3.Zero;
        dTime = 0f;
        isBePush = true;

        var timeline = Timeline.Of(this);
        var turned = Cue.When(Transform.TweenLocalRotate(throwAngle, 0.18f));
        HideUseItemPanel();
        timeline.Play(Flight(turned, timeline.After(itemJokeTime)));
    }

    /// <summary>The item turns as it flies and splashes or sprays; at the prank's time the prank goes off.</summary>
    private IEnumerator Flight(Cue turned, Cue prankTime)
    {
        yield return turned;
        var splashEnd = ThrowEffects();
        yield return prankTime;
        yield return Prank(splashEnd);
    }

    /// <summary>
    /// The prank by the item's name; the flight stops and the item goes back. The round ends when
    /// the splash (<paramref name="splashEnd"/>) or the prank has played, or at once with neither.
    /// </summary>
    private IEnumerator Prank(Cue? splashEnd)
    {
        HideUseItemPanel();
        var npc = Director?.npcCtr;
        var name = SceneObject.Name;
        Cue? prankEnd = null;
        if (npc is not null)
        {
            switch (name)
            {
                case "item10010":
                    isSelfCallNext = false;
                    prankEnd = new Cue();
                    npc.LaJiaoFireEffectEvent(name, prankEnd.Give, false);
                    break;
                case "item10011":
                    isSelfCallNext = false;
                    prankEnd = new Cue();
                    npc.LemonEffectEvent(name, prankEnd.Give);
                    break;
                case "item10016":
                    isSelfCallNext = false;
                    prankEnd = new Cue();
                    npc.BombEffectEvent(prankEnd.Give);
                    break;
                case "item10022" or "item10023" or "item10024" or "item10025" or "item10026" or "item10027":
                    isSelfCallNext = false;
                    prankEnd = new Cue();
                    npc.DarkCuisineEvent(name, prankEnd.Give);
                    break;
            }
        }

        dTime = 0f;
        isCanRecord = true;
        isBePush = false;
        Log.Info("爆炸了");
        RoundPicture?.ResetHandPos(isRecycle);
        if ((splashEnd ?? prankEnd) is { } end)
        {
            yield return end;
        }

        npc?.ContinueGameInAskMode();
        isSelfCallNext = true;
    }

    /// <summary>The splash or spray of the item as it turns, by name; its cue is given when it has played (null for none).</summary>
    private Cue? ThrowEffects()
    {
        var npc = Director?.npcCtr;
        switch (SceneObject.Name)
        {
            case "item10012":
                return SplashAndOverlay(n => n.CakeAtFace(true), ItemPicCtr.CakeBurstColor);
            case "item10015":
                return SplashAndOverlay(n => n.WaterAtFace(true), ItemPicCtr.WaterBurstColor);
            case "item10014":
                SceneObject.SetParent(null, keepWorldPlacement: true);
                var eggEnd = SplashAndOverlay(n => n.EggAtFace(true), ItemPicCtr.CakeBurstColor);
                if (SceneObject.ChildCount > 0)
                {
                    foreach (var body in SceneObject.GetChild(0).GetComponentsInChildren<Rigidbody>(includeInactive: true))
                    {
                        body.IsKinematic = false;
                    }
                }

                return eggEnd;
            case "item10013":
                isSelfCallNext = false;
                if (Camera.GetMain(World) is { } camera)
                {
                    camera.Transform.TweenShakePosition(1f, 0.05f, 10, 90f);
                }

                var sprayed = new Cue();
                Timeline.Of(this).Play(Spray(npc, sprayed));
                return sprayed;
            default:
                return null;
        }
    }

    /// <summary>The can flies to the side of the face, then the character is sprayed.</summary>
    private IEnumerator Spray(NPCCtr? npc, Cue sprayed)
    {
        yield return Transform.TweenMove(new Vector3(-0.9f, 0.85f, -1.5f), 1.5f);
        if (npc is null)
        {
            sprayed.Give();
            yield break;
        }

        npc.pengwuEffectEvent(sprayed.Give);
    }

    /// <summary>The overlay shows when a silent 0.1 s shake, 0.5 s after the turn, ends; the cream burst starts at once and its end is the cue.</summary>
    private Cue SplashAndOverlay(Action<NPCCtr> overlay, Engine.Mathematics.Color burst)
    {
        isSelfCallNext = false;
        Timeline.Of(this).Play(ItemPicCtr.OverlayLater(overlay));
        var burstEnd = new Cue();
        if (Director is { } director)
        {
            director.CakeBrust(burst, ItemPicCtr.CakeBurstPosition, ItemPicCtr.CakeBurstRotation, 5f, 0.3f, 0.45f, 0.3f, 2f, burstEnd.Give);
        }
        else
        {
            burstEnd.Give();
        }

        return burstEnd;
    }

    private void RestoreShell()
    {
        if (SceneObject.Name != "item10014" && shellLayout is null)
        {
            return;
        }

        if (shellLayout is null)
        {
            if (SceneObject.ChildCount == 0)
            {
                return;
            }

            shellLayout = [];
            foreach (var body in SceneObject.GetChild(0).GetComponentsInChildren<Rigidbody>(includeInactive: true))
            {
                var t = body.Transform;
                shellLayout.Add((t, t.SceneObject.Parent!.Transform, t.LocalPosition, t.LocalRotation, t.LocalScale));
            }

            return;
        }

        foreach (var (piece, parent, position, rotation, scale) in shellLayout)
        {
            if (!piece.SceneObject.IsAlive)
            {
                continue;
            }

            if (piece.SceneObject.Parent != parent.SceneObject)
            {
                piece.SceneObject.SetParent(parent.SceneObject, keepWorldPlacement: false);
            }

            if (piece.SceneObject.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = true;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            piece.LocalPosition = position;
            piece.LocalRotation = rotation;
            piece.LocalScale = scale;
        }
    }
}
