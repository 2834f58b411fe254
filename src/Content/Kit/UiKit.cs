/*
 * Paints the kit's sprites in code by layering filled shapes on a canvas. PaintAll runs the
 * private painters in turn and returns their sprites in a new list; ProgressFill stands apart,
 * because its caller chooses the name and size. A painter makes a Canvas, fills shapes from back
 * to front (shadow, rim or lip, body, highlight) and ends in Finish, which turns the canvas into a
 * named sprite. Coordinates are pixels with y growing downward, so a larger y is nearer the bottom
 * edge. Later fills cover earlier ones, so the order of the calls decides what stays visible.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;

namespace Content.Kit;

/// <summary>
/// The pictures every page uses, drawn by code in one cartoon style: soft drop shadows, a
/// darker bottom lip under glossy bodies, a thin darker outline, and a highlight across the top.
/// </summary>
public static class UiKit
{
    /// <summary>Button colours by the name part after "Button_".</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> ButtonColors =
    [
        ("Green", Color.FromBytes(92, 200, 72)),
        ("Blue", Color.FromBytes(64, 156, 255)),
        ("Orange", Color.FromBytes(255, 160, 40)),
        ("Red", Color.FromBytes(240, 76, 76)),
        // Deep enough that the white caption of a quiet choice still reads.
        ("Grey", Color.FromBytes(74, 84, 108)),
    ];

    /// <summary>The item frames by the names the pages look up.</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> ItemFrames =
    [
        ("Blue_bottom", Color.FromBytes(72, 160, 255)),
        ("green_bottom", Color.FromBytes(96, 204, 96)),
        ("purple_bottom", Color.FromBytes(168, 108, 250)),
    ];

    /// <summary>
    /// About one third opaque, so what lies behind a sprite still shows through its shadow.
    /// Painters fill it first, blurred and shifted a few pixels down, and the solid shapes that
    /// follow hide all but the part that sticks out.
    /// </summary>
    private static readonly Color Shadow = new(0.12f, 0.08f, 0.2f, 0.32f);
    private static readonly Color Ink = Color.FromBytes(70, 44, 40);
    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color White = Color.White;

    /// <summary>Every picture of the kit; each sprite's texture has the sprite's name.</summary>
    public static IReadOnlyList<Sprite> PaintAll()
    {
        // The list is new and the pictures are painted again on every call, since this class keeps
        // no copy. One call gives 28 sprites: five coloured buttons, the light button, three item
        // frames and nineteen single pictures.
        var sprites = new List<Sprite>();
        foreach (var (name, color) in ButtonColors)
        {
            // The table holds only the part after the prefix, so "Green" becomes "Button_Green". A
            // colour added to the table gets its sprite here without further code.
            sprites.Add(Button("Button_" + name, color));
        }

        sprites.Add(LightButton());
        foreach (var (name, color) in ItemFrames)
        {
            sprites.Add(ItemFrame(name, color));
        }

        sprites.Add(Panel("Panel", Color.FromBytes(255, 250, 238), Color.FromBytes(246, 228, 196), Color.FromBytes(150, 100, 70)));
        sprites.Add(Panel("Panel_Blue", Color.FromBytes(120, 196, 255), Color.FromBytes(70, 150, 235), Color.FromBytes(30, 80, 150)));
        sprites.Add(ProgressNode("ProgressNode_Empty", filled: false));
        sprites.Add(ProgressNode("ProgressNode_Filled", filled: true));
        sprites.Add(ProgressBar("ProgressBar_Track", Color.FromBytes(92, 70, 96), track: true));
        sprites.Add(ProgressBar("ProgressBar_Fill", Color.FromBytes(120, 220, 70), track: false));
        sprites.Add(RedBadge());
        sprites.Add(PillBadge());
        sprites.Add(Ribbon());
        sprites.Add(Diamond());
        sprites.Add(Key());
        sprites.Add(KeySlot());
        sprites.Add(StarIcon());
        sprites.Add(Coin());
        sprites.Add(CoinGlow());
        sprites.Add(CloseButton());
        sprites.Add(Check());
        sprites.Add(Arrow("Arrow_Left", left: true));
        sprites.Add(Arrow("Arrow_Right", left: false));
        return sprites;
    }

    /// <summary>
    /// Scales red, green and blue and leaves alpha alone, so a translucent colour stays as
    /// translucent. A factor of 0.62 turns a channel of 0.5 into 0.31. Nothing is clamped here, so
    /// a factor above 1 can push a channel past 1.
    /// </summary>
    public static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>
    /// Blends towards a white that carries the colour's own alpha, so only the hue gets paler and
    /// the opacity holds. An amount of 0 gives the colour back and 1 gives white.
    /// </summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, White.WithAlpha(c.A), amount);

    /// <summary>
    /// Gives the texture and the sprite the same name, which is the rule PaintAll promises. The
    /// border is in the order left, bottom, right, top; a painter that leaves it out gets zero on
    /// all four sides, as the item frames and icons do.
    /// </summary>
    private static Sprite Finish(Canvas canvas, string name, Vector4 border = default) =>
        new(canvas.ToTexture(name)) { Name = name, Border = border };

    /// <summary>A glossy block: shadow, darker lip at the bottom, gradient body, highlight, outline.</summary>
    private static void GlossyBlock(Canvas c, Shape outer, Shape body, float top, float bodyBottom, Color color, Shape? highlight = null)
    {
        // The shadow is the outer shape moved 4 pixels down, and it has to be filled first: the
        // opaque body would otherwise lie under it and be darkened.
        c.Fill(Move(outer, 0, 4), Canvas.Solid(Shadow), softness: 7f);
        // The whole outer shape is filled in the dark lip colour, and the body then covers all but
        // its lower edge. The lip's height is therefore the gap between the bottoms of the two
        // shapes, 9 pixels on a button. The top and bodyBottom arguments only place the gradient,
        // so they must be kept in step with the body shape.
        c.Fill(outer, Canvas.Solid(Shade(color, 0.62f)));
        c.Fill(body, Canvas.Vertical(Lighten(color, 0.28f), color, top, bodyBottom));
        if (highlight is not null)
        {
            // The gloss fades out over the upper half of the body: a button with top 6 and
            // bodyBottom 81 has its middle at 43.5. Intersecting with the body keeps the gloss off
            // the lip and outside the rounded corners.
            var mid = top + ((bodyBottom - top) * 0.5f);
            c.Fill(Intersect(highlight, body), Canvas.Vertical(White.WithAlpha(0.6f), White.WithAlpha(0.1f), top, mid));
        }

        // Stroked last, so that the outline lies over the edges of the body and the lip and hides
        // the seam between them.
        c.Stroke(outer, Canvas.Solid(Shade(color, 0.42f)), 2.5f);
    }

    private static Sprite Button(string name, Color color)
    {
        var c = new Canvas(192, 100);
        // The canvas is larger than the block, 8 pixels at the sides and 10 below, which leaves
        // room for the blurred shadow. The left corner ends at 8 + 32 = 40, inside the border of
        // 44, and the top one at 6 + 32 = 38, inside 40. A larger radius needs larger borders.
        const float l = 8, t = 6, r = 184, b = 90, radius = 32, lip = 9;
        GlossyBlock(c, RoundedBox(l, t, r, b, radius), RoundedBox(l, t, r, b - lip, radius), t, b - lip, color,
            RoundedBox(l + 9, t + 5, r - 9, t + 34, 16));
        // Left, bottom, right, top: the rounded ends and the lip stay whole when stretched.
        return Finish(c, name, new Vector4(44, 46, 44, 40));
    }

    /// <summary>
    /// The video offers' button: pale with a sky-blue rim and lip, so the plain choice beside it
    /// leads; captions on it are dark.
    /// </summary>
    private static Sprite LightButton()
    {
        // Size, corner radius, lip and borders equal those of Button, so the two can stand side by
        // side or be swapped. The layers are written out instead of going through GlossyBlock,
        // because there the lip, the body and the outline all come from one colour, while here the
        // body is white and the rim blue.
        var c = new Canvas(192, 100);
        const float l = 8, t = 6, r = 184, b = 90, radius = 32, lip = 9;
        var rim = Color.FromBytes(120, 176, 240);
        var outer = RoundedBox(l, t, r, b, radius);
        var body = RoundedBox(l, t, r, b - lip, radius);
        c.Fill(Move(outer, 0, 4), Canvas.Solid(Shadow), softness: 7f);
        c.Fill(outer, Canvas.Solid(rim));
        c.Fill(body, Canvas.Vertical(White, Color.FromBytes(222, 238, 255), t, b - lip));
        c.Fill(Intersect(RoundedBox(l + 9, t + 5, r - 9, t + 30, 14), body), Canvas.Vertical(White.WithAlpha(0.9f), White.WithAlpha(0.2f), t, t + 30));
        c.Stroke(Offset(body, -3), Canvas.Solid(rim.WithAlpha(0.35f)), 2f);
        c.Stroke(outer, Canvas.Solid(Shade(rim, 0.6f)), 2.5f);
        return Finish(c, "Button_Light", new Vector4(44, 46, 44, 40));
    }

    private static Sprite ItemFrame(string name, Color color)
    {
        // This sprite passes no border to Finish, so it has no parts that are kept whole when
        // stretched; it is made for its own proportions of 168 by 176.
        var c = new Canvas(168, 176);
        const float l = 8, t = 6, r = 160, b = 166, radius = 30, lip = 10;
        var body = RoundedBox(l, t, r, b - lip, radius);
        GlossyBlock(c, RoundedBox(l, t, r, b, radius), body, t, b - lip, color);
        // A lighter plate the item sits on, with a soft highlight at its top.
        var plate = RoundedBox(l + 14, t + 14, r - 14, b - lip - 14, radius - 12);
        // The glow's centre lies 50 pixels below the top and not in the middle, so the plate is
        // palest behind the upper part of the item and returns towards the frame's colour at the
        // edges.
        c.Fill(plate, Canvas.Radial(Lighten(color, 0.55f), Lighten(color, 0.15f), (l + r) / 2f, t + 50, 110));
        c.Fill(Intersect(Ellipse((l + r) / 2f, t + 20, 62, 26), plate), Canvas.Solid(White.WithAlpha(0.35f)), softness: 8f);
        c.Stroke(plate, Canvas.Solid(Shade(color, 0.75f).WithAlpha(0.6f)), 2f);
        return Finish(c, name);
    }

    private static Sprite Panel(string name, Color top, Color bottom, Color rim)
    {
        var c = new Canvas(160, 160);
        const float l = 8, t = 6, r = 152, b = 150, radius = 34;
        var outer = RoundedBox(l, t, r, b, radius);
        c.Fill(Move(outer, 0, 5), Canvas.Solid(Shadow), softness: 9f);
        c.Fill(outer, Canvas.Solid(rim));
        // The body is inset 5 pixels at the top and sides but 9 at the bottom, so the rim colour
        // beneath it shows as a thin frame with a thicker lip. The radius shrinks by the same 5,
        // which keeps the inner corners parallel to the outer ones.
        var body = RoundedBox(l + 5, t + 5, r - 5, b - 9, radius - 5);
        c.Fill(body, Canvas.Vertical(top, bottom, t, b));
        c.Stroke(Offset(body, -5), Canvas.Solid(White.WithAlpha(0.45f)), 2f);
        // The corners end 42 pixels from the left edge, within the border of 52. Of the 160
        // pixels, 160 - 104 = 56 remain in the middle to be stretched.
        return Finish(c, name, new Vector4(52, 52, 52, 52));
    }

    private static Sprite ProgressNode(string name, bool filled)
    {
        var c = new Canvas(72, 72);
        var ring = Circle(36, 34, 28);
        c.Fill(Move(ring, 0, 3), Canvas.Solid(Shadow), softness: 6f);
        if (filled)
        {
            c.Fill(ring, Canvas.Solid(Shade(Gold, 0.6f)));
            // The gold disc is smaller than the ring and sits 2 pixels higher, so the dark ring
            // shows 2 pixels at the top and 6 at the bottom and reads as a raised lip.
            c.Fill(Circle(36, 32, 24), Canvas.Vertical(Lighten(Gold, 0.45f), Gold, 8, 56));
            c.Fill(Star(36, 33, 15, 7), Canvas.Solid(White.WithAlpha(0.95f)));
            c.Fill(Ellipse(36, 18, 14, 6), Canvas.Solid(White.WithAlpha(0.4f)), softness: 4f);
        }
        else
        {
            c.Fill(ring, Canvas.Solid(Color.FromBytes(120, 110, 130)));
            // Here the disc shares the ring's centre and its gradient runs from dark to light, the
            // reverse of the gold one, so the node looks hollow.
            c.Fill(Circle(36, 34, 21), Canvas.Vertical(Color.FromBytes(70, 62, 84), Color.FromBytes(108, 100, 120), 12, 56));
        }

        c.Stroke(ring, Canvas.Solid(Ink.WithAlpha(0.7f)), 2f);
        return Finish(c, name);
    }

    private static Sprite ProgressBar(string name, Color color, bool track)
    {
        var c = new Canvas(96, 44);
        // Track and fill share this outline and the same borders, so a fill laid over a track of
        // equal size covers it exactly. The rounded ends stop at 4 + 18 = 22, which is just the
        // side border.
        var outer = RoundedBox(4, 4, 92, 40, 18);
        if (track)
        {
            c.Fill(outer, Canvas.Solid(Shade(color, 0.7f)));
            // Darker at the top than at the bottom, so the track reads as a groove; it also gets
            // no shadow, unlike the raised fill.
            c.Fill(RoundedBox(7, 8, 89, 37, 15), Canvas.Vertical(Shade(color, 0.85f), color, 8, 37));
        }
        else
        {
            GlossyBlock(c, outer, RoundedBox(4, 4, 92, 35, 16), 4, 35, color, RoundedBox(10, 7, 86, 18, 6));
        }

        return Finish(c, name, new Vector4(22, 20, 22, 20));
    }

    /// <summary>
    /// A bar fill painted at the size it is shown: a horizontal fill cuts the picture instead of
    /// squeezing it, so the rounded left end keeps its shape at any amount.
    /// </summary>
    public static Sprite ProgressFill(string name, int width, int height)
    {
        // The size must leave room for a margin of 4 pixels on each side: the radius is half of
        // the height less 8, so the height has to be above 8. At height 44 the radius is 18, the
        // bottom lies at 40 and the ends are full half circles.
        var c = new Canvas(width, height);
        var color = Color.FromBytes(120, 220, 70);
        var radius = (height - 8) / 2f;
        var bottom = height - 4f;
        // The lip is 12 percent of the height but at least 3 pixels, so that it stays visible on
        // thin bars. The two meet at height 25; at 44 the lip is 5.28.
        var lip = MathF.Max(3f, height * 0.12f);
        GlossyBlock(c, RoundedBox(4, 4, width - 4, bottom, radius), RoundedBox(4, 4, width - 4, bottom - lip, radius - 1f), 4, bottom - lip, color,
            RoundedBox(4 + (radius * 0.6f), 7, width - 4 - (radius * 0.6f), 4 + ((bottom - 4) * 0.36f), radius * 0.3f));
        return Finish(c, name);
    }

    private static Sprite RedBadge()
    {
        var c = new Canvas(56, 56);
        var red = Color.FromBytes(240, 60, 70);
        c.Fill(Move(Circle(28, 27, 23), 0, 2), Canvas.Solid(Shadow), softness: 5f);
        c.Fill(Circle(28, 27, 23), Canvas.Solid(White));
        // A radius of 19 on a white disc of 23 leaves a white rim 4 pixels wide, which sets the
        // badge off from whatever it overlaps.
        c.Fill(Circle(28, 27, 19), Canvas.Vertical(Lighten(red, 0.3f), red, 8, 46));
        c.Fill(Ellipse(28, 16, 11, 5), Canvas.Solid(White.WithAlpha(0.45f)), softness: 3f);
        return Finish(c, "Badge_Red");
    }

    /// <summary>A red tag with a white rim for short words ("Reward", "x3"); the round ends stay whole when stretched.</summary>
    private static Sprite PillBadge()
    {
        var c = new Canvas(96, 56);
        var red = Color.FromBytes(236, 60, 72);
        var outer = RoundedBox(4, 4, 92, 50, 23);
        c.Fill(Move(outer, 0, 2), Canvas.Solid(Shadow), softness: 5f);
        c.Fill(outer, Canvas.Solid(White));
        var body = RoundedBox(8, 8, 88, 46, 19);
        c.Fill(body, Canvas.Vertical(Lighten(red, 0.25f), Shade(red, 0.92f), 8, 46));
        c.Fill(Intersect(RoundedBox(14, 10, 82, 24, 7), body), Canvas.Solid(White.WithAlpha(0.3f)), softness: 2f);
        // These borders leave 96 - 52 = 44 pixels of width to stretch but only 4 of height, so the
        // tag is meant to grow sideways.
        return Finish(c, "Badge_Pill", new Vector4(26, 26, 26, 26));
    }

    private static Sprite Ribbon()
    {
        var c = new Canvas(260, 96);
        var red = Color.FromBytes(236, 72, 84);
        // The fifth point of each tail lies 18 pixels inside its outer edge and cuts the
        // swallowtail notch. The inner ends run to x = 56 and x = 204, beneath the band that
        // starts at 34 and ends at 226, so no gap shows where they meet.
        var tails = Union(
            Polygon(new(8, 34), new(56, 34), new(56, 80), new(8, 80), new(26, 57)),
            Polygon(new(252, 34), new(204, 34), new(204, 80), new(252, 80), new(234, 57)));
        c.Fill(Move(tails, 0, 3), Canvas.Solid(Shadow), softness: 6f);
        c.Fill(Offset(tails, 2), Canvas.Solid(Shade(red, 0.45f)));
        c.Fill(tails, Canvas.Solid(Shade(red, 0.72f)));
        var band = RoundedBox(34, 14, 226, 72, 10);
        GlossyBlock(c, band, RoundedBox(34, 14, 226, 66, 10), 14, 66, red, RoundedBox(40, 17, 220, 36, 8));
        // The side borders of 70 reach past the tails' inner ends at 56, so notches and folds keep
        // their shape and only the plain band between them stretches.
        return Finish(c, "Badge_Ribbon", new Vector4(70, 30, 70, 30));
    }

    private static Sprite Diamond()
    {
        var c = new Canvas(128, 128);
        Vector2 P(float x, float y) => new(x, y);
        var outline = Polygon(P(36, 22), P(92, 22), P(116, 50), P(64, 112), P(12, 50));
        c.Fill(Move(outline, 0, 5), Canvas.Solid(Shadow), softness: 8f);
        // The outline grown by 3 pixels lies behind the facets as a dark rim; the facets then fill
        // the outline itself.
        c.Fill(Offset(outline, 3), Canvas.Solid(Color.FromBytes(20, 70, 150)));
        var light = Color.FromBytes(150, 236, 255);
        var mid = Color.FromBytes(70, 190, 250);
        var deep = Color.FromBytes(30, 120, 220);
        // Facets: crown across the top, pavilion down to the point.
        c.Fill(Polygon(P(36, 22), P(92, 22), P(116, 50), P(12, 50)), Canvas.Solid(mid));
        // The crown was first filled whole in the middle tone. This facet and the next cover its
        // left and centre, and the right facet is simply what remains of that first coat.
        c.Fill(Polygon(P(36, 22), P(64, 22), P(50, 50), P(12, 50)), Canvas.Solid(light));
        c.Fill(Polygon(P(64, 22), P(92, 22), P(78, 50), P(50, 50)), Canvas.Vertical(Color.FromBytes(200, 246, 255), mid, 22, 50));
        c.Fill(Polygon(P(12, 50), P(50, 50), P(64, 112)), Canvas.Solid(mid));
        c.Fill(Polygon(P(50, 50), P(78, 50), P(64, 112)), Canvas.Vertical(light, mid, 50, 112));
        c.Fill(Polygon(P(78, 50), P(116, 50), P(64, 112)), Canvas.Solid(deep));
        // Only two points, so the stroke marks the straight line at y = 50 where the crown meets
        // the pavilion. It comes after the facets, which would cover it.
        c.Stroke(Polygon(P(12, 50), P(116, 50)), Canvas.Solid(White.WithAlpha(0.5f)), 1.5f);
        Sparkle(c, 38, 34, 9);
        return Finish(c, "Diamond");
    }

    private static void Sparkle(Canvas c, float x, float y, float size) =>
        c.Fill(Polygon(new(x, y - size), new(x + (size * 0.25f), y - (size * 0.25f)), new(x + size, y), new(x + (size * 0.25f), y + (size * 0.25f)),
            new(x, y + size), new(x - (size * 0.25f), y + (size * 0.25f)), new(x - size, y), new(x - (size * 0.25f), y - (size * 0.25f))),
            Canvas.Solid(White.WithAlpha(0.95f)));

    /// <summary>The key's outline, tilted, on a 128-pixel square.</summary>
    private static Shape KeyShape()
    {
        // The parts overlap on purpose so that the union is one piece: the head reaches x = 64
        // while the shaft starts at 58, and the teeth start at y = 66 inside a shaft that ends at
        // 72. Turning about the canvas centre gives Key and KeySlot the same placement, so
        // changing a number here moves both together.
        var head = Subtract(Circle(38, 64, 26), Circle(38, 64, 10));
        var shaft = RoundedBox(58, 56, 116, 72, 5);
        var teeth = Union(RoundedBox(86, 66, 98, 90, 3), RoundedBox(102, 66, 114, 84, 3));
        return Rotate(Union(head, shaft, teeth), 64, 64, -40f);
    }

    private static Sprite Key()
    {
        var c = new Canvas(128, 128);
        var key = KeyShape();
        c.Fill(Move(key, 0, 4), Canvas.Solid(Shadow), softness: 7f);
        c.Fill(Offset(key, 3), Canvas.Solid(Color.FromBytes(150, 90, 20)));
        c.Fill(key, Canvas.Vertical(Lighten(Gold, 0.5f), Color.FromBytes(240, 160, 20), 14, 114));
        // The highlight band is turned by the same angle about the same centre as the key, so it
        // runs along the shaft's upper side. Intersecting it with the key shrunk by 4 keeps it
        // clear of the edges.
        c.Fill(Intersect(Offset(key, -4), Rotate(RoundedBox(0, 40, 128, 62, 8), 64, 64, -40f)), Canvas.Solid(White.WithAlpha(0.35f)), softness: 3f);
        return Finish(c, "Key");
    }

    /// <summary>
    /// The socket a key sits in: a dark round well with a key's imprint in it, so a key missing
    /// reads as an empty place at a glance, and a gold key laid over it as a filled one.
    /// </summary>
    private static Sprite KeySlot()
    {
        var c = new Canvas(128, 128);
        var well = Circle(64, 64, 58);
        c.Fill(well, Canvas.Solid(White.WithAlpha(0.55f)));
        c.Fill(Circle(64, 64, 54), Canvas.Vertical(Color.FromBytes(16, 40, 96, 235), Color.FromBytes(34, 74, 150, 235), 10, 118));
        // The well's upper lip casts a shadow into it.
        c.Fill(Subtract(Circle(64, 64, 54), Circle(64, 72, 52)), Canvas.Solid(new Color(0f, 0.02f, 0.1f, 0.45f)), softness: 3f);
        // The key's imprint pressed into the well, its lower edge catching the light.
        var imprint = KeyShape();
        // The light copy is filled first, 3 pixels lower; the dark imprint then covers it except
        // along the lower edges.
        c.Fill(Move(imprint, 0, 3), Canvas.Solid(Color.FromBytes(120, 170, 240, 150)), softness: 1.5f);
        c.Fill(imprint, Canvas.Solid(Color.FromBytes(8, 22, 62, 235)), softness: 1.5f);
        return Finish(c, "KeySlot");
    }

    private static Sprite StarIcon()
    {
        var c = new Canvas(112, 112);
        // The star is grown by 3 here and once more for the rim below, so the rim's edge lies 6
        // pixels outside the basic star. The highlight uses the star shrunk by 5 to stay off the
        // edge.
        var star = Offset(Star(56, 60, 46, 22), 3);
        c.Fill(Move(star, 0, 4), Canvas.Solid(Shadow), softness: 7f);
        c.Fill(Offset(star, 3), Canvas.Solid(Color.FromBytes(200, 110, 20)));
        c.Fill(star, Canvas.Vertical(Color.FromBytes(255, 240, 120), Color.FromBytes(255, 180, 30), 12, 104));
        c.Fill(Intersect(Ellipse(50, 40, 26, 16), Offset(star, -5)), Canvas.Solid(White.WithAlpha(0.45f)), softness: 4f);
        return Finish(c, "Star");
    }

    private static Sprite Coin()
    {
        var c = new Canvas(88, 88);
        c.Fill(Move(Circle(44, 42, 36), 0, 3), Canvas.Solid(Shadow), softness: 6f);
        c.Fill(Circle(44, 42, 36), Canvas.Solid(Color.FromBytes(210, 130, 20)));
        // The face spans y 7 to 73 on a disc that spans 6 to 78, so 1 pixel of the darker edge
        // shows above and 5 below, which gives the coin its thickness.
        c.Fill(Circle(44, 40, 33), Canvas.Vertical(Color.FromBytes(255, 232, 110), Color.FromBytes(250, 180, 30), 8, 74));
        c.Stroke(Circle(44, 40, 24), Canvas.Solid(Color.FromBytes(220, 140, 20)), 3f);
        c.Fill(Star(44, 41, 14, 6), Canvas.Solid(Color.FromBytes(235, 150, 20)));
        c.Fill(Ellipse(36, 24, 14, 6), Canvas.Solid(White.WithAlpha(0.5f)), softness: 4f);
        return Finish(c, "Coin");
    }

    private static Sprite CoinGlow()
    {
        var c = new Canvas(128, 128);
        // The colour fades to zero alpha at radius 62, just inside the 64 pixels to the canvas
        // edge, so the glow has no visible square border.
        c.Fill(Circle(64, 64, 40), Canvas.Radial(new Color(1f, 0.95f, 0.6f, 0.95f), new Color(1f, 0.8f, 0.2f, 0f), 64, 64, 62), softness: 44f);
        for (var i = 0; i < 8; i++)
        {
            // One narrow triangle from the centre is turned in steps of 45 degrees; eight steps
            // close the full circle. Its own fade ends at radius 60, where the triangle ends.
            var ray = Rotate(Polygon(new(64, 64), new(60, 4), new(68, 4)), 64, 64, i * 45f);
            c.Fill(ray, Canvas.Radial(new Color(1f, 1f, 0.8f, 0.6f), new Color(1f, 0.9f, 0.4f, 0f), 64, 64, 60), softness: 6f);
        }

        return Finish(c, "CoinGlow");
    }

    private static Sprite CloseButton()
    {
        var c = new Canvas(88, 88);
        var red = Color.FromBytes(240, 76, 76);
        // The body circle touches the outer one at the top (42 - 36 and 39 - 33 are both 6) and
        // ends at 72 against 78, which leaves a lip of 6 pixels. Arrow uses the same numbers, so
        // the round buttons match.
        GlossyBlock(c, Circle(44, 42, 36), Circle(44, 39, 33), 6, 72, red, Ellipse(44, 20, 24, 12));
        var cross = Union(Segment(new(31, 26), new(57, 52), 11), Segment(new(57, 26), new(31, 52), 11));
        c.Fill(Offset(cross, 2.5f), Canvas.Solid(Shade(red, 0.45f)));
        c.Fill(cross, Canvas.Solid(White));
        return Finish(c, "Close");
    }

    private static Sprite Check()
    {
        var c = new Canvas(88, 88);
        // Both strokes share the point (36, 64), so they join without a gap at the corner of the
        // tick.
        var tick = Union(Segment(new(18, 46), new(36, 64), 15), Segment(new(36, 64), new(70, 22), 15));
        c.Fill(Move(tick, 0, 4), Canvas.Solid(Shadow), softness: 6f);
        c.Fill(Offset(tick, 3), Canvas.Solid(Color.FromBytes(30, 110, 40)));
        c.Fill(tick, Canvas.Vertical(Color.FromBytes(170, 250, 110), Color.FromBytes(70, 190, 60), 16, 72));
        return Finish(c, "Check");
    }

    private static Sprite Arrow(string name, bool left)
    {
        var c = new Canvas(88, 88);
        var blue = Color.FromBytes(64, 156, 255);
        GlossyBlock(c, Circle(44, 42, 36), Circle(44, 39, 33), 6, 72, blue, Ellipse(44, 20, 24, 12));
        // The sign mirrors the triangle about x = 44: the right arrow has its tip at 60 and its
        // back at 30, the left one at 28 and 58. The tip reaches 2 pixels further out than the
        // back.
        var s = left ? -1f : 1f;
        var arrow = Offset(Polygon(new(44 - (s * 14), 22), new(44 + (s * 16), 39), new(44 - (s * 14), 56)), 2f);
        c.Fill(Offset(arrow, 2.5f), Canvas.Solid(Shade(blue, 0.45f)));
        c.Fill(arrow, Canvas.Solid(White));
        return Finish(c, name);
    }
}
