using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;
using Enums;

/// <summary>
/// The stored task period: when it started and which rows were drawn, and beside them what play
/// has done towards each drawn task and what was collected, so a relaunch neither loses progress
/// nor pays a task twice.
/// </summary>
[Serializable]
public sealed class TaskData1
{
    /// <summary>Seconds (<see cref="Utils.GetDateTime"/>) when the period started; 0 when none runs.</summary>
    public ulong startRecoveryTime;

    /// <summary>Row indices of the drawn tasks in the task table, in draw order.</summary>
    public int[] curTaskIds = [];

    /// <summary>Progress of each drawn task, by draw order.</summary>
    public int[] curCounts = [];

    /// <summary>Whether each drawn task's reward was collected, by draw order.</summary>
    public bool[] isGets = [];

    /// <summary>Whether this period's completion prize was collected.</summary>
    public bool isGetBigAward;
}

/// <summary>
/// Daily tasks: a 12-hour period of tasks of different kinds, drawn or restored when the game
/// starts, advanced by play (levels finished, rounds won in a level, pieces built), and paid out
/// through the progress owner when collected. Time comes from the world's wall clock; a clock
/// set back counts as no time passed.
/// </summary>
public sealed class TaskManager : MonoSingleton<TaskManager>
{
    public const string SaveKey = "TaskManager";

    public const string ExpiredText = "The task has expired, please reopen the page";
    public const string ProgressFormat = "Task Progress {0}/{1}";

    /// <summary>Tasks drawn for a period (the dialog's rows times its columns).</summary>
    public const int TasksPerPeriod = 3;

    /// <summary>Diamonds the completion prize pays, once per period.</summary>
    public const int BigAwardDiamonds = 300;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    [NotCopied]
    public TaskData1 taskData1 = new();

    /// <summary>The period's length in seconds.</summary>
    public ulong _resetTimeVal = 43200;

    /// <summary>Seconds left in the period.</summary>
    public ulong _curTimeCount;

    public ulong _beginSwitchTime;
    public ulong _endSwitchTime;
    public ulong _switchTime;

    [NotCopied]
    public List<TaskData> _curTaskDatas = [];

    /// <summary>The dialog's time label while the dialog is open.</summary>
    [NotCopied]
    public Label? lCreateTime;

    /// <summary>Its own stream, so drawing tasks at start-up leaves the game's draws as they were.</summary>
    [NotCopied]
    private Rng? random;

    [NotCopied]
    private bool focusLost;

    /// <summary>The profile's build count last seen: a rise counts towards build tasks.</summary>
    [NotCopied]
    private int seenBuildNum;

    [NotCopied]
    private Action<AppData>? progressWatch;

    [NotCopied]
    private PlayerProgress? watched;

    /// <summary>Raised when a task's progress or collection changes, for whatever shows them.</summary>
    [NotCopied]
    public Action? changed;

    public bool IsPeriodRunning => taskData1.startRecoveryTime != 0;

    private Rng Random => random ??= new Rng(unchecked((World.Options.Seed * 7919) + 0x7A5C));

    /// <summary>Whether a finished task or the completion prize waits to be collected (the home badge).</summary>
    public bool HasCollectable() =>
        IsPeriodRunning && (_curTaskDatas.Exists(t => t.isCompleted && !t.isGet) || CanGetBigAward());

    /// <summary>Every drawn task is completed.</summary>
    public bool CheckBigAward() => _curTaskDatas.Count > 0 && _curTaskDatas.TrueForAll(t => t.isCompleted);

    /// <summary>The completion prize is due and not yet collected in this period.</summary>
    public bool CanGetBigAward() => IsPeriodRunning && CheckBigAward() && !taskData1.isGetBigAward;

    public string GetStrCurPro() =>
        string.Format(CultureInfo.InvariantCulture, ProgressFormat, _curTaskDatas.Count(t => t.isCompleted), _curTaskDatas.Count);

    /// <summary>Takes the dialog's time label and shows the time left or the expiry text.</summary>
    public void Init(SceneObject? btnGet, SceneObject? btnVideo, Label? lCreateTime)
    {
        _ = btnGet;
        _ = btnVideo;
        this.lCreateTime = lCreateTime;
        CheckBtn();
    }

    public void Off() => lCreateTime = null;

    public void CheckBtn()
    {
        if (lCreateTime is null)
        {
            return;
        }

        lCreateTime.Text = IsPeriodRunning && _curTimeCount > 0 ? Utils.GetStringTime((long)_curTimeCount) : ExpiredText;
    }

    public void FreshTime()
    {
        if (lCreateTime is not null)
        {
            lCreateTime.Text = Utils.GetStringTime((long)_curTimeCount);
        }
    }

    /// <summary>Starts a period when none runs.</summary>
    public bool ReduceCreateCount()
    {
        if (!IsPeriodRunning)
        {
            taskData1.startRecoveryTime = Now();
            _curTimeCount = _resetTimeVal;
            FreshTime();
            ScheduleCountdown();
        }

        return true;
    }

    /// <summary>Keeps the drawn tasks while the period runs; otherwise draws new ones and starts a period.</summary>
    public void CheckResetTask(int num, List<TaskData> taskDatas)
    {
        if (IsPeriodRunning && Restore(taskDatas))
        {
            return;
        }

        foreach (var row in taskDatas)
        {
            row.Reset();
        }

        var candidates = Enumerable.Range(0, taskDatas.Count).ToList();
        var drawn = new List<int>();
        _curTaskDatas.Clear();

        // A table with fewer kinds than places gives as many tasks as it has kinds.
        while (drawn.Count < num && candidates.Count > 0)
        {
            var picked = candidates[Random.Range(0, candidates.Count)];
            drawn.Add(picked);
            _curTaskDatas.Add(taskDatas[picked]);
            var type = taskDatas[picked].type;
            candidates.RemoveAll(c => c == picked || taskDatas[c].type == type);
        }

        if (drawn.Count < num)
        {
            Log.Warning($"TaskManager: the task table offers {drawn.Count} kinds of task for {num} places; showing {drawn.Count}");
        }

        taskData1 = new TaskData1
        {
            curTaskIds = [.. drawn],
            curCounts = new int[drawn.Count],
            isGets = new bool[drawn.Count],
        };
        ReduceCreateCount();
        SaveData();
        changed?.Invoke();
    }

    /// <summary>Adds play to every drawn task of the kind (a new period is drawn first when the last one ended).</summary>
    public void FreshTask(TaskType taskType, int del)
    {
        if (!IsPeriodRunning)
        {
            CheckResetTask(TasksPerPeriod, AllTasks());
        }

        foreach (var task in _curTaskDatas)
        {
            task.FreshPro(taskType, del);
        }

        Flush();
        changed?.Invoke();
    }

    /// <summary>A level reached its settlement: it counts a game, and its won rounds count towards score tasks.</summary>
    public void LevelFinished(int roundsWon)
    {
        if (!IsPeriodRunning)
        {
            CheckResetTask(TasksPerPeriod, AllTasks());
        }

        foreach (var task in _curTaskDatas)
        {
            task.FreshPro(TaskType.GameTimes, 1);
            task.FreshPro(TaskType.Score, roundsWon);
        }

        Flush();
        changed?.Invoke();
    }

    /// <summary>
    /// Collects a completed task: the flag and the reward are written in one save, so a kill
    /// leaves both or neither. False when the task is not due.
    /// </summary>
    public bool Collect(TaskData task)
    {
        var index = _curTaskDatas.IndexOf(task);
        if (index < 0 || !task.isCompleted || task.isGet || !IsPeriodRunning)
        {
            return false;
        }

        using (PlayerProgress.Instance.Begin("task collected"))
        {
            task.isGet = true;
            Store();
            Pay(task.awardData);
        }

        World.Settings.Save();
        Log.Info($"TaskManager: task {task.id} collected, {task.awardData.type} x {task.awardData.count}");
        changed?.Invoke();
        return true;
    }

    /// <summary>Collects the completion prize once per period; false when it is not due.</summary>
    public bool CollectBigAward()
    {
        if (!CanGetBigAward())
        {
            return false;
        }

        using (PlayerProgress.Instance.Begin("task prize collected"))
        {
            taskData1.isGetBigAward = true;
            Store();
            AppData.Instance.diamond += BigAwardDiamonds;
        }

        World.Settings.Save();
        Log.Info("TaskManager: completion prize collected");
        changed?.Invoke();
        return true;
    }

    /// <summary>Writes the record to stored settings and flushes them.</summary>
    public void SaveData()
    {
        Store();
        World.Settings.Save();
    }

    /// <summary>The countdown step, once a second: the time left follows the wall clock.</summary>
    public void Update1()
    {
        if (!IsPeriodRunning)
        {
            CheckResetTask(TasksPerPeriod, AllTasks());
            return;
        }

        CheckTime(false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var text = World.Settings.GetString(SaveKey, string.Empty);
        Log.Info("taskManger datastr=" + text);
        taskData1 = Read(text) ?? new TaskData1();
        seenBuildNum = AppData.Instance.buildNum;
        progressWatch = WatchProgress;
        watched = PlayerProgress.Instance;
        watched.Ending += progressWatch;
        CheckTime(true);
        CheckResetTask(TasksPerPeriod, AllTasks());
    }

    protected override void OnDestroyed()
    {
        CancelInvoke();
        if (watched is not null && progressWatch is not null)
        {
            watched.Ending -= progressWatch;
        }
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            _beginSwitchTime = Now();
            focusLost = true;
            CancelInvoke(nameof(Update1));
            SaveData();
            return;
        }

        if (focusLost)
        {
            focusLost = false;
            _endSwitchTime = Now();
            _switchTime = _endSwitchTime > _beginSwitchTime ? _endSwitchTime - _beginSwitchTime : 0;
            CheckTime(false);
        }
    }

    private static List<TaskData> AllTasks() => ConfigManager.Instance.GetConfig<TaskConfig>()?.GetAllTaskData() ?? [];

    private ulong Now() => Utils.GetDateTime(World.Clock.Now);

    /// <summary>
    /// The period check: how long the period has run by the wall clock. A clock set back before
    /// what was already counted counts as no time passed, and the start moves with it, so a
    /// relaunch agrees with what was shown.
    /// </summary>
    private void CheckTime(bool isFirst)
    {
        if (!IsPeriodRunning)
        {
            return;
        }

        var now = Now();
        _endSwitchTime = now;
        var counted = isFirst ? 0L : (long)(_resetTimeVal - Math.Min(_curTimeCount, _resetTimeVal));
        var elapsed = unchecked((long)now - (long)taskData1.startRecoveryTime);
        if (elapsed < counted)
        {
            Log.Warning($"TaskManager: the clock went back {counted - elapsed} s; that counts as no time passed");
            elapsed = counted;
            taskData1.startRecoveryTime = unchecked((ulong)((long)now - counted));
            SaveData();
        }

        CancelInvoke(nameof(Update1));
        if ((ulong)elapsed >= _resetTimeVal)
        {
            EndPeriod();
            return;
        }

        _curTimeCount = _resetTimeVal - (ulong)elapsed;
        FreshTime();
        ScheduleCountdown();
    }

    /// <summary>
    /// The period is over. With the dialog open it says so (its next opening draws anew);
    /// otherwise the next period is drawn at once, so play never advances an ended list.
    /// </summary>
    private void EndPeriod()
    {
        taskData1.startRecoveryTime = 0;
        _curTimeCount = 0;
        SaveData();
        Log.Info("TaskManager: the task period ended");
        if (lCreateTime is not null)
        {
            CheckBtn();
            changed?.Invoke();
            return;
        }

        CheckResetTask(TasksPerPeriod, AllTasks());
    }

    private void ScheduleCountdown()
    {
        if (!focusLost)
        {
            CancelInvoke(nameof(Update1));
            Invoke(nameof(Update1), 1f);
        }
    }

    /// <summary>Rebuilds the drawn rows and their progress from the record; false when the record does not fit the table.</summary>
    private bool Restore(List<TaskData> taskDatas)
    {
        var ids = taskData1.curTaskIds ?? [];
        if (ids.Length == 0 || Array.Exists(ids, id => id < 0 || id >= taskDatas.Count) || ids.Distinct().Count() != ids.Length)
        {
            Log.Warning($"TaskManager: the stored tasks [{string.Join(",", ids)}] do not fit the task table; drawing new ones");
            return false;
        }

        _curTaskDatas.Clear();
        for (var i = 0; i < ids.Length; i++)
        {
            var row = taskDatas[ids[i]];
            row.Reset();
            row.curCount = Math.Max(0, At(taskData1.curCounts, i));
            row.isCompleted = row.curCount >= row.count;
            row.isGet = row.isCompleted && At(taskData1.isGets, i);
            _curTaskDatas.Add(row);
        }

        return true;
    }

    /// <summary>Stores the record; inside a change of the progress owner it is written with the profile, otherwise now.</summary>
    private void Flush()
    {
        Store();
        if (!PlayerProgress.Instance.IsChanging)
        {
            World.Settings.Save();
        }
    }

    /// <summary>Puts the record into stored settings without flushing: a change of the progress owner flushes it with the profile.</summary>
    private void Store()
    {
        taskData1.curCounts = [.. _curTaskDatas.Select(t => t.curCount)];
        taskData1.isGets = [.. _curTaskDatas.Select(t => t.isGet)];
        World.Settings.SetString(SaveKey, JsonSerializer.Serialize(taskData1, JsonOptions));
    }

    /// <summary>The record from its stored text; an unreadable one falls back to the last good copy, then to none.</summary>
    private TaskData1? Read(string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        if (Parse(text, out var problem) is { } data)
        {
            return data;
        }

        var lastGood = World.Settings.GetLastGoodString(SaveKey);
        if (!string.IsNullOrEmpty(lastGood) && lastGood != text && Parse(lastGood, out _) is { } fromCopy)
        {
            Log.Error($"TaskManager: the stored tasks cannot be read ({problem}); restored from the last good copy");
            return fromCopy;
        }

        Log.Error($"TaskManager: the stored tasks cannot be read ({problem}); drawing new ones");
        return null;
    }

    private static TaskData1? Parse(string text, out string problem)
    {
        problem = string.Empty;
        try
        {
            var data = JsonSerializer.Deserialize<TaskData1>(text, JsonOptions);
            if (data is null)
            {
                problem = "null";
                return null;
            }

            data.curTaskIds ??= [];
            data.curCounts ??= [];
            data.isGets ??= [];
            return data;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static T? At<T>(T[]? values, int index) => values is not null && index < values.Length ? values[index] : default;

    private static void Pay(AwardData award)
    {
        var profile = AppData.Instance;
        switch (award.type)
        {
            case AwardType.Key:
                profile.keyCount += award.count;
                break;
            case AwardType.Dia:
            case AwardType.Coin:
                // Coins have no use in this game: a coin prize pays diamonds.
                profile.diamond += award.count;
                break;
            default:
                Log.Warning($"TaskManager: a {award.type} prize pays nothing");
                break;
        }
    }

    /// <summary>A rise of the profile's build count (a piece built) counts towards build tasks, in the same save.</summary>
    private void WatchProgress(AppData profile)
    {
        if (profile.buildNum == seenBuildNum)
        {
            return;
        }

        var built = profile.buildNum - seenBuildNum;
        seenBuildNum = profile.buildNum;
        if (built <= 0)
        {
            return;
        }

        if (!IsPeriodRunning)
        {
            CheckResetTask(TasksPerPeriod, AllTasks());
        }

        foreach (var task in _curTaskDatas)
        {
            task.FreshPro(TaskType.BuildTimes, built);
        }

        Store();
        changed?.Invoke();
    }
}
