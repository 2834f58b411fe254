using System.Collections.Immutable;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Toys;

/// <summary>
/// The bubble popper: a soft rainbow board lying flat (y up) with a grid of silicone bubbles that
/// can be pushed through to the other face. Its children are what <see cref="TouchBubbleCtr"/>
/// reads: child 0 the board, then one object per bubble. Each bubble is turned so its local +z is
/// the board's front normal and holds two dome children: index 0 for the back face, index 1 for
/// the front. A dome at z scale +1 bulges out of the front and at -1 out of the back, so a press
/// is a tween of that scale through zero. Colliders sit on the domes, on the bubble layer.
/// </summary>
public static class BubbleToyBuilder
{
    public const int Rows = 5;
    public const int Columns = 5;
    public const float Pitch = 0.72f;
    public const float BubbleRadius = 0.27f;
    public const float DomeHeight = 0.2f;
    public const float BoardThickness = 0.22f;
    public const float BoardSize = (Columns * Pitch) + 0.42f;

    /// <summary>Height of the face the bubbles sit on, over the toy's centre: where the finger presses to.</summary>
    public const float FaceHeight = (BoardThickness / 2f) + StripThickness;

    private const float StripThickness = 0.025f;

    /// <summary>The rows top to bottom, as a rainbow popper has them.</summary>
    public static readonly ImmutableArray<Color> RowColors =
    [
        Color.FromHex("#FF7A8A"),
        Color.FromHex("#FFB061"),
        Color.FromHex("#FFE066"),
        Color.FromHex("#7FDB8C"),
        Color.FromHex("#73B8FF"),
    ];

    /// <summary>The turn that points a bubble's local +z up the board's front normal.</summary>
    public static readonly Vector3 BubbleEuler = new(-90f, 0f, 0f);

    public static int BubbleCount => Rows * Columns;

    /// <summary>Builds the toy under a parent and returns its root (with a kinematic body, no controller).</summary>
    public static SceneObject Build(SceneObject parent, string name, int layer)
    {
        var paint = new Material(Color.White, Shading.Lit, "BubbleToyPaint") { RimStrength = 0.6f };

        // Silicone: shiny domes that stay visible while squashed flat or mirrored.
        var silicone = new Material(Color.White, Shading.Lit, "BubbleSilicone") { DoubleSided = true, RimStrength = 1.3f };

        var toy = parent.World!.CreateObject(name, parent);
        toy.Layer = layer;
        var board = Node(toy, "Board", Vector3.Zero, BubbleEuler, Baked(toy, "Toys/Bubble/Board", BoardMesh), paint);
        board.Layer = layer;

        var domes = RowColors.Select((colour, row) => Baked(toy, "Toys/Bubble/Dome" + row, () => DomeMesh(colour))).ToArray();
        var origin = (Columns - 1) * Pitch / 2f;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var at = new Vector3((column * Pitch) - origin, 0f, origin - (row * Pitch));
                var bubble = Node(toy, $"Bubble{row}{column}", at, BubbleEuler);
                bubble.Layer = layer;
                Dome(bubble, "Back", domes[row], silicone, layer, front: false);
                Dome(bubble, "Front", domes[row], silicone, layer, front: true);
            }
        }

        var body = toy.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return toy;
    }

    /// <summary>
    /// The pressing fingertip "handSphere": a soft finger pointing down with its tip at the origin,
    /// parked far away until a press brings it in.
    /// </summary>
    public static SceneObject HandSphere(SceneObject parent, int layer)
    {
        var skin = Color.FromHex("#FFD3B6");
        var mesh = Meshes.Combine(
            (Meshes.Capsule(0.14f, 1.6f, 16, 6), At(0f, 0.8f, 0f), skin),
            (Ellipsoid(new Vector3(0.095f, 0.03f, 0.12f), 16, 8), At(new Vector3(0f, 0.16f, -0.11f), new Vector3(-72f, 0f, 0f)), Color.FromHex("#FFE9EC")),
            (Meshes.Torus(0.135f, 0.018f, 20, 6), At(0f, 0.62f, 0f), Darker(skin, 0.08f)));
        var material = new Material(Color.White, Shading.Lit, "Fingertip") { RimStrength = 0.8f };
        var hand = Node(parent, "handSphere", new Vector3(1000f, 1000f, 1000f), null, mesh, material);
        hand.Layer = layer;
        return hand;
    }

    /// <summary>
    /// A round dome along +z standing on the front face (its base at z = <see cref="FaceHeight"/>),
    /// so mirroring z through the bubble's centre puts it on the back face.
    /// </summary>
    public static Mesh DomeMesh(Color color)
    {
        var r = BubbleRadius;
        var h = DomeHeight;
        Vector2[] profile =
        [
            new(r * 1.04f, 0f),
            new(r, h * 0.12f),
            new(r * 0.96f, h * 0.38f),
            new(r * 0.86f, h * 0.62f),
            new(r * 0.68f, h * 0.83f),
            new(r * 0.42f, h * 0.96f),
            new(0f, h),
        ];

        // Lathed round y, then stood up on z.
        var lathe = Meshes.Lathe(profile, 20);
        var highlight = Ellipsoid(new Vector3(r * 0.22f, r * 0.12f, 0.02f), 10, 6);
        return Meshes.Combine(
            (lathe, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, FaceHeight), color),
            (highlight, At(new Vector3(-r * 0.3f, r * 0.28f, FaceHeight + (h * 0.9f)), new Vector3(0f, 0f, 35f)), Lighter(color, 0.75f)));
    }

    private static void Dome(SceneObject bubble, string name, Mesh mesh, Material silicone, int layer, bool front)
    {
        var dome = Node(bubble, name, Vector3.Zero, null, mesh, silicone);
        dome.Layer = layer;
        dome.Transform.LocalScale = new Vector3(1f, 1f, front ? 1f : -1f);
        var collider = dome.AddComponent<BoxCollider>();
        collider.Size = new Vector3(BubbleRadius * 2f, BubbleRadius * 2f, DomeHeight);
        collider.Center = new Vector3(0f, 0f, FaceHeight + (DomeHeight / 2f));

        // The front faces up at the start: the back domes wait hidden, their colliders off.
        collider.Enabled = front;
        dome.SetActive(front);
    }

    /// <summary>The whole popper standing up, its front to +z and the red row on top, in one mesh for display.</summary>
    public static Mesh DisplayMesh()
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (BoardMesh(), Matrix4x4.Identity, null) };
        var origin = (Columns - 1) * Pitch / 2f;
        for (var row = 0; row < Rows; row++)
        {
            var dome = DomeMesh(RowColors[row]);
            for (var column = 0; column < Columns; column++)
            {
                parts.Add((dome, At((column * Pitch) - origin, (row * Pitch) - origin, 0f), null));
            }
        }

        // The slab's front (+z) faces the room already; a half turn on z puts the red row on top.
        return Meshes.Combine((Meshes.Combine([.. parts]), Matrix4x4.CreateRotationZ(MathF.PI), null));
    }

    /// <summary>The slab along z (its thickness), with a pale rainbow strip under each row on both faces.</summary>
    private static Mesh BoardMesh()
    {
        var slab = Meshes.Extrude(RoundedRect(BoardSize, BoardSize, 0.55f, 6), BoardThickness);
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (slab, Matrix4x4.Identity, Color.FromHex("#FFF3F8")) };
        var origin = (Rows - 1) * Pitch / 2f;
        // Just under half the height: a full half would repeat the points mid-side and tear the cap.
        var strip = Meshes.Extrude(RoundedRect(BoardSize - 0.2f, Pitch - 0.05f, ((Pitch - 0.05f) / 2f) - 0.02f, 5), StripThickness);
        var ring = Meshes.Torus(BubbleRadius * 1.06f, 0.022f, 20, 6);
        for (var row = 0; row < Rows; row++)
        {
            // The slab's +y is the board's near edge once it lies flat, and row 0 is the far one.
            var y = (row * Pitch) - origin;
            var tone = Lighter(RowColors[row], 0.45f);
            foreach (var side in new[] { 1f, -1f })
            {
                var z = side * ((BoardThickness / 2f) + (StripThickness / 2f) - 0.002f);
                parts.Add((strip, At(0f, y, z), tone));
                for (var column = 0; column < Columns; column++)
                {
                    var x = (column * Pitch) - ((Columns - 1) * Pitch / 2f);
                    parts.Add((ring, At(new Vector3(x, y, side * FaceHeight), new Vector3(90f, 0f, 0f)), Darker(tone, 0.06f)));
                }
            }
        }

        return Meshes.Combine([.. parts]);
    }
}
