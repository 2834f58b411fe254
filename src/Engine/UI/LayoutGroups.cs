using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Text;

namespace Engine.UI;

/// <summary>Space kept inside a layout's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left = 0f, float Right = 0f, float Top = 0f, float Bottom = 0f);

/// <summary>
/// Places the active children of its node. It lays out again when its children, their sizes
/// or its own size change, when a setting changes, and when it is switched on; not otherwise,
/// so a child moved by a tween stays where the tween puts it until then.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Padding padding;
    private TextAlignment childAlignment = TextAlignment.UpperLeft;
    private bool fitContent;

    [NotCopied]
    private long lastSignature;

    [NotCopied]
    private bool dirty = true;

    public Padding Padding
    {
        get => padding;
        set
        {
            padding = value;
            MarkDirty();
        }
    }

    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAlignment ChildAlignment
    {
        get => childAlignment;
        set
        {
            childAlignment = value;
            MarkDirty();
        }
    }

    /// <summary>Grows or shrinks the node's own rectangle to its children along the layout direction (scroll contents).</summary>
    public bool FitContent
    {
        get => fitContent;
        set
        {
            fitContent = value;
            MarkDirty();
        }
    }

    /// <summary>Lays out now, whatever changed.</summary>
    public void Relayout()
    {
        dirty = false;
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        Arrange(rect);
        lastSignature = Signature();
    }

    protected void MarkDirty()
    {
        dirty = true;
        SceneObject.NoteChange();
    }

    protected internal override void OnEnabled() => dirty = true;

    internal void LayoutIfChanged()
    {
        if (dirty || Signature() != lastSignature)
        {
            Relayout();
        }
    }

    /// <summary>Places the children (and sizes the node when fitting its content).</summary>
    protected abstract void Arrange(RectTransform rect);

    /// <summary>The active children that take part, in order, into a reused list.</summary>
    protected List<RectTransform> Children
    {
        get
        {
            children.Clear();
            var all = SceneObject.Children;
            for (var i = 0; i < all.Count; i++)
            {
                var child = all[i];
                if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } r)
                {
                    children.Add(r);
                }
            }

            return children;
        }
    }

    [NotCopied]
    private readonly List<RectTransform> children = [];

    /// <summary>Puts a child's top left corner at a point measured from the node's top left (x right, y down).</summary>
    protected static void PlaceTopLeft(RectTransform parent, RectTransform child, Vector2 fromTopLeft, Vector2? size = null)
    {
        child.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        if (size is { } s)
        {
            child.SizeDelta = s;
        }

        var childSize = child.Size;
        child.AnchoredPosition = new Vector2(fromTopLeft.X + (childSize.X * child.Pivot.X), -(fromTopLeft.Y + (childSize.Y * (1f - child.Pivot.Y))));
    }

    /// <summary>The offset that puts a block of a size inside the padded area by the child alignment.</summary>
    protected Vector2 AlignBlock(Vector2 area, Vector2 block)
    {
        var column = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;
        var free = area - new Vector2(padding.Left + padding.Right, padding.Top + padding.Bottom) - block;
        return new Vector2(padding.Left + (free.X * column / 2f), padding.Top + (free.Y * row / 2f));
    }

    private long Signature()
    {
        var rect = GetComponent<RectTransform>();
        var hash = new HashCode();
        hash.Add(rect?.Size ?? Vector2.Zero);
        var all = SceneObject.Children;
        for (var i = 0; i < all.Count; i++)
        {
            var child = all[i];
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } r)
            {
                hash.Add(RuntimeHelpers.GetHashCode(child));
                hash.Add(r.SizeDelta);
                hash.Add(r.Pivot);
            }
        }

        return hash.ToHashCode();
    }
}

/// <summary>Children in one line, each at its own size along it: a row or a column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float spacing;

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            MarkDirty();
        }
    }

    /// <summary>True for a row (left to right), false for a column (top to bottom).</summary>
    protected abstract bool IsRow { get; }

    protected override void Arrange(RectTransform rect)
    {
        var items = Children;
        var along = 0f;
        var across = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var (length, breadth) = Split(items[i].Size);
            along += length + (i > 0 ? spacing : 0f);
            across = MathF.Max(across, breadth);
        }

        if (FitContent)
        {
            if (IsRow)
            {
                rect.SetWidth(along + Padding.Left + Padding.Right);
            }
            else
            {
                rect.SetHeight(along + Padding.Top + Padding.Bottom);
            }
        }

        var start = AlignBlock(rect.Size, Join(along, across));
        var (cursor, crossStart) = Split(start);

        // Child alignment counts 0-8 row by row: its column picks the x share, its row the y share.
        var crossShare = (IsRow ? (int)ChildAlignment / 3 : (int)ChildAlignment % 3) / 2f;
        foreach (var item in items)
        {
            var (length, breadth) = Split(item.Size);
            PlaceTopLeft(rect, item, Join(cursor, crossStart + ((across - breadth) * crossShare)));
            cursor += length + spacing;
        }
    }

    private (float Along, float Across) Split(Vector2 size) => IsRow ? (size.X, size.Y) : (size.Y, size.X);

    private Vector2 Join(float along, float across) => IsRow ? new Vector2(along, across) : new Vector2(across, along);
}

/// <summary>Children side by side, left to right, each at its own width.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsRow => true;
}

/// <summary>Children stacked top to bottom, each at its own height.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsRow => false;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filling rows left to right from the top.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value;
            MarkDirty();
        }
    }

    public Vector2 Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            MarkDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set
        {
            constraint = value;
            MarkDirty();
        }
    }

    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            constraintCount = Math.Max(1, value);
            MarkDirty();
        }
    }

    protected override void Arrange(RectTransform rect)
    {
        var items = Children;
        var count = items.Count;
        var inner = rect.Size.X - Padding.Left - Padding.Right;
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (int)MathF.Ceiling(count / (float)constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X))),
        };
        var rows = Math.Max(1, (int)MathF.Ceiling(count / (float)columns));
        var usedColumns = Math.Min(columns, Math.Max(1, count));
        var block = new Vector2((usedColumns * cellSize.X) + ((usedColumns - 1) * spacing.X), (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
        if (FitContent)
        {
            // A grid of fixed rows grows sideways (a scrolling strip); any other grows downwards.
            if (constraint == GridConstraint.FixedRowCount)
            {
                rect.SetWidth(block.X + Padding.Left + Padding.Right);
            }
            else
            {
                rect.SetHeight(block.Y + Padding.Top + Padding.Bottom);
            }
        }

        var start = AlignBlock(rect.Size, block);
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            PlaceTopLeft(rect, items[i], start + new Vector2(column * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y)), cellSize);
        }
    }
}
