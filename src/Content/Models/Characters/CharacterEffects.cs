using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Characters;

/// <summary>
/// The reaction objects a character carries, all hidden until the game shows them: fire from the
/// mouth and three extra jets, the spray can with its jet, paint patches, cake, water and egg on
/// the face, the bomb's soot and smoke, the vomit, the chewing burst and the level-end celebration.
/// </summary>
public static class CharacterEffects
{
    public const string SprayPatches = "sprayAtFaceAll";
    public const string CakePieces = "cakeAtFaceAll";
    public const string WaterPieces = "waterAtFaceAll";
    public const string EggPieces = "eggAtFaceAll";

    private static readonly Color Cream = Color.FromHex("#FFF6EC");
    private static readonly Color Frosting = Color.FromHex("#FFB8CF");
    private static readonly Color Sponge = Color.FromHex("#F6D08A");
    private static readonly Color Cherry = Color.FromHex("#E8304A");
    private static readonly Color Water = Color.FromHex("#7CCBFF");
    private static readonly Color Yolk = Color.FromHex("#FFC629");
    private static readonly Color Albumen = Color.FromHex("#FFFDF4");
    private static readonly Color Soot = Color.FromHex("#2A2530");

    /// <summary>The scale of the mouth anchor <c>EatFoodPos</c>.</summary>
    public const float EatFoodPosScale = 100f;

    public static void AddReactions(SceneObject root, SceneObject head, CharacterLook look, CharacterKit kit, List<SceneObject> parts)
    {
        var (mouthPoint, mouthNormal) = CharacterBuilder.Surface(0f, -0.12f);
        var mouthOut = mouthPoint + (mouthNormal * 0.03f);

        // The game puts the eaten copy here at a scale of about a thousandth (0.0015 for a food,
        // 0.001 for a lemon or chili), so the anchor's own scale brings the item models (about a
        // unit across) to a bite in front of the mouth.
        var eatFoodPos = ModelKit.Node(head, "EatFoodPos", mouthPoint + (mouthNormal * 0.07f));
        eatFoodPos.Transform.LocalScale = new Vector3(EatFoodPosScale);
        parts.Add(eatFoodPos);
        parts.Add(Hidden(ChewingBurst(head, mouthOut)));

        var fire = Fire(head, "lajiaoFireEffect", mouthOut, new Vector3(80f, 0f, 0f), 1f);
        parts.Add(Hidden(fire));
        var centre = CharacterBuilder.HeadCentre;
        parts.Add(Hidden(Fire(head, "lajiaoFireEffect_Right", centre + new Vector3(0.33f, 0f, 0f), new Vector3(0f, 0f, -90f), 0.7f)));
        parts.Add(Hidden(Fire(head, "lajiaoFireEffect_Left", centre + new Vector3(-0.33f, 0f, 0f), new Vector3(0f, 0f, 90f), 0.7f)));
        parts.Add(Hidden(Fire(head, "lajiaoFireEffect_Up", centre + new Vector3(0f, 0.3f, 0f), Vector3.Zero, 0.8f)));

        parts.Add(Hidden(SprayCan(root, kit)));
        parts.Add(Overlay(head, SprayPatches, SprayPatchesMeshes(), kit.Paint));
        parts.Add(Overlay(head, CakePieces, CakeMeshes(), kit.Paint));
        parts.Add(Overlay(head, WaterPieces, WaterMeshes(), new Material(Color.White.WithAlpha(0.82f), Shading.Lit, "Water") { Emission = 0.2f }));
        parts.Add(Overlay(head, EggPieces, EggMeshes(), kit.Paint));
        parts.Add(Hidden(Bomb(head, kit)));
        parts.Add(Hidden(Vomit(head, mouthOut)));
        _ = look;
    }

    private static SceneObject Hidden(SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    // ---- Particles ----

    private static ParticleSystem Emitter(SceneObject parent, string name, Vector3 position, Vector3 euler)
    {
        var obj = ModelKit.Node(parent, name, position, euler);
        return obj.AddComponent<ParticleSystem>();
    }

    /// <summary>Crumbs flying from the mouth: one system with exactly two child systems, recoloured per food.</summary>
    private static SceneObject ChewingBurst(SceneObject head, Vector3 mouth)
    {
        var main = Emitter(head, "eatClipEffect", mouth, new Vector3(70f, 0f, 0f));
        Crumbs(main, 0.05f, 0.08f, 14);
        for (var i = 0; i < 2; i++)
        {
            var child = Emitter(main.SceneObject, i == 0 ? "Bits" : "Specks", Vector3.Zero, Vector3.Zero);
            Crumbs(child, 0.03f + (i * 0.01f), 0.05f + (i * 0.01f), 10 - (i * 3));
        }

        return main.SceneObject;
    }

    private static void Crumbs(ParticleSystem system, float small, float big, int burst)
    {
        system.Looping = false;
        system.Duration = 1f;
        system.RateOverTime = 18f;
        system.Bursts.Add(new ParticleBurst(0f, burst));
        system.StartLifetime = new FloatRange(0.4f, 0.75f);
        system.StartSpeed = new FloatRange(0.7f, 1.5f);
        system.StartSize = new FloatRange(small, big);
        system.ConeAngle = 55f;
        system.GravityModifier = 0.5f;
        system.SizeOverLifetime = new FloatRange(1f, 0.5f);
        system.ColorAtDeath = Color.White.WithAlpha(0.2f);
        system.MaxParticles = 60;
    }

    private static SceneObject Fire(SceneObject head, string name, Vector3 position, Vector3 euler, float strength)
    {
        var flame = Emitter(head, name, position, euler);
        // A dense, short plume that stays saturated most of its life, so it reads as fire over
        // the pale room rather than as pink smoke.
        flame.StartColor = Color.FromHex("#FF6A1A");
        flame.ColorAtBirth = Color.FromHex("#FFE07A");
        flame.ColorAtDeath = Color.FromHex("#E0281A").WithAlpha(0.25f);
        flame.RateOverTime = 170f * strength;
        flame.StartLifetime = new FloatRange(0.3f, 0.5f);
        flame.StartSpeed = new FloatRange(1.1f * strength, 1.8f * strength);
        flame.StartSize = new FloatRange(0.1f, 0.16f);
        flame.SizeOverLifetime = new FloatRange(0.8f, 2.4f);
        flame.ConeAngle = 16f;
        flame.GravityModifier = -0.35f;
        flame.MaxParticles = 200;
        var core = Emitter(flame.SceneObject, "Core", Vector3.Zero, Vector3.Zero);
        core.StartColor = Color.FromHex("#FFE45A");
        core.ColorAtBirth = Color.FromHex("#FFFBE0");
        core.ColorAtDeath = Color.FromHex("#FF8A1A").WithAlpha(0.3f);
        core.RateOverTime = 100f * strength;
        core.StartLifetime = new FloatRange(0.18f, 0.3f);
        core.StartSpeed = new FloatRange(1.2f * strength, 1.8f * strength);
        core.StartSize = new FloatRange(0.07f, 0.11f);
        core.SizeOverLifetime = new FloatRange(1f, 1.8f);
        core.ConeAngle = 8f;
        core.MaxParticles = 100;
        var smoke = Emitter(flame.SceneObject, "Smoke", Vector3.Zero, Vector3.Zero);
        smoke.StartColor = Color.FromHex("#9A8F9E");
        smoke.ColorAtBirth = Color.White.WithAlpha(0f);
        smoke.ColorAtDeath = Color.White.WithAlpha(0f);
        smoke.RateOverTime = 14f * strength;
        smoke.StartLifetime = new FloatRange(0.8f, 1.1f);
        smoke.StartSpeed = new FloatRange(0.8f, 1.2f);
        smoke.StartSize = new FloatRange(0.12f, 0.18f);
        smoke.SizeOverLifetime = new FloatRange(1f, 2.5f);
        smoke.ConeAngle = 20f;
        smoke.GravityModifier = -0.3f;
        smoke.MaxParticles = 40;
        return flame.SceneObject;
    }

    private static SceneObject Vomit(SceneObject head, Vector3 mouth)
    {
        // Out over the table and gone before it would fall through the table top.
        var stream = Emitter(head, "vomitEffect", mouth, new Vector3(92f, 0f, 0f));
        stream.StartColor = Color.FromHex("#A8D84A");
        stream.ColorAtBirth = Color.FromHex("#D8F07A");
        stream.ColorAtDeath = Color.FromHex("#7FA83A").WithAlpha(0.6f);
        stream.RateOverTime = 90f;
        stream.StartLifetime = new FloatRange(0.22f, 0.34f);
        stream.StartSpeed = new FloatRange(1.4f, 1.8f);
        stream.StartSize = new FloatRange(0.06f, 0.1f);
        stream.SizeOverLifetime = new FloatRange(1f, 1.4f);
        stream.ConeAngle = 12f;
        stream.GravityModifier = 0.6f;
        stream.MaxParticles = 120;
        var chunks = Emitter(stream.SceneObject, "Chunks", Vector3.Zero, Vector3.Zero);
        chunks.StartColor = Color.FromHex("#E0C24A");
        chunks.RateOverTime = 24f;
        chunks.StartLifetime = new FloatRange(0.22f, 0.34f);
        chunks.StartSpeed = new FloatRange(1.2f, 1.6f);
        chunks.StartSize = new FloatRange(0.04f, 0.06f);
        chunks.ConeAngle = 18f;
        chunks.GravityModifier = 0.6f;
        chunks.MaxParticles = 40;
        return stream.SceneObject;
    }

    /// <summary>The level-end celebration: confetti in three colours and twinkling stars.</summary>
    public static SceneObject Celebration(SceneObject root, CharacterKit kit)
    {
        var main = Emitter(root, "ResultEffect", Vector3.Zero, Vector3.Zero);
        Confetti(main, Color.FromHex("#FFE27A"), 0.09f);
        var colours = new[] { "#FF7AA8", "#7EC8FF", "#7FE0B5" };
        foreach (var hex in colours)
        {
            Confetti(Emitter(main.SceneObject, "Confetti" + hex[1..], Vector3.Zero, Vector3.Zero), Color.FromHex(hex), 0.07f);
        }

        var glitter = ModelKit.Node(main.SceneObject, "Glitter", new Vector3(0f, 1.3f, 0f), null, Meshes.Combine(
            (Meshes.Torus(0.5f, 0.015f, 48, 6), At(new Vector3(0f, 0f, 0f), new Vector3(80f, 0f, 0f)), Color.FromHex("#FFE27A"))), kit.Glow);
        glitter.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 90f, 0f);
        main.SceneObject.SetActive(false);
        return main.SceneObject;
    }

    private static void Confetti(ParticleSystem system, Color colour, float size)
    {
        system.StartColor = colour;
        system.RateOverTime = 26f;
        system.Bursts.Add(new ParticleBurst(0f, 18));
        system.StartLifetime = new FloatRange(1.2f, 1.8f);
        system.StartSpeed = new FloatRange(2.2f, 3.4f);
        system.StartSize = new FloatRange(size * 0.7f, size);
        system.ConeAngle = 38f;
        system.GravityModifier = 0.55f;
        system.ColorAtDeath = Color.White.WithAlpha(0.3f);
        system.MaxParticles = 90;
    }

    // ---- The spray can ----

    /// <summary>The can, its nozzle at its origin pointing along -z; child 0 is the can, child 1 the jet.</summary>
    private static SceneObject SprayCan(SceneObject root, CharacterKit kit)
    {
        var can = ModelKit.Node(root, "pengwuEffect", new Vector3(-0.6f, 0.92f, 0.84f), new Vector3(10f, -35f, 0f));
        var body = Meshes.Combine(
            // The item's can: green with two pink stripes and a thin yellow band.
            (Meshes.Cylinder(0.055f, 0.2f, 20), At(0f, -0.14f, 0.02f), Content.Models.Items.Palette.CanGreen),
            (Meshes.Cylinder(0.056f, 0.026f, 20), At(0f, -0.185f, 0.02f), Content.Models.Items.Palette.CanPink),
            (Meshes.Cylinder(0.056f, 0.026f, 20), At(0f, -0.1f, 0.02f), Content.Models.Items.Palette.CanPink),
            (Meshes.Cylinder(0.0565f, 0.01f, 20), At(0f, -0.1425f, 0.02f), Content.Models.Items.Palette.Cheese),
            (Meshes.Cone(0.055f, 0.035f, 0.04f, 20), At(0f, -0.02f, 0.02f), Color.FromHex("#D8DCEC")),
            (Meshes.RoundedBox(new Vector3(0.03f, 0.03f, 0.045f), 0.008f), At(0f, 0.02f, 0.01f), Color.White),
            (Meshes.Cylinder(0.016f, 0.006f, 12), At(0f, 0.037f, 0.01f), Content.Models.Items.Palette.CanPink),
            (Meshes.Cylinder(0.008f, 0.02f, 8), At(new Vector3(0f, 0.02f, -0.012f), new Vector3(90f, 0f, 0f)), Color.FromHex("#8A8FA8")));
        ModelKit.Node(can, "Can", Vector3.Zero, null, body, kit.Paint);

        var jet = ModelKit.Node(can, "Spray", new Vector3(0f, 0.02f, -0.025f), new Vector3(-90f, 0f, 0f));
        var mist = new Material(Color.FromHex("#FF8CC6").WithAlpha(0.35f), Shading.Unlit, "Mist");
        ModelKit.Node(jet, "Mist", new Vector3(0f, 0.26f, 0f), new Vector3(180f, 0f, 0f), Meshes.Cone(0.1f, 0.5f, 18), mist);
        var puff = jet.AddComponent<ParticleSystem>();
        puff.StartColor = Color.FromHex("#FF7AB8");
        puff.ColorAtDeath = Color.FromHex("#FFC2E0").WithAlpha(0f);
        puff.RateOverTime = 90f;
        puff.StartLifetime = new FloatRange(0.25f, 0.4f);
        puff.StartSpeed = new FloatRange(1.4f, 2f);
        puff.StartSize = new FloatRange(0.04f, 0.07f);
        puff.SizeOverLifetime = new FloatRange(0.6f, 2f);
        puff.ConeAngle = 10f;
        puff.MaxParticles = 60;
        jet.SetActive(false);
        return can;
    }

    // ---- Face overlays ----

    /// <summary>A holder (left shown) whose children are the overlay pieces, each hidden.</summary>
    private static SceneObject Overlay(SceneObject head, string name, (string Name, Mesh Mesh)[] pieces, Material material)
    {
        var holder = head.World!.CreateObject(name, head);
        foreach (var (pieceName, mesh) in pieces)
        {
            var piece = ModelKit.Node(holder, pieceName, Vector3.Zero, null, mesh, material);
            piece.SetActive(false);
        }

        return holder;
    }

    /// <summary>A mesh laid on the face at (x, y) from the head's centre, lifted off it a little.</summary>
    private static (Mesh, Matrix4x4, Color?) OnFace(Mesh mesh, float x, float y, Color colour, float lift = 0.008f, float roll = 0f)
    {
        var (point, normal) = CharacterBuilder.Surface(x, y);
        var frame = Matrix4x4.CreateRotationZ(roll * Euler.Deg2Rad) * Matrix4x4.CreateFromQuaternion(CharacterBuilder.SurfaceFrame(normal));
        return (mesh, frame * Matrix4x4.CreateTranslation(point + (normal * lift)), colour);
    }

    private static Mesh Splat(float radius, int lobes, float depth, int seed)
    {
        var points = new Vector2[lobes * 4];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i / (float)points.Length * MathF.Tau;
            var wobble = 1f + (0.22f * MathF.Sin((a * lobes) + seed)) + (0.08f * MathF.Sin((a * 3f) + (seed * 2f)));
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * wobble;
        }

        return Meshes.Extrude(points, depth);
    }

    private static (string, Mesh)[] SprayPatchesMeshes()
    {
        var colours = new[] { Color.FromHex("#FF4FA3"), Color.FromHex("#3FC8F0"), Color.FromHex("#8EE04A") };
        var spots = new[] { (-0.14f, -0.05f), (0f, 0.13f), (0.14f, -0.05f) };
        var pieces = new (string, Mesh)[3];
        for (var i = 0; i < 3; i++)
        {
            var (x, y) = spots[i];
            pieces[i] = ("SprayPatch" + i, Meshes.Combine(
                OnFace(Splat(0.075f, 5, 0.01f, i), x, y, colours[i], 0.006f),
                OnFace(Meshes.Sphere(0.016f, 8, 6), x + 0.07f, y - 0.05f, colours[i], 0.004f),
                OnFace(Meshes.Capsule(0.012f, 0.08f, 8, 3), x - 0.02f, y - 0.075f, colours[i], 0.004f)));
        }

        return pieces;
    }

    private static (string, Mesh)[] CakeMeshes() =>
    [
        ("CakeCream", Meshes.Combine(
            OnFace(Splat(0.14f, 6, 0.03f, 1), 0f, -0.04f, Cream, 0.012f),
            OnFace(Ellipsoid(new Vector3(0.07f, 0.05f, 0.04f)), -0.12f, -0.1f, Cream, 0.02f),
            OnFace(Ellipsoid(new Vector3(0.06f, 0.045f, 0.035f)), 0.13f, 0.02f, Frosting, 0.02f),
            OnFace(Meshes.Capsule(0.022f, 0.12f, 10, 4), 0.05f, -0.2f, Cream, 0.01f))),
        ("CakeSponge", Meshes.Combine(
            OnFace(Meshes.RoundedBox(new Vector3(0.07f, 0.05f, 0.05f), 0.015f), -0.17f, 0.06f, Sponge, 0.025f, 20f),
            OnFace(Meshes.RoundedBox(new Vector3(0.05f, 0.04f, 0.04f), 0.012f), 0.09f, -0.15f, Sponge, 0.02f, -25f),
            OnFace(Meshes.RoundedBox(new Vector3(0.045f, 0.035f, 0.035f), 0.01f), 0.19f, -0.06f, Frosting, 0.02f, 35f))),
        ("CakeCherry", Meshes.Combine(
            (Ellipsoid(new Vector3(0.12f, 0.05f, 0.11f)), At(CharacterBuilder.HeadCentre + new Vector3(0.03f, 0.28f, 0.02f)), Cream),
            (Meshes.Sphere(0.045f, 14, 10), At(CharacterBuilder.HeadCentre + new Vector3(0.04f, 0.35f, 0.03f)), Cherry),
            (Meshes.Cylinder(0.006f, 0.07f, 6), At(CharacterBuilder.HeadCentre + new Vector3(0.05f, 0.41f, 0.03f), new Vector3(0f, 0f, -20f)), Color.FromHex("#5A8A3A")))),
    ];

    private static (string, Mesh)[] WaterMeshes()
    {
        var c = CharacterBuilder.HeadCentre;
        return
        [
            ("WaterSheen", Meshes.Combine((Meshes.Lathe(CapProfile(0.3f, 70f), 32), At(c + new Vector3(0f, 0.015f, 0f), new Vector3(-20f, 0f, 0f), new Vector3(1.08f, 1.04f, 1.05f)), Water.WithAlpha(0.45f)))),
            ("WaterDrops", Meshes.Combine(
                OnFace(Ellipsoid(new Vector3(0.02f, 0.03f, 0.015f)), -0.2f, 0.08f, Water, 0.01f),
                OnFace(Ellipsoid(new Vector3(0.018f, 0.026f, 0.014f)), 0.18f, 0.12f, Water, 0.01f),
                OnFace(Ellipsoid(new Vector3(0.016f, 0.024f, 0.012f)), 0.06f, -0.2f, Water, 0.01f),
                OnFace(Meshes.Capsule(0.012f, 0.1f, 8, 3), -0.23f, -0.05f, Water, 0.008f),
                OnFace(Meshes.Capsule(0.012f, 0.08f, 8, 3), 0.22f, -0.02f, Water, 0.008f))),
            ("WaterDrips", Meshes.Combine(
                (Ellipsoid(new Vector3(0.025f, 0.04f, 0.025f)), At(c + new Vector3(-0.25f, -0.2f, 0.1f)), Water),
                (Ellipsoid(new Vector3(0.02f, 0.032f, 0.02f)), At(c + new Vector3(0.22f, -0.24f, 0.12f)), Water),
                (Ellipsoid(new Vector3(0.018f, 0.028f, 0.018f)), At(c + new Vector3(0.02f, -0.31f, 0.16f)), Water))),
        ];
    }

    private static (string, Mesh)[] EggMeshes()
    {
        var c = CharacterBuilder.HeadCentre;
        return
        [
            ("EggYolk", Meshes.Combine(
                (Ellipsoid(new Vector3(0.19f, 0.035f, 0.17f)), At(c + new Vector3(-0.02f, 0.275f, 0.03f), new Vector3(12f, 0f, 6f)), Albumen),
                (Ellipsoid(new Vector3(0.075f, 0.045f, 0.07f)), At(c + new Vector3(-0.01f, 0.305f, 0.06f)), Yolk))),
            ("EggWhite", Meshes.Combine(
                OnFace(Splat(0.09f, 5, 0.014f, 3), -0.06f, 0.16f, Albumen, 0.008f),
                OnFace(Meshes.Capsule(0.02f, 0.16f, 10, 4), -0.16f, 0.05f, Albumen, 0.01f, 10f),
                OnFace(Meshes.Capsule(0.016f, 0.12f, 10, 4), 0.12f, 0.1f, Albumen, 0.01f, -8f))),
            ("EggShell", Meshes.Combine(
                (Meshes.Lathe(CapProfile(0.07f, 80f), 14), At(c + new Vector3(0.14f, 0.27f, -0.02f), new Vector3(160f, 0f, 30f)), Color.FromHex("#F8E6CC")),
                (Meshes.Lathe(CapProfile(0.05f, 75f), 12), At(c + new Vector3(-0.17f, 0.25f, 0.05f), new Vector3(150f, 0f, -40f)), Color.FromHex("#F8E6CC")))),
        ];
    }

    /// <summary>A sphere cap from its pole down to an angle, as a lathe profile.</summary>
    private static Vector2[] CapProfile(float radius, float degrees)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var phi = (points.Length - 1 - i) / (float)(points.Length - 1) * degrees * Euler.Deg2Rad;
            points[i] = new Vector2(MathF.Sin(phi) * radius, MathF.Cos(phi) * radius);
        }

        return points;
    }

    // ---- The bomb ----

    private static SceneObject Bomb(SceneObject head, CharacterKit kit)
    {
        var c = CharacterBuilder.HeadCentre;
        var blast = head.World!.CreateObject("bombEffect", head);
        var soot = new Material(Soot.WithAlpha(0.8f), Shading.Lit, "Soot") { RimStrength = 0.2f };
        ModelKit.Node(blast, "Soot", c, null, Meshes.Combine(
            (Ellipsoid(CharacterBuilder.HeadRadii * 1.025f, 30, 20), Matrix4x4.Identity, null)), soot);
        var frizz = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var (x, y, z, r) in new[] { (0f, 0.3f, 0f, 0.1f), (-0.12f, 0.27f, 0.04f, 0.085f), (0.13f, 0.26f, 0.02f, 0.09f), (0.05f, 0.28f, -0.12f, 0.08f), (-0.07f, 0.25f, -0.14f, 0.08f), (0.2f, 0.18f, -0.05f, 0.07f), (-0.21f, 0.17f, -0.04f, 0.07f) })
        {
            frizz.Add((Meshes.Sphere(r, 12, 8), At(c + new Vector3(x, y, z)), Color.FromHex("#3A3440")));
        }

        foreach (var (x, y) in new[] { (-0.105f, 0.02f), (0.105f, 0.02f) })
        {
            var (point, normal) = CharacterBuilder.Surface(x, y);
            frizz.Add((Ellipsoid(new Vector3(0.055f, 0.06f, 0.01f)), Matrix4x4.CreateFromQuaternion(CharacterBuilder.SurfaceFrame(normal)) * Matrix4x4.CreateTranslation(point + (normal * 0.026f)), Color.White));
            frizz.Add((Ellipsoid(new Vector3(0.022f, 0.026f, 0.008f)), Matrix4x4.CreateFromQuaternion(CharacterBuilder.SurfaceFrame(normal)) * Matrix4x4.CreateTranslation(point + (normal * 0.034f)), Color.FromHex("#2E2440")));
        }

        ModelKit.Node(blast, "Frizz", Vector3.Zero, null, Meshes.Combine([.. frizz]), kit.Paint);

        var smoke = Emitter(blast, "Smoke", c + new Vector3(0f, 0.3f, 0f), Vector3.Zero);
        smoke.StartColor = Color.FromHex("#6E6775");
        smoke.ColorAtDeath = Color.FromHex("#B8B0BE").WithAlpha(0f);
        smoke.RateOverTime = 16f;
        smoke.Bursts.Add(new ParticleBurst(0f, 14));
        smoke.StartLifetime = new FloatRange(1f, 1.6f);
        smoke.StartSpeed = new FloatRange(0.3f, 0.6f);
        smoke.StartSize = new FloatRange(0.12f, 0.2f);
        smoke.SizeOverLifetime = new FloatRange(1f, 2.6f);
        smoke.ConeAngle = 35f;
        smoke.GravityModifier = -0.15f;
        smoke.MaxParticles = 60;
        var sparks = Emitter(smoke.SceneObject, "Sparks", Vector3.Zero, Vector3.Zero);
        sparks.Shape = EmitterShape.Sphere;
        sparks.Looping = false;
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 36));
        sparks.StartColor = Color.FromHex("#FFB23A");
        sparks.ColorAtBirth = Color.FromHex("#FFF3B0");
        sparks.ColorAtDeath = Color.FromHex("#FF5A2A").WithAlpha(0f);
        sparks.StartLifetime = new FloatRange(0.3f, 0.55f);
        sparks.StartSpeed = new FloatRange(1.5f, 2.6f);
        sparks.StartSize = new FloatRange(0.05f, 0.09f);
        sparks.MaxParticles = 40;
        return blast;
    }
}

/// <summary>Turns its object steadily (degrees per second about each axis).</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Euler.ToQuaternion(DegreesPerSecond * World.Time.DeltaTime);
}
