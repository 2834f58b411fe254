/*
 * Starts the game: parses the flags, installs the quit signals and hands both to AppRunner. Run
 * prepares the data folder, builds the world, registers the scenes and then loads one either
 * headless or in a window. The process exits with 2 for bad flags, an unusable data folder or an
 * unknown scene, and with 1 when no window opens. Otherwise the autoplay session decides the code,
 * and it is 0 when there is no session.
 */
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

// Help that was asked for goes to standard output with code 0, while the usage after a mistake
// goes to standard error.
if (command.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// Held to the end of the process: a logout's SIGTERM must find the handler still in place.
using var signals = QuitSignals.Install();
return AppRunner.Run(command, signals);

namespace TableTrick.App
{
    /// <summary>Builds the world for a command line and runs it in the chosen host.</summary>
    public static class AppRunner
    {
        /// <summary>Runs the game; <paramref name="signals"/> turns SIGTERM and Ctrl+C into a normal quit.</summary>
        public static int Run(CommandLine command, QuitSignals? signals = null)
        {
            // Done before the world exists, because the world is given this folder; the full path
            // returned here is used from now on, not the one typed.
            if (!DataFolderCheck.TryPrepare(command.DataDir ?? DataFolder.Default(GameNames.DataFolderName), out var dataFolder, out var problem))
            {
                Console.Error.WriteLine($"TableTrick: {problem}");
                return 2;
            }

            var options = new WorldOptions
            {
                DataFolder = dataFolder,
                Seed = command.Seed ?? Environment.TickCount,
            };

            using var world = new World(options);
            // These switches come from the command line and are set before any scene loads, so
            // code in a scene finds them already in place.
            world.Statics.Get<DesktopSDKSettings>().AdAnswer = command.Ads;
            world.Statics.Get<AwardTestSwitch>().on = command.AwardTest;
            SceneCatalog.RegisterAll(world);
            if (command.ListScenes)
            {
                // Ordinal order gives the same listing whatever the machine's language.
                foreach (var name in world.Scenes.Names.Order(StringComparer.Ordinal))
                {
                    Console.WriteLine(name);
                }

                return 0;
            }

            var scene = command.Scene ?? SceneCatalog.DefaultScene;
            // Checked before a window opens, so a mistyped name costs one line of text.
            if (!world.Scenes.Contains(scene))
            {
                Console.Error.WriteLine($"TableTrick: no scene named \"{scene}\"; try --list-scenes");
                return 2;
            }

            world.Log.Info($"TableTrick starting: scene \"{scene}\", data in {options.DataFolder}");
            if (command.Headless)
            {
                world.Scenes.Load(scene);
                var headlessSession = command.Autoplay > 0 ? AutoPlaySession.Start(world, command.Autoplay) : null;
                // Frames is 0 when no limit was given, which would otherwise mean running no
                // frames; int.MaxValue stands for no practical limit.
                HeadlessHost.RunUntilQuit(world, command.Frames > 0 ? command.Frames : int.MaxValue, signals: signals);
                return ExitCode(headlessSession);
            }

            // Declared ahead of the options because their callbacks capture the variable, not its
            // present value. It is filled in once the scene has loaded; until then TakeShots
            // returns at once and ExitCode gives 0.
            AutoPlaySession? session = null;
            var windowOptions = new WindowOptions
            {
                Title = GameNames.Title,
                MaxFrames = command.Frames,
                ScreenshotPath = command.Screenshot,
                AfterFrame = host => TakeShots(host, session, command.Shots),
                Signals = signals,
                ExitCodeWhenDisplayLost = () => ExitCode(session),
            };
            var window = RaylibHost.Open(world, windowOptions, out var failure);
            if (window is null)
            {
                Console.Error.WriteLine($"TableTrick: cannot open a window: {failure}. Use --headless to run without one.");
                return 1;
            }

            using (window)
            {
                // Sound and drawing passes are installed before the scene loads, so its first code
                // already finds them, and the autoplay starts last because it plays the loaded
                // scene. The audio is disposed inside the using block, while the window is still
                // open.
                var audio = RaylibAudioBackend.Install(world);
                RenderSetup.AddPasses(window.Renderer);
                world.Scenes.Load(scene);
                session = command.Autoplay > 0 ? AutoPlaySession.Start(world, command.Autoplay) : null;
                window.Run();
                (audio as IDisposable)?.Dispose();
                return ExitCode(session);
            }
        }

        /// <summary>Writes the screenshots the autoplay has marked as due, named after their moments.</summary>
        private static void TakeShots(RaylibHost host, AutoPlaySession? session, string? folder)
        {
            // Returns when no folder was given, when no autoplay is running, or when the session's
            // object carries no AutoPlayShots.
            if (folder is null || session?.SceneObject.GetComponent<AutoPlayShots>() is not { } shots)
            {
                return;
            }

            // Empties the pending names, so several moments due after one frame are all saved from
            // that frame; a name "win" would become play-win.png.
            while (shots.TakePending() is { } name)
            {
                host.SaveScreenshot(Path.Combine(folder, "play-" + name + ".png"));
            }
        }

        /// <summary>0 without autoplay; with it, the session's verdict (1 when it never came to one).</summary>
        private static int ExitCode(AutoPlaySession? session)
        {
            if (session is null)
            {
                return 0;
            }

            // A session without a verdict, for example one cut short by --frames or a closed
            // window, is reported and counts as a failure.
            if (session.exitCode is null)
            {
                Console.Error.WriteLine("TableTrick: autoplay did not finish");
            }

            return session.exitCode ?? 1;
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
