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
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Assets.Mesh;
using PixelFormat = Raylib_cs.PixelFormat;
using Rectangle = Raylib_cs.Rectangle;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;
using Texture2D = Raylib_cs.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The 3D scene cost: 60 lit meshes, 4 particle systems holding 500 live particles between them
/// and 2 animated figures, stepped and drawn by the engine, then the same scene drawn by a bare
/// Raylib loop in the same window, so the ratio shows what the engine adds.
/// </summary>
public sealed class Render3DBench : IBenchmark
{
    private const int Meshes60 = 60;
    private const int Warmup = 120;
    private const int Measured = 600;
    private const float FrameSeconds = 1f / 60f;

    private static readonly Color[] Palette = [Color.FromHex("#FF8F8F"), Color.FromHex("#8FD3FF"), Color.FromHex("#A8E6A1"), Color.FromHex("#FFE08A"), Color.FromHex("#C9A8FF")];

    public string Name => "render3d";

    public string Description => "60 lit meshes, 4 particle systems (500 live), 2 animated figures: µs and bytes per frame, and the ratio to a bare Raylib loop";

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"render3d: skipped, {reason}");
            return;
        }

        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        using var window = RaylibHost.Open(host.World, new WindowOptions { Hidden = true, Title = "TableTrick bench" }, out var failure);
        if (window is null)
        {
            Console.WriteLine($"render3d: skipped, no window: {failure}");
            return;
        }

        // Uncapped, so the loop measures work, not the frame limiter.
        host.World.Time.TargetFrameRate = 0;
        Build(host.World);
        window.Renderer.AddPass(new ScenePass());
        var live = 0;
        var engine = Measure(() => window.RunFrame(FrameSeconds), () => live = LiveParticles(host.World));

        RL.SetTargetFPS(0);
        var bare = new BareScene();
        var raw = Measure(bare.Frame, () => { });
        bare.Dispose();

        Console.WriteLine($"render3d engine: {engine.Wall:F1} µs wall, {engine.Cpu:F1} µs main-thread CPU, {engine.Bytes:F1} bytes allocated per frame ({live} live particles)");
        Console.WriteLine($"render3d bare:   {raw.Wall:F1} µs wall, {raw.Cpu:F1} µs main-thread CPU per frame");
        Console.WriteLine($"render3d ratio:  {engine.Wall / raw.Wall:F2} wall, {engine.Cpu / raw.Cpu:F2} CPU (targets: 0 bytes, at most 1.3)");
    }

    private static (double Wall, double Cpu, double Bytes) Measure(Action frame, Action afterWarmup)
    {
        for (var i = 0; i < Warmup; i++)
        {
            frame();
        }

        afterWarmup();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ThreadCpu.Microseconds();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Measured; i++)
        {
            frame();
        }

        watch.Stop();
        var cpu = ThreadCpu.Microseconds() - cpuBefore;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalMicroseconds / Measured, cpu / Measured, bytes / (double)Measured);
    }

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

        var kinds = new[] { Engine.Rendering.Meshes.Sphere(0.25f), Engine.Rendering.Meshes.Box(new Vector3(0.4f)), Engine.Rendering.Meshes.Capsule(0.15f, 0.5f), Engine.Rendering.Meshes.Torus(0.2f, 0.07f) };
        for (var i = 0; i < Meshes60; i++)
        {
            var obj = world.CreateObject($"Mesh{i}");
            obj.Transform.LocalPosition = new Vector3(((i % 10) - 4.5f) * 0.7f, 0.3f + ((i / 10) * 0.6f), 1f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = kinds[i % kinds.Length];
            renderer.Material = new Material(Palette[i % Palette.Length]);
        }

        for (var i = 0; i < 4; i++)
        {
            var emitter = world.CreateObject($"Fountain{i}");
            emitter.Transform.LocalPosition = new Vector3(-3f + (i * 2f), 0f, -1f);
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
        var idle = new AnimationClip("Idle", 1.2f, loop: true)
            .Curve("Body", AnimatedProperty.LocalPosition, (0f, new Vector3(0f, 0.8f, 0f)), (0.6f, new Vector3(0f, 0.9f, 0f)), (1.2f, new Vector3(0f, 0.8f, 0f)))
            .Curve("Body/ArmL", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, -40f)), (1.2f, Vector3.Zero))
            .Curve("Body/ArmR", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, 40f)), (1.2f, Vector3.Zero))
            .Curve("Body/Head", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, -15f, 0f)), (0.6f, new Vector3(0f, 15f, 0f)), (1.2f, new Vector3(0f, -15f, 0f)));
        var controller = new AnimatorController("Figure");
        controller.AddState("Idle", idle);
        return controller;
    }

    /// <summary>The same picture by hand: 68 meshes with the default material, 500 billboards, a few moving parts.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly Raylib_cs.Mesh[] meshes = new Raylib_cs.Mesh[4];
        private readonly Raylib_cs.Material material = RL.LoadMaterialDefault();
        private readonly RenderTexture2D view = RL.LoadRenderTexture((int)DeviceInfo.ViewWidth, (int)DeviceInfo.ViewHeight);
        private readonly Vector3[] positions = new Vector3[500];
        private readonly Vector3[] velocities = new Vector3[500];
        private readonly float[] ages = new float[500];
        private readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        private Camera3D camera = new(new Vector3(0f, 2.5f, -8f), new Vector3(0f, 1f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        private float time;

        public BareScene()
        {
            meshes[0] = RL.GenMeshSphere(0.25f, 16, 24);
            meshes[1] = RL.GenMeshCube(0.4f, 0.4f, 0.4f);
            meshes[2] = RL.GenMeshCylinder(0.15f, 0.5f, 24);
            meshes[3] = RL.GenMeshTorus(0.07f, 0.2f, 12, 32);
            var random = new Random(1);
            for (var i = 0; i < positions.Length; i++)
            {
                ages[i] = (float)random.NextDouble();
                velocities[i] = new Vector3((float)random.NextDouble() - 0.5f, 2f, (float)random.NextDouble() - 0.5f);
            }
        }

        public void Frame()
        {
            time += FrameSeconds;
            for (var i = 0; i < positions.Length; i++)
            {
                ages[i] += FrameSeconds;
                if (ages[i] > 1f)
                {
                    ages[i] = 0f;
                    positions[i] = new Vector3(-3f + ((i % 4) * 2f), 0f, -1f);
                }

                velocities[i].Y -= 9.81f * 0.3f * FrameSeconds;
                positions[i] += velocities[i] * FrameSeconds;
            }

            RL.BeginTextureMode(view);
            RL.ClearBackground(new Raylib_cs.Color(246, 215, 195, 255));
            RL.BeginMode3D(camera);
            for (var i = 0; i < Meshes60; i++)
            {
                var at = Matrix4x4.CreateTranslation(((i % 10) - 4.5f) * 0.7f, 0.3f + ((i / 10) * 0.6f), 1f);
                RL.DrawMesh(meshes[i % 4], material, Matrix4x4.Transpose(at));
            }

            for (var f = 0; f < 2; f++)
            {
                var bob = MathF.Sin(time * 5f) * 0.05f;
                var root = Matrix4x4.CreateTranslation(-1.5f + (f * 3f), 0.85f + bob, -2f);
                RL.DrawMesh(meshes[2], material, Matrix4x4.Transpose(root));
                RL.DrawMesh(meshes[0], material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(bob) * Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * root));
                RL.DrawMesh(meshes[2], material, Matrix4x4.Transpose(Matrix4x4.CreateRotationZ(bob * 8f) * Matrix4x4.CreateTranslation(-0.4f, 0.2f, 0f) * root));
                RL.DrawMesh(meshes[2], material, Matrix4x4.Transpose(Matrix4x4.CreateRotationZ(-bob * 8f) * Matrix4x4.CreateTranslation(0.4f, 0.2f, 0f) * root));
            }

            for (var i = 0; i < positions.Length; i++)
            {
                RL.DrawBillboard(camera, white, positions[i], 0.1f, new Raylib_cs.Color(255, 160, 200, 200));
            }

            RL.EndMode3D();
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RL.DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var mesh in meshes)
            {
                RL.UnloadMesh(mesh);
            }

            RL.UnloadRenderTexture(view);
        }
    }

    /// <summary>The calling thread's CPU time, so GPU driver threads do not count.</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        public static double Microseconds()
        {
            if (!OperatingSystem.IsLinux())
            {
                return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
            }

            ClockGetTime(ClockThreadCpuTime, out var now);
            return (now.Seconds * 1e6) + (now.Nanoseconds / 1e3);
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec now);

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }
    }
}
