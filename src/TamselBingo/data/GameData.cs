namespace TamselBingo.Data;

/// <summary>
/// The player record: everything about the player that survives a restart, apart from the
/// task models' own records. Field names are the stored JSON keys and the declaration order
/// is the stored order; money is in cents.
/// </summary>
public sealed class GameData
{
    /// <summary>Fixed lengths of the lists; code indexes them directly.</summary>
    public const int GiveawaysFirstGetLength = 11;
    public const int FragmentNumsLength = 11;
    public const int HasFirstGetExtraRewardLength = 3;
    public const int CashOutInfosLength = 11;

    public DateTime RegisterTime;
    public DateTime LastLoginTime;
    public DateTime LastRefreshDataTime;
    public string ADID = "";
    public int NewPlayerCash;
    public int CommonCash;
    public int NewPlayerAmazon;
    public int CommonAmazon;
    public int Gold;
    public int Gem;
    public int GetMoreKeysTimes;
    public int Key;
    public int TotalOpenBoxTimes;
    public int PlayWheelTimes;
    public int TotalCardNum;
    public int GGLPlayCount;
    public int WheelPlayCount;
    public int GiveawaysPlayCount;
    public int GiveawaysToken;
    public DateTime GiveawaysRefreshTime;
    public List<bool> GiveawaysFirstGet = [];
    public List<int> FragmentNums = [];
    public int LoginDay;
    public int WatchAdTimes;
    public int WatchAdTimesOutNewPlayerCash;
    public int WatchAdTimesOutNewPlayerAmazon;
    public List<string> CashOutInfos = [];
    public int CurCashCashOutType;
    public DateTime NewPlayerActiveEndTime;
    public int GuideStep;
    public bool FirstGetCash;
    public bool FirstGetAmazon;
    public int CompleteGameTimes;
    public bool IsLockTask;
    public bool IsLockGiveaways;
    public bool NeedShowRate;
    public bool HasGuideNewPlayerCashOut;
    public int PlayGameTimes;
    public int CardNum;
    public DateTime NextGetCardTime;
    public int TotdayGetMoreCardsTimes;
    public int TodayGetMoreBingoStarTimes;
    public int TotalGetMoreBingoStarTimes;
    public List<bool> HasFirstGetExtraReward = [];
    public int CurTotalBingoScore;
    public int LastTotalBingoScore;
    public int LastRankOrder;

    /// <summary>
    /// Brings a loaded record back to the shape the game indexes blindly: texts never null,
    /// every list at its fixed length (short ones padded with zero values, long ones trimmed).
    /// Returns one line per repair.
    /// </summary>
    public List<string> Repair()
    {
        var repairs = new List<string>();
        ADID ??= "";
        GiveawaysFirstGet = FitLength(GiveawaysFirstGet, GiveawaysFirstGetLength, false, nameof(GiveawaysFirstGet), repairs);
        FragmentNums = FitLength(FragmentNums, FragmentNumsLength, 0, nameof(FragmentNums), repairs);
        CashOutInfos = FitLength(CashOutInfos, CashOutInfosLength, "", nameof(CashOutInfos), repairs);
        HasFirstGetExtraReward = FitLength(HasFirstGetExtraReward, HasFirstGetExtraRewardLength, false, nameof(HasFirstGetExtraReward), repairs);
        for (var i = 0; i < CashOutInfos.Count; i++)
        {
            // A JSON null inside the list reads as a null text.
            CashOutInfos[i] ??= "";
        }
        return repairs;
    }

    private static List<T> FitLength<T>(List<T>? list, int length, T zero, string name, List<string> repairs)
    {
        if (list is null)
        {
            repairs.Add($"{name} was null, now {length} zero values");
            return [.. Enumerable.Repeat(zero, length)];
        }
        if (list.Count < length)
        {
            repairs.Add($"{name} had {list.Count} values, padded to {length}");
            list.AddRange(Enumerable.Repeat(zero, length - list.Count));
        }
        else if (list.Count > length)
        {
            repairs.Add($"{name} had {list.Count} values, trimmed to {length}");
            list.RemoveRange(length, list.Count - length);
        }
        return list;
    }
}
