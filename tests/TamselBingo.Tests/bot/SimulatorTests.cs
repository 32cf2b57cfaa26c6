using TamselBingo.Bot;
using TamselBingo.Core;

namespace TamselBingo.Tests.Game;

/// <summary>The simulator on the headless host: two days of a new player, through the real screens.</summary>
[Collection("World")]
public sealed class SimulatorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamsel-simulation-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Two_days_play_their_sittings_refill_the_cards_between_them_refresh_at_midnight_and_fill_the_table()
    {
        var firstDay = new DateTime(2026, 3, 2);
        SimulationResult result;
        using (new WorldLog())
        {
            result = new Simulator(new SimulationOptions { Days = 2, Seed = 3, FirstDay = firstDay, DataDirectory = folder }).Run();
        }

        Assert.True(result.Completed, result.Problem);
        Assert.Equal([firstDay, firstDay.AddDays(1)], result.Days.Select(d => d.Date));
        // Midnight's refresh moved the record's login day on once.
        Assert.Equal([1, 2], result.Days.Select(d => d.LoginDay));
        Assert.Equal(6, result.Sittings.Count);
        Assert.Equal(result.Sittings.Sum(s => s.Played), result.Days.Sum(d => d.Games));
        Assert.All(result.Days, d =>
        {
            Assert.Equal(PlayerDay.SittingTimes.Length, d.Sittings);
            Assert.InRange(d.Games, 1, PlayerDay.SittingTimes.Length * PlayerDay.MaxGames);
            Assert.InRange(d.CardsPlayed, d.Games, 4 * d.Games);
            // Every card called its way to bingos, each bingo is a scratch card, and every game spun the wheel.
            Assert.True(d.Bingos > 0 && d.ScratchCards == d.Bingos, $"day {d.Day}: {d.Bingos} bingos, {d.ScratchCards} scratch cards");
            Assert.True(d.WheelSpins >= d.Games, $"day {d.Day}: {d.WheelSpins} spins in {d.Games} games");
            Assert.True(d.Gold > 0 && d.Cash > 0);
        });
        // In the background the game hands out a card every ten minutes, up to the cap.
        for (var i = 1; i < result.Sittings.Count; i++)
        {
            var before = result.Sittings[i - 1];
            var now = result.Sittings[i];
            var due = Math.Min(GameConst.MaxBingoCardNum, before.CardsAtEnd + (int)((now.Start - before.End).TotalSeconds / GameConst.NextBingoCardNeedSeconds));
            Assert.InRange(now.CardsAtStart, Math.Min(due - 1, GameConst.MaxBingoCardNum), GameConst.MaxBingoCardNum);
        }
        Assert.Contains(result.Goals, g => g.Name.StartsWith("new-player cash", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, "events.jsonl")));

        // The table: a header and a line per day with a cell per column, on the page and in the CSV.
        var csv = SimulationReport.Csv(result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, csv.Length);
        Assert.All(csv, line => Assert.Equal(SimulationReport.CsvColumns.Length, line.Split(',').Length));
        var page = SimulationReport.Markdown(result, TimeSpan.FromSeconds(2), SimulationReport.ChartFile).Split('\n');
        var rows = page.Where(l => l.StartsWith("| 1 | ", StringComparison.Ordinal) || l.StartsWith("| 2 | ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal(page.First(l => l.StartsWith("| day |", StringComparison.Ordinal)).Count(c => c == '|'), r.Count(c => c == '|')));
        Assert.Contains(page, l => l.Contains("(chart.png)", StringComparison.Ordinal));
    }
}
