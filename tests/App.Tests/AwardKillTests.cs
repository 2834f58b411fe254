/*
 * Two processes run in turn over one temporary data folder, and the log of the first says what the
 * files must hold after the second. A seeded profile goes into settings.json, the first game plays
 * until LogTail sees the prize saved, and KillHard ends it. The log, read into memory, then yields
 * the diamonds paid and the prize's item id. The second game loads the same folder and is told to
 * quit, and only then are the JSON files parsed and compared. The order matters: the log must be
 * copied before it is deleted, and deleted before the relaunch.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>
/// The built game plays headless autoplay from level 3, whose settlement opens award mode; it is
/// killed with SIGKILL the moment the log says the prize was saved. The relaunched game holds the
/// diamonds and the item the prize paid, read from the files as any start reads them.
/// </summary>
public sealed partial class AwardKillTests
{
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void An_award_prize_survives_a_SIGKILL_right_after_it_is_paid()
    {
        using var data = new TempFolder();
        // The values asserted at the end start here: level 3 must become 4, and the third mode
        // count must go from 0 to 1.
        var profile = new AppData { id = "kill-test", level = 3, diamond = 0f, allModeCount = [2, 1, 0], nextPlayMode = 0, isHadRateGame = true };
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [AppData.StoredKey] = profile.ToJson() }));

        List<string> killedLog;
        using (var game = AppProcess.Start(["--autoplay", "2", "--headless", "--ads", "success", "--data-dir", data.Path, "--seed", "5"]))
        {
            // The wait also ends when the game exits or the limit passes, leaving saved null. The
            // kill comes before any assertion, since time spent in between would let the game play
            // on and save again.
            var tail = new LogTail(data.LogFile);
            var saved = tail.WaitForLine(line => line.EndsWith("PlayerProgress: saved award prize", StringComparison.Ordinal), () => game.HasExited, SaveLimit);
            var killed = game.KillHard();
            Assert.True(saved is not null, $"no \"saved award prize\" line; log tail:\n{Tail(data.ReadLog())}\nstderr:\n{game.StdErr}");
            // A process ended by signal 9 reports 128 + 9 = 137, so any other code means the game
            // ended by itself and the test proved nothing.
            Assert.True(killed && game.ExitCode == 128 + 9, $"the game was not killed but ended by itself (exit code {game.ExitCode})");
            killedLog = [.. data.ReadLog().Split('\n')];
        }

        // The relaunch is awaited by a line in this same file, so a "Hand-over done" left by the
        // killed run would end that wait at once.
        File.Delete(data.LogFile);
        var prizeSave = killedLog.FindIndex(line => line.Contains("PlayerProgress: saving award prize:", StringComparison.Ordinal));
        Assert.True(prizeSave >= 0, "the prize's save was logged as done but never as begun");
        var paidDiamond = SavingLine().Match(killedLog[prizeSave]).Groups["diamond"].Value;
        // A later save with another diamond amount means the game went on before the kill, and the
        // disk could rightly hold that newer amount. Later saves that repeat the paid amount do no
        // harm and are let through.
        var later = killedLog.Skip(prizeSave + 1).FirstOrDefault(line => SavingLine().Match(line) is { Success: true } m && m.Groups["diamond"].Value != paidDiamond);
        Assert.True(later is null, $"the kill came too late, after \"{later}\"");
        var collected = killedLog.LastOrDefault(line => line.Contains("Autoplay: collecting the award prize ", StringComparison.Ordinal));
        Assert.NotNull(collected);
        // The item id is the last word of the line: one ending in "prize 11005" gives 11005.
        var prize = int.Parse(collected.Split(' ')[^1], CultureInfo.InvariantCulture);

        // The relaunch reads the files and quits normally on SIGTERM, writing what it holds.
        using (var game = AppProcess.Start(["--headless", "--data-dir", data.Path, "--seed", "6"]))
        {
            // An early exit ends the wait too, so the next assertion tells a game that reached
            // home from one that died on the way.
            Assert.True(
                AppProcess.WaitUntil(() => game.HasExited || data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
                $"the relaunched game never reached home; log:\n{Tail(data.ReadLog())}");
            Assert.False(game.HasExited, "the relaunched game ended by itself");
            game.Signal(15);
            Assert.True(game.WaitForExit(ExitLimit), "the relaunched game kept running after SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }

        // The profile is stored as a JSON string inside the settings object, so it takes a second
        // parse to reach its fields.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        using var stored = JsonDocument.Parse(settings.RootElement.GetProperty(AppData.StoredKey).GetString()!);
        Assert.Equal(4, stored.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(float.Parse(paidDiamond, CultureInfo.InvariantCulture), stored.RootElement.GetProperty("diamond").GetSingle());
        Assert.Equal(1, stored.RootElement.GetProperty("allModeCount")[2].GetInt32());
        // Ids 11000 to 11002 are not looked up in the item file. For any other id, Single fails on
        // a missing entry and on a duplicate one.
        if (prize is < 11000 or > 11002)
        {
            using var items = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, JsonManager.ItemSaveData + ".json")));
            var entry = items.RootElement.EnumerateArray().Single(e => e.GetProperty("ID").GetInt32() == prize);
            Assert.True(entry.GetProperty("Count").GetInt32() >= 1, $"item {prize} was won but is not in the item file");
        }
    }

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(12));

    /// <summary>
    /// The reason before the colon may be any text, and diamond takes everything up to the next
    /// space. A line cut off before its BoxKeyNum value does not match.
    /// </summary>
    [GeneratedRegex(@"PlayerProgress: saving .+: level=\S+ diamond=(?<diamond>\S+) BoxKeyNum=\S+\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex SavingLine();
}
