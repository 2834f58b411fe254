using System.Globalization;
using System.Numerics;
using Content.Models.Build;
using Content.Models.Characters;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Room;

/// <summary>
/// The playroom, in world units with y up and the characters facing +z: the ask-mode table at
/// x = 0 (its character sits at z = -2.791), the answer-mode table near x = -4 with the paper boxes,
/// and the toy cabinet at x = -8. The camera rig faces -z, so its local x of 4 and 8 (the
/// answer side and the toy side) land on world x = -4 and -8. The answer corner and the cabinet
/// stand where the game's camera placements frame them: the tables reach towards the lens so they
/// fill the bottom of the play views.
/// </summary>
public static class RoomBuilder
{
    public const float TableTop = 0.69f;

    /// <summary>Where the ask character sits.</summary>
    public static readonly Vector3 AskSeat = new(0f, 0f, -2.791f);

    /// <summary>
    /// Where the answer character ends up next to the paper boxes, and the way it faces: 3 units
    /// ahead of the answer-mode camera on its line of sight, near enough to fill the view and far
    /// enough to keep both boxes in it; at home it stands left of centre, the boxes to its right.
    /// </summary>
    public static readonly Vector3 AnswerSeat = new(-3.676f, 0f, -2.566f);
    public const float AnswerYaw = -30f;

    /// <summary>The paper boxes stand 0.8 in front of the answer character: their right is its forward.</summary>
    public static Vector3 PaperBoxPosition => AnswerSeat + (0.8f * Forward(AnswerYaw)) + new Vector3(0f, TableTop, 0f);

    public const float PaperBoxYaw = AnswerYaw - 90f;

    public static readonly Vector3 ToyShelfPosition = new(-8f, 0f, -3.9f);

    /// <summary>The yes and the no box stand this far either side of the holder's centre.</summary>
    public const float PaperBoxSpacing = 0.26f;

    public const float PaperBoxScale = 0.85f;

    private static readonly Color Wood = Color.FromHex("#E0A46E");
    private static readonly Color WoodDark = Color.FromHex("#B97A4B");
    private static readonly Color Cream = Color.FromHex("#FFF4E6");
    private static readonly Color Pink = Color.FromHex("#FF9FB8");
    private static readonly Color Mint = Color.FromHex("#8FE0C0");
    private static readonly Color Sky = Color.FromHex("#8CCBFF");
    private static readonly Color Lilac = Color.FromHex("#C3AEFF");
    private static readonly Color Lemon = Color.FromHex("#FFE27A");
    private static readonly Color Cardboard = Color.FromHex("#D9A66B");

    public static Vector3 Forward(float yawDegrees) => new(MathF.Sin(yawDegrees * Euler.Deg2Rad), 0f, MathF.Cos(yawDegrees * Euler.Deg2Rad));

    /// <summary>Builds the room under the map object and returns the backdrop sprite (hidden).</summary>
    public static SpriteRenderer Build(SceneObject map, CharacterKit kit)
    {
        var paint = kit.Paint;
        Shell(map, paint);
        Window(map, paint, new Vector3(0f, 2.25f, -4.69f));
        AskCorner(map, paint);
        AnswerCorner(map, paint);
        ToyShelf(map, paint);
        var placeholders = Decor(map, paint);
        placeholders["Rug"] = map.FindChild("AskRug")!;
        Furnishing.Build(map, paint, placeholders);
        return Backdrop(map);
    }

    /// <summary>A bake key for a room piece made from the given sizes and colours: every input of its generator.</summary>
    private static string Key(string piece, Vector2 size, params Color[] colours) =>
        string.Create(CultureInfo.InvariantCulture, $"Room/{piece}/{size.X:R}x{size.Y:R}/{string.Join("/", colours.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.R:R},{c.G:R},{c.B:R},{c.A:R}")))}");

    private static string Key(string piece, Color colour) => Key(piece, Vector2.Zero, colour);

    // ---- Floor and walls ----

    private static void Shell(SceneObject map, Material paint)
    {
        var floor = Node(map, "Floor", Vector3.Zero, null, Baked(map, "Room/Floor", FloorMesh), paint);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(15f, 0.1f, 10f);
        floorCollider.Center = new Vector3(-4f, -0.05f, 0f);

        Node(map, "Walls", Vector3.Zero, null, Baked(map, "Room/Walls", WallsMesh), paint);
    }

    private static Mesh FloorMesh()
    {
        var planks = new List<(Mesh, Matrix4x4, Color?)>();
        var plank = Meshes.Box(new Vector3(15f, 0.1f, 0.48f));
        for (var i = 0; i < 20; i++)
        {
            var tone = i % 3 == 0 ? Color.FromHex("#F2C9A0") : i % 3 == 1 ? Color.FromHex("#EBBE92") : Color.FromHex("#F5D0AA");
            planks.Add((plank, At(-4f, -0.05f, -4.75f + (i * 0.5f)), tone));
        }

        return Meshes.Combine([.. planks]);
    }

    private static Mesh WallsMesh()
    {
        var wallColor = Color.FromHex("#FFE3E0");
        var wainscot = Color.FromHex("#FFC8D2");
        return Meshes.Combine(
            (Meshes.Box(new Vector3(15f, 5.5f, 0.2f)), At(-4f, 2.75f, -4.9f), wallColor),
            (Meshes.Box(new Vector3(15f, 1.0f, 0.06f)), At(-4f, 0.5f, -4.78f), wainscot),
            (Meshes.RoundedBox(new Vector3(15f, 0.08f, 0.1f), 0.03f), At(-4f, 1.02f, -4.76f), Cream),
            (Meshes.Box(new Vector3(15f, 0.12f, 0.08f)), At(-4f, 0.06f, -4.74f), Cream),
            (Meshes.Box(new Vector3(0.2f, 5.5f, 10f)), At(3.5f, 2.75f, 0f), Color.FromHex("#FFEAD8")),
            (Meshes.Box(new Vector3(0.2f, 5.5f, 10f)), At(-11.5f, 2.75f, 0f), Color.FromHex("#FFEAD8")),
            (Meshes.Box(new Vector3(0.06f, 1.0f, 10f)), At(3.38f, 0.5f, 0f), wainscot),
            (Meshes.Box(new Vector3(0.06f, 1.0f, 10f)), At(-11.38f, 0.5f, 0f), wainscot));
    }

    private static void Window(SceneObject map, Material paint, Vector3 centre)
    {
        var window = Node(map, "AskWindow", centre);
        var frame = Baked(map, "Room/WindowFrame", () => Meshes.Combine(
            (Meshes.RoundedBox(new Vector3(2.1f, 0.12f, 0.16f), 0.05f), At(0f, 0.75f, 0f), Color.White),
            (Meshes.RoundedBox(new Vector3(2.1f, 0.12f, 0.16f), 0.05f), At(0f, -0.75f, 0f), Color.White),
            (Meshes.RoundedBox(new Vector3(0.12f, 1.6f, 0.16f), 0.05f), At(-1f, 0f, 0f), Color.White),
            (Meshes.RoundedBox(new Vector3(0.12f, 1.6f, 0.16f), 0.05f), At(1f, 0f, 0f), Color.White),
            (Meshes.RoundedBox(new Vector3(0.06f, 1.5f, 0.1f), 0.02f), At(0f, 0f, 0f), Color.White),
            (Meshes.RoundedBox(new Vector3(2f, 0.06f, 0.1f), 0.02f), At(0f, 0f, 0f), Color.White),
            (Meshes.RoundedBox(new Vector3(2.4f, 0.1f, 0.3f), 0.04f), At(0f, -0.82f, 0.1f), Cream)));
        Node(window, "Frame", Vector3.Zero, null, frame, paint);
        var sky = new Material(Color.White, Shading.Unlit, "Sky") { Texture = SkyPicture() };
        Node(window, "Sky", new Vector3(0f, 0f, 0.03f), new Vector3(0f, 180f, 0f), Meshes.Quad(2f, 1.5f), sky);

        Node(window, "Curtains", Vector3.Zero, null, Baked(map, "Room/Curtains", CurtainsMesh), paint);
    }

    private static Mesh CurtainsMesh()
    {
        var curtain = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < 3; i++)
            {
                curtain.Add((Meshes.Capsule(0.12f, 1.9f, 14, 5), At(new Vector3(side * (1.12f + (i * 0.14f)), -0.1f, 0.16f), new Vector3(0f, 0f, side * -3f)), i % 2 == 0 ? Pink : Color.FromHex("#FFB6C8")));
            }

            curtain.Add((Meshes.Torus(0.2f, 0.04f, 16, 6), At(new Vector3(side * 1.26f, -0.35f, 0.2f), new Vector3(90f, 0f, 0f)), Lemon));
        }

        curtain.Add((Meshes.Cylinder(0.035f, 3.2f, 10), At(new Vector3(0f, 0.95f, 0.2f), new Vector3(0f, 0f, 90f)), WoodDark));
        return Meshes.Combine([.. curtain]);
    }

    /// <summary>A blue sky with soft clouds and a sun, painted once.</summary>
    private static Texture SkyPicture()
    {
        const int w = 128;
        const int h = 96;
        var pixels = new byte[w * h * 4];
        var clouds = new[] { (30f, 30f, 16f), (44f, 26f, 12f), (20f, 34f, 10f), (92f, 56f, 14f), (104f, 52f, 10f), (80f, 60f, 9f) };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var t = y / (float)h;
                var c = Color.Lerp(Color.FromHex("#7CC6FF"), Color.FromHex("#D9F0FF"), t);
                var sun = Vector2.Distance(new Vector2(x, y), new Vector2(100f, 20f));
                if (sun < 11f)
                {
                    c = Color.Lerp(Color.FromHex("#FFE58A"), c, Math.Clamp(sun - 10f, 0f, 1f));
                }

                foreach (var (cx, cy, r) in clouds)
                {
                    var d = Vector2.Distance(new Vector2(x, y * 1.4f), new Vector2(cx, cy * 1.4f));
                    c = Color.Lerp(c, Color.White, Math.Clamp(r - d, 0f, 1f));
                }

                var i = ((y * w) + x) * 4;
                var (r8, g8, b8, _) = c.ToBytes();
                pixels[i] = r8;
                pixels[i + 1] = g8;
                pixels[i + 2] = b8;
                pixels[i + 3] = 255;
            }
        }

        return new Texture(w, h, pixels) { Name = "WindowSky" };
    }

    // ---- The two tables ----

    private static void AskCorner(SceneObject map, Material paint)
    {
        Rug(map, paint, "AskRug", new Vector3(0f, 0f, -2.3f), 1.7f, Lilac, Cream);
        Table(map, paint, "AskTable", new Vector3(0f, 0f, -2.1f), 0f, new Vector2(1.7f, 1.3f), Pink);
        Chair(map, paint, "AskChair", AskSeat, 0f, Sky);
        TableSettings.Ask(map, paint, AskSeat, Pink);
    }

    private static void AnswerCorner(SceneObject map, Material paint)
    {
        var forward = Forward(AnswerYaw);
        Rug(map, paint, "AnswerRug", AnswerSeat + (forward * 0.5f), 1.6f, Mint, Cream);
        Table(map, paint, "AnswerTable", AnswerSeat + (forward * 0.82f), AnswerYaw, new Vector2(1.6f, 1.4f), Lemon);
        Chair(map, paint, "AnswerChair", AnswerSeat, AnswerYaw, Pink);
        TableSettings.Answer(map, paint, AnswerSeat, AnswerYaw, Color.FromHex("#FFB347"));
        PaperBoxes(map, paint);
    }

    private static void Table(SceneObject map, Material paint, string name, Vector3 position, float yaw, Vector2 size, Color cloth)
    {
        var mesh = Baked(map, Key("Table", size, cloth), () => TableMesh(size, cloth));
        var table = Node(map, name, position, new Vector3(0f, yaw, 0f), mesh, paint);
        var collider = table.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size.X, 0.08f, size.Y);
        collider.Center = new Vector3(0f, TableTop - 0.04f, 0f);
    }

    private static Mesh TableMesh(Vector2 size, Color cloth)
    {
        var legs = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.RoundedBox(new Vector3(size.X, 0.08f, size.Y), 0.035f), At(0f, TableTop - 0.04f, 0f), Wood),
            (Meshes.RoundedBox(new Vector3(size.X - 0.12f, 0.1f, size.Y - 0.12f), 0.03f), At(0f, TableTop - 0.12f, 0f), WoodDark),

            // A cloth over the top that hangs down all round, with a scalloped hem.
            (Meshes.RoundedBox(new Vector3(size.X + 0.06f, 0.02f, size.Y + 0.06f), 0.01f), At(0f, TableTop + 0.005f, 0f), cloth),
            (Meshes.RoundedBox(new Vector3(size.X + 0.07f, 0.26f, size.Y + 0.07f), 0.02f), At(0f, TableTop - 0.125f, 0f), cloth),
        };
        TableSettings.Gingham(legs, size + new Vector2(0.07f), TableTop + 0.015f, 0.27f, cloth);
        var hem = Meshes.Sphere(0.05f, 10, 8);
        var scallop = Lighter(cloth, 0.45f);
        for (var x = -size.X / 2f; x <= (size.X / 2f) + 0.001f; x += 0.1f)
        {
            legs.Add((hem, At(x, TableTop - 0.255f, (size.Y / 2f) + 0.03f), scallop));
            legs.Add((hem, At(x, TableTop - 0.255f, -(size.Y / 2f) - 0.03f), scallop));
        }

        for (var z = -size.Y / 2f; z <= (size.Y / 2f) + 0.001f; z += 0.1f)
        {
            legs.Add((hem, At((size.X / 2f) + 0.03f, TableTop - 0.255f, z), scallop));
            legs.Add((hem, At(-(size.X / 2f) - 0.03f, TableTop - 0.255f, z), scallop));
        }

        var legMesh = Meshes.Cone(0.05f, 0.035f, TableTop - 0.08f, 14);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            legs.Add((legMesh, At((x * ((size.X / 2f) - 0.12f)), (TableTop - 0.08f) / 2f, z * ((size.Y / 2f) - 0.12f)), WoodDark));
        }

        return Meshes.Combine([.. legs]);
    }

    /// <summary>The ask chair again, for a stage that shows a whole seated character away from the room (the skin previews).</summary>
    public static SceneObject PreviewChair(SceneObject holder, Material paint) => Chair(holder, paint, "PreviewChair", Vector3.Zero, 0f, Sky);

    private static SceneObject Chair(SceneObject map, Material paint, string name, Vector3 seat, float yaw, Color cushion) =>
        Node(map, name, seat, new Vector3(0f, yaw, 0f), Baked(map, Key("Chair", cushion), () => ChairMesh(cushion)), paint);

    private static Mesh ChairMesh(Color cushion)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.RoundedBox(new Vector3(0.56f, 0.06f, 0.5f), 0.025f), At(0f, 0.42f, -0.05f), Wood),
            (Meshes.RoundedBox(new Vector3(0.5f, 0.05f, 0.44f), 0.025f), At(0f, 0.465f, -0.05f), cushion),
            (Meshes.RoundedBox(new Vector3(0.56f, 0.5f, 0.06f), 0.05f), At(new Vector3(0f, 0.78f, -0.3f), new Vector3(-6f, 0f, 0f)), Wood),
            (Meshes.RoundedBox(new Vector3(0.42f, 0.3f, 0.04f), 0.04f), At(new Vector3(0f, 0.8f, -0.265f), new Vector3(-6f, 0f, 0f)), cushion),
        };
        var leg = Meshes.Cylinder(0.03f, 0.4f, 10);
        foreach (var (x, z) in new[] { (-0.23f, -0.27f), (0.23f, -0.27f), (-0.23f, 0.17f), (0.23f, 0.17f) })
        {
            parts.Add((leg, At(x, 0.2f, z), WoodDark));
        }

        return Meshes.Combine([.. parts]);
    }

    private static void Rug(SceneObject map, Material paint, string name, Vector3 centre, float radius, Color outer, Color inner)
    {
        var rug = Baked(map, Key("Rug", new Vector2(radius), outer, inner), () => Meshes.Combine(
            (Meshes.Cylinder(radius, 0.012f, 48), At(0f, 0.006f, 0f), outer),
            (Meshes.Cylinder(radius * 0.8f, 0.014f, 48), At(0f, 0.008f, 0f), inner),
            (Meshes.Cylinder(radius * 0.6f, 0.016f, 48), At(0f, 0.01f, 0f), Lighter(outer, 0.4f))));
        Node(map, name, centre, null, rug, paint);
    }

    /// <summary>
    /// "PaperBox": the yes box and the no box side by side along its z, each with a collider, and
    /// the hand places "HandPosYes" and "HandPosNo" beside them. Its right points the way the
    /// answer character faces, so the character sits 0.8 behind it.
    /// </summary>
    private static void PaperBoxes(SceneObject map, Material paint)
    {
        var holder = Node(map, "PaperBox", PaperBoxPosition, new Vector3(0f, PaperBoxYaw, 0f));
        Box(holder, paint, "YesBox", new Vector3(0f, 0f, PaperBoxSpacing), Color.FromHex("#5CCB7A"), yes: true);
        Box(holder, paint, "NoBox", new Vector3(0f, 0f, -PaperBoxSpacing), Color.FromHex("#FF6B6B"), yes: false);
        Node(holder, "HandPosYes", new Vector3(1.304f, 0.47f, 0.07f));
        Node(holder, "HandPosNo", new Vector3(1.304f, 0.47f, -0.07f));
    }

    private static void Box(SceneObject holder, Material paint, string name, Vector3 position, Color mark, bool yes)
    {
        var box = Node(holder, name, position, null, Baked(holder, Key(yes ? "YesBox" : "NoBox", mark), () => BoxMesh(mark, yes)), paint);

        // A little under full size, so the character behind them shows down to its hands.
        box.Transform.LocalScale = new Vector3(PaperBoxScale);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(BoxSide + 0.04f, BoxHeight + 0.06f, BoxSide + 0.04f);
        collider.Center = new Vector3(0f, BoxHeight / 2f, 0f);
        box.AddComponent<BlobShadow>().Radius = 0.22f;
    }

    private const float BoxSide = 0.3f;
    private const float BoxHeight = 0.2f;

    private static Mesh BoxMesh(Color mark, bool yes)
    {
        const float w = BoxSide;
        const float h = BoxHeight;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Box(new Vector3(w, 0.02f, w)), At(0f, 0.01f, 0f), Darker(Cardboard, 0.25f)),
            (Meshes.Box(new Vector3(w, h, 0.02f)), At(0f, h / 2f, (w / 2f) - 0.01f), Cardboard),
            (Meshes.Box(new Vector3(w, h, 0.02f)), At(0f, h / 2f, -(w / 2f) + 0.01f), Cardboard),
            (Meshes.Box(new Vector3(0.02f, h, w)), At((w / 2f) - 0.01f, h / 2f, 0f), Cardboard),
            (Meshes.Box(new Vector3(0.02f, h, w)), At(-(w / 2f) + 0.01f, h / 2f, 0f), Cardboard),

            // Flaps folded out on two sides.
            (Meshes.Box(new Vector3(0.02f, 0.12f, w)), At(new Vector3((w / 2f) + 0.05f, h + 0.03f, 0f), new Vector3(0f, 0f, -55f)), Lighter(Cardboard, 0.1f)),
            (Meshes.Box(new Vector3(0.02f, 0.12f, w)), At(new Vector3(-(w / 2f) - 0.05f, h + 0.03f, 0f), new Vector3(0f, 0f, 55f)), Lighter(Cardboard, 0.1f)),

            // A band of colour round the box.
            (Meshes.Box(new Vector3(w + 0.006f, 0.06f, w + 0.006f)), At(0f, h * 0.55f, 0f), mark),
        };

        CrinklePaper(parts, w, h, mark, yes ? 7 : 8);

        // The sign on the front (+x, the side the player sees): a tick or a cross on a round badge.
        var badge = At(new Vector3((w / 2f) + 0.012f, h * 0.5f, 0f), new Vector3(0f, 90f, 0f));
        parts.Add((Meshes.Cylinder(0.075f, 0.012f, 28), At(new Vector3(0f, 0f, 0f), new Vector3(90f, 0f, 0f)) * badge, Color.White));
        if (yes)
        {
            parts.Add((Meshes.Extrude([new(-0.06f, 0.005f), new(-0.03f, 0.035f), new(-0.01f, 0.012f), new(0.045f, 0.065f), new(0.07f, 0.04f), new(-0.01f, -0.045f)], 0.016f), At(0f, 0f, 0.012f) * badge, mark));
        }
        else
        {
            var bar = Meshes.RoundedBox(new Vector3(0.13f, 0.032f, 0.016f), 0.012f);
            parts.Add((bar, At(new Vector3(0f, 0f, 0.012f), new Vector3(0f, 0f, 45f)) * badge, mark));
            parts.Add((bar, At(new Vector3(0f, 0f, 0.012f), new Vector3(0f, 0f, -45f)) * badge, mark));
        }

        return Meshes.Combine([.. parts]);
    }

    /// <summary>
    /// The box filled to the brim with shredded paper in its own colour, heaped a little over the
    /// rim, so an open box reads as a full one rather than an empty shell: a soft mound with curled
    /// strips lying over it every which way (a seeded layout, the same every build).
    /// </summary>
    private static void CrinklePaper(List<(Mesh, Matrix4x4, Color?)> parts, float w, float h, Color mark, int seed)
    {
        var inner = (w / 2f) - 0.02f;
        parts.Add((Ellipsoid(new Vector3(inner, 0.035f, inner), 20, 10), At(0f, h - 0.012f, 0f), Lighter(mark, 0.3f)));
        var rng = new Rng(seed);
        // Flat ribbons in the box's own tones: round strips, and a white tone among them, read as
        // capsules at phone size.
        var strip = Meshes.Combine((Meshes.Capsule(0.013f, 0.08f, 8, 3), Matrix4x4.CreateScale(1f, 1f, 0.2f), null));
        Color[] tones = [mark, Lighter(mark, 0.45f), Lighter(mark, 0.2f), Darker(mark, 0.12f)];
        for (var i = 0; i < 46; i++)
        {
            // Spread over the opening, higher towards the middle of the heap.
            var x = rng.Range(-inner + 0.015f, inner - 0.015f);
            var z = rng.Range(-inner + 0.015f, inner - 0.015f);
            var rise = 0.03f * (1f - (((x * x) + (z * z)) / (inner * inner * 2f)));
            var turn = new Vector3(rng.Range(60f, 120f), rng.Range(0f, 180f), rng.Range(-25f, 25f));
            parts.Add((strip, At(new Vector3(x, h + rise - 0.004f, z), turn), tones[i % tones.Length]));
        }
    }

    // ---- The toy cabinet ----

    /// <summary>
    /// The toy cabinet: "ToyShelf" holds the marker "shelfCamPos" and the cabinet "BG" with its two
    /// sliding doors "door1" (closed at x = 0.248, open at 0.688) and "door2" (closed at -0.25,
    /// open at -0.701), in the cabinet's units.
    /// </summary>
    private static void ToyShelf(SceneObject map, Material paint)
    {
        var shelf = Node(map, "ToyShelf", ToyShelfPosition);
        Node(shelf, "shelfCamPos", new Vector3(0f, 1.05f, 3f));
        var bg = Node(shelf, "BG", Vector3.Zero);
        bg.Transform.LocalScale = new Vector3(1.8f);

        Node(bg, "Cabinet", Vector3.Zero, null, Baked(map, "Room/Cabinet", CabinetMesh), paint);

        // Doors slide in front of the opening, one a little nearer than the other.
        Door(bg, paint, "door1", new Vector3(0.248f, 0.62f, (CabinetDepth / 2f) + 0.02f), Mint);
        Door(bg, paint, "door2", new Vector3(-0.25f, 0.62f, (CabinetDepth / 2f) + 0.045f), Lilac);
    }

    private const float CabinetDepth = 0.36f;

    private static Mesh CabinetMesh()
    {
        const float width = 1.2f;
        const float height = 1.15f;
        const float depth = CabinetDepth;
        var cabinet = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.RoundedBox(new Vector3(width, 0.06f, depth), 0.02f), At(0f, height, 0f), Wood),
            (Meshes.RoundedBox(new Vector3(width, 0.06f, depth), 0.02f), At(0f, 0.08f, 0f), Wood),
            (Meshes.RoundedBox(new Vector3(0.1f, height, depth), 0.02f), At(-(width / 2f) + 0.05f, height / 2f, 0f), Wood),
            (Meshes.RoundedBox(new Vector3(0.1f, height, depth), 0.02f), At((width / 2f) - 0.05f, height / 2f, 0f), Wood),
            (Meshes.Box(new Vector3(width - 0.1f, height - 0.1f, 0.02f)), At(0f, height / 2f, -(depth / 2f) + 0.01f), Color.FromHex("#FFF0D6")),
            (Meshes.RoundedBox(new Vector3(width - 0.16f, 0.03f, depth - 0.06f), 0.01f), At(0f, 0.44f, -0.02f), WoodDark),
            (Meshes.RoundedBox(new Vector3(width - 0.16f, 0.03f, depth - 0.06f), 0.01f), At(0f, 0.8f, -0.02f), WoodDark),
            (Meshes.Box(new Vector3(width + 0.04f, 0.05f, depth + 0.04f)), At(0f, 0.03f, 0f), WoodDark),

            // A crest of stars on the top.
            (Meshes.Extrude(ModelKit.StarOutline(0.09f, 0.04f), 0.03f), At(0f, height + 0.14f, 0.05f), Lemon),
            (Meshes.Extrude(ModelKit.StarOutline(0.06f, 0.028f), 0.03f), At(-0.2f, height + 0.1f, 0.05f), Pink),
            (Meshes.Extrude(ModelKit.StarOutline(0.06f, 0.028f), 0.03f), At(0.2f, height + 0.1f, 0.05f), Sky),
        };
        return Meshes.Combine([.. cabinet]);
    }

    private static void Door(SceneObject bg, Material paint, string name, Vector3 position, Color colour)
    {
        // The knob sits on the side towards the middle.
        var knobLeft = position.X > 0f;
        var door = Baked(bg, Key(knobLeft ? "DoorKnobLeft" : "DoorKnobRight", colour), () => Meshes.Combine(
            (Meshes.RoundedBox(new Vector3(0.5f, 1.04f, 0.025f), 0.02f), Matrix4x4.Identity, colour),
            (Meshes.RoundedBox(new Vector3(0.38f, 0.4f, 0.01f), 0.03f), At(0f, 0.23f, 0.015f), Lighter(colour, 0.35f)),
            (Meshes.RoundedBox(new Vector3(0.38f, 0.4f, 0.01f), 0.03f), At(0f, -0.23f, 0.015f), Lighter(colour, 0.35f)),
            (Meshes.Sphere(0.025f, 10, 8), At(knobLeft ? -0.19f : 0.19f, 0f, 0.03f), Lemon)));
        Node(bg, name, position, null, door, paint);
    }


    // ---- Props ----

    /// <summary>The props, and by spot name those that stand where a piece can be built.</summary>
    private static Dictionary<string, SceneObject> Decor(SceneObject map, Material paint)
    {
        var placeholders = new Dictionary<string, SceneObject>
        {
            ["Plant"] = Plant(map, paint, "PottedPlant", Furnishing.PositionOf("Plant"), 0.85f),
            ["Bookcase"] = Bookcase(map, paint, "LowBookcase", Furnishing.PositionOf("Bookcase")),
            ["Lamp"] = Lamp(map, paint, Furnishing.PositionOf("Lamp")),
            ["Clock"] = Clock(map, paint, Furnishing.PositionOf("Clock")),
        };

        // Beside and behind the answer character, in front of the answer backdrop, so that view
        // keeps a piece of the room in full colour at its edge.
        Plant(map, paint, "AnswerPlant", new Vector3(-2.9f, 0f, -2.72f), 0.85f);
        foreach (var (spot, decor) in WallDecor.Build(map, paint))
        {
            placeholders[spot] = decor;
        }

        Blocks(map, paint, new Vector3(1.2f, 0f, -1.2f));
        Blocks(map, paint, new Vector3(-6.3f, 0f, -1.6f));
        Balloons(map, paint, new Vector3(-9.7f, 0f, -4.55f));
        return placeholders;
    }

    private static SceneObject Plant(SceneObject map, Material paint, string name, Vector3 at, float size)
    {
        var plant = Node(map, name, at, null, Baked(map, "Room/Plant", PlantMesh), paint);
        plant.Transform.LocalScale = new Vector3(size);
        plant.AddComponent<BlobShadow>().Radius = 0.3f * size;
        return plant;
    }

    private static Mesh PlantMesh()
    {
        var pot = Meshes.Lathe([new(0f, 0f), new(0.16f, 0f), new(0.16f, 0f), new(0.22f, 0.34f), new(0.25f, 0.36f), new(0.25f, 0.4f), new(0f, 0.4f)], 24);
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (pot, Matrix4x4.Identity, Color.FromHex("#FF9F7A")) };
        var leaves = new[] { (0f, 0.75f, 0f, 0.26f), (0.16f, 0.6f, 0.05f, 0.2f), (-0.17f, 0.62f, 0.02f, 0.21f), (0.05f, 0.95f, -0.04f, 0.19f), (-0.06f, 0.58f, 0.16f, 0.18f) };
        foreach (var (x, y, z, r) in leaves)
        {
            parts.Add((Meshes.Sphere(r, 16, 12), At(x, y, z), y > 0.8f ? Color.FromHex("#8EDB7A") : Color.FromHex("#6FCB74")));
        }

        parts.Add((Meshes.Cylinder(0.025f, 0.4f, 8), At(0f, 0.5f, 0f), Color.FromHex("#5A9A4A")));
        return Meshes.Combine([.. parts]);
    }

    private static SceneObject Bookcase(SceneObject map, Material paint, string name, Vector3 at) =>
        Node(map, name, at, null, Baked(map, "Room/Bookcase", BookcaseMesh), paint);

    private static Mesh BookcaseMesh()
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            // An open case, so the books on its boards show: a dark back, two sides, a top and a plinth.
            (Meshes.Box(new Vector3(1.06f, 1.46f, 0.03f)), At(0f, 0.75f, -0.16f), Color.FromHex("#4A2C1E")),
            (Meshes.RoundedBox(new Vector3(0.06f, 1.5f, 0.36f), 0.02f), At(-0.52f, 0.75f, 0f), Color.FromHex("#B86A3C")),
            (Meshes.RoundedBox(new Vector3(0.06f, 1.5f, 0.36f), 0.02f), At(0.52f, 0.75f, 0f), Color.FromHex("#B86A3C")),
            (Meshes.RoundedBox(new Vector3(1.1f, 0.06f, 0.36f), 0.02f), At(0f, 1.47f, 0f), Color.FromHex("#B86A3C")),
            (Meshes.RoundedBox(new Vector3(1.1f, 0.06f, 0.36f), 0.02f), At(0f, 0.03f, 0f), Color.FromHex("#B86A3C")),
        };

        // Deep colours on a dark back: the answer backdrop veils this corner, and only strong
        // contrast still reads through it.
        var colours = new[] { Color.FromHex("#E8434F"), Color.FromHex("#3A86FF"), Color.FromHex("#2EC4B6"), Color.FromHex("#FFBE0B"), Color.FromHex("#8E5CFF"), Color.FromHex("#FF7B54") };
        for (var shelf = 0; shelf < 3; shelf++)
        {
            var y = 0.08f + (shelf * 0.47f);
            parts.Add((Meshes.Box(new Vector3(1f, 0.04f, 0.3f)), At(0f, y, 0.04f), Color.FromHex("#D9874F")));
            var x = -0.44f;
            var i = shelf * 2;
            while (x < 0.4f)
            {
                var bw = 0.06f + ((i * 37 % 5) * 0.012f);
                var bh = 0.26f + ((i * 53 % 4) * 0.03f);
                var tilt = i % 7 == 3 ? 12f : 0f;
                parts.Add((Meshes.RoundedBox(new Vector3(bw, bh, 0.22f), 0.01f), At(new Vector3(x + (bw / 2f), y + 0.02f + (bh / 2f), 0.06f), new Vector3(0f, 0f, tilt)), colours[i % colours.Length]));
                x += bw + 0.012f;
                i++;
            }
        }

        return Meshes.Combine([.. parts]);
    }

    private static SceneObject Lamp(SceneObject map, Material paint, Vector3 at)
    {
        var parts = Baked(map, "Room/Lamp", () => Meshes.Combine(
            (Meshes.Cylinder(0.2f, 0.04f, 20), At(0f, 0.02f, 0f), WoodDark),
            (Meshes.Cylinder(0.025f, 1.5f, 10), At(0f, 0.77f, 0f), Color.FromHex("#F6D3A8")),
            (Meshes.Cone(0.3f, 0.18f, 0.32f, 24), At(0f, 1.6f, 0f), Color.FromHex("#FFF0B8"))));
        var lamp = Node(map, "FloorLamp", at, null, parts, paint);
        lamp.AddComponent<BlobShadow>().Radius = 0.25f;
        var glow = new Material(Color.FromHex("#FFF6CC"), Shading.Unlit, "LampGlow");
        Node(lamp, "Bulb", new Vector3(0f, 1.5f, 0f), null, Meshes.Sphere(0.07f, 12, 8), glow);
        return lamp;
    }

    private static SceneObject Clock(SceneObject map, Material paint, Vector3 at)
    {
        var parts = Baked(map, "Room/Clock", () => Meshes.Combine(
            (Meshes.Cylinder(0.3f, 0.06f, 32), At(new Vector3(0f, 0f, 0f), new Vector3(90f, 0f, 0f)), Pink),
            (Meshes.Cylinder(0.25f, 0.07f, 32), At(new Vector3(0f, 0f, 0.01f), new Vector3(90f, 0f, 0f)), Color.White),
            (Meshes.RoundedBox(new Vector3(0.03f, 0.17f, 0.02f), 0.01f), At(new Vector3(0.04f, 0.06f, 0.05f), new Vector3(0f, 0f, -35f)), Color.FromHex("#4A3B6B")),
            (Meshes.RoundedBox(new Vector3(0.03f, 0.12f, 0.02f), 0.01f), At(new Vector3(-0.04f, 0.03f, 0.05f), new Vector3(0f, 0f, 55f)), Color.FromHex("#4A3B6B"))));
        return Node(map, "WallClock", at, null, parts, paint);
    }

    private static void Blocks(SceneObject map, Material paint, Vector3 at)
    {
        var parts = Baked(map, "Room/Blocks", () =>
        {
            var cube = Meshes.RoundedBox(new Vector3(0.2f, 0.2f, 0.2f), 0.03f);
            return Meshes.Combine(
                (cube, At(new Vector3(0f, 0.1f, 0f), new Vector3(0f, 15f, 0f)), Sky),
                (cube, At(new Vector3(0.24f, 0.1f, 0.05f), new Vector3(0f, -20f, 0f)), Pink),
                (cube, At(new Vector3(0.11f, 0.3f, 0.02f), new Vector3(0f, 35f, 0f)), Lemon),
                (Meshes.Sphere(0.12f, 16, 12), At(-0.25f, 0.12f, 0.15f), Mint));
        });
        var blocks = Node(map, "Blocks", at, null, parts, paint);
        blocks.AddComponent<BlobShadow>().Radius = 0.3f;
    }

    private static void Balloons(SceneObject map, Material paint, Vector3 at) =>
        Node(map, "Balloons", at, null, Baked(map, "Room/Balloons", BalloonsMesh), paint);

    private static Mesh BalloonsMesh()
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var (x, y, c) in new[] { (0f, 2.2f, Pink), (0.3f, 2.0f, Sky), (-0.25f, 1.95f, Lemon) })
        {
            parts.Add((Ellipsoid(new Vector3(0.2f, 0.25f, 0.2f), 18, 12), At(x, y, 0f), c));
            parts.Add((Meshes.Cylinder(0.005f, y - 0.1f, 4), At(x * 0.5f, (y - 0.1f) / 2f, 0f), Color.White));
        }

        return Meshes.Combine([.. parts]);
    }

    // ---- The tinted backdrop ----

    /// <summary>
    /// <c>bgMask</c>: a big soft card the game tints and stands behind the character when a level
    /// starts, so the character reads clearly against the room. Hidden until then.
    /// </summary>
    private static SpriteRenderer Backdrop(SceneObject map)
    {
        const int w = 192;
        const int h = 96;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = MathF.Min(MathF.Min(x, w - 1 - x) / 14f, MathF.Min(y, h - 1 - y) / 14f);
                var fade = Math.Clamp(edge, 0f, 1f);

                // White, so the card shows exactly the tint the game gives it.
                var i = ((y * w) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255f * fade);
            }
        }

        var mask = map.World!.CreateObject("bgMask", map);
        mask.Transform.LocalPosition = new Vector3(-4.24f, 0.97f, -3.589f);
        var sprite = mask.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(new Texture(w, h, pixels) { Name = "bgMask" }) { PixelsPerUnit = w / 13f };
        sprite.Color = Color.FromBytes(175, 237, 255, 0);
        mask.SetActive(false);
        return sprite;
    }
}
