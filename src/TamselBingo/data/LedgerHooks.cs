using System.Numerics;
using TamselBingo.Core;

namespace TamselBingo.Data;

/// <summary>
/// Where the ledger reaches models that are built on top of it. Each is wired once at start-up
/// by the model it names; an unset hook is simply not called. A fresh world clears them all.
/// </summary>
public static class LedgerHooks
{
    /// <summary>The reward fly: start icons of (type, amount) flying from a world position, before the amount is booked.</summary>
    public static Action<RewardType, int, Vector2>? Fly { get; set; }

    /// <summary>The cash-out model's re-check after gold changed.</summary>
    public static Action? CheckGoldTasks { get; set; }

    /// <summary>The cash-out model's re-check after cash changed.</summary>
    public static Action? CheckCashTasks { get; set; }

    /// <summary>The cash-out model's re-check after the gift-card balance changed.</summary>
    public static Action? CheckAmazonTasks { get; set; }

    /// <summary>The cash-out model's check after a rewarded video was counted.</summary>
    public static Action? OnAdWatched { get; set; }

    /// <summary>The statistics game-start report with the number of cards spent; it also counts PlayGameTimes.</summary>
    public static Action<int>? ReportStageStart { get; set; }

    /// <summary>The daily task model's own refresh, run right after the record's daily refresh.</summary>
    public static Action? DailyTaskRefresh { get; set; }

    static LedgerHooks() => MainController.ResetHooks += Clear;

    public static void Clear()
    {
        Fly = null;
        CheckGoldTasks = null;
        CheckCashTasks = null;
        CheckAmazonTasks = null;
        OnAdWatched = null;
        ReportStageStart = null;
        DailyTaskRefresh = null;
    }
}
