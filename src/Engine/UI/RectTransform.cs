using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The placement of a UI node inside its parent's rectangle: anchors (fractions of the parent's
/// size), a pivot (a fraction of its own size), an anchored position (from the anchor point to the
/// pivot) and a size delta (the size beyond what the anchors span). Canvas units: 1 unit is one
/// view pixel and y is up.
/// <para>
/// The object's local position is the pivot's position relative to the parent's pivot, so
/// ordinary transform tweens move UI too. When the parent's rectangle changes, the node moves with
/// its anchors at the next layout pass (or when its rectangle is read), keeping its anchored position.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 lastReference;
    private SceneObject? lastParent;
    private Vector3 lastWorld;
    private bool synced;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            var anchored = AnchoredPosition;
            if (anchorMin != value)
            {
                SceneObject.NoteChange();
            }

            anchorMin = value;
            AnchoredPosition = anchored;
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            var anchored = AnchoredPosition;
            if (anchorMax != value)
            {
                SceneObject.NoteChange();
            }

            anchorMax = value;
            AnchoredPosition = anchored;
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            var anchored = AnchoredPosition;
            if (pivot != value)
            {
                SceneObject.NoteChange();
            }

            pivot = value;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The size beyond the span of the anchors (with anchors together, the size itself).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            var anchored = AnchoredPosition;
            if (sizeDelta != value)
            {
                SceneObject.NoteChange();
            }

            sizeDelta = value;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>From the anchor reference point to the pivot, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - lastReference;
        }

        set
        {
            Sync();
            var p = Transform.LocalPosition;
            var target = lastReference + value;
            if (p.X != target.X || p.Y != target.Y)
            {
                Transform.LocalPosition = new Vector3(target, p.Z);
            }
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => (ParentSize * (anchorMax - anchorMin)) + sizeDelta;

    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The rectangle's anchor span, the same in every corner, set in one go.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var anchored = AnchoredPosition;
        SceneObject.NoteChange();
        anchorMin = min;
        anchorMax = max;
        AnchoredPosition = anchored;
    }

    /// <summary>Fills the parent with margins (left, bottom, right, top) in canvas units.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SceneObject.NoteChange();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left * (1f - pivot.X)) - (right * pivot.X), (bottom * (1f - pivot.Y)) - (top * pivot.Y));
        return this;
    }

    /// <summary>Sets the size along the current anchors, as a width and height.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (anchorMax - anchorMin));

    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>Places it by anchors, pivot, position and size in one call.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivotAt = null)
    {
        if (anchorMin != anchor || anchorMax != anchor || pivot != (pivotAt ?? pivot) || sizeDelta != size)
        {
            SceneObject.NoteChange();
        }

        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? pivot;
        sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>The four corners in world space (canvas units for a screen canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The centre of the rectangle in world space: where a simulated tap on this node goes on a screen canvas.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(new Vector3(Rect.Center, 0));

    /// <summary>
    /// Follows the parent's rectangle: when the anchor reference point moved, the node moves with
    /// it. After a re-parenting that kept the world placement the node stays put; after one that
    /// kept the local values (a copy placed under a new parent) it keeps its anchored position.
    /// </summary>
    internal void Sync()
    {
        var parent = SceneObject.Parent;
        var reference = Reference();
        if (parent != lastParent && synced)
        {
            lastParent = parent;
            if (Vector3.DistanceSquared(Transform.Position, lastWorld) < 1e-6f)
            {
                lastReference = reference;
                return;
            }
        }

        synced = true;
        lastParent = parent;
        if (reference != lastReference)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + reference.X - lastReference.X, p.Y + reference.Y - lastReference.Y, p.Z);
            lastReference = reference;
        }

        lastWorld = Transform.Position;
    }

    /// <summary>Where the pivot sits, relative to the parent's pivot, when the anchored position is zero.</summary>
    private Vector2 Reference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var area = parent.Rect;
        var min = area.Min + (area.Size * anchorMin);
        var max = area.Min + (area.Size * anchorMax);
        return min + ((max - min) * pivot);
    }
}
