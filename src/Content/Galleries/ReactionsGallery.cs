using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Content.Kit;
using Content.Pages;
using Content.Scenes;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Galleries;

/// <summary>
/// Every eating and prank reaction played in turn on the ask character in the play room, seen
/// from the ask-mode view, with its bubble texts and faces: two foods, lemon, chili, chili with
/// its extra jets, dark cuisine, bomb, spray (the big button held over each area in turn), cake,
/// water and egg. The character is the room's own skin model, dressed by the director, and the
/// eaten copies come from the resources folder.
/// <para>
/// The game clock advances at most 1/60 s per frame here, so frame N shows the moment N / 60 s
/// whatever the machine's frame rate, and a screenshot after a given number of frames is
/// repeatable. Each step's first frame is logged ("reel: ...").
/// </para>
/// </summary>
public static class ReactionsGallery
{
    public const string SceneName = "reactions";

    /// <summary>The ask-mode view of the table (camera local placement under the rig).</summary>
    public static readonly Vector3 AskViewPosition = new(0f, -1.29f, 0.9f);
    public static readonly Vector3 AskViewEuler = new(5.27f, 0f, 0f);
    public const float AskViewFieldOfView = 40f;

    /// <summary>Where the ask-mode flow hands the cake burst (it keeps the emitter's own placement).</summary>
    private static readonly Vector3 BurstPlace = new(0f, 1.035f, -2.473f);
    private static readonly Vector3 BurstTurn = new(0f, -180f, 0f);

    public static void Build(World world)
    {
        world.Time.MaxFrameDelta = 1f / 60f;
        GameScene.Build(world);
        var camera = Camera.GetMain(world)!;
        camera.Transform.LocalPosition = AskViewPosition;
        camera.Transform.LocalEulerAngles = AskViewEuler;
        camera.FieldOfView = AskViewFieldOfView;

        var canvas = UiBuild.ScreenCanvas(world, "ReelCanvas", 5);
        var (caption, count) = TitleCard(canvas.SceneObject);
        var reel = world.CreateObject("Reel").AddComponent<Reel>();
        reel.caption = caption;
        reel.count = count;
    }

    /// <summary>
    /// The viewer's caption: a small dark strip low over the cloth, clear of the character, with
    /// the reaction's name and where it stands in the reel, so it reads as a gallery, not as play.
    /// </summary>
    private static (Label Title, Label Count) TitleCard(SceneObject canvas)
    {
        var strip = UiBuild.Add<Image>(canvas, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(380f, 64f));
        strip.Sprite = CaptionStrip();
        strip.Type = ImageType.Sliced;
        var title = UiBuild.Add<Label>(strip.SceneObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(-40f, 1f), new Vector2(260f, 48f));
        title.FontSize = 30;
        title.Wrap = false;
        title.Alignment = Engine.Text.TextAlignment.MiddleLeft;
        title.Color = Color.White;
        var count = UiBuild.Add<Label>(strip.SceneObject, "Count", new Vector2(0.5f, 0.5f), new Vector2(130f, 1f), new Vector2(100f, 44f));
        count.FontSize = 22;
        count.Wrap = false;
        count.Alignment = Engine.Text.TextAlignment.MiddleRight;
        count.Color = Color.White.WithAlpha(0.7f);
        return (title, count);
    }

    /// <summary>A dark see-through rounded strip with a faint rim, sliced so it can take any width.</summary>
    private static Sprite CaptionStrip()
    {
        var c = new KitCanvas(96, 64);
        c.Fill(Shapes.RoundedBox(1, 1, 95, 63, 30), KitCanvas.Solid(new Color(0.1f, 0.08f, 0.2f, 0.6f)), softness: 1.5f);
        c.Stroke(Shapes.RoundedBox(3, 3, 93, 61, 28), KitCanvas.Solid(Color.White.WithAlpha(0.25f)), 1.5f);
        return new Sprite(c.ToTexture("Reel_Caption")) { Name = "Reel_Caption", Border = new Vector4(32, 32, 32, 32) };
    }

    /// <summary>The steps in order: caption, the item offered, and how the round gets there.</summary>
    public static readonly ImmutableArray<(string Title, int Item)> StepNames =
    [
        ("Burger", 10001), ("Hot dog", 10002), ("Lemon", 10011), ("Chili", 10010),
        ("Chili fountain", 10021), ("Green stew", 10022), ("Bomb", 10016), ("Spray can", 10013),
        ("Cream cake", 10012), ("Water", 10015), ("Egg", 10014),
    ];

    /// <summary>
    /// How long the happy face holds before each food is eaten, and the pause after it. The
    /// burger waits longer, so the reel's first picture (frame 250) has it at the mouth; the
    /// drumstick makes up the time, so every later step starts on the frame it always has.
    /// </summary>
    private static (float Lead, float After) FoodPace(int item) => item == 10001 ? (2.8f, 1.2f) : (0f, 0.385f);

    /// <summary>Plays the reactions one after another, forever.</summary>
    private sealed class Reel : Component
    {
        public Label? caption;
        public Label? count;

        protected override void OnStarted() => StartRoutine(Play());

        private IEnumerator Play()
        {
            // The director dresses the skin in use when it starts.
            yield return null;
            yield return null;
            var director = GMManager.Instance;
            while (true)
            {
                for (var i = 0; i < StepNames.Length; i++)
                {
                    var (title, item) = StepNames[i];
                    var npc = director.npcCtr;
                    if (npc is null)
                    {
                        Log.Error("reel: the director has no ask character");
                        yield break;
                    }

                    director.restartEvent_AskMode?.Invoke();
                    director.curUseItemID = item;
                    caption!.Text = title;
                    count!.Text = $"{i + 1} / {StepNames.Length}";
                    Log.Info($"reel: {title} from frame {World.Time.FrameCount}");
                    var done = false;
                    yield return Run(npc, item, () => done = true);
                    yield return Wait.Until(() => done);
                    npc.FaceChange("FaceNormal");
                    npc.ChangeNPCAni("idle");
                    npc.ChangeNPCSay(string.Empty, false, true);

                    // A step that lands its prank early makes up the time here, so every later
                    // step starts on the frame it always has.
                    yield return Wait.ForSeconds(item is 10001 or 10002 ? FoodPace(item).After : 1.2f + (1f - WarningTime(item)));
                }
            }
        }

        /// <summary>The end of the answer routine that leads to each reaction, then the reaction.</summary>
        private IEnumerator Run(NPCCtr npc, int item, Action end)
        {
            switch (item)
            {
                case 10001 or 10002:
                    npc.FaceChange("FaceHappy");
                    npc.ChangeNPCAni("happy");
                    npc.ChangeNPCSay(NPCCtr.LoveItLine, true, true);
                    yield return Wait.ForSeconds(FoodPace(item).Lead);
                    npc.ChangeNPCAni("idle");
                    npc.CommonEatGoodEvent("item" + item, end, true);
                    yield break;
            }

            npc.FaceChange("FaceSad");
            npc.ChangeNPCSay(NPCCtr.PrankLine(item), true, true);
            yield return Wait.ForSeconds(WarningTime(item));
            switch (item)
            {
                case 10011:
                    npc.LemonEffectEvent("item10011", end);
                    break;
                case 10010:
                    npc.LaJiaoFireEffectEvent("item10010", end, false);
                    break;
                case 10021:
                    npc.LaJiaoFireEffectEvent("item10021", end, true);
                    break;
                case 10022:
                    npc.DarkCuisineEvent("item10022", end);
                    break;
                case 10016:
                    npc.BombEffectEvent(end);
                    break;
                case 10013:
                    npc.pengwuEffectEvent(end);
                    StartRoutine(HoldSpray(npc));
                    break;
                case 10012:
                    yield return Splash(npc.CakeAtFace, new Color(1f, 0.8631336f, 0.2877358f, 1f), end);
                    break;
                case 10015:
                    yield return Splash(npc.WaterAtFace, new Color(0.5801887f, 1f, 0.9881541f, 1f), end);

                    // "I'll get wet" is said before the water comes; once soaked, the bubble goes.
                    npc.ChangeNPCSay(string.Empty, false, true);
                    break;
                case 10014:
                    yield return Splash(npc.EggAtFace, new Color(1f, 0.8631336f, 0.2877358f, 1f), end);
                    break;
            }
        }

        /// <summary>
        /// How long the character's line stands before the prank lands: the bomb lands sooner, so
        /// its frame in the reel shows the blackened face once the bang has passed.
        /// </summary>
        private static float WarningTime(int item) => item == 10016 ? 0.5f : 1f;

        /// <summary>As a thrown cake, water or egg lands: the burst at once, the overlay half a second later.</summary>
        private static IEnumerator Splash(Action<bool> overlay, Color colour, Action end)
        {
            GMManager.Instance.CakeBrust(colour, BurstPlace, BurstTurn, 5f, 0.3f, 0.45f, 0.3f, 2f, end);
            yield return Wait.ForSeconds(0.5f);
            overlay(true);
        }

        /// <summary>Holds the big button for a second over each face area.</summary>
        private static IEnumerator HoldSpray(NPCCtr npc)
        {
            foreach (var wait in new[] { 1f, 1.5f, 1.5f })
            {
                yield return Wait.ForSeconds(wait);
                npc.ClickDownSprayBT();
                yield return Wait.ForSeconds(1f);
                npc.ClickUpSprayBT();
            }
        }
    }
}
