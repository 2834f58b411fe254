using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Keeps a world's canvases: settles their layout after the late updates (rectangles follow
/// their parents, layout groups place their children), builds the frame's draw list and finds
/// what the pointer is over. Walks allocate nothing.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private FontAsset? defaultFont;
    private bool defaultFontLoaded;
    private int enableCounter;
    private long settledVersion = -1;

    /// <summary>Counts settles; 3D content seen in a screen canvas carries the count of the settle that saw it.</summary>
    internal int SettleStamp;

    /// <summary>Full-screen blockers that are up.</summary>
    internal readonly List<InputBlocker> Blockers = [];

    private UiSystem(ITextMeasurer? measurer) => Measurer = measurer ?? new FontFileMeasurer();

    /// <summary>Measures text for layout; the default reads the glyph widths from the font files.</summary>
    public ITextMeasurer Measurer { get; set; }

    /// <summary>The font of texts that name none: the bundled font beside the game, read on first use.</summary>
    public FontAsset? DefaultFont
    {
        get
        {
            if (!defaultFontLoaded)
            {
                defaultFontLoaded = true;
                defaultFont ??= LoadBundledFont();
                if (Measurer is FontFileMeasurer files)
                {
                    files.DefaultFont ??= defaultFont;
                }
            }

            return defaultFont;
        }

        set
        {
            defaultFont = value;
            defaultFontLoaded = true;
            if (Measurer is FontFileMeasurer files)
            {
                files.DefaultFont = value;
            }
        }
    }

    /// <summary>Canvases in draw order (the last gets the pointer first), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    /// <summary>The UI system of a world, added (with the event system) on first use.</summary>
    public static UiSystem Of(World world)
    {
        var system = world.GetSystem<UiSystem>();
        if (system is null)
        {
            system = world.AddSystem(new UiSystem(null));
            _ = system.DefaultFont;
            world.AddSystem(new UiEventSystem(system));
            system.AnswerWorldInputBlocked();
        }

        return system;
    }

    public UiEventSystem Events => World.GetSystem<UiEventSystem>()!;

    // Asked live rather than from the last UI pass, so a blocker raised this frame holds back the
    // colliders whichever system reads the pointer first. (A lambda in Of itself would make its
    // closure on every call.)
    private void AnswerWorldInputBlocked() => World.Input.WorldInputBlockedQuery ??= () => AnyBlockerUp;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.EnableOrder = enableCounter++;
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public override void LateUpdate() => SettleIfChanged();

    /// <summary>
    /// Settles every canvas now, whatever changed: placement, rectangles and layout groups.
    /// </summary>
    public void Settle()
    {
        ordered.Clear();
        SettleStamp++;
        foreach (var canvas in canvases)
        {
            if (canvas.SceneObject.ActiveInHierarchy && canvas.Enabled && IsRootCanvas(canvas))
            {
                canvas.Prepare();
                canvas.SettledMode = canvas.RenderMode;
                SettleTree(canvas.SceneObject, canvas.RenderMode == CanvasRenderMode.ScreenOverlay ? this : null);
                ordered.Add(canvas);
            }
        }

        Sort();
        settledVersion = World.SceneVersion;
    }

    /// <summary>
    /// Settles as <see cref="Settle"/> does, but walks the trees only if something that moves
    /// the UI changed since the last settle; the canvases' placement and order are always fresh.
    /// Runs after the late updates each frame; call it to read final positions in the middle of a frame.
    /// </summary>
    public void SettleIfChanged()
    {
        if (World.SceneVersion != settledVersion)
        {
            Settle();
            return;
        }

        ordered.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.SceneObject.ActiveInHierarchy && canvas.Enabled && IsRootCanvas(canvas))
            {
                canvas.Prepare();
                if (canvas.SettledMode != canvas.RenderMode)
                {
                    Settle();
                    return;
                }

                ordered.Add(canvas);
            }
        }

        if (World.SceneVersion != settledVersion)
        {
            Settle();
            return;
        }

        Sort();
    }

    private void Sort()
    {
        // Insertion sort: few canvases, and no comparer to allocate.
        for (var i = 1; i < ordered.Count; i++)
        {
            var item = ordered[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(ordered[j], item))
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        var aWorld = a.RenderMode == CanvasRenderMode.WorldSpace;
        var bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld)
        {
            return !aWorld;
        }

        if (aWorld && a.Depth != b.Depth)
        {
            return a.Depth < b.Depth;
        }

        return a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.EnableOrder > b.EnableOrder;
    }

    private static bool IsRootCanvas(Canvas canvas)
    {
        for (var p = canvas.SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { Enabled: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <param name="screen">Set for a screen canvas's tree: the 3D content found in it is marked as the canvas's.</param>
    private static void SettleTree(SceneObject node, UiSystem? screen)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        // One pass over the components with the concrete types (this runs for every node of
        // every canvas, each frame the UI moves): the first live rectangle and layout group, as
        // GetComponent would find them, and the 3D content of a screen canvas.
        RectTransform? rect = null;
        LayoutGroup? group = null;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform { IsDestroyed: false } r:
                    rect ??= r;
                    break;
                case LayoutGroup { IsDestroyed: false } g:
                    group ??= g;
                    break;
                case MeshRenderer mesh when screen is not null:
                    mesh.CanvasMembership.Mark(screen);
                    break;
                case SpriteRenderer sprite when screen is not null:
                    sprite.CanvasMembership.Mark(screen);
                    break;
                case ParticleSystem particles when screen is not null:
                    particles.CanvasMembership.Mark(screen);
                    break;
            }
        }

        rect?.Sync();
        if (group is { Enabled: true })
        {
            group.LayoutIfChanged();
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SettleTree(children[i], screen);
        }
    }

    // ---- Drawing ----

    /// <summary>Fills a draw list with every visible canvas, in order. The window backend plays it back.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        foreach (var canvas in ordered)
        {
            if (canvas.Visible && canvas.SceneObject.ActiveInHierarchy)
            {
                list.SceneDepth = canvas.SceneDepth;
                DrawNode(list, canvas, canvas.SceneObject, Color.White);
            }
        }

        list.SceneDepth = null;
    }

    private static void DrawNode(UiDrawList list, Canvas canvas, SceneObject node, Color tint)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            tint = tint with { A = tint.A * group.Alpha };
            if (tint.A <= 0f)
            {
                return;
            }
        }

        var rect = node.GetComponent<RectTransform>();
        var mask = node.GetComponent<Mask>() is { Enabled: true } m ? m : null;
        Matrix3x2 toView = default;
        Rect local = default;
        if (rect is not null)
        {
            toView = canvas.NodeToView(node.Transform);
            local = rect.Rect;
            if (node.GetComponent<Graphic>() is { Enabled: true } graphic && (mask is null || mask.ShowMaskGraphic))
            {
                graphic.Populate(list, toView, local, tint);
            }
        }

        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            AddSceneContent(list, node);
        }

        var clips = mask is not null && rect is not null;
        if (clips)
        {
            list.PushClip(Canvas.ViewBounds(toView, local));
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(list, canvas, children[i], tint);
        }

        if (clips)
        {
            list.PopClip();
        }
    }

    private static void AddSceneContent(UiDrawList list, SceneObject node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var draws = component switch
            {
                MeshRenderer mesh => mesh.Enabled && mesh.Mesh is not null && mesh.Material is not null && mesh.IsCanvasContent,
                SpriteRenderer sprite => sprite.Enabled && sprite.Sprite is not null && sprite.IsCanvasContent,
                ParticleSystem particles => particles.Enabled && particles.ParticleCount > 0 && particles.IsCanvasContent,
                _ => false,
            };
            if (draws)
            {
                list.AddSceneContent(component);
            }
        }
    }

    // ---- Hit testing ----

    /// <summary>The topmost graphic that takes the pointer at a view point, or null.</summary>
    public Graphic? Raycast(Vector2 viewPoint)
    {
        for (var c = ordered.Count - 1; c >= 0; c--)
        {
            var canvas = ordered[c];
            if (!canvas.Visible || !canvas.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var hit = HitNode(canvas, canvas.SceneObject, viewPoint, null);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static Graphic? HitNode(Canvas canvas, SceneObject node, Vector2 point, Rect? clip)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        var rect = node.GetComponent<RectTransform>();
        Matrix3x2 toView = default;
        var childClip = clip;
        if (rect is not null)
        {
            toView = canvas.NodeToView(node.Transform);
            if (node.GetComponent<Mask>() is { Enabled: true })
            {
                var bounds = Canvas.ViewBounds(toView, rect.Rect);
                childClip = clip?.Intersect(bounds) ?? bounds;
            }
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(canvas, children[i], point, childClip);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (rect is null || node.GetComponent<Graphic>() is not { Enabled: true, RaycastTarget: true } graphic)
        {
            return null;
        }

        if (graphic.CoversView)
        {
            return graphic;
        }

        if ((clip is { } c && !c.Contains(point)) || !Matrix3x2.Invert(toView, out var toLocal))
        {
            return null;
        }

        return graphic.HitTest(Vector2.Transform(point, toLocal), rect.Rect) ? graphic : null;
    }

    /// <summary>The view pixel at the centre of a node's rectangle: where a player (or a flow test) taps it.</summary>
    public Vector2 ViewCenterOf(SceneObject node)
    {
        var rect = node.GetComponent<RectTransform>();
        var canvas = CanvasOf(node);
        if (rect is null || canvas is null)
        {
            return new Vector2(node.Transform.Position.X, node.Transform.Position.Y);
        }

        SettleIfChanged();
        return Vector2.Transform(rect.Rect.Center, canvas.NodeToView(node.Transform));
    }

    /// <summary>The root canvas a node draws on.</summary>
    public static Canvas? CanvasOf(SceneObject node)
    {
        Canvas? found = null;
        for (var o = node; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                found = canvas;
            }
        }

        return found;
    }

    internal bool AnyBlockerUp
    {
        get
        {
            foreach (var blocker in Blockers)
            {
                if (blocker.SceneObject.ActiveInHierarchy && blocker.Enabled && CanvasOf(blocker.SceneObject) is not null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private FontAsset? LoadBundledFont()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", "Quicksand-Bold.ttf");
        try
        {
            return new FontAsset(File.ReadAllBytes(path)) { Name = "Quicksand-Bold" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"The bundled font is missing ({path}): text widths are estimated and the window uses its own font.");
            return null;
        }
    }
}
