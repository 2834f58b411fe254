using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// The pranks the character takes in the first ask level's opening round (it is fooled there),
/// played through the pointer: the big 3D button that picks a multiplier or a size, the spray it
/// steers, and the throw of a prank set down on the table.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AskPranksFlowTests(BuiltGame game)
{
    public static TheoryData<int, bool, int> Multipliers => new()
    {
        // Item, whether the big button is pressed with the hand on the right of its swing, copies that fall.
        { 10018, true, 10 },
        { 10018, false, 5 },
        { 10017, true, 10 },
    };

    /// <summary>
    /// The character says yes to a multiplying prank; the hand swings the item over the table and
    /// the player presses the big button: on the right half ten copies fall, on the left five. The
    /// first to land splashes the face (water balloons leave water), and the round ends won.
    /// </summary>
    [Theory]
    [MemberData(nameof(Multipliers))]
    public void TheBigButtonPressedOnASideOfTheSwingDropsThatManyCopies(int id, bool right, int copies)
    {
        using var flow = new PlayFlow(game, seed: 33);
        var layer = StartFirstAskLevel(flow, id);
        var host = flow.Host;
        var npc = GMManager.Instance.npcCtr!;
        Offer(flow, layer, id);
        host.StepUntil(() => layer.multiItemPanel!.ActiveInHierarchy && ButtonUp(npc), 60 * 10, "the big button");
        PressWithTheHandOn(flow, right);

        var picture = GMManager.Instance.curItemPic!;
        var most = 0;
        var water = false;
        host.StepUntil(
            () =>
            {
                most = Math.Max(most, picture.effectCloneList.Count);
                water |= npc.waterAtFaceAll.Any(w => w.ActiveInHierarchy);
                return layer.curRoundNum == 2;
            },
            60 * 20,
            "the end of the round");

        Assert.Equal(copies, most);
        Assert.Equal(id == 10018, water);
        AssertRoundWonAndTableClear(flow, layer);
    }

    public static TheoryData<bool, float> Sizes => new()
    {
        // Pressed on the right the chili grows threefold, on the left it halves.
        { true, 0.18735f * 3f },
        { false, 0.18735f * 0.5f },
    };

    /// <summary>The shrinking chili, sized by the big button, lands and the character eats it as dark cuisine: it is sick, and the round ends won.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBigButtonSizesTheChiliBeforeTheCharacterEatsIt(bool right, float scale)
    {
        using var flow = new PlayFlow(game, seed: 34);
        var layer = StartFirstAskLevel(flow, 10030);
        var host = flow.Host;
        var npc = GMManager.Instance.npcCtr!;
        Offer(flow, layer, 10030);
        host.StepUntil(() => layer.ScaleItemPanel!.ActiveInHierarchy && ButtonUp(npc), 60 * 10, "the big button");
        PressWithTheHandOn(flow, right);

        var item = GMManager.Instance.curItemPic!.curItemGo!;
        var sized = item.Transform.LocalScale.X;
        var sick = false;
        host.StepUntil(
            () =>
            {
                var now = item.Transform.LocalScale.X;
                if (item.ActiveInHierarchy && MathF.Abs(now - 0.18735f) > MathF.Abs(sized - 0.18735f))
                {
                    sized = now;
                }

                sick |= npc.vomitEffect!.ActiveInHierarchy;
                return layer.curRoundNum == 2;
            },
            60 * 30,
            "the end of the round");

        Assert.Equal(scale, sized, 0.002f);
        Assert.True(sick, "the character is sick after the dark cuisine");
        Assert.False(layer.ScaleItemPanel!.ActiveInHierarchy);
        AssertRoundWonAndTableClear(flow, layer);
    }

    public static TheoryData<float, float, string> SprayHolds => new()
    {
        // Seconds after the big button comes up that it is held (none: not at all), and the face patches painted.
        { -1f, -1f, "---" },
        { 0.5f, 1.5f, "p--" },
        { 3f, 4f, "-p-" },
        { 5.6f, 6.4f, "--p" },
    };

    /// <summary>
    /// The spray can, thrown at the character, aims at its face part by part; holding the big
    /// button sprays the part it aims at, as long as the finger stays down. The button goes after
    /// the last part and the round ends won, the paint left on.
    /// </summary>
    [Theory]
    [MemberData(nameof(SprayHolds))]
    public void HoldingTheBigButtonSpraysThePartOfTheFaceTheCanAimsAt(float from, float to, string painted)
    {
        using var flow = new PlayFlow(game, seed: 35);
        var layer = StartFirstAskLevel(flow, 10013);
        var host = flow.Host;
        var npc = GMManager.Instance.npcCtr!;
        Offer(flow, layer, 10013);
        host.StepUntil(() => layer.useItemPanel!.ActiveInHierarchy, 60 * 10, "the throw hint");
        host.StepSeconds(0.4f);
        Throw(flow);
        host.StepUntil(() => ButtonUp(npc), 60 * 10, "the big button");

        var button = Project(npc.SprayBT!.Transform.Position);
        var shown = host.World.Time.Time;
        if (from >= 0f)
        {
            host.StepUntil(() => host.World.Time.Time - shown >= from, 60 * 10, "the moment to press");
            host.PointerDown(button);
            host.StepUntil(() => host.World.Time.Time - shown >= to, 60 * 10, "the moment to let go");
            host.PointerUp(button);
            host.Step();
        }

        host.StepUntil(() => !npc.SprayBT.ActiveInHierarchy, 60 * 10, "the button to go");
        host.StepUntil(() => layer.curRoundNum == 2, 60 * 10, "the end of the round");
        Assert.Equal(painted, string.Concat(npc.sprayAtFaceAll.Select(p => p.ActiveInHierarchy ? 'p' : '-')));
        AssertRoundWonAndTableClear(flow, layer);
    }

    /// <summary>
    /// The cream cake, set down on the table, swiped upwards: it flies off in an arc that rises over
    /// the straight line to the face and bends down towards it, closing in all the way; the cake ends
    /// on the face and the round is won.
    /// </summary>
    [Fact]
    public void AThrownCakeArcsUpTowardsTheFaceAndEndsOnIt()
    {
        using var flow = new PlayFlow(game, seed: 36);
        var layer = StartFirstAskLevel(flow, 10012);
        var host = flow.Host;
        var npc = GMManager.Instance.npcCtr!;
        Offer(flow, layer, 10012);
        host.StepUntil(() => layer.useItemPanel!.ActiveInHierarchy, 60 * 10, "the throw hint");
        host.StepSeconds(0.4f);
        var item = GMManager.Instance.curItemPic!.curItemGo!;
        var ctr = item.GetComponent<ItemCtr>()!;
        var aim = npc.SceneObject.FindChild("ItemMovePos")!.Transform.Position;

        Throw(flow);
        Assert.True(ctr.isBePush, "the swipe throws the cake");
        var start = item.Transform.Position;
        var path = new List<Vector3> { start };
        host.StepUntil(
            () =>
            {
                if (!ctr.isBePush)
                {
                    return true;
                }

                path.Add(item.Transform.Position);
                return false;
            },
            60 * 5,
            "the cake to reach the face");

        Assert.InRange(path.Count, 50, 75);
        Assert.All(path.Zip(path.Skip(1)), step => Assert.True(Vector3.Distance(step.Second, aim) <= Vector3.Distance(step.First, aim) + 1e-5f, "the cake never turns away from the face"));
        Assert.True(Vector3.Distance(path[^1], aim) < 0.6f * Vector3.Distance(start, aim), $"the cake closes in on the face: {path[^1]} against {aim}");
        var middle = path[path.Count / 2];
        var along = Vector3.Dot(middle - start, Vector3.Normalize(aim - start)) / Vector3.Distance(start, aim);
        var onChord = Vector3.Lerp(start, aim, along);
        Assert.True(middle.Y > onChord.Y + 0.05f, $"the arc rises over the straight line: {middle.Y} against {onChord.Y}");
        var rises = path.Zip(path.Skip(1), (a, b) => b.Y - a.Y).Where(d => d != 0f).ToList();
        Assert.True(rises[^1] < rises[0] - 0.001f, "the arc bends down");

        var cake = false;
        host.StepUntil(
            () =>
            {
                cake |= npc.cakeAtFaceAll.Any(c => c.ActiveInHierarchy);
                return layer.curRoundNum == 2;
            },
            60 * 10,
            "the end of the round");
        Assert.True(cake, "the cake ends on the face");
        AssertRoundWonAndTableClear(flow, layer);
    }

    /// <summary>The first ask level (the character is fooled in its first round), with a prank in the bar.</summary>
    private static GameLayer StartFirstAskLevel(PlayFlow flow, int prank)
    {
        var host = flow.Host;
        PlayerProgress.Instance.Change("test: the first ask level, later on", static p =>
        {
            p.level = 12;
            p.allModeCount = [0, 4, 1];
            p.nextPlayMode = 0;
            p.isHadRateGame = true;
        });
        StoredItems.Set([prank], count: 1);

        var ui = UIManager.Instance;
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(((MainLayer)ui.showLayer!).PlayBT!));
        host.StepUntil(() => ui.showLayer is GameLayer g && g.itemBar!.ActiveInHierarchy && !host.World.Input.IsWorldInputBlocked, 900, "the item bar");
        host.StepSeconds(1f);
        return (GameLayer)ui.showLayer!;
    }

    private static void Offer(PlayFlow flow, GameLayer layer, int id)
    {
        var host = flow.Host;
        var view = UiSystem.Of(host.World);
        var cell = layer.content!.SceneObject.FindChild("item" + id)!;
        host.Drag(view.ViewCenterOf(cell.FindChild("itemImg")!), view.ViewCenterOf(layer.SceneObject.Find("MoveArea/DropArea")!), 24);
        host.StepUntil(() => !layer.itemBar!.ActiveSelf, 120, "the item to be taken");
        Assert.Equal(id, GMManager.Instance.curUseItemID);
    }

    /// <summary>Waits for the swinging hand to be on one side of the middle, then taps the big button where it is drawn.</summary>
    private static void PressWithTheHandOn(PlayFlow flow, bool right)
    {
        var host = flow.Host;
        var hand = GMManager.Instance.askModeHand!.Transform;
        host.StepUntil(() => right ? hand.LocalPosition.X > 0.02f : hand.LocalPosition.X < -0.15f, 60 * 5, "the hand on its side");
        host.Tap(Project(GMManager.Instance.npcCtr!.SprayBT!.Transform.Position));
    }

    /// <summary>Presses the prank set down on the table in the middle of what is seen of it and swipes up.</summary>
    private static void Throw(PlayFlow flow)
    {
        var item = GMManager.Instance.curItemPic!.curItemGo!;
        var middle = item.GetComponent<BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position;
        var from = Project(middle);
        flow.Host.Drag(from, from + new Vector2(0f, 140f), 10);
    }

    private static bool ButtonUp(NPCCtr npc) =>
        npc.SprayBT is { ActiveInHierarchy: true } b && b.Transform.LocalScale.X >= NPCCtr.SprayBTShownScale.X * 0.99f;

    private static void AssertRoundWonAndTableClear(PlayFlow flow, GameLayer layer)
    {
        var host = flow.Host;
        host.StepUntil(() => layer.itemBar!.ActiveInHierarchy && !host.World.Input.IsWorldInputBlocked, 60 * 5, "the bar for the next round");
        Assert.True(layer.progressAll[0].FindChild("right")!.ActiveSelf, "the round is won");
        Assert.Equal(ItemPicCtr.ParkedPosition, GMManager.Instance.askModeHand!.Transform.Position);
        Assert.False(GMManager.Instance.npcCtr!.SprayBT!.ActiveInHierarchy, "the big button is put away");
        Assert.Empty(host.Log.Errors);
    }

    private static Vector2 Project(Vector3 world)
    {
        var camera = Camera.GetMain(World.Current!)!;
        Assert.True(camera.TryWorldToView(world, out var view, out var depth) && depth > 0f, "in front of the camera");
        return view;
    }
}
