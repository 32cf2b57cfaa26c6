using TamselBingo.Config;
using TamselBingo.Core;

namespace TamselBingo.Rewards;

/// <summary>One row a scratch card may draw from: a reward type by name, its weight, its amount range and the holding that rules it out.</summary>
public readonly record struct ScratchDraw(string Name, int Weight, int MinNum, int MaxNum, int Limit)
{
    public static ScratchDraw From(Scratch_Record r) => new(r.Name, r.Weight, r.MinNum, r.MaxNum, r.Limit);

    public static ScratchDraw From(ScratchAd_Record r) => new(r.Name, r.Weight, r.MinNum, r.MaxNum, r.Limit);
}

public sealed partial class ScratchItem
{
    /// <summary>The free card's rows, in sheet order.</summary>
    public static IEnumerable<ScratchDraw> FreeRows() => MainController.GetAllConfig<Scratch_Record>().Select(ScratchDraw.From);

    /// <summary>The ad reward's rows, in sheet order.</summary>
    public static IEnumerable<ScratchDraw> AdRows() => MainController.GetAllConfig<ScratchAd_Record>().Select(ScratchDraw.From);

    /// <summary>
    /// A reward drawn by weight from the rows the player may have now: without Pack B only gold
    /// and cash, and no row whose <c>Limit</c> the holding has reached. With
    /// <paramref name="cashToGold"/> a cash row pays gold. Null (logged) when no row qualifies.
    /// </summary>
    public static (RewardType Type, int Num)? DrawReward(IEnumerable<ScratchDraw> rows, bool cashToGold) =>
        DrawRewardRow(rows, cashToGold) is { } drawn ? (drawn.Type, drawn.Num) : null;

    /// <summary>A top prize of its sheet: a prize fragment or gift-card value, or gold or cash from the top fifth of its row's range.</summary>
    public static bool BigPrize(ScratchDraw row, RewardType type, int num)
    {
        if (type is >= RewardType.Macbook and <= RewardType.CashCard or RewardType.Amazon) return true;
        if (type is not (RewardType.Gold or RewardType.Cash)) return false;
        var (min, max) = row.MinNum <= row.MaxNum ? (row.MinNum, row.MaxNum) : (row.MaxNum, row.MinNum);
        // An amount the sheet leaves to the base table has no range to rank it in.
        if (max <= 0 || max <= min) return false;
        return num >= min + BigPrizeShare * ((long)max - min);
    }

    /// <summary>How far up its row's range an amount must be to count as a top prize.</summary>
    public const double BigPrizeShare = 0.8;

    /// <inheritdoc cref="DrawReward"/>
    public static (ScratchDraw Row, RewardType Type, int Num)? DrawRewardRow(IEnumerable<ScratchDraw> rows, bool cashToGold)
    {
        var candidates = new List<(ScratchDraw Row, RewardType Type)>();
        foreach (var row in rows)
        {
            if (!CommonFormat.TryParseRewardType(row.Name, out var type))
            {
                LogUtil.LogError($"ScratchItem: scratch row names \"{row.Name}\", which is no reward type; row skipped");
                continue;
            }
            if (!MainController.IsPackB && type is not (RewardType.Gold or RewardType.Cash)) continue;
            if (row.Limit > 0 && MainController.DataMgr.GetRewardNum(type) >= row.Limit) continue;
            candidates.Add((row, type));
        }
        if (candidates.Count == 0)
        {
            LogUtil.LogError("ScratchItem: every scratch row is ruled out for this player");
            return null;
        }
        var pick = candidates[GameUtil.WeightedPick(candidates.Select(c => c.Row.Weight).ToList())];
        var (min, max) = pick.Row.MinNum <= pick.Row.MaxNum ? (pick.Row.MinNum, pick.Row.MaxNum) : (pick.Row.MaxNum, pick.Row.MinNum);
        var num = max == int.MaxValue ? MainController.Rand.Range(min, max) : MainController.Rand.Range(min, max + 1);
        if (num <= 0) num = GameUtil.RandomRewardNum(pick.Row.Name);
        var granted = cashToGold && pick.Type == RewardType.Cash ? RewardType.Gold : pick.Type;
        return (pick.Row, granted, num);
    }
}
