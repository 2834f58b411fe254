using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Toys;

/// <summary>
/// The toy scenes of the play scene and their switch: "ToyDisplayMgr" with one root per toy
/// scene, all hidden until a toy is played. A toy scene sits far below the room with its own
/// camera, drawn over the room's while it shows and seeing only the toy layers.
/// Scene 0, "PressGameToy": the rainbow bubble popper on a soft mat, the finger "handSphere".
/// Scenes 1 to 3 are the free toys, each on its own stage along x: the flower in its pot, the
/// gift box and the beach ball.
/// </summary>
public static class ToyScenes
{
    /// <summary>Layer of a toy scene's props (its bubbles are on the layer "Bubble").</summary>
    public const int ToySceneLayer = 10;

    public static readonly Vector3 PressGamePlace = new(0f, -40f, 0f);

    /// <summary>Where the toy camera looks from, in the toy scene's own units, and its turn.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 8.8f, -4.9f);
    public static readonly Vector3 CameraEuler = new(61f, 0f, 0f);
    public const float CameraFieldOfView = 50f;

    public static readonly Color Backdrop = Color.FromHex("#E9DDFF");

    /// <summary>Builds the toy scenes and their manager; returns the manager.</summary>
    public static ToyDisplayMgr AddTo(World world)
    {
        var holder = world.CreateObject("ToyDisplayMgr");
        var manager = holder.AddComponent<ToyDisplayMgr>();
        manager.litteGameAll = [PressGame(world), FlowerToyBuilder.Scene(world), GiftBoxToyBuilder.Scene(world), BeachBallToyBuilder.Scene(world)];
        ShelfToys.AddTo(world);
        return manager;
    }

    /// <summary>Toy scene 0: the press mini-game's bubble toy, with a controller ready to play.</summary>
    public static SceneObject PressGame(World world)
    {
        var root = world.CreateObject("PressGameToy");
        root.Layer = ToySceneLayer;
        root.Transform.LocalPosition = PressGamePlace;

        // Turned round so the room's key light comes from behind the toy camera.
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        var camera = ToyCamera(root, CameraPosition, CameraEuler, Backdrop, LayerMask.Of(ToySceneLayer, TouchBubbleCtr.BubbleLayer));

        var matPaint = new Material(Color.White, Shading.Unlit, "ToyMat");
        var mat = Node(root, "Mat", new Vector3(0f, -2.4f, 0f), null, Meshes.Disc(11f, 64, Color.FromHex("#FFF7FC"), Backdrop), matPaint);
        mat.Layer = ToySceneLayer;
        var dots = Node(root, "Confetti", new Vector3(0f, -2.39f, 0f), null, Baked(root, "Toys/Confetti", ConfettiMesh), new Material(Color.White, Shading.Unlit, "ToyConfetti"));
        dots.Layer = ToySceneLayer;

        var toy = BubbleToyBuilder.Build(root, "BubbleToy", TouchBubbleCtr.BubbleLayer);
        var hand = BubbleToyBuilder.HandSphere(root, ToySceneLayer);
        var control = toy.AddComponent<TouchBubbleCtr>();
        control.m_cam = camera;
        control.handSphere = hand.Transform;
        control.m_rig = toy.GetComponent<Rigidbody>();
        control.pressHeight = BubbleToyBuilder.FaceHeight + 0.02f;
        control.pressTilt = 2.2f;

        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A free toy's stage: a hidden root at its place, turned round as scene 0 is so the room's key
    /// light comes from behind the toy camera, the camera looking at the toy (+z from the camera,
    /// in the root's units) and a soft mat at y = 0 that fades into the backdrop.
    /// </summary>
    public static (SceneObject Root, Camera Camera) Stage(World world, string name, Vector3 place, Color backdrop, Vector3 cameraPosition, Vector3 cameraEuler)
    {
        var root = world.CreateObject(name);
        root.Layer = ToySceneLayer;
        root.Transform.LocalPosition = place;
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        var camera = ToyCamera(root, cameraPosition, cameraEuler, backdrop, LayerMask.Of(ToySceneLayer));

        var matPaint = new Material(Color.White, Shading.Unlit, name + "Mat");
        Node(root, "Mat", Vector3.Zero, null, Meshes.Disc(13f, 64, Color.FromHex("#FFFDF8"), backdrop), matPaint).Layer = ToySceneLayer;
        Node(root, "Confetti", new Vector3(0f, 0.005f, 0f), null, Baked(root, "Toys/Confetti", ConfettiMesh), new Material(Color.White, Shading.Unlit, name + "Confetti")).Layer = ToySceneLayer;
        root.SetActive(false);
        return (root, camera);
    }

    /// <summary>A toy scene's camera: drawn over the room's while its scene shows, seeing only its layers.</summary>
    private static Camera ToyCamera(SceneObject root, Vector3 position, Vector3 euler, Color backdrop, int cullingMask)
    {
        var cameraObject = Node(root, "ToyCamera", position, euler);
        cameraObject.Layer = ToySceneLayer;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.Depth = 1f;
        camera.BackgroundColor = backdrop;
        camera.CullingMask = cullingMask;
        return camera;
    }

    /// <summary>Puts every object under a toy scene's root on its layer, so its camera sees them all.</summary>
    public static void OnToyLayer(SceneObject root)
    {
        root.Layer = ToySceneLayer;
        foreach (var child in root.Children)
        {
            OnToyLayer(child);
        }
    }

    /// <summary>Soft paper dots scattered on the mat, so the flat backdrop reads as a play table.</summary>
    private static Mesh ConfettiMesh()
    {
        var rng = new Rng(11);
        Color[] tones = [Color.FromHex("#FFC2D1"), Color.FromHex("#FFE3A3"), Color.FromHex("#BDF0CF"), Color.FromHex("#C4DDFF"), Color.FromHex("#E0CCFF")];
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var dot = Meshes.Disc(0.12f, 12, Color.White, Color.White);
        for (var i = 0; i < 46; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var distance = rng.Range(3.4f, 8.5f);
            var size = rng.Range(0.6f, 1.5f);
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            parts.Add((dot, At(at, null, new Vector3(size, 1f, size)), tones[i % tones.Length]));
        }

        return Meshes.Combine([.. parts]);
    }
}
