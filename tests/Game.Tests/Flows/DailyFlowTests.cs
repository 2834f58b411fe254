/*
 * Checks the sign-in calendar and the card lottery against the pointer, a controlled clock and the
 * stored settings. DailyGame launches the game up to home and supplies the moves: open a dialog,
 * tap a named button, move the clock, wait for a reward flight. A claim or a card starts a flight
 * that masks the screen, so WaitForMask belongs between one and the next tap. Time passes for the
 * calendar only through the clock's Advance, and Wait adds the frame in which the game notices it.
 * A DailyGame deletes its data folder unless the test passed one in, as tests do that relaunch or
 * plant a stored file.
 */
using System.Text.Json;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Enums;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>
/// The sign-in calendar and the card lottery, opened from the home layer's daily buttons and
/// played through the pointer. The calendar clock is pinned to a moment and moved by the test,
/// so every countdown reads exactly.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class DailyFlowTests(BuiltGame game)
{
    /// <summary>Day rewards of the calendar in order: diamonds, or lucky keys.</summary>
    private static readonly (int Diamonds, int Keys)[] Days = [(10, 0), (0, 1), (15, 0), (20, 0), (0, 1), (25, 0), (40, 0)];

    /// <summary>
    /// Covers the whole cycle of one claim: offered, paid, counted down and offered again, with the
    /// button, the badge and the stored calendar checked along the way.
    /// </summary>
    [Fact]
    public void A_fresh_install_pays_day_one_and_counts_down_a_hundred_seconds_to_the_next_claim()
    {
        using var daily = new DailyGame(game, seed: 201);
        Assert.True(daily.Badge(daily.Home.signInBT), "a fresh install holds a claim");

        var dialog = daily.OpenSignIn();
        Assert.True(daily.Shown(SignInDlg.GetButtonName, dialog));
        Assert.False(daily.Shown(SignInDlg.VideoButtonName, dialog));
        Assert.Equal(7, dialog.itemList.Count);
        Assert.Equal("10 diamonds", dialog.itemList[0].lTex!.Text);
        Assert.Equal("1 lucky ticket", dialog.itemList[1].lTex!.Text);

        daily.TapNamed(dialog, SignInDlg.GetButtonName);
        // The profile starts with 100 diamonds, and day one adds 10.
        Assert.Equal(110f, AppData.Instance.diamond);
        StoredProgress.AssertOnDisk(daily.World, "after the sign-in");
        var stored = DailyGame.StoredCalendar(daily.World);
        // After the claim the stored day index points at the next day, 1, and no claim is left.
        // The recovery time checked below is no longer zero, which shows that the countdown has a
        // stored start and can outlive the session.
        Assert.Equal((1, 0UL), (stored.curDayId, stored.curCreateCount));
        Assert.NotEqual(0UL, stored.startRecoveryTime);

        Assert.Equal("00:01:40", dialog.lTime!.Text);
        Assert.False(daily.Shown(SignInDlg.GetButtonName, dialog));
        Assert.True(daily.Shown(SignInDlg.VideoButtonName, dialog));
        Assert.True(dialog.itemList[0].IsGet);
        Assert.False(daily.Badge(daily.Home.signInBT));

        // The steps of 1, 98 and 1 seconds add up to the full 100. The stop at 99 shows that the
        // claim is not handed out a second early.
        daily.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal("00:01:39", dialog.lTime.Text);
        daily.Wait(TimeSpan.FromSeconds(98));
        Assert.Equal("00:00:01", dialog.lTime.Text);
        daily.Wait(TimeSpan.FromSeconds(1));
        Assert.True(daily.Shown(SignInDlg.GetButtonName, dialog));
        Assert.Equal(string.Empty, dialog.lTime.Text);
        Assert.True(daily.Badge(daily.Home.signInBT));
        Assert.Empty(daily.Host.Log.Errors);
    }

    /// <summary>
    /// The first two texts are matched word for word by the switch in the test; the relaunch falls
    /// into its default branch, and so would a reworded row.
    /// </summary>
    public static TheoryData<string> WaysBack => ["a hundred seconds with the game open", "five minutes away", "five minutes and a relaunch"];

    /// <summary>The claim used on day one is there again, at once, and pays day two.</summary>
    [Theory]
    [MemberData(nameof(WaysBack))]
    public void The_claim_comes_back_after_its_countdown(string way)
    {
        using var folder = new DataFolder();
        var first = new DailyGame(game, seed: 202, folder.Path);
        // Both names start on the same session, and only the relaunch points daily at a second
        // one. The finally block can dispose both because a repeated Dispose returns at once.
        var daily = first;
        try
        {
            var dialog = daily.OpenSignIn();
            daily.TapNamed(dialog, SignInDlg.GetButtonName);
            daily.WaitForMask();
            switch (way)
            {
                case "a hundred seconds with the game open":
                    daily.Wait(TimeSpan.FromSeconds(100));
                    break;
                case "five minutes away":
                    // Focus is dropped before the clock moves and regained after it, so the time
                    // passes while the game is away and is credited on return.
                    daily.World.SetFocus(false);
                    daily.World.Clock.Advance(TimeSpan.FromMinutes(5));
                    daily.World.SetFocus(true);
                    daily.Host.Step();
                    break;
                default:
                    // Dropped as SIGKILL leaves it: no quit hook, no focus loss.
                    first.Dispose();
                    // The second session starts on the same folder with its clock five minutes on.
                    // The dialog is fetched again because the old one belongs to the session that
                    // ended.
                    daily = new DailyGame(game, seed: 203, folder.Path, DailyGame.Moment + TimeSpan.FromMinutes(5));
                    dialog = daily.OpenSignIn();
                    break;
            }

            Assert.True(daily.Shown(SignInDlg.GetButtonName, dialog), "the claim is back");
            Assert.Equal(string.Empty, dialog.lTime!.Text);
            Assert.True(dialog.itemList[0].IsGet);
            daily.TapNamed(dialog, SignInDlg.GetButtonName);
            // Day two pays a key and no diamonds: the 110 from day one stay, and the 3 starting
            // keys become 4.
            Assert.Equal((110f, 4), (AppData.Instance.diamond, AppData.Instance.keyCount));
            Assert.Equal(2, DailyGame.StoredCalendar(daily.World).curDayId);
            // The five minutes away hold three countdowns of 100 seconds, yet a full new one
            // starts with this claim.
            Assert.Equal("00:01:40", dialog.lTime.Text);
            Assert.Empty(daily.Host.Log.Errors);
        }
        finally
        {
            daily.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void Collecting_the_last_day_starts_the_calendar_over()
    {
        using var daily = new DailyGame(game, seed: 204);
        var dialog = daily.OpenSignIn();
        // One claim for each of the seven days. Each pass waits out the flight and then the 100
        // seconds, so the next pass finds a claim ready, and the marker must stand on the day's
        // cell before it is collected.
        for (var day = 0; day < Days.Length; day++)
        {
            Assert.Equal(dialog.itemList[day].SceneObject.GetComponent<RectTransform>()!.AnchoredPosition, dialog.imgCurChoose!.GetComponent<RectTransform>()!.AnchoredPosition);
            daily.TapNamed(dialog, SignInDlg.GetButtonName);
            daily.WaitForMask();
            daily.Wait(TimeSpan.FromSeconds(100));
        }

        // The week adds 110 diamonds and 2 keys to the starting 100 and 3, giving 210 and 5.
        Assert.Equal(100f + Days.Sum(d => d.Diamonds), AppData.Instance.diamond);
        Assert.Equal(3 + Days.Sum(d => d.Keys), AppData.Instance.keyCount);
        // After the seventh claim the index goes back to 0 instead of staying at 7, and all the
        // cells lose their collected mark.
        Assert.Equal(0, DailyGame.StoredCalendar(daily.World).curDayId);
        Assert.All(dialog.itemList, cell => Assert.False(cell.IsGet));
        Assert.Equal(dialog.itemList[0].SceneObject.GetComponent<RectTransform>()!.AnchoredPosition, dialog.imgCurChoose!.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    /// <summary>A clock set back an hour earns no claim: the countdown begins again from the clock's new time.</summary>
    [Fact]
    public void A_clock_set_back_counts_as_no_time()
    {
        using var daily = new DailyGame(game, seed: 205);
        var dialog = daily.OpenSignIn();
        daily.TapNamed(dialog, SignInDlg.GetButtonName);
        daily.WaitForMask();

        // A negative span moves the clock back. The wait must then read 100 seconds again, not an
        // hour and 100 seconds, which would punish the player for the change.
        daily.Wait(TimeSpan.FromHours(-1));
        Assert.False(daily.Shown(SignInDlg.GetButtonName, dialog));
        Assert.Equal("00:01:40", dialog.lTime!.Text);
        Assert.Equal(0UL, SignInManager.Instance.signInData.curCreateCount);

        // 99 seconds on the new time are still too few and the hundredth brings the claim, so the
        // countdown really runs from the moment the clock was set back.
        daily.Wait(TimeSpan.FromSeconds(99));
        Assert.False(daily.Shown(SignInDlg.GetButtonName, dialog));
        daily.Wait(TimeSpan.FromSeconds(1));
        Assert.True(daily.Shown(SignInDlg.GetButtonName, dialog));
    }

    /// <summary>
    /// Each row gives the stored text and the diamonds the next claim pays, with 0 standing for a
    /// key. Text that is no calendar and a negative day both pay day one, 10. Index 8 lies past the
    /// seven days and pays a key, as index 1 does (8 - 7). Index 2 is valid and pays its own 15.
    /// </summary>
    public static TheoryData<string, int> StoredCalendars => new()
    {
        { "not a calendar {", 10 },
        { "null", 10 },
        { "[1, 2]", 10 },
        { """{"curDayId":-3,"curCreateCount":7,"startRecoveryTime":0}""", 10 },
        { """{"curDayId":8,"curCreateCount":1,"startRecoveryTime":0}""", 0 },
        { """{"curDayId":2,"curCreateCount":1,"startRecoveryTime":99999999999}""", 15 },
    };

    /// <summary>A damaged stored calendar neither stops the game nor the calendar: it pays a day and counts down.</summary>
    [Theory]
    [MemberData(nameof(StoredCalendars))]
    public void A_damaged_stored_calendar_still_pays(string stored, int firstPays)
    {
        using var folder = new DataFolder();
        // The file is written before the launch so that the game reads it at start. The calendar
        // is a string value inside the settings, so it can be broken while settings.json itself
        // stays valid JSON.
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [SignInManager.SaveKey] = stored }));
        using var daily = new DailyGame(game, seed: 206, folder.Path);
        Assert.True(daily.Badge(daily.Home.signInBT));
        var dialog = daily.OpenSignIn();
        var keys = AppData.Instance.keyCount;
        daily.TapNamed(dialog, SignInDlg.GetButtonName);
        Assert.Equal(100f + firstPays, AppData.Instance.diamond);
        // A case that pays no diamonds must have paid one key instead; the others must leave the
        // keys alone.
        Assert.Equal(firstPays == 0 ? keys + 1 : keys, AppData.Instance.keyCount);
        Assert.Equal("00:01:40", dialog.lTime!.Text);
        Assert.Empty(daily.Host.Log.Errors);
    }

    /// <summary>
    /// A fresh install's three lucky keys turn three cards (four, five... while cards win keys);
    /// with none left a tap turns nothing, and the refill video shows. What each card shows is
    /// what it paid.
    /// </summary>
    [Fact]
    public void The_lucky_keys_turn_cards_until_they_run_out()
    {
        using var daily = new DailyGame(game, seed: 207);
        Assert.True(daily.Badge(daily.Home.lotteryBT));
        var lottery = daily.OpenLottery();
        Assert.Equal("Tickets: 3", lottery.lKeyCount!.Text);
        Assert.False(string.IsNullOrEmpty(lottery.lBigAward!.Text));

        var turned = new List<LotteryItem>();
        // Cards can win keys, so the number of turns is not known beforehand. The second condition
        // ends the loop once all the cards are turned, when First would find none face down and
        // throw.
        while (AppData.Instance.keyCount > 0 && turned.Count < lottery._itemList.Count)
        {
            var card = lottery._itemList.First(c => !c.IsGet);
            daily.Tap(card.SceneObject);
            Assert.True(card.IsGet, "a key turns the card");
            Assert.NotEqual(DailyRewards.FaceDownText, card.lTex!.Text);
            turned.Add(card);
            daily.WaitForMask();
        }

        var won = turned.Select(c => c._item!).ToList();
        // The keys must balance: with none left, the cards turned equal the 3 starting keys plus
        // those won. One card that wins 1 key makes 4 turns.
        Assert.Equal(3 + won.Where(p => p.type == AwardType.Key).Sum(p => p.count), turned.Count);
        // Diamond and coin prizes both go into the diamonds, so both types are summed.
        Assert.Equal(100f + won.Where(p => p.type is AwardType.Dia or AwardType.Coin).Sum(p => p.count), AppData.Instance.diamond);
        // The counter of draws before the big prize starts at 9 and loses one per card, so three
        // cards leave 6.
        Assert.Equal(9 - turned.Count, AppData.Instance.lotteryUseKeyCount);
        Assert.Equal("Tickets: 0", lottery.lKeyCount.Text);
        Assert.False(daily.Badge(daily.Home.lotteryBT));

        var faceDown = lottery._itemList.First(c => !c.IsGet);
        daily.Tap(faceDown.SceneObject);
        Assert.False(faceDown.IsGet);
        // The refusal is recognised by the exact text the game logs, so rewording that message
        // breaks this check.
        Assert.Contains(daily.Host.Log.Entries, e => e.Message == "钥匙不足，在这里做处理");
        Assert.True(daily.Shown(LotteryDlg.VideoButtonName, lottery));

        // The ad's answer must be in place before the button is tapped. The keys then come from 0
        // to 3, and the video button goes again because there are keys to spend.
        daily.World.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        daily.TapNamed(lottery, LotteryDlg.VideoButtonName);
        daily.Host.StepUntil(() => AppData.Instance.keyCount == 3, 600, "the video's keys");
        Assert.False(daily.Shown(LotteryDlg.VideoButtonName, lottery));
        StoredProgress.AssertOnDisk(daily.World, "after the keys of the video");
    }

    /// <summary>
    /// Index 0 is a skin, replaced by 300 diamonds when it is already owned. Index 4 pays what
    /// index 1 pays (4 mod 3 = 1), so the prizes repeat in a cycle of three.
    /// </summary>
    public static TheoryData<int, bool, string> BigPrizes => new()
    {
        { 0, false, "Astronaut" },
        { 0, true, "300 diamonds" },
        { 1, false, "500 diamonds" },
        { 2, false, "5 lucky tickets" },
        { 4, false, "500 diamonds" },
    };

    /// <summary>With one draw left before it, the card turned wins the big prize in turn, and the next one is lined up.</summary>
    [Theory]
    [MemberData(nameof(BigPrizes))]
    public void The_big_prize_comes_when_its_draws_run_out(int bigIndex, bool skinOwned, string shows)
    {
        using var daily = new DailyGame(game, seed: 208);
        // Set before the lottery opens, and in one scope so that the counter, the prize index and
        // the skin are saved together. A counter of 1 makes the very next card the winning one.
        using (PlayerProgress.Instance.Begin("test: the big prize is next"))
        {
            AppData.Instance.lotteryUseKeyCount = 1;
            AppData.Instance.lotteryBigAwardIdx = bigIndex;
            if (skinOwned)
            {
                JsonManager.Instance.ChangeJsonDataSkinByStr(5, (int)SkinState.UnLock);
            }
        }

        var lottery = daily.OpenLottery();
        // Any face-down card would do, since the counter decides the prize and not the position.
        daily.Tap(lottery._itemList[4].SceneObject);

        Assert.Equal(shows, lottery._itemList[4].lTex!.Text);
        // The stored index keeps growing and is not wrapped: after index 4 it is 5. The draw
        // counter is filled again, and the test accepts 7 to 9 for it.
        Assert.Equal(bigIndex + 1, AppData.Instance.lotteryBigAwardIdx);
        Assert.InRange(AppData.Instance.lotteryUseKeyCount, 7, 9);
        // Worked out from 100 diamonds and 3 keys, one of them spent on the card: 2 keys remain,
        // or 2 + 5 = 7 with the ticket prize. The 300 diamonds come only when the skin was owned,
        // so it is unlocked in that row too.
        var (diamonds, keys, skin) = shows switch
        {
            "Astronaut" => (100f, 2, SkinState.UnLock),
            "300 diamonds" => (400f, 2, SkinState.UnLock),
            "500 diamonds" => (600f, 2, SkinState.Lock),
            _ => (100f, 7, SkinState.Lock),
        };
        Assert.Equal((diamonds, keys, skin), (AppData.Instance.diamond, AppData.Instance.keyCount, ShopItem.SkinStateOf(5)));
        StoredProgress.AssertOnDisk(daily.World, "after the big prize");
        Assert.Empty(daily.Host.Log.Errors);
    }

    /// <summary>The back key closes the lottery as its close button does: gone, and dealt anew next time, the keys spent still spent.</summary>
    [Fact]
    public void Keys_stay_spent_across_openings_and_the_back_key_deals_anew()
    {
        using var daily = new DailyGame(game, seed: 209);
        var lottery = daily.OpenLottery();
        daily.Tap(lottery._itemList[0].SceneObject);
        var keys = AppData.Instance.keyCount;
        // The turn costs a key, so fewer than 3 are left unless the card itself won keys and made
        // up for it.
        Assert.True(keys < 3 || lottery._itemList[0]._item!.type == AwardType.Key);
        daily.WaitForMask();

        daily.BackKey();
        daily.Host.StepUntil(() => !lottery.SceneObject.IsAlive || lottery.IsDestroyed, 10, "the lottery to go");
        // The dialog must also leave the manager's table, or the next opening could find the old
        // one with its card already turned.
        Assert.False(UIManager.Instance.dlgs.ContainsKey(typeof(LotteryDlg)));
        Assert.True(daily.Home.SceneObject.ActiveSelf);

        var again = daily.OpenLottery();
        Assert.NotSame(lottery, again);
        Assert.All(again._itemList, card => Assert.False(card.IsGet));
        Assert.Equal(keys, AppData.Instance.keyCount);
        Assert.Equal($"Tickets: {keys}", again.lKeyCount!.Text);

        daily.BackKey();
        var signIn = daily.OpenSignIn();
        daily.BackKey();
        // The sign-in is only hidden by the back key and its object can still be asked, unlike the
        // lottery, which is destroyed and built anew.
        Assert.False(signIn.SceneObject.ActiveSelf);
        Assert.False(UIManager.Instance.IsShowDlg());
    }

    /// <summary>The badges say what waits: a claim, lucky keys; the task badge asks the task list.</summary>
    [Fact]
    public void The_home_badges_follow_what_can_be_collected()
    {
        using var daily = new DailyGame(game, seed: 210);
        var home = daily.Home;
        Assert.Equal((true, false, true), (daily.Badge(home.signInBT), daily.Badge(home.taskBT), daily.Badge(home.lotteryBT)));

        var dialog = daily.OpenSignIn();
        daily.TapNamed(dialog, SignInDlg.GetButtonName);
        daily.WaitForMask();
        daily.TapNamed(dialog, SignInDlg.ExitButtonName);
        // The keys are taken away directly, without playing the lottery; the step after it gives
        // home a frame to update the badge.
        PlayerProgress.Instance.Change("test: keys spent", static p => p.keyCount = 0);
        daily.Host.Step();
        Assert.Equal((false, false), (daily.Badge(home.signInBT), daily.Badge(home.lotteryBT)));

        daily.Wait(TimeSpan.FromSeconds(100));
        Assert.True(daily.Badge(home.signInBT));
    }

    [Fact]
    public void The_daily_buttons_stand_clear_of_the_other_home_controls()
    {
        using var daily = new DailyGame(game, seed: 211);
        var home = daily.Home;
        SceneObject[] daily3 = [home.signInBT!, home.taskBT!, home.lotteryBT!];
        // Some of these controls may be null. OfType in the loop below drops the nulls, so the
        // list can name them all without checks.
        var others = new[] { home.PlayBT, home.ShopBT, home.BuildBT, home.toysBT, home.topGo, home.awardModeBt, home.SceneObject.Find(MainLayer.SettingButtonName) };
        var ui = UiSystem.Of(daily.World);
        foreach (var button in daily3)
        {
            var (centre, size) = (ui.ViewCenterOf(button), button.GetComponent<RectTransform>()!.Size);
            Assert.True(MathF.Abs(centre.X) + (size.X / 2f) <= 360f, button.Name + " leaves the screen");
            foreach (var other in others.OfType<SceneObject>().Concat(daily3.Where(b => b != button)))
            {
                var (at, extent) = (ui.ViewCenterOf(other), other.GetComponent<RectTransform>()!.Size);
                // Two boxes are apart when their centres differ, on at least one axis, by half the
                // sum of their sizes: widths of 100 and 60 need 80. Boxes that just touch count as
                // apart.
                var apart = MathF.Abs(centre.X - at.X) >= (size.X + extent.X) / 2f || MathF.Abs(centre.Y - at.Y) >= (size.Y + extent.Y) / 2f;
                Assert.True(apart, $"{button.Name} overlaps {other.Name}");
            }
        }
    }

    /// <summary>A folder for a game that is launched more than once.</summary>
    private sealed class DataFolder : IDisposable
    {
        /// <summary>
        /// The folder is created at once, so a test can put files in it before the game starts.
        /// System.IO.Path is written in full because this property hides the class name.
        /// </summary>
        public string Path { get; } = Directory.CreateDirectory(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tt-daily-" + Guid.NewGuid().ToString("N"))).FullName;

        /// <summary>
        /// A using declaration placed before the game's is disposed after it, so the folder goes
        /// only once the session has let go of its files.
        /// </summary>
        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }
}

/// <summary>The game up to home, its calendar clock pinned to a moment (moved only by the test).</summary>
internal sealed class DailyGame : IDisposable
{
    /// <summary>
    /// The fixed start of the calendar clock. A relaunch passes this plus the time away, which
    /// keeps the gap between two sessions exact.
    /// </summary>
    public static readonly DateTime Moment = new(2026, 6, 1, 12, 0, 0);

    /// <summary>
    /// True only when no folder was passed in; a folder from the caller has to survive Dispose for
    /// the next launch.
    /// </summary>
    private readonly bool ownsFolder;
    private bool disposed;

    /// <summary>
    /// Returns with home on show and no mask up, ready for a tap. The calendar source always gives
    /// the same moment, so real time spent in a slow run cannot shift a countdown.
    /// </summary>
    public DailyGame(BuiltGame game, int seed, string? folder = null, DateTime? at = null)
    {
        ownsFolder = folder is null;
        var moment = at ?? Moment;
        Host = new HeadlessHost(new WorldOptions
        {
            DataFolder = folder ?? Path.Combine(Path.GetTempPath(), "tt-daily-" + Guid.NewGuid().ToString("N")),
            Seed = seed,
            LogToConsole = false,
            LogToFile = false,
            RethrowHookExceptions = true,
            CalendarSource = () => moment,
        });
        ContentFolders.Of(Host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(Host.World);
        Host.World.Scenes.Load(SceneCatalog.DefaultScene);
        Host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer && !MaskUp(), 1500, "the home layer");
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MainLayer Home => (MainLayer)UIManager.Instance.showLayer!;

    /// <summary>
    /// Reads the calendar from disk in two stages: the settings file gives a string, and that
    /// string is JSON itself. IncludeFields is needed because the serializer skips public fields by
    /// default.
    /// </summary>
    public static SignInData StoredCalendar(World world)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataFolder, "settings.json")));
        return JsonSerializer.Deserialize<SignInData>(settings.RootElement.GetProperty(SignInManager.SaveKey).GetString()!, new JsonSerializerOptions { IncludeFields = true })!;
    }

    /// <summary>
    /// Asks for the badge's own active flag. A missing button or badge gives false, so an assertion
    /// that a badge is off does not prove that the button exists.
    /// </summary>
    public bool Badge(SceneObject? button) => button?.FindChild(MainLayer.BadgeName) is { ActiveSelf: true };

    /// <summary>
    /// Looks at the whole chain of parents, so a button that is switched on inside a hidden panel
    /// does not count as shown.
    /// </summary>
    public bool Shown(string name, BaseDlg dialog) => dialog.SceneObject.SelfAndDescendants().Any(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Needs home on show, with its button free to be tapped. It waits for an active object because
    /// a closed sign-in is kept and may be found while still hidden.
    /// </summary>
    public SignInDlg OpenSignIn()
    {
        Tap(Home.signInBT!);
        Host.StepUntil(() => UIManager.Instance.GetDlg<SignInDlg>(true) is { SceneObject.ActiveSelf: true }, 60, "the sign-in");
        return UIManager.Instance.GetDlg<SignInDlg>(true)!;
    }

    public LotteryDlg OpenLottery()
    {
        Tap(Home.lotteryBT!);
        Host.StepUntil(() => UIManager.Instance.GetDlg<LotteryDlg>(true) is { SceneObject.ActiveSelf: true }, 60, "the lottery");
        return UIManager.Instance.GetDlg<LotteryDlg>(true)!;
    }

    /// <summary>
    /// Taps the point where the node's centre is on the screen, as a finger would, so a mask lying
    /// over it matters.
    /// </summary>
    public void Tap(SceneObject node) => Host.Tap(UiSystem.Of(World).ViewCenterOf(node));

    /// <summary>
    /// Several objects may share a name; the first visible one is taken, and First throws when none
    /// is visible.
    /// </summary>
    public void TapNamed(BaseDlg dialog, string name) => Tap(dialog.SceneObject.SelfAndDescendants().First(o => o.Name == name && o.ActiveInHierarchy));

    public void BackKey()
    {
        Host.KeyDown(Key.Escape);
        Host.Step();
        Host.KeyUp(Key.Escape);
        Host.Step(2);
    }

    /// <summary>Moves the calendar clock on and lets a frame see it.</summary>
    public void Wait(TimeSpan by)
    {
        // The clock moves first and the frame follows, so what the caller reads next already
        // reflects the new time. A negative span is allowed and sets the clock back.
        World.Clock.Advance(by);
        Host.Step();
    }

    /// <summary>A reward flight masks the screen until its coins are in.</summary>
    public void WaitForMask() => Host.StepUntil(() => !MaskUp(), 600, "the reward flight to land");

    /// <summary>
    /// May be called more than once: the flag makes later calls return, which the relaunch test
    /// relies on. The folder's path is read while the host is alive, and the folder is deleted only
    /// after the host is gone.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var folder = World.DataFolder;
        Host.Dispose();
        if (ownsFolder)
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

    /// <summary>
    /// The screen can be blocked in two ways, by the manager's own mask object or by a mask dialog,
    /// and it is free only when neither is up.
    /// </summary>
    private static bool MaskUp() => UIManager.Instance.screenMask is { ActiveSelf: true } || UIManager.Instance.GetDlg<ScreenMaskDlg>(true) is not null;
}
