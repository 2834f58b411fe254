using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// On the holder of the throw hint's up arrow: keeps the arrow just above the item set down to be
/// thrown, as the camera draws it, so it still points at the item after the player slides it aside.
/// </summary>
public sealed class ThrowArrowCtr : Component
{
    /// <summary>How far above the middle of the item the arrow stands, in view pixels.</summary>
    public float above = 100f;

    protected override void OnLateUpdate()
    {
        var item = GMManager.HasInstance ? GMManager.Instance.curItemPic?.curItemGo : null;
        if (item is not { ActiveInHierarchy: true } || Camera.GetMain(World) is not { } camera || SceneObject.Parent is not { } parent)
        {
            return;
        }

        var middle = item.GetComponent<BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position;
        if (!camera.TryWorldToView(middle, out var view, out var depth) || depth <= 0f)
        {
            return;
        }

        var scale = parent.Transform.LossyScale;
        var toLocal = new Vector2(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
        var local = (view + new Vector2(0f, above) - UiSystem.Of(World).ViewCenterOf(parent)) / toLocal;
        Transform.LocalPosition = new Vector3(local, Transform.LocalPosition.Z);
    }
}
