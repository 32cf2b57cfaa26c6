namespace TamselBingo.CashOut;

/// <summary>The sub-view the cash-out state panel shows; stored nowhere, chosen from the task each time.</summary>
public enum CashOutPanelState
{
    /// <summary>Nothing shown (a task under review keeps whatever was there).</summary>
    None = 0,

    /// <summary>The unlock requirements: the balance and the videos, each with its bar.</summary>
    PreTask = 1,

    /// <summary>A video phase: its count, its bar and the time left.</summary>
    Task = 2,

    /// <summary>The stored account of the channel, to confirm or to change.</summary>
    ConfirmInfo = 3,

    /// <summary>Kept for its number; never shown.</summary>
    CashOutConfirmInfo = 4,

    /// <summary>The account form: the same text twice.</summary>
    InputInfo = 5,

    /// <summary>The phase ran out of time; it can be started again.</summary>
    Failed = 6,

    /// <summary>The wait is over; the last phase can start.</summary>
    ReviewEnd = 7,
}
