/*
 * Checks how anchors, pivot, position and size turn into a rectangle in the 720x1496 view, and how
 * that rectangle follows parent resizes and direct Transform edits. Nodes are built under the
 * fixture's root canvas, and expected values are worked out from the view centre (360, 748) or its
 * corners. The last theory covers the safe area offset on screens whose pixel size differs from
 * the canvas.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// In the top left case the anchor is (0, 1496), the offset moves the pivot to (20, 1466), and
    /// half the size to the right and down gives the centre (70, 1441).
    /// </summary>
    [Theory]
    // anchor x, y, pivot x, y, anchored x, y, size w, h, expected centre in view pixels
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 360f, 748f)]
    [InlineData(0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 70f, 1441f)]   // top left corner, pivot top left
    [InlineData(1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 660f, 35f)]    // bottom right
    [InlineData(0.5f, 1f, 0.5f, 0.5f, 0f, -100f, 200f, 80f, 360f, 1396f)]
    public void Anchors_pivot_and_position_place_the_rectangle(float ax, float ay, float px, float py, float x, float y, float w, float h, float cx, float cy)
    {
        var rect = UiBuild.Node(ui.Root, "Node", new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));
        rect.Pivot = new Vector2(px, py);
        // Set after the pivot, so the tested position refers to the new pivot whatever the pivot
        // change did to the earlier value.
        rect.AnchoredPosition = new Vector2(x, y);
        ui.Ui.Settle();
        var centre = ui.CenterOf(rect);
        Assert.Equal(cx, centre.X, 3);
        Assert.Equal(cy, centre.Y, 3);
    }

    [Fact]
    public void Stretch_fills_the_parent_inside_its_margins_and_follows_a_resize()
    {
        var panel = UiBuild.Node(ui.Root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var inner = UiBuild.Node(panel.SceneObject, "Inner", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var corner = UiBuild.Node(panel.SceneObject, "Corner", new Vector2(1, 1), new Vector2(-5, -5), new Vector2(10, 10));
        ui.Ui.Settle();
        // The margins leave 400 - 10 - 30 = 360 by 300 - 20 - 40 = 240.
        Assert.Equal(new Vector2(360, 240), inner.Size);
        Assert.Equal(new Vector2(360 - 200 + 10 + 180, 748 - 150 + 20 + 120), ui.CenterOf(inner));

        panel.SizeDelta = new Vector2(600, 300);
        ui.Ui.Settle();
        Assert.Equal(new Vector2(560, 240), inner.Size);
        // The corner node's offset from its anchor stays the same while the anchor moves 100 to
        // the right with the wider panel.
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
        Assert.Equal(new Vector2(360 + 300 - 5, 748 + 150 - 5), ui.CenterOf(corner));
    }

    [Fact]
    public void Transform_moves_and_scales_apply_to_ui_nodes()
    {
        var node = UiBuild.Node(ui.Root, "Node", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        node.Transform.LocalPosition += new Vector3(50, 0, 0);
        // Read without settling: a Transform move shows up in the anchored position at once.
        Assert.Equal(new Vector2(50, 0), node.AnchoredPosition);
        node.Transform.LocalScale = new Vector3(2, 2, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        // The centre is now (410, 748) and the doubled size is 200, so index 0 is the bottom left
        // corner and index 2 the top right.
        Assert.Equal(new Vector3(310, 648, 0), corners[0]);
        Assert.Equal(new Vector3(510, 848, 0), corners[2]);
    }

    /// <summary>
    /// A 1080 pixel wide screen maps to 720 canvas units, a factor of 1.5, so the 2340 - 2214 = 126
    /// pixels above the safe area become 84 units.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2340f, 2214f, 84f)]
    [InlineData(720f, 1496f, 1496f, 0f)]
    public void Safe_area_top_offset_is_in_canvas_units(float screenWidth, float screenHeight, float safeHeight, float expected)
    {
        var device = ui.World.Device;
        device.ScreenWidth = screenWidth;
        device.ScreenHeight = screenHeight;
        device.SafeArea = new Mathematics.Rect(0, 0, screenWidth, safeHeight);
        Assert.Equal(expected, Canvas.SafeAreaTopOffset(device), 2);
        Assert.Equal(DeviceInfo.ViewWidth, ui.Canvas.Rect.Size.X);
    }
}
