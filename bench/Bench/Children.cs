using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>Where the programs the bench starts live: built beside it through its project references.</summary>
public static class Programs
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static string RepoRoot { get; } = FindRoot();

    public static string Game => Path.Combine(RepoRoot, "src", "App", "bin", Configuration, "net10.0", "TableTrick");

    public static string BareWindow => Path.Combine(RepoRoot, "bench", "BareWindow", "bin", Configuration, "net10.0", "TableTrick.BareWindow");

    /// <summary>The bench's own executable, for the measurements that need a process of their own.</summary>
    public static string Self => Environment.ProcessPath ?? throw new InvalidOperationException("no process path");

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "tabletrick-bench-data-" + Guid.NewGuid().ToString("N"));

    public static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TableTrick.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the bench runs from inside the repository");
    }
}

/// <summary>What one child process did: when the awaited line came, its exit, its peak resident memory.</summary>
public sealed record ChildResult(double SecondsToLine, double WallSeconds, int? ExitCode, long PeakKiB, IReadOnlyList<string> Lines)
{
    public bool SawLine => !double.IsNaN(SecondsToLine);
}

/// <summary>
/// Starts a program, timestamps its output lines as they arrive, and polls its peak resident set
/// (VmHWM, which only grows) until it ends. Every wait is bounded by wall time.
/// </summary>
public static class Child
{
    private const int SigTerm = 15;

    /// <param name="until">The line that ends the measured span (null: the process's exit).</param>
    /// <param name="stopAtLine">Ask the process to quit (SIGTERM, a normal quit) once the line is seen.</param>
    public static ChildResult Run(string program, IEnumerable<string> args, Func<string, bool>? until, bool stopAtLine, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var lines = new List<string>();
        var lineAt = double.NaN;
        using var seen = new ManualResetEventSlim(false);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            var at = watch.Elapsed.TotalSeconds;
            lock (lines)
            {
                lines.Add(line);
                if (double.IsNaN(lineAt) && until is not null && until(line))
                {
                    lineAt = at;
                    seen.Set();
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        long peak = 0;
        var asked = false;
        while (!process.WaitForExit(20))
        {
            peak = Math.Max(peak, PeakKiB(process.Id));
            if (stopAtLine && seen.IsSet && !asked)
            {
                asked = true;
                _ = Kill(process.Id, SigTerm);
            }

            if (watch.Elapsed > limit)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
                break;
            }
        }

        process.WaitForExit();
        var wall = watch.Elapsed.TotalSeconds;
        lock (lines)
        {
            return new ChildResult(lineAt, wall, process.HasExited ? process.ExitCode : null, peak, [.. lines]);
        }
    }

    /// <summary>The peak resident set of a live process in KiB; 0 once it is gone.</summary>
    public static long PeakKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(digits, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

/// <summary>Median and range of a set of figures.</summary>
public static class Stats
{
    public static (double Median, double Min, double Max) Of(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
        return (median, sorted[0], sorted[^1]);
    }

    public static string Show(IReadOnlyCollection<double> values, string format, string unit)
    {
        var (median, min, max) = Of(values);
        return $"median {median.ToString(format, CultureInfo.InvariantCulture)}{unit} (range {min.ToString(format, CultureInfo.InvariantCulture)}–{max.ToString(format, CultureInfo.InvariantCulture)}, n={values.Count})";
    }

    /// <summary>The machine's load average, printed with figures taken on a shared machine.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "load average unknown";
        }
    }
}
