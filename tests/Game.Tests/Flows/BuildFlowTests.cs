/*
 * Plays build mode in a headless game: a test sets up progress, walks in from home, taps screen
 * points, steps frames, and then compares live state with the files on disk. BuildStage holds the
 * shared moves, and their order matters: Arrange writes the build file and the profile and shows
 * home again, OpenFromHome needs home on show, and TapPiece needs the wanted key on a button. The
 * settlement test enters through a played level instead, and the tests on kills and older files
 * launch their own hosts on a folder they keep between steps. State is read through singletons
 * such as AppData.Instance and UIManager.Instance, so a value needed after a relaunch must be
 * copied out first.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// Build mode as a player meets it: opened from home's Build button (or by the settlement), the
/// upgrade buttons of the room paid through the pointer, the free build for a video, the award
/// that a count of pieces pays, the arrows between the three rooms, the shortage offer, and Back
/// (or the back key) home to a room that shows what was built, after a relaunch too.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class BuildFlowTests(BuiltGame game)
{
    /// <summary>
    /// The keys on offer in room 0 when nothing is built, in button order. Tests slice this array
    /// ([..4] for the buttons shown or the pieces already built) and use its indexes as a cutoff,
    /// so reordering it changes what they arrange and expect.
    /// </summary>
    private static readonly string[] RoomZeroFirstSteps = ["Rug,1,1", "Lamp,1,1", "Plant,1,1", "Shelf,1,1", "Clock,1,1"];

    /// <summary>
    /// The purse holds exactly the price, 100, so this is the upper side of the price check: the
    /// purchase must go through and leave 0. The test with 99 diamonds covers the other side.
    /// </summary>
    [Fact]
    public void An_upgrade_paid_with_exactly_its_price_builds_the_piece_and_the_piece_it_opens_is_offered_at_once()
    {
        using var flow = new PlayFlow(game, seed: 41);
        var host = flow.Host;
        var world = host.World;
        // Level 10 is past level 6, where home's button first opens build mode and where the first
        // visit keeps Back locked, so neither rule interferes here.
        BuildStage.Arrange(level: 10, diamonds: 100f);
        var layer = BuildStage.OpenFromHome(host);

        // Five pieces of room 0 are on offer: four buttons, at the four anchors in order.
        Assert.Equal(RoomZeroFirstSteps[..4], layer.roomUpdateBTList.Select(b => b.Name));
        // Button i is compared with anchor i by world position, with a small tolerance for float
        // error, so buttons that are right in number but shuffled among the anchors fail.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(layer.upDateBTPosAll[i].Position, layer.roomUpdateBTList[i].Transform.Position) < 0.01f, "button " + i + " stands at its anchor");
        }

        Assert.Equal("100", BuildStage.PriceOf(layer, "Rug,1,1"));
        var rug = BuildStage.Spot(world, "Rug");
        // Pieces leaves out the placeholder, so this says that neither step of the rug shows yet,
        // whatever stands in the spot before the build.
        Assert.All(BuildStage.Pieces(rug), p => Assert.False(p.ActiveSelf));

        BuildStage.TapPiece(host, layer, "Rug,1,1");

        Assert.Equal(0f, AppData.Instance.diamond);
        Assert.Equal(1, AppData.Instance.buildNum);
        // Both rows are read back from the file, not from memory: building step 1 must store Built
        // for it and, in the same go, turn step 2 from locked to Available.
        Assert.Equal(BuildLayer.Built, BuildStage.UnlockOnDisk(world, "Rug,1,1"));
        Assert.Equal(BuildLayer.Available, BuildStage.UnlockOnDisk(world, "Rug,2,1"));
        StoredProgress.AssertOnDisk(world, "after the build");
        // Children of the spot follow the steps, so index 0 is step 1 and index 1 is step 2; only
        // the step just bought may show.
        Assert.Equal([true, false], BuildStage.Pieces(rug).Select(p => p.ActiveSelf));
        // Lamp, Plant, Shelf, Clock and the rug's second step now make five offers for four
        // buttons. The new step must get one of them, although Clock was already waiting without a
        // button.
        Assert.Contains(layer.roomUpdateBTList, b => b.Name == "Rug,2,1");
        Assert.Equal(4, layer.ButtonCount);
        // One of 30 rows is 3.33 percent, which reads as 3%.
        Assert.Equal("3%", layer.buildProgressText!.Text);
        var effect = layer.effectGo;
        Assert.True(effect is { ActiveInHierarchy: true, Name: BuildLayer.EffectName }, "the build effect plays");
        // The effect must be moved to the piece for each build; being active alone would not show
        // that it plays in the right spot.
        Assert.True(Vector3.Distance(effect!.Transform.Position, BuildStage.Pieces(rug)[0].Transform.Position) < 0.01f, "the effect plays where the piece stands");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The third row has more offers than buttons, so it checks the cap: 5 available, 4 shown. The
    /// first row has a single offer, which must not be given away for a video.
    /// </summary>
    public static TheoryData<int, int, bool> Offers => new()
    {
        // Pieces of room 0 on offer, buttons shown, whether one of them is offered for a video.
        { 1, 1, false },
        { 2, 2, true },
        { 5, 4, true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_room_shows_at_most_four_buttons_and_offers_one_for_a_video_only_among_two_or_more(int available, int buttons, bool free)
    {
        using var flow = new PlayFlow(game, seed: 42);
        var host = flow.Host;
        // The edit runs after Arrange has unlocked what is ready, so it has the last word on the
        // states written to the file. It sets every row, which leaves exactly the wanted number on
        // offer.
        BuildStage.Arrange(level: 10, diamonds: 1000f, edit: data =>
        {
            foreach (var entry in data)
            {
                var key = (string)entry!["BuildItem"]!;
                // IndexOf gives -1 for a key outside the list, and -1 is below any count, so
                // without the i >= 0 test every other row of the table would become available.
                // With available = 2, Rug (0) and Lamp (1) pass and Plant (2) stays locked.
                entry["UnLock"] = Array.IndexOf(RoomZeroFirstSteps, key) is var i && i >= 0 && i < available ? BuildLayer.Available : BuildLayer.Locked;
            }
        });
        var layer = BuildStage.OpenFromHome(host);

        Assert.Equal(buttons, layer.ButtonCount);
        Assert.Equal(free, layer.freeADBT!.ActiveSelf);
        if (free)
        {
            // roomFreeADBTIndex holds, per room, a position in roomUpdateBTList, so element 0
            // leads to the button that room 0 offers for a video.
            var offered = layer.roomUpdateBTList[layer.roomFreeADBTIndex[0]];
            var offer = layer.freeADBT.Transform.Position;
            var tail = layer.freeADBT.FindChild(BuildLayer.FreeButtonTailName)!.Transform.Position;
            var button = offered.Transform.Position;
            // The bubble itself may be shifted sideways to stay on the screen, so only its tail is
            // compared with the button's X. Y grows upwards, hence a smaller Y means below.
            Assert.True(MathF.Abs(tail.X - button.X) < 0.01f && offer.Y < button.Y, "the offer hangs under the button it offers, its tail at it and its price in sight");
            // The offer spans its centre plus and minus half its width in view units, and both
            // ends must lie between 0 and the view width.
            var centre = UiSystem.Of(host.World).ViewCenterOf(layer.freeADBT);
            var half = layer.freeADBT.GetComponent<RectTransform>()!.Size.X / 2f;
            Assert.True(centre.X - half >= 0f && centre.X + half <= DeviceInfo.ViewWidth, "the offer is cut off at the screen's edge");
        }
    }

    public static TheoryData<string> AwardWays => ["paid", "video"];

    /// <summary>
    /// Four pieces built, the fifth pays the first award (pizza) whichever way it is built: the
    /// item is in the item file and the award's count in the profile at once, and the picture
    /// flies into the store icon, which slides in and out again.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwardWays))]
    public void The_piece_that_reaches_an_award_count_pays_the_award_whether_paid_or_won_by_video(string way)
    {
        using var flow = new PlayFlow(game, seed: 43);
        var host = flow.Host;
        var world = host.World;
        // The answer of the simulated ad has to be set before the tap that asks for it. The paid
        // case sets it too but shows no video.
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        // Four pieces are below the first award count of five, so Arrange records no award as paid
        // and the next piece is the one that crosses the count.
        BuildStage.Arrange(level: 10, diamonds: 1000f, built: RoomZeroFirstSteps[..4]);
        // The count is taken before the build and compared as a difference, so the test does not
        // depend on how many of the item the profile starts with.
        var pizzaBefore = StoredProgress.ItemCountOnDisk(world, 10003);
        var layer = BuildStage.OpenFromHome(host);
        Assert.Equal(4, layer.ButtonCount);

        // The key is read before the tap because building changes the button list; afterwards the
        // same index could name another piece.
        var built = way == "paid" ? "Rug,2,1" : layer.roomUpdateBTList[layer.roomFreeADBTIndex[0]].Name;
        var tapped = way == "paid" ? layer.roomUpdateBTList.Single(b => b.Name == built) : layer.freeADBT!;
        host.Tap(UiSystem.Of(world).ViewCenterOf(tapped));
        host.StepUntil(() => AppData.Instance.buildNum == 5, 60, "the fifth piece");

        // The paid way costs the 160 of the rug's second step, 1000 - 160 = 840, while the video
        // way must leave the diamonds untouched.
        Assert.Equal(way == "paid" ? 1000f - 160f : 1000f, AppData.Instance.diamond);
        Assert.Equal(BuildLayer.Built, BuildStage.UnlockOnDisk(world, built));
        Assert.Equal(pizzaBefore + 1, StoredProgress.ItemCountOnDisk(world, 10003));
        // This field keeps the piece count of the last award paid, not the number of awards: 5
        // after the first one. That is what keeps the same award from being paid again.
        Assert.Equal(5, AppData.Instance.buildAwardGainNum);
        StoredProgress.AssertOnDisk(world, "right after the award");
        // The flight is still running here, so the checks on the item and the profile above prove
        // that the reward is stored before its animation ends, not by it.
        Assert.NotNull(layer.awardInFlight);
        Assert.True(layer.maskPanel!.SceneObject.ActiveSelf, "the room dims while the award flies");

        // The icon is hidden again by the time the flight ends, so its end position alone would
        // not show that it ever came in. The wait's condition runs at every step and keeps the
        // largest X seen, starting from the lowest float.
        var storeShown = float.MinValue;
        host.StepUntil(() =>
        {
            storeShown = MathF.Max(storeShown, layer.storeImg!.Transform.LocalPosition.X);
            return layer.awardInFlight is null;
        }, 60 * 6, "the award's flight");
        Assert.Equal(BuildLayer.StoreShownX, storeShown, 1f);
        Assert.Equal(BuildLayer.StoreHiddenX, layer.storeImg!.Transform.LocalPosition.X, 1f);
        // The flight borrows the card's own picture, so it has to be handed back to its parent. By
        // then it shows item 10012 in place of the 10003 just paid.
        Assert.True(layer.newToyImg!.SceneObject.Parent == layer.newToysProAll, "the picture is back in the award card");
        Assert.Same(Resources.Load<Engine.Assets.Sprite>(Paths.UI_Item + ItemSprite(10012)), layer.newToyImg.Sprite);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 29 of 30 is 96.67 and reads 96%, so 100% appears only
    /// when the whole table is built.
    /// </summary>
    public static TheoryData<int, string> Progress => new()
    {
        { 0, "0%" },
        { 1, "3%" },
        { 15, "50%" },
        { 29, "96%" },
        { 30, "100%" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_progress_reads_the_whole_percent_of_the_table_built(int built, string text)
    {
        using var flow = new PlayFlow(game, seed: 44);
        var rows = ConfigManager.Instance.GetConfig<BuildModeConfig>()!.list;
        // The expected texts are worked out for 30 rows. This guard makes a changed table fail
        // here with a plain count, before the percentages go wrong.
        Assert.Equal(30, rows.Count);
        // The first rows of the table are taken in table order and marked as built; at 0 the list
        // is empty, and at 30 nothing is left to offer.
        BuildStage.Arrange(level: 10, diamonds: 0f, built: [.. rows.Take(built).Select(r => r.BuildItem)]);
        var layer = BuildStage.OpenFromHome(flow.Host);

        Assert.Equal(text, layer.buildProgressText!.Text);
        // The bar takes the exact share while the text drops the fraction: at 29 it is filled to
        // 0.967 beside a text of 96%. The award card disappears only at 30.
        Assert.Equal(built / 30f, layer.buildProgressImg!.FillAmount, 3);
        Assert.Equal(built < 30, layer.newToysProAll!.ActiveSelf);
    }

    /// <summary>
    /// Two thresholds are pinned from both sides: 0 against 1 for the button being visible, and 5
    /// against 6 for it taking a tap.
    /// </summary>
    public static TheoryData<int, bool, bool> HomeButton => new()
    {
        // Levels passed, whether home shows the Build button, whether it takes a tap.
        { 0, false, false },
        { 1, true, false },
        { 5, true, false },
        { 6, true, true },
    };

    [Theory]
    [MemberData(nameof(HomeButton))]
    public void Home_shows_the_Build_button_from_level_1_and_it_opens_build_mode_from_level_6(int level, bool shown, bool opens)
    {
        using var flow = new PlayFlow(game, seed: 54);
        var host = flow.Host;
        BuildStage.Arrange(level: level, diamonds: 100f);
        var home = (MainLayer)UIManager.Instance.showLayer!;
        // OpenFromHome cannot be used here, since it waits for the button to be visible and
        // asserts that it is interactable, which the lower levels must not meet. The mask and the
        // input block have to clear first, or a tap that does nothing would prove little.
        host.StepUntil(() => UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is null && !host.World.Input.IsWorldInputBlocked, 120, "home");
        Assert.Equal(shown, home.BuildBT!.ActiveInHierarchy);
        if (!shown)
        {
            return;
        }

        host.Tap(UiSystem.Of(host.World).ViewCenterOf(home.BuildBT));
        host.Step(3);
        // After the three steps above, a tap that works has switched the layer; at levels 1 to 5
        // the same check proves that home stayed.
        Assert.Equal(opens, UIManager.Instance.showLayer is BuildLayer);
    }

    [Fact]
    public void The_arrows_lead_through_the_three_rooms_and_back()
    {
        using var flow = new PlayFlow(game, seed: 45);
        var host = flow.Host;
        BuildStage.Arrange(level: 10, diamonds: 0f);
        var layer = BuildStage.OpenFromHome(host);
        (int Arrow, int Room, bool Left, bool Right)[] visits =
        [
            (-1, 0, false, true),
            (1, 1, true, true),
            (1, 2, true, false),
            (0, 1, true, true),
            (0, 0, false, true),
        ];
        // An arrow of -1 stands for the arrival, which takes no tap; 0 is the left arrow and 1 the
        // right. The walk 0, 1, 2, 1, 0 meets both end rooms, where one arrow is hidden, and
        // passes the middle room from both sides.
        foreach (var (arrow, room, left, right) in visits)
        {
            if (arrow >= 0)
            {
                host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.LeftRightBTAll[arrow]));
                // The room changes through a glide under a mask, so the room number, the arrows
                // and the camera are read only after it has settled.
                BuildStage.WaitForRoom(host, layer, room);
            }

            Assert.Equal((room, left, right), (GMManager.Instance.curRoomID, layer.LeftRightBTAll[0].ActiveSelf, layer.LeftRightBTAll[1].ActiveSelf));
            // Rooms lie 4 units apart along X, so room 2 puts the camera at 8.
            Assert.Equal(room * 4f, Camera.GetMain(host.World)!.Transform.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void Too_few_diamonds_open_the_shortage_offer_and_build_nothing()
    {
        using var flow = new PlayFlow(game, seed: 46);
        var host = flow.Host;
        var world = host.World;
        var shortage = ShopStage.ShortageDialog();
        BuildStage.Arrange(level: 10, diamonds: 99f);
        var layer = BuildStage.OpenFromHome(host);
        // The text is taken after build mode has opened, so that anything written on the way in
        // does not count. Comparing the whole file also catches a changed state in a row other
        // than the rug's.
        var before = File.ReadAllText(Path.Combine(world.DataFolder, JsonManager.BuildSaveData + ".json"));

        BuildStage.TapPiece(host, layer, "Rug,1,1");

        Assert.True(shortage.SceneObject.ActiveSelf);
        Assert.Equal((99f, 0), (AppData.Instance.diamond, AppData.Instance.buildNum));
        Assert.Equal(before, File.ReadAllText(Path.Combine(world.DataFolder, JsonManager.BuildSaveData + ".json")));
        Assert.All(BuildStage.Pieces(BuildStage.Spot(world, "Rug")), p => Assert.False(p.ActiveSelf));
    }

    public static TheoryData<string> WaysBack => ["the Back button", "the back key"];

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void Back_glides_home_where_the_room_shows_the_pieces_built(string way)
    {
        using var flow = new PlayFlow(game, seed: 47);
        var host = flow.Host;
        var world = host.World;
        BuildStage.Arrange(level: 10, diamonds: 500f);
        var layer = BuildStage.OpenFromHome(host);
        BuildStage.TapPiece(host, layer, "Lamp,1,1");
        // The build makes the buttons grow in again; waiting for that lets the refresh finish
        // before the player leaves.
        host.StepUntil(() => layer.roomUpdateBTList.TrueForAll(b => b.Transform.LocalScale.X > 0.99f), 60, "the buttons");

        if (way == "the back key")
        {
            host.KeyDown(Engine.Input.Key.Escape);
            // The step between press and release lets a frame see the key held down.
            host.Step();
            host.KeyUp(Engine.Input.Key.Escape);
        }
        else
        {
            host.Tap(UiSystem.Of(world).ViewCenterOf(layer.BackBT!.SceneObject));
        }

        // The home layer can be on show while the mask is still up, so both are awaited before the
        // camera and the room are examined.
        host.StepUntil(() => UIManager.Instance.showLayer is MainLayer && UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is null, 120, "home");
        Assert.False(GMManager.Instance.isInBuildMode);
        Assert.False(layer.SceneObject.ActiveSelf);
        // Escape opens the exit box elsewhere; in build mode it must be used up by going back.
        Assert.Null(UIManager.Instance.GetDlg<ExitDlg>(true));
        var camera = Camera.GetMain(world)!.Transform;
        Assert.True(Vector3.Distance(new Vector3(0f, -1.272f, 0.895f), camera.LocalPosition) < 0.001f, "the camera is at the ask table's home place");
        var lamp = BuildStage.Spot(world, "Lamp");
        Assert.Equal([true, false], BuildStage.Pieces(lamp).Select(p => p.ActiveSelf));
        // A spot may have no placeholder at all; the null then counts as hidden and the check
        // passes.
        Assert.False(lamp.GetComponent<BuildItemCtr>()!.orignExitPrefab?.ActiveSelf ?? false, "what stood there before is gone");
        Assert.True(camera.SceneObject.GetComponent<Camera>()!.FieldOfView is > 59.9f and < 60.1f);
    }

    /// <summary>
    /// The first two rows cannot pay for a piece, so turning the video down must free Back. The
    /// third holds 500, enough for the rug at 100, so the failed video changes nothing and Back
    /// stays locked.
    /// </summary>
    public static TheoryData<string, float, DesktopAdAnswer, bool> FirstVisits => new()
    {
        // How the player turns a video down, diamonds held, the ad's answer, whether Back then works.
        { "closes the shortage offer", 50f, DesktopAdAnswer.Success, true },
        { "the diamond video fails", 50f, DesktopAdAnswer.Fail, true },
        { "the diamond video fails with a piece affordable", 500f, DesktopAdAnswer.Fail, false },
    };

    /// <summary>
    /// The first visit at level 6 keeps Back locked until the first award, and the hand points at
    /// the buttons; a player who can pay for nothing and turns a video down is let out all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstVisits))]
    public void A_first_visit_locks_Back_until_the_first_award_but_never_locks_the_player_in(string what, float diamonds, DesktopAdAnswer answer, bool unlocked)
    {
        using var flow = new PlayFlow(game, seed: 48);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = answer;
        ShopStage.ShortageDialog();
        // Level 6 with no piece built and no award paid is what makes this the locked first visit.
        BuildStage.Arrange(level: 6, diamonds: diamonds);
        var layer = BuildStage.OpenFromHome(host);
        Assert.False(layer.BackBT!.Interactable, what + ": Back is locked at first");
        Assert.True(layer.hand!.ActiveSelf);

        // The back key does not get round the lock, nor does it open the exit box.
        host.KeyDown(Engine.Input.Key.Escape);
        host.Step();
        host.KeyUp(Engine.Input.Key.Escape);
        host.Step(2);
        Assert.Same(layer, UIManager.Instance.showLayer);
        Assert.Null(UIManager.Instance.GetDlg<ExitDlg>(true));

        // The text of the case picks the branch as well as labelling failures. A reworded row in
        // FirstVisits that no longer matches would silently take the video branch.
        if (what == "closes the shortage offer")
        {
            BuildStage.TapPiece(host, layer, "Rug,1,1");
            var offer = UIManager.Instance.GetDlg<DiamondLessDlg>(true)!;
            // The close button grows in, so the tap waits until it has nearly its full size.
            host.StepUntil(() => offer.CloseBT!.LocalScale.X > 0.99f, 120, "the offer's close button");
            host.Tap(UiSystem.Of(world).ViewCenterOf(offer.CloseBT!.SceneObject));
            host.StepUntil(() => UIManager.Instance.GetDlg<DiamondLessDlg>(true) is null, 120, "the offer to close");
        }
        else
        {
            host.Tap(UiSystem.Of(world).ViewCenterOf(layer.watchADGetDiaBT!));
        }

        host.Step(10);
        Assert.Equal(unlocked, layer.BackBT.Interactable);
        Assert.True(layer.hand.ActiveSelf, what + ": the hand still points at the buttons");
        // Neither way out may pay or cost anything: closing the offer buys nothing, and a failed
        // video gives no diamonds.
        Assert.Equal(diamonds, AppData.Instance.diamond);
    }

    /// <summary>At level 6 the first award (five pieces) lifts the lock: the hand goes and Back leads home.</summary>
    [Fact]
    public void The_first_award_at_level_6_lets_the_player_out()
    {
        using var flow = new PlayFlow(game, seed: 53);
        var host = flow.Host;
        BuildStage.Arrange(level: 6, diamonds: 1000f);
        var layer = BuildStage.OpenFromHome(host);
        // The lock is checked before each of the five purchases, so it must still hold with four
        // pieces built and may lift only with the fifth.
        for (var built = 1; built <= 5; built++)
        {
            Assert.False(layer.BackBT!.Interactable, "Back is locked before the first award");
            // The first button is looked up afresh each time, because a build replaces the list.
            // Which piece it is does not matter; only the count leads to the award.
            BuildStage.TapPiece(host, layer, layer.roomUpdateBTList[0].Name);
            Assert.Equal(built, AppData.Instance.buildNum);
            // The next tap needs buttons that have grown in again, or it could land before they
            // are ready.
            BuildStage.WaitForRoom(host, layer, 0);
        }

        host.StepUntil(() => layer.awardInFlight is null, 60 * 6, "the award's flight");
        Assert.True(layer.BackBT!.Interactable);
        Assert.False(layer.hand!.ActiveSelf);
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.BackBT.SceneObject));
        host.StepUntil(() => UIManager.Instance.showLayer is MainLayer, 60, "home");
    }

    /// <summary>Level 2 played: the settlement makes it level 3, a listed build level, and its chain ends in build mode.</summary>
    [Fact]
    public void The_settlement_of_a_listed_level_opens_build_mode_and_the_player_builds_there()
    {
        using var flow = new PlayFlow(game, seed: 49);
        // The profile is changed through PlayerProgress rather than by playing up to it. Level 2
        // is chosen so that the one level played below ends at 3.
        PlayerProgress.Instance.Change("test: before a listed build level", static p =>
        {
            p.level = 2;
            p.diamond = 700f;
            p.allModeCount[0] = 1;
            p.allModeCount[1] = 1;
            p.nextPlayMode = 0;
        });
        // Home is shown again so that it picks up the progress just changed, as Arrange does at
        // its end.
        UIManager.Instance.ShowLayer<MainLayer>(null);
        var shownInBuild = new List<string>();
        var player = flow.Play(1, setUp: p =>
        {
            p.shops = true;
            // The callback gets the name of each step the scripted player takes. Only names met
            // while an active BuildLayer is on show are kept, so the list proves where a step
            // happened, not just that it did.
            p.onStep = step =>
            {
                if (UIManager.Instance.showLayer is BuildLayer { SceneObject.ActiveSelf: true })
                {
                    shownInBuild.Add(step);
                }
            };
        });

        Assert.Contains("in build mode", shownInBuild);
        Assert.Equal(3, AppData.Instance.level);
        Assert.True(player.piecesBuiltByRoom[0] > 0, "the player built in room 0");
        // Two separate records must agree: the diamonds the player counted as spent, and the table
        // prices of the purchases noted as "piece " plus a key. "piece Rug,1,1" is cut to
        // "Rug,1,1" and adds 100.
        Assert.Equal(player.diamondsSpentBuilding, player.purchases.Where(p => p.StartsWith("piece ", StringComparison.Ordinal)).Sum(p => PriceOf(p["piece ".Length..])));
        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);
    }

    /// <summary>A build survives the process dying right after it: a relaunch on the same folder shows the piece at home.</summary>
    [Fact]
    public void A_piece_built_is_in_the_room_after_a_kill_and_a_relaunch()
    {
        // Both launches use this one folder, and the random name keeps runs apart. The test owns
        // it and deletes it in the finally block.
        var folder = Path.Combine(Path.GetTempPath(), "tt-build-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first session's block so that the value outlives it and can be
            // compared with what the second session loads.
            float diamonds;
            using (var first = BuildStage.Launch(game, folder, seed: 50))
            {
                BuildStage.Arrange(level: 10, diamonds: 300f);
                var layer = BuildStage.OpenFromHome(first);
                BuildStage.TapPiece(first, layer, "Plant,1,1");
                diamonds = AppData.Instance.diamond;
                Assert.Equal(300f - 140f, diamonds);

                // The kill: the session ends here, with no quit hook and no focus loss.
            }

            // The first host has been disposed at the end of its block, so only one session uses
            // the folder. This one is disposed when the try block ends, before finally deletes the
            // folder.
            using var second = BuildStage.Launch(game, folder, seed: 51);
            Assert.Equal((diamonds, 1), (AppData.Instance.diamond, AppData.Instance.buildNum));
            Assert.Equal([true, false], BuildStage.Pieces(BuildStage.Spot(second.World, "Plant")).Select(p => p.ActiveSelf));
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            BuildStage.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The first row checks a next step inside a room. The second builds all ten room 0 pieces and
    /// expects a further entry, Sofa,1,1, to open from them.
    /// </summary>
    public static TheoryData<string, string[], string[]> OldFiles => new()
    {
        // What an older build file holds (built pieces), and entries the table added that must be on
        // offer at once besides those that need nothing.
        { "one piece built", ["Rug,1,1"], ["Rug,2,1"] },
        { "all of room 0 built", ["Rug,1,1", "Rug,2,1", "Lamp,1,1", "Lamp,2,1", "Plant,1,1", "Plant,2,1", "Shelf,1,1", "Shelf,2,1", "Clock,1,1", "Clock,2,1"], ["Sofa,1,1"] },
    };

    /// <summary>A build file made before rows were added to the table gets them as a new file would, keeping what was built.</summary>
    [Theory]
    [MemberData(nameof(OldFiles))]
    public void Rows_added_to_the_table_join_an_older_build_file_when_it_is_read(string what, string[] built, string[] offered)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tt-build-old-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // The file holds only the built rows; every other row of the table is missing from it
            // altogether, not merely locked. It must be in place before the launch, which reads
            // it.
            var old = new JsonArray([.. built.Select(k => (JsonNode)new JsonObject { ["BuildItem"] = k, ["UnLock"] = BuildLayer.Built })]);
            File.WriteAllText(Path.Combine(folder, JsonManager.BuildSaveData + ".json"), old.ToJsonString());

            using var host = BuildStage.Launch(game, folder, seed: 52);
            var rows = ConfigManager.Instance.GetConfig<BuildModeConfig>()!.list;
            var onDisk = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, JsonManager.BuildSaveData + ".json")))!.AsArray();
            // Sorting both sides makes the order in the file irrelevant while still catching a
            // missing row, a foreign one or a duplicate.
            Assert.Equal(rows.Select(r => r.BuildItem).Order(StringComparer.Ordinal), onDisk.Select(e => (string)e!["BuildItem"]!).Order(StringComparer.Ordinal));
            foreach (var entry in onDisk)
            {
                var key = (string)entry!["BuildItem"]!;
                var free = rows.Single(r => r.BuildItem == key).Condition == "0";
                // Built is tested first, so a built row that needs nothing is still expected as
                // Built and not put back on offer. After it come rows with condition "0" or named
                // by the case, and the rest stay locked.
                var expected = built.Contains(key) ? BuildLayer.Built : free || offered.Contains(key) ? BuildLayer.Available : BuildLayer.Locked;
                Assert.True(expected == (int)entry["UnLock"]!, $"{what}: {key} is {(int)entry["UnLock"]!}, expected {expected}");
            }

            Assert.Empty(host.Log.Errors);
        }
        finally
        {
            BuildStage.DeleteFolder(folder);
        }
    }

    private static string ItemSprite(int id) => ConfigManager.Instance.GetConfig<ItemConfig>()!.list.Single(i => i.ID == id).SpriteName;

    /// <summary>
    /// The price from the table; BuildStage.PriceOf reads the text on a button instead. Single
    /// throws when the key is missing or stands twice, so a bad key cannot count as 0.
    /// </summary>
    private static int PriceOf(string key) => ConfigManager.Instance.GetConfig<BuildModeConfig>()!.list.Single(r => r.BuildItem == key).NeedDiamond;
}

/// <summary>Arranges and opens build mode as the flow tests need it.</summary>
internal static class BuildStage
{
    /// <summary>
    /// Sets the level, the diamonds and the pieces built (through the game's own inventory
    /// operations, in one save), with the awards of the count already paid; the room and home show it.
    /// </summary>
    public static void Arrange(int level, float diamonds, string[]? built = null, Action<JsonArray>? edit = null)
    {
        built ??= [];
        var json = JsonManager.Instance;
        var rows = ConfigManager.Instance.GetConfig<BuildModeConfig>()!.list;
        var awards = ConfigManager.Instance.GetConfig<BuildModeAwardConfig>()!.list;
        // The scope joins the build file and the profile into one save, so no state is stored in
        // which the pieces and their count disagree.
        using (PlayerProgress.Instance.Begin("test: build mode arranged"))
        {
            var data = json.ReadJsonSaveData(JsonManager.BuildSaveData);
            foreach (var entry in data)
            {
                // A key that the file does not hold is passed over here without an error, yet it
                // still counts in buildNum below, so callers must pass keys of the table.
                if (built.Contains((string)entry!["BuildItem"]!))
                {
                    entry["UnLock"] = BuildLayer.Built;
                }
            }

            // Unlocking comes after the built marks because it depends on them, and before the
            // edit so that a test can override the result.
            BuildLayer.UnlockReady(data, rows);
            edit?.Invoke(data);
            json.WriteJsonSaveData(data, JsonManager.BuildSaveData);
            PlayerProgress.Instance.Change("test: build mode arranged", p =>
            {
                p.level = level;
                p.diamond = diamonds;
                p.isHadRateGame = true;
                p.buildNum = built.Length;
                // Picks the highest award count already reached, so that no old award is paid on
                // the next build. With 4 built and a first count of 5 nothing matches, and
                // DefaultIfEmpty supplies the 0 without which Max would throw.
                p.buildAwardGainNum = awards.Where(a => a.BuildOverCount <= built.Length).Select(a => a.BuildOverCount).DefaultIfEmpty(0).Max();
            });
        }

        // The data was changed behind the room's back, so the room is told to refresh; with no
        // subscriber the call does nothing. Showing home again then updates its buttons.
        GMManager.Instance.buildRefreshEvent?.Invoke();
        UIManager.Instance.ShowLayer<MainLayer>(null);
    }

    /// <summary>Taps home's Build button and waits until the camera is in the room and every button has grown in.</summary>
    public static BuildLayer OpenFromHome(HeadlessHost host)
    {
        // Home must be the layer on show; from another layer the cast throws.
        var home = (MainLayer)UIManager.Instance.showLayer!;
        host.StepUntil(() => home.BuildBT!.ActiveInHierarchy && !host.World.Input.IsWorldInputBlocked && UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is null, 300, "the Build button");
        // Checked before the tap, so a button that is not interactable fails here and not as a
        // timeout of the wait below.
        Assert.True(home.BuildBT!.GetComponent<Button>()!.Interactable);
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(home.BuildBT!));
        host.StepUntil(() => UIManager.Instance.showLayer is BuildLayer, 10, "build mode");
        var layer = (BuildLayer)UIManager.Instance.showLayer!;
        WaitForRoom(host, layer, layer.curChoiceRoom);
        // WaitForRoom looks only at the piece buttons. Back grows in by itself, and tests read or
        // tap it straight away.
        host.StepUntil(() => layer.BackBT!.Transform.LocalScale.X > 0.99f, 120, "the Back button");
        return layer;
    }

    /// <summary>
    /// Settled means that the mode and the room are set, the mask is gone and the buttons are at
    /// nearly full size. TrueForAll holds for an empty list, so a room with nothing left on offer
    /// also counts as ready.
    /// </summary>
    public static void WaitForRoom(HeadlessHost host, BuildLayer layer, int room) =>
        host.StepUntil(
            () => GMManager.Instance.isInBuildMode && GMManager.Instance.curRoomID == room && UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is null
                && layer.roomUpdateBTList.TrueForAll(b => b.Transform.LocalScale.X > 0.99f),
            120,
            "room " + room);

    /// <summary>
    /// The key must be on a button now: Single throws when the piece is on offer but has no button
    /// among the four. The two steps let the game handle the tap before the caller checks the
    /// result.
    /// </summary>
    public static void TapPiece(HeadlessHost host, BuildLayer layer, string key)
    {
        var button = layer.roomUpdateBTList.Single(b => b.Name == key);
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(button));
        host.Step(2);
    }

    public static string PriceOf(BuildLayer layer, string key) =>
        layer.roomUpdateBTList.Single(b => b.Name == key).FindChild(BuildLayer.PriceTextName)!.GetComponent<Label>()!.Text;

    public static SceneObject Spot(World world, string name) => world.FindAll<BuildItemCtr>().Single(s => s.m_NameID == name).SceneObject;

    /// <summary>
    /// Gives the step pieces in child order, without the object that stands there before anything
    /// is built. With no placeholder set, no child is left out.
    /// </summary>
    public static List<SceneObject> Pieces(SceneObject spot)
    {
        var placeholder = spot.GetComponent<BuildItemCtr>()!.orignExitPrefab;
        return [.. spot.Children.Where(c => c != placeholder)];
    }

    /// <summary>
    /// Parses the file anew on each call, so a change that is only in memory does not pass for a
    /// saved one.
    /// </summary>
    public static int UnlockOnDisk(World world, string key)
    {
        var data = JsonNode.Parse(File.ReadAllText(Path.Combine(world.DataFolder, JsonManager.BuildSaveData + ".json")))!.AsArray();
        return (int)data.Single(e => (string)e!["BuildItem"]! == key)!["UnLock"]!;
    }

    /// <summary>
    /// Starts a session on a folder the caller chooses and owns, which is how two launches share
    /// their files. The content folder and the scenes are registered before the load that needs
    /// them, and the caller disposes the host.
    /// </summary>
    public static HeadlessHost Launch(BuiltGame game, string folder, int seed)
    {
        var host = new HeadlessHost(new WorldOptions { DataFolder = folder, Seed = seed, LogToConsole = false, LogToFile = false, RethrowHookExceptions = true });
        ContentFolders.Of(host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer, 1500, "the home layer");
        return host;
    }

    /// <summary>
    /// Called from finally blocks, where a throw would hide the test's own failure. A folder that
    /// was never created is covered too, since DirectoryNotFoundException is an IOException.
    /// </summary>
    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
