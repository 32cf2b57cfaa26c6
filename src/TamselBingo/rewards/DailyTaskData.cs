namespace TamselBingo.Rewards;

/// <summary>The day's task set as stored under "DailyTask"; the property names are its JSON keys.</summary>
public sealed class DailyTaskData
{
    public List<DailyTaskItemData> Tasks { get; set; } = [];

    /// <summary>The last second of the day this set belongs to, local time.</summary>
    public DateTime EndTime { get; set; }
}

/// <summary>One daily task of the set; the property names are its JSON keys.</summary>
public sealed class DailyTaskItemData
{
    /// <summary>The Id of the task's sheet row.</summary>
    public int CfgId { get; set; }

    /// <summary>Counted from 0 and never capped; going past the target changes nothing.</summary>
    public int Progress { get; set; }

    /// <summary>True once the reward was claimed.</summary>
    public bool Received { get; set; }

    /// <summary>The reward multiplier drawn when the set was made.</summary>
    public int Rate { get; set; }

    /// <summary>The row's task type name, a DailyTaskType name.</summary>
    public string Type { get; set; } = "";

    public int Condition { get; set; }

    /// <summary>Reached the target and not yet claimed. A method, so it stays out of the stored text.</summary>
    public bool IsClaimable() => Progress >= Condition && !Received;
}
