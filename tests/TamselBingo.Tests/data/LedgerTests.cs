/*
 * Checks how the data manager books rewards and spending into the player record, and what each
 * booking sets off. A test builds a DataWorld, sets fields of the record directly, calls the
 * manager, then compares the fields, the change events counted through the world and the calls
 * caught by RecordingLedgerEffects. Event counters and effects have to be attached before the
 * booking under test, because they see only what happens afterwards. Cash and gift-card value each
 * have a new-player part and a common part, and several tests follow which part an amount lands
 * in.
 */
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Game;

namespace TamselBingo.Tests.Data;

/// <summary>
/// Each test holds its world in a using declaration, so the log sink is put back even when an
/// assertion fails.
/// </summary>
[Collection("World")]
public sealed class LedgerTests
{
    /// <summary>
    /// The sum is clamped at both ends: 1 + 5 = 6 is held as 3, and 0 - 1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 3)]
    [InlineData(0, -1, 0)]
    [InlineData(2, 1, 3)]
    [InlineData(3, -2, 1)]
    public void Keys_stay_within_zero_to_three(int held, int added, int expected)
    {
        using var world = new DataWorld();
        var sent = world.Count<KeyChangedEvent>();
        DataWorld.Data.Key = held;

        DataWorld.Manager.ApplyReward(RewardType.Key, added, true);

        Assert.Equal(expected, DataWorld.Data.Key);
        // Sent even when the clamp leaves the number as it was, as in the row that takes 1 from 0.
        Assert.Equal(1, sent());
    }

    [Fact]
    public void Cash_that_reaches_the_goal_ends_the_new_player_phase_and_stays_in_its_part()
    {
        using var world = new DataWorld();
        DataWorld.Data.NewPlayerCash = 90;
        DataWorld.Data.CommonCash = 7;
        Assert.True(DataWorld.Manager.IsNewPlayer);
        Assert.Equal(90, DataWorld.Manager.Cash);

        // 90 + 30 = 120 passes the goal of 100. The whole 30 stays in the new-player part with no
        // split at 100, and Cash then reads the common 7, so the visible balance changes source.
        DataWorld.Manager.ApplyReward(RewardType.Cash, 30, true);

        Assert.Equal(120, DataWorld.Data.NewPlayerCash);
        Assert.False(DataWorld.Manager.IsNewPlayer);
        Assert.Equal(7, DataWorld.Manager.Cash);

        // With the phase over, new cash goes to the common part: 7 + 5 = 12.
        DataWorld.Manager.ApplyReward(RewardType.Cash, 5, true);
        Assert.Equal((120, 12), (DataWorld.Data.NewPlayerCash, DataWorld.Data.CommonCash));
    }

    [Fact]
    public void The_new_player_phase_ends_with_its_period_even_below_the_goal()
    {
        using var world = new DataWorld();
        // The last second of the period still counts: at exactly 259200 seconds the player is new,
        // and one second later no longer.
        world.Clock.AdvanceSeconds(DataWorld.ActiveDur);
        Assert.True(DataWorld.Manager.IsNewPlayer);

        world.Clock.AdvanceSeconds(1);
        DataWorld.Manager.ApplyReward(RewardType.Cash, 10, true);

        Assert.False(DataWorld.Manager.IsNewPlayer);
        Assert.Equal((0, 10), (DataWorld.Data.NewPlayerCash, DataWorld.Data.CommonCash));
    }

    [Theory]
    [InlineData(4, 2, false)]
    [InlineData(5, 1, false)]
    [InlineData(5, 2, true)]
    public void Gift_card_value_moves_to_the_common_part_once_videos_and_days_are_met(int ads, int days, bool completed)
    {
        using var world = new DataWorld();
        DataWorld.Data.WatchAdTimes = ads;
        DataWorld.Data.LoginDay = days;

        DataWorld.Manager.ApplyReward(RewardType.Amazon, 40, true);

        Assert.Equal(completed, DataWorld.Manager.IsCompletedNewPlayerAmazon);
        // Only the third row meets both needs, 5 videos and 2 days, so only there does the 40 end
        // in the common part. Amazon reads 40 in each case, so the player sees no change.
        Assert.Equal(completed ? (0, 40) : (40, 0), (DataWorld.Data.NewPlayerAmazon, DataWorld.Data.CommonAmazon));
        Assert.Equal(40, DataWorld.Manager.Amazon);
    }

    [Fact]
    public void Spending_cards_at_the_cap_restarts_regeneration_and_reports_the_game_start()
    {
        using var world = new DataWorld();
        var reported = RecordingLedgerEffects.On(DataWorld.Manager).GamesStarted;
        var sent = world.Count<GameCardChangedEvent>();
        // Moves now away from the load time, so the check below shows that the 600 seconds run
        // from the moment of spending.
        world.Clock.AdvanceSeconds(42);

        DataWorld.Manager.ApplyReward(RewardType.GameCard, -2, true);

        Assert.Equal(18, DataWorld.Data.CardNum);
        Assert.Equal(world.Clock.Now.AddSeconds(600), DataWorld.Data.NextGetCardTime);
        // The amount spent is reported as a positive 2, though the booking was -2.
        Assert.Equal([2], reported);
        // Grows by the size of the change in either direction: 2 spent here, 5 gained in the next
        // test.
        Assert.Equal(2, DataWorld.Data.TotalCardNum);
        Assert.Equal(1, sent());
    }

    [Fact]
    public void Adding_cards_below_the_cap_goes_past_it_and_keeps_the_regeneration_time()
    {
        using var world = new DataWorld();
        DataWorld.Data.CardNum = 19;
        // An odd offset that a restarted regeneration would not produce, so an unchanged value
        // shows it was left alone.
        var due = DataWorld.Data.NextGetCardTime = DataWorld.Start.AddSeconds(123);
        var effects = RecordingLedgerEffects.On(DataWorld.Manager);

        DataWorld.Manager.ApplyReward(RewardType.GameCard, 5, true);

        // 19 + 5 = 24 is kept in full; the cap does not trim cards that are granted.
        Assert.Equal(24, DataWorld.Data.CardNum);
        Assert.Equal(due, DataWorld.Data.NextGetCardTime);
        Assert.Equal(5, DataWorld.Data.TotalCardNum);
        Assert.Empty(effects.GamesStarted);
    }

    [Fact]
    public void A_more_balls_offer_counts_once_whatever_the_amount_and_is_not_a_game_reward()
    {
        using var world = new DataWorld();
        // The summary belongs to the game manager, not to the player record, so it is emptied
        // before it is checked.
        MainController.GameMgr.allGetRewards.Clear();

        DataWorld.Manager.ApplyReward(RewardType.BingoStar, 7, true);

        // The amount of 7 is ignored: one offer adds one to both counters.
        Assert.Equal((1, 1), (DataWorld.Data.TodayGetMoreBingoStarTimes, DataWorld.Data.TotalGetMoreBingoStarTimes));
        Assert.Empty(MainController.GameMgr.allGetRewards);
        Assert.Equal(0, DataWorld.Manager.GetRewardNum(RewardType.BingoStar));
    }

    [Fact]
    public void Positive_rewards_reach_the_game_summary_and_spending_does_not()
    {
        using var world = new DataWorld();
        MainController.GameMgr.allGetRewards.Clear();

        DataWorld.Manager.ApplyReward(RewardType.Gold, 50, true);
        DataWorld.Manager.ApplyReward(RewardType.Gold, 25, false);
        DataWorld.Manager.ApplyReward(RewardType.Gold, -30, true);
        DataWorld.Manager.ApplyReward(RewardType.Scratch, 1, true);

        // 50 + 25, whichever flag was passed; the -30 lowers only the holding, to 45. Scratch is
        // listed as well although the record holds no balance for it.
        Assert.Equal(75, MainController.GameMgr.allGetRewards[RewardType.Gold]);
        Assert.Equal(1, MainController.GameMgr.allGetRewards[RewardType.Scratch]);
        Assert.Equal(45, DataWorld.Data.Gold);
    }

    [Theory]
    [InlineData(RewardType.Gold, true)]
    [InlineData(RewardType.Cash, true)]
    [InlineData(RewardType.Key, true)]
    [InlineData(RewardType.Amazon, true)]
    [InlineData(RewardType.Gem, false)]
    [InlineData(RewardType.BingoStar, false)]
    public void Flying_rewards_are_booked_quietly_and_the_fly_starts_from_the_old_holding(RewardType type, bool hasEvent)
    {
        using var world = new DataWorld();
        var flights = new List<(RewardType, int, Vector2, int)>();
        var effects = RecordingLedgerEffects.On(DataWorld.Manager);
        // Reads the holding at the moment the fly starts. It must still be the old value, so the
        // manager has to start the fly before it books.
        effects.OnFly = (t, n, p) => flights.Add((t, n, p, DataWorld.Manager.GetRewardNum(t)));
        var events = CountBalanceEvents(world);
        var before = DataWorld.Manager.GetRewardNum(type);

        DataWorld.Manager.AddReward(type, 3, new Vector2(4, 5));

        Assert.Equal([(type, 3, new Vector2(4, 5), before)], flights);
        // While something handles the fly, the booking stays silent, so that the balance on show
        // does not jump ahead of the animation.
        Assert.Equal(0, events());
        // BingoStar is left out because its holding reads zero whatever is booked.
        if (type != RewardType.BingoStar) Assert.Equal(before + 3, DataWorld.Manager.GetRewardNum(type));

        // With no fly to send it, the booking refreshes the balance itself.
        effects.OnFly = null;
        DataWorld.Manager.AddReward(type, 1, Vector2.Zero);
        Assert.Equal(hasEvent ? 1 : 0, events());
    }

    [Fact]
    public void Fragments_never_fly_and_always_refresh()
    {
        using var world = new DataWorld();
        var flights = 0;
        RecordingLedgerEffects.On(DataWorld.Manager).OnFly = (_, _, _) => flights++;
        var sent = world.Count<FragmentChangedEvent>();

        DataWorld.Manager.AddReward(RewardType.Macbook, 2, Vector2.Zero);
        // Passes false, the flag that keeps other balances quiet, and is still expected to send an
        // event, hence two in all.
        DataWorld.Manager.ApplyReward(RewardType.CashCard, 4, false);

        Assert.Equal(0, flights);
        Assert.Equal(2, DataWorld.Data.FragmentNums[0]);
        // Fragments are stored by position, with Macbook at 0 and CashCard at 10; moving a
        // position would give saved counts to another reward.
        Assert.Equal(4, DataWorld.Data.FragmentNums[10]);
        Assert.Equal(4, DataWorld.Manager.GetRewardNum(RewardType.CashCard));
        Assert.Equal(2, sent());
    }

    [Theory]
    [InlineData(RewardType.Empty)]
    [InlineData(RewardType.Scratch)]
    [InlineData((RewardType)99)]
    public void Types_that_are_not_held_read_zero_and_change_nothing(RewardType type)
    {
        using var world = new DataWorld();
        // Comparing the whole record as text catches a change in any serialized field, not only in
        // the ones a test would think to name.
        var before = JsonRecord.Serialize(DataWorld.Data);

        DataWorld.Manager.ApplyReward(type, 5, true);

        Assert.Equal(0, DataWorld.Manager.GetRewardNum(type));
        Assert.Equal(before, JsonRecord.Serialize(DataWorld.Data));
    }

    [Fact]
    public void Balance_changes_run_the_cash_out_recheck_of_their_channel_only()
    {
        using var world = new DataWorld();
        var checks = RecordingLedgerEffects.On(DataWorld.Manager).BalanceChecks;

        DataWorld.Manager.ApplyReward(RewardType.Gold, -10, false);
        DataWorld.Manager.ApplyReward(RewardType.Amazon, 5, true);
        DataWorld.Manager.ApplyReward(RewardType.Cash, 5, false);
        DataWorld.Manager.ApplyReward(RewardType.Gem, 5, true);
        DataWorld.Manager.ApplyReward(RewardType.Key, 1, true);

        // Three channels are checked in booking order, for gains and spending and with either
        // flag; Gem and Key have no cash-out channel and add nothing.
        Assert.Equal([CashOutType.Gold, CashOutType.Amazon, CashOutType.Cash], checks);
    }

    [Fact]
    public void A_recheck_that_books_again_sees_the_first_booking_done()
    {
        using var world = new DataWorld();
        DataWorld.Data.Gold = 1000;
        var seen = new List<int>();
        // A cash-out start books its deduction from inside the re-check.
        RecordingLedgerEffects.On(DataWorld.Manager).OnBalanceChanged = _ =>
        {
            seen.Add(DataWorld.Data.Gold);
            // Only the first re-check books again; without this condition each deduction would
            // start another re-check and the calls would nest without end.
            if (seen.Count == 1) DataWorld.Manager.ApplyReward(RewardType.Gold, -600, false);
        };

        DataWorld.Manager.ApplyReward(RewardType.Gold, 100, true);

        // The first re-check sees 1000 + 100, so the gain is stored before the effect runs; the
        // nested one sees 1100 - 600.
        Assert.Equal([1100, 500], seen);
        Assert.Equal(500, DataWorld.Data.Gold);
    }

    [Fact]
    public void Watched_videos_count_inside_and_outside_the_new_player_phases()
    {
        using var world = new DataWorld();
        var effects = RecordingLedgerEffects.On(DataWorld.Manager);
        // The day condition is met from the start, which leaves the videos as the only thing
        // missing.
        DataWorld.Data.LoginDay = DataWorld.AmazonConditionDay;

        for (var i = 0; i < DataWorld.AmazonConditionAd; i++) DataWorld.Manager.CountAdWatched();
        // The fifth video completes the gift-card goal and already counts outside it.
        Assert.Equal((5, 0, 1), (DataWorld.Data.WatchAdTimes, DataWorld.Data.WatchAdTimesOutNewPlayerCash, DataWorld.Data.WatchAdTimesOutNewPlayerAmazon));

        // Reaching the cash goal ends the cash phase, so the sixth video is the first to count
        // outside it and the second outside the gift-card phase.
        DataWorld.Data.NewPlayerCash = DataWorld.NeedCash;
        DataWorld.Manager.CountAdWatched();
        Assert.Equal((6, 1, 2), (DataWorld.Data.WatchAdTimes, DataWorld.Data.WatchAdTimesOutNewPlayerCash, DataWorld.Data.WatchAdTimesOutNewPlayerAmazon));
        Assert.Equal(6, effects.AdsWatched);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_daily_refresh_tops_up_an_empty_giveaways_token_only(int token, int expected)
    {
        using var world = new DataWorld();
        var sent = world.Count<DailyRefreshEvent>();
        var data = DataWorld.Data;
        data.GiveawaysToken = token;
        data.TodayGetMoreBingoStarTimes = 4;
        data.TotalGetMoreBingoStarTimes = 9;
        data.TotdayGetMoreCardsTimes = 6;
        world.Clock.AdvanceSeconds(86400);

        DataWorld.Manager.DailyRefresh();

        Assert.Equal(expected, data.GiveawaysToken);
        Assert.Equal(world.Clock.Now, data.LastRefreshDataTime);
        // Of the three counters set above, only TodayGetMoreBingoStarTimes returns to zero; the
        // total keeps 9 and TotdayGetMoreCardsTimes keeps 6, while the new day brings LoginDay to
        // 2.
        Assert.Equal((0, 9, 6, 2), (data.TodayGetMoreBingoStarTimes, data.TotalGetMoreBingoStarTimes, data.TotdayGetMoreCardsTimes, data.LoginDay));
        Assert.Equal(1, sent());
    }

    [Fact]
    public void Resetting_fragments_keeps_the_first_time_grants()
    {
        using var world = new DataWorld();
        var sent = world.Count<FragmentChangedEvent>();
        DataWorld.Data.FragmentNums[3] = 8;
        DataWorld.Data.GiveawaysFirstGet[3] = true;

        DataWorld.Manager.ResetFragments();

        Assert.All(DataWorld.Data.FragmentNums, n => Assert.Equal(0, n));
        // Only the counts are cleared. The first-time flag at the same position survives, so a
        // reset does not make that grant look new again.
        Assert.True(DataWorld.Data.GiveawaysFirstGet[3]);
        Assert.Equal(1, sent());
    }

    /// <summary>
    /// Valid channels run from 0 to 10; the rows test both edges and the first value beyond each.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(-1, false)]
    public void Cash_out_account_texts_are_kept_per_channel(int channel, bool kept)
    {
        using var world = new DataWorld();

        DataWorld.Manager.SetCashOutInfo(channel, "player@example.com");

        Assert.Equal(kept ? 1 : 0, DataWorld.Data.CashOutInfos.Count(t => t == "player@example.com"));
        // The list keeps its length, so a channel out of range neither extends it nor throws.
        Assert.Equal(GameData.CashOutInfosLength, DataWorld.Data.CashOutInfos.Count);
        Assert.Equal(kept, !world.Logs.Any(l => l.Contains("cash-out channel", StringComparison.Ordinal)));
    }

    [Fact]
    public void Rewards_before_the_record_is_loaded_are_logged_and_dropped()
    {
        using var world = new DataWorld(load: false);

        DataWorld.Manager.ApplyReward(RewardType.Gold, 10, true);

        // The dropped reward must not create a record as a side effect.
        Assert.False(MainController.HasUserData);
        Assert.Contains(world.Logs, l => l.Contains("before the player record was loaded", StringComparison.Ordinal));
    }

    private static Func<int> CountBalanceEvents(DataWorld world)
    {
        // Subscribes at once and returns a function that adds up the running counts, so it can be
        // read repeatedly. Gem and BingoStar have no event here, which is why their rows expect
        // none.
        var counters = new[]
        {
            world.Count<GoldChangedEvent>(), world.Count<CashChangedEvent>(), world.Count<KeyChangedEvent>(),
            world.Count<AmazonChangedEvent>(), world.Count<GameCardChangedEvent>(), world.Count<FragmentChangedEvent>(),
        };
        return () => counters.Sum(c => c());
    }
}
