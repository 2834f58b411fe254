using System.Numerics;
using Content.Models.Items;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Items.Palette;

namespace Content.Models.Props;

/// <summary>The props of the play scene: cartoon gloves, keys, the telescope, the mask and the big button.</summary>
public static class PropModels
{
    private static readonly Color Glove = Color.FromHex("#FFFDF8");
    private static readonly Color GloveSeam = Color.FromHex("#DCD3DE");
    private static readonly Color Cuff = Color.FromHex("#FFB0C8");
    private static readonly Color CuffRim = Color.FromHex("#FF93B6");
    private static readonly Color CuffSeam = Color.FromHex("#E8739C");
    private static readonly Color CuffInside = Color.FromHex("#C75A82");

    /// <summary>
    /// A cartoon glove about 0.22 long: fingers along +z, the palm towards +y (where a held item
    /// sits), the thumb at +x, the rolled cuff towards -z with the end of the player's sleeve in it.
    /// Closed, the fingers and thumb curl round towards the palm side so the hand visibly grips
    /// what it carries; open, they spread a little. The rest of the arm is <see cref="Sleeve"/>,
    /// aimed from <see cref="Wrist"/> by the game.
    /// </summary>
    public static ModelParts Hand(bool open)
    {
        var m = new ModelParts();
        GloveParts(m, open);
        SleeveEnd(m);
        return Transformed(m, Grow);
    }

    /// <summary>Where the sleeve leaves <see cref="Hand"/>, in its space.</summary>
    public static Vector3 Wrist => Vector3.Transform(WristPoint, Grow);

    /// <summary>
    /// The closed glove as the ask hand carries an item, in that hand's frame (its +x towards the
    /// camera and +z up once the game turns it): the side grip turned about the upright so the
    /// player sees the back of the hand and its stitching as well as the curled thumb.
    /// </summary>
    public static ModelParts CarryingHand() => Transformed(Hand(false), CarryPose);

    /// <summary>Where the sleeve leaves <see cref="CarryingHand"/>, in its space.</summary>
    public static Vector3 CarryingWrist => Vector3.Transform(Wrist, CarryPose);

    /// <summary>
    /// The open glove as the answer hand slaps a box: <see cref="Hand"/> turned half round about
    /// its palm's axis, so under the slap's turn the fingers point up and the palm pushes at the
    /// box's upper edge, with the wrist below, where the arm comes in from the bottom of the screen.
    /// </summary>
    public static ModelParts SlappingHand() => Transformed(Hand(true), SlapPose);

    /// <summary>Where the sleeve leaves <see cref="SlappingHand"/>, in its space.</summary>
    public static Vector3 SlappingWrist => Vector3.Transform(Wrist, SlapPose);

    /// <summary>
    /// The player's sweater sleeve between the glove and the edge of the screen: one unit long
    /// along +z from the origin, which the game stretches to the length it needs, widening towards
    /// the player like a forearm, bunched where it leaves the cuff and gathered in soft folds
    /// along the way (fractions of the length, so a stretched sleeve keeps its folds).
    /// </summary>
    public static ModelParts Sleeve()
    {
        var m = new ModelParts();
        (float At, float Width)[] shape = [(0.04f, 1.05f), (0.065f, 1.32f), (0.09f, 1.34f), (0.12f, 1.14f), (0.19f, 1.4f), (0.26f, 1.22f), (0.35f, 1.46f), (0.45f, 1.3f), (0.57f, 1.52f), (0.72f, 1.56f), (1f, 1.62f)];
        var profile = new List<Vector2> { new(0f, 0f) };
        profile.AddRange(shape.Select(p => new Vector2(SleeveRadius * p.Width, p.At)));
        profile.Add(new Vector2(0f, 1f));
        m.Lathe(Vector3.Zero, [.. profile], SleeveBlue, default, new Vector3(90f, 0f, 0f));

        // The knitted cuff at the wrist, its ribs running along the arm.
        const float band = 0.05f;
        const float cuff = SleeveRadius * 1.12f;
        m.Lathe(Vector3.Zero, [new(0f, 0f), new(cuff, 0f), new(cuff, band), new(0f, band)], SleeveRib, default, new Vector3(90f, 0f, 0f));
        const int ribs = 18;
        for (var i = 0; i < ribs; i++)
        {
            var a = i / (float)ribs * MathF.Tau;
            m.Add(Meshes.Cylinder(0.008f, band, 6), ModelParts.Place(new Vector3(MathF.Cos(a) * cuff, MathF.Sin(a) * cuff, band / 2f), Vector3.One, new Vector3(90f, 0f, 0f)), SleeveBlue);
        }

        return m;
    }

    /// <summary>Degrees the side grip is turned about the upright, towards showing its back.</summary>
    private const float CarryTurn = 40f;

    private const float GloveScale = 1.2f;

    /// <summary>The sleeve's radius, a little inside the cuff's opening so its dark rim shows round it.</summary>
    private const float SleeveRadius = SleeveEndRadius * GloveScale;

    private const float SleeveEndRadius = 0.044f;

    private static readonly Color SleeveBlue = Color.FromHex("#7FB2F0");
    private static readonly Color SleeveRib = Color.FromHex("#6A9FE3");

    private static readonly Vector3 GripPoint = new(0f, 0.03f, 0.05f);

    /// <summary>The sleeve's end just behind the cuff, before the glove is grown.</summary>
    private static readonly Vector3 WristPoint = new(0f, 0f, -0.15f);

    /// <summary>A size that reads on a phone beside the items, grown about the grip so a held item stays in the fingers.</summary>
    private static Matrix4x4 Grow => Matrix4x4.CreateTranslation(-GripPoint) * Matrix4x4.CreateScale(GloveScale) * Matrix4x4.CreateTranslation(GripPoint);

    private static Matrix4x4 CarryPose => Matrix4x4.CreateTranslation(-GripPoint) * Matrix4x4.CreateRotationZ(CarryTurn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(GripPoint);

    /// <summary>Turned half round, and lifted along the arm so that at the bottom of the slap the wrist stays over the cloth.</summary>
    private static Matrix4x4 SlapPose => Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0f, -SlapLift);

    private const float SlapLift = 0.07f;

    private static ModelParts Transformed(ModelParts parts, Matrix4x4 by)
    {
        var moved = new ModelParts();
        foreach (var (mesh, transform, color, finish) in parts.Parts)
        {
            moved.Add(mesh, transform * by, color, finish);
        }

        return moved;
    }

    /// <summary>The sleeve tucked into the cuff up to the wrist, with a knitted band and a round end where the stretched part joins.</summary>
    private static void SleeveEnd(ModelParts m)
    {
        const float r = SleeveEndRadius;
        m.Tube([new Vector3(0f, 0f, -0.09f), new Vector3(0f, 0f, -0.12f), WristPoint], [r, r, r], SleeveBlue);
        m.Ball(WristPoint, r, SleeveBlue);
        m.Ring(new Vector3(0f, 0f, -0.118f), r, 0.007f, Color.FromHex("#5E93D6"), new Vector3(90f, 0f, 0f));
    }

    private static void GloveParts(ModelParts m, bool open)
    {

        // Palm and the back of the hand, slightly wider at the knuckles.
        m.Ball(new Vector3(0f, 0f, 0.008f), new Vector3(0.056f, 0.03f, 0.058f), Glove);
        m.Ball(new Vector3(0f, -0.002f, 0.04f), new Vector3(0.054f, 0.026f, 0.03f), Glove);

        // The three stitched lines on the back.
        foreach (var x in new[] { -0.019f, 0f, 0.019f })
        {
            m.Tube([.. Enumerable.Range(0, 5).Select(i => OnBack(x, -0.024f + (i * 0.013f)))], [0.0026f, 0.0028f, 0.0028f, 0.0028f, 0.0026f], GloveSeam);
        }

        // Index (by the thumb) to little finger: their knuckle spots, lengths and spread.
        var fingers = new (float X, float Length, float Spread)[] { (0.037f, 0.082f, 7f), (0.0125f, 0.092f, 2f), (-0.0125f, 0.086f, -3f), (-0.036f, 0.07f, -9f) };
        foreach (var (x, length, spread) in fingers)
        {
            var bend = open ? 18f : 118f;
            var turn = open ? spread : spread * 0.3f;
            var path = Finger(new Vector3(x, 0.004f, 0.05f), length, bend, turn);
            m.Tube(path, [.. path.Select((_, i) => 0.0175f - (i * 0.0004f))], Glove);
        }

        var thumb = open
            ? new[] { new Vector3(0.038f, 0.004f, -0.012f), new Vector3(0.068f, 0.01f, 0.006f), new Vector3(0.09f, 0.014f, 0.03f), new Vector3(0.1f, 0.016f, 0.056f) }
            : [new Vector3(0.038f, 0.006f, -0.012f), new Vector3(0.064f, 0.022f, 0.008f), new Vector3(0.07f, 0.045f, 0.034f), new Vector3(0.058f, 0.062f, 0.056f)];
        m.Tube(Smooth(thumb), [.. Smooth(thumb).Select((_, i) => 0.021f - (i * 0.0004f))], Glove);

        // The wrist and the rolled cuff: a flared band with a fat rolled rim, a seam where it meets
        // the glove, two buttons on the back and a dark opening.
        m.Cylinder(new Vector3(0f, 0f, -0.058f), 0.04f, 0.04f, Glove, new Vector3(90f, 0f, 0f));
        m.Lathe(new Vector3(0f, 0f, -0.1f), [new(0f, 0f), new(0.056f, 0f), new(0.056f, 0.01f), new(0.052f, 0.03f), new(0.047f, 0.046f), new(0.044f, 0.052f), new(0f, 0.052f)], Cuff, default, new Vector3(90f, 0f, 0f));
        m.Ring(new Vector3(0f, 0f, -0.099f), 0.054f, 0.011f, CuffRim, new Vector3(90f, 0f, 0f));
        m.Ring(new Vector3(0f, 0f, -0.051f), 0.0445f, 0.0035f, CuffSeam, new Vector3(90f, 0f, 0f));
        m.Ball(new Vector3(0f, 0f, -0.105f), new Vector3(0.047f, 0.047f, 0.004f), CuffInside);
        foreach (var x in new[] { -0.016f, 0.016f })
        {
            m.Ball(new Vector3(x, -0.05f, -0.078f), new Vector3(0.0075f, 0.004f, 0.0075f), Color.White, default, Finish.Glossy);
        }
    }

    /// <summary>A point on the curved back of the hand (the side away from the palm).</summary>
    private static Vector3 OnBack(float x, float z)
    {
        var u = (x / 0.056f * (x / 0.056f)) + ((z - 0.008f) / 0.058f * ((z - 0.008f) / 0.058f));
        return new Vector3(x, -0.03f * MathF.Sqrt(MathF.Max(0.05f, 1f - u)) - 0.0015f, z);
    }

    /// <summary>A finger from its knuckle along +z, bending towards the palm by <paramref name="bend"/> degrees and turned sideways by <paramref name="turn"/>.</summary>
    private static Vector3[] Finger(Vector3 knuckle, float length, float bend, float turn)
    {
        const int Steps = 8;
        var points = new Vector3[Steps + 1];
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var total = bend * MathF.PI / 180f;
        var position = Vector3.Zero;
        for (var i = 0; i <= Steps; i++)
        {
            points[i] = knuckle + Vector3.Transform(position, sideways);

            // Most of the bend is in the two joints past the knuckle, as a real finger curls.
            var angle = total * MathF.Pow((i + 0.5f) / Steps, 0.8f);
            position += new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)) * (length / Steps);
        }

        return points;
    }

    /// <summary>Catmull-Rom points between the given ones, so a tube bends smoothly.</summary>
    private static Vector3[] Smooth(Vector3[] points)
    {
        const int Between = 3;
        var result = new List<Vector3>();
        for (var i = 0; i < points.Length - 1; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Length - 1, i + 2)];
            for (var s = 0; s < Between; s++)
            {
                var t = s / (float)Between;
                var t2 = t * t;
                var t3 = t2 * t;
                result.Add(0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3)));
            }
        }

        result.Add(points[^1]);
        return [.. result];
    }

    /// <summary>A golden key about one unit long, lying along x.</summary>
    public static ModelParts Key()
    {
        var m = new ModelParts();
        m.Ring(new Vector3(-0.3f, 0f, 0f), 0.2f, 0.07f, Gold, new Vector3(90f, 0f, 0f), Finish.Glossy);
        m.Ball(new Vector3(-0.3f, 0f, 0f), new Vector3(0.09f, 0.09f, 0.03f), Cherry, default, Finish.Glossy);
        m.Tube([new Vector3(-0.1f, 0f, 0f), new Vector3(0.5f, 0f, 0f)], [0.05f, 0.05f], Gold, Finish.Glossy);
        m.Box(new Vector3(0.38f, -0.09f, 0f), new Vector3(0.07f, 0.16f, 0.06f), 0.02f, Gold, default, Finish.Glossy);
        m.Box(new Vector3(0.48f, -0.07f, 0f), new Vector3(0.07f, 0.12f, 0.06f), 0.02f, Gold, default, Finish.Glossy);
        return m;
    }

    /// <summary>
    /// A brass spyglass about 0.06 long along x on a little wooden tripod, the lens towards -x and
    /// tipped up a little, as if aimed at someone; the feet stand 0.045 below the tube's middle.
    /// </summary>
    public static ModelParts Telescope()
    {
        const float tilt = -14f;
        var turn = Matrix4x4.CreateRotationZ(tilt * MathF.PI / 180f);
        Vector3 Tipped(float x) => Vector3.Transform(new Vector3(x, 0f, 0f), turn);
        var m = new ModelParts();
        m.Cylinder(Tipped(-0.03f), 0.011f, 0.03f, Gold, new Vector3(0f, 0f, -90f + tilt), Finish.Glossy);
        m.Cylinder(Tipped(0f), 0.008f, 0.03f, Color.FromHex("#B86B3A"), new Vector3(0f, 0f, -90f + tilt), Finish.Glossy);
        m.Ring(Tipped(-0.03f), 0.011f, 0.003f, Gold, new Vector3(0f, 0f, 90f + tilt), Finish.Glossy);
        m.Ball(Tipped(-0.031f), new Vector3(0.002f, 0.009f, 0.009f), Glass, new Vector3(0f, 0f, tilt), Finish.Glow);

        var wood = Color.FromHex("#8A5A3C");
        var hub = new Vector3(0f, -0.013f, 0f);
        m.Cylinder(hub, 0.0035f, 0.009f, wood);
        m.Ball(hub, 0.006f, wood);
        foreach (var foot in new[] { new Vector3(-0.022f, -0.045f, 0.01f), new Vector3(0.022f, -0.045f, 0.01f), new Vector3(0f, -0.045f, -0.022f) })
        {
            m.Tube([hub, foot], [0.003f, 0.0024f], wood);
            m.Ball(foot, 0.0038f, Ink);
        }

        return m;
    }

    /// <summary>
    /// The protection offer: a pair of goggles strapped across an orange card with rounded corners,
    /// about 0.09 wide, facing -z; the card's face is cream, its rim the "Protect me!" button's orange.
    /// </summary>
    public static ModelParts Mask()
    {
        var m = new ModelParts();
        var orange = Color.FromHex("#FF9F2E");
        m.Box(new Vector3(0f, 0f, 0.005f), new Vector3(0.094f, 0.072f, 0.008f), 0.012f, Color.FromHex("#E07A12"), default, Finish.Glossy);
        m.Box(new Vector3(0f, 0.001f, 0.0015f), new Vector3(0.088f, 0.066f, 0.004f), 0.01f, orange, default, Finish.Glossy);
        m.Box(new Vector3(0f, 0.001f, -0.0005f), new Vector3(0.078f, 0.056f, 0.002f), 0.008f, Color.FromHex("#FFF6E6"));

        // The strap runs round behind the lenses from edge to edge of the card.
        m.Tube([new Vector3(-0.04f, 0.004f, -0.002f), new Vector3(-0.02f, 0.006f, -0.003f), new Vector3(0.02f, 0.006f, -0.003f), new Vector3(0.04f, 0.004f, -0.002f)], [0.004f, 0.004f, 0.004f, 0.004f], Color.FromHex("#9A2E92"));
        foreach (var x in new[] { -0.016f, 0.016f })
        {
            m.Ring(new Vector3(x, 0.004f, -0.005f), 0.013f, 0.0035f, Magenta, new Vector3(90f, 0f, 0f), Finish.Glossy);
            m.Ball(new Vector3(x, 0.004f, -0.005f), new Vector3(0.012f, 0.012f, 0.003f), Color.FromHex("#7FD8FF"), default, Finish.Glossy);
            m.Ball(new Vector3(x - 0.004f, 0.008f, -0.008f), new Vector3(0.0035f, 0.0025f, 0.001f), White, default, Finish.Glow);
        }

        m.Box(new Vector3(0f, 0.004f, -0.005f), new Vector3(0.008f, 0.004f, 0.004f), 0.0015f, Magenta, default, Finish.Glossy);

        // A green tick under the goggles: this help keeps the prank off.
        m.Tube([new Vector3(-0.008f, -0.017f, -0.002f), new Vector3(-0.002f, -0.023f, -0.002f), new Vector3(0.01f, -0.011f, -0.002f)], [0.003f, 0.003f, 0.003f], Color.FromHex("#4CC25A"));
        return m;
    }

    /// <summary>The big round push button: a base and, as its own part, the red cap.</summary>
    public static (ModelParts Base, ModelParts Cap) BigButton()
    {
        var body = new ModelParts();
        body.Cylinder(Vector3.Zero, 0.12f, 0.05f, Color.FromHex("#4A4E6E"), default, Finish.Glossy);
        body.Ring(new Vector3(0f, 0.05f, 0f), 0.1f, 0.015f, Gold, default, Finish.Glossy);
        var cap = new ModelParts();
        cap.Lathe(Vector3.Zero, [new(0f, 0f), new(0.09f, 0f), new(0.09f, 0.02f), new(0.07f, 0.045f), new(0f, 0.055f)], Cherry, default, default, Finish.Glossy);
        cap.Ball(new Vector3(-0.03f, 0.045f, -0.02f), new Vector3(0.02f, 0.008f, 0.012f), White, default, Finish.Glow);
        return (body, cap);
    }
}
