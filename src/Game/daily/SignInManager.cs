using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Logging;
using Engine.UI;

/// <summary>The stored sign-in calendar: the day to collect next and the claims held.</summary>
[Serializable]
public sealed class SignInData
{
    public int curDayId;
    public ulong curCreateCount = 1;
    public ulong startRecoveryTime;
}

/// <summary>
/// The sign-in calendar's claims: one claim is held at most, and a used one comes back 100
/// seconds later. Time is the world's calendar clock, so the countdown goes on while the game is
/// away and a test moves it by hours. Started with the game, so the home badge knows at once.
/// </summary>
public sealed class SignInManager : MonoSingleton<SignInManager>
{
    public static readonly string SaveKey = "SignInManager";

    [NotCopied]
    public SignInData signInData = new();

    public ulong _resetTimeVal = 100;
    public ulong _maxCreateCount = 1;

    /// <summary>Seconds left until the next claim comes back; 0 while the claims are full.</summary>
    [NotCopied]
    public ulong _curTimeCount;

    public int _maxDay = 1;

    [NotCopied]
    public ulong _beginSwitchTime;

    [NotCopied]
    public ulong _endSwitchTime;

    [NotCopied]
    public ulong _switchTime;

    /// <summary>Set while a collection is saved as one change: the record goes to disk with the profile.</summary>
    [NotCopied]
    public bool holdSaves;

    [NotCopied]
    public SceneObject? btnGet;

    [NotCopied]
    public SceneObject? btnVideo;

    [NotCopied]
    public Label? lCreateTime;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>True when a claim is held: the home badge and the collect button show.</summary>
    public bool CanCollect => signInData.curCreateCount > 0;

    /// <summary>Seconds since the origin of the stored times, read off the world's calendar clock.</summary>
    public ulong Now() => Utils.GetDateTime(World.Clock.Now);

    /// <summary>The calendar's days, one reward each (the table's rows).</summary>
    public static List<AwardData> Days() => ConfigManager.Instance.GetConfig<SignInConfig>()?.GetAllAwardData() ?? [];

    /// <summary>The reward of the day to collect now; null when the table has no rows.</summary>
    public AwardData? CurrentReward()
    {
        var days = Days();
        return days.Count == 0 ? null : days[signInData.curDayId % days.Count];
    }

    /// <summary>Takes a claim; false when none is held. The countdown to the next one starts if none runs.</summary>
    public bool ReduceCreateCount()
    {
        CheckTime(isFirst: false);
        if (signInData.curCreateCount == 0)
        {
            return false;
        }

        signInData.curCreateCount -= 1;
        if (signInData.startRecoveryTime == 0)
        {
            signInData.startRecoveryTime = Now();
        }

        CheckTime(isFirst: false);
        return true;
    }

    /// <summary>Moves to the next day, back to the first after the last; the caller saves.</summary>
    public void NextPart()
    {
        // The table may have arrived since the calendar was last built.
        if (Days().Count is > 0 and var days)
        {
            _maxDay = days;
        }

        signInData.curDayId += 1;
        if (signInData.curDayId >= _maxDay)
        {
            signInData.curDayId = 0;
        }
    }

    public void CheckBtn()
    {
        var counting = _curTimeCount != 0;
        btnGet?.SetActive(!counting);
        btnVideo?.SetActive(counting);
        if (lCreateTime is not null)
        {
            lCreateTime.Text = counting ? Utils.GetStringTime((long)_curTimeCount) : string.Empty;
        }
    }

    public void FreshTime()
    {
        if (lCreateTime is not null && _curTimeCount != 0)
        {
            lCreateTime.Text = Utils.GetStringTime((long)_curTimeCount);
        }
    }

    public void FreshMaxDay(int maxDay)
    {
        _maxDay = Math.Max(1, maxDay);
        if (signInData.curDayId >= _maxDay)
        {
            signInData.curDayId %= _maxDay;
        }
    }

    public void Init(SceneObject? get, SceneObject? video, Label? timeLabel)
    {
        btnGet = get;
        btnVideo = video;
        lCreateTime = timeLabel;
        CheckBtn();
    }

    public void Off()
    {
        btnGet = null;
        btnVideo = null;
        lCreateTime = null;
    }

    /// <summary>The record as it is stored.</summary>
    public string RecordText() => JsonSerializer.Serialize(signInData, JsonOptions);

    /// <summary>Puts the record in the settings (a change scope open around it writes it with the profile).</summary>
    public void StageData() => World.Settings.SetString(SaveKey, RecordText());

    public void SaveData()
    {
        StageData();
        if (!holdSaves)
        {
            World.Settings.Save();
        }
    }

    /// <summary>
    /// Gives back the claims the time since the countdown began has earned. A countdown that
    /// begins later than now (the clock was set back) has earned nothing: it begins again now.
    /// </summary>
    public void CheckTime(bool isFirst)
    {
        _ = isFirst;
        var data = signInData;
        if (data.curCreateCount >= _maxCreateCount)
        {
            if (data.startRecoveryTime != 0 || _curTimeCount != 0)
            {
                data.startRecoveryTime = 0;
                _curTimeCount = 0;
                SaveData();
                CheckBtn();
            }

            return;
        }

        var now = Now();
        _endSwitchTime = now;
        if (data.startRecoveryTime == 0 || data.startRecoveryTime > now)
        {
            if (data.startRecoveryTime > now)
            {
                Log.Warning("SignInManager: the clock is behind the countdown's start; the countdown begins again");
            }

            data.startRecoveryTime = now;
            SaveData();
        }

        var elapsed = now - data.startRecoveryTime;
        _switchTime = elapsed;
        var earned = elapsed / _resetTimeVal;
        var before = _curTimeCount;
        if (earned > 0)
        {
            data.curCreateCount += earned;
            if (data.curCreateCount >= _maxCreateCount)
            {
                data.curCreateCount = _maxCreateCount;
                data.startRecoveryTime = 0;
                _curTimeCount = 0;
                SaveData();
                CheckBtn();
                return;
            }

            data.startRecoveryTime += earned * _resetTimeVal;
            SaveData();
        }

        _curTimeCount = _resetTimeVal - (elapsed % _resetTimeVal);
        if (before == 0)
        {
            CheckBtn();
        }
        else if (before != _curTimeCount)
        {
            FreshTime();
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        signInData = Load();

        CheckTime(isFirst: true);
    }

    /// <summary>The countdown is read off the clock every frame: cheap, and right after any jump of the clock.</summary>
    protected override void OnUpdate() => CheckTime(isFirst: false);

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            _beginSwitchTime = Now();
            SaveData();
            return;
        }

        if (_beginSwitchTime != 0)
        {
            CheckTime(isFirst: false);
        }
    }

    /// <summary>
    /// The stored record, mended where it cannot be right; an unreadable one gives way to the last
    /// good copy, then to a fresh calendar (a claim held, day one), with a line in the log.
    /// </summary>
    private SignInData Load()
    {
        var text = World.Settings.GetString(SaveKey, string.Empty);
        Log.Info("SignInManager datastr=" + text);
        if (string.IsNullOrEmpty(text))
        {
            return new SignInData();
        }

        if (Parse(text) is { } stored)
        {
            return stored;
        }

        if (World.Settings.GetLastGoodString(SaveKey) is { Length: > 0 } copy && copy != text && Parse(copy) is { } restored)
        {
            Log.Warning("SignInManager: the stored calendar cannot be read; the last good copy is taken");
            return restored;
        }

        Log.Warning("SignInManager: the stored calendar cannot be read; it starts again at the first day");
        return new SignInData();
    }

    private SignInData? Parse(string text)
    {
        try
        {
            if (JsonSerializer.Deserialize<SignInData>(text, JsonOptions) is not { } data)
            {
                return null;
            }

            if (data.curDayId < 0)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"SignInManager: curDayId was {data.curDayId}; mended to 0"));
                data.curDayId = 0;
            }

            if (data.curCreateCount > _maxCreateCount)
            {
                data.curCreateCount = _maxCreateCount;
            }

            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
