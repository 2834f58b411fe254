/*
 * Builds a paged 3D catalogue of the item table and keeps it moving. Build sets up light and
 * camera first, because cards and models are then placed by converting view pixels to world points
 * through that camera. It walks the item ids in order, opens a page object whenever the previous
 * one is full, and hangs each item's card, model, icon and caption under that page, so switching a
 * page switches its whole contents. Afterwards the scene runs by itself: Sway turns each model on
 * game time, while ItemPageTurner counts updates and activates the next page.
 */
using System.Numerics;
using Content.Build;
using Content.Icons;
using Content.Models.Items;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Shapes;

namespace Content.Galleries;

/// <summary>
/// Every item of the item table in 3D on its own card, beside its page icon and with its name,
/// fifteen to a page; the pages turn every few seconds (frames 1, 241 and 481 show pages 1, 2 and 3). Templates and icons are loaded from the
/// resources folder the content build wrote, as the game loads them (built on the spot, with an
/// error line, when the folder is missing).
/// </summary>
public static class ItemsGallery
{
    public const string SceneName = "items";

    public const int Columns = 3;
    public const int Rows = 5;
    /// <summary>Pages turn by frames, not seconds, so a screenshot after a number of frames always shows the same page.</summary>
    public const int FramesPerPage = 240;
    private const float Depth = 7f;

    public static void Build(World world)
    {
        var folder = ContentLayout.ResourcesFolder(AppContext.BaseDirectory);
        // The index file decides whether the folder counts as present; without it resources stays
        // null and each later load falls through to its built-on-the-spot alternative.
        var resources = File.Exists(Path.Combine(folder, ResourcesFolder.IndexFileName)) ? new ResourcesFolder(folder, world.Log) : null;
        if (resources is null)
        {
            world.Log.Error($"Resources \"{folder}\": missing; the items are built on the spot instead");
        }

        var lighting = SceneLighting.Of(world);
        lighting.SkyColor = Color.FromHex("#D6E2FF");
        lighting.GroundColor = Color.FromHex("#C49A88");
        lighting.AmbientIntensity = 0.45f;
        lighting.RimIntensity = 0.3f;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#FFE3CF");
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, 30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF2DE");
        light.Intensity = 0.75f;

        var font = ContentBuilder.LoadFont();
        var names = ItemNames();
        var cellWidth = DeviceInfoWidth / Columns;
        // The 150 pixels taken off the height are the title's band at the top; the rows share the
        // rest.
        var cellHeight = (DeviceInfoHeight - 150f) / Rows;
        var pages = new List<SceneObject>();
        // One unit-sized mesh and one material serve all cards, so each card gets its size from
        // its transform, and a change to the material shows on all of them.
        var card = Meshes.RoundedBox(new Vector3(1f, 1f, 0.1f), 0.12f, 4);
        var cardMaterial = new Material(Color.FromHex("#FFF8EE"), Shading.Lit, "Card") { RimStrength = 0.1f };
        for (var i = 0; i < ItemModels.AllIds.Count; i++)
        {
            var id = ItemModels.AllIds[i];
            var slot = i % (Columns * Rows);
            if (slot == 0)
            {
                var page = world.CreateObject($"Page{pages.Count + 1}");
                // The count is read before this page is added, so only the first page starts
                // active, which matches the turner's starting index of 0.
                page.SetActive(pages.Count == 0);
                pages.Add(page);
                var title = world.CreateObject("Title", page);
                title.Transform.LocalPosition = new Vector3(DeviceInfoWidth / 2f, DeviceInfoHeight - 70f, 0f);
                var text = title.AddComponent<FlatLabel>();
                // Adding one less than a page's capacity makes the integer division round up: 31
                // items give 45 / 15 = 3 pages, where 31 / 15 would give 2.
                text.Text = $"Items {pages.Count} / {(ItemModels.AllIds.Count + (Columns * Rows) - 1) / (Columns * Rows)}";
                text.Font = font;
                text.PixelSize = 52f;
                text.Color = Color.FromHex("#8A4B3A");
            }

            var owner = pages[^1];
            // Slots fill left to right, then downwards, with y measured from the bottom: slot 4 is
            // column 1, row 1, counting from 0. Both slot operations are done on integers before
            // the multiplication by the cell size.
            var centre = new Vector2((slot % Columns * cellWidth) + (cellWidth / 2f), DeviceInfoHeight - 150f - (slot / Columns * cellHeight) - (cellHeight / 2f));
            var cell = world.CreateObject($"Cell {id}", owner);
            var backing = world.CreateObject("Card", cell);
            backing.Transform.Position = camera.ViewToWorldPoint(new Vector3(centre.X, centre.Y, Depth + 0.6f));
            // The scale must be taken at the card's own depth, 0.6 behind the model; with the
            // model's depth the card would look smaller than its cell less the 14 pixel gap.
            var cardSize = PixelsToWorld(camera, Depth + 0.6f);
            backing.Transform.LocalScale = new Vector3((cellWidth - 14f) * cardSize, (cellHeight - 14f) * cardSize, 1f);
            var look = backing.AddComponent<MeshRenderer>();
            look.Mesh = card;
            look.Material = cardMaterial;

            var model = LoadModel(world, resources, id);
            model.SetParent(cell, keepWorldPlacement: false);
            model.Transform.Position = camera.ViewToWorldPoint(new Vector3(centre.X - 14f, centre.Y - 8f, Depth));
            model.Transform.LocalScale = new Vector3(PixelsToWorld(camera, Depth) * 118f);
            // The phase is in seconds, so neighbouring items sway 0.7 s apart instead of in step.
            model.AddComponent<Sway>().Phase = i * 0.7f;

            var icon = world.CreateObject("Icon", cell);
            icon.Transform.LocalPosition = new Vector3(centre.X + (cellWidth / 2f) - 56f, centre.Y + (cellHeight / 2f) - 56f, 0f);
            var picture = icon.AddComponent<FlatPicture>();
            picture.Sprite = resources?.Load<Sprite>("AskSettleImg/" + ItemIcons.SpriteName(id)) ?? new Sprite(ItemIcons.Paint(id, "icon"));
            picture.Size = new Vector2(96f, 96f);

            var label = world.CreateObject("Name", cell);
            label.Transform.LocalPosition = new Vector3(centre.X, centre.Y - (cellHeight / 2f) + 28f, 0f);
            var caption = label.AddComponent<FlatLabel>();
            caption.Text = $"{id} {names.GetValueOrDefault(id, "?")}";
            caption.Font = font;
            caption.PixelSize = 22f;
            caption.Color = Color.FromHex("#6B3A2E");
        }

        // The turner sits on the camera object, outside the pages, so hiding a page does not stop
        // it.
        cameraObject.AddComponent<ItemPageTurner>().Pages = [.. pages];
    }

    private const float DeviceInfoWidth = Engine.Hosting.DeviceInfo.ViewWidth;
    private const float DeviceInfoHeight = Engine.Hosting.DeviceInfo.ViewHeight;

    /// <summary>
    /// World units covered by one pixel at the given depth: the visible height there, 2 * depth *
    /// tan(fov / 2), over the camera's pixel height. At 40 degrees and depth 7 that height is about
    /// 5.1 units.
    /// </summary>
    private static float PixelsToWorld(Camera camera, float depth) =>
        2f * depth * MathF.Tan(camera.FieldOfView * Euler.Deg2Rad / 2f) / camera.PixelHeight;

    /// <summary>The table item for things that go on the table, the prize for the diamond bundles; the model is stood on its middle.</summary>
    private static SceneObject LoadModel(World world, ResourcesFolder? resources, int id)
    {
        var prizeOnly = ItemTemplates.IsPrizeOnly(id);
        // A null resources and a load that returns null both end in building the template from the
        // model.
        var template = resources?.Load<TemplateAsset>(prizeOnly ? ItemTemplates.PrizePath(id) : ItemTemplates.ItemPath(id))?.Root
            ?? (prizeOnly ? ItemTemplates.Prize(id, ItemModels.For(id)) : ItemTemplates.Item(id, ItemModels.For(id)));
        // The caller places, scales and sways the holder, so the offset set on the copy inside
        // survives and the model turns about its middle.
        var holder = world.CreateObject($"item{id} holder");
        var copy = world.Instantiate(template, holder);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = prizeOnly ? Vector3.Zero : new Vector3(0f, -0.45f, 0f);
        return holder;
    }

    /// <summary>
    /// Maps id to name from the first two columns, skipping the header row and rows whose first
    /// cell is no integer. A repeated id keeps its last name; a missing file gives an empty map,
    /// and captions then show "?".
    /// </summary>
    private static Dictionary<int, string> ItemNames()
    {
        var names = new Dictionary<int, string>();
        var path = Path.Combine(AppContext.BaseDirectory, "Tables", "ItemConfig.csv");
        if (!File.Exists(path))
        {
            return names;
        }

        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length > 1 && int.TryParse(cells[0], out var id))
            {
                names[id] = cells[1];
            }
        }

        return names;
    }
}

/// <summary>Turns an item to and fro so its front and sides show, tipped a little towards the viewer.</summary>
public sealed class Sway : Component
{
    public float Phase { get; set; }

    protected override void OnUpdate()
    {
        var t = World.Time.Time + Phase;
        // The yaw swings 35 degrees either side of 180, from 145 to 215, once in about 7 seconds
        // (2π / 0.9).
        Transform.LocalRotation = Euler.ToQuaternion(new Vector3(-14f, 180f + (MathF.Sin(t * 0.9f) * 35f), 0f));
    }
}

/// <summary>Shows one page at a time, moving on every few seconds.</summary>
public sealed class ItemPageTurner : Component
{
    private int frames;
    private int current;

    public SceneObject[] Pages { get; set; } = [];

    protected override void OnUpdate()
    {
        // The empty check also guards the modulo and the indexing below.
        if (++frames < ItemsGallery.FramesPerPage || Pages.Length == 0)
        {
            return;
        }

        frames = 0;
        Pages[current].SetActive(false);
        // Wraps to the first page after the last: with three pages the index runs 0, 1, 2, 0.
        current = (current + 1) % Pages.Length;
        Pages[current].SetActive(true);
    }
}
