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
/// Toy scene 3, "BeachBallToy": the item's striped beach ball, grown to a toy, on an oval play
/// mat with a soft rim, seen from a little higher than the other toys so the whole mat shows.
/// Under the controller's object: "Ball" (its lowest point) → "Squash" → "Roll" → the model,
/// and "Shadow", a soft dark patch on the mat under the ball.
/// </summary>
public static class BeachBallToyBuilder
{
    public static readonly Vector3 Place = new(90f, -40f, 0f);
    public static readonly Color Backdrop = Color.FromHex("#DCEEFF");
    public static readonly Vector3 CameraPosition = new(0f, 7f, -8f);
    public static readonly Vector3 CameraEuler = new(41f, 0f, 0f);

    public const float Radius = 0.8f;

    /// <summary>The mat's half widths across (x) and in depth (z).</summary>
    public static readonly Vector2 MatSize = new(2f, 3f);

    public static SceneObject Scene(World world)
    {
        var (root, camera) = ToyScenes.Stage(world, "BeachBallToyScene", Place, Backdrop, CameraPosition, CameraEuler);
        var flat = new Material(Color.White, Shading.Unlit, "BeachMat");
        Node(root, "PlayMat", new Vector3(0f, 0.008f, 0f), null, Baked(root, "Toys/BeachBall/Mat", MatMesh), flat);

        var toy = Node(root, "BeachBallToy", Vector3.Zero);
        var shade = new Material(Color.White, Shading.Unlit, "BallShadow") { Transparent = true };
        var shadow = Node(toy, "Shadow", new Vector3(0f, 0.03f, 0f), null, Meshes.Disc(Radius * 0.95f, 32, new Color(0.2f, 0.25f, 0.45f, 0.32f), new Color(0.2f, 0.25f, 0.45f, 0f)), shade);

        var ball = Node(toy, "Ball", Vector3.Zero);
        var squash = Node(ball, "Squash", Vector3.Zero);
        var roll = Node(squash, "Roll", new Vector3(0f, Radius, 0f));
        var parts = ItemModels.For(10008);
        var (min, max) = parts.Bounds();
        var scale = 2f * Radius / MathF.Max(0.01f, max.Y - min.Y);
        var model = world.Instantiate(parts.Build("BeachBallToyModel"), roll);
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalPosition = -new Vector3((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, (min.Z + max.Z) / 2f) * scale;

        var collider = roll.AddComponent<SphereCollider>();
        collider.Radius = Radius;

        var control = toy.AddComponent<BeachBallToyCtr>();
        control.m_cam = camera;
        control.touchMask = LayerMask.Of(ToyScenes.ToySceneLayer);
        control.tapTarget = collider;
        control.ball = ball.Transform;
        control.squash = squash.Transform;
        control.roll = roll.Transform;
        control.shadow = shadow.Transform;
        control.radius = Radius;
        control.bounds = MatSize - new Vector2(Radius + 0.1f);

        ToyScenes.OnToyLayer(root);
        return root;
    }

    /// <summary>An oval mat in sea colours: a white rim, a turquoise field and a sandy middle.</summary>
    private static Mesh MatMesh()
    {
        var disc = Meshes.Disc(1f, 64, Color.White, Color.White);
        Mesh Oval(float grow, float lift, Color tone) =>
            Meshes.Combine((disc, At(new Vector3(0f, lift, 0f), null, new Vector3(MatSize.X + grow, 1f, MatSize.Y + grow)), tone));
        return Meshes.Combine(
            (Oval(0.18f, 0f, Color.FromHex("#FFFFFF")), Matrix4x4.Identity, null),
            (Oval(0f, 0.002f, Color.FromHex("#9FE3E0")), Matrix4x4.Identity, null),
            (Oval(-0.5f, 0.004f, Color.FromHex("#BFEFE9")), Matrix4x4.Identity, null),
            (Oval(-1.3f, 0.006f, Color.FromHex("#FFF1CC")), Matrix4x4.Identity, null));
    }
}
