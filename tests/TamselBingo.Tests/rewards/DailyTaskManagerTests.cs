/*
 * Checks the set of daily tasks over its life: it is made at the first start, gathers progress, is
 * claimed task by task, and is replaced once its day has passed. Progress goes in through
 * MainController, as the game reports it, and the result is read from the manager that TaskWorld
 * exposes. TaskWorld also holds the clock, the log and the store, so a test can move to another
 * day or restart the game on the same stored data. Change events are captured and counted, because
 * each report, claim and renewal is expected to announce itself once.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Rewards;
using TamselBingo.Tests.CashOut;

namespace TamselBingo.Tests.Rewards;

[Collection("World")]
public sealed class DailyTaskManagerTests
{
    /// <summary>
    /// The last second of the day on which the world's clock starts, not the midnight after it.
    /// </summary>
    private static readonly DateTime EndOfStartDay = new(2025, 12, 26, 23, 59, 59);

    [Fact]
    public void First_start_makes_and_stores_one_task_per_row_ending_at_the_last_second_of_the_day()
    {
        using var world = new TaskWorld();

        var tasks = TaskWorld.Daily.GetTasks();

        Assert.Equal([(1, "PlayGame", 2), (2, "PlayWheel", 5), (3, "PlayLuckySpin", 1)], tasks.Select(t => (t.CfgId, t.Type, t.Condition)));
        Assert.All(tasks, t => Assert.Equal((0, false), (t.Progress, t.Received)));
        // The first task's rate may be either value, so the stored text below is built from the
        // one that came out; the other tasks have a fixed rate of 1.
        Assert.Contains(tasks[0].Rate, new[] { 2, 3 });
        Assert.Equal([1, 1], tasks.Skip(1).Select(t => t.Rate));
        Assert.Equal(EndOfStartDay, TaskWorld.Daily.mData!.EndTime);
        var stored = PrefsUtil.GetString(DailyTaskManager.key);
        // Pins the property names, their order and the date format as text, because a later start
        // has to read what this one stored.
        Assert.StartsWith("""{"Tasks":[{"CfgId":1,"Progress":0,"Received":false,"Rate":""" + tasks[0].Rate + ""","Type":"PlayGame","Condition":2},""", stored);
        Assert.EndsWith("""],"EndTime":"12/26/2025 23:59:59"}""", stored);
    }

    [Fact]
    public void Progress_counts_past_the_target_and_the_task_can_be_claimed_once()
    {
        using var world = new TaskWorld();
        var changes = TaskWorld.Capture<DailyTaskChangedEvent>();
        var reported = new List<int>();
        TaskWorld.Daily.ReportTask = reported.Add;

        // Three games against a target of 2 give 3, so progress is not cut off at the target. Four
        // wheel turns out of 5 leave the second task unclaimable.
        for (var game = 0; game < 3; game++) MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 1);
        MainController.AddDailyTaskProgress(DailyTaskType.PlayWheel, 4);

        Assert.Equal([3, 4, 0], TaskWorld.Daily.GetTasks().Select(t => t.Progress));
        // One event for each of the four reports; the claim below adds the fifth.
        Assert.Equal(4, changes.Count);
        Assert.Equal((true, false, false), (TaskWorld.Daily.CanClaim(1), TaskWorld.Daily.CanClaim(2), TaskWorld.Daily.CanClaim(3)));
        Assert.True(TaskWorld.Daily.HasClaimable());

        TaskWorld.Daily.MarkReceived(1);

        Assert.False(TaskWorld.Daily.CanClaim(1));
        Assert.False(TaskWorld.Daily.HasClaimable());
        // The report callback hears of the claim alone, with the task's id, and not of the
        // progress before it.
        Assert.Equal([1], reported);
        Assert.Equal(5, changes.Count);
    }

    [Fact]
    public void Claiming_an_id_that_is_not_in_the_set_claims_nothing_but_still_announces_the_change()
    {
        using var world = new TaskWorld();
        var changes = TaskWorld.Capture<DailyTaskChangedEvent>();
        // One spin meets the third task's target of 1, so there is a claimable task that the wrong
        // id must leave alone.
        MainController.AddDailyTaskProgress(DailyTaskType.PlayLuckySpin, 1);

        TaskWorld.Daily.MarkReceived(99);

        Assert.False(TaskWorld.Daily.CanClaim(99));
        Assert.True(TaskWorld.Daily.CanClaim(3));
        // One event from the progress and one from the claim that matched nothing.
        Assert.Equal(2, changes.Count);
        Assert.Contains(world.Logs, l => l.Contains("daily task 99 is not in today's set", StringComparison.Ordinal));
    }

    /// <summary>
    /// The offsets count from the clock's start at 10:00: 13:59:59 later is 23:59:59, the set's own
    /// end time, which does not renew it yet. One day less ten hours is 14 hours, which lands
    /// exactly on midnight and does.
    /// </summary>
    [Theory]
    [InlineData(0, 13, 59, 59, false)]   // the day's last full second
    [InlineData(0, 13, 59, 59.5, false)] // inside that second the set must not renew on every look
    [InlineData(1, -10, 0, 0, true)]     // just after midnight
    [InlineData(3, 0, 0, 0, true)]       // days later
    public void The_set_renews_only_once_its_day_is_over(int days, int hours, int minutes, double seconds, bool renewed)
    {
        using var world = new TaskWorld();
        var changes = TaskWorld.Capture<DailyTaskChangedEvent>();
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 2);
        TaskWorld.Daily.MarkReceived(1);
        MainController.AddDailyTaskProgress(DailyTaskType.PlayWheel, 1);
        // Drops the events of the setup, so that what is counted afterwards comes from the renewal
        // alone.
        changes.Clear();

        world.Clock.Advance(new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds));
        MainController.ApplyTimeRefreshes();
        // An extra look on purpose: after a renewal, further calls must return the same new set
        // and announce nothing more.
        TaskWorld.Daily.GetTasks();

        var tasks = TaskWorld.Daily.GetTasks();
        if (renewed)
        {
            Assert.All(tasks, t => Assert.Equal((0, false), (t.Progress, t.Received)));
            // 86399 is one second short of a full day, so the new set ends at 23:59:59 of the day
            // the clock has reached.
            Assert.Equal(world.Clock.Now.Date.AddSeconds(86399), TaskWorld.Daily.mData!.EndTime);
            Assert.Single(changes);
            Assert.False(TaskWorld.Daily.HasClaimable());
        }
        else
        {
            Assert.Equal([(2, true), (1, false)], tasks.Take(2).Select(t => (t.Progress, t.Received)));
            Assert.Equal(EndOfStartDay, TaskWorld.Daily.mData!.EndTime);
            Assert.Empty(changes);
        }
    }

    [Fact]
    public void The_set_survives_a_restart_and_a_restart_on_a_later_day_renews_it()
    {
        using var world = new TaskWorld();
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 2);
        MainController.AddDailyTaskProgress(DailyTaskType.PlayLuckySpin, 1);
        TaskWorld.Daily.MarkReceived(3);
        // Remembered because it can differ from run to run; a restart has to keep the rate and not
        // draw a new one.
        var rate = TaskWorld.Daily.GetTasks()[0].Rate;

        world.Restart();

        var kept = TaskWorld.Daily.mData!;
        Assert.Equal([(1, 2, false, rate), (2, 0, false, 1), (3, 1, true, 1)], kept.Tasks.Select(t => (t.CfgId, t.Progress, t.Received, t.Rate)));
        Assert.Equal(EndOfStartDay, kept.EndTime);

        // A full day later the clock reads 10:00 on the next day, so the stored set is already
        // over when the game starts.
        world.Clock.AdvanceSeconds(86400);
        world.Restart();

        Assert.All(TaskWorld.Daily.mData!.Tasks, t => Assert.Equal((0, false), (t.Progress, t.Received)));
    }

    /// <summary>
    /// The first two texts cannot be read as a set at all and are copied to a key of their own. The
    /// last two are JSON objects with a wrong or missing part; they are replaced too, but no copy
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("{{{", true)]
    [InlineData("\"just text\"", true)]
    [InlineData("""{"Tasks":[{"CfgId":1,"Progress":"lots"}],"EndTime":"12/26/2025 23:59:59"}""", false)]
    [InlineData("""{"EndTime":"12/26/2025 23:59:59"}""", false)]
    public void A_damaged_stored_set_gives_today_a_fresh_set_that_counts_and_an_unreadable_one_is_kept_aside(string stored, bool keptAside)
    {
        // Held back from starting, so the damaged text is in the store before the manager first
        // reads it.
        using var world = new TaskWorld(start: false);
        PrefsUtil.SetString(DailyTaskManager.key, stored);

        TaskWorld.StartUp();
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 1);

        var tasks = TaskWorld.Daily.GetTasks();
        Assert.Equal([1, 2, 3], tasks.Select(t => t.CfgId));
        Assert.Equal(1, tasks[0].Progress);
        Assert.Equal(EndOfStartDay, TaskWorld.Daily.mData!.EndTime);
        Assert.Contains(world.Logs, l => l.Contains("stored daily tasks", StringComparison.Ordinal));
        // Only the start of the key is matched, as it carries a further ending; the copy must hold
        // the text unchanged.
        var aside = world.Store.Keys.Where(k => k.StartsWith(DailyTaskManager.key + "_unreadable_", StringComparison.Ordinal)).ToList();
        Assert.Equal(keptAside ? [stored] : [], aside.Select(k => PrefsUtil.GetString(k)));
    }

    [Fact]
    public void Sorting_puts_claimable_tasks_first_and_claimed_ones_last()
    {
        using var world = new TaskWorld();
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 2);
        TaskWorld.Daily.MarkReceived(1);
        MainController.AddDailyTaskProgress(DailyTaskType.PlayLuckySpin, 1);

        var sorted = TaskWorld.Daily.SortTasks();

        // The stored list itself is reordered and returned, not a copy, so after sorting a
        // position in it no longer tells which task it is.
        Assert.Same(TaskWorld.Daily.mData!.Tasks, sorted);
        // Task 3 has met its target and is unclaimed, task 2 is unfinished and task 1 is claimed,
        // which gives 3, 2, 1.
        Assert.Equal([3, 2, 1], sorted.Select(t => t.CfgId));
    }
}
