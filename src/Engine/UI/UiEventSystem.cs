using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer into UI events at the start of each frame, before any component runs.
/// <list type="bullet">
/// <item>An event goes from the topmost raycast target up its parents to the nearest object
/// with a handler of its kind, and to every such handler on that object.</item>
/// <item>Up, drag and end drag go to the objects that took the down and the drag; a click is sent
/// only when the release lands over the object that took the press and no other object took a drag.</item>
/// <item>Enter and exit follow the hovered object and its parents, also during a drag.</item>
/// </list>
/// It also answers the input state's questions: whether the pointer is over UI, and whether a
/// full-screen blocker keeps the pointer from the 3D colliders.
/// </summary>
public sealed class UiEventSystem : WorldSystem
{
    private readonly UiSystem ui;
    private readonly List<SceneObject> hovered = [];
    private readonly List<SceneObject> nextHovered = [];
    private bool overUi;

    internal UiEventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>How far (view pixels) the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The gesture in progress (or the last one).</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>The topmost raycast target under the pointer as of this frame's events.</summary>
    public SceneObject? Hovered => Pointer.PointerCurrent;

    public override void EarlyUpdate()
    {
        var input = World.Input;
        input.PointerOverUiQuery ??= () => overUi;

        ui.SettleIfChanged();
        var e = Pointer;
        e.Position = input.PointerPosition;
        e.Delta = input.PointerDelta;
        var hit = ui.Raycast(e.Position)?.SceneObject;
        e.PointerCurrent = hit;
        overUi = hit is not null;

        UpdateHover(hit);

        if (input.PointerPressedThisFrame)
        {
            Press(hit);
        }
        else if (input.PointerHeld)
        {
            e.HeldSeconds += World.Time.UnscaledDeltaTime;
            MoveWhileHeld();
        }

        if (input.PointerReleasedThisFrame)
        {
            Release(hit);
        }
    }

    /// <summary>The topmost object that takes the pointer at a view point (what a tap there would hit).</summary>
    public SceneObject? Pick(Vector2 viewPoint)
    {
        ui.SettleIfChanged();
        return ui.Raycast(viewPoint)?.SceneObject;
    }

    /// <summary>
    /// Hands the rest of the current drag to another object: it gets a begin drag now (unless
    /// told otherwise), then the drags and the end drag. The old receiver gets nothing more.
    /// </summary>
    public void HandOverDrag(SceneObject receiver, bool sendBeginDrag = true)
    {
        var e = Pointer;
        e.PointerDrag = receiver;
        e.Dragging = true;
        e.EligibleForClick = false;
        if (sendBeginDrag)
        {
            UiEvents.SendBeginDrag(receiver, e);
        }
    }

    private void Press(SceneObject? hit)
    {
        var e = Pointer;
        e.PressPosition = e.Position;
        e.RawPointerPress = hit;
        e.HeldSeconds = 0f;
        e.Dragging = false;
        e.EligibleForClick = true;

        var downTarget = UiEvents.FindHandler<IPointerDownHandler>(hit);
        var clickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);

        // The object taking the down takes the gesture; with no down handler, the click handler does.
        e.PointerPress = downTarget ?? clickTarget;
        e.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit) ?? UiEvents.FindHandler<IBeginDragHandler>(hit);
        UiEvents.Send<IPointerDownHandler>(downTarget, e, static (h, d) => h.OnPointerDown(d));
    }

    private void MoveWhileHeld()
    {
        var e = Pointer;
        if (e.PointerDrag is null)
        {
            return;
        }

        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            UiEvents.SendBeginDrag(e.PointerDrag, e);
            if (e.PointerPress != e.PointerDrag)
            {
                // Another object owns the gesture now: the pressed one is let go without a click.
                UiEvents.Send<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.EligibleForClick = false;
                e.PointerPress = null;
            }
        }

        if (e.Dragging && e.Delta != Vector2.Zero)
        {
            UiEvents.SendDrag(e.PointerDrag, e);
        }
    }

    private void Release(SceneObject? hit)
    {
        var e = Pointer;
        var press = e.PointerPress;
        UiEvents.Send<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
        if (press is not null && e.EligibleForClick && UiEvents.FindHandler<IPointerClickHandler>(hit) == press)
        {
            UiEvents.Send<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d));
        }

        if (e.Dragging)
        {
            UiEvents.SendEndDrag(e.PointerDrag, e);
        }

        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        nextHovered.Clear();
        for (var o = hit; o is not null; o = o.Parent)
        {
            nextHovered.Add(o);
        }

        var e = Pointer;
        foreach (var old in hovered)
        {
            if (!nextHovered.Contains(old) && !old.IsDestroyed)
            {
                UiEvents.Send<IPointerExitHandler>(old, e, static (h, d) => h.OnPointerExit(d));
            }
        }

        // Outermost first, as the pointer crosses into them.
        for (var i = nextHovered.Count - 1; i >= 0; i--)
        {
            var next = nextHovered[i];
            if (!hovered.Contains(next))
            {
                UiEvents.Send<IPointerEnterHandler>(next, e, static (h, d) => h.OnPointerEnter(d));
            }
        }

        hovered.Clear();
        hovered.AddRange(nextHovered);
    }
}
