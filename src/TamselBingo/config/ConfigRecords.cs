using System.Text.Json.Serialization;

namespace TamselBingo.Config;

// Row fields are filled by the JSON loader, never by code, so the compiler sees no writes.
#pragma warning disable CS0649

/// <summary>A reward that can sit on bingo cells: per holding threshold, how many cells and how much each pays.</summary>
public sealed class CardReward_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private List<int> _RandomConditionValue = [];
    [JsonInclude] private List<int> _CardNum = [];
    [JsonInclude] private List<int> _RewardNum = [];

    public string Name => _Name;
    public IReadOnlyList<int> RandomConditionValue => _RandomConditionValue;
    public IReadOnlyList<int> CardNum => _CardNum;
    public IReadOnlyList<int> RewardNum => _RewardNum;
}

/// <summary>An extra reward the bar can drop during a game.</summary>
public sealed class ExtraItem_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private string _LimitType = "";
    [JsonInclude] private int _Limit;
    [JsonInclude] private int _MinTimes;
    [JsonInclude] private int _MinNum;
    [JsonInclude] private int _MaxNum;
    [JsonInclude] private int _Weight;

    public string Name => _Name;
    public string LimitType => _LimitType;
    public int Limit => _Limit;
    public int MinTimes => _MinTimes;
    public int MinNum => _MinNum;
    public int MaxNum => _MaxNum;
    public int Weight => _Weight;
}

/// <summary>One size of the more-balls offer.</summary>
public sealed class GetBingoStar_Record
{
    [JsonInclude, TableKey] private int _Id;
    [JsonInclude] private int _Num;
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _BlackBox;

    public int Id => _Id;
    public int Num => _Num;
    public int Weight => _Weight;
    public int BlackBox => _BlackBox;
}

/// <summary>
/// The columns the cash and the gift-card cash-out sheets share: row i is task i and row 0 the
/// new-player task; the card's value is also what the task takes from the balance.
/// </summary>
public abstract class CashOutValueRecord
{
    [JsonInclude, TableKey] private int _CardValue;
    [JsonInclude] private int _NeedAdNum;
    [JsonInclude] private List<int> _TaskNeedAd = [];
    [JsonInclude] private List<int> _TaskDurTime = [];
    [JsonInclude] private int _FinalNeedGem;
    [JsonInclude] private int _ReviewDurTime;

    public int CardValue => _CardValue;
    public int NeedAdNum => _NeedAdNum;
    public IReadOnlyList<int> TaskNeedAd => _TaskNeedAd;
    public IReadOnlyList<int> TaskDurTime => _TaskDurTime;
    public int FinalNeedGem => _FinalNeedGem;
    public int ReviewDurTime => _ReviewDurTime;
}

/// <summary>One gift-card cash-out task.</summary>
public sealed class AmazonCashOut_Record : CashOutValueRecord;

/// <summary>One cash cash-out task.</summary>
public sealed class CashCashOut_Record : CashOutValueRecord;

/// <summary>One gold cash-out offer.</summary>
public sealed class GoldCashOut_Record
{
    [JsonInclude, TableKey] private string _CardName = "";
    [JsonInclude] private int _CardValue;
    [JsonInclude] private int _NeedGold;
    [JsonInclude] private int _NeedAdNum;
    [JsonInclude] private List<int> _TaskNeedAd = [];
    [JsonInclude] private List<int> _TaskDurTime = [];
    [JsonInclude] private int _FinalNeedGem;
    [JsonInclude] private int _ReviewDurTime;

    public string CardName => _CardName;
    public int CardValue => _CardValue;
    public int NeedGold => _NeedGold;
    public int NeedAdNum => _NeedAdNum;
    public IReadOnlyList<int> TaskNeedAd => _TaskNeedAd;
    public IReadOnlyList<int> TaskDurTime => _TaskDurTime;
    public int FinalNeedGem => _FinalNeedGem;
    public int ReviewDurTime => _ReviewDurTime;
}

/// <summary>The new-player rules; only the first row is read.</summary>
public sealed class NewPlayerActive_Record
{
    [JsonInclude, TableKey] private int _NeedCash;
    [JsonInclude] private int _ActiveDur;
    [JsonInclude] private int _AmazonConditionDay;
    [JsonInclude] private int _AmazonConditionAd;

    public int NeedCash => _NeedCash;
    public int ActiveDur => _ActiveDur;
    public int AmazonConditionDay => _AmazonConditionDay;
    public int AmazonConditionAd => _AmazonConditionAd;
}

/// <summary>One daily task and its reward.</summary>
public sealed class DailyTask_Record
{
    [JsonInclude, TableKey] private int _Id;
    [JsonInclude] private string _TaskType = "";
    [JsonInclude] private int _Condition;
    [JsonInclude] private string _RewardType = "";
    [JsonInclude] private int _RewardNum;
    [JsonInclude] private List<int> _RandomRate = [];
    [JsonInclude] private List<int> _RandomWeight = [];

    public int Id => _Id;
    public string TaskType => _TaskType;
    public int Condition => _Condition;
    public string RewardType => _RewardType;
    public int RewardNum => _RewardNum;
    public IReadOnlyList<int> RandomRate => _RandomRate;
    public IReadOnlyList<int> RandomWeight => _RandomWeight;
}

/// <summary>One prize of the nine-box draw.</summary>
public sealed class DrawBox_Record
{
    [JsonInclude, TableKey] private int _Id;
    [JsonInclude] private string _Name = "";
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _Num;
    [JsonInclude] private List<int> _BlackBox = [];
    [JsonInclude] private int _Limit;

    public int Id => _Id;
    public string Name => _Name;
    public int Weight => _Weight;
    public int Num => _Num;
    public IReadOnlyList<int> BlackBox => _BlackBox;
    public int Limit => _Limit;
}

/// <summary>The random amount rule and fragment target of one reward type.</summary>
public sealed class DrawRewardBase_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private int _Need;
    [JsonInclude] private List<int> _RandomConditionValue = [];
    [JsonInclude] private List<int> _Weight1 = [];
    [JsonInclude] private List<int> _Weight2 = [];
    [JsonInclude] private List<int> _MinNum1 = [];
    [JsonInclude] private List<int> _MaxNum1 = [];
    [JsonInclude] private List<int> _MinNum2 = [];
    [JsonInclude] private List<int> _MaxNum2 = [];

    public string Name => _Name;
    public int Need => _Need;
    public IReadOnlyList<int> RandomConditionValue => _RandomConditionValue;
    public IReadOnlyList<int> Weight1 => _Weight1;
    public IReadOnlyList<int> Weight2 => _Weight2;
    public IReadOnlyList<int> MinNum1 => _MinNum1;
    public IReadOnlyList<int> MaxNum1 => _MaxNum1;
    public IReadOnlyList<int> MinNum2 => _MinNum2;
    public IReadOnlyList<int> MaxNum2 => _MaxNum2;
}

/// <summary>One reward of the flying gift balloon.</summary>
public sealed class GiftBallon_Record
{
    [JsonInclude, TableKey] private int _Id;
    [JsonInclude] private string _Name = "";
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _Num;
    [JsonInclude] private int _Limit;

    public int Id => _Id;
    public string Name => _Name;
    public int Weight => _Weight;
    public int Num => _Num;
    public int Limit => _Limit;
}

/// <summary>One prize of the giveaways spin.</summary>
public sealed class Giveaways_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _Limit;
    [JsonInclude] private bool _Lock;
    [JsonInclude] private int _FirstRewardNum;
    [JsonInclude] private int _Num;

    public string Name => _Name;
    public int Weight => _Weight;
    public int Limit => _Limit;
    public bool Lock => _Lock;
    public int FirstRewardNum => _FirstRewardNum;
    public int Num => _Num;
}

/// <summary>The multipliers offered for one reward type and their weights.</summary>
public sealed class MultiplicityRewardCommon_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private List<int> _RandomRate = [];
    [JsonInclude] private List<int> _RandomWeight = [];

    public string Name => _Name;
    public IReadOnlyList<int> RandomRate => _RandomRate;
    public IReadOnlyList<int> RandomWeight => _RandomWeight;
}

/// <summary>One reward of the advertisement scratch card.</summary>
public sealed class ScratchAd_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _MinNum;
    [JsonInclude] private int _MaxNum;
    [JsonInclude] private int _Limit;

    public string Name => _Name;
    public int Weight => _Weight;
    public int MinNum => _MinNum;
    public int MaxNum => _MaxNum;
    public int Limit => _Limit;
}

/// <summary>One reward of the ordinary scratch card.</summary>
public sealed class Scratch_Record
{
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _MinNum;
    [JsonInclude] private int _MaxNum;
    [JsonInclude] private int _Limit;

    public string Name => _Name;
    public int Weight => _Weight;
    public int MinNum => _MinNum;
    public int MaxNum => _MaxNum;
    public int Limit => _Limit;
}

/// <summary>One segment of the prize wheel.</summary>
public sealed class Wheel_Record
{
    [JsonInclude, TableKey] private int _Id;
    [JsonInclude] private string _Name = "";
    [JsonInclude] private int _Weight;
    [JsonInclude] private int _Num;
    [JsonInclude] private List<int> _BlackBox = [];
    [JsonInclude] private int _Limit;
    [JsonInclude] private List<int> _RandomRate = [];
    [JsonInclude] private List<int> _RandomWeight = [];

    public int Id => _Id;
    public string Name => _Name;
    public int Weight => _Weight;
    public int Num => _Num;
    public IReadOnlyList<int> BlackBox => _BlackBox;
    public int Limit => _Limit;
    public IReadOnlyList<int> RandomRate => _RandomRate;
    public IReadOnlyList<int> RandomWeight => _RandomWeight;
}

/// <summary>One attribution milestone: the event and the counts at which it is sent.</summary>
public sealed class Statistics_Record
{
    [JsonInclude, TableKey] private int _Id;
    [JsonInclude] private string _Name = "";
    [JsonInclude] private List<int> _Time = [];

    public int Id => _Id;
    public string Name => _Name;
    public IReadOnlyList<int> Time => _Time;
}
