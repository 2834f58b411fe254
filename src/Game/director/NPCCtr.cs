/*
 * Seats a character, runs its guessing rounds and plays its speech, face and camera reactions.
 * OnStarted lays out the seat for one of two modes by isAnswerModeNPC and hooks InitData to that
 * mode's restart event. In ask mode AnswerEvent starts AnswerRoutine, which thinks, decides
 * through DecideAnswer, may wait for the player to press the big button, then reacts according to
 * whether the answer matched the hoped one. The button and the routine meet in isCanChoiceMutil:
 * the routine waits until SetChoiceMutilState clears it, and ContinueGameInAskMode sets it again
 * for the next round. In answer mode InitData moves the camera and then starts the countdown that
 * OnUpdate shows in the bubble.
 */
using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// The character at a table. The ask character decides whether it takes the offered item; the
/// answer character is driven by the answer-mode layer. Both speak through a bubble, count down,
/// change faces and play the eating and prank reactions.
/// </summary>
public sealed partial class NPCCtr : Component
{
    /// <summary>
    /// Compared with the animator's current state name, so its capital matters; the trigger that
    /// leads there is the lower-case "idle".
    /// </summary>
    public const string IdleState = "Idle";
    /// <summary>
    /// Filled with the answer word, so "Yes" is spoken as "Yes!".
    /// </summary>
    public const string SayFormat = "{0}!";
    public const string ThinkLine = "Let me think...";
    public const string WantLine = "No, no, no... I want that!";
    public const string GoodChoiceLine = "Good choice!";
    public const string LoveItLine = "Yeah, I love it!";
    public const string YummyLine = "Yummy!";

    /// <summary>What the character cries when it has taken a prank: a line for the kind of prank, so it does not say the same every time.</summary>
    public static string PrankLine(int itemId) => itemId switch
    {
        10010 or 10021 or 10030 => "Oh no, that's hot!",
        10011 => "Oh no, so sour!",
        10012 or 10019 => "Oh no, not the cake!",
        10013 => "Oh no, not the spray!",
        10014 or 10020 => "Oh no, not an egg!",
        10015 or 10018 or 10029 => "Oh no, I'll get wet!",
        10016 or 10017 or 10028 => "Oh no, it's a bomb!",
        >= 10022 and <= 10027 => "Oh no, that looks awful!",
        _ => "Oh no!",
    };
    public const string CountDownFormat = "Take a look: {0}";

    public static readonly Vector3 SprayBTShownScale = new(0.2831925f, 0.04775206f, 0.2831925f);

    /// <summary>
    /// FaceChange starts routines by these strings, so each must match the name of its method;
    /// renaming a face routine means changing it here and in FaceChange.
    /// </summary>
    private static readonly ImmutableArray<string> FaceRoutines = ["FaceNormal", "FaceHappy", "FaceSad", "FaceCloseEye"];

    public Animator? m_ani;
    /// <summary>
    /// True when the character's last answer matched the hoped one, so it records the character's
    /// success; roundWinNum counts the opposite case.
    /// </summary>
    public bool isLastWin;
    public bool lastAnswer;
    /// <summary>
    /// Fed to the answer rules and replaced by what they hand back, so the rules decide how long it
    /// stays true; InitData sets it again.
    /// </summary>
    public bool isFirstAnswer = true;
    public Label? sayText;

    /// <summary>The bubble is open or opening (the last call showed it).</summary>
    [NotCopied]
    private bool bubbleOpening;
    public SceneObject? Dialog_box;
    /// <summary>
    /// Must be set before OnStarted runs, which picks the layout and the restart event by it once.
    /// </summary>
    public bool isAnswerModeNPC;
    public SceneObject? paperBox;
    public bool isCanCountDown;
    public float countDownTime = 3f;
    public SceneObject? meimao_you;
    public SceneObject? meimao_zuo;
    public SceneObject? yanjing_you;
    public SceneObject? yanjing_zuo;
    public SceneObject? mouth_Happy;
    public SceneObject? zhayan_right;
    public SceneObject? zhayan_left;
    public SceneObject? mouth_Smile;
    public SceneObject? mouth_Sad;
    public Transform? m_canvas;
    /// <summary>
    /// True while the big button is held for spraying; OnUpdate sprays on every frame it is set.
    /// </summary>
    public bool isClickingSprayBT;
    public SceneObject? SprayBT;
    public SceneObject? SprayBTUp;
    public HorizontalLayoutGroup? dialayOut;
    /// <summary>
    /// Lets the countdown refresh the bubble's layout once after InitData instead of on every
    /// frame's call.
    /// </summary>
    public bool isLimit1DiaLay = true;
    /// <summary>
    /// Stays true while the player has yet to pick a multiplier; AnswerRoutine waits on it.
    /// </summary>
    public bool isCanChoiceMutil = true;
    /// <summary>
    /// Chooses what a press of the big button does: true picks a multiplier, false sprays for as
    /// long as the button is held.
    /// </summary>
    public bool isSprayBTNormal;
    /// <summary>
    /// Copy count or size factor read from the sliding hand: 10 or 5 for copies, 3 or 0.5 for size,
    /// and 1 when the hand is in the exact middle or missing.
    /// </summary>
    public float multiNum = 1f;
    public bool isExtraMutilItem;
    public bool isExtraScaleItem;
    public SceneObject? resultEffect;
    /// <summary>
    /// Rounds in which the character answered wrongly since the last InitData.
    /// </summary>
    public int roundWinNum;
    public int curRoundNum;
    public int startControlRateLevel = 2;
    public int endControlRateLevel = 41;
    public int AIChoiceWrongRateStart = 80;
    public int AIChoiceWrongRateEnd;
    public float DecreaseNum = 5f;
    public int SumRound;
    /// <summary>
    /// Overwritten by SetSumRound along with SumRound, then passed to the answer rules.
    /// </summary>
    public int askFailAfterLevel = 2;

    /// <summary>Multiplying items: accepted, they are copied five or ten times.</summary>
    public static bool IsMultiplyingItem(int id) => id is >= 10017 and <= 10021;

    /// <summary>Resizing items: accepted, they are enlarged or shrunk.</summary>
    public static bool IsResizingItem(int id) => id is >= 10028 and <= 10030;

    /// <summary>
    /// Null when there is no manager, so callers use null-conditional calls or fall back to a
    /// default.
    /// </summary>
    private static GMManager? Director => GMManager.HasInstance ? GMManager.Instance : null;

    /// <summary>The ask-mode layer: it ends the round and shows the big button's panels.</summary>
    private static GameLayer? AskLayer => UIManager.Present?.GetLayer<GameLayer>();

    /// <summary>The picture the player took: its hand follows up the answer.</summary>
    private static ItemPicCtr? RoundPicture
    {
        get
        {
            // Looked up afresh on each use, because the director's current picture can change
            // between rounds. A missing one is logged and callers skip the hand's movement.
            var picture = Director?.curItemPic;
            if (picture is null)
            {
                Log.Error("Ask round: no picture holds the round's item; the hand's follow-up is skipped");
            }

            return picture;
        }
    }

    // ---- Lifecycle ----

    protected override void OnStarted()
    {
        // Falls back to a search below this object that includes inactive children, so a model
        // that is still hidden is found too.
        m_ani = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        sayText = SceneObject.Find("Canvas/Dialog_box/Dialog/Text")?.GetComponent<Label>();
        var canvas = m_canvas?.SceneObject ?? SceneObject.Find("Canvas");
        var director = Director;

        if (isAnswerModeNPC)
        {
            paperBox = World.Find("Map/PaperBox");
            if (paperBox is not null)
            {
                var box = paperBox.Transform;
                // Sits 0.8 units from the box against its right axis and looks along that axis, so
                // the character faces the box. With the box at x 2 and its right along +x, the
                // seat is at x 1.2. The character keeps its own height.
                var place = box.Position - (0.8f * box.Right);
                Transform.Position = place with { Y = Transform.Position.Y };
                Transform.Rotation = Transform.LookRotation(box.Right, Vector3.UnitY);
            }
            else
            {
                Log.Error("NPCCtr: no \"Map/PaperBox\" to sit beside");
            }

            if (director is not null)
            {
                director.restartEvent_AnswerMode += InitData;
            }

            Place(canvas, new Vector3(0f, 2.43f, 0f), new Vector3(0f, -180f, 0f), 0.005933352f);
            Place(canvas?.Find("Dialog_box"), new Vector3(1f, -183f, -2f), new Vector3(29f, -180f, 0f), null);
            Place(canvas?.Find("Dialog_box/Dialog"), Vector3.Zero, null, null);
            // Runs after the box and dialog have been placed, since it shifts the bubble and tail
            // relative to those positions.
            LiftBubble(canvas?.Find("Dialog_box"), AnswerBubbleLift);
            bubbleHeight = 2.43f;
            Place(SceneObject.FindChild("ResultEffect"), new Vector3(0f, 0.35f, 0.2999999f), null, null);
        }
        else
        {
            if (director is not null)
            {
                director.restartEvent_AskMode += InitData;
            }

            Place(canvas, new Vector3(0f, 2.06f, 0f), new Vector3(0f, -180f, 0f), 0.003834547f);
            bubbleHeight = 2.06f;
            Place(canvas?.Find("Dialog_box"), new Vector3(1.33f, -173f, 0f), new Vector3(0f, -180f, 0f), null);
            Place(canvas?.Find("Dialog_box/Dialog"), new Vector3(0f, 2.3f, 0f), null, null);
            Place(SceneObject.FindChild("ItemMovePos"), new Vector3(0f, 1f, 0.4612501f), null, 1.25f);
            Place(SceneObject.FindChild("ResultEffect"), new Vector3(0f, 0.13f, 0.29099f), null, null);
            faceOrignMater = faceSkin?.Material;
            // The spray is the second child, so it is taken only when there are at least two;
            // otherwise the field stays null.
            pengwuEffectSpray = pengwuEffect is { ChildCount: > 1 } can ? can.GetChild(1) : null;
        }

        FaceChange("FaceNormal");
    }

    /// <summary>
    /// How far (canvas units) the answer character's bubble stands above its box: its canvas is
    /// drawn larger and nearer the crown than the ask character's, and the hair hid the words.
    /// </summary>
    public const float AnswerBubbleLift = 66f;

    /// <summary>How high over the character's seat its bubble's canvas stands.</summary>
    private float bubbleHeight;

    /// <summary>Raises the bubble and its tail over the box's place, keeping the box (where it pops from) where it is.</summary>
    private static void LiftBubble(SceneObject? box, float lift)
    {
        // A height of zero or less is refused because the pivot below is found by dividing by it.
        if (box?.FindChild("Dialog")?.GetComponent<RectTransform>() is not { } bubble || bubble.Size.Y <= 0f)
        {
            return;
        }

        // Height of the bubble's lower edge over its anchor point before the change. With a height
        // of 100 and a pivot of 0.5 it is -50; a lift of 66 makes the pivot -0.66, and the tail
        // rises by 66 + 50 = 116, as far as the bubble does.
        var was = -bubble.Pivot.Y * bubble.Size.Y;
        bubble.Pivot = new Vector2(bubble.Pivot.X, -lift / bubble.Size.Y);
        if (box.FindChild("Tail") is { } tail)
        {
            tail.Transform.LocalPosition += new Vector3(0f, lift - was, 0f);
        }
    }

    protected override void OnUpdate()
    {
        // Runs the countdown. At zero the bubble is hidden and the flag cleared in the same frame,
        // so the hide is started once and not again on later frames.
        if (isCanCountDown)
        {
            countDownTime -= World.Time.DeltaTime;
            if (countDownTime <= 0f)
            {
                ChangeNPCSay(string.Empty, false, true);
                isCanCountDown = false;
            }
            else
            {
                // Truncating and adding one rounds the time left up to a whole number: 2.4 s shows
                // 3 and 0.4 s shows 1, so 0 is not shown before the bubble goes.
                ChangeNPCSay(string.Format(CultureInfo.InvariantCulture, CountDownFormat, (int)countDownTime + 1), true, false);
            }
        }

        if (m_canvas is not null && Camera.GetMain(World) is { } camera)
        {
            // Upright over the seat however the character reels: tipped back with it, the bubble sank onto the hair.
            m_canvas.Position = Transform.Position + (Vector3.UnitY * (bubbleHeight * Transform.LossyScale.Y));
            // Turned after the move above, because the direction to the camera depends on where
            // the canvas now stands.
            m_canvas.LookAt(camera.Transform.Position);
        }

        // Holding the button sprays continuously, and only in ask mode; ClickUpSprayBT and hiding
        // the button both end it.
        if (!isAnswerModeNPC && isClickingSprayBT)
        {
            SprayOpenClose(true);
        }
    }

    // ---- Level and round ----

    public void InitData()
    {
        // Puts the score and the answer history back to the start of a level, so the rules in
        // DecideAnswer do not see the previous level's rounds.
        roundWinNum = 0;
        curRoundNum = 0;
        isLastWin = false;
        lastAnswer = false;
        isFirstAnswer = true;
        if (Dialog_box is not null)
        {
            // Running pops or hides are stopped before the scale is zeroed; a live tween would
            // write its own scale over it on the next frame.
            Dialog_box.KillTweens();
            Dialog_box.Transform.LocalScale = Vector3.Zero;
        }

        bubbleOpening = false;
        isLimit1DiaLay = true;

        // The ask character only needs its face cleaned of spray, cake, water and egg; its rounds
        // are started by AnswerEvent. The camera move and countdown below belong to the answer
        // character.
        if (!isAnswerModeNPC)
        {
            curSprayArea = 0;
            SetAll(sprayAtFaceAll, false);
            CakeAtFace(false);
            WaterAtFace(false);
            EggAtFace(false);
            return;
        }

        // The restart may come while no game is being played; the camera then stays put and no
        // countdown is started.
        if (Director is not { isGamePlaying: true } director)
        {
            return;
        }

        // The rest waits for the 0.4 s camera move to end: the countdown starts 1.1 s after that,
        // while the background mask fades in from clear to 215/255, about 0.84.
        director.ChangeCameraPosRotate(new Vector3(5.176f, -1.227f, 1.768f), new Vector3(10.412f, -30f, 0f), 50f, 0.4f, () =>
        {
            Invoke(nameof(InvokeCountDown), 1.1f);
            if (director.bgMask is { } mask)
            {
                mask.Color = new Color(214f / 255f, 211f / 255f, 1f, 0f);
                Tween.To(() => mask.Color.A, a => mask.Color = mask.Color.WithAlpha(a), 215f / 255f, 0.5f).SetTarget(mask.SceneObject);
                mask.Transform.LocalEulerAngles = new Vector3(0f, -27.9f, 0f);
                mask.Transform.LocalPosition = new Vector3(-4.25f, 0.97f, -3.71f);
                mask.SceneObject.SetActive(true);
            }
        });
    }

    public void SetSumRound(int num, int failLevel)
    {
        SumRound = num;
        askFailAfterLevel = failLevel;
    }

    /// <summary>
    /// Starts one round of the ask character. An inactive object ignores the call, so no round is
    /// counted and no state changes.
    /// </summary>
    public void AnswerEvent()
    {
        Log.Info(Name);
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(AnswerRoutine());
    }

    /// <summary>
    /// Ends the round. The choice flags are restored first, or the next accepted multiplying or
    /// resizing item would pass the wait in AnswerRoutine at once. isLastWin and roundWinNum must
    /// already hold this round's outcome, because ToNextRound is given them.
    /// </summary>
    public void ContinueGameInAskMode()
    {
        isCanChoiceMutil = true;
        isSprayBTNormal = false;
        isExtraMutilItem = false;
        isExtraScaleItem = false;
        FaceChange("FaceNormal");
        if (AskLayer is { } layer)
        {
            layer.ToNextRound(isLastWin, roundWinNum);
        }
        else
        {
            Log.Error("Ask round: no GameLayer to end the round");
        }

        ChangeNPCAni("idle");
        ChangeNPCSay(string.Empty, false, true);
    }

    /// <summary>Decides this round's answer by the tuned rules, from the world's random draws.</summary>
    public bool DecideAnswer(bool hope)
    {
        // Copies the round's state before the rules run. AnswerRoutine has already raised
        // curRoundNum, so the first round after InitData is passed as 1.
        var round = new AskAnswerRound(hope, isLastWin, lastAnswer, isFirstAnswer, curRoundNum, roundWinNum, SumRound);
        var tuning = new AskAnswerTuning(startControlRateLevel, endControlRateLevel, AIChoiceWrongRateStart, AIChoiceWrongRateEnd, DecreaseNum, askFailAfterLevel);
        var stillFirst = false;
        var answer = false;
        // The answer and the first-answer flag come out through captured locals, so both are read
        // only after Change has run the callback. The decision is made inside Change because the
        // rules are handed the player's progress.
        PlayerProgress.Instance.Change("character answered", p => answer = AskAnswerRules.Decide(round, tuning, p, World.Random.Range, out stillFirst));
        isFirstAnswer = stillFirst;
        return answer;
    }

    // ---- Speech bubble ----

    public void ChangeNPCSay(string word, bool dialogActive, bool isCanScale)
    {
        // Three ways through: shown without scaling swaps the words at once and suits the
        // per-frame countdown; shown with scaling shrinks the bubble for 0.3 s, changes the words
        // unseen and pops it open; not shown shrinks it away, whatever isCanScale says.
        var box = Dialog_box?.Transform;
        if (dialogActive && !isCanScale)
        {
            SetSayText(word);
            if (isLimit1DiaLay)
            {
                // The layout stays on: switched off, the bubble kept the last line's size for a
                // moment and then jumped to fit the new words while it was popping up.
                SetLayout(true);
                Invoke(nameof(InvokeLay), 0.1f);
                isLimit1DiaLay = false;
            }

            // A countdown updates every frame: the bubble opens once, not again on every number.
            if (!bubbleOpening)
            {
                box?.KillTweens();
                box?.TweenScale(1f, 0.5f);
                bubbleOpening = true;
            }

            return;
        }

        // The newest call decides: an earlier pop or hide still running would reopen or blank the bubble.
        box?.KillTweens();
        // Recorded before the tweens finish, so a countdown call that follows a hide knows it has
        // to open the bubble again.
        bubbleOpening = dialogActive;
        if (dialogActive)
        {
            // With no bubble to animate the words still change, only without the pop.
            if (box is null)
            {
                SetSayText(word);
                return;
            }

            box.TweenScale(0f, 0.3f).OnComplete(() =>
            {
                // Fitted to the new words from its first frame, so it only grows, never jumps.
                SetSayText(word);
                SetLayout(true);
                Invoke(nameof(InvokeLay), 0.1f);
                box.TweenScale(1f, 0.5f);
            });
        }
        else
        {
            if (box is null)
            {
                SetSayText(word);
                SetLayout(false);
                return;
            }

            // The words go with the bubble: cleared only once it has shrunk, never shown blank.
            if (box.LocalScale.X <= 0f)
            {
                // The bubble is already shut, so there is nothing to shrink and the words are
                // cleared at once.
                SetSayText(word);
                SetLayout(false);
                return;
            }

            box.TweenScale(0f, 0.5f).OnComplete(() =>
            {
                SetSayText(word);
                SetLayout(false);
            });
        }
    }

    /// <summary>
    /// Reached by name through Invoke 0.1 s after new words are set, so the layout is on once the
    /// text has settled.
    /// </summary>
    public void InvokeLay() => SetLayout(true);

    // ---- Animator and faces ----

    public void ChangeNPCAni(string aniName)
    {
        if (m_ani is null)
        {
            return;
        }

        // An idle request while already idle is dropped, so the trigger is not fired again for a
        // state the character is in.
        if (aniName == "idle" && m_ani.CurrentStateName == IdleState)
        {
            return;
        }

        m_ani.SetTrigger(aniName);
    }

    public void FaceChange(string faceName)
    {
        // Routines are stopped before the reset. FaceHappy and FaceSad pause 0.1 s before they
        // start their swings, so one left running would set the face moving again after it was
        // straightened. FaceCloseEye needs no stop, as it acts at once and then ends. An unknown
        // name only resets the face.
        StopRoutine("FaceNormal");
        StopRoutine("FaceHappy");
        StopRoutine("FaceSad");
        ResetFace();
        if (FaceRoutines.Contains(faceName) && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(faceName);
        }
    }

    // ---- Countdown ----

    public void InvokeCountDown()
    {
        // Refills the three seconds each time, so a countdown that was interrupted does not resume
        // from its old value.
        isCanCountDown = true;
        countDownTime = 3f;
    }

    /// <summary>
    /// Pauses at once and starts a full countdown two seconds later through InvokeCountDown.
    /// </summary>
    public void ResetCountDown()
    {
        isCanCountDown = false;
        Invoke(nameof(InvokeCountDown), 2f);
    }

    /// <summary>
    /// Stops counting and refills the time but leaves the bubble as it is; a caller that wants it
    /// gone has to use ChangeNPCSay.
    /// </summary>
    public void CancelCountDown()
    {
        countDownTime = 3f;
        isCanCountDown = false;
    }

    // ---- Celebration ----

    public void ShowResultEffect()
    {
        resultEffect?.SetActive(true);
        // The effect takes itself away after three seconds, so callers need not hide it.
        Invoke(nameof(HideResultEffect), 3f);
    }

    public void HideResultEffect() => resultEffect?.SetActive(false);

    // ---- The big button ----

    public void ShowSprayBT(bool isActive)
    {
        if (SprayBT is { } button)
        {
            var from = isActive ? Vector3.Zero : SprayBTShownScale;
            var to = isActive ? SprayBTShownScale : Vector3.Zero;
            // An earlier show or hide is stopped first; the completion of an old hide could
            // otherwise switch off a button that has just been shown.
            button.KillTweens();
            button.Transform.LocalScale = from;

            // Shown at once so it is seen growing; hidden only once it has shrunk away.
            if (isActive)
            {
                button.SetActive(true);
            }

            button.Transform.TweenScale(to, 0.2f).SetEase(Ease.InOutSine).OnComplete(() => button.SetActive(isActive));
        }

        if (!isActive)
        {
            // A button hidden while held may get no release, so the spraying flag is dropped here
            // too.
            isClickingSprayBT = false;
        }

        SprayBTUp?.Transform.TweenLocalMoveY(1.56f, 0.1f);
    }

    public void ClickDownSprayBT()
    {
        SprayBTUp?.Transform.TweenLocalMoveY(0.52f, 0.2f);
        // With a multiplier to pick, the press itself is the choice; otherwise it only raises the
        // flag that makes OnUpdate spray.
        if (isSprayBTNormal)
        {
            SetChoiceMutilState(false);
        }
        else
        {
            isClickingSprayBT = true;
        }
    }

    public void ClickUpSprayBT()
    {
        SprayBTUp?.Transform.TweenLocalMoveY(1.56f, 0.1f);
        // When a multiplier was being picked, the release only lifts the button, since the press
        // has done the work.
        if (!isSprayBTNormal)
        {
            isClickingSprayBT = false;
            SprayOpenClose(false);
        }
    }

    /// <summary>Reads the multiplier from where the sliding hand is when the button is pressed.</summary>
    public void SetChoiceMutilState(bool isChoiceOver)
    {
        _ = isChoiceOver;
        multiNum = 1f;
        // The hand is stopped before its position is read, so the multiplier matches the place
        // where the player sees it halt.
        RoundPicture?.KillAskModeHandTween();
        // Releases AnswerRoutine, which checks this on each frame; the routine uses multiNum only
        // later, after it has been set below.
        isCanChoiceMutil = false;
        // The middle of the track is x = -0.05, also used when there is no hand. With a
        // multiplying item x = 0.3 gives 10 and x = -0.3 gives 5; with a resizing item they give 3
        // and 0.5; exactly in the middle multiNum stays 1.
        var handX = Director?.askModeHand?.Transform.LocalPosition.X ?? -0.05f;
        if (handX > -0.05f)
        {
            multiNum = isExtraMutilItem ? 10f : isExtraScaleItem ? 3f : multiNum;
        }
        else if (handX < -0.05f)
        {
            multiNum = isExtraMutilItem ? 5f : isExtraScaleItem ? 0.5f : multiNum;
        }

        ShowSprayBT(false);
    }

    // ---- The answer routine ----

    private IEnumerator AnswerRoutine()
    {
        var director = Director;
        curRoundNum += 1;
        var clock = new PaceClock(World);
        yield return clock.After(0.5f);

        ChangeNPCSay(ThinkLine, true, true);
        yield return clock.After(World.Random.Range(1f, 1.5f));

        // Both values are copied into locals once the thinking pause is over, so the rest of the
        // round works on the same item even if the director's fields change. With no director they
        // are false and 0.
        var hope = director?.curHopeAnswer ?? false;
        var itemId = director?.curUseItemID ?? 0;
        var answer = DecideAnswer(hope);
        SoundManager.Instance.Play(answer ? SoundId.ManYES : SoundId.ManNO);
        yield return clock.After(1.5f);

        ChangeNPCAni(answer ? "clickYes" : "clickNo");
        FaceChange("FaceNormal");
        ChangeNPCSay(string.Format(CultureInfo.InvariantCulture, SayFormat, answer ? "Yes" : "No"), true, true);
        yield return clock.After(0.9f);

        // Only an accepted item leads to the multiplier pick. Multiplying is tested first, so at
        // most one of the two flags is true.
        var multiplying = answer && IsMultiplyingItem(itemId);
        var resizing = answer && !multiplying && IsResizingItem(itemId);
        if (multiplying || resizing)
        {
            director?.askRound.Move(AskRoundState.Choosing);
            RoundPicture?.HandSlideAfterChoice();
            // The panel, the mode flags and the button appear only once the camera has arrived
            // after 1 s. isSprayBTNormal is set before the button is shown, so that its first
            // press picks a multiplier rather than sprays.
            director?.ChangeCameraPosRotate(new Vector3(0f, -1.1f, 0.144f), new Vector3(2.91f, 0f, 0f), 40f, 1f, () =>
            {
                ChangeNPCSay(string.Empty, false, true);
                if (multiplying)
                {
                    AskLayer?.SetMultiItemPanelState(true);
                    isExtraMutilItem = true;
                }
                else
                {
                    AskLayer?.SetScaleItemPanelState(true);
                    isExtraScaleItem = true;
                }

                isSprayBTNormal = true;
                ShowSprayBT(true);
            });

            // Waits for as long as the player takes; only SetChoiceMutilState ends it here.
            while (isCanChoiceMutil)
            {
                yield return null;
            }

            director?.askRound.Move(AskRoundState.FollowUp);
            // The pick has no fixed length, so the pause that follows is measured with a clock
            // made after it.
            clock = new PaceClock(World);
            yield return clock.After(0.8f);
        }
        else
        {
            director?.askRound.Move(AskRoundState.FollowUp);
            RoundPicture?.HandDownAfterChoice();
            yield return clock.After(0.8f);
        }

        // Stored only after DecideAnswer has used the previous value, ready for the next round.
        lastAnswer = answer;
        // The answer is wrong whenever it differs from the hope. Refusing a good item (hope true)
        // brings the "want" reaction; taking a bad one (hope false) brings the prank line and the
        // hand's prank movement.
        if (answer != hope)
        {
            Log.Info("NPC答错了");
            roundWinNum += 1;
            PlayerProgress.Instance.Change("character wrong", static p => p.askRightCount += 1);
            isLastWin = false;
            FaceChange("FaceSad");
            if (hope)
            {
                ChangeNPCAni("want");
                ChangeNPCSay(WantLine, true, true);
                RoundPicture?.HandEventAfterFalseWithGood();
            }
            else
            {
                ChangeNPCSay(PrankLine(itemId), true, true);
                // The flags from the pick decide the hand's movement: copies use multiNum as a
                // count, resizing as a scale, and other items get the plain prank. A refused item
                // never set them.
                if (isExtraMutilItem)
                {
                    RoundPicture?.FlipAskModeHand(multiNum);
                }
                else if (isExtraScaleItem)
                {
                    RoundPicture?.FlipAskModeHandScale(multiNum);
                }
                else
                {
                    RoundPicture?.HandEventAfterFalseWithBad();
                }
            }

            yield break;
        }

        Log.Info("NPC答对了");
        isLastWin = true;
        FaceChange("FaceHappy");
        // Right with hope false means a bad item was refused, which earns applause; below this
        // point a good item was accepted.
        if (!hope)
        {
            ChangeNPCAni("clap");
            ChangeNPCSay(GoodChoiceLine, true, true);
            RoundPicture?.HandEventAfterRightWithBad();
            yield break;
        }

        ChangeNPCAni("happy");
        ChangeNPCSay(LoveItLine, true, true);
        yield return clock.After(1f);
        if (Array.IndexOf(foodItemAll, itemId) >= 0)
        {
            // The eating event is named after the item, so id 10005 would give "item10005", and
            // ContinueGameInAskMode goes along as the callback that ends the round. Without a
            // picture the meal starts directly, so the round can still go on.
            void Eat() => CommonEatGoodEvent("item" + itemId, ContinueGameInAskMode, true);
            if (RoundPicture is { } picture)
            {
                picture.HandEventBeforeEat(Eat);
            }
            else
            {
                Eat();
            }
        }
        else
        {
            RoundPicture?.HandEventAfterRightWithGood();
        }
    }

    // ---- Face routines (started by name so FaceChange can stop them) ----

    private IEnumerator FaceNormal()
    {
        // This is the face that hides both the happy and the sad mouth. FaceHappy and FaceSad hide
        // only the smile, so going straight from one to the other would show two mouths;
        // AnswerRoutine passes through FaceNormal first.
        mouth_Happy?.SetActive(false);
        mouth_Sad?.SetActive(false);
        mouth_Smile?.SetActive(true);

        // One wait for every blink: the face blinks for as long as the character sits there.
        var wait = new Seconds(0f);
        // Ends only when FaceChange stops the routine by name. Each turn closes the eyes for 0.3
        // to 0.5 s and opens them for 2 to 3 s.
        while (true)
        {
            SetEyesClosed(true);
            wait.Duration = World.Random.Range(0.3f, 0.5f);
            yield return wait;
            SetEyesClosed(false);
            wait.Duration = World.Random.Range(2f, 3f);
            yield return wait;
        }
    }

    private IEnumerator FaceCloseEye()
    {
        SetEyesClosed(true);
        yield return null;
    }

    private IEnumerator FaceHappy()
    {
        mouth_Smile?.SetActive(false);
        if (mouth_Happy is { } happy)
        {
            happy.SetActive(true);
            // The mouth pulses without end between its rest height and 0.003 less, from 0.008 to
            // 0.005 after ResetFace. Without that reset each new start would measure from a
            // half-squashed mouth.
            happy.Transform.TweenScaleY(happy.Transform.LocalScale.Y - 0.003f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }

        yield return Wait.ForSeconds(0.1f);
        SetEyesClosed(true);
        SwingFace(10f, 8f);
    }

    private IEnumerator FaceSad()
    {
        mouth_Smile?.SetActive(false);
        if (mouth_Sad is { } sad)
        {
            sad.SetActive(true);
            // The sad mouth's pulse is measured from the happy mouth's height, which ResetFace has
            // just set to 0.008, so it swings down to 0.006; the same 0.008 is used if there is no
            // happy mouth.
            var happyY = mouth_Happy?.Transform.LocalScale.Y ?? 0.008f;
            sad.Transform.TweenScaleY(happyY - 0.002f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }

        yield return Wait.ForSeconds(0.1f);
        SetEyesClosed(true);
        // The tears hang below the closed eyes, so they show only because the eyes were closed
        // just before.
        SetTears(true);
        SwingFace(23f, 8f);
    }

    private void SwingFace(float eyeRoll, float browRoll)
    {
        // Left and right get opposite rolls so the face moves as a mirror image: an eyeRoll of 10
        // turns the right eye to 10 and the left to -10. The swings have no end of their own and
        // run until ResetFace kills them.
        Swing(zhayan_right, new Vector3(-30f, 180f, eyeRoll));
        Swing(zhayan_left, new Vector3(-30f, 180f, -eyeRoll));
        Swing(meimao_you, new Vector3(-30f, 0f, browRoll));
        Swing(meimao_zuo, new Vector3(-30f, 0f, -browRoll));
    }

    private static void Swing(SceneObject? part, Vector3 to) =>
        part?.Transform.TweenLocalRotate(to, 0.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    private void ResetFace()
    {
        // Tweens are killed before scales and angles are restored; the endless loops would
        // otherwise overwrite the rest pose on the next frame.
        foreach (var part in new[] { mouth_Happy, mouth_Sad, zhayan_right, zhayan_left, meimao_you, meimao_zuo })
        {
            part?.KillTweens();
        }

        SetScale(mouth_Happy, new Vector3(0.01f, 0.008f, 0.01f));
        SetScale(mouth_Sad, new Vector3(0.01f, 0.01f, 0.0015f));
        SetEuler(zhayan_right, new Vector3(-30f, 180f, 0f));
        SetEuler(zhayan_left, new Vector3(-30f, 180f, 0f));
        SetTears(false);
        SetEuler(meimao_you, new Vector3(-30f, 0f, 0f));
        SetEuler(meimao_zuo, new Vector3(-30f, 0f, 0f));
    }

    private void SetEyesClosed(bool closed)
    {
        // Open and closed eyes are separate objects, and exactly one set is switched on at a time.
        yanjing_you?.SetActive(!closed);
        yanjing_zuo?.SetActive(!closed);
        zhayan_right?.SetActive(closed);
        zhayan_left?.SetActive(closed);
    }

    private void SetTears(bool shown)
    {
        // The tear is the first child of each closed eye; an eye without children is left alone.
        if (zhayan_right is { ChildCount: > 0 } right)
        {
            right.GetChild(0).SetActive(shown);
        }

        if (zhayan_left is { ChildCount: > 0 } left)
        {
            left.GetChild(0).SetActive(shown);
        }
    }

    // ---- Small helpers ----

    private void SetSayText(string word)
    {
        if (sayText is not null)
        {
            sayText.Text = word;
        }
    }

    private void SetLayout(bool on)
    {
        if (dialayOut is not null)
        {
            dialayOut.Enabled = on;
        }
    }

    private static void SetScale(SceneObject? part, Vector3 scale)
    {
        if (part is not null)
        {
            part.Transform.LocalScale = scale;
        }
    }

    private static void SetEuler(SceneObject? part, Vector3 degrees)
    {
        if (part is not null)
        {
            part.Transform.LocalEulerAngles = degrees;
        }
    }

    private static void Place(SceneObject? part, Vector3 position, Vector3? degrees, float? scale)
    {
        if (part is null)
        {
            return;
        }

        // Position is set whenever the part exists, while a null rotation or scale keeps what the
        // scene has. The scale is a single number applied to all three axes.
        part.Transform.LocalPosition = position;
        if (degrees is { } d)
        {
            part.Transform.LocalEulerAngles = d;
        }

        if (scale is { } s)
        {
            part.Transform.LocalScale = new Vector3(s);
        }
    }

    private static void SetAll(SceneObject[]? parts, bool active)
    {
        // A missing array counts as empty and null entries are skipped, so a partly filled list is
        // fine.
        foreach (var part in parts ?? [])
        {
            part?.SetActive(active);
        }
    }
}
