namespace TamselBingo.CashOut;

/// <summary>One cash-out task; the property names are also its stored JSON keys.</summary>
public sealed record class CashOutTaskData
{
    /// <summary>The task's row in its channel's sheet, equal to its position in its list.</summary>
    public int Index { get; set; }

    /// <summary>A CashOutTaskState value.</summary>
    public int State { get; set; }

    /// <summary>The state before the last change; kept in the stored record.</summary>
    public int PreState { get; set; }

    /// <summary>Rewarded videos counted in the running phase.</summary>
    public int AdNum { get; set; }

    /// <summary>The phase reached: 0 before the first, 1 during and after the first, 2 during and after the second.</summary>
    public int TaskIndex { get; set; }

    /// <summary>Deadline of the running phase or review, local time.</summary>
    public DateTime EndTime { get; set; }
}
