using Engine;
using Engine.UI;

/// <summary>On the bar's scroll handle: pressing and releasing it grow and settle the handle through the layer.</summary>
public sealed class SlideHandleCtr : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e) => GetComponentInParent<GameLayer>()?.ChoiceSlideDown();

    public void OnPointerUp(PointerEventData e) => GetComponentInParent<GameLayer>()?.ChoiceSlideUp();
}
