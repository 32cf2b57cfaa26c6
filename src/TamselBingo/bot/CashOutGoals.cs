/*
 * Builds a list of goals from the loaded sheets once, then measures a running simulation against
 * it. The constructor stores two live tests per goal, one for the balance and one for the whole
 * condition, both reading the current user data when called. Check runs these tests and writes the
 * first day each one held into the goal, so it has to be called repeatedly as the simulation
 * advances. Records turns the goals into report entries and settles the deadline for those not
 * reached.
 */
using System.Globalization;
using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;

namespace TamselBingo.Bot;

/// <summary>
/// Every cash-out goal of the sheets, watched while the simulation runs: the new-player cash
/// goal and gift-card step, then each cash, gift-card and gold step with the condition that
/// unlocks its task. Each is noted the first moment its balance is there and the first moment
/// the whole condition (videos too) holds.
/// </summary>
internal sealed class CashOutGoals
{
    private readonly List<Goal> goals = [];

    private sealed class Goal
    {
        public required string Name { get; init; }
        public required string Condition { get; init; }
        public string Analytic { get; init; } = "";
        /// <summary>
        /// Runs afresh on each Check until the goal is reached, so it sees the balance of that
        /// moment and not the one at construction.
        /// </summary>
        public required Func<bool> Balance { get; init; }
        public required Func<bool> Met { get; init; }
        public bool HasDeadline { get; init; }
        /// <summary>
        /// Null until the balance test first holds; once set it stays, even if the balance later
        /// drops.
        /// </summary>
        public int? BalanceDay;
        public int? ReachedDay;
        public DateTime? ReachedAt;
        public int CardsPlayed;
        public int Videos;
        /// <summary>
        /// Three states: true or false is fixed when a goal with a deadline is reached, null means
        /// no deadline or not reached yet.
        /// </summary>
        public bool? InTime;
    }

    /// <summary>The goals of the loaded sheets, with their analytic figures.</summary>
    public CashOutGoals()
    {
        var store = MainController.mEEDataManager;
        var rules = MainController.GetAllConfig<NewPlayerActive_Record>().FirstOrDefault();
        // Stays 0 without a new-player record, so the cash steps below then print "0 + n cards".
        var newPlayerCards = 0;
        if (rules is not null)
        {
            newPlayerCards = EconomyFigures.CardsUntil(store, "Cash", rules.NeedCash);
            goals.Add(new Goal
            {
                Name = $"new-player cash {Money(rules.NeedCash)}",
                Condition = $"{Money(rules.NeedCash)} new-player cash within {Days(rules.ActiveDur / 86400.0)} days",
                Analytic = CardsText(newPlayerCards),
                Balance = () => MainController.UserData.NewPlayerCash >= rules.NeedCash,
                Met = () => MainController.UserData.NewPlayerCash >= rules.NeedCash,
                HasDeadline = true,
            });
            // No balance is compared here: the login days take that place, while the whole
            // condition is left to the completed flag.
            goals.Add(new Goal
            {
                Name = "new-player gift card",
                Condition = $"{rules.AmazonConditionAd} videos and {rules.AmazonConditionDay} login days",
                Analytic = $"{rules.AmazonConditionAd} videos, day {rules.AmazonConditionDay} at the earliest",
                Balance = () => MainController.UserData.LoginDay >= rules.AmazonConditionDay,
                Met = () => MainController.DataMgr.IsCompletedNewPlayerAmazon,
            });
        }
        var cash = CashOutTaskRow.All(CashOutType.Cash);
        // Starts at 1 because row 0 belongs to the new-player goal above; the gold loop has no
        // such goal and starts at 0.
        for (var i = 1; i < cash.Count; i++)
        {
            // The lambdas run long after the loop, and a for loop shares one i among them all.
            // Without this copy each goal would ask about index cash.Count.
            var index = i;
            var row = cash[i];
            var cards = EconomyFigures.CardsUntil(store, "Cash", row.Cost);
            goals.Add(new Goal
            {
                Name = $"cash step {Money(row.Cost)}",
                Condition = $"{Money(row.Cost)} cash after the new-player goal, {row.NeedAdNum} videos after it",
                Analytic = cards < 0 ? "not from cards alone" : $"{newPlayerCards} + {cards} cards ({Days(EconomyFigures.DaysOfCards(cards))} days of card regeneration), {row.NeedAdNum} videos",
                Balance = () => MainController.UserData.CommonCash >= row.Cost,
                Met = () => CashOutTaskManager.IsUnlockMet(CashOutType.Cash, index, row),
            });
        }
        var gift = CashOutTaskRow.All(CashOutType.Amazon);
        for (var i = 1; i < gift.Count; i++)
        {
            var index = i;
            var row = gift[i];
            goals.Add(new Goal
            {
                Name = $"gift-card step {Money(row.Cost)}",
                Condition = $"{Money(row.Cost)} gift-card value after the new-player step, {row.NeedAdNum} videos after it",
                Balance = () => MainController.UserData.CommonAmazon >= row.Cost,
                Met = () => CashOutTaskManager.IsUnlockMet(CashOutType.Amazon, index, row),
            });
        }
        var gold = CashOutTaskRow.All(CashOutType.Gold);
        for (var i = 0; i < gold.Count; i++)
        {
            var index = i;
            var row = gold[i];
            // A negative result means the cost is not reached by called cells alone, and the text
            // says so instead of printing a number.
            var cards = EconomyFigures.CardsUntil(store, "Gold", row.Cost);
            goals.Add(new Goal
            {
                Name = $"gold step {row.Cost.ToString("N0", CultureInfo.InvariantCulture)}",
                Condition = $"{row.Cost.ToString("N0", CultureInfo.InvariantCulture)} gold, {row.NeedAdNum} videos",
                Analytic = (cards < 0 ? "not from called cells alone" : CardsText(cards)) + $", {row.NeedAdNum} videos",
                Balance = () => MainController.UserData.Gold >= row.Cost,
                Met = () => CashOutTaskManager.IsUnlockMet(CashOutType.Gold, index, row),
            });
        }
    }

    /// <summary>Notes every goal whose balance or whole condition holds now for the first time.</summary>
    public void Check(int day, int cardsPlayed)
    {
        // The goal tests read UserData, so nothing can be checked before it exists.
        if (!MainController.HasUserData) return;
        var data = MainController.UserData;
        foreach (var goal in goals)
        {
            // A reached goal is final: its day, cards and videos keep the values of that first
            // moment.
            if (goal.ReachedDay is not null) continue;
            if (goal.BalanceDay is null && goal.Balance()) goal.BalanceDay = day;
            if (!goal.Met()) continue;
            // The whole condition can hold although the balance test never did; the balance then
            // counts as there from the same day. With the balance seen on day 3 and the condition
            // met on day 5, day 3 is kept.
            goal.BalanceDay ??= day;
            goal.ReachedDay = day;
            goal.ReachedAt = MainController.Clock.Now;
            goal.CardsPlayed = cardsPlayed;
            goal.Videos = data.WatchAdTimes;
            // Reaching the goal exactly at the end time still counts as in time, which agrees with
            // the strict comparison in Records.
            if (goal.HasDeadline) goal.InTime = MainController.Clock.Now <= data.NewPlayerActiveEndTime;
        }
    }

    /// <summary>The goals as they stand; a deadline passed without the goal counts as missed.</summary>
    public IEnumerable<GoalRecord> Records()
    {
        // Decided at the call, whereas the Select below reads the goals only when the result is
        // enumerated.
        var missed = MainController.HasUserData && MainController.Clock.Now > MainController.UserData.NewPlayerActiveEndTime;
        return goals.Select(g => Record(g, missed));
    }

    /// <summary>
    /// A verdict noted by Check wins over the passed deadline. Without one, an unreached goal gives
    /// false after the deadline and null before it, and a goal without a deadline gives null.
    /// </summary>
    private static GoalRecord Record(Goal g, bool deadlinePassed) => new()
    {
        Name = g.Name,
        Condition = g.Condition,
        Analytic = g.Analytic,
        BalanceDay = g.BalanceDay,
        ReachedDay = g.ReachedDay,
        ReachedAt = g.ReachedAt,
        CardsPlayed = g.CardsPlayed,
        Videos = g.Videos,
        InTime = g.HasDeadline ? g.InTime ?? (deadlinePassed ? false : null) : null,
    };

    private static string CardsText(int cards) =>
        cards < 0 ? "not from called cells alone" : $"{cards} cards ({Days(EconomyFigures.DaysOfCards(cards))} days of card regeneration)";

    /// <summary>Cents as the report prints them: 5000 is 50.00.</summary>
    public static string Money(long cents) => (cents / 100.0).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal with a point whatever the machine's culture: an ActiveDur of 259200 divided by
    /// 86400 prints as 3.0.
    /// </summary>
    private static string Days(double days) => days.ToString("0.0", CultureInfo.InvariantCulture);
}
