/*
 * Pins down how a player record is created, written as JSON, read back and repaired, and what
 * elapsed time does to it on load. A typical test builds a DataWorld, shapes its Data, serializes
 * that, moves the world's clock and hands the text to LoadStored, after which DataWorld.Data is
 * the loaded record. The text has to be taken and the clock moved before the load, because the
 * catch-up is measured against the clock at that moment. Other tests feed hand-written text to
 * show what survives in a damaged or incomplete record.
 */
using System.Globalization;
using System.Text.Json;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Tests.Data;

/// <summary>
/// The record, the prefs and the manager are reached through static members, so these tests share
/// one xUnit collection, which keeps them from running at the same time.
/// </summary>
[Collection("World")]
public sealed class PlayerRecordTests
{
    /// <summary>
    /// Compared in sequence with the property names of the saved JSON, so adding, removing,
    /// renaming or moving a member fails the first-start test. Spellings such as
    /// TotdayGetMoreCardsTimes are the stored names and must match letter for letter.
    /// </summary>
    private static readonly string[] StoredOrder =
    [
        "RegisterTime", "LastLoginTime", "LastRefreshDataTime", "ADID", "NewPlayerCash", "CommonCash", "NewPlayerAmazon",
        "CommonAmazon", "Gold", "Gem", "GetMoreKeysTimes", "Key", "TotalOpenBoxTimes", "PlayWheelTimes", "TotalCardNum",
        "GGLPlayCount", "WheelPlayCount", "GiveawaysPlayCount", "GiveawaysToken", "GiveawaysRefreshTime", "GiveawaysFirstGet",
        "FragmentNums", "LoginDay", "WatchAdTimes", "WatchAdTimesOutNewPlayerCash", "WatchAdTimesOutNewPlayerAmazon",
        "CashOutInfos", "CurCashCashOutType", "NewPlayerActiveEndTime", "GuideStep", "FirstGetCash", "FirstGetAmazon",
        "CompleteGameTimes", "IsLockTask", "IsLockGiveaways", "NeedShowRate", "HasGuideNewPlayerCashOut", "PlayGameTimes",
        "CardNum", "NextGetCardTime", "TotdayGetMoreCardsTimes", "TodayGetMoreBingoStarTimes", "TotalGetMoreBingoStarTimes",
        "HasFirstGetExtraReward", "CurTotalBingoScore", "LastTotalBingoScore", "LastRankOrder",
    ];

    [Fact]
    public void First_start_stores_a_new_record_at_once_in_the_stored_form()
    {
        using var world = new DataWorld();

        Assert.Equal(1, world.Store.FlushCount);
        var text = PrefsUtil.GetString(DataManager.saveKey);
        // Parsing and printing again gives the same text only if the record is stored compactly,
        // with no indentation.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(text)!.ToJsonString(), text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(StoredOrder, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("12/26/2025 10:00:00", root.GetProperty("RegisterTime").GetString());
        // Months come first: eight days after 26 December is 3 January, written 01/03/2026. The
        // new-player period below ends three days after the start.
        Assert.Equal("01/03/2026 10:00:00", root.GetProperty("GiveawaysRefreshTime").GetString());
        Assert.Equal("12/29/2025 10:00:00", root.GetProperty("NewPlayerActiveEndTime").GetString());

        var d = DataWorld.Data;
        Assert.Equal((20, -2, 1, 1, -1, 954385), (d.CardNum, d.GetMoreKeysTimes, d.GiveawaysToken, d.LoginDay, d.CurCashCashOutType, d.LastRankOrder));
        Assert.Equal((11, 11, 3, 11), (d.GiveawaysFirstGet.Count, d.FragmentNums.Count, d.HasFirstGetExtraReward.Count, d.CashOutInfos.Count));
        // A new hand is already full at 20 cards; the timer just holds the creation time, which
        // the card tests below use as the first due moment.
        Assert.Equal(DataWorld.Start, d.NextGetCardTime);
    }

    /// <summary>
    /// A card falls due at NextGetCardTime itself and then every 600 seconds, up to 20 cards. With
    /// 15 cards and 1201 seconds overdue, those due at 0, 600 and 1200 make 18, and the next, at
    /// 1800, is 599 seconds away. In the second row 31 cards are due but only one fits.
    /// </summary>
    [Theory]
    // cards, seconds overdue, expected cards, seconds until the next card
    [InlineData(15, 1201, 18, 599)]
    [InlineData(19, 5 * 3600, 20, 600)]
    [InlineData(0, 599, 1, 1)]
    [InlineData(3, 600, 5, 600)]
    public void Loading_catches_up_the_cards_that_regenerated_while_away(int cards, int overdue, int expected, int nextIn)
    {
        using var world = new DataWorld();
        DataWorld.Data.CardNum = cards;
        DataWorld.Data.NextGetCardTime = DataWorld.Start;
        var stored = JsonRecord.Serialize(DataWorld.Data);
        world.Clock.AdvanceSeconds(overdue);

        world.LoadStored(stored);

        Assert.Equal(expected, DataWorld.Data.CardNum);
        // Logging in does not restart the wait: at 599 seconds overdue the next card is still due
        // one second later.
        Assert.Equal(world.Clock.Now.AddSeconds(nextIn), DataWorld.Data.NextGetCardTime);
        Assert.Equal(world.Clock.Now, DataWorld.Data.LastLoginTime);
    }

    [Fact]
    public void Loading_with_a_full_hand_leaves_cards_and_timer_alone()
    {
        using var world = new DataWorld();
        // 23 is above the limit of 20. Nine cards would have fallen due in 5000 seconds, yet the
        // hand is neither topped up nor cut back to 20.
        DataWorld.Data.CardNum = 23;
        var stored = JsonRecord.Serialize(DataWorld.Data);
        world.Clock.AdvanceSeconds(5000);

        world.LoadStored(stored);

        Assert.Equal((23, DataWorld.Start), (DataWorld.Data.CardNum, DataWorld.Data.NextGetCardTime));
    }

    /// <summary>
    /// 691200 seconds are eight days. The next reset is counted from the missed one, not from the
    /// login: 10 seconds late leaves 691190, and three whole periods plus 5 seconds late leaves
    /// 691195.
    /// </summary>
    [Theory]
    [InlineData(10, 691190)]
    [InlineData(691200 * 3 + 5, 691195)]
    public void Loading_after_the_fragment_reset_time_resets_them_and_keeps_the_eight_day_rhythm(int overdue, int nextIn)
    {
        using var world = new DataWorld();
        DataWorld.Data.FragmentNums[2] = 6;
        var stored = JsonRecord.Serialize(DataWorld.Data);
        world.Clock.Now = DataWorld.Data.GiveawaysRefreshTime.AddSeconds(overdue);
        // The counter is made inside the callback so that it catches events raised by the load
        // itself; this starting value makes the last check fail with 0 if the callback is never
        // run.
        Func<int> sent = () => 0;

        world.LoadStored(stored, () => sent = world.Count<FragmentChangedEvent>());

        Assert.All(DataWorld.Data.FragmentNums, n => Assert.Equal(0, n));
        Assert.Equal(world.Clock.Now.AddSeconds(nextIn), DataWorld.Data.GiveawaysRefreshTime);
        Assert.Equal(1, sent());
    }

    [Fact]
    public void Loading_does_not_save_the_catch_up()
    {
        using var world = new DataWorld();
        DataWorld.Data.CardNum = 10;
        var stored = JsonRecord.Serialize(DataWorld.Data);
        world.Clock.AdvanceSeconds(3000);
        var flushes = world.Store.FlushCount;

        world.LoadStored(stored);

        // The extra cards exist only in memory at this point; they reach the store with the next
        // explicit save.
        Assert.Equal(stored, PrefsUtil.GetString(DataManager.saveKey));
        Assert.Equal(flushes, world.Store.FlushCount);
        MainController.SaveUserData();
        // The timer of the new record stands at Start, so after 3000 seconds six cards are due, at
        // 0, 600 and so on up to 3000: 10 + 6 = 16.
        Assert.Equal(16, JsonDocument.Parse(PrefsUtil.GetString(DataManager.saveKey)).RootElement.GetProperty("CardNum").GetInt32());
        Assert.Equal(flushes + 1, world.Store.FlushCount);
    }

    [Fact]
    public void Times_lose_their_fraction_of_a_second_on_a_save_and_load()
    {
        using var world = new DataWorld();
        // The stored form ends at whole seconds; 900 milliseconds shows that the rest is cut off,
        // not rounded up.
        DataWorld.Data.RegisterTime = DataWorld.Start.AddMilliseconds(900);
        var stored = JsonRecord.Serialize(DataWorld.Data);

        world.LoadStored(stored);

        Assert.Equal(DataWorld.Start, DataWorld.Data.RegisterTime);
        Assert.Equal(DateTimeKind.Local, DataWorld.Data.RegisterTime.Kind);
    }

    [Fact]
    public void Stored_times_are_local_wall_clock_under_any_zone_and_culture()
    {
        var oldTz = Environment.GetEnvironmentVariable("TZ");
        var oldCulture = CultureInfo.CurrentCulture;
        try
        {
            // Half-hour offset: a time written as UTC or with an offset would show at once.
            Environment.SetEnvironmentVariable("TZ", "Asia/Kolkata");
            // TimeZoneInfo caches the local zone, so the new TZ value counts only after the cache
            // is cleared.
            TimeZoneInfo.ClearCachedData();
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            // Stops the test where the platform did not take up TZ, since the checks below depend
            // on this offset.
            Assert.Equal(TimeSpan.FromHours(5.5), TimeZoneInfo.Local.BaseUtcOffset);

            using var world = new DataWorld();
            var local = new DateTime(2025, 12, 26, 15, 24, 7, DateTimeKind.Local);
            DataWorld.Data.RegisterTime = local;
            // 09:54:07 UTC is 15:24:07 at +5:30, so a UTC time is converted before writing, while
            // the Unspecified one below is written as it stands.
            DataWorld.Data.LastRefreshDataTime = new DateTime(2025, 12, 26, 9, 54, 7, DateTimeKind.Utc);
            DataWorld.Data.NextGetCardTime = new DateTime(2025, 12, 26, 15, 24, 7, DateTimeKind.Unspecified);
            var stored = JsonRecord.Serialize(DataWorld.Data);

            Assert.Contains("\"RegisterTime\":\"12/26/2025 15:24:07\"", stored, StringComparison.Ordinal);
            Assert.Contains("\"LastRefreshDataTime\":\"12/26/2025 15:24:07\"", stored, StringComparison.Ordinal);
            Assert.Contains("\"NextGetCardTime\":\"12/26/2025 15:24:07\"", stored, StringComparison.Ordinal);

            world.LoadStored(stored);
            Assert.Equal(local, DataWorld.Data.RegisterTime);
            // DateTime equality ignores Kind, so it needs a check of its own.
            Assert.Equal(DateTimeKind.Local, DataWorld.Data.RegisterTime.Kind);
            Assert.Equal(local, DataWorld.Data.LastRefreshDataTime);
        }
        finally
        {
            // The variable has to be restored before the cache is cleared, or the test zone could
            // be read in again for later tests.
            Environment.SetEnvironmentVariable("TZ", oldTz);
            TimeZoneInfo.ClearCachedData();
            CultureInfo.CurrentCulture = oldCulture;
        }
    }

    /// <summary>
    /// Valid syntax is not enough: "[1,2,3]" and "null" parse as JSON but are not objects, so they
    /// count as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("{\"Gold\":12")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_record_is_kept_aside_and_the_player_starts_over(string bad)
    {
        using var world = new DataWorld();

        world.LoadStored(bad);

        // The suffix is the world's clock at the time of the load, as date and time down to the
        // second.
        var sideKey = $"{DataManager.saveKey}_unreadable_20251226-100000";
        Assert.Equal(bad, PrefsUtil.GetString(sideKey, "<missing>"));
        Assert.Equal(20, DataWorld.Data.CardNum);
        Assert.Equal(1, DataWorld.Data.LoginDay);
        Assert.True(PrefsUtil.HasKey(DataManager.saveKey));
        // The new record takes over the main key, so the copy under the side key is the one place
        // the old text remains.
        Assert.NotEqual(bad, PrefsUtil.GetString(DataManager.saveKey));
        Assert.Contains(world.Logs, l => l.Contains("player record is unreadable", StringComparison.Ordinal) && l.Contains(sideKey, StringComparison.Ordinal));

        // A second bad record in the same second does not overwrite the first one kept.
        world.LoadStored("{oops");
        Assert.Equal(bad, PrefsUtil.GetString(sideKey, "<missing>"));
        Assert.Equal("{oops", PrefsUtil.GetString(sideKey + "_1", "<missing>"));
    }

    [Fact]
    public void A_member_of_the_wrong_type_keeps_its_zero_value_while_the_rest_loads()
    {
        using var world = new DataWorld();

        // CardNum 20 is a full hand, so the card catch-up does not run and the default left in
        // NextGetCardTime stays visible. Key shows that 2.5 is rejected, not rounded.
        world.LoadStored("""{"Gold":"lots","Gem":7,"NextGetCardTime":"tomorrow","CardNum":20,"FragmentNums":[1,"x"],"Key":2.5,"ADID":null,"Unknown":{"a":1},"GiveawaysToken":3}""");

        var d = DataWorld.Data;
        Assert.Equal((0, 7, 0, 3, 20), (d.Gold, d.Gem, d.Key, d.GiveawaysToken, d.CardNum));
        Assert.Equal(default, d.NextGetCardTime);
        Assert.Equal(new int[11], d.FragmentNums);
        Assert.Equal("", d.ADID);
        foreach (var member in new[] { "Gold", "NextGetCardTime", "FragmentNums", "Key" })
        {
            Assert.Contains(world.Logs, l => l.Contains($"member {member} is unreadable", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(world.Logs, l => l.Contains("Unknown", StringComparison.Ordinal));
    }

    [Fact]
    public void Lists_of_the_wrong_length_are_padded_or_trimmed_on_load()
    {
        using var world = new DataWorld();

        // The refresh time lies after the world's clock; were it left out, the overdue reset would
        // wipe the fragments before they could be checked.
        world.LoadStored("""{"CardNum":20,"GiveawaysRefreshTime":"01/03/2026 10:00:00","FragmentNums":[1,2,3],"GiveawaysFirstGet":[true,true,true,true,true,true,true,true,true,true,true,true,true],"CashOutInfos":["a",null],"HasFirstGetExtraReward":null}""");

        var d = DataWorld.Data;
        Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0, 0, 0, 0], d.FragmentNums);
        Assert.Equal(Enumerable.Repeat(true, 11), d.GiveawaysFirstGet);
        Assert.Equal(["a", "", "", "", "", "", "", "", "", "", ""], d.CashOutInfos);
        Assert.Equal([false, false, false], d.HasFirstGetExtraReward);
        // One line for each repaired list, the null one included.
        Assert.Equal(4, world.Logs.Count(l => l.StartsWith("player record: ", StringComparison.Ordinal) && l.Contains("values", StringComparison.Ordinal)));
        // Indexing the last fragment is safe after the repair.
        DataWorld.Manager.ApplyReward(RewardType.CashCard, 1, true);
        // Index 10 exists only through padding, as the stored list had three values.
        Assert.Equal(1, d.FragmentNums[10]);
    }

    [Fact]
    public void Missing_rules_are_logged_and_nobody_is_a_new_player()
    {
        using var world = new DataWorld(withRules: false);

        Assert.Contains(world.Logs, l => l.Contains("CashOut_NewPlayerActive has no row", StringComparison.Ordinal));
        // With no rule row there is no new-player period, so the cash reward below goes to
        // CommonCash.
        Assert.False(DataWorld.Manager.IsNewPlayer);
        DataWorld.Manager.ApplyReward(RewardType.Cash, 5, true);
        Assert.Equal(5, DataWorld.Data.CommonCash);
    }
}
