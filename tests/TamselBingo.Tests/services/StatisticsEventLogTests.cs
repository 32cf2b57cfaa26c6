/*
 * Tests the event log that analytics and attribution share: its line format, its rotation by size
 * and its behaviour when the folder can't be written. xUnit builds a new instance per test, so the
 * constructor gives each one a reset world, a captured log and a temporary folder, and Dispose
 * undoes this. Events wait in memory until a flush, so the tests flush before they read the files
 * back through StatisticsWorld.ReadLines.
 */
using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class StatisticsEventLogTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    private readonly string folder = Directory.CreateTempSubdirectory("tamsel-events-").FullName;
    private readonly List<string> logs = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was active
    /// before the test swapped it.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly ManualGameClock clock = new(Start);

    public StatisticsEventLogTests()
    {
        MainController.ResetWorld(clock, 1);
        Log.Sink = (_, text) => logs.Add(text);
        // Set after ResetWorld so that the reset can't undo it, and before any test sends an
        // event.
        MainController.Services.EventLog.DataDirectory = folder;
    }

    private string Current => Path.Combine(folder, AnalyticsEventLog.FileName);

    private string Old => Path.Combine(folder, AnalyticsEventLog.OldFileName);

    [Fact]
    public void Each_event_is_one_line_with_local_time_service_name_and_typed_properties()
    {
        MainController.Services.Analytics.SetSuperProperties([new("channel", "GP")]);
        // JSON has no number for NaN, so it must come back as text while 0.015 stays a number; the
        // event's own channel must win over the super property GP.
        MainController.Services.Analytics.Track("ad", [new("type", "从后台返回插屏"), new("id", 1), new("Revenue", 0.015), new("odd", double.NaN), new("quote", "a\"b\nc"), new("channel", "override")]);
        MainController.Services.Attribution.SendEvent("ltv_5", new Dictionary<string, string>());
        MainController.Services.Analytics.Flush();

        var lines = StatisticsWorld.ReadLines(Current);
        Assert.Equal(2, lines.Count);
        var (ad, af) = (lines[0], lines[1]);
        Assert.Equal(("analytics", "ad", "attribution", "ltv_5"), (ad.Service, ad.Name, af.Service, af.Name));
        Assert.Equal("从后台返回插屏", ad["type"].GetString());
        Assert.Equal((1, 0.015, "NaN", "a\"b\nc", "override"), (ad["id"].GetInt32(), ad["Revenue"].GetDouble(), ad["odd"].GetString(), ad["quote"].GetString(), ad["channel"].GetString()));
        Assert.Empty(af.Properties.EnumerateObject());

        // The stamp is the game clock's local time, with the offset, so it reads back to the same instant.
        var stamp = DateTimeOffset.ParseExact(ad.Time, "yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        Assert.Equal(new DateTimeOffset(Start), stamp);
        // Parsed values would look the same if the characters had been escaped; the raw text shows
        // they are stored as themselves.
        Assert.Contains("从后台", File.ReadAllText(Current), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_file_moves_to_the_one_old_file_and_no_line_is_lost_or_split()
    {
        MainController.Services.EventLog.MaxBytes = 600;
        const int total = 40;
        for (var i = 0; i < total; i++)
        {
            // Flushes fall after events 2, 5 and so on up to 38, which leaves event 39 for the
            // final flush.
            MainController.Services.Analytics.Track("step", [new("n", i)]);
            // Flush every few lines so rotation happens both inside a batch and between batches.
            if (i % 3 == 2) MainController.Services.Analytics.Flush();
        }
        MainController.Services.Analytics.Flush();

        Assert.True(new FileInfo(Current).Length <= 600);
        Assert.True(new FileInfo(Old).Length <= 600);
        Assert.Equal([AnalyticsEventLog.FileName, AnalyticsEventLog.OldFileName], Directory.GetFiles(folder).Select(Path.GetFileName).Order().Reverse());

        // Only one old file is kept: the two files hold the newest lines, in order, without a gap.
        var numbers = StatisticsWorld.ReadLines(Old).Concat(StatisticsWorld.ReadLines(Current)).Select(e => e["n"].GetInt32()).ToList();
        Assert.Equal(total - 1, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // After a single rotation event 0 would still be in the old file, so a higher first number
        // proves that the old file was itself replaced.
        Assert.True(numbers[0] > 0);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_events_until_it_can()
    {
        // A plain file standing where the folder should be makes the write fail without touching
        // any access rights.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        MainController.Services.EventLog.DataDirectory = blocker;

        MainController.Services.Analytics.Track("one", null);
        MainController.Services.Attribution.SendEvent("two", null);
        Assert.False(MainController.Services.EventLog.Flush());

        Assert.Equal(2, MainController.Services.EventLog.PendingCount);
        Assert.Single(logs, l => l.Contains("could not write", StringComparison.Ordinal));

        MainController.Services.EventLog.DataDirectory = folder;
        Assert.True(MainController.Services.EventLog.Flush());
        // Both services share one queue, so the held events must come out in the order they were
        // sent.
        Assert.Equal(["one", "two"], StatisticsWorld.ReadLines(Current).Select(e => e.Name));
        Assert.Contains(logs, l => l.Contains("again", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        // The world is reset before its folder is deleted, so the event log is done with the
        // folder first.
        MainController.ResetWorld(clock, 1);
        Directory.Delete(folder, true);
    }
}
