using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Characters;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Scenes;

/// <summary>
/// The award stage of the play scene: the root "AwardModeMgr" (its manager on it) off to the side
/// of the room, with a striped lane along +z from x = 20 on a lawn, a zone of its own colour
/// under each of the six prize stands (zone i from z = i + 0.5 to i + 1.5, the stand at its middle
/// and 0.8 to the right or left), the ball at its start, the glossy road that unrolls behind it,
/// two of the game's characters cheering at the far end and the confetti, all under "Stage"; and the
/// stage's own camera and light ("AwardModeMgr/Directional Light"). All off until award mode opens.
/// </summary>
public static class AwardStage
{
    public const string RootName = "AwardModeMgr";

    public static readonly Vector3 CameraPosition = new(20f, 4f, -4.2f);
    public static readonly Vector3 CameraEuler = new(30f, 0f, 0f);
    public const float CameraFieldOfView = 62f;

    public const float BallRadius = 0.444f;

    /// <summary>The lane's top: the ball's centre stands its radius above it.</summary>
    public const float LaneTop = AwardRules.BallY - BallRadius;

    public const float LaneHalfWidth = 0.56f;

    /// <summary>The stands' tops, just under the prizes' lowest points.</summary>
    public const float StandTop = 1.03f;

    public static readonly Color Sky = Color.FromHex("#BFE4FF");

    /// <summary>The zones' colours, one per prize, in order along the road.</summary>
    public static readonly ImmutableArray<Color> ZoneColours =
    [
        Color.FromHex("#FF9FB8"), Color.FromHex("#FFCB73"), Color.FromHex("#9FE08A"),
        Color.FromHex("#7FD3F0"), Color.FromHex("#B9A4FF"), Color.FromHex("#FF8F7A"),
    ];

    private const float Cx = AwardRules.RoadCentreX;

    public static AwardModeMgr Build(World world, CharacterKit kit)
    {
        var build = Begin(world, kit);
        while (build.BuildNext())
        {
        }

        return build.Finish();
    }

    /// <summary>The stage in pieces, one a frame (each allocates megabytes), then its manager in <see cref="IAwardStageBuild.Finish"/>.</summary>
    public static IAwardStageBuild Begin(World world, CharacterKit kit) => new SlicedBuild(world, kit);

    private sealed class SlicedBuild : IAwardStageBuild
    {
        private readonly World world;
        private readonly Pieces pieces = new();
        private readonly IEnumerator<bool> steps;
        private bool built;
        private AwardModeMgr? manager;

        public SlicedBuild(World world, CharacterKit kit)
        {
            this.world = world;
            steps = Steps(world, kit, pieces);
        }

        public bool BuildNext()
        {
            if (!built && !steps.MoveNext())
            {
                built = true;
            }

            return !built;
        }

        public AwardModeMgr Finish()
        {
            while (BuildNext())
            {
            }

            return manager ??= Wire(world, pieces);
        }
    }

    private sealed class Pieces
    {
        public SceneObject root = null!;
        public SceneObject stage = null!;
        public SceneObject light = null!;
        public Camera camera = null!;
        public SceneObject road = null!;
        public SceneObject ball = null!;
        public SceneObject inner = null!;
        public SceneObject prizes = null!;
        public Engine.Animation.Animator? girl;
        public Engine.Animation.Animator? boy;
        public SceneObject confetti = null!;
    }

    /// <summary>
    /// Builds a piece per step under the stage, which is off between steps as it is once built (so
    /// nothing on it starts or animates before award mode opens).
    /// </summary>
    private static IEnumerator<bool> Steps(World world, CharacterKit kit, Pieces p)
    {
        p.root = world.CreateObject(RootName);

        p.light = Node(p.root, "Directional Light", Vector3.Zero, new Vector3(46f, -24f, 0f));
        var key = p.light.AddComponent<DirectionalLight>();
        key.Color = Color.FromHex("#FFF3E2");
        key.Intensity = 0.72f;
        p.light.SetActive(false);

        var cameraObject = Node(p.root, "AwardCamera", CameraPosition, CameraEuler);
        p.camera = cameraObject.AddComponent<Camera>();
        p.camera.FieldOfView = CameraFieldOfView;
        p.camera.BackgroundColor = Sky;
        p.camera.FarClip = 60f;
        cameraObject.SetActive(false);

        // Everything the stage camera shows: off with it, so the rest of the game does not animate it.
        p.stage = Node(p.root, "Stage", Vector3.Zero);
        Lawn(p.stage, kit);
        p.stage.SetActive(false);
        yield return true;

        p.stage.SetActive(true);
        Lane(p.stage, kit);
        p.stage.SetActive(false);
        yield return true;

        p.stage.SetActive(true);
        Stands(p.stage, kit);
        p.road = Node(p.stage, "road", new Vector3(Cx, LaneTop + 0.004f, AwardRules.StartZ), null,
            Meshes.Combine((Meshes.Box(new Vector3(0.5f, 0.01f, 1f)), At(0f, 0f, 0.5f), Color.FromHex("#FFF6C2"))), new Material(Color.White, Shading.Unlit, "AwardRoad"));
        p.road.Transform.LocalScale = new Vector3(1f, 1f, 0f);

        p.ball = Node(p.stage, "awardModePlayer", new Vector3(Cx, AwardRules.BallY, AwardRules.StartZ));
        // Turned round: the stage spins the body about its own x by a negative angle as it rolls on.
        p.inner = Node(p.ball, "Body", Vector3.Zero, new Vector3(0f, 180f, 0f), BallMesh(), kit.Paint);
        p.ball.AddComponent<BlobShadow>().Radius = BallRadius * 0.9f;

        p.prizes = Node(p.stage, "awardParent", Vector3.Zero);
        p.stage.SetActive(false);
        yield return true;

        var skins = SkinRows.Names();
        p.stage.SetActive(true);
        p.girl = Cheerer(p.stage, kit, skins.Count > 1 ? skins[1] : skins[0], new Vector3(Cx - 1.75f, 0f, 7.9f), 160f);
        p.stage.SetActive(false);
        yield return true;

        p.stage.SetActive(true);
        p.boy = Cheerer(p.stage, kit, skins[0], new Vector3(Cx + 1.75f, 0f, 7.9f), 200f);

        p.confetti = CharacterEffects.Celebration(p.stage, kit);
        p.confetti.Transform.LocalPosition = new Vector3(Cx, 0.2f, 5.6f);
        p.confetti.Transform.LocalScale = new Vector3(1.6f);
        p.stage.SetActive(false);
    }

    /// <summary>The manager on the finished stage, added last as when the stage was built in one go.</summary>
    private static AwardModeMgr Wire(World world, Pieces p)
    {
        var manager = p.root.AddComponent<AwardModeMgr>();
        manager.stage = p.stage;
        manager.awardModePlayer = p.ball.Transform;
        manager.awardModePlayerInner = p.inner.Transform;
        manager.awardParent = p.prizes.Transform;
        manager.awardModeCamera = p.camera;
        manager.road = p.road.Transform;
        manager.effect = p.confetti;
        manager.nvzhujue = p.girl;
        manager.nanzhujue = p.boy;
        manager.lights = [world.Find("Sun"), p.light];
        manager.gameFill = world.Find("Fill");
        return manager;
    }

    /// <summary>A soft round lawn under the stage, fading into the sky at its rim, with a few flowers.</summary>
    private static void Lawn(SceneObject root, CharacterKit kit)
    {
        Node(root, "Lawn", new Vector3(Cx, 0f, 4f), null, Meshes.Disc(22f, 64, Color.FromHex("#BFEAA6"), Color.FromHex("#D8F2FF")), new Material(Color.White, Shading.Unlit, "AwardLawn"));
        var rng = new Rng(21);
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var petal = Meshes.Sphere(0.07f, 8, 6);
        Color[] tones = [Color.FromHex("#FFFFFF"), Color.FromHex("#FFD6E5"), Color.FromHex("#FFF1A8")];
        for (var i = 0; i < 60; i++)
        {
            var x = rng.Range(1.4f, 6f) * (i % 2 == 0 ? 1f : -1f);
            var z = rng.Range(-2f, 11f);
            parts.Add((petal, At(new Vector3(x, 0.03f, z), null, new Vector3(1f, 0.4f, 1f)), tones[i % tones.Length]));
        }

        Node(root, "Flowers", new Vector3(Cx, 0f, 0f), null, Meshes.Combine([.. parts]), kit.Paint);
    }

    /// <summary>
    /// The lane: a cream start, then one tile per prize zone in the zone's colour with a white line
    /// between, and a red tile past the last zone up to the end (a stop there wins nothing).
    /// </summary>
    private static void Lane(SceneObject root, CharacterKit kit)
    {
        const float start = -1.1f;
        var width = LaneHalfWidth * 2f;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Meshes.RoundedBox(new Vector3(width + 0.16f, 0.1f, AwardRules.RoadEndZ - start + 0.16f), 0.05f), At(0f, LaneTop - 0.05f, (start + AwardRules.RoadEndZ) / 2f), Color.FromHex("#8C6A9E")),
            (Meshes.Box(new Vector3(width, 0.02f, 0.5f - start)), At(0f, LaneTop - 0.005f, (start + 0.5f) / 2f), Color.FromHex("#FFF4E0")),
            (Meshes.Box(new Vector3(width, 0.02f, AwardRules.RoadEndZ - 6.5f)), At(0f, LaneTop - 0.005f, (6.5f + AwardRules.RoadEndZ) / 2f), Color.FromHex("#E8566A")),
        };
        for (var i = 0; i < AwardRules.Slots; i++)
        {
            var from = i + 0.5f;
            parts.Add((Meshes.Box(new Vector3(width, 0.02f, 1f)), At(0f, LaneTop - 0.005f, from + 0.5f), ZoneColours[i]));
            parts.Add((Meshes.Box(new Vector3(width, 0.024f, 0.04f)), At(0f, LaneTop - 0.004f, from), Color.White));
            ZoneToStand(parts, i);
        }

        parts.Add((Meshes.Box(new Vector3(width, 0.024f, 0.04f)), At(0f, LaneTop - 0.004f, 6.5f), Color.White));
        Node(root, "Lane", new Vector3(Cx, 0f, 0f), null, Meshes.Combine([.. parts]), kit.Paint);
    }

    /// <summary>
    /// Ties zone <paramref name="i"/> to its prize: the zone's colour runs over the lane's rim, down
    /// its side and across the lawn as a mat under the prize's stand, and a white arrow on the zone
    /// points the way, so a player sees which stretch of the lane wins which prize.
    /// </summary>
    private static void ZoneToStand(List<(Mesh, Matrix4x4, Color?)> parts, int i)
    {
        var side = i % 2 == 0 ? 1f : -1f;
        var colour = ZoneColours[i];
        var middle = i + 1f;
        const float length = 0.9f;
        const float rim = LaneHalfWidth + 0.08f;
        var outer = AwardModeMgr.PrizeSide + 0.36f;
        parts.Add((Meshes.Box(new Vector3(rim - LaneHalfWidth + 0.01f, 0.02f, length)), At(side * (LaneHalfWidth + rim) / 2f, LaneTop + 0.001f, middle), colour));
        parts.Add((Meshes.Box(new Vector3(0.012f, LaneTop, length)), At(side * (rim + 0.006f), LaneTop / 2f, middle), Darker(colour, 0.08f)));
        parts.Add((Meshes.RoundedBox(new Vector3(outer - rim + 0.04f, 0.016f, length + 0.04f), 0.008f), At(side * (rim + outer) / 2f, 0.007f, middle), Color.White));
        parts.Add((Meshes.RoundedBox(new Vector3(outer - rim, 0.018f, length), 0.008f), At(side * (rim + outer) / 2f, 0.009f, middle), colour));

        // A big white arrow lies flat on the zone, its point towards the stand.
        var arrow = Meshes.Extrude([new(-0.11f, 0.15f), new(0.11f, 0f), new(-0.11f, -0.15f), new(-0.05f, 0f)], 0.01f);
        parts.Add((arrow, At(new Vector3(side * (LaneHalfWidth - 0.2f), LaneTop + 0.012f, middle), new Vector3(90f, side > 0f ? 0f : 180f, 0f)), Color.White));
    }

    /// <summary>A stand per prize, beside its zone: a post in the zone's colour with a white plate on top.</summary>
    private static void Stands(SceneObject root, CharacterKit kit)
    {
        var holders = Node(root, "Stands", Vector3.Zero);
        for (var i = 0; i < AwardRules.Slots; i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            var colour = ZoneColours[i];
            var mesh = Meshes.Combine(
                (Meshes.Cone(0.22f, 0.17f, StandTop - 0.06f, 24, "Post"), At(0f, (StandTop - 0.06f) / 2f, 0f), colour),
                (Meshes.Cylinder(0.27f, 0.06f, 28), At(0f, StandTop - 0.03f, 0f), Color.FromHex("#FFFDF6")),
                (Meshes.Torus(0.2f, 0.03f, 24, 8), At(0f, 0.62f, 0f), Color.White),
                (Meshes.Cylinder(0.3f, 0.06f, 28), At(0f, 0.03f, 0f), Darker(colour, 0.2f)));
            Node(holders, "Stand" + i, new Vector3(Cx + (AwardModeMgr.PrizeSide * side), 0f, i + 1), null, mesh, kit.Paint);
        }
    }

    /// <summary>A beach ball: six coloured segments round the turning axis and white caps, so the roll shows.</summary>
    private static Mesh BallMesh()
    {
        Color[] segments = [Color.FromHex("#FF6B6B"), Color.White, Color.FromHex("#4DB6FF"), Color.White, Color.FromHex("#FFD24D"), Color.White];
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var slice = Meshes.Sphere(BallRadius, 36, 20);
        parts.Add((slice, Matrix4x4.Identity, Color.White));
        for (var i = 0; i < segments.Length; i += 2)
        {
            // Bands through the poles on the turning axis, each a flattened sphere turned about x.
            parts.Add((Meshes.Sphere(BallRadius * 1.03f, 36, 20), At(Vector3.Zero, new Vector3(i * 30f, 0f, 0f), new Vector3(1f, 1f, 0.6f)), segments[i]));
        }

        parts.Add((Meshes.Sphere(BallRadius * 0.28f, 16, 10), At(new Vector3(BallRadius * 0.93f, 0f, 0f), null, new Vector3(0.25f, 1f, 1f)), Color.White));
        parts.Add((Meshes.Sphere(BallRadius * 0.28f, 16, 10), At(new Vector3(-BallRadius * 0.93f, 0f, 0f), null, new Vector3(0.25f, 1f, 1f)), Color.White));
        return Meshes.Combine([.. parts]);
    }

    /// <summary>One of the game's characters, grown a little, facing the camera down the road.</summary>
    private static Engine.Animation.Animator? Cheerer(SceneObject root, CharacterKit kit, string skin, Vector3 place, float turn)
    {
        var model = CharacterBuilder.Build(root, CharacterLooks.For(skin), kit);
        model.Name = "Cheer_" + skin;
        model.Transform.LocalPosition = place;
        model.Transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
        model.Transform.LocalScale = new Vector3(1.5f);
        // A round cushion stool: the characters are built seated.
        Node(model, "Stool", new Vector3(0f, 0.2f, -0.04f), null, Meshes.Combine(
            (Meshes.Cylinder(0.27f, 0.34f, 28), At(0f, 0f, 0f), Color.FromHex("#FFB5C8")),
            (Meshes.Cylinder(0.3f, 0.08f, 28), At(0f, 0.2f, 0f), Color.FromHex("#FFF1F5"))), kit.Paint);
        if (model.FindChild("Canvas") is { } bubble)
        {
            bubble.SetActive(false);
        }

        return model.GetComponent<Engine.Animation.Animator>();
    }
}
