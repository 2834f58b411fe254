/*
 * Builds the scene that director tests run in, on a headless host. The constructor creates the
 * objects and fills the director's fields, but nothing is stepped until Start, so a test can still
 * add objects or change the profile before the director begins. BuildCharacter makes the skin
 * models and WriteItemTemplates the item resources. After Start, tests drive time with StepUntil
 * and StepSeconds and read results through the properties. Disposing the stage disposes the host
 * and its world.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Enums;

namespace Game.Tests.Director;

/// <summary>
/// A small room for director tests: camera, director, the character pool, the skin holder with
/// a character model per given skin, the dialog manager with a bare screen mask and ask-mode
/// layer, the picture of the round, the characters' two answer clips and a resources folder
/// with the item templates.
/// </summary>
internal sealed class DirectorStage : IDisposable
{
    /// <summary>
    /// The three materials are static, so characters of different stages share the same instances.
    /// Face and nose both begin with this one; the two sick materials are only handed to the
    /// controller.
    /// </summary>
    public static readonly Material FaceMaterial = new(Color.FromBytes(255, 220, 190), name: "face");
    public static readonly Material SickFaceMaterial = new(Color.FromBytes(190, 230, 120), name: "sick face");
    public static readonly Material SickNoseMaterial = new(Color.FromBytes(170, 210, 90), name: "sick nose");

    /// <summary>
    /// With no skin names given, SkinBoy and SkinGirl are built. Naming models explicitly replaces
    /// that pair rather than adding to it.
    /// </summary>
    public DirectorStage(int seed = 5, params string[] skinModels)
    {
        Host = HeadlessHost.CreateTemporary(seed);
        var world = Host.World;
        WriteItemTemplates(world);
        var clips = ResourceManager.Instance.resourceDic;
        foreach (var clip in AnswerClips)
        {
            // The samples are all zero, so the clip is silent; its name is what SoundsPlayed
            // reports. Both clips are registered before the sound manager is initialised.
            clips.Add(new AudioClip(1000, 1, new short[100]) { Name = clip });
        }

        SoundManager.Instance.Init();

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 70f;

        NPCPool = world.CreateObject("NPCPool");
        var skins = world.CreateObject("SkinsMgr");
        Skins = skins.AddComponent<SkinsMgr>();
        foreach (var name in skinModels.Length == 0 ? ["SkinBoy", "SkinGirl"] : skinModels)
        {
            var model = BuildCharacter(world, name);
            // The model's name under the skin holder is the skin's name, and the director names
            // the characters in the pool after it, such as SkinBoy_Ask.
            model.SetParent(skins, keepWorldPlacement: false);
            model.SetActive(false);
        }

        var hand = world.CreateObject("AskModeHand");
        var directorObject = world.CreateObject("GMManager");
        // Adding the component does not start it yet. The fields set below must be filled before
        // the first step, which is when the director starts and dresses the characters.
        Director = directorObject.AddComponent<GMManager>();
        Director.NPCPool = NPCPool;
        Director.askModeHand = hand;
        Director.bodyPaintEffect = world.CreateObject("bodyPaintEffect");
        Director.bodyPaintEffect.AddComponent<SpherePainter>();
        Director.bodyPaintEffect.SetActive(false);
        Director.PaintClearEffect = world.CreateObject("PaintClearEffect");
        Director.PaintClearEffect.SetActive(false);
        Director.AskCakeObiEmitter = world.CreateObject("AskCakeObiEmitter");
        // The emitter is the first child of the holder and begins switched off, so a test can time
        // the moment a cake burst switches it on.
        world.CreateObject("Emitter", Director.AskCakeObiEmitter).SetActive(false);
        Director.AskCakeExplosionEffect = [world.CreateObject("CakeExplosion").AddComponent<ParticleSystem>()];
        Picture = world.CreateObject("ItemPic").AddComponent<ItemPicCtr>();
        Director.curItemPic = Picture;

        var canvas = UiBuild.ScreenCanvas(world, "UIRoot");
        Ui = canvas.SceneObject.AddComponent<UIManager>();
        // Comes before the dialog and layer roots are used as parents below.
        Ui.Reset();
        var mask = world.CreateObject("ScreenMaskDlg", Ui.dlgRoot);
        mask.AddComponent<RectTransform>();
        Mask = mask.AddComponent<ScreenMaskDlg>();
        mask.SetActive(false);
        // The manager holds dialogs by their type, so this entry stands in for loading the mask.
        // The mask starts inactive, which makes MaskShown false until a camera move raises it.
        Ui.dlgs[typeof(ScreenMaskDlg)] = Mask;

        // Never shown, so it never starts: only the calls the character makes reach it.
        var layer = world.CreateObject("GameLayer", Ui.layerRoot);
        layer.AddComponent<RectTransform>();
        layer.SetActive(false);
        AskLayer = layer.AddComponent<GameLayer>();
        AskLayer.SumRound = 5;
        AskLayer.multiItemPanel = world.CreateObject("MultiItemPanel", layer);
        AskLayer.ScaleItemPanel = world.CreateObject("ScaleItemPanel", layer);
        AskLayer.multiItemPanel.SetActive(false);
        AskLayer.ScaleItemPanel.SetActive(false);
        // Registered by type like the mask, so a lookup of the ask-mode layer gives this bare one.
        Ui.layers[typeof(GameLayer)] = AskLayer;
    }

    /// <summary>The clips of the sound table's two answers, the only sounds the stage can be heard playing.</summary>
    public static readonly string[] AnswerClips = ["ManYES", "ManNO"];

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GMManager Director { get; }

    public SceneObject NPCPool { get; }

    public SkinsMgr Skins { get; }

    public Camera Camera { get; }

    public UIManager Ui { get; }

    public ScreenMaskDlg Mask { get; }

    public bool MaskShown => Mask.SceneObject.ActiveSelf;

    public GameLayer AskLayer { get; }

    public ItemPicCtr Picture { get; }

    /// <summary>
    /// The constructor sets askModeHand, so it is not null unless a test clears it.
    /// </summary>
    public Transform Hand => Director.askModeHand!.Transform;

    /// <summary>The clips the effect sources were given, in the order the sources were taken.</summary>
    public List<string> SoundsPlayed => [.. SoundManager.Instance.effectAudios.Select(s => s.Clip?.Name).OfType<string>()];

    public float Now => World.Time.Time;

    /// <summary>
    /// The director has no ask character until it has dressed one, so reading this before Start
    /// throws instead of passing on a null.
    /// </summary>
    public NPCCtr Ask => Director.npcCtr ?? throw new InvalidOperationException("no ask character");

    /// <summary>Starts the director (it dresses the characters) and lets the characters start.</summary>
    public DirectorStage Start()
    {
        Host.Step(2);
        return this;
    }

    /// <summary>Steps until the condition holds and returns the game time it first held; fails after the bound.</summary>
    public float StepUntil(Func<bool> condition, float maxSeconds = 15f, string? what = null)
    {
        // Turns seconds into steps at 60 a second, with two to spare: the default 15 seconds allow
        // 902 steps.
        Host.StepUntil(condition, (int)(maxSeconds * 60f) + 2, what);
        return Now;
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A moment on the world clock, allowing for float sums and for a wait that ends on the next frame.</summary>
    public static void At(float expected, float actual, string what = "") =>
        Assert.True(actual >= expected - 1e-3f && actual <= expected + (2.01f / 60f), $"{what} expected at {expected} s, happened at {actual} s");

    public void Dispose() => Host.Dispose();

    /// <summary>Item templates under the folder the eaten copies come from: a root at twice the size.</summary>
    private static void WriteItemTemplates(World world)
    {
        // The content folder lies inside the world's own data folder, so the templates belong to
        // this host alone.
        var folders = ContentFolders.Of(world);
        folders.BaseFolder = Path.Combine(world.DataFolder, "content");
        // Covers the ids 10001 to 10040. An item outside that range has no template on this stage.
        var templates = Enumerable.Range(10001, 40).Select(id =>
        {
            var template = SceneObject.CreateTemplate("item" + id);
            template.Transform.LocalScale = new Vector3(2f);
            return ("Prefabs/item/item" + id, (Asset)new TemplateAsset(template));
        });
        ResourcesFolder.Write(folders.Resources, templates);
    }

    /// <summary>A character with every named part the controller and its reactions use.</summary>
    public static SceneObject BuildCharacter(World world, string name)
    {
        // The names below have to match exactly what the controller's binding and the tests look
        // for; renaming or moving a part here breaks that link. Hidden parts are effects that are
        // switched on later.
        var root = world.CreateObject(name);
        var npc = root.AddComponent<NPCCtr>();
        // Switched off while its parts are still missing, and handed back that way.
        npc.Enabled = false;
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController("npc");
        controller.AddState("Idle", null);
        controller.AddState("Eat", null);
        controller.DefaultState = "Idle";
        // The trigger leads to Eat from any state. Both states have no clip, so tests can follow
        // the state without any pose, and no transition leads back to Idle.
        controller.AddAnyStateTransition("Eat").OnTrigger("eat");
        animator.Controller = controller;

        var canvas = world.CreateObject("Canvas", root);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var box = world.CreateObject("Dialog_box", canvas);
        box.AddComponent<RectTransform>();
        var dialog = world.CreateObject("Dialog", box);
        dialog.AddComponent<RectTransform>();
        dialog.AddComponent<HorizontalLayoutGroup>();
        world.CreateObject("Text", dialog).AddComponent<Label>();

        var face = world.CreateObject("faceSkin", root);
        face.AddComponent<MeshRenderer>().Material = FaceMaterial;
        // The nose hangs under the face but has its own renderer, so its material can change
        // separately.
        world.CreateObject("noseSkin", face).AddComponent<MeshRenderer>().Material = FaceMaterial;
        foreach (var part in new[] { "meimao_you", "meimao_zuo", "yanjing_you", "yanjing_zuo", "mouth_Happy", "mouth_Smile", "mouth_Sad" })
        {
            world.CreateObject(part, face);
        }

        foreach (var eye in new[] { "zhayan_right", "zhayan_left" })
        {
            // The inner call makes the eye under the face, and the outer one puts the tears under
            // that eye.
            world.CreateObject("tears", world.CreateObject(eye, face));
        }

        world.CreateObject("ItemMovePos", root);
        world.CreateObject("ResultEffect", root).SetActive(false);
        world.CreateObject("EatFoodPos", root);
        world.CreateObject("ItemPosAnswerModePos", root);
        foreach (var effect in new[] { "lajiaoFireEffect", "lajiaoFireEffect_Right", "lajiaoFireEffect_Left", "lajiaoFireEffect_Up", "bombEffect", "vomitEffect" })
        {
            world.CreateObject(effect, root).SetActive(false);
        }

        var can = world.CreateObject("pengwuEffect", root);
        world.CreateObject("Can", can);
        // The can is active inside its inactive parent while the jet is off itself, so switching
        // the parent on shows the can without the jet.
        world.CreateObject("Jet", can).SetActive(false);
        can.SetActive(false);

        // Each holder stays active and its numbered children start hidden, for example
        // sprayAtFaceAll0 to sprayAtFaceAll2, so splashes can be shown one at a time.
        foreach (var (holder, count) in new[] { ("sprayAtFaceAll", 3), ("cakeAtFaceAll", 2), ("waterAtFaceAll", 2), ("eggAtFaceAll", 2) })
        {
            var parent = world.CreateObject(holder, face);
            for (var i = 0; i < count; i++)
            {
                world.CreateObject(holder + i, parent).SetActive(false);
            }
        }

        // Three particle systems, one on the parent and two below it, so code that treats only the
        // parent can be told from code that reaches the children.
        var burst = world.CreateObject("eatClipEffect", root);
        burst.AddComponent<ParticleSystem>();
        world.CreateObject("Crumbs", burst).AddComponent<ParticleSystem>();
        world.CreateObject("Sparks", burst).AddComponent<ParticleSystem>();
        burst.SetActive(false);

        var button = world.CreateObject("SprayBT", root);
        world.CreateObject("SprayBTUp", button).Transform.LocalPosition = new Vector3(0f, 1.56f, 0f);
        button.SetActive(false);

        // Binding comes after the last part is made, since a part created later would not be there
        // to be found.
        NPCCtrParts.Bind(npc);
        npc.faceColorMater = SickFaceMaterial;
        npc.noseColorMater = SickNoseMaterial;
        return root;
    }
}
