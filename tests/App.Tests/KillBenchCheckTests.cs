/*
 * Feeds hand-written log lines and settings texts to ProgressLog.Judge and StoredFiles.ReadProfile
 * and compares the outcome with the expected one; no game process runs. Saving and Saved build the
 * log lines, so the tables read as short histories of a run: which save was announced, which was
 * finished, and what the disk held afterwards. First ties the two halves together, being both a
 * saved state in the histories and the profile that the valid settings text must yield.
 */
using Bench;

namespace TableTrick.App.Tests;

/// <summary>The kill benchmark's reading of the save lines and of the stored files: a wrong judge would hide lost progress.</summary>
public sealed class KillBenchCheckTests
{
    private const string Prefix = "[   120] info  ";

    /// <summary>
    /// Arguments are level, diamonds and box keys. The three differ in level and diamonds, so a
    /// match tells which save the disk holds. The fractions are exact in a float, which lets
    /// equality be strict.
    /// </summary>
    private static readonly ProgressValues Start = new(2, 300f, 1);
    private static readonly ProgressValues First = new(3, 400.5f, 1);
    private static readonly ProgressValues Second = new(4, 1234.75f, 2);

    /// <summary>
    /// Columns: description, log, values on disk, values before the run, expected verdict; null
    /// means no profile. With First finished and Second only announced, the disk may hold either,
    /// but Start fails because a finished save was lost.
    /// </summary>
    public static TheoryData<string, string[], ProgressValues?, ProgressValues?, bool> Cases => new()
    {
        { "no save lines at all", ["[     0] info  Quit"], Start, Start, true },
        { "a finished save that is on disk", [Saving("settle", First), Saved("settle")], First, Start, true },
        { "a finished save that is not on disk", [Saving("settle", First), Saved("settle")], Start, Start, false },
        { "a finished save and no profile on disk", [Saving("settle", First), Saved("settle")], null, null, false },
        { "killed mid-save, new values on disk", [Saving("settle", First), Saved("settle"), Saving("box key", Second)], Second, Start, true },
        { "killed mid-save, the save before on disk", [Saving("settle", First), Saved("settle"), Saving("box key", Second)], First, Start, true },
        { "killed mid-save, older values on disk", [Saving("settle", First), Saved("settle"), Saving("box key", Second)], Start, Start, false },
        { "killed in the run's first save, the run's start on disk", [Saving("settle", First)], Start, Start, true },
        { "killed in the first save ever, nothing on disk", [Saving("settle", First)], null, null, true },
        { "a save line cut off by the kill is no save", [Saving("settle", First), Saved("settle"), Prefix + "PlayerProgress: saving box key: level=4 diam"], First, Start, true },
        { "a saved line of another reason does not finish it", [Saving("settle", First), Saved("settle"), Saving("box key", Second), Saved("settle")], First, Start, true },
        { "the reason may hold a colon", [Saving("shop: skin", Second), Saved("shop: skin")], Second, Start, true },
        { "diamonds compare exactly", [Saving("settle", First), Saved("settle")], First with { Diamond = 400.25f }, Start, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_disk_is_judged_against_the_last_save_the_log_announced(string what, string[] log, ProgressValues? onDisk, ProgressValues? beforeRun, bool ok)
    {
        var verdict = ProgressLog.Judge(log, onDisk, beforeRun);
        Assert.True(verdict.Ok == ok, $"{what}: {verdict.Detail}");
    }

    [Fact]
    public void Save_lines_are_counted()
    {
        // Two saves begin and only "a" finishes, hence the expected pair (2, 1).
        var verdict = ProgressLog.Judge([Saving("a", First), Saved("a"), Saving("b", Second)], Second, null);
        Assert.Equal((2, 1), (verdict.SavingLines, verdict.SavedLines));
    }

    public static TheoryData<string, string, bool> Settings => new()
    {
        { "a profile", """{"AppData":"{\"level\":3,\"diamond\":400.5,\"BoxKeyNum\":1}","TaskManager":"x"}""", true },
        { "not JSON", """{"AppData":"{\"lev""", false },
        { "an array", "[]", false },
        { "a value that is no string", """{"AppData":"{\"level\":3,\"diamond\":400.5,\"BoxKeyNum\":1}","n":5}""", false },
        { "AppData that is no object", """{"AppData":"[1]"}""", false },
        { "AppData that is cut off", """{"AppData":"{\"level\":3,\"dia"}""", false },
        { "AppData without the fields", """{"AppData":"{\"level\":3}"}""", false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_must_be_an_object_of_strings_with_a_profile_object(string what, string text, bool ok)
    {
        var failures = new List<string>();
        var profile = StoredFiles.ReadProfile(text, failures);
        // Reads as (failures.Count == 0) == ok, so a bad text that reports no failure fails the
        // test too.
        Assert.True(failures.Count == 0 == ok, $"{what}: {string.Join("; ", failures)}");
        if (ok)
        {
            // The one valid row spells out First's numbers (3, 400.5, 1); change both together.
            Assert.Equal(First, profile);
        }
    }

    /// <summary>
    /// The values are printed by ProgressValues itself, so its text form must stay one that Judge
    /// can parse.
    /// </summary>
    private static string Saving(string reason, ProgressValues values) => Prefix + $"PlayerProgress: saving {reason}: {values}";

    private static string Saved(string reason) => Prefix + $"PlayerProgress: saved {reason}";
}
