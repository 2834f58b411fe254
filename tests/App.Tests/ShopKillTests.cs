using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Bench;
using Enums;
using TableTrick.App.Tests.Support;
using Xunit.Abstractions;

namespace TableTrick.App.Tests;

/// <summary>
/// The built game, playing headless autoplay on a data folder made so that it goes shopping at
/// once, is killed with SIGKILL the moment the log says the purchase or the draw was saved. The
/// relaunched game then holds the diamonds, the skins with their video counts, the worn skin and
/// the chosen prop that were saved, read from the files as any start reads them.
/// </summary>
public sealed partial class ShopKillTests(ITestOutputHelper output)
{
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    /// <summary>What a level-1 grid's diamond draw can win here: the locked skins on its first page.</summary>
    private static readonly int[] DrawCandidates = [2, 3];

    private static readonly Dictionary<string, KillCase> Cases = new(StringComparer.Ordinal)
    {
        // Level 3 with 1,000 diamonds: the cheapest prop on sale is the pizza, at 80. The skins
        // are the first run's: the classic kid worn, the rest locked, no videos watched.
        ["a prop bought"] = new(
            Level: 3,
            Diamond: 1000f,
            SkinIdx: -1,
            PropIdx: -1,
            Skins: null,
            SavedReason: "prop bought",
            Expect: stored =>
            {
                // Day one of the sign-in, collected at the first home, paid 10 before the shopping.
                Assert.Equal(930f, stored.Diamond);
                Assert.Equal(10003, stored.PropIdx);
                Assert.Equal(1, stored.ItemUnlocked.GetValueOrDefault(10003));
                Assert.Equal(1, stored.SkinIdx);
                Assert.Equal("1:Used 2:Lock 3:Lock 4:Lock 5:Lock 6:Lock 7:Lock/0 8:Lock/0 9:Lock/0", stored.Skins);
            }),

        // Level 0, so no prop is on sale and the player draws a skin for 500. The dino is worn
        // (five videos watched) and the robot is two videos along: the draw rewrites the whole
        // skin file, which must put the dino back on the shelf and keep both video counts.
        ["a skin drawn and worn in place of another"] = new(
            Level: 0,
            Diamond: 1000f,
            SkinIdx: 9,
            PropIdx: 10001,
            Skins: """[{"ID":1,"State":1},{"ID":2,"State":0},{"ID":3,"State":0},{"ID":4,"State":0},{"ID":5,"State":0},{"ID":6,"State":0},{"ID":7,"State":0,"VideoNum":2},{"ID":8,"State":0,"VideoNum":0},{"ID":9,"State":2,"VideoNum":5}]""",
            SavedReason: "skin drawn",
            Expect: stored =>
            {
                Assert.Equal(510f, stored.Diamond);
                Assert.Equal(10001, stored.PropIdx);
                Assert.Contains(stored.SkinIdx, DrawCandidates);
                string State(int id) => id == stored.SkinIdx ? "Used" : "Lock";
                Assert.Equal($"1:UnLock 2:{State(2)} 3:{State(3)} 4:Lock 5:Lock 6:Lock 7:Lock/2 8:Lock/0 9:UnLock/5", stored.Skins);
            }),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_shop_save_survives_a_SIGKILL_right_after_it(string name)
    {
        var shopCase = Cases[name];
        using var data = new TempFolder();
        Prepare(data.Path, shopCase);

        // The run that shops, killed the moment its save is logged as done.
        List<string> killedLog;
        using (var game = AppProcess.Start(["--autoplay", "3", "--headless", "--data-dir", data.Path, "--seed", "11"]))
        {
            var tail = new LogTail(data.LogFile);
            var saved = tail.WaitForLine(line => line.EndsWith("PlayerProgress: saved " + shopCase.SavedReason, StringComparison.Ordinal), () => game.HasExited, SaveLimit);
            var killed = game.KillHard();
            Assert.True(saved is not null, $"no \"saved {shopCase.SavedReason}\" line; log tail:\n{Tail(data.ReadLog())}\nstderr:\n{game.StdErr}");
            Assert.True(killed && game.ExitCode == 128 + 9, $"the game was not killed but ended by itself (exit code {game.ExitCode}); log tail:\n{Tail(data.ReadLog())}");

            killedLog = [.. data.ReadLog().Split('\n')];
        }

        // Gone before the relaunch, so that the wait for its start cannot find this run's lines.
        File.Delete(data.LogFile);

        Assert.DoesNotContain(killedLog, line => line.TrimEnd().EndsWith(" Quit", StringComparison.Ordinal));
        var shopSave = killedLog.FindIndex(line => line.Contains("PlayerProgress: saving " + shopCase.SavedReason + ":", StringComparison.Ordinal));
        Assert.True(shopSave >= 0, "the shop's save was logged as done but never as begun");
        output.WriteLine($"killed {FrameOf(killedLog.LastOrDefault(line => FrameOf(line) >= 0) ?? "") - FrameOf(killedLog[shopSave])} frames after the shop's save");
        var kept = Relaunch(data);

        // The whole log against the disk (a kill mid-way through a later save may keep it or the one before)...
        var verdict = ProgressLog.Judge(killedLog, new ProgressValues(kept.Level, kept.Diamond, kept.BoxKeyNum), new ProgressValues(shopCase.Level, shopCase.Diamond, 0));
        Assert.True(verdict.Ok, verdict.Detail);

        // ...and the shop's own save: no save after it may have changed the diamonds (the kill would have come a level late).
        var shopDiamond = SavingLine().Match(killedLog[shopSave]).Groups["diamond"].Value;
        var later = killedLog.Skip(shopSave + 1).FirstOrDefault(line => SavingLine().Match(line) is { Success: true } m && m.Groups["diamond"].Value != shopDiamond);
        Assert.True(later is null, $"the kill came too late, after \"{later}\"");
        shopCase.Expect(kept);
    }

    /// <summary>
    /// A data folder as a player's earlier run leaves it: the profile in the settings file, made
    /// by the game's own profile record; the skin file when the case needs one (the other files
    /// the game makes at its first start, as for every new player).
    /// </summary>
    private static void Prepare(string folder, KillCase shopCase)
    {
        var profile = new AppData
        {
            id = "kill-test",
            level = shopCase.Level,
            diamond = shopCase.Diamond,
            skinIdx = shopCase.SkinIdx,
            propIdx = shopCase.PropIdx,
        };
        File.WriteAllText(Path.Combine(folder, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [AppData.StoredKey] = profile.ToJson() }));
        if (shopCase.Skins is { } skins)
        {
            File.WriteAllText(Path.Combine(folder, JsonManager.SkinSaveDataName + ".json"), skins);
        }
    }

    /// <summary>
    /// Starts the game again on the folder, up to home, and quits it with SIGTERM: its quit hooks
    /// write the profile it holds, and the inventory files are what it reads. Returns what the
    /// files then hold.
    /// </summary>
    private static Stored Relaunch(TempFolder data)
    {
        using var game = AppProcess.Start(["--headless", "--data-dir", data.Path, "--seed", "12"]);
        Assert.True(
            AppProcess.WaitUntil(() => game.HasExited || data.ReadLog().Contains("Hand-over done", StringComparison.Ordinal), StartLimit),
            $"the relaunched game never reached home; log:\n{Tail(data.ReadLog())}\nstderr:\n{game.StdErr}");
        if (game.HasExited)
        {
            Assert.Fail($"the relaunched game ended (exit code {game.ExitCode}); log:\n{Tail(data.ReadLog())}\nstderr:\n{game.StdErr}");
        }

        game.Signal(15);
        Assert.True(game.WaitForExit(ExitLimit), "the relaunched game kept running after SIGTERM");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr:\n{game.StdErr}");

        // A kill in the middle of a later save is finished by this start, and says so; nothing else may complain.
        var complaints = data.ReadLog().Split('\n').Where(line => ComplaintLine().IsMatch(line) && !line.Contains("its save was finished from", StringComparison.Ordinal)).ToList();
        Assert.True(complaints.Count == 0, "the relaunch complained:\n" + string.Join('\n', complaints));
        return Stored.Read(data.Path);
    }

    private static int FrameOf(string line) => FrameLine().Match(line) is { Success: true } m ? int.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture) : -1;

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(12));

    [GeneratedRegex(@"PlayerProgress: saving .+: level=\S+ diamond=(?<diamond>\S+) BoxKeyNum=\S+\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex SavingLine();

    [GeneratedRegex(@"^\[\s*(?<frame>\d+)\] ", RegexOptions.CultureInvariant)]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"^\[\s*\d+\] (warn |error)", RegexOptions.CultureInvariant)]
    private static partial Regex ComplaintLine();

    private sealed record KillCase(int Level, float Diamond, int SkinIdx, int PropIdx, string? Skins, string SavedReason, Action<Stored> Expect);

    /// <summary>What the data folder holds of what the shop changes; the skins as "ID:State", with "/VideoNum" where the file keeps a count.</summary>
    private sealed record Stored(int Level, float Diamond, int BoxKeyNum, int SkinIdx, int PropIdx, string Skins, Dictionary<int, int> ItemUnlocked)
    {
        public static Stored Read(string folder)
        {
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "settings.json")));
            using var profile = JsonDocument.Parse(settings.RootElement.GetProperty(AppData.StoredKey).GetString()!);
            var p = profile.RootElement;

            var skins = string.Join(' ', ReadArray(folder, JsonManager.SkinSaveDataName)
                .OrderBy(entry => entry.GetProperty("ID").GetInt32())
                .Select(entry => string.Create(CultureInfo.InvariantCulture, $"{entry.GetProperty("ID").GetInt32()}:{(SkinState)entry.GetProperty("State").GetInt32()}")
                    + (entry.TryGetProperty("VideoNum", out var videos) ? "/" + videos.GetInt32().ToString(CultureInfo.InvariantCulture) : "")));

            var items = new Dictionary<int, int>();
            foreach (var entry in ReadArray(folder, JsonManager.ItemSaveData))
            {
                items[entry.GetProperty("ID").GetInt32()] = entry.GetProperty("UnLock").GetInt32();
            }

            return new Stored(
                p.GetProperty("level").GetInt32(),
                p.GetProperty("diamond").GetSingle(),
                p.GetProperty("BoxKeyNum").GetInt32(),
                p.GetProperty("skinIdx").GetInt32(),
                p.GetProperty("propIdx").GetInt32(),
                skins,
                items);
        }

        private static List<JsonElement> ReadArray(string folder, string jsonName)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, jsonName + ".json")));
            return [.. document.RootElement.EnumerateArray().Select(e => e.Clone())];
        }
    }
}
