/*
 * Builds one animated screen where UI widgets, 3D objects, a world canvas and a render texture
 * appear together. Build makes the shared sprites and the main camera first, because the section
 * methods take them as arguments, then lets those methods fill one screen canvas at fixed
 * positions. Looping tweens and small components such as PageTurner keep it moving afterwards. The
 * main camera leaves PreviewLayer out, while a second camera draws only that layer into the
 * texture shown in a dialog. The helpers at the end place widgets and compute the sprites and
 * colours in code.
 */
using System.Collections.Immutable;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// Every UI widget on one screen: each ease as a dot running its track, nine-slices at several
/// sizes, linear and radial fills, a button, toggles, a slider, layout groups, a clipped paged
/// scroll view that turns its pages by itself, rich text, and the UI joined with the 3D scene: a
/// speech bubble on a world canvas over a turning 3D figure (it keeps facing the camera), coins
/// and sparkles of a screen canvas flying over a panel, and a dialog whose image shows what a
/// preview camera draws of its own layer.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";

    public static readonly Color Backdrop = Color.FromBytes(236, 228, 246);
    public static readonly Color Ink = Color.FromBytes(70, 60, 96);

    /// <summary>The eases shown, top to bottom; null is the custom keyframed curve.</summary>
    public static readonly ImmutableArray<Ease?> Eases =
    [
        Ease.Linear, Ease.InSine, Ease.OutSine, Ease.InOutSine, Ease.InQuad, Ease.OutQuad,
        Ease.InOutQuad, Ease.InBack, Ease.OutBack, Ease.OutBounce, Ease.Default, null,
    ];

    /// <summary>The layer only the preview camera draws.</summary>
    public const int PreviewLayer = 8;

    /// <summary>How far ahead of the main camera the figure stands.</summary>
    private const float FigureDepth = 14f;

    /// <summary>
    /// The camera must exist before the bubble and the preview are built, since both use it to turn
    /// a view position into a place in the world.
    /// </summary>
    public static void Build(World world)
    {
        // Both sprites are drawn without hue, so one copy serves many images and each image tints
        // it through its own Color.
        var panel = Panel();
        var dot = Dot();

        // The main camera clears to the paper colour: the 3D figure stands on it, the world canvas
        // over the figure and the screen canvas over both.
        var camera = BuildCamera(world);

        var canvas = UiBuild.ScreenCanvas(world, "GalleryCanvas");
        var root = canvas.SceneObject;
        Text(root, "Title", new Vector2(360, 1450), new Vector2(680, 70), "UI gallery", 52, Ink);

        BuildEases(root, panel, dot);
        BuildSlices(root, panel);
        BuildFills(root, dot);
        BuildControls(root, panel, dot);
        BuildLayouts(root, panel);
        BuildPages(root, panel);
        BuildBubble(root, camera, panel);
        BuildPreview(root, camera, panel);
        BuildCoins(root, dot);
    }

    private static Camera BuildCamera(World world)
    {
        var lighting = SceneLighting.Of(world);
        lighting.SkyColor = Color.FromHex("#E4DCFF");
        lighting.GroundColor = Color.FromHex("#C8A8B8");
        lighting.AmbientIntensity = 0.5f;
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, 30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.7f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Backdrop;
        // Removes just the PreviewLayer bit, so the preview figure is not drawn here although it
        // stands in this camera's view.
        camera.CullingMask = ~LayerMask.Of(PreviewLayer);
        return camera;
    }


    private static void BuildEases(SceneObject root, Sprite panel, Sprite dot)
    {
        var board = Sliced(root, "EaseBoard", new Vector2(360, 1180), new Vector2(680, 470), panel, Color.White);
        // Stands in for the null entry of Eases. It climbs to 0.9 at time 0.3, falls back to 0.4
        // at 0.6 and ends at 1, so the dot visibly doubles back on its way.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, 0.9f), new Keyframe(0.6f, 0.4f), new Keyframe(1, 1));
        for (var i = 0; i < Eases.Length; i++)
        {
            // Rows step down by 37 from 205. The twelfth lands at 205 - 11 * 37 = -202, inside the
            // board's half height of 235; a thirteenth would land at -239, outside it.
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
            // The dot is anchored to the track's left end and starts at zero, so the tween's x of
            // 400, the track's width, brings it exactly to the right end.
            var mover = UiBuild.Add<Image>(track.SceneObject, name + "Dot", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
            mover.Sprite = dot;
            // Dividing by the count keeps the hue below 1, so the last row does not wrap round to
            // the first row's red.
            mover.Color = Hsv(i / (float)Eases.Length, 0.55f, 0.95f);
            var tween = mover.Rect.TweenAnchorPosition(new Vector2(400, 0), 1.6f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.3f);
            // Both branches change the same tween; the discard is needed because a conditional
            // expression cannot stand alone as a statement.
            _ = ease is { } e ? tween.SetEase(e) : tween.SetEase(curve);
        }
    }

    private static void BuildSlices(SceneObject root, Sprite panel)
    {
        Text(root, "SlicesTitle", new Vector2(360, 915), new Vector2(680, 36), "Nine-slice: corners keep their size", 24, Ink);
        Sliced(root, "SliceSmall", new Vector2(90, 850), new Vector2(110, 70), panel, Color.FromBytes(255, 190, 120));
        Sliced(root, "SliceWide", new Vector2(300, 850), new Vector2(260, 70), panel, Color.FromBytes(140, 200, 255));
        var tall = Sliced(root, "SliceBreathing", new Vector2(565, 850), new Vector2(230, 70), panel, Color.FromBytes(170, 230, 160));
        // The width shrinks from 230 to 150 while the height grows from 70 to 90, so both stretch
        // directions can be watched at once against the fixed corners.
        tall.Rect.TweenSize(new Vector2(150, 90), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildFills(SceneObject root, Sprite dot)
    {
        Text(root, "FillsTitle", new Vector2(360, 790), new Vector2(680, 36), "Fills", 24, Ink);
        var barBack = Add<Image>(root, "FillBack", new Vector2(200, 735), new Vector2(320, 34));
        barBack.Color = Color.FromBytes(214, 206, 230);
        // The same size as its backing and centred on it, so the unfilled part lets the backing
        // show through.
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

        // Each tuple holds an x position, a turning direction and a fill origin, so the two dials
        // fill opposite ways from different origins.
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
            // Restart makes a full dial jump back to empty, so it keeps filling in one direction
            // where Yoyo would run it backwards.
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
        // The click handler captures this local, so the count lives on with the listener. It is
        // raised before formatting, so the first click shows 1.
        var taps = 0;
        button.OnClick.AddListener(() => caption.SetFormat("Tap: {0}", ++taps));

        // The group has an object of its own beside the toggles; they join it through their Group
        // property, not by being its children.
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
            // True only for the middle box, so the group starts with a single toggle on.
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
        // The tween works through the two delegates, starting from the 0.35 set above. Delegates
        // do not say which object they move, so SetTarget names the slider's object.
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
        // The chips are made at zero because the layout group decides their places. Five widths of
        // 52, four gaps of 8 and 8 of padding at each end take 308 of the row's 340.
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
        // Six cells in three columns make two rows: 2 * 36 + 6 + 16 of padding is 94, within the
        // height of 96.
        for (var i = 0; i < 6; i++)
        {
            Add<Image>(grid.SceneObject, "Cell" + i, Vector2.Zero, new Vector2(36, 36)).Color = Hsv(0.5f + (0.06f * i), 0.4f, 0.95f);
        }

        var stack = Add<Image>(root, "Stack", new Vector2(620, 440), new Vector2(150, 96));
        stack.Color = Color.FromBytes(250, 246, 255);
        var stackLayout = stack.SceneObject.AddComponent<VerticalLayoutGroup>();
        stackLayout.Spacing = 4f;
        stackLayout.Padding = new Padding(6, 6, 6, 6);
        // The bars narrow from 120 to 100 to 80. Three heights of 24, two gaps of 4 and 12 of
        // padding come to 92 of the 96 available.
        for (var i = 0; i < 3; i++)
        {
            Add<Image>(stack.SceneObject, "Bar" + i, Vector2.Zero, new Vector2(120 - (i * 20), 24)).Color = Hsv(0.75f + (0.05f * i), 0.35f, 0.95f);
        }
    }

    private static void BuildPages(SceneObject root, Sprite panel)
    {
        Text(root, "PagesTitle", new Vector2(240, 365), new Vector2(440, 36), "Paged scroll view, clipped", 24, Ink);
        var frame = Sliced(root, "PagesFrame", new Vector2(240, 235), new Vector2(440, 220), panel, Color.FromBytes(200, 186, 226));
        // 40 smaller than the frame both ways, which leaves 20 of the frame showing as a border.
        // The mask, the scroll view and the page turner all go on this object, so the frame itself
        // is not clipped.
        var viewport = UiBuild.Add<Image>(frame.SceneObject, "Viewport", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 180));
        viewport.Color = Color.FromBytes(250, 246, 255);
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        const int pages = 4;
        var content = UiBuild.Node(viewport.SceneObject, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400 * pages, 180));
        // With anchor and pivot both at the left middle, position zero puts the content's left
        // edge on the viewport's, so the first page is in view. The position is set after the
        // pivot because it is measured to the pivot.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport.Rect;
        scroll.Vertical = false;
        scroll.PageCount = pages;
        scroll.SnapSeconds = 0.9f;
        // Each page has a slot 400 wide, the width of the viewport. Page index 2 is centred at 200
        // + 2 * 400 = 1000 and spans 810 to 1190, leaving 10 clear at each side of its slot.
        for (var i = 0; i < pages; i++)
        {
            // Each page is wider than the gap it sits in, so only the mask keeps it from spilling out.
            var card = UiBuild.Add<Image>(content.SceneObject, "Page" + i, new Vector2(0, 0.5f), new Vector2(200 + (i * 400), 0), new Vector2(380, 160));
            card.Sprite = panel;
            card.Type = ImageType.Sliced;
            card.Color = Hsv(0.1f + (0.22f * i), 0.45f, 1f);
            Text(card.SceneObject, "Caption", Vector2.Zero, new Vector2(360, 80), $"Page {i + 1}", 44, Color.White, new Vector2(0.5f, 0.5f));
        }

        // Scroll is filled in after the component is added; Turn skips its work while it is null.
        viewport.SceneObject.AddComponent<PageTurner>().Scroll = scroll;
    }

    private static void BuildBubble(SceneObject root, Camera camera, Sprite panel)
    {
        var world = root.World!;
        Text(root, "BubbleTitle", new Vector2(590, 365), new Vector2(240, 36), "World canvas", 24, Ink);

        // A 3D figure that turns round; its head bobs by a transform tween like any UI node's.
        var feet = camera.ViewToWorldPoint(new Vector3(590, 142, FigureDepth));
        // The view position shares its x of 590 with the section title, so the figure stands below
        // that title.
        var figure = Figure(world, "Figure", feet, Color.FromHex("#FF9EB5"), layer: 0);
        figure.AddComponent<Turntable>().DegreesPerSecond = 45f;
        // Relies on Figure naming this part Head; renaming it there breaks this lookup.
        var head = figure.Find("Head")!;
        head.Transform.TweenLocalMoveY(head.Transform.LocalPosition.Y + 0.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // The bubble sits on the head and turns to face the camera whichever way the figure looks.
        var bubbleCanvas = world.CreateObject("BubbleCanvas", head).AddComponent<Canvas>();
        bubbleCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        bubbleCanvas.FaceCamera = true;
        // At a scale of 0.0042, 200 by 96 canvas units become about 0.84 by 0.40 world units.
        // Raised by 0.42, the bubble's lower edge is about 0.22 above the head's centre, clear of
        // the head's radius of 0.16.
        bubbleCanvas.Rect.SizeDelta = new Vector2(200, 96);
        bubbleCanvas.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        bubbleCanvas.Transform.LocalScale = new Vector3(0.0042f);
        var bubble = Add<Image>(bubbleCanvas.SceneObject, "Bubble", Vector2.Zero, new Vector2(200, 96), new Vector2(0.5f, 0.5f));
        bubble.Sprite = panel;
        bubble.Type = ImageType.Sliced;
        bubble.Color = Color.White;
        // A square turned by 45 degrees and centred at -50, close to the bubble's lower edge at
        // -48. About half of it sticks out below as a point.
        var tail = Add<Image>(bubble.SceneObject, "Tail", new Vector2(0, -50), new Vector2(26, 26), new Vector2(0.5f, 0.5f));
        tail.Color = Color.White;
        tail.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Text(bubble.SceneObject, "Say", Vector2.Zero, new Vector2(190, 90), "Yes!", 44, Ink, new Vector2(0.5f, 0.5f));
        // Read after the scale is set, so the pulse runs from 0.0042 to a tenth more.
        var scale = bubbleCanvas.Transform.LocalScale;
        bubbleCanvas.Transform.TweenScale(scale * 1.1f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>A dialog along the bottom whose image shows a preview camera's picture of a figure on its own layer.</summary>
    private static void BuildPreview(SceneObject root, Camera main, Sprite panel)
    {
        var world = root.World!;
        var dialog = Sliced(root, "PreviewDialog", new Vector2(360, 62), new Vector2(680, 104), panel, Color.FromBytes(200, 186, 226));
        var frame = UiBuild.Add<Image>(dialog.SceneObject, "PreviewFrame", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(92, 92));
        frame.Color = Ink;
        // Links the two ends: the preview camera draws into it and the RawImage shows it. At 176
        // pixels for an 86-unit image there are about two pixels to a unit.
        var target = new RenderTarget(176, 176) { Name = "FigurePreview" };
        var image = UiBuild.Add<RawImage>(frame.SceneObject, "Preview", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86, 86));
        image.RenderTexture = target;
        var caption = UiBuild.Add<Label>(dialog.SceneObject, "Caption", new Vector2(0, 0.5f), new Vector2(380, 0), new Vector2(540, 90));
        caption.Text = "Render texture: a preview camera draws only its layer";
        caption.FontSize = 24;
        caption.Color = Color.White;
        caption.Alignment = TextAlignment.MiddleLeft;

        // The preview figure stands just behind the gallery's figure: the main camera leaves its
        // layer out, and the preview camera, looking back through it, sees nothing else.
        var feet = main.ViewToWorldPoint(new Vector3(590, 142, FigureDepth + 2.5f));
        var model = Figure(world, "PreviewFigure", feet, Color.FromHex("#7EC8FF"), PreviewLayer);
        model.AddComponent<Turntable>().DegreesPerSecond = -60f;
        var cameraObject = world.CreateObject("PreviewCamera");
        cameraObject.Layer = PreviewLayer;
        // From 1.7 away, a 35 degree view spans 2 * 1.7 * tan(17.5 degrees), about 1.07 units,
        // centred 0.45 above the feet. The figure is about 0.8 tall, so it fits with a margin, and
        // the half turn points the camera back at it.
        cameraObject.Transform.LocalPosition = feet + new Vector3(0f, 0.45f, 1.7f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = 35f;
        camera.BackgroundColor = Color.FromHex("#3C3F6B");
        camera.CullingMask = LayerMask.Of(PreviewLayer);
    }

    /// <summary>Coins (3D meshes on the screen canvas) and gold sparkles (particles) flying up over the page panel.</summary>
    private static void BuildCoins(SceneObject root, Sprite dot)
    {
        var fountain = UiBuild.Node(root, "CoinSparkles", Vector2.Zero, new Vector2(240, 130), new Vector2(10, 10)).SceneObject;
        var sparkles = fountain.AddComponent<ParticleSystem>();
        sparkles.StartColor = Color.FromHex("#FFD54A");
        sparkles.ColorAtDeath = Color.FromHex("#FFF1DC").WithAlpha(0f);
        sparkles.RateOverTime = 18f;
        // Speeds and sizes are in canvas units, hence the hundreds here and the large gravity
        // factor below.
        sparkles.StartSpeed = new FloatRange(380f, 520f);
        sparkles.StartSize = new FloatRange(14f, 24f);
        sparkles.StartLifetime = new FloatRange(1.1f, 1.5f);
        sparkles.GravityModifier = 45f;
        sparkles.ConeAngle = 22f;
        sparkles.Texture = dot.Texture;
        // At 18 a second and at most 1.5 seconds of life, about 27 sparkles are alive at once, so
        // this cap is not reached.
        sparkles.MaxParticles = 60;

        // The material and the mesh are shared by the coins, so a change to either shows on them
        // all.
        var gold = new Material(Color.FromHex("#FFC83D"), Shading.Toon, "Coin") { RimStrength = 0.6f };
        var coinMesh = Meshes.Cylinder(19f, 6f, 28);
        for (var i = 0; i < 3; i++)
        {
            // The coins start at x 120, 180 and 240 and fan out to 140, 250 and 360, each ending
            // 25 lower than the one before. Delays of 0, 0.35 and 0.7 seconds and growing
            // durations keep them out of step.
            var start = new Vector2(120f + (i * 60f), 110f);
            var coin = UiBuild.Node(root, "Coin" + i, Vector2.Zero, start, new Vector2(40, 40)).SceneObject;
            // The tilt sits on a child, so it stays fixed relative to the coin while the parent is
            // turned and moved.
            var face = root.World!.CreateObject("Face", coin);
            face.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var look = face.AddComponent<MeshRenderer>();
            look.Mesh = coinMesh;
            look.Material = gold;
            coin.AddComponent<Turntable>().DegreesPerSecond = 200f + (i * 40f);
            var rect = coin.GetComponent<RectTransform>()!;
            rect.TweenAnchorPosition(new Vector2(140f + (i * 110f), 330f - (i * 25f)), 1.4f + (i * 0.2f))
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart).SetDelay(i * 0.35f);
        }
    }

    /// <summary>A small cartoon figure (capsule body, round head, two eyes) standing at a point, all on one layer.</summary>
    private static SceneObject Figure(World world, string name, Vector3 feet, Color shirt, int layer)
    {
        // The root is placed at the feet and the parts hang from it, so a caller can move or turn
        // the whole figure through the object returned.
        var figure = world.CreateObject(name);
        figure.Transform.LocalPosition = feet;
        var skin = new Material(Color.FromHex("#FFD6B0"), name: "Skin");
        var dark = new Material(Ink, name: "Eyes");
        Part(figure, "Body", Meshes.Capsule(0.17f, 0.5f, 20), new Material(shirt, Shading.Toon, "Shirt"), new Vector3(0f, 0.25f, 0f));
        var head = Part(figure, "Head", Meshes.Sphere(0.16f, 24, 16), skin, new Vector3(0f, 0.64f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The eye's centre is sqrt(0.06 * 0.06 + 0.03 * 0.03 + 0.145 * 0.145), about 0.16,
            // from the head's centre. That equals the head's radius, so the eye sits half out of
            // the surface; moving it needs the same check.
            var eye = Part(head, "Eye", Meshes.Sphere(0.025f, 10, 8), dark, new Vector3(side * 0.06f, 0.03f, -0.145f));
            eye.Transform.LocalScale = new Vector3(1f, 1.4f, 0.6f);
        }

        // Runs once the parts exist so that the walk reaches the eyes too. Anything a caller
        // attaches later, as BuildBubble does with its canvas, is not covered.
        foreach (var part in figure.SelfAndDescendants())
        {
            part.Layer = layer;
        }

        return figure;
    }

    /// <summary>
    /// The position is local to the parent, which is why eyes made with the head as parent follow
    /// its bobbing. The parent must already belong to a world.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = parent.World!.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    // ---- Building blocks ----

    private static T Add<T>(SceneObject parent, string name, Vector2 centre, Vector2 size, Vector2? anchor = null)
        where T : Component, new() => UiBuild.Add<T>(parent, name, anchor ?? Vector2.Zero, centre, size);

    /// <summary>
    /// Passes no anchor, so the centre is measured from the parent's bottom left corner. Widgets
    /// that need another anchor set the sprite and type themselves, as the page cards do.
    /// </summary>
    private static Image Sliced(SceneObject parent, string name, Vector2 centre, Vector2 size, Sprite panel, Color color)
    {
        var image = Add<Image>(parent, name, centre, size);
        image.Sprite = panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Without an anchor the centre counts from the parent's bottom left corner. Captions inside a
    /// widget pass an anchor of 0.5, 0.5 with a zero centre to sit in its middle.
    /// </summary>
    private static Label Text(SceneObject parent, string name, Vector2 centre, Vector2 size, string text, int fontSize, Color color, Vector2? anchor = null)
    {
        var label = Add<Label>(parent, name, centre, size, anchor);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A white rounded panel with a soft rim, 20 pixels of border on each side for slicing.</summary>
    public static Sprite Panel(int density = 1)
    {
        // A denser copy (drawn with the image's border scaled back down) stays sharp where the
        // panel is blown up on screen, as a speech bubble near the camera is.
        var size = 64 * density;
        // The size, radius, rim and border grow together with density, so the shape stays the
        // same; only the soft outer edge remains one pixel wide.
        var radius = 18f * density;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // How far the pixel's centre lies beyond the straight part, or zero within it. At
                // density 1 that part reaches 32 - 18 = 14 from the middle, so x = 0 gives 31.5 -
                // 14 = 17.5.
                var dx = MathF.Max(0f, MathF.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var dy = MathF.Max(0f, MathF.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                // Distance inwards from the rounded outline, negative outside it. Halfway down the
                // left side x = 0 gives 18 - 17.5 = 0.5, so alpha is 0.5; in the corner both
                // offsets are 17.5 and 18 - 24.7 is clamped to 0.
                var edge = radius - MathF.Sqrt((dx * dx) + (dy * dy));
                var alpha = Math.Clamp(edge, 0f, 1f);
                var shade = edge < 5f * density ? 0.82f : 1f;
                Put(pixels, (y * size) + x, shade, alpha);
            }
        }

        // The border of 20 exceeds the corner radius of 18, so the whole curve stays inside the
        // corner slices and is not stretched.
        return new Sprite(new Texture(size, size, pixels)) { Border = new Vector4(20 * density), Name = "GalleryPanel" };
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
                // Measured from the pixel's centre, so alpha falls from 1 to 0 across the last
                // pixel of the radius of 32: at a distance of 31.5 it is 0.5.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                Put(pixels, (y * size) + x, 1f, Math.Clamp((size / 2f) - d, 0f, 1f));
            }
        }

        return new Sprite(new Texture(size, size, pixels)) { Name = "GalleryDot" };
    }

    /// <summary>A colour from hue (0 to 1, wrapping), saturation and value.</summary>
    private static Color Hsv(float hue, float saturation, float value)
    {
        // Drops the whole part, so a hue of 1.2 acts as 0.2, then spreads the rest over six
        // sectors.
        var h = (hue - MathF.Floor(hue)) * 6f;
        float Channel(float n)
        {
            // The channels share one curve, shifted by n. At hue 0, red has k = 5, which clamps to
            // 0 and leaves the full value; green has k = 3 and blue k = 1, which both give 1 and
            // leave value * (1 - saturation). The result is red.
            var k = (n + h) % 6f;
            return value - (value * saturation * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f));
        }

        return new Color(Channel(5f), Channel(3f), Channel(1f));
    }

    /// <summary>
    /// The index counts pixels, and each pixel takes four bytes: red, green, blue, alpha. Shade and
    /// alpha must lie between 0 and 1 to fit a byte, and the casts drop the fraction, so a shade of
    /// 0.82 is stored as 209.
    /// </summary>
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

    /// <summary>
    /// Read once in OnStarted, as both the first wait and the interval, so changing it later does
    /// not alter the running repeat.
    /// </summary>
    public float Seconds = 2f;

    protected override void OnStarted() => InvokeRepeating(nameof(Turn), Seconds, Seconds);

    public void Turn()
    {
        // A turn that falls during a drag is skipped, and the next try comes a full interval
        // later. The PageCount test also keeps the remainder below from dividing by zero.
        if (Scroll is { PageCount: > 0 } scroll && !scroll.IsDragging)
        {
            // With four pages, index 3 leads to 4 % 4 = 0, the first page.
            scroll.GoToPage((scroll.CurrentPage + 1) % scroll.PageCount);
        }
    }
}
