using Engine;
using Engine.Physics;

/// <summary>
/// On a part of an item that has a collider of its own (the egg's shell pieces): a press or a
/// drag on the part is a press or a drag on the item, as the player sees one thing.
/// </summary>
public sealed class ItemPartCtr : Component, IMouseDownHandler, IMouseDragHandler
{
    public void OnMouseDown() => GetComponentInParent<ItemCtr>()?.OnMouseDown();

    public void OnMouseDrag() => GetComponentInParent<ItemCtr>()?.OnMouseDrag();
}
