using Engine;
using Engine.UI;

/// <summary>
/// On the bar's scroll handle: pressing and releasing it grow and settle the handle through the
/// layer. It takes the drag too and moves the slider it sits on, so the handle stays held (grown)
/// until the finger lets go rather than handing the gesture to the track.
/// </summary>
public sealed class SlideHandleCtr : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    public void OnPointerDown(PointerEventData e) => GetComponentInParent<GameLayer>()?.ChoiceSlideDown();

    public void OnPointerUp(PointerEventData e) => GetComponentInParent<GameLayer>()?.ChoiceSlideUp();

    public void OnBeginDrag(PointerEventData e) => Track?.OnBeginDrag(e);

    public void OnDrag(PointerEventData e) => Track?.OnDrag(e);

    private Slider? Track => SceneObject.Parent?.GetComponentInParent<Slider>();
}
