using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>
/// The built game, on a data folder whose game task is done, collects it at the first look home
/// (headless autoplay) and is killed with SIGKILL the moment the log says the collection was
/// saved. The relaunched game holds the reward and the collected flag, so the task neither pays
/// again nor is lost.
/// </summary>
public sealed partial class TaskKillTests
{
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_collected_task_survives_a_SIGKILL_right_after_it()
    {
        using var data = new TempFolder();
        var profile = new AppData { id = "kill-test", level = 3, diamond = 40f };

        // The period began now; rows 0 to 2 drawn; three levels played, so "Play 3 levels" is done.
        var tasks = new JsonObject
        {
            ["startRecoveryTime"] = Utils.GetDateTime(DateTime.Now),
            ["curTaskIds"] = new JsonArray(0, 1, 2),
            ["curCounts"] = new JsonArray(3, 2, 0),
            ["isGets"] = new JsonArray(false, false, false),
            ["isGetBigAward"] = false,
        };
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [AppData.StoredKey] = profile.ToJson(),
            [TaskManager.SaveKey] = tasks.ToJsonString(),
        }));

        using (var game = AppProcess.Start(["--autoplay", "3", "--headless", "--data-dir", data.Path, "--seed", "21"]))
        {
            var tail = new LogTail(data.LogFile);
            var saved = tail.WaitForLine(line => line.EndsWith("PlayerProgress: saved task collected", StringComparison.Ordinal), () => game.HasExited, SaveLimit);
            var killed = game.KillHard();
            Assert.True(saved is not null, $"no collection saved; log tail:\n{Tail(data.ReadLog())}\nstderr:\n{game.StdErr}");
            Assert.True(killed && game.ExitCode == 128 + 9, $"the game ended by itself (exit code {game.ExitCode})");
        }

        File.Delete(data.LogFile);
        using (var game = AppProcess.Start(["--headless", "--data-dir", data.Path, "--seed", "22"]))
        {
            Assert.True(
                AppProcess.WaitUntil(() => game.HasExited || data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
                $"the relaunched game never reached home; log:\n{Tail(data.ReadLog())}");
            if (game.HasExited)
            {
                Assert.Fail($"the relaunched game ended (exit code {game.ExitCode})");
            }

            game.Signal(15);
            Assert.True(game.WaitForExit(ExitLimit), "the relaunched game kept running after SIGTERM");
        }

        var complaints = data.ReadLog().Split('\n').Where(line => ComplaintLine().IsMatch(line)).ToList();
        Assert.True(complaints.Count == 0, "the relaunch complained:\n" + string.Join('\n', complaints));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        using var stored = JsonDocument.Parse(settings.RootElement.GetProperty(AppData.StoredKey).GetString()!);
        var record = JsonNode.Parse(settings.RootElement.GetProperty(TaskManager.SaveKey).GetString()!)!;
        // 40 stored, the calendar's first day (10, collected first at home) and the task's 30.
        Assert.Equal(80f, stored.RootElement.GetProperty("diamond").GetSingle());
        Assert.Equal([0, 1, 2], record["curTaskIds"]!.AsArray().Select(n => (int)n!));
        Assert.Equal([true, false, false], record["isGets"]!.AsArray().Select(n => (bool)n!));
        Assert.Equal(3, (int)record["curCounts"]![0]!);
    }

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(12));

    [GeneratedRegex(@"^\[\s*\d+\] (warn |error)", RegexOptions.CultureInvariant)]
    private static partial Regex ComplaintLine();
}
