/*
 * Builds a playable answer-mode scene on top of a DirectorStage and gives tests a small set of
 * moves on it. The constructor wires things in order: the base stage, the ad answer and profile,
 * the boxes and hands, then the answer layer and the settlement, both entered in the UI manager's
 * layer table by type. A test then calls StartLevel, waits with WaitForQuestion, taps a box
 * through the screen and reads the outcome from Layer, GM or Result. The host, world and camera
 * belong to the inner DirectorStage, so stepping and disposal are forwarded to it.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Director;
using SDKs;

namespace Game.Tests.AnswerMode;

/// <summary>
/// An answer-mode level on a small stage: the director's room with the characters, the two paper
/// boxes with their hand, the collecting hand, and a bare answer layer and settlement under the
/// dialog manager. The profile is set before the level starts.
/// </summary>
internal sealed class AnswerStage : IDisposable
{
    public AnswerStage(int seed = 7, Action<AppData>? profile = null, DesktopAdAnswer ads = DesktopAdAnswer.Success)
    {
        // The base stage has to exist before the rest is built, since World and GM read through
        // it.
        Director = new DirectorStage(seed, "SkinBoy");
        var world = World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = ads;
        profile?.Invoke(AppData.Instance);

        // Two metres in front of where the level's camera move ends.
        var map = world.CreateObject("Map");
        var boxes = world.CreateObject("PaperBox", map);
        var view = Euler.ToQuaternion(AnswerCameraAngles);
        // Turning the unit Z axis by the camera angles gives a direction of length 1, so times 2
        // it puts the parent two units along the view. The parent takes the same rotation, so the
        // boxes' local X offsets run across the view.
        boxes.Transform.Position = AnswerCameraPosition + (Vector3.Transform(Vector3.UnitZ, view) * 2f);
        boxes.Transform.Rotation = view;
        world.CreateObject("HandPosYes", boxes);
        world.CreateObject("HandPosNo", boxes);
        YesBox = Box(world, boxes, "YesBox", isYes: true, new Vector3(-0.22f, 0f, 0f));
        NoBox = Box(world, boxes, "NoBox", isYes: false, new Vector3(0.22f, 0f, 0f));

        // The manager's scene references are filled in by hand here, and must be set before
        // StartLevel raises the restart event.
        Director.Director.answerModeHand = world.CreateObject("answerModeHand");
        Director.Director.hand_Collect = world.CreateObject("hand_Collect");
        world.CreateObject("Hand", Director.Director.hand_Collect);
        Director.Director.answerModeQuad = world.CreateObject("answerModeQuad");
        Director.Director.answerModeQuad.SetActive(false);
        Director.Director.gameKeyAnswer = world.CreateObject("gameKeyAnswer");
        // The effects start switched off under the camera. A test recognises a hit by an active
        // camera child whose name begins with "answer", so names added here should keep that
        // prefix.
        foreach (var name in new[] { "answerLemonEffect", "answerSprayEffect", "answerlajiaoFireEffect", "answerBombEffect", "answerYellowFoodEffect", "answerGreenFoodEffect", "answerBlueFoodEffect" })
        {
            world.CreateObject(name, Director.Camera.SceneObject).SetActive(false);
        }

        // This holder stays active under the camera, but its capital A keeps it out of the
        // case-sensitive search for active "answer" effects.
        var helps = world.CreateObject("AnswerHelps", Director.Camera.SceneObject);
        Director.Director.Telescope = world.CreateObject("Telescope", helps);
        Director.Director.Mask = world.CreateObject("Mask", helps);
        Director.Director.Telescope.SetActive(false);
        Director.Director.Mask.SetActive(false);

        Ui = Director.Ui;
        Layer = BuildLayer(world, Ui.layerRoot!);
        // StartLevel shows the layer by this same type, so key and component have to match.
        Ui.layers[typeof(GameAnswerLayer)] = Layer;
        Layer.SceneObject.SetActive(false);

        var result = world.CreateObject("ResultLayer", Ui.layerRoot);
        result.AddComponent<RectTransform>().Stretch();
        var diamonds = world.CreateObject("getDiaText", result);
        diamonds.AddComponent<RectTransform>();
        // Switched off before ResultLayer is added, so the label is assigned while the settlement
        // is still inactive.
        result.SetActive(false);
        Result = result.AddComponent<ResultLayer>();
        Result.getDiaText = diamonds.AddComponent<Label>();
        Ui.layers[typeof(ResultLayer)] = Result;
    }

    /// <summary>
    /// Position and angles have to agree with where the camera stands when a question opens. If
    /// they drift apart, Tap may find a box behind the camera or the boxes may lie off the screen.
    /// </summary>
    public static readonly Vector3 AnswerCameraPosition = new(5.176f, -1.227f, 1.768f);
    public static readonly Vector3 AnswerCameraAngles = new(10.412f, -30f, 0f);

    public DirectorStage Director { get; }

    public World World => Director.World;

    public GMManager GM => Director.Director;

    public UIManager Ui { get; }

    public GameAnswerLayer Layer { get; }

    public PaperBoxCtr YesBox { get; }

    public PaperBoxCtr NoBox { get; }

    public ResultLayer Result { get; }

    /// <summary>The settlement is up, showing the diamonds the level paid.</summary>
    public bool Settled => Ui.showLayer == Result;

    public string SettledDiamonds => Result.getDiaText!.Text;

    /// <summary>
    /// Throws with a clear message when the character has not been set yet, instead of failing
    /// later on a null.
    /// </summary>
    public NPCCtr AnswerNpc => GM.npcCtr_AnswerMode ?? throw new InvalidOperationException("no answer character");

    public float Now => World.Time.Time;

    /// <summary>Starts an answer-mode level as the home layer does and steps until its first question.</summary>
    public AnswerStage StartLevel()
    {
        Director.Start();
        // Mode, playing flag and count are set before the restart event, so its subscribers
        // already see answer mode, and the count includes the level now starting.
        GM.isGamePlaying = true;
        GM.curChoiceMode = 1;
        AppData.Instance.allModeCount[1] += 1;
        GM.restartEvent_AnswerMode?.Invoke();
        Ui.ShowLayer<GameAnswerLayer>(null);
        // Returns with the layer just shown and the question not yet open, so a test steps on
        // itself with WaitForQuestion or StepUntil.
        return this;
    }

    /// <summary>
    /// An open question is recognised by the manager's isCanAnswerYN flag. An accepted tap clears
    /// the flag again, so the same wait serves the later questions of a level.
    /// </summary>
    public void WaitForQuestion(string what = "the question") => StepUntil(() => GM.isCanAnswerYN, 20f, what);

    /// <summary>The box whose tap is the right answer to the question now asked.</summary>
    public PaperBoxCtr RightBox => GM.curHopeAnswer ? YesBox : NoBox;

    /// <summary>
    /// Like RightBox, this is worked out from curHopeAnswer at the moment of the call, so read it
    /// while the question it concerns is still open.
    /// </summary>
    public PaperBoxCtr WrongBox => GM.curHopeAnswer ? NoBox : YesBox;

    /// <summary>Taps a box at its centre on the screen, as a player would.</summary>
    public void Tap(PaperBoxCtr box)
    {
        var camera = Camera.GetMain(World)!;
        // A point behind the camera can still project to a screen position, so the depth must be
        // positive as well; otherwise the tap would go to a meaningless place.
        Assert.True(camera.TryWorldToView(box.Transform.Position, out var at, out var depth) && depth > 0f, $"{box.Name} is not in front of the camera");
        // The tap enters as screen input, so the game's own picking decides which box is hit, and
        // the test does not call the box directly.
        Director.Host.Tap(at);
    }

    public float StepUntil(Func<bool> condition, float maxSeconds = 20f, string? what = null) => Director.StepUntil(condition, maxSeconds, what);

    public void StepSeconds(float seconds) => Director.StepSeconds(seconds);

    public void Dispose() => Director.Dispose();

    private static PaperBoxCtr Box(World world, SceneObject parent, string name, bool isYes, Vector3 at)
    {
        var box = world.CreateObject(name, parent);
        box.Transform.LocalPosition = at;
        // With centres at -0.22 and 0.22 and a width of 0.3, the colliders end at -0.07 and begin
        // at 0.07. The gap of 0.14 keeps them from overlapping.
        box.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var control = box.AddComponent<PaperBoxCtr>();
        control.isYes = isYes;
        return control;
    }

    /// <summary>The layer with every part it drives, bare: no pictures.</summary>
    private static GameAnswerLayer BuildLayer(World world, SceneObject parent)
    {
        var root = world.CreateObject("GameAnswerLayer", parent);
        root.AddComponent<RectTransform>().Stretch();
        var layer = root.AddComponent<GameAnswerLayer>();
        // Makes one UI node, under the layer's root when no parent is given. Nodes are active
        // unless told otherwise, so parts that must start hidden say so at the call.
        SceneObject Node(string name, SceneObject? under = null, bool active = true)
        {
            var node = world.CreateObject(name, under ?? root);
            node.AddComponent<RectTransform>();
            node.SetActive(active);
            return node;
        }

        layer.topGo = Node("TopGo");
        layer.levelText = Node("LevelText", layer.topGo).AddComponent<Label>();
        layer.keyAll = [Node("Key0", layer.topGo), Node("Key1", layer.topGo), Node("Key2", layer.topGo)];
        layer.pauseBT = Node("PauseBT");
        layer.pauseBT.AddComponent<Image>();
        layer.pauseBT.AddComponent<Button>();
        layer.continueBT = Node("ContinueBT", active: false);
        var progress = Node("Progress");
        progress.AddComponent<HorizontalLayoutGroup>();
        layer.progressAll = [.. Enumerable.Range(0, 5).Select(i =>
        {
            var slot = Node("Slot" + i, progress);
            // Tests find these four state marks by name. They start active like other nodes, so
            // which one shows is left to the layer.
            foreach (var part in new[] { "right", "false", "current", "normal" })
            {
                Node(part, slot);
            }

            return slot;
        })];
        var question = Node("Question", active: false);
        layer.yesOrNo = [Node("SignYes", question), Node("SignOr", question), Node("SignNo", question)];
        layer.selectTip = Node("SelectTip", active: false);
        Node("Hand", layer.selectTip);
        layer.watchItemBT = Node("WatchItemBT", active: false);
        layer.watchAll = Node("WatchAll", active: false);
        // Nodes such as bubble, Image, Shield and itemImg are kept in no field here; their name
        // and place in the tree are what identifies them.
        Node("Image", Node("bubble", layer.watchAll)).AddComponent<Image>();
        layer.hideDamageBT = Node("HideDamageBT", active: false);
        layer.defendAll = Node("DefendAll", active: false);
        Node("Shield", layer.defendAll).AddComponent<Image>();
        var splashes = Node("Splashes");
        layer.water2DEffect = [.. Enumerable.Range(0, 4).Select(i => Node("Water" + i, splashes).AddComponent<Image>())];
        // The position arrays are built to the same lengths as the image arrays, four for water
        // and three for egg; change the two together.
        layer.effect2DPos = [.. Enumerable.Range(0, 4).Select(i => Node("WaterPos" + i, splashes).Transform)];
        layer.egg2DEffect = [.. Enumerable.Range(0, 3).Select(i => Node("Egg" + i, splashes).AddComponent<Image>())];
        layer.effect2DEggPos = [.. Enumerable.Range(0, 3).Select(i => Node("EggPos" + i, splashes).Transform)];
        foreach (var splash in layer.water2DEffect.Concat(layer.egg2DEffect))
        {
            // Zero scale is the resting state: a test reads zero as no splash, and an X scale
            // above 0.45 as a splash on the screen.
            splash.Transform.LocalScale = Vector3.Zero;
        }

        layer.bg = Node("Bg", active: false);
        layer.itemBar = Node("ItemBar");
        // The closed bar has zero scale, and tests take it as open once its X scale passes 0.5.
        layer.itemBar.Transform.LocalScale = Vector3.Zero;
        layer.content = Node("Content", layer.itemBar).Transform;
        // The prefab lies inside the content it is meant for, so it must stay inactive to be left
        // out of the count of active item cells.
        layer.itemPrefab = Node("ItemPrefab", layer.content.SceneObject, active: false);
        layer.itemPrefab.AddComponent<Image>();
        Node("itemImg", layer.itemPrefab).AddComponent<Image>();
        layer.adChangeBT = Node("AdChangeBT", layer.itemBar);
        layer.keyAllGo = Node("KeyAllGo");
        return layer;
    }
}
