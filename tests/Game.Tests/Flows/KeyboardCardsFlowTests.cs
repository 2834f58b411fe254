/*
 * Drives a headless game with key events and window focus changes, then checks what the player
 * would see and what was saved. Tests start a PlayFlow with a fixed seed and read results back
 * from shared singletons such as UIManager, AppData and GMManager. Keys go through Press, which
 * returns once KeyboardShortcuts has finished the gesture, so an assertion can follow directly.
 * StartLevel brings either play mode to a point where it can be paused and returns that mode's
 * pause card.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>
/// The keys on cards and around a level: the focus ring Tab moves, the keys card from the
/// settings, the sound key, pause by key, and a window that goes away in the middle of a level.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class KeyboardCardsFlowTests(BuiltGame game)
{
    [Fact]
    public void TabMovesTheRingOverTheSettingsButtonsEnterOpensTheKeysCardAndTheBackKeyClosesIt()
    {
        using var flow = new PlayFlow(game, seed: 3);
        var host = flow.Host;
        var ui = UIManager.Instance;
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(ui.showLayer!.SceneObject.Find(MainLayer.SettingButtonName)!));
        var settings = ui.GetDlg<SettingDlg>(true)!;
        host.StepUntil(() => settings.SceneObject.ActiveInHierarchy, 120, "the settings");

        // Rows top to bottom: the close button, the sound switch, the vibration switch, the keys button; round again.
        var seen = new List<string>();
        // There are four stops on the card, so the fifth Tab proves that the ring wraps back to
        // the close button.
        for (var i = 0; i < 5; i++)
        {
            Press(host, Key.Tab);
            // A missing ring is recorded as "none", so it shows up in the compared list at the
            // step where it happened.
            seen.Add(RingOn(host)?.Name ?? "none");
        }

        Assert.Equal([SettingDlg.CloseButtonName, "On", "On", SettingDlg.KeysButtonName, SettingDlg.CloseButtonName], seen);
        // Shift stays down around the whole Tab press. The ring stands on the close button here,
        // so one step backwards must wrap to the keys button.
        host.KeyDown(Key.Shift);
        Press(host, Key.Tab);
        host.KeyUp(Key.Shift);
        Assert.Equal(SettingDlg.KeysButtonName, RingOn(host)?.Name);
        // Focused names one node only; counting ring objects in the world also catches a ring left
        // behind on an earlier button.
        Assert.Equal(1, Rings(host.World));

        Press(host, Key.Enter);
        var keys = ui.GetDlg<KeysDlg>(true);
        Assert.NotNull(keys);
        // Ties the drawn card to its table: one "Does…" object must exist for each entry in
        // KeysDlg.Rows.
        Assert.Equal(KeysDlg.Rows.Count, keys.SceneObject.SelfAndDescendants().Count(o => o.Name.StartsWith("Does", StringComparison.Ordinal)));
        Assert.Null(RingOn(host));
        Assert.Equal(0, Rings(host.World));

        // Escape must close the top card alone, so the same settings instance has to be on top
        // afterwards.
        Press(host, Key.Escape);
        Assert.Null(ui.GetDlg<KeysDlg>(true));
        Assert.Same(settings, KeyboardShortcuts.TopDialog(ui));

        // With no ring, Space presses the card's main button: the close.
        Press(host, Key.Space);
        Assert.Null(ui.GetDlg<SettingDlg>(true));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheSoundKeyTurnsMusicAndEffectsOffAndOnTogetherKeepsItOnDiskAndRedrawsAnOpenSwitch()
    {
        using var flow = new PlayFlow(game, seed: 4);
        var host = flow.Host;
        var music = SoundManager.Instance.musicAudio!;
        // Without music playing at the start, the silence checked after the key would prove
        // nothing.
        Assert.True(music.IsPlaying);

        Press(host, Key.M);
        Assert.False(AppData.Instance.isMusicOn || AppData.Instance.isEffectOn);
        Assert.False(music.IsPlaying);
        Assert.DoesNotContain("\"isMusicOn\":true", StoredProgress.ProfileOnDisk(host.World), StringComparison.Ordinal);

        // Opened while the sound is off, so its switch is first drawn as off. The next M must then
        // change a card already on screen, not one about to be built.
        UIManager.Instance.ShowDlg<SettingDlg>(null);
        var settings = UIManager.Instance.GetDlg<SettingDlg>(true)!;
        host.Step(5);
        Press(host, Key.M);
        Assert.True(AppData.Instance.isMusicOn && AppData.Instance.isEffectOn);
        Assert.True(music.IsPlaying);
        Assert.True(settings.Music!.GetChild(1).ActiveSelf, "the switch shows off while the sound is on");
        StoredProgress.AssertOnDisk(host.World, "after the sound key");
    }

    /// <summary>
    /// StartLevel compares against "ask" only; another string takes the answer-mode path.
    /// </summary>
    public static TheoryData<string> Modes => ["ask", "answer"];

    /// <summary>
    /// Away in the middle of a level: the level stops as the pause button stops it and the music
    /// goes quiet; back, the music plays again and the pause card waits; P goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void AWindowThatGoesAwayPausesTheLevelAndMutesTheMusicAndPGoesOn(string mode)
    {
        using var flow = new PlayFlow(game, seed: 8);
        var host = flow.Host;
        var world = host.World;
        var continueCard = StartLevel(flow, mode);
        var music = SoundManager.Instance.musicAudio!;
        // Remembered to check that focus restores this exact level. It must be above zero, or
        // muting could not be told from no change.
        var volume = music.Volume;
        Assert.True(volume > 0f);

        world.SetFocus(false);
        host.Step(30);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(continueCard.ActiveSelf, "the pause card is up");
        Assert.Equal(0f, music.Volume);

        world.SetFocus(true);
        host.Step(30);
        Assert.Equal(volume, music.Volume);
        // Regaining focus undoes the mute but not the pause: time scale stays at 0 until the
        // player presses P.
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(continueCard.ActiveSelf, "the pause card waits for the player");

        Press(host, Key.P);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(continueCard.ActiveSelf);

        // A second P pauses again, which shows that the key toggles and does not merely resume.
        Press(host, Key.P);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(continueCard.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void AWindowThatGoesAwayAtHomeOnlyMutesTheMusic()
    {
        using var flow = new PlayFlow(game, seed: 9);
        var music = SoundManager.Instance.musicAudio!;
        var volume = music.Volume;
        flow.Host.World.SetFocus(false);
        flow.Host.Step(5);
        // No level is running at home, so time must keep its normal scale while the volume drops
        // to 0.
        Assert.Equal(1f, flow.Host.World.Time.TimeScale);
        Assert.Equal(0f, music.Volume);
        flow.Host.World.SetFocus(true);
        flow.Host.Step(5);
        Assert.Equal(volume, music.Volume);
    }

    /// <summary>A number key while the pause card covers the bar offers nothing, as a finger on the card would not.</summary>
    [Fact]
    public void ANumberKeyOffersNothingWhileThePauseCardCoversTheBar()
    {
        using var flow = new PlayFlow(game, seed: 10);
        var host = flow.Host;
        var layer = flow.StartAskLevel();
        Press(host, Key.P);
        Assert.True(layer.continueBT!.ActiveSelf);

        Press(host, Key.Digit1);
        // Leaves time for a wrongly accepted offer to show itself; the round must still be
        // Offering, and still number 1.
        host.Step(40);
        Assert.Equal(AskRoundState.Offering, GMManager.Instance.askRound.State);
        Assert.Equal(1, layer.curRoundNum);
        Assert.True(layer.continueBT.ActiveSelf);

        // Space goes on from the card; then the same key offers the first item.
        Press(host, Key.Space);
        Assert.False(layer.continueBT.ActiveSelf);
        Press(host, Key.Digit1);
        // Waits for the round to leave the three states that come before the item lies in place,
        // rather than for one particular outcome.
        host.StepUntil(() => GMManager.Instance.askRound.State is not (AskRoundState.Offering or AskRoundState.Carrying or AskRoundState.OverDrop), 120, "the item to be laid down");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Right moves the bar a page along and Left back; a number key then offers the item now at that place.</summary>
    [Fact]
    public void LeftAndRightScrollTheBarAndTheNumberKeysCountFromWhatIsShown()
    {
        using var flow = new PlayFlow(game, seed: 11);
        var host = flow.Host;
        // Twelve unlocked items make the bar longer than its visible part; the check on the
        // visible count below guards that precondition.
        var layer = flow.StartAskLevel(unlockedItems: [10001, 10002, 10003, 10004, 10005, 10006, 10007, 10008, 10009, 10010, 10011, 10012]);
        var keys = host.World.FindAll<KeyboardShortcuts>().Single();
        var first = keys.VisibleCells(layer);
        Assert.True(first.Count < layer.curItemGoAll.Count, "the bar shows every item at once; nothing to scroll");

        Press(host, Key.Right);
        host.Step(30);
        var scrolled = keys.VisibleCells(layer);
        Assert.True(layer._slider!.Value > 0f);
        Assert.NotEqual(first[0], scrolled[0]);

        Press(host, Key.Left);
        host.Step(30);
        Assert.Equal(0f, layer._slider.Value);
        Assert.Equal(first[0], keys.VisibleCells(layer)[0]);

        Press(host, Key.Right);
        host.Step(30);
        Press(host, Key.Digit1);
        host.StepUntil(() => GMManager.Instance.askRound.State is AskRoundState.Answering or AskRoundState.FollowUp or AskRoundState.Choosing or AskRoundState.AwaitingThrow, 240, "the item to be offered");
        // Bar cells are named "item" plus the ID, so the first cell visible after scrolling, not
        // the first in the whole bar, must be the one offered.
        Assert.Equal(scrolled[0].Name, "item" + GMManager.Instance.curUseItemID);

        // The bar is away while the round is played: Left has nothing to scroll.
        var during = layer._slider.Value;
        Press(host, Key.Left);
        Assert.Equal(during, layer._slider.Value);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>F11 and Alt+Enter ask the window for full screen; Enter alone still presses Play.</summary>
    [Fact]
    public void F11AndAltEnterSwitchFullScreenAndEnterWithoutAltPressesPlay()
    {
        using var flow = new PlayFlow(game, seed: 12);
        var host = flow.Host;
        var window = new FakeWindow();
        // Takes the place of the window service, so requests can be counted without a real window.
        host.World.Services.Set<Engine.Hosting.IWindowControl>(window);

        Press(host, Key.F11);
        host.KeyDown(Key.Alt);
        Press(host, Key.Enter);
        host.KeyUp(Key.Alt);
        // One toggle comes from F11 and one from Alt+Enter. Home still showing its Play button
        // proves that Enter with Alt did not also start a level.
        Assert.Equal(2, window.Toggles);
        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);
        Assert.True(((MainLayer)UIManager.Instance.showLayer!).PlayBT!.ActiveSelf);

        Press(host, Key.Enter);
        host.StepUntil(() => UIManager.Instance.showLayer is GameLayer, 600, "Play to start the level");
        Assert.Equal(2, window.Toggles);
    }

    private sealed class FakeWindow : Engine.Hosting.IWindowControl
    {
        public int Toggles;

        /// <summary>
        /// Parity gives the state: 0 toggles is windowed, 1 is full screen, 2 is windowed again.
        /// </summary>
        public bool IsFullScreen => Toggles % 2 == 1;

        public void ToggleFullScreen() => Toggles++;
    }

    /// <summary>
    /// Expects home to be showing, since the answer path taps its Play button. Both paths return
    /// only when the level is ready for input, and the returned node is the pause card whose
    /// ActiveSelf the caller checks.
    /// </summary>
    private static SceneObject StartLevel(PlayFlow flow, string mode)
    {
        if (mode == "ask")
        {
            return flow.StartAskLevel().continueBT!;
        }

        // The profile has to change before Play is tapped, because nextPlayMode = 1 is what leads
        // to the answer layer.
        PlayerProgress.Instance.Change("test: answer next", static p =>
        {
            p.level = 12;
            p.allModeCount = [3, 4, 1];
            p.nextPlayMode = 1;
            p.isHadRateGame = true;
        });
        var host = flow.Host;
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(((MainLayer)UIManager.Instance.showLayer!).PlayBT!));
        host.StepUntil(() => UIManager.Instance.showLayer is GameAnswerLayer layer && GMManager.Instance.isCanAnswerYN, 60 * 20, "the first question");
        return ((GameAnswerLayer)UIManager.Instance.showLayer!).continueBT!;
    }

    /// <summary>
    /// Key down and key up get a frame each, so the press is seen before the release. The wait then
    /// covers gestures lasting several frames, and three more frames let the result settle. A
    /// modifier held by the caller stays held throughout.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
        host.Step();
        var keys = host.World.FindAll<KeyboardShortcuts>().Single();
        host.StepUntil(() => !keys.IsBusy, 120, "the key's gesture");
        host.Step(3);
    }

    private static SceneObject? RingOn(HeadlessHost host) => host.World.FindAll<KeyboardShortcuts>().Single().Focused;

    /// <summary>
    /// Searches the whole world, not just the top dialog, and skips destroyed objects.
    /// </summary>
    private static int Rings(World world) => world.AllObjects().Count(o => o.Name == "FocusRing" && o.IsAlive);
}
