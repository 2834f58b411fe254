/*
 * Checks the toy shelf against saved item data: which cells are locked, for sale or owned, what a
 * purchase charges, how the gift bar reads, and how the cabinet's models are greyed and padlocked.
 * The constructor builds a bare layer with one cell per toy and registers it with the UI manager,
 * still hidden. A test first writes diamonds, counts and unlock flags, then shows the layer and
 * looks at its objects. Data written while the layer is open needs a call to RefreshItemAllState
 * before the checks.
 */
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Toys;

public sealed class ToysLayerTests : IDisposable
{
    /// <summary>
    /// The order is the cell order: index 1 in Cell, ClickBuyThisToy and ClickToyItem means toy
    /// 10006.
    /// </summary>
    private static readonly int[] Toys = [10005, 10006, 10007];

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 4);
    private readonly UIManager ui;
    private readonly ToysLayer layer;

    /// <summary>
    /// The child names form the paths that the tests look up, such as RawImage/diamondBuy/Text, so
    /// a renamed node breaks those lookups.
    /// </summary>
    public ToysLayerTests()
    {
        var world = host.World;
        ui = UiBuild.ScreenCanvas(world, "UIRoot").SceneObject.AddComponent<UIManager>();
        ui.Reset();
        var root = world.CreateObject("ToysLayer", ui.layerRoot);
        root.AddComponent<RectTransform>().Stretch();
        layer = root.AddComponent<ToysLayer>();
        layer.toyID = Toys;
        layer.diamondText = world.CreateObject("diamondText", root).AddComponent<Label>();
        layer._content = world.CreateObject("Content", root);
        for (var i = 0; i < Toys.Length; i++)
        {
            var cell = world.CreateObject("Cell" + i, layer._content);
            var picture = world.CreateObject("RawImage", cell);
            picture.AddComponent<Image>();
            // This button's Interactable flag is what the tests read as "playable"; the one on
            // diamondBuy is separate.
            picture.AddComponent<Button>();
            world.CreateObject("Inlevel", picture);
            var buy = world.CreateObject("diamondBuy", picture);
            buy.AddComponent<Image>();
            buy.AddComponent<Button>();
            world.CreateObject("Text", buy).AddComponent<Label>();
        }

        // Entered under its type so that ShowLayer brings up this prepared layer.
        ui.layers[typeof(ToysLayer)] = layer;
        root.SetActive(false);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    private SceneObject Cell(int k) => layer._content!.GetChild(k);

    /// <summary>
    /// Sets the flag straight in the saved data and leaves the count alone, so a toy not yet owned
    /// becomes one for sale. It throws if the data has no entry with that ID, and it tells an open
    /// layer nothing.
    /// </summary>
    private static void Unlock(int id)
    {
        var json = JsonManager.Instance;
        var data = json.ReadJsonSaveData(JsonManager.ItemSaveData);
        data.First(e => JsonManager.IntOf(e, "ID") == id)!["UnLock"] = 1;
        json.WriteJsonSaveData(data, JsonManager.ItemSaveData);
    }

    [Fact]
    public void Cells_show_locked_for_sale_and_owned_and_a_purchase_charges_the_price_shown()
    {
        var profile = AppData.Instance;
        profile.diamond = 1234f;
        // Sets up one toy per state: 10005 has a count of 1 and is owned, 10006 is unlocked with
        // none owned and so is for sale, and 10007 is left untouched and stays locked.
        JsonManager.Instance.ChangeJsonDataCountByID(10005, 1, JsonManager.ItemSaveData);
        Unlock(10006);
        ui.ShowLayer<ToysLayer>(null);

        Assert.Equal("1.23K", layer.diamondText!.Text);
        Assert.Equal([100, 120, 150], layer.diamondPriceAll);
        var states = Enumerable.Range(0, Toys.Length).Select(k => (
            Locked: Cell(k).Find("RawImage/Inlevel")!.ActiveSelf,
            ForSale: Cell(k).Find("RawImage/diamondBuy")!.ActiveSelf,
            Playable: Cell(k).Find("RawImage")!.GetComponent<Button>()!.Interactable)).ToList();
        // Each cell shows one state: owned is only playable, for sale shows only the price, locked
        // shows only the lock.
        Assert.Equal([(false, false, true), (false, true, false), (true, false, false)], states);

        // The price is taken from the label before the purchase, which ties the charge to what the
        // player saw: 1234 - 120 leaves 1114.
        var shown = Cell(1).Find("RawImage/diamondBuy/Text")!.GetComponent<Label>()!.Text;
        Assert.Equal("120", shown);
        layer.ClickBuyThisToy(1);
        Assert.Equal(1234f - int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), profile.diamond);
        Assert.Equal(1, JsonManager.IntOf(JsonManager.Instance.GetJsonDataByID(10006, JsonManager.ItemSaveData), "Count"));
        // The purchase alone has to update the cell; no refresh is called here.
        Assert.False(Cell(1).Find("RawImage/diamondBuy")!.ActiveSelf);
        Assert.True(Cell(1).Find("RawImage")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Buying_with_too_few_diamonds_changes_nothing()
    {
        // One diamond short of the price of 120, the closest amount that must still be refused.
        AppData.Instance.diamond = 119f;
        Unlock(10006);
        ui.ShowLayer<ToysLayer>(null);
        layer.ClickBuyThisToy(1);
        Assert.Equal(119f, AppData.Instance.diamond);
        Assert.Equal(0, JsonManager.IntOf(JsonManager.Instance.GetJsonDataByID(10006, JsonManager.ItemSaveData), "Count"));
        Assert.True(Cell(1).Find("RawImage/diamondBuy")!.ActiveSelf);
    }

    /// <summary>
    /// Progress counts from the last gift level reached to the next. Level 15 lies between 10 and
    /// 20, giving 5/10; level 5 has just reached a gift and starts again at 0/5. From the last gift
    /// level, 20, onwards the bar is empty and the words change.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0/5")]
    [InlineData(3, 0.6f, "3/5")]
    [InlineData(5, 0f, "0/5")]
    [InlineData(15, 0.5f, "5/10")]
    [InlineData(20, 0f, ToysLayer.NoMoreGiftsText)]
    [InlineData(25, 0f, ToysLayer.NoMoreGiftsText)]
    public void The_gift_bar_measures_the_way_between_gift_levels_and_says_it_in_words(int level, float expected, string words)
    {
        GiftRewardInfo[] gifts = [new() { GiftLevel = 5 }, new() { GiftLevel = 10 }, new() { GiftLevel = 20 }];
        Assert.Equal(expected, ToysLayer.GiftProgress(level, gifts)!.Value, 4);
        Assert.Equal(words, ToysLayer.GiftProgressText(level, gifts));
    }

    [Fact]
    public void The_cabinet_greys_the_toys_not_owned_padlocks_the_locked_ones_and_gives_a_bought_one_its_colours_back()
    {
        var world = host.World;
        // The layer is handed no reference to this cabinet, so the object names and their nesting
        // are all it has to find it by.
        var cabinet = world.CreateObject("BG", world.CreateObject("ToyShelf", world.CreateObject("Map")));
        // One material shared by all three models. Greying must give a renderer another material,
        // since darkening this one would grey the owned toy too.
        var paint = new Material(Color.FromBytes(200, 120, 60), Shading.Lit, "toy");
        var models = new List<MeshRenderer>();
        foreach (var id in Toys)
        {
            var cell = world.CreateObject("ToyCell" + id, cabinet);
            var part = world.CreateObject("Body", world.CreateObject(ShelfToyLook.ModelPrefix + id, cell));
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Material = paint;
            models.Add(renderer);
            // Hidden at first, so a visible padlock can only come from the layer.
            world.CreateObject(ShelfToyLook.LockName, cell).SetActive(false);
        }

        JsonManager.Instance.ChangeJsonDataCountByID(10005, 1, JsonManager.ItemSaveData);
        Unlock(10006);
        ui.ShowLayer<ToysLayer>(null);

        // The renderer sits on Body, below the model, below the cell, so two parents up is the
        // cell that holds the padlock.
        bool Padlocked(int k) => models[k].SceneObject.Parent!.Parent!.FindChild(ShelfToyLook.LockName)!.ActiveSelf;
        Assert.Equal([false, false, true], Enumerable.Range(0, Toys.Length).Select(Padlocked));
        Assert.Same(paint, models[0].Material);
        Assert.NotSame(paint, models[1].Material);
        Assert.NotSame(paint, models[2].Material);
        // Compared with the paint's red of 200, a greyed toy has to fall below 120.
        Assert.True(models[1].Material!.Color.R < paint.Color.R * 0.6f, "the toy for sale is not greyed");
        Assert.True(models[2].Material!.Color.R < paint.Color.R * 0.6f, "the locked toy is not greyed");

        // Unlocking removes only the padlock; the colours wait until the toy is owned.
        Unlock(10007);
        layer.RefreshItemAllState();
        Assert.False(Padlocked(2));
        Assert.NotSame(paint, models[2].Material);
        JsonManager.Instance.ChangeJsonDataCountByID(10007, 1, JsonManager.ItemSaveData);
        layer.RefreshItemAllState();
        // The same instance must return, not a material that merely looks alike.
        Assert.Same(paint, models[2].Material);
    }

    [Fact]
    public void The_toy_button_shows_once_the_teddy_bear_is_unlocked()
    {
        // The answer follows the saved data directly, with no layer shown or refreshed between the
        // two checks.
        Assert.False(ToyDisplayMgr.IsToyButtonUnlocked());
        Unlock(ToyDisplayMgr.FirstToyID);
        Assert.True(ToyDisplayMgr.IsToyButtonUnlocked());
    }

    [Fact]
    public void An_owned_toy_without_a_scene_keeps_the_shelf_open()
    {
        // This toy switch gets no list of scenes, so the click on cell 2 has nothing to open and
        // must not close the shelf.
        host.World.CreateObject("ToyDisplayMgr").AddComponent<ToyDisplayMgr>();
        ui.ShowLayer<ToysLayer>(null);
        layer.ClickToyItem(2);
        Assert.Same(layer, ui.showLayer);
        Assert.True(layer.SceneObject.ActiveSelf);
    }
}
