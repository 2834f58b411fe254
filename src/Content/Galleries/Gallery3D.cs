/*
 * Builds the whole room in code and then leaves it to run by itself. Build sets lighting, camera
 * and lights, and calls one private builder per group of objects; these make their objects through
 * Solid or Part and attach the components that move them. The builders do not look up each other's
 * objects but agree on fixed heights: the floor's surface is y = 0 and the table's is y = 0.87, so
 * moving either means adjusting the numbers in the others. At run time Pusher, Turntable,
 * FigureDirector, TapToJump and PointerMarker each act on their own object, and the figure's two
 * components meet only in the triggers of its Animator.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Galleries;

/// <summary>
/// A small cartoon room that shows the 3D side at a glance: every generated mesh kind on a
/// table and the floor, a mirrored piece, a jointed figure running its clips whose face turns
/// sour and back, a fountain with two child systems, a wallpaper sprite, a framed preview
/// drawn by a second camera into a texture, shell pieces falling on the table, and a ring that
/// follows the pointer over anything with a collider. Tap the figure and it jumps.
/// </summary>
public static class Gallery3D
{
    public const string SceneName = "3d-gallery";

    /// <summary>Where the pixel test finds the lit sphere on the table and the preview frame.</summary>
    public static readonly Vector3 SpherePosition = new(-0.3f, 1.02f, -0.35f);

    private static readonly Color Cream = Color.FromHex("#FFF1DC");
    private static readonly Color Peach = Color.FromHex("#FFB38A");
    private static readonly Color Coral = Color.FromHex("#FF7A7A");
    private static readonly Color Mint = Color.FromHex("#7FE0B5");
    private static readonly Color Sky = Color.FromHex("#7EC8FF");
    private static readonly Color Lilac = Color.FromHex("#B9A2FF");
    private static readonly Color Lemon = Color.FromHex("#FFE27A");
    private static readonly Color Wood = Color.FromHex("#D9925B");

    public static void Build(World world)
    {
        var lighting = SceneLighting.Of(world);
        lighting.SkyColor = Color.FromHex("#C9D8FF");
        lighting.GroundColor = Color.FromHex("#B48C7A");
        lighting.AmbientIntensity = 0.42f;
        lighting.RimIntensity = 0.3f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // Looking along +Z and 11 degrees down, the centre of the view falls about 1.3 over the
        // 6.8 to the middle of the table, so it passes near y = 1.2, just above the pieces
        // standing there.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 2.5f, -6.8f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(11f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = Color.FromHex("#F6D7C3");

        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48f, 28f, 0f);
        var sunLight = sun.AddComponent<DirectionalLight>();
        sunLight.Color = Color.FromHex("#FFF0DA");
        sunLight.Intensity = 0.72f;
        var fill = world.CreateObject("Fill");
        fill.Transform.LocalEulerAngles = new Vector3(20f, -130f, 0f);
        var fillLight = fill.AddComponent<DirectionalLight>();
        fillLight.Color = Color.FromHex("#A9C4FF");
        fillLight.Intensity = 0.25f;

        BuildRoom(world);
        BuildShapes(world);
        BuildFigure(world);
        BuildFountain(world);
        BuildPreview(world);
        BuildShells(world);
        BuildRoad(world);
        BuildMarker(world);
    }

    /// <summary>A road strip across the front with a ball that gets a push now and then and rolls to a stop.</summary>
    private static void BuildRoad(World world)
    {
        // The strip is 0.04 thick around y = 0.02, so it lies on the floor with its surface at
        // 0.04. The collider repeats the mesh's size by hand, and the two must be changed
        // together.
        var road = Solid(world, "Road", Meshes.RoundedBox(new Vector3(3.4f, 0.04f, 0.5f), 0.02f), new Material(Color.FromHex("#6E6A8F"), name: "Road") { RimStrength = 0.2f }, new Vector3(0f, 0.02f, -2.9f));
        road.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 0.04f, 0.5f);
        var stripes = new Material(Color.FromHex("#FFF1DC"), Shading.Unlit, "Stripe");
        for (var i = 0; i < 6; i++)
        {
            // Six stripes from x = -1.4 to 1.4, each resting on the road's surface from 0.04 to
            // 0.05. They get no collider, so the ball rolls over them without a bump.
            Solid(world, "Stripe", Meshes.Box(new Vector3(0.28f, 0.01f, 0.05f)), stripes, new Vector3(-1.4f + (i * 0.56f), 0.045f, -2.9f));
        }

        // With radius 0.16 the ball would rest at y = 0.2 on the road, so it starts with a drop of
        // 0.1 onto it.
        var ball = Solid(world, "Ball", Meshes.Sphere(0.16f, 24, 16), new Material(Coral, Shading.Toon, "Ball"), new Vector3(-1.4f, 0.3f, -2.9f));
        // Parented without keeping its world placement, so its zero position becomes the ball's
        // centre and the ring sits around it. It turns with the ball, which makes the rolling
        // visible on a sphere of one colour.
        Solid(world, "BallStripe", Meshes.Torus(0.16f, 0.025f, 28, 8), new Material(Cream, name: "BallStripe"), Vector3.Zero).SetParent(ball, keepWorldPlacement: false);
        ball.AddComponent<SphereCollider>().Radius = 0.16f;
        var body = ball.AddComponent<Rigidbody>();
        // The ball has to lose its speed and fall asleep before Pusher acts again, so this value
        // sets both how far a push carries and how long the pause between pushes is.
        body.RollingResistance = 1.2f;
        ball.AddComponent<BlobShadow>().Radius = 0.16f;
        ball.AddComponent<Pusher>();
    }

    private static void BuildRoom(World world)
    {
        // Centred 0.1 below zero with a height of 0.2, which puts the walking surface at y = 0.
        // Everything that stands on the floor counts on that.
        var floor = Solid(world, "Floor", Meshes.Box(new Vector3(12f, 0.2f, 12f)), new Material(Color.FromHex("#A8D8CB"), name: "Floor") { RimStrength = 0f }, new Vector3(0f, -0.1f, 2f));
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.2f, 12f);
        var wall = Solid(world, "Wall", Meshes.Box(new Vector3(12f, 8f, 0.2f)), new Material(Color.FromHex("#FAD6C4"), name: "Wall") { RimStrength = 0f }, new Vector3(0f, 4f, 2.6f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 8f, 0.2f);

        // Wallpaper: a tinted sprite of soft dots over the wall.
        var paper = world.CreateObject("Wallpaper");
        // The wall's front face is at z = 2.5, so the paper hangs 0.02 before it; in the same
        // plane the two would flicker through each other.
        paper.Transform.LocalPosition = new Vector3(0f, 3.2f, 2.48f);
        var sprite = paper.AddComponent<SpriteRenderer>();
        // At 40 pixels to the unit the 256 pixel picture covers 6.4 by 6.4 units, narrower than
        // the wall's 12.
        sprite.Sprite = new Sprite(DotPattern(256)) { PixelsPerUnit = 40f };
        sprite.Color = Color.FromHex("#FF9E8A").WithAlpha(0.4f);

        // The top is 0.14 thick around y = 0.8, so its surface is at 0.87, the height used for the
        // shapes, the fountain, and the marker's first place.
        var top = Solid(world, "TableTop", Meshes.RoundedBox(new Vector3(3.2f, 0.14f, 1.7f), 0.06f), new Material(Wood, Shading.Toon, "Wood"), new Vector3(0f, 0.8f, 0f));
        top.AddComponent<BoxCollider>().Size = new Vector3(3.2f, 0.14f, 1.7f);
        // The legs reach from the floor to 0.74 while the underside of the top is at 0.73, so they
        // end slightly inside it and no gap shows.
        var legMesh = Meshes.Cylinder(0.07f, 0.74f, 16);
        var legMaterial = new Material(Wood.WithAlpha(1f) * new Color(0.85f, 0.8f, 0.8f), Shading.Toon, "Leg");
        foreach (var (x, z) in new[] { (-1.4f, -0.7f), (1.4f, -0.7f), (-1.4f, 0.7f), (1.4f, 0.7f) })
        {
            Solid(world, "Leg", legMesh, legMaterial, new Vector3(x, 0.37f, z));
        }
    }

    private static void BuildShapes(World world)
    {
        // Lift is half of each shape's height, which makes it stand on the table instead of
        // sinking in: the capsule is 0.42 high, so its centre goes to 0.87 + 0.21 = 1.08.
        var onTable = new (string Name, Mesh Mesh, Color Color, float Lift)[]
        {
            ("Box", Meshes.Box(new Vector3(0.32f)), Coral, 0.16f),
            ("Sphere", Meshes.Sphere(0.17f, 28, 18), Sky, 0.17f),
            ("RoundedBox", Meshes.RoundedBox(new Vector3(0.34f, 0.3f, 0.34f), 0.08f), Mint, 0.15f),
            ("Capsule", Meshes.Capsule(0.1f, 0.42f, 20), Lilac, 0.21f),
            ("Cylinder", Meshes.Cylinder(0.14f, 0.3f, 24), Lemon, 0.15f),
        };
        for (var i = 0; i < onTable.Length; i++)
        {
            var (name, mesh, color, lift) = onTable[i];
            var item = Solid(world, name, mesh, new Material(color, name: name), new Vector3(-1.2f + (i * 0.6f), 0.87f + lift, -0.35f));
            item.AddComponent<Turntable>().DegreesPerSecond = 25f + (i * 7f);
            // One rough sphere serves all five shapes. The pointer ring and the falling shells
            // therefore meet a ball of radius 0.2 here, not the faces of the box or the cylinder.
            item.AddComponent<SphereCollider>().Radius = 0.2f;
            item.AddComponent<BlobShadow>().Radius = 0.2f;
        }

        // Each profile point is a radius and a height, listed from the bottom up. The profile
        // starts and ends at radius 0, which closes the vase at both ends.
        var vase = Meshes.Lathe(
        [
            new(0f, 0f), new(0.12f, 0f), new(0.12f, 0f), new(0.17f, 0.08f), new(0.18f, 0.2f), new(0.1f, 0.34f), new(0.08f, 0.42f), new(0.12f, 0.48f), new(0.12f, 0.48f), new(0f, 0.48f),
        ], 28);
        var star = Meshes.Extrude(StarOutline(5, 0.24f, 0.11f), 0.1f);
        // The outline points along +X and is not the same both ways, so the copy with an X scale
        // of -1 visibly points the other way and shows whether mirrored meshes are drawn properly.
        var arrow = Meshes.Extrude([new(-0.2f, -0.06f), new(0.05f, -0.06f), new(0.05f, -0.16f), new(0.24f, 0f), new(0.05f, 0.16f), new(0.05f, 0.06f), new(-0.2f, 0.06f)], 0.08f);
        // Each part brings its own colour, so the mushroom's material below is white; any other
        // colour would tint stem and cap alike. The cap starts at 0.2, inside the stem's 0.22, so
        // they join without a gap.
        var mushroom = Meshes.Combine(
            (Meshes.Cylinder(0.07f, 0.22f, 16), Matrix4x4.CreateTranslation(0f, 0.11f, 0f), Cream),
            (Meshes.Lathe([new(0f, 0f), new(0.2f, 0f), new(0.2f, 0f), new(0.19f, 0.05f), new(0.12f, 0.14f), new(0f, 0.18f)], 24), Matrix4x4.CreateTranslation(0f, 0.2f, 0f), Coral));
        var onFloor = new (string Name, Mesh Mesh, Color Color, Vector3 Position, Vector3 Euler, Vector3 Scale)[]
        {
            ("Cone", Meshes.Cone(0.2f, 0.45f, 24), Peach, new(-1.1f, 0.225f, -1.5f), Vector3.Zero, Vector3.One),
            ("Torus", Meshes.Torus(0.16f, 0.07f, 32, 14), Sky, new(-0.55f, 0.3f, -1.5f), new(-50f, 0f, 0f), Vector3.One),
            ("Vase", vase, Mint, new(0f, 0f, -1.5f), Vector3.Zero, Vector3.One),
            ("Star", star, Lemon, new(0.55f, 0.3f, -1.5f), Vector3.Zero, Vector3.One),
            ("Mushroom", mushroom, Color.White, new(1.1f, 0f, -1.5f), Vector3.Zero, Vector3.One),
            ("Arrow", arrow, Lilac, new(0.62f, 0.06f, -2.05f), new(90f, 0f, 0f), Vector3.One),
            ("Arrow (mirrored)", arrow, Lilac, new(-0.62f, 0.06f, -2.05f), new(90f, 0f, 0f), new(-1f, 1f, 1f)),
        };
        foreach (var (name, mesh, color, position, euler, scale) in onFloor)
        {
            var item = Solid(world, name, mesh, new Material(color, name: name), position);
            item.Transform.LocalEulerAngles = euler;
            item.Transform.LocalScale = scale;
            // The two arrows lie flat and stay still so that they can be compared; the other
            // pieces get a pivot to turn on.
            if (name is not ("Arrow" or "Arrow (mirrored)"))
            {
                var pivot = world.CreateObject(name + " turn");
                // The pivot takes the piece's X and Z but floor height: the cone at (-1.1, 0.225,
                // -1.5) gets (-1.1, 0, -1.5). The piece then spins on the spot, and the blob
                // shadow hangs on the pivot at floor level.
                pivot.Transform.LocalPosition = position with { Y = 0f };
                item.SetParent(pivot);
                pivot.AddComponent<Turntable>().DegreesPerSecond = -20f;
                item.AddComponent<SphereCollider>().Radius = 0.25f;
                pivot.AddComponent<BlobShadow>().Radius = 0.24f;
            }
        }
    }

    /// <summary>
    /// Builds the figure as a tree of joints under "Figure". The names "Hips", "ArmL", "ArmR" and
    /// "Head" and their nesting are the paths the curves in FigureController use, so renaming or
    /// moving one of them cuts it off from its animation.
    /// </summary>
    private static void BuildFigure(World world)
    {
        var skin = new Material(Color.FromHex("#FFCFA8"), name: "Skin");
        var sour = new Material(Color.FromHex("#B8E07A"), name: "Sour");
        var shirt = new Material(Color.FromHex("#5FA8FF"), Shading.Toon, "Shirt");
        var dark = new Material(Color.FromHex("#3B3350"), name: "Dark");

        var figure = world.CreateObject("Figure");
        figure.Transform.LocalPosition = new Vector3(0f, 0f, 0.95f);
        // The face is modelled on the +Z side, and the camera stands at negative Z, so the figure
        // needs a half turn to look at it.
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        figure.AddComponent<BlobShadow>().Radius = 0.45f;
        // The hips sit at 0.9 because the legs hang 0.9 below them to the floor. The clips set the
        // hips' position outright, so their resting value must be this same 0.9.
        var hips = Part(world, "Hips", figure, null, null, new Vector3(0f, 0.9f, 0f));
        Part(world, "Body", hips, Meshes.Capsule(0.32f, 1.0f, 24), shirt, new Vector3(0f, 0.45f, 0f));
        var head = Part(world, "Head", hips, Meshes.Sphere(0.34f, 32, 20), skin, new Vector3(0f, 1.22f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Part(world, side < 0 ? "EyeL" : "EyeR", head, Meshes.Sphere(0.05f, 12, 8), dark, new Vector3(side * 0.12f, 0.06f, 0.3f));
            eye.Transform.LocalScale = new Vector3(1f, 1.4f, 0.6f);
        }

        Part(world, "Nose", head, Meshes.Sphere(0.06f, 12, 8), new Material(Coral, name: "Nose"), new Vector3(0f, -0.04f, 0.33f));
        foreach (var (name, x) in new[] { ("ArmL", -0.36f), ("ArmR", 0.36f) })
        {
            // The shoulder is an empty joint with sleeve and hand hung below it. Turning the joint
            // swings the whole arm from the top; turning the sleeve itself would spin it about its
            // middle.
            var shoulder = Part(world, name, hips, null, null, new Vector3(x, 0.82f, 0f));
            Part(world, "Sleeve", shoulder, Meshes.Capsule(0.09f, 0.55f, 14), shirt, new Vector3(0f, -0.24f, 0f));
            Part(world, "Hand", shoulder, Meshes.Sphere(0.09f, 14, 10), skin, new Vector3(0f, -0.52f, 0f));
        }

        foreach (var (name, x) in new[] { ("LegL", -0.14f), ("LegR", 0.14f) })
        {
            // No clip has a curve for the leg joints, so the legs simply ride along with the hips.
            var hip = Part(world, name, hips, null, null, new Vector3(x, 0f, 0f));
            Part(world, "Leg", hip, Meshes.Capsule(0.1f, 0.9f, 14), dark, new Vector3(0f, -0.45f, 0f));
        }

        // It sits on the hips and not on the root, so it rises with a jump. At rest it covers y =
        // 0.6 to 2.4, so a tap on the shins misses. TapToJump is on the same object to receive the
        // tap.
        var collider = hips.AddComponent<CapsuleCollider>();
        collider.Radius = 0.4f;
        collider.Height = 1.8f;
        collider.Center = new Vector3(0f, 0.6f, 0f);
        hips.AddComponent<TapToJump>();

        var animator = figure.AddComponent<Animator>();
        animator.Controller = FigureController();
        var director = figure.AddComponent<FigureDirector>();
        // The director changes only the head's renderer. The hands share the skin material but
        // keep it, because the head is given another material and the shared one is not
        // recoloured.
        director.Face = head.GetComponent<MeshRenderer>();
        director.Normal = skin;
        director.Sour = sour;
    }

    /// <summary>Idle sways; "wave" and "jump" play once and go back to Idle; the bool "sit" holds a crouch.</summary>
    public static AnimatorController FigureController()
    {
        // The last key of each curve equals the first, so the loop closes without a jerk. Wave and
        // Jump also begin and end on these resting values, which keeps the change from and to Idle
        // smooth.
        var idle = new AnimationClip("Idle", 2f, loop: true)
            .Curve("Hips", AnimatedProperty.LocalPosition, (0f, new Vector3(0f, 0.9f, 0f)), (1f, new Vector3(0f, 0.94f, 0f)), (2f, new Vector3(0f, 0.9f, 0f)))
            .Curve("Hips/ArmL", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -6f)), (1f, new Vector3(0f, 0f, -12f)), (2f, new Vector3(0f, 0f, -6f)))
            .Curve("Hips/ArmR", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 6f)), (1f, new Vector3(0f, 0f, 12f)), (2f, new Vector3(0f, 0f, 6f)))
            .Curve("Hips/Head", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -4f)), (1f, new Vector3(0f, 0f, 4f)), (2f, new Vector3(0f, 0f, -4f)));
        var wave = new AnimationClip("Wave", 1.6f)
            .Curve("Hips/ArmR", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 6f)), (0.3f, new Vector3(0f, 0f, 150f)), (0.6f, new Vector3(0f, 0f, 120f)), (0.9f, new Vector3(0f, 0f, 155f)), (1.2f, new Vector3(0f, 0f, 120f)), (1.6f, new Vector3(0f, 0f, 6f)))
            .Curve("Hips/Head", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.4f, new Vector3(0f, 0f, 10f)), (1.6f, Vector3.Zero));
        // The hips dip to 0.8 to gather, peak at 1.45 halfway through, sink to 0.86 on landing and
        // settle at 0.9, while both arms swing up to 150 degrees at the peak.
        var jump = new AnimationClip("Jump", 0.9f)
            .Curve("Hips", AnimatedProperty.LocalPosition, (0f, new Vector3(0f, 0.9f, 0f)), (0.15f, new Vector3(0f, 0.8f, 0f)), (0.45f, new Vector3(0f, 1.45f, 0f)), (0.75f, new Vector3(0f, 0.86f, 0f)), (0.9f, new Vector3(0f, 0.9f, 0f)))
            .Curve("Hips/ArmL", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -6f)), (0.45f, new Vector3(0f, 0f, -150f)), (0.9f, new Vector3(0f, 0f, -6f)))
            .Curve("Hips/ArmR", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 6f)), (0.45f, new Vector3(0f, 0f, 150f)), (0.9f, new Vector3(0f, 0f, 6f)));
        // A single key is enough, since the clip only has to hold the hips at 0.7 for as long as
        // the state lasts.
        var sit = new AnimationClip("Sit", 0.5f, loop: true)
            .Curve("Hips", AnimatedProperty.LocalPosition, (0f, new Vector3(0f, 0.7f, 0f)));
        var controller = new AnimatorController("Figure");
        controller.AddState("Idle", idle);
        controller.AddState("Wave", wave);
        controller.AddState("Jump", jump);
        controller.AddState("Sit", sit);
        controller.AddBool("sit");
        // Being reachable from any state, wave and jump can also break into each other or into
        // Sit. Both return to Idle, so while "sit" is still true the figure goes from there back
        // into its crouch.
        controller.AddAnyStateTransition("Wave").OnTrigger("wave");
        controller.AddAnyStateTransition("Jump").OnTrigger("jump").Blend(0.08f);
        controller.AddTransition("Wave", "Idle").AfterExitTime(1f).Blend(0.2f);
        controller.AddTransition("Jump", "Idle").AfterExitTime(1f).Blend(0.1f);
        controller.AddTransition("Idle", "Sit").When("sit", true).Blend(0.3f);
        controller.AddTransition("Sit", "Idle").When("sit", false).Blend(0.3f);
        return controller;
    }

    /// <summary>
    /// The main jet starts just above the table and falls back under half gravity, while the two
    /// sparkle systems are children at its mouth and drift slightly upwards, their gravity being
    /// negative.
    /// </summary>
    private static void BuildFountain(World world)
    {
        var fountain = world.CreateObject("Fountain");
        fountain.Transform.LocalPosition = new Vector3(0.95f, 0.88f, 0.3f);
        var main = fountain.AddComponent<ParticleSystem>();
        main.StartColor = Color.FromHex("#FF8FB1");
        main.RateOverTime = 40f;
        main.StartSpeed = new FloatRange(2f, 2.6f);
        main.StartSize = new FloatRange(0.1f, 0.16f);
        main.GravityModifier = 0.5f;
        main.ConeAngle = 14f;
        main.SizeOverLifetime = new FloatRange(1f, 0.4f);
        main.MaxParticles = 120;
        var colours = new[] { Color.FromHex("#FFE27A"), Color.FromHex("#7EC8FF") };
        for (var i = 0; i < colours.Length; i++)
        {
            var child = world.CreateObject($"Sparkle{i}", fountain);
            child.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            var system = child.AddComponent<ParticleSystem>();
            system.StartColor = colours[i];
            system.RateOverTime = 12f;
            // Ten particles burst out at the start of a cycle on top of the steady 12 a second,
            // which adds another 18 over the 1.5 s.
            system.Bursts.Add(new ParticleBurst(0f, 10));
            system.Duration = 1.5f;
            system.Shape = EmitterShape.Sphere;
            // The second system is faster by 0.3, so its sparkles spread wider: 0.7 to 1.2 against
            // 0.4 to 0.9.
            system.StartSpeed = new FloatRange(0.4f + (i * 0.3f), 0.9f + (i * 0.3f));
            system.StartSize = new FloatRange(0.07f, 0.11f);
            system.GravityModifier = -0.05f;
            system.MaxParticles = 80;
        }

        var basin = Solid(world, "Basin", Meshes.Torus(0.12f, 0.04f, 24, 10), new Material(Lilac, name: "Basin"), new Vector3(0.95f, 0.9f, 0.3f));
        basin.AddComponent<BlobShadow>().Radius = 0.18f;
    }

    /// <summary>
    /// Both ends of the preview share one render texture: the second camera draws into it and the
    /// screen's material shows it. The model stands at x = 40, far outside the 12 wide room, so the
    /// main camera does not see it and the preview camera sees nothing else.
    /// </summary>
    private static void BuildPreview(World world)
    {
        var target = new RenderTarget(256, 256) { Name = "Preview" };
        var stage = world.CreateObject("PreviewStage");
        stage.Transform.LocalPosition = new Vector3(40f, 0f, 0f);
        var knot = Meshes.Combine(
            (Meshes.Torus(0.35f, 0.12f, 36, 14), Matrix4x4.Identity, Coral),
            (Meshes.Torus(0.35f, 0.12f, 36, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f), Lemon),
            (Meshes.Sphere(0.2f, 20, 14), Matrix4x4.Identity, Sky));
        var shown = Solid(world, "PreviewModel", knot, new Material(Color.White, Shading.Toon, "PreviewModel"), new Vector3(40f, 1f, 0f));
        shown.AddComponent<Turntable>().DegreesPerSecond = 60f;
        // The tilt survives the spinning because Turntable applies its turn after the rotation
        // already there, so the model circles the vertical while leaning by the same 20 degrees.
        shown.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
        var previewCamera = world.CreateObject("PreviewCamera");
        previewCamera.Transform.LocalPosition = new Vector3(40f, 1f, -2.2f);
        var camera = previewCamera.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#3C3F6B");

        // The layers are stacked by depth: the frame fills z = 2.40 to 2.48, ending where the
        // wallpaper hangs, and the screen floats 0.01 before it. The screen is 0.2 smaller than
        // the frame, leaving a border of 0.1 all round.
        var frame = Solid(world, "PreviewFrame", Meshes.RoundedBox(new Vector3(1.5f, 1.5f, 0.08f), 0.06f), new Material(Color.FromHex("#6B4E9B"), Shading.Toon, "Frame"), new Vector3(0f, 3.55f, 2.44f));
        frame.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 0.08f);
        var screen = Solid(world, "PreviewScreen", Meshes.Quad(1.3f, 1.3f), new Material(Color.White, Shading.Unlit, "Screen") { RenderTexture = target }, new Vector3(0f, 3.55f, 2.39f));
        screen.Name = "PreviewScreen";
    }

    /// <summary>
    /// Drops five light boxes onto the table from heights 0.25 apart, 1.6 to 2.6, so they land one
    /// after another and pile up. Tilt and spin come from the index and not from chance, so each
    /// run starts the same way.
    /// </summary>
    private static void BuildShells(World world)
    {
        var shell = new Material(Cream, name: "Shell");
        var mesh = Meshes.Box(new Vector3(0.12f, 0.04f, 0.09f));
        for (var i = 0; i < 5; i++)
        {
            var piece = Solid(world, $"Shell{i}", mesh, shell, new Vector3(-0.9f + (i * 0.09f), 1.6f + (i * 0.25f), 0.35f + ((i % 2) * 0.08f)));
            piece.Transform.LocalEulerAngles = new Vector3(i * 37f, i * 53f, i * 21f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.04f, 0.09f);
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 0.05f;
            body.AngularVelocity = new Vector3(i - 2f, 1f, 0.5f * i);
        }
    }

    private static void BuildMarker(World world)
    {
        var marker = world.CreateObject("PointerMarker");
        var ring = world.CreateObject("Ring", marker);
        // The ring is flattened on a child object, so the marker itself stays free to be moved and
        // turned. Y is the axis PointerMarker lines up with the surface normal, so the ring is
        // thin in that direction.
        ring.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
        var look = ring.AddComponent<MeshRenderer>();
        look.Mesh = Meshes.Torus(0.09f, 0.022f, 28, 10);
        look.Material = new Material(Color.FromHex("#FF4FA3"), Shading.Unlit, "Marker") { Emission = 1f };
        marker.Transform.LocalPosition = new Vector3(0.3f, 0.88f, -0.55f);
        marker.AddComponent<PointerMarker>().Ring = ring;
    }

    /// <summary>
    /// Makes an object without a parent, so the position counts as a world position. It adds no
    /// collider; callers add one where the pointer or a falling body should meet the object.
    /// </summary>
    private static SceneObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    /// <summary>
    /// Like Solid but placed relative to its parent. Without a mesh it gets no renderer and serves
    /// as a bare joint, as the hips, shoulders and leg tops do.
    /// </summary>
    private static SceneObject Part(World world, string name, SceneObject parent, Mesh? mesh, Material? material, Vector3 position)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        if (mesh is not null)
        {
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
        }

        return obj;
    }

    /// <summary>
    /// Goes round anticlockwise from the top in half steps, even points on the outer radius and odd
    /// ones on the inner. For five points the step is 36 degrees: point 0 is (0, 0.24) and point 1,
    /// at 126 degrees, is about (-0.065, 0.089).
    /// </summary>
    private static Vector2[] StarOutline(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return outline;
    }

    /// <summary>
    /// Draws only into the alpha channel and leaves the colour white, so the sprite's tint decides
    /// the colour. The pattern repeats every 64 rows, so a size that is a multiple of 64, such as
    /// 256, tiles without a seam.
    /// </summary>
    private static Texture DotPattern(int size)
    {
        var pixels = new byte[size * size * 4];
        const int Cell = 32;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var row = y / Cell;
                // Every second row of cells is shifted by 16 pixels, half a cell, which staggers
                // the dots. cx and cy are then the distances from the cell's centre, from -16 to
                // 15.
                var cx = ((x + (row % 2 * Cell / 2)) % Cell) - (Cell / 2f);
                var cy = (y % Cell) - (Cell / 2f);
                // Solid up to 6 pixels from the centre and gone from 7 on, with a soft edge
                // between: at 6.5 the value is 0.5.
                var dot = Math.Clamp(7f - MathF.Sqrt((cx * cx) + (cy * cy)), 0f, 1f);
                var stripe = y % 64 < 32 ? 0.25f : 0.12f;
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // The stronger of dot and stripe wins instead of adding up, so the value stays
                // within 1 and fits the byte: a stripe of 0.25 becomes 63, a full dot 255.
                pixels[i + 3] = (byte)(255f * Math.Max(dot, stripe));
            }
        }

        return new Texture(size, size, pixels) { Name = "Wallpaper", Repeat = true };
    }
}

/// <summary>Pushes its ball along the road towards the far end whenever it has come to rest.</summary>
public sealed class Pusher : Component
{
    /// <summary>
    /// Waits for the physics to put the ball to sleep, then sends it towards the other half of the
    /// road, whose middle is at x = 0: from -1.4 it goes right at 2.4, from 1.0 left. At exactly 0
    /// it goes right.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        if (!body.IsSleeping)
        {
            return;
        }

        var x = Transform.Position.X;
        body.Velocity = new Vector3(x > 0f ? -2.4f : 2.4f, 0f, 0f);
    }
}

/// <summary>Turns its object about the world's up at a steady rate.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    /// <summary>
    /// The frame's small turn is multiplied from the left, so it happens about the parent's Y axis
    /// and a tilted object keeps its lean. Scaling by the frame time makes the speed independent of
    /// the frame rate, and a negative speed turns the other way.
    /// </summary>
    protected override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Euler.Deg2Rad * World.Time.DeltaTime) * Transform.LocalRotation;
}

/// <summary>Runs the figure's clips in turn and turns its face sour and back.</summary>
public sealed class FigureDirector : Component
{
    private float clock;
    private int beat;

    public MeshRenderer? Face { get; set; }

    public Material? Normal { get; set; }

    public Material? Sour { get; set; }

    /// <summary>
    /// Acts once every 2.5 s, longer than the 1.6 s wave and the 0.9 s jump, so each can end before
    /// the next trigger.
    /// </summary>
    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        if (clock < 2.5f)
        {
            return;
        }

        clock = 0f;
        beat++;
        var animator = GetComponent<Animator>()!;
        // The beat is raised first, so the first clip is a wave and the second a jump. The face
        // toggles on the same beat: starting from normal, it is sour with each wave and normal
        // again with each jump.
        animator.SetTrigger(beat % 2 == 1 ? "wave" : "jump");
        if (Face is not null)
        {
            Face.Material = Face.Material == Sour ? Normal : Sour;
        }
    }
}

/// <summary>Tapping the figure's collider makes it jump.</summary>
public sealed class TapToJump : Component, IMouseDownHandler
{
    /// <summary>
    /// The collider is on the hips and the Animator on the figure above, hence the search through
    /// the parents. The director's clock is left alone, so its next wave or jump comes when it
    /// would have come anyway.
    /// </summary>
    public void OnMouseDown() => GetComponentInParent<Animator>()?.SetTrigger("jump");
}

/// <summary>Puts the ring where the pointer's ray from the main camera meets a collider, lying on the surface.</summary>
public sealed class PointerMarker : Component
{
    public SceneObject? Ring { get; set; }

    /// <summary>
    /// Runs late so that the ray uses the camera as it stands at the end of the frame. A negative
    /// pointer X is taken as no pointer; then, and when the ray hits nothing, the ring stays where
    /// it was last.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var camera = Camera.GetMain(World);
        var pointer = World.Input.PointerPosition;
        if (camera is null || pointer.X < 0f || Ring is null)
        {
            return;
        }

        if (PhysicsSystem.For(World).Raycast(camera.ViewPointToRay(pointer), out var hit, camera.FarClip, LayerMask.Everything, SceneObject))
        {
            // Lifted 0.01 off the surface along its normal, so the ring does not sink into what it
            // lies on.
            Transform.Position = hit.Point + (hit.Normal * 0.01f);
            // The cross product needs a helper axis that is not parallel to the normal, or it
            // would be zero and give no direction. On the floor, normal (0, 1, 0), X is used and
            // gives (0, 0, -1); on the wall, normal (0, 0, -1), Y gives (1, 0, 0).
            Transform.Rotation = Transform.LookRotation(Vector3.Cross(hit.Normal, MathF.Abs(hit.Normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY), hit.Normal);
        }
    }
}
