using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>The game's shared draws and reward texts: weighted picks, random amounts and multipliers, reward names.</summary>
public static partial class GameUtil
{
    /// <summary>
    /// An index drawn in proportion to <paramref name="weights"/>; earlier entries win ties of order.
    /// All weights 0 gives the last index. Negative weights count as 0; an empty list gives -1 (logged).
    /// </summary>
    public static int WeightedPick(IReadOnlyList<int> weights)
    {
        if (weights.Count == 0)
        {
            LogUtil.LogError("WeightedPick: no weights to pick from");
            return -1;
        }
        long sum = 0;
        foreach (var w in weights) sum += Math.Max(0, w);
        long r = sum <= 0 ? 0
            : sum <= int.MaxValue ? MainController.Rand.Next((int)sum)
            : (long)(MainController.Rand.NextDouble() * sum);
        for (var i = 0; i < weights.Count; i++)
        {
            r -= Math.Max(0, weights[i]);
            if (r < 0) return i;
        }
        return weights.Count - 1;
    }

    /// <summary>A random amount of the reward type <paramref name="name"/> for the player's current holding of it.</summary>
    public static int RandomRewardNum(string name)
    {
        var holding = CommonFormat.TryParseRewardType(name, out var type) ? MainController.Holding(type) : 0;
        return RandomRewardNum(name, holding);
    }

    /// <summary>A random amount of the reward type <paramref name="name"/> for a player holding <paramref name="holding"/> of it; 0 (logged) when its rule is missing or malformed.</summary>
    public static int RandomRewardNum(string name, int holding)
    {
        var row = MainController.GetConfig<DrawRewardBase_Record>(name);
        if (row is null)
        {
            LogUtil.LogError($"RandomRewardNum: no DrawRewardBase row named \"{name}\"");
            return 0;
        }
        var i = FirstThresholdIndex(row.RandomConditionValue, holding, negativeMatchesAll: true);
        if (i < 0) return 0;
        if (!HasIndex(i, row.Weight1, row.Weight2, row.MinNum1, row.MaxNum1, row.MinNum2, row.MaxNum2))
        {
            LogUtil.LogError($"RandomRewardNum: DrawRewardBase row \"{name}\" has lists shorter than its thresholds");
            return 0;
        }
        var w1 = Math.Max(0, row.Weight1[i]);
        var w2 = Math.Max(0, row.Weight2[i]);
        var first = MainController.Rand.Next(w1 + w2) < w1;
        var min = first ? row.MinNum1[i] : row.MinNum2[i];
        var max = first ? row.MaxNum1[i] : row.MaxNum2[i];
        if (max < min) (min, max) = (max, min);
        return max == int.MaxValue ? MainController.Rand.Range(min, max) : MainController.Rand.Range(min, max + 1);
    }

    /// <summary>A multiplier for <paramref name="name"/> drawn from its MultiplicityRewardCommon row; 1 (logged) when the row is missing or malformed.</summary>
    public static int RandomMultiplyRate(string name)
    {
        var row = MainController.GetConfig<MultiplicityRewardCommon_Record>(name);
        if (row is null)
        {
            LogUtil.LogError($"RandomMultiplyRate: no MultiplicityRewardCommon row named \"{name}\"");
            return 1;
        }
        return PickRate(row.RandomRate, row.RandomWeight, $"MultiplicityRewardCommon row \"{name}\"");
    }

    /// <summary><paramref name="rates"/>[WeightedPick(<paramref name="weights"/>)]; 1 (logged, naming <paramref name="source"/>) when the lists do not match.</summary>
    public static int PickRate(IReadOnlyList<int> rates, IReadOnlyList<int> weights, string source)
    {
        if (weights.Count == 0 || rates.Count < weights.Count)
        {
            LogUtil.LogError($"{source}: {rates.Count} rates for {weights.Count} weights; using rate 1");
            return 1;
        }
        return rates[WeightedPick(weights)];
    }

    /// <summary>
    /// The first index whose threshold is at least <paramref name="holding"/> (or negative, when
    /// <paramref name="negativeMatchesAll"/>); -1 when none qualifies.
    /// </summary>
    public static int FirstThresholdIndex(IReadOnlyList<int> thresholds, int holding, bool negativeMatchesAll)
    {
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] >= holding || (negativeMatchesAll && thresholds[i] < 0)) return i;
        }
        return -1;
    }

    /// <summary>The amount as players read it: gold with commas, cash and gift-card value as money, anything else plain.</summary>
    public static string FormatRewardNum(RewardType rewardType, long num) => rewardType switch
    {
        RewardType.Gold => num.FormatGold(),
        RewardType.Cash => num.FormatCash(false),
        RewardType.Amazon => num.FormatAmazon(false),
        _ => num.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The text key naming <paramref name="rewardType"/>, or null for types without a name.</summary>
    public static LanguageEnum? GetRewardNameKey(RewardType rewardType) => rewardType switch
    {
        RewardType.Gold => LanguageEnum.Module_Giveaways_RewardDes_Gold,
        RewardType.Cash => LanguageEnum.cash,
        RewardType.Key => LanguageEnum.Module_Giveaways_RewardDes_Key,
        RewardType.Amazon => LanguageEnum.Module_Giveaways_RewardDes_Amazon,
        RewardType.Macbook => LanguageEnum.Module_Giveaways_RewardDes_Macbook,
        RewardType.SamsungPhone => LanguageEnum.Module_Giveaways_RewardDes_SamsungPhone,
        RewardType.SonyTV => LanguageEnum.Module_Giveaways_RewardDes_SonyTV,
        RewardType.LV_Bag => LanguageEnum.Module_Giveaways_RewardDes_LV_Bag,
        RewardType.iPad => LanguageEnum.Module_Giveaways_RewardDes_iPad,
        RewardType.DysonHairDryer => LanguageEnum.Module_Giveaways_RewardDes_DysonHairDryer,
        RewardType.Switch => LanguageEnum.Module_Giveaways_RewardDes_Switch,
        RewardType.PhilipsCoffeeMachine => LanguageEnum.Module_Giveaways_RewardDes_PhilipsCoffeeMachine,
        RewardType.GucciPerfume => LanguageEnum.Module_Giveaways_RewardDes_GucciPerfume,
        RewardType.ChanelLipstick => LanguageEnum.Module_Giveaways_RewardDes_ChanelLipstick,
        RewardType.CashCard => LanguageEnum.CashFragment,
        RewardType.Gem => LanguageEnum.gem,
        RewardType.GameCard => LanguageEnum.Module_Giveaways_RewardDes_GameCard,
        _ => null,
    };

    /// <summary>The current language's name of <paramref name="rewardType"/>; empty for types without a name.</summary>
    public static string GetRewardName(RewardType rewardType) =>
        GetRewardNameKey(rewardType) is { } key ? CommonFormat.LanguageText(key) : "";

    private static bool HasIndex(int i, params IReadOnlyList<int>[] lists) => lists.All(l => i < l.Count);
}
