using System.Numerics;
using TamselBingo.CashOut;
using TamselBingo.Data;
using TamselBingo.Rewards;
using TamselBingo.Services;

namespace TamselBingo.Core;

/// <summary>
/// What booking a reward sets off beyond the player record, in one place: the icons fly to
/// their balance, the running game counts the reward, the cash-out tasks look again at the
/// balance that changed, a game start is reported, the daily tasks renew with the record.
/// Each part joins when its model starts; before that it is simply left out.
/// </summary>
internal sealed class LedgerWiring(GameServices services) : ILedgerEffects
{
    /// <summary>The reward fly, from the start-up step that builds it.</summary>
    public RewardFlyManager? Fly { get; set; }

    /// <summary>The cash-out tasks, once loaded.</summary>
    public CashOutTaskManager? CashOut { get; set; }

    /// <summary>The statistics service, once started.</summary>
    public StatisticsManager? Statistics { get; set; }

    /// <summary>The daily tasks, once started.</summary>
    public DailyTaskManager? DailyTasks { get; set; }

    bool ILedgerEffects.Fly(RewardType reward, int num, Vector2 from)
    {
        if (Fly is not { } fly) return false;
        fly.Fly(reward, num, from);
        return true;
    }

    public void Received(RewardType reward, int num) => services.Game.RecordReward(reward, num);

    public void BalanceChanged(CashOutType channel)
    {
        switch (channel)
        {
            case CashOutType.Gold:
                CashOut?.CheckGoldTasks();
                break;
            case CashOutType.Cash:
                CashOut?.CheckCashTasks();
                break;
            case CashOutType.Amazon:
                CashOut?.CheckAmazonTasks();
                break;
        }
    }

    public void AdWatched() => CashOut?.OnAdWatched();

    public void GameStarted(int cards) => Statistics?.ReportStageStart(cards);

    public void DailyRefreshed() => DailyTasks?.GetTasks();
}
