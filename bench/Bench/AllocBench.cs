/*
 * Measures the managed memory the game allocates by stepping its world inside the bench process,
 * and prints the figures to the console. Run calls Rest headless, then Rest with a window when a
 * display is available, then InPlay. Each of them creates its own GameRun, which owns a data
 * folder, a world and perhaps a window host, and releases them when its using scope ends. The
 * per-frame figures come from GameRun.Step, which brackets one frame with the calling thread's
 * allocation counter, so frames must be stepped on the thread whose allocations are wanted.
 */
using Content;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.UI;

namespace Bench;

/// <summary>
/// Managed allocation of the real game in this process, read per frame with
/// GC.GetAllocatedBytesForCurrentThread (the main thread, where every frame runs): at rest on
/// home, headless and in a window (the window host stepped unpaced at 1/60 s); before home
/// (all threads, GC.GetTotalAllocatedBytes) with the gen-2 collections counted before and after
/// home; and per level of a ten-level headless autoplay, a level being a span of play from Play
/// to the settlement.
/// </summary>
public sealed class AllocBench : IBenchmark
{
    /// <summary>
    /// Frames stepped and discarded before measuring: 120 at 1/60 s is 2 s of game time, and the
    /// 1800 measured after them are 30 s.
    /// </summary>
    private const int RestWarmupFrames = 120;
    private const int RestFrames = 1800;
    private const int Levels = 10;
    /// <summary>
    /// Compared with the run's total frame count; 5000 frames are about 83 s of game time.
    /// </summary>
    private const long StartFrameLimit = 5000;

    public string Name => "alloc";

    public string Description => "bytes allocated per frame at rest on home (headless, window) and per level in play; gen-2 collections around home";

    public void Run()
    {
        // The executable is not started here, but GameRun uses its folder as the base folder for
        // content, so it has to be built.
        if (!File.Exists(Programs.Game))
        {
            Console.WriteLine($"alloc: skipped, build the bench first (missing {Programs.Game})");
            return;
        }

        Console.WriteLine($"how: the game's world in this process over the built content, fixed 1/60 s steps, bytes per frame from GC.GetAllocatedBytesForCurrentThread around each frame; rest = {RestFrames} frames after {RestWarmupFrames} at home; {Stats.Load()}");
        Rest("headless", null);
        if (RaylibHost.DisplayAvailable(out var reason))
        {
            Rest("window", new WindowOptions { Title = "TableTrick bench" });
        }
        else
        {
            Console.WriteLine($"window: skipped ({reason})");
        }

        InPlay();
    }

    private static void Rest(string where, WindowOptions? window)
    {
        // Clears garbage left by an earlier run. The counter is read afterwards, so this forced
        // collection is not itself counted.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen2Before = GC.CollectionCount(2);
        // This counter covers all threads, the next one the current thread. Both are read before
        // Start, so creating the world and loading the scene fall inside the start figures.
        var totalBefore = GC.GetTotalAllocatedBytes(precise: true);
        var threadBefore = GC.GetAllocatedBytesForCurrentThread();
        using var game = GameRun.Start(seed: 1, window);
        if (game.Failure is { } failure)
        {
            Console.WriteLine($"{where}: skipped ({failure})");
            return;
        }

        if (!game.StepUntil(GameRun.HomeInteractive, StartFrameLimit))
        {
            Console.WriteLine($"{where}: home never became interactive in {StartFrameLimit} frames");
            return;
        }

        // These are read before the report line is built, because formatting it allocates too.
        var beforeHome = GC.GetTotalAllocatedBytes(precise: true) - totalBefore;
        var mainBeforeHome = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
        var gen2AtHome = GC.CollectionCount(2) - gen2Before;
        Console.WriteLine($"{where} start: {beforeHome / (1024.0 * 1024.0):F0} MiB allocated before home ({mainBeforeHome / (1024.0 * 1024.0):F0} MiB on the main thread), {gen2AtHome} gen-2 collections before home ({game.Frames} frames, from the world's creation; the largest frame {game.LargestFrame / (1024.0 * 1024.0):F0} MiB)");

        for (var i = 0; i < RestWarmupFrames; i++)
        {
            game.Step();
        }

        // Allocated between frames, so the array stays outside the span that Step measures.
        var perFrame = new long[RestFrames];
        for (var i = 0; i < RestFrames; i++)
        {
            perFrame[i] = game.Step();
        }

        // Counted from gen2Before again, so the difference from gen2AtHome takes in the warm-up
        // frames as well: 3 at home and 4 now give 1 at rest.
        var gen2After = GC.CollectionCount(2) - gen2Before;
        var allocating = perFrame.Count(b => b > 0);
        Console.WriteLine($"{where} at rest on home: mean {perFrame.Average():F1} B/frame, max {perFrame.Max()} B, {allocating} of {RestFrames} frames allocate; gen-2 collections since the world began {gen2After} ({gen2After - gen2AtHome} at rest)");
    }

    private static void InPlay()
    {
        using var game = GameRun.Start(seed: 7, window: null);
        var session = AutoPlaySession.Start(game.World, Levels);
        var levels = new List<(long Bytes, long Frames, long Max)>();
        var playing = false;
        // The cap is five minutes of game time per level, 180,000 frames for ten; reaching it
        // leaves exitCode null and the verdict "unfinished".
        while (session.exitCode is null && game.Frames < 60L * 60 * 5 * Levels)
        {
            var bytes = game.Step();
            var now = GMManager.HasInstance && GMManager.Instance.isGamePlaying;
            // Read after the step, so the frame that starts play belongs to the new span and the
            // frame that ends it belongs to none. States false, true, true, false give one span of
            // two frames.
            if (now && !playing)
            {
                levels.Add((0, 0, 0));
            }

            playing = now;
            if (now)
            {
                // The tuple is a value copy, so the updated one must be stored back. An entry
                // exists here because the change to playing has just added one.
                var (sum, frames, max) = levels[^1];
                levels[^1] = (sum + bytes, frames + 1, Math.Max(max, bytes));
            }
        }

        var verdict = session.exitCode switch { 0 => "passed", null => "unfinished", _ => "failed" };
        // Max and means[0] below would throw on an empty list.
        if (levels.Count == 0)
        {
            Console.WriteLine($"in play: no level was played (autoplay {verdict})");
            return;
        }

        var means = levels.Select(l => l.Bytes / (double)Math.Max(1, l.Frames)).ToList();
        Console.WriteLine($"in play, per level (B/frame mean; max frame): {string.Join(", ", levels.Select((l, i) => $"{i + 1}: {means[i]:F0}; {l.Max}"))}");
        Console.WriteLine($"in play: {levels.Count} spans of play (the press game's turn of the rotation is not one)");
        Console.WriteLine($"in play: mean over levels {Stats.Show(means, "F0", " B/frame")}, first level {means[0]:F0} B/frame, largest single frame {levels.Max(l => l.Max)} B; autoplay {verdict}, {game.Frames} frames");
    }

    /// <summary>The game's world over the built content, headless or in a window of this process.</summary>
    internal sealed class GameRun : IDisposable
    {
        /// <summary>
        /// Deleted in Dispose, after the world that was given it has been disposed.
        /// </summary>
        private readonly string data;
        private readonly RaylibHost? host;

        private GameRun(string data, World world, RaylibHost? host, string? failure)
        {
            this.data = data;
            World = world;
            this.host = host;
            Failure = failure;
        }

        public World World { get; }

        /// <summary>
        /// Null unless a window was asked for and did not open. Check it before stepping: host is
        /// then null as well, and Step would run the world headless.
        /// </summary>
        public string? Failure { get; }

        /// <summary>
        /// Counts from creation and is not reset, so limits compared with it are totals for the
        /// run.
        /// </summary>
        public long Frames { get; private set; }

        /// <summary>The most one frame allocated while stepping until something.</summary>
        public long LargestFrame { get; private set; }

        public static GameRun Start(int seed, WindowOptions? window)
        {
            var data = Programs.NewDataFolder();
            var world = new World(new WorldOptions { DataFolder = data, LogToConsole = false, LogToFile = false, Seed = seed });
            // The base folder, the scenes and the render passes are all set up before the default
            // scene is loaded below.
            ContentFolders.Of(world).BaseFolder = Path.GetDirectoryName(Programs.Game)!;
            SceneCatalog.RegisterAll(world);
            RaylibHost? host = null;
            string? failure = null;
            if (window is not null)
            {
                host = RaylibHost.Open(world, window, out var why);
                if (host is null)
                {
                    failure = why;
                }
                else
                {
                    host.Renderer.AddPass(new ScenePass());
                    host.Renderer.AddPass(new FlatShapePass());
                    host.Renderer.AddPass(new UiRenderPass());
                }
            }

            world.Scenes.Load(SceneCatalog.DefaultScene);
            return new GameRun(data, world, host, failure);
        }

        /// <summary>What the game's own line at the end of such a frame waits for: home up, Play shown, no mask.</summary>
        public static bool HomeInteractive(World world) =>
            UIManager.HasInstance && UIManager.Instance is var ui
            && ui.showLayer is MainLayer { PlayBT.ActiveInHierarchy: true }
            && ui.GetDlg<ScreenMaskDlg>(true) is null && ui.screenMask is not { ActiveSelf: true };

        /// <summary>One frame; the bytes the main thread allocated in it.</summary>
        public long Step()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (host is null)
            {
                World.Step(1f / 60f);
            }
            else
            {
                // Set again before each frame, so a rate assigned during the previous one cannot
                // pace this one.
                World.Time.TargetFrameRate = 0;
                host.RunFrame(1f / 60f);
            }

            Frames++;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>
        /// Tests the condition before the limit, so a condition already met returns true without a
        /// step. The limit applies to Frames as a whole, not to the steps made by this call.
        /// </summary>
        public bool StepUntil(Func<World, bool> done, long limit)
        {
            while (!done(World))
            {
                if (Frames >= limit)
                {
                    return false;
                }

                LargestFrame = Math.Max(LargestFrame, Step());
            }

            return true;
        }

        public void Dispose()
        {
            // The world shuts down while its window host still exists; the data folder goes last.
            World.Shutdown();
            host?.Dispose();
            World.Dispose();
            Programs.DeleteQuietly(data);
        }
    }
}
