/*
 * Runs the game for five frames on a private 1366 x 768 X server and judges the window by the size
 * the game logs. The game ends by itself, so the log is read only after a clean exit.
 */
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>The first window fits the screen it opens on: Play is never below a laptop's screen edge.</summary>
public sealed class WindowSizeTests
{
    [ToolFact("Xvfb", needsDisplay: false)]
    public void On_a_1366_by_768_screen_the_window_fits_its_height_in_the_portrait_shape_without_a_warning()
    {
        using var data = new TempFolder();
        using var server = PrivateXServer.Start(1366, 768);
        using var game = AppProcess.StartWindowed(data.Path, ["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr:\n{game.StdErr}");

        var line = data.ReadLog().Split('\n').Single(l => l.Contains("Window: ", StringComparison.Ordinal));
        Assert.Contains("X screen 1366 x 768", line, StringComparison.Ordinal);
        // Takes the text after the eight characters of "Window: " up to the first semicolon and
        // splits it into width and height, so "340 x 706; ..." gives 340 and 706.
        var size = line[(line.IndexOf("Window: ", StringComparison.Ordinal) + 8)..].Split(';')[0].Split(" x ");
        var (width, height) = (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(height, 600, 768 - 60);
        // 720 / 1496 is about 0.481, so a window 708 high, the most allowed above, may be roughly
        // 334 to 347 wide.
        Assert.InRange(width / (float)height, (720f / 1496f) - 0.01f, (720f / 1496f) + 0.01f);
        Assert.DoesNotContain("Failed to find selected monitor", game.StdErr + game.StdOut, StringComparison.Ordinal);
    }
}
