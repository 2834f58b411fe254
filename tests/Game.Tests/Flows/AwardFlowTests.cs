/*
 * Drives award mode through the real interface, from a settlement or from the Play button, to a
 * prize, a fail or a refusal, and then back home. The nested Award helper does the playing: it
 * waits for the stage, holds and releases the power button at a computed moment, and returns the
 * result dialog. The tests then press one of the dialog's buttons and compare diamonds, items and
 * counters with values read earlier. Switches, config rows and progress are set before the stage
 * opens, since the opening depends on them.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// Award mode as a player meets it: opened by a settlement with four won rounds or by Play with the
/// test switch, the power button held and let go at the needle's height that stops the ball by a
/// prize, the prize paid on disk, the again and get-five videos, the back key, the way home.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AwardFlowTests(BuiltGame game)
{
    /// <summary>Row 0 of the prize table: diamonds 50, pizza, a bag of 100, cream cake, diamonds 50, a chest of 200.</summary>
    private static readonly int[] RowZero = [11000, 10003, 11001, 10012, 11000, 11002];

    /// <summary>
    /// The zone is also the index into RowZero: zone 2 holds 11001 and pays 100, zone 5 holds 11002
    /// and pays 200, and zone 1 holds item 10003, which adds no diamonds.
    /// </summary>
    public static TheoryData<int, int> Zones => new()
    {
        // The zone aimed at, the diamonds it pays (0: an item).
        { 0, 50 },
        { 1, 0 },
        { 2, 100 },
        { 5, 200 },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void Four_won_rounds_open_award_mode_and_a_release_aimed_at_a_zone_wins_its_prize_then_home(int zone, int diamonds)
    {
        // The zone shifts the seed, so the cases run with seeds 31, 32, 33 and 36.
        using var flow = new PlayFlow(game, seed: 31 + zone);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;

        // Level 13 after this settlement: no toy, no new look, no listed award or build level.
        PlayerProgress.Instance.Change("test: a level with nothing else due", p =>
        {
            p.level = 12;
            p.diamond = 1000f;
            p.isHadRateGame = true;
        });
        var ui = UIManager.Instance;
        ui.ShowLayer<ResultLayer>(null);
        var result = (ResultLayer)ui.showLayer!;
        // The second argument is the number of won rounds; four of them open award mode here
        // without the level being listed for it.
        result.NewSettle(400, 4);
        // The button grows into place, so the wait asks for nearly full scale as well as
        // visibility and unblocked input before the tap.
        host.StepUntil(() => result.noThanksBT is { ActiveInHierarchy: true } b && b.Transform.LocalScale.X >= 0.99f && !world.Input.IsWorldInputBlocked, 60 * 30, "the settlement's buttons");
        host.Tap(UiSystem.Of(world).ViewCenterOf(result.noThanksBT!));
        var award = Award.WaitForStage(host);
        // The index has already moved on when the stage stands: row 0 is being shown and 1 is
        // stored for the next visit.
        Assert.Equal(1, AppData.Instance.awardModeIdx);
        Assert.Equal(RowZero, Award.PrizeIds());
        Assert.False(award.IsTipShown, "four won rounds open award mode without the limited-play tip");

        // Read after the settlement, so the later difference holds the prize alone.
        var before = AppData.Instance.diamond;
        var dlg = Award.LaunchAt(host, award, zone);
        Assert.True(dlg.objWin!.ActiveSelf, "a stop in a zone wins");
        Assert.Contains(host.Log.Entries, e => e.Message == "Desktop: vibrate 200 ms");
        Assert.Equal(RowZero[zone], dlg._itemInfo!.ID);
        Assert.Equal(1, AppData.Instance.allModeCount[2]);
        Assert.True(AppData.Instance.isAwardModeHandTip);

        Award.TapWhenShown(host, dlg.btns[1]!);
        host.StepUntil(() => ui.showLayer is MainLayer && !world.Input.IsWorldInputBlocked, 60 * 10, "home after collecting");
        // The dialog only shows the prize; the balance is checked after the collect button. For
        // zone 1 the expected gain is 0 and the item count on disk is checked instead.
        Assert.Equal(before + diamonds, AppData.Instance.diamond);
        if (diamonds == 0)
        {
            Assert.Equal(1, StoredProgress.ItemCountOnDisk(world, RowZero[zone]));
        }

        // The stage swaps the light and the camera for its own, so going home has to put both
        // back.
        Assert.True(world.Find("Sun")!.ActiveSelf, "the game's light is back");
        Assert.False(AwardModeMgr.Instance.lights[1]!.ActiveSelf);
        Assert.True(AwardModeMgr.Instance.mainCamera!.SceneObject.ActiveSelf);
        Assert.False(AwardModeMgr.Instance.awardModeCamera!.SceneObject.ActiveSelf);
        StoredProgress.AssertOnDisk(world, "after the prize");
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listed_award_level_asks_for_a_video_first_and_no_thanks_goes_home(bool videoWatched)
    {
        using var flow = new PlayFlow(game, seed: 37);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = videoWatched ? DesktopAdAnswer.Success : DesktopAdAnswer.Fail;

        // Level 13 listed for award mode with the tip: nothing else is due there.
        ConfigManager.Instance.GetConfig<BuildAndAwardOpenConfig>()!.list[0].LevelOpenAward = 13;
        PlayerProgress.Instance.Change("test: a listed award level next", p =>
        {
            p.level = 12;
            p.isHadRateGame = true;
        });
        var ui = UIManager.Instance;
        ui.ShowLayer<ResultLayer>(null);
        var result = (ResultLayer)ui.showLayer!;
        // One won round is not the four that open award mode by themselves, so the listing is what
        // brings the stage here.
        result.NewSettle(100, 1);
        host.StepUntil(() => result.noThanksBT is { ActiveInHierarchy: true } b && b.Transform.LocalScale.X >= 0.99f && !world.Input.IsWorldInputBlocked, 60 * 30, "the settlement's buttons");
        host.Tap(UiSystem.Of(world).ViewCenterOf(result.noThanksBT!));
        var award = Award.WaitForStage(host);
        Assert.True(award.IsTipShown);
        Assert.False(award.Bottom!.ActiveSelf, "the power button waits behind the tip");

        Award.TapWhenShown(host, award.ADPlayBT!);
        host.Step(5);
        // A failed video leaves the tip up and the power button hidden, which is why the other
        // branch can still tap the refusal.
        Assert.Equal(!videoWatched, award.IsTipShown);
        Assert.Equal(videoWatched, award.Bottom.ActiveSelf);
        if (videoWatched)
        {
            var dlg = Award.LaunchAt(host, award, 0);
            Assert.Equal(11000, dlg._itemInfo!.ID);
            Award.TapWhenShown(host, dlg.btns[1]!);
        }
        else
        {
            Award.TapWhenShown(host, award.NoThankBT!);
        }

        host.StepUntil(() => ui.showLayer is MainLayer && !world.Input.IsWorldInputBlocked, 60 * 10, "home");
        // Slot 2 counts award plays and not openings: it stays 0 when the player declines at the
        // tip, although the stage was shown.
        Assert.Equal(videoWatched ? 1 : 0, AppData.Instance.allModeCount[2]);
        Assert.True(world.Find("Sun")!.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void With_the_test_switch_play_opens_award_mode_an_owned_prize_turns_into_diamonds_and_get_five_pays_five_times()
    {
        using var flow = new PlayFlow(game, seed: 41);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        // With this switch on, Play leads to the award stage, so OpenFromHome works without a
        // settlement.
        AwardModeMgr.Instance.isTest = true;
        // Owning item 10003 beforehand is what makes the prize of zone 1 a duplicate.
        StoredItems.Set([10003], count: 2);
        // Taken before Play is tapped, to show that opening award mode through the switch leaves
        // the turn order of the other two modes as it was.
        var rotation = (AppData.Instance.nextPlayMode, AppData.Instance.allModeCount[0], AppData.Instance.allModeCount[1]);

        var award = Award.OpenFromHome(host);
        Assert.Equal(rotation, (AppData.Instance.nextPlayMode, AppData.Instance.allModeCount[0], AppData.Instance.allModeCount[1]));
        var dlg = Award.LaunchAt(host, award, 1);
        Assert.Equal(10003, dlg._itemInfo!.ID);
        // The dialog first presents the pizza and swaps it for diamonds a little later, so the
        // texts can be read only after this wait.
        host.StepUntil(() => dlg._itemInfo is { ID: 11000 }, 120, "the owned pizza to turn into diamonds");
        Assert.Equal("x50", dlg.lDia!.Text);
        Assert.Equal("250", dlg.lDia5!.Text);

        // The swap has paid nothing yet. The button pays 5 times 50, so the balance must rise by
        // exactly 250, not by 300.
        var before = AppData.Instance.diamond;
        Award.TapWhenShown(host, dlg.scaleBtns[1]!);
        host.StepUntil(() => UIManager.Instance.showLayer is MainLayer && !world.Input.IsWorldInputBlocked, 60 * 10, "home after five times the prize");
        Assert.Equal(before + 250, AppData.Instance.diamond);
        // The count stays at the 2 set above, because the duplicate was turned into diamonds and
        // not added as well.
        Assert.Equal(2, StoredProgress.ItemCountOnDisk(world, 10003));
        StoredProgress.AssertOnDisk(world, "after get five");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Again_pays_once_and_resets_the_stage_with_the_same_prizes_and_the_hand_stays_away_on_the_next_visit()
    {
        using var flow = new PlayFlow(game, seed: 43);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        AwardModeMgr.Instance.isTest = true;

        var award = Award.OpenFromHome(host);
        Assert.True(award.hand!.ActiveSelf, "the hand shows until the first launch");
        var prizes = Award.PrizeIds();
        var before = AppData.Instance.diamond;
        var dlg = Award.LaunchAt(host, award, 0);
        Assert.False(award.hand.ActiveSelf);
        // The flag is already in the stored profile while the result is showing, before any prize
        // button is pressed, so leaving early would not bring the hand back.
        Assert.Contains("\"isAwardModeHandTip\":true", StoredProgress.ProfileOnDisk(world), StringComparison.Ordinal);

        Award.TapWhenShown(host, dlg.scaleBtns[0]!);
        var stage = AwardModeMgr.Instance;
        host.StepUntil(() => UIManager.Instance.GetDlg<AwardModeDlg>(true) is null && !world.Input.IsWorldInputBlocked, 60 * 10, "the dialog to close after again");
        // The same layer instance shows that the stage was reset in place and not opened anew,
        // which also explains why the prize row does not advance.
        Assert.Same(award, UIManager.Instance.showLayer);
        Assert.Equal(before + 50, AppData.Instance.diamond);
        Assert.Equal(AwardRules.StartZ, stage.BallZ);
        Assert.Equal(0f, stage.road!.LocalScale.Z);
        Assert.Equal(prizes, Award.PrizeIds());

        // A second launch pays again and collecting leaves; the next visit has no hand.
        dlg = Award.LaunchAt(host, award, 2);
        Award.TapWhenShown(host, dlg.btns[1]!);
        host.StepUntil(() => UIManager.Instance.showLayer is MainLayer && !world.Input.IsWorldInputBlocked, 60 * 10, "home");
        // The sum of both launches: 50 from zone 0, paid by again, and 100 from zone 2, paid by
        // collecting.
        Assert.Equal(before + 150, AppData.Instance.diamond);
        award = Award.OpenFromHome(host);
        Assert.False(award.hand!.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_prize_row_advances_once_per_visit_and_wraps_and_the_back_key_declines()
    {
        using var flow = new PlayFlow(game, seed: 47);
        var host = flow.Host;
        var world = host.World;
        AwardModeMgr.Instance.isTest = true;
        var rows = ConfigManager.Instance.GetConfig<AwardModeConfig>()!.list;
        PlayerProgress.Instance.Change("test: the last prize row next", p => p.awardModeIdx = rows.Count - 1);

        Award.OpenFromHome(host);
        Assert.Equal(rows[^1].awardInfo, AwardModeMgr.Instance._awardModeData!.awardInfo);
        // The stored index runs one past the last row and is not wrapped on the way out. With n
        // rows it goes from n - 1 to n, and the next visit shows row 0 and stores 1.
        Assert.Equal(rows.Count, AppData.Instance.awardModeIdx);
        Award.BackKey(host);
        host.StepUntil(() => UIManager.Instance.showLayer is MainLayer, 60 * 5, "home after the back key");
        // Declining neither takes the row back nor moves it on; the step was made when the stage
        // opened.
        Assert.Equal(rows.Count, AppData.Instance.awardModeIdx);

        Award.OpenFromHome(host);
        Assert.Equal(rows[0].awardInfo, AwardModeMgr.Instance._awardModeData!.awardInfo);
        Assert.Equal(1, AppData.Instance.awardModeIdx);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// A null zone releases as soon as the meter runs. Zone 4 is a good stop on a full row of six,
    /// but fails on the row of three used below, whose prizes fill zones 0 to 2.
    /// </summary>
    public static TheoryData<string, int?> Fails => new()
    {
        // What, the zone aimed at (none: let go at once, at the bottom).
        { "let go at the very bottom", null },
        { "a zone beyond a short row's prizes", 4 },
    };

    [Theory]
    [MemberData(nameof(Fails))]
    public void A_fail_holds_no_prize_so_leaving_pays_nothing(string what, int? zone)
    {
        using var flow = new PlayFlow(game, seed: 53);
        var host = flow.Host;
        var world = host.World;
        AwardModeMgr.Instance.isTest = true;
        // Must be cut before the stage opens, since a new profile's first visit shows row 0.
        ConfigManager.Instance.GetConfig<AwardModeConfig>()!.list[0].awardInfo = ["11000", "11001", "11002"];

        var award = Award.OpenFromHome(host);
        var before = AppData.Instance.diamond;
        var dlg = Award.LaunchAt(host, award, zone);
        Assert.True(dlg.objFail!.ActiveSelf, what);
        Assert.Null(dlg._itemInfo);
        Assert.False(AwardModeMgr.Instance.effect!.ActiveSelf, what + ": no celebration");
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("Desktop: vibrate", StringComparison.Ordinal));

        // After a fail the way out is button 0, whereas a win is collected with button 1.
        Award.TapWhenShown(host, dlg.btns[0]!);
        host.StepUntil(() => UIManager.Instance.showLayer is MainLayer && !world.Input.IsWorldInputBlocked, 60 * 10, "home after a fail");
        Assert.Equal(before, AppData.Instance.diamond);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The player's hands on the award stage.</summary>
    private static class Award
    {
        /// <summary>
        /// Expects the test switch to be on; the Play button would otherwise follow the normal turn
        /// of modes and the wait for the stage could run out.
        /// </summary>
        public static AwardLayer OpenFromHome(HeadlessHost host)
        {
            var ui = UIManager.Instance;
            host.StepUntil(() => ui.showLayer is MainLayer home && home.PlayBT!.ActiveInHierarchy && !host.World.Input.IsWorldInputBlocked, 60 * 10, "home");
            host.Tap(UiSystem.Of(host.World).ViewCenterOf(((MainLayer)ui.showLayer!).PlayBT!));
            return WaitForStage(host);
        }

        public static AwardLayer WaitForStage(HeadlessHost host)
        {
            var ui = UIManager.Instance;
            // The layer alone is not enough: its camera must have taken over and the screen mask
            // must be gone, or a tap could land on the mask.
            host.StepUntil(() => ui.showLayer is AwardLayer && AwardModeMgr.Instance.awardModeCamera!.SceneObject.ActiveSelf && ui.screenMask is not { ActiveSelf: true }, 60 * 30, "the award stage");

            // The swoop and the prizes of the row before are gone.
            host.Step(40);
            return (AwardLayer)ui.showLayer!;
        }

        /// <summary>
        /// The id is read from the object's name, so "item11000" gives 11000, in the order of the
        /// children. Dead children are skipped because destroyed prizes can still be listed for a
        /// while.
        /// </summary>
        public static int[] PrizeIds() =>
            [.. AwardModeMgr.Instance.awardParent!.SceneObject.Children.Where(c => c.IsAlive).Select(c => int.Parse(c.Name["item".Length..], System.Globalization.CultureInfo.InvariantCulture))];

        /// <summary>Holds the button, lets go when the needle stops the ball mid-zone (or at once), and waits for the result.</summary>
        public static AwardModeDlg LaunchAt(HeadlessHost host, AwardLayer award, int? zone)
        {
            var at = UiSystem.Of(host.World).ViewCenterOf(award.btn!.SceneObject);
            host.PointerMove(at);
            host.PointerDown(at);
            host.StepUntil(() => award.IsHolding, 10, "the power meter");
            if (zone is { } k)
            {
                // The stop is predicted from the needle's present height, using the game's own
                // rules and the host's frame length. Zone k is centred on z = k + 1, so zone 2 is
                // accepted between 2.7 and 3.3, which keeps the ball away from the borders.
                host.StepUntil(() => MathF.Abs(AwardRules.StopZ(AwardRules.ForceAt(award.NeedleY), host.FrameSeconds) - (k + 1f)) < 0.3f, 60 * 5, "the needle at zone " + k);
            }

            // No frame may run between the wait and this release, because the needle keeps moving
            // and the prediction holds for the present height only.
            host.PointerUp(at);
            host.StepUntil(() => UIManager.Instance.GetDlg<AwardModeDlg>(true) is not null, 60 * 12, "the result");
            return UIManager.Instance.GetDlg<AwardModeDlg>(true)!;
        }

        public static void TapWhenShown(HeadlessHost host, Engine.Transform button)
        {
            // Buttons that scale in are tapped only near full size and with no mask above them;
            // the button's name labels the wait if it runs out.
            host.StepUntil(() => button.SceneObject.ActiveInHierarchy && button.LocalScale.X > 0.99f && UIManager.Instance.screenMask is not { ActiveSelf: true }, 60 * 5, button.SceneObject.Name);
            host.Tap(UiSystem.Of(host.World).ViewCenterOf(button.SceneObject));
        }

        public static void TapWhenShown(HeadlessHost host, Engine.SceneObject button) => TapWhenShown(host, button.Transform);

        public static void BackKey(HeadlessHost host)
        {
            // Down and up are queued in separate frames, so the game sees a full press and the key
            // is free again for the next one.
            host.World.Input.QueueKeyDown(Key.Escape);
            host.Step();
            host.World.Input.QueueKeyUp(Key.Escape);
            host.Step();
        }
    }
}
