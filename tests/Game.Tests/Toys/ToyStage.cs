/*
 * Builds a headless world holding the UI root, two dialogs, a settlement layer and a toy scene
 * with its own camera, so a test can play the press game by taps and clock steps. The constructor
 * sets the component fields by hand and enters the dialogs and the layer in the UI manager's
 * tables under their types. Tests then find raised bubbles, tap them through the toy camera, step
 * the host until a condition holds, and read the requested interstitials back from the log. The
 * objects share the one host world, which ends with Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Toys;

/// <summary>
/// The toys on a small stage: the dialog manager with bare press-game and curtain dialogs, a
/// toy scene holding a 5 × 5 bubble toy (board, bubbles with a back and a front dome on the
/// layer "Bubble") and its own camera, the toy switch, and a bare settlement for the chain the
/// press game hands over to.
/// </summary>
internal sealed class ToyStage : IDisposable
{
    /// <summary>
    /// Counts the columns as well as the rows, since the grid is square.
    /// </summary>
    public const int Rows = 5;
    /// <summary>
    /// Distance between neighbouring bubble centres. Five of them span 4 × 0.72 = 2.88, from -1.44
    /// to 1.44.
    /// </summary>
    public const float Pitch = 0.72f;
    /// <summary>
    /// Feeds the press height, the colliders' centres and the point that Tap aims at, so that the
    /// three move together.
    /// </summary>
    public const float Face = 0.135f;

    /// <summary>
    /// Has to match the start of the host's log line exactly, because Interstitials both filters by
    /// it and cuts it off to leave the placement.
    /// </summary>
    private const string InterstitialLine = "Desktop ads: INTERSTITIAL ";

    /// <summary>
    /// The order matters: the dialogs and the result layer are parented to roots read from the UI
    /// manager after Reset, and the toy takes its hand and camera once both exist.
    /// </summary>
    public ToyStage(int seed = 11)
    {
        Host = HeadlessHost.CreateTemporary(seed);
        var world = World;

        var canvas = UiBuild.ScreenCanvas(world, "UIRoot");
        Ui = canvas.SceneObject.AddComponent<UIManager>();
        Ui.Reset();
        Ui.diamondPanel = Node(world, "DiamondPanel", canvas.SceneObject);
        Ui.diamondText = Node(world, "DiamondText", Ui.diamondPanel).AddComponent<Label>();
        Press = BuildPressDlg(world, Ui.dlgRoot!);
        Curtain = BuildCurtain(world, Ui.dlgRoot!);
        // The tables are keyed by type, so a lookup by type comes back with these bare dialogs.
        Ui.dlgs[typeof(PressGameDlg)] = Press;
        Ui.dlgs[typeof(ToyChangeMaskDlg)] = Curtain;
        var result = Node(world, "ResultLayer", Ui.layerRoot!);
        result.SetActive(false);
        Ui.layers[typeof(ResultLayer)] = result.AddComponent<ResultLayer>();

        Scene = world.CreateObject("PressGameToy");
        // Lies 40 units below the world's origin. Everything in the scene is placed relative to
        // it, so the camera ends up at a world height of 8.8 - 40 = -31.2.
        Scene.Transform.Position = new Vector3(0f, -40f, 0f);
        var cameraObject = world.CreateObject("ToyCamera", Scene);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 8.8f, -4.9f);
        // From 8.8 up and 4.9 back, a downward tilt of 61 degrees meets the board's plane about
        // 8.8 / tan 61° = 4.88 ahead, almost at the toy's centre.
        cameraObject.Transform.LocalEulerAngles = new Vector3(61f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Toy = BuildToy(world, Scene);
        Hand = world.CreateObject("handSphere", Scene);
        Toy.handSphere = Hand.Transform;
        Toy.m_cam = Camera;
        Toy.pressHeight = Face + 0.02f;
        Toy.pressTilt = 2f;
        // Starts closed, so that a test seeing it active knows the game opened it.
        Scene.SetActive(false);

        var switcher = world.CreateObject("ToyDisplayMgr").AddComponent<ToyDisplayMgr>();
        // The position in this list is the number given to PlayLittleGame, so 0 opens this scene.
        switcher.litteGameAll = [Scene];
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UIManager Ui { get; }

    public PressGameDlg Press { get; }

    public ToyChangeMaskDlg Curtain { get; }

    public SceneObject Scene { get; }

    public Camera Camera { get; }

    public TouchBubbleCtr Toy { get; }

    public SceneObject Hand { get; }

    /// <summary>The placements of the interstitials asked for, in order.</summary>
    public List<string> Interstitials =>
        [.. Host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(InterstitialLine, StringComparison.Ordinal)).Select(m => m[InterstitialLine.Length..].Trim('"'))];

    /// <summary>
    /// Bubbles on one face, 25; a whole game pops both faces and so takes 50 taps.
    /// </summary>
    public static int BubbleCount => Rows * Rows;

    public bool PressShown => Ui.GetDlg<PressGameDlg>(true) is not null && Press.SceneObject.ActiveSelf;

    /// <summary>The raised bubbles of the face that is up, in the order a player would sweep them.</summary>
    public List<Transform> RaisedBubbles() =>
        [.. Enumerable.Range(1, BubbleCount).Select(Toy.RaisedChild).OfType<Transform>()];

    /// <summary>Taps a bubble's dome at its centre on the screen, as a player's finger would.</summary>
    public void Tap(Transform dome)
    {
        // Aims 0.235 above the dome along the world's up axis, not the dome's own, so the same
        // offset meets the collider's centre on whichever face is turned up.
        var top = dome.Position + new Vector3(0f, Face + 0.1f, 0f);
        // The depth is checked too, because a point behind a camera can still yield view
        // coordinates.
        Assert.True(Camera.TryWorldToView(top, out var at, out var depth) && depth > 0f, $"{dome.SceneObject.Path} is not in front of the toy camera");
        Host.Tap(at);
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, with two to spare for the truncation and the frame
    /// edge: 0.5 s allows 32 frames.
    /// </summary>
    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => Host.StepUntil(condition, (int)(maxSeconds * 60f) + 2, what);

    public void Dispose() => Host.Dispose();

    private static SceneObject Node(World world, string name, SceneObject parent)
    {
        var node = world.CreateObject(name, parent);
        node.AddComponent<RectTransform>();
        return node;
    }

    private static PressGameDlg BuildPressDlg(World world, SceneObject parent)
    {
        var root = Node(world, "PressGameDlg", parent);
        root.GetComponent<RectTransform>()!.Stretch();
        var dlg = root.AddComponent<PressGameDlg>();
        dlg.levelText = Node(world, "LevelText", root).AddComponent<Label>();
        dlg.progressImg = Node(world, "progressImg", root).AddComponent<Image>();
        // Keeps the progress picture from catching taps.
        dlg.progressImg.RaycastTarget = false;
        dlg.progressText = Node(world, "progressText", root).AddComponent<Label>();
        var back = Node(world, "backBT", root);
        // The press game test taps Back at (360, 150), so moving or shrinking this button means
        // changing that point as well.
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(300f, 110f));
        back.AddComponent<Image>();
        back.AddComponent<Button>();
        dlg.backBT = back;
        dlg.addDiaNum = Node(world, "addDiaNum", root).AddComponent<Label>();
        dlg.completed = Node(world, "completed", root);
        dlg.startExplosionEffect = Node(world, "startExplosionEffect", root);
        dlg.rainbowEffect = Node(world, "rainbowEffect", root);
        root.SetActive(false);
        return dlg;
    }

    private static ToyChangeMaskDlg BuildCurtain(World world, SceneObject parent)
    {
        var root = Node(world, "ToyChangeMaskDlg", parent);
        var dlg = root.AddComponent<ToyChangeMaskDlg>();
        var mask = Node(world, "toyChangeMask", root);
        // The lower half must be made first: the curtain test reads child 0 as the lower and child
        // 1 as the upper.
        Node(world, "Down", mask).Transform.LocalPosition = new Vector3(0f, ToyChangeMaskDlg.OpenLowerY, 0f);
        Node(world, "Up", mask).Transform.LocalPosition = new Vector3(0f, ToyChangeMaskDlg.OpenUpperY, 0f);
        dlg.toyChangeMask = mask.Transform;
        root.SetActive(false);
        return dlg;
    }

    /// <summary>A board and 25 bubbles, each turned so its local +z is the board's front normal.</summary>
    private static TouchBubbleCtr BuildToy(World world, SceneObject scene)
    {
        var toy = world.CreateObject("BubbleToy", scene);
        toy.Layer = TouchBubbleCtr.BubbleLayer;
        world.CreateObject("Board", toy);
        // Half the grid's width, 4 × 0.72 / 2 = 1.44, which centres the bubbles on the toy.
        var origin = (Rows - 1) * Pitch / 2f;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Rows; column++)
            {
                var bubble = world.CreateObject($"Bubble{row}{column}", toy);
                // Row 0 lies farthest from the camera at z = 1.44 and row 4 nearest at -1.44,
                // while columns run towards +x.
                bubble.Transform.LocalPosition = new Vector3((column * Pitch) - origin, 0f, origin - (row * Pitch));
                bubble.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
                foreach (var front in new[] { false, true })
                {
                    var dome = world.CreateObject(front ? "Front" : "Back", bubble);
                    dome.Layer = TouchBubbleCtr.BubbleLayer;
                    // The negative scale mirrors the back dome through the board, so the collider
                    // centre set below falls on the opposite side.
                    dome.Transform.LocalScale = new Vector3(1f, 1f, front ? 1f : -1f);
                    var collider = dome.AddComponent<BoxCollider>();
                    // At 0.54 wide on a pitch of 0.72, neighbouring colliders stay 0.18 apart and
                    // a tap at one centre cannot meet the next bubble.
                    collider.Size = new Vector3(0.54f, 0.54f, 0.2f);
                    collider.Center = new Vector3(0f, 0f, Face + 0.1f);
                    // Only the front domes start active and hittable, which gives the 25 raised
                    // bubbles a game begins with.
                    collider.Enabled = front;
                    dome.SetActive(front);
                }
            }
        }

        var body = toy.AddComponent<Rigidbody>();
        // Without gravity and kinematic, the toy stays where it is put unless code moves it.
        body.IsKinematic = true;
        body.UseGravity = false;
        // Added last, when the bubbles, their colliders and the body are already in place.
        return toy.AddComponent<TouchBubbleCtr>();
    }
}
