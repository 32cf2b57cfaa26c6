using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.CashOut;

/// <summary>
/// Owns every cash-out task: makes them from the three cash-out sheets on first start, moves
/// them through their states by one operation, re-checks the unlocks whenever a balance or the
/// count of watched videos changes, expires timed phases once per second, and stores them.
/// </summary>
public sealed class CashOutTaskManager
{
    /// <summary>The store key of the tasks.</summary>
    public const string key = "CashOutTask";

    // Videos count and phases expire channel by channel in this order.
    private static readonly CashOutType[] ChannelOrder = [CashOutType.Gold, CashOutType.Amazon, CashOutType.Cash];

    /// <summary>The tasks; null until <see cref="LoadTasks"/> ran.</summary>
    public CashOutTasks? mData { get; private set; }

    private static DateTime Now => MainController.Clock.Now;

    private static DataManager Ledger => MainController.DataMgr;

    /// <summary>Start-up, after the player record: reads the stored tasks, or makes them from the sheets without storing them yet.</summary>
    public void LoadTasks()
    {
        if (!PrefsUtil.HasKey(key))
        {
            mData = NewTasks();
            return;
        }

        var text = PrefsUtil.GetString(key, "");
        if (!JsonRecord.TryRead<CashOutTasks>(text, out var loaded, out var badMembers, out var error))
        {
            // Keep what was there for a later look; the player goes on with fresh tasks rather than none.
            var aside = MainController.KeepUnreadableAside(key, text);
            LogUtil.LogError($"stored cash-out tasks are unreadable ({error}); kept them under \"{aside}\" and made them afresh");
            mData = NewTasks();
            return;
        }

        foreach (var member in badMembers)
        {
            LogUtil.LogWarning($"stored cash-out tasks: member {member} is unreadable and keeps its zero value");
        }
        loaded!.GoldTasks = Repair(CashOutType.Gold, loaded.GoldTasks);
        loaded.CashTasks = Repair(CashOutType.Cash, loaded.CashTasks);
        loaded.AmazonTasks = Repair(CashOutType.Amazon, loaded.AmazonTasks);
        mData = loaded;
    }

    /// <summary>Stores the tasks under <see cref="key"/> when they exist, then flushes the store.</summary>
    public void SaveTasks()
    {
        if (mData is not null) PrefsUtil.SetJson(key, mData);
        PrefsUtil.Save();
    }

    /// <summary>The channel's tasks in row order; null before <see cref="LoadTasks"/>.</summary>
    public List<CashOutTaskData>? GetTasks(CashOutType type) => mData is null
        ? null
        : type switch
        {
            CashOutType.Cash => mData.CashTasks,
            CashOutType.Amazon => mData.AmazonTasks,
            _ => mData.GoldTasks,
        };

    /// <summary>
    /// The one state change of a task: task <paramref name="index"/> of the channel moves on
    /// according to its state and <paramref name="success"/>, and the change is announced.
    /// Null when there is no such task; the task unchanged and unannounced when its row lacks
    /// what the step needs.
    /// </summary>
    public CashOutTaskData? AdvanceTask(CashOutType type, int index, bool success)
    {
        var tasks = GetTasks(type);
        if (tasks is null)
        {
            LogUtil.LogError($"AdvanceTask({type}, {index}): the cash-out tasks are not loaded yet; nothing changed");
            return null;
        }
        if (index < 0 || index >= tasks.Count)
        {
            LogUtil.LogError($"AdvanceTask({type}, {index}): the channel has tasks 0..{tasks.Count - 1}; nothing changed");
            return null;
        }

        var task = tasks[index];
        var state = (CashOutTaskState)task.State;
        if (!Enum.IsDefined(state))
        {
            LogUtil.LogError($"{type} cash-out task {index} is in the unknown state {task.State}; nothing changed");
            return task;
        }

        var next = state;
        RewardType? deduct = null;
        var cost = 0;
        switch (state)
        {
            case CashOutTaskState.None:
                next = CashOutTaskState.CanCashOut;
                break;

            case CashOutTaskState.CanCashOut when task.TaskIndex == 1:
            {
                if (RowFor(type, index, "start the review") is not { } row) return task;
                next = CashOutTaskState.Review;
                task.EndTime = Now.AddSeconds(row.ReviewDurTime);
                break;
            }

            case CashOutTaskState.CanCashOut when task.TaskIndex >= 2:
                next = CashOutTaskState.NeedGem;
                break;

            case CashOutTaskState.CanCashOut when success:
            {
                if (RowFor(type, index, "start its first phase") is not { } row) return task;
                if (PhaseDuration(type, index, row, 1) is not { } duration) return task;
                if (!IsUnlockMet(type, index, row))
                {
                    // Never take a balance the player no longer holds; the task locks instead.
                    LogUtil.LogWarning($"{type} cash-out task {index} was confirmed while its condition is not met; it locks instead");
                    next = CashOutTaskState.None;
                    break;
                }
                next = CashOutTaskState.Task;
                task.AdNum = 0;
                task.TaskIndex = 1;
                task.EndTime = Now.AddSeconds(duration);
                // The new-player tasks pay out what was earned in the new-player part; nothing is taken.
                deduct = type switch
                {
                    CashOutType.Gold => RewardType.Gold,
                    CashOutType.Cash when index > 0 => RewardType.Cash,
                    CashOutType.Amazon when index > 0 => RewardType.Amazon,
                    _ => null,
                };
                cost = row.Cost;
                break;
            }

            case CashOutTaskState.CanCashOut:
                next = CashOutTaskState.None;
                break;

            case CashOutTaskState.Task:
                next = success ? CashOutTaskState.CanCashOut : CashOutTaskState.TaskFail;
                break;

            case CashOutTaskState.TaskFail:
            {
                if (RowFor(type, index, "retry its phase") is not { } row) return task;
                if (PhaseDuration(type, index, row, task.TaskIndex) is not { } duration) return task;
                next = CashOutTaskState.Task;
                task.AdNum = 0;
                task.EndTime = Now.AddSeconds(duration);
                break;
            }

            case CashOutTaskState.Review:
                next = CashOutTaskState.ReviewEnd;
                break;

            case CashOutTaskState.ReviewEnd:
            {
                if (task.TaskIndex >= 2)
                {
                    LogUtil.LogError($"{type} cash-out task {index} ended a review after its last phase; nothing changed");
                    return task;
                }
                if (RowFor(type, index, "start its next phase") is not { } row) return task;
                if (PhaseDuration(type, index, row, task.TaskIndex + 1) is not { } duration) return task;
                next = CashOutTaskState.Task;
                task.AdNum = 0;
                task.TaskIndex++;
                task.EndTime = Now.AddSeconds(duration);
                break;
            }

            case CashOutTaskState.NeedGem:
                break;
        }

        task.PreState = task.State;
        task.State = (int)next;
        // Booked after the state change: the ledger's re-check of this channel runs inside and
        // may lock other tasks the lower balance no longer covers, but not this one.
        if (deduct is { } rewardType) Ledger.ApplyReward(rewardType, -cost, true);
        MainController.Events.Send(new CashOutTaskChangedEvent { Type = type, NewData = task });
        return task;
    }

    /// <summary>After each rewarded video: counts it for every running phase and unlocks what it completes.</summary>
    public void OnAdWatched()
    {
        if (!IsReady()) return;
        foreach (var type in ChannelOrder)
        {
            var tasks = GetTasks(type)!;
            var rows = CashOutTaskRow.All(type);
            for (var i = 0; i < tasks.Count; i++)
            {
                var task = tasks[i];
                var row = i < rows.Count ? rows[i] : null;
                switch ((CashOutTaskState)task.State)
                {
                    case CashOutTaskState.Task:
                        task.AdNum++;
                        if (row?.NeedAdOfPhase(task.TaskIndex) is not { } need)
                        {
                            LogUtil.LogError($"{type} cash-out task {i} has no video count for phase {task.TaskIndex}; the phase cannot complete");
                            break;
                        }
                        if (task.AdNum >= need) AdvanceTask(type, i, true);
                        break;
                    // Cash task 0 follows the end of the new-player phase, not the videos.
                    case CashOutTaskState.None when !(type == CashOutType.Cash && i == 0) && row is not null && IsUnlockMet(type, i, row):
                        AdvanceTask(type, i, true);
                        break;
                }
            }
        }
    }

    /// <summary>Once per second: ends the phases and reviews whose time is up, and unlocks the new-player tasks once they qualify.</summary>
    public void UpdateTasks()
    {
        if (!IsReady()) return;
        var now = Now;
        foreach (var type in ChannelOrder)
        {
            var tasks = GetTasks(type)!;
            for (var i = 0; i < tasks.Count; i++)
            {
                var state = (CashOutTaskState)tasks[i].State;
                if ((state is CashOutTaskState.Task or CashOutTaskState.Review) && tasks[i].EndTime < now) AdvanceTask(type, i, false);
            }
        }

        if (mData!.AmazonTasks is [{ State: (int)CashOutTaskState.None }, ..] && Ledger.IsCompletedNewPlayerAmazon) AdvanceTask(CashOutType.Amazon, 0, true);
        if (mData.CashTasks is [{ State: (int)CashOutTaskState.None }, ..] && !Ledger.IsNewPlayer) AdvanceTask(CashOutType.Cash, 0, true);
    }

    /// <summary>After gold changed: locks the unstarted gold tasks it no longer covers and unlocks the ones it now does.</summary>
    public void CheckGoldTasks() => Recheck(CashOutType.Gold, firstIndex: 0);

    /// <summary>After cash changed: the same for cash tasks; task 0 unlocks once the new-player phase is over.</summary>
    public void CheckCashTasks() => Recheck(CashOutType.Cash, firstIndex: 0);

    /// <summary>After the gift-card balance changed: the same for gift-card tasks 1 and later.</summary>
    public void CheckAmazonTasks() => Recheck(CashOutType.Amazon, firstIndex: 1);

    /// <summary>Whether the task's unlock condition holds now (for the new-player tasks, their rule).</summary>
    public static bool IsUnlockMet(CashOutType type, int index, CashOutTaskRow row)
    {
        if (!MainController.HasUserData) return false;
        var data = MainController.UserData;
        return (type, index) switch
        {
            (CashOutType.Cash, 0) => !Ledger.IsNewPlayer,
            (CashOutType.Amazon, 0) => Ledger.IsCompletedNewPlayerAmazon,
            (CashOutType.Cash, _) => data.WatchAdTimesOutNewPlayerCash >= row.NeedAdNum && data.CommonCash >= row.Cost,
            (CashOutType.Amazon, _) => data.WatchAdTimesOutNewPlayerAmazon >= row.NeedAdNum && data.CommonAmazon >= row.Cost,
            _ => data.WatchAdTimes >= row.NeedAdNum && data.Gold >= row.Cost,
        };
    }

    private void Recheck(CashOutType type, int firstIndex)
    {
        if (!IsReady()) return;
        var tasks = GetTasks(type)!;
        var rows = CashOutTaskRow.All(type);
        for (var i = firstIndex; i < tasks.Count && i < rows.Count; i++)
        {
            var task = tasks[i];
            var met = IsUnlockMet(type, i, rows[i]);
            var isNewPlayerTask = i == 0 && type != CashOutType.Gold;
            if (task.State == (int)CashOutTaskState.CanCashOut && task.TaskIndex == 0 && !met && !isNewPlayerTask)
            {
                AdvanceTask(type, i, false);
            }
            else if (task.State == (int)CashOutTaskState.None && met)
            {
                AdvanceTask(type, i, true);
            }
        }
    }

    // The checks run from the ledger and the timer; before start-up finished there is nothing to check.
    private bool IsReady() => mData is not null && MainController.HasUserData;

    private static CashOutTaskRow? RowFor(CashOutType type, int index, string step)
    {
        var row = CashOutTaskRow.Get(type, index);
        if (row is null) LogUtil.LogError($"{type} cash-out task {index} has no sheet row and cannot {step}; nothing changed");
        return row;
    }

    private static int? PhaseDuration(CashOutType type, int index, CashOutTaskRow row, int phase)
    {
        var duration = row.DurationOfPhase(phase);
        if (duration is null) LogUtil.LogError($"{type} cash-out task {index} has no duration for phase {phase}; nothing changed");
        return duration;
    }

    private static CashOutTasks NewTasks()
    {
        var data = new CashOutTasks
        {
            GoldTasks = NewChannel(CashOutType.Gold),
            CashTasks = NewChannel(CashOutType.Cash),
            AmazonTasks = NewChannel(CashOutType.Amazon),
        };
        return data;
    }

    private static List<CashOutTaskData> NewChannel(CashOutType type)
    {
        var count = CashOutTaskRow.All(type).Count;
        if (count == 0) LogUtil.LogError($"the {type} cash-out sheet has no row; that channel has no tasks");
        var tasks = new List<CashOutTaskData>(count);
        for (var i = 0; i < count; i++) tasks.Add(NewTask(i));
        return tasks;
    }

    private static CashOutTaskData NewTask(int index) => new()
    {
        Index = index,
        State = (int)CashOutTaskState.None,
        PreState = (int)CashOutTaskState.None,
        AdNum = 0,
        TaskIndex = 0,
        EndTime = Now,
    };

    // A stored list is kept as it is, longer or shorter than today's sheet; only entries that
    // cannot be run are put right, each logged.
    private static List<CashOutTaskData> Repair(CashOutType type, List<CashOutTaskData>? stored)
    {
        var rows = CashOutTaskRow.All(type).Count;
        // An absent, unreadable or empty list would leave the channel without tasks for good.
        if (stored is null || (stored.Count == 0 && rows > 0))
        {
            LogUtil.LogWarning($"stored cash-out tasks have no {type} tasks; that channel starts afresh");
            return NewChannel(type);
        }

        for (var i = 0; i < stored.Count; i++)
        {
            if (stored[i] is not { } task)
            {
                LogUtil.LogWarning($"stored {type} cash-out task {i} is empty; it starts afresh");
                stored[i] = NewTask(i);
                continue;
            }
            if (task.Index != i)
            {
                LogUtil.LogWarning($"stored {type} cash-out task {i} says it is task {task.Index}; it is task {i}");
                task.Index = i;
            }
            if (!Enum.IsDefined((CashOutTaskState)task.State))
            {
                LogUtil.LogWarning($"stored {type} cash-out task {i} has the unknown state {task.State}; it is locked again");
                task.State = (int)CashOutTaskState.None;
                task.TaskIndex = 0;
            }
            if (task.TaskIndex is < 0 or > 2)
            {
                LogUtil.LogWarning($"stored {type} cash-out task {i} is in phase {task.TaskIndex}, outside 0..2; kept at {Math.Clamp(task.TaskIndex, 0, 2)}");
                task.TaskIndex = Math.Clamp(task.TaskIndex, 0, 2);
            }
        }

        if (stored.Count != rows)
        {
            LogUtil.LogWarning($"stored cash-out tasks hold {stored.Count} {type} tasks for {rows} sheet rows; tasks without a row stay as they are");
        }
        return stored;
    }
}
