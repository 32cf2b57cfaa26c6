using TamselBingo.Core;

namespace TamselBingo.Services;

/// <summary>The analytics events; the name sent is the value's name exactly.</summary>
public enum StatEvent
{
    ad_inventory = 0,
    ad_impression = 1,
    ad_click = 2,
    ad_imp = 3,
    open = 4,
    packb = 5,
    ad = 6,
    noads = 7,
    stage_start = 8,
    stage_end = 9,
    ggl_start = 10,
    ggl_end = 11,
    wheel_start = 12,
    wheel_end = 13,
    show_page = 14,
    giveaways = 15,
    Ninebox = 16,
    task = 17,
    newbie_id = 18,
}

/// <summary>Position of an attribution milestone row in the Statistics_Statistics sheet.</summary>
public enum AfEventType
{
    D1_IMP = 0,
    LT_IMP = 1,
    D1_CLICK_AD = 2,
    LT_CLICK_AD = 3,
    IV_FIRST_ECPM = 4,
    RV_FIRST_ECPM = 5,
    IV_5TIMES_ECPM = 6,
    RV_5TIMES_ECPM = 7,
    D1_LTV = 8,
    LTV = 9,
    STAGE_END = 10,
    RETENTION = 11,
    OPEN = 12,
    REG = 13,
    PACKB = 14,
    STAGE_END1 = 15,
    D1_STAGE_END = 16,
}

/// <summary>
/// The counters behind the attribution milestones, stored as JSON under "sta_af_event_info".
/// Field names are the stored keys and the declaration order is the stored order.
/// </summary>
public sealed class AFEventInfo
{
    public int AdImpCount;
    public int AdClickCount;
    public int RVRewardCount;
    public int IVRewardCount;

    /// <summary>Lifetime ad revenue in US dollars, every format.</summary>
    public double LTV;
    public double RVRewardMax;
    public double IVRewardMax;
    public bool HasSetPackB;
    public bool HasReg;
    public DateTime LastLoginTime = MainController.Clock.Now;

    /// <summary>Distinct calendar days the app was opened on; the first day counts from the start.</summary>
    public int LoginCount = 1;
}
