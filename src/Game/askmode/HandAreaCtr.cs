using System.Numerics;
using Engine;
using Engine.Assets;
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

    /// <summary>The drop spot in the hand's parent space; the drop area centres on its projection when there is no face to cover.</summary>
    public Vector3 followLocalPoint = ItemPicCtr.DropPlace;

    /// <summary>How much larger than the drawn face the drop area is.</summary>
    public float faceMargin = 1.15f;

    /// <summary>The drop area never shrinks below this (view pixels), however far away the face is.</summary>
    public Vector2 minimumSize = new(240f, 240f);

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
        var offering = GMManager.HasInstance && GMManager.Instance.askRound.ItemOnOffer;
        // Index loops: a foreach over the read-only child lists boxes an enumerator every frame.
        var marks = SceneObject.Children;
        for (var i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            if (mark.GetComponent<Graphic>() is null && mark.ChildCount > 0)
            {
                var parts = mark.Children;
                for (var j = 0; j < parts.Count; j++)
                {
                    parts[j].SetActive(offering);
                    if (offering && parts[j].GetComponent<CanvasGroup>() is { } words)
                    {
                        FadeUnderItem(camera, parts[j], words);
                    }
                }
            }
        }

        var parentCentre = UiSystem.Of(World).ViewCenterOf(parent);
        var scale = parent.Transform.LossyScale;
        var toLocal = new Vector2(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
        if (FaceOnView(camera) is { } face)
        {
            // Players aim at the face, anywhere from the forehead to the chin: the area is the face as drawn, and a little more.
            var centre = (face.Min + face.Max) / 2f;
            var size = (face.Max - face.Min) * faceMargin;
            Transform.LocalPosition = new Vector3((centre - parentCentre) / toLocal, Transform.LocalPosition.Z);
            GetComponent<RectTransform>()?.SetSize(Vector2.Max(size / toLocal, minimumSize));
            return;
        }

        var handParent = GMManager.HasInstance ? GMManager.Instance.askModeHand?.Parent : null;
        var world = handParent?.Transform.TransformPoint(followLocalPoint) ?? followLocalPoint;
        if (!camera.TryWorldToView(world, out var view, out var depth) || depth <= 0f)
        {
            return;
        }

        Transform.LocalPosition = new Vector3((view - parentCentre) / toLocal, Transform.LocalPosition.Z);
    }

    /// <summary>How fast (alpha per second) the drop hint fades out under the carried item and back.</summary>
    public const float HintFadeSpeed = 8f;

    /// <summary>
    /// The drop hint's words give way to the item the player carries: while the item's drawn box
    /// overlaps them they fade out, and they come back once it has moved off.
    /// </summary>
    private void FadeUnderItem(Camera camera, SceneObject hint, CanvasGroup words)
    {
        var covered = false;
        var item = GMManager.HasInstance && GMManager.Instance.askRound is { IsCarrying: true } or { State: AskRoundState.Dropping } ? GMManager.Instance.curItemPic?.curItemGo : null;
        if (item is { ActiveInHierarchy: true } && DrawnOnView(camera, item) is { } drawn && hint.GetComponent<RectTransform>() is { } rect)
        {
            var centre = UiSystem.Of(World).ViewCenterOf(hint);
            var scale = hint.Transform.LossyScale;
            var half = new Vector2(rect.Size.X * MathF.Abs(scale.X), rect.Size.Y * MathF.Abs(scale.Y)) / 2f;
            covered = drawn.Min.X < centre.X + half.X && drawn.Max.X > centre.X - half.X
                && drawn.Min.Y < centre.Y + half.Y && drawn.Max.Y > centre.Y - half.Y;
        }

        var step = HintFadeSpeed * World.Time.UnscaledDeltaTime;
        words.Alpha = Math.Clamp(words.Alpha + (covered ? -step : step), 0f, 1f);
    }

    /// <summary>The renderers of the object being measured, gathered into one list kept per world.</summary>
    private sealed class MeasuredRenderers
    {
        public readonly List<MeshRenderer> List = [];
    }

    /// <summary>The view rectangle of an object's meshes (their boxes projected), or null when a corner is behind the lens.</summary>
    internal static (Vector2 Min, Vector2 Max)? DrawnOnView(Camera camera, SceneObject root)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);

        // Asked every frame of a carry: the renderers are gathered into one kept list, not a new one.
        var renderers = root.World?.Statics.Get<MeasuredRenderers>().List ?? [];
        renderers.Clear();
        root.CollectComponents(renderers, includeInactive: false);
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is { } mesh && !ExtendByMeshBox(camera, renderer.Transform, mesh, ref min, ref max))
            {
                return null;
            }
        }

        return max.X >= min.X ? (min, max) : null;
    }

    /// <summary>The view rectangle of the ask character's face skin (its mesh's box projected), or null without one in front of the camera.</summary>
    internal static (Vector2 Min, Vector2 Max)? FaceOnView(Camera camera)
    {
        var face = GMManager.HasInstance ? GMManager.Instance.npcCtr?.faceSkin : null;
        if (face is not { Mesh: { } mesh } || !face.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        return ExtendByMeshBox(camera, face.Transform, mesh, ref min, ref max) ? (min, max) : null;
    }

    /// <summary>Grows a view rectangle by the eight corners of a mesh's box as drawn; false when a corner is behind the lens.</summary>
    internal static bool ExtendByMeshBox(Camera camera, Transform transform, Mesh mesh, ref Vector2 min, ref Vector2 max)
    {
        var (lo, hi) = mesh.Bounds;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
            if (!camera.TryWorldToView(transform.TransformPoint(local), out var view, out var depth) || depth <= 0f)
            {
                return false;
            }

            min = Vector2.Min(min, view);
            max = Vector2.Max(max, view);
        }

        return true;
    }

    /// <summary>The picture of the round, or any picture of the bar before one is taken (the flags are the director's).</summary>
    private ItemPicCtr? Picture =>
        (GMManager.HasInstance ? GMManager.Instance.curItemPic : null)
        ?? SceneObject.Root.GetComponentInChildren<ItemPicCtr>(includeInactive: true);
}
