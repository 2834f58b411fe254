using System.Diagnostics;
using Content;
using Content.Build;
using Engine;

namespace Bench;

/// <summary>
/// Ask-mode levels played headless by the autoplayer, as <c>--autoplay N --headless</c> plays
/// them: one level (wall time, CPU time and managed bytes per frame, counted from the first
/// frame at home to the end), and ten levels (the process's peak working set).
/// </summary>
public sealed class AutoplayBench : IBenchmark
{
    public string Name => "autoplay";

    public string Description => "one ask-mode level under autoplay: time and allocation per frame; peak memory of ten levels";

    public void Run()
    {
        var content = Path.Combine(Path.GetTempPath(), "tabletrick-bench-autoplay");
        var build = ContentBuilder.EnsureBuilt(content);
        Console.WriteLine(build.Skipped ? "content: up to date" : $"content: built in {build.Elapsed.TotalSeconds:F2} s");

        var one = Play(content, 1);
        Console.WriteLine($"one level: {one.Frames} frames ({one.Frames / 60.0:F1} s of game time), wall {one.WallMs:F0} ms, CPU {one.CpuMs / one.Frames * 1000:F0} µs/frame, {one.Bytes / (double)one.Frames / 1024:F1} KiB allocated/frame, verdict {one.Verdict}");

        var ten = Play(content, 10);
        Process.GetCurrentProcess().Refresh();
        Console.WriteLine($"ten levels: {ten.Frames} frames, wall {ten.WallMs / 1000:F1} s, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB, verdict {ten.Verdict}");
    }

    private static (long Frames, double WallMs, double CpuMs, long Bytes, string Verdict) Play(string content, int levels)
    {
        var options = new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "tabletrick-bench-data-" + Guid.NewGuid().ToString("N")),
            LogToConsole = false,
            LogToFile = false,
            Seed = 7,
        };
        using var world = new World(options);
        ContentFolders.Of(world).BaseFolder = content;
        SceneCatalog.RegisterAll(world);
        world.Scenes.Load(SceneCatalog.DefaultScene);
        var session = AutoPlaySession.Start(world, levels);
        var step = 1f / 60f;
        while (!(UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer))
        {
            world.Step(step);
        }

        GC.Collect();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        long frames = 0;
        while (session.exitCode is null && frames < 60L * 60 * 5 * levels)
        {
            world.Step(step);
            frames++;
        }

        watch.Stop();
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var verdict = session.exitCode switch { 0 => "passed", null => "unfinished", _ => "failed" };
        try
        {
            Directory.Delete(options.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        return (frames, watch.Elapsed.TotalMilliseconds, cpu, bytes, verdict);
    }
}
