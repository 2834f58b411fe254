using Content.Kit;
using Content.Models.Characters;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;

namespace Content.Icons;

/// <summary>
/// The shop's cell pictures ("ShopImage/"): one frame per grid level in the colours of the item
/// frames, and one portrait per skin row, painted from the very colours and headwear of its
/// character so the cell and the preview agree.
/// </summary>
public static class ShopPictures
{
    public const string Folder = "ShopImage/";
    public const int FrameWidth = 180;
    public const int FrameHeight = 250;
    public const int PortraitSize = 160;

    /// <summary>Every picture with the path it is filed under: the frames, and a portrait per skin row of the shop table.</summary>
    public static IEnumerable<(string Path, Sprite Sprite)> All(string? tablesFolder = null)
    {
        var skins = SkinRowsOfTable(tablesFolder);
        for (var level = 1; level <= UiKit.ItemFrames.Count; level++)
        {
            var name = Folder + "frame" + level;
            yield return (name, new Sprite(Frame(UiKit.ItemFrames[level - 1].Color, name)) { Name = name });
        }

        foreach (var (spriteName, modelName) in skins)
        {
            var name = Folder + spriteName;
            yield return (name, new Sprite(Portrait(CharacterLooks.For(modelName), name)) { Name = name });
        }
    }

    /// <summary>The skin rows' picture and model names; a table that cannot be read logs and gives none.</summary>
    public static IReadOnlyList<(string SpriteName, string ModelName)> SkinRowsOfTable(string? tablesFolder = null)
    {
        var path = Path.Combine(tablesFolder ?? ConfigManager.DefaultTablesFolder, nameof(ShopConfig) + ".csv");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Error($"No skin pictures: the shop table {path} cannot be read ({e.Message})");
            return [];
        }

        var rows = CsvTable.Parse(text);
        var table = new ShopConfig();
        table.ReSetData(rows.Count > 0 ? rows[0] : [], rows.Count > 1 ? rows.GetRange(1, rows.Count - 1) : []);
        return [.. table.GetShopDataByShopType(Enums.ShopType.Skin).Where(r => r.spriteName.Length > 0).Select(r => (r.spriteName, r.name))];
    }

    /// <summary>A tall glossy card with a lighter plate for the picture, like the item frames.</summary>
    public static Texture Frame(Color color, string name)
    {
        var c = new Canvas(FrameWidth, FrameHeight);
        const float l = 6, t = 5, r = FrameWidth - 6, b = FrameHeight - 4, radius = 28, lip = 10;
        var outer = RoundedBox(l, t, r, b, radius);
        var body = RoundedBox(l, t, r, b - lip, radius);
        c.Fill(Move(outer, 0, 3), Canvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 6f);
        c.Fill(outer, Canvas.Solid(UiKit.Shade(color, 0.62f)));
        c.Fill(body, Canvas.Vertical(UiKit.Lighten(color, 0.28f), color, t, b - lip));
        var plate = RoundedBox(l + 12, t + 12, r - 12, b - lip - 64, radius - 10);
        c.Fill(plate, Canvas.Radial(UiKit.Lighten(color, 0.7f), UiKit.Lighten(color, 0.3f), FrameWidth / 2f, t + 60, 130));
        c.Fill(Intersect(Ellipse(FrameWidth / 2f, t + 22, 60, 20), plate), Canvas.Solid(Color.White.WithAlpha(0.35f)), softness: 8f);
        c.Stroke(plate, Canvas.Solid(UiKit.Shade(color, 0.75f).WithAlpha(0.6f)), 2f);
        c.Stroke(outer, Canvas.Solid(UiKit.Shade(color, 0.42f)), 2.5f);
        return c.ToTexture(name);
    }

    /// <summary>Head and shoulders: the shirt, the face with its eyes and cheeks, the hair or headwear.</summary>
    public static Texture Portrait(CharacterLook look, string name)
    {
        const float s = PortraitSize;
        var c = new Canvas(PortraitSize, PortraitSize);
        var ink = Color.FromBytes(70, 44, 40);
        var cx = s / 2f;
        var headY = 72f;
        var headR = 46f;

        // Shoulders in the shirt's colour, then the head.
        var shoulders = Intersect(Ellipse(cx, 170, 66, 54), RoundedBox(0, 108, s, s, 0));
        c.Fill(Move(shoulders, 0, 3), Canvas.Solid(new Color(0.1f, 0.06f, 0.18f, 0.3f)), softness: 6f);
        c.Fill(Offset(shoulders, 2.5f), Canvas.Solid(ink));
        c.Fill(shoulders, Canvas.Vertical(UiKit.Lighten(look.Shirt, 0.2f), UiKit.Shade(look.Shirt, 0.9f), 110, s));
        c.Fill(Circle(cx, 128, 9), Canvas.Solid(look.Accent));

        var hairBack = look.HairStyle switch
        {
            HairStyle.Pigtails => Union(Circle(cx - 50, headY + 4, 17), Circle(cx + 50, headY + 4, 17)),
            HairStyle.Curly => Union(Circle(cx - 44, headY - 8, 20), Circle(cx + 44, headY - 8, 20), Circle(cx - 48, headY + 16, 16), Circle(cx + 48, headY + 16, 16)),
            _ => null,
        };
        if (hairBack is not null)
        {
            c.Fill(Offset(hairBack, 2.5f), Canvas.Solid(ink));
            c.Fill(hairBack, Canvas.Solid(look.Hair));
        }

        var head = Ellipse(cx, headY, headR, headR * 0.94f);
        c.Fill(Move(head, 0, 3), Canvas.Solid(new Color(0.1f, 0.06f, 0.18f, 0.3f)), softness: 5f);
        c.Fill(Offset(head, 2.5f), Canvas.Solid(ink));
        c.Fill(head, Canvas.Radial(UiKit.Lighten(look.Skin, 0.25f), look.Skin, cx - 12, headY - 16, 60));
        if (look.Ears == EarStyle.Bolts)
        {
            c.Fill(Union(RoundedBox(cx - headR - 9, headY - 8, cx - headR + 3, headY + 10, 3), RoundedBox(cx + headR - 3, headY - 8, cx + headR + 9, headY + 10, 3)), Canvas.Solid(UiKit.Shade(look.Hair, 0.9f)));
        }

        Hair(c, look, cx, headY, headR);
        Face(c, look, cx, headY);
        Headwear(c, look, cx, headY, headR, ink);
        return c.ToTexture(name);
    }

    private static void Hair(Canvas c, CharacterLook look, float cx, float headY, float headR)
    {
        var cap = Intersect(Ellipse(cx, headY - 6, headR + 2, headR * 0.9f), RoundedBox(0, 0, PortraitSize, headY - 14, 0));
        switch (look.HairStyle)
        {
            case HairStyle.Bald:
                return;
            case HairStyle.SidePart:
                cap = Union(cap, Ellipse(cx + 14, headY - 24, 30, 12));
                break;
            case HairStyle.Curly:
                cap = Union(cap, Circle(cx - 22, headY - 36, 16), Circle(cx, headY - 42, 16), Circle(cx + 22, headY - 36, 16));
                break;
        }

        c.Fill(cap, Canvas.Vertical(UiKit.Lighten(look.Hair, 0.2f), look.Hair, headY - headR, headY - 14));
    }

    private static void Face(Canvas c, CharacterLook look, float cx, float headY)
    {
        var eyeY = headY + 4;
        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill(Ellipse(cx + (side * 17), eyeY, 7, 9), Canvas.Solid(look.Eye));
            c.Fill(Circle(cx + (side * 17) - 2, eyeY - 3, 2.6f), Canvas.Solid(Color.White));
            if (look.Cheeks)
            {
                c.Fill(Ellipse(cx + (side * 30), eyeY + 14, 8, 5), Canvas.Solid(Color.FromBytes(255, 130, 140).WithAlpha(0.6f)), softness: 3f);
            }

            if (look.Freckles)
            {
                c.Fill(Union(Circle(cx + (side * 26), eyeY + 9, 1.4f), Circle(cx + (side * 31), eyeY + 12, 1.4f)), Canvas.Solid(UiKit.Shade(look.Skin, 0.6f)));
            }
        }

        var nose = look.NoseColor ?? UiKit.Shade(look.Skin, 0.9f);
        c.Fill(Circle(cx, eyeY + 13, 5f * look.NoseSize), Canvas.Solid(nose));
        c.Stroke(Intersect(Circle(cx, eyeY + 18, 11), RoundedBox(cx - 14, eyeY + 22, cx + 14, eyeY + 34, 0)), Canvas.Solid(Color.FromBytes(150, 60, 60)), 2.5f);
    }

    private static void Headwear(Canvas c, CharacterLook look, float cx, float headY, float headR, Color ink)
    {
        Shape? wear = look.Headwear switch
        {
            Content.Models.Characters.Headwear.ChefHat => Union(RoundedBox(cx - 30, headY - headR - 6, cx + 30, headY - headR + 18, 5), Circle(cx - 20, headY - headR - 14, 17), Circle(cx + 20, headY - headR - 14, 17), Circle(cx, headY - headR - 24, 19)),
            Content.Models.Characters.Headwear.Bandana => Intersect(Ellipse(cx, headY - 10, headR + 3, headR * 0.85f), RoundedBox(0, 0, PortraitSize, headY - 18, 0)),
            Content.Models.Characters.Headwear.Helmet => Subtract(Circle(cx, headY, headR + 12), Ellipse(cx, headY + 6, headR - 6, headR - 12)),
            Content.Models.Characters.Headwear.Antenna => Union(RoundedBox(cx - 2, headY - headR - 20, cx + 2, headY - headR + 2, 1), Circle(cx, headY - headR - 22, 6)),
            Content.Models.Characters.Headwear.Crown => Polygon(new(cx - 32, headY - headR + 10), new(cx - 32, headY - headR - 22), new(cx - 16, headY - headR - 6), new(cx, headY - headR - 26), new(cx + 16, headY - headR - 6), new(cx + 32, headY - headR - 22), new(cx + 32, headY - headR + 10)),
            Content.Models.Characters.Headwear.DinoHood => Union(Polygon(new(cx - 24, headY - headR + 4), new(cx - 14, headY - headR - 16), new(cx - 4, headY - headR + 2)), Polygon(new(cx - 2, headY - headR - 2), new(cx + 10, headY - headR - 22), new(cx + 20, headY - headR + 2)), Polygon(new(cx + 20, headY - headR + 6), new(cx + 30, headY - headR - 10), new(cx + 38, headY - headR + 12))),
            Content.Models.Characters.Headwear.ClownHat => Polygon(new(cx - 20, headY - headR + 6), new(cx + 6, headY - headR - 44), new(cx + 22, headY - headR + 8)),
            _ => null,
        };
        if (wear is null)
        {
            return;
        }

        var color = look.Headwear switch
        {
            Content.Models.Characters.Headwear.ChefHat => Color.White,
            Content.Models.Characters.Headwear.Helmet => Color.FromBytes(230, 236, 250).WithAlpha(0.95f),
            Content.Models.Characters.Headwear.Crown => Color.FromBytes(255, 212, 70),
            Content.Models.Characters.Headwear.Antenna => look.Accent,
            _ => look.Accent,
        };
        c.Fill(Offset(wear, 2.5f), Canvas.Solid(ink));
        c.Fill(wear, Canvas.Vertical(UiKit.Lighten(color, 0.25f), color, headY - headR - 40, headY - headR + 20));
        if (look.Headwear == Content.Models.Characters.Headwear.ClownHat)
        {
            c.Fill(Circle(cx + 6, headY - headR - 46, 8), Canvas.Solid(look.Hair));
        }
    }
}
