using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>The character's speech bubble through a first ask level and a first answer level, frame by frame.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class SpeechBubbleFlowTests(BuiltGame game)
{
    /// <summary>Pranks in rounds 1 and 2, then a burger, a hot dog and a chili (the first level's offers).</summary>
    private static readonly int[] Offers = [10010, 10011, 10001, 10002, 10010];

    /// <summary>
    /// An open bubble always has its words (they go when it has shrunk, not before), and as the
    /// camera shows it, it never covers the character's eyes, and once fully open it stands
    /// clear above the head and its hair.
    /// </summary>
    [Fact]
    public void TheBubbleIsNeverSeenWithoutWordsNorOverTheFace()
    {
        using var flow = new PlayFlow(game, seed: 91);
        var watch = flow.Host.World.CreateObject("BubbleWatch");
        watch.KeepAcrossScenes();
        var seen = watch.AddComponent<BubbleWatch>();
        flow.Play(1, (layer, round) => layer.content?.SceneObject.Children.FirstOrDefault(c => c.Name == "item" + Offers[round - 1]));
        SettlementScreensFlowTests.PlayAnswerLevelToTheSettlement(flow);

        Assert.True(seen.framesWithWords[0] > 100 && seen.framesWithWords[1] > 100, "both characters spoke");
        Assert.True(seen.blankFrames.Count == 0, "blank bubble at frames " + string.Join(", ", seen.blankFrames.Take(10)));
        Assert.True(seen.overEyes.Count == 0, "bubble over the eyes: " + string.Join(" | ", seen.overEyes.Take(5)));
        Assert.True(seen.overHead.Count == 0, "bubble over the head: " + string.Join(" | ", seen.overHead.Take(5)));
    }

    /// <summary>Notes every frame on which a character's bubble is open without words, or lies over an eye on the view.</summary>
    private sealed class BubbleWatch : Component
    {
        public readonly List<long> blankFrames = [];
        public readonly List<string> overEyes = [];
        public readonly List<string> overHead = [];
        public readonly int[] framesWithWords = [0, 0];
        private readonly System.Numerics.Vector3[] corners = new System.Numerics.Vector3[4];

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
                    continue;
                }

                framesWithWords[npc.isAnswerModeNPC ? 1 : 0] += 1;
                if (Camera.GetMain(World) is not { } camera || box.Find("Dialog")?.GetComponent<RectTransform>() is not { } bubble)
                {
                    continue;
                }

                bubble.GetWorldCorners(corners);
                var (left, right, bottom, top) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
                foreach (var corner in corners)
                {
                    camera.TryWorldToView(corner, out var at, out _);
                    (left, right, bottom, top) = (MathF.Min(left, at.X), MathF.Max(right, at.X), MathF.Min(bottom, at.Y), MathF.Max(top, at.Y));
                }

                if (box.Transform.LocalScale.X > 0.99f && HeadTop(camera, npc) is { } head && bottom < head)
                {
                    overHead.Add($"\"{npc.sayText.Text}\" at frame {World.Time.FrameCount}: the bubble's bottom {bottom:0} under the head's top {head:0}");
                }

                foreach (var eye in Eyes(npc.SceneObject))
                {
                    if (camera.TryWorldToView(eye.Transform.Position, out var at, out var depth) && depth > 0f && at.X > left && at.X < right && at.Y > bottom && at.Y < top)
                    {
                        overEyes.Add($"\"{npc.sayText.Text}\" at frame {World.Time.FrameCount}");
                    }
                }
            }
        }

        /// <summary>The highest point of the head with its hair on the view: the top corners of their boxes.</summary>
        private static float? HeadTop(Camera camera, NPCCtr npc)
        {
            float? top = null;
            var head = npc.faceSkin?.SceneObject.Parent;
            var hats = head?.FindChild("HeadDeco")?.GetComponent<MeshRenderer>();
            var hair = head?.FindChild("Hair")?.GetComponent<MeshRenderer>();
            foreach (var part in new[] { npc.faceSkin, hats, hair })
            {
                if (part is not { Mesh: { } mesh } || !part.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                var (lo, hi) = mesh.Bounds;
                for (var corner = 0; corner < 4; corner++)
                {
                    var local = new System.Numerics.Vector3((corner & 1) == 0 ? lo.X : hi.X, hi.Y, (corner & 2) == 0 ? lo.Z : hi.Z);
                    if (camera.TryWorldToView(part.Transform.TransformPoint(local), out var at, out var depth) && depth > 0f)
                    {
                        top = MathF.Max(top ?? float.MinValue, at.Y);
                    }
                }
            }

            return top;
        }

        private static IEnumerable<SceneObject> Eyes(SceneObject node)
        {
            foreach (var child in node.Children)
            {
                if (child.Name.StartsWith("yanjing_", StringComparison.Ordinal) && child.ActiveInHierarchy)
                {
                    yield return child;
                }

                foreach (var eye in Eyes(child))
                {
                    yield return eye;
                }
            }
        }
    }
}
