using Content.Icons;
using Engine.Assets;
using Engine.Hosting;

namespace Content.Tests;

/// <summary>The shop's cell pictures as the cells load them from the built resources.</summary>
[Collection(BuiltContentCollection.Name)]
public class ShopPictureTests(BuiltContent content)
{
    /// <summary>
    /// Every skin row of the shop table has its portrait and every grid level its frame; the
    /// portraits differ from one another (a cell must tell its look from its neighbours').
    /// </summary>
    [Fact]
    public void Every_skin_row_has_its_own_portrait_and_every_grid_level_its_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        var resources = new ResourcesFolder(ContentLayout.ResourcesFolder(content.Folder), host.World.Log);
        var rows = ShopPictures.SkinRowsOfTable();
        Assert.NotEmpty(rows);
        var portraits = rows.Select(r => resources.Load<Sprite>(ShopPictures.Folder + r.SpriteName)).ToList();
        Assert.All(portraits, p => Assert.NotNull(p));
        Assert.Equal(rows.Count, portraits.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p!.Texture.Pixels))).Distinct().Count());
        foreach (var level in new[] { 1, 2, 3 })
        {
            var frame = resources.Load<Sprite>(ShopPictures.Folder + "frame" + level);
            Assert.NotNull(frame);
            Assert.Equal((ShopPictures.FrameWidth, ShopPictures.FrameHeight), (frame.Texture.Width, frame.Texture.Height));
        }

        Assert.Empty(host.Log.Errors);
    }
}
