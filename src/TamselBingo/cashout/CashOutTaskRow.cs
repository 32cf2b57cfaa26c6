using TamselBingo.Config;
using TamselBingo.Core;

namespace TamselBingo.CashOut;

/// <summary>
/// The sheet columns a cash-out task runs on, the same for all three channels. <see cref="Cost"/>
/// is the balance the task needs and takes: NeedGold for gold, CardValue for cash and gift cards.
/// </summary>
public sealed record CashOutTaskRow(int Cost, int CardValue, int NeedAdNum, IReadOnlyList<int> TaskNeedAd, IReadOnlyList<int> TaskDurTime, int ReviewDurTime, int FinalNeedGem)
{
    /// <summary>Row <paramref name="index"/> of the channel's sheet, or null when the sheet has no such row.</summary>
    public static CashOutTaskRow? Get(CashOutType type, int index) => All(type) is var rows && index >= 0 && index < rows.Count ? rows[index] : null;

    /// <summary>Every row of the channel's sheet in row order.</summary>
    public static List<CashOutTaskRow> All(CashOutType type) => type switch
    {
        CashOutType.Cash => MainController.GetAllConfig<CashCashOut_Record>().ConvertAll(OfValueRow),
        CashOutType.Amazon => MainController.GetAllConfig<AmazonCashOut_Record>().ConvertAll(OfValueRow),
        _ => MainController.GetAllConfig<GoldCashOut_Record>()
            .ConvertAll(r => new CashOutTaskRow(r.NeedGold, r.CardValue, r.NeedAdNum, r.TaskNeedAd, r.TaskDurTime, r.ReviewDurTime, r.FinalNeedGem)),
    };

    // Cash and gift-card tasks take the card's own value.
    private static CashOutTaskRow OfValueRow(CashOutValueRecord r) =>
        new(r.CardValue, r.CardValue, r.NeedAdNum, r.TaskNeedAd, r.TaskDurTime, r.ReviewDurTime, r.FinalNeedGem);

    /// <summary>Videos phase <paramref name="phase"/> (1 or 2) needs, or null when the row has no entry for it.</summary>
    public int? NeedAdOfPhase(int phase) => phase >= 1 && phase <= TaskNeedAd.Count ? TaskNeedAd[phase - 1] : null;

    /// <summary>Seconds phase <paramref name="phase"/> (1 or 2) may last, or null when the row has no entry for it.</summary>
    public int? DurationOfPhase(int phase) => phase >= 1 && phase <= TaskDurTime.Count ? TaskDurTime[phase - 1] : null;
}
