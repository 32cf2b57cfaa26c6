using TamselBingo.CashOut;
using TamselBingo.Data;
using TamselBingo.Rewards;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The daily task model.</summary>
    public static DailyTaskManager DailyTaskMgr => DailyTaskManager.Instance;

    /// <summary>The cash-out task model.</summary>
    public static CashOutTaskManager CashOutTaskMgr => CashOutTaskManager.Instance;

    /// <summary>Counts <paramref name="num"/> towards today's tasks of <paramref name="type"/> and announces it.</summary>
    public static void AddDailyTaskProgress(DailyTaskType type, int num)
    {
        DailyTaskMgr.AddProgress(type, num);
        EventCenter.Instance.Send(new DailyTaskChangedEvent());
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
        LedgerHooks.DailyTaskRefresh = () => daily.GetTasks();

        var cashOut = CashOutTaskMgr;
        cashOut.LoadTasks();
        LedgerHooks.CheckGoldTasks = cashOut.CheckGoldTasks;
        LedgerHooks.CheckCashTasks = cashOut.CheckCashTasks;
        LedgerHooks.CheckAmazonTasks = cashOut.CheckAmazonTasks;
        LedgerHooks.OnAdWatched = cashOut.OnAdWatched;
    }

    /// <summary>The task steps of SaveAll: daily tasks under "DailyTask", then cash-out tasks under "CashOutTask"; a model never started is skipped.</summary>
    public static void SaveTaskModels()
    {
        if (DailyTaskManager.HasInstance && DailyTaskMgr.mData is not null) DailyTaskMgr.SaveTasks();
        if (CashOutTaskManager.HasInstance && CashOutTaskMgr.mData is not null) CashOutTaskMgr.SaveTasks();
    }

    /// <summary>First frame: the cash-out tasks' per-second update, running until removed.</summary>
    public static void StartCashOutTimer()
    {
        var cashOut = CashOutTaskMgr;
        TimerManager.Instance.AddTimer(cashOut, 1f, -1, cashOut.UpdateTasks, 0f);
    }

    /// <summary>Removes the cash-out tasks' per-second update, when the controller goes away.</summary>
    public static void StopCashOutTimer()
    {
        if (CashOutTaskManager.HasInstance && TimerManager.HasInstance) TimerManager.Instance.RemoveTimer(CashOutTaskMgr);
    }
}
