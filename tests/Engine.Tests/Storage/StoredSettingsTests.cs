/*
 * Checks StoredSettings and AtomicFile on real files in a temporary folder. A typical test writes
 * a good file with SaveGood, damages or removes something on disk, opens the store again, and then
 * looks at three things: the values read, the files left behind and the lines logged. Loading and
 * repair happen in the constructor, so Open is the step that acts. xUnit makes a new instance for
 * each test case, which gives each its own folder and log, and Dispose removes the folder.
 */
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// The value is itself JSON, so its quotes must be escaped on saving and come back unchanged.
    /// </summary>
    private const string Profile = "{\"level\":7,\"diamond\":350}";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tt-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();
    /// <summary>
    /// Only stores that are given the log field write here. Those made with a new Logger leave no
    /// trace, which keeps the counts of entries exact.
    /// </summary>
    private readonly CaptureLogSink captured = new();

    public StoredSettingsTests()
    {
        Directory.CreateDirectory(folder);
        log.AddSink(captured);
    }

    private string SettingsPath => Path.Combine(folder, "settings.json");

    private string BackupPath => SettingsPath + StoredSettings.BackupExtension;

    /// <summary>Ways a settings file is found damaged, each writing over (or in place of) a good file.</summary>
    private static readonly Dictionary<string, Action<string>> Damage = new()
    {
        ["empty"] = p => File.WriteAllText(p, ""),
        ["blank"] = p => File.WriteAllText(p, "  \n "),
        ["cut short"] = p => File.WriteAllText(p, File.ReadAllText(p)[..20]),
        ["garbled"] = p => File.WriteAllBytes(p, [.. File.ReadAllBytes(p).Select((b, i) => i % 7 == 3 ? (byte)'}' : b)]),
        ["null"] = p => File.WriteAllText(p, "null"),
        ["an array"] = p => File.WriteAllText(p, "[1,2,3]"),
        ["a bare string"] = p => File.WriteAllText(p, "\"AppData\""),
        ["not UTF-8"] = p => File.WriteAllBytes(p, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'"', (byte)'}']),
        ["a lone surrogate"] = p => File.WriteAllText(p, "{\"AppData\":\"\\ud800\"}"),
        ["over 1 MiB"] = p => File.WriteAllText(p, "{\"pad\":\"" + new string('x', 1100 * 1024) + "\"}"),
        ["a directory"] = p =>
        {
            // A directory can't take the name of an existing file, so the file goes first. The
            // file put inside shows later whether the directory was moved with its contents.
            File.Delete(p);
            Directory.CreateDirectory(p);
            File.WriteAllText(Path.Combine(p, "inside"), "kept");
        },
    };

    /// <summary>
    /// Only the names go through the theory, and the test looks the action up again. Some cases are
    /// less plain than others: 0xC3 must be followed by a continuation byte and 0x28 is none, the
    /// lone surrogate is plain ASCII on disk and fails only as text, and the padding of 1100 * 1024
    /// = 1126400 characters exceeds 1048576.
    /// </summary>
    public static TheoryData<string> DamageCases => [.. Damage.Keys];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Saved_values_come_back_with_a_copy_beside_them_and_nothing_half_written()
    {
        var settings = Open();
        settings.SetString("AppData", Profile);
        settings.SetInt("volume", 7);
        settings.Save();

        var reopened = Open();
        Assert.Equal((Profile, 7), (reopened.GetString("AppData"), reopened.GetInt("volume")));
        Assert.Equal("fallback", reopened.GetString("missing", "fallback"));
        Assert.Equal(File.ReadAllText(SettingsPath), File.ReadAllText(BackupPath));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // The first Open found no file at all, so this also shows that a fresh start is not
        // reported as a loss.
        Assert.Empty(captured.Entries);
    }

    /// <summary>The copy is written in place over the last one: a shorter text must not keep the longer one's tail.</summary>
    [Theory]
    [InlineData(new[] { 40, 5 })]
    [InlineData(new[] { 5, 40 })]
    [InlineData(new[] { 3000, 20, 3000, 3000, 1 })]
    public void After_every_save_the_copy_holds_the_file_exactly(int[] lengths)
    {
        // One store is used for the whole series, with texts that shrink, grow and repeat their
        // length, so each copy is written over the one before.
        var settings = Open();
        foreach (var length in lengths)
        {
            settings.SetString("AppData", new string('p', length));
            settings.Save();
            Assert.Equal(File.ReadAllBytes(SettingsPath), File.ReadAllBytes(BackupPath));
        }

        // With the main file broken, the next Open has to take the value from the copy, which
        // proves that it can be read and not merely that it is equal.
        File.WriteAllText(SettingsPath, "{ damaged");
        Assert.Equal(lengths[^1], Open().GetString("AppData").Length);
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_is_set_aside_and_the_last_good_copy_restored_in_one_line(string damage)
    {
        SaveGood();
        Damage[damage](SettingsPath);
        // In the directory case there are no bytes to read. The null then sends the check below to
        // the file inside.
        var damagedBytes = File.Exists(SettingsPath) ? File.ReadAllBytes(SettingsPath) : null;

        var settings = Open();

        Assert.Equal((Profile, "on"), (settings.GetString("AppData"), settings.GetString("music")));
        // A single entry means that damage, setting aside and restoring are reported together, and
        // that SaveGood added nothing.
        var line = Assert.Single(captured.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(SettingsPath, line.Message, StringComparison.Ordinal);
        Assert.EndsWith("restored from the last good copy", line.Message, StringComparison.Ordinal);

        // The search covers directories as well as files, since one case sets a directory aside.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, "settings.json.corrupt-*"));
        if (damagedBytes is not null)
        {
            // Bytes are compared because reading invalid UTF-8 as text would replace the bad parts
            // and hide a difference.
            Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        }
        else
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        }

        // Already healed on disk, and later saves leave the damaged copy alone.
        Assert.Equal(Profile, new StoredSettings(SettingsPath, new Logger()).GetString("AppData"));
        settings.SetString("later", "1");
        settings.Save();
        // There is still just one: saving over a healed file must not set anything aside again.
        Assert.Single(Directory.GetFileSystemEntries(folder, "settings.json.corrupt-*"));
        Assert.Equal((Profile, "1"), (Open().GetString("AppData"), Open().GetString("later")));
    }

    [Fact]
    public void Without_a_good_copy_a_damaged_file_gives_defaults_and_is_still_kept()
    {
        // SaveGood is not called here, so there is no copy to fall back on.
        File.WriteAllText(SettingsPath, "{ half a profi");

        var settings = Open();

        Assert.False(settings.HasKey("AppData"));
        var line = Assert.Single(captured.Errors);
        Assert.EndsWith("no good copy, starting with defaults", line, StringComparison.Ordinal);
        // Saving works again because the damaged file has been moved out of the way, and the check
        // on its text shows that it was not lost.
        settings.SetString("k", "v");
        settings.Save();
        Assert.Equal("{ half a profi", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"))));
        Assert.Equal("v", Open().GetString("k"));
    }

    [Fact]
    public void Every_damaged_file_keeps_its_own_name()
    {
        // The three opens follow each other so quickly that a name made from a coarse time alone
        // could repeat, and one file would then replace another.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(SettingsPath, "broken " + i);
            Open();
        }

        // The listing comes in no fixed order, so the texts are sorted before comparing.
        var kept = Directory.GetFiles(folder, "settings.json.corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    [Fact]
    public void A_lost_file_comes_back_from_the_copy()
    {
        SaveGood();
        // A missing file with a copy beside it counts as a loss and is logged as an error, unlike
        // a first start where neither exists.
        File.Delete(SettingsPath);

        Assert.Equal(Profile, Open().GetString("AppData"));
        Assert.Equal("Settings file " + SettingsPath + " is missing; restored from the last good copy", Assert.Single(captured.Errors));
        // The restore reaches the disk during Open, without waiting for a Save.
        Assert.True(File.Exists(SettingsPath));
    }

    [Fact]
    public void An_empty_object_is_valid_settings_and_the_copy_stays_readable_for_the_caller()
    {
        SaveGood();
        // An empty object parses, so the store takes it as it is: nothing is restored, set aside
        // or logged.
        File.WriteAllText(SettingsPath, "{}");

        var settings = Open();

        // Which keys must exist is the caller's business; the copy of the session start answers it.
        Assert.False(settings.HasKey("AppData"));
        // The old profile is offered separately from the current values, so the caller can decide
        // whether to use it.
        Assert.Equal(Profile, settings.GetLastGoodString("AppData"));
        Assert.Null(settings.GetLastGoodString("nothing"));
        Assert.Empty(captured.Entries);
    }

    /// <summary>
    /// The rows are text that does not parse, valid JSON that is not an object, and an empty file.
    /// Each must be recognised although the main file is good and the copy's values are not needed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_damaged_copy_beside_a_good_file_is_replaced_by_it_and_kept(string copy)
    {
        SaveGood();
        File.WriteAllText(BackupPath, copy);

        Assert.Equal(Profile, Open().GetString("AppData"));

        // This is a warning and not an error, since no setting was lost.
        var line = Assert.Single(captured.Warnings);
        Assert.StartsWith("Settings copy " + BackupPath, line, StringComparison.Ordinal);
        Assert.EndsWith("replaced by the good file", line, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(SettingsPath), File.ReadAllText(BackupPath));
        // The pattern includes the copy's own extension, so it finds a set-aside copy and not a
        // set-aside settings file.
        Assert.Equal(copy, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "settings.json.bak.corrupt-*"))));
    }

    [Fact]
    public void A_file_from_before_copies_were_kept_gets_one_quietly()
    {
        // Written by hand, the file has no copy. Opening it must make one with exactly the same
        // text, and without a log line, since nothing was wrong.
        File.WriteAllText(SettingsPath, "{\"AppData\":\"x\"}");
        Assert.Equal("x", Open().GetString("AppData"));
        Assert.Equal("{\"AppData\":\"x\"}", File.ReadAllText(BackupPath));
        Assert.Empty(captured.Entries);
    }

    [Fact]
    public void Values_that_are_not_text_are_kept_as_their_json()
    {
        // The number is read with GetInt, true comes back as the text of its JSON, the string
        // without its quotes, and the nested object as its raw JSON. A null counts as if the key
        // were absent.
        File.WriteAllText(SettingsPath, "{\"a\":12,\"b\":true,\"c\":null,\"d\":\"x\",\"e\":{\"f\":1}}");
        var settings = Open();
        Assert.Equal((12, "true", false, "x", "{\"f\":1}"), (settings.GetInt("a"), settings.GetString("b"), settings.HasKey("c"), settings.GetString("d"), settings.GetString("e")));
    }

    [Fact]
    public void A_file_that_cannot_be_set_aside_is_never_written_over()
    {
        // The set-aside name outgrows the file system's name limit, which stops even root.
        var path = Path.Combine(folder, new string('s', 240));
        // A name of 240 characters fits the usual limit of 255, but not with the longer ending of
        // a set-aside name added.
        File.WriteAllText(path, "{ damaged");
        var settings = new StoredSettings(path, log);
        Assert.Contains("cannot be set aside", Assert.Single(captured.Errors), StringComparison.Ordinal);

        settings.SetString("k", "v");
        // Save must refuse here. The damaged file could not be moved, so writing would destroy the
        // only remaining trace of the user's data.
        settings.Save();

        Assert.Equal("{ damaged", File.ReadAllText(path));
        // The refusal is the second error, after the one logged on opening, hence the last entry.
        Assert.StartsWith("Settings not saved: " + path, captured.Errors.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_keeps_the_previous_file_and_leaves_no_temporary()
    {
        // On systems without the device the test ends here and passes without checking anything.
        if (!FullDisk.Available)
        {
            return;
        }

        SaveGood();
        var before = File.ReadAllBytes(SettingsPath);
        var settings = Open();
        settings.SetString("AppData", "{\"level\":8}");

        // This has to come after Open, which clears leftover temporaries at the start and would
        // take the link away with them.
        FullDisk.FillNextWrite(SettingsPath);
        settings.Save();

        Assert.StartsWith("Settings could not be saved to " + SettingsPath, Assert.Single(captured.Errors), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // The copy must be untouched too: if it were updated before the main write succeeded, a
        // failed save would leave the two files different.
        Assert.Equal(before, File.ReadAllBytes(BackupPath));
        // The link itself must be gone, or the next Save would run into the full device again.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.tmp"));

        // The change waits in memory for a disk with room.
        settings.Save();
        Assert.Equal("{\"level\":8}", Open().GetString("AppData"));
    }

    [Fact]
    public void Temporaries_of_a_cut_short_write_are_cleaned_at_start()
    {
        SaveGood();
        // Both the file and its copy can leave a temporary behind. Neither may be read as
        // settings, and opening the store removes both.
        File.WriteAllText(SettingsPath + ".tmp", "garbage from a crash");
        File.WriteAllText(BackupPath + ".tmp", "more garbage");

        Assert.Equal(Profile, Open().GetString("AppData"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void An_atomic_write_onto_a_directory_fails_whole()
    {
        var target = Path.Combine(folder, "target.json");
        Directory.CreateDirectory(target);

        // The target's name is taken by a directory, so the new text can't be put in its place.
        // Any kind of IOException is accepted.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "new"));

        Assert.True(Directory.Exists(target));
        // A failed write must take its own temporary with it, not just leave the target alone.
        Assert.False(File.Exists(target + AtomicFile.TemporaryExtension));
    }

    [Fact]
    public void A_huge_file_is_refused_by_its_length_without_being_read()
    {
        var path = Path.Combine(folder, "huge.json");
        using (var stream = File.Create(path))
        {
            // Setting the length makes a file of 8 * 2^30 = 8589934592 bytes without writing its
            // contents. The L matters: in 32-bit arithmetic the shift would give 0.
            stream.SetLength(8L << 30);
        }

        // The refusal comes back as null with a reason and not as an exception, so the caller can
        // put the reason into its own message.
        Assert.Null(AtomicFile.TryReadStoredText(path, out var problem));
        Assert.Equal("is too big (8589934592 bytes)", problem);
    }

    /// <summary>
    /// Each call makes a new store that reads the disk again, so values seen through it were really
    /// saved and are not left over in memory.
    /// </summary>
    private StoredSettings Open() => new(SettingsPath, log);

    /// <summary>
    /// Leaves both a good file and an equal copy. It uses a logger of its own, so the tests count
    /// only what happens afterwards.
    /// </summary>
    private void SaveGood()
    {
        var settings = new StoredSettings(SettingsPath, new Logger());
        settings.SetString("AppData", Profile);
        settings.SetString("music", "on");
        settings.Save();
    }
}

/// <summary>A disk with no room, for one file: its temporary is made a link to /dev/full, where every write fails.</summary>
internal static class FullDisk
{
    /// <summary>
    /// The device is a Linux one, and the file is looked for as well because a restricted system
    /// may lack it.
    /// </summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/dev/full");

    /// <summary>
    /// The next atomic write opens its temporary under this name and follows the link to the
    /// device. The name must be free, since creating a link over an existing file fails.
    /// </summary>
    public static void FillNextWrite(string path) => File.CreateSymbolicLink(path + AtomicFile.TemporaryExtension, "/dev/full");
}
