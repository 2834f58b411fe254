using System.Globalization;
using Bench;

// Runs the benchmarks named on the command line (all when none), in Release:
//   dotnet run -c Release --project bench/Bench -- [name ...]
// A benchmark that needs a process of its own starts this one with its own flag.
if (args is [AutoplayBench.WindowChildFlag, var levels])
{
    return AutoplayBench.RunWindowChild(int.Parse(levels, CultureInfo.InvariantCulture));
}

var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var wanted = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
if (wanted.Count == 0)
{
    Console.Error.WriteLine($"No benchmark named {string.Join(", ", args)}. Known: {string.Join(", ", all.Select(b => b.Name))}");
    return 2;
}

#if DEBUG
Console.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif
foreach (var benchmark in wanted)
{
    Console.WriteLine($"== {benchmark.Name}: {benchmark.Description}");
    benchmark.Run();
}

// A benchmark that found a fault (the kill run) sets the exit code.
return Environment.ExitCode;

namespace Bench
{
    /// <summary>A benchmark prints its own figures; it never asserts.</summary>
    public interface IBenchmark
    {
        string Name { get; }

        string Description { get; }

        void Run();
    }

    /// <summary>Measures mean wall time (one thread, so CPU time) and managed bytes allocated per call of a frame step.</summary>
    public static class FrameMeter
    {
        public static (double MicrosecondsPerFrame, double BytesPerFrame) Measure(Action frame, int warmupFrames, int measuredFrames)
        {
            for (var i = 0; i < warmupFrames; i++)
            {
                frame();
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < measuredFrames; i++)
            {
                frame();
            }

            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            return (watch.Elapsed.TotalMicroseconds / measuredFrames, bytes / (double)measuredFrames);
        }
    }
}
