namespace TamselBingo.CashOut;

/// <summary>A card of the gift-card list; its picture is the gift card of its template.</summary>
public sealed class AmazonCashOutItem : CashOutItem
{
    public override Core.CashOutType TaskType => Core.CashOutType.Amazon;

    protected override Core.CardLogo? Channel => Core.CardLogo.Amazon;
}
