using System.Globalization;
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Data;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The data manager that owns the player record and its ledger.</summary>
    public static DataManager DataMgr => Services.Data;

    /// <summary>True once the player record is loaded; before that the per-frame refreshes and the record's save are skipped.</summary>
    public static bool HasUserData => Services.DataIfCreated?.Data is not null;

    /// <summary>The player record. Screens and models run only after start-up loaded it; check <see cref="HasUserData"/> before that.</summary>
    public static GameData UserData =>
        DataMgr.Data ?? throw new InvalidOperationException("the player record is read before DataManager.LoadData ran");

    /// <summary>What the player holds of <paramref name="type"/>; nothing yet before the record exists (start-up, some tests).</summary>
    public static int Holding(RewardType type) => HasUserData ? DataMgr.GetRewardNum(type) : 0;

    /// <summary>Adds a reward whose icons fly from a world position.</summary>
    public static void AddRewardFrom(RewardType rewardType, int value, Vector2 fromP) => DataMgr.AddReward(rewardType, value, fromP);

    /// <summary>
    /// The time-based refreshes of the record, once per frame after the timer tick: a new
    /// calendar day, the prize-fragment reset, and one regenerated game card when due.
    /// </summary>
    public static void ApplyTimeRefreshes()
    {
        if (!HasUserData) return;
        var data = UserData;
        var ledger = DataMgr;

        if (TimeUtil.IsOtherDay(data.LastRefreshDataTime)) ledger.DailyRefresh();

        // Counted from the previous reset, not from now, so a long absence catches up one period per frame.
        if (data.GiveawaysRefreshTime < Clock.Now)
        {
            data.GiveawaysRefreshTime = data.GiveawaysRefreshTime.AddSeconds(GameConst.GiveawaysRefreshInterval);
            ledger.ResetFragments();
        }

        if (data.CardNum < GameConst.MaxBingoCardNum && data.NextGetCardTime < Clock.Now)
        {
            data.NextGetCardTime = Clock.Now.AddSeconds(GameConst.NextBingoCardNeedSeconds);
            ledger.ApplyReward(RewardType.GameCard, 1, true);
        }
    }

    /// <summary>The player-record step of SaveAll: write it and flush the store; skipped while there is no record.</summary>
    public static void SaveUserData()
    {
        if (HasUserData) DataMgr.SaveData();
    }

    /// <summary>
    /// Keeps an unreadable stored text (the player record, a task record) under a timestamped key
    /// no entry has yet, and returns that key: the player starts over, but nothing is thrown away.
    /// </summary>
    internal static string KeepUnreadableAside(string key, string text)
    {
        var stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{key}_unreadable_{stamp}";
        for (var n = 1; PrefsUtil.HasKey(aside); n++) aside = $"{key}_unreadable_{stamp}_{n}";
        PrefsUtil.SetString(aside, text);
        return aside;
    }
}
