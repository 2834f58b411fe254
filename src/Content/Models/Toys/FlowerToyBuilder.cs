using System.Numerics;
using Content.Models.Items;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Toys;

/// <summary>
/// Toy scene 1, "FlowerToy": a big smiling flower in a spotted pot, built in the item's colours.
/// The controller's object is the pot (it spins on y); under it the stem's pivot at the soil, the
/// head at the stem's top and, round the face, one hinge per petal that folds it forward into a
/// bud. The head's collider is what a tap reacts on.
/// </summary>
public static class FlowerToyBuilder
{
    public static readonly Vector3 Place = new(30f, -40f, 0f);
    public static readonly Color Backdrop = Color.FromHex("#DDF3E4");
    /// <summary>Near enough that the flower fills the portrait view, with room for its spin and its bud.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 3.8f, -7.1f);
    public static readonly Vector3 CameraEuler = new(17f, 0f, 0f);

    public const int PetalCount = 8;
    public const float PotHeight = 1.2f;
    public const float StemHeight = 1.5f;
    public const float HeadRadius = 0.95f;

    public static SceneObject Scene(World world)
    {
        var (root, camera) = ToyScenes.Stage(world, "FlowerToyScene", Place, Backdrop, CameraPosition, CameraEuler);
        var paint = new Material(Color.White, Shading.Lit, "FlowerToyPaint") { RimStrength = 0.6f };
        var glossy = new Material(Color.White, Shading.Toon, "FlowerToyGloss") { RimStrength = 0.9f, ToonBands = 4 };

        // The front (+z) faces the toy camera once the pot is turned round in the turned stage.
        var toy = Node(root, "FlowerToy", Vector3.Zero, new Vector3(0f, 180f, 0f), Baked(root, "Toys/Flower/Pot", PotMesh), paint);
        var stem = Node(toy, "Stem", new Vector3(0f, PotHeight - 0.1f, 0f), null, Baked(root, "Toys/Flower/Stem", StemMesh), paint);
        var head = Node(stem, "Head", new Vector3(0f, StemHeight, 0f));

        // The face looks up a little, towards the camera above it.
        var face = Node(head, "Face", Vector3.Zero, new Vector3(-14f, 0f, 0f), Baked(root, "Toys/Flower/Face", FaceMesh), glossy);
        var hinges = new List<Transform>();
        for (var i = 0; i < PetalCount; i++)
        {
            var petal = Node(face, "Petal" + i, new Vector3(0f, 0f, -0.02f - ((i % 2) * 0.03f)), new Vector3(0f, 0f, i * 360f / PetalCount));
            var hinge = Node(petal, "Hinge", new Vector3(0f, 0.26f, 0f));
            var tone = i % 2 == 0 ? Palette.Pink : Color.FromHex("#FFA6CB");
            var leaf = Baked(root, "Toys/Flower/Leaf" + (i % 2), () => Meshes.Combine((Ellipsoid(new Vector3(0.28f, 0.4f, 0.08f), 20, 12), Matrix4x4.Identity, tone), (Ellipsoid(new Vector3(0.1f, 0.22f, 0.02f), 12, 8), At(0f, 0.04f, 0.06f), Lighter(tone, 0.45f))));
            Node(hinge, "Leaf", new Vector3(0f, 0.34f, 0f), null, leaf, paint);
            hinges.Add(hinge.Transform);
        }

        var collider = face.AddComponent<SphereCollider>();
        collider.Radius = HeadRadius;

        var control = toy.AddComponent<FlowerToyCtr>();
        control.m_cam = camera;
        control.touchMask = LayerMask.Of(ToyScenes.ToySceneLayer);
        control.tapTarget = collider;
        control.stem = stem.Transform;
        control.head = head.Transform;
        control.petals = hinges;
        control.restYaw = 180f;

        ToyScenes.OnToyLayer(root);
        return root;
    }

    /// <summary>A terracotta pot with a rolled rim, cream spots round its side and soil on top.</summary>
    private static Mesh PotMesh()
    {
        Vector2[] profile =
        [
            new(0f, 0f), new(0.6f, 0f), new(0.66f, 0.05f), new(0.78f, 0.95f), new(0.9f, 0.97f),
            new(0.94f, 1.08f), new(0.9f, PotHeight), new(0.8f, PotHeight), new(0.78f, PotHeight - 0.05f), new(0f, PotHeight - 0.05f),
        ];
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Lathe(profile, 40), Matrix4x4.Identity, Palette.Terracotta),
            (Meshes.Disc(0.79f, 40, Palette.Soil, Darker(Palette.Soil, 0.2f)), At(0f, PotHeight - 0.06f, 0f), null),
        };

        // Spots on the side, so a spin shows even from the front.
        var spot = Ellipsoid(new Vector3(0.1f, 0.1f, 0.03f), 14, 8);
        for (var i = 0; i < 7; i++)
        {
            var a = (i * 360f / 7f) + 10f;
            var rad = a * MathF.PI / 180f;
            var y = 0.28f + ((i % 2) * 0.34f);
            var r = 0.6f + (0.18f * (y / 0.95f)) + 0.01f;
            parts.Add((spot, At(new Vector3(MathF.Sin(rad) * r, y, MathF.Cos(rad) * r), new Vector3(-7f, a, 0f)), i % 3 == 0 ? Palette.Cheese : Palette.Cream));
        }

        return Meshes.Combine([.. parts]);
    }

    /// <summary>The stem from the soil to the head with two leaves.</summary>
    private static Mesh StemMesh()
    {
        var leaf = Ellipsoid(new Vector3(0.36f, 0.06f, 0.17f), 18, 10);
        return Meshes.Combine(
            (Meshes.Capsule(0.075f, StemHeight + 0.1f, 14, 4), At(0f, StemHeight / 2f, 0f), Palette.Stem),
            (leaf, At(new Vector3(0.3f, 0.5f, 0.04f), new Vector3(0f, -10f, 28f)), Palette.Leaf),
            (leaf, At(new Vector3(-0.28f, 0.82f, 0.04f), new Vector3(0f, 10f, -26f), new Vector3(0.85f)), Palette.Leaf));
    }

    /// <summary>The sunny middle of the flower with a sleepy smile and rosy cheeks, facing +z.</summary>
    private static Mesh FaceMesh()
    {
        var smile = Meshes.Extrude(ArcBand(0.2f, -0.06f, 0.035f), 0.03f);
        return Meshes.Combine(
            (Ellipsoid(new Vector3(0.36f, 0.36f, 0.17f), 24, 14), At(0f, 0f, 0.04f), Palette.Cheese),
            (Ellipsoid(new Vector3(0.045f, 0.06f, 0.02f), 10, 6), At(-0.12f, 0.06f, 0.2f), Palette.Ink),
            (Ellipsoid(new Vector3(0.045f, 0.06f, 0.02f), 10, 6), At(0.12f, 0.06f, 0.2f), Palette.Ink),
            (Ellipsoid(new Vector3(0.06f, 0.035f, 0.02f), 10, 6), At(-0.21f, -0.06f, 0.18f), Color.FromHex("#FF8FA8")),
            (Ellipsoid(new Vector3(0.06f, 0.035f, 0.02f), 10, 6), At(0.21f, -0.06f, 0.18f), Color.FromHex("#FF8FA8")),
            (smile, At(0f, -0.06f, 0.2f), Palette.Ink));
    }
}
