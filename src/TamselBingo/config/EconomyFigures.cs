using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>
/// The analytic pace of the economy, from the card sheet alone: what a diligent player surely
/// collects is the reward printed on cells whose numbers are called, and a card holds at most
/// three of each kind there. docs/economy.md quotes these figures; the simulator prints them
/// beside what its player reached.
/// </summary>
public static class EconomyFigures
{
    public const int CardsAtStart = GameConst.OriginBingoCardNum;
    public const int SecondsPerCard = GameConst.NextBingoCardNeedSeconds;
    public const int MaxCalledCellsPerReward = 3;

    /// <summary>What one card surely pays of a reward at a holding: the called cells of it (at most three) times the amount per cell.</summary>
    public static int CalledCellPay(CardReward_Record? row, int holding)
    {
        if (row is null) return 0;
        var i = GameUtil.FirstThresholdIndex(row.RandomConditionValue, holding, negativeMatchesAll: false);
        if (i < 0 || i >= row.CardNum.Count || i >= row.RewardNum.Count) return 0;
        return Math.Min(row.CardNum[i], MaxCalledCellsPerReward) * row.RewardNum[i];
    }

    /// <summary>Cards played until the holding of <paramref name="type"/> ("Cash", "Gold") reaches <paramref name="target"/> from 0, or -1 when the cards alone never get there.</summary>
    public static int CardsUntil(EEDataManager store, string type, int target)
    {
        var row = store.GetConfig<CardReward_Record>(type);
        var holding = 0;
        for (var cards = 1; cards < 1_000_000; cards++)
        {
            var pay = CalledCellPay(row, holding);
            if (pay <= 0) return -1;
            holding += pay;
            if (holding >= target) return cards;
        }
        return -1;
    }

    /// <summary>Days of card regeneration that many cards take after the starting ones, at one card every ten minutes.</summary>
    public static double DaysOfCards(int cards) => Math.Max(0, cards - CardsAtStart) * (double)SecondsPerCard / 86400;
}
