using System.Numerics;
using Content.Models.Room;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Flows;

/// <summary>
/// What stands on the tables keeps out of play: over levels of both modes, played through the
/// pointer, no hand and no item the game moves comes near a prop that stands up from the cloth.
/// Flat things (mats, plates, cutlery, napkins) may lie under them. The player's arm behind each
/// glove reaches in over the tables from beyond the edge of the picture, and is folded away while
/// its glove is out of view.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class TableClearanceFlowTests(BuiltGame game)
{
    /// <summary>How near a moving hand's or item's centre may come to a standing prop: about half a glove or an item.</summary>
    private const float Clearance = 0.12f;

    /// <summary>Anything higher than this above the cloth stands up from it.</summary>
    private const float FlatHeight = 0.06f;

    [Fact]
    public void Hands_and_items_pass_clear_of_what_stands_on_the_tables()
    {
        using var flow = new PlayFlow(game, seed: 5);
        var world = flow.Host.World;
        var probe = world.CreateObject("TableProbe");
        probe.KeepAcrossScenes();
        var watch = probe.AddComponent<ClearanceWatch>();
        watch.Props = StandingProps(world);
        Assert.NotEmpty(watch.Props);

        flow.Play(4);

        Assert.True(watch.Nearest.Distance >= Clearance, $"{watch.Nearest.What} came within {watch.Nearest.Distance:0.000} of a prop on the table at {watch.Nearest.Where}");

        // The levels did carry items over both tables.
        Assert.Contains("askModeHand", watch.NearTables);
        Assert.Contains("answerModeHand", watch.NearTables);

        Assert.True(watch.ArmFaults.Count == 0, string.Join(" | ", watch.ArmFaults.Take(5)));
        Assert.Equal(["answerModeHand", "askModeHand", "hand_Collect"], watch.ArmsSeen.Order());
    }

    /// <summary>The points of the table settings that stand above the cloth, in the room, with a box round each setting.</summary>
    private static List<(Vector3 Min, Vector3 Max, Vector3[] Points)> StandingProps(World world)
    {
        var props = new List<(Vector3, Vector3, Vector3[])>();
        foreach (var name in new[] { "AskTableSetting", "AnswerTableSetting" })
        {
            var setting = world.Find("Map")!.Find(name)!;
            var mesh = setting.GetComponent<MeshRenderer>()!.Mesh!;
            var points = mesh.Positions.Where(p => p.Y - TableSettings.ClothHeight > FlatHeight).Select(setting.Transform.TransformPoint).ToArray();
            props.Add((points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max), points));
        }

        return props;
    }

    /// <summary>Each frame, after the game has moved things, measures the hands and items against the props.</summary>
    private sealed class ClearanceWatch : Component
    {
        public List<(Vector3 Min, Vector3 Max, Vector3[] Points)> Props { get; set; } = [];

        public (float Distance, string What, Vector3 Where) Nearest { get; private set; } = (float.MaxValue, "nothing", Vector3.Zero);

        public HashSet<string> NearTables { get; } = [];

        public HashSet<string> ArmsSeen { get; } = [];

        public List<string> ArmFaults { get; } = [];

        protected override void OnLateUpdate()
        {
            if (!GMManager.HasInstance)
            {
                return;
            }

            var director = GMManager.Instance;
            foreach (var hand in new[] { director.askModeHand, director.answerModeHand, director.hand_Collect })
            {
                Measure(hand);
                MeasureArm(hand);
            }

            // The carried item is the one laid down, taken away or thrown; a multiplied prank's copies fall too.
            Measure(director.curItemPic?.curItemGo);
            foreach (var copy in director.curItemPic?.effectCloneList ?? [])
            {
                Measure(copy);
            }
        }

        /// <summary>A shown sleeve runs from above the cloth to a point above it and outside the picture; a glove out of view shows none.</summary>
        private void MeasureArm(SceneObject? hand)
        {
            var glove = hand?.FindChild("Hand");
            var sleeve = glove?.FindChild("Sleeve");
            if (hand is null || glove is null || sleeve is null || Camera.GetMain(World) is not { } camera)
            {
                ArmFaults.Add($"{hand?.Name ?? "a hand"} has no sleeve");
                return;
            }

            var gloveSeen = camera.WorldToViewportPoint(glove.Transform.Position);
            var inView = gloveSeen.Z > 0f && gloveSeen.X is > -0.5f and < 1.5f && gloveSeen.Y is > -0.5f and < 1.5f;
            if (!sleeve.ActiveInHierarchy)
            {
                return;
            }

            if (!inView)
            {
                ArmFaults.Add($"{hand.Name}'s arm shows with the glove out of view at {glove.Transform.Position}");
                return;
            }

            ArmsSeen.Add(hand.Name);
            var near = sleeve.Transform.Position;
            var far = sleeve.Transform.TransformPoint(Vector3.UnitZ);
            if (MathF.Min(near.Y, far.Y) <= TableSettings.ClothHeight)
            {
                ArmFaults.Add($"{hand.Name}'s arm from {near} to {far} goes under the cloth");
            }

            var end = camera.WorldToViewportPoint(far);
            if (end.X is >= 0f and <= 1f && end.Y is >= 0f and <= 1f)
            {
                ArmFaults.Add($"{hand.Name}'s arm ends inside the picture at ({end.X:0.00}, {end.Y:0.00})");
            }
        }

        private void Measure(SceneObject? moving)
        {
            if (moving is not { ActiveInHierarchy: true })
            {
                return;
            }

            var at = moving.Transform.Position;
            foreach (var (min, max, points) in Props)
            {
                var reach = new Vector3(0.5f);
                if (Vector3.Clamp(at, min - reach, max + reach) != at)
                {
                    continue;
                }

                NearTables.Add(moving.Name);
                foreach (var point in points)
                {
                    var d = Vector3.Distance(at, point);
                    if (d < Nearest.Distance)
                    {
                        Nearest = (d, moving.Name, at);
                    }
                }
            }
        }
    }
}
