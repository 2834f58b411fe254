/*
 * Checks that a pointer pick made right after a layout change already sees the moved nodes, with
 * no frame step in between. One theory builds a row with two images and a frame with a corner
 * image, steps once, applies the named change, and then picks at the target's old and new centres.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The layout settles once a frame and again in the middle of one only when something moved:
/// a change made between frames must still be seen by the next pointer pick.
/// </summary>
public sealed class LayoutSettleTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// These names must match the cases of both switches below; an unknown one would change
    /// nothing, and the pick at the old centre would still find the target.
    /// </summary>
    public static TheoryData<string> Changes => ["parent resized", "padding", "sibling order", "sibling hidden"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_moves_what_the_next_pick_sees(string change)
    {
        var row = UiBuild.Node(ui.Root, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var first = ui.Add<Image>("First", Vector2.Zero, new Vector2(40, 40), row.SceneObject);
        var second = ui.Add<Image>("Second", Vector2.Zero, new Vector2(40, 40), row.SceneObject);
        var frame = UiBuild.Node(ui.Root, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(200, 200));
        var corner = UiBuild.Add<Image>(frame.SceneObject, "Corner", new Vector2(1f, 1f), Vector2.Zero, new Vector2(40, 40));
        ui.Host.Step();

        // The target is the node that the change displaces. Growing the frame from 200 to 400
        // shifts its corner by 100 each way, well clear of the 40 wide image's old place.
        var target = change switch
        {
            "parent resized" => corner,
            "padding" => first,
            _ => second,
        };
        var before = ui.CenterOf(target);
        Assert.Equal(target.SceneObject, ui.Ui.Events.Pick(before));
        switch (change)
        {
            case "parent resized":
                frame.SizeDelta = new Vector2(400, 400);
                break;
            case "padding":
                group.Padding = new Padding(Left: 100f);
                break;
            case "sibling order":
                second.SceneObject.SiblingIndex = 0;
                break;
            case "sibling hidden":
                first.SceneObject.SetActive(false);
                break;
        }

        // The old point is picked before the new centre is computed, so the pick itself has to
        // notice the pending change.
        Assert.NotEqual(target.SceneObject, ui.Ui.Events.Pick(before));
        Assert.Equal(target.SceneObject, ui.Ui.Events.Pick(ui.CenterOf(target)));
    }
}
