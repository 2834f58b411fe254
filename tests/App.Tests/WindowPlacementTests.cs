/*
 * Checks the window's stored placement from both ends: what the X server reports for the live
 * window, and the "Window" text in settings.json, which reads x,y,width,height and a last field
 * that is 1 for full screen. Each test runs the game on its own 1280 x 1024 PrivateXServer, so the
 * expected numbers do not depend on the machine's screen. StartAtHome launches the game and waits
 * for home, WindowOf finds its window, and Geometry polls its place through xdotool. Stored text
 * is read only after the game has quit on SIGTERM.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>The window opens where the player left it, and on a screen that is there.</summary>
public sealed class WindowPlacementTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [ToolFact("xdotool", needsDisplay: false)]
    public void A_window_resized_and_moved_opens_the_same_size_and_in_the_same_place_after_a_quit()
    {
        using var data = new TempFolder();
        using var server = PrivateXServer.Start(1280, 1024);
        // Shared by both launches, so the second window opens on the same server and screen as the
        // first.
        var display = new Dictionary<string, string?> { ["DISPLAY"] = server.Display };

        using (var first = StartAtHome(data, display))
        {
            var window = WindowOf(first, server.Display);
            Xdotool(server.Display, "windowsize", window, "420", "860");
            Xdotool(server.Display, "windowmove", window, "150", "70");
            // Polled because the change may show only some time after xdotool returns. The tuple
            // order is x, y, width, height, unlike the tool calls above, which set the size first.
            Assert.True(AppProcess.WaitUntil(() => Geometry(server.Display, window) == (150, 70, 420, 860), ExitLimit), "the window did not take its new size and place: " + Geometry(server.Display, window));

            // Once the game has seen where it is, a quit as the system asks for one.
            Assert.True(AppProcess.WaitUntil(() => data.ReadLog().Contains("Window placement now: 420 x 860 at 150, 70", StringComparison.Ordinal), ExitLimit), "the game never saw its new size and place");
            // Sent only after the log names the new placement: the X server can know the new
            // geometry before the game does, and a quit in between could store the old one.
            first.Signal(15);
            Assert.True(first.WaitForExit(ExitLimit), "the game did not quit");
            Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}; stderr:\n{first.StdErr}");
        }

        // 150,70 is the place, 420,860 the size and 0 means windowed. This is checked before the
        // second launch, so a failure here points at saving and a later one at restoring.
        Assert.Equal("150,70,420,860,0", StoredWindow(data));

        using var second = StartAtHome(data, display);
        var again = WindowOf(second, server.Display);
        Assert.True(AppProcess.WaitUntil(() => Geometry(server.Display, again) == (150, 70, 420, 860), ExitLimit), "the window opened elsewhere: " + Geometry(server.Display, again));
        Assert.Contains("Window placement restored: 420 x 860 at 150, 70", data.ReadLog(), StringComparison.Ordinal);
        second.Signal(15);
        Assert.True(second.WaitForExit(ExitLimit), "the game did not quit");
    }

    [ToolFact("xdotool", needsDisplay: false)]
    public void A_window_stored_on_a_screen_that_is_gone_opens_centred_on_the_current_one()
    {
        using var data = new TempFolder();
        // With x at 3000 the window starts far to the right of a screen 1280 wide, so no part of
        // it would show.
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["Window"] = "3000,200,400,830,0" }));
        using var server = PrivateXServer.Start(1280, 1024);

        using var game = StartAtHome(data, new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var window = WindowOf(game, server.Display);
        // The stored size is kept and only the place changes: (1280 - 400) / 2 = 440 and (1024 -
        // 830) / 2 = 97, so the window is expected at 440, 97.
        var centred = ((1280 - 400) / 2, (1024 - 830) / 2, 400, 830);
        Assert.True(AppProcess.WaitUntil(() => Geometry(server.Display, window) == centred, ExitLimit), "the window is not centred: " + Geometry(server.Display, window));
        Assert.Contains("lies off every screen", data.ReadLog(), StringComparison.Ordinal);
        game.Signal(15);
        Assert.True(game.WaitForExit(ExitLimit), "the game did not quit");
        // The corrected place, 440,97, replaces 3000,200 in the settings, still with 0 for
        // windowed.
        Assert.Equal($"{centred.Item1},{centred.Item2},400,830,0", StoredWindow(data));
    }

    /// <summary>Left in full screen, the game comes back in full screen and keeps the windowed place for later.</summary>
    [ToolFact("xdotool", needsDisplay: false)]
    public void A_window_left_in_full_screen_opens_in_full_screen_and_remembers_its_windowed_place()
    {
        using var data = new TempFolder();
        // The closing 1 asks for full screen, while the four numbers before it hold the windowed
        // place.
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["Window"] = "200,40,400,830,1" }));
        using var server = PrivateXServer.Start(1280, 1024);

        using var game = StartAtHome(data, new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var window = WindowOf(game, server.Display);
        Assert.True(AppProcess.WaitUntil(() => Geometry(server.Display, window) == (0, 0, 1280, 1024), ExitLimit), "the window does not cover the screen: " + Geometry(server.Display, window));
        game.Signal(15);
        Assert.True(game.WaitForExit(ExitLimit), "the game did not quit");
        // The text must come back unchanged: storing the live geometry of 0, 0, 1280 x 1024
        // instead would lose the place to return to.
        Assert.Equal("200,40,400,830,1", StoredWindow(data));
    }

    private static AppProcess StartAtHome(TempFolder data, IReadOnlyDictionary<string, string?> environment)
    {
        // An earlier launch's log is set aside, so that only this launch's hand-over counts.
        if (File.Exists(data.LogFile))
        {
            // Without this, the "Hand-over done" of an earlier launch in the same folder would end
            // the wait below at once.
            File.Move(data.LogFile, data.LogFile + ".earlier", overwrite: true);
        }

        var game = AppProcess.StartWindowed(data.Path, ["--seed", "3"], environment);
        Assert.True(
            AppProcess.WaitUntil(() => data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the game never reached home; stderr:\n{game.StdErr}");
        return game;
    }

    private static string StoredWindow(TempFolder data)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        return settings.RootElement.GetProperty("Window").GetString()!;
    }

    private static string WindowOf(AppProcess game, string display)
    {
        // Xdotool gets the display explicitly, because the window exists only on the test's own
        // server. The first id listed is taken.
        var window = Xdotool(display, "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "xdotool found no window of the game");
        return window;
    }

    /// <summary>The window's place and size as the X server has them.</summary>
    private static (int X, int Y, int Width, int Height) Geometry(string display, string window)
    {
        // The --shell form prints lines such as X=150 and WIDTH=420. Lines that do not split into
        // exactly two parts are dropped, and a value that is no integer becomes -1.
        var values = Xdotool(display, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.TryParse(pair[1], CultureInfo.InvariantCulture, out var n) ? n : -1);
        // A missing key also gives -1. A window that cannot be read therefore yields a tuple that
        // matches no expected geometry, and the caller's polling goes on until its limit instead
        // of throwing.
        return (values.GetValueOrDefault("X", -1), values.GetValueOrDefault("Y", -1), values.GetValueOrDefault("WIDTH", -1), values.GetValueOrDefault("HEIGHT", -1));
    }

    private static string Xdotool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Set for this child process only, so the test run's own DISPLAY stays as it was.
        info.Environment["DISPLAY"] = display;
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Reading starts before the wait, so that a full pipe cannot hold the tool up.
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
