/*
 * Turns the config tables into readable figures that the shipped-table tests print and check.
 * NewPlayerGoal asks EconomyFigures how many cards a sum takes and converts that to days,
 * returning both numbers along with the text. SideGameOdds lists the chances of the side games
 * through Shares, and fills in random amounts with the mean from ExpectedRandomNum. No state is
 * kept between calls: each result depends on the store passed in, which must be loaded first.
 */
using System.Globalization;
using System.Text;
using TamselBingo.Config;

namespace TamselBingo.Tests.Config;

/// <summary>The headline figures of the shipped economy, computed from the tables as docs/economy.md quotes them.</summary>
internal static class Economy
{
    /// <summary>Figures of the new-player cash goal and of the first regular cash-out steps.</summary>
    internal sealed record GoalFigures(int CardsToGoal, double DaysAtRegenPace, string Text);

    /// <summary>
    /// One decimal with a point in any culture, so the printed figures do not vary with the
    /// machine's settings.
    /// </summary>
    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The mean of a random amount rule at a holding.</summary>
    internal static double ExpectedRandomNum(EEDataManager store, string name, int holding)
    {
        var row = store.GetConfig<DrawRewardBase_Record>(name);
        if (row is null) return 0;
        // The index found here selects the same position in the weight and amount lists, so these
        // must be as long as the threshold list. A negative threshold matches any holding; no
        // match gives a negative index and a mean of 0.
        var i = GameUtil.FirstThresholdIndex(row.RandomConditionValue, holding, negativeMatchesAll: true);
        if (i < 0) return 0;
        double w1 = row.Weight1[i], w2 = row.Weight2[i];
        // Each range counts with its midpoint, weighted by its chance. Weights 1 and 3 over the
        // ranges 1..1 and 2..2 give (1 + 6) / 4 = 1.75.
        return (w1 * (row.MinNum1[i] + row.MaxNum1[i]) / 2 + w2 * (row.MinNum2[i] + row.MaxNum2[i]) / 2) / (w1 + w2);
    }

    internal static GoalFigures NewPlayerGoal(EEDataManager store, NewPlayerActive_Record rules)
    {
        var sb = new StringBuilder();
        var cards = EconomyFigures.CardsUntil(store, "Cash", rules.NeedCash);
        // A negative card count means the goal cannot be reached from cards. Infinity then makes a
        // "fits the period" comparison fail, where a negative number of days would pass it.
        var days = cards < 0 ? double.PositiveInfinity : EconomyFigures.DaysOfCards(cards);
        // ActiveDur is in seconds, hence the division by 86400. Adding 3 before the integer
        // division rounds up to whole four-card games: 5 cards make 2 games.
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"New-player goal {rules.NeedCash} cents within {F(rules.ActiveDur / 86400.0)} days: {cards} cards from called cash cells alone " +
            $"= {(cards + 3) / 4} four-card games, {F(days)} days of card regeneration after the {EconomyFigures.CardsAtStart} starting cards.");
        foreach (var step in store.GetAllConfig<CashCashOut_Record>().Skip(1))
        {
            var c = EconomyFigures.CardsUntil(store, "Cash", step.CardValue);
            sb.AppendLine(CultureInfo.InvariantCulture, $"Cash step {step.CardValue} cents: {c} cards ({F(EconomyFigures.DaysOfCards(c))} days), {step.NeedAdNum} videos to unlock.");
        }
        foreach (var step in store.GetAllConfig<GoldCashOut_Record>())
        {
            var c = EconomyFigures.CardsUntil(store, "Gold", step.NeedGold);
            sb.AppendLine(CultureInfo.InvariantCulture, $"Gold step {step.CardName} ({step.NeedGold} gold): {(c < 0 ? "not from cards alone" : c + " cards")}.");
        }
        return new GoalFigures(cards, days, sb.ToString());
    }

    private static void Shares<T>(StringBuilder sb, string title, IEnumerable<T> rows, Func<T, string> label, Func<T, int> weight)
    {
        // Rows without weight cannot be drawn, so they are left out of the list. With none left
        // nothing is printed after the title, and the division by a zero total is not reached.
        var list = rows.Where(r => weight(r) > 0).ToList();
        double total = list.Sum(weight);
        sb.AppendLine(title + ": " + string.Join(", ", list.Select(r => $"{label(r)} {F(100 * weight(r) / total)}%")));
    }

    internal static string SideGameOdds(EEDataManager store)
    {
        var sb = new StringBuilder();
        // A negative Num stands for a random amount, shown as "~" and the mean at holding 0; other
        // amounts are printed as they are.
        string Amount(string name, int num) => num >= 0 ? num.ToString(CultureInfo.InvariantCulture) : "~" + F(ExpectedRandomNum(store, name, 0));

        Shares(sb, "Wheel", store.GetAllConfig<Wheel_Record>(), r => $"{r.Name} {Amount(r.Name, r.Num)}", r => r.Weight);
        var wheel = store.GetAllConfig<Wheel_Record>().Where(r => r.Weight > 0).ToList();
        double wheelWeight = wheel.Sum(r => r.Weight);
        // Divides by the weight of the whole wheel, not just of the rows with this name, so the
        // result is the yield per spin. A row with 20 of 100 weight paying 50 adds 10.
        double Mean(string name) => wheel.Where(r => r.Name == name)
            .Sum(r => r.Weight * (r.Num >= 0 ? r.Num : ExpectedRandomNum(store, name, 0))) / wheelWeight;
        sb.AppendLine($"Wheel mean per spin before multipliers: {F(Mean("Gold"))} gold, {F(Mean("Cash"))} cents cash, {F(Mean("Amazon"))} cents gift card");
        Shares(sb, "Free scratch", store.GetAllConfig<Scratch_Record>(), r => r.Name, r => r.Weight);
        Shares(sb, "Video scratch", store.GetAllConfig<ScratchAd_Record>(), r => r.Name, r => r.Weight);
        Shares(sb, "Draw box free draws", store.GetAllConfig<DrawBox_Record>(), r => $"{r.Name} {Amount(r.Name, r.Num)}", r => r.Weight);
        Shares(sb, "Gift balloon", store.GetAllConfig<GiftBallon_Record>(), r => $"{r.Name} {Amount(r.Name, r.Num)}", r => r.Weight);
        Shares(sb, "Giveaways", store.GetAllConfig<Giveaways_Record>(), r => r.Name + (r.Lock ? " (always on the board)" : ""), r => r.Weight);
        // Pairs each rate with the weight at the same position. The Gold row must exist, as its
        // absence is not handled here.
        Shares(sb, "Gold multiplier", store.GetConfig<MultiplicityRewardCommon_Record>("Gold")!.RandomRate.Zip(
            store.GetConfig<MultiplicityRewardCommon_Record>("Gold")!.RandomWeight), p => "x" + p.First, p => p.Second);
        foreach (var t in store.GetAllConfig<DailyTask_Record>())
            sb.AppendLine(CultureInfo.InvariantCulture, $"Daily task {t.Id}: {t.TaskType} x{t.Condition} -> {t.RewardNum} {t.RewardType}");
        foreach (var name in new[] { "Gold", "Cash", "Amazon" })
            sb.AppendLine(CultureInfo.InvariantCulture, $"Random {name} at holding 0: mean {F(ExpectedRandomNum(store, name, 0))}");
        return sb.ToString();
    }
}
