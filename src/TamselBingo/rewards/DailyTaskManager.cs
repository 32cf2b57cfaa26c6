using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Rewards;

/// <summary>
/// Keeps the day's task set: makes it from the daily task sheet, counts progress, renews it
/// once the day is over and stores it under its own key.
/// </summary>
public sealed class DailyTaskManager
{
    /// <summary>The store key of the task set.</summary>
    public const string key = "DailyTask";

    /// <summary>The loaded set; null until the first <see cref="GetTasks"/>.</summary>
    public DailyTaskData? mData { get; private set; }

    /// <summary>The statistics report of a claimed task (by id); start-up points it at the statistics service.</summary>
    public Action<int>? ReportTask { get; set; }

    /// <summary>Start-up: loads or makes the set.</summary>
    public void Init() => GetTasks();

    /// <summary>The current task list, made on first start and renewed once its day is over.</summary>
    public List<DailyTaskItemData> GetTasks()
    {
        if (!PrefsUtil.HasKey(key))
        {
            mData = NewSet();
            SaveTasks();
            return mData.Tasks;
        }

        mData ??= Load();

        // Renewing during the very last second of a day would give a set ending at that same
        // second, and every call until midnight would wipe the progress made in it again.
        if (TimeUtil.IsPassed(mData.EndTime) && mData.EndTime < TimeUtil.EndOfToday())
        {
            mData.EndTime = TimeUtil.EndOfToday();
            mData.Tasks = GenerateTasks();
            MainController.Events.Send(new DailyTaskChangedEvent());
        }
        return mData.Tasks;
    }

    /// <summary>One fresh task per sheet row, in sheet order, each with its multiplier drawn.</summary>
    public static List<DailyTaskItemData> GenerateTasks()
    {
        var rows = MainController.GetAllConfig<DailyTask_Record>();
        if (rows.Count == 0) LogUtil.LogError("daily task sheet DailyTask_DailyTask has no row; today has no tasks");
        var tasks = new List<DailyTaskItemData>(rows.Count);
        foreach (var row in rows)
        {
            if (!Enum.GetNames<DailyTaskType>().Contains(row.TaskType, StringComparer.Ordinal))
            {
                LogUtil.LogWarning($"daily task {row.Id} has the unknown type \"{row.TaskType}\"; nothing will count towards it");
            }
            tasks.Add(new DailyTaskItemData
            {
                CfgId = row.Id,
                Condition = row.Condition,
                Type = row.TaskType,
                Progress = 0,
                Received = false,
                Rate = GameUtil.PickRate(row.RandomRate, row.RandomWeight, $"daily task {row.Id}"),
            });
        }
        return tasks;
    }

    /// <summary>Adds <paramref name="num"/> to every task of <paramref name="type"/>; the controller's shortcut also sends the change.</summary>
    public void AddProgress(DailyTaskType type, int num)
    {
        var name = type.ToString();
        foreach (var task in GetTasks())
        {
            if (task.Type == name) task.Progress += num;
        }
    }

    /// <summary>Whether the task with this id reached its target and is not claimed; false when there is none.</summary>
    public bool CanClaim(int id) => Find(id) is { } task && task.IsClaimable();

    /// <summary>Whether any task can be claimed (the task button's red point).</summary>
    public bool HasClaimable() => GetTasks().Exists(t => t.IsClaimable());

    /// <summary>Marks the task claimed and reports it; the change is announced even when the id is unknown.</summary>
    public void MarkReceived(int id)
    {
        if (Find(id) is { } task)
        {
            task.Received = true;
            ReportTask?.Invoke(id);
        }
        else
        {
            LogUtil.LogWarning($"daily task {id} is not in today's set; nothing marked as claimed");
        }
        MainController.Events.Send(new DailyTaskChangedEvent());
    }

    /// <summary>
    /// Puts the list in its shown (and stored) order: claimable first, then unclaimed before
    /// claimed, then by id. Equal tasks keep their order.
    /// </summary>
    public List<DailyTaskItemData> SortTasks()
    {
        var tasks = GetTasks();
        var sorted = tasks
            .OrderBy(t => t.IsClaimable() ? 0 : 1)
            .ThenBy(t => t.Received ? 1 : 0)
            .ThenBy(t => t.CfgId)
            .ToList();
        tasks.Clear();
        tasks.AddRange(sorted);
        return tasks;
    }

    /// <summary>Stores the set under <see cref="key"/> when it is loaded, then flushes the store.</summary>
    public void SaveTasks()
    {
        if (mData is not null) PrefsUtil.SetJson(key, mData);
        PrefsUtil.Save();
    }

    private DailyTaskItemData? Find(int id) => GetTasks().Find(t => t.CfgId == id);

    private static DailyTaskData NewSet() => new() { EndTime = TimeUtil.EndOfToday(), Tasks = GenerateTasks() };

    private static DailyTaskData Load()
    {
        var text = PrefsUtil.GetString(key, "");
        if (!JsonRecord.TryRead<DailyTaskData>(text, out var data, out var badMembers, out var error))
        {
            var aside = MainController.KeepUnreadableAside(key, text);
            LogUtil.LogError($"stored daily tasks are unreadable ({error}); kept them under \"{aside}\" and made today's set afresh");
            var fresh = NewSet();
            PrefsUtil.SetJson(key, fresh);
            return fresh;
        }

        foreach (var member in badMembers)
        {
            LogUtil.LogWarning($"stored daily tasks: member {member} is unreadable and keeps its zero value");
        }
        if (data!.Tasks is null || data.Tasks.Count == 0 || badMembers.Contains(nameof(DailyTaskData.Tasks)))
        {
            // Without its tasks the day cannot go on.
            LogUtil.LogWarning("stored daily tasks have no readable task list; today's set is made afresh");
            data.Tasks = GenerateTasks();
            data.EndTime = TimeUtil.EndOfToday();
            return data;
        }
        var dropped = data.Tasks.RemoveAll(t => t is null);
        if (dropped > 0) LogUtil.LogWarning($"stored daily tasks: dropped {dropped} empty entries");
        foreach (var task in data.Tasks) task.Type ??= "";
        return data;
    }
}
