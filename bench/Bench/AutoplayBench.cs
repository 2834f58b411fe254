using System.Globalization;
using Content;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.UI;

namespace Bench;

/// <summary>
/// <c>--autoplay 10 --headless</c> as the game runs it, a new process per seed: the real-time
/// factor (game seconds, the last frame over 60, against the process's wall time from start to
/// exit) and its peak resident set; then the same ten levels in a window, in a bench process of
/// its own that steps the window host at the game's fixed 1/60 s but unpaced (a paced window
/// would take the full game time), for the window's peak resident set.
/// </summary>
public sealed class AutoplayBench : IBenchmark
{
    public const string WindowChildFlag = "--window-autoplay";
    private const int Levels = 10;
    private static readonly int[] Seeds = [1, 2, 3];
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    // Software GL draws a frame in tens of milliseconds: ten levels in a window take a long while.
    private static readonly TimeSpan WindowLimit = TimeSpan.FromMinutes(60);

    public string Name => "autoplay";

    public string Description => "real-time factor of a headless --autoplay 10, and peak memory headless and in a window";

    public void Run()
    {
        if (!File.Exists(Programs.Game))
        {
            Console.WriteLine($"autoplay: skipped, build the bench first (missing {Programs.Game})");
            return;
        }

        Console.WriteLine($"how: the game process, --headless --autoplay {Levels}, seeds {string.Join(", ", Seeds)}; wall from Process.Start to exit, game time from the frame of its \"Quit\" line at 1/60 s; peak = VmHWM from /proc polled every 20 ms; {Stats.Load()}");
        var factors = new List<double>();
        var peaks = new List<double>();
        foreach (var seed in Seeds)
        {
            var data = Programs.NewDataFolder();
            var run = Child.Run(Programs.Game, ["--headless", "--autoplay", Levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data], null, stopAtLine: false, Limit);
            Programs.DeleteQuietly(data);
            var frames = QuitFrame(run.Lines);
            if (run.ExitCode != 0 || frames is null)
            {
                Console.WriteLine($"seed {seed}: autoplay did not pass (exit {run.ExitCode}); not counted");
                continue;
            }

            var gameSeconds = frames.Value / 60.0;
            factors.Add(gameSeconds / run.WallSeconds);
            peaks.Add(run.PeakKiB / 1024.0);
            Console.WriteLine($"seed {seed}: {gameSeconds:F0} game s in {run.WallSeconds:F2} wall s = {gameSeconds / run.WallSeconds:F1}x, peak {run.PeakKiB / 1024.0:F0} MiB");
        }

        if (factors.Count == 0)
        {
            return;
        }

        Console.WriteLine($"headless peak memory: {Stats.Show(peaks, "F0", " MiB")}");
        Console.WriteLine($"autoplay: {Stats.Of(factors).Median:F1} x real time ({Stats.Show(factors, "F1", "x")})");

        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"window peak memory: skipped ({reason})");
            return;
        }

        Console.WriteLine($"window: ten levels unpaced in a window of their own; about 35,000 frames, so minutes on software GL (stopped after {WindowLimit.TotalMinutes:F0} min); another window on the display takes the focus and pauses the level, so leave the display to it");
        var window = Child.Run(Programs.Self, [WindowChildFlag, Levels.ToString(CultureInfo.InvariantCulture)], null, stopAtLine: false, WindowLimit);
        var said = window.Lines.LastOrDefault(l => l.StartsWith("window autoplay:", StringComparison.Ordinal)) ?? "no verdict";
        Console.WriteLine($"window peak memory: {window.PeakKiB / 1024.0:F0} MiB over {window.WallSeconds:F0} wall s ({said}; one run, seed 1, the bench's own process with the game's passes and audio)");
        if (window.ExitCode != 0)
        {
            foreach (var line in window.Lines.TakeLast(8))
            {
                Console.WriteLine("  " + line);
            }
        }
    }

    /// <summary>The child side of the window run: the game in a window, unpaced, until the autoplay ends.</summary>
    public static int RunWindowChild(int levels)
    {
        var data = Programs.NewDataFolder();
        // The log goes to the parent, which shows its end when the run fails.
        var options = new WorldOptions { DataFolder = data, LogToFile = false, Seed = 1 };
        var code = 1;
        using (var world = new World(options))
        {
            ContentFolders.Of(world).BaseFolder = Path.GetDirectoryName(Programs.Game)!;
            SceneCatalog.RegisterAll(world);
            using var host = RaylibHost.Open(world, new WindowOptions { Title = "TableTrick bench" }, out var failure);
            if (host is null)
            {
                Console.WriteLine($"window autoplay: no window ({failure})");
                return 1;
            }

            var audio = RaylibAudioBackend.Install(world);
            host.Renderer.AddPass(new ScenePass());
            host.Renderer.AddPass(new FlatShapePass());
            host.Renderer.AddPass(new UiRenderPass());
            world.Scenes.Load(SceneCatalog.DefaultScene);
            var session = AutoPlaySession.Start(world, levels);
            long frames = 0;
            while (session.exitCode is null && !world.QuitRequested && frames < 60L * 60 * 5 * levels)
            {
                world.Time.TargetFrameRate = 0;
                host.RunFrame(1f / 60f);
                frames++;
            }

            code = session.exitCode ?? 1;
            Console.WriteLine($"window autoplay: {frames} frames, {(code == 0 ? "passed" : "failed")}");
            world.Shutdown();
            (audio as IDisposable)?.Dispose();
        }

        Programs.DeleteQuietly(data);
        return code;
    }

    private static long? QuitFrame(IReadOnlyList<string> lines)
    {
        var quit = lines.LastOrDefault(l => l.EndsWith("info  Quit", StringComparison.Ordinal));
        if (quit is null || !quit.StartsWith('['))
        {
            return null;
        }

        var inside = quit[1..quit.IndexOf(']', StringComparison.Ordinal)].Trim();
        return long.TryParse(inside, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) ? frame : null;
    }
}
