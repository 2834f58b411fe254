using System.Numerics;
using Content.Models.Room;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Flows;
using SDKs;

namespace Game.Tests.AnswerMode;

/// <summary>
/// How an answer round lays out for the player in the built game: the question, the look at the
/// hidden item and the controls leave each other and the boxes clear, and the prank thrown at the
/// screen goes over the character's head, not through it.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AnswerRoundLookTests(BuiltGame game)
{
    /// <summary>With this seed round 1 holds the burger and round 2 the lemon.</summary>
    private const int BurgerThenLemon = 42;

    /// <summary>The scale the two big egg splats of a hit grow to.</summary>
    private const float BiggestEggSplat = 1.5f;

    /// <summary>
    /// The question's words and bubble, the look bought with the peek, the tap tip and the
    /// protection offer, each where the player sees it: none covers another or a box, and the tip
    /// leaves the plate on the table in view.
    /// </summary>
    [Fact]
    public void TheQuestionTheLookAndTheControlsLeaveEachOtherAndTheBoxesClear()
    {
        using var flow = new PlayFlow(game, seed: BurgerThenLemon);
        var host = flow.Host;
        host.World.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        AppData.Instance.allModeCount = [3, 0, 0];
        AnswerModePlayerTests.DeclineCard(host, layer);
        AnswerModePlayerTests.WaitForQuestion(host, layer);
        host.StepUntil(() => layer.yesOrNo.All(s => s.Transform.LocalScale.X > 0.99f), 120, "the question at full size");
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.watchItemBT!));
        host.StepUntil(() => layer.watchAll!.ActiveInHierarchy, 60, "the look at the hidden item");

        var ui = UiSystem.Of(host.World);
        var boxes = new[] { ("the yes box", BoxOnScreen(layer, "YesBox")), ("the no box", BoxOnScreen(layer, "NoBox")) };
        var look = new[] { ("the look", OnScreen(ui, layer.watchAll!.FindChild("bubble")!)), ("the look's caption", OnScreen(ui, layer.watchAll.Find("bubble/HintCard")!)) };
        var question = new[] { ("YES", OnScreen(ui, layer.yesOrNo[0])), ("the question's bubble", OnScreen(ui, layer.yesOrNo[1])), ("NO", OnScreen(ui, layer.yesOrNo[2])) };
        var tip = ("the tap tip", OnScreen(ui, layer.selectTip!.Find("TipCard")!));

        var overlaps = new List<string>();
        Check(overlaps, look, question);
        Check(overlaps, look, boxes);
        Check(overlaps, question, boxes);
        Check(overlaps, [tip], boxes);
        Check(overlaps, [tip], [("the plate", PlateOnScreen(host.World))]);

        // Round 1 (the burger, peeked at) taken is right; round 2 (the lemon) taken brings the throw and the offer.
        TapYesBox(host, layer);
        AnswerModePlayerTests.WaitForQuestion(host, layer);
        TapYesBox(host, layer);

        host.StepUntil(() => layer.hideDamageBT!.ActiveInHierarchy && layer.hideDamageBT.Transform.LocalScale.X > 0.99f, 900, "the protection offer");
        Check(overlaps, [("the protection offer", OnScreen(ui, layer.hideDamageBT!))], boxes);

        // Wherever an egg lands, even a splat at its biggest, turned any way, leaves the boxes clear.
        foreach (var place in layer.effect2DEggPos)
        {
            var at = ui.ViewCenterOf(place.SceneObject);
            var toView = OnScreen(ui, place.SceneObject).Size.X / place.SceneObject.GetComponent<RectTransform>()!.Rect.Size.X;
            var reach = layer.egg2DEffect[0].SceneObject.GetComponent<RectTransform>()!.Rect.Size.Length() / 2f * BiggestEggSplat * toView;
            foreach (var (name, box) in boxes)
            {
                if (box.Distance(at) < reach)
                {
                    overlaps.Add($"an egg splat at ({at.X:0},{at.Y:0}), {reach:0} px across its middle, covers {name} {box}");
                }
            }
        }

        Assert.True(overlaps.Count == 0, string.Join(" | ", overlaps));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The taken prank flies from the hand to the screen in a lob that rises over the character's
    /// head on the screen, rather than across its face, and still lands six seconds after "Wrong!".
    /// </summary>
    [Fact]
    public void TheThrownPrankGoesOverTheHeadAndLandsOnTime()
    {
        using var flow = new PlayFlow(game, seed: BurgerThenLemon);
        var host = flow.Host;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        AnswerModePlayerTests.DeclineCard(host, layer);
        for (var round = 1; round <= 2; round++)
        {
            AnswerModePlayerTests.WaitForQuestion(host, layer);
            TapYesBox(host, layer);
        }

        host.StepUntil(() => layer.hideDamageBT!.ActiveInHierarchy, 900, "\"Wrong!\" and the protection offer");
        var wrongAt = host.World.Time.Time;
        var head = GMManager.Instance.npcCtr_AnswerMode!.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .First(r => r.SceneObject.Name == "faceSkin" && r.SceneObject.ActiveInHierarchy);
        var item = layer.curItemGo!;
        host.StepUntil(() => item.Parent is null, 600, "the character letting go");

        // On the screen the hand starts over the face: a straight throw would stay over it all the way.
        var camera = Camera.GetMain(host.World)!;
        var flightFrames = 0;
        var overTheHead = float.NegativeInfinity;
        while (layer.curItemGo == item)
        {
            Assert.True(camera.TryWorldToView(item.Transform.Position, out var at, out _), "the item is in front of the camera");
            overTheHead = MathF.Max(overTheHead, at.Y - HeadTopOnView(camera, head));
            flightFrames++;
            Assert.True(flightFrames < 180, "the item lands");
            host.Step();
        }

        Assert.True(flightFrames > 30, $"the flight is seen ({flightFrames} frames)");
        Assert.True(overTheHead > 20f, $"the item rose over the head's top on the screen (at most {overTheHead:0} px above it)");
        Assert.InRange(host.World.Time.Time - wrongAt, 6f - (2f * host.FrameSeconds), 6f + (2f * host.FrameSeconds));
        Assert.Empty(host.Log.Errors);
    }

    private static void TapYesBox(Engine.Hosting.HeadlessHost host, GameAnswerLayer layer)
    {
        Assert.True(Camera.GetMain(host.World)!.TryWorldToView(layer.paperBox!.FindChild("YesBox")!.Transform.Position, out var at, out _));
        host.Tap(at);
        Assert.False(GMManager.Instance.isCanAnswerYN, "the yes box took the tap");
    }

    /// <summary>The top of the head's ellipsoid as the camera shows it (view pixels, y up).</summary>
    private static float HeadTopOnView(Camera camera, MeshRenderer head)
    {
        var (min, max) = head.Mesh!.Bounds;
        var top = head.Transform.TransformPoint(new Vector3((min.X + max.X) / 2f, max.Y, (min.Z + max.Z) / 2f));
        Assert.True(camera.TryWorldToView(top, out var at, out _), "the head is in view");
        return at.Y;
    }

    private static void Check(List<string> overlaps, (string Name, ViewBox Box)[] these, (string Name, ViewBox Box)[] those)
    {
        foreach (var (a, boxA) in these)
        {
            foreach (var (b, boxB) in those)
            {
                if (boxA.Overlaps(boxB))
                {
                    overlaps.Add($"{a} {boxA} covers {b} {boxB}");
                }
            }
        }
    }

    /// <summary>A node's rectangle on the view, scaled as drawn (the small sway of the words aside).</summary>
    private static ViewBox OnScreen(UiSystem ui, SceneObject node)
    {
        var size = node.GetComponent<RectTransform>()!.Rect.Size;
        for (var o = node; o is not null; o = o.Parent)
        {
            size *= new Vector2(MathF.Abs(o.Transform.LocalScale.X), MathF.Abs(o.Transform.LocalScale.Y));
        }

        var centre = ui.ViewCenterOf(node);
        return new ViewBox(centre - (size / 2f), centre + (size / 2f));
    }

    /// <summary>What the camera shows of a box: its collider's corners on the view.</summary>
    private static ViewBox BoxOnScreen(GameAnswerLayer layer, string name)
    {
        var box = layer.paperBox!.FindChild(name)!.GetComponentInChildren<BoxCollider>()!;
        var camera = Camera.GetMain(box.World)!;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
            Assert.True(camera.TryWorldToView(box.Transform.TransformPoint(box.Center + (sign * box.Size)), out var at, out _), name + " is in view");
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        return new ViewBox(min, max);
    }

    /// <summary>What the camera shows of the cookie plate: points round its rim on the view.</summary>
    private static ViewBox PlateOnScreen(World world)
    {
        var camera = Camera.GetMain(world)!;
        var map = world.Find("Map")!.Transform;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            var rim = map.TransformPoint(TableSettings.CookiePlateCentre + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * TableSettings.CookiePlateRadius));
            Assert.True(camera.TryWorldToView(rim, out var at, out _), "the plate is in view");
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        return new ViewBox(min, max);
    }

    private readonly record struct ViewBox(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;

        public bool Overlaps(ViewBox other) => Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

        /// <summary>How far a view point is from the nearest point of the box (0 inside it).</summary>
        public float Distance(Vector2 point) => Vector2.Distance(point, Vector2.Clamp(point, Min, Max));

        public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
    }
}
