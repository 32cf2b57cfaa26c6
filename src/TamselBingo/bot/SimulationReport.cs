/*
 * Turns a finished SimulationResult into text, either a CSV table for other programs or a Markdown
 * page for readers. Both formats send each SimulationDay through the same iterator, which fixes
 * the order of the cells, while the caller passes in how dates, counts and money are written. The
 * heading arrays are matched to those cells by position alone, so a new column has to go into the
 * iterator and both arrays at the same place. The methods keep no state and write no file; they
 * hand back a string.
 */
using System.Globalization;
using System.Text;

namespace TamselBingo.Bot;

/// <summary>The simulation's report: a Markdown page with the day table and the goals, and the day table as CSV.</summary>
public static class SimulationReport
{
    public const string PageFile = "report.md";
    public const string TableFile = "days.csv";
    public const string ChartFile = "chart.png";

    /// <summary>The CSV columns, in order; money in cents.</summary>
    public static readonly string[] CsvColumns =
    [
        "day", "date", "sittings", "games", "cards_played", "bingos", "gold", "cash_cents", "gift_card_cents", "keys_won",
        "boxes_opened", "scratch_cards", "wheel_spins", "tasks_claimed", "fragments_held", "videos", "interstitials", "login_day",
    ];

    /// <summary>
    /// Same order as the cells without the sittings: 17 headings here against 18 in the CSV.
    /// </summary>
    private static readonly string[] PageColumns =
    [
        "day", "date", "games", "cards", "bingos", "gold", "cash", "gift card", "keys won", "boxes", "scratch cards",
        "wheel spins", "tasks", "fragments", "videos", "interstitials", "login day",
    ];

    /// <summary>
    /// Passed to the formatting calls so that separators and dates come out the same whatever the
    /// machine's language.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Csv(SimulationResult result)
    {
        var sb = new StringBuilder();
        sb.AppendJoin(',', CsvColumns).Append('\n');
        foreach (var d in result.Days)
        {
            // Numbers go out plain, as 1234 and not 1,234: cells are not quoted, so a group
            // separator would split one into two columns.
            sb.AppendJoin(',', Cells(d, d.Date.ToString("yyyy-MM-dd", Inv), n => n.ToString(Inv), n => n.ToString(Inv), withSittings: true)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The page; <paramref name="wall"/> is the run's wall-clock time and <paramref name="chart"/> the chart's file name, when there is one.</summary>
    public static string Markdown(SimulationResult result, TimeSpan wall, string? chart)
    {
        var o = result.Options;
        var sb = new StringBuilder();
        // Covers finished days only. After an early stop the sittings counted below can include
        // those of the broken-off day, whose games are not in this sum.
        var games = result.Days.Sum(d => d.Games);
        var cards = result.Days.Sum(d => d.CardsPlayed);
        sb.Append(Inv, $"# A new player's first {o.Days} days, simulated\n\n");
        sb.Append(Inv, $"Seed {o.Seed}; first day {o.FirstDay:yyyy-MM-dd}; {(o.Host.PackB ? "Pack B" : "Pack A")}; ads {o.Host.Ads.ToString().ToLowerInvariant()}; ");
        sb.Append(Inv, $"language {o.Host.Language ?? "en"}; attribution {o.Host.Attribution.ToString().ToLowerInvariant()}.\n");
        sb.Append(Inv, $"{result.Days.Count} days played: {games} games, {cards} cards, {result.Sittings.Count} sittings; ");
        // With a step of 0.05 this gives 20 frames a second, and 72,000 frames make 72,000 * 0.05
        // / 3600 = 1.0 hours of game time.
        sb.Append(Inv, $"{result.Frames:N0} frames of {1 / o.Step:0.#} a second ({result.Frames * o.Step / 3600:0.0} hours of game time) in {wall.TotalSeconds:0.0} s of wall time");
        // A wall time of zero would print infinity as the rate, so the phrase is left out.
        if (wall.TotalSeconds > 0) sb.Append(Inv, $", {result.Frames / wall.TotalSeconds:N0} frames a second");
        sb.Append(".\n");
        // The full stop is added here, so the reason comes without one.
        if (result.Problem is { } problem) sb.Append(Inv, $"\n**The run stopped early:** {problem}.\n");
        sb.Append("\nThe player's day (docs/simulation.md): sittings in the morning, at noon and in the evening, ");
        sb.Append(Inv, $"each of {PlayerDay.MinGames} to {PlayerDay.MaxGames} games, ended early when the cards run out. The game is installed at the first sitting ");
        sb.Append("and stays open: it waits in the background between sittings and overnight, handing out each card as it comes due. ");
        sb.Append("Ads fill as the ad stand-in says but play without their waits. Balances are at the end of the day, cash being the new-player ");
        sb.Append("and the common part together; the other columns count the day.\n\n");
        sb.Append("## Days\n\n");
        sb.Append("| ").AppendJoin(" | ", PageColumns).Append(" |\n");
        // Index 1 is the date, the one column left at default alignment; the numbers align right.
        sb.Append('|').AppendJoin('|', PageColumns.Select((_, i) => i == 1 ? "---" : "---:")).Append("|\n");
        foreach (var d in result.Days)
        {
            sb.Append("| ").AppendJoin(" | ", Cells(d, d.Date.ToString("MM-dd", Inv), n => n.ToString("N0", Inv), n => CashOutGoals.Money(n), withSittings: false)).Append(" |\n");
        }
        if (chart is not null) sb.Append(Inv, $"\n![gold, cash and gift-card value at the end of each day]({chart})\n");

        sb.Append("\n## Cash-out goals\n\n");
        sb.Append("The analytic figures come from the card sheet alone, as docs/economy.md counts them: the rewards on called cells, ");
        sb.Append("at most three of a kind a card. Real play adds extra rewards, the wheel, scratch cards, the balloon and the draw box, so it should be faster in cards.\n\n");
        sb.Append("| goal | the sheet asks | analytic | balance there | reached | cards played by then | videos by then |\n");
        sb.Append("|---|---|---|---:|---:|---:|---:|\n");
        foreach (var g in result.Goals)
        {
            // InTime is null for a goal without a deadline, so only an explicit false counts as
            // missed: reached late gives "day 9 (01-09 20:15), too late", never reached gives "not
            // in time", and without a deadline "not yet".
            var reached = g.ReachedDay is { } rd
                ? string.Create(Inv, $"day {rd} ({g.ReachedAt:MM-dd HH:mm})") + (g.InTime is false ? ", too late" : "")
                : g.InTime is false ? "not in time" : "not yet";
            var balance = g.BalanceDay is { } bd ? string.Create(Inv, $"day {bd}") : "not yet";
            // An unreached goal leaves both cells blank, since its counters would otherwise show
            // as a misleading 0.
            var then = g.ReachedDay is null ? ("", "") : (g.CardsPlayed.ToString("N0", Inv), g.Videos.ToString("N0", Inv));
            sb.Append(Inv, $"| {g.Name} | {g.Condition} | {(g.Analytic.Length > 0 ? g.Analytic : "—")} | {balance} | {reached} | {then.Item1} | {then.Item2} |\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Yields lazily, one cell per column. Cash and gift-card value go through the money formatter,
    /// which keeps cents in the CSV and writes amounts on the page; the other numbers use the count
    /// formatter.
    /// </summary>
    private static IEnumerable<string> Cells(SimulationDay d, string date, Func<int, string> count, Func<int, string> money, bool withSittings)
    {
        yield return count(d.Day);
        yield return date;
        if (withSittings) yield return count(d.Sittings);
        yield return count(d.Games);
        yield return count(d.CardsPlayed);
        yield return count(d.Bingos);
        yield return count(d.Gold);
        yield return money(d.Cash);
        yield return money(d.GiftCard);
        yield return count(d.KeysWon);
        yield return count(d.BoxesOpened);
        yield return count(d.ScratchCards);
        yield return count(d.WheelSpins);
        yield return count(d.TasksClaimed);
        yield return count(d.Fragments);
        yield return count(d.Videos);
        yield return count(d.Interstitials);
        yield return count(d.LoginDay);
    }
}
