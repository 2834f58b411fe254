/*
 * Plays the first ask round with scripted taps and drags and checks the phases met on the way
 * against an expected list. A probe object living in the game world fills two lists as frames run,
 * one of phase changes and one of flag mismatches, while the test drives the host from outside.
 * Both cases share the drag to the drop area, part after the answer, and meet again at round two,
 * where the lists are judged.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// The ask round's phases as a player goes through the first round of the first level, where the
/// character always answers wrong: a prank it takes is set down and thrown, a food it refuses is
/// taken away. The round flags read the phase, and the hint goes once the round has ended.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AskRoundFlowTests(BuiltGame game)
{
    private static readonly AskRoundState[] Offered =
        [AskRoundState.Offering, AskRoundState.Carrying, AskRoundState.OverDrop, AskRoundState.Dropping, AskRoundState.Answering, AskRoundState.FollowUp];

    /// <summary>
    /// The closing Offering belongs to round two, so a full run records nine phases for item10010
    /// and seven for item10001.
    /// </summary>
    public static TheoryData<string, AskRoundState[]> FirstRounds => new()
    {
        { "item10010", [.. Offered, AskRoundState.AwaitingThrow, AskRoundState.Thrown, AskRoundState.Offering] },
        { "item10001", [.. Offered, AskRoundState.Offering] },
    };

    [Theory]
    [MemberData(nameof(FirstRounds))]
    public void TheFirstRoundGoesThroughItsPhasesInOrderAndTheFlagsReadThem(string cellName, AskRoundState[] phases)
    {
        using var flow = new PlayFlow(game, seed: 81);
        var host = flow.Host;
        var world = host.World;
        var view = UiSystem.Of(world);
        host.Tap(view.ViewCenterOf(((MainLayer)UIManager.Instance.showLayer!).PlayBT!));
        host.StepUntil(() => UIManager.Instance.showLayer is GameLayer g && g.itemBar!.ActiveInHierarchy && !world.Input.IsWorldInputBlocked, 900, "the item bar");
        host.StepSeconds(1f);
        var layer = (GameLayer)UIManager.Instance.showLayer!;
        var round = GMManager.Instance.askRound;
        Assert.True(layer.isSelectTipShow, "the hint may show in the first round");

        var seen = new List<AskRoundState>();
        var flagsWrong = new List<string>();
        world.CreateObject("probe").AddComponent<FrameProbe>().onUpdate = () =>
        {
            var director = GMManager.Instance;
            // Only a change from the last entry is recorded, so a phase lasting many frames counts
            // once, while Offering can still appear at both ends.
            if (seen.Count == 0 || seen[^1] != round.State)
            {
                seen.Add(round.State);
            }

            // The range check relies on the order in which AskRoundState declares its members;
            // moving one changes which phases count as at the face.
            if (director.isCanDragItem != (round.State == AskRoundState.AwaitingThrow)
                || director.isAtRightPos != (round.State is >= AskRoundState.OverDrop and <= AskRoundState.Thrown))
            {
                flagsWrong.Add($"{round.State}: drag {director.isCanDragItem}, at the face {director.isAtRightPos}");
            }
        };
        // The probe needs one update before the drag, or the opening Offering could be missing
        // from the list.
        host.Step();

        var cell = layer.content!.SceneObject.Children.First(c => c.Name == cellName);
        var drop = view.ViewCenterOf(layer.SceneObject.Find("MoveArea/DropArea")!);
        host.Drag(view.ViewCenterOf(cell.FindChild("itemImg")!), drop, 24);
        // Either outcome ends the wait: a prank stops at AwaitingThrow, while a refused food goes
        // straight to round two.
        host.StepUntil(() => round.State is AskRoundState.AwaitingThrow || layer.curRoundNum == 2, 1200, "the answer's follow-up");
        if (round.State == AskRoundState.AwaitingThrow)
        {
            host.StepUntil(() => layer.useItemPanel!.ActiveInHierarchy, 300, "the throw hint");
            var item = GMManager.Instance.curItemPic!.curItemGo!;
            var at = OnView(item.GetComponent<BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position);
            host.Drag(at, at + new Vector2(0f, 160f), 12);
        }

        host.StepUntil(() => layer.curRoundNum == 2 && layer.itemBar!.ActiveSelf, 60 * 30, "the next round");
        // One more frame gives the probe an update after the wait ended, so the final Offering is
        // in the list.
        host.Step();

        Assert.Equal(phases, seen);
        Assert.Empty(flagsWrong);
        Assert.False(layer.isSelectTipShow, "after the first round the hint no longer shows");
        Assert.False(layer.selectTip!.ActiveSelf, "the hint is hidden as the next round is offered");
        Assert.Empty(host.Log.Errors);
    }

    private static Vector2 OnView(Vector3 point)
    {
        var camera = Camera.GetMain(World.Current!)!;
        // A point behind the camera has no usable place on the view, so the drag must not start
        // from it.
        Assert.True(camera.TryWorldToView(point, out var view, out var depth) && depth > 0f, "in front of the camera");
        return view;
    }
}
