/*
 * Builds the item models out of coloured primitives and small generated meshes. For takes an item
 * ID, makes an empty ModelParts and hands it to one private builder, which adds its parts in
 * place; the filled list is the result. Builders that take a position and a size, such as Bomb,
 * ChiliPod and Gem, are reused inside bigger models and by the public methods that return a single
 * object. Nothing is kept between calls beyond the read-only colours and IDs. The egg differs: its
 * loose shell pieces are made first and the whole egg is put together from them.
 */
using System.Numerics;
using Engine.Mathematics;
using static Content.Models.Items.Palette;

namespace Content.Models.Items;

/// <summary>The colours the item models and their icons share.</summary>
public static class Palette
{
    public static readonly Color Bun = Color.FromHex("#F2A54A");
    public static readonly Color BunLight = Color.FromHex("#FFC66E");
    public static readonly Color Patty = Color.FromHex("#7A3E24");
    /// <summary>
    /// Used well beyond cheese: the flower's face, a beach ball panel, the egg's yolk, the bomb's
    /// sparks and the spray can's stripe take it too, so a new value here recolours those as well.
    /// </summary>
    public static readonly Color Cheese = Color.FromHex("#FFD23F");
    public static readonly Color Lettuce = Color.FromHex("#6BD14A");
    /// <summary>
    /// Also a beach ball panel and the eye of the fly that sits on the gross dishes.
    /// </summary>
    public static readonly Color Tomato = Color.FromHex("#F2473F");
    public static readonly Color Cream = Color.FromHex("#FFF6E6");
    public static readonly Color Sausage = Color.FromHex("#D9553A");
    public static readonly Color Mustard = Color.FromHex("#FFD000");
    public static readonly Color Crust = Color.FromHex("#E59A3C");
    public static readonly Color Pepperoni = Color.FromHex("#D63A33");
    public static readonly Color Choco = Color.FromHex("#6B3A22");
    public static readonly Color Wrapper = Color.FromHex("#E8453C");
    public static readonly Color Foil = Color.FromHex("#E8E4F0");
    public static readonly Color Teddy = Color.FromHex("#C98A52");
    public static readonly Color TeddyLight = Color.FromHex("#F3D2A6");
    public static readonly Color Ink = Color.FromHex("#2E2438");
    public static readonly Color Pink = Color.FromHex("#FF7FB0");
    public static readonly Color Terracotta = Color.FromHex("#E07A4F");
    public static readonly Color Soil = Color.FromHex("#6A4532");
    public static readonly Color Leaf = Color.FromHex("#4FBF5A");
    public static readonly Color GiftBlue = Color.FromHex("#4FA8FF");
    public static readonly Color Gold = Color.FromHex("#FFCC33");
    public static readonly Color Waffle = Color.FromHex("#E8A85A");
    public static readonly Color Strawberry = Color.FromHex("#FF9EC4");
    public static readonly Color Mint = Color.FromHex("#8EF0C6");
    public static readonly Color Cherry = Color.FromHex("#E3243B");
    public static readonly Color Chili = Color.FromHex("#F0302A");
    public static readonly Color Stem = Color.FromHex("#3FA34D");
    public static readonly Color Lemon = Color.FromHex("#FFE14A");
    public static readonly Color Tin = Color.FromHex("#B8BCD0");
    public static readonly Color CanGreen = Color.FromHex("#38D6A0");
    public static readonly Color CanPink = Color.FromHex("#FF5FA2");
    public static readonly Color Shell = Color.FromHex("#FFF3E0");
    public static readonly Color Water = Color.FromHex("#6FD0FF");
    public static readonly Color Glass = Color.FromHex("#DDF4FF");
    public static readonly Color BombBody = Color.FromHex("#37334F");
    public static readonly Color Spark = Color.FromHex("#FFB020");
    public static readonly Color Balloon = Color.FromHex("#4FB8FF");
    public static readonly Color Nest = Color.FromHex("#A87444");
    public static readonly Color Goo = Color.FromHex("#9BE03C");
    public static readonly Color GooLight = Color.FromHex("#C9F77A");
    /// <summary>
    /// Must be written Palette.Bowl inside ItemModels, where the plain name Bowl means the method
    /// that builds the bowl.
    /// </summary>
    public static readonly Color Bowl = Color.FromHex("#8C7BB8");
    public static readonly Color Bone = Color.FromHex("#F4F0E4");
    public static readonly Color Jelly = Color.FromHex("#4AA8FF");
    public static readonly Color Swamp = Color.FromHex("#6E7F3A");
    public static readonly Color Boot = Color.FromHex("#7A5233");
    public static readonly Color Mud = Color.FromHex("#7A4E2E");
    public static readonly Color Worm = Color.FromHex("#FF9AA8");
    public static readonly Color Shake = Color.FromHex("#8FA464");
    public static readonly Color Fish = Color.FromHex("#6FA8C8");
    public static readonly Color Magenta = Color.FromHex("#D94CD0");
    /// <summary>
    /// Must be written Palette.Gem inside ItemModels, where the plain name Gem means the method
    /// that cuts a gem.
    /// </summary>
    public static readonly Color Gem = Color.FromHex("#4FD2FF");
    public static readonly Color Sack = Color.FromHex("#9B6BE0");
    public static readonly Color Wood = Color.FromHex("#B5703E");
    public static readonly Color Mist = Color.FromHex("#FF8CC6");
    /// <summary>Deeper than the skin round it, so the water shows through.</summary>
    public static readonly Color BalloonWater = Color.FromHex("#2F8FEA");
    /// <summary>
    /// Repeated here so that the models can write White bare, like the other colours that come in
    /// through the static using.
    /// </summary>
    public static readonly Color White = Color.White;
}

/// <summary>
/// The item models, one per row of the item table, about one unit tall, standing on y = 0 with
/// their fronts to +z. Foods look good enough to eat, pranks look like pranks, and the dark
/// cuisines are gross in a way that makes a player laugh.
/// </summary>
public static class ItemModels
{
    /// <summary>Every item ID the item table holds, diamond bundles included.</summary>
    public static readonly IReadOnlyList<int> AllIds =
    [
        11000, 11001, 11002, 10001, 10002, 10003, 10004, 10005, 10006, 10007, 10008, 10009, 10010, 10011, 10012, 10013, 10014, 10015,
        10016, 10017, 10018, 10019, 10020, 10021, 10022, 10023, 10024, 10025, 10026, 10027, 10028, 10029, 10030,
    ];

    /// <summary>The egg's shell pieces: the first child of its template, falling apart when it hits.</summary>
    public const int EggId = 10014;

    /// <summary>
    /// Makes the model for one item ID as a fresh ModelParts, so a caller may change its copy
    /// without touching another's. The cases cover the same 33 IDs as AllIds; an ID added there
    /// without a case here does not fail but comes out as the grey box of the default.
    /// </summary>
    public static ModelParts For(int id)
    {
        var m = new ModelParts();
        switch (id)
        {
            case 10001: Burger(m); break;
            case 10002: HotDog(m); break;
            case 10003: Pizza(m); break;
            case 10004: Chocolate(m); break;
            case 10005: TeddyBear(m); break;
            case 10006: Flower(m); break;
            case 10007: GiftBox(m); break;
            case 10008: BeachBall(m); break;
            case 10009: IceCream(m); break;
            // The pod, the pie and the bomb are shared builders that also take a place and a size,
            // so these cases pass the values for one full-size item standing by itself.
            case 10010: ChiliPod(m, Vector3.Zero, 1f, Chili, 0f); break;
            case 10011: LemonFruit(m); break;
            case 10012: CreamPie(m, Vector3.Zero, 1f); break;
            case 10013: SprayCan(m); break;
            case 10014: EggWhole(m); break;
            case 10015: WaterCup(m); break;
            // The same centre and radius as OneBomb uses, so the item and a recoloured single bomb
            // have one shape. With its centre at 0.42 and a radius of 0.4 the ball's underside is
            // at y = 0.02.
            case 10016: Bomb(m, new Vector3(0f, 0.42f, 0f), 0.4f, BombBody); break;
            case 10017: BombPack(m); break;
            case 10018: WaterBalloons(m); break;
            case 10019: CakeStorm(m); break;
            case 10020: EggRain(m); break;
            case 10021: ChiliFountain(m); break;
            case 10022: GreenStew(m); break;
            case 10023: BlueJelly(m); break;
            case 10024: SwampSoup(m); break;
            case 10025: MudPie(m); break;
            case 10026: FishShake(m); break;
            case 10027: RainbowGoo(m); break;
            case 10028: GrowingBomb(m); break;
            case 10029: GrowingBalloon(m); break;
            case 10030: ShrinkingChili(m); break;
            case 11000: DiamondPile(m); break;
            case 11001: DiamondBag(m); break;
            case 11002: DiamondChest(m); break;
            // An unknown ID still gives something visible: a grey cube of 0.8 at y = 0.4, half its
            // height, so it stands on the floor.
            default: m.Box(new Vector3(0f, 0.4f, 0f), new Vector3(0.8f), 0.2f, Color.Gray); break;
        }

        return m;
    }

    /// <summary>The egg's shell in pieces, each in its own object so it can fall on its own.</summary>
    public static IReadOnlyList<(string Name, ModelParts Piece, Vector3 Centre)> EggShellPieces()
    {
        var pieces = new List<(string, ModelParts, Vector3)>();
        // From and To are fractions of the way up EggProfile, and Sectors is how many pieces share
        // the full turn. Two halves, three thirds and one cap make six pieces. A band must start
        // where the one below ends, or a gap shows round the whole egg.
        var bands = new (float From, float To, int Sectors)[] { (0f, 0.3f, 2), (0.3f, 0.62f, 3), (0.62f, 1f, 1) };
        var index = 0;
        foreach (var (from, to, sectors) in bands)
        {
            for (var s = 0; s < sectors; s++)
            {
                // The cast keeps the division from rounding down to zero. In the middle band the
                // second of three sectors runs from 1/3 to 2/3 of a turn, 120° to 240°, and so
                // shares its side edges with its neighbours.
                var mesh = EggShellMesh(from, to, s / (float)sectors, (s + 1) / (float)sectors, out var centre);
                // Moves the piece so that its centre lies on its own origin, which lets it tumble
                // about its middle. Whoever puts it into an egg has to add the centre back, as
                // EggWhole does.
                var piece = new ModelParts().Add(mesh, System.Numerics.Matrix4x4.CreateTranslation(-centre), Shell);
                pieces.Add(($"Shell{index++}", piece, centre));
            }
        }

        return pieces;
    }

    /// <summary>
    /// Gives the egg's outline as (distance from the axis, height). The angle runs from -90° to
    /// 90°, so the radius is zero at both ends and the shell closes there: t = 0 gives height 0.04,
    /// t = 0.5 gives radius 0.33 at height 0.46, and t = 1 gives height 0.96.
    /// </summary>
    private static Vector2 EggProfile(float t)
    {
        // Bottom (t = 0) to top (t = 1): wider below, pointed above.
        var angle = (t - 0.5f) * MathF.PI;
        // The second factor shrinks from 0.36 at the bottom to 0.30 at the top, which puts the
        // widest part a little below the middle.
        var radius = MathF.Cos(angle) * (0.36f - (0.06f * t));
        // The upper half reaches 0.5 from the middle and the lower half 0.42. The switch at t =
        // 0.5 leaves no step, because the sine is zero there and both halves give 0.46.
        var height = 0.46f + (MathF.Sin(angle) * (t > 0.5f ? 0.5f : 0.42f));
        return new Vector2(radius, height);
    }

    /// <summary>
    /// Makes one curved patch of shell, between two heights of the profile and two fractions of a
    /// turn, as a grid of 7 by 11 vertices. The vertices keep their place in the whole egg; centre
    /// tells the caller how far to move them to bring the patch to its origin.
    /// </summary>
    private static Engine.Assets.Mesh EggShellMesh(float from, float to, float u0, float u1, out Vector3 centre)
    {
        var builder = new Engine.Rendering.MeshBuilder();
        const int Rows = 6;
        const int Columns = 10;
        var sum = Vector3.Zero;
        for (var r = 0; r <= Rows; r++)
        {
            var t = from + ((to - from) * r / Rows);
            var p = EggProfile(t);
            // The slope of the outline, from a sample just below and one just above. The clamps
            // keep both samples on the profile, so at the two tips the slope comes from one side
            // only and is still not zero.
            var dp = EggProfile(Math.Min(1f, t + 0.01f)) - EggProfile(Math.Max(0f, t - 0.01f));
            // Turns the slope a quarter turn to point out of the shell. Going up the side dp.Y is
            // positive, so the normal leads away from the axis; at the bottom tip dp.X is positive
            // and it leads down, at the top tip it leads up.
            var n2 = Vector2.Normalize(new Vector2(dp.Y, -dp.X));
            for (var c = 0; c <= Columns; c++)
            {
                var theta = (u0 + ((u1 - u0) * c / Columns)) * MathF.PI * 2f;
                var around = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var position = (around * p.X) + new Vector3(0f, p.Y, 0f);
                sum += position;
                builder.AddVertex(position, (around * n2.X) + new Vector3(0f, n2.Y, 0f), new Vector2(c / (float)Columns, r / (float)Rows));
            }
        }

        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                // Has to match the order in which the loops above added the vertices, row by row
                // with 11 to a row. Here b is the vertex one row above a: for r = 1 and c = 2, a
                // is 13 and b is 24.
                var a = (r * (Columns + 1)) + c;
                var b = a + Columns + 1;
                builder.AddQuad(a, a + 1, b + 1, b);
            }
        }

        // The mean of the 77 vertices. The cap goes a full turn, so its seam column is counted
        // twice and its centre lies slightly to the +x side; that shift goes away when the piece
        // is put back at the same centre.
        centre = sum / ((Rows + 1) * (Columns + 1));
        return builder.ToMesh("Shell");
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Stacks the layers from the bottom bun up, letting neighbours overlap so that no gap shows
    /// between them: the bun's top is at 0.2 and the patty starts at 0.18, the tomato ends at 0.44
    /// and the top bun starts at 0.42.
    /// </summary>
    private static void Burger(ModelParts m)
    {
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.4f, 0f), new(0.5f, 0.06f), new(0.52f, 0.16f), new(0.5f, 0.2f), new(0f, 0.2f)], Bun);
        m.Cylinder(V(0, 0.18f, 0), 0.53f, 0.15f, Patty);
        // A square slice melted over the patty, a corner to the front: three corners hang down over
        // its side in the plain triangles every cheeseburger has (turned edge-on, two corners read as a bow).
        var place = ModelParts.Place(V(0, 0.36f, 0), Vector3.One, V(0, -26, 0));
        // The last two numbers go with the patty's radius of 0.53: the slice begins to sag at
        // 0.44, still over the patty, and folds down at 0.545, just outside it, so the hanging
        // corners clear the patty's side. Change them together with the patty.
        m.Add(CheeseSlice(1.04f, 0.04f, 0.44f, 0.545f), place, Cheese, Finish.Glossy);
        m.Ring(V(0, 0.39f, 0), 0.47f, 0.06f, Lettuce);
        m.Cylinder(V(0, 0.37f, 0), 0.47f, 0.07f, Tomato);
        m.Lathe(V(0, 0.42f, 0), [new(0f, 0f), new(0.52f, 0f), new(0.53f, 0.08f), new(0.46f, 0.26f), new(0.3f, 0.38f), new(0f, 0.42f)], Bun);
        var seeds = new[] { (0.0f, 0.18f), (0.2f, 0.05f), (-0.18f, 0.1f), (0.1f, -0.2f), (-0.12f, -0.16f), (0.3f, -0.1f), (-0.3f, 0.0f) };
        foreach (var (x, z) in seeds)
        {
            // Sets the seed on the dome by treating the bun's top as an ellipsoid 0.42 high whose
            // squared radius is 0.28, then sinks it by 0.01. The seed at (0, 0.18) gets y of about
            // 0.8. The Max keeps the root real for a seed placed beyond the rim.
            var y = 0.42f + (0.42f * MathF.Sqrt(MathF.Max(0f, 1f - (((x * x) + (z * z)) / 0.28f)))) - 0.01f;
            m.Ball(V(x, y, z), V(0.035f, 0.02f, 0.05f), Cream, V(0, x * 200f, 0));
        }
    }

    /// <summary>How far a cheese slice of the given side (a square turned 45°) sags at a point beyond the patty's radius.</summary>
    private static float Sag(float distance, float radius) => distance <= radius ? 0f : ((distance - radius) * 0.55f) + ((distance - radius) * (distance - radius) * 3f);

    /// <summary>The top of a cheese slice at (u, v) of its square: turned 45°, soft-cornered, sagging past <paramref name="radius"/>, folding down past <paramref name="edge"/>.</summary>
    private static Vector3 SliceTop(float side, float radius, float edge, float u, float v)
    {
        // The sine and cosine of 45°, which are equal, so one number serves for the whole turn.
        var turn = MathF.Sqrt(0.5f);

        var a = (u - 0.5f) * side;
        var b = (v - 0.5f) * side;

        // Soft corners, as a warm slice has: the square drawn in to a rounded square.
        var length = MathF.Sqrt((a * a) + (b * b));
        // At the very middle there is no direction to divide by, and no rounding is needed there
        // either.
        if (length > 1e-5f)
        {
            var (da, db) = (MathF.Abs(a) / length, MathF.Abs(b) / length);
            // How far the curve x⁴ + y⁴ = 1 lies from the middle in this direction; the next line
            // gives the same for a plain square. Their ratio is 1 towards the middle of a side and
            // about 0.84 towards a corner, so only the corners are drawn in.
            var rounded = 1f / MathF.Pow(MathF.Pow(da, 4f) + MathF.Pow(db, 4f), 0.25f);
            var square = 1f / MathF.Max(da, db);
            a *= rounded / square;
            b *= rounded / square;
        }

        // With this turn the corner at u = v = 1 has x = 0 and points to +z. CheeseSlice turns its
        // rim normals by the same formula, so the two have to change together.
        var x = (a - b) * turn;
        var z = (a + b) * turn;
        var d = MathF.Sqrt((x * x) + (z * z));

        // A slight ripple keeps the melted sheet from looking machined.
        var ripple = 0.004f * MathF.Sin((x * 17f) + (z * 11f));

        // Past the patty's edge the corners fold down its side instead of sticking out.
        var over = MathF.Max(0f, d - edge);
        // Outside the edge only 0.15 of the extra distance still counts outwards; the rest is
        // turned into the drop on the next line. The test for zero avoids a division by zero in
        // the middle.
        var pull = d > 0f ? (d - (over * 0.85f)) / d : 1f;
        // Worked for the burger's slice: a corner lies 0.618 from the middle, 0.073 past the edge
        // of 0.545. It is pulled in to 0.556 and drops about 0.09 by sagging and 0.08 by folding,
        // 0.17 in all, the ripple left aside. The middle of a side lies at 0.52 and does not fold.
        return new Vector3(x * pull, ripple - Sag(d - over, radius) - (over * 1.1f), z * pull);
    }

    /// <summary>A thin square sheet turned 45°, flat in the middle, sagging beyond <paramref name="radius"/> and folding down past <paramref name="edge"/>, with its edges closed.</summary>
    private static Engine.Assets.Mesh CheeseSlice(float side, float thickness, float radius, float edge)
    {
        const int N = 28;
        var builder = new Engine.Rendering.MeshBuilder();
        var turn = MathF.Sqrt(0.5f);
        Vector3 Top(float u, float v) => SliceTop(side, radius, edge, u, v);

        // Takes the normal from the surface itself, by the change in Top over a small step each
        // way in u and in v, so it follows the rounding, ripple, sag and fold without formulas of
        // its own. On the border the steps go outside 0 to 1, where Top still gives a value.
        Vector3 Normal(float u, float v)
        {
            const float E = 0.01f;
            var du = Top(u + E, v) - Top(u - E, v);
            var dv = Top(u, v + E) - Top(u, v - E);
            var n = Vector3.Normalize(Vector3.Cross(dv, du));
            // Makes the normal point up whichever way the cross product came out; the underside
            // negates it and relies on that.
            return n.Y < 0f ? -n : n;
        }

        var down = new Vector3(0f, -thickness, 0f);
        builder.AddGrid(N, N, (u, v) => (Top(u, v), Normal(u, v)));
        // The underside is the top moved straight down, so the thickness is measured vertically
        // and the sheet gets thinner, seen square on, where it folds down.
        builder.AddGrid(N, N, (u, v) => (Top(u, v) + down, -Normal(u, v)));
        // Pairs each side of the square with its outward direction in (u, v). A side with the
        // wrong direction would be lit as if it faced inwards.
        foreach (var (rim, outward) in new (Func<float, Vector2> Edge, Vector2 Out)[]
        {
            (t => new Vector2(t, 0f), new Vector2(0f, -1f)),
            (t => new Vector2(t, 1f), new Vector2(0f, 1f)),
            (t => new Vector2(0f, t), new Vector2(-1f, 0f)),
            (t => new Vector2(1f, t), new Vector2(1f, 0f)),
        })
        {
            var n = Vector3.Normalize(new Vector3((outward.X - outward.Y) * turn, 0f, (outward.X + outward.Y) * turn));
            // A strip from the top at h = 0 to the underside at h = 1. It uses the same N steps
            // along the side as the two sheets, so its vertices meet theirs and the rim closes
            // without cracks.
            builder.AddGrid(N, 1, (t, h) =>
            {
                var at = rim(t);
                return (Top(at.X, at.Y) + (down * h), n);
            });
        }

        return builder.ToMesh("CheeseSlice");
    }

    /// <summary>
    /// Two soft rolls side by side with a box under them to close the gap, and a sausage that
    /// reaches 0.14 past the bun at both ends.
    /// </summary>
    private static void HotDog(ModelParts m)
    {
        m.Tube([V(-0.5f, 0.2f, 0.1f), V(0f, 0.18f, 0.12f), V(0.5f, 0.2f, 0.1f)], [0.15f, 0.17f, 0.15f], BunLight);
        m.Tube([V(-0.5f, 0.2f, -0.1f), V(0f, 0.18f, -0.12f), V(0.5f, 0.2f, -0.1f)], [0.15f, 0.17f, 0.15f], BunLight);
        m.Box(V(0, 0.12f, 0), V(1.0f, 0.14f, 0.3f), 0.07f, Bun);
        m.Tube([V(-0.64f, 0.3f, 0f), V(-0.3f, 0.27f, 0f), V(0.3f, 0.27f, 0f), V(0.64f, 0.3f, 0f)], [0.11f, 0.12f, 0.12f, 0.11f], Sausage, Finish.Glossy);
        var zig = new List<Vector3>();
        for (var i = 0; i <= 10; i++)
        {
            // Eleven points from x = -0.48 to 0.48, switching sides at each step. The height of
            // 0.395 is just over the sausage's top of 0.39 in the middle, so the mustard lies half
            // sunk in it.
            zig.Add(V(-0.48f + (i * 0.096f), 0.395f, i % 2 == 0 ? -0.05f : 0.05f));
        }

        // Tube gets one radius per point of its path, so the radii are made from the same list as
        // the points.
        m.Tube([.. zig], [.. zig.Select(_ => 0.028f)], Mustard);
    }

    private static void Pizza(ModelParts m)
    {
        // The slice lies tip forward, its crust raised at the back so the toppings face the viewer.
        // A thick dough base shows round the cheese and a lighter inset cheese layer makes a
        // bevel, so the slice reads as a solid wedge rather than a cut-out.
        var slice = new Vector2[] { new(0f, -0.55f), new(0.42f, 0.42f), new(0.2f, 0.5f), new(0f, 0.53f), new(-0.2f, 0.5f), new(-0.42f, 0.42f) };
        // Scales about the point (0, 0.2), not the origin, which spreads the border unevenly: at
        // 1.08 the tip moves out by 0.06 but the back by under 0.03, where the crust roll covers
        // it anyway.
        Vector2[] Scaled(float by) => [.. slice.Select(p => new Vector2(p.X * by, 0.2f + ((p.Y - 0.2f) * by)))];
        // Maps a point on the flat slice, and a lift off its face, into the tilted slice. The
        // factors 0.766 and 0.643 are the cosine and sine of 40°, so they must change with tilt
        // below or the toppings leave the surface. The tip at y = -0.55 lands at height 0.05 and z
        // = 0.35.
        Vector3 On(float x, float y, float lift) => V(x, 0.47f + (0.766f * y) + (lift * 0.64f), (-0.643f * y) + (lift * 0.77f));
        var tilt = V(-40, 0, 0);
        m.Slab(Scaled(1.08f), 0.13f, On(0f, 0f, -0.05f), Crust, tilt);
        m.Slab(Scaled(1.1f), 0.05f, On(0f, 0f, -0.1f), Color.FromHex("#B86E28"), tilt);
        m.Slab(slice, 0.08f, On(0f, 0f, 0f), Cheese, tilt);
        m.Slab(Scaled(0.84f), 0.04f, On(0f, 0.01f, 0.05f), Color.FromHex("#FFE37A"), tilt);
        m.Tube([On(-0.47f, 0.45f, 0.02f), On(-0.22f, 0.55f, 0.04f), On(0f, 0.57f, 0.04f), On(0.22f, 0.55f, 0.04f), On(0.47f, 0.45f, 0.02f)], [0.1f, 0.11f, 0.115f, 0.11f, 0.1f], Crust);
        foreach (var (x, y) in new[] { (0f, 0.22f), (-0.2f, 0.08f), (0.18f, 0.12f), (0.02f, -0.18f), (-0.1f, 0.34f) })
        {
            // A cylinder stands along y and the slice's face leans 40° back from upright, so a 50°
            // turn, 90 less 40, lays the pepperoni flat on the cheese.
            m.Cylinder(On(x, y, 0.065f), 0.08f, 0.035f, Pepperoni, V(50, 0, 0));
        }

        m.Ball(On(0.12f, -0.02f, 0.09f), V(0.05f, 0.02f, 0.03f), Lettuce, V(50, 30, 0));
        m.Ball(On(-0.14f, 0.22f, 0.09f), V(0.05f, 0.02f, 0.03f), Lettuce, V(50, -40, 0));
        m.Ball(On(0.22f, 0.3f, 0.09f), V(0.05f, 0.02f, 0.03f), Lettuce, V(50, 10, 0));

        // Melted cheese runs over the cut edges and off the tip.
        m.Ball(On(0.05f, -0.42f, -0.02f), V(0.04f, 0.1f, 0.04f), Cheese, default, Finish.Glossy);
        m.Ball(On(-0.25f, 0.05f, -0.02f), V(0.035f, 0.08f, 0.04f), Cheese, V(0, 0, -20), Finish.Glossy);
        m.Ball(On(0.3f, 0.2f, -0.02f), V(0.035f, 0.07f, 0.04f), Cheese, V(0, 0, 20), Finish.Glossy);
    }

    /// <summary>
    /// The bar and its wrapper lean back by the same 10°. A part added here needs that turn as
    /// well, and a place that follows the lean.
    /// </summary>
    private static void Chocolate(ModelParts m)
    {
        m.Box(V(0, 0.42f, 0), V(0.62f, 0.84f, 0.16f), 0.05f, Choco, V(-10, 0, 0));
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 2; column++)
            {
                // The last term moves the upper squares back as they rise, at 0.17 per unit, close
                // to the tangent of 10°. Row 0 comes to y = 0.56, z = 0.087 and row 1 to y = 0.71,
                // z = 0.0615, so both stay on the leaning face.
                m.Box(V(-0.14f + (column * 0.28f), 0.66f + (row * 0.15f) - 0.1f, 0.07f + ((row * 0.15f) - 0.1f) * -0.17f), V(0.22f, 0.12f, 0.06f), 0.03f, Color.FromHex("#83492B"), V(-10, 0, 0));
            }
        }

        // Slightly wider and deeper than the bar, so it covers the lower part on all sides; the
        // foil strip is larger again by 0.01 and shows at the wrapper's upper edge.
        m.Box(V(0, 0.22f, 0.03f), V(0.66f, 0.46f, 0.2f), 0.04f, Wrapper, V(-10, 0, 0));
        m.Box(V(0, 0.45f, -0.01f), V(0.67f, 0.05f, 0.21f), 0.02f, Foil, V(-10, 0, 0), Finish.Glossy);
        m.Box(V(0, 0.2f, 0.15f), V(0.44f, 0.14f, 0.02f), 0.02f, Gold, V(-10, 0, 0), Finish.Glossy);
    }

    private static void TeddyBear(ModelParts m)
    {
        m.Ball(V(0, 0.3f, 0), V(0.28f, 0.3f, 0.24f), Teddy);
        m.Ball(V(0, 0.32f, 0.14f), V(0.16f, 0.18f, 0.12f), TeddyLight);
        m.Ball(V(0, 0.72f, 0), 0.25f, Teddy);
        // Multiplying both the x offset and the roll by side mirrors the parts, so one set of
        // numbers serves left and right.
        foreach (var side in new[] { -1f, 1f })
        {
            m.Ball(V(side * 0.19f, 0.92f, 0f), 0.09f, Teddy);
            m.Ball(V(side * 0.19f, 0.92f, 0.04f), 0.05f, TeddyLight);
            m.Ball(V(side * 0.09f, 0.77f, 0.21f), V(0.035f, 0.045f, 0.03f), Ink, default, Finish.Glossy);
            m.Ball(V(side * 0.3f, 0.36f, 0.06f), V(0.09f, 0.16f, 0.09f), Teddy, V(0, 0, side * 30));
            m.Ball(V(side * 0.15f, 0.07f, 0.12f), V(0.1f, 0.08f, 0.13f), Teddy);
            // Half of the bow tie. The quarter turn lays the cone on its side with its tip towards
            // the middle, where the knot added after the loop hides it.
            m.Cone(V(side * 0.09f, 0.53f, 0.2f), 0.08f, 0.12f, Pink, V(0, 0, side * 90));
        }

        m.Ball(V(0, 0.66f, 0.2f), V(0.1f, 0.08f, 0.08f), TeddyLight);
        m.Ball(V(0, 0.69f, 0.27f), V(0.04f, 0.03f, 0.025f), Ink, default, Finish.Glossy);
        m.Ball(V(0, 0.53f, 0.22f), 0.045f, Pink);
    }

    private static void Flower(ModelParts m)
    {
        // The outline goes up the outside to the rim at 0.38, steps in and comes down to 0.35
        // before closing on the axis, which leaves a raised lip round the top.
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.2f, 0f), new(0.27f, 0.3f), new(0.3f, 0.3f), new(0.31f, 0.38f), new(0.26f, 0.38f), new(0.26f, 0.35f), new(0f, 0.35f)], Terracotta);
        m.Tube([V(0, 0.34f, 0), V(0.02f, 0.55f, 0.01f), V(0, 0.72f, 0)], [0.025f, 0.025f, 0.025f], Stem);
        m.Ball(V(0.1f, 0.5f, 0), V(0.1f, 0.035f, 0.05f), Leaf, V(0, 0, 25));
        m.Ball(V(-0.09f, 0.58f, 0), V(0.09f, 0.03f, 0.05f), Leaf, V(0, 0, -25));

        // The same daisy as the flower toy: eight petals in two pinks round a smiling yellow face.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var tone = i % 2 == 0 ? Pink : Color.FromHex("#FFA6CB");
            // Petals of radius 0.085 sit only about 0.13 apart and so overlap; putting the odd
            // ones 0.015 further back keeps neighbours from sharing the same surface.
            m.Ball(V(MathF.Cos(a) * 0.17f, 0.84f + (MathF.Sin(a) * 0.17f), 0.01f - (i % 2 * 0.015f)), V(0.085f, 0.085f, 0.035f), tone, V(0, 0, a * 180f / MathF.PI));
        }

        m.Ball(V(0, 0.84f, 0.04f), V(0.11f, 0.11f, 0.06f), Cheese, default, Finish.Glossy);
        m.Ball(V(-0.04f, 0.865f, 0.095f), V(0.016f, 0.024f, 0.01f), Ink);
        m.Ball(V(0.04f, 0.865f, 0.095f), V(0.016f, 0.024f, 0.01f), Ink);
        m.Tube([V(-0.045f, 0.82f, 0.094f), V(-0.02f, 0.8f, 0.098f), V(0.02f, 0.8f, 0.098f), V(0.045f, 0.82f, 0.094f)], [0.008f, 0.009f, 0.009f, 0.008f], Ink);
        m.Ball(V(-0.07f, 0.81f, 0.085f), V(0.02f, 0.012f, 0.01f), Color.FromHex("#FF8FA8"));
        m.Ball(V(0.07f, 0.81f, 0.085f), V(0.02f, 0.012f, 0.01f), Color.FromHex("#FF8FA8"));
    }

    private static void GiftBox(ModelParts m)
    {
        m.Box(V(0, 0.28f, 0), V(0.7f, 0.56f, 0.7f), 0.06f, GiftBlue);
        m.Box(V(0, 0.6f, 0), V(0.78f, 0.16f, 0.78f), 0.06f, GiftBlue);
        // The two ribbons reach 0.8 across where the lid is 0.78, and up to 0.69 where it ends at
        // 0.68. They stand 0.01 proud, so they show on the lid and are not buried in it.
        m.Box(V(0, 0.34f, 0), V(0.16f, 0.7f, 0.8f), 0.03f, Gold, default, Finish.Glossy);
        m.Box(V(0, 0.34f, 0), V(0.8f, 0.7f, 0.16f), 0.03f, Gold, default, Finish.Glossy);
        m.Ring(V(-0.13f, 0.77f, 0), 0.12f, 0.045f, Gold, V(90, 0, 60), Finish.Glossy);
        m.Ring(V(0.13f, 0.77f, 0), 0.12f, 0.045f, Gold, V(90, 0, -60), Finish.Glossy);
        m.Ball(V(0, 0.71f, 0), 0.07f, Gold, Finish.Glossy);
    }

    private static void BeachBall(ModelParts m)
    {
        var colors = new[] { Tomato, White, GiftBlue, White, Cheese, White };
        for (var i = 0; i < colors.Length; i++)
        {
            // Six wedges of 60° fill the whole turn, the last ending at exactly 1. They share one
            // place and tilt, without which the panels would come apart.
            m.Add(Wedge(i / (float)colors.Length, (i + 1) / (float)colors.Length), ModelParts.Place(V(0, 0.44f, 0), V(0.44f, 0.44f, 0.44f), V(20, 0, 0)), colors[i], Finish.Glossy);
        }

        // The second, narrow ball is 0.005 longer than the beach ball and has the same tilt, so
        // only its ends come through, as white caps over the points where the panels meet.
        m.Ball(V(0, 0.44f, 0), 0.1f, White).Ball(V(0, 0.44f, 0), V(0.1f, 0.445f, 0.1f), White, V(20, 0, 0), Finish.Glossy);
    }

    /// <summary>A slice of a unit sphere between two fractions of a turn.</summary>
    private static Engine.Assets.Mesh Wedge(float u0, float u1)
    {
        var builder = new Engine.Rendering.MeshBuilder();
        builder.AddGrid(6, 14, (u, v) =>
        {
            var theta = (u0 + ((u1 - u0) * u)) * MathF.PI * 2f;
            var phi = v * MathF.PI;
            // On a unit sphere about the origin a point is its own normal, so it is returned as
            // both. The grid runs from the bottom pole at v = 0 to the top pole at v = 1.
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n, n);
        });
        return builder.ToMesh("Wedge");
    }

    private static void IceCream(ModelParts m)
    {
        // The cone is placed by its base and turned upside down, so its 0.5 of height reaches down
        // to a tip at y = 0.
        m.Cone(V(0, 0.5f, 0), 0.2f, 0.5f, Waffle, V(180, 0, 0));
        m.Ring(V(0, 0.5f, 0), 0.2f, 0.04f, Waffle);
        m.Ball(V(0, 0.6f, 0), V(0.22f, 0.18f, 0.22f), Strawberry);
        m.Ball(V(0.02f, 0.81f, 0), V(0.19f, 0.16f, 0.19f), Mint);
        m.Ball(V(0.13f, 0.5f, 0.13f), V(0.05f, 0.08f, 0.05f), Strawberry);
        m.Ball(V(0.02f, 1f, 0.03f), 0.065f, Cherry, Finish.Glossy);
        m.Tube([V(0.02f, 1.05f, 0.03f), V(0.05f, 1.12f, 0.02f), V(0.1f, 1.15f, 0.02f)], [0.01f, 0.01f, 0.01f], Stem);
        foreach (var (x, z, c) in new[] { (0.1f, 0.14f, Cheese), (-0.12f, 0.1f, GiftBlue), (0.15f, -0.05f, Pink), (-0.05f, 0.17f, Lettuce) })
        {
            m.Ball(V(x, 0.86f, z), V(0.02f, 0.01f, 0.035f), c, V(0, x * 300f, 30));
        }
    }

    /// <summary>
    /// Bends a tapering tube from the stem at the top down to the tip. The size scales the pod
    /// about at, which is its foot on the floor and not its middle. Unlike the degrees used for
    /// turning parts here, lean is in radians.
    /// </summary>
    private static void ChiliPod(ModelParts m, Vector3 at, float size, Color color, float lean)
    {
        var path = new Vector3[7];
        var radii = new float[7];
        for (var i = 0; i < path.Length; i++)
        {
            var t = i / 6f;
            var bend = MathF.Sin(t * MathF.PI * 0.9f) * 0.18f;
            // The lean grows with t, so the top stays under the stem and only the lower end swings
            // out: a lean of 0.8 moves the tip sideways by about 0.22 at size 1. The height goes
            // from 0.92 down to 0.12.
            var p = V(bend + (MathF.Sin(lean) * t * 0.3f), 0.92f - (t * 0.8f), 0f) * size;
            path[i] = at + p;
            // Tapers from 0.15 at the stem to about 0.03 at the tip; the added 0.01 belongs to
            // both.
            radii[i] = (0.14f * (1f - (t * 0.85f)) + 0.01f) * size;
        }

        m.Tube(path, radii, color, Finish.Glossy);
        m.Cylinder(at + (V(0, 0.9f, 0) * size), 0.1f * size, 0.06f * size, Stem);
        m.Tube([at + (V(0, 0.95f, 0) * size), at + (V(-0.05f, 1.05f, 0) * size), at + (V(-0.14f, 1.08f, 0) * size)], [0.025f * size, 0.022f * size, 0.02f * size], Stem);
    }

    private static void LemonFruit(ModelParts m)
    {
        m.Ball(V(0, 0.36f, 0), V(0.46f, 0.34f, 0.34f), Lemon, V(0, 0, 12), Finish.Glossy);
        // The nubs lie on the long axis of the tilted fruit: at 0.45 from the middle a 12° tilt
        // raises or lowers them by about 0.1, hence 0.46 on one side and 0.27 on the other.
        m.Ball(V(0.45f, 0.46f, 0), V(0.07f, 0.05f, 0.05f), Lemon, V(0, 0, 12));
        m.Ball(V(-0.45f, 0.27f, 0), V(0.07f, 0.05f, 0.05f), Lemon, V(0, 0, 12));
        m.Ball(V(0.08f, 0.72f, 0.02f), V(0.16f, 0.03f, 0.07f), Leaf, V(0, 20, 20));
        m.Tube([V(0, 0.66f, 0), V(0.01f, 0.72f, 0)], [0.02f, 0.02f], Stem);
    }

    /// <summary>
    /// Offsets from at and sizes are multiplied by s, while at itself is not, so the pie grows from
    /// its foot. The cream starts 0.02 under the tin's top and the cherry sits sunk in the cream's
    /// peak, which hides both joins.
    /// </summary>
    private static void CreamPie(ModelParts m, Vector3 at, float s)
    {
        m.Lathe(at, [new(0f, 0f), new(0.38f * s, 0f), new(0.46f * s, 0.18f * s), new(0.5f * s, 0.2f * s), new(0.5f * s, 0.22f * s), new(0f, 0.22f * s)], Tin, default, default, Finish.Glossy);
        m.Lathe(at + V(0, 0.2f * s, 0), [new(0f, 0f), new(0.48f * s, 0f), new(0.44f * s, 0.12f * s), new(0.3f * s, 0.24f * s), new(0.14f * s, 0.42f * s), new(0.05f * s, 0.55f * s), new(0f, 0.56f * s)], Cream);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            m.Ball(at + (V(MathF.Cos(a) * 0.4f, 0.27f, MathF.Sin(a) * 0.4f) * s), 0.09f * s, Cream);
        }

        m.Ball(at + (V(0, 0.8f, 0) * s), 0.09f * s, Cherry, Finish.Glossy);
        m.Ball(at + (V(-0.02f, 0.42f, 0.3f) * s), V(0.05f, 0.05f, 0.02f) * s, Strawberry);
    }

    /// <summary>
    /// A tall can with a domed shoulder, a press button and a side nozzle puffing mist: no soda
    /// can has those. Green with pink stripes, the same can the character is sprayed with.
    /// </summary>
    private static void SprayCan(ModelParts m)
    {
        m.Cylinder(V(0, 0, 0), 0.2f, 0.74f, CanGreen, default, Finish.Glossy);
        // The rim sits a hair below the can so their bottoms never fight.
        m.Cylinder(V(0, -0.006f, 0), 0.205f, 0.056f, Tin, default, Finish.Glossy);
        // The stripes have a radius of 0.205 against the can's 0.2, so they lie just over its
        // surface and do not flicker with it.
        foreach (var y in new[] { 0.2f, 0.46f })
        {
            m.Cylinder(V(0, y, 0), 0.205f, 0.08f, CanPink, default, Finish.Glossy);
        }

        m.Cylinder(V(0, 0.33f, 0), 0.206f, 0.035f, Cheese);
        m.Lathe(V(0, 0.74f, 0), [new(0.2f, 0f), new(0.17f, 0.07f), new(0.09f, 0.12f), new(0f, 0.13f)], Tin, default, default, Finish.Glossy);
        m.Cylinder(V(0, 0.84f, 0), 0.035f, 0.05f, Tin);
        m.Cylinder(V(0, 0.88f, 0), 0.08f, 0.09f, White, default, Finish.Glossy);
        m.Cylinder(V(0, 0.97f, 0), 0.075f, 0.02f, CanPink);
        // The roll of 90° lays the nozzle along -x, the side on which the mist comes out.
        m.Cylinder(V(-0.06f, 0.925f, 0.02f), 0.022f, 0.05f, Ink, V(0, 0, 90));

        // A puff of pink mist leaving the nozzle sideways (to the right seen from the front), as the icon shows it.
        foreach (var (x, y, z, r) in new[] { (0.17f, 0.94f, 0.03f, 0.045f), (0.25f, 0.97f, 0.05f, 0.065f), (0.31f, 0.93f, 0f, 0.06f), (0.35f, 1.02f, 0.04f, 0.075f), (0.43f, 0.97f, 0.02f, 0.07f), (0.3f, 1.05f, -0.02f, 0.05f) })
        {
            // The list holds distances to the viewer's right. The front faces +z, where that side
            // is -x, hence the minus sign.
            m.Ball(V(-x, y, z), r, Mist, Finish.Glow);
        }

        foreach (var (x, y, z) in new[] { (0.24f, 1.08f, 0.06f), (0.47f, 1.07f, 0.05f), (0.4f, 0.88f, 0.07f) })
        {
            m.Ball(V(-x, y, z), 0.018f, Cheese, Finish.Glow);
        }
    }

    /// <summary>
    /// Builds the whole egg from the same pieces it later breaks into, so the two match exactly.
    /// </summary>
    private static void EggWhole(ModelParts m)
    {
        foreach (var (_, piece, centre) in EggShellPieces())
        {
            foreach (var (mesh, transform, color, finish) in piece.Parts)
            {
                // The piece's own transform, applied first, took its centre to the origin; this
                // puts it back where it belongs in the egg.
                m.Add(mesh, transform * System.Numerics.Matrix4x4.CreateTranslation(centre), color, finish);
            }
        }
    }

    /// <summary>What the thrown egg holds inside its loose shell pieces.</summary>
    public static ModelParts EggInside() => new ModelParts().Ball(V(0, 0.4f, 0), 0.15f, Cheese);

    private static void WaterCup(ModelParts m)
    {
        // The water stops at a height of 0.7, under the glass's rim at 0.78, and the ice is set so
        // that it breaks through that surface.
        m.Lathe(V(0, 0.02f, 0), [new(0f, 0f), new(0.25f, 0f), new(0.3f, 0.68f), new(0f, 0.68f)], Water, default, default, Finish.Clear);
        m.Ball(V(0.05f, 0.6f, 0.05f), V(0.08f, 0.07f, 0.08f), White, V(20, 30, 0), Finish.Glossy);
        m.Ball(V(-0.1f, 0.63f, -0.05f), V(0.07f, 0.06f, 0.07f), White, V(-15, 10, 10), Finish.Glossy);
        m.Tube([V(0.12f, 0.2f, 0f), V(0.2f, 0.8f, 0f), V(0.28f, 0.95f, 0f), V(0.4f, 0.98f, 0f)], [0.025f, 0.025f, 0.025f, 0.025f], Pink);
        // The outline goes up the outside and back down the inside to 0.04, so the glass has a
        // real wall, 0.03 thick at the rim, and a solid base.
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.26f, 0f), new(0.34f, 0.78f), new(0.31f, 0.78f), new(0.25f, 0.04f), new(0f, 0.04f)], Glass, default, default, Finish.Clear);
    }

    /// <summary>
    /// Offsets and sizes are multiples of r, so a bomb of any size keeps its proportions. The
    /// highlight and the spark use Finish.Glow, and Ghosts relies on that to leave them out of its
    /// shells.
    /// </summary>
    private static void Bomb(ModelParts m, Vector3 centre, float r, Color body)
    {
        m.Ball(centre, r, body, Finish.Glossy);
        m.Ball(centre + V(-r * 0.38f, r * 0.42f, r * 0.62f), V(r * 0.16f, r * 0.1f, r * 0.05f), White.WithAlpha(1f), V(0, 0, 35), Finish.Glow);
        m.Cylinder(centre + V(0, r * 0.85f, 0), r * 0.3f, r * 0.3f, Tin, default, Finish.Glossy);
        // The fuse starts at 1.12 r, inside the cap that ends at 1.15 r, so no gap shows between
        // them.
        var top = centre + V(0, r * 1.12f, 0);
        m.Tube([top, top + V(r * 0.1f, r * 0.3f, 0), top + V(r * 0.35f, r * 0.45f, 0), top + V(r * 0.55f, r * 0.4f, 0)], [r * 0.06f, r * 0.06f, r * 0.06f, r * 0.06f], Color.FromHex("#C9A27A"));
        var spark = top + V(r * 0.6f, r * 0.42f, 0);
        m.Ball(spark, r * 0.16f, Spark, Finish.Glow);
        m.Ball(spark + V(0, 0, r * 0.05f), r * 0.09f, Cheese, Finish.Glow);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2f / 5f;
            // Five thin cones, 72° apart, share their base at the spark's middle and turn only
            // about z, which makes a flat star facing the front.
            m.Cone(spark, r * 0.05f, r * 0.32f, Cheese, V(0, 0, (a * 180f / MathF.PI) + 90f), Finish.Glow);
        }
    }

    /// <summary>A heap of little bombs, every fuse lit: plainly more than one on its way.</summary>
    private static void BombPack(ModelParts m)
    {
        var bodies = new[] { BombBody, Color.FromHex("#4A3F6B"), Color.FromHex("#2E2C44") };
        var heap = new (float X, float Y, float Z)[] { (-0.34f, 0.19f, 0.04f), (0f, 0.19f, 0.1f), (0.34f, 0.19f, 0.02f), (-0.17f, 0.48f, -0.04f), (0.18f, 0.49f, -0.02f), (0f, 0.76f, -0.06f) };
        for (var i = 0; i < heap.Length; i++)
        {
            // The three body colours repeat over the six bombs, two of each, and the last one, on
            // top of the heap, is a little larger. The lower three have y equal to their radius
            // and so rest on the floor.
            Bomb(m, V(heap[i].X, heap[i].Y, heap[i].Z), i == heap.Length - 1 ? 0.2f : 0.19f, bodies[i % bodies.Length]);
        }
    }

    private static void WaterBalloons(ModelParts m)
    {
        foreach (var (x, y, z, c) in new[] { (-0.2f, 0.3f, 0.05f, Balloon), (0.22f, 0.32f, 0f, Color.FromHex("#7EE0FF")), (0f, 0.62f, -0.05f, Color.FromHex("#5C8DFF")) })
        {
            // The roll comes from the x position, about 12° to the left for the left balloon and
            // 13° to the right for the right one, so they lean away from each other; the middle
            // one stays upright.
            WaterBalloon(m, V(x, y, z), 1f, c, x * -60f);
        }
    }

    /// <summary>A thin see-through skin with the water sloshing inside it, the knot below.</summary>
    private static void WaterBalloon(ModelParts m, Vector3 centre, float s, Color skin, float roll)
    {
        var r = 0.22f * s;
        var tall = 0.25f * s;
        var turn = V(0, 0, roll);
        // The turn is needed as a matrix as well: parts get it through their own angles, but their
        // offsets from the centre have to be turned by hand in At, or the knot and the highlight
        // would come away from a rolled balloon.
        var rotation = System.Numerics.Matrix4x4.CreateFromQuaternion(Engine.Mathematics.Euler.ToQuaternion(turn));
        Vector3 At(Vector3 local) => centre + Vector3.Transform(local, rotation);

        // The water fills the lower two thirds of the skin with a flat top.
        var profile = new List<Vector2>();
        for (var i = 0; i <= 6; i++)
        {
            // Sweeps from straight down, -90°, to 9° above the middle, so at s = 1 the water's
            // surface lies about 0.035 above the centre. The factor 0.9 keeps the water inside the
            // skin.
            var angle = -MathF.PI / 2f + (i / 6f * MathF.PI * 0.55f);
            profile.Add(new Vector2(MathF.Cos(angle) * r * 0.9f, MathF.Sin(angle) * tall * 0.9f));
        }

        // Closes the outline on the axis at the height of the last point, which gives the flat
        // surface. It has to come after the loop, since it reads that point.
        profile.Add(new Vector2(0f, profile[^1].Y));
        m.Lathe(centre, [.. profile], BalloonWater, default, turn, Finish.Glossy);
        // The skin takes the colour mixed 60% with white, while the knot below keeps the full
        // colour.
        m.Ball(centre, V(r, tall, r), Color.Lerp(skin, White, 0.6f).WithAlpha(1f), turn, Finish.Clear);
        // The cone's tip reaches 0.015 up into the skin at s = 1, so the knot joins it without a
        // gap.
        m.Cone(At(V(0, -tall - (0.035f * s), 0)), 0.045f * s, 0.05f * s, skin, turn);
        m.Ball(At(V(-0.07f * s, 0.12f * s, 0.17f * s)), V(0.045f, 0.065f, 0.02f) * s, White, V(0, 0, 20 + roll), Finish.Glow);
    }

    /// <summary>One water balloon on its own, for the pictures of many.</summary>
    public static ModelParts OneWaterBalloon(Color skin)
    {
        var m = new ModelParts();
        // At this height the knot's lower edge is at 0.015, so the balloon only just clears the
        // floor.
        WaterBalloon(m, V(0, 0.3f, 0), 1f, skin, 0f);
        return m;
    }

    /// <summary>
    /// The frosting begins 0.02 under the cup's top and the cherry dips into the frosting's peak,
    /// so the joins stay hidden. As in CreamPie, s scales the cake from its foot and leaves at
    /// alone.
    /// </summary>
    private static void Cupcake(ModelParts m, Vector3 at, float s, Color frosting)
    {
        m.Lathe(at, [new(0f, 0f), new(0.2f * s, 0f), new(0.27f * s, 0.26f * s), new(0f, 0.26f * s)], Pink);
        m.Lathe(at + V(0, 0.24f * s, 0), [new(0f, 0f), new(0.3f * s, 0f), new(0.28f * s, 0.1f * s), new(0.18f * s, 0.2f * s), new(0.08f * s, 0.32f * s), new(0f, 0.36f * s)], frosting);
        m.Ball(at + V(0, 0.64f * s, 0), 0.07f * s, Cherry, Finish.Glossy);
    }

    public static ModelParts OneCupcake(Color frosting)
    {
        var m = new ModelParts();
        Cupcake(m, Vector3.Zero, 1f, frosting);
        return m;
    }

    private static void CakeStorm(ModelParts m)
    {
        Cupcake(m, V(-0.25f, 0f, 0.05f), 1f, Cream);
        Cupcake(m, V(0.25f, 0f, 0.05f), 1f, Strawberry);
        // The top cake starts at 0.5, lower than the tips of the two below, which reach 0.6, and
        // so settles between them.
        Cupcake(m, V(0f, 0.5f, 0f), 0.9f, Mint);
    }

    private static void EggRain(ModelParts m)
    {
        m.Ring(V(0, 0.12f, 0), 0.36f, 0.12f, Nest);
        m.Cylinder(V(0, 0.02f, 0), 0.34f, 0.08f, Nest);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // A twig runs from inside the nest at radius 0.3 to 0.48, with its outer end swung on
            // by 0.5 radians, about 29°, so it sticks out at a slant.
            m.Tube([V(MathF.Cos(a) * 0.3f, 0.16f, MathF.Sin(a) * 0.3f), V(MathF.Cos(a + 0.5f) * 0.48f, 0.22f, MathF.Sin(a + 0.5f) * 0.48f)], [0.02f, 0.015f], Color.FromHex("#C89560"));
        }

        // A full nest, and more eggs still dropping in from above.
        foreach (var (x, y, z, tilt) in new[] { (-0.17f, 0.3f, 0.08f, -18f), (0.17f, 0.3f, 0.07f, 15f), (0f, 0.3f, -0.14f, 0f), (0f, 0.3f, 0.16f, 4f), (-0.08f, 0.52f, 0f, -10f), (0.1f, 0.5f, -0.02f, 12f) })
        {
            m.Ball(V(x, y, z), V(0.13f, 0.17f, 0.13f), Shell, V(0, 0, tilt), Finish.Glossy);
        }

        foreach (var (x, y, s) in new[] { (-0.24f, 0.86f, 0.8f), (0.22f, 0.98f, 0.7f) })
        {
            // The scale goes on the radii only; the listed x and y are the egg's final place. Its
            // tilt comes from x, so the two lean away from each other.
            m.Ball(V(x, y, 0.04f), V(0.13f, 0.17f, 0.13f) * s, Shell, V(0, 0, x * -60f), Finish.Glossy);
            foreach (var dx in new[] { -0.05f, 0.05f })
            {
                // Two short streaks over the egg that thin out upwards and show it falling. They
                // start at the egg's upper end, 0.2 s above its middle.
                m.Tube([V(x + (dx * s), y + (0.2f * s), 0.04f), V(x + (dx * s), y + (0.34f * s), 0.04f)], [0.012f * s, 0.006f * s], White);
            }
        }
    }

    /// <summary>
    /// One smooth ball, 0.4 tall and standing on the floor, with none of the loose pieces of
    /// EggWhole.
    /// </summary>
    public static ModelParts OneEgg() => new ModelParts().Ball(V(0, 0.2f, 0), V(0.15f, 0.2f, 0.15f), Shell, default, Finish.Glossy);

    public static ModelParts OneChili(Color color)
    {
        var m = new ModelParts();
        ChiliPod(m, Vector3.Zero, 1f, color, 0f);
        return m;
    }

    /// <summary>
    /// Places the bomb with its underside at y = 0.02. GrowingBomb grows its shell from that
    /// height, so the two numbers belong together.
    /// </summary>
    public static ModelParts OneBomb(Color body)
    {
        var m = new ModelParts();
        Bomb(m, V(0f, 0.42f, 0f), 0.4f, body);
        return m;
    }

    private static void ChiliFountain(ModelParts m)
    {
        // The lean sends the tip outwards to -x and the next pod's to +x. The pods are no exact
        // mirror images, since the bend inside ChiliPod goes to +x in both: the tips land near x =
        // -0.34 and 0.43.
        ChiliPod(m, V(-0.2f, 0f, 0f), 0.85f, Chili, -0.8f);
        ChiliPod(m, V(0.2f, 0f, 0f), 0.85f, Color.FromHex("#FF5A2A"), 0.8f);
        ChiliPod(m, V(0f, 0.1f, -0.08f), 0.9f, Color.FromHex("#D81E3A"), 0f);
        m.Ring(V(0, 0.78f, 0), 0.12f, 0.03f, Gold, V(0, 0, 0), Finish.Glossy);
    }

    private static void Bowl(ModelParts m, Color bowl)
    {
        // The outline closes across the top at 0.38 to 0.4, so the bowl has no hollow inside. A
        // filling has to rise above that to be seen, as the stew does to 0.55 and the swamp water
        // to 0.4 in the middle.
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.22f, 0f), new(0.22f, 0.05f), new(0.4f, 0.16f), new(0.5f, 0.36f), new(0.5f, 0.4f), new(0.46f, 0.4f), new(0f, 0.38f)], bowl, default, default, Finish.Glossy);
    }

    /// <summary>
    /// The point given is the middle of the body, and the sizes are fixed, so the fly is equally
    /// big on every dish.
    /// </summary>
    private static void Fly(ModelParts m, Vector3 at)
    {
        m.Ball(at, V(0.05f, 0.04f, 0.04f), Ink);
        m.Ball(at + V(-0.03f, 0.05f, 0), V(0.05f, 0.025f, 0.02f), White.WithAlpha(1f), V(0, 0, 30), Finish.Clear);
        m.Ball(at + V(0.03f, 0.05f, 0), V(0.05f, 0.025f, 0.02f), White.WithAlpha(1f), V(0, 0, -30), Finish.Clear);
        m.Ball(at + V(0.03f, 0.01f, 0.03f), 0.015f, Tomato, Finish.Glow);
    }

    private static void GreenStew(ModelParts m)
    {
        Bowl(m, Palette.Bowl);
        m.Lathe(V(0, 0.37f, 0), [new(0f, 0f), new(0.48f, 0f), new(0.45f, 0.07f), new(0.2f, 0.16f), new(0f, 0.18f)], Goo, default, default, Finish.Glossy);
        foreach (var (x, z, r) in new[] { (0.18f, 0.1f, 0.08f), (-0.2f, -0.05f, 0.06f), (0.02f, 0.25f, 0.05f), (-0.1f, 0.2f, 0.04f) })
        {
            m.Ball(V(x, 0.49f, z), r, GooLight, Finish.Glossy);
        }

        // A fish skeleton pokes out of the stew.
        m.Tube([V(-0.1f, 0.4f, -0.1f), V(0.05f, 0.62f, -0.12f), V(0.16f, 0.82f, -0.14f)], [0.02f, 0.02f, 0.02f], Bone);
        for (var i = 0; i < 3; i++)
        {
            // The three ribs follow the spine, which leans to the right as it rises: the steps of
            // 0.1 up and 0.07 across stay within about 0.01 of its line.
            var y = 0.5f + (i * 0.1f);
            var x = -0.04f + (i * 0.07f);
            m.Tube([V(x - 0.1f, y + 0.03f, -0.11f), V(x, y, -0.12f), V(x + 0.1f, y - 0.03f, -0.11f)], [0.012f, 0.014f, 0.012f], Bone);
        }

        m.Ball(V(0.2f, 0.88f, -0.15f), V(0.07f, 0.05f, 0.03f), Bone, V(0, 0, 40));
        m.Ball(V(0.22f, 0.9f, -0.11f), 0.015f, Ink);
        Fly(m, V(-0.3f, 0.78f, 0.1f));
    }

    private static void BlueJelly(ModelParts m)
    {
        m.Cylinder(V(0, 0, 0), 0.5f, 0.05f, White, default, Finish.Glossy);
        // Eyeball, iris and pupil get smaller, and each is set further forward, their fronts at z
        // = 0.22, 0.27 and 0.28, so that each shows in front of the one before.
        m.Ball(V(0.02f, 0.34f, 0.1f), 0.12f, White, Finish.Glossy);
        m.Ball(V(0.03f, 0.36f, 0.2f), 0.07f, Color.FromHex("#3FCF7F"));
        m.Ball(V(0.035f, 0.37f, 0.24f), 0.04f, Ink, Finish.Glossy);
        m.Ball(V(-0.18f, 0.22f, -0.05f), V(0.05f, 0.09f, 0.05f), Fish);
        // The jelly is see-through and wide enough to hold the eye and the small ball added before
        // it, so those show inside it.
        m.Lathe(V(0, 0.05f, 0), [new(0f, 0f), new(0.42f, 0f), new(0.42f, 0.08f), new(0.36f, 0.12f), new(0.38f, 0.3f), new(0.3f, 0.34f), new(0.3f, 0.52f), new(0.2f, 0.58f), new(0f, 0.6f)], Jelly, default, default, Finish.Clear);
        // A fly where a dessert would have its cherry.
        Fly(m, V(0.14f, 0.76f, 0.06f));
    }

    /// <summary>
    /// Brown-green pond water in a bowl: a frog peeks out of it beside a lily pad, an old
    /// boot sticks up behind, a reed leans over and bubbles burst on top.
    /// </summary>
    private static void SwampSoup(ModelParts m)
    {
        Bowl(m, Color.FromHex("#5A6E8C"));
        m.Lathe(V(0, 0.34f, 0), [new(0f, 0f), new(0.49f, 0f), new(0.485f, 0.05f), new(0f, 0.06f)], Swamp);
        m.Ball(V(0.22f, 0.4f, 0.2f), V(0.13f, 0.012f, 0.11f), Leaf, V(0, 30, 0));
        m.Ball(V(0.24f, 0.415f, 0.22f), 0.03f, Pink);
        foreach (var (x, z, r) in new[] { (-0.25f, -0.1f, 0.05f), (0.34f, 0.0f, 0.045f), (0.08f, 0.33f, 0.035f), (-0.34f, 0.16f, 0.03f) })
        {
            m.Ball(V(x, 0.41f, z), r, Color.FromHex("#9BAF55"), Finish.Glossy);
        }

        // The boot: a shaft standing out of the water and its sole and toe pointing up at the back.
        var boot = V(0, 0, -14);
        // The shaft, foot and sole share one tilt of -14°; a change to only one of them would pull
        // the boot apart.
        m.Box(V(0.2f, 0.5f, -0.16f), V(0.15f, 0.34f, 0.15f), 0.05f, Boot, boot);
        m.Box(V(0.27f, 0.68f, -0.16f), V(0.3f, 0.12f, 0.17f), 0.05f, Boot, boot);
        m.Box(V(0.28f, 0.62f, -0.16f), V(0.32f, 0.035f, 0.18f), 0.015f, Color.FromHex("#4A3020"), boot);
        m.Ring(V(0.16f, 0.67f, -0.16f), 0.075f, 0.018f, Color.FromHex("#C9B08A"), V(90, 0, -14));

        // The frog, half under: a green dome with two bulging eyes.
        var frog = Color.FromHex("#6FC64A");
        m.Ball(V(-0.1f, 0.38f, 0.14f), V(0.2f, 0.12f, 0.17f), frog, default, Finish.Glossy);
        foreach (var side in new[] { -1f, 1f })
        {
            // The eye sits at the very top of the head, at y = 0.5. Lid, white and pupil reach
            // 0.07, 0.09 and 0.107 in front of this point, so each one comes through the last.
            var eye = V(-0.1f + (side * 0.1f), 0.5f, 0.2f);
            m.Ball(eye, 0.07f, frog, Finish.Glossy);
            m.Ball(eye + V(0, 0.01f, 0.045f), 0.045f, White, Finish.Glossy);
            m.Ball(eye + V(side * -0.005f, 0.01f, 0.085f), 0.022f, Ink, Finish.Glossy);
        }

        m.Tube([V(-0.2f, 0.41f, 0.29f), V(-0.1f, 0.39f, 0.31f), V(0f, 0.41f, 0.29f)], [0.01f, 0.012f, 0.01f], Color.FromHex("#2F6B2A"));

        // A reed with its brown head, leaning over the rim.
        m.Tube([V(-0.38f, 0.36f, -0.12f), V(-0.42f, 0.7f, -0.1f), V(-0.4f, 0.98f, -0.08f)], [0.018f, 0.016f, 0.012f], Stem);
        m.Ball(V(-0.41f, 0.86f, -0.09f), V(0.035f, 0.09f, 0.035f), Color.FromHex("#7A4A2A"));
    }

    private static void MudPie(ModelParts m)
    {
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.38f, 0f), new(0.48f, 0.16f), new(0.52f, 0.18f), new(0.5f, 0.22f), new(0f, 0.22f)], Tin, default, default, Finish.Glossy);
        m.Ball(V(0, 0.22f, 0), V(0.47f, 0.18f, 0.47f), Mud);
        foreach (var (x, z, r) in new[] { (0.15f, 0.1f, 0.14f), (-0.18f, 0.05f, 0.12f), (0.02f, -0.18f, 0.13f), (-0.05f, 0.22f, 0.1f) })
        {
            m.Ball(V(x, 0.34f, z), r, Color.FromHex("#8A5B36"));
        }

        // Both worms start at y = 0.4, at the level of the lumps, so they seem to crawl out of the
        // mud.
        m.Tube([V(0.1f, 0.4f, 0.15f), V(0.14f, 0.55f, 0.18f), V(0.08f, 0.65f, 0.2f), V(0.0f, 0.66f, 0.22f)], [0.035f, 0.035f, 0.033f, 0.03f], Worm);
        m.Ball(V(-0.01f, 0.68f, 0.24f), 0.012f, Ink);
        m.Tube([V(-0.2f, 0.4f, -0.05f), V(-0.26f, 0.5f, 0f), V(-0.2f, 0.56f, 0.05f)], [0.03f, 0.03f, 0.028f], Worm);
        m.Ball(V(-0.19f, 0.57f, 0.08f), 0.01f, Ink);
        m.Ball(V(0.2f, 0.44f, -0.1f), V(0.06f, 0.04f, 0.08f), Color.FromHex("#9B9B9B"));
        Fly(m, V(0.05f, 0.78f, -0.1f));
        Fly(m, V(-0.3f, 0.66f, 0.15f));
    }

    /// <summary>
    /// A murky shake with a whole fish dunked in it head first: its tail and back fin stand out
    /// of the froth, a fish is printed on the glass and a straw leans in.
    /// </summary>
    private static void FishShake(ModelParts m)
    {
        // Solid, unlike the water in the cup, so what is dipped in it is hidden and only the parts
        // above the froth show. The clear glass goes round it.
        m.Lathe(V(0, 0.03f, 0), [new(0f, 0f), new(0.2f, 0f), new(0.28f, 0.66f), new(0f, 0.66f)], Shake, default, default, Finish.Solid);
        m.Ball(V(0, 0.69f, 0), V(0.29f, 0.07f, 0.29f), Color.FromHex("#C9D6A6"));
        m.Ball(V(-0.14f, 0.74f, 0.1f), 0.06f, Color.FromHex("#C9D6A6"));
        m.Ball(V(0.16f, 0.73f, -0.06f), 0.05f, Color.FromHex("#C9D6A6"));
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.22f, 0f), new(0.32f, 0.8f), new(0.29f, 0.8f), new(0.2f, 0.03f), new(0f, 0.03f)], Glass, default, default, Finish.Clear);

        // The fish, head down in the shake: its body rises out of the froth to a wide forked tail.
        m.Ball(V(0.03f, 0.84f, 0f), V(0.1f, 0.19f, 0.07f), Fish, V(0, 0, -12));
        m.Ball(V(0.05f, 0.82f, 0.035f), V(0.06f, 0.14f, 0.04f), Color.FromHex("#BFE0F0"), V(0, 0, -12));
        // A forked tail drawn lying along +x, with its notch at x = 0.07; the roll of 78° stands
        // it nearly upright on the end of the fish.
        m.Slab([new(0f, 0f), new(0.17f, 0.16f), new(0.07f, 0f), new(0.17f, -0.16f)], 0.035f, V(0.07f, 1.0f, 0f), Fish, V(0, 0, 78));
        m.Slab([new(0f, 0f), new(0.1f, 0.03f), new(0.02f, 0.1f)], 0.025f, V(-0.06f, 0.86f, 0f), Fish, V(0, 0, 95));

        // The fish printed on the glass, so even the glass says what is in it.
        var print = Color.FromHex("#4F86A8");
        // On the side that faces the viewer of the item pictures, turned to lie along the glass.
        m.Ball(V(-0.12f, 0.36f, 0.25f), V(0.11f, 0.065f, 0.014f), print, V(0, -26, 0));
        m.Slab([new(0f, 0f), new(0.075f, 0.065f), new(0.075f, -0.065f)], 0.014f, V(-0.03f, 0.36f, 0.295f), print, V(0, -26, 0));
        m.Ball(V(-0.17f, 0.375f, 0.24f), 0.016f, White);

        m.Tube([V(-0.1f, 0.5f, 0f), V(-0.14f, 1.0f, 0f), V(-0.26f, 1.08f, 0f)], [0.025f, 0.025f, 0.025f], Lemon);
        m.Ball(V(0.1f, 0.5f, 0.2f), 0.04f, White, Finish.Clear);
        m.Ball(V(-0.12f, 0.22f, 0.2f), 0.03f, White, Finish.Clear);
    }

    /// <summary>
    /// A slime of every colour at once melting off its plate: lumps running into each other,
    /// drips over the rim, bubbles, mismatched googly eyes and a fly. Slimy, not a dessert.
    /// </summary>
    private static void RainbowGoo(ModelParts m)
    {
        m.Cylinder(V(0, 0, 0), 0.5f, 0.05f, White, default, Finish.Glossy);
        // The puddles and drips below pick their colours by index into this list, so changing its
        // order recolours them. The drips use 3, 1 and 0, the same numbers as the puddles they run
        // from.
        var slime = new[] { Color.FromHex("#8FD12E"), Color.FromHex("#B04FD8"), Color.FromHex("#FF8A1F"), Color.FromHex("#3FB8E8"), Color.FromHex("#E8E23A"), Color.FromHex("#E8457A") };

        // Puddles of the colours run into each other and spill over the rim at the front.
        foreach (var (x, z, r, c) in new[] { (0.05f, -0.05f, 0.36f, 0), (-0.26f, 0.22f, 0.24f, 3), (0.24f, 0.24f, 0.2f, 1) })
        {
            // The puddle's middle is 0.01 over the plate's top at 0.05 and it is only 0.045 high
            // each way, so it shows as a flat pool.
            m.Ball(V(x, 0.06f, z), V(r, 0.045f, r * 0.9f), slime[c], V(0, x * 90f, 0), Finish.Glossy);
        }
        var lumps = new (float X, float Y, float Z, float R)[] { (-0.18f, 0.16f, 0.08f, 0.19f), (0.16f, 0.15f, 0.1f, 0.18f), (0f, 0.17f, -0.16f, 0.2f), (0.02f, 0.32f, 0.02f, 0.17f), (-0.12f, 0.44f, 0f, 0.11f), (0.1f, 0.2f, 0.24f, 0.1f) };
        for (var i = 0; i < lumps.Length; i++)
        {
            var (x, y, z, r) = lumps[i];
            // Starts one colour along and wraps round: lump 0 takes colour 1 and lump 5 takes
            // colour 0, so the six lumps use the six colours once each.
            m.Ball(V(x, y, z), V(r * 1.15f, r * 0.8f, r), slime[(i + 1) % slime.Length], V(0, i * 40f, i % 2 == 0 ? 10f : -10f), Finish.Glossy);
        }

        // Drips hanging over the plate's edge.
        foreach (var (x, z, length, c) in new[] { (-0.36f, 0.36f, 0.07f, 3), (-0.14f, 0.46f, 0.05f, 3), (0.3f, 0.4f, 0.06f, 1), (0.46f, 0.1f, 0.04f, 0) })
        {
            var rim = V(x, 0.07f, z);
            // The drip narrows and then swells to 0.038 at its lower end, like a drop about to
            // fall, and moves forward a little on its way down.
            m.Tube([rim, rim + V(0, -length * 0.6f, 0.02f), rim + V(0, -length, 0.03f)], [0.03f, 0.026f, 0.038f], slime[c], Finish.Glossy);
        }

        foreach (var (x, y, z, r) in new[] { (0.24f, 0.28f, 0.14f, 0.045f), (-0.3f, 0.22f, 0.2f, 0.035f), (0.14f, 0.44f, -0.02f, 0.03f) })
        {
            m.Ball(V(x, y, z), r, White.WithAlpha(1f), Finish.Clear);
        }

        // Googly eyes, one big and one small, looking different ways.
        foreach (var (x, y, r, look) in new[] { (-0.07f, 0.52f, 0.075f, -0.25f), (0.1f, 0.47f, 0.05f, 0.3f) })
        {
            m.Ball(V(x, y, 0.1f), r, White, Finish.Glossy);
            // The look value is a share of the eye's radius, so -0.25 and 0.3 turn the pupils to
            // opposite sides by amounts that suit each eye.
            m.Ball(V(x + (look * r), y - (r * 0.2f), 0.1f + (r * 0.8f)), r * 0.5f, Ink, Finish.Glossy);
        }

        Fly(m, V(0.32f, 0.72f, 0f));
    }

    public static readonly Color GrowBomb = Magenta;
    public static readonly Color ShrinkChili = Color.FromHex("#5FCB3A");

    /// <summary>See-through shells of a bigger size round the real thing, grown from its base: the size it swells to or shrinks from.</summary>
    private static void Ghosts(ModelParts m, ModelParts core, Vector3 pivot, Color color, params float[] scales)
    {
        var solid = core.Parts.ToList();
        foreach (var scale in scales)
        {
            // Scales about the pivot by moving it to the origin, scaling and moving it back, so
            // the pivot stays put. With the pivot at y = 0.02 and a scale of 1.35, a point at 0.82
            // goes up to 1.10.
            var grow = System.Numerics.Matrix4x4.CreateTranslation(-pivot) * System.Numerics.Matrix4x4.CreateScale(scale) * System.Numerics.Matrix4x4.CreateTranslation(pivot);
            foreach (var (mesh, transform, _, finish) in solid)
            {
                // Glowing parts, such as sparks and highlights, get no shell; a pale copy of each
                // would float round the real one.
                if (finish != Finish.Glow)
                {
                    // The part's own transform comes first and the growth second, so the shell
                    // swells as a whole about the pivot. In the other order the offsets between
                    // its parts would not grow. The part's own colour and finish are replaced.
                    m.Add(mesh, transform * grow, color.WithAlpha(1f), Finish.Clear);
                }
            }
        }

        // The real thing goes in once, at its own size and with its own colours, however many
        // shells there are.
        foreach (var (mesh, transform, tint, finish) in solid)
        {
            m.Add(mesh, transform, tint, finish);
        }
    }

    private static void GrowingBomb(ModelParts m) => Ghosts(m, OneBomb(GrowBomb), V(0, 0.02f, 0), Color.FromHex("#F4A8EE"), 1.35f);

    private static void GrowingBalloon(ModelParts m)
    {
        var balloon = new ModelParts();
        // At size 1.7 the knot's lower edge lies at about 0.016, next to the pivot of 0.02 used
        // below, so the shell grows up and outwards from the floor.
        WaterBalloon(balloon, V(0, 0.5f, 0), 1.7f, Balloon, 0f);
        Ghosts(m, balloon, V(0, 0.02f, 0), Color.FromHex("#BFE6FF"), 1.3f);
    }

    /// <summary>The chili inside the ghost of the bigger chili it was.</summary>
    private static void ShrinkingChili(ModelParts m) => Ghosts(m, OneChili(ShrinkChili), V(0, 0.1f, 0), Color.FromHex("#CFF2C0"), 1.35f);

    /// <summary>
    /// The gem stands on its point, which is where at lies; it is widest, s across, at 0.55 s and
    /// ends in a flat top at 0.78 s. A turn swings it about that point and not about its middle.
    /// </summary>
    private static void Gem(ModelParts m, Vector3 at, float s, Color color, Vector3 euler = default) =>
        m.Lathe(at, [new(0f, 0f), new(0.5f * s, 0.55f * s), new(0.5f * s, 0.55f * s), new(0.32f * s, 0.78f * s), new(0f, 0.78f * s)], color, default, euler, Finish.Glossy);

    /// <summary>One cut gem about a unit across, for the coin flights and diamond bursts.</summary>
    public static ModelParts SingleGem(Color color)
    {
        var m = new ModelParts();
        // Centred near the origin, unlike the items that stand on the floor: at size 1.1 it is
        // about 0.86 tall and reaches from -0.4 to 0.46.
        Gem(m, new Vector3(0f, -0.4f, 0f), 1.1f, color);
        m.Ball(new Vector3(-0.16f, 0.24f, -0.2f), new Vector3(0.08f, 0.05f, 0.02f), White, new Vector3(0f, 0f, 30f), Finish.Glow);
        return m;
    }

    private static void DiamondPile(ModelParts m)
    {
        // The currency's own bright cyan gems, so the pile reads as diamonds, not ice.
        Gem(m, V(-0.22f, 0f, 0.05f), 0.45f, Palette.Gem);
        Gem(m, V(0.22f, 0f, 0.02f), 0.45f, Color.FromHex("#7FE0FF"));
        Gem(m, V(0f, 0f, -0.2f), 0.45f, Palette.Gem);
        // The three lower gems are about 0.35 tall, so a point at 0.28 sinks between them and the
        // top gem looks held by the heap.
        Gem(m, V(0.02f, 0.28f, 0f), 0.5f, Color.FromHex("#6AD9FF"), V(0, 0, 8));
        m.Ball(V(-0.12f, 0.6f, 0.12f), 0.04f, White, Finish.Glow);
        m.Ball(V(0.26f, 0.3f, 0.2f), 0.03f, White, Finish.Glow);
    }

    /// <summary>A sack open at the neck with gems heaped out of it, a gem sewn on its front and two spilt at its foot.</summary>
    private static void DiamondBag(ModelParts m)
    {
        // The outline narrows to 0.16 at the neck, flares to 0.3 at the mouth and dips to 0.76 on
        // the axis. The gems that follow start under or close to that dip, so their points are
        // hidden and only the wide ends show.
        m.Lathe(V(0, 0, 0), [new(0f, 0f), new(0.3f, 0.02f), new(0.42f, 0.2f), new(0.4f, 0.44f), new(0.2f, 0.62f), new(0.16f, 0.66f), new(0.26f, 0.74f), new(0.3f, 0.8f), new(0f, 0.76f)], Sack);
        m.Ring(V(0, 0.65f, 0), 0.17f, 0.04f, Gold, default, Finish.Glossy);
        Gem(m, V(-0.1f, 0.7f, 0.02f), 0.3f, Palette.Gem, V(0, 0, -18));
        Gem(m, V(0.11f, 0.71f, 0.03f), 0.28f, Color.FromHex("#7FE0FF"), V(0, 0, 20));
        Gem(m, V(0f, 0.78f, -0.04f), 0.32f, Color.FromHex("#6AD9FF"), V(0, 0, 4));
        m.Slab([new(0f, -0.12f), new(0.12f, 0.02f), new(0.07f, 0.08f), new(-0.07f, 0.08f), new(-0.12f, 0.02f)], 0.03f, V(0, 0.32f, 0.4f), Palette.Gem, V(-8, 0, 0), Finish.Glossy);
        // The spilt ones lie on their sides on the floor.
        Gem(m, V(0.24f, 0.11f, 0.32f), 0.22f, Palette.Gem, V(0, -20, -90));
        // A gem on its side rests on its widest ring, so its y is half its size: 0.1 for a size of
        // 0.2, as 0.11 is for the 0.22 before it.
        Gem(m, V(-0.22f, 0.1f, 0.34f), 0.2f, Color.FromHex("#7FE0FF"), V(0, 20, 90));
        m.Ball(V(-0.14f, 0.98f, 0.1f), 0.035f, White, Finish.Glow);
    }

    private static void DiamondChest(ModelParts m)
    {
        m.Box(V(0, 0.24f, 0), V(0.8f, 0.48f, 0.55f), 0.06f, Wood);
        // The turn of -25° raises the front edge of the lid, so the chest looks open with the gems
        // under it.
        m.Box(V(0, 0.52f, -0.12f), V(0.82f, 0.3f, 0.5f), 0.1f, Wood, V(-25, 0, 0));
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            // Gold straps, larger than the body by 0.02 in height and depth, so they stand out of
            // its faces by 0.01.
            m.Box(V(x, 0.24f, 0), V(0.08f, 0.5f, 0.57f), 0.02f, Gold, default, Finish.Glossy);
        }

        m.Box(V(0, 0.38f, 0.28f), V(0.14f, 0.16f, 0.06f), 0.03f, Gold, default, Finish.Glossy);
        // The body is a full box with its top at 0.48, and this gem's point sits inside it at
        // 0.42. The widest part, at about 0.6, comes out above, which makes the chest look filled.
        Gem(m, V(-0.15f, 0.42f, 0.08f), 0.32f, Palette.Gem);
        Gem(m, V(0.12f, 0.44f, 0.1f), 0.3f, Color.FromHex("#9B8CFF"), V(0, 0, 15));
        Gem(m, V(0f, 0.5f, -0.05f), 0.34f, Color.FromHex("#6FA8FF"));
        m.Ball(V(0.2f, 0.62f, 0.2f), 0.04f, White, Finish.Glow);
    }
}
