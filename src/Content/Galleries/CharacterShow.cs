/*
 * Drives a gallery character from small components that share its CharacterRig, where parts are
 * looked up by name. CharacterShow keeps the beat: every few seconds it triggers a clip, hands the
 * face to FacePlayer, and sets the bubble and the overlay pieces. FacePlayer first puts the face
 * into a known pose, then swings it from its own clock until the next face comes. LookAtMainCamera
 * turns the bubble's canvas after the frame's updates, and GalleryStage supplies the camera it
 * looks for.
 */
using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Characters;
using Content.Scenes;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// Plays a character's faces the way the game sets them, for the galleries: the same reset
/// values and the same swings ("FaceNormal" blinks, "FaceHappy" laughs with closed eyes,
/// "FaceSad" cries, "FaceCloseEye").
/// </summary>
public sealed class FacePlayer : Component
{
    private float clock;
    private float nextBlink = 1.2f;
    private bool blinking;

    public string Face { get; private set; } = "FaceNormal";

    /// <summary>
    /// Every part a face may have moved is put back before the new face is chosen, so nothing of
    /// the last one lingers. Restarting the clock makes the swings in OnUpdate begin from exactly
    /// these values. The rig itself is required, but a part it lacks is skipped.
    /// </summary>
    public void Show(string face)
    {
        Face = face;
        clock = 0f;
        var rig = GetComponent<CharacterRig>()!;
        Scale(rig, "mouth_Happy", new Vector3(0.01f, 0.008f, 0.01f));
        Scale(rig, "mouth_Sad", new Vector3(0.01f, 0.01f, 0.0015f));
        foreach (var eye in new[] { "zhayan_right", "zhayan_left" })
        {
            if (rig.Part(eye) is { } closed)
            {
                closed.Transform.LocalEulerAngles = new Vector3(-30f, 180f, 0f);
                // The first child of each closed eye is hidden for every face here, and only the
                // crying branch at the end shows it again, so that branch must stay after this
                // loop.
                closed.GetChild(0).SetActive(false);
            }
        }

        Turn(rig, "meimao_you", new Vector3(-30f, 0f, 0f));
        Turn(rig, "meimao_zuo", new Vector3(-30f, 0f, 0f));
        var laughing = face == "FaceHappy";
        var crying = face == "FaceSad";
        Active(rig, "mouth_Smile", !laughing && !crying);
        Active(rig, "mouth_Happy", laughing);
        Active(rig, "mouth_Sad", crying);
        // Any name but "FaceNormal" closes the eyes. "FaceCloseEye" therefore gets closed eyes
        // with the smiling mouth, and as OnUpdate has no case for it, the face then holds still.
        Eyes(rig, closed: face != "FaceNormal");
        if (crying)
        {
            rig.Part("zhayan_right")?.GetChild(0).SetActive(true);
            rig.Part("zhayan_left")?.GetChild(0).SetActive(true);
        }
    }

    protected override void OnStarted() => Show(Face);

    protected override void OnUpdate()
    {
        var rig = GetComponent<CharacterRig>()!;
        clock += World.Time.DeltaTime;

        // Endless linear yoyo over 0.5 s (the mouth) and 0.6 s (eyes and brows).
        var mouthSwing = PingPong(clock / 0.5f);
        var eyeSwing = PingPong(clock / 0.6f);
        switch (Face)
        {
            case "FaceNormal":
                nextBlink -= World.Time.DeltaTime;
                if (nextBlink <= 0f)
                {
                    blinking = !blinking;
                    Eyes(rig, blinking);
                    nextBlink = blinking ? World.Random.Range(0.3f, 0.5f) : World.Random.Range(2f, 3f);
                }

                break;
            case "FaceHappy":
                Scale(rig, "mouth_Happy", new Vector3(0.01f, 0.008f - (0.003f * mouthSwing), 0.01f));
                Swing(rig, eyeSwing, 10f);
                break;
            case "FaceSad":
                Scale(rig, "mouth_Sad", new Vector3(0.01f, 0.01f - (0.004f * mouthSwing), 0.0015f));
                Swing(rig, eyeSwing, 23f);
                break;
        }
    }

    /// <summary>
    /// The fixed angles repeat those set in Show, so that t = 0 is the reset pose and a new face
    /// starts without a jump; change them together. Right and left parts roll by opposite amounts,
    /// which keeps the face symmetrical.
    /// </summary>
    private static void Swing(CharacterRig rig, float t, float eyeRoll)
    {
        Turn(rig, "zhayan_right", new Vector3(-30f, 180f, eyeRoll * t));
        Turn(rig, "zhayan_left", new Vector3(-30f, 180f, -eyeRoll * t));
        Turn(rig, "meimao_you", new Vector3(-30f, 0f, 8f * t));
        Turn(rig, "meimao_zuo", new Vector3(-30f, 0f, -8f * t));
    }

    /// <summary>
    /// Folds a rising number into a 0 to 1 to 0 wave of period 2: 0.25 gives 0.25, 1.25 gives 0.75,
    /// 2.25 gives 0.25 again. With the clock divided by 0.5, the mouth goes there and back in one
    /// second.
    /// </summary>
    private static float PingPong(float x)
    {
        var f = x % 2f;
        return f < 1f ? f : 2f - f;
    }

    private static void Eyes(CharacterRig rig, bool closed)
    {
        Active(rig, "yanjing_you", !closed);
        Active(rig, "yanjing_zuo", !closed);
        Active(rig, "zhayan_right", closed);
        Active(rig, "zhayan_left", closed);
    }

    private static void Active(CharacterRig rig, string name, bool on) => rig.Part(name)?.SetActive(on);

    private static void Scale(CharacterRig rig, string name, Vector3 scale)
    {
        if (rig.Part(name) is { } part)
        {
            part.Transform.LocalScale = scale;
        }
    }

    private static void Turn(CharacterRig rig, string name, Vector3 euler)
    {
        if (rig.Part(name) is { } part)
        {
            part.Transform.LocalEulerAngles = euler;
        }
    }
}

/// <summary>Keeps a world canvas turned to the main camera, as the character's controller does in play.</summary>
public sealed class LookAtMainCamera : Component
{
    /// <summary>
    /// Done in the late update so that the turn uses where the camera ended up this frame. Without
    /// a main camera the canvas keeps its last rotation.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (Camera.GetMain(World) is { } camera)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}

/// <summary>
/// Runs a character through its clips in turn for the character gallery, changing face, bubble
/// text and face overlay with each one.
/// </summary>
public sealed class CharacterShow : Component
{
    /// <summary>Each clip with its face, its words and the overlay it wears: a mess only ever on an unhappy face.</summary>
    public static readonly ImmutableArray<(string Trigger, string Face, string Say, string Overlay)> Beats =
    [
        ("clickYes", "FaceNormal", "Yes!", ""),
        ("happy", "FaceHappy", NPCCtr.LoveItLine, ""),
        ("clickNo", "FaceNormal", "No!", ""),
        ("want", "FaceSad", NPCCtr.WantLine, CharacterEffects.WaterPieces),
        ("eat", "FaceHappy", NPCCtr.YummyLine, ""),
        ("clap", "FaceHappy", NPCCtr.GoodChoiceLine, ""),
        ("coverFace", "FaceSad", "", CharacterEffects.CakePieces),
        ("vomit", "FaceSad", "Oh no!", ""),
        ("flipHand", "FaceNormal", NPCCtr.ThinkLine, ""),
        ("pickUp", "FaceHappy", "Yes!", ""),
        ("dropDown", "FaceSad", "No!", CharacterEffects.EggPieces),
        ("throw", "FaceSad", "", CharacterEffects.SprayPatches),
        ("awardModeClap", "FaceHappy", "", ""),
    ];

    /// <summary>
    /// Play walks this whole list to hide the overlays a beat does not wear, so an overlay named in
    /// Beats but missing here would be neither shown nor taken off.
    /// </summary>
    private static readonly ImmutableArray<string> Overlays = [CharacterEffects.CakePieces, CharacterEffects.WaterPieces, CharacterEffects.EggPieces, CharacterEffects.SprayPatches];

    private float clock;
    private int beat;

    public int Offset { get; set; }

    public float BeatSeconds { get; set; } = 2.4f;

    protected override void OnStarted()
    {
        // The beat only counts up and is wrapped when used, so Offset may exceed the number of
        // beats but must not be negative: 16 starts at 16 % 13 = 3, the "want" beat.
        beat = Offset;
        Play();
    }

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        if (clock < BeatSeconds)
        {
            return;
        }

        // The time past BeatSeconds is dropped, not carried over, so a beat ends on the first
        // frame at or after 2.4 s and one long frame never skips a beat.
        clock = 0f;
        beat++;
        Play();
    }

    private void Play()
    {
        var (trigger, face, say, overlay) = Beats[beat % Beats.Length];
        GetComponent<Animator>()?.SetTrigger(trigger);
        GetComponent<FacePlayer>()?.Show(face);
        var rig = GetComponent<CharacterRig>()!;
        if (rig.Part("Text")?.GetComponent<Label>() is { } text)
        {
            text.Text = say;
        }

        if (rig.Part("Dialog_box") is { } box)
        {
            // The box is scaled to nothing when there are no words, so it stays active and the
            // next line only has to restore the scale.
            box.Transform.LocalScale = say.Length == 0 ? Vector3.Zero : Vector3.One;
        }

        foreach (var holder in Overlays)
        {
            foreach (var piece in rig.Group(holder))
            {
                piece.SetActive(holder == overlay);
            }
        }
    }
}

/// <summary>Soft backdrop and lights shared by the model galleries.</summary>
public static class GalleryStage
{
    public static Camera Camera(World world, Vector3 position, Vector3 euler, float fieldOfView)
    {
        var cameraObject = world.CreateObject("Main Camera");
        // The type's full name is needed because inside this class a plain Camera in an expression
        // means the method. The tag marks the camera as the main one, which LookAtMainCamera asks
        // for.
        cameraObject.Tag = Engine.Rendering.Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = position;
        cameraObject.Transform.LocalEulerAngles = euler;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Color.FromHex("#F3E3F0");
        return camera;
    }

    /// <summary>The play room's own lights, so the characters look here as they do in the game.</summary>
    public static void Lights(World world) => GameScene.Lights(world);
}
