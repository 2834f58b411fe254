using System.Numerics;
using Content.Models.Characters;
using Content.Models.Room;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Content.Scenes;

/// <summary>
/// The play scene "Game". Root objects:
/// <list type="bullet">
/// <item>"Map": the room (floor, walls, window, props), the ask table at x = 0, the answer table
/// at x = -4 with "Map/PaperBox", the toy cabinet "Map/ToyShelf" (with "shelfCamPos" and
/// "BG/door1", "BG/door2"), the hidden backdrop "Map/bgMask"; the props of
/// <see cref="GameSceneProps"/> are added under it too.</item>
/// <item>"CameraRig": faces -z, towards the characters, so the camera's local placements (x = 0
/// ask side, x = 4 answer side, x = 8 toys) land on world x = 0, -4, -8. Its child
/// "Main Camera" (with <see cref="FitCamera"/>) starts at the home placement and holds the
/// hidden cover "answerModeQuad".</item>
/// <item>"Sun" and "Fill", the lights.</item>
/// <item>"NPCPool" (origin, no turn, unit scale), "SkinsMgr" with one hidden character model per
/// skin row of the shop table, named as the row, each made when first asked for
/// (<see cref="SkinsMgr.Model"/>), and "EffectTempPool".</item>
/// </list>
/// </summary>
public static class GameScene
{
    public const string SceneName = SplashLayer.PlaySceneName;

    /// <summary>
    /// The camera rig's placement: the local camera placements of the game are measured from here.
    /// It stands near enough to the ask table that the ask-mode view is the character and the table.
    /// </summary>
    public static readonly Vector3 CameraRigPosition = new(0f, 2.75f, 1.8f);
    public static readonly Vector3 CameraRigEuler = new(0f, 180f, 0f);

    /// <summary>Home: the ask table, seen from a little above.</summary>
    public static readonly Vector3 HomePosition = new(0f, -1.272f, 0.895f);
    public static readonly Vector3 HomeEuler = new(9f, 0f, 0f);
    public const float HomeFieldOfView = 60f;

    /// <summary>
    /// How much larger than built the characters' upper bodies are in this room: the placements
    /// and the table are fixed, so the head and shoulders are grown about the seat instead, to fill
    /// more of the play views. The anchors on the head and in the hands grow with them. The body
    /// grows only so far that the hands still rest on the cloth; the head grows once more on top.
    /// </summary>
    public const float BodySize = 1.08f;

    /// <summary>The head's own growth on top of <see cref="BodySize"/>.</summary>
    public const float HeadSize = 1.08f;

    /// <summary>How far nearer than its place the grown characters' bubble counts against the scene's depth: past the hair of a head leaning in, about as near as the drop spot before the face.</summary>
    public const float BubbleDepthOffset = 0.68f;

    /// <summary>Where the skin models wait to be cloned or previewed, away from the room.</summary>
    public static readonly Vector3 SkinsStage = new(0f, 0f, 30f);

    /// <summary>Where the shop's prop preview stands: out of sight of the room and of the skin camera.</summary>
    public static readonly Vector3 PropsStage = new(0f, 0f, 45f);

    public static void Build(World world)
    {
        foreach (var _ in Slices(world))
        {
        }
    }

    /// <summary>
    /// The scene in slices, one a frame behind the full loading bar, so the frame that hands over
    /// to home does not build it all: the room; the camera and the props; the toy scenes; the
    /// inventory check and the worn character; then the director's wiring, in the frame of the
    /// hand-over as before.
    /// </summary>
    public static IEnumerable<object?> Slices(World world)
    {
        var kit = new CharacterKit();
        Lights(world);

        var map = world.CreateObject("Map");
        RoomBuilder.Build(map, kit);
        yield return null;

        var rig = world.CreateObject("CameraRig");
        rig.Transform.LocalPosition = CameraRigPosition;
        rig.Transform.LocalEulerAngles = CameraRigEuler;
        var cameraObject = world.CreateObject("Main Camera", rig);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = HomeFieldOfView;

        // The fit runs as it is added; the home placement then takes over, as every mode change
        // places the camera anew (the home layer does so at once when it shows).
        cameraObject.AddComponent<FitCamera>();
        cameraObject.Transform.LocalPosition = HomePosition;
        cameraObject.Transform.LocalEulerAngles = HomeEuler;
        camera.BackgroundColor = Color.FromHex("#FFE3E0");
        AnswerModeCover(cameraObject);

        world.CreateObject("NPCPool");
        var skins = world.CreateObject("SkinsMgr");
        skins.Transform.LocalPosition = SkinsStage;

        // The previews show the whole seated body: it sits on the room's chair, not on air (beside
        // the holder, whose every child is taken for a skin's model).
        var previewSeat = world.CreateObject("PreviewSeat");
        previewSeat.Transform.LocalPosition = SkinsStage;
        RoomBuilder.PreviewChair(previewSeat, kit.Paint);

        world.CreateObject("EffectTempPool");
        PropsPreview(world);

        GameSceneProps.AddTo(world, map);

        // The loading layer covers the screen until the hand-over: drawing the room behind it on
        // every slice's frame would only make those frames longer in a window.
        camera.Enabled = false;
        yield return null;

        Models.Toys.ToyScenes.AddTo(world);
        yield return null;

        // The inventory files are checked (and made, on a first run) here rather than by the home
        // layer in the hand-over's frame; the skin in use is known once they are.
        _ = JsonManager.Instance;

        // The director dresses the characters in this skin as it starts: its model is made here
        // rather than in the hand-over's frame (the wiring binds it with the others).
        if (GMManager.StartSkin() is { } worn && SkinRows.Names().Contains(worn.name))
        {
            SkinModel(skins, worn.name, kit);
        }

        yield return null;

        camera.Enabled = true;
        DirectorWiring.Attach(world, map);
        SkinModels(world, map, skins, kit);

        // Award mode's stage is built when award mode first opens.
        world.Statics.Get<AwardStageMaker>().make = w => AwardStage.Build(w, kit);
        world.Statics.Get<AwardStageMaker>().begin = w => AwardStage.Begin(w, kit);
    }

    /// <summary>
    /// The skin models are made when first asked for (the worn one as the director starts, the
    /// others when the shop or the new-look card shows them): building all of them would more than
    /// double the start. Only the shop table's skin rows get one.
    /// </summary>
    private static void SkinModels(World world, SceneObject map, SceneObject skins, CharacterKit kit)
    {
        if (skins.GetComponent<SkinsMgr>() is not { } manager)
        {
            return;
        }

        var names = SkinRows.Names();
        var button = NPCCtrParts.Find(map, nameof(NPCCtr.SprayBT)) ?? world.Find(nameof(NPCCtr.SprayBT));
        manager.modelMaker = (holder, name) => names.Contains(name) ? DirectorWiring.BindCharacter(SkinModel(holder, name, kit), button).SceneObject : null;
    }

    /// <summary>The model of the shop table's skin row <paramref name="index"/> (clamped to the rows), made if need be; for stages that seat characters themselves.</summary>
    public static SceneObject SkinModelAt(World world, int index)
    {
        var names = SkinRows.Names();
        var manager = world.Find("SkinsMgr")?.GetComponent<SkinsMgr>() ?? throw new InvalidOperationException("the play scene has no SkinsMgr");
        return manager.Model(names[Math.Clamp(index, 0, names.Count - 1)]) ?? throw new InvalidOperationException("no skin model could be made");
    }

    /// <summary>A skin's model as the room seats it, hidden under <paramref name="holder"/>: the upper body grown, the bubble counted nearer.</summary>
    public static SceneObject SkinModel(SceneObject holder, string name, CharacterKit kit)
    {
        var model = CharacterBuilder.Build(holder, CharacterLooks.For(name), kit);
        if (model.FindChild("Body") is { } body)
        {
            body.Transform.LocalScale = new Vector3(BodySize);
            if (body.FindChild("Head") is { } head)
            {
                head.Transform.LocalScale = new Vector3(HeadSize);
            }
        }

        // The grown head comes further towards the lens when the character leans in: the
        // bubble over it must count as standing that much nearer, or the hair cuts its words.
        if (model.FindChild("Canvas")?.GetComponent<Canvas>() is { } bubble)
        {
            bubble.DepthOffset = BubbleDepthOffset;
        }

        model.SetActive(false);
        return model;
    }

    /// <summary>Soft sky and ground ambient, a warm key light from behind the camera and a cool fill.</summary>
    public static void Lights(World world)
    {
        var lighting = SceneLighting.Of(world);
        lighting.SkyColor = Color.FromHex("#DCE2FF");
        lighting.GroundColor = Color.FromHex("#E0B49A");
        lighting.AmbientIntensity = 0.5f;
        lighting.RimIntensity = 0.3f;

        // Light from behind the camera, high and to the left, so faces are lit.
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(44f, 160f, 0f);
        var key = sun.AddComponent<DirectionalLight>();
        key.Color = Color.FromHex("#FFF1DE");
        key.Intensity = 0.68f;
        var fill = world.CreateObject("Fill");
        fill.Transform.LocalEulerAngles = new Vector3(15f, -150f, 0f);
        var fillLight = fill.AddComponent<DirectionalLight>();
        fillLight.Color = Color.FromHex("#B8CAFF");
        fillLight.Intensity = 0.26f;
    }

    /// <summary>
    /// "ShopProps3dParent", hidden until the shop shows a prop on it, with its camera drawing into a
    /// texture: a prop at its table size (about a fifth of a unit) stands on the holder's origin and
    /// fills most of the picture, seen a little from above.
    /// </summary>
    private static void PropsPreview(World world)
    {
        var holder = world.CreateObject(ShopDlg.PropsPreviewName);
        holder.Transform.LocalPosition = PropsStage;
        var cameraObject = world.CreateObject(ShopDlg.PropsCameraName, holder);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.21f, 0.68f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(10f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        // Drawn at twice the size the shop shows it and filtered down, so its edges come out smooth.
        camera.TargetTexture = new RenderTarget(880, 800) { Name = "PropPreview" };
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = 3f;
        camera.BackgroundColor = Color.FromBytes(226, 240, 255);
        camera.Depth = -10f;
        holder.SetActive(false);
    }

    /// <summary>
    /// "answerModeQuad": a soft veil just in front of the camera that the answer mode flashes
    /// between rounds; its collider keeps taps off the paper boxes while it shows.
    /// </summary>
    private static void AnswerModeCover(SceneObject cameraObject)
    {
        var veil = new Material(Color.FromHex("#FFF4FA").WithAlpha(0.35f), Shading.Unlit, "AnswerModeVeil") { DoubleSided = true };
        var cover = ModelKit.Node(cameraObject, "answerModeQuad", new Vector3(0f, 0f, 0.3f), null, Meshes.Quad(1.2f, 1.2f), veil);
        cover.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 0.01f);
        cover.SetActive(false);
    }
}
