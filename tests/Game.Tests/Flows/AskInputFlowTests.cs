using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// The ask-mode bar, the drop on the character's face, the round's phases and the throw hint, played through the
/// pointer where a player aims: at cells, gaps and the handle of the bar, at parts of the face
/// projected through the camera, at the item set down on the table.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AskInputFlowTests(BuiltGame game)
{
    /// <summary>Items unlocked on top of the starting ones, so the bar holds more than it shows.</summary>
    private static readonly int[] ExtraItems = [10003, 10012];

    public static TheoryData<string> SidewaysStarts => new()
    {
        "item",
        "gap",
    };

    /// <summary>Face parts by name, with an offset in the part's own space (the chin and forehead are points on the face skin).</summary>
    public static TheoryData<string, string, float> FaceAims => new()
    {
        { "mouth", "mouth_Smile", 0f },
        { "nose", "noseSkin", 0f },
        { "eye", "yanjing_zuo", 0f },
        { "forehead", "faceSkin", 0.2f },
        { "chin", "faceSkin", -0.24f },
    };

    /// <summary>
    /// With six items the last is out of the bar's view; a sideways drag along the bar, begun on
    /// an item or in a gap between two, scrolls it fully into view and the handle follows to the
    /// end of its track. An upward drag from that item then offers it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SidewaysStarts))]
    public void ASidewaysDragAlongTheBarBringsTheLastItemIntoViewAndTheHandleFollows(string startOn)
    {
        using var flow = new PlayFlow(game, seed: 71);
        var layer = flow.StartAskLevel(ExtraItems);
        var host = flow.Host;
        var view = UiSystem.Of(host.World);
        var cells = Cells(layer);
        Assert.True(cells.Count >= 5, "the bar holds five or more items");
        var last = cells[^1];
        Assert.False(FullyInBar(layer, last), "the last item starts out of the bar's view");
        var handleBefore = view.ViewCenterOf(layer.slideImg!.SceneObject);

        var a = view.ViewCenterOf(cells[1]);
        var b = view.ViewCenterOf(cells[2]);
        var from = startOn == "gap" ? (a + b) / 2f : a;
        Assert.Equal(startOn == "gap" ? layer._rect!.SceneObject : cells[1].FindChild("itemImg"), UiSystem.Of(host.World).Events.Pick(from));
        host.Drag(from, from - new Vector2(560f, 0f), 28);
        host.StepSeconds(1.5f);

        Assert.True(FullyInBar(layer, last), $"the last item is in view after the drag, at {view.ViewCenterOf(last)}");
        Assert.True(view.ViewCenterOf(layer.slideImg.SceneObject).X > handleBefore.X + 200f, "the handle follows the bar to the end of its track");
        Assert.True(layer._slider!.Value > 0.95f, $"the slider is at the end: {layer._slider.Value}");
        Assert.Equal(ItemPicCtr.ParkedPosition, GMManager.Instance.askModeHand!.Transform.Position);

        var id = OfferTo(flow, layer, last, DropCentre(layer));
        Assert.Equal(int.Parse(last.Name["item".Length..], System.Globalization.CultureInfo.InvariantCulture), id);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Once an item is lifted out of the bar, the finger moving sideways carries the item and leaves the bar where it was.</summary>
    [Fact]
    public void AnItemLiftedOutOfTheBarLeavesTheBarStillAsTheFingerMovesSideways()
    {
        using var flow = new PlayFlow(game, seed: 76);
        var layer = flow.StartAskLevel(ExtraItems);
        var host = flow.Host;
        var view = UiSystem.Of(host.World);
        var from = view.ViewCenterOf(Cells(layer)[2].FindChild("itemImg")!);
        var lifted = new Vector2(from.X, ScrollViewCtr.ReferenceThreshold + 120f);

        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.PointerMove(Vector2.Lerp(from, lifted, i / 10f));
            host.Step();
        }

        Assert.NotEqual(ItemPicCtr.ParkedPosition, GMManager.Instance.askModeHand!.Transform.Position);
        var bar = layer.content!.LocalPosition.X;
        for (var i = 1; i <= 12; i++)
        {
            host.PointerMove(lifted - new Vector2(25f * i, 0f));
            host.Step();
        }

        host.StepSeconds(0.5f);
        Assert.Equal(bar, layer.content.LocalPosition.X);
        host.PointerUp(from);
        host.StepSeconds(1f);
        Assert.Equal(bar, layer.content.LocalPosition.X);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Dragging the handle along its track scrolls the items with it, and the handle stays grown
    /// while it is held; let go, it settles.
    /// </summary>
    [Fact]
    public void DraggingTheHandleScrollsTheItemsAndTheHandleStaysGrownWhileHeld()
    {
        using var flow = new PlayFlow(game, seed: 72);
        var layer = flow.StartAskLevel(ExtraItems);
        var host = flow.Host;
        var view = UiSystem.Of(host.World);
        var last = Cells(layer)[^1];
        var handle = view.ViewCenterOf(layer.slideImg!.SceneObject);
        var trackEnd = view.ViewCenterOf(layer._slider!.SceneObject) + new Vector2(300f, 0f);
        var content = layer.content!.LocalPosition.X;

        host.PointerDown(handle);
        host.Step();
        for (var i = 1; i <= 20; i++)
        {
            host.PointerMove(Vector2.Lerp(handle, trackEnd, i / 20f));
            host.Step();
        }

        host.StepSeconds(0.3f);
        Assert.True(layer.slideImg.LocalScale.Y > 2f, $"the handle is grown while held: {layer.slideImg.LocalScale}");
        Assert.True(layer.content.LocalPosition.X < content - 100f, "the items move with the handle");
        host.PointerUp(trackEnd);
        host.StepSeconds(0.5f);

        Assert.True(FullyInBar(layer, last), "the handle's end shows the last item");
        Assert.Equal(1f, layer.slideImg.LocalScale.Y, 0.01f);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>A drop aimed at any part of the face (projected through the camera) is taken: the character answers the item.</summary>
    [Theory]
    [MemberData(nameof(FaceAims))]
    public void ADropAimedAtThePartOfTheFaceIsTaken(string part, string node, float up)
    {
        using var flow = new PlayFlow(game, seed: 73);
        var layer = flow.StartAskLevel(ExtraItems);
        var target = Npc().SelfAndDescendants().First(o => o.Name == node);
        var at = Project(target.Transform.TransformPoint(new Vector3(0f, up, 0f)));

        var cell = Cells(layer)[0];
        var id = OfferTo(flow, layer, cell, at);
        Assert.True(id == int.Parse(cell.Name["item".Length..], System.Globalization.CultureInfo.InvariantCulture), "a drop on the " + part + " is taken");
        Assert.Empty(flow.Host.Log.Errors);
    }

    public static TheoryData<string, bool> Misses => new()
    {
        // Where the item is let go, and whether the ring says where to aim.
        { "on the table beside the character", true },
        { "back down in the bar", false },
    };

    /// <summary>
    /// An item let go off the face flies back to the bar and the round is not played. Let go over
    /// the room, the drop ring (hidden past the first level) flashes to say where to aim; brought
    /// back down into the bar first, it is a change of mind and goes back quietly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misses))]
    public void AnItemLetGoOffTheFaceFliesBackAndTheRingFlashesOnlyForAMissOverTheRoom(string where, bool ringFlashes)
    {
        using var flow = new PlayFlow(game, seed: 74);
        var layer = flow.StartAskLevel(ExtraItems);
        var host = flow.Host;
        var view = UiSystem.Of(host.World);
        var director = GMManager.Instance;
        var ring = layer.aimPosPicAll!;
        Assert.False(ring.ActiveInHierarchy, "past the first level the ring is hidden");

        var face = FaceCentre();
        var beside = Project(director.askModeHand!.Parent!.Transform.TransformPoint(new Vector3(-0.42f, 0.7f, -2.175f)));
        Assert.True(beside.Y > 420f && beside.X < 700f && MathF.Abs(beside.X - face.X) > 200f, $"the table beside the character is at {beside}");
        var from = view.ViewCenterOf(Cells(layer)[0].FindChild("itemImg")!);
        var path = ringFlashes ? new[] { from, beside } : [from, beside, from];
        host.PointerDown(from);
        host.Step();
        for (var leg = 1; leg < path.Length; leg++)
        {
            for (var i = 1; i <= 20; i++)
            {
                host.PointerMove(Vector2.Lerp(path[leg - 1], path[leg], i / 20f));
                host.Step();
            }
        }

        host.PointerUp(path[^1]);
        host.Step(3);
        Assert.True(ring.ActiveInHierarchy == ringFlashes, $"let go {where}: the ring shown is {ring.ActiveInHierarchy}");
        host.StepSeconds(0.5f);
        Assert.Equal(ItemPicCtr.ParkedPosition, director.askModeHand.Transform.Position);
        Assert.True(layer.itemBar!.ActiveSelf, "the round is not played");
        Assert.Equal(0, director.curUseItemID);
        host.StepUntil(() => !ring.ActiveInHierarchy, 300, "the ring to go again");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The first level's chili is taken and set down to throw; the player swipes it sideways
    /// instead of up: the up arrow goes with it and stays above it.
    /// </summary>
    [Fact]
    public void TheThrowArrowFollowsAnItemSwipedSideways()
    {
        using var flow = new PlayFlow(game, seed: 75);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        host.Tap(UiSystem.Of(world).ViewCenterOf(((MainLayer)ui.showLayer!).PlayBT!));
        var layer = flow.WaitForAskBar();
        var chili = Cells(layer).First(c => c.Name == "item10010");
        OfferTo(flow, layer, chili, DropCentre(layer));
        host.StepUntil(() => layer.useItemPanel!.ActiveInHierarchy, 900, "the throw hint");
        host.StepSeconds(0.5f);

        var item = GMManager.Instance.curItemPic!.curItemGo!;
        var arrow = layer.useItemPanel!.SelfAndDescendants().First(o => o.Name == "Arrow");
        var before = ItemOnScreen(item);
        Assert.True(MathF.Abs(UiSystem.Of(world).ViewCenterOf(arrow).X - before.X) < 40f, "the arrow starts over the item");

        host.Drag(before, before - new Vector2(170f, 10f), 12);
        host.StepSeconds(0.5f);
        var after = ItemOnScreen(item);
        Assert.True(after.X < before.X - 100f, $"the item went sideways: {before} to {after}");
        Assert.True(GMManager.Instance.isCanDragItem, "a sideways swipe does not throw");
        var arrowAt = UiSystem.Of(world).ViewCenterOf(arrow);
        Assert.True(MathF.Abs(arrowAt.X - after.X) < 40f, $"the arrow follows the item: arrow {arrowAt}, item {after}");
        Assert.InRange(arrowAt.Y - after.Y, 40f, 260f);
        Assert.Empty(host.Log.Errors);
    }

    private static readonly AskRoundState[] Offered =
        [AskRoundState.Offering, AskRoundState.Carrying, AskRoundState.OverDrop, AskRoundState.Dropping, AskRoundState.Answering, AskRoundState.FollowUp];

    /// <summary>In the first round of the first level the character always answers wrong: a prank is taken and set down to throw, a food refused and taken away.</summary>
    public static TheoryData<string, AskRoundState[]> FirstRounds => new()
    {
        { "item10010", [.. Offered, AskRoundState.AwaitingThrow, AskRoundState.Thrown, AskRoundState.Offering] },
        { "item10001", [.. Offered, AskRoundState.Offering] },
    };

    /// <summary>
    /// The first round, played through, goes through its phases in order; the director's round
    /// flags read the phase on every frame, and the hint is gone once the next round is offered.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstRounds))]
    public void TheFirstRoundGoesThroughItsPhasesInOrderAndTheFlagsReadThem(string cellName, AskRoundState[] phases)
    {
        using var flow = new PlayFlow(game, seed: 81);
        var host = flow.Host;
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(((MainLayer)UIManager.Instance.showLayer!).PlayBT!));
        var layer = flow.WaitForAskBar();
        var director = GMManager.Instance;
        var round = director.askRound;
        Assert.True(layer.isSelectTipShow, "the hint may show in the first round");

        var seen = new List<AskRoundState>();
        var flagsWrong = new List<string>();
        host.World.CreateObject("probe").AddComponent<FrameProbe>().onUpdate = () =>
        {
            if (seen.Count == 0 || seen[^1] != round.State)
            {
                seen.Add(round.State);
            }

            if (director.isCanDragItem != (round.State == AskRoundState.AwaitingThrow)
                || director.isAtRightPos != (round.State is >= AskRoundState.OverDrop and <= AskRoundState.Thrown))
            {
                flagsWrong.Add($"{round.State}: drag {director.isCanDragItem}, at the face {director.isAtRightPos}");
            }
        };
        host.Step();

        OfferTo(flow, layer, Cells(layer).First(c => c.Name == cellName), DropCentre(layer));
        host.StepUntil(() => round.State is AskRoundState.AwaitingThrow || layer.curRoundNum == 2, 1200, "the answer's follow-up");
        if (round.State == AskRoundState.AwaitingThrow)
        {
            host.StepUntil(() => layer.useItemPanel!.ActiveInHierarchy, 300, "the throw hint");
            var at = ItemOnScreen(director.curItemPic!.curItemGo!);
            host.Drag(at, at + new Vector2(0f, 160f), 12);
        }

        host.StepUntil(() => layer.curRoundNum == 2 && layer.itemBar!.ActiveSelf, 60 * 30, "the next round");
        host.Step();

        Assert.Equal(phases, seen);
        Assert.Empty(flagsWrong);
        Assert.False(layer.isSelectTipShow, "after the first round the hint no longer shows");
        Assert.False(layer.selectTip!.ActiveSelf, "the hint is hidden as the next round is offered");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Drags a cell's picture up to a view point and waits for the character to be asked; the item asked about.</summary>
    private static int OfferTo(PlayFlow flow, GameLayer layer, SceneObject cell, Vector2 at)
    {
        var host = flow.Host;
        var director = GMManager.Instance;
        host.Drag(UiSystem.Of(host.World).ViewCenterOf(cell.FindChild("itemImg")!), at, 24);
        host.StepUntil(() => !layer.itemBar!.ActiveSelf || director.askModeHand!.Transform.Position == ItemPicCtr.ParkedPosition, 120, "the drop to be taken or put back");
        return layer.itemBar!.ActiveSelf ? 0 : director.curUseItemID;
    }

    private static List<SceneObject> Cells(GameLayer layer) => [.. layer.content!.SceneObject.Children.Where(c => c.ActiveSelf)];

    private static bool FullyInBar(GameLayer layer, SceneObject cell)
    {
        var view = UiSystem.Of(layer.World);
        var bar = view.ViewCenterOf(layer._rect!.SceneObject);
        var halfBar = layer._rect.Viewport!.Rect.Width / 2f;
        var x = view.ViewCenterOf(cell).X;
        var half = cell.GetComponent<RectTransform>()!.Rect.Width / 2f;
        return x - half >= bar.X - halfBar - 0.5f && x + half <= bar.X + halfBar + 0.5f;
    }

    private static Vector2 DropCentre(GameLayer layer) => UiSystem.Of(layer.World).ViewCenterOf(layer.SceneObject.Find("MoveArea/DropArea")!);

    private static SceneObject Npc() => GMManager.Instance.npcCtr!.SceneObject;

    private static Vector2 FaceCentre() => Project(Npc().SelfAndDescendants().First(o => o.Name == "noseSkin").Transform.Position);

    private static Vector2 Project(Vector3 world)
    {
        var camera = Camera.GetMain(World.Current!)!;
        Assert.True(camera.TryWorldToView(world, out var view, out var depth) && depth > 0f, "in front of the camera");
        return view;
    }

    /// <summary>Where a player presses the item: the middle of what is seen of it.</summary>
    private static Vector2 ItemOnScreen(SceneObject item) =>
        Project(item.GetComponent<BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position);
}
