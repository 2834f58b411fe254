using Content;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.UI;
using Engine.Storage;
using SDKs;
using TableTrick.App;

if (!CommandLine.TryParse(args, out var command, out var error))
{
    Console.Error.WriteLine($"TableTrick: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (command.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

return AppRunner.Run(command);

namespace TableTrick.App
{
    /// <summary>Builds the world for a command line and runs it in the chosen host.</summary>
    public static class AppRunner
    {
        public static int Run(CommandLine command)
        {
            var options = new WorldOptions
            {
                DataFolder = Path.GetFullPath(command.DataDir ?? DataFolder.Default()),
                Seed = command.Seed ?? Environment.TickCount,
            };

            using var world = new World(options);
            world.Statics.Get<DesktopSDKSettings>().AdAnswer = command.Ads;
            SceneCatalog.RegisterAll(world);
            if (command.ListScenes)
            {
                foreach (var name in world.Scenes.Names.Order(StringComparer.Ordinal))
                {
                    Console.WriteLine(name);
                }

                return 0;
            }

            var scene = command.Scene ?? SceneCatalog.DefaultScene;
            if (!world.Scenes.Contains(scene))
            {
                Console.Error.WriteLine($"TableTrick: no scene named \"{scene}\"; try --list-scenes");
                return 2;
            }

            world.Log.Info($"TableTrick starting: scene \"{scene}\", data in {options.DataFolder}");
            if (command.Headless)
            {
                world.Scenes.Load(scene);
                HeadlessHost.RunUntilQuit(world, command.Frames > 0 ? command.Frames : int.MaxValue);
                return 0;
            }

            var window = RaylibHost.Open(world, new WindowOptions { MaxFrames = command.Frames, ScreenshotPath = command.Screenshot }, out var failure);
            if (window is null)
            {
                Console.Error.WriteLine($"TableTrick: cannot open a window: {failure}. Use --headless to run without one.");
                return 1;
            }

            using (window)
            {
                var audio = RaylibAudioBackend.Install(world);
                RenderSetup.AddPasses(window.Renderer);
                world.Scenes.Load(scene);
                window.Run();
                (audio as IDisposable)?.Dispose();
            }

            return 0;
        }
    }

    /// <summary>The drawing passes every scene gets.</summary>
    internal static class RenderSetup
    {
        public static void AddPasses(RaylibRenderer renderer)
        {
            renderer.AddPass(new ScenePass());
            renderer.AddPass(new FlatShapePass());
            renderer.AddPass(new UiRenderPass());
        }
    }
}
