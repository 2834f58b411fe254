/*
 * Builds a fixed scene in a hidden window, times the engine's frame against a hand-written replay
 * of it, and prints the medians and their ratios. Run must warm the engine up first, because
 * BareScene's constructor copies the camera, the GPU meshes and the placements from the world as
 * the engine left it. Block then measures both sides with the same clocks, and DrawCounts lets the
 * printed lines show whether they drew the same amount. Positions, rates and part names in Build
 * are repeated in BareScene, so a change to one needs the same change in the other.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Raylib;
using Engine.Raylib.Rendering3D;
using Engine.Rendering;
using BlendMode = Raylib_cs.BlendMode;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Assets.Mesh;
using PixelFormat = Raylib_cs.PixelFormat;
using Rectangle = Raylib_cs.Rectangle;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;
using Texture = Engine.Assets.Texture;
using Texture2D = Raylib_cs.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The 3D scene cost: 60 lit meshes, 4 particle systems holding 500 live particles between them
/// and 2 animated figures, stepped and drawn by the engine; against a bare Raylib loop in the same
/// window that draws what the engine drew: the same GPU meshes with the cartoon shader and the
/// same materials, only the draws that survived the engine's culling, and 4 particle meshes of
/// the same layout refilled every frame. The two are timed in interleaved blocks, so both see the
/// same load.
/// </summary>
public sealed class Render3DBench : IBenchmark
{
    private const int Meshes60 = 60;
    private const int Warmup = 120;
    private const int Blocks = 10;
    private const int BlockFrames = 100;
    /// <summary>
    /// Both sides advance by this fixed step, whatever the real frame time, so the simulated work
    /// does not depend on the machine's speed.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    private static readonly Color[] Palette = [Color.FromHex("#FF8F8F"), Color.FromHex("#8FD3FF"), Color.FromHex("#A8E6A1"), Color.FromHex("#FFE08A"), Color.FromHex("#C9A8FF")];

    public string Name => "render3d";

    public string Description => "60 lit meshes, 4 particle systems (500 live), 2 animated figures: µs and bytes per frame, and the ratio to a bare Raylib loop drawing the same";

    public void Run()
    {
        // Without a display the benchmark reports the reason and returns normally, leaving the
        // exit code alone.
        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"render3d: skipped, {reason}");
            return;
        }

        // The using variables are disposed in reverse order: the bare scene frees its GPU objects
        // while the window still exists, then the window goes, then the host.
        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        using var window = RaylibHost.Open(host.World, new WindowOptions { Hidden = true, Title = "TableTrick bench" }, out var failure);
        if (window is null)
        {
            Console.WriteLine($"render3d: skipped, no window: {failure}");
            return;
        }

        // Uncapped, so the loop measures work, not the frame limiter.
        host.World.Time.TargetFrameRate = 0;
        RL.SetTargetFPS(0);
        Build(host.World);
        var pass = new ScenePass();
        window.Renderer.AddPass(pass);
        void EngineFrame() => window.RunFrame(FrameSeconds);
        // 120 steps of 1/60 s make 2 s of scene time, twice the particle lifetime, so the systems
        // have reached their steady count before anything is counted or timed.
        for (var i = 0; i < Warmup; i++)
        {
            EngineFrame();
        }

        // A snapshot of the last warm-up frame, printed later for the whole engine side; the timed
        // frames are not counted again.
        var engineCounts = EngineCounts(host.World, pass);
        // Created only now because the constructor skips meshes that GpuMeshes cannot supply, and
        // takes the figures' meshes and the camera as they stand.
        using var bare = new BareScene(host.World);
        for (var i = 0; i < Warmup; i++)
        {
            bare.Frame();
        }

        Console.WriteLine($"how: {Blocks} blocks of {BlockFrames} frames each side, engine and bare alternately, after {Warmup} warm-up frames each; wall and main-thread CPU per frame per block; hidden window, unpaced; {Stats.Load()}");
        var engineWall = new List<double>();
        var engineCpu = new List<double>();
        var bareWall = new List<double>();
        var bareCpu = new List<double>();
        long engineBytes = 0;
        for (var b = 0; b < Blocks; b++)
        {
            var e = Block(EngineFrame);
            engineWall.Add(e.Wall);
            engineCpu.Add(e.Cpu);
            // The total over all blocks, divided by 10 × 100 = 1,000 frames when printed. The bare
            // side's bytes are measured too but not kept.
            engineBytes += e.Bytes;
            var r = Block(bare.Frame);
            bareWall.Add(r.Wall);
            bareCpu.Add(r.Cpu);
        }

        var bareCounts = bare.Counts;
        // Pairs engine block b with the bare block that ran right after it, so a slow spell hits
        // both halves of a ratio. 300 µs against 250 µs gives 1.2; above 1 the engine costs more.
        // The median of these can differ from the ratio of medians printed before it.
        var ratios = engineCpu.Zip(bareCpu, (e, r) => e / r).ToList();
        Console.WriteLine($"render3d engine: {engineCounts.Draws} draws, {engineCounts.Triangles} triangles ({engineCounts.Particles} live particles in {engineCounts.Systems} particle meshes); wall {Stats.Show(engineWall, "F0", " µs")}, CPU {Stats.Show(engineCpu, "F0", " µs")}, {engineBytes / (double)(Blocks * BlockFrames):F1} bytes allocated per frame");
        Console.WriteLine($"render3d bare:   {bareCounts.Draws} draws, {bareCounts.Triangles} triangles ({bareCounts.Particles} live particles in {bareCounts.Systems} particle meshes); wall {Stats.Show(bareWall, "F0", " µs")}, CPU {Stats.Show(bareCpu, "F0", " µs")}");
        Console.WriteLine($"render3d ratio:  {Stats.Of(engineWall).Median / Stats.Of(bareWall).Median:F2} wall, {Stats.Of(engineCpu).Median / Stats.Of(bareCpu).Median:F2} CPU; per block pair CPU {Stats.Show(ratios, "F2", "")} (targets: 0 bytes, at most 1.2)");
    }

    /// <summary>
    /// Wall and Cpu come back as means per frame, but Bytes is the total for the block. Bytes and
    /// CPU cover the calling thread only, so work the frame hands to other threads shows up in the
    /// wall time at most.
    /// </summary>
    private static (double Wall, double Cpu, long Bytes) Block(Action frame)
    {
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ThreadCpu.Microseconds();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < BlockFrames; i++)
        {
            frame();
        }

        watch.Stop();
        var cpu = ThreadCpu.Microseconds() - cpuBefore;
        return (watch.Elapsed.TotalMicroseconds / BlockFrames, cpu / BlockFrames, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }

    /// <summary>What the engine drew in its last frame: the pass's own draw count; the triangles of the meshes inside the frustum and of the live particles.</summary>
    private static DrawCounts EngineCounts(World world, ScenePass pass)
    {
        // Needs the camera that Build tags as the main one; without it the next line would fail.
        var camera = Camera.GetMain(world)!;
        var frustum = Frustum.Of(camera);
        long triangles = 0;
        var renderers = ActiveSet<MeshRenderer>.Of(world);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Repeats the culling test by hand, since the pass supplies a draw count but no
            // triangle count here. The test uses the bounds under the current transform, so it
            // must run before the scene moves on.
            if (renderer.Mesh is { } mesh && frustum.Touches(mesh.Bounds, renderer.Transform.LocalToWorld) && GpuMeshes.TryGet(mesh, out var gpu))
            {
                triangles += gpu.TriangleCount;
            }
        }

        var systems = ActiveSet<ParticleSystem>.Of(world);
        var particles = 0;
        for (var i = 0; i < systems.Count; i++)
        {
            particles += systems[i].ParticleCount;
        }

        // Each particle is a quad of two triangles, so 500 live particles add 1,000. The 2L keeps
        // the product in long.
        return new DrawCounts(pass.DrawCalls, triangles + (particles * 2L), particles, systems.Count);
    }

    private readonly record struct DrawCounts(int Draws, long Triangles, int Particles, int Systems);

    private static int LiveParticles(World world)
    {
        var total = 0;
        var systems = ActiveSet<ParticleSystem>.Of(world);
        for (var i = 0; i < systems.Count; i++)
        {
            total += systems[i].ParticleCount;
        }

        return total;
    }

    /// <summary>
    /// Fills the empty world. Everything lies between z = -2 and z = 1, which is 6 to 9 units along
    /// z from the camera at -8.
    /// </summary>
    private static void Build(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 2.5f, -8f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromHex("#F6D7C3");
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48f, 28f, 0f);
        sun.AddComponent<DirectionalLight>();

        // Four meshes are shared by all 60 objects, 15 objects to a mesh, while each object gets a
        // Material of its own.
        var kinds = new[] { Engine.Rendering.Meshes.Sphere(0.25f), Engine.Rendering.Meshes.Box(new Vector3(0.4f)), Engine.Rendering.Meshes.Capsule(0.15f, 0.5f), Engine.Rendering.Meshes.Torus(0.2f, 0.07f) };
        for (var i = 0; i < Meshes60; i++)
        {
            var obj = world.CreateObject($"Mesh{i}");
            // A grid of 10 columns and 6 rows; i / 10 is integer division. Object 0 sits at x =
            // -3.15, y = 0.3 and object 59 at x = 3.15, y = 3.3.
            obj.Transform.LocalPosition = new Vector3(((i % 10) - 4.5f) * 0.7f, 0.3f + ((i / 10) * 0.6f), 1f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = kinds[i % kinds.Length];
            renderer.Material = new Material(Palette[i % Palette.Length]);
        }

        for (var i = 0; i < 4; i++)
        {
            var emitter = world.CreateObject($"Fountain{i}");
            // The fountains stand at x = -3, -1, 1 and 3. FillParticles computes the same origins
            // for its own particles.
            emitter.Transform.LocalPosition = new Vector3(-3f + (i * 2f), 0f, -1f);
            // 125 particles a second living 1 s settle at about 125 per system, 500 in all, so the
            // cap of 200 is not reached. PerSystem and Capacity in BareScene mirror these numbers.
            var system = emitter.AddComponent<ParticleSystem>();
            (system.RateOverTime, system.StartLifetime, system.MaxParticles) = (125f, 1f, 200);
            system.StartColor = Palette[i];
            system.GravityModifier = 0.3f;
        }

        var controller = FigureController();
        for (var i = 0; i < 2; i++)
        {
            var figure = world.CreateObject($"Figure{i}");
            figure.Transform.LocalPosition = new Vector3(-1.5f + (i * 3f), 0f, -2f);
            // The head and arms are children of the body, so the body's bobbing carries them
            // along. The names form the curve paths in FigureController, such as "Body/ArmL", and
            // BareScene sorts parts by them too; renaming one breaks both.
            var body = Part(world, "Body", figure, Engine.Rendering.Meshes.Capsule(0.3f, 0.9f), new Vector3(0f, 0.8f, 0f));
            Part(world, "Head", body, Engine.Rendering.Meshes.Sphere(0.28f), new Vector3(0f, 0.7f, 0f));
            Part(world, "ArmL", body, Engine.Rendering.Meshes.Capsule(0.08f, 0.5f), new Vector3(-0.4f, 0.2f, 0f));
            Part(world, "ArmR", body, Engine.Rendering.Meshes.Capsule(0.08f, 0.5f), new Vector3(0.4f, 0.2f, 0f));
            figure.AddComponent<Animator>().Controller = controller;
        }
    }

    private static SceneObject Part(World world, string name, SceneObject parent, Mesh mesh, Vector3 position)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Color.FromHex("#6FA8FF"));
        return obj;
    }

    private static AnimatorController FigureController()
    {
        // Each curve ends on the value it starts with, so the 1.2 s loop closes without a jump,
        // and reaches its other extreme at 0.6 s. The body moves between heights 0.8 and 0.9.
        var idle = new AnimationClip("Idle", 1.2f, loop: true)
            .Curve("Body", AnimatedProperty.LocalPosition, (0f, new Vector3(0f, 0.8f, 0f)), (0.6f, new Vector3(0f, 0.9f, 0f)), (1.2f, new Vector3(0f, 0.8f, 0f)))
            .Curve("Body/ArmL", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, -40f)), (1.2f, Vector3.Zero))
            .Curve("Body/ArmR", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, 40f)), (1.2f, Vector3.Zero))
            .Curve("Body/Head", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, -15f, 0f)), (0.6f, new Vector3(0f, 15f, 0f)), (1.2f, new Vector3(0f, -15f, 0f)));
        var controller = new AnimatorController("Figure");
        controller.AddState("Idle", idle);
        return controller;
    }

    /// <summary>
    /// The engine's last frame replayed by hand: its culled draw list with the same GPU meshes,
    /// materials and shader, the figures moved by a sine instead of the animator, and four
    /// particle meshes filled from plain arrays.
    /// </summary>
    private sealed unsafe class BareScene : IDisposable
    {
        private const int CullGlFront = 0;
        private const int CullGlBack = 1;
        private const int PerSystem = 125;
        private const int Capacity = 200;
        private static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

        private readonly World world;
        /// <summary>
        /// This and several initialisers below create GPU objects, so a BareScene can only be
        /// constructed while the window is open.
        /// </summary>
        private readonly CartoonShader shader = new();
        private readonly Raylib_cs.Material material = RL.LoadMaterialDefault();
        private readonly RenderTexture2D view = RL.LoadRenderTexture((int)DeviceInfo.ViewWidth, (int)DeviceInfo.ViewHeight);
        private readonly List<Draw> still = [];
        /// <summary>
        /// Part is an index into PartNames, and Figure is 0 or 1; Frame computes these placements
        /// anew instead of using the stored one.
        /// </summary>
        private readonly List<(Draw Draw, int Figure, int Part)> moving = [];
        private readonly ParticleMesh[] particleMeshes = new ParticleMesh[4];
        /// <summary>
        /// The three particle arrays are flat: system s owns the 125 entries from s * 125, so
        /// system 2 uses 250 to 374.
        /// </summary>
        private readonly Vector3[] positions = new Vector3[4 * PerSystem];
        private readonly Vector3[] velocities = new Vector3[4 * PerSystem];
        private readonly float[] ages = new float[4 * PerSystem];
        /// <summary>
        /// Raylib's built-in white pixel, wrapped so that untextured meshes go through the same
        /// material slot; white leaves the material colour unchanged.
        /// </summary>
        private readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        private readonly Texture2D dot;
        private readonly Matrix4x4 projection;
        private readonly Matrix4x4 viewMatrix;
        private readonly Vector3 eye;
        private readonly Vector3 right;
        private readonly Vector3 up;
        private readonly Raylib_cs.Color clear;
        private float time;

        public BareScene(World world)
        {
            this.world = world;
            material.Shader = shader.Shader;
            var camera = Camera.GetMain(world)!;
            (projection, viewMatrix, eye) = (camera.ProjectionMatrix, camera.ViewMatrix, camera.Transform.Position);
            (right, up) = (camera.Transform.Right, camera.Transform.Up);
            var (r, g, b, a) = camera.BackgroundColor.ToBytes();
            clear = new Raylib_cs.Color(r, g, b, a);
            dot = GpuTextures.GetMipmapped(ScenePass.SoftDiscTexture(32, 0.35f));

            var frustum = Frustum.Of(camera);
            var renderers = ActiveSet<MeshRenderer>.Of(world);
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                // The culling is decided once, here, and not repeated in Frame. That holds only
                // while the camera stays put and the figures' small movements do not take a part
                // across the frustum's edge.
                if (renderer.Mesh is not { } mesh || renderer.Material is not { } look || !frustum.Touches(mesh.Bounds, renderer.Transform.LocalToWorld) || !GpuMeshes.TryGet(mesh, out var gpu))
                {
                    continue;
                }

                var draw = new Draw(gpu, look.Shading, look.ToonBands, look.RimStrength, look.Emission, RenderContext.ToRaylib(look.Color), look.DoubleSided, renderer.Transform.LocalToWorld);
                // Only the four part names lead to a figure number; any other name, such as
                // "Mesh7", gives -1 and goes to the still list with its placement frozen.
                var figure = renderer.SceneObject.Name switch { "Body" or "Head" or "ArmL" or "ArmR" => FigureOf(renderer.SceneObject), _ => -1 };
                if (figure < 0)
                {
                    still.Add(draw);
                }
                else
                {
                    moving.Add((draw, figure, Array.IndexOf(PartNames, renderer.SceneObject.Name)));
                }
            }

            for (var s = 0; s < particleMeshes.Length; s++)
            {
                particleMeshes[s] = new ParticleMesh(Capacity);
            }

            // The fixed seed gives each run the same particles. Random starting ages spread the
            // rebirths over a second instead of letting them all fall in one frame.
            var random = new Random(1);
            for (var i = 0; i < positions.Length; i++)
            {
                ages[i] = (float)random.NextDouble();
                velocities[i] = new Vector3(((float)random.NextDouble() - 0.5f) * 0.8f, 1f + (float)random.NextDouble(), ((float)random.NextDouble() - 0.5f) * 0.8f);
            }
        }

        /// <summary>
        /// The order is a contract with the switch in Frame: 0 is the body, 1 the head, 2 the left
        /// arm, and the rest the right arm.
        /// </summary>
        private static readonly string[] PartNames = ["Body", "Head", "ArmL", "ArmR"];

        public DrawCounts Counts { get; private set; }

        public void Frame()
        {
            time += FrameSeconds;
            var draws = 0;
            long triangles = 0;

            RL.BeginTextureMode(view);
            // The factors must be set before the custom blend mode begins, since that is when
            // Raylib applies them.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            // Flushes whatever Raylib has batched before the matrices are replaced, or it would be
            // drawn with the scene's camera.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
            Rlgl.ClearScreenBuffers();
            // System.Numerics works with row vectors and keeps translation in the last row; Raylib
            // expects the transposed layout, here and in DrawMesh.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            shader.ForgetSurface();
            shader.SetScene(SceneLighting.Of(world), ActiveSet<DirectionalLight>.Of(world), eye);
            for (var i = 0; i < still.Count; i++)
            {
                Submit(still[i], still[i].Placement, ref draws, ref triangles);
            }

            // One sine wave per 1.2 s, the length of the idle clip: time 0.3 gives 1 and time 0.9
            // gives -1.
            var bob = MathF.Sin(time * MathF.Tau / 1.2f);
            for (var i = 0; i < moving.Count; i++)
            {
                var (draw, figure, part) = moving[i];
                var root = Matrix4x4.CreateTranslation(-1.5f + (figure * 3f), 0f, -2f);
                // With row vectors the local step stands left and the parent right. 0.85 ± 0.05
                // covers the clip's heights of 0.8 to 0.9.
                var body = Matrix4x4.CreateTranslation(0f, 0.85f + (bob * 0.05f), 0f) * root;
                // 0.26 radians is about 15°, the clip's head turn. 0.35 is about 20° either way,
                // so the arms sweep 40° as in the clip, but centred on zero.
                var placement = part switch
                {
                    0 => body,
                    1 => Matrix4x4.CreateRotationY(bob * 0.26f) * Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * body,
                    2 => Matrix4x4.CreateRotationZ(bob * -0.35f) * Matrix4x4.CreateTranslation(-0.4f, 0.2f, 0f) * body,
                    _ => Matrix4x4.CreateRotationZ(bob * 0.35f) * Matrix4x4.CreateTranslation(0.4f, 0.2f, 0f) * body,
                };
                Submit(draw, placement, ref draws, ref triangles);
            }

            // Particles are still tested against the depth of the meshes but do not write their
            // own, so overlapping quads blend instead of hiding one another. They must therefore
            // come after the meshes.
            Rlgl.DisableDepthMask();
            var particles = 0;
            for (var s = 0; s < particleMeshes.Length; s++)
            {
                var live = FillParticles(s);
                particles += live;
                shader.SetSurface(Shading.Unlit, 1, 0f, 0f, WholeTexture);
                var gpu = particleMeshes[s].Gpu;
                // The mesh is a struct, so this changes only the local copy: 125 live particles
                // draw 250 triangles and the unused rest of the buffer is left out. It must be set
                // before the Draw below copies it.
                gpu.TriangleCount = live * 2;
                // The vertices are already in world space, hence the identity placement.
                var draw = new Draw(gpu, Shading.Unlit, 1, 0f, 0f, new Raylib_cs.Color(255, 255, 255, 255), true, Matrix4x4.Identity);
                Place(draw, dot, Matrix4x4.Identity);
                draws++;
                triangles += gpu.TriangleCount;
            }

            // Depth writing goes back on before the next frame, and the depth test goes off so the
            // flat copy to the screen is not rejected.
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            RL.EndBlendMode();
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // The negative source height flips the picture, because a render texture is stored
            // bottom row first. The copy is stretched to the window's size.
            RL.DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            RL.EndDrawing();
            Counts = new DrawCounts(draws, triangles, particles, particleMeshes.Length);
        }

        public void Dispose()
        {
            foreach (var mesh in particleMeshes)
            {
                mesh.Dispose();
            }

            shader.Dispose();
            RL.UnloadRenderTexture(view);
        }

        private static int FigureOf(SceneObject part)
        {
            // Climbs to the topmost ancestor: a "Head" goes through "Body" to "Figure1" and gives
            // 1. Any other root gives 0, so this tells just two figures apart.
            var top = part;
            while (top.Parent is { } parent)
            {
                top = parent;
            }

            return top.Name == "Figure1" ? 1 : 0;
        }

        private void Submit(Draw draw, Matrix4x4 placement, ref int draws, ref long triangles)
        {
            // The surface values must reach the shader before Place, which issues the draw at
            // once.
            shader.SetSurface(draw.Shading, draw.Bands, draw.Rim, draw.Emission, WholeTexture);
            Place(draw, white, placement);
            draws++;
            triangles += draw.Gpu.TriangleCount;
        }

        private void Place(Draw draw, Texture2D texture, Matrix4x4 placement)
        {
            if (draw.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
                // A mirrored placement, for example scale (-1, 1, 1) with determinant -1, reverses
                // the winding of its triangles, so the face to cull swaps as well.
                Rlgl.SetCullFace(placement.GetDeterminant() < 0f ? CullGlBack : CullGlFront);
            }

            // Maps is a pointer, so these writes reach the shared material although the field is
            // readonly. Each draw must set both values, or it would inherit those of the draw
            // before.
            material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = draw.Color;
            material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = texture;
            RL.DrawMesh(draw.Gpu, material, Matrix4x4.Transpose(placement));
        }

        /// <summary>One fountain's particles aged, moved and written as camera-facing quads.</summary>
        private int FillParticles(int system)
        {
            // Ages, moves and rewrites system's 125 particles in the mesh's CPU arrays, then
            // uploads them. The count it returns is constant, because a particle past its life is
            // reborn in the same slot.
            var mesh = particleMeshes[system].Gpu;
            var vertices = mesh.VerticesAs<float>();
            var colors = mesh.ColorsAs<byte>();
            var origin = new Vector3(-3f + (system * 2f), 0f, -1f);
            var half = 0.05f;
            var r = right * half;
            var u = up * half;
            for (var k = 0; k < PerSystem; k++)
            {
                var i = (system * PerSystem) + k;
                ages[i] += FrameSeconds;
                if (ages[i] > 1f)
                {
                    // Subtracting 1 rather than resetting to 0 keeps the overshoot, so the births
                    // stay evenly spread: age 0.99 becomes about 1.007 and then 0.007.
                    ages[i] -= 1f;
                    positions[i] = origin;
                }

                velocities[i].Y -= 9.81f * 0.3f * FrameSeconds;
                positions[i] += velocities[i] * FrameSeconds;
                var c = positions[i];
                // Four consecutive vertices per particle, going round the quad from one corner;
                // particle 2 fills vertices 8 to 11. The offsets follow the camera's right and up,
                // so the 0.1-wide quad faces it.
                WriteCorner(vertices, (k * 4) + 0, c - r - u);
                WriteCorner(vertices, (k * 4) + 1, c + r - u);
                WriteCorner(vertices, (k * 4) + 2, c + r + u);
                WriteCorner(vertices, (k * 4) + 3, c - r + u);
                // Fades with age: 255 at birth, 127 at 0.5, 0 at 1. The wrap above keeps the age
                // at 1 or less, so the value fits a byte.
                var alpha = (byte)(255f * (1f - ages[i]));
                for (var q = 0; q < 4; q++)
                {
                    var at = ((k * 4) + q) * 4;
                    colors[at] = 255;
                    colors[at + 1] = 160;
                    colors[at + 2] = 200;
                    colors[at + 3] = alpha;
                }
            }

            // Buffer 0 holds positions and buffer 3 colours. Only the filled part is sent: 125 × 4
            // × 3 × 4 = 6,000 bytes here and 2,000 bytes of colour.
            RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, PerSystem * 4 * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(mesh, 3, mesh.Colors, PerSystem * 4 * 4, 0);
            return PerSystem;
        }

        private static void WriteCorner(Span<float> vertices, int vertex, Vector3 p)
        {
            // Three floats per vertex, so vertex 5 takes elements 15 to 17.
            vertices[vertex * 3] = p.X;
            vertices[(vertex * 3) + 1] = p.Y;
            vertices[(vertex * 3) + 2] = p.Z;
        }

        /// <summary>
        /// All that one draw call needs. The mesh is held by value, yet its buffers remain those of
        /// the engine or the particle mesh, which stay responsible for freeing them.
        /// </summary>
        private readonly record struct Draw(Raylib_cs.Mesh Gpu, Shading Shading, int Bands, float Rim, float Emission, Raylib_cs.Color Color, bool DoubleSided, Matrix4x4 Placement);
    }

    /// <summary>The calling thread's CPU time, so GPU driver threads do not count.</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        public static double Microseconds()
        {
            // Elsewhere this is plain elapsed time, so the CPU figures then say the same as the
            // wall figures. Only differences between two readings mean anything.
            if (!OperatingSystem.IsLinux())
            {
                return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
            }

            ClockGetTime(ClockThreadCpuTime, out var now);
            // 2 s and 500,000 ns come out as 2,000,500 µs.
            return (now.Seconds * 1e6) + (now.Nanoseconds / 1e3);
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec now);

        /// <summary>
        /// Filled in by the C library, so the order and the width of the two fields must match its
        /// timespec: seconds first, 64 bits each.
        /// </summary>
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }
    }
}
