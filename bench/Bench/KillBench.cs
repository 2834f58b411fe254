using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The built game playing headless autoplay is killed (SIGKILL) at random moments and restarted on
/// the same data folder. After every kill each stored file must parse, and the profile on disk
/// must hold what the log last said was saved.
/// </summary>
public sealed class KillBench : IBenchmark
{
    private const int Kills = 200;
    private const double ShortestLife = 0.05;
    // The first level ends about 2.6 s after start (start-up about 1 s): kills up to 4 s land in
    // the first settlements and their saves, not only in start-up.
    private const double LongestLife = 4.0;
    private const int Seed = 20261225;

    private static readonly string[] ArrayFiles = ["ItemSaveData.json", "BuildSaveData.json", "SkinSaveData.json"];

    public string Name => "kill";

    public string Description => $"{Kills} SIGKILLs of headless autoplay at random moments ({ShortestLife}–{LongestLife} s): stored files parse, saved progress is on disk";

    public void Run()
    {
        var app = BuiltApp.Find();
        if (app is null)
        {
            Console.WriteLine("kill: the game could not be built; nothing run");
            Environment.ExitCode = 1;
            return;
        }

        Console.WriteLine($"game: {app}");
        var data = Path.Combine(Path.GetTempPath(), "tabletrick-bench-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var random = new Random(Seed);
        var watch = Stopwatch.StartNew();
        int kills = 0, endedAlone = 0, filesChecked = 0, parseFailures = 0, mismatches = 0, savingLines = 0, savedLines = 0;
        ProgressValues? before = null;
        var highestLevel = 0;
        for (var round = 0; round < Kills; round++)
        {
            var life = TimeSpan.FromSeconds(ShortestLife + (random.NextDouble() * (LongestLife - ShortestLife)));
            var exit = RunAndKill(app, data, random.Next(), life);
            if (exit is { } code)
            {
                endedAlone++;
                Console.WriteLine($"  run {round}: ended by itself with code {code} before its kill");
            }
            else
            {
                kills++;
            }

            // Read at once: the next start moves this log aside.
            var log = ReadLines(Path.Combine(data, "logs", "game.log"));
            var disk = StoredFiles.Check(data, ArrayFiles, out var checkedNow, out var failures);
            filesChecked += checkedNow;
            parseFailures += failures.Count;
            foreach (var failure in failures)
            {
                Console.WriteLine($"  run {round}: {failure}");
            }

            var verdict = ProgressLog.Judge(log, disk, before);
            savingLines += verdict.SavingLines;
            savedLines += verdict.SavedLines;
            if (!verdict.Ok)
            {
                mismatches++;
                Console.WriteLine($"  run {round} (killed after {life.TotalSeconds:F2} s): {verdict.Detail}");
            }

            before = disk ?? before;
            highestLevel = Math.Max(highestLevel, disk?.Level ?? 0);
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        Console.WriteLine($"kills {kills}, runs that ended before their kill {endedAlone}, files checked {filesChecked}, parse failures {parseFailures}, mismatches {mismatches}");
        Console.WriteLine(savingLines == 0
            ? "0 progress lines: the game logged no \"PlayerProgress: saving\" line, so no saved progress could be compared"
            : $"progress lines: {savingLines} saving, {savedLines} saved");
        Console.WriteLine($"highest level on disk {highestLevel}");
        Console.WriteLine($"wall {watch.Elapsed.TotalSeconds:F0} s");
        if (parseFailures > 0 || mismatches > 0)
        {
            Environment.ExitCode = 1;
        }
    }

    /// <summary>Starts the game, kills it after <paramref name="life"/>; its exit code when it ended first, else null.</summary>
    private static int? RunAndKill(string app, string data, int seed, TimeSpan life)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[app, "--autoplay", "1000", "--headless", "--data-dir", data, "--seed", seed.ToString(CultureInfo.InvariantCulture)])
        {
            info.ArgumentList.Add(arg);
        }

        using var process = new Process { StartInfo = info };

        // Drained and dropped: a full pipe would stall the game instead of letting it be killed mid-work.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (process.WaitForExit(life))
        {
            process.WaitForExit();
            return process.ExitCode;
        }

        // SIGKILL on Unix: no handler, no quit hooks, no flush.
        process.Kill();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the killed game did not go away");
        }

        return null;
    }

    private static List<string> ReadLines(string path)
    {
        try
        {
            return [.. File.ReadAllLines(path)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}

/// <summary>The progress the profile holds that the log's save lines name.</summary>
public readonly record struct ProgressValues(int Level, float Diamond, int BoxKeyNum)
{
    public override string ToString() => $"level={Level} diamond={Diamond.ToString("R", CultureInfo.InvariantCulture)} BoxKeyNum={BoxKeyNum}";
}

/// <summary>The outcome of comparing a run's log with the profile on disk after the run was killed.</summary>
public sealed record ProgressVerdict(bool Ok, int SavingLines, int SavedLines, string Detail);

/// <summary>
/// Reads the lines the progress owner logs around every save: "PlayerProgress: saving REASON:
/// level=L diamond=D BoxKeyNum=K" before writing, "PlayerProgress: saved REASON" once the profile
/// and the inventory are on disk.
/// </summary>
public static partial class ProgressLog
{
    /// <summary>
    /// The profile on disk after a kill must hold the last save the log announced when that save
    /// finished; when the kill came in the middle of it, either that save or the one before it
    /// (from this log, else what was on disk when the run began).
    /// </summary>
    public static ProgressVerdict Judge(IEnumerable<string> lines, ProgressValues? onDisk, ProgressValues? beforeRun)
    {
        var saving = 0;
        var saved = 0;
        (string Reason, ProgressValues Values)? last = null;
        var lastFinished = false;
        ProgressValues? previousFinished = beforeRun;
        var open = new Dictionary<string, ProgressValues>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (SavingLine().Match(line) is { Success: true } start && TryValues(start, out var values))
            {
                saving++;
                if (last is { } earlier && lastFinished)
                {
                    previousFinished = earlier.Values;
                }

                last = (start.Groups["reason"].Value, values);
                lastFinished = false;
                open[last.Value.Reason] = values;
            }
            else if (SavedLine().Match(line) is { Success: true } end)
            {
                saved++;
                var reason = end.Groups["reason"].Value;
                if (open.Remove(reason, out var finished))
                {
                    if (last is { } current && current.Reason == reason && current.Values == finished)
                    {
                        lastFinished = true;
                    }
                    else
                    {
                        previousFinished = finished;
                    }
                }
            }
        }

        if (last is not { } final)
        {
            return new ProgressVerdict(true, saving, saved, "no progress lines");
        }

        if (lastFinished)
        {
            return onDisk == final.Values
                ? new ProgressVerdict(true, saving, saved, $"on disk: {final.Values}")
                : new ProgressVerdict(false, saving, saved, $"saved \"{final.Reason}\" {final.Values}, but the disk holds {Show(onDisk)}");
        }

        return onDisk == final.Values || onDisk == previousFinished
            ? new ProgressVerdict(true, saving, saved, $"killed while saving \"{final.Reason}\"; on disk: {Show(onDisk)}")
            : new ProgressVerdict(false, saving, saved, $"killed while saving \"{final.Reason}\" {final.Values}; the disk holds {Show(onDisk)}, not that nor the save before ({Show(previousFinished)})");
    }

    private static string Show(ProgressValues? values) => values?.ToString() ?? "no profile";

    private static bool TryValues(Match match, out ProgressValues values)
    {
        var ok = int.TryParse(match.Groups["level"].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
            & float.TryParse(match.Groups["diamond"].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var diamond)
            & int.TryParse(match.Groups["box"].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var box);
        values = new ProgressValues(level, diamond, box);
        return ok;
    }

    [GeneratedRegex(@"PlayerProgress: saving (?<reason>.+): level=(?<level>-?\d+) diamond=(?<diamond>\S+) BoxKeyNum=(?<box>-?\d+)\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex SavingLine();

    [GeneratedRegex(@"PlayerProgress: saved (?<reason>.+?)\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex SavedLine();
}

/// <summary>Checks the stored files of a data folder: settings, the profile inside them, the inventory arrays.</summary>
public static class StoredFiles
{
    /// <summary>The profile's progress values, or null when none is stored; every file that exists is checked, failures described.</summary>
    public static ProgressValues? Check(string folder, IReadOnlyList<string> arrayFiles, out int filesChecked, out List<string> failures)
    {
        failures = [];
        filesChecked = 0;
        ProgressValues? profile = null;
        var settingsPath = Path.Combine(folder, "settings.json");
        if (File.Exists(settingsPath))
        {
            filesChecked++;
            profile = ReadProfile(File.ReadAllText(settingsPath), failures);
        }

        foreach (var name in arrayFiles)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                continue;
            }

            filesChecked++;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(path));
                if (document.RootElement.ValueKind != JsonValueKind.Array)
                {
                    failures.Add($"{name} is a JSON {document.RootElement.ValueKind}, not an array");
                }
            }
            catch (JsonException e)
            {
                failures.Add($"{name} does not parse: {e.Message}");
            }
        }

        return profile;
    }

    /// <summary>Reads settings.json's text: an object of strings whose "AppData" is a JSON object with the progress fields.</summary>
    public static ProgressValues? ReadProfile(string settingsText, List<string> failures)
    {
        try
        {
            using var settings = JsonDocument.Parse(settingsText);
            if (settings.RootElement.ValueKind != JsonValueKind.Object)
            {
                failures.Add($"settings.json is a JSON {settings.RootElement.ValueKind}, not an object");
                return null;
            }

            string? appData = null;
            foreach (var member in settings.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    failures.Add($"settings.json: \"{member.Name}\" is a JSON {member.Value.ValueKind}, not a string");
                }
                else if (member.Name == "AppData")
                {
                    appData = member.Value.GetString();
                }
            }

            if (appData is null)
            {
                return null;
            }

            using var profile = JsonDocument.Parse(appData);
            var root = profile.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                failures.Add($"settings.json: \"AppData\" is a JSON {root.ValueKind}, not an object");
                return null;
            }

            if (!root.TryGetProperty("level", out var level) || !level.TryGetInt32(out var levelValue)
                || !root.TryGetProperty("diamond", out var diamond) || !diamond.TryGetSingle(out var diamondValue)
                || !root.TryGetProperty("BoxKeyNum", out var box) || !box.TryGetInt32(out var boxValue))
            {
                failures.Add("settings.json: \"AppData\" lacks a number level, diamond or BoxKeyNum");
                return null;
            }

            return new ProgressValues(levelValue, diamondValue, boxValue);
        }
        catch (JsonException e)
        {
            failures.Add($"settings.json does not parse: {e.Message}");
            return null;
        }
    }
}

/// <summary>Finds the game's build (TableTrick.dll beside its content) in this tree, building it when it is missing.</summary>
internal static class BuiltApp
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static string? Find()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "TableTrick.slnx")))
        {
            root = root.Parent;
        }

        if (root is null)
        {
            return null;
        }

        var project = Path.Combine(root.FullName, "src", "App", "App.csproj");
        var dll = Path.Combine(root.FullName, "src", "App", "bin", Configuration, "net10.0", "TableTrick.dll");
        if (File.Exists(dll))
        {
            return dll;
        }

        Console.WriteLine($"building the game ({Configuration})...");
        using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", Configuration, "-v", "q", "-nologo"]) { UseShellExecute = false })!;
        if (!build.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            build.Kill(entireProcessTree: true);
            return null;
        }

        return build.ExitCode == 0 && File.Exists(dll) ? dll : null;
    }
}
