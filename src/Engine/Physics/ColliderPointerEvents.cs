namespace Engine.Physics;

/// <summary>The pointer went down over this object's collider (as seen from the main camera).</summary>
public interface IMouseDownHandler
{
    void OnMouseDown();
}

/// <summary>Every frame the pointer stays down after going down on this object's collider, wherever it is.</summary>
public interface IMouseDragHandler
{
    void OnMouseDrag();
}

/// <summary>The pointer came up after going down on this object's collider, wherever it is.</summary>
public interface IMouseUpHandler
{
    void OnMouseUp();
}
