using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Room;

/// <summary>
/// What lies on the two tables, so they read as tables someone eats at: a checked cloth and a
/// place laid before each character. Everything is placed in the seat's frame (z the way the
/// character faces, y up from the cloth).
/// Only flat things lie where the game carries, lays down, throws or takes items, where the hands
/// slap the paper boxes and where the item bar covers the ask view; anything taller stands at the
/// table's back corners or out at its sides.
/// </summary>
public static class TableSettings
{
    /// <summary>The top of the checked cloth, where the settings' pieces stand, in the room's height.</summary>
    public const float ClothHeight = RoomBuilder.TableTop + 0.018f;

    private static readonly Color Porcelain = Color.FromHex("#FFFDF8");
    private static readonly Color Steel = Color.FromHex("#BAC3D6");
    private static readonly Color SteelShade = Color.FromHex("#9AA5BE");
    private static readonly Color SteelShine = Color.FromHex("#F4F7FF");
    private static readonly Color Stem = Color.FromHex("#5FBF6A");
    private static readonly Color Apple = Color.FromHex("#FF5E6C");
    private static readonly Color Orange = Color.FromHex("#FFAA3B");
    private static readonly Color Banana = Color.FromHex("#FFE066");
    private static readonly Color Grape = Color.FromHex("#A77BEA");

    /// <summary>
    /// A gingham cloth over a table top of the given size (table space, centred, y the top), with a
    /// checked skirt hanging <paramref name="drop"/> down all round; the cloth colour gives the
    /// bands and the crossings, white the squares between.
    /// </summary>
    public static void Gingham(List<(Mesh, Matrix4x4, Color?)> parts, Vector2 size, float top, float drop, Color cloth)
    {
        const float cell = 0.1f;
        var light = Lighter(cloth, 0.82f);
        var band = Lighter(cloth, 0.35f);
        var cross = Darker(cloth, 0.04f);
        Color Check(int a, int b) => (a % 2, b % 2) switch { (1, 1) => cross, (0, 0) => light, _ => band };

        var columns = (int)MathF.Ceiling(size.X / cell);
        var rows = (int)MathF.Ceiling(size.Y / cell);
        var cw = size.X / columns;
        var ch = size.Y / rows;
        var square = Meshes.Box(new Vector3(cw, 0.002f, ch));
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                parts.Add((square, At((-size.X / 2f) + ((i + 0.5f) * cw), top + 0.001f, (-size.Y / 2f) + ((j + 0.5f) * ch)), Check(i, j)));
            }
        }

        // The skirt: the same checks down each side, the row under the top edge a band.
        var skirtRows = Math.Max(1, (int)MathF.Round(drop / cell));
        var sh = drop / skirtRows;
        var front = Meshes.Box(new Vector3(cw, sh, 0.002f));
        var side = Meshes.Box(new Vector3(0.002f, sh, ch));
        for (var r = 0; r < skirtRows; r++)
        {
            var y = top - ((r + 0.5f) * sh);
            for (var i = 0; i < columns; i++)
            {
                var x = (-size.X / 2f) + ((i + 0.5f) * cw);
                parts.Add((front, At(x, y, (size.Y / 2f) + 0.001f), Check(i, r + 1)));
                parts.Add((front, At(x, y, (-size.Y / 2f) - 0.001f), Check(i, r + 1)));
            }

            for (var j = 0; j < rows; j++)
            {
                var z = (-size.Y / 2f) + ((j + 0.5f) * ch);
                parts.Add((side, At((size.X / 2f) + 0.001f, y, z), Check(j, r + 1)));
                parts.Add((side, At((-size.X / 2f) - 0.001f, y, z), Check(j, r + 1)));
            }
        }
    }

    /// <summary>The pastel handles of the ask table's cutlery, so the pieces read against the pale mat.</summary>
    private static readonly Color CutleryHandle = Color.FromHex("#FF8FB0");

    /// <summary>
    /// The ask table's place: a mat with a plate where the offered food is laid down (flat, so the
    /// food lies on it), a fork, a knife and a spoon, a mug and a vase at the back corners by the
    /// character's shoulders, salt and pepper and a fruit bowl out beyond the ask view's edges, a folded napkin at
    /// the front corner clear of the big button.
    /// </summary>
    public static SceneObject Ask(SceneObject map, Material paint, Vector3 seat, Color accent) =>
        Place(map, paint, "AskTableSetting", seat, 0f, accent, parts =>
        {
            Mat(parts, new Vector3(-0.05f, 0f, 0.5f), new Vector2(0.66f, 0.44f), Color.FromHex("#7FD8B8"));
            Put(parts, new Vector3(-0.1f, 0.004f, 0.57f), p => Plate(p, 0.15f, accent));
            Put(parts, new Vector3(-0.345f, 0.004f, 0.55f), p => Fork(p, CutleryHandle));
            Put(parts, new Vector3(0.14f, 0.004f, 0.55f), p => Knife(p, CutleryHandle));
            Put(parts, new Vector3(0.22f, 0.004f, 0.55f), p => Spoon(p, CutleryHandle));
            Put(parts, new Vector3(0.47f, 0f, 0.24f), p => Mug(p, Color.FromHex("#7CC8FF")));
            Put(parts, new Vector3(-0.62f, 0f, 0.15f), p => Vase(p, Color.FromHex("#B99CFF")));
            Put(parts, new Vector3(0.6f, 0f, 0.5f), p => Shaker(p, Porcelain, Color.FromHex("#FF8FB0")));
            Put(parts, new Vector3(0.68f, 0f, 0.58f), p => Shaker(p, Color.FromHex("#5A4A6A"), Color.FromHex("#FF8FB0")));
            Put(parts, new Vector3(0.6f, 0f, 0.98f), p => FruitBowl(p, Color.FromHex("#8FE0C0")));
            Put(parts, new Vector3(0.3f, 0f, 1.2f), p => Napkin(p, Color.FromHex("#8CCBFF")), 20f);
        });

    /// <summary>
    /// The answer table's place: a mug and a vase by the character's shoulders outside the paper
    /// boxes, and in front of the boxes, below where the slapping hand stops, only flat things: a
    /// napkin and a plate of cookies.
    /// </summary>
    public static SceneObject Answer(SceneObject map, Material paint, Vector3 seat, float yaw, Color accent) =>
        Place(map, paint, "AnswerTableSetting", seat, yaw, accent, parts =>
        {
            Put(parts, new Vector3(-0.58f, 0f, 0.3f), p => Mug(p, Color.FromHex("#FF9FB8")));
            Put(parts, new Vector3(0.6f, 0f, 0.28f), p => Vase(p, Color.FromHex("#7CC8FF")));
            Put(parts, new Vector3(0.42f, 0f, 1.25f), p => Napkin(p, Color.FromHex("#FF9FB8")), -15f);
            Put(parts, new Vector3(0.46f, 0.022f, 1.25f), p => Spoon(p, Color.FromHex("#FFD45A")), -15f);
            Put(parts, CookiePlateSpot, p => Cookies(p, accent));
        });

    /// <summary>Where the plate of cookies lies before the answer character, in its seat's frame.</summary>
    public static readonly Vector3 CookiePlateSpot = new(0f, 0.004f, 1.22f);

    /// <summary>The cookie plate's radius at the table.</summary>
    public const float CookiePlateRadius = 0.11f * PropScale;

    /// <summary>The cookie plate's centre in the room, on the answer table.</summary>
    public static Vector3 CookiePlateCentre => RoomBuilder.AnswerSeat with { Y = 0f }
        + Vector3.Transform(CookiePlateSpot, Euler.ToQuaternion(new Vector3(0f, RoomBuilder.AnswerYaw, 0f)))
        + new Vector3(0f, ClothHeight, 0f);

    /// <summary>Props are built at their own size; at the table they read too small beside the characters.</summary>
    private const float PropScale = 1.35f;

    /// <summary>A piece built about the origin, set down at a spot and grown to the props' size.</summary>
    private static void Put(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at, Action<List<(Mesh, Matrix4x4, Color?)>> build, float turn = 0f)
    {
        var piece = new List<(Mesh, Matrix4x4, Color?)>();
        build(piece);
        var place = At(at, new Vector3(0f, turn, 0f), new Vector3(PropScale));
        foreach (var (mesh, matrix, tint) in piece)
        {
            parts.Add((mesh, matrix * place, tint));
        }
    }

    /// <summary>
    /// A setting's object stands on the floor under the seat, its pieces lifted to the cloth: the
    /// bomb's paint takes every mesh whose pivot is near the character's body, and a pivot up at
    /// the table there would blacken the whole table with it.
    /// </summary>
    private static SceneObject Place(SceneObject map, Material paint, string name, Vector3 seat, float yaw, Color accent, Action<List<(Mesh, Matrix4x4, Color?)>> build)
    {
        // Baked by name and accent, the only inputs of the pieces.
        var key = string.Create(CultureInfo.InvariantCulture, $"Room/{name}/{accent.R:R},{accent.G:R},{accent.B:R},{accent.A:R}");
        var mesh = Baked(map, key, () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>();
            build(parts);
            var lift = Matrix4x4.CreateTranslation(0f, ClothHeight, 0f);
            return Meshes.Combine([.. parts.Select(p => (p.Item1, p.Item2 * lift, p.Item3))]);
        });
        return Node(map, name, seat with { Y = 0f }, new Vector3(0f, yaw, 0f), mesh, paint);
    }

    // ---- The pieces (y = 0 is the cloth) ----

    private static void Mat(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at, Vector2 size, Color accent)
    {
        parts.Add((Meshes.RoundedBox(new Vector3(size.X, 0.006f, size.Y), 0.003f), At(at + new Vector3(0f, 0.003f, 0f)), accent));
        parts.Add((Meshes.RoundedBox(new Vector3(size.X - 0.05f, 0.007f, size.Y - 0.05f), 0.003f), At(at + new Vector3(0f, 0.0035f, 0f)), Lighter(accent, 0.7f)));
    }

    private static void Plate(List<(Mesh, Matrix4x4, Color?)> parts, float radius, Color accent)
    {
        var body = Meshes.Lathe([new(0f, 0f), new(radius * 0.6f, 0f), new(radius * 0.62f, 0.006f), new(radius, 0.02f), new(radius, 0.024f), new(radius * 0.96f, 0.024f), new(radius * 0.6f, 0.01f), new(0f, 0.01f)], 36);
        parts.Add((body, Matrix4x4.Identity, Porcelain));
        parts.Add((Meshes.Torus(radius * 0.86f, 0.006f, 36, 6), At(new Vector3(0f, 0.018f, 0f)), accent));
    }

    private static void Cookies(List<(Mesh, Matrix4x4, Color?)> parts, Color accent)
    {
        Plate(parts, CookiePlateRadius / PropScale, accent);
        var cookie = Meshes.Cylinder(0.04f, 0.012f, 20);
        var chip = Meshes.Sphere(0.007f, 8, 6);
        foreach (var (x, z, y) in new[] { (-0.035f, 0.02f, 0.016f), (0.04f, 0.015f, 0.016f), (0f, -0.03f, 0.03f) })
        {
            parts.Add((cookie, At(x, y, z), Color.FromHex("#E0A060")));
            foreach (var (cx, cz) in new[] { (-0.015f, 0.01f), (0.016f, 0.005f), (0f, -0.017f) })
            {
                parts.Add((chip, At(x + cx, y + 0.006f, z + cz), Color.FromHex("#6B3B24")));
            }
        }
    }

    /// <summary>A fork lying flat, tines away from the diner: a soft rounded handle, a slim neck and four round-tipped tines.</summary>
    private static void Fork(List<(Mesh, Matrix4x4, Color?)> parts, Color handle)
    {
        Handle(parts, handle);
        parts.Add((Meshes.Capsule(0.0055f, 0.05f, 10, 3), Flat(new Vector3(0f, 0.005f, 0.035f), 0.6f), Steel));
        parts.Add((Ellipsoid(new Vector3(0.026f, 0.005f, 0.02f), 16, 6), At(new Vector3(0f, 0.005f, 0.066f)), Steel));
        foreach (var x in new[] { -0.0175f, -0.0058f, 0.0058f, 0.0175f })
        {
            parts.Add((Meshes.Capsule(0.0042f, 0.052f, 8, 3), Flat(new Vector3(x, 0.005f, 0.095f), 0.8f), Steel));
        }
    }

    /// <summary>A table knife lying flat: the handle, a short bolster and a round-ended blade, its spine straight and its edge curving to the tip.</summary>
    private static void Knife(List<(Mesh, Matrix4x4, Color?)> parts, Color handle)
    {
        Handle(parts, handle);
        parts.Add((Meshes.Capsule(0.008f, 0.022f, 10, 3), Flat(new Vector3(0f, 0.005f, 0.022f), 0.7f), Steel));
        Vector2[] blade = [new(-0.011f, 0f), new(0.009f, 0f), new(0.0105f, 0.05f), new(0.0105f, 0.085f), new(0.008f, 0.1f), new(0.002f, 0.107f), new(-0.005f, 0.104f), new(-0.009f, 0.085f), new(-0.011f, 0.04f)];
        parts.Add((Meshes.Extrude(blade, 0.005f), At(new Vector3(0f, 0.0055f, 0.028f), new Vector3(90f, 0f, 0f)), Steel));
        parts.Add((Meshes.Extrude([new(0.004f, 0.005f), new(0.0085f, 0.005f), new(0.0085f, 0.08f), new(0.004f, 0.09f)], 0.0015f), At(new Vector3(0f, 0.0085f, 0.028f), new Vector3(90f, 0f, 0f)), SteelShine));
    }

    /// <summary>A spoon lying flat: the handle, a neck and a round bowl with its hollow shaded.</summary>
    private static void Spoon(List<(Mesh, Matrix4x4, Color?)> parts, Color handle)
    {
        Handle(parts, handle);
        parts.Add((Meshes.Capsule(0.0055f, 0.05f, 10, 3), Flat(new Vector3(0f, 0.005f, 0.035f), 0.6f), Steel));
        parts.Add((Ellipsoid(new Vector3(0.025f, 0.008f, 0.034f), 18, 8), At(new Vector3(0f, 0.007f, 0.085f)), Steel));
        parts.Add((Ellipsoid(new Vector3(0.019f, 0.003f, 0.027f), 18, 6), At(new Vector3(0f, 0.0125f, 0.086f)), SteelShade));
        parts.Add((Ellipsoid(new Vector3(0.005f, 0.0015f, 0.01f), 8, 4), At(new Vector3(-0.008f, 0.0145f, 0.078f)), SteelShine));
    }

    /// <summary>The cutlery's shared handle: a flattened, rounded grip in a pastel colour, widest towards its end.</summary>
    private static void Handle(List<(Mesh, Matrix4x4, Color?)> parts, Color colour)
    {
        parts.Add((Meshes.Capsule(0.011f, 0.085f, 12, 4), Flat(new Vector3(0f, 0.006f, -0.045f), 0.55f), colour));
        parts.Add((Meshes.Capsule(0.0075f, 0.04f, 10, 3), Flat(new Vector3(0f, 0.006f, 0.005f), 0.55f), colour));
    }

    /// <summary>A piece built along y laid down along z and flattened to <paramref name="squash"/> of its thickness.</summary>
    private static Matrix4x4 Flat(Vector3 at, float squash) => At(at, new Vector3(90f, 0f, 0f), new Vector3(1f, 1f, squash));

    private static void Mug(List<(Mesh, Matrix4x4, Color?)> parts, Color colour)
    {
        const float r = 0.06f;
        const float h = 0.12f;
        var body = Meshes.Lathe([new(0f, 0f), new(r * 0.9f, 0f), new(r, 0.01f), new(r, h), new(r * 0.85f, h), new(r * 0.85f, h * 0.3f), new(0f, h * 0.3f)], 28);
        parts.Add((body, Matrix4x4.Identity, colour));
        parts.Add((Meshes.Cylinder(r * 0.84f, 0.004f, 24), At(new Vector3(0f, h * 0.8f, 0f)), Color.FromHex("#A8623A")));
        parts.Add((Meshes.Torus(0.033f, 0.011f, 18, 8), At(new Vector3(r + 0.012f, h * 0.52f, 0f), new Vector3(90f, 0f, 0f)), colour));
        parts.Add((Meshes.Cylinder(r * 1.002f, 0.018f, 28), At(new Vector3(0f, h * 0.55f, 0f)), Color.White));
    }

    private static void Vase(List<(Mesh, Matrix4x4, Color?)> parts, Color colour)
    {
        var body = Meshes.Lathe([new(0f, 0f), new(0.035f, 0f), new(0.055f, 0.04f), new(0.05f, 0.08f), new(0.025f, 0.11f), new(0.032f, 0.13f), new(0f, 0.13f)], 24);
        parts.Add((body, Matrix4x4.Identity, colour));
        var petals = new[] { Color.FromHex("#FF7FA6"), Color.FromHex("#FFD45A"), Color.White };
        foreach (var (x, z, tall, tilt, i) in new[] { (0f, 0f, 0.13f, 0f, 0), (0.035f, 0.01f, 0.1f, -18f, 1), (-0.035f, -0.005f, 0.1f, 18f, 2) })
        {
            var stem = At(new Vector3(x * 0.5f, 0.11f + (tall / 2f), z), new Vector3(0f, 0f, tilt));
            parts.Add((Meshes.Cylinder(0.005f, tall, 6), stem, Stem));
            var head = new Vector3(x * 0.5f, 0.11f, z) + Vector3.Transform(new Vector3(0f, tall, 0f), Euler.ToQuaternion(new Vector3(0f, 0f, tilt)));
            for (var p = 0; p < 5; p++)
            {
                var a = p * MathF.Tau / 5f;
                parts.Add((Ellipsoid(new Vector3(0.018f, 0.012f, 0.018f), 10, 6), At(head + new Vector3(MathF.Cos(a) * 0.02f, 0f, MathF.Sin(a) * 0.02f)), petals[i]));
            }

            parts.Add((Meshes.Sphere(0.012f, 10, 6), At(head + new Vector3(0f, 0.006f, 0f)), Color.FromHex("#FFB347")));
        }

        parts.Add((Ellipsoid(new Vector3(0.03f, 0.006f, 0.015f), 10, 6), At(new Vector3(0.03f, 0.17f, 0f), new Vector3(0f, 0f, -30f)), Stem));
    }

    private static void Shaker(List<(Mesh, Matrix4x4, Color?)> parts, Color body, Color cap)
    {
        var shell = Meshes.Lathe([new(0f, 0f), new(0.026f, 0f), new(0.03f, 0.01f), new(0.026f, 0.065f), new(0f, 0.065f)], 20);
        parts.Add((shell, Matrix4x4.Identity, body));
        parts.Add((Meshes.Lathe([new(0f, 0f), new(0.027f, 0f), new(0.027f, 0.012f), new(0.02f, 0.025f), new(0f, 0.028f)], 20), At(new Vector3(0f, 0.064f, 0f)), cap));
    }

    private static void FruitBowl(List<(Mesh, Matrix4x4, Color?)> parts, Color colour)
    {
        var bowl = Meshes.Lathe([new(0f, 0f), new(0.07f, 0f), new(0.07f, 0.01f), new(0.15f, 0.07f), new(0.155f, 0.075f), new(0.145f, 0.075f), new(0.065f, 0.02f), new(0f, 0.02f)], 32);
        parts.Add((bowl, Matrix4x4.Identity, colour));
        parts.Add((Meshes.Torus(0.152f, 0.006f, 32, 6), At(new Vector3(0f, 0.074f, 0f)), Color.White));
        parts.Add((Meshes.Sphere(0.05f, 16, 12), At(new Vector3(-0.04f, 0.075f, 0.02f)), Apple));
        parts.Add((Meshes.Cylinder(0.004f, 0.025f, 6), At(new Vector3(-0.04f, 0.13f, 0.02f)), Color.FromHex("#7A4A2A")));
        parts.Add((Meshes.Sphere(0.048f, 16, 12), At(new Vector3(0.05f, 0.07f, -0.02f)), Orange));
        parts.Add((Meshes.Capsule(0.018f, 0.14f, 12, 4), At(new Vector3(0.01f, 0.1f, 0.06f), new Vector3(0f, 20f, 80f)), Banana));
        foreach (var (x, y, z) in new[] { (0.02f, 0.085f, -0.07f), (0.045f, 0.09f, -0.075f), (0.032f, 0.11f, -0.07f), (0.005f, 0.1f, -0.065f) })
        {
            parts.Add((Meshes.Sphere(0.018f, 10, 8), At(new Vector3(x, y, z)), Grape));
        }
    }

    /// <summary>
    /// A cloth napkin folded in half: two soft layers, the top one a little askew so both edges
    /// show, a rounded fold towards the front and a white stripe woven near the open edge.
    /// </summary>
    private static void Napkin(List<(Mesh, Matrix4x4, Color?)> parts, Color colour)
    {
        const float w = 0.17f;
        const float d = 0.12f;
        var under = Darker(colour, 0.1f);
        parts.Add((Meshes.RoundedBox(new Vector3(w, 0.008f, d), 0.004f), At(new Vector3(0f, 0.004f, 0f)), under));
        parts.Add((Meshes.RoundedBox(new Vector3(w - 0.004f, 0.009f, d - 0.004f), 0.0045f), At(new Vector3(0.003f, 0.0115f, -0.003f), new Vector3(0f, 3f, 0f)), colour));

        // The fold: the cloth rolls round from one layer to the other along the front.
        parts.Add((Meshes.Capsule(0.0085f, w - 0.002f, 12, 4), At(new Vector3(0.0015f, 0.0085f, (d / 2f) - 0.004f), new Vector3(0f, 0f, 90f)), colour));
        parts.Add((Meshes.Box(new Vector3(w - 0.03f, 0.0015f, 0.0015f)), At(new Vector3(0.003f, 0.0168f, (d / 2f) - 0.012f), new Vector3(0f, 3f, 0f)), Lighter(colour, 0.3f)));

        foreach (var z in new[] { -(d / 2f) + 0.016f, -(d / 2f) + 0.024f })
        {
            parts.Add((Meshes.Box(new Vector3(w - 0.026f, 0.0016f, 0.0045f)), At(new Vector3(0.003f, 0.0172f, z - 0.003f), new Vector3(0f, 3f, 0f)), Color.White));
        }
    }
}
