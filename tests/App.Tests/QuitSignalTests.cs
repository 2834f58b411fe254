/*
 * Starts the built game on a fresh data folder, waits until its log shows home, sends a signal and
 * then checks the exit code, the log and the stored settings. The headless test covers three
 * signals; the windowed one repeats SIGTERM on a private X server.
 */
using System.Text.Json;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>A logout, `kill` or Ctrl+C ends the real game process through its quit hooks, with exit code 0.</summary>
public sealed class QuitSignalTests
{
    /// <summary>
    /// Upper bounds only: the waits return as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The number is what gets sent, the name is what the log must report, so each pair has to
    /// agree.
    /// </summary>
    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGINT", 2)]
    public void A_signal_at_home_runs_the_quit_hooks_saves_and_exits_zero(string name, int number)
    {
        using var data = new TempFolder();

        // A shell or CI runner may start its children with SIGINT ignored (or SIGHUP, under nohup);
        // a player's session does not, and a game started with nohup is meant to outlive the logout.
        using var game = AppProcess.Start(["--headless", "--data-dir", data.Path, "--seed", "3"], launcher: ["env", "--default-signal=INT,HUP"]);
        Assert.True(
            AppProcess.WaitUntil(() => data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the game never reached home; log:\n{data.ReadLog()}\nstderr:\n{game.StdErr}");

        // env replaces itself with dotnet, so the process id signalled here is the game's own.
        game.Signal(number);

        // Must come before ExitCode, which throws while the process runs; it also drains stderr
        // for the messages below.
        Assert.True(game.WaitForExit(ExitLimit), $"still running {ExitLimit.TotalSeconds} s after {name}");
        var log = data.ReadLog();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr:\n{game.StdErr}");
        Assert.Contains($"{name} received: quitting", log, StringComparison.Ordinal);
        // The leading space and the capital keep the "quitting" line from matching.
        Assert.Contains(log.Split('\n'), line => line.TrimEnd().EndsWith(" Quit", StringComparison.Ordinal));

        // The quit hooks stored the profile.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        // The profile is JSON stored as a string inside JSON, so it takes a second parse.
        using var profile = JsonDocument.Parse(settings.RootElement.GetProperty("AppData").GetString()!);
        Assert.Equal(JsonValueKind.Object, profile.RootElement.ValueKind);
    }

    [ToolFact("Xvfb", needsDisplay: false)]
    public void SIGTERM_in_a_window_quits_as_closing_the_window_does()
    {
        using var data = new TempFolder();
        // Declared before the game so that it is disposed after it, and the game never loses its
        // display while running.
        using var server = PrivateXServer.Start();
        using var game = AppProcess.StartWindowed(data.Path, ["--seed", "4"], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        // StartWindowed returns once the window is logged, which does not yet mean home.
        Assert.True(
            AppProcess.WaitUntil(() => data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the game never reached home; stderr:\n{game.StdErr}");

        game.Signal(15);

        Assert.True(game.WaitForExit(ExitLimit), "still running after SIGTERM");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr:\n{game.StdErr}");
        var log = data.ReadLog();
        Assert.Contains("SIGTERM received: quitting", log, StringComparison.Ordinal);
        Assert.Contains(log.Split('\n'), line => line.TrimEnd().EndsWith(" Quit", StringComparison.Ordinal));
        Assert.Contains("AppData", File.ReadAllText(Path.Combine(data.Path, "settings.json")), StringComparison.Ordinal);
    }
}
