using Engine;

namespace Game.Tests.Flows;

/// <summary>The character's speech bubble through a whole first level, frame by frame.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class SpeechBubbleFlowTests(BuiltGame game)
{
    /// <summary>Pranks in rounds 1 and 2, then a burger, a hot dog and a chili (the first level's offers).</summary>
    private static readonly int[] Offers = [10010, 10011, 10001, 10002, 10010];

    [Fact]
    public void TheBubbleIsNeverSeenWithoutWords()
    {
        using var flow = new PlayFlow(game, seed: 91);
        var watch = flow.Host.World.CreateObject("BubbleWatch");
        watch.KeepAcrossScenes();
        var seen = watch.AddComponent<BlankBubbleWatch>();
        flow.Play(1, (layer, round) => layer.content?.SceneObject.Children.FirstOrDefault(c => c.Name == "item" + Offers[round - 1]));

        Assert.True(seen.framesWithWords > 100, "the bubble spoke during the level");
        Assert.True(seen.blankFrames.Count == 0, "blank bubble at frames " + string.Join(", ", seen.blankFrames.Take(10)));
    }

    /// <summary>Notes every frame on which a character's bubble is open and shows no words.</summary>
    private sealed class BlankBubbleWatch : Component
    {
        public readonly List<long> blankFrames = [];
        public int framesWithWords;

        protected override void OnLateUpdate()
        {
            foreach (var npc in World.FindAll<NPCCtr>())
            {
                if (npc.Dialog_box is not { ActiveInHierarchy: true } box || box.Transform.LocalScale.X < 0.15f || npc.sayText is null)
                {
                    continue;
                }

                if (string.IsNullOrWhiteSpace(npc.sayText.Text))
                {
                    blankFrames.Add(World.Time.FrameCount);
                }
                else
                {
                    framesWithWords += 1;
                }
            }
        }
    }
}
