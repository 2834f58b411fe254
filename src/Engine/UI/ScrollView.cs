using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging, horizontally and/or vertically,
/// with inertia after the release, clamped to the content's edges. With pages it snaps to the
/// nearest page on release, or to the next one after a flick. The content is a child of the
/// viewport; its size is whatever code (or a fitting layout group) gives it.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public RectTransform? Content;

    /// <summary>The visible window; this node's own rectangle when null.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;
    public bool Inertia = true;

    /// <summary>The fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>0: free scrolling. Otherwise the content is this many viewport-sized pages along the scrolling axis.</summary>
    public int PageCount;

    /// <summary>Release speed (canvas units per second) above which a release turns the page.</summary>
    public float FlickSpeed = 400f;

    public float SnapSeconds = 0.25f;

    public UiAction<Vector2> OnValueChanged = new();
    public UiAction<int> OnPageChanged = new();

    [NotCopied]
    private Vector2 velocity;

    [NotCopied]
    private bool dragging;

    [NotCopied]
    private bool draggedThisFrame;

    [NotCopied]
    private Vector2 lastNormalized = new(float.NaN, float.NaN);

    [NotCopied]
    private Tween snap;

    private int currentPage;

    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    public int CurrentPage => currentPage;

    /// <summary>0 shows the content's left (bottom) edge, 1 its right (top) edge; per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            return new Vector2(Normalized(view.X, content.X, content.Width - view.Width), Normalized(view.Y, content.Y, content.Height - view.Height));
        }

        set => SetNormalized(value, horizontal: true, vertical: true);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(new Vector2(value, 0f), horizontal: true, vertical: false);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(new Vector2(0f, value), horizontal: false, vertical: true);
    }

    private RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        snap.Kill();
    }

    /// <summary>Shows a page, sliding there or jumping.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (PageCount <= 0)
        {
            return;
        }

        page = Math.Clamp(page, 0, PageCount - 1);
        var target = PageCount == 1 ? 0f : page / (float)(PageCount - 1);
        if (!Horizontal)
        {
            target = 1f - target;
        }

        snap.Kill();
        velocity = Vector2.Zero;
        if (animate)
        {
            var from = Horizontal ? HorizontalNormalizedPosition : VerticalNormalizedPosition;
            snap = Tween.To(() => from, v =>
            {
                from = v;
                SetAxis(v);
            }, target, SnapSeconds).SetEase(Ease.OutQuad).SetUpdate(ignoreTimeScale: true).SetTarget(this);
        }
        else
        {
            SetAxis(target);
        }

        if (page != currentPage)
        {
            currentPage = page;
            OnPageChanged.Invoke(page);
        }
    }

    public void OnPointerDown(PointerEventData e) => StopMovement();

    public void OnBeginDrag(PointerEventData e)
    {
        StopMovement();
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null)
        {
            return;
        }

        var scale = View.Transform.LossyScale;
        var delta = new Vector2(Horizontal ? e.Delta.X / NonZero(scale.X) : 0f, Vertical ? e.Delta.Y / NonZero(scale.Y) : 0f);
        MoveContent(delta);
        var dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
        }

        draggedThisFrame = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging)
        {
            return;
        }

        dragging = false;
        if (PageCount > 0)
        {
            var speed = Horizontal ? velocity.X : velocity.Y;
            var position = Horizontal ? HorizontalNormalizedPosition : 1f - VerticalNormalizedPosition;
            var nearest = (int)MathF.Round(position * (PageCount - 1));
            var page = nearest;
            if (MathF.Abs(speed) >= FlickSpeed)
            {
                // Content dragged left (or up) brings the next page in.
                var forward = Horizontal ? speed < 0f : speed > 0f;
                page = forward ? Math.Max(nearest, currentPage + 1) : Math.Min(nearest, currentPage - 1);
            }

            GoToPage(page);
        }
    }

    protected internal override void OnLateUpdate()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (dragging)
        {
            if (!draggedThisFrame)
            {
                // Held still: a release now is not a flick.
                velocity *= 0.5f;
            }
        }
        else if (Inertia && PageCount == 0 && velocity != Vector2.Zero && Content is not null)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f)
            {
                velocity = Vector2.Zero;
            }

            var step = velocity * dt;
            var moved = MoveContent(step);

            // Stopped by an edge: the speed on that axis goes.
            if (MathF.Abs(moved.X - step.X) > 0.01f)
            {
                velocity.X = 0f;
            }

            if (MathF.Abs(moved.Y - step.Y) > 0.01f)
            {
                velocity.Y = 0f;
            }
        }
        else if (!Inertia && !snap.IsActive)
        {
            velocity = Vector2.Zero;
        }

        draggedThisFrame = false;
        NotifyIfMoved();
    }

    private void SetAxis(float normalized)
    {
        if (Horizontal)
        {
            SetNormalized(new Vector2(normalized, 0f), horizontal: true, vertical: false);
        }
        else
        {
            SetNormalized(new Vector2(0f, normalized), horizontal: false, vertical: true);
        }
    }

    private void SetNormalized(Vector2 value, bool horizontal, bool vertical)
    {
        if (Content is null)
        {
            return;
        }

        if (float.IsNaN(lastNormalized.X))
        {
            lastNormalized = NormalizedPosition;
        }

        var (view, content) = Bounds();
        var target = content.Min;
        if (horizontal)
        {
            target.X = view.X - (Math.Clamp(value.X, 0f, 1f) * MathF.Max(0f, content.Width - view.Width));
        }

        if (vertical)
        {
            target.Y = view.Y - (Math.Clamp(value.Y, 0f, 1f) * MathF.Max(0f, content.Height - view.Height));
        }

        var p = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new Vector3(p.X + target.X - content.X, p.Y + target.Y - content.Y, p.Z);
        NotifyIfMoved();
    }

    /// <summary>Moves the content within its limits; returns how far it really moved.</summary>
    private Vector2 MoveContent(Vector2 delta)
    {
        var (view, content) = Bounds();
        var minX = view.XMax - content.Width;
        var minY = view.YMax - content.Height;
        var x = Clamp(content.X + delta.X, MathF.Min(minX, view.X), view.X);
        var y = Clamp(content.Y + delta.Y, MathF.Min(minY, view.Y), view.Y);
        if (content.Width <= view.Width)
        {
            x = content.X;
        }

        if (content.Height <= view.Height)
        {
            y = content.Y;
        }

        var moved = new Vector2(x - content.X, y - content.Y);
        if (moved != Vector2.Zero)
        {
            Content!.Transform.LocalPosition += new Vector3(moved, 0f);
        }

        return moved;
    }

    /// <summary>The viewport's rectangle and the content's, both in the viewport's local units.</summary>
    private (Mathematics.Rect View, Mathematics.Rect Content) Bounds()
    {
        var view = View.Rect;
        if (Content is null)
        {
            return (view, view);
        }

        var r = Content.Rect;
        var p = Content.Transform.LocalPosition;
        return (view, new Mathematics.Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height));
    }

    private void NotifyIfMoved()
    {
        var now = NormalizedPosition;
        if (now != lastNormalized)
        {
            var first = float.IsNaN(lastNormalized.X);
            lastNormalized = now;
            if (!first)
            {
                OnValueChanged.Invoke(now);
            }
        }
    }

    private static float Normalized(float viewMin, float contentMin, float range) => range <= 0f ? 0f : Math.Clamp((viewMin - contentMin) / range, 0f, 1f);

    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
