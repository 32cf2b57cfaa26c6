/*
 * Tests how StatisticsManager turns ad, stage, login and mini-game reports into analytics events,
 * attribution milestones and saved counters. StatisticsWorld prepares the static MainController
 * with a small milestone sheet and a temporary event folder, then starts statistics. A test calls
 * a report method, the event log writes the resulting lines, and TakeNew flushes, parses them into
 * LoggedEvent records and returns those not yet taken. Attribution lines carry milestone names
 * such as ltv_5, while analytics lines are checked by their properties too. As the world is
 * static, a test must dispose its StatisticsWorld before another one starts, and the World
 * collection keeps the tests in it from overlapping.
 */
using System.Globalization;
using System.Text.Json;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;
using TamselBingo.Tests.Data;

namespace TamselBingo.Tests.Services;

/// <summary>One event line read back from events.jsonl.</summary>
internal sealed record LoggedEvent(string Time, string Service, string Name, JsonElement Properties)
{
    /// <summary>
    /// Use this to check that a key is absent, because the indexer below throws when the property
    /// is missing.
    /// </summary>
    public bool Has(string key) => Properties.TryGetProperty(key, out _);

    public JsonElement this[string key] => Properties.GetProperty(key);
}

/// <summary>
/// A fresh world with a loaded player record (registered at <see cref="DataWorld.Start"/>),
/// small known milestone rows, and events.jsonl in a folder of its own; statistics are started.
/// </summary>
internal sealed class StatisticsWorld : IDisposable
{
    // Rows in sheet order; names end in '_' where a number follows, so "ltv_5" reads well.
    public const string Sheet = """
        {"elements":[
          {"_Id":1,"_Name":"d1imp_","_Time":[1,3]},
          {"_Id":2,"_Name":"ltimp_","_Time":[2,3]},
          {"_Id":3,"_Name":"d1click_","_Time":[1]},
          {"_Id":4,"_Name":"ltclick_","_Time":[1,2]},
          {"_Id":5,"_Name":"ivfirst_","_Time":[1,5,10]},
          {"_Id":6,"_Name":"rvfirst_","_Time":[1,5,10]},
          {"_Id":7,"_Name":"iv5_","_Time":[1,5,10]},
          {"_Id":8,"_Name":"rv5_","_Time":[1,5,10]},
          {"_Id":9,"_Name":"d1ltv_","_Time":[0,1,29]},
          {"_Id":10,"_Name":"ltv_","_Time":[0,5,29,50]},
          {"_Id":11,"_Name":"se_","_Time":[1,2]},
          {"_Id":12,"_Name":"ret_","_Time":[2,3]},
          {"_Id":13,"_Name":"open","_Time":[]},
          {"_Id":14,"_Name":"reg","_Time":[]},
          {"_Id":15,"_Name":"pb","_Time":[]},
          {"_Id":16,"_Name":"first_end","_Time":[]},
          {"_Id":17,"_Name":"d1se_","_Time":[1,2]}
        ]}
        """;

    private readonly DataWorld data;
    /// <summary>
    /// Number of lines in the event file that were already handed out; TakeNew starts after them.
    /// </summary>
    private int taken;

    /// <summary>
    /// The order matters: DataWorld comes first, then the event folder, then the sheet, and
    /// InitStatistics last, so that statistics start with the test's rows and write to the test's
    /// folder. Use beforeInit for state that must exist before that start.
    /// </summary>
    public StatisticsWorld(string sheet = Sheet, Action? beforeInit = null)
    {
        data = new DataWorld();
        Folder = Directory.CreateTempSubdirectory("tamsel-stats-").FullName;
        MainController.Services.EventLog.DataDirectory = Folder;
        MainController.mEEDataManager.LoadSheetFromJson(typeof(Statistics_Statistics_Sheet), sheet);
        beforeInit?.Invoke();
        MainController.InitStatistics();
        // What start-up itself wrote is not what a test looks at.
        TakeNew();
    }

    public string Folder { get; }

    public ManualGameClock Clock => data.Clock;

    public InMemoryPrefsStore Store => data.Store;

    public List<string> Logs => data.Logs;

    /// <summary>
    /// Looked up on each use rather than stored, so after a ResetWorld it gives the manager of the
    /// new world.
    /// </summary>
    public static StatisticsManager Sta => MainController.StaMgr;

    public static AFEventInfo Info => Sta.mAfEventInfo;

    public static GameData Record => MainController.UserData;

    /// <summary>Every line in events.jsonl so far.</summary>
    public List<LoggedEvent> All()
    {
        // Events may still be waiting in memory, and without this flush the newest ones would be
        // missing from the file.
        MainController.Services.EventLog.Flush();
        var path = Path.Combine(Folder, AnalyticsEventLog.FileName);
        // Until a first event is written there may be no file, which counts as no lines.
        return File.Exists(path) ? ReadLines(path) : [];
    }

    public static List<LoggedEvent> ReadLines(string path) =>
        [.. File.ReadAllLines(path).Select(line =>
        {
            // The document is disposed when the lambda returns, so the properties are cloned;
            // otherwise reading them later would throw.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return new LoggedEvent(root.GetProperty("time").GetString()!, root.GetProperty("service").GetString()!,
                root.GetProperty("event").GetString()!, root.GetProperty("properties").Clone());
        })];

    /// <summary>The lines written since the last call.</summary>
    public List<LoggedEvent> TakeNew()
    {
        // Reads the whole file again and skips the lines already taken. This relies on the file
        // only growing: if it rotated during a test, the count would no longer match.
        var all = All();
        var fresh = all.Skip(taken).ToList();
        taken = all.Count;
        return fresh;
    }

    /// <summary>The attribution event names written since the last take, comma-separated.</summary>
    public string TakeAf() => string.Join(",", TakeNew().Where(e => e.Service == AttributionSdk.Service).Select(e => e.Name));

    public void Dispose()
    {
        MainController.ResetWorld(Clock, 7);
        var root = AssetRootLocator.Find();
        // The constructor put the small test sheet into the shared data manager, so the sheet from
        // the asset folder is loaded again for whichever test comes next.
        MainController.mEEDataManager.LoadSheet(root, typeof(Statistics_Statistics_Sheet));
        data.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

[Collection("World")]
public sealed class StatisticsManagerTests
{
    /// <summary>
    /// The third impression on day one reaches d1imp_3 and ltimp_3, as both rows list 3. One day
    /// later the d1 names drop out and the lifetime ones remain. The third click sends nothing,
    /// because ltclick_ stops at 2.
    /// </summary>
    [Theory]
    [InlineData(false, "Interstitial", 0, "d1imp_1,ltimp_2,d1imp_3,ltimp_3")]
    [InlineData(false, "RewardedVideo", 1, "ltimp_2,ltimp_3")]
    [InlineData(false, "Banner", 0, "")]
    [InlineData(true, "RewardedVideo", 0, "d1click_1,ltclick_1,ltclick_2")]
    [InlineData(true, "Interstitial", 2, "ltclick_1,ltclick_2")]
    [InlineData(true, "Banner", 0, "")]
    public void Impressions_and_clicks_send_the_milestones_their_counts_reach(bool click, string type, int daysLater, string expected)
    {
        using var world = new StatisticsWorld();
        // The player registered at the clock's start, so moving by whole days decides whether
        // day-one milestones still apply.
        world.Clock.AdvanceSeconds(daysLater * 86400);
        var analytics = new List<LoggedEvent>();
        var af = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            if (click) StatisticsWorld.Sta.ReportAdClick(type);
            else StatisticsWorld.Sta.ReportAdImpression(type);
            // Taken after every report, so the expected text also fixes the order in which the
            // milestones go out.
            var fresh = world.TakeNew();
            af.AddRange(fresh.Where(e => e.Service == AttributionSdk.Service).Select(e => e.Name));
            analytics.AddRange(fresh.Where(e => e.Service == AnalyticsSdk.Service));
        }

        Assert.Equal(expected, string.Join(",", af));
        // Banners send no milestone and leave both counters at 0, though three analytics events
        // still go out.
        var counted = type == "Banner" ? 0 : 3;
        Assert.Equal(click ? (0, counted) : (counted, 0), (StatisticsWorld.Info.AdImpCount, StatisticsWorld.Info.AdClickCount));
        // Banners still reach analytics, with only their type.
        Assert.All(analytics, e =>
        {
            Assert.Equal(click ? "ad_click" : "ad_impression", e.Name);
            Assert.Equal(type, e["ad_type"].GetString());
            Assert.False(e.Has("total_gold"));
        });
        Assert.Equal(3, analytics.Count);
    }

    /// <summary>
    /// Milestones are hundredths of the total, and both ends of the step are included. Going from
    /// 0.05 to 0.29 is 5 to 29, so ltv_5 goes out again along with ltv_29. In floating point 0.29 *
    /// 100 falls just below 29, so simply cutting off the decimals would miss that milestone.
    /// </summary>
    [Theory]
    // A revenue of 0 walks too, so the milestone at the current total (0) goes out again.
    [InlineData(true, "0|0|0.05|0.24", "d1ltv_0,ltv_0|d1ltv_0,ltv_0|d1ltv_0,d1ltv_1,ltv_0,ltv_5|d1ltv_29,ltv_5,ltv_29")]
    [InlineData(false, "0.29|0.21|0", "ltv_0,ltv_5,ltv_29|ltv_29,ltv_50|ltv_50")]
    // Revenue an ad network cannot have paid counts as 0 and is logged.
    [InlineData(false, "0.05|NaN|-1", "ltv_0,ltv_5|ltv_5|ltv_5")]
    public void Revenue_walks_the_lifetime_value_milestones_between_old_and_new_total(bool dayOne, string revenues, string expected)
    {
        using var world = new StatisticsWorld();
        // One day after registration the d1ltv_ row must stay silent, which is why the other cases
        // expect ltv_ names alone.
        if (!dayOne) world.Clock.AdvanceSeconds(86400);
        var steps = new List<string>();
        double total = 0;
        foreach (var text in revenues.Split('|'))
        {
            var revenue = double.Parse(text, CultureInfo.InvariantCulture);
            // Mirrors the expected rule: NaN and negative amounts add nothing to the total, yet
            // the report still walks and repeats the milestone at the current total.
            if (double.IsFinite(revenue) && revenue > 0) total += revenue;
            StatisticsWorld.Sta.ReportAdRevenue("Banner", "net", "net-unit", revenue, "unit-1");
            steps.Add(world.TakeAf());
        }

        Assert.Equal(expected, string.Join("|", steps));
        Assert.Equal(total, StatisticsWorld.Info.LTV, 9);
        // The case with NaN also holds -1, so two amounts are refused there; a plain 0 is accepted
        // without a log line.
        Assert.Equal(revenues.Contains("NaN") ? 2 : 0, world.Logs.Count(l => l.Contains("not a usable amount", StringComparison.Ordinal)));
        // Banner revenue counts towards the total but not towards any eCPM milestone.
        Assert.Equal((0, 0), (StatisticsWorld.Info.RVRewardCount, StatisticsWorld.Info.IVRewardCount));
    }

    /// <summary>
    /// Checks both sides of each threshold: 0.0049 becomes 4.9 and stays in bucket 1, while 0.005
    /// becomes 5 and moves up. Below the first threshold the bucket is 0, and above the last it
    /// stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0.0005, 0)]
    [InlineData(0.001, 1)]
    [InlineData(0.0049, 1)]
    [InlineData(0.005, 5)]
    [InlineData(0.0099, 5)]
    [InlineData(0.01, 10)]
    [InlineData(2.5, 10)]
    public void The_ecpm_bucket_is_the_last_threshold_not_above_revenue_times_1000(double revenue, int bucket) =>
        Assert.Equal(bucket, StatisticsManager.EcpmBucket([1, 5, 10], revenue));

    [Fact]
    public void First_and_fifth_paid_revenue_of_each_format_send_their_ecpm_bucket()
    {
        using var world = new StatisticsWorld();
        world.Clock.AdvanceSeconds(86400);
        (string Type, double Revenue)[] paid =
        [
            ("RewardedVideo", 0.002), ("Interstitial", 0.0004), ("RewardedVideo", 0.02), ("RewardedVideo", 0),
            ("RewardedVideo", 0.003), ("Banner", 0.5), ("RewardedVideo", 0.001), ("RewardedVideo", 0.004),
            ("RewardedVideo", 0.009),
        ];
        var ecpm = new List<string>();
        foreach (var (type, revenue) in paid)
        {
            StatisticsWorld.Sta.ReportAdRevenue(type, "net", "net-unit", revenue, "unit-1");
            // Revenue also sends ltv_ names, which the prefixes filter out. When nothing was sent,
            // the split gives one empty text, and that is dropped the same way.
            ecpm.AddRange(world.TakeAf().Split(',').Where(n => n.StartsWith("rv", StringComparison.Ordinal) || n.StartsWith("iv", StringComparison.Ordinal)));
        }

        // The fifth paid rewarded video (0.004) reports the bucket of the best of the five (0.02 → 20 → 10);
        // the zero revenue is not counted and the sixth sends nothing.
        Assert.Equal(["rvfirst_1", "ivfirst_0", "rv5_10"], ecpm);
        Assert.Equal((6, 1), (StatisticsWorld.Info.RVRewardCount, StatisticsWorld.Info.IVRewardCount));
        // The later 0.009 must not replace the higher 0.02.
        Assert.Equal(0.02, StatisticsWorld.Info.RVRewardMax);
    }

    /// <summary>
    /// Both rows list 1 and 2, so the third game sends nothing and the expected text ends with an
    /// empty step. Day one is decided by calendar date, not by 24 hours passed.
    /// </summary>
    [Theory]
    // Registered at 00:00 the same day: day one. At 23:00 the day before: eleven hours, yet day two.
    [InlineData(10, "first_end,d1se_1,se_1|d1se_2,se_2|")]
    [InlineData(11, "first_end,se_1|se_2|")]
    public void Stage_end_sends_first_game_day_one_and_lifetime_milestones(int hoursSinceRegister, string expected)
    {
        using var world = new StatisticsWorld();
        // Changed after statistics have started, so the case relies on the registration time being
        // read when the stage ends.
        StatisticsWorld.Record.RegisterTime = DataWorld.Start.AddHours(-hoursSinceRegister);
        var steps = new List<string>();
        for (var game = 0; game < 3; game++)
        {
            StatisticsWorld.Sta.ReportStageStart(1);
            // Throws away what the stage start wrote, so the step below holds the lines of the
            // stage end alone.
            world.TakeNew();
            StatisticsWorld.Sta.ReportStageEnd(1, game);
            var fresh = world.TakeNew();
            steps.Add(string.Join(",", fresh.Where(e => e.Service == AttributionSdk.Service).Select(e => e.Name)));
            var end = Assert.Single(fresh, e => e.Name == "stage_end");
            // The id is the number of the game just played, starting at 1, while type and result
            // repeat the two arguments.
            Assert.Equal((game + 1, 1, game), (end["id"].GetInt32(), end["type"].GetInt32(), end["result"].GetInt32()));
        }

        Assert.Equal(expected, string.Join("|", steps));
    }

    [Fact]
    public void Opening_counts_each_calendar_day_once_and_registers_once()
    {
        using var world = new StatisticsWorld();
        var steps = new List<string>();
        void Open()
        {
            MainController.ReportAppOpen();
            steps.Add(world.TakeAf());
        }

        Open();
        // The clock starts at 10:00, so this reaches 23:59 on the same day, and the second opening
        // sends open without a ret_ milestone.
        world.Clock.AdvanceSeconds(13 * 3600 + 59 * 60);
        Open();
        // Two minutes later it is the next calendar day.
        world.Clock.AdvanceSeconds(120);
        Open();
        // Two calendar days pass without an opening, yet this is the third distinct day and must
        // send ret_3.
        world.Clock.AdvanceSeconds(3 * 86400);
        Open();
        world.Clock.AdvanceSeconds(86400);
        Open();

        // Days, not a streak: the fourth distinct day sends nothing because no row asks for 4.
        Assert.Equal(["open,reg", "open", "open,ret_2", "open,ret_3", "open"], steps);
        Assert.Equal(4, StatisticsWorld.Info.LoginCount);
        Assert.Equal(world.Clock.Now, StatisticsWorld.Info.LastLoginTime);
        Assert.True(StatisticsWorld.Info.HasReg);
    }

    /// <summary>
    /// Reports share one property map. A report that doesn't clear it adds its keys to those left
    /// behind, so the order of the calls below decides which keys each event carries.
    /// </summary>
    [Fact]
    public void Reports_that_do_not_clear_carry_the_keys_left_by_the_one_before()
    {
        using var world = new StatisticsWorld();
        StatisticsWorld.Record.Gold = 1234;

        StatisticsWorld.Sta.ReportAdRevenue("RewardedVideo", "netA", "netA-7", 0.015, "unit-rv");
        // Spending two cards makes the data manager report a stage start, which gives type 2 and
        // the first game number.
        MainController.DataMgr.ApplyReward(RewardType.GameCard, -2, true);
        StatisticsWorld.Sta.ReportAdInventory("Interstitial");
        MainController.ReportShowPage(typeof(StatisticsManagerTests));
        var events = world.TakeNew().Where(e => e.Service == AnalyticsSdk.Service).ToList();

        Assert.Equal(["ad_imp", "stage_start", "ad_inventory", "show_page"], events.Select(e => e.Name));
        var imp = events[0];
        Assert.Equal(("netA", "netA-7", 0.015, "unit-rv", "USD"),
            (imp["NetworkFirmId"].GetString(), imp["NetworkPlacementId"].GetString(), imp["Revenue"].GetDouble(), imp["TopOnPlacementId"].GetString(), imp["Currency"].GetString()));
        Assert.False(imp.Has("total_gold"));

        // The spent cards start game 1 and the ad's keys ride along.
        var start = events[1];
        Assert.Equal((1, 2, 1234, 1), (start["id"].GetInt32(), start["type"].GetInt32(), start["total_gold"].GetInt32(), start["total_gameplaytimes"].GetInt32()));
        Assert.Equal("netA", start["NetworkFirmId"].GetString());
        Assert.Equal(1, StatisticsWorld.Record.PlayGameTimes);

        // A clearing report starts from an empty map; the next one builds on it.
        Assert.Equal(["ad_type", "channel"], Keys(events[2]));
        // The ad_type comes from the inventory report before it. The network keys and the stage's
        // type are gone, because that report cleared the map.
        Assert.Equal(["ad_type", "channel", "id", "total_amazon", "total_crash", "total_gameplaytimes", "total_gold"], Keys(events[3]));
        Assert.Equal(nameof(StatisticsManagerTests), events[3]["id"].GetString());
    }

    /// <summary>
    /// Each row holds an event name, the report to call and the ids expected from three calls in a
    /// row.
    /// </summary>
    public static TheoryData<string, Action<StatisticsManager>, int[]> CountedReports => new()
    {
        // Giveaways report the spins before this one; the others the number this one makes.
        { "giveaways", s => s.ReportGiveaways(), [0, 1, 2] },
        { "wheel_start", s => s.ReportWheelStart(), [1, 2, 3] },
        { "Ninebox", s => s.ReportNineBox(), [1, 2, 3] },
        { "stage_start", s => s.ReportStageStart(4), [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(CountedReports))]
    public void Counting_reports_number_their_events_and_count_on_the_record(string eventName, Action<StatisticsManager> report, int[] ids)
    {
        using var world = new StatisticsWorld();
        for (var i = 0; i < ids.Length; i++) report(StatisticsWorld.Sta);

        var sent = world.TakeNew().Where(e => e.Name == eventName).Select(e => e["id"].GetInt32());
        Assert.Equal(ids, sent);
        var record = StatisticsWorld.Record;
        // Whichever way the ids are numbered, three calls must leave the matching counter on the
        // player record at 3.
        Assert.Equal(3, eventName switch
        {
            "giveaways" => record.GiveawaysPlayCount,
            "wheel_start" => record.WheelPlayCount,
            "Ninebox" => record.TotalOpenBoxTimes,
            _ => record.PlayGameTimes,
        });
    }

    /// <summary>
    /// The second argument is the page, and page 1 alone raises the count. A start reports the
    /// count before the call plus one, so page 2 of the first round gives 2, while an end reports
    /// the count itself, here 1.
    /// </summary>
    [Fact]
    public void Scratch_rounds_are_counted_on_their_first_page_only()
    {
        using var world = new StatisticsWorld();
        var sta = StatisticsWorld.Sta;

        sta.ReportScratchStart(3, 1);
        sta.ReportScratchStart(3, 2);
        sta.ReportScratchEnd(3);
        sta.ReportScratchStart(2, 1);
        sta.ReportScratchEnd(2);

        var ids = world.TakeNew().Where(e => e.Name.StartsWith("ggl_", StringComparison.Ordinal))
            .Select(e => $"{e.Name}:{e["id"].GetInt32()}");
        Assert.Equal(["ggl_start:1", "ggl_start:2", "ggl_end:1", "ggl_start:2", "ggl_end:2"], ids);
        Assert.Equal(2, StatisticsWorld.Record.GGLPlayCount);
    }

    [Fact]
    public void The_pack_b_switch_is_reported_once_per_install()
    {
        using var world = new StatisticsWorld();

        MainController.PackBMgr.SwitchToPackB();
        StatisticsWorld.Sta.ReportPackB();
        var events = world.TakeNew();

        // The switch and the direct report together must give one pair of events, attribution
        // first; HasSetPackB then records that it was sent.
        Assert.Equal(["attribution:pb", "analytics:packb"], events.Select(e => $"{e.Service}:{e.Name}"));
        Assert.True(StatisticsWorld.Info.HasSetPackB);
    }

    [Fact]
    public void Counters_survive_a_restart_and_an_unreadable_save_is_kept_aside()
    {
        using var world = new StatisticsWorld();
        StatisticsWorld.Sta.ReportAdImpression("Interstitial");
        // 0.125 has an exact binary form, so the total can be compared without a tolerance after
        // the restart.
        StatisticsWorld.Sta.ReportAdRevenue("RewardedVideo", "n", "p", 0.125, "u");
        MainController.ReportAppOpen();
        MainController.SaveStatistics();

        var stored = world.Store.Keys.Contains(StatisticsManager.SaveKey)
            ? PrefsUtil.GetString(StatisticsManager.SaveKey)
            : "";
        using (var doc = JsonDocument.Parse(stored))
        {
            // These names, in this order, are the saved format; renaming a property would leave
            // its old saved value unread.
            Assert.Equal(
                ["AdImpCount", "AdClickCount", "RVRewardCount", "IVRewardCount", "LTV", "RVRewardMax", "IVRewardMax", "HasSetPackB", "HasReg", "LastLoginTime", "LoginCount"],
                doc.RootElement.EnumerateObject().Select(p => p.Name));
        }

        // A restart on the same store reads the counters back.
        MainController.ResetWorld(world.Clock, 7);
        // The same store must be back in place before LoadData and InitStatistics run, or they
        // would not find what was saved.
        PrefsUtil.Store = world.Store;
        MainController.DataMgr.LoadData();
        MainController.InitStatistics();
        Assert.Equal((1, 1, 0.125, true), (StatisticsWorld.Info.AdImpCount, StatisticsWorld.Info.RVRewardCount, StatisticsWorld.Info.LTV, StatisticsWorld.Info.HasReg));

        // A broken text is kept under its own key, logged, and replaced by fresh counters.
        MainController.ResetWorld(world.Clock, 7);
        PrefsUtil.Store = world.Store;
        // Cut-off JSON is planted after the reset and before InitStatistics, which is the step
        // that reads it.
        PrefsUtil.SetString(StatisticsManager.SaveKey, "{\"AdImpCount\":");
        MainController.DataMgr.LoadData();
        MainController.InitStatistics();
        // Fresh counters already show one login, although no opening was reported in this run.
        Assert.Equal((0, 1), (StatisticsWorld.Info.AdImpCount, StatisticsWorld.Info.LoginCount));
        // The ending of the new key isn't fixed here, so the key is found by its prefix, and there
        // must be exactly one.
        var aside = Assert.Single(world.Store.Keys, k => k.StartsWith(StatisticsManager.SaveKey + "_unreadable_", StringComparison.Ordinal));
        Assert.Equal("{\"AdImpCount\":", PrefsUtil.GetString(aside));
        Assert.Contains(world.Logs, l => l.Contains("is unreadable", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_sheet_is_logged_and_the_rows_it_has_still_work()
    {
        // With two rows, the impression milestones can be looked up but the revenue ones can't.
        using var world = new StatisticsWorld("""{"elements":[{"_Id":1,"_Name":"d1imp_","_Time":[1]},{"_Id":2,"_Name":"ltimp_","_Time":[1]}]}""");

        StatisticsWorld.Sta.ReportAdImpression("Interstitial");
        StatisticsWorld.Sta.ReportAdRevenue("RewardedVideo", "n", "p", 0.01, "u");
        // The second report is what shows that a missing row isn't logged again; both must still
        // reach analytics as ad_imp.
        StatisticsWorld.Sta.ReportAdRevenue("RewardedVideo", "n", "p", 0.01, "u");
        var events = world.TakeNew();

        Assert.Equal("d1imp_1,ltimp_1", string.Join(",", events.Where(e => e.Service == AttributionSdk.Service).Select(e => e.Name)));
        Assert.Equal(2, events.Count(e => e.Name == "ad_imp"));
        Assert.Contains(world.Logs, l => l.Contains("has 2 rows, 17 are needed", StringComparison.Ordinal));
        // Each missing row is told once, not on every revenue.
        Assert.Single(world.Logs, l => l.Contains("no row 8 (D1_LTV)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sorted by ordinal value so that comparisons don't depend on the order in which the keys were
    /// written.
    /// </summary>
    private static List<string> Keys(LoggedEvent e) => [.. e.Properties.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal)];
}
