using System.Globalization;
using System.Collections.Immutable;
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
public static partial class CharacterEffects
{
    public const string SprayPatches = "sprayAtFaceAll";
    public const string CakePieces = "cakeAtFaceAll";
    public const string WaterPieces = "waterAtFaceAll";
    public const string EggPieces = "eggAtFaceAll";

    private static readonly Color Cream = Color.FromHex("#FFF6EC");
    private static readonly Color Frosting = Color.FromHex("#FFB8CF");
    private static readonly Color Sponge = Color.FromHex("#F6D08A");
    private static readonly Color Cherry = Color.FromHex("#E8304A");
    private static readonly Color Water = Color.FromHex("#45B2FF");
    private static readonly Color Shine = Color.FromHex("#F4FCFF");
    private static readonly Color Yolk = Color.FromHex("#FFC629");
    private static readonly Color Albumen = Color.FromHex("#FFFDF4");
    private static readonly Color Soot = Color.FromHex("#2A2530");

    /// <summary>The ask table's cloth top in the room: what lands on the table rests on it.</summary>
    public const float ClothTop = Content.Models.Room.RoomBuilder.TableTop + 0.016f;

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

        // Aimed down and out: the character leans back as it burns, and a flame that came out
        // level pointed at the lens and showed as a blob over the whole face. Steeper than this it
        // ran down between the hands held under the chin and through them; at this angle it is
        // already in front of them when it comes down to their height.
        var fireAt = mouthOut + (mouthNormal * 0.02f);
        var fire = Fire(head, "lajiaoFireEffect", fireAt, new Vector3(136f, 0f, 0f), 1f, 0.8f);
        parts.Add(Hidden(fire));
        var centre = CharacterBuilder.HeadCentre;
        parts.Add(Hidden(Fire(head, "lajiaoFireEffect_Right", centre + new Vector3(0.33f, 0f, 0f), new Vector3(0f, 0f, -90f), 0.7f)));
        parts.Add(Hidden(Fire(head, "lajiaoFireEffect_Left", centre + new Vector3(-0.33f, 0f, 0f), new Vector3(0f, 0f, 90f), 0.7f)));
        // Short and leaning back off the crown, so it stays clear of the speech bubble above.
        parts.Add(Hidden(Fire(head, "lajiaoFireEffect_Up", centre + new Vector3(0f, 0.26f, -0.04f), new Vector3(-25f, 0f, 0f), 0.8f, 0.36f)));

        parts.Add(Hidden(SprayCan(root, kit)));
        parts.Add(Overlay(head, SprayPatches, BakedPieces(head, "Reactions/Spray", SprayPatchesMeshes), kit.Paint));
        parts.Add(Overlay(head, CakePieces, BakedPieces(head, "Reactions/Cake", CakeMeshes), kit.Paint));
        var water = new Material(Color.White.WithAlpha(0.93f), Shading.Lit, "Water") { Emission = 0.3f, RimStrength = 1f };
        var soaked = Overlay(head, WaterPieces, BakedPieces(head, "Reactions/Water", WaterMeshes), water);
        WetHair(soaked, head, look, kit);
        Dripping(soaked, water);
        parts.Add(soaked);
        parts.Add(Overlay(head, EggPieces, BakedPieces(head, "Reactions/Egg", EggMeshes), kit.Paint));
        var bomb = Bomb(head, look, kit);
        Cover(bomb, parts, WholeFace);
        parts.Add(Hidden(bomb));
        var vomit = Vomit(head, mouthOut);
        Queasy(vomit, kit);
        Cover(vomit, parts, WholeFace);
        parts.Add(Hidden(vomit));

        Burning(fire, fireAt, kit);
        Cover(fire.FindChild("Burn")!, parts, Mouths);
        SourFace(head, root.GetComponent<CharacterRig>()!, kit, parts, vomit);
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

    /// <summary>
    /// Crumbs falling from the mouth: one system with exactly two child systems, recoloured per
    /// food. A narrow, slow spill that drops at once, so the bits fall past the chin and never
    /// spread over the cheeks; the first system carries the few chunky crumbs, the children are
    /// fine specks.
    /// </summary>
    private static SceneObject ChewingBurst(SceneObject head, Vector3 mouth)
    {
        var main = Emitter(head, "eatClipEffect", mouth, new Vector3(70f, 0f, 0f));
        Crumbs(main, 0.035f, 0.05f, 14);
        for (var i = 0; i < 2; i++)
        {
            var child = Emitter(main.SceneObject, i == 0 ? "Bits" : "Specks", Vector3.Zero, Vector3.Zero);
            Crumbs(child, 0.01f + (i * 0.003f), 0.016f + (i * 0.003f), 10 - (i * 3));
        }

        return main.SceneObject;
    }

    // The counts and lifetimes stay as they are: the world's randomness draws per particle.
    private static void Crumbs(ParticleSystem system, float small, float big, int burst)
    {
        system.Looping = false;
        system.Duration = 1f;
        system.RateOverTime = 18f;
        system.Bursts.Add(new ParticleBurst(0f, burst));
        system.StartLifetime = new FloatRange(0.4f, 0.75f);
        system.StartSpeed = new FloatRange(0.55f, 0.95f);
        system.StartSize = new FloatRange(small, big);
        system.ConeAngle = 30f;
        system.GravityModifier = 1.2f;
        system.SizeOverLifetime = new FloatRange(1f, 0.7f);
        system.ColorAtDeath = Color.White.WithAlpha(0.2f);
        system.MaxParticles = 60;
    }

    /// <summary>
    /// A flame jet: <paramref name="strength"/> sets its particles (their rates draw on the world's
    /// randomness, so they stay as they are), <paramref name="size"/> its flame cones.
    /// </summary>
    private static SceneObject Fire(SceneObject head, string name, Vector3 position, Vector3 euler, float strength, float? size = null)
    {
        var flame = Emitter(head, name, position, euler);
        // Solid flame cones carry the shape; the particles round them are sparks and a little
        // smoke, small enough that they never blur into blobs.
        Flames(flame.SceneObject, size ?? strength, position.X + position.Y);
        flame.StartColor = Color.FromHex("#FF8A1A");
        flame.ColorAtBirth = Color.FromHex("#FFF0A0");
        flame.ColorAtDeath = Color.FromHex("#E0281A").WithAlpha(0f);
        flame.RateOverTime = 170f * strength;
        flame.StartLifetime = new FloatRange(0.3f, 0.5f);
        flame.StartSpeed = new FloatRange(1.3f * strength, 2f * strength);
        flame.StartSize = new FloatRange(0.025f, 0.05f);
        flame.SizeOverLifetime = new FloatRange(1f, 0.4f);
        flame.ConeAngle = 16f;
        flame.GravityModifier = -0.35f;
        flame.MaxParticles = 200;
        var core = Emitter(flame.SceneObject, "Core", Vector3.Zero, Vector3.Zero);
        core.StartColor = Color.FromHex("#FFE45A");
        core.ColorAtBirth = Color.FromHex("#FFFBE0");
        core.ColorAtDeath = Color.FromHex("#FF8A1A").WithAlpha(0f);
        core.RateOverTime = 100f * strength;
        core.StartLifetime = new FloatRange(0.18f, 0.3f);
        core.StartSpeed = new FloatRange(1.6f * strength, 2.4f * strength);
        core.StartSize = new FloatRange(0.02f, 0.035f);
        core.SizeOverLifetime = new FloatRange(1f, 0.5f);
        core.ConeAngle = 8f;
        core.MaxParticles = 100;
        var smoke = Emitter(flame.SceneObject, "Smoke", new Vector3(0f, 0.5f * strength, 0f), Vector3.Zero);
        smoke.StartColor = Color.FromHex("#9A8F9E").WithAlpha(0.6f);
        smoke.ColorAtBirth = Color.White.WithAlpha(0f);
        smoke.ColorAtDeath = Color.White.WithAlpha(0f);
        smoke.RateOverTime = 14f * strength;
        smoke.StartLifetime = new FloatRange(0.8f, 1.1f);
        smoke.StartSpeed = new FloatRange(0.5f, 0.8f);
        smoke.StartSize = new FloatRange(0.06f, 0.1f);
        smoke.SizeOverLifetime = new FloatRange(1f, 2f);
        smoke.ConeAngle = 20f;
        smoke.GravityModifier = -0.3f;
        smoke.MaxParticles = 40;
        return flame.SceneObject;
    }

    /// <summary>
    /// Three nested flame cones along +y (a red rim, an orange body, a yellow heart) with little
    /// tongues round the rim, each licking on its own beat.
    /// </summary>
    private static void Flames(SceneObject emitter, float strength, float seed)
    {
        var s = strength;
        var layers = new (string Name, float Length, float Radius, Color Base, Color Tip, float Alpha, int Tongues)[]
        {
            ("FlameRim", 0.62f * s, 0.14f * s, Color.FromHex("#FF9A1A"), Color.FromHex("#F0301A"), 0.78f, 6),
            ("FlameBody", 0.48f * s, 0.095f * s, Color.FromHex("#FFD23A"), Color.FromHex("#FF7A1A"), 0.88f, 4),
            ("FlameHeart", 0.3f * s, 0.055f * s, Color.FromHex("#FFFBE0"), Color.FromHex("#FFE45A"), 1f, 0),
        };
        for (var i = 0; i < layers.Length; i++)
        {
            var (name, length, radius, colourBase, colourTip, alpha, tongues) = layers[i];
            var layerIndex = i;
            var mesh = ModelKit.Baked(emitter, string.Create(CultureInfo.InvariantCulture, $"Flame/{i}/{s:R}"), () => FlameLayer(layerIndex, length, radius, colourBase, colourTip, tongues));

            // Lit, but glowing: the cones keep their roundness instead of reading as flat cards.
            var material = new Material(Color.White.WithAlpha(alpha), Shading.Lit, name) { Transparent = alpha < 1f, Emission = 0.6f, RimStrength = 0.5f };
            var layer = ModelKit.Node(emitter, name, Vector3.Zero, null, mesh, material);
            var flicker = layer.AddComponent<Flicker>();
            flicker.Phase = seed + (i * 2.1f);
            flicker.Amount = 0.12f + (0.05f * i);
        }

        // Round balls of fire rolling out along the jet, each an orange shell round a hot core,
        // shrinking away as they go.
        var r = 0.1f * s;
        var shell = new Material(Color.White.WithAlpha(0.85f), Shading.Lit, "FireShell") { Transparent = true, Emission = 0.6f, RimStrength = 0.4f };
        var heart = new Material(Color.White, Shading.Unlit, "FireHeart");
        var puffs = ModelKit.Node(emitter, "FirePuffs", Vector3.Zero);
        for (var i = 0; i < 4; i++)
        {
            var puff = ModelKit.Node(puffs, "Puff", new Vector3((i % 2 == 0 ? 1f : -1f) * r * 0.35f, 0.12f * s, 0f));
            ModelKit.Node(puff, "Shell", Vector3.Zero, null, Meshes.Combine(
                (Meshes.Sphere(r, 14, 10), Matrix4x4.Identity, Color.FromHex("#FF8A1A")),
                (Meshes.Sphere(r * 0.7f, 12, 8), At(r * 0.55f, r * 0.4f, 0f), Color.FromHex("#FF6A1A")),
                (Meshes.Sphere(r * 0.65f, 12, 8), At(-r * 0.5f, r * 0.5f, 0f), Color.FromHex("#FFA02A"))), shell);
            ModelKit.Node(puff, "Heart", Vector3.Zero, null, Meshes.Combine((Meshes.Sphere(r * 0.55f, 12, 8), Matrix4x4.Identity, Color.FromHex("#FFF6C8"))), heart);
        }

        var roll = puffs.AddComponent<Drift>();
        roll.Offset = new Vector3(0f, 0.45f * s, 0f);
        roll.Period = 0.6f;
        roll.StartScale = 1.1f;
        roll.EndScale = 0.25f;
        roll.Falls = false;
    }

    /// <summary>One flame layer's mesh: the main cone and its tongues, coloured from base to tip.</summary>
    private static Mesh FlameLayer(int i, float length, float radius, Color colourBase, Color colourTip, int tongues)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (Meshes.Lathe(FlameProfile(length, radius), 20), Matrix4x4.Identity, null) };
        for (var t = 0; t < tongues; t++)
        {
            // Shorter licks leaning out of the main cone, so the edge is ragged, not smooth.
            var around = (t / (float)tongues * 360f) + (i * 37f);
            var lean = 28f + (12f * (t % 2));
            var turn = Euler.ToQuaternion(new Vector3(0f, around, 0f)) * Euler.ToQuaternion(new Vector3(lean, 0f, 0f));
            var lift = new Vector3(0f, length * 0.22f, 0f);
            parts.Add((Meshes.Lathe(FlameProfile(length * (0.5f + (0.1f * (t % 3))), radius * 0.5f), 12), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(lift), null));
        }

        return Graded(Meshes.Combine([.. parts]), length, colourBase, colourTip);
    }

    /// <summary>The mesh coloured from one colour at y = 0 to another at y = length.</summary>
    private static Mesh Graded(Mesh mesh, float length, Color from, Color to)
    {
        var colours = new Color[mesh.VertexCount];
        for (var i = 0; i < colours.Length; i++)
        {
            colours[i] = Color.Lerp(from, to, Math.Clamp(mesh.Positions[i].Y / length, 0f, 1f));
        }

        return new Mesh(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colours) { Name = "Flame" };
    }

    /// <summary>A flame's side from its base (narrow) through its widest to a sharp tip, for a lathe.</summary>
    public static Vector2[] FlameProfile(float length, float radius)
    {
        const int steps = 12;
        var points = new Vector2[steps + 2];
        points[0] = Vector2.Zero;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var r = t <= 0.45f
                ? radius * (0.3f + (0.7f * MathF.Sin(t / 0.45f * MathF.PI / 2f)))
                : radius * MathF.Pow(1f - ((t - 0.45f) / 0.55f), 1.5f);
            points[i + 1] = new Vector2(r, t * length);
        }

        return points;
    }

    private static SceneObject Vomit(SceneObject head, Vector3 mouth)
    {
        // Out over the table and gone long before it would fall to the table top: the solid gush
        // carries the stream down onto the cloth.
        // The spray aimed well above level: the character bends low over the table as it retches,
        // its mouth a hand's width over the cloth, and the spray must leave the mouth forwards.
        var turn = new Vector3(58f, 0f, 0f);
        var stream = Emitter(head, "vomitEffect", mouth, turn);
        stream.StartColor = Color.FromHex("#9FD83A");
        stream.ColorAtBirth = Color.FromHex("#D8F07A");
        stream.ColorAtDeath = Color.FromHex("#6F9A2A").WithAlpha(0.7f);
        stream.RateOverTime = 90f;
        stream.StartLifetime = new FloatRange(0.1f, 0.15f);
        stream.StartSpeed = new FloatRange(1.6f, 2.2f);
        stream.StartSize = new FloatRange(0.08f, 0.13f);
        stream.SizeOverLifetime = new FloatRange(1f, 1.5f);
        stream.ConeAngle = 12f;
        stream.GravityModifier = 0.3f;
        stream.MaxParticles = 120;
        var chunks = Emitter(stream.SceneObject, "Chunks", Vector3.Zero, Vector3.Zero);
        chunks.StartColor = Color.FromHex("#E8C23A");
        chunks.RateOverTime = 24f;
        chunks.StartLifetime = new FloatRange(0.1f, 0.15f);
        chunks.StartSpeed = new FloatRange(1.2f, 1.6f);
        chunks.StartSize = new FloatRange(0.05f, 0.08f);
        chunks.ConeAngle = 18f;
        chunks.GravityModifier = 0.3f;
        chunks.MaxParticles = 40;

        // A solid gush: blobs along an arc up out of the mouth and down onto the table (the
        // emitter's +y is forward, its +z down), each swelling in turn so the stream seems to pour.
        // The last ones come to rest on the cloth: the floor lifts any that would sink into it.
        var gush = ModelKit.Node(stream.SceneObject, "Gush", Vector3.Zero, new Vector3(17f, 0f, 0f));
        const int blobs = 9;
        for (var i = 0; i < blobs; i++)
        {
            var s = (i + 0.5f) / blobs;
            var r = 0.06f + (0.04f * s);
            var colour = i % 3 == 1 ? Color.FromHex("#B8E04A") : Color.FromHex("#8CCB34");
            var blob = ModelKit.Node(gush, "Blob" + i, new Vector3((i % 2 == 0 ? 0.035f : -0.035f) * s, 0.44f * s, (0.26f * s * s) - (0.12f * MathF.Sin(s * MathF.PI))), null, Baked(gush, "Vomit/Blob" + i, () => Meshes.Combine(
                (Ellipsoid(new Vector3(r, r * 1.25f, r)), Matrix4x4.Identity, colour),
                (Meshes.Sphere(r * 0.35f, 8, 6), At(r * 0.6f, 0f, -r * 0.5f), Color.FromHex("#F0D24A")))), new Material(Color.White, Shading.Lit, "Sick") { Emission = 0.15f });
            blob.AddComponent<Flicker>().Phase = i * 0.9f;
        }

        // Spatters thrown off where the gush spreads.
        var spatterMesh = Baked(gush, "Vomit/Spatter", () =>
        {
            var spatter = new List<(Mesh, Matrix4x4, Color?)>();
            foreach (var (x, y, z, size) in new[] { (-0.14f, 0.42f, 0.12f, 0.035f), (0.15f, 0.46f, 0.1f, 0.03f), (-0.09f, 0.5f, 0.2f, 0.025f), (0.11f, 0.36f, 0.02f, 0.028f), (0f, 0.56f, 0.26f, 0.03f) })
            {
                spatter.Add((Meshes.Sphere(size, 10, 8), At(x, y, z), Color.FromHex("#A8D84A")));
            }

            return Meshes.Combine([.. spatter]);
        });

        ModelKit.Node(gush, "Spatter", Vector3.Zero, null, spatterMesh, new Material(Color.White, Shading.Lit, "Spatter") { Emission = 0.15f });
        gush.AddComponent<Floor>().Height = ClothTop;

        // Where it lands, a puddle lies flat on the cloth (its +z is the emitter's down), whichever
        // way the head bobs over it.
        var pool = ModelKit.Node(stream.SceneObject, "Pool", Vector3.Zero);
        var puddle = Baked(pool, "Vomit/Puddle", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (Ellipsoid(new Vector3(0.15f, 0.11f, 0.018f)), Matrix4x4.Identity, Color.FromHex("#8CCB34")),
            };
            foreach (var (x, y, r) in new[] { (-0.09f, 0.05f, 0.04f), (0.08f, -0.04f, 0.045f), (0.02f, 0.07f, 0.035f), (-0.05f, -0.06f, 0.03f), (0.13f, 0.06f, 0.025f) })
            {
                parts.Add((Ellipsoid(new Vector3(r, r, r * 0.55f)), At(x, y, -0.008f), x > 0f ? Color.FromHex("#B8E04A") : Color.FromHex("#F0D24A")));
            }

            return Meshes.Combine([.. parts]);
        });
        ModelKit.Node(pool, "Puddle", new Vector3(0f, 0.46f, 0.26f), null, puddle, new Material(Color.White, Shading.Lit, "Puddle") { Emission = 0.15f });
        var rest = pool.AddComponent<Floor>();
        rest.Height = ClothTop;
        rest.Sits = true;

        // The retch on the face: puffed green cheeks, a sweat drop and wavy lines off the head,
        // in the head's own frame.
        var undo = Quaternion.Inverse(Euler.ToQuaternion(turn));
        var face = ModelKit.Node(stream.SceneObject, "Retch", Vector3.Transform(-mouth, undo));
        face.Transform.LocalRotation = undo;
        var retchMesh = Baked(face, "Vomit/Retch", () =>
        {
            var green = Color.FromHex("#93CF3E");
            var retch = new List<(Mesh, Matrix4x4, Color?)>
            {
                OnFace(Ellipsoid(new Vector3(0.085f, 0.068f, 0.055f)), -0.17f, -0.09f, green, 0.0f),
                OnFace(Ellipsoid(new Vector3(0.085f, 0.068f, 0.055f)), 0.17f, -0.09f, green, 0.0f),
                OnFace(Ellipsoid(new Vector3(0.022f, 0.032f, 0.014f)), 0.24f, 0.12f, Color.FromHex("#8FDCFF"), 0.01f),
            };
            var c = CharacterBuilder.HeadCentre;
            foreach (var (x, y, tilt) in new[] { (-0.2f, 0.36f, 20f), (0f, 0.42f, 0f), (0.2f, 0.36f, -20f) })
            {
                retch.Add((Meshes.Extrude(Wave(0.16f, 0.018f, 0.014f), 0.014f), At(c + new Vector3(x, y, 0.05f), new Vector3(0f, 0f, 90f + tilt)), green));
            }

            return Meshes.Combine([.. retch]);
        });

        ModelKit.Node(face, "Face", Vector3.Zero, null, retchMesh, new Material(Color.White, Shading.Lit, "Retch"));
        return stream.SceneObject;
    }

    /// <summary>A wavy band along x, two bumps each way, as an outline.</summary>
    private static Vector2[] Wave(float length, float height, float thickness)
    {
        const int steps = 16;
        var top = new Vector2[steps + 1];
        var bottom = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var x = (t - 0.5f) * length;
            var y = height * MathF.Sin(t * MathF.PI * 4f);
            top[i] = new Vector2(x, y + (thickness / 2f));
            bottom[steps - i] = new Vector2(x, y - (thickness / 2f));
        }

        return [.. top, .. bottom];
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

    /// <summary>A stream running down the head from (x, from) for a length, as capsules laid along the surface.</summary>
    private static IEnumerable<(Mesh, Matrix4x4, Color?)> Trickle(float x, float from, float length, float radius, Color colour)
    {
        var steps = Math.Max(1, (int)(length / 0.04f));
        var previous = HeadPoint(x, from, radius * 0.6f);
        for (var i = 1; i <= steps; i++)
        {
            // A little wander sideways, as water finds its way down.
            var y = from - (length * i / steps);
            var next = HeadPoint(x + (0.012f * MathF.Sin((i * 1.7f) + (x * 40f))), y, radius * 0.6f);
            var along = next - previous;
            var turn = FromTo(Vector3.UnitY, Vector3.Normalize(along));
            var r = radius * (1f - (0.2f * i / steps));
            yield return (Meshes.Capsule(r, along.Length() + (2f * r), 10, 4), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((previous + next) / 2f), colour);
            previous = next;
        }
    }

    /// <summary>
    /// A water drop in x-y: a full belly low down narrowing to a point at the top, pressed flat
    /// against the skin, with a long glint down its upper left so it reads as clear water.
    /// </summary>
    private static IEnumerable<(Mesh, Matrix4x4, Color?)> Drop(float r, Matrix4x4 place)
    {
        yield return (Ellipsoid(new Vector3(r, r * 1.1f, r * 0.6f)), place, Water);
        yield return (Meshes.Cone(r * 0.78f, r * 1.9f, 14), Matrix4x4.CreateTranslation(0f, r * 0.5f, 0f) * place, Water);
        yield return (Meshes.Capsule(r * 0.16f, r * 1.3f, 6, 3), Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(-r * 0.42f, r * 0.35f, r * 0.5f) * place, Shine);
    }

    /// <summary>
    /// Water running down the head from (x, from) over a length: a thin wet streak ending in one
    /// big drop about to fall.
    /// </summary>
    private static IEnumerable<(Mesh, Matrix4x4, Color?)> DropTrail(float x, float from, float length, float radius)
    {
        foreach (var part in Trickle(x, from, length, radius * 0.2f, Water))
        {
            yield return part;
        }

        var (_, place, _) = OnHead(Meshes.Sphere(radius), x, from - length - (radius * 0.6f), Water, radius * 0.55f);
        foreach (var part in Drop(radius, place))
        {
            yield return part;
        }
    }

    /// <summary>A point on the head at (x, y), lifted as <see cref="OnHead"/> lifts.</summary>
    private static Vector3 HeadPoint(float x, float y, float lift)
    {
        var (point, normal) = CharacterBuilder.Surface(x, y);
        var t = Math.Clamp((y - 0.02f) / 0.14f, 0f, 1f);
        return point + (normal * (lift + (0.032f * t * t * (3f - (2f * t)))));
    }

    /// <summary>Like <see cref="OnFace"/>, lifted clear of the hair on the upper head.</summary>
    private static (Mesh, Matrix4x4, Color?) OnHead(Mesh mesh, float x, float y, Color colour, float lift)
    {
        var t = Math.Clamp((y - 0.02f) / 0.14f, 0f, 1f);
        return OnFace(mesh, x, y, colour, lift + (0.032f * t * t * (3f - (2f * t))));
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

    /// <summary>
    /// Sprayed paint as it lands: a ragged splat with drips running down and fine speckles round it. The spots sit on the cheeks and the forehead, clear of the eyes, so
    /// no spot with the eyes over it ever reads as a little face.
    /// </summary>
    private static (string, Mesh)[] SprayPatchesMeshes()
    {
        var colours = new[] { Color.FromHex("#FF4FA3"), Color.FromHex("#3FC8F0"), Color.FromHex("#8EE04A") };
        var spots = new[] { (-0.175f, -0.115f), (0f, 0.17f), (0.175f, -0.115f) };
        var pieces = new (string, Mesh)[3];
        for (var i = 0; i < 3; i++)
        {
            var (x, y) = spots[i];
            var colour = colours[i];
            // A ragged splat, not a disc: many uneven lobes, and runs of paint dripping from its
            // lower edge, each with a bead at its end.
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                OnFace(Splat(0.056f, 7, 0.006f, (i * 5) + 2), x, y, colour, 0.004f, i * 40f),
            };
            foreach (var (dx, length) in new[] { (-0.022f, 0.05f + (0.015f * i)), (0.018f, 0.08f - (0.01f * i)) })
            {
                parts.AddRange(Trickle(x + dx, y - 0.035f, length, 0.009f, colour));
                parts.Add(OnFace(Meshes.Sphere(0.012f, 10, 8), x + dx, y - 0.035f - length - 0.006f, colour, 0.004f));
            }

            for (var k = 0; k < 11; k++)
            {
                var a = (k / 11f * MathF.Tau) + (i * 0.7f);
                var reach = 0.066f + (0.018f * (((k * 5) + i) % 3) / 2f);
                var size = 0.005f + (0.0035f * ((k + i) % 3));
                parts.Add(OnFace(Meshes.Sphere(size, 8, 6), x + (MathF.Cos(a) * reach), y + (MathF.Sin(a) * reach), colour, 0.004f));
            }

            pieces[i] = ("SprayPatch" + i, Meshes.Combine([.. parts]));
        }

        return pieces;
    }

    /// <summary>
    /// A cake in the face: soft whipped cream heaped over the nose and mouth and smeared on a
    /// cheek and the brow, dripping, with sprinkles in it; a wedge of layered sponge stuck to
    /// the other cheek; and the rest of the cake, cherry and all, sitting tipped on the head.
    /// </summary>
    private static (string, Mesh)[] CakeMeshes()
    {
        var c = CharacterBuilder.HeadCentre;
        var heaps = new[] { (0f, -0.11f, 0.115f), (-0.16f, -0.14f, 0.07f), (0.09f, 0.14f, 0.05f), (-0.04f, -0.22f, 0.06f) };
        var cream = new List<(Mesh, Matrix4x4, Color?)>();
        for (var i = 0; i < heaps.Length; i++)
        {
            var (x, y, r) = heaps[i];
            cream.AddRange(Dollop(x, y, r, 5 + (i == 0 ? 4 : 0), i + 1));
        }

        cream.AddRange(Trickle(-0.09f, -0.17f, 0.1f, 0.018f, Cream));
        cream.AddRange(Trickle(0.06f, -0.18f, 0.09f, 0.015f, Cream));
        cream.AddRange(Trickle(-0.19f, -0.15f, 0.07f, 0.014f, Cream));

        // Sprinkles in the cream, so it reads as cake and not as paint, each on the heap's surface.
        var sprinkles = new[] { "#FF5A8A", "#5FC8FF", "#FFD23F", "#7FE0B5", "#B98AFF" };
        foreach (var (x, y, roll, k) in new[]
        {
            (-0.04f, -0.06f, 30f, 0), (0.05f, -0.09f, -40f, 1), (-0.01f, -0.14f, 80f, 2), (0.04f, -0.04f, 10f, 3), (-0.06f, -0.12f, -60f, 4),
            (-0.17f, -0.11f, 50f, 1), (-0.14f, -0.15f, -20f, 3), (0.1f, 0.14f, 20f, 0), (0.07f, 0.11f, -70f, 2), (0.02f, -0.1f, 0f, 4),
        })
        {
            var top = heaps.Max(h =>
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(h.Item1, h.Item2)) / h.Item3;
                return d < 1f ? h.Item3 * 0.45f * MathF.Sqrt(1f - (d * d)) : 0f;
            });
            cream.Add(OnFace(Meshes.Capsule(0.006f, 0.024f, 6, 2), x, y, Color.FromHex(sprinkles[k]), 0.01f + top, roll).With(Matrix4x4.CreateRotationZ(MathF.PI / 2f)));
        }

        // The wedge is stuck in the cheek, its point pushed into the skin and a smear of cream
        // round it, on the front of the cheek so it is seen against the face, not off its edge.
        var wedge = Meshes.Combine([.. CakeWedge(0.11f).Select(p => (p.Item1, p.Item2 * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateRotationY(MathF.PI), p.Item3))]);
        var (_, onCheek, _) = OnFace(wedge, WedgeAt.X, WedgeAt.Y, Sponge, -0.035f, -18f);
        cream.AddRange(Dollop(WedgeAt.X, WedgeAt.Y, 0.045f, 5, 7));

        return
        [
            ("CakeCream", Meshes.Combine([.. cream])),
            ("CakeSponge", Meshes.Combine((wedge, onCheek, null))),
            ("CakeCherry", Meshes.Combine(
            [
                (CakeRound(0.13f, 0.085f), At(c + new Vector3(0.05f, 0.285f, 0.03f), new Vector3(14f, 0f, -20f)), null),
                (Meshes.Sphere(0.036f, 14, 10), At(c + new Vector3(0.1f, 0.395f, 0.06f)), Cherry),
                (Meshes.Cylinder(0.005f, 0.05f, 6), At(c + new Vector3(0.11f, 0.435f, 0.06f), new Vector3(0f, 0f, -25f)), Color.FromHex("#5A8A3A")),
                (Ellipsoid(new Vector3(0.045f, 0.03f, 0.04f)), At(c + new Vector3(-0.08f, 0.29f, 0.1f)), Cream),
                (Ellipsoid(new Vector3(0.035f, 0.025f, 0.03f)), At(c + new Vector3(0.17f, 0.25f, 0.1f)), Cream),
            ])),
        ];
    }

    /// <summary>Where on the face (from the head's centre) the cake wedge is stuck.</summary>
    public static readonly Vector2 WedgeAt = new(0.165f, -0.07f);

    /// <summary>A heap of whipped cream on the face at (x, y): a big soft mound with smaller puffs round it and a peak.</summary>
    private static IEnumerable<(Mesh, Matrix4x4, Color?)> Dollop(float x, float y, float radius, int puffs, int seed)
    {
        yield return OnFace(Ellipsoid(new Vector3(radius, radius * 0.85f, radius * 0.45f)), x, y, Cream, 0.012f);
        for (var i = 0; i < puffs; i++)
        {
            var a = (i / (float)puffs * MathF.Tau) + seed;
            var reach = radius * (0.75f + (0.1f * ((i + seed) % 3)));
            var r = radius * (0.38f + (0.1f * (((i * 3) + seed) % 3)));
            yield return OnFace(Ellipsoid(new Vector3(r, r, r * 0.6f)), x + (MathF.Cos(a) * reach), y + (MathF.Sin(a) * reach * 0.85f), i % 4 == 1 ? Frosting : Cream, 0.012f);
        }

        // A soft peak on top, as cream is left when it lands.
        yield return OnFace(Meshes.Cone(radius * 0.35f, radius * 0.5f, 12), x + (radius * 0.15f), y + (radius * 0.1f), Cream, (radius * 0.35f) + 0.012f).With(Matrix4x4.CreateRotationX(MathF.PI / 2f));
    }

    /// <summary>A slice of layer cake, its point at the origin, standing along +y: sponge, cream, sponge, pink icing.</summary>
    private static (Mesh, Matrix4x4, Color?)[] CakeWedge(float size)
    {
        var slice = new[] { Vector2.Zero, new Vector2(size * 0.45f, size), new Vector2(-size * 0.45f, size) };
        var layers = new (float Depth, Color Colour)[] { (0.022f, Sponge), (0.01f, Cream), (0.022f, Sponge), (0.012f, Frosting) };
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var z = 0f;
        foreach (var (depth, colour) in layers)
        {
            parts.Add((Meshes.Extrude(slice, depth), Matrix4x4.CreateTranslation(0f, 0f, z), colour));
            z += depth;
        }

        return [.. parts];
    }

    /// <summary>A small round layer cake along +y from its base: two sponge layers, cream between, pink icing dripping over the top edge.</summary>
    private static Mesh CakeRound(float radius, float height)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Cylinder(radius, height * 0.4f, 24), At(0f, height * 0.2f, 0f), Sponge),
            (Meshes.Cylinder(radius * 1.01f, height * 0.12f, 24), At(0f, height * 0.46f, 0f), Cream),
            (Meshes.Cylinder(radius, height * 0.34f, 24), At(0f, height * 0.69f, 0f), Sponge),
            (Meshes.Cylinder(radius * 1.03f, height * 0.16f, 24), At(0f, height * 0.92f, 0f), Frosting),
        };
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * MathF.Tau;
            var drip = height * (0.18f + (0.1f * (i % 3)));
            parts.Add((Meshes.Capsule(radius * 0.11f, drip, 8, 3), At(MathF.Cos(a) * radius * 1.02f, height - (drip * 0.5f), MathF.Sin(a) * radius * 1.02f), Frosting));
        }

        foreach (var (x, z) in new[] { (0.5f, 0.2f), (-0.45f, 0.35f), (0.1f, -0.55f), (-0.3f, -0.3f) })
        {
            parts.Add((Meshes.Sphere(radius * 0.17f, 10, 8), At(x * radius, height * 1.02f, z * radius), Cream));
        }

        return Meshes.Combine([.. parts]);
    }

    private static (string, Mesh)[] WaterMeshes()
    {
        var c = CharacterBuilder.HeadCentre;
        var pour = new List<(Mesh, Matrix4x4, Color?)>();

        // A few big drops clinging to the soaked hair, hanging point up as they gather to fall.
        foreach (var (x, y, z, r) in new[]
        {
            (-0.17f, 0.25f, 0.13f, 0.03f), (0.02f, 0.3f, 0.11f, 0.034f), (0.2f, 0.2f, 0.14f, 0.028f),
        })
        {
            var at = c + (Vector3.Normalize(new Vector3(x, y, z)) * 0.335f);
            pour.AddRange(Drop(r, At(at)));
        }

        // The sheen of wet skin: long soft glints lying on the brow and the cheeks.
        foreach (var (x, y, length, roll) in new[] { (-0.1f, 0.1f, 0.07f, 70f), (0.11f, 0.11f, 0.06f, -75f), (-0.2f, -0.06f, 0.05f, 15f), (0.2f, -0.05f, 0.05f, -15f) })
        {
            pour.Add(OnFace(Meshes.Capsule(0.006f, length, 8, 3), x, y, Shine, 0.004f, roll).With(Matrix4x4.CreateScale(1f, 1f, 0.4f)));
        }

        foreach (var (x, length) in new[] { (-0.25f, 0.26f), (0.24f, 0.22f) })
        {
            // Runs down the face from the hairline, each ending in its drop.
            const float from = 0.14f;
            pour.AddRange(DropTrail(x, from, length, 0.03f));
        }

        return
        [
            ("WaterSheen", Meshes.Combine([.. pour])),
            ("WaterDrops", Meshes.Combine(
            [
                .. DropTrail(-0.15f, 0.05f, 0.14f, 0.032f),
                .. DropTrail(0.16f, 0.06f, 0.12f, 0.03f),
                (Ellipsoid(new Vector3(0.03f, 0.04f, 0.03f)), At(c + new Vector3(-0.42f, 0.2f, 0.02f), new Vector3(0f, 0f, -40f)), Water),
                (Ellipsoid(new Vector3(0.022f, 0.03f, 0.022f)), At(c + new Vector3(-0.48f, 0.08f, 0.02f), new Vector3(0f, 0f, -60f)), Water),
                (Ellipsoid(new Vector3(0.03f, 0.04f, 0.03f)), At(c + new Vector3(0.43f, 0.22f, 0.02f), new Vector3(0f, 0f, 40f)), Water),
                (Ellipsoid(new Vector3(0.02f, 0.028f, 0.02f)), At(c + new Vector3(0.49f, 0.1f, 0.02f), new Vector3(0f, 0f, 60f)), Water),
            ])),
            ("WaterDrips", Meshes.Combine([.. DripStarts.Select(p => (Ellipsoid(new Vector3(0.02f, 0.026f, 0.02f)), At(p), (Color?)Water))])),
        ];
    }

    /// <summary>Where drops hang under the chin and the jaw, in the head's space.</summary>
    private static readonly ImmutableArray<Vector3> DripStarts =
    [
        CharacterBuilder.HeadCentre + new Vector3(0.02f, -0.29f, 0.15f),
        CharacterBuilder.HeadCentre + new Vector3(-0.27f, -0.14f, 0.1f),
        CharacterBuilder.HeadCentre + new Vector3(0.27f, -0.15f, 0.1f),
        CharacterBuilder.HeadCentre + new Vector3(-0.13f, -0.26f, 0.14f),
        CharacterBuilder.HeadCentre + new Vector3(0.15f, -0.25f, 0.14f),
    ];

    /// <summary>Drops that keep falling from the chin and the soaked hair while the water shows.</summary>
    private static void Dripping(SceneObject holder, Material material)
    {
        var drips = holder.FindChild("WaterDrips");
        if (drips is null)
        {
            return;
        }

        var falling = ModelKit.Node(drips, "Falling", Vector3.Zero);
        var drop = Meshes.Combine([.. Drop(0.026f, Matrix4x4.Identity)]);
        foreach (var start in DripStarts)
        {
            ModelKit.Node(falling, "Drop", start, null, drop, material);
        }

        var fall = falling.AddComponent<Drift>();
        fall.Offset = new Vector3(0f, -0.32f, 0.05f);
        fall.Period = 0.7f;
        fall.StartScale = 0.5f;
        fall.EndScale = 1.1f;
    }

    private static (string, Mesh)[] EggMeshes()
    {
        var c = CharacterBuilder.HeadCentre;
        return
        [
            ("EggYolk", Meshes.Combine(
            [
                (Ellipsoid(new Vector3(0.2f, 0.04f, 0.18f)), At(c + new Vector3(-0.02f, 0.285f, 0.03f), new Vector3(14f, 0f, 6f)), Albumen),
                (Ellipsoid(new Vector3(0.085f, 0.05f, 0.08f)), At(c + new Vector3(-0.01f, 0.32f, 0.07f)), Yolk),
                (Ellipsoid(new Vector3(0.022f, 0.016f, 0.012f)), At(c + new Vector3(-0.035f, 0.36f, 0.1f)), Color.White),

                // The broken yolk runs down the forehead.
                .. Trickle(0.03f, 0.24f, 0.15f, 0.024f, Yolk),
                OnHead(Ellipsoid(new Vector3(0.034f, 0.04f, 0.022f)), 0.03f, 0.075f, Yolk, 0.014f),
                .. Trickle(-0.1f, 0.23f, 0.08f, 0.018f, Yolk),
                OnHead(Ellipsoid(new Vector3(0.026f, 0.03f, 0.018f)), -0.1f, 0.14f, Yolk, 0.014f),
            ])),
            ("EggWhite", Meshes.Combine(
            [
                OnFace(Splat(0.09f, 5, 0.014f, 3), -0.06f, 0.16f, Albumen, 0.008f),
                .. Trickle(-0.19f, 0.2f, 0.16f, 0.02f, Albumen),
                .. Trickle(0.15f, 0.21f, 0.1f, 0.016f, Albumen),
            ])),
            ("EggShell", Meshes.Combine(
                (JaggedShell(0.085f), At(c + new Vector3(0.15f, 0.3f, 0.02f), new Vector3(150f, 0f, 35f)), Color.FromHex("#FBEBD2")),
                (JaggedShell(0.065f), At(c + new Vector3(-0.18f, 0.28f, 0.07f), new Vector3(140f, 0f, -40f)), Color.FromHex("#FBEBD2")),
                (Meshes.RoundedBox(new Vector3(0.03f, 0.008f, 0.025f), 0.003f), At(c + new Vector3(0.25f, 0.05f, 0.2f), new Vector3(0f, 0f, 30f)), Color.FromHex("#FBEBD2")))),
        ];
    }

    /// <summary>The shortest turn taking one direction to another.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        return axis.LengthSquared() < 1e-8f
            ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>Half an egg shell with a zigzag broken edge, opening down its -y side.</summary>
    private static Mesh JaggedShell(float radius)
    {
        var cap = Meshes.Lathe(CapProfile(radius, 95f), 16);
        var teeth = new List<(Mesh, Matrix4x4, Color?)> { (cap, Matrix4x4.Identity, null) };
        var rimY = MathF.Cos(95f * Euler.Deg2Rad) * radius;
        for (var i = 0; i < 8; i++)
        {
            var a = i / 8f * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * radius * 0.98f, rimY, MathF.Sin(a) * radius * 0.98f);
            teeth.Add((Meshes.Cone(radius * 0.28f, radius * 0.45f, 6), At(at + new Vector3(0f, -radius * 0.18f, 0f), new Vector3(180f, 0f, 0f)), null));
        }

        return Meshes.Combine([.. teeth]);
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

    private static SceneObject Bomb(SceneObject head, CharacterLook look, CharacterKit kit)
    {
        var c = CharacterBuilder.HeadCentre;
        var blast = head.World!.CreateObject("bombEffect", head);
        var fade = blast.AddComponent<SootFade>();
        fade.Hold = NPCCtr.BombSootSeconds;
        fade.Duration = GMManager.PaintFadeSeconds;

        // Soot in smudges and patches, never a full cover: the skin keeps its own tone between
        // them. Each smudge is a few thin streaks side by side, as a sooty wipe leaves it, and
        // they keep off the rosy cheeks: a dark blot over the blush reads as a bruise.
        var smudge = new Material(Color.FromHex("#3A373E").WithAlpha(0.62f), Shading.Lit, "Smudge") { RimStrength = 0f, Transparent = true };
        var smudges = Baked(blast, "Bomb/Smudges", () =>
        {
            var blots = new List<(Mesh, Matrix4x4, Color?)>();
            foreach (var (x, y, length, roll, streaks) in new[]
            {
                (0.07f, 0.135f, 0.07f, -6f, 3), (-0.2f, 0.1f, 0.045f, 18f, 2), (-0.245f, -0.005f, 0.04f, 70f, 2),
                (0.245f, 0.0f, 0.045f, -75f, 3), (-0.075f, -0.205f, 0.05f, 12f, 2), (0.11f, -0.2f, 0.04f, -16f, 2),
                (0.012f, -0.045f, 0.02f, 0f, 1),
            })
            {
                for (var k = 0; k < streaks; k++)
                {
                    // Each streak a little shorter and off to one side of the one before.
                    var step = (k - ((streaks - 1) / 2f)) * 0.016f;
                    var turn = roll * Euler.Deg2Rad;
                    var (dx, dy) = (-MathF.Sin(turn) * step, MathF.Cos(turn) * step);
                    blots.Add(OnFace(Ellipsoid(new Vector3(length * (1f - (0.18f * k)), 0.0085f, 0.005f)), x + dx + (0.008f * k), y + dy, Soot, 0.012f, roll));
                }

                // A few specks thrown off each wipe.
                blots.Add(OnFace(Meshes.Sphere(0.006f, 8, 6), x + (length * 0.9f), y + 0.02f, Soot, 0.012f));
            }

            return Meshes.Combine([.. blots]);
        });

        ModelKit.Node(blast, "Smudges", Vector3.Zero, null, smudges, smudge);

        // Hair blown up by the blast: the character's own hair standing on end in thick tufts
        // with a kink in each, only the tips singed darker, low enough to stay clear of the
        // speech bubble. (Thin zigzags read as twigs stuck in the hair.)
        var frizzMesh = Baked(blast, "Bomb/Frizz/" + LookKey(look), () =>
        {
            var frizz = new List<(Mesh, Matrix4x4, Color?)>();
            var r = CharacterBuilder.HeadRadii * 1.04f;
            var singed = Color.Lerp(look.Hair, Soot, 0.5f);
            for (var ring = 0; ring < 3; ring++)
            {
                var rise = (80f - (ring * 22f)) * Euler.Deg2Rad;
                var count = 5 + (ring * 3);
                for (var i = 0; i < count; i++)
                {
                    var around = ((i + (ring * 0.5f)) / count * MathF.Tau) + 0.3f;
                    var dir = new Vector3(MathF.Cos(rise) * MathF.Cos(around), MathF.Sin(rise), MathF.Cos(rise) * MathF.Sin(around));
                    var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY) + new Vector3(0.001f, 0f, 0.001f));
                    var zig = i % 2 == 0 ? 1f : -1f;
                    var length = 0.055f + (0.012f * (((i * 7) + ring) % 3));
                    var root = c + (dir * r) - (dir * 0.02f);
                    var bend = Vector3.Normalize(dir + (side * zig * 0.55f));
                    var knee = root + (dir * length);
                    frizz.Add((Meshes.Cone(0.04f, 0.026f, length + 0.01f, 10), Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, dir)) * Matrix4x4.CreateTranslation((root + knee) / 2f), look.Hair));
                    frizz.Add((Meshes.Sphere(0.026f, 10, 6), Matrix4x4.CreateTranslation(knee), look.Hair));
                    var tip = knee + (bend * length * 0.9f);
                    frizz.Add((Meshes.Cone(0.026f, length * 0.9f, 10), Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, bend)) * Matrix4x4.CreateTranslation((knee + tip) / 2f), singed));
                }
            }

            return Meshes.Combine([.. frizz]);
        });

        var frazzled = new Material(Color.White, Shading.Lit, "Frizz") { Transparent = true };
        ModelKit.Node(blast, "Frizz", Vector3.Zero, null, frizzMesh, frazzled);

        // Dazed eyes in the character's own eye colour, spiralling, and a wobbly line of a
        // mouth: they come a beat after the flash.
        var eyes = ModelKit.Node(blast, "Eyes", Vector3.Zero);
        var dazed = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var (x, turn) in new[] { (-0.105f, 1f), (0.105f, -1f) })
        {
            dazed.Add(OnFace(Spiral(0.036f, 2f, turn), x, 0.03f, look.Eye, 0.014f));
        }

        dazed.Add(Drawn(0f, -0.13f, 0.014f, look.Eye,
            (new Vector2(-0.045f, 0f), new Vector2(-0.022f, 0.012f), 0.0075f),
            (new Vector2(-0.022f, 0.012f), new Vector2(0f, 0f), 0.0075f),
            (new Vector2(0f, 0f), new Vector2(0.022f, 0.012f), 0.0075f),
            (new Vector2(0.022f, 0.012f), new Vector2(0.045f, 0f), 0.0075f)));
        var daze = new Material(Color.White, Shading.Lit, "Dazed") { Transparent = true };
        ModelKit.Node(eyes, "Dazed", Vector3.Zero, null, Meshes.Combine([.. dazed]), daze);
        fade.Materials = [smudge, frazzled];

        // Round cartoon puffs of smoke that rise off the scorched hair and thin away, to the
        // sides of the crown so they leave the speech bubble clear.
        var puffs = ModelKit.Node(eyes, "Puffs", Vector3.Zero);
        foreach (var (x, y, size) in new[] { (-0.4f, 0.12f, 0.09f), (0.42f, 0.16f, 0.085f), (-0.3f, 0.28f, 0.07f), (0.34f, 0.3f, 0.075f), (-0.46f, 0.0f, 0.07f) })
        {
            var puffMaterial = new Material(Color.White.WithAlpha(0.92f), Shading.Lit, "Puff") { RimStrength = 1f, Transparent = true };
            ModelKit.Node(puffs, "Puff", c + new Vector3(x, y, 0.12f), null, Meshes.Combine(
                (Meshes.Sphere(size, 14, 10), Matrix4x4.Identity, Color.FromHex("#8A8392")),
                (Meshes.Sphere(size * 0.72f, 12, 8), At(size * 0.85f, -size * 0.2f, 0f), Color.FromHex("#9C95A4")),
                (Meshes.Sphere(size * 0.66f, 12, 8), At(-size * 0.8f, -size * 0.15f, 0.01f), Color.FromHex("#948D9C")),
                (Meshes.Sphere(size * 0.5f, 10, 6), At(size * 0.1f, size * 0.7f, 0.01f), Color.FromHex("#A8A1B0"))), puffMaterial);
        }

        var rising = puffs.AddComponent<Drift>();
        rising.Offset = new Vector3(0f, 0.24f, 0.02f);
        rising.Period = 1.3f;
        rising.StartScale = 0.55f;
        rising.EndScale = 1.25f;
        rising.Falls = false;
        rising.Fades = true;
        eyes.AddComponent<ShowAfter>();

        // Off to one side below the eyes, so the face stays in view through the bang.
        Flash(blast, c + new Vector3(0.16f, -0.14f, 0.42f));

        var smoke = Emitter(blast, "Smoke", c + new Vector3(0f, 0.3f, 0f), Vector3.Zero);
        // Faint and small: the round puffs carry the smoke, these only haze round them.
        smoke.StartColor = Color.FromHex("#9A93A2").WithAlpha(0.35f);
        smoke.ColorAtDeath = Color.FromHex("#C8C0CE").WithAlpha(0f);
        smoke.RateOverTime = 16f;
        smoke.Bursts.Add(new ParticleBurst(0f, 14));
        smoke.StartLifetime = new FloatRange(1f, 1.6f);
        smoke.StartSpeed = new FloatRange(0.3f, 0.6f);
        smoke.StartSize = new FloatRange(0.06f, 0.1f);
        smoke.SizeOverLifetime = new FloatRange(1f, 1.6f);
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

    /// <summary>
    /// The bang: a white-hot ball that flashes and is gone, then a cartoon cloud of fire (round
    /// puffs, hot yellow at the heart, orange to red outside, lit like the room so they keep their
    /// roundness) swelling out of it with a ring of grey smoke, all smaller than the face and off
    /// to one side below the eyes, so the blast never hides the character.
    /// </summary>
    private static void Flash(SceneObject blast, Vector3 at)
    {
        var bang = ModelKit.Node(blast, "Bang", at);
        var flash = ModelKit.Node(bang, "BangFlash", Vector3.Zero);
        var hot = new Material(Color.White, Shading.Unlit, "BangCore");
        ModelKit.Node(flash, "Core", Vector3.Zero, null, Baked(blast, "Bomb/BangCore", () => Meshes.Combine(
            (Meshes.Sphere(0.1f, 18, 12), Matrix4x4.Identity, Color.FromHex("#FFFBE6")))), hot);
        var quick = flash.AddComponent<Pop>();
        quick.Delay = 0f;
        quick.Duration = 0.2f;
        quick.Uniform = true;

        var cloud = ModelKit.Node(bang, "BangStar", Vector3.Zero);
        var fire = new Material(Color.White, Shading.Lit, "BangBurst") { Emission = 0.55f, RimStrength = 0.35f };
        ModelKit.Node(cloud, "Burst", Vector3.Zero, null, Baked(blast, "Bomb/BangCloud", BlastCloud), fire);
        var pop = cloud.AddComponent<Pop>();
        pop.Delay = 0.02f;
        pop.Duration = 0.45f;
        pop.Turn = 40f;
        pop.Uniform = true;
    }

    /// <summary>The fire cloud's mesh: puffs in rings from a hot heart out to red edges, grey smoke round the back.</summary>
    private static Mesh BlastCloud()
    {
        var puffs = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Sphere(0.085f, 16, 12), Matrix4x4.Identity, Color.FromHex("#FFF6C4")),
        };
        foreach (var (count, reach, size, depth, hex, turn) in new[]
        {
            (6, 0.085f, 0.07f, 0.01f, "#FFD23A", 0.2f),
            (8, 0.16f, 0.065f, -0.02f, "#FF9A1A", 0.5f),
            (10, 0.23f, 0.05f, -0.05f, "#F0501A", 0.1f),
        })
        {
            for (var i = 0; i < count; i++)
            {
                // Uneven reach and size, so the cloud billows instead of reading as a badge.
                var a = turn + (i / (float)count * MathF.Tau);
                var wobble = 0.85f + (0.3f * (((i * 7) + count) % 5) / 4f);
                var place = new Vector3(MathF.Cos(a) * reach * wobble, MathF.Sin(a) * reach * wobble, depth);
                puffs.Add((Meshes.Sphere(size * wobble, 14, 10), Matrix4x4.CreateTranslation(place), Color.FromHex(hex)));
            }
        }

        for (var i = 0; i < 7; i++)
        {
            var a = 0.35f + (i / 7f * MathF.Tau);
            var place = new Vector3(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f, -0.1f);
            puffs.Add((Meshes.Sphere(0.06f + (0.012f * (i % 3)), 12, 8), Matrix4x4.CreateTranslation(place), Color.FromHex(i % 2 == 0 ? "#8A8392" : "#A39CAB")));
        }

        return Meshes.Combine([.. puffs]);
    }
}

/// <summary>Turns its object steadily (degrees per second about each axis).</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Euler.ToQuaternion(DegreesPerSecond * World.Time.DeltaTime);
}
