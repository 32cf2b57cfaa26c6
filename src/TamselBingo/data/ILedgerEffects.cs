using System.Numerics;
using TamselBingo.Core;

namespace TamselBingo.Data;

/// <summary>What the ledger sets off beyond the record; the composition root supplies it.</summary>
public interface ILedgerEffects
{
    /// <summary>Starts icons of a reward flying from a world position, before it is booked; false when no fly service runs.</summary>
    bool Fly(RewardType reward, int num, Vector2 from);

    /// <summary>A reward was received; the running game counts it for its summary.</summary>
    void Received(RewardType reward, int num);

    /// <summary>A balance of a cash-out channel changed.</summary>
    void BalanceChanged(CashOutType channel);

    /// <summary>A rewarded video was counted.</summary>
    void AdWatched();

    /// <summary>A game was paid for with this many game cards.</summary>
    void GameStarted(int cards);

    /// <summary>The record's daily refresh ran.</summary>
    void DailyRefreshed();
}
