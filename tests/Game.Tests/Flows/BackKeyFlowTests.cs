using Content;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>The back key as a player presses it: one press, one thing closed, the top-most first.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class BackKeyFlowTests(BuiltGame game)
{
    /// <summary>What is open when the key goes down.</summary>
    public enum Open
    {
        Nothing,
        LevelCard,
        Pause,
        SponsorCard,
        PeekCard,
        AskModePause,
    }

    public static TheoryData<Open> Cases => new(Enum.GetValues<Open>());

    /// <summary>
    /// In an answer-mode level, each press closes only the top-most thing open and brings no exit
    /// box: the level card goes as "No, thanks" does and the level goes on to its question; the
    /// pause card resumes the game; a sponsor card closes as its close button does (no reward).
    /// With nothing open the exit overlay comes, with the desktop box over it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void OnePressClosesTheTopMostThingOpenAndOnlyNothingOpenBringsTheExitBox(Open open)
    {
        using var flow = new PlayFlow(game, seed: 42);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        if (open == Open.AskModePause)
        {
            var askLayer = (GameLayer)StartLevel(flow, answerMode: false);
            var pause = askLayer.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == GameLayer.PauseButtonName).SceneObject;
            host.StepUntil(() => pause.ActiveInHierarchy && !world.Input.IsWorldInputBlocked, 600, "the pause button");
            host.Tap(UiSystem.Of(world).ViewCenterOf(pause));
            Assert.True(askLayer.continueBT!.ActiveSelf);
            PressBack(host);
            host.Step(3);
            Assert.False(askLayer.continueBT.ActiveSelf);
            Assert.Equal(1f, world.Time.TimeScale);
            Assert.Null(ui.GetDlg<ExitDlg>(true));
            Assert.Empty(host.Log.Errors);
            return;
        }

        var layer = StartAnswerLevel(flow);
        host.StepUntil(() => layer.itemBar!.Transform.LocalScale.X > 0.99f, 600, "the level card");

        switch (open)
        {
            case Open.Nothing:
                AnswerQuestion(host, layer);
                break;
            case Open.LevelCard:
                break;
            case Open.Pause:
                AnswerQuestion(host, layer);
                Pause(host, layer);
                break;
            case Open.SponsorCard:
                host.Tap(UiSystem.Of(world).ViewCenterOf(layer.adChangeBT!));
                host.StepUntil(() => SponsorCard.Find(world) is not null, 10, "the sponsor card");
                break;
            case Open.PeekCard:
                AnswerQuestion(host, layer);
                host.StepUntil(() => layer.watchItemBT!.ActiveInHierarchy, 120, "the peek button");
                host.Tap(UiSystem.Of(world).ViewCenterOf(layer.watchItemBT!));
                host.StepUntil(() => SponsorCard.Find(world) is not null, 10, "the sponsor card");
                break;
        }

        PressBack(host);
        host.Step(3);

        Assert.Equal(open == Open.Nothing, ui.GetDlg<ExitDlg>(true) is not null);
        Assert.Equal(open == Open.Nothing, ExitPrompt.Find(world) is { IsShown: true });
        Assert.Null(SponsorCard.Find(world));
        Assert.Same(layer, ui.showLayer);
        switch (open)
        {
            case Open.LevelCard:
                // The card is declined: it shrinks away and the question follows.
                host.StepUntil(() => GMManager.Instance.isCanAnswerYN, 120, "the question after the card");
                Assert.False(layer.bg!.ActiveSelf);
                Assert.Equal(0f, layer.itemBar!.Transform.LocalScale.X);
                break;
            case Open.Pause:
                Assert.False(layer.continueBT!.ActiveSelf);
                Assert.Equal(1f, world.Time.TimeScale);
                break;
            case Open.SponsorCard:
                Assert.Contains("A_ShowAllProp_On", Events(host));
                Assert.DoesNotContain("A_ShowAllProp_Success", Events(host));
                break;
            case Open.PeekCard:
                Assert.DoesNotContain("Video_WYJ_Success", Events(host));
                Assert.False(layer.watchAll!.ActiveSelf, "no peek without the video");
                break;
        }

        // The next press closes the exit overlay again, or, with the card gone, opens it.
        if (open == Open.Nothing)
        {
            PressBack(host);
            host.Step(3);
            Assert.False(ui.IsShowDlg());
            Assert.Null(ExitPrompt.Find(world));
        }

        Assert.Empty(host.Log.Errors);
    }

    /// <summary>While the game loads, the back key does nothing and says nothing is missing.</summary>
    [Fact]
    public void TheBackKeyDoesNothingWhileTheGameLoads()
    {
        using var host = HeadlessHost.CreateTemporary(seed: 7, rethrowHookExceptions: true);
        ContentFolders.Of(host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        var presses = 0;
        for (var frame = 0; frame < 1500 && !(UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer); frame++)
        {
            if (frame % 6 == 0)
            {
                host.World.Input.QueueKeyDown(Key.Escape);
                presses++;
            }
            else if (frame % 6 == 1)
            {
                host.World.Input.QueueKeyUp(Key.Escape);
            }

            host.Step();
        }

        Assert.IsType<MainLayer>(UIManager.Instance.showLayer);
        Assert.True(presses > 3, "the key was pressed while the game loaded");
        Assert.Null(UIManager.Instance.GetDlg<ExitDlg>(true));
        Assert.Null(ExitPrompt.Find(host.World));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>A later answer-mode level started from home with the Play button.</summary>
    internal static GameAnswerLayer StartAnswerLevel(PlayFlow flow) => (GameAnswerLayer)StartLevel(flow, answerMode: true);

    /// <summary>A later level of either mode started from home with the Play button.</summary>
    internal static BaseLayer StartLevel(PlayFlow flow, bool answerMode)
    {
        var host = flow.Host;
        var profile = AppData.Instance;
        profile.level = 5;
        profile.allModeCount = [3, 2, 0];
        profile.nextPlayMode = answerMode ? 1 : 0;
        profile.AskRoundLevel = answerMode ? 3 : 2;
        profile.AnswerRoundLevel = 2;
        var ui = UIManager.Instance;
        var home = (MainLayer)ui.showLayer!;
        host.StepUntil(() => home.PlayBT!.ActiveInHierarchy && ui.GetDlg<ScreenMaskDlg>(true) is null, 300, "the Play button");
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(home.PlayBT!));
        host.StepUntil(() => ui.showLayer is GameAnswerLayer or GameLayer && ui.GetDlg<ScreenMaskDlg>(true) is null, 600, "the play layer");
        return ui.showLayer!;
    }

    /// <summary>Declines the level card and waits for the question.</summary>
    private static void AnswerQuestion(HeadlessHost host, GameAnswerLayer layer)
    {
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.itemBar!.Find("Card")?.FindChild("NoThanksBT") ?? FindNoThanks(layer)));
        host.StepUntil(() => GMManager.Instance.isCanAnswerYN && layer.pauseBT!.ActiveInHierarchy, 300, "the question");
    }

    private static Engine.SceneObject FindNoThanks(GameAnswerLayer layer) =>
        layer.itemBar!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "NoThanksBT").SceneObject;

    private static void Pause(HeadlessHost host, GameAnswerLayer layer)
    {
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.pauseBT!));
        Assert.True(layer.continueBT!.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);
    }

    private static IEnumerable<string> Events(HeadlessHost host) =>
        host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("statistics event=", StringComparison.Ordinal)).Select(m => m["statistics event=".Length..]);

    internal static void PressBack(HeadlessHost host)
    {
        host.World.Input.QueueKeyDown(Key.Escape);
        host.Step();
        host.World.Input.QueueKeyUp(Key.Escape);
        host.Step();
    }
}
