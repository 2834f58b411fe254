using System.Numerics;
using Content.Models.Build;
using Content.Models.Room;
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>
/// The furnishing spots the build mode works on: one per row of the build table, in its room,
/// with its pieces at the keys' places, and the pieces out of the way of play.
/// </summary>
public sealed class FurnishingTests
{
    private static HeadlessHost Scene()
    {
        var host = HeadlessHost.CreateTemporary();
        GameScene.Build(host.World);
        return host;
    }

    /// <summary>The build table's keys, "Name,step,1", as the game reads them.</summary>
    private static List<string> Keys()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tables", "BuildModeConfig.csv"));
        return [.. CsvTable.Parse(text).Skip(1).Where(r => r.Count > 0 && r[0].Length > 0).Select(r => r[0])];
    }

    private static IEnumerable<SceneObject> All(SceneObject root) => root.Children.SelectMany(c => All(c).Prepend(c));

    [Fact]
    public void Every_row_of_the_build_table_has_its_spot_and_its_piece_at_the_keys_place()
    {
        using var host = Scene();
        var everything = host.World.AllObjects().ToList();
        var keys = Keys();
        Assert.NotEmpty(keys);

        foreach (var key in keys)
        {
            var parts = key.Split(',');
            var (name, step) = (parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            var spots = everything.Where(o => o.Name == name).ToList();
            var spot = Assert.Single(spots);
            var ctr = spot.GetComponent<BuildItemCtr>();
            Assert.NotNull(ctr);
            Assert.Equal(name, ctr.m_NameID);

            // Its room is the one whose build view it stands in, nearer that view's centre than any other.
            Assert.InRange(spot.Transform.Position.X, Furnishing.RoomCentre(ctr.belongRoom) - 2f, Furnishing.RoomCentre(ctr.belongRoom) + 2f);

            var piece = spot.Children[step - 1];
            Assert.Equal(key, piece.Name);
            Assert.False(piece.ActiveSelf, $"{key} is hidden until it is built");
            Assert.NotNull(piece.GetComponent<MeshRenderer>()?.Mesh);
            Assert.Equal(keys.Count(k => k.StartsWith(name + ",", StringComparison.Ordinal)), spot.ChildCount);
            if (ctr.orignExitPrefab is { } before)
            {
                Assert.DoesNotContain(before, spot.Children);
                Assert.True(before.ActiveSelf, $"what stands at {name} before a build shows");
            }
        }

        // No other object shares a name with a spot or a piece: the build finds them by name.
        foreach (var name in keys.Concat(keys.Select(k => k.Split(',')[0]).Distinct()))
        {
            Assert.Single(everything, o => o.Name == name);
        }
    }

    public static TheoryData<string> SpotNames() => [.. Furnishing.Spots.Select(s => s.Name)];

    /// <summary>
    /// Neither step of a spot's piece reaches into the tables, the chairs and the characters on
    /// them, or the toy cabinet with its doors slid open, and none stands between the cabinet and
    /// the camera of its close-up. The floor itself (rugs lie on it) does not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpotNames))]
    public void Each_piece_stays_clear_of_the_tables_the_seats_and_the_toy_cabinet(string spotName)
    {
        using var host = Scene();
        var world = host.World;
        var map = world.Find("Map")!;
        var keepClear = new List<(string What, Box Volume)>
        {
            ("the ask table", Bounds(map.Find("AskTable")!)),
            ("the answer table", Bounds(map.Find("AnswerTable")!)),
            ("the ask chair", Bounds(map.Find("AskChair")!)),
            ("the answer chair", Bounds(map.Find("AnswerChair")!)),
            ("the paper boxes", Bounds(map.Find("PaperBox")!)),
            ("the ask character", Seat(RoomBuilder.AskSeat)),
            ("the answer character", Seat(RoomBuilder.AnswerSeat)),
        };

        var shelf = world.Find("shelfCamPos")!.Parent!;
        var cabinet = Bounds(shelf.Find("BG/Cabinet")!);
        keepClear.Add(("the toy cabinet", cabinet));
        foreach (var (door, open) in new[] { ("door1", 0.688f), ("door2", -0.701f) })
        {
            // All the way along its slide, from closed to open.
            var transform = shelf.Find("BG/" + door)!.Transform;
            var closed = Bounds(transform.SceneObject);
            transform.LocalPosition = transform.LocalPosition with { X = open };
            keepClear.Add(($"the cabinet's {door} as it slides", closed.Union(Bounds(transform.SceneObject))));
        }

        // The close-up looks at the cabinet's front over the floor in front of it: sight lines from
        // its camera to points all over that front (the doors included) must stay free.
        var camera = Camera.GetMain(world)!;
        camera.Transform.LocalPosition = new Vector3(8f, 0.3f, -0.7f);
        var eye = camera.Transform.Position;
        var front = cabinet.Union(Bounds(shelf.Find("BG/door1")!)).Union(Bounds(shelf.Find("BG/door2")!));
        var sights = new List<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            for (var j = 0; j <= 8; j++)
            {
                sights.Add(new Vector3(float.Lerp(cabinet.Min.X, cabinet.Max.X, i / 8f), float.Lerp(cabinet.Min.Y, cabinet.Max.Y, j / 8f), front.Max.Z));
            }
        }

        var spot = map.Find(Furnishing.ParentName)!.FindChild(spotName)!;
        foreach (var piece in spot.Children)
        {
            var bounds = Bounds(piece);
            foreach (var (what, volume) in keepClear)
            {
                Assert.False(bounds.Overlaps(volume), $"{piece.Name} ({bounds}) reaches into {what} ({volume})");
            }

            var triangles = Triangles(piece);
            foreach (var sight in sights.Where(sight => bounds.Cuts(eye, sight)))
            {
                Assert.False(triangles.Any(t => Crosses(eye, sight, t)), $"{piece.Name} stands between the close-up's camera and the cabinet at {sight:F2}");
            }
        }
    }

    /// <summary>The world triangles of an object's meshes and its children's.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(SceneObject root)
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        foreach (var o in All(root).Prepend(root))
        {
            if (o.GetComponent<MeshRenderer>()?.Mesh is not { } mesh)
            {
                continue;
            }

            var world = mesh.Positions.Select(o.Transform.TransformPoint).ToArray();
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                triangles.Add((world[mesh.Indices[i]], world[mesh.Indices[i + 1]], world[mesh.Indices[i + 2]]));
            }
        }

        return triangles;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the triangle.</summary>
    private static bool Crosses(Vector3 from, Vector3 to, (Vector3 A, Vector3 B, Vector3 C) t)
    {
        var along = to - from;
        var (e1, e2) = (t.B - t.A, t.C - t.A);
        var p = Vector3.Cross(along, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var s = from - t.A;
        var u = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(along, q) / det;
        var at = Vector3.Dot(e2, q) / det;
        return u >= 0f && v >= 0f && u + v <= 1f && at is > 0f and < 1f;
    }

    /// <summary>Where a seated character's body and head are, from just above the floor.</summary>
    private static Box Seat(Vector3 seat) => new(seat + new Vector3(-0.4f, 0.05f, -0.4f), seat + new Vector3(0.4f, 1.8f, 0.4f));

    /// <summary>The world box round an object's meshes and its children's, from just above the floor up.</summary>
    private static Box Bounds(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var o in All(root).Prepend(root))
        {
            if (o.GetComponent<MeshRenderer>()?.Mesh is not { } mesh)
            {
                continue;
            }

            var (lo, hi) = mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var world = o.Transform.TransformPoint(corner);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }

        return new Box(min with { Y = MathF.Max(min.Y, 0.05f) }, max);
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public bool Overlaps(Box other) =>
            Min.X < other.Max.X && other.Min.X < Max.X &&
            Min.Y < other.Max.Y && other.Min.Y < Max.Y &&
            Min.Z < other.Max.Z && other.Min.Z < Max.Z;

        /// <summary>Whether the straight line from <paramref name="from"/> to <paramref name="to"/> passes through the box.</summary>
        public bool Cuts(Vector3 from, Vector3 to)
        {
            var (enter, leave) = (0f, 1f);
            var along = to - from;
            for (var axis = 0; axis < 3; axis++)
            {
                var (start, d, lo, hi) = (from[axis], along[axis], Min[axis], Max[axis]);
                if (MathF.Abs(d) < 1e-6f)
                {
                    if (start < lo || start > hi)
                    {
                        return false;
                    }

                    continue;
                }

                var (t0, t1) = ((lo - start) / d, (hi - start) / d);
                (enter, leave) = (MathF.Max(enter, MathF.Min(t0, t1)), MathF.Min(leave, MathF.Max(t0, t1)));
            }

            return enter <= leave;
        }

        public Box Union(Box other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

        public override string ToString() => $"{Min:F2} to {Max:F2}";
    }
}
