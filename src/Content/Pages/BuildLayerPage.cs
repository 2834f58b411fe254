/*
 * Builds the build-mode screen in code and fills the fields of its BuildLayer component, with
 * small painters drawing the icons that have no ready sprite. Build runs from the back of the
 * screen to the front, because the order in which children are made decides what covers what.
 * Parts that appear later, such as the mask, the glow, the free offer, the hand and the upgrade
 * template, are created inactive. OpenWithPieces is a separate way in for the gallery: it writes a
 * made-up save, opens the layer on it and may leave a TapPieceWhenOffered behind, which presses
 * one upgrade button when it is ready.
 */
using System.Collections.Immutable;
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// Build mode over the room: Back and Settings at the top, the build progress and the card of the
/// next award under them, the room arrows at the sides, a row of four upgrade buttons above the
/// bottom with the free-build offer under one of them, and the video for diamonds at the foot.
/// The middle stays clear so the room being furnished is seen.
/// </summary>
public static class BuildLayerPage
{
    public const string Name = nameof(BuildLayer);

    /// <summary>The row of upgrade buttons: four anchors across the screen, above the video button.</summary>
    public const float ButtonRowY = -400f;
    /// <summary>
    /// Columns stand 170 apart and a button is 160 wide, which leaves gaps of 10. The outer edges
    /// reach 255 + 80 = 335, inside the 360 that half of the 720 wide screen allows, so a wider
    /// button needs new columns as well.
    /// </summary>
    public static readonly ImmutableArray<float> ButtonColumnsX = [-255f, -85f, 85f, 255f];
    public static readonly Vector2 UpgradeSize = new(160, 150);

    /// <summary>The piece's name in dark brown: white would fade into the button's bright top.</summary>
    public static readonly Color NameInk = Color.FromBytes(110, 46, 16);

    public static SceneObject Build(PageContext ui)
    {
        var (root, page) = PageKit.Root<BuildLayer>(Name);

        // Behind everything of the award's flight: it dims the room and takes taps while it plays.
        var mask = UiBuild.Add<InputBlocker>(root, "maskPanel", PageKit.Centre, Vector2.Zero, new Vector2(720, 1496));
        // Alpha starts at zero, so switching the mask on does not darken the room by itself; the
        // dimming comes from raising the alpha afterwards.
        mask.Color = new Color(0.09f, 0.05f, 0.16f, 0f);
        mask.SceneObject.SetActive(false);
        page.maskPanel = mask;

        var back = PageKit.IconButton(root, BuildLayer.BackButtonName, ui.Painted("Build_Back", PaintBack), new Vector2(-290, 676), 100);
        page.BackBT = back;
        // The picture is filed under the name home's gear uses, so PaintGear has to keep drawing
        // the same gear or the look would depend on which page asked first.
        PageKit.IconButton(root, BuildLayer.SettingButtonName, ui.Painted("Home_Gear", PaintGear), new Vector2(-180, 676), 88);

        // The build progress: a plate with the bar and its percentage.
        var plate = PageKit.Picture(root, "ProgressPlate", ui.Sprite("Panel"), new Vector2(0, 580), new Vector2(560, 96), sliced: true);
        plate.BorderScale = 0.7f;
        PageKit.Picture(plate.SceneObject, "House", ui.Painted("Build_House", PaintHouse), new Vector2(-232, 2), new Vector2(72, 72));
        var track = PageKit.Picture(plate.SceneObject, "Track", ui.Sprite("ProgressBar_Track"), new Vector2(-6, 0), new Vector2(330, 44), sliced: true);
        track.BorderScale = 0.6f;
        // Has the same size as its track and is revealed from the side by FillAmount, so progress
        // is shown by setting a share from 0 to 1 and not by resizing, which would squash the
        // rounded ends.
        var fill = PageKit.Picture(track.SceneObject, "buildProgressImg", ui.Painted("Build_Fill", () => UiKit.ProgressFill("Build_Fill", 330, 44)), Vector2.Zero, new Vector2(330, 44));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        page.buildProgressImg = fill;
        // Made after the track and its fill, so the word stays readable over the bar however full
        // it is.
        PageKit.Text(plate.SceneObject, "BuiltCaption", "Built", new Vector2(-6, 0), new Vector2(320, 40), 28, Color.White).RaycastTarget = false;
        page.buildProgressText = PageKit.Text(plate.SceneObject, "buildProgressText", "0%", new Vector2(214, 2), new Vector2(110, 56), 40, PageKit.Ink);

        // The next award: a bar towards it and its picture in a glowing frame.
        var group = PageKit.Node(root, "newToysProAll", new Vector2(0, 380), new Vector2(520, 180));
        page.newToysProAll = group.SceneObject;
        var card = PageKit.Picture(group.SceneObject, "Card", ui.Sprite("Panel_Blue"), new Vector2(0, 40), new Vector2(500, 190), sliced: true);
        card.BorderScale = 0.7f;
        PageKit.Text(group.SceneObject, "Caption", "Next reward", new Vector2(-90, 84), new Vector2(300, 44), 32, Color.White);
        var awardTrack = PageKit.Picture(group.SceneObject, "AwardTrack", ui.Sprite("ProgressBar_Track"), new Vector2(-90, 24), new Vector2(280, 40), sliced: true);
        awardTrack.BorderScale = 0.6f;
        var awardFill = PageKit.Picture(awardTrack.SceneObject, "awardProgressImg", ui.Painted("Build_AwardFill", () => UiKit.ProgressFill("Build_AwardFill", 280, 40)), Vector2.Zero, new Vector2(280, 40));
        awardFill.Type = ImageType.Filled;
        awardFill.FillMethod = FillMethod.Horizontal;
        awardFill.FillAmount = 0f;
        page.awardProgressImg = awardFill;
        // The frame, the small glow and the picture all take their place from
        // AwardPicturePosition, so moving that constant moves them together; the frame alone sits
        // 4 lower.
        PageKit.Picture(group.SceneObject, "Frame", ui.Sprite("purple_bottom"), new Vector2(BuildLayer.AwardPicturePosition.X, BuildLayer.AwardPicturePosition.Y - 4f), new Vector2(150, 156));
        var mini = PageKit.Picture(group.SceneObject, "LightMini", ui.Sprite("CoinGlow"), new Vector2(BuildLayer.AwardPicturePosition.X, BuildLayer.AwardPicturePosition.Y), new Vector2(170, 170), Color.FromBytes(255, 236, 150));
        page.LightMini = mini.SceneObject;
        // Comes before newToyImg among the group's children, so the big rays turn behind the
        // award's picture and not over it.
        var glow = PageKit.Picture(group.SceneObject, "LightGain", ui.Painted("DiamondLess_Rays", PaintRays), new Vector2(BuildLayer.AwardGlowPosition.X, BuildLayer.AwardGlowPosition.Y), new Vector2(620, 620), Color.FromBytes(255, 214, 90));
        glow.SceneObject.AddComponent<CircleRot>().speed = 40;
        glow.SceneObject.SetActive(false);
        page.LightGain = glow.SceneObject;
        // Has no sprite yet: the picture depends on which award is next, so it has to be set
        // before the frame shows anything.
        var picture = PageKit.Picture(group.SceneObject, "newToyImg", null, new Vector2(BuildLayer.AwardPicturePosition.X, BuildLayer.AwardPicturePosition.Y), new Vector2(120, 120));
        page.newToyImg = picture;

        // Where the award goes: the store, out of sight at the left until an award flies in.
        var store = PageKit.Picture(root, "storeImg", ui.Painted("Build_Store", PaintStore), new Vector2(BuildLayer.StoreHiddenX, -120), new Vector2(150, 150));
        // The store stays active and is hidden by its position alone, at StoreHiddenX, so bringing
        // it in is a matter of moving it.
        page.storeImg = store.SceneObject;

        var left = PageKit.IconButton(root, BuildLayer.LeftButtonName, ui.Sprite("Arrow_Left"), new Vector2(-300, -90), 96);
        var right = PageKit.IconButton(root, BuildLayer.RightButtonName, ui.Sprite("Arrow_Right"), new Vector2(300, -90), 96);
        // Left comes first, so index 0 is the way back and index 1 the way on.
        page.LeftRightBTAll = [left.SceneObject, right.SceneObject];

        var anchors = new List<Transform>();
        for (var i = 0; i < ButtonColumnsX.Length; i++)
        {
            // Anchors are empty nodes of zero size that mark a place. They follow the order of
            // ButtonColumnsX, so BTPos0 is the leftmost at x = -255 and BTPos3 the rightmost at
            // 255.
            anchors.Add(PageKit.Node(root, "BTPos" + i, new Vector2(ButtonColumnsX[i], ButtonRowY), Vector2.Zero).Transform);
        }

        page.upDateBTPosAll = [.. anchors];
        // Centred on the root as the anchors are, so an anchor's local position can be used
        // unchanged for a button placed in this container.
        var buttons = PageKit.Node(root, "updateBTPos", Vector2.Zero, new Vector2(720, 1496));
        page.updateBTPos = buttons.Transform;
        page.updateBTPrefab = UpgradeTemplate(ui, root);

        // What it gives says itself: the piece above its tail built free, for a video.
        var free = PageKit.VideoButton(ui, root, BuildLayer.FreeButtonName, "Build free", new Vector2(ButtonColumnsX[0], ButtonRowY + BuildLayer.FreeButtonDrop), new Vector2(236, 80), 28);
        // The tail spans 36 to 56 above the button's middle while the button's top edge is at 40,
        // so the two overlap by 4 and no gap shows between them.
        var tail = PageKit.Picture(free.SceneObject, BuildLayer.FreeButtonTailName, ui.Painted("Build_FreeTail", PaintTail), new Vector2(0, 46), new Vector2(36, 20));
        // First among the siblings means drawn first, so the button's other children cover the
        // tail's foot where they meet.
        tail.SceneObject.SiblingIndex = 0;
        free.SceneObject.SetActive(false);
        page.freeADBT = free.SceneObject;

        var video = PageKit.VideoButton(ui, root, BuildLayer.VideoDiamondsButtonName, string.Empty, new Vector2(0, -630), new Vector2(300, 110));
        var gem = PageKit.Picture(video.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(0, 4), new Vector2(62, 62));
        page.WatchADText = PageKit.Text(video.SceneObject, "WatchADText", "+100", new Vector2(78, 4), new Vector2(150, 60), 42, PageKit.VideoInk);
        // Lays the gem and the amount out side by side as one group, so the pair is placed by its
        // contents and not by the x values given above.
        PageKit.InRow(video.SceneObject, gem.Rect, page.WatchADText.Rect);
        page.watchADGetDiaBT = video.SceneObject;

        // Stands over the first column with its finger down: the hand's lower edge is at -280 - 64
        // = -344 and the button's top at -400 + 75 = -325, so the fingertip dips 19 into the
        // button.
        var handPicture = PageKit.Picture(root, "hand", ui.Painted("Game_PointingHand", PaintPointingHand), new Vector2(ButtonColumnsX[0] + 40, ButtonRowY + 120), new Vector2(110, 128));
        handPicture.SceneObject.AddComponent<UiPulse>();
        handPicture.SceneObject.SetActive(false);
        page.hand = handPicture.SceneObject;
        return root;
    }

    /// <summary>
    /// Build mode as a player finds it some way in: the pieces before a room's first few built
    /// (room 0: three; room 1: all of room 0 and the sofa; room 2: rooms 0 and 1 and the bed),
    /// diamonds to spend, the camera in that room. With <paramref name="award"/> the fifth piece of
    /// room 0 is paid a moment later, so its award flies.
    /// </summary>
    public static void OpenWithPieces(World world, int room, bool award)
    {
        // Without a loaded config the list is empty, and the later rooms then get their one named
        // piece and nothing else. Take also accepts a list shorter than asked for.
        var rows = ConfigManager.Instance.GetConfig<BuildModeConfig>()?.list ?? [];
        // The guarded case has to stand before the plain 0, which would otherwise catch it. Any
        // number other than 0 or 1 falls to the last arm and gets the pieces meant for room 2.
        // Take(10) and Take(20) rely on the config listing its rows room by room, ten to a room.
        string[] built = room switch
        {
            0 when award => ["Rug,1,1", "Lamp,1,1", "Plant,1,1", "Shelf,1,1"],
            0 => ["Rug,1,1", "Lamp,1,1", "Plant,1,1"],
            1 => [.. rows.Take(10).Select(r => r.BuildItem), "Sofa,1,1"],
            _ => [.. rows.Take(20).Select(r => r.BuildItem), "Bed,1,1"],
        };
        var json = JsonManager.Instance;
        // Spans both the saved piece list and the progress numbers, which have to agree. It closes
        // before the refresh event and the opening of the layer, so those run on the finished
        // state.
        using (PlayerProgress.Instance.Begin("gallery pieces"))
        {
            var data = json.ReadJsonSaveData(JsonManager.BuildSaveData);
            foreach (var entry in data)
            {
                // Skips null entries and entries without a BuildItem. Pieces outside the list keep
                // whatever state the save had, so this adds built pieces and does not clear
                // earlier ones.
                if (entry?["BuildItem"]?.GetValue<string>() is { } key && built.Contains(key))
                {
                    entry!["UnLock"] = BuildLayer.Built;
                }
            }

            // Has to follow the loop, since what may be offered next depends on what is built, and
            // come before the write, so that its changes to the list are saved too.
            BuildLayer.UnlockReady(data, rows);
            json.WriteJsonSaveData(data, JsonManager.BuildSaveData);
            PlayerProgress.Instance.Change("gallery pieces", p =>
            {
                // Raises a low level to 10 and leaves a higher one alone, while the diamonds are
                // overwritten whatever they were.
                p.level = Math.Max(p.level, 10);
                p.diamond = PageGallery.ShownDiamonds;
                // Counts the names asked for and not the entries found, so each name has to exist
                // in the save for the number to match the room.
                p.buildNum = built.Length;
                // Awards come every five pieces, and this marks those already passed as taken: 11
                // built gives 11 - 1 = 10 and 21 gives 20. With 4 built it is 0, so the fifth
                // piece brings an award that is still due.
                p.buildAwardGainNum = built.Length >= 5 ? built.Length - (built.Length % 5) : 0;
            });
        }

        // Asks first whether the manager exists, as the gallery may open the page without one. The
        // event is raised after the save, so listeners that read it find the new pieces.
        if (GMManager.HasInstance)
        {
            GMManager.Instance.buildRefreshEvent?.Invoke();
        }

        UIManager.Instance.ShowLayer<BuildLayer>(null);
        // If the layer did not come up there is nothing to steer, and the tap below is not set up
        // either.
        if (UIManager.Instance.GetLayer<BuildLayer>() is not { } layer)
        {
            return;
        }

        if (room > 0)
        {
            // The room has to be set before the arrows are refreshed, because their state follows
            // from the room now chosen. Room 0 is left as the layer opens it.
            layer.curChoiceRoom = room;
            layer.ChangeLeftRightBTState();
        }

        if (award)
        {
            // Names the fifth piece, which the four of the award case leave unbuilt. The flag is
            // meant for room 0, the one room where the switch looks at it.
            world.CreateObject("BuildGalleryTap").AddComponent<TapPieceWhenOffered>().piece = "Rug,2,1";
        }
    }

    /// <summary>The upgrade button: the piece's name over its diamond price; hidden, copied once per piece offered.</summary>
    private static SceneObject UpgradeTemplate(PageContext ui, SceneObject root)
    {
        var button = PageKit.Button(root, "updateBTPrefab", ui.Sprite("Button_Orange"), string.Empty, Vector2.Zero, UpgradeSize);
        // Hangs over the button's upper left corner on purpose of place: it spans -86 to -38
        // across and 38 to 86 up, against edges at -80 and 75.
        PageKit.Picture(button.SceneObject, "Hammer", ui.Painted("Build_Hammer", PaintHammer), new Vector2(-62, 62), new Vector2(48, 48));
        var name = PageKit.Text(button.SceneObject, BuildLayer.PieceNameText, "Piece", new Vector2(0, 38), new Vector2(148, 44), 28, NameInk);
        // A long name stays on one line; a second line would run down into the price plate, whose
        // top is at -26 + 31 = 5.
        name.Wrap = false;
        var price = PageKit.Picture(button.SceneObject, "PricePlate", ui.Sprite("Badge_Pill"), new Vector2(0, -26), new Vector2(136, 62), Color.FromBytes(120, 60, 30), sliced: true);
        // The plate and the price let taps through, so a press on the price still reaches the
        // button under it.
        price.RaycastTarget = false;
        PageKit.Picture(button.SceneObject, "Diamond", ui.Sprite("Diamond"), new Vector2(-40, -26), new Vector2(50, 50));
        PageKit.Text(button.SceneObject, BuildLayer.PriceTextName, "100", new Vector2(20, -24), new Vector2(84, 50), 36, Color.White).RaycastTarget = false;
        // Switched off because it sits at the screen's centre, where it would cover the room and
        // take taps; copies are what the player sees.
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    /// <summary>A small tab pointing up, in the video button's rim blue.</summary>
    private static Sprite PaintTail()
    {
        var c = new KitCanvas(36, 20);
        var rim = Color.FromBytes(120, 176, 240);
        // Canvas y grows downwards, so the tip is at y = 2. The base lies at 21, one past the 20
        // high canvas, which cuts it flat and keeps the darker rim off the side that joins the
        // button.
        c.Fill(Polygon(new(2, 21), new(18, 2), new(34, 21)), KitCanvas.Solid(UiKit.Shade(rim, 0.6f)));
        c.Fill(Polygon(new(6, 21), new(18, 6), new(30, 21)), KitCanvas.Solid(rim));
        return new Sprite(c.ToTexture("Build_FreeTail")) { Name = "Build_FreeTail" };
    }

    /// <summary>A round green button with a white arrow pointing back.</summary>
    private static Sprite PaintBack()
    {
        var c = new KitCanvas(100, 100);
        var green = Color.FromBytes(92, 200, 72);
        c.Fill(Move(Circle(50, 50, 44), 0, 4), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 7f);
        c.Fill(Circle(50, 50, 44), KitCanvas.Solid(UiKit.Shade(green, 0.6f)));
        // The face is smaller and 3 higher than the disc behind it: it covers 7 to 87 of the
        // disc's 6 to 94, leaving a rim of 1 at the top and 7 at the bottom, which makes the
        // button look raised.
        c.Fill(Circle(50, 47, 40), KitCanvas.Vertical(UiKit.Lighten(green, 0.3f), green, 8, 88));
        c.Fill(Union(Polygon(new(24, 48), new(48, 26), new(48, 70)), RoundedBox(44, 40, 76, 56, 4)), KitCanvas.Solid(Color.White), softness: 1.5f);
        // Cutting the highlight with the face's own circle keeps it from spilling over the rim.
        c.Fill(Intersect(Ellipse(50, 24, 28, 12), Circle(50, 47, 40)), KitCanvas.Solid(Color.White.WithAlpha(0.3f)), softness: 4f);
        return new Sprite(c.ToTexture("Build_Back")) { Name = "Build_Back" };
    }

    /// <summary>The same gear as home's (one picture by name).</summary>
    private static Sprite PaintGear()
    {
        var c = new KitCanvas(100, 100);
        var blue = Color.FromBytes(64, 156, 255);
        c.Fill(Move(Circle(50, 50, 44), 0, 4), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 7f);
        c.Fill(Circle(50, 50, 44), KitCanvas.Solid(UiKit.Shade(blue, 0.62f)));
        c.Fill(Circle(50, 47, 40), KitCanvas.Vertical(UiKit.Lighten(blue, 0.3f), blue, 8, 88));
        // A shape returns a value below zero inside and above zero outside. The cosine of eight
        // times the angle peaks eight times a turn, giving eight teeth of radius 27 with gaps of
        // 21. A point 24 from the centre gives 24 - 27 = -3 at angle 0, inside a tooth, and 24 -
        // 21 = 3 at 22.5 degrees, in a gap.
        Shape teeth = (x, y) =>
        {
            var a = MathF.Atan2(y - 48, x - 50);
            var r = MathF.Sqrt(((x - 50) * (x - 50)) + ((y - 48) * (y - 48)));
            var tooth = MathF.Cos(a * 8f) > 0.3f ? 27f : 21f;
            return r - tooth;
        };
        // Taking the circle out of the shape leaves a real hole, so the blue face shows through
        // the hub without being painted again.
        c.Fill(Subtract(teeth, Circle(50, 48, 9)), KitCanvas.Solid(Color.White), softness: 1.5f);
        c.Fill(Intersect(Ellipse(50, 24, 28, 12), Circle(50, 47, 40)), KitCanvas.Solid(Color.White.WithAlpha(0.3f)), softness: 4f);
        return new Sprite(c.ToTexture("Home_Gear")) { Name = "Home_Gear" };
    }

    /// <summary>A little house: what the progress counts.</summary>
    private static Sprite PaintHouse()
    {
        var c = new KitCanvas(72, 72);
        var wall = Color.FromBytes(255, 226, 170);
        var roof = Color.FromBytes(240, 96, 80);
        var ink = Color.FromBytes(120, 60, 40);
        c.Fill(Move(RoundedBox(14, 30, 58, 66, 4), 0, 3), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 4f);
        c.Fill(RoundedBox(14, 30, 58, 66, 4), KitCanvas.Vertical(UiKit.Lighten(wall, 0.3f), wall, 30, 66));
        // The roof reaches 4 below the wall's top edge and is painted after it, so no slit opens
        // between them.
        c.Fill(Polygon(new(36, 6), new(66, 34), new(6, 34)), KitCanvas.Vertical(UiKit.Lighten(roof, 0.3f), roof, 6, 34));
        c.Fill(RoundedBox(30, 44, 42, 66, 3), KitCanvas.Solid(Color.FromBytes(150, 90, 60)));
        // Outlining the union draws one line round the whole house; separate strokes would also
        // mark the seam under the roof. It repeats the wall and roof shapes, so a change to either
        // has to be made here as well.
        c.Stroke(Union(RoundedBox(14, 30, 58, 66, 4), Polygon(new(36, 6), new(66, 34), new(6, 34))), KitCanvas.Solid(ink), 2f);
        return new Sprite(c.ToTexture("Build_House")) { Name = "Build_House" };
    }

    /// <summary>A small hammer: the upgrade button builds.</summary>
    private static Sprite PaintHammer()
    {
        var c = new KitCanvas(56, 56);
        var ink = Color.FromBytes(120, 60, 40);
        // The handle is painted first so that the head covers its upper end.
        c.Fill(Segment(new(18, 48), new(34, 22), 5f), KitCanvas.Solid(Color.FromBytes(190, 120, 70)));
        c.Fill(Polygon(new(20, 16), new(40, 4), new(52, 22), new(32, 34)), KitCanvas.Vertical(Color.FromBytes(230, 234, 244), Color.FromBytes(160, 170, 190), 4, 34));
        // Handle and head are written out a second time for the outline and have to match the two
        // fills above.
        c.Stroke(Union(Segment(new(18, 48), new(34, 22), 5f), Polygon(new(20, 16), new(40, 4), new(52, 22), new(32, 34))), KitCanvas.Solid(ink), 2f);
        return new Sprite(c.ToTexture("Build_Hammer")) { Name = "Build_Hammer" };
    }

    /// <summary>The store the awards fly into: a treasure chest with a gold band.</summary>
    private static Sprite PaintStore()
    {
        var c = new KitCanvas(150, 150);
        var wood = Color.FromBytes(200, 120, 60);
        var gold = Color.FromBytes(255, 210, 80);
        var ink = Color.FromBytes(110, 56, 30);
        var body = RoundedBox(16, 62, 134, 134, 10);
        var lid = RoundedBox(16, 24, 134, 70, 30);
        c.Fill(Move(Union(body, lid), 0, 5), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.32f)), softness: 7f);
        c.Fill(body, KitCanvas.Vertical(UiKit.Lighten(wood, 0.2f), UiKit.Shade(wood, 0.85f), 62, 134));
        c.Fill(lid, KitCanvas.Vertical(UiKit.Lighten(wood, 0.35f), wood, 24, 70));
        // Body and lid overlap between 62 and 70, and the gold band from 60 to 72 hides that join,
        // so it has to be painted after both.
        c.Fill(RoundedBox(16, 60, 134, 72, 3), KitCanvas.Solid(gold));
        c.Fill(RoundedBox(64, 56, 86, 90, 5), KitCanvas.Solid(gold));
        c.Fill(Circle(75, 76, 4), KitCanvas.Solid(ink));
        // Comes last so that the outline runs over the ends of the gold band, which is as wide as
        // the chest.
        c.Stroke(Union(body, lid), KitCanvas.Solid(ink), 3f);
        return new Sprite(c.ToTexture("Build_Store")) { Name = "Build_Store" };
    }

    /// <summary>Twelve soft rays from the centre (the same picture as the shortage card's, by name).</summary>
    private static Sprite PaintRays()
    {
        const int size = 256;
        const float middle = size / 2f;
        var c = new KitCanvas(size, size);
        var rays = new Shape[12];
        for (var i = 0; i < rays.Length; i++)
        {
            // Rays stand 30 degrees apart, so i = 3 points along 90 degrees. Each is 0.13 radians,
            // about 7.4 degrees, to either side, which makes ray and gap nearly equal in width.
            var angle = i * MathF.PI * 2f / rays.Length;
            const float half = 0.13f;
            // The corners lie at 1.4 x 128, about 179 from the centre, well past the clipping
            // circle of 126, so the circle and not the wedge's straight end shapes the tip.
            var a = new Vector2(middle + (MathF.Cos(angle - half) * middle * 1.4f), middle + (MathF.Sin(angle - half) * middle * 1.4f));
            var b = new Vector2(middle + (MathF.Cos(angle + half) * middle * 1.4f), middle + (MathF.Sin(angle + half) * middle * 1.4f));
            rays[i] = Polygon(new Vector2(middle, middle), a, b);
        }

        // The paint is fully clear at 124, before the clip at 126, so the rays fade out with no
        // visible edge.
        var paint = KitCanvas.Radial(Color.White.WithAlpha(0.95f), Color.White.WithAlpha(0f), middle, middle, middle - 4f);
        c.Fill(Intersect(Union(rays), Circle(middle, middle, middle - 2f)), paint, softness: 6f);
        return new Sprite(c.ToTexture("DiamondLess_Rays")) { Name = "DiamondLess_Rays" };
    }

    /// <summary>The same glove as ask mode's hint (one picture by name).</summary>
    private static Sprite PaintPointingHand()
    {
        var c = new KitCanvas(120, 140);
        var white = Color.FromBytes(255, 252, 246);
        var ink = Color.FromBytes(92, 60, 52);
        // Palm, a finger reaching down to y = 132 and a thumb at the left, joined into one shape
        // so that shadow, fill and outline all follow the same contour.
        var glove = Union(RoundedBox(30, 10, 96, 84, 26), RoundedBox(46, 60, 68, 132, 11), RoundedBox(14, 34, 40, 70, 12));
        c.Fill(Move(glove, 3, 5), KitCanvas.Solid(new Color(0.12f, 0.08f, 0.2f, 0.3f)), softness: 6f);
        c.Fill(glove, KitCanvas.Vertical(white, Color.FromBytes(230, 222, 214), 10, 132));
        c.Stroke(glove, KitCanvas.Solid(ink), 3f);
        c.Fill(Segment(new(52, 20), new(52, 50), 2.5f), KitCanvas.Solid(ink.WithAlpha(0.5f)));
        c.Fill(Segment(new(72, 20), new(72, 50), 2.5f), KitCanvas.Solid(ink.WithAlpha(0.5f)));
        // Painted after the outline, so the cuff covers the line along the glove's top, which
        // starts at y = 10 under the cuff's lower edge of 14.
        c.Fill(RoundedBox(28, 0, 98, 14, 6), KitCanvas.Solid(Color.FromBytes(255, 150, 60)));
        return new Sprite(c.ToTexture("Game_PointingHand")) { Name = "Game_PointingHand" };
    }
}

/// <summary>Taps a piece's upgrade button as a player does, once it is up and the camera has arrived.</summary>
internal sealed class TapPieceWhenOffered : Component
{
    /// <summary>
    /// Must equal the button's Name exactly. It is set right after the component is added; while it
    /// is empty or matches nothing, the component simply keeps waiting.
    /// </summary>
    public string piece = string.Empty;
    /// <summary>
    /// 0 while waiting and 1 once the tap is queued; it does not go back, so each component taps at
    /// most once.
    /// </summary>
    private int stage;

    protected override void OnUpdate()
    {
        var layer = BuildLayer.Shown;
        // Looked up afresh each frame, since the layer may not be open yet and its buttons come
        // and go. With no layer the whole expression is null, which the case below treats as not
        // ready.
        var button = layer?.roomUpdateBTList.Find(b => b.Name == piece);
        var input = World.Input;
        switch (stage)
        {
            // A scale above 0.99 means the button has finished growing, so its centre is where a
            // tap will land. An open ScreenMaskDlg holds the tap back until it is gone.
            case 0 when button is not null && button.Transform.LocalScale.X > 0.99f && UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is null:
                var at = UiSystem.Of(World).ViewCenterOf(button);
                // Move, press and release are queued in that order at one point, so the input
                // system sees a complete tap on the button and not a drag from wherever the
                // pointer was.
                input.QueuePointerMove(at);
                input.QueuePointerDown(at);
                input.QueuePointerUp(at);
                stage = 1;
                break;
        }
    }
}

