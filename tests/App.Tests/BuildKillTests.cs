/*
 * The first game builds until its log reports a saved piece and is then killed; the second loads
 * the same data folder, is checked for warnings and quits on a signal. The killed run's log, held
 * in memory, supplies the name of the first piece and how many piece saves were begun and
 * finished. These are compared with two files, settings.json for the progress values and the build
 * file for the state of each piece. The log file is deleted between the runs, so whatever is read
 * from it later comes from the relaunch alone.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Bench;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>
/// The built game, playing headless autoplay from level 2 with diamonds to spend, reaches the
/// listed build level 3, whose settlement opens build mode, and is killed with SIGKILL the moment
/// the log says the first piece was saved. The relaunched game holds the piece as built, the count
/// of pieces and the diamonds as the last announced save left them.
/// </summary>
public sealed partial class BuildKillTests
{
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_piece_built_survives_a_SIGKILL_right_after_it()
    {
        using var data = new TempFolder();
        // These starting values also go to ProgressLog.Judge at the end, so the profile must stay
        // unchanged after it is written to disk.
        var profile = new AppData { id = "kill-test", level = 2, diamond = 2000f, isHadRateGame = true };
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [AppData.StoredKey] = profile.ToJson() }));

        List<string> killedLog;
        using (var game = AppProcess.Start(["--autoplay", "2", "--headless", "--data-dir", data.Path, "--seed", "21"]))
        {
            var tail = new LogTail(data.LogFile);
            // Giving up on exit as well as on time keeps a crashed game from costing the full
            // limit. The result is asserted only after the kill, so that the game has as little
            // time as possible to build further.
            var saved = tail.WaitForLine(line => line.EndsWith("PlayerProgress: saved piece built", StringComparison.Ordinal), () => game.HasExited, SaveLimit);
            var killed = game.KillHard();
            Assert.True(saved is not null, $"no \"saved piece built\" line; log tail:\n{Tail(data.ReadLog())}\nstderr:\n{game.StdErr}");
            // 128 + 9 = 137 is the exit code of a process ended by signal 9; another code means
            // the game had already stopped by itself.
            Assert.True(killed && game.ExitCode == 128 + 9, $"the game was not killed but ended by itself (exit code {game.ExitCode})");
            killedLog = [.. data.ReadLog().Split('\n')];
        }

        // Both the wait for "Hand-over done" and the search for complaints read this file again,
        // and old lines would mislead them.
        File.Delete(data.LogFile);
        var building = killedLog.FindIndex(line => line.Contains("Autoplay: building ", StringComparison.Ordinal));
        Assert.True(building >= 0, "the player never built");
        // The piece's name is whatever follows the first "building " in the line, with the
        // surrounding white space trimmed, which also removes a trailing carriage return.
        var piece = killedLog[building][(killedLog[building].IndexOf("building ", StringComparison.Ordinal) + "building ".Length)..].Trim();

        // On a loaded machine the kill can land a piece or two late: the disk is judged against
        // every save the log announced, not only the first one.
        var savedPieces = killedLog.Count(line => line.EndsWith("PlayerProgress: saved piece built", StringComparison.Ordinal));
        // A save begun but not reported as finished may or may not have reached the disk, so the
        // two counts are the lower and upper bounds for the pieces found there.
        var begunPieces = killedLog.Count(line => line.Contains("PlayerProgress: saving piece built:", StringComparison.Ordinal));

        using (var game = AppProcess.Start(["--headless", "--data-dir", data.Path, "--seed", "22"]))
        {
            Assert.True(
                AppProcess.WaitUntil(() => game.HasExited || data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
                $"the relaunched game never reached home; log:\n{Tail(data.ReadLog())}");
            if (game.HasExited)
            {
                Assert.Fail($"the relaunched game ended (exit code {game.ExitCode}); log:\n{Tail(data.ReadLog())}");
            }

            // Signal 15 is SIGTERM. The files are read only after the process has gone, so nothing
            // is still writing to them.
            game.Signal(15);
            Assert.True(game.WaitForExit(ExitLimit), "the relaunched game kept running after SIGTERM");
        }

        // Warnings and errors from the relaunch fail the test, except the line telling that an
        // interrupted save was finished, which a kill in the middle of a save can rightly cause.
        var complaints = data.ReadLog().Split('\n').Where(line => ComplaintLine().IsMatch(line) && !line.Contains("its save was finished from", StringComparison.Ordinal)).ToList();
        Assert.True(complaints.Count == 0, "the relaunch complained:\n" + string.Join('\n', complaints));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        using var stored = JsonDocument.Parse(settings.RootElement.GetProperty(AppData.StoredKey).GetString()!);
        var kept = new ProgressValues(
            stored.RootElement.GetProperty("level").GetInt32(),
            stored.RootElement.GetProperty("diamond").GetSingle(),
            stored.RootElement.GetProperty("BoxKeyNum").GetInt32());
        // The judge gets the whole killed log, the values found on disk and the values the profile
        // began with, and its Detail becomes the failure message.
        var verdict = ProgressLog.Judge(killedLog, kept, new ProgressValues(profile.level, profile.diamond, profile.BoxKeyNum));
        Assert.True(verdict.Ok, verdict.Detail);

        using var pieces = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, JsonManager.BuildSaveData + ".json")));
        // ToDictionary throws on a repeated BuildItem, so a piece stored twice fails here.
        var states = pieces.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("BuildItem").GetString()!, e => e.GetProperty("UnLock").GetInt32());
        var built = states.Count(s => s.Value == BuildLayer.Built);
        Assert.Equal(BuildLayer.Built, states[piece]);
        // With one save finished and two begun, one or two built pieces are both right; none or
        // three are not.
        Assert.InRange(built, savedPieces, begunPieces);
        // The piece states and buildNum live in different files, so this catches a kill that left
        // one ahead of the other.
        Assert.Equal(built, stored.RootElement.GetProperty("buildNum").GetInt32());
    }

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(12));


    /// <summary>
    /// Matches a line that opens with a bracketed number, padded or not, followed by "warn " or
    /// "error", such as "[  12] warn ".
    /// </summary>
    [GeneratedRegex(@"^\[\s*\d+\] (warn |error)", RegexOptions.CultureInvariant)]
    private static partial Regex ComplaintLine();
}
