using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// On every item template: the item the player throws at the character when it wrongly took a
/// prank. Pressed and dragged up a little, it flies on a ballistic arc to the face (in the physics
/// step) and its prank goes off. The template sets the two angles.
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

    public void InvokeItemJokeEvent()
    {
        HideUseItemPanel();
        var npc = Director?.npcCtr;
        var name = SceneObject.Name;
        if (npc is not null)
        {
            switch (name)
            {
                case "item10010":
                    isSelfCallNext = false;
                    npc.LaJiaoFireEffectEvent(name, Ending, false);
                    break;
                case "item10011":
                    isSelfCallNext = false;
                    npc.LemonEffectEvent(name, Ending);
                    break;
                case "item10016":
                    isSelfCallNext = false;
                    npc.BombEffectEvent(Ending);
                    break;
                case "item10022" or "item10023" or "item10024" or "item10025" or "item10026" or "item10027":
                    isSelfCallNext = false;
                    npc.DarkCuisineEvent(name, Ending);
                    break;
            }
        }

        dTime = 0f;
        isCanRecord = true;
        isBePush = false;
        Log.Info("爆炸了");
        RoundPicture?.ResetHandPos(isRecycle);
        if (isSelfCallNext)
        {
            npc?.ContinueGameInAskMode();
        }
    }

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
        director.isCanDragItem = false;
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

        Transform.TweenLocalRotate(throwAngle, 0.18f).OnComplete(ThrowEffects);
        HideUseItemPanel();
        Invoke(nameof(InvokeItemJokeEvent), itemJokeTime);
    }

    private void ThrowEffects()
    {
        var npc = Director?.npcCtr;
        switch (SceneObject.Name)
        {
            case "item10012":
                SplashAndOverlay(npc, n => n.CakeAtFace(true), ItemPicCtr.CakeBurstColor);
                break;
            case "item10015":
                SplashAndOverlay(npc, n => n.WaterAtFace(true), ItemPicCtr.WaterBurstColor);
                break;
            case "item10014":
                SceneObject.SetParent(null, keepWorldPlacement: true);
                SplashAndOverlay(npc, n => n.EggAtFace(true), ItemPicCtr.CakeBurstColor);
                if (SceneObject.ChildCount > 0)
                {
                    foreach (var body in SceneObject.GetChild(0).GetComponentsInChildren<Rigidbody>(includeInactive: true))
                    {
                        body.IsKinematic = false;
                    }
                }

                break;
            case "item10013":
                isSelfCallNext = false;
                if (Camera.GetMain(World) is { } camera)
                {
                    camera.Transform.TweenShakePosition(1f, 0.05f, 10, 90f);
                }

                Transform.TweenMove(new Vector3(-0.9f, 0.85f, -1.5f), 1.5f).OnComplete(() =>
                {
                    if (npc is null)
                    {
                        Ending();
                        return;
                    }

                    npc.pengwuEffectEvent(Ending);
                });
                break;
        }
    }

    /// <summary>The overlay shows when a silent 0.1 s shake, 0.5 s after the turn, ends; the cream burst starts at once and ends the round.</summary>
    private void SplashAndOverlay(NPCCtr? npc, Action<NPCCtr> overlay, Engine.Mathematics.Color burst)
    {
        isSelfCallNext = false;
        Tween.Timer(0.1f).SetDelay(0.5f).OnComplete(() =>
        {
            if (npc is not null)
            {
                overlay(npc);
            }
        });
        if (Director is { } director)
        {
            director.CakeBrust(burst, ItemPicCtr.CakeBurstPosition, ItemPicCtr.CakeBurstRotation, 5f, 0.3f, 0.45f, 0.3f, 2f, Ending);
        }
        else
        {
            Ending();
        }
    }

    private void Ending()
    {
        Director?.npcCtr?.ContinueGameInAskMode();
        isSelfCallNext = true;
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
