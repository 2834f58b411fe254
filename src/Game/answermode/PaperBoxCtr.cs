using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Tweening;
using Enums;

/// <summary>
/// One of the two paper boxes on the answer table. A tap while a question waits starts the
/// round's timeline on the answer layer: the hand slaps the box, the character picks up as it
/// lands and, 0.6 s later, the answer's outcome plays.
/// </summary>
public sealed class PaperBoxCtr : Component, IMouseDownHandler
{
    /// <summary>The choice a tap on the yes box hands the answer layer.</summary>
    public const int YesBox = 0;

    /// <summary>The choice a tap on the no box hands the answer layer.</summary>
    public const int NoBox = 1;

    public static readonly Vector3 HandPosYesPlace = new(1.304f, 0.47f, 0.07f);
    public static readonly Vector3 HandPosNoPlace = new(1.304f, 0.47f, -0.07f);
    public static readonly Vector3 SlapRotation = new(90f, -208f, 0f);
    public static readonly Vector3 HandParked = new(100f, 0f, 0f);

    public bool isYes;
    public Transform? handPosYes;
    public Transform? handPosNo;
    public int curChoiceNum;

    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    protected override void OnStarted()
    {
        var parent = SceneObject.Parent;
        handPosYes = parent?.FindChild("HandPosYes")?.Transform;
        handPosNo = parent?.FindChild("HandPosNo")?.Transform;
        handPosYes?.LocalPosition = HandPosYesPlace;
        handPosNo?.LocalPosition = HandPosNoPlace;
        if (handPosYes is null || handPosNo is null)
        {
            Log.Warning($"PaperBoxCtr: \"{SceneObject.Path}\" has no HandPosYes / HandPosNo beside it; the hand slaps from the box itself");
        }
    }

    public void OnMouseDown()
    {
        if (Director is not { curChoiceMode: GMManager.AnswerMode, isCanAnswerYN: true } director || Layer is not { } layer)
        {
            return;
        }

        layer.HideSelectTip();
        SoundManager.Instance.Play(isYes ? SoundId.AnswerYES : SoundId.AnswerNO);
        layer.ClickAnswerBeforeEvent();
        layer.PlayRound(Slap(director, layer));
    }

    /// <summary>The hand slaps this box; as it lands the character picks up, and 0.6 s later the layer has the choice.</summary>
    private IEnumerator Slap(GMManager director, GameAnswerLayer layer)
    {
        var place = (isYes ? handPosYes : handPosNo) ?? Transform;
        var from = place.Position;
        var hand = director.answerModeHand;
        if (hand is null)
        {
            Log.Warning("PaperBoxCtr: no answer-mode hand; the box answers without the slap");
            yield return Tween.Timer(0.7f).SetTarget(SceneObject);
            Landed(layer);
        }
        else
        {
            var t = hand.Transform;
            hand.KillTweens();
            t.Position = from;
            t.TweenLocalRotate(SlapRotation, 0.1f);
            var towardsBox = Transform.Position - from;
            var step = towardsBox.LengthSquared() > 1e-8f ? Vector3.Normalize(towardsBox) * 0.8f : Vector3.Zero;
            yield return t.TweenMove(from + step, 0.7f).SetEase(Ease.InOutSine);
            Landed(layer);
            t.TweenMove(from, 0.6f).SetEase(Ease.InOutSine).OnComplete(() => t.Position = HandParked);
        }

        yield return 0.6f;
        yield return layer.Answered(curChoiceNum);
    }

    private static GameAnswerLayer? Layer => UIManager.HasInstance ? UIManager.Instance.GetLayer<GameAnswerLayer>() : null;

    private void Landed(GameAnswerLayer layer)
    {
        SceneObject.Parent?.Transform.TweenShakeRotation(0.5f, new Vector3(0.7f), 10, 90f);
        curChoiceNum = isYes ? YesBox : NoBox;
        var npc = Director?.npcCtr_AnswerMode;
        npc?.ChangeNPCSay(string.Empty, false, true);
        layer.ResetYN();
        npc?.ChangeNPCAni("pickUp");
    }
}
