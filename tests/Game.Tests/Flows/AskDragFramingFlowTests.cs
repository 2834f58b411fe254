using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// How the carried item and the glove look on the way to the character, measured as a player
/// sees them: the meshes' boxes projected through the camera while the finger drags the item.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AskDragFramingFlowTests(BuiltGame game)
{
    /// <summary>Where on the face the finger ends the drag.</summary>
    public static TheoryData<string, string, float> Aims => new()
    {
        { "nose", "noseSkin", 0f },
        { "forehead", "faceSkin", 0.2f },
        { "chin", "faceSkin", -0.24f },
    };

    /// <summary>
    /// Held over any part of the face, the glove and the item leave the eyes and the mouth in
    /// view, and the item looks about the size it has once laid down before the face.
    /// </summary>
    [Theory]
    [MemberData(nameof(Aims))]
    public void OverTheFaceTheCarriedItemAndGloveLeaveEyesAndMouthClearAtTheItemsLaidDownSize(string aim, string node, float up)
    {
        using var flow = new PlayFlow(game, seed: 91);
        var host = flow.Host;
        var layer = flow.StartAskLevel();
        var director = GMManager.Instance;
        var npc = director.npcCtr!.SceneObject;
        var target = npc.SelfAndDescendants().First(o => o.Name == node);
        var to = Project(target.Transform.TransformPoint(new Vector3(0f, up, 0f)));
        var from = UiSystem.Of(host.World).ViewCenterOf(Cells(layer)[0].FindChild("itemImg")!);

        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= 30; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 30f));
            host.Step();
        }

        host.StepUntil(() => director.askRound.State == AskRoundState.OverDrop, 60, "the item over the face");
        host.StepSeconds(0.4f);
        var item = director.curItemPic!.curItemGo!;
        var glove = director.askModeHand!.FindChild("Hand")!;
        var carried = OnView(item);
        var hand = OnView(glove);
        foreach (var part in new[] { "yanjing_zuo", "yanjing_you", "mouth_Smile" })
        {
            var seen = OnView(npc.SelfAndDescendants().First(o => o.Name == part), includeHidden: true);
            Assert.False(Overlap(carried, seen), $"aimed at the {aim}, the item {carried} covers {part} {seen}");
            Assert.False(Overlap(hand, seen), $"aimed at the {aim}, the glove {hand} covers {part} {seen}");
        }

        host.PointerUp(to);
        host.StepUntil(() => director.askRound.State == AskRoundState.Answering, 120, "the item laid down");
        var laid = OnView(item);
        var ratio = Height(carried) / Height(laid);
        Assert.True(ratio is > 0.75f and < 1.33f, $"carried {Height(carried)} px high, laid down {Height(laid)} px");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// While the character gives its answer, the glove holds the dropped item out where the
    /// bubble with the answer does not cover it, nor it the bubble.
    /// </summary>
    [Fact]
    public void AtTheAnswerTheHeldItemAndGloveLeaveTheBubbleClear()
    {
        using var flow = new PlayFlow(game, seed: 91);
        var host = flow.Host;
        var layer = flow.StartAskLevel();
        var director = GMManager.Instance;
        var npc = director.npcCtr!;
        var to = Project(npc.SceneObject.SelfAndDescendants().First(o => o.Name == "noseSkin").Transform.Position);
        var from = UiSystem.Of(host.World).ViewCenterOf(Cells(layer)[0].FindChild("itemImg")!);

        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= 30; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 30f));
            host.Step();
        }

        host.StepUntil(() => director.askRound.State == AskRoundState.OverDrop, 60, "the item over the face");
        host.PointerUp(to);
        var box = npc.Dialog_box!;
        host.StepUntil(() => npc.sayText!.Text is "Yes!" or "No!" && box.Transform.LocalScale.X > 0.99f, 60 * 8, "the answer in the bubble");
        var bubble = OnView(box.Find("Dialog")!.GetComponent<RectTransform>()!);
        var item = OnView(director.curItemPic!.curItemGo!);
        var glove = OnView(director.askModeHand!.FindChild("Hand")!);
        Assert.False(Overlap(item, bubble), $"the item {item} is over the bubble {bubble}");
        Assert.False(Overlap(glove, bubble), $"the glove {glove} is over the bubble {bubble}");
        Assert.Empty(host.Log.Errors);
    }

    private static (Vector2 Min, Vector2 Max) OnView(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var view = Project(corner);
            min = Vector2.Min(min, view);
            max = Vector2.Max(max, view);
        }

        return (min, max);
    }

    private static List<SceneObject> Cells(GameLayer layer) => [.. layer.content!.SceneObject.Children.Where(c => c.ActiveSelf)];

    private static Vector2 Project(Vector3 world)
    {
        var camera = Camera.GetMain(World.Current!)!;
        Assert.True(camera.TryWorldToView(world, out var view, out var depth) && depth > 0f, "in front of the camera");
        return view;
    }

    /// <summary>The view rectangle of every mesh under the object (their boxes' corners projected).</summary>
    private static (Vector2 Min, Vector2 Max) OnView(SceneObject root, bool includeHidden = false)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: includeHidden))
        {
            if (renderer.Mesh is not { } mesh || (!includeHidden && !renderer.Enabled))
            {
                continue;
            }

            var (lo, hi) = mesh.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var view = Project(renderer.Transform.TransformPoint(local));
                min = Vector2.Min(min, view);
                max = Vector2.Max(max, view);
            }
        }

        Assert.True(min.X <= max.X, root.Name + " has a mesh to measure");
        return (min, max);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static float Height((Vector2 Min, Vector2 Max) r) => r.Max.Y - r.Min.Y;
}
