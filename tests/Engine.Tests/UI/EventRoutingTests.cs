/*
 * Checks which object receives pointer input and in what order its events arrive. Tests feed
 * presses, moves and releases through ui.Host, then read the logs of EventProbe components, count
 * button clicks, or ask Events.Pick directly what lies under a point. The separate PointerDown,
 * PointerMove and PointerUp calls are each followed by a Step before the logs are read.
 * ScaleProjection supplies a simple camera for the world canvas test, and PageScript is the target
 * for handlers bound by method name.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventRoutingTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private Image Panel(string name, Vector2 position, Vector2 size, SceneObject? parent = null) => ui.Add<Image>(name, position, size, parent);

    /// <summary>
    /// The tag goes in front of each logged event name, which keeps two probes on the same object
    /// apart; with an empty tag the log holds bare names such as "click".
    /// </summary>
    private static EventProbe Probe(Component on, string tag = "")
    {
        var probe = on.SceneObject.AddComponent<EventProbe>();
        probe.Tag = tag;
        return probe;
    }

    [Fact]
    public void Topmost_target_gets_the_click_and_an_event_climbs_to_the_nearest_handler()
    {
        var back = Panel("Back", Vector2.Zero, new Vector2(300, 300));
        var front = Panel("Front", Vector2.Zero, new Vector2(100, 100));
        var icon = Panel("Icon", Vector2.Zero, new Vector2(50, 50), front.SceneObject); // no handler of its own
        var backProbe = Probe(back);
        var frontProbe = Probe(front, "a:");
        var second = Probe(front, "b:");

        // The tap lands on Icon, which has no handler, so the events climb to Front and reach both
        // of its probes. Back lies under the same point but gets no click.
        ui.Host.Tap(ui.CenterOf(icon));
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click"], frontProbe.Log);
        Assert.Equal(["b:enter", "b:down", "b:up", "b:click"], second.Log);
        Assert.DoesNotContain("click", backProbe.Log);
        // Pick reports the object that was hit, not the ancestor that handles the event.
        Assert.Equal(icon.SceneObject, ui.Ui.Events.Pick(ui.CenterOf(icon)));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object()
    {
        var a = Panel("A", new Vector2(-200, 0), new Vector2(100, 100));
        var b = Panel("B", new Vector2(200, 0), new Vector2(100, 100));
        var probeA = Probe(a);
        var probeB = Probe(b);

        ui.Host.PointerDown(ui.CenterOf(a));
        ui.Host.Step();
        // The release happens over B, so hover leaves A first and A logs "exit" before "up". The
        // "up" still belongs to the pressed object, and neither side gets a click.
        ui.Host.PointerUp(ui.CenterOf(b));
        ui.Host.Step();
        Assert.Equal(["enter", "down", "exit", "up"], probeA.Log);
        Assert.DoesNotContain("click", probeB.Log);
        Assert.DoesNotContain("up", probeB.Log);
    }

    [Fact]
    public void A_blocker_takes_the_pointer_from_what_is_under_it_and_blocks_the_world()
    {
        var button = Panel("Button", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Tap(ui.CenterOf(button));
        Assert.Equal(1, clicks);
        // A tap on an ordinary button marks the pointer as over the UI without blocking world
        // input; only the blocker added below does that.
        Assert.False(ui.World.Input.IsWorldInputBlocked);
        Assert.True(ui.World.Input.IsPointerOverUi);

        // Added after the button at the same centre, the blocker lies on top at the tapped point,
        // so the click count stays at 1.
        var mask = ui.Add<InputBlocker>("ScreenMask", Vector2.Zero, new Vector2(10, 10));
        ui.Host.Tap(ui.CenterOf(button));
        Assert.Equal(1, clicks);
        Assert.True(ui.World.Input.IsWorldInputBlocked);

        // Deactivating the blocker is enough to give back both the button's clicks and world
        // input.
        mask.SceneObject.SetActive(false);
        ui.Host.Tap(ui.CenterOf(button));
        Assert.Equal(2, clicks);
        Assert.False(ui.World.Input.IsWorldInputBlocked);
    }

    [Fact]
    public void Drag_goes_to_the_pressed_object_with_hover_following_the_pointer_and_can_be_handed_over()
    {
        var item = Panel("Item", new Vector2(-200, 0), new Vector2(100, 100));
        var other = Panel("Other", new Vector2(200, 0), new Vector2(100, 100));
        var itemProbe = Probe(item);
        var otherProbe = Probe(other);

        ui.Host.PointerDown(ui.CenterOf(item));
        ui.Host.Step();
        // Thirty pixels keeps the pointer inside the 100 wide item, so there is no "exit", and
        // this single move yields both "begin" and "drag".
        ui.Host.PointerMove(ui.CenterOf(item) + new Vector2(30, 0));
        ui.Host.Step();
        Assert.Equal(["enter", "down", "begin", "drag"], itemProbe.Log);

        ui.Host.PointerMove(ui.CenterOf(other));
        ui.Host.Step();
        Assert.Equal(["enter"], otherProbe.Log); // hover follows; the drag stays with the item
        Assert.Equal("drag", itemProbe.Log[^1]);

        // From here the drag events go to Other: the next move gives it "begin" and "drag", and
        // the release gives it "end".
        ui.Ui.Events.HandOverDrag(other.SceneObject);
        ui.Host.PointerMove(ui.CenterOf(other) + new Vector2(5, 0));
        ui.Host.Step();
        ui.Host.PointerUp(ui.CenterOf(other) + new Vector2(5, 0));
        ui.Host.Step();
        Assert.Equal(["enter", "begin", "drag", "end"], otherProbe.Log);
        // Item saw "exit" and one more "drag" when the pointer crossed to Other. After the
        // hand-over it gets no "end", yet it still receives "up" because it was the object
        // pressed.
        Assert.Equal(["enter", "down", "begin", "drag", "exit", "drag", "up"], itemProbe.Log);
    }

    [Fact]
    public void Clipped_parts_and_groups_that_pass_the_pointer_are_not_hit()
    {
        var viewport = Panel("Viewport", Vector2.Zero, new Vector2(200, 200));
        viewport.SceneObject.AddComponent<Mask>();
        var inside = Panel("Inside", Vector2.Zero, new Vector2(50, 50), viewport.SceneObject);
        // Centred 250 to the right, this child spans 225..275 while the viewport ends at 100, so
        // the mask hides it completely and the pick finds nothing there.
        var outside = Panel("Outside", new Vector2(250, 0), new Vector2(50, 50), viewport.SceneObject);
        var centre = ui.CenterOf(inside);
        ui.Ui.Settle();
        Assert.Equal(inside.SceneObject, ui.Ui.Events.Pick(centre));
        Assert.Null(ui.Ui.Events.Pick(ui.CenterOf(outside)));

        // With the group letting the pointer through, the pick falls to the viewport's own image
        // behind the child.
        inside.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal(viewport.SceneObject, ui.Ui.Events.Pick(centre));
    }

    [Fact]
    public void Higher_sort_order_canvas_gets_the_pointer_first()
    {
        var low = Panel("Low", Vector2.Zero, new Vector2(100, 100));
        var top = UiBuild.ScreenCanvas(ui.World, "Top", sortOrder: 5);
        var high = ui.Add<Image>("High", Vector2.Zero, new Vector2(100, 100), top.SceneObject);
        // Top has order 5, so the default canvas wins with 10 and loses with 0. Both panels cover
        // the view centre, which leaves the order alone to decide the pick.
        ui.Canvas.SortOrder = 10;
        ui.Ui.Settle();
        Assert.Equal(low.SceneObject, ui.Ui.Events.Pick(new Vector2(360, 748)));
        ui.Canvas.SortOrder = 0;
        ui.Ui.Settle();
        Assert.Equal(high.SceneObject, ui.Ui.Events.Pick(new Vector2(360, 748)));
    }

    [Fact]
    public void World_canvas_is_placed_and_hit_through_its_projection()
    {
        ui.World.Services.Set<ICanvasProjection>(new ScaleProjection(100f, new Vector2(360, 748)));
        var bubble = ui.World.CreateObject("Bubble").AddComponent<Canvas>();
        bubble.RenderMode = CanvasRenderMode.WorldSpace;
        bubble.Rect.SizeDelta = new Vector2(300, 200);
        // The Z of 5 matters because ScaleProjection reports success only for positive depth.
        bubble.Transform.LocalPosition = new Vector3(1, 2, 5);
        bubble.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var tail = ui.Add<Image>("Text", new Vector2(100, 0), new Vector2(40, 40), bubble.SceneObject);
        ui.Ui.Settle();

        // One world unit is 100 pixels on this fake screen; the canvas is 0.01 units a canvas unit.
        var expected = new Vector2(360 + 100 + 100, 748 + 200);
        Assert.Equal(expected.X, ui.CenterOf(tail).X, 2);
        Assert.Equal(expected.Y, ui.CenterOf(tail).Y, 2);
        Assert.Equal(tail.SceneObject, ui.Ui.Events.Pick(expected));
    }

    [Fact]
    public void Handlers_bound_by_name_survive_copying_and_call_the_copy()
    {
        var template = SceneObject.CreateTemplate("Page");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        var page = template.AddComponent<PageScript>();
        var button = UiBuild.Add<Image>(template, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 60)).SceneObject.AddComponent<Button>();
        // Both bindings point at objects inside the template: the script as target and, in the
        // second one, the button as argument. Instantiating must redirect both to their
        // counterparts in the copy.
        button.OnClick.Bind(page, nameof(PageScript.Pick), 7);
        button.OnClick.Bind(page, nameof(PageScript.PickObject), (object)button.SceneObject);

        var copy = SceneObject.Instantiate(template, ui.Root);
        var copyButton = copy.Find("Button")!;
        ui.Host.Tap(ui.CenterOf(copyButton));

        var script = copy.GetComponent<PageScript>()!;
        Assert.Equal([7], script.Picked);
        Assert.Equal(copyButton, script.PickedObject);
        // The template's own script stays untouched, which shows that the call did not go to the
        // instance that was bound.
        Assert.Empty(page.Picked);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_its_handler_can_be_replaced()
    {
        var button = Panel("Button", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.Interactable = false;
        ui.Host.Tap(ui.CenterOf(button));
        Assert.Empty(calls);

        button.Interactable = true;
        // SetListener drops the "first" handler, and the listener added afterwards runs second,
        // receiving a sender whose Name is that of the button's object.
        button.OnClick.SetListener(() => calls.Add("second"));
        button.OnClick.AddListener(sender => calls.Add(sender.Name));
        ui.Host.Tap(ui.CenterOf(button));
        Assert.Equal(["second", "Button"], calls);
    }

    [Fact]
    public void Press_scale_squashes_while_held_and_comes_back()
    {
        var button = Panel("Button", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        button.PressedScale = 0.9f;
        ui.Host.PointerDown(ui.CenterOf(button));
        // Twelve steps pass before each check, so the test looks at the scale reached and not at
        // the way there.
        ui.Host.Step(12);
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 3);
        ui.Host.PointerUp(ui.CenterOf(button));
        ui.Host.Step(12);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A flat projection that ignores perspective: X and Y are scaled and shifted by the origin,
    /// and Z is passed on as the depth. The outputs are filled in even when the result is false,
    /// which happens at a depth of zero or less.
    /// </summary>
    private sealed class ScaleProjection(float pixelsPerUnit, Vector2 origin) : ICanvasProjection
    {
        public bool TryWorldToView(Vector3 world, out Vector2 view, out float depth)
        {
            view = origin + (new Vector2(world.X, world.Y) * pixelsPerUnit);
            depth = world.Z;
            return world.Z > 0f;
        }
    }
}

/// <summary>
/// Records calls per instance, which is how the copying test tells the copy's script from the
/// template's.
/// </summary>
public sealed class PageScript : Component
{
    public List<int> Picked = [];
    public SceneObject? PickedObject;

    public void Pick(int index) => Picked.Add(index);

    /// <summary>
    /// An argument that is not a SceneObject leaves PickedObject null instead of throwing.
    /// </summary>
    public void PickObject(object target) => PickedObject = target as SceneObject;
}
