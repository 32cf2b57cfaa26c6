/*
 * Checks the typed reads and writes of PrefsUtil: what comes back when an entry is absent, of
 * another kind or unreadable, and in which text form values are kept. Each test opens a DataWorld
 * with load: false, so no player record is loaded and the log and flush counts reflect the test's
 * own calls. Entries go in through the setters and are often read back as plain strings, which
 * exposes the stored form itself.
 */
using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Tests.Data;

[Collection("World")]
public sealed class PrefsUtilTests
{
    /// <summary>
    /// The default applies only to an absent entry: a stored 0, 2 or -1 reads as false even when
    /// the default is true.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void A_flag_is_true_only_when_its_entry_holds_exactly_one(int? stored, bool defaultValue, bool expected)
    {
        using var world = new DataWorld(load: false);
        if (stored is { } v) PrefsUtil.SetInt("flag", v);

        Assert.Equal(expected, PrefsUtil.GetBool("flag", defaultValue));
    }

    [Fact]
    public void Reading_an_entry_as_another_kind_gives_the_default()
    {
        using var world = new DataWorld(load: false);
        PrefsUtil.SetString("s", "12");
        PrefsUtil.SetFloat("f", 2.5f);
        PrefsUtil.SetBool("b", true);

        // Nothing is converted between kinds: the text "12" does not become the number 12, and the
        // float is not printed as text.
        Assert.Equal((-1, -1f, "d"), (PrefsUtil.GetInt("s", -1), PrefsUtil.GetFloat("b", -1f), PrefsUtil.GetString("f", "d")));
        // A flag is kept as an integer entry, so GetInt reads true as 1.
        Assert.Equal((2.5f, 1), (PrefsUtil.GetFloat("f"), PrefsUtil.GetInt("b")));
    }

    /// <summary>
    /// Names are matched with their case, and "1" is refused although .NET's own enum parsing would
    /// accept a number.
    /// </summary>
    [Theory]
    [InlineData("Cash", CashOutType.Cash)]
    [InlineData(null, CashOutType.Amazon)]
    [InlineData("1", CashOutType.Amazon)]
    [InlineData("cash", CashOutType.Amazon)]
    [InlineData("Bitcoin", CashOutType.Amazon)]
    public void Enumerations_are_read_by_name_only(string? stored, CashOutType expected)
    {
        using var world = new DataWorld(load: false);
        if (stored is not null) PrefsUtil.SetString("channel", stored);

        Assert.Equal(expected, PrefsUtil.GetEnum("channel", CashOutType.Amazon));
        // A refused value leaves one log line; an absent entry gives the default silently.
        Assert.Equal(stored is null or "Cash" ? 0 : 1, world.Logs.Count);
    }

    [Fact]
    public void Objects_are_stored_in_their_invariant_form_under_any_culture()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            using var world = new DataWorld(load: false);

            // Formatted with the current French culture, this would be "1234,5".
            PrefsUtil.SetObject("f", 1234.5);
            PrefsUtil.SetObject("e", RewardType.Gold);

            Assert.Equal(("1234.5", "Gold"), (PrefsUtil.GetString("f"), PrefsUtil.GetString("e")));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>A record the way the task models write theirs: properties, a list, a time.</summary>
    public sealed class SampleTask
    {
        public int Index { get; set; }
        public List<int> Steps { get; set; } = [];
        public DateTime EndTime { get; set; }
    }

    [Fact]
    public void Json_records_round_trip_and_an_unreadable_one_gives_the_default_with_a_log_line()
    {
        using var world = new DataWorld(load: false);
        var end = new DateTime(2025, 12, 26, 23, 5, 9, DateTimeKind.Local);
        // The end time has no fraction of a second, which the stored form would drop, so it can be
        // compared for equality after the round trip.
        PrefsUtil.SetJson("task", new SampleTask { Index = 2, Steps = [1, 2], EndTime = end });
        var fallback = new SampleTask { Index = -1 };

        Assert.Equal("""{"Index":2,"Steps":[1,2],"EndTime":"12/26/2025 23:05:09"}""", PrefsUtil.GetString("task"));
        var read = PrefsUtil.GetJson("task", fallback);
        Assert.Equal((2, end), (read.Index, read.EndTime));
        Assert.Equal([1, 2], read.Steps);
        // SetJson changes the entry without flushing the store; writing it out is left to the
        // caller.
        Assert.Equal(0, world.Store.FlushCount);

        // The default comes back as the same instance, not a copy, so a caller that changes the
        // result changes its own fallback.
        Assert.Same(fallback, PrefsUtil.GetJson("absent", fallback));
        Assert.Empty(world.Logs);
        PrefsUtil.SetString("task", "{\"Index\":");
        Assert.Same(fallback, PrefsUtil.GetJson("task", fallback));
        Assert.Contains(world.Logs, l => l.Contains("prefs entry \"task\" is not a readable SampleTask", StringComparison.Ordinal));
    }
}
