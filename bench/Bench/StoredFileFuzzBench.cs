/*
 * Checks that damaged stored files neither crash their readers nor yield unusable data. Samples
 * plays a short session to get valid texts, and Run passes each to Fuzz together with a check.
 * Fuzz derives the inputs by random bytes, byte edits or JSON edits, and calls the check once per
 * input. A check returns quietly when the reader rejects the text or gives back usable data, and
 * throws otherwise; Fuzz counts the exception and keeps the input. One Random runs through the
 * whole bench, so adding, removing or reordering Fuzz calls changes the inputs of those that
 * follow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Bench;

/// <summary>
/// Feeds seeded random and mutated texts to every reader of stored progress: the settings file,
/// the profile text and the three inventory files. A crash is any exception escaping a reader, or
/// a reader handing back something the game cannot use (a profile with a counter out of range,
/// an inventory that fails its own check, settings that lost the last good copy's value). The
/// pure readers take 100,000 inputs each; the same readers behind their files (which set aside,
/// restore and write with a flush to disk) take fewer. Crashing inputs go to fuzz-crashes/.
/// </summary>
public sealed class StoredFileFuzzBench : IBenchmark
{
    private const int InputsPerReader = 100_000;
    private const int InputsPerFileReader = 1_000;
    private const int Seed = 20261225;

    public string Name => "stored-fuzz";

    public string Description => $"{InputsPerReader:N0} mutated inputs each for the settings, profile and inventory readers; {InputsPerFileReader:N0} each through their files";

    public void Run()
    {
        // The process id keeps two benches running at the same time out of each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "tabletrick-bench-stored-" + Environment.ProcessId);
        var samples = Samples(Path.Combine(folder, "samples"));
        var world = new World(new WorldOptions { DataFolder = Path.Combine(folder, "world"), Seed = Seed, LogToConsole = false, LogToFile = false });
        try
        {
            var random = new Random(Seed);
            // Only an escaping exception counts here; a false result is a valid answer to a
            // damaged text.
            Fuzz("settings", random, samples.Settings, InputsPerReader, text => StoredSettings.TryParse(text, out _, out _));
            Fuzz("profile", random, samples.Profile, InputsPerReader, text => CheckProfile(text, samples.Profile));
            foreach (var (name, text) in samples.Inventories)
            {
                Fuzz(name, random, text, InputsPerReader, t => CheckInventory(name, t));
            }

            var files = Path.Combine(folder, "files");
            Fuzz("settings file", random, samples.Settings, InputsPerFileReader, text => CheckSettingsFile(files, samples.Settings, text));
            // Samples used JsonManager.Instance under its own host, so this world is made current
            // before the instance for the file checks is taken.
            world.MakeCurrent();
            var json = JsonManager.Instance;
            foreach (var (name, text) in samples.Inventories)
            {
                Fuzz(name + " file", random, text, InputsPerFileReader, t => CheckInventoryFile(json, name, text, t));
            }
        }
        finally
        {
            // The world's data folder lies inside the folder deleted next, so the world is closed
            // first.
            world.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A null profile means the text was refused, which is allowed. An accepted one must hold
    /// values within the limits tested below and must serialise again without throwing.
    /// </summary>
    private static void CheckProfile(string text, string lastGood)
    {
        if (AppData.FromStoredText(text, lastGood, out _) is not { } profile)
        {
            return;
        }

        // The finite test is needed beside the range: NaN compares false with both bounds and
        // would slip through. The length pattern also turns away a null array before Any runs on
        // it.
        if (profile.level is < 0 or > AppData.MaxCount || !float.IsFinite(profile.diamond) || profile.diamond is < 0f or > AppData.MaxDiamond
            || profile.nextPlayMode is < 0 or > 2 || profile.allModeCount is not { Length: 3 } || profile.allModeCount.Any(c => c is < 0 or > AppData.MaxCount))
        {
            throw new InvalidOperationException("the profile came back with a value that breaks play");
        }

        // It is saved again at the next focus loss.
        _ = profile.ToJson();
    }

    /// <summary>
    /// ParseSaveData and Validate must agree: whatever the parser accepts has to pass the validator
    /// too.
    /// </summary>
    private static void CheckInventory(string name, string text)
    {
        if (JsonManager.ParseSaveData(name, text, out _) is not { } data)
        {
            return;
        }

        if (!JsonManager.Validate(name, data, out var problem))
        {
            throw new InvalidOperationException("accepted, then failed its own check: " + problem);
        }

        // Every change writes the whole file back.
        _ = data.ToJsonString();
    }

    /// <summary>
    /// Puts a good backup beside the mutated file, then opens the settings as usual. The stored
    /// value is compared only if TryParse rejects the text, because an accepted text may rightly
    /// hold a different value.
    /// </summary>
    private static void CheckSettingsFile(string folder, string good, string text)
    {
        // A new folder for each input, so nothing left by the previous one can influence the
        // result.
        Reset(folder);
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path + StoredSettings.BackupExtension, good);
        File.WriteAllText(path, text);
        var settings = new StoredSettings(path, new Logger());
        if (!StoredSettings.TryParse(text, out _, out _) && settings.GetString(AppData.StoredKey) != GoodValue(good))
        {
            throw new InvalidOperationException("a rejected file did not give back the last good copy");
        }
    }

    /// <summary>
    /// Works in the world's own data folder, so it overwrites the file and its backup for each
    /// input instead of emptying the folder. Whatever the text, the inventory read back must
    /// validate; if the text is unparseable, it must also equal the good copy.
    /// </summary>
    private static void CheckInventoryFile(JsonManager json, string name, string good, string text)
    {
        var path = json.PathOf(name);
        // Files set aside for earlier inputs would otherwise pile up over the thousand rounds.
        foreach (var aside in Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, name + ".json*.bad-*"))
        {
            File.Delete(aside);
        }

        File.WriteAllText(path + JsonManager.BackupExtension, good);
        File.WriteAllText(path, text);
        var data = json.ReadJsonSaveData(name);
        if (!JsonManager.Validate(name, data, out var problem))
        {
            throw new InvalidOperationException("handed back an inventory that fails its check: " + problem);
        }

        // Writing the result back puts the save path under test as well; an exception there counts
        // as a crash.
        json.WriteJsonSaveData(data, name);

        // The good text is parsed and written out again so that whitespace cannot cause a
        // difference; member order still can.
        if (JsonManager.ParseSaveData(name, text, out _) is null && data.ToJsonString() != JsonNode.Parse(good)!.ToJsonString())
        {
            throw new InvalidOperationException("a rejected file did not give back the last good copy");
        }
    }

    /// <summary>
    /// Reads the expected value with JsonNode, so it does not depend on the settings reader being
    /// tested.
    /// </summary>
    private static string GoodValue(string settings) => (string)JsonNode.Parse(settings)![AppData.StoredKey]!;

    private static void Reset(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Runs one reader over a fixed number of inputs derived from the valid text. Exceptions do not
    /// stop the run, so the summary line covers all inputs.
    /// </summary>
    private static void Fuzz(string reader, Random random, string valid, int inputs, Action<string> read)
    {
        var crashes = 0;
        var validBytes = Encoding.UTF8.GetBytes(valid);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < inputs; i++)
        {
            // Of every ten inputs one is pure noise, four are byte edits (1 to 4) and five are
            // JSON edits (5 to 9). Decoding turns invalid UTF-8 into replacement characters
            // instead of throwing. This stays outside the try, so a failing mutator ends the bench
            // and is not blamed on the reader.
            var input = (i % 10) switch
            {
                0 => Encoding.UTF8.GetString(RandomBytes(random)),
                < 5 => Encoding.UTF8.GetString(MutateBytes(random, validBytes)),
                _ => MutateJson(random, valid),
            };
            try
            {
                read(input);
            }
            catch (Exception e)
            {
                crashes++;
                Directory.CreateDirectory("fuzz-crashes");
                // Reader and index form the name, such as settings-file-17.txt, relative to the
                // working directory. Each crashing input is kept, but only the first five are
                // printed.
                var path = Path.Combine("fuzz-crashes", $"{reader.Replace(' ', '-')}-{i}.txt");
                File.WriteAllText(path, input);
                if (crashes <= 5)
                {
                    Console.WriteLine($"  {reader} crashed on input {i} ({e.GetType().Name}: {e.Message}); kept as {path}");
                }
            }
        }

        Console.WriteLine($"{reader,-18}: {inputs,7:N0} inputs in {watch.Elapsed.TotalSeconds,5:F1} s, {crashes} crashes");
    }

    // Interesting values go in as markers and are spliced into the text afterwards: a node holding
    // a lone surrogate could not be written out by the JSON writer at all.
    private const string LoneMarker = "@@lone@@";
    /// <summary>
    /// The number is an index into Interesting, which Splice uses to find the replacement.
    /// </summary>
    private const string ValueMarker = "@@value{0}@@";

    /// <summary>Values that have broken readers of numbers, texts and shapes.</summary>
    private static readonly string[] Interesting =
    [
        "4.5", "\"4\"", "99999999999", "-1", "-2147483648", "2147483648", "1e39", "-1e39", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "null", "true",
        "[]", "{}", "[1,2,3]", "[{}]", "\"\"", "0", "-0", "1e-50", "\"\\u0000\"", "\"\\ud800\"", "\"\\udefa\\u0041\"", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
    ];

    /// <summary>Edits that keep the text JSON: a value swapped for an interesting one, a member dropped, added or renamed, entries duplicated or dropped.</summary>
    private static string MutateJson(Random random, string valid)
    {
        var root = JsonNode.Parse(valid)!;
        var edits = 1 + random.Next(3);
        for (var e = 0; e < edits; e++)
        {
            // Gathered anew for each edit, since the previous one may have removed or added nodes.
            var values = new List<JsonNode>();
            Collect(root, values);
            if (values.Count == 0)
            {
                break;
            }

            var target = values[random.Next(values.Count)];
            var parent = target.Parent;
            // A roll that does not suit the parent falls through to the default. Under an object,
            // rolls 1, 2 and 5 replace the value; under an array, 0, 3, 4 and 5 do.
            switch (random.Next(6))
            {
                case 0 when parent is JsonObject obj:
                    obj.Remove(target.GetPropertyName());
                    break;
                case 4 when parent is JsonObject obj:
                    obj["extra" + random.Next(3).ToString(CultureInfo.InvariantCulture)] = JsonValue.Create(string.Format(CultureInfo.InvariantCulture, ValueMarker, random.Next(Interesting.Length)));
                    break;
                case 3 when parent is JsonObject obj:
                    // Renamed with an escape that is no character once written out.
                    var name = target.GetPropertyName();
                    // A JsonNode can have only one parent, so it must be detached before it is
                    // added under the new name. The array case clones its target for the same
                    // reason.
                    obj.Remove(name);
                    obj[name + LoneMarker] = target;
                    break;
                case 1 when parent is JsonArray array:
                    // The upper bound is Count + 1 so that the copy can also land after the last
                    // entry.
                    array.Insert(random.Next(array.Count + 1), target.DeepClone());
                    break;
                case 2 when parent is JsonArray array:
                    array.Remove(target);
                    break;
                default:
                    Replace(target, JsonValue.Create(string.Format(CultureInfo.InvariantCulture, ValueMarker, random.Next(Interesting.Length))));
                    break;
            }
        }

        // Splicing works on the text only; the tree keeps its markers and can still be serialised
        // again below.
        var text = Splice(root.ToJsonString());

        // A text value that is itself JSON (the profile inside the settings) is mutated inside too.
        if (root is JsonObject settings && settings[AppData.StoredKey] is JsonValue profile && profile.TryGetValue<string>(out var inner) && inner.StartsWith('{') && random.Next(2) == 0)
        {
            // The inner call returns text that is already spliced, and the outer writer escapes it
            // as a string. The check for an opening brace skips a profile that an edit has
            // replaced with a marker.
            settings[AppData.StoredKey] = MutateJson(random, inner);
            text = Splice(settings.ToJsonString());
        }

        // Repeated members are valid JSON to some readers and not to others.
        if (random.Next(8) == 0 && text.IndexOf(',', StringComparison.Ordinal) is var comma and > 0)
        {
            // Copies what stands between the nearest brace and the first comma: {"a":1,"b":2}
            // becomes {"a":1,"a":1,"b":2}. If that comma sits inside an array or a string, the
            // result may be malformed, which the readers must survive too.
            var open = text.LastIndexOf('{', comma);
            if (open >= 0)
            {
                text = text[..comma] + "," + text[(open + 1)..comma] + text[comma..];
            }
        }

        return text;
    }

    private static string Splice(string text)
    {
        for (var k = 0; k < Interesting.Length; k++)
        {
            text = text.Replace("\"" + string.Format(CultureInfo.InvariantCulture, ValueMarker, k) + "\"", Interesting[k], StringComparison.Ordinal);
        }

        // This marker is the tail of a member name, so the name's own quotes have to stay.
        return text.Replace(LoneMarker, "\\ud800", StringComparison.Ordinal);
    }

    /// <summary>
    /// Lists all non-null descendants, parents before children. The root is left out, so each
    /// listed node has a parent to edit; a JSON null appears as a C# null and has no node to pick.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        into.Add(child);
                        Collect(child, into);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        into.Add(child);
                        Collect(child, into);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Name or index is looked up while the target is still attached, as a detached node has
    /// neither.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = with;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Gives 0 to 511 bytes, so an empty text is among the inputs.
    /// </summary>
    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 512)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Makes one to four edits on a copy, because the valid bytes are reused for later inputs.
    /// </summary>
    private static byte[] MutateBytes(Random random, byte[] valid)
    {
        var bytes = new List<byte>(valid);
        var edits = 1 + random.Next(4);
        // A cut at position 0 empties the list, and the next edit would have no byte to index.
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    // The bound must equal the length of this literal, 26 characters, when it is
                    // changed.
                    bytes[at] = (byte)"{}[],:\"0123456789.-eE \\nul"[random.Next(26)];
                    break;
                case 2:
                    // Removes up to 15 bytes, limited to what remains after the position.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 16)));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                    break;
                default:
                    // Rolls 4 and 5 both end here, so about a third of the edits cut off the tail.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>The stored files of a session that played a little, as the game writes them.</summary>
    private static (string Settings, string Profile, List<(string Name, string Text)> Inventories) Samples(string folder)
    {
        // The host comes first because the instances below are used under its world.
        using var host = new HeadlessHost(new WorldOptions { DataFolder = folder, Seed = Seed, LogToConsole = false, LogToFile = false });
        var json = JsonManager.Instance;
        var profile = AppData.Instance;
        profile.level = 12;
        profile.diamond = 350f;
        json.ChangeJsonDataCountByID(10003, 4, JsonManager.ItemSaveData);
        json.ChangeJsonDataSkinVideoByStr(7, 2);
        // Saved before the settings file is read back below, since the file checks look up the
        // profile stored in it.
        profile.SaveData();
        // ToList reads the files at once, while the host is still open.
        var inventories = new[] { JsonManager.ItemSaveData, JsonManager.BuildSaveData, json.SkinSaveData }
            .Select(name => (name, File.ReadAllText(json.PathOf(name))))
            .ToList();
        return (File.ReadAllText(host.World.Settings.FilePath), profile.ToJson(), inventories);
    }
}
