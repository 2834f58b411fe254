using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Content.Scenes;

namespace Content.Galleries;

/// <summary>
/// Every eating and prank reaction played in turn on the ask character, with its bubble text and
/// face: two foods, lemon, chili, chili with its extra jets, dark cuisine, bomb, spray (the
/// button held over each area in turn), cake, water and egg. The character is a stand-in with
/// every named part the reactions use, placed by the director as in the room.
/// </summary>
public static class ReactionsGallery
{
    public const string SceneName = "reactions";

    private static readonly Color Skin = Color.FromHex("#FFD9B8");
    private static readonly Color Shirt = Color.FromHex("#7EC8FF");
    private static readonly Color Ink = Color.FromHex("#3B3355");

    public static void Build(World world)
    {
        var lighting = SceneLighting.Of(world);
        lighting.SkyColor = Color.FromHex("#C9D8FF");
        lighting.GroundColor = Color.FromHex("#B48C7A");
        lighting.AmbientIntensity = 0.45f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.75f, 4.6f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(6f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#F6D7C3");
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, 205f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;

        Solid(world, null, "Wall", Meshes.Box(new Vector3(12f, 8f, 0.2f)), Color.FromHex("#FAD6C4"), new Vector3(0f, 3f, -5.5f));
        Solid(world, null, "Table", Meshes.RoundedBox(new Vector3(3f, 0.14f, 1.4f), 0.06f), Color.FromHex("#D9925B"), new Vector3(0f, 0.8f, -1.6f));

        var pool = world.CreateObject("NPCPool");
        var skins = world.CreateObject("SkinsMgr");
        skins.AddComponent<SkinsMgr>();
        var model = StandIn(world);
        model.SetParent(skins, keepWorldPlacement: false);
        model.SetActive(false);

        var directorObject = world.CreateObject("GMManager");
        var director = directorObject.AddComponent<GMManager>();
        director.NPCPool = pool;
        director.bodyPaintEffect = Solid(world, null, "bodyPaintEffect", Meshes.Sphere(0.5f, 24, 16), new Color(0.1f, 0.1f, 0.12f, 0.85f), new Vector3(0f, 1.62f, -2.791f));
        director.bodyPaintEffect.AddComponent<SpherePainter>();
        director.bodyPaintEffect.SetActive(false);
        director.AskCakeObiEmitter = world.CreateObject("AskCakeObiEmitter");
        director.AskCakeObiEmitter.Transform.LocalPosition = new Vector3(0f, 1.6f, -2.2f);
        var cakeSpray = Particles(world, director.AskCakeObiEmitter, "Emitter", Color.FromHex("#FFF4F8"), Vector3.Zero, 60f, 0.08f);
        cakeSpray.SceneObject.SetActive(false);
        director.AskCakeExplosionEffect = [cakeSpray];

        world.Services.Set<IResourceTemplates>(new EatenItems());
        DirectorWiring.EnsurePages(world);

        var canvas = UiBuild.ScreenCanvas(world, "ReelCanvas");
        var caption = UiBuild.Add<Label>(canvas.SceneObject, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(680f, 80f));
        caption.FontSize = 40;
        caption.Color = Ink;
        directorObject.AddComponent<Reel>().caption = caption;
    }

    /// <summary>Plays the reactions one after another, forever.</summary>
    private sealed class Reel : Component
    {
        public Label? caption;

        protected override void OnStarted() => StartRoutine(Play());

        private IEnumerator Play()
        {
            yield return null;
            var director = GMManager.Instance;

            // The bubble sits on a screen canvas here, so it is put back square above the head.
            if (director.npcCtr?.Dialog_box is { } bubble)
            {
                director.npcCtr.m_canvas = null;
                bubble.Parent!.Transform.LocalRotation = Quaternion.Identity;
                bubble.Transform.LocalRotation = Quaternion.Identity;
                bubble.Transform.LocalPosition = new Vector3(0f, 330f, 0f);
                bubble.FindChild("Dialog")!.Transform.LocalPosition = Vector3.Zero;
            }

            while (true)
            {
                var steps = Steps();
                for (var i = 0; i < steps.Length; i++)
                {
                    var (title, item, run) = steps[i];
                    var npc = director.npcCtr!;
                    director.restartEvent_AskMode?.Invoke();
                    director.curUseItemID = item;
                    caption!.Text = $"{i + 1}/{steps.Length}  {title}";
                    var done = false;
                    run(npc, () => done = true);
                    yield return Wait.Until(() => done);
                    npc.FaceChange("FaceNormal");
                    npc.ChangeNPCSay(string.Empty, false, true);
                    yield return Wait.ForSeconds(1.2f);
                }
            }
        }

        private (string Title, int Item, Action<NPCCtr, Action> Run)[] Steps() =>
        [
            ("Eating a burger", 10001, (npc, end) => npc.CommonEatGoodEvent("item10001", end, true)),
            ("Eating a drumstick", 10002, (npc, end) => npc.CommonEatGoodEvent("item10002", end, true)),
            ("Lemon", 10011, (npc, end) => Prank(npc, () => npc.LemonEffectEvent("item10011", end))),
            ("Chili", 10010, (npc, end) => Prank(npc, () => npc.LaJiaoFireEffectEvent("item10010", end, false))),
            ("Chili times ten", 10021, (npc, end) => Prank(npc, () => npc.LaJiaoFireEffectEvent("item10021", end, true))),
            ("Dark cuisine", 10022, (npc, end) => Prank(npc, () => npc.DarkCuisineEvent("item10022", end))),
            ("Bomb", 10016, (npc, end) => Prank(npc, () => npc.BombEffectEvent(end))),
            ("Spray", 10013, (npc, end) => Prank(npc, () =>
            {
                npc.pengwuEffectEvent(end);
                StartRoutine(HoldSpray(npc));
            })),
            ("Cake", 10012, (npc, end) => Splash(npc, () => npc.CakeAtFace(true), Color.FromHex("#FFF4F8"), end)),
            ("Water", 10015, (npc, end) => Splash(npc, () => npc.WaterAtFace(true), Color.FromHex("#9ED8FF"), end)),
            ("Egg", 10014, (npc, end) => Splash(npc, () => npc.EggAtFace(true), Color.FromHex("#FFE27A"), end)),
        ];

        private static void Prank(NPCCtr npc, Action reaction)
        {
            npc.FaceChange("FaceSad");
            npc.ChangeNPCSay("Oh No !!!", true, true);
            reaction();
        }

        private void Splash(NPCCtr npc, Action overlay, Color colour, Action end)
        {
            npc.FaceChange("FaceSad");
            npc.ChangeNPCSay("Oh No !!!", true, true);
            overlay();
            GMManager.Instance.CakeBrust(colour, Vector3.Zero, Vector3.Zero, 1f, 1f, 0.1f, 0.3f, 1.5f, end);
        }

        /// <summary>Holds the big button for a second over each face area.</summary>
        private static IEnumerator HoldSpray(NPCCtr npc)
        {
            foreach (var at in new[] { 1f, 3f, 5.5f })
            {
                yield return Wait.ForSeconds(at == 1f ? 1f : at == 3f ? 1f : 1.5f);
                npc.ClickDownSprayBT();
                yield return Wait.ForSeconds(1f);
                npc.ClickUpSprayBT();
            }
        }
    }

    /// <summary>Eaten-item copies: a round bite of the item's colour, sized for the copy's small scale.</summary>
    private sealed class EatenItems : IResourceTemplates
    {
        private readonly Dictionary<string, SceneObject> made = new(StringComparer.Ordinal);

        public SceneObject? LoadTemplate(string path)
        {
            if (made.TryGetValue(path, out var template))
            {
                return template;
            }

            var colour = path.EndsWith("10011", StringComparison.Ordinal) ? Color.FromHex("#FFE27A")
                : path.EndsWith("10010", StringComparison.Ordinal) || path.EndsWith("10021", StringComparison.Ordinal) ? Color.FromHex("#FF4B4B")
                : path.EndsWith("10022", StringComparison.Ordinal) ? Color.FromHex("#6B8F4E")
                : Color.FromHex("#E0862A");
            template = SceneObject.CreateTemplate(path[(path.LastIndexOf('/') + 1)..]);
            var bite = SceneObject.CreateTemplate("Bite");
            bite.SetParent(template);
            bite.AddComponent<MeshRenderer>().Mesh = Meshes.Sphere(70f, 18, 12);
            bite.GetComponent<MeshRenderer>()!.Material = new Material(colour, Shading.Toon, "Bite");
            made[path] = template;
            return template;
        }
    }

    // ---- The stand-in character ----

    private static SceneObject StandIn(World world)
    {
        var root = world.CreateObject("SkinBoy");
        var npc = root.AddComponent<NPCCtr>();
        npc.Enabled = false;

        Solid(world, root, "Body", Meshes.Capsule(0.42f, 1.1f), Shirt, new Vector3(0f, 0.75f, 0f));
        var face = Solid(world, root, "faceSkin", Meshes.Sphere(0.46f, 28, 20), Skin, new Vector3(0f, 1.62f, 0f));
        // The face's parts are placed on its -z side; the character faces +z, towards the camera.
        face.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Solid(world, face, "noseSkin", Meshes.Sphere(0.07f), Color.FromHex("#FFB38A"), new Vector3(0f, -0.02f, -0.46f));
        npc.faceColorMater = new Material(Color.FromHex("#C8E67A"), name: "sour face");
        npc.noseColorMater = new Material(Color.FromHex("#9ACD4A"), name: "sour nose");

        foreach (var (name, x) in new[] { ("yanjing_you", 0.16f), ("yanjing_zuo", -0.16f) })
        {
            var eye = Solid(world, face, name, Meshes.Sphere(0.075f), Color.White, new Vector3(x, 0.08f, -0.4f));
            Solid(world, eye, "Pupil", Meshes.Sphere(0.045f), Ink, new Vector3(0f, 0f, -0.05f));
        }

        foreach (var (name, x) in new[] { ("zhayan_right", 0.16f), ("zhayan_left", -0.16f) })
        {
            var closed = world.CreateObject(name, face);
            closed.Transform.LocalPosition = new Vector3(x, 0.08f, -0.43f);
            Solid(world, closed, "tears", Meshes.Sphere(0.035f), Color.FromHex("#7EC8FF"), new Vector3(0f, -0.09f, 0.01f)).SetActive(false);
            Solid(world, closed, "Lid", Meshes.Box(new Vector3(0.15f, 0.025f, 0.02f)), Ink, Vector3.Zero);
            closed.SetActive(false);
        }

        foreach (var (name, x) in new[] { ("meimao_you", 0.16f), ("meimao_zuo", -0.16f) })
        {
            var brow = world.CreateObject(name, face);
            brow.Transform.LocalPosition = new Vector3(x, 0.2f, -0.41f);
            Solid(world, brow, "Brow", Meshes.Box(new Vector3(0.14f, 0.03f, 0.02f)), Ink, Vector3.Zero);
        }

        Solid(world, face, "mouth_Smile", Meshes.Torus(0.08f, 0.016f, 24, 8), Color.FromHex("#C2485A"), new Vector3(0f, -0.16f, -0.42f));
        var happy = Solid(world, face, "mouth_Happy", Meshes.Sphere(10f, 20, 12), Color.FromHex("#C2485A"), new Vector3(0f, -0.17f, -0.42f));
        happy.Transform.LocalScale = new Vector3(0.01f, 0.008f, 0.01f);
        happy.SetActive(false);
        var sad = Solid(world, face, "mouth_Sad", Meshes.Torus(8f, 1.6f, 24, 8), Color.FromHex("#8E3A4A"), new Vector3(0f, -0.19f, -0.42f));
        sad.SetActive(false);

        var canvasObject = world.CreateObject("Canvas", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        var box = UiBuild.Node(canvasObject, "Dialog_box", new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(420f, 120f));
        var panel = box.SceneObject.AddComponent<Image>();
        panel.Sprite = UiGallery.Panel();
        panel.Type = ImageType.Sliced;
        var dialog = UiBuild.Node(box.SceneObject, "Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
        dialog.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var text = UiBuild.Add<Label>(dialog.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(390f, 90f));
        text.FontSize = 44;
        text.Color = Ink;
        box.Transform.LocalScale = Vector3.Zero;

        world.CreateObject("ItemMovePos", root);
        var result = Particles(world, root, "ResultEffect", Color.FromHex("#FFE27A"), new Vector3(0f, 0.13f, 0.29f), 40f, 0.08f);
        result.SceneObject.SetActive(false);
        var mouth = world.CreateObject("EatFoodPos", face);
        mouth.Transform.LocalPosition = new Vector3(0f, -0.17f, -0.5f);
        world.CreateObject("ItemPosAnswerModePos", root);

        Particles(world, face, "lajiaoFireEffect", Color.FromHex("#FF7A2A"), new Vector3(0f, -0.17f, -0.5f), 90f, 0.12f, forward: true).SceneObject.SetActive(false);
        Particles(world, face, "lajiaoFireEffect_Right", Color.FromHex("#FF4B2A"), new Vector3(0.35f, 0f, -0.3f), 60f, 0.1f, forward: true).SceneObject.SetActive(false);
        Particles(world, face, "lajiaoFireEffect_Left", Color.FromHex("#FF4B2A"), new Vector3(-0.35f, 0f, -0.3f), 60f, 0.1f, forward: true).SceneObject.SetActive(false);
        Particles(world, face, "lajiaoFireEffect_Up", Color.FromHex("#FFB02A"), new Vector3(0f, 0.45f, 0f), 60f, 0.1f).SceneObject.SetActive(false);
        Particles(world, face, "bombEffect", Color.FromHex("#6E6A8F"), new Vector3(0f, 0f, -0.5f), 120f, 0.16f).SceneObject.SetActive(false);
        Particles(world, face, "vomitEffect", Color.FromHex("#8BCB4A"), new Vector3(0f, -0.2f, -0.5f), 70f, 0.08f, forward: true).SceneObject.SetActive(false);
        var chew = Particles(world, face, "eatClipEffect", Color.White, new Vector3(0f, -0.17f, -0.52f), 30f, 0.05f);
        Particles(world, chew.SceneObject, "Crumbs", Color.White, Vector3.Zero, 20f, 0.04f);
        Particles(world, chew.SceneObject, "Bits", Color.White, Vector3.Zero, 20f, 0.03f);
        chew.SceneObject.SetActive(false);

        var can = world.CreateObject("pengwuEffect", root);
        Solid(world, can, "Can", Meshes.Cylinder(0.07f, 0.28f), Color.FromHex("#B9A2FF"), Vector3.Zero).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Particles(world, can, "Jet", Color.FromHex("#FF7AC8"), new Vector3(0f, 0f, 0.18f), 120f, 0.05f, forward: true).SceneObject.SetActive(false);
        can.SetActive(false);

        Overlay(world, face, "sprayAtFaceAll", Color.FromHex("#FF7AC8"), [new Vector3(0.22f, 0.05f, -0.38f), new Vector3(0f, 0.25f, -0.4f), new Vector3(-0.22f, 0.05f, -0.38f)], 0.12f);
        Overlay(world, face, "cakeAtFaceAll", Color.FromHex("#FFF4F8"), [new Vector3(-0.15f, 0.1f, -0.4f), new Vector3(0.12f, -0.1f, -0.41f), new Vector3(0.05f, 0.28f, -0.36f)], 0.14f);
        Overlay(world, face, "waterAtFaceAll", new Color(0.55f, 0.8f, 1f, 0.7f), [new Vector3(-0.2f, 0.2f, -0.38f), new Vector3(0.18f, -0.05f, -0.4f), new Vector3(0f, 0.35f, -0.3f)], 0.09f);
        Overlay(world, face, "eggAtFaceAll", Color.FromHex("#FFD23A"), [new Vector3(0.1f, 0.15f, -0.42f), new Vector3(-0.12f, -0.08f, -0.42f)], 0.1f);

        var button = Solid(world, root, "SprayBT", Meshes.Cylinder(1f, 0.6f), Color.FromHex("#6E6A8F"), new Vector3(0.7f, 0.9f, 1.3f));
        Solid(world, button, "SprayBTUp", Meshes.Cylinder(0.8f, 1f), Color.FromHex("#FF5A5A"), new Vector3(0f, 1.56f, 0f));
        button.SetActive(false);

        NPCCtrParts.Bind(npc);
        return root;
    }

    private static void Overlay(World world, SceneObject face, string holder, Color colour, Vector3[] places, float size)
    {
        var parent = world.CreateObject(holder, face);
        for (var i = 0; i < places.Length; i++)
        {
            var piece = Solid(world, parent, holder + i, Meshes.Sphere(size, 16, 10), colour, places[i]);
            piece.Transform.LocalScale = new Vector3(1f, 1f, 0.35f);
            piece.SetActive(false);
        }
    }

    private static ParticleSystem Particles(World world, SceneObject parent, string name, Color colour, Vector3 at, float rate, float size, bool forward = false)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        if (forward)
        {
            o.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        }

        var p = o.AddComponent<ParticleSystem>();
        p.StartColor = colour;
        p.ColorAtBirth = Color.White;
        p.ColorAtDeath = Color.White.WithAlpha(0f);
        p.RateOverTime = rate;
        p.StartSize = new FloatRange(size * 0.7f, size * 1.3f);
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(0.6f, 1.4f);
        p.ConeAngle = 20f;
        return p;
    }

    private static SceneObject Solid(World world, SceneObject? parent, string name, Mesh mesh, Color colour, Vector3 at)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(colour, Shading.Toon, name);
        return o;
    }
}
