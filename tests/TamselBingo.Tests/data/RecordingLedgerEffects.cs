using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Tests.Data;

/// <summary>Stands in for what the ledger sets off, so a test sees each call; a fly answers only when one is given.</summary>
public sealed class RecordingLedgerEffects : ILedgerEffects
{
    public Action<RewardType, int, Vector2>? OnFly { get; set; }
    public List<CashOutType> BalanceChecks { get; } = [];
    public Action<CashOutType>? OnBalanceChanged { get; set; }
    public List<int> GamesStarted { get; } = [];
    public int AdsWatched { get; private set; }
    public int DailyRefreshes { get; private set; }

    /// <summary>Puts a fresh recorder on the world's ledger.</summary>
    public static RecordingLedgerEffects On(DataManager ledger)
    {
        var effects = new RecordingLedgerEffects();
        ledger.Effects = effects;
        return effects;
    }

    public bool Fly(RewardType reward, int num, Vector2 from)
    {
        if (OnFly is not { } fly) return false;
        fly(reward, num, from);
        return true;
    }

    public void Received(RewardType reward, int num) { }

    public void BalanceChanged(CashOutType channel)
    {
        BalanceChecks.Add(channel);
        OnBalanceChanged?.Invoke(channel);
    }

    public void AdWatched() => AdsWatched++;

    public void GameStarted(int cards) => GamesStarted.Add(cards);

    public void DailyRefreshed() => DailyRefreshes++;
}
