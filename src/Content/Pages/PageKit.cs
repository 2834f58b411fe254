using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;

namespace Content.Pages;

/// <summary>
/// What a page builder draws with: the kit's pictures by name, and pictures a page paints for
/// itself (those travel in the "ui" bundle with the pages).
/// </summary>
public sealed class PageContext(IReadOnlyList<Sprite> kit)
{
    private readonly Dictionary<string, Sprite> byName = kit.ToDictionary(s => s.Name, StringComparer.Ordinal);
    private readonly List<Sprite> painted = [];

    /// <summary>Pictures painted by the pages, to be bundled with them.</summary>
    public IReadOnlyList<Sprite> PaintedSprites => painted;

    public Sprite Sprite(string name) => byName.TryGetValue(name, out var s) ? s : throw new InvalidOperationException($"No picture \"{name}\" for the pages.");

    /// <summary>A page's own picture, painted once however many pages use it.</summary>
    public Sprite Painted(string name, Func<Sprite> paint)
    {
        if (!byName.TryGetValue(name, out var sprite))
        {
            sprite = paint();
            byName[name] = sprite;
            painted.Add(sprite);
        }

        return sprite;
    }
}

/// <summary>Short ways to build page templates (detached trees, copied into the world when shown).</summary>
public static class PageKit
{
    public static readonly Color Ink = Color.FromBytes(92, 60, 52);
    public static readonly Color Dim = new(0.09f, 0.05f, 0.16f, 0.62f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A page root stretched over its container, carrying the page component.</summary>
    public static (SceneObject Root, T Page) Root<T>(string name)
        where T : Component, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>().Stretch();
        return (root, root.AddComponent<T>());
    }

    public static RectTransform Node(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        UiBuild.Node(parent, name, anchor ?? Centre, position, size);

    /// <summary>A full-view blocker that dims what is behind the dialog.</summary>
    public static InputBlocker DimBackdrop(SceneObject parent, Color? color = null)
    {
        var blocker = UiBuild.Add<InputBlocker>(parent, "Dim", Centre, Vector2.Zero, new Vector2(720, 1496));
        blocker.Color = color ?? Dim;
        return blocker;
    }

    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Color? color = null, bool sliced = false)
    {
        var image = UiBuild.Add<Image>(parent, name, Centre, position, size);
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size, int fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiBuild.Add<Label>(parent, name, Centre, position, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A sliced kit button with a white caption, pressed by a small scale.</summary>
    public static Button Button(SceneObject parent, string name, Sprite sprite, string caption, Vector2 position, Vector2 size, int fontSize = 40)
    {
        var image = Picture(parent, name, sprite, position, size, sliced: true);
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.94f;
        if (caption.Length > 0)
        {
            var label = Text(image.SceneObject, "Caption", caption, new Vector2(0, 4), size - new Vector2(24, 16), fontSize, Color.White);
            label.RaycastTarget = false;
        }

        return button;
    }

    /// <summary>
    /// The video mark: every button that plays a video, and only those, carries it, so a player
    /// knows before the tap. A small round play badge pinned on the button's top-left corner,
    /// clear of its caption.
    /// </summary>
    public static Image VideoMark(PageContext ui, SceneObject button, float badge = 46f)
    {
        var size = button.GetComponent<RectTransform>()?.Size ?? new Vector2(badge * 2f, badge * 2f);
        var at = new Vector2((-size.X / 2f) + (badge * 0.42f), (size.Y / 2f) - (badge * 0.36f));
        var mark = Picture(button, VideoMarkName, ui.Painted("Video_Badge", PaintVideoBadge), at, new Vector2(badge, badge));
        mark.RaycastTarget = false;
        return mark;
    }

    public const string VideoMarkName = "VideoTag";

    /// <summary>The caption colour on the pale video button.</summary>
    public static readonly Color VideoInk = Color.FromBytes(36, 84, 150);

    /// <summary>
    /// A video offer: the pale kit button, a step quieter than the page's main button, with the
    /// video mark leading its content: the mark and the caption (and whatever else is added to the
    /// row with <see cref="InRow"/>) sit side by side, centred as one group.
    /// </summary>
    public static Button VideoButton(PageContext ui, SceneObject parent, string name, string caption, Vector2 position, Vector2 size, int fontSize = 40)
    {
        var button = Button(parent, name, ui.Sprite("Button_Light"), string.Empty, position, size);
        var mark = InlineVideoMark(ui, button.SceneObject, size.Y);
        if (caption.Length > 0)
        {
            var label = Text(button.SceneObject, "Caption", caption, new Vector2(0, 4), new Vector2(size.X - 40 - mark.Rect.Size.X, size.Y - 16), fontSize, VideoInk);
            InRow(button.SceneObject, label.Rect);
        }

        return button;
    }

    /// <summary>
    /// The video mark inside a button, first in the button's centred row: a play badge at the
    /// start of the content, so the button itself says that it plays a video.
    /// </summary>
    public static Image InlineVideoMark(PageContext ui, SceneObject button, float buttonHeight)
    {
        var side = MathF.Round(MathF.Min(58f, buttonHeight * 0.54f));
        var mark = Picture(button, VideoMarkName, ui.Painted("Video_Badge", PaintVideoBadge), new Vector2(0, 4), new Vector2(side, side));
        InRow(button, mark.Rect);
        return mark;
    }

    /// <summary>Adds parts to the end of the button's centred row (made on first use).</summary>
    public static CentredRow InRow(SceneObject button, params RectTransform[] parts)
    {
        var row = button.GetComponent<CentredRow>() ?? button.AddComponent<CentredRow>();
        row.parts = [.. row.parts, .. parts];
        return row;
    }

    /// <summary>A round picture button (close, arrows).</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite sprite, Vector2 position, float size)
    {
        var image = Picture(parent, name, sprite, position, new Vector2(size, size));
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.9f;
        return button;
    }

    /// <summary>The cream dialog card with a ribbon title across its top edge.</summary>
    public static RectTransform Card(PageContext ui, SceneObject parent, string title, Vector2 position, Vector2 size)
    {
        var card = Picture(parent, "Card", ui.Sprite("Panel"), position, size, sliced: true);
        card.RaycastTarget = true;
        if (title.Length > 0)
        {
            var ribbon = Picture(card.SceneObject, "Ribbon", ui.Sprite("Badge_Ribbon"), new Vector2(0, (size.Y / 2f) - 6f), new Vector2(420, 110), sliced: true);
            Text(ribbon.SceneObject, "Title", title, new Vector2(0, 14), new Vector2(300, 60), 46, Color.White);
        }

        return card.Rect;
    }

    /// <summary>The margin a panel that slides in from the side keeps from the screen's edge.</summary>
    public const float EdgeMargin = 16f;

    /// <summary>
    /// Moves a slide-in panel's picture to the left of its pivot, so that at the x it slides to
    /// it ends <see cref="EdgeMargin"/> short of the right edge; the slide itself is unchanged.
    /// </summary>
    public static void KeepOnScreen(RectTransform rect, float shownX)
    {
        var width = rect.Size.X;
        var overhang = shownX + (width / 2f) - (360f - EdgeMargin);
        if (overhang > 0f)
        {
            rect.Pivot = new Vector2(0.5f + (overhang / width), rect.Pivot.Y);
        }
    }

    /// <summary>The sparkle a flying reward leaves behind: a four-pointed glint in a soft glow.</summary>
    public static Sprite FlightSparkle(PageContext ui) => ui.Painted("Flight_Sparkle", () =>
    {
        var c = new Kit.Canvas(64, 64);
        c.Fill(Kit.Shapes.Circle(32, 32, 16), Kit.Canvas.Radial(Color.FromBytes(255, 250, 200).WithAlpha(0.9f), Color.FromBytes(140, 230, 255).WithAlpha(0f), 32, 32, 30), softness: 26f);
        var glint = Kit.Shapes.Polygon(new(32, 3), new(37, 27), new(61, 32), new(37, 37), new(32, 61), new(27, 37), new(3, 32), new(27, 27));
        c.Fill(glint, Kit.Canvas.Solid(Color.White), softness: 2f);
        return new Sprite(c.ToTexture("Flight_Sparkle")) { Name = "Flight_Sparkle" };
    });

    /// <summary>A red disc with a white play triangle in a white ring: reads at 40 px.</summary>
    private static Sprite PaintVideoBadge()
    {
        var c = new Kit.Canvas(96, 96);
        c.Fill(Kit.Shapes.Circle(48, 52, 42), Kit.Canvas.Solid(new Color(0.12f, 0.06f, 0.1f, 0.35f)), softness: 6f);
        c.Fill(Kit.Shapes.Circle(48, 48, 44), Kit.Canvas.Solid(Color.FromBytes(120, 36, 44)));
        c.Fill(Kit.Shapes.Circle(48, 48, 41), Kit.Canvas.Solid(Color.White));
        c.Fill(Kit.Shapes.Circle(48, 48, 34), Kit.Canvas.Vertical(Color.FromBytes(255, 112, 112), Color.FromBytes(226, 52, 64), 14, 82));
        c.Fill(Kit.Shapes.Ellipse(48, 30, 22, 10), Kit.Canvas.Solid(Color.White.WithAlpha(0.3f)), softness: 4f);
        c.Fill(Kit.Shapes.Polygon(new(39, 31), new(66, 48), new(39, 65)), Kit.Canvas.Solid(Color.White), softness: 1.5f);
        return new Sprite(c.ToTexture("Video_Badge")) { Name = "Video_Badge" };
    }
}
