using System.Numerics;
using Content.Galleries;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Characters;

/// <summary>What every character of a scene shares: the animator, the bubble's pictures, the paint material.</summary>
public sealed class CharacterKit
{
    public AnimatorController Controller { get; } = CharacterClips.Create();

    public Sprite BubblePanel { get; } = UiGallery.Panel(BubbleDensity);

    /// <summary>How many texture pixels the bubble's panel has to one of the plain panel's.</summary>
    public const int BubbleDensity = 4;

    public Sprite Dot { get; } = UiGallery.Dot();

    /// <summary>White, so the vertex colours of combined meshes show as they are.</summary>
    public Material Paint { get; } = new(Color.White, Shading.Lit, "Paint");

    public Material Glow { get; } = new(Color.White, Shading.Unlit, "Glow");
}

/// <summary>
/// The one character generator: a seated cartoon kid facing +z with its feet at the origin,
/// dressed by a <see cref="CharacterLook"/>. The model carries everything the game drives by name:
/// <list type="bullet">
/// <item>face rig on the head: <c>meimao_you</c>, <c>meimao_zuo</c>, <c>yanjing_you</c>, <c>yanjing_zuo</c>,
/// <c>zhayan_right</c>, <c>zhayan_left</c> (first child: tears), <c>mouth_Happy</c>, <c>mouth_Smile</c>,
/// <c>mouth_Sad</c>; the face <c>faceSkin</c> and nose <c>noseSkin</c>. Each face part sits in a socket
/// turned so that the game's reset values (closed eyes at (-30, 180, 0), brows at (-30, 0, 0),
/// the laughing mouth at scale (0.01, 0.008, 0.01), the sad mouth at (0.01, 0.01, 0.0015)) give
/// the resting look, and its roll tilts the inner ends up;</item>
/// <item>"Canvas/Dialog_box/Dialog/Text" (the dialog has the horizontal layout), "ItemMovePos",
/// "ResultEffect", <c>EatFoodPos</c>, <c>ItemPosAnswerModePos</c> (in the right hand);</item>
/// <item>reaction objects, all hidden: <c>lajiaoFireEffect</c> and its <c>_Right</c>, <c>_Left</c>,
/// <c>_Up</c> jets, <c>pengwuEffect</c> (the can; child 1 is the jet), <c>bombEffect</c>,
/// <c>vomitEffect</c>, <c>eatClipEffect</c> (a particle system with two child systems), and the
/// holders <c>sprayAtFaceAll</c> (three patches), <c>cakeAtFaceAll</c>, <c>waterAtFaceAll</c>,
/// <c>eggAtFaceAll</c> whose children are the pieces in order.</item>
/// </list>
/// </summary>
public static class CharacterBuilder
{
    /// <summary>The head's centre in the head pivot's space, and its radii.</summary>
    public static readonly Vector3 HeadCentre = new(0f, 0.18f, 0f);
    public static readonly Vector3 HeadRadii = new(0.31f, 0.29f, 0.285f);

    /// <summary>The head pivot (the neck) in the body's space.</summary>
    public static readonly Vector3 Neck = new(0f, 0.36f, 0f);

    /// <summary>The node of the dry hair on the head (a reaction may swap it for its own).</summary>
    public const string HairName = "Hair";

    private static readonly Vector3 ClosedEyeRest = new(-30f, 180f, 0f);
    private static readonly Vector3 BrowRest = new(-30f, 0f, 0f);
    private static readonly Vector3 HappyMouthRest = new(0.01f, 0.008f, 0.01f);
    private static readonly Vector3 SadMouthRest = new(0.01f, 0.01f, 0.0015f);

    private static readonly Color MouthDark = Color.FromHex("#6B2233");
    private static readonly Color Tongue = Color.FromHex("#FF8A9A");
    private static readonly Color Cheek = Color.FromHex("#FF9FA8");
    private static readonly Color Tear = Color.FromHex("#8FDCFF");
    private static readonly Color Shoe = Color.FromHex("#4A3B55");

    public static SceneObject Build(SceneObject parent, CharacterLook look, CharacterKit kit)
    {
        var world = parent.World!;
        var root = world.CreateObject(look.Name, parent);
        var rig = root.AddComponent<CharacterRig>();
        var parts = rig.Parts;

        var face = new Material(look.Skin, Shading.Lit, look.Name + "Face");
        var faceSour = new Material(SourTint(look.Skin), Shading.Lit, look.Name + "FaceSour");
        var noseColor = look.NoseColor ?? Mix(look.Skin, Color.FromHex("#FF8F80"), 0.35f);
        var nose = new Material(noseColor, Shading.Lit, look.Name + "Nose");
        var noseSour = new Material(Color.FromHex("#7FB04A"), Shading.Lit, look.Name + "NoseSour");
        rig.FaceMaterial = face;
        rig.FaceColorMaterial = faceSour;
        rig.NoseMaterial = nose;
        rig.NoseColorMaterial = noseSour;

        var lookKey = LookKey(look);
        Node(root, "Legs", Vector3.Zero, null, Baked(root, "Legs/" + lookKey, () => LegsMesh(look)), kit.Paint);
        var body = Node(root, "Body", CharacterPose.BodyRest, null, Baked(root, "Torso/" + lookKey, () => TorsoMesh(look)), kit.Paint);
        var head = Node(body, "Head", Neck);
        var faceSkin = Node(head, "faceSkin", HeadCentre, null, Baked(root, "HeadSkin", () => Ellipsoid(HeadRadii, 36, 24)), face);
        parts.Add(faceSkin);
        Node(head, "HeadDeco", Vector3.Zero, null, Baked(root, "HeadDeco/" + lookKey, () => HeadDecoMesh(look)), kit.Paint);
        Node(head, HairName, Vector3.Zero, null, Baked(root, "Hair/" + lookKey, () => CharacterHair.Build(look, wet: false)), kit.Paint);
        if (look.Headwear == Headwear.Helmet)
        {
            var glass = new Material(Color.FromHex("#CDEBFF").WithAlpha(0.22f), Shading.Lit, "Glass") { RimStrength = 1f };
            Node(head, "Visor", HeadCentre, null, Baked(root, "Visor", () => Meshes.Sphere(0.4f, 32, 20)), glass);
        }

        BuildFace(head, look, kit, nose, parts);
        BuildArm(body, look, kit, right: true, parts);
        BuildArm(body, look, kit, right: false, parts);

        var itemMove = Node(root, "ItemMovePos", new Vector3(0f, 1f, 0.4612501f));
        itemMove.Transform.LocalScale = new Vector3(1.25f);
        parts.Add(itemMove);

        var result = CharacterEffects.Celebration(root, kit);
        result.Transform.LocalPosition = new Vector3(0f, 0.13f, 0.29099f);
        parts.Add(result);

        CharacterEffects.AddReactions(root, head, look, kit, parts);
        parts.Add(BuildBubble(root, kit, parts));

        var animator = root.AddComponent<Animator>();
        animator.Controller = kit.Controller;
        root.AddComponent<BlobShadow>().Radius = 0.42f;
        return root;
    }

    /// <summary>A sickly green that still reads as this character's face.</summary>
    private static Color SourTint(Color skin)
    {
        var green = Color.FromHex("#A6D86A");
        return skin.G > skin.R ? Color.FromHex("#D9D46A") : Mix(skin, green, 0.78f);
    }

    // ---- The face ----

    /// <summary>A point on the head's surface (x, y from the head's centre) and the way out there.</summary>
    public static (Vector3 Point, Vector3 Normal) Surface(float x, float y)
    {
        var r = HeadRadii;
        var z = r.Z * MathF.Sqrt(MathF.Max(0f, 1f - ((x / r.X) * (x / r.X)) - ((y / r.Y) * (y / r.Y))));
        var normal = Vector3.Normalize(new Vector3(x / (r.X * r.X), y / (r.Y * r.Y), z / (r.Z * r.Z)));
        return (HeadCentre + new Vector3(x, y, z), normal);
    }

    /// <summary>A frame lying on the head's surface, +z out of the face, +y up the face.</summary>
    public static Quaternion SurfaceFrame(Vector3 normal) => Transform.LookRotation(normal, Vector3.UnitY);

    /// <summary>
    /// A socket on the face for a part the game turns to fixed angles: the socket undoes the
    /// resting angles, so at rest the part lies on the face. Flipped sockets face into the head,
    /// so that a positive roll of the right-hand part (and a negative one of the left) lifts the
    /// inner end, which reads as worried or delighted rather than cross.
    /// </summary>
    private static SceneObject Socket(SceneObject head, string name, float x, float y, bool flipped, Vector3 partRest)
    {
        var (point, normal) = Surface(x, y);
        var frame = SurfaceFrame(normal);
        if (flipped)
        {
            frame *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        var socket = head.World!.CreateObject(name, head);
        socket.Transform.LocalPosition = point;
        socket.Transform.LocalRotation = frame * Quaternion.Inverse(Euler.ToQuaternion(partRest));
        return socket;
    }

    private static void BuildFace(SceneObject head, CharacterLook look, CharacterKit kit, Material nose, List<SceneObject> parts)
    {
        const float eyeX = 0.105f;
        const float eyeY = 0.02f;
        var eyeMesh = OpenEye(look.Eye);
        var closedMesh = Meshes.Combine((Meshes.Extrude(ArcBand(0.095f, 0.024f, 0.02f), 0.014f), At(0f, 0f, -0.004f), look.Eye));
        var tearMesh = Meshes.Combine(
            (Ellipsoid(new Vector3(0.018f, 0.026f, 0.012f)), At(0.02f, -0.05f, -0.012f), Tear),
            (Ellipsoid(new Vector3(0.014f, 0.02f, 0.01f)), At(0.026f, -0.1f, -0.006f), Tear),
            (Meshes.Capsule(0.009f, 0.09f, 10, 4), At(new Vector3(0.024f, -0.07f, -0.01f)), Tear));
        var squeezedMesh = SqueezedLid(look.Eye);
        var browColor = look.HairStyle == HairStyle.Bald ? Darker(look.Hair, 0.35f) : Darker(look.Hair, 0.1f);
        var browMesh = Meshes.Combine((Meshes.Extrude(ArcBand(0.085f, 0.012f, 0.024f), 0.014f), At(0f, 0f, -0.006f), browColor));
        var tearMaterial = new Material(Color.White, Shading.Lit, "Tears") { Emission = 0.25f };

        foreach (var (side, suffix, closedName) in new[] { (1f, "you", "zhayan_right"), (-1f, "zuo", "zhayan_left") })
        {
            var openSocket = Socket(head, "EyeSocket_" + suffix, side * eyeX, eyeY, false, Vector3.Zero);
            var open = Node(openSocket, "yanjing_" + suffix, Vector3.Zero, null, eyeMesh, kit.Paint);
            parts.Add(open);

            // The closed eye draws nothing itself: its first child is the tears with a lid squeezed
            // shut, its second the calm arc of a blink or a laugh; only one of the two shows.
            var closedSocket = Socket(head, "LidSocket_" + suffix, side * eyeX, eyeY + 0.01f, true, ClosedEyeRest);
            var closed = Node(closedSocket, closedName, Vector3.Zero, ClosedEyeRest);
            var tears = Node(closed, "Tears", Vector3.Zero, null, tearMesh, tearMaterial);
            tears.Transform.LocalScale = new Vector3(side, 1f, 1f);
            Node(tears, "Squeezed", Vector3.Zero, null, squeezedMesh, kit.Paint);
            tears.SetActive(false);
            var calm = Node(closed, "CalmLid", Vector3.Zero, null, closedMesh, kit.Paint);
            var lid = closed.AddComponent<CryingLid>();
            lid.Tears = tears;
            lid.CalmLid = calm;
            closed.SetActive(false);
            parts.Add(closed);

            var browSocket = Socket(head, "BrowSocket_" + suffix, side * 0.11f, 0.118f, true, BrowRest);
            parts.Add(Node(browSocket, "meimao_" + suffix, Vector3.Zero, BrowRest, browMesh, kit.Paint));
        }

        var noseSocket = Socket(head, "NoseSocket", 0f, -0.045f, false, Vector3.Zero);
        var noseSize = look.NoseSize;
        parts.Add(Node(noseSocket, "noseSkin", new Vector3(0f, 0f, 0.012f * noseSize), null, Ellipsoid(new Vector3(0.04f, 0.032f, 0.032f) * noseSize, 20, 14), nose));

        var smileSocket = Socket(head, "SmileSocket", 0f, -0.12f, false, Vector3.Zero);
        parts.Add(Node(smileSocket, "mouth_Smile", Vector3.Zero, null, Meshes.Combine((Meshes.Extrude(ArcBand(0.1f, -0.026f, 0.02f), 0.014f), At(0f, 0f, 0.004f), MouthDark)), kit.Paint));

        var happySocket = Socket(head, "LaughSocket", 0f, -0.135f, false, Vector3.Zero);
        var happy = Node(happySocket, "mouth_Happy", Vector3.Zero, null, LaughingMouth(), kit.Paint);
        happy.Transform.LocalScale = HappyMouthRest;
        happy.SetActive(false);
        parts.Add(happy);

        var sadSocket = Socket(head, "FrownSocket", 0f, -0.13f, false, Vector3.Zero);
        var sad = Node(sadSocket, "mouth_Sad", Vector3.Zero, null, WailingMouth(), kit.Paint);
        sad.Transform.LocalScale = SadMouthRest;
        sad.SetActive(false);
        parts.Add(sad);
    }

    /// <summary>A glossy eye: a dark oval with two catch-lights, standing just out of the face.</summary>
    private static Mesh OpenEye(Color eye) => Meshes.Combine(
        (Ellipsoid(new Vector3(0.04f, 0.054f, 0.022f), 20, 14), At(0f, 0f, 0.002f), eye),
        (Ellipsoid(new Vector3(0.03f, 0.028f, 0.012f), 16, 10), At(0f, -0.02f, 0.013f), Mix(eye, Color.FromHex("#7A5CFF"), 0.35f)),
        (Meshes.Sphere(0.014f, 12, 8), At(-0.013f, 0.02f, 0.02f), Color.White),
        (Meshes.Sphere(0.007f, 10, 6), At(0.014f, -0.014f, 0.02f), Color.White));

    /// <summary>
    /// A lid screwed shut, as a "&lt;" pointing at the nose (+x here) with a crease above and below
    /// it, lying just out of the face as the calm lid does.
    /// </summary>
    private static Mesh SqueezedLid(Color eye)
    {
        var tip = new Vector2(0.03f, 0f);
        return Meshes.Combine(
            Stroke(new Vector2(-0.038f, 0.03f), tip, 0.011f, -0.006f, eye),
            Stroke(new Vector2(-0.038f, -0.026f), tip, 0.011f, -0.006f, eye),
            Stroke(new Vector2(-0.05f, 0.052f), new Vector2(-0.02f, 0.058f), 0.005f, -0.006f, Lighter(eye, 0.3f)),
            Stroke(new Vector2(-0.052f, -0.046f), new Vector2(-0.026f, -0.054f), 0.005f, -0.006f, Lighter(eye, 0.3f)));
    }

    /// <summary>A round-ended line from one point to another in the x-y plane at depth z.</summary>
    public static (Mesh, Matrix4x4, Color?) Stroke(Vector2 from, Vector2 to, float radius, float z, Color colour)
    {
        var along = to - from;
        var angle = MathF.Atan2(along.Y, along.X) - (MathF.PI / 2f);
        var mid = (from + to) / 2f;
        return (Meshes.Capsule(radius, along.Length() + (2f * radius), 10, 3),
            Matrix4x4.CreateScale(1f, 1f, 0.6f) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(mid.X, mid.Y, z), colour);
    }

    /// <summary>
    /// A wailing mouth built a hundred times too big, as its resting scale (0.01, 0.01, 0.0015)
    /// expects: wide open, arched on top and pulled down at the corners, a tongue at the bottom.
    /// The game squashes it in y, so it sobs open and shut.
    /// </summary>
    private static Mesh WailingMouth()
    {
        var outline = new List<Vector2>();
        const int steps = 14;
        for (var i = 0; i <= steps; i++)
        {
            // The arch over the top, from the right corner round to the left.
            var a = i / (float)steps * MathF.PI;
            outline.Add(new Vector2(MathF.Cos(a) * 5.6f, -1.6f + (MathF.Sin(a) * 4.4f)));
        }

        for (var i = 1; i < steps; i++)
        {
            // The lower lip, a little lifted in the middle.
            var t = (i / (float)steps * 2f) - 1f;
            outline.Add(new Vector2(-t * 5.2f, -2.2f + (0.9f * (1f - (t * t)))));
        }

        return Meshes.Combine(
            (Meshes.Extrude([.. outline], 8f), At(0f, 0f, 3f), MouthDark),
            (Ellipsoid(new Vector3(3f, 1.3f, 1f), 16, 8), At(0f, -0.9f, 7.4f), Tongue));
    }

    /// <summary>
    /// An open laughing mouth built a hundred times too big, as its resting scale (0.01, 0.008, 0.01)
    /// expects: a D with teeth along the top and a tongue below, y from +4 to -6 round the socket.
    /// </summary>
    private static Mesh LaughingMouth()
    {
        var outline = new List<Vector2>();
        const int steps = 16;
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.PI + (i / (float)steps * MathF.PI);
            outline.Add(new Vector2(MathF.Cos(a) * 6.5f, 2f + (MathF.Sin(a) * 8f)));
        }

        outline.Add(new Vector2(5.5f, 4f));
        outline.Add(new Vector2(-5.5f, 4f));
        return Meshes.Combine(
            (Meshes.Extrude([.. outline], 2f), At(0f, 0f, 0.6f), MouthDark),
            (Ellipsoid(new Vector3(3.8f, 2.4f, 1f), 16, 8), At(0f, -3.6f, 1.2f), Tongue),
            (Meshes.Extrude(RoundedRect(9f, 1.8f, 0.8f), 1f), At(0f, 2.8f, 1.4f), Color.White));
    }

    // ---- The body ----

    private static Mesh TorsoMesh(CharacterLook look)
    {
        var shirt = look.Shirt;
        var profile = look.Outfit switch
        {
            Outfit.Dress or Outfit.Robe => new Vector2[] { new(0f, -0.02f), new(0.25f, -0.02f), new(0.24f, 0.06f), new(0.2f, 0.18f), new(0.16f, 0.3f), new(0.1f, 0.37f), new(0f, 0.385f) },
            _ => [new(0f, -0.02f), new(0.2f, -0.02f), new(0.22f, 0.07f), new(0.21f, 0.18f), new(0.17f, 0.3f), new(0.1f, 0.37f), new(0f, 0.385f)],
        };
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Lathe(profile, 28), Matrix4x4.Identity, shirt),
            (Meshes.Cylinder(0.07f, 0.1f, 16), At(0f, 0.37f, 0f), look.Skin),
        };
        var chest = new Vector3(0f, 0.2f, 0.2f);
        switch (look.Outfit)
        {
            case Outfit.Tee:
                parts.Add((Meshes.Torus(0.09f, 0.022f, 24, 8), At(new Vector3(0f, 0.36f, 0f)), Darker(shirt, 0.15f)));
                parts.Add((Meshes.Extrude(ModelKit.StarOutline(0.06f, 0.028f), 0.02f), At(new Vector3(0f, 0.19f, 0.205f), new Vector3(-12f, 0f, 0f)), look.Accent));
                break;
            case Outfit.Dress:
                parts.Add((Meshes.Torus(0.095f, 0.03f, 24, 8), At(new Vector3(0f, 0.355f, 0f), new Vector3(8f, 0f, 0f)), look.Accent));
                parts.Add((Meshes.Torus(0.235f, 0.02f, 32, 8), At(0f, 0.03f, 0f), Lighter(shirt, 0.5f)));
                foreach (var y in new[] { 0.27f, 0.2f, 0.13f })
                {
                    parts.Add((Meshes.Sphere(0.018f, 10, 8), At(0f, y, 0.19f + ((0.27f - y) * 0.25f)), look.Accent));
                }

                break;
            case Outfit.ChefJacket:
                foreach (var x in new[] { -0.06f, 0.06f })
                {
                    foreach (var y in new[] { 0.25f, 0.17f, 0.09f })
                    {
                        parts.Add((Meshes.Sphere(0.016f, 10, 8), At(x, y, 0.2f + ((0.25f - y) * 0.15f)), Color.FromHex("#9AA0B8")));
                    }
                }

                parts.Add((Meshes.Torus(0.085f, 0.03f, 24, 8), At(new Vector3(0f, 0.35f, 0.01f), new Vector3(12f, 0f, 0f)), look.Accent));
                parts.Add((Meshes.Cone(0.045f, 0.09f, 12), At(new Vector3(0f, 0.29f, 0.14f), new Vector3(180f, 0f, 0f)), look.Accent));
                break;
            case Outfit.Stripes:
                for (var i = 0; i < 4; i++)
                {
                    var y = 0.05f + (i * 0.075f);
                    var radius = 0.215f - (MathF.Max(0f, y - 0.15f) * 0.3f);
                    parts.Add((Meshes.Torus(radius, 0.018f, 32, 6), At(0f, y, 0f), look.Accent));
                }

                parts.Add((Meshes.Torus(0.215f, 0.02f, 32, 6), At(0f, 0.0f, 0f), Color.FromHex("#7A4A2E")));
                break;
            case Outfit.SpaceSuit:
                parts.Add((Meshes.Torus(0.11f, 0.035f, 24, 10), At(0f, 0.365f, 0f), Color.FromHex("#C7CCE8")));
                parts.Add((Meshes.RoundedBox(new Vector3(0.16f, 0.11f, 0.04f), 0.015f), At(new Vector3(0f, 0.18f, 0.2f), new Vector3(-12f, 0f, 0f)), look.Accent));
                foreach (var (x, c) in new[] { (-0.04f, "#5CE1A8"), (0f, "#FFE27A"), (0.04f, "#FF5A5A") })
                {
                    parts.Add((Meshes.Sphere(0.014f, 10, 8), At(x, 0.19f, 0.225f), Color.FromHex(c)));
                }

                break;
            case Outfit.Polka:
                parts.Add((Meshes.Torus(0.1f, 0.045f, 24, 10), At(0f, 0.36f, 0f), Color.White));
                parts.Add((Meshes.Torus(0.12f, 0.02f, 24, 8), At(0f, 0.33f, 0f), look.Accent));
                foreach (var (angle, y) in new[] { (20f, 0.08f), (-35f, 0.14f), (60f, 0.2f), (-70f, 0.06f), (5f, 0.24f), (110f, 0.12f), (-110f, 0.18f) })
                {
                    var a = angle * Euler.Deg2Rad;
                    var r = 0.215f - (MathF.Max(0f, y - 0.15f) * 0.3f);
                    parts.Add((Meshes.Sphere(0.028f, 10, 8), At(MathF.Sin(a) * r, y, MathF.Cos(a) * r), look.Accent));
                }

                break;
            case Outfit.Panel:
                parts.Add((Meshes.RoundedBox(new Vector3(0.2f, 0.14f, 0.04f), 0.02f), At(new Vector3(0f, 0.18f, 0.2f), new Vector3(-12f, 0f, 0f)), Color.FromHex("#2D3A55")));
                foreach (var (x, y, c) in new[] { (-0.05f, 0.2f, "#5CE1A8"), (0f, 0.2f, "#FFE27A"), (0.05f, 0.2f, "#FF7A7A"), (-0.025f, 0.155f, "#7EC8FF"), (0.025f, 0.155f, "#5CE1A8") })
                {
                    parts.Add((Meshes.Sphere(0.014f, 10, 8), At(x, y, 0.225f), Color.FromHex(c)));
                }

                parts.Add((Meshes.Torus(0.09f, 0.02f, 24, 8), At(0f, 0.36f, 0f), Color.FromHex("#6B7E99")));
                break;
            case Outfit.Robe:
                for (var i = 0; i < 14; i++)
                {
                    var a = i / 14f * MathF.Tau;
                    parts.Add((Meshes.Sphere(0.045f, 12, 8), At(MathF.Sin(a) * 0.12f, 0.345f, MathF.Cos(a) * 0.12f), Color.White));
                }

                foreach (var (x, z) in new[] { (0.05f, 0.12f), (-0.07f, 0.08f), (0.1f, -0.05f), (-0.02f, -0.12f) })
                {
                    parts.Add((Meshes.Sphere(0.013f, 8, 6), At(x, 0.385f, z), Color.FromHex("#2E2440")));
                }

                foreach (var y in new[] { 0.24f, 0.16f, 0.08f })
                {
                    parts.Add((Meshes.Sphere(0.02f, 10, 8), At(0f, y, 0.205f + ((0.24f - y) * 0.1f)), look.Accent));
                }

                break;
            case Outfit.Belly:
                parts.Add((Ellipsoid(new Vector3(0.15f, 0.15f, 0.06f), 20, 14), At(new Vector3(0f, 0.15f, 0.17f), new Vector3(-8f, 0f, 0f)), look.Accent));
                parts.Add((Meshes.Cone(0.1f, 0.3f, 16), At(new Vector3(0f, 0.07f, -0.2f), new Vector3(-105f, 0f, 0f)), look.Shirt));
                foreach (var (y, z) in new[] { (0.3f, -0.17f), (0.2f, -0.21f), (0.1f, -0.23f) })
                {
                    parts.Add((Meshes.Cone(0.035f, 0.07f, 10), At(new Vector3(0f, y, z), new Vector3(-80f, 0f, 0f)), look.Accent));
                }

                break;
        }

        _ = chest;
        return Meshes.Combine([.. parts]);
    }

    private static Mesh LegsMesh(CharacterLook look)
    {
        var pants = look.Pants;
        var shoe = look.Outfit == Outfit.SpaceSuit ? Color.FromHex("#F4F6FF") : look.Outfit == Outfit.Belly ? look.Shirt : Shoe;
        var sole = look.Outfit == Outfit.Belly ? Darker(look.Shirt, 0.25f) : Color.FromHex("#F4EEF2");
        var sock = look.Outfit is Outfit.SpaceSuit or Outfit.Belly ? Darker(pants, 0.1f) : Color.White;
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            // Short legs that dangle from the seat (a kid's feet do not reach the floor): a thigh
            // thinning to a round knee, a shin with a little calf, a sock and a chunky shoe.
            var hip = new Vector3(x, 0.5f, -0.02f);
            var knee = new Vector3(x, 0.49f, 0.27f);
            var ankle = new Vector3(x, 0.27f, 0.32f);
            parts.Add(Limb(hip, knee, [(0f, 0.088f), (0.5f, 0.082f), (1f, 0.07f)], pants));
            parts.Add((Meshes.Sphere(0.072f, 14, 10), At(knee), pants));
            parts.Add(Limb(knee, ankle, [(0f, 0.068f), (0.3f, 0.066f), (0.75f, 0.054f), (1f, 0.05f)], pants));
            parts.Add((Meshes.Torus(0.046f, 0.016f, 16, 6), At(ankle + new Vector3(0f, -0.005f, 0f), new Vector3(-12f, 0f, 0f)), sock));

            // The shoe: a rounded upper with its toe cap, on a pale sole.
            var heel = ankle + new Vector3(0f, -0.05f, 0.01f);
            parts.Add((Ellipsoid(new Vector3(0.068f, 0.052f, 0.1f), 16, 10), At(heel + new Vector3(0f, 0.005f, 0.035f)), shoe));
            parts.Add((Ellipsoid(new Vector3(0.064f, 0.045f, 0.056f), 14, 10), At(heel + new Vector3(0f, -0.002f, 0.09f)), Lighter(shoe, 0.12f)));
            parts.Add((Meshes.RoundedBox(new Vector3(0.13f, 0.026f, 0.21f), 0.012f), At(heel + new Vector3(0f, -0.04f, 0.04f)), sole));
        }

        return Meshes.Combine([.. parts]);
    }

    /// <summary>A limb from one point to another, its radius given at fractions of the way.</summary>
    private static (Mesh, Matrix4x4, Color?) Limb(Vector3 from, Vector3 to, (float At, float Radius)[] radii, Color colour)
    {
        var along = to - from;
        var length = along.Length();
        var profile = new List<Vector2> { new(0f, 0f) };
        profile.AddRange(radii.Select(r => new Vector2(r.Radius, r.At * length)));
        profile.Add(new Vector2(0f, length));
        var turn = Quaternion.Normalize(FromUp(along / length));
        return (Meshes.Lathe([.. profile], 16), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(from), colour);
    }

    /// <summary>The turn that takes +y to a direction.</summary>
    private static Quaternion FromUp(Vector3 to)
    {
        var axis = Vector3.Cross(Vector3.UnitY, to);
        var dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, to), -1f, 1f);
        return axis.LengthSquared() < 1e-8f ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)) : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>
    /// A cartoon hand hanging from the wrist along -y: a mitten with a plump thumb turned out
    /// towards the body's front, two creases marking the fingers, and a wrist under the cuff.
    /// </summary>
    private static Mesh HandMesh(Color hand, float side)
    {
        var crease = Darker(hand, 0.14f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Capsule(0.034f, 0.05f, 12, 4), At(0f, -0.012f, 0f), hand),
            (Ellipsoid(new Vector3(0.056f, 0.064f, 0.06f), 16, 12), At(0f, -0.045f, 0f), hand),
            (Ellipsoid(new Vector3(0.05f, 0.03f, 0.048f), 14, 8), At(0f, -0.076f, 0.004f), hand),
            (Meshes.Capsule(0.02f, 0.066f, 12, 4), At(new Vector3(-side * 0.046f, -0.046f, 0.036f), new Vector3(-20f, 0f, side * -38f)), hand),
            (Meshes.Sphere(0.021f, 10, 8), At(new Vector3(-side * 0.062f, -0.066f, 0.046f)), hand),
        };
        foreach (var x in new[] { -0.017f, 0.017f })
        {
            parts.Add((Meshes.Capsule(0.0045f, 0.04f, 6, 2), At(new Vector3(x, -0.084f, 0.047f), new Vector3(-10f, 0f, 0f)), crease));
        }

        return Meshes.Combine([.. parts]);
    }

    private static void BuildArm(SceneObject body, CharacterLook look, CharacterKit kit, bool right, List<SceneObject> parts)
    {
        var side = right ? 1f : -1f;
        var suffix = right ? "R" : "L";
        var sleeve = look.Outfit switch
        {
            Outfit.Tee or Outfit.Stripes or Outfit.Polka => look.Shirt,
            _ => look.Shirt,
        };
        var longSleeve = look.Outfit is not (Outfit.Tee or Outfit.Dress);
        var hand = look.Outfit switch
        {
            Outfit.SpaceSuit => Color.FromHex("#F4F6FF"),
            Outfit.Panel => Color.FromHex("#A9BCD4"),
            _ => look.Skin,
        };

        var rest = CharacterPose.Rest;
        var shoulder = Node(body, "Arm" + suffix, CharacterPose.ShoulderRight with { X = side * CharacterPose.ShoulderRight.X }, right ? rest.ShoulderR : rest.ShoulderL,
            Meshes.Combine(
                (Meshes.Sphere(0.065f, 14, 10), Matrix4x4.Identity, sleeve),
                (Meshes.Capsule(0.056f, 0.22f, 14, 5), At(0f, -0.1f, 0f), sleeve)),
            kit.Paint);
        var elbow = Node(shoulder, "Forearm" + suffix, new Vector3(0f, -CharacterPose.UpperArm, 0f), right ? rest.ElbowR : rest.ElbowL,
            Meshes.Combine(
                (Meshes.Capsule(0.05f, 0.2f, 14, 5), At(0f, -0.085f, 0f), longSleeve ? sleeve : look.Skin),
                (Meshes.Torus(0.05f, 0.014f, 16, 6), At(0f, -0.16f, 0f), longSleeve ? Darker(sleeve, 0.12f) : look.Skin)),
            kit.Paint);
        var palm = Node(elbow, "Hand" + suffix, new Vector3(0f, -CharacterPose.Forearm, 0f), null, Baked(body, $"Hand/{suffix}/{hand}", () => HandMesh(hand, side)), kit.Paint);
        if (right)
        {
            parts.Add(Node(palm, "ItemPosAnswerModePos", new Vector3(0f, -0.05f, 0.05f)));
        }
    }

    // ---- Ears, cheeks and hats: one mesh on the head (the hair is its own, see CharacterHair) ----

    private static Mesh HeadDecoMesh(CharacterLook look)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var c = HeadCentre;

        switch (look.Ears)
        {
            case EarStyle.Round:
                foreach (var side in new[] { -1f, 1f })
                {
                    parts.Add((Ellipsoid(new Vector3(0.045f, 0.07f, 0.05f), 14, 10), At(c + new Vector3(side * 0.3f, -0.01f, -0.01f)), look.Skin));
                    parts.Add((Ellipsoid(new Vector3(0.02f, 0.04f, 0.03f), 10, 8), At(c + new Vector3(side * 0.33f, -0.01f, 0.01f)), Darker(Mix(look.Skin, Cheek, 0.4f), 0.05f)));
                }

                break;
            case EarStyle.Bolts:
                foreach (var side in new[] { -1f, 1f })
                {
                    parts.Add((Meshes.Cylinder(0.06f, 0.06f, 18), At(c + new Vector3(side * 0.31f, 0f, 0f), new Vector3(0f, 0f, 90f)), Color.FromHex("#8EA6C2")));
                    parts.Add((Meshes.Sphere(0.03f, 12, 8), At(c + new Vector3(side * 0.345f, 0f, 0f)), look.Accent));
                }

                break;
        }

        if (look.Cheeks)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var (point, normal) = Surface(side * 0.175f, -0.075f);
                parts.Add((Ellipsoid(new Vector3(0.045f, 0.028f, 0.012f), 16, 8), Matrix4x4.CreateFromQuaternion(SurfaceFrame(normal)) * Matrix4x4.CreateTranslation(point), Mix(look.Skin, Cheek, 0.75f)));
            }
        }

        if (look.Freckles)
        {
            foreach (var (x, y) in new[] { (0.14f, -0.03f), (0.17f, -0.045f), (0.155f, -0.06f), (-0.14f, -0.03f), (-0.17f, -0.045f), (-0.155f, -0.06f) })
            {
                var (point, normal) = Surface(x, y);
                parts.Add((Meshes.Sphere(0.008f, 8, 6), Matrix4x4.CreateTranslation(point + (normal * 0.002f)), Darker(look.Skin, 0.3f)));
            }
        }

        switch (look.Headwear)
        {
            case Headwear.ChefHat:
                parts.Add((Meshes.Cylinder(0.25f, 0.09f, 28), At(new Vector3(0f, c.Y + 0.24f, -0.02f), new Vector3(-8f, 0f, 0f)), Color.White));
                foreach (var (x, y, z, r) in new[] { (0f, 0.44f, -0.05f, 0.16f), (-0.14f, 0.39f, -0.03f, 0.12f), (0.14f, 0.39f, -0.03f, 0.12f), (0f, 0.38f, 0.1f, 0.12f), (0f, 0.39f, -0.16f, 0.12f) })
                {
                    parts.Add((Meshes.Sphere(r, 18, 12), At(x, c.Y + y, z), Color.FromHex("#FBFBFF")));
                }

                break;
            case Headwear.Bandana:
                parts.Add((HairCap(0.36f), At(c, new Vector3(-38f, 0f, 0f)), look.Accent));
                foreach (var (x, y) in new[] { (-0.12f, 0.2f), (0.05f, 0.24f), (0.15f, 0.17f), (-0.02f, 0.16f) })
                {
                    var (point, normal) = Surface(x, y);
                    parts.Add((Meshes.Sphere(0.018f, 8, 6), Matrix4x4.CreateTranslation(point + (normal * 0.025f)), Color.White));
                }

                parts.Add((Ellipsoid(new Vector3(0.06f, 0.045f, 0.04f), 12, 8), At(c + new Vector3(0.05f, 0.08f, -0.31f)), look.Accent));
                parts.Add((Meshes.Cone(0.05f, 0.16f, 10), At(new Vector3(0.08f, c.Y + 0.02f, -0.32f), new Vector3(160f, 0f, -20f)), look.Accent));
                parts.Add((Meshes.Cone(0.045f, 0.14f, 10), At(new Vector3(0.02f, c.Y + 0.02f, -0.32f), new Vector3(160f, 0f, 15f)), look.Accent));

                // The patch pushed up on to the forehead, its strap round the head.
                {
                    var (point, normal) = Surface(-0.1f, 0.155f);
                    parts.Add((Ellipsoid(new Vector3(0.05f, 0.04f, 0.012f), 14, 8), Matrix4x4.CreateFromQuaternion(SurfaceFrame(normal)) * Matrix4x4.CreateTranslation(point + (normal * 0.02f)), Color.FromHex("#2B2230")));
                    parts.Add((Meshes.Torus(0.305f, 0.007f, 40, 4), At(c + new Vector3(0f, 0.07f, 0f), new Vector3(-22f, 0f, 12f)), Color.FromHex("#2B2230")));
                }

                parts.Add((Meshes.Torus(0.028f, 0.007f, 14, 5), At(c + new Vector3(0.31f, -0.08f, 0.01f), new Vector3(0f, 90f, 0f)), Color.FromHex("#FFD54A")));
                break;
            case Headwear.Helmet:
                parts.Add((Meshes.Torus(0.16f, 0.05f, 28, 10), At(0f, 0.01f, 0f), Color.FromHex("#E6E9F8")));
                parts.Add((Meshes.Cylinder(0.012f, 0.12f, 8), At(0.18f, c.Y + 0.36f, -0.1f), Color.FromHex("#C7CCE8")));
                parts.Add((Meshes.Sphere(0.03f, 10, 8), At(0.18f, c.Y + 0.43f, -0.1f), look.Accent));
                break;
            case Headwear.Antenna:
                parts.Add((Meshes.Cylinder(0.015f, 0.16f, 10), At(0f, c.Y + 0.34f, 0f), Color.FromHex("#7F93AD")));
                parts.Add((Meshes.Sphere(0.042f, 14, 10), At(0f, c.Y + 0.43f, 0f), Color.FromHex("#FF5A5A")));
                parts.Add((Meshes.Torus(0.29f, 0.02f, 40, 6), At(c + new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0f)), Color.FromHex("#8EA6C2")));
                break;
            case Headwear.Crown:
                parts.Add((CrownMesh(look.Accent), At(new Vector3(0.03f, c.Y + 0.22f, -0.03f), new Vector3(-6f, 0f, -12f)), null));
                break;
            case Headwear.DinoHood:
                foreach (var (y, z, s) in new[] { (0.3f, 0.05f, 1f), (0.27f, -0.14f, 1.1f), (0.14f, -0.28f, 1f), (-0.02f, -0.3f, 0.85f) })
                {
                    var tilt = MathF.Atan2(z, y) * Euler.Rad2Deg;
                    parts.Add((Meshes.Cone(0.055f * s, 0.12f * s, 12), At(c + new Vector3(0f, y, z), new Vector3(tilt, 0f, 0f)), look.Accent));
                }

                foreach (var side in new[] { -1f, 1f })
                {
                    parts.Add((Meshes.Cone(0.035f, 0.09f, 10), At(c + new Vector3(side * 0.17f, 0.22f, 0.08f), new Vector3(20f, 0f, side * -30f)), Color.FromHex("#FFF6D8")));
                    var (point, normal) = Surface(side * 0.03f, -0.02f);
                    parts.Add((Meshes.Sphere(0.009f, 8, 6), Matrix4x4.CreateTranslation(point + (normal * 0.04f) + new Vector3(0f, -0.03f, 0f)), Darker(look.Skin, 0.45f)));
                }

                break;
            case Headwear.ClownHat:
                parts.Add((Meshes.Cone(0.12f, 0.28f, 20), At(new Vector3(-0.06f, c.Y + 0.25f, -0.02f), new Vector3(0f, 0f, 14f)), look.Accent));
                parts.Add((Meshes.Torus(0.11f, 0.02f, 20, 6), At(new Vector3(-0.06f, c.Y + 0.26f, -0.02f), new Vector3(0f, 0f, 14f)), Color.White));
                parts.Add((Meshes.Sphere(0.05f, 12, 8), At(-0.13f, c.Y + 0.52f, -0.02f), Color.FromHex("#FFD23F")));
                break;
        }

        return parts.Count == 0 ? Meshes.Sphere(0.001f, 4, 3) : Meshes.Combine([.. parts]);
    }

    /// <summary>A cap of a sphere a little bigger than the head, from the crown down to 100° off it; tilt it back to clear the forehead.</summary>
    private static Mesh HairCap(float radius)
    {
        var points = new List<Vector2>();
        const int steps = 14;
        for (var i = steps; i >= 0; i--)
        {
            var phi = i / (float)steps * 100f * Euler.Deg2Rad;
            points.Add(new Vector2(MathF.Sin(phi) * radius, MathF.Cos(phi) * radius));
        }

        var scale = new Vector3(HeadRadii.X / 0.29f, HeadRadii.Y / 0.29f, HeadRadii.Z / 0.29f) * (0.29f / radius) * 1.06f;
        return Meshes.Combine((Meshes.Lathe([.. points], 32), Matrix4x4.CreateScale(scale), null));
    }

    private static Mesh CrownMesh(Color gold)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.Cone(0.2f, 0.22f, 0.1f, 28), Matrix4x4.Identity, gold),
        };
        var gems = new[] { "#FF4F7B", "#5FA8FF", "#5CE1A8", "#FF4F7B", "#5FA8FF" };
        for (var i = 0; i < 5; i++)
        {
            var a = i / 5f * MathF.Tau;
            var at = new Vector3(MathF.Sin(a) * 0.21f, 0.1f, MathF.Cos(a) * 0.21f);
            parts.Add((Meshes.Cone(0.05f, 0.12f, 10), At(at), gold));
            parts.Add((Meshes.Sphere(0.022f, 10, 8), At(at + new Vector3(0f, 0.065f, 0f)), gold));
            parts.Add((Meshes.Sphere(0.022f, 10, 8), At(new Vector3(MathF.Sin(a) * 0.215f, 0.05f, MathF.Cos(a) * 0.215f)), Color.FromHex(gems[i])));
        }

        return Meshes.Combine([.. parts]);
    }


    // ---- The speech bubble ----

    /// <summary>How far (canvas units) the bubble's bottom stands above the box's place.</summary>
    public const float BubbleLift = 58f;

    /// <summary>The bubble's height: one line of words and its padding (the words never wrap).</summary>
    private const float BubbleHeight = 60f;

    private static SceneObject BuildBubble(SceneObject root, CharacterKit kit, List<SceneObject> parts)
    {
        var world = root.World!;
        var canvasObject = world.CreateObject("Canvas", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.DepthOffset = 0.4f;
        canvas.Rect.SizeDelta = new Vector2(640f, 420f);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 2.06f, 0f);
        canvasObject.Transform.LocalEulerAngles = new Vector3(0f, -180f, 0f);
        canvasObject.Transform.LocalScale = new Vector3(0.003834547f);

        var box = UiBuild.Node(canvasObject, "Dialog_box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        box.Transform.LocalPosition = new Vector3(1.33f, -173f, 0f);
        box.Transform.LocalEulerAngles = new Vector3(0f, -180f, 0f);
        box.Transform.LocalScale = Vector3.Zero;

        // The game puts the box just over the crown; the bubble stands a little higher, its tail
        // pointing down at the head, so the words never cover the hair or a blast's frizz.
        var tail = UiBuild.Add<Image>(box.SceneObject, "Tail", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f + BubbleLift), new Vector2(30f, 30f));
        tail.Sprite = kit.BubblePanel;
        tail.Type = ImageType.Sliced;
        tail.Color = Color.White;
        tail.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        var dialogRect = UiBuild.Node(box.SceneObject, "Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 60f));
        dialogRect.Pivot = new Vector2(0.5f, -BubbleLift / BubbleHeight);
        dialogRect.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var bubble = dialogRect.SceneObject.AddComponent<Image>();
        bubble.Sprite = kit.BubblePanel;
        bubble.Type = ImageType.Sliced;
        bubble.BorderScale = 1f / CharacterKit.BubbleDensity;
        bubble.Color = Color.White;
        var layout = dialogRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new Padding(22f, 22f, 8f, 8f);
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        layout.FitContent = true;

        var text = UiBuild.Add<Label>(dialogRect.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 44f));
        text.FontSize = 24;
        text.Wrap = false;
        text.Color = Color.FromHex("#4A3B6B");
        text.SceneObject.AddComponent<FitTextWidth>();
        parts.Add(box.SceneObject);
        parts.Add(dialogRect.SceneObject);
        parts.Add(text.SceneObject);
        return canvasObject;
    }
}

/// <summary>Keeps a label's rectangle as wide as its text, so the bubble's layout wraps round the words.</summary>
public sealed class FitTextWidth : Component
{
    public float MinWidth { get; set; } = 40f;

    [NotCopied]
    private string fittedFor = "\u0001";

    protected override void OnLateUpdate()
    {
        var label = GetComponent<Label>();
        if (label is null || label.Text == fittedFor)
        {
            return;
        }

        fittedFor = label.Text;
        var rect = GetComponent<RectTransform>()!;
        var size = label.PreferredSize;
        rect.SetSize(new Vector2(MathF.Max(MinWidth, MathF.Ceiling(size.X) + 4f), rect.Size.Y));
    }
}
