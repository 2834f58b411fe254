using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Logging;
using Engine.Storage;

/// <summary>
/// The player's progress apart from the inventory files: one record kept as JSON in the stored
/// setting "AppData". Members are stored in declaration order; keep new fields at the end.
/// </summary>
public sealed class AppData
{
    public const string StoredKey = "AppData";

    public string? id;
    public string? nickName;
    public string? avatarUrl;
    public float volume = 1f;
    public bool isEffectOn = true;
    public bool isMusicOn = true;
    public bool isVibrateOn = true;
    public int level;
    public float coin;

    /// <summary>The lottery's lucky keys; a new player starts with three, once.</summary>
    public int keyCount = 3;
    public int keyMapCount;
    public int ShopIdx;
    public int skinIdx = -1;
    public int propIdx = -1;
    public int lotteryBigAwardIdx;
    public int lotteryUseKeyCount = 9;
    public float diamond;
    public int pressGameLevel = 1;
    public float pressGameExp;
    public int buildNum;
    public int buildAwardGainNum = -1;
    public int awardModeIdx;
    public int awardModeLev;
    public int awardModeCurTimes;
    public bool isAwardModeHandTip;
    public int[] allModeCount = [0, 0, 0];
    public int nextPlayMode;
    public int askRightCount;
    public int lastRoundRightNum;
    public bool isStayWin2Round;
    public int BoxKeyNum;
    public int rightNumForKey;
    public int keyRightNumLevel = 1;
    public int keyRightCountNeed;
    public bool isCanResetBuildJudge = true;
    public int nextBuildLevel;
    public bool isCanResetAwardJudge = true;
    public int nextAwardLevel;
    public int mysteryGiftLevel;
    public int lastToyUnlocklevel;
    public bool isHadRateGame;
    public int AskRoundLevel;
    public int AnswerRoundLevel;
    public int askModeFailLevel;
    public int answerModeFailLevel;
    public bool isCanResetAwardJudge_NoAD = true;
    public int nextAwardLevel_NoAD;
    public float resultFillAmount;

    /// <summary>Counters are kept in a range where adding to them can never overflow.</summary>
    public const int MaxCount = 1_000_000;

    public const float MaxDiamond = 1e9f;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new NullAsEmptyStringConverter() },
    };

    /// <summary>The stored fields in declaration order, which is the order of the stored text.</summary>
    private static readonly ImmutableArray<FieldInfo> StoredFields = [.. typeof(AppData).GetFields(BindingFlags.Public | BindingFlags.Instance)];

    /// <summary>Ints that are identifiers or choices rather than counts; each has its own rule.</summary>
    private static readonly FrozenSet<string> NotCounters = new[] { nameof(skinIdx), nameof(propIdx), nameof(nextPlayMode) }.ToFrozenSet(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, float> NamedFloats = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["NaN"] = float.NaN,
        ["Infinity"] = float.PositiveInfinity,
        ["-Infinity"] = float.NegativeInfinity,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public AppData()
    {
        var world = World.Current;
        var deviceId = world?.Device.UniqueId ?? "-1";
        id = deviceId == "-1"
            ? MakeIdentity(DateTime.Now.Millisecond, world?.Random.Range(0f, 1f) ?? 0f)
            : deviceId;
    }

    // The defaults alone, without drawing an identity (which would take a random number).
    private AppData(string? identity) => id = identity;

    /// <summary>Loaded from stored settings on first use; the same record afterwards.</summary>
    public static AppData Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("AppData needs a world bound to this thread.");
            var slot = world.Statics.Get<Slot>();
            if (slot._sInstance is null)
            {
                PlayerProgress.FinishInterruptedSave(world);
                slot._sInstance = Load(world);
            }

            return slot._sInstance;
        }
    }

    /// <summary>An identity for a device that reports none: the MD5 of the millisecond plus a random fraction.</summary>
    public static string MakeIdentity(int millisecond, float randomFraction) =>
        Utils.GetMD5((millisecond + randomFraction).ToString(CultureInfo.InvariantCulture));

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Writes the profile to stored settings and flushes them to disk at once.</summary>
    public void SaveData()
    {
        var settings = World.Current?.Settings;
        if (settings is null)
        {
            Log.Error("AppData: no world to save into");
            return;
        }

        settings.SetString(StoredKey, ToJson());
        settings.Save();
    }

    /// <summary>
    /// Builds a profile from its stored text member by member, in declaration order: a member that
    /// cannot be read keeps its default and is logged, every other member is kept, and values that
    /// would break play are mended (<see cref="Repair"/>). Null when the text is not a JSON object.
    /// <paramref name="lastGoodText"/> is the profile of the last good copy, for values that must
    /// not fall back to a default.
    /// </summary>
    public static AppData? FromStoredText(string text, string? lastGoodText, out string problem)
    {
        problem = string.Empty;
        if (!TryParseObject(text, out var members, out problem))
        {
            return null;
        }

        var data = new AppData();
        foreach (var field in StoredFields)
        {
            if (!members.TryGetValue(field.Name, out var element))
            {
                continue;
            }

            if (TryConvert(element, field.FieldType, field.GetValue(data), out var value, out var mended))
            {
                field.SetValue(data, value);
                if (mended)
                {
                    Log.Warning($"AppData: {field.Name} held values that cannot be read ({Shorten(element.GetRawText())}); those took 0");
                }
            }
            else if (field.Name == nameof(diamond))
            {
                // Diamonds are earned over many levels: an unreadable count must not zero them.
                data.diamond = float.NaN;
            }
            else
            {
                Log.Warning($"AppData: {field.Name} holds {Shorten(element.GetRawText())}, which cannot be read; it takes its default {Describe(field.GetValue(data))}");
            }
        }

        data.Repair(lastGoodText);
        return data;
    }

    private static AppData Load(World world)
    {
        var text = world.Settings.GetString(StoredKey, string.Empty);
        var lastGood = world.Settings.GetLastGoodString(StoredKey);
        Log.Info("AppData: " + (text.Length > 0 ? text : "(none stored yet)"));
        if (string.IsNullOrEmpty(text))
        {
            // Missing while the last good copy holds one: lost, not never made.
            if (!string.IsNullOrEmpty(lastGood) && FromStoredText(lastGood, null, out _) is { } restored)
            {
                Log.Error("AppData: the stored profile is missing; restored from the last good copy");
                return restored;
            }

            return new AppData();
        }

        if (FromStoredText(text, lastGood, out var problem) is { } loaded)
        {
            return loaded;
        }

        // Progress must not vanish silently: the unreadable text is kept beside the settings.
        var aside = KeepAside(world.DataFolder, text);
        if (!string.IsNullOrEmpty(lastGood) && lastGood != text && FromStoredText(lastGood, null, out _) is { } fromCopy)
        {
            Log.Error($"AppData: stored profile cannot be read ({problem}); the old text is kept in {aside}; restored from the last good copy");
            return fromCopy;
        }

        Log.Error($"AppData: stored profile cannot be read ({problem}); starting with defaults, the old text is kept in {aside}");
        return new AppData();
    }

    private static string KeepAside(string folder, string text)
    {
        var stem = Path.Combine(folder, $"AppData.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}");
        var aside = stem + ".json";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.json");
        }

        try
        {
            AtomicFile.WriteAllText(aside, text);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AppData: cannot keep the unreadable profile aside: {io.Message}");
        }

        return aside;
    }

    /// <summary>Mends what an older, damaged or hand-edited text may hold, so readers can index and count safely.</summary>
    private void Repair(string? lastGoodText)
    {
        if (allModeCount is not { Length: 3 })
        {
            var mended = new int[3];
            if (allModeCount is not null)
            {
                Array.Copy(allModeCount, mended, Math.Min(3, allModeCount.Length));
            }

            Log.Warning("AppData: allModeCount did not hold three counts; mended");
            allModeCount = mended;
        }

        foreach (var field in StoredFields)
        {
            if (field.FieldType == typeof(int) && !NotCounters.Contains(field.Name))
            {
                var value = (int)field.GetValue(this)!;
                var low = field.Name == nameof(buildAwardGainNum) ? -1 : 0;
                if (value < low || value > MaxCount)
                {
                    var mended = Math.Clamp(value, low, MaxCount);
                    Log.Warning($"AppData: {field.Name} was {value}; mended to {mended}");
                    field.SetValue(this, mended);
                }
            }
            else if (field.FieldType == typeof(float) && field.Name != nameof(diamond) && !float.IsFinite((float)field.GetValue(this)!))
            {
                var fallback = field.GetValue(new AppData(identity: null))!;
                Log.Warning($"AppData: {field.Name} was {Describe(field.GetValue(this))}; mended to {Describe(fallback)}");
                field.SetValue(this, fallback);
            }
        }

        for (var i = 0; i < allModeCount.Length; i++)
        {
            if (allModeCount[i] is < 0 or > MaxCount)
            {
                var mended = Math.Clamp(allModeCount[i], 0, MaxCount);
                Log.Warning($"AppData: allModeCount[{i}] was {allModeCount[i]}; mended to {mended}");
                allModeCount[i] = mended;
            }
        }

        if (nextPlayMode is < 0 or > 2)
        {
            Log.Warning($"AppData: nextPlayMode was {nextPlayMode}; mended to 0");
            nextPlayMode = 0;
        }

        if (!float.IsFinite(diamond))
        {
            var fromCopy = LastGoodDiamond(lastGoodText);
            Log.Warning(fromCopy is { } good
                ? $"AppData: diamond could not be read; the last good copy's {Describe(good)} taken"
                : "AppData: diamond could not be read and no good copy holds it; mended to 0");
            diamond = fromCopy ?? 0f;
        }

        if (diamond is < 0f or > MaxDiamond)
        {
            var mended = Math.Clamp(diamond, 0f, MaxDiamond);
            Log.Warning($"AppData: diamond was {Describe(diamond)}; mended to {Describe(mended)}");
            diamond = mended;
        }
    }

    /// <summary>
    /// Points the skin in use and the item shown first at ones the inventory files say the player
    /// owns. Called once the files are read and checked; while they do not exist, -1 stays.
    /// </summary>
    /// <param name="ownedSkins">Owned skins, the best choice first.</param>
    /// <param name="ownedItems">Owned items in file order.</param>
    internal void RepairOwnership(IReadOnlyList<int> ownedSkins, IReadOnlyList<int> ownedItems)
    {
        if (ownedSkins is { Count: > 0 } && !ownedSkins.Contains(skinIdx))
        {
            Log.Warning($"AppData: skinIdx was {skinIdx}, a skin not owned; mended to {ownedSkins[0]}");
            skinIdx = ownedSkins[0];
        }

        if (ownedItems is { Count: > 0 } && !ownedItems.Contains(propIdx))
        {
            Log.Warning($"AppData: propIdx was {propIdx}, an item not owned; mended to {ownedItems[0]}");
            propIdx = ownedItems[0];
        }
    }

    private static float? LastGoodDiamond(string? lastGoodText)
    {
        if (lastGoodText is null || !TryParseObject(lastGoodText, out var members, out _) || !members.TryGetValue(nameof(diamond), out var element))
        {
            return null;
        }

        return TryConvert(element, typeof(float), 0f, out var value, out _) && value is float good && float.IsFinite(good) ? Math.Clamp(good, 0f, MaxDiamond) : null;
    }

    private static bool TryParseObject(string text, out Dictionary<string, JsonElement> members, out string problem)
    {
        members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        problem = string.Empty;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the text is " + (document.RootElement.ValueKind == JsonValueKind.Null ? "null" : "not a JSON object");
                return false;
            }

            // A repeated member: the last one counts, as it would for the serializer.
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (TryGetName(member) is { } name)
                {
                    members[name] = member.Value.Clone();
                }
                else
                {
                    Log.Warning("AppData: a member whose name is not valid text was skipped");
                }
            }

            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The member's name; null for one with a text escape that is no character (a lone surrogate).</summary>
    private static string? TryGetName(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>One stored member as a field's type; false when it cannot be one. Unreadable counts of an array become 0 (<paramref name="mended"/>).</summary>
    private static bool TryConvert(JsonElement element, Type type, object? defaultValue, out object? value, out bool mended)
    {
        value = null;
        mended = false;
        switch (element.ValueKind)
        {
            case JsonValueKind.Null when type == typeof(string):
                return true;
            case JsonValueKind.String when type == typeof(string):
                return TryGetText(element, out value);
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = element.GetBoolean();
                return true;
            case JsonValueKind.Number when type == typeof(int) && element.TryGetInt32(out var i):
                value = i;
                return true;
            case JsonValueKind.Number when type == typeof(float):
                // Past float's range is infinite, which the repair treats as unreadable.
                value = float.Parse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                return true;
            case JsonValueKind.String when type == typeof(float) && TryGetText(element, out var name) && NamedFloats.TryGetValue((string)name!, out var named):
                value = named;
                return true;
            case JsonValueKind.Array when type == typeof(int[]):
                var counts = new int[element.GetArrayLength()];
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var count))
                    {
                        counts[index] = count;
                    }
                    else
                    {
                        mended = true;
                    }

                    index++;
                }

                value = counts;
                return true;
            case JsonValueKind.Null when type == typeof(int[]):
                value = defaultValue;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A JSON text as a string; false for one with an escape that is no character (a lone surrogate).</summary>
    private static bool TryGetText(JsonElement element, out object? value)
    {
        try
        {
            value = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = null;
            return false;
        }
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int[] a => "[" + string.Join(",", a) + "]",
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    private sealed class Slot
    {
        public AppData? _sInstance;
    }

    /// <summary>Null strings are stored as empty text.</summary>
    private sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? string.Empty);
    }
}
