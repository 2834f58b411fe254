using System.Collections.Immutable;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Characters;

/// <summary>
/// The faces the reactions wear over the game's own: most pranks meet the same crying face, so
/// each reaction that needs to read differently brings its eyes and mouth with its effect (a sour
/// pucker, a burnt tongue, queasy swirls) and hides the game's parts while it shows.
/// </summary>
public static partial class CharacterEffects
{
    private static readonly ImmutableArray<string> WholeFace = ["yanjing_you", "yanjing_zuo", "zhayan_right", "zhayan_left", "mouth_Smile", "mouth_Happy", "mouth_Sad"];
    private static readonly ImmutableArray<string> Mouths = ["mouth_Smile", "mouth_Happy", "mouth_Sad"];

    private static readonly Color Ink = Color.FromHex("#2E2440");
    private static readonly Color Lips = Color.FromHex("#E0566E");
    private static readonly Color MouthInside = Color.FromHex("#6B2233");
    private static readonly Color TonguePink = Color.FromHex("#FF7A8E");
    private static readonly Color Sweat = Color.FromHex("#8FDCFF");
    private static readonly Color Flush = Color.FromHex("#FF6F63");

    private static void Cover(SceneObject effect, List<SceneObject> parts, ImmutableArray<string> names)
    {
        var cover = effect.AddComponent<FaceCover>();
        cover.Covered = [.. parts.Where(p => names.Contains(p.Name))];
    }

    /// <summary>Strokes drawn flat in a face frame, laid on the face at (x, y).</summary>
    private static (Mesh, Matrix4x4, Color?) Drawn(float x, float y, float lift, Color colour, params (Vector2 From, Vector2 To, float Radius)[] strokes) =>
        OnFace(Meshes.Combine([.. strokes.Select(s => CharacterBuilder.Stroke(s.From, s.To, s.Radius, 0f, colour))]), x, y, colour, lift);

    // ---- Lemon: one eye screwed shut, the other squinting, lips puckered, a shiver ----

    private static void SourFace(SceneObject head, CharacterRig rig, CharacterKit kit, List<SceneObject> parts, SceneObject retch)
    {
        var watch = head.World!.CreateObject("SourFace", head);
        var look = watch.AddComponent<SourWatch>();
        look.Face = parts.First(p => p.Name == "faceSkin").GetComponent<MeshRenderer>();
        look.Sour = rig.FaceColorMaterial;
        look.Retch = retch;

        var tip = new Vector2(-0.03f, 0f);
        var crease = Color.FromHex("#7A6A48");
        var face = new List<(Mesh, Matrix4x4, Color?)>
        {
            // The right eye (on the viewer's right) squeezed into a "<" with creases round it.
            Drawn(0.105f, 0.02f, 0.01f, Ink, (new Vector2(0.036f, 0.032f), tip, 0.013f), (new Vector2(0.036f, -0.028f), tip, 0.013f)),
            Drawn(0.105f, 0.02f, 0.01f, crease, (new Vector2(0.056f, 0.05f), new Vector2(0.07f, 0.03f), 0.005f), (new Vector2(0.06f, -0.01f), new Vector2(0.075f, -0.016f), 0.005f), (new Vector2(0.054f, -0.045f), new Vector2(0.068f, -0.03f), 0.005f)),

            // The left eye half shut under a heavy lid, its pupil low.
            OnFace(Meshes.Extrude(HalfOval(0.038f, 0.03f), 0.008f), -0.105f, 0.015f, Color.White, 0.01f, -6f),
            OnFace(Ellipsoid(new Vector3(0.015f, 0.015f, 0.006f)), -0.1f, 0.003f, Ink, 0.016f),
            Drawn(-0.105f, 0.015f, 0.016f, Ink, (new Vector2(-0.046f, 0.006f), new Vector2(0.044f, -0.004f), 0.01f)),

            // Lips pursed tight, off to one side, with the pucker's creases round them.
            OnFace(Meshes.Torus(0.024f, 0.014f, 20, 8), 0.02f, -0.13f, Lips, 0.014f).With(Matrix4x4.CreateRotationX(MathF.PI / 2f)),
            OnFace(Ellipsoid(new Vector3(0.014f, 0.012f, 0.006f)), 0.02f, -0.13f, MouthInside, 0.018f),
        };
        for (var i = 0; i < 6; i++)
        {
            var a = (i / 6f * MathF.Tau) + 0.3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            face.Add(Drawn(0.02f, -0.13f, 0.01f, crease, (dir * 0.046f, dir * 0.062f, 0.0045f)));
        }

        // A tear squeezed out of the shut eye.
        face.Add(OnFace(Ellipsoid(new Vector3(0.014f, 0.02f, 0.01f)), 0.14f, -0.03f, Sweat, 0.014f));
        var pucker = ModelKit.Node(watch, "Pucker", Vector3.Zero, null, Meshes.Combine([.. face]), kit.Paint);
        look.Pucker = pucker;
        Cover(pucker, parts, WholeFace);

        // Shiver lines either side of the head.
        var c = CharacterBuilder.HeadCentre;
        var shakes = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var (dx, dy, length) in new[] { (0.38f, 0.05f, 0.11f), (0.44f, 0.03f, 0.07f) })
            {
                shakes.Add((Meshes.Extrude(ArcBand(length, 0.014f, 0.012f), 0.01f), At(c + new Vector3(side * dx, dy, 0.08f), new Vector3(0f, 0f, side * -90f)), Color.FromHex("#8A78B8")));
            }
        }

        var shaking = ModelKit.Node(pucker, "Shiver", Vector3.Zero, null, Meshes.Combine([.. shakes]), kit.Paint);
        shaking.AddComponent<Shiver>();
        pucker.SetActive(false);
    }

    /// <summary>The lower half of an oval under a straight top.</summary>
    private static Vector2[] HalfOval(float rx, float ry)
    {
        const int steps = 12;
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.PI + (i / (float)steps * MathF.PI);
            points[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }

        return points;
    }

    // ---- Chili: mouth agape, tongue out, flushed and sweating (the crying eyes stay) ----

    private static void Burning(SceneObject fire, Vector3 mouth, CharacterKit kit)
    {
        var undo = Quaternion.Inverse(fire.Transform.LocalRotation);
        var burn = ModelKit.Node(fire, "Burn", Vector3.Transform(-mouth, undo));
        burn.Transform.LocalRotation = undo;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            OnFace(Ellipsoid(new Vector3(0.055f, 0.042f, 0.008f)), 0f, -0.125f, MouthInside, 0.012f),
            OnFace(Ellipsoid(new Vector3(0.036f, 0.07f, 0.018f)), 0f, -0.2f, TonguePink, 0.04f),
            Drawn(0f, -0.2f, 0.057f, Color.FromHex("#D8485E"), (new Vector2(0f, 0.035f), new Vector2(0f, -0.03f), 0.005f)),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add(OnFace(Ellipsoid(new Vector3(0.062f, 0.038f, 0.01f)), side * 0.17f, -0.075f, Flush, 0.016f));
            parts.Add(OnFace(Ellipsoid(new Vector3(0.016f, 0.024f, 0.01f)), side * 0.2f, 0.13f, Sweat, 0.02f));
            parts.Add(OnFace(Meshes.Cone(0.012f, 0.024f, 10), side * 0.2f, 0.15f, Sweat, 0.02f));
            parts.Add(OnFace(Ellipsoid(new Vector3(0.012f, 0.018f, 0.008f)), side * 0.25f, 0.05f, Sweat, 0.02f));
        }

        ModelKit.Node(burn, "Scorched", Vector3.Zero, null, Meshes.Combine([.. parts]), kit.Paint);
    }

    // ---- Dark cuisine: swirling eyes and a wobbly mouth over the green face ----

    private static void Queasy(SceneObject vomit, CharacterKit kit)
    {
        var retch = vomit.FindChild("Retch")!;
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add(OnFace(Ellipsoid(new Vector3(0.047f, 0.047f, 0.008f)), side * 0.105f, 0.025f, Color.FromHex("#F6FFE8"), 0.01f));
            parts.Add(OnFace(Spiral(0.04f, 2.4f, side), side * 0.105f, 0.025f, Color.FromHex("#4A6A2A"), 0.016f));
        }

        parts.Add(OnFace(Meshes.Extrude(Wave(0.12f, 0.012f, 0.016f), 0.012f), 0f, -0.125f, MouthInside, 0.012f));
        ModelKit.Node(retch, "Swirls", Vector3.Zero, null, Meshes.Combine([.. parts]), kit.Paint);
    }

    /// <summary>A spiral line out from the centre, turning one way or the other.</summary>
    private static Mesh Spiral(float radius, float turns, float way)
    {
        const int steps = 30;
        var strokes = new List<(Mesh, Matrix4x4, Color?)>();
        var previous = Vector2.Zero;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var a = way * t * turns * MathF.Tau;
            var next = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * t;
            strokes.Add(CharacterBuilder.Stroke(previous, next, 0.0055f, 0f, Color.White));
            previous = next;
        }

        return Meshes.Combine([.. strokes]);
    }

    // ---- Water: the hair soaked flat ----

    /// <summary>
    /// The character's own hair soaked: the same locks lying flat and dark, the fringe in wet
    /// strands stuck to the forehead; the dry hair is not drawn meanwhile (none on a bald head).
    /// </summary>
    private static void WetHair(SceneObject holder, SceneObject head, CharacterLook look, CharacterKit kit)
    {
        if (look.HairStyle == HairStyle.Bald || head.FindChild(CharacterBuilder.HairName) is not { } dry)
        {
            return;
        }

        var glossy = new Material(Color.White, Shading.Lit, "WetHair") { Emission = 0.08f, RimStrength = 0.8f };
        var hair = ModelKit.Node(holder, "WaterHair", Vector3.Zero, null, Baked(holder, "WetHair/" + LookKey(look), () => CharacterHair.Build(look, wet: true)), glossy);
        hair.AddComponent<FaceCover>().Covered = [dry];
        hair.SetActive(false);
    }
}

internal static class MeshPlacement
{
    /// <summary>The same placement with a turn of the mesh before it.</summary>
    public static (Mesh, Matrix4x4, Color?) With(this (Mesh Mesh, Matrix4x4 At, Color? Tint) part, Matrix4x4 first) => (part.Mesh, first * part.At, part.Tint);
}
