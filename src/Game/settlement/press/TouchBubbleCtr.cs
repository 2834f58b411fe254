using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Enums;

/// <summary>
/// The bubble toy of the press mini-game. Child 0 of its object is the board, children 1..N the
/// bubbles; each bubble has one child per face (index 0 the back, index 1 the front) whose
/// collider lies on the layer "Bubble". A touch that begins or moves over a raised bubble pushes
/// it through to the other face; when a face is cleared the toy turns over, and clearing the
/// second face ends the game.
/// </summary>
public sealed class TouchBubbleCtr : Component
{
    /// <summary>The layer "Bubble": the touch rays see nothing else.</summary>
    public const int BubbleLayer = 9;
    public const string BubbleLayerName = "Bubble";
    public const float RayLength = 1000f;
    public static readonly Vector3 ParkedHand = new(1000f, 1000f, 1000f);

    public int bubbleNum;
    public List<Transform> transAll = [];
    public int curBubbleNum;
    public bool isFrontSide = true;
    public float targetAngleZ;
    public int finishSideCount;
    public bool isCanPlay = true;
    public float taskFinishDelayRot = 0.8f;
    public float turnSideSpeed = 1f;
    public Vector3 fixSelfPos;
    public Rigidbody? m_rig;
    public Transform? handSphere;
    public Camera? m_cam;
    public Ray r;

    /// <summary>Height over the toy's centre that the finger comes down to.</summary>
    public float pressHeight = 0.1f;

    /// <summary>Degrees the toy dips towards a pressed bubble per unit of distance from its centre.</summary>
    public float pressTilt;

    [NotCopied]
    private bool started;

    /// <summary>Bubbles still raised on the face that is up.</summary>
    public int BubblesLeft => bubbleNum - curBubbleNum;

    /// <summary>The face child that is raised now on a bubble (1..N), or null once it is pushed.</summary>
    public Transform? RaisedChild(int bubble)
    {
        if (bubble < 1 || bubble >= transAll.Count)
        {
            return null;
        }

        var part = transAll[bubble].SceneObject;
        if (part.ChildCount < 2)
        {
            return null;
        }

        var child = part.GetChild(isFrontSide ? 1 : 0);
        return child.ActiveInHierarchy && child.GetComponent<Collider>() is { Enabled: true } ? child.Transform : null;
    }

    /// <summary>Pushes the raised bubble under a touch point (view pixels) through the board.</summary>
    public void ClickBubble(Vector2 touchPos)
    {
        if (!isCanPlay)
        {
            return;
        }

        if (m_cam is null)
        {
            Log.Error("TouchBubbleCtr: no camera for the touch rays");
            return;
        }

        r = m_cam.ViewPointToRay(touchPos);
        if (!PhysicsSystem.For(World).Raycast(r, out var hit, RayLength, LayerMask.Of(BubbleLayer)))
        {
            return;
        }

        Pop(hit.Collider, hit.Point);
    }

    public void InvokeCanPlay() => isCanPlay = true;

    protected override void OnStarted() => Setup();

    protected override void OnUpdate()
    {
        Setup();
        var input = World.Input;
        if (input.PointerPhase is not (PointerPhase.Began or PointerPhase.Moved))
        {
            return;
        }

        Transform.Position = fixSelfPos;

        // A touch on the dialog's buttons or under the curtain is not a press on the toy.
        if (input.IsPointerOverUi || input.IsWorldInputBlocked)
        {
            return;
        }

        ClickBubble(input.PointerPosition);
    }

    protected override void OnLateUpdate()
    {
        // The toy is held in place: only its turn changes.
        if (started)
        {
            Transform.Position = fixSelfPos;
        }
    }

    private void Setup()
    {
        if (started)
        {
            return;
        }

        started = true;
        transAll = [.. SceneObject.Children.Select(c => c.Transform)];
        bubbleNum = Math.Max(0, SceneObject.ChildCount - 1);
        fixSelfPos = Transform.Position;
        m_rig ??= SceneObject.GetComponent<Rigidbody>();
        handSphere ??= World.Find("handSphere")?.Transform;
        targetAngleZ = Transform.LocalEulerAngles.Z;
    }

    private void Pop(Collider collider, Vector3 point)
    {
        var child = collider.Transform;
        var front = isFrontSide;
        SoundManager.Instance.Play(SoundId.ToyClick);
        collider.Enabled = false;
        child.TweenScale(new Vector3(1f, 1f, front ? -1f : 1f), 0.2f)
            .SetEase(Ease.InQuad)
            .OnComplete(() => Settle(child, front));

        curBubbleNum += 1;
        if (curBubbleNum >= bubbleNum)
        {
            SceneObject.KillTweens();
        }

        var centre = Transform.Position;
        var bubbleAt = child.Position;
        if (handSphere is { } hand)
        {
            hand.KillTweens();
            hand.Position = point + new Vector3(0f, 5f, 0f);
            hand.TweenMove(new Vector3(bubbleAt.X, centre.Y + pressHeight, bubbleAt.Z), 0.1f).SetEase(Ease.OutQuad);
        }

        if (pressTilt != 0f && curBubbleNum < bubbleNum)
        {
            // The board gives a little under the finger, then rocks back when the bubble settles.
            var parent = SceneObject.Parent?.Transform;
            var offset = parent is null ? bubbleAt - centre : parent.InverseTransformPoint(bubbleAt) - Transform.LocalPosition;
            Transform.TweenLocalRotate(new Vector3(offset.Z * pressTilt, 0f, targetAngleZ - (offset.X * pressTilt)), 0.12f).SetEase(Ease.OutQuad);
        }

        PlayerProgress.Instance.Change("bubble popped", static p => p.pressGameExp += 1f);
        Dialog?.RefreshUI();
    }

    /// <summary>The pushed bubble lands on the other face and the toy rocks back.</summary>
    private void Settle(Transform child, bool front)
    {
        if (handSphere is { } hand)
        {
            hand.KillTweens();
            hand.Position = ParkedHand;
        }

        if (m_rig is { } body)
        {
            body.AngularVelocity = Vector3.Zero;
        }

        Transform.TweenLocalRotate(new Vector3(0f, 0f, targetAngleZ), 0.3f).SetEase(Ease.InOutSine);

        // The other face's dome rises where this one went through; this one rests just inside it.
        if (child.SceneObject.Parent is { ChildCount: >= 2 } bubble)
        {
            var other = bubble.GetChild(front ? 0 : 1);
            other.Transform.LocalScale = new Vector3(1f, 1f, front ? -1f : 1f);
            other.SetActive(true);
        }

        child.TweenScale(new Vector3(1f, 1f, front ? -0.6f : 0.6f), 0.1f);
        child.TweenLocalMoveZ(front ? -0.005f : 0.005f, 0.1f);

        if (curBubbleNum == bubbleNum)
        {
            FaceCleared();
        }
    }

    private void FaceCleared()
    {
        finishSideCount += 1;
        var delay = taskFinishDelayRot;
        var duration = turnSideSpeed;
        if (finishSideCount >= 2)
        {
            Dialog?.FinishTaskEvent();
            isCanPlay = false;
            finishSideCount = 0;
            Invoke(nameof(InvokeCanPlay), 5f);
            delay = 2.8f;
            duration = 0.1f;
        }

        // The turn is one half turn on z from the resting angle: level first, then over.
        var from = targetAngleZ;
        var to = targetAngleZ + 180f;
        var angle = from;
        Tween.To(() => angle, a =>
            {
                angle = a;
                Transform.LocalEulerAngles = new Vector3(0f, 0f, a);
            }, to, duration)
            .SetDelay(delay)
            .SetEase(Ease.InOutSine)
            .SetTarget(SceneObject)
            .OnComplete(TurnedOver);
        curBubbleNum = 0;
        void TurnedOver()
        {
            targetAngleZ = to % 360f;
            Transform.LocalEulerAngles = new Vector3(0f, 0f, targetAngleZ);
            isFrontSide = !isFrontSide;
            for (var i = 1; i < transAll.Count; i++)
            {
                var bubble = transAll[i].SceneObject;
                if (bubble.ChildCount < 2)
                {
                    continue;
                }

                var raised = bubble.GetChild(isFrontSide ? 1 : 0);
                var pushed = bubble.GetChild(isFrontSide ? 0 : 1);
                if (raised.GetComponent<Collider>() is { } collider)
                {
                    collider.Enabled = true;
                }

                pushed.KillTweens();
                pushed.SetActive(false);
                pushed.Transform.LocalScale = new Vector3(1f, 1f, isFrontSide ? 1f : -1f);
                pushed.Transform.LocalPosition = Vector3.Zero;
            }
        }
    }

    private static PressGameDlg? Dialog => UIManager.HasInstance ? UIManager.Instance.GetDlg<PressGameDlg>(false) : null;
}
