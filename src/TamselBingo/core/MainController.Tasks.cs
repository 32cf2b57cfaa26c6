using TamselBingo.CashOut;
using TamselBingo.Data;
using TamselBingo.Rewards;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The daily task model.</summary>
    public static DailyTaskManager DailyTaskMgr => Services.DailyTasks;

    /// <summary>The cash-out task model.</summary>
    public static CashOutTaskManager CashOutTaskMgr => Services.CashOutTasks;

    /// <summary>True when a daily task of today can be claimed; false before the tasks started.</summary>
    public static bool HasClaimableDailyTask() => Services.DailyTasksIfCreated is { mData: not null } daily && daily.HasClaimable();

    /// <summary>Counts <paramref name="num"/> towards today's tasks of <paramref name="type"/> and announces it.</summary>
    public static void AddDailyTaskProgress(DailyTaskType type, int num)
    {
        DailyTaskMgr.AddProgress(type, num);
        Events.Send(new DailyTaskChangedEvent());
    }

    /// <summary>
    /// Start-up, after the player record: the daily tasks, then the cash-out tasks, each wired
    /// to the ledger. Wired here rather than by the models themselves because a fresh world
    /// clears the ledger's hooks.
    /// </summary>
    public static void InitTaskModels()
    {
        var daily = DailyTaskMgr;
        daily.Init();
        daily.ReportTask = id => StaMgr.ReportTask(id);
        Services.Ledger.DailyTasks = daily;

        var cashOut = CashOutTaskMgr;
        cashOut.LoadTasks();
        Services.Ledger.CashOut = cashOut;
    }

    /// <summary>Moves the deadline of every cash-out task of every channel <paramref name="by"/> earlier (the test panel's time button).</summary>
    public static void ShiftCashOutTaskEnds(TimeSpan by)
    {
        foreach (var type in new[] { CashOutType.Amazon, CashOutType.Cash, CashOutType.Gold })
        {
            if (CashOutTaskMgr.GetTasks(type) is not { } tasks) continue;
            foreach (var task in tasks) task.EndTime -= by;
        }
    }

    /// <summary>The task steps of SaveAll: daily tasks under "DailyTask", then cash-out tasks under "CashOutTask"; a model never started is skipped.</summary>
    public static void SaveTaskModels()
    {
        if (Services.DailyTasksIfCreated is { mData: not null } daily) daily.SaveTasks();
        if (Services.CashOutTasksIfCreated is { mData: not null } cashOut) cashOut.SaveTasks();
    }

    /// <summary>First frame: the cash-out tasks' per-second update, running until removed.</summary>
    public static void StartCashOutTimer()
    {
        var cashOut = CashOutTaskMgr;
        Timers.AddTimer(cashOut, 1f, -1, cashOut.UpdateTasks, 0f);
    }

    /// <summary>Removes the cash-out tasks' per-second update, when the controller goes away.</summary>
    public static void StopCashOutTimer()
    {
        if (Services.CashOutTasksIfCreated is { } cashOut) Services.TimersIfCreated?.RemoveTimer(cashOut);
    }
}
