/*
 * Drives the cash-out task manager through TaskWorld and checks how each task of the gold, cash
 * and gift-card channels moves between states. Three inputs move a task: the ledger books rewards
 * and counts videos, the manual clock with UpdateTasks or the timer applies deadlines, and
 * AdvanceTask stands for the player's confirmation. A test builds a world, brings a task to a
 * state through these inputs, then reads the task, the balances, the raised events and the logs.
 * The world is reached through static members, so a test has to create it before it touches a task
 * and dispose of it at the end.
 */
using TamselBingo.CashOut;
using TamselBingo.Core;
using TamselBingo.Data;
using S = TamselBingo.CashOut.CashOutTaskState;

namespace TamselBingo.Tests.CashOut;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These need that because TaskWorld and
/// MainController keep their state in statics, which a second world running at the same time would
/// overwrite.
/// </summary>
[Collection("World")]
public sealed class CashOutTaskManagerTests
{
    /// <summary>Makes the player qualify for every task of the fixture sheets, then lets the checks unlock them.</summary>
    private static void QualifyForEverything(TaskWorld world)
    {
        // The clock has to move before the rewards: once the new-player phase is over, cash and
        // gift-card credits go to the common balances, so NewPlayerCash stays 30 and
        // NewPlayerAmazon stays 20 while the common ones reach 1000.
        var data = TaskWorld.Data;
        world.Clock.AdvanceSeconds(3 * 86400 + 1); // the new-player phase is over
        // Fields written directly run no checks. The rewards below and the closing UpdateTasks are
        // what make the manager look at these values.
        data.LoginDay = 2;
        data.WatchAdTimes = data.WatchAdTimesOutNewPlayerCash = data.WatchAdTimesOutNewPlayerAmazon = 10;
        data.NewPlayerCash = 30;
        data.NewPlayerAmazon = 20;
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 1000, true);
        TaskWorld.Ledger.ApplyReward(RewardType.Cash, 1000, true);
        TaskWorld.Ledger.ApplyReward(RewardType.Amazon, 1000, true);
        TaskWorld.CashOut.UpdateTasks();
    }

    /// <summary>
    /// Pins the starting point that later tests rely on: tasks exist in memory after start-up, but
    /// the preferences hold nothing until the models are saved.
    /// </summary>
    [Fact]
    public void First_start_makes_one_locked_task_per_row_and_stores_them_only_with_SaveAll()
    {
        using var world = new TaskWorld();

        Assert.Equal([3, 2, 2], new[] { CashOutType.Gold, CashOutType.Cash, CashOutType.Amazon }.Select(t => TaskWorld.CashOut.GetTasks(t)!.Count));
        // A fresh task carries the start time as its EndTime, not a default date, and both of its
        // states are None.
        Assert.All(TaskWorld.CashOut.mData!.GoldTasks.Concat(TaskWorld.CashOut.mData.CashTasks).Concat(TaskWorld.CashOut.mData.AmazonTasks),
            t => Assert.Equal((S.None, S.None, 0, 0, TaskWorld.Start), ((S)t.State, (S)t.PreState, t.AdNum, t.TaskIndex, t.EndTime)));
        Assert.Equal([0, 1, 2], TaskWorld.CashOut.GetTasks(CashOutType.Gold)!.Select(t => t.Index));
        Assert.False(PrefsUtil.HasKey(CashOutTaskManager.key));

        MainController.SaveTaskModels();

        var stored = PrefsUtil.GetString(CashOutTaskManager.key);
        // The member order and the month/day/year date text are part of the stored format, so a
        // change in serialisation that would alter existing saves fails here.
        Assert.StartsWith("""{"CashTasks":[{"Index":0,"State":0,"PreState":0,"AdNum":0,"TaskIndex":0,"EndTime":"12/26/2025 10:00:00"}""", stored);
        Assert.True(stored.IndexOf("\"AmazonTasks\"", StringComparison.Ordinal) < stored.IndexOf("\"GoldTasks\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Tasks_and_their_running_phases_survive_a_restart()
    {
        using var world = new TaskWorld();
        QualifyForEverything(world);
        // The order gives the two running tasks different counts: the gold task is running when
        // the video is counted and gets AdNum 1, while the cash task starts afterwards and keeps
        // 0.
        TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 2, true);
        TaskWorld.Ledger.CountAdWatched();
        TaskWorld.CashOut.AdvanceTask(CashOutType.Cash, 1, true);
        var before = TaskWorld.CashOut.mData!;
        // The expected lists are copies, so a later change to the old task objects cannot shift
        // what the reloaded ones are compared with.
        var expected = (Clone(before.GoldTasks), Clone(before.CashTasks), Clone(before.AmazonTasks));

        world.Restart();

        var after = TaskWorld.CashOut.mData!;
        // A different object proves that the tasks were read back from storage. The lists below
        // still compare equal because the task data is a record and compares by value.
        Assert.NotSame(before, after);
        Assert.Equal(expected.Item1, after.GoldTasks);
        Assert.Equal(expected.Item2, after.CashTasks);
        Assert.Equal(expected.Item3, after.AmazonTasks);
        Assert.Equal((S.Task, 1, 1), (TaskWorld.StateOf(CashOutType.Gold, 2), TaskWorld.Task(CashOutType.Gold, 2).AdNum, TaskWorld.Task(CashOutType.Gold, 2).TaskIndex));
        // Loading an intact save must not report any repair.
        Assert.DoesNotContain(world.Logs, l => l.Contains("cash-out", StringComparison.Ordinal));

        // An empty with-expression makes a new record with the same values.
        static List<CashOutTaskData> Clone(List<CashOutTaskData> tasks) => tasks.ConvertAll(t => t with { });
    }

    /// <summary>
    /// Gold tasks 0 and 1 need 100 and 200 gold. The balance goes 100, 250, 190, so task 1 unlocks
    /// at 250 and locks again at 190, while task 0 stays covered throughout.
    /// </summary>
    [Fact]
    public void Gold_unlocks_as_it_is_credited_and_locks_again_when_spent_before_the_task_starts()
    {
        using var world = new TaskWorld();
        var changes = TaskWorld.Capture<CashOutTaskChangedEvent>();

        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 100, true);
        Assert.Equal([S.CanCashOut, S.None, S.None], States(CashOutType.Gold));
        Assert.Equal((CashOutType.Gold, 0), (changes[0].Type, changes[0].NewData!.Index));

        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 150, true);
        Assert.Equal([S.CanCashOut, S.CanCashOut, S.None], States(CashOutType.Gold));

        TaskWorld.Ledger.ApplyReward(RewardType.Gold, -60, true);
        Assert.Equal([S.CanCashOut, S.None, S.None], States(CashOutType.Gold));
        // PreState holds the state the task has just left, so a relocked task can be told from one
        // that was never unlocked.
        Assert.Equal((S.None, S.CanCashOut), ((S)TaskWorld.Task(CashOutType.Gold, 1).State, (S)TaskWorld.Task(CashOutType.Gold, 1).PreState));
        // One event for each real change: task 0 unlocks, task 1 unlocks, task 1 locks. Checks
        // that leave a state as it was raise none.
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void Confirming_a_gold_task_takes_its_gold_and_locks_the_tasks_the_rest_no_longer_covers()
    {
        using var world = new TaskWorld();
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 250, true);
        // The list records the events and is also passed as the subscriber. It subscribes after
        // the reward, so the unlocks that the reward causes are not in it.
        var order = new List<string>();
        MainController.Events.Subscribe<CashOutTaskChangedEvent>(order, e => order.Add($"{e.Type} {e.NewData!.Index} {(S)e.NewData.State}"));
        MainController.Events.Subscribe<GoldChangedEvent>(order, _ => order.Add("gold"));

        var started = TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 1, true);

        Assert.Same(TaskWorld.Task(CashOutType.Gold, 1), started);
        // Task 1 costs 200, so 250 becomes 50. That is less than the 100 task 0 needs, which is
        // why task 0 drops back to None.
        Assert.Equal(50, TaskWorld.Data.Gold);
        Assert.Equal([S.None, S.Task, S.None], States(CashOutType.Gold));
        Assert.Equal((1, 0, TaskWorld.Start.AddSeconds(100)), (started!.TaskIndex, started.AdNum, started.EndTime));
        // The lock happens inside the deduction, before the confirmed task announces itself.
        Assert.Equal(["Gold 0 None", "gold", "Gold 1 Task"], order);
    }

    /// <summary>
    /// The last three numbers are the balances after the confirmation, each starting from 1000:
    /// gold task 0 costs 100, cash task 1 costs 50 and gift-card task 1 costs 40. Task 0 of cash
    /// and of gift cards costs nothing.
    /// </summary>
    [Theory]
    [InlineData(CashOutType.Gold, 0, 900, 1000, 1000)]
    [InlineData(CashOutType.Cash, 0, 1000, 1000, 1000)]
    [InlineData(CashOutType.Cash, 1, 1000, 950, 1000)]
    [InlineData(CashOutType.Amazon, 0, 1000, 1000, 1000)]
    [InlineData(CashOutType.Amazon, 1, 1000, 1000, 960)]
    public void Starting_the_first_phase_takes_the_balance_except_for_the_new_player_tasks(CashOutType type, int index, int gold, int commonCash, int commonAmazon)
    {
        using var world = new TaskWorld();
        QualifyForEverything(world);
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(type, index));

        TaskWorld.CashOut.AdvanceTask(type, index, true);

        Assert.Equal(S.Task, TaskWorld.StateOf(type, index));
        var data = TaskWorld.Data;
        // The new-player balances keep their 30 and 20 in each case, so not even the tasks tied to
        // the new-player phase draw on them.
        Assert.Equal((gold, commonCash, commonAmazon, 30, 20), (data.Gold, data.CommonCash, data.CommonAmazon, data.NewPlayerCash, data.NewPlayerAmazon));
    }

    /// <summary>
    /// Walks gold task 0 through its whole life. Phase 1 asks for 3 videos within 100 seconds, the
    /// review lasts 50 seconds, and phase 2 asks for 4 videos within 200 seconds.
    /// </summary>
    [Fact]
    public void A_task_goes_through_both_phases_and_the_review_to_the_gem_step_and_stays_there()
    {
        using var world = new TaskWorld();
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 100, true);
        var t0 = TaskWorld.Start;
        // Each step acts on the state the previous one left, so the rows cannot be reordered. The
        // clock first moves in the fourth row, by 51 seconds, one past the review's end, and phase
        // 2 therefore ends at 51 + 200. The last rows show that neither confirmations, videos nor
        // time move a task out of NeedGem.
        var steps = new (Action Act, S State, int TaskIndex, DateTime EndTime)[]
        {
            (() => TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true), S.Task, 1, t0.AddSeconds(100)),
            (() => Videos(3), S.CanCashOut, 1, t0.AddSeconds(100)),
            (() => TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true), S.Review, 1, t0.AddSeconds(50)),
            (() => { world.Clock.AdvanceSeconds(51); TaskWorld.CashOut.UpdateTasks(); }, S.ReviewEnd, 1, t0.AddSeconds(50)),
            (() => TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true), S.Task, 2, t0.AddSeconds(51 + 200)),
            (() => Videos(3), S.Task, 2, t0.AddSeconds(51 + 200)),
            (() => Videos(1), S.CanCashOut, 2, t0.AddSeconds(51 + 200)),
            (() => TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true), S.NeedGem, 2, t0.AddSeconds(51 + 200)),
            (() => TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, false), S.NeedGem, 2, t0.AddSeconds(51 + 200)),
            (() => { Videos(5); world.Clock.AdvanceSeconds(1000); TaskWorld.CashOut.UpdateTasks(); }, S.NeedGem, 2, t0.AddSeconds(51 + 200)),
        };

        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Act();
            var task = TaskWorld.Task(CashOutType.Gold, 0);
            // The step number goes into the message because a loop gives no other hint about which
            // row failed.
            Assert.True((steps[i].State, steps[i].TaskIndex, steps[i].EndTime) == ((S)task.State, task.TaskIndex, task.EndTime), $"step {i}: {(S)task.State}, phase {task.TaskIndex}, ends {task.EndTime:T}");
        }
        Assert.Equal(S.NeedGem, (S)TaskWorld.Task(CashOutType.Gold, 0).PreState);
        // The 100 gold was taken at the first confirmation, and the balance is still 0 after the
        // later ones.
        Assert.Equal(0, TaskWorld.Data.Gold);
    }

    /// <summary>
    /// Phases count their own videos from 0, so the 10 already watched in the qualifying data do
    /// not help them.
    /// </summary>
    [Fact]
    public void Every_video_counts_for_every_running_phase_in_all_channels()
    {
        using var world = new TaskWorld();
        QualifyForEverything(world);
        TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true);   // needs 3 videos
        TaskWorld.CashOut.AdvanceTask(CashOutType.Cash, 1, true);   // needs 2
        TaskWorld.CashOut.AdvanceTask(CashOutType.Amazon, 1, true); // needs 4

        // One row per video. With needs of 3, 2 and 4, the cash task is done at the second video,
        // the gold task at the third and the gift-card task at the fourth.
        var expected = new[]
        {
            (S.Task, S.Task, S.Task),
            (S.Task, S.CanCashOut, S.Task),
            (S.CanCashOut, S.CanCashOut, S.Task),
            (S.CanCashOut, S.CanCashOut, S.CanCashOut),
        };
        foreach (var (gold, cash, amazon) in expected)
        {
            TaskWorld.Ledger.CountAdWatched();
            Assert.Equal((gold, cash, amazon), (TaskWorld.StateOf(CashOutType.Gold, 0), TaskWorld.StateOf(CashOutType.Cash, 1), TaskWorld.StateOf(CashOutType.Amazon, 1)));
        }
    }

    /// <summary>
    /// The deadline is inclusive: a phase of 100 seconds is still running at second 100 and fails
    /// at second 101.
    /// </summary>
    [Fact]
    public void A_phase_that_runs_out_fails_on_the_timer_and_a_retry_restarts_its_count_and_deadline()
    {
        using var world = new TaskWorld();
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 100, true);
        TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true);
        Videos(2);
        MainController.StartCashOutTimer();

        world.Clock.AdvanceSeconds(100);
        // The check runs from the timer's callback here, not from a direct UpdateTasks call, so
        // this also proves that the timer is wired to the manager.
        MainController.Timers.Tick(1f);
        Assert.Equal(S.Task, TaskWorld.StateOf(CashOutType.Gold, 0)); // the deadline itself still counts

        world.Clock.AdvanceSeconds(1);
        MainController.Timers.Tick(1f);
        Assert.Equal(S.TaskFail, TaskWorld.StateOf(CashOutType.Gold, 0));
        // Videos watched after the failure are not credited. Otherwise 2 + 3 would pass the goal
        // of 3 and revive the task.
        Videos(3);
        Assert.Equal(S.TaskFail, TaskWorld.StateOf(CashOutType.Gold, 0));

        // The gold balance is already 0, so a retry neither needs nor takes the price again. It
        // stays in phase 1 and gets 100 new seconds from the current time.
        TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true);
        var retried = TaskWorld.Task(CashOutType.Gold, 0);
        Assert.Equal((S.Task, 0, 1, world.Clock.Now.AddSeconds(100)), ((S)retried.State, retried.AdNum, retried.TaskIndex, retried.EndTime));
        // Two videos are not enough because the two from before the failure were dropped; the
        // third completes the new count.
        Videos(2);
        Assert.Equal(S.Task, TaskWorld.StateOf(CashOutType.Gold, 0));
        Videos(1);
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Gold, 0));

        MainController.StopCashOutTimer();
        // The timer is registered under the manager itself, so no state for that key means it has
        // stopped.
        Assert.Null(MainController.Timers.GetState(TaskWorld.CashOut));
    }

    /// <summary>
    /// Gold task 2 has two conditions, balance and videos. With 300 gold in place it waits for the
    /// second video, so counting a video has to re-check locked tasks as well as running ones.
    /// </summary>
    [Fact]
    public void Videos_unlock_a_task_whose_balance_is_already_there()
    {
        using var world = new TaskWorld();
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 300, true);
        Assert.Equal(S.None, TaskWorld.StateOf(CashOutType.Gold, 2));

        TaskWorld.Ledger.CountAdWatched();
        Assert.Equal(S.None, TaskWorld.StateOf(CashOutType.Gold, 2));
        TaskWorld.Ledger.CountAdWatched();
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Gold, 2));
    }

    /// <summary>
    /// The goal is 5 videos. The fifth must be counted before the check runs, or the unlock would
    /// come only with the next video or timer tick.
    /// </summary>
    [Fact]
    public void The_video_that_completes_the_gift_card_goal_unlocks_gift_card_task_0_at_once()
    {
        using var world = new TaskWorld();
        TaskWorld.Data.LoginDay = 2;
        Videos(4);
        Assert.Equal(S.None, TaskWorld.StateOf(CashOutType.Amazon, 0));

        Videos(1);

        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Amazon, 0));
    }

    [Fact]
    public void Cash_task_0_unlocks_on_the_timer_once_the_new_player_phase_is_over_not_on_videos()
    {
        using var world = new TaskWorld();
        // One second past three days. No check runs when the clock moves, so the task stays locked
        // until something calls the manager.
        world.Clock.AdvanceSeconds(3 * 86400 + 1);
        Videos(3);
        Assert.Equal(S.None, TaskWorld.StateOf(CashOutType.Cash, 0)); // videos are not its rule

        TaskWorld.CashOut.UpdateTasks();
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Cash, 0));
    }

    [Fact]
    public void The_new_player_cash_goal_reached_by_a_reward_unlocks_cash_task_0_in_the_same_booking()
    {
        using var world = new TaskWorld();

        // No UpdateTasks follows: the check inside the booking must already see the new balance.
        // Cash task 1 stays locked although the credit is larger than its price of 50.
        TaskWorld.Ledger.ApplyReward(RewardType.Cash, 100, true);

        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Cash, 0));
        Assert.Equal(S.None, TaskWorld.StateOf(CashOutType.Cash, 1));
    }

    [Fact]
    public void A_confirmation_the_balance_no_longer_covers_locks_the_task_and_takes_nothing()
    {
        using var world = new TaskWorld();
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 100, true);
        TaskWorld.Data.Gold = 40; // changed behind the ledger's back, so no re-check ran

        TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 0, true);

        // The condition is checked again at confirmation, so a stale CanCashOut is not trusted:
        // the task returns to None, no phase starts and the 40 gold remain.
        Assert.Equal((S.None, 0, 40), (TaskWorld.StateOf(CashOutType.Gold, 0), TaskWorld.Task(CashOutType.Gold, 0).TaskIndex, TaskWorld.Data.Gold));
        Assert.Contains(world.Logs, l => l.Contains("Gold cash-out task 0 was confirmed while its condition is not met", StringComparison.Ordinal));
    }

    /// <summary>
    /// The indices lie just outside the lists: -1 below the first task, 3 after the three gold
    /// tasks and 2 after the two cash tasks.
    /// </summary>
    [Theory]
    [InlineData(CashOutType.Gold, -1)]
    [InlineData(CashOutType.Gold, 3)]
    [InlineData(CashOutType.Cash, 2)]
    public void Advancing_a_task_that_does_not_exist_changes_nothing_and_says_so(CashOutType type, int index)
    {
        using var world = new TaskWorld();
        var changes = TaskWorld.Capture<CashOutTaskChangedEvent>();

        Assert.Null(TaskWorld.CashOut.AdvanceTask(type, index, true));

        Assert.Empty(changes);
        Assert.Contains(world.Logs, l => l.Contains($"AdvanceTask({type}, {index})", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_player_record_the_checks_unlock_nothing()
    {
        // With start: false the task models are not initialised, and GetTasks returns null instead
        // of an empty list.
        using var world = new TaskWorld(start: false);
        Assert.Null(TaskWorld.CashOut.GetTasks(CashOutType.Gold));

        // The models can start ahead of the record; an absent record must not read as "no longer a new player".
        MainController.InitTaskModels();
        // Covers the timer, video and balance routes into the checks, since each could unlock a
        // task by itself.
        TaskWorld.CashOut.UpdateTasks();
        TaskWorld.CashOut.OnAdWatched();
        TaskWorld.CashOut.CheckCashTasks();

        Assert.Equal([S.None, S.None], States(CashOutType.Cash));
        Assert.Equal([S.None, S.None], States(CashOutType.Amazon));
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON at all, valid JSON that is an array instead of an
    /// object, and an object cut off midway.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"GoldTasks":[{"Index":0,"State":2""")]
    public void An_unreadable_stored_text_is_kept_aside_and_the_tasks_start_afresh(string stored)
    {
        using var world = new TaskWorld(start: false);
        // The text must be in the store before StartUp, which is when the tasks are loaded.
        PrefsUtil.SetString(CashOutTaskManager.key, stored);

        TaskWorld.StartUp();

        Assert.Equal([3, 2, 2], new[] { CashOutType.Gold, CashOutType.Cash, CashOutType.Amazon }.Select(t => TaskWorld.CashOut.GetTasks(t)!.Count));
        // Nothing is salvaged from the cut-off text, even though its first gold task had a
        // readable State of 2.
        Assert.Equal([S.None, S.None, S.None], States(CashOutType.Gold));
        // The damaged text moves to exactly one key of its own and stays unchanged, so the next
        // save cannot overwrite it. The log names that key.
        var aside = Assert.Single(world.Store.Keys, k => k.StartsWith(CashOutTaskManager.key + "_unreadable_", StringComparison.Ordinal));
        Assert.Equal(stored, PrefsUtil.GetString(aside));
        Assert.Contains(world.Logs, l => l.Contains("stored cash-out tasks are unreadable", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        // The game goes on: the tasks still work.
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 100, true);
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Gold, 0));
    }

    [Fact]
    public void Damaged_entries_of_a_readable_text_are_put_right_and_the_rest_is_kept()
    {
        using var world = new TaskWorld(start: false);
        // Each member is damaged differently: CashTasks is not a list, AmazonTasks has an intact
        // entry and a null, and GoldTasks has a wrong index, an unknown state, a phase out of
        // range, missing fields and one entry more than the sheet has rows.
        PrefsUtil.SetString(CashOutTaskManager.key, """
            {"CashTasks":"broken",
             "AmazonTasks":[{"Index":0,"State":4,"PreState":1,"AdNum":0,"TaskIndex":1,"EndTime":"12/27/2025 08:30:00"},null],
             "GoldTasks":[{"Index":7,"State":42,"TaskIndex":1},{"Index":1,"State":2,"AdNum":2,"TaskIndex":9},{"Index":2},{"Index":3,"State":1}]}
            """);

        TaskWorld.StartUp();

        Assert.Equal([S.None, S.None], States(CashOutType.Cash));
        var review = TaskWorld.Task(CashOutType.Amazon, 0);
        Assert.Equal((S.Review, 1, new DateTime(2025, 12, 27, 8, 30, 0)), ((S)review.State, review.TaskIndex, review.EndTime));
        Assert.Equal(1, TaskWorld.Task(CashOutType.Amazon, 1).Index);
        // State 42 falls back to None, 2 is Task, a missing state is None and 1 is CanCashOut. The
        // surplus fourth entry is kept.
        Assert.Equal([S.None, S.Task, S.None, S.CanCashOut], States(CashOutType.Gold));
        // The position in the list wins over the stored Index 7, and resetting the unknown state
        // also resets the phase to 0.
        Assert.Equal((0, 0), (TaskWorld.Task(CashOutType.Gold, 0).Index, TaskWorld.Task(CashOutType.Gold, 0).TaskIndex));
        // Phase 9 is brought down to 2, the last phase, while the 2 counted videos are kept.
        Assert.Equal((2, 2), (TaskWorld.Task(CashOutType.Gold, 1).AdNum, TaskWorld.Task(CashOutType.Gold, 1).TaskIndex));
        // Every repair leaves its own log entry.
        foreach (var expected in new[] { "member CashTasks is unreadable", "no Cash tasks", "Amazon cash-out task 1 is empty", "says it is task 7", "unknown state 42", "phase 9", "4 Gold tasks for 3 sheet rows" })
        {
            Assert.Contains(world.Logs, l => l.Contains(expected, StringComparison.Ordinal));
        }

        // A stored task beyond the sheet cannot move on, but the others still do.
        Assert.Same(TaskWorld.Task(CashOutType.Gold, 3), TaskWorld.CashOut.AdvanceTask(CashOutType.Gold, 3, true));
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Gold, 3));
        Assert.Contains(world.Logs, l => l.Contains("Gold cash-out task 3 has no sheet row", StringComparison.Ordinal));
        TaskWorld.Ledger.ApplyReward(RewardType.Gold, 100, true);
        Assert.Equal(S.CanCashOut, TaskWorld.StateOf(CashOutType.Gold, 0));
    }

    /// <summary>
    /// Goes through the ledger, so each call raises the player's totals and the counts of the
    /// running phases, as a watched video does.
    /// </summary>
    private static void Videos(int count)
    {
        for (var i = 0; i < count; i++) TaskWorld.Ledger.CountAdWatched();
    }

    /// <summary>
    /// Takes a snapshot in index order. The models must have been started, because GetTasks returns
    /// null before that.
    /// </summary>
    private static S[] States(CashOutType type) => TaskWorld.CashOut.GetTasks(type)!.Select(t => (S)t.State).ToArray();
}
