using System.Globalization;
using System.Text.Json.Nodes;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Enums;

namespace Game.Tests.Flows;

/// <summary>
/// The daily tasks as a player meets them: the list on a fresh install, play that advances the
/// tasks before the list was ever opened, collecting (once, also across a relaunch), and the
/// 12-hour period as the wall clock moves on while the game is away.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class TaskFlowTests(BuiltGame game) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tt-tasks-" + Guid.NewGuid().ToString("N"));

    private static readonly TimeSpan Period = TimeSpan.FromHours(12);

    /// <summary>The real time a test may take from the draw to a look at the label, on a loaded machine.</summary>
    private static readonly TimeSpan Slack = TimeSpan.FromMinutes(5);

    [Fact]
    public void A_fresh_install_lists_three_tasks_of_three_kinds_with_twelve_hours_left()
    {
        using var host = Launch(seed: 3);
        var list = TaskStage.Open(host);

        Assert.Equal(3, list.itemList.Count);
        Assert.Equal(3, list.itemList.Select(i => i._item!.type).Distinct().Count());
        Assert.All(list.itemList, i => Assert.Equal(TaskData.InProgressText, i.lState!.Text));
        Assert.InRange(TaskStage.TimeLeft(list), Period - Slack, Period);
        Assert.Equal("Task Progress 0/3", list.lBigAwardPro!.Text);
        Assert.False(list.btnBigAward!.GetComponent<Button>()!.Interactable);
        Assert.Equal(3, TaskStage.Stored(host.World)["curTaskIds"]!.AsArray().Count);

        // The close button takes it away whole: the next opening builds it again.
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(list.SceneObject.Find("Card/" + TaskDlg.ExitButtonName)!));
        host.Step(2);
        Assert.True(list.SceneObject.IsDestroyed);
        Assert.False(UIManager.Instance.dlgs.ContainsKey(typeof(TaskDlg)));
        Assert.False(UIManager.Instance.IsShowDlg());
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void Played_levels_advance_the_game_task_unseen_and_its_reward_is_paid_once_across_a_relaunch()
    {
        float paid;
        using (var first = Launch(seed: 5, arrange: TaskStage.Draw(0, 1, 2)))
        {
            Assert.False(TaskManager.Instance.HasCollectable());
            var flow = new PlayFlowOn(first);
            flow.PlayLevels(3);

            // Nobody opened the list, yet the badge knows.
            Assert.True(TaskManager.Instance.HasCollectable());
            var list = TaskStage.Open(first);
            var games = TaskStage.Row(list, TaskType.GameTimes);
            Assert.Equal("Play 3 levels", games.lDes!.Text);
            Assert.Equal("3/3", games.lPro!.Text);
            Assert.True(games.btnGet!.ActiveInHierarchy);

            var before = AppData.Instance.diamond;
            var at = UiSystem.Of(first.World).ViewCenterOf(games.btnGet);
            first.Tap(at);
            Assert.Equal(before + 30f, AppData.Instance.diamond);
            Assert.Equal(TaskData.CollectedText, games.lState!.Text);
            Assert.False(games.btnGet.ActiveInHierarchy);

            // A second tap on the same spot pays nothing.
            first.StepUntil(() => !TaskStage.MaskUp(), 600, "the coins to land");
            first.Tap(at);
            paid = AppData.Instance.diamond;
            Assert.Equal(before + 30f, paid);
            Assert.False(TaskManager.Instance.HasCollectable());

            // Dropped here: no quit, no focus loss; what a kill leaves is what is on disk.
        }

        using var second = Launch(seed: 6);
        Assert.Equal(paid, AppData.Instance.diamond);
        Assert.False(TaskManager.Instance.HasCollectable());
        var again = TaskStage.Open(second);
        var row = TaskStage.Row(again, TaskType.GameTimes);
        Assert.Equal(TaskData.CollectedText, row.lState!.Text);
        Assert.False(row.btnGet!.ActiveInHierarchy);
        Assert.Empty(second.Log.Errors);
    }

    public static TheoryData<string, TaskType, int> Advances => new()
    {
        { "a level won with 4 rounds", TaskType.Score, 4 },
        { "a level won with 4 rounds", TaskType.GameTimes, 1 },
        { "a level lost", TaskType.Score, 0 },
        { "a piece built", TaskType.BuildTimes, 1 },
        { "two pieces built in one change", TaskType.BuildTimes, 2 },
    };

    /// <summary>Each kind of play reaches its task and the stored record in the same save as the profile.</summary>
    [Theory]
    [MemberData(nameof(Advances))]
    public void Play_advances_its_task_and_the_record_on_disk(string play, TaskType type, int expected)
    {
        using var host = Launch(seed: 7, arrange: TaskStage.Draw(0, 1, 2));
        switch (play)
        {
            case "a level won with 4 rounds":
                LevelClose.Settle(4);
                break;
            case "a level lost":
                LevelClose.Settle(0);
                break;
            case "a piece built":
                PlayerProgress.Instance.Change("test: built", p => p.buildNum += 1);
                break;
            case "two pieces built in one change":
                PlayerProgress.Instance.Change("test: built", p =>
                {
                    p.buildNum += 1;
                    PlayerProgress.Instance.Change("test: built again", q => q.buildNum += 1);
                });
                break;
        }

        var task = TaskManager.Instance._curTaskDatas.Single(t => t.type == type);
        Assert.Equal(expected, task.curCount);
        var index = TaskManager.Instance._curTaskDatas.IndexOf(task);
        Assert.Equal(expected, (int)TaskStage.StoredOnDisk(host.World)["curCounts"]![index]!);
        StoredProgress.AssertOnDisk(host.World, "after " + play);
    }

    /// <summary>The countdown after the game was away (focus lost, the clock moved on, focus back).</summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(-5, 12)]
    public void Time_away_counts_down_the_period_and_a_clock_set_back_counts_as_none(int hoursAway, int hoursLeft)
    {
        using var host = Launch(seed: 9);
        var list = TaskStage.Open(host);
        TaskStage.Away(host, TimeSpan.FromHours(hoursAway));
        Assert.InRange(TaskStage.TimeLeft(list), TimeSpan.FromHours(hoursLeft) - Slack, TimeSpan.FromHours(hoursLeft));
    }

    [Fact]
    public void After_thirteen_hours_the_list_says_it_expired_and_its_next_opening_draws_anew()
    {
        using var host = Launch(seed: 11, arrange: TaskStage.Draw(0, 1, 2));
        LevelClose.Settle(2);
        var list = TaskStage.Open(host);
        TaskStage.Away(host, TimeSpan.FromHours(13));
        Assert.Equal(TaskManager.ExpiredText, list.lTime!.Text);
        Assert.False(TaskManager.Instance.HasCollectable());

        // The back key closes it as its close button does: it goes, and comes back built anew.
        host.KeyDown(Key.Escape);
        host.Step(2);
        host.KeyUp(Key.Escape);
        host.Step(2);
        Assert.True(list.SceneObject.IsDestroyed);
        var next = TaskStage.Open(host);
        Assert.NotSame(list, next);
        Assert.InRange(TaskStage.TimeLeft(next), Period - Slack, Period);
        Assert.All(next.itemList, i => Assert.Equal(0, i._item!.curCount));
        Assert.Equal("Task Progress 0/3", next.lBigAwardPro!.Text);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(13, true)]
    public void A_relaunch_later_keeps_or_redraws_the_period(int hoursLater, bool redrawn)
    {
        using (var first = Launch(seed: 13, arrange: TaskStage.Draw(0, 1, 2)))
        {
            LevelClose.Settle(1);
        }

        using var second = Launch(seed: 14, later: TimeSpan.FromHours(hoursLater));
        var list = TaskStage.Open(second);
        var left = redrawn ? Period : Period - TimeSpan.FromHours(hoursLater);
        Assert.InRange(TaskStage.TimeLeft(list), left - Slack, left);
        Assert.Equal(redrawn ? 0 : 1, TaskManager.Instance._curTaskDatas.Single(t => t.type == TaskType.GameTimes).curCount);
    }

    [Fact]
    public void All_three_done_pays_the_completion_prize_once()
    {
        using var host = Launch(seed: 15, arrange: TaskStage.Draw(0, 1, 2, counts: [3, 5, 2]));
        var list = TaskStage.Open(host);
        Assert.Equal("Task Progress 3/3", list.lBigAwardPro!.Text);
        var big = list.btnBigAward!;
        Assert.True(big.GetComponent<Button>()!.Interactable);

        var before = (AppData.Instance.diamond, AppData.Instance.keyCount);
        foreach (var row in list.itemList)
        {
            host.Tap(UiSystem.Of(host.World).ViewCenterOf(row.btnGet!));
            host.StepUntil(() => !TaskStage.MaskUp(), 600, "the reward to land");
        }

        host.Tap(UiSystem.Of(host.World).ViewCenterOf(big));
        host.StepUntil(() => !TaskStage.MaskUp(), 600, "the prize to land");
        host.Tap(UiSystem.Of(host.World).ViewCenterOf(big));
        Assert.Equal(before.diamond + 30f + 60f + TaskManager.BigAwardDiamonds, AppData.Instance.diamond);
        Assert.Equal(before.keyCount + 1, AppData.Instance.keyCount);
        host.StepUntil(() => list.keyCountText!.Text == (before.keyCount + 1).ToString(CultureInfo.InvariantCulture), 300, "the key to land on the count");
        Assert.False(big.GetComponent<Button>()!.Interactable);
        Assert.True((bool)TaskStage.StoredOnDisk(host.World)["isGetBigAward"]!);
        Assert.True(!host.Log.Warnings.Any(), string.Join(" | ", host.Log.Warnings));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }

    /// <summary>A launch on this test's data folder, up to the home layer; the wall clock moved first when asked.</summary>
    private HeadlessHost Launch(int seed, Action<World>? arrange = null, TimeSpan? later = null)
    {
        var host = new HeadlessHost(new WorldOptions { DataFolder = folder, Seed = seed, LogToConsole = false, LogToFile = false, RethrowHookExceptions = true });
        if (later is { } by)
        {
            host.World.Clock.Advance(by);
        }

        arrange?.Invoke(host.World);
        ContentFolders.Of(host.World).BaseFolder = game.Folder;
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.showLayer is MainLayer, 1500, "the home layer");
        return host;
    }
}

/// <summary>The autoplayer on a running game, for levels played as a player plays them.</summary>
internal sealed class PlayFlowOn(HeadlessHost host)
{
    public void PlayLevels(int levels)
    {
        var holder = host.World.CreateObject("AutoPlayer");
        holder.KeepAcrossScenes();
        var player = holder.AddComponent<AutoPlayer>();
        player.levelsToPlay = levels;
        host.StepUntil(() => player.IsDone || player.GaveUp, 60 * 60 * 4 * levels, "the levels to be played");
        Assert.False(player.GaveUp, "the player gave up");
        SceneObject.Destroy(holder);
        host.Step();
    }
}

internal static class TaskStage
{
    /// <summary>Opens the list with the call home's task button makes and waits for its rows to pop in.</summary>
    public static TaskDlg Open(HeadlessHost host)
    {
        UIManager.Instance.ShowDlg<TaskDlg>(null);
        var list = UIManager.Instance.GetDlg<TaskDlg>(true)!;
        host.StepUntil(() => list.itemList.Count > 0 && list.itemList.TrueForAll(i => MathF.Abs(i.Transform.LocalScale.X - 1f) < 0.001f) && !MaskUp(), 600, "the task rows");
        return list;
    }

    public static TaskItem Row(TaskDlg list, TaskType type) => list.itemList.Single(i => i._item!.type == type);

    public static TimeSpan TimeLeft(TaskDlg list) => TimeSpan.ParseExact(list.lTime!.Text, @"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public static bool MaskUp() => UIManager.Instance.screenMask is { ActiveSelf: true };

    /// <summary>The game loses focus, the clock moves on, the game comes back; a second of frames after it.</summary>
    public static void Away(HeadlessHost host, TimeSpan by)
    {
        host.World.SetFocus(false);
        host.Step();
        host.World.Clock.Advance(by);
        host.World.SetFocus(true);
        host.StepSeconds(1.1f);
    }

    /// <summary>A period running since now with the given rows drawn (and their progress), stored before the game starts.</summary>
    public static Action<World> Draw(int a, int b, int c, int[]? counts = null) => world =>
    {
        var record = new JsonObject
        {
            ["startRecoveryTime"] = Utils.GetDateTime(world.Clock.Now),
            ["curTaskIds"] = new JsonArray(a, b, c),
            ["curCounts"] = new JsonArray([.. (counts ?? [0, 0, 0]).Select(n => (JsonNode)n)]),
            ["isGets"] = new JsonArray(false, false, false),
            ["isGetBigAward"] = false,
        };
        world.Settings.SetString(TaskManager.SaveKey, record.ToJsonString());
        world.Settings.Save();
    };

    public static JsonNode Stored(World world) => JsonNode.Parse(world.Settings.GetString(TaskManager.SaveKey))!;

    /// <summary>The record as a fresh start would read it, straight from the disk.</summary>
    public static JsonNode StoredOnDisk(World world)
    {
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataFolder, "settings.json")));
        return JsonNode.Parse(settings.RootElement.GetProperty(TaskManager.SaveKey).GetString()!)!;
    }
}
