using Engine;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>What a player meets after a level: the settlement's stars and label, and the new-item card.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class SettlementScreensFlowTests(BuiltGame game)
{
    public static TheoryData<string> NewItemCardAnswers => new()
    {
        // Nobody presses: the card waits, then goes by itself.
        "wait",

        // The video button: its sponsor card is the only one, and the card waits for its answer.
        "video",

        // "No, thanks" as soon as it is up: nothing keeps growing while the card shrinks.
        "no thanks",
    };

    /// <summary>
    /// The first answer-mode level has two rounds, won then lost: its settlement lights two of the
    /// three stars and reads "Level 2 done!" on one line.
    /// </summary>
    [Fact]
    public void ALevelWithOneRoundWonOfTwoShowsTwoStarsAndOneLevelLine()
    {
        using var flow = new PlayFlow(game, seed: 61);
        var result = PlayAnswerLevelToTheSettlement(flow);

        // The stars as drawn: lit in their own gold, unlit greyed.
        var stars = result.completeImg!.Find("Stars")!.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.Equal(3, stars.Count);
        Assert.Equal(2, stars.Count(s => s.Color == Engine.Mathematics.Color.White));
        Assert.Equal("Level 2 done!", result.levelText!.Text);
        Assert.DoesNotContain(result.SceneObject.GetComponentsInChildren<Label>(includeInactive: true), l => l.Text == "done!");
    }

    /// <summary>
    /// The new-item card after that level (the pizza unlocks at level 2) stays until the player
    /// answers it, or 4 s after its last button is up; its toy is added either way, its chain goes
    /// on once, and at no frame do two sponsor cards stand at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewItemCardAnswers))]
    public void TheNewItemCardWaitsForThePlayerAndItsVideoCardStandsAlone(string answer)
    {
        using var flow = new PlayFlow(game, seed: 62);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        var result = PlayAnswerLevelToTheSettlement(flow);
        host.Tap(UiSystem.Of(world).ViewCenterOf(result.noThanksBT!));

        var cards = 0;
        bool OneCardAtMost()
        {
            cards = Math.Max(cards, world.FindAll<SDKs.SponsorCard>().Count(c => !c.IsDestroyed && c.SceneObject.IsAlive));
            return cards <= 1;
        }

        host.StepUntil(() => ui.GetDlg<NewToyDlg>(true) is not null, 600, "the new item card");
        var card = ui.GetDlg<NewToyDlg>(true)!;
        var noThanks = card.noThankBt_diaEnough!;
        switch (answer)
        {
            case "wait":
                host.StepUntil(() => noThanks.Transform.LocalScale.X >= 1f, 600, "the last button");
                host.StepSeconds(3.5f);
                Assert.NotNull(ui.GetDlg<NewToyDlg>(true));
                Assert.Equal(1, StoredProgress.ItemCountOnDisk(world, 10003));
                host.StepUntil(() => ui.GetDlg<NewToyDlg>(true) is null, 120, "the card to go by itself");
                break;

            case "video":
                var video = card.getADBT_diaEnough!;
                host.StepUntil(() => video.Transform.LocalScale.X >= 0.99f, 600, "the video button");
                host.Tap(UiSystem.Of(world).ViewCenterOf(video));
                host.StepUntil(() => SDKs.SponsorCard.Find(world) is not null, 60, "the sponsor card");

                // Past the time the card used to close itself: it is still there, under the sponsor card.
                for (var i = 0; i < 60 * 6; i++)
                {
                    host.Step();
                    Assert.True(OneCardAtMost(), "one sponsor card at a time");
                }

                Assert.NotNull(ui.GetDlg<NewToyDlg>(true));
                var sponsor = SDKs.SponsorCard.Find(world)!;
                host.StepUntil(() => sponsor.IsComplete, 600, "the video to end");
                host.Tap(UiSystem.Of(world).ViewCenterOf(sponsor.CloseButton!));
                host.StepUntil(() => ui.GetDlg<NewToyDlg>(true) is null, 120, "the card to close with the reward");
                Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("statistics event=Video_UnLock_Prop_Success", StringComparison.Ordinal));
                break;

            default:
                host.StepUntil(() => noThanks.Transform.LocalScale.X >= 0.99f, 600, "the last button");
                host.Tap(UiSystem.Of(world).ViewCenterOf(noThanks));
                var largest = noThanks.Transform.LocalScale.X;
                host.StepUntil(
                    () =>
                    {
                        Assert.True(noThanks.Transform.LocalScale.X <= largest + 0.001f, "the button does not grow as the card shrinks");
                        return ui.GetDlg<NewToyDlg>(true) is null;
                    },
                    120,
                    "the card to close");
                break;
        }

        var declined = false;
        host.StepUntil(
            () =>
            {
                Assert.True(OneCardAtMost(), "one sponsor card at a time");
                if (SDKs.SponsorCard.Find(world) is { IsComplete: true, CloseButton: { } close })
                {
                    host.Tap(UiSystem.Of(world).ViewCenterOf(close));
                }

                // Level 2 opens award mode: the player declines it with the back key.
                if (!declined && ui.showLayer is AwardLayer && ui.screenMask is not { ActiveSelf: true })
                {
                    declined = true;
                    world.Input.QueueKeyDown(Engine.Input.Key.Escape);
                    world.Input.QueueKeyUp(Engine.Input.Key.Escape);
                }

                return ui.showLayer is MainLayer;
            },
            60 * 30,
            "home");
        Assert.Equal(1, StoredProgress.ItemCountOnDisk(world, 10003));
        Assert.Single(host.Log.Entries, e => e.Message == "New toy added: 10003");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// A profile after the first ask level: the autoplayer plays the answer-mode level's two
    /// rounds and is put away before the settlement, which the test answers itself.
    /// </summary>
    internal static ResultLayer PlayAnswerLevelToTheSettlement(PlayFlow flow)
    {
        var host = flow.Host;
        var profile = AppData.Instance;
        profile.level = 1;
        profile.allModeCount = [1, 0, 0];
        profile.nextPlayMode = 1;
        profile.AskRoundLevel = 1;

        var holder = host.World.CreateObject("AutoPlayer");
        holder.KeepAcrossScenes();
        var player = holder.AddComponent<AutoPlayer>();
        player.levelsToPlay = 1;
        var lastTap = false;
        player.onStep = step => lastTap |= step.StartsWith("round 2: tapping", StringComparison.Ordinal);
        host.StepUntil(() => lastTap || player.GaveUp, 60 * 120, "the last round's tap");
        Assert.False(player.GaveUp);

        // The tap's release, then the player's hands are the test's.
        host.Step(5);
        SceneObject.Destroy(holder);
        host.Step();

        var ui = UIManager.Instance;
        host.StepUntil(() => ui.showLayer is ResultLayer r && r.noThanksBT is { ActiveInHierarchy: true } b && b.Transform.LocalScale.X >= 0.99f && !host.World.Input.IsWorldInputBlocked, 60 * 30, "the settlement's buttons");
        return (ResultLayer)ui.showLayer!;
    }
}
