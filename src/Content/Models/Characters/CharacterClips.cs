using System.Collections.Immutable;
using System.Numerics;
using Engine.Animation;

namespace Content.Models.Characters;

/// <summary>
/// The character's animator: a breathing "Idle" at rest, and one clip per trigger the game sets.
/// Gestures play once and settle back into Idle; the poses that wait for the game (covering the
/// face, the closed hand held out, the item shown) hold until the next trigger.
/// </summary>
public static class CharacterClips
{
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string ShoulderR = "Body/ArmR";
    public const string ElbowR = "Body/ArmR/ForearmR";
    public const string HandR = "Body/ArmR/ForearmR/HandR";
    public const string ShoulderL = "Body/ArmL";
    public const string ElbowL = "Body/ArmL/ForearmL";
    public const string HandL = "Body/ArmL/ForearmL/HandL";

    /// <summary>Every trigger the game sets on a character.</summary>
    public static readonly ImmutableArray<string> Triggers =
    [
        "idle", "eat", "clickYes", "clickNo", "want", "happy", "clap", "coverFace", "vomit",
        "flipHand", "throw", "dropDown", "pickUp", "awardModeClap",
    ];

    /// <summary>The right wrist while the eyes are shut: in front of the cheek of the grown head, below the eye.</summary>
    public static readonly Vector3 CoverCheek = new(0.2f, 0.5f, 0.27f);

    public static AnimatorController Create()
    {
        var rest = CharacterPose.Rest;
        var mirror = CharacterPose.Mirror(CharacterPose.TableRight);
        var controller = new AnimatorController("Character");

        controller.AddState("Idle", Clip("Idle", 3f, true,
            (0f, rest),
            (1.5f, rest.Lift(0.012f).Look(-2f, 0f, 3f)),
            (3f, rest)));

        // Food to the mouth, three chews, a happy wiggle.
        var mouth = new Vector3(0.05f, 0.44f, 0.31f);
        var toMouth = CharacterPose.Hands(mouth, mirror);
        Once(controller, "eat", "Eat", Clip("Eat", 2f, false,
            (0f, rest),
            (0.35f, toMouth.Look(-6f)),
            (0.6f, toMouth.Look(6f)),
            (0.85f, toMouth.Look(-4f)),
            (1.1f, toMouth.Look(6f)),
            (1.35f, toMouth.Look(-4f)),
            (1.6f, rest.Look(4f, 0f, 6f)),
            (2f, rest)));

        // A double nod with a thumbs-up beside the face.
        var thumb = CharacterPose.Hands(new Vector3(0.27f, 0.47f, 0.24f), mirror, handREuler: new Vector3(0f, 0f, 70f));
        Once(controller, "clickYes", "ClickYes", Clip("ClickYes", 1.3f, false,
            (0f, rest),
            (0.25f, thumb.Look(16f)),
            (0.45f, thumb.Look(-6f)),
            (0.65f, thumb.Look(16f)),
            (0.85f, thumb.Look(-2f)),
            (1.3f, rest)));

        // A head shake with a wagging finger.
        var wagOut = CharacterPose.Hands(new Vector3(0.3f, 0.44f, 0.26f), mirror);
        var wagIn = CharacterPose.Hands(new Vector3(0.14f, 0.46f, 0.3f), mirror);
        Once(controller, "clickNo", "ClickNo", Clip("ClickNo", 1.3f, false,
            (0f, rest),
            (0.2f, wagOut.Look(0f, -22f)),
            (0.4f, wagIn.Look(0f, 22f)),
            (0.6f, wagOut.Look(0f, -22f)),
            (0.8f, wagIn.Look(0f, 18f)),
            (1.3f, rest)));

        // Leaning in with both hands grabbing at the item.
        var reach = CharacterPose.Hands(new Vector3(0.12f, 0.32f, 0.45f), new Vector3(-0.12f, 0.32f, 0.45f)).Lean(12f);
        var grab = CharacterPose.Hands(new Vector3(0.1f, 0.36f, 0.4f), new Vector3(-0.1f, 0.36f, 0.4f)).Lean(9f);
        Once(controller, "want", "Want", Clip("Want", 1.8f, false,
            (0f, rest),
            (0.3f, reach.Look(-8f)),
            (0.55f, grab.Look(-6f, 0f, 6f)),
            (0.8f, reach.Look(-8f, 0f, -6f)),
            (1.05f, grab.Look(-6f, 0f, 6f)),
            (1.3f, reach.Look(-8f)),
            (1.8f, rest)));

        // A little bounce with both arms up.
        var cheer = CharacterPose.Hands(new Vector3(0.33f, 0.66f, 0.08f), new Vector3(-0.33f, 0.66f, 0.08f));
        Once(controller, "happy", "Happy", Clip("Happy", 1.3f, false,
            (0f, rest),
            (0.25f, cheer.Lift(0.06f).Look(-8f, 0f, 5f)),
            (0.5f, cheer.Lift(0f).Look(-4f, 0f, -5f)),
            (0.75f, cheer.Lift(0.06f).Look(-8f, 0f, 5f)),
            (1f, cheer.Lift(0f)),
            (1.3f, rest)));

        Once(controller, "clap", "Clap", ClapClip("Clap", 1.5f, new Vector3(0.02f, 0.3f, 0.32f), 0.14f, 0.03f));
        Once(controller, "awardModeClap", "AwardModeClap", ClapClip("AwardModeClap", 1.6f, new Vector3(0.02f, 0.68f, 0.16f), 0.15f, 0.07f));

        // Eyes shut, the hands up at the cheeks just under them, until the game says otherwise.
        // The arms are too short to reach over the eyes of the grown head: there the hands sank
        // into the face and showed through it as pale ghosts. Here they rest in front of the
        // cheeks, and the head keeps still so the face never comes forward into them.
        var cover = CharacterPose.Hands(CoverCheek, CharacterPose.Mirror(CoverCheek), new Vector3(0f, 0f, 25f), new Vector3(0f, 0f, -25f)).Look(-3f);
        Hold(controller, "coverFace", "CoverFace", Clip("CoverFace", 0.35f, false, (0f, rest), (0.35f, cover)),
            Clip("CoverFaceHold", 1.6f, true, (0f, cover), (0.8f, cover.Look(-3f, 0f, 3f)), (1.6f, cover)));

        // Hunched over, hands on the tummy, heaving.
        var tummy = CharacterPose.Hands(new Vector3(0.09f, 0.12f, 0.22f), new Vector3(-0.09f, 0.12f, 0.22f));
        Once(controller, "vomit", "Vomit", Clip("Vomit", 2.6f, false,
            (0f, rest),
            // Bent over the table, but not so far that the face and the stream drop behind it.
            (0.3f, tummy.Lean(10f).Look(8f)),
            (0.7f, tummy.Lean(14f).Look(11f)),
            (1.1f, tummy.Lean(9f).Look(6f)),
            (1.5f, tummy.Lean(14f).Look(11f)),
            (2f, tummy.Lean(8f).Look(5f)),
            (2.6f, rest)));

        // The closed hand held out, knuckles up, hiding what it holds.
        var offer = CharacterPose.Hands(new Vector3(0.13f, 0.34f, 0.4f), mirror, handREuler: new Vector3(0f, 0f, 0f));
        var flipped = CharacterPose.Hands(new Vector3(0.13f, 0.34f, 0.4f), mirror, handREuler: new Vector3(0f, 180f, 0f));
        Hold(controller, "flipHand", "FlipHand", Clip("FlipHand", 0.8f, false, (0f, rest), (0.4f, offer), (0.8f, flipped)),
            Clip("FlipHandHold", 2f, true, (0f, flipped), (1f, flipped.Look(3f, 0f, -3f)), (2f, flipped)));

        // The hand comes up and shows the item.
        var shown = CharacterPose.Hands(new Vector3(0.15f, 0.44f, 0.36f), mirror).Look(-4f, 8f);
        Hold(controller, "pickUp", "PickUp", Clip("PickUp", 0.6f, false, (0f, flipped), (0.6f, shown)),
            Clip("PickUpHold", 2f, true, (0f, shown), (1f, shown.Look(-2f, 8f, 3f)), (2f, shown)));

        // The hand lowers to the table and lets go.
        var down = CharacterPose.Hands(new Vector3(0.15f, 0.24f, 0.36f), mirror, handREuler: new Vector3(0f, 0f, 40f)).Look(8f);
        Once(controller, "dropDown", "DropDown", Clip("DropDown", 1.2f, false, (0f, shown), (0.5f, down), (0.9f, down), (1.2f, rest)));

        // Wind up behind the head, then fling forward.
        var windUp = CharacterPose.Hands(new Vector3(0.26f, 0.56f, -0.12f), mirror).Lean(-8f, -12f).Look(-6f, 10f);
        var fling = CharacterPose.Hands(new Vector3(0.12f, 0.44f, 0.44f), mirror).Lean(12f, 10f).Look(6f, -6f);
        Once(controller, "throw", "Throw", Clip("Throw", 1.2f, false, (0f, rest), (0.45f, windUp), (0.62f, fling), (0.9f, fling), (1.2f, rest)));

        controller.AddAnyStateTransition("Idle").OnTrigger("idle").Blend(0.25f);
        controller.DefaultState = "Idle";
        return controller;
    }

    private static AnimationClip ClapClip(string name, float length, Vector3 together, float apart, float bounce)
    {
        var rest = CharacterPose.Rest;
        var open = CharacterPose.Hands(together + new Vector3(apart, 0f, -0.03f), CharacterPose.Mirror(together) + new Vector3(-apart, 0f, -0.03f));
        var shut = CharacterPose.Hands(together + new Vector3(0.045f, 0f, 0f), CharacterPose.Mirror(together) + new Vector3(-0.045f, 0f, 0f));
        var keys = new List<(float, CharacterPose)> { (0f, rest) };
        var beats = 4;
        var step = (length - 0.45f) / (beats * 2);
        for (var i = 0; i < beats; i++)
        {
            var t = 0.2f + (i * 2 * step);
            keys.Add((t, open.Lift(0f).Look(-4f)));
            keys.Add((t + step, shut.Lift(bounce).Look(-8f, 0f, i % 2 == 0 ? 5f : -5f)));
        }

        keys.Add((length, rest));
        return Clip(name, length, false, [.. keys]);
    }

    private static void Once(AnimatorController controller, string trigger, string state, AnimationClip clip)
    {
        controller.AddState(state, clip);
        controller.AddAnyStateTransition(state).OnTrigger(trigger).Blend(0.12f);
        controller.AddTransition(state, "Idle").AfterExitTime(1f).Blend(0.2f);
    }

    private static void Hold(AnimatorController controller, string trigger, string state, AnimationClip intro, AnimationClip hold)
    {
        controller.AddState(state, intro);
        controller.AddState(state + "Hold", hold);
        controller.AddAnyStateTransition(state).OnTrigger(trigger).Blend(0.12f);
        controller.AddTransition(state, state + "Hold").AfterExitTime(1f).Blend(0.05f);
    }

    /// <summary>A clip that drives every joint, so no pose is left over from the clip before.</summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (float Time, CharacterPose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Curve(Body, AnimatedProperty.LocalPosition, [.. keys.Select(k => new Keyframe(k.Time, k.Pose.BodyPosition))]);
        Angles(clip, Body, keys, p => p.BodyEuler);
        Angles(clip, Head, keys, p => p.HeadEuler);
        Angles(clip, ShoulderR, keys, p => p.ShoulderR);
        Angles(clip, ElbowR, keys, p => p.ElbowR);
        Angles(clip, HandR, keys, p => p.HandR);
        Angles(clip, ShoulderL, keys, p => p.ShoulderL);
        Angles(clip, ElbowL, keys, p => p.ElbowL);
        Angles(clip, HandL, keys, p => p.HandL);
        return clip;
    }

    /// <summary>Keys each angle within half a turn of the key before, so a blend never spins the long way.</summary>
    private static void Angles(AnimationClip clip, string path, (float Time, CharacterPose Pose)[] keys, Func<CharacterPose, Vector3> pick)
    {
        var frames = new Keyframe[keys.Length];
        var previous = pick(keys[0].Pose);
        for (var i = 0; i < keys.Length; i++)
        {
            var value = pick(keys[i].Pose);
            if (i > 0)
            {
                value = new Vector3(Near(value.X, previous.X), Near(value.Y, previous.Y), Near(value.Z, previous.Z));
            }

            frames[i] = new Keyframe(keys[i].Time, value);
            previous = value;
        }

        clip.Curve(path, AnimatedProperty.LocalEulerAngles, frames);
    }

    private static float Near(float value, float reference)
    {
        while (value - reference > 180f)
        {
            value -= 360f;
        }

        while (value - reference < -180f)
        {
            value += 360f;
        }

        return value;
    }
}
