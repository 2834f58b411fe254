using Engine.UI;
using Game.Tests.Flows;

namespace Game.Tests.AnswerMode;

/// <summary>The answer level's cards take the screen one at a time, however quickly the player peeks and answers.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class AnswerCardsOneAtATimeTests(BuiltGame game)
{
    public static TheoryData<int> Seeds => new(42, 43);

    /// <summary>
    /// A level played through, peeking at every question and answering at once: on no frame is
    /// the look at the hidden item open while the level card or its backdrop is up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheLookAndTheLevelCardAreNeverOpenTogether(int seed)
    {
        using var flow = new PlayFlow(game, seed: seed);
        var host = flow.Host;
        var layer = BackKeyFlowTests.StartAnswerLevel(flow);
        var together = 0;
        host.World.CreateObject("probe").AddComponent<FrameProbe>().onUpdate = () =>
        {
            var card = layer.bg!.ActiveSelf || (layer.itemBar!.ActiveSelf && layer.itemBar.Transform.LocalScale.X > 0f);
            if (card && layer.watchAll!.ActiveInHierarchy)
            {
                together++;
            }
        };

        var peeks = 0;
        for (var frame = 0; frame < 60 * 90 && UIManager.Instance.showLayer == layer; frame++)
        {
            if (GMManager.Instance.isCanAnswerYN && layer.watchItemBT!.ActiveInHierarchy && GMManager.Instance.answerModeQuad is not { ActiveInHierarchy: true })
            {
                host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.watchItemBT));
                peeks++;
                host.Step(10);
                if (GMManager.Instance.isCanAnswerYN)
                {
                    host.Tap(UiSystem.Of(host.World).ViewCenterOf(layer.yesOrNo[0]));
                }
            }

            host.Step();
        }

        Assert.True(peeks > 0, "the player peeked");
        Assert.Equal(0, together);
        Assert.Empty(host.Log.Errors);
    }
}
