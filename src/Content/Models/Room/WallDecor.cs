using System.Numerics;
using Content.Models.Build;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Room;

/// <summary>
/// What dresses the back wall (its face at z = -4.8) so the views show a lived-in room: bunting,
/// framed pictures and a wall shelf with a few things on it. In answer mode the
/// backdrop veils the wall heavily, so the pieces behind the answer character are drawn in deep,
/// saturated colours with dark frames that still read through the veil.
/// </summary>
public static class WallDecor
{
    private const float Wall = -4.78f;

    private static readonly Color FrameWood = Color.FromHex("#8A4E2C");
    private static readonly Color FrameGold = Color.FromHex("#E8A93A");
    private static readonly Color Ink = Color.FromHex("#3E2F5B");

    /// <summary>
    /// Dresses the wall and returns, by spot name, the pieces of it that stand where a piece can be
    /// built: the wall shelf and the house picture, each its own object so the build can hide it.
    /// </summary>
    public static IEnumerable<(string Spot, SceneObject Decor)> Build(SceneObject map, Material paint)
    {
        Node(map, "WallDecor", Vector3.Zero, null, Baked(map, "Room/WallDecor", () => Combined(parts =>
        {
            Bunting(parts, -1.75f, -6.6f, 3.4f, 0.1f);
            Bunting(parts, 3.3f, 1.75f, 3.05f, 0.16f);
            Picture(parts, new Vector3(-5.55f, 2.75f, Wall), new Vector2(0.46f, 0.46f), Color.FromHex("#E85A8A"), Heart);
        })), paint);

        var picture = Baked(map, "Room/HousePicture", () => Combined(parts => Picture(parts, Vector3.Zero, new Vector2(0.72f, 0.58f), FrameWood, House)));
        yield return ("Picture", Node(map, "HousePicture", Spot("Picture"), null, picture, paint));

        var shelf = Baked(map, "Room/WallShelf", () => Combined(parts => Shelf(parts, Vector3.Zero)));
        var wallShelf = Node(map, "WallShelf", Spot("Shelf"), null, shelf, paint);

        // Narrowed to the strip of wall between the curtain and the edge of the view.
        wallShelf.Transform.LocalScale = new Vector3(0.75f);
        yield return ("Shelf", wallShelf);
    }

    private static Mesh Combined(Action<List<(Mesh, Matrix4x4, Color?)>> build)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        build(parts);
        return Meshes.Combine([.. parts]);
    }

    private static Vector3 Spot(string name) => Furnishing.PositionOf(name) with { Z = Wall };

    /// <summary>A string of triangle flags sagging between two points of the wall.</summary>
    private static void Bunting(List<(Mesh, Matrix4x4, Color?)> parts, float fromX, float toX, float y, float sag)
    {
        var colours = new[] { Color.FromHex("#FF6F91"), Color.FromHex("#FFC43D"), Color.FromHex("#4CC9F0"), Color.FromHex("#7BD389"), Color.FromHex("#A98BFF") };
        var flag = Meshes.Extrude([new(-0.09f, 0f), new(0.09f, 0f), new(0f, -0.2f)], 0.012f);
        var count = (int)MathF.Round(MathF.Abs(toX - fromX) / 0.24f);
        Vector3 Point(float t) => new(fromX + ((toX - fromX) * t), y - (sag * 4f * t * (1f - t)), Wall + 0.04f);
        var cord = Meshes.Cylinder(0.008f, 1f, 6);
        const int pieces = 24;
        for (var i = 0; i < pieces; i++)
        {
            var a = Point(i / (float)pieces);
            var b = Point((i + 1) / (float)pieces);
            var along = b - a;
            var angle = MathF.Atan2(along.Y, along.X) * Euler.Rad2Deg;
            parts.Add((cord, At((a + b) / 2f, new Vector3(0f, 0f, angle - 90f), new Vector3(1f, along.Length(), 1f)), Color.White));
        }

        for (var i = 0; i < count; i++)
        {
            var t = (i + 0.5f) / count;
            var p = Point(t);
            var slope = -sag * 4f * (1f - (2f * t)) / (toX - fromX);
            var tilt = MathF.Atan(slope) * Euler.Rad2Deg;
            parts.Add((flag, At(p, new Vector3(0f, 0f, tilt)), colours[i % colours.Length]));
        }
    }

    /// <summary>A framed picture: a chunky frame with a lighter inner edge, a sky and the drawing.</summary>
    private static void Picture(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 centre, Vector2 size, Color frame, Action<List<(Mesh, Matrix4x4, Color?)>, Vector3, Vector2> drawing)
    {
        parts.Add((Meshes.RoundedBox(new Vector3(size.X, size.Y, 0.06f), 0.03f), At(centre + new Vector3(0f, 0f, 0.03f)), frame));
        parts.Add((Meshes.Box(new Vector3(size.X - 0.09f, size.Y - 0.09f, 0.02f)), At(centre + new Vector3(0f, 0f, 0.055f)), Lighter(frame, 0.5f)));
        var inner = size - new Vector2(0.14f);
        parts.Add((Meshes.Box(new Vector3(inner.X, inner.Y, 0.02f)), At(centre + new Vector3(0f, 0f, 0.06f)), Color.FromHex("#7CC6FF")));
        drawing(parts, centre + new Vector3(0f, 0f, 0.072f), inner);
    }

    private static void House(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 c, Vector2 s)
    {
        Flat(parts, c + new Vector3(0f, -s.Y * 0.38f, 0f), new Vector2(s.X, s.Y * 0.24f), Color.FromHex("#4CB964"));
        Flat(parts, c + new Vector3(-s.X * 0.08f, -s.Y * 0.12f, 0.002f), new Vector2(s.X * 0.34f, s.Y * 0.3f), Color.FromHex("#FFF1D6"));
        parts.Add((Meshes.Extrude([new(-s.X * 0.22f, 0f), new(s.X * 0.22f, 0f), new(0f, s.Y * 0.22f)], 0.006f), At(c + new Vector3(-s.X * 0.08f, s.Y * 0.03f, 0.004f)), Color.FromHex("#E8434F")));
        Flat(parts, c + new Vector3(-s.X * 0.08f, -s.Y * 0.2f, 0.006f), new Vector2(s.X * 0.08f, s.Y * 0.14f), Color.FromHex("#8A4E2C"));
        Disc(parts, c + new Vector3(s.X * 0.3f, s.Y * 0.28f, 0f), s.X * 0.09f, Color.FromHex("#FFD23F"));
        Disc(parts, c + new Vector3(-s.X * 0.3f, s.Y * 0.3f, 0f), s.X * 0.07f, Color.White);
        Disc(parts, c + new Vector3(-s.X * 0.22f, s.Y * 0.31f, 0.001f), s.X * 0.08f, Color.White);
    }

    private static void Heart(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 c, Vector2 s)
    {
        Flat(parts, c, s, Color.FromHex("#FFE0EA"));
        var r = s.X * 0.17f;
        Disc(parts, c + new Vector3(-r * 0.85f, r * 0.5f, 0.002f), r, Color.FromHex("#FF4F7B"));
        Disc(parts, c + new Vector3(r * 0.85f, r * 0.5f, 0.002f), r, Color.FromHex("#FF4F7B"));
        parts.Add((Meshes.Extrude([new(-r * 1.78f, 0f), new(r * 1.78f, 0f), new(0f, -r * 2.2f)], 0.006f), At(c + new Vector3(0f, r * 0.45f, 0.004f)), Color.FromHex("#FF4F7B")));
    }

    private static void Flat(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at, Vector2 size, Color colour) =>
        parts.Add((Meshes.Box(new Vector3(size.X, size.Y, 0.004f)), At(at), colour));

    private static void Disc(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at, float radius, Color colour) =>
        parts.Add((Meshes.Cylinder(radius, 0.004f, 24), At(at, new Vector3(90f, 0f, 0f)), colour));

    /// <summary>A wall shelf on two brackets with books, a potted plant, a ball and a star.</summary>
    private static void Shelf(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at)
    {
        var wood = Color.FromHex("#B0683A");
        parts.Add((Meshes.RoundedBox(new Vector3(0.86f, 0.05f, 0.24f), 0.015f), At(at + new Vector3(0f, 0f, 0.12f)), wood));
        foreach (var x in new[] { -0.32f, 0.32f })
        {
            parts.Add((Meshes.Extrude([new(0f, 0f), new(0.16f, 0f), new(0f, -0.16f)], 0.03f), At(at + new Vector3(x, -0.025f, 0.02f), new Vector3(0f, -90f, 0f)), Darker(wood, 0.25f)));
        }

        var top = at.Y + 0.025f;
        var books = new[] { (0.05f, 0.24f, "#E8434F"), (0.045f, 0.21f, "#3A86FF"), (0.055f, 0.26f, "#FFBE0B"), (0.04f, 0.2f, "#2EC4B6") };
        var bx = at.X - 0.38f;
        foreach (var (w, h, hex) in books)
        {
            parts.Add((Meshes.RoundedBox(new Vector3(w, h, 0.17f), 0.008f), At(new Vector3(bx + (w / 2f), top + (h / 2f), at.Z + 0.12f)), Color.FromHex(hex)));
            parts.Add((Meshes.Box(new Vector3(w + 0.002f, 0.015f, 0.172f)), At(new Vector3(bx + (w / 2f), top + (h * 0.75f), at.Z + 0.12f)), Color.White));
            bx += w + 0.006f;
        }

        parts.Add((Meshes.RoundedBox(new Vector3(0.05f, 0.22f, 0.17f), 0.008f), At(new Vector3(bx + 0.05f, top + 0.1f, at.Z + 0.12f), new Vector3(0f, 0f, -22f)), Color.FromHex("#A98BFF")));

        // A little potted plant.
        var pot = Meshes.Lathe([new(0f, 0f), new(0.05f, 0f), new(0.065f, 0.09f), new(0.07f, 0.1f), new(0f, 0.1f)], 20);
        parts.Add((pot, At(new Vector3(at.X + 0.08f, top, at.Z + 0.12f)), Color.FromHex("#FF7B54")));
        foreach (var (x, y, r) in new[] { (0f, 0.17f, 0.06f), (0.05f, 0.14f, 0.045f), (-0.05f, 0.145f, 0.045f), (0.01f, 0.22f, 0.04f) })
        {
            parts.Add((Meshes.Sphere(r, 14, 10), At(new Vector3(at.X + 0.08f + x, top + y, at.Z + 0.12f)), Color.FromHex("#3FAE5A")));
        }

        // A striped ball and a star.
        parts.Add((Meshes.Sphere(0.07f, 18, 12), At(new Vector3(at.X + 0.26f, top + 0.07f, at.Z + 0.12f)), Color.FromHex("#FFBE0B")));
        parts.Add((Meshes.Torus(0.07f, 0.012f, 24, 6), At(new Vector3(at.X + 0.26f, top + 0.07f, at.Z + 0.12f), new Vector3(90f, 0f, 20f)), Color.FromHex("#E8434F")));
        parts.Add((Meshes.Extrude(StarOutline(0.07f, 0.03f), 0.025f), At(new Vector3(at.X + 0.38f, top + 0.07f, at.Z + 0.1f)), Color.FromHex("#FF6F91")));
    }
}
