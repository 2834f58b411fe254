/*
 * Feeds damaged text to the readers of the settings, the profile and the inventory files, and
 * checks that they neither throw nor lose the good copy. Seeded saves a session and returns the
 * texts of its files; these serve both as the good copies and as the material that Mutator
 * damages. Inputs come from the FuzzFound folder or from a seeded random sequence and go through
 * CheckProfile, CheckSettingsFile or CheckInventoryFile. The inventory checks write into the
 * running session's own files, so the host from Seeded must stay open meanwhile.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Game.Tests.Storage;

/// <summary>
/// A short seeded fuzz of every stored-file reader, and the inputs the long fuzz (the bench's
/// stored-fuzz) once crashed on, kept in FuzzFound/ beside this file. Whatever the file holds, no
/// exception escapes, and what was rejected gives back the last good copy.
/// </summary>
public sealed class StoredFileFuzzTests : IDisposable
{
    /// <summary>
    /// All 500 inputs are parsed in memory, and the first 120 of them also go through real files,
    /// which is slower.
    /// </summary>
    private const int PureInputs = 500;
    private const int FileInputs = 120;

    private readonly StoredGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sorted because Directory.GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> FoundInputs => [.. Directory.GetFiles(FoundFolder()).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// The skin file's name is written out because JsonManager offers it through an instance, and
    /// no session exists when test data is collected.
    /// </summary>
    public static TheoryData<string> Readers => ["settings", JsonManager.ItemSaveData, JsonManager.BuildSaveData, "SkinSaveData"];

    [Theory]
    [MemberData(nameof(FoundInputs))]
    public void An_input_that_once_crashed_a_reader_is_turned_away_or_read_and_the_progress_kept(string file)
    {
        var text = File.ReadAllText(Path.Combine(FoundFolder(), file));
        // The file name chooses the reader: settings-12.json gives settings. A name without a
        // hyphen makes the slice throw, so a new input has to follow this form.
        var reader = file[..file.LastIndexOf('-')];
        using var host = Seeded(out var samples);

        if (reader == "settings")
        {
            // It is not known which layer the input once broke, so it is tried as the whole
            // settings file and as the profile text.
            CheckSettingsFile(samples["settings"], text);
            CheckProfile(JsonNode.Parse(samples["settings"])![AppData.StoredKey]!.GetValue<string>(), text);
        }
        else
        {
            CheckInventoryFile(reader, samples[reader], text);
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void Mutated_stored_files_never_escape_their_reader_and_never_cost_the_last_good_copy(string reader)
    {
        using var host = Seeded(out var samples);
        // The seed follows from the name's length, 8 * 7919 = 63352 for settings, so a failure
        // repeats on the next run. Adding or removing a draw shifts all later inputs.
        var random = new Random(reader.Length * 7919);
        var good = samples[reader];
        var profile = reader == "settings" ? (string)JsonNode.Parse(good)![AppData.StoredKey]! : null;
        for (var i = 0; i < PureInputs; i++)
        {
            var input = Mutator.Next(random, good);
            if (profile is not null)
            {
                // The result is ignored; the call just must not throw.
                StoredSettings.TryParse(input, out _, out _);
                CheckProfile(profile, Mutator.Next(random, profile));
            }
            else if (JsonManager.ParseSaveData(reader, input, out _) is { } accepted)
            {
                // Whatever the parser accepts must also pass the validator, or a file could load
                // now and be rejected later.
                Assert.True(JsonManager.Validate(reader, accepted, out _));
                // Writing is tried as well, because text can be accepted on reading and still fail
                // to serialize.
                _ = accepted.ToJsonString();
            }

            if (i < FileInputs)
            {
                if (profile is not null)
                {
                    CheckSettingsFile(good, input);
                }
                else
                {
                    CheckInventoryFile(reader, good, input);
                }
            }
        }
    }

    /// <summary>
    /// A lone half of a surrogate pair is legal as a JSON escape but is no valid text, so decoding
    /// it may throw where the syntax check did not.
    /// </summary>
    [Theory]
    [InlineData("{\"nickName\":\"\\ud800\",\"level\":3}", "nickName")]
    [InlineData("{\"\\ud800\":1,\"level\":3}", "a member whose name")]
    [InlineData("{\"level\":3,\"diamond\":\"\\udefa\"}", "diamond")]
    public void Profile_text_that_is_no_text_costs_only_its_member(string text, string complaint)
    {
        using var host = Seeded(out _);
        var profile = AppData.FromStoredText(text, null, out _);
        Assert.Equal(3, profile!.level);
        Assert.Contains(host.Log.Warnings, w => w.Contains(complaint, StringComparison.Ordinal));
        _ = profile.ToJson();
    }

    private static void CheckProfile(string good, string input)
    {
        // Null means that the text was turned away, which is a proper outcome. A profile that is
        // returned must keep its ranges whatever the input held.
        if (AppData.FromStoredText(input, good, out _) is not { } profile)
        {
            return;
        }

        Assert.InRange(profile.level, 0, AppData.MaxCount);
        Assert.InRange(profile.diamond, 0f, AppData.MaxDiamond);
        Assert.InRange(profile.nextPlayMode, 0, 2);
        Assert.Equal(3, profile.allModeCount.Length);
        Assert.All(profile.allModeCount, c => Assert.InRange(c, 0, AppData.MaxCount));
        _ = profile.ToJson();
    }

    private void CheckSettingsFile(string good, string input)
    {
        var folder = Path.Combine(game.Folder, "settings-fuzz");
        if (Directory.Exists(folder))
        {
            // Files left by the previous round could otherwise stand in for this round's copy.
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        // Both files have to be in place before the constructor below, which loads them.
        File.WriteAllText(path + StoredSettings.BackupExtension, good);
        File.WriteAllText(path, input);

        var settings = new StoredSettings(path, new Logger());

        // The copy is required only after a rejection; accepted input may rightly hold other
        // values.
        if (!StoredSettings.TryParse(input, out _, out _))
        {
            Assert.Equal((string)JsonNode.Parse(good)![AppData.StoredKey]!, settings.GetString(AppData.StoredKey));
        }
    }

    private static void CheckInventoryFile(string name, string good, string input)
    {
        var json = JsonManager.Instance;
        var path = json.PathOf(name);
        File.WriteAllText(path + JsonManager.BackupExtension, good);
        File.WriteAllText(path, input);

        var data = json.ReadJsonSaveData(name);
        // Sends the same file through the change path too, which must not throw even if the
        // accepted list lacks this ID.
        json.ChangeJsonDataUseTimeByID(10001, 1, name);

        Assert.True(JsonManager.Validate(name, data, out var problem), problem);
        if (JsonManager.ParseSaveData(name, input, out _) is null)
        {
            // The good text is parsed and written again, so that spacing does not count as a
            // difference.
            Assert.Equal(JsonNode.Parse(good)!.ToJsonString(), data.ToJsonString());
        }
    }

    /// <summary>A session with saved progress; the texts of its stored files by reader.</summary>
    private HeadlessHost Seeded(out Dictionary<string, string> samples)
    {
        // Saves first and then opens, so the samples are real files as the game leaves them after
        // a start. The caller owns the returned host and must dispose it.
        game.PlayAndSave();
        var host = game.Open();
        var json = JsonManager.Instance;
        samples = new Dictionary<string, string> { ["settings"] = File.ReadAllText(game.SettingsPath) };
        foreach (var name in new[] { JsonManager.ItemSaveData, JsonManager.BuildSaveData, json.SkinSaveData })
        {
            samples[name] = File.ReadAllText(game.FilePath(name));
        }

        return host;
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the folder is found beside the source and
    /// not in the build output. The source tree must therefore exist where the tests run.
    /// </summary>
    private static string FoundFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "FuzzFound");

    /// <summary>Byte damage and JSON-keeping edits, as the long fuzz makes them, smaller.</summary>
    private static class Mutator
    {
        private static readonly string[] Values = ["4.5", "\"4\"", "99999999999", "-1", "1e39", "\"NaN\"", "null", "true", "[]", "{}", "[{}]", "\"\\ud800\""];

        /// <summary>
        /// About one input in three gets byte damage, the rest a swapped value. The valid text must
        /// not be empty and needs at least one colon, or picking a place to damage throws.
        /// </summary>
        public static string Next(Random random, string valid)
        {
            if (random.Next(3) == 0)
            {
                var bytes = new List<byte>(Encoding.UTF8.GetBytes(valid));
                var at = random.Next(bytes.Count);
                switch (random.Next(3))
                {
                    case 0:
                        bytes[at] ^= (byte)(1 << random.Next(8));
                        break;
                    case 1:
                        // Cuts the text off at a random point, as an interrupted write would;
                        // position 0 leaves it empty.
                        bytes.RemoveRange(at, bytes.Count - at);
                        break;
                    default:
                        bytes.Insert(at, (byte)"{}[],:\"0-e\\"[random.Next(11)]);
                        break;
                }

                // Bytes that are no longer UTF-8 decode to replacement characters, so the reader
                // still receives a string.
                return Encoding.UTF8.GetString([.. bytes]);
            }

            // Swap one scalar of the text for a value that has broken readers.
            var scalars = new List<(int Start, int Length)>();
            // Notes what follows each colon up to the next comma or closing bracket. In
            // {"ID":1,"State":2} that gives (6, 1) and (16, 1). The scan does not parse: for
            // [5,0,1] it takes just [5, so some swaps break the JSON as well.
            for (var i = 0; i < valid.Length; i++)
            {
                if (valid[i] == ':' && i + 1 < valid.Length)
                {
                    var end = i + 1;
                    while (end < valid.Length && valid[end] is not (',' or '}' or ']'))
                    {
                        end++;
                    }

                    scalars.Add((i + 1, end - i - 1));
                }
            }

            var (start, length) = scalars[random.Next(scalars.Count)];
            // Swapping (6, 1) for 4.5 in that example gives {"ID":4.5,"State":2}.
            return valid[..start] + Values[random.Next(Values.Length)] + valid[(start + length)..];
        }
    }
}
