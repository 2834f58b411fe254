using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Items;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Toys;

/// <summary>
/// Toy scene 2, "GiftBoxToy": the item's blue present, grown to a toy, with gold ribbon and bow.
/// Under the controller's object: "Body" (the box, dark inside where the lid lifts off) holding
/// the lid's hinge on its back edge, the surprises waiting inside (a gold star and a few small
/// item models, one shown at a time) and four confetti emitters at the opening.
/// </summary>
public static class GiftBoxToyBuilder
{
    public static readonly Vector3 Place = new(60f, -40f, 0f);
    public static readonly Color Backdrop = Color.FromHex("#FFE7DA");
    public static readonly Vector3 CameraPosition = new(0f, 5.3f, -9.4f);
    public static readonly Vector3 CameraEuler = new(20f, 0f, 0f);

    public const float Size = 2f;
    public const float Height = 1.5f;
    public const float LidHeight = 0.36f;

    /// <summary>Items that may pop out besides the star, each grown to about this tall.</summary>
    private static readonly ImmutableArray<int> SurpriseItems = [10005, 10009, 10001];
    private const float SurpriseHeight = 1.4f;

    private static readonly ImmutableArray<Color> ConfettiTones = [Color.FromHex("#FF7A8A"), Color.FromHex("#FFD23F"), Color.FromHex("#6FD0FF"), Color.FromHex("#8EE08C")];

    public static SceneObject Scene(World world)
    {
        var (root, camera) = ToyScenes.Stage(world, "GiftBoxToyScene", Place, Backdrop, CameraPosition, CameraEuler);
        var paint = new Material(Color.White, Shading.Lit, "GiftBoxPaint") { RimStrength = 0.6f };
        var gold = new Material(Color.White, Shading.Toon, "GiftBoxGold") { RimStrength = 0.9f, ToonBands = 4 };

        // Turned round with its stage, so its front (+z) and the bow's knot face the toy camera.
        var toy = Node(root, "GiftBoxToy", Vector3.Zero, new Vector3(0f, 180f, 0f));
        var body = Node(toy, "Body", Vector3.Zero, null, Baked(toy, "Toys/GiftBox/Body", BodyMesh), paint);
        Node(body, "Ribbon", Vector3.Zero, null, Baked(toy, "Toys/GiftBox/BodyRibbon", BodyRibbon), gold);
        var hinge = Node(body, "LidHinge", new Vector3(0f, Height, -(Size / 2f) - 0.06f));
        var lidMesh = Baked(toy, "Toys/GiftBox/Lid", () => Meshes.Combine((Meshes.RoundedBox(new Vector3(Size + 0.14f, LidHeight, Size + 0.14f), 0.08f, 3), Matrix4x4.Identity, Palette.GiftBlue)));
        var lid = Node(hinge, "Lid", new Vector3(0f, (LidHeight / 2f) - 0.06f, (Size / 2f) + 0.06f), null, lidMesh, paint);
        Node(lid, "LidRibbon", Vector3.Zero, null, Baked(toy, "Toys/GiftBox/LidRibbon", LidRibbon), gold);

        var surprise = Node(body, "Surprise", new Vector3(0f, 0.4f, 0f));
        Node(surprise, "Star", new Vector3(0f, 0.6f, 0f), null, Baked(toy, "Toys/GiftBox/Star", StarMesh), gold);
        foreach (var id in SurpriseItems)
        {
            var parts = ItemModels.For(id);
            var (min, max) = parts.Bounds();
            var scale = SurpriseHeight / MathF.Max(0.01f, max.Y - min.Y);
            var model = world.Instantiate(parts.Build("GiftSurprise" + id), surprise);
            model.Transform.LocalScale = new Vector3(scale);
            model.Transform.LocalPosition = new Vector3(-(min.X + max.X) / 2f * scale, -min.Y * scale, -(min.Z + max.Z) / 2f * scale);
        }

        var bursts = new List<ParticleSystem>();
        foreach (var tone in ConfettiTones)
        {
            bursts.Add(Confetti(body, tone));
        }

        var collider = toy.AddComponent<BoxCollider>();
        collider.Size = new Vector3(Size + 0.2f, Height + LidHeight + 0.2f, Size + 0.2f);
        collider.Center = new Vector3(0f, (Height + LidHeight) / 2f, 0f);

        var control = toy.AddComponent<GiftBoxToyCtr>();
        control.m_cam = camera;
        control.touchMask = LayerMask.Of(ToyScenes.ToySceneLayer);
        control.tapTarget = collider;
        control.lid = hinge.Transform;
        control.body = body.Transform;
        control.surprise = surprise.Transform;
        control.surpriseInside = 0.4f;
        control.surpriseUp = Height + 0.85f;
        control.confetti = bursts;

        ToyScenes.OnToyLayer(root);
        return root;
    }

    /// <summary>The box with a dark inside showing at the top once the lid is off.</summary>
    private static Mesh BodyMesh() => Meshes.Combine(
        (Meshes.RoundedBox(new Vector3(Size, Height, Size), 0.08f, 3), At(0f, Height / 2f, 0f), Palette.GiftBlue),
        (Meshes.Disc(0.5f, 4, Color.FromHex("#2D4F8C"), Color.FromHex("#3B66B0")), At(new Vector3(0f, Height + 0.004f, 0f), new Vector3(0f, 45f, 0f), new Vector3((Size - 0.2f) * 1.414f, 1f, (Size - 0.2f) * 1.414f)), null));

    /// <summary>Gold bands down the middle of each side.</summary>
    private static Mesh BodyRibbon() => Meshes.Combine(
        (Meshes.RoundedBox(new Vector3(0.34f, Height + 0.01f, Size + 0.03f), 0.03f, 2), At(0f, Height / 2f, 0f), Palette.Gold),
        (Meshes.RoundedBox(new Vector3(Size + 0.03f, Height + 0.01f, 0.34f), 0.03f, 2), At(0f, Height / 2f, 0f), Palette.Gold));

    /// <summary>The lid's bands, a big bow on top with its knot in the middle, and the lid's inside.</summary>
    private static Mesh LidRibbon()
    {
        var top = LidHeight / 2f;
        var loop = Meshes.Torus(0.32f, 0.09f, 28, 10);
        var inside = (Size + 0.02f) * 1.414f;
        return Meshes.Combine(
            (Meshes.RoundedBox(new Vector3(0.36f, LidHeight + 0.02f, Size + 0.17f), 0.03f, 2), Matrix4x4.Identity, Palette.Gold),
            (Meshes.RoundedBox(new Vector3(Size + 0.17f, LidHeight + 0.02f, 0.36f), 0.03f, 2), Matrix4x4.Identity, Palette.Gold),

            // The lid's inside, dark like the box's, so the open lid reads as a lid.
            (Meshes.Disc(0.5f, 4, Color.FromHex("#2D4F8C"), Color.FromHex("#3B66B0")), At(new Vector3(0f, -top - 0.012f, 0f), new Vector3(180f, 45f, 0f), new Vector3(inside, 1f, inside)), null),
            (loop, At(new Vector3(-0.32f, top + 0.3f, 0f), new Vector3(90f, 0f, 60f), new Vector3(1f, 1f, 0.8f)), Palette.Gold),
            (loop, At(new Vector3(0.32f, top + 0.3f, 0f), new Vector3(90f, 0f, -60f), new Vector3(1f, 1f, 0.8f)), Palette.Gold),
            (Ellipsoid(new Vector3(0.16f, 0.14f, 0.16f), 16, 10), At(0f, top + 0.12f, 0f), Darker(Palette.Gold, 0.05f)));
    }

    /// <summary>A chubby five-pointed star standing up, its face to +z.</summary>
    private static Mesh StarMesh()
    {
        var outline = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? 0.62f : 0.3f;
            outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return Meshes.Combine(
            (Meshes.Extrude(outline, 0.24f), Matrix4x4.Identity, Palette.Gold),
            (Ellipsoid(new Vector3(0.045f, 0.065f, 0.02f), 10, 6), At(-0.11f, 0.04f, 0.13f), Palette.Ink),
            (Ellipsoid(new Vector3(0.045f, 0.065f, 0.02f), 10, 6), At(0.11f, 0.04f, 0.13f), Palette.Ink),
            (Meshes.Extrude(ArcBand(0.14f, -0.04f, 0.03f), 0.02f), At(0f, -0.08f, 0.13f), Palette.Ink));
    }

    /// <summary>One colour of the confetti: a short burst up out of the box when it opens.</summary>
    private static ParticleSystem Confetti(SceneObject body, Color tone)
    {
        var emitter = Node(body, "Confetti", new Vector3(0f, Height + 0.1f, 0f)).AddComponent<ParticleSystem>();
        emitter.PlayOnEnable = false;
        emitter.Looping = false;
        emitter.Duration = 0.3f;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 14));
        emitter.StartColor = tone;
        emitter.ColorAtBirth = tone;
        emitter.ColorAtDeath = tone.WithAlpha(0f);
        emitter.StartLifetime = new FloatRange(1.1f, 1.7f);
        emitter.StartSpeed = new FloatRange(4.2f, 6.8f);
        emitter.StartSize = new FloatRange(0.11f, 0.18f);
        emitter.ShapeRadius = 0.5f;
        emitter.ConeAngle = 38f;
        emitter.GravityModifier = 0.7f;
        emitter.MaxParticles = 40;
        return emitter;
    }
}
