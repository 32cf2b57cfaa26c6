namespace TamselBingo.CashOut;

/// <summary>Where a cash-out task stands; stored as its number.</summary>
public enum CashOutTaskState
{
    /// <summary>Locked: the channel's balance or the watched videos are not enough yet.</summary>
    None = 0,

    /// <summary>The player may act on the task.</summary>
    CanCashOut = 1,

    /// <summary>An advertisement phase is running.</summary>
    Task = 2,

    /// <summary>The phase ran out of time; the player may retry it.</summary>
    TaskFail = 3,

    /// <summary>The review wait is running.</summary>
    Review = 4,

    /// <summary>The review is over; the player may go on to the second phase.</summary>
    ReviewEnd = 5,

    /// <summary>Final step: gems are required. Nothing changes a task from here.</summary>
    NeedGem = 6,
}
