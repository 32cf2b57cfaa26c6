/*
 * Checks what one call per frame of MainController.ApplyTimeRefreshes does to the player record as
 * a test clock moves. Each test builds a DataWorld, edits the shared record or the clock, calls
 * the refresh by hand and reads back the record and the event counts. Record and controller are
 * static, so the class joins the "World" collection, whose tests xUnit runs one after another.
 */
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Tests.Data;

[Collection("World")]
public sealed class TimeRefreshTests
{
    private const int Period = GameConst.GiveawaysRefreshInterval;

    /// <summary>
    /// From 19 cards with the timer one second overdue, one call gives the twentieth and stamps the
    /// timer 600 seconds ahead. After 5000 more seconds that stamp is long past, yet nothing
    /// changes at the cap of 20.
    /// </summary>
    [Fact]
    public void A_card_regenerates_up_to_the_cap_and_the_timer_rests_there()
    {
        using var world = new DataWorld();
        var sent = world.Count<GameCardChangedEvent>();
        DataWorld.Data.CardNum = 19;
        DataWorld.Data.NextGetCardTime = DataWorld.Start.AddSeconds(-1);

        MainController.ApplyTimeRefreshes();

        Assert.Equal(20, DataWorld.Data.CardNum);
        var stamped = world.Clock.Now.AddSeconds(600);
        Assert.Equal(stamped, DataWorld.Data.NextGetCardTime);
        Assert.Equal(1, sent());

        world.Clock.AdvanceSeconds(5000);
        for (var frame = 0; frame < 3; frame++) MainController.ApplyTimeRefreshes();
        Assert.Equal((20, stamped, 1), (DataWorld.Data.CardNum, DataWorld.Data.NextGetCardTime, sent()));
    }

    /// <summary>
    /// 3600 seconds hold six spans of 600, but the first call restarts the timer from now, so the
    /// second finds nothing due.
    /// </summary>
    [Fact]
    public void A_long_absence_adds_at_most_one_card_a_frame()
    {
        using var world = new DataWorld();
        DataWorld.Data.CardNum = 10;
        world.Clock.AdvanceSeconds(3600);

        MainController.ApplyTimeRefreshes();
        MainController.ApplyTimeRefreshes();

        Assert.Equal(11, DataWorld.Data.CardNum);
        Assert.Equal(world.Clock.Now.AddSeconds(600), DataWorld.Data.NextGetCardTime);
    }

    [Fact]
    public void Fragment_resets_three_periods_behind_catch_up_one_a_frame_on_the_old_schedule()
    {
        using var world = new DataWorld();
        var first = DataWorld.Start.AddSeconds(10 - 3 * Period);
        DataWorld.Data.GiveawaysRefreshTime = first;
        var resets = world.Count<FragmentChangedEvent>();

        // Resets fall due at Start + 10 s less 3, 2 and 1 periods, one a frame. The last two
        // frames find the next one still ahead, so the 1 written before them survives.
        for (var frame = 0; frame < 5; frame++)
        {
            DataWorld.Data.FragmentNums[0] = 1;
            MainController.ApplyTimeRefreshes();
        }

        Assert.Equal(3, resets());
        Assert.Equal(first.AddSeconds(3 * Period), DataWorld.Data.GiveawaysRefreshTime);
        Assert.Equal(world.Clock.Now.AddSeconds(10), DataWorld.Data.GiveawaysRefreshTime);
        Assert.Equal(1, DataWorld.Data.FragmentNums[0]);
    }

    /// <summary>
    /// The day turns 14 hours after the start. Three days away still count as one refresh and one
    /// login day.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(13 * 3600 + 59 * 60 + 59, 0)]
    [InlineData(14 * 3600, 1)]
    [InlineData(3 * 86400, 1)]
    public void The_daily_refresh_runs_once_when_the_calendar_day_changes(int secondsLater, int refreshes)
    {
        using var world = new DataWorld();
        var effects = RecordingLedgerEffects.On(MainController.DataMgr);
        var sent = world.Count<DailyRefreshEvent>();
        world.Clock.AdvanceSeconds(secondsLater);

        MainController.ApplyTimeRefreshes();
        MainController.ApplyTimeRefreshes();

        Assert.Equal(refreshes, sent());
        Assert.Equal(refreshes, effects.DailyRefreshes);
        Assert.Equal(1 + refreshes, DataWorld.Data.LoginDay);
    }

    [Fact]
    public void Nothing_refreshes_or_saves_before_the_record_is_loaded()
    {
        using var world = new DataWorld(load: false);
        world.Clock.AdvanceSeconds(30 * 86400);

        MainController.ApplyTimeRefreshes();
        MainController.SaveUserData();

        Assert.False(MainController.HasUserData);
        Assert.False(PrefsUtil.HasKey(DataManager.saveKey));
        Assert.Equal(0, world.Store.FlushCount);
    }
}
