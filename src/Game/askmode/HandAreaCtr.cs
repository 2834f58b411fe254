using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A UI area of the ask-mode layer that reports the pointer to the round's picture: the area in
/// which the hand follows the finger, or the drop area in front of the character. The drop area
/// keeps itself over the spot where the hand lays the item down, wherever the camera is.
/// </summary>
public sealed class HandAreaCtr : Component, IPointerEnterHandler, IPointerExitHandler
{
    public bool isDropArea;

    /// <summary>The drop spot in the hand's parent space; the drop area centres on its projection.</summary>
    public Vector3 followLocalPoint = ItemPicCtr.DropPlace;

    public void OnPointerEnter(PointerEventData e)
    {
        var picture = Picture;
        if (isDropArea)
        {
            picture?.MoveAimArriveEnter();
        }
        else
        {
            picture?.MoveAreaEnter();
        }
    }

    public void OnPointerExit(PointerEventData e)
    {
        var picture = Picture;
        if (isDropArea)
        {
            picture?.MoveAimArriveExit();
        }
        else
        {
            picture?.MoveAreaExit();
        }
    }

    protected override void OnLateUpdate()
    {
        if (!isDropArea || Camera.GetMain(World) is not { } camera || SceneObject.Parent is not { } parent)
        {
            return;
        }

        // The ring and its words only while an item can be offered: they would cover the face during the answer.
        var offering = GetComponentInParent<GameLayer>()?.itemBar is { ActiveSelf: true };
        foreach (var mark in SceneObject.Children)
        {
            if (mark.GetComponent<Graphic>() is null && mark.ChildCount > 0)
            {
                foreach (var part in mark.Children)
                {
                    part.SetActive(offering);
                }
            }
        }

        var handParent = GMManager.HasInstance ? GMManager.Instance.askModeHand?.Parent : null;
        var world = handParent?.Transform.TransformPoint(followLocalPoint) ?? followLocalPoint;
        if (!camera.TryWorldToView(world, out var view, out var depth) || depth <= 0f)
        {
            return;
        }

        var parentCentre = UiSystem.Of(World).ViewCenterOf(parent);
        var scale = parent.Transform.LossyScale;
        var local = (view - parentCentre) / new Vector2(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
        Transform.LocalPosition = new Vector3(local, Transform.LocalPosition.Z);
    }

    /// <summary>The picture of the round, or any picture of the bar before one is taken (the flags are the director's).</summary>
    private ItemPicCtr? Picture =>
        (GMManager.HasInstance ? GMManager.Instance.curItemPic : null)
        ?? SceneObject.Root.GetComponentInChildren<ItemPicCtr>(includeInactive: true);
}
