using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// Every UI widget on one screen: each ease as a dot running its track, nine-slices at several
/// sizes, linear and radial fills, a button, toggles, a slider, layout groups, a clipped paged
/// scroll view that turns its pages by itself, rich text and a speech bubble on a world canvas.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";

    public static readonly Color Backdrop = Color.FromBytes(236, 228, 246);
    public static readonly Color Ink = Color.FromBytes(70, 60, 96);

    /// <summary>The eases shown, top to bottom; null is the custom keyframed curve.</summary>
    public static readonly Ease?[] Eases =
    [
        Ease.Linear, Ease.InSine, Ease.OutSine, Ease.InOutSine, Ease.InQuad, Ease.OutQuad,
        Ease.InOutQuad, Ease.InBack, Ease.OutBack, Ease.OutBounce, Ease.Default, null,
    ];

    private const float PixelsPerUnit = 100f;

    public static void Build(World world)
    {
        var panel = Panel();
        var dot = Dot();

        if (world.Services.Find<ICanvasProjection>() is null)
        {
            // Until the 3D camera arrives, world canvases are seen straight on, a world unit to 100 pixels.
            world.Services.Set<ICanvasProjection>(new FlatCanvasProjection { Origin = Vector2.Zero, PixelsPerUnit = PixelsPerUnit });
        }

        // The backdrop stands far back in the world, so the speech bubble (nearer) draws over it
        // and the screen canvas over both.
        var backdrop = WorldCanvas(world, "Backdrop", new Vector3(360, 748, -50), new Vector2(720, 1496));
        Add<Image>(backdrop.SceneObject, "Paper", Vector2.Zero, new Vector2(720, 1496), new Vector2(0.5f, 0.5f)).Color = Backdrop;

        var canvas = UiBuild.ScreenCanvas(world, "GalleryCanvas");
        var root = canvas.SceneObject;
        Text(root, "Title", new Vector2(360, 1450), new Vector2(680, 70), "UI gallery", 52, Ink);

        BuildEases(root, panel, dot);
        BuildSlices(root, panel);
        BuildFills(root, dot);
        BuildControls(root, panel, dot);
        BuildLayouts(root, panel);
        BuildPages(root, panel);
        BuildBubble(root, panel, dot);
    }

    private static void BuildEases(SceneObject root, Sprite panel, Sprite dot)
    {
        var board = Sliced(root, "EaseBoard", new Vector2(360, 1180), new Vector2(680, 470), panel, Color.White);
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, 0.9f), new Keyframe(0.6f, 0.4f), new Keyframe(1, 1));
        for (var i = 0; i < Eases.Length; i++)
        {
            var y = 205 - (i * 37f);
            var ease = Eases[i];
            var name = ease?.ToString() ?? "Curve";
            var label = UiBuild.Add<Label>(board.SceneObject, name + "Name", new Vector2(0, 0.5f), new Vector2(100, y), new Vector2(170, 34));
            label.Text = name;
            label.FontSize = 22;
            label.Color = Ink;
            label.Alignment = TextAlignment.MiddleRight;

            var track = UiBuild.Add<Image>(board.SceneObject, name + "Track", new Vector2(0, 0.5f), new Vector2(440, y), new Vector2(400, 6));
            track.Color = Color.FromBytes(220, 212, 236);
            var mover = UiBuild.Add<Image>(track.SceneObject, name + "Dot", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
            mover.Sprite = dot;
            mover.Color = Hsv(i / (float)Eases.Length, 0.55f, 0.95f);
            var tween = mover.Rect.TweenAnchorPosition(new Vector2(400, 0), 1.6f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.3f);
            _ = ease is { } e ? tween.SetEase(e) : tween.SetEase(curve);
        }
    }

    private static void BuildSlices(SceneObject root, Sprite panel)
    {
        Text(root, "SlicesTitle", new Vector2(360, 915), new Vector2(680, 36), "Nine-slice: corners keep their size", 24, Ink);
        Sliced(root, "SliceSmall", new Vector2(90, 850), new Vector2(110, 70), panel, Color.FromBytes(255, 190, 120));
        Sliced(root, "SliceWide", new Vector2(300, 850), new Vector2(260, 70), panel, Color.FromBytes(140, 200, 255));
        var tall = Sliced(root, "SliceBreathing", new Vector2(565, 850), new Vector2(230, 70), panel, Color.FromBytes(170, 230, 160));
        tall.Rect.TweenSize(new Vector2(150, 90), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildFills(SceneObject root, Sprite dot)
    {
        Text(root, "FillsTitle", new Vector2(360, 790), new Vector2(680, 36), "Fills", 24, Ink);
        var barBack = Add<Image>(root, "FillBack", new Vector2(200, 735), new Vector2(320, 34));
        barBack.Color = Color.FromBytes(214, 206, 230);
        var bar = Add<Image>(barBack.SceneObject, "FillBar", Vector2.Zero, new Vector2(320, 34), new Vector2(0.5f, 0.5f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = Color.FromBytes(255, 150, 170);
        bar.FillAmount = 0f;
        bar.TweenFillAmount(1f, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var column = Add<Image>(root, "FillColumn", new Vector2(420, 735), new Vector2(34, 70));
        column.Type = ImageType.Filled;
        column.FillMethod = FillMethod.Vertical;
        column.Color = Color.FromBytes(120, 190, 250);
        column.TweenFillAmount(0.1f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        foreach (var (x, clockwise, origin) in new[] { (520f, true, 2), (620f, false, 3) })
        {
            var back = Add<Image>(root, "RadialBack" + x, new Vector2(x, 735), new Vector2(80, 80));
            back.Sprite = dot;
            back.Color = Color.FromBytes(214, 206, 230);
            var radial = Add<Image>(back.SceneObject, "Radial", Vector2.Zero, new Vector2(80, 80), new Vector2(0.5f, 0.5f));
            radial.Sprite = dot;
            radial.Type = ImageType.Filled;
            radial.FillMethod = FillMethod.Radial360;
            radial.FillOrigin = origin;
            radial.FillClockwise = clockwise;
            radial.Color = Color.FromBytes(250, 200, 90);
            radial.FillAmount = 0f;
            radial.TweenFillAmount(1f, 2.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
    }

    private static void BuildControls(SceneObject root, Sprite panel, Sprite dot)
    {
        Text(root, "ControlsTitle", new Vector2(360, 665), new Vector2(680, 36), "Button, toggles, slider", 24, Ink);
        var buttonImage = Sliced(root, "Button", new Vector2(110, 605), new Vector2(180, 66), panel, Color.FromBytes(110, 200, 130));
        var button = buttonImage.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.92f;
        var caption = Text(buttonImage.SceneObject, "Caption", Vector2.Zero, new Vector2(170, 60), "Tap: 0", 28, Color.White, new Vector2(0.5f, 0.5f));
        var taps = 0;
        button.OnClick.AddListener(() => caption.SetFormat("Tap: {0}", ++taps));

        var group = root.World!.CreateObject("ToggleGroup", root).AddComponent<ToggleGroup>();
        for (var i = 0; i < 3; i++)
        {
            var box = Sliced(root, "Toggle" + i, new Vector2(250 + (i * 60), 605), new Vector2(48, 48), panel, Color.White);
            var check = UiBuild.Add<Image>(box.SceneObject, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
            check.Sprite = dot;
            check.Color = Color.FromBytes(150, 110, 230);
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.Checkmark = check;
            toggle.Group = group;
            toggle.IsOn = i == 1;
        }

        var track = Add<Image>(root, "Slider", new Vector2(560, 605), new Vector2(250, 14));
        track.Color = Color.FromBytes(214, 206, 230);
        var fill = UiBuild.Add<Image>(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Color = Color.FromBytes(150, 110, 230);
        fill.RaycastTarget = false;
        var handle = UiBuild.Add<Image>(track.SceneObject, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        handle.Sprite = dot;
        handle.Color = Color.White;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.Value = 0.35f;
        Tween.To(() => slider.Value, v => slider.Value = v, 0.9f, 2.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(slider.SceneObject);

        var rich = Text(root, "RichText", new Vector2(360, 545), new Vector2(680, 44), "Rich text: x<size=40>3</size> diamonds, then small", 24, Ink);
        rich.RichText = true;
    }

    private static void BuildLayouts(SceneObject root, Sprite panel)
    {
        Text(root, "LayoutsTitle", new Vector2(360, 500), new Vector2(680, 36), "Horizontal row, grid and vertical stack", 24, Ink);
        var row = Add<Image>(root, "Row", new Vector2(190, 445), new Vector2(340, 60));
        row.Color = Color.FromBytes(250, 246, 255);
        var rowLayout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 8f;
        rowLayout.Padding = new Padding(8, 8, 8, 8);
        for (var i = 0; i < 5; i++)
        {
            Sliced(row.SceneObject, "Chip" + i, Vector2.Zero, new Vector2(52, 44), panel, Hsv(0.08f * i, 0.45f, 1f));
        }

        // The row breathes: the spacing changes at run time and the group lays out again.
        Tween.To(() => rowLayout.Spacing, v => rowLayout.Spacing = v, 2f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(row.SceneObject);

        var grid = Add<Image>(root, "Grid", new Vector2(450, 440), new Vector2(130, 96));
        grid.Color = Color.FromBytes(250, 246, 255);
        var gridLayout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        gridLayout.CellSize = new Vector2(36, 36);
        gridLayout.Spacing = new Vector2(6, 6);
        gridLayout.Padding = new Padding(8, 8, 8, 8);
        gridLayout.Constraint = GridConstraint.FixedColumnCount;
        gridLayout.ConstraintCount = 3;
        for (var i = 0; i < 6; i++)
        {
            Add<Image>(grid.SceneObject, "Cell" + i, Vector2.Zero, new Vector2(36, 36)).Color = Hsv(0.5f + (0.06f * i), 0.4f, 0.95f);
        }

        var stack = Add<Image>(root, "Stack", new Vector2(620, 440), new Vector2(150, 96));
        stack.Color = Color.FromBytes(250, 246, 255);
        var stackLayout = stack.SceneObject.AddComponent<VerticalLayoutGroup>();
        stackLayout.Spacing = 4f;
        stackLayout.Padding = new Padding(6, 6, 6, 6);
        for (var i = 0; i < 3; i++)
        {
            Add<Image>(stack.SceneObject, "Bar" + i, Vector2.Zero, new Vector2(120 - (i * 20), 24)).Color = Hsv(0.75f + (0.05f * i), 0.35f, 0.95f);
        }
    }

    private static void BuildPages(SceneObject root, Sprite panel)
    {
        Text(root, "PagesTitle", new Vector2(240, 365), new Vector2(440, 36), "Paged scroll view, clipped", 24, Ink);
        var frame = Sliced(root, "PagesFrame", new Vector2(240, 235), new Vector2(440, 220), panel, Color.FromBytes(200, 186, 226));
        var viewport = UiBuild.Add<Image>(frame.SceneObject, "Viewport", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 180));
        viewport.Color = Color.FromBytes(250, 246, 255);
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        const int pages = 4;
        var content = UiBuild.Node(viewport.SceneObject, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400 * pages, 180));
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport.Rect;
        scroll.Vertical = false;
        scroll.PageCount = pages;
        scroll.SnapSeconds = 0.9f;
        for (var i = 0; i < pages; i++)
        {
            // Each page is wider than the gap it sits in, so only the mask keeps it from spilling out.
            var card = UiBuild.Add<Image>(content.SceneObject, "Page" + i, new Vector2(0, 0.5f), new Vector2(200 + (i * 400), 0), new Vector2(380, 160));
            card.Sprite = panel;
            card.Type = ImageType.Sliced;
            card.Color = Hsv(0.1f + (0.22f * i), 0.45f, 1f);
            Text(card.SceneObject, "Caption", Vector2.Zero, new Vector2(360, 80), $"Page {i + 1}", 44, Color.White, new Vector2(0.5f, 0.5f));
        }

        viewport.SceneObject.AddComponent<PageTurner>().Scroll = scroll;
    }

    private static void BuildBubble(SceneObject root, Sprite panel, Sprite dot)
    {
        var world = root.World!;
        Text(root, "BubbleTitle", new Vector2(590, 365), new Vector2(240, 36), "World canvas", 24, Ink);
        var character = WorldCanvas(world, "CharacterStandIn", new Vector3(590, 150, -2), new Vector2(110, 110));
        var face = Add<Image>(character.SceneObject, "Face", Vector2.Zero, new Vector2(110, 110), new Vector2(0.5f, 0.5f));
        face.Sprite = dot;
        face.Color = Color.FromBytes(255, 214, 170);
        foreach (var x in new[] { -20f, 20f })
        {
            var eye = Add<Image>(face.SceneObject, "Eye", new Vector2(x, 12), new Vector2(14, 18), new Vector2(0.5f, 0.5f));
            eye.Sprite = dot;
            eye.Color = Ink;
        }

        var bubbleCanvas = WorldCanvas(world, "BubbleCanvas", new Vector3(590, 275, 0), new Vector2(200, 100));
        var bubble = Add<Image>(bubbleCanvas.SceneObject, "Bubble", Vector2.Zero, new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        bubble.Sprite = panel;
        bubble.Type = ImageType.Sliced;
        bubble.Color = Color.White;
        var tail = Add<Image>(bubble.SceneObject, "Tail", new Vector2(0, -52), new Vector2(24, 24), new Vector2(0.5f, 0.5f));
        tail.Sprite = dot;
        tail.Color = Color.White;
        Text(bubble.SceneObject, "Say", Vector2.Zero, new Vector2(190, 90), "Yes!", 44, Ink, new Vector2(0.5f, 0.5f));
        var scale = bubbleCanvas.Transform.LocalScale;
        bubbleCanvas.Transform.TweenScale(scale * 1.1f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>A world canvas whose centre shows at a view pixel (with the flat projection), a canvas unit to a pixel.</summary>
    private static Canvas WorldCanvas(World world, string name, Vector3 viewCentre, Vector2 size)
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(viewCentre.X / PixelsPerUnit, viewCentre.Y / PixelsPerUnit, viewCentre.Z);
        canvas.Transform.LocalScale = new Vector3(1f / PixelsPerUnit);
        canvas.Rect.SizeDelta = size;
        return canvas;
    }

    // ---- Building blocks ----

    private static T Add<T>(SceneObject parent, string name, Vector2 centre, Vector2 size, Vector2? anchor = null)
        where T : Component, new() => UiBuild.Add<T>(parent, name, anchor ?? Vector2.Zero, centre, size);

    private static Image Sliced(SceneObject parent, string name, Vector2 centre, Vector2 size, Sprite panel, Color color)
    {
        var image = Add<Image>(parent, name, centre, size);
        image.Sprite = panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static Label Text(SceneObject parent, string name, Vector2 centre, Vector2 size, string text, int fontSize, Color color, Vector2? anchor = null)
    {
        var label = Add<Label>(parent, name, centre, size, anchor);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A white rounded panel with a soft rim, 20 pixels of border on each side for slicing.</summary>
    public static Sprite Panel()
    {
        const int size = 64;
        const float radius = 18f;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Max(0f, MathF.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var dy = MathF.Max(0f, MathF.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var edge = radius - MathF.Sqrt((dx * dx) + (dy * dy));
                var alpha = Math.Clamp(edge, 0f, 1f);
                var shade = edge < 5f ? 0.82f : 1f;
                Put(pixels, (y * size) + x, shade, alpha);
            }
        }

        return new Sprite(new Texture(size, size, pixels)) { Border = new Vector4(20, 20, 20, 20), Name = "GalleryPanel" };
    }

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Dot()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                Put(pixels, (y * size) + x, 1f, Math.Clamp((size / 2f) - d, 0f, 1f));
            }
        }

        return new Sprite(new Texture(size, size, pixels)) { Name = "GalleryDot" };
    }

    /// <summary>A colour from hue (0 to 1, wrapping), saturation and value.</summary>
    private static Color Hsv(float hue, float saturation, float value)
    {
        var h = (hue - MathF.Floor(hue)) * 6f;
        float Channel(float n)
        {
            var k = (n + h) % 6f;
            return value - (value * saturation * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f));
        }

        return new Color(Channel(5f), Channel(3f), Channel(1f));
    }

    private static void Put(byte[] pixels, int index, float shade, float alpha)
    {
        var v = (byte)(255 * shade);
        pixels[index * 4] = v;
        pixels[(index * 4) + 1] = v;
        pixels[(index * 4) + 2] = v;
        pixels[(index * 4) + 3] = (byte)(255 * alpha);
    }
}

/// <summary>Turns a paged scroll view one page on every few seconds, back to the first after the last.</summary>
public sealed class PageTurner : Component
{
    public ScrollView? Scroll;

    public float Seconds = 2f;

    protected override void OnStarted() => InvokeRepeating(nameof(Turn), Seconds, Seconds);

    public void Turn()
    {
        if (Scroll is { PageCount: > 0 } scroll && !scroll.IsDragging)
        {
            scroll.GoToPage((scroll.CurrentPage + 1) % scroll.PageCount);
        }
    }
}
