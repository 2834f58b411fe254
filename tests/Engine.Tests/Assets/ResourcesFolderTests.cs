/*
 * Checks that ResourcesFolder finds assets by exact path and kind, and reports what it cannot
 * find. A folder is written in a temporary host's data folder and read back, with the log's
 * warnings and errors counted.
 */
using Engine.Assets;
using Engine.Hosting;

namespace Engine.Tests.Assets;

public class ResourcesFolderTests
{
    [Fact]
    public void Paths_match_exactly_as_written_even_where_only_case_differs()
    {
        using var host = HeadlessHost.CreateTemporary();
        var folder = Path.Combine(host.World.DataFolder, "Resources");
        var frame = new Sprite(BundleFileTests.Checker("AskSettleImg/Blue_bottom")) { Name = "AskSettleImg/Blue_bottom" };
        // The first two paths differ only in one letter's case, so on a file system that ignores
        // case, using them directly as file names would let one overwrite the other.
        ResourcesFolder.Write(folder,
        [
            ("Prefabs/Item/item3", new TemplateAsset(SceneObject.CreateTemplate("shop item"))),
            ("Prefabs/item/item3", new TemplateAsset(SceneObject.CreateTemplate("prize"))),
            ("AskSettleImg/Blue_bottom", frame),
        ]);
        var resources = new ResourcesFolder(folder, host.World.Log);

        Assert.Equal("shop item", resources.Load<TemplateAsset>("Prefabs/Item/item3")!.Root.Name);
        Assert.Equal("prize", resources.Load<TemplateAsset>("Prefabs/item/item3")!.Root.Name);
        // Loading a path twice must give the same instance.
        Assert.Same(resources.Load<TemplateAsset>("Prefabs/item/item3"), resources.Load<TemplateAsset>("Prefabs/item/item3"));
        var sprite = resources.Load<Sprite>("AskSettleImg/Blue_bottom")!;
        Assert.Equal(frame.Texture.Pixels, sprite.Texture.Pixels);
        Assert.Empty(host.Log.Warnings);

        // Near misses in case, or with a trailing space, must give null.
        foreach (var near in new[] { "prefabs/item/item3", "Prefabs/ITEM/item3", "Prefabs/Item/item3 ", "AskSettleImg/blue_bottom" })
        {
            Assert.Null(resources.Load<TemplateAsset>(near));
        }

        // A path holds one kind: the frame is not a template.
        Assert.Null(resources.Load<TemplateAsset>("AskSettleImg/Blue_bottom"));
        // Four near misses and one request for the wrong kind, each warned about once.
        Assert.Equal(5, host.Log.Warnings.Count());
    }

    [Fact]
    public void A_missing_folder_logs_one_error_and_every_load_is_null()
    {
        using var host = HeadlessHost.CreateTemporary();
        // Construction must not throw, and the failed load below must not add a second error.
        var resources = new ResourcesFolder(Path.Combine(host.World.DataFolder, "nowhere"), host.World.Log);
        Assert.Null(resources.Load<Sprite>("AskSettleImg/Diamond"));
        Assert.Contains("nowhere", Assert.Single(host.Log.Errors), StringComparison.Ordinal);
    }
}
