/*
 * Drives toggles, a slider and a scroll view with simulated taps and drags, then checks both their
 * state and the events they raise. xUnit makes a new instance of the class for each test, so each
 * one starts with its own UiFixture and disposes it at the end. The scroll tests build their view
 * with Pages and differ in whether paging stays on. Movement after a release needs frames, so
 * those tests step the host before they check where the content came to rest.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_changes()
    {
        var group = ui.Root.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var toggle = ui.Add<Image>($"T{i}", new Vector2(-200 + (i * 200), 0), new Vector2(80, 80)).SceneObject.AddComponent<Toggle>();
            toggle.Checkmark = ui.Add<Image>("Check", Vector2.Zero, new Vector2(40, 40), toggle.SceneObject);
            // The checkmark lies over the middle of the toggle, where the test taps, so it is kept
            // from taking the pointer itself.
            toggle.Checkmark.RaycastTarget = false;
            toggle.Group = group;
            // A for loop has one variable for all its passes; without this copy each listener
            // would report 3, its value after the loop.
            var index = i;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles.Add(toggle);
        }

        toggles[0].IsOn = true;
        ui.Host.Tap(ui.CenterOf(toggles[2]));
        // Setting IsOn from code reports too. The tap then switches toggle 0 off before it reports
        // toggle 2 on, and toggle 1 logs nothing because it never changed.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.False(toggles[0].Checkmark!.Enabled);
        Assert.False(toggles[1].Checkmark!.Enabled); // never switched: shows off although its checkmark came after it was enabled

        ui.Host.Tap(ui.CenterOf(toggles[2])); // one must stay on
        Assert.True(toggles[2].IsOn);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_moves_its_fill()
    {
        var slider = ui.Add<Image>("Slider", Vector2.Zero, new Vector2(400, 40)).SceneObject.AddComponent<Slider>();
        slider.FillRect = UiBuild.Node(slider.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The press at the middle of the 400 wide slider gives 5 of 10, the first value reported.
        // Moving 100 to the right gives 300 / 400 = 0.75, so 7.5, which whole numbers turn into 8.
        ui.Host.Drag(ui.CenterOf(slider), ui.CenterOf(slider) + new Vector2(100, 0));
        Assert.Equal(8f, slider.Value);
        Assert.Equal(5f, values[0]);
        // The fill follows the rounded value: 0.8 of 400 is 320, not the 300 under the pointer.
        Assert.Equal(0.8f * 400, slider.FillRect.Size.X, 3);
    }

    /// <summary>
    /// Builds a horizontal view 400 wide over content of 400 per page. Three pages make 1200, which
    /// leaves 800 to scroll.
    /// </summary>
    private (ScrollView Scroll, RectTransform Content) Pages(int pages)
    {
        var view = ui.Add<Image>("Viewport", Vector2.Zero, new Vector2(400, 300));
        view.SceneObject.AddComponent<Mask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = UiBuild.Node(view.SceneObject, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400 * pages, 300));
        // With the pivot on the left edge, X 0 shows the first page and scrolling makes X
        // negative, down to -800 for three pages.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.PageCount = pages;
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_normalized_position_maps_to_the_content_edges()
    {
        var (scroll, content) = Pages(3);
        ui.Ui.Settle();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        var moves = new List<Vector2>();
        scroll.OnValueChanged.AddListener(moves.Add);
        scroll.HorizontalNormalizedPosition = 1f;
        // Position 1 is the full travel of 1200 - 400 = 800 to the left, and 0.5 is half of it.
        Assert.Equal(-800f, content.AnchoredPosition.X, 3);
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-400f, content.AnchoredPosition.X, 3);
        Assert.Equal(0.5f, scroll.NormalizedPosition.X, 3);
        // One report for each of the two assignments; reading the position adds none.
        Assert.Equal(2, moves.Count);
    }

    [Fact]
    public void A_flick_turns_one_page_and_a_slow_drag_snaps_back()
    {
        var (scroll, _) = Pages(3);
        var pages = new List<int>();
        scroll.OnPageChanged.AddListener(pages.Add);
        var centre = ui.CenterOf(scroll);

        // 120 is less than half of a 400 wide page, so it is the speed of the flick that turns the
        // page, not the distance.
        ui.Host.Drag(centre, centre - new Vector2(120, 0), moveFrames: 4);
        // Three pages sit at 0, 0.5 and 1, so 0.5 is page 1 counted from zero.
        ui.Host.StepUntil(() => MathF.Abs(scroll.HorizontalNormalizedPosition - 0.5f) < 1e-3f, 60, "snapped to page 1");
        Assert.Equal([1], pages);

        // Slow: a long pause before the release leaves no speed, and 60 units is short of half a page.
        ui.Host.PointerDown(centre);
        ui.Host.Step();
        for (var i = 1; i <= 6; i++)
        {
            ui.Host.PointerMove(centre - new Vector2(10 * i, 0));
            ui.Host.Step();
        }

        ui.Host.Step(30);
        // Released where the last move ended, so the release brings no movement of its own.
        ui.Host.PointerUp(centre - new Vector2(60, 0));
        ui.Host.Step();
        ui.Host.StepUntil(() => MathF.Abs(scroll.HorizontalNormalizedPosition - 0.5f) < 1e-3f, 60, "back on page 1");
        // Still the single entry from the flick: snapping back to the same page is not reported as
        // a change.
        Assert.Equal([1], pages);
    }

    [Fact]
    public void Free_scrolling_coasts_after_release_and_stops_at_the_edge()
    {
        var (scroll, content) = Pages(3);
        // A page count of zero turns the snapping off, so the release leaves the content free to
        // coast.
        scroll.PageCount = 0;
        var centre = ui.CenterOf(scroll);
        ui.Host.Drag(centre, centre - new Vector2(100, 0), moveFrames: 4);
        // Taken right after the release, so the further 50 units asked for below can only come
        // from coasting.
        var released = content.AnchoredPosition.X;
        ui.Host.Step(10);
        Assert.True(content.AnchoredPosition.X < released - 50, $"{content.AnchoredPosition.X} vs {released}, speed {scroll.Velocity}");

        scroll.Horizontal = false; // switched off: drags do nothing
        // Ends what is left of the first coast before the position is noted, so that a difference
        // afterwards could only come from the drag.
        scroll.StopMovement();
        var before = content.AnchoredPosition;
        ui.Host.Drag(centre, centre - new Vector2(100, 0), moveFrames: 4);
        Assert.Equal(before, content.AnchoredPosition);

        scroll.Horizontal = true;
        // Four drags of 300 make 1200, more than the 800 there is to scroll, so the content is
        // pushed against its end.
        for (var i = 0; i < 4; i++)
        {
            ui.Host.Drag(centre, centre - new Vector2(300, 0), moveFrames: 3);
        }

        // Leaves time for the movement to die down before the content must rest exactly at the
        // edge.
        ui.Host.Step(120);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }
}
