using System.Diagnostics;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>Another program destroying the game's window (XDestroyWindow) ends the game through its quit hooks.</summary>
public sealed class WindowDestroyedTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [XdotoolFact]
    public void The_window_destroyed_by_another_client_quits_with_the_hooks_and_exit_code_zero()
    {
        using var data = new TempFolder();
        using var game = AppProcess.Start(["--data-dir", data.Path, "--seed", "5"]);
        Assert.True(
            AppProcess.WaitUntil(() => data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the game never reached home; stderr:\n{game.StdErr}");

        var window = Xdotool("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "xdotool found no window of the game");
        Xdotool("windowclose", window);

        Assert.True(game.WaitForExit(ExitLimit), "the game kept running without its window");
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
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }

        Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(10));
        return stdout.Result;
    }
}

/// <summary>Needs an X display and xdotool (not part of CI's machine); skipped with the reason otherwise.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY is not set)";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, "xdotool"))))
        {
            Skip = "xdotool is not installed";
        }
    }
}
