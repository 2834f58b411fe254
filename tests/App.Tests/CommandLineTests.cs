/*
 * Two levels of the command line are tested: the parser alone, fed with argument arrays, and
 * AppRunner.Run, called inside the test process with a ready-made CommandLine. The parser tests
 * touch no disk. Each run test makes up its own data folder under the temporary path, reads the
 * exit code as the return value and deletes the folder in a finally block.
 */
using SDKs;

namespace TableTrick.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a part of the expected message. In "--seed --headless" the
    /// second flag must not be swallowed as the value of the first, and "--frames 0" is refused
    /// just as a word is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--seed", "--headless" }, "--seed needs a whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads needs card, success or fail")]
    [InlineData(new[] { "--autoplay", "0" }, "--autoplay needs a whole number of at least 1")]
    [InlineData(new[] { "--autoplay", "2", "--scene", "kit" }, "cannot be used with --scene")]
    [InlineData(new[] { "--autoplay", "2", "--headless", "--shots", "docs" }, "--shots needs --autoplay in a window")]
    [InlineData(new[] { "--shots", "docs" }, "--shots needs --autoplay in a window")]
    public void Bad_flags_are_refused_with_a_clear_message(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // The seed of -3 shows that a leading dash does not by itself make a value count as a
        // flag.
        var ok = CommandLine.TryParse(["--data-dir", "/tmp/x", "--frames", "12", "--seed", "-3", "--scene", "kit", "--screenshot", "s.png", "--ads", "fail", "--award-test"], out var line, out _);
        Assert.True(ok);
        // Comparing whole objects also checks the options not given: Headless, for one, must keep
        // its default.
        Assert.Equal(new CommandLine { DataDir = "/tmp/x", Frames = 12, Seed = -3, Scene = "kit", Screenshot = "s.png", Ads = DesktopAdAnswer.Fail, AwardTest = true }, line);
    }

    [Fact]
    public void The_award_test_switch_is_off_unless_asked_for()
    {
        Assert.True(CommandLine.TryParse(["--headless"], out var line, out _));
        Assert.False(line.AwardTest);
        Assert.Contains("--award-test", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_quits_normally_after_its_frames_and_keeps_its_data_in_the_data_folder()
    {
        // The random part of the name keeps test runs side by side out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "tt-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The frame limit of 30 is what ends this run, since nothing else asks it to quit.
            var code = AppRunner.Run(new CommandLine { Headless = true, Frames = 30, DataDir = folder, Seed = 1 });
            Assert.Equal(0, code);
            var log = File.ReadAllText(Path.Combine(folder, "logs", "game.log"));
            Assert.Contains("Quit", log, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, "device-id")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_scene_exits_with_code_two()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tt-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(2, AppRunner.Run(new CommandLine { Headless = true, Frames = 1, DataDir = folder, Scene = "nowhere" }));
        }
        finally
        {
            // Delete throws if the folder is missing, so the run must have made it even though the
            // scene was refused.
            Directory.Delete(folder, recursive: true);
        }
    }
}
