/*
 * Takes the window, or the whole X server, away from the running game and checks that the game
 * still ends by itself with exit code 0, a Quit line in its log and a settings file on disk. Both
 * tests first wait for "Hand-over done" in the log, then act, and read the results only after the
 * process has exited. One closes the window through xdotool; the other runs the game on a
 * PrivateXServer and disposes that server under it. ToolFactAttribute skips tests whose tools or
 * display are absent, and it and PrivateXServer also serve the window placement and size tests.
 */
using System.Diagnostics;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>Another program destroying the game's window (XDestroyWindow) ends the game through its quit hooks.</summary>
public sealed class WindowDestroyedTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [ToolFact("xdotool")]
    public void The_window_destroyed_by_another_client_quits_with_the_hooks_and_exit_code_zero()
    {
        using var data = new TempFolder();
        using var game = AppProcess.StartWindowed(data.Path, ["--seed", "5"]);
        Assert.True(
            AppProcess.WaitUntil(() => data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the game never reached home; stderr:\n{game.StdErr}");

        // The search prints one window id a line. The first is taken, and empty output gives null,
        // which the next assertion turns into a readable failure instead of a windowclose without
        // a target.
        var window = Xdotool("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "xdotool found no window of the game");
        Xdotool("windowclose", window);

        Assert.True(game.WaitForExit(ExitLimit), "the game kept running without its window");
        var log = data.ReadLog();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr:\n{game.StdErr}\nlog tail:\n{string.Join('\n', log.Split('\n').TakeLast(8))}");
        Assert.Contains("Window: ", log, StringComparison.Ordinal);
        // TrimEnd drops trailing white space such as a carriage return, which would otherwise keep
        // the line from ending in " Quit".
        Assert.Contains(log.Split('\n'), line => line.TrimEnd().EndsWith(" Quit", StringComparison.Ordinal));
        Assert.Contains("AppData", File.ReadAllText(Path.Combine(data.Path, "settings.json")), StringComparison.Ordinal);
    }

    [ToolFact("Xvfb", needsDisplay: false)]
    public void The_x_server_going_away_quits_with_the_hooks_and_exit_code_zero()
    {
        using var data = new TempFolder();
        // Declared before the game, so at the end of the scope the game is disposed first and the
        // server after it.
        using var server = PrivateXServer.Start();
        using var game = AppProcess.StartWindowed(data.Path, ["--seed", "6"], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        Assert.True(
            AppProcess.WaitUntil(() => data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the game never reached home; stderr:\n{game.StdErr}");

        // Returns once the server has exited or its waits have run out, so the exit limit below
        // starts with the display already taken away. The using declaration disposes the server a
        // second time, which the disposed flag makes harmless.
        server.Dispose();

        Assert.True(game.WaitForExit(ExitLimit), "the game kept running without its display");
        var log = data.ReadLog();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr:\n{game.StdErr}\nlog tail:\n{string.Join('\n', log.Split('\n').TakeLast(8))}");
        Assert.Contains("Window: ", log, StringComparison.Ordinal);
        Assert.Contains(log.Split('\n'), line => line.TrimEnd().EndsWith(" Quit", StringComparison.Ordinal));
        Assert.Contains("AppData", File.ReadAllText(Path.Combine(data.Path, "settings.json")), StringComparison.Ordinal);
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Both pipes are read while the tool runs: a pipe left unread can fill up and block the
        // tool, and the wait below would then time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }

        // The timed WaitForExit does not wait for redirected output to be read to its end, so the
        // readers get up to ten more seconds.
        Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(10));
        return stdout.Result;
    }
}

/// <summary>Needs a program that CI's machine may lack (and an X display, unless it brings its own); skipped with the reason otherwise.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool, bool needsDisplay = true)
    {
        // The first obstacle found gives the reason, and when none is found Skip stays unset and
        // the test runs. A test that starts its own server passes needsDisplay: false, so an unset
        // DISPLAY does not skip it.
        if (!OperatingSystem.IsLinux())
        {
            Skip = "X11 only";
        }
        else if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY is not set)";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, tool))))
        {
            Skip = $"{tool} is not installed";
        }
    }
}

/// <summary>An Xvfb of the test's own, so that it can be taken away under the game.</summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process process;
    private bool disposed;

    private PrivateXServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public string Display { get; }

    public static PrivateXServer Start(int width = 1280, int height = 1024)
    {
        // The server picks a free display itself and says which (-displayfd): two tests starting
        // servers at once can never end up sharing one.
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info)!;
        // Carries the display number from the output callback to the waiting thread. The callback
        // uses TrySetResult because a second non-blank line would make SetResult throw.
        var announced = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (!string.IsNullOrWhiteSpace(line.Data))
            {
                announced.TrySetResult(line.Data.Trim());
            }
        };
        // The text is dropped, but the handler and BeginErrorReadLine keep the error pipe drained
        // so that the server cannot block on it.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // An announced "7" becomes display ":7". A timeout, an early exit or text that is no
        // number falls through to the clean-up below, since no caller would then hold the process
        // to end it.
        if (announced.Task.Wait(TimeSpan.FromSeconds(30)) && !process.HasExited && int.TryParse(announced.Task.Result, out var number))
        {
            return new PrivateXServer(process, $":{number}");
        }

        process.Kill();
        process.Dispose();
        throw new InvalidOperationException("no private Xvfb could be started");
    }

    /// <summary>Ends the server with SIGTERM, so that it removes its socket and lock as a real shutdown does.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!process.HasExited)
        {
            AppProcess.SendSignal(process.Id, 15);
            // SIGTERM gets ten seconds before the forced kill.
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }

        process.Dispose();
    }
}
