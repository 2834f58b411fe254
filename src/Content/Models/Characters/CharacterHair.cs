using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Characters;

/// <summary>
/// Hair as a soft mass with locks on it: a shell of hair standing out from the head from the
/// crown to a hairline that runs above the brows, over the ears and down to the nape, with
/// tapered locks lying half sunk in it from a whorl at the crown, the fringe's tips hanging over
/// the hairline. Locks alone let the scalp show between them as a net and thinned to a wreath when
/// the head leant back; a bare shell read as a helmet. Built in the head pivot's space on the
/// head's own ellipsoid, so the hair grows and turns with the head in every reaction.
/// </summary>
public static class CharacterHair
{
    /// <summary>Where the locks start: on the crown, a little behind the top.</summary>
    private static readonly Vector3 Whorl = Vector3.Normalize(new Vector3(0f, 0.82f, -0.57f));

    /// <summary>The hair of a look (an almost empty mesh for a bald one); wet hair lies flat, dark and glossy, in fewer clumps.</summary>
    public static Mesh Build(CharacterLook look, bool wet)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var hair = wet ? Darker(look.Hair, 0.32f) : look.Hair;
        var light = Lighter(hair, wet ? 0.3f : 0.14f);

        // Under a hat or a scarf only the hair below it shows: the locks start part-way down and
        // the mass stays thin enough not to push through the hat.
        var hatted = look.Headwear is Headwear.ChefHat or Headwear.Bandana or Headwear.Crown;
        var from = hatted ? 0.45f : 0f;
        var lift = wet ? 0.45f : 1f;
        var volume = hatted ? 0.012f : wet ? 0.022f : 0.04f;
        var scarf = look.Headwear == Headwear.Bandana;
        // The locks lie a little sunk in the mass, so the crown stands no higher than it must under the speech bubble.
        float Bed(Vector3 u) => (scarf ? Lerp(ShellHeight(u, volume), -0.045f, UnderScarf(u)) : ShellHeight(u, volume)) - (wet ? 0f : 0.016f * Math.Clamp((u.Y - 0.5f) / 0.5f, 0f, 1f));

        switch (look.HairStyle)
        {
            case HairStyle.Short or HairStyle.SidePart or HairStyle.Pigtails:
            {
                parts.Add((Shell(volume), Matrix4x4.Identity, hair));
                var sweep = look.HairStyle == HairStyle.SidePart ? 0.05f : 0f;
                var fringe = look.HairStyle == HairStyle.Pigtails ? 0.145f : 0.15f;

                // The fringe, tips resting on the forehead above the brows; wet, it hangs in
                // fewer, longer strands stuck to the skin.
                var xs = wet ? new[] { -0.2f, -0.1f, 0.01f, 0.11f, 0.2f } : [-0.21f, -0.125f, -0.04f, 0.045f, 0.13f, 0.215f];
                for (var i = 0; i < xs.Length; i++)
                {
                    var x = xs[i] + (sweep * (1f - (MathF.Abs(xs[i]) / 0.3f)));
                    var y = fringe - (wet ? 0.035f + (0.012f * (i % 2)) : 0.012f * (i % 2));
                    var half = wet ? 0.045f : 0.062f;
                    // The fringe stands fuller than the rest towards its tips, so the hair still crowns the
                    // head when it is thrown back (but no higher at the crown, under the speech bubble),
                    // and its tips come down to just above the brows.
                    parts.Add((Lock(from, FacePoint(x, y), half, 0.07f * lift, 0f, 0.006f, sweep * 1.4f, Bed), Matrix4x4.Identity, i % 2 == 1 ? light : hair));
                }

                // Over the temples and above the ears, then round the back to the nape.
                foreach (var side in new[] { -1f, 1f })
                {
                    foreach (var (tip, half) in new[] { (new Vector3(0.95f, 0.27f, 0.16f), 0.085f), (new Vector3(0.94f, 0.2f, -0.27f), 0.095f), (new Vector3(0.76f, 0.05f, -0.64f), 0.1f) })
                    {
                        parts.Add((Lock(from, Vector3.Normalize(tip with { X = tip.X * side }), half, 0.06f * lift, 0f, 0.004f, 0f, Bed), Matrix4x4.Identity, hair));
                    }
                }

                foreach (var (x, y, half) in new[] { (-0.42f, -0.2f, 0.1f), (0f, -0.26f, 0.11f), (0.42f, -0.2f, 0.1f) })
                {
                    var tip = Vector3.Normalize(new Vector3(x, y, -MathF.Sqrt(MathF.Max(0f, 1f - (x * x) - (y * y)))));
                    parts.Add((Lock(from, tip, half, 0.06f * lift, 0f, 0.004f, 0f, Bed), Matrix4x4.Identity, x == 0f ? light : hair));
                }

                if (wet)
                {
                    // A wet gleam along the top.
                    foreach (var x in new[] { -0.11f, 0.05f })
                    {
                        parts.Add((Lock(0.1f, FacePoint(x, 0.2f), 0.012f, 0.01f, 0.004f, 0.004f, 0f, Bed), Matrix4x4.Identity, Lighter(hair, 0.75f)));
                    }
                }
                else if (!hatted && look.HairStyle == HairStyle.SidePart)
                {
                    // A cowlick standing up from the crown.
                    parts.Add((Meshes.Cone(0.045f, 0.12f, 10), At(CharacterBuilder.HeadCentre + new Vector3(0.02f, 0.28f, -0.06f), new Vector3(-20f, 0f, -15f)), hair));
                }

                if (look.HairStyle == HairStyle.Pigtails)
                {
                    var c = CharacterBuilder.HeadCentre;
                    foreach (var side in new[] { -1f, 1f })
                    {
                        // Wet pigtails hang limp: narrower and lower.
                        var puff = wet ? new Vector3(0.075f, 0.14f, 0.075f) : new Vector3(0.1f, 0.13f, 0.1f);
                        var drop = wet ? -0.05f : 0f;
                        parts.Add((Ellipsoid(puff, 16, 12), At(c + new Vector3(side * 0.33f, 0.08f + drop, -0.06f), new Vector3(0f, 0f, side * (wet ? -8f : -25f))), hair));
                        parts.Add((Meshes.Sphere(0.04f, 12, 8), At(c + new Vector3(side * 0.27f, 0.14f, -0.03f)), Color.FromHex("#FF5A8A")));
                    }
                }

                break;
            }

            case HairStyle.Curly:
            {
                var c = CharacterBuilder.HeadCentre;
                foreach (var side in new[] { -1f, 1f })
                {
                    foreach (var (dy, dz, r) in new[] { (0.12f, -0.02f, 0.11f), (0.0f, -0.06f, 0.1f), (0.14f, -0.14f, 0.1f), (-0.06f, 0.0f, 0.08f) })
                    {
                        // Soaked curls go flat against the head.
                        var size = wet ? r * 0.75f : r;
                        parts.Add((Meshes.Sphere(size, 14, 10), At(c + new Vector3(side * (wet ? 0.28f : 0.3f), dy, dz)), hair));
                    }
                }

                break;
            }
        }

        return parts.Count == 0 ? Meshes.Sphere(0.001f, 4, 3) : Meshes.Combine([.. parts]);
    }

    /// <summary>The way out from the head's centre to a point of the face (x, y from the centre).</summary>
    private static Vector3 FacePoint(float x, float y)
    {
        var (point, _) = CharacterBuilder.Surface(x, y);
        var r = CharacterBuilder.HeadRadii;
        var local = point - CharacterBuilder.HeadCentre;
        return Vector3.Normalize(new Vector3(local.X / r.X, local.Y / r.Y, local.Z / r.Z));
    }

    /// <summary>
    /// The hairline's height on the head (as a fraction of the head's radius) at an angle round
    /// it from the front: just above the brows, above the ears at the sides, the nape at the back.
    /// </summary>
    private static float HairlineY(float around) => 0.0975f + (0.575f * MathF.Cos(around)) - (0.1225f * MathF.Cos(2f * around));

    /// <summary>The scarf's axis: tipped forward off the crown, as the scarf is tied.</summary>
    private static readonly Vector3 ScarfAxis = new(0f, MathF.Cos(38f * Euler.Deg2Rad), MathF.Sin(38f * Euler.Deg2Rad));

    /// <summary>How far a direction is under the scarf (1 well inside its edge, 0 clear of it): the locks sink there, so none pokes through the cloth.</summary>
    private static float UnderScarf(Vector3 u) => Math.Clamp((Vector3.Dot(u, ScarfAxis) + 0.32f) / 0.2f, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>How far the hair's mass stands out from the head in a direction: full over the crown, thinning to a soft edge at the hairline, none below it.</summary>
    private static float ShellHeight(Vector3 u, float volume)
    {
        var line = HairlineY(MathF.Atan2(u.X, u.Z));
        var s = Math.Clamp((u.Y - line) / (1f - line), 0f, 1f);
        const float edge = 0.012f;
        return edge + ((volume - edge) * (1f - ((1f - s) * (1f - s) * (1f - s))));
    }

    /// <summary>The hair's mass: a shell over the head from the crown to the hairline, its edge turned in to the skin so no gap shows under it.</summary>
    private static Mesh Shell(float volume)
    {
        const int around = 48;
        const int down = 18;
        var c = CharacterBuilder.HeadCentre;
        var r = CharacterBuilder.HeadRadii;
        var columns = around + 1;
        var rows = down + 2;
        var positions = new Vector3[columns * rows];
        var normals = new Vector3[columns * rows];
        var uvs = new Vector2[columns * rows];
        for (var j = 0; j < columns; j++)
        {
            var theta = j / (float)around * MathF.Tau;
            var edge = MathF.Acos(Math.Clamp(HairlineY(theta), -1f, 1f));
            for (var i = 0; i < rows; i++)
            {
                // Row 0 is the crown; the last row tucks the edge under, just inside the skin.
                var tucked = i == rows - 1;
                // The tuck runs back up under the edge, so where it meets the skin stays hidden.
                var psi = tucked ? edge - 0.07f : edge * i / down;
                var u = new Vector3(MathF.Sin(psi) * MathF.Sin(theta), MathF.Cos(psi), MathF.Sin(psi) * MathF.Cos(theta));
                var normal = Vector3.Normalize(new Vector3(u.X / r.X, u.Y / r.Y, u.Z / r.Z));
                var height = tucked ? -0.012f : ShellHeight(u, volume);
                var v = (i * columns) + j;
                positions[v] = c + (u * r) + (normal * height);
                normals[v] = normal;
                uvs[v] = new Vector2(j / (float)around, i / (float)(rows - 1));
            }
        }

        var indices = new List<int>();
        for (var i = 0; i < rows - 1; i++)
        {
            for (var j = 0; j < around; j++)
            {
                var a = (i * columns) + j;
                var b = a + 1;
                var d = a + columns;
                var e = d + 1;
                if (i > 0)
                {
                    Triangle(indices, positions, normals, a, b, e);
                }

                Triangle(indices, positions, normals, a, e, d);
            }
        }

        return new Mesh(positions, normals, uvs, [.. indices]) { Name = "HairShell" };
    }

    /// <summary>
    /// One lock from the whorl (or <paramref name="from"/> of the way along) to a tip, lying on
    /// the head: wide in its first half and drawn to a point, standing <paramref name="rootLift"/>
    /// out from the head at the crown and <paramref name="tipLift"/> at the tip, bowed sideways by
    /// <paramref name="bow"/>; lifted further by <paramref name="bed"/> (the hair's mass under it) where given.
    /// </summary>
    public static Mesh Lock(float from, Vector3 tip, float halfWidth, float thickness, float rootLift, float tipLift, float bow, Func<Vector3, float>? bed = null)
    {
        const int rings = 16;
        const int sides = 8;
        var c = CharacterBuilder.HeadCentre;
        var r = CharacterBuilder.HeadRadii;
        var across = Vector3.Cross(Whorl, tip);
        across = across.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(across);

        var centres = new Vector3[rings];
        var outs = new Vector3[rings];
        var widths = new float[rings];
        var depths = new float[rings];
        for (var i = 0; i < rings; i++)
        {
            var t = i / (float)(rings - 1);
            var along = from + ((1f - from) * t);
            var u = Vector3.Normalize(Vector3.Lerp(Whorl, tip, along) + (across * bow * MathF.Sin(along * MathF.PI)));
            var normal = Vector3.Normalize(new Vector3(u.X / r.X, u.Y / r.Y, u.Z / r.Z));
            var swell = MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(along, 0.75f)));
            widths[i] = halfWidth * MathF.Pow(swell, 0.6f);
            depths[i] = thickness * 0.5f * MathF.Pow(swell, 0.4f);
            outs[i] = normal;
            centres[i] = c + (u * r) + (normal * ((bed?.Invoke(u) ?? 0f) + rootLift + ((tipLift - rootLift) * MathF.Pow(along, 1.5f))));
        }

        var positions = new Vector3[rings * sides];
        var normals = new Vector3[rings * sides];
        var uvs = new Vector2[rings * sides];
        for (var i = 0; i < rings; i++)
        {
            var forward = centres[Math.Min(i + 1, rings - 1)] - centres[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(outs[i], forward);
            side = side.LengthSquared() < 1e-10f ? across : Vector3.Normalize(side);
            var up = Vector3.Normalize(Vector3.Cross(forward, side));
            if (Vector3.Dot(up, outs[i]) < 0f)
            {
                up = -up;
            }

            for (var k = 0; k < sides; k++)
            {
                var a = k / (float)sides * MathF.Tau;
                var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
                var v = (i * sides) + k;
                positions[v] = centres[i] + (side * widths[i] * cos) + (up * depths[i] * sin);
                var n = (side * cos * depths[i]) + (up * sin * widths[i]);
                normals[v] = n.LengthSquared() < 1e-12f ? up : Vector3.Normalize(n);
                uvs[v] = new Vector2(k / (float)sides, i / (float)(rings - 1));
            }
        }

        var indices = new List<int>();
        for (var i = 0; i < rings - 1; i++)
        {
            for (var k = 0; k < sides; k++)
            {
                var a = (i * sides) + k;
                var b = (i * sides) + ((k + 1) % sides);
                var d = a + sides;
                var e = b + sides;
                Triangle(indices, positions, normals, a, b, e);
                Triangle(indices, positions, normals, a, e, d);
            }
        }

        return new Mesh(positions, normals, uvs, [.. indices]) { Name = "Lock" };
    }

    /// <summary>Adds a triangle facing the side its normals face, wound as the engine's own meshes are (a wrong winding shows a lock's inside, as dark troughs).</summary>
    private static void Triangle(List<int> indices, Vector3[] positions, Vector3[] normals, int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var facing = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
