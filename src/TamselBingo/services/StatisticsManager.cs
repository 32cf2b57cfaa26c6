using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Services;

/// <summary>
/// Reports what the player does: named events with properties to the analytics service, and
/// milestone events (ads seen, revenue passed, days played) to the install-attribution service.
/// The milestone counters live in <see cref="AFEventInfo"/>; the milestones themselves are the
/// rows of the Statistics_Statistics sheet.
/// </summary>
public sealed class StatisticsManager
{
    public const string SaveKey = "sta_af_event_info";

    /// <summary>The number of milestone rows the reports address by position.</summary>
    public const int AfRecordCount = 17;

    public const string BannerType = "Banner";
    public const string RewardedVideoType = "RewardedVideo";
    public const string InterstitialType = "Interstitial";

    // Counts and revenues are compared in whole hundredths or eCPM units; rounding first keeps
    // binary fractions (0.29 * 100 = 28.999…) from missing a milestone they meet exactly.
    private const int CompareDigits = 6;

    private readonly HashSet<AfEventType> toldMissingRows = [];
    private bool isInit;
    private bool isLoaded;

    /// <summary>The milestone counters; loaded by <see cref="InitStatistics"/>.</summary>
    public AFEventInfo mAfEventInfo { get; private set; } = new();

    /// <summary>The one property map every event is built in; only some reports clear it first.</summary>
    public Dictionary<string, object> mProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>The milestone rows in sheet order, addressed by <see cref="AfEventType"/>.</summary>
    public List<Statistics_Record> mAfRecords { get; private set; } = [];

    /// <summary>True once start-up ran <see cref="InitStatistics"/>.</summary>
    public bool IsInit => isInit;

    private static AnalyticsSdk Analytics => MainController.Services.Analytics;

    private static DateTime Now => MainController.Clock.Now;

    /// <summary>The start-up step right after the player record: analytics, stored counters, milestone rows, report hooks.</summary>
    public void InitStatistics()
    {
        isInit = true;
        var dataEye = MainController.AppCfg.dataEye;
        Analytics.Start(dataEye.AppID, dataEye.ServerUrl);
        Analytics.SetSuperProperties([new("channel", "GP")]);
        Analytics.EnableAutoTrack(AutoTrackEvents.All);
        Analytics.TrackFirst("USER_FIRST");
        Analytics.Flush();

        EnsureLoaded();
        this.AddEvent<PackBSwitchedEvent>(_ => ReportPackB());
    }

    /// <summary>Stores the counters under "sta_af_event_info" and flushes the store; skipped while they were never read.</summary>
    public void SaveAfEventInfo()
    {
        if (!isLoaded) return;
        PrefsUtil.SetJson(SaveKey, mAfEventInfo);
        PrefsUtil.Save();
        Analytics.Flush();
    }

    public void ReportAdInventory(string type)
    {
        EnsureLoaded();
        TrackAdStep(StatEvent.ad_inventory, type);
    }

    public void ReportAdImpression(string type)
    {
        EnsureLoaded();
        if (type != BannerType) SendCountMilestones(++mAfEventInfo.AdImpCount, AfEventType.D1_IMP, AfEventType.LT_IMP);
        TrackAdStep(StatEvent.ad_impression, type);
    }

    public void ReportAdClick(string type)
    {
        EnsureLoaded();
        if (type != BannerType) SendCountMilestones(++mAfEventInfo.AdClickCount, AfEventType.D1_CLICK_AD, AfEventType.LT_CLICK_AD);
        TrackAdStep(StatEvent.ad_click, type);
    }

    /// <summary>One paid impression, in US dollars; <paramref name="topOnPlacementId"/> is the ad unit id.</summary>
    public void ReportAdRevenue(string type, string networkName, string networkNamePlacementId, double revenue, string topOnPlacementId)
    {
        EnsureLoaded();
        if (!double.IsFinite(revenue) || revenue < 0)
        {
            // An unusable amount would stick in the lifetime sum (and cannot be stored as JSON).
            LogUtil.LogWarning($"statistics: ad revenue {revenue.ToString(CultureInfo.InvariantCulture)} from {networkName} ({type}) is not a usable amount; counted as 0");
            revenue = 0;
        }
        AdRevenueMilestones(type, revenue);

        mProperties.Clear();
        mProperties["NetworkFirmId"] = networkName ?? "";
        mProperties["NetworkPlacementId"] = networkNamePlacementId ?? "";
        mProperties["Revenue"] = revenue;
        mProperties["TopOnPlacementId"] = topOnPlacementId ?? "";
        mProperties["ad_type"] = type ?? "";
        mProperties["Currency"] = "USD";
        TrackEvent(StatEvent.ad_imp);
    }

    /// <summary>An ad gate's request: a rewarded or interstitial ad for <paramref name="placement"/>, shown or not.</summary>
    public void ReportAdRequest(bool isRv, string placement, bool ok)
    {
        EnsureLoaded();
        mProperties.Clear();
        mProperties["id"] = isRv ? 1 : 0;
        mProperties["type"] = placement ?? "";
        TrackEventWithTotals(ok ? StatEvent.ad : StatEvent.noads);
    }

    /// <summary>The app opened; once per start, on the first frame.</summary>
    public void ReportOpen()
    {
        EnsureLoaded();
        var info = mAfEventInfo;
        SendRowName(AfEventType.OPEN);
        if (info.LastLoginTime.Date != Now.Date)
        {
            info.LoginCount++;
            SendFirstEqual(AfEventType.RETENTION, info.LoginCount);
        }
        info.LastLoginTime = Now;
        if (!info.HasReg)
        {
            SendRowName(AfEventType.REG);
            info.HasReg = true;
        }
        mProperties.Clear();
        TrackEventWithTotals(StatEvent.open);
    }

    /// <summary>The switch to Pack B; sent once per install, later calls do nothing at all.</summary>
    public void ReportPackB()
    {
        EnsureLoaded();
        if (mAfEventInfo.HasSetPackB) return;
        mAfEventInfo.HasSetPackB = true;
        SendRowName(AfEventType.PACKB);
        mProperties.Clear();
        TrackEventWithTotals(StatEvent.packb);
    }

    /// <summary>Game cards were spent on a game: reports it and counts the game in PlayGameTimes.</summary>
    public void ReportStageStart(int costCard)
    {
        EnsureLoaded();
        if (RecordOrNull("stage_start") is not { } data) return;
        mProperties["id"] = data.PlayGameTimes + 1;
        mProperties["type"] = costCard;
        data.PlayGameTimes++;
        TrackEventWithTotals(StatEvent.stage_start);
    }

    /// <summary>A game ended with <paramref name="bingoCount"/> bingos, or -1 when the player left it early.</summary>
    public void ReportStageEnd(int costCard, int bingoCount)
    {
        EnsureLoaded();
        if (RecordOrNull("stage_end") is not { } data) return;
        var played = data.PlayGameTimes;
        if (played == 1) SendRowName(AfEventType.STAGE_END1);
        if (IsDayOne()) SendFirstEqual(AfEventType.D1_STAGE_END, played);
        SendFirstEqual(AfEventType.STAGE_END, played);

        mProperties["id"] = played;
        mProperties["type"] = costCard;
        mProperties["result"] = bingoCount;
        TrackEventWithTotals(StatEvent.stage_end);
    }

    /// <summary>A page of <paramref name="count"/> scratch cards opened; the first page counts a new round.</summary>
    public void ReportScratchStart(int count, int curPage)
    {
        EnsureLoaded();
        if (RecordOrNull("ggl_start") is not { } data) return;
        mProperties["id"] = data.GGLPlayCount + 1;
        mProperties["type"] = count;
        mProperties["result"] = curPage;
        if (curPage == 1) data.GGLPlayCount++;
        TrackEventWithTotals(StatEvent.ggl_start);
    }

    public void ReportScratchEnd(int count)
    {
        EnsureLoaded();
        if (RecordOrNull("ggl_end") is not { } data) return;
        mProperties["id"] = data.GGLPlayCount;
        mProperties["type"] = count;
        TrackEventWithTotals(StatEvent.ggl_end);
    }

    public void ReportWheelStart()
    {
        EnsureLoaded();
        if (RecordOrNull("wheel_start") is not { } data) return;
        mProperties["id"] = data.WheelPlayCount + 1;
        data.WheelPlayCount++;
        TrackEventWithTotals(StatEvent.wheel_start);
    }

    public void ReportWheelEnd()
    {
        EnsureLoaded();
        if (RecordOrNull("wheel_end") is not { } data) return;
        mProperties["id"] = data.WheelPlayCount;
        TrackEventWithTotals(StatEvent.wheel_end);
    }

    /// <summary>A screen was asked to open; <paramref name="name"/> is its class name.</summary>
    public void ReportShowPage(string name)
    {
        EnsureLoaded();
        mProperties["id"] = name ?? "";
        TrackEventWithTotals(StatEvent.show_page);
    }

    /// <summary>A giveaways spin; reports the count before this spin (0 for the first).</summary>
    public void ReportGiveaways()
    {
        EnsureLoaded();
        if (RecordOrNull("giveaways") is not { } data) return;
        mProperties["id"] = data.GiveawaysPlayCount;
        data.GiveawaysPlayCount++;
        TrackEventWithTotals(StatEvent.giveaways);
    }

    /// <summary>A daily task's reward was claimed.</summary>
    public void ReportTask(int id)
    {
        EnsureLoaded();
        mProperties["id"] = id;
        TrackEventWithTotals(StatEvent.task);
    }

    /// <summary>A box of the draw opened with a key at the start of a row of three.</summary>
    public void ReportNineBox()
    {
        EnsureLoaded();
        if (RecordOrNull("Ninebox") is not { } data) return;
        mProperties["id"] = data.TotalOpenBoxTimes + 1;
        data.TotalOpenBoxTimes++;
        TrackEventWithTotals(StatEvent.Ninebox);
    }

    /// <summary>The account the new player entered for the first cash-out.</summary>
    public void ReportNewbieId(string id)
    {
        EnsureLoaded();
        mProperties["id"] = id ?? "";
        TrackEventWithTotals(StatEvent.newbie_id);
    }

    /// <summary>Sends <paramref name="e"/> with everything now in the property map, then flushes.</summary>
    public void TrackEvent(StatEvent e)
    {
        Analytics.Track(e.ToString(), mProperties.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
        Analytics.Flush();
    }

    /// <summary>Sets the four player totals, then <see cref="TrackEvent"/>.</summary>
    public void TrackEventWithTotals(StatEvent e)
    {
        var has = MainController.HasUserData;
        mProperties["total_gold"] = has ? MainController.UserData.Gold : 0;
        mProperties["total_crash"] = has ? MainController.DataMgr.Cash : 0;
        mProperties["total_amazon"] = has ? MainController.DataMgr.Amazon : 0;
        mProperties["total_gameplaytimes"] = has ? MainController.UserData.PlayGameTimes : 0;
        TrackEvent(e);
    }

    /// <summary>Sends the attribution in-app event <paramref name="name"/>.</summary>
    public static void SendAfEvent(string name) => MainController.Services.Attribution.SendEvent(name, new Dictionary<string, string>());

    /// <summary>Today is the calendar day the player record was created on.</summary>
    public static bool IsDayOne() => MainController.HasUserData && MainController.UserData.RegisterTime.Date == Now.Date;

    /// <summary>
    /// The eCPM bucket of <paramref name="revenue"/>: the last threshold passed before the first
    /// one above revenue × 1000, or 0 when the first already is.
    /// </summary>
    public static int EcpmBucket(IReadOnlyList<int> thresholds, double revenue)
    {
        var ecpm = Math.Round(revenue * 1000, CompareDigits);
        var bucket = 0;
        foreach (var t in thresholds)
        {
            if (t > ecpm) break;
            bucket = t;
        }
        return bucket;
    }

    // Impressions and clicks of full-screen ads count the same way: the day-one row first, then the lifetime one.
    private void SendCountMilestones(int count, AfEventType dayOne, AfEventType lifetime)
    {
        if (IsDayOne()) SendFirstEqual(dayOne, count);
        SendFirstEqual(lifetime, count);
    }

    private void TrackAdStep(StatEvent e, string type)
    {
        mProperties.Clear();
        mProperties["ad_type"] = type ?? "";
        TrackEvent(e);
    }

    private void AdRevenueMilestones(string type, double revenue)
    {
        var info = mAfEventInfo;
        var old = info.LTV;
        if (revenue > 0) info.LTV += revenue;

        // A revenue of 0 still walks: a milestone equal to the current total goes out again.
        var low = Math.Round(old * 100, CompareDigits);
        var high = Math.Round(info.LTV * 100, CompareDigits);
        if (IsDayOne()) SendBetween(AfEventType.D1_LTV, low, high);
        SendBetween(AfEventType.LTV, low, high);

        if (revenue <= 0) return;
        if (type == RewardedVideoType)
        {
            info.RVRewardMax = Math.Max(info.RVRewardMax, revenue);
            info.RVRewardCount++;
            EcpmMilestones(info.RVRewardCount, revenue, info.RVRewardMax, AfEventType.RV_FIRST_ECPM, AfEventType.RV_5TIMES_ECPM);
        }
        else if (type == InterstitialType)
        {
            info.IVRewardMax = Math.Max(info.IVRewardMax, revenue);
            info.IVRewardCount++;
            EcpmMilestones(info.IVRewardCount, revenue, info.IVRewardMax, AfEventType.IV_FIRST_ECPM, AfEventType.IV_5TIMES_ECPM);
        }
    }

    private void EcpmMilestones(int count, double revenue, double max, AfEventType first, AfEventType fifth)
    {
        if (count == 1 && Row(first) is { } firstRow) SendAfEvent(firstRow.Name + EcpmBucket(firstRow.Time, revenue).ToString(CultureInfo.InvariantCulture));
        else if (count == 5 && Row(fifth) is { } fifthRow) SendAfEvent(fifthRow.Name + EcpmBucket(fifthRow.Time, max).ToString(CultureInfo.InvariantCulture));
    }

    private void SendBetween(AfEventType type, double low, double high)
    {
        if (Row(type) is not { } row) return;
        foreach (var t in row.Time)
        {
            if (low <= t && t <= high) SendAfEvent(row.Name + t.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SendFirstEqual(AfEventType type, int count)
    {
        if (Row(type) is not { } row) return;
        foreach (var t in row.Time)
        {
            if (t != count) continue;
            SendAfEvent(row.Name + t.ToString(CultureInfo.InvariantCulture));
            return;
        }
    }

    private void SendRowName(AfEventType type)
    {
        if (Row(type) is { } row) SendAfEvent(row.Name);
    }

    private Statistics_Record? Row(AfEventType type)
    {
        var index = (int)type;
        if (index < mAfRecords.Count) return mAfRecords[index];
        // Told once per row and run; a short sheet would otherwise log on every ad.
        if (toldMissingRows.Add(type)) LogUtil.LogError($"Statistics_Statistics has no row {index} ({type}); its milestone is not sent");
        return null;
    }

    private static GameData? RecordOrNull(string eventName)
    {
        if (MainController.HasUserData) return MainController.UserData;
        LogUtil.LogWarning($"statistics: {eventName} reported before the player record was loaded; not sent");
        return null;
    }

    // A report may come before start-up reached statistics (a screen opened on its own in a
    // tool or test): the stored counters are read then, so nothing saved later overwrites them.
    private void EnsureLoaded()
    {
        if (isLoaded) return;
        isLoaded = true;
        mAfEventInfo = LoadAfEventInfo();
        mAfRecords = MainController.GetAllConfig<Statistics_Record>();
        if (mAfRecords.Count < AfRecordCount)
        {
            LogUtil.LogError($"Statistics_Statistics has {mAfRecords.Count} rows, {AfRecordCount} are needed; milestones of the missing rows are not sent");
        }
    }

    private static AFEventInfo LoadAfEventInfo()
    {
        if (!PrefsUtil.HasKey(SaveKey)) return new AFEventInfo();
        var text = PrefsUtil.GetString(SaveKey, "");
        if (JsonRecord.TryRead<AFEventInfo>(text, out var info, out var badMembers, out var error))
        {
            foreach (var member in badMembers)
            {
                LogUtil.LogWarning($"\"{SaveKey}\": member {member} is unreadable and keeps its zero value");
            }
            return info!;
        }
        // Keep the unreadable text for a later look rather than saving over it.
        var sideKey = MainController.KeepUnreadableAside(SaveKey, text);
        LogUtil.LogError($"\"{SaveKey}\" is unreadable ({error}); kept it under \"{sideKey}\" and started new counters");
        return new AFEventInfo();
    }
}
