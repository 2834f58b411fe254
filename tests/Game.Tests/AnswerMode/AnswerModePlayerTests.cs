using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Flows;
using SDKs;

namespace Game.Tests.AnswerMode;

/// <summary>What a player meets in an answer-mode level, played through the pointer.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AnswerModePlayerTests(BuiltGame game)
{
    /// <summary>With this seed the character holds the burger in round 1.</summary>
    private const int BurgerFirst = 42;

    /// <summary>
    /// A tap on a word of the question answers as its box does (the burger accepted is right,
    /// refused is wrong), and the other word then does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "回答正确")]
    [InlineData(false, "回答错误")]
    public void ATapOnASignAnswersAsItsBox(bool yes, string outcome)
    {
        using var flow = new PlayFlow(game, seed: BurgerFirst);
        var host = flow.Host;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        DeclineCard(host, layer);
        WaitForQuestion(host, layer);
        var sign = layer.yesOrNo[yes ? 0 : 2];
        host.StepUntil(() => sign.Transform.LocalScale.X > 0.9f, 120, "the signs");

        host.Tap(UiSystem.Of(host.World).ViewCenterOf(sign));
        Assert.False(GMManager.Instance.isCanAnswerYN, "the sign took the tap");
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.yesOrNo[yes ? 2 : 0]));
        host.StepUntil(() => host.Log.Entries.Any(e => e.Message is "回答正确" or "回答错误"), 240, "the outcome");

        Assert.Equal(outcome, host.Log.Entries.Single(e => e.Message is "回答正确" or "回答错误").Message);
        Assert.Equal(2, layer.curRoundNum);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The hint of the first levels points at the boxes: its fingertip rests on the YES box, then on the NO box.</summary>
    [Fact]
    public void TheHintHandPointsAtEachBox()
    {
        using var flow = new PlayFlow(game, seed: BurgerFirst);
        var host = flow.Host;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        AppData.Instance.allModeCount = [3, 0, 0];
        DeclineCard(host, layer);
        WaitForQuestion(host, layer);
        var hand = layer.selectTip!.GetChild(0);
        Assert.True(hand.ActiveInHierarchy, "the pointing hand is shown in the first levels");

        var camera = Camera.GetMain(host.World)!;
        var pointedAt = new HashSet<string>();
        for (var frame = 0; frame < 200; frame++)
        {
            host.Step();
            var tip = UiSystem.Of(host.World).ViewCenterOf(hand) + GameAnswerLayer.HintTipOffset;
            foreach (var name in new[] { "YesBox", "NoBox" })
            {
                var collider = layer.paperBox!.FindChild(name)!.GetComponentInChildren<Engine.Physics.Collider>()!;
                if (collider.Raycast(camera.ViewPointToRay(tip), 100f, out _))
                {
                    pointedAt.Add(name);
                }
            }
        }

        Assert.Equal(["NoBox", "YesBox"], pointedAt.Order());
    }

    /// <summary>
    /// The telescope comes in front of the lens while the peek is offered, and the mask while the
    /// protection is: both are drawn inside the picture, not beside it or behind the camera.
    /// </summary>
    [Fact]
    public void TheTelescopeAndTheMaskAreSeenWhileTheirHelpsAreOffered()
    {
        using var flow = new PlayFlow(game, seed: BurgerFirst);
        var host = flow.Host;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        DeclineCard(host, layer);
        var director = GMManager.Instance;

        // Round 1 holds the burger: yes is right. Round 2 holds the lemon: yes brings the throw.
        for (var round = 1; round <= 2; round++)
        {
            WaitForQuestion(host, layer);
            host.StepSeconds(0.8f);
            AssertInPicture(host, director.Telescope!, "the telescope");
            host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.yesOrNo[0]));
        }

        host.StepUntil(() => layer.hideDamageBT!.ActiveInHierarchy, 600, "the protection offer");
        host.StepSeconds(0.8f);
        AssertInPicture(host, director.Mask!, "the mask");
    }

    public static TheoryData<DesktopAdAnswer> AdAnswers => new(DesktopAdAnswer.Card, DesktopAdAnswer.Success);

    /// <summary>
    /// After the new-item video the level card comes back with the new item; the question waits
    /// until the card and its backdrop are gone, and the first tap on a box is taken. The sponsor
    /// card is watched to the end and closed with its button, as a player does.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void AfterTheNewItemVideoTheQuestionWaitsForTheCardToGo(DesktopAdAnswer answer)
    {
        using var flow = new PlayFlow(game, seed: BurgerFirst);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = answer;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        host.StepUntil(() => layer.itemBar!.Transform.LocalScale.X > 0.99f, 600, "the level card");
        host.Tap(UiSystem.Of(world).ViewCenterOf(layer.adChangeBT!));
        if (answer == DesktopAdAnswer.Card)
        {
            var card = SponsorCard.Find(world)!;
            host.StepUntil(() => card.IsComplete, 600, "the sponsor card's countdown");
            host.Tap(UiSystem.Of(world).ViewCenterOf(card.CloseButton!));
        }

        host.StepUntil(() => host.Log.Entries.Any(e => e.Message == "statistics event=A_ShowAllProp_Success"), 10, "the video's reward");
        var underCard = 0;
        host.StepUntil(
            () =>
            {
                if (GMManager.Instance.isCanAnswerYN && (layer.bg!.ActiveSelf || layer.itemBar!.Transform.LocalScale.X > 0f))
                {
                    underCard++;
                }

                return GMManager.Instance.isCanAnswerYN && !layer.bg!.ActiveSelf && !CoverUp();
            },
            900,
            "the question");
        Assert.Equal(0, underCard);
        Assert.False(layer.adChangeBT!.ActiveSelf, "the new-item video is spent");

        var box = layer.paperBox!.FindChild("YesBox")!;
        Assert.True(Camera.GetMain(world)!.TryWorldToView(box.Transform.Position, out var at, out _));
        host.Tap(at);
        Assert.False(GMManager.Instance.isCanAnswerYN, "the box took the first tap");
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The question is asked and the veil flashed before it has gone, as a player waits to see the boxes.</summary>
    internal static void WaitForQuestion(HeadlessHost host, GameAnswerLayer layer) =>
        host.StepUntil(() => GMManager.Instance.isCanAnswerYN && layer.watchItemBT!.ActiveInHierarchy && !CoverUp(), 1200, "the question");

    private static bool CoverUp() => GMManager.Instance.answerModeQuad is { ActiveInHierarchy: true };

    internal static void DeclineCard(HeadlessHost host, GameAnswerLayer layer)
    {
        host.StepUntil(() => layer.itemBar!.Transform.LocalScale.X > 0.99f, 600, "the level card");
        var noThanks = layer.itemBar!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "NoThanksBT");
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(noThanks.SceneObject));
    }

    private static void AssertInPicture(HeadlessHost host, Engine.SceneObject prop, string what)
    {
        var camera = Camera.GetMain(host.World)!;
        Assert.True(prop.ActiveInHierarchy, what + " is shown");
        Assert.True(camera.TryWorldToView(prop.Transform.Position, out var at, out var depth), $"{what} is in front of the camera (depth {depth})");
        Assert.InRange(at.X, 0f, camera.PixelWidth);
        Assert.InRange(at.Y, 0f, camera.PixelHeight);
    }
}
