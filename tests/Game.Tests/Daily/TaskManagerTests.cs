/*
 * Runs TaskManager on a headless host against task tables written as CSV text. A test puts its
 * table, and where needed a stored record, in place before it reads TaskManager.Instance, so the
 * manager it inspects has worked from them. LoadTasks turns a list of task kinds into such a
 * table, and the checks then read the drawn tasks and their progress.
 */
using Engine.Hosting;
using Enums;

namespace Game.Tests.Daily;

/// <summary>The task draw and the stored record against tables and stored texts the game did not write itself.</summary>
public sealed class TaskManagerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 4);

    /// <summary>
    /// The array gives the kind of each table row. The expected count is the number of different
    /// kinds, at most three: [2, 2, 1] has two kinds and so gives two tasks, though three places
    /// are open.
    /// </summary>
    public static TheoryData<string, int[], int> Tables => new()
    {
        { "four rows of three kinds", [2, 1, 3, 2], 3 },
        { "two kinds for three places", [2, 2, 1], 2 },
        { "one kind", [3, 3, 3, 3], 1 },
        { "no rows", [], 0 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_draw_gives_one_task_of_each_kind_up_to_three(string table, int[] types, int expected)
    {
        _ = table;
        LoadTasks(types);
        var manager = TaskManager.Instance;

        Assert.Equal(expected, manager._curTaskDatas.Count);
        Assert.Equal(expected, manager._curTaskDatas.Select(t => t.type).Distinct().Count());
        Assert.Equal(expected, manager.taskData1.curTaskIds.Length);
        // Holds for the empty table as well: a draw that yields nothing still leaves a period
        // running.
        Assert.True(manager.IsPeriodRunning);
    }

    public static TheoryData<string, string> StoredTexts => new()
    {
        { "garbled", "{\"startRecoveryTime\": 17" },
        { "not an object", "[1,2,3]" },
        { "a row the table lacks", "{\"startRecoveryTime\":NOW,\"curTaskIds\":[0,9,2]}" },
        { "a row twice", "{\"startRecoveryTime\":NOW,\"curTaskIds\":[0,0,2]}" },
    };

    /// <summary>A record that cannot be used is logged and replaced by a new draw; the game goes on.</summary>
    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_bad_stored_record_gives_a_new_draw_with_a_log_line(string what, string text)
    {
        _ = what;
        // NOW: a period that is still running, so the record is read rather than ended.
        var now = Utils.GetDateTime(host.World.Clock.Now).ToString(System.Globalization.CultureInfo.InvariantCulture);
        host.World.Settings.SetString(TaskManager.SaveKey, text.Replace("NOW", now, StringComparison.Ordinal));
        LoadTasks([2, 1, 3, 2]);
        var manager = TaskManager.Instance;

        Assert.Equal(3, manager._curTaskDatas.Count);
        Assert.All(manager._curTaskDatas, t => Assert.Equal(0, t.curCount));
        Assert.Contains(host.Log.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning && e.Message.StartsWith("TaskManager: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_progress_beyond_the_target_completes_the_task_and_a_negative_one_counts_as_none()
    {
        var now = Utils.GetDateTime(host.World.Clock.Now);
        // Row 0 has a target of 2, so 7 completes it and is kept as 7. Row 1 is marked as
        // collected, but its -4 becomes 0, so it is neither completed nor collected. The isGets
        // list is one entry short, and the third task then counts as not collected.
        host.World.Settings.SetString(TaskManager.SaveKey, $"{{\"startRecoveryTime\":{now},\"curTaskIds\":[0,1,2],\"curCounts\":[7,-4,0],\"isGets\":[true,true]}}");
        LoadTasks([2, 1, 3, 2]);
        var tasks = TaskManager.Instance._curTaskDatas;

        Assert.Equal((7, true, true), (tasks[0].curCount, tasks[0].isCompleted, tasks[0].isGet));
        Assert.Equal((0, false, false), (tasks[1].curCount, tasks[1].isCompleted, tasks[1].isGet));
        Assert.False(tasks[2].isGet);
    }

    public void Dispose() => host.Dispose();

    private static void LoadTasks(int[] types)
    {
        // Ids start at 1 and targets at 2, so the first row for kind 2 begins "1,2,2". Stored
        // records name rows by position from 0 instead. The doubled braces leave a literal {0}/{1}
        // in the text.
        var rows = types.Select((t, i) => $"{i + 1},{t},{i + 2},Do {{0}}/{{1}},{(int)AwardType.Dia};10");
        ConfigManager.Instance.LoadFromCsv(new Dictionary<string, string> { ["TaskConfig"] = "id,type,count,des,awardData\n" + string.Join("\n", rows) + "\n" });
    }
}
