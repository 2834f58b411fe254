using System.Numerics;

namespace Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>The pointer as the UI sees it during one gesture; one instance per world, reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in view pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in view pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (and gets the release); null when up.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>What the pointer hit when it went down, before looking for handlers.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of this gesture.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer (a raycast target), or null.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether releasing now, over the pressed object, would count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled seconds since the press.</summary>
    public float HeldSeconds { get; internal set; }
}

/// <summary>Sends pointer events to the handlers on an object, or finds the object that handles a kind.</summary>
public static class UiEvents
{
    /// <summary>The object itself or the nearest parent with an enabled handler of this kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    public static bool HasHandler<T>(SceneObject target)
        where T : class
    {
        if (!target.ActiveInHierarchy)
        {
            return false;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].Enabled && !components[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every enabled handler of this kind on the object; true if there was one.</summary>
    public static bool Send<T>(SceneObject? target, PointerEventData e, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || !target.ActiveInHierarchy)
        {
            return false;
        }

        var any = false;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].Enabled && !components[i].IsDestroyed)
            {
                any = true;
                call(handler, e);
            }
        }

        return any;
    }

    public static bool SendBeginDrag(SceneObject? target, PointerEventData e) => Send<IBeginDragHandler>(target, e, static (h, d) => h.OnBeginDrag(d));

    public static bool SendDrag(SceneObject? target, PointerEventData e) => Send<IDragHandler>(target, e, static (h, d) => h.OnDrag(d));

    public static bool SendEndDrag(SceneObject? target, PointerEventData e) => Send<IEndDragHandler>(target, e, static (h, d) => h.OnEndDrag(d));
}
