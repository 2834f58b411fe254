using System.Text.Json;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>
/// The built game, playing headless autoplay on a new data folder, collects the day's sign-in at
/// the first home and is killed with SIGKILL the moment the log says that collection was saved.
/// The relaunched game holds the reward and the calendar moved on, read from the settings file
/// as any start reads it.
/// </summary>
public sealed class SignInKillTests
{
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_sign_in_collection_survives_a_SIGKILL_right_after_it()
    {
        using var data = new TempFolder();
        using (var game = AppProcess.Start(["--autoplay", "2", "--headless", "--data-dir", data.Path, "--seed", "21"]))
        {
            var saved = new LogTail(data.LogFile).WaitForLine(line => line.EndsWith("PlayerProgress: saved sign-in collected", StringComparison.Ordinal), () => game.HasExited, SaveLimit);
            var killed = game.KillHard();
            Assert.True(saved is not null, $"no sign-in save in the log:\n{data.ReadLog()}\nstderr:\n{game.StdErr}");
            Assert.True(killed && game.ExitCode == 128 + 9, $"the game was not killed but ended by itself (exit code {game.ExitCode})");
        }

        File.Delete(data.LogFile);
        using (var again = AppProcess.Start(["--headless", "--data-dir", data.Path, "--seed", "22"]))
        {
            Assert.True(
                AppProcess.WaitUntil(() => again.HasExited || data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
                $"the relaunched game never reached home; log:\n{data.ReadLog()}\nstderr:\n{again.StdErr}");
            if (again.HasExited)
            {
                Assert.Fail($"the relaunched game ended (exit code {again.ExitCode}); stderr:\n{again.StdErr}");
            }

            again.Signal(15);
            Assert.True(again.WaitForExit(ExitLimit), "the relaunched game kept running after SIGTERM");
            Assert.Equal(0, again.ExitCode);
        }

        Assert.DoesNotContain(data.ReadLog().Split('\n'), line => line.Contains("] error", StringComparison.Ordinal) || line.Contains("] warn ", StringComparison.Ordinal));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        using var profile = JsonDocument.Parse(settings.RootElement.GetProperty(AppData.StoredKey).GetString()!);
        using var calendar = JsonDocument.Parse(settings.RootElement.GetProperty(SignInManager.SaveKey).GetString()!);

        // The first home tops a new player up to 100; day one pays 10 more.
        Assert.Equal(110f, profile.RootElement.GetProperty("diamond").GetSingle());
        Assert.Equal(0, profile.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(1, calendar.RootElement.GetProperty("curDayId").GetInt32());
    }
}
