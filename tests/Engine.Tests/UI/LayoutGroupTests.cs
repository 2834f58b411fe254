/*
 * Checks where the horizontal, vertical and grid layout groups put their children, and which
 * changes make them lay out again. The generic Panel helper builds a 400x300 panel with the wanted
 * group and a row of items, a test then sets the group's properties, and ui.Host.Step lets the
 * layout run. The first two tests measure item centres from the panel's top left corner through
 * Local, while the others compare anchored positions or items with one another.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Items start at the same spot and are 50, 60, 70 and so on wide and 40 high, so a wrong
    /// offset or a mixed-up order shows in the expected numbers.
    /// </summary>
    private (RectTransform Panel, List<RectTransform> Items) Panel<T>(int count)
        where T : LayoutGroup, new()
    {
        var panel = UiBuild.Node(ui.Root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        panel.SceneObject.AddComponent<T>();
        var items = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            items.Add(UiBuild.Node(panel.SceneObject, $"Item{i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50 + (i * 10), 40)));
        }

        return (panel, items);
    }

    /// <summary>
    /// Y points up, so positions below the panel's top edge come out negative.
    /// </summary>
    private Vector2 Local(RectTransform item) => ui.CenterOf(item) - new Vector2(360 - 200, 748 + 150); // from the panel's top left

    [Fact]
    public void Horizontal_places_side_by_side_and_a_spacing_change_relayouts()
    {
        var (panel, items) = Panel<HorizontalLayoutGroup>(3);
        var group = panel.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        group.Padding = new Padding(Left: 10, Top: 5);
        group.Spacing = 4;
        ui.Host.Step();
        Assert.Equal(new Vector2(10 + 25, -(5 + 20)), Local(items[0]));
        // Left padding 10, the first item's 50, spacing 4 and half of the second item's 60 make
        // 94.
        Assert.Equal(new Vector2(10 + 50 + 4 + 30, -25), Local(items[1]));

        group.Spacing = 20;
        ui.Host.Step();
        Assert.Equal(new Vector2(10 + 50 + 20 + 30, -25), Local(items[1]));
    }

    [Fact]
    public void Vertical_stacks_and_centres_by_child_alignment_and_skips_inactive_children()
    {
        var (panel, items) = Panel<VerticalLayoutGroup>(3);
        var group = panel.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        group.ChildAlignment = TextAlignment.UpperCenter;
        group.Spacing = 10;
        // The hidden item takes up neither height nor spacing: the third centre lies at 40 + 10 +
        // 20 = 70 below the top, with a single gap.
        items[1].SceneObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(new Vector2(200, -20), Local(items[0]));
        Assert.Equal(new Vector2(200, -(40 + 10 + 20)), Local(items[2]));
    }

    [Fact]
    public void Switching_a_layout_off_and_on_relayouts_children_moved_meanwhile()
    {
        var (panel, items) = Panel<HorizontalLayoutGroup>(2);
        var group = panel.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        ui.Host.Step();
        var placed = items[1].AnchoredPosition;

        items[1].AnchoredPosition += new Vector2(0, 77);
        ui.Host.Step();
        Assert.NotEqual(placed, items[1].AnchoredPosition); // nothing changed for the layout: it leaves the child be

        // No step runs between the two assignments, so the toggle itself has to request a new
        // layout even though the group ends in the state it started in.
        group.Enabled = false;
        group.Enabled = true;
        ui.Host.Step();
        Assert.Equal(placed, items[1].AnchoredPosition);
    }

    [Fact]
    public void Grid_fills_rows_of_cells_and_fits_its_height()
    {
        var (panel, items) = Panel<GridLayoutGroup>(5);
        var grid = panel.SceneObject.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(100, 60);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Five cells in three columns make two rows, so the fitted height is 60 + 5 + 60 = 125 in
        // place of the panel's 300.
        grid.FitContent = true;
        panel.Pivot = new Vector2(0.5f, 1f);
        ui.Host.Step();

        // The cell size overrides the item's own 90x40.
        Assert.Equal(new Vector2(100, 60), items[4].Size);
        Assert.Equal(60 + 5 + 60, panel.Size.Y);
        var top = ui.CenterOf(items[0]).Y + 30;
        Assert.Equal(ui.CenterOf(items[0]).X + 220, ui.CenterOf(items[2]).X, 3);
        // The fifth item is in the second row and second column: one cell plus one gap down (65)
        // and across (110).
        Assert.Equal(top - 65 - 30, ui.CenterOf(items[4]).Y, 3);
        Assert.Equal(ui.CenterOf(items[0]).X + 110, ui.CenterOf(items[4]).X, 3);
    }
}
