using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace TableTrick.App.Tests.Support;

/// <summary>
/// The built game run as a real process, as a player's desktop runs it: its output is collected,
/// and every wait is bounded by wall time.
/// </summary>
public sealed partial class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private AppProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>
    /// The game beside its content: the App project's own output of this configuration when it is
    /// there (the test's copy lacks the bundles), else the copy next to the tests.
    /// </summary>
    public static string AppDll { get; } = FindAppDll();

    public int Id => process.Id;

    public int ExitCode => process.ExitCode;

    public bool HasExited => process.HasExited;

    public string StdOut
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string StdErr
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>Starts `dotnet TableTrick.dll args`, optionally through a launcher command (such as `env`).</summary>
    public static AppProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null)
    {
        var info = new ProcessStartInfo
        {
            FileName = launcher is { Count: > 0 } ? launcher[0] : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (var part in launcher.Skip(1))
            {
                info.ArgumentList.Add(part);
            }

            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(AppDll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // Mesa's software GL takes a thread per core by default; two keep a window game from
        // crowding out the suites that run beside it.
        info.Environment["LP_NUM_THREADS"] = "2";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[key] = value;
        }

        var process = new Process { StartInfo = info };
        var app = new AppProcess(process);
        process.OutputDataReceived += (_, e) => Append(app.output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(app.errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    /// <summary>
    /// Starts the game in a window, one window opening at a time across the test run: the lock is
    /// held until the game logs its window (or ends), bounded by wall time.
    /// </summary>
    public static AppProcess StartWindowed(string dataFolder, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var opening = TableTrick.Tests.Shared.WindowStartLock.Take();
        var app = Start(["--data-dir", dataFolder, .. args], environment);
        var log = Path.Combine(dataFolder, "logs", "game.log");
        WaitUntil(() => app.process.HasExited || (File.Exists(log) && ReadShared(log).Contains("Window: ", StringComparison.Ordinal)), TimeSpan.FromSeconds(120));
        return app;
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    /// <summary>Polls until the condition holds or the wall-time limit passes; false on time-out.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return condition();
            }

            Thread.Sleep(25);
        }

        return true;
    }

    /// <summary>Waits for the process to end, and for its output to be read to the end; false on time-out.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            return false;
        }

        // The parameterless wait returns once the redirected streams are drained.
        process.WaitForExit();
        return true;
    }

    /// <summary>
    /// Ends the game with SIGKILL, as a crash or the system's out-of-memory killer would: no
    /// handler, no quit hooks. False when it had already ended by itself; waits until it is gone.
    /// </summary>
    public bool KillHard()
    {
        try
        {
            if (process.HasExited)
            {
                return false;
            }

            process.Kill();
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        if (!WaitForExit(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the killed game did not go away");
        }

        return true;
    }

    /// <summary>Sends a POSIX signal (1 SIGHUP, 2 SIGINT, 15 SIGTERM).</summary>
    public void Signal(int signal) => SendSignal(process.Id, signal);

    public static void SendSignal(int pid, int signal)
    {
        if (Kill(pid, signal) != 0)
        {
            throw new InvalidOperationException($"kill({pid}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }

    private static string FindAppDll()
    {
        // tests/App.Tests/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = here.Parent?.Name;
        var root = here.Parent?.Parent?.Parent?.Parent?.Parent;
        if (root is not null && configuration is not null)
        {
            var built = Path.Combine(root.FullName, "src", "App", "bin", configuration, here.Name, "TableTrick.dll");
            if (File.Exists(built))
            {
                return built;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "TableTrick.dll");
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}

/// <summary>A fresh data folder in the temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tt-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string LogFile => System.IO.Path.Combine(Path, "logs", "game.log");

    /// <summary>The log as it is now; empty while it does not exist. Read shared: the game holds it open.</summary>
    public string ReadLog()
    {
        try
        {
            using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        try
        {
            // A folder made unreadable by a test gets its permissions back first.
            if (!OperatingSystem.IsWindows())
            {
                foreach (var folder in Directory.EnumerateDirectories(Path, "*", SearchOption.TopDirectoryOnly))
                {
                    try
                    {
                        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    }
                    catch (IOException)
                    {
                    }
                }
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
