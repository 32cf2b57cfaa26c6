namespace TamselBingo.Config;

/// <summary>A whole sheet as stored: its rows in authored order.</summary>
public abstract class ConfigSheet<TRecord> where TRecord : class
{
    public List<TRecord> elements { get; set; } = [];
}

/// <summary>The sheet of bingo-card cell rewards.</summary>
public sealed class BingoGame_CardReward_Sheet : ConfigSheet<CardReward_Record>;

/// <summary>The sheet of extra rewards offered during a game.</summary>
public sealed class BingoGame_ExtraItem_Sheet : ConfigSheet<ExtraItem_Record>;

/// <summary>The sheet of more-balls offer sizes.</summary>
public sealed class BingoGame_GetBingoStar_Sheet : ConfigSheet<GetBingoStar_Record>;

/// <summary>The sheet of gift-card cash-out tasks.</summary>
public sealed class CashOut_AmazonCashOut_Sheet : ConfigSheet<AmazonCashOut_Record>;

/// <summary>The sheet of cash cash-out tasks.</summary>
public sealed class CashOut_CashCashOut_Sheet : ConfigSheet<CashCashOut_Record>;

/// <summary>The sheet of gold cash-out offers.</summary>
public sealed class CashOut_GoldCashOut_Sheet : ConfigSheet<GoldCashOut_Record>;

/// <summary>The sheet of new-player rules; only its first row counts.</summary>
public sealed class CashOut_NewPlayerActive_Sheet : ConfigSheet<NewPlayerActive_Record>;

/// <summary>The sheet of daily tasks.</summary>
public sealed class DailyTask_DailyTask_Sheet : ConfigSheet<DailyTask_Record>;

/// <summary>The sheet of draw-box prizes.</summary>
public sealed class DrawReward_DrawBox_Sheet : ConfigSheet<DrawBox_Record>;

/// <summary>The sheet of random amount rules and fragment targets.</summary>
public sealed class DrawReward_DrawRewardBase_Sheet : ConfigSheet<DrawRewardBase_Record>;

/// <summary>The sheet of gift-balloon rewards.</summary>
public sealed class DrawReward_GiftBallon_Sheet : ConfigSheet<GiftBallon_Record>;

/// <summary>The sheet of giveaways prizes.</summary>
public sealed class DrawReward_Giveaways_Sheet : ConfigSheet<Giveaways_Record>;

/// <summary>The sheet of reward multipliers.</summary>
public sealed class DrawReward_MultiplicityRewardCommon_Sheet : ConfigSheet<MultiplicityRewardCommon_Record>;

/// <summary>The sheet of the advertisement scratch card's rewards.</summary>
public sealed class DrawReward_ScratchAd_Sheet : ConfigSheet<ScratchAd_Record>;

/// <summary>The sheet of the ordinary scratch card's rewards.</summary>
public sealed class DrawReward_Scratch_Sheet : ConfigSheet<Scratch_Record>;

/// <summary>The sheet of wheel segments.</summary>
public sealed class DrawReward_Wheel_Sheet : ConfigSheet<Wheel_Record>;

/// <summary>The sheet of attribution milestones.</summary>
public sealed class Statistics_Statistics_Sheet : ConfigSheet<Statistics_Record>;
