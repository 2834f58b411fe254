using Content.Kit;
using Content.Models.Characters;
using Content.Models.Items;
using Engine.Rendering;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;

namespace Content.Icons;

/// <summary>
/// The shop's cell pictures ("ShopImage/"): one frame per grid level in the colours of the item
/// frames, and one portrait per skin row, rendered from the skin's own 3D character so the cell,
/// the preview and every other place a skin is shown agree.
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

        var kit = skins.Count > 0 ? new CharacterKit() : null;
        foreach (var (spriteName, modelName) in skins)
        {
            var name = Folder + spriteName;
            yield return (name, new Sprite(Portrait3D(CharacterLooks.For(modelName), kit!, name)) { Name = name });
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

    /// <summary>
    /// Head and shoulders as the 3D character itself: the very model the game seats at the table
    /// (built in a world of its own, then left), its visible meshes drawn by the item pictures'
    /// renderer from the front, a little above, with the kit's outline. Legs and arms stay out.
    /// </summary>
    public static Texture Portrait3D(CharacterLook look, CharacterKit kit, string name)
    {
        var before = Engine.World.Current;
        var folder = Path.Combine(Path.GetTempPath(), "tabletrick-portrait-" + Guid.NewGuid().ToString("N"));
        var parts = new ModelParts();
        try
        {
            using (var world = new Engine.World(new Engine.WorldOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }))
            {
                var model = CharacterBuilder.Build(world.CreateObject("Portrait"), look, kit);
                foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
                {
                    if (renderer is not { Mesh: { } mesh, Material: { } material } || !renderer.SceneObject.ActiveInHierarchy || OutOfPortrait(renderer.SceneObject))
                    {
                        continue;
                    }

                    var finish = material.Color.A < 0.99f ? Finish.Clear : material.Shading == Shading.Unlit ? Finish.Glow : Finish.Solid;
                    parts.Add(mesh, renderer.Transform.LocalToWorld, material.Color, finish);
                }
            }
        }
        finally
        {
            before?.MakeCurrent();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return ItemIcons.Paint([new ItemIcons.Placed(parts, PortraitSize / 2f, (PortraitSize / 2f) + 4f, PortraitSize * 0.86f, Turn: -25.8f, Tip: 14f)], null, null, name);
    }

    /// <summary>The legs, the arms and anything under the canvas (the speech bubble) are not in a portrait.</summary>
    private static bool OutOfPortrait(Engine.SceneObject part)
    {
        for (var o = part; o is not null; o = o.Parent)
        {
            if (o.Name is "Legs" or "Canvas" || o.Name.Contains("Arm", StringComparison.Ordinal) || o.Name.Contains("arm", StringComparison.Ordinal) || o.GetComponent<Engine.UI.RectTransform>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
