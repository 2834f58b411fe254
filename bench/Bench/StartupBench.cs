using System.Diagnostics;
using Content;
using Content.Build;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Raylib.Rendering3D;
using Engine.Raylib.UI;

namespace Bench;

/// <summary>
/// Start-up from a new world to the end of the hand-over (the start scene, every bundle into the
/// cache, the play scene, sounds, music, banner), over a fresh data folder each run: headless as
/// fast as the machine goes, and in a window at its frame rate.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int HeadlessRuns = 7;
    private const int WindowRuns = 5;

    public string Name => "startup";

    public string Description => "launch to the end of the hand-over, median of several runs";

    public void Run()
    {
        var content = Path.Combine(Path.GetTempPath(), "tabletrick-bench-startup");
        var build = ContentBuilder.EnsureBuilt(content);
        Console.WriteLine(build.Skipped ? "content: up to date" : $"content: {build.BundleCount} bundles, {build.AssetCount} assets built in {build.Elapsed.TotalSeconds:F2} s");

        var headless = new List<(double Ms, long Frames)>();
        for (var i = 0; i < HeadlessRuns; i++)
        {
            headless.Add(Once(content, null));
        }

        Report("headless", headless);

        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"window: skipped ({reason})");
            return;
        }

        var window = new List<(double Ms, long Frames)>();
        using var setup = new World(Options());
        using var host = RaylibHost.Open(setup, new WindowOptions { Hidden = true, Title = "TableTrick bench" }, out var failure);
        if (host is null)
        {
            Console.WriteLine($"window: skipped ({failure})");
            return;
        }

        for (var i = 0; i < WindowRuns; i++)
        {
            window.Add(Once(content, host));
        }

        Report("window", window);
    }

    private static WorldOptions Options() => new()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tabletrick-bench-data-" + Guid.NewGuid().ToString("N")),
        LogToConsole = false,
        LogToFile = false,
        Seed = 1,
    };

    private static (double Ms, long Frames) Once(string content, RaylibHost? window)
    {
        var watch = Stopwatch.StartNew();
        var options = Options();
        using var world = new World(options);
        ContentFolders.Of(world).BaseFolder = content;
        SceneCatalog.RegisterAll(world);
        if (window is not null)
        {
            var renderer = window.Bind(world);
            renderer.AddPass(new ScenePass());
            renderer.AddPass(new FlatShapePass());
            renderer.AddPass(new UiRenderPass());
        }

        world.Scenes.Load(SceneCatalog.DefaultScene);
        long frames = 0;
        while (!world.FindAll<SplashLayer>().Any(s => s.HandedOver) && frames < 5000)
        {
            if (window is null)
            {
                world.Step(1f / 60f);
            }
            else
            {
                window.RunFrame();
            }

            frames++;
        }

        watch.Stop();
        world.Shutdown();
        try
        {
            Directory.Delete(options.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        return (watch.Elapsed.TotalMilliseconds, frames);
    }

    private static void Report(string where, List<(double Ms, long Frames)> runs)
    {
        var times = runs.Select(r => r.Ms).Order().ToList();
        var median = times[times.Count / 2];
        Console.WriteLine($"{where}: median {median:F1} ms to the end of the hand-over over {runs.Count} runs (min {times[0]:F1}, max {times[^1]:F1}), {runs[0].Frames} frames");
    }
}
