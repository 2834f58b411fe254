/*
 * Plays what the character does after taking an item: eating food, reacting to lemon, chilli or
 * dark cuisine, being bombed, and being sprayed in the face. An eating call puts a copy of the
 * item at the mouth, then EatRoutine times the chewing burst and runs two callbacks, the first for
 * the visible reaction and the second to clean up and call the caller's endCall. Bomb, chilli fire
 * and spray use EffectRoutine the same way around an effect object. The reactions share the mouth
 * point, the single chewing effect, the face materials and the character's own rotation, so two
 * running at once disturb each other.
 */
using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;

/// <summary>The eating and prank reactions: each starts from one call and ends by calling its callback.</summary>
public sealed partial class NPCCtr
{
    /// <summary>
    /// Joined with the item name to form the template path, so "item10001" loads
    /// "Prefabs/item/item10001".
    /// </summary>
    public const string EatenItemFolder = "Prefabs/item/";
    public const float EatenCopyScale = 0.0015f;

    public SceneObject? lajiaoFireEffect;
    public SceneObject? lajiaoFireEffect_Right;
    public SceneObject? lajiaoFireEffect_Left;
    public SceneObject? lajiaoFireEffect_Up;
    public SceneObject? pengwuEffect;
    /// <summary>
    /// Indexed by curSprayArea, so the order must follow the can's path in pengwuEffectAni: 0 at x
    /// -0.23, 1 near the middle, 2 at x 0.23.
    /// </summary>
    public SceneObject[] sprayAtFaceAll = [];
    public SceneObject[] cakeAtFaceAll = [];
    public SceneObject? pengwuEffectSpray;
    public int curSprayArea;
    public SceneObject? bombEffect;
    /// <summary>
    /// Parent of the eaten copies. InvokeFoodDisplay switches on its first child, so nothing else
    /// should sit at index 0.
    /// </summary>
    public Transform? EatFoodPos;
    /// <summary>
    /// The same five ids that FoodLook has cases for. FoodLook does not read this array, so an id
    /// added only here still gets white bursts and its template's pose.
    /// </summary>
    public int[] foodItemAll = [10001, 10002, 10003, 10004, 10009];
    public SceneObject[] waterAtFaceAll = [];
    public SceneObject[] eggAtFaceAll = [];
    /// <summary>
    /// The root system takes the first burst colour and its child systems take the next ones.
    /// </summary>
    public ParticleSystem? eatClipEffect;
    public Transform? ItemPosAnswerModePos;
    public SceneObject? vomitEffect;
    public Material? faceColorMater;
    public Material? noseColorMater;
    /// <summary>
    /// Restores the nose as well as the face when the sick look ends.
    /// </summary>
    public Material? faceOrignMater;
    public MeshRenderer? faceSkin;
    public MeshRenderer? noseSkin;

    /// <summary>
    /// Degrees about the local x axis. The reactions return to zero rotation afterwards, so they
    /// take upright to be the character's rest pose.
    /// </summary>
    private static readonly Vector3 LeanBack = new(-25f, 0f, 0f);

    /// <summary>The chewing-burst colours and the copy's turn for each food that is eaten.</summary>
    public static (Color[] Colors, Vector3? Rotation) FoodLook(int itemId) => itemId switch
    {
        10001 => (Bytes((224, 134, 39), (241, 73, 51), (231, 154, 29)), Vector3.Zero),
        10002 => (Bytes((245, 127, 36), (180, 52, 50), (255, 155, 52)), new Vector3(0f, -90f, 0f)),
        10003 => (Bytes((241, 155, 1), (85, 171, 22), (156, 56, 33)), Vector3.Zero),
        10004 => (Bytes((137, 46, 28), (171, 56, 41), (144, 58, 13)), Vector3.Zero),
        10009 => (Bytes((255, 219, 73), (172, 218, 255), (162, 252, 255)), Vector3.Zero),
        _ => ([Color.White, Color.White, Color.White], null),
    };

    /// <summary>The chewing-burst colours of each dark cuisine.</summary>
    public static Color[] DarkCuisineColors(int itemId) => itemId switch
    {
        10022 => Bytes((197, 255, 146), (127, 192, 108), (165, 200, 108)),
        10023 => Bytes((150, 217, 255), (255, 231, 148), (65, 195, 243)),
        10024 => Bytes((132, 114, 76), (140, 171, 54), (35, 108, 80)),
        10025 => Bytes((159, 127, 35), (149, 250, 67), (173, 127, 30)),
        10026 => Bytes((159, 81, 35), (149, 250, 67), (118, 51, 38)),
        10027 or 10030 => Bytes((241, 155, 1), (85, 171, 22), (156, 56, 33)),
        _ => [Color.White, Color.White, Color.White],
    };

    /// <summary>
    /// Immutable because the arrays are shared by all characters; each call spreads them into a
    /// fresh array for the routine.
    /// </summary>
    public static readonly ImmutableArray<Color> LemonColors = [.. Bytes((255, 212, 61), (220, 255, 0), (255, 235, 0))];
    public static readonly ImmutableArray<Color> ChiliColors = [.. Bytes((255, 35, 44), (38, 245, 100), (229, 34, 0))];

    /// <summary>
    /// Zero when there is no director, which matches no food or cuisine case and so gives white
    /// bursts. Colours and poses follow this id while the copy follows the itemName argument, so
    /// the two must describe the same item.
    /// </summary>
    private static int CurUseItemID => GMManager.HasInstance ? GMManager.Instance.curUseItemID : 0;

    // ---- Eating ----

    public void CommonEatGoodEvent(string itemName, Action? endCall, bool isYammy)
    {
        // Starts hidden; InvokeFoodDisplay reveals it half a second later, once the eating
        // animation is under way.
        var copy = PlaceCopyAtMouth(itemName, EatenCopyScale, hidden: true);
        Invoke(nameof(InvokeFoodDisplay), 0.5f);

        var (colors, rotation) = FoodLook(CurUseItemID);
        // A zero rotation from FoodLook is still a value and lands here; only null, for an id
        // without a case, sends the copy to its template pose.
        if (copy is not null && rotation is { } turn)
        {
            copy.Transform.LocalEulerAngles = turn;
        }
        else if (copy is not null && rotation is null)
        {
            // Any other item keeps the pose its template comes with.
            RestoreTemplatePose(copy, itemName);
        }

        ChangeNPCAni("eat");
        if (isYammy)
        {
            ChangeNPCSay(YummyLine, true, true);
        }

        // The copy goes and the character idles at 2 s (the fixed 1 s plus the delay of 1 s);
        // endCall runs at 4 s.
        StartRoutine(EatRoutine(colors, null, 1f, 2f, () =>
        {
            ChangeNPCAni("idle");
            DestroyCopy(copy);
        }, endCall));
    }

    /// <summary>Shows the copy at the mouth half a second into eating.</summary>
    public void InvokeFoodDisplay()
    {
        // Does nothing if the copy could not be made, since the mouth then has no child.
        if (EatFoodPos is { SceneObject.ChildCount: > 0 } mouth)
        {
            mouth.SceneObject.GetChild(0).SetActive(true);
        }
    }

    public void LemonEffectEvent(string itemName, Action? endCall)
    {
        // Visible from the start, so no delayed reveal is needed.
        var copy = PlaceCopyAtMouth(itemName, 0.001f, hidden: false);
        ChangeNPCAni("eat");
        StartRoutine(EatRoutine([.. LemonColors], null, 1f, 4f, () =>
        {
            // Counted from this callback, the lean takes the first second, holds for one, and the
            // delayed tween brings the character upright from 2 s to 3 s. The sick face stays
            // until the 4 s duration ends.
            Transform.TweenLocalRotate(LeanBack, 1f).SetEase(Ease.InOutSine);
            Transform.TweenLocalRotate(Vector3.Zero, 1f).SetDelay(2f).SetEase(Ease.InOutSine);
            ChangeNPCAni("idle");
            DestroyCopy(copy);
            SetSickFace(true);
        }, () =>
        {
            SetSickFace(false);
            endCall?.Invoke();
        }));
    }

    public void DarkCuisineEvent(string itemName, Action? endCall)
    {
        var copy = PlaceCopyAtMouth(itemName, EatenCopyScale, hidden: false);
        ChangeNPCAni("eat");
        // Read once, so the pose chosen here and the burst colours below belong to the same item
        // even if the director's current item changes.
        var id = CurUseItemID;
        if (copy is not null)
        {
            // Corrects the standard pose for the items listed; the others stay centred and
            // unrotated at EatenCopyScale.
            switch (id)
            {
                case 10022:
                    copy.Transform.LocalPosition = new Vector3(0.0004f, 0.00072f, 0.0004f);
                    copy.Transform.LocalEulerAngles = new Vector3(50f, 77f, 194f);
                    break;
                case 10026:
                    copy.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
                    break;
                // Only a multiNum below 1 shrinks the copy, from 0.0015 to 0.0007; otherwise the
                // case does not match and the scale stays.
                case 10030 when multiNum < 1f:
                    copy.Transform.LocalScale = new Vector3(0.0007f);
                    break;
            }
        }

        StartRoutine(EatRoutine(DarkCuisineColors(id), null, 1f, 4f, () =>
        {
            vomitEffect?.SetActive(true);
            SetTears(false);
            SetSickFace(true);
            ChangeNPCAni("vomit");
            // The delay of 3 s plus 1 s of turning equals the routine's 4 s duration, so the vomit
            // effect stops at about the moment the sick face clears. Changing one number means
            // changing the other.
            Transform.TweenLocalRotate(Vector3.Zero, 1f).SetDelay(3f).SetEase(Ease.InOutSine).OnComplete(() => vomitEffect?.SetActive(false));
            DestroyCopy(copy);
        }, () =>
        {
            SetSickFace(false);
            endCall?.Invoke();
        }));
    }

    public void LaJiaoFireEffectEvent(string itemName, Action? endCall, bool isMulti)
    {
        var copy = PlaceCopyAtMouth(itemName, 0.001f, hidden: false);
        ChangeNPCAni("eat");
        // The lean starts at 1.5 s and its 0.6 s fit inside the 0.7 s duration, so the fire begins
        // at 2.2 s with the head already back.
        StartRoutine(EatRoutine([.. ChiliColors], null, 0.5f, 0.7f, () =>
        {
            Transform.TweenLocalRotate(LeanBack, 0.6f).SetEase(Ease.InOutSine);
            ChangeNPCAni("idle");
            DestroyCopy(copy);
        }, () =>
        {
            lajiaoFireEffect?.SetActive(true);
            if (isMulti)
            {
                SetJets(true);
            }

            // A second routine runs the 3 s of fire, so endCall waits for it and comes about 5.2 s
            // after the start.
            StartRoutine(EffectRoutine(lajiaoFireEffect, 0f, 3f, SwingWithFire, () =>
            {
                if (isMulti)
                {
                    SetJets(false);
                }

                // SwingWithFire ends in an endless loop, which would keep fighting the turn back
                // to upright unless it is stopped first.
                SceneObject.KillTweens();
                Transform.TweenLocalRotate(Vector3.Zero, 1f).SetEase(Ease.InOutSine);
                endCall?.Invoke();
            }));
        }));
    }

    /// <summary>How long the bomb's soot holds before it fades, with the smudges on the face.</summary>
    public const float BombSootSeconds = 2.4f;

    /// <summary>The soot dusting the blast lays over the whole character.</summary>
    public static readonly Color BombDust = new(0f, 0f, 0f, 0.2f);

    /// <summary>
    /// The director's paint holds for BombSootSeconds and then fades over PaintFadeSeconds, 2.4 +
    /// 1.5 = 3.9 s, so the soot is gone just before the 4 s effect ends and endCall runs.
    /// </summary>
    public void BombEffectEvent(Action? endCall)
    {
        bombEffect?.SetActive(true);
        if (GMManager.HasInstance)
        {
            // A light dusting only: the skin keeps its own tone, the smudges on the face carry
            // the soot, and the dusting fades with them at the end.
            GMManager.Instance.PlayBodyPaintEffect(BombDust, BombSootSeconds);
        }

        StartRoutine(EffectRoutine(bombEffect, 0f, 4f, () =>
        {
            Transform.TweenLocalRotate(LeanBack, 1f).SetEase(Ease.InOutSine);
            Transform.TweenLocalRotate(Vector3.Zero, 1f).SetDelay(2f).SetEase(Ease.InOutSine);
        }, () =>
        {
            // Clears any lean still running, so that the final turn to upright is the only
            // rotation left.
            SceneObject.KillTweens();
            Transform.TweenLocalRotate(Vector3.Zero, 1f).SetEase(Ease.InOutSine);
            if (bombEffect is not null)
            {
                bombEffect.KillTweens();
                bombEffect.SetActive(false);
            }

            endCall?.Invoke();
        }));
    }

    /// <summary>The character reels from several landings; the caller ends the round.</summary>
    public void MultiBombEvent(float delayTime)
    {
        // With a delayTime of 0.5 the lean runs from 0.5 s to 1.5 s and the return from 1.5 s to
        // 2.5 s; the third tween holds the upright target for one more second.
        Transform.TweenLocalRotate(LeanBack, 1f).SetDelay(delayTime).SetEase(Ease.InOutSine);
        Transform.TweenLocalRotate(Vector3.Zero, 1f).SetDelay(delayTime + 1f).SetEase(Ease.InOutSine);
        Transform.TweenLocalRotate(Vector3.Zero, 1f).SetDelay(delayTime + 2f).SetEase(Ease.InOutSine);
    }

    // ---- Spray ----

    public void pengwuEffectEvent(Action? endCall)
    {
        if (pengwuEffect is { } can)
        {
            // Resets the can to its entry point on each call, because the previous run left it
            // slid out on the other side.
            can.Transform.LocalPosition = new Vector3(-0.6f, 0.92f, 0.84f);
            can.Transform.LocalEulerAngles = new Vector3(10f, -35f, 0f);
            can.SetActive(true);
            can.Transform.TweenLocalMoveX(-0.23f, 0.5f).SetEase(Ease.InOutSine);
        }

        // The 8 s must outlast pengwuEffectAni, which needs 7 s plus 0.2 s to slide the can away;
        // a shorter time would hide the can in the middle of its path.
        StartRoutine(EffectRoutine(pengwuEffect, 0f, 8f, () =>
        {
            // Started by name, so renaming the routine means changing this string too.
            StartRoutine("pengwuEffectAni");
            ShowSprayBT(true);
        }, endCall));
    }

    /// <summary>
    /// Opening starts the jet and marks the face area now aimed at. Closing stops only the jet; the
    /// marks already made stay on the face.
    /// </summary>
    public void SprayOpenClose(bool isActive)
    {
        if (isActive)
        {
            pengwuEffectSpray?.SetActive(true);
            // Areas without an overlay in the array are skipped, while the jet still shows.
            if (curSprayArea >= 0 && curSprayArea < sprayAtFaceAll.Length)
            {
                sprayAtFaceAll[curSprayArea]?.SetActive(true);
            }

            return;
        }

        if (pengwuEffectSpray is null)
        {
            Log.Info("2213" + Name);
            Log.Info(pengwuEffect?.Name ?? string.Empty);
            return;
        }

        pengwuEffectSpray.SetActive(false);
    }

    // ---- Face overlays ----

    public void CakeAtFace(bool isTrue) => SetAll(cakeAtFaceAll, isTrue);

    public void WaterAtFace(bool isTrue) => SetAll(waterAtFaceAll, isTrue);

    public void EggAtFace(bool isTrue) => SetAll(eggAtFaceAll, isTrue);

    // ---- Chewing burst ----

    public void EatEffectLoopBrust(Color[] eatClipColor)
    {
        // Sets the loop flag before the restart. The burst then repeats until the effect is
        // switched off or ChangeEatClipEffectColor is called with isloop false.
        ChangeEatClipEffectColor(eatClipColor, true);
        RestartEatClip();
    }

    /// <summary>
    /// Hands out colours in child order, and only children with a particle system use one up. With
    /// three colours and the children plain, system, system, the root gets colour 0 and the two
    /// systems get 1 and 2. Systems beyond the last colour keep their old colour and loop flag.
    /// </summary>
    public void ChangeEatClipEffectColor(Color[] eatClipColor, bool isloop)
    {
        if (eatClipEffect is null || eatClipColor.Length == 0)
        {
            return;
        }

        eatClipEffect.StartColor = eatClipColor[0];
        eatClipEffect.Looping = isloop;
        var colour = 1;
        foreach (var child in eatClipEffect.SceneObject.Children)
        {
            if (colour >= eatClipColor.Length)
            {
                break;
            }

            if (child.GetComponent<ParticleSystem>() is { } system)
            {
                system.StartColor = eatClipColor[colour];
                system.Looping = isloop;
                colour++;
            }
        }
    }

    // ---- Paced routines ----

    private IEnumerator EffectRoutine(SceneObject? effectGo, float delayTime, float durationTime, Action? startCallBack, Action? endCallBack)
    {
        // A null effect only drops the visuals: the waits and both callbacks still run, so the
        // caller's round goes on. The effect is switched off before endCallBack, which may
        // therefore show it again.
        var clock = new PaceClock(World);
        yield return clock.After(delayTime);
        effectGo?.SetActive(true);
        startCallBack?.Invoke();
        yield return clock.After(durationTime);
        effectGo?.SetActive(false);
        endCallBack?.Invoke();
    }

    /// <summary>
    /// One fixed second of chewing comes before the burst, and delayTime counts from the burst.
    /// With a delay of 1 and a duration of 4, startCallBack runs at 2 s and endCallBack at 6 s.
    /// </summary>
    private IEnumerator EatRoutine(Color[] eatClipColor, SceneObject? effectGo, float delayTime, float durationTime, Action? startCallBack, Action? endCallBack)
    {
        var clock = new PaceClock(World);
        _ = effectGo;
        ChangeEatClipEffectColor(eatClipColor, false);
        yield return clock.After(1f);
        RestartEatClip();
        yield return clock.After(delayTime);
        startCallBack?.Invoke();
        yield return clock.After(durationTime);
        endCallBack?.Invoke();
        // Comes after endCallBack, so a burst which that callback starts directly is switched off
        // here as well.
        eatClipEffect?.SceneObject.SetActive(false);
    }

    /// <summary>Walks the spray can's aim over the three face areas while the player may hold the button.</summary>
    private IEnumerator pengwuEffectAni()
    {
        var clock = new PaceClock(World);
        var can = pengwuEffect?.Transform;
        // Set before the first wait, since SprayOpenClose may read it as soon as the button shows.
        curSprayArea = 0;
        yield return clock.After(2f);
        AimCan(can, new Vector3(-0.004f, 1.11f, 0.84f), new Vector3(10f, 0f, 0f));
        yield return clock.After(0.5f);
        // Changes only after the can's 0.5 s move, so spray released on the way still marks the
        // area being left.
        curSprayArea = 1;
        yield return clock.After(2f);
        AimCan(can, new Vector3(0.23f, 0.92f, 0.84f), new Vector3(10f, 35f, 0f));
        yield return clock.After(0.5f);
        curSprayArea = 2;
        yield return clock.After(2f);
        // Reached at 7 s (2 + 0.5 + 2 + 0.5 + 2). The jet is closed here too, in case the player
        // is still holding the button.
        ShowSprayBT(false);
        can?.TweenLocalMoveX(0.6f, 0.2f).SetEase(Ease.InOutSine);
        SprayOpenClose(false);
    }

    // ---- Helpers ----

    private static void AimCan(Transform? can, Vector3 position, Vector3 degrees)
    {
        // Takes 0.5 s, the same as the wait that follows each call in pengwuEffectAni.
        can?.TweenLocalMove(position, 0.5f).SetEase(Ease.InOutSine);
        can?.TweenLocalRotate(degrees, 0.5f).SetEase(Ease.InOutSine);
    }

    private void SwingWithFire()
    {
        // Each turn starts when the one before completes: back, to one side, then swinging between
        // both sides without end. The caller has to kill the tweens.
        Transform.TweenLocalRotate(LeanBack, 1f).SetEase(Ease.InOutSine).OnComplete(() =>
            Transform.TweenLocalRotate(new Vector3(-15f, 25f, 0f), 1f).SetEase(Ease.InOutSine).OnComplete(() =>
                Transform.TweenLocalRotate(new Vector3(-15f, -25f, 0f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)));
    }

    private void SetJets(bool on)
    {
        lajiaoFireEffect_Right?.SetActive(on);
        lajiaoFireEffect_Left?.SetActive(on);
        lajiaoFireEffect_Up?.SetActive(on);
    }

    private void SetSickFace(bool sick)
    {
        if (faceSkin is not null)
        {
            // A material that is not assigned leaves the current one in place, so the face is
            // never given a null material.
            faceSkin.Material = sick ? faceColorMater ?? faceSkin.Material : faceOrignMater ?? faceSkin.Material;
        }

        if (noseSkin is not null)
        {
            noseSkin.Material = sick ? noseColorMater ?? noseSkin.Material : faceOrignMater ?? noseSkin.Material;
        }
    }

    private void RestartEatClip()
    {
        if (eatClipEffect is null)
        {
            return;
        }

        // Switched off first so that a burst still active from an earlier bite starts afresh.
        eatClipEffect.SceneObject.SetActive(false);
        eatClipEffect.SceneObject.SetActive(true);
    }

    /// <summary>A copy of the item's template under the mouth, at the standard pose; null (logged) when there is no template.</summary>
    private SceneObject? PlaceCopyAtMouth(string itemName, float scale, bool hidden)
    {
        // Both failures return null instead of throwing; callers check for it, and their timing
        // and endCall go on without a copy.
        if (EatFoodPos is null)
        {
            Log.Warning($"{Name}: no EatFoodPos for the copy of {itemName}");
            return null;
        }

        var template = Resources.Load<TemplateAsset>(EatenItemFolder + itemName)?.Root;
        if (template is null)
        {
            Log.Error($"{Name}: no template \"{EatenItemFolder}{itemName}\"; the reaction plays without the copy");
            return null;
        }

        var copy = World.Instantiate(template, EatFoodPos.SceneObject);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = new Vector3(scale);
        copy.SetActive(!hidden);
        return copy;
    }

    /// <summary>
    /// Overwrites the whole standard pose, including the scale given to PlaceCopyAtMouth. If the
    /// template cannot be loaded, the copy stays as it is.
    /// </summary>
    private static void RestoreTemplatePose(SceneObject copy, string itemName)
    {
        if (Resources.Load<TemplateAsset>(EatenItemFolder + itemName)?.Root is { } template)
        {
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
        }
    }

    private static void DestroyCopy(SceneObject? copy)
    {
        // Accepts null and a copy that has already been destroyed, for example along with its
        // parent during the wait.
        if (copy is { IsAlive: true })
        {
            SceneObject.Destroy(copy);
        }
    }

    /// <summary>
    /// Takes channels from 0 to 255 and returns three colours: one for the burst's root and two for
    /// its child systems.
    /// </summary>
    private static Color[] Bytes((int R, int G, int B) c0, (int R, int G, int B) c1, (int R, int G, int B) c2) =>
        [Color.FromBytes(c0.R, c0.G, c0.B), Color.FromBytes(c1.R, c1.G, c1.B), Color.FromBytes(c2.R, c2.G, c2.B)];
}
