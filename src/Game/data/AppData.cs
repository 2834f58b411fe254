using System.Globalization;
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
    public int keyCount;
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

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new NullAsEmptyStringConverter() },
    };

    public AppData()
    {
        var world = World.Current;
        var deviceId = world?.Device.UniqueId ?? "-1";
        id = deviceId == "-1"
            ? MakeIdentity(DateTime.Now.Millisecond, world?.Random.Range(0f, 1f) ?? 0f)
            : deviceId;
    }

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

    private static AppData Load(World world)
    {
        var text = world.Settings.GetString(StoredKey, string.Empty);
        Log.Info("AppData: " + (text.Length > 0 ? text : "(none stored yet)"));
        if (string.IsNullOrEmpty(text))
        {
            return new AppData();
        }

        try
        {
            var loaded = JsonSerializer.Deserialize<AppData>(text, JsonOptions) ?? throw new JsonException("the text is null");
            loaded.Repair();
            return loaded;
        }
        catch (JsonException e)
        {
            // Progress must not vanish silently: the unreadable text is kept beside the settings.
            var aside = Path.Combine(world.DataFolder, $"AppData.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.json");
            try
            {
                AtomicFile.WriteAllText(aside, text);
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                Log.Error($"AppData: cannot keep the unreadable profile aside: {io.Message}");
            }

            Log.Error($"AppData: stored profile cannot be read ({e.Message}); starting with defaults, the old text is kept in {aside}");
            return new AppData();
        }
    }

    /// <summary>Mends what an older or hand-edited text may lack, so readers can index safely.</summary>
    private void Repair()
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
    }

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
